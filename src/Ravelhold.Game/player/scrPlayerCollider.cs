using Ravelhold.Game.Enemy;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Player;

/// <summary>
/// One of the player's three hit zones: notes that an enemy's thrown weapon or melee blow touched it. The attack
/// is marked as having struck, so it hurts the player once, in whichever zone it meets first.
/// </summary>
internal sealed class scrPlayerCollider : Component
{
    public bool m_HitFlag = false;

    protected override void OnTriggerBegin(Collider other)
    {
        var obj = other.SceneObject;
        string name = obj.Name;
        if (name.Length < ObjectNames.EnemyWeapon.Length) return;
        if (ObjectNames.Begins(name, ObjectNames.EnemyWeapon)
            && obj.GetComponent<scrEnemyWeapon>() is { m_HitFlag: false } weapon)
        {
            weapon.m_HitFlag = true;
            m_HitFlag = true;
        }
        if (name.Length >= ObjectNames.EnemyAttackPoint.Length && ObjectNames.Begins(name, ObjectNames.EnemyAttackPoint)
            && obj.GetComponent<scrAttackPoint_Enemy>() is { m_HitFlag: false } blow)
        {
            blow.m_HitFlag = true;
            m_HitFlag = true;
        }
    }
}
