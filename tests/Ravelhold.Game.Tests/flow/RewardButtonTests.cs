/*
 * Drives the reward button on the death panel through a whole headless game, with ad events fed in
 * by the test. Each test brings the player down, then reads the button's parts and the ad service
 * to see whether a press is taken. Between them they cover a loaded video, one still loading, one
 * that failed to load and one already showing.
 */
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.UI;

namespace Ravelhold.Game.Tests.Flow;

/// <summary>The reward button in the whole game: what it offers, and that it acts only once a video has loaded.</summary>
public class RewardButtonTests
{
    /// <summary>
    /// The parts are live components, so a test can fetch them once and read their new values after
    /// later ticks.
    /// </summary>
    private static (UiButton Button, UiImage Message, UiText State) Parts(TestGame game)
    {
        var reward = game.Main.m_CanvasMain.SceneObject.GetChild(MainCanvasChildren.RewardButton);
        var look = reward.GetComponent<RewardButtonLook>()!;
        return (reward.GetComponent<UiButton>()!, look.m_Message, look.m_State);
    }

    /// <summary>
    /// Sets the death flag directly instead of waiting for a fight to be lost, then checks that the
    /// death panel is up.
    /// </summary>
    private static TestGame Fallen(ulong seed = 1)
    {
        var game = new TestGame(seed);
        game.StartPlaying();
        game.Player.m_StatusInfo.IsDeathFlag = true;
        game.Tick(2);
        Assert.Equal("dead", RavelholdGame.ScreenOf(game.Main));
        return game;
    }

    [Fact]
    public void While_a_video_loads_the_button_is_dim_says_so_and_takes_no_press_and_once_loaded_it_is_lit_and_shows_the_video()
    {
        var game = Fallen();
        var (button, message, state) = Parts(game);
        Assert.True(button.CanPress);
        Assert.False(state.Enabled);
        Assert.Equal(Color.White, message.Color);
        Assert.Same(game.Main.m_sprWatchVideoMessage_Eng, message.Sprite);

        // A view closed early: the next video takes a second to load.
        game.Click("btnReWard");
        game.Tick();
        game.Ad("close");
        game.Tick(2);
        Assert.False(button.CanPress);
        Assert.True(state.Enabled);
        Assert.StartsWith("video loading", state.Text, StringComparison.Ordinal);
        Assert.True(message.Color.A < 1f);
        game.Click("btnReWard");
        game.Tick();
        Assert.Null(game.Scene.Ads.ShowingAd);
        // The count shows that the click was received and turned down, not lost.
        Assert.Equal(1, game.Scene.UI.IgnoredClickCount);

        // With the three frames ticked since the close, this makes 63, just past the one-second
        // load at 60 frames a second.
        game.Tick(60);
        Assert.True(button.CanPress);
        Assert.False(state.Enabled);
        game.Click("btnReWard");
        game.Tick();
        Assert.Same(game.Main.m_scrAdMob.m_RewardAd, game.Scene.Ads.ShowingAd);
    }

    [Fact]
    public void A_video_that_could_not_be_had_is_said_so_on_the_button()
    {
        var game = new TestGame();
        game.Tick(5);
        // Fails the load before play starts, so the panel opens with no video.
        game.Ad("fail");
        game.StartPlaying();
        game.Player.m_StatusInfo.IsDeathFlag = true;
        game.Tick(2);
        var (button, _, state) = Parts(game);
        Assert.False(button.CanPress);
        Assert.Equal(RewardButtonLook.NoVideoText, state.Text);
    }

    /// <summary>The video's own "frame" is the whole screen: the button under it cannot be pressed twice.</summary>
    [Fact]
    public void While_the_video_shows_the_button_takes_no_second_press()
    {
        var game = Fallen();
        game.Click("btnReWard");
        game.Tick();
        var shown = game.Scene.Ads.ShowingAd;
        game.Tick();
        Assert.False(Parts(game).Button.CanPress);
        // Calls the handler directly, past the button's own refusal: even then the showing ad must
        // stay the same object.
        game.Main.btnReWard();
        game.Tick();
        Assert.Same(shown, game.Scene.Ads.ShowingAd);
    }
}
