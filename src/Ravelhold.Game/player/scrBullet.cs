using System.Numerics;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;
using static Ravelhold.Game.Flow.scrEnum;

namespace Ravelhold.Game.Player;

/// <summary>
/// One pooled bullet: flies straight a fixed distance each frame until its time is up or a hit zone stops it,
/// then parks off screen. Its body is simulated only in flight, so that only a flying bullet reports contacts.
/// </summary>
internal sealed class scrBullet : Component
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

    protected override void OnStart()
    {
        m_InitFlag = true;
        m_rb = GetComponent<RigidBody2D>();
        m_rb!.Simulated = false;
    }

    /// <summary>Launches from <paramref name="r_Pos"/>, facing <paramref name="r_Ori"/>; a bullet still in flight ignores it.</summary>
    public void StartJob(Vector3 r_Pos, Vector3 r_Ori)
    {
        if (!m_InitFlag) return;
        m_MoveExecFlag = true;
        m_MoveCount = 0;
        m_HitFlag = false;
        m_InitFlag = false;
        var t = Transform;
        t.Position = r_Pos;
        t.Right = r_Ori;
        m_rb!.Simulated = true;
    }

    protected override void OnFrame()
    {
        if (!m_MoveExecFlag) return;
        m_MoveCount += 1;
        // Against its own right direction: the launcher faces it backwards, so this is along the muzzle's aim.
        // The physics sweeps a step this short from where the bullet was, so no thin target is jumped over.
        Transform.Translate(-m_Speed, 0f, 0f);
        if (m_MoveCount > m_MoveCountMax || m_HitFlag) EndJob();
    }

    public void EndJob()
    {
        m_MoveExecFlag = false;
        m_HitFlag = false;
        m_InitFlag = true;
        m_rb!.Simulated = false;
        Transform.Position = SceneLayout.ParkingPoint;
    }
}
