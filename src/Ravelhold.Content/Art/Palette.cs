using SkiaSharp;

namespace Ravelhold.Content.Art;

/// <summary>
/// The one palette of the dusk-lit ruined street. Light comes from the low sun on the LEFT (warm), shadows fall
/// to the right (cool). Every picture takes its colours from here so the pieces sit together on screen.
/// </summary>
public static class Palette
{
    // Sky, top to horizon.
    public static readonly SKColor SkyZenith = new(0x16, 0x0f, 0x2b);
    public static readonly SKColor SkyIndigo = new(0x2a, 0x1c, 0x4a);
    public static readonly SKColor SkyViolet = new(0x55, 0x2a, 0x5e);
    public static readonly SKColor SkyRose = new(0x9c, 0x3f, 0x55);
    public static readonly SKColor SkyEmber = new(0xd9, 0x65, 0x3b);
    public static readonly SKColor Horizon = new(0xf5, 0xa2, 0x4f);
    public static readonly SKColor SunCore = new(0xff, 0xe0, 0xa0);

    // Masonry and metal.
    public static readonly SKColor BrickRed = new(0x7d, 0x33, 0x2a);
    public static readonly SKColor BrickDark = new(0x4b, 0x20, 0x22);
    public static readonly SKColor BrickLit = new(0xb5, 0x5a, 0x3c);
    public static readonly SKColor Rust = new(0x8e, 0x4b, 0x24);
    public static readonly SKColor RustDark = new(0x52, 0x2c, 0x1c);
    public static readonly SKColor AshLight = new(0x8d, 0x84, 0x8f);
    public static readonly SKColor Ash = new(0x5c, 0x55, 0x63);
    public static readonly SKColor AshDark = new(0x34, 0x2f, 0x3c);
    public static readonly SKColor Soot = new(0x17, 0x13, 0x1d);
    public static readonly SKColor Asphalt = new(0x2a, 0x24, 0x2e);
    public static readonly SKColor Concrete = new(0x6e, 0x63, 0x6a);

    // Light.
    public static readonly SKColor WarmHighlight = new(0xff, 0xc0, 0x78);
    public static readonly SKColor LampGlow = new(0xff, 0xb0, 0x48);
    public static readonly SKColor WindowLit = new(0xff, 0xcf, 0x7a);
    public static readonly SKColor Fire = new(0xff, 0x6a, 0x1c);
    public static readonly SKColor FireCore = new(0xff, 0xd8, 0x6a);
    public static readonly SKColor Moon = new(0xe9, 0xe4, 0xd6);
    public static readonly SKColor MoonGlow = new(0x9a, 0xa4, 0xd8);

    // Shade.
    public static readonly SKColor ShadowCool = new(0x1c, 0x1f, 0x45);
    public static readonly SKColor Haze = new(0x6b, 0x3f, 0x6a);

    /// <summary>The colour with a new alpha (0–255).</summary>
    public static SKColor WithAlpha(this SKColor c, int alpha) => c.WithAlpha((byte)Math.Clamp(alpha, 0, 255));

    /// <summary>Straight mix of two colours, t in [0, 1].</summary>
    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)(a.Red + (b.Red - a.Red) * t + 0.5f),
            (byte)(a.Green + (b.Green - a.Green) * t + 0.5f),
            (byte)(a.Blue + (b.Blue - a.Blue) * t + 0.5f),
            (byte)(a.Alpha + (b.Alpha - a.Alpha) * t + 0.5f));
    }
}
