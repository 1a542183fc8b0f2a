using System.Numerics;
using Ravelhold.Desktop.Rendering;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;
using Ravelhold.Platform.UI;
using PColor = Ravelhold.Platform.Rendering.Color;

namespace Ravelhold.Desktop.Tests.Rendering;

/// <summary>
/// A small scene for drawing tests: one camera at the origin showing 10 units of height, a dark background, and
/// helpers that place solid-colour art. Points are checked where the model itself says they land on the screen.
/// </summary>
internal sealed class RenderKit
{
    public static readonly PColor Background = PColor.FromBytes(20, 20, 60);

    public readonly GameScene Scene;
    public readonly FrameRunner Runner;
    public readonly Camera Camera;

    public RenderKit(int screenWidth = 640, int screenHeight = 360, int renderWidth = 0, int renderHeight = 0)
    {
        var services = new PlatformServices();
        services.Screen.SetScreenSize(screenWidth, screenHeight);
        services.Screen.SetResolution(renderWidth > 0 ? renderWidth : screenWidth, renderHeight > 0 ? renderHeight : screenHeight, false);
        Scene = new GameScene(services);
        Runner = new FrameRunner(Scene);
        var cam = Scene.CreateObject("camera");
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera = cam.AddComponent<Camera>();
        Camera.OrthographicSize = 5f;
        Camera.BackgroundColor = Background;
    }

    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) Runner.RunFrame();
    }

    /// <summary>A texture of one colour; 4 pixels make a unit, so 8 × 8 pixels are 2 × 2 units.</summary>
    public static Texture Solid(PColor c, int width = 8, int height = 8)
    {
        var t = new Texture($"solid {c}", width, height);
        Fill(t, c);
        return t;
    }

    public static void Fill(Texture t, PColor c)
    {
        for (int i = 0; i < t.Pixels.Length; i += 4)
        {
            t.Pixels[i] = Colors.ToByte(c.R);
            t.Pixels[i + 1] = Colors.ToByte(c.G);
            t.Pixels[i + 2] = Colors.ToByte(c.B);
            t.Pixels[i + 3] = Colors.ToByte(c.A);
        }
    }

    /// <summary>Left half <paramref name="left"/>, right half <paramref name="right"/>: shows which way a picture faces.</summary>
    public static Texture Halves(PColor left, PColor right, int width = 8, int height = 8)
    {
        var t = new Texture("halves", width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var c = x < width / 2 ? left : right;
                int i = (y * width + x) * 4;
                t.Pixels[i] = Colors.ToByte(c.R);
                t.Pixels[i + 1] = Colors.ToByte(c.G);
                t.Pixels[i + 2] = Colors.ToByte(c.B);
                t.Pixels[i + 3] = 255;
            }
        return t;
    }

    public SpriteRenderer Sprite(string name, Texture texture, Vector3 position, int order = 0, Vector2? pivot = null, SceneObject? parent = null)
    {
        var obj = Scene.CreateObject(name, parent?.Transform);
        if (parent == null) obj.Transform.Position = position;
        else obj.Transform.LocalPosition = position;
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.Sprite = new Sprite(name, texture, new RectI(0, 0, texture.Width, texture.Height), pivot ?? new Vector2(0.5f, 0.5f), 4f);
        sr.SortingOrder = order;
        return sr;
    }

    public Canvas Canvas(int sortOrder = 0)
    {
        var c = Scene.CreateObject($"canvas {sortOrder}").AddComponent<Canvas>();
        c.ReferenceResolution = new Vector2(Scene.Screen.Width, Scene.Screen.Height);
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A plain-colour image with its bottom-left corner at <paramref name="corner"/> (reference pixels).</summary>
    public UiImage Image(Canvas canvas, string name, Vector2 corner, Vector2 size, PColor color)
    {
        var obj = Scene.CreateObject(name, canvas.SceneObject);
        obj.AddComponent<UiRect>().Place(Vector2.Zero, corner, size);
        var image = obj.AddComponent<UiImage>();
        image.Color = color;
        return image;
    }

    public UiText Text(Canvas canvas, string text, Vector2 corner, Vector2 size, PColor color, float fontSize = 32f)
    {
        var obj = Scene.CreateObject("text", canvas.SceneObject);
        obj.AddComponent<UiRect>().Place(Vector2.Zero, corner, size);
        var t = obj.AddComponent<UiText>();
        t.Text = text;
        t.Color = color;
        t.FontSize = fontSize;
        return t;
    }

    /// <summary>Where a world point lands in the window, by the camera model's own mapping.</summary>
    public Vector2 WindowPixelOf(Vector3 world, ScreenFit fit)
    {
        var s = Camera.WorldToScreen(world);
        return fit.ScreenToWindow(new Vector2(s.X, s.Y));
    }

    public Vector2 WindowPixelOf(float x, float y, ScreenFit fit) => WindowPixelOf(new Vector3(x, y, 0f), fit);
}
