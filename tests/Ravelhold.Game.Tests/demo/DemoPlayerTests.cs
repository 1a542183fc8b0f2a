using System.Numerics;
using System.Text.Json;
using Ravelhold.Game.Demo;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Input;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Demo;

/// <summary>
/// The demo player in the whole game on the headless host: it starts a run itself, plays only through the mouse and
/// keys a person has, moves its pointer as a hand moves, uses its guns, takes the video and the slot machine, and
/// plays a whole run to the ending.
/// </summary>
public class DemoPlayerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-demo-tests-").FullName;

    public void Dispose()
    {
        GameStatics.ResetAll();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>A game whose only input is the demo player, made once the scene is built; every input frame it gave is looked at.</summary>
    private sealed class Watched : IInputSource
    {
        public readonly TestGame Game;
        private readonly bool _hard;
        private readonly ulong _seed;
        public DemoPlayer? Demo;

        /// <summary>Called with each input frame the demo filled, before the game takes it.</summary>
        public Action<InputFrame>? Seen;

        public Watched(string dir, ulong seed, bool hard, ulong demoSeed = 7)
        {
            _hard = hard;
            _seed = demoSeed;
            Game = new TestGame(seed: seed, dataDirectory: dir, input: this);
        }

        public scrMain Main => Game.Main;
        public string Screen => Game.Game.Screen;

        public void Sample(int frame, InputFrame into)
        {
            if (Demo == null && Game.Game.Main != null) Demo = (DemoPlayer)Game.Game.CreateDemoPlayer(_hard, _seed);
            Demo?.Sample(frame, into);
            Seen?.Invoke(into);
        }

        /// <summary>Ticks until <paramref name="done"/> holds; fails after <paramref name="limit"/> frames.</summary>
        public void Until(Func<bool> done, int limit, string what)
        {
            for (int i = 0; i < limit; i++)
            {
                if (done()) return;
                Game.Tick();
            }
            throw new Xunit.Sdk.XunitException($"{what}: not within {limit} frames");
        }
    }

    [Theory]
    [InlineData(false, 1, "NORMAL")]
    [InlineData(true, 2, "HARD")]
    public void It_presses_start_on_the_title_and_plays_the_stage(bool hard, int difficulty, string mode)
    {
        var w = new Watched(_dir, seed: 3, hard);
        w.Until(() => w.Screen == "playing", 600, "the stage comes into play");
        Assert.Equal(difficulty, GameDifficult);
        Assert.Equal(1, StageLevel);
        Assert.Equal(mode, w.Game.Snapshot().GetProperty("texts").GetProperty("mode").GetString());
        int quota = EnemyAliveCount;
        // It fights: ghouls fall to its fire within a minute of play.
        w.Until(() => EnemyAliveCount <= quota - 3, 3600, "three kills");
    }

    [Fact]
    public void It_gives_only_a_persons_input_and_its_pointer_travels_no_faster_than_a_hand()
    {
        var w = new Watched(_dir, seed: 5, hard: false);
        Vector2? last = null;
        int frames = 0, moved = 0, rewards = 0;
        string[] keys = ["space", "r", "1", "2", "3", "4", "5", "mouse_left"];
        w.Seen = f =>
        {
            frames++;
            Assert.Empty(f.Clicks);
            Assert.Empty(f.Touches);
            Assert.Null(f.Stick);
            Assert.Equal(0, f.Wheel);
            foreach (var (key, _) in f.KeyEvents) Assert.Contains(key, keys);
            foreach (string ad in f.AdCommands)
            {
                // The word for a view watched to its end, only while one shows.
                Assert.Equal("reward", ad);
                Assert.NotNull(w.Game.Scene.Ads.ShowingAd);
                rewards++;
            }
            var p = Assert.NotNull(f.Pointer);
            Assert.InRange(p.X, 0f, 1280f);
            Assert.InRange(p.Y, 0f, 720f);
            if (last is { } before)
            {
                float step = Vector2.Distance(before, p);
                Assert.True(step <= DemoPlayer.PointerSpeed + 1e-3f, $"the pointer jumped {step} px in frame {frames}");
                if (step > 0.5f) moved++;
            }
            last = p;
        };
        // Through stage 1, its clear panel, the video and the slot machine, into stage 2.
        w.Until(() => StageLevel == 2 && w.Screen == "playing", 12_000, "stage 2 in play");
        Assert.True(moved > frames / 4, $"the pointer moved in {moved} of {frames} frames");
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void A_clear_takes_the_video_to_its_end_and_works_the_slot_machine_for_the_next_gun()
    {
        var w = new Watched(_dir, seed: 5, hard: false);
        bool slotShown = false, startPressed = false;
        w.Seen = _ =>
        {
            if (w.Screen != "slot") return;
            slotShown = true;
            if (!w.Main.m_SlotStartButton.Interactable) startPressed = true;
        };
        w.Until(() => StageLevel == 2 && w.Screen == "playing", 12_000, "stage 2 in play");
        var demo = w.Demo!;
        Assert.True(slotShown && startPressed);
        Assert.Equal(1, demo.VideosWatched);
        Assert.Equal(2, demo.SlotPresses);
        // The award: the shotgun, saved and on the bar.
        Assert.True(arrWeaponIconStatus[2] >= 0, "gun C owned");
        var saved = File.ReadAllText(Path.Combine(_dir, TestGame.WeaponDataFile)).Trim().Split(',');
        Assert.Equal(["0", "-1", "-1"], saved[2..].Select(v => v == "1" ? "0" : v));
    }

    [Fact]
    public void Two_runs_with_one_seed_play_the_same_frame_for_frame()
    {
        string Trace(string sub)
        {
            string dir = Directory.CreateDirectory(Path.Combine(_dir, sub)).FullName;
            var w = new Watched(dir, seed: 11, hard: true);
            var lines = new System.Text.StringBuilder();
            for (int f = 0; f < 2500; f++)
            {
                w.Game.Tick();
                if (f % 5 != 0) continue;
                var s = w.Game.Snapshot();
                lines.Append(f).Append(' ').Append(s.GetProperty("screen").GetString()).Append(' ')
                    .Append(JsonSerializer.Serialize(s.GetProperty("player"))).Append(' ')
                    .Append(JsonSerializer.Serialize(s.GetProperty("enemies"))).Append(' ')
                    .Append(w.Demo?.Pointer.ToString() ?? "-").Append('\n');
            }
            GameStatics.ResetAll();
            return lines.ToString();
        }
        string first = Trace("a");
        string second = Trace("b");
        Assert.Contains(" playing ", first, StringComparison.Ordinal);
        Assert.Equal(first, second);
    }

    [Fact]
    public void It_reloads_and_changes_guns_as_the_fight_asks()
    {
        var w = new Watched(_dir, seed: 2, hard: false);
        var guns = new HashSet<int>();
        int reloadFrames = 0;
        w.Seen = _ =>
        {
            if (w.Screen != "playing") return;
            guns.Add(SelectedWeaponIndex);
            if (w.Main.m_scrPlayer.m_StatusInfo.IsExcReload) reloadFrames++;
        };
        w.Until(() => StageLevel == 3 && w.Screen == "playing", 20_000, "stage 3 in play");
        var fight = w.Demo!.Fight;
        Assert.True(fight.Reloads > 0 && reloadFrames > 0, $"{fight.Reloads} reloads pressed, {reloadFrames} frames of reloading");
        Assert.True(fight.GunChanges > 0, "no gun change pressed");
        // It started on the pistol, took the rifle, and the shotgun the first clear gave it.
        Assert.Superset(new HashSet<int> { 0, 1, 2 }, guns);
    }

    [Fact]
    public void It_shoots_down_thrown_weapons_and_breaks_item_boxes_for_magazines()
    {
        // Hard: ghouls throw more often there.
        var w = new Watched(_dir, seed: 2, hard: true);
        var hits = new Dictionary<Ravelhold.Game.Enemy.scrEnemyWeapon, int>();
        var spares = new int[GunSlots.Count];
        int shotDown = 0, boxes = 0;
        w.Seen = _ =>
        {
            if (w.Screen != "playing") return;
            var main = w.Main;
            foreach (var list in new[] { main.m_lstEnemy_A, main.m_lstEnemy_B, main.m_lstEnemy_C })
                foreach (var o in list)
                {
                    if (o.IsDestroyed) continue;
                    var weapon = o.GetChild(0).GetComponent<Ravelhold.Game.Enemy.scrEnemy>()!.m_scrEnemyWeapon;
                    // A bullet that meets a thrown weapon adds to its count of damage.
                    if (weapon.m_HitCount > hits.GetValueOrDefault(weapon)) shotDown++;
                    hits[weapon] = weapon.m_HitCount;
                }
            var info = main.m_scrPlayer.m_PlayerInfo;
            for (int slot = 1; slot < GunSlots.Count; slot++)
            {
                int now = scrMain.SpareMagazines(info, slot);
                // A box broken: three more magazines for its gun in the middle of play.
                if (now == spares[slot] + 3) boxes++;
                spares[slot] = now;
            }
        };
        w.Until(() => StageLevel == 9 && w.Screen == "playing", 80_000, "stage 9 in play");
        var fight = w.Demo!.Fight;
        Assert.True(fight.WeaponTargets > 0 && shotDown > 0, $"{fight.WeaponTargets} thrown weapons aimed at, {shotDown} shot down");
        Assert.True(fight.BoxTargets > 0 && boxes > 0, $"{fight.BoxTargets} boxes aimed at, {boxes} broken");
    }

    [Fact]
    public void Its_play_makes_no_garbage()
    {
        var w = new Watched(_dir, seed: 4, hard: false);
        w.Until(() => w.Screen == "playing", 600, "the stage comes into play");
        w.Game.Tick(300);
        var demo = w.Demo!;
        var runner = w.Game.Runner;
        var input = new InputFrame();
        long own = 0;
        int played = 0;
        for (int round = 0; round < 2; round++)
            for (int f = 0; f < 900 && w.Screen == "playing"; f++)
            {
                // The player kept standing, so the whole stretch is play.
                w.Main.m_scrPlayer.m_StatusInfo.MutekiIntervalCount = 0;
                input.Clear();
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                demo.Sample(w.Game.Frame, input);
                runner.BeginFrame(input);
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                runner.StepPhysics();
                long a2 = GC.GetAllocatedBytesForCurrentThread();
                runner.EndFrame();
                long a3 = GC.GetAllocatedBytesForCurrentThread();
                // The first round warms the code up; the physics library's own buffers are counted apart.
                if (round == 1)
                {
                    own += (a1 - a0) + (a3 - a2);
                    played++;
                }
            }
        Assert.True(played > 600, $"only {played} frames of play measured");
        Assert.True(demo.Fight.Reloads > 0, "the stretch measured has reloads in it");
        Assert.Equal(0, own);
    }

    [Fact]
    public void In_the_attract_mode_it_plays_one_stage_and_presses_nothing_on_its_panel()
    {
        var game = new TestGame(seed: 6, dataDirectory: _dir);
        game.Tick();
        var demo = (DemoPlayer)game.Game.CreateDemoPlayer(hard: false, seed: 1, oneStage: true);
        var into = new InputFrame();
        int frame = 0;
        void Step()
        {
            into.Clear();
            demo.Sample(++frame, into);
            game.Runner.RunFrame(into);
        }
        for (int i = 0; i < 20_000 && !demo.Finished; i++) Step();
        Assert.True(demo.Finished);
        string panel = game.Game.Screen;
        Assert.Contains(panel, new[] { "dead", "cleared" });
        for (int i = 0; i < 600; i++)
        {
            Step();
            Assert.Empty(into.KeyEvents);
        }
        Assert.Equal(panel, game.Game.Screen);
        Assert.Equal(1, StageLevel);
    }
}
