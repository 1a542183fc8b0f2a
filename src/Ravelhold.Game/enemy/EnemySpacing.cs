using System.Numerics;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Enemy;

/// <summary>
/// On an enemy's movement body: enemies of one lane keep their places side by side instead of standing inside each
/// other, yet never rest on one another — one that lands on another's head passes down to the floor, where alone a
/// jump can end. The fallen leave the line at once, so the living step over them.
/// </summary>
internal sealed class EnemySpacing : Component, IContactFilter
{
    /// <summary>scene: the enemy whose body this is.</summary>
    public scrEnemy m_Enemy = null!;

    public bool KeepContact(Collider self, Collider other, Vector2 normal)
    {
        if (other.ContactFilter is not EnemySpacing them) return true;
        if (Fallen(m_Enemy) || Fallen(them.m_Enemy)) return false;
        return MathF.Abs(normal.X) >= MathF.Abs(normal.Y);
    }

    private static bool Fallen(scrEnemy e) => e.m_StatusInfo.IsTempDeathFlag || e.m_StatusInfo.IsDeathFlag;
}
