using System.Numerics;

namespace Ravelhold.Content.Art;

/// <summary>
/// Where the street's floors and the camera sit in the world, in one place so the pictures and the colliders agree.
/// <para>
/// Camera assumption: the main camera is orthographic with half-height 5.5 at 16:9 and looks at
/// (<see cref="ViewCenterX"/>, <see cref="ViewCenterY"/>), so it sees about x −9.8…9.8, y 2…13. The stage
/// backgrounds cover the slightly larger world rectangle <see cref="BackgroundLeft"/>…<see cref="BackgroundRight"/>
/// × <see cref="BackgroundBottom"/>…<see cref="BackgroundTop"/> (20 × 11.25 units), so no edge shows.
/// </para>
/// </summary>
public static class StageLayout
{
    /// <summary>Street level: the lower floor's walking line.</summary>
    public const float LowerFloorY = 6f;

    /// <summary>The raised walkway on the right: the upper floor's walking line.</summary>
    public const float UpperFloorY = 9f;

    /// <summary>The walkway runs from here to the right edge of the view.</summary>
    public const float UpperWalkwayLeftX = 2f;

    public const float ViewCenterX = 0f;
    public const float ViewCenterY = 7.5f;

    public const float BackgroundWidth = 20f;
    public const float BackgroundHeight = 11.25f;
    public const float BackgroundLeft = ViewCenterX - BackgroundWidth / 2f;
    public const float BackgroundRight = ViewCenterX + BackgroundWidth / 2f;
    public const float BackgroundBottom = ViewCenterY - BackgroundHeight / 2f;
    public const float BackgroundTop = ViewCenterY + BackgroundHeight / 2f;

    /// <summary>Background pictures: 1024 × 576 pixels at 51.2 pixels a unit make 20 × 11.25 units.</summary>
    public const int BackgroundPixelWidth = 1024;
    public const int BackgroundPixelHeight = 576;
    public const float BackgroundPixelsPerUnit = BackgroundPixelWidth / BackgroundWidth;

    /// <summary>Where the centre-pivoted background goes (z 0, the plane the game plays in).</summary>
    public static Vector3 BackgroundPosition => new(ViewCenterX, ViewCenterY, 0f);

    /// <summary>World x to a background picture's pixel column.</summary>
    public static float PixelX(float worldX) => (worldX - BackgroundLeft) * BackgroundPixelsPerUnit;

    /// <summary>World y to a background picture's pixel row (rows from the top).</summary>
    public static float PixelY(float worldY) => (BackgroundTop - worldY) * BackgroundPixelsPerUnit;
}
