/*
 * Checks text measuring, drawing and font loading against a real raylib window, reading the drawn
 * pixels back. The glyph and layout tests use the renderer of the shared SmallWindow fixture,
 * while the atlas and missing-font tests build and dispose their own TextRenderer inside that same
 * open window. The Window collection keeps these tests from running beside others that open a
 * window, and without a display they are skipped.
 */
using System.Numerics;
using Ravelhold.Desktop.Rendering;
using static Ravelhold.Desktop.Tests.Rendering.Pixels;
using PColor = Ravelhold.Platform.Rendering.Color;

namespace Ravelhold.Desktop.Tests.Rendering;

[Collection("Window")]
public sealed class TextRendererTests(SmallWindow window) : IClassFixture<SmallWindow>
{
    [DisplayTheory]
    [InlineData('é')]
    [InlineData('ß')]
    [InlineData('ñ')]
    [InlineData('ò')] // French, German, Spanish, Italian
    [InlineData('Ł')]
    [InlineData('œ')]                                  // Latin Extended-A
    [InlineData('Ж')]
    [InlineData('я')]
    [InlineData('Ё')]               // Russian
    [InlineData('€')]
    [InlineData('…')]
    public void The_font_has_the_letters_of_the_games_languages(char letter)
    {
        var text = window.Renderer.Text;
        // A null path means the built-in font is in use, so the glyph check below would be about
        // the wrong font.
        Assert.NotNull(text.FontPath);
        Assert.True(text.HasGlyph(letter), $"'{letter}' (U+{(int)letter:X4}) is missing");
    }

    [DisplayFact]
    public void Drawn_text_covers_what_measure_says_from_the_top_left_corner()
    {
        var text = window.Renderer.Text;
        var size = text.Measure("Mögliche Löwen", 32f);
        var twoLines = text.Measure("Mögliche Löwen\nЖизнь", 32f);

        using var shot = window.Draw(() =>
        {
            Raylib_cs.Raylib.ClearBackground(Rgb(0, 0, 0));
            text.Draw("Mögliche Löwen", new Vector2(100f, 100f), 32f, PColor.White);
        });
        // The threshold leaves out the faintest edge pixels of the white text on black.
        var ink = shot.Bounds(0, 0, 640, 360, c => c.R > 100);
        Assert.NotNull(ink);
        var (left, top, right, bottom) = ink.Value;
        Assert.InRange(left, 100, 104);
        // Bounds gives the last inked column, so one is added to compare it with a width. Ink may
        // stop 5 pixels short of the measure or run 1 past it.
        Assert.InRange(right + 1, 100 + size.X - 5, 100 + size.X + 1);
        Assert.InRange(top, 100, 108);            // the umlauts reach near the top of the line box
        Assert.InRange(bottom, 118, 100 + 32);    // 'g' hangs below the baseline, inside the box
        Assert.Equal(32f + 32f * TextRenderer.LineSpacing, twoLines.Y, 0.01f);
        Assert.True(twoLines.X >= size.X);
    }

    [DisplayFact]
    public void Sizes_close_together_share_one_atlas_and_a_new_size_loads_its_own()
    {
        // A renderer of its own, because the shared one may already hold sizes that other tests
        // loaded, which would upset the counts.
        var text = new TextRenderer();
        try
        {
            text.Measure("a", 20f);
            text.Measure("a", 20.6f);
            text.Measure("a", 20f);
            // 20 and 20.6 share a face, and going back to 20 loads nothing more.
            Assert.Equal(1, text.LoadedFaceCount);
            text.Measure("a", 40f);
            Assert.Equal(2, text.LoadedFaceCount);
            // The bigger atlas really is bigger: text measures in proportion to the size asked for (give or take
            // the whole-pixel advances each size rounds its glyphs to).
            Assert.InRange(text.Measure("Ravelhold", 40f).X / text.Measure("Ravelhold", 20f).X, 1.85f, 2.2f);
        }
        finally { text.Dispose(); }
    }

    [DisplayFact]
    public void Without_a_font_file_text_still_draws_with_the_built_in_font()
    {
        var text = new TextRenderer("/nonexistent/font.ttf");
        try
        {
            Assert.Null(text.FontPath);
            var size = text.Measure("PAUSED", 30f);
            Assert.True(size.X > 60f && size.Y >= 30f, $"measured {size}");
            using var shot = window.Draw(() =>
            {
                Raylib_cs.Raylib.ClearBackground(Rgb(0, 0, 0));
                text.Draw("PAUSED", new Vector2(50f, 50f), 30f, PColor.White);
                text.Draw("Пауза", new Vector2(50f, 150f), 30f, PColor.White); // no Cyrillic here: stand-ins, no crash
            });
            // Only rows 50 to 79 are counted, so the Cyrillic line drawn at 150 cannot supply the
            // ink; that line only has to draw without throwing.
            Assert.True(shot.Count(50, 50, 50 + (int)size.X, 80, c => c.R > 128) > 100, "PAUSED has ink");
        }
        finally { text.Dispose(); }
    }
}
