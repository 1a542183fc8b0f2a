namespace Ravelhold.Game.Audio;

public enum Waveform
{
    Sine,
    Saw,
    Square,
    Triangle,
}

/// <summary>
/// A phase-accumulator oscillator. The saw and the square are band-limited with polyBLEP corrections, so high or
/// sweeping notes do not fold back into a harsh whistle.
/// </summary>
public struct Oscillator
{
    private readonly Waveform _shape;
    private readonly float _sampleRate;
    private double _phase;

    public Oscillator(Waveform shape, int sampleRate, float startPhase = 0f)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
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
                v = p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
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
