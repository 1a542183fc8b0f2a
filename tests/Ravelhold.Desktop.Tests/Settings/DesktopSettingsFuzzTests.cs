/*
 * Checks the settings loader against a second parser on random files. The generators build up from
 * padding, numbers and flags through entries and lines to whole files as bytes. The fact writes
 * each one to disk, loads it, and hands the same bytes to Expected, whose null means damaged;
 * results are compared as ToText strings. Samples run on several threads, so a thread keeps a
 * directory of its own and the counters are raised atomically. After the run the counts must show
 * that both kinds of file came up often enough.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using CsCheck;
using Ravelhold.Desktop.Settings;
using Ravelhold.Tests.Fuzz;
using Xunit.Abstractions;

namespace Ravelhold.Desktop.Tests.Settings;

/// <summary>
/// Generated settings files, near-valid and broken, written to a real file and read by the window's start-up load: it
/// never throws; a whole file gives its values, and anything else gives the defaults and one short line naming the file.
/// Which files are whole is worked out here by a reading of the form of its own.
/// </summary>
public sealed partial class DesktopSettingsFuzzTests(ITestOutputHelper output)
{
    private const long Inputs = 100_000;
    private const string Header = "# Ravelhold settings";
    /// <summary>
    /// Used both by Expected and to centre the size generator. It is written out here, not read
    /// from DesktopSettings, so a loader with another limit disagrees with Expected on the files
    /// just around this size.
    /// </summary>
    private const int MaxBytes = 16 * 1024;

    /// <summary>
    /// Trim removes the no-break space, the em space and the vertical tab, but not NUL or the
    /// zero-width space, so those last two spoil a key or value they touch.
    /// </summary>
    private static readonly Gen<string> Space = Gen.Frequency(
        (10, Gen.Const("")), (2, Gen.OneOf(" ", "\t")), (1, Gen.OneOf("\u00a0", "\u2003", "\v", "\0", "\u200b")));

    /// <summary>
    /// Reaches past 65536 on both sides, so that random numbers fall outside the limits too; the
    /// fixed ones sit on a limit or one beyond it.
    /// </summary>
    private static readonly Gen<string> Number = Gen.Frequency(
        (3, Gen.Int[-70000, 70000].Select(i => i.ToString(CultureInfo.InvariantCulture))),
        (2, Gen.OneOf("320", "319", "180", "179", "16384", "16385", "65536", "65537", "-65536", "-65537", "800", "600")),
        (2, Gen.OneOf(FuzzBytes.EdgeNumbers)));

    /// <summary>
    /// The odd spellings split both ways: "1.00000001" rounds to 1 as a float and "1e-99999" to 0,
    /// so both are in range, while "1e99999" becomes infinity and "0x0" and "0,5" fail the pattern.
    /// </summary>
    private static readonly Gen<string> Volume = Gen.Frequency(
        (4, Gen.Int[0, 10].Select(t => (t / 10.0).ToString("0.0", CultureInfo.InvariantCulture))),
        (2, Gen.Float[-0.5f, 1.5f].Select(f => f.ToString("R", CultureInfo.InvariantCulture))),
        (2, Gen.OneOf(FuzzBytes.EdgeNumbers)),
        (1, Gen.OneOf("1e0", "10e-1", "0.05", "0.15", "1.00000001", "-0", "-0.0", "+.5", "1e-99999", "1e99999", "0x0", "0,5")));

    /// <summary>
    /// The match is exact, so "True" and "1" damage a file, while "true " is whole because the
    /// value is trimmed first.
    /// </summary>
    private static readonly Gen<string> Bool = Gen.Frequency(
        (6, Gen.OneOf("true", "false")), (1, Gen.OneOf("True", "FALSE", "1", "0", "yes", "", "tru", "true ")));

    /// <summary>
    /// Near-valid entries: the right separator is repeated in the lists to make it likelier, 3 in 7
    /// for the size and 3 in 6 for the place. The key "#muted" turns the line into a comment when
    /// nothing is put before it, and is an unknown key otherwise.
    /// </summary>
    private static readonly Gen<string> Entry = Gen.Frequency<(string, string)>(
        (3, Gen.Select(Gen.OneOf("muted", "fullscreen", "controls_card_seen"), Bool, (k, v) => (k, v))),
        (3, Gen.Select(Gen.Const("volume"), Volume, (k, v) => (k, v))),
        (3, Gen.Select(Gen.Const("window"), Number, Gen.OneOf("x", "x", "x", "X", "*", "xx", ","), Number, (k, a, x, b) => (k, a + x + b))),
        (3, Gen.Select(Gen.Const("position"), Number, Gen.OneOf(",", ",", ",", ", ", ";", "x"), Number, (k, a, x, b) => (k, a + x + b))),
        (1, Gen.Select(Gen.OneOf("colour", "", "Muted", "mute", "window_size", "#muted", "volume volume"), Gen.String[0, 5], (k, v) => (k, v))))
        .SelectMany(kv => Gen.Select(Space, Space, Space, Space, Gen.Frequency((12, Gen.Const("=")), (1, Gen.OneOf("==", ":", "", " = "))),
            (a, b, c, d, eq) => a + kv.Item1 + b + eq + c + kv.Item2 + d));

    /// <summary>
    /// Entries that must be accepted, with values kept inside the limits. One pad goes around both
    /// key and value, and each choice of it is white space that Trim removes.
    /// </summary>
    private static readonly Gen<string> WholeEntry = Gen.Frequency(
        (3, Gen.Select(Gen.OneOf("muted", "fullscreen", "controls_card_seen"), Gen.OneOf("true", "false"), (k, v) => k + "=" + v)),
        (3, Gen.Int[0, 10].Select(t => string.Create(CultureInfo.InvariantCulture, $"volume={t / 10.0:0.0}"))),
        (2, Gen.Select(Gen.Int[320, 16384], Gen.Int[180, 16384], (w, h) => string.Create(CultureInfo.InvariantCulture, $"window={w}x{h}"))),
        (2, Gen.Select(Gen.Int[-65536, 65536], Gen.Int[-65536, 65536], (x, y) => string.Create(CultureInfo.InvariantCulture, $"position={x},{y}"))))
        .SelectMany(e => Gen.OneOf("", "", "", " ", "\t", "\u00a0").Select(pad => pad + e.Replace("=", pad + "=" + pad) + pad));

    /// <summary>
    /// One bad line damages the whole file and a file has up to six, so whole entries must far
    /// outweigh the rest or hardly a file would load.
    /// </summary>
    private static readonly Gen<string> Line = Gen.Frequency(
        (120, WholeEntry),
        (12, Entry), (1, Gen.OneOf("", "#", "# a note", " # not a note", "=", "\r")), (1, Gen.String[0, 12]));

    /// <summary>
    /// The variants differ by case, a space, a byte order mark or more, and are damaged, except the
    /// header with two carriage returns, since those are dropped from a line's end.
    /// </summary>
    private static readonly Gen<string> FirstLine = Gen.Frequency(
        (14, Gen.Const(Header)),
        (1, Gen.OneOf("# Ravelhold Settings", "#Ravelhold settings", "# Ravelhold settings ", " # Ravelhold settings",
            "# Ravelhold best runs", "", "[Window]", "\uFEFF" + Header, Header + "\r\r")));

    /// <summary>
    /// At 400 to 1, about 250 of the 100,000 files are the near-limit kind.
    /// </summary>
    private static readonly Gen<byte[]> Files = Gen.Frequency(
        (400, FuzzBytes.Of(Gen.Select(FirstLine, Line.Array[0, 6], (first, rest) => (string[])[first, .. rest]))),
        // Around the largest file that is read: a whole file padded with comments.
        (1, Gen.Int[MaxBytes - 8, MaxBytes + 8].Select(n =>
        {
            // The body is 33 bytes and the last LF one more, so n - 34 further '#' make exactly n
            // bytes. At n = 16384 the file is whole, at 16385 it is damaged by its size alone.
            string body = Header + "\nmuted=true\n#";
            return Encoding.ASCII.GetBytes(body + new string('#', n - body.Length - 1) + "\n");
        })));

    /// <summary>
    /// One directory to a thread: the file name is fixed, so threads sharing a directory would
    /// overwrite each other's file between the write and the load.
    /// </summary>
    [ThreadStatic] private static string? t_dir;

    [Fact]
    public void Any_file_loads_without_an_exception_as_its_values_or_as_the_defaults_with_one_line()
    {
        // Filled by the sampling threads and emptied by the finally block, which cannot see their
        // thread-static fields.
        var dirs = new System.Collections.Concurrent.ConcurrentBag<string>();
        long whole = 0, damaged = 0, kept = 0;
        string defaults = new DesktopSettings().ToText();
        try
        {
            Files.Sample(bytes =>
            {
                if (t_dir == null)
                {
                    t_dir = Directory.CreateTempSubdirectory("ravelhold-settings-fuzz-").FullName;
                    dirs.Add(t_dir);
                }
                string path = Path.Combine(t_dir, DesktopSettings.FileName);
                File.WriteAllBytes(path, bytes);
                var loaded = DesktopSettings.Load(t_dir, out string? note);
                // Judged from the bytes written, not from which generator made them, so a
                // near-valid entry that happens to be right counts as whole.
                var expected = Expected(bytes);
                if (expected == null)
                {
                    Interlocked.Increment(ref damaged);
                    Assert.True(note != null, $"a damaged file was taken without a note: {loaded.ToText()}");
                    Assert.Equal(defaults, loaded.ToText());
                    Assert.Contains($"'{path}'", note, StringComparison.Ordinal);
                    // Keeps the note fit for one line of output even when the file holds control
                    // characters or long values.
                    Assert.True(note.Length < 300 && !note.Contains('\n') && !note.Contains('\r') && !note.Contains('\0'), note);
                }
                else
                {
                    Interlocked.Increment(ref whole);
                    // Counted apart, because a loader that ignored every file would also match
                    // those whose values equal the defaults.
                    if (expected.ToText() != defaults) Interlocked.Increment(ref kept);
                    Assert.True(note == null, $"a whole file was refused: {note}");
                    Assert.Equal(expected.ToText(), loaded.ToText());
                }
            }, iter: Inputs, print: FuzzBytes.Show);
        }
        finally
        {
            foreach (string d in dirs) Directory.Delete(d, recursive: true);
        }
        output.WriteLine($"{whole + damaged} files: {whole} whole ({kept} of them other than the defaults), {damaged} damaged");
        Assert.True(whole + damaged >= Inputs);
        // A twentieth is 5,000 files. Changing the generators' weights can break this even when
        // the loader is right.
        Assert.True(kept >= Inputs / 20 && damaged >= Inputs / 20, $"{kept} whole files with values, {damaged} damaged");
    }

    /// <summary>
    /// Takes "5.", ".5" and "10e-1" but not "." or "NaN", which keeps float.Parse from meeting a
    /// form it would throw on. [0-9] shuts out the digits of other scripts.
    /// </summary>
    [GeneratedRegex(@"^[+-]?([0-9]+(\.[0-9]*)?|\.[0-9]+)([eE][+-]?[0-9]+)?$")]
    private static partial Regex Decimal();

    [GeneratedRegex(@"^([0-9]+)x([0-9]+)$")]
    private static partial Regex Size();

    /// <summary>
    /// The $ could also match before a closing LF, but the text was split at LF, so none can be
    /// there.
    /// </summary>
    [GeneratedRegex(@"^([+-]?[0-9]+),([+-]?[0-9]+)$")]
    private static partial Regex Place();

    /// <summary>
    /// The settings a file holds, or null when it is damaged: at most 16 KiB of UTF-8; the header line; then lines (split at
    /// LF, carriage returns at their ends dropped) that are empty, a comment starting with '#', or <c>key=value</c> with
    /// white space around either: <c>muted</c>, <c>fullscreen</c>, <c>controls_card_seen</c> true or false,
    /// <c>volume</c> a decimal number from 0 to 1, <c>window</c> WxH from 320x180 to 16384x16384, <c>position</c> X,Y
    /// each within 65536 of 0. A key named twice takes its last value.
    /// </summary>
    private static DesktopSettings? Expected(byte[] file)
    {
        // The limit counts bytes, not characters. UTF-8 is checked before decoding because
        // GetString would quietly turn bad bytes into replacement characters.
        if (file.Length > MaxBytes || !System.Text.Unicode.Utf8.IsValid(file)) return null;
        string[] lines = Encoding.UTF8.GetString(file).Split('\n');
        // GetString keeps a byte order mark as a character, so a file that starts with one fails
        // here.
        if (lines[0].TrimEnd('\r') != Header) return null;
        // Starts from the defaults, so a key the file leaves out keeps its default, and a header
        // alone is a whole file.
        var s = new DesktopSettings();
        foreach (string raw in lines.Skip(1))
        {
            string line = raw.TrimEnd('\r');
            if (line.Length == 0 || line[0] == '#') continue;
            // Splits at the first '=', so "volume==0.5" has the value "=0.5", which the pattern
            // refuses.
            int eq = line.IndexOf('=');
            if (eq < 0) return null;
            string key = line[..eq].Trim(), value = line[(eq + 1)..].Trim();
            switch (key)
            {
                case "muted" or "fullscreen" or "controls_card_seen":
                    if (value is not ("true" or "false")) return null;
                    if (key == "muted") s.Muted = value == "true";
                    else if (key == "fullscreen") s.FullScreen = value == "true";
                    else s.ControlsCardSeen = value == "true";
                    break;
                case "volume":
                    if (!Decimal().IsMatch(value)) return null;
                    float volume = float.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture);
                    // Too large an exponent parses to infinity and is refused here; "-0" passes,
                    // since negative zero equals zero.
                    if (!(volume >= 0f && volume <= 1f)) return null;
                    s.Volume = volume;
                    break;
                case "window":
                {
                    var m = Size().Match(value);
                    if (!m.Success || !Within(m.Groups[1].Value, 320, 16384, out int w) || !Within(m.Groups[2].Value, 180, 16384, out int h)) return null;
                    s.WindowSize = (w, h);
                    break;
                }
                case "position":
                {
                    var m = Place().Match(value);
                    if (!m.Success || !Within(m.Groups[1].Value, -65536, 65536, out int x) || !Within(m.Groups[2].Value, -65536, 65536, out int y)) return null;
                    s.WindowPosition = (x, y);
                    break;
                }
                default: return null;
            }
        }
        return s;
    }

    /// <summary>
    /// Parses as BigInteger because the patterns allow any number of digits, which would overflow
    /// an int. The cast is reached only inside the limits; out of them value is 0 and the caller
    /// gives up on the file.
    /// </summary>
    private static bool Within(string digits, int min, int max, out int value)
    {
        var n = System.Numerics.BigInteger.Parse(digits, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        value = n >= min && n <= max ? (int)n : 0;
        return n >= min && n <= max;
    }
}
