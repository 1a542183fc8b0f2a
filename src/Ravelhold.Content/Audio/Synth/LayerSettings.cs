namespace Ravelhold.Content.Audio.Synth;

/// <summary>Where a layer sits in its clip: from <see cref="Start"/> seconds on, <see cref="Length"/> seconds long.</summary>
public readonly record struct Timing(float Start, float Length);

/// <summary>A struck sound's envelope: up in <see cref="Attack"/> seconds, then 60 dB down in <see cref="Decay60"/>.</summary>
public readonly record struct Strike(float Attack, float Decay60);

/// <summary>A filter: its kind, its cutoff or centre (Hz) and its resonance.</summary>
public readonly record struct Band(FilterKind Kind, float Cutoff, float Q);

/// <summary>A frequency that glides from <see cref="From"/> to <see cref="To"/> Hz over the layer.</summary>
public readonly record struct Sweep(float From, float To);

/// <summary>
/// A throat for <see cref="ClipSynth.Voice"/>: its pitch glide, arched by <see cref="Bend"/> (a fraction of the
/// pitch, peaking mid-way); rasped by an amplitude flutter at <see cref="GrowlRate"/> Hz, <see cref="GrowlDepth"/>
/// deep; <see cref="Breath"/> noise; three formants gliding between two vowels.
/// </summary>
public readonly record struct Throat
{
    public required Sweep Pitch { get; init; }
    public required float Bend { get; init; }
    public required (Vowel From, Vowel To) Vowels { get; init; }
    public required float GrowlRate { get; init; }
    public required float GrowlDepth { get; init; }
    public required float Breath { get; init; }
}

/// <summary>Short names for the recipes' layer settings, to read as the sound is described.</summary>
public static class LayerTerms
{
    public static Timing At(float start, float length) => new(start, length);

    public static Strike Struck(float attack, float decay60) => new(attack, decay60);

    public static Band LowPass(float cutoff, float q) => new(FilterKind.LowPass, cutoff, q);

    public static Band HighPass(float cutoff, float q) => new(FilterKind.HighPass, cutoff, q);

    public static Band BandPass(float cutoff, float q) => new(FilterKind.BandPass, cutoff, q);

    public static Sweep Glide(float from, float to) => new(from, to);

    /// <summary>A frequency held steady.</summary>
    public static Sweep Steady(float frequency) => new(frequency, frequency);
}
