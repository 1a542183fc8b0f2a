namespace Ravelhold.Game.Flow;

/// <summary>
/// The audio manager's children and, on each, its sources in component order, by the clip each plays. The
/// builder makes the manager from this table and start-up takes the sound pairs from it by clip name, so the two
/// cannot disagree on where a sound is.
/// </summary>
internal static class AudioLayout
{
    public readonly record struct Child(string Name, string[] Clips);

    public static readonly Child[] Children =
    [
        new("Audio_Gun", ["Gun_A", "Gun_B", "Gun_C", "Gun_D", "Gun_E", "FireBall", "WeaponRotation"]),
        new("Audio_Empty", ["BulletOut"]),
        new("Audio_Reload", ["MagazineOut", "GunReady", "ShotgunReload"]),
        new("Audio_Cartridge", ["CartridgeDown"]),
        new("Audio_Break", ["EnemyWeaponBreak_A", "ItemBoxBreak_A"]),
        new("Audio_Hit", ["Hit_1", "Hit_2"]),
        new("Audio_Ui", ["SlotItemGet", "SlotButtonPush", "SlotItemSelect", "WeaponSelectDisable", "WeaponSelect"]),
        new("Audio_Zombie", ["Zombie_1", "Zombie_2", "Zombie_3", "Zombie_4"]),
        new("Audio_Player", ["PlayerDamage"]),
        new("Audio_Bgm", ["BGM_A"]),
    ];

    /// <summary>The child and the source's place on it of the source that plays <paramref name="r_Clip"/>.</summary>
    public static (int Child, int Position) Of(string r_Clip)
    {
        for (int c = 0; c < Children.Length; c++)
        {
            int p = Array.IndexOf(Children[c].Clips, r_Clip);
            if (p >= 0) return (c, p);
        }
        throw new ArgumentException($"no source plays '{r_Clip}'", nameof(r_Clip));
    }
}
