using System.Numerics;
using Ravelhold.Game.Effects;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Enemy;

/// <summary>
/// An enemy's thrown weapon: an axe, a sword or a fireball. Released from the enemy's hand, it flies under the
/// physics (axes and swords spinning, with a whirr) until it sticks in a floor, touches the player, is shot down or
/// has flown too long; then it parks off screen, ready to be thrown again.
/// </summary>
internal sealed partial class scrEnemyWeapon : Component
{
    /// <summary>Weapon types as scene values; only axes and swords spin and stick by contact normal.</summary>
    public const int TypeAxe = 5, TypeSword = 6, TypeFireBall = 7;

    /// <summary>Flight frames before the weapon gives up.</summary>
    public const int MoveCountLimit = 200;

    /// <summary>Frames a weapon stays in the floor: it parks on the 61st.</summary>
    public const int FloorStayFrames = 61;

    /// <summary>Frames between two rotation sounds.</summary>
    public const int RotationSoundInterval = 19;

    /// <summary>Degrees the picture turns per frame of flight; also the tilt it rests at in the floor.</summary>
    public const float SpinDegrees = 10f;

    /// <summary>Damage a single bullet deals: always more than the weapon withstands.</summary>
    public const int BulletDamage = 99;

    public const int HitCountLimit = 10;

    /// <summary>The throw, scaled by the power: up and towards the player.</summary>
    public static readonly Vector2 ThrowImpulse = new(-1.5f, 1.5f);

    /// <summary>Lift pushed every physics step, partly holding the weapon up against gravity.</summary>
    public static readonly Vector2 Lift = new(0f, 0.4f);

    /// <summary>Frames the sparks of a shot-down weapon run; frames its debris runs.</summary>
    public const int SparkFrames = 30, DebrisFrames = 200;

    /// <summary>scene: Axe (5), Sword (6) or FireBall (7).</summary>
    public int m_WeaponType;

    /// <summary>The weapon touched the player or was shot down.</summary>
    public bool m_HitFlag;

    /// <summary>Ready to be thrown.</summary>
    public bool m_InitFlag;

    /// <summary>The weapon sticks in the floor.</summary>
    public bool m_FloorHitFlag;

    /// <summary>Thrown and not yet ended.</summary>
    public bool m_ExecFlag;

    public int m_MoveCount;
    public int m_MoveCountMax;
    /// <summary>Frames since the last rotation sound.</summary>
    public int m_RotationCount;
    /// <summary>Frames spent in the floor.</summary>
    public int m_DuringFloorHItCount;
    /// <summary>Damage taken from bullets.</summary>
    public int m_HitCount;
    public int m_HitCountMax;
    /// <summary>Child 0: the picture that spins; the fireball's also carries its particles.</summary>
    public SceneObject? m_Frame;
    public RigidBody2D? m_rb;
    /// <summary>The fireball's particles; none for the others.</summary>
    public ParticleSystem? m_ps;

    protected override void OnStart()
    {
        var t = Transform;
        m_Frame = t.ChildCount > EnemyWeaponChildren.Frame ? t.GetChild(EnemyWeaponChildren.Frame).SceneObject : null;
        m_InitFlag = true;
        m_rb = GetComponent<RigidBody2D>();
        m_ps = null;
        if (m_WeaponType == TypeFireBall && m_Frame != null) m_ps = m_Frame.GetComponent<ParticleSystem>();
    }

    /// <summary>Throws the weapon from <paramref name="r_Pos"/> with the throw impulse scaled by <paramref name="r_Power"/>.</summary>
    public void StartJob(Vector3 r_Pos, float r_Power)
    {
        m_ExecFlag = true;
        m_MoveCount = 0;
        m_MoveCountMax = MoveCountLimit;
        m_HitFlag = false;
        m_InitFlag = false;
        Transform.Position = r_Pos;
        var rb = m_rb;
        if (rb != null)
        {
            // Only the picture spins; the body keeps its rotation.
            rb.Constraints = BodyConstraints2D.None;
            rb.Constraints = BodyConstraints2D.FreezeRotation;
            rb.AddForce(ThrowImpulse * r_Power, ForceMode2D.Impulse);
        }
        m_RotationCount = 99;
        m_DuringFloorHItCount = 0;
        m_HitCount = 0;
        m_HitCountMax = HitCountLimit;
        m_HitFlag = false;
        m_FloorHitFlag = false;
        if (m_WeaponType == TypeFireBall) m_ps?.Play();
    }

    /// <summary>Parks the weapon off screen, frozen, ready for the next throw.</summary>
    public void EndJob()
    {
        m_ExecFlag = false;
        m_InitFlag = true;
        var rb = m_rb;
        if (rb != null) rb.Velocity = Vector2.Zero;
        if (m_WeaponType == TypeFireBall) m_ps?.Stop();
        Transform.Position = SceneLayout.ParkingPoint;
        if (rb != null) rb.Constraints = BodyConstraints2D.FreezeAll;
    }

    protected override void OnFrame()
    {
        if (!m_ExecFlag) return;
        if (m_FloorHitFlag)
        {
            m_DuringFloorHItCount++;
            if (m_DuringFloorHItCount >= FloorStayFrames) EndJob();
            return;
        }
        if (m_HitFlag)
        {
            EndJob();
            return;
        }
        m_MoveCount++;
        if (Spins)
        {
            m_Frame?.Transform.Rotate(0f, 0f, SpinDegrees);
            m_RotationCount++;
            // The count starts above the interval, so the first whirr sounds in the first frame of flight.
            if (m_RotationCount >= RotationSoundInterval)
            {
                m_RotationCount = 0;
                scrMain.PlaySound(scrMain.m_asWeaponRotation, scrMain.m_aucWeaponRotation);
            }
        }
        if (m_MoveCount > m_MoveCountMax) EndJob();
    }

    /// <summary>Axes and swords spin, whirr and stick by the side they land on; a fireball does none of that.</summary>
    private bool Spins => m_WeaponType == TypeAxe || m_WeaponType == TypeSword;

    protected override void OnPhysicsStep()
    {
        // Every step and in every state: a frozen body ignores it.
        m_rb?.AddForce(Lift, ForceMode2D.Force);
    }

    protected override void OnCollisionBegin(Collision collision)
    {
        if (!Spins) return;
        string name = collision.SceneObject.Name;
        // Only a landing from above sticks: a side or underside face lets the weapon fly on.
        if (name.Length >= ObjectNames.Floor.Length && ObjectNames.Begins(name, ObjectNames.Floor) && collision.Normal.Y > 0f) StickInFloor();
    }

    protected override void OnTriggerBegin(Collider other)
    {
        string name = other.SceneObject.Name;
        if (name.Length >= ObjectNames.Floor.Length && ObjectNames.Begins(name, ObjectNames.Floor)) StickInFloor();
        if (name.Length >= ObjectNames.PlayerBulletLength && scrBulletCollider.IsPlayerBulletName(name)) TakeBullet();
    }

    private void StickInFloor()
    {
        if (m_Frame != null)
        {
            // Square the picture with the world, then rest it tilted.
            var ft = m_Frame.Transform;
            ft.Rotate(0f, 0f, -ft.EulerAngles.Z);
            ft.Rotate(0f, 0f, SpinDegrees);
        }
        m_FloorHitFlag = true;
        if (m_rb != null) m_rb.Constraints = BodyConstraints2D.FreezeAll;
    }

    /// <summary>A bullet strikes: one always breaks the weapon. The bullet flies on.</summary>
    private void TakeBullet()
    {
        var pos = Transform.Position;
        scrManage_Spark.StartSpark_A(pos, SparkFrames);
        m_HitCount += BulletDamage;
        if (m_HitCount <= m_HitCountMax) return;
        m_HitFlag = true;
        scrManage_Spark.StartSpark_B(pos, SparkFrames);
        switch (m_WeaponType)
        {
            case TypeAxe: scrManage_Destruction.StartDestruction_A(pos, DebrisFrames); break;
            case TypeSword: scrManage_Destruction.StartDestruction_B(pos, DebrisFrames); break;
            case TypeFireBall: scrManage_Destruction.StartDestruction_C(pos, DebrisFrames); break;
        }
    }
}
