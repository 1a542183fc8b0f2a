using System.Numerics;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Enemy;

/// <summary>
/// On an enemy's movement body: notes the latest floor contact, so jumps and jump attacks can tell when they land.
/// The enemy clears the flag at take-off; nothing here clears it.
/// </summary>
internal sealed class scrMoveCtlCollider : Component
{
    /// <summary>A floor contact began since the flag was last cleared.</summary>
    public bool m_CollidedFlag = false;

    /// <summary>The first contact point's normal of the latest floor contact, pointing from the floor towards this body.</summary>
    public Vector2 m_CollidedNormal;

    /// <summary>The relative velocity of the latest floor contact; kept, not read.</summary>
    public Vector2 m_Velocity;

    protected override void OnCollisionBegin(Collision collision)
    {
        string name = collision.SceneObject.Name;
        if (name.Length < ObjectNames.Floor.Length || !ObjectNames.Begins(name, ObjectNames.Floor)) return;
        m_CollidedNormal = collision.Normal;
        m_CollidedFlag = true;
        m_Velocity = collision.RelativeVelocity;
    }
}
