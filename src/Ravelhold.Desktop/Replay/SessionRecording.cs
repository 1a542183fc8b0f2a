using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Services;

namespace Ravelhold.Desktop.Replay;

/// <summary>The files recordings are kept in, and what a recording's header says of the run it was made in.</summary>
internal static partial class RecordingFiles
{
    /// <summary>The game's own files a run starts from (the game's names for them).</summary>
    public const string WeaponFileName = "RavelholdWeaponData.dat";
    public const string BestFileName = "RavelholdBest.txt";
    private const string BestHeader = "# Ravelhold best runs";

    /// <summary>The running session's recording, kept for the best runs until the game closes.</summary>
    public const string SessionFileName = "RavelholdSession.rec";

    /// <summary>The difficulties a best run is kept for, as the best-runs file names them.</summary>
    public static readonly string[] Difficulties = ["normal", "hard"];

    /// <summary>The best run of a difficulty: beside the best-runs file.</summary>
    public static string BestRunFileName(string difficulty) => $"RavelholdBestRun-{difficulty}.rec";

    /// <summary>The longest best-run file read back: what a script may hold.</summary>
    public const long MaxRecordingBytes = InputScript.MaxLength;

    /// <summary>Removes what writes of these files killed midway left (the session's own recording is one of them).</summary>
    public static void RemoveStaleTemporaries(string directory)
    {
        PrivateFiles.RemoveStaleTemporaries(directory, SessionFileName);
        foreach (var d in Difficulties) PrivateFiles.RemoveStaleTemporaries(directory, BestRunFileName(d));
    }

    /// <summary>
    /// The header of a run about to start with <paramref name="run"/>'s seed on a screen of the given size: the
    /// language and the first stage the command line gave, and the weapon and best-runs lines found in the data
    /// directory (none when there is no directory or no file).
    /// </summary>
    public static RecordingHeader Header(DesktopOptions options, RunOptions run, int screenWidth, int screenHeight)
    {
        var header = new RecordingHeader
        {
            Seed = run.Seed,
            Screen = (screenWidth, screenHeight),
            Language = options.LanguageCode ?? SystemLanguageCode(),
            Stage = options.Stage,
        };
        if (run.DataDirectory != null)
        {
            header.Weapons = WeaponLine(Path.Combine(run.DataDirectory, WeaponFileName));
            header.Bests.AddRange(BestLines(Path.Combine(run.DataDirectory, BestFileName)));
        }
        return header;
    }

    /// <summary>The system's UI culture as a code the header and <c>--language</c> take; null when it names none.</summary>
    private static string? SystemLanguageCode()
    {
        string name = CultureInfo.CurrentUICulture.Name;
        return name.Length > 0 && LanguageCodes.TryParse(name, out _) ? name : null;
    }

    /// <summary>The weapon file's first line as the game reads it (white space around it does not count); null when there is none.</summary>
    private static string? WeaponLine(string path)
    {
        byte[]? bytes;
        try
        {
            bytes = PrivateFiles.ReadRegularFile(path, 1024, firstBytesOnly: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (bytes == null) return null;
        string text = new UTF8Encoding(false).GetString(bytes);
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        int end = text.IndexOfAny(['\n', '\r']);
        return RecordingHeader.OneLine(end >= 0 ? text[..end] : text);
    }

    [GeneratedRegex(@"^(normal|hard) [0-9]{1,9} ([SABCD]|-)$", RegexOptions.CultureInvariant)]
    private static partial Regex BestLine();

    /// <summary>
    /// The best-runs lines when the file is whole; none when it is missing or damaged, as the game then starts with
    /// no best either.
    /// </summary>
    private static List<string> BestLines(string path)
    {
        var lines = new List<string>();
        byte[]? bytes;
        try
        {
            bytes = PrivateFiles.ReadRegularFile(path, 4096);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return lines;
        }
        if (bytes == null) return lines;
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return lines;
        }
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        var all = text.Split('\n');
        if (all[0].TrimEnd('\r') != BestHeader) return lines;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 1; i < all.Length; i++)
        {
            string line = all[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            if (!BestLine().IsMatch(line) || !seen.Add(line[..line.IndexOf(' ')])) return [];
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>
    /// Lays out a data directory for a replay: the weapon line and the best-runs lines the recording started from.
    /// </summary>
    public static void Seed(string directory, RecordingHeader header)
    {
        if (header.Weapons != null)
            PrivateFiles.WriteAtomically(directory, WeaponFileName, Encoding.UTF8.GetBytes(header.Weapons + "\n"));
        if (header.Bests.Count > 0)
            PrivateFiles.WriteAtomically(directory, BestFileName, Encoding.UTF8.GetBytes(BestHeader + "\n" + string.Join("\n", header.Bests) + "\n"));
    }
}

/// <summary>
/// What is recorded of a session: the <c>--record</c> file, flushed a line at a time; and, where there is a data
/// directory, the whole session in a private temporary file beside the bests, from which the run that beats a best
/// is kept the moment the game has saved it (<c>RavelholdBestRun-normal.rec</c>, <c>-hard.rec</c>).
/// </summary>
internal sealed class SessionRecording : IDisposable
{
    private readonly GameSession _session;
    private readonly string _header;
    private readonly InputRecorder? _record;
    private readonly InputRecorder? _kept;
    private readonly FileStream? _keptFile;
    private readonly string? _directory;
    private readonly TextWriter _log;
    private bool _failureSaid;

    private SessionRecording(GameSession session, string header, InputRecorder? record, InputRecorder? kept, FileStream? keptFile,
        string? directory, TextWriter log)
    {
        _session = session;
        _header = header;
        _record = record;
        _kept = kept;
        _keptFile = keptFile;
        _directory = directory;
        _log = log;
        if (kept != null) session.Scene.Services.Host.BestSaved += KeepBest;
    }

    /// <summary>Best runs written in this session (for tests).</summary>
    public int BestRunsKept { get; private set; }

    /// <summary>
    /// Starts recording <paramref name="session"/> as the options ask: to <c>--record</c>'s file, and for the best
    /// runs unless the session is itself a best run being watched. A file that cannot be made is said in a line; the
    /// game plays on.
    /// </summary>
    public static SessionRecording Start(GameSession session, DesktopOptions options, RunOptions run, TextWriter log)
    {
        string header = RecordingFiles.Header(options, run, session.Scene.Screen.Width, session.Scene.Screen.Height).ToText();
        InputRecorder? record = null;
        if (options.RecordPath != null)
        {
            var stream = new FileStream(options.RecordPath, FileMode.Create, FileAccess.Write, FileShare.Read, 4096);
            record = new InputRecorder(session, stream, header);
        }
        InputRecorder? kept = null;
        FileStream? keptFile = null;
        string? directory = options.ReplayBest == null ? run.DataDirectory : null;
        if (directory != null)
        {
            RecordingFiles.RemoveStaleTemporaries(directory);
            try
            {
                // Named as a temporary of its own, so a game killed leaves nothing start-up does not clear.
                var fileOptions = new FileStreamOptions
                {
                    Mode = FileMode.CreateNew, Access = FileAccess.ReadWrite, Share = FileShare.Read | FileShare.Delete,
                    Options = FileOptions.DeleteOnClose, BufferSize = 64 * 1024,
                };
                if (!OperatingSystem.IsWindows()) fileOptions.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                keptFile = new FileStream(Path.Combine(directory, RecordingFiles.SessionFileName + PrivateFiles.TemporaryInfix + Guid.NewGuid().ToString("N")),
                    fileOptions);
                kept = new InputRecorder(session, keptFile, "", flushEachLine: false, ownsSink: false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                keptFile?.Dispose();
                keptFile = null;
                log.WriteLine($"Ravelhold: this session cannot be recorded for the best runs ({OneLine(e.Message)}).");
            }
        }
        return new SessionRecording(session, header, record, kept, keptFile, directory, log);
    }

    /// <summary>The window's video ended a view: every recording gets the <c>ad</c> line for it.</summary>
    public void AddAdOutcome(string command)
    {
        _record?.AddAdOutcome(command);
        _kept?.AddAdOutcome(command);
    }

    /// <summary>A best was saved in this frame: the session up to this frame becomes the difficulty's best run.</summary>
    private void KeepBest(string difficulty)
    {
        if (_kept == null || _keptFile == null || _directory == null || Array.IndexOf(RecordingFiles.Difficulties, difficulty) < 0) return;
        if (_kept.Full)
        {
            Say("the session has grown too long to be kept as a best run");
            return;
        }
        try
        {
            _kept.Flush();
            long length = _keptFile.Length;
            var header = Encoding.UTF8.GetBytes(HeaderWithFrames(_kept.Frame));
            var ending = Encoding.UTF8.GetBytes(_kept.LetGoLines(_kept.Frame + 1));
            var bytes = new byte[header.Length + length + ending.Length];
            header.CopyTo(bytes, 0);
            int read = 0;
            while (read < length)
            {
                int n = RandomAccess.Read(_keptFile.SafeFileHandle, bytes.AsSpan(header.Length + read, (int)(length - read)), read);
                if (n == 0) break;
                read += n;
            }
            ending.CopyTo(bytes, header.Length + read);
            PrivateFiles.WriteAtomically(_directory, RecordingFiles.BestRunFileName(difficulty),
                bytes.AsSpan(0, header.Length + read + ending.Length));
            BestRunsKept++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say($"the best {difficulty} run cannot be kept ({OneLine(e.Message)})");
        }
    }

    /// <summary>The session's header with the frame the best run is cut at, before the events.</summary>
    private string HeaderWithFrames(int frames)
        => _header + string.Create(CultureInfo.InvariantCulture, $"# frames {frames}\n");

    private void Say(string what)
    {
        if (_failureSaid) return;
        _failureSaid = true;
        _log.WriteLine($"Ravelhold: {what}.");
    }

    private static string OneLine(string s) => s.ReplaceLineEndings(" ").TrimEnd('.', ' ');

    public void Dispose()
    {
        if (_kept != null) _session.Scene.Services.Host.BestSaved -= KeepBest;
        _record?.Dispose();
        _kept?.Dispose();
        _keptFile?.Dispose();
    }
}
