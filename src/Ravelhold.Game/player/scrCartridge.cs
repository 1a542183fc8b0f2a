using System.Numerics;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Player;

/// <summary>
/// One pooled cartridge, shell or case: thrown out by an impulse and a spin, falls under physics, and is hidden
/// and parked after its lifetime. Ejecting one that is still out throws it again from the new pose.
/// </summary>
internal sealed class scrCartridge : Component
{
    public bool m_ExecFlag = false;
    public int m_ExecCount = 0;
    public int m_ExecCountMax = 0;
    /// <summary>Not used by any operation.</summary>
    public bool InitFlag = false;
    public RigidBody2D? m_Rig;

    protected override void OnStart()
    {
        m_Rig = GetComponent<RigidBody2D>();
    }

    /// <summary>Thrown back (left, behind the player) and up.</summary>
    public void StartEject(Vector3 r_Pos, Quaternion r_Q, int r_ExecCountMax)
    {
        Launch(r_Pos, r_Q, r_ExecCountMax);
        var random = Scene.Random;
        float x = random.Range(-2.5f, -2.0f);
        float y = random.Range(2.5f, 3.5f);
        m_Rig!.AddForce(new Vector2(x, y), ForceMode2D.Impulse);
    }

    /// <summary>Dropped forward (right) and down, <paramref name="r_Power"/> times as hard.</summary>
    public void StartEject2(Vector3 r_Pos, Quaternion r_Q, int r_ExecCountMax, float r_Power)
    {
        Launch(r_Pos, r_Q, r_ExecCountMax);
        var random = Scene.Random;
        float x = random.Range(0.2f, 0.5f);
        float y = random.Range(-1.5f, -0.5f);
        m_Rig!.AddForce(new Vector2(x * r_Power, y * r_Power), ForceMode2D.Impulse);
    }

    /// <summary>What both ejections share, up to and including the spin.</summary>
    private void Launch(Vector3 r_Pos, Quaternion r_Q, int r_ExecCountMax)
    {
        m_ExecFlag = true;
        m_ExecCount = 0;
        m_ExecCountMax = r_ExecCountMax;
        Transform.SetPositionAndRotation(r_Pos, r_Q);
        GetComponent<SpriteRenderer>()!.Enabled = true;
        m_Rig!.Simulated = true;
        m_Rig.AddTorque(1f, ForceMode2D.Force);
    }

    protected override void OnFrame()
    {
        if (!m_ExecFlag) return;
        m_ExecCount += 1;
        if (m_ExecCount <= m_ExecCountMax) return;
        m_ExecFlag = false;
        m_ExecCount = 0;
        GetComponent<SpriteRenderer>()!.Enabled = false;
        Transform.Position = SceneLayout.ParkingPoint;
        m_Rig!.Velocity = Vector2.Zero;
        m_Rig.Simulated = false;
    }
}
