using System.Numerics;
using Ravelhold.Content.Art;

namespace Ravelhold.Game.Scene;

/// <summary>
/// Where things are in the world and on the screen, in one place. World units: the main camera shows about
/// 19.6 × 11 units around its centre; the lower floor is near y 6, the upper near y 9; idle pool entries are parked
/// at (−10, 0, 0), below and left of what the camera sees. Screen positions are in the canvases' reference pixels.
/// </summary>
internal static class SceneLayout
{
    public const float CameraHalfHeight = 5.5f;
    // The backgrounds are painted for this view (see the art's StageLayout).
    public static readonly Vector3 MainCameraPosition = new(StageLayout.ViewCenterX, StageLayout.ViewCenterY, -10f);

    /// <summary>The slot-machine and ending screens have cameras of their own, far from the stage.</summary>
    public static readonly Vector3 SlotCameraPosition = new(100f, 8f, -10f);
    public static readonly Vector3 EndingCameraPosition = new(200f, 8f, -10f);

    public const float LowerFloorY = StageLayout.LowerFloorY;
    public const float UpperFloorY = StageLayout.UpperFloorY;
    public static readonly Vector3 ParkingPoint = new(-10f, 0f, 0f);

    public static readonly Vector2 ReferenceResolution = new(1280f, 720f);

    // The touch operation: the aim pivot and wedge near the player at the left, the buttons at the lower right.
    // The operation frame is mirrored in x (see StageBuilder.BuildOperationFrame), so its local x runs to the world's
    // left: local (−4, 2.4) is 4 units right of the pivot and 2.4 up.
    public static readonly Vector3 OperationFramePosition = new(-7.2f, 4.2f, 0f);
    public static readonly Vector3 LineLimitA = new(-4f, 2.4f, 0f);
    public static readonly Vector3 LineLimitB = new(-4f, -1.2f, 0f);
    /// <summary>The aim marker rests 2.2 right of the pivot; the icon rests on it.</summary>
    public static readonly Vector3 SliderB = new(-2.2f, 0f, 0f);
    public static readonly Vector3 OperationIcon = SliderB;
    public static readonly Vector3 FireButton = new(-15.2f, -0.6f, 0f);
    public static readonly Vector3 ReloadButton = new(-12.9f, -1.1f, 0f);
    // The controls are as large as their pictures are drawn.
    public const float OperationIconRadius = ControlArt.IconRadius;
    public const float FireButtonRadius = ControlArt.FireButtonRadius;
    public const float ReloadButtonRadius = ControlArt.ReloadButtonRadius;

    /// <summary>Frames the last-clear message takes to slide in.</summary>
    public const int LastClearSlideFrames = 50;
}
