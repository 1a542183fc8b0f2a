using Ravelhold.Platform.Services;

namespace Ravelhold.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Parses_every_option_with_its_value()
    {
        var o = CommandLine.Parse([
            "--headless", "--frames", "600", "--seed=42", "--trace", "t.jsonl", "--state-out", "s.json",
            "--autoplay", "--data-dir", "/tmp/d", "--language", "zh-CN", "--screen", "1920x1080",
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
    }

    [Fact]
    public void Defaults_fill_the_run_options_and_the_clock_gives_a_missing_seed()
    {
        var run = CommandLine.Parse([]).ToRunOptions(() => 7UL);

        Assert.Equal(7UL, run.Seed);
        Assert.Null(run.Frames);
        Assert.Equal(1280, run.ScreenWidth);
        Assert.Equal(720, run.ScreenHeight);
    }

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
            Assert.Equal([10, 12], o.Script!.Events.Select(e => e.Frame));
            Assert.Equal("btnGameStartNormal", o.Script.Events[0].Name);
        }
        finally { File.Delete(path); }
    }
}

public class ProgramExitCodeTests
{
    [Theory]
    [InlineData(2, "--frames", "abc")]
    [InlineData(2, "--unknown")]
    [InlineData(0, "--help")]
    [InlineData(0, "--headless", "--frames", "30", "--seed", "1", "--data-dir", "/tmp/ravelhold-exit-code-test")]
    public void Exit_codes(int expected, params string[] args)
    {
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
}
