/*
 * Exercises SoundMixer on its own, rendering into float arrays so the result can be measured
 * sample by sample. Synthetic clips are registered for an id, plays are queued by that id, and
 * they take effect when the next block is rendered. Assertions then look at the output through
 * Peak and FindClicks, at ActiveVoices, or at whether Play accepted. Tests share only constants
 * and helpers; each builds its own mixer.
 */
using Ravelhold.Desktop.Audio;
using Ravelhold.Platform.Audio;
using static Ravelhold.Desktop.Tests.Audio.SignalChecks;

namespace Ravelhold.Desktop.Tests.Audio;

public sealed class SoundMixerTests
{
    private const int Rate = 44100;
    private const int Block = 512;

    /// <summary>A held tone with soft ends: a groan's stand-in, loud all through its middle.</summary>
    private static AudioClip Held(string name, float seconds, float frequency, float amplitude)
        => AudioClip.Generate(name, seconds, t =>
        {
            // Ramps over 5 ms at both ends, so at t = 0.0025 s the edge is 0.5. Without it a clip
            // stopping off zero would count as a click that the mixer did not cause.
            float edge = MathF.Min(1f, MathF.Min(t, seconds - t) / 0.005f);
            return amplitude * edge * MathF.Sin(2f * MathF.PI * frequency * t);
        });

    /// <summary>Renders <paramref name="seconds"/> in the sound card's blocks, starting each play at its time.</summary>
    private static float[] Render(SoundMixer mixer, float seconds, params (float At, int Clip, float Volume)[] plays)
    {
        var output = new float[(int)(seconds * Rate)];
        // Walks the plays once, so they must be listed in order of time; an early play behind a
        // later one would start late.
        int next = 0;
        for (int start = 0; start < output.Length; start += Block)
        {
            // Starts land on block boundaries: a play at 0.1 s is sample 4410 and begins with the
            // block at 4608.
            while (next < plays.Length && plays[next].At * Rate <= start)
            {
                // A refused play would quietly weaken the test, so it fails here instead.
                Assert.True(mixer.Play(plays[next].Clip, plays[next].Volume));
                next++;
            }
            mixer.Render(output.AsSpan(start, Math.Min(Block, output.Length - start)));
        }
        return output;
    }

    private static (float, int, float)[] Repeated(int clip, int count, float every, float from = 0f)
    {
        var plays = new (float, int, float)[count];
        for (int i = 0; i < count; i++) plays[i] = (from + i * every, clip, 1f);
        return plays;
    }

    [Theory]
    [InlineData(0f, true)]                                          // cut: the click this mixer exists to avoid
    [InlineData(SoundMixer.DefaultStealFadeSeconds, false)]
    public void A_voice_given_up_for_a_new_play_fades_out_instead_of_clicking(float fadeSeconds, bool clicks)
    {
        // The zero fade is the control: it shows that FindClicks does hear a cut, which gives the
        // clean result of the other case its meaning.
        var mixer = new SoundMixer(Rate, fadeSeconds);
        int groan = mixer.Register(Held("groan", 1.2f, 180f, 0.8f));

        // Nine plays 100 ms apart: the seventh, eighth and ninth each give up the oldest copy, still mid-sound.
        var output = Render(mixer, 2.2f, Repeated(groan, SoundMixer.VoicesPerClip + 3, 0.1f));

        var found = FindClicks(output, Rate);
        if (clicks) Assert.NotEmpty(found);
        else Assert.True(found.Count == 0, $"clicks at {string.Join(", ", found.Select(i => $"{i / (float)Rate:F3} s"))}");
    }

    [Fact]
    public void A_clip_never_sounds_on_more_than_its_voices_and_a_fade_frees_its_slot()
    {
        // 0.05 s is 2205 samples, so fading voices outlast the first block of 512.
        var mixer = new SoundMixer(Rate, stealFadeSeconds: 0.05f);   // a long fade, to catch the fading voices
        int groan = mixer.Register(Held("groan", 1.2f, 180f, 0.5f));
        for (int i = 0; i < SoundMixer.VoicesPerClip + 4; i++) mixer.Play(groan, 1f);
        var block = new float[Block];
        mixer.Render(block);
        // Four fading copies beside the six sounding ones, for the length of a fade; then only the six.
        Assert.Equal(SoundMixer.VoicesPerClip + 4, mixer.ActiveVoices);
        // Six blocks are now 3072 samples: past the fade, yet far short of the clip's 52920, so no
        // voice has ended by itself.
        for (int k = 0; k < 5; k++) mixer.Render(block);
        Assert.Equal(SoundMixer.VoicesPerClip, mixer.ActiveVoices);

        // Past the mixer's total, the oldest of all gives way in the same manner.
        for (int c = 0; c < 6; c++)
        {
            // Six more clips bring the wanted voices to 42 while none exceeds its own limit, so
            // only the total can hold the count down.
            int other = mixer.Register(Held($"other{c}", 1.2f, 200f + c, 0.1f));
            for (int i = 0; i < SoundMixer.VoicesPerClip; i++) mixer.Play(other, 1f);
        }
        for (int k = 0; k < 6; k++) mixer.Render(block);
        Assert.Equal(SoundMixer.MaxVoices, mixer.ActiveVoices);
    }

    [Fact]
    public void A_pile_up_of_loud_sounds_is_limited_below_full_scale()
    {
        var mixer = new SoundMixer(Rate);
        // Ten different loud clips at once, each at the clips' own ceiling: summed they would reach 9 times it.
        var plays = new List<(float, int, float)>();
        for (int c = 0; c < 10; c++)
        {
            // Different clips keep the per-clip voice limit out of play. Their peaks could add up
            // to 10 × 0.9 = 9 before the headroom.
            int id = mixer.Register(Held($"loud{c}", 0.5f, 110f + 37f * c, 0.9f));
            plays.Add((c * 0.004f, id, 1f));
        }
        var output = Render(mixer, 0.7f, plays.ToArray());

        Assert.True(Peak(output) <= SoundMixer.Ceiling, $"peak {Peak(output)}");
        Assert.True(Peak(output) > 0.8f, "the limiter holds the pile-up near the ceiling, not far under it");
        Assert.Empty(FindClicks(output, Rate));
    }

    [Fact]
    public void One_clip_alone_passes_through_the_headroom_untouched_by_the_limiter()
    {
        var mixer = new SoundMixer(Rate);
        var clip = Held("shot", 0.3f, 440f, 0.9f);
        int id = mixer.Register(clip);
        var output = Render(mixer, 0.4f, (0f, id, 1f));

        // The output is the clip at half level, a look-ahead late: the same samples, no gain riding on them.
        int lag = Array.FindIndex(output, v => v != 0f) - Array.FindIndex(clip.Samples, v => v != 0f);
        // The delay must be at least one sample and at most 220, about 5 ms.
        Assert.InRange(lag, 1, Rate / 200);
        // A step of 97 drifts against the tone's period of about 100 samples, so the checks fall
        // on varied phases. The last index stays below 13230 + 220, inside the 17640 rendered.
        for (int i = 0; i < clip.Samples.Length; i += 97)
            Assert.Equal(clip.Samples[i] * SoundMixer.Headroom, output[i + lag], 6);
    }

    [Fact]
    public void Muting_and_volume_changes_glide_instead_of_stepping()
    {
        var mixer = new SoundMixer(Rate);
        int id = mixer.Register(Held("tone", 1f, 300f, 0.9f));
        mixer.Play(id, 1f);
        var output = new float[Rate / 2];
        for (int start = 0; start < output.Length; start += Block)
        {
            // Changes fall between blocks: mute at sample 5120, back at 15360, while the
            // one-second tone is still sounding.
            if (start == Block * 10) mixer.Volume = 0f;
            if (start == Block * 30) mixer.Volume = 0.7f;
            mixer.Render(output.AsSpan(start, Math.Min(Block, output.Length - start)));
        }

        Assert.Empty(FindClicks(output, Rate));
        // Read ten blocks (116 ms) after the mute; the glide has to end at exactly zero, not
        // merely near it.
        Assert.True(Peak(output.AsSpan(Block * 20, Block * 5)) == 0f, "muted means silent once the glide is done");
        // At half headroom the tone should peak near 0.9 × 0.5 × 0.7 = 0.315, which leaves room
        // above 0.2.
        Assert.True(Peak(output.AsSpan(Block * 35, Block * 5)) > 0.2f, "the sound comes back at the new volume");
    }

    [Fact]
    public void Rendering_allocates_nothing_and_a_full_queue_drops_plays_rather_than_blocking()
    {
        var mixer = new SoundMixer(Rate);
        int id = mixer.Register(Held("tick", 0.05f, 1000f, 0.5f));
        var block = new float[Block];
        mixer.Play(id, 1f);
        mixer.Render(block);   // warm

        // The counter covers this thread only, which is enough because Play and Render both run on
        // it. The assertion's own allocations come after the second reading.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            mixer.Play(id, 0.8f);
            mixer.Render(block);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());

        int accepted = 0;
        // Nothing renders during this loop, so the queue must fill: at least 100 plays fit and at
        // least one is refused.
        for (int i = 0; i < 1000; i++) if (mixer.Play(id, 1f)) accepted++;
        Assert.InRange(accepted, 100, 999);
        mixer.Render(block);
        Assert.True(mixer.Play(id, 1f), "once the sound card has taken the queue, plays are accepted again");
    }

    [Fact]
    public void The_same_clip_registers_once_and_stereo_clips_fold_to_mono()
    {
        var mixer = new SoundMixer(Rate);
        var mono = Held("m", 0.1f, 200f, 0.5f);
        Assert.Equal(mixer.Register(mono), mixer.Register(mono));

        // Constant channels of 0.4 and 0.2 average to 0.3, which tells a mean from a sum or a
        // single channel.
        var stereo = AudioClip.Generate("s", 0.1f, 2, (t, c) => c == 0 ? 0.4f : 0.2f);
        int id = mixer.Register(stereo);
        var output = Render(mixer, 0.1f, (0f, id, 1f));
        // Sample 2205 is the middle of the clip, well past the look-ahead delay.
        Assert.Equal(0.3f * SoundMixer.Headroom, output[Rate / 20], 5);
        // An id that was never registered throws, unlike a full queue, which returns false.
        Assert.Throws<ArgumentOutOfRangeException>(() => mixer.Play(99, 1f));
    }
}
