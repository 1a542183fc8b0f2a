using System.Globalization;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Services;

namespace Ravelhold.Desktop;

/// <summary>What the operating system means for the game on the desktop: its private files directory and its language.</summary>
public static class DesktopEnvironment
{
    public const string ApplicationFolder = "Ravelhold";

    /// <summary>The per-user application data directory of the game (not created here).</summary>
    public static string DefaultDataDirectory()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, ApplicationFolder);
    }

    /// <summary>
    /// Creates <paramref name="path"/> if it is missing, readable by the user alone. A directory that cannot be made
    /// (read-only parent, a file in the way) is left as it is: the game then plays on with its defaults. Returns why
    /// it cannot be used, or null when it can.
    /// </summary>
    public static string? PreparePrivateDirectory(string path)
    {
        try
        {
            if (File.Exists(path) && !Directory.Exists(path)) return "it is a file, not a directory";
            PrivateFiles.EnsureDirectory(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }

    /// <summary>The language the operating system's UI culture names.</summary>
    public static SystemLanguage SystemUiLanguage() => LanguageCodes.FromCulture(CultureInfo.CurrentUICulture);

    /// <summary>
    /// The run's options with what the command line left open filled in from the operating system. A data directory
    /// that cannot be used is said in one line on <paramref name="log"/>; the game plays on with its defaults.
    /// </summary>
    public static RunOptions Complete(DesktopOptions options, Func<ulong> clockSeed, TextWriter? log = null)
    {
        var run = options.ToRunOptions(clockSeed);
        run.Language = options.Language ?? SystemUiLanguage();
        run.DataDirectory = options.DataDirectory ?? DefaultDataDirectory();
        string? why = PreparePrivateDirectory(run.DataDirectory);
        if (why != null)
            log?.WriteLine($"Ravelhold: cannot use the data directory '{run.DataDirectory}' ({OneLine(why)}); playing with the default guns and settings, and nothing is saved.");
        return run;
    }

    private static string OneLine(string s) => s.ReplaceLineEndings(" ").TrimEnd('.', ' ');
}
