using Ravelhold.Content.Audio;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Audio;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Scene;

/// <summary>
/// Builds the audio manager: the object "Manage_Audio" with the children of <see cref="AudioLayout"/>, each carrying
/// its audio sources in the table's order, where start-up looks for them; <see cref="GameSounds.Names"/> lists the
/// clips in the same order.
/// </summary>
internal static class AudioManagerBuilder
{
    public const string RootName = "Manage_Audio";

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
        var layout = AudioLayout.Children;
        for (int c = 0; c < layout.Length; c++)
        {
            var obj = ChildOrder.At(scene.CreateObject(layout[c].Name, root.Transform), c);
            // Every source plays at unity: the balance of the mix is made into the clips themselves, by loudness
            // (see SoundMix), so a volume here would only blur it.
            foreach (string clip in layout[c].Clips)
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
