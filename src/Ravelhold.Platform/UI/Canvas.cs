using System.Numerics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.UI;

/// <summary>How a canvas turns its reference pixels into screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One reference pixel is <see cref="Canvas.ConstantScale"/> screen pixels, whatever the screen.</summary>
    ConstantPixelSize,

    /// <summary>The reference resolution is stretched to the screen, matching its width, its height or a blend.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a screen-space UI tree. Its children are laid out in reference pixels (see <see cref="UiRect"/>),
/// scaled by <see cref="ScaleFactor"/> to the screen's picture (<see cref="Services.ScreenInfo.PictureRect"/>), which
/// the canvas covers; the canvas's own transform plays no part. Canvases draw in
/// increasing <see cref="SortOrder"/>, over the world.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>
    /// Canvases draw in increasing order, a later one over the earlier; presses reach the topmost first.
    /// </summary>
    public int SortOrder { get; set; }

    /// <summary>How reference pixels become screen pixels; stretched to the screen by default.</summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size the layout is written for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>0 scales by the width ratio, 1 by the height ratio, in between a geometric blend of the two.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Screen pixels per reference pixel under <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScale { get; set; } = 1f;

    /// <summary>
    /// The camera whose screen this canvas belongs to, or null for a canvas of its own. A canvas with a camera is
    /// shown, and its buttons can be pressed, only while that camera is enabled on an active object: switching
    /// screens by switching cameras takes the camera's UI along, whatever the canvas's own active flag says.
    /// </summary>
    public Camera? RenderCamera { get; set; }

    /// <summary>Drawn and pressable now: active and enabled, and its <see cref="RenderCamera"/>, if any, too.</summary>
    public bool IsShown => IsActiveAndEnabled && (RenderCamera == null || RenderCamera.IsActiveAndEnabled);

    /// <summary>
    /// When the canvas was added to the scene, relative to other components; breaks ties of equal
    /// <see cref="SortOrder"/>.
    /// </summary>
    public int CreationOrder => RegistrationId;

    /// <summary>Screen pixels per reference pixel for the current screen.</summary>
    public float ScaleFactor
    {
        get
        {
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScale;
            var picture = Scene.Screen.PictureRect;
            var reference = ReferenceResolution;
            if (reference.X <= 0f || reference.Y <= 0f) return 1f;
            // Blend in log space so that matching halfway between a 2× wider and a 2× taller screen gives 1×.
            float byWidth = MathF.Log2(picture.Width / reference.X);
            float byHeight = MathF.Log2(picture.Height / reference.Y);
            float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, byWidth + (byHeight - byWidth) * m);
        }
    }

    /// <summary>The canvas's extent in reference pixels: the picture divided by the scale factor.</summary>
    public Vector2 Size
    {
        get
        {
            float s = ScaleFactor;
            var picture = Scene.Screen.PictureRect;
            return s > 0f ? new Vector2(picture.Width / s, picture.Height / s) : Vector2.Zero;
        }
    }

    /// <summary>Where the canvas's bottom-left corner lies on the screen, in screen pixels.</summary>
    public Vector2 ScreenOrigin => Scene.Screen.PictureRect.Min;

    internal override void OnAttached() => Scene.UI.Add(this);

    internal override void OnDetached() => Scene.UI.Remove(this);
}
