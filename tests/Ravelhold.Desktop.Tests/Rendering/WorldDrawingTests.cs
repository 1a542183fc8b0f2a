/*
 * Checks how world art reaches the window: sorting, mirroring, bones, lines, particles, light,
 * cameras, culling, texture uploads and render resolution. Apart from one purely numeric theory,
 * each test builds a RenderKit scene, runs its frames, draws it through the shared SmallWindow and
 * compares pixels of the returned Capture with expected colours. WindowPixelOf and the fit turn
 * world positions into window pixels; with the kit's own camera the origin is at (320, 180) and
 * one unit covers 36 pixels. The renderer outlives each test, so its running totals are compared
 * with a reading taken inside the test.
 */
using System.Numerics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using static Ravelhold.Desktop.Tests.Rendering.Pixels;
using PColor = Ravelhold.Platform.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Ravelhold.Desktop.Tests.Rendering;

[Collection("Window")]
public sealed class WorldDrawingTests(SmallWindow window) : IClassFixture<SmallWindow>
{
    private static readonly PColor Red = new(1f, 0f, 0f), Green = new(0f, 1f, 0f), Blue = new(0f, 0f, 1f), Yellow = new(1f, 1f, 0f);
    /// <summary>
    /// Must equal the colour the kit's camera clears to, because finding it is how these tests
    /// prove that nothing was drawn at a point.
    /// </summary>
    private static readonly RColor Bg = Rgb(20, 20, 60);

    /// <summary>
    /// Columns are red's order, green's order and the colour expected where the two overlap.
    /// </summary>
    public static TheoryData<int, int, string> SortingCases => new()
    {
        { 0, 1, "green" },  // higher order on top
        { 1, 0, "red" },
        { 5, 5, "green" },  // a tie goes to the later renderer
        { -3, -7, "red" },
    };

    [DisplayTheory]
    [MemberData(nameof(SortingCases))]
    public void Sorting_order_decides_which_overlapping_sprite_is_on_top(int redOrder, int greenOrder, string onTop)
    {
        // Red covers x −2 to 0 and green −1 to 1, so they share −1 to 0. The samples fall in the
        // overlap (−0.5), on red alone (−1.7), on green alone (0.7) and past both (2.5).
        var kit = new RenderKit();
        kit.Sprite("red", RenderKit.Solid(Red), new Vector3(-1f, 0f, 0f), redOrder);
        // Green has to be created after red: the 5, 5 row expects the later renderer to win the
        // tie, and swapping these lines would turn its result round.
        kit.Sprite("green", RenderKit.Solid(Green), new Vector3(0f, 0f, 0f), greenOrder);
        kit.RunFrames(2);

        using var shot = window.Draw(kit.Scene);
        var fit = window.FitFor(kit.Scene);
        AssertNear(onTop == "green" ? Rgb(0, 255, 0) : Rgb(255, 0, 0), shot.At(kit.WindowPixelOf(-0.5f, 0f, fit)), where: "overlap");
        AssertNear(Rgb(255, 0, 0), shot.At(kit.WindowPixelOf(-1.7f, 0f, fit)), where: "red alone");
        AssertNear(Rgb(0, 255, 0), shot.At(kit.WindowPixelOf(0.7f, 0f, fit)), where: "green alone");
        AssertNear(Bg, shot.At(kit.WindowPixelOf(2.5f, 0f, fit)), where: "beside both");
    }

    /// <summary>
    /// The picture ends up mirrored when exactly one of flipX and a negative x scale applies; flipY
    /// has no say in it.
    /// </summary>
    public static TheoryData<bool, bool, float, bool> MirrorCases => new()
    {
        // flipX, flipY, scale x, expect mirrored
        { false, false, 1f, false },
        { true, false, 1f, true },
        { false, false, -1f, true },
        { true, false, -1f, false }, // two mirrors cancel
        { false, true, 1f, false },  // flipping vertically keeps left and right
    };

    [DisplayTheory]
    [MemberData(nameof(MirrorCases))]
    public void Flips_and_negative_scale_mirror_the_picture_about_its_pivot(bool flipX, bool flipY, float scaleX, bool mirrored)
    {
        var kit = new RenderKit();
        // Pivot at the bottom-left corner: unmirrored the picture lies right of and above the object's position.
        var sr = kit.Sprite("halves", RenderKit.Halves(Yellow, Blue), new Vector3(1f, 0f, 0f), pivot: Vector2.Zero);
        sr.FlipX = flipX;
        sr.FlipY = flipY;
        sr.Transform.LocalScale = new Vector3(scaleX, 1f, 1f);
        kit.RunFrames(1);

        using var shot = window.Draw(kit.Scene);
        var fit = window.FitFor(kit.Scene);
        float y = flipY ? -1f : 1f;
        // Unmirrored, the picture spans x 1 to 3 with yellow on 1 to 2 and blue on 2 to 3.
        // Mirrored about the pivot at x 1 it spans −1 to 1, with yellow on 0 to 1 and blue on −1
        // to 0. Yellow therefore stays next to the pivot in both cases, and the empty sample is
        // the spot yellow would otherwise hold.
        float near = mirrored ? 0.5f : 1.5f, far = mirrored ? -0.5f : 2.5f, empty = mirrored ? 1.5f : 0.5f;
        AssertNear(Rgb(255, 255, 0), shot.At(kit.WindowPixelOf(near, y, fit)), where: "the picture's left half, by the pivot");
        AssertNear(Rgb(0, 0, 255), shot.At(kit.WindowPixelOf(far, y, fit)), where: "the right half, away from the pivot");
        AssertNear(Bg, shot.At(kit.WindowPixelOf(empty, y, fit)), where: "the side the picture left");
        // A vertical flip moves the picture from above the pivot to below it, so the row mirrored
        // across y 0 must be bare in every case.
        AssertNear(Bg, shot.At(kit.WindowPixelOf(near, -y, fit)), where: "the other side vertically");
    }

    [DisplayFact]
    public void A_part_on_a_rotated_bone_turns_with_it()
    {
        var kit = new RenderKit();
        var bone = kit.Scene.CreateObject("bone");
        bone.Transform.Position = new Vector3(-3f, 1f, 0f);
        bone.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        var part = kit.Scene.CreateObject("arm", bone);
        // A 0.5 × 3 unit bar hanging from its top end: turned 90° counter-clockwise it points right.
        part.Transform.LocalPosition = Vector3.Zero;
        var mesh = part.AddComponent<SpriteMeshInstance>();
        // At 4 pixels per unit the 2 × 12 texture is 0.5 × 3 units, and the pivot (0.5, 1) puts
        // its top centre on the bone. Unturned it would hang from y 1 to −2 at x −3; turned, it
        // covers x −3 to 0 around y 1.
        mesh.Sprite = new Sprite("arm", RenderKit.Solid(Green, 2, 12), new RectI(0, 0, 2, 12), new Vector2(0.5f, 1f), 4f);
        kit.RunFrames(1);

        using var shot = window.Draw(kit.Scene);
        var fit = window.FitFor(kit.Scene);
        AssertNear(Rgb(0, 255, 0), shot.At(kit.WindowPixelOf(-1.0f, 1f, fit)), where: "along the turned bar");
        AssertNear(Bg, shot.At(kit.WindowPixelOf(-3f, -0.5f, fit)), where: "where the unturned bar would hang");
        // A clockwise turn would put the bar here, so this sample pins down the direction of
        // rotation.
        AssertNear(Bg, shot.At(kit.WindowPixelOf(-4.5f, 1f, fit)), where: "behind the bone");
    }

    [DisplayFact]
    public void A_line_is_a_band_of_its_width_blending_from_start_to_end_colour()
    {
        var kit = new RenderKit();
        var line = kit.Scene.CreateObject("aim").AddComponent<LineRenderer>();
        // Two legs of 6 units each, so the corner is halfway along the line and should have half
        // of each end colour, about 127 of red and of blue.
        line.SetPositions([new Vector3(-6f, -3f, 0f), new Vector3(0f, -3f, 0f), new Vector3(0f, 3f, 0f)]);
        line.Width = 0.5f;
        line.StartColor = Red;
        line.EndColor = Blue;
        kit.RunFrames(1);

        using var shot = window.Draw(kit.Scene);
        var fit = window.FitFor(kit.Scene);
        var start = shot.At(kit.WindowPixelOf(-5.8f, -3f, fit));
        var end = shot.At(kit.WindowPixelOf(0f, 2.8f, fit));
        // The first leg stops at x 0 and the second starts at y −3, so two plain rectangles would
        // both miss this point. The mitred corner reaches (0.25, −3.25), which takes it in.
        var joint = shot.At(kit.WindowPixelOf(0.2f, -3.2f, fit)); // the outer corner: filled by the mitre
        Assert.True(start.R > 230 && start.B < 30, $"start ({start.R},{start.G},{start.B}) should be red");
        Assert.True(end.B > 230 && end.R < 30, $"end ({end.R},{end.G},{end.B}) should be blue");
        Assert.True(joint.R > 100 && joint.B > 100, $"the joint ({joint.R},{joint.G},{joint.B}) should be half way");
        // The band's half width is 0.25, so its edges are at y −2.75 and −3.25. This sample and
        // the next lie 0.15 units outside them, about 5 pixels.
        AssertNear(Bg, shot.At(kit.WindowPixelOf(-3f, -2.6f, fit)), where: "above the band");
        AssertNear(Bg, shot.At(kit.WindowPixelOf(-3f, -3.4f, fit)), where: "below the band");
    }

    [DisplayFact]
    public void A_line_thinner_than_a_pixel_is_drawn_whole_not_in_dashes()
    {
        // An aim line a hundredth of a unit wide, at a slant: a fraction of a pixel at this window's scale.
        var kit = new RenderKit();
        var line = kit.Scene.CreateObject("aim").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-7f, -2f, 0f), new Vector3(7f, 1.3f, 0f)]);
        // At 36 pixels per unit this is 0.36 of a pixel. Without widening, the line would miss the
        // pixel centres in many columns and show as dashes.
        line.Width = 0.01f;
        line.StartColor = line.EndColor = Yellow;
        kit.RunFrames(1);

        using var shot = window.Draw(kit.Scene);
        var fit = window.FitFor(kit.Scene);
        int gaps = 0, samples = 0;
        for (float x = -6.5f; x <= 6.5f; x += 0.25f)
        {
            // The line's own height at x: it climbs 3.3 units over 14, starting from y −2 at x −7.
            float y = -2f + (x + 7f) * 3.3f / 14f;
            var at = kit.WindowPixelOf(x, y, fit);
            // The pixel the line's centre falls in, or its neighbour above or below: one of them carries it.
            int best = 0;
            // Green tells the line from the background, being 255 in yellow and 20 in Bg.
            for (int dy = -1; dy <= 1; dy++) best = Math.Max(best, shot.At((int)at.X, (int)at.Y + dy).G);
            samples++;
            // A line faded to 0.36 still lifts green to about 20 + 0.36 × 235 = 105, well over the
            // limit of 60, so fading alone does not count as a gap.
            if (best < Bg.G + 40) gaps++;
        }
        Assert.True(gaps == 0, $"{gaps} of {samples} points along the line show only the background");
    }

    /// <summary>
    /// Needs no window, so it is a plain theory that also runs without a display. Widths are half
    /// widths: the least one drawn is half a pixel, 0.5 / 10 = 0.05 units, and the coverage is the
    /// wanted half width over that, 0.01 / 0.05 = 0.2, capped at 1.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 10f, 0.2f, 1f)]      // two pixels wide: drawn as it is
    [InlineData(0.05f, 10f, 0.05f, 1f)]    // exactly one pixel
    [InlineData(0.01f, 10f, 0.05f, 0.2f)]  // a fifth of a pixel: one pixel at a fifth of the alpha
    [InlineData(0f, 10f, 0.05f, 0f)]       // no width: nothing shows
    public void A_hairline_is_widened_to_a_pixel_and_faded_by_its_coverage(float half, float pixelsPerUnit, float drawnHalf, float coverage)
    {
        Assert.Equal(drawnHalf, Ravelhold.Desktop.Rendering.WorldPass.Hairline(half, pixelsPerUnit, out float c), 5);
        Assert.Equal(coverage, c, 5);
    }

    [DisplayFact]
    public void A_particle_burst_shows_where_its_particles_are_and_nothing_once_cleared()
    {
        var kit = new RenderKit();
        var obj = kit.Scene.CreateObject("sparks");
        obj.Transform.Position = new Vector3(4f, 2f, 0f);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.PlayOnStart = true;
        ps.Loop = false;
        ps.EmissionRate = 0f;
        ps.AddBurst(0f, 20);
        // No speed, a lifetime of 5 and equal start and end colours keep the dots in place, alive
        // and yellow, so the picture does not depend on how far the frames have advanced them.
        ps.StartSpeed = FloatRange.Constant(0f);
        ps.StartSize = FloatRange.Constant(1.5f);
        ps.StartLifetime = FloatRange.Constant(5f);
        ps.StartColor = ps.EndColor = Yellow;
        kit.RunFrames(3);
        Assert.Equal(20, ps.ParticleCount);

        var fit = window.FitFor(kit.Scene);
        using (var shot = window.Draw(kit.Scene))
        {
            var centre = shot.At(kit.WindowPixelOf(4f, 2f, fit));
            Assert.True(centre.R > 230 && centre.G > 230 && centre.B < 80, $"the burst's centre ({centre.R},{centre.G},{centre.B}) should be yellow");
            AssertNear(Bg, shot.At(kit.WindowPixelOf(5.5f, 2f, fit)), where: "outside the dots");
        }

        // No frame is run before the next draw, so clearing has to empty the system at once.
        ps.Stop(clear: true);
        using (var shot = window.Draw(kit.Scene))
            AssertNear(Bg, shot.At(kit.WindowPixelOf(4f, 2f, fit)), where: "after the particles were cleared");
    }

    [DisplayFact]
    public void The_light_tints_world_art_but_not_the_ui()
    {
        var kit = new RenderKit();
        kit.Sprite("white", RenderKit.Solid(PColor.White), new Vector3(-3f, 0f, 0f));
        var light = kit.Scene.CreateObject("sun").AddComponent<DirectionalLight>();
        // Multiplied into white this gives (255, 127.5, 63.75), read back as (255, 128, 64); the
        // UI panel must stay pure white.
        light.Color = new PColor(1f, 0.5f, 0.25f);
        var canvas = kit.Canvas();
        kit.Image(canvas, "panel", new Vector2(500f, 250f), new Vector2(60f, 60f), PColor.White);
        kit.RunFrames(1);

        var fit = window.FitFor(kit.Scene);
        using (var shot = window.Draw(kit.Scene))
        {
            AssertNear(Rgb(255, 128, 64), shot.At(kit.WindowPixelOf(-3f, 0f, fit)), where: "lit sprite");
            // The panel's centre: 280 up from the bottom is row 80 from the top.
            AssertNear(Rgb(255, 255, 255), shot.At(530, 360 - 280), where: "UI panel");
        }

        // Drawn again without running a frame, so the renderer must look at the light's state on
        // each draw and not keep an earlier tint.
        light.Enabled = false;
        using (var shot = window.Draw(kit.Scene))
            AssertNear(Rgb(255, 255, 255), shot.At(kit.WindowPixelOf(-3f, 0f, fit)), where: "sprite with the light off");
    }

    public static TheoryData<float, bool, string> CameraCases => new()
    {
        // depth of the right-half camera, whether it clears, what its half shows
        { 1f, true, "orange" },
        { -1f, true, "blue" },  // the full-screen camera draws later and covers it
        { 1f, false, "blue" },  // draws over the lower camera's picture
    };

    [DisplayTheory]
    [MemberData(nameof(CameraCases))]
    public void Cameras_draw_in_depth_order_each_into_its_viewport(float depth, bool clears, string rightHalf)
    {
        // The kit's camera fills the window with blue and has a depth between the −1 and 1 tried
        // here. The second camera stands at x 100, out of the first one's view, so red can reach
        // the window only through the right half.
        var kit = new RenderKit();
        kit.Camera.BackgroundColor = Blue;
        var second = kit.Scene.CreateObject("right camera");
        second.Transform.Position = new Vector3(100f, 0f, -10f); // looks at the red sprite far to the right
        var cam = second.AddComponent<Camera>();
        cam.Viewport = new RectF(0.5f, 0f, 0.5f, 1f);
        cam.Depth = depth;
        cam.ClearsBackground = clears;
        cam.BackgroundColor = new PColor(1f, 0.5f, 0f);
        kit.Sprite("far", RenderKit.Solid(Red), new Vector3(100f, 0f, 0f));
        kit.RunFrames(1);

        using var shot = window.Draw(kit.Scene);
        AssertNear(Rgb(0, 0, 255), shot.At(100, 60), where: "left half");
        AssertNear(rightHalf == "orange" ? Rgb(255, 128, 0) : Rgb(0, 0, 255), shot.At(600, 60), where: "right half background");
        // The right camera's centre is the middle of its half of the window.
        AssertNear(depth > 0 ? Rgb(255, 0, 0) : Rgb(0, 0, 255), shot.At(480, 180), where: "the sprite the right camera sees");
    }

    [DisplayFact]
    public void Changed_art_is_uploaded_again_and_unchanged_art_is_not()
    {
        var kit = new RenderKit();
        var texture = RenderKit.Solid(Red);
        kit.Sprite("sign", texture, Vector3.Zero);
        kit.RunFrames(1);
        var fit = window.FitFor(kit.Scene);
        var textures = window.Renderer.Textures;

        using (var shot = window.Draw(kit.Scene)) AssertNear(Rgb(255, 0, 0), shot.At(kit.WindowPixelOf(0f, 0f, fit)));
        // Read after the first draw, which has already uploaded the art; from here an unchanged
        // redraw must add nothing and the changed texture exactly one.
        int uploads = textures.UploadCount;
        window.Draw(kit.Scene).Dispose();
        Assert.Equal(uploads, textures.UploadCount);

        RenderKit.Fill(texture, Green);
        // The pixels are rewritten before the change is announced, so the next draw uploads the
        // finished green.
        texture.MarkChanged();
        using (var shot = window.Draw(kit.Scene)) AssertNear(Rgb(0, 255, 0), shot.At(kit.WindowPixelOf(0f, 0f, fit)));
        Assert.Equal(uploads + 1, textures.UploadCount);
    }

    [DisplayFact]
    public void Art_off_the_camera_is_left_out_and_art_across_its_edge_is_drawn()
    {
        var kit = new RenderKit();
        kit.Sprite("parked", RenderKit.Solid(Red), new Vector3(-10f, -20f, 0f)); // the pools' parking point, well off screen
        kit.Sprite("far bullet", RenderKit.Solid(Red), new Vector3(80f, 0f, 0f));
        // Its left edge is at x 8.5, column 626, which leaves columns 626 to 639 visible; the
        // sample at 636 is among them.
        kit.Sprite("at the edge", RenderKit.Solid(Green), new Vector3(9.5f, 0f, 0f)); // half of it inside (the view ends at 8.9)
        kit.RunFrames(1);

        using var shot = window.Draw(kit.Scene);
        // Both counts describe the latest draw and together account for all three sprites: two
        // left out, one drawn.
        Assert.Equal(2, window.Renderer.LastCulledCount);
        Assert.Equal(1, window.Renderer.LastWorldQuadCount);
        AssertNear(Rgb(0, 255, 0), shot.At(636, 180), where: "the sprite's visible part");
    }

    [DisplayFact]
    public void Hidden_and_disabled_renderers_are_not_drawn()
    {
        var kit = new RenderKit();
        var disabled = kit.Sprite("disabled", RenderKit.Solid(Red), new Vector3(-3f, 0f, 0f));
        var hidden = kit.Sprite("hidden", RenderKit.Solid(Red), new Vector3(0f, 0f, 0f));
        var clear = kit.Sprite("transparent", RenderKit.Solid(Red), new Vector3(3f, 0f, 0f));
        // Three separate ways to vanish, one per sprite: a disabled component, an inactive object
        // and a fully transparent colour. Each sprite has its own position, so a failure names the
        // one that still shows.
        disabled.Enabled = false;
        hidden.SceneObject.SetActive(false);
        clear.Color = PColor.White.WithAlpha(0f);
        kit.RunFrames(1);

        using var shot = window.Draw(kit.Scene);
        var fit = window.FitFor(kit.Scene);
        foreach (var x in new[] { -3f, 0f, 3f }) AssertNear(Bg, shot.At(kit.WindowPixelOf(x, 0f, fit)), where: $"x {x}");
    }

    [DisplayFact]
    public void The_world_is_drawn_at_the_windows_pixel_density_whatever_render_resolution_the_game_asks_for()
    {
        // A 1280 × 720 device screen shown in the 640 × 360 window; the game asks for its world at 320 × 180.
        var kit = new RenderKit(1280, 720, 320, 180);
        kit.Sprite("red", RenderKit.Solid(Red), new Vector3(2f, 1f, 0f)); // x 1 to 3: window columns 356 to 427
        var canvas = kit.Canvas();
        // On the 720-high device screen y 620 to 720 is the top strip; at half scale it covers
        // window columns 0 to 99 and rows 0 to 49. That is why (50, 20) is green and (110, 20) is
        // bare.
        kit.Image(canvas, "hud", new Vector2(0f, 620f), new Vector2(200f, 100f), Green);
        kit.RunFrames(1);
        var renderer = window.Renderer;
        var fit = window.FitFor(kit.Scene);
        Assert.Equal(0.5f, fit.Scale);

        // Taken before any draw: the first may have to create a target of the window's size, hence
        // the allowance of one at the end, but switching resolution must not create more.
        int made = renderer.RenderTargetsCreated;
        // One resolution below the window's, one above it and one equal to it; target size and
        // picture must come out the same for all three.
        foreach (var (rw, rh) in new[] { (320, 180), (1280, 720), (640, 360) })
        {
            kit.Scene.Screen.SetResolution(rw, rh, false);
            using var shot = window.Draw(kit.Scene);
            Assert.Equal((640, 360), renderer.RenderTargetSize);
            var centre = kit.WindowPixelOf(2f, 1f, fit);
            AssertNear(Rgb(255, 0, 0), shot.At(centre), where: $"sprite centre at {rw} × {rh}");
            // Scaled up from a smaller target, the columns either side of the edge would be blends of both colours.
            Assert.Equal(Rgb(255, 0, 0), shot.At(356, (int)centre.Y));
            Assert.Equal(Bg, shot.At(355, (int)centre.Y));
            Assert.Equal(Rgb(255, 0, 0), shot.At(427, (int)centre.Y));
            Assert.Equal(Bg, shot.At(428, (int)centre.Y));
            AssertNear(Rgb(0, 255, 0), shot.At(50, 20), where: "the HUD in the window's top-left quarter");
            AssertNear(Bg, shot.At(110, 20), where: "right of the HUD");
        }
        Assert.True(renderer.RenderTargetsCreated <= made + 1, "the target follows the window, not the render resolution");
    }

    [DisplayFact]
    public void Many_small_textures_share_an_atlas_page_and_each_shows_its_own_art()
    {
        var kit = new RenderKit();
        var colours = new PColor[40];
        for (int i = 0; i < colours.Length; i++)
        {
            // The odd multipliers give 40 different colours modulo 256, so a sprite showing
            // another's part of the atlas is noticed. Sprite 23, for example, gets (83, 45, 195).
            colours[i] = new PColor((i * 37 % 256) / 255f, (i * 91 % 256) / 255f, (i * 53 % 256) / 255f);
            // Ten to a row, with i / 10 as a whole-number division: sprite 23 is in column 3 of
            // row 2, at (−3, 0). The sampling loop repeats this formula and must change with it.
            kit.Sprite($"s{i}", RenderKit.Solid(colours[i], 4, 4), new Vector3(-7.5f + i % 10 * 1.5f, 3f - i / 10 * 1.5f, 0f));
        }
        kit.RunFrames(1);
        var fit = window.FitFor(kit.Scene);
        // Read before the draw that uploads the art. Pages are shared with whatever the renderer
        // drew earlier, so the sprites may fit on an existing page or need one new one.
        int pages = window.Renderer.Textures.PageCount;

        using var shot = window.Draw(kit.Scene);
        for (int i = 0; i < colours.Length; i++)
        {
            var c = colours[i];
            var at = kit.WindowPixelOf(-7.5f + i % 10 * 1.5f, 3f - i / 10 * 1.5f, fit);
            AssertNear(Rgb(Raylib(c.R), Raylib(c.G), Raylib(c.B)), shot.At(at), where: $"sprite {i}");
        }
        Assert.True(window.Renderer.Textures.PageCount - pages <= 1, "40 small textures fit on one page");

        // Rounds to the nearest byte; plain truncation could land one too low when v × 255 falls
        // just short of a whole number.
        static int Raylib(float v) => (int)(v * 255f + 0.5f);
    }
}
