using System.Numerics;
using Ravelhold.Desktop.Input;
using Ravelhold.Desktop.Rendering;
using Ravelhold.Platform.Ads;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PColor = Ravelhold.Platform.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Ravelhold.Desktop.Window;

/// <summary>
/// The "video" of the local ad stand-in, over the whole window: a short animated dusk over the city's rooftops with
/// the game's lines on it, a countdown to the reward and a close button. Watched to the end it reports the view
/// watched (a rewarded ad then earns its reward); closed early (the button, Enter or Space on it, or Escape) it
/// reports the view closed, and nothing is earned. The countdown runs on game frames, so it stops while the game is
/// paused; nothing under it sees the presses it takes.
/// </summary>
internal sealed class AdVideoOverlay : IAdPresenter
{
    /// <summary>Frames before Enter or Space can close the view, so the key that opened it cannot also close it.</summary>
    private const int KeyGraceFrames = 20;

    private readonly GameScene _scene;
    private AdVideo? _video;
    private int _startFrame;
    private bool _closeHovered;

    public AdVideoOverlay(GameScene scene) => _scene = scene;

    /// <summary>
    /// Told how each view ended, as the script's <c>ad</c> command that would end it so (<c>reward</c> watched to the
    /// end, <c>close</c> closed early): a recording gets it for the next frame, which is when the service takes it.
    /// </summary>
    public Action<string>? Reported { get; init; }

    /// <summary>A view is on screen.</summary>
    public bool IsShowing => _video is { IsOver: false };

    /// <summary>Game frames the view has run.</summary>
    public int Elapsed => _video == null ? 0 : _scene.Time.FrameCount - _startFrame;

    public void Present(AdVideo video)
    {
        _video = video;
        _startFrame = _scene.Time.FrameCount;
        _closeHovered = false;
    }

    public void Dismiss(AdVideo video)
    {
        if (ReferenceEquals(_video, video)) _video = null;
    }

    /// <summary>After the game's frames: a countdown that has run out reports the view watched, and the view goes.</summary>
    public void AfterFrames()
    {
        if (_video == null) return;
        if (_video.IsOver) { _video = null; return; }
        if (Elapsed < _video.CountdownFrames) return;
        _video.ReportWatched();
        _video = null;
        Reported?.Invoke("reward");
    }

    /// <summary>
    /// Takes this poll's presses while the view shows: the close button (clicked, or Enter and Space on it, or
    /// Escape) closes it early. Every press is kept from the game underneath.
    /// </summary>
    public void TakeInput(DesktopInput input, Rectangle picture)
    {
        if (!IsShowing) return;
        var close = Layout(picture).Close;
        _closeHovered = input.PointerInWindow && CheckCollisionPointRec(input.PointerInWindowPixels, close);
        bool clicked = input.LeftPressedThisPoll && _closeHovered;
        bool keyed = input.BackKeyPressed || (input.SubmitKeyPressed && Elapsed >= KeyGraceFrames);
        input.DiscardPending();
        if (!clicked && !keyed) return;
        _video!.ReportClosedEarly();
        _video = null;
        Reported?.Invoke("close");
    }

    // ---- drawing ----

    private static readonly RColor Ink = new(255, 240, 222, 255);
    private static readonly RColor Hint = new(236, 214, 196, 255);

    /// <summary>The close button and the countdown's ring, in window pixels.</summary>
    internal static (Rectangle Close, Vector2 Ring, float RingRadius) Layout(Rectangle picture)
    {
        float unit = CardLook.Unit(picture);
        var close = new Rectangle(picture.X + picture.Width - 188 * unit, picture.Y + 22 * unit, 166 * unit, 52 * unit);
        var ring = new Vector2(close.X - 52 * unit, close.Y + close.Height / 2);
        return (close, ring, 26 * unit);
    }

    public void Draw(TextRenderer text, Rectangle picture, int windowWidth, int windowHeight)
    {
        if (!IsShowing) return;
        var video = _video!;
        float unit = CardLook.Unit(picture);
        float seconds = Elapsed / 60f;
        float length = video.CountdownFrames / 60f;
        DuskScene.Draw(picture, windowWidth, windowHeight, seconds, unit);
        Captions(text, picture, seconds, length, unit);

        // The badge that says what this is.
        var badge = new Rectangle(picture.X + 22 * unit, picture.Y + 22 * unit, 430 * unit, 52 * unit);
        DrawRectangleRounded(badge, 0.5f, 8, new RColor(18, 10, 20, 190));
        DrawRectangleRoundedLinesEx(badge, 0.5f, 8, MathF.Max(1f, 2 * unit), CardLook.Ember);
        text.DrawInRect("AD  ·  a local stand-in, no network", badge.X, badge.Y, badge.Width, badge.Height, 22 * unit,
            HorizontalAlign.Center, VerticalAlign.Middle, CardLook.Ink);

        // The countdown: a ring that fills, with the seconds left inside.
        var (close, ringAt, radius) = Layout(picture);
        float done = Math.Clamp(seconds / length, 0f, 1f);
        DrawCircleV(ringAt, radius, new RColor(18, 10, 20, 200));
        DrawRing(ringAt, radius - 5 * unit, radius, -90f, -90f + 360f * done, 48, CardLook.Ember);
        int left = Math.Max(0, (int)MathF.Ceiling(length - seconds));
        text.DrawInRect(SecondsTexts[Math.Min(left, SecondsTexts.Length - 1)], ringAt.X - radius, ringAt.Y - radius, radius * 2, radius * 2, 24 * unit,
            HorizontalAlign.Center, VerticalAlign.Middle, CardLook.Ink);
        if (video.IsRewarded)
            text.DrawInRect(left > 0 ? "watch to the end for your reward" : "reward earned", picture.X, close.Y + close.Height + 8 * unit,
                picture.Width - 22 * unit, 30 * unit, 19 * unit, HorizontalAlign.Right, VerticalAlign.Middle, CardLook.Hint);

        // The close button, lit under the pointer and ringed as the button Enter presses, as the menus are.
        DrawRectangleRounded(close, 0.4f, 8, new RColor(58, 30, 38, 235));
        if (_closeHovered) DrawRectangleRounded(close, 0.4f, 8, SceneRenderer.HoverGlow);
        DrawRectangleRoundedLinesEx(close, 0.4f, 8, MathF.Max(1f, 2 * unit), CardLook.Ember);
        float x = close.X + 30 * unit, y = close.Y + close.Height / 2, s = 9 * unit, t = MathF.Max(1.5f, 3 * unit);
        DrawLineEx(new Vector2(x - s, y - s), new Vector2(x + s, y + s), t, Ink);
        DrawLineEx(new Vector2(x - s, y + s), new Vector2(x + s, y - s), t, Ink);
        text.DrawInRect("Close", close.X + 50 * unit, close.Y, close.Width - 58 * unit, close.Height, 26 * unit,
            HorizontalAlign.Left, VerticalAlign.Middle, CardLook.Ink);
        SceneRenderer.DrawFocusRing(close, unit);

        // How far the video has run.
        var bar = new Rectangle(picture.X, picture.Y + picture.Height - 8 * unit, picture.Width, 8 * unit);
        DrawRectangleRec(bar, new RColor(18, 10, 20, 200));
        DrawRectangleRec(bar with { Width = bar.Width * done }, CardLook.Ember);
    }

    private static readonly string[] SecondsTexts = Enumerable.Range(0, 61).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The lines of the trailer, each fading in and out in its share of the video.</summary>
    private static readonly (string Big, string Small)[] Cards =
    [
        ("RAVELHOLD", "the street at dusk, and what comes down it"),
        ("Five guns. Sixteen stages.", "a pistol to start, a rifle, a shotgun, a magnum and a heavy rifle to win"),
        ("Hold the street until dawn.", "head shots score the most"),
    ];

    private static void Captions(TextRenderer text, Rectangle picture, float seconds, float length, float unit)
    {
        float share = length / Cards.Length;
        int i = Math.Clamp((int)(seconds / share), 0, Cards.Length - 1);
        float local = seconds - i * share;
        float alpha = Math.Clamp(MathF.Min(local / 0.35f, (share - local) / 0.35f), 0f, 1f);
        if (alpha <= 0f) return;
        float rise = (1f - alpha) * 16f * unit;
        var outline = new PColor(0.08f, 0.03f, 0.06f, 0.9f * alpha);
        text.DrawInRect(Cards[i].Big, picture.X, picture.Y + picture.Height * 0.2f + rise, picture.Width, 110 * unit, (i == 0 ? 96 : 66) * unit,
            HorizontalAlign.Center, VerticalAlign.Middle, new PColor(1f, 0.82f, 0.55f, alpha), outline, 4f * unit);
        text.DrawInRect(Cards[i].Small, picture.X, picture.Y + picture.Height * 0.2f + 112 * unit + rise, picture.Width, 44 * unit, 28 * unit,
            HorizontalAlign.Center, VerticalAlign.Middle, new PColor(1f, 0.94f, 0.86f, alpha), outline, 2f * unit);
    }
}

/// <summary>
/// The video's picture: a dusk sky with a low sun, two rows of rooftops drifting past at their own speeds with lit
/// windows, embers rising, and the street in front; the same at every run, timed by the seconds the video has run.
/// </summary>
internal static class DuskScene
{
    private readonly record struct Building(float X, float Width, float Height, int Seed);

    // Laid out once along a strip of 1600 reference pixels that repeats.
    private const float StripWidth = 1600f;
    private static readonly Building[] Far = MakeRow(0x1A2B, 70f, 130f, 100f, 230f);
    private static readonly Building[] Near = MakeRow(0x3C4D, 110f, 190f, 50f, 150f);

    private static Building[] MakeRow(int seed, float minWidth, float maxWidth, float minHeight, float maxHeight)
    {
        var list = new List<Building>();
        float x = 0f;
        int i = 0;
        while (x < StripWidth)
        {
            float w = minWidth + Hash(seed, i, 1) * (maxWidth - minWidth);
            w = MathF.Min(w, StripWidth - x);
            list.Add(new Building(x, w, minHeight + Hash(seed, i, 2) * (maxHeight - minHeight), seed * 31 + i));
            x += w + Hash(seed, i, 3) * 18f;
            i++;
        }
        return [.. list];
    }

    private static float Hash(int a, int b, int c)
    {
        uint h = (uint)(a * 73856093) ^ (uint)(b * 19349663) ^ (uint)(c * 83492791);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    private static RColor C(int r, int g, int b, int a = 255) => new((byte)r, (byte)g, (byte)b, (byte)a);

    public static void Draw(Rectangle picture, int windowWidth, int windowHeight, float seconds, float unit)
    {
        // The sky over the whole window, bars included: the video fills the screen.
        float horizon = picture.Y + picture.Height * 0.7f;
        DrawRectangleGradientV(0, 0, windowWidth, (int)MathF.Ceiling(horizon * 0.55f), C(22, 15, 43), C(85, 42, 94));
        DrawRectangleGradientV(0, (int)(horizon * 0.55f), windowWidth, (int)MathF.Ceiling(horizon * 0.45f) + 1, C(85, 42, 94), C(217, 101, 59));
        DrawRectangle(0, (int)horizon, windowWidth, windowHeight - (int)horizon, C(42, 36, 46));

        // The sun, sinking a little as the video runs.
        var sun = new Vector2(picture.X + picture.Width * 0.68f, horizon - (200f - seconds * 8f) * unit);
        DrawCircleGradient((int)sun.X, (int)sun.Y, 260 * unit, C(255, 176, 72, 90), C(255, 176, 72, 0));
        DrawCircleV(sun, 62 * unit, C(255, 224, 160));

        Row(Far, picture, horizon, seconds * 14f, unit, C(52, 30, 60), lit: false);
        Row(Near, picture, horizon, seconds * 38f, unit, C(26, 18, 32), lit: true);

        // The street in front, and a lamp's pool of light drifting past with the near row.
        float street = horizon + 6 * unit;
        DrawRectangleGradientV(0, (int)street, windowWidth, windowHeight - (int)street, C(46, 38, 50), C(14, 10, 18));
        for (int i = 0; i < 9; i++)
        {
            float x = picture.X + ((i * 220f - seconds * 90f) % 1980f + 1980f) % 1980f * unit - 200 * unit;
            DrawRectangleRec(new Rectangle(x, street + 60 * unit, 110 * unit, 8 * unit), C(120, 100, 90, 120));
        }

        // Embers rising from the street, swaying.
        for (int i = 0; i < 36; i++)
        {
            float speed = 30f + Hash(7, i, 1) * 50f;
            float life = (picture.Height * 0.8f) / (speed * unit);
            float age = (seconds + Hash(7, i, 2) * life) % life;
            float x = picture.X + Hash(7, i, 3) * picture.Width + MathF.Sin(age * 1.7f + i) * 18f * unit;
            float y = picture.Y + picture.Height - age * speed * unit;
            int a = (int)(220 * (1f - age / life));
            DrawCircleV(new Vector2(x, y), (1.5f + Hash(7, i, 4) * 2f) * unit, C(255, 150 + (int)(Hash(7, i, 5) * 80), 60, a));
        }
        // A soft vignette at the picture's edges.
        DrawRectangleGradientH((int)picture.X, (int)picture.Y, (int)(picture.Width * 0.18f), (int)picture.Height, C(10, 6, 12, 150), C(10, 6, 12, 0));
        DrawRectangleGradientH((int)(picture.X + picture.Width * 0.82f), (int)picture.Y, (int)(picture.Width * 0.18f) + 1, (int)picture.Height,
            C(10, 6, 12, 0), C(10, 6, 12, 150));
    }

    /// <summary>A row of rooftops, <paramref name="scroll"/> reference pixels along, repeating across the picture.</summary>
    private static void Row(Building[] row, Rectangle picture, float horizon, float scroll, float unit, RColor color, bool lit)
    {
        float strip = StripWidth * unit;
        float offset = -(scroll * unit % strip);
        for (float start = picture.X + offset - strip; start < picture.X + picture.Width + strip; start += strip)
        {
            foreach (var b in row)
            {
                float x = start + b.X * unit, w = b.Width * unit, h = b.Height * unit;
                if (x > picture.X + picture.Width || x + w < picture.X) continue;
                DrawRectangleRec(new Rectangle(x, horizon - h, w, h + 2), color);
                if (Hash(b.Seed, 0, 9) > 0.6f) DrawRectangleRec(new Rectangle(x + w * 0.2f, horizon - h - 14 * unit, 8 * unit, 14 * unit), color);
                if (!lit) continue;
                // Windows: a grid, a few of them lit warm.
                for (float wy = horizon - h + 18 * unit; wy < horizon - 24 * unit; wy += 30 * unit)
                    for (float wx = x + 12 * unit; wx < x + w - 20 * unit; wx += 26 * unit)
                    {
                        float k = Hash(b.Seed, (int)((wx - x) / unit), (int)((horizon - wy) / unit));
                        if (k < 0.72f) continue;
                        DrawRectangleRec(new Rectangle(wx, wy, 11 * unit, 15 * unit), k > 0.9f ? C(255, 207, 122, 230) : C(255, 176, 72, 150));
                    }
            }
        }
    }
}
