using Ravelhold.Platform.Animation;

namespace Ravelhold.Platform.Rendering;

/// <summary>
/// Draws a sprite with its pivot at the object's position, its size in world units (<see cref="Rendering.Sprite.Size"/>)
/// times the object's scale, turned by the object's rotation, tinted by <see cref="Color"/> and the scene's light.
/// Flips mirror the picture about the pivot.
/// </summary>
public sealed class SpriteRenderer : WorldRenderer, IAnimatedGraphic
{
    /// <summary>The picture drawn; null draws nothing.</summary>
    public Sprite? Sprite { get; set; }
    /// <summary>The tint, times the scene's light; alpha 0 draws nothing.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>Mirrors the picture left to right about its pivot.</summary>
    public bool FlipX { get; set; }
    /// <summary>Mirrors the picture top to bottom about its pivot.</summary>
    public bool FlipY { get; set; }

    /// <inheritdoc/>
    public override RendererKind Kind => RendererKind.Sprite;

    /// <summary>Drawn with a sprite and a colour that is not fully transparent.</summary>
    protected override bool HasContent => Sprite != null && Color.A > 0f;
}
