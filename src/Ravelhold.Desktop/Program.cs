/*
 * Turns the command line into one run of the game and an exit code. Help or version ends it before
 * a game is created; otherwise the same game and completed run settings go to the window host or,
 * when headless, the headless host.
 */
using Ravelhold.Desktop.Window;
using Ravelhold.Platform.Hosting;

namespace Ravelhold.Desktop;

public static class Program
{
    /// <summary>
    /// Returns 2 for bad usage or a bad input script, 1 for an I/O or access failure, 0 after help,
    /// version or a headless run; a windowed run returns its host's own code.
    /// </summary>
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"Ravelhold: {e.Message}");
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine($"Ravelhold {CommandLine.Version}");
            return 0;
        }

        var game = GameFactory.Create(options);
        var run = DesktopEnvironment.Complete(options, () => (ulong)DateTime.UtcNow.Ticks, Console.Error);
        try
        {
            if (!options.Headless) return new WindowHost(game, options, run).Run();
            // Autoplay does not replace the run below, which still follows with the same game.
            if (options.Autoplay) Demo.PlayHeadless(game, options, run);
            HeadlessHost.Run(game, run);
            return 0;
        }
        catch (InputScriptException e)
        {
            // Found only when its frame came: a click of a button the game does not have.
            Console.Error.WriteLine($"Ravelhold: {options.InputPath}: {e.Message}");
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Ravelhold: cannot write an output file: {e.Message}");
            return 1;
        }
    }
}

/// <summary>The game the executable runs.</summary>
internal static class GameFactory
{
    /// <summary>
    /// A null stage becomes 1.
    /// </summary>
    public static Ravelhold.Game.RavelholdGame Create(DesktopOptions options) => new() { FirstStage = options.Stage ?? 1 };
}
