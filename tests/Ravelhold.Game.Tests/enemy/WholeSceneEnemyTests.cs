using Ravelhold.Game.Enemy;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Scene;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Enemy;

/// <summary>The enemies in the whole game on the headless host: the real templates, stage, physics and clips.</summary>
public class WholeSceneEnemyTests : IDisposable
{
    public void Dispose() => GameStatics.ResetAll();

    private sealed class Game
    {
        public readonly GameScene Scene;
        public readonly FrameRunner Runner;
        public readonly scrMain Main;
        private readonly InputFrame _input = new();
        /// <summary>Bytes allocated by the frames so far outside the physics step, and inside it.</summary>
        public long OwnBytes, PhysicsBytes;

        private readonly TestGame _game;

        public Game(ulong seed = 9)
        {
            _game = new TestGame(seed: seed);
            (Scene, Runner, Main) = (_game.Scene, _game.Runner, _game.Main);
        }

        /// <summary>One frame; the same input frame every time, so the harness makes nothing.</summary>
        public void Run(int frames = 1, string? key = null, bool down = true)
        {
            for (int i = 0; i < frames; i++)
            {
                _input.Clear();
                if (i == 0 && key != null) _input.KeyEvents.Add((key, down));
                // The physics library's step is counted apart from the rest of the frame (ours).
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                Runner.BeginFrame(_input);
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                Runner.StepPhysics();
                long a2 = GC.GetAllocatedBytesForCurrentThread();
                Runner.EndFrame();
                long a3 = GC.GetAllocatedBytesForCurrentThread();
                OwnBytes += (a1 - a0) + (a3 - a2);
                PhysicsBytes += a2 - a1;
            }
        }

        /// <summary>From the title to the first frame of play of <paramref name="stage"/>.</summary>
        public void Start(bool hard = false, int stage = 1) => _game.StartPlaying(hard, stage);

        public scrEnemy[] Enemies => Main.m_lstEnemy_A.Concat(Main.m_lstEnemy_B).Concat(Main.m_lstEnemy_C)
            .Select(o => o.GetChild(0).GetComponent<scrEnemy>()!).ToArray();

        /// <summary>Holds fire with the gun in hand, tapping reload now and then; <paramref name="unhurt"/> keeps the player from harm.</summary>
        public void Fire(int frames, bool unhurt = false)
        {
            for (int i = 0; i < frames; i++)
            {
                if (unhurt) Main.m_scrPlayer.m_StatusInfo.MutekiIntervalCount = 0;
                if (i % 60 == 0) Run(1, key: "space");
                else if (i % 60 == 30) Run(1, key: "r");
                else if (i % 60 == 32) Run(1, key: "r", down: false);
                else Run();
            }
        }
    }

    [Fact]
    public void Stage_1_sends_in_five_axe_throwers_on_the_walkway_and_the_street_by_turns()
    {
        var g = new Game();
        g.Start();

        var enemies = g.Enemies;
        Assert.Equal(5, enemies.Length);
        Assert.Equal([2, 1, 2, 1, 2], enemies.Select(e => e.m_PlayerInfo.FloorNo));
        Assert.All(enemies, e => Assert.Equal((0, 0), (e.m_PlayerInfo.CharaType, e.m_PlayerInfo.CharaStrongLevel)));
        Assert.All(enemies, e => Assert.Equal(5, e.m_scrEnemyWeapon.m_WeaponType));
        Assert.All(new[] { g.Main.m_Enemy_A!, g.Main.m_Enemy_B!, g.Main.m_Enemy_C! }, t => Assert.False(t.ActiveSelf));
        // They come in from the right, off the screen.
        Assert.All(enemies, e => Assert.True(e.m_MoveCtl.Transform.Position.X > 9.8f));
    }

    [Fact]
    public void Upper_enemies_walk_to_the_walkways_edge_and_stop_there_and_none_falls_through_a_floor()
    {
        var g = new Game();
        g.Start();
        var upper = g.Enemies.Where(e => e.m_PlayerInfo.FloorNo == 2).ToArray();
        var stoodAtEdge = new bool[upper.Length];
        // The upper stop line as the stage places it; the walkway's edge is at x 2.
        float stopLine = upper[0].m_Manage_StagePoint.GetChild(0).GetChild(0).Transform.Position.X;
        Assert.InRange(stopLine, 2.5f, 4f);

        for (int frame = 0; frame < 700; frame++)
        {
            g.Run();
            for (int i = 0; i < upper.Length; i++)
            {
                var e = upper[i];
                var p = e.m_MoveCtl.Transform.Position;
                // Standing still on the walkway, past the stop line but short of the edge at x 2.
                if (p.Y > 9.5f && p.X < stopLine && p.X > 2.2f && MathF.Abs(e.m_rb.Velocity.X) < 0.05f && !e.m_StatusInfo.IsExcWalk) stoodAtEdge[i] = true;
                // Or it stopped walking at the line and its first choice there was the jump, which takes over from the stop at once.
                if (p.Y > 9.5f && p.X < stopLine + 0.1f && p.X > 2.2f && e.m_StatusInfo.IsExcJump) stoodAtEdge[i] = true;
            }
            Assert.All(g.Enemies, e => Assert.True(e.m_MoveCtl.Transform.Position.Y > 6.5f, $"frame {frame}: a body fell through"));
        }

        Assert.All(stoodAtEdge, Assert.True);
    }

    [Fact]
    public void Holding_fire_along_the_street_kills_enemies_who_re_enter_and_the_stage_count_drops()
    {
        var g = new Game();
        g.Start();
        var enemies = g.Enemies;

        // Kept from harm: the assertions look at the fight in its last frames, and a death would end it before them
        // (on which frame the player falls, if at all, depends on every press's timing, not on what is tested here).
        g.Fire(2400, unhurt: true);

        Assert.True(EnemyAliveCount < 12, $"still {EnemyAliveCount} to defeat");
        Assert.True(arrStageScorePlay[0] >= (15 - EnemyAliveCount) * ScoreMin);
        // Each kill beyond the first five came back as the same object.
        Assert.Equal(enemies, g.Enemies);
        Assert.Contains(enemies, e => e.m_PlayerInfo.HitCount > 0 || e.m_StatusInfo.IsTempDeathFlag);
        Assert.True(arrStageScoreMin[0] > 5 * ScoreMin, "a re-entry adds to the score potential");
    }

    [Fact]
    public void A_busy_frame_of_stage_16_on_hard_allocates_nothing_outside_the_physics_library()
    {
        var g = new Game(seed: 21);
        g.Start(hard: true, stage: 16);
        Assert.Equal(8, g.Enemies.Length);

        // Warm up every path the stage takes (the first kill, sound, pop-up, re-entry, throws), then measure. The
        // player is kept from harm so the measured frames are of the fight, not of the death panel.
        g.Fire(1500, unhurt: true);
        int aliveBefore = EnemyAliveCount;
        int scoreBefore = arrStageScorePlay[15];
        long ownBefore = g.OwnBytes, physicsBefore = g.PhysicsBytes;
        g.Fire(400, unhurt: true);
        long own = g.OwnBytes - ownBefore, physics = g.PhysicsBytes - physicsBefore;

        Assert.False(g.Main.m_scrPlayer.m_StatusInfo.IsDeathFlag);
        // The measured frames hold kills too: the score and its text change.
        Assert.True(arrStageScorePlay[15] > scoreBefore, "nothing was killed in the measured frames");
        Assert.True(GamePlayFlag);
        Assert.Contains(g.Enemies, e => e.m_StatusInfo.IsExcWalk || e.m_StatusInfo.IsExcAttack || e.m_StatusInfo.IsExcJump);
        Assert.True(aliveBefore < 45, "nothing was killed in the warm-up");
        Assert.Equal(0, own);
        // The physics library grows its buffers now and then to a new high-water mark (112 B once in this run);
        // a few bytes every frame, as rebuilt shapes or grown contact lists would make, go over this.
        Assert.True(physics <= 1024, $"the physics step allocated {physics} B in 400 frames");
    }
}

/// <summary>A player who aims: the pointer on the nearest standing enemy's head, fire held, reload when empty.</summary>
public class AimedStageTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-aimed-").FullName;

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
        GameStatics.ResetAll();
    }

    [Fact]
    public void Stage_1_played_with_aimed_fire_clears_on_its_fifteenth_kill_with_every_enemy_retired()
    {
        var s = new Ravelhold.Game.Tests.Flow.PlayedScene(_dir);
        s.StartPlaying();
        var enemies = s.Main.m_lstEnemy_A.Select(o => o.GetChild(0).GetComponent<scrEnemy>()!).ToArray();
        s.Press("space");
        var counts = new List<int> { EnemyAliveCount };

        for (int frame = 0; frame < 20000 && EnemyAliveCount > 0 && !s.Player.m_StatusInfo.IsDeathFlag; frame++)
        {
            scrEnemy? target = null;
            foreach (var e in enemies)
            {
                if (e.m_StatusInfo.IsTempDeathFlag || e.m_StatusInfo.IsDeathFlag) continue;
                float x = e.Transform.Position.X;
                if (x > 9f) continue;
                if (target == null || x < target.Transform.Position.X) target = e;
            }
            if (target != null) s.Pointer = s.ScreenOf(target.m_scrBody_A4.Transform.GetChild(0).Position);
            var info = s.Player.m_PlayerInfo;
            if (info.Bullet_A_Count >= info.Bullet_A_CountMax && frame % 20 == 0) { s.Press("r"); s.Tick(); s.Release("r"); }
            s.Tick();
            if (EnemyAliveCount != counts[^1]) counts.Add(EnemyAliveCount);
        }

        Assert.False(s.Player.m_StatusInfo.IsDeathFlag, "the player died");
        // One kill at a time, down to none.
        Assert.Equal(Enumerable.Range(0, 16).Reverse(), counts);
        Assert.All(enemies, e => Assert.True(e.m_StatusInfo.IsDeathFlag));
        s.Tick(2);
        Assert.Equal("cleared", RavelholdGame.ScreenOf(s.Main));
        Assert.True(s.Main.m_CanvasMain.SceneObject.GetChild(4).ActiveSelf);
        Assert.Equal(15 * ScoreMin, arrStageScoreMin[0]);
        Assert.InRange(arrStageScorePlay[0], 15 * ScoreMin, arrStageScoreMax[0]);

        // Next: stage 2 comes in with a fresh five, the cleared stage's enemies gone.
        s.Click("btnNext");
        for (int i = 0; i < 300 && !(GamePlayFlag && StageLevel == 2); i++) s.Tick();
        Assert.Equal(2, StageLevel);
        Assert.True(GamePlayFlag);
        Assert.Equal(15, EnemyAliveCount);
        var next = s.Main.m_lstEnemy_A.Select(o => o.GetChild(0).GetComponent<scrEnemy>()!).ToArray();
        Assert.Equal(5, next.Length);
        Assert.All(next, e => Assert.False(e.m_StatusInfo.IsDeathFlag));
        Assert.All(enemies, e => Assert.True(e.SceneObject.IsDestroyed));
    }
}
