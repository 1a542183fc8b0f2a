/*
 * Exercises how a desktop run settles its data directory and its language, against real
 * directories on disk. PreparePrivateDirectory is called directly for its result, null on success
 * and non-null on failure, while DesktopEnvironment.Complete is fed parsed command lines and
 * judged by the run it returns and the lines it logs. xUnit builds a new instance for each test
 * case, so each gets its own temporary root, made in the constructor and removed in Dispose.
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
        // One test takes the write permission off the root. It must be back before the delete,
        // since removing entries from a directory needs write access to it.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_root, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void A_missing_data_directory_is_created_for_the_user_alone()
    {
        // The parent "a" is missing too, so the call has to create both levels.
        string dir = Path.Combine(_root, "a", "Ravelhold");
        Assert.Null(DesktopEnvironment.PreparePrivateDirectory(dir));

        Assert.True(Directory.Exists(dir));
        // The comparison is exact: mode 0700 passes, and a single group or other bit, as in 0755,
        // fails.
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
        // Here the path asked for is itself the file, not something beneath it.
        Assert.NotNull(DesktopEnvironment.PreparePrivateDirectory(blocker));

        // Root ignores permission bits, so the read-only case would prove nothing there.
        if (!OperatingSystem.IsWindows() && Environment.UserName != "root")
        {
            File.SetUnixFileMode(_root, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            DesktopEnvironment.PreparePrivateDirectory(Path.Combine(_root, "ro", "Ravelhold"));
            Assert.False(Directory.Exists(Path.Combine(_root, "ro")));
        }
    }

    /// <summary>
    /// Each path is a function because this static data exists before any test instance has a root;
    /// the blocking file is made only when the test calls it.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> UnusableDirectories => new()
    {
        // What stands in the way, the directory asked for (given the test's root), and what the reason must name.
        { "a file in its place", root => Touch(Path.Combine(root, "file")), "it is a file, not a directory" },
        { "a file on the way to it", root => Path.Combine(Touch(Path.Combine(root, "file")), "a", "Ravelhold"), "is a file, not a directory" },
        { "a place where no directory can be made", _ => "/proc/ravelhold-test/Ravelhold", "'/proc'" },
        { "a directory nothing can be written in", _ => "/proc", "cannot be written in" },
    };

    /// <summary>
    /// Returns the path it wrote, so a case can create the blocker and build on it in one
    /// expression.
    /// </summary>
    private static string Touch(string path)
    {
        File.WriteAllText(path, "x");
        return path;
    }

    [Theory]
    [MemberData(nameof(UnusableDirectories))]
    public void An_unusable_data_directory_gets_one_line_with_the_real_reason_and_is_not_used(string what, Func<string, string> make, string reason)
    {
        if (!OperatingSystem.IsLinux()) return;   // the last two need Linux's /proc
        string dir = make(_root);
        var log = new StringWriter();
        var run = DesktopEnvironment.Complete(CommandLine.Parse(["--data-dir", dir]), () => 1, log);

        // Dropping empty entries removes the piece after the final newline; silence or a second
        // message both fail.
        string line = Assert.Single(log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The quotes matter for '/proc': the longer quoted path '/proc/ravelhold-test/Ravelhold'
        // does not contain it, so the blocking ancestor must be named separately.
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.Contains($"'{dir}'", line, StringComparison.Ordinal);
        // The framework's words for a missing path are never the reason: the path is the one thing not missing.
        Assert.DoesNotContain("Could not find", line, StringComparison.Ordinal);
        Assert.DoesNotContain("already exists", line, StringComparison.Ordinal);
        Assert.True(run.DataDirectory == null, $"{what}: the run is given no data directory, so nothing tries to write there");
    }

    [Theory]
    [InlineData("ja-JP", null, SystemLanguage.Japanese)]
    [InlineData("zh-CN", null, SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", null, SystemLanguage.ChineseTraditional)]
    [InlineData("fr-CA", null, SystemLanguage.French)]
    [InlineData("ja-JP", "de", SystemLanguage.German)]
    public void The_language_comes_from_the_ui_culture_unless_the_command_line_names_one(string culture, string? option, SystemLanguage expected)
    {
        // The UI culture belongs to the running thread, which other tests may reuse, so it is
        // restored even when the assertion fails.
        var saved = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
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
        // Combining with an empty first part yields the folder name alone, so this checks only the
        // path's ending.
        Assert.EndsWith(Path.Combine("", DesktopEnvironment.ApplicationFolder), expected);
        Assert.True(Path.IsPathFullyQualified(expected));

        string explicitDir = Path.Combine(_root, "mine");
        var run = DesktopEnvironment.Complete(CommandLine.Parse(["--data-dir", explicitDir]), () => 1);
        Assert.Equal(explicitDir, run.DataDirectory);
        Assert.True(Directory.Exists(explicitDir));
    }

    [Fact]
    public void A_demo_run_keeps_nothing_unless_it_is_given_a_data_directory_of_its_own()
    {
        // With --autoplay and no --data-dir the directory is null, not the per-user default.
        Assert.Null(DesktopEnvironment.Complete(CommandLine.Parse(["--autoplay", "--headless"]), () => 1).DataDirectory);

        string its = Path.Combine(_root, "demo");
        var run = DesktopEnvironment.Complete(CommandLine.Parse(["--autoplay", "--data-dir", its]), () => 1);
        Assert.Equal(its, run.DataDirectory);
        Assert.True(Directory.Exists(its));
    }
}
