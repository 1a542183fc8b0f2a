using System.Numerics;

namespace Ravelhold.Desktop.Rendering;

/// <summary>
/// Maps the logical device screen (ScreenInfo.Width × Height, origin bottom-left, y up) into the window (raylib
/// pixels, origin top-left): the screen is scaled uniformly to fit and centred, leaving bars on the spare sides.
/// </summary>
public readonly record struct ScreenFit(int ScreenWidth, int ScreenHeight, int WindowWidth, int WindowHeight, float Scale, float OffsetX, float OffsetY)
{
    /// <summary>
    /// Fits the screen into the window. Sizes below one pixel (a minimised window reports 0 × 0) count as one, so the
    /// mapping never divides by zero. The offsets are whole pixels so the scaled world lands on pixel boundaries.
    /// </summary>
    public static ScreenFit Compute(int screenWidth, int screenHeight, int windowWidth, int windowHeight)
    {
        screenWidth = Math.Max(1, screenWidth);
        screenHeight = Math.Max(1, screenHeight);
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        float scale = MathF.Min((float)windowWidth / screenWidth, (float)windowHeight / screenHeight);
        float offsetX = MathF.Floor((windowWidth - screenWidth * scale) * 0.5f);
        float offsetY = MathF.Floor((windowHeight - screenHeight * scale) * 0.5f);
        return new ScreenFit(screenWidth, screenHeight, windowWidth, windowHeight, scale, offsetX, offsetY);
    }

    /// <summary>
    /// Fits the screen's picture (its part the game is composed for, see ScreenInfo.PictureRect) into the window:
    /// the picture is scaled uniformly to be as large as the window allows and centred; the rest of the screen, if
    /// the device screen is of another shape, lies in the bars or beyond the window. With the screen the window's
    /// own size this is the same as fitting the screen. Offsets are whole pixels, as in <see cref="Compute"/>.
    /// </summary>
    public static ScreenFit ComputeForPicture(int screenWidth, int screenHeight, Ravelhold.Platform.Rendering.RectF picture, int windowWidth, int windowHeight)
    {
        screenWidth = Math.Max(1, screenWidth);
        screenHeight = Math.Max(1, screenHeight);
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        if (!(picture.Width >= 1f && picture.Height >= 1f)) return Compute(screenWidth, screenHeight, windowWidth, windowHeight);
        float scale = MathF.Min(windowWidth / picture.Width, windowHeight / picture.Height);
        float left = MathF.Floor((windowWidth - picture.Width * scale) * 0.5f);
        float top = MathF.Floor((windowHeight - picture.Height * scale) * 0.5f);
        float offsetX = left - picture.X * scale;
        float offsetY = top - (screenHeight - picture.YMax) * scale;
        return new ScreenFit(screenWidth, screenHeight, windowWidth, windowHeight, scale, offsetX, offsetY);
    }

    /// <summary>The fit a window host uses for a scene: its screen's picture as large as the window allows.</summary>
    public static ScreenFit ForScene(Ravelhold.Platform.Scene.GameScene scene, int windowWidth, int windowHeight)
        => ComputeForPicture(scene.Screen.Width, scene.Screen.Height, scene.Screen.PictureRect, windowWidth, windowHeight);

    /// <summary>The screen's rectangle in the window: left, top, width, height in window pixels.</summary>
    public (float X, float Y, float Width, float Height) WindowRect => (OffsetX, OffsetY, ScreenWidth * Scale, ScreenHeight * Scale);

    /// <summary>
    /// A screen rectangle (pixels, origin bottom left) as whole window pixels: left, top, width, height. Whole pixels
    /// keep what is drawn there sharp; the edges are rounded, so rectangles that meet on the screen meet in the window.
    /// </summary>
    public (int X, int Y, int Width, int Height) ToWindowPixels(Ravelhold.Platform.Rendering.RectF screenRect)
    {
        int left = (int)MathF.Round(OffsetX + screenRect.X * Scale);
        int right = (int)MathF.Round(OffsetX + screenRect.XMax * Scale);
        int top = (int)MathF.Round(OffsetY + (ScreenHeight - screenRect.YMax) * Scale);
        int bottom = (int)MathF.Round(OffsetY + (ScreenHeight - screenRect.Y) * Scale);
        return (left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    /// <summary>A window pixel (the mouse) as a screen point; points in the bars fall outside 0..size.</summary>
    public Vector2 WindowToScreen(Vector2 windowPixel) =>
        new((windowPixel.X - OffsetX) / Scale, ScreenHeight - (windowPixel.Y - OffsetY) / Scale);

    public Vector2 ScreenToWindow(Vector2 screenPoint) =>
        new(OffsetX + screenPoint.X * Scale, OffsetY + (ScreenHeight - screenPoint.Y) * Scale);

    /// <summary>Whether the window pixel lies on the screen rather than in a bar.</summary>
    public bool Contains(Vector2 windowPixel)
    {
        var p = WindowToScreen(windowPixel);
        return p.X >= 0f && p.X < ScreenWidth && p.Y > 0f && p.Y <= ScreenHeight;
    }
}
