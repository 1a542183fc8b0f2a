using Ravelhold.Content.Audio;
using Ravelhold.Platform.Audio;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Scene;

/// <summary>
/// Builds the audio manager: the object "Manage_Audio" with ten children, each carrying its audio sources. The
/// game's start-up takes the sounds by walking children 0 to 9 and each child's sources in component order, so the
/// order here is the contract; <see cref="GameSounds.Names"/> lists the clips in the same order.
/// </summary>
internal static class AudioManagerBuilder
{
    public const string RootName = "Manage_Audio";

    private readonly record struct ChildSpec(string Name, string[] Clips);

    // Every source plays at unity: the balance of the mix is made into the clips themselves, by loudness (see
    // SoundMix), so a volume here would only blur it.
    private static readonly ChildSpec[] s_Layout =
    {
        new("Audio_Gun", new[] { "Gun_A", "Gun_B", "Gun_C", "Gun_D", "Gun_E", "FireBall", "WeaponRotation" }),
        new("Audio_Empty", new[] { "BulletOut" }),
        new("Audio_Reload", new[] { "MagazineOut", "GunReady", "ShotgunReload" }),
        new("Audio_Cartridge", new[] { "CartridgeDown" }),
        new("Audio_Break", new[] { "EnemyWeaponBreak_A", "ItemBoxBreak_A" }),
        new("Audio_Hit", new[] { "Hit_1", "Hit_2" }),
        new("Audio_Ui", new[] { "SlotItemGet", "SlotButtonPush", "SlotItemSelect", "WeaponSelectDisable", "WeaponSelect" }),
        new("Audio_Zombie", new[] { "Zombie_1", "Zombie_2", "Zombie_3", "Zombie_4" }),
        new("Audio_Player", new[] { "PlayerDamage" }),
        new("Audio_Bgm", new[] { "BGM_A" }),
    };

    /// <summary>
    /// Creates "Manage_Audio" under <paramref name="parent"/> (or as a root) and returns it. Sounds are synthesized
    /// here unless <paramref name="sounds"/> brings them already made.
    /// </summary>
    public static SceneObject Build(GameScene scene, Transform? parent = null, GameSounds? sounds = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // Spread over the cores: start-up waits for the sounds, and the clips come out the same either way.
        sounds ??= GameSounds.Synthesize(parallel: true);

        var root = scene.CreateObject(RootName, parent);
        foreach (var child in s_Layout)
        {
            var obj = scene.CreateObject(child.Name, root.Transform);
            foreach (string clip in child.Clips)
            {
                var source = obj.AddComponent<AudioSource>();
                source.Clip = sounds[clip];
                source.Volume = 1f;
            }
        }
        return root;
    }

    /// <summary>
    /// Uploads every clip on the manager's sources to the scene's audio device, so no shot stalls a frame on its
    /// first play. Call it once the host has set the device; without one it does nothing.
    /// </summary>
    public static void Preload(SceneObject manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var audio = manager.Scene.Audio;
        var sources = new List<AudioSource>();
        for (int c = 0; c < manager.Transform.ChildCount; c++)
        {
            sources.Clear();
            manager.GetChild(c).GetComponents(sources);
            foreach (var source in sources)
                if (source.Clip != null) audio.Preload(source.Clip);
        }
    }
}
