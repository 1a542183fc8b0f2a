using static Ravelhold.Game.scrEnum;

namespace Ravelhold.Game;

// Damage from the player's bullets and the bullet holes they leave.
public sealed partial class scrEnemy
{
    /// <summary>Sets the three damage values of a hit by the weapon, the strength and the distance; returns the distance zone.</summary>
    internal int HitPointJob(emWeaponType r_wt)
    {
        return 0;
    }

    /// <summary>Places the next hole of the weapon's ring on the zone hit.</summary>
    internal void BulletHole(scrBulletCollider r_scrBulletCollider, int m_ParentObjectType)
    {
    }

    /// <summary>Takes a waiting hit on the body zones.</summary>
    private void BodyIntake()
    {
    }

    /// <summary>Takes a waiting hit on the head zone.</summary>
    private void HeadIntake()
    {
    }
}
