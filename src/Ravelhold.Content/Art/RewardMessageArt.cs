using System.Numerics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Services;
using SkiaSharp;

namespace Ravelhold.Content.Art;

/// <summary>
/// The reward button: an ember plaque with a "play" icon at its left, and on it the "watch a video for a bonus"
/// message in each language, filled from the outlines in <see cref="MessageOutlines"/>. Both are drawn at twice
/// the button's reference size so they stay crisp when the screen is larger than the reference.
/// </summary>
public static class RewardMessageArt
{
    /// <summary>The message picture: the reward message's 380×80 reference rectangle at 2×.</summary>
    public const int MessageWidth = 760;
    public const int MessageHeight = 160;

    /// <summary>The button picture: the 420×110 reference button at 2×.</summary>
    public const int ButtonWidth = 840;
    public const int ButtonHeight = 220;

    public const string ButtonName = "reward_button";

    /// <summary>Sprites for the canvas: 100 pixels a unit as the other UI pictures.</summary>
    public const float PixelsPerUnit = 100f;

    // The message rectangle sits centred on the button, 40 px in from each side at 2×; the play icon takes the
    // button's left end, so the text keeps to the part of the message picture right of it.
    private const float MessageInset = (ButtonWidth - MessageWidth) / 2f;
    private const float IconCentreX = 104f;
    private const float IconRadius = 62f;
    private const float TextLeft = IconCentreX + IconRadius + 14f - MessageInset;
    private const float TextMargin = 10f;

    // Baseline to baseline, in outline units (font size 100): tight, as on a sign, but clear of accents.
    private const float LinePitch = 112f;

    public static string MessageName(SystemLanguage language) => "reward_message_" + language;

    /// <summary>All the pictures, for drawing them side by side with <see cref="ArtLibrary.DrawAll"/>.</summary>
    public static ArtRequest[] Requests()
    {
        var requests = new ArtRequest[MessageOutlines.Languages.Length + 1];
        for (int i = 0; i < MessageOutlines.Languages.Length; i++)
        {
            var language = MessageOutlines.Languages[i];
            requests[i] = new ArtRequest(MessageName(language), MessageWidth, MessageHeight, p => DrawMessage(p, language));
        }
        requests[^1] = new ArtRequest(ButtonName, ButtonWidth, ButtonHeight, DrawButton);
        return requests;
    }

    /// <summary>The message of a language (English for one without its own), pivot at its centre.</summary>
    public static Sprite Message(ArtLibrary art, SystemLanguage language)
    {
        var own = Array.IndexOf(MessageOutlines.Languages, language) >= 0 ? language : SystemLanguage.English;
        return art.Sprite(MessageName(own), MessageWidth, MessageHeight, new Vector2(0.5f, 0.5f), PixelsPerUnit,
            p => DrawMessage(p, own));
    }

    public static Sprite Button(ArtLibrary art) =>
        art.Sprite(ButtonName, ButtonWidth, ButtonHeight, new Vector2(0.5f, 0.5f), PixelsPerUnit, DrawButton);

    /// <summary>
    /// The message's lines as one path in outline units: each line centred on x 0, the first baseline at y 0 and
    /// the next <see cref="LinePitch"/> below it.
    /// </summary>
    public static SKPath MessagePath(SystemLanguage language)
    {
        var lines = MessageOutlines.For(language);
        using var message = new SKPathBuilder();
        for (int i = 0; i < lines.Length; i++)
        {
            using var line = SKPath.ParseSvgPathData(lines[i].Svg)
                ?? throw new InvalidOperationException($"the outline of \"{lines[i].Text}\" does not parse");
            var b = line.Bounds;
            message.AddPath(line, -(b.Left + b.Right) / 2f, i * LinePitch);
        }
        return message.Detach();
    }

    /// <summary>
    /// The message in warm cream with a dark outline and a soft shadow, as large as fits the picture right of
    /// the button's play icon, centred there.
    /// </summary>
    public static void DrawMessage(Painter p, SystemLanguage language)
    {
        using var path = MessagePath(language);
        var area = new SKRect(TextLeft * p.Width / MessageWidth + TextMargin, TextMargin, p.Width - TextMargin, p.Height - TextMargin);
        var b = path.Bounds;
        float scale = Math.Min(area.Width / b.Width, area.Height / b.Height);
        var fit = SKMatrix.CreateScale(scale, scale)
            .PostConcat(SKMatrix.CreateTranslation(area.MidX - b.MidX * scale, area.MidY - b.MidY * scale));
        path.Transform(fit);

        // The outline scales with the letters so small CJK strokes are not swallowed, within reason.
        float outline = Math.Clamp(scale * 9f, 4f, 8f) + Emboldening(language) * scale;
        var ink = new SKColor(0xff, 0xf2, 0xe0);
        using (var shadow = new SKPathBuilder())
        {
            // The shadow of the outlined letters, not just their fill, so the outline does not float.
            using var widen = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = outline, StrokeJoin = SKStrokeJoin.Round };
            widen.GetFillPath(path, shadow);
            shadow.AddPath(path);
            using var shadowShape = shadow.Detach();
            p.SoftShadow(shadowShape, 3.5f, Palette.Soot.WithAlpha(190), 3f, 4f);
        }
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = outline, StrokeJoin = SKStrokeJoin.Round, Color = Palette.BrickDark })
            p.Canvas.DrawPath(path, edge);
        var pb = path.Bounds;
        using var shader = SKShader.CreateLinearGradient(new SKPoint(pb.Left, pb.Top), new SKPoint(pb.Left, pb.Bottom),
            [ink, ink, Palette.Mix(ink, Palette.WarmHighlight, 0.55f)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
        float bolder = Emboldening(language) * scale;
        using var fill = new SKPaint
        {
            IsAntialias = true, Shader = shader, StrokeJoin = SKStrokeJoin.Round, StrokeWidth = bolder,
            Style = bolder > 0f ? SKPaintStyle.StrokeAndFill : SKPaintStyle.Fill,
        };
        p.Canvas.DrawPath(path, fill);
    }

    /// <summary>
    /// A rounded ember-orange plaque glowing at its edge, lit from the top left, with a dark round badge holding a
    /// cream "play" triangle at its left end.
    /// </summary>
    public static void DrawButton(Painter p)
    {
        float w = p.Width, h = p.Height;
        float glowPad = h * 0.07f;
        var plate = new SKRect(glowPad, glowPad, w - glowPad, h - glowPad);
        float radius = plate.Height * 0.3f;
        using var plateShape = RoundRectPath(plate, radius);

        // The glow around the plaque, as the fire light the street is lit by.
        p.SoftShadow(plateShape, glowPad * 0.6f, Palette.Fire.WithAlpha(200), 0f, 0f);
        p.RoundRect(plate, radius, Palette.BrickDark);

        var face = SKRect.Inflate(plate, -5f, -5f);
        float faceRadius = radius - 5f;
        using var faceShape = RoundRectPath(face, faceRadius);
        p.GradientPath(faceShape, new SKPoint(face.Left, face.Top), new SKPoint(face.Left, face.Bottom),
            [Palette.Horizon, Palette.SkyEmber, Palette.BrickLit, Palette.BrickRed], [0f, 0.35f, 0.75f, 1f]);
        // Light from the left: a warm sheen across the upper half, fading to the right.
        p.Canvas.Save();
        p.Canvas.ClipPath(faceShape, antialias: true);
        p.LinearGradient(face, new SKPoint(face.Left, face.Top), new SKPoint(face.Left + face.Width * 0.35f, face.Bottom),
            [Palette.WarmHighlight.WithAlpha(110), Palette.WarmHighlight.WithAlpha(0)]);
        p.Canvas.Restore();
        p.StrokePath(faceShape, 2.5f, Palette.WarmHighlight.WithAlpha(120));

        // The play badge.
        float cx = IconCentreX, cy = h / 2f;
        p.Circle(cx + 2f, cy + 3f, IconRadius, Palette.Soot.WithAlpha(90));
        p.Circle(cx, cy, IconRadius, Palette.BrickDark);
        p.Circle(cx, cy, IconRadius - 6f, Palette.Mix(Palette.BrickRed, Palette.Soot, 0.35f));
        p.Line(cx - IconRadius * 0.55f, cy - IconRadius * 0.6f, cx + IconRadius * 0.2f, cy - IconRadius * 0.8f, 3f,
            Palette.WarmHighlight.WithAlpha(90));
        float t = IconRadius * 0.5f;
        ReadOnlySpan<SKPoint> triangle = [new(cx - t * 0.6f, cy - t), new(cx + t * 1.05f, cy), new(cx - t * 0.6f, cy + t)];
        using var play = Painter.PolygonPath(triangle);
        p.Path(play, new SKColor(0xff, 0xf2, 0xe0));
    }

    /// <summary>
    /// Extra stroke, in outline units, laid around the letters of a message traced from a regular-weight face
    /// (the CJK one) so it reads as bold as the Latin and Cyrillic messages beside the same icon.
    /// </summary>
    private static float Emboldening(SystemLanguage language) =>
        language is SystemLanguage.Japanese or SystemLanguage.ChineseSimplified ? 3f : 0f;

    private static SKPath RoundRectPath(SKRect r, float radius)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(r, radius, radius, SKPathDirection.Clockwise);
        return b.Detach();
    }
}
