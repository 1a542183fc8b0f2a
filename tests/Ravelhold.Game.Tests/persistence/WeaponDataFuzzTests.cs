using System.Text.Unicode;
using CsCheck;
using Ravelhold.Game.Persistence;
using Ravelhold.Platform.Scene;
using Ravelhold.Tests.Fuzz;
using Xunit.Abstractions;

namespace Ravelhold.Game.Tests.Persistence;

/// <summary>
/// Generated weapon-data files, near-valid and broken, written to a real file and read by the game's start-up load:
/// it never throws, and gives exactly what the file's rule says, worked out here on the bytes by a reading of its own.
/// </summary>
public sealed class WeaponDataFuzzTests(ITestOutputHelper output)
{
    private const long Inputs = 100_000;
    private const string FileName = "RavelholdWeaponData.dat";
    private static readonly int[] Defaults = [1, 0, -1, -1, -1];

    // The longest first line the game reads (in bytes, after a byte-order mark); a longer one is unreadable.
    private const int MaxLineBytes = 64 * 1024;

    private static readonly Gen<string> Space = Gen.Frequency(
        (8, Gen.Const("")), (2, Gen.OneOf(" ", "\t", "  ")), (1, Gen.OneOf("\v", "\f", "\u00a0", "\u2003", "\u3000", "\0", "\u0085")));

    private static readonly Gen<string> Value = Gen.Frequency(
        (24, Gen.OneOf("-1", "0", "1")),
        (3, Gen.OneOf(FuzzBytes.EdgeNumbers)),
        (2, Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))),
        (1, Gen.Char['0', '9'].Array[10, 300].Select(d => new string(d))),
        (1, Gen.String[0, 6]));

    private static readonly Gen<string> Line = Gen.Select(
        Gen.Select(Space, Value, Space, (a, v, b) => a + v + b).Array[Gen.Frequency((3, Gen.Const(5)), (2, Gen.Int[0, 7]))],
        Gen.Frequency((12, Gen.Const(",")), (1, Gen.OneOf(";", ", ", ",,", " ", "，"))),
        (values, comma) => string.Join(comma, values));

    private static readonly Gen<byte[]> Files = Gen.Frequency(
        (300, FuzzBytes.Of(Gen.Select(Line, Line.Array[0, 2], (first, rest) => (string[])[first, .. rest]))),
        // Around the longest line that is read: white space before five good values.
        (1, Gen.Int[MaxLineBytes - 12, MaxLineBytes + 4].Select(n => System.Text.Encoding.ASCII.GetBytes(new string(' ', n - 9) + "0,1,0,0,0\n1"))));

    [ThreadStatic] private static scrFlieSaveLoad? t_loader;
    [ThreadStatic] private static string? t_dir;

    [Fact]
    public void Any_file_loads_without_an_exception_as_the_first_good_values_and_the_defaults_for_the_rest()
    {
        var dirs = new System.Collections.Concurrent.ConcurrentBag<string>();
        // How many values the rule took from each file (6: none, the line being unreadable), so the run shows that it
        // reached every case of the rule and not only the defaults.
        var taken = new long[7];
        try
        {
            Files.Sample(bytes =>
            {
                if (t_loader == null)
                {
                    t_dir = Directory.CreateTempSubdirectory("ravelhold-weapon-fuzz-").FullName;
                    dirs.Add(t_dir);
                    var scene = new GameScene();
                    scene.Services.System.DataDirectory = t_dir;
                    t_loader = scene.CreateObject("Main").AddComponent<scrFlieSaveLoad>();
                }
                File.WriteAllBytes(Path.Combine(t_dir!, FileName), bytes);
                int[] loaded = t_loader.LoadWeaponData();
                int[] expected = Expected(bytes, out int read);
                Interlocked.Increment(ref taken[read]);
                Assert.True(expected.SequenceEqual(loaded), $"got {{{string.Join(",", loaded)}}}, the rule gives {{{string.Join(",", expected)}}}");
            }, iter: Inputs, print: FuzzBytes.Show);
        }
        finally
        {
            foreach (string d in dirs) Directory.Delete(d, recursive: true);
        }
        output.WriteLine($"{taken.Sum()} files; values taken, 0 to 5: {string.Join(", ", taken[..6])}; unreadable line: {taken[6]}");
        Assert.True(taken.Sum() >= Inputs, $"{taken.Sum()} files loaded");
        Assert.All(taken, n => Assert.True(n >= Inputs / 1000, $"values taken per file, 0 to 5 and unreadable: {string.Join(", ", taken)}"));
    }

    /// <summary>
    /// The file's rule on its bytes: a UTF-8 byte-order mark is skipped; the first line (up to LF or CR) must be UTF-8
    /// and no longer than the reading takes, else the defaults; its comma-separated parts are taken one by one while each
    /// is a whole 32-bit number (ASCII digits, one optional sign, ASCII white space around) and there is a slot for it.
    /// </summary>
    private static int[] Expected(byte[] file, out int read)
    {
        int[] result = [.. Defaults];
        read = 6;
        ReadOnlySpan<byte> rest = file;
        if (rest.StartsWith("\uFEFF"u8)) rest = rest[3..];
        int lineEnd = 0;
        while (lineEnd < rest.Length && rest[lineEnd] is not ((byte)'\n' or (byte)'\r')) lineEnd++;
        var line = rest[..lineEnd];
        if (line.Length > MaxLineBytes || !Utf8.IsValid(line)) return result;
        read = 0;
        for (int slot = 0; slot < result.Length; slot++)
        {
            int comma = line.IndexOf((byte)',');
            var part = comma < 0 ? line : line[..comma];
            if (!WholeNumber(part, out int value)) break;
            result[slot] = value;
            read++;
            if (comma < 0) break;
            line = line[(comma + 1)..];
        }
        return result;
    }

    private static bool WholeNumber(ReadOnlySpan<byte> part, out int value)
    {
        value = 0;
        static bool Blank(byte b) => b is (byte)' ' or (>= 0x09 and <= 0x0D);
        while (part.Length > 0 && Blank(part[0])) part = part[1..];
        while (part.Length > 0 && Blank(part[^1])) part = part[..^1];
        bool negative = part.Length > 0 && part[0] == '-';
        if (part.Length > 0 && part[0] is (byte)'-' or (byte)'+') part = part[1..];
        if (part.Length == 0) return false;
        long magnitude = 0;
        foreach (byte b in part)
        {
            if (b is < (byte)'0' or > (byte)'9') return false;
            magnitude = magnitude * 10 + (b - '0');
            if (magnitude > 1L << 31) return false;
        }
        long signed = negative ? -magnitude : magnitude;
        if (signed is < int.MinValue or > int.MaxValue) return false;
        value = (int)signed;
        return true;
    }
}
