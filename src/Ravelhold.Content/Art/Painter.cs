using System.Numerics;
using System.Runtime.InteropServices;
using Ravelhold.Platform.Rendering;
using SkiaSharp;

namespace Ravelhold.Content.Art;

/// <summary>
/// A W×H picture being drawn: anti-aliased shapes, gradients and texturing over SkiaSharp, in pixel coordinates
/// from the top left. Finish it with <see cref="ToTexture"/> (straight RGBA, rows from the top) or
/// <see cref="ToSprite"/>. Drawn once at start-up, so the helpers favour clarity over avoiding allocations.
/// </summary>
public sealed class Painter : IDisposable
{
    private readonly SKBitmap _bitmap;
    private readonly SKPaint _fill = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
    private readonly SKPaint _stroke = new() { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    public Painter(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs a positive size");
        Width = width;
        Height = height;
        // Skia draws into premultiplied pixels; ToTexture converts to the straight alpha the renderer expects.
        _bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        _bitmap.Erase(SKColors.Transparent);
        Canvas = new SKCanvas(_bitmap);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The Skia canvas, for what the helpers do not cover.</summary>
    public SKCanvas Canvas { get; }

    public SKRect Bounds => new(0, 0, Width, Height);

    // ---- plain shapes -------------------------------------------------------------------------------------

    public void Clear(SKColor color) => Canvas.Clear(color);

    public void Rect(SKRect r, SKColor color) => Canvas.DrawRect(r, Fill(color));

    public void RoundRect(SKRect r, float radius, SKColor color) => Canvas.DrawRoundRect(r, radius, radius, Fill(color));

    public void Circle(float cx, float cy, float radius, SKColor color) => Canvas.DrawCircle(cx, cy, radius, Fill(color));

    public void Line(float x0, float y0, float x1, float y1, float width, SKColor color) =>
        Canvas.DrawLine(x0, y0, x1, y1, Stroke(color, width));

    public void Polygon(ReadOnlySpan<SKPoint> points, SKColor color)
    {
        using var path = PolygonPath(points);
        Canvas.DrawPath(path, Fill(color));
    }

    public void Path(SKPath path, SKColor color) => Canvas.DrawPath(path, Fill(color));

    public void StrokePath(SKPath path, float width, SKColor color) => Canvas.DrawPath(path, Stroke(color, width));

    /// <summary>A closed path through the points.</summary>
    public static SKPath PolygonPath(ReadOnlySpan<SKPoint> points)
    {
        var pathB = new SKPathBuilder();
        if (points.Length > 0) pathB.AddPoly(points, true);
        var path = pathB.Detach();
        pathB.Dispose();
        return path;
    }

    public static SKPath RectPath(SKRect r)
    {
        using var b = new SKPathBuilder();
        b.AddRect(r, SKPathDirection.Clockwise);
        return b.Detach();
    }

    public static SKPath OvalPath(SKRect r)
    {
        using var b = new SKPathBuilder();
        b.AddOval(r, SKPathDirection.Clockwise);
        return b.Detach();
    }

    // ---- gradients ---------------------------------------------------------------------------------------

    /// <summary>Fills the rectangle with a gradient from its top (first colour) to its bottom (last).</summary>
    public void VerticalGradient(SKRect r, SKColor[] colors, float[]? stops = null) =>
        LinearGradient(r, new SKPoint(r.Left, r.Top), new SKPoint(r.Left, r.Bottom), colors, stops);

    /// <summary>Fills the rectangle with a gradient from its left (first colour) to its right (last).</summary>
    public void HorizontalGradient(SKRect r, SKColor[] colors, float[]? stops = null) =>
        LinearGradient(r, new SKPoint(r.Left, r.Top), new SKPoint(r.Right, r.Top), colors, stops);

    public void LinearGradient(SKRect r, SKPoint from, SKPoint to, SKColor[] colors, float[]? stops = null)
    {
        using var shader = SKShader.CreateLinearGradient(from, to, colors, stops, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        Canvas.DrawRect(r, paint);
    }

    /// <summary>Fills a path with a gradient between two points.</summary>
    public void GradientPath(SKPath path, SKPoint from, SKPoint to, SKColor[] colors, float[]? stops = null)
    {
        using var shader = SKShader.CreateLinearGradient(from, to, colors, stops, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        Canvas.DrawPath(path, paint);
    }

    /// <summary>A soft round light: the colour at the centre fading to nothing at the radius, added on top.</summary>
    public void Glow(float cx, float cy, float radius, SKColor color, bool additive = true)
    {
        using var shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), radius,
            [color, color.WithAlpha(color.Alpha * 2 / 5), color.WithAlpha(0)], [0f, 0.35f, 1f], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader, BlendMode = additive ? SKBlendMode.Plus : SKBlendMode.SrcOver };
        Canvas.DrawCircle(cx, cy, radius, paint);
    }

    // ---- light and shade ---------------------------------------------------------------------------------

    /// <summary>A blurred copy of the path under it, offset away from the light (down and to the right).</summary>
    public void SoftShadow(SKPath path, float blur, SKColor color, float dx, float dy)
    {
        using var mask = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(0.1f, blur));
        using var paint = new SKPaint { IsAntialias = true, Color = color, MaskFilter = mask };
        Canvas.Save();
        Canvas.Translate(dx, dy);
        Canvas.DrawPath(path, paint);
        Canvas.Restore();
    }

    /// <summary>Fills a path lit from the left: warm tint on the left side, cool shade on the right.</summary>
    public void LitPath(SKPath path, SKColor baseColor, float warmth = 0.35f, float shade = 0.45f)
    {
        var b = path.Bounds;
        var lit = Palette.Mix(baseColor, Palette.WarmHighlight, warmth);
        var dark = Palette.Mix(baseColor, Palette.ShadowCool, shade);
        GradientPath(path, new SKPoint(b.Left, b.Top), new SKPoint(b.Right, b.Top), [lit, baseColor, dark], [0f, 0.45f, 1f]);
    }

    /// <summary>
    /// A thin bright edge along the parts of the path that face the light (left and top), as a low sun catches
    /// the rims of walls and bodies.
    /// </summary>
    public void RimLightLeft(SKPath path, SKColor color, float width)
    {
        using var layer = new SKPaint();
        Canvas.SaveLayer(SKRect.Inflate(path.Bounds, width * 2, width * 2), layer);
        Canvas.DrawPath(path, Fill(color));
        using var cut = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.DstOut, Color = SKColors.Black };
        Canvas.Save();
        Canvas.Translate(width, width * 0.5f);
        Canvas.DrawPath(path, cut);
        Canvas.Restore();
        Canvas.Restore();
    }

    // ---- texturing ---------------------------------------------------------------------------------------

    /// <summary>Scatters soft blotches and specks of a colour over a rectangle (soot, stains, chipped paint).</summary>
    public void Grime(SKRect r, ArtRandom rng, int count, SKColor color, float minRadius, float maxRadius)
    {
        using var paint = new SKPaint { IsAntialias = true };
        for (int i = 0; i < count; i++)
        {
            float x = rng.Range(r.Left, r.Right), y = rng.Range(r.Top, r.Bottom);
            float rad = rng.Range(minRadius, maxRadius);
            paint.Color = color.WithAlpha((int)(color.Alpha * rng.Range(0.3f, 1f)));
            Canvas.DrawOval(x, y, rad * rng.Range(0.8f, 1.8f), rad, paint);
        }
    }

    /// <summary>Vertical grime streaks running down from the top of a rectangle, like rain-washed soot.</summary>
    public void Streaks(SKRect r, ArtRandom rng, int count, SKColor color, float maxWidth)
    {
        using var paint = new SKPaint { IsAntialias = true };
        for (int i = 0; i < count; i++)
        {
            float x = rng.Range(r.Left, r.Right), w = rng.Range(1f, maxWidth);
            float len = rng.Range(0.15f, 0.7f) * r.Height;
            float top = r.Top + rng.Range(0f, 0.25f) * r.Height;
            using var shader = SKShader.CreateLinearGradient(new SKPoint(x, top), new SKPoint(x, top + len),
                [color, color.WithAlpha(0)], SKShaderTileMode.Clamp);
            paint.Shader = shader;
            Canvas.DrawRect(x, top, w, len, paint);
        }
        paint.Shader = null;
    }

    /// <summary>
    /// Fine per-pixel grain: each pixel in the rectangle is brightened or darkened by up to
    /// <paramref name="amount"/> (0–255), from a stateless hash of its position and the seed.
    /// </summary>
    public void Grain(SKRect r, uint seed, int amount)
    {
        Canvas.Flush();
        var span = _bitmap.GetPixelSpan();
        int x0 = Math.Max(0, (int)r.Left), x1 = Math.Min(Width, (int)MathF.Ceiling(r.Right));
        int y0 = Math.Max(0, (int)r.Top), y1 = Math.Min(Height, (int)MathF.Ceiling(r.Bottom));
        for (int y = y0; y < y1; y++)
        {
            int row = y * Width * 4;
            for (int x = x0; x < x1; x++)
            {
                int i = row + x * 4;
                int a = span[i + 3];
                if (a == 0) continue;
                int d = (int)((ArtRandom.Hash(x, y, seed) - 0.5f) * 2f * amount * a / 255f);
                span[i] = (byte)Math.Clamp(span[i] + d, 0, a);
                span[i + 1] = (byte)Math.Clamp(span[i + 1] + d, 0, a);
                span[i + 2] = (byte)Math.Clamp(span[i + 2] + d, 0, a);
            }
        }
        _bitmap.NotifyPixelsChanged();
    }

    // ---- output ------------------------------------------------------------------------------------------

    /// <summary>The picture as straight (un-premultiplied) RGBA8, rows from the top.</summary>
    public byte[] ToRgba()
    {
        Canvas.Flush();
        var pixels = new byte[Width * Height * 4];
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var src = _bitmap.PeekPixels();
            if (!src.ReadPixels(info, handle.AddrOfPinnedObject(), Width * 4))
                throw new InvalidOperationException("could not read the picture's pixels");
        }
        finally { handle.Free(); }
        return pixels;
    }

    public Texture ToTexture(string name) => new(name, Width, Height, ToRgba());

    /// <summary>A texture of the picture and a sprite over all of it.</summary>
    /// <param name="pivot">As a fraction of the picture, (0, 0) the bottom left.</param>
    public Sprite ToSprite(string name, Vector2 pivot, float pixelsPerUnit) =>
        new(name, ToTexture(name), new RectI(0, 0, Width, Height), pivot, pixelsPerUnit);

    /// <summary>Writes the picture as PNG, for looking at the art while working on it.</summary>
    public void SavePng(string path)
    {
        Canvas.Flush();
        using var image = SKImage.FromBitmap(_bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    /// <summary>Writes a texture's straight RGBA as PNG.</summary>
    public static void SavePng(Texture texture, string path)
    {
        var info = new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var image = SKImage.FromPixelCopy(info, texture.Pixels);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    public void Dispose()
    {
        Canvas.Dispose();
        _bitmap.Dispose();
        _fill.Dispose();
        _stroke.Dispose();
    }

    private SKPaint Fill(SKColor color)
    {
        _fill.Color = color;
        return _fill;
    }

    private SKPaint Stroke(SKColor color, float width)
    {
        _stroke.Color = color;
        _stroke.StrokeWidth = width;
        return _stroke;
    }
}
