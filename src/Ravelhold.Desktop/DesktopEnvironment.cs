using System.Globalization;
using Ravelhold.Desktop.Settings;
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
    /// Creates <paramref name="path"/> if it is missing, readable by the user alone, and checks that files can be made
    /// in it. A directory that cannot be made or written in (a file in the way, a read-only place) is left as it is:
    /// the game then plays on with its defaults. Returns why it cannot be used, in words that name what is really in
    /// the way, or null when it can.
    /// </summary>
    public static string? PreparePrivateDirectory(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "it is not a path this system can use";
        }
        // What stands at the path and on the way to it, looked at before anything is made: the framework's own
        // message for a failed make names the wrong thing ("could not find a part of the path", "already exists").
        switch (PrivateFiles.KindOf(full))
        {
            case PrivateFiles.Kind.RegularFile: return "it is a file, not a directory";
            case PrivateFiles.Kind.Other: return "something other than a directory is in its place";
        }
        string? nearest = Path.GetDirectoryName(full);
        for (; nearest != null; nearest = Path.GetDirectoryName(nearest))
        {
            var kind = PrivateFiles.KindOf(nearest);
            if (kind == PrivateFiles.Kind.Directory) break;
            if (kind == PrivateFiles.Kind.RegularFile) return $"'{nearest}' is a file, not a directory";
            if (kind == PrivateFiles.Kind.Other) return $"'{nearest}' is not a directory";
        }
        try
        {
            PrivateFiles.EnsureDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"a directory cannot be made in '{nearest ?? full}'{Detail(e)}";
        }
        try
        {
            PrivateFiles.ProbeWrite(full, DesktopSettings.FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"it cannot be written in{Detail(e)}";
        }
        return null;
    }

    /// <summary>The system's reason, when it says more than that something was not found, without the path it repeats.</summary>
    private static string Detail(Exception e)
    {
        if (e is UnauthorizedAccessException) return ": permission denied";
        if (e is FileNotFoundException or DirectoryNotFoundException) return "";
        string message = OneLine(e.Message);
        int path = message.IndexOf(" : '", StringComparison.Ordinal);
        if (path > 0) message = message[..path];
        return message.Length == 0 ? "" : $": {message.TrimEnd('.', ' ')}";
    }

    /// <summary>The language the operating system's UI culture names.</summary>
    public static SystemLanguage SystemUiLanguage() => LanguageCodes.FromCulture(CultureInfo.CurrentUICulture);

    /// <summary>
    /// The run's options with what the command line left open filled in from the operating system. A data directory
    /// that cannot be used is said in one line on <paramref name="log"/> and not given to the run: the game plays on
    /// with its defaults and saves nothing. A demo run (<c>--autoplay</c>) is given no directory unless one is named.
    /// </summary>
    public static RunOptions Complete(DesktopOptions options, Func<ulong> clockSeed, TextWriter? log = null)
    {
        var run = options.ToRunOptions(clockSeed);
        run.Language = options.Language ?? SystemUiLanguage();
        // The demo's run is not the player's: without a directory of its own it keeps nothing (no best, no award,
        // no window size), so the player's files never hold what the computer did.
        if (options.Autoplay && options.DataDirectory == null)
        {
            run.DataDirectory = null;
            return run;
        }
        run.DataDirectory = options.DataDirectory ?? DefaultDataDirectory();
        string? why = PreparePrivateDirectory(run.DataDirectory);
        if (why != null)
        {
            log?.WriteLine($"Ravelhold: cannot use the data directory '{run.DataDirectory}' ({OneLine(why)}); playing with the default guns and settings, and nothing is saved.");
            // Said once here; nothing later tries the directory again and says it a second time in other words.
            run.DataDirectory = null;
        }
        return run;
    }

    private static string OneLine(string s) => s.ReplaceLineEndings(" ").TrimEnd('.', ' ');
}
