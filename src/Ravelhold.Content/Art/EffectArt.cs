using System.Numerics;
using Ravelhold.Platform.Rendering;
using SkiaSharp;

namespace Ravelhold.Content.Art;

/// <summary>
/// The pictures of the short effects: the loose pieces of the five debris kinds (axe, sword, fireball, mask,
/// item box) and the particle pictures of the sparks. Pieces are small and tumble fast, so they read by colour
/// and outline: a dark edge all round, lit from the left like everything else in the street.
/// </summary>
public static class EffectArt
{
    /// <summary>Pieces are drawn finer than the world is rendered, so a turning piece keeps clean edges.</summary>
    public const float PiecePixelsPerUnit = 160f;

    public const float ParticlePixelsPerUnit = 128f;

    /// <summary>What a piece is made of decides how it is painted.</summary>
    public enum Material { Steel, Wood, Iron, Ember, Ash, Mask, Plank }

    /// <summary>
    /// One piece: its size in world units, its outline as points in [0, 1]² of the picture (x right, y down) and
    /// its material. The collider is the outline's box, a little smaller than the picture.
    /// </summary>
    public sealed record Piece(string Name, float Width, float Height, Material Material, Vector2[] Outline)
    {
        public int PixelWidth => (int)MathF.Ceiling(Width * PiecePixelsPerUnit) + 4;
        public int PixelHeight => (int)MathF.Ceiling(Height * PiecePixelsPerUnit) + 4;
    }

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>The five pieces of each debris kind, A to E, in child order.</summary>
    public static readonly Piece[][] Pieces =
    [
        // A: a thrown axe — two chips of the steel head, three splinters of the haft.
        [
            new("fx_axe_head", 0.47f, 0.36f, Material.Steel, [V(0f, 0.15f), V(0.55f, 0f), V(1f, 0.35f), V(0.92f, 1f), V(0.3f, 0.72f)]),
            new("fx_axe_chip", 0.26f, 0.21f, Material.Steel, [V(0f, 0.2f), V(1f, 0f), V(0.7f, 1f)]),
            new("fx_axe_haft", 0.57f, 0.12f, Material.Wood, [V(0f, 0.3f), V(0.85f, 0f), V(1f, 0.55f), V(0.9f, 1f), V(0.05f, 0.9f)]),
            new("fx_axe_splinter", 0.39f, 0.09f, Material.Wood, [V(0f, 0.5f), V(0.3f, 0f), V(1f, 0.35f), V(0.4f, 1f)]),
            new("fx_axe_sliver", 0.23f, 0.09f, Material.Wood, [V(0f, 0.2f), V(1f, 0.5f), V(0.1f, 1f)]),
        ],
        // B: a thrown sword — blade sections, the tip and a piece of the crossguard.
        [
            new("fx_sword_blade", 0.6f, 0.12f, Material.Steel, [V(0f, 0f), V(0.92f, 0.05f), V(1f, 0.6f), V(0.8f, 1f), V(0.03f, 1f)]),
            new("fx_sword_tip", 0.39f, 0.12f, Material.Steel, [V(0f, 0f), V(0.55f, 0.1f), V(1f, 0.5f), V(0.55f, 0.9f), V(0f, 1f)]),
            new("fx_sword_shard", 0.26f, 0.16f, Material.Steel, [V(0f, 0.3f), V(0.6f, 0f), V(1f, 0.7f), V(0.35f, 1f)]),
            new("fx_sword_guard", 0.39f, 0.14f, Material.Iron, [V(0f, 0.2f), V(1f, 0f), V(1f, 1f), V(0f, 0.8f)]),
            new("fx_sword_sliver", 0.2f, 0.13f, Material.Steel, [V(0f, 0f), V(1f, 0.45f), V(0.2f, 1f)]),
        ],
        // C: a fireball put out — glowing embers and grey flakes of ash.
        [
            new("fx_ember_big", 0.26f, 0.22f, Material.Ember, [V(0.1f, 0.3f), V(0.45f, 0f), V(0.95f, 0.2f), V(1f, 0.75f), V(0.55f, 1f), V(0f, 0.8f)]),
            new("fx_ember_small", 0.17f, 0.16f, Material.Ember, [V(0f, 0.4f), V(0.5f, 0f), V(1f, 0.45f), V(0.6f, 1f), V(0.1f, 0.9f)]),
            new("fx_ash_flake", 0.29f, 0.13f, Material.Ash, [V(0f, 0.5f), V(0.35f, 0f), V(1f, 0.3f), V(0.75f, 1f), V(0.2f, 0.9f)]),
            new("fx_ember_chip", 0.14f, 0.13f, Material.Ember, [V(0f, 0f), V(1f, 0.3f), V(0.5f, 1f)]),
            new("fx_ash_crumb", 0.2f, 0.14f, Material.Ash, [V(0f, 0.2f), V(0.7f, 0f), V(1f, 0.8f), V(0.3f, 1f)]),
        ],
        // D: a mask — curved plates of painted bone, one with the edge of an eye hole.
        [
            new("fx_mask_brow", 0.44f, 0.29f, Material.Mask, [V(0f, 0.55f), V(0.2f, 0.1f), V(0.6f, 0f), V(1f, 0.2f), V(0.85f, 0.8f), V(0.35f, 1f)]),
            new("fx_mask_cheek", 0.34f, 0.29f, Material.Mask, [V(0f, 0f), V(0.8f, 0.15f), V(1f, 0.9f), V(0.3f, 1f)]),
            new("fx_mask_jaw", 0.39f, 0.18f, Material.Mask, [V(0f, 0.2f), V(0.5f, 0f), V(1f, 0.35f), V(0.8f, 1f), V(0.15f, 0.85f)]),
            new("fx_mask_chip", 0.21f, 0.17f, Material.Mask, [V(0f, 0.4f), V(0.6f, 0f), V(1f, 0.6f), V(0.4f, 1f)]),
            new("fx_mask_sliver", 0.26f, 0.12f, Material.Mask, [V(0f, 0f), V(1f, 0.35f), V(0.75f, 1f), V(0.1f, 0.7f)]),
        ],
        // E: the item box — planks of the crate with their nails and a broken corner.
        [
            new("fx_box_plank_long", 0.65f, 0.14f, Material.Plank, [V(0f, 0f), V(1f, 0f), V(0.94f, 0.5f), V(1f, 1f), V(0f, 1f)]),
            new("fx_box_plank", 0.49f, 0.14f, Material.Plank, [V(0f, 0.05f), V(0.85f, 0f), V(1f, 0.4f), V(0.9f, 1f), V(0f, 1f)]),
            new("fx_box_plank_short", 0.36f, 0.16f, Material.Plank, [V(0.05f, 0f), V(1f, 0f), V(1f, 1f), V(0.15f, 0.9f), V(0f, 0.45f)]),
            new("fx_box_corner", 0.23f, 0.23f, Material.Plank, [V(0f, 0f), V(1f, 0f), V(1f, 0.35f), V(0.35f, 0.35f), V(0.35f, 1f), V(0f, 1f)]),
            new("fx_box_splinter", 0.31f, 0.09f, Material.Wood, [V(0f, 0.4f), V(0.4f, 0f), V(1f, 0.5f), V(0.35f, 1f)]),
        ],
    ];

    // ---- particles ----

    public const string SparkParticleName = "fx_spark";
    public const string ChipParticleName = "fx_chip";
    public const string DustParticleName = "fx_dust";
    private const int SparkParticleSize = 32, ChipParticleWidth = 24, ChipParticleHeight = 14, DustParticleSize = 48;

    public static ArtRequest[] Requests()
    {
        var list = new List<ArtRequest>(32);
        foreach (var kind in Pieces)
            foreach (var piece in kind)
            {
                var p = piece;
                list.Add(new ArtRequest(p.Name, p.PixelWidth, p.PixelHeight, painter => DrawPiece(painter, p)));
            }
        list.Add(new ArtRequest(SparkParticleName, SparkParticleSize, SparkParticleSize, DrawSparkParticle));
        list.Add(new ArtRequest(ChipParticleName, ChipParticleWidth, ChipParticleHeight, DrawChipParticle));
        list.Add(new ArtRequest(DustParticleName, DustParticleSize, DustParticleSize, DrawDustParticle));
        return [.. list];
    }

    public static Sprite PieceSprite(ArtLibrary art, Piece piece) =>
        art.Sprite(piece.Name, piece.PixelWidth, piece.PixelHeight, new Vector2(0.5f, 0.5f), PiecePixelsPerUnit, p => DrawPiece(p, piece));

    public static Sprite SparkParticle(ArtLibrary art) =>
        art.Sprite(SparkParticleName, SparkParticleSize, SparkParticleSize, new Vector2(0.5f, 0.5f), ParticlePixelsPerUnit, DrawSparkParticle);

    public static Sprite ChipParticle(ArtLibrary art) =>
        art.Sprite(ChipParticleName, ChipParticleWidth, ChipParticleHeight, new Vector2(0.5f, 0.5f), ParticlePixelsPerUnit, DrawChipParticle);

    public static Sprite DustParticle(ArtLibrary art) =>
        art.Sprite(DustParticleName, DustParticleSize, DustParticleSize, new Vector2(0.5f, 0.5f), ParticlePixelsPerUnit, DrawDustParticle);

    // ---- drawing the pieces ----

    // The crate's own woods (ItemBoxArt), so its planks fly off as they were.
    internal static readonly SKColor WoodBase = new(0x8a, 0x5a, 0x34);
    internal static readonly SKColor WoodDark = new(0x4e, 0x2e, 0x1c);
    internal static readonly SKColor PlankBase = new(0xb2, 0x80, 0x4c);
    private static readonly SKColor SteelBase = Palette.Mix(Palette.AshLight, Palette.Moon, 0.35f);
    private static readonly SKColor BoneBase = Palette.Mix(Palette.Moon, Palette.Concrete, 0.18f);
    private static readonly SKColor MaskPaint = new(0x9e, 0x1e, 0x22);

    private static void DrawPiece(Painter p, Piece piece)
    {
        // 2 pixels of margin all round, so the outline and the anti-aliasing stay inside the picture.
        float w = p.Width - 4f, h = p.Height - 4f;
        var pts = new SKPoint[piece.Outline.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = new SKPoint(2f + piece.Outline[i].X * w, 2f + piece.Outline[i].Y * h);
        using var path = Painter.PolygonPath(pts);
        var rng = new ArtRandom(StableSeed(piece.Name));
        float outline = MathF.Max(1.2f, MathF.Min(w, h) * 0.09f);

        switch (piece.Material)
        {
            case Material.Steel:
                p.LitPath(path, SteelBase, 0.3f, 0.5f);
                Clipped(p, path, () =>
                {
                    // A honed edge along the first side catches the low sun.
                    p.Line(pts[0].X, pts[0].Y, pts[1].X, pts[1].Y, outline * 1.4f, Palette.SunCore.WithAlpha(220));
                    p.Grime(p.Bounds, rng, 4, Palette.AshDark.WithAlpha(110), 1f, 2.5f);
                });
                p.StrokePath(path, outline, Palette.Soot.WithAlpha(230));
                break;
            case Material.Iron:
                p.LitPath(path, Palette.AshDark, 0.25f, 0.4f);
                Clipped(p, path, () =>
                {
                    var band = Palette.Mix(Palette.LampGlow, Palette.Rust, 0.45f);
                    p.Rect(new SKRect(2f + w * 0.42f, 0, 2f + w * 0.58f, p.Height), band);
                    p.Line(2f + w * 0.44f, 2f, 2f + w * 0.44f, p.Height - 2f, 1.2f, Palette.WarmHighlight.WithAlpha(200));
                });
                p.StrokePath(path, outline, Palette.Soot.WithAlpha(240));
                break;
            case Material.Wood:
            case Material.Plank:
                var wood = piece.Material == Material.Plank ? PlankBase : WoodBase;
                p.LitPath(path, wood, 0.3f, 0.45f);
                Clipped(p, path, () =>
                {
                    // Grain along the long side.
                    int lines = Math.Max(2, (int)(h / 4f));
                    for (int i = 0; i < lines; i++)
                    {
                        float y = 2f + h * (i + 0.5f) / lines + rng.Range(-1f, 1f);
                        p.Line(0, y, p.Width, y + rng.Range(-2f, 2f), 1f, WoodDark.WithAlpha(120));
                    }
                    // The broken end is raw and lighter.
                    p.Rect(new SKRect(p.Width - w * 0.12f, 0, p.Width, p.Height), Palette.Mix(wood, Palette.WarmHighlight, 0.4f).WithAlpha(150));
                    if (piece.Material == Material.Plank)
                    {
                        p.Circle(2f + w * 0.12f, 2f + h * 0.5f, MathF.Max(1.5f, h * 0.12f), Palette.AshDark);
                        p.Circle(2f + w * 0.12f - 0.5f, 2f + h * 0.5f - 0.5f, MathF.Max(0.8f, h * 0.05f), Palette.AshLight);
                    }
                });
                p.StrokePath(path, outline, WoodDark.WithAlpha(235));
                break;
            case Material.Ember:
                var b = path.Bounds;
                p.Glow(b.MidX, b.MidY, MathF.Max(b.Width, b.Height) * 0.75f, Palette.Fire.WithAlpha(210));
                p.Path(path, Palette.Mix(Palette.RustDark, Palette.Fire, 0.35f));
                Clipped(p, path, () =>
                {
                    // A hot core showing through cracks in the charred crust.
                    p.Glow(b.MidX - b.Width * 0.08f, b.MidY, MathF.Min(b.Width, b.Height) * 0.7f, Palette.FireCore.WithAlpha(255), additive: false);
                    p.Line(b.Left, b.MidY + b.Height * 0.2f, b.Right, b.MidY - b.Height * 0.15f, 1.6f, Palette.SunCore);
                    // Patches of black char on the crust.
                    p.Grime(p.Bounds, rng, 3, Palette.Soot.WithAlpha(200), 1.5f, 3f);
                });
                p.StrokePath(path, outline * 0.8f, Palette.Soot.WithAlpha(200));
                break;
            case Material.Ash:
                p.LitPath(path, Palette.Ash, 0.15f, 0.3f);
                Clipped(p, path, () => p.Grime(p.Bounds, rng, 6, Palette.AshLight.WithAlpha(120), 1f, 2.2f));
                p.StrokePath(path, outline * 0.8f, Palette.AshDark.WithAlpha(220));
                break;
            case Material.Mask:
                p.LitPath(path, BoneBase, 0.25f, 0.5f);
                Clipped(p, path, () =>
                {
                    // A band of red war paint, a crack, and on the big plates the rim of an eye hole.
                    p.Line(0, 2f + h * 0.62f, p.Width, 2f + h * 0.38f, MathF.Max(2f, h * 0.22f), MaskPaint.WithAlpha(230));
                    p.Line(2f + w * 0.3f, 2f, 2f + w * 0.45f, 2f + h * 0.55f, 1f, Palette.Soot.WithAlpha(170));
                    p.Line(2f + w * 0.45f, 2f + h * 0.55f, 2f + w * 0.38f, p.Height, 1f, Palette.Soot.WithAlpha(170));
                    if (w > 30f) p.Circle(2f + w * 0.85f, 2f + h * 0.85f, h * 0.3f, Palette.Soot);
                });
                p.StrokePath(path, outline, Palette.Soot.WithAlpha(230));
                break;
        }
        p.RimLightLeft(path, Palette.WarmHighlight.WithAlpha(120), MathF.Max(1f, outline * 0.8f));
    }

    /// <summary>FNV-1a of the name: the same texturing on every start (string hashes change per process).</summary>
    private static ulong StableSeed(string name)
    {
        ulong h = 14695981039346656037UL;
        foreach (char ch in name) h = (h ^ ch) * 1099511628211UL;
        return h;
    }

    private static void Clipped(Painter p, SKPath path, Action draw)
    {
        p.Canvas.Save();
        p.Canvas.ClipPath(path, antialias: true);
        draw();
        p.Canvas.Restore();
    }

    // ---- drawing the particles (white-ish, so the systems' colours over life tint them) ----

    /// <summary>A glint: a soft halo, a four-point star and a hot core.</summary>
    private static void DrawSparkParticle(Painter p)
    {
        float c = p.Width / 2f;
        p.Glow(c, c, c, SKColors.White.WithAlpha(150), additive: false);
        p.Line(c, 2f, c, p.Height - 2f, 2f, SKColors.White.WithAlpha(230));
        p.Line(2f, c, p.Width - 2f, c, 2f, SKColors.White.WithAlpha(230));
        p.Circle(c, c, c * 0.3f, SKColors.White);
    }

    private static void DrawChipParticle(Painter p)
    {
        ReadOnlySpan<SKPoint> chip = [new(1, 4), new(p.Width * 0.7f, 1), new(p.Width - 1, p.Height * 0.55f), new(p.Width * 0.3f, p.Height - 1)];
        using var path = Painter.PolygonPath(chip);
        p.LitPath(path, PlankBase, 0.35f, 0.4f);
        p.StrokePath(path, 1.2f, WoodDark);
    }

    private static void DrawDustParticle(Painter p)
    {
        float c = p.Width / 2f;
        p.Glow(c, c, c, SKColors.White.WithAlpha(150), additive: false);
        p.Glow(c * 0.8f, c * 0.85f, c * 0.6f, SKColors.White.WithAlpha(90), additive: false);
    }
}
