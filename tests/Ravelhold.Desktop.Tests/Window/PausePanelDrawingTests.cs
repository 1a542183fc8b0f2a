/*
 * Checks the pause panel and the controls card, by measuring their texts against the room they
 * have and by drawing frames and reading the result back. PausePanel.Layout gives the rectangles
 * used for the text places, the pointer positions and the sampled areas, so these agree about
 * where a button is. The allocation test draws straight to the window, while the focus test draws
 * into a capture whose pixels Ring, RingAround and Face turn into numbers. The window is one
 * fixture shared by these tests; a PauseMenu is made anew where a test needs one and must be
 * opened before it takes presses.
 */
using System.Numerics;
using Ravelhold.Desktop.Rendering;
using Ravelhold.Desktop.Tests.Rendering;
using Ravelhold.Desktop.Window;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ravelhold.Desktop.Tests.Window;

/// <summary>The pause panel and the controls card drawn with the real font: every text fits its place, and the buttons show their states.</summary>
[Collection("Window")]
public sealed class PausePanelDrawingTests(SmallWindow window) : IClassFixture<SmallWindow>
{
    /// <summary>
    /// Shapes on both sides of 16:9: 1024 x 768 and 800 x 600 are narrower and 1600 x 600 is wider,
    /// so the fit is tried with the width scarce and with the height scarce.
    /// </summary>
    public static TheoryData<int, int> Windows => new() { { 1280, 720 }, { 1024, 768 }, { 1600, 600 }, { 800, 600 } };

    [DisplayTheory]
    [MemberData(nameof(Windows))]
    public void Every_text_of_the_pause_panel_fits_its_place_at_the_size_it_is_drawn(int width, int height)
    {
        var text = window.Renderer.Text;
        var l = PausePanel.Layout(PauseMenuTests.Picture(width, height));
        float u = l.Unit;
        // Two texts that take turns in one place are both listed, because the longer one decides
        // whether the place is big enough: the two hints, and "muted" beside "100%".
        var texts = new List<(string Text, float Size, Rectangle Box)>
        {
            ("Paused", PausePanel.TitleSize, l.Line(PausePanel.TitleTop, PausePanel.TitleHeight)),
            (PausePanel.Hint(false), PausePanel.HintSize, l.Line(PausePanel.HintTop, PausePanel.HintHeight)),
            (PausePanel.Hint(true), PausePanel.HintSize, l.Line(PausePanel.HintTop, PausePanel.HintHeight)),
            ("Volume", PausePanel.VolumeTextSize, l.VolumeLabel),
            ("muted", PausePanel.VolumeTextSize, l.VolumeValue),
            ("100%", PausePanel.VolumeTextSize, l.VolumeValue),
        };
        for (int i = 0; i < PausePanel.ControlLines.Length; i++)
            texts.Add((PausePanel.ControlLines[i], PausePanel.LineSize, l.Line(PausePanel.LinesTop + i * PausePanel.LinePitch, PausePanel.LineHeight)));
        foreach (var (part, label) in PausePanel.Buttons)
        {
            var b = l.Button(part);
            // A label keeps clear of its button's rounded rim.
            texts.Add((label, PausePanel.ButtonTextSize, b with { X = b.X + 12 * u, Width = b.Width - 24 * u }));
        }
        foreach (var (s, size, box) in texts)
        {
            // Sizes are kept in layout units and the boxes are already in pixels, so the size is
            // multiplied by the unit before measuring. The height may run over by half a pixel for
            // rounding; the width may not.
            var measured = text.Measure(s, size * u);
            Assert.True(measured.X <= box.Width && measured.Y <= box.Height + 0.5f,
                $"'{s}' is {measured.X:0.#} x {measured.Y:0.#} px in a place {box.Width:0.#} x {box.Height:0.#} px");
        }
    }

    [DisplayFact]
    public void The_controls_cards_rows_fit_their_columns()
    {
        // The card is drawn in the same units as the panel: at 1280 x 720, one unit a pixel.
        var text = window.Renderer.Text;
        foreach (var (input, effect) in ControlsCard.Rows)
        {
            Assert.True(text.Measure(input, 25).X <= 440, $"'{input}' fits its 440 px");
            Assert.True(text.Measure(effect, 25).X <= 410, $"'{effect}' fits its 410 px");
        }
    }

    [DisplayFact]
    public void Taking_the_presses_and_drawing_the_panel_allocate_nothing_frame_after_frame()
    {
        var picture = new Rectangle(0, 0, window.Width, window.Height);
        var layout = PausePanel.Layout(picture);
        var menu = new PauseMenu();
        menu.Open();
        var onQuit = new Vector2(layout.Quit.X + 5, layout.Quit.Y + 5);
        void Frame(int i)
        {
            // The pointer wanders over the buttons and the keys move the focus, as a player would while paused.
            var at = i % 2 == 0 ? onQuit : onQuit + new Vector2(-layout.Quit.X + layout.Resume.X, 0);
            // The step runs through -1, 0 and 1. On odd frames the pointer has the X of RESUME and
            // keeps the height of QUIT. Whether TITLE can be used changes every fourth frame, and
            // the same value goes to Take and to Draw so that both see one state.
            menu.Take(new PausePresses(at, Step: i % 3 - 1), layout, i % 4 != 0, false);
            BeginDrawing();
            PausePanel.Draw(window.Renderer.Text, picture, window.Width, window.Height, i % 5 == 0, (i % 11) / 10f, i % 7 == 0, menu, i % 4 != 0);
            EndDrawing();
        }
        // Eighty frames take each of the changing arguments through its whole cycle, the longest
        // being the eleven volume steps, before counting starts. What is made once and kept is
        // therefore not counted against the later frames.
        for (int i = 0; i < 80; i++) Frame(i);   // every text size made, every path taken once
        // This counter covers the current thread alone, so work on other threads does not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The upper limit on blue is what keeps white out: (255, 255, 255) passes the first three
    /// tests and fails the last.
    /// </summary>
    private static bool Ring(Color c) => c.R > 225 && c.G > 195 && c.B > 130 && c.B < 200;

    /// <summary>Ring-coloured pixels in the gap just outside a button, where only its focus ring is drawn.</summary>
    private static int RingAround(Capture shot, Rectangle b)
    {
        int n = 0;
        // The middle 40% of the width is scanned, clear of the rounded corners. A column counts
        // once however many of its pixels match, so a button 200 px wide gives at most about 80.
        for (int x = (int)(b.X + b.Width * 0.3f); x < (int)(b.X + b.Width * 0.7f); x++)
            for (int d = 1; d <= 6; d++)
                if (Ring(shot.At(x, (int)b.Y - d)) || Ring(shot.At(x, (int)(b.Y + b.Height) + d)))
                {
                    n++;
                    break;
                }
        return n;
    }

    /// <summary>The mean brightness of a button's face, sampled round its label.</summary>
    private static float Face(Capture shot, Rectangle b)
    {
        // Adds the three channels, so the mean runs from 0 to 765. The rows sampled start 4 px
        // below the top edge and end at a quarter of the height; a button of 16 px or less would
        // give no samples and a NaN, which fails the comparisons made with it.
        float sum = 0;
        int n = 0;
        for (int y = (int)(b.Y + 4); y < (int)(b.Y + b.Height * 0.25f); y++)
            for (int x = (int)(b.X + b.Width * 0.2f); x < (int)(b.X + b.Width * 0.8f); x++)
            {
                var c = shot.At(x, y);
                sum += c.R + c.G + c.B;
                n++;
            }
        return sum / n;
    }

    [DisplayFact]
    public void The_focused_button_wears_the_ring_the_one_under_the_pointer_is_lit_and_a_dim_TITLE_is_darker_than_both()
    {
        // The panel at the window's size (640 x 360: half a unit): the focus moved to QUIT, the pointer resting on RESUME.
        var picture = new Rectangle(0, 0, window.Width, window.Height);
        var layout = PausePanel.Layout(picture);
        var menu = new PauseMenu();
        menu.Open();
        var onResume = new Vector2(layout.Resume.X + layout.Resume.Width / 2, layout.Resume.Y + 4);
        // The pointer stays at one point through all three presses, so the two steps show that a
        // resting pointer does not pull the focus back to RESUME.
        foreach (var step in new[] { new PausePresses(onResume), new PausePresses(onResume, Step: 1), new PausePresses(onResume, Step: 1) })
            menu.Take(step, layout, false, false);
        Assert.Equal((PausePart.Quit, PausePart.Resume), (menu.Focus, menu.Hovered));

        using var shot = window.Draw(() =>
        {
            ClearBackground(new Color(30, 40, 60, 255));
            PausePanel.Draw(window.Renderer.Text, picture, window.Width, window.Height, false, 0.5f, false, menu, titleAvailable: false);
        });
        int quitRing = RingAround(shot, layout.Quit), resumeRing = RingAround(shot, layout.Resume), titleRing = RingAround(shot, layout.Title);
        // About 40% of the width is scanned and 30% must match, so roughly three columns in four
        // have to show the ring.
        Assert.True(quitRing > layout.Quit.Width * 0.3f, $"QUIT has the focus ring ({quitRing} px)");
        Assert.True(resumeRing == 0 && titleRing == 0, $"and nothing else ({resumeRing}, {titleRing} px)");
        float resume = Face(shot, layout.Resume), title = Face(shot, layout.Title), quit = Face(shot, layout.Quit);
        // Face sums three channels, so a lead of 60 is about 20 levels in each.
        Assert.True(resume > quit + 60, $"RESUME under the pointer is lit ({resume:0} against {quit:0})");
        Assert.True(title < quit, $"the dim TITLE is darker ({title:0} against {quit:0})");
    }
}
