using System.Buffers;
using Ravelhold.Platform.Audio;

namespace Ravelhold.Content.Audio.Synth;

/// <summary>Three formant centres (Hz) of a vowel, for the voice recipes.</summary>
public readonly record struct Vowel(float F1, float F2, float F3)
{
    public static readonly Vowel Ah = new(730f, 1090f, 2440f);
    public static readonly Vowel Oh = new(570f, 840f, 2410f);
    public static readonly Vowel Uh = new(520f, 1190f, 2390f);
    public static readonly Vowel Oo = new(300f, 870f, 2240f);
    public static readonly Vowel Eh = new(530f, 1840f, 2480f);
}

/// <summary>
/// One clip being put together: a mono mix buffer plus the layer helpers the recipes share (noise bursts, tones,
/// metallic rings, notes, voices). Every layer gets its own noise seed from the clip's name, so a clip is the same on
/// every run. <see cref="Finish"/> removes DC, fades both ends and brings the clip to its loudness (or, without one,
/// its peak to <see cref="PeakCeiling"/>).
/// </summary>
public sealed class ClipSynth
{
    /// <summary>
    /// 44.1 kHz mono: the cracks and tinks have energy up to 10 kHz and more, which 22.05 kHz would cut, and all the
    /// clips still synthesize in a few tens of milliseconds. Mono because the game places no sound in space.
    /// </summary>
    public const int SampleRate = AudioClip.DefaultSampleRate;

    /// <summary>No clip's sample goes beyond this (−0.9 dBFS): room for rounding and for resampling overshoot.</summary>
    public const float PeakCeiling = 0.9f;

    private readonly string _name;
    private readonly float? _loudness;
    private SynthRandom _seeds;

    /// <param name="loudness">The loudness (LU, loudest 50 ms) the finished clip is made at; null: peak-normalised.</param>
    public ClipSynth(string name, float seconds, float? loudness = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!(seconds > 0f)) throw new ArgumentOutOfRangeException(nameof(seconds));
        _name = name;
        _loudness = loudness;
        _seeds = new SynthRandom(SynthRandom.SeedFrom(name));
        Output = new float[Samples(seconds)];
    }

    /// <summary>The mix.</summary>
    public float[] Output { get; }

    /// <summary>A generator for a recipe's own choices (grain times, pitches), seeded from the clip's name.</summary>
    public SynthRandom NewRandom() => new(_seeds.NextUInt());

    public static int Samples(float seconds) => Math.Max(1, (int)MathF.Round(seconds * SampleRate));

    /// <summary>A fresh noise generator with its own seed.</summary>
    public NoiseSource Noise(NoiseColor color) => new(color, _seeds.NextUInt());

    /// <summary>A silent layer, <paramref name="seconds"/> long.</summary>
    public static float[] Layer(float seconds) => new float[Samples(seconds)];

    // The layer helpers work in pooled scratch: a clip is a dozen layers, and fresh arrays for each would put
    // megabytes on the large-object heap at start-up.
    private static Scratch Rent(float seconds) => new(Samples(seconds));

    private readonly ref struct Scratch
    {
        private readonly float[] _array;

        public Scratch(int length)
        {
            _array = ArrayPool<float>.Shared.Rent(length);
            Span = _array.AsSpan(0, length);
            Span.Clear();
        }

        public Span<float> Span { get; }

        public void Dispose() => ArrayPool<float>.Shared.Return(_array);
    }

    /// <summary>Mixes <paramref name="layer"/> into the output at <paramref name="start"/> seconds.</summary>
    public void Add(ReadOnlySpan<float> layer, float gain, float start = 0f)
        => Effects.Mix(Output, layer, gain, Math.Min(Output.Length, (int)MathF.Round(start * SampleRate)));

    /// <summary>Filtered noise, struck.</summary>
    public void Burst(Timing at, NoiseColor color, Band band, float gain, Strike strike)
    {
        using var layerScratch = Rent(at.Length);
        var layer = layerScratch.Span;
        Noise(color).AddTo(layer, 1f);
        var filter = new Biquad(band.Kind, band.Cutoff, band.Q, SampleRate);
        filter.Process(layer);
        Envelope.ApplyPercussive(layer, SampleRate, strike.Attack, strike.Decay60);
        Add(layer, gain, at.Start);
    }

    /// <summary>Noise through a filter whose cutoff glides from the band's to <paramref name="sweepTo"/> Hz.</summary>
    public void SweptNoise(Timing at, NoiseColor color, Band band, float sweepTo, float gain, in Adsr env)
    {
        using var layerScratch = Rent(at.Length);
        var layer = layerScratch.Span;
        Noise(color).AddTo(layer, 1f);
        var filter = new Biquad(band.Kind, band.Cutoff, band.Q, SampleRate);
        filter.ProcessSweep(layer, band.Cutoff, sweepTo, band.Q);
        Envelope.ApplyAdsr(layer, SampleRate, env);
        Add(layer, gain, at.Start);
    }

    /// <summary>A struck tone gliding over its <paramref name="pitch"/>.</summary>
    public void Tone(Timing at, Waveform shape, Sweep pitch, float gain, Strike strike)
    {
        using var layerScratch = Rent(at.Length);
        var layer = layerScratch.Span;
        new Oscillator(shape, SampleRate).AddSweepTo(layer, pitch.From, pitch.To, 1f);
        Envelope.ApplyPercussive(layer, SampleRate, strike.Attack, strike.Decay60);
        Add(layer, gain, at.Start);
    }

    /// <summary>
    /// A struck piece of metal: inharmonic sine partials, the higher ones quieter and shorter-lived.
    /// </summary>
    public void Ring(Timing at, ReadOnlySpan<float> partials, float gain, float decay60)
    {
        float start = at.Start, length = at.Length;
        using var layerScratch = Rent(length);
        var layer = layerScratch.Span;
        using var partScratch = Rent(length);
        var part = partScratch.Span;
        for (int p = 0; p < partials.Length; p++)
        {
            part.Clear();
            new Oscillator(Waveform.Sine, SampleRate, p * 0.23f).AddTo(part, partials[p], 1f / (1f + p * 0.6f));
            Envelope.ApplyPercussive(part, SampleRate, 0.0005f, decay60 / (1f + p * 0.35f));
            Effects.Mix(layer, part, 1f);
        }
        Add(layer, gain, start);
    }

    /// <summary>A held note with an envelope, optionally darkened by a low-pass at <paramref name="lowPass"/> Hz (0: none).</summary>
    public void Note(Timing at, Waveform shape, float frequency, float gain, in Adsr env, float lowPass = 0f, float vibratoDepth = 0f)
    {
        float start = at.Start, length = at.Length;
        using var layerScratch = Rent(length);
        var layer = layerScratch.Span;
        var osc = new Oscillator(shape, SampleRate);
        var lfo = new Oscillator(Waveform.Sine, SampleRate);
        if (vibratoDepth == 0f)
        {
            for (int i = 0; i < layer.Length; i++) layer[i] = osc.Next(frequency);
        }
        else
        {
            for (int i = 0; i < layer.Length; i++)
            {
                // Vibrato eases in, as a player would let a held note bloom.
                float bloom = MathF.Min(1f, i / (0.25f * SampleRate));
                float f = frequency * (1f + vibratoDepth * bloom * lfo.Next(5.5f));
                layer[i] = osc.Next(f);
            }
        }
        if (lowPass > 0f) Biquad.LowPass(lowPass, 0.8f, SampleRate).Process(layer);
        Envelope.ApplyAdsr(layer, SampleRate, env);
        Add(layer, gain, start);
    }

    /// <summary>A voice: a saw through the <paramref name="throat"/>'s pitch, rasp, breath and formants.</summary>
    public void Voice(Timing at, in Throat throat, float gain, in Adsr env)
    {
        float start = at.Start, length = at.Length;
        float from = throat.Pitch.From, to = throat.Pitch.To, bend = throat.Bend;
        float growlRate = throat.GrowlRate, growlDepth = throat.GrowlDepth, breath = throat.Breath;
        var (vowelFrom, vowelTo) = throat.Vowels;
        using var sourceScratch = Rent(length);
        var source = sourceScratch.Span;
        var osc = new Oscillator(Waveform.Saw, SampleRate);
        var growl = new Oscillator(Waveform.Sine, SampleRate);
        var jitter = Noise(NoiseColor.Brown);
        var breathNoise = Noise(NoiseColor.Pink);
        var pitch = new ExpRamp(from, to, source.Length);
        float invLength = 1f / source.Length;
        for (int i = 0; i < source.Length; i++)
        {
            float arch = MathF.Sin(MathF.PI * i * invLength);
            float wander = jitter.Next();
            float f = pitch.Next() * (1f + bend * arch + 0.04f * wander);
            float rasp = 1f - growlDepth * (0.5f + 0.5f * growl.Next(growlRate * (1f + 0.3f * wander)));
            source[i] = osc.Next(f) * rasp + breathNoise.Next() * breath;
        }

        using var mixScratch = Rent(length);
        var mix = mixScratch.Span;
        using var bandScratch = Rent(length);
        var band = bandScratch.Span;
        AddFormant(mix, band, source, vowelFrom.F1, vowelTo.F1, 6f, 1f);
        AddFormant(mix, band, source, vowelFrom.F2, vowelTo.F2, 8f, 0.7f);
        AddFormant(mix, band, source, vowelFrom.F3, vowelTo.F3, 10f, 0.35f);
        Envelope.ApplyAdsr(mix, SampleRate, env);
        Add(mix, gain, start);
    }

    /// <summary>
    /// Saturates the whole mix. The mix is brought to full scale first, so a drive means the same amount of grit
    /// whatever the layers' gains added up to.
    /// </summary>
    public void Drive(float drive)
    {
        Effects.Normalize(Output, 1f);
        Effects.SoftClip(Output, drive);
    }

    /// <summary>Puts the mix in a room whose tail falls 60 dB in <paramref name="decay"/> seconds; the clip must be long enough to hold it.</summary>
    public void Room(float decay, float damping, float wet, float size = 1f)
        => Reverb.Apply(Output, SampleRate, decay, damping, wet, size);

    /// <summary>
    /// Makes the clip: DC removed, fades of the given lengths (seconds) at both ends, then levelled to its loudness
    /// with no sample beyond <see cref="PeakCeiling"/>. The fades only tidy the ends: a recipe gives its clip room
    /// for the sound, tail and all, to die away first.
    /// </summary>
    public AudioClip Finish(float fadeIn = 0.001f, float fadeOut = 0.01f)
    {
        OnePole.HighPass(12f, SampleRate).Process(Output);
        Effects.Fade(Output, Samples(fadeIn), Samples(fadeOut));
        if (_loudness is float target) Loudness.LevelTo(Output, SampleRate, target, PeakCeiling);
        else Effects.Normalize(Output, PeakCeiling);
        return new AudioClip(_name, SampleRate, 1, Output);
    }

    private static void AddFormant(Span<float> mix, Span<float> band, ReadOnlySpan<float> source, float from, float to, float q, float gain)
    {
        source.CopyTo(band);
        var filter = Biquad.BandPass(from, q, SampleRate);
        filter.ProcessSweep(band, from, to, q);
        Effects.Mix(mix, band, gain);
    }
}
