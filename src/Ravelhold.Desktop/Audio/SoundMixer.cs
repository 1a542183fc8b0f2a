using Ravelhold.Platform.Audio;

namespace Ravelhold.Desktop.Audio;

/// <summary>
/// The game's mixer and master stage, run on the sound card's thread. Voices play registered clips; a clip that is
/// already playing on all its voices gives up its oldest, which fades out over a few milliseconds instead of being
/// cut (a cut is a click). The mix then goes through headroom and a soft look-ahead limiter, so however many shots,
/// groans and hits pile up, nothing reaches full scale.
/// </summary>
/// <remarks>
/// raylib's own mixer can neither fade a voice it restarts nor limit the sum, so the game mixes here and hands raylib
/// one stream. The main thread only registers clips and queues plays; <see cref="Render"/> does everything else and
/// allocates nothing.
/// </remarks>
public sealed class SoundMixer
{
    /// <summary>How many copies of one clip may sound at once; a further play fades the oldest out.</summary>
    public const int VoicesPerClip = 6;

    /// <summary>How many voices may sound at once in all; past that the oldest fades out.</summary>
    public const int MaxVoices = 32;

    /// <summary>The mix bus sits 6 dB down: one clip (never above −0.9 dBFS) never reaches the limiter.</summary>
    public const float Headroom = 0.5f;

    /// <summary>The limiter's ceiling, −1 dBFS: no output sample goes beyond it.</summary>
    public const float Ceiling = 0.891f;

    /// <summary>Where the limiter's soft knee begins, −6 dBFS.</summary>
    public const float KneeStart = 0.5f;

    public const float DefaultStealFadeSeconds = 0.004f;

    private const int QueueCapacity = 256;
    private const float LookaheadSeconds = 0.0015f;
    private const float ReleaseSeconds = 0.08f;
    private const float VolumeRampSeconds = 0.01f;

    // Fading voices keep their slots until they are silent, so there are more slots than sounding voices.
    private readonly Voice[] _voices = new Voice[MaxVoices + MaxVoices / 2];
    private readonly int _sampleRate;
    private readonly int _stealFade;
    private readonly float[] _fadeCurve;
    private long _started;

    // Clips by id, replaced whole when one is added so the audio thread always sees a complete array.
    private float[][] _clips = Array.Empty<float[]>();
    private readonly Dictionary<AudioClip, int> _ids = new(ReferenceEqualityComparer.Instance);

    // Plays queued by the main thread, taken by the audio thread: one writer, one reader.
    private readonly PlayRequest[] _queue = new PlayRequest[QueueCapacity];
    private int _queueHead;   // next to read (audio thread)
    private int _queueTail;   // next to write (main thread)

    private float _targetVolume = 1f;
    private float _volume = 1f;
    private readonly float _volumeStep;

    private readonly Limiter _limiter;

    private struct Voice
    {
        public int Clip;      // −1: free
        public int Position;
        public float Gain;
        public int FadeLeft;  // −1: not fading; otherwise samples left before it is silent
        public long Started;
    }

    private readonly record struct PlayRequest(int Clip, float Volume);

    /// <param name="stealFadeSeconds">How long a voice given up for a new play takes to fade out.</param>
    public SoundMixer(int sampleRate, float stealFadeSeconds = DefaultStealFadeSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        _sampleRate = sampleRate;
        _stealFade = Math.Max(0, (int)MathF.Round(stealFadeSeconds * sampleRate));
        // _fadeCurve[k]: the gain k + 1 samples before silence, rising from near 0 to near 1.
        _fadeCurve = new float[_stealFade];
        for (int k = 0; k < _stealFade; k++) _fadeCurve[k] = 0.5f - 0.5f * MathF.Cos(MathF.PI * (k + 0.5f) / _stealFade);
        _volumeStep = 1f / Math.Max(1f, VolumeRampSeconds * sampleRate);
        _limiter = new Limiter(Math.Max(1, (int)MathF.Round(LookaheadSeconds * sampleRate)),
            1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate)));
        for (int i = 0; i < _voices.Length; i++) _voices[i].Clip = -1;
    }

    public int SampleRate => _sampleRate;

    /// <summary>Clips registered so far.</summary>
    public int ClipCount => Volatile.Read(ref _clips).Length;

    /// <summary>0 to 1 with mute applied; the mixer glides to it over 10 ms, so muting does not click either.</summary>
    public float Volume
    {
        get => Volatile.Read(ref _targetVolume);
        set => Volatile.Write(ref _targetVolume, Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f));
    }

    /// <summary>Voices sounding (fading ones included), as of the last <see cref="Render"/>.</summary>
    public int ActiveVoices { get; private set; }

    /// <summary>
    /// Makes <paramref name="clip"/> playable and returns its id; the same clip gives the same id. Stereo clips are
    /// folded to mono (the game places no sound in space); a clip at another rate is played at the mixer's rate.
    /// </summary>
    public int Register(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_ids.TryGetValue(clip, out int id)) return id;
        float[] mono = clip.Samples;
        if (clip.Channels == 2)
        {
            mono = new float[clip.SampleFrames];
            for (int i = 0; i < mono.Length; i++) mono[i] = 0.5f * (clip.Samples[2 * i] + clip.Samples[2 * i + 1]);
        }
        var clips = new float[_clips.Length + 1][];
        Array.Copy(_clips, clips, _clips.Length);
        clips[^1] = mono;
        id = _clips.Length;
        Volatile.Write(ref _clips, clips);
        _ids.Add(clip, id);
        return id;
    }

    /// <summary>Queues a play of a registered clip; it starts in the next block the sound card asks for. Never blocks: with the queue full the play is dropped.</summary>
    public bool Play(int clip, float volume)
    {
        if ((uint)clip >= (uint)Volatile.Read(ref _clips).Length) throw new ArgumentOutOfRangeException(nameof(clip));
        int tail = _queueTail;
        int next = (tail + 1) % QueueCapacity;
        if (next == Volatile.Read(ref _queueHead)) return false;
        _queue[tail] = new PlayRequest(clip, Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 1f));
        Volatile.Write(ref _queueTail, next);
        return true;
    }

    /// <summary>Fills <paramref name="output"/> (mono) with the next stretch of the mix. Audio thread.</summary>
    public void Render(Span<float> output)
    {
        // The plays first, then the clips: a clip registered and played between the two reads would otherwise start a
        // voice whose id is past the end of the older array read first, and fail on the sound card's thread.
        StartQueuedPlays();
        var clips = Volatile.Read(ref _clips);
        output.Clear();

        int active = 0;
        for (int v = 0; v < _voices.Length; v++)
        {
            ref var voice = ref _voices[v];
            if (voice.Clip < 0) continue;
            var samples = clips[voice.Clip];
            int n = Math.Min(output.Length, samples.Length - voice.Position);
            if (voice.FadeLeft >= 0) n = Math.Min(n, voice.FadeLeft);
            float gain = voice.Gain;
            if (voice.FadeLeft < 0)
            {
                for (int i = 0; i < n; i++) output[i] += samples[voice.Position + i] * gain;
            }
            else
            {
                // A raised-cosine ramp to silence from wherever the voice is: no corner at either end to tick.
                var fade = _fadeCurve;
                for (int i = 0; i < n; i++)
                    output[i] += samples[voice.Position + i] * gain * fade[voice.FadeLeft - 1 - i];
                voice.FadeLeft -= n;
            }
            voice.Position += n;
            if (voice.Position >= samples.Length || voice.FadeLeft == 0) voice.Clip = -1;
            else active++;
        }
        ActiveVoices = active;

        float target = Volatile.Read(ref _targetVolume);
        for (int i = 0; i < output.Length; i++)
        {
            if (_volume != target)
                _volume = _volume < target ? MathF.Min(target, _volume + _volumeStep) : MathF.Max(target, _volume - _volumeStep);
            output[i] = _limiter.Next(output[i] * Headroom * _volume);
        }
    }

    private void StartQueuedPlays()
    {
        int head = _queueHead;
        int tail = Volatile.Read(ref _queueTail);
        while (head != tail)
        {
            Start(_queue[head]);
            head = (head + 1) % QueueCapacity;
        }
        Volatile.Write(ref _queueHead, head);
    }

    private void Start(PlayRequest play)
    {
        // Give up the oldest sounding copy of the clip when it already has all its voices, and the oldest voice of
        // all when the mixer has; either fades out while the new play starts.
        if (CountSounding(play.Clip) >= VoicesPerClip) FadeOldest(play.Clip);
        if (CountSounding(-1) >= MaxVoices) FadeOldest(-1);

        int slot = -1;
        for (int v = 0; v < _voices.Length && slot < 0; v++)
            if (_voices[v].Clip < 0) slot = v;
        if (slot < 0)
        {
            // Every slot holds a sound or a fade: the fade closest to silence makes way.
            int fewest = int.MaxValue;
            for (int v = 0; v < _voices.Length; v++)
                if (_voices[v].FadeLeft >= 0 && _voices[v].FadeLeft < fewest) { fewest = _voices[v].FadeLeft; slot = v; }
            if (slot < 0) return;
        }
        _voices[slot] = new Voice { Clip = play.Clip, Position = 0, Gain = play.Volume, FadeLeft = -1, Started = ++_started };
    }

    private int CountSounding(int clip)
    {
        int count = 0;
        for (int v = 0; v < _voices.Length; v++)
        {
            ref var voice = ref _voices[v];
            if (voice.Clip >= 0 && voice.FadeLeft < 0 && (clip < 0 || voice.Clip == clip)) count++;
        }
        return count;
    }

    private void FadeOldest(int clip)
    {
        int oldest = -1;
        for (int v = 0; v < _voices.Length; v++)
        {
            ref var voice = ref _voices[v];
            if (voice.Clip < 0 || voice.FadeLeft >= 0 || (clip >= 0 && voice.Clip != clip)) continue;
            if (oldest < 0 || voice.Started < _voices[oldest].Started) oldest = v;
        }
        if (oldest < 0) return;
        if (_stealFade == 0) _voices[oldest].Clip = -1;
        else _voices[oldest].FadeLeft = _stealFade;
    }

    /// <summary>
    /// A soft look-ahead limiter on the mix. Each sample's needed gain follows a soft knee from −6 dBFS up to the
    /// ceiling; the gain applied is the lowest needed over the look-ahead, released slowly and averaged over the
    /// look-ahead again, so it ramps down ahead of a peak rather than stepping, and the delayed sample it meets
    /// never ends above the ceiling.
    /// </summary>
    private sealed class Limiter
    {
        private readonly float[] _delay;      // the last `lookahead` input samples
        private readonly float[] _need;       // the gains needed by the last lookahead + 1 samples
        private readonly float[] _smoothed;   // the released gains of the last lookahead + 1 samples
        private readonly float _recover;
        private int _delayAt;
        private int _at;
        private float _level = 1f;
        private double _sum;

        public Limiter(int lookahead, float recover)
        {
            _delay = new float[lookahead];
            _need = new float[lookahead + 1];
            _smoothed = new float[lookahead + 1];
            Array.Fill(_need, 1f);
            Array.Fill(_smoothed, 1f);
            _sum = _smoothed.Length;
            _recover = recover;
        }

        public float Next(float x)
        {
            // The sample that leaves is `lookahead` samples old; the windows below all reach back to it.
            float delayed = _delay[_delayAt];
            _delay[_delayAt] = x;
            if (++_delayAt == _delay.Length) _delayAt = 0;

            int n = _need.Length;
            _need[_at] = NeededGain(MathF.Abs(x));
            float min = 1f;
            for (int i = 0; i < n; i++) min = MathF.Min(min, _need[i]);
            _level = min < _level ? min : _level + (min - _level) * _recover;
            if (_level > 0.99999f) _level = 1f;

            _sum += _level - _smoothed[_at];
            _smoothed[_at] = _level;
            if (++_at == n)
            {
                _at = 0;
                // Refresh the running sum now and then so rounding never drifts it.
                double exact = 0;
                for (int i = 0; i < n; i++) exact += _smoothed[i];
                _sum = exact;
            }
            float y = delayed * (float)(_sum / n);
            return Math.Clamp(y, -Ceiling, Ceiling);   // float rounding only
        }

        private static float NeededGain(float a)
        {
            if (a <= KneeStart) return 1f;
            float room = Ceiling - KneeStart;
            float shaped = KneeStart + room * MathF.Tanh((a - KneeStart) / room);
            return shaped / a;
        }
    }
}
