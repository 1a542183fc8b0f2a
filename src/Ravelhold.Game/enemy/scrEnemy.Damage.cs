using System.Numerics;
using Ravelhold.Game.Effects;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using static Ravelhold.Game.Flow.scrEnum;
using m_StageInfo = Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Enemy;

// Damage from the player's bullets and the bullet holes they leave.
internal sealed partial class scrEnemy
{
    /// <summary>Distance zones: near the player, the middle of the street, far off.</summary>
    internal const int DistanceNear = 0, DistanceMiddle = 1, DistanceFar = 2;

    /// <summary>Half the square around a zone's hole point within which holes and mask sparks land.</summary>
    internal const float HitJitter = 0.2f;

    /// <summary>Frames of the mask's sparks and of its debris.</summary>
    internal const int MaskSparkFrames = 30, MaskDebrisFrames = 200;

    /// <summary>Body hits from which a head-shot kill earns only the plain score.</summary>
    internal const int HeadShotBodyHitLimit = 4;

    /// <summary>The hole's animation states: hidden, and appearing with a puff.</summary>
    internal const string BulletHoleDefaultState = "BulletHole_Default", BulletHoleHitState = "BulletHole_Hit";

    /// <summary>What one hit takes off the body, the head and the mask.</summary>
    internal readonly record struct HitDamage(int Body, int Head, int Mask);

    /// <summary>Where a row of the damage table holds: anywhere, or (the shotgun, whose spread tells only up close) near or not.</summary>
    internal enum DamageReach { Any, Near, NotNear }

    /// <summary>Damage per hit by the player's weapon, for strength levels 0 and 1 and for levels 2 and 3.</summary>
    internal static readonly (emWeaponType Weapon, DamageReach Reach, HitDamage Levels01, HitDamage Levels23)[] DamageTable =
    [
        (emWeaponType.Default, DamageReach.Any, new(3, 4, 5), new(4, 5, 6)),
        (emWeaponType.Magnum, DamageReach.Any, new(16, 16, 31), new(16, 31, 21)),
        (emWeaponType.Shotgun, DamageReach.Near, new(16, 16, 31), new(16, 31, 41)),
        (emWeaponType.Shotgun, DamageReach.NotNear, new(8, 16, 16), new(11, 31, 21)),
        (emWeaponType.AssaultRifle_1, DamageReach.Any, new(4, 6, 6), new(6, 7, 6)),
        (emWeaponType.AssaultRifle_2, DamageReach.Any, new(5, 6, 8), new(7, 8, 9)),
    ];

    /// <summary>
    /// Sets the three damage values of a hit by the weapon, the strength and the distance; returns the distance zone.
    /// A weapon the table does not list (the enemies' own) leaves the values as they were.
    /// </summary>
    internal int HitPointJob(emWeaponType r_wt)
    {
        var markers = m_Manage_StagePoint.Transform.GetChild(StagePointChildren.Distance);
        float nearX = markers.GetChild(StagePointChildren.NearZoneEdge).Position.X;
        float farX = markers.GetChild(StagePointChildren.FarZoneEdge).Position.X;
        float x = Transform.Position.X;
        int zone = x <= nearX ? DistanceNear : x > farX ? DistanceFar : DistanceMiddle;

        var info = m_PlayerInfo;
        bool strong = info.CharaStrongLevel == 2 || info.CharaStrongLevel == 3;
        var reach = zone == DistanceNear ? DamageReach.Near : DamageReach.NotNear;
        foreach (var row in DamageTable)
        {
            if (row.Weapon != r_wt || (row.Reach != DamageReach.Any && row.Reach != reach)) continue;
            var damage = strong ? row.Levels23 : row.Levels01;
            info.BodyHitDamageValue = damage.Body;
            info.HeadHitDamageValue = damage.Head;
            info.MaskHitDamageValue = damage.Mask;
            break;
        }
        return zone;
    }

    /// <summary>Places the next hole of the weapon's ring on the zone hit.</summary>
    internal void BulletHole(scrBulletCollider r_scrBulletCollider, int m_ParentObjectType)
    {
        var info = m_PlayerInfo;
        var hole = r_scrBulletCollider.m_WeaponType switch
        {
            emWeaponType.Default or emWeaponType.AssaultRifle_1 or emWeaponType.AssaultRifle_2
                => RingPool.Next(m_lstBulletHole_A, ref info.BulletHole_A_Count, info.BulletHole_A_CountMax, RingTurn.MoveThenTake),
            emWeaponType.Magnum or emWeaponType.Shotgun
                => RingPool.Next(m_lstBulletHole_C, ref info.BulletHole_C_Count, info.BulletHole_C_CountMax, RingTurn.MoveThenTake),
            _ => null,
        };
        // A ring not made (no set-up yet) has no hole to give.
        if (hole == null) return;

        var zone = r_scrBulletCollider.Transform;
        var point = JitteredPoint(zone);
        var t = hole.Transform;
        // On the zone, so the hole moves with its part of the body.
        t.SetParent(zone);
        t.Position = point;

        int baseOrder = m_ParentObjectType switch
        {
            1 => m_SpriteHead.SortingOrder,
            0 => m_SpriteBody.SortingOrder,
            _ => 0,
        };
        ParticleSystem? spray = null;
        int parts = t.ChildCount;
        if (parts > BulletHoleChildren.Hole && t.GetChild(BulletHoleChildren.Hole).SceneObject.GetComponent<SpriteRenderer>() is { } holeSprite)
            holeSprite.SortingOrder = baseOrder + 1;
        if (parts > BulletHoleChildren.Rim && t.GetChild(BulletHoleChildren.Rim).SceneObject.GetComponent<SpriteRenderer>() is { } rimSprite)
            rimSprite.SortingOrder = baseOrder + 3;
        if (parts > BulletHoleChildren.Spray)
        {
            spray = t.GetChild(BulletHoleChildren.Spray).SceneObject.GetComponent<ParticleSystem>();
            if (spray != null) spray.SortingOrder = baseOrder + 2;
        }
        spray?.Play();
        hole.Play(BulletHoleHitState, 0, 0f);
    }

    /// <summary>A point near the zone's hole marker (its child 0), in the marker's own frame.</summary>
    private Vector3 JitteredPoint(Transform r_Zone)
    {
        var random = Scene.Random;
        float x = random.Range(-HitJitter, HitJitter);
        float y = random.Range(-HitJitter, HitJitter);
        // A zone without a marker places on itself.
        var marker = r_Zone.ChildCount > HitZoneChildren.HoleFrame ? r_Zone.GetChild(HitZoneChildren.HoleFrame) : r_Zone;
        return marker.TransformPoint(new Vector3(x, y, 0f));
    }

    /// <summary>Takes a waiting hit on the body zones.</summary>
    internal void BodyIntake()
    {
        var status = m_StatusInfo;
        if (status.IsTempDeathFlag || status.IsExcHit) return;
        // One hit a frame, A3 before A2 before A1; the others' hits of this frame are dropped.
        scrBulletCollider? zone = m_scrBody_A3.m_CollidedFlag ? m_scrBody_A3
            : m_scrBody_A2.m_CollidedFlag ? m_scrBody_A2
            : m_scrBody_A1.m_CollidedFlag ? m_scrBody_A1
            : null;
        if (zone == null) return;
        m_scrBody_A1.m_CollidedFlag = false;
        m_scrBody_A2.m_CollidedFlag = false;
        m_scrBody_A3.m_CollidedFlag = false;

        BulletHole(zone, zone.m_ParentObjectType);
        var wt = zone.m_WeaponType;
        int distance = HitPointJob(wt);
        var info = m_PlayerInfo;
        info.HitCount += info.BodyHitDamageValue;
        info.BodyHitCount += 1;

        bool killed = info.HitCount > info.HitPointMax;
        if (killed)
        {
            status.IsTempDeathFlag = true;
            AddPlayScore(m_StageInfo.ScoreMin);
            StageTally.Kill(r_HeadShot: false);
            scrManage_Score.StartScoreView(m_scrBody_A4.Transform.Position, scrManage_Score.ScoreType100);
            switch (Scene.Random.Range(0, 3))
            {
                case 0: scrMain.PlaySound(scrMain.m_asZombie_1, scrMain.m_aucZombie_1); break;
                case 1: scrMain.PlaySound(scrMain.m_asZombie_3, scrMain.m_aucZombie_3); break;
                default: scrMain.PlaySound(scrMain.m_asZombie_4, scrMain.m_aucZombie_4); break;
            }
        }

        var anime = m_AnimeInfo;
        // The heavy guns throw a nearby enemy back, dead or alive.
        if (distance != DistanceFar && (wt == emWeaponType.Magnum || wt == emWeaponType.Shotgun)) anime.BlowAway_A_InitFlag = true;
        else if (killed) anime.Death_InitFlag = true;
        else anime.Hit_InitFlag = true;
    }

    /// <summary>Takes a waiting hit on the head zone.</summary>
    internal void HeadIntake()
    {
        var status = m_StatusInfo;
        if (status.IsTempDeathFlag) return;
        var head = m_scrBody_A4;
        if (!head.m_CollidedFlag) return;
        head.m_CollidedFlag = false;
        var wt = head.m_WeaponType;
        var info = m_PlayerInfo;

        if (info.MaskSetFlag)
        {
            // The mask takes it all: sparks, a clang, no hole, no harm to the enemy.
            scrManage_Spark.StartSpark_C(JitteredPoint(head.Transform), MaskSparkFrames);
            HitPointJob(wt);
            info.MaskHitCount += info.MaskHitDamageValue;
            if (Scene.Random.Range(0, 2) == 1) scrMain.PlaySound(scrMain.m_asHit_2, scrMain.m_aucHit_2);
            else scrMain.PlaySound(scrMain.m_asHit_1, scrMain.m_aucHit_1);
            if (info.MaskHitCount > info.MaskHitPointMax)
            {
                m_Mask.SetActive(false);
                scrManage_Destruction.StartDestruction_D(head.Transform.Position, MaskDebrisFrames);
                info.MaskSetFlag = false;
            }
            m_AnimeInfo.HeadHit_InitFlag = true;
            return;
        }

        // A head hit while the last one's nod still runs is used up without effect.
        if (status.IsExcHeadHit) return;

        BulletHole(head, head.m_ParentObjectType);
        HitPointJob(wt);
        info.HitCount += info.HeadHitDamageValue;
        if (info.HitCount < info.HitPointMax)
        {
            m_AnimeInfo.HeadHit_InitFlag = true;
            return;
        }

        m_AnimeInfo.Death_InitFlag = true;
        status.IsTempDeathFlag = true;
        int score, scoreType;
        if (info.BodyHitCount >= HeadShotBodyHitLimit)
        {
            score = m_StageInfo.ScoreMin;
            scoreType = scrManage_Score.ScoreType100;
        }
        else if (info.CharaStrongLevel == 1 || info.CharaStrongLevel == 3)
        {
            score = m_StageInfo.ScoreMaxB;
            scoreType = scrManage_Score.ScoreType500;
        }
        else
        {
            score = m_StageInfo.ScoreMaxA;
            scoreType = scrManage_Score.ScoreType300;
        }
        AddPlayScore(score);
        StageTally.Kill(r_HeadShot: true);
        scrManage_Score.StartScoreView(head.Transform.Position, scoreType);
        scrMain.PlaySound(scrMain.m_asZombie_2, scrMain.m_aucZombie_2);
    }

    /// <summary>Books a kill into the running stage's score.</summary>
    private static void AddPlayScore(int r_Score)
    {
        int k = m_StageInfo.StageLevel - 1;
        // Stages beyond the score tables have no entry to add to.
        if (k < 0 || k >= m_StageInfo.arrStageScorePlay.Length) return;
        m_StageInfo.arrStageScorePlay[k] += r_Score;
    }
}
