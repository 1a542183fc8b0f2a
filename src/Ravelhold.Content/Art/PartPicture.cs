using System.Numerics;
using Ravelhold.Platform.Rendering;
using SkiaSharp;

namespace Ravelhold.Content.Art;

/// <summary>
/// A picture of one puppet part or prop laid out in world units around its pivot: the part's local point (0, 0)
/// is the joint it turns about, x to the right, y up, as on the bone it hangs on. The picture covers
/// <see cref="Left"/>…<see cref="Right"/> × <see cref="Bottom"/>…<see cref="Top"/> and is drawn at
/// <see cref="PixelsPerUnit"/>; the drawing code works in those units directly.
/// </summary>
public readonly record struct PartPicture(string Name, float Left, float Right, float Bottom, float Top, float PixelsPerUnit)
{
    public int Width => Math.Max(1, (int)MathF.Ceiling((Right - Left) * PixelsPerUnit));
    public int Height => Math.Max(1, (int)MathF.Ceiling((Top - Bottom) * PixelsPerUnit));

    /// <summary>The joint as a fraction of the picture, (0, 0) its bottom left.</summary>
    public Vector2 Pivot => new(-Left * PixelsPerUnit / Width, (Height - Top * PixelsPerUnit) / Height);

    /// <summary>The request that draws it, with the canvas set to the part's units (y up).</summary>
    public ArtRequest Request(Action<PartPainter> draw)
    {
        var self = this;
        return new ArtRequest(Name, Width, Height, p => self.Paint(p, draw));
    }

    public Sprite Sprite(ArtLibrary art, Action<PartPainter> draw)
    {
        var self = this;
        return art.Sprite(Name, Width, Height, Pivot, PixelsPerUnit, p => self.Paint(p, draw));
    }

    private void Paint(Painter p, Action<PartPainter> draw)
    {
        p.Canvas.Save();
        p.Canvas.Translate(-Left * PixelsPerUnit, Top * PixelsPerUnit);
        p.Canvas.Scale(PixelsPerUnit, -PixelsPerUnit);
        using var parts = new PartPainter(p, PixelsPerUnit);
        draw(parts);
        p.Canvas.Restore();
    }
}

/// <summary>
/// Drawing in a part's own units with y up: shapes for limbs and gun bodies, and the street's one way of lighting
/// them — warm from the low sun on the left, cool shade on the right, a dark ink outline so small parts read at
/// any window size.
/// </summary>
public sealed class PartPainter : IDisposable
{
    /// <summary>The ink line round every part, in units (about 1.3 pixels at 1280 × 720).</summary>
    public const float Outline = 0.02f;

    public static readonly SKColor Ink = new(0x12, 0x0e, 0x16);

    private readonly SKPaint _fill = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
    private readonly SKPaint _stroke = new() { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    public PartPainter(Painter painter, float pixelsPerUnit)
    {
        Painter = painter;
        PixelsPerUnit = pixelsPerUnit;
    }

    public Painter Painter { get; }
    public SKCanvas Canvas => Painter.Canvas;
    public float PixelsPerUnit { get; }

    // ---- shapes (units, y up) -----------------------------------------------------------------------------

    /// <summary>A closed polygon through x0, y0, x1, y1, …</summary>
    public static SKPath Poly(params float[] xy)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(xy[0], xy[1]);
        for (int i = 2; i + 1 < xy.Length; i += 2) b.LineTo(xy[i], xy[i + 1]);
        b.Close();
        return b.Detach();
    }

    /// <summary>A closed outline through the points with every corner rounded by a quadratic curve.</summary>
    public static SKPath Smooth(params float[] xy)
    {
        int n = xy.Length / 2;
        using var b = new SKPathBuilder();
        SKPoint P(int i) => new(xy[(i % n) * 2], xy[(i % n) * 2 + 1]);
        SKPoint Mid(SKPoint a, SKPoint c) => new((a.X + c.X) / 2f, (a.Y + c.Y) / 2f);
        b.MoveTo(Mid(P(0), P(1)));
        for (int i = 1; i <= n; i++) b.QuadTo(P(i), Mid(P(i), P(i + 1)));
        b.Close();
        return b.Detach();
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        using var b = new SKPathBuilder();
        b.AddCircle(cx, cy, r, SKPathDirection.Clockwise);
        return b.Detach();
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        using var b = new SKPathBuilder();
        b.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), SKPathDirection.Clockwise);
        return b.Detach();
    }

    public static SKPath Box(float left, float bottom, float right, float top, float radius = 0f)
    {
        using var b = new SKPathBuilder();
        var r = new SKRect(left, bottom, right, top);
        if (radius > 0f) b.AddRoundRect(r, radius, radius, SKPathDirection.Clockwise);
        else b.AddRect(r, SKPathDirection.Clockwise);
        return b.Detach();
    }

    /// <summary>A tapered limb: two circles of radius <paramref name="r0"/> at (x0, y0) and <paramref name="r1"/> at (x1, y1) and the hull between.</summary>
    public static SKPath Limb(float x0, float y0, float r0, float x1, float y1, float r1)
    {
        float dx = x1 - x0, dy = y1 - y0, len = MathF.Sqrt(dx * dx + dy * dy);
        if (len < 1e-5f) return Circle(x0, y0, MathF.Max(r0, r1));
        float ux = dx / len, uy = dy / len;
        // The tangent's angle off the axis for circles of different radii.
        float s = Math.Clamp((r0 - r1) / len, -0.99f, 0.99f), c = MathF.Sqrt(1f - s * s);
        float nx = -uy, ny = ux;
        var a0 = new SKPoint(x0 + (nx * c + ux * s) * r0, y0 + (ny * c + uy * s) * r0);
        var a1 = new SKPoint(x1 + (nx * c + ux * s) * r1, y1 + (ny * c + uy * s) * r1);
        var b1 = new SKPoint(x1 + (-nx * c + ux * s) * r1, y1 + (-ny * c + uy * s) * r1);
        var b0 = new SKPoint(x0 + (-nx * c + ux * s) * r0, y0 + (-ny * c + uy * s) * r0);
        using var hull = Poly(a0.X, a0.Y, a1.X, a1.Y, b1.X, b1.Y, b0.X, b0.Y);
        using var c0 = Circle(x0, y0, r0);
        using var c1 = Circle(x1, y1, r1);
        using var first = Union(hull, c0);
        return Union(first, c1);
    }

    /// <summary>One outline from two overlapping pieces, so the ink line runs round the whole and not through it.</summary>
    public static SKPath Union(SKPath a, SKPath b)
    {
        var result = new SKPath();
        if (!a.Op(b, SKPathOp.Union, result)) { result.Dispose(); using var pb = new SKPathBuilder(a); pb.AddPath(b, SKPathAddMode.Append); return pb.Detach(); }
        return result;
    }

    // ---- paint ----------------------------------------------------------------------------------------------

    public void Fill(SKPath path, SKColor color)
    {
        _fill.Shader = null;
        _fill.Color = color;
        Canvas.DrawPath(path, _fill);
    }

    public void Fill(SKPath path, SKShader shader)
    {
        _fill.Color = SKColors.White;
        _fill.Shader = shader;
        Canvas.DrawPath(path, _fill);
        _fill.Shader = null;
    }

    public void Stroke(SKPath path, float width, SKColor color)
    {
        _stroke.Color = color;
        _stroke.StrokeWidth = width;
        Canvas.DrawPath(path, _stroke);
    }

    public void Line(float x0, float y0, float x1, float y1, float width, SKColor color)
    {
        _stroke.Color = color;
        _stroke.StrokeWidth = width;
        Canvas.DrawLine(x0, y0, x1, y1, _stroke);
    }

    /// <summary>A gradient across the path's bounds from the first point to the second.</summary>
    public void Gradient(SKPath path, float x0, float y0, float x1, float y1, SKColor[] colors, float[]? stops = null)
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1), colors, stops, SKShaderTileMode.Clamp);
        Fill(path, shader);
    }

    /// <summary>
    /// A part lit by the low sun on the left: the base colour warmed on its left side and cooled on its right,
    /// a bright rim along the left and top edges, and the ink outline.
    /// </summary>
    public void Lit(SKPath path, SKColor baseColor, float warmth = 0.3f, float shade = 0.42f, float rim = 0.022f, bool outline = true)
    {
        var b = path.Bounds;
        Gradient(path, b.Left, 0f, b.Right, 0f,
            [Palette.Mix(baseColor, Palette.WarmHighlight, warmth), baseColor, Palette.Mix(baseColor, Palette.ShadowCool, shade)],
            [0f, 0.45f, 1f]);
        if (rim > 0f) RimLight(path, Palette.Mix(baseColor, Palette.WarmHighlight, 0.7f).WithAlpha(200), rim);
        if (outline) Stroke(path, Outline, Ink);
    }

    /// <summary>
    /// A limb that lies along x (an arm): lit across its thickness, warm along the top edge and cool underneath,
    /// so the shading stays right as the arm swings; rim and outline as <see cref="Lit"/>.
    /// </summary>
    public void LitAcross(SKPath path, SKColor baseColor, float warmth = 0.28f, float shade = 0.45f)
    {
        var b = path.Bounds;
        float lo = MathF.Min(b.Top, b.Bottom), hi = MathF.Max(b.Top, b.Bottom);
        Gradient(path, 0f, hi, 0f, lo,
            [Palette.Mix(baseColor, Palette.WarmHighlight, warmth), baseColor, Palette.Mix(baseColor, Palette.ShadowCool, shade)],
            [0f, 0.4f, 1f]);
        RimLight(path, Palette.Mix(baseColor, Palette.WarmHighlight, 0.6f).WithAlpha(170), 0.018f);
        Stroke(path, Outline, Ink);
    }

    /// <summary>A metal part: a top-lit sheen band over a dark base, rim and outline.</summary>
    public void Metal(SKPath path, SKColor baseColor, float sheen = 0.55f, bool outline = true)
    {
        var b = path.Bounds;
        // y up: Bottom is the larger value of an SKRect built from units, so take min and max explicitly.
        float lo = MathF.Min(b.Top, b.Bottom), hi = MathF.Max(b.Top, b.Bottom);
        Gradient(path, 0f, hi, 0f, lo,
            [Palette.Mix(baseColor, Palette.WarmHighlight, sheen * 0.6f), Palette.Mix(baseColor, Palette.Moon, sheen * 0.35f), baseColor, Palette.Mix(baseColor, Palette.ShadowCool, 0.5f)],
            [0f, 0.22f, 0.5f, 1f]);
        RimLight(path, Palette.Mix(baseColor, Palette.WarmHighlight, 0.75f).WithAlpha(210), 0.014f);
        if (outline) Stroke(path, Outline * 0.8f, Ink);
    }

    /// <summary>A thin bright edge on the sides that face the light (left and top).</summary>
    public void RimLight(SKPath path, SKColor color, float width)
    {
        var b = path.Bounds;
        using var layer = new SKPaint();
        Canvas.SaveLayer(SKRect.Inflate(b, width * 3f, width * 3f), layer);
        Fill(path, color);
        using var cut = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.DstOut, Color = SKColors.Black };
        Canvas.Save();
        Canvas.Translate(width, -width * 0.6f);
        Canvas.DrawPath(path, cut);
        Canvas.Restore();
        Canvas.Restore();
    }

    /// <summary>Draws <paramref name="draw"/> clipped to the path (seams, folds, shading inside a part).</summary>
    public void Inside(SKPath path, Action draw)
    {
        Canvas.Save();
        Canvas.ClipPath(path, SKClipOperation.Intersect, true);
        draw();
        Canvas.Restore();
    }

    /// <summary>A soft glow of a colour fading out at the radius, added on top (flashes, tracers).</summary>
    public void Glow(float cx, float cy, float radius, SKColor color) => Painter.Glow(cx, cy, radius, color);

    public void Dispose()
    {
        _fill.Dispose();
        _stroke.Dispose();
    }
}
