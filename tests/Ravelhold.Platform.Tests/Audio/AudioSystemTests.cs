/*
 * Checks the scene-wide side of sound: master volume, mute, changing devices, uploads and the
 * record of recent plays. A play goes from a source to scene.Audio, which records it and then
 * hands it to the current device, unless muted or the device is unavailable; a clip is uploaded to
 * a device before its first sounding play there. The later test class drives the same mute through
 * a GameSession with scripted keys. Each test has its own scene, so counts start from zero.
 */
using System.Text.Json;
using Ravelhold.Platform.Audio;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Tests.Audio;

public class AudioSystemTests
{
    private static AudioSource Speaker(GameScene scene, string clipName = "beep")
    {
        var source = scene.CreateObject("speaker").AddComponent<AudioSource>();
        source.Clip = new AudioClip(clipName, 8000, 1, new float[8]);
        return source;
    }

    [Fact]
    public void Master_volume_and_mute_pass_to_the_device_and_a_new_device_takes_them_over()
    {
        var scene = new GameScene();
        var first = new RecordingDevice();
        scene.Audio.Device = first;
        // The recorder starts at -1, so reading 1 proves that assigning the device pushed the
        // current volume to it.
        Assert.Equal(1f, first.MasterVolume);

        scene.Audio.MasterVolume = 0.4f;
        scene.Audio.ToggleMute();
        Assert.Equal(0.4f, first.MasterVolume);
        Assert.True(first.Muted);

        var second = new RecordingDevice();
        scene.Audio.Device = second;
        Assert.Equal(0.4f, second.MasterVolume);
        Assert.True(second.Muted);

        scene.Audio.ToggleMute();
        Assert.False(second.Muted);
        Assert.True(first.Muted);     // the old device is no longer driven
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void Master_volume_is_clamped(float set, float expected)
    {
        var scene = new GameScene();
        var device = new RecordingDevice();
        scene.Audio.Device = device;
        scene.Audio.MasterVolume = set;
        // The clamped value is both kept and sent on, so scene and device cannot drift apart. NaN
        // ends up as 0, which is silence.
        Assert.Equal(expected, scene.Audio.MasterVolume);
        Assert.Equal(expected, device.MasterVolume);
    }

    [Fact]
    public void While_muted_plays_are_recorded_but_do_not_reach_the_device()
    {
        var scene = new GameScene();
        var device = new RecordingDevice();
        scene.Audio.Device = device;
        var source = Speaker(scene);

        scene.Audio.Muted = true;
        source.PlayOneShot();
        Assert.Empty(device.Plays);
        // Muting also holds back the upload, which waits for the first play that is to be heard.
        // The play still counts in TotalPlays, so a muted run keeps the same record of plays as
        // one with sound.
        Assert.Empty(device.Uploads);
        Assert.Equal(1, scene.Audio.TotalPlays);

        scene.Audio.Muted = false;
        source.PlayOneShot();
        Assert.Single(device.Plays);
    }

    [Fact]
    public void Without_a_device_or_with_an_unavailable_one_plays_are_silent_and_safe()
    {
        var scene = new GameScene();
        var source = Speaker(scene);
        Assert.IsType<SilentAudioDevice>(scene.Audio.Device);
        source.PlayOneShot();
        scene.Audio.Preload(source.Clip!);

        // An unavailable device is passed over for uploads as well as plays, so an implementation
        // is not called on to do either while it reports false.
        var dead = new RecordingDevice { IsAvailable = false };
        scene.Audio.Device = dead;
        source.PlayOneShot();
        scene.Audio.Preload(source.Clip!);
        Assert.Empty(dead.Plays);
        Assert.Empty(dead.Uploads);

        // Null is swapped for a silent device, so Device can be used without a null check. One
        // play was made under each of the three devices, hence the total of 3.
        scene.Audio.Device = null;
        Assert.IsType<SilentAudioDevice>(scene.Audio.Device);
        source.PlayOneShot();
        Assert.Equal(3, scene.Audio.TotalPlays);
    }

    [Fact]
    public void Preload_uploads_once_and_a_new_device_gets_its_own_upload()
    {
        var scene = new GameScene();
        var first = new RecordingDevice();
        scene.Audio.Device = first;
        var source = Speaker(scene);

        scene.Audio.Preload(source.Clip!);
        scene.Audio.Preload(source.Clip!);
        source.PlayOneShot();
        Assert.Single(first.Uploads);

        // What has been uploaded is remembered for the current device alone; without that, the
        // second one would be asked to play a clip it never received.
        var second = new RecordingDevice();
        scene.Audio.Device = second;
        source.PlayOneShot();
        Assert.Single(second.Uploads);
        Assert.Single(second.Plays);
    }

    [Fact]
    public void The_ring_keeps_the_newest_plays_oldest_first_and_counts_them_all()
    {
        var scene = new GameScene();
        var holder = scene.CreateObject("holder");
        // Eight plays more than the ring holds push out clip0 to clip7, so index 0 is clip8 and
        // the last index is the newest clip. TotalPlays goes on counting past the capacity.
        int total = AudioSystem.RecentPlayCapacity + 8;
        for (int i = 0; i < total; i++)
        {
            var s = holder.AddComponent<AudioSource>();
            s.Clip = new AudioClip($"clip{i}", 8000, 1, new float[2]);
            s.PlayOneShot();
        }

        Assert.Equal(total, scene.Audio.TotalPlays);
        Assert.Equal(AudioSystem.RecentPlayCapacity, scene.Audio.RecentPlayCount);
        Assert.Equal("clip8", scene.Audio.GetRecentPlay(0).ClipName);
        Assert.Equal($"clip{total - 1}", scene.Audio.GetRecentPlay(AudioSystem.RecentPlayCapacity - 1).ClipName);
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Audio.GetRecentPlay(AudioSystem.RecentPlayCapacity));
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Audio.GetRecentPlay(-1));

        scene.Audio.ClearRecentPlays();
        Assert.Equal(0, scene.Audio.RecentPlayCount);
        // GetComponent returns the first source added, so clip0 is expected, and after clearing it
        // lands at index 0 again.
        holder.GetComponent<AudioSource>()!.PlayOneShot();
        Assert.Equal("clip0", scene.Audio.GetRecentPlay(0).ClipName);
    }
}

public class MuteKeyTests
{
    private sealed class Speaker : Component
    {
        public AudioSource Source = null!;
        protected internal override void OnFrame() => Source.PlayOneShot();
    }

    private sealed class OneSpeaker : IGameDefinition
    {
        public void Build(GameScene scene)
        {
            var obj = scene.CreateObject("speaker");
            var source = obj.AddComponent<AudioSource>();
            source.Clip = new AudioClip("tick", 8000, 1, new float[4]);
            obj.AddComponent<Speaker>().Source = source;
        }
        public void WriteState(GameScene scene, Utf8JsonWriter json) { }
    }

    [Fact]
    public void The_mute_key_toggles_the_scene_audio_and_the_device_hears_nothing_while_muted()
    {
        var scene = new GameScene();
        var device = new RecordingDevice();
        scene.Audio.Device = device;
        // Key m goes down at ticks 3 and 6. The toggle takes effect before that frame's play, so
        // tick 3 is already silent and tick 6 already sounds: 2 + 3 = 5 plays reach the device out
        // of 8 recorded. The second press is not let go, which also shows that a held key does not
        // toggle again.
        var script = InputScript.Parse("3 key m down\n4 key m up\n6 key m down\n");
        var session = new GameSession(new OneSpeaker(), scene,
            new ScriptInputSource(script));
        int toggles = 0;
        session.MuteToggled += () => toggles++;

        for (int i = 0; i < 8; i++) session.Tick();

        // Frames 1-2 sound, 3-5 are muted, 6 onwards sound again.
        Assert.Equal(2, toggles);
        Assert.False(scene.Audio.Muted);
        Assert.Equal(5, device.Plays.Count);
        Assert.Equal(8, scene.Audio.TotalPlays);
    }
}
