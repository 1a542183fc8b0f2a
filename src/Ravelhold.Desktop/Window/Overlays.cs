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
        ("P or Esc", "pause (Q on the pause panel quits)"),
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

/// <summary>What the player sees while the game is paused: how to go on, the volume, and how to quit.</summary>
internal static class PausePanel
{
    /// <summary>The controls, short, so a player who paused to look finds them here too.</summary>
    public static readonly string[] ControlLines =
    [
        "Mouse aims  ·  hold the left button or Space to fire  ·  click a button to press it",
        "Right button or R reloads  ·  1 – 5 or the wheel change guns",
        "Pad: left stick aims  ·  RT or A fires  ·  X or B reloads  ·  LB and RB change guns",
        "Q quits the game  ·  M mutes  ·  - and + volume  ·  F11 full screen",
    ];

    private const float Width = 760, Height = 370, LinesTop = 144, LinePitch = 28, VolumeTop = 268;

    /// <summary>Lays the panel out in the picture: the card and its two volume buttons, in window pixels.</summary>
    public static (Rectangle Card, Rectangle Quieter, Rectangle Louder) Layout(Rectangle picture)
    {
        float unit = CardLook.Unit(picture);
        var card = CardLook.Card(picture, Width, Height, unit);
        float y = card.Y + VolumeTop * unit, size = 40 * unit;
        var quieter = new Rectangle(card.X + card.Width / 2 - 170 * unit, y, size, size);
        var louder = new Rectangle(card.X + card.Width / 2 + 130 * unit, y, size, size);
        return (card, quieter, louder);
    }

    public static void Draw(TextRenderer text, Rectangle picture, int width, int height, bool forFocus, float volume, bool muted)
    {
        CardLook.Backdrop(width, height);
        float unit = CardLook.Unit(picture);
        var (card, quieter, louder) = Layout(picture);
        CardLook.Panel(card, unit);
        CardLook.Line(text, card, "Paused", 20, 70, 60, CardLook.Ink, unit);
        CardLook.Line(text, card, forFocus ? "Press any key or click to go on" : "Press P, Esc or click to go on (a pad: Start or A)", 92, 34, 26, CardLook.Hint, unit);
        for (int i = 0; i < ControlLines.Length; i++)
            CardLook.Line(text, card, ControlLines[i], LinesTop + i * LinePitch, 28, 20, i < 3 ? CardLook.Key : CardLook.Hint, unit);

        // The volume: - and + buttons (also the - and + keys) around ten steps.
        VolumeButton(text, quieter, "-", unit);
        VolumeButton(text, louder, "+", unit);
        float barsLeft = quieter.X + quieter.Width + 22 * unit;
        float step = (louder.X - 22 * unit - barsLeft) / 10f;
        for (int i = 0; i < 10; i++)
        {
            bool lit = !muted && i < (int)MathF.Round(volume * 10f);
            DrawRectangleRec(new Rectangle(barsLeft + i * step, quieter.Y + 6 * unit, step * 0.7f, quieter.Height - 12 * unit),
                lit ? CardLook.Ember : new Raylib_cs.Color(255, 240, 220, 50));
        }
        CardLook.Line(text, card, muted ? "Volume (muted)" : VolumeTexts[Math.Clamp((int)MathF.Round(volume * 10f), 0, 10)], VolumeTop + 50, 36, 22, CardLook.Hint, unit);
    }

    // Drawn every frame while paused: made once.
    private static readonly string[] VolumeTexts = Enumerable.Range(0, 11).Select(i => $"Volume {i * 10}%").ToArray();

    private static void VolumeButton(TextRenderer text, Rectangle r, string sign, float unit)
    {
        DrawRectangleRounded(r, 0.3f, 6, new Raylib_cs.Color(70, 42, 50, 255));
        DrawRectangleRoundedLinesEx(r, 0.3f, 6, MathF.Max(1f, 2 * unit), CardLook.Ember);
        text.DrawInRect(sign, r.X, r.Y, r.Width, r.Height, 30 * unit, HorizontalAlign.Center, VerticalAlign.Middle, CardLook.Ink);
    }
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
