/*
 * Checks the state an enemy has right after set-up and again after its after-death sequence has
 * recycled or retired it. Tests that need a world build an EnemyRig, set the static stage values,
 * place enemies and compare their fields. The recycling tests raise AfterDeathExecFlag and call
 * RecycleJob directly, so one call stands for one frame and no runner is involved. The random
 * tests replay the expected draws on a second source with the same seed. The last two tests need
 * no scene and inspect the record classes through reflection.
 */
using System.Numerics;
using System.Reflection;
using Ravelhold.Game.Enemy;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Enemy;

/// <summary>
/// xUnit makes a new instance for each test case and disposes it afterwards. The stage level, enemy
/// counts and score arrays are static, so the reset in Dispose keeps one case from leaking into the
/// next.
/// </summary>
public class EnemySetupTests : IDisposable
{
    public void Dispose() => GameStatics.ResetAll();

    private static EnemyRig Rig(int stage = 1, ulong seed = 5)
    {
        // The rig's constructor resets the static game state, so the stage level has to be set
        // after it, and before Place, which initialises the enemy from it.
        var rig = new EnemyRig(seed);
        StageLevel = stage;
        return rig;
    }

    /// <summary>
    /// Yields the object itself, then its descendants depth first in child order. A template and
    /// its copy therefore give sequences that line up entry by entry.
    /// </summary>
    private static IEnumerable<SceneObject> Tree(SceneObject o)
    {
        yield return o;
        for (int i = 0; i < o.Transform.ChildCount; i++)
            foreach (var d in Tree(o.Transform.GetChild(i).SceneObject)) yield return d;
    }

    [Theory]
    [InlineData(0, "Enemy_Up", "MoveCtlUp")]
    [InlineData(1, "Enemy_Down", "MoveCtlDown")]
    public void The_lane_puts_the_whole_tree_on_its_layer_and_the_movement_body_alone_on_its_own(int upDown, string treeLayer, string bodyLayer)
    {
        var rig = Rig();
        var e = rig.Place(upDown: upDown);

        // Only the movement body itself is left out. Its child Foot is still checked and must be
        // on the tree's layer, so the exception covers one object and not a branch.
        Assert.All(Tree(e.m_Root).Where(o => o != e.m_MoveCtl), o => Assert.Equal(treeLayer, o.LayerName));
        Assert.Equal(bodyLayer, e.m_MoveCtl.LayerName);
        Assert.Equal(upDown, e.m_PlayerInfo.TargetCollederUpDownNo);
    }

    [Fact]
    public void A_lane_number_other_than_0_or_1_leaves_every_layer_as_the_scene_has_it()
    {
        var rig = Rig();
        var template = rig.Templates[0];
        // Read from the template before placing. The copy's tree has the same shape, so equal
        // arrays mean that no layer was changed, although the lane number 2 is still stored.
        var before = Tree(template).Select(o => o.LayerName).ToArray();

        var e = rig.Place(upDown: 2);

        Assert.Equal(before, Tree(e.m_Root).Select(o => o.LayerName).ToArray());
        Assert.Equal(2, e.m_PlayerInfo.TargetCollederUpDownNo);
    }

    [Fact]
    public void SetLayer_reaches_every_descendant_and_ignores_none()
    {
        var rig = Rig();
        var e = rig.Place();
        var top = rig.Scene.CreateObject("Top");
        var a = rig.Scene.CreateObject("A", top);
        var b = rig.Scene.CreateObject("B", top);
        // A1 is created in the argument, which puts Deep three levels below Top; a.GetChild(0) in
        // the assertion is that A1.
        var deep = rig.Scene.CreateObject("Deep", rig.Scene.CreateObject("A1", a));
        var outside = rig.Scene.CreateObject("Outside");

        e.SetLayer(top, "EnemyFloor");
        // A null object must be accepted without an exception.
        e.SetLayer(null, "EnemyFloor");

        Assert.All(new[] { top, a, b, deep, a.GetChild(0) }, o => Assert.Equal("EnemyFloor", o.LayerName));
        Assert.Equal("Default", outside.LayerName);
    }

    /// <summary>
    /// The rows fit 200 per kind, 30 per index and 500 per lane. Kind 2, index 1, lane 1 gives 400
    /// + 30 + 500 = 930, and the last row gives 400 + 120 + 1000 = 1520, so lane 2 still counts
    /// here although it selects no layer.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(0, 3, 1, 590)]
    [InlineData(1, 2, 0, 260)]
    [InlineData(2, 1, 1, 930)]
    [InlineData(2, 4, 2, 1520)]
    public void The_draw_order_offset_is_kind_index_and_lane(int kind, int index, int upDown, int offset)
    {
        var rig = Rig();
        var e = rig.Place(kind, index, 0, 1, upDown);

        Assert.Equal(EnemyRig.BodyOrder + offset, e.m_SpriteBody.SortingOrder);
        Assert.Equal(EnemyRig.HeadOrder + offset, e.m_SpriteHead.SortingOrder);
        Assert.Equal(EnemyRig.MaskOrder + offset, e.m_lstSpriteRenderer[0].SortingOrder);
        // The template keeps its own orders for the next copy.
        var template = rig.Templates[kind].GetChild(0).GetComponent<scrEnemy>()!;
        Assert.Equal(EnemyRig.BodyOrder, template.m_SpriteBody.SortingOrder);
    }

    [Theory]
    // level, hit points, mask hit points, mask on, strong look, score potential added to max
    [InlineData(0, 15, 20, false, false, 300)]
    [InlineData(1, 15, 30, true, false, 500)]
    [InlineData(2, 30, 20, false, true, 300)]
    [InlineData(3, 30, 40, true, true, 500)]
    public void The_strength_level_sets_hit_points_mask_look_and_score_potential(int level, int hitPoints, int maskPoints, bool mask, bool strong, int maxAdded)
    {
        // Stage 4 uses entry 3 of the score arrays. Starting from 1000 and 50 instead of zero
        // shows that placing an enemy adds to the totals and does not overwrite them.
        var rig = Rig(stage: 4);
        arrStageScoreMax[3] = 1000;
        arrStageScoreMin[3] = 50;

        var e = rig.Place(1, 0, level, 2, 0);

        var info = e.m_PlayerInfo;
        // Levels 1 and 3 wear the mask; levels 2 and 3 have 30 hit points and the strong look. The
        // mask's own maximum is 20 even at the levels that have no mask.
        Assert.Equal((level, hitPoints, maskPoints), (info.CharaStrongLevel, info.HitPointMax, info.MaskHitPointMax));
        Assert.Equal((mask, mask, mask), (info.MaskSetFlag, info.UseMaskFlag, e.m_Mask.ActiveSelf));
        var looks = strong ? rig.StrongLook : rig.PlainLook;
        Assert.Equal(looks, e.m_lstSpriteMeshInstance.Select(m => m.SpriteMesh).ToArray());
        Assert.Equal(1000 + maxAdded, arrStageScoreMax[3]);
        // The minimum grows by 100 at all four levels, from 50 to 150, while the maximum grows by
        // 500 with a mask and 300 without.
        Assert.Equal(150, arrStageScoreMin[3]);
        // The neighbouring stages' entries must stay at zero, which would expose an index that is
        // off by one.
        Assert.Equal(0, arrStageScoreMax[2] + arrStageScoreMin[2] + arrStageScoreMax[4]);
        Assert.Equal((0, 0, 0), (info.HitCount, info.MaskHitCount, info.BodyHitCount));
        Assert.Equal("Enemy_Default", e.m_acEnemy.CurrentStateName());
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(16, true)]
    public void The_jump_attack_is_allowed_above_stage_3(int stage, bool allowed)
    {
        // Stages 3 and 4 lie on either side of the limit. The flag is fixed when the enemy is
        // placed, so the stage is passed to the rig first.
        var rig = Rig(stage);
        Assert.Equal(allowed, rig.Place().m_PlayerInfo.JumpAttackEnable);
    }

    [Theory]
    [InlineData(2, 0, 10f)]
    [InlineData(1, 2, 7f)]
    [InlineData(2, 1, 10f)]
    public void Set_up_draws_a_spawn_point_then_the_speed_ratio_and_places_the_body_above_its_floor(int floor, int kind, float height)
    {
        const ulong seed = 77;
        var rig = Rig(seed: seed);
        // A second source with the same seed repeats the scene's sequence. This works only while
        // neither building the rig nor the steps before the spawn draw take a random number.
        var mirror = new RandomSource(seed);

        var e = rig.Place(kind, 0, 0, floor, 1);

        // The draws must be repeated in the same order and with the same ranges. Swapping the two,
        // or adding one before them, would change both expected values.
        int spawn = mirror.Range(0, 5);
        float ratio = mirror.Range(1.0f, 1.2f);
        // Floor 2 starts the body at height 10 and floor 1 at height 7; X comes from the drawn
        // spawn point.
        Assert.Equal(new Vector3(EnemyRig.SpawnX[spawn], height, 0f), e.m_MoveCtl.Transform.Position);
        Assert.Equal(ratio, e.m_PlayerInfo.MoveRandomRatio);
        Assert.Equal(floor, e.m_PlayerInfo.FloorNo);
        Assert.InRange(ratio, 1.0f, 1.2f);
    }

    [Fact]
    public void Set_up_makes_ten_holes_of_each_size_and_a_weapon_of_the_kind_all_outside_the_enemy()
    {
        var rig = Rig();
        var e = rig.Place(kind: 2);

        Assert.Equal(10, e.m_lstBulletHole_A.Count);
        Assert.Equal(10, e.m_lstBulletHole_C.Count);
        Assert.All(e.m_lstBulletHole_A, h => Assert.StartsWith("BulletHole_A", h.SceneObject.Name));
        Assert.All(e.m_lstBulletHole_C, h => Assert.StartsWith("BulletHole_C", h.SceneObject.Name));
        // Twenty distinct objects show that no hole is shared between the two lists or entered
        // twice.
        Assert.Equal(20, e.m_lstBulletHole_A.Concat(e.m_lstBulletHole_C).Distinct().Count());
        // Without a parent the holes do not move, switch off or change layer along with the
        // enemy's tree.
        Assert.All(e.m_lstBulletHole_A.Concat(e.m_lstBulletHole_C), h => Assert.Null(h.Transform.Parent));
        Assert.Equal((10, 0, 10, 0), (e.m_PlayerInfo.BulletHole_A_CountMax, e.m_PlayerInfo.BulletHole_A_Count,
            e.m_PlayerInfo.BulletHole_C_CountMax, e.m_PlayerInfo.BulletHole_C_Count));
        Assert.Equal(7, e.m_scrEnemyWeapon.m_WeaponType);
        Assert.Null(e.m_scrEnemyWeapon.Transform.Parent);
        // The weapon must be a copy: child 2 of the holder is the fireball template, which later
        // enemies need unchanged.
        Assert.NotSame(rig.EnemyWeapons.GetChild(2).GetComponent<scrEnemyWeapon>(), e.m_scrEnemyWeapon);
        Assert.Equal(7, e.m_scrEnemyWeapon.m_WeaponType);
    }

    // ---- recycling ----

    /// <summary>Starts the after-death sequence as a death clip's mark would, and runs it through on the frame hook's call.</summary>
    private static void DieAndWait(scrEnemy e)
    {
        // The 201 calls are exactly the length of the sequence; after 200 the enemy would be faded
        // out but not yet recycled or retired.
        e.m_StatusInfo.IsTempDeathFlag = true;
        e.m_ActionInfo.AfterDeathExecFlag = true;
        for (int i = 0; i < 201; i++) e.RecycleJob();
    }

    [Fact]
    public void Of_fifteen_kills_with_five_enemies_the_first_ten_re_enter_and_the_last_five_retire()
    {
        var rig = Rig();
        EnemyAliveCount = 15;
        EnemyViewCountMax = 5;
        // Floors and lanes alternate with the index, so the sequence runs over both floors and
        // both lanes.
        var enemies = Enumerable.Range(0, 5).Select(i => rig.Place(0, i, 0, i % 2 == 0 ? 2 : 1, i % 2)).ToArray();
        var reentered = new List<bool>();

        for (int kill = 0; kill < 15; kill++)
        {
            var e = enemies[kill % 5];
            // The enemies die in turn, and this checks that the one whose turn it is has not been
            // retired earlier.
            Assert.False(e.m_StatusInfo.IsDeathFlag);
            DieAndWait(e);
            reentered.Add(!e.m_StatusInfo.IsDeathFlag);
            Assert.Equal(14 - kill, EnemyAliveCount);
        }

        // An enemy re-enters while the count left after its death is at least EnemyViewCountMax.
        // The tenth kill leaves 5, so that enemy returns; the eleventh leaves 4, so it and the
        // four after it retire.
        Assert.Equal(Enumerable.Repeat(true, 10).Concat(Enumerable.Repeat(false, 5)), reentered);
        Assert.Equal(0, EnemyAliveCount);
        Assert.All(enemies, e => Assert.True(e.m_StatusInfo.IsDeathFlag));
        // Five placed and ten re-entered: fifteen appearances in the score potential.
        Assert.Equal(15 * ScoreMin, arrStageScoreMin[0]);
        Assert.Equal(15 * ScoreMaxA, arrStageScoreMax[0]);
    }

    [Fact]
    public void The_after_death_sequence_waits_fades_from_its_51st_to_its_151st_frame_and_leaves_on_its_201st()
    {
        var rig = Rig();
        // With ten alive and five in view, one death leaves nine, so this enemy takes the re-entry
        // path at the end.
        EnemyAliveCount = 10;
        EnemyViewCountMax = 5;
        var e = rig.Place(0, 0, 0, 1, 0);
        var hole = e.m_lstBulletHole_C[3].SceneObject.GetChild(0).GetComponent<SpriteRenderer>()!;
        // Three different colour values make it visible if the fade touches anything besides
        // alpha.
        e.m_SpriteBody.Color = new Color(0.2f, 0.4f, 0.6f, 1f);

        // Nothing happens until the flag is set.
        for (int i = 0; i < 300; i++) e.RecycleJob();
        Assert.Equal(10, EnemyAliveCount);
        Assert.Equal(1f, e.m_SpriteBody.Color.A);

        e.m_ActionInfo.AfterDeathExecFlag = true;
        var alphas = new List<float>();
        for (int frame = 1; frame <= 200; frame++)
        {
            e.RecycleJob();
            alphas.Add(e.m_SpriteBody.Color.A);
        }
        // Entry i holds the alpha after call i + 1. The first 50 calls leave it at 1, then it
        // drops by 0.01 per call: 0.99 after the 51st and 0.5 after the 100th.
        Assert.All(alphas.Take(50), a => Assert.Equal(1f, a));
        Assert.Equal(0.99f, alphas[50], 4);
        Assert.Equal(0.5f, alphas[99], 3);
        // Compared without tolerance, so by the 151st call alpha must be exactly 0, with no
        // remainder left over from the repeated steps.
        Assert.Equal(0f, alphas[150]);
        Assert.All(alphas.Skip(150), a => Assert.Equal(0f, a));
        Assert.Equal(0f, hole.Color.A);
        Assert.Equal(0f, e.m_lstSpriteRenderer[0].Color.A);
        Assert.Equal((0.2f, 0.4f, 0.6f), (e.m_SpriteBody.Color.R, e.m_SpriteBody.Color.G, e.m_SpriteBody.Color.B));
        // The whole wait of 200 calls leaves the count alone; only the next call lowers it.
        Assert.Equal(10, EnemyAliveCount);

        e.RecycleJob();
        Assert.Equal(9, EnemyAliveCount);
        // With the flag cleared, later calls do not start the sequence again.
        Assert.False(e.m_ActionInfo.AfterDeathExecFlag);
        // Re-entered: opaque again, holes parked and hidden.
        Assert.Equal(1f, e.m_SpriteBody.Color.A);
        Assert.Equal(1f, hole.Color.A);
        Assert.Equal(SceneLayout.ParkingPoint, hole.Transform.Parent!.Position);
        Assert.Equal("BulletHole_Default", e.m_lstBulletHole_C[3].CurrentStateName());
    }

    [Fact]
    public void A_retiring_enemy_goes_to_the_parking_point_and_stays_dead()
    {
        var rig = Rig();
        // The boundary case: five alive and five in view leave four after this death, one too few
        // for a re-entry.
        EnemyAliveCount = 5;
        EnemyViewCountMax = 5;
        var e = rig.Place(0, 0, 0, 1, 0);
        DieAndWait(e);

        Assert.True(e.m_StatusInfo.IsDeathFlag);
        // The scrEnemy component sits on the puppet, so this is the puppet's own world position
        // and not the root's.
        Assert.Equal(SceneLayout.ParkingPoint, e.Transform.Position);
        Assert.Equal(4, EnemyAliveCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_masked_enemy_whose_mask_was_shot_off_comes_back_masked_with_a_whole_new_record(int level)
    {
        var rig = Rig(stage: 7);
        EnemyAliveCount = 30;
        EnemyViewCountMax = 7;
        var e = rig.Place(1, 2, level, 2, 1);
        int maskMax = e.m_PlayerInfo.MaskHitPointMax;
        int hitMax = e.m_PlayerInfo.HitPointMax;
        // From here on the enemy is given the marks of a fight: mask gone, hits counted, zones
        // struck, walk flags set. Each value differs from its fresh state, so a field that
        // recycling misses shows up below.
        e.m_PlayerInfo.MaskSetFlag = false;
        e.m_Mask.SetActive(false);
        e.m_PlayerInfo.MaskHitCount = 31;
        e.m_PlayerInfo.HitCount = 12;
        e.m_PlayerInfo.BodyHitCount = 3;
        e.m_scrBody_A2.m_CollidedFlag = true;
        e.m_scrBody_A4.m_CollidedFlag = true;
        e.m_AnimeInfo.Walk2_Playing = true;
        e.m_StatusInfo.IsExcWalk = true;
        e.m_PlayerInfo.BulletHole_A_Count = 4;
        var holeParent = rig.Scene.CreateObject("SomeBone");
        e.m_lstBulletHole_A[4].Transform.SetParent(holeParent.Transform);

        DieAndWait(e);

        // Read from the enemy again after the recycling, so the checks hold even if the record
        // object has been replaced.
        var info = e.m_PlayerInfo;
        Assert.True(info.MaskSetFlag);
        Assert.True(e.m_Mask.ActiveSelf);
        Assert.Equal((0, 0, 0), (info.MaskHitCount, info.HitCount, info.BodyHitCount));
        Assert.Equal((maskMax, hitMax, level), (info.MaskHitPointMax, info.HitPointMax, info.CharaStrongLevel));
        // The hole counter is carried over: it was set to 4 and stays 4 while the hit counts
        // return to zero.
        Assert.Equal(4, info.BulletHole_A_Count);
        // Kind 1, lane 1 and index 2 are the arguments given to Place and must survive re-entry.
        Assert.Equal((1, 1, 2), (info.CharaType, info.TargetCollederUpDownNo, info.CharaId));
        Assert.True(info.JumpAttackEnable);
        Assert.False(e.m_scrBody_A2.m_CollidedFlag || e.m_scrBody_A4.m_CollidedFlag);
        Assert.False(e.m_AnimeInfo.Walk2_Playing || e.m_StatusInfo.IsExcWalk || e.m_StatusInfo.IsTempDeathFlag);
        Assert.True(e.m_ActionInfo.InitFlag);
        Assert.Equal(100, e.m_ActionInfo.ActionIntarvalCountMax);
        Assert.Null(e.m_lstBulletHole_A[4].Transform.Parent);
        Assert.InRange(info.MoveRandomRatio, 1.0f, 1.1f);
        // Re-entry draws the floor anew, so either is accepted here, and the expected height
        // follows from the one drawn.
        Assert.Contains(info.FloorNo, new[] { 1, 2 });
        Assert.Equal(info.FloorNo == 2 ? 10f : 7f, e.m_MoveCtl.Transform.Position.Y);
        Assert.Contains(e.m_MoveCtl.Transform.Position.X, EnemyRig.SpawnX);
        Assert.Equal("Enemy_Default", e.m_acEnemy.CurrentStateName());
        // Stage 7 uses entry 6, and the maximum is counted twice: once for the placing and once
        // for the re-entry.
        Assert.Equal(2 * ScoreMaxB, arrStageScoreMax[6]);
    }

    [Fact]
    public void Re_entry_draws_the_floor_then_the_spawn_point_then_a_narrower_speed_ratio()
    {
        const ulong seed = 31;
        var rig = Rig(seed: seed);
        EnemyAliveCount = 20;
        EnemyViewCountMax = 5;
        var e = rig.Place(0, 0, 0, 2, 0);
        // Placing the enemy has already used up some draws, so the scene's source is reseeded and
        // the mirror started from that same seed.
        rig.Scene.Random.Reseed(seed + 1);
        var mirror = new RandomSource(seed + 1);

        e.m_ActionInfo.AfterDeathExecFlag = true;
        for (int i = 0; i < 201; i++) e.RecycleJob();

        // Unlike set-up, where the floor is an argument, re-entry draws it first. The upper bound
        // is exclusive, so the result is 1 or 2. The speed ratio then reaches only 1.1 instead of
        // 1.2.
        int floor = mirror.Range(1, 3);
        int spawn = mirror.Range(0, 5);
        float ratio = mirror.Range(1.0f, 1.1f);
        Assert.Equal(floor, e.m_PlayerInfo.FloorNo);
        Assert.Equal(new Vector3(EnemyRig.SpawnX[spawn], floor == 2 ? 10f : 7f, 0f), e.m_MoveCtl.Transform.Position);
        Assert.Equal(ratio, e.m_PlayerInfo.MoveRandomRatio);
    }

    /// <summary>Re-entry resets the records in place; every field must come back to what a new record holds.</summary>
    [Theory]
    [InlineData(typeof(scrEnemy.clsStatusInfo))]
    [InlineData(typeof(scrEnemy.clsAnimeInfo))]
    [InlineData(typeof(scrEnemy.clsActionInfo))]
    public void A_reset_record_equals_a_new_one_in_every_field(Type type)
    {
        var fresh = Activator.CreateInstance(type)!;
        var used = Activator.CreateInstance(type)!;
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
        // Moves each field off its default, flipping a bool and adding 7 to an int, so a field
        // that Reset leaves out stays different and fails the comparison. Another field type
        // throws, which forces this test to be extended along with the record.
        foreach (var f in fields)
        {
            if (f.FieldType == typeof(bool)) f.SetValue(used, !(bool)f.GetValue(fresh)!);
            else if (f.FieldType == typeof(int)) f.SetValue(used, (int)f.GetValue(fresh)! + 7);
            else throw new InvalidOperationException($"a field of a type the test does not vary: {f.Name}");
        }

        // Reset is not public, so it is looked up by name; after a rename the lookup returns null
        // and the test fails here.
        type.GetMethod("Reset", BindingFlags.NonPublic | BindingFlags.Instance)!.Invoke(used, null);

        // Assert.All passes on an empty list, so this line makes sure that there were fields to
        // compare.
        Assert.NotEmpty(fields);
        Assert.All(fields, f => Assert.Equal(f.GetValue(fresh), f.GetValue(used)));
    }

    [Fact]
    public void The_records_have_their_fields_in_order_and_the_anime_record_its_44_flags()
    {
        string[] action = ["InitFlag", "ExecFlag", "ActionIntarvalCount", "ActionIntarvalCountMax", "ActionType", "AfterDeathExecFlag", "AfterDeathIntervalCount"];
        // Relies on reflection returning the fields in declaration order, so moving a field in the
        // class fails the test just as renaming it does.
        Assert.Equal(action, typeof(scrEnemy.clsActionInfo).GetFields().Select(f => f.Name));
        var anime = typeof(scrEnemy.clsAnimeInfo).GetFields();
        Assert.Equal(44, anime.Length);
        Assert.All(anime, f => Assert.Equal(typeof(bool), f.FieldType));
        Assert.Equal(("Hit_InitFlag", "Death_End"), (anime[0].Name, anime[^1].Name));
        // Pins entries 32 to 35, where the charge's end flags meet the first leap flag, so an
        // insertion or swap before them is noticed even if the total stays at 44.
        Assert.Equal(["Attack_C1_End", "Attack_C2_End", "Attack_C3_End", "Attack_D1_InitFlag"], anime.Skip(32).Take(4).Select(f => f.Name));
        // The defaults checked from here on are those that a zeroed record would not have: three
        // flags that start true and a speed ratio of 1.
        var fresh = new scrEnemy.clsActionInfo();
        Assert.True(fresh.InitFlag);
        var status = new scrEnemy.clsStatusInfo();
        Assert.True(status.WeaponFireEnable && status.ReloadEnable);
        Assert.Equal(1.0f, new scrEnemy.clsPlayerInfo().MoveRandomRatio);
    }
}
