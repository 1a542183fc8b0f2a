using Ravelhold.Platform.Animation;

namespace Ravelhold.Platform.Rendering;

/// <summary>Draws a sprite at its object's transform, tinted by <see cref="Color"/> (and the scene's light).</summary>
public sealed class SpriteRenderer : WorldRenderer, IAnimatedGraphic
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    public override RendererKind Kind => RendererKind.Sprite;

    protected override bool HasContent => Sprite != null && Color.A > 0f;
}
