/*
 * Plays scripted key presses and clicks through the whole game without a window, then checks what
 * the title screen made of them. Each test but the last hands a script and a frame count to Run,
 * which returns the finished session. Results are read from that session's host and scene and from
 * the static stage info, which belongs to no session, so it must be read before another game is
 * started. The last test builds the scene directly and only inspects its buttons.
 */
using System.Text.Json;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Tests.Flow;

/// <summary>The title played with the keyboard, and its buttons for a first-time player.</summary>
public class TitleMenuTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees data saved by another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-title-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private GameSession Run(string script, int frames)
        => HeadlessHost.Run(new RavelholdGame(), new RunOptions
        {
            Frames = frames, Seed = 5, Script = InputScript.Parse(script), DataDirectory = _dir,
        });

    /// <summary>
    /// The first start button has the focus at the outset, so Enter or Space alone gives difficulty
    /// 1. Right or Tab moves on to difficulty 2, and Left goes back.
    /// </summary>
    [Theory]
    [InlineData("10 key enter down\n11 key enter up\n", 1)]
    [InlineData("10 key space down\n11 key space up\n", 1)]
    [InlineData("10 key right down\n11 key right up\n12 key enter down\n13 key enter up\n", 2)]
    [InlineData("10 key tab down\n11 key tab up\n12 key space down\n13 key space up\n", 2)]
    [InlineData("10 key right down\n11 key right up\n12 key left down\n13 key left up\n14 key enter down\n15 key enter up\n", 1)]
    public void The_keyboard_chooses_and_presses_a_start_button(string script, int difficulty)
    {
        var session = Run(script, 40);
        Assert.True(scrMain.m_StageInfo.CurtainCloseFlag, "a run has begun");
        Assert.Equal(difficulty, scrMain.m_StageInfo.GameDifficult);
        Assert.False(session.Scene.Services.Host.QuitRequested);
    }

    [Fact]
    public void Keys_pressed_during_the_curtain_do_not_start_a_second_run()
    {
        // A second start would set the fade back to clear; a press the curtain swallows leaves it darkening.
        var session = Run("10 key enter down\n11 key enter up\n30 key enter down\n31 key enter up\n", 45);
        var curtain = ((RavelholdGame)session.Game).Main!.m_CanvasCurtain.SceneObject.GetChild(0)
            .GetComponent<Ravelhold.Platform.UI.UiImage>()!;
        // One step for each frame from the press at 10 through 45, which makes 36 and an alpha of
        // 0.72.
        Assert.Equal(36, scrMain.m_StageInfo.CurtainIntervalCount);
        Assert.Equal(36 * 0.02f, curtain.Color.A, 3);
    }

    [Fact]
    public void Quit_on_the_title_ends_the_run_at_once()
    {
        var session = Run("5 click btnQuit\n", 300);
        Assert.True(session.Scene.Services.Host.QuitRequested);
        // Stopping at frame 5 of the 300 allowed shows that the quit request itself ended the run.
        Assert.Equal(5, session.HostFrame);
    }

    [Fact]
    public void Controls_asks_the_host_for_the_card_and_leaves_the_game_on_the_title()
    {
        var session = Run("5 key down down\n6 key down up\n7 key enter down\n8 key enter up\n", 20);
        Assert.Equal(1, session.Scene.Services.Host.ControlsHelpRequests);
        Assert.False(scrMain.m_StageInfo.CurtainCloseFlag);
        Assert.Equal("title", RavelholdGame.ScreenOf(((RavelholdGame)session.Game).Main!));
    }

    [Fact]
    public void The_host_hears_once_when_a_stage_comes_into_play()
    {
        // 200 frames outlast the curtain, so play has begun and a repeated notice would show in
        // the count.
        var session = Run("5 click btnGameStartNormal\n", 200);
        Assert.True(scrMain.m_StageInfo.GamePlayFlag);
        Assert.Equal(1, session.Scene.Services.Host.PlayStarts);
    }

    [Fact]
    public void The_death_and_clear_panels_buttons_are_keyboard_menu_buttons()
    {
        var scene = new TestGame().Scene;
        foreach (var name in new[] { "btnRetry", "btnNext", "btnReWard", "btnGameStartNormal", "btnGameStartHard", "btnControls", "btnQuit" })
        {
            var button = scene.FindObject(name)!.GetComponent<Ravelhold.Platform.UI.UiButton>()!;
            Assert.True(button.Navigable, name);
        }
    }
}
