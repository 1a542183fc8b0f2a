using System.Globalization;
using System.Numerics;
using System.Text;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Hosting;

/// <summary>
/// Writes what each game frame of a session got as input script lines, one event per change, so that the script
/// replayed (headless or in the window) gives the same run frame for frame. Lines are numbered by game frame, not by
/// host tick: a pause does not shift them, and the session's pause and mute keys are left out (a replay would pause,
/// or turn the watcher's sound off). Keys a pause let go of are let go (<c>release</c>) at the next frame recorded,
/// as the game then saw them. Writing allocates nothing: each line is formatted into a buffer made up front.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly GameSession _session;
    private readonly Stream _sink;
    private readonly bool _flushEachLine;
    private readonly bool _ownsSink;
    private readonly byte[] _line = new byte[InputScript.MaxLineLength];
    private int _length;
    private readonly HashSet<string> _held = new(16, StringComparer.Ordinal);
    private readonly List<string> _pendingAds = new(2);
    // Fingers down as the game was last told, in the order they came.
    private readonly List<Touch> _fingers = new(16);
    private bool _releasePending;
    private Vector2? _pointer;
    private Vector2? _stick;
    private bool _settling;
    private int _titleRequests;
    private int _screenWidth, _screenHeight;
    private bool _disposed;

    /// <summary>
    /// Starts recording <paramref name="session"/> into <paramref name="sink"/>: <paramref name="header"/> (may be
    /// empty) is written at once, then a line for every event of every game frame that runs.
    /// </summary>
    /// <param name="session">The session whose game frames are recorded.</param>
    /// <param name="sink">Where the lines go.</param>
    /// <param name="header">Written first (a recording's header lines, or nothing).</param>
    /// <param name="flushEachLine">Each line reaches the file as it is written, so a game killed leaves whole lines.</param>
    /// <param name="ownsSink">Disposing the recorder closes <paramref name="sink"/>.</param>
    public InputRecorder(GameSession session, Stream sink, string header, bool flushEachLine = true, bool ownsSink = true)
    {
        _session = session;
        _sink = sink;
        _flushEachLine = flushEachLine;
        _ownsSink = ownsSink;
        _titleRequests = session.Scene.Services.Host.TitleRequests;
        _screenWidth = session.Scene.Screen.Width;
        _screenHeight = session.Scene.Screen.Height;
        if (header.Length > 0)
        {
            sink.Write(Encoding.UTF8.GetBytes(header));
            if (flushEachLine) sink.Flush();
        }
        session.Runner.InputSampled += Record;
        session.PauseChanged += OnPauseChanged;
    }

    /// <summary>The last game frame recorded (0 before the first).</summary>
    public int Frame { get; private set; }

    /// <summary>Event lines written so far.</summary>
    public long Events { get; private set; }

    /// <summary>Bytes of event lines written so far (the header not counted).</summary>
    public long Bytes { get; private set; }

    /// <summary>
    /// The recording has stopped because it would no longer be a script the game can read back (more events or text
    /// than a script may hold); nothing more is written.
    /// </summary>
    public bool Full { get; private set; }

    /// <summary>
    /// The window's video ended a view (<c>reward</c>: watched to the end, <c>close</c>: closed early); the next
    /// frame recorded gets the <c>ad</c> line that ends it the same way in a replay.
    /// </summary>
    public void AddAdOutcome(string command)
    {
        if (_pendingAds.Count < _pendingAds.Capacity) _pendingAds.Add(command);
    }

    private void OnPauseChanged(bool paused)
    {
        if (paused) _releasePending = true;
    }

    private void Record(InputFrame input)
    {
        if (Full || _disposed) return;
        var scene = _session.Scene;
        int frame = scene.Time.FrameCount;
        Frame = frame;

        // The pause let go of every key held without a release the game saw: the replay lets go of them here, the
        // same way (a key line's "up" would be a release the game saw).
        if (_releasePending)
        {
            _releasePending = false;
            if (_held.Count > 0)
            {
                _held.Clear();
                Begin(frame, "release");
                _length--;
                End();
            }
        }

        var screen = scene.Screen;
        if (screen.Width != _screenWidth || screen.Height != _screenHeight)
        {
            _screenWidth = screen.Width;
            _screenHeight = screen.Height;
            Begin(frame, "screen");
            Int(_screenWidth);
            Space();
            Int(_screenHeight);
            End();
        }
        if (input.PointerSettling != _settling)
        {
            _settling = input.PointerSettling;
            Begin(frame, "settling");
            Word(_settling ? "on" : "off");
            End();
        }
        if (input.Pointer != _pointer)
        {
            _pointer = input.Pointer;
            Begin(frame, "pointer");
            if (_pointer is { } p) Pair(p);
            else Word("off");
            End();
        }
        if (input.Stick != _stick)
        {
            _stick = input.Stick;
            Begin(frame, "stick");
            if (_stick is { } s) Pair(s);
            else Word("off");
            End();
        }
        int titles = scene.Services.Host.TitleRequests;
        if (titles != _titleRequests)
        {
            _titleRequests = titles;
            Begin(frame, "title");
            _length--;   // no argument: drop the space Begin left
            End();
        }

        var pauseKeys = _session.PauseKeys;
        var muteKeys = _session.MuteKeys;
        foreach (var (key, down) in input.KeyEvents)
        {
            if (pauseKeys.Contains(key) || muteKeys.Contains(key)) continue;
            if (down) _held.Add(key);
            else _held.Remove(key);
            KeyLine(frame, key, down);
        }
        foreach (var name in input.Clicks)
        {
            Begin(frame, "click");
            Word(name);
            End();
        }
        foreach (var t in input.Touches)
        {
            // A touch rests where it is until it moves or ends, as a replayed one does.
            if (t.Phase == TouchPhase.Stationary) continue;
            Finger(t);
            Begin(frame, "touch");
            Int(t.FingerId);
            Space();
            Pair(t.Position);
            Space();
            Word(PhaseName(t.Phase));
            End();
        }
        if (input.Wheel != 0)
        {
            Begin(frame, "wheel");
            Int(input.Wheel);
            End();
        }
        // The window's video first: the service takes its outcome before the frame's own commands.
        for (int i = 0; i < _pendingAds.Count; i++)
        {
            Begin(frame, "ad");
            Word(_pendingAds[i]);
            End();
        }
        _pendingAds.Clear();
        foreach (var command in input.AdCommands)
        {
            Begin(frame, "ad");
            Word(command);
            End();
        }
    }

    private void Finger(Touch t)
    {
        int i = 0;
        while (i < _fingers.Count && _fingers[i].FingerId != t.FingerId) i++;
        if (t.IsDown)
        {
            if (i < _fingers.Count) _fingers[i] = t;
            else if (_fingers.Count < _fingers.Capacity) _fingers.Add(t);
        }
        else if (i < _fingers.Count) _fingers.RemoveAt(i);
    }

    /// <summary>
    /// Lines for <paramref name="frame"/> that take the hands off the controls: every key held let go, every finger
    /// lifted (cancelled), the stick let rest. What follows a recording cut short, so that a replay that runs on is
    /// played by nobody; the resting pointer stays where it is, as a mouse left alone does.
    /// </summary>
    public string LetGoLines(int frame)
    {
        var text = new StringBuilder();
        string f = frame.ToString(CultureInfo.InvariantCulture);
        foreach (var key in _held) text.Append(f).Append(" key ").Append(key).Append(" up\n");
        foreach (var t in _fingers)
            text.Append(CultureInfo.InvariantCulture, $"{f} touch {t.FingerId} {t.Position.X:R} {t.Position.Y:R} cancelled\n");
        if (_stick.HasValue) text.Append(f).Append(" stick off\n");
        return text.ToString();
    }

    private static string PhaseName(TouchPhase phase) => phase switch
    {
        TouchPhase.Began => "began",
        TouchPhase.Moved => "moved",
        TouchPhase.Ended => "ended",
        TouchPhase.Cancelled => "cancelled",
        _ => "stationary",
    };

    private void KeyLine(int frame, string key, bool down)
    {
        Begin(frame, "key");
        Word(key);
        Space();
        Word(down ? "down" : "up");
        End();
    }

    private void Begin(int frame, string verb)
    {
        _length = 0;
        Int(frame);
        Space();
        Word(verb);
        Space();
    }

    private void Space() => _line[_length++] = (byte)' ';

    private void Word(string word)
    {
        // Names are the script's own words (keys, buttons, phases): ASCII, and far shorter than a line.
        int room = _line.Length - 1 - _length;
        int n = Math.Min(word.Length, room);
        for (int i = 0; i < n; i++) _line[_length++] = word[i] is >= '!' and <= '~' ? (byte)word[i] : (byte)'?';
    }

    private void Int(int value)
    {
        value.TryFormat(_line.AsSpan(_length), out int written, default, CultureInfo.InvariantCulture);
        _length += written;
    }

    /// <summary>Two floats written so that they read back as the very same floats.</summary>
    private void Pair(Vector2 v)
    {
        Float(v.X);
        Space();
        Float(v.Y);
    }

    private void Float(float value)
    {
        value.TryFormat(_line.AsSpan(_length), out int written, "R", CultureInfo.InvariantCulture);
        _length += written;
    }

    private void End()
    {
        _line[_length++] = (byte)'\n';
        if (Full || Events + 1 > InputScript.MaxEvents || Bytes + _length > InputScript.MaxLength / 2)
        {
            // Kept well inside what a script may hold, header and all.
            Full = true;
            _length = 0;
            return;
        }
        _sink.Write(_line, 0, _length);
        if (_flushEachLine) _sink.Flush();
        Events++;
        Bytes += _length;
        _length = 0;
    }

    /// <summary>Hands what is written so far on to the sink's file.</summary>
    public void Flush() => _sink.Flush();

    /// <summary>Stops recording and flushes (and closes the sink when it owns it).</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _session.Runner.InputSampled -= Record;
        _session.PauseChanged -= OnPauseChanged;
        _sink.Flush();
        if (_ownsSink) _sink.Dispose();
    }
}
