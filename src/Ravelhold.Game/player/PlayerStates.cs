using Ravelhold.Game.Flow;

namespace Ravelhold.Game.Player;

/// <summary>
/// The states the player's code plays on the player's animator and on the muzzle flashes; the clips are built under
/// these names. The per-gun ones are by slot.
/// </summary>
internal static class PlayerStates
{
    public static readonly string[] Idle = BySlot("Player_Default_");
    public static readonly string[] Fire = BySlot("Player_GunFire_");
    public static readonly string[] Reload = BySlot("Player_GunReload_");
    public static readonly string[] Hit = BySlot("Player_Hit_");

    /// <summary>Gun A's shot that empties its magazine, and the idle it leaves, the slide locked back.</summary>
    public const string FireALast = "Player_GunFire_A_Last";
    public const string IdleAEmpty = "Player_Default_A_Empty";

    public const string Death = "Player_Death";

    /// <summary>A flash object's empty first state.</summary>
    public const string FlashIdle = "Idle";

    /// <summary>The two flashes of each flash object, by its template (<see cref="PlayerPools.PistolFlash"/> and so on).</summary>
    public static readonly string[][] Flash =
    [
        ["GunFlash_A1", "GunFlash_A2"],
        ["GunFlash_B1", "GunFlash_B2"],
        ["GunFlash_C1", "GunFlash_C2"],
    ];

    private static string[] BySlot(string r_Prefix)
    {
        var names = new string[GunSlots.Count];
        for (int slot = 0; slot < names.Length; slot++) names[slot] = r_Prefix + GunSlots.Letter(slot);
        return names;
    }
}
