using System.Numerics;
using Ravelhold.Platform.Rendering;
using SkiaSharp;

namespace Ravelhold.Game.Art;

/// <summary>
/// The gun buttons of the icon bar: each of the five guns on a small steel plaque, once lit and framed in ember
/// (the gun in hand) and once dimmed (owned, not in hand), and one locked plaque for a gun not owned yet. The guns
/// are side-view silhouettes pointing right: A a pistol, B an assault rifle, C a pump shotgun, D a heavy
/// revolver, E a bigger assault rifle with a scope and a long magazine.
/// </summary>
public static class WeaponIconArt
{
    /// <summary>Picture size in pixels: one pixel per reference pixel of the bar.</summary>
    public const int Width = 96, Height = 84;

    public static string SelectedName(int slot) => "icon_gun_" + (char)('a' + slot) + "_selected";
    public static string NotSelectedName(int slot) => "icon_gun_" + (char)('a' + slot) + "_idle";
    public const string NotOwnedName = "icon_gun_locked";

    public static ArtRequest[] Requests()
    {
        var list = new ArtRequest[11];
        for (int slot = 0; slot < 5; slot++)
        {
            int s = slot;
            list[slot * 2] = new ArtRequest(SelectedName(s), Width, Height, p => DrawIcon(p, s, selected: true));
            list[slot * 2 + 1] = new ArtRequest(NotSelectedName(s), Width, Height, p => DrawIcon(p, s, selected: false));
        }
        list[10] = new ArtRequest(NotOwnedName, Width, Height, DrawLocked);
        return list;
    }

    public static Sprite Selected(ArtLibrary art, int slot) => SpriteOf(art, SelectedName(slot), p => DrawIcon(p, slot, selected: true));
    public static Sprite NotSelected(ArtLibrary art, int slot) => SpriteOf(art, NotSelectedName(slot), p => DrawIcon(p, slot, selected: false));
    public static Sprite NotOwned(ArtLibrary art) => SpriteOf(art, NotOwnedName, DrawLocked);

    private static Sprite SpriteOf(ArtLibrary art, string name, Action<Painter> draw) =>
        art.Sprite(name, Width, Height, new Vector2(0.5f, 0.5f), 100f, draw);

    // ---- plaques ----

    private static SKRect PlaqueRect(Painter p) => new(3, 3, p.Width - 3, p.Height - 3);

    private static SKPath RoundRect(SKRect r, float radius)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(new SKRoundRect(r, radius, radius), SKPathDirection.Clockwise);
        return b.Detach();
    }

    private static void DrawIcon(Painter p, int slot, bool selected)
    {
        var outer = PlaqueRect(p);
        using var plaque = RoundRect(outer, 10f);
        p.SoftShadow(plaque, 3f, Palette.Soot.WithAlpha(170), 1.5f, 2.5f);
        if (selected)
        {
            p.GradientPath(plaque, new SKPoint(0, outer.Top), new SKPoint(0, outer.Bottom),
                [Palette.Mix(Palette.Rust, Palette.LampGlow, 0.35f), Palette.Mix(Palette.RustDark, Palette.Soot, 0.2f), Palette.Soot]);
            p.Glow(outer.MidX, outer.MidY - 4f, outer.Width * 0.55f, Palette.LampGlow.WithAlpha(70));
        }
        else
        {
            p.GradientPath(plaque, new SKPoint(0, outer.Top), new SKPoint(0, outer.Bottom),
                [Palette.AshDark.WithAlpha(230), Palette.Soot.WithAlpha(230)]);
        }

        DrawGun(p, slot, selected ? 1f : 0.5f);

        if (selected)
        {
            // The frame of the gun in hand: a bright ember rim with a soft outer glow.
            p.StrokePath(plaque, 3f, Palette.LampGlow);
            using var inner = RoundRect(SKRect.Inflate(outer, -4f, -4f), 7f);
            p.StrokePath(inner, 1.2f, Palette.SunCore.WithAlpha(150));
            p.RimLightLeft(plaque, Palette.SunCore.WithAlpha(170), 3f);
        }
        else
        {
            p.StrokePath(plaque, 2f, Palette.Ash.WithAlpha(200));
            p.RimLightLeft(plaque, Palette.WarmHighlight.WithAlpha(60), 2f);
        }
    }

    private static void DrawLocked(Painter p)
    {
        var outer = PlaqueRect(p);
        using var plaque = RoundRect(outer, 10f);
        p.SoftShadow(plaque, 3f, Palette.Soot.WithAlpha(150), 1.5f, 2.5f);
        p.Path(plaque, Palette.Soot.WithAlpha(215));
        p.StrokePath(plaque, 2f, Palette.AshDark);

        // A padlock: shackle, body and keyhole, in dull steel.
        float cx = p.Width / 2f, cy = p.Height / 2f + 4f;
        using var shackleBuilder = new SKPathBuilder();
        shackleBuilder.AddArc(new SKRect(cx - 11f, cy - 25f, cx + 11f, cy - 3f), 180f, 180f);
        using var shackle = shackleBuilder.Detach();
        p.StrokePath(shackle, 5f, Palette.Ash);
        p.Line(cx - 11f, cy - 14f, cx - 11f, cy - 4f, 5f, Palette.Ash);
        p.Line(cx + 11f, cy - 14f, cx + 11f, cy - 4f, 5f, Palette.Ash);
        var body = new SKRect(cx - 17f, cy - 6f, cx + 17f, cy + 20f);
        using var bodyPath = RoundRect(body, 4f);
        p.LitPath(bodyPath, Palette.AshLight, 0.15f, 0.55f);
        p.StrokePath(bodyPath, 1.5f, Palette.Soot);
        p.Circle(cx, cy + 4f, 3.5f, Palette.Soot);
        p.Line(cx, cy + 5f, cx, cy + 13f, 3f, Palette.Soot);
    }

    // ---- guns ----

    private static readonly SKColor GunMetal = new(0x3a, 0x38, 0x42);
    private static readonly SKColor GunSteel = new(0x6c, 0x6b, 0x78);
    private static readonly SKColor Furniture = new(0x24, 0x22, 0x2a);
    private static readonly SKColor Walnut = new(0x7a, 0x46, 0x26);

    private enum Part { Metal, Steel, Furniture, Wood }

    /// <summary>
    /// A gun as polygons in a 100 × 50 design box (x right, y down), drawn into the plaque below its letter.
    /// <paramref name="light"/> dims the not-selected look.
    /// </summary>
    private static void DrawGun(Painter p, int slot, float light)
    {
        var shapes = Guns[slot];
        // The design box maps onto the plaque with a margin; the gun sits a little high, clear of the count.
        float scale = (p.Width - 14f) / 100f;
        float ox = 7f, oy = p.Height / 2f - 25f * scale - 4f;
        foreach (var (part, points) in shapes)
        {
            var pts = new SKPoint[points.Length / 2];
            for (int i = 0; i < pts.Length; i++) pts[i] = new SKPoint(ox + points[2 * i] * scale, oy + points[2 * i + 1] * scale);
            using var path = Painter.PolygonPath(pts);
            var color = part switch
            {
                Part.Steel => GunSteel,
                Part.Furniture => Furniture,
                Part.Wood => Walnut,
                _ => GunMetal,
            };
            color = Palette.Mix(Palette.Soot, color, light);
            p.LitPath(path, color, 0.3f * light, 0.35f);
            p.StrokePath(path, 1.1f, Palette.Soot.WithAlpha(230));
        }
        // One rim of warm light along the top of the whole gun.
        if (light >= 1f)
            foreach (var (_, points) in shapes)
            {
                var pts = new SKPoint[points.Length / 2];
                for (int i = 0; i < pts.Length; i++) pts[i] = new SKPoint(ox + points[2 * i] * scale, oy + points[2 * i + 1] * scale);
                using var path = Painter.PolygonPath(pts);
                p.RimLightLeft(path, Palette.WarmHighlight.WithAlpha(150), 1.2f);
            }
    }

    private static readonly (Part Part, float[] Points)[][] Guns =
    [
        // A: pistol — slide, frame, angled grip, trigger guard.
        [
            (Part.Furniture, [30, 30, 44, 30, 40, 48, 26, 48]),
            (Part.Metal, [44, 30, 52, 30, 50, 37, 46, 37]),
            (Part.Metal, [24, 22, 74, 22, 74, 26, 24, 30]),
            (Part.Steel, [22, 15, 76, 15, 76, 23, 22, 23]),
            (Part.Steel, [73, 13, 75, 13, 75, 15, 73, 15]),
        ],
        // B: assault rifle — stock, receiver, handguard, barrel, curved magazine, grip, sights.
        [
            (Part.Furniture, [0, 19, 22, 21, 22, 30, 2, 35]),
            (Part.Metal, [22, 18, 58, 18, 58, 29, 22, 29]),
            (Part.Furniture, [58, 19, 78, 19, 78, 27, 58, 27]),
            (Part.Steel, [78, 21, 98, 21, 98, 24, 78, 24]),
            (Part.Metal, [42, 29, 50, 29, 54, 44, 46, 46]),
            (Part.Furniture, [28, 29, 34, 29, 32, 41, 26, 41]),
            (Part.Metal, [36, 14, 50, 14, 50, 18, 36, 18]),
            (Part.Metal, [90, 17, 92, 17, 92, 21, 90, 21]),
        ],
        // C: pump shotgun — wooden stock and ribbed pump, long barrel over the magazine tube.
        [
            (Part.Wood, [0, 22, 26, 20, 26, 28, 4, 36]),
            (Part.Metal, [26, 18, 46, 18, 46, 29, 26, 29]),
            (Part.Steel, [46, 19, 99, 19, 99, 23, 46, 23]),
            (Part.Metal, [46, 24, 92, 24, 92, 27, 46, 27]),
            (Part.Wood, [56, 23, 76, 23, 76, 31, 56, 31]),
            (Part.Metal, [32, 29, 38, 29, 38, 33, 32, 33]),
        ],
        // D: heavy revolver — long ribbed barrel, fluted cylinder, hammer, wooden grip.
        [
            (Part.Wood, [20, 28, 32, 30, 28, 48, 14, 46]),
            (Part.Metal, [24, 17, 34, 17, 34, 31, 22, 29]),
            (Part.Steel, [34, 15, 52, 15, 52, 30, 34, 30]),
            (Part.Metal, [52, 16, 92, 16, 92, 25, 52, 25]),
            (Part.Steel, [52, 13, 92, 13, 92, 16, 52, 16]),
            (Part.Metal, [20, 11, 26, 15, 24, 18, 19, 15]),
            (Part.Metal, [88, 10, 91, 10, 91, 13, 88, 13]),
        ],
        // E: bigger assault rifle — heavy receiver, scope, vented handguard, long box magazine, long barrel.
        [
            (Part.Furniture, [0, 17, 20, 19, 20, 31, 3, 36]),
            (Part.Metal, [20, 16, 62, 16, 62, 30, 20, 30]),
            (Part.Furniture, [62, 17, 84, 17, 84, 28, 62, 28]),
            (Part.Steel, [84, 20, 100, 20, 100, 24, 84, 24]),
            (Part.Metal, [44, 30, 52, 30, 54, 49, 46, 49]),
            (Part.Furniture, [26, 30, 32, 30, 30, 42, 24, 42]),
            (Part.Steel, [28, 7, 54, 7, 54, 12, 28, 12]),
            (Part.Metal, [34, 12, 37, 12, 37, 16, 34, 16]),
            (Part.Metal, [46, 12, 49, 12, 49, 16, 46, 16]),
        ],
    ];
}
