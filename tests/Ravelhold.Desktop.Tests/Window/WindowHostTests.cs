/*
 * Runs the window host over a small stage and judges it by what it leaves behind: exit code, frame
 * counts, log, settings file and the pixels of a screenshot. Most tests go through a WindowHost in
 * this process, where Run blocks until the window closes and the session can still be read
 * afterwards. The others start the program as a separate process through RunProgram, to see its
 * true output streams and exit code. TestStage's places and colours are tied to the points the
 * screenshot test samples, so the two must be changed together. The tests write under one
 * temporary directory per test case.
 */
using System.Numerics;
using System.Text.Json;
using Ravelhold.Desktop.Tests.Rendering;
using Ravelhold.Desktop.Window;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.UI;
using Raylib_cs;
using Xunit.Abstractions;
using static Raylib_cs.Raylib;
using PColor = Ravelhold.Platform.Rendering.Color;

namespace Ravelhold.Desktop.Tests.Window;

/// <summary>The real program in a real window: the frame loop, the screenshot, pause, resizing and a missing sound card.</summary>
[Collection("Window")]
public sealed class WindowHostTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-window-").FullName;
    /// <summary>
    /// Set for the sake of the call: field initialisers run as the instance is built, so the
    /// display is held before the test's body starts.
    /// </summary>
    private readonly bool _displayHeld = HoldDisplay();

    private static bool HoldDisplay()
    {
        // Without a display there is nothing to hold, and the instance must still be built,
        // because the last test here is a plain Fact that runs on such a machine too.
        if (!Display.Available) return false;
        Display.Hold();
        return true;
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A small stage: a street, a red block in front of a blue one, an aim line, sparks, a title and a button.</summary>
    private sealed class TestStage : IGameDefinition
    {
        /// <summary>
        /// The colours lie far apart in red, green and blue, so loose limits on a pixel are enough
        /// to tell which element it belongs to.
        /// </summary>
        public static readonly PColor Sky = PColor.FromBytes(30, 24, 60);
        public static readonly PColor Red = new(0.9f, 0.1f, 0.1f);
        public static readonly PColor Blue = new(0.1f, 0.2f, 0.9f);
        public static readonly PColor ButtonGreen = new(0.1f, 0.7f, 0.3f);

        public void Build(GameScene scene)
        {
            var cam = scene.CreateObject("Main Camera");
            cam.Transform.Position = new Vector3(0, 0, -10);
            var camera = cam.AddComponent<Camera>();
            camera.OrthographicSize = 5.5f;
            camera.BackgroundColor = Sky;

            Block(scene, "Street", new Vector3(0, -4.5f, 0), PColor.FromBytes(110, 100, 96), 80, 8, order: -5);
            // Sixteen pixels at 8 to the unit make a block 2 units wide, so this one covers x from
            // -4.5 to -2.5 and Front covers -3.5 to -1.5. They overlap from -3.5 to -2.5, where
            // the higher order has to win; at -4.3 this one stands alone.
            Block(scene, "Back", new Vector3(-3.5f, 0, 0), Blue, 16, 16, order: 0);
            Block(scene, "Front", new Vector3(-2.5f, 0, 0), Red, 16, 16, order: 2);

            var aim = scene.CreateObject("Aim").AddComponent<LineRenderer>();
            // The middle of the line is ((1 + 7) / 2, (-2 + 2) / 2) = (4, 0), the point the
            // screenshot test reads.
            aim.SetPositions([new Vector3(1, -2, 0), new Vector3(7, 2, 0)]);
            aim.Width = 0.2f;
            aim.StartColor = aim.EndColor = PColor.White;

            var sparks = scene.CreateObject("Sparks");
            sparks.Transform.Position = new Vector3(5, 3, 0);
            var ps = sparks.AddComponent<ParticleSystem>();
            // Starts by itself and loops, so sparks are in the air whenever the screenshot is
            // taken. They leave in all directions and fade to a clear orange, which keeps the red
            // high and the blue low throughout.
            ps.PlayOnStart = true;
            ps.Loop = true;
            ps.EmissionRate = 120f;
            ps.SpreadAngle = 360f;
            ps.StartSpeed = FloatRange.Constant(1.5f);
            ps.StartSize = FloatRange.Constant(0.25f);
            ps.StartColor = new PColor(1f, 0.9f, 0.3f);
            ps.EndColor = new PColor(1f, 0.4f, 0f, 0f);

            var canvasObj = scene.CreateObject("Canvas");
            var canvas = canvasObj.AddComponent<Canvas>();
            // The same size as the window in the screenshot test, so there one canvas unit is one
            // pixel.
            canvas.ReferenceResolution = new Vector2(1280, 720);
            var title = scene.CreateObject("Title", canvasObj);
            title.AddComponent<UiRect>().Place(new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(800, 80));
            var text = title.AddComponent<UiText>();
            text.Text = "RAVELHOLD";
            text.FontSize = 64;
            text.Color = PColor.White;
            var button = scene.CreateObject("btnStart", canvasObj);
            // The bottom edge lies 80 above the canvas's foot and the button is 90 high, so its
            // middle is at 80 + 45 = 125, the height the screenshot test samples.
            button.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(300, 90));
            button.AddComponent<UiImage>().Color = ButtonGreen;
            button.AddComponent<UiButton>();
        }

        private static void Block(GameScene scene, string name, Vector3 at, PColor c, int w, int h, int order)
        {
            var obj = scene.CreateObject(name);
            obj.Transform.Position = at;
            var sr = obj.AddComponent<SpriteRenderer>();
            // The solid picture is measured in pixels and shown at 8 to the world unit: the
            // street's 80 x 8 become 10 x 1 units.
            sr.Sprite = new Sprite(name, RenderKit.Solid(c, w, h), 8f);
            sr.SortingOrder = order;
        }

        /// <summary>
        /// Adds one property to the JSON object the caller has already opened; it must not open or
        /// close an object itself.
        /// </summary>
        public void WriteState(GameScene scene, Utf8JsonWriter json) => json.WriteString("stage", "test");
    }

    private (WindowHost Host, int Exit, StringWriter Log) RunHost(params string[] args)
    {
        // The test's directory goes in front of the caller's arguments, so settings and other data
        // stay out of the user's own.
        var options = CommandLine.Parse(["--data-dir", _dir, .. args]);
        var run = DesktopEnvironment.Complete(options, () => 1);
        var log = new StringWriter();
        var host = new WindowHost(new TestStage(), options, run, log);
        // Run is called while the tuple is being built and returns after the last frame, so the
        // caller gets a finished host and a complete log.
        return (host, host.Run(), log);
    }

    private static Image LoadPng(string path)
    {
        // raylib reports a file it cannot read by returning an empty image, not by throwing, so
        // the width is checked here. The image lives in native memory and the caller has to unload
        // it.
        var image = LoadImage(path);
        Assert.True(image.Width > 0, $"{path} is not a readable PNG");
        return image;
    }

    [DisplayFact]
    public void The_window_runs_the_frames_and_leaves_a_screenshot_of_every_kind_of_element()
    {
        // A folder with a space in its name shows that the path is used as given. The folder is
        // made first, so the test does not ask the host to create it.
        string shot = Path.Combine(_dir, "nested name", "shot.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        string state = Path.Combine(_dir, "state.json");

        var (host, exit, log) = RunHost("--frames", "45", "--seed", "3", "--screenshot", shot, "--state-out", state);
        output.WriteLine(host.Stats.ToString());

        Assert.Equal(0, exit);
        Assert.Equal(45, host.Stats.GameFrames);
        Assert.Contains("\"frame\": 45", File.ReadAllText(state));
        Assert.True(File.Exists(shot), "the screenshot is written to exactly the path given");

        // The window is closed now; read the PNG back with raylib's image loader (no window needed).
        var image = LoadPng(shot);
        // The checks can throw, so the image is unloaded in a finally block.
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var camera = host.Session!.Scene.FindObject("Main Camera")!.GetComponent<Camera>()!;
            Vector2 At(float x, float y)
            {
                // The camera measures Y up from the bottom and the picture counts rows down from
                // the top, so Y is turned over: 500 becomes row 220.
                var s = camera.WorldToScreen(new Vector3(x, y, 0));
                return new Vector2(s.X, 720 - s.Y);
            }
            Raylib_cs.Color Px(Vector2 p) => GetImageColor(image, (int)p.X, (int)p.Y);

            var overlap = Px(At(-3f, 0));
            Assert.True(overlap.R > 180 && overlap.B < 80, $"the higher sorting order is in front: ({overlap.R},{overlap.G},{overlap.B})");
            var back = Px(At(-4.3f, 0));
            Assert.True(back.B > 180 && back.R < 80, $"the block behind shows beside it: ({back.R},{back.G},{back.B})");
            var sky = Px(At(-7f, 3.5f));
            Assert.True(Math.Abs(sky.R - 30) < 12 && Math.Abs(sky.B - 60) < 12, $"camera background: ({sky.R},{sky.G},{sky.B})");
            var line = Px(At(4, 0));
            Assert.True(line.R > 200 && line.G > 200 && line.B > 200, $"aim line: ({line.R},{line.G},{line.B})");
            var button = GetImageColor(image, 640, 720 - 125);
            Assert.True(button.G > 140 && button.R < 80, $"button: ({button.R},{button.G},{button.B})");

            // The letters' exact shapes are not tested. Among the 480 x 80 pixels around the title
            // more than 500 must be bright, and the sky behind, with a red of 30, adds none.
            int bright = 0;
            for (int y = 40; y < 120; y++)
                for (int x = 400; x < 880; x++)
                    if (GetImageColor(image, x, y).R > 200) bright++;
            Assert.True(bright > 500, $"the title text is drawn ({bright} bright pixels)");

            var sparkCentre = At(5, 3);
            // Where a single spark will be is not known in advance, so warm pixels are counted in
            // a square of 81 x 81 around the emitter. The sky passes the limit on blue but fails
            // the one on red.
            int warm = 0;
            for (int y = -40; y <= 40; y++)
                for (int x = -40; x <= 40; x++)
                {
                    var c = GetImageColor(image, (int)sparkCentre.X + x, (int)sparkCentre.Y + y);
                    if (c.R > 150 && c.B < 100) warm++;
                }
            Assert.True(warm > 20, $"particles around the emitter ({warm} warm pixels)");
        }
        finally { UnloadImage(image); }
    }

    [DisplayFact]
    public void A_scripted_pause_stops_game_time_and_shows_the_pause_panel()
    {
        string script = Path.Combine(_dir, "pause.txt");
        // Each line gives a frame, a key and its new state; P goes down at frame 10 and up at 11,
        // a single press.
        File.WriteAllText(script, "10 key p down\n11 key p up\n");
        string shot = Path.Combine(_dir, "paused.png");

        var (host, exit, _) = RunHost("--frames", "30", "--input", script, "--screenshot", shot);

        Assert.Equal(0, exit);
        // The pause takes hold before the game steps in frame 10, so nine steps were made. The
        // other 21 of the 30 frames drew the panel while the game stood still.
        Assert.Equal(9, host.Session!.Scene.Time.FrameCount);
        var image = LoadPng(shot);
        try
        {
            // The world is dimmed behind the panel, and the panel's warm border frames the middle.
            var dimmedSky = GetImageColor(image, 40, 40);
            // The stage's sky is (30, 24, 60) when not dimmed, so both limits lie below its own
            // values.
            Assert.True(dimmedSky.R < 25 && dimmedSky.B < 45, $"dimmed: ({dimmedSky.R},{dimmedSky.G},{dimmedSky.B})");
            // Its two sides, crossed at the middle's height: each an ember line a few pixels thick.
            var card = PausePanel.Layout(new Rectangle(0, 0, 1280, 720)).Card;
            // The card's place comes from the same Layout call the panel is built on, so the test
            // follows the panel if its measures change.
            foreach (float side in new[] { card.X, card.X + card.Width })
            {
                int border = 0;
                // Seventeen pixels are read across the edge. Fewer than 2 ember ones mean that the
                // line is missing, and more than 8 that a filled area was hit instead of a border.
                for (int x = (int)side - 8; x <= (int)side + 8; x++)
                {
                    var c = GetImageColor(image, x, 360);
                    if (c.R > 180 && c.G < 140 && c.B < 100) border++;
                }
                Assert.InRange(border, 2, 8);
            }
        }
        finally { UnloadImage(image); }
    }

    [DisplayFact]
    public void Resizing_to_a_tiny_window_and_back_and_minimising_neither_crash_nor_stop_the_game()
    {
        string shot = Path.Combine(_dir, "after-resize.png");
        var options = CommandLine.Parse(["--data-dir", _dir, "--frames", "60", "--screenshot", shot]);
        var log = new StringWriter();
        var host = new WindowHost(new TestStage(), options, DesktopEnvironment.Complete(options, () => 1), log);
        var sizes = new List<(int, int)>();
        // The steps are tied to game frames, so each later one also needs the game to have gone on
        // after the one before.
        host.AfterGameFrame = scene =>
        {
            switch (scene.Time.FrameCount)
            {
                case 10: SetWindowSize(320, 200); break;
                // Read ten frames after the resize was asked for, because the window system
                // carries it out in its own time.
                case 20: sizes.Add((scene.Screen.Width, scene.Screen.Height)); break;
                case 25: MinimizeWindow(); break;
                case 35: RestoreWindow(); break;
                case 40: SetWindowSize(1280, 720); break;
            }
        };

        Assert.Equal(0, host.Run());
        // All 60 frames must have been game frames, so neither the tiny window nor the ten frames
        // minimised held the game back.
        Assert.Equal(60, host.Stats.GameFrames);
        Assert.Equal([(320, 200)], sizes);
        Assert.Equal((1280, 720), (host.Session!.Scene.Screen.Width, host.Session.Scene.Screen.Height));
        // Loading is the whole check here: LoadPng fails if the picture written after the resizing
        // cannot be read.
        var image = LoadPng(shot);
        UnloadImage(image);
    }

    /// <summary>
    /// A null place means that none was kept; in those cases the test checks the size and leaves
    /// the position alone.
    /// </summary>
    public static TheoryData<string, int, int, int?, int?> KeptWindows => new()
    {
        // What the settings file kept, the size and the place, against a screen smaller than either.
        { "a size larger than any screen", 16384, 16384, null, null },
        { "a size wider than the screen", 4000, 400, 0, 100 },
        { "a place off the screen's bottom right", 800, 500, 1100, 600 },
        { "a size and a place both too large", 3000, 2000, 900, 500 },
    };

    [DisplayTheory]
    [MemberData(nameof(KeptWindows))]
    public void A_kept_window_size_and_place_are_fitted_to_the_screen_and_kept_so(string what, int width, int height, int? x, int? y)
    {
        var kept = new Ravelhold.Desktop.Settings.DesktopSettings { WindowSize = (width, height), ControlsCardSeen = true };
        // The place is set when both halves are given, so a null leaves the settings without one.
        if (x is int px && y is int py) kept.WindowPosition = (px, py);
        Assert.True(kept.Save(_dir, out _));
        (int X, int Y, int W, int H) window = default, monitor = default;
        var options = CommandLine.Parse(["--data-dir", _dir, "--frames", "10"]);
        var host = new WindowHost(new TestStage(), options, DesktopEnvironment.Complete(options, () => 1), new StringWriter());
        host.AfterGameFrame = scene =>
        {
            // Measured once, at frame 5 of 10, when the window is up and before it closes, since
            // raylib cannot answer these questions without a window.
            if (scene.Time.FrameCount != 5) return;
            var at = GetWindowPosition();
            int m = GetCurrentMonitor();
            // A monitor need not start at (0, 0) on a desktop with several, so its own origin is
            // part of the limits.
            var origin = GetMonitorPosition(m);
            window = ((int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight());
            monitor = ((int)origin.X, (int)origin.Y, GetMonitorWidth(m), GetMonitorHeight(m));
        };

        Assert.Equal(0, host.Run());

        output.WriteLine($"{what}: window {window} on the monitor {monitor}");
        Assert.True(window.W <= monitor.W && window.H <= monitor.H, $"{what}: the window {window} is larger than the screen {monitor}");
        // Guards against shrinking too far, with one pixel for rounding. For 4000 x 400 kept on a
        // screen of 1280 x 720 the window must be at least 1279 wide and 399 high.
        Assert.True(window.W >= Math.Min(width, monitor.W) - 1 && window.H >= Math.Min(height, monitor.H) - 1, $"{what}: the window {window} was made smaller than it had to be");
        if (x.HasValue)
            Assert.True(window.X >= monitor.X && window.Y >= monitor.Y && window.X + window.W <= monitor.X + monitor.W && window.Y + window.H <= monitor.Y + monitor.H,
                $"{what}: the window {window} is not all on the screen {monitor}");
        // Read back from the file after the run has ended: the fitted size has to replace the kept
        // one, or the next start would meet the same oversized window.
        var saved = Ravelhold.Desktop.Settings.DesktopSettings.Load(_dir, out _).WindowSize!.Value;
        Assert.True(saved.Width <= monitor.W && saved.Height <= monitor.H, $"{what}: {saved} was kept for the next run");
    }

    [DisplayFact]
    public void Without_a_sound_card_the_game_says_so_once_and_plays_on()
    {
        var (host, exit, log) = RunHost("--frames", "20");
        Assert.Equal(0, exit);
        Assert.Equal(20, host.Stats.GameFrames);
        // Counts lines and not just whether the text occurs, so a message repeated during the 20
        // frames fails the test.
        int said = log.ToString().Split('\n').Count(l => l.Contains("no audio device", StringComparison.Ordinal));
        // On a machine with a sound card nothing is said; without one, exactly one line.
        Assert.Equal(host.AudioAvailable ? 0 : 1, said);
    }
    /// <summary>
    /// Runs the real executable in its own process: libraries under the window (raylib, libasound) write to the
    /// process's standard error directly, and a crash there must not take the test run with it.
    /// </summary>
    private async Task<(int Exit, string Stdout, string Stderr)> RunProgram(string? display, params string[] args)
    {
        // The dotnet command line sets this variable to its own path for the processes it starts;
        // elsewhere the dotnet found on the PATH is used.
        var start = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // A caller that names its own data directory keeps it; otherwise the test's directory is
        // put in, so the option is not given twice.
        string[] dataDir = args.Contains("--data-dir") ? [] : ["--data-dir", _dir];
        // The program's assembly comes first, as dotnet expects, then its options. ArgumentList
        // passes each entry as one argument, so paths with spaces need no quotes.
        foreach (string a in (string[])[typeof(Program).Assembly.Location, .. dataDir, .. args])
            start.ArgumentList.Add(a);
        // With null the child inherits DISPLAY from the test run; a value replaces it for the
        // child alone.
        if (display != null) start.Environment["DISPLAY"] = display;
        using var process = System.Diagnostics.Process.Start(start)!;
        // Both streams are read from before the wait begins. If one were left unread its pipe
        // could fill, the child would block while writing and the wait would not end.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // A program that hangs ends the wait after 60 seconds with an exception, so the test fails
        // instead of stopping the whole run.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);
        output.WriteLine(await stderr);
        return (process.ExitCode, await stdout, await stderr);
    }

    [DisplayFact]
    public async Task The_real_program_without_a_sound_card_prints_nothing_but_its_own_line()
    {
        var (exit, stdout, stderr) = await RunProgram(null, "--frames", "20");

        Assert.Equal(0, exit);
        Assert.Equal("", stdout);
        string[] lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The test holds on machines with and without a sound card: if the line is there it must
        // be the only one, and if not, standard error must be empty.
        if (lines.Any(l => l.Contains("no audio device", StringComparison.Ordinal)))
            Assert.Equal(["Ravelhold: no audio device; the game plays silently."], lines);
        else
            Assert.Empty(lines);
    }

    [DisplayFact]
    public async Task An_unusable_data_directory_is_said_in_one_line_in_the_window_too()
    {
        // A plain file stands where the data directory's parent should be, so the directory cannot
        // be made, whatever rights the user has.
        string file = Path.Combine(_dir, "in-the-way");
        File.WriteAllText(file, "x");
        string dataDir = Path.Combine(file, "Ravelhold");
        // Frames enough for the window to save its settings at the end (and a mute in between, which saves too).
        string script = Path.Combine(_dir, "mute.txt");
        File.WriteAllText(script, "3 key m down\n4 key m up\n");
        var (exit, stdout, stderr) = await RunProgram(Environment.GetEnvironmentVariable("DISPLAY"), "--frames", "10", "--data-dir", dataDir, "--input", script);

        Assert.Equal(0, exit);
        Assert.Equal("", stdout);
        // The sound card's line depends on the machine and is tested elsewhere, so it is left out
        // before counting.
        string[] lines = [.. stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.Contains("no audio device", StringComparison.Ordinal))];
        // Exactly one line must be left, although the mute and the end of the run both try to
        // save.
        string line = Assert.Single(lines);
        Assert.Contains($"cannot use the data directory '{dataDir}'", line, StringComparison.Ordinal);
        Assert.Contains($"'{file}' is a file, not a directory", line, StringComparison.Ordinal);
        // The program must not fall back to the folder around the unusable one and leave its
        // settings there.
        Assert.False(File.Exists(Path.Combine(_dir, "RavelholdSettings.txt")));
    }

    [Fact]
    public async Task Without_a_display_the_program_says_so_and_exits_instead_of_crashing()
    {
        // The child gets a display number of its own even where the test run has a working
        // display, so the failure is the same on any machine.
        var (exit, stdout, stderr) = await RunProgram(":4711", "--frames", "5");   // no server there

        Assert.Equal(1, exit);
        Assert.Contains("Ravelhold: cannot open a window", stderr, StringComparison.Ordinal);
        // The message has to name the option that runs without a window, so that the user learns a
        // way on.
        Assert.Contains("--headless", stderr, StringComparison.Ordinal);
        Assert.Equal("", stdout);
    }
}
