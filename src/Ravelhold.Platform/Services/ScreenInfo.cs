namespace Ravelhold.Platform.Services;

/// <summary>The device screen and the render resolution the game asked for.</summary>
public sealed class ScreenInfo
{
    public ScreenInfo(int width = 1280, int height = 720)
    {
        Width = width;
        Height = height;
        RenderWidth = width;
        RenderHeight = height;
    }

    /// <summary>Size of the screen (the window on the desktop) in pixels.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The resolution the world is rendered at (<see cref="SetResolution"/>); the desktop scales it to the window.</summary>
    public int RenderWidth { get; private set; }
    public int RenderHeight { get; private set; }
    public bool FullScreen { get; private set; }

    public event Action? Changed;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        RenderWidth = Math.Max(1, width);
        RenderHeight = Math.Max(1, height);
        FullScreen = fullScreen;
        Changed?.Invoke();
    }

    /// <summary>The host reports a new screen (window) size; the render resolution stays as the game set it.</summary>
    public void SetScreenSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Changed?.Invoke();
    }
}
