using System.Runtime.InteropServices;

namespace Ravelhold.Desktop.Window;

/// <summary>
/// Checks that a window can be opened before raylib tries: raylib's window set-up carries on into OpenGL after the
/// display failed to open and crashes the process, so without this a missing display is a segmentation fault instead
/// of a message. On Linux the check is a connection to the X server (raylib's GLFW is built for X11 alone), held open
/// until disposed so that a server that resets when its last client leaves (Xvfb does) cannot reset between the check
/// and the window. Elsewhere there is nothing to check and it always succeeds.
/// </summary>
internal sealed partial class DisplayConnection : IDisposable
{
    private nint _display;

    private DisplayConnection(nint display) => _display = display;

    /// <summary>A held connection, or null with the reason when no window can be opened.</summary>
    public static DisplayConnection? Open(out string? why)
    {
        why = null;
        if (!OperatingSystem.IsLinux()) return new DisplayConnection(0);
        nint display;
        try
        {
            display = XOpenDisplay(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = "the X11 client library (libX11.so.6) is not installed";
            return null;
        }
        if (display == 0)
        {
            string? name = Environment.GetEnvironmentVariable("DISPLAY");
            why = string.IsNullOrEmpty(name) ? "no display is set (DISPLAY is empty)" : $"the display {name} cannot be opened";
            return null;
        }
        return new DisplayConnection(display);
    }

    /// <summary>
    /// The size of the display's screen (all its monitors together), known before any window opens; null where there
    /// is nothing to ask.
    /// </summary>
    public (int Width, int Height)? ScreenSize
    {
        get
        {
            if (_display == 0) return null;
            int screen = XDefaultScreen(_display);
            int width = XDisplayWidth(_display, screen), height = XDisplayHeight(_display, screen);
            return width > 0 && height > 0 ? (width, height) : null;
        }
    }

    public void Dispose()
    {
        if (_display == 0) return;
        _ = XCloseDisplay(_display);
        _display = 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(nint display, int screen);

    // Returns 0 always: nothing to check.
    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
