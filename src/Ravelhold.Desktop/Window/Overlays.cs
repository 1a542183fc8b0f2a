using System.Numerics;
using Ravelhold.Desktop.Rendering;
using Ravelhold.Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PColor = Ravelhold.Platform.Rendering.Color;

namespace Ravelhold.Desktop.Window;

/// <summary>Shared looks of what the window draws over the game: the dimmed backdrop and the smoky card.</summary>
internal static class CardLook
{
    public static readonly PColor Ink = new(1f, 0.94f, 0.86f, 1f);
    public static readonly PColor Hint = new(0.85f, 0.78f, 0.72f, 1f);
    public static readonly PColor Key = new(1f, 0.72f, 0.42f, 1f);
    public static readonly Raylib_cs.Color Ember = new(214, 112, 64, 255);

    /// <summary>One unit of the cards: the picture's size against 1280 × 720, within sane bounds.</summary>
    public static float Unit(Rectangle picture) => Math.Clamp(Math.Min(picture.Width / 1280f, picture.Height / 720f), 0.25f, 4f);

    public static Rectangle Card(Rectangle picture, float width, float height, float unit)
    {
        float w = width * unit, h = height * unit;
        return new Rectangle(picture.X + (picture.Width - w) / 2, picture.Y + (picture.Height - h) / 2, w, h);
    }

    public static void Backdrop(int width, int height) => DrawRectangle(0, 0, width, height, new Raylib_cs.Color(10, 6, 12, 170));

    public static void Panel(Rectangle card, float unit)
    {
        DrawRectangleRounded(card, 0.12f, 8, new Raylib_cs.Color(38, 24, 34, 240));
        DrawRectangleRoundedLinesEx(card, 0.12f, 8, MathF.Max(1f, 3 * unit), Ember);
    }

    /// <summary>One line of text in the card, <paramref name="top"/> and <paramref name="height"/> in card units.</summary>
    public static void Line(TextRenderer text, Rectangle card, string s, float top, float height, float size, PColor color, float unit,
        HorizontalAlign align = HorizontalAlign.Center, float left = 0f, float width = -1f)
        => text.DrawInRect(s, card.X + left * unit, card.Y + top * unit, width < 0 ? card.Width - left * unit : width * unit, height * unit,
            size * unit, align, VerticalAlign.Middle, color);
}

/// <summary>How to play, in one card: shown from the title's CONTROLS button and by itself when play first begins.</summary>
internal static class ControlsCard
{
    /// <summary>What each control does, as the player meets them.</summary>
    public static readonly (string Input, string Effect)[] Rows =
    [
        ("Move the mouse", "aim: the gun turns toward the pointer"),
        ("Hold the left button or Space", "fire"),
        ("Right button or R", "reload (or click the reload button)"),
        ("1 – 5, the wheel or a click on an icon", "change guns"),
        ("On a touch screen", "drag the icon, hold fire, tap reload"),
        ("Gamepad: left stick · RT or A", "aim · fire"),
        ("X or B · LB and RB · Start", "reload · change guns · pause"),
        ("P or Esc", "pause: RESUME, TITLE or QUIT"),
        ("M  ·  - and +  ·  F11", "mute  ·  volume  ·  full screen"),
    ];

    private const float Width = 900, RowsTop = 100, RowPitch = 48, RowHeight = 44;
    private static float Height => RowsTop + Rows.Length * RowPitch + 66;

    /// <summary>
    /// The card's last line: what a press does where the card was opened — play begins when it came up at a stage's
    /// start, the title comes back when the title's CONTROLS opened it.
    /// </summary>
    public static string Footer(bool atPlayStart) => atPlayStart
        ? "Stop the enemies before they reach you. Click or press any key to play."
        : "Stop the enemies before they reach you. Click or press any key to go back to the title.";

    public static void Draw(TextRenderer text, Rectangle picture, int windowWidth, int windowHeight, bool atPlayStart)
    {
        CardLook.Backdrop(windowWidth, windowHeight);
        float unit = CardLook.Unit(picture);
        var card = CardLook.Card(picture, Width, Height, unit);
        CardLook.Panel(card, unit);
        CardLook.Line(text, card, "How to play", 20, 70, 54, CardLook.Ink, unit);
        for (int i = 0; i < Rows.Length; i++)
        {
            float top = RowsTop + i * RowPitch;
            CardLook.Line(text, card, Rows[i].Input, top, RowHeight, 25, CardLook.Key, unit, HorizontalAlign.Right, 0, 440);
            CardLook.Line(text, card, Rows[i].Effect, top, RowHeight, 25, CardLook.Ink, unit, HorizontalAlign.Left, 470, 410);
        }
        CardLook.Line(text, card, Footer(atPlayStart),
            RowsTop + Rows.Length * RowPitch + 12, 40, 24, CardLook.Hint, unit);
    }
}

/// <summary>Where the pause panel's parts lie in the window for one picture, in window pixels.</summary>
internal readonly record struct PauseLayout(float Unit, Rectangle Card, Rectangle Quieter, Rectangle Bars, Rectangle Louder,
    Rectangle VolumeLabel, Rectangle VolumeValue, Rectangle Resume, Rectangle Title, Rectangle Quit)
{
    /// <summary>A line of text across the card, <paramref name="top"/> and <paramref name="height"/> in card units, inside its side margins.</summary>
    public Rectangle Line(float top, float height)
        => new(Card.X + PausePanel.Margin * Unit, Card.Y + top * Unit, Card.Width - 2 * PausePanel.Margin * Unit, height * Unit);

    public Rectangle Button(PausePart part) => part switch
    {
        PausePart.Resume => Resume,
        PausePart.Title => Title,
        PausePart.Quit => Quit,
        PausePart.Quieter => Quieter,
        PausePart.Louder => Louder,
        _ => Card,
    };

    /// <summary>The part under a point: a button, − or +, the rest of the card, or nothing (off the card).</summary>
    public PausePart At(Vector2 p)
    {
        if (Holds(Resume, p)) return PausePart.Resume;
        if (Holds(Title, p)) return PausePart.Title;
        if (Holds(Quit, p)) return PausePart.Quit;
        if (Holds(Quieter, p)) return PausePart.Quieter;
        if (Holds(Louder, p)) return PausePart.Louder;
        return Holds(Card, p) ? PausePart.Card : PausePart.None;
    }

    private static bool Holds(Rectangle r, Vector2 p) => p.X >= r.X && p.X < r.X + r.Width && p.Y >= r.Y && p.Y < r.Y + r.Height;
}

/// <summary>
/// What the player sees while the game is paused: how to go on, the controls, the volume, and the buttons RESUME,
/// TITLE and QUIT (see <see cref="PauseMenu"/> for what presses do).
/// </summary>
internal static class PausePanel
{
    /// <summary>The controls, short, so a player who paused to look finds them here too; the last line is the panel's own.</summary>
    public static readonly string[] ControlLines =
    [
        "Mouse aims  ·  hold the left button or Space to fire  ·  right button or R reloads",
        "1 – 5, the wheel or a gun's icon change guns  ·  M mutes  ·  F11 full screen",
        "Pad: left stick aims  ·  RT or A fires  ·  X or B reloads  ·  LB and RB change guns",
        "Here: Left, Right, Tab or the d-pad pick a button  ·  Enter or A presses it  ·  Q quits",
    ];

    /// <summary>How to go on: in a pause the player asked for, and in one for the window's lost focus.</summary>
    public static string Hint(bool forFocus) => forFocus
        ? "Press any key or click to go on"
        : "Press P or Esc to go on (a pad: Start), or pick a button below";

    public static readonly (PausePart Part, string Label)[] Buttons =
        [(PausePart.Resume, "RESUME"), (PausePart.Title, "TITLE"), (PausePart.Quit, "QUIT")];

    // The card, in card units: every line with room above and below it.
    public const float Width = 820, Height = 462, Margin = 30;
    public const float TitleTop = 18, TitleHeight = 72, TitleSize = 60;
    public const float HintTop = 98, HintHeight = 34, HintSize = 26;
    public const float LinesTop = 152, LinePitch = 30, LineHeight = 28, LineSize = 20;
    public const float VolumeTop = 298, VolumeButton = 40, VolumeTextSize = 22, VolumeLabelWidth = 110, BarsWidth = 216;
    public const float ButtonsTop = 372, ButtonWidth = 200, ButtonHeight = 58, ButtonGap = 36, ButtonTextSize = 28;

    /// <summary>Lays the panel out in the picture, in window pixels.</summary>
    public static PauseLayout Layout(Rectangle picture)
    {
        float unit = CardLook.Unit(picture);
        var card = CardLook.Card(picture, Width, Height, unit);
        float middle = card.X + card.Width / 2;

        // The volume row: "Volume", −, ten steps, +, and the percentage, the steps in the middle.
        float y = card.Y + VolumeTop * unit, size = VolumeButton * unit, gap = 22 * unit, labelGap = 16 * unit;
        var bars = new Rectangle(middle - BarsWidth / 2 * unit, y, BarsWidth * unit, size);
        var quieter = new Rectangle(bars.X - gap - size, y, size, size);
        var louder = new Rectangle(bars.X + bars.Width + gap, y, size, size);
        var label = new Rectangle(quieter.X - labelGap - VolumeLabelWidth * unit, y, VolumeLabelWidth * unit, size);
        var value = new Rectangle(louder.X + louder.Width + labelGap, y, VolumeLabelWidth * unit, size);

        // The buttons row, under it.
        float row = (3 * ButtonWidth + 2 * ButtonGap) * unit;
        float left = middle - row / 2, top = card.Y + ButtonsTop * unit, w = ButtonWidth * unit, h = ButtonHeight * unit, step = (ButtonWidth + ButtonGap) * unit;
        return new PauseLayout(unit, card, quieter, bars, louder, label, value,
            new Rectangle(left, top, w, h), new Rectangle(left + step, top, w, h), new Rectangle(left + 2 * step, top, w, h));
    }

    public static void Draw(TextRenderer text, Rectangle picture, int width, int height, bool forFocus, float volume, bool muted,
        PauseMenu menu, bool titleAvailable)
    {
        CardLook.Backdrop(width, height);
        var layout = Layout(picture);
        float unit = layout.Unit;
        var card = layout.Card;
        CardLook.Panel(card, unit);
        CardLook.Line(text, card, "Paused", TitleTop, TitleHeight, TitleSize, CardLook.Ink, unit);
        CardLook.Line(text, card, Hint(forFocus), HintTop, HintHeight, HintSize, CardLook.Hint, unit);
        for (int i = 0; i < ControlLines.Length; i++)
            CardLook.Line(text, card, ControlLines[i], LinesTop + i * LinePitch, LineHeight, LineSize, i < 3 ? CardLook.Key : CardLook.Hint, unit);

        // The volume: - and + buttons (also the - and + keys) around ten steps.
        Button(text, layout.Quieter, "-", 30, unit, true, menu.Hovered == PausePart.Quieter, false);
        Button(text, layout.Louder, "+", 30, unit, true, menu.Hovered == PausePart.Louder, false);
        var bars = layout.Bars;
        float step = bars.Width / 10f;
        int shown = (int)MathF.Round(volume * 10f);
        for (int i = 0; i < 10; i++)
        {
            bool lit = !muted && i < shown;
            DrawRectangleRec(new Rectangle(bars.X + i * step + step * 0.15f, bars.Y + 6 * unit, step * 0.7f, bars.Height - 12 * unit),
                lit ? CardLook.Ember : new Raylib_cs.Color(255, 240, 220, 50));
        }
        Text(text, "Volume", layout.VolumeLabel, VolumeTextSize * unit, HorizontalAlign.Right, CardLook.Hint);
        Text(text, muted ? "muted" : PercentTexts[Math.Clamp(shown, 0, 10)], layout.VolumeValue, VolumeTextSize * unit, HorizontalAlign.Left, CardLook.Hint);

        foreach (var (part, label) in Buttons)
        {
            bool enabled = PauseMenu.CanPress(part, titleAvailable);
            Button(text, layout.Button(part), label, ButtonTextSize, unit, enabled, menu.Hovered == part, menu.Focus == part);
        }
    }

    // Drawn every frame while paused: made once.
    private static readonly string[] PercentTexts = Enumerable.Range(0, 11).Select(i => $"{i * 10}%").ToArray();

    private static readonly Raylib_cs.Color Face = new(70, 42, 50, 255), DimFace = new(48, 32, 40, 255),
        DimRim = new(140, 96, 84, 150), Glow = new(255, 150, 90, 90);
    private static readonly PColor DimInk = CardLook.Ink with { A = 0.38f };

    /// <summary>
    /// A button in the card's look: rounded, with an ember rim; lit under the pointer and ringed when it has the
    /// focus, as the game's menu buttons are; dim when it cannot be pressed now.
    /// </summary>
    private static void Button(TextRenderer text, Rectangle r, string label, float textSize, float unit, bool enabled, bool hovered, bool focused)
    {
        DrawRectangleRounded(r, 0.3f, 6, enabled ? Face : DimFace);
        if (enabled && hovered)
        {
            // Added over the face, as the menus' buttons light their own pictures; ember-warm, as the card is.
            BeginBlendMode(BlendMode.Additive);
            DrawRectangleRounded(r, 0.3f, 6, Glow);
            EndBlendMode();
        }
        DrawRectangleRoundedLinesEx(r, 0.3f, 6, MathF.Max(1f, 2 * unit), enabled ? CardLook.Ember : DimRim);
        Text(text, label, r, textSize * unit, HorizontalAlign.Center, enabled ? CardLook.Ink : DimInk);
        if (enabled && focused) SceneRenderer.DrawFocusRing(r, unit);
    }

    private static void Text(TextRenderer text, string s, Rectangle r, float size, HorizontalAlign align, PColor color)
        => text.DrawInRect(s, r.X, r.Y, r.Width, r.Height, size, align, VerticalAlign.Middle, color);
}

/// <summary>A small speaker in the picture's corner while the sound is off, and the volume for a moment after it changes.</summary>
internal static class SoundBadge
{
    public static void Draw(Rectangle picture, bool muted, float volume, bool showVolume)
    {
        if (!muted && !showVolume) return;
        float unit = CardLook.Unit(picture);
        float size = 34 * unit;
        float x = picture.X + 18 * unit, y = picture.Y + picture.Height - size - 18 * unit;
        var ink = new Raylib_cs.Color(255, 240, 220, 230);
        DrawRectangleRounded(new Rectangle(x - 6 * unit, y - 6 * unit, (showVolume ? 190 : 46) * unit, size + 12 * unit), 0.4f, 6, new Raylib_cs.Color(20, 12, 20, 170));
        // The speaker: a box and a cone.
        DrawRectangleRec(new Rectangle(x, y + size * 0.35f, size * 0.25f, size * 0.3f), ink);
        DrawTriangle(new Vector2(x + size * 0.2f, y + size * 0.5f), new Vector2(x + size * 0.55f, y + size * 0.92f),
            new Vector2(x + size * 0.55f, y + size * 0.08f), ink);
        if (muted)
        {
            var cross = new Raylib_cs.Color(235, 90, 70, 255);
            float t = MathF.Max(1.5f, 3f * unit);
            DrawLineEx(new Vector2(x + size * 0.66f, y + size * 0.3f), new Vector2(x + size * 0.98f, y + size * 0.7f), t, cross);
            DrawLineEx(new Vector2(x + size * 0.66f, y + size * 0.7f), new Vector2(x + size * 0.98f, y + size * 0.3f), t, cross);
        }
        if (!showVolume) return;
        // Ten steps of volume beside it.
        for (int i = 0; i < 10; i++)
        {
            bool lit = !muted && i < (int)MathF.Round(volume * 10f);
            var bar = new Rectangle(x + size * 1.2f + i * 12 * unit, y + size * (0.85f - 0.06f * i), 8 * unit, size * (0.15f + 0.06f * i));
            DrawRectangleRec(bar, lit ? ink : new Raylib_cs.Color(255, 240, 220, 60));
        }
    }
}

/// <summary>The line along the top of the picture while the demo player plays: what it is, and how to take over.</summary>
internal static class DemoBanner
{
    public const string AutoplayLine = "DEMO  ·  the computer is playing  ·  move the mouse or press any key to take over";
    public const string AttractLine = "DEMO  ·  press any key or click to play";

    /// <summary>The strip's height in picture units; it sits on the top edge, above the gun icons.</summary>
    public const float Height = 22f;

    public static void Draw(TextRenderer text, Rectangle picture, string line)
    {
        float unit = CardLook.Unit(picture);
        float size = 15 * unit;
        float width = text.Measure(line, size).X + 30 * unit;
        var strip = new Rectangle(picture.X + (picture.Width - width) / 2, picture.Y + 3 * unit, width, Height * unit);
        DrawRectangleRounded(strip, 0.5f, 8, new Raylib_cs.Color(20, 12, 20, 200));
        DrawRectangleRoundedLinesEx(strip, 0.5f, 8, MathF.Max(1f, 2 * unit), CardLook.Ember);
        text.DrawInRect(line, strip.X, strip.Y, strip.Width, strip.Height, size, HorizontalAlign.Center, VerticalAlign.Middle, CardLook.Ink);
    }
}
