namespace Ravelhold.Content.Audio.Synth;

public enum Waveform
{
    Sine,
    Saw,
    Square,
    Triangle,
}

/// <summary>
/// A phase-accumulator oscillator. The saw and the square are band-limited with polyBLEP corrections and the
/// triangle is summed from its harmonics, so high or sweeping notes do not fold back into a harsh whistle.
/// </summary>
public struct Oscillator
{
    private readonly Waveform _shape;
    private readonly float _sampleRate;
    private double _phase;

    public Oscillator(Waveform shape, int sampleRate, float startPhase = 0f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        _shape = shape;
        _sampleRate = sampleRate;
        _phase = startPhase - Math.Floor(startPhase);
    }

    /// <summary>Where in the cycle the next sample is, in [0, 1).</summary>
    public readonly double Phase => _phase;

    /// <summary>The next sample at <paramref name="frequency"/> Hz, in [−1, 1].</summary>
    public float Next(float frequency)
    {
        float dt = frequency / _sampleRate;
        if (dt < 0f) dt = 0f;
        float p = (float)_phase;
        float v;
        switch (_shape)
        {
            case Waveform.Saw:
                v = 2f * p - 1f - PolyBlep(p, dt);
                break;
            case Waveform.Square:
                v = (p < 0.5f ? 1f : -1f) + PolyBlep(p, dt) - PolyBlep(Wrap(p + 0.5f), dt);
                break;
            case Waveform.Triangle:
                v = BandLimitedTriangle(p, dt);
                break;
            default:
                v = MathF.Sin(2f * MathF.PI * p);
                break;
        }
        _phase += dt;
        if (_phase >= 1.0) _phase -= Math.Floor(_phase);
        return v;
    }

    /// <summary>Adds a steady tone at <paramref name="frequency"/> Hz and <paramref name="gain"/> into <paramref name="buffer"/>.</summary>
    public void AddTo(Span<float> buffer, float frequency, float gain)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] += Next(frequency) * gain;
    }

    /// <summary>Adds a tone gliding exponentially from <paramref name="from"/> to <paramref name="to"/> Hz over the buffer.</summary>
    public void AddSweepTo(Span<float> buffer, float from, float to, float gain)
    {
        var f = new ExpRamp(from, to, buffer.Length);
        for (int i = 0; i < buffer.Length; i++) buffer[i] += Next(f.Next()) * gain;
    }

    private static float Wrap(float p) => p >= 1f ? p - 1f : p;

    // Odd harmonics fall as 1/n²: the 31st is 60 dB under the fundamental, so sixteen make a triangle the ear
    // cannot tell from the ideal one.
    private const int MaxTriangleHarmonics = 16;
    private const float TriangleTopFraction = 0.45f;
    private const int TriangleTableSize = 2048;

    // One cycle of the triangle for every number of harmonics, each with a guard sample for interpolation.
    private static readonly float[][] s_TriangleTables = BuildTriangleTables();

    /// <summary>
    /// The triangle summed from its odd cosine harmonics, −(8/π²)·Σ cos(nφ)/n², as many as fit under 0.45 of the
    /// sample rate: no partial above the Nyquist frequency, so nothing folds back. Its corners, the part a naive
    /// triangle gets wrong, are exactly what the top harmonics build, which is why corrections at the corners alone
    /// still leave aliases under high notes. Read from tables, so a note costs a lookup per sample.
    /// </summary>
    private static float BandLimitedTriangle(float p, float dt)
    {
        int count = dt > 0f ? Math.Clamp((int)((TriangleTopFraction / dt + 1f) * 0.5f), 1, MaxTriangleHarmonics) : MaxTriangleHarmonics;
        var table = s_TriangleTables[count - 1];
        float at = p * TriangleTableSize;
        int i = Math.Min((int)at, TriangleTableSize - 1);
        float frac = at - i;
        return table[i] + (table[i + 1] - table[i]) * frac;
    }

    private static float[][] BuildTriangleTables()
    {
        var tables = new float[MaxTriangleHarmonics][];
        var sum = new double[TriangleTableSize + 1];
        for (int k = 0; k < MaxTriangleHarmonics; k++)
        {
            int n = 2 * k + 1;
            var table = new float[TriangleTableSize + 1];
            for (int i = 0; i <= TriangleTableSize; i++)
            {
                sum[i] += Math.Cos(2.0 * Math.PI * n * i / TriangleTableSize) / (n * n);
                table[i] = (float)(-0.8105694691387022 * sum[i]);   // 8/π²
            }
            tables[k] = table;
        }
        return tables;
    }

    // The residual of a band-limited step, spread over the sample on each side of a discontinuity.
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}

/// <summary>
/// A value gliding exponentially from one positive value to another over a number of steps by repeated
/// multiplication: pitch sweeps and filter sweeps without a power per sample.
/// </summary>
public struct ExpRamp
{
    private float _value;
    private readonly float _ratio;

    public ExpRamp(float from, float to, int steps)
    {
        if (!(from > 0f) || !(to > 0f)) throw new ArgumentOutOfRangeException(nameof(from), "an exponential ramp needs positive ends");
        _value = from;
        _ratio = steps > 1 ? MathF.Pow(to / from, 1f / (steps - 1)) : 1f;
    }

    /// <summary>The current value, then steps on; the first call gives the start, the last of the steps the end.</summary>
    public float Next()
    {
        float v = _value;
        _value *= _ratio;
        return v;
    }
}
