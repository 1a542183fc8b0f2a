using SkiaSharp;

namespace Ravelhold.Content.Art;

/// <summary>The title screen's backdrop and the "RAVELHOLD" logo.</summary>
public static class TitleArt
{
    public const string GameName = "RAVELHOLD";
    public const int LogoWidth = 1024;
    public const int LogoHeight = 256;

    /// <summary>The bold face used for the logo when the system has it; otherwise the letters are our own strokes.</summary>
    public const string LogoFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>The dusk street, darker and with a heavier vignette so the logo and buttons sit on it.</summary>
    public static void DrawBackdrop(Painter p)
    {
        StreetBackdrop.Draw(p, StreetMood.Dusk, 0x717E);
        p.Rect(p.Bounds, Palette.Soot.WithAlpha(70));
        using var shader = SKShader.CreateRadialGradient(new SKPoint(p.Width * 0.45f, p.Height * 0.45f), p.Width * 0.75f,
            [Palette.Soot.WithAlpha(0), Palette.Soot.WithAlpha(200)], [0.45f, 1f], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader };
        p.Canvas.DrawRect(p.Bounds, paint);
    }

    /// <summary>The logo on a transparent <see cref="LogoWidth"/>×<see cref="LogoHeight"/> picture.</summary>
    /// <param name="fontPath">A TrueType file for the letters; null or missing draws the built-in stroke letters.</param>
    public static void DrawLogo(Painter p, string? fontPath = LogoFontPath)
    {
        using var typeface = fontPath != null && File.Exists(fontPath) ? SKTypeface.FromFile(fontPath) : null;
        var area = new SKRect(p.Width * 0.04f, p.Height * 0.18f, p.Width * 0.96f, p.Height * 0.78f);
        using var glyphs = typeface != null ? FontLetters(typeface, area) : null;
        using var strokes = glyphs == null ? StrokeLetters(area) : null;
        var shape = glyphs ?? strokes!;
        float strokeWidth = glyphs == null ? area.Height * 0.14f : 0f;

        using var paint = new SKPaint { IsAntialias = true, StrokeCap = SKStrokeCap.Square, StrokeJoin = SKStrokeJoin.Bevel };
        void DrawShape(SKPaint pt, float extra)
        {
            pt.Style = strokeWidth > 0 ? SKPaintStyle.Stroke : (extra > 0 ? SKPaintStyle.StrokeAndFill : SKPaintStyle.Fill);
            pt.StrokeWidth = strokeWidth + extra;
            p.Canvas.DrawPath(shape, pt);
        }

        // Shadow thrown down and to the right, away from the light.
        using (var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8f))
        {
            paint.MaskFilter = blur;
            paint.Color = SKColors.Black.WithAlpha(170);
            p.Canvas.Save();
            p.Canvas.Translate(10, 12);
            DrawShape(paint, 6);
            p.Canvas.Restore();
            paint.MaskFilter = null;
        }
        // Dark outline, then a warm rim on the left-top edges, then the body: hot metal cooling to rust.
        paint.Color = Palette.Soot;
        DrawShape(paint, 10);
        paint.Color = Palette.WarmHighlight;
        p.Canvas.Save();
        p.Canvas.Translate(-3, -3);
        DrawShape(paint, 0);
        p.Canvas.Restore();
        using (var body = SKShader.CreateLinearGradient(new SKPoint(0, area.Top), new SKPoint(0, area.Bottom),
                   [Palette.FireCore, Palette.Fire, Palette.BrickRed, Palette.RustDark], [0f, 0.35f, 0.7f, 1f], SKShaderTileMode.Clamp))
        {
            paint.Shader = body;
            DrawShape(paint, 0);
            paint.Shader = null;
        }
        // Battle damage: a few chips knocked out of the letters.
        var rng = new ArtRandom(0x10605);
        using var chip = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.DstOut, StrokeWidth = 2.5f, Style = SKPaintStyle.Stroke };
        for (int i = 0; i < 14; i++)
        {
            float x = rng.Range(area.Left, area.Right), y = rng.Range(area.Top, area.Bottom);
            p.Canvas.DrawLine(x, y, x + rng.Range(-14f, 14f), y + rng.Range(6f, 18f), chip);
        }
    }

    private static SKPath FontLetters(SKTypeface typeface, SKRect area)
    {
        using var font = new SKFont(typeface, 100f) { Embolden = false };
        var path = font.GetTextPath(GameName, new SKPoint(0, 0));
        var b = path.Bounds;
        float scale = Math.Min(area.Width / b.Width, area.Height / b.Height);
        var m = SKMatrix.CreateScale(scale, scale);
        m = m.PostConcat(SKMatrix.CreateTranslation(area.MidX - b.MidX * scale, area.MidY - b.MidY * scale));
        path.Transform(m);
        return path;
    }

    // Our own block letters as polylines in a 0..1 box (y down), for systems without the font.
    private static readonly Dictionary<char, float[][]> Strokes = new()
    {
        ['R'] = [[0, 1, 0, 0, 0.7f, 0, 0.9f, 0.15f, 0.9f, 0.35f, 0.7f, 0.5f, 0, 0.5f], [0.45f, 0.5f, 0.9f, 1]],
        ['A'] = [[0, 1, 0.45f, 0, 0.9f, 1], [0.2f, 0.62f, 0.7f, 0.62f]],
        ['V'] = [[0, 0, 0.45f, 1, 0.9f, 0]],
        ['E'] = [[0.9f, 0, 0, 0, 0, 1, 0.9f, 1], [0, 0.5f, 0.7f, 0.5f]],
        ['L'] = [[0, 0, 0, 1, 0.85f, 1]],
        ['H'] = [[0, 0, 0, 1], [0.9f, 0, 0.9f, 1], [0, 0.5f, 0.9f, 0.5f]],
        ['O'] = [[0.2f, 0, 0.7f, 0, 0.9f, 0.2f, 0.9f, 0.8f, 0.7f, 1, 0.2f, 1, 0, 0.8f, 0, 0.2f, 0.2f, 0]],
        ['D'] = [[0, 0, 0, 1, 0.55f, 1, 0.9f, 0.7f, 0.9f, 0.3f, 0.55f, 0, 0, 0]],
    };

    private static SKPath StrokeLetters(SKRect area)
    {
        var pathB = new SKPathBuilder();
        int n = GameName.Length;
        float inset = area.Height * 0.1f;
        float cell = area.Width / n, h = area.Height - 2 * inset, w = Math.Min(cell * 0.6f, h * 0.62f);
        for (int i = 0; i < n; i++)
        {
            float x0 = area.Left + i * cell + (cell - w) / 2, y0 = area.Top + inset;
            foreach (var line in Strokes[GameName[i]])
            {
                pathB.MoveTo(x0 + line[0] / 0.9f * w, y0 + line[1] * h);
                for (int k = 2; k < line.Length; k += 2) pathB.LineTo(x0 + line[k] / 0.9f * w, y0 + line[k + 1] * h);
            }
        }
        var path = pathB.Detach();
        pathB.Dispose();
        return path;
    }
}
