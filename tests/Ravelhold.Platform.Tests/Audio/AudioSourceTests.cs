/*
 * Checks what an AudioSource passes on when it is asked to play: whether the play goes through, at
 * what volume and with which clip. Setup joins a scene, a source with a clip and a
 * RecordingDevice; the tests then play the source and compare the device's lists with the scene's
 * own record of plays. The two can differ, so tests of silence look at both. The device must be
 * set on scene.Audio before playing, or its lists miss the call.
 */
using Ravelhold.Platform.Audio;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Tests.Audio;

/// <summary>A device that writes down what the scene asks of it.</summary>
internal sealed class RecordingDevice : IAudioDevice
{
    public bool IsAvailable { get; set; } = true;
    /// <summary>
    /// Starts at -1, a value outside the volume range, so that a test can tell whether the audio
    /// system has set it.
    /// </summary>
    public float MasterVolume { get; set; } = -1f;
    public bool Muted { get; set; }
    public readonly List<AudioClip> Uploads = new();
    public readonly List<(AudioClip Clip, float Volume)> Plays = new();
    public void Upload(AudioClip clip) => Uploads.Add(clip);
    public void Play(AudioClip clip, float volume) => Plays.Add((clip, volume));
}

public class AudioSourceTests
{
    private static AudioClip Beep(string name = "beep") => new(name, 8000, 1, new float[80]);

    private static (GameScene Scene, AudioSource Source, RecordingDevice Device) Setup()
    {
        var scene = new GameScene();
        var device = new RecordingDevice();
        scene.Audio.Device = device;
        var source = scene.CreateObject("speaker").AddComponent<AudioSource>();
        source.Clip = Beep();
        return (scene, source, device);
    }

    /// <summary>Fires its source every frame, as a held trigger does.</summary>
    private sealed class Shooter : Component
    {
        public AudioSource Source = null!;
        protected internal override void OnFrame() => Source.PlayOneShot(Source.Clip);
    }

    [Fact]
    public void Plays_on_one_source_overlap_and_each_reaches_the_device_with_one_upload_per_clip()
    {
        var (scene, source, device) = Setup();
        // Shooter plays once per frame run, so three frames and the extra call below make four
        // plays.
        scene.CreateObject("gun").AddComponent<Shooter>().Source = source;
        var runner = new FrameRunner(scene);
        var input = new InputFrame();

        runner.RunFrame(input);
        source.PlayOneShot();        // a second shot in the same frame does not cut the first
        runner.RunFrame(input);
        runner.RunFrame(input);

        Assert.Equal(4, device.Plays.Count);
        Assert.All(device.Plays, p => Assert.Same(source.Clip, p.Clip));
        Assert.Single(device.Uploads);
        Assert.Equal(4, scene.Audio.TotalPlays);
        // Index 0 is the oldest play. The play made between frames carries the number of the frame
        // last run, which is why 1 comes twice.
        Assert.Equal(new[] { 1, 1, 2, 3 }, Enumerable.Range(0, 4).Select(i => scene.Audio.GetRecentPlay(i).Frame));
    }

    public static TheoryData<string> Silencers => new() { "object inactive", "parent inactive", "source disabled", "source muted", "no clip", "source destroyed" };

    [Theory]
    [MemberData(nameof(Silencers))]
    public void A_source_that_cannot_sound_plays_nothing_and_records_nothing(string silencer)
    {
        var (scene, source, device) = Setup();
        var parent = scene.CreateObject("manager");
        source.SceneObject.Transform.SetParent(parent.Transform);
        switch (silencer)
        {
            case "object inactive": source.SceneObject.SetActive(false); break;
            case "parent inactive": parent.SetActive(false); break;
            case "source disabled": source.Enabled = false; break;
            case "source muted": source.Mute = true; break;
            case "no clip": source.Clip = null; break;
            // Destroying is a two-step matter: ApplyDestroys is called by hand because no frame
            // runs in this test.
            case "source destroyed": scene.Destroy(source.SceneObject); scene.ApplyDestroys(); break;
        }

        source.Play();
        source.PlayOneShot();
        // In the no-clip case this passes null for the clip, which must be ignored without an
        // exception.
        source.PlayOneShot(source.Clip, 0.5f);

        Assert.Empty(device.Plays);
        // A source that cannot sound leaves no record either, unlike a muted audio system, which
        // still counts its plays.
        Assert.Equal(0, scene.Audio.TotalPlays);
    }

    /// <summary>
    /// Volume and scale are each held to 0..1 before they are multiplied: 0.8 with scale 3 gives
    /// 0.8 x 1 = 0.8, not 2.4. A NaN scale counts as 0, yet the play still reaches the device,
    /// since Single needs exactly one entry.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(0.8f, 3f, 0.8f)]       // scale above 1 is clamped
    [InlineData(2f, 0.5f, 0.5f)]       // source volume above 1 is clamped
    [InlineData(0.5f, float.NaN, 0f)]
    public void The_device_gets_the_source_volume_times_the_scale(float sourceVolume, float scale, float expected)
    {
        var (_, source, device) = Setup();
        source.Volume = sourceVolume;
        source.PlayOneShot(source.Clip, scale);
        Assert.Equal(expected, device.Plays.Single().Volume, 5);
    }

    [Fact]
    public void PlayOneShot_with_another_clip_leaves_the_assigned_clip()
    {
        var (_, source, device) = Setup();
        var assigned = source.Clip;
        var other = Beep("other");
        source.PlayOneShot(other);
        source.Play();
        Assert.Same(assigned, source.Clip);
        // The order shows that Play went back to the assigned clip after the other one had been
        // passed in for a single play.
        Assert.Equal(new[] { other, assigned }, device.Plays.Select(p => p.Clip));
    }

    [Fact]
    public void A_cloned_source_shares_the_clip_and_keeps_its_settings()
    {
        var (scene, source, device) = Setup();
        source.Volume = 0.3f;
        var copy = scene.Instantiate(source.SceneObject).GetComponent<AudioSource>()!;
        Assert.NotSame(source, copy);
        Assert.Same(source.Clip, copy.Clip);
        copy.PlayOneShot();
        Assert.Equal(0.3f, device.Plays.Single().Volume, 5);
        // Uploads go by clip, not by source, so a clone adds no upload of its own as long as it
        // holds the same clip object.
        Assert.Single(device.Uploads);
    }

    [Fact]
    public void Sources_on_one_object_are_listed_in_the_order_they_were_added()
    {
        // The game wires its sound pairs by the position of a source on its holder.
        var scene = new GameScene();
        var holder = scene.CreateObject("holder");
        var clips = new[] { Beep("a"), Beep("b"), Beep("c") };
        foreach (var c in clips) holder.AddComponent<AudioSource>().Clip = c;
        Assert.Equal(clips, holder.GetComponents<AudioSource>().Select(s => s.Clip));
    }
}
