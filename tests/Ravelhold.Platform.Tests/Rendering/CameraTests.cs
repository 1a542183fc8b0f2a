/*
 * Checks how an orthographic camera converts between screen, viewport and world space, and which
 * cameras a scene hands over for drawing. The tests build a bare GameScene, set its screen size
 * where they need a certain shape, and place cameras through MakeCamera. OrthographicSize is half
 * the visible height and the width follows from the aspect, so the expected values can be worked
 * out by hand. No frame is run: results follow from the state at the call.
 */
using System.Numerics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Tests.RenderModel;

public class CameraTests
{
    private static Camera MakeCamera(GameScene scene, Vector3 position, float size)
    {
        var cam = scene.CreateObject("camera").AddComponent<Camera>();
        cam.Transform.Position = position;
        cam.OrthographicSize = size;
        return cam;
    }

    /// <summary>
    /// Compares by straight-line distance, so the errors of the three axes count together; a
    /// comparison in pixels passes a wider tolerance.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(0f, 0f, -10f, 5.5f)]
    [InlineData(9.78f, 5.5f, -10f, 5.5f)]
    [InlineData(-3f, 7f, -20f, 2f)]
    public void Viewport_corners_at_the_plane_z0_are_the_visible_area_on_a_16_by_9_screen(float x, float y, float z, float size)
    {
        var scene = new GameScene();
        scene.Screen.SetScreenSize(1920, 1080);
        var cam = MakeCamera(scene, new Vector3(x, y, z), size);
        // Size 5.5 gives 5.5 × 16 / 9 ≈ 9.78, which puts the lower left corner of the second case
        // almost on the world origin.
        float halfWidth = size * 16f / 9f;

        // The z passed in is the distance in front of the camera: from z = -10 it takes 10 to
        // reach the plane z = 0, hence -z.
        AssertNear(new Vector3(x - halfWidth, y - size, 0f), cam.ViewportToWorld(new Vector3(0, 0, -z)));
        AssertNear(new Vector3(x + halfWidth, y + size, 0f), cam.ViewportToWorld(new Vector3(1, 1, -z)));
        AssertNear(new Vector3(x, y, 0f), cam.ViewportToWorld(new Vector3(0.5f, 0.5f, -z)));
    }

    [Fact]
    public void The_default_size_shows_about_20_by_11_units_at_16_by_9()
    {
        var scene = new GameScene();
        var cam = MakeCamera(scene, new Vector3(0, 0, -10), 5.5f);
        Assert.Equal(11f, cam.VisibleSize.Y, 3);
        Assert.Equal(19.556f, cam.VisibleSize.X, 2);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1280f, 720f)]
    [InlineData(333f, 601f)]
    [InlineData(-50f, 900f)]
    public void Screen_to_world_and_back_is_the_identity(float sx, float sy)
    {
        var scene = new GameScene();
        var cam = MakeCamera(scene, new Vector3(4, 6, -10), 5.5f);
        // The case (-50, 900) starts left of the screen, so the round trip also fails if either
        // conversion clamps.
        var screen = new Vector3(sx, sy, 10f);
        var world = cam.ScreenToWorld(screen);
        Assert.Equal(0f, world.Z, 3);
        AssertNear(screen, cam.WorldToScreen(world), 1e-2f);
    }

    [Fact]
    public void Screen_pixels_map_through_the_viewport_rect_and_its_aspect()
    {
        var scene = new GameScene();
        scene.Screen.SetScreenSize(1600, 900);
        var cam = MakeCamera(scene, new Vector3(0, 0, -10), 4.5f);
        cam.Viewport = new RectF(0.5f, 0f, 0.5f, 1f); // the right half: 800 × 900 pixels

        // The aspect comes from the camera's own rectangle, not the whole screen; half the width
        // is then 4.5 × 800 / 900 = 4.
        Assert.Equal(800f / 900f, cam.Aspect, 4);
        // The left edge of the right half is the camera's left world edge, the screen centre line.
        AssertNear(new Vector3(-4f, -4.5f, 0f), cam.ScreenToWorld(new Vector3(800, 0, 10)));
        AssertNear(new Vector3(4f, 4.5f, 0f), cam.ScreenToWorld(new Vector3(1600, 900, 10)));
        AssertNear(new Vector3(1200, 450, 10), cam.WorldToScreen(new Vector3(0, 0, 0)));
        AssertNear(new Vector3(0.5f, 0.5f, 10f), cam.WorldToViewport(new Vector3(0, 0, 0)));
    }

    [Fact]
    public void A_resized_screen_changes_the_visible_width_not_the_height()
    {
        var scene = new GameScene();
        var cam = MakeCamera(scene, Vector3.Zero, 5f);
        scene.Screen.SetScreenSize(1000, 1000);
        Assert.Equal(new Vector2(10f, 10f), cam.VisibleSize);
        scene.Screen.SetScreenSize(2000, 1000);
        Assert.Equal(new Vector2(20f, 10f), cam.VisibleSize);
    }

    [Fact]
    public void Cameras_are_collected_enabled_and_active_only_lowest_depth_first()
    {
        var scene = new GameScene();
        var main = MakeCamera(scene, Vector3.Zero, 5f);
        var slot = MakeCamera(scene, Vector3.Zero, 5f);
        var ending = MakeCamera(scene, Vector3.Zero, 5f);
        var hud = MakeCamera(scene, Vector3.Zero, 5f);
        main.Depth = 1;
        slot.Depth = 0;
        ending.Enabled = false;
        hud.Depth = -1;
        // With the lowest depth, this camera would come first if inactive ones were collected.
        hud.SceneObject.SetActive(false);

        var list = new List<Camera>();
        scene.Rendering.CollectCameras(list);
        Assert.Equal([slot, main], list);

        scene.Destroy(slot.SceneObject);
        scene.ApplyDestroys();
        // The list still holds two cameras from the first call, so this also shows that collecting
        // replaces the old content.
        scene.Rendering.CollectCameras(list);
        Assert.Equal([main], list);
        Assert.DoesNotContain(slot, scene.Rendering.Cameras);
    }
}
