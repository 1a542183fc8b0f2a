using PColor = Ravelhold.Platform.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Ravelhold.Desktop.Rendering;

/// <summary>Model colours (floats, possibly above 1 under a bright light) to raylib's bytes.</summary>
internal static class Colors
{
    public static RColor ToRaylib(PColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static RColor ToRaylib(PColor c, PColor tint) =>
        new(ToByte(c.R * tint.R), ToByte(c.G * tint.G), ToByte(c.B * tint.B), ToByte(c.A * tint.A));

    /// <summary>The colour with full alpha: backgrounds replace what is under them.</summary>
    public static RColor Opaque(PColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), (byte)255);

    public static byte ToByte(float v)
    {
        if (!(v > 0f)) return 0; // also NaN
        if (v >= 1f) return 255;
        return (byte)(v * 255f + 0.5f);
    }
}
