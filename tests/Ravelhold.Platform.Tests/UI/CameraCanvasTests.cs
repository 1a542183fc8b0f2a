using System.Numerics;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.UI;

namespace Ravelhold.Platform.Tests.UiModel;

public class CameraCanvasTests
{
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// A screen whose canvas stays active but belongs to a camera that is off: like a second screen of a game that
    /// switches screens by switching cameras, lying over a menu of its own canvas.
    /// </summary>
    private static (UiFixture F, Camera Camera, UiButton Under, UiButton Over) TwoScreens()
    {
        var f = new UiFixture();
        var under = f.Button("btnStart", Centre, new Vector2(200, 80), nameof(Menu.btnGameStartNormal));
        under.Navigable = true;
        var camera = f.Scene.CreateObject("SubCamera").AddComponent<Camera>();
        camera.Enabled = false;
        var screen = f.NewCanvas("screen", 5);
        screen.RenderCamera = camera;
        var over = f.Button("btnRetry", Centre, new Vector2(200, 80), nameof(Menu.btnRetry), parent: screen.SceneObject);
        over.Navigable = true;
        return (f, camera, under, over);
    }

    [Fact]
    public void A_canvas_whose_camera_is_off_is_neither_drawn_nor_pressed_by_touch_keys_or_script()
    {
        var (f, _, under, over) = TwoScreens();

        f.Tap(Centre);
        f.FrameWithClicks("btnRetry");
        Assert.Same(under.TargetGraphic, f.Scene.UI.Raycast(Centre));
        Assert.Same(under, f.Scene.UI.Focused);
        Assert.False(over.CanPress);
        Assert.Equal((1, 0), (f.Menu.Starts, f.Menu.Retries));
        var drawn = new List<UiGraphic>();
        f.Scene.UI.CollectGraphics(drawn);
        Assert.DoesNotContain(over.TargetGraphic!, drawn);
        Assert.Equal(1, f.Scene.UI.IgnoredClickCount);
    }

    [Fact]
    public void Turning_its_camera_on_shows_the_canvas_over_the_lower_one_and_off_again_hides_it()
    {
        var (f, camera, under, over) = TwoScreens();

        camera.Enabled = true;
        f.Tap(Centre);
        Assert.Equal((0, 1), (f.Menu.Starts, f.Menu.Retries));
        Assert.Same(over, f.Scene.UI.Focused);

        camera.SceneObject.SetActive(false);   // a camera on an inactive object is off as well
        f.Tap(Centre);
        Assert.Equal((1, 1), (f.Menu.Starts, f.Menu.Retries));
        Assert.Same(under, f.Scene.UI.Focused);
    }
}
