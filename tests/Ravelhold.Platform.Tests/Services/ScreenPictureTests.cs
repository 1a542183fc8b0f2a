/*
 * Checks PictureRect, the part of a screen that keeps a chosen width-to-height ratio, and then the
 * camera and the canvas that work inside it. The first tests compare the rectangle with worked
 * pixel values. The later ones set the screen size and PictureAspect on a GameScene and use its
 * PictureRect as the yardstick for world positions, element rectangles and hit tests. Points in
 * the bars beside the picture matter as much as points in it: they must fall outside the camera's
 * view and hit no element.
 */
using System.Numerics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;
using Ravelhold.Platform.UI;

namespace Ravelhold.Platform.Tests.Services;

/// <summary>The picture a 16:9 game is composed for, inside screens of every shape, and what lays itself out in it.</summary>
public class ScreenPictureTests
{
    private const float Wide = 16f / 9f;

    /// <summary>
    /// Sizes round to the nearest pixel and the offset rounds down. 600 x 900: 600 / (16/9) = 337.5
    /// becomes 338, which leaves 562 and an offset of 281. 1920 x 600: 1066.67 becomes 1067, which
    /// leaves 853, and half of that, 426.5, becomes 426.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]      // the game's own shape: the whole screen
    [InlineData(800, 600, 0, 75, 800, 450)]       // 4:3: bars above and below
    [InlineData(600, 900, 0, 281, 600, 338)]      // portrait
    [InlineData(1920, 600, 426, 0, 1067, 600)]    // ultra-wide: bars left and right
    [InlineData(2560, 1080, 320, 0, 1920, 1080)]
    [InlineData(720, 1280, 0, 437, 720, 405)]
    [InlineData(320, 180, 0, 0, 320, 180)]        // tiny
    [InlineData(7, 3, 1, 0, 5, 3)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void The_picture_is_the_largest_centred_rectangle_of_the_shape_on_whole_pixels(int w, int h, float x, float y, float pw, float ph)
    {
        var screen = new ScreenInfo(w, h) { PictureAspect = Wide };
        Assert.Equal(new RectF(x, y, pw, ph), screen.PictureRect);
    }

    [Fact]
    public void Without_a_shape_the_picture_is_the_whole_screen()
    {
        var screen = new ScreenInfo(1920, 600);
        Assert.Equal(new RectF(0, 0, 1920, 600), screen.PictureRect);
        // NaN counts as no shape and must not spread into the rectangle's numbers.
        screen.PictureAspect = float.NaN;
        Assert.Equal(new RectF(0, 0, 1920, 600), screen.PictureRect);
    }

    /// <summary>
    /// The camera looks from (3, 8) with a half height of 5.5, so its view runs from 2.5 to 13.5
    /// upwards and, being 11 * 16/9 = 19.56 wide, from about -6.78 to 12.78 across. It stands at Z
    /// -10, so the depth of 10 used by the test is its distance from the plane Z = 0.
    /// </summary>
    private static (GameScene Scene, Camera Camera) SceneWithCamera(int w, int h)
    {
        var scene = new GameScene();
        scene.Screen.SetScreenSize(w, h);
        scene.Screen.PictureAspect = Wide;
        var obj = scene.CreateObject("camera");
        obj.Transform.Position = new Vector3(3f, 8f, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = 5.5f;
        return (scene, camera);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(600, 900)]
    [InlineData(1920, 600)]
    [InlineData(320, 180)]
    public void The_camera_shows_the_same_world_at_every_screen_shape_and_maps_touches_through_the_picture(int w, int h)
    {
        var (scene, camera) = SceneWithCamera(w, h);
        var picture = scene.Screen.PictureRect;

        var leftBottom = camera.ViewportToWorld(new Vector3(0, 0, 10));
        var rightTop = camera.ViewportToWorld(new Vector3(1, 1, 10));
        Assert.Equal(8f - 5.5f, leftBottom.Y, 3);
        Assert.Equal(8f + 5.5f, rightTop.Y, 3);
        // 11 units high and exactly as wide as the game's shape, whatever whole pixels the picture was rounded to.
        Assert.Equal(11f * Wide, rightTop.X - leftBottom.X, 4);

        // A touch on the picture's corners lands on the view's corners; a touch in a bar lands outside the view.
        var corner = camera.ScreenToWorld(new Vector3(picture.X, picture.Y, 10));
        Assert.Equal(leftBottom.X, corner.X, 3);
        Assert.Equal(leftBottom.Y, corner.Y, 3);
        var world = new Vector3(4.5f, 6f, 0f);
        // Z is set to 10 so that the way back uses the same depth as the other calls, whatever
        // WorldToScreen left in it.
        var back = camera.ScreenToWorld(camera.WorldToScreen(world) with { Z = 10 });
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
        // Pixel 1 is well inside a bar, since the narrowest bar among these sizes is 75 pixels.
        // 1280 x 720 and 320 x 180 have no bars, so neither check runs for them.
        if (picture.Y > 0) Assert.True(camera.ScreenToWorld(new Vector3(w / 2f, 1, 10)).Y < leftBottom.Y);
        if (picture.X > 0) Assert.True(camera.ScreenToWorld(new Vector3(1, h / 2f, 10)).X < leftBottom.X);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(600, 900)]
    [InlineData(1920, 600)]
    [InlineData(320, 180)]
    public void Canvas_elements_keep_their_place_and_shape_inside_the_picture(int w, int h)
    {
        var scene = new GameScene();
        scene.Screen.SetScreenSize(w, h);
        scene.Screen.PictureAspect = Wide;
        var canvas = scene.CreateObject("canvas").AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280, 720);
        canvas.MatchWidthOrHeight = 0.5f;
        // The offset runs from the anchor point to the matching corner of the element itself: (28,
        // -18) at the top left puts the element's left edge 28 reference pixels in, and -28 at the
        // right does the same for its right edge.
        UiImage Element(string name, Vector2 anchor, Vector2 at, Vector2 size)
        {
            var obj = scene.CreateObject(name, canvas.SceneObject);
            obj.AddComponent<UiRect>().Place(anchor, at, size);
            return obj.AddComponent<UiImage>();
        }
        var score = Element("score", new Vector2(0, 1), new Vector2(28, -18), new Vector2(420, 52));
        var stage = Element("stage", new Vector2(1, 1), new Vector2(-28, -18), new Vector2(320, 52));
        var square = Element("square", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var backdrop = scene.CreateObject("backdrop", canvas.SceneObject);
        backdrop.AddComponent<UiRect>().FillParent();
        var fill = backdrop.AddComponent<UiImage>();
        // The backdrop is the last sibling and fills the picture, so as a raycast target it would
        // hide the square from the hit test below.
        fill.RaycastTarget = false;
        scene.UI.UpdateLayout();

        var picture = scene.Screen.PictureRect;
        float scale = canvas.ScaleFactor;
        // The margin allows for whole-pixel rounding. A 600 x 338 picture gives 600 / 1280 =
        // 0.46875 by width but 338 / 720 = 0.46944 by height, and the blend lies between them.
        Assert.InRange(scale, picture.Width / 1280f * 0.995f, picture.Width / 1280f * 1.005f);
        foreach (var e in new[] { score, stage, square })
        {
            var r = e.ScreenRect;
            Assert.True(r.X >= picture.X - 0.01f && r.XMax <= picture.XMax + 0.01f && r.Y >= picture.Y - 0.01f && r.YMax <= picture.YMax + 0.01f,
                $"{e.SceneObject.Name} at {r} leaves the picture {picture}");
        }
        Assert.Equal(square.ScreenRect.Width, square.ScreenRect.Height, 3);
        // At 800 x 600 the scale is 0.625, so the margin of 28 becomes 17.5 pixels, counted from
        // the picture's edge and not the screen's.
        Assert.Equal(picture.X + 28 * scale, score.ScreenRect.X, 2);
        Assert.Equal(picture.XMax - 28 * scale, stage.ScreenRect.XMax, 2);
        Assert.Equal(picture, fill.ScreenRect);

        // Hit tests follow the same layout: the square's centre hits it, a point in a bar hits nothing.
        Assert.Same(square, scene.UI.Raycast(square.ScreenRect.Center));
        if (picture.X > 0) Assert.Null(scene.UI.Raycast(new Vector2(picture.X / 2, h / 2f)));
        if (picture.Y > 0) Assert.Null(scene.UI.Raycast(new Vector2(w / 2f, picture.Y / 2)));
    }
}
