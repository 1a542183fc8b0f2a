namespace Ravelhold.Content.Audio.Synth;

/// <summary>Attack, decay and release in seconds; sustain as a level 0 to 1.</summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release);

/// <summary>Amplitude shapes, applied in place by multiplying.</summary>
public static class Envelope
{
    /// <summary>
    /// Shapes the whole buffer: linear attack to 1, decay to the sustain level, hold, then a linear release that
    /// lands on exactly 0 at the last sample. If the release begins before the decay ends, it falls from wherever
    /// the level is then. A release of 0 holds the sustain to the end (the clip's own fade then closes it).
    /// </summary>
    public static void ApplyAdsr(Span<float> buffer, int sampleRate, in Adsr env)
    {
        int n = buffer.Length;
        if (n == 0) return;
        int attack = Samples(env.Attack, sampleRate);
        int decay = Samples(env.Decay, sampleRate);
        int release = Math.Min(Samples(env.Release, sampleRate), n);
        float sustain = Math.Clamp(env.Sustain, 0f, 1f);
        int releaseStart = n - release;

        for (int i = 0; i < releaseStart; i++) buffer[i] *= LevelBeforeRelease(i, attack, decay, sustain);

        if (release == 0) return;
        float from = LevelBeforeRelease(releaseStart, attack, decay, sustain);
        float step = release > 1 ? from / (release - 1) : from;
        for (int k = 0; k < release; k++) buffer[releaseStart + k] *= MathF.Max(0f, from - step * k);
        buffer[n - 1] = 0f;
    }

    /// <summary>
    /// A struck sound: a short linear attack, then an exponential fall that is 60 dB down after
    /// <paramref name="decay60"/> seconds.
    /// </summary>
    public static void ApplyPercussive(Span<float> buffer, int sampleRate, float attack, float decay60)
    {
        int a = Samples(attack, sampleRate);
        float k = MathF.Exp(-6.9078f / MathF.Max(1f, decay60 * sampleRate));
        float g = 1f;
        for (int i = 0; i < buffer.Length; i++)
        {
            if (i < a) buffer[i] *= (float)(i + 1) / a;
            else
            {
                buffer[i] *= g;
                g *= k;
            }
        }
    }

    /// <summary>Multiplies by a gain gliding linearly from <paramref name="from"/> to <paramref name="to"/> over the buffer.</summary>
    public static void ApplyLinear(Span<float> buffer, float from, float to)
    {
        int n = buffer.Length;
        if (n == 0) return;
        float step = n > 1 ? (to - from) / (n - 1) : 0f;
        for (int i = 0; i < n; i++) buffer[i] *= from + step * i;
    }

    internal static int Samples(float seconds, int sampleRate)
        => seconds > 0f ? Math.Max(1, (int)MathF.Round(seconds * sampleRate)) : 0;

    private static float LevelBeforeRelease(int i, int attack, int decay, float sustain)
    {
        if (i < attack) return (float)(i + 1) / attack;
        int d = i - attack;
        if (d < decay) return 1f - (1f - sustain) * (d + 1) / decay;
        return sustain;
    }
}
