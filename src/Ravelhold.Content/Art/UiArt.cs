/*
 * Paints two button plaques and a panel through one recipe: shadow, vertical gradient, outline,
 * then a rim light on top. Requests lists the pictures for drawing ahead of use, while Button and
 * Panel ask an ArtLibrary for the same names, sizes and draw methods as sprites. A size, name or
 * painter changed on one route must change on the other too.
 */
using System.Numerics;
using Ravelhold.Platform.Rendering;
using SkiaSharp;

namespace Ravelhold.Content.Art;

/// <summary>Pictures of the menus: lit metal plaques for the buttons and a smoky panel for the end-of-stage boards.</summary>
public static class UiArt
{
    public const int ButtonWidth = 300, ButtonHeight = 96;
    public const int PanelWidth = 640, PanelHeight = 400;

    public enum Plaque { Ember, Blood }

    private const string EmberName = "ui_button_ember", BloodName = "ui_button_blood", PanelName = "ui_panel";

    /// <summary>The plaques and the panel, to be drawn up front beside the rest (the panel's soft shadow is among the slower pictures).</summary>
    public static ArtRequest[] Requests() =>
    [
        new(EmberName, ButtonWidth, ButtonHeight, DrawEmber),
        new(BloodName, ButtonWidth, ButtonHeight, DrawBlood),
        new(PanelName, PanelWidth, PanelHeight, DrawPanel),
    ];

    /// <summary>
    /// Any kind other than Ember gets the blood plaque, so a new Plaque value would silently show
    /// as Blood until it has its own arm here and an entry in Requests.
    /// </summary>
    public static Sprite Button(ArtLibrary art, Plaque kind) => kind switch
    {
        Plaque.Ember => art.Sprite(EmberName, ButtonWidth, ButtonHeight, Centre, 100f, DrawEmber),
        _ => art.Sprite(BloodName, ButtonWidth, ButtonHeight, Centre, 100f, DrawBlood),
    };

    public static Sprite Panel(ArtLibrary art) => art.Sprite(PanelName, PanelWidth, PanelHeight, Centre, 100f, DrawPanel);

    private static void DrawEmber(Painter p) => DrawButton(p, new SKColor(0xd8, 0x62, 0x2c), new SKColor(0x7a, 0x26, 0x16));

    private static void DrawBlood(Painter p) => DrawButton(p, new SKColor(0x9e, 0x26, 0x30), new SKColor(0x45, 0x0c, 0x16));

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private static void DrawButton(Painter p, SKColor top, SKColor bottom)
    {
        // The 3 px inset leaves room for the outline: a 3 px stroke centred on this edge reaches
        // 1.5 px outwards, still inside the picture.
        var outer = new SKRect(3, 3, p.Width - 3, p.Height - 3);
        using var shape = RoundRect(outer, 18f);
        p.SoftShadow(shape, 4f, Palette.Soot.WithAlpha(150), 2f, 4f);
        p.GradientPath(shape, new SKPoint(0, outer.Top), new SKPoint(0, outer.Bottom), [Palette.Mix(top, Palette.WarmHighlight, 0.25f), top, bottom]);
        p.StrokePath(shape, 3f, Palette.Soot.WithAlpha(230));
        // Six pixels further in on each side: on a 300 × 96 button the outer box 3..297 by 3..93
        // becomes 9..291 by 9..87, with a smaller radius so the corners stay roughly parallel.
        using var inner = RoundRect(SKRect.Inflate(outer, -6, -6), 13f);
        p.StrokePath(inner, 2f, Palette.WarmHighlight.WithAlpha(120));
        p.RimLightLeft(shape, Palette.WarmHighlight.WithAlpha(150), 4f);
    }

    private static void DrawPanel(Painter p)
    {
        var outer = new SKRect(4, 4, p.Width - 4, p.Height - 4);
        using var shape = RoundRect(outer, 22f);
        p.SoftShadow(shape, 8f, Palette.Soot.WithAlpha(170), 3f, 6f);
        // Alpha 235 of 255 leaves the fill slightly see-through, so what lies behind the panel
        // shows faintly.
        p.GradientPath(shape, new SKPoint(0, outer.Top), new SKPoint(0, outer.Bottom),
            [Palette.AshDark.WithAlpha(235), Palette.Soot.WithAlpha(235)]);
        p.StrokePath(shape, 3f, Palette.Rust.WithAlpha(220));
        p.RimLightLeft(shape, Palette.LampGlow.WithAlpha(110), 5f);
    }

    /// <summary>
    /// The caller owns the returned path and must dispose it; only the builder is released here.
    /// </summary>
    private static SKPath RoundRect(SKRect r, float radius)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(new SKRoundRect(r, radius, radius), SKPathDirection.Clockwise);
        return b.Detach();
    }
}
