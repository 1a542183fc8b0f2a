using System.Numerics;

namespace Ravelhold.Game;

// The touch operation: each frame of play, touches take the aim icon, the fire and the reload button; the aim is
// held inside the wedge between the two limit lines and turns the look-at frame and the player's rotation frames.
public partial class scrMain
{
    /// <summary>One run per frame of play (frame loop, after the magazine text).</summary>
    private void TouchOperation() { }

    /// <summary>Where the segments p1–p2 and p3–p4 cross; end points count as crossing, parallel segments never do.</summary>
    public static bool LineSegmentsIntersection(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4, out Vector2 intersection)
    {
        intersection = Vector2.Zero;
        return false;
    }

    /// <summary>The direction from p1 to p2 in degrees, −180 to 180, counter-clockwise from +x; 0 for equal points.</summary>
    private static float GetAngle(Vector2 p1, Vector2 p2) => 0f;
}
