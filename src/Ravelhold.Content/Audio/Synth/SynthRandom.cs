namespace Ravelhold.Content.Audio.Synth;

/// <summary>
/// A small xorshift32 generator for sound synthesis. Each clip seeds its own, so the sounds come out the same on
/// every run and do not draw from (or disturb) the game's random source.
/// </summary>
public struct SynthRandom
{
    private uint _state;

    public SynthRandom(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>A stable seed from a clip name (FNV-1a; string.GetHashCode changes from run to run).</summary>
    public static uint SeedFrom(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint h = 2166136261u;
        foreach (char c in name)
        {
            h ^= c;
            h *= 16777619u;
        }
        return h;
    }

    public uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextUnit() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [−1, 1).</summary>
    public float NextBipolar() => NextUnit() * 2f - 1f;

    /// <summary>Uniform in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * NextUnit();
}

public enum NoiseColor
{
    /// <summary>Flat spectrum: hiss, cracks.</summary>
    White,

    /// <summary>−3 dB per octave: wind, whooshes.</summary>
    Pink,

    /// <summary>−6 dB per octave: rumble, booms.</summary>
    Brown,
}

/// <summary>Coloured noise, scaled so every colour peaks near ±1 (RMS about 0.2 for pink and brown, 0.58 for white).</summary>
public struct NoiseSource
{
    private SynthRandom _rng;
    private readonly NoiseColor _color;
    private float _b0, _b1, _b2, _brown;

    public NoiseSource(NoiseColor color, uint seed)
    {
        _rng = new SynthRandom(seed);
        _color = color;
        _b0 = _b1 = _b2 = _brown = 0f;
    }

    public float Next()
    {
        float w = _rng.NextBipolar();
        switch (_color)
        {
            case NoiseColor.Pink:
                // Three leaky integrators spread over the band approximate 1/f closely enough for effects.
                _b0 = 0.99765f * _b0 + w * 0.0990460f;
                _b1 = 0.96300f * _b1 + w * 0.2965164f;
                _b2 = 0.57000f * _b2 + w * 1.0526913f;
                return (_b0 + _b1 + _b2 + w * 0.1848f) * 0.11f;
            case NoiseColor.Brown:
                _brown = (_brown + 0.02f * w) / 1.02f;
                return _brown * 3.5f;
            default:
                return w;
        }
    }

    /// <summary>Adds noise at <paramref name="gain"/> into <paramref name="buffer"/>.</summary>
    public void AddTo(Span<float> buffer, float gain)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] += Next() * gain;
    }
}
