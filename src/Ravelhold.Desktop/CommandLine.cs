/*
 * Turns the argument list into checked settings for a run, and holds the help text and the version
 * string. Parse walks the arguments once, storing each option in a DesktopOptions as it is read,
 * then checks combinations and loads the input script once the whole line is known. A fault at any
 * point leaves as a UsageException, so a caller gets either a complete options object or a message
 * to show. ToRunOptions then maps the result to what the platform hosts take;
 * DesktopEnvironment.Complete calls it and afterwards settles the language and data directory
 * itself. Options not given stay null or false, which lets later code tell "not given" from a
 * chosen value.
 */
using System.Globalization;
using Ravelhold.Game;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Services;

namespace Ravelhold.Desktop;

/// <summary>A bad command line: the message is shown as it stands and the program exits with code 2.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>The parsed command line; the same options in the window and headless.</summary>
public sealed class DesktopOptions
{
    public bool Headless { get; set; }
    public bool Autoplay { get; set; }
    /// <summary>The demo player plays the hard run (<c>--autoplay hard</c>).</summary>
    public bool AutoplayHard { get; set; }
    public bool ShowHelp { get; set; }
    public bool ShowVersion { get; set; }
    /// <summary>
    /// At least 1 when set. Null leaves the length to the run; a headless demo then gets
    /// Demo.HeadlessFrameLimit.
    /// </summary>
    public int? Frames { get; set; }
    public ulong? Seed { get; set; }
    public string? InputPath { get; set; }
    /// <summary>
    /// Loaded from InputPath at the end of Parse, so it is null whenever InputPath is.
    /// </summary>
    public InputScript? Script { get; set; }
    public string? TracePath { get; set; }
    public string? StateOutPath { get; set; }
    public string? ScreenshotPath { get; set; }
    public string? DataDirectory { get; set; }
    /// <summary>
    /// The code as typed, kept beside the Language value parsed from it; Parse sets both or
    /// neither.
    /// </summary>
    public string? LanguageCode { get; set; }
    public SystemLanguage? Language { get; set; }
    /// <summary>
    /// Both sides are 1 to 16384 when set; null becomes 1280x720 in ToRunOptions.
    /// </summary>
    public (int Width, int Height)? Screen { get; set; }
    /// <summary>The stage the first run begins at; null for the first stage.</summary>
    public int? Stage { get; set; }

    /// <summary>The options the platform hosts take; a missing seed is taken from the clock.</summary>
    public RunOptions ToRunOptions(Func<ulong> clockSeed) => new()
    {
        Frames = Frames,
        Seed = Seed ?? clockSeed(),
        Script = Script,
        TracePath = TracePath,
        StateOutPath = StateOutPath,
        DataDirectory = DataDirectory,
        Language = Language ?? SystemLanguage.English,
        ScreenWidth = Screen?.Width ?? 1280,
        ScreenHeight = Screen?.Height ?? 720,
    };
}

public static class CommandLine
{
    /// <summary>
    /// The stage range here is plain text, while Parse checks against RavelholdGame.StageCount, so
    /// a change to that count needs a change here too.
    /// </summary>
    public const string Usage = """
        Usage: Ravelhold [options]
          --headless           run without a window or sound (600 frames, ten seconds of game
                               time, unless --frames says otherwise)
          --frames N           stop after N frames
          --seed N             random seed (default: from the clock)
          --input FILE         replay an input script
          --trace FILE         write a state snapshot per frame (JSON lines)
          --state-out FILE     write a state snapshot at exit (JSON)
          --autoplay [hard]    the built-in demo player plays a normal (or hard) run from the
                               title; headless it stops once the ending shows its rank. In the
                               window a key, a click or a move of the mouse takes over
          --data-dir DIR       the private data directory
          --language CODE      the system language, e.g. en, ja, zh-Hans, fr
          --screen WxH         the device screen size, e.g. 1280x720
          --screenshot FILE    write a PNG of the last frame (window only)
          --stage N            begin the first run at stage N (1 to 16), for practice; the rank
                               still counts every stage
          -h, --help           show this text
          --version            show the version
        """;

    /// <summary>The version the program reports: the assembly's informational version without build metadata.</summary>
    public static string Version
    {
        get
        {
            var assembly = typeof(CommandLine).Assembly;
            string? v = System.Reflection.CustomAttributeExtensions
                .GetCustomAttribute<System.Reflection.AssemblyInformationalVersionAttribute>(assembly)?.InformationalVersion;
            // Without an informational version the assembly version's first three parts stand in,
            // and 0.0.0 if there is none.
            if (string.IsNullOrEmpty(v)) v = assembly.GetName().Version?.ToString(3) ?? "0.0.0";
            // Build metadata follows the first '+': "1.4.0+abc" gives "1.4.0". With no '+' the
            // index is -1 and the string is returned whole.
            int plus = v.IndexOf('+');
            return plus > 0 ? v[..plus] : v;
        }
    }

    /// <summary>Parses and checks the arguments; throws <see cref="UsageException"/> with a clear message on any fault.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        // Holds names after the rewriting below, so -h with --help, or --seed=1 with --seed 2,
        // counts as the same option given twice.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a == "-h") a = "--help";
            string? inlineValue = null;
            int eq = a.IndexOf('=');
            // Only the first '=' splits, so --input=a=b has the value "a=b", and --seed= has an
            // empty value rather than none. The test for more than 2 requires at least one
            // character of name: "--=x" stays whole and ends as an unknown option.
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2) { inlineValue = a[(eq + 1)..]; a = a[..eq]; }
            if (!a.StartsWith("--", StringComparison.Ordinal))
                throw new UsageException($"unexpected argument {Quote(args[i])} (see --help)");
            if (!seen.Add(a)) throw new UsageException($"option {a} is given twice");

            // Takes the option's value from after '=' or from the next argument. The second form
            // moves the loop's own index on, so the value is not read again as an option; a second
            // call for the same option would swallow another argument.
            string Value()
            {
                if (inlineValue != null) return inlineValue;
                // A next word starting with "--" counts as an option, so such a value has to be
                // written with '='. A single dash passes: --seed -5 reaches the number check and
                // is refused there.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"option {a} needs a value");
                return args[++i];
            }

            // Null, not empty, means no value was given, so --headless= is refused as well.
            void NoValue()
            {
                if (inlineValue != null) throw new UsageException($"option {a} takes no value");
            }

            switch (a)
            {
                case "--headless": NoValue(); o.Headless = true; break;
                case "--autoplay":
                {
                    o.Autoplay = true;
                    // The difficulty may follow, as its own word or after '='.
                    string? mode = inlineValue ?? (i + 1 < args.Count && args[i + 1] is "hard" or "normal" ? args[++i] : null);
                    // Only a value after '=' can fail here. A separate word other than the two
                    // modes is not consumed; the next turn of the loop handles it as an argument
                    // in its own right.
                    if (mode is not (null or "hard" or "normal"))
                        throw new UsageException($"--autoplay takes 'normal' or 'hard', not {Quote(mode)}");
                    o.AutoplayHard = mode == "hard";
                    break;
                }
                case "--help": NoValue(); o.ShowHelp = true; break;
                case "--version": NoValue(); o.ShowVersion = true; break;
                case "--frames":
                {
                    var v = Value();
                    // NumberStyles.None admits digits alone: no sign, spaces or separators. A
                    // failed parse, overflow included, leaves n at 0.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    {
                        // Tells a number too big for an int from other bad input. "99999999999" is
                        // all digits, leaves n at 0 and still has digits once leading zeros are
                        // trimmed, so it is too large; "000" trims to nothing and gets the "at
                        // least 1" message.
                        bool digits = v.Length > 0 && v.AsSpan().IndexOfAnyExceptInRange('0', '9') < 0;
                        throw new UsageException(digits && n == 0 && v.TrimStart('0').Length > 0
                            ? $"--frames {Quote(v)} is too large (at most {int.MaxValue})"
                            : $"--frames needs a whole number of frames of at least 1, not {Quote(v)}");
                    }
                    o.Frames = n;
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    // Zero is a valid seed, so a failed parse of digits alone can only mean
                    // overflow, and no check for zeros is needed as with --frames.
                    if (!ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out ulong s))
                    {
                        // A run of digits that does not fit is a whole number all the same: say what is wrong with it.
                        bool digits = v.Length > 0 && v.AsSpan().IndexOfAnyExceptInRange('0', '9') < 0;
                        throw new UsageException(digits
                            ? $"--seed {Quote(v)} is too large (the largest seed is {ulong.MaxValue})"
                            : $"--seed needs a non-negative whole number, not {Quote(v)}");
                    }
                    o.Seed = s;
                    break;
                }
                // Only stored here; the file is checked and read after the loop, once the conflict
                // with --autoplay has been ruled out.
                case "--input": o.InputPath = Value(); break;
                case "--trace": o.TracePath = OutputPath(a, Value()); break;
                case "--state-out": o.StateOutPath = OutputPath(a, Value()); break;
                case "--screenshot": o.ScreenshotPath = OutputPath(a, Value()); break;
                case "--data-dir": o.DataDirectory = NonEmpty(a, Value()); break;
                case "--language":
                {
                    var v = Value();
                    if (!LanguageCodes.TryParse(v, out var lang))
                        throw new UsageException($"--language needs a language code such as en, ja, zh-Hans or fr, not '{v}'");
                    o.LanguageCode = v;
                    o.Language = lang;
                    break;
                }
                case "--screen": o.Screen = ParseScreen(Value()); break;
                case "--stage":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > RavelholdGame.StageCount)
                        throw new UsageException($"--stage needs a stage number from 1 to {RavelholdGame.StageCount}, not {Quote(v)}");
                    o.Stage = n;
                    break;
                }
                default: throw new UsageException($"unknown option {Quote(a)} (see --help)");
            }
        }

        // These checks wait for the end of the loop so that the order of the options does not
        // matter. They run with --help or --version too, since neither ends parsing early.
        if (o.Autoplay && o.InputPath != null)
            throw new UsageException("--autoplay plays by itself; it cannot be given an input script as well");
        if (o.Headless && o.ScreenshotPath != null)
            throw new UsageException("--screenshot needs the window; it cannot be used with --headless");
        if (o.InputPath != null)
        {
            // Asked first because File.Exists is false for a directory, which would then be
            // reported as missing.
            if (Directory.Exists(o.InputPath)) throw new UsageException($"input script '{o.InputPath}' is a directory, not a file");
            if (!File.Exists(o.InputPath)) throw new UsageException($"input script '{o.InputPath}' does not exist");
            // The file can still be locked, unreadable or gone by now despite the checks above, so
            // read failures become usage messages just as script errors do.
            try { o.Script = InputScript.Load(o.InputPath); }
            catch (InputScriptException e) { throw new UsageException($"{o.InputPath}: {e.Message}"); }
            catch (IOException e) { throw new UsageException($"cannot read input script '{o.InputPath}': {e.Message}"); }
            catch (UnauthorizedAccessException e) { throw new UsageException($"cannot read input script '{o.InputPath}': {e.Message}"); }
        }
        return o;
    }

    /// <summary>An argument as a message quotes it: short, whatever was typed or pasted.</summary>
    private static string Quote(string value) => InputScript.Quote(value);

    /// <summary>
    /// Returns the value unchanged so it can be used inline; OutputPath calls it only for the
    /// throw.
    /// </summary>
    private static string NonEmpty(string option, string value)
        => string.IsNullOrWhiteSpace(value) ? throw new UsageException($"{option} needs a path") : value;

    /// <summary>An output file whose directory exists, so a long run does not fail only when it writes at the end.</summary>
    private static string OutputPath(string option, string value)
    {
        NonEmpty(option, value);
        // Taking the full path first gives a bare name such as "out.json" the current directory as
        // its parent. A root has no parent, so dir is null and the directory check below refuses
        // it.
        string? dir = Path.GetDirectoryName(Path.GetFullPath(value));
        if (dir != null && !Directory.Exists(dir))
            throw new UsageException($"{option}: the directory '{dir}' does not exist");
        if (Directory.Exists(value))
            throw new UsageException($"{option}: '{value}' is a directory, not a file");
        // Handed back as typed, still relative if it was; nothing is created, and an existing file
        // is accepted.
        return value;
    }

    private static (int, int) ParseScreen(string v)
    {
        // "1280x720" gives two parts; "1280" gives one and "1x2x3" three, both refused by the
        // length test. "x720" gives an empty first part, which fails to parse.
        var parts = v.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 1 and <= 16384 && h is >= 1 and <= 16384)
            return (w, h);
        throw new UsageException($"--screen needs WIDTHxHEIGHT in pixels (1 to 16384 each), such as 1280x720, not '{v}'");
    }
}
