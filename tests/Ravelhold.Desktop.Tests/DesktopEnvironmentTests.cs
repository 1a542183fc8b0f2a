/*
 * Checks how DesktopEnvironment turns parsed options into a complete run: it prepares the data
 * directory, picks the language and supplies the default location. PreparePrivateDirectory reports
 * through its return value, null for success and non-null for a problem. Complete builds on the
 * result of CommandLine.Parse. Each test works under its own temp root, which is removed
 * afterwards.
 */
using System.Globalization;
using Ravelhold.Platform.Services;

namespace Ravelhold.Desktop.Tests;

public class DesktopEnvironmentTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"ravelhold-env-{Guid.NewGuid():N}");

    public DesktopEnvironmentTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        // One test takes write permission away from the root, and its contents cannot be deleted
        // without it, so the owner's rights are restored first. Unix file modes are not supported
        // on Windows, hence the guard.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_root, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void A_missing_data_directory_is_created_for_the_user_alone()
    {
        string dir = Path.Combine(_root, "a", "Ravelhold");
        Assert.Null(DesktopEnvironment.PreparePrivateDirectory(dir));

        Assert.True(Directory.Exists(dir));
        // Owner read, write and execute is mode 700: group and others get nothing.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
    }

    [Fact]
    public void A_directory_that_cannot_be_made_is_left_alone_without_an_error()
    {
        string blocker = Path.Combine(_root, "file");
        File.WriteAllText(blocker, "x");
        Assert.NotNull(DesktopEnvironment.PreparePrivateDirectory(Path.Combine(blocker, "Ravelhold")));
        Assert.False(Directory.Exists(Path.Combine(blocker, "Ravelhold")));
        // Here the requested path is itself an existing file, where the call above asked for a
        // directory beneath it.
        Assert.NotNull(DesktopEnvironment.PreparePrivateDirectory(blocker));

        // Root is not held back by permission bits, so the read-only case would prove nothing
        // under that account.
        if (!OperatingSystem.IsWindows() && Environment.UserName != "root")
        {
            File.SetUnixFileMode(_root, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            DesktopEnvironment.PreparePrivateDirectory(Path.Combine(_root, "ro", "Ravelhold"));
            Assert.False(Directory.Exists(Path.Combine(_root, "ro")));
        }
    }

    /// <summary>
    /// A null option leaves the choice to the culture. Region matters for Chinese, where CN and TW
    /// give different scripts, but fr-CA is simply French. In the last row `de` overrides a
    /// Japanese culture.
    /// </summary>
    [Theory]
    [InlineData("ja-JP", null, SystemLanguage.Japanese)]
    [InlineData("zh-CN", null, SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", null, SystemLanguage.ChineseTraditional)]
    [InlineData("fr-CA", null, SystemLanguage.French)]
    [InlineData("ja-JP", "de", SystemLanguage.German)]
    public void The_language_comes_from_the_ui_culture_unless_the_command_line_names_one(string culture, string? option, SystemLanguage expected)
    {
        var saved = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
            // `--data-dir` is passed in both cases because Complete creates the data directory;
            // without it the test would touch the user's real one.
            string[] args = option == null ? ["--data-dir", _root] : ["--data-dir", _root, "--language", option];
            var run = DesktopEnvironment.Complete(CommandLine.Parse(args), () => 1);
            Assert.Equal(expected, run.Language);
        }
        finally { CultureInfo.CurrentUICulture = saved; }
    }

    [Fact]
    public void Without_a_data_dir_option_the_per_user_application_directory_is_used()
    {
        string expected = DesktopEnvironment.DefaultDataDirectory();
        // Path.Combine with an empty first part returns the second unchanged, so this checks that
        // the path ends in the application folder's name.
        Assert.EndsWith(Path.Combine("", DesktopEnvironment.ApplicationFolder), expected);
        Assert.True(Path.IsPathFullyQualified(expected));

        string explicitDir = Path.Combine(_root, "mine");
        var run = DesktopEnvironment.Complete(CommandLine.Parse(["--data-dir", explicitDir]), () => 1);
        Assert.Equal(explicitDir, run.DataDirectory);
        Assert.True(Directory.Exists(explicitDir));
    }
}
