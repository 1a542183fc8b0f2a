using System.Numerics;
using Ravelhold.Game.Ending;
using Ravelhold.Game.Tests.Flow;
using Ravelhold.Platform.Animation;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Ending;

public class RankTests
{
    /// <summary>Sixteen stages, each played to <paramref name="play"/> of a possible <paramref name="max"/>.</summary>
    private static (int[] Play, int[] Max) Every(int play, int max) => (Enumerable.Repeat(play, 16).ToArray(), Enumerable.Repeat(max, 16).ToArray());

    public static TheoryData<string, int[], int[], string> Runs()
    {
        var data = new TheoryData<string, int[], int[], string>();
        void Add(string name, (int[] Play, int[] Max) run, string rank) => data.Add(name, run.Play, run.Max, rank);
        Add("every stage at its maximum", Every(4500, 4500), "S");
        Add("every stage at 80 %", Every(3600, 4500), "S");
        // 0.7f sixteen times over, summed in single precision and averaged, falls just short of 0.7f.
        Add("every stage at 70 %", Every(3150, 4500), "B");
        // Summed in single precision 60 % reaches 0.6f exactly; in double precision it would fall short and rank C.
        Add("every stage at 60 %", Every(2700, 4500), "B");
        Add("every stage at 50 %", Every(2250, 4500), "C");
        Add("every stage at 49 %", Every(49, 100), "D");
        Add("no kills", Every(0, 4500), "D");
        var halves = Every(4500, 4500);
        for (int i = 0; i < 16; i += 2) halves.Play[i] = 2250;
        Add("half the stages at their maximum, half at 50 %", halves, "A");
        // A stage nobody could score in is 0 ÷ 0: not a number, which reaches no rank but D, however good the rest.
        var empty = Every(4500, 4500);
        empty.Play[7] = empty.Max[7] = 0;
        Add("a stage whose maximum is 0", empty, "D");
        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_rank_is_the_single_precision_average_of_each_stages_share(string run, int[] play, int[] max, string rank)
    {
        _ = run;
        float ratio = scrEnding.ScoreRatio(play, max);
        Assert.Equal(rank, scrEnding.RankLetters[scrEnding.RankOf(ratio)]);
    }

    [Fact]
    public void Ranks_change_exactly_at_their_single_precision_thresholds()
    {
        Assert.Equal([0, 1, 1, 2, 2, 3, 3, 4], new[] { 0.8f, 0.79999995f, 0.7f, 0.6999999f, 0.6f, 0.59999996f, 0.5f, 0.49999997f }.Select(scrEnding.RankOf));
        Assert.Equal(4, scrEnding.RankOf(float.NaN));
    }

    [Theory]
    [InlineData(12345, "SCORE: 12345")]
    [InlineData(0, "SCORE:     0")]
    [InlineData(999999, "SCORE:999999")]
    [InlineData(1234567, "SCORE:1234567")]
    public void The_score_is_right_aligned_in_six_characters_and_a_longer_total_written_in_full(int total, string shown)
    {
        Assert.Equal(shown, scrEnding.ScoreText(total));
    }
}

/// <summary>The ending in the small flow scene: what the frame loop hands over, the panel's slide, the button, the way back.</summary>
public class EndingFlowTests
{
    /// <summary>A run on stage 16 cleared and its next button pressed: the curtain runs to the frame before the hand-over.</summary>
    private static FlowFixture ToTheLastCurtain(int difficulty = 1)
    {
        var f = new FlowFixture();
        f.Run(2);
        f.Run(101, difficulty == 2 ? "btnGameStartHard" : "btnGameStartNormal");
        StageLevel = 16;
        EnemyAliveCount = 0;
        f.Run((int)(FlowFixture.LastClearSlideSeconds * 60) + 3);
        Assert.True(f.MainCanvasChild(4).ActiveSelf);
        f.Run(1, "btnNext");
        f.Run(49);
        return f;
    }

    [Fact]
    public void After_the_last_stage_the_curtain_hands_over_to_the_ending_instead_of_setting_up_a_stage_17()
    {
        var f = ToTheLastCurtain();
        var main = f.Main;
        // The aim was left turned; the ending's pose wants it at rest.
        main.m_LookAtFrame.Transform.LocalEulerAngles = new Vector3(0f, 0f, 23f);
        main.m_PlayerRotationFrame_A.Transform.LocalEulerAngles = new Vector3(0f, 0f, 17f);
        main.m_PlayerRotationFrame_D.Transform.LocalEulerAngles = new Vector3(0f, 0f, 200f);
        int alive = EnemyAliveCount, enemies = main.m_lstEnemy_A.Count;
        Assert.Equal(17, StageLevel);
        Assert.Equal(50, CurtainIntervalCount);

        f.Run(1);   // the 51st frame

        Assert.False(CurtainCloseFlag);
        Assert.False(CurtainOpenFlag);
        Assert.Equal(0, CurtainIntervalCount);
        Assert.False(GamePlayFlag);
        Assert.False(main.m_CanvasMain.SceneObject.ActiveSelf);
        Assert.True(main.m_CanvasEnding.SceneObject.ActiveSelf);
        Assert.False(main.m_CanvasCurtain.SceneObject.ActiveSelf);
        Assert.False(main.m_MainCamera.Enabled);
        Assert.True(main.m_SubCamera_Ending.Enabled);
        Assert.Equal("ending", RavelholdGame.ScreenOf(main));
        Assert.Equal(0f, PlayedScene.Signed(main.m_LookAtFrame.Transform.LocalEulerAngles.Z), 3);
        Assert.Equal(0f, PlayedScene.Signed(main.m_PlayerRotationFrame_A.Transform.LocalEulerAngles.Z), 3);
        Assert.Equal(180f, MathF.Abs(PlayedScene.Signed(main.m_PlayerRotationFrame_D.Transform.LocalEulerAngles.Z)), 3);
        // No stage set-up: the last stage's enemies and counts stay as they were, and the message is not asked for.
        Assert.Equal((alive, enemies), (EnemyAliveCount, main.m_lstEnemy_A.Count));
        Assert.False(f.LastClear.m_InitFlag);
        Assert.Equal(17, StageLevel);

        // The ending was started: the player on its marker in its stance, the panel waiting to slide.
        Assert.Equal(FlowFixture.EndingMarkAt, main.m_Player.Transform.Position);
        Assert.Equal(scrEnding.PlayerDefaultState, f.Player.Animator.CurrentStateName());
        Assert.False(f.Ending.m_btnNext.Interactable);

        // It stays there: the curtain does not run again.
        f.Run(120);
        Assert.Equal("ending", RavelholdGame.ScreenOf(main));
        Assert.False(CurtainCloseFlag || CurtainOpenFlag);
        Assert.Equal(17, StageLevel);
    }

    [Theory]
    [InlineData(1, "MODE:NORMAL")]
    [InlineData(2, "MODE:HARD")]
    public void The_ending_shows_the_mode_the_total_of_every_stage_and_the_rank(int difficulty, string mode)
    {
        var f = ToTheLastCurtain(difficulty);
        for (int i = 0; i < 16; i++)
        {
            arrStageScoreMax[i] = 1000;
            arrStageScorePlay[i] = i < 8 ? 1000 : 600;   // 80 % on average
        }
        f.Run(1);
        Assert.Equal(mode, f.Ending.m_txtDifficult.Text);
        Assert.Equal("SCORE: 12800", f.Ending.m_txtScore.Text);
        Assert.Equal("RANK:S", f.Ending.m_txtRank.Text);
        Assert.Equal(scrEnding.RankS, f.Ending.m_RankType);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_difficulty_other_than_1_or_2_leaves_the_mode_as_it_was(int difficulty)
    {
        var f = new FlowFixture();
        f.Run(1);
        f.Ending.m_txtDifficult.Text = "MODE:HARD";
        GameDifficult = difficulty;
        f.Ending.StartEnding();
        Assert.Equal("MODE:HARD", f.Ending.m_txtDifficult.Text);
        Assert.Equal("SCORE:     0", f.Ending.m_txtScore.Text);
        // Sixteen stages with nothing possible: 0 ÷ 0 each, so rank D.
        Assert.Equal("RANK:D", f.Ending.m_txtRank.Text);
    }

    [Theory]
    [InlineData(1000, 0)]
    [InlineData(750, 1)]
    [InlineData(650, 2)]
    [InlineData(550, 3)]
    [InlineData(100, 4)]
    public void The_next_button_waits_for_the_panel_and_a_frame_then_the_player_acts_out_the_rank(int perStage, int rank)
    {
        var f = ToTheLastCurtain();
        for (int i = 0; i < 16; i++) (arrStageScoreMax[i], arrStageScorePlay[i]) = (1000, perStage);
        var ending = f.Ending;
        var panel = ending.GetComponent<Animator>()!;
        f.Run(1);
        Assert.Equal(scrEnding.DefaultState, panel.CurrentStateName());
        Assert.True(ending.m_InitFlag);

        f.Run(1);   // the ending's own frame hook starts the slide
        Assert.Equal(scrEnding.MoveState, panel.CurrentStateName());
        int arrived = 0;
        for (int frame = 1; frame <= FlowFixture.EndingSlideFrames + 5 && arrived == 0; frame++)
        {
            // Pressed every frame, as an impatient player would: nothing happens until it is interactable.
            f.Run(1, "btnEndingNext");
            Assert.False(f.Main.m_CanvasStartDisplay.SceneObject.ActiveSelf, $"the next button worked {frame} frames into the slide");
            if (ending.m_EndFlag) arrived = frame;
        }
        Assert.InRange(arrived, FlowFixture.EndingSlideFrames - 1, FlowFixture.EndingSlideFrames + 1);
        Assert.False(ending.m_btnNext.Interactable);
        Assert.Equal(scrEnding.PlayerDefaultState, f.Player.Animator.CurrentStateName());

        // The frame after the mark: the button comes on (too late for this frame's press) and the action plays.
        f.Run(1, "btnEndingNext");
        Assert.True(ending.m_btnNext.Interactable);
        Assert.False(ending.m_EndFlag);
        Assert.False(f.Main.m_CanvasStartDisplay.SceneObject.ActiveSelf);
        Assert.Equal(scrEnding.ActionStates[rank], f.Player.Animator.CurrentStateName());

        f.Run(1, "btnEndingNext");
        Assert.True(f.Main.m_CanvasStartDisplay.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Next_shows_the_start_page_over_the_ending_with_the_main_camera_and_a_new_run_begins_at_stage_1()
    {
        var f = ToTheLastCurtain();
        f.Run(FlowFixture.EndingSlideFrames + 5);
        f.Run(1, "btnEndingNext");
        var main = f.Main;
        Assert.True(main.m_CanvasStartDisplay.SceneObject.ActiveSelf);
        Assert.True(main.m_MainCamera.Enabled);
        Assert.False(main.m_SubCamera_Ending.Enabled);
        // The ending is not hidden: the start page is shown over it, and the screen is the title's.
        Assert.True(main.m_CanvasEnding.SceneObject.ActiveSelf);
        Assert.Equal("title", RavelholdGame.ScreenOf(main));

        arrStageScorePlay[15] = 4000;
        f.Run(101, "btnGameStartNormal");
        Assert.True(GamePlayFlag);
        Assert.Equal(1, StageLevel);
        Assert.Equal(new int[16], arrStageScorePlay);
        Assert.False(main.m_CanvasEnding.SceneObject.ActiveSelf);
        Assert.False(main.m_CanvasStartDisplay.SceneObject.ActiveSelf);
        Assert.Equal(main.m_PlayerDefaultPos, main.m_Player.Transform.Position);
        Assert.Equal("playing", RavelholdGame.ScreenOf(main));
        Assert.Equal("STAGE 1/16", main.m_txtStageLevel.Text);
    }

    [Fact]
    public void Each_start_of_the_ending_runs_its_sequence_afresh()
    {
        var f = new FlowFixture();
        f.Run(2);
        var ending = f.Ending;
        f.Main.m_CanvasEnding.SceneObject.SetActive(true);
        ending.StartEnding();
        f.Run(FlowFixture.EndingSlideFrames + 5);
        Assert.True(ending.m_btnNext.Interactable);

        ending.StartEnding();
        Assert.False(ending.m_btnNext.Interactable);
        Assert.True(ending.m_InitFlag);
        Assert.Equal(scrEnding.DefaultState, ending.GetComponent<Animator>()!.CurrentStateName());
        Assert.Equal(scrEnding.PlayerDefaultState, f.Player.Animator.CurrentStateName());
        f.Run(FlowFixture.EndingSlideFrames + 5);
        Assert.True(ending.m_btnNext.Interactable);
    }
}
