using Ravelhold.Desktop.Rendering;
using Ravelhold.Desktop.Window;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

namespace Ravelhold.Desktop.Tests.Window;

/// <summary>
/// What the window tests ask of a finished window run: where a piece of the game landed in the window, how many of
/// the screenshot's pixels there match a colour test, and the screenshot kept for a person to look at
/// (RAVELHOLD_SCREENSHOTS names a directory).
/// </summary>
internal static class WindowShots
{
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

    /// <summary>Copies the run's screenshot into RAVELHOLD_SCREENSHOTS, when that names a directory.</summary>
    public static void Keep(string shot, string name)
    {
        string? keep = Environment.GetEnvironmentVariable("RAVELHOLD_SCREENSHOTS");
        if (!string.IsNullOrEmpty(keep) && Directory.Exists(keep)) File.Copy(shot, Path.Combine(keep, name + ".png"), overwrite: true);
    }
}
