using System.Text;
using System.Text.Json;
using Ravelhold.Desktop.Replay;
using Ravelhold.Game;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Desktop.Tests.Replay;

/// <summary>
/// Runs of the real game for the recording tests: the program itself (its console kept), and a headless run played by
/// any input source and recorded as the desktop records a session (a demo player, a test's own hands).
/// </summary>
internal static class RecordedRuns
{
    /// <summary>The program run with <paramref name="args"/>: its exit code and what it said on standard error.</summary>
    public static (int Exit, string Err) Program(params string[] args)
    {
        var err = Console.Error;
        var e = new StringWriter();
        Console.SetError(e);
        try { return (Desktop.Program.Main(args), e.ToString()); }
        finally { Console.SetError(err); }
    }

    /// <summary>
    /// A headless run of the game in <paramref name="dataDirectory"/> played by <paramref name="source"/> (made from the
    /// game, so a player can look at it), recorded as the program records one, <paramref name="frames"/> game frames
    /// long or until <paramref name="stop"/> says so; the trace of every frame and how many best runs it kept.
    /// </summary>
    public static (List<string> Trace, int BestRunsKept) Play(Func<RavelholdGame, IInputSource> source, string dataDirectory, int frames,
        ulong seed = 5, string? recordPath = null, Func<GameSession, bool>? stop = null)
    {
        var args = new List<string> { "--headless", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dataDirectory };
        if (recordPath != null) args.AddRange(["--record", recordPath]);
        var options = CommandLine.Parse(args);
        var log = new StringWriter();
        var run = DesktopEnvironment.Complete(options, () => 1, log);
        var game = new RavelholdGame();
        var scene = new GameScene(HeadlessHost.CreateServices(run));
        var session = new GameSession(game, scene, null);
        session.Input = source(game);   // made from the game built, as the demo player is
        var trace = new List<string>();
        using var recording = SessionRecording.Start(session, options, run, log);
        while (session.Scene.Time.FrameCount < frames && !(stop?.Invoke(session) ?? false))
            if (session.Tick()) trace.Add(State(session));
        return (trace, recording.BestRunsKept);
    }

    public static string State(GameSession session)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer)) session.WriteState(json);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Every file in a directory with its bytes, to see that nothing in it changed.</summary>
    public static SortedDictionary<string, string> FileContents(string directory)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in Directory.GetFiles(directory)) files[Path.GetFileName(f)] = Convert.ToBase64String(File.ReadAllBytes(f));
        return files;
    }
}
