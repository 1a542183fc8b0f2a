/*
 * Checks the pure calculations behind drawing, with no window open: the world-to-target mapping,
 * the pixel buffers prepared for upload, and the packing of rectangles into an atlas page. The
 * camera test compares two independent routes to the same point, while the pixel tests use
 * pictures small enough to verify byte by byte. Each test builds its own data, so they can run in
 * any order.
 */
using System.Numerics;
using Ravelhold.Desktop.Rendering;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;

namespace Ravelhold.Desktop.Tests.Rendering;

/// <summary>The renderer's geometry and upload preparation, checked without a window.</summary>
public sealed class RenderMathTests
{
    /// <summary>
    /// Covers a plain camera, then a moved one, a turned one, a half-width viewport, and a turn
    /// combined with an inset viewport.
    /// </summary>
    public static TheoryData<float, float, float, float, float> Cameras => new()
    {
        // camera x, y, rotation about z, viewport x, viewport width
        { 0f, 0f, 0f, 0f, 1f },
        { 12f, 6.5f, 0f, 0f, 1f },
        { -4f, 2f, 30f, 0f, 1f },
        { 3f, -1f, 0f, 0.5f, 0.5f },
        { 1f, 1f, -75f, 0.25f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void The_drawn_view_agrees_with_the_camera_models_world_to_screen(float x, float y, float rotation, float vx, float vw)
    {
        var services = new PlatformServices();
        services.Screen.SetScreenSize(1280, 720);
        var scene = new GameScene(services);
        var obj = scene.CreateObject("camera");
        obj.Transform.Position = new Vector3(x, y, -10f);
        obj.Transform.LocalEulerAngles = new Vector3(0f, 0f, rotation);
        var camera = obj.AddComponent<Camera>();
        camera.Viewport = new RectF(vx, 0.1f, vw, 0.8f);

        // Drawn into a 1280 × 720 target: the viewport's top edge is at (1 - 0.9) of the height from the top.
        var view = WorldPass.ViewOf(camera, vx * 1280f, 0.1f * 720f, vw * 1280f, 0.8f * 720f);
        // The first point is the camera's own position, and the others lie off both axes so that a
        // wrong rotation or a swapped sign shows. WorldToScreen has y up and the drawn view has y
        // down, hence 720 - screen.Y.
        foreach (var world in new[] { new Vector3(x, y, 0f), new Vector3(x + 3f, y - 2f, 0f), new Vector3(x - 7.5f, y + 4f, 0f) })
        {
            var screen = camera.WorldToScreen(world);
            var drawn = view.Apply(world.X, world.Y);
            Assert.True(MathF.Abs(drawn.X - screen.X) < 0.05f && MathF.Abs(drawn.Y - (720f - screen.Y)) < 0.05f,
                $"{world}: drawn at {drawn}, the model says ({screen.X}, {720f - screen.Y}) from the top");
        }
    }

    [Fact]
    public void Transparent_texels_beside_art_take_its_colour_so_filtered_edges_do_not_darken()
    {
        // 4 × 1: opaque red, transparent, transparent, transparent; then a lone transparent row below.
        byte[] pixels =
        [
            255, 0, 0, 255,  0, 0, 0, 0,  0, 0, 0, 0,  0, 0, 0, 0,
            0, 0, 0, 0,      0, 0, 0, 0,  0, 0, 0, 0,  0, 0, 0, 0,
        ];
        // Pixel (x, y) starts at byte (y * 4 + x) * 4, so 4..8 is the pixel to the right of the
        // red one, 16..20 the one below it and 8..12 the one two to the right.
        var prepared = TextureCache.PrepareForFiltering(pixels, 4, 2);

        Assert.Equal(new byte[] { 255, 0, 0, 255 }, prepared[0..4]);   // art untouched
        Assert.Equal(new byte[] { 255, 0, 0, 0 }, prepared[4..8]);     // neighbour: red, still invisible
        Assert.Equal(new byte[] { 255, 0, 0, 0 }, prepared[16..20]);   // the neighbour below
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, prepared[8..12]);      // two away: left alone
        Assert.Equal(0, pixels[4]);                                      // the art's own buffer is not changed
    }

    [Fact]
    public void The_atlas_packer_never_overlaps_and_says_when_a_page_is_full()
    {
        var packer = new ShelfPacker(256);
        var placed = new List<(int X, int Y, int W, int H)>();
        var random = new Random(3);
        while (true)
        {
            // Next(60) gives 0 to 59, so each side is 8 to 67. The loop relies on the packer
            // refusing a piece sooner or later.
            int w = 8 + random.Next(60), h = 8 + random.Next(60);
            if (!packer.TryPlace(w, h, out int x, out int y)) break;
            placed.Add((x, y, w, h));
        }

        Assert.True(placed.Count > 15, $"only {placed.Count} fitted");
        long area = 0;
        foreach (var a in placed)
        {
            area += a.W * a.H;
            Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.W <= 256 && a.Y + a.H <= 256, $"{a} leaves the page");
            // Strict comparisons let pieces share an edge: one ending at x = 40 and another
            // starting at 40 do not overlap.
            foreach (var b in placed)
                if (a != b) Assert.False(a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H, $"{a} overlaps {b}");
        }
        Assert.True(area > 256 * 256 / 2, $"the page is only {area * 100 / (256 * 256)}% used");
        // One pixel wider than the page, so it can never fit, however empty the page is.
        Assert.False(packer.TryPlace(257, 4, out _, out _));
        Assert.True(packer.TryPlace(1, 1, out _, out _) || area > 256 * 256 * 0.95, "a tiny piece still fits in a gap");
    }

    [Fact]
    public void Packed_art_is_framed_by_a_copy_of_its_own_edge()
    {
        // 2 × 1: red, blue.
        byte[] pixels = [255, 0, 0, 255, 0, 0, 255, 128];
        var framed = TextureCache.WithGutter(pixels, 2, 1);

        // One extra pixel on each side turns 2 × 1 into 4 × 3, at 4 bytes per pixel: 48 bytes.
        Assert.Equal(4 * 3 * 4, framed.Length);
        // Coordinates are those of the framed picture, so art pixel (0, 0) is at (1, 1). Pixel(2,
        // 1), the blue one, starts at byte (1 * 4 + 2) * 4 = 24.
        byte[] Pixel(int x, int y) => framed[((y * 4 + x) * 4)..((y * 4 + x) * 4 + 4)];
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Pixel(0, 0)); // corner takes the nearest pixel
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Pixel(1, 1)); // the art itself
        Assert.Equal(new byte[] { 0, 0, 255, 128 }, Pixel(2, 1));
        Assert.Equal(new byte[] { 0, 0, 255, 128 }, Pixel(3, 1)); // right edge repeated
        Assert.Equal(new byte[] { 0, 0, 255, 128 }, Pixel(2, 2)); // bottom edge repeated
    }
}
