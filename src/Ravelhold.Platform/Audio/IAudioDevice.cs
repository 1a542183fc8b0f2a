namespace Ravelhold.Platform.Audio;

/// <summary>
/// Where sound comes out: the desktop implements it over the sound card. Called on the main thread only.
/// </summary>
public interface IAudioDevice
{
    /// <summary>False when there is no working output; the scene then sends it no plays at all.</summary>
    bool IsAvailable { get; }

    /// <summary>0 to 1, applied by the device to everything it plays.</summary>
    float MasterVolume { get; set; }

    /// <summary>Silences everything, including sounds already playing, without forgetting the master volume.</summary>
    bool Muted { get; set; }

    /// <summary>
    /// Makes <paramref name="clip"/> ready to play (the desktop turns it into a sound on the card). The scene calls
    /// it once per clip, before the clip's first <see cref="Play"/>, and never while the device is unavailable.
    /// </summary>
    void Upload(AudioClip clip);

    /// <summary>Starts <paramref name="clip"/> once at <paramref name="volume"/> (0 to 1, before the master volume), mixed over what is playing.</summary>
    void Play(AudioClip clip, float volume);
}

/// <summary>No output: the default, for headless runs and machines without a sound card.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    /// <summary>Always false: there is nowhere to play.</summary>
    public bool IsAvailable => false;
    /// <inheritdoc/>
    public float MasterVolume { get; set; } = 1f;
    /// <inheritdoc/>
    public bool Muted { get; set; }
    /// <summary>Does nothing.</summary>
    public void Upload(AudioClip clip) { }
    /// <summary>Does nothing.</summary>
    public void Play(AudioClip clip, float volume) { }
}
