using System.Text;
using System.Text.Json;
using Ravelhold.Game.Ending;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.UI;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Ending;

/// <summary>
/// The whole game: a run begun at stage 16 (the command line's practice start), its clear, the last-clear banner
/// and fanfare, the ending, the title, and the next run, which is an ordinary one from stage 1.
/// </summary>
public class WholeRunEndingTests
{
    private static JsonElement Snapshot(TestGame game) => game.Snapshot();

    private static string Screen(TestGame game) => RavelholdGame.ScreenOf(game.Main);

    /// <summary>The frames until <paramref name="done"/> holds, at most <paramref name="within"/>; fails past that.</summary>
    private static int Until(TestGame game, Func<bool> done, int within, string what)
    {
        for (int i = 0; i < within; i++)
        {
            if (done()) return i;
            game.Tick();
        }
        throw new Xunit.Sdk.XunitException($"{what} did not happen within {within} frames");
    }

    /// <summary>A run begun at 16, cleared at once (the stage's kills all taken), its clear panel up.</summary>
    private static TestGame LastStageCleared(out int fanfares)
    {
        var game = new TestGame(seed: 3, firstStage: 16);
        game.Tick(2);
        game.Click("btnGameStartNormal");
        game.AwaitPlay(16);
        Assert.Equal("STAGE 16/16", game.Main.m_txtStageLevel.Text);
        // Two kills' worth scored, then the rest of the quota taken at once.
        arrStageScorePlay[15] = 600;
        var audio = game.Scene.Audio;
        int before = CountPlays(audio, "BGM_A");
        EnemyAliveCount = 0;
        game.Tick();
        Assert.Equal("cleared", Screen(game));
        Until(game, () => game.Main.m_CanvasMain.SceneObject.GetChild(4).ActiveSelf, SceneLayout.LastClearSlideFrames + 5, "the clear panel");
        fanfares = CountPlays(audio, "BGM_A") - before;
        return game;
    }

    private static int CountPlays(Platform.Audio.AudioSystem audio, string clip)
    {
        int n = 0;
        for (int i = 0; i < audio.RecentPlayCount; i++)
            if (audio.GetRecentPlay(i).ClipName == clip) n++;
        return n;
    }

    [Fact]
    public void A_run_begun_at_the_last_stage_plays_the_banner_and_fanfare_and_ends_on_a_low_rank_then_the_next_run_begins_at_stage_1_clean()
    {
        var game = LastStageCleared(out int fanfares);
        var main = game.Main;
        Assert.Equal(1, fanfares);
        var banner = main.m_LastClearMessage;
        Assert.Equal(ScreensBuilder.LastClearShownY, banner.Transform.LocalPosition.Y, 1);
        Assert.False(main.m_CanvasMain.SceneObject.GetChild(5).ActiveSelf);   // no reward button after the last stage

        game.Click("btnNext");
        Until(game, () => Screen(game) == "ending", 60, "the ending");
        Assert.Equal(17, StageLevel);
        var ending = main.m_scrEnding;
        Assert.Equal(ending.m_PlayerPosFrame.Transform.Position, main.m_Player.Transform.Position);
        var texts = Snapshot(game).GetProperty("texts").GetProperty("ending");
        Assert.Equal("MODE:NORMAL", texts.GetProperty("difficulty").GetString());
        Assert.Equal("SCORE:   600", texts.GetProperty("score").GetString());
        // The fifteen stages not played could give nothing: 0 ÷ 0, so the run ranks D.
        Assert.Equal("RANK:D", texts.GetProperty("rank").GetString());
        Assert.Equal("ending", Snapshot(game).GetProperty("screen").GetString());

        Until(game, () => ending.m_btnNext.Interactable, EndingBuilder.PanelSlideFrames + 5, "the next button");
        Assert.Equal(PlayerClips.EndingAction(scrEnding.RankD), main.m_acPlayer.CurrentStateName());
        game.Tick(PlayerClips.EndingE_Frames + 5);
        Assert.Equal(PlayerClips.EndingHold(scrEnding.RankD), main.m_acPlayer.CurrentStateName());

        // Back to the title: fully up, over the ending, and the keys' focus on its own buttons only.
        game.Click(EndingBuilder.NextButtonName);
        game.Tick();
        Assert.Equal("title", Screen(game));
        Assert.True(main.m_MainCamera.Enabled && !main.m_SubCamera_Ending.Enabled);
        game.Press("tab");
        game.Tick();
        game.Release("tab");
        game.Tick();
        var focused = game.Scene.UI.Focused;
        Assert.NotNull(focused);
        Assert.True(Under(focused.SceneObject, main.m_CanvasStartDisplay.SceneObject), $"the focus is on {focused.SceneObject.Name}");
        // A press anywhere the ending's button lies under the title reaches the title, not it.
        var under = ending.m_btnNext.SceneObject.GetComponent<UiGraphic>()!.ScreenRect;
        for (float fx = 0.05f; fx < 1f; fx += 0.1f)
            for (float fy = 0.1f; fy < 1f; fy += 0.2f)
                Assert.NotSame(ending.m_btnNext, game.Scene.UI.ButtonAt(under.PointAt(new System.Numerics.Vector2(fx, fy))));

        game.Click("btnGameStartHard");
        game.AwaitPlay(1);
        var state = Snapshot(game);
        Assert.Equal("playing", state.GetProperty("screen").GetString());
        Assert.Equal(1, StageLevel);
        Assert.Equal(2, GameDifficult);
        Assert.Equal(new int[16], arrStageScorePlay);
        Assert.All(arrStageScoreMax.Skip(1), m => Assert.Equal(0, m));
        Assert.Equal(15, EnemyAliveCount);
        Assert.Equal("STAGE 1/16", state.GetProperty("texts").GetProperty("stage").GetString());
        Assert.Equal("SCORE        0", state.GetProperty("texts").GetProperty("score").GetString());
        Assert.Equal(main.m_PlayerDefaultPos, main.m_Player.Transform.Position);
        Assert.Equal("Player_Default_A", main.m_acPlayer.CurrentStateName());
        Assert.Equal(0, main.m_scrPlayer.m_PlayerInfo.DamagePoint);
        Assert.False(main.m_CanvasEnding.SceneObject.ActiveSelf);
        Assert.False(main.m_CanvasStartDisplay.SceneObject.ActiveSelf);
        Assert.False(main.m_LastClearMessage.GetComponent<scrLastClearMessage>()!.m_EndFlag);
        Assert.Equal(ScreensBuilder.LastClearHiddenY, main.m_LastClearMessage.Transform.LocalPosition.Y, 1);
        for (int i = 0; i < 5; i++) Assert.True(main.m_scrPlayer.m_LifePoint.GetChild(i).GetComponent<Platform.Rendering.SpriteRenderer>()!.Enabled);
    }

    private static bool Under(Platform.Scene.SceneObject obj, Platform.Scene.SceneObject root)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.SceneObject == root) return true;
        return false;
    }

    [Theory]
    [InlineData("enter")]
    [InlineData("mouse")]
    public void The_endings_next_button_takes_the_keys_focus_and_the_mouse_once_the_panel_has_arrived(string how)
    {
        var game = LastStageCleared(out _);
        // Laid out every frame, as the window's drawing does: the keys' focus and the pointer go by where things are drawn.
        game.AfterTick = () => game.Scene.UI.UpdateLayout();
        game.Click("btnNext");
        Until(game, () => Screen(game) == "ending", 60, "the ending");
        var next = game.Main.m_scrEnding.m_btnNext;
        Until(game, () => next.Interactable, EndingBuilder.PanelSlideFrames + 5, "the next button");
        game.Tick();
        Assert.Same(next, game.Scene.UI.Focused);   // the lit ring is on it, as on the menus

        if (how == "enter")
        {
            game.Press("enter");
            game.Tick();
            game.Release("enter");
        }
        else
        {
            game.Scene.UI.UpdateLayout();
            game.Pointer = next.SceneObject.GetComponent<UiGraphic>()!.ScreenRect.Center;
            game.Tick();
            Assert.True(next.IsHovered);
            game.Press(MouseKeyboardControlsLeft);
            game.Tick();
            game.Release(MouseKeyboardControlsLeft);
        }
        game.Tick(2);
        Assert.Equal("title", Screen(game));
    }

    private const string MouseKeyboardControlsLeft = Game.Flow.MouseKeyboardControls.LeftButton;

    [Fact]
    public void The_ending_makes_no_garbage_while_it_shows()
    {
        var game = LastStageCleared(out _);
        game.Click("btnNext");
        Until(game, () => Screen(game) == "ending", 60, "the ending");
        var input = new InputFrame();
        // The slide, the rank's action and its held pose all play once before the count.
        for (int i = 0; i < 300; i++) game.Runner.RunFrame(input);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) game.Runner.RunFrame(input);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
