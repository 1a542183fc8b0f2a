/*
 * Checks how canvas elements get their screen rectangles and which of them are handed on for
 * drawing. The canvas works out a scale from the screen size, each UiRect is placed in its
 * parent's rectangle in reference pixels, and UpdateLayout turns that into ScreenRect, with Y
 * growing upwards. The tests start from a UiFixture, whose canvas has a 1280 x 720 reference, then
 * change the screen or the transforms and read the result. The last two also use CollectGraphics,
 * which lists the shown graphics of the lower canvases first.
 */
using System.Numerics;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.UI;

namespace Ravelhold.Platform.Tests.UiModel;

public class CanvasLayoutTests
{
    /// <summary>
    /// The scale lies between width / 1280 and height / 720. For 1280 x 1440 these are 1 and 2, and
    /// the halfway blend is the square root of 1 * 2 = 1.41421, where a plain average would give
    /// 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(1920, 1080, 1f, 1.5f)]
    [InlineData(1280, 1440, 0f, 1f)]      // twice as tall: width decides
    [InlineData(1280, 1440, 1f, 2f)]      // height decides
    [InlineData(1280, 1440, 0.5f, 1.41421f)] // geometric blend
    [InlineData(640, 720, 0.5f, 0.70711f)]
    public void Scale_with_screen_size_matches_width_height_or_a_blend(int w, int h, float match, float expected)
    {
        var f = new UiFixture();
        f.Scene.Screen.SetScreenSize(w, h);
        f.Canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, f.Canvas.ScaleFactor, 4);
        // Canvas size is in reference pixels, the screen divided by the scale: 2560 / 2 = 1280.
        Assert.Equal(w / expected, f.Canvas.Size.X, 1);
    }

    [Fact]
    public void Constant_pixel_size_ignores_the_screen()
    {
        var f = new UiFixture();
        f.Scene.Screen.SetScreenSize(3000, 2000);
        f.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        // Scaling with this screen would give at least 3000 / 1280 = 2.34, so 1.25 can only come
        // from this setting.
        f.Canvas.ConstantScale = 1.25f;
        Assert.Equal(1.25f, f.Canvas.ScaleFactor);
    }

    [Fact]
    public void An_element_sits_at_its_anchor_plus_local_position_in_scaled_reference_pixels()
    {
        var f = new UiFixture();
        f.Scene.Screen.SetScreenSize(2560, 1440); // scale 2
        var obj = f.Scene.CreateObject("score", f.Canvas.SceneObject);
        var rect = obj.AddComponent<UiRect>();
        rect.Anchor = new Vector2(1, 1);
        rect.Pivot = new Vector2(1, 1);
        rect.Size = new Vector2(100, 50);
        obj.Transform.LocalPosition = new Vector3(-10, -10, 0);
        var text = obj.AddComponent<UiText>();
        text.FontSize = 30;

        f.Scene.UI.UpdateLayout();
        // Anchor and pivot are both the top-right corner, so the element's own top-right corner
        // lies 10 reference pixels, or 20 screen pixels, in from the screen's. Its rectangle
        // therefore starts at 2340 across and 1320 up.
        Assert.Equal(new RectF(2560 - 20 - 200, 1440 - 20 - 100, 200, 100), text.ScreenRect);
        Assert.Equal(60f, text.ScreenFontSize);
        Assert.Same(f.Canvas, text.Canvas);

        // Clips slide panels by moving the local position.
        obj.Transform.LocalPosition = new Vector3(-110, -10, 0);
        f.Scene.UI.UpdateLayout();
        Assert.Equal(2560 - 220 - 200, text.ScreenRect.X);
    }

    [Fact]
    public void A_stretched_element_covers_a_screen_of_another_aspect()
    {
        var f = new UiFixture();
        // This screen is 4:3 against a 16:9 reference, so a curtain that kept to the reference
        // shape would leave part of it bare.
        f.Scene.Screen.SetScreenSize(1280, 960);
        var curtain = f.Scene.CreateObject("curtain", f.Canvas.SceneObject);
        curtain.AddComponent<UiRect>().FillParent();
        var image = curtain.AddComponent<UiImage>();
        // A plain object without a rect passes its parent's rectangle on.
        var group = f.Scene.CreateObject("group", curtain);
        var inner = group.AddComponent<UiImage>();

        f.Scene.UI.UpdateLayout();
        Assert.Equal(new RectF(0, 0, 1280, 960), image.ScreenRect);
        Assert.Equal(new RectF(0, 0, 1280, 960), inner.ScreenRect);
    }

    [Fact]
    public void Children_are_placed_in_their_parents_rect_and_inherit_its_scale()
    {
        var f = new UiFixture();
        var panel = f.Image("panel", new Vector2(640, 360), new Vector2(400, 200));
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var childObj = f.Scene.CreateObject("icon", panel.SceneObject);
        var r = childObj.AddComponent<UiRect>();
        // With anchor and pivot both at zero, the local position runs from the parent's
        // bottom-left corner to the child's.
        r.Anchor = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.Size = new Vector2(40, 20);
        childObj.Transform.LocalPosition = new Vector3(10, 10, 0);
        var child = childObj.AddComponent<UiImage>();

        f.Scene.UI.UpdateLayout();
        // The panel shrinks about its centre pivot: 400 x 200 becomes 200 x 100, starting at 640 -
        // 100 = 540 and 360 - 50 = 310. The child's offset of 10 and its size are halved as well,
        // which gives 545, 315 and 20 x 10.
        Assert.Equal(new RectF(540, 310, 200, 100), panel.ScreenRect);
        Assert.Equal(new RectF(545, 315, 20, 10), child.ScreenRect);

        // Mirrored, the panel covers the same pixels and still catches touches; the sign is left for the drawer.
        panel.Transform.LocalScale = new Vector3(-0.5f, 0.5f, 1);
        Assert.Same(panel, f.Scene.UI.Raycast(new Vector2(560, 330)));
        // A scale of -0.5 about the centre swaps left and right but spans the same 540 to 740, so
        // the rectangle keeps a positive width.
        Assert.Equal(new RectF(540, 310, 200, 100), panel.ScreenRect);
        Assert.True(panel.ScreenScale.X < 0f);
    }

    [Fact]
    public void Graphics_are_collected_by_canvas_order_then_hierarchy_and_only_when_shown()
    {
        // This canvas is made first but sorted at 5, above the one made next at 0, so creation
        // order alone would give the wrong list.
        var f = new UiFixture(sortOrder: 5);
        var top = f.Image("top-canvas image", new Vector2(100, 100), new Vector2(10, 10));
        var low = f.NewCanvas("low", 0);
        var a = f.Image("a", new Vector2(100, 100), new Vector2(10, 10), low.SceneObject);
        var aChild = f.Image("a child", new Vector2(0, 0), new Vector2(10, 10), a.SceneObject);
        var b = f.Image("b", new Vector2(100, 100), new Vector2(10, 10), low.SceneObject);
        var off = f.Image("disabled", new Vector2(1, 1), new Vector2(1, 1), low.SceneObject);
        off.Enabled = false;
        var hiddenParent = f.Image("hidden", new Vector2(1, 1), new Vector2(1, 1), low.SceneObject);
        // This image is itself active and enabled; it must be left out because its parent is
        // hidden. The image on the hidden canvas tests the same rule one level up.
        f.Image("under hidden", new Vector2(1, 1), new Vector2(1, 1), hiddenParent.SceneObject);
        hiddenParent.SceneObject.SetActive(false);
        var hiddenCanvas = f.NewCanvas("hidden canvas", 9);
        f.Image("on hidden canvas", new Vector2(1, 1), new Vector2(1, 1), hiddenCanvas.SceneObject);
        hiddenCanvas.SceneObject.SetActive(false);

        var list = new List<UiGraphic>();
        f.Scene.UI.CollectGraphics(list);
        Assert.Equal<UiGraphic>([a, aChild, b, top], list);
    }

    [Fact]
    public void Images_and_texts_are_animatable_graphics()
    {
        var f = new UiFixture();
        var pic = new Sprite("p", new Texture("t", 8, 4));
        var image = f.Image("img", new Vector2(100, 100), new Vector2(100, 100));
        var text = f.Scene.CreateObject("txt", f.Canvas.SceneObject).AddComponent<UiText>();

        IAnimatedGraphic gi = image, gt = text;
        gi.Sprite = pic;
        // A text has no picture, so setting one through the shared interface must be ignored
        // without throwing.
        gt.Sprite = pic;
        gi.Color = new Color(1, 1, 1, 0.25f);
        // Switching the text off through the interface must reach the component itself, which is
        // why the list below holds the image alone.
        gt.Enabled = false;

        Assert.Same(pic, image.Sprite);
        Assert.Null(text.Sprite);
        Assert.Equal(0.25f, image.Color.A);
        var list = new List<UiGraphic>();
        f.Scene.UI.CollectGraphics(list);
        Assert.Equal<UiGraphic>([image], list);

        // A 2:1 picture kept in shape inside a square sits centred, half as tall.
        image.PreserveAspect = true;
        Assert.Equal(new RectF(50, 75, 100, 50), image.DrawRect);
    }
}
