using Ravelhold.Platform.Animation;

namespace Ravelhold.Platform.Rendering;

/// <summary>
/// Draws a sprite with its pivot at the object's position, its size in world units (<see cref="Rendering.Sprite.Size"/>)
/// times the object's scale, turned by the object's rotation, tinted by <see cref="Color"/> and the scene's light.
/// Flips mirror the picture about the pivot.
/// </summary>
public sealed class SpriteRenderer : WorldRenderer, IAnimatedGraphic
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    public override RendererKind Kind => RendererKind.Sprite;

    protected override bool HasContent => Sprite != null && Color.A > 0f;
}
