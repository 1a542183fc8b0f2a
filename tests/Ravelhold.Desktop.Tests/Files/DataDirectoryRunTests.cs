using System.Diagnostics;
using Ravelhold.Desktop.Settings;
using Ravelhold.Desktop.Tests.Rendering;
using Ravelhold.Game.Persistence;
using Ravelhold.Platform.Services;
using Xunit.Abstractions;

namespace Ravelhold.Desktop.Tests.Files;

/// <summary>
/// The real program, played by a script that makes the game save, with its data directory taken away after start-up
/// has loaded from it: gone, or a file put in its place (a place nothing can write in, even as root), or under a file
/// from the start. The run plays to its last frame and exits 0, and standard error holds exactly one line, naming the
/// file and what happened. The run's trace goes into a pipe, so the game waits on the test at the frame the directory
/// is taken: the save comes long after, whatever the speed of the machine.
/// </summary>
public sealed class DataDirectoryRunTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("ravelhold-dir-run-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>Fall on stage 1 without a point, watch the video: the slot machine's award saves the owned guns.</summary>
    private const string AwardScript = "3 click btnGameStartNormal\n1700 click btnReWard\n1760 ad reward\n";

    /// <summary>Fire up the street until killed: the death panel books the run's total as the best.</summary>
    private static string BestScript()
    {
        var lines = new List<string> { "3 click btnGameStartNormal", "130 pointer 1000 560", "140 key mouse_left down" };
        for (int f = 300; f < 1600; f += 60) lines.AddRange([$"{f} key r down", $"{f + 1} key r up"]);
        lines.Add("1600 key mouse_left up");
        return string.Join("\n", lines) + "\n";
    }

    public static TheoryData<string, string> HeadlessCases => new()
    {
        { "award", "gone" }, { "award", "a file in its place" }, { "award", "under a file from the start" },
        { "best", "gone" }, { "best", "a file in its place" }, { "best", "under a file from the start" },
    };

    [Theory]
    [MemberData(nameof(HeadlessCases))]
    public async Task A_headless_run_whose_data_directory_is_taken_plays_to_the_end_and_says_one_line(string save, string taken)
    {
        string file = save == "award" ? "RavelholdWeaponData.dat" : BestRecords.FileName;
        var (dir, lines) = await Run(save == "award" ? AwardScript : BestScript(), save == "award" ? 1800 : 2700, taken, headless: true);

        string line = Assert.Single(lines);
        Check(taken, dir, file, line);
        if (taken != "gone") return;
        // Made again, and the save kept: a later start finds it.
        if (save == "award") Assert.Equal("1,0,0,-1,-1\n", File.ReadAllText(Path.Combine(dir, file)));
        else
        {
            var best = BestRecords.Load(dir, out string? note);
            Assert.Null(note);
            Assert.True(best[1].Total > 0, "the best was not kept");
        }
        // Nothing else but the file (and, with a best, the recording of the run that set it, kept beside it).
        string[] expected = save == "award" ? [file] : [file, Ravelhold.Desktop.Replay.RecordingFiles.BestRunFileName("normal")];
        Assert.Equal(expected.Order(StringComparer.Ordinal), Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [DisplayTheory]
    [InlineData("gone")]
    [InlineData("a file in its place")]
    public async Task A_window_whose_data_directory_is_taken_plays_on_and_says_one_line_for_the_settings(string taken)
    {
        // M mutes, which saves the settings, and the closing window saves them again.
        var (dir, lines) = await Run("60 key m down\n61 key m up\n", 120, taken, headless: false);

        string line = Assert.Single(lines, l => !l.Contains("no audio device", StringComparison.Ordinal));
        Check(taken, dir, DesktopSettings.FileName, line);
        if (taken == "gone") Assert.True(DesktopSettings.Load(dir, out _).Muted, "the mute was not kept");
    }

    private void Check(string taken, string dir, string file, string line)
    {
        output.WriteLine(line);
        switch (taken)
        {
            case "gone":
                Assert.Equal(PrivateFiles.DirectoryMadeAgainNote(dir, file), line);
                break;
            case "a file in its place":
                Assert.Contains($"'{Path.Combine(dir, file)}'", line, StringComparison.Ordinal);
                Assert.Contains($"'{dir}' is a file, not a directory", line, StringComparison.Ordinal);
                Assert.Equal("in the way", File.ReadAllText(dir));
                break;
            default:
                Assert.Contains($"cannot use the data directory '{dir}'", line, StringComparison.Ordinal);
                Assert.Contains("is a file, not a directory", line, StringComparison.Ordinal);
                break;
        }
    }

    /// <summary>Runs the program to its last frame, taking its data directory after frame 2; its lines on standard error.</summary>
    private async Task<(string Dir, string[] Lines)> Run(string script, int frames, string taken, bool headless)
    {
        string dir = Path.Combine(_root, "data");
        if (taken == "under a file from the start")
        {
            File.WriteAllText(Path.Combine(_root, "blocker"), "x");
            dir = Path.Combine(_root, "blocker", "data");
        }
        string scriptPath = Path.Combine(_root, "script.txt"), trace = Path.Combine(_root, "trace.pipe");
        File.WriteAllText(scriptPath, script);
        using (var mkfifo = Process.Start("mkfifo", [trace])) await mkfifo.WaitForExitAsync();

        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        string[] args =
        [
            typeof(Program).Assembly.Location, .. headless ? ["--headless"] : Array.Empty<string>(), "--frames", $"{frames}",
            "--seed", "1", "--input", scriptPath, "--data-dir", dir, "--trace", trace,
        ];
        foreach (string a in args) start.ArgumentList.Add(a);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        using var game = Process.Start(start)!;
        var stdout = game.StandardOutput.ReadToEndAsync(timeout.Token);
        var stderr = game.StandardError.ReadToEndAsync(timeout.Token);

        // The game holds at a full pipe: what it has traced is where it is, give or take the pipe's few frames.
        using var reader = new StreamReader(await Task.Run(() => OpenPipe(trace)).WaitAsync(timeout.Token));
        int traced = 0;
        while (await reader.ReadLineAsync(timeout.Token) != null)
        {
            if (++traced != 2 || taken == "under a file from the start") continue;
            Directory.Delete(dir, recursive: true);
            if (taken == "a file in its place") File.WriteAllText(dir, "in the way");
        }
        await game.WaitForExitAsync(timeout.Token);

        string[] lines = (await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {string.Join(" | ", lines)}");
        Assert.Equal("", await stdout);
        Assert.Equal(frames, traced);
        return (dir, lines);
    }

    // Opened by hand: the framework's own open takes a lock that the game's trace, open for writing, refuses.
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int flags);

    private static FileStream OpenPipe(string path)
    {
        int fd = Open(path, 0);   // O_RDONLY: waits for the writer
        if (fd < 0) throw new IOException($"cannot open '{path}': errno {System.Runtime.InteropServices.Marshal.GetLastPInvokeError()}");
        return new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true), FileAccess.Read);
    }
}
