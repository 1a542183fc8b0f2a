/*
 * Checks the reward button's art in two stages: first the glyph outlines stored as SVG path data,
 * then the pictures painted from them. RewardPictures draws the plaque and each language's message
 * once, and xUnit hands that one instance to the tests of the class. Outline tests parse the paths
 * and compare their bounds with the recorded advances. Picture tests sample pixels for colour,
 * position and difference between languages, and one redraws on new painters to prove the result
 * repeatable.
 */
using Ravelhold.Content.Art;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Services;
using SkiaSharp;

namespace Ravelhold.Content.Tests.Art;

/// <summary>Draws the reward button's pictures once for all their tests.</summary>
public sealed class RewardPictures
{
    /// <summary>
    /// Property initializers run before this body, so Library and Messages already exist here. The
    /// batch is drawn first, and the lookups after it then pick out the finished textures.
    /// </summary>
    public RewardPictures()
    {
        Library.DrawAll(RewardMessageArt.Requests());
        // Only the listed languages get an entry; indexing Messages with another one, such as
        // Korean, throws.
        foreach (var language in MessageOutlines.Languages)
            Messages[language] = RewardMessageArt.Message(Library, language).Texture;
        Button = RewardMessageArt.Button(Library).Texture;
    }

    public ArtLibrary Library { get; } = new();
    public Dictionary<SystemLanguage, Texture> Messages { get; } = new();
    public Texture Button { get; }
}

public class RewardMessageArtTests : IClassFixture<RewardPictures>
{
    private readonly RewardPictures _art;

    public RewardMessageArtTests(RewardPictures art) => _art = art;

    /// <summary>
    /// Built from the outline table's own list, so a language added there is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<SystemLanguage> Languages => new(MessageOutlines.Languages);

    private static byte Alpha(Texture t, int x, int y) => t.Pixels[(y * t.Width + x) * 4 + 3];

    private static (byte R, byte G, byte B, byte A) Pixel(Texture t, int x, int y)
    {
        int i = (y * t.Width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]);
    }

    /// <summary>The bounding box of each contour of a path (of its points, control points included).</summary>
    private static List<SKRect> ContourBounds(SKPath path)
    {
        var boxes = new List<SKRect>();
        // Walks the path verb by verb; each Move opens a new contour and the verbs after it
        // stretch that contour's box.
        using var it = path.CreateRawIterator();
        var pts = new SKPoint[4];
        SKPathVerb verb;
        while ((verb = it.Next(pts)) != SKPathVerb.Done)
        {
            // For drawing verbs pts[0] is the point where the previous verb ended, already in the
            // box, so reading starts at 1. A Quad thus adds points 1 and 2, while Close adds none.
            int first = verb == SKPathVerb.Move ? 0 : 1, count = verb switch
            {
                SKPathVerb.Move => 1,
                SKPathVerb.Line => 2,
                SKPathVerb.Quad or SKPathVerb.Conic => 3,
                SKPathVerb.Cubic => 4,
                _ => 0,
            };
            if (verb == SKPathVerb.Move) boxes.Add(new SKRect(pts[0].X, pts[0].Y, pts[0].X, pts[0].Y));
            // The count check guards boxes[^1] against a path that draws before any Move.
            for (int i = first; i < count && boxes.Count > 0; i++)
            {
                var r = boxes[^1];
                // SKRect is a struct, so the grown box has to be written back into the list.
                boxes[^1] = new SKRect(Math.Min(r.Left, pts[i].X), Math.Min(r.Top, pts[i].Y), Math.Max(r.Right, pts[i].X), Math.Max(r.Bottom, pts[i].Y));
            }
        }
        return boxes;
    }

    // ---- the outline data --------------------------------------------------------------------------------

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_line_parses_to_a_glyph_row_as_wide_as_its_advance_and_one_font_size_tall(SystemLanguage language)
    {
        var lines = MessageOutlines.For(language);
        Assert.InRange(lines.Length, 1, 2);
        foreach (var line in lines)
        {
            using var path = SKPath.ParseSvgPathData(line.Svg);
            Assert.NotNull(path);
            // Units are hundredths of the font size, with the baseline at y 0 and y growing
            // downwards, so letter tops are negative.
            var b = path.Bounds;
            // Truncated or mangled data shows as a row narrower than the text's advance or off the baseline.
            Assert.InRange(b.Width, line.Advance * 0.9f, line.Advance * 1.01f);
            Assert.InRange(b.Top, -100f, -65f);
            Assert.InRange(b.Bottom, -1f, 20f);   // Д and the CJK glyphs reach below the baseline
            Assert.InRange(b.Left, -2f, 12f);
        }
    }

    [Fact]
    public void Each_language_has_its_own_message_and_the_others_fall_back_to_english()
    {
        var texts = MessageOutlines.Languages.Select(l => string.Join(" / ", MessageOutlines.For(l).Select(x => x.Text))).ToList();
        Assert.Equal(texts.Count, texts.Distinct().Count());
        // Same, not Equal: a language without its own text gets the very English array, and below,
        // the very English sprite, so no second copy of the picture is made.
        Assert.Same(MessageOutlines.For(SystemLanguage.English), MessageOutlines.For(SystemLanguage.Korean));
        Assert.Same(RewardMessageArt.Message(_art.Library, SystemLanguage.English),
            RewardMessageArt.Message(_art.Library, SystemLanguage.ChineseTraditional));
    }

    [Theory]
    [InlineData(SystemLanguage.Japanese)]
    [InlineData(SystemLanguage.ChineseSimplified)]
    public void The_cjk_lines_are_real_glyphs_not_missing_glyph_boxes(SystemLanguage language)
    {
        foreach (var line in MessageOutlines.For(language))
        {
            using var path = SKPath.ParseSvgPathData(line.Svg)!;
            // One char is taken as one glyph, which holds as long as the text has no surrogate
            // pairs or combining marks.
            int glyphs = line.Text.Length;
            // Full-width glyphs: each advances one em, so glyph k's contours lie in [100k, 100k + 100).
            Assert.Equal(glyphs * 100f, line.Advance, 0.5f);
            var perGlyph = new List<SKRect>[glyphs];
            for (int k = 0; k < glyphs; k++) perGlyph[k] = [];
            // A contour belongs to the cell that holds its middle: a MidX of 250 goes to glyph 2.
            // The clamp keeps a contour that hangs over either end of the line inside the array.
            foreach (var box in ContourBounds(path))
                perGlyph[Math.Clamp((int)(box.MidX / 100f), 0, glyphs - 1)].Add(box);

            var glyphBoxes = new List<SKRect>();
            foreach (var contours in perGlyph)
            {
                Assert.NotEmpty(contours);
                // Starting from the first contour rather than an empty rectangle keeps the origin
                // from stretching the box. Union changes only this copy, not the list.
                var u = contours[0];
                foreach (var c in contours) u.Union(c);
                glyphBoxes.Add(u);
            }
            // A missing glyph draws the same box for every character, two contours each.
            for (int i = 0; i < glyphBoxes.Count; i++)
                for (int j = i + 1; j < glyphBoxes.Count; j++)
                {
                    var a = glyphBoxes[i]; var b = glyphBoxes[j];
                    // Left edges are compared within their own cells: 110 in glyph 1 and 210 in
                    // glyph 2 are both 10 in. Two glyphs count as the same box only if width,
                    // height, top and left all agree within one unit.
                    bool sameBox = Math.Abs(a.Width - b.Width) < 1f && Math.Abs(a.Height - b.Height) < 1f
                        && Math.Abs(a.Top - b.Top) < 1f && Math.Abs(a.Left - i * 100f - (b.Left - j * 100f)) < 1f;
                    Assert.False(sameBox, $"\"{line.Text}\": glyphs {i} and {j} have the same box");
                }
            // ...and so the same number of contours for each; real glyphs vary, and a kanji or a voiced kana has many.
            var counts = perGlyph.Select(c => c.Count).ToArray();
            // Contours are counted per glyph, so a row of identical boxes gives a single distinct
            // count and fails.
            Assert.True(counts.Distinct().Count() > 1, $"\"{line.Text}\": every glyph has {counts[0]} contours");
            Assert.True(counts.Max() >= 4, $"\"{line.Text}\": at most {counts.Max()} contours a glyph");
        }
    }

    // ---- the pictures ------------------------------------------------------------------------------------

    [Theory]
    [MemberData(nameof(Languages))]
    public void Each_message_is_cream_letters_outlined_dark_right_of_the_play_icon_and_centred_there(SystemLanguage language)
    {
        var t = _art.Messages[language];
        Assert.Equal((RewardMessageArt.MessageWidth, RewardMessageArt.MessageHeight), (t.Width, t.Height));

        int ink = 0, cream = 0, dark = 0;
        int minX = t.Width, maxX = -1, minY = t.Height, maxY = -1;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                var (r, g, b, a) = Pixel(t, x, y);
                // Soft edge pixels are skipped, so the counts and the bounds rest on nearly opaque
                // ink alone.
                if (a < 200) continue;
                ink++;
                // Cream and dark cannot both match one pixel; blends between letter and outline
                // match neither, so the two counts need not add up to ink.
                if (r > 230 && g > 200 && b > 160) cream++;
                if (r < 110 && g < 60 && b < 60) dark++;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
        Assert.True(ink > t.Width * t.Height / 10, $"only {ink} opaque pixels");
        Assert.True(cream > ink / 4, $"only {cream} of {ink} opaque pixels are cream");
        Assert.True(dark > ink / 10, $"only {dark} of {ink} opaque pixels are the dark outline");

        // The play badge ends 180 px into the button, 140 px into this picture: nothing opaque there.
        Assert.True(minX >= 140, $"ink reaches x {minX}, over the play icon");
        // Centred in the text area (right of the icon) and vertically; a long message fills its width.
        float textMid = (150f + t.Width - 10f) / 2f;
        // The extremes are both inclusive pixel positions, so their mean is within half a pixel of
        // the true centre, far less than the 8 px allowed.
        Assert.InRange((minX + maxX) / 2f, textMid - 8f, textMid + 8f);
        Assert.InRange((minY + maxY) / 2f, t.Height / 2f - 8f, t.Height / 2f + 8f);
        Assert.True(maxY - minY > t.Height * 0.6f, "the letters should be large enough to read");
    }

    [Fact]
    public void The_eight_messages_differ_pairwise()
    {
        var langs = MessageOutlines.Languages;
        for (int i = 0; i < langs.Length; i++)
            for (int j = i + 1; j < langs.Length; j++)
            {
                Texture a = _art.Messages[langs[i]], b = _art.Messages[langs[j]];
                int differ = 0;
                // Steps through the alpha bytes only. The messages share their colours, so it is
                // the silhouette that must differ, by more than 64 levels on over a twentieth of
                // the pixels. The pictures are all one size, which keeps the index valid in both.
                for (int p = 3; p < a.Pixels.Length; p += 4)
                    if (Math.Abs(a.Pixels[p] - b.Pixels[p]) > 64) differ++;
                Assert.True(differ > a.Width * a.Height / 20, $"{langs[i]} and {langs[j]} differ in only {differ} pixels");
            }
    }

    [Fact]
    public void Drawing_is_deterministic()
    {
        foreach (var draw in new Action<Painter>[] { p => RewardMessageArt.DrawMessage(p, SystemLanguage.Japanese), RewardMessageArt.DrawButton })
        {
            // Each run gets a new painter, so nothing left from the first drawing can hide a
            // difference. The message is drawn on a canvas of the button's size too, which is fine
            // because only equality is checked.
            byte[] Once()
            {
                using var p = new Painter(RewardMessageArt.ButtonWidth, RewardMessageArt.ButtonHeight);
                draw(p);
                return p.ToRgba();
            }
            Assert.Equal(Once(), Once());
        }
    }

    [Fact]
    public void The_button_is_a_rounded_opaque_ember_plaque_with_a_light_play_triangle_at_its_left()
    {
        var t = _art.Button;
        Assert.Equal((RewardMessageArt.ButtonWidth, RewardMessageArt.ButtonHeight), (t.Width, t.Height));
        int cy = t.Height / 2;

        // Rounded: the corners stay clear while the middle of the face is solid.
        Assert.True(Alpha(t, 2, 2) < 40 && Alpha(t, t.Width - 3, t.Height - 3) < 40);
        // Two thirds across is well past the play badge, so this samples the bare face.
        var face = Pixel(t, t.Width * 2 / 3, cy);
        Assert.Equal(255, face.A);
        Assert.True(face.R > face.G + 40 && face.G > face.B, $"face {face} is not ember orange");

        // The triangle: light at the icon's centre, the dark badge around it, the face again past the badge.
        var play = Pixel(t, 104, cy);
        Assert.True(play.R > 230 && play.G > 210 && play.B > 190, $"play icon {play}");
        // 45 px left of the icon's centre falls outside the triangle but still on the badge.
        var badge = Pixel(t, 104 - 45, cy);
        Assert.True(badge.R < 110 && badge.G < 60, $"badge {badge}");
        // The badge ends at x 180, so 184 is just past it and back on the ember face.
        var beyond = Pixel(t, 104 + 80, cy);
        Assert.True(beyond.R > 150, $"past the badge {beyond}");
    }
}
