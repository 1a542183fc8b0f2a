namespace Ravelhold.Game.Enemy;

// The children the enemies' code addresses by index. The builders make each at its index here and check it as
// they go, so a child moved on one side stops the scene from being built instead of hurting the wrong part.

/// <summary>An enemy template and its copies: the enemy itself, and the movement body physics drops onto the floors.</summary>
internal static class EnemyTemplateChildren
{
    public const int Enemy = 0, MoveCtl = 1;

    /// <summary>The movement body's child at its feet, which the enemy follows.</summary>
    public const int Feet = 0;
}

/// <summary>A hit zone's child: the frame its holes and sparks are placed in.</summary>
internal static class HitZoneChildren
{
    public const int HoleFrame = 0;
}

/// <summary>The bullet-hole templates under <see cref="scrEnemy.m_Manage_BulletHole"/>, and a hole's parts.</summary>
internal static class BulletHoleChildren
{
    /// <summary>The small holes of guns A, B and E, the large of C and D.</summary>
    public const int Small = 0, Large = 1;

    /// <summary>The hole, its torn rim, and the spray of flecks.</summary>
    public const int Hole = 0, Rim = 1, Spray = 2;
}

/// <summary>A thrown weapon's child: the picture that spins (the fireball's also carries its embers).</summary>
internal static class EnemyWeaponChildren
{
    public const int Frame = 0;
}
