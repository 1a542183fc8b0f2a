using System.Buffers;

namespace Ravelhold.Content.Audio.Synth;

/// <summary>
/// Levels clips by how loud they sound rather than by their peaks. Loudness here is the broadcast meters' K-weighting
/// (a +4 dB shelf above about 1.7 kHz, a high-pass near 38 Hz) averaged over the loudest 50 ms of the clip, in LU:
/// −0.691 + 10·log10 of the weighted mean square. Short windows suit a game's sounds, which are mostly shorter than
/// the 400 ms a music meter averages over; a gun crack and a held groan then read as the ear compares them.
/// </summary>
public static class Loudness
{
    /// <summary>The window the loudest stretch is taken over.</summary>
    public const float WindowSeconds = 0.05f;

    /// <summary>The loudness of the loudest <see cref="WindowSeconds"/> of <paramref name="buffer"/>, in LU; −200 for silence.</summary>
    public static float LoudestWindow(ReadOnlySpan<float> buffer, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        int n = buffer.Length;
        if (n == 0) return Silent;
        var pool = ArrayPool<float>.Shared;
        var weightedArray = pool.Rent(n);
        var y = weightedArray.AsSpan(0, n);
        buffer.CopyTo(y);
        KWeighting(sampleRate).Process(y);

        int w = Math.Max(1, (int)MathF.Round(WindowSeconds * sampleRate));
        double best;
        if (n <= w)
        {
            double all = 0;
            for (int i = 0; i < n; i++) all += y[i] * (double)y[i];
            best = all / w;   // a clip shorter than the window is heard as that much sound in 50 ms
        }
        else
        {
            double sum = 0, max = 0;
            for (int i = 0; i < n; i++)
            {
                sum += y[i] * (double)y[i];
                if (i >= w) sum -= y[i - w] * (double)y[i - w];
                if (i >= w - 1 && sum > max) max = sum;
            }
            best = max / w;
        }
        pool.Return(weightedArray);
        return best <= 1e-20 ? Silent : (float)(-0.691 + 10 * Math.Log10(best));
    }

    private const float Silent = -200f;

    /// <summary>
    /// Scales <paramref name="buffer"/> so its loudest 50 ms reads <paramref name="target"/> LU with no sample beyond
    /// <paramref name="ceiling"/>. Where the gain would push peaks past the ceiling, a look-ahead limiter shaves them
    /// (a millisecond or two of gain reduction around each, so the sound keeps its shape) and the level is measured
    /// again. A clip whose crest cannot be brought under the ceiling ends a little under its target rather than over it.
    /// </summary>
    public static void LevelTo(Span<float> buffer, int sampleRate, float target, float ceiling)
    {
        if (!(ceiling > 0f)) throw new ArgumentOutOfRangeException(nameof(ceiling));
        for (int pass = 0; pass < 8; pass++)
        {
            float now = LoudestWindow(buffer, sampleRate);
            if (now <= Silent) return;
            float gain = MathF.Pow(10f, (target - now) / 20f);
            Effects.Gain(buffer, gain);
            if (Effects.Peak(buffer) <= ceiling) return;
            Limiter.Apply(buffer, sampleRate, ceiling);
            if (MathF.Abs(target - LoudestWindow(buffer, sampleRate)) < 0.1f) return;
        }
    }

    /// <summary>The K-weighting filter pair at <paramref name="sampleRate"/>.</summary>
    public static KWeightingFilter KWeighting(int sampleRate) => new(sampleRate);
}

/// <summary>The two K-weighting sections, designed from their analogue prototypes so they hold at any sample rate.</summary>
public struct KWeightingFilter
{
    private Section _shelf;
    private Section _highPass;

    public KWeightingFilter(int sampleRate)
    {
        // The shelf and the high-pass by their analogue prototypes through the bilinear transform; at 48 kHz these
        // give the published coefficients to the last digit.
        const double shelfHz = 1681.974450955533, shelfDb = 3.999843853973347, shelfQ = 0.7071752369554196;
        const double highPassHz = 38.13547087602444, highPassQ = 0.5003270373238773;

        double k = Math.Tan(Math.PI * shelfHz / sampleRate);
        double vh = Math.Pow(10, shelfDb / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / shelfQ + k * k;
        _shelf = new Section(vh + vb * k / shelfQ + k * k, 2 * (k * k - vh), vh - vb * k / shelfQ + k * k,
            a0, 2 * (k * k - 1), 1 - k / shelfQ + k * k);

        k = Math.Tan(Math.PI * highPassHz / sampleRate);
        _highPass = new Section(1, -2, 1, 1, 2 * (k * k - 1) / (1 + k / highPassQ + k * k), (1 - k / highPassQ + k * k) / (1 + k / highPassQ + k * k));
    }

    public void Process(Span<float> buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = (float)_highPass.Next(_shelf.Next(buffer[i]));
    }

    private struct Section
    {
        private readonly double _b0, _b1, _b2, _a1, _a2;
        private double _z1, _z2;

        public Section(double b0, double b1, double b2, double a0, double a1, double a2)
        {
            _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
            _z1 = _z2 = 0;
        }

        public double Next(double x)
        {
            double y = _b0 * x + _z1;
            _z1 = _b1 * x - _a1 * y + _z2;
            _z2 = _b2 * x - _a2 * y;
            return y;
        }
    }
}

/// <summary>
/// An offline peak limiter for whole clips. The gain needed at each sample is spread a look-ahead's width either side
/// (a running minimum, then a running mean over the same width), so the gain never dips faster than the ear would
/// call a click, and no sample ends above the ceiling. After a peak the gain recovers over <c>release</c> seconds.
/// </summary>
public static class Limiter
{
    public static void Apply(Span<float> buffer, int sampleRate, float ceiling, float lookahead = 0.0015f, float release = 0.04f)
    {
        int n = buffer.Length;
        if (n == 0) return;
        int half = Math.Max(1, (int)MathF.Round(lookahead * sampleRate));
        float recover = 1f - MathF.Exp(-1f / MathF.Max(1f, release * sampleRate));

        var pool = ArrayPool<float>.Shared;
        var needArray = pool.Rent(n);
        var minArray = pool.Rent(n);
        var queueArray = ArrayPool<int>.Shared.Rent(n);
        var need = needArray.AsSpan(0, n);
        var gain = minArray.AsSpan(0, n);
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Abs(buffer[i]);
            need[i] = a > ceiling ? ceiling / a : 1f;
        }

        // Running minimum over [i − half, i + half] with a monotonic queue of indices.
        int head = 0, tail = 0;
        int next = 0;
        for (int i = 0; i < n; i++)
        {
            int reach = Math.Min(n - 1, i + half);
            while (next <= reach)
            {
                while (tail > head && need[queueArray[tail - 1]] >= need[next]) tail--;
                queueArray[tail++] = next++;
            }
            while (queueArray[head] < i - half) head++;
            gain[i] = need[queueArray[head]];
        }

        // Slow recovery: the gain may fall at once (the minimum already leads each peak) but rises only gradually.
        float level = 1f;
        for (int i = 0; i < n; i++)
        {
            float g = gain[i];
            level = g < level ? g : level + (g - level) * recover;
            if (level > 0.9999f) level = 1f;   // recovered: the rest of the clip is untouched
            gain[i] = level;
        }

        // A running mean over the same width turns each dip into a smooth ramp. Every value it averages comes from a
        // minimum whose window covers the sample in the middle, so the mean never exceeds what that sample needs.
        var sumArray = ArrayPool<double>.Shared.Rent(n + 1);
        var prefix = sumArray.AsSpan(0, n + 1);
        prefix[0] = 0;
        for (int i = 0; i < n; i++) prefix[i + 1] = prefix[i] + gain[i];
        for (int i = 0; i < n; i++)
        {
            int lo = Math.Max(0, i - half), hi = Math.Min(n - 1, i + half);
            float v = buffer[i] * (float)((prefix[hi + 1] - prefix[lo]) / (hi - lo + 1));
            buffer[i] = Math.Clamp(v, -ceiling, ceiling);   // float rounding only
        }
        ArrayPool<double>.Shared.Return(sumArray);

        pool.Return(needArray);
        pool.Return(minArray);
        ArrayPool<int>.Shared.Return(queueArray);
    }
}
