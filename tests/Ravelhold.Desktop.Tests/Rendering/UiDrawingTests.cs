/*
 * Draws small UI scenes into a window and checks individual pixels, covering order, button looks,
 * mirroring, text, screen bars and preloading. Each test builds a RenderKit, adds its elements,
 * runs a frame so the scene is up to date, and then takes a shot to sample. UI positions count up
 * from the bottom left while shot rows count down from the top, so screen height y is row 360 - y.
 * Most tests draw with the window's shared renderer; the preloading test needs one of its own.
 */
using System.Numerics;
using Ravelhold.Desktop.Rendering;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.UI;
using static Ravelhold.Desktop.Tests.Rendering.Pixels;
using PColor = Ravelhold.Platform.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Ravelhold.Desktop.Tests.Rendering;

[Collection("Window")]
public sealed class UiDrawingTests(SmallWindow window) : IClassFixture<SmallWindow>
{
    private static readonly PColor Red = new(1f, 0f, 0f), Green = new(0f, 1f, 0f);
    /// <summary>
    /// The same bytes as RenderKit.Background, which the camera clears to.
    /// </summary>
    private static readonly RColor Bg = Rgb(20, 20, 60);

    private static bool Bright(RColor c) => c.R + c.G + c.B > 400;

    [DisplayTheory]
    [InlineData(0, 1, "green")]
    [InlineData(2, 1, "red")]
    public void Canvases_draw_in_sort_order_and_children_over_their_parents(int redCanvas, int greenCanvas, string onTop)
    {
        var kit = new RenderKit();
        kit.Sprite("world", RenderKit.Solid(PColor.White, 40, 40), Vector3.Zero); // 10 × 10 units behind everything
        var a = kit.Canvas(redCanvas);
        var b = kit.Canvas(greenCanvas);
        // Red spans x 100 to 200 and green 150 to 250, so x = 175 lies in both and x = 120 in red
        // alone.
        kit.Image(a, "red", new Vector2(100f, 100f), new Vector2(100f, 100f), Red);
        kit.Image(b, "green", new Vector2(150f, 100f), new Vector2(100f, 100f), Green);
        var parent = kit.Image(a, "parent", new Vector2(400f, 100f), new Vector2(100f, 100f), Red);
        var child = kit.Scene.CreateObject("child", parent.SceneObject);
        // The child fills the parent's bottom-left quarter, x 400 to 450 and rows 210 to 260. The
        // sample at (420, 240) falls on it, and the one at (480, 180) on bare parent.
        child.AddComponent<UiRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(50f, 50f));
        child.AddComponent<UiImage>().Color = Green;
        kit.RunFrames(1);

        using var shot = window.Draw(kit.Scene);
        // Screen y is up; window y is down: screen y 150 is window row 210.
        AssertNear(onTop == "green" ? Rgb(0, 255, 0) : Rgb(255, 0, 0), shot.At(175, 210), where: "where the images overlap");
        AssertNear(Rgb(255, 0, 0), shot.At(120, 210), where: "red alone");
        AssertNear(Rgb(0, 255, 0), shot.At(420, 240), where: "the child, over its parent");
        AssertNear(Rgb(255, 0, 0), shot.At(480, 180), where: "the parent beside its child");
    }

    [DisplayTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_button_shows_its_interactable_or_disabled_look(bool interactable)
    {
        var kit = new RenderKit();
        var canvas = kit.Canvas();
        var image = kit.Image(canvas, "btnRetry", new Vector2(200f, 100f), new Vector2(120f, 60f), new PColor(1f, 0.8f, 0.2f));
        var button = image.SceneObject.AddComponent<UiButton>();
        button.Interactable = interactable;
        kit.RunFrames(1);

        using var shot = window.Draw(kit.Scene);
        // The middle of the button, which spans x 200 to 320 and screen y 100 to 160.
        var seen = shot.At(260, 360 - 130);
        // Disabled: the colour times (0.78, 0.78, 0.78) at half alpha, over the camera's background.
        var expected = interactable
            ? Rgb(255, 204, 51)
            : Rgb((int)(0.5f * 199 + 0.5f * 20), (int)(0.5f * 159 + 0.5f * 20), (int)(0.5f * 40 + 0.5f * 60));
        // The face (255, 204, 51) times 0.78 is about (199, 159, 40), and half of that over half
        // the background gives (109, 89, 50). The tolerance absorbs rounding in the blend.
        AssertNear(expected, seen, tolerance: 4, where: "button face");
    }

    [DisplayFact]
    public void A_ui_image_with_a_sprite_shows_the_picture_mirrored_when_its_scale_is_negative()
    {
        var kit = new RenderKit();
        var canvas = kit.Canvas();
        var art = RenderKit.Halves(Red, Green);
        var plain = kit.Image(canvas, "plain", new Vector2(100f, 100f), new Vector2(80f, 80f), PColor.White);
        plain.Sprite = new Sprite("halves", art, 4f);
        var mirrored = kit.Image(canvas, "mirrored", new Vector2(300f, 100f), new Vector2(80f, 80f), PColor.White);
        mirrored.Sprite = plain.Sprite;
        // With the pivot at mid-width, a scale of -1 flips the rect about its own centre line, x =
        // 340. It still covers 300 to 380 and only the picture changes sides; a pivot on the left
        // edge would swing the whole rect to the left.
        mirrored.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0f);
        mirrored.GetComponent<UiRect>()!.Anchor = Vector2.Zero;
        mirrored.Transform.LocalPosition = new Vector3(340f, 100f, 0f);
        mirrored.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        kit.RunFrames(1);

        using var shot = window.Draw(kit.Scene);
        // The samples sit 10 pixels in from each side, well away from the seam between the
        // colours, where filtering could blend them.
        AssertNear(Rgb(255, 0, 0), shot.At(110, 220), where: "plain, left");
        AssertNear(Rgb(0, 255, 0), shot.At(170, 220), where: "plain, right");
        AssertNear(Rgb(0, 255, 0), shot.At(310, 220), where: "mirrored, left");
        AssertNear(Rgb(255, 0, 0), shot.At(370, 220), where: "mirrored, right");
    }

    [DisplayTheory]
    [InlineData(HorizontalAlign.Left)]
    [InlineData(HorizontalAlign.Center)]
    [InlineData(HorizontalAlign.Right)]
    public void Text_is_drawn_in_its_colour_aligned_in_its_rect(HorizontalAlign align)
    {
        var kit = new RenderKit();
        var canvas = kit.Canvas();
        // Rect 40..600 × window rows 100..180.
        var text = kit.Text(canvas, "Score 1234", new Vector2(40f, 180f), new Vector2(560f, 80f), new PColor(1f, 1f, 0f), 40f);
        text.SetAlignment(align, VerticalAlign.Middle);
        kit.RunFrames(1);

        using var shot = window.Draw(kit.Scene);
        // Picks out yellow ink: the background fails on its red of 20, and white would fail on
        // blue.
        var ink = shot.Bounds(0, 0, 640, 360, c => c.R > 128 && c.B < 100);
        Assert.NotNull(ink);
        var (left, top, right, bottom) = ink.Value;
        // Measured with the renderer that drew the shot, so the expected width follows whichever
        // font is in use. Ink may be a little narrower than the measured width because glyphs have
        // blank space at their sides.
        float width = window.Renderer.Text.Measure("Score 1234", 40f).X;
        Assert.InRange(right - left, width * 0.85f, width * 1.05f);
        switch (align)
        {
            case HorizontalAlign.Left: Assert.InRange(left, 40, 46); break;
            case HorizontalAlign.Right: Assert.InRange(right, 592, 600); break;
            // The rect's middle is (40 + 600) / 2 = 320, with 8 pixels allowed either way.
            default: Assert.InRange((left + right) / 2f, 312f, 328f); break;
        }
        // Vertically centred in the rect, and the size asked for (digits and capitals are most of the height).
        Assert.InRange((top + bottom) / 2f, 132f, 148f);
        // Ink height is looser than the 40 asked for, since digits and capitals fill only part of
        // the line.
        Assert.InRange(bottom - top, 20, 40);
        // Count leaves out its right and bottom limits, so 1 is added to take in the last column
        // and row.
        Assert.True(shot.Count(left, top, right + 1, bottom + 1, c => c.R > 240 && c.G > 240 && c.B < 30) > 50, "glyphs in their full colour");
    }

    [DisplayFact]
    public void Text_scales_with_the_canvas_and_keeps_its_outline()
    {
        var kit = new RenderKit();
        var canvas = kit.Canvas();
        canvas.ReferenceResolution = new Vector2(320f, 180f); // twice the size on this 640 × 360 screen
        var text = kit.Text(canvas, "HIT", new Vector2(20f, 20f), new Vector2(280f, 140f), PColor.White, 30f);
        text.OutlineColor = new PColor(1f, 0f, 0f);
        // In reference units like the font size, so it comes out about 4 pixels wide here.
        text.OutlineWidth = 2f;
        kit.RunFrames(1);

        using var shot = window.Draw(kit.Scene);
        // The two filters cannot match the same pixel: white needs green above 240, red needs it
        // below 60. Blended pixels between glyph and outline may match neither.
        var white = shot.Bounds(0, 0, 640, 360, c => c.R > 240 && c.G > 240 && c.B > 240);
        var red = shot.Bounds(0, 0, 640, 360, c => c.R > 200 && c.G < 60);
        Assert.NotNull(white);
        Assert.NotNull(red);
        int height = white.Value.Bottom - white.Value.Top;
        Assert.InRange(height, 32, 60); // capitals of a 60 px font (twice the reference 30)
        // The outline sits round the glyphs: it reaches past the white on every side.
        Assert.True(red.Value.Left < white.Value.Left && red.Value.Right > white.Value.Right, "outline left and right");
        Assert.True(red.Value.Top < white.Value.Top && red.Value.Bottom > white.Value.Bottom, "outline above and below");
    }

    [DisplayFact]
    public void Ui_of_a_screen_narrower_than_the_window_sits_between_black_bars()
    {
        // A 480 × 360 device screen in the 640 × 360 window: 80 px bars either side.
        var kit = new RenderKit(480, 360);
        // The canvas takes the 480 × 360 screen as its reference, so one UI unit is one window
        // pixel, shifted right by the 80 pixel bar.
        var canvas = kit.Canvas();
        kit.Image(canvas, "corner", Vector2.Zero, new Vector2(40f, 40f), Green);
        // Runs from x = -60 to 40 on the screen, which is 20 to 120 in the window. Only 80 to 120
        // may show, so column 90 is red and column 70 stays black.
        kit.Image(canvas, "spill", new Vector2(-60f, 200f), new Vector2(100f, 40f), Red);
        kit.RunFrames(1);

        using var shot = window.Draw(kit.Scene);
        AssertNear(Rgb(0, 0, 0), shot.At(40, 180), where: "left bar");
        AssertNear(Rgb(0, 0, 0), shot.At(600, 180), where: "right bar");
        // No element covers this point, so the camera's background shows.
        AssertNear(Bg, shot.At(320, 100), where: "the world inside the screen");
        AssertNear(Rgb(0, 255, 0), shot.At(100, 340), where: "the UI's bottom-left corner");
        AssertNear(Rgb(255, 0, 0), shot.At(90, 140), where: "a UI element on the screen's edge");
        AssertNear(Rgb(0, 0, 0), shot.At(70, 140), where: "the same element cut off at the bar");
    }

    [DisplayFact]
    public void Prepare_loads_the_art_and_font_sizes_of_inactive_templates_ahead_of_time()
    {
        var kit = new RenderKit();
        var template = kit.Scene.CreateObject("enemy template");
        // Switched off before any frame runs, so the body has not been drawn, or its art uploaded,
        // by the time Prepare is called.
        template.SetActive(false);
        var art = RenderKit.Solid(Red);
        var part = kit.Scene.CreateObject("body", template);
        part.Transform.Position = new Vector3(-5f, -3f, 0f); // clear of the banner
        // 8 pixels at 4 per unit make a body 2 units across. At 36 window pixels per unit it is
        // centred on (140, 288) and covers rows 252 to 324, below the banner's rows 120 to 240.
        part.AddComponent<SpriteRenderer>().Sprite = new Sprite("body", art, 4f);
        var canvas = kit.Canvas();
        canvas.ReferenceResolution = new Vector2(320f, 180f); // texts come out twice their size
        var banner = kit.Text(canvas, "STAGE CLEAR", new Vector2(0f, 60f), new Vector2(320f, 60f), PColor.White, 37f);
        banner.SceneObject.SetActive(false);
        kit.RunFrames(1);
        // A renderer of its own starts with empty caches; the shared one may hold art and faces
        // from other tests, which would make the counts meaningless.
        var renderer = new SceneRenderer();
        try
        {
            var fit = window.FitFor(kit.Scene);
            renderer.Prepare(kit.Scene, fit);
            // Taken after Prepare and before anything is shown, so a later rise means that drawing
            // had to load something Prepare missed.
            int faces = renderer.Text.LoadedFaceCount, uploads = renderer.Textures.UploadCount;
            Assert.Equal(1, renderer.Textures.Count);

            template.SetActive(true);
            banner.SceneObject.SetActive(true);
            kit.RunFrames(1);
            // Draws through the local renderer, since passing the scene to window.Draw would test
            // the shared one instead.
            using var shot = window.Draw(() => renderer.Draw(kit.Scene, fit));

            // The banner's size of 37 doubles to 74 on this canvas, so Prepare must apply the
            // canvas scale to an inactive text; loading a face for 37 would leave 74 to be loaded
            // here.
            Assert.Equal(faces, renderer.Text.LoadedFaceCount);   // 74 px was loaded by Prepare
            Assert.Equal(uploads, renderer.Textures.UploadCount); // and the body's art uploaded
            AssertNear(Rgb(255, 0, 0), shot.At(kit.WindowPixelOf(-5f, -3f, fit)), where: "the body, now shown");
        }
        finally { renderer.Dispose(); }
    }

    /// <summary>
    /// The four cases cross pointer and focus, so neither look may depend on the other or hide it.
    /// </summary>
    [DisplayTheory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_button_lights_up_under_the_pointer_and_wears_a_ring_when_the_keyboard_focus_is_on_it(bool pointerOver, bool navigable)
    {
        var kit = new RenderKit();
        var canvas = kit.Canvas();
        var image = kit.Image(canvas, "btnStart", new Vector2(200f, 100f), new Vector2(120f, 60f), PColor.White);
        // Mid grey, 0.4 × 255 = 102, leaves room to get brighter; a white face could not show that
        // it is lit.
        image.Sprite = new Sprite("face", RenderKit.Solid(new PColor(0.4f, 0.4f, 0.4f), 8, 8), 8f);
        var button = image.SceneObject.AddComponent<UiButton>();
        // No key is pressed in this test: being navigable is enough for the only button to have
        // the focus once the frame has run.
        button.Navigable = navigable;
        var frame = new Ravelhold.Platform.Input.InputFrame();
        // Screen coordinates with y up: the centre of the button. Without this the frame keeps its
        // default pointer.
        if (pointerOver) frame.Pointer = new Vector2(260f, 130f);
        kit.Runner.RunFrame(frame);

        using var shot = window.Draw(kit.Scene);
        // Left of centre, but still well inside the face, which starts at x = 200.
        var face = shot.At(230, 360 - 130);
        if (pointerOver) Assert.True(face.R > 102 + 20, $"lit face ({face.R},{face.G},{face.B})");
        else AssertNear(Rgb(102, 102, 102), face, where: "the plain face");
        // Just outside the button's left edge: the warm ring, or only the background.
        int warm = shot.Count(186, 360 - 140, 200, 360 - 120, c => c.R > 180 && c.R > c.B + 40);
        // The strip counted is columns 186 to 199, level with the button's middle. The background
        // is too dark and bluish to pass the warm test, so without focus the count must be exactly
        // 0, lit face or not.
        if (navigable) Assert.True(warm > 10, $"{warm} ring pixels beside the focused button");
        else Assert.Equal(0, warm);
    }
}
