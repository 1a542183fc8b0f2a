using System.Numerics;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Physics;

namespace Ravelhold.Game.Player;

// The aim line, and the rotation frames' way back to rest.
internal sealed partial class scrPlayer
{
    private const float GunRayLength = 1000f;
    private const float GunRayWidth = 0.01f;

    /// <summary>
    /// Draws the aim line from the gun along its aim to the first collider met, or 1000 units out when nothing is
    /// met, when the first thing met is one of the player's own bullets, or when its name is shorter than 6.
    /// </summary>
    private void GunRay()
    {
        var ray = m_GunRay.Transform;
        Vector3 origin = ray.Position;
        Vector3 direction = ray.Right;
        Vector3 end = origin + GunRayLength * direction;
        if (Scene.Physics.Raycast(new Vector2(origin.X, origin.Y), new Vector2(direction.X, direction.Y), GunRayLength,
                PhysicsWorld.DefaultRaycastLayers, true, out var hit))
        {
            string name = hit.SceneObject.Name;
            if (name.Length >= ObjectNames.Bullet.Length && !ObjectNames.Begins(name, ObjectNames.Bullet))
                end = new Vector3(hit.Point.X, hit.Point.Y, 0f);
        }
        var line = m_GunRayLine!;
        line.Enabled = true;
        line.PositionCount = 2;
        line.SetPosition(0, origin);
        line.SetPosition(1, end);
        line.StartWidth = GunRayWidth;
        line.EndWidth = GunRayWidth;
    }

    /// <summary>Returns the rotation frames to rest: A, B and C at 0°, D at 180°.</summary>
    public void RotationFrameReset()
    {
        ToRestAngle(m_PlayerRotationFrame_A, 0f);
        ToRestAngle(m_PlayerRotationFrame_B, 0f);
        ToRestAngle(m_PlayerRotationFrame_C, 0f);
        ToRestAngle(m_PlayerRotationFrame_D, 180f);
    }

    private static void ToRestAngle(Platform.Scene.SceneObject r_Frame, float r_Rest)
    {
        var t = r_Frame.Transform;
        t.Rotate(0f, 0f, r_Rest - t.LocalEulerAngles.Z);
    }
}
