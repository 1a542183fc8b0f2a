using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Rendering;

/// <summary>What kind of world renderer a <see cref="WorldRenderer"/> is, so the drawer can switch without type tests.</summary>
public enum RendererKind
{
    /// <summary>A <see cref="SpriteRenderer"/>.</summary>
    Sprite,
    /// <summary>A <see cref="SpriteMeshInstance"/>.</summary>
    SpriteMesh,
    /// <summary>A <see cref="LineRenderer"/>.</summary>
    Line,
    /// <summary>A <see cref="ParticleSystem"/>.</summary>
    Particles,
}

/// <summary>
/// Anything drawn in the world by the cameras. Registers itself with <see cref="RenderRegistry"/> while attached;
/// <see cref="Component.Enabled"/> says whether it is drawn.
/// </summary>
public abstract class WorldRenderer : Component
{
    /// <summary>Higher orders are drawn on top; equal orders keep the order in which renderers were created.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Which kind of renderer this is, for the drawer.</summary>
    public abstract RendererKind Kind { get; }

    /// <summary>Drawn this frame: enabled, on an active object, and with something to show.</summary>
    public bool IsVisible => IsActiveAndEnabled && HasContent;

    /// <summary>
    /// Whether there is anything to draw (a sprite, two points, live particles); false keeps it out of
    /// <see cref="IsVisible"/>.
    /// </summary>
    protected virtual bool HasContent => true;

    /// <summary>The creation order used to break ties between equal sorting orders.</summary>
    public int CreationOrder => RegistrationId;

    internal override void OnAttached() => Scene.Rendering.Add(this);

    internal override void OnDetached() => Scene.Rendering.Remove(this);
}
