using Ravelhold.Platform.Rendering;
using SkiaSharp;
using static Ravelhold.Content.Art.PartPainter;

namespace Ravelhold.Content.Art;

/// <summary>The parts of the ghoul's puppet that carry a picture, in the order the enemy lists its sprite-mesh instances.</summary>
public enum EnemyPart { Torso, Head, Hips, ThighBack, ShinBack, ThighFront, ShinFront, UpperBack, ForeBack, HandBack, UpperFront, ForeFront, HandFront }

/// <summary>
/// The three ghouls, drawn part by part to the limbs of <see cref="EnemyFigure"/>, facing left into the low
/// sun: A, a labourer in a torn rust flannel with a hand axe and a hockey mask; B, a dead soldier in leather and
/// mail with a sword and a steel visor helmet; C, a robed fire caster with glowing hands and a bone ritual mask.
/// Each part has a plain and a strong picture: the strong ones are bulkier, their skin darker and redder, with
/// riveted plates, spikes and bandages.
/// </summary>
public static class EnemyArt
{
    public const float PixelsPerUnit = 128f;
    public const int PartCount = 13;

    /// <summary>One kind's colours.</summary>
    private sealed record Look(SKColor Skin, SKColor Shirt, SKColor Pants, SKColor Boot, SKColor Trim);

    private static readonly Look[] Looks =
    [
        // A: rust flannel, faded denim, work boots; a sickly green skin.
        new(new SKColor(0x8c, 0x9a, 0x74), new SKColor(0x8e, 0x3a, 0x26), new SKColor(0x3e, 0x4a, 0x62), new SKColor(0x2e, 0x22, 0x1c), new SKColor(0x5a, 0x1e, 0x18)),
        // B: dark leather and mail, a grey-blue skin.
        new(new SKColor(0x84, 0x8c, 0x98), new SKColor(0x4c, 0x3c, 0x32), new SKColor(0x34, 0x30, 0x3a), new SKColor(0x24, 0x1e, 0x1e), Palette.Ash),
        // C: a deep violet robe with ember trim, an ash-pale skin.
        new(new SKColor(0xa6, 0x9c, 0x92), new SKColor(0x4a, 0x28, 0x54), new SKColor(0x3a, 0x22, 0x42), new SKColor(0x22, 0x18, 0x22), Palette.Fire),
        // The carrier: a hooded teal tunic and brown breeches, a grey-green skin, the sack's rope across its chest.
        new(new SKColor(0x96, 0x98, 0x7c), new SKColor(0x35, 0x52, 0x52), new SKColor(0x4c, 0x3c, 0x2c), new SKColor(0x2a, 0x20, 0x1a), new SKColor(0xb4, 0x96, 0x5e)),
    ];

    /// <summary>The carrier's look: the ghoul's figure and parts in its own colours, with a hood and a sack.</summary>
    public const int CarrierKind = 3;

    private static readonly SKColor Burlap = new(0xa8, 0x88, 0x58);

    /// <summary>The strong ghouls' skin: darker and redder, raw.</summary>
    private static readonly SKColor RawFlesh = new(0x8a, 0x30, 0x2a);
    private static readonly SKColor Bandage = new(0xc8, 0xbc, 0xa4);
    private static readonly SKColor Plate = new(0x5a, 0x58, 0x62);
    private static readonly SKColor EyeGlow = new(0xff, 0x8a, 0x3a);

    private static SKColor Skin(int kind, bool strong) =>
        strong ? Palette.Mix(Palette.Mix(Looks[kind].Skin, RawFlesh, 0.6f), Palette.Soot, 0.18f) : Looks[kind].Skin;

    private static bool Back(EnemyPart part) => part is EnemyPart.ThighBack or EnemyPart.ShinBack or EnemyPart.UpperBack or EnemyPart.ForeBack or EnemyPart.HandBack;

    /// <summary>The far side is turned from the light.</summary>
    private static SKColor Shade(SKColor c, bool back) => back ? Palette.Mix(c, Palette.ShadowCool, 0.32f) : c;

    // ---- pictures ----

    public static PartPicture Picture(int kind, EnemyPart part, bool strong)
    {
        string name = $"enemy_{(char)('a' + kind)}_{part.ToString().ToLowerInvariant()}{(strong ? "_strong" : "")}";
        float g = strong ? 0.06f : 0f;   // room for the plates and spikes
        return part switch
        {
            EnemyPart.Torso => new(name, -0.38f - g, 0.36f + g, -0.12f, 0.86f + g, PixelsPerUnit),
            EnemyPart.Head => new(name, -0.3f, 0.24f, -0.12f, 0.46f + g, PixelsPerUnit),
            EnemyPart.Hips => new(name, -0.3f - g, 0.3f + g, -0.28f, 0.14f, PixelsPerUnit),
            EnemyPart.ThighBack or EnemyPart.ThighFront => new(name, -0.17f - g, 0.17f + g, -EnemyFigure.ThighLength - 0.14f, 0.14f, PixelsPerUnit),
            EnemyPart.ShinBack or EnemyPart.ShinFront => new(name, -0.3f - g, 0.16f + g, -EnemyFigure.ShinLength - 0.12f, 0.12f, PixelsPerUnit),
            EnemyPart.UpperBack or EnemyPart.UpperFront => new(name, -0.16f - g, 0.16f + g, -EnemyFigure.UpperArmLength - 0.11f, 0.14f + g, PixelsPerUnit),
            EnemyPart.ForeBack or EnemyPart.ForeFront => new(name, -0.13f - g, 0.13f + g, -EnemyFigure.ForeArmLength - 0.1f, 0.1f, PixelsPerUnit),
            _ => new(name, -0.16f, 0.12f, -0.2f, 0.08f, PixelsPerUnit),
        };
    }

    public static PartPicture MaskPicture(int kind) => new($"enemy_{(char)('a' + kind)}_mask", -0.32f, 0.26f, -0.1f, 0.56f, PixelsPerUnit);
    public static PartPicture WeaponPicture(int kind) => kind switch
    {
        0 => new("enemy_a_axe", -0.26f, 0.14f, -0.12f, 0.62f, PixelsPerUnit),
        1 => new("enemy_b_sword", -0.14f, 0.14f, -0.18f, 1.02f, PixelsPerUnit),
        _ => new("enemy_c_flame", -0.24f, 0.24f, -0.14f, 0.4f, PixelsPerUnit),
    };
    public static PartPicture GlowPicture => new("enemy_c_handglow", -0.2f, 0.2f, -0.2f, 0.2f, PixelsPerUnit);

    /// <summary>The carrier's sack on its back, in the torso's space: its neck tied over the shoulder, its belly at the hips.</summary>
    public static PartPicture SackPicture => new("enemy_d_sack", 0.0f, 0.86f, -0.08f, 1.04f, PixelsPerUnit);

    /// <summary>The carrier's pictures: its parts in their plain look, and the sack.</summary>
    public static ArtRequest[] CarrierRequests()
    {
        var list = new List<ArtRequest>(PartCount + 1);
        for (int i = 0; i < PartCount; i++)
        {
            var part = (EnemyPart)i;
            list.Add(Picture(CarrierKind, part, false).Request(p => Draw(p, CarrierKind, part, false)));
        }
        list.Add(SackPicture.Request(DrawSack));
        return [.. list];
    }

    public static Sprite CarrierPart(ArtLibrary art, EnemyPart part) => Part(art, CarrierKind, part, false);

    public static Sprite Sack(ArtLibrary art) => SackPicture.Sprite(art, DrawSack);

    public static ArtRequest[] Requests()
    {
        var list = new List<ArtRequest>();
        for (int kind = 0; kind < 3; kind++)
        {
            foreach (bool strong in new[] { false, true })
                for (int i = 0; i < PartCount; i++)
                {
                    int k = kind;
                    var part = (EnemyPart)i;
                    bool s = strong;
                    list.Add(Picture(k, part, s).Request(p => Draw(p, k, part, s)));
                }
            int kk = kind;
            list.Add(MaskPicture(kind).Request(p => DrawMask(p, kk)));
            list.Add(WeaponPicture(kind).Request(p => DrawWeapon(p, kk)));
        }
        list.Add(GlowPicture.Request(DrawGlow));
        return [.. list];
    }

    public static Sprite Part(ArtLibrary art, int kind, EnemyPart part, bool strong) =>
        Picture(kind, part, strong).Sprite(art, p => Draw(p, kind, part, strong));
    public static Sprite Mask(ArtLibrary art, int kind) => MaskPicture(kind).Sprite(art, p => DrawMask(p, kind));
    public static Sprite Weapon(ArtLibrary art, int kind) => WeaponPicture(kind).Sprite(art, p => DrawWeapon(p, kind));
    public static Sprite Glow(ArtLibrary art) => GlowPicture.Sprite(art, DrawGlow);

    private static void Draw(PartPainter p, int kind, EnemyPart part, bool strong)
    {
        switch (part)
        {
            case EnemyPart.Torso: DrawTorso(p, kind, strong); break;
            case EnemyPart.Head: DrawHead(p, kind, strong); break;
            case EnemyPart.Hips: DrawHips(p, kind, strong); break;
            case EnemyPart.ThighBack or EnemyPart.ThighFront: DrawThigh(p, kind, strong, Back(part)); break;
            case EnemyPart.ShinBack or EnemyPart.ShinFront: DrawShin(p, kind, strong, Back(part)); break;
            case EnemyPart.UpperBack or EnemyPart.UpperFront: DrawUpperArm(p, kind, strong, Back(part)); break;
            case EnemyPart.ForeBack or EnemyPart.ForeFront: DrawForeArm(p, kind, strong, Back(part)); break;
            default: DrawHand(p, kind, strong, Back(part)); break;
        }
    }

    // ---- strong extras ----

    /// <summary>A riveted plate over a part.</summary>
    private static void PlateOn(PartPainter p, SKPath plate, float rivetX, float rivetY)
    {
        p.Metal(plate, Plate);
        using var rivet = Circle(rivetX, rivetY, 0.018f);
        p.Fill(rivet, Palette.AshLight);
        p.Stroke(rivet, 0.008f, Ink);
    }

    /// <summary>A cone of a spike from (x, y) pointing along (dx, dy).</summary>
    private static void Spike(PartPainter p, float x, float y, float dx, float dy, float width)
    {
        float len = MathF.Sqrt(dx * dx + dy * dy);
        float nx = -dy / len * width, ny = dx / len * width;
        using var spike = Poly(x + nx, y + ny, x + dx, y + dy, x - nx, y - ny);
        p.Metal(spike, Palette.Ash, 0.7f);
    }

    /// <summary>A wrap of bandage across a limb between two heights.</summary>
    private static void Bandages(PartPainter p, SKPath limb, float top, float bottom, int turns)
    {
        p.Inside(limb, () =>
        {
            for (int i = 0; i < turns; i++)
            {
                float y = top + (bottom - top) * (i + 0.5f) / turns;
                using var band = Poly(-0.3f, y + 0.02f, 0.3f, y + 0.06f, 0.3f, y + 0.015f, -0.3f, y - 0.025f);
                p.Fill(band, Bandage);
                p.Stroke(band, 0.008f, Palette.Mix(Bandage, Palette.BrickDark, 0.55f));
            }
        });
    }

    // ---- body ----

    private static void DrawTorso(PartPainter p, int kind, bool strong)
    {
        var look = Looks[kind];
        float g = strong ? 1.14f : 1f;
        // A hunched back (the hump on the right, +x), a sunken chest at the front (−x), a torn hem.
        using var body = Smooth(-0.19f * g, -0.1f, -0.22f * g, 0.26f, -0.2f * g, 0.56f, -0.1f * g, 0.72f, 0.04f, 0.77f * g,
            0.17f * g, 0.7f, 0.24f * g, 0.5f, 0.21f * g, 0.2f, 0.2f * g, -0.06f, 0.08f, -0.12f, -0.04f, -0.07f);
        if (kind == 2)
        {
            // The robe, with a hood bunched behind the neck and ember trim down the front.
            p.Lit(body, look.Shirt, 0.28f, 0.45f);
            p.Inside(body, () =>
            {
                p.Line(-0.2f * g, -0.1f, -0.15f * g, 0.7f, 0.035f, look.Trim);
                p.Line(-0.17f * g, -0.1f, -0.12f * g, 0.7f, 0.012f, Palette.FireCore);
                for (int i = 0; i < 3; i++) p.Line(-0.05f + i * 0.09f, -0.1f, 0.02f + i * 0.1f, 0.5f, 0.014f, Palette.Mix(look.Shirt, Palette.Soot, 0.45f));
            });
            using var hood = Smooth(0.0f, 0.62f, 0.08f, 0.86f, 0.3f, 0.8f, 0.3f, 0.56f, 0.16f, 0.58f);
            p.Lit(hood, Palette.Mix(look.Shirt, Palette.Soot, 0.2f), 0.25f, 0.4f);
        }
        else
        {
            p.Lit(body, look.Shirt, 0.3f, 0.42f);
            p.Inside(body, () =>
            {
                if (kind == CarrierKind)
                {
                    // Patches on the tunic, and the sack's rope from the front shoulder down across the back.
                    using var patch = Box(-0.16f, 0.12f, -0.04f, 0.26f, 0.01f);
                    p.Fill(patch, Palette.Mix(look.Shirt, Burlap, 0.45f));
                    p.Stroke(patch, 0.01f, Palette.Mix(look.Shirt, Palette.Soot, 0.5f));
                    for (int i = 0; i < 3; i++) p.Line(-0.15f + i * 0.05f, 0.1f, -0.14f + i * 0.05f, 0.28f, 0.008f, Palette.Soot.WithAlpha(120));
                    p.Line(-0.2f, 0.62f, 0.26f, 0.02f, 0.07f, Palette.Mix(look.Trim, Palette.Soot, 0.55f));
                    p.Line(-0.2f, 0.62f, 0.26f, 0.02f, 0.05f, look.Trim);
                    for (int i = 0; i < 7; i++)
                    {
                        float t = (i + 0.5f) / 7f, x = -0.2f + 0.46f * t, y = 0.62f - 0.6f * t;
                        p.Line(x - 0.02f, y - 0.02f, x + 0.02f, y + 0.02f, 0.01f, Palette.Mix(look.Trim, Palette.Soot, 0.45f));
                    }
                }
                else if (kind == 0)
                {
                    // Flannel checks (broad soft bands both ways), the collar, and a rip that shows the ribs.
                    var band = Palette.Soot.WithAlpha(60);
                    for (int i = 0; i < 4; i++) p.Line(-0.3f, 0.02f + i * 0.22f, 0.32f, 0.02f + i * 0.22f, 0.07f, band);
                    for (int i = 0; i < 4; i++) p.Line(-0.18f + i * 0.16f, -0.15f, -0.18f + i * 0.16f, 0.85f, 0.06f, band);
                    p.Line(-0.08f, 0.74f, 0.12f, 0.66f, 0.04f, Palette.Mix(look.Shirt, Palette.Soot, 0.35f));
                    using var rip = Smooth(-0.22f, 0.2f, -0.1f, 0.34f, -0.02f, 0.22f, -0.08f, 0.08f, -0.2f, 0.06f);
                    p.Fill(rip, Skin(kind, strong));
                    for (int i = 0; i < 3; i++) p.Line(-0.2f, 0.1f + i * 0.07f, -0.06f, 0.12f + i * 0.07f, 0.012f, Palette.Mix(Skin(kind, strong), Palette.Soot, 0.5f));
                }
                else
                {
                    // Mail under a leather jerkin with a belt across.
                    using var mail = Box(-0.3f, 0.45f, 0.35f, 0.9f);
                    p.Fill(mail, Palette.Mix(Palette.Ash, look.Shirt, 0.3f));
                    for (int r = 0; r < 8; r++)
                        for (int c = 0; c < 12; c++)
                        {
                            using var ring = Circle(-0.3f + c * 0.055f + (r % 2) * 0.027f, 0.47f + r * 0.05f, 0.018f);
                            p.Stroke(ring, 0.008f, Palette.Mix(Palette.AshDark, Palette.Soot, 0.3f));
                        }
                    p.Line(-0.26f, 0.55f, 0.28f, 0.08f, 0.05f, Palette.Mix(look.Shirt, Palette.Soot, 0.5f));
                }
            });
        }
        // Stains of old blood.
        p.Inside(body, () =>
        {
            using var stain = Oval(-0.06f, 0.3f, 0.09f, 0.06f);
            p.Fill(stain, Palette.BrickDark.WithAlpha(140));
        });
        if (strong)
        {
            // A breastplate, a plated back with spikes along the hump.
            using var chest = Smooth(-0.27f, 0.22f, -0.27f, 0.62f, -0.12f, 0.7f, 0.0f, 0.6f, -0.02f, 0.22f);
            PlateOn(p, chest, -0.16f, 0.55f);
            using var back = Smooth(0.14f, 0.3f, 0.18f, 0.72f, 0.34f, 0.6f, 0.36f, 0.3f);
            PlateOn(p, back, 0.27f, 0.5f);
            Spike(p, 0.3f, 0.7f, 0.1f, 0.14f, 0.035f);
            Spike(p, 0.35f, 0.52f, 0.15f, 0.06f, 0.035f);
            Spike(p, 0.34f, 0.34f, 0.14f, -0.02f, 0.03f);
        }
    }

    private static void DrawHips(PartPainter p, int kind, bool strong)
    {
        var look = Looks[kind];
        float g = strong ? 1.12f : 1f;
        using var hips = Smooth(-0.23f * g, -0.22f, -0.24f * g, 0.1f, 0.24f * g, 0.1f, 0.23f * g, -0.22f, 0f, -0.26f);
        p.Lit(hips, kind == 2 ? look.Shirt : look.Pants);
        using var belt = Box(-0.245f * g, 0.0f, 0.245f * g, 0.08f, 0.015f);
        p.Lit(belt, kind == 2 ? look.Trim : new SKColor(0x3a, 0x2a, 0x20), 0.3f, 0.3f, 0.012f);
        if (strong)
        {
            using var tasset = Smooth(-0.26f, -0.2f, -0.26f, 0.0f, -0.02f, 0.0f, -0.04f, -0.22f);
            PlateOn(p, tasset, -0.14f, -0.08f);
        }
    }

    private static void DrawThigh(PartPainter p, int kind, bool strong, bool back)
    {
        var look = Looks[kind];
        float len = EnemyFigure.ThighLength, g = strong ? 1.18f : 1f;
        using var thigh = Limb(0f, 0f, 0.12f * g, 0f, -len, 0.09f * g);
        p.Lit(thigh, Shade(kind == 2 ? look.Shirt : look.Pants, back));
        p.Inside(thigh, () =>
        {
            // Torn cloth showing the flesh at the knee.
            using var tear = Smooth(-0.1f, -len + 0.02f, 0.02f, -len + 0.12f, 0.1f, -len + 0.03f, 0.0f, -len - 0.06f);
            p.Fill(tear, Shade(Skin(kind, strong), back));
        });
        if (strong) Bandages(p, thigh, -0.1f, -0.3f, 2);
    }

    private static void DrawShin(PartPainter p, int kind, bool strong, bool back)
    {
        var look = Looks[kind];
        float len = EnemyFigure.ShinLength, g = strong ? 1.18f : 1f;
        using var shin = Limb(0f, 0f, 0.09f * g, 0f, -len + 0.04f, 0.07f * g);
        p.Lit(shin, Shade(kind == 2 ? Skin(kind, strong) : look.Pants, back));
        // A boot, the toe forward (to the left).
        using var boot = Smooth(0.08f, -len + 0.1f, 0.08f, -len - 0.09f, -0.26f, -len - 0.09f, -0.25f, -len - 0.02f, -0.1f, -len + 0.04f, -0.08f, -len + 0.12f);
        p.Lit(boot, Shade(look.Boot, back), 0.25f, 0.3f, 0.014f);
        if (kind == 2)
        {
            // Bare feet in wraps under the robe.
            using var wrap = Box(-0.08f, -len + 0.0f, 0.08f, -len + 0.1f, 0.02f);
            p.Fill(wrap, Shade(Bandage, back));
        }
        if (strong)
        {
            using var greave = Smooth(-0.1f, -0.02f, -0.1f, -len + 0.12f, 0.02f, -len + 0.08f, 0.05f, -0.04f);
            PlateOn(p, greave, -0.05f, -0.1f);
            Spike(p, -0.1f, -0.06f, -0.1f, 0.04f, 0.025f);
        }
    }

    private static void DrawUpperArm(PartPainter p, int kind, bool strong, bool back)
    {
        var look = Looks[kind];
        float len = EnemyFigure.UpperArmLength, g = strong ? 1.2f : 1f;
        using var arm = Limb(0f, 0f, 0.1f * g, 0f, -len, 0.075f * g);
        p.LitAcross(arm, Shade(kind == 1 ? look.Shirt : Skin(kind, strong), back));
        if (kind != 1)
        {
            // A ragged sleeve to the elbow's half way.
            using var sleeve = Smooth(-0.1f * g, 0.08f, 0.1f * g, 0.08f, 0.11f * g, -len * 0.45f, 0.03f, -len * 0.38f, -0.04f, -len * 0.5f, -0.1f * g, -len * 0.42f);
            p.Lit(sleeve, Shade(look.Shirt, back), 0.28f, 0.4f);
        }
        if (strong)
        {
            using var pauldron = Smooth(-0.15f, -0.12f, -0.14f, 0.1f, 0.0f, 0.16f, 0.15f, 0.1f, 0.15f, -0.12f, 0f, -0.08f);
            PlateOn(p, pauldron, 0f, 0.02f);
            Spike(p, -0.04f, 0.12f, -0.05f, 0.14f, 0.03f);
            Spike(p, 0.07f, 0.12f, 0.05f, 0.14f, 0.03f);
            Bandages(p, arm, -len * 0.55f, -len * 0.95f, 2);
        }
    }

    private static void DrawForeArm(PartPainter p, int kind, bool strong, bool back)
    {
        float len = EnemyFigure.ForeArmLength, g = strong ? 1.2f : 1f;
        using var arm = Limb(0f, 0f, 0.075f * g, 0f, -len, 0.06f * g);
        p.LitAcross(arm, Shade(Skin(kind, strong), back));
        p.Inside(arm, () =>
        {
            // Veins and a wound.
            p.Line(-0.02f, -0.05f, 0.01f, -len * 0.8f, 0.01f, Palette.Mix(Skin(kind, strong), Palette.ShadowCool, 0.5f));
            using var wound = Oval(0.02f, -len * 0.4f, 0.03f, 0.05f);
            p.Fill(wound, Palette.BrickDark);
        });
        if (strong)
        {
            using var bracer = Box(-0.085f, -len + 0.02f, 0.085f, -len * 0.45f, 0.02f);
            PlateOn(p, bracer, 0f, -len * 0.7f);
        }
        else if (kind == 1)
        {
            using var cuff = Box(-0.07f, -len + 0.02f, 0.07f, -len * 0.6f, 0.015f);
            p.Lit(cuff, Looks[1].Shirt, 0.25f, 0.3f, 0.012f);
        }
    }

    private static void DrawHand(PartPainter p, int kind, bool strong, bool back)
    {
        var skin = Shade(Skin(kind, strong), back);
        // A clawed hand hanging from the wrist: one mitt of palm and fingers curled forward, the knuckle creases
        // drawn in, pale claws at the tips.
        using var palm = Smooth(-0.06f, 0.02f, 0.06f, 0.02f, 0.075f, -0.09f, 0.02f, -0.15f, -0.07f, -0.13f, -0.085f, -0.05f);
        using var curl = Smooth(-0.085f, -0.04f, -0.15f, -0.08f, -0.165f, -0.15f, -0.11f, -0.19f, -0.03f, -0.16f, 0.0f, -0.1f);
        using var hand = Union(palm, curl);
        p.Lit(hand, skin, 0.3f, 0.35f, 0.014f);
        p.Inside(hand, () =>
        {
            var crease = Palette.Mix(skin, Palette.Soot, 0.45f);
            p.Line(-0.07f, -0.08f, -0.13f, -0.15f, 0.01f, crease);
            p.Line(-0.04f, -0.1f, -0.09f, -0.17f, 0.01f, crease);
        });
        for (int i = 0; i < 3; i++)
        {
            float x = -0.16f + i * 0.035f, y = -0.12f - i * 0.03f;
            using var claw = Poly(x, y, x - 0.035f, y - 0.03f, x + 0.01f, y - 0.025f);
            p.Fill(claw, Palette.Mix(Palette.Moon, Palette.Rust, 0.25f));
        }
        if (kind == 2)
        {
            // Ember cracks: the caster's hands smoulder.
            p.Inside(hand, () =>
            {
                p.Line(-0.04f, -0.02f, 0.03f, -0.1f, 0.012f, Palette.Fire);
                p.Line(0.02f, -0.01f, -0.02f, -0.12f, 0.008f, Palette.FireCore);
            });
        }
        if (strong)
        {
            using var knuckles = Box(-0.07f, -0.07f, 0.07f, -0.02f, 0.012f);
            p.Metal(knuckles, Plate);
        }
    }

    private static void DrawHead(PartPainter p, int kind, bool strong)
    {
        var skin = Skin(kind, strong);
        // The neck stub, then a sunken skull in profile facing left: heavy brow, hollow cheek, slack jaw.
        using var neck = Box(-0.07f, -0.1f, 0.08f, 0.08f, 0.04f);
        p.Lit(neck, Palette.Mix(skin, Palette.ShadowCool, 0.2f), 0.3f, 0.4f, 0f);
        using var head = Smooth(0.1f, 0.0f, -0.06f, -0.02f, -0.16f, 0.02f, -0.2f, 0.06f, -0.19f, 0.12f, -0.24f, 0.2f,
            -0.21f, 0.3f, -0.12f, 0.4f, 0.04f, 0.42f, 0.16f, 0.34f, 0.19f, 0.18f);
        p.Lit(head, skin, 0.3f, 0.4f);
        p.Inside(head, () =>
        {
            // Patchy hair, a scar, the cheek's hollow.
            using var hair = Smooth(-0.06f, 0.44f, 0.12f, 0.44f, 0.22f, 0.3f, 0.18f, 0.18f, 0.1f, 0.3f, -0.02f, 0.36f);
            p.Fill(hair, kind == 2 ? Palette.Mix(Palette.Ash, Palette.Soot, 0.4f) : new SKColor(0x2a, 0x22, 0x1e));
            using var hollow = Oval(-0.1f, 0.12f, 0.06f, 0.045f);
            p.Fill(hollow, Palette.Mix(skin, Palette.ShadowCool, 0.45f).WithAlpha(180));
            p.Line(0.02f, 0.34f, 0.08f, 0.2f, 0.01f, Palette.BrickDark);
        });
        // Ear, the slack mouth with teeth, the eye: a sunken socket with an ember glint.
        using var ear = Oval(0.06f, 0.2f, 0.03f, 0.045f);
        p.Fill(ear, Palette.Mix(skin, Palette.BrickLit, 0.25f));
        p.Stroke(ear, 0.008f, Ink);
        using var mouth = Smooth(-0.2f, 0.05f, -0.12f, 0.08f, -0.1f, 0.03f, -0.17f, 0.0f);
        p.Fill(mouth, new SKColor(0x2a, 0x0c, 0x10));
        for (int i = 0; i < 3; i++)
        {
            using var tooth = Box(-0.19f + i * 0.025f, 0.045f, -0.175f + i * 0.025f, 0.075f);
            p.Fill(tooth, Palette.Mix(Palette.Moon, Palette.Rust, 0.3f));
        }
        using var socket = Oval(-0.13f, 0.23f, 0.045f, 0.035f);
        p.Fill(socket, Palette.Mix(skin, Palette.Soot, 0.6f));
        using var eye = Circle(-0.14f, 0.23f, 0.016f);
        p.Fill(eye, EyeGlow);
        p.Glow(-0.14f, 0.23f, 0.05f, EyeGlow.WithAlpha(150));
        p.Line(-0.2f, 0.285f, -0.08f, 0.27f, 0.025f, Palette.Mix(skin, Palette.Soot, 0.45f));
        if (kind == CarrierKind)
        {
            // A ragged hood over the skull, open at the face, its edge frayed.
            var cloth = Looks[kind].Shirt;
            using var hood = Smooth(0.21f, 0.0f, 0.23f, 0.3f, 0.1f, 0.44f, -0.08f, 0.45f, -0.21f, 0.37f, -0.23f, 0.27f,
                -0.15f, 0.33f, -0.04f, 0.35f, 0.05f, 0.24f, 0.06f, 0.04f);
            p.Lit(hood, Palette.Mix(cloth, Palette.Soot, 0.1f), 0.3f, 0.45f);
            p.Inside(hood, () =>
            {
                p.Line(-0.05f, 0.36f, 0.16f, 0.05f, 0.012f, Palette.Mix(cloth, Palette.Soot, 0.5f));
                p.Line(0.02f, 0.42f, 0.2f, 0.2f, 0.01f, Palette.Mix(cloth, Palette.Soot, 0.45f));
            });
            for (int i = 0; i < 4; i++)
            {
                float y = 0.02f + i * 0.05f;
                using var fray = Poly(0.06f, y, 0.1f, y - 0.05f, 0.12f, y);
                p.Fill(fray, Palette.Mix(cloth, Palette.Soot, 0.2f));
            }
        }
        if (strong)
        {
            // Stitches across the scalp and a spiked iron band.
            for (int i = 0; i < 4; i++) p.Line(-0.04f + i * 0.05f, 0.34f, -0.02f + i * 0.05f, 0.4f, 0.01f, Ink);
            using var band = Smooth(-0.22f, 0.3f, -0.12f, 0.38f, 0.1f, 0.4f, 0.2f, 0.3f, 0.2f, 0.26f, 0.08f, 0.34f, -0.1f, 0.32f, -0.22f, 0.26f);
            p.Metal(band, Plate);
            Spike(p, -0.02f, 0.38f, -0.02f, 0.12f, 0.03f);
            Spike(p, 0.1f, 0.38f, 0.06f, 0.1f, 0.03f);
        }
    }

    // ---- the carrier's sack (on the torso bone) ----

    /// <summary>A bulging burlap sack: tied at its neck, patched and stitched, something long poking from its mouth.</summary>
    private static void DrawSack(PartPainter p)
    {
        // A pipe (or a bone) sticking out of the tied neck.
        using var pipe = Limb(0.3f, 0.8f, 0.035f, 0.14f, 1.0f, 0.03f);
        p.Metal(pipe, Palette.Rust);
        using var sack = Smooth(0.28f, 0.78f, 0.52f, 0.86f, 0.74f, 0.7f, 0.84f, 0.4f, 0.78f, 0.06f, 0.5f, -0.06f, 0.16f, -0.02f,
            0.06f, 0.16f, 0.08f, 0.46f, 0.16f, 0.66f);
        p.Lit(sack, Burlap, 0.3f, 0.5f);
        p.Inside(sack, () =>
        {
            // The weave, the bulges of what is inside, a patch sewn on.
            for (float y = -0.04f; y < 0.9f; y += 0.045f) p.Line(0f, y, 0.9f, y + 0.03f, 0.006f, Palette.Mix(Burlap, Palette.Soot, 0.35f).WithAlpha(110));
            for (float x = 0.06f; x < 0.86f; x += 0.05f) p.Line(x, -0.08f, x + 0.02f, 0.9f, 0.005f, Palette.Mix(Burlap, Palette.Soot, 0.3f).WithAlpha(80));
            using var bulge = Oval(0.5f, 0.3f, 0.2f, 0.16f);
            p.Fill(bulge, Palette.Mix(Burlap, Palette.WarmHighlight, 0.18f).WithAlpha(110));
            using var fold = Smooth(0.2f, 0.5f, 0.42f, 0.56f, 0.66f, 0.5f, 0.42f, 0.52f);
            p.Fill(fold, Palette.Mix(Burlap, Palette.Soot, 0.4f).WithAlpha(150));
            using var patch = Box(0.5f, 0.52f, 0.7f, 0.7f, 0.015f);
            p.Fill(patch, Palette.Mix(Burlap, Palette.BrickDark, 0.45f));
            p.Stroke(patch, 0.01f, Palette.Mix(Burlap, Palette.Soot, 0.6f));
            for (int i = 0; i < 5; i++) p.Line(0.52f + i * 0.04f, 0.5f, 0.54f + i * 0.04f, 0.54f, 0.008f, Palette.Mix(Burlap, Palette.Soot, 0.7f));
            using var stain = Oval(0.36f, 0.12f, 0.1f, 0.06f);
            p.Fill(stain, Palette.BrickDark.WithAlpha(120));
        });
        // The tie round its neck.
        using var tie = Smooth(0.22f, 0.72f, 0.4f, 0.82f, 0.44f, 0.76f, 0.26f, 0.66f);
        p.Lit(tie, Looks[CarrierKind].Trim, 0.25f, 0.4f, 0.01f);
    }

    // ---- the masks (on the head bone, in the head picture's units) ----

    private static void DrawMask(PartPainter p, int kind)
    {
        switch (kind)
        {
            case 0:
            {
                // A hockey mask over the face: off-white, rows of breathing holes, red chevrons.
                var white = new SKColor(0xe4, 0xdc, 0xc8);
                using var mask = Smooth(-0.09f, -0.04f, -0.2f, 0.02f, -0.25f, 0.14f, -0.25f, 0.3f, -0.18f, 0.41f, -0.04f, 0.43f, 0.02f, 0.3f, 0.01f, 0.08f);
                p.Lit(mask, white, 0.25f, 0.4f);
                using var eyeHole = Oval(-0.15f, 0.24f, 0.045f, 0.03f);
                p.Fill(eyeHole, Ink);
                using var glint = Circle(-0.15f, 0.24f, 0.014f);
                p.Fill(glint, EyeGlow);
                for (int r = 0; r < 3; r++)
                    for (int c = 0; c < 3; c++)
                    {
                        using var hole = Circle(-0.21f + c * 0.05f + (r % 2) * 0.02f, 0.05f + r * 0.045f, 0.011f);
                        p.Fill(hole, Ink);
                    }
                var red = new SKColor(0xc0, 0x24, 0x1c);
                p.Line(-0.22f, 0.36f, -0.17f, 0.32f, 0.02f, red);
                p.Line(-0.17f, 0.32f, -0.12f, 0.36f, 0.02f, red);
                p.Line(-0.06f, 0.36f, -0.02f, 0.3f, 0.02f, red);
                p.Line(-0.12f, 0.16f, -0.05f, 0.12f, 0.02f, red);
                // The strap round the back of the head.
                p.Line(0.0f, 0.3f, 0.2f, 0.28f, 0.03f, new SKColor(0x2a, 0x22, 0x1e));
                p.Line(0.0f, 0.12f, 0.18f, 0.14f, 0.03f, new SKColor(0x2a, 0x22, 0x1e));
                break;
            }
            case 1:
            {
                // A steel helmet with a visor down over the face, an eye slit and breathing slots.
                using var dome = Smooth(-0.27f, 0.2f, -0.24f, 0.44f, -0.06f, 0.53f, 0.14f, 0.48f, 0.23f, 0.3f, 0.22f, 0.12f, 0.06f, 0.12f, -0.08f, 0.16f);
                p.Metal(dome, new SKColor(0x6a, 0x6c, 0x76));
                using var visor = Smooth(-0.29f, 0.0f, -0.3f, 0.3f, -0.12f, 0.34f, 0.02f, 0.32f, 0.04f, 0.02f, -0.1f, -0.06f);
                p.Metal(visor, new SKColor(0x5c, 0x5e, 0x6a));
                using var slit = Box(-0.29f, 0.22f, -0.06f, 0.255f, 0.01f);
                p.Fill(slit, Ink);
                using var glint = Circle(-0.16f, 0.238f, 0.012f);
                p.Fill(glint, EyeGlow);
                for (int i = 0; i < 4; i++)
                {
                    using var slot = Box(-0.26f + i * 0.05f, 0.06f, -0.245f + i * 0.05f, 0.14f, 0.006f);
                    p.Fill(slot, Ink);
                }
                p.Line(-0.05f, 0.52f, 0.12f, 0.48f, 0.03f, Palette.AshLight);
                using var rivet = Circle(0.0f, 0.2f, 0.022f);
                p.Metal(rivet, Palette.AshLight);
                break;
            }
            default:
            {
                // A bone mask: a skull face with ram horns and carved runes, tied on with cord.
                var bone = new SKColor(0xd8, 0xcc, 0xac);
                using var horn = Smooth(0.0f, 0.38f, 0.1f, 0.54f, 0.24f, 0.52f, 0.26f, 0.36f, 0.16f, 0.3f, 0.18f, 0.42f, 0.08f, 0.42f);
                p.Lit(horn, Palette.Mix(bone, Palette.Rust, 0.35f), 0.25f, 0.4f);
                using var face = Smooth(-0.1f, -0.06f, -0.22f, 0.0f, -0.26f, 0.16f, -0.24f, 0.34f, -0.12f, 0.46f, 0.02f, 0.42f, 0.04f, 0.2f, 0.0f, 0.04f);
                p.Lit(face, bone, 0.25f, 0.4f);
                using var socket = Oval(-0.14f, 0.25f, 0.05f, 0.045f);
                p.Fill(socket, Ink);
                using var eye = Circle(-0.145f, 0.25f, 0.015f);
                p.Fill(eye, Palette.FireCore);
                p.Glow(-0.145f, 0.25f, 0.06f, Palette.Fire.WithAlpha(170));
                using var nose = Poly(-0.22f, 0.16f, -0.18f, 0.2f, -0.18f, 0.13f);
                p.Fill(nose, Ink);
                for (int i = 0; i < 4; i++) p.Line(-0.22f + i * 0.04f, 0.03f, -0.22f + i * 0.04f, 0.09f, 0.012f, Ink);
                p.Line(-0.08f, 0.38f, -0.02f, 0.3f, 0.014f, Palette.BrickRed);
                p.Line(-0.02f, 0.3f, -0.06f, 0.22f, 0.014f, Palette.BrickRed);
                p.Line(0.02f, 0.26f, 0.2f, 0.22f, 0.02f, new SKColor(0x3a, 0x24, 0x1a));
                break;
            }
        }
    }

    // ---- what the hand holds (pivot at the grip, pointing up) ----

    private static void DrawWeapon(PartPainter p, int kind)
    {
        switch (kind)
        {
            case 0:
            {
                // A hand axe: a worn haft and a steel head with its edge forward.
                using var haft = Box(-0.025f, -0.1f, 0.025f, 0.56f, 0.02f);
                p.LitAcross(haft, new SKColor(0x6e, 0x48, 0x2a));
                using var head = Smooth(0.04f, 0.4f, 0.04f, 0.58f, -0.1f, 0.6f, -0.23f, 0.66f, -0.24f, 0.36f, -0.1f, 0.42f);
                p.Metal(head, Palette.Ash);
                p.Line(-0.225f, 0.38f, -0.225f, 0.63f, 0.02f, Palette.Moon);
                using var blood = Oval(-0.18f, 0.44f, 0.03f, 0.05f);
                p.Fill(blood, Palette.BrickDark.WithAlpha(200));
                break;
            }
            case 1:
            {
                // A notched broadsword: wrapped grip, crossguard, a long blade.
                using var grip = Box(-0.025f, -0.14f, 0.025f, 0.1f, 0.015f);
                p.LitAcross(grip, new SKColor(0x3a, 0x2a, 0x22));
                using var pommel = Circle(0f, -0.15f, 0.035f);
                p.Metal(pommel, Palette.Rust);
                using var guard = Box(-0.12f, 0.09f, 0.12f, 0.14f, 0.015f);
                p.Metal(guard, Palette.Rust);
                using var blade = Poly(-0.045f, 0.14f, 0.045f, 0.14f, 0.04f, 0.88f, 0f, 1.0f, -0.04f, 0.88f);
                p.Metal(blade, new SKColor(0x8a, 0x8c, 0x96), 0.7f);
                p.Line(0f, 0.16f, 0f, 0.9f, 0.012f, Palette.Mix(Palette.Ash, Palette.Soot, 0.3f));
                using var notch = Poly(-0.045f, 0.5f, -0.02f, 0.53f, -0.045f, 0.56f);
                p.Fill(notch, Ink);
                break;
            }
            default:
            {
                // A ball of fire cupped in the hand.
                p.Glow(0f, 0.12f, 0.24f, Palette.Fire.WithAlpha(200));
                using var flame = Smooth(0f, -0.02f, 0.12f, 0.06f, 0.1f, 0.2f, 0.02f, 0.36f, -0.04f, 0.24f, -0.11f, 0.18f, -0.11f, 0.06f);
                p.Gradient(flame, 0f, 0f, 0f, 0.36f, [Palette.FireCore, Palette.Fire, new SKColor(0xc0, 0x28, 0x10, 200)], [0f, 0.5f, 1f]);
                using var core = Oval(0f, 0.09f, 0.05f, 0.06f);
                p.Fill(core, new SKColor(0xff, 0xf4, 0xd0));
                break;
            }
        }
    }

    private static void DrawGlow(PartPainter p)
    {
        p.Glow(0f, 0f, 0.2f, Palette.Fire.WithAlpha(190));
        p.Glow(0f, 0f, 0.08f, Palette.FireCore.WithAlpha(220));
    }
}
