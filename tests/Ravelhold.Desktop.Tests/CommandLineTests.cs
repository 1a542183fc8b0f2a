/*
 * Checks the command line at two levels: CommandLine.Parse called directly, where words become
 * option values or a UsageException, and Program.Main run inside the test process, where the
 * outcome is an exit code and console text. The tests of Main replace the process-wide Console
 * writers and put them back in a finally. ProgramOutputTests does this through its Run helper,
 * which hands back what was written, and sits in the non-parallel Console collection. The runs
 * that play the game are headless with a frame count, so they end by themselves, and some write a
 * state file that is read back as JSON to show what the run did.
 */
using Ravelhold.Platform.Services;

namespace Ravelhold.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Parses_every_option_with_its_value()
    {
        // Mixes both spellings on purpose: "--seed=42" is one word, while the other values follow
        // as a word of their own.
        var o = CommandLine.Parse([
            "--headless", "--frames", "600", "--seed=42", "--trace", "t.jsonl", "--state-out", "s.json",
            "--autoplay", "--data-dir", "/tmp/d", "--language", "zh-CN", "--screen", "1920x1080", "--stage", "12",
        ]);

        Assert.True(o.Headless);
        Assert.True(o.Autoplay);
        Assert.Equal(600, o.Frames);
        Assert.Equal(42UL, o.Seed);
        Assert.Equal("t.jsonl", o.TracePath);
        Assert.Equal("s.json", o.StateOutPath);
        Assert.Equal("/tmp/d", o.DataDirectory);
        Assert.Equal(SystemLanguage.ChineseSimplified, o.Language);
        Assert.Equal((1920, 1080), o.Screen);
        Assert.Equal(12, o.Stage);
    }

    /// <summary>
    /// The word after --autoplay is optional, so the last row matters: "--seed" must be read as the
    /// next option, not as a difficulty. An explicit "normal" gives the same result as no word at
    /// all.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay" }, false)]
    [InlineData(new[] { "--autoplay", "hard" }, true)]
    [InlineData(new[] { "--autoplay", "normal", "--headless" }, false)]
    [InlineData(new[] { "--autoplay=hard", "--headless" }, true)]
    [InlineData(new[] { "--autoplay", "--seed", "3" }, false)]
    public void Autoplay_takes_an_optional_difficulty_as_its_own_word_or_after_an_equals_sign(string[] args, bool hard)
    {
        var o = CommandLine.Parse(args);

        Assert.True(o.Autoplay);
        Assert.Equal(hard, o.AutoplayHard);
    }

    [Theory]
    [InlineData("--autoplay=easy")]
    [InlineData("--autoplay", "easy")]   // not a difficulty, so a stray word
    public void Autoplay_with_anything_but_normal_or_hard_is_a_usage_error(params string[] args)
        => Assert.Throws<UsageException>(() => CommandLine.Parse(args));

    [Fact]
    public void Autoplay_and_an_input_script_together_are_refused()
    {
        // GetTempFileName creates the file, so the refusal cannot come from a missing script. The
        // check for "--autoplay" in the message then ties it to the clash of the two options.
        string script = Path.GetTempFileName();
        try
        {
            var e = Assert.Throws<UsageException>(() => CommandLine.Parse(["--autoplay", "--input", script]));
            Assert.Contains("--autoplay", e.Message);
        }
        finally { File.Delete(script); }
    }

    [Fact]
    public void Defaults_fill_the_run_options_and_the_clock_gives_a_missing_seed()
    {
        // The seed source is passed in as a function, so a fixed 7 can stand for the clock and the
        // result is predictable.
        var run = CommandLine.Parse([]).ToRunOptions(() => 7UL);

        Assert.Equal(7UL, run.Seed);
        // A frame count that was not given stays null here instead of turning into a default
        // number.
        Assert.Null(run.Frames);
        Assert.Equal(1280, run.ScreenWidth);
        Assert.Equal(720, run.ScreenHeight);
    }

    /// <summary>
    /// Each row is one whole command line, gathered into the params array, so rows may differ in
    /// length. Among the less obvious ones: stages 0 and 17 lie just outside 1 to 16; 99999999999
    /// is past int's 2147483647; a repeated option is refused even when both values are good;
    /// "--frames --headless" must not take an option as its value; and the path rows show that
    /// Parse itself refuses files and directories it cannot use.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("stray")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--seed", "-1")]
    [InlineData("--seed", "1.5")]
    [InlineData("--screen", "1280")]
    [InlineData("--screen", "0x720")]
    [InlineData("--screen", "1280x720x3")]
    [InlineData("--screen", "20000x10")]
    [InlineData("--language", "klingon")]
    [InlineData("--stage", "0")]
    [InlineData("--stage", "17")]
    [InlineData("--stage", "-1")]
    [InlineData("--stage", "two")]
    [InlineData("--stage", "99999999999")]
    [InlineData("--trace", " ")]
    [InlineData("--headless=yes")]
    [InlineData("--frames", "5", "--frames", "6")]
    [InlineData("--frames", "--headless")]
    [InlineData("--headless", "--screenshot", "shot.png")]
    [InlineData("--input", "/nonexistent/script.txt")]
    [InlineData("--state-out", "/nonexistent-dir/state.json")]
    [InlineData("--trace", "/")]
    public void Bad_command_lines_are_refused_with_a_message(params string[] args)
    {
        // Assert.Throws wants exactly this type, so a FormatException or OverflowException
        // escaping from number parsing fails the test.
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public void A_malformed_input_script_names_its_line()
    {
        string path = Path.Combine(Path.GetTempPath(), $"ravelhold-script-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, "# warm-up\n10 click btnGameStartNormal\n12 jump high\n");
        try
        {
            var e = Assert.Throws<UsageException>(() => CommandLine.Parse(["--input", path]));
            Assert.Contains("line 3", e.Message);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_valid_input_script_is_loaded()
    {
        string path = Path.Combine(Path.GetTempPath(), $"ravelhold-script-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, "10 click btnGameStartNormal\n12 key space down\n");
        try
        {
            var o = CommandLine.Parse(["--input", path]);
            Assert.NotNull(o.Script);
            // The events keep the frames written in the script, 10 then 12, and a click carries
            // its button in Name.
            Assert.Equal([10, 12], o.Script!.Events.Select(e => e.Frame));
            Assert.Equal("btnGameStartNormal", o.Script.Events[0].Name);
        }
        finally { File.Delete(path); }
    }
}

public class ProgramExitCodeTests
{
    /// <summary>
    /// The first value is the expected exit code and the rest is the command line: 2 for a refused
    /// one, 0 for help and for a finished run. The last row really plays 30 frames, in a data
    /// directory of its own.
    /// </summary>
    [Theory]
    [InlineData(2, "--frames", "abc")]
    [InlineData(2, "--unknown")]
    [InlineData(2, "--stage", "17")]
    [InlineData(0, "--help")]
    [InlineData(0, "--headless", "--frames", "30", "--seed", "1", "--data-dir", "/tmp/ravelhold-exit-code-test")]
    public void Exit_codes(int expected, params string[] args)
    {
        // Both writers are saved before the swap and restored in the finally; otherwise a failed
        // assertion would leave later tests writing to TextWriter.Null.
        var err = Console.Error;
        var output = Console.Out;
        Console.SetError(TextWriter.Null);
        Console.SetOut(TextWriter.Null);
        try { Assert.Equal(expected, Program.Main(args)); }
        finally
        {
            Console.SetError(err);
            Console.SetOut(output);
        }
    }

    [Theory]
    [InlineData("-h")]
    [InlineData("--help")]
    public void Both_help_spellings_show_the_help(string flag)
    {
        Assert.True(CommandLine.Parse([flag]).ShowHelp);
    }

    [Fact]
    public void The_help_says_how_long_a_headless_run_lasts_without_a_frame_count()
    {
        // Built from the constant itself, so changing DefaultFrames while the help still quotes
        // the old number fails here.
        Assert.Contains($"{Ravelhold.Platform.Hosting.HeadlessHost.DefaultFrames} frames", CommandLine.Usage, StringComparison.Ordinal);
        Assert.Contains("--version", CommandLine.Usage, StringComparison.Ordinal);
    }

    /// <summary>
    /// Digits that overflow and text that is no whole number must get different messages.
    /// 18446744073709551616 is 2^64, one more than a ulong holds, so it is "too large", while "-5"
    /// and "12ab" share the wording for a wrong kind of value.
    /// </summary>
    [Theory]
    [InlineData("--seed", "99999999999999999999", "too large")]
    [InlineData("--seed", "18446744073709551616", "too large")]
    [InlineData("--seed", "-5", "non-negative whole number")]
    [InlineData("--seed", "12ab", "non-negative whole number")]
    [InlineData("--frames", "99999999999", "too large")]
    [InlineData("--frames", "0", "at least 1")]
    public void A_number_out_of_range_is_called_too_large_and_a_non_number_is_called_what_it_is(string option, string value, string said)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse([option, value]));
        Assert.Contains(said, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_largest_seed_is_taken()
    {
        // 2^64 − 1, the other side of the border from the refused 2^64 above.
        Assert.Equal(ulong.MaxValue, CommandLine.Parse(["--seed", "18446744073709551615"]).Seed);
    }

    [Fact]
    public void A_pasted_wall_of_text_is_quoted_as_a_short_excerpt()
    {
        // The refused value alone is 10,000 characters, so a message under 200 proves that it was
        // cut.
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(["--seed", new string('x', 10_000)]));
        Assert.True(e.Message.Length < 200, e.Message);
    }
}

/// <summary>Tests that swap the process's console, which every test running beside them would write into.</summary>
[CollectionDefinition("Console", DisableParallelization = true)]
public sealed class ConsoleCollection;

[Collection("Console")]
public class ProgramOutputTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test case, so each gets its own directory and fixed
    /// names such as "state.json" cannot collide.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-program-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (int Exit, string Out, string Err) Run(params string[] args)
    {
        var err = Console.Error;
        var output = Console.Out;
        var o = new StringWriter();
        var e = new StringWriter();
        Console.SetError(e);
        Console.SetOut(o);
        // The order in the tuple matters: its parts are evaluated left to right, so Main has
        // finished writing before the two writers are read.
        try { return (Program.Main(args), o.ToString(), e.ToString()); }
        finally
        {
            Console.SetError(err);
            Console.SetOut(output);
        }
    }

    [Fact]
    public void Version_prints_one_line_with_the_version_and_exits_0()
    {
        var (exit, stdout, stderr) = Run("--version");
        Assert.Equal(0, exit);
        Assert.Equal("", stderr);
        // The \S* leaves room for a suffix after the three numbers, so both 1.2.3 and 1.2.3-beta
        // pass.
        Assert.Matches(@"^Ravelhold \d+\.\d+\.\d+\S*\r?\n$", stdout);
    }

    [Fact]
    public void A_script_that_clicks_a_button_the_game_lacks_stops_with_its_line_and_exit_code_2()
    {
        string script = Path.Combine(_dir, "typo.txt");
        File.WriteAllText(script, "# start a run\n5 click btnGameStartNormall\n");
        var (exit, _, stderr) = Run("--headless", "--frames", "20", "--data-dir", _dir, "--input", script);
        Assert.Equal(2, exit);
        Assert.Contains("line 2", stderr, StringComparison.Ordinal);
        Assert.Contains("btnGameStartNormall", stderr, StringComparison.Ordinal);
        Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// -2147483648 fits an int but its magnitude, 2147483648, does not; 99999999999 does not fit at
    /// all. The second script starts with a good line, so the number reported must be that of the
    /// bad one.
    /// </summary>
    public static TheoryData<string, string, string> BadScripts => new()
    {
        // Each: what the script is, its text (or "DIR" for a directory in its place), and what the one line says.
        { "the wheel turned by int's least value", "1 wheel -2147483648\n", "line 1" },
        { "the wheel turned past int's range", "3 key r down\n4 wheel 99999999999\n", "line 2" },
        { "a directory given as the script", "DIR", "is a directory" },
    };

    [Theory]
    [MemberData(nameof(BadScripts))]
    public void A_bad_input_script_stops_the_program_with_exit_code_2_and_one_line(string what, string text, string says)
    {
        string script = Path.Combine(_dir, "script");
        // A directory is made at the very path passed to --input, so the path exists but cannot be
        // read as a file.
        if (text == "DIR") Directory.CreateDirectory(script);
        else File.WriteAllText(script, text);
        var (exit, stdout, stderr) = Run("--headless", "--frames", "5", "--data-dir", _dir, "--input", script);
        Assert.True(exit == 2, $"{what}: exit {exit}");
        Assert.Equal("", stdout);
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(says, line, StringComparison.Ordinal);
        Assert.StartsWith("Ravelhold: ", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_script_saved_with_a_byte_order_mark_plays()
    {
        string script = Path.Combine(_dir, "bom.txt");
        // Written as raw bytes so that the UTF-8 mark is certain to be there. If it stuck to the
        // first word, the frame number "1" would no longer read as a number.
        File.WriteAllBytes(script, [0xEF, 0xBB, 0xBF, .. "1 click btnGameStartNormal\n"u8]);
        string state = Path.Combine(_dir, "state.json");
        var (exit, _, stderr) = Run("--headless", "--frames", "5", "--data-dir", _dir, "--input", script, "--state-out", state);
        Assert.Equal(0, exit);
        Assert.Equal("", stderr);
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(state));
        // Exit code 0 alone would not show that the first line was played; this flag in the saved
        // state does.
        Assert.True(json.RootElement.GetProperty("CurtainCloseFlag").GetBoolean(), "the script's first line pressed NORMAL");
    }

    public static TheoryData<string> UnusableDataDirectories => new() { "a file", "under a file" };

    [Theory]
    [MemberData(nameof(UnusableDataDirectories))]
    public void An_unusable_data_directory_is_said_in_one_line_and_the_game_plays_on(string kind)
    {
        string file = Path.Combine(_dir, "plain-file");
        File.WriteAllText(file, "x");
        // Either the path is itself a plain file, or its parent is one, so no directory can be
        // created there.
        string dataDir = kind == "a file" ? file : Path.Combine(file, "Ravelhold");
        var (exit, _, stderr) = Run("--headless", "--frames", "10", "--data-dir", dataDir);
        // Unlike a bad option, this does not stop the program: the run finishes with 0 and the
        // trouble is reported on standard error.
        Assert.Equal(0, exit);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, $"one line expected, got:\n{stderr}");
        Assert.Contains("cannot use the data directory", lines[0], StringComparison.Ordinal);
        Assert.Contains(dataDir, lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_stage_given_on_the_command_line_is_where_the_first_run_begins_headless()
    {
        string script = Path.Combine(_dir, "start.txt");
        File.WriteAllText(script, "5 click btnGameStartHard\n");
        string state = Path.Combine(_dir, "state.json");
        // The click comes at frame 5, which leaves 135 frames for the game to get from the button
        // to the "playing" screen checked below.
        var (exit, _, stderr) = Run("--headless", "--frames", "140", "--data-dir", _dir, "--input", script, "--stage", "9", "--state-out", state);
        Assert.Equal(0, exit);
        Assert.Equal("", stderr);
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(state));
        var root = json.RootElement;
        Assert.Equal("playing", root.GetProperty("screen").GetString());
        Assert.Equal(9, root.GetProperty("StageLevel").GetInt32());
        // 2 is the value that pressing btnGameStartHard leaves in the state.
        Assert.Equal(2, root.GetProperty("GameDifficult").GetInt32());
        Assert.Equal("STAGE 9/16", root.GetProperty("texts").GetProperty("stage").GetString());
    }

    [Fact]
    public void A_usable_data_directory_says_nothing()
    {
        // Neither "new" nor the directory below it exists yet, so a missing path must be accepted
        // without a warning.
        var (exit, _, stderr) = Run("--headless", "--frames", "10", "--data-dir", Path.Combine(_dir, "new", "Ravelhold"));
        Assert.Equal(0, exit);
        Assert.Equal("", stderr);
    }
}
