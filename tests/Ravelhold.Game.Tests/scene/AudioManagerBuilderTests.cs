/*
 * Checks the audio manager object that AudioManagerBuilder builds into a scene: its children, the
 * sources on them and the clip each source carries. The tests share one synthesized sound set
 * through the class fixture, while each builds its own scene, so plays and uploads don't leak
 * between them. ExpectedLayout is the reference, and both child order and component order count,
 * because sources are picked out by index. Playback is observed through the scene's recent-play
 * record, and preloading through a recording device put in place of the silent default.
 */
using Ravelhold.Content.Audio;
using Ravelhold.Content.Tests.Audio;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Audio;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Tests.Scene;

public sealed class AudioManagerBuilderTests(SynthesizedSounds fixture) : IClassFixture<SynthesizedSounds>
{
    private readonly GameSounds _sounds = fixture.Sounds;

    /// <summary>What the game's start-up reads: per child of the manager, its sources' clips in component order.</summary>
    private static readonly string[][] ExpectedLayout =
    {
        new[] { "Gun_A", "Gun_B", "Gun_C", "Gun_D", "Gun_E", "FireBall", "WeaponRotation" },
        new[] { "BulletOut" },
        new[] { "MagazineOut", "GunReady", "ShotgunReload" },
        new[] { "CartridgeDown" },
        new[] { "EnemyWeaponBreak_A", "ItemBoxBreak_A" },
        new[] { "Hit_1", "Hit_2" },
        new[] { "SlotItemGet", "SlotButtonPush", "SlotItemSelect", "WeaponSelectDisable", "WeaponSelect" },
        new[] { "Zombie_1", "Zombie_2", "Zombie_3", "Zombie_4" },
        new[] { "PlayerDamage" },
        new[] { "BGM_A" },
    };

    [Fact]
    public void The_manager_carries_every_clip_on_its_own_source_in_the_wiring_order()
    {
        var scene = new GameScene();
        var root = AudioManagerBuilder.Build(scene, sounds: _sounds);

        Assert.Equal("Manage_Audio", root.Name);
        Assert.Same(root, scene.FindObject("Manage_Audio"));
        Assert.Equal(ExpectedLayout.Length, root.Transform.ChildCount);
        // The counts add up to 27, the number of distinct sources expected after the loop. They
        // guard the table itself against an accidental edit.
        Assert.Equal(new[] { 7, 1, 3, 1, 2, 2, 5, 4, 1, 1 }, ExpectedLayout.Select(c => c.Length));

        // HashSet.Add returns false for a source already seen, so one component turning up under
        // two children fails the test.
        var seen = new HashSet<AudioSource>();
        for (int c = 0; c < ExpectedLayout.Length; c++)
        {
            var child = root.GetChild(c);
            Assert.True(child.ActiveInHierarchy);
            var sources = child.GetComponents<AudioSource>();
            // A source without a clip gives a null name here, so it shows up as a mismatch in the
            // list and not as a null reference error.
            Assert.Equal(ExpectedLayout[c], sources.Select(s => s.Clip?.Name));
            foreach (var s in sources)
            {
                Assert.Same(_sounds[s.Clip!.Name], s.Clip);
                // Unity: the balance is made into the clips by loudness (MixBalanceTests measures it as played).
                Assert.Equal(1f, s.Volume);
                Assert.True(s.Enabled && !s.Mute);
                Assert.True(seen.Add(s));
            }
        }
        Assert.Equal(27, seen.Count);
        // Flattening the table child by child must give exactly the order of GameSounds.Names, so
        // a clip added to one has to go into the other at the same place.
        Assert.Equal(ExpectedLayout.SelectMany(c => c), GameSounds.Names);
    }

    [Fact]
    public void Children_have_distinct_names()
    {
        var root = AudioManagerBuilder.Build(new GameScene(), sounds: _sounds);
        var names = Enumerable.Range(0, root.Transform.ChildCount).Select(i => root.GetChild(i).Name).ToArray();
        Assert.Equal(names.Length, names.Distinct().Count());
        Assert.All(names, n => Assert.StartsWith("Audio_", n));
    }

    [Fact]
    public void A_source_plays_its_clip_at_its_volume_through_the_scene()
    {
        var scene = new GameScene();
        var root = AudioManagerBuilder.Build(scene, sounds: _sounds);
        // Index 3 of the first child is the fourth source, which the layout table lists as Gun_D.
        var magnum = root.GetChild(0).GetComponents<AudioSource>()[3];

        magnum.PlayOneShot();

        Assert.Equal(1, scene.Audio.RecentPlayCount);
        var play = scene.Audio.GetRecentPlay(0);
        Assert.Equal("Gun_D", play.ClipName);
        Assert.Equal(magnum.Volume, play.Volume);
    }

    [Fact]
    public void Preloading_uploads_each_clip_once_to_a_working_device_and_nothing_without_one()
    {
        var scene = new GameScene();
        var root = AudioManagerBuilder.Build(scene, sounds: _sounds);
        AudioManagerBuilder.Preload(root); // still the silent default device: must not throw

        // The device arrives after one preload has already run on the silent default. That earlier
        // call must not mark clips as uploaded, or the list below would be empty; the second call
        // on this device must not upload them again.
        var device = new RecordingDevice();
        scene.Audio.Device = device;
        AudioManagerBuilder.Preload(root);
        AudioManagerBuilder.Preload(root);

        Assert.Equal(GameSounds.Names, device.Uploaded.Select(c => c.Name));
        Assert.Empty(device.Played);
    }

    private sealed class RecordingDevice : IAudioDevice
    {
        public List<AudioClip> Uploaded { get; } = new();
        public List<AudioClip> Played { get; } = new();
        public bool IsAvailable => true;
        public float MasterVolume { get; set; } = 1f;
        public bool Muted { get; set; }
        public void Upload(AudioClip clip) => Uploaded.Add(clip);
        public void Play(AudioClip clip, float volume) => Played.Add(clip);
    }

    [Fact]
    public void The_manager_can_hang_under_a_parent_and_synthesizes_its_own_sounds_when_given_none()
    {
        var scene = new GameScene();
        var holder = scene.CreateObject("Managers");
        var root = AudioManagerBuilder.Build(scene, holder.Transform);

        Assert.Same(holder.Transform, root.Transform.Parent);
        // Child 9 is the last row of the layout, which holds the single BGM_A source. Its samples
        // are compared by content with the fixture's, so synthesis has to give the same result on
        // each run.
        var bgm = root.GetChild(9).GetComponent<AudioSource>()!;
        Assert.Equal("BGM_A", bgm.Clip!.Name);
        Assert.Equal(_sounds["BGM_A"].Samples, bgm.Clip.Samples);
    }
}
