using System.Text;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Ads;
using Ravelhold.Platform.UI;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Flow;

/// <summary>
/// The reward button, the slot machine's opening, its award and its end, on the driver's small scene (where the
/// board slides at once, there being no drums). Frames run in the real order.
/// </summary>
public sealed class SlotMachineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-slot-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string SavedFile => Path.Combine(_dir, TestGame.WeaponDataFile);

    /// <summary>A stage in play on normal, with the rewarded video loaded.</summary>
    private FlowFixture Playing()
    {
        var f = new FlowFixture(dataDirectory: _dir);
        f.StartPlaying();
        Assert.True(f.Main.m_scrAdMob.IsRewardLoaded);
        return f;
    }

    private static void Die(FlowFixture f)
    {
        f.Player.Component.m_StatusInfo.IsDeathFlag = true;
        f.Run(1);
        Assert.True(f.MainCanvasChild(5).ActiveSelf);
    }

    private static void Clear(FlowFixture f)
    {
        EnemyAliveCount = 0;
        f.Run(1);
        Assert.True(f.MainCanvasChild(5).ActiveSelf);
    }

    private static void WatchToTheReward(FlowFixture f)
    {
        f.Main.btnReWard();
        f.Run(1);
        Assert.NotNull(f.Scene.Ads.ShowingAd);
        var input = new Platform.Input.InputFrame();
        input.AdCommands.Add("reward");
        f.Runner.RunFrame(input);
    }

    private static bool SlotShown(FlowFixture f) => f.Main.m_SubCamera_Slot.Enabled;

    [Fact]
    public void The_reward_button_shows_nothing_before_the_first_video_has_loaded_and_the_video_after()
    {
        var f = new FlowFixture();
        f.Run(2);
        var ads = f.Scene.Ads;
        f.Main.btnReWard();
        f.Run(1);
        Assert.Null(ads.ShowingAd);
        Assert.False(f.Main.m_scrAdMob.m_RewardAd!.IsLoaded);

        f.Run(60);
        f.Main.btnReWard();
        f.Run(1);
        Assert.Same(f.Main.m_scrAdMob.m_RewardAd, ads.ShowingAd);
    }

    public static TheoryData<bool, bool, bool> Flags => new()
    {
        { true, false, false },
        { false, true, false },
        { true, true, true },
    };

    /// <summary>Only a video watched to its reward and closed opens the slot machine; one flag alone waits.</summary>
    [Theory]
    [MemberData(nameof(Flags))]
    public void The_slot_machine_opens_only_on_both_reward_flags(bool rewarded, bool closed, bool opens)
    {
        var f = Playing();
        Die(f);
        (IsRewardFlag, IsRewardClose) = (rewarded, closed);
        f.Run(3);
        Assert.Equal(opens, SlotShown(f));
        Assert.Equal(!opens, f.Main.m_MainCamera.Enabled);
        Assert.Equal(opens ? (false, false) : (rewarded, closed), (IsRewardFlag, IsRewardClose));
    }

    [Fact]
    public void Opening_the_slot_machine_swaps_screens_stops_play_sets_the_buttons_and_shows_the_award_on_the_board()
    {
        var f = Playing();
        Die(f);
        f.Main.m_SlotStopButton.Interactable = true;
        f.Main.m_SlotStartButton.Interactable = false;
        WatchToTheReward(f);

        var m = f.Main;
        Assert.False(m.m_CanvasMain.SceneObject.ActiveSelf);
        Assert.True(m.m_CanvasSlot.SceneObject.ActiveSelf);
        Assert.False(m.m_MainCamera.Enabled);
        Assert.True(m.m_SubCamera_Slot.Enabled);
        Assert.False(GamePlayFlag);
        Assert.True(m.m_SlotStartButton.Interactable);
        Assert.False(m.m_SlotStopButton.Interactable);
        Assert.False(IsRewardFlag || IsRewardClose);
        Assert.Same(f.SlotPictures[1], m.m_scrItemGetBoard_UiSlot.GetComponent<UiImage>()!.Sprite);
        Assert.Equal("Move", m.m_scrItemGetBoard_UiSlot.m_acItemGetBoard.CurrentStateName(0));
        Assert.Equal("slot", RavelholdGame.ScreenOf(m));
    }

    /// <summary>
    /// From A and B: C, D and E in turn, then four magazines for every gun; each award is in the file at once, and
    /// the file reads back the same in a new start-up.
    /// </summary>
    [Fact]
    public void Awards_come_in_order_C_D_E_then_magazines_for_all_and_each_is_saved_at_once()
    {
        var f = Playing();
        (string File, int Picture, int[] Options)[] expected =
        [
            ("1,0,0,-1,-1\n", 1, [1, 1, 1, 1, 1]),
            ("1,0,0,0,-1\n", 2, [1, 1, 1, 1, 1]),
            ("1,0,0,0,0\n", 3, [1, 1, 1, 1, 1]),
            ("1,0,0,0,0\n", 4, [99, 99, 99, 99, 99]),
            ("1,0,0,0,0\n", 4, [99, 99, 99, 99, 99]),
        ];
        var board = f.Main.m_scrItemGetBoard_UiSlot.GetComponent<UiImage>()!;
        foreach (var (file, picture, options) in expected)
        {
            f.Main.StartItemGetJob();
            Assert.Equal(Encoding.UTF8.GetBytes(file), File.ReadAllBytes(SavedFile));
            Assert.Same(f.SlotPictures[picture], board.Sprite);
            Assert.Equal(options, arrWeaponOpton);
        }

        var again = new FlowFixture(dataDirectory: _dir);
        again.Run(1);
        Assert.Equal([1, 0, 0, 0, 0], arrWeaponIconStatus);
    }

    /// <summary>The all-guns award gives every gun exactly four spare magazines at the next stage, and once only.</summary>
    [Fact]
    public void After_the_all_guns_award_the_next_stage_gives_each_gun_exactly_four_magazines_and_the_one_after_two_more()
    {
        TestGame.WriteWeaponData(_dir, "1,0,0,0,0\n");
        var f = Playing();
        f.Main.StartItemGetJob();
        f.Main.btnRetry();
        f.Run(101);
        // The set-up makes the player's records anew, with no spare magazines, and then applies the options.
        var info = f.Player.Component.m_PlayerInfo;
        Assert.Equal((4, 4, 4, 4), (info.Magazine_B_Count, info.Magazine_C_Count, info.Magazine_D_Count, info.Magazine_E_Count));
        Assert.Equal([1, 1, 1, 1, 1], arrWeaponOpton);

        f.Main.btnRetry();
        f.Run(101);
        // Each stage set-up rebuilds the player with none, then gives two.
        info = f.Player.Component.m_PlayerInfo;
        Assert.Equal((2, 2, 2, 2), (info.Magazine_B_Count, info.Magazine_C_Count, info.Magazine_D_Count, info.Magazine_E_Count));
    }

    public static TheoryData<string, int> Endings => new()
    {
        { "death", 3 },
        { "clear", 4 },
    };

    /// <summary>When the board has shown the award the curtain closes: on the stage lost after a death, the next after a clear.</summary>
    [Theory]
    [MemberData(nameof(Endings))]
    public void The_slot_machine_leads_to_the_same_stage_after_a_death_and_the_next_after_a_clear(string before, int stageAfter)
    {
        var f = Playing();
        StageLevel = 3;
        if (before == "death") Die(f);
        else Clear(f);
        WatchToTheReward(f);
        Assert.True(SlotShown(f));

        int boardFrames = (int)(FlowFixture.SlotBoardSeconds * 60);
        for (int i = 0; i < boardFrames + 5 && !CurtainCloseFlag; i++) f.Run(1);
        Assert.True(CurtainCloseFlag);
        Assert.True(f.Main.m_CanvasCurtain.SceneObject.ActiveSelf);
        Assert.False(f.Main.m_scrItemGetBoard_UiSlot.m_Anime_Move_End);
        Assert.Equal(stageAfter, StageLevel);

        f.Run(51);
        Assert.False(SlotShown(f));
        Assert.False(f.Main.m_CanvasSlot.SceneObject.ActiveSelf);
        Assert.True(f.Main.m_MainCamera.Enabled);
        Assert.True(f.Main.m_CanvasMain.SceneObject.ActiveSelf);
        Assert.Equal(RosterOfStage(stageAfter), EnemyAliveCount);
        f.Run(50);
        Assert.True(GamePlayFlag);
        Assert.Equal(stageAfter, StageLevel);
    }

    private static int RosterOfStage(int stage) => scrMain.RosterOf(stage)!.Value.ToDefeat;

    /// <summary>
    /// A view closed early leaves its close flag up until the stage is set up again; a later view in the same stage
    /// that earns the reward then opens the slot machine at once.
    /// </summary>
    [Fact]
    public void A_view_closed_early_opens_nothing_and_a_later_rewarded_view_opens_the_slot_machine()
    {
        var f = Playing();
        Die(f);
        f.Main.btnReWard();
        f.Run(1);
        var input = new Platform.Input.InputFrame();
        input.AdCommands.Add("close");
        f.Runner.RunFrame(input);
        f.Run(30);
        Assert.False(SlotShown(f));
        Assert.Equal((false, true), (IsRewardFlag, IsRewardClose));

        // The fresh video is a second away; the button waits for it.
        f.Main.btnReWard();
        f.Run(1);
        Assert.Null(f.Scene.Ads.ShowingAd);
        f.Run(30);
        // A network that raises the reward before the close: the slot machine opens on the reward.
        f.Main.m_scrAdMob.HandleUserEarnedReward(f.Main.m_scrAdMob.m_RewardAd, new AdRewardEventArgs("reward", 1));
        f.Run(1);
        Assert.True(SlotShown(f));
    }

    [Fact]
    public void A_video_closed_early_is_forgotten_by_the_next_stage_set_up()
    {
        var f = Playing();
        Die(f);
        IsRewardClose = true;
        f.Main.btnRetry();
        f.Run(51);
        Assert.False(IsRewardClose);
        IsRewardFlag = true;
        f.Run(60);
        Assert.False(SlotShown(f));
    }
}
