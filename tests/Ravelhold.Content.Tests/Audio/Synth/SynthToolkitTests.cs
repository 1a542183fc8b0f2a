/*
 * Checks the synthesis building blocks (filters, envelopes, finishing effects, reverb, loudness
 * levelling, limiter, oscillators, ramps and noise) by running short generated buffers through
 * them and measuring the result. The processors work in place, so a test that compares before with
 * after clones its input first. Measurements come from SignalProbe and LoudnessMeter, which share
 * nothing with the code under test, and from the local single-frequency Power. Noise comes from
 * fixed seeds, so a measured number repeats from run to run and a limit that holds once keeps
 * holding.
 */
using Ravelhold.Content.Audio.Synth;
using static Ravelhold.Content.Tests.Audio.SignalProbe;

namespace Ravelhold.Content.Tests.Audio.Synth;

/// <summary>
/// The tests share no mutable state: each builds its own buffers, and the static members only
/// produce fresh data or measure what they are given.
/// </summary>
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

    /// <summary>
    /// Where a band should be cut, the -200 dB lower bound is only a floor far below reach, so the
    /// upper bound alone decides the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(BiquadResponses))]
    public void Biquad_passes_its_band_and_cuts_the_rest(FilterKind kind, float cutoff, float probe, double minDb, double maxDb)
    {
        var input = Sine(probe, 0.5f);
        var output = (float[])input.Clone();
        // The band-pass needs the narrower Q of 4. Three octaves off centre a second-order
        // band-pass with that Q is about 30 dB down, but with 0.707 only about 15 dB, which would
        // miss the -20 dB limit.
        new Biquad(kind, cutoff, kind == FilterKind.BandPass ? 4f : 0.707f, Rate).Process(output);

        double gain = GainDb(input, output);
        Assert.InRange(gain, minDb, maxDb);
    }

    /// <summary>
    /// The limits are amplitude ratios, not decibels. A first-order low-pass at 1000 Hz passes
    /// 1/√(1 + 0.2²) ≈ 0.98 at 200 Hz and about 0.1 at 10 kHz; the high-pass mirrors this with
    /// about 0.2 and 0.995.
    /// </summary>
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

        // The first 0.1 s is left out of both buffers, so the filter's start-up does not count and
        // the two RMS values cover the same stretch.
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
        // Both stretches are a fifth of a second (8820 samples), so their raw counts compare
        // directly without turning them into rates.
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
        // Rounded the same way as the buffer length in Ones, so the index lands on the sample
        // where the release starts. In the third case that is 22050 - 17640 = 4410, well inside
        // the 13230-sample attack.
        int releaseStart = x.Length - (int)MathF.Round(r * Rate);
        // Only an envelope that finishes attack and decay before the release reaches 1 and then
        // the sustain level. The third case (0.3 + 0.2 against 0.5 - 0.4) does not, so only its
        // end, ceiling and falling release are checked.
        if (a + d < seconds - r)
        {
            // The attack reaches 1 on its last sample, not the one after: 0.05 s is 2205 samples,
            // so index 2204.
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
        // 60 dB down is a factor of 10^(-60/20) = 0.001, counted from the end of the attack and
        // not from the start of the buffer. The limits allow a fifth either way.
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
        // A peak search that forgot the absolute value would find the sine's positive crest
        // instead and leave this sample above the target.
        x[100] = -amplitude * 1.2f; // the peak is a negative sample
        // One gain for the whole buffer leaves the ratio of two samples unchanged, whereas
        // clipping would alter it. With amplitude 0.3 the peak is -0.36, so a target of 0.9 means
        // a gain of 2.5.
        float before = x[50] / x[100];
        Effects.Normalize(x, target);

        Assert.Equal(target, Peak(x), 5);
        Assert.Equal(-target, x[100], 5);
        Assert.Equal(before, x[50] / x[100], 4);
    }

    /// <summary>
    /// Silence has a peak of 0, so a plain target / peak gain would turn the zeros into NaN.
    /// </summary>
    [Fact]
    public void Normalize_leaves_silence_silent()
    {
        var x = new float[256];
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
        // The last sample before the 200-sample fade-out, which covers the final indices from
        // Length - 200 on; x[100] is likewise the first one after the fade-in.
        Assert.Equal(1f, x[x.Length - 201]);
        for (int i = 1; i < 100; i++) Assert.True(x[i] >= x[i - 1]);
    }

    [Fact]
    public void Soft_clip_keeps_full_scale_and_rounds_off_overshoot()
    {
        var x = new[] { -4f, -1f, -0.1f, 0f, 0.1f, 1f, 4f };
        Effects.SoftClip(x, 3f);

        Assert.Equal(-1f, x[1], 5);
        Assert.Equal(1f, x[5], 5);
        // For scale, a curve like tanh(3x) / tanh(3) gives 1.005 for an input of 4 and 0.29 for
        // 0.1, which fits this limit and the one on quiet parts.
        Assert.InRange(x[6], 1f, 1.01f); // beyond full scale it flattens instead of growing fourfold
        Assert.Equal(0f, x[3]);
        Assert.True(x[4] > 0.25f, "quiet parts are lifted");
        // The curve must be odd: treating the two signs differently would add a DC offset to a
        // symmetrical wave.
        Assert.Equal(-x[4], x[2], 6);
    }

    [Fact]
    public void Reverb_leaves_a_tail_after_the_sound_stops_and_nothing_from_silence()
    {
        var x = new float[Rate];
        for (int i = 0; i < 441; i++) x[i] = MathF.Sin(i * 0.3f);
        Reverb.Apply(x, Rate, 0.8f, 0.5f, 0.5f);
        // The input ends after 441 samples (10 ms) and this window runs from 0.1 s to 0.3 s, so
        // only reverberation can be in it.
        Assert.True(Rms(x.AsSpan(Rate / 10, Rate / 5)) > 1e-4f);

        var silent = new float[Rate / 4];
        Reverb.Apply(silent, Rate, 0.8f, 0.5f, 0.5f);
        Assert.Equal(0f, Peak(silent));
    }

    public static TheoryData<float, float, float> Rooms => new()
    {
        // decay (s), damping, size: the shots' rooms, the jingle's small bright one, the fanfare's hall
        { 0.22f, 0.5f, 0.6f },
        { 0.7f, 0.6f, 1f },
        { 1.0f, 0.55f, 1f },
        { 0.6f, 0.3f, 0.5f },
        { 0.9f, 0.4f, 1f },
        { 1.5f, 0.2f, 2f },
    };

    [Theory]
    [MemberData(nameof(Rooms))]
    public void Reverb_tails_fall_evenly_at_the_asked_rate(float decay, float damping, float size)
    {
        // A low, sliding thump is what made a few parallel combs ring and beat: their modes near 100 Hz swelled the
        // tail by 6 to 9 dB. The room must take it and still fall, window after window.
        var dry = new float[(int)((decay + 0.4f) * Rate)];
        new Oscillator(Waveform.Sine, Rate).AddSweepTo(dry.AsSpan(0, Rate / 10), 115f, 60f, 1f);
        new NoiseSource(NoiseColor.White, 5).AddTo(dry.AsSpan(0, Rate / 50), 0.5f);
        var wet = (float[])dry.Clone();
        Reverb.Apply(wet, Rate, decay, damping, 1f, size);
        // Subtracting the dry signal leaves the reverberation alone, which relies on Apply adding
        // it to an unscaled input.
        for (int i = 0; i < wet.Length; i++) wet[i] -= dry[i];

        var rms = LoudnessMeter.WindowRmsDb(wet, 0.05);
        // The reverberation needs time to build up, so the fall is judged only from its loudest
        // window on.
        int peak = Array.IndexOf(rms, rms.Max());
        string series = string.Join(" ", rms.Select(r => r.ToString("F0")));
        // A rise of up to 1 dB is let through, because the level of a noise-like tail wavers a
        // little from one 50 ms window to the next.
        for (int k = peak + 1; k < rms.Length; k++)
            Assert.True(rms[k] <= rms[k - 1] + 1, $"the tail swells at {k * 0.05:F2} s: {series}");

        // From its peak on, the tail falls at about the asked rate: 60 dB per decay time, within a third.
        double fall = rms[peak] - rms[^1];
        double seconds = (rms.Length - 1 - peak) * 0.05;
        // With a decay of 0.22 s the buffer holds 12 whole windows. A peak in window 1 leaves 10
        // steps, or 0.5 s, so about 136 dB of fall is expected and roughly 91 to 205 dB passes.
        double expected = 60 * seconds / decay;
        Assert.InRange(fall, expected * 0.67, expected * 1.5);
    }

    [Fact]
    public void Reverb_spreads_a_click_into_a_dense_wash_without_a_ringing_tone()
    {
        var x = new float[Rate];
        x[0] = 1f;
        Reverb.Apply(x, Rate, 1f, 0.3f, 1f);
        x[0] = 0f;

        // Echo density: by 100 ms nearly every sample of the tail is busy (a handful of combs leaves gaps between
        // repeats), and no single frequency stands far over its neighbours.
        var late = x.AsSpan(Rate / 10, Rate / 5);
        int busy = 0;
        float rms = Rms(late);
        // In Gaussian-like noise about 92 % of samples exceed a tenth of the RMS, so a dense tail
        // clears the 80 % limit, while one with silent gaps does not.
        foreach (float v in late) if (MathF.Abs(v) > rms * 0.1f) busy++;
        Assert.True(busy > late.Length * 0.8, $"only {busy} of {late.Length} samples carry the tail");

        var band = new double[200];
        // Probes 60 to 856 Hz in 4 Hz steps. The 0.2 s slice resolves about 5 Hz, so a ringing
        // mode cannot slip between two probes.
        for (int k = 0; k < band.Length; k++) band[k] = Power(late, 60 + 4 * k);
        // The median, unlike the mean, is barely moved by one strong mode, so a ringing tone
        // cannot hide by raising its own reference. The factor of 40 is 16 dB.
        double median = band.OrderBy(p => p).ElementAt(band.Length / 2);
        Assert.True(band.Max() < median * 40, $"a mode at {60 + 4 * Array.IndexOf(band, band.Max())} Hz rings {10 * Math.Log10(band.Max() / median):F0} dB over the others");
    }

    /// <summary>
    /// Correlates the signal with a cosine and a sine, so the frequency need not fall on an FFT bin
    /// and the phase does not matter. The result is not scaled by length: compare only values from
    /// buffers of equal length, with at least two samples.
    /// </summary>
    private static double Power(ReadOnlySpan<float> x, double frequency)
    {
        double re = 0, im = 0;
        for (int i = 0; i < x.Length; i++)
        {
            // The Hann window fades both ends to zero, which keeps a strong tone from leaking into
            // the distant frequencies where weak ones are sought.
            double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (x.Length - 1));
            re += x[i] * w * Math.Cos(2 * Math.PI * frequency * i / Rate);
            im += x[i] * w * Math.Sin(2 * Math.PI * frequency * i / Rate);
        }
        return re * re + im * im;
    }

    // ---- loudness ----

    [Theory]
    [InlineData(1000f, 1f, -3.0)]     // the meters' reference: a full-scale 1 kHz sine reads −3 LU
    [InlineData(1000f, 0.1f, -23.0)]
    [InlineData(100f, 1f, -4.8)]      // lows count less
    [InlineData(40f, 1f, -9.2)]       // and the deep lows far less
    [InlineData(5000f, 1f, 0.3)]      // highs more, by the shelf
    public void Loudness_reads_a_steady_sine_as_the_meters_do(float frequency, float amplitude, double expected)
    {
        var x = Sine(frequency, 0.5f, amplitude);
        Assert.InRange(Loudness.LoudestWindow(x, Rate), expected - 0.1, expected + 0.1);
        // Checks the production meter against the separately written one in the tests, more
        // tightly than against the rounded table values.
        Assert.InRange(Loudness.LoudestWindow(x, Rate) - LoudnessMeter.LoudestWindow(x), -0.05, 0.05);
    }

    [Fact]
    public void Loudness_is_taken_over_the_loudest_50_ms_wherever_it_lies()
    {
        var x = new float[Rate];
        // Exactly one 50 ms window long (2205 samples). Averaged over the whole second it would
        // read 10·log10(20) = 13 LU lower.
        var burst = Sine(1000f, 0.05f, 0.5f);
        burst.CopyTo(x, Rate / 2);
        // A 50 ms burst in a second of silence reads as the burst alone, not averaged over the silence.
        Assert.Equal(Loudness.LoudestWindow(burst, Rate), Loudness.LoudestWindow(x, Rate), 0);
    }

    public static TheoryData<string, float, bool> LevelCases => new()
    {
        { "held tone", -16f, true },
        { "spiky clicks over a quiet hum", -14f, true },   // the limiter shaves the clicks, the hum sets the level
        { "a short crack", -16f, true },
        { "a short crack", -10f, false },                  // all crest: it cannot get that loud under the ceiling
    };

    [Theory]
    [MemberData(nameof(LevelCases))]
    public void Levelling_reaches_the_loudness_and_never_passes_the_ceiling(string kind, float target, bool reachable)
    {
        var x = kind switch
        {
            "held tone" => Sine(440f, 0.5f, 0.05f),
            "spiky clicks over a quiet hum" => Clicks(),
            _ => Crack(),
        };
        // Taken before LevelTo changes x. Its loudness is what plain scaling to the ceiling
        // achieves, and so the least that levelling must reach when the target is out of range.
        var peakNormalised = (float[])x.Clone();
        Effects.Normalize(peakNormalised, 0.9f);
        Loudness.LevelTo(x, Rate, target, 0.9f);

        Assert.True(Peak(x) <= 0.9f, $"peak {Peak(x)}");
        double reached = LoudnessMeter.LoudestWindow(x);
        if (reachable) Assert.InRange(reached, target - 0.3, target + 0.3);
        else Assert.InRange(reached, LoudnessMeter.LoudestWindow(peakNormalised), target);   // as loud as it can be, never over

        static float[] Clicks()
        {
            var x = Sine(200f, 0.5f, 0.01f);
            // The clicks lie 2205 samples apart, one per 50 ms loudness window, and stand 80 times
            // (38 dB) above the hum. Scaling by peak alone would therefore leave the hum far too
            // quiet.
            for (int i = 1000; i < x.Length; i += 2205) x[i] = 0.8f;
            return x;
        }

        static float[] Crack()
        {
            var x = new float[Rate / 5];
            new NoiseSource(NoiseColor.White, 11).AddTo(x, 1f);
            // The noise is 60 dB down after 30 ms, so the whole crack fits inside a single
            // loudness window.
            Envelope.ApplyPercussive(x, Rate, 0.0002f, 0.03f);
            return x;
        }
    }

    [Fact]
    public void The_limiter_holds_the_ceiling_with_a_smooth_gain_and_leaves_the_rest_alone()
    {
        var input = Sine(300f, 1f, 0.5f);
        // The burst outlasts one 147-sample cycle, so it reaches the full 1.5 and needs a gain of
        // 0.8 / 1.5 ≈ 0.53.
        for (int i = 8000; i < 8200; i++) input[i] *= 3f;   // a burst three times too hot
        var output = (float[])input.Clone();
        Limiter.Apply(output, Rate, 0.8f);

        Assert.True(Peak(output) <= 0.8f);
        // Far from the burst nothing changes.
        Assert.Equal(input[2000], output[2000]);
        // An exact match, so the gain must be back at precisely 1 by now, about half a second
        // after the burst.
        Assert.Equal(input[30000], output[30000]);
        // The gain moves no faster than a ramp over the look-ahead: no step, so no click.
        float lastGain = 1f, steepest = 0f;
        for (int i = 0; i < input.Length; i++)
        {
            // Near a zero crossing the quotient is unreliable or divides by zero. About 19 samples
            // are skipped at each crossing outside the burst, and the next gain is compared with
            // the last one kept.
            if (MathF.Abs(input[i]) < 0.2f) continue;
            float gain = output[i] / input[i];
            steepest = MathF.Max(steepest, MathF.Abs(gain - lastGain));
            lastGain = gain;
        }
        Assert.True(steepest < 0.1f, $"the gain jumps by {steepest:F2} between samples");
    }

    // ---- sources ----

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Saw, 220f)]
    [InlineData(Waveform.Square, 1000f)]
    [InlineData(Waveform.Triangle, 3000f)]
    public void Oscillators_run_at_their_frequency_within_full_scale(Waveform shape, float frequency)
    {
        var x = new float[Rate];
        new Oscillator(shape, Rate).AddTo(x, frequency, 1f);

        // Two sign changes per cycle.
        Assert.InRange(ZeroCrossings(x), 2 * frequency - 3, 2 * frequency + 3);
        // The margin allows for edges that overshoot and for crests falling between samples: at
        // 3000 Hz a cycle has only 14.7 of them.
        Assert.InRange(Peak(x), 0.9f, 1.1f);
    }

    [Theory]
    [InlineData(Waveform.Triangle, 2093f, -80.0)]   // C7, the item jingle's top note
    [InlineData(Waveform.Triangle, 4186f, -80.0)]
    [InlineData(Waveform.Triangle, 660f, -80.0)]
    [InlineData(Waveform.Saw, 2093f, -28.0)]
    [InlineData(Waveform.Square, 2093f, -28.0)]
    public void Oscillators_fold_no_harmonics_back_under_the_note(Waveform shape, float frequency, double maxAliasDb)
    {
        var x = new float[Rate / 2];
        new Oscillator(shape, Rate).AddTo(x, frequency, 1f);

        // Harmonics past half the sample rate would fold back to |n·f − k·rate|, between the real harmonics.
        double fundamental = Power(x, frequency);
        double worst = -300;
        for (int n = 2; n * frequency < 4 * Rate; n++)
        {
            double h = n * frequency;
            // Below half the sample rate this is a genuine harmonic, not an alias.
            if (h < Rate / 2f) continue;
            double folded = Math.Abs(h - Math.Round(h / Rate) * Rate);
            // At 2093 Hz the 12th harmonic, 25116 Hz, folds to 18984, only 147 Hz from the 9th,
            // and is skipped since the real one would be measured instead. The 32nd, 66976 Hz,
            // folds to 21224, 294 Hz from the 10th, and counts.
            if (Math.Abs(folded - Math.Round(folded / frequency) * frequency) < 200) continue;   // lands on a real harmonic
            worst = Math.Max(worst, 10 * Math.Log10(Power(x, folded) / fundamental));
        }
        Assert.True(worst <= maxAliasDb, $"an alias {worst:F0} dB under the note");
    }

    [Fact]
    public void Exponential_ramp_ends_on_its_target_through_the_geometric_middle()
    {
        var r = new ExpRamp(100f, 400f, 101);
        // The first call returns the start value itself, so 101 values span 100 steps, and index
        // 50 is exactly halfway: 100·4^0.5 = 200, where a linear ramp would give 250.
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
        // Counts sign changes as a measure of brightness, with one seed for all three colours. The
        // level checks come first, so a silent or overdriven colour fails by name.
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
        // Names that differ in one character must still get different seeds, or clips seeded from
        // them would draw the same noise.
        Assert.NotEqual(SynthRandom.SeedFrom("Hit_1"), SynthRandom.SeedFrom("Hit_2"));
    }

    /// <summary>
    /// With a constant input of 1, the processed buffer is the gain curve itself and can be read
    /// sample by sample.
    /// </summary>
    private static float[] Ones(float seconds)
    {
        var x = new float[(int)MathF.Round(seconds * Rate)];
        Array.Fill(x, 1f);
        return x;
    }
}
