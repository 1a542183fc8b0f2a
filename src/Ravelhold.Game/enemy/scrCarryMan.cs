using System.Numerics;
using Ravelhold.Game.Effects;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using static Ravelhold.Game.Enemy.CarryManMarks;
using static Ravelhold.Game.Flow.scrEnum;

namespace Ravelhold.Game.Enemy;

// The carrier's operations, for a driver to run: the set-up, one step of each phase and of the hit test, the
// bullet hole, and the two handlers its clips call. Nothing in the game calls the steps; a driver would run them
// once a frame, as the ordinary enemy's frame hook runs its own.
internal sealed partial class scrCarryMan
{
    /// <summary>The carrier always starts at this height, whatever the start point's.</summary>
    internal const float StartHeight = 7f;

    /// <summary>The run steers the movement body's velocity to this, units a second.</summary>
    internal static readonly Vector2 RunVelocity = new(-2.8f, 0f);
    internal const float RunSteer = 1.0f;

    /// <summary>A hole lands this far (either way, in x and y) from the middle of the zone it is on.</summary>
    internal const float HoleSpread = 0.2f;

    /// <summary>The holes' draw orders: over the carrier's own pictures, whatever theirs.</summary>
    internal const int HoleOrder = 918, HoleSprayOrder = 919, HoleRimOrder = 920;

    /// <summary>Sets the carrier up for a run: fresh records, its body at the start point, fresh rings of holes.</summary>
    public void InitData()
    {
        m_ActionInfo = new clsActionInfo();
        m_PlayerInfo = new clsPlayerInfo();
        m_StatusInfo = new clsStatusInfo();
        m_AnimeInfo = new clsAnimeInfo();
        m_rb = m_MoveCtl.GetComponent<RigidBody2D>()!;

        var points = m_Manage_StagePoint.GetChild(StagePointChildren.Carrier);
        var start = points.GetChild(StagePointChildren.CarrierStart).Transform.Position;
        m_MoveCtl.Transform.Position = new Vector3(start.X, StartHeight, start.Z);
        m_LeftLimitPos = points.GetChild(StagePointChildren.CarrierLeftLimit).Transform.Position;

        var info = m_PlayerInfo;
        info.BulletHole_A_CountMax = BulletHoleRingSize;
        info.BulletHole_A_Count = 0;
        DropHoleAnimators(m_lstBulletHole_A);
        info.BulletHole_C_CountMax = BulletHoleRingSize;
        info.BulletHole_C_Count = 0;
        DropHoleAnimators(m_lstBulletHole_C);

        MakeHoles(m_lstBulletHole_A, m_Manage_BulletHole.GetChild(BulletHoleChildren.Small).GetComponent<Animator>()!, info.BulletHole_A_CountMax);
        MakeHoles(m_lstBulletHole_C, m_Manage_BulletHole.GetChild(BulletHoleChildren.Large).GetComponent<Animator>()!, info.BulletHole_C_CountMax);
    }

    /// <summary>The last rings' holes lose their animators and leave the lists; their objects and pictures stay where they are.</summary>
    private void DropHoleAnimators(List<Animator> r_List)
    {
        for (int i = 0; i < r_List.Count; i++) Destroy(r_List[i]);
        r_List.Clear();
    }

    /// <summary>Copies of the template at its own pose, as new top-level objects.</summary>
    private void MakeHoles(List<Animator> r_List, Animator r_Template, int r_Count)
    {
        var t = r_Template.Transform;
        for (int i = 0; i < r_Count; i++) r_List.Add(Instantiate(r_Template, t.Position, t.Rotation));
    }

    /// <summary>One step of the run: Run1, Run2, Run3 in turn, steering the body left the while, stopped at the end.</summary>
    internal void AnimePlay_Run()
    {
        var status = m_StatusInfo;
        var anime = m_AnimeInfo;
        if (status.IsExcDeath || status.IsExcHit || status.IsExcStandUp) return;

        if (!status.IsExcRun && anime.Run_InitFlag)
        {
            Phase.Start(ref anime.Run_InitFlag, ref anime.Run_Playing, ref anime.Run_End);
            status.IsExcRun = true;
            m_acCarryMan.Play(Run1State, 0, 0f);
        }
        if (anime.Run2_InitFlag)
        {
            Phase.Start(ref anime.Run2_InitFlag, ref anime.Run2_Playing, ref anime.Run2_End);
            m_acCarryMan.Play(Run2State, 0, 0f);
        }
        if (!m_PlayerInfo.btnWalkPushed && anime.Run2_End)
        {
            Phase.Stop(ref anime.Run2_Playing, ref anime.Run2_End);
            m_acCarryMan.Play(Run3State, 0, 0f);
        }
        // The push lasts from Run1's start to Run3's end: the run's playing flag stays up through all three.
        if ((anime.Run_Playing || anime.Run2_Playing) && status.IsExcRun)
            m_rb.AddForce(RunSteer * (RunVelocity - m_rb.Velocity), ForceMode2D.Force);
        if (anime.Run_End)
        {
            Phase.Finish(ref anime.Run_InitFlag, ref anime.Run_Playing, ref anime.Run_End);
            status.IsExcRun = false;
            m_rb.Velocity = Vector2.Zero;
        }
    }

    /// <summary>One step of the bend on layer 1: down, then up again, then the layer's weight back to 0.</summary>
    internal void AnimePlay_BodyBend()
    {
        var status = m_StatusInfo;
        var anime = m_AnimeInfo;
        if (status.IsExcDeath || status.IsExcHit || status.IsExcStandUp) return;

        if (!status.IsExcBodyBend && anime.BodyBend_InitFlag)
        {
            Phase.Start(ref anime.BodyBend_InitFlag, ref anime.BodyBend_Playing, ref anime.BodyBend_End);
            status.IsExcBodyBend = true;
            m_acCarryMan.SetLayerWeight(BendLayer, 1f);
            m_acCarryMan.Play(BodyBendState, BendLayer, 0f);
        }
        if (anime.BodyBend_End && !m_PlayerInfo.btnBodyBendPushed)
        {
            anime.BodyBend_End = false;
            m_acCarryMan.Play(BodyBend2State, BendLayer, 0f);
        }
        if (anime.BodyBend2_End)
        {
            anime.BodyBend2_End = false;
            status.IsExcBodyBend = false;
            m_acCarryMan.SetLayerWeight(BendLayer, 0f);
        }
    }

    /// <summary>One step of the death: started once on request; it has no end and the carrier keeps its last pose.</summary>
    internal void AnimePlay_Death()
    {
        var status = m_StatusInfo;
        var anime = m_AnimeInfo;
        if (status.IsExcStandUp || status.IsExcDeath || !anime.Death_InitFlag) return;
        Phase.Start(ref anime.Death_InitFlag, ref anime.Death_Playing, ref anime.Death_End);
        status.IsExcDeath = true;
        m_acCarryMan.Play(DeathState, 0, 0f);
    }

    /// <summary>The hit test: a bullet on any zone kills; every zone's waiting hit is used up. No damage is counted and no hole placed.</summary>
    internal void AnimePlay_HitBody()
    {
        if (m_StatusInfo.IsExcHit) return;
        if (!m_scrBody_A1.m_CollidedFlag && !m_scrBody_A2.m_CollidedFlag && !m_scrBody_A3.m_CollidedFlag && !m_scrBody_A4.m_CollidedFlag) return;
        m_scrBody_A1.m_CollidedFlag = false;
        m_scrBody_A2.m_CollidedFlag = false;
        m_scrBody_A3.m_CollidedFlag = false;
        m_scrBody_A4.m_CollidedFlag = false;
        m_AnimeInfo.Death_InitFlag = true;
        m_StatusInfo.IsDeathFlag = true;
    }

    /// <summary>
    /// Puts the next hole of the bullet's size on the zone, a little off its middle, over the carrier's pictures,
    /// and plays its spray. The rings hand out entries 1, 2, …, 19, 0, …. A weapon that leaves no hole here
    /// (an enemy's) places none.
    /// </summary>
    internal void BulletHole(scrBulletCollider r_scrBulletCollider)
    {
        var info = m_PlayerInfo;
        var hole = r_scrBulletCollider.m_WeaponType switch
        {
            // As on the ordinary enemy: the second rifle's small hole, the magnum's large one.
            emWeaponType.Default or emWeaponType.AssaultRifle_1 or emWeaponType.AssaultRifle_2
                => RingPool.Next(m_lstBulletHole_A, ref info.BulletHole_A_Count, info.BulletHole_A_CountMax, RingTurn.MoveThenTake),
            emWeaponType.Shotgun or emWeaponType.Magnum
                => RingPool.Next(m_lstBulletHole_C, ref info.BulletHole_C_Count, info.BulletHole_C_CountMax, RingTurn.MoveThenTake),
            _ => null,
        };
        if (hole == null) return;

        var random = Scene.Random;
        float x = random.Range(-HoleSpread, HoleSpread);
        float y = random.Range(-HoleSpread, HoleSpread);
        var zone = r_scrBulletCollider.Transform;
        var place = zone.GetChild(HitZoneChildren.HoleFrame).TransformPoint(new Vector3(x, y, 0f));
        var t = hole.Transform;
        t.SetParent(zone);
        t.Position = place;

        t.GetChild(BulletHoleChildren.Hole).SceneObject.GetComponent<SpriteRenderer>()!.SortingOrder = HoleOrder;
        var spray = t.GetChild(BulletHoleChildren.Spray).SceneObject.GetComponent<ParticleSystem>()!;
        spray.SortingOrder = HoleSprayOrder;
        t.GetChild(BulletHoleChildren.Rim).SceneObject.GetComponent<SpriteRenderer>()!.SortingOrder = HoleRimOrder;
        spray.Play();
        hole.Play(scrEnemy.BulletHoleHitState, 0, 0f);
    }

    /// <summary>Called by the run clips: Run1's mark asks for Run2, Run2's for Run3, Run3's ends the run.</summary>
    public void AnimeEvent_Run(int r_Val)
    {
        switch (r_Val)
        {
            case RunStride: m_AnimeInfo.Run2_InitFlag = true; break;
            case RunSlow: m_AnimeInfo.Run2_End = true; break;
            case RunEnd: m_AnimeInfo.Run_End = true; break;
        }
    }

    /// <summary>Called by the bend clips: the bend is down, and up again.</summary>
    public void AnimeEvent_BodyBend(int r_Val)
    {
        switch (r_Val)
        {
            case BendDown: m_AnimeInfo.BodyBend_End = true; break;
            case BendUp: m_AnimeInfo.BodyBend2_End = true; break;
        }
    }

    /// <summary>The carrier's own decisions: there are none.</summary>
    private static void BotJob()
    {
    }
}
