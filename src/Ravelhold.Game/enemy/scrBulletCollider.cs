using Ravelhold.Game.Flow;
using Ravelhold.Game.Player;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;
using static Ravelhold.Game.Flow.scrEnum;

namespace Ravelhold.Game.Enemy;

/// <summary>
/// One hit zone of an enemy (or the carrier): stops the first of the player's bullets that touches it and keeps
/// that bullet's weapon type until the owner takes the hit. A zone holds one waiting hit at most; while it waits,
/// later bullets pass the zone untouched.
/// </summary>
internal sealed class scrBulletCollider : Component
{
    /// <summary>scene: the sprite holes on this zone are drawn against: 0 the body, 1 the head, other values order 0.</summary>
    public int m_ParentObjectType;

    /// <summary>scene: 0, the zone takes bullets; any other value, it ignores every contact.</summary>
    public int CollidedObjectType;

    /// <summary>A bullet hit the zone and the hit waits for the owner.</summary>
    public bool m_CollidedFlag;

    /// <summary>Weapon type of the bullet that set <see cref="m_CollidedFlag"/>.</summary>
    public emWeaponType m_WeaponType;

    protected override void OnStart()
    {
        m_CollidedFlag = false;
    }

    protected override void OnCollisionBegin(Collision collision) => ColliderCheck(collision.SceneObject);

    protected override void OnTriggerBegin(Collider other) => ColliderCheck(other.SceneObject);

    /// <summary>Takes a contact with <paramref name="other"/>: a player's bullet not yet spent is stopped and kept.</summary>
    public void ColliderCheck(SceneObject other)
    {
        if (m_CollidedFlag || CollidedObjectType != 0) return;
        string name = other.Name;
        if (name.Length < ObjectNames.PlayerBulletLength) return;
        if (!IsPlayerBulletName(name)) return;
        var bullet = other.GetComponent<scrBullet>();
        // A name alone is not a bullet: an object so named without the component has nothing to stop.
        if (bullet == null || bullet.m_HitFlag) return;
        m_CollidedFlag = true;
        bullet.m_HitFlag = true;
        m_WeaponType = bullet.m_WeaponType;
    }

    /// <summary>"Bullet_A", "Bullet_B" or "Bullet_C" at the start of the name (the caller has checked its length).</summary>
    internal static bool IsPlayerBulletName(string name)
        => ObjectNames.Begins(name, ObjectNames.PlayerBullet) && name[ObjectNames.PlayerBullet.Length] is 'A' or 'B' or 'C';
}
