using System.Numerics;
using Ravelhold.Platform.Rendering;
using SkiaSharp;

namespace Ravelhold.Content.Art;

/// <summary>
/// The slot machine: a rust-red cabinet with brass trim under an arched marquee ringed with bulbs, three windows
/// onto the drums (cut through the face, with the glass's curve shaded in), the drum's ivory paper behind them,
/// two sets of lit bulbs to alternate, the payline's glow and the ribbon the award's name is shown on. All at one
/// pixel per reference pixel of the slot screen.
/// </summary>
public static class SlotArt
{
    public const int CabinetWidth = 820, CabinetHeight = 560;

    /// <summary>The three windows: their size, the centre line they sit on and the distance between their centres.</summary>
    public const int WindowWidth = 178, WindowHeight = 300;
    public const float WindowCentreY = 316f;   // from the picture's top
    public const float WindowSpacing = 216f;

    public const int PaylineWidth = 720, PaylineHeight = 44;
    public const int RibbonWidth = 660, RibbonHeight = 124;

    public const string CabinetName = "slot_cabinet", DrumName = "slot_drum", LightsAName = "slot_lights_a", LightsBName = "slot_lights_b";
    public const string PaylineName = "slot_payline", RibbonName = "slot_ribbon";

    private static readonly SKColor Brass = new(0xc8, 0x96, 0x48);
    private static readonly SKColor BrassDark = new(0x6e, 0x4a, 0x22);
    private static readonly SKColor Paint = new(0x8a, 0x22, 0x1c);
    private static readonly SKColor PaintDark = new(0x3e, 0x0e, 0x10);
    private static readonly SKColor Ivory = new(0xf1, 0xe4, 0xc8);
    private static readonly SKColor BulbOff = new(0x5a, 0x40, 0x2a);

    public static ArtRequest[] Requests() =>
    [
        new(CabinetName, CabinetWidth, CabinetHeight, DrawCabinet),
        new(DrumName, WindowWidth, WindowHeight, DrawDrum),
        new(LightsAName, CabinetWidth, CabinetHeight, p => DrawLights(p, 0)),
        new(LightsBName, CabinetWidth, CabinetHeight, p => DrawLights(p, 1)),
        new(PaylineName, PaylineWidth, PaylineHeight, DrawPayline),
        new(RibbonName, RibbonWidth, RibbonHeight, DrawRibbon),
    ];

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static Sprite Cabinet(ArtLibrary art) => art.Sprite(CabinetName, CabinetWidth, CabinetHeight, Centre, 100f, DrawCabinet);
    public static Sprite Drum(ArtLibrary art) => art.Sprite(DrumName, WindowWidth, WindowHeight, Centre, 100f, DrawDrum);
    public static Sprite LightsA(ArtLibrary art) => art.Sprite(LightsAName, CabinetWidth, CabinetHeight, Centre, 100f, p => DrawLights(p, 0));
    public static Sprite LightsB(ArtLibrary art) => art.Sprite(LightsBName, CabinetWidth, CabinetHeight, Centre, 100f, p => DrawLights(p, 1));
    public static Sprite Payline(ArtLibrary art) => art.Sprite(PaylineName, PaylineWidth, PaylineHeight, Centre, 100f, DrawPayline);
    public static Sprite Ribbon(ArtLibrary art) => art.Sprite(RibbonName, RibbonWidth, RibbonHeight, Centre, 100f, DrawRibbon);

    /// <summary>The centre of window <paramref name="i"/> (0 to 2, left to right), from the picture's top left.</summary>
    public static SKPoint WindowCentre(int i) => new(CabinetWidth / 2f + (i - 1) * WindowSpacing, WindowCentreY);

    private static SKRect WindowRect(int i)
    {
        var c = WindowCentre(i);
        return new SKRect(c.X - WindowWidth / 2f, c.Y - WindowHeight / 2f, c.X + WindowWidth / 2f, c.Y + WindowHeight / 2f);
    }

    // ---- the outline shared by the cabinet and its bulbs ----

    private static readonly SKRect Body = new(34, 128, CabinetWidth - 34, CabinetHeight - 8);
    private static readonly SKRect Marquee = new(96, 10, CabinetWidth - 96, 150);

    /// <summary>The marquee: a wide arch over a straight foot, where the sign and its bulbs are.</summary>
    private static SKPath MarqueePath()
    {
        using var b = new SKPathBuilder();
        var r = Marquee;
        b.MoveTo(r.Left, r.Bottom);
        b.LineTo(r.Left, r.Top + 60);
        b.CubicTo(r.Left, r.Top - 6, r.Right, r.Top - 6, r.Right, r.Top + 60);
        b.LineTo(r.Right, r.Bottom);
        b.Close();
        return b.Detach();
    }

    /// <summary>Where the bulbs sit: along the marquee's arch and down both sides of the body.</summary>
    private static List<SKPoint> BulbPlaces()
    {
        var places = new List<SKPoint>();
        var r = Marquee;
        // The arch, sampled along its curve (the same cubic as the marquee, inset).
        var a = new SKPoint(r.Left + 14, r.Top + 62);
        var c1 = new SKPoint(r.Left + 14, r.Top + 6);
        var c2 = new SKPoint(r.Right - 14, r.Top + 6);
        var d = new SKPoint(r.Right - 14, r.Top + 62);
        const int arch = 17;
        for (int i = 0; i < arch; i++)
        {
            float t = i / (arch - 1f), u = 1f - t;
            float x = u * u * u * a.X + 3 * u * u * t * c1.X + 3 * u * t * t * c2.X + t * t * t * d.X;
            float y = u * u * u * a.Y + 3 * u * u * t * c1.Y + 3 * u * t * t * c2.Y + t * t * t * d.Y;
            places.Add(new SKPoint(x, y));
        }
        places.Add(new SKPoint(r.Left + 14, r.Top + 96));
        places.Add(new SKPoint(r.Right - 14, r.Top + 96));
        for (int i = 0; i < 8; i++)
        {
            float y = Body.Top + 40 + i * 50;
            places.Add(new SKPoint(Body.Left + 16, y));
            places.Add(new SKPoint(Body.Right - 16, y));
        }
        return places;
    }

    // ---- the cabinet ----

    private static void DrawCabinet(Painter p)
    {
        using var body = RoundRect(Body, 26f);
        using var marquee = MarqueePath();
        p.SoftShadow(body, 10f, Palette.Soot.WithAlpha(200), 6f, 10f);
        p.SoftShadow(marquee, 8f, Palette.Soot.WithAlpha(170), 4f, 6f);

        // The marquee: brass rim, a deep red sign board with its own warm glow (the sign's letters are the screen's).
        p.GradientPath(marquee, new SKPoint(0, Marquee.Top), new SKPoint(0, Marquee.Bottom), [Palette.Mix(Brass, Palette.SunCore, 0.3f), Brass, BrassDark]);
        p.StrokePath(marquee, 3f, Palette.Soot.WithAlpha(230));
        var signRect = new SKRect(Marquee.Left + 34, Marquee.Top + 34, Marquee.Right - 34, Marquee.Bottom - 12);
        using var sign = RoundRect(signRect, 18f);
        p.GradientPath(sign, new SKPoint(0, signRect.Top), new SKPoint(0, signRect.Bottom), [Palette.Mix(PaintDark, Palette.Soot, 0.4f), PaintDark]);
        p.Canvas.Save();
        p.Canvas.ClipPath(sign, SKClipOperation.Intersect, true);
        p.Glow(signRect.MidX, signRect.MidY, signRect.Width * 0.45f, Palette.Fire.WithAlpha(80));
        p.Canvas.Restore();
        p.StrokePath(sign, 2.5f, BrassDark);
        p.RimLightLeft(marquee, Palette.SunCore.WithAlpha(150), 3f);

        // The body: painted steel, lit from the left, with brass trim and rivets, scuffed.
        p.GradientPath(body, new SKPoint(Body.Left, 0), new SKPoint(Body.Right, 0),
            [Palette.Mix(Paint, Palette.WarmHighlight, 0.22f), Paint, Palette.Mix(Paint, Palette.ShadowCool, 0.45f)], [0f, 0.4f, 1f]);
        p.Canvas.Save();
        p.Canvas.ClipPath(body, SKClipOperation.Intersect, true);
        p.VerticalGradient(Body, [SKColors.Transparent, PaintDark.WithAlpha(150)]);
        var rng = new ArtRandom(0x5107);
        p.Grime(Body, rng, 70, Palette.Soot.WithAlpha(60), 2f, 9f);
        p.Streaks(Body, rng, 24, Palette.RustDark.WithAlpha(70), 4f);
        p.Canvas.Restore();
        p.StrokePath(body, 4f, Palette.Soot.WithAlpha(235));
        using var trim = RoundRect(SKRect.Inflate(Body, -8, -8), 20f);
        p.StrokePath(trim, 4f, Brass);
        p.StrokePath(trim, 1.2f, Palette.SunCore.WithAlpha(120));
        p.RimLightLeft(body, Palette.WarmHighlight.WithAlpha(140), 4f);

        // The window panel: a dark recess holding the three windows, with the payline's two arrows.
        var panelRect = new SKRect(WindowRect(0).Left - 26, WindowRect(0).Top - 22, WindowRect(2).Right + 26, WindowRect(0).Bottom + 22);
        using var panel = RoundRect(panelRect, 16f);
        p.GradientPath(panel, new SKPoint(0, panelRect.Top), new SKPoint(0, panelRect.Bottom), [Palette.Soot, Palette.Mix(Palette.Soot, Palette.AshDark, 0.5f)]);
        p.StrokePath(panel, 3f, BrassDark);
        for (int i = 0; i < 3; i++)
        {
            using var bezel = RoundRect(SKRect.Inflate(WindowRect(i), 9, 9), 14f);
            p.GradientPath(bezel, new SKPoint(0, WindowRect(i).Top - 9), new SKPoint(0, WindowRect(i).Bottom + 9),
                [Palette.AshLight, Palette.Ash, Palette.AshDark, Palette.Ash]);
            p.StrokePath(bezel, 1.5f, Palette.Soot);
        }
        float lineY = WindowCentreY;
        Arrow(p, panelRect.Left + 4, lineY, 1f);
        Arrow(p, panelRect.Right - 4, lineY, -1f);

        // The sockets of the bulbs (the lit sets are pictures of their own).
        foreach (var b in BulbPlaces())
        {
            p.Circle(b.X, b.Y, 8.5f, Palette.Soot.WithAlpha(220));
            p.Circle(b.X, b.Y, 6.5f, BulbOff);
            p.Circle(b.X - 2f, b.Y - 2f, 2f, Palette.WarmHighlight.WithAlpha(90));
        }

        // Below the windows: a coin plate and a grille.
        var plate = new SKRect(CabinetWidth / 2f - 120, panelRect.Bottom + 16, CabinetWidth / 2f + 120, Body.Bottom - 18);
        using var platePath = RoundRect(plate, 10f);
        p.LitPath(platePath, Palette.Mix(Brass, Palette.Soot, 0.35f), 0.3f, 0.4f);
        p.StrokePath(platePath, 2f, Palette.Soot.WithAlpha(220));
        p.RoundRect(new SKRect(plate.MidX - 26, plate.MidY - 5, plate.MidX + 26, plate.MidY + 5), 4f, Palette.Soot);
        for (int i = 0; i < 6; i++)
        {
            float x = plate.Left - 60 - i * 14;
            p.Line(x, plate.Top + 4, x, plate.Bottom - 4, 4f, Palette.Soot.WithAlpha(170));
            p.Line(plate.Right + 60 + i * 14, plate.Top + 4, plate.Right + 60 + i * 14, plate.Bottom - 4, 4f, Palette.Soot.WithAlpha(170));
        }
        Rivets(p);

        // Last, the windows: cut through, then the glass's curve shaded in over the drums.
        using var cut = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
        for (int i = 0; i < 3; i++)
        {
            var w = WindowRect(i);
            using var window = RoundRect(w, 10f);
            p.Canvas.DrawPath(window, cut);
            p.Canvas.Save();
            p.Canvas.ClipPath(window, SKClipOperation.Intersect, true);
            p.VerticalGradient(w, [Palette.Soot.WithAlpha(235), Palette.Soot.WithAlpha(90), Palette.Soot.WithAlpha(0), Palette.Soot.WithAlpha(0),
                Palette.Soot.WithAlpha(90), Palette.Soot.WithAlpha(235)], [0f, 0.14f, 0.3f, 0.7f, 0.86f, 1f]);
            // A soft streak of light across the glass from the upper left.
            using var shine = Painter.PolygonPath([new SKPoint(w.Left, w.Top + 40), new SKPoint(w.Left + 50, w.Top), new SKPoint(w.Left + 80, w.Top),
                new SKPoint(w.Left, w.Top + 110)]);
            p.Path(shine, SKColors.White.WithAlpha(26));
            p.Canvas.Restore();
            p.StrokePath(window, 2f, Palette.Soot);
        }
    }

    private static void Arrow(Painter p, float x, float y, float dir)
    {
        using var path = Painter.PolygonPath([new SKPoint(x, y - 11), new SKPoint(x + 16 * dir, y), new SKPoint(x, y + 11)]);
        p.Glow(x + 6 * dir, y, 18f, Palette.Fire.WithAlpha(90));
        p.Path(path, Palette.FireCore);
        p.StrokePath(path, 1.5f, Palette.Soot);
    }

    private static void Rivets(Painter p)
    {
        for (int i = 0; i < 14; i++)
        {
            float x = Body.Left + 44 + i * (Body.Width - 88) / 13f;
            foreach (float y in new[] { Body.Top + 14f, Body.Bottom - 14f })
            {
                p.Circle(x, y, 3.2f, Palette.Mix(Brass, Palette.Soot, 0.4f));
                p.Circle(x - 0.8f, y - 0.8f, 1.2f, Palette.SunCore.WithAlpha(140));
            }
        }
    }

    // ---- the drum's paper, behind the symbols of one window ----

    private static void DrawDrum(Painter p)
    {
        // Lit across the middle, falling into shade toward the top and bottom as the drum curves away.
        p.VerticalGradient(p.Bounds, [Palette.Mix(Ivory, Palette.Soot, 0.75f), Palette.Mix(Ivory, Palette.Soot, 0.3f), Ivory,
            Palette.Mix(Ivory, Palette.Soot, 0.3f), Palette.Mix(Ivory, Palette.Soot, 0.75f)], [0f, 0.25f, 0.5f, 0.75f, 1f]);
        p.HorizontalGradient(p.Bounds, [Palette.WarmHighlight.WithAlpha(40), SKColors.Transparent, Palette.ShadowCool.WithAlpha(60)]);
        // The paper's edges where it meets the drum's rims.
        p.Rect(new SKRect(0, 0, 6, p.Height), Palette.Mix(Brass, Palette.Soot, 0.5f));
        p.Rect(new SKRect(p.Width - 6, 0, p.Width, p.Height), Palette.Mix(Brass, Palette.Soot, 0.6f));
        p.Grain(p.Bounds, 0xD2A4, 10);
    }

    // ---- the lit bulbs: every other one, so two pictures in turn make them chase ----

    private static void DrawLights(Painter p, int set)
    {
        var places = BulbPlaces();
        for (int i = set; i < places.Count; i += 2)
        {
            var b = places[i];
            p.Glow(b.X, b.Y, 22f, Palette.LampGlow.WithAlpha(120));
            p.Circle(b.X, b.Y, 6.5f, Palette.Mix(Palette.LampGlow, Palette.SunCore, 0.5f));
            p.Circle(b.X - 1.5f, b.Y - 1.5f, 2.5f, SKColors.White.WithAlpha(220));
        }
    }

    // ---- the payline's glow, across the three windows ----

    private static void DrawPayline(Painter p)
    {
        float y = p.Height / 2f;
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, p.Height),
            [Palette.Fire.WithAlpha(0), Palette.Fire.WithAlpha(90), Palette.FireCore.WithAlpha(200), Palette.Fire.WithAlpha(90), Palette.Fire.WithAlpha(0)],
            [0f, 0.3f, 0.5f, 0.7f, 1f], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        p.Canvas.DrawRoundRect(new SKRect(0, 0, p.Width, p.Height), p.Height / 2f, p.Height / 2f, paint);
        p.Line(10, y, p.Width - 10, y, 2f, Palette.SunCore.WithAlpha(230));
    }

    // ---- the ribbon under the award ----

    private static void DrawRibbon(Painter p)
    {
        float w = p.Width, h = p.Height;
        // Two folded tails behind a long band.
        var tail = Palette.Mix(Palette.Rust, Palette.Soot, 0.35f);
        p.Polygon([new SKPoint(0, 30), new SKPoint(90, 30), new SKPoint(90, h - 8), new SKPoint(0, h - 8), new SKPoint(30, (30 + h - 8) / 2f)], tail);
        p.Polygon([new SKPoint(w, 30), new SKPoint(w - 90, 30), new SKPoint(w - 90, h - 8), new SKPoint(w, h - 8), new SKPoint(w - 30, (30 + h - 8) / 2f)], tail);
        var band = new SKRect(56, 8, w - 56, h - 24);
        using var bandPath = RoundRect(band, 10f);
        p.SoftShadow(bandPath, 5f, Palette.Soot.WithAlpha(180), 2f, 4f);
        p.GradientPath(bandPath, new SKPoint(0, band.Top), new SKPoint(0, band.Bottom),
            [Palette.Mix(Palette.Rust, Palette.LampGlow, 0.45f), Palette.Rust, Palette.RustDark]);
        p.StrokePath(bandPath, 2.5f, Palette.Soot.WithAlpha(230));
        using var inner = RoundRect(SKRect.Inflate(band, -5, -5), 7f);
        p.StrokePath(inner, 1.5f, Palette.SunCore.WithAlpha(150));
        p.RimLightLeft(bandPath, Palette.SunCore.WithAlpha(150), 3f);
    }

    private static SKPath RoundRect(SKRect r, float radius)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(new SKRoundRect(r, radius, radius), SKPathDirection.Clockwise);
        return b.Detach();
    }
}
