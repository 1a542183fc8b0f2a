using System.Text;
using Ravelhold.Desktop.Replay;
using Ravelhold.Platform.Hosting;
using static Ravelhold.Desktop.Tests.Replay.RecordedRuns;

namespace Ravelhold.Desktop.Tests.Replay;

/// <summary>
/// Recording runs of the real game and playing them back through the program: a run goes the same from its
/// recording, frame for frame; the best run is kept beside the bests and watched again without a file of the
/// player's changing; a recording cut short by a killed game still plays.
/// </summary>
[Collection("Console")]
public sealed class RecordingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-recording-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Dir(string name) => Directory.CreateDirectory(Path.Combine(_dir, name)).FullName;

    /// <summary>
    /// A run with the mouse, the keys, the wheel, touches, clicks, a pause in the middle, the death of an idle player,
    /// the video watched and the slot machine; its host ticks run ahead of its game frames by the pause.
    /// </summary>
    private const string Scripted = """
        30 click btnGameStartNormal
        130 pointer 1000 560
        140 key mouse_left down
        170 key p down
        171 key p up
        200 key p down
        201 key p up
        230 key mouse_left up
        240 key space down
        300 key space up
        310 wheel -1
        320 key 2 down
        321 key 2 up
        400 touch 1 1163 105 began
        460 touch 1 1163 105 ended
        500 touch 0 313 144 began
        510 touch 0 330 170 moved
        520 touch 0 330 170 ended
        530 pointer 900.25 400.125
        540 key r down
        550 key r up
        1700 click btnReWard
        1720 ad reward
        1900 click btnSlotStart
        1960 click btnSlotStop
        """;

    [Theory]
    [InlineData(null)]
    [InlineData("1024x768")]
    public void A_scripted_run_recorded_headless_replays_from_its_recording_to_the_same_trace(string? screen)
    {
        string script = Path.Combine(_dir, "script.txt"), recording = Path.Combine(_dir, "run.rec");
        File.WriteAllText(script, Scripted);
        string first = Path.Combine(_dir, "first.jsonl"), again = Path.Combine(_dir, "again.jsonl");
        string[] size = screen == null ? [] : ["--screen", screen];
        var (exit, err) = Program(["--headless", "--input", script, "--frames", "2100", "--seed", "7", "--trace", first, "--record", recording,
            "--data-dir", Dir("first"), .. size]);
        Assert.True(exit == 0, err);
        var trace = File.ReadAllLines(first);
        Assert.Equal(2100 - 30, trace.Length);   // the pause held game time for 30 ticks
        Assert.StartsWith($"# Ravelhold recording\n# seed 7\n# screen {screen ?? "1280x720"}\n", File.ReadAllText(recording), StringComparison.Ordinal);
        // The idle player has fallen, watched the video and been given the slot machine (on the screen the script's pixels are for).
        if (screen == null) Assert.Contains("\"screen\":\"slot\"", trace[^1], StringComparison.Ordinal);

        // Neither the seed nor the screen given again: the recording's header says them.
        (exit, err) = Program("--headless", "--input", recording, "--frames", trace.Length.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--trace", again, "--data-dir", Dir("again"));
        Assert.True(exit == 0, err);
        Assert.Equal(trace, File.ReadAllLines(again));
    }

    [Theory]
    [InlineData("normal")]
    [InlineData("hard")]
    public void A_demo_run_recorded_replays_from_its_recording_to_the_same_trace(string mode)
    {
        string recording = Path.Combine(_dir, "demo.rec"), first = Path.Combine(_dir, "demo.jsonl"), again = Path.Combine(_dir, "again.jsonl");
        var (exit, err) = Program("--headless", "--autoplay", mode, "--frames", "4000", "--seed", "11", "--trace", first, "--record", recording,
            "--data-dir", Dir("demo"));
        Assert.True(exit == 0, err);
        var trace = File.ReadAllLines(first);
        Assert.Equal(4000, trace.Length);
        // The demo played: it moved the pointer onto start and pressed it, and fired at the ghouls.
        Assert.Contains(" key mouse_left down", File.ReadAllText(recording), StringComparison.Ordinal);
        Assert.Contains(" key space down", File.ReadAllText(recording), StringComparison.Ordinal);

        (exit, err) = Program("--headless", "--input", recording, "--frames", "4000", "--trace", again, "--data-dir", Dir("again"));
        Assert.True(exit == 0, err);
        Assert.Equal(trace, File.ReadAllLines(again));
    }

    [Fact]
    public void A_run_played_by_any_input_source_keeps_its_best_run_and_replay_best_plays_it_to_the_same_state()
    {
        string player = Dir("player");
        var (trace, kept) = Play(game => game.CreateDemoPlayer(false, 5), player, 6000, seed: 5,
            stop: s => File.Exists(Path.Combine(player, RecordingFiles.BestRunFileName("normal"))));
        Assert.True(kept >= 1, $"no best booked in {trace.Count} frames");
        string best = Path.Combine(player, RecordingFiles.BestRunFileName("normal"));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(best));
        var header = InputScript.Parse(File.ReadAllText(best)).Recording!;
        // Cut at the frame the best was booked in: the run's last frame here.
        Assert.Equal(trace.Count, header.Frames);
        Assert.Equal(5UL, header.Seed);
        Assert.Contains("\"panel\":[\"KILLS", trace[^1], StringComparison.Ordinal);

        var before = FileContents(player);
        var started = DateTime.UtcNow.AddSeconds(-1);
        string replayed = Path.Combine(_dir, "replayed.jsonl");
        var (exit, err) = Program("--headless", "--replay-best", "normal", "--data-dir", player, "--trace", replayed);
        Assert.True(exit == 0, err);
        Assert.Equal(trace, File.ReadAllLines(replayed));
        Assert.Equal(before, FileContents(player));
        // Its own data directory is gone with it.
        Assert.DoesNotContain(Directory.GetDirectories(Path.GetTempPath(), "ravelhold-replay-*"), d => Directory.GetCreationTimeUtc(d) >= started);
    }

    [Fact]
    public void A_second_best_of_a_session_replaces_its_best_run_and_the_bests_it_started_from_go_with_it()
    {
        string player = Dir("bests");
        File.WriteAllText(Path.Combine(player, RecordingFiles.BestFileName), "# Ravelhold best runs\nnormal 100 C\nhard 12300 -\n");
        File.WriteAllText(Path.Combine(player, RecordingFiles.WeaponFileName), "1,0,0,-1,-1\n");
        var (trace, kept) = Play(game => game.CreateDemoPlayer(false, 5), player, 6000, seed: 5,
            stop: s => File.Exists(Path.Combine(player, RecordingFiles.BestRunFileName("normal"))));
        Assert.Equal(1, kept);
        var header = InputScript.Parse(File.ReadAllText(Path.Combine(player, RecordingFiles.BestRunFileName("normal")))).Recording!;
        Assert.Equal(["normal 100 C", "hard 12300 -"], header.Bests);
        Assert.Equal("1,0,0,-1,-1", header.Weapons);

        // The replay starts from the same bests and guns: its best line and the ending's say the same.
        string replayed = Path.Combine(_dir, "replayed.jsonl");
        var (exit, err) = Program("--headless", "--replay-best", "normal", "--data-dir", player, "--trace", replayed);
        Assert.True(exit == 0, err);
        Assert.Equal(trace, File.ReadAllLines(replayed));
    }

    [Fact]
    public void Start_up_clears_what_killed_recordings_left_and_the_sessions_own_goes_when_the_game_closes()
    {
        string player = Dir("stale");
        string old = new('a', 32), fresh = new('b', 32);
        string[] stale = [$"RavelholdSession.rec.tmp-{old}", $"RavelholdBestRun-normal.rec.tmp-{old}", $"RavelholdBestRun-hard.rec.tmp-{old}"];
        foreach (var name in stale)
        {
            File.WriteAllText(Path.Combine(player, name), "1 key r");
            File.SetLastWriteTimeUtc(Path.Combine(player, name), DateTime.UtcNow.AddMinutes(-5));
        }
        // Another run's session, recording now: left alone.
        string running = $"RavelholdSession.rec.tmp-{fresh}";
        File.WriteAllText(Path.Combine(player, running), "1 key r");
        var (exit, err) = Program("--headless", "--frames", "5", "--data-dir", player);
        Assert.True(exit == 0, err);
        Assert.Equal([running], Directory.GetFiles(player, "*.rec.tmp-*").Select(Path.GetFileName));
    }

    public static TheoryData<string, string> NothingToWatch => new()
    {
        // Each: what the player's directory holds as the best normal run, and what the one line says.
        { "", "no best normal run is recorded yet" },
        { "1 key r down\n", "not a Ravelhold recording" },
        { "# Ravelhold recording\n# seed x\n", "cannot be replayed" },
        { "DIR", "cannot be replayed" },
    };

    [Theory]
    [MemberData(nameof(NothingToWatch))]
    public void With_no_best_run_to_watch_replay_best_says_so_in_a_line_and_exits_1(string content, string says)
    {
        string player = Dir("none");
        string path = Path.Combine(player, RecordingFiles.BestRunFileName("normal"));
        if (content == "DIR") Directory.CreateDirectory(path);
        else if (content.Length > 0) File.WriteAllText(path, content);
        var (exit, err) = Program("--headless", "--replay-best", "normal", "--data-dir", player);
        Assert.Equal(1, exit);
        Assert.Contains(says, Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_recording_cut_short_by_a_killed_game_replays_up_to_its_last_whole_line()
    {
        string recording = Path.Combine(_dir, "run.rec"), script = Path.Combine(_dir, "script.txt");
        File.WriteAllText(script, Scripted);
        var (exit, err) = Program("--headless", "--input", script, "--frames", "700", "--seed", "3", "--record", recording,
            "--trace", Path.Combine(_dir, "whole.jsonl"), "--data-dir", Dir("whole"));
        Assert.True(exit == 0, err);
        var whole = File.ReadAllLines(Path.Combine(_dir, "whole.jsonl"));
        var bytes = File.ReadAllBytes(recording);
        // Cut in the header, just after it, mid-line and at a line's end.
        int headerEnd = Encoding.UTF8.GetString(bytes).IndexOf("\n30 ", StringComparison.Ordinal) + 1;
        foreach (int cut in new[] { 5, 30, headerEnd, headerEnd + 3, bytes.Length / 2, bytes.Length - 2, bytes.Length - 1 })
        {
            string cutPath = Path.Combine(_dir, $"cut-{cut}.rec"), trace = Path.Combine(_dir, $"cut-{cut}.jsonl");
            File.WriteAllBytes(cutPath, bytes[..cut]);
            (exit, err) = Program("--headless", "--input", cutPath, "--seed", "3", "--frames", "700", "--trace", trace, "--data-dir", Dir($"cut-{cut}"));
            Assert.True(exit == 0, $"cut at {cut}: {err}");
            // The frames before the last whole line's frame go as the whole recording's did.
            var events = InputScript.Parse(Encoding.UTF8.GetString(bytes[..cut])).Events;
            int sure = events.Count == 0 ? 29 : events[^1].Frame - 1;
            Assert.Equal(whole.Take(sure), File.ReadAllLines(trace).Take(sure));
        }
    }
}
