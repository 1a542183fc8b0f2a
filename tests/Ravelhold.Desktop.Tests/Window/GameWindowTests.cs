/*
 * Plays the game in a live raylib window and checks its screenshots, its response to input and the
 * settings it saves. Scripted tests go through Run, which parses the arguments, lets setUp hook
 * the host and blocks until the window closes. Tests that type and click go through RunWithPerson:
 * the steps run on a second thread and wait on conditions, while a per-frame hook on the window's
 * thread publishes what they wait for. Settings pass from one run to the next through the data
 * directory, which belongs to a single test. Stage state under scrMain is reached statically, so
 * tests also read it after the run.
 */
using System.Numerics;
using Ravelhold.Desktop.Settings;
using Ravelhold.Desktop.Tests.Rendering;
using Ravelhold.Desktop.Window;
using Ravelhold.Game;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Services;
using Raylib_cs;
using Xunit.Abstractions;
using static Ravelhold.Desktop.Tests.Window.WindowRuns;
using static Raylib_cs.Raylib;

namespace Ravelhold.Desktop.Tests.Window;

/// <summary>
/// The real game in a real window of every shape, clicked and typed at as a person would (xdotool sends real X
/// events to the window), with the settings it remembers between runs.
/// </summary>
[Collection("Window")]
public sealed class GameWindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xunit constructs the class anew for each test case, so a test starts with no settings file,
    /// and what one run saves is there for the next run in the same test only.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-game-window-").FullName;
    /// <summary>
    /// Initialised for its effect: the display is held during construction, before the test body
    /// can open a window.
    /// </summary>
    private readonly bool _displayHeld = HoldDisplay();

    /// <summary>
    /// Without a display this returns before Hold, so the class can still be constructed on such a
    /// machine.
    /// </summary>
    private static bool HoldDisplay()
    {
        if (!Display.Available) return false;
        Display.Hold();
        return true;
    }

    /// <summary>
    /// Runs after each test case and takes the settings, scripts, screenshots and traces with it,
    /// so nothing may still be using the directory when the test body returns.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The cast selects the overload below. Without it the string array would match this params
    /// overload better and the method would call itself without end.
    /// </summary>
    private (WindowHost Host, int Exit, string Log) Run(Action<WindowHost>? setUp, params string[] args) => Run(setUp, (IEnumerable<string>)args);

    private (WindowHost Host, int Exit, string Log) Run(Action<WindowHost>? setUp, IEnumerable<string> args)
    {
        // The test's own directory goes in front of the caller's arguments, which keeps the run
        // off the settings of whoever runs the tests.
        var options = CommandLine.Parse(["--data-dir", _dir, .. args.ToArray()]);
        var run = DesktopEnvironment.Complete(options, () => 1);
        var log = new StringWriter();
        var host = new WindowHost(new RavelholdGame(), options, run, log);
        // A live window left on its title starts the title's demo after 30 s, which a slow machine can reach mid-test.
        host.AttractAfterSeconds = double.PositiveInfinity;
        // Called after the defaults above and before the window runs, so a hook set here sees the
        // first frame and a test may still change the host's options.
        setUp?.Invoke(host);
        // Blocks the test's thread until the window closes; this is the thread that draws, so
        // anything a test does meanwhile needs a frame hook or a second thread.
        int exit = host.Run();
        // Written before the callers assert anything, so a failing test still shows the host's
        // log.
        output.WriteLine(log.ToString());
        return (host, exit, log.ToString());
    }

    /// <summary>
    /// Saves the size the next Run opens at. The controls card is marked as seen so that it doesn't
    /// hold the game at the first stage, and a failed save is caught here rather than as a puzzling
    /// wrong size later.
    /// </summary>
    private void RememberWindow(int width, int height)
        => Assert.True(new DesktopSettings { WindowSize = (width, height), ControlsCardSeen = true }.Save(_dir, out _));

    /// <summary>
    /// Writes an input script and returns its path for --input. The random part of the name lets
    /// one test write several scripts.
    /// </summary>
    private string Script(string text)
    {
        string path = Path.Combine(_dir, $"script-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// The caller owns the returned image and must pass it to UnloadImage, since its pixels are
    /// native memory that the garbage collector doesn't free.
    /// </summary>
    private static Image LoadPng(string path)
    {
        // raylib reports a file it can't read by returning an empty image, not by throwing, hence
        // the check of the width.
        var image = LoadImage(path);
        Assert.True(image.Width > 0, $"{path} is not a readable PNG");
        return image;
    }

    /// <summary>
    /// The first and last are 16:9 and leave no bars; 800x600 and 480x720 are too tall and get bars
    /// above and below, and 1280x400 is too wide and gets them at the sides.
    /// </summary>
    public static TheoryData<int, int> Shapes => new()
    {
        { 1280, 720 }, { 800, 600 }, { 480, 720 }, { 1280, 400 }, { 320, 180 },
    };

    /// <summary>
    /// The box holds the last matching pixel, while outer's corner plus its size is one past its
    /// last pixel, so the right and bottom comparisons are strict: in an outer 1280 wide from 0,
    /// Right may be 1279 but not 1280.
    /// </summary>
    private static bool Inside((int X, int Y, int W, int H) outer, (int Left, int Top, int Right, int Bottom) box)
        => box.Left >= outer.X && box.Top >= outer.Y && box.Right < outer.X + outer.W && box.Bottom < outer.Y + outer.H;

    /// <summary>
    /// Checks sampled pixels outside the picture against the bar shade, with a tolerance of 2 per
    /// channel, and that there are such pixels when the window isn't close to 16:9.
    /// </summary>
    private static void AssertBars(Image image, (int X, int Y, int W, int H) picture, int width, int height)
    {
        // The shade's channels run from 0 to 1; adding a half before the cast rounds instead of
        // cutting off, so 0.5 becomes 128 and not 127.
        var bar = new Raylib_cs.Color((byte)(ScreensBuilder.BarShade.R * 255 + 0.5f), (byte)(ScreensBuilder.BarShade.G * 255 + 0.5f),
            (byte)(ScreensBuilder.BarShade.B * 255 + 0.5f), (byte)255);
        int outside = 0;
        // Looking at one pixel in seven each way keeps this quick: a 1280x720 image takes 183 by
        // 103 samples instead of 921,600.
        for (int y = 0; y < height; y += 7)
            for (int x = 0; x < width; x += 7)
            {
                if (x >= picture.X && x < picture.X + picture.W && y >= picture.Y && y < picture.Y + picture.H) continue;
                outside++;
                Pixels.AssertNear(bar, GetImageColor(image, x, y), 2, $"({x}, {y}) in the bars");
            }
        // Compares the shape with 16:9 in whole numbers: 1280x720 gives 0 and 800x600 gives 7200 -
        // 9600 = -2400. The slack of 16 is one pixel of height, so 1280x721 needs no bars.
        bool shapesDiffer = Math.Abs(width * 9 - height * 16) > 16;
        if (shapesDiffer) Assert.True(outside > 0, "a window of another shape has bars");
    }

    /// <summary>
    /// The settings file gives the window its size, and as no --screen is passed the game's own
    /// screen must come out at that same size.
    /// </summary>
    [DisplayTheory]
    [MemberData(nameof(Shapes))]
    public void A_stage_at_any_window_shape_shows_the_controls_and_displays_whole_and_round_inside_the_picture(int width, int height)
    {
        RememberWindow(width, height);
        var scene = AssertStage(width, height);
        Assert.Equal((width, height), (scene.Screen.Width, scene.Screen.Height));
    }

    /// <summary>
    /// No settings are saved first, so the window opens at its default size; --screen changes only
    /// the size the game believes it has, and the picture is scaled from that to the window.
    /// </summary>
    [DisplayTheory]
    [InlineData("720x1280")]
    [InlineData("2560x1080")]
    [InlineData("800x600")]
    public void A_device_screen_of_another_shape_still_fills_the_window_with_the_whole_game(string screen)
    {
        var scene = AssertStage(WindowHost.DefaultWidth, WindowHost.DefaultHeight, "--screen", screen);
        Assert.Equal(screen, $"{scene.Screen.Width}x{scene.Screen.Height}");
    }

    /// <summary>
    /// Starts a stage by script, takes a screenshot at the end of 130 frames, and compares it with
    /// where the scene says things are. The width and height must be those the window really opens
    /// at, because the mapping from screen to window is worked out from them. Returns the scene for
    /// further checks.
    /// </summary>
    private Ravelhold.Platform.Scene.GameScene AssertStage(int width, int height, params string[] args)
    {
        string shot = Path.Combine(_dir, $"stage-{Guid.NewGuid():N}.png");
        var (host, exit, _) = Run(null, ["--frames", "130", "--input", Script("2 click btnGameStartNormal\n"), "--screenshot", shot, .. args]);
        Assert.Equal(0, exit);
        var scene = host.Session!.Scene;
        // Used below to turn points on the game's screen into pixels of the screenshot; the two
        // differ whenever --screen isn't the window's size.
        var fit = Ravelhold.Desktop.Rendering.ScreenFit.ForScene(scene, width, height);
        var main = ((RavelholdGame)host.Session.Game).Main!;
        var picture = InWindow(host, scene.Screen.PictureRect);
        // The picture has whole pixel sizes, so its ratio is seldom exactly 16:9: in a 1280x400
        // window a 711x400 picture gives 1.7775. Two percent either way covers that.
        Assert.InRange(picture.W / (float)picture.H, 16f / 9f * 0.98f, 16f / 9f * 1.02f);

        var image = LoadPng(shot);
        try
        {
            Assert.Equal((width, height), (image.Width, image.Height));
            AssertBars(image, picture, width, height);

            // The fire button: its red disc is all inside the picture and as wide as it is tall. (Its middle carries
            // a cartridge; the red is around it.)
            Vector2 Window(Vector3 world)
            {
                // The camera answers in the game's screen coordinates, and the fit then carries
                // the point on to window pixels.
                var p = main.m_MainCamera.WorldToScreen(world);
                return fit.ScreenToWindow(new Vector2(p.X, p.Y));
            }
            var middle = Window(main.m_FireButton.Transform.Position);
            // A point seven tenths of the radius to the right of the centre, which lies on the red
            // rim and clear of the cartridge.
            var ring = Window(main.m_FireButton.Transform.Position + new Vector3(SceneLayout.FireButtonRadius * 0.7f, 0, 0));
            int cx = (int)middle.X, cy = (int)middle.Y;
            int rx = (int)ring.X;
            // Half the side of the square searched for red: 104 pixels when the picture is 1280
            // wide (102 + 2). The disc has to fit within it, since a part outside would be cut off
            // and spoil the measured shape.
            int reach = (int)(picture.W * 0.08f) + 2;
            // Red must be over 120 and more than twice each other channel, so (200, 90, 80) counts
            // and (200, 110, 80) doesn't.
            static bool Red(Raylib_cs.Color c) => c.R > 120 && c.R > c.G * 2 && c.R > c.B * 2;
            Assert.True(Red(GetImageColor(image, rx, cy)), $"the fire button at ({rx}, {cy}) is red");
            var disc = Bounds(image, cx - reach, cy - reach, cx + reach, cy + reach, Red);
            Assert.NotNull(disc);
            Assert.True(Inside(picture, disc.Value), $"fire button {disc} inside the picture {picture}");
            // Both ends of the box are matching pixels, so the size needs the extra one: from 100
            // to 199 is 100 pixels.
            float w = disc.Value.Right - disc.Value.Left + 1, h = disc.Value.Bottom - disc.Value.Top + 1;
            // A round disc gives about 1; the range leaves room for edge pixels that blend into
            // the surroundings, which weigh more in a small window.
            Assert.InRange(w / h, 0.85f, 1.18f);
            Assert.True(w > picture.W * 0.05f, $"the fire button is {w} px wide, not a sliver");

            // The score and stage texts are drawn, inside the picture.
            foreach (var text in new[] { main.m_txtScore, main.m_txtStageLevel })
            {
                var r = InWindow(host, text.ScreenRect);
                // Here both rectangles are given as a corner and a size, so their far edges may
                // coincide, unlike the strict test in Inside.
                Assert.True(r.X >= picture.X && r.Y >= picture.Y && r.X + r.W <= picture.X + picture.W && r.Y + r.H <= picture.Y + picture.H,
                    $"{text.SceneObject.Name} at {r} inside {picture}");
                // Looks only for pixels of a light, slightly warm colour within the text's own
                // rectangle; null means that none was found, so the text isn't visible there.
                var ink = Bounds(image, r.X, r.Y, r.X + r.W, r.Y + r.H, c => c.R > 200 && c.G > 190 && c.B > 170);
                Assert.True(ink != null, $"{text.SceneObject.Name} shows its text");
            }
        }
        finally { UnloadImage(image); }
        return scene;
    }

    /// <summary>
    /// Five frames without input leave the game on its title. The scene tells where the pieces
    /// should be, and the screenshot shows the bars and one plaque's colour.
    /// </summary>
    [DisplayTheory]
    [MemberData(nameof(Shapes))]
    public void The_title_at_any_window_shape_keeps_its_plaques_and_logo_inside_the_picture_and_its_art_unstretched(int width, int height)
    {
        RememberWindow(width, height);
        string shot = Path.Combine(_dir, $"title-{width}x{height}.png");
        var (host, exit, _) = Run(null, "--frames", "5", "--screenshot", shot);
        Assert.Equal(0, exit);
        var scene = host.Session!.Scene;
        var picture = InWindow(host, scene.Screen.PictureRect);
        var image = LoadPng(shot);
        try
        {
            AssertBars(image, picture, width, height);
            foreach (var name in new[] { "btnGameStartNormal", "btnGameStartHard", "btnControls", "btnQuit", "TitleLogo" })
            {
                var graphic = scene.FindObject(name)!.GetComponent<Ravelhold.Platform.UI.UiGraphic>()!;
                var r = InWindow(host, graphic.ScreenRect);
                // One pixel of slack on each side, because the piece and the picture are each
                // brought to whole pixels and may round differently.
                Assert.True(r.X >= picture.X - 1 && r.Y >= picture.Y - 1 && r.X + r.W <= picture.X + picture.W + 1 && r.Y + r.H <= picture.Y + picture.H + 1,
                    $"{name} at {r} inside {picture}");
            }
            // The NORMAL plaque is ember-coloured in its middle (not covered by anything).
            var normal = InWindow(host, scene.FindObject("btnGameStartNormal")!.GetComponent<Ravelhold.Platform.UI.UiGraphic>()!.ScreenRect);
            // Read an eighth of the way in from the left at half height, so a plaque 200 pixels
            // wide is sampled 25 pixels in.
            var middle = GetImageColor(image, normal.X + normal.W / 8, normal.Y + normal.H / 2);
            Assert.True(middle.R > 150 && middle.R > middle.B + 60, $"NORMAL's face ({middle.R},{middle.G},{middle.B})");
            // The backdrop covers the picture at the picture's own shape: its art is never stretched.
            var backdrop = InWindow(host, scene.FindObject("TitleBackdrop")!.GetComponent<Ravelhold.Platform.UI.UiGraphic>()!.ScreenRect);
            // No slack here: the backdrop must land on exactly the same window pixels as the
            // picture.
            Assert.Equal(picture, backdrop);
        }
        finally { UnloadImage(image); }
    }

    /// <summary>
    /// Finds the smallest box around the matching pixels. The search stops short of x1 and y1 and
    /// is clipped to the image, so callers may pass ranges that stick out; the box returned
    /// includes its last column and row. Null when nothing matches.
    /// </summary>
    private static (int Left, int Top, int Right, int Bottom)? Bounds(Image image, int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> match)
    {
        // Start values that the first match replaces, whatever its position; right still being -1
        // at the end means there was no match.
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (int y = Math.Max(0, y0); y < Math.Min(image.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(image.Width, x1); x++)
            {
                if (!match(GetImageColor(image, x, y))) continue;
                left = Math.Min(left, x); right = Math.Max(right, x);
                top = Math.Min(top, y); bottom = Math.Max(bottom, y);
            }
        return right < 0 ? null : (left, top, right, bottom);
    }

    /// <summary>
    /// The number is the difficulty the press must start: 1 for NORMAL, 2 for HARD. Right and Tab
    /// each move the focus from NORMAL to HARD. The texts are matched in the test's switch, so a
    /// new row needs a case there, or nothing is pressed.
    /// </summary>
    public static TheoryData<string, int> Presses => new()
    {
        { "click NORMAL", 1 },
        { "click HARD", 2 },
        { "tap Return", 1 },
        { "tap Right then Return", 2 },
        { "tap Tab then space", 2 },
    };

    [DisplayTheory]
    [MemberData(nameof(Presses))]
    public void A_click_or_key_tap_shorter_than_a_frame_presses_the_title_button(string press, int difficulty)
    {
        // The pointer rests away from every button when the window opens: the focus starts on the first button,
        // as for a player who has not touched the mouse.
        Xdotool("mousemove", "3", "3");
        // The input is sent from the frame hook, on the window's own thread, so a tap's press and
        // release can both arrive between two frames. The run ends at frame 60, which leaves 40
        // frames for it to take effect.
        var (host, exit, _) = Run(host => host.AfterGameFrame = scene =>
        {
            // Equality, not "at least", so the press is sent in one frame only.
            if (scene.Time.FrameCount != 20) return;
            var at = GetWindowPosition();
            Vector2 CentreOf(string name)
            {
                var r = scene.FindObject(name)!.GetComponent<Ravelhold.Platform.UI.UiGraphic>()!.ScreenRect;
                // UI rectangles measure y upwards from the bottom and the display measures it
                // downwards, so y is turned over and the window's corner added: a centre at 200 in
                // a 720 high window is 520 below its top.
                return new Vector2(at.X + r.Center.X, at.Y + scene.Screen.Height - r.Center.Y);
            }
            switch (press)
            {
                case "click NORMAL":
                case "click HARD":
                    var c = CentreOf(press.EndsWith("NORMAL", StringComparison.Ordinal) ? "btnGameStartNormal" : "btnGameStartHard");
                    Xdotool("mousemove", $"{(int)c.X}", $"{(int)c.Y}", "click", "1");
                    break;
                case "tap Return": Xdotool("key", "Return"); break;
                case "tap Right then Return": Xdotool("key", "Right", "Return"); break;
                case "tap Tab then space": Xdotool("key", "Tab", "space"); break;
            }
        }, "--frames", "60");

        Assert.Equal(0, exit);
        // Checked before the difficulty, so a press that was lost is reported as such, with the
        // focus and help requests that tell where it went.
        Assert.True(scrMain.m_StageInfo.CurtainCloseFlag,
            $"{press}: the run has begun (help asked {host.Session!.Scene.Services.Host.ControlsHelpRequests} times, focus on {host.Session.Scene.UI.Focused?.Name})");
        Assert.Equal(difficulty, scrMain.m_StageInfo.GameDifficult);
    }

    [DisplayTheory]
    [InlineData("on HARD")]
    [InlineData("where the window's first report puts HARD")]
    public void The_first_focus_is_NORMAL_under_a_pointer_resting_on_HARD_and_stays_through_full_screen_until_the_pointer_moves(string restingAt)
    {
        // A 960x540 window opens in the middle of the display, the pointer already resting on HARD, or where HARD is
        // if the window's corner were the display's: the window is made there and moved to the middle, and its first
        // report of the pointer is from before the move (what a fresh start on a large display meets).
        RememberWindow(960, 540);
        // The pointer has to be in place before the window opens, so a windowless game of the same
        // size is laid out first to learn where HARD will be.
        var title = new Ravelhold.Game.Tests.TestGame(screenWidth: 960, screenHeight: 540).OneFrameIn();
        title.Scene.UI.UpdateLayout();
        var hard = title.Scene.FindObject("btnGameStartHard")!.GetComponent<Ravelhold.Platform.UI.UiGraphic>()!.ScreenRect.Center;
        var display = DisplaySize();
        // The window's expected corner: on a 1920x1080 display a centred 960x540 window starts at
        // (480, 270). The other case takes the display's corner, (0, 0).
        int left = restingAt == "on HARD" ? (display.Width - 960) / 2 : 0, top = restingAt == "on HARD" ? (display.Height - 540) / 2 : 0;
        Xdotool("mousemove", $"{left + (int)hard.X}", $"{top + 540 - (int)hard.Y}");

        var seen = new List<string>();
        string? focus = null;
        int full = 0;
        var (host, _, failed) = RunWithPerson(person =>
        {
            // Twenty frames give a wrong pointer report time to steal the focus before it is
            // noted; the waits after each F11 allow the same.
            person.WaitUntil(h => h.Session!.Scene.Time.FrameCount >= 20);
            lock (seen) seen.Add($"at the start: {focus}");
            Xdotool("key", "F11");
            person.WaitUntil(_ => Volatile.Read(ref full) >= 20);
            lock (seen) seen.Add($"in full screen: {focus}");
            Xdotool("key", "F11");
            person.WaitUntil(_ => Volatile.Read(ref full) <= -20);
            lock (seen) seen.Add($"back in the window: {focus}");
            // A moment later the pointer really moves, onto HARD where it is in this window: the focus follows it.
            var at = GetWindowPosition();
            // Six pixels right and three down from the centre, still on HARD but not the spot
            // where the pointer may already rest, since a move to the same place is no motion at
            // all.
            Xdotool("mousemove", $"{(int)at.X + (int)hard.X + 6}", $"{(int)at.Y + 540 - (int)hard.Y + 3}");
            person.WaitUntil(_ => focus == "btnGameStartHard");
            lock (seen) seen.Add($"after a move onto HARD: {focus}");
            // A condition that acts and returns true is how the steps reach the host: it runs
            // once, on the person's thread, as soon as a session is there.
            person.WaitUntil(h => { h.Session!.Scene.Services.Host.RequestQuit(); return true; });
        }, (h, scene) =>
        {
            focus = scene.UI.Focused?.Name;
            // Frames in full screen so far (counting up), or back in the window after it (counting down).
            bool isFull = GetScreenWidth() != 960;
            // A sign and a count in one number, so a single read tells the person both: 0 before
            // F11, then 1, 2, 3 and so on in full screen, then -1, -2 and so on after leaving it.
            // The waits for 20 and -20 are therefore twenty frames in each state.
            Volatile.Write(ref full, isFull ? Math.Max(full, 0) + 1 : full > 0 ? -1 : full < 0 ? full - 1 : 0);
        });
        output.WriteLine(string.Join("\n", seen));
        // Asserted before the list, so a wait that timed out is reported itself and not as a list
        // that is too short.
        Assert.Null(failed);
        Assert.Equal(["at the start: btnGameStartNormal", "in full screen: btnGameStartNormal", "back in the window: btnGameStartNormal",
            "after a move onto HARD: btnGameStartHard"], seen);
    }

    /// <summary>
    /// Asks the X server through a connection of its own, because the tests need the size before a
    /// raylib window exists. It must only be called where there is a display.
    /// </summary>
    private static (int Width, int Height) DisplaySize()
    {
        using var display = DisplayConnection.Open(out _);
        return display!.ScreenSize!.Value;
    }

    [DisplayFact]
    public void The_windowed_size_and_place_survive_full_screen_and_quitting_from_it()
    {
        // Opened at 1000x500, the player makes it 900x420 at (60, 50), goes full screen and quits there; the next
        // start is full screen, and F11 gives back the player's 900x420 at (60, 50), not the size the run began at.
        Assert.True(new DesktopSettings { WindowSize = (1000, 500), WindowPosition = (20, 20), ControlsCardSeen = true }.Save(_dir, out _));
        var display = DisplaySize();
        (int W, int H) size = default;
        var (first, _, failed) = RunWithPerson(person =>
        {
            person.WaitUntil(h => h.Session!.Scene.Time.FrameCount >= 10);
            // xdotool's search finds the window by its exact title, and %@ applies the resize and
            // the move to what was found.
            Xdotool("search", "--name", $"^{WindowHost.Title}$", "windowsize", "%@", "900", "420", "windowmove", "%@", "60", "50");
            // The new size must have reached the game before F11; otherwise full screen could
            // begin while the old size still counts as the windowed one.
            person.WaitUntil(_ => Volatile.Read(ref size.W) == 900 && Volatile.Read(ref size.H) == 420);
            Xdotool("key", "F11");
            // Full screen is recognised by the window being as wide as the display, so the quit
            // that follows happens in that state.
            person.WaitUntil(_ => Volatile.Read(ref size.W) == display.Width);
            person.WaitUntil(h => { h.Session!.Scene.Services.Host.RequestQuit(); return true; });
        }, (h, scene) => { Volatile.Write(ref size.W, GetScreenWidth()); Volatile.Write(ref size.H, GetScreenHeight()); });
        Assert.Null(failed);
        // Read straight from the file, so this shows what was saved apart from how the next start
        // uses it.
        var kept = DesktopSettings.Load(_dir, out _);
        Assert.True(kept.FullScreen);
        Assert.Equal((900, 420), kept.WindowSize);
        Assert.Equal((60, 50), kept.WindowPosition);

        (int W, int H) back = default;
        System.Numerics.Vector2 place = default;
        bool windowed = false;
        var (second, _, failedAgain) = RunWithPerson(person =>
        {
            person.WaitUntil(_ => Volatile.Read(ref size.W) == display.Width);
            Xdotool("key", "F11");
            person.WaitUntil(_ => Volatile.Read(ref windowed));
            person.WaitUntil(h => { h.Session!.Scene.Services.Host.RequestQuit(); return true; });
        }, (h, scene) =>
        {
            Volatile.Write(ref size.W, GetScreenWidth());
            // Notes only the first windowed frame, so later changes can't hide a wrong size on
            // leaving full screen. The opening frame is left out.
            if (!windowed && GetScreenWidth() != display.Width && scene.Time.FrameCount > 1)
            {
                back = (GetScreenWidth(), GetScreenHeight());
                place = GetWindowPosition();
                // Raised last: the person quits on seeing it, and by then the size and place have
                // been noted.
                Volatile.Write(ref windowed, true);
            }
        });
        Assert.Null(failedAgain);
        Assert.Equal((900, 420), back);
        Assert.Equal((60, 50), ((int)place.X, (int)place.Y));
    }

    [DisplayFact]
    public void Mute_volume_and_the_window_size_are_remembered_for_the_next_run()
    {
        RememberWindow(800, 600);
        // The script holds the M key from frame 5 to frame 6, a single press, so mute is switched
        // once and not back again.
        var (first, exit, _) = Run(null, "--frames", "30", "--input", Script("5 key m down\n6 key m up\n"));
        Assert.Equal(0, exit);
        Assert.True(first.Session!.Scene.Audio.Muted);

        string shot = Path.Combine(_dir, "muted.png");
        var (second, _, _) = Run(null, "--frames", "5", "--screenshot", shot);
        Assert.True(second.Session!.Scene.Audio.Muted, "mute is remembered");
        // The crossed-out speaker shows in the picture's bottom-left corner (the picture fills the width at 4:3).
        var image = LoadPng(shot);
        try
        {
            // A 16:9 picture 800 wide is 450 high and starts 75 down, so its bottom is at 525. The
            // scan covers rows 455 to 516 and columns 10 to 79, where the icon is expected.
            int bottom = (600 - 450) / 2 + 450, cross = 0, bright = 0;
            for (int y = bottom - 70; y < bottom - 8; y++)
                for (int x = 10; x < 80; x++)
                {
                    var c = GetImageColor(image, x, y);
                    // The two colour tests can't both match one pixel: the cross needs green below
                    // 120, the speaker needs it above 185.
                    if (c.R > 200 && c.G < 120 && c.B < 110) cross++;
                    if (c.R > 200 && c.G > 185 && c.B > 165) bright++;
                }
            Assert.True(cross > 10 && bright > 10, $"speaker {bright} px, cross {cross} px");
        }
        finally { UnloadImage(image); }
        Assert.Equal((800, 600), (second.Session.Scene.Screen.Width, second.Session.Scene.Screen.Height));
        var kept = DesktopSettings.Load(_dir, out string? note);
        // A null note means the file was read without complaint.
        Assert.Null(note);
        Assert.Equal((800, 600), kept.WindowSize);
        Assert.True(kept.Muted);
    }

    [DisplayFact]
    public void A_damaged_settings_file_gives_a_one_line_note_and_the_default_window()
    {
        File.WriteAllText(Path.Combine(_dir, DesktopSettings.FileName), "<xml>not ours</xml>\n");
        var (host, exit, log) = Run(null, "--frames", "5");
        Assert.Equal(0, exit);
        Assert.Equal((WindowHost.DefaultWidth, WindowHost.DefaultHeight), (host.Session!.Scene.Screen.Width, host.Session.Scene.Screen.Height));
        // Assert.Single fails on none as well as on two, so the note must be there and must not be
        // repeated.
        Assert.Single(log.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("settings file", StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs <paramref name="steps"/> on another thread beside a live window: each waits for what the window should
    /// show before it types or clicks, as a person would. A wait that never ends gives up after a minute and ends the
    /// run, so a broken window fails the test instead of hanging it (no step asserts how long anything takes).
    /// </summary>
    private sealed class Person(Func<WindowHost?> host)
    {
        /// <summary>
        /// Set on the person's thread and read by the window's frame hook, hence volatile.
        /// </summary>
        public volatile bool GaveUp;

        /// <summary>The window's run is over (its window closed).</summary>
        public volatile bool RunEnded;

        /// <summary>
        /// Polls on the person's thread until the condition holds. The condition runs on that
        /// thread too, beside the window, so what it reads should be published by the frame hook
        /// with volatile writes. Throws when time runs out, which ends the remaining steps.
        /// </summary>
        public void WaitUntil(Func<WindowHost, bool> condition)
        {
            // The minute is counted afresh for each wait, not for the test as a whole.
            var deadline = DateTime.UtcNow.AddMinutes(1);
            while (DateTime.UtcNow < deadline)
            {
                // Null until the window's first frame has published the host; it stays set after
                // the window closes, so a wait for RunEnded can still be met.
                var h = host();
                if (h?.Session != null && condition(h)) return;
                Thread.Sleep(20);
            }
            // Set before the quit is asked for, so the frame hook repeats the request if game
            // frames are still running.
            GaveUp = true;
            host()?.Session?.Scene.Services.Host.RequestQuit();   // the window ends its run, paused or not
            throw new TimeoutException("the window never showed what the test waited for");
        }
    }

    /// <summary>
    /// Runs the window on the calling thread and the steps on another. eachFrame is called on the
    /// window's thread after each game frame, which makes it the place to read raylib and the
    /// scene. The result carries how often the game paused and what the steps threw; callers assert
    /// Failed themselves.
    /// </summary>
    private (WindowHost Host, int Pauses, Exception? Failed) RunWithPerson(Action<Person> steps, Action<WindowHost, Ravelhold.Platform.Scene.GameScene>? eachFrame = null)
    {
        int pauses = 0;
        WindowHost? running = null;
        // Given a function and not the host itself, because the host doesn't exist yet; each wait
        // asks again.
        var person = new Person(() => Volatile.Read(ref running));
        Exception? failed = null;
        var thread = new Thread(() =>
        {
            // An exception that escaped a thread would end the whole test process, so it is kept
            // for the test to assert on.
            try { steps(person); }
            catch (Exception e) { failed = e; }
        });
        var (host, exit, _) = Run(h =>
        {
            h.AfterGameFrame = scene =>
            {
                // The steps start at the first frame, when there is a session to wait on. The host
                // is published before the thread starts, and a thread can be started only once.
                if (scene.Time.FrameCount == 1)
                {
                    // Counts changes into the paused state only; resuming raises the event too and
                    // is ignored.
                    h.Session!.PauseChanged += paused => { if (paused) pauses++; };
                    Volatile.Write(ref running, h);
                    thread.Start();
                }
                eachFrame?.Invoke(h, scene);
                if (person.GaveUp) scene.Services.Host.RequestQuit();
            };
        });
        // Must come before Join: a step may be waiting for this flag, and Join would then last
        // until that wait gave up.
        person.RunEnded = true;
        // After this the steps are finished, so the exception read below is final.
        thread.Join();
        Assert.Equal(0, exit);
        return (host, pauses, failed);
    }

    /// <summary>A live run that starts a stage, puts any card away with a key, and quits 30 frames into play.</summary>
    private (WindowHost Host, int Pauses) PlayFirstStage()
    {
        // Stays -1 until the first frame in which the stage is in play.
        int playStartedAt = -1;
        bool quit = false;
        var (host, pauses, failed) = RunWithPerson(person =>
        {
            person.WaitUntil(h => h.Session!.Scene.Time.FrameCount >= 5);
            Xdotool("key", "Return");   // NORMAL has the focus
            // Ends in either of two ways: the card pauses the game, or, when no card comes, the
            // hook below reaches its thirtieth frame of play and raises quit.
            person.WaitUntil(h => h.Session!.Paused || Volatile.Read(ref quit));
            if (!Volatile.Read(ref quit)) Xdotool("key", "space");
        }, (h, scene) =>
        {
            if (scrMain.m_StageInfo.GamePlayFlag && playStartedAt < 0) playStartedAt = scene.Time.FrameCount;
            // The card holds back game frames, so time spent on it doesn't count: play noted at
            // frame 90 ends at frame 120 however long the card was up.
            if (playStartedAt > 0 && scene.Time.FrameCount == playStartedAt + 30)
            {
                // Raised together with the quit, so the person stops waiting for a card that isn't
                // coming.
                Volatile.Write(ref quit, true);
                scene.Services.Host.RequestQuit();
            }
        });
        Assert.Null(failed);
        Assert.True(playStartedAt > 0, "a stage came into play");
        return (host, pauses);
    }

    [DisplayFact]
    public void The_controls_card_shows_at_the_first_stage_until_dismissed_and_not_again_in_later_runs()
    {
        // ControlsCardSeen is left at its default here, so the first run must show the card.
        Assert.True(new DesktopSettings { WindowSize = (1280, 720) }.Save(_dir, out _));
        // The corner is clear of the buttons, so the pointer doesn't take the focus from NORMAL
        // before Return is pressed.
        Xdotool("mousemove", "3", "3");

        var (first, pauses) = PlayFirstStage();
        Assert.Equal(1, pauses);   // the card held the game once, and a key put it away
        Assert.True(first.Settings!.ControlsCardSeen);
        Assert.True(DesktopSettings.Load(_dir, out _).ControlsCardSeen, "remembered in the settings file");

        // The same data directory, so this run reads what the first one saved and must not pause.
        var (_, again) = PlayFirstStage();
        Assert.Equal(0, again);
    }

    [DisplayFact]
    public void The_controls_card_says_what_a_press_does_where_it_was_opened_and_does_it()
    {
        // Opened from the title it goes back to the title; at the first stage's start it lets play begin.
        Assert.True(new DesktopSettings { WindowSize = (1280, 720) }.Save(_dir, out _));
        var seen = new List<string>();
        bool playing = false;
        (int X, int Y) controls = default, normal = default;   // the buttons' middles on the display
        // The card holds the game's frames: what it says is read from the window as the person looks.
        void See(WindowHost h, string what) { lock (seen) seen.Add($"{what}: {h.ControlsCardFooter ?? "no card"}, {(Volatile.Read(ref playing) ? "playing" : "not playing")}"); }
        var (_, _, failed) = RunWithPerson(person =>
        {
            person.WaitUntil(h => h.Session!.Scene.Time.FrameCount >= 60);   // the title has come in
            Xdotool("mousemove", $"{Volatile.Read(ref controls.X)}", $"{Volatile.Read(ref controls.Y)}", "click", "1");
            person.WaitUntil(h => h.ControlsCardFooter != null);
            person.WaitUntil(h => { See(h, "CONTROLS clicked"); return true; });
            Xdotool("key", "space");
            person.WaitUntil(h => h.ControlsCardFooter == null);
            // Waiting on to frame 120 gives a stage time to begin, should the key that closed the
            // card also have pressed a title button.
            person.WaitUntil(h => h.Session!.Scene.Time.FrameCount >= 120);   // a while on the title after it
            person.WaitUntil(h => { See(h, "a key on it"); return true; });
            Xdotool("mousemove", $"{Volatile.Read(ref normal.X)}", $"{Volatile.Read(ref normal.Y)}", "click", "1");
            person.WaitUntil(h => h.ControlsCardFooter != null);
            person.WaitUntil(h => { See(h, "a stage started"); return true; });
            Xdotool("key", "space");
            person.WaitUntil(h => h.ControlsCardFooter == null && Volatile.Read(ref playing));
            person.WaitUntil(h => { See(h, "a key on it"); return true; });
            person.WaitUntil(h => { h.Session!.Scene.Services.Host.RequestQuit(); return true; });
        }, (h, scene) =>
        {
            // Written in each game frame, so while the card holds the game it keeps the value of
            // the last frame before it.
            Volatile.Write(ref playing, scrMain.m_StageInfo.GamePlayFlag);
            var at = GetWindowPosition();
            // Writes a button's middle in display pixels, turning y over. If the button isn't in
            // the scene, the earlier position stays.
            void Centre(string name, ref (int X, int Y) into)
            {
                var button = scene.FindObject(name)?.GetComponent<Ravelhold.Platform.UI.UiGraphic>();
                if (button == null) return;
                Volatile.Write(ref into.X, (int)(at.X + button.ScreenRect.Center.X));
                Volatile.Write(ref into.Y, (int)(at.Y + scene.Screen.Height - button.ScreenRect.Center.Y));
            }
            Centre("btnControls", ref controls);
            Centre("btnGameStartNormal", ref normal);
        });
        output.WriteLine(string.Join("\n", seen));
        Assert.Null(failed);
        // The third line says "playing" although the card is up, because the stage's play flag is
        // already set when the card stops the frames.
        Assert.Equal([
            "CONTROLS clicked: Stop the enemies before they reach you. Click or press any key to go back to the title., not playing",
            "a key on it: no card, not playing",
            "a stage started: Stop the enemies before they reach you. Click or press any key to play., playing",
            "a key on it: no card, playing"], seen);
    }

    [DisplayFact]
    public void The_pause_panels_volume_buttons_turn_the_volume_and_keep_the_game_paused()
    {
        Assert.True(new DesktopSettings { WindowSize = (1280, 720), ControlsCardSeen = true, Volume = 0.5f }.Save(_dir, out _));
        var layout = PausePanel.Layout(new Rectangle(0, 0, 1280, 720));
        var (quieter, louder) = (layout.Quieter, layout.Louder);
        var (host, _, failed) = RunWithPerson(person =>
        {
            person.WaitUntil(h => h.Session!.Scene.Time.FrameCount >= 10);
            Xdotool("key", "p");
            person.WaitUntil(h => h.Session!.Paused);
            // Two clicks on +, one on -: 0.5 → 0.7 → 0.6.
            Xdotool("mousemove", $"{(int)(louder.X + louder.Width / 2)}", $"{(int)(louder.Y + louder.Height / 2)}", "click", "1");
            // Each click waits for the step of the one before, so two clicks can't merge into one.
            // The tolerance is for the float sums, which don't give exactly 0.6 or 0.7.
            person.WaitUntil(h => Math.Abs(h.Settings!.Volume - 0.6f) < 0.01f);
            Xdotool("click", "1");
            person.WaitUntil(h => Math.Abs(h.Settings!.Volume - 0.7f) < 0.01f);
            Xdotool("mousemove", $"{(int)(quieter.X + quieter.Width / 2)}", $"{(int)(quieter.Y + quieter.Height / 2)}", "click", "1");
            // Still paused after the clicks (they did not resume the game): only then does Q quit.
            person.WaitUntil(h => Math.Abs(h.Settings!.Volume - 0.6f) < 0.01f && h.Session!.Paused);
            Xdotool("key", "q");
        });
        Assert.Null(failed);
        // Compared to three decimals, both in the sound itself and, below, in the saved file.
        Assert.Equal(0.6f, host.Session!.Scene.Audio.MasterVolume, 3);
        Assert.Equal(0.6f, DesktopSettings.Load(_dir, out _).Volume, 3);
    }

    /// <summary>Where the pause panel's buttons are on the display, noted by the window in each game frame before the pause.</summary>
    private sealed class PanelWatch
    {
        public volatile bool Playing;
        public volatile string? Screen;
        /// <summary>
        /// Turned on by the person when the screen's name is needed, as reading it writes out and
        /// parses the state snapshot in each frame.
        /// </summary>
        public volatile bool WatchScreen;
        public int ResumeX, ResumeY, TitleX, TitleY, QuitX, QuitY;

        /// <summary>
        /// Passed to RunWithPerson as the per-frame hook. It isn't called while the game is paused,
        /// so the positions are worked out in advance, from the picture's place in the window, and
        /// hold as long as the window then stays put.
        /// </summary>
        public void Note(WindowHost h, Ravelhold.Platform.Scene.GameScene scene)
        {
            Playing = scrMain.m_StageInfo.GamePlayFlag;
            var fit = Ravelhold.Desktop.Rendering.ScreenFit.ForScene(scene, GetScreenWidth(), GetScreenHeight());
            var (x, y, w, hh) = fit.ToWindowPixels(scene.Screen.PictureRect);
            var layout = PausePanel.Layout(new Rectangle(x, y, w, hh));
            var at = GetWindowPosition();
            // The layout is already in window pixels with y downwards, so only the window's corner
            // is added and nothing is turned over.
            void Middle(Rectangle r, ref int mx, ref int my)
            {
                Volatile.Write(ref mx, (int)(at.X + r.X + r.Width / 2));
                Volatile.Write(ref my, (int)(at.Y + r.Y + r.Height / 2));
            }
            Middle(layout.Resume, ref ResumeX, ref ResumeY);
            Middle(layout.Title, ref TitleX, ref TitleY);
            Middle(layout.Quit, ref QuitX, ref QuitY);
            if (!WatchScreen) return;
            // What the state snapshot says the screen is.
            var stream = new MemoryStream();
            // The writer buffers its output; closing it here, before ToArray, is what puts the
            // complete JSON into the stream.
            using (var json = new System.Text.Json.Utf8JsonWriter(stream)) h.Session!.WriteState(json);
            using var state = System.Text.Json.JsonDocument.Parse(stream.ToArray());
            Screen = state.RootElement.GetProperty("screen").GetString();
        }
    }

    /// <summary>A live run: NORMAL by Enter, then Esc once the stage is in play, and the panel shows.</summary>
    private static void PauseInPlay(Person person, PanelWatch watch)
    {
        person.WaitUntil(h => h.Session!.Scene.Time.FrameCount >= 5);
        Xdotool("key", "Return");   // NORMAL has the focus
        person.WaitUntil(_ => watch.Playing);
        // Thirty frames at least, even when play starts sooner, before the pause is asked for.
        person.WaitUntil(h => h.Session!.Scene.Time.FrameCount >= 30 && watch.Playing);
        Xdotool("key", "Escape");
        person.WaitUntil(h => h.Session!.Paused);
    }

    [DisplayTheory]
    [InlineData("a click on QUIT")]
    [InlineData("Right three times (it stops at QUIT) and Enter")]
    [InlineData("Tab twice and Enter")]
    public void Paused_in_play_the_panels_QUIT_ends_the_program(string how)
    {
        RememberWindow(1280, 720);
        Xdotool("mousemove", "3", "3");
        var watch = new PanelWatch();
        int frameAtPause = -1;
        var (host, _, failed) = RunWithPerson(person =>
        {
            PauseInPlay(person, watch);
            // Read once the pause has been seen, for comparison at the end: an equal count shows
            // that no game frame ran between the pause and the exit.
            person.WaitUntil(h => { frameAtPause = h.Session!.Scene.Time.FrameCount; return true; });
            switch (how)
            {
                case "a click on QUIT":
                    // Approached in two moves with a short wait between them, so the window sees
                    // the pointer travel before the click comes.
                    Xdotool("mousemove", $"{Volatile.Read(ref watch.QuitX) - 20}", $"{Volatile.Read(ref watch.QuitY)}");
                    Thread.Sleep(50);
                    Xdotool("mousemove", $"{Volatile.Read(ref watch.QuitX)}", $"{Volatile.Read(ref watch.QuitY)}", "click", "1");
                    break;
                case "Tab twice and Enter": Xdotool("key", "Tab", "Tab", "Return"); break;
                // Two steps already reach QUIT from the button that has the focus at first; the
                // third shows that the focus stops there and doesn't go round to the start.
                default: Xdotool("key", "Right", "Right", "Right", "Return"); break;
            }
            // The window closes by itself; a minute without that fails the test.
            person.WaitUntil(_ => person.RunEnded);
        }, watch.Note);
        Assert.Null(failed);
        Assert.True(host.Session!.Paused, $"{how}: the run ended on the pause panel");
        // A wait that gives up also asks for a quit through the host, so this separates the
        // panel's own exit from that one too.
        Assert.False(host.Session.Scene.Services.Host.QuitRequested, $"{how}: by the panel, not by a quit the game asked for");
        Assert.Equal(frameAtPause, host.Session.Scene.Time.FrameCount);
    }

    [DisplayFact]
    public void Paused_in_play_the_panels_TITLE_goes_on_and_the_game_leaves_the_run_for_its_title()
    {
        RememberWindow(1280, 720);
        Xdotool("mousemove", "3", "3");
        var watch = new PanelWatch();
        var (host, _, failed) = RunWithPerson(person =>
        {
            PauseInPlay(person, watch);
            // Turned on before the click, so the first frame after the pause already reports its
            // screen. Until then Screen is null and can't match by chance.
            watch.WatchScreen = true;
            Xdotool("mousemove", $"{Volatile.Read(ref watch.TitleX) - 20}", $"{Volatile.Read(ref watch.TitleY)}");
            Thread.Sleep(50);
            Xdotool("mousemove", $"{Volatile.Read(ref watch.TitleX)}", $"{Volatile.Read(ref watch.TitleY)}", "click", "1");
            person.WaitUntil(h => !h.Session!.Paused && watch.Screen == "title");
            person.WaitUntil(h => { h.Session!.Scene.Services.Host.RequestQuit(); return true; });
        }, watch.Note);
        Assert.Null(failed);
        // Exactly one request, so a single click isn't taken twice.
        Assert.Equal(1, host.Session!.Scene.Services.Host.TitleRequests);
        Assert.Equal("title", watch.Screen);
        Assert.False(scrMain.m_StageInfo.GamePlayFlag);
    }

    /// <summary>
    /// One press moves the volume by 0.1 from the saved 0.5, down for the two minus keys and up for
    /// the equals key.
    /// </summary>
    [DisplayTheory]
    [InlineData("minus", 0.4f)]
    [InlineData("KP_Subtract", 0.4f)]
    [InlineData("equal", 0.6f)]
    public void A_volume_key_while_muted_brings_the_sound_back_at_the_new_volume(string key, float volume)
    {
        Assert.True(new DesktopSettings { WindowSize = (1280, 720), ControlsCardSeen = true, Volume = 0.5f, Muted = true }.Save(_dir, out _));
        var (host, _, failed) = RunWithPerson(person =>
        {
            person.WaitUntil(h => h.Session!.Scene.Time.FrameCount >= 10 && h.Session.Scene.Audio.Muted);
            Xdotool("key", key);
            // Either change ends the wait, so a key that only unmutes or only turns the volume
            // fails at the assertions below, not after a minute of waiting.
            person.WaitUntil(h => !h.Session!.Scene.Audio.Muted || Math.Abs(h.Settings!.Volume - 0.5f) > 0.01f);
            person.WaitUntil(h => { h.Session!.Scene.Services.Host.RequestQuit(); return true; });
        });
        Assert.Null(failed);
        Assert.False(host.Session!.Scene.Audio.Muted);
        Assert.Equal(volume, host.Session.Scene.Audio.MasterVolume, 3);
        var kept = DesktopSettings.Load(_dir, out _);
        Assert.False(kept.Muted);
        Assert.Equal(volume, kept.Volume, 3);
    }

    // ---- the mouse ----

    [DisplayFact]
    public void A_script_played_with_the_mouse_and_keys_gives_the_same_run_in_the_window_as_headless()
    {
        RememberWindow(1280, 720);
        // Each line is a frame number and what happens in it. The last one is at frame 396, which
        // leaves 24 frames of the 420 for the gun change to show.
        string script = Script("""
            5 click btnGameStartNormal
            110 pointer 1000 560
            120 key mouse_left down
            170 key mouse_left up
            175 pointer 700 260
            180 key space down
            215 key space up
            220 key mouse_right down
            221 key mouse_right up
            300 wheel -1
            330 pointer 450 658
            331 key mouse_left down
            332 key mouse_left up
            360 pointer 1100 400
            370 key mouse_left down
            371 key mouse_left up
            395 key 2 down
            396 key 2 up
            """);
        // Both runs share the seed, the length and the script, so a difference in their traces
        // comes from the host that ran them.
        string[] args = ["--frames", "420", "--seed", "11", "--input", script];
        string windowTrace = Path.Combine(_dir, "window.jsonl"), headlessTrace = Path.Combine(_dir, "headless.jsonl");
        var (_, exit, _) = Run(null, [.. args, "--trace", windowTrace]);
        Assert.Equal(0, exit);
        // Completed in the same way as in Run, with the same function returning 1, and with the
        // same data directory, so the two runs start alike.
        var run = DesktopEnvironment.Complete(CommandLine.Parse(["--data-dir", _dir, "--headless", .. args, "--trace", headlessTrace]), () => 1);
        HeadlessHost.Run(new RavelholdGame(), run);

        var inWindow = File.ReadAllLines(windowTrace);
        var headless = File.ReadAllLines(headlessTrace);
        Assert.Equal(420, headless.Length);
        Assert.Equal(headless.Length, inWindow.Length);
        // Compared frame by frame so that a failure names the first frame that differs; traces
        // have one line per frame, counted here from 1.
        for (int i = 0; i < headless.Length; i++) Assert.True(headless[i] == inWindow[i], $"frame {i + 1} differs");
        // And the script did play: shots, a reload, gun changes.
        using var last = System.Text.Json.JsonDocument.Parse(headless[^1]);
        var player = last.RootElement.GetProperty("player");
        Assert.Equal(1, last.RootElement.GetProperty("SelectedWeaponIndex").GetInt32());
        Assert.Equal(99998, player.GetProperty("Magazine_A_Count").GetInt32());
        Assert.True(player.GetProperty("Bullet_A_Count").GetInt32() > 0);
    }

    /// <summary>What the window shows of the aim, read on its own thread each frame for the person to wait on.</summary>
    private sealed class AimWatch
    {
        /// <summary>
        /// Raised once, after X and Y are filled in, so a person who sees it can use them.
        /// </summary>
        public volatile bool Playing;
        /// <summary>
        /// Set by the person; the hook passes it on as a quit in its next frame.
        /// </summary>
        public volatile bool Quit;
        public int X, Y;                 // where to put the pointer, in display pixels
        public volatile bool LineUnderPointer;
        /// <summary>
        /// Only the window's thread changes these, so adding to them needs no lock; volatile is for
        /// the person reading them.
        /// </summary>
        public volatile int Shots, Selected, Reloads;
        public volatile bool Busy;       // firing or reloading: a reload or a gun change would be refused
        /// <summary>
        /// This and LastCount hold the previous frame's values and are used by the window's thread
        /// alone, so they need not be volatile.
        /// </summary>
        public bool WasReloading;
        public int LastCount;
    }

    [DisplayFact]
    public void The_real_pointer_aims_and_real_clicks_fire_reload_and_turn_the_wheel_to_the_next_gun()
    {
        RememberWindow(1280, 720);
        Xdotool("mousemove", "3", "3");
        var watch = new AimWatch();
        var (host, _, failed) = RunWithPerson(person =>
        {
            person.WaitUntil(h => h.Session!.Scene.Time.FrameCount >= 5);
            Xdotool("key", "Return");   // NORMAL has the focus
            person.WaitUntil(_ => watch.Playing);
            // Moved as a hand moves it, on the way and then onto the spot: a lone synthetic motion just after the
            // window hid the system pointer for the crosshair is now and then lost below raylib (about one run in
            // two moved in one jump; a real mouse's next event puts it right).
            Xdotool("mousemove", $"{Volatile.Read(ref watch.X) - 30}", $"{Volatile.Read(ref watch.Y)}");
            Thread.Sleep(100);
            Xdotool("mousemove", $"{Volatile.Read(ref watch.X)}", $"{Volatile.Read(ref watch.Y)}");
            person.WaitUntil(_ => watch.LineUnderPointer);
            Xdotool("click", "1");
            // Waits for the single shot to be counted before the button goes down again, so the
            // click and the held burst stay apart.
            person.WaitUntil(_ => watch.Shots == 1);
            Xdotool("mousedown", "1");
            person.WaitUntil(_ => watch.Shots >= 4);
            Xdotool("mouseup", "1");
            person.WaitUntil(_ => !watch.Busy);
            Xdotool("click", "3");
            person.WaitUntil(_ => watch.Reloads == 1 && !watch.Busy);
            Xdotool("click", "5");   // a wheel step down
            person.WaitUntil(_ => watch.Selected == 1);
            watch.Quit = true;
        }, (h, scene) =>
        {
            var main = ((RavelholdGame)h.Session!.Game).Main!;
            if (!scrMain.m_StageInfo.GamePlayFlag) return;
            var player = main.m_scrPlayer;
            var ray = player.m_GunRay.Transform;
            // The target is chosen once, at the first frame in play, and the gun may turn
            // afterwards without moving it.
            if (!watch.Playing)
            {
                // A point up the street, 8 units ahead of the gun and 2 up, where the window shows it on the display.
                var target = ray.Position + new Vector3(8f, 2f, 0f);
                var s = main.m_MainCamera.WorldToScreen(target);
                var fit = Ravelhold.Desktop.Rendering.ScreenFit.ForScene(scene, GetScreenWidth(), GetScreenHeight());
                var w = fit.ScreenToWindow(new Vector2(s.X, s.Y));
                var at = GetWindowPosition();
                Volatile.Write(ref watch.X, (int)MathF.Round(at.X + w.X));
                Volatile.Write(ref watch.Y, (int)MathF.Round(at.Y + w.Y));
                watch.Playing = true;
            }
            var pointer = scene.Input.Pointer;
            if (pointer.HasValue && main.m_OperationInfo.OperationIconSelectedFlag)
            {
                var world = main.m_MainCamera.ScreenToWorld(new Vector3(pointer.Value, 10f));
                var to = new Vector2(world.X - ray.Position.X, world.Y - ray.Position.Y);
                // The signed angle in degrees from the gun's direction to the pointer, from the
                // cross and dot products. With the gun along (1, 0) and the pointer 8 ahead and 2
                // up it is atan2(2, 8), about 14; when the gun points at the pointer it is 0.
                float off = MathF.Atan2(ray.Right.X * to.Y - ray.Right.Y * to.X, ray.Right.X * to.X + ray.Right.Y * to.Y) * 180f / MathF.PI;
                // The second condition asks that the pointer be more than 4 units ahead of the
                // gun; the target is at 8.
                watch.LineUnderPointer = MathF.Abs(off) < 0.6f && to.X > 4f;
            }
            var info = player.m_PlayerInfo;
            // Only a rise counts: from 2 to 3 adds one shot, while a fall, as from 5 to 0, adds
            // nothing and just becomes the new base.
            if (info.Bullet_A_Count > watch.LastCount) watch.Shots += info.Bullet_A_Count - watch.LastCount;
            watch.LastCount = info.Bullet_A_Count;
            watch.Selected = scrMain.m_StageInfo.SelectedWeaponIndex;
            bool reloading = player.m_StatusInfo.IsExcReload;
            // Counts the start of a reload, not the frames it lasts.
            if (reloading && !watch.WasReloading) watch.Reloads++;
            watch.WasReloading = reloading;
            watch.Busy = reloading || player.m_StatusInfo.IsExcWeaponFire;
            if (watch.Quit) scene.Services.Host.RequestQuit();
        });
        Assert.Null(failed);
        var p = ((RavelholdGame)host.Session!.Game).Main!.m_scrPlayer;
        Assert.Equal(1, scrMain.m_StageInfo.SelectedWeaponIndex);
        Assert.Equal(99998, p.m_PlayerInfo.Magazine_A_Count);   // one reload
        // At least the four shots waited for; the upper end allows for those fired before the
        // release of the button reaches the window.
        Assert.InRange(watch.Shots, 4, 9);
    }
}
