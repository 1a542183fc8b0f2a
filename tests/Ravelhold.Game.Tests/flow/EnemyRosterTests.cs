/*
 * Checks how the private set-up method of scrMain fills the three enemy lists, the counters and
 * the score arrays for a given stage and difficulty. Each test builds a Stage, which joins the
 * driver's fixture to an enemy rig, then calls SetUpStage, which writes the static stage and
 * difficulty and invokes the set-up by reflection. The results are read back from the lists, from
 * static fields shared by the whole process, or from the JSON snapshot. Because of those statics,
 * a test sets the stage before it reads anything, and the class resets them when a case ends.
 */
using System.Reflection;
using System.Text.Json;
using Ravelhold.Game.Enemy;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Tests.Enemy;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Flow;

/// <summary>The stage set-up's enemy roster, on the driver's fixture with the enemy world added.</summary>
public class EnemyRosterTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so the reset
    /// falls between cases. Stage, difficulty, counts and scores are static and would otherwise
    /// carry over into the next case.
    /// </summary>
    public void Dispose() => GameStatics.ResetAll();

    /// <summary>
    /// The set-up is found by its name as a string, so renaming InitData still compiles and only
    /// fails when a test invokes the null result.
    /// </summary>
    private static readonly MethodInfo SetUp = typeof(scrMain).GetMethod("InitData", BindingFlags.NonPublic | BindingFlags.Instance)!;

    private sealed class Stage
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the scene and scrMain exist when
        /// the rig is built on them.
        /// </summary>
        public readonly FlowFixture F = new();
        public readonly EnemyRig Rig;

        public Stage()
        {
            Rig = new EnemyRig(F.Scene, F.Main);
            F.Run(1);
        }

        /// <summary>
        /// Both statics must be written before the invoke, since the set-up takes no arguments and
        /// has only them to tell it the stage and difficulty.
        /// </summary>
        public void SetUpStage(int stage, int difficulty)
        {
            StageLevel = stage;
            GameDifficult = difficulty;
            SetUp.Invoke(F.Main, null);
        }

        /// <summary>
        /// The lists hold outer objects; the scrEnemy component sits on the first child of each
        /// one.
        /// </summary>
        public scrEnemy[] Enemies(List<SceneObject> list) => list.Select(o => o.GetChild(0).GetComponent<scrEnemy>()!).ToArray();

        /// <summary>
        /// Rebuilt from the lists on every read, in the order A, B, C. The random-draw and snapshot
        /// tests depend on that order.
        /// </summary>
        public scrEnemy[] All => Enemies(F.Main.m_lstEnemy_A).Concat(Enemies(F.Main.m_lstEnemy_B)).Concat(Enemies(F.Main.m_lstEnemy_C)).ToArray();
    }

    [Theory]
    [InlineData(1, 5, 0, 0, 15)]
    [InlineData(2, 5, 0, 0, 15)]
    [InlineData(3, 3, 3, 0, 20)]
    [InlineData(6, 2, 2, 2, 25)]
    [InlineData(8, 2, 3, 2, 30)]
    [InlineData(9, 3, 2, 3, 35)]
    [InlineData(12, 2, 3, 3, 35)]
    [InlineData(14, 2, 3, 3, 40)]
    [InlineData(16, 2, 4, 2, 45)]
    public void Each_stage_band_places_its_roster_with_floors_by_index_and_kinds_by_list(int stage, int a, int b, int c, int toDefeat)
    {
        var s = new Stage();
        s.SetUpStage(stage, 1);

        var lists = new[] { s.F.Main.m_lstEnemy_A, s.F.Main.m_lstEnemy_B, s.F.Main.m_lstEnemy_C };
        Assert.Equal([a, b, c], lists.Select(l => l.Count));
        // Two separate counts: stage 1 puts 5 enemies in the lists while 15 must be defeated.
        Assert.Equal(a + b + c, EnemyViewCountMax);
        Assert.Equal(toDefeat, EnemyAliveCount);
        for (int kind = 0; kind < 3; kind++)
        {
            var enemies = s.Enemies(lists[kind]);
            Assert.Equal(Enumerable.Range(0, enemies.Length), enemies.Select(e => e.m_PlayerInfo.CharaId));
            Assert.All(enemies, e => Assert.Equal(kind, e.m_PlayerInfo.CharaType));
            // The floor follows the index within one list, not within the whole roster: even gives
            // 2, odd gives 1, so three enemies of a kind stand on 2, 1, 2 and the next kind starts
            // at 2 again.
            Assert.Equal(enemies.Select((_, i) => i % 2 == 0 ? 2 : 1), enemies.Select(e => e.m_PlayerInfo.FloorNo));
            Assert.All(lists[kind], o => Assert.True(o.ActiveSelf && o.Transform.Parent == null));
        }
        Assert.All(s.Rig.Templates, t => Assert.False(t.ActiveSelf));
    }

    [Fact]
    public void Stage_1_on_normal_places_five_plain_kind_A_enemies_on_floors_2_1_2_1_2()
    {
        var s = new Stage();
        s.SetUpStage(1, 1);

        var enemies = s.All;
        Assert.Equal([2, 1, 2, 1, 2], enemies.Select(e => e.m_PlayerInfo.FloorNo));
        Assert.All(enemies, e => Assert.Equal((0, 0), (e.m_PlayerInfo.CharaType, e.m_PlayerInfo.CharaStrongLevel)));
        // Floor 2 puts the enemy at height 10, floor 1 at height 7.
        Assert.Equal([10f, 7f, 10f, 7f, 10f], enemies.Select(e => e.m_MoveCtl.Transform.Position.Y));
        // The score arrays count from 0, so stage 1 is entry 0, and its limits are sums over the
        // five enemies.
        Assert.Equal(5 * ScoreMin, arrStageScoreMin[0]);
        Assert.Equal(5 * ScoreMaxA, arrStageScoreMax[0]);
    }

    [Theory]
    // stage, difficulty, lowest and highest strength drawn
    [InlineData(1, 1, 0, 0)]
    [InlineData(2, 2, 0, 1)]
    [InlineData(4, 1, 0, 1)]
    [InlineData(3, 2, 0, 2)]
    [InlineData(5, 1, 0, 2)]
    [InlineData(6, 2, 1, 3)]
    [InlineData(9, 1, 1, 2)]
    [InlineData(16, 2, 2, 3)]
    public void Strengths_stay_in_the_band_and_difficulty_range(int stage, int difficulty, int lowest, int highest)
    {
        var seen = new HashSet<int>();
        var s = new Stage();
        // Enough stages set up to see each level of the range.
        for (int attempt = 0; attempt < 12; attempt++)
        {
            s.SetUpStage(stage, difficulty);
            foreach (var e in s.All) seen.Add(e.m_PlayerInfo.CharaStrongLevel);
        }
        // Equality with the full range checks both sides: no level outside it, and each level
        // inside it drawn at least once. For 1 to 3, Range(1, 3) yields 1, 2, 3.
        Assert.Equal(Enumerable.Range(lowest, highest - lowest + 1), seen.Order());
    }

    [Theory]
    [InlineData(16, 2)]
    [InlineData(5, 1)]
    [InlineData(1, 2)]
    public void Per_enemy_the_lane_is_drawn_before_the_strength_and_then_its_own_set_up_draws(int stage, int difficulty)
    {
        const ulong seed = 123;
        var s = new Stage();
        // Reseeding comes after the fixture is built, so draws made while building it cannot put
        // the mirror out of step.
        s.F.Scene.Random.Reseed(seed);
        s.SetUpStage(stage, difficulty);
        var mirror = new RandomSource(seed);
        // The upper bound is exclusive: (2, 4) draws 2 or 3.
        var (strengthMin, strengthMax) = (stage, difficulty) switch
        {
            (16, 2) => (2, 4),
            (5, 1) => (0, 3),
            _ => (0, 2),
        };

        // The mirror repeats four draws per enemy in list order. One draw added, dropped or moved
        // in the set-up shifts every later value, so this loop must change with it.
        foreach (var e in s.All)
        {
            int lane = mirror.Range(0, 2);
            int strength = mirror.Range(strengthMin, strengthMax);
            int spawn = mirror.Range(0, 5);
            float ratio = mirror.Range(1.0f, 1.2f);
            Assert.Equal((lane, strength), (e.m_PlayerInfo.TargetCollederUpDownNo, e.m_PlayerInfo.CharaStrongLevel));
            Assert.Equal(EnemyRig.SpawnX[spawn], e.m_MoveCtl.Transform.Position.X);
            Assert.Equal(ratio, e.m_PlayerInfo.MoveRandomRatio);
            Assert.Equal(lane == 1 ? "Enemy_Down" : "Enemy_Up", e.SceneObject.LayerName);
        }
    }

    [Fact]
    public void A_retry_destroys_the_failed_attempts_enemies_weapons_and_holes_and_keeps_earlier_stage_scores()
    {
        var s = new Stage();
        s.SetUpStage(5, 2);
        int objects = s.F.Scene.CountObjects();
        // The old enemies, weapons and holes are captured now, because the second set-up refills
        // the lists.
        var before = s.All;
        var weapons = before.Select(e => e.m_scrEnemyWeapon.SceneObject).ToArray();
        var holes = before.SelectMany(e => e.m_lstBulletHole_A.Concat(e.m_lstBulletHole_C)).Select(h => h.SceneObject).ToArray();
        // A hole on a body when the attempt failed goes with the rest.
        holes[3].Transform.SetParent(before[0].m_scrBody_A2.Transform);
        // Entry 3 is stage 4 and must survive; entry 4 is stage 5, the one retried, and must
        // return to 0.
        arrStageScorePlay[3] = 700;
        arrStageScorePlay[4] = 400;

        s.SetUpStage(5, 2);
        s.F.Run(1);

        Assert.Equal(objects, s.F.Scene.CountObjects());
        Assert.All(before, e => Assert.True(e.SceneObject.IsDestroyed));
        Assert.All(weapons, w => Assert.True(w.IsDestroyed));
        Assert.All(holes, h => Assert.True(h.IsDestroyed));
        Assert.Equal(6, s.All.Length);
        Assert.DoesNotContain(s.All, e => before.Contains(e));
        Assert.Equal(700, arrStageScorePlay[3]);
        Assert.Equal(0, arrStageScorePlay[4]);
    }

    [Fact]
    public void From_stage_100_on_no_enemies_are_placed_and_the_counts_stay()
    {
        var s = new Stage();
        s.SetUpStage(16, 1);
        int objects = s.F.Scene.CountObjects();
        // Stage 16 leaves 45 here, so a 7 still standing afterwards shows that the set-up did not
        // write the count. The 8 expected below is stage 16's 2 + 4 + 2.
        EnemyAliveCount = 7;

        s.SetUpStage(100, 1);
        s.F.Run(1);

        Assert.Empty(s.All);
        Assert.Equal((7, 8), (EnemyAliveCount, EnemyViewCountMax));
        Assert.True(s.F.Scene.CountObjects() < objects);
    }

    [Fact]
    public void The_snapshot_lists_every_enemy_with_its_kind_floor_lane_and_state()
    {
        var s = new Stage();
        s.SetUpStage(7, 2);
        var enemies = s.All;
        // With two of kind A first, index 2 is the first B and index 4 the last B.
        enemies[2].m_PlayerInfo.HitCount = 9;
        enemies[4].m_StatusInfo.IsTempDeathFlag = true;
        enemies[4].m_StatusInfo.IsExcWalk = true;
        enemies[4].m_StatusInfo.IsExcHeadHit = true;

        using var stream = new MemoryStream();
        // Disposing the writer flushes it, so the block must close before the stream is read.
        using (var json = new Utf8JsonWriter(stream))
        {
            // WriteState adds its properties to an object that is already open, so the caller
            // writes the braces.
            json.WriteStartObject();
            RavelholdGame.WriteState(s.F.Main, json);
            json.WriteEndObject();
        }
        var list = JsonDocument.Parse(stream.ToArray()).RootElement.GetProperty("enemies").EnumerateArray().ToArray();

        Assert.Equal(enemies.Length, list.Length);
        Assert.Equal(["A", "A", "B", "B", "B", "C", "C"], list.Select(e => e.GetProperty("kind").GetString()));
        for (int i = 0; i < list.Length; i++)
        {
            var e = enemies[i];
            Assert.Equal(e.m_PlayerInfo.FloorNo, list[i].GetProperty("floor").GetInt32());
            Assert.Equal(e.m_PlayerInfo.TargetCollederUpDownNo, list[i].GetProperty("lane").GetInt32());
            Assert.Equal(e.m_PlayerInfo.CharaStrongLevel, list[i].GetProperty("strength").GetInt32());
            Assert.Equal(e.m_PlayerInfo.CharaId, list[i].GetProperty("index").GetInt32());
            Assert.Equal(e.m_MoveCtl.Transform.Position.X, list[i].GetProperty("x").GetSingle());
            Assert.Equal(e.m_PlayerInfo.MaskSetFlag, list[i].GetProperty("mask").GetBoolean());
        }
        Assert.Equal(9, list[2].GetProperty("HitCount").GetInt32());
        Assert.True(list[4].GetProperty("IsTempDeathFlag").GetBoolean());
        Assert.False(list[4].GetProperty("IsDeathFlag").GetBoolean());
        Assert.Equal(["walk", "headHit"], list[4].GetProperty("exec").EnumerateArray().Select(v => v.GetString()));
        Assert.Empty(list[0].GetProperty("exec").EnumerateArray());
    }
}
