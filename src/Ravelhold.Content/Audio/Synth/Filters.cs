namespace Ravelhold.Content.Audio.Synth;

public enum FilterKind
{
    LowPass,
    HighPass,

    /// <summary>Unity gain at the centre; the resonance (Q) sets how narrow the band is.</summary>
    BandPass,
}

/// <summary>A one-pole smoother: gentle 6 dB/octave tone shaping and DC removal.</summary>
public struct OnePole
{
    private readonly float _a;
    private readonly bool _highPass;
    private float _z;

    private OnePole(float cutoff, int sampleRate, bool highPass)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        _a = MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoff, 1f, sampleRate * 0.49f) / sampleRate);
        _highPass = highPass;
        _z = 0f;
    }

    public static OnePole LowPass(float cutoff, int sampleRate) => new(cutoff, sampleRate, false);
    public static OnePole HighPass(float cutoff, int sampleRate) => new(cutoff, sampleRate, true);

    public float Process(float x)
    {
        _z = (1f - _a) * x + _a * _z;
        return _highPass ? x - _z : _z;
    }

    public void Process(Span<float> buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Process(buffer[i]);
    }
}

/// <summary>
/// A second-order filter (the usual cookbook low-, high- and band-pass, transposed direct form II). Reconfiguring
/// keeps the state, so the cutoff can sweep while sound runs through it.
/// </summary>
public struct Biquad
{
    // Coefficient updates during a sweep: often enough to sound smooth, rare enough to cost little.
    private const int SweepBlock = 16;

    private readonly FilterKind _kind;
    private readonly int _sampleRate;
    private float _b0, _b1, _b2, _a1, _a2;
    private float _z1, _z2;

    public Biquad(FilterKind kind, float cutoff, float q, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        _kind = kind;
        _sampleRate = sampleRate;
        _b0 = _b1 = _b2 = _a1 = _a2 = _z1 = _z2 = 0f;
        Configure(cutoff, q);
    }

    public static Biquad LowPass(float cutoff, float q, int sampleRate) => new(FilterKind.LowPass, cutoff, q, sampleRate);
    public static Biquad HighPass(float cutoff, float q, int sampleRate) => new(FilterKind.HighPass, cutoff, q, sampleRate);
    public static Biquad BandPass(float cutoff, float q, int sampleRate) => new(FilterKind.BandPass, cutoff, q, sampleRate);

    /// <summary>Sets a new cutoff (or centre) and resonance without clearing what is ringing in the filter.</summary>
    public void Configure(float cutoff, float q)
    {
        float f = Math.Clamp(cutoff, 10f, _sampleRate * 0.45f);
        float w = 2f * MathF.PI * f / _sampleRate;
        float cos = MathF.Cos(w);
        float alpha = MathF.Sin(w) / (2f * MathF.Max(q, 0.05f));
        float a0 = 1f + alpha;
        float b0, b1, b2;
        switch (_kind)
        {
            case FilterKind.HighPass:
                b0 = (1f + cos) * 0.5f;
                b1 = -(1f + cos);
                b2 = b0;
                break;
            case FilterKind.BandPass:
                b0 = alpha;
                b1 = 0f;
                b2 = -alpha;
                break;
            default:
                b0 = (1f - cos) * 0.5f;
                b1 = 1f - cos;
                b2 = b0;
                break;
        }
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = -2f * cos / a0;
        _a2 = (1f - alpha) / a0;
    }

    public float Process(float x)
    {
        float y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }

    public void Process(Span<float> buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Process(buffer[i]);
    }

    /// <summary>Filters the buffer while the cutoff glides exponentially from <paramref name="from"/> to <paramref name="to"/> Hz.</summary>
    public void ProcessSweep(Span<float> buffer, float from, float to, float q)
    {
        int blocks = (buffer.Length + SweepBlock - 1) / SweepBlock;
        var cutoff = new ExpRamp(from, to, Math.Max(1, blocks));
        for (int start = 0; start < buffer.Length; start += SweepBlock)
        {
            Configure(cutoff.Next(), q);
            Process(buffer.Slice(start, Math.Min(SweepBlock, buffer.Length - start)));
        }
    }

    /// <summary>
    /// Filters the buffer with the cutoff wobbling around <paramref name="centre"/> by a factor of
    /// <paramref name="depth"/> up and down, <paramref name="rate"/> times a second: a spinning, whirling band.
    /// </summary>
    public void ProcessWobble(Span<float> buffer, float centre, float depth, float rate, float q)
    {
        float logDepth = MathF.Log(MathF.Max(depth, 1f));
        for (int start = 0; start < buffer.Length; start += SweepBlock)
        {
            float t = (float)start / _sampleRate;
            Configure(centre * MathF.Exp(logDepth * MathF.Sin(2f * MathF.PI * rate * t)), q);
            Process(buffer.Slice(start, Math.Min(SweepBlock, buffer.Length - start)));
        }
    }
}
