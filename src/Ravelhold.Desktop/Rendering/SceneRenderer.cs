using System.Numerics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PColor = Ravelhold.Platform.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Ravelhold.Desktop.Rendering;

/// <summary>
/// Draws what a scene's rendering and UI models hold: the cameras' world into a render texture as large as the
/// fitted screen in the window, then the UI at window resolution so text stays crisp. It reads the models only; it
/// never advances the game.
/// </summary>
/// <remarks>
/// The game asks for a lower render resolution to save a phone's fill rate; a desktop has that to spare, and the
/// world scaled up from half size looks soft beside the crisp UI. So the world is drawn at the window's own pixel
/// density: what the camera shows and where it lands are the same, only sharper.
/// </remarks>
public sealed class SceneRenderer : IDisposable
{
    private readonly TextureCache _textures = new();
    private readonly WorldPass _world;
    private readonly List<Camera> _cameras = new(4);
    private readonly List<WorldRenderer> _visible = new(512);
    private readonly List<UiGraphic> _graphics = new(256);
    private RenderTexture2D _target;
    private bool _hasTarget;
    private bool _disposed;

    /// <summary>Call after the window is open: loads the font file.</summary>
    public SceneRenderer()
    {
        _world = new WorldPass(_textures);
        Text = new TextRenderer();
    }

    public TextRenderer Text { get; }

    /// <summary>Size of the world's render texture (0 × 0 before the first draw).</summary>
    internal (int Width, int Height) RenderTargetSize => _hasTarget ? (_target.Texture.Width, _target.Texture.Height) : (0, 0);

    /// <summary>Render textures made so far: one, plus one per change of the fitted screen's size.</summary>
    internal int RenderTargetsCreated { get; private set; }

    internal TextureCache Textures => _textures;

    /// <summary>World quads of the last draw.</summary>
    public int LastWorldQuadCount { get; private set; }

    /// <summary>World quads of the last draw left out because no camera could see them.</summary>
    public int LastCulledCount { get; private set; }

    /// <summary>UI elements of the last draw.</summary>
    public int LastUiElementCount { get; private set; }

    /// <summary>Draws the scene; call between BeginDrawing and EndDrawing. Clears the window first.</summary>
    public void Draw(GameScene scene, ScreenFit fit)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Everything around the picture (the bars beside a screen of another shape) shows the scene's bar colour.
        ClearBackground(Colors.Opaque(scene.Rendering.BarColor));
        var picture = fit.ToWindowPixels(scene.Screen.PictureRect);
        if (picture.Width <= 0 || picture.Height <= 0) return;
        DrawWorld(scene, picture);
        DrawUi(scene, fit, picture);
    }

    /// <summary>The world, drawn into a render texture as large as the picture in the window, then copied there.</summary>
    private void DrawWorld(GameScene scene, (int X, int Y, int Width, int Height) picture)
    {
        var (x, y, w, h) = picture;
        EnsureTarget(w, h);
        int width = _target.Texture.Width, height = _target.Texture.Height;

        scene.Rendering.CollectCameras(_cameras);
        scene.Rendering.CollectVisible(_visible);
        var tint = scene.Rendering.WorldTint;
        _world.ResetStats();

        BeginTextureMode(_target);
        ClearBackground(RColor.Black);
        // Blend colour as usual but keep the target's alpha at 1 (plain alpha blending would leave it below 1
        // wherever something translucent is drawn, and the window would then show through the world).
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        BeginBlendMode(BlendMode.CustomSeparate);
        for (int c = 0; c < _cameras.Count; c++)
        {
            var camera = _cameras[c];
            var v = camera.Viewport;
            // The viewport in target pixels, clipped to the target; y measured down from the top.
            int left = (int)MathF.Round(Math.Clamp(v.X, 0f, 1f) * width);
            int right = (int)MathF.Round(Math.Clamp(v.XMax, 0f, 1f) * width);
            int top = (int)MathF.Round((1f - Math.Clamp(v.YMax, 0f, 1f)) * height);
            int bottom = (int)MathF.Round((1f - Math.Clamp(v.Y, 0f, 1f)) * height);
            if (right <= left || bottom <= top) continue;

            BeginScissorMode(left, top, right - left, bottom - top);
            // A clear honours the scissor and costs far less than a blended full-viewport quad under software GL.
            if (camera.ClearsBackground) ClearBackground(Colors.Opaque(camera.BackgroundColor));
            // The camera's area maps onto the whole (unclipped) viewport, as the model's world-to-screen does.
            _world.Begin(WorldPass.ViewOf(camera, v.X * width, (1f - v.YMax) * height, v.Width * width, v.Height * height), tint,
                left, top, right, bottom);
            for (int i = 0; i < _visible.Count; i++) _world.Draw(_visible[i]);
            EndScissorMode();
        }
        EndBlendMode();
        EndTextureMode();
        LastWorldQuadCount = _world.QuadCount;
        LastCulledCount = _world.CulledCount;

        // The world is opaque: copy it without blending (a measurable saving at 1280 × 720 in software).
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom-up: a negative source height turns them the right way.
        DrawTexturePro(_target.Texture, new Rectangle(0, 0, width, -height), new Rectangle(x, y, w, h), Vector2.Zero, 0f, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void EnsureTarget(int width, int height)
    {
        // A huge request (or a bad one) must not take the GPU down with it.
        width = Math.Clamp(width, 1, 8192);
        height = Math.Clamp(height, 1, 8192);
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height) return;
        if (_hasTarget) UnloadRenderTexture(_target);
        _target = LoadRenderTexture(width, height);
        // Shown pixel for pixel: filtering would only cost time.
        SetTextureFilter(_target.Texture, TextureFilter.Point);
        _hasTarget = true;
        RenderTargetsCreated++;
    }

    private void DrawUi(GameScene scene, ScreenFit fit, (int X, int Y, int Width, int Height) picture)
    {
        scene.UI.CollectGraphics(_graphics);
        LastUiElementCount = _graphics.Count;
        if (_graphics.Count == 0) return;
        // UI stays in the picture: nothing spills into the bars.
        BeginScissorMode(picture.X, picture.Y, picture.Width, picture.Height);
        for (int i = 0; i < _graphics.Count; i++)
        {
            switch (_graphics[i])
            {
                case UiImage image: DrawImage(image, fit); break;
                case UiText text: DrawUiText(text, fit); break;
            }
        }
        EndScissorMode();
    }

    /// <summary>A model rect (screen pixels, bottom-left origin) as a window rectangle.</summary>
    private static Rectangle ToWindow(RectF r, ScreenFit fit)
    {
        var topLeft = fit.ScreenToWindow(new Vector2(r.X, r.YMax));
        return new Rectangle(topLeft.X, topLeft.Y, r.Width * fit.Scale, r.Height * fit.Scale);
    }

    private void DrawImage(UiImage image, ScreenFit fit)
    {
        var color = image.DrawColor;
        if (!(color.A > 0f)) return;
        var dst = ToWindow(image.DrawRect, fit);
        if (dst.Width <= 0f || dst.Height <= 0f) return;
        var tint = Colors.ToRaylib(color);
        var sprite = image.Sprite;
        if (sprite == null)
        {
            DrawRectangleRec(dst, tint);
            return;
        }
        var slot = _textures.Get(sprite.Texture);
        var r = sprite.Region;
        // A mirrored element (negative scale) keeps a positive rect; the sign says which way the picture faces.
        float sw = image.ScreenScale.X < 0f ? -r.Width : r.Width;
        float sh = image.ScreenScale.Y < 0f ? -r.Height : r.Height;
        var source = new Rectangle(slot.X + r.X, slot.Y + r.Y, sw, sh);
        DrawTexturePro(slot.Page, source, dst, Vector2.Zero, 0f, tint);
        var button = image.ShownButton;
        if (button != null && (button.IsHovered || button.IsFocused) && button.CanPress) DrawButtonHighlight(slot.Page, source, dst, button, fit);
    }

    // The menus' looks, which the window's own screens (the ad's video) share.
    internal static readonly RColor HoverGlow = new(255, 236, 200, 70);
    internal static readonly RColor FocusRing = new(255, 226, 160, 235);

    /// <summary>
    /// A button under the pointer lights up (its own picture added over itself, faintly); the button the keyboard's
    /// Enter would press wears a warm ring. Both are drawn right after the button's face, under its label.
    /// </summary>
    private static void DrawButtonHighlight(Texture2D page, Rectangle source, Rectangle dst, Platform.UI.UiButton button, ScreenFit fit)
    {
        if (button.IsHovered)
        {
            BeginBlendMode(BlendMode.Additive);
            DrawTexturePro(page, source, dst, Vector2.Zero, 0f, HoverGlow);
            EndBlendMode();
        }
        if (button.IsFocused) DrawFocusRing(dst, fit.Scale);
    }

    /// <summary>The warm ring round the button Enter would press, <paramref name="scale"/> window pixels per reference pixel.</summary>
    internal static void DrawFocusRing(Rectangle dst, float scale)
    {
        float pad = FocusRingPad(scale);
        var ring = new Rectangle(dst.X - pad, dst.Y - pad, dst.Width + 2 * pad, dst.Height + 2 * pad);
        DrawRectangleRoundedLinesEx(ring, 0.35f, 8, FocusRingThickness(scale), FocusRing);
    }

    private static float FocusRingPad(float scale) => MathF.Max(2f, 5f * scale);
    private static float FocusRingThickness(float scale) => MathF.Max(1.5f, 3f * scale);

    /// <summary>All that the focus ring round <paramref name="dst"/> covers (the ring's line is drawn outside its rectangle).</summary>
    internal static Rectangle FocusRingBounds(Rectangle dst, float scale)
    {
        float reach = FocusRingPad(scale) + FocusRingThickness(scale);
        return new Rectangle(dst.X - reach, dst.Y - reach, dst.Width + 2 * reach, dst.Height + 2 * reach);
    }

    private void DrawUiText(UiText text, ScreenFit fit)
    {
        var color = text.DrawColor;
        if (!(color.A > 0f) || string.IsNullOrEmpty(text.Text)) return;
        float size = MathF.Abs(text.ScreenFontSize) * fit.Scale;
        if (!(size >= 1f)) return;
        var dst = ToWindow(text.ScreenRect, fit);
        float outline = text.OutlineWidth * MathF.Abs(text.ScreenScale.Y) * fit.Scale;
        Text.DrawInRect(text.Text, dst.X, dst.Y, dst.Width, dst.Height, size, text.HorizontalAlign, text.VerticalAlign,
            color, text.OutlineColor, outline);
    }

    /// <summary>
    /// Uploads every texture the scene's renderers and images refer to and loads the font sizes of all its texts,
    /// inactive templates included, so nothing stalls the first frame an object appears in. Call once after the
    /// scene is built (and again after a window resize if the first frames at the new size must be smooth).
    /// </summary>
    public void Prepare(GameScene scene, ScreenFit fit)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var renderers = scene.Rendering.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var sprite = renderers[i] switch
            {
                SpriteRenderer sr => sr.Sprite,
                SpriteMeshInstance mi => mi.Sprite,
                ParticleSystem ps => ps.Sprite,
                _ => null,
            };
            if (sprite != null) _textures.Get(sprite.Texture);
        }
        foreach (var image in scene.FindComponents<UiImage>())
            if (image.Sprite != null) _textures.Get(image.Sprite.Texture);
        foreach (var text in scene.FindComponents<UiText>())
        {
            var canvas = CanvasOf(text);
            if (canvas == null) continue;
            float scale = canvas.ScaleFactor;
            for (var t = text.Transform; t != null && !ReferenceEquals(t, canvas.Transform); t = t.Parent) scale *= MathF.Abs(t.LocalScale.Y);
            float size = text.FontSize * scale * fit.Scale;
            if (size >= 1f) Text.Measure("A", size);
        }
    }

    private static Canvas? CanvasOf(UiText text)
    {
        for (var t = text.Transform; t != null; t = t.Parent)
        {
            var canvas = t.SceneObject.GetComponent<Canvas>();
            if (canvas != null) return canvas;
        }
        return null;
    }

    /// <summary>
    /// Writes what has been drawn into the window so far as a PNG at exactly <paramref name="path"/>; call after
    /// <see cref="Draw"/> and before EndDrawing (after it the back buffer is gone). False if it could not be written.
    /// </summary>
    public static bool SaveWindowImage(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            return image.Width > 0 && ExportImage(image, path);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_hasTarget) UnloadRenderTexture(_target);
        _hasTarget = false;
        _textures.Dispose();
        Text.Dispose();
    }
}
