using System.Numerics;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.UI;

/// <summary>
/// A drawn UI element: an image or a text. The layout pass of <see cref="UiSystem"/> fills in where it lands on
/// the screen; <see cref="RaycastTarget"/> elements catch touches (and block what lies under them).
/// </summary>
public abstract class UiGraphic : Component, IAnimatedGraphic
{
    /// <summary>
    /// The element's own colour (a text's glyphs, an image's tint); a targeting button's tint multiplies it when drawn
    /// (<see cref="DrawColor"/>).
    /// </summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The picture; texts have none and ignore it.</summary>
    public abstract Sprite? Sprite { get; set; }

    /// <summary>
    /// Catches touches and presses over its rectangle and blocks them from what lies under it; images do by default,
    /// texts do not.
    /// </summary>
    public bool RaycastTarget { get; set; }

    /// <summary>Screen rectangle (pixels, bottom-left origin) from the latest layout.</summary>
    [field: CloneSkip] public RectF ScreenRect { get; internal set; }

    /// <summary>Screen pixels per reference pixel here (canvas scale times the local scales), from the latest layout.</summary>
    [field: CloneSkip] public Vector2 ScreenScale { get; internal set; }

    /// <summary>The canvas this element was laid out under.</summary>
    [field: CloneSkip] public Canvas? Canvas { get; internal set; }

    /// <summary>The button whose look tints this graphic, if any.</summary>
    internal UiButton? TintedBy { get; set; }

    /// <summary>The button whose look this graphic shows (hover and focus included), if any.</summary>
    public UiButton? ShownButton => TintedBy;

    /// <summary>The colour to draw with: <see cref="Color"/> times the tint of the button that targets it.</summary>
    public Color DrawColor
    {
        get
        {
            var b = TintedBy;
            return b != null && !b.IsDestroyed && ReferenceEquals(b.TargetGraphic, this) ? Color * b.CurrentTint : Color;
        }
    }
}

/// <summary>A picture stretched over its rectangle (or fitted into it, keeping the sprite's aspect).</summary>
public sealed class UiImage : UiGraphic
{
    /// <summary>A new image; it catches touches (<see cref="UiGraphic.RaycastTarget"/>) until told otherwise.</summary>
    public UiImage() => RaycastTarget = true;

    /// <summary>The picture; null fills the rectangle with the image's colour.</summary>
    public override Sprite? Sprite { get; set; }

    /// <summary>Fit the sprite inside the rectangle without distorting it, centred.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Where the picture is drawn: the rectangle, or the centred fit when <see cref="PreserveAspect"/>.</summary>
    public RectF DrawRect
    {
        get
        {
            var r = ScreenRect;
            if (!PreserveAspect || Sprite == null || r.Width <= 0f || r.Height <= 0f) return r;
            var region = Sprite.Region;
            if (region.Width <= 0 || region.Height <= 0) return r;
            float spriteAspect = (float)region.Width / region.Height;
            float rectAspect = r.Width / r.Height;
            if (spriteAspect > rectAspect)
            {
                float h = r.Width / spriteAspect;
                return new RectF(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
            }
            float w = r.Height * spriteAspect;
            return new RectF(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
    }
}

/// <summary>Where a text's lines sit across its rectangle.</summary>
public enum HorizontalAlign
{
    /// <summary>Against the left edge.</summary>
    Left,
    /// <summary>Centred.</summary>
    Center,
    /// <summary>Against the right edge.</summary>
    Right,
}

/// <summary>Where a text's block of lines sits up and down its rectangle.</summary>
public enum VerticalAlign
{
    /// <summary>Against the top edge.</summary>
    Top,
    /// <summary>Centred.</summary>
    Middle,
    /// <summary>Against the bottom edge.</summary>
    Bottom,
}

/// <summary>A line (or lines, split at '\n') of text; plain data the desktop draws with its font.</summary>
public sealed class UiText : UiGraphic
{
    /// <summary>What is shown; '\n' starts a new line.</summary>
    public string Text { get; set; } = "";

    /// <summary>Glyph height in reference pixels.</summary>
    public float FontSize { get; set; } = 24f;

    /// <summary>Where the lines sit across the rectangle.</summary>
    public HorizontalAlign HorizontalAlign { get; set; } = HorizontalAlign.Center;
    /// <summary>Where the block of lines sits up and down the rectangle.</summary>
    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;

    /// <summary>Outline drawn round the glyphs when <see cref="OutlineWidth"/> is above 0 (reference pixels).</summary>
    public Color OutlineColor { get; set; } = Color.Black;
    /// <summary>Width of the outline in reference pixels; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Texts have no picture; setting one is ignored.</summary>
    public override Sprite? Sprite { get => null; set { } }

    /// <summary>Glyph height in screen pixels, from the latest layout.</summary>
    public float ScreenFontSize => FontSize * ScreenScale.Y;

    /// <summary>Sets both alignments at once.</summary>
    public void SetAlignment(HorizontalAlign horizontal, VerticalAlign vertical)
    {
        HorizontalAlign = horizontal;
        VerticalAlign = vertical;
    }
}
