/*
 * Paints the icon in memory from back to front, each shape covering the last, and returns an image
 * the caller must unload once the window has taken it.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ravelhold.Desktop.Window;

/// <summary>The window's icon, drawn here: a crosshair over a dusk-red disc.</summary>
internal static class WindowIcon
{
    public const int Size = 64;

    public static Image Draw()
    {
        var img = GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        int c = Size / 2;
        ImageDrawCircle(ref img, c, c, 30, new Color(40, 22, 30, 255));
        ImageDrawCircle(ref img, c, c, 27, new Color(196, 78, 52, 255));
        // Filled discs make the ring: radius 15 in the earlier red leaves a band 5 pixels wide.
        ImageDrawCircle(ref img, c, c, 20, new Color(240, 150, 80, 255));
        ImageDrawCircle(ref img, c, c, 15, new Color(196, 78, 52, 255));
        var ink = new Color(28, 16, 24, 255);
        ImageDrawRectangle(ref img, c - 2, 4, 4, 22, ink);
        // Mirrors the arm above: 4 to 26 there, 38 to 60 here, leaving 12 pixels open around the
        // centre.
        ImageDrawRectangle(ref img, c - 2, Size - 26, 4, 22, ink);
        ImageDrawRectangle(ref img, 4, c - 2, 22, 4, ink);
        ImageDrawRectangle(ref img, Size - 26, c - 2, 22, 4, ink);
        ImageDrawCircle(ref img, c, c, 4, new Color(255, 236, 200, 255));
        ImageDrawTriangle(ref img, new Vector2(c, c - 9), new Vector2(c - 3, c - 4), new Vector2(c + 3, c - 4), ink);
        return img;
    }
}
