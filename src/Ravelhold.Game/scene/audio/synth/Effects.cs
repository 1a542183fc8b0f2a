using System.Buffers;

namespace Ravelhold.Game.Audio;

/// <summary>Whole-buffer effects and finishing steps, in place.</summary>
public static class Effects
{
    /// <summary>Adds <paramref name="source"/> × <paramref name="gain"/> into <paramref name="target"/> from <paramref name="offset"/> on; what runs past the end is dropped.</summary>
    public static void Mix(Span<float> target, ReadOnlySpan<float> source, float gain, int offset = 0)
    {
        if (offset < 0) throw new ArgumentOutOfRangeException(nameof(offset));
        int n = Math.Min(source.Length, target.Length - offset);
        for (int i = 0; i < n; i++) target[offset + i] += source[i] * gain;
    }

    public static void Gain(Span<float> buffer, float gain)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= gain;
    }

    /// <summary>
    /// Saturation: tanh(drive·x) scaled so a full-scale input stays full scale. Rounds off peaks and thickens shots
    /// without the fizz of hard clipping.
    /// </summary>
    public static void SoftClip(Span<float> buffer, float drive)
    {
        if (!(drive > 0f)) return;
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * drive) * norm;
    }

    /// <summary>A feedback comb: a metallic ring at 1/<paramref name="delaySeconds"/> Hz and its harmonics.</summary>
    public static void Comb(Span<float> buffer, int sampleRate, float delaySeconds, float feedback)
    {
        int d = Math.Max(1, (int)MathF.Round(delaySeconds * sampleRate));
        float fb = Math.Clamp(feedback, -0.99f, 0.99f);
        for (int i = d; i < buffer.Length; i++) buffer[i] += buffer[i - d] * fb;
    }

    /// <summary>Largest absolute sample; 0 for an empty buffer.</summary>
    public static float Peak(ReadOnlySpan<float> buffer)
    {
        float peak = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float a = MathF.Abs(buffer[i]);
            if (a > peak) peak = a;
        }
        return peak;
    }

    public static float Rms(ReadOnlySpan<float> buffer)
    {
        if (buffer.Length == 0) return 0f;
        double sum = 0;
        for (int i = 0; i < buffer.Length; i++) sum += buffer[i] * (double)buffer[i];
        return (float)Math.Sqrt(sum / buffer.Length);
    }

    /// <summary>Scales the buffer so its peak is <paramref name="target"/>; a silent buffer is left silent.</summary>
    public static void Normalize(Span<float> buffer, float target)
    {
        float peak = Peak(buffer);
        if (peak < 1e-9f) return;
        Gain(buffer, target / peak);
    }

    /// <summary>Raised-cosine fades that start and end on exactly 0, so a clip neither starts nor stops with a click.</summary>
    public static void Fade(Span<float> buffer, int fadeInSamples, int fadeOutSamples)
    {
        int n = buffer.Length;
        if (n == 0) return;
        int fin = Math.Min(fadeInSamples, n);
        int fout = Math.Min(fadeOutSamples, n);
        for (int i = 0; i < fin; i++) buffer[i] *= FadeGain(i, fin);
        for (int i = 0; i < fout; i++) buffer[n - 1 - i] *= FadeGain(i, fout);
        buffer[0] = 0f;
        buffer[n - 1] = 0f;
    }

    private static float FadeGain(int i, int length)
        => length <= 1 ? 0f : 0.5f - 0.5f * MathF.Cos(MathF.PI * i / (length - 1));
}

/// <summary>
/// A small room: four damped feedback combs in parallel into two all-passes. Enough to give shots and the fanfare a
/// tail; the clip must be long enough to hold it.
/// </summary>
public static class Reverb
{
    // Mutually prime delays (in samples at 44.1 kHz) so the echoes do not pile up into a pitch.
    private static readonly int[] s_CombDelays = { 1116, 1188, 1277, 1356 };
    private static readonly int[] s_AllPassDelays = { 556, 441 };
    private const float AllPassFeedback = 0.5f;

    /// <param name="room">0 to 1: how long the tail is (comb feedback 0.7 to 0.95).</param>
    /// <param name="damping">0 to 1: how quickly the highs die in the tail.</param>
    /// <param name="wet">How much of the room is mixed in over the dry sound.</param>
    /// <param name="size">Scales the delays: below 1 a smaller, brighter space.</param>
    public static void Apply(Span<float> buffer, int sampleRate, float room, float damping, float wet, float size = 1f)
    {
        int n = buffer.Length;
        if (n == 0 || wet <= 0f) return;
        float feedback = 0.7f + 0.25f * Math.Clamp(room, 0f, 1f);
        float damp = Math.Clamp(damping, 0f, 0.95f);
        float scale = sampleRate / 44100f * Math.Clamp(size, 0.2f, 2f);

        var pool = ArrayPool<float>.Shared;
        var wetArray = pool.Rent(n);
        var lineArray = pool.Rent((int)(s_CombDelays[^1] * scale) + 1);
        var wetBuffer = wetArray.AsSpan(0, n);
        wetBuffer.Clear();
        foreach (int baseDelay in s_CombDelays)
        {
            var line = lineArray.AsSpan(0, Math.Max(1, (int)(baseDelay * scale)));
            line.Clear();
            int pos = 0;
            float lp = 0f;
            for (int i = 0; i < n; i++)
            {
                float y = line[pos];
                lp = y * (1f - damp) + lp * damp;
                line[pos] = buffer[i] + lp * feedback;
                if (++pos == line.Length) pos = 0;
                wetBuffer[i] += y;
            }
        }
        foreach (int baseDelay in s_AllPassDelays)
        {
            var line = lineArray.AsSpan(0, Math.Max(1, (int)(baseDelay * scale)));
            line.Clear();
            int pos = 0;
            for (int i = 0; i < n; i++)
            {
                float delayed = line[pos];
                float x = wetBuffer[i];
                line[pos] = x + delayed * AllPassFeedback;
                wetBuffer[i] = delayed - x;
                if (++pos == line.Length) pos = 0;
            }
        }
        float g = wet * 0.25f;
        for (int i = 0; i < n; i++) buffer[i] += wetBuffer[i] * g;
        pool.Return(lineArray);
        pool.Return(wetArray);
    }
}
