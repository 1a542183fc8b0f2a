using System.Text;
using System.Text.Json;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.UI;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Flow;

/// <summary>The slot machine as the player plays it, in the whole game: its drums, its buttons, its reveal and its end.</summary>
public sealed class SlotReelsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-reels-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>The game on stage 1, the player fallen, the video watched to its reward: the slot screen is up.</summary>
    private TestGame SlotScreen(string? weaponData = null)
    {
        var game = new TestGame(dataDirectory: _dir, weaponData: weaponData);
        game.StartPlaying();
        game.Player.m_StatusInfo.IsDeathFlag = true;
        // The button shows its state from the frame after it appears.
        game.Tick(2);
        game.Click("btnReWard");
        game.Tick();
        Assert.NotNull(game.Scene.Ads.ShowingAd);
        game.Ad("reward");
        game.Tick();
        Assert.Equal("slot", RavelholdGame.ScreenOf(game.Main));
        return game;
    }

    private static SlotReels Reels(TestGame game) => game.Main.m_SlotReels!;

    /// <summary>Runs on until <paramref name="stage"/> is in play: through what is left of the slot machine, then the curtain.</summary>
    internal static void AwaitStage(TestGame game, int stage)
    {
        for (int i = 0; i < 1500 && !(GamePlayFlag && StageLevel == stage && !CurtainOpenFlag && !CurtainCloseFlag); i++) game.Tick();
        Assert.True(GamePlayFlag && StageLevel == stage, $"stage {stage} did not come into play");
    }

    private static List<string> SoundsSince(TestGame game, int totalBefore)
    {
        var audio = game.Scene.Audio;
        int n = Math.Min(audio.TotalPlays - totalBefore, audio.RecentPlayCount);
        var list = new List<string>();
        for (int i = audio.RecentPlayCount - n; i < audio.RecentPlayCount; i++) list.Add(audio.GetRecentPlay(i).ClipName);
        return list;
    }

    [Fact]
    public void Start_spins_the_drums_and_stop_lands_them_left_to_right_on_the_award_before_the_board_brings_it_in()
    {
        var game = SlotScreen();
        var reels = Reels(game);
        var main = game.Main;
        int award = 1;   // gun C, the first not owned
        Assert.Equal(award, reels.Result);
        Assert.Equal("ready", reels.StateName);
        float[] still = [reels.PositionOf(0), reels.PositionOf(1), reels.PositionOf(2)];
        game.Tick(60);
        Assert.Equal(still, new[] { reels.PositionOf(0), reels.PositionOf(1), reels.PositionOf(2) });
        Assert.All(new[] { 0, 1, 2 }, r => Assert.NotEqual(award, reels.PictureOnLine(r)));
        int sounds = game.Scene.Audio.TotalPlays;

        game.Click("btnSlotStart");
        game.Tick();
        Assert.Equal("spinning", reels.StateName);
        Assert.False(main.m_SlotStartButton.Interactable);
        // STOP takes no press until the drums have been seen to spin.
        game.Click("btnSlotStop");
        game.Tick(10);
        Assert.Equal("spinning", reels.StateName);
        Assert.False(main.m_SlotStopButton.Interactable);
        game.Tick(SlotReels.StopEnabledAfter);
        Assert.True(main.m_SlotStopButton.Interactable);
        Assert.All(new[] { 0, 1, 2 }, r => Assert.NotEqual(still[r], reels.PositionOf(r)));

        game.Click("btnSlotStop");
        // A drum has landed at the first frame from which it no longer moves.
        var landed = new int[3];
        float[] last = [float.NaN, float.NaN, float.NaN];
        int boardMovedAt = -1;
        for (int frame = 1; frame <= 400 && boardMovedAt < 0; frame++)
        {
            game.Tick();
            if (main.m_scrItemGetBoard_UiSlot.m_acItemGetBoard.CurrentStateName() == "Move") boardMovedAt = frame;
            for (int r = 0; r < 3; r++)
            {
                float p = reels.PositionOf(r);
                if (p != last[r]) landed[r] = frame;
                last[r] = p;
            }
        }
        Assert.Equal("stopped", reels.StateName);
        Assert.True(boardMovedAt > 0, "the board did not bring the award in");
        Assert.All(new[] { 0, 1, 2 }, r => Assert.Equal(award, reels.PictureOnLine(r)));
        Assert.All(new[] { 0, 1, 2 }, r => Assert.Equal(MathF.Round(reels.PositionOf(r)), reels.PositionOf(r)));
        Assert.True(landed[0] < landed[1] && landed[1] < landed[2] && landed[2] <= boardMovedAt, $"the drums landed at {string.Join(", ", landed)}, the board moved at {boardMovedAt}");
        Assert.False(main.m_SlotStopButton.Interactable);

        game.Tick(30);
        Assert.Equal(["SlotButtonPush", "SlotButtonPush", "SlotItemSelect", "SlotItemSelect", "SlotItemSelect", "SlotItemGet"],
            SoundsSince(game, sounds));
        Assert.Equal(SlotReels.Captions[award].Caption, reels.m_Caption.Text);
    }

    /// <summary>Nobody touches the machine: it starts, stops and shows the award by itself, and the stage comes back.</summary>
    [Fact]
    public void A_player_who_presses_nothing_still_gets_the_award_and_the_lost_stage_back()
    {
        var game = SlotScreen();
        var reels = Reels(game);
        game.Tick(SlotReels.AutoStartFrames - 1);
        Assert.Equal("ready", reels.StateName);
        game.Tick(2);
        Assert.Equal("spinning", reels.StateName);
        game.Tick(SlotReels.AutoStopFrames + 1);
        Assert.False(game.Main.m_SlotStopButton.Interactable);
        for (int i = 0; i < 400 && reels.StateName != "stopped"; i++) game.Tick();
        Assert.Equal("stopped", reels.StateName);
        Assert.Equal(1, reels.PictureOnLine(0));

        AwaitStage(game, 1);
        Assert.Equal("playing", RavelholdGame.ScreenOf(game.Main));
        Assert.Equal(0, arrWeaponIconStatus[2]);
    }

    /// <summary>Enter presses the lit button: START at first, STOP once it can be pressed.</summary>
    [Fact]
    public void The_keys_play_the_machine_with_the_focus_on_the_button_that_can_be_pressed()
    {
        var game = SlotScreen();
        var reels = Reels(game);
        var ui = game.Scene.UI;
        game.Tick();
        Assert.Same(game.Main.m_SlotStartButton, ui.Focused);
        game.Press("enter");
        game.Tick();
        game.Release("enter");
        game.Tick();
        Assert.Equal("spinning", reels.StateName);
        game.Tick(SlotReels.StopEnabledAfter);
        Assert.Same(game.Main.m_SlotStopButton, ui.Focused);
        game.Press("enter");
        game.Tick();
        game.Release("enter");
        for (int i = 0; i < 300 && reels.StateName != "stopped"; i++) game.Tick();
        Assert.Equal("stopped", reels.StateName);
    }

    /// <summary>The slot screen's canvas stays active from start-up, as the title needs it: unseen and unpressable there.</summary>
    [Fact]
    public void On_the_title_the_slot_screen_is_neither_seen_nor_pressed()
    {
        var game = new TestGame().OneFrameIn();
        Assert.True(game.Main.m_CanvasSlot.SceneObject.ActiveSelf);
        var drawn = new List<UiGraphic>();
        game.Scene.UI.CollectGraphics(drawn);
        Assert.DoesNotContain(drawn, g => g.Canvas == game.Main.m_CanvasSlot);
        Assert.False(game.Main.m_SlotStartButton.CanPress);
        Assert.NotEqual(game.Main.m_SlotStartButton, game.Scene.UI.Focused);
    }

    [Fact]
    public void The_snapshot_tells_the_slot_machines_state_and_award_and_null_without_it()
    {
        var game = SlotScreen(weaponData: "1,0,0,0,0\n");
        string Slot()
        {
            using var stream = new MemoryStream();
            using (var json = new Utf8JsonWriter(stream)) game.Session.WriteState(json);
            using var doc = JsonDocument.Parse(stream.ToArray());
            var slot = doc.RootElement.GetProperty("slot");
            return slot.ValueKind == JsonValueKind.Null ? "null" : $"{slot.GetProperty("state").GetString()} {slot.GetProperty("picture").GetInt32()} {slot.GetProperty("award").GetString()}";
        }
        Assert.Equal("ready 4 magazines for every gun", Slot());
        game.Click("btnSlotStart");
        game.Tick(2);
        Assert.Equal("spinning 4 magazines for every gun", Slot());
        game.Tick(SlotReels.StopEnabledAfter);
        game.Click("btnSlotStop");
        for (int i = 0; i < 300 && Reels(game).StateName != "stopped"; i++) game.Tick();
        Assert.Equal("stopped 4 magazines for every gun", Slot());
        AwaitStage(game, 1);
        Assert.Equal("null", Slot());
    }

    /// <summary>Drums turning, bulbs chasing, the board sliding: no garbage a frame.</summary>
    [Fact]
    public void The_slot_machine_allocates_nothing_per_frame()
    {
        var game = SlotScreen();
        game.Tick(20);
        game.Click("btnSlotStart");
        game.Tick(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Tick(SlotReels.StopEnabledAfter);
        long spinning = GC.GetAllocatedBytesForCurrentThread() - before;
        game.Click("btnSlotStop");
        game.Tick(1);
        before = GC.GetAllocatedBytesForCurrentThread();
        game.Tick(150);
        long stopping = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal("stopped", Reels(game).StateName);
        Assert.Equal((0L, 0L), (spinning, stopping));
    }
}

/// <summary>A whole run through the reward, from the command line's script as a player would play it.</summary>
public sealed class RewardRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-reward-run-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Fall on stage 1 with nobody at the controls, press the reward button, watch to the reward: the slot machine
    /// opens, awards gun C and saves it, nobody presses its buttons, and stage 1 is set up again with C owned. A new
    /// start of the game finds C owned.
    /// </summary>
    [Fact]
    public void Falling_watching_the_video_and_leaving_the_slot_machine_alone_brings_the_same_stage_back_with_the_new_gun_kept()
    {
        const string Script = """
            3 click btnGameStartNormal
            1700 click btnReWard
            1760 ad reward
            """;
        var run = ScriptedRun.Start(_dir, Script);
        run.TickTo(1699);
        Assert.Equal("dead", RavelholdGame.ScreenOf(run.Main));
        run.TickTo(1701);
        Assert.NotNull(run.Session.Scene.Ads.ShowingAd);
        run.TickTo(1759);
        Assert.Equal("dead", RavelholdGame.ScreenOf(run.Main));
        run.TickTo(1760);
        Assert.Equal("slot", RavelholdGame.ScreenOf(run.Main));
        Assert.Equal(Encoding.UTF8.GetBytes("1,0,0,-1,-1\n"), File.ReadAllBytes(Path.Combine(_dir, TestGame.WeaponDataFile)));

        int frames = 0;
        while (!(GamePlayFlag && !CurtainOpenFlag) && frames++ < 1200) run.Tick();
        Assert.Equal("playing", RavelholdGame.ScreenOf(run.Main));
        Assert.Equal(1, StageLevel);
        Assert.Equal(15, EnemyAliveCount);
        Assert.Equal("x2", run.IconCount(2));

        var again = new TestGame(dataDirectory: _dir).OneFrameIn();
        Assert.Equal([1, 0, 0, -1, -1], arrWeaponIconStatus);
        Assert.Equal("title", RavelholdGame.ScreenOf(again.Main));
    }

    /// <summary>After a clear the slot machine leads on to the next stage.</summary>
    [Fact]
    public void After_a_clear_the_slot_machine_leads_on_to_the_next_stage()
    {
        var game = new TestGame(dataDirectory: _dir);
        game.StartPlaying(stage: 4);
        EnemyAliveCount = 0;
        game.Tick(2);
        Assert.Equal("cleared", RavelholdGame.ScreenOf(game.Main));
        game.Click("btnReWard");
        game.Tick();
        game.Ad("reward");
        game.Tick();
        Assert.Equal("slot", RavelholdGame.ScreenOf(game.Main));
        SlotReelsTests.AwaitStage(game, 5);
        Assert.Equal(25, EnemyAliveCount);
    }
}
