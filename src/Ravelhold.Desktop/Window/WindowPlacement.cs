using Ravelhold.Desktop.Settings;

namespace Ravelhold.Desktop.Window;

/// <summary>A monitor's rectangle on the desktop, in pixels.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}

/// <summary>
/// Where the window opens and what size it keeps: a size and place kept from an earlier run are fitted to the screen
/// there is now (a file written on a larger monitor, or edited by hand, must not open a window larger than the screen,
/// nor one half off it), and never kept larger than the screen.
/// </summary>
public static class WindowPlacement
{
    /// <summary>
    /// The size to open the window at: the kept size, each side no larger than the screen; without one the default
    /// 16:9 size, made smaller at its own shape if the screen is. A screen not known leaves the size as it is.
    /// </summary>
    public static (int Width, int Height) OpeningSize((int Width, int Height)? kept, (int Width, int Height)? screen,
        (int Width, int Height) fallback)
    {
        if (screen is not var (sw, sh) || sw <= 0 || sh <= 0) return kept ?? fallback;
        if (kept is var (w, h)) return Fit((w, h), new ScreenArea(0, 0, sw, sh));
        float scale = MathF.Min(1f, MathF.Min(sw / (float)fallback.Width, sh / (float)fallback.Height));
        return Fit(((int)(fallback.Width * scale), (int)(fallback.Height * scale)), new ScreenArea(0, 0, sw, sh));
    }

    /// <summary>A size with each side no larger than the screen's and no smaller than the window's least.</summary>
    public static (int Width, int Height) Fit((int Width, int Height) size, ScreenArea screen)
        => (Math.Clamp(size.Width, DesktopSettings.MinWindowWidth, Math.Max(screen.Width, DesktopSettings.MinWindowWidth)),
            Math.Clamp(size.Height, DesktopSettings.MinWindowHeight, Math.Max(screen.Height, DesktopSettings.MinWindowHeight)));

    /// <summary>
    /// The monitor a kept place belongs to: the one its top-left corner is on, or null when it is on none now (a
    /// monitor since unplugged): the system then places the window.
    /// </summary>
    public static ScreenArea? MonitorOf((int X, int Y) at, IReadOnlyList<ScreenArea> monitors)
    {
        foreach (var m in monitors)
            if (m.Contains(at.X, at.Y)) return m;
        return null;
    }

    /// <summary>A place moved up and left as far as it takes for a window of <paramref name="size"/> to lie wholly on the monitor.</summary>
    public static (int X, int Y) FitPlace((int X, int Y) at, (int Width, int Height) size, ScreenArea monitor)
        => (Math.Clamp(at.X, monitor.X, Math.Max(monitor.X, monitor.X + monitor.Width - size.Width)),
            Math.Clamp(at.Y, monitor.Y, Math.Max(monitor.Y, monitor.Y + monitor.Height - size.Height)));
}
