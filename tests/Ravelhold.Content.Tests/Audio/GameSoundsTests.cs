using Ravelhold.Content.Audio;
using Ravelhold.Content.Audio.Synth;
using Ravelhold.Platform.Audio;
using static Ravelhold.Content.Tests.Audio.SignalProbe;

namespace Ravelhold.Content.Tests.Audio;

public sealed class GameSoundsTests(SynthesizedSounds fixture) : IClassFixture<SynthesizedSounds>
{
    private readonly GameSounds _sounds = fixture.Sounds;

    /// <summary>Every sound the game plays, in the audio manager's order, with the length its use allows (seconds).</summary>
    public static TheoryData<string, float, float> Sounds => new()
    {
        { "Gun_A", 0.12f, 0.35f },
        { "Gun_B", 0.10f, 0.20f },   // the rifles fire many times a second
        { "Gun_C", 0.35f, 1.00f },
        { "Gun_D", 0.50f, 1.50f },
        { "Gun_E", 0.10f, 0.20f },
        { "FireBall", 0.50f, 1.50f },
        { "WeaponRotation", 0.40f, 1.20f },
        { "BulletOut", 0.03f, 0.15f },
        { "MagazineOut", 0.10f, 0.40f },
        { "GunReady", 0.10f, 0.40f },
        { "ShotgunReload", 0.25f, 0.60f },
        { "CartridgeDown", 0.10f, 0.50f },
        { "EnemyWeaponBreak_A", 0.25f, 0.80f },
        { "ItemBoxBreak_A", 0.25f, 0.80f },
        { "Hit_1", 0.10f, 0.50f },
        { "Hit_2", 0.10f, 0.50f },
        { "SlotItemGet", 0.30f, 1.20f },
        { "SlotButtonPush", 0.03f, 0.20f },
        { "SlotItemSelect", 0.02f, 0.15f },
        { "WeaponSelectDisable", 0.15f, 0.50f },
        { "WeaponSelect", 0.08f, 0.40f },
        { "Zombie_1", 0.60f, 2.00f },
        { "Zombie_2", 0.20f, 0.80f },
        { "Zombie_3", 0.60f, 2.00f },
        { "Zombie_4", 0.50f, 2.00f },
        { "PlayerDamage", 0.20f, 0.70f },
        { "BGM_A", 2.00f, 4.00f },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Each_sound_is_an_audible_click_free_mono_clip_of_a_fitting_length(string name, float minSeconds, float maxSeconds)
    {
        var clip = _sounds[name];

        Assert.Equal(name, clip.Name);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(ClipSynth.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);

        var x = clip.Samples;
        Assert.All(x, v => Assert.True(float.IsFinite(v)));
        // Levelled by loudness, yet never past the ceiling that leaves room for rounding; and plainly audible.
        Assert.InRange(Peak(x), 0.05f, ClipSynth.PeakCeiling + 1e-6f);
        Assert.True(LoudnessMeter.LoudestWindow(x) > -30, $"loudness {LoudnessMeter.LoudestWindow(x):F1} LU");
        // Starts and ends at rest, so neither a play nor its end pops.
        for (int i = 0; i < 4; i++)
        {
            Assert.InRange(x[i], -0.02f, 0.02f);
            Assert.InRange(x[^(i + 1)], -0.02f, 0.02f);
        }
        // No DC offset left over from asymmetric shaping.
        Assert.InRange(x.Average(), -0.02, 0.02);
    }

    [Fact]
    public void The_set_holds_exactly_the_listed_sounds_in_order()
    {
        var expected = Sounds.Select(row => (string)row[0]).ToArray();

        Assert.Equal(expected, GameSounds.Names);
        Assert.Equal(expected, _sounds.Clips.Select(c => c.Name));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Synthesis_gives_identical_samples_every_time_on_one_thread_or_many(bool parallel)
    {
        var again = GameSounds.Synthesize(parallel);
        for (int i = 0; i < GameSounds.Names.Count; i++)
            Assert.True(again.Clips[i].Samples.AsSpan().SequenceEqual(_sounds.Clips[i].Samples), $"{again.Clips[i].Name} changed");
    }

    [Theory]
    [InlineData("Gun_A", "Gun_B", "Gun_C", "Gun_D", "Gun_E")]
    [InlineData("Zombie_1", "Zombie_2", "Zombie_3", "Zombie_4", null)]
    [InlineData("Hit_1", "Hit_2", "EnemyWeaponBreak_A", "ItemBoxBreak_A", null)]
    public void Sounds_of_one_family_are_clearly_different_from_each_other(string a, string b, string c, string d, string? e)
    {
        var names = e == null ? new[] { a, b, c, d } : new[] { a, b, c, d, e };
        var features = names.Select(n => (Name: n, Length: _sounds[n].Length, Centroid: SpectralCentroid(_sounds[n].Samples))).ToArray();

        // Two sounds count as different if one is a quarter longer or sits a quarter brighter than the other.
        for (int i = 0; i < features.Length; i++)
            for (int j = i + 1; j < features.Length; j++)
            {
                var (p, q) = (features[i], features[j]);
                double lengthRatio = Math.Max(p.Length, q.Length) / Math.Min(p.Length, q.Length);
                double centroidRatio = Math.Max(p.Centroid, q.Centroid) / Math.Min(p.Centroid, q.Centroid);
                Assert.True(lengthRatio > 1.25 || centroidRatio > 1.25,
                    $"{p.Name} ({p.Length:F2} s, {p.Centroid:F0} Hz) and {q.Name} ({q.Length:F2} s, {q.Centroid:F0} Hz) are too alike");
            }
    }

    [Fact]
    public void Shots_put_their_energy_up_front()
    {
        // A shot that swells instead of striking would sound late against the muzzle flash.
        foreach (var name in new[] { "Gun_A", "Gun_B", "Gun_C", "Gun_D", "Gun_E" })
        {
            var x = _sounds[name].Samples;
            // Where the loudest 10 ms lies (single samples say little where a shot is driven into saturation).
            var envelope = LoudnessMeter.WindowRmsDb(x, 0.01);
            int loudest = Array.IndexOf(envelope, envelope.Max());
            Assert.True(loudest * 0.01 < 0.03, $"{name} is loudest at {loudest * 0.01:F2} s");
            float head = Rms(x.AsSpan(0, x.Length / 4)), tail = Rms(x.AsSpan(x.Length * 3 / 4));
            Assert.True(head > tail * 4, $"{name}: head {head}, tail {tail}");
        }
    }

    [Fact]
    public void The_magnum_and_the_shotgun_outlast_and_outweigh_the_rifles()
    {
        float Energy(string n) => Rms(_sounds[n].Samples) * Rms(_sounds[n].Samples) * _sounds[n].Length;
        double Loudness(string n) => LoudnessMeter.LoudestWindow(_sounds[n].Samples);

        foreach (var heavy in new[] { "Gun_C", "Gun_D" })
            foreach (var light in new[] { "Gun_B", "Gun_E" })
            {
                Assert.True(_sounds[heavy].Length > 3 * _sounds[light].Length, $"{heavy} does not outlast {light}");
                Assert.True(Loudness(heavy) > Loudness(light), $"{heavy} is not louder than {light}");
                Assert.True(Energy(heavy) > 1.5f * Energy(light), $"{heavy} has {Energy(heavy) / Energy(light):F1} times the energy of {light}");
            }
        Assert.True(SpectralCentroid(_sounds["Gun_C"].Samples) < SpectralCentroid(_sounds["Gun_E"].Samples) / 2, "the shotgun booms below the light rifle");
    }

    [Fact]
    public void Unknown_names_are_refused()
    {
        Assert.Throws<ArgumentException>(() => GameSounds.Build("Gun_F"));
        Assert.Throws<KeyNotFoundException>(() => _sounds["gun_a"]);
    }

    [Fact]
    public void A_clip_built_alone_matches_the_same_clip_in_the_set()
    {
        // Each clip draws only on its own seed, so building one does not depend on what was built before it.
        AudioClip alone = GameSounds.Build("Zombie_3");
        Assert.Equal(_sounds["Zombie_3"].Samples, alone.Samples);
    }
}
