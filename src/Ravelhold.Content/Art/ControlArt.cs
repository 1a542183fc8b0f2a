using System.Numerics;
using Ravelhold.Platform.Rendering;
using SkiaSharp;

namespace Ravelhold.Content.Art;

/// <summary>
/// The on-screen controls: the draggable aim icon, the fire button and the reload button. They sit in the street's
/// foreground, so they are bold, round and lit, and read at a glance over the dark asphalt.
/// </summary>
public static class ControlArt
{
    public const string IconName = "ctl_operation_icon";
    public const string FireName = "ctl_fire_button";
    public const string ReloadName = "ctl_reload_button";

    /// <summary>Pictures are drawn at this many pixels per world unit, twice the render resolution's, for crisp edges.</summary>
    public const float PixelsPerUnit = 110f;

    /// <summary>The controls' radii in world units: the pictures are drawn to them and the game's touch areas take them.</summary>
    public const float IconRadius = 0.55f;
    public const float FireButtonRadius = 0.95f;
    public const float ReloadButtonRadius = 0.7f;

    public static ArtRequest[] Requests() =>
    [
        new(IconName, Size(IconRadius), Size(IconRadius), DrawIcon),
        new(FireName, Size(FireButtonRadius), Size(FireButtonRadius), DrawFire),
        new(ReloadName, Size(ReloadButtonRadius), Size(ReloadButtonRadius), DrawReload),
    ];

    public static Sprite Icon(ArtLibrary art) => SpriteOf(art, IconName, IconRadius, DrawIcon);
    public static Sprite Fire(ArtLibrary art) => SpriteOf(art, FireName, FireButtonRadius, DrawFire);
    public static Sprite Reload(ArtLibrary art) => SpriteOf(art, ReloadName, ReloadButtonRadius, DrawReload);

    private static int Size(float radius) => (int)MathF.Ceiling(radius * 2f * PixelsPerUnit) + 8;

    private static Sprite SpriteOf(ArtLibrary art, string name, float radius, Action<Painter> draw)
        => art.Sprite(name, Size(radius), Size(radius), new Vector2(0.5f, 0.5f), PixelsPerUnit, draw);

    private static SKPath Circle(float cx, float cy, float radius) => Painter.OvalPath(new SKRect(cx - radius, cy - radius, cx + radius, cy + radius));

    /// <summary>A ring with a bright core and four ticks: a sight you grab and drag.</summary>
    private static void DrawIcon(Painter p)
    {
        float c = p.Width / 2f, r = c - 4f;
        p.Glow(c, c, r, Palette.LampGlow.WithAlpha(90));
        using var ring = Circle(c, c, r * 0.82f);
        p.StrokePath(ring, r * 0.16f, Palette.WarmHighlight.WithAlpha(235));
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f;
            float x0 = c + MathF.Cos(a) * r * 0.45f, y0 = c + MathF.Sin(a) * r * 0.45f;
            float x1 = c + MathF.Cos(a) * r * 0.98f, y1 = c + MathF.Sin(a) * r * 0.98f;
            p.Line(x0, y0, x1, y1, r * 0.1f, Palette.Soot.WithAlpha(220));
        }
        p.Circle(c, c, r * 0.2f, Palette.SunCore);
    }

    /// <summary>A heavy red button with a bullet silhouette, lit from the left.</summary>
    private static void DrawFire(Painter p)
    {
        float c = p.Width / 2f, r = c - 4f;
        using var disc = Painter.OvalPath(new SKRect(c - r, c - r, c + r, c + r));
        p.SoftShadow(disc, r * 0.08f, Palette.Soot.WithAlpha(160), r * 0.05f, r * 0.07f);
        p.GradientPath(disc, new SKPoint(c - r, c - r), new SKPoint(c + r, c + r),
            [new SKColor(0xe8, 0x4a, 0x2c), new SKColor(0x9a, 0x1e, 0x1a), new SKColor(0x4e, 0x0c, 0x12)]);
        using var rim = Circle(c, c, r * 0.9f);
        p.StrokePath(rim, r * 0.06f, Palette.WarmHighlight.WithAlpha(170));

        // A cartridge standing up: casing, neck and bullet tip.
        float w = r * 0.3f, h = r * 0.95f, x = c - w / 2f, y = c - h / 2f;
        p.RoundRect(new SKRect(x, y + h * 0.38f, x + w, y + h), w * 0.12f, Palette.Mix(Palette.LampGlow, Palette.Rust, 0.25f));
        using var tipBuilder = new SKPathBuilder();
        tipBuilder.MoveTo(x, y + h * 0.4f);
        tipBuilder.CubicTo(x, y + h * 0.05f, x + w * 0.3f, y, x + w / 2f, y);
        tipBuilder.CubicTo(x + w * 0.7f, y, x + w, y + h * 0.05f, x + w, y + h * 0.4f);
        tipBuilder.Close();
        using var tip = tipBuilder.Detach();
        p.Path(tip, Palette.Mix(Palette.Rust, Palette.BrickLit, 0.5f));
        p.Rect(new SKRect(x - w * 0.08f, y + h * 0.9f, x + w * 1.08f, y + h), Palette.RustDark);
    }

    /// <summary>A dark steel button with two curved arrows chasing each other: reload.</summary>
    private static void DrawReload(Painter p)
    {
        float c = p.Width / 2f, r = c - 4f;
        using var disc = Painter.OvalPath(new SKRect(c - r, c - r, c + r, c + r));
        p.SoftShadow(disc, r * 0.08f, Palette.Soot.WithAlpha(160), r * 0.05f, r * 0.07f);
        p.GradientPath(disc, new SKPoint(c - r, c - r), new SKPoint(c + r, c + r), [Palette.AshLight, Palette.Ash, Palette.AshDark]);
        using var rim = Circle(c, c, r * 0.9f);
        p.StrokePath(rim, r * 0.06f, Palette.WarmHighlight.WithAlpha(150));

        float ar = r * 0.5f, stroke = r * 0.16f;
        for (int k = 0; k < 2; k++)
        {
            float start = k * 180f + 20f;
            using var arcBuilder = new SKPathBuilder();
            arcBuilder.AddArc(new SKRect(c - ar, c - ar, c + ar, c + ar), start, 130f);
            using var arc = arcBuilder.Detach();
            p.StrokePath(arc, stroke, Palette.WarmHighlight);
            // The arrow head at the arc's end, pointing along it.
            float end = (start + 130f) * MathF.PI / 180f;
            var tipAt = new SKPoint(c + MathF.Cos(end) * ar, c + MathF.Sin(end) * ar);
            var along = new SKPoint(-MathF.Sin(end), MathF.Cos(end));
            var outward = new SKPoint(MathF.Cos(end), MathF.Sin(end));
            float s = stroke * 1.5f;
            ReadOnlySpan<SKPoint> head =
            [
                new(tipAt.X + along.X * s, tipAt.Y + along.Y * s),
                new(tipAt.X + outward.X * s, tipAt.Y + outward.Y * s),
                new(tipAt.X - outward.X * s, tipAt.Y - outward.Y * s),
            ];
            p.Polygon(head, Palette.WarmHighlight);
        }
    }
}
