using System.Text;
using System.Text.Json;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;

namespace Ravelhold.Platform.Hosting;

/// <summary>Options shared by the window and the headless host.</summary>
public sealed class RunOptions
{
    /// <summary>
    /// Host ticks to run; null runs <see cref="HeadlessHost.DefaultFrames"/> headless, and in the window until it is
    /// closed.
    /// </summary>
    public int? Frames { get; set; }
    /// <summary>Seeds the scene's random source; the same seed and script give the same run, frame for frame.</summary>
    public ulong Seed { get; set; } = 1;
    /// <summary>Scripted input replayed by host tick; null for none (live input in the window).</summary>
    public InputScript? Script { get; set; }
    /// <summary>Where to write a state snapshot per game frame as JSON lines; null writes none.</summary>
    public string? TracePath { get; set; }
    /// <summary>Where to write the state at the end as one JSON object; null writes none.</summary>
    public string? StateOutPath { get; set; }
    /// <summary>
    /// The game's private data directory; null means none, so nothing is kept (the desktop fills in the per-user one).
    /// </summary>
    public string? DataDirectory { get; set; }
    /// <summary>The system language the game is told.</summary>
    public SystemLanguage Language { get; set; } = SystemLanguage.English;
    /// <summary>The device screen's width in pixels, as the game's screen service reports it.</summary>
    public int ScreenWidth { get; set; } = 1280;
    /// <summary>The device screen's height in pixels, as the game's screen service reports it.</summary>
    public int ScreenHeight { get; set; } = 720;
    /// <summary>
    /// An input source made once the game is built, for one that reads the scene (the game's own demo player);
    /// null, or a null result, leaves the input to <see cref="Script"/>.
    /// </summary>
    public Func<GameSession, IInputSource?>? InputFor { get; set; }
    /// <summary>Checked after every host tick: once true the run ends there (the frame count still bounds it).</summary>
    public Func<GameSession, bool>? EndWhen { get; set; }
}

/// <summary>Runs a game without a window or sound: N frames of game time from an input script, as fast as it goes.</summary>
public static class HeadlessHost
{
    /// <summary>
    /// The services of a run: seeded random, the screen size and resolution, the language and the data directory from
    /// <paramref name="options"/>.
    /// </summary>
    public static PlatformServices CreateServices(RunOptions options)
    {
        var services = new PlatformServices(options.Seed);
        services.Screen.SetScreenSize(options.ScreenWidth, options.ScreenHeight);
        services.Screen.SetResolution(options.ScreenWidth, options.ScreenHeight, false);
        services.System.Language = options.Language;
        services.System.DataDirectory = options.DataDirectory;
        return services;
    }

    /// <summary>Frames a headless run lasts when no count is given: ten seconds of game time.</summary>
    public const int DefaultFrames = 600;

    /// <summary>
    /// Runs <see cref="RunOptions.Frames"/> host ticks (<see cref="DefaultFrames"/> when unset) and returns the
    /// session for inspection. A script that clicks a button the scene does not have stops the run with an
    /// <see cref="InputScriptException"/> in that click's frame.
    /// </summary>
    public static GameSession Run(IGameDefinition game, RunOptions options)
    {
        var scene = new GameScene(CreateServices(options));
        IInputSource? input = options.Script != null ? new ScriptInputSource(options.Script, scene.UI.HasButton) : null;
        var session = new GameSession(game, scene, input);
        if (options.InputFor?.Invoke(session) is { } made) session.Input = made;
        int frames = options.Frames ?? DefaultFrames;

        using var trace = options.TracePath != null ? new StateTraceWriter(options.TracePath) : null;
        for (int i = 0; i < frames && !scene.Services.Host.QuitRequested; i++)
        {
            if (session.Tick()) trace?.Write(session);
            if (options.EndWhen?.Invoke(session) == true) break;
        }
        if (options.StateOutPath != null) WriteSnapshot(session, options.StateOutPath);
        return session;
    }

    /// <summary>
    /// Writes the session's state to <paramref name="path"/> as one indented JSON object, replacing the file.
    /// </summary>
    public static void WriteSnapshot(GameSession session, string path)
    {
        using var stream = File.Create(path);
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        session.WriteState(json);
    }
}

/// <summary>Writes one JSON object a frame (JSON lines).</summary>
public sealed class StateTraceWriter : IDisposable
{
    private readonly FileStream _stream;
    private readonly Utf8JsonWriter _json;
    private static readonly byte[] NewLine = Encoding.ASCII.GetBytes("\n");

    /// <summary>Creates (or empties) the file at <paramref name="path"/>.</summary>
    public StateTraceWriter(string path)
    {
        _stream = File.Create(path);
        _json = new Utf8JsonWriter(_stream);
    }

    /// <summary>Appends the session's current state as one line.</summary>
    public void Write(GameSession session)
    {
        session.WriteState(_json);
        _json.Flush();
        _json.Reset(_stream);
        _stream.Write(NewLine);
    }

    /// <summary>Flushes and closes the file.</summary>
    public void Dispose()
    {
        _json.Dispose();
        _stream.Dispose();
    }
}
