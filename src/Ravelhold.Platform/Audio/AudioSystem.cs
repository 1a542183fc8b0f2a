using System.Diagnostics.CodeAnalysis;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Audio;

/// <summary>One play as the scene saw it: the frame it was asked for, the clip and the source's volume.</summary>
public readonly record struct AudioPlayRecord(int Frame, string ClipName, float Volume);

/// <summary>
/// The scene's audio: routes the sources' plays to the device the host sets, holds the master volume and the
/// mute toggle, and keeps the last plays in a fixed ring for tests and the state trace.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>How many of the most recent plays are kept.</summary>
    public const int RecentPlayCapacity = 32;

    private readonly GameScene _scene;
    private readonly AudioPlayRecord[] _ring = new AudioPlayRecord[RecentPlayCapacity];
    private int _ringStart;
    private int _ringCount;
    private readonly HashSet<AudioClip> _uploaded = new(ReferenceEqualityComparer.Instance);
    private IAudioDevice _device = new SilentAudioDevice();
    private float _masterVolume = 1f;
    private bool _muted;

    /// <summary>
    /// The audio of <paramref name="scene"/>, silent until the host sets a <see cref="Device"/>; the scene makes its
    /// own.
    /// </summary>
    public AudioSystem(GameScene scene) => _scene = scene;

    /// <summary>The output; null puts back a silent device. The new device takes the current master volume and mute.</summary>
    [AllowNull]
    public IAudioDevice Device
    {
        get => _device;
        set
        {
            _device = value ?? new SilentAudioDevice();
            _uploaded.Clear();
            _device.MasterVolume = _masterVolume;
            _device.Muted = _muted;
        }
    }

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            _device.MasterVolume = _masterVolume;
        }
    }

    /// <summary>While muted nothing new reaches the device; plays are still recorded so a trace does not depend on it.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            _device.Muted = value;
        }
    }

    /// <summary>Flips <see cref="Muted"/> (the M key).</summary>
    public void ToggleMute() => Muted = !_muted;

    /// <summary>Plays asked for since the scene began, including those no longer in the ring.</summary>
    public int TotalPlays { get; private set; }

    /// <summary>Plays kept in the ring, at most <see cref="RecentPlayCapacity"/>.</summary>
    public int RecentPlayCount => _ringCount;

    /// <summary>The kept plays from the oldest (0) to the newest (<see cref="RecentPlayCount"/> − 1).</summary>
    public AudioPlayRecord GetRecentPlay(int index)
    {
        if ((uint)index >= (uint)_ringCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _ring[(_ringStart + index) % RecentPlayCapacity];
    }

    /// <summary>Empties the ring of recent plays; <see cref="TotalPlays"/> keeps counting.</summary>
    public void ClearRecentPlays()
    {
        _ringStart = 0;
        _ringCount = 0;
    }

    /// <summary>Uploads <paramref name="clip"/> now, so its first play does not stall a frame; a no-op without a device.</summary>
    public void Preload(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_device.IsAvailable) EnsureUploaded(clip);
    }

    internal void Route(AudioClip clip, float volume)
    {
        Record(new AudioPlayRecord(_scene.Time.FrameCount, clip.Name, volume));
        if (_muted || !_device.IsAvailable) return;
        EnsureUploaded(clip);
        _device.Play(clip, volume);
    }

    private void EnsureUploaded(AudioClip clip)
    {
        if (_uploaded.Add(clip)) _device.Upload(clip);
    }

    private void Record(in AudioPlayRecord play)
    {
        TotalPlays++;
        if (_ringCount < RecentPlayCapacity)
        {
            _ring[(_ringStart + _ringCount) % RecentPlayCapacity] = play;
            _ringCount++;
        }
        else
        {
            _ring[_ringStart] = play;
            _ringStart = (_ringStart + 1) % RecentPlayCapacity;
        }
    }
}
