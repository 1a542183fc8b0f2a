using System.Numerics;
using Ravelhold.Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PColor = Ravelhold.Platform.Rendering.Color;

namespace Ravelhold.Desktop.Rendering;

/// <summary>
/// Crisp text at any size, for the UI and for the host's own panels. The font file is rasterised at the pixel
/// size the text is drawn at (rounded to a few buckets, each size loaded once), so glyphs are never blown up
/// from a small atlas. Glyphs are laid out here from cached metrics and drawn as textured quads: nothing is
/// marshalled or allocated per call. Without a font file raylib's built-in font is used (ASCII only).
/// </summary>
public sealed class TextRenderer : IDisposable
{
    /// <summary>Distance between the tops of two lines, in text heights.</summary>
    public const float LineSpacing = 1.15f;

    // Sizes above this are drawn from this atlas, scaled: a bigger atlas of every glyph would take tens of MB.
    private const int MaxAtlasSize = 128;
    private const int DirectLookup = 0x500; // ASCII to the end of Cyrillic: an array, not a dictionary

    private readonly byte[]? _fontData;
    private readonly int[] _codepoints;
    private readonly Dictionary<int, Face> _faces = new(16);

    private struct Glyph
    {
        public Rectangle Atlas;
        public float OffsetX, OffsetY, Advance;
    }

    /// <summary>One loaded pixel size.</summary>
    private sealed class Face
    {
        public Font Font;
        public bool Owned;
        public float BaseSize;
        public float Padding;
        public Glyph[] Glyphs = [];
        public int[] Direct = [];       // codepoint → glyph index, for codepoints below DirectLookup
        public Dictionary<int, int> Other = new(8);
    }

    /// <summary>Loads the font file found on the system (see <paramref name="fontPath"/> to choose one); call after the window opens.</summary>
    public TextRenderer(string? fontPath = null)
    {
        _codepoints = FontFiles.Codepoints();
        FontPath = fontPath ?? FontFiles.Find();
        if (FontPath != null)
        {
            try { _fontData = File.ReadAllBytes(FontPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _fontData = null; }
        }
        if (_fontData == null) FontPath = null;
    }

    /// <summary>The font file in use, or null when drawing with raylib's built-in font.</summary>
    public string? FontPath { get; private set; }

    /// <summary>Sizes loaded so far, for tests of the caching.</summary>
    internal int LoadedFaceCount => _faces.Count;

    /// <summary>Draws <paramref name="text"/> (lines split at '\n') with its top-left corner at a window pixel.</summary>
    public void Draw(string text, Vector2 windowTopLeft, float pixelSize, PColor color)
    {
        if (string.IsNullOrEmpty(text) || !(pixelSize >= 1f) || !(color.A > 0f)) return;
        var face = FaceFor(pixelSize);
        var tint = Colors.ToRaylib(color);
        float y = windowTopLeft.Y;
        int start = 0;
        while (true)
        {
            int end = LineEnd(text, start);
            DrawLine(face, text, start, end, windowTopLeft.X, y, pixelSize, tint);
            if (end >= text.Length) break;
            start = end + 1;
            y += pixelSize * LineSpacing;
        }
    }

    /// <summary>Width and height in window pixels that <see cref="Draw"/> would cover.</summary>
    public Vector2 Measure(string text, float pixelSize)
    {
        if (string.IsNullOrEmpty(text) || !(pixelSize >= 1f)) return Vector2.Zero;
        var face = FaceFor(pixelSize);
        float width = 0f;
        int lines = 0, start = 0;
        while (true)
        {
            int end = LineEnd(text, start);
            width = MathF.Max(width, LineWidth(face, text, start, end, pixelSize));
            lines++;
            if (end >= text.Length) break;
            start = end + 1;
        }
        return new Vector2(width, pixelSize + (lines - 1) * pixelSize * LineSpacing);
    }

    /// <summary>
    /// Draws the text aligned in a window rectangle (left, top, width, height), each line aligned on its own,
    /// with an optional outline <paramref name="outlineWidth"/> pixels wide round the glyphs.
    /// </summary>
    public void DrawInRect(string text, float left, float top, float width, float height, float pixelSize,
        HorizontalAlign horizontal, VerticalAlign vertical, PColor color, PColor outlineColor = default, float outlineWidth = 0f)
    {
        if (string.IsNullOrEmpty(text) || !(pixelSize >= 1f) || !(color.A > 0f)) return;
        var face = FaceFor(pixelSize);
        float blockHeight = pixelSize + (LineCount(text) - 1) * pixelSize * LineSpacing;
        float y = vertical switch
        {
            VerticalAlign.Top => top,
            VerticalAlign.Bottom => top + height - blockHeight,
            _ => top + (height - blockHeight) * 0.5f,
        };
        var tint = Colors.ToRaylib(color);
        bool outlined = outlineWidth > 0f && outlineColor.A > 0f;
        var outlineTint = Colors.ToRaylib(outlineColor with { A = outlineColor.A * color.A });
        float o = MathF.Max(1f, outlineWidth);

        int start = 0;
        while (true)
        {
            int end = LineEnd(text, start);
            float lineWidth = LineWidth(face, text, start, end, pixelSize);
            float x = horizontal switch
            {
                HorizontalAlign.Left => left,
                HorizontalAlign.Right => left + width - lineWidth,
                _ => left + (width - lineWidth) * 0.5f,
            };
            if (outlined)
            {
                // Eight offset copies under the text: cheap, and thick enough for the widths the UI uses.
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                        if (dx != 0 || dy != 0)
                            DrawLine(face, text, start, end, x + dx * o, y + dy * o, pixelSize, outlineTint);
            }
            DrawLine(face, text, start, end, x, y, pixelSize, tint);
            if (end >= text.Length) break;
            start = end + 1;
            y += pixelSize * LineSpacing;
        }
    }

    /// <summary>Whether the loaded font draws this character itself (rather than a stand-in).</summary>
    internal bool HasGlyph(int codepoint)
    {
        var face = FaceFor(24f);
        int index = IndexOf(face, codepoint);
        return index >= 0 && GetGlyphInfo(face.Font, codepoint).Value == codepoint
            && (face.Glyphs[index].Atlas.Width > 0f || codepoint == ' ');
    }

    /// <summary>The atlas size a pixel size is drawn from: every 2 px up to 48, every 4 to 96, every 8 above.</summary>
    internal static int BucketOf(float pixelSize)
    {
        int step = pixelSize <= 48f ? 2 : pixelSize <= 96f ? 4 : 8;
        int size = (int)MathF.Round(pixelSize / step) * step;
        return Math.Clamp(size, 6, MaxAtlasSize);
    }

    private static int LineEnd(string text, int start)
    {
        int end = text.IndexOf('\n', start);
        return end < 0 ? text.Length : end;
    }

    private static int LineCount(string text)
    {
        int n = 1;
        foreach (char c in text)
            if (c == '\n') n++;
        return n;
    }

    private float Spacing(float pixelSize) => _fontData == null ? pixelSize / 10f : 0f;

    private float LineWidth(Face face, string text, int start, int end, float pixelSize)
    {
        float scale = pixelSize / face.BaseSize, spacing = Spacing(pixelSize), width = 0f;
        for (int i = start; i < end; i++)
        {
            int cp = NextCodepoint(text, ref i, end);
            if (cp == '\r') continue;
            int index = IndexOf(face, cp);
            if (index < 0) continue;
            width += Advance(in face.Glyphs[index]) * scale + spacing;
        }
        return width > 0f ? width - spacing : 0f;
    }

    private void DrawLine(Face face, string text, int start, int end, float x, float y, float pixelSize, Color tint)
    {
        float scale = pixelSize / face.BaseSize, spacing = Spacing(pixelSize), pad = face.Padding;
        // Whole-pixel pen positions keep glyph edges sharp: the atlas is (nearly) at the drawn size.
        float penX = MathF.Round(x), penY = MathF.Round(y);
        var texture = face.Font.Texture;
        for (int i = start; i < end; i++)
        {
            int cp = NextCodepoint(text, ref i, end);
            if (cp == '\r') continue;
            int index = IndexOf(face, cp);
            if (index < 0) continue;
            ref readonly var g = ref face.Glyphs[index];
            if (cp != ' ' && cp != '\t' && g.Atlas.Width > 0f)
            {
                var src = new Rectangle(g.Atlas.X - pad, g.Atlas.Y - pad, g.Atlas.Width + 2f * pad, g.Atlas.Height + 2f * pad);
                var dst = new Rectangle(
                    MathF.Round(penX + (g.OffsetX - pad) * scale), MathF.Round(penY + (g.OffsetY - pad) * scale),
                    src.Width * scale, src.Height * scale);
                DrawTexturePro(texture, src, dst, Vector2.Zero, 0f, tint);
            }
            penX += Advance(in g) * scale + spacing;
        }
    }

    private static float Advance(in Glyph g) => g.Advance > 0f ? g.Advance : g.Atlas.Width;

    private static int NextCodepoint(string text, ref int i, int end)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }
        return c;
    }

    private static int IndexOf(Face face, int cp)
    {
        if ((uint)cp < DirectLookup) return face.Direct[cp];
        if (face.Other.TryGetValue(cp, out int index)) return index;
        // Outside the loaded ranges raylib gives its stand-in glyph; remember the answer for next time.
        index = GetGlyphIndex(face.Font, cp);
        if ((uint)index >= (uint)face.Glyphs.Length) index = -1;
        face.Other[cp] = index;
        return index;
    }

    private Face FaceFor(float pixelSize)
    {
        // The built-in font is a single small bitmap: one face serves every size.
        int bucket = _fontData == null ? 0 : BucketOf(pixelSize);
        if (_faces.TryGetValue(bucket, out var face)) return face;
        face = Load(bucket);
        _faces.Add(bucket, face);
        return face;
    }

    private Face Load(int size)
    {
        Font font = default;
        bool owned = false;
        if (_fontData != null)
        {
            font = LoadFontFromMemory(".ttf", _fontData, size, _codepoints, _codepoints.Length);
            owned = IsFontValid(font);
            if (owned) SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        if (!owned) font = GetFontDefault();

        var face = new Face
        {
            Font = font,
            Owned = owned,
            BaseSize = font.BaseSize > 0 ? font.BaseSize : 10,
            Padding = font.GlyphPadding,
            Glyphs = new Glyph[Math.Max(font.GlyphCount, 1)],
            Direct = new int[DirectLookup],
        };
        for (int cp = 0; cp < DirectLookup; cp++)
        {
            int index = GetGlyphIndex(font, cp);
            face.Direct[cp] = (uint)index < (uint)face.Glyphs.Length ? index : -1;
        }
        // Fill metrics through the codepoints that map to each glyph (the font's own arrays are native memory).
        for (int cp = 0; cp < DirectLookup; cp++) Fill(face, cp, face.Direct[cp]);
        foreach (int cp in _codepoints)
        {
            if (cp < DirectLookup) continue;
            int index = GetGlyphIndex(font, cp);
            index = (uint)index < (uint)face.Glyphs.Length ? index : -1;
            face.Other[cp] = index;
            Fill(face, cp, index);
        }
        return face;
    }

    private static void Fill(Face face, int cp, int index)
    {
        if (index < 0) return;
        var info = GetGlyphInfo(face.Font, cp);
        if (info.Value != cp && face.Glyphs[index].Advance > 0f) return; // a stand-in; the glyph's own entry wins
        face.Glyphs[index] = new Glyph
        {
            Atlas = GetGlyphAtlasRec(face.Font, cp),
            OffsetX = info.OffsetX,
            OffsetY = info.OffsetY,
            Advance = info.AdvanceX,
        };
    }

    public void Dispose()
    {
        foreach (var face in _faces.Values)
            if (face.Owned) UnloadFont(face.Font);
        _faces.Clear();
    }
}
