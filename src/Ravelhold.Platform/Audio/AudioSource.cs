using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Audio;

/// <summary>
/// Plays clips from an object. Every play starts the clip once on top of whatever the source is already playing:
/// nothing is stopped or queued, so rapid gunfire overlaps as it should. A disabled source, one on an inactive
/// object or a muted one plays nothing.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;

    /// <summary>The clip <see cref="Play"/> and <see cref="PlayOneShot()"/> start.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While set, the source starts nothing; what it already started plays on.</summary>
    public bool Mute { get; set; }

    /// <summary>Starts the assigned clip once.</summary>
    public void Play() => Start(Clip, 1f);

    /// <summary>Starts the assigned clip once, on top of what is playing.</summary>
    public void PlayOneShot() => Start(Clip, 1f);

    /// <summary>Starts <paramref name="clip"/> once, on top of what is playing; the assigned clip is left as it is.</summary>
    public void PlayOneShot(AudioClip? clip) => Start(clip, 1f);

    /// <summary>As <see cref="PlayOneShot(AudioClip)"/>, at <paramref name="volumeScale"/> times the source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale)
        => Start(clip, float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f));

    private void Start(AudioClip? clip, float scale)
    {
        if (clip == null || Mute || !IsActiveAndEnabled) return;
        Scene.Audio.Route(clip, _volume * scale);
    }
}
