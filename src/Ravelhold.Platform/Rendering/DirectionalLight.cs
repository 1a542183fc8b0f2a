using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Rendering;

/// <summary>
/// The scene's light. Its colour times its intensity tints every world renderer (the desktop multiplies);
/// its alpha plays no part. UI is not lit.
/// </summary>
public sealed class DirectionalLight : Component
{
    /// <summary>The light's colour; its alpha plays no part.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>Scales <see cref="Color"/>'s red, green and blue; 1 leaves them as they are.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>The multiplier this light applies to world colours: rgb scaled by intensity, alpha 1.</summary>
    public Color Tint => new(Color.R * Intensity, Color.G * Intensity, Color.B * Intensity, 1f);

    internal override void OnAttached() => Scene.Rendering.Add(this);

    internal override void OnDetached() => Scene.Rendering.Remove(this);
}
