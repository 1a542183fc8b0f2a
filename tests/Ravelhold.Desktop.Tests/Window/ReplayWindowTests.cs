/*
 * Plays runs in the real window with input from xdotool and checks that what was recorded gives
 * the same run again. Two tests record a run, one with a pause and one with the death panel's
 * video, then replay the recording headless and compare the traces line by line. The third goes
 * the other way: a demo player's best run is made first and then watched in the window while keys
 * are pressed that must not change it. The input is tied to game frames through
 * host.AfterGameFrame, which must be set before host.Run, since Run returns when the window is
 * done. Files go under one temporary directory.
 */
using System.Globalization;
using Ravelhold.Desktop.Rendering;
using Ravelhold.Desktop.Replay;
using Ravelhold.Desktop.Settings;
using Ravelhold.Desktop.Tests.Rendering;
using Ravelhold.Desktop.Tests.Replay;
using Ravelhold.Desktop.Window;
using Ravelhold.Game;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.UI;
using Raylib_cs;
using Xunit.Abstractions;
using static Ravelhold.Desktop.Tests.Window.WindowRuns;
using static Raylib_cs.Raylib;

namespace Ravelhold.Desktop.Tests.Window;

/// <summary>
/// Recording in the real window, played with the real pointer and keys (xdotool), and the best run watched again in
/// it. With RAVELHOLD_SCREENSHOTS set to a directory the pictures are kept there.
/// </summary>
[Collection("Window")]
public sealed class ReplayWindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has a directory of its own, and
    /// Dispose removes it with the traces, recordings and player data in it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-replay-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>The window's pixel, on the screen, of a point of the game's screen.</summary>
    private static (int X, int Y) OnScreen(GameScene scene, float x, float y)
    {
        // Goes from the game's screen to the window and then adds the window's place on the
        // desktop, because xdotool moves the pointer in desktop pixels. With the window at (100,
        // 50), a point that fits to (640, 360) in it becomes (740, 410).
        var fit = ScreenFit.ForScene(scene, GetScreenWidth(), GetScreenHeight());
        var at = fit.ScreenToWindow(new System.Numerics.Vector2(x, y));
        var window = GetWindowPosition();
        return ((int)(window.X + at.X), (int)(window.Y + at.Y));
    }

    /// <summary>Once the session is seen paused, waits half a second with the game held and presses P to go on.</summary>
    private static Task ResumeWhenPaused(GameSession session) => Task.Run(async () =>
    {
        // Looks every 10 ms, for about 3 seconds at most. If no pause is seen it presses nothing,
        // because a P sent then would start a pause instead of ending one. The waiting is done in
        // a task so that the frame loop keeps running meanwhile.
        for (int i = 0; i < 300 && !session.Paused; i++) await Task.Delay(10);
        if (!session.Paused) return;
        await Task.Delay(500);
        Xdotool("key", "p");
    });

    [DisplayFact]
    public void A_run_played_in_the_window_with_a_pause_replays_headless_to_the_same_trace()
    {
        string trace = Path.Combine(_dir, "window.jsonl"), recording = Path.Combine(_dir, "window.rec");
        var (host, log, _) = Open(Directory.CreateDirectory(Path.Combine(_dir, "window")).FullName, "record", 1280, 720,
            ["--seed", "3", "--frames", "900", "--trace", trace, "--record", recording]);
        Xdotool("mousemove", "3", "3");
        bool paused = false;
        host.AfterGameFrame = scene =>
        {
            int frame = scene.Time.FrameCount;
            var main = ((RavelholdGame)host.Session!.Game).Main!;
            if (frame == 20)
            {
                // The button's rectangle comes from the layout, so the layout is brought up to
                // date before it is read.
                scene.UI.UpdateLayout();
                var button = scene.FindObject("btnGameStartNormal")!.GetComponent<UiGraphic>()!.ScreenRect;
                var (x, y) = OnScreen(scene, button.X + button.Width / 2, button.Y + button.Height / 2);
                Xdotool("mousemove", $"{x}", $"{y}", "click", "1");
            }
            // In play: aim up the street and fire, move while firing, let go, reload with the right button.
            if (frame == 200) { var (x, y) = OnScreen(scene, 1000, 500); Xdotool("mousemove", $"{x}", $"{y}", "mousedown", "1"); }
            if (frame == 230) { var (x, y) = OnScreen(scene, 900, 420); Xdotool("mousemove", $"{x}", $"{y}"); }
            // Frame 200 pressed the button and 230 moved the pointer with it held, so the
            // recording gets a press, a drag and a release as separate events.
            if (frame == 260) Xdotool("mouseup", "1");
            if (frame == 280) Xdotool("click", "3");
            if (frame == 300) Xdotool("key", "2");
            // A pause with the fire key held, let go of and resumed by a key pressed while paused.
            if (frame == 320) Xdotool("keydown", "space");
            // The flag lets P be sent once, even if the callback should see frame 340 again; a
            // second P would undo the first.
            if (frame == 340 && !paused)
            {
                paused = true;
                Xdotool("key", "p");
                // The sleeps run in a shell of their own, since waiting here would stop the frame
                // loop that has to receive the keys. Space is let go after 0.4 s and P follows 0.3
                // s later, so the release falls inside the pause. Disposing the Process object
                // lets go of the handle and leaves the shell running.
                using var later = System.Diagnostics.Process.Start("sh", ["-c", "sleep 0.4; xdotool keyup space; sleep 0.3; xdotool key p"]);
            }
            if (frame == 420) { var (x, y) = OnScreen(scene, 700, 300); Xdotool("mousemove", $"{x}", $"{y}"); }
            if (frame == 440) Xdotool("click", "4");   // the wheel, up
        };
        Assert.Equal(0, host.Run());
        output.WriteLine(log.ToString());
        var window = File.ReadAllLines(trace);
        string text = File.ReadAllText(recording);
        output.WriteLine(text);
        // The limit of 900 also counts the frames spent paused, while the trace has lines for game
        // frames alone. A trace of 900 lines would mean that the pause never took hold.
        Assert.True(window.Length < 900, "the pause held no game frames back");
        // Equal traces prove little if some input never arrived, so each kind of input must first
        // be found in the recording.
        foreach (var verb in new[] { " pointer ", " key mouse_left down", " key mouse_right down", " key 2 down", " key space down", " release", " wheel 1" })
            Assert.Contains(verb, text, StringComparison.Ordinal);

        string replayed = Path.Combine(_dir, "replayed.jsonl");
        // The replay is asked for as many frames as the trace has lines, not for 900, since paused
        // frames left none. No seed is passed and the data directory is new, so the run has to
        // come from the recording.
        var (exit, err) = RecordedRuns.Program("--headless", "--input", recording, "--frames", window.Length.ToString(CultureInfo.InvariantCulture),
            "--trace", replayed, "--data-dir", Directory.CreateDirectory(Path.Combine(_dir, "replay")).FullName);
        Assert.True(exit == 0, err);
        Assert.Equal(window, File.ReadAllLines(replayed));
    }

    [DisplayFact]
    public void The_windows_video_closed_and_watched_is_recorded_and_replays_headless_the_same()
    {
        string trace = Path.Combine(_dir, "video.jsonl"), recording = Path.Combine(_dir, "video.rec");
        var (host, log, _) = Open(Directory.CreateDirectory(Path.Combine(_dir, "video")).FullName, "video", 1280, 720,
            ["--seed", "2", "--frames", "2600", "--trace", trace, "--record", recording]);
        Xdotool("mousemove", "3", "3");
        // A value of -1 means the moment has not come yet; each variable is set once, to the game
        // frame at which its moment was first seen.
        int dead = -1, closed = -1, slot = -1;
        void Click(GameScene scene, string name)
        {
            scene.UI.UpdateLayout();
            var r = scene.FindObject(name)!.GetComponent<UiGraphic>()!.ScreenRect;
            var (x, y) = OnScreen(scene, r.X + r.Width / 2, r.Y + r.Height / 2);
            Xdotool("mousemove", $"{x}", $"{y}", "click", "1");
        }
        host.AfterGameFrame = scene =>
        {
            int frame = scene.Time.FrameCount;
            var main = ((RavelholdGame)host.Session!.Game).Main!;
            string screen = RavelholdGame.ScreenOf(main);
            if (frame == 20) Click(scene, "btnGameStartNormal");
            if (dead < 0 && screen == "dead") dead = frame;
            // The video, once loaded: closed early with Escape, then, loaded again, watched to the end.
            if (dead > 0 && frame == dead + 120) Click(scene, "btnReWard");
            // The steps are counted from the death, whose frame depends on the run. With a death
            // at frame 1000 the video is clicked at 1120 and Escape is pressed at 1200.
            if (dead > 0 && frame == dead + 200) Xdotool("key", "Escape");
            // Looked for only after the Escape, because before the video opens ShowingAd may be
            // null too. The second click then waits another 120 frames.
            if (dead > 0 && closed < 0 && frame > dead + 200 && scene.Ads.ShowingAd == null) closed = frame;
            if (closed > 0 && frame == closed + 120) Click(scene, "btnReWard");
            if (slot < 0 && screen == "slot") slot = frame;
            // Quits 30 frames after the slot machine appears; the 2600 frames asked for are just
            // the upper limit.
            if (slot > 0 && frame > slot + 30) scene.Services.Host.RequestQuit();
        };
        Assert.Equal(0, host.Run());
        output.WriteLine(log.ToString());
        output.WriteLine($"dead at {dead}, video closed at {closed}, slot machine at {slot}");
        // The chain also catches a step that never happened: its variable is still -1 and cannot
        // be greater than the one before it.
        Assert.True(slot > closed && closed > dead && dead > 0, "the run did not reach the slot machine through the video");
        string text = File.ReadAllText(recording);
        // The line break belongs to the text searched for, so the word must end its line. The
        // video closed early has to leave a close, and the one watched to the end a reward.
        Assert.Contains(" ad close\n", text, StringComparison.Ordinal);
        Assert.Contains(" ad reward\n", text, StringComparison.Ordinal);

        var window = File.ReadAllLines(trace);
        string replayed = Path.Combine(_dir, "replayed.jsonl");
        var (exit, err) = RecordedRuns.Program("--headless", "--input", recording, "--frames", window.Length.ToString(CultureInfo.InvariantCulture),
            "--trace", replayed, "--data-dir", Directory.CreateDirectory(Path.Combine(_dir, "replay")).FullName);
        Assert.True(exit == 0, err);
        Assert.Equal(window, File.ReadAllLines(replayed));
    }

    [DisplayTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void The_best_run_watched_in_the_window_plays_as_it_was_kept_with_a_line_at_the_top_saying_so(int width, int height)
    {
        string player = Directory.CreateDirectory(Path.Combine(_dir, "player")).FullName;
        // The demo player runs for up to 6000 frames and is stopped as soon as the best run for
        // normal is on disk, so the trace ends where the kept run does.
        var (trace, kept) = RecordedRuns.Play(game => game.CreateDemoPlayer(false, 5), player, 6000, seed: 5,
            stop: s => File.Exists(Path.Combine(player, RecordingFiles.BestRunFileName("normal"))));
        Assert.Equal(1, kept);
        Assert.True(new DesktopSettings { WindowSize = (width, height), ControlsCardSeen = true }.Save(player, out _));
        // Taken after the settings are saved, so the comparison at the end covers the settings
        // file as well as the run.
        var before = RecordedRuns.FileContents(player);

        Display.Hold();
        string shot = Path.Combine(_dir, "replay.png");
        // The 120 frames beyond the trace leave room for the pause, whose frames use up the limit
        // without moving the game on.
        var options = CommandLine.Parse(["--replay-best", "normal", "--data-dir", player, "--screenshot", shot, "--frames", $"{trace.Count + 120}"]);
        var log = new StringWriter();
        using var replay = BestRunReplay.Prepare(options, log)!;
        var host = new WindowHost(new RavelholdGame(), options, DesktopEnvironment.Complete(options, () => 1, log), log) { Replay = replay };
        string? atKept = null;
        Task resumed = Task.CompletedTask;
        host.AfterGameFrame = scene =>
        {
            // The person watching presses the game's keys: they play no part in the run watched.
            if (scene.Time.FrameCount == 200) Xdotool("key", "2", "r", "Tab", "Return");
            if (scene.Time.FrameCount == 260) Xdotool("keydown", "space");
            if (scene.Time.FrameCount == 400) Xdotool("keyup", "space");
            // And pauses it a while, with the fire key the recording holds held: the run goes on as it was kept.
            if (scene.Time.FrameCount == 500)
            {
                Xdotool("key", "p");
                resumed = ResumeWhenPaused(host.Session!);
            }
            // The state is taken at the very frame where the kept trace ends, since the window may
            // run on past it.
            if (scene.Time.FrameCount == trace.Count) atKept = RecordedRuns.State(host.Session!);
        };
        Assert.Equal(0, host.Run());
        // Waits for the helper to finish and brings any exception from it into the test.
        resumed.Wait();
        output.WriteLine(log.ToString());
        Keep(shot, $"replay-best-{width}x{height}");

        // The window played the recording to the state it was kept in, and nothing of the player's changed.
        Assert.True(host.Session!.HostFrame - host.Session.Scene.Time.FrameCount > 20, "the watcher's pause did not hold the game");
        Assert.Equal(trace[^1], atKept);
        Assert.Equal(before, RecordedRuns.FileContents(player));

        var image = LoadImage(shot);
        try
        {
            var picture = InWindow(host, host.Session!.Scene.Screen.PictureRect);
            // The smaller ratio wins: a picture 1024 px wide and at least 576 high gives 0.8, and
            // the band below is then 448 x 17 px.
            float unit = Math.Min(picture.W / 1280f, picture.H / 720f);
            // The line's band, under the gun icons: its ember rim and its pale letters on the dark.
            var band = (picture.X + picture.W / 2 - (int)(280 * unit), picture.Y + (int)(106 * unit), (int)(560 * unit), (int)(22 * unit));
            int letters = Count(image, band, c => c.R > 220 && c.G > 205 && c.B > 180);
            output.WriteLine($"pale letters in the band: {letters} of {band.Item3 * band.Item4}");
            // One pixel in sixty must be pale. For a band of 560 x 22 that is more than 205 of
            // 12320.
            Assert.True(letters > band.Item3 * band.Item4 / 60, "the replay's line is not drawn");
        }
        finally { UnloadImage(image); }
    }
}
