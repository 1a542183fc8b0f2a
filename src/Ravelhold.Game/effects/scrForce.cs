using System.Numerics;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Effects;

/// <summary>A steady downward pull on its own object's body, applied every physics step (for bodies that do not fall by gravity alone).</summary>
internal sealed class scrForce : Component
{
    /// <summary>scene: the strength of the pull.</summary>
    public float m_ForceVal;

    public RigidBody2D? m_rig;

    protected override void OnStart() => m_rig = GetComponent<RigidBody2D>();

    protected override void OnPhysicsStep() => m_rig?.AddForce(new Vector2(0f, -m_ForceVal), ForceMode2D.Force);
}
