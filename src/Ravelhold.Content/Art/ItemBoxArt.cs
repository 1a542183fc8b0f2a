using System.Numerics;
using Ravelhold.Platform.Rendering;
using SkiaSharp;

namespace Ravelhold.Content.Art;

/// <summary>
/// The item box and the board that shows what it gave. The box is an air-dropped supply crate under a striped
/// cargo chute: planks of the same wood its debris flies off in, a framed face with iron corners, and on a dark
/// painted plate the stencil of the gun whose magazines it holds (the icon bar's silhouettes). The board's tag is a
/// slim smoky plaque that carries the "+3 MAGAZINES" line beside the gun's icon.
/// </summary>
public static class ItemBoxArt
{
    public const float PixelsPerUnit = 128f;

    /// <summary>The crate's half size in world units: about 1.1 × 0.9, big enough to read and to hit.</summary>
    public const float CrateHalfWidth = 0.56f, CrateHalfHeight = 0.45f;

    /// <summary>The chute's canopy centre above the crate's top, and its half span: the crate swings from there.</summary>
    public const float ChuteCanopyRise = 0.8f, ChuteHalfSpan = 0.88f;

    /// <summary>The award tag in reference pixels; drawn at twice that, so it stays crisp on a large screen.</summary>
    public const int TagWidth = 300, TagHeight = 76;
    private const int TagScale = 2;

    /// <summary>The crate about its centre.</summary>
    public static PartPicture CratePicture => new("item_crate", -CrateHalfWidth - 0.04f, CrateHalfWidth + 0.04f,
        -CrateHalfHeight - 0.04f, CrateHalfHeight + 0.04f, PixelsPerUnit);

    /// <summary>The chute with its cords and straps, about the middle of the crate's top edge.</summary>
    public static PartPicture ChutePicture => new("item_chute", -ChuteHalfSpan - 0.05f, ChuteHalfSpan + 0.05f,
        -0.02f, ChuteCanopyRise + 0.5f, PixelsPerUnit);

    /// <summary>A gun's stencil, about the centre of the crate's painted plate.</summary>
    /// <summary>The most room a gun's stencil takes on the plate, in world units.</summary>
    private const float StencilWidth = 0.74f, StencilHeight = 0.33f;

    public static PartPicture StencilPicture(int slot) => new("item_stencil_" + (char)('a' + slot), -0.4f, 0.4f, -0.2f, 0.2f, PixelsPerUnit * 1.5f);

    public const string TagName = "item_award_tag";

    public static ArtRequest[] Requests()
    {
        var list = new List<ArtRequest>(8)
        {
            CratePicture.Request(DrawCrate),
            ChutePicture.Request(DrawChute),
            new(TagName, TagWidth * TagScale, TagHeight * TagScale, DrawTag),
        };
        for (int slot = 0; slot < 5; slot++)
        {
            int s = slot;
            list.Add(StencilPicture(s).Request(p => DrawStencil(p, s)));
        }
        return [.. list];
    }

    public static Sprite Crate(ArtLibrary art) => CratePicture.Sprite(art, DrawCrate);

    public static Sprite Chute(ArtLibrary art) => ChutePicture.Sprite(art, DrawChute);

    /// <summary>The stencil of gun slot 0 to 4, as the icon bar draws that gun.</summary>
    public static Sprite Stencil(ArtLibrary art, int slot) => StencilPicture(slot).Sprite(art, p => DrawStencil(p, slot));

    public static Sprite Tag(ArtLibrary art) =>
        art.Sprite(TagName, TagWidth * TagScale, TagHeight * TagScale, new Vector2(0.5f, 0.5f), 100f * TagScale, DrawTag);

    // ---- colours ----

    private static readonly SKColor Plank = EffectArt.PlankBase;
    private static readonly SKColor Frame = EffectArt.WoodBase;
    private static readonly SKColor Grain = EffectArt.WoodDark;
    /// <summary>The stencil plate: army paint gone almost black with soot.</summary>
    private static readonly SKColor PlatePaint = Palette.Mix(new SKColor(0x3a, 0x44, 0x2a), Palette.Soot, 0.35f);
    /// <summary>Stencil paint: a warm bone yellow that reads against the dark plate from across the street.</summary>
    private static readonly SKColor StencilPaint = Palette.Mix(Palette.Moon, Palette.LampGlow, 0.4f);
    private static readonly SKColor ChuteEmber = Palette.Mix(Palette.Fire, Palette.RustDark, 0.25f);
    private static readonly SKColor ChuteBone = Palette.Mix(Palette.Moon, Palette.Concrete, 0.25f);
    private static readonly SKColor Cord = Palette.Mix(Palette.Concrete, Palette.Soot, 0.3f);

    // ---- the crate ----

    private static void DrawCrate(PartPainter p)
    {
        float w = CrateHalfWidth, h = CrateHalfHeight, rail = 0.085f;
        var rng = new ArtRandom(0xC7A7E);
        using var body = PartPainter.Box(-w, -h, w, h, 0.02f);
        p.Lit(body, Plank, 0.3f, 0.45f, outline: false);
        p.Inside(body, () =>
        {
            // Three planks across, each its own shade, with grain and the dark gaps between them.
            float inner = h - rail;
            for (int k = 0; k < 3; k++)
            {
                float bottom = -inner + k * (2f * inner / 3f), top = bottom + 2f * inner / 3f;
                using var plank = PartPainter.Box(-w, bottom, w, top);
                p.Fill(plank, Palette.Mix(Plank, k == 1 ? Palette.WarmHighlight : Palette.RustDark, k == 1 ? 0.08f : 0.1f * k).WithAlpha(90));
                for (int g = 0; g < 4; g++)
                {
                    float y = bottom + (top - bottom) * (g + 0.5f) / 4f + rng.Range(-0.01f, 0.01f);
                    p.Line(-w, y, w, y + rng.Range(-0.02f, 0.02f), 0.006f, Grain.WithAlpha(80));
                }
                if (k > 0) p.Line(-w, bottom, w, bottom, 0.014f, Grain.WithAlpha(220));
            }
        });

        // The frame round the face: rails and stiles of darker wood, nailed at the corners.
        void Board(float l, float b, float r, float t)
        {
            using var board = PartPainter.Box(l, b, r, t, 0.008f);
            p.Lit(board, Frame, 0.28f, 0.5f, rim: 0.012f);
            p.Inside(board, () => p.Line(l, (b + t) / 2f, r, (b + t) / 2f + 0.004f, 0.005f, Grain.WithAlpha(90)));
        }
        Board(-w, h - rail, w, h);
        Board(-w, -h, w, -h + rail);
        Board(-w, -h + rail, -w + rail, h - rail);
        Board(w - rail, -h + rail, w, h - rail);

        // The painted plate the stencil goes on, chipped at its edges.
        using var plate = PartPainter.Box(-0.42f, -0.22f, 0.42f, 0.22f, 0.015f);
        p.Fill(plate, PlatePaint);
        p.Inside(plate, () =>
        {
            for (int i = 0; i < 7; i++)
            {
                float x = rng.Range(-0.42f, 0.42f), y = rng.Chance(0.5f) ? 0.22f : -0.22f;
                using var chip = PartPainter.Oval(x, y, rng.Range(0.015f, 0.04f), rng.Range(0.01f, 0.025f));
                p.Fill(chip, Plank.WithAlpha(200));
            }
            // Its own little shading: lit left, dark right, like the crate.
            p.Gradient(plate, -0.42f, 0f, 0.42f, 0f, [Palette.WarmHighlight.WithAlpha(40), SKColors.Transparent, Palette.ShadowCool.WithAlpha(70)]);
        });
        p.Stroke(plate, 0.008f, Palette.Soot.WithAlpha(200));

        // Iron corners with their rivets.
        float arm = 0.17f, band = 0.05f;
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
            {
                float cx = sx * w, cy = sy * h;
                using var bracket = PartPainter.Poly(cx, cy, cx - sx * arm, cy, cx - sx * arm, cy - sy * band,
                    cx - sx * band, cy - sy * band, cx - sx * band, cy - sy * arm, cx, cy - sy * arm);
                p.Metal(bracket, Palette.AshDark, 0.5f);
                for (int r = 0; r < 2; r++)
                {
                    float rx = r == 0 ? cx - sx * arm * 0.62f : cx - sx * band * 0.5f;
                    float ry = r == 0 ? cy - sy * band * 0.5f : cy - sy * arm * 0.62f;
                    using var rivet = PartPainter.Circle(rx, ry, 0.012f);
                    p.Fill(rivet, Palette.AshLight);
                }
            }

        p.RimLight(body, Palette.WarmHighlight.WithAlpha(150), 0.02f);
        p.Stroke(body, PartPainter.Outline * 1.3f, PartPainter.Ink);
    }

    // ---- the chute ----

    private static void DrawChute(PartPainter p)
    {
        float rise = ChuteCanopyRise, span = ChuteHalfSpan;
        // The rim's scallops: five panels, hung lower at the sides as a canopy bellies in the air.
        float[] rimX = [-span, -span * 0.6f, -span * 0.2f, span * 0.2f, span * 0.6f, span];
        float RimY(float x) => rise - 0.1f + 0.12f * (x / span) * (x / span);
        var riser = new Vector2(0f, rise * 0.3f);

        // Cords from every scallop point to the riser, then two straps to the crate's top corners.
        for (int i = 0; i < rimX.Length; i++)
            p.Line(rimX[i], RimY(rimX[i]), riser.X, riser.Y, 0.012f, Cord);
        p.Line(riser.X, riser.Y, -CrateHalfWidth * 0.82f, 0f, 0.022f, Palette.Mix(Cord, Palette.Soot, 0.3f));
        p.Line(riser.X, riser.Y, CrateHalfWidth * 0.82f, 0f, 0.022f, Palette.Mix(Cord, Palette.Soot, 0.3f));
        using var knot = PartPainter.Circle(riser.X, riser.Y, 0.03f);
        p.Fill(knot, Palette.AshDark);

        // The canopy: a low dome over the scalloped rim.
        float top = rise + 0.45f;
        using var b = new SKPathBuilder();
        b.MoveTo(-span, RimY(-span));
        b.CubicTo(-span * 0.92f, top + 0.14f, span * 0.92f, top + 0.14f, span, RimY(span));
        for (int i = rimX.Length - 1; i > 0; i--)
        {
            float x0 = rimX[i], x1 = rimX[i - 1];
            b.QuadTo((x0 + x1) / 2f, RimY((x0 + x1) / 2f) + 0.07f, x1, RimY(x1));
        }
        b.Close();
        using var canopy = b.Detach();
        p.Lit(canopy, ChuteBone, 0.25f, 0.35f, outline: false);
        p.Inside(canopy, () =>
        {
            // Every other panel in ember cloth, seams running up to the crown.
            for (int i = 0; i < rimX.Length - 1; i++)
            {
                if (i % 2 == 0) continue;
                using var panel = PartPainter.Poly(rimX[i], RimY(rimX[i]) - 0.1f, rimX[i + 1], RimY(rimX[i + 1]) - 0.1f,
                    rimX[i + 1] * 0.45f, top + 0.1f, rimX[i] * 0.45f, top + 0.1f);
                p.Fill(panel, ChuteEmber.WithAlpha(235));
            }
            for (int i = 1; i < rimX.Length - 1; i++)
                p.Line(rimX[i], RimY(rimX[i]), rimX[i] * 0.45f, top + 0.1f, 0.01f, Palette.Soot.WithAlpha(110));
            // The light from the left, the shade to the right, and the hollow under the rim.
            p.Gradient(canopy, -span, 0f, span, 0f, [Palette.WarmHighlight.WithAlpha(70), SKColors.Transparent, Palette.ShadowCool.WithAlpha(110)], [0f, 0.4f, 1f]);
            p.Gradient(canopy, 0f, rise - 0.12f, 0f, top, [Palette.Soot.WithAlpha(90), SKColors.Transparent], [0f, 0.4f]);
        });
        p.RimLight(canopy, Palette.WarmHighlight.WithAlpha(170), 0.022f);
        p.Stroke(canopy, PartPainter.Outline * 1.2f, PartPainter.Ink);
    }

    // ---- the stencil ----

    private static void DrawStencil(PartPainter p, int slot)
    {
        // The icon's parts, as one silhouette fitted to the plate (the parts overlap; a stencil is cut as one).
        SKPath? gun = null;
        foreach (var points in WeaponIconArt.GunShapes(slot))
        {
            var xy = new float[points.Length];
            for (int i = 0; i < points.Length; i += 2)
            {
                xy[i] = points[i];
                xy[i + 1] = -points[i + 1];
            }
            var part = PartPainter.Poly(xy);
            if (gun == null)
            {
                gun = part;
                continue;
            }
            var merged = PartPainter.Union(gun, part);
            gun.Dispose();
            part.Dispose();
            gun = merged;
        }
        var raw = gun!.Bounds;
        float rawLo = MathF.Min(raw.Top, raw.Bottom), rawHi = MathF.Max(raw.Top, raw.Bottom);
        float fit = MathF.Min(StencilWidth / raw.Width, StencilHeight / (rawHi - rawLo));
        var place = SKMatrix.CreateScale(fit, fit).PostConcat(SKMatrix.CreateTranslation(-raw.MidX * fit, -(rawLo + rawHi) / 2f * fit));
        gun.Transform(place);
        using var shape = gun!;
        p.Fill(shape, StencilPaint.WithAlpha(238));

        // Sprayed paint: a stencil's bridges across the shape and worn flecks where the paint came away.
        var rng = new ArtRandom(0x57E4C11u + (ulong)slot);
        using var wear = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.DstOut, Color = SKColors.Black.WithAlpha(200) };
        var bounds = shape.Bounds;
        float lo = MathF.Min(bounds.Top, bounds.Bottom), hi = MathF.Max(bounds.Top, bounds.Bottom);
        for (int i = 0; i < 2; i++)
        {
            float x = bounds.Left + bounds.Width * (0.33f + 0.34f * i);
            p.Canvas.DrawRect(new SKRect(x - 0.006f, lo - 0.01f, x + 0.006f, hi + 0.01f), wear);
        }
        for (int i = 0; i < 14; i++)
            p.Canvas.DrawOval(rng.Range(bounds.Left, bounds.Right), rng.Range(lo, hi), rng.Range(0.004f, 0.012f), rng.Range(0.003f, 0.009f), wear);
    }

    // ---- the award tag ----

    private static void DrawTag(Painter p)
    {
        float s = TagScale;
        var outer = new SKRect(3 * s, 3 * s, p.Width - 3 * s, p.Height - 3 * s);
        using var b = new SKPathBuilder();
        b.AddRoundRect(new SKRoundRect(outer, 14 * s, 14 * s), SKPathDirection.Clockwise);
        using var shape = b.Detach();
        p.SoftShadow(shape, 4f * s, Palette.Soot.WithAlpha(160), 2f * s, 3f * s);
        p.GradientPath(shape, new SKPoint(0, outer.Top), new SKPoint(0, outer.Bottom), [Palette.AshDark.WithAlpha(240), Palette.Soot.WithAlpha(240)]);
        p.Glow(outer.Left + outer.Width * 0.18f, outer.MidY, outer.Height * 0.9f, Palette.LampGlow.WithAlpha(45));
        p.StrokePath(shape, 2.5f * s, Palette.LampGlow.WithAlpha(230));
        p.RimLightLeft(shape, Palette.SunCore.WithAlpha(130), 3f * s);
    }
}
