using Ravelhold.Desktop.Rendering;
using Ravelhold.Desktop.Settings;
using Ravelhold.Desktop.Tests.Rendering;
using Ravelhold.Desktop.Window;
using Ravelhold.Game;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

namespace Ravelhold.Desktop.Tests.Window;

/// <summary>
/// The window tests' runs of the real game: a window opened at a remembered size with the controls card already seen,
/// and, once it has run, where a piece of the game landed in the window, how many of the screenshot's pixels there
/// match a colour test, and the screenshot kept for a person to look at (RAVELHOLD_SCREENSHOTS names a directory).
/// </summary>
internal static class WindowRuns
{
    /// <summary>
    /// A window run in <paramref name="dataDirectory"/> at <paramref name="width"/> × <paramref name="height"/>, with
    /// the command line's <paramref name="args"/>, the input <paramref name="script"/> (if any) and a screenshot of its
    /// last frame named after <paramref name="name"/>; not yet run.
    /// </summary>
    public static (WindowHost Host, StringWriter Log, string Shot) Open(string dataDirectory, string name, int width, int height,
        IEnumerable<string> args, string? script = null, RavelholdGame? game = null)
    {
        Display.Hold();
        Assert.True(new DesktopSettings { WindowSize = (width, height), ControlsCardSeen = true }.Save(dataDirectory, out _));
        string shot = Path.Combine(dataDirectory, name + ".png");
        var line = new List<string> { "--data-dir", dataDirectory, "--screenshot", shot };
        line.AddRange(args);
        if (script != null)
        {
            string scriptPath = Path.Combine(dataDirectory, name + ".txt");
            File.WriteAllText(scriptPath, script);
            line.AddRange(["--input", scriptPath]);
        }
        var options = CommandLine.Parse([.. line]);
        var log = new StringWriter();
        var host = new WindowHost(game ?? new RavelholdGame(), options, DesktopEnvironment.Complete(options, () => 1), log);
        return (host, log, shot);
    }

    /// <summary>Where a rectangle of the game's screen lands in the run's window, in window pixels from the top left.</summary>
    public static (int X, int Y, int W, int H) InWindow(WindowHost host, RectF screenRect)
        => ScreenFit.ForScene(host.Session!.Scene, host.WindowSize.Width, host.WindowSize.Height).ToWindowPixels(screenRect);

    /// <summary>Where a UI picture or text lands in the window, laid out as the last frame left it.</summary>
    public static (int X, int Y, int W, int H) InWindow(WindowHost host, UiGraphic graphic)
    {
        graphic.Scene.UI.UpdateLayout();
        return InWindow(host, graphic.ScreenRect);
    }

    /// <summary>Where the UI graphic on <paramref name="obj"/> lands in the window.</summary>
    public static (int X, int Y, int W, int H) InWindow(WindowHost host, SceneObject obj) => InWindow(host, obj.GetComponent<UiGraphic>()!);

    /// <summary>The pixels of <paramref name="box"/> (clipped to the image) that <paramref name="match"/> takes.</summary>
    public static int Count(Image image, (int X, int Y, int W, int H) box, Func<Color, bool> match)
    {
        int n = 0;
        for (int y = Math.Max(0, box.Y); y < Math.Min(image.Height, box.Y + box.H); y++)
            for (int x = Math.Max(0, box.X); x < Math.Min(image.Width, box.X + box.W); x++)
                if (match(GetImageColor(image, x, y))) n++;
        return n;
    }

    /// <summary>
    /// Real input through the X server (clicks, key taps, pointer moves), waited for: called inside a game frame, the
    /// press and the release both arrive before the next poll, the shortest click there is.
    /// </summary>
    public static void Xdotool(params string[] args)
    {
        System.Diagnostics.Process process;
        try
        {
            process = System.Diagnostics.Process.Start("xdotool", args)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new InvalidOperationException("this test needs xdotool (Debian package xdotool; .ci/run installs it)");
        }
        using (process)
        {
            process.WaitForExit();
            Assert.Equal(0, process.ExitCode);
        }
    }

    /// <summary>Copies the run's screenshot into RAVELHOLD_SCREENSHOTS, when that names a directory.</summary>
    public static void Keep(string shot, string name)
    {
        string? keep = Environment.GetEnvironmentVariable("RAVELHOLD_SCREENSHOTS");
        if (!string.IsNullOrEmpty(keep) && Directory.Exists(keep)) File.Copy(shot, Path.Combine(keep, name + ".png"), overwrite: true);
    }
}
