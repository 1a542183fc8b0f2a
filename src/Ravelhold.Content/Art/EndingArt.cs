using System.Numerics;
using Ravelhold.Platform.Rendering;
using SkiaSharp;

namespace Ravelhold.Content.Art;

/// <summary>
/// The pictures of a run's end: the banner that drops in when the last stage is cleared (a crimson ribbon with
/// gold edges, its tails folded back, laurels at its ends) and the ending's panel (the smoky board of the
/// end-of-stage panels, taller, with a gold frame and the sun rising behind its heading). Drawn at twice their
/// reference size, so they stay crisp on a screen larger than the reference.
/// </summary>
public static class EndingArt
{
    /// <summary>The banner's reference size in the canvas's pixels; the picture is twice that.</summary>
    public const int BannerWidth = 1000, BannerHeight = 170;
    public const int PanelWidth = 600, PanelHeight = 560;

    private const int Scale = 2;
    public const float PixelsPerUnit = 100f;

    public const string BannerName = "ending_banner", PanelName = "ending_panel";

    private static readonly SKColor Crimson = new(0xa8, 0x1c, 0x22);
    private static readonly SKColor CrimsonDark = new(0x5a, 0x0a, 0x12);
    private static readonly SKColor Gold = new(0xf0, 0xc0, 0x5a);
    private static readonly SKColor GoldDark = new(0x8a, 0x5a, 0x1c);

    public static ArtRequest[] Requests() =>
    [
        new(BannerName, BannerWidth * Scale, BannerHeight * Scale, DrawBanner),
        new(PanelName, PanelWidth * Scale, PanelHeight * Scale, DrawPanel),
    ];

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static Sprite Banner(ArtLibrary art) => art.Sprite(BannerName, BannerWidth * Scale, BannerHeight * Scale, Centre, PixelsPerUnit, DrawBanner);

    public static Sprite Panel(ArtLibrary art) => art.Sprite(PanelName, PanelWidth * Scale, PanelHeight * Scale, Centre, PixelsPerUnit, DrawPanel);

    // ---- the last-clear banner ----

    private static void DrawBanner(Painter p)
    {
        float w = p.Width, h = p.Height;
        float top = h * 0.16f, bottom = h * 0.84f, mid = (top + bottom) / 2f;
        float tail = w * 0.09f, fold = w * 0.035f;

        // The tails behind the ribbon: lower, darker, cut into swallow-tails.
        foreach (int side in new[] { -1, 1 })
        {
            float edge = side < 0 ? tail + fold : w - tail - fold;
            float outer = side < 0 ? 4f : w - 4f;
            using var back = Painter.PolygonPath(
            [
                new(edge, top + h * 0.1f), new(outer, top + h * 0.1f), new(outer + side * -tail * 0.45f, (top + bottom) / 2f + h * 0.1f),
                new(outer, bottom + h * 0.1f), new(edge, bottom + h * 0.1f),
            ]);
            p.SoftShadow(back, 6f, Palette.Soot.WithAlpha(160), 3f, 6f);
            p.GradientPath(back, new SKPoint(0, top), new SKPoint(0, bottom + h * 0.1f), [Palette.Mix(Crimson, Palette.Soot, 0.35f), CrimsonDark]);
            p.StrokePath(back, 3f, Palette.Soot.WithAlpha(220));
            // The fold where the tail turns behind the ribbon.
            float inner = side < 0 ? tail + fold * 2f : w - tail - fold * 2f;
            using var turn = Painter.PolygonPath([new(edge, bottom), new(inner, bottom), new(edge, bottom + h * 0.1f)]);
            p.Path(turn, Palette.Mix(CrimsonDark, Palette.Soot, 0.5f));
        }

        // The ribbon: a cloth band bowed a little, lit from the left and top.
        float x0 = tail + fold * 2f, x1 = w - tail - fold * 2f, sag = h * 0.04f;
        var ribbonB = new SKPathBuilder();
        ribbonB.MoveTo(x0, top);
        ribbonB.QuadTo(w / 2f, top + sag, x1, top);
        ribbonB.LineTo(x1, bottom);
        ribbonB.QuadTo(w / 2f, bottom + sag, x0, bottom);
        ribbonB.Close();
        using var ribbon = ribbonB.Detach();
        ribbonB.Dispose();
        p.SoftShadow(ribbon, 10f, Palette.Soot.WithAlpha(190), 4f, 10f);
        p.GradientPath(ribbon, new SKPoint(0, top), new SKPoint(0, bottom),
            [Palette.Mix(Crimson, Palette.WarmHighlight, 0.28f), Crimson, Palette.Mix(Crimson, CrimsonDark, 0.7f)], [0f, 0.45f, 1f]);
        p.Canvas.Save();
        p.Canvas.ClipPath(ribbon, SKClipOperation.Intersect, true);
        // The weave and a sheen across the cloth.
        for (float y = top + 6; y < bottom + sag; y += 7f) p.Line(x0, y, x1, y + sag * 0.3f, 1f, CrimsonDark.WithAlpha(40));
        p.HorizontalGradient(new SKRect(x0, top, x1, bottom + sag),
            [Palette.WarmHighlight.WithAlpha(60), Palette.WarmHighlight.WithAlpha(0), Palette.ShadowCool.WithAlpha(0), Palette.ShadowCool.WithAlpha(70)], [0f, 0.35f, 0.65f, 1f]);
        p.Canvas.Restore();

        // Gold edging along the top and bottom, with a thin inner line.
        foreach (float y in new[] { top, bottom })
        {
            var edgeB = new SKPathBuilder();
            edgeB.MoveTo(x0, y);
            edgeB.QuadTo(w / 2f, y + sag, x1, y);
            using var edge = edgeB.Detach();
            edgeB.Dispose();
            p.StrokePath(edge, 14f, GoldDark);
            p.StrokePath(edge, 9f, Gold);
            p.StrokePath(edge, 3f, Palette.Mix(Gold, SKColors.White, 0.5f));
            using var inner = new SKPath(edge);
            inner.Transform(SKMatrix.CreateTranslation(0f, y == top ? 16f : -16f));
            p.StrokePath(inner, 3f, Gold.WithAlpha(170));
        }
        p.StrokePath(ribbon, 3f, Palette.Soot.WithAlpha(200));

        // A gold star at each end of the ribbon, either side of the words.
        foreach (int side in new[] { -1, 1 })
        {
            float cx = side < 0 ? x0 + w * 0.042f : x1 - w * 0.042f;
            DrawStar(p, cx, mid + sag * 0.5f, (bottom - top) * 0.3f);
        }
    }

    /// <summary>A five-pointed gold star with a dark edge and a lit upper left.</summary>
    private static void DrawStar(Painter p, float cx, float cy, float radius)
    {
        Span<SKPoint> points = stackalloc SKPoint[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? radius : radius * 0.45f;
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            points[i] = new SKPoint(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        using var star = Painter.PolygonPath(points);
        p.SoftShadow(star, 3f, Palette.Soot.WithAlpha(170), 2f, 3f);
        p.GradientPath(star, new SKPoint(cx - radius, cy - radius), new SKPoint(cx + radius, cy + radius),
            [Palette.Mix(Gold, SKColors.White, 0.45f), Gold, GoldDark]);
        p.StrokePath(star, 3f, Palette.Soot.WithAlpha(220));
    }

    // ---- the ending panel ----

    private static void DrawPanel(Painter p)
    {
        float w = p.Width, h = p.Height;
        var outer = new SKRect(10, 10, w - 10, h - 10);
        using var shape = RoundRect(outer, 36f);
        p.SoftShadow(shape, 16f, Palette.Soot.WithAlpha(190), 6f, 12f);
        p.GradientPath(shape, new SKPoint(0, outer.Top), new SKPoint(0, outer.Bottom),
            [Palette.Mix(Palette.AshDark, Palette.SkyViolet, 0.25f).WithAlpha(240), Palette.AshDark.WithAlpha(240), Palette.Soot.WithAlpha(245)], [0f, 0.4f, 1f]);

        // The sun rising behind the heading: a half disc on the heading's rule, with long soft rays.
        float sunX = w / 2f, sunY = h * 0.245f;
        p.Canvas.Save();
        p.Canvas.ClipPath(shape, SKClipOperation.Intersect, true);
        p.Canvas.ClipRect(new SKRect(0, 0, w, sunY), SKClipOperation.Intersect, true);
        for (int i = 0; i < 13; i++)
        {
            float a = MathF.PI + i * MathF.PI / 12f;
            float spread = 0.07f;
            using var ray = Painter.PolygonPath(
            [
                new(sunX, sunY),
                new(sunX + MathF.Cos(a - spread) * w, sunY + MathF.Sin(a - spread) * w),
                new(sunX + MathF.Cos(a + spread) * w, sunY + MathF.Sin(a + spread) * w),
            ]);
            p.Path(ray, Palette.Horizon.WithAlpha(i % 2 == 0 ? 38 : 20));
        }
        p.Glow(sunX, sunY, w * 0.42f, Palette.Horizon.WithAlpha(110), additive: false);
        p.Circle(sunX, sunY, h * 0.085f, Palette.Mix(Palette.SunCore, Palette.Horizon, 0.35f));
        p.Glow(sunX, sunY, h * 0.1f, Palette.SunCore.WithAlpha(200));
        p.Canvas.Restore();

        // The heading's rule across the panel, where the sun sits.
        p.Rect(new SKRect(outer.Left + 60, sunY - 3, outer.Right - 60, sunY + 3), GoldDark);
        p.Rect(new SKRect(outer.Left + 60, sunY - 1.5f, outer.Right - 60, sunY + 1.5f), Gold);
        // A smaller rule above the button.
        float low = h * 0.7f;
        p.Rect(new SKRect(outer.Left + 120, low - 1.5f, outer.Right - 120, low + 1.5f), Gold.WithAlpha(140));

        // The frame: a dark line, a gold band, an inner gold hairline; studs at the corners.
        p.StrokePath(shape, 6f, Palette.Soot.WithAlpha(235));
        using var band = RoundRect(SKRect.Inflate(outer, -10, -10), 28f);
        p.StrokePath(band, 8f, GoldDark);
        p.StrokePath(band, 4f, Gold);
        using var hair = RoundRect(SKRect.Inflate(outer, -24, -24), 20f);
        p.StrokePath(hair, 2f, Gold.WithAlpha(120));
        foreach (var (x, y) in new[] { (outer.Left + 34, outer.Top + 34), (outer.Right - 34, outer.Top + 34), (outer.Left + 34, outer.Bottom - 34), (outer.Right - 34, outer.Bottom - 34) })
        {
            p.Circle(x, y, 9f, GoldDark);
            p.Circle(x - 1.5f, y - 1.5f, 6f, Gold);
            p.Circle(x - 3f, y - 3f, 2f, Palette.Mix(Gold, SKColors.White, 0.6f));
        }
        p.RimLightLeft(shape, Palette.LampGlow.WithAlpha(120), 6f);
    }

    private static SKPath RoundRect(SKRect r, float radius)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(new SKRoundRect(r, radius, radius), SKPathDirection.Clockwise);
        return b.Detach();
    }
}
