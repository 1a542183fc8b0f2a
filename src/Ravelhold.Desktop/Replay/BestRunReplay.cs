using System.Text;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Services;

namespace Ravelhold.Desktop.Replay;

/// <summary>
/// <c>--replay-best</c>: the best run of a difficulty played again from its recording, in a data directory of its
/// own (a fresh temporary one holding the weapon and best-runs lines the recording started from), so nothing of the
/// player's files changes while it is watched.
/// </summary>
internal sealed class BestRunReplay : IDisposable
{
    private readonly string _banner, _bannerOver;

    private BestRunReplay(string directory, string difficulty, RecordingHeader header)
    {
        Directory = directory;
        Header = header;
        _banner = $"REPLAY OF THE BEST {difficulty.ToUpperInvariant()} RUN";
        _bannerOver = _banner + "  \u00b7  the recording has ended, nobody plays";
    }

    /// <summary>The replay's own data directory, removed when it is disposed.</summary>
    public string Directory { get; }

    /// <summary>What the recording says of the run.</summary>
    public RecordingHeader Header { get; }

    /// <summary>The line the window shows at the top while the replay runs.</summary>
    public string Banner(bool over) => over ? _bannerOver : _banner;

    /// <summary>
    /// Sets <paramref name="options"/> up to play the best run of <see cref="DesktopOptions.ReplayBest"/> found in the
    /// player's data directory. Null, with what is wrong said in a line on <paramref name="log"/>, when there is no
    /// such run or it cannot be read.
    /// </summary>
    public static BestRunReplay? Prepare(DesktopOptions options, TextWriter log)
    {
        string difficulty = options.ReplayBest!;
        string source = options.DataDirectory ?? DesktopEnvironment.DefaultDataDirectory();
        string path = Path.Combine(source, RecordingFiles.BestRunFileName(difficulty));
        InputScript script;
        try
        {
            byte[]? bytes = PrivateFiles.ReadRegularFile(path, (int)RecordingFiles.MaxRecordingBytes);
            if (bytes == null)
            {
                log.WriteLine($"Ravelhold: no best {difficulty} run is recorded yet (in '{source}').");
                return null;
            }
            script = InputScript.Parse(new UTF8Encoding(false).GetString(bytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InputScriptException)
        {
            log.WriteLine($"Ravelhold: the best {difficulty} run '{path}' cannot be replayed ({OneLine(e.Message)}).");
            return null;
        }
        if (script.Recording is not { } header)
        {
            log.WriteLine($"Ravelhold: the best {difficulty} run '{path}' cannot be replayed (it is not a Ravelhold recording).");
            return null;
        }

        string directory = Path.Combine(Path.GetTempPath(), "ravelhold-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            PrivateFiles.EnsureDirectory(directory);
            RecordingFiles.Seed(directory, header);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.WriteLine($"Ravelhold: the best {difficulty} run cannot be replayed: no place for its files ({OneLine(e.Message)}).");
            TryDelete(directory);
            return null;
        }
        try
        {
            CommandLine.TakeRecording(options, header, path);
        }
        catch (UsageException e)
        {
            log.WriteLine($"Ravelhold: the best {difficulty} run cannot be replayed ({e.Message}).");
            TryDelete(directory);
            return null;
        }
        options.InputPath = path;
        options.Script = script;
        options.DataDirectory = directory;
        // Headless, the run ends where it was kept; the window plays on with nobody at the controls.
        if (options.Headless && options.Frames == null) options.Frames = header.Frames;
        return new BestRunReplay(directory, difficulty, header);
    }

    private static string OneLine(string s) => s.ReplaceLineEndings(" ").TrimEnd('.', ' ');

    private static void TryDelete(string directory)
    {
        try
        {
            if (System.IO.Directory.Exists(directory)) System.IO.Directory.Delete(directory, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary directory left behind is the system's to clear.
        }
    }

    public void Dispose() => TryDelete(Directory);
}

/// <summary>
/// The line that says a best run is being watched again: along the top, under the gun icons, where the HUD leaves
/// the middle free (the death and clear panels begin lower).
/// </summary>
internal static class ReplayBanner
{
    public static void Draw(Ravelhold.Desktop.Rendering.TextRenderer text, Raylib_cs.Rectangle picture, string line)
    {
        float unit = Window.CardLook.Unit(picture);
        float width = MathF.Min(picture.Width - 40 * unit, 600 * unit), height = 26 * unit;
        var band = new Raylib_cs.Rectangle(picture.X + (picture.Width - width) / 2, picture.Y + 104 * unit, width, height);
        Raylib_cs.Raylib.DrawRectangleRounded(band, 0.5f, 8, new Raylib_cs.Color(18, 10, 20, 200));
        Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(band, 0.5f, 8, MathF.Max(1f, 2 * unit), Window.CardLook.Ember);
        text.DrawInRect(line, band.X, band.Y, band.Width, band.Height, 16 * unit, Ravelhold.Platform.UI.HorizontalAlign.Center,
            Ravelhold.Platform.UI.VerticalAlign.Middle, Window.CardLook.Ink);
    }
}
