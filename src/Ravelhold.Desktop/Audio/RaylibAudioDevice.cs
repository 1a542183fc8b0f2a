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
    public RaylibAudioDevice(TextWriter? log = null) : this(log, inBackground: false) { }

    private RaylibAudioDevice(TextWriter? log, bool inBackground)
    {
        _log = log ?? Console.Error;
        if (!inBackground)
        {
            Open();
            Settle();
            return;
        }
        // Opening a sound server's device can take as long as making all the art and sound; it happens beside them.
        _opening = new Thread(Open) { IsBackground = true, Name = "Ravelhold audio open" };
        _opening.Start();
    }

    /// <summary>
    /// A device that opens on a thread of its own while the caller goes on: clips can be uploaded and volumes set at
    /// once, plays are silent until it is open, and <see cref="Settle"/> tells when it is.
    /// </summary>
    public static RaylibAudioDevice OpenInBackground(TextWriter? log = null) => new(log, inBackground: true);

    private readonly Thread? _opening;
    private volatile bool _open;
    private bool _settled;

    /// <summary>How long opening the device took, in seconds (whether or not one was found).</summary>
    public double OpeningSeconds { get; private set; }

    private void Open()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try { OpenDevice(); }
        finally { OpeningSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds; }
    }

    private void OpenDevice()
    {
        AlsaQuiet.Apply();
        InitAudioDevice();
        _opened = true;
        bool ready = IsAudioDeviceReady();
        if (ready)
        {
            SetAudioStreamBufferSizeDefault(StreamBlockFrames);
            _stream = LoadAudioStream(StreamRate, 32, 1);
            ready = IsAudioStreamValid(_stream);
        }
        if (!ready) return;
        _streamLoaded = true;
        SetMasterVolume(1f);   // the mixer applies the game's volume and mute, with ramps
        Volatile.Write(ref s_mixer, _mixer);
        SetAudioStreamCallback(_stream, &Fill);
        PlayAudioStream(_stream);
        _open = true;
    }

    private bool _streamLoaded;

    /// <summary>
    /// True once the opening is over, either way (at once for a device opened in the constructor); the first call
    /// that finds it over says, in one line, if there is no device. Never waits.
    /// </summary>
    public bool Settle()
    {
        if (_settled) return true;
        if (_opening is { IsAlive: true }) return false;
        _settled = true;
        if (!_open) _log.WriteLine("Ravelhold: no audio device; the game plays silently.");
        return true;
    }

    /// <summary>Waits for a background opening to end, then <see cref="Settle"/>s: true when the device is open.</summary>
    public bool WaitSettled()
    {
        _opening?.Join();
        Settle();
        return _open;
    }

    /// <summary>Open and playing. While a background opening is underway this is false and plays are silent.</summary>
    public bool IsAvailable => _open;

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
        // Registered even while the device is still opening, so no clip is made ready in the middle of play.
        if (_ids.ContainsKey(clip)) return;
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
        _opening?.Join();   // the device cannot be closed while it is being opened
        if (!_opened) return;
        if (_streamLoaded)
        {
            StopAudioStream(_stream);
            UnloadAudioStream(_stream);
            _streamLoaded = false;
        }
        Interlocked.CompareExchange(ref s_mixer, null, _mixer);
        _ids.Clear();
        if (IsAudioDeviceReady()) CloseAudioDevice();
        _opened = false;
        _open = false;
    }
}
