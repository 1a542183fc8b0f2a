using Ravelhold.Platform.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ravelhold.Desktop.Audio;

/// <summary>
/// The sound card through raylib. Each clip becomes one sound plus a few aliases sharing its samples, so the same
/// gunshot can ring several times at once. Without a working device everything is a no-op and the game runs silently.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>How many copies of one clip may sound at the same time; a further play restarts the oldest.</summary>
    public const int VoicesPerClip = 6;

    private readonly Dictionary<AudioClip, Voices> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly TextWriter _log;
    private float _masterVolume = 1f;
    private bool _muted;
    private bool _opened;

    private sealed class Voices
    {
        public Sound Source;
        public readonly Sound[] Copies = new Sound[VoicesPerClip];
        public int CopyCount;
        public int Next;
    }

    /// <param name="log">Where the one line about a missing device goes (standard error by default).</param>
    public RaylibAudioDevice(TextWriter? log = null)
    {
        _log = log ?? Console.Error;
        AlsaQuiet.Apply();
        InitAudioDevice();
        _opened = true;
        IsAvailable = IsAudioDeviceReady();
        if (!IsAvailable) _log.WriteLine("Ravelhold: no audio device; the game plays silently.");
        ApplyVolume();
    }

    public bool IsAvailable { get; private set; }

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
        if (!IsAvailable || _sounds.ContainsKey(clip)) return;
        var voices = new Voices();
        byte[] wav = WavEncoder.Encode(clip);
        var wave = LoadWaveFromMemory(".wav", wav);
        voices.Source = LoadSoundFromWave(wave);
        UnloadWave(wave);
        // An alias of an invalid sound crashes inside raylib, so only a valid sound gets copies.
        if (IsSoundValid(voices.Source))
        {
            voices.Copies[0] = voices.Source;
            voices.CopyCount = 1;
            for (int i = 1; i < VoicesPerClip; i++)
            {
                var alias = LoadSoundAlias(voices.Source);
                if (!IsSoundValid(alias)) break;
                voices.Copies[voices.CopyCount++] = alias;
            }
        }
        _sounds[clip] = voices;
    }

    public void Play(AudioClip clip, float volume)
    {
        if (!IsAvailable) return;
        if (!_sounds.TryGetValue(clip, out var voices))
        {
            Upload(clip);
            voices = _sounds[clip];
        }
        if (voices.CopyCount == 0) return;

        // Prefer a copy that has finished; otherwise take the oldest in turn.
        int pick = -1;
        for (int i = 0; i < voices.CopyCount; i++)
        {
            int k = (voices.Next + i) % voices.CopyCount;
            if (!IsSoundPlaying(voices.Copies[k])) { pick = k; break; }
        }
        if (pick < 0) pick = voices.Next;
        voices.Next = (pick + 1) % voices.CopyCount;

        var sound = voices.Copies[pick];
        SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        PlaySound(sound);
    }

    private void ApplyVolume()
    {
        if (IsAvailable) SetMasterVolume(_muted ? 0f : _masterVolume);
    }

    public void Dispose()
    {
        if (!_opened) return;
        foreach (var v in _sounds.Values)
        {
            for (int i = 1; i < v.CopyCount; i++) UnloadSoundAlias(v.Copies[i]);
            if (IsSoundValid(v.Source)) UnloadSound(v.Source);
        }
        _sounds.Clear();
        if (IsAudioDeviceReady()) CloseAudioDevice();
        _opened = false;
        IsAvailable = false;
    }
}
