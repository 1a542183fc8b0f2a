using Ravelhold.Content.Audio.Synth;

namespace Ravelhold.Content.Audio;

/// <summary>What a sound is for, which sets where it sits in the mix.</summary>
public enum SoundRole
{
    /// <summary>The shotgun and the magnum: the top of the mix.</summary>
    BigGun,

    /// <summary>The handgun and the two rifles: just under the big guns, close to each other.</summary>
    FastGun,

    /// <summary>What the enemies throw and what strikes: under the guns, over the voices.</summary>
    AttackOrHit,

    /// <summary>The zombies' groans: under the guns and the hits, so a crowd never buries a shot.</summary>
    Voice,

    /// <summary>Reloads, casings and the empty-gun click: heard plainly in a fight, under the shots.</summary>
    GunHandling,

    /// <summary>Blips and jingles of the menus and the slot machine: well under the quietest gun.</summary>
    Interface,

    /// <summary>The fanfare, which plays over a cleared stage with nothing else sounding.</summary>
    Music,
}

/// <summary>
/// The mix: the loudness each clip is made at, in LU over its loudest 50 ms (see <see cref="Loudness"/>). Levelling
/// by loudness rather than by peak is what keeps a short, spiky gun crack from losing to a held tone at the same
/// peak. The audio manager's sources play at unity, so these are the levels as heard, before the desktop's master
/// stage.
/// </summary>
public static class SoundMix
{
    public readonly record struct Entry(SoundRole Role, float Loudness);

    private static readonly Dictionary<string, Entry> s_Table = new(StringComparer.Ordinal)
    {
        // The big guns lead; the magnum a touch over the shotgun.
        ["Gun_D"] = new(SoundRole.BigGun, -10f),
        ["Gun_C"] = new(SoundRole.BigGun, -10.5f),
        // The fast guns sit within a few LU of the shotgun and of each other: the rifles, which fire in bursts, a
        // little under the handgun.
        ["Gun_A"] = new(SoundRole.FastGun, -12.5f),
        ["Gun_B"] = new(SoundRole.FastGun, -13f),
        ["Gun_E"] = new(SoundRole.FastGun, -13.5f),

        ["FireBall"] = new(SoundRole.AttackOrHit, -15f),
        ["PlayerDamage"] = new(SoundRole.AttackOrHit, -15f),
        ["EnemyWeaponBreak_A"] = new(SoundRole.AttackOrHit, -16f),
        ["ItemBoxBreak_A"] = new(SoundRole.AttackOrHit, -16f),
        ["Hit_1"] = new(SoundRole.AttackOrHit, -17f),
        ["Hit_2"] = new(SoundRole.AttackOrHit, -17f),
        // It repeats every third of a second while a weapon flies, so it overlaps itself: softer than a single blow.
        ["WeaponRotation"] = new(SoundRole.AttackOrHit, -19f),

        // The head-shot yelp is the kill's reward, a little over the plain groans.
        ["Zombie_2"] = new(SoundRole.Voice, -18f),
        ["Zombie_1"] = new(SoundRole.Voice, -19f),
        ["Zombie_3"] = new(SoundRole.Voice, -19f),
        ["Zombie_4"] = new(SoundRole.Voice, -19f),

        // The empty click stands in for a shot that did not happen: it must cut through the groans.
        ["BulletOut"] = new(SoundRole.GunHandling, -16.5f),
        ["ShotgunReload"] = new(SoundRole.GunHandling, -18f),
        ["MagazineOut"] = new(SoundRole.GunHandling, -19f),
        ["GunReady"] = new(SoundRole.GunHandling, -19f),
        // Many land at once.
        ["CartridgeDown"] = new(SoundRole.GunHandling, -23f),

        ["SlotItemGet"] = new(SoundRole.Interface, -21f),
        ["WeaponSelect"] = new(SoundRole.Interface, -22f),
        ["WeaponSelectDisable"] = new(SoundRole.Interface, -22f),
        ["SlotButtonPush"] = new(SoundRole.Interface, -22f),
        ["SlotItemSelect"] = new(SoundRole.Interface, -23f),

        ["BGM_A"] = new(SoundRole.Music, -16f),
    };

    /// <summary>The role and loudness of the clip called <paramref name="name"/>.</summary>
    public static Entry Of(string name)
        => s_Table.TryGetValue(name, out var entry) ? entry : throw new KeyNotFoundException($"no mix level for a sound named '{name}'");
}
