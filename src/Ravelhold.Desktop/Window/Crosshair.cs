using System.Numerics;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Ravelhold.Desktop.Window;

/// <summary>
/// The mouse's sight while it aims: a pale ring broken at its four points, so what it sits on shows through, and a
/// dot in the middle, each with a dark rim so it reads over the bright sky and the dark street alike.
/// </summary>
internal static class Crosshair
{
    public static readonly RColor Ink = new(255, 246, 232, 240);
    public static readonly RColor Rim = new(18, 10, 20, 200);

    /// <summary>Sizes at a 1280 × 720 picture, in its pixels.</summary>
    public const float Radius = 13f, Thickness = 2.2f, DotRadius = 2f, RimWidth = 1.4f;

    /// <summary>Each of the four breaks in the ring, in degrees.</summary>
    public const float GapDegrees = 36f;

    private const int Segments = 10;

    /// <summary>
    /// The crosshair grows and shrinks with the picture as a pointer does not: within bounds, so it stays easy to find
    /// in a small window and never swamps the target in a large one.
    /// </summary>
    public static float ScaleFor(float unit) => Math.Clamp(unit, 0.8f, 2f);

    /// <summary>Draws the crosshair centred on <paramref name="at"/> (window pixels), sized by the picture's unit.</summary>
    public static void Draw(Vector2 at, float unit)
    {
        unit = ScaleFor(unit);
        float r = Radius * unit;
        float half = MathF.Max(1f, Thickness * unit * 0.5f);
        float rim = MathF.Max(1f, RimWidth * unit);
        float dot = MathF.Max(1.5f, DotRadius * unit);
        // The rim first, a little wider all round (its breaks a little shorter), then the ink over it.
        float rimGap = GapDegrees * 0.5f - rim / r * (180f / MathF.PI);
        Arcs(at, r - half - rim, r + half + rim, rimGap, Rim);
        DrawCircleV(at, dot + rim, Rim);
        Arcs(at, r - half, r + half, GapDegrees * 0.5f, Ink);
        DrawCircleV(at, dot, Ink);
    }

    /// <summary>The ring's four quarters between breaks centred on 0°, 90°, 180° and 270°.</summary>
    private static void Arcs(Vector2 at, float inner, float outer, float halfGap, RColor color)
    {
        for (int q = 0; q < 4; q++)
        {
            float start = q * 90f + halfGap, end = (q + 1) * 90f - halfGap;
            DrawRing(at, inner, outer, start, end, Segments, color);
        }
    }
}

/// <summary>
/// The demo player's hand off the street (on the title, the panels, the slot machine): an arrow like the system's, so
/// a watcher sees it travel to a button and press it. In play its pointer is the crosshair, as a person's is.
/// </summary>
internal static class DemoPointer
{
    private static readonly RColor Ink = new(255, 246, 232, 255);
    private static readonly RColor Rim = new(24, 14, 22, 255);

    /// <summary>Draws the arrow with its tip on <paramref name="at"/> (window pixels), sized by the picture's unit.</summary>
    public static void Draw(Vector2 at, float unit)
    {
        float s = 26f * Crosshair.ScaleFor(unit);
        var tip = at;
        var left = at + new Vector2(0f, s);
        var notch = at + new Vector2(s * 0.3f, s * 0.75f);
        var right = at + new Vector2(s * 0.72f, s * 0.72f);
        float rim = MathF.Max(1.5f, 2f * unit);
        // Two triangles make the arrow (raylib fills them only counter-clockwise as seen on the screen), then its dark rim.
        DrawTriangle(tip, left, notch, Ink);
        DrawTriangle(tip, notch, right, Ink);
        DrawLineEx(tip, left, rim, Rim);
        DrawLineEx(left, notch, rim, Rim);
        DrawLineEx(notch, right, rim, Rim);
        DrawLineEx(right, tip, rim, Rim);
    }
}
