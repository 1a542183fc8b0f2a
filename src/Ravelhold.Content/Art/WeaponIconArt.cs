using System.Numerics;
using Ravelhold.Platform.Rendering;
using SkiaSharp;

namespace Ravelhold.Content.Art;

/// <summary>
/// The gun buttons of the icon bar: each of the five guns on a small steel plaque, once lit and framed in ember
/// (the gun in hand) and once dimmed (owned, not in hand), and one locked plaque for a gun not owned yet. The guns
/// are side-view silhouettes pointing right in the colours the player carries them in: A a black pistol, B a
/// black carbine with a red dot, C a pump shotgun in wood and blued steel, D a long stainless revolver, E a big
/// tan rifle with a scope and a long box magazine.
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

    // ---- the slot machine's result pictures: the lit plaques at three times the size ----

    /// <summary>How much larger than an icon the slot machine's result pictures are drawn.</summary>
    public const int LargeScale = 3;
    public const int LargeWidth = Width * LargeScale, LargeHeight = Height * LargeScale;

    public static string LargeName(int slot) => "icon_gun_" + (char)('a' + slot) + "_large";
    public const string MagazinesLargeName = "icon_magazines_large";

    /// <summary>The result pictures of guns B to E and of the magazines for every gun, to draw side by side.</summary>
    public static ArtRequest[] LargeRequests() =>
    [
        new(LargeName(1), LargeWidth, LargeHeight, p => Scaled(p, q => DrawIcon(q, 1, selected: true))),
        new(LargeName(2), LargeWidth, LargeHeight, p => Scaled(p, q => DrawIcon(q, 2, selected: true))),
        new(LargeName(3), LargeWidth, LargeHeight, p => Scaled(p, q => DrawIcon(q, 3, selected: true))),
        new(LargeName(4), LargeWidth, LargeHeight, p => Scaled(p, q => DrawIcon(q, 4, selected: true))),
        new(MagazinesLargeName, LargeWidth, LargeHeight, p => Scaled(p, DrawMagazines)),
    ];

    /// <summary>Gun <paramref name="slot"/>'s plaque as the icon bar shows the gun in hand, three times as large.</summary>
    public static Sprite Large(ArtLibrary art, int slot) =>
        art.Sprite(LargeName(slot), LargeWidth, LargeHeight, new Vector2(0.5f, 0.5f), 100f, p => Scaled(p, q => DrawIcon(q, slot, selected: true)));

    /// <summary>The same lit plaque with a fan of four magazines: spare magazines for every gun.</summary>
    public static Sprite MagazinesLarge(ArtLibrary art) =>
        art.Sprite(MagazinesLargeName, LargeWidth, LargeHeight, new Vector2(0.5f, 0.5f), 100f, p => Scaled(p, DrawMagazines));

    private static void Scaled(Painter p, Action<Painter> draw)
    {
        p.Canvas.Save();
        p.Canvas.Scale((float)p.Width / Width, (float)p.Height / Height);
        draw(p);
        p.Canvas.Restore();
    }

    /// <summary>
    /// Four box magazines fanned like cards, in the guns' colours (black, blued, stainless, tan), each with its top
    /// round showing at the lips.
    /// </summary>
    private static void DrawMagazines(Painter p)
    {
        var outer = PlaqueRect(p);
        using var plaque = RoundRect(outer, 10f);
        p.SoftShadow(plaque, 3f, Palette.Soot.WithAlpha(170), 1.5f, 2.5f);
        p.GradientPath(plaque, new SKPoint(0, outer.Top), new SKPoint(0, outer.Bottom),
            [Palette.Mix(Palette.Rust, Palette.LampGlow, 0.35f), Palette.Mix(Palette.RustDark, Palette.Soot, 0.2f), Palette.Soot]);
        p.Glow(outer.MidX, outer.MidY - 4f, outer.Width * 0.55f, Palette.LampGlow.WithAlpha(70));

        var brass = new SKColor(0xd9, 0xa8, 0x4e);
        var copper = new SKColor(0xb8, 0x6a, 0x3a);
        (SKColor Body, float Angle, float Height)[] fan =
        [
            (Polymer, -21f, 36f),
            (Blued, -7f, 39f),
            (Stainless, 7f, 37f),
            (Tan, 21f, 40f),
        ];
        float pivotX = Width / 2f, pivotY = Height + 26f;
        foreach (var (body, angle, height) in fan)
        {
            p.Canvas.Save();
            p.Canvas.RotateDegrees(angle, pivotX, pivotY);
            // A box magazine standing on its floor plate, a little wider at the lips, a round showing on top.
            float bottom = Height - 17f, top = bottom - height;
            using var shape = Painter.PolygonPath([new SKPoint(pivotX - 8.5f, top), new SKPoint(pivotX + 8.5f, top),
                new SKPoint(pivotX + 7f, bottom), new SKPoint(pivotX - 7f, bottom)]);
            p.SoftShadow(shape, 1.5f, Palette.Soot.WithAlpha(170), 1f, 1.5f);
            p.LitPath(shape, body, 0.35f, 0.4f);
            p.StrokePath(shape, 1f, Palette.Soot.WithAlpha(230));
            var plate = new SKRect(pivotX - 9f, bottom - 1f, pivotX + 9f, bottom + 3.5f);
            using var platePath = RoundRect(plate, 1.5f);
            p.Path(platePath, Palette.Mix(body, Palette.Soot, 0.5f));
            p.StrokePath(platePath, 0.8f, Palette.Soot);
            for (int i = 0; i < 3; i++) p.Circle(pivotX - 3.5f, top + 10f + i * 8f, 1.1f, Palette.Soot.WithAlpha(200));
            // The top round lies across the lips: a brass case and a copper point toward the muzzle (the right).
            var caseRect = new SKRect(pivotX - 8f, top - 5f, pivotX + 3f, top + 0.5f);
            using var casePath = RoundRect(caseRect, 1f);
            p.LitPath(casePath, brass, 0.4f, 0.3f);
            using var point = Painter.PolygonPath([new SKPoint(pivotX + 3f, top - 5f), new SKPoint(pivotX + 7f, top - 4f),
                new SKPoint(pivotX + 9.5f, top - 2.2f), new SKPoint(pivotX + 7f, top - 0.5f), new SKPoint(pivotX + 3f, top + 0.5f)]);
            p.LitPath(point, copper, 0.4f, 0.3f);
            p.StrokePath(casePath, 0.7f, Palette.Soot.WithAlpha(200));
            p.StrokePath(point, 0.7f, Palette.Soot.WithAlpha(200));
            p.Canvas.Restore();
        }

        p.StrokePath(plaque, 3f, Palette.LampGlow);
        using var inner = RoundRect(SKRect.Inflate(outer, -4f, -4f), 7f);
        p.StrokePath(inner, 1.2f, Palette.SunCore.WithAlpha(150));
        p.RimLightLeft(plaque, Palette.SunCore.WithAlpha(170), 3f);
    }

    // ---- plaques ----

    // Drawn in the icon's own 96 × 84 design box; a larger picture scales the canvas (see Large).
    private static SKRect PlaqueRect(Painter p) => new(3, 3, Width - 3, Height - 3);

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
        float cx = Width / 2f, cy = Height / 2f + 4f;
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

    // The guns' own colours, as the player's hands show them: a black pistol, a black carbine with a red dot, a
    // shotgun in wood and blued steel, a long stainless revolver, a big tan rifle with a scope and a long box.
    private static readonly SKColor Polymer = new(0x27, 0x26, 0x2c);
    private static readonly SKColor Steel = new(0x5a, 0x5f, 0x69);
    private static readonly SKColor Blued = new(0x2e, 0x33, 0x3d);
    private static readonly SKColor Wood = new(0x7e, 0x46, 0x22);
    private static readonly SKColor Stainless = new(0x9c, 0x9e, 0xa6);
    private static readonly SKColor Tan = new(0xa6, 0x8c, 0x60);
    private static readonly SKColor RedDot = new(0xe8, 0x2a, 0x22);

    private enum Part { Polymer, Steel, Blued, Wood, Stainless, Tan, Red }

    private static SKColor ColorOf(Part part) => part switch
    {
        Part.Steel => Steel,
        Part.Blued => Blued,
        Part.Wood => Wood,
        Part.Stainless => Stainless,
        Part.Tan => Tan,
        Part.Red => RedDot,
        _ => Polymer,
    };

    /// <summary>
    /// A gun as polygons in a 100 × 50 design box (x right, y down), drawn into the plaque clear of its count.
    /// <paramref name="light"/> dims the not-selected look.
    /// </summary>
    private static void DrawGun(Painter p, int slot, float light)
    {
        var shapes = Guns[slot];
        float scale = (Width - 14f) / 100f;
        float ox = 7f, oy = Height / 2f - 25f * scale - 4f;
        var paths = new SKPath[shapes.Length];
        for (int k = 0; k < shapes.Length; k++)
        {
            var points = shapes[k].Points;
            var pts = new SKPoint[points.Length / 2];
            for (int i = 0; i < pts.Length; i++) pts[i] = new SKPoint(ox + points[2 * i] * scale, oy + points[2 * i + 1] * scale);
            paths[k] = Painter.PolygonPath(pts);
        }
        // The outline first, all round the whole gun, so the dark gun stands off the dark plaque.
        var edge = light >= 1f ? Palette.WarmHighlight.WithAlpha(90) : Palette.AshLight.WithAlpha(70);
        foreach (var path in paths) p.StrokePath(path, 3f, edge);
        for (int k = 0; k < shapes.Length; k++)
        {
            var color = Palette.Mix(Palette.Soot, ColorOf(shapes[k].Part), light);
            if (shapes[k].Part == Part.Red) p.Glow(paths[k].Bounds.MidX, paths[k].Bounds.MidY, 5f * light, RedDot.WithAlpha((int)(200 * light)));
            p.LitPath(paths[k], color, 0.3f * light, 0.35f);
            p.StrokePath(paths[k], 1f, Palette.Soot.WithAlpha(230));
        }
        // A rim of the low sun along the tops.
        if (light >= 1f)
            foreach (var path in paths) p.RimLightLeft(path, Palette.WarmHighlight.WithAlpha(150), 1.2f);
        foreach (var path in paths) path.Dispose();
    }

    /// <summary>The gun of a slot as the icon draws it: its parts' outlines in the 100 × 50 design box (x right, y down).</summary>
    internal static float[][] GunShapes(int slot)
    {
        var shapes = Guns[slot];
        var points = new float[shapes.Length][];
        for (int k = 0; k < shapes.Length; k++) points[k] = shapes[k].Points;
        return points;
    }

    private static readonly (Part Part, float[] Points)[][] Guns =
    [
        // A: black pistol — slide, frame, slanted grip, trigger guard.
        [
            (Part.Polymer, [30, 29, 44, 29, 40, 48, 26, 48]),
            (Part.Polymer, [44, 29, 52, 29, 50, 37, 46, 37]),
            (Part.Polymer, [24, 22, 74, 22, 74, 27, 24, 30]),
            (Part.Blued, [22, 14, 76, 14, 76, 23, 22, 23]),
            (Part.Steel, [73, 12, 75, 12, 75, 14, 73, 14]),
        ],
        // B: black carbine — stock, receiver, handguard, barrel, curved magazine, grip, red-dot sight.
        [
            (Part.Polymer, [0, 19, 22, 21, 22, 30, 2, 35]),
            (Part.Blued, [22, 18, 58, 18, 58, 29, 22, 29]),
            (Part.Polymer, [58, 19, 80, 19, 80, 27, 58, 27]),
            (Part.Steel, [80, 21, 98, 21, 98, 24, 80, 24]),
            (Part.Polymer, [42, 29, 50, 29, 54, 44, 46, 46]),
            (Part.Polymer, [28, 29, 34, 29, 32, 41, 26, 41]),
            (Part.Blued, [34, 11, 46, 11, 46, 18, 34, 18]),
            (Part.Red, [38, 13, 42, 13, 42, 16, 38, 16]),
        ],
        // C: pump shotgun — wooden stock and pump, blued receiver and long barrel over the magazine tube.
        [
            (Part.Wood, [0, 22, 26, 20, 26, 28, 4, 36]),
            (Part.Blued, [26, 18, 46, 18, 46, 29, 26, 29]),
            (Part.Blued, [46, 19, 99, 19, 99, 23, 46, 23]),
            (Part.Steel, [46, 24, 92, 24, 92, 27, 46, 27]),
            (Part.Wood, [56, 23, 76, 23, 76, 31, 56, 31]),
            (Part.Blued, [32, 29, 38, 29, 38, 33, 32, 33]),
        ],
        // D: long stainless revolver — wooden grip, frame, round cylinder, hammer, ribbed barrel.
        [
            (Part.Wood, [18, 27, 31, 29, 27, 47, 12, 45]),
            (Part.Stainless, [22, 16, 34, 16, 34, 30, 20, 29]),
            (Part.Stainless, [34, 17, 37, 14, 49, 14, 52, 17, 52, 28, 49, 31, 37, 31, 34, 28]),
            (Part.Stainless, [52, 16, 94, 16, 94, 24, 52, 24]),
            (Part.Steel, [52, 13, 94, 13, 94, 16, 52, 16]),
            (Part.Stainless, [18, 10, 24, 14, 22, 17, 17, 14]),
            (Part.Steel, [90, 9, 93, 9, 93, 13, 90, 13]),
        ],
        // E: big tan rifle — heavy receiver, scope, handguard, long box magazine, long barrel.
        [
            (Part.Tan, [0, 17, 20, 19, 20, 31, 3, 36]),
            (Part.Tan, [20, 16, 62, 16, 62, 30, 20, 30]),
            (Part.Tan, [62, 17, 84, 17, 84, 28, 62, 28]),
            (Part.Blued, [84, 20, 100, 20, 100, 24, 84, 24]),
            (Part.Polymer, [44, 30, 53, 30, 55, 49, 46, 49]),
            (Part.Polymer, [26, 30, 32, 30, 30, 42, 24, 42]),
            (Part.Polymer, [28, 6, 56, 6, 56, 12, 28, 12]),
            (Part.Polymer, [34, 12, 37, 12, 37, 16, 34, 16]),
            (Part.Polymer, [47, 12, 50, 12, 50, 16, 47, 16]),
        ],
    ];
}
