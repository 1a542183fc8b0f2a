namespace Ravelhold.Game;

// The aim line and the rest angles of the rotation frames.
public sealed partial class scrPlayer
{
    /// <summary>Draws the aim line from the gun to the first collider on the aim (or 1000 units out).</summary>
    private void GunRay() { }

    /// <summary>Returns the rotation frames to rest: A, B and C at 0°, D at 180°.</summary>
    public void RotationFrameReset() { }
}
