using System.Numerics;
using Ravelhold.Desktop.Audio;
using Ravelhold.Desktop.Input;
using Ravelhold.Desktop.Rendering;
using Ravelhold.Desktop.Settings;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PColor = Ravelhold.Platform.Rendering.Color;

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

    /// <summary>The session of the last run, for tests.</summary>
    public GameSession? Session { get; private set; }

    /// <summary>Whether the last run found a working sound card.</summary>
    public bool AudioAvailable { get; private set; }

    /// <summary>The settings of the last run as they stood at its end (also what was written to the settings file).</summary>
    public DesktopSettings? Settings { get; private set; }

    /// <summary>Counts and timings of the last run.</summary>
    public WindowStats Stats { get; } = new();

    /// <summary>Called after each game frame with the scene, inside the window (tests resize and minimise from here).</summary>
    public Action<GameScene>? AfterGameFrame { get; set; }

    /// <summary>Opens the window and plays until it is closed, Q is pressed on the pause panel, or the frame count is reached.</summary>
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
        var (width, height) = settings.WindowSize ?? (DefaultWidth, DefaultHeight);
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
            CloseWindow();
        }
    }

    /// <summary>Keeps the window's size and place (as a window, not full screen) for the next run.</summary>
    private void RememberWindow(DesktopSettings settings)
    {
        bool full = IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen();
        settings.FullScreen = full;
        if (!full && !IsWindowMinimized())
        {
            settings.WindowSize = (Math.Max(GetScreenWidth(), DesktopSettings.MinWindowWidth), Math.Max(GetScreenHeight(), DesktopSettings.MinWindowHeight));
            var at = GetWindowPosition();
            settings.WindowPosition = ((int)at.X, (int)at.Y);
        }
        SaveSettings(settings);
    }

    private bool _saveFailureSaid;

    private void SaveSettings(DesktopSettings settings)
    {
        if (settings.Save(_run.DataDirectory, out string? why) || _saveFailureSaid) return;
        _saveFailureSaid = true;   // once a run is enough
        _log.WriteLine($"Ravelhold: the settings cannot be kept ({why}).");
    }

    /// <summary>A remembered place is used only if the window's top-left corner would be on a monitor now.</summary>
    private static void PlaceWindow(DesktopSettings settings)
    {
        if (settings.WindowPosition is not var (x, y)) return;
        for (int m = 0; m < GetMonitorCount(); m++)
        {
            var origin = GetMonitorPosition(m);
            if (x >= origin.X && y >= origin.Y && x < origin.X + GetMonitorWidth(m) - 40 && y < origin.Y + GetMonitorHeight(m) - 40)
            {
                SetWindowPosition(x, y);
                return;
            }
        }
    }

    private int RunOpen(DesktopSettings settings)
    {
        SetWindowMinSize(DesktopSettings.MinWindowWidth, DesktopSettings.MinWindowHeight);
        PlaceWindow(settings);
        if (settings.FullScreen) ToggleBorderlessWindowed();
        SetExitKey(KeyboardKey.Null);   // Escape pauses; closing is the window's button or Q on the pause panel
        var icon = WindowIcon.Draw();
        SetWindowIcon(icon);
        UnloadImage(icon);
        int refresh = GetMonitorRefreshRate(GetCurrentMonitor());
        SetTargetFPS(refresh >= 30 ? refresh : 60);

        var run = _run;
        var services = HeadlessHost.CreateServices(run);
        if (_options.Screen == null) services.Screen.SetScreenSize(GetScreenWidth(), GetScreenHeight());

        using var audio = new RaylibAudioDevice(_log);
        AudioAvailable = audio.IsAvailable;
        using var renderer = new SceneRenderer();
        var scene = new GameScene(services);
        scene.Audio.Device = audio;
        scene.Audio.MasterVolume = settings.Volume;
        scene.Audio.Muted = settings.Muted;
        var script = run.Script != null ? new ScriptInputSource(run.Script, scene.UI.HasButton) : null;
        using var buttons = PointerButtonWatch.TryOpen();
        var input = new DesktopInput(script, new RaylibRawInput(buttons));
        var session = new GameSession(_game, scene, input);
        Session = session;
        session.MuteToggled += () =>
        {
            settings.Muted = scene.Audio.Muted;
            SaveSettings(settings);
        };
        // Upload the art and make the text sizes now, so no frame stalls the first time something appears.
        renderer.Prepare(scene, ScreenFit.Compute(scene.Screen.Width, scene.Screen.Height, GetScreenWidth(), GetScreenHeight()));
        using var trace = run.TracePath != null ? new StateTraceWriter(run.TracePath) : null;

        int? frameLimit = _options.Frames;
        var pauseRules = new PauseRules(IsScripted);
        double accumulator = 0;
        double last = GetTime();
        bool done = false;
        bool quit = false;

        while (!done && !WindowShouldClose())
        {
            if (_options.Screen == null && (GetScreenWidth() != scene.Screen.Width || GetScreenHeight() != scene.Screen.Height))
                scene.Screen.SetScreenSize(GetScreenWidth(), GetScreenHeight());
            var fit = ScreenFit.Compute(scene.Screen.Width, scene.Screen.Height, GetScreenWidth(), GetScreenHeight());
            input.Poll(fit);

            if (IsKeyPressed(KeyboardKey.F11))
            {
                ToggleBorderlessWindowed();
                settings.FullScreen = IsWindowState(ConfigFlags.BorderlessWindowMode);
                SaveSettings(settings);
            }
            if (input.VolumeSteps != 0) ChangeVolume(scene, settings, input.VolumeSteps);

            switch (pauseRules.Update(session.Paused, IsWindowFocused(), input.AnyPressThisPoll,
                        IsMouseButtonPressed(MouseButton.Left), IsKeyPressed(KeyboardKey.Q)))
            {
                case PauseDecision.Pause:
                    session.SetPaused(true);
                    break;
                case PauseDecision.Resume:
                    // The press that brings the player back only resumes; it does not also act in the game.
                    input.DiscardPending();
                    session.SetPaused(false);
                    break;
                case PauseDecision.Quit:
                    quit = true;
                    break;
            }
            if (quit) break;

            double now = GetTime();
            accumulator = Math.Min(accumulator + (now - last), MaxCatchUpSeconds);
            last = now;
            while (accumulator >= FrameSeconds)
            {
                accumulator -= FrameSeconds;
                if (session.Tick())
                {
                    Stats.GameFrames++;
                    trace?.Write(session);
                    AfterGameFrame?.Invoke(scene);
                }
                if (frameLimit.HasValue && session.HostFrame >= frameLimit.Value) { done = true; break; }
            }

            long drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
            BeginDrawing();
            renderer.Draw(scene, fit);
            if (session.Paused) PausePanel.Draw(renderer.Text, GetScreenWidth(), GetScreenHeight(), pauseRules.PausedForFocus);
            Rlgl.DrawRenderBatchActive();
            Stats.AddDraw(System.Diagnostics.Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds);
            if (done && _options.ScreenshotPath != null) SaveScreenshot(_options.ScreenshotPath);
            EndDrawing();
        }

        if (!done && _options.ScreenshotPath != null)
        {
            // Closed before the frame count: still leave the picture that was asked for.
            BeginDrawing();
            renderer.Draw(scene, ScreenFit.Compute(scene.Screen.Width, scene.Screen.Height, GetScreenWidth(), GetScreenHeight()));
            SaveScreenshot(_options.ScreenshotPath);
            EndDrawing();
        }
        if (run.StateOutPath != null) HeadlessHost.WriteSnapshot(session, run.StateOutPath);
        return 0;
    }

    /// <summary>Turns the volume a tenth up or down; sound comes back on with it if it was muted.</summary>
    private void ChangeVolume(GameScene scene, DesktopSettings settings, int steps)
    {
        settings.Volume += steps * DesktopSettings.VolumeStep;
        scene.Audio.MasterVolume = settings.Volume;
        if (steps > 0 && scene.Audio.Muted) scene.Audio.Muted = false;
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

/// <summary>What the player sees while the game is paused: how to go on and how to quit.</summary>
internal static class PausePanel
{
    private static readonly PColor Ink = new(1f, 0.94f, 0.86f, 1f);
    private static readonly PColor Hint = new(0.85f, 0.78f, 0.72f, 1f);

    public static void Draw(TextRenderer text, int width, int height, bool forFocus)
    {
        DrawRectangle(0, 0, width, height, new Raylib_cs.Color(10, 6, 12, 170));
        float unit = Math.Clamp(Math.Min(width / 1280f, height / 720f), 0.3f, 4f);
        float panelW = 560 * unit, panelH = 230 * unit;
        var panel = new Rectangle((width - panelW) / 2, (height - panelH) / 2, panelW, panelH);
        DrawRectangleRounded(panel, 0.12f, 8, new Raylib_cs.Color(38, 24, 34, 235));
        DrawRectangleRoundedLinesEx(panel, 0.12f, 8, MathF.Max(1f, 3 * unit), new Raylib_cs.Color(214, 112, 64, 255));

        Line(text, panel, "Paused", 28, 80, 64, Ink, unit);
        Line(text, panel, forFocus ? "Press any key or click to go on" : "Press P, Esc or click to go on", 112, 36, 26, Hint, unit);
        Line(text, panel, "Q quits the game  ·  M mutes  ·  F11 full screen", 156, 32, 22, Hint, unit);
    }

    /// <summary>One centred line of the panel, <paramref name="top"/> and <paramref name="height"/> in panel units.</summary>
    private static void Line(TextRenderer text, Rectangle panel, string s, float top, float height, float size, PColor color, float unit)
        => text.DrawInRect(s, panel.X, panel.Y + top * unit, panel.Width, height * unit, size * unit,
            HorizontalAlign.Center, VerticalAlign.Middle, color);
}
