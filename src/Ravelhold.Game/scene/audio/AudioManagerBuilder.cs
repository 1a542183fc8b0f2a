using Ravelhold.Platform.Audio;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Audio;

/// <summary>
/// Builds the audio manager: the object "Manage_Audio" with ten children, each carrying its audio sources. The
/// game's start-up takes the sounds by walking children 0 to 9 and each child's sources in component order, so the
/// order here is the contract; <see cref="GameSounds.Names"/> lists the clips in the same order.
/// </summary>
public static class AudioManagerBuilder
{
    public const string RootName = "Manage_Audio";

    private readonly record struct SourceSpec(string Clip, float Volume);

    private readonly record struct ChildSpec(string Name, SourceSpec[] Sources);

    // Mix balance: the guns and the magnum loudest, the rifles a notch below because they overlap in bursts, the
    // cartridges quiet because many land at once, the interface blips soft (the refusal buzz softest, being the
    // densest), the fanfare moderate.
    private static readonly ChildSpec[] s_Layout =
    {
        new("Audio_Gun", new SourceSpec[]
        {
            new("Gun_A", 0.85f), new("Gun_B", 0.75f), new("Gun_C", 0.9f), new("Gun_D", 0.95f), new("Gun_E", 0.7f),
            new("FireBall", 0.7f), new("WeaponRotation", 0.55f),
        }),
        new("Audio_Empty", new SourceSpec[] { new("BulletOut", 0.6f) }),
        new("Audio_Reload", new SourceSpec[] { new("MagazineOut", 0.6f), new("GunReady", 0.65f), new("ShotgunReload", 0.7f) }),
        new("Audio_Cartridge", new SourceSpec[] { new("CartridgeDown", 0.3f) }),
        new("Audio_Break", new SourceSpec[] { new("EnemyWeaponBreak_A", 0.7f), new("ItemBoxBreak_A", 0.7f) }),
        new("Audio_Hit", new SourceSpec[] { new("Hit_1", 0.5f), new("Hit_2", 0.5f) }),
        new("Audio_Ui", new SourceSpec[]
        {
            new("SlotItemGet", 0.55f), new("SlotButtonPush", 0.4f), new("SlotItemSelect", 0.35f),
            new("WeaponSelectDisable", 0.25f), new("WeaponSelect", 0.45f),
        }),
        new("Audio_Zombie", new SourceSpec[] { new("Zombie_1", 0.7f), new("Zombie_2", 0.75f), new("Zombie_3", 0.7f), new("Zombie_4", 0.7f) }),
        new("Audio_Player", new SourceSpec[] { new("PlayerDamage", 0.8f) }),
        new("Audio_Bgm", new SourceSpec[] { new("BGM_A", 0.6f) }),
    };

    /// <summary>
    /// Creates "Manage_Audio" under <paramref name="parent"/> (or as a root) and returns it. Sounds are synthesized
    /// here unless <paramref name="sounds"/> brings them already made.
    /// </summary>
    public static SceneObject Build(GameScene scene, Transform? parent = null, GameSounds? sounds = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        sounds ??= GameSounds.Synthesize();

        var root = scene.CreateObject(RootName, parent);
        foreach (var child in s_Layout)
        {
            var obj = scene.CreateObject(child.Name, root.Transform);
            foreach (var entry in child.Sources)
            {
                var source = obj.AddComponent<AudioSource>();
                source.Clip = sounds[entry.Clip];
                source.Volume = entry.Volume;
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
