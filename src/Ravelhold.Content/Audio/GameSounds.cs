using Ravelhold.Content.Audio.Synth;
using Ravelhold.Platform.Audio;
using static Ravelhold.Content.Audio.Synth.LayerTerms;

namespace Ravelhold.Content.Audio;

/// <summary>
/// The game's 27 sounds, synthesized at start-up. Each recipe is written for where the sound is heard: the rifles
/// fire many times a second, so their shots are short and dry; the shotgun booms; the magnum cracks with a room tail;
/// the clicks, clacks and tinks are tiny; the zombies groan through vowel formants; the fanfare is a few bars of brass.
/// </summary>
public sealed class GameSounds
{
    /// <summary>The clip names in the order the audio manager carries them.</summary>
    public static IReadOnlyList<string> Names { get; } = new[]
    {
        "Gun_A", "Gun_B", "Gun_C", "Gun_D", "Gun_E", "FireBall", "WeaponRotation",
        "BulletOut",
        "MagazineOut", "GunReady", "ShotgunReload",
        "CartridgeDown",
        "EnemyWeaponBreak_A", "ItemBoxBreak_A",
        "Hit_1", "Hit_2",
        "SlotItemGet", "SlotButtonPush", "SlotItemSelect", "WeaponSelectDisable", "WeaponSelect",
        "Zombie_1", "Zombie_2", "Zombie_3", "Zombie_4",
        "PlayerDamage",
        "BGM_A",
    };

    private readonly AudioClip[] _clips;
    private readonly Dictionary<string, AudioClip> _byName;

    private GameSounds(AudioClip[] clips)
    {
        _clips = clips;
        _byName = new Dictionary<string, AudioClip>(clips.Length, StringComparer.Ordinal);
        foreach (var clip in clips) _byName.Add(clip.Name, clip);
    }

    /// <summary>
    /// Synthesizes every clip. With <paramref name="parallel"/> the clips are spread over the cores, which roughly
    /// halves the start-up cost on a cold runtime; the samples are the same either way, since each clip draws only
    /// on its own seed.
    /// </summary>
    public static GameSounds Synthesize(bool parallel = false)
    {
        var clips = new AudioClip[Names.Count];
        if (parallel) Parallel.For(0, clips.Length, i => clips[i] = Build(Names[i]));
        else for (int i = 0; i < clips.Length; i++) clips[i] = Build(Names[i]);
        return new GameSounds(clips);
    }

    /// <summary>All clips in <see cref="Names"/> order.</summary>
    public IReadOnlyList<AudioClip> Clips => _clips;

    public AudioClip this[string name]
        => _byName.TryGetValue(name, out var clip) ? clip : throw new KeyNotFoundException($"no sound named '{name}'");

    /// <summary>Synthesizes the one clip called <paramref name="name"/>.</summary>
    public static AudioClip Build(string name) => name switch
    {
        "Gun_A" => Pistol(name),
        "Gun_B" => RifleHeavy(name),
        "Gun_C" => ShotgunBlast(name),
        "Gun_D" => MagnumShot(name),
        "Gun_E" => RifleLight(name),
        "FireBall" => FireBall(name),
        "WeaponRotation" => WeaponRotation(name),
        "BulletOut" => DryClick(name),
        "MagazineOut" => MagazineOut(name),
        "GunReady" => GunReady(name),
        "ShotgunReload" => ShotgunPump(name),
        "CartridgeDown" => CartridgeTink(name),
        "EnemyWeaponBreak_A" => MetalCrunch(name),
        "ItemBoxBreak_A" => WoodCrunch(name),
        "Hit_1" => MetalHit(name),
        "Hit_2" => WoodHit(name),
        "SlotItemGet" => ItemJingle(name),
        "SlotButtonPush" => ButtonBlip(name),
        "SlotItemSelect" => SelectTick(name),
        "WeaponSelectDisable" => NegativeBuzz(name),
        "WeaponSelect" => PositiveBlip(name),
        "Zombie_1" => Groan(name, 1.1f,
            new Throat { Pitch = Glide(95f, 68f), Bend = 0.12f, Vowels = (Vowel.Ah, Vowel.Uh), GrowlRate = 28f, GrowlDepth = 0.6f, Breath = 0.02f }),
        "Zombie_2" => HeadShotGroan(name),
        "Zombie_3" => Groan(name, 1.3f,
            new Throat { Pitch = Glide(78f, 62f), Bend = 0.35f, Vowels = (Vowel.Oh, Vowel.Oo), GrowlRate = 21f, GrowlDepth = 0.6f, Breath = 0.04f }),
        "Zombie_4" => Groan(name, 0.75f,
            new Throat { Pitch = Glide(150f, 95f), Bend = -0.1f, Vowels = (Vowel.Eh, Vowel.Ah), GrowlRate = 36f, GrowlDepth = 0.6f, Breath = 0.09f }),
        "PlayerDamage" => PlayerDamage(name),
        "BGM_A" => Fanfare(name),
        _ => throw new ArgumentException($"no recipe for a sound named '{name}'", nameof(name)),
    };

    /// <summary>A clip under way, to be finished at its loudness in the mix.</summary>
    private static ClipSynth Synth(string name, float seconds) => new(name, seconds, SoundMix.Of(name).Loudness);

    // ---- guns ----

    // Gun A, the handgun: a snappy mid crack with a little body under it, a short low knock, a little room.
    private static AudioClip Pistol(string name)
    {
        var s = Synth(name, 0.32f);
        s.Burst(At(0f, 0.004f), NoiseColor.White, HighPass(3000f, 0.7f), 0.8f, Struck(0.0002f, 0.004f));
        s.Burst(At(0f, 0.2f), NoiseColor.White, BandPass(1900f, 0.9f), 1f, Struck(0.0005f, 0.11f));
        s.Burst(At(0f, 0.12f), NoiseColor.White, BandPass(800f, 1.1f), 0.6f, Struck(0.0005f, 0.07f));
        s.Tone(At(0f, 0.15f), Waveform.Sine, Glide(190f, 70f), 0.3f, Struck(0.0005f, 0.08f));
        s.Drive(2f);
        s.Room(decay: 0.22f, damping: 0.5f, wet: 0.2f, size: 0.6f);
        return s.Finish(fadeIn: 0.001f, fadeOut: 0.02f);
    }

    // Gun B, the heavier rifle: darker and chestier, a square-wave thump under low-passed noise, driven hard.
    private static AudioClip RifleHeavy(string name)
    {
        var s = Synth(name, 0.16f);
        s.Burst(At(0f, 0.14f), NoiseColor.White, LowPass(2200f, 0.8f), 1f, Struck(0.0004f, 0.075f));
        s.Burst(At(0f, 0.12f), NoiseColor.Brown, LowPass(600f, 0.7f), 0.8f, Struck(0.0005f, 0.08f));
        s.Tone(At(0f, 0.1f), Waveform.Square, Glide(140f, 55f), 0.35f, Struck(0.0005f, 0.055f));
        s.Drive(3f);
        return s.Finish(fadeIn: 0.001f, fadeOut: 0.02f);
    }

    // Gun C, the shotgun: a broad boom with its weight in the low mids, where small speakers still play it, over a
    // lighter sub drop, and a longer room.
    private static AudioClip ShotgunBlast(string name)
    {
        var s = Synth(name, 0.9f);
        s.Burst(At(0f, 0.006f), NoiseColor.White, HighPass(2000f, 0.7f), 1f, Struck(0.0002f, 0.006f));
        s.Burst(At(0f, 0.5f), NoiseColor.White, LowPass(2400f, 0.7f), 1.4f, Struck(0.001f, 0.34f));
        s.Burst(At(0f, 0.35f), NoiseColor.White, BandPass(750f, 0.8f), 1.3f, Struck(0.001f, 0.2f));
        s.Burst(At(0f, 0.5f), NoiseColor.Brown, LowPass(300f, 0.8f), 0.45f, Struck(0.001f, 0.35f));
        s.Tone(At(0f, 0.2f), Waveform.Triangle, Glide(240f, 120f), 0.3f, Struck(0.001f, 0.12f));
        s.Tone(At(0f, 0.45f), Waveform.Sine, Glide(95f, 36f), 0.3f, Struck(0.001f, 0.3f));
        s.Drive(2.5f);
        s.Room(decay: 0.7f, damping: 0.6f, wet: 0.25f);
        return s.Finish(fadeIn: 0.001f, fadeOut: 0.05f);
    }

    // Gun D, the magnum: a very sharp crack, a heavy body that punches in the mids as well as the lows, and a long,
    // dark tail.
    private static AudioClip MagnumShot(string name)
    {
        var s = Synth(name, 1.2f);
        s.Burst(At(0f, 0.05f), NoiseColor.White, HighPass(1500f, 0.8f), 1.3f, Struck(0.0002f, 0.045f));
        s.Burst(At(0f, 0.4f), NoiseColor.White, LowPass(3000f, 0.9f), 1.3f, Struck(0.0005f, 0.26f));
        s.Burst(At(0f, 0.25f), NoiseColor.White, BandPass(650f, 0.9f), 1.3f, Struck(0.0005f, 0.16f));
        s.Tone(At(0f, 0.5f), Waveform.Sine, Glide(115f, 40f), 0.45f, Struck(0.0005f, 0.35f));
        s.Tone(At(0f, 0.3f), Waveform.Triangle, Glide(260f, 110f), 0.4f, Struck(0.0005f, 0.2f));
        s.Drive(3.5f);
        s.Room(decay: 1.0f, damping: 0.55f, wet: 0.35f);
        return s.Finish(fadeIn: 0.001f, fadeOut: 0.05f);
    }

    // Gun E, the light rifle: thin, bright and very short, so long bursts stay clear.
    private static AudioClip RifleLight(string name)
    {
        var s = Synth(name, 0.13f);
        s.Burst(At(0f, 0.11f), NoiseColor.White, BandPass(2800f, 0.8f), 1f, Struck(0.0003f, 0.07f));
        s.Burst(At(0f, 0.08f), NoiseColor.White, BandPass(5200f, 1.5f), 0.4f, Struck(0.0003f, 0.04f));
        // A little chest in the upper mids, so the crack carries its loudness in a body rather than in one spike.
        s.Burst(At(0f, 0.1f), NoiseColor.White, BandPass(1300f, 1.2f), 0.7f, Struck(0.0005f, 0.06f));
        s.Tone(At(0f, 0.08f), Waveform.Triangle, Glide(330f, 140f), 0.5f, Struck(0.0003f, 0.05f));
        s.Drive(2.2f);
        return s.Finish(fadeIn: 0.001f, fadeOut: 0.015f);
    }

    // ---- enemy attacks ----

    // A fireball: a roar of noise swelling through a rising band, with a low rumble and a crackle of burning.
    private static AudioClip FireBall(string name)
    {
        var s = Synth(name, 1.0f);
        s.SweptNoise(At(0f, 1.0f), NoiseColor.Pink, BandPass(250f, 1.4f), sweepTo: 1400f, 1f, new Adsr(0.12f, 0.25f, 0.7f, 0.55f));
        s.SweptNoise(At(0f, 1.0f), NoiseColor.Brown, LowPass(180f, 0.9f), sweepTo: 420f, 0.35f, new Adsr(0.05f, 0.3f, 0.6f, 0.6f));
        s.Add(Crackle(s, 1.0f), 1f);
        s.Drive(1.8f);
        return s.Finish(fadeIn: 0.01f, fadeOut: 0.05f);
    }

    // Burning crackle: little grains of bright noise a few milliseconds long, at random times and strengths, each
    // struck and dying away. Grains rather than single-sample clicks, so each pop has a body of its own and the
    // crackle sits inside the roar instead of setting the clip's peak.
    private static float[] Crackle(ClipSynth s, float seconds)
    {
        const int rate = ClipSynth.SampleRate;
        var crackle = ClipSynth.Layer(seconds);
        var rng = s.NewRandom();
        var grain = s.Noise(NoiseColor.White);
        int at = 0;
        while (true)
        {
            at += (int)(rng.Range(0.004f, 0.022f) * rate);
            if (at >= crackle.Length) break;
            int length = Math.Min(crackle.Length - at, (int)(rng.Range(0.0015f, 0.004f) * rate));
            float level = 0.25f + 0.75f * rng.NextUnit() * rng.NextUnit();
            float fall = MathF.Exp(-5f / length);
            float g = level;
            int rise = Math.Max(1, rate / 4000);
            for (int i = 0; i < length; i++)
            {
                float shape = i < rise ? (i + 1f) / rise : 1f;
                crackle[at + i] += grain.Next() * g * shape;
                g *= fall;
            }
        }
        Biquad.BandPass(3200f, 0.8f, rate).Process(crackle);
        Envelope.ApplyAdsr(crackle, rate, new Adsr(0.1f, 0.2f, 0.8f, 0.5f));
        Effects.Gain(crackle, 0.35f);
        return crackle;
    }

    // A thrown weapon spinning: noise through a band that whirls up and down eight times a second.
    private static AudioClip WeaponRotation(string name)
    {
        var s = Synth(name, 0.8f);
        var layer = ClipSynth.Layer(0.8f);
        s.Noise(NoiseColor.Pink).AddTo(layer, 1f);
        Biquad.BandPass(900f, 2.5f, ClipSynth.SampleRate).ProcessWobble(layer, 900f, 2.2f, 8f, 2.5f);
        var swell = new Oscillator(Waveform.Sine, ClipSynth.SampleRate, 0.75f);
        for (int i = 0; i < layer.Length; i++) layer[i] *= 0.6f + 0.4f * swell.Next(8f);
        Envelope.ApplyAdsr(layer, ClipSynth.SampleRate, new Adsr(0.15f, 0.1f, 0.9f, 0.3f));
        s.Add(layer, 1f);
        return s.Finish(fadeIn: 0.01f, fadeOut: 0.05f);
    }

    // ---- gun handling ----

    // Pulling the trigger on an empty gun: the hammer falls on nothing — a dry snap with a short knock of the
    // frame behind it, so it carries through a fight although it is tiny.
    private static AudioClip DryClick(string name)
    {
        var s = Synth(name, 0.09f);
        s.Burst(At(0f, 0.012f), NoiseColor.White, HighPass(3500f, 0.8f), 0.8f, Struck(0.0002f, 0.008f));
        s.Burst(At(0f, 0.05f), NoiseColor.White, BandPass(2400f, 1.5f), 1f, Struck(0.0002f, 0.03f));
        s.Burst(At(0f, 0.06f), NoiseColor.White, BandPass(950f, 3f), 1.2f, Struck(0.0003f, 0.04f));
        s.Tone(At(0f, 0.03f), Waveform.Square, Glide(2300f, 1800f), 0.2f, Struck(0.0002f, 0.015f));
        s.Burst(At(0.012f, 0.03f), NoiseColor.White, BandPass(1500f, 2f), 0.5f, Struck(0.0002f, 0.02f));
        s.Drive(2f);
        return s.Finish(fadeIn: 0.001f, fadeOut: 0.01f);
    }

    // The magazine drops out: a latch click, a short metallic ping and a softer slide-off.
    private static AudioClip MagazineOut(string name)
    {
        var s = Synth(name, 0.26f);
        s.Burst(At(0f, 0.04f), NoiseColor.White, BandPass(3200f, 3f), 1f, Struck(0.0002f, 0.03f));
        s.Ring(At(0f, 0.15f), stackalloc float[] { 1820f, 3390f }, 0.25f, decay60: 0.08f);
        s.SweptNoise(At(0.03f, 0.12f), NoiseColor.Pink, BandPass(2600f, 1.5f), sweepTo: 1200f, 0.5f, new Adsr(0.01f, 0.04f, 0.5f, 0.06f));
        s.Burst(At(0.11f, 0.06f), NoiseColor.White, BandPass(1700f, 2.5f), 0.6f, Struck(0.0003f, 0.035f));
        return s.Finish(fadeIn: 0.001f, fadeOut: 0.02f);
    }

    // The new magazine seats and the slide goes home: a light click, then a heavier clack with some body.
    private static AudioClip GunReady(string name)
    {
        var s = Synth(name, 0.3f);
        s.Burst(At(0f, 0.03f), NoiseColor.White, BandPass(4000f, 2.5f), 0.6f, Struck(0.0002f, 0.02f));
        s.Burst(At(0.1f, 0.1f), NoiseColor.White, BandPass(1500f, 1.5f), 1f, Struck(0.0002f, 0.06f));
        s.Tone(At(0.1f, 0.08f), Waveform.Sine, Glide(420f, 300f), 0.5f, Struck(0.0003f, 0.05f));
        s.Ring(At(0.1f, 0.16f), stackalloc float[] { 2450f, 4120f }, 0.15f, decay60: 0.1f);
        s.Drive(1.5f);
        return s.Finish(fadeIn: 0.001f, fadeOut: 0.02f);
    }

    // The pump: back (a rasping slide ending in a clack), then forward (a firmer clack).
    private static AudioClip ShotgunPump(string name)
    {
        var s = Synth(name, 0.42f);
        s.SweptNoise(At(0f, 0.08f), NoiseColor.White, BandPass(1800f, 2f), sweepTo: 3200f, 0.35f, new Adsr(0.01f, 0.03f, 0.6f, 0.02f));
        s.Burst(At(0.07f, 0.08f), NoiseColor.White, BandPass(2400f, 1.8f), 1f, Struck(0.0002f, 0.05f));
        s.Tone(At(0.07f, 0.06f), Waveform.Sine, Glide(900f, 700f), 0.3f, Struck(0.0003f, 0.04f));
        s.SweptNoise(At(0.17f, 0.07f), NoiseColor.White, BandPass(3000f, 2f), sweepTo: 1700f, 0.3f, new Adsr(0.01f, 0.03f, 0.6f, 0.02f));
        s.Burst(At(0.23f, 0.12f), NoiseColor.White, BandPass(1500f, 1.4f), 1f, Struck(0.0002f, 0.07f));
        s.Tone(At(0.23f, 0.1f), Waveform.Sine, Glide(320f, 220f), 0.6f, Struck(0.0003f, 0.07f));
        s.Drive(1.8f);
        return s.Finish(fadeIn: 0.001f, fadeOut: 0.03f);
    }

    // A spent case lands: a bright inharmonic tink and a smaller bounce.
    private static AudioClip CartridgeTink(string name)
    {
        var s = Synth(name, 0.34f);
        ReadOnlySpan<float> partials = stackalloc float[] { 3150f, 4870f, 6930f, 8420f };
        s.Burst(At(0f, 0.005f), NoiseColor.White, HighPass(5000f, 0.7f), 0.5f, Struck(0.0001f, 0.004f));
        s.Ring(At(0f, 0.22f), partials, 1f, decay60: 0.2f);
        s.Ring(At(0.13f, 0.2f), partials, 0.45f, decay60: 0.13f);
        s.Ring(At(0.21f, 0.12f), partials, 0.18f, decay60: 0.08f);
        return s.Finish(fadeIn: 0.001f, fadeOut: 0.03f);
    }

    // ---- breaks and impacts ----

    // A thrown weapon shatters: a quick spray of bright metal grains with rings, over a crunch.
    private static AudioClip MetalCrunch(string name)
    {
        var s = Synth(name, 0.5f);
        s.Burst(At(0f, 0.15f), NoiseColor.White, BandPass(2200f, 0.8f), 1f, Struck(0.0003f, 0.1f));
        var rng = s.NewRandom();
        Span<float> partials = stackalloc float[3];
        for (int g = 0; g < 9; g++)
        {
            float t = g * 0.028f + rng.Range(0f, 0.015f);
            float level = 1f - g / 11f;
            s.Burst(At(t, 0.05f), NoiseColor.White, BandPass(rng.Range(2500f, 5500f), 3f), 0.7f * level, Struck(0.0002f, 0.03f));
            float f = rng.Range(1800f, 3600f);
            partials[0] = f;
            partials[1] = f * 1.73f;
            partials[2] = f * 2.41f;
            s.Ring(At(t, 0.12f), partials, 0.25f * level, decay60: 0.09f);
        }
        s.Drive(2f);
        return s.Finish(fadeIn: 0.001f, fadeOut: 0.05f);
    }

    // The item box breaks: a woody crack and thump, the dull clank of the crate's iron corners, then splinters in
    // the low mids.
    private static AudioClip WoodCrunch(string name)
    {
        var s = Synth(name, 0.5f);
        s.Burst(At(0f, 0.12f), NoiseColor.White, LowPass(2500f, 0.8f), 1f, Struck(0.0003f, 0.07f));
        s.Tone(At(0f, 0.14f), Waveform.Sine, Glide(120f, 70f), 0.3f, Struck(0.0005f, 0.1f));
        // Low, inharmonic and short: cast iron knocking, not a blade ringing.
        s.Ring(At(0.012f, 0.3f), stackalloc float[] { 410f, 967f, 1530f }, 0.22f, decay60: 0.22f);
        var rng = s.NewRandom();
        for (int g = 0; g < 10; g++)
        {
            float t = 0.02f + g * 0.03f + rng.Range(0f, 0.02f);
            float level = 1f - g / 12f;
            s.Burst(At(t, 0.06f), NoiseColor.White, BandPass(rng.Range(500f, 1400f), 4f), 0.8f * level, Struck(0.0003f, 0.04f));
        }
        s.Drive(1.8f);
        return s.Finish(fadeIn: 0.001f, fadeOut: 0.05f);
    }

    // A bullet on metal: a hard tick and a ringing clang.
    private static AudioClip MetalHit(string name)
    {
        var s = Synth(name, 0.36f);
        s.Burst(At(0f, 0.03f), NoiseColor.White, HighPass(2000f, 0.8f), 1f, Struck(0.0002f, 0.025f));
        s.Ring(At(0f, 0.34f), stackalloc float[] { 1260f, 2710f, 3980f, 5430f }, 0.8f, decay60: 0.28f);
        return s.Finish(fadeIn: 0.001f, fadeOut: 0.04f);
    }

    // A bullet in wood: a dull knock with a short woody resonance and no ring.
    private static AudioClip WoodHit(string name)
    {
        var s = Synth(name, 0.22f);
        s.Burst(At(0f, 0.08f), NoiseColor.White, BandPass(850f, 1.2f), 1f, Struck(0.0003f, 0.06f));
        s.Burst(At(0f, 0.12f), NoiseColor.White, BandPass(460f, 6f), 1f, Struck(0.0003f, 0.09f));
        s.Tone(At(0f, 0.1f), Waveform.Sine, Glide(230f, 170f), 0.2f, Struck(0.0005f, 0.08f));
        s.Drive(1.5f);
        return s.Finish(fadeIn: 0.001f, fadeOut: 0.03f);
    }

    // ---- interface ----

    // An item lands in the slot: a bright rising arpeggio C6 E6 G6 C7 with bell tones and a little shimmer.
    private static AudioClip ItemJingle(string name)
    {
        var s = Synth(name, 1.1f);
        ReadOnlySpan<float> notes = stackalloc float[] { 1046.5f, 1318.5f, 1568f, 2093f };
        for (int n = 0; n < notes.Length; n++)
        {
            float t = n * 0.075f;
            float len = n == notes.Length - 1 ? 0.6f : 0.3f;
            s.Tone(At(t, len), Waveform.Triangle, Steady(notes[n]), 0.7f, Struck(0.002f, len));
            s.Tone(At(t, len), Waveform.Sine, Steady(notes[n] * 2f), 0.25f, Struck(0.001f, len * 0.6f));
        }
        s.Room(decay: 0.6f, damping: 0.3f, wet: 0.25f, size: 0.5f);
        return s.Finish(fadeIn: 0.001f, fadeOut: 0.03f);
    }

    // A slot button goes down: one short square blip.
    private static AudioClip ButtonBlip(string name)
    {
        var s = Synth(name, 0.09f);
        s.Tone(At(0f, 0.09f), Waveform.Square, Glide(900f, 820f), 0.6f, Struck(0.002f, 0.07f));
        var lp = Biquad.LowPass(4000f, 0.7f, ClipSynth.SampleRate);
        lp.Process(s.Output);
        return s.Finish(fadeIn: 0.001f, fadeOut: 0.01f);
    }

    // The slot's selection moves: a tiny high tick.
    private static AudioClip SelectTick(string name)
    {
        var s = Synth(name, 0.045f);
        s.Tone(At(0f, 0.045f), Waveform.Triangle, Glide(1900f, 1700f), 1f, Struck(0.0005f, 0.03f));
        s.Burst(At(0f, 0.004f), NoiseColor.White, HighPass(4000f, 0.7f), 0.3f, Struck(0.0001f, 0.003f));
        return s.Finish(fadeIn: 0.001f, fadeOut: 0.008f);
    }

    // Refused: two low, buzzing, slightly detuned pulses going down.
    private static AudioClip NegativeBuzz(string name)
    {
        var s = Synth(name, 0.32f);
        var env = new Adsr(0.005f, 0.03f, 0.8f, 0.03f);
        s.Note(At(0f, 0.13f), Waveform.Square, 180f, 0.5f, env, lowPass: 1600f);
        s.Note(At(0f, 0.13f), Waveform.Saw, 186f, 0.4f, env, lowPass: 1600f);
        s.Note(At(0.16f, 0.15f), Waveform.Square, 140f, 0.5f, env, lowPass: 1400f);
        s.Note(At(0.16f, 0.15f), Waveform.Saw, 145f, 0.4f, env, lowPass: 1400f);
        return s.Finish(fadeIn: 0.001f, fadeOut: 0.01f);
    }

    // Accepted: two quick notes a fifth apart, going up.
    private static AudioClip PositiveBlip(string name)
    {
        var s = Synth(name, 0.26f);
        s.Tone(At(0f, 0.08f), Waveform.Triangle, Steady(660f), 0.8f, Struck(0.002f, 0.07f));
        s.Tone(At(0f, 0.08f), Waveform.Sine, Steady(1320f), 0.2f, Struck(0.002f, 0.05f));
        s.Tone(At(0.06f, 0.14f), Waveform.Triangle, Steady(990f), 0.9f, Struck(0.002f, 0.13f));
        s.Tone(At(0.06f, 0.14f), Waveform.Sine, Steady(1980f), 0.25f, Struck(0.002f, 0.09f));
        return s.Finish(fadeIn: 0.001f, fadeOut: 0.015f);
    }

    // ---- voices ----

    private static AudioClip Groan(string name, float length, Throat throat)
    {
        var s = Synth(name, length);
        s.Voice(At(0f, length), throat, 1f, new Adsr(0.12f, 0.2f, 0.8f, length * 0.4f));
        // An octave-down undertone makes it sound like a big chest rather than a buzz.
        var chest = throat with
        {
            Pitch = Glide(throat.Pitch.From * 0.5f, throat.Pitch.To * 0.5f),
            GrowlRate = throat.GrowlRate * 0.5f,
            GrowlDepth = 0.4f,
            Breath = 0f,
        };
        s.Voice(At(0f, length), chest, 0.5f, new Adsr(0.15f, 0.2f, 0.7f, length * 0.45f));
        s.Drive(1.8f);
        return s.Finish(fadeIn: 0.005f, fadeOut: 0.05f);
    }

    // Killed by a head shot: cut off — a sharp, high yelp that drops away fast, with a wet gurgle.
    private static AudioClip HeadShotGroan(string name)
    {
        var s = Synth(name, 0.45f);
        var yelp = new Throat { Pitch = Glide(150f, 55f), Bend = 0.2f, Vowels = (Vowel.Ah, Vowel.Uh), GrowlRate = 45f, GrowlDepth = 0.7f, Breath = 0.12f };
        s.Voice(At(0f, 0.42f), yelp, 1f, new Adsr(0.01f, 0.08f, 0.6f, 0.25f));
        s.Burst(At(0f, 0.05f), NoiseColor.White, BandPass(900f, 1.5f), 0.5f, Struck(0.0005f, 0.04f));
        s.Drive(2.5f);
        return s.Finish(fadeIn: 0.002f, fadeOut: 0.03f);
    }

    // The player is hit: a body thud and a short pained grunt.
    private static AudioClip PlayerDamage(string name)
    {
        var s = Synth(name, 0.42f);
        s.Tone(At(0f, 0.2f), Waveform.Sine, Glide(120f, 45f), 0.7f, Struck(0.001f, 0.15f));
        s.Burst(At(0f, 0.12f), NoiseColor.Brown, LowPass(400f, 0.8f), 0.8f, Struck(0.001f, 0.08f));
        var grunt = new Throat { Pitch = Glide(165f, 115f), Bend = 0.15f, Vowels = (Vowel.Uh, Vowel.Ah), GrowlRate = 30f, GrowlDepth = 0.35f, Breath = 0.05f };
        s.Voice(At(0.02f, 0.3f), grunt, 0.9f, new Adsr(0.02f, 0.06f, 0.7f, 0.15f));
        s.Drive(1.6f);
        return s.Finish(fadeIn: 0.001f, fadeOut: 0.03f);
    }

    // ---- music ----

    private readonly record struct FanfareNote(float Start, float Length, float Frequency);

    // The last stage is cleared: three G pickups into C, then F, G and a held C chord, with timpani, and the hall
    // left to ring out — about 3.5 s.
    private static AudioClip Fanfare(string name)
    {
        const float G3 = 196f, C3 = 130.8f, F3 = 174.6f, C4 = 261.6f, E4 = 329.6f, F4 = 349.2f, G4 = 392f,
            A4 = 440f, B4 = 493.9f, C5 = 523.3f, D5 = 587.3f, E5 = 659.3f, G5 = 784f;

        var s = Synth(name, 3.7f);
        ReadOnlySpan<FanfareNote> lead = stackalloc FanfareNote[]
        {
            new(0.00f, 0.12f, G4), new(0.14f, 0.12f, G4), new(0.28f, 0.12f, G4),
            new(0.42f, 0.55f, C5),
            new(1.00f, 0.28f, A4), new(1.30f, 0.28f, B4),
            new(1.60f, 1.35f, C5),
        };
        ReadOnlySpan<FanfareNote> harmony = stackalloc FanfareNote[]
        {
            new(0.42f, 0.55f, E4), new(0.42f, 0.55f, G4),
            new(1.00f, 0.28f, F4), new(1.00f, 0.28f, C5),
            new(1.30f, 0.28f, G4), new(1.30f, 0.28f, D5),
            new(1.60f, 1.35f, E5), new(1.60f, 1.35f, G5), new(1.60f, 1.35f, G4),
        };
        ReadOnlySpan<FanfareNote> bass = stackalloc FanfareNote[]
        {
            new(0.42f, 0.55f, C3), new(1.00f, 0.28f, F3), new(1.30f, 0.28f, G3), new(1.60f, 1.35f, C3),
        };

        foreach (var n in lead)
            s.Note(At(n.Start, n.Length), Waveform.Saw, n.Frequency, 0.5f, new Adsr(0.015f, 0.08f, 0.75f, MathF.Min(0.3f, n.Length * 0.4f)),
                lowPass: 3200f, vibratoDepth: n.Length > 0.5f ? 0.008f : 0f);
        foreach (var n in harmony)
            s.Note(At(n.Start, n.Length), Waveform.Square, n.Frequency, 0.16f, new Adsr(0.02f, 0.1f, 0.7f, MathF.Min(0.35f, n.Length * 0.4f)),
                lowPass: 2200f, vibratoDepth: 0.004f);
        foreach (var n in bass)
            s.Note(At(n.Start, n.Length), Waveform.Triangle, n.Frequency, 0.5f, new Adsr(0.01f, 0.1f, 0.8f, MathF.Min(0.3f, n.Length * 0.4f)));

        // Timpani on the two arrivals, and a brighter roll under the last chord.
        s.Tone(At(0.42f, 0.6f), Waveform.Sine, Glide(C4 * 0.5f, C4 * 0.48f), 0.6f, Struck(0.002f, 0.5f));
        s.Burst(At(0.42f, 0.2f), NoiseColor.Brown, LowPass(500f, 0.8f), 0.3f, Struck(0.001f, 0.15f));
        s.Tone(At(1.60f, 1.0f), Waveform.Sine, Glide(C4 * 0.5f, C4 * 0.48f), 0.7f, Struck(0.002f, 0.8f));
        s.Burst(At(1.60f, 0.3f), NoiseColor.Brown, LowPass(500f, 0.8f), 0.35f, Struck(0.001f, 0.2f));
        s.SweptNoise(At(1.60f, 1.3f), NoiseColor.Pink, HighPass(5000f, 0.7f), sweepTo: 7000f, 0.05f, new Adsr(0.2f, 0.3f, 0.6f, 0.7f));

        s.Room(decay: 0.9f, damping: 0.4f, wet: 0.22f);
        return s.Finish(fadeIn: 0.002f, fadeOut: 0.05f);
    }
}
