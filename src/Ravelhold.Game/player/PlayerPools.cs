namespace Ravelhold.Game.Player;

/// <summary>
/// The children of the player's template holders that set-up copies by index. The builders make each at its index
/// here and check it as they go, so a template moved on one side stops the scene from being built instead of
/// arming a gun with another's bullets.
/// </summary>
internal static class PlayerPools
{
    /// <summary><see cref="scrPlayer.m_Manage_Bullet"/>: "Bullet_A" (guns A and D), "Bullet_B" (the rifles), "Bullet_C" (the shotgun).</summary>
    public const int BulletA = 0, BulletB = 1, BulletC = 2;

    /// <summary><see cref="scrPlayer.m_Manage_Cartridge"/>: pistol brass, rifle brass, the shotgun's shell, the magnum's case.</summary>
    public const int PistolCase = 0, RifleCase = 1, Shell = 2, MagnumCase = 3;

    /// <summary><see cref="scrPlayer.m_Manage_Magazine"/>: the drop-out magazines of guns A, B and E.</summary>
    public const int MagazineA = 0, MagazineB = 1, MagazineE = 2;

    /// <summary><see cref="scrPlayer.m_Manage_GunFlash"/>: the pistol's flash, the rifles' (B and E) and the big guns' (C and D).</summary>
    public const int PistolFlash = 0, RifleFlash = 1, BigFlash = 2;
}
