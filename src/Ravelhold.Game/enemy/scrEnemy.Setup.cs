using System.Numerics;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using m_StageInfo = Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Enemy;

// Set-up, the lane's layers, re-entry and the after-death sequence.
internal sealed partial class scrEnemy
{
    /// <summary>Heights at which the movement body is placed: just above the upper walkway and the street.</summary>
    internal const float UpperFloorSpawnY = 10f, LowerFloorSpawnY = 7f;

    /// <summary>After-death frames: the fade runs from the first to the last of these, and the enemy leaves after the third.</summary>
    internal const int FadeFirstFrame = 51, FadeLastFrame = 151, AfterDeathFrames = 200;

    /// <summary>
    /// Prepares a fresh copy for the stage: records, lane layers and draw order, bullet-hole rings, its thrown
    /// weapon, spawn point and floor, strength level and what it adds to the stage's score potential.
    /// </summary>
    public void InitData(int r_Index, int r_CharaType, int r_CharaStrongLevel, int r_FloorNo, int r_UpDownNo)
    {
        m_PlayerInfo = new clsPlayerInfo();
        m_StatusInfo = new clsStatusInfo();
        m_AnimeInfo = new clsAnimeInfo();
        m_ActionInfo = new clsActionInfo();
        m_rb = m_MoveCtl.GetComponent<RigidBody2D>()!;
        CacheParts();
        var info = m_PlayerInfo;
        info.CharaType = r_CharaType;

        // Both lanes' trees meet the one layer of the player's bullets; the lane sets the drawing order, and the
        // movement body's own layer lets it meet the floors, the wall on the player's side and its lane's bodies.
        if (r_UpDownNo == 1)
        {
            SetLayer(m_Root, "Enemy_Down");
            m_MoveCtl.LayerName = "MoveCtlDown";
        }
        else if (r_UpDownNo == 0)
        {
            SetLayer(m_Root, "Enemy_Up");
            m_MoveCtl.LayerName = "MoveCtlUp";
        }
        info.TargetCollederUpDownNo = r_UpDownNo;
        info.CharaId = r_Index;

        // The near lane in front of the far one; within a lane C before B before A, a higher index before a lower.
        int offset = r_CharaType * 200 + r_Index * 30 + r_UpDownNo * 500;
        for (int i = 0; i < m_lstSpriteMeshInstance.Count; i++) m_lstSpriteMeshInstance[i].SortingOrder += offset;
        for (int i = 0; i < m_lstSpriteRenderer.Count; i++) m_lstSpriteRenderer[i].SortingOrder += offset;

        info.BulletHole_A_CountMax = BulletHoleRingSize;
        info.BulletHole_A_Count = 0;
        m_lstBulletHole_A.Clear();
        info.BulletHole_C_CountMax = BulletHoleRingSize;
        info.BulletHole_C_Count = 0;
        m_lstBulletHole_C.Clear();
        m_lstBulletHoleSprite.Clear();
        MakeBulletHoles(m_lstBulletHole_A, m_Manage_BulletHole.GetChild(BulletHoleChildren.Small), info.BulletHole_A_CountMax);
        MakeBulletHoles(m_lstBulletHole_C, m_Manage_BulletHole.GetChild(BulletHoleChildren.Large), info.BulletHole_C_CountMax);
        // Every hole may end up on one zone: room for them all now, not in the frame of a hit.
        int holes = info.BulletHole_A_CountMax + info.BulletHole_C_CountMax;
        foreach (var zone in (ReadOnlySpan<scrBulletCollider>)[m_scrBody_A1, m_scrBody_A2, m_scrBody_A3, m_scrBody_A4])
            zone.Transform.ReserveChildren(zone.Transform.ChildCount + holes);

        var weaponTemplate = m_Manage_EnemyWeapon.GetChild(r_CharaType).Transform;
        m_scrEnemyWeapon = Instantiate(weaponTemplate.SceneObject, weaponTemplate.Position, weaponTemplate.Rotation)
            .GetComponent<scrEnemyWeapon>()!;

        m_Mask.SetActive(false);

        var spawn = m_SpawnPoints.GetChild(Scene.Random.Range(0, 5)).Position;
        info.FloorNo = r_FloorNo;
        PlaceOnFloor(r_FloorNo, spawn);

        info.MoveRandomRatio = Scene.Random.Range(1.0f, 1.2f);
        info.JumpAttackEnable = m_StageInfo.StageLevel > 3;

        info.HitPointMax = 10;
        info.MaskHitPointMax = 20;
        ClearHitsAndDecision();

        switch (r_CharaStrongLevel)
        {
            case 0: ApplyStrength(15, 20, false, false); break;
            case 1: ApplyStrength(15, 30, true, false); break;
            case 2: ApplyStrength(30, 20, false, true); break;
            case 3: ApplyStrength(30, 40, true, true); break;
        }

        info.CharaStrongLevel = r_CharaStrongLevel;
        m_acEnemy.Play(StateDefault, 0, 0f);

        AddScorePotential();
    }

    /// <summary>Finds once what the frame code uses, so no frame looks anything up.</summary>
    private void CacheParts()
    {
        m_MoveCtlCollider = m_MoveCtl.GetComponent<scrMoveCtlCollider>()!;
        m_AttackPointBody = m_scrAttackPoint.GetComponent<RigidBody2D>()!;
        m_MoveCtlFoot = m_MoveCtl.Transform.GetChild(EnemyTemplateChildren.Feet);
        var decision = m_Manage_StagePoint.Transform.GetChild(StagePointChildren.Decision);
        m_UpperStopLine = decision.GetChild(StagePointChildren.UpperStopLine);
        m_MeleeLine = decision.GetChild(StagePointChildren.MeleeLine);
        m_WindowDivide = decision.GetChild(StagePointChildren.WindowDivide);
        m_FloorMarker = decision.GetChild(StagePointChildren.FloorMarker);
        m_ThrowLimit = decision.GetChild(StagePointChildren.ThrowLimit);
        m_SpawnPoints = m_Manage_StagePoint.Transform.GetChild(StagePointChildren.Spawn);
    }

    private void MakeBulletHoles(List<Animator> r_List, SceneObject r_Template, int r_Count)
    {
        var t = r_Template.Transform;
        for (int i = 0; i < r_Count; i++)
        {
            var hole = Instantiate(r_Template, t.Position, t.Rotation);
            r_List.Add(hole.GetComponent<Animator>()!);
            m_lstBulletHoleSprite.Add(hole.GetChild(BulletHoleChildren.Hole).GetComponent<SpriteRenderer>()!);
        }
    }

    /// <summary>Floor 2 is the upper walkway, 1 the street; the body is set down just above it and falls from there.</summary>
    private void PlaceOnFloor(int r_FloorNo, Vector3 r_Spawn)
    {
        if (r_FloorNo == 2) m_MoveCtl.Transform.Position = new Vector3(r_Spawn.X, UpperFloorSpawnY, r_Spawn.Z);
        else if (r_FloorNo == 1) m_MoveCtl.Transform.Position = new Vector3(r_Spawn.X, LowerFloorSpawnY, r_Spawn.Z);
    }

    private void ApplyStrength(int r_HitPointMax, int r_MaskHitPointMax, bool r_Mask, bool r_StrongLook)
    {
        var info = m_PlayerInfo;
        info.HitPointMax = r_HitPointMax;
        info.MaskHitPointMax = r_MaskHitPointMax;
        info.MaskSetFlag = r_Mask;
        info.UseMaskFlag = r_Mask;
        m_Mask.SetActive(r_Mask);
        if (!r_StrongLook) return;
        for (int i = 0; i < m_lstSpriteMeshInstance.Count; i++) m_lstSpriteMeshInstance[i].SpriteMesh = m_lstSpriteMesh_StrongType[i];
    }

    /// <summary>The least and the most this appearance of the enemy can add to the stage score.</summary>
    private void AddScorePotential()
    {
        int k = m_StageInfo.StageLevel - 1;
        // Stages outside the score tables (the roster runs on to 100) have no entries to add to.
        if (k < 0 || k >= m_StageInfo.arrStageScoreMin.Length) return;
        m_StageInfo.arrStageScoreMin[k] += m_StageInfo.ScoreMin;
        int level = m_PlayerInfo.CharaStrongLevel;
        m_StageInfo.arrStageScoreMax[k] += level == 1 || level == 3 ? m_StageInfo.ScoreMaxB : m_StageInfo.ScoreMaxA;
    }

    /// <summary>Puts an object and every descendant on the named physics layer; none is nothing to do.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "one of the enemy's own operations, called on it")]
    public void SetLayer(SceneObject? r_obj, string r_LayerName)
    {
        if (r_obj == null) return;
        r_obj.LayerName = r_LayerName;
        var t = r_obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i).SceneObject, r_LayerName);
    }

    /// <summary>No hit taken yet, and the first decision due after the full interval.</summary>
    private void ClearHitsAndDecision()
    {
        var info = m_PlayerInfo;
        info.HitCount = 0;
        info.MaskHitCount = 0;
        info.BodyHitCount = 0;
        var action = m_ActionInfo;
        action.ActionIntarvalCount = 0;
        action.ActionIntarvalCountMax = 100;
        action.InitFlag = true;
    }

    /// <summary>Puts a killed enemy back on the stage at a new spawn point, with its kind, strength and lane kept.</summary>
    internal void Recycle()
    {
        // Fresh records, reset in place so that a re-entry during play allocates nothing.
        m_StatusInfo.Reset();
        m_AnimeInfo.Reset();
        m_ActionInfo.Reset();
        m_acEnemy.Play(StateDefault, 0, 0f);

        var info = m_PlayerInfo;
        int floor = Scene.Random.Range(1, 3);
        var spawn = m_SpawnPoints.GetChild(Scene.Random.Range(0, 5)).Position;
        info.FloorNo = floor;
        PlaceOnFloor(floor, spawn);
        info.MoveRandomRatio = Scene.Random.Range(1.0f, 1.1f);

        ClearHitsAndDecision();

        // A mask shot off last time is back.
        info.MaskSetFlag = false;
        m_Mask.SetActive(false);
        if (info.UseMaskFlag)
        {
            info.MaskSetFlag = true;
            m_Mask.SetActive(true);
        }

        m_scrBody_A1.m_CollidedFlag = false;
        m_scrBody_A2.m_CollidedFlag = false;
        m_scrBody_A3.m_CollidedFlag = false;
        m_scrBody_A4.m_CollidedFlag = false;

        for (int i = 0; i < m_lstSpriteMeshInstance.Count; i++) m_lstSpriteMeshInstance[i].Color = Opaque(m_lstSpriteMeshInstance[i].Color);
        for (int i = 0; i < m_lstSpriteRenderer.Count; i++) m_lstSpriteRenderer[i].Color = Opaque(m_lstSpriteRenderer[i].Color);

        ParkBulletHoles(m_lstBulletHole_A, 0);
        ParkBulletHoles(m_lstBulletHole_C, m_lstBulletHole_A.Count);

        AddScorePotential();
    }

    /// <summary>Takes the holes off the body, back to the parking point, hidden and fully opaque for their next use.</summary>
    private void ParkBulletHoles(List<Animator> r_List, int r_SpriteBase)
    {
        for (int i = 0; i < r_List.Count; i++)
        {
            var sprite = m_lstBulletHoleSprite[r_SpriteBase + i];
            sprite.Color = Opaque(sprite.Color);
            var t = r_List[i].Transform;
            t.SetParent(null);
            t.Position = SceneLayout.ParkingPoint;
            r_List[i].Play(BulletHoleDefaultState, 0, 0f);
        }
    }

    private static Color Opaque(Color c) => new(c.R, c.G, c.B, 1f);

    private static Color Faded(Color c) => new(c.R, c.G, c.B, MathF.Max(c.A - 0.01f, 0f));

    /// <summary>One frame of the after-death sequence: wait, fade out, then retire or re-enter.</summary>
    internal void RecycleJob()
    {
        var action = m_ActionInfo;
        if (!action.AfterDeathExecFlag) return;
        action.AfterDeathIntervalCount++;
        int count = action.AfterDeathIntervalCount;
        if (count >= FadeFirstFrame && count <= FadeLastFrame)
        {
            for (int i = 0; i < m_lstSpriteMeshInstance.Count; i++) m_lstSpriteMeshInstance[i].Color = Faded(m_lstSpriteMeshInstance[i].Color);
            for (int i = 0; i < m_lstSpriteRenderer.Count; i++) m_lstSpriteRenderer[i].Color = Faded(m_lstSpriteRenderer[i].Color);
            for (int i = 0; i < m_lstBulletHoleSprite.Count; i++) m_lstBulletHoleSprite[i].Color = Faded(m_lstBulletHoleSprite[i].Color);
        }
        if (count <= AfterDeathFrames) return;

        Transform.Position = SceneLayout.ParkingPoint;
        action.AfterDeathExecFlag = false;
        m_StageInfo.EnemyAliveCount -= 1;
        // Re-enter while the kills still to come are at least the enemies on stage; the last ones retire.
        if (m_StageInfo.EnemyAliveCount < m_StageInfo.EnemyViewCountMax) m_StatusInfo.IsDeathFlag = true;
        else Recycle();
    }
}
