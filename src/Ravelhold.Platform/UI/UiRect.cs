using System.Numerics;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.UI;

/// <summary>
/// Where a UI element sits in its parent's rectangle, in reference pixels. The element's pivot lies at the
/// parent's <see cref="Anchor"/> point moved by the object's transform local position (x, y), so clips that
/// move local positions slide panels; its size is <see cref="Size"/>, times the local scale. A stretched
/// dimension takes the parent's size plus the matching <see cref="Size"/> component (0: exactly the parent's).
/// An object under a canvas without a UiRect fills its parent's rectangle, moved by its local position.
/// </summary>
public sealed class UiRect : Component
{
    /// <summary>Point in the parent's rectangle, (0, 0) its bottom left and (1, 1) its top right.</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    /// <summary>Point of this element placed at the anchor, as a fraction of its own size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>
    /// Width and height in reference pixels, before the local scale; along a stretched dimension, added to the
    /// parent's.
    /// </summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>The width follows the parent's, plus <see cref="Size"/>'s x.</summary>
    public bool StretchWidth { get; set; }
    /// <summary>The height follows the parent's, plus <see cref="Size"/>'s y.</summary>
    public bool StretchHeight { get; set; }

    /// <summary>Fills the parent: stretched both ways, centred, no margin.</summary>
    public UiRect FillParent()
    {
        Anchor = new Vector2(0.5f, 0.5f);
        Pivot = new Vector2(0.5f, 0.5f);
        Size = Vector2.Zero;
        StretchWidth = true;
        StretchHeight = true;
        return this;
    }

    /// <summary>Places the element: anchor and pivot the same point, at <paramref name="position"/> from it, with a size.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        Anchor = anchor;
        Pivot = anchor;
        Size = size;
        Transform.LocalPosition = new Vector3(position, Transform.LocalPosition.Z);
        return this;
    }
}
