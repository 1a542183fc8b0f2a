using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Flow;

/// <summary>Holds the game's two enumerations; the component itself does nothing.</summary>
internal sealed class scrEnum : Component
{
    public enum emWeaponType : int
    {
        Default = 0,
        Magnum = 1,
        Shotgun = 2,
        AssaultRifle_1 = 3,
        AssaultRifle_2 = 4,
        Axe = 5,
        Sword = 6,
        FireBall = 7,
    }

    /// <summary>The fire and reload phases; kept for the names, nothing stores or compares it.</summary>
    public enum emActionId : int
    {
        FireStart = 0,
        FireEnd = 1,
        ReloadStart = 2,
        ReloadEnd = 3,
    }
}
