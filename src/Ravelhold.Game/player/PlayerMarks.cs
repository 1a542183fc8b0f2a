namespace Ravelhold.Game.Player;

/// <summary>
/// The values the player's clips report to its handlers. The clips mark their frames with these and the handlers
/// switch on them, so a value cannot change on one side only; <see cref="Handled"/> says which handler acts on
/// which, and a test holds the built clips to it.
/// </summary>
internal static class PlayerMarks
{
    /// <summary>The phase is over: a shot, a reload, a hit, the fall, the damage burst.</summary>
    public const int End = 1;

    /// <summary>Something leaves the gun: the magazine (A, B, E), the shotgun's shell, the magnum's cases.</summary>
    public const int Eject = 9;

    /// <summary>The fresh magazine is in: its sound and the reload's short grace.</summary>
    public const int Ready = 100;

    /// <summary>A sound of its own within a reload: a shell pushed in, the speed-loader, the heavy bolt.</summary>
    public const int Extra = 101;

    /// <summary>Every handler the player's clips call, with the values it acts on; it ignores all others.</summary>
    public static readonly (string[] Handlers, int[] Marks)[] Handled =
    [
        ([nameof(scrPlayer.AnimeEvent_GunFire_A), nameof(scrPlayer.AnimeEvent_GunFire_B), nameof(scrPlayer.AnimeEvent_GunFire_D),
            nameof(scrPlayer.AnimeEvent_GunFire_E), nameof(scrPlayer.AnimeEvent_Hit), nameof(scrPlayer.AnimeEvent_Death),
            nameof(scrPlayerDamage.AnimeEvent_Damage_View)], [End]),
        ([nameof(scrPlayer.AnimeEvent_GunFire_C)], [Eject, End]),
        ([nameof(scrPlayer.AnimeEvent_GunReload_A), nameof(scrPlayer.AnimeEvent_GunReload_B)], [Ready, Eject, End]),
        ([nameof(scrPlayer.AnimeEvent_GunReload_C)], [Extra, Ready, End]),
        ([nameof(scrPlayer.AnimeEvent_GunReload_D), nameof(scrPlayer.AnimeEvent_GunReload_E)], [Eject, Extra, Ready, End]),
    ];
}
