using Ravelhold.Platform.Rendering;

namespace Ravelhold.Platform.Services;

/// <summary>
/// The device screen, the render resolution the game asked for, and the picture: the part of the screen the game
/// is composed for. Cameras and canvases lay themselves out in the picture, so a screen of another shape shows the
/// same world and the same layout, with bars beside or above it, instead of more or less of either.
/// </summary>
public sealed class ScreenInfo
{
    /// <summary>
    /// A screen of <paramref name="width"/> × <paramref name="height"/> pixels, rendered at the same size, windowed.
    /// </summary>
    public ScreenInfo(int width = 1280, int height = 720)
    {
        Width = width;
        Height = height;
        RenderWidth = width;
        RenderHeight = height;
    }

    /// <summary>Size of the screen (the window on the desktop) in pixels.</summary>
    public int Width { get; private set; }
    /// <summary>Height of the screen (the window on the desktop) in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>The resolution the world is rendered at (<see cref="SetResolution"/>); the desktop scales it to the window.</summary>
    public int RenderWidth { get; private set; }
    /// <summary>The height the world is rendered at (see <see cref="RenderWidth"/>).</summary>
    public int RenderHeight { get; private set; }
    /// <summary>Whether the game asked for full screen with its last <see cref="SetResolution"/>.</summary>
    public bool FullScreen { get; private set; }

    private float _pictureAspect;

    /// <summary>The width over height the game's picture is composed for; 0 (the default) fills the whole screen.</summary>
    public float PictureAspect
    {
        get => _pictureAspect;
        set
        {
            _pictureAspect = float.IsFinite(value) && value > 0f ? value : 0f;
            Changed?.Invoke();
        }
    }

    /// <summary>
    /// The picture's rectangle in screen pixels (origin bottom left): the largest rectangle of
    /// <see cref="PictureAspect"/> that fits the screen, centred, on whole pixels so that it maps onto the display
    /// without blurring. The whole screen when no aspect is set.
    /// </summary>
    public RectF PictureRect => PictureIn(Width, Height, _pictureAspect);

    /// <summary>The picture of <paramref name="aspect"/> in a screen of the given size (see <see cref="PictureRect"/>).</summary>
    public static RectF PictureIn(int width, int height, float aspect)
    {
        if (!(aspect > 0f) || width <= 0 || height <= 0) return new RectF(0, 0, Math.Max(width, 0), Math.Max(height, 0));
        float w = MathF.Min(width, MathF.Floor(height * aspect + 0.5f));
        float h = MathF.Min(height, MathF.Floor(w / aspect + 0.5f));
        w = MathF.Max(1f, w);
        h = MathF.Max(1f, h);
        return new RectF(MathF.Floor((width - w) * 0.5f), MathF.Floor((height - h) * 0.5f), w, h);
    }

    /// <summary>
    /// Raised whenever the screen size, the resolution or the picture's shape is set, even to the same value. The
    /// platform's cameras and canvases do not need it: they read the screen each time.
    /// </summary>
    public event Action? Changed;

    /// <summary>
    /// The game's render resolution (each at least 1) and whether it wants full screen; the screen's size is the host's
    /// to report.
    /// </summary>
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
