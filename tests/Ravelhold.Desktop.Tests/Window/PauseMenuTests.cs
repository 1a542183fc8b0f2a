using System.Numerics;
using Ravelhold.Desktop.Rendering;
using Ravelhold.Desktop.Window;
using Raylib_cs;

namespace Ravelhold.Desktop.Tests.Window;

/// <summary>The pause panel's buttons: where they lie at every picture size, and what clicks and keys do there.</summary>
public class PauseMenuTests
{
    /// <summary>The game's 16:9 picture in a window of this size, as the window fits it.</summary>
    internal static Rectangle Picture(float width, float height)
    {
        float scale = MathF.Min(width / 1280f, height / 720f);
        float w = 1280f * scale, h = 720f * scale;
        return new Rectangle((width - w) / 2, (height - h) / 2, w, h);
    }

    public static TheoryData<int, int> Windows => new()
    {
        { 1280, 720 }, { 1024, 768 }, { 1600, 600 }, { 800, 600 }, { 320, 180 }, { 3840, 2160 },
    };

    private static bool Overlap(Rectangle a, Rectangle b)
        => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static bool Within(Rectangle outer, Rectangle inner)
        => inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f
            && inner.X + inner.Width <= outer.X + outer.Width + 0.01f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.01f;

    private static string Show(Rectangle r) => $"({r.X:0.#}, {r.Y:0.#}, {r.Width:0.#} x {r.Height:0.#})";

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_buttons_with_their_focus_rings_lie_in_the_card_apart_from_each_other_and_below_the_volume_row(int width, int height)
    {
        var picture = Picture(width, height);
        var l = PausePanel.Layout(picture);
        Assert.True(Within(picture, l.Card), $"the card {Show(l.Card)} in the picture {Show(picture)}");

        var rings = PausePanel.Buttons.Select(b => SceneRenderer.FocusRingBounds(l.Button(b.Part), l.Unit)).ToArray();
        foreach (var ring in rings)
            Assert.True(Within(l.Card, ring), $"the ring {Show(ring)} in the card {Show(l.Card)}");
        for (int i = 1; i < rings.Length; i++)
        {
            Assert.False(Overlap(rings[i - 1], rings[i]), $"rings {Show(rings[i - 1])} and {Show(rings[i])} apart");
            Assert.True(l.Button(PausePanel.Buttons[i].Part).X > l.Button(PausePanel.Buttons[i - 1].Part).X, "RESUME, TITLE, QUIT from left to right");
        }

        // The volume row, left to right: "Volume", −, the steps, +, the percentage; all in the card, none on another.
        Rectangle[] volume = [l.VolumeLabel, l.Quieter, l.Bars, l.Louder, l.VolumeValue];
        for (int i = 0; i < volume.Length; i++)
        {
            Assert.True(Within(l.Card, volume[i]), $"volume part {i} {Show(volume[i])} in the card");
            if (i > 0) Assert.True(volume[i].X >= volume[i - 1].X + volume[i - 1].Width, $"volume parts {i - 1} and {i} side by side");
            foreach (var ring in rings) Assert.False(Overlap(ring, volume[i]), $"the buttons' ring {Show(ring)} clear of the volume row's {Show(volume[i])}");
        }
        float volumeBottom = volume.Max(v => v.Y + v.Height), ringsTop = rings.Min(r => r.Y);
        Assert.True(ringsTop - volumeBottom >= 10 * l.Unit, $"room between the volume row ({volumeBottom:0.#}) and the buttons ({ringsTop:0.#})");
        // − and + are pressed with a mouse: they are not slivers, at any size.
        Assert.True(l.Quieter.Width >= 10 && l.Resume.Height >= 14, $"− is {l.Quieter.Width:0.#} px, a button {l.Resume.Height:0.#} px high");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_cards_lines_follow_each_other_down_the_card_with_room_between_them(int width, int height)
    {
        var picture = Picture(width, height);
        var l = PausePanel.Layout(picture);
        // Each line's box, with the size its text is drawn at; the rows of buttons are boxes as tall as they are.
        var rows = new List<(string What, Rectangle Box, float Text)>
        {
            ("the title", l.Line(PausePanel.TitleTop, PausePanel.TitleHeight), PausePanel.TitleSize),
            ("the hint", l.Line(PausePanel.HintTop, PausePanel.HintHeight), PausePanel.HintSize),
        };
        for (int i = 0; i < PausePanel.ControlLines.Length; i++)
            rows.Add(($"control line {i + 1}", l.Line(PausePanel.LinesTop + i * PausePanel.LinePitch, PausePanel.LineHeight), PausePanel.LineSize));
        rows.Add(("the volume row", l.Quieter, l.Quieter.Height / l.Unit));
        rows.Add(("the buttons", l.Resume, l.Resume.Height / l.Unit));

        for (int i = 0; i < rows.Count; i++)
        {
            var (what, box, text) = rows[i];
            Assert.True(Within(l.Card, box), $"{what} {Show(box)} in the card {Show(l.Card)}");
            Assert.True(box.Height >= text * l.Unit - 0.01f, $"{what}: {text * l.Unit:0.#} px text in a {box.Height:0.#} px box");
            if (i == 0) continue;
            var above = rows[i - 1];
            // The glyphs are drawn in the middle of their boxes: the gap between two lines' inks.
            float inkBottom = above.Box.Y + (above.Box.Height + above.Text * l.Unit) / 2, inkTop = box.Y + (box.Height - text * l.Unit) / 2;
            Assert.True(inkTop - inkBottom >= 4 * l.Unit - 0.01f, $"{what} at {inkTop:0.#} clear of {above.What} ending at {inkBottom:0.#}");
        }
        float bottom = l.Resume.Y + l.Resume.Height;
        Assert.True(l.Card.Y + l.Card.Height - bottom >= 20 * l.Unit, "room under the buttons");
    }

    // ---- what presses do ----

    private static readonly PauseLayout Layout = PausePanel.Layout(new Rectangle(0, 0, 1280, 720));

    /// <summary>A point on a part of the panel: a button's or − and +'s middle, the card by its side margin, or off it.</summary>
    private static Vector2 On(string part) => part switch
    {
        "RESUME" => Middle(Layout.Resume),
        "TITLE" => Middle(Layout.Title),
        "QUIT" => Middle(Layout.Quit),
        "-" => Middle(Layout.Quieter),
        "+" => Middle(Layout.Louder),
        "card" => new Vector2(Layout.Card.X + 12, Layout.Card.Y + Layout.Card.Height / 2),
        "between" => new Vector2((Layout.Resume.X + Layout.Resume.Width + Layout.Title.X) / 2, Middle(Layout.Resume).Y),
        "off" => new Vector2(Layout.Card.X - 40, Layout.Card.Y + 10),
        _ => throw new ArgumentException(part),
    };

    private static Vector2 Middle(Rectangle r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>
    /// Plays polls on a freshly opened panel, the pointer resting off the card until a step moves it: "enter",
    /// "left", "right", "tab", "click PART" (the pointer moves there and clicks), "move PART", "open" (the panel comes
    /// up again). Returns what the polls asked for, in order, and where the focus ended.
    /// </summary>
    private static (string Actions, PausePart Focus, PausePart Hovered) Play(bool titleAvailable, bool forFocus, params string[] steps)
    {
        var menu = new PauseMenu();
        menu.Open();
        var pointer = On("off");
        var actions = new List<string>();
        Take(new PausePresses(pointer));
        foreach (string step in steps)
        {
            string[] w = step.Split(' ');
            if (w[0] == "open") { menu.Open(); continue; }
            if (w.Length > 1) pointer = On(w[1]);
            Take(w[0] switch
            {
                "enter" => new PausePresses(pointer, Submit: true),
                "left" => new PausePresses(pointer, Step: -1),
                "right" => new PausePresses(pointer, Step: 1),
                "tab" => new PausePresses(pointer, Next: true),
                "click" => new PausePresses(pointer, Click: true),
                "move" => new PausePresses(pointer),
                _ => throw new ArgumentException(step),
            });
        }
        return (string.Join(" ", actions), menu.Focus, menu.Hovered);

        void Take(PausePresses presses)
        {
            var action = menu.Take(presses, Layout, titleAvailable, forFocus);
            if (action != PauseAction.None) actions.Add(action.ToString());
        }
    }

    public static TheoryData<string, bool, string[], string, PausePart> Keys => new()
    {
        // What, whether TITLE can be pressed, the steps; what they asked for, and the focus at the end.
        { "Enter at once presses RESUME: the focus starts there", true, ["enter"], "Resume", PausePart.Resume },
        { "Right, Enter presses TITLE", true, ["right", "enter"], "Title", PausePart.Title },
        { "Right, Right, Enter presses QUIT", true, ["right", "right", "enter"], "Quit", PausePart.Quit },
        { "Right stops at QUIT, the row's end", true, ["right", "right", "right", "right"], "", PausePart.Quit },
        { "Left from RESUME stays there", true, ["left", "enter"], "Resume", PausePart.Resume },
        { "Left comes back", true, ["right", "right", "left", "enter"], "Title", PausePart.Title },
        { "Tab goes round after QUIT", true, ["tab", "tab", "tab"], "", PausePart.Resume },
        { "a dim TITLE is passed over by Right", false, ["right", "enter"], "Quit", PausePart.Quit },
        { "a dim TITLE is passed over by Left", false, ["right", "left"], "", PausePart.Resume },
        { "a dim TITLE is passed over by Tab", false, ["tab", "tab"], "", PausePart.Resume },
        { "the panel opens again with the focus on RESUME", true, ["right", "right", "open", "enter"], "Resume", PausePart.Resume },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void The_keys_and_the_pads_d_pad_move_the_focus_along_the_row_and_Enter_or_A_presses_it(
        string what, bool titleAvailable, string[] steps, string asked, PausePart focus)
    {
        var (actions, endFocus, _) = Play(titleAvailable, false, steps);
        Assert.True((asked, focus) == (actions, endFocus), $"{what}: asked for '{actions}', focus on {endFocus}");
    }

    public static TheoryData<string, bool, bool, string> Clicks => new()
    {
        // Where, whether TITLE can be pressed, whether the pause is for the lost focus; what the click asked for.
        { "RESUME", true, false, "Resume" },
        { "TITLE", true, false, "Title" },
        { "QUIT", true, false, "Quit" },
        { "-", true, false, "Quieter" },
        { "+", true, false, "Louder" },
        { "TITLE", false, false, "" },          // dim: nothing
        { "card", true, false, "" },            // a click that missed the buttons does not resume
        { "between", true, false, "" },
        { "off", true, false, "Resume" },       // off the card: back to the game
        // For the lost focus any click goes on (the pause rules' doing); the panel acts on TITLE and QUIT alone.
        { "TITLE", true, true, "Title" },
        { "QUIT", true, true, "Quit" },
        { "RESUME", true, true, "" },
        { "-", true, true, "" },
        { "card", true, true, "" },
        { "off", true, true, "" },
        { "TITLE", false, true, "" },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_click_presses_the_button_under_it_does_nothing_elsewhere_on_the_card_and_goes_on_off_it(
        string where, bool titleAvailable, bool forFocus, string asked)
    {
        var (actions, _, _) = Play(titleAvailable, forFocus, $"click {where}");
        Assert.Equal(asked, actions);
    }

    [Fact]
    public void In_a_pause_for_the_lost_focus_the_keys_neither_move_the_focus_nor_press_they_are_left_to_the_pause_rules()
    {
        // Right, Right, Enter would quit in a pause the player asked for.
        var (actions, focus, _) = Play(true, true, "right", "right", "enter", "tab", "enter");
        Assert.Equal(("", PausePart.Resume), (actions, focus));
    }

    public static TheoryData<string, bool, string[], PausePart, PausePart, string> PointerCases => new()
    {
        // What, whether TITLE can be pressed, the steps; the focus and the lit button at the end, what was asked.
        { "a pointer moved onto QUIT lights it and takes the focus", true, ["move QUIT"], PausePart.Quit, PausePart.Quit, "" },
        { "so Enter then presses QUIT", true, ["move QUIT", "enter"], PausePart.Quit, PausePart.Quit, "Quit" },
        { "a pointer moved onto + lights it and leaves the focus", true, ["move +"], PausePart.Resume, PausePart.Louder, "" },
        { "a pointer over a dim TITLE lights nothing", false, ["move TITLE"], PausePart.Resume, PausePart.None, "" },
        { "the keys move the focus on from under a resting pointer", true, ["move QUIT", "left", "left"], PausePart.Resume, PausePart.Quit, "" },
        { "on the card off the buttons nothing lights", true, ["move TITLE", "move card"], PausePart.Title, PausePart.None, "" },
    };

    [Theory]
    [MemberData(nameof(PointerCases))]
    public void The_button_under_the_pointer_is_lit_and_takes_the_focus_when_the_pointer_moves_onto_it(
        string what, bool titleAvailable, string[] steps, PausePart focus, PausePart lit, string asked)
    {
        var (actions, endFocus, hovered) = Play(titleAvailable, false, steps);
        Assert.True((focus, lit, asked) == (endFocus, hovered, actions), $"{what}: focus on {endFocus}, {hovered} lit, asked for '{actions}'");
    }

    [Fact]
    public void A_pointer_resting_on_QUIT_as_the_panel_opens_lights_it_but_the_focus_stays_on_RESUME_until_it_moves()
    {
        var menu = new PauseMenu();
        var onQuit = Middle(Layout.Quit);
        menu.Open();
        Assert.Equal(PauseAction.None, menu.Take(new PausePresses(onQuit), Layout, true, false));
        Assert.Equal((PausePart.Resume, PausePart.Quit), (menu.Focus, menu.Hovered));
        Assert.Equal(PauseAction.Resume, menu.Take(new PausePresses(onQuit, Submit: true), Layout, true, false));

        // A pointer the window has just moved or reshaped under is not the player's: nothing lights, nothing follows.
        menu.Open();
        menu.Take(new PausePresses(On("off")), Layout, true, false);
        menu.Take(new PausePresses(onQuit, PointerSettling: true), Layout, true, false);
        Assert.Equal((PausePart.Resume, PausePart.None), (menu.Focus, menu.Hovered));
        // Nor when it has left the window.
        menu.Take(new PausePresses(Middle(Layout.Title), PointerOver: false), Layout, true, false);
        Assert.Equal((PausePart.Resume, PausePart.None), (menu.Focus, menu.Hovered));
    }
}
