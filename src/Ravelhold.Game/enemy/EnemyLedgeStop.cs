using System.Numerics;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Enemy;

/// <summary>
/// On the unseen stop at the walkway's open end: it holds an enemy that is pushed along the walkway by the one
/// queued behind it, so nobody drops off the edge without jumping, and lets through every enemy that jumps.
/// </summary>
internal sealed class EnemyLedgeStop : Component, IContactFilter
{
    public bool KeepContact(Collider self, Collider other, Vector2 normal)
    {
        if (other.ContactFilter is not EnemySpacing body) return true;
        var status = body.m_Enemy.m_StatusInfo;
        return !status.IsExcJump && !status.IsExcJumpAttack;
    }
}
