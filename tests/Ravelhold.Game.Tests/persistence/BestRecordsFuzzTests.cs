using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using CsCheck;
using Ravelhold.Game.Persistence;
using Ravelhold.Tests.Fuzz;
using Xunit.Abstractions;

namespace Ravelhold.Game.Tests.Persistence;

/// <summary>
/// Generated best-runs files, near-valid and broken, written to a real file and read by the game's start-up load: it
/// never throws; a whole file gives its bests, and anything else no best at all and one line naming the file. Which files
/// are whole is worked out here by a reading of the file's form of its own.
/// </summary>
public sealed partial class BestRecordsFuzzTests(ITestOutputHelper output)
{
    private const long Inputs = 100_000;
    private const int MaxBytes = 4096;

    private static readonly Gen<string> Total = Gen.Frequency(
        (12, Gen.Int[0, 200_000].Select(i => i.ToString(CultureInfo.InvariantCulture))),
        (2, Gen.OneOf(FuzzBytes.EdgeNumbers)),
        (1, Gen.Char['0', '9'].Array[9, 40].Select(d => new string(d))));

    private static readonly Gen<string> Record = Gen.Select(
        Gen.Frequency((30, Gen.OneOf("normal", "hard")), (1, Gen.OneOf("easy", "Normal", "HARD", "", "normal hard"))),
        Total,
        Gen.Frequency((30, Gen.OneOf("S", "A", "B", "C", "D", "-")), (1, Gen.OneOf("E", "s", "", "--", "SS", "A "))),
        Gen.Frequency((60, Gen.Const(" ")), (1, Gen.OneOf("  ", "\t", "\u00a0", ""))),
        (d, t, r, sep) => d + sep + t + sep + r);

    private static readonly Gen<string> Line = Gen.Frequency(
        (30, Record), (1, Gen.OneOf("", "", "# Ravelhold best runs", "# a note", " ")), (1, Gen.String[0, 12]));

    private static readonly Gen<string> FirstLine = Gen.Frequency(
        (14, Gen.Const(BestRecords.Header)),
        (1, Gen.OneOf("# Ravelhold Best runs", "# Ravelhold best runs ", "# Ravelhold settings", "", "\uFEFF\uFEFF" + BestRecords.Header)));

    private static readonly Gen<byte[]> Files = FuzzBytes.Of(Gen.Select(FirstLine, Line.Array[0, 2], (first, rest) => (string[])[first, .. rest]));

    [ThreadStatic] private static string? t_dir;

    [Fact]
    public void Any_file_loads_without_an_exception_as_its_bests_or_as_none_with_one_line()
    {
        var dirs = new System.Collections.Concurrent.ConcurrentBag<string>();
        long whole = 0, withBests = 0, damaged = 0;
        try
        {
            Files.Sample(bytes =>
            {
                if (t_dir == null)
                {
                    t_dir = Directory.CreateTempSubdirectory("ravelhold-best-fuzz-").FullName;
                    dirs.Add(t_dir);
                }
                string path = Path.Combine(t_dir, BestRecords.FileName);
                File.WriteAllBytes(path, bytes);
                var loaded = BestRecords.Load(t_dir, out string? note);
                var expected = Expected(bytes);
                if (expected == null)
                {
                    Interlocked.Increment(ref damaged);
                    Assert.True(note != null, $"a damaged file was taken without a note: {loaded[1]}, {loaded[2]}");
                    Assert.Equal((BestRecords.Best.None, BestRecords.Best.None), (loaded[1], loaded[2]));
                    Assert.StartsWith("Ravelhold: ", note, StringComparison.Ordinal);
                    Assert.Contains($"'{path}'", note, StringComparison.Ordinal);
                    Assert.True(note.Length < 300 && !note.Contains('\n') && !note.Contains('\r') && !note.Contains('\0'), note);
                }
                else
                {
                    Interlocked.Increment(ref whole);
                    if (expected.Value != (BestRecords.Best.None, BestRecords.Best.None)) Interlocked.Increment(ref withBests);
                    Assert.True(note == null, $"a whole file was refused: {note}");
                    Assert.Equal(expected.Value, (loaded[1], loaded[2]));
                }
            }, iter: Inputs, print: FuzzBytes.Show);
        }
        finally
        {
            foreach (string d in dirs) Directory.Delete(d, recursive: true);
        }
        output.WriteLine($"{whole + damaged} files: {whole} whole ({withBests} of them with a best), {damaged} damaged");
        Assert.True(whole + damaged >= Inputs);
        Assert.True(withBests >= Inputs / 50 && damaged >= Inputs / 50, $"{withBests} whole files with bests, {damaged} damaged");
    }

    [GeneratedRegex("^(normal|hard) ([0-9]+) ([SABCD-])$")]
    private static partial Regex RecordLine();

    /// <summary>
    /// The bests a file holds, or null when it is damaged: at most 4 KiB of UTF-8 (a byte-order mark skipped), the header
    /// line, then lines (split at LF, carriage returns at their ends dropped) that are empty or <c>DIFFICULTY TOTAL RANK</c>
    /// with one space between: normal or hard, each once; a whole number that fits 32 bits (0 is no best total); S to D or -.
    /// </summary>
    private static (BestRecords.Best Normal, BestRecords.Best Hard)? Expected(byte[] file)
    {
        if (file.Length > MaxBytes || !System.Text.Unicode.Utf8.IsValid(file)) return null;
        string text = Encoding.UTF8.GetString(file);
        if (text.StartsWith('\uFEFF')) text = text[1..];
        string[] lines = text.Split('\n');
        if (lines[0].TrimEnd('\r') != BestRecords.Header) return null;
        var best = new[] { BestRecords.Best.None, BestRecords.Best.None, BestRecords.Best.None };
        var seen = new bool[3];
        foreach (string raw in lines.Skip(1))
        {
            string line = raw.TrimEnd('\r');
            if (line.Length == 0) continue;
            var m = RecordLine().Match(line);
            if (!m.Success || !long.TryParse(m.Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture, out long total) || total > int.MaxValue)
                return null;
            int d = m.Groups[1].Value == "normal" ? 1 : 2;
            if (seen[d]) return null;
            seen[d] = true;
            best[d] = new BestRecords.Best(total > 0 ? (int)total : -1, "SABCD".IndexOf(m.Groups[3].Value, StringComparison.Ordinal));
        }
        return (best[1], best[2]);
    }
}
