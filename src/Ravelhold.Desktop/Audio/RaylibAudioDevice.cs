using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ravelhold.Platform.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ravelhold.Desktop.Audio;

/// <summary>
/// The sound card through raylib: one mono stream that raylib pulls from <see cref="SoundMixer"/> on its audio
/// thread. The mixer plays the clips, fades out voices it gives up, and limits the sum, so overlapping shots neither
/// click nor clip. Without a working device everything is a no-op and the game runs silently.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>The stream's rate: the game's clips are made at it, so nothing is resampled before raylib.</summary>
    public const int StreamRate = AudioClip.DefaultSampleRate;

    // About 12 ms a block: short enough that a shot lands on its frame, long enough to ride out a busy frame.
    private const int StreamBlockFrames = 512;

    // raylib calls back with no argument to say which stream: one device is open per process, so one mixer.
    private static SoundMixer? s_mixer;

    private readonly Dictionary<AudioClip, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly TextWriter _log;
    private readonly SoundMixer _mixer = new(StreamRate);
    private AudioStream _stream;
    private float _masterVolume = 1f;
    private bool _muted;
    private bool _opened;

    /// <param name="log">Where the one line about a missing device goes (standard error by default).</param>
    public RaylibAudioDevice(TextWriter? log = null)
    {
        _log = log ?? Console.Error;
        AlsaQuiet.Apply();
        InitAudioDevice();
        _opened = true;
        IsAvailable = IsAudioDeviceReady();
        if (IsAvailable)
        {
            SetAudioStreamBufferSizeDefault(StreamBlockFrames);
            _stream = LoadAudioStream(StreamRate, 32, 1);
            IsAvailable = IsAudioStreamValid(_stream);
        }
        if (!IsAvailable)
        {
            _log.WriteLine("Ravelhold: no audio device; the game plays silently.");
            return;
        }
        SetMasterVolume(1f);   // the mixer applies the game's volume and mute, with ramps
        Volatile.Write(ref s_mixer, _mixer);
        SetAudioStreamCallback(_stream, &Fill);
        PlayAudioStream(_stream);
    }

    public bool IsAvailable { get; private set; }

    /// <summary>The mixer behind the stream (for tests of the real device path).</summary>
    public SoundMixer Mixer => _mixer;

    public float MasterVolume
    {
        get => _masterVolume;
        set { _masterVolume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); ApplyVolume(); }
    }

    public bool Muted
    {
        get => _muted;
        set { _muted = value; ApplyVolume(); }
    }

    public void Upload(AudioClip clip)
    {
        if (!IsAvailable || _ids.ContainsKey(clip)) return;
        _ids[clip] = _mixer.Register(clip);
    }

    public void Play(AudioClip clip, float volume)
    {
        if (!IsAvailable) return;
        if (!_ids.TryGetValue(clip, out int id))
        {
            Upload(clip);
            id = _ids[clip];
        }
        _mixer.Play(id, volume);
    }

    private void ApplyVolume() => _mixer.Volume = _muted ? 0f : _masterVolume;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        var mixer = Volatile.Read(ref s_mixer);
        if (mixer == null) output.Clear();
        else mixer.Render(output);
    }

    public void Dispose()
    {
        if (!_opened) return;
        if (IsAvailable)
        {
            StopAudioStream(_stream);
            UnloadAudioStream(_stream);
        }
        Interlocked.CompareExchange(ref s_mixer, null, _mixer);
        _ids.Clear();
        if (IsAudioDeviceReady()) CloseAudioDevice();
        _opened = false;
        IsAvailable = false;
    }
}
