using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Audio;

/// <summary>
/// A sound as a PCM buffer: interleaved float samples in [−1, 1]. The game synthesizes its clips at start-up;
/// the desktop uploads each one to the sound card once and keeps it by reference.
/// </summary>
public sealed class AudioClip : ISharedAsset
{
    /// <summary>
    /// Samples per second per channel that <see cref="Generate(string, float, Func{float, float}, int)"/> uses unless
    /// told otherwise.
    /// </summary>
    public const int DefaultSampleRate = 44100;

    /// <summary>Takes ownership of <paramref name="samples"/>; values outside [−1, 1] are clamped and NaN becomes silence.</summary>
    public AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be positive");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip is mono or stereo");
        if (samples.Length % channels != 0) throw new ArgumentException("the sample count is not a whole number of frames", nameof(samples));

        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            samples[i] = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
        }

        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
    }

    /// <summary>What the game and the play records call the clip.</summary>
    public string Name { get; }
    /// <summary>Sample frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo, left first).</summary>
    public int Channels { get; }

    /// <summary>Interleaved samples, <see cref="Channels"/> per sample frame.</summary>
    public float[] Samples { get; }

    /// <summary>Samples per channel.</summary>
    public int SampleFrames => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)SampleFrames / SampleRate;

    /// <summary>A mono clip of <paramref name="seconds"/> whose sample at time t (seconds) is <paramref name="sampleAt"/>(t).</summary>
    public static AudioClip Generate(string name, float seconds, Func<float, float> sampleAt, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(sampleAt);
        var samples = new float[FramesFor(seconds, sampleRate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = sampleAt((float)i / sampleRate);
        return new AudioClip(name, sampleRate, 1, samples);
    }

    /// <summary>A clip with <paramref name="channels"/> channels whose sample at time t for channel c is <paramref name="sampleAt"/>(t, c).</summary>
    public static AudioClip Generate(string name, float seconds, int channels, Func<float, int, float> sampleAt, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(sampleAt);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip is mono or stereo");
        int frames = FramesFor(seconds, sampleRate);
        var samples = new float[frames * channels];
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / sampleRate;
            for (int c = 0; c < channels; c++) samples[i * channels + c] = sampleAt(t, c);
        }
        return new AudioClip(name, sampleRate, channels, samples);
    }

    private static int FramesFor(float seconds, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be positive");
        if (!(seconds >= 0f) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "length must be a finite number of seconds");
        return (int)MathF.Round(seconds * sampleRate);
    }

    /// <summary>The clip's <see cref="Name"/>.</summary>
    public override string ToString() => Name;
}
