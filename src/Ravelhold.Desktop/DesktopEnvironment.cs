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
    /// (read-only parent, a file in the way) is left as it is: the game then plays on with its defaults.
    /// </summary>
    public static void PreparePrivateDirectory(string path)
    {
        try
        {
            if (Directory.Exists(path)) return;
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);   // the per-user profile is already private
            else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
        }
    }

    /// <summary>The language the operating system's UI culture names.</summary>
    public static SystemLanguage SystemUiLanguage() => LanguageCodes.FromCulture(CultureInfo.CurrentUICulture);

    /// <summary>The run's options with what the command line left open filled in from the operating system.</summary>
    public static RunOptions Complete(DesktopOptions options, Func<ulong> clockSeed)
    {
        var run = options.ToRunOptions(clockSeed);
        run.Language = options.Language ?? SystemUiLanguage();
        run.DataDirectory = options.DataDirectory ?? DefaultDataDirectory();
        PreparePrivateDirectory(run.DataDirectory);
        return run;
    }
}
