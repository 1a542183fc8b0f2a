using System.Numerics;
using Ravelhold.Desktop.Rendering;

namespace Ravelhold.Desktop.Tests.Rendering;

public sealed class ScreenFitTests
{
    public static TheoryData<int, int, int, int, float, float, float> Fits => new()
    {
        // screen, window, expected scale and offsets
        { 1280, 720, 1280, 720, 1f, 0f, 0f },
        { 1280, 720, 640, 360, 0.5f, 0f, 0f },       // smaller, same aspect
        { 1280, 720, 1920, 1080, 1.5f, 0f, 0f },     // larger, same aspect
        { 1280, 720, 1280, 1024, 1f, 0f, 152f },     // taller window: bars above and below
        { 1280, 720, 2000, 720, 1f, 360f, 0f },      // wider window: bars left and right
        { 640, 480, 1280, 720, 1.5f, 160f, 0f },     // a 4:3 screen in a 16:9 window
        { 1280, 720, 1281, 720, 1f, 0f, 0f },        // an odd pixel of bar goes to the right
        { 1280, 720, 0, 0, 1f / 1280f, 0f, 0f },     // minimised: tiny but never a division by zero
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void The_screen_is_scaled_uniformly_to_fit_and_centred(int sw, int sh, int ww, int wh, float scale, float ox, float oy)
    {
        var fit = ScreenFit.Compute(sw, sh, ww, wh);

        Assert.Equal(scale, fit.Scale, 1e-5f);
        Assert.Equal(ox, fit.OffsetX, 1e-3f);
        Assert.Equal(oy, fit.OffsetY, 1e-3f);
        var (x, y, w, h) = fit.WindowRect;
        Assert.True(x + w <= Math.Max(ww, 1) + 1e-3f && y + h <= Math.Max(wh, 1) + 1e-3f, "the screen fits in the window");
        Assert.True(MathF.Abs(w - Math.Max(ww, 1)) < 1.001f || MathF.Abs(h - Math.Max(wh, 1)) < 1.001f, "one side fills the window");
    }

    [Theory]
    [MemberData(nameof(Fits))]
    public void Screen_corners_land_on_the_fitted_rect_and_points_round_trip(int sw, int sh, int ww, int wh, float scale, float ox, float oy)
    {
        var fit = ScreenFit.Compute(sw, sh, ww, wh);

        // Screen origin is the bottom left, y up; the window's is the top left, y down.
        Assert.Equal(new Vector2(ox, oy + sh * scale), fit.ScreenToWindow(Vector2.Zero));
        Assert.Equal(new Vector2(ox + sw * scale, oy), fit.ScreenToWindow(new Vector2(sw, sh)));
        foreach (var p in new[] { new Vector2(0f, 0f), new Vector2(sw * 0.25f, sh * 0.75f), new Vector2(sw, sh), new Vector2(-30f, sh + 12f) })
        {
            var back = fit.WindowToScreen(fit.ScreenToWindow(p));
            Assert.True(Vector2.Distance(p, back) < 1e-2f, $"{p} came back as {back}");
        }
    }

    [Fact]
    public void The_mouse_in_a_bar_is_off_the_screen()
    {
        var fit = ScreenFit.Compute(640, 480, 1280, 720); // bars 160 px wide

        Assert.False(fit.Contains(new Vector2(100f, 360f)));
        Assert.False(fit.Contains(new Vector2(1200f, 360f)));
        Assert.True(fit.Contains(new Vector2(640f, 360f)));
        Assert.Equal(new Vector2(320f, 240f), fit.WindowToScreen(new Vector2(640f, 360f)));
        Assert.True(fit.WindowToScreen(new Vector2(100f, 360f)).X < 0f);
    }
}

public class PictureFitTests
{
    [Theory]
    [InlineData(1280, 720, 1280, 720)]    // the window is the screen: nothing moves
    [InlineData(720, 1280, 1280, 720)]    // a portrait device in a landscape window: its picture fills the window
    [InlineData(2560, 1080, 1280, 720)]
    [InlineData(800, 600, 1920, 600)]
    [InlineData(800, 600, 320, 180)]
    public void The_screens_picture_is_as_large_as_the_window_allows_and_points_map_both_ways(int sw, int sh, int ww, int wh)
    {
        var picture = Ravelhold.Platform.Services.ScreenInfo.PictureIn(sw, sh, 16f / 9f);
        var fit = Ravelhold.Desktop.Rendering.ScreenFit.ComputeForPicture(sw, sh, picture, ww, wh);
        var (x, y, w, h) = fit.ToWindowPixels(picture);
        float expectedScale = MathF.Min(ww / picture.Width, wh / picture.Height);
        Assert.Equal(expectedScale, fit.Scale, 4);
        Assert.True(Math.Abs(w - ww) <= 1 || Math.Abs(h - wh) <= 1, $"one axis is filled: {w}x{h} in {ww}x{wh}");
        Assert.True(x >= 0 && y >= 0 && x + w <= ww && y + h <= wh, $"({x}, {y}, {w}, {h}) in {ww}x{wh}");
        Assert.InRange(Math.Abs((ww - w) - 2 * x), 0, 1);   // centred
        Assert.InRange(Math.Abs((wh - h) - 2 * y), 0, 1);

        var screenPoint = new System.Numerics.Vector2(picture.X + picture.Width * 0.3f, picture.Y + picture.Height * 0.8f);
        var back = fit.WindowToScreen(fit.ScreenToWindow(screenPoint));
        Assert.Equal(screenPoint.X, back.X, 2);
        Assert.Equal(screenPoint.Y, back.Y, 2);
    }
}
