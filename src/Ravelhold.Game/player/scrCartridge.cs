using System.Numerics;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game;

/// <summary>One pooled cartridge, shell or case: thrown out by an impulse and a spin, parked after its lifetime.</summary>
public sealed class scrCartridge : Component
{
    public bool m_ExecFlag = false;
    public int m_ExecCount = 0;
    public int m_ExecCountMax = 0;
    /// <summary>Not used by any operation.</summary>
    public bool InitFlag = false;
    public RigidBody2D? m_Rig;

    protected override void OnStart() { }

    /// <summary>Thrown back (left) and up.</summary>
    public void StartEject(Vector3 r_Pos, Quaternion r_Q, int r_ExecCountMax) { }

    /// <summary>Dropped forward (right) and down, <paramref name="r_Power"/> times as hard.</summary>
    public void StartEject2(Vector3 r_Pos, Quaternion r_Q, int r_ExecCountMax, float r_Power) { }

    protected override void OnFrame() { }
}
