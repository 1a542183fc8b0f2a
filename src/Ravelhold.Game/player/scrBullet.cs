using System.Numerics;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;
using static Ravelhold.Game.scrEnum;

namespace Ravelhold.Game;

/// <summary>One pooled bullet: flies straight a fixed distance each frame until its time is up or a hit zone stops it.</summary>
public sealed class scrBullet : Component
{
    public emWeaponType m_WeaponType;
    /// <summary>World units per frame.</summary>
    public float m_Speed;
    public int m_MoveCountMax = 100;
    /// <summary>Set by an enemy hit zone; ends the flight at the next frame.</summary>
    public bool m_HitFlag = false;
    /// <summary>Parked and ready to be launched.</summary>
    public bool m_InitFlag = true;
    /// <summary>Carried with the bullet; nothing reads it.</summary>
    public int m_Power;
    public bool m_MoveExecFlag = false;
    public int m_MoveCount = 0;
    public RigidBody2D? m_rb;

    protected override void OnStart() { }

    public void StartJob(Vector3 r_Pos, Vector3 r_Ori) { }

    protected override void OnFrame() { }

    public void EndJob() { }
}
