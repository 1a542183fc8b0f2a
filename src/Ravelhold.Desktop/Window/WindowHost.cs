using Ravelhold.Desktop.Audio;
using Ravelhold.Desktop.Input;
using Ravelhold.Desktop.Rendering;
using Ravelhold.Desktop.Replay;
using Ravelhold.Desktop.Settings;
using Ravelhold.Game;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Scene;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ravelhold.Desktop.Window;

/// <summary>
/// The game in a real window: 60 game frames a second whatever the display's rate, drawn through
/// <see cref="SceneRenderer"/>, heard through <see cref="RaylibAudioDevice"/>, played with mouse and keyboard.
/// </summary>
public sealed class WindowHost
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "Ravelhold";

    private const double FrameSeconds = 1.0 / 60.0;
    /// <summary>A stall longer than this (a dragged window, a debugger) is not caught up: game time just resumes.</summary>
    private const double MaxCatchUpSeconds = 0.25;

    private readonly IGameDefinition _game;
    private readonly DesktopOptions _options;
    private readonly RunOptions _run;
    private readonly TextWriter _log;

    public WindowHost(IGameDefinition game, DesktopOptions options, RunOptions run, TextWriter? log = null)
    {
        _game = game;
        _options = options;
        _run = run;
        _log = log ?? Console.Error;
    }

    /// <summary>Scripted runs replay exactly and never pause by themselves.</summary>
    public bool IsScripted => _options.Frames.HasValue || _options.Script != null || _options.ScreenshotPath != null || _options.Autoplay;

    /// <summary>The best run being watched again (<c>--replay-best</c>), whose banner the window shows; null otherwise.</summary>
    internal BestRunReplay? Replay { get; init; }

    /// <summary>The session of the last run, for tests.</summary>
    public GameSession? Session { get; private set; }

    /// <summary>Whether the last run found a working sound card.</summary>
    public bool AudioAvailable { get; private set; }

    /// <summary>The settings of the last run as they stood at its end (also what was written to the settings file).</summary>
    public DesktopSettings? Settings { get; private set; }

    /// <summary>The window's size in pixels when the last run ended.</summary>
    public (int Width, int Height) WindowSize { get; private set; }

    /// <summary>Counts and timings of the last run.</summary>
    public WindowStats Stats { get; } = new();

    /// <summary>Called after each game frame with the scene, inside the window (tests resize and minimise from here).</summary>
    public Action<GameScene>? AfterGameFrame { get; set; }

    /// <summary>The controls card's last line while the card shows (what a press does there), else null.</summary>
    public string? ControlsCardFooter => _overlays?.CardFooter;

    private WindowOverlays? _overlays;

    /// <summary>Stands between raylib's devices and the game's input: tests put a pad here that no Xvfb has.</summary>
    internal Func<IRawInput, IRawInput>? Devices { get; set; }

    /// <summary>
    /// Seconds of an idle title before the attract mode's demo plays; null gives <see cref="AttractMode.DefaultIdleSeconds"/> in a live window and none in a scripted one (tests set it to see the demo under a script).
    /// </summary>
    internal double? AttractAfterSeconds { get; set; }

    /// <summary>Called in each drawn frame once all is drawn, before the picture is shown (tests take pictures of it here).</summary>
    internal Action? BeforeShow { get; set; }

    /// <summary>The attract mode of the last run (null when it had none).</summary>
    internal AttractMode? Attract { get; private set; }

    /// <summary>The demo player (<c>--autoplay</c>) still has the controls: nobody has taken over yet.</summary>
    public bool DemoPlaying { get; private set; }

    /// <summary>Where the last drawn frame put the crosshair (window pixels), or null when it drew none.</summary>
    internal System.Numerics.Vector2? CrosshairAt { get; private set; }

    /// <summary>Opens the window and plays until it is closed, the pause panel quits (QUIT or Q), or the frame count is reached.</summary>
    public int Run()
    {
        using var display = DisplayConnection.Open(out string? why);
        if (display == null)
        {
            _log.WriteLine($"Ravelhold: cannot open a window: {why}; use --headless to run without one.");
            return 1;
        }
        var settings = DesktopSettings.Load(_run.DataDirectory, out string? note);
        if (note != null) _log.WriteLine($"Ravelhold: {note}");
        Settings = settings;
        SetTraceLogLevel(TraceLogLevel.Error);   // raylib's warnings (a missing sound card, font sizes) are for its developers
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.VSyncHint);
        // Fitted to the screen before the window exists: a kept size larger than the screen would cost its whole
        // frame buffer before anything could shrink it.
        var (width, height) = WindowPlacement.OpeningSize(settings.WindowSize, display.ScreenSize, (DefaultWidth, DefaultHeight));
        InitWindow(width, height, Title);
        if (!IsWindowReady())
        {
            _log.WriteLine("Ravelhold: cannot open a window (is there a display?); use --headless to run without one.");
            return 1;
        }
        try
        {
            return RunOpen(settings);
        }
        finally
        {
            RememberWindow(settings);
            // raylib keeps its window flags from one window to the next in a process: a window closed in full screen
            // would make the next one's start in full screen toggle it off instead.
            if (IsWindowState(ConfigFlags.BorderlessWindowMode)) ClearWindowState(ConfigFlags.BorderlessWindowMode);
            CloseWindow();
        }
    }

    /// <summary>Keeps the window's size and place (as a window, not full screen) for the next run.</summary>
    private void RememberWindow(DesktopSettings settings)
    {
        WindowSize = (GetScreenWidth(), GetScreenHeight());
        bool full = IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen();
        settings.FullScreen = full;
        if (!full) KeepWindowedPlace(settings);
        SaveSettings(settings);
    }

    /// <summary>
    /// Notes the window's size and place while it is a window. Also called just before full screen, which is the last
    /// time they can be read: a run that ends in full screen keeps what the window was, for F11 in the next run.
    /// </summary>
    private static void KeepWindowedPlace(DesktopSettings settings)
    {
        if (IsWindowMinimized()) return;
        settings.WindowSize = WindowPlacement.Fit((GetScreenWidth(), GetScreenHeight()), CurrentMonitor());
        var at = GetWindowPosition();
        settings.WindowPosition = ((int)at.X, (int)at.Y);
    }

    private bool _saveFailureSaid;

    private void SaveSettings(DesktopSettings settings)
    {
        // No data directory: start-up has said why, and that nothing is kept.
        if (_run.DataDirectory == null) return;
        if (settings.Save(_run.DataDirectory, out string? why, _log.WriteLine) || _saveFailureSaid) return;
        _saveFailureSaid = true;   // once a run is enough
        _log.WriteLine($"Ravelhold: the settings cannot be kept ({why}).");
    }

    /// <summary>
    /// Fits the window to the monitor it is to be on: a remembered place is used if its top-left corner is on a
    /// monitor now, moved so the whole window lies on it; the size is made no larger than that monitor.
    /// </summary>
    private static void PlaceWindow(DesktopSettings settings)
    {
        var monitors = new ScreenArea[GetMonitorCount()];
        for (int m = 0; m < monitors.Length; m++)
        {
            var origin = GetMonitorPosition(m);
            monitors[m] = new ScreenArea((int)origin.X, (int)origin.Y, GetMonitorWidth(m), GetMonitorHeight(m));
        }
        var kept = settings.WindowPosition is var (x, y) ? WindowPlacement.MonitorOf((x, y), monitors) : null;
        var monitor = kept ?? CurrentMonitor();
        var size = WindowPlacement.Fit((GetScreenWidth(), GetScreenHeight()), monitor);
        if (size != (GetScreenWidth(), GetScreenHeight())) SetWindowSize(size.Width, size.Height);
        if (kept.HasValue && settings.WindowPosition is var (px, py))
        {
            var (fx, fy) = WindowPlacement.FitPlace((px, py), size, monitor);
            SetWindowPosition(fx, fy);
        }
    }

    /// <summary>
    /// A scene for the title's demo: the window's services with the demo's seed and no data directory (so it keeps
    /// nothing), the window's screen, and the player's sound device at the player's volume.
    /// </summary>
    private GameScene DemoScene(ulong seed, RaylibAudioDevice audio, GameScene playerScene)
    {
        var services = HeadlessHost.CreateServices(new RunOptions
        {
            Seed = seed, Language = _run.Language, ScreenWidth = playerScene.Screen.Width, ScreenHeight = playerScene.Screen.Height,
        });
        var scene = new GameScene(services);
        scene.Audio.Device = audio;
        scene.Audio.MasterVolume = playerScene.Audio.MasterVolume;
        scene.Audio.Muted = playerScene.Audio.Muted;
        return scene;
    }

    /// <summary>The monitor the window is on (the first one where raylib cannot tell).</summary>
    private static ScreenArea CurrentMonitor()
    {
        int m = GetCurrentMonitor();
        var origin = GetMonitorPosition(m);
        return new ScreenArea((int)origin.X, (int)origin.Y, GetMonitorWidth(m), GetMonitorHeight(m));
    }

    /// <summary>Sets the game up in the open window, plays it through <see cref="Loop"/>, then leaves the screenshot and state asked for.</summary>
    private int RunOpen(DesktopSettings settings)
    {
        // The sound device opens beside the window's set-up and the making of the art and sounds, not before them.
        using var audio = RaylibAudioDevice.OpenInBackground(_log);
        _audio = audio;
        PrepareWindow(settings);

        var run = _run;
        var services = HeadlessHost.CreateServices(run);
        if (_options.Screen == null) services.Screen.SetScreenSize(GetScreenWidth(), GetScreenHeight());

        using var renderer = new SceneRenderer();
        var scene = new GameScene(services);
        scene.Audio.Device = audio;
        scene.Audio.MasterVolume = settings.Volume;
        scene.Audio.Muted = settings.Muted;
        IInputSource? script = run.Script != null ? new ScriptInputSource(run.Script, scene.UI.HasButton) : null;
        // A recording counts game frames: pausing while it is watched does not shift it.
        if (script != null && run.Script!.Recording != null) script = new GameFrameSource(script, scene);
        using var buttons = PointerButtonWatch.TryOpen();
        IRawInput devices = new RaylibRawInput(buttons);
        var input = new DesktopInput(script, Devices?.Invoke(devices) ?? devices);
        var session = new GameSession(_game, scene, input);
        Session = session;
        // A best run watched is played by its recording alone; the window's keys still pause it and turn the sound,
        // and a pause keeps the keys the recording holds (none of its input is lost meanwhile).
        if (Replay != null)
        {
            input.LiveKeysOnly = new HashSet<string>(session.PauseKeys.Concat(session.MuteKeys), StringComparer.Ordinal);
            session.ReleasesKeysOnPause = false;
        }
        using var recording = SessionRecording.Start(session, _options, run, _log);
        var player = _game as RavelholdGame;
        if (_options.Autoplay && player != null)
        {
            // The demo plays the mouse as a script would; the keys and the pad still reach the game (and take over).
            input.BeginScript(player.CreateDemoPlayer(_options.AutoplayHard, RavelholdGame.DemoSeedFor(run.Seed)));
            DemoPlaying = true;
        }
        double? attractAfter = AttractAfterSeconds ?? (IsScripted ? null : AttractMode.DefaultIdleSeconds);
        Attract = player != null && attractAfter is { } idle && !_options.Autoplay
            ? new AttractMode(player, seed => DemoScene(seed, audio, scene), run.Seed) { IdleSeconds = idle }
            : null;
        session.MuteToggled += () =>
        {
            settings.Muted = scene.Audio.Muted;
            SaveSettings(settings);
        };
        // Upload the art and make the text sizes now, so no frame stalls the first time something appears.
        renderer.Prepare(scene, ScreenFit.ForScene(scene, GetScreenWidth(), GetScreenHeight()));
        using var trace = run.TracePath != null ? new StateTraceWriter(run.TracePath) : null;
        // The ad service shows its videos in the window.
        var video = new AdVideoOverlay(scene) { Reported = recording.AddAdOutcome };
        scene.Ads.Presenter = video;
        var overlays = new WindowOverlays(scene, session, settings, IsScripted,
            steps => ChangeVolume(scene, settings, steps), () => SaveSettings(settings), video);
        _overlays = overlays;

        bool done = Loop(scene, session, input, renderer, overlays, settings, trace, player);

        if (!done && _options.ScreenshotPath != null)
        {
            // Closed before the frame count: still leave the picture that was asked for.
            BeginDrawing();
            renderer.Draw(scene, ScreenFit.ForScene(scene, GetScreenWidth(), GetScreenHeight()));
            SaveScreenshot(_options.ScreenshotPath);
            EndDrawing();
        }
        AudioAvailable = audio.WaitSettled();
        if (Environment.GetEnvironmentVariable(StartupTraceVariable) == "1")
            _log.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Ravelhold: opening the sound device took {audio.OpeningSeconds:F3} s ({(AudioAvailable ? "open" : "none")})"));
        if (run.StateOutPath != null) HeadlessHost.WriteSnapshot(session, run.StateOutPath);
        return 0;
    }

    /// <summary>The window's own set-up: its limits and place, full screen as last time, the keys, icon and frame rate.</summary>
    private static void PrepareWindow(DesktopSettings settings)
    {
        SetWindowMinSize(DesktopSettings.MinWindowWidth, DesktopSettings.MinWindowHeight);
        PlaceWindow(settings);
        if (settings.FullScreen) ToggleBorderlessWindowed();
        SetExitKey(KeyboardKey.Null);   // Escape pauses; closing is the window's button, or QUIT or Q on the pause panel
        var icon = WindowIcon.Draw();
        SetWindowIcon(icon);
        UnloadImage(icon);
        int refresh = GetMonitorRefreshRate(GetCurrentMonitor());
        SetTargetFPS(refresh >= 30 ? refresh : 60);
    }

    /// <summary>
    /// One pass a drawn frame: input, the game frames that real time owes (60 a second), then the picture. Runs until
    /// the window is closed, the player or the game quits, or the frame count is reached (true then).
    /// </summary>
    private bool Loop(GameScene scene, GameSession session, DesktopInput input, SceneRenderer renderer, WindowOverlays overlays,
        DesktopSettings settings, StateTraceWriter? trace, RavelholdGame? player)
    {
        var attract = Attract;
        int? frameLimit = _options.Frames;
        var host = scene.Services.Host;
        double accumulator = 0;
        double last = GetTime();
        bool done = false;

        while (!done && !WindowShouldClose())
        {
            if (_options.Screen == null && (GetScreenWidth() != scene.Screen.Width || GetScreenHeight() != scene.Screen.Height))
                scene.Screen.SetScreenSize(GetScreenWidth(), GetScreenHeight());
            var fit = ScreenFit.ForScene(scene, GetScreenWidth(), GetScreenHeight());
            var (px, py, pw, ph) = fit.ToWindowPixels(scene.Screen.PictureRect);
            var picture = new Rectangle(px, py, pw, ph);
            input.Poll(fit);
            bool anyInput = input.AnyInputThisPoll;
            if (DemoPlaying && anyInput && player != null)
            {
                // A person takes over: the demo lets go of what it held and the real mouse plays from the next frame.
                var letGo = new Ravelhold.Platform.Input.InputFrame();
                player.DemoLetGo(letGo);
                input.EndScript(letGo.KeyEvents);
                DemoPlaying = false;
            }
            if (attract != null && attract.Update(GetTime(), player!.Screen == "title" && !overlays.Covering, anyInput))
            {
                // The press that ended the demo only brings the title back; it presses nothing there.
                input.DiscardPending();
                accumulator = 0;
                last = GetTime();
            }
            var shown = attract?.Session;
            var shownScene = shown?.Scene ?? scene;
            if (shown != null && (shownScene.Screen.Width != scene.Screen.Width || shownScene.Screen.Height != scene.Screen.Height))
                shownScene.Screen.SetScreenSize(scene.Screen.Width, scene.Screen.Height);

            TakeWindowKeys(input, scene, settings, overlays);
            // A quit asked for while nothing runs (behind the pause panel or the card) is heeded too; while the demo
            // of the title plays, the player's overlays take nothing (the press that ends it was forgotten above).
            if ((shown == null && overlays.TakeInput(input, picture)) || host.QuitRequested) break;

            bool quit = false;
            double now = GetTime();
            accumulator = Math.Min(accumulator + (now - last), MaxCatchUpSeconds);
            last = now;
            while (accumulator >= FrameSeconds)
            {
                accumulator -= FrameSeconds;
                if (shown != null)
                {
                    // The title's demo: the player's own session waits, untouched, on its title.
                    if (shown.Tick()) Stats.GameFrames++;
                    continue;
                }
                if (session.Tick())
                {
                    Stats.GameFrames++;
                    overlays.AfterGameFrame();
                    trace?.Write(session);
                    AfterGameFrame?.Invoke(scene);
                }
                if (frameLimit.HasValue && session.HostFrame >= frameLimit.Value) { done = true; break; }

                // What the game asked of the window in that frame.
                if (host.QuitRequested) { quit = true; break; }
                if (overlays.ShowCardIfAsked())
                {
                    accumulator = 0;
                    break;
                }
            }
            if (quit) break;

            DrawFrame(shownScene, renderer, fit, picture, overlays, done);
        }
        return done;
    }

    /// <summary>F11 and the volume keys, which work whatever is shown.</summary>
    private void TakeWindowKeys(DesktopInput input, GameScene scene, DesktopSettings settings, WindowOverlays overlays)
    {
        if (input.FullScreenKeyPressed)
        {
            if (!IsWindowState(ConfigFlags.BorderlessWindowMode)) KeepWindowedPlace(settings);
            ToggleBorderlessWindowed();
            settings.FullScreen = IsWindowState(ConfigFlags.BorderlessWindowMode);
            SaveSettings(settings);
        }
        if (input.VolumeSteps != 0)
        {
            ChangeVolume(scene, settings, input.VolumeSteps);
            overlays.ShowVolume();
        }
    }

    /// <summary>Draws the game and what lies over it; the last frame of a counted run also leaves the screenshot asked for.</summary>
    private void DrawFrame(GameScene scene, SceneRenderer renderer, ScreenFit fit, Rectangle picture, WindowOverlays overlays, bool lastFrame)
    {
        long drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
        BeginDrawing();
        renderer.Draw(scene, fit);
        // The crosshair marks the pointer while it aims in play; the card and the pause panel take the plain pointer.
        CrosshairAt = !overlays.Covering && scene.Rendering.Crosshair is { } at ? fit.ScreenToWindow(at) : null;
        if (CrosshairAt is { } mark) Crosshair.Draw(mark, CardLook.Unit(picture));
        else if ((DemoPlaying || Attract?.Active == true) && !overlays.Covering && scene.Input.Pointer is { } hand)
            DemoPointer.Draw(fit.ScreenToWindow(hand), CardLook.Unit(picture));
        ShowSystemPointer(CrosshairAt == null || _run.Script != null);
        overlays.Draw(renderer.Text, picture, GetScreenWidth(), GetScreenHeight());
        if (Replay != null) ReplayBanner.Draw(renderer.Text, picture, Replay.Banner(over: scene.Time.FrameCount > (Replay.Header.Frames ?? int.MaxValue)));
        if (DemoPlaying) DemoBanner.Draw(renderer.Text, picture, DemoBanner.AutoplayLine);
        else if (Attract?.Active == true) DemoBanner.Draw(renderer.Text, picture, DemoBanner.AttractLine);
        Rlgl.DrawRenderBatchActive();
        Stats.AddDraw(System.Diagnostics.Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds);
        if (lastFrame && _options.ScreenshotPath != null) SaveScreenshot(_options.ScreenshotPath);
        BeforeShow?.Invoke();
        EndDrawing();
        if (Stats.DrawnFrames == 1) NoteFirstFrame();
        if (!_audioSettled && _audio!.Settle())
        {
            _audioSettled = true;
            AudioAvailable = _audio.IsAvailable;
        }
    }

    private RaylibAudioDevice? _audio;
    private bool _audioSettled;

    /// <summary>Start-up's figure: how long after the process began the first frame was on the screen.</summary>
    private void NoteFirstFrame()
    {
        Stats.FirstFrameSeconds = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;
        if (Environment.GetEnvironmentVariable(StartupTraceVariable) == "1")
            _log.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Ravelhold: first frame drawn {Stats.FirstFrameSeconds:F3} s after the process started"));
    }

    /// <summary>Set to 1, the window says on standard error when its first frame was drawn (for measuring start-up).</summary>
    public const string StartupTraceVariable = "RAVELHOLD_STARTUP_TRACE";

    private bool _systemPointerHidden;

    /// <summary>The system's pointer hides while the crosshair stands for it (a script's pointer is not the real one).</summary>
    private void ShowSystemPointer(bool shown)
    {
        if (shown != _systemPointerHidden) return;
        _systemPointerHidden = !shown;
        if (shown) ShowCursor();
        else HideCursor();
    }

    /// <summary>
    /// Turns the volume a tenth up or down; either way the sound comes back on at the new volume if it was muted (a key
    /// that seemed to do nothing while muted is worse than one that unmutes).
    /// </summary>
    private void ChangeVolume(GameScene scene, DesktopSettings settings, int steps)
    {
        settings.Volume += steps * DesktopSettings.VolumeStep;
        scene.Audio.MasterVolume = settings.Volume;
        if (steps != 0 && scene.Audio.Muted) scene.Audio.Muted = false;
        settings.Muted = scene.Audio.Muted;
        SaveSettings(settings);
    }

    /// <summary>Writes what has been drawn this frame, before the buffers swap, to exactly <paramref name="path"/>.</summary>
    private void SaveScreenshot(string path)
    {
        if (!SceneRenderer.SaveWindowImage(path)) _log.WriteLine($"Ravelhold: could not write the screenshot '{path}'.");
    }
}

/// <summary>How a window run went: frames run and drawn, and what drawing cost on the CPU side (GL submission included).</summary>
public sealed class WindowStats
{
    public int GameFrames { get; internal set; }
    public int DrawnFrames { get; private set; }
    public double TotalDrawMilliseconds { get; private set; }
    public double MaxDrawMilliseconds { get; private set; }

    /// <summary>Seconds from the process's start to the first drawn frame's swap (0 before it).</summary>
    public double FirstFrameSeconds { get; internal set; }

    public double MeanDrawMilliseconds => DrawnFrames == 0 ? 0 : TotalDrawMilliseconds / DrawnFrames;

    internal void AddDraw(double ms)
    {
        DrawnFrames++;
        TotalDrawMilliseconds += ms;
        if (ms > MaxDrawMilliseconds) MaxDrawMilliseconds = ms;
    }

    public override string ToString()
        => $"{GameFrames} game frames, {DrawnFrames} drawn, draw mean {MeanDrawMilliseconds:F2} ms, max {MaxDrawMilliseconds:F2} ms";
}
