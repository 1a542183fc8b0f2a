using System.Numerics;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Physics;

/// <summary>PLACEHOLDER base of the colliders.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}

/// <summary>A begun solid contact as the receiver sees it.</summary>
public sealed class Collision
{
    /// <summary>The other party's collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    public SceneObject SceneObject => Collider.SceneObject;
    /// <summary>The first contact point's normal, pointing from the other collider towards the receiver.</summary>
    public Vector2 Normal { get; internal set; }
    public Vector2 Point { get; internal set; }
    /// <summary>Velocity of the other body relative to the receiver's when the contact began.</summary>
    public Vector2 RelativeVelocity { get; internal set; }
}
