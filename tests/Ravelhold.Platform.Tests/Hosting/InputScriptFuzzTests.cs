using System.Globalization;
using CsCheck;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;
using Ravelhold.Tests.Fuzz;
using Xunit.Abstractions;

namespace Ravelhold.Platform.Tests.Hosting;

/// <summary>
/// Generated scripts, near-valid and broken, through the parser and the replay: whatever the text, the only error that
/// may come out is <see cref="InputScriptException"/> with a short one-line message and a line number in the script.
/// </summary>
public class InputScriptFuzzTests(ITestOutputHelper output)
{
    private const long Inputs = 100_000;

    // Numbers at and beyond the edges of what each field takes, and text that looks like a number but is not.
    private static readonly string[] EdgeNumbers =
    [
        "0", "1", "-1", "+1", "100", "-100", "101", "-101", "2147483647", "-2147483647", "2147483648", "-2147483648",
        "-2147483649", "4294967296", "99999999999999999999", "-99999999999999999999", "00000000000000000001",
        "NaN", "Infinity", "-Infinity", "∞", "1e39", "-1e39", "3.4028235E+38", "1e-50", "-0", "0.5", "1,5", "1_000",
        "0x10", "١٢", "٣", "１", "1e", "--1", "+-1", ".", "-", "+", "",
    ];

    private static readonly string[] Words =
    [
        "click", "touch", "pointer", "key", "wheel", "ad", "CLICK", "jump",
        "btnGameStartNormal", "btnGameStartHard", "began", "moved", "stationary", "ended", "cancelled",
        "down", "up", "space", "r", "1", "5", "p", "m", "q", "mouse_left", "mouse_right", "enter", "tab",
        "reward", "close", "fail", "#", "# a comment",
        "stick", "settling", "title", "screen", "release", "off", "on", "# Ravelhold recording", "# seed", "# screen",
    ];

    // Characters that have broken text readers before: controls, marks, separators, surrogate halves, wide digits.
    private static readonly string OddCharacters = "\0\t\v\f\r\u0085\u00a0\u1680\u2028\u2029\u200b\ufeff\ufffd\ud800\udc00#-+.,e0123456789 ";

    private static readonly Gen<string> Token = Gen.Frequency(
        (4, Gen.OneOf(Words)),
        (4, Gen.OneOf(EdgeNumbers)),
        (3, Gen.Int[-3, 400].Select(i => i.ToString(CultureInfo.InvariantCulture))),
        (2, Gen.Float.Select(f => f.ToString("R", CultureInfo.InvariantCulture))),
        (2, Gen.Char[OddCharacters].Array[1, 4].Select(c => new string(c))),
        (1, Gen.String[0, 12]));

    private static readonly Gen<string> Separator = Gen.OneOf(" ", " ", " ", "\t", "  ", "\u00a0", "\u2003");

    /// <summary>A line that mostly starts like a real one (a frame and a verb) and goes wrong anywhere after that.</summary>
    private static readonly Gen<string> Line = Gen.Select(
        Gen.Frequency((6, Gen.Int[1, 3000].Select(i => i.ToString(CultureInfo.InvariantCulture))), (2, Gen.OneOf(EdgeNumbers)), (1, Token)),
        Gen.Frequency((6, Gen.OneOf("click", "touch", "pointer", "key", "wheel", "ad", "stick", "settling", "title", "screen", "release")), (1, Token)),
        Token.Array[0, 5],
        Separator,
        Gen.Frequency((5, Gen.Const("")), (1, Gen.OneOf("# note", "#", " # 1 key r down", "\r"))),
        (frame, verb, args, sep, tail) => frame + sep + verb + (args.Length == 0 ? "" : sep + string.Join(sep, args)) + tail);

    private static readonly Gen<string> Script = Gen.Select(
        Gen.Frequency((5, Gen.Const("")), (1, Gen.Const("\ufeff")), (1, Gen.OneOf("\n", "\ufeff\ufeff", "\r\n", " ")),
            // A recording's header, whole or not, and the header comments it reads.
            (2, Gen.OneOf("# Ravelhold recording\n", "# Ravelhold recording\n# seed 5\n# screen 1024x768\n", "# Ravelhold recording\n# seed ",
                "# Ravelhold recording\n# screen 0x9\n", "# Ravelhold recording\n# language \ud800\n", "# Ravelhold recording\n# stage 99999999999\n"))),
        Line.Array[0, 6],
        Gen.OneOf("\n", "\r\n", "\n\n", "\r"),
        (start, lines, end) => start + string.Join(end, lines) + (lines.Length % 2 == 0 ? end : ""));

    [Fact]
    public void No_generated_script_makes_the_parser_or_the_replay_throw_anything_but_a_script_error()
    {
        Script.Sample(ParseAndReplay, iter: Inputs);
    }

    private static void ParseAndReplay(string text)
    {
        int lines = text.Split('\n').Length;
        InputScript script;
        try
        {
            script = InputScript.Parse(text);
        }
        catch (InputScriptException e)
        {
            AssertOneShortLine(e, lines);
            return;
        }

        // What parsed replays: every frame with an event, in order, against a scene that has half the buttons.
        var source = new ScriptInputSource(script, name => name.Length % 2 == 0);
        var frame = new InputFrame();
        try
        {
            int last = 0;
            foreach (var e in script.Events)
            {
                if (e.Frame == last) continue;
                last = e.Frame;
                frame.Clear();
                source.Sample(e.Frame, frame);
                Assert.InRange(frame.Wheel, -InputScript.MaxWheelSteps, InputScript.MaxWheelSteps);
                foreach (var t in frame.Touches) Assert.True(float.IsFinite(t.Position.X) && float.IsFinite(t.Position.Y));
            }
        }
        catch (InputScriptException e)
        {
            Assert.Contains("there is no button", e.Message, StringComparison.Ordinal);
            AssertOneShortLine(e, lines);
        }
    }

    [ThreadStatic] private static string? t_dir;

    [Fact]
    public void Any_bytes_in_a_script_file_load_as_their_text_does_or_stop_at_a_script_error()
    {
        // Through the file: bad UTF-8, NULs, marks of other encodings and mixed line ends as a disk gives them. The file
        // reads as its bytes decoded (a bad sequence as U+FFFD) read as text: the same events, or the same error.
        var dirs = new System.Collections.Concurrent.ConcurrentBag<string>();
        long loaded = 0, refused = 0;
        try
        {
            FuzzBytes.Of(Line.Array[0, 6]).Sample(bytes =>
            {
                if (t_dir == null)
                {
                    t_dir = Directory.CreateTempSubdirectory("ravelhold-script-fuzz-").FullName;
                    dirs.Add(t_dir);
                }
                string path = Path.Combine(t_dir, "script.txt");
                File.WriteAllBytes(path, bytes);
                string text = new System.Text.UTF8Encoding(false).GetString(bytes);
                string fromFile = Outcome(() => InputScript.Load(path), text.Split('\n').Length);
                string fromText = Outcome(() => InputScript.Parse(text), text.Split('\n').Length);
                Assert.Equal(fromText, fromFile);
                Interlocked.Increment(ref fromFile.StartsWith("error", StringComparison.Ordinal) ? ref refused : ref loaded);
            }, iter: Inputs, print: FuzzBytes.Show);
        }
        finally
        {
            foreach (string d in dirs) Directory.Delete(d, recursive: true);
        }
        output.WriteLine($"{loaded + refused} script files: {loaded} loaded, {refused} refused with a script error");
        Assert.True(loaded + refused >= Inputs);
        Assert.True(loaded >= Inputs / 50 && refused >= Inputs / 50, $"{loaded} scripts loaded, {refused} refused");
    }

    /// <summary>The events a load gives, or its error (which must be a script error of one short line).</summary>
    private static string Outcome(Func<InputScript> load, int lines)
    {
        try
        {
            return string.Join("\n", load().Events);
        }
        catch (InputScriptException e)
        {
            AssertOneShortLine(e, lines);
            return "error: " + e.Message;
        }
    }

    private static void AssertOneShortLine(InputScriptException e, int lines)
    {
        Assert.InRange(e.Line, 1, lines);
        Assert.StartsWith($"input script line {e.Line}: ", e.Message, StringComparison.Ordinal);
        Assert.True(e.Message.Length < 400, $"a message of {e.Message.Length} characters");
        Assert.DoesNotContain('\n', e.Message);
        Assert.DoesNotContain('\r', e.Message);
        Assert.DoesNotContain('\0', e.Message);
    }
}
