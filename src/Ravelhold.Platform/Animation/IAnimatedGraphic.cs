using Ravelhold.Platform.Rendering;

namespace Ravelhold.Platform.Animation;

/// <summary>What clips can drive on a drawn thing (sprite renderers, sprite-mesh instances, UI images and texts).</summary>
public interface IAnimatedGraphic
{
    /// <summary>The tint, multiplied with the picture; colour tracks write it.</summary>
    Color Color { get; set; }

    /// <summary>The picture; graphics without one ignore it.</summary>
    Sprite? Sprite { get; set; }

    /// <summary>Whether it is drawn.</summary>
    bool Enabled { get; set; }
}
