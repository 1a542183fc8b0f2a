using System.Diagnostics;
using Ravelhold.Desktop.Settings;
using Ravelhold.Game.Persistence;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;
using Ravelhold.SaveKill;
using Xunit.Abstractions;
using Kind = Ravelhold.SaveKill.SavedFiles.Kind;

namespace Ravelhold.Desktop.Tests.Files;

/// <summary>
/// The game's saves killed with SIGKILL at random moments, in a real process that saves in a loop through the game's own
/// save code: afterwards the file holds exactly the old or the new content (never nothing, never a mix), what is left
/// beside it is only a temporary of its own name, and the game's start-up load reads the file and clears the temporary.
/// </summary>
public sealed class SaveKillTests(ITestOutputHelper output)
{
    private const int TrialsPerFile = 80;
    private const int AtOnce = 4;

    private sealed record Trial(Kind Kind, bool MidSave, bool TemporaryLeft, int Content, int Saves);

    [Fact]
    public async Task A_save_killed_at_any_moment_leaves_the_old_or_the_new_file_and_start_up_reads_it()
    {
        if (OperatingSystem.IsWindows()) return;   // Process.Kill is SIGKILL on Unix; Windows has no such signal
        var trials = new List<Trial>();
        var kinds = Enum.GetValues<Kind>().SelectMany(k => Enumerable.Repeat(k, TrialsPerFile)).ToArray();
        var seeds = new Random(19);
        var plan = kinds.Select(k => (Kind: k, Seed: seeds.Next())).ToArray();
        using var gate = new SemaphoreSlim(AtOnce);
        var runs = plan.Select(async p =>
        {
            await gate.WaitAsync();
            try { return await Task.Run(() => RunTrial(p.Kind, new Random(p.Seed))); }
            finally { gate.Release(); }
        });
        trials.AddRange(await Task.WhenAll(runs));

        int midSave = trials.Count(t => t.MidSave), temporaries = trials.Count(t => t.TemporaryLeft);
        output.WriteLine($"{trials.Count} kills; {midSave} landed inside a save, {temporaries} of them left a temporary file; "
            + $"the file then held the old content {trials.Count(t => t.Content == 0)} times and the new {trials.Count(t => t.Content == 1)}");
        foreach (var kind in Enum.GetValues<Kind>())
        {
            var of = trials.Where(t => t.Kind == kind).ToArray();
            output.WriteLine($"  {kind}: {of.Length} kills, {of.Count(t => t.MidSave)} inside a save, {of.Count(t => t.TemporaryLeft)} temporaries, "
                + $"{of.Sum(t => t.Saves)} saves begun");
        }
        Assert.Equal(3 * TrialsPerFile, trials.Count);
        // The kills must really have hit saves, and at more than one point of them, or the test shows nothing.
        Assert.True(midSave >= trials.Count / 2, $"only {midSave} of {trials.Count} kills landed inside a save");
        Assert.True(temporaries > 0, "no kill landed between the temporary file's making and its rename");
        Assert.True(trials.Count(t => t.Content == 0) > 0 && trials.Count(t => t.Content == 1) > 0, "the file always held the same content");
    }

    private static Trial RunTrial(Kind kind, Random random)
    {
        string dir = Directory.CreateTempSubdirectory("ravelhold-kill-").FullName;
        try
        {
            string name = SavedFiles.FileName(kind), path = Path.Combine(dir, name);
            // The old content is there before the tool starts, written by the same code; the tool's first save is the new.
            SavedFiles.Saver(kind, dir)(0);
            Assert.Equal(SavedFiles.Bytes(kind, 0), File.ReadAllBytes(path));

            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (string a in (string[])[typeof(SavedFiles).Assembly.Location, kind.ToString(), dir]) start.ArgumentList.Add(a);
            using var tool = Process.Start(start)!;
            var errors = tool.StandardError.ReadToEndAsync();
            var marks = tool.StandardOutput.BaseStream;

            // Let it begin some saves, then kill it a random moment later: inside a save, or between two.
            int wanted = random.Next(1, 25), begun = 0;
            var buffer = new byte[4096];
            byte last = 0;
            while (begun < wanted)
            {
                int n = marks.Read(buffer);
                if (n == 0) Assert.Fail($"the tool stopped by itself: {errors.Result}");
                last = buffer[n - 1];
                begun += buffer.AsSpan(0, n).Count(Ravelhold.SaveKill.Program.SaveStarts);
            }
            long until = Stopwatch.GetTimestamp() + (long)(random.NextDouble() * 3e-3 * Stopwatch.Frequency);
            while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
            tool.Kill();
            tool.WaitForExit();

            // Everything it said before it died tells where it was: a save begun and not ended is a kill inside it.
            for (int n; (n = marks.Read(buffer)) > 0;)
            {
                last = buffer[n - 1];
                begun += buffer.AsSpan(0, n).Count(Ravelhold.SaveKill.Program.SaveStarts);
            }
            Assert.True(last is Ravelhold.SaveKill.Program.SaveStarts or Ravelhold.SaveKill.Program.SaveEnds, $"the tool's last word was {last}");
            Assert.Equal("", errors.Result);

            byte[] held = File.ReadAllBytes(path);
            int content = held.AsSpan().SequenceEqual(SavedFiles.Bytes(kind, 0)) ? 0 : held.AsSpan().SequenceEqual(SavedFiles.Bytes(kind, 1)) ? 1 : -1;
            Assert.True(content >= 0, $"{kind}: the file holds {held.Length} bytes that are neither content: {Convert.ToHexString(held)}");

            string[] others = [.. Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Where(f => f != name)!];
            Assert.True(others.Length <= 1 && others.All(f => PrivateFiles.IsTemporaryName(f, name)), $"{kind}: left beside the file: {string.Join(", ", others)}");
            // A killed save's temporary looks, to start-up, like one a minute old or more: it is cleared, and never read.
            foreach (string f in others) File.SetLastWriteTimeUtc(Path.Combine(dir, f), DateTime.UtcNow.AddMinutes(-2));
            StartUpReads(kind, dir, content);
            Assert.Equal([path], Directory.GetFileSystemEntries(dir));
            Assert.Equal(held, File.ReadAllBytes(path));

            return new Trial(kind, last == Ravelhold.SaveKill.Program.SaveStarts, others.Length > 0, content, begun);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The game's start-up load of the file reads content <paramref name="which"/> from it, and says nothing.</summary>
    private static void StartUpReads(Kind kind, string dir, int which)
    {
        switch (kind)
        {
            case Kind.WeaponData:
            {
                var scene = new GameScene();
                scene.Services.System.DataDirectory = dir;
                int[] guns = scene.CreateObject("Main").AddComponent<scrFlieSaveLoad>().LoadWeaponData();
                Assert.Equal(SavedFiles.Guns[which], guns);
                break;
            }
            case Kind.Settings:
            {
                var settings = DesktopSettings.Load(dir, out string? note);
                Assert.Null(note);
                Assert.Equal(SavedFiles.Settings(which).ToText(), settings.ToText());
                break;
            }
            default:
            {
                var bests = BestRecords.Load(dir, out string? note);
                Assert.Null(note);
                Assert.Equal(SavedFiles.Bests(which).ToText(), bests.ToText());
                break;
            }
        }
    }
}
