using System.Globalization;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Player;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.UI;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Flow;

/// <summary>
/// Presses the rules turn away while the player is busy, kept and made again in the whole game on the headless host,
/// through the real keys: a gun change while the gun fires or reloads, a reload just after the last shot.
/// </summary>
public class RememberedPressTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-presses-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A stage 1 in play with every gun owned, each B to E with its two stage-start magazines.</summary>
    private sealed class Hands
    {
        public readonly TestGame Game;

        public Hands(string dir)
        {
            Game = new TestGame(seed: 9, dataDirectory: dir, weaponData: "1,0,0,0,0\n");
            Game.StartPlaying();
        }

        public scrMain Main => Game.Main;
        public scrPlayer Player => Main.m_scrPlayer;
        public scrPlayer.clsStatusInfo Status => Player.m_StatusInfo;
        public RememberedPresses Presses => Main.Presses!;
        public int Frame => Game.Frame;

        /// <summary>A key down for a frame and up in the next, as a quick tap; the key acts in the first of them.</summary>
        public void Tap(string key)
        {
            Game.Press(key);
            Game.Tick();
            Game.Release(key);
        }

        /// <summary>Picks gun <paramref name="slot"/> with its key while nothing is running, and lets it settle.</summary>
        public void Take(int slot)
        {
            Until(() => scrMain.CanChangeGun(Status));
            Tap(Key(slot));
            Game.Tick(2);
            Assert.Equal(slot, SelectedWeaponIndex);
        }

        /// <summary>Ticks until <paramref name="condition"/> holds after a tick; the number of ticks.</summary>
        public int Until(Func<bool> condition, int limit = 600)
        {
            for (int i = 0; i < limit; i++)
            {
                if (condition()) return i;
                Game.Tick();
            }
            throw new Xunit.Sdk.XunitException($"still waiting after {limit} frames");
        }

        /// <summary>One shot: fire held for one frame.</summary>
        public void Shoot()
        {
            Until(() => Status.WeaponFireEnable && !Status.IsExcWeaponFire);
            Tap(RememberedKeys.Fire);
        }

        /// <summary>Fires the gun in hand down to its last bullet, leaving the last shot's phase running.</summary>
        public void FireLastShot()
        {
            int slot = SelectedWeaponIndex;
            var info = Player.m_PlayerInfo;
            // All but one bullet spent, as if fired.
            scrMain.ShotsFired(info, slot) = scrMain.MagazineSize(info, slot) - 1;
            Shoot();
            Assert.Equal(scrMain.MagazineSize(info, slot), scrMain.ShotsFired(info, slot));
            Assert.True(Status.IsExcWeaponFire, "the last shot's phase runs");
        }

        public UiButton GunButton(int slot)
            => Main.m_scrManageWeaponCtl.SceneObject.GetChild(slot).GetComponent<UiButton>()!;
    }

    private static class RememberedKeys
    {
        public const string Fire = "space";
        public const string Reload = "r";
    }

    private static string Key(int slot) => (slot + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Ticks through a refusal that ends when <paramref name="busy"/> stops holding: the gun in hand stays until then,
    /// and the kept change is made in the very next frame, the first whose press the rules would take.
    /// </summary>
    private static void AssertChangeMadeWhenFree(Hands h, Func<bool> busy, int from, int to)
    {
        while (busy())
        {
            Assert.Equal(from, SelectedWeaponIndex);
            h.Game.Tick();
        }
        // The frame that ended the action ran before the change could be taken: still the old gun.
        Assert.Equal(from, SelectedWeaponIndex);
        Assert.Equal(to, h.Presses.PendingGunSlot);
        h.Game.Tick();
        Assert.Equal(to, SelectedWeaponIndex);
        Assert.Equal(GunSlots.WeaponType(to), h.Player.m_PlayerInfo.UseWeaponType);
        Assert.Equal(-1, h.Presses.PendingGunSlot);
    }

    public static TheoryData<string, int> BusyGuns => new()
    {
        { "reload", 0 }, { "reload", 1 }, { "reload", 2 }, { "reload", 3 }, { "reload", 4 },
        { "shot", 0 }, { "shot", 2 }, { "shot", 3 },
    };

    [Theory]
    [MemberData(nameof(BusyGuns))]
    public void A_gun_change_pressed_during_a_reload_or_a_shot_is_made_as_the_action_ends(string action, int slot)
    {
        var h = new Hands(_dir);
        h.Take(slot);
        int other = slot == 0 ? 1 : 0;
        if (action == "reload")
        {
            h.Tap(RememberedKeys.Reload);
            Assert.True(h.Status.IsExcReload);
        }
        else
        {
            h.Shoot();
            Assert.True(h.Status.IsExcWeaponFire);
        }
        // Pressed in the next frame, at the start of the longest wait this action makes.
        int clicks = h.GunButton(other).ClickCount;
        h.Tap(Key(other));
        Assert.Equal(slot, SelectedWeaponIndex);
        Assert.Equal(clicks + 1, h.GunButton(other).ClickCount);

        AssertChangeMadeWhenFree(h, () => h.Status.IsExcReload || h.Status.IsExcWeaponFire, slot, other);
        // Made again as a press of the same button, not behind the rules' back.
        Assert.Equal(clicks + 2, h.GunButton(other).ClickCount);
    }

    [Fact]
    public void A_press_is_kept_through_the_longest_reload_and_for_less_than_two_seconds()
    {
        int longestWait = PlayerClips.ReloadEnd.Max() + 1;
        Assert.InRange(RememberedPresses.KeepFrames, longestWait, 2 * 60 - 1);
    }

    [Fact]
    public void A_gun_change_that_would_wait_past_the_keep_time_is_dropped()
    {
        // The shotgun's last shot, a reload pressed just after it, then gun B: the reload goes first (pressed first)
        // and the change would wait through the shot and the whole reload, over two seconds.
        var h = new Hands(_dir);
        h.Take(2);
        h.FireLastShot();
        h.Tap(RememberedKeys.Reload);
        int pressed = h.Frame + 1;
        h.Tap(Key(1));
        Assert.Equal((1, 2), (h.Presses.PendingGunSlot, h.Presses.PendingReloadSlot));

        h.Until(() => h.Status.IsExcReload);
        h.Until(() => !h.Status.IsExcReload);
        int free = h.Frame + 1;
        Assert.True(free - pressed > RememberedPresses.KeepFrames, $"the change could be taken {free - pressed} frames after its press");
        h.Game.Tick(120);
        Assert.Equal(2, SelectedWeaponIndex);
        Assert.Equal(-1, h.Presses.PendingGunSlot);
        // The reload it waited behind was made: one spare magazine used, the shotgun full.
        Assert.Equal((1, 0), (h.Player.m_PlayerInfo.Magazine_C_Count, h.Player.m_PlayerInfo.Bullet_C_Count));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_reload_pressed_just_after_the_last_shot_starts_as_the_shot_ends(int slot)
    {
        var h = new Hands(_dir);
        h.Take(slot);
        var info = h.Player.m_PlayerInfo;
        int spares = scrMain.SpareMagazines(info, slot);
        h.FireLastShot();
        h.Tap(RememberedKeys.Reload);
        Assert.False(h.Status.IsExcReload, "the rules refuse it while the shot runs");
        Assert.Equal(slot, h.Presses.PendingReloadSlot);

        while (h.Status.IsExcWeaponFire)
        {
            Assert.False(h.Status.IsExcReload);
            h.Game.Tick();
        }
        h.Game.Tick();
        Assert.True(h.Status.IsExcReload, "the kept reload starts in the first frame the rules take it");
        Assert.Equal(-1, h.Presses.PendingReloadSlot);
        h.Until(() => !h.Status.IsExcReload);
        Assert.Equal(0, scrMain.ShotsFired(info, slot));
        Assert.Equal(spares - 1, scrMain.SpareMagazines(info, slot));
    }

    [Theory]
    [InlineData(2, 4)]
    [InlineData(1, 0)]
    [InlineData(4, 3)]
    public void A_gun_change_then_a_reload_kept_during_the_last_shot_changes_the_gun_and_plays_on(int slot, int other)
    {
        var h = new Hands(_dir);
        h.Take(slot);
        h.FireLastShot();
        // Both refused while the shot runs: the change is kept first, then the reload for the gun in hand.
        h.Tap(Key(other));
        h.Tap(RememberedKeys.Reload);
        Assert.Equal(other, h.Presses.PendingGunSlot);
        Assert.Equal(slot, h.Presses.PendingReloadSlot);
        h.Until(() => SelectedWeaponIndex == other);
        // The reload was for the gun put away: it is dropped, and with nothing left kept play goes on.
        h.Game.Tick(120);
        Assert.Equal(other, SelectedWeaponIndex);
        Assert.Equal(-1, h.Presses.PendingReloadSlot);
        Assert.Equal(-1, h.Presses.PendingGunSlot);
    }

    public static TheoryData<string> UnkeptReloads => new() { "with bullets left, in held fire", "during a reload" };

    [Theory]
    [MemberData(nameof(UnkeptReloads))]
    public void A_reload_the_rules_refuse_with_bullets_left_or_during_a_reload_is_not_kept(string when)
    {
        var h = new Hands(_dir);
        h.Take(1);
        var info = h.Player.m_PlayerInfo;
        if (when == "during a reload")
        {
            h.Tap(RememberedKeys.Reload);
            h.Game.Tick(10);
            Assert.True(h.Status.IsExcReload);
            h.Tap(RememberedKeys.Reload);
            Assert.Equal(-1, h.Presses.PendingReloadSlot);
            h.Until(() => !h.Status.IsExcReload);
            h.Game.Tick(120);
            // One reload, one magazine: the second press did not spend another.
            Assert.Equal(1, info.Magazine_B_Count);
            Assert.False(h.Status.IsExcReload);
        }
        else
        {
            h.Game.Press(RememberedKeys.Fire);
            h.Until(() => h.Status.IsExcWeaponFire);
            h.Tap(RememberedKeys.Reload);
            Assert.Equal(-1, h.Presses.PendingReloadSlot);
            // The rules' own way: the press is lost, the fire goes on.
            h.Game.Tick(20);
            Assert.False(h.Status.IsExcReload);
            Assert.Equal(2, info.Magazine_B_Count);
            h.Game.Release(RememberedKeys.Fire);
        }
    }

    public static TheoryData<string, int> Sequences => new()
    {
        // keys pressed one after another during a reload of gun A, and the gun in hand once it is over
        { "2 3", 2 },
        { "3 2", 1 },
        { "2 1", 0 },   // the gun in hand: no change is wanted any more
        { "2 2", 1 },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void The_latest_press_during_a_reload_is_the_one_made(string keys, int gun)
    {
        var h = new Hands(_dir);
        h.Tap(RememberedKeys.Reload);
        foreach (var key in keys.Split(' '))
        {
            h.Tap(key);
            h.Game.Tick(5);
        }
        h.Until(() => !h.Status.IsExcReload);
        h.Game.Tick(3);
        Assert.Equal(gun, SelectedWeaponIndex);
        Assert.Equal(-1, h.Presses.PendingGunSlot);
    }

    [Fact]
    public void A_live_press_in_the_frame_a_kept_change_is_made_wins()
    {
        // One run finds the frame in which the kept change is made; a second, the same to that frame, presses another gun then.
        int madeAt;
        {
            var h = new Hands(_dir);
            h.Tap(RememberedKeys.Reload);
            h.Tap("2");
            h.Until(() => SelectedWeaponIndex == 1);
            madeAt = h.Frame;
        }
        GameStatics.ResetAll();
        {
            var h = new Hands(_dir);
            h.Tap(RememberedKeys.Reload);
            h.Tap("2");
            while (h.Frame < madeAt - 1) h.Game.Tick();
            Assert.Equal(0, SelectedWeaponIndex);
            h.Game.Scene.Audio.ClearRecentPlays();
            h.Tap("4");
            Assert.Equal(3, SelectedWeaponIndex);
            // The kept press was not even heard: the one select sound is the live press's.
            var sounds = Enumerable.Range(0, h.Game.Scene.Audio.RecentPlayCount).Select(i => h.Game.Scene.Audio.GetRecentPlay(i).ClipName);
            Assert.Equal(["WeaponSelect"], sounds.Where(n => n.StartsWith("WeaponSelect", StringComparison.Ordinal)));
            h.Game.Tick(10);
            Assert.Equal(3, SelectedWeaponIndex);
            Assert.Equal(-1, h.Presses.PendingGunSlot);
        }
    }

    [Fact]
    public void A_kept_press_ends_with_the_play_it_was_made_in()
    {
        var h = new Hands(_dir);
        h.Tap(RememberedKeys.Reload);
        h.Tap("2");
        Assert.Equal(1, h.Presses.PendingGunSlot);
        h.Main.btnRetry();
        h.Game.Tick(2);
        Assert.Equal(-1, h.Presses.PendingGunSlot);
        h.Game.AwaitPlay(1);
        h.Game.Tick(200);
        Assert.Equal(0, SelectedWeaponIndex);
    }

    [Fact]
    public void A_script_with_kept_presses_plays_the_same_twice_frame_for_frame()
    {
        // Gun A fired dry (its fourteenth shot at frame 266), R pressed while that shot's phase runs, then gun B
        // pressed during the reload the kept R makes.
        var script = "5 click btnGameStartNormal\n110 key space down\n" +
            "267 key space up\n268 key r down\n269 key r up\n300 key 2 down\n301 key 2 up\n";
        string Trace(string name)
        {
            string path = Path.Combine(_dir, name);
            HeadlessHost.Run(new RavelholdGame(), new RunOptions
            {
                Frames = 520, Seed = 3, Script = InputScript.Parse(script), TracePath = path, DataDirectory = _dir,
            });
            return File.ReadAllText(path);
        }
        string first = Trace("a.jsonl"), second = Trace("b.jsonl");
        Assert.Equal(first, second);
        var frames = File.ReadLines(Path.Combine(_dir, "a.jsonl")).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.Clone()).ToList();
        System.Text.Json.JsonElement Player(int frame) => frames[frame - 1].GetProperty("player");
        // R met the last shot's phase, which refuses it; the reload came all the same, and gun B after it.
        Assert.True(Player(268).GetProperty("IsExcWeaponFire").GetBoolean());
        Assert.Equal(14, Player(268).GetProperty("Bullet_A_Count").GetInt32());
        Assert.False(Player(268).GetProperty("IsExcReload").GetBoolean());
        Assert.Contains(frames.Skip(268), f => f.GetProperty("player").GetProperty("IsExcReload").GetBoolean());
        var last = frames[^1];
        Assert.Equal(1, last.GetProperty("SelectedWeaponIndex").GetInt32());
        Assert.Equal(99998, last.GetProperty("player").GetProperty("Magazine_A_Count").GetInt32());
    }

    [Fact]
    public void Keeping_and_making_presses_again_allocates_nothing()
    {
        var h = new Hands(_dir);
        var input = new InputFrame();
        var info = h.Player.m_PlayerInfo;
        bool measuring = false;
        long own = 0;
        int kept = 0;
        // One frame with at most one key event, the same input frame each time; the physics step is counted apart.
        void Frame(string? key = null, bool down = true)
        {
            input.Clear();
            if (key != null) input.KeyEvents.Add((key, down));
            h.Status.MutekiIntervalCount = 0;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            h.Game.Runner.BeginFrame(input);
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            h.Game.Runner.StepPhysics();
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            h.Game.Runner.EndFrame();
            long a3 = GC.GetAllocatedBytesForCurrentThread();
            if (measuring) own += (a1 - a0) + (a3 - a2);
            if (h.Presses.PendingGunSlot >= 0 || h.Presses.PendingReloadSlot >= 0) kept++;
        }
        void Tap(string key)
        {
            Frame(key);
            Frame(key, down: false);
        }
        void Run(int frames, Func<bool> until)
        {
            for (int i = 0; i < frames && !until(); i++) Frame();
            Assert.True(until(), "the kept press was not made");
        }
        void Cycle()
        {
            // A gun change kept through a reload of A.
            Tap(RememberedKeys.Reload);
            Tap(Key(1));
            Run(300, () => SelectedWeaponIndex == 1);
            // A reload kept through gun B's last shot, and the change back kept through that reload.
            scrMain.ShotsFired(info, 1) = scrMain.MagazineSize(info, 1) - 1;
            scrMain.SpareMagazines(info, 1) = 2;
            Run(60, () => h.Status.WeaponFireEnable && !h.Status.IsExcWeaponFire);
            Tap(RememberedKeys.Fire);
            Tap(RememberedKeys.Reload);
            Run(60, () => h.Status.IsExcReload);
            Tap(Key(0));
            Run(300, () => SelectedWeaponIndex == 0 && !h.Status.IsExcReload);
            Frame();
        }

        Cycle();
        measuring = true;
        kept = 0;
        Cycle();
        Assert.True(kept > 30, $"presses were kept for only {kept} frames");
        Assert.Equal(0, own);
    }
}
