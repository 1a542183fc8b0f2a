using System.Globalization;
using Ravelhold.Desktop.Rendering;
using Ravelhold.Desktop.Tests.Rendering;
using Ravelhold.Desktop.Window;
using Ravelhold.Game;
using Raylib_cs;
using Xunit.Abstractions;
using static Ravelhold.Desktop.Tests.Window.WindowRuns;
using static Raylib_cs.Raylib;

namespace Ravelhold.Desktop.Tests.Window;

/// <summary>
/// The demo player in the real window: the title's attract mode ended by a real key press, and <c>--autoplay</c> taken
/// over by a real move of the mouse (xdotool), with the demo's line drawn along the top while it plays. With
/// RAVELHOLD_SCREENSHOTS set to a directory the pictures are kept there.
/// </summary>
[Collection("Window")]
public sealed class DemoWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-demo-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // The line's cream letters; the dusk sky behind the strip is darker and bluer.
    private static bool Cream(Color c) => c.R > 150 && c.G > 135 && c.B > 115 && c.R - c.B < 70;

    /// <summary>Cream pixels along the top middle of the picture, where the demo's line is drawn above the gun icons.</summary>
    private static int LineInk(WindowHost host, string shot)
    {
        var (x, y, w, h) = InWindow(host, host.Session!.Scene.Screen.PictureRect);
        float unit = Math.Min(w / 1280f, h / 720f);
        var image = LoadImage(shot);
        try { return Count(image, (x + w / 4, y + (int)(4 * unit), w / 2, (int)(20 * unit)), Cream); }
        finally { UnloadImage(image); }
    }

    [DisplayTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void The_titles_demo_plays_after_the_idle_wait_under_its_line_and_a_real_key_brings_the_title_back(int width, int height)
    {
        // The title waits a second (60 frames), the demo plays, and after the key the title's last 40 frames run:
        // too few for the next demo to begin.
        var (host, log, shot) = Open(_dir, "attract", width, height, ["--seed", "4", "--frames", "100"]);
        host.AttractAfterSeconds = 1;
        string during = Path.Combine(_dir, "attract-playing.png");
        int demoDraws = 0;
        bool pressed = false;
        bool? endedByThePress = null;
        host.BeforeShow = () =>
        {
            if (pressed)
            {
                endedByThePress ??= host.Attract?.Active == false;
                return;
            }
            if (host.Attract?.Session is not { } demo) return;
            // Well into its stage: the curtain has opened and the demo has been fighting a while.
            if (++demoDraws < 420 || demo.Scene.Time.FrameCount < 400) return;
            SceneRenderer.SaveWindowImage(during);
            pressed = true;
            Xdotool("key", "x");
        };
        Assert.Equal(0, host.Run());
        output.WriteLine(log.ToString());
        Keep(during, $"demo-attract-{width}x{height}");

        Assert.True(pressed, "the demo never played long enough");
        Assert.True(endedByThePress, "the key did not end the demo in the next drawn frame");
        Assert.Equal(1, host.Attract!.Shown);
        Assert.False(host.Attract.Active);
        // Back on the player's own title, which then ran on to the frame count.
        Assert.Equal("title", ((RavelholdGame)host.Session!.Game).Screen);
        Assert.Equal(100, host.Session.HostFrame);
        Assert.True(host.Stats.GameFrames > 100 + 400, $"{host.Stats.GameFrames} game frames in all");
        int ink = LineInk(host, during);
        output.WriteLine($"ink of the demo's line: {ink}");
        Assert.True(ink > 150, "the demo's line is not drawn along the top");
        Assert.True(LineInk(host, shot) < ink / 4, "the demo's line stays after the demo");
    }

    [DisplayTheory]
    [InlineData(1280, 720)]
    [InlineData(1600, 600)]
    public void A_move_of_the_real_mouse_takes_the_game_over_from_the_autoplayed_run(int width, int height)
    {
        var (host, log, shot) = Open(_dir, "autoplay", width, height, ["--seed", "4", "--frames", "900", "--autoplay"]);
        string during = Path.Combine(_dir, "autoplay-playing.png");
        bool moved = false;
        bool fireHeldWhenTaken = false;
        int tookAt = 0;
        host.BeforeShow = () =>
        {
            var scene = host.Session!.Scene;
            // Well into the fight, at a moment the demo holds fire.
            if (moved || scene.Time.FrameCount < 500 || (!scene.Input.IsKeyHeld("space") && scene.Time.FrameCount < 800)) return;
            SceneRenderer.SaveWindowImage(during);
            fireHeldWhenTaken = scene.Input.IsKeyHeld("space");
            moved = true;
            tookAt = scene.Time.FrameCount;
            var at = GetWindowPosition();
            Xdotool("mousemove", $"{(int)at.X + GetScreenWidth() / 2}", $"{(int)at.Y + GetScreenHeight() / 2}");
            Xdotool("mousemove_relative", "--", "60", "40");
        };
        Assert.Equal(0, host.Run());
        output.WriteLine(log.ToString());
        Keep(during, $"demo-autoplay-{width}x{height}");

        Assert.True(moved);
        Assert.True(host.Session!.Scene.Time.FrameCount > tookAt);
        Assert.False(host.DemoPlaying, "the mouse moved and the demo kept the controls");
        // The demo held fire in its fight; taking over let go of it, and nothing holds it now.
        Assert.True(fireHeldWhenTaken, "the demo was not firing when the mouse moved (the check would prove nothing)");
        Assert.False(host.Session.Scene.Input.IsKeyHeld("space"));
        int ink = LineInk(host, during);
        output.WriteLine($"ink of the demo's line: {ink}");
        Assert.True(ink > 150, "the demo's line is not drawn along the top");
        Assert.True(LineInk(host, shot) < ink / 4, "the demo's line stays after the take-over");
    }
}
