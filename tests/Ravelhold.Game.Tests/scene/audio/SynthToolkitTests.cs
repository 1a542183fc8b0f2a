/*
 * Runs the synthesis toolkit's filters, envelopes, effects, reverb, oscillators and noise over
 * short buffers and measures what comes out. The processing calls work in place on a float array,
 * so a test that compares before with after keeps a copy or a ratio first. Level, peak and
 * sign-change measurements come from the statically imported probe helpers, which also supply the
 * shared sample rate. Limits are ranges where a response is only approximate, and exact values
 * where the toolkit promises them, such as silence, the ends of a fade and seeded noise.
 */
using Ravelhold.Game.Audio;
using static Ravelhold.Game.Tests.Audio.SignalProbe;

namespace Ravelhold.Game.Tests.Audio;

public sealed class SynthToolkitTests
{
    // ---- filters ----

    public static TheoryData<FilterKind, float, float, double, double> BiquadResponses => new()
    {
        // kind, cutoff, probe frequency, lowest and highest allowed gain (dB)
        { FilterKind.LowPass, 500f, 100f, -1.0, 1.0 },
        { FilterKind.LowPass, 500f, 8000f, -200.0, -40.0 },
        { FilterKind.HighPass, 2000f, 8000f, -1.0, 1.0 },
        { FilterKind.HighPass, 2000f, 200f, -200.0, -30.0 },
        { FilterKind.BandPass, 1000f, 1000f, -0.5, 0.5 },
        { FilterKind.BandPass, 1000f, 8000f, -200.0, -20.0 },
        { FilterKind.BandPass, 1000f, 125f, -200.0, -20.0 },
    };

    [Theory]
    [MemberData(nameof(BiquadResponses))]
    public void Biquad_passes_its_band_and_cuts_the_rest(FilterKind kind, float cutoff, float probe, double minDb, double maxDb)
    {
        var input = Sine(probe, 0.5f);
        var output = (float[])input.Clone();
        // The band-pass needs the narrower Q of 4: in the textbook response a tone three octaves
        // off centre is then about 30 dB down, but only about 15 dB down at 0.707, which would
        // miss the -20 dB limit.
        new Biquad(kind, cutoff, kind == FilterKind.BandPass ? 4f : 0.707f, Rate).Process(output);

        double gain = GainDb(input, output);
        Assert.InRange(gain, minDb, maxDb);
    }

    [Theory]
    [InlineData(false, 200f, 0.9, 1.0)]
    [InlineData(false, 10000f, 0.0, 0.15)]
    [InlineData(true, 200f, 0.0, 0.25)]
    [InlineData(true, 10000f, 0.9, 1.05)]
    public void One_pole_filters_tilt_towards_their_side(bool highPass, float probe, double minRatio, double maxRatio)
    {
        var input = Sine(probe, 0.3f);
        var output = (float[])input.Clone();
        var filter = highPass ? OnePole.HighPass(1000f, Rate) : OnePole.LowPass(1000f, Rate);
        filter.Process(output);

        // The first tenth of a second is left out because the filter starts from rest and its
        // settling would skew the level. The limits follow the one-pole slope: a low-pass at 1000
        // Hz passes about 0.10 of a 10000 Hz tone, a high-pass about 0.20 of a 200 Hz one.
        Assert.InRange(Rms(output.AsSpan(Rate / 10)) / Rms(input.AsSpan(Rate / 10)), minRatio, maxRatio);
    }

    [Fact]
    public void Sweeping_a_low_pass_opens_it_over_time()
    {
        var noise = new float[Rate];
        new NoiseSource(NoiseColor.White, 7).AddTo(noise, 0.5f);
        new Biquad(FilterKind.LowPass, 200f, 0.7f, Rate).ProcessSweep(noise, 200f, 8000f, 0.7f);

        // Brightness follows the cutoff: far more sign changes at the open end than at the closed one.
        int early = ZeroCrossings(noise.AsSpan(0, Rate / 5));
        // Both windows are a fifth of a second long, so the counts compare directly. A cutoff that
        // stayed put would give roughly equal counts and fail the factor of four.
        int late = ZeroCrossings(noise.AsSpan(Rate - Rate / 5));
        Assert.True(late > early * 4, $"zero crossings early {early}, late {late}");
    }

    // ---- envelopes ----

    [Theory]
    [InlineData(0.05f, 0.1f, 0.6f, 0.2f, 1.0f)]
    [InlineData(0.01f, 0.0f, 1.0f, 0.02f, 0.2f)]
    [InlineData(0.3f, 0.2f, 0.5f, 0.4f, 0.5f)] // the release begins mid-attack
    public void Adsr_rises_to_one_then_releases_to_exactly_zero_at_the_end(float a, float d, float s, float r, float seconds)
    {
        var x = Ones(seconds);
        Envelope.ApplyAdsr(x, Rate, new Adsr(a, d, s, r));

        Assert.Equal(0f, x[^1]);
        Assert.True(Peak(x) <= 1f);
        // The release is counted back from the end of the buffer, so it keeps its length even when
        // the attack and decay have not finished.
        int releaseStart = x.Length - (int)MathF.Round(r * Rate);
        if (a + d < seconds - r)
        {
            // The peak and sustain levels are reached only if attack and decay end before the
            // release starts. In the third row 0.3 + 0.2 is not below 0.5 - 0.4, so these two
            // checks are skipped.
            Assert.Equal(1f, x[(int)MathF.Round(a * Rate) - 1], 3);
            Assert.Equal(s, x[releaseStart - 1], 3);
        }
        // The release never rises.
        for (int i = Math.Max(1, releaseStart + 1); i < x.Length; i++) Assert.True(x[i] <= x[i - 1] + 1e-6f);
    }

    [Fact]
    public void Percussive_envelope_is_60_dB_down_after_its_decay_time()
    {
        var x = Ones(0.5f);
        Envelope.ApplyPercussive(x, Rate, 0.001f, 0.2f);

        int attack = (int)(0.001f * Rate);
        Assert.Equal(1f, x[attack], 3);
        // 60 dB down is an amplitude of 10^(-60/20) = 0.001, allowed 20% either way. The decay
        // time runs from the end of the attack, not from the start of the buffer.
        Assert.InRange(x[attack + (int)(0.2f * Rate)], 0.0008f, 0.0012f);
    }

    // ---- finishing ----

    [Theory]
    [InlineData(0.3f, 0.9f)]
    [InlineData(2.5f, 0.9f)]
    [InlineData(0.5f, 0.5f)]
    public void Normalize_puts_the_peak_on_the_target_and_keeps_the_shape(float amplitude, float target)
    {
        var x = Sine(440f, 0.1f, amplitude);
        // At 1.2 times the sine's amplitude this sample is certain to be the largest, so a
        // Normalize that looked only at positive samples would overshoot the target.
        x[100] = -amplitude * 1.2f; // the peak is a negative sample
        float before = x[50] / x[100];
        Effects.Normalize(x, target);

        Assert.Equal(target, Peak(x), 5);
        Assert.Equal(-target, x[100], 5);
        Assert.Equal(before, x[50] / x[100], 4);
    }

    [Fact]
    public void Normalize_leaves_silence_silent()
    {
        var x = new float[256];
        // Scaling by target over peak would divide by zero here and turn the samples into NaN,
        // which the equality check rejects.
        Effects.Normalize(x, 0.9f);
        Assert.All(x, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Fade_zeroes_both_ends_and_leaves_the_middle_alone()
    {
        var x = Ones(0.1f);
        Effects.Fade(x, 100, 200);

        Assert.Equal(0f, x[0]);
        Assert.Equal(0f, x[^1]);
        Assert.True(x[50] is > 0f and < 1f);
        Assert.True(x[^100] is > 0f and < 1f);
        Assert.Equal(1f, x[100]);
        // With a 200-sample fade-out, index Length - 201 is the last sample the fade must not
        // touch, as index 100 is the first one after the fade-in.
        Assert.Equal(1f, x[x.Length - 201]);
        for (int i = 1; i < 100; i++) Assert.True(x[i] >= x[i - 1]);
    }

    [Fact]
    public void Soft_clip_keeps_full_scale_and_rounds_off_overshoot()
    {
        var x = new[] { -4f, -1f, -0.1f, 0f, 0.1f, 1f, 4f };
        // A curve such as tanh(3x) / tanh(3) meets all these limits: 1 stays 1, 4 gives about
        // 1.005 and 0.1 gives about 0.29.
        Effects.SoftClip(x, 3f);

        Assert.Equal(-1f, x[1], 5);
        Assert.Equal(1f, x[5], 5);
        Assert.InRange(x[6], 1f, 1.01f); // beyond full scale it flattens instead of growing fourfold
        Assert.Equal(0f, x[3]);
        Assert.True(x[4] > 0.25f, "quiet parts are lifted");
        Assert.Equal(-x[4], x[2], 6);
    }

    [Fact]
    public void Reverb_leaves_a_tail_after_the_sound_stops_and_nothing_from_silence()
    {
        var x = new float[Rate];
        for (int i = 0; i < 441; i++) x[i] = MathF.Sin(i * 0.3f);
        Reverb.Apply(x, Rate, 0.8f, 0.5f, 0.5f);
        // The second span argument is a length, so this measures from 0.1 to 0.3 seconds, well
        // after the 441-sample burst has ended.
        Assert.True(Rms(x.AsSpan(Rate / 10, Rate / 5)) > 1e-3f);

        var silent = new float[Rate / 4];
        Reverb.Apply(silent, Rate, 0.8f, 0.5f, 0.5f);
        Assert.Equal(0f, Peak(silent));
    }

    [Fact]
    public void Comb_repeats_an_impulse_at_its_delay_with_its_feedback()
    {
        var x = new float[1000];
        x[0] = 1f;
        // The delay is given in seconds, so 100f / Rate is 100 samples. Each echo is the one
        // before it times 0.5, and between echoes nothing is added.
        Effects.Comb(x, Rate, 100f / Rate, 0.5f);

        Assert.Equal(0.5f, x[100], 6);
        Assert.Equal(0.25f, x[200], 6);
        Assert.Equal(0f, x[150]);
    }

    // ---- sources ----

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Saw, 220f)]
    [InlineData(Waveform.Square, 1000f)]
    [InlineData(Waveform.Triangle, 3000f)]
    public void Oscillators_run_at_their_frequency_within_full_scale(Waveform shape, float frequency)
    {
        // The buffer lasts one second, so the sign changes in it are twice the frequency: 880 for
        // 440 Hz, with 3 to spare for the cycles cut at the ends.
        var x = new float[Rate];
        new Oscillator(shape, Rate).AddTo(x, frequency, 1f);

        // Two sign changes per cycle.
        Assert.InRange(ZeroCrossings(x), 2 * frequency - 3, 2 * frequency + 3);
        Assert.InRange(Peak(x), 0.9f, 1.1f);
    }

    [Fact]
    public void Exponential_ramp_ends_on_its_target_through_the_geometric_middle()
    {
        // 101 values make 100 equal ratios, so value 50 is 100 * 4^0.5 = 200; a linear ramp would
        // give 250 there.
        var r = new ExpRamp(100f, 400f, 101);
        float first = r.Next(), middle = 0f, last = 0f;
        for (int i = 1; i < 101; i++)
        {
            float v = r.Next();
            if (i == 50) middle = v;
            last = v;
        }
        Assert.Equal(100f, first);
        Assert.Equal(200f, middle, 1);
        Assert.Equal(400f, last, 1);
    }

    [Fact]
    public void Seeded_noise_repeats_exactly_and_differs_between_seeds()
    {
        var a = new float[4096];
        var b = new float[4096];
        var c = new float[4096];
        new NoiseSource(NoiseColor.White, 42).AddTo(a, 1f);
        new NoiseSource(NoiseColor.White, 42).AddTo(b, 1f);
        new NoiseSource(NoiseColor.White, 43).AddTo(c, 1f);

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.True(Peak(a) <= 1f);
        Assert.InRange(a.Average(), -0.05, 0.05);
    }

    [Fact]
    public void Noise_colours_darken_from_white_through_pink_to_brown()
    {
        // Counts sign changes as a measure of brightness, since more low-frequency energy means
        // fewer of them. The seed is the same for each colour, so only the colouring differs.
        int Crossings(NoiseColor color)
        {
            var x = new float[Rate];
            new NoiseSource(color, 99).AddTo(x, 1f);
            Assert.True(Peak(x) <= 1.2f, $"{color} noise stays near full scale");
            Assert.True(Rms(x) > 0.05f, $"{color} noise is audible");
            return ZeroCrossings(x);
        }

        int white = Crossings(NoiseColor.White), pink = Crossings(NoiseColor.Pink), brown = Crossings(NoiseColor.Brown);
        Assert.True(white > pink * 1.5 && pink > brown * 1.5, $"white {white}, pink {pink}, brown {brown}");
    }

    [Fact]
    public void Clip_seeds_are_stable_across_runs()
    {
        // FNV-1a of "Gun_A": a fixed number, unlike string.GetHashCode.
        Assert.Equal(0x69AE2DFDu, SynthRandom.SeedFrom("Gun_A"));
        // Names that differ only in their last character must still get different seeds, or
        // numbered variants of a clip would share their noise.
        Assert.NotEqual(SynthRandom.SeedFrom("Hit_1"), SynthRandom.SeedFrom("Hit_2"));
    }

    /// <summary>
    /// A buffer of ones comes out of an envelope or fade as the gain curve itself, so samples can
    /// be compared with levels directly.
    /// </summary>
    private static float[] Ones(float seconds)
    {
        var x = new float[(int)MathF.Round(seconds * Rate)];
        Array.Fill(x, 1f);
        return x;
    }
}
