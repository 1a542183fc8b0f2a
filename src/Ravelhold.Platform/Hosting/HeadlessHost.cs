using System.Text;
using System.Text.Json;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;

namespace Ravelhold.Platform.Hosting;

/// <summary>Options shared by the window and the headless host.</summary>
public sealed class RunOptions
{
    public int? Frames { get; set; }
    public ulong Seed { get; set; } = 1;
    public InputScript? Script { get; set; }
    public string? TracePath { get; set; }
    public string? StateOutPath { get; set; }
    public string? DataDirectory { get; set; }
    public SystemLanguage Language { get; set; } = SystemLanguage.English;
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
}

/// <summary>Runs a game without a window or sound: N frames of game time from an input script, as fast as it goes.</summary>
public static class HeadlessHost
{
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
        int frames = options.Frames ?? DefaultFrames;

        using var trace = options.TracePath != null ? new StateTraceWriter(options.TracePath) : null;
        for (int i = 0; i < frames && !scene.Services.Host.QuitRequested; i++)
        {
            if (session.Tick()) trace?.Write(session);
        }
        if (options.StateOutPath != null) WriteSnapshot(session, options.StateOutPath);
        return session;
    }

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

    public StateTraceWriter(string path)
    {
        _stream = File.Create(path);
        _json = new Utf8JsonWriter(_stream);
    }

    public void Write(GameSession session)
    {
        session.WriteState(_json);
        _json.Flush();
        _json.Reset(_stream);
        _stream.Write(NewLine);
    }

    public void Dispose()
    {
        _json.Dispose();
        _stream.Dispose();
    }
}
