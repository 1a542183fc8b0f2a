using System.Numerics;
using Ravelhold.Platform.Rendering;
using SkiaSharp;

namespace Ravelhold.Content.Art;

/// <summary>
/// What the enemies throw and leave behind: a hand axe, a short sword and a fireball (with the ember of its trail),
/// the small and large bullet holes with their torn rims and the fleck of their spray, and the three score
/// pictures. Lit from the left like the rest of the street, with a dark ink edge so the small pieces read when
/// they fly fast.
/// </summary>
public static class EnemyPropArt
{
    public const float PixelsPerUnit = 128f;

    // ---- thrown weapons: drawn about their spin centre, the picture's (0, 0) ----

    /// <summary>The spin centre is on the haft near the head, where the weight is.</summary>
    public static PartPicture AxePicture => new("prop_axe", -0.4f, 0.42f, -0.42f, 0.17f, PixelsPerUnit);
    /// <summary>As long as the one the sword carrier holds; the spin centre is a little up the blade.</summary>
    public static PartPicture SwordPicture => new("prop_sword", -0.15f, 0.15f, -0.65f, 0.62f, PixelsPerUnit);
    /// <summary>The ball sits on the spin centre; its flames stream out behind it, to the right of a leftward throw.</summary>
    public static PartPicture FireBallPicture => new("prop_fireball", -0.3f, 0.5f, -0.3f, 0.3f, PixelsPerUnit);

    private static readonly PartPicture[] WeaponPictures = [AxePicture, SwordPicture, FireBallPicture];
    private static readonly Action<PartPainter>[] WeaponDrawers = [DrawAxe, DrawSword, DrawFireBall];

    // ---- bullet holes ----

    /// <summary>Hole radius in world units by size (small for guns A, B and E; large for C and D).</summary>
    public static readonly float[] HoleRadius = [0.06f, 0.1f];

    // The hole carries its torn ring too: a corpse's fade reaches the hole's own picture, so the wound fades with it.
    private static PartPicture HolePicture(int size) => new(size == 0 ? "prop_hole_small" : "prop_hole_large",
        -HoleRadius[size] * 2.4f, HoleRadius[size] * 2.4f, -HoleRadius[size] * 2.4f, HoleRadius[size] * 2.4f, 256f);

    private static PartPicture RimPicture(int size) => new(size == 0 ? "prop_rim_small" : "prop_rim_large",
        -HoleRadius[size] * 2.4f, HoleRadius[size] * 2.4f, -HoleRadius[size] * 2.4f, HoleRadius[size] * 2.4f, 256f);

    // ---- particles ----
    public const string EmberName = "prop_ember";
    public const string FleckName = "prop_fleck";
    private const int EmberSize = 24, FleckSize = 16;

    // ---- score pictures ----

    /// <summary>The text of each score type's picture: type 0 the masked head shot, 1 the head shot, 2 a kill.</summary>
    public static readonly string[] ScoreTexts = ["500", "300", "100"];
    public const int ScorePixelWidth = 176, ScorePixelHeight = 80;
    /// <summary>About 1.3 × 0.6 units: readable at a glance over the street at any window size.</summary>
    public const float ScorePixelsPerUnit = 135f;

    public static ArtRequest[] Requests()
    {
        var list = new List<ArtRequest>(16);
        for (int k = 0; k < WeaponPictures.Length; k++) list.Add(WeaponPictures[k].Request(WeaponDrawers[k]));
        for (int size = 0; size < 2; size++)
        {
            int s = size;
            list.Add(HolePicture(s).Request(p => DrawWound(p, s)));
            list.Add(RimPicture(s).Request(p => DrawRim(p, s)));
        }
        list.Add(new ArtRequest(EmberName, EmberSize, EmberSize, DrawEmber));
        list.Add(new ArtRequest(FleckName, FleckSize, FleckSize, DrawFleck));
        for (int t = 0; t < ScoreTexts.Length; t++)
        {
            int type = t;
            list.Add(new ArtRequest(ScoreName(type), ScorePixelWidth, ScorePixelHeight, p => DrawScore(p, type)));
        }
        return [.. list];
    }

    /// <summary>Kind 0 the axe, 1 the sword, 2 the fireball.</summary>
    public static Sprite Weapon(ArtLibrary art, int kind) => WeaponPictures[kind].Sprite(art, WeaponDrawers[kind]);

    public static Sprite Hole(ArtLibrary art, int size) => HolePicture(size).Sprite(art, p => DrawWound(p, size));

    public static Sprite Rim(ArtLibrary art, int size) => RimPicture(size).Sprite(art, p => DrawRim(p, size));

    public static Sprite Ember(ArtLibrary art) =>
        art.Sprite(EmberName, EmberSize, EmberSize, new Vector2(0.5f, 0.5f), PixelsPerUnit, DrawEmber);

    public static Sprite Fleck(ArtLibrary art) =>
        art.Sprite(FleckName, FleckSize, FleckSize, new Vector2(0.5f, 0.5f), PixelsPerUnit, DrawFleck);

    /// <summary>The picture of a score type: 0 "500", 1 "300", 2 "100".</summary>
    public static Sprite Score(ArtLibrary art, int type) =>
        art.Sprite(ScoreName(type), ScorePixelWidth, ScorePixelHeight, new Vector2(0.5f, 0.5f), ScorePixelsPerUnit, p => DrawScore(p, type));

    private static string ScoreName(int type) => "prop_score_" + ScoreTexts[type];

    // ---- colours ----

    // The same woods and steels as the weapons in the enemies' hands.
    private static readonly SKColor Haft = new(0x6e, 0x48, 0x2a);
    private static readonly SKColor SwordSteel = new(0x8a, 0x8c, 0x96);
    private static readonly SKColor Wrap = new(0x3a, 0x26, 0x22);
    private static readonly SKColor Steel = Palette.Mix(Palette.AshLight, Palette.Moon, 0.3f);
    private static readonly SKColor Flesh = new(0x3c, 0x0c, 0x10);

    // ---- weapons ----

    private static void DrawAxe(PartPainter p)
    {
        // The haft lies along x with the bearded head at its left end, edge down: at rest (the picture upright,
        // tilted a little) the edge is bitten into the floor and the haft stands out of it.
        using var haft = PartPainter.Limb(-0.3f, 0.05f, 0.03f, 0.36f, 0.09f, 0.026f);
        p.LitAcross(haft, Haft);
        p.Inside(haft, () =>
        {
            for (int i = 0; i < 2; i++) p.Line(-0.2f, 0.06f + i * 0.018f, 0.26f, 0.085f + i * 0.016f, 0.006f, Palette.Mix(Haft, Palette.Soot, 0.5f).WithAlpha(120));
            for (int i = 0; i < 4; i++) p.Line(0.22f + i * 0.03f, 0.02f, 0.24f + i * 0.03f, 0.14f, 0.016f, Wrap);
        });
        using var head = PartPainter.Poly(-0.3f, 0.11f, -0.19f, 0.11f, -0.16f, 0.02f, -0.08f, -0.12f, -0.05f, -0.25f,
            -0.14f, -0.36f, -0.3f, -0.38f, -0.36f, -0.27f, -0.34f, -0.12f, -0.33f, 0.02f);
        p.Metal(head, Palette.Ash);
        p.Inside(head, () =>
        {
            // The honed edge, bright along the bottom; a bloom of rust by the eye.
            p.Line(-0.05f, -0.25f, -0.14f, -0.36f, 0.04f, Palette.Mix(Steel, Palette.SunCore, 0.35f));
            p.Line(-0.14f, -0.36f, -0.3f, -0.38f, 0.04f, Palette.Mix(Steel, Palette.SunCore, 0.25f));
            p.Line(-0.28f, -0.05f, -0.22f, -0.15f, 0.03f, Palette.Rust.WithAlpha(150));
        });
        using var blood = PartPainter.Oval(-0.2f, -0.27f, 0.05f, 0.03f);
        p.Fill(blood, Palette.BrickDark.WithAlpha(200));
        using var eye = PartPainter.Box(-0.31f, 0.0f, -0.2f, 0.125f, 0.012f);
        p.Lit(eye, Palette.AshDark, 0.2f, 0.4f, 0f);
        p.Glow(-0.2f, -0.33f, 0.06f, Palette.SunCore.WithAlpha(70));
    }

    private static void DrawSword(PartPainter p)
    {
        // The sword carrier's notched broadsword, point down and hilt up: at rest it stands in the floor on its point.
        using var blade = PartPainter.Poly(-0.045f, 0.3f, -0.04f, -0.5f, 0f, -0.62f, 0.04f, -0.5f, 0.045f, 0.3f);
        p.Metal(blade, SwordSteel, 0.7f);
        p.Inside(blade, () =>
        {
            p.Line(0f, 0.28f, 0f, -0.52f, 0.012f, Palette.Mix(Palette.Ash, Palette.Soot, 0.3f));
            p.Line(-0.032f, 0.29f, -0.028f, -0.5f, 0.009f, Palette.SunCore.WithAlpha(150));
        });
        using var notch = PartPainter.Poly(0.046f, -0.05f, 0.02f, -0.08f, 0.046f, -0.11f);
        p.Fill(notch, PartPainter.Ink);
        using var guard = PartPainter.Box(-0.12f, 0.3f, 0.12f, 0.35f, 0.015f);
        p.Metal(guard, Palette.Rust);
        using var grip = PartPainter.Box(-0.025f, 0.35f, 0.025f, 0.55f, 0.015f);
        p.LitAcross(grip, Wrap);
        p.Inside(grip, () =>
        {
            for (int i = 0; i < 4; i++) p.Line(-0.04f, 0.37f + i * 0.045f, 0.04f, 0.39f + i * 0.045f, 0.01f, Palette.Soot.WithAlpha(150));
        });
        using var pommel = PartPainter.Circle(0f, 0.57f, 0.035f);
        p.Metal(pommel, Palette.Rust);
    }

    private static void DrawFireBall(PartPainter p)
    {
        // Heat haze round the whole, then flame tongues streaming to the right, then the white-hot core.
        p.Glow(0.05f, 0f, 0.3f, Palette.Fire.WithAlpha(150));
        using var outer = PartPainter.Smooth(-0.2f, 0f, -0.15f, 0.15f, 0.02f, 0.2f, 0.2f, 0.17f, 0.34f, 0.22f, 0.28f, 0.1f, 0.47f, 0.06f,
            0.3f, -0.02f, 0.44f, -0.12f, 0.22f, -0.15f, 0.05f, -0.2f, -0.14f, -0.15f);
        p.Fill(outer, Palette.Mix(Palette.Fire, Palette.RustDark, 0.25f));
        using var middle = PartPainter.Smooth(-0.16f, 0f, -0.1f, 0.12f, 0.04f, 0.14f, 0.18f, 0.1f, 0.3f, 0.1f, 0.22f, 0.02f,
            0.32f, -0.06f, 0.16f, -0.1f, 0.02f, -0.14f, -0.1f, -0.11f);
        p.Fill(middle, Palette.Fire);
        using var inner = PartPainter.Circle(-0.03f, 0f, 0.12f);
        p.Gradient(inner, -0.15f, 0.08f, 0.1f, -0.08f, [SKColors.White, Palette.FireCore, Palette.LampGlow]);
        p.Glow(-0.05f, 0.02f, 0.09f, SKColors.White.WithAlpha(160));
        p.Stroke(outer, PartPainter.Outline * 0.8f, Palette.Mix(Palette.RustDark, Palette.Soot, 0.5f).WithAlpha(200));
    }

    // ---- bullet holes: a hole punched in dead flesh and cloth, and the torn ring round it ----

    private static void DrawWound(PartPainter p, int size)
    {
        DrawRim(p, size);
        DrawHole(p, size);
    }

    private static void DrawHole(PartPainter p, int size)
    {
        float r = HoleRadius[size];
        // Ragged outline: a circle pushed in and out at irregular angles.
        var rng = new ArtRandom(0xB01E5UL + (ulong)size);
        int n = 11;
        var pts = new float[n * 2];
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * i / n + rng.Range(-0.15f, 0.15f);
            float rr = r * rng.Range(0.82f, 1.08f);
            pts[2 * i] = MathF.Cos(a) * rr;
            pts[2 * i + 1] = MathF.Sin(a) * rr;
        }
        using var hole = PartPainter.Smooth(pts);
        p.Fill(hole, Flesh);
        // The far wall of the wound catches the light from the left: lit on the right inside edge, black at the core.
        p.Inside(hole, () =>
        {
            using var core = PartPainter.Circle(-r * 0.15f, 0.02f * r, r * 0.62f);
            p.Fill(core, Palette.Soot);
            p.Line(r * 0.55f, r * 0.5f, r * 0.72f, -r * 0.35f, r * 0.22f, new SKColor(0x7a, 0x1e, 0x1c, 200));
        });
        p.Stroke(hole, r * 0.12f, new SKColor(0x1a, 0x05, 0x08, 230));
    }

    private static void DrawRim(PartPainter p, int size)
    {
        float r = HoleRadius[size];
        var rng = new ArtRandom(0x7EA2UL + (ulong)size * 31UL);
        // A bruise spreading round the wound, faint at its edge.
        p.Glow(0f, 0f, r * 2.1f, new SKColor(0x3a, 0x0a, 0x10, 150));
        // Torn flaps curling out from the edge, darker at their roots.
        int flaps = size == 0 ? 6 : 8;
        for (int i = 0; i < flaps; i++)
        {
            float a = MathF.Tau * i / flaps + rng.Range(-0.3f, 0.3f);
            float len = r * rng.Range(1.3f, 1.75f);
            float w = rng.Range(0.25f, 0.4f);
            float c0 = MathF.Cos(a - w), s0 = MathF.Sin(a - w), c1 = MathF.Cos(a + w), s1 = MathF.Sin(a + w);
            using var flap = PartPainter.Poly(c0 * r * 0.85f, s0 * r * 0.85f, MathF.Cos(a) * len, MathF.Sin(a) * len, c1 * r * 0.85f, s1 * r * 0.85f);
            p.Fill(flap, new SKColor(0x5e, 0x1a, 0x1a, 225));
            p.Stroke(flap, r * 0.05f, new SKColor(0x22, 0x06, 0x0a, 200));
        }
        // The raw edge hugging the hole, lit where it faces the light.
        using var ring = PartPainter.Circle(0f, 0f, r * 1.02f);
        p.Stroke(ring, r * 0.22f, new SKColor(0x7a, 0x22, 0x20, 230));
        p.Line(-r * 0.95f, r * 0.3f, -r * 0.45f, r * 0.9f, r * 0.12f, Palette.Mix(Palette.WarmHighlight, Palette.BrickLit, 0.5f).WithAlpha(190));
        // Two hairline cracks running off.
        p.Line(r * 1.3f, -r * 0.3f, r * 2.1f, -r * 0.6f, r * 0.07f, Palette.Soot.WithAlpha(170));
        p.Line(-r * 0.5f, -r * 1.3f, -r * 0.65f, -r * 2f, r * 0.06f, Palette.Soot.WithAlpha(150));
    }

    // ---- particles (near white, so the systems' colours over life tint them) ----

    private static void DrawEmber(Painter p)
    {
        float c = p.Width / 2f;
        p.Glow(c, c, c, SKColors.White.WithAlpha(120), additive: false);
        p.Circle(c, c, c * 0.42f, SKColors.White);
    }

    private static void DrawFleck(Painter p)
    {
        ReadOnlySpan<SKPoint> fleck = [new(2, 6), new(8, 1), new(14, 5), new(13, 12), new(6, 15), new(1, 11)];
        p.Polygon(fleck, SKColors.White);
    }

    // ---- score pictures ----

    /// <summary>
    /// Bold warm digits with a thick dark edge and a shadow away from the light, so they read over the bright sky
    /// and the dark street alike. The bigger the score, the hotter its colour.
    /// </summary>
    private static void DrawScore(Painter p, int type)
    {
        string text = ScoreTexts[type];
        float h = p.Height * 0.62f, w = h * 0.62f, gap = h * 0.14f, stroke = h * 0.2f;
        float total = text.Length * w + (text.Length - 1) * gap;
        float left = (p.Width - total) / 2f, top = (p.Height - h) / 2f - p.Height * 0.03f;
        using var builder = new SKPathBuilder();
        for (int i = 0; i < text.Length; i++)
        {
            using var digit = Digit(text[i], left + i * (w + gap), top, w, h);
            builder.AddPath(digit, SKPathAddMode.Append);
        }
        using var path = builder.Detach();
        var (hi, mid, low) = type switch
        {
            0 => (SKColors.White, Palette.FireCore, Palette.Fire),
            1 => (Palette.SunCore, Palette.LampGlow, Palette.Mix(Palette.Fire, Palette.LampGlow, 0.4f)),
            _ => (Palette.Moon, Palette.WindowLit, Palette.Mix(Palette.LampGlow, Palette.Rust, 0.35f)),
        };
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        // Shadow down and to the right.
        using (var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f))
        {
            paint.MaskFilter = blur;
            paint.Color = SKColors.Black.WithAlpha(170);
            paint.StrokeWidth = stroke + 9f;
            p.Canvas.Save();
            p.Canvas.Translate(3f, 4f);
            p.Canvas.DrawPath(path, paint);
            p.Canvas.Restore();
            paint.MaskFilter = null;
        }
        // The ink edge, then the warm body with a gradient top to bottom, then a thin highlight on the upper strokes.
        paint.Color = Palette.Soot;
        paint.StrokeWidth = stroke + 7f;
        p.Canvas.DrawPath(path, paint);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, top + h), [hi, mid, low], [0f, 0.45f, 1f], SKShaderTileMode.Clamp))
        {
            paint.Shader = shader;
            paint.StrokeWidth = stroke;
            p.Canvas.DrawPath(path, paint);
            paint.Shader = null;
        }
        p.Canvas.Save();
        p.Canvas.Translate(-stroke * 0.18f, -stroke * 0.2f);
        paint.Color = SKColors.White.WithAlpha(110);
        paint.StrokeWidth = stroke * 0.22f;
        p.Canvas.ClipRect(new SKRect(0, 0, p.Width, top + h * 0.5f));
        p.Canvas.DrawPath(path, paint);
        p.Canvas.Restore();
    }

    /// <summary>The centre line of a digit in the box (x, y, w, h), pixels from the top left; stroked thick.</summary>
    private static SKPath Digit(char d, float x, float y, float w, float h)
    {
        var b = new SKPathBuilder();
        SKPoint P(float u, float v) => new(x + u * w, y + v * h);
        switch (d)
        {
            case '0':
                b.AddOval(new SKRect(x, y, x + w, y + h), SKPathDirection.Clockwise);
                break;
            case '1':
                b.MoveTo(P(0.15f, 0.22f));
                b.LineTo(P(0.6f, 0f));
                b.LineTo(P(0.6f, 1f));
                break;
            case '3':
                b.MoveTo(P(0.05f, 0.12f));
                b.CubicTo(P(0.3f, -0.06f), P(0.95f, -0.04f), P(0.92f, 0.25f));
                b.CubicTo(P(0.9f, 0.45f), P(0.6f, 0.47f), P(0.4f, 0.47f));
                b.MoveTo(P(0.4f, 0.47f));
                b.CubicTo(P(0.7f, 0.47f), P(1.02f, 0.55f), P(1f, 0.75f));
                b.CubicTo(P(0.98f, 1.02f), P(0.3f, 1.06f), P(0.02f, 0.88f));
                break;
            case '5':
                b.MoveTo(P(0.92f, 0f));
                b.LineTo(P(0.15f, 0f));
                b.LineTo(P(0.08f, 0.45f));
                b.CubicTo(P(0.35f, 0.34f), P(1.02f, 0.33f), P(1f, 0.68f));
                b.CubicTo(P(0.98f, 1.02f), P(0.3f, 1.06f), P(0.02f, 0.88f));
                break;
        }
        return b.Detach();
    }
}
