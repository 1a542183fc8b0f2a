using System.Globalization;
using System.Numerics;
using System.Text;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;

namespace Ravelhold.Platform.Hosting;

/// <summary>A malformed line in an input script: the line number and what is wrong with it.</summary>
public sealed class InputScriptException(int line, string message) : Exception($"input script line {line}: {message}")
{
    /// <summary>The script's line the error is on, counting from 1.</summary>
    public int Line { get; } = line;
}

/// <summary>What a script line does; the verb is its second word.</summary>
public enum ScriptVerb
{
    /// <summary><c>click NAME</c>: presses the UI button of that object name or bound method.</summary>
    Click,
    /// <summary><c>touch ID X Y PHASE</c>: a finger at screen pixels (origin bottom left) in a phase.</summary>
    Touch,
    /// <summary><c>key NAME down|up</c>: a key or mouse button goes down or up.</summary>
    Key,
    /// <summary><c>ad reward|close|fail</c>: decides the ad view under way, as a viewer would.</summary>
    Ad,
    /// <summary>
    /// <c>pointer X Y</c>: the mouse pointer moves there (screen pixels, origin bottom left) and rests.
    /// </summary>
    Pointer,
    /// <summary><c>wheel STEPS</c>: the mouse wheel turns, positive up.</summary>
    Wheel,
    /// <summary><c>pointer off</c>: the mouse pointer leaves the screen (the window); it is gone until placed again.</summary>
    PointerOff,
    /// <summary><c>stick X Y</c> or <c>stick off</c>: the aiming stick is pushed there (x right, y up), or rests.</summary>
    Stick,
    /// <summary><c>settling on|off</c>: the pointer's place is not its user's doing (see <see cref="InputFrame.PointerSettling"/>).</summary>
    Settling,
    /// <summary><c>title</c>: a host's menu asks the game to leave the run for its title (the pause panel's TITLE).</summary>
    Title,
    /// <summary><c>screen W H</c>: the device screen (the window) changes to that size.</summary>
    Screen,
    /// <summary>
    /// <c>release</c>: every key held is let go without the game seeing a release, as a pause lets go of them (no
    /// frame ran to see them go up).
    /// </summary>
    Release,
}

/// <summary>One scripted input event, acting in <see cref="Frame"/> as live input would.</summary>
/// <remarks>
/// <see cref="Down"/> is also <c>stick</c>'s "pushed" (false for <c>stick off</c>) and <c>settling</c>'s "on";
/// <c>screen</c> keeps its size in <see cref="Position"/>.
/// </remarks>
public readonly record struct ScriptEvent(int Frame, ScriptVerb Verb, string Name, int TouchId = 0, Vector2 Position = default,
    TouchPhase Phase = TouchPhase.Began, bool Down = false, int Line = 0, int Steps = 0);

/// <summary>
/// What a recording says about the run it was made in, in its first comment lines: the seed, the device screen the
/// pointer's pixels are in, and what else the run started from. Any of them may be missing.
/// </summary>
public sealed class RecordingHeader
{
    /// <summary>The first line of every recording; a script whose first line is this is read as one.</summary>
    public const string FirstLine = "# Ravelhold recording";

    /// <summary>The seed the run was played with.</summary>
    public ulong? Seed { get; set; }
    /// <summary>The device screen the recording's pixels are in.</summary>
    public (int Width, int Height)? Screen { get; set; }
    /// <summary>The system language code the game was told.</summary>
    public string? Language { get; set; }
    /// <summary>The stage the first run started from the title began at.</summary>
    public int? Stage { get; set; }
    /// <summary>The weapon-data file's line as the run found it; null when there was no file.</summary>
    public string? Weapons { get; set; }
    /// <summary>The best-runs lines (<c>DIFFICULTY TOTAL RANK</c>) as the run found them.</summary>
    public List<string> Bests { get; } = new();
    /// <summary>The game frames the recording covers, when it says (a best run is cut at the frame it was booked).</summary>
    public int? Frames { get; set; }

    /// <summary>The largest screen side a header takes, as the command line's <c>--screen</c> does.</summary>
    public const int MaxScreenSide = 16384;

    /// <summary>The header's lines, each ending in a line feed: the first line, then what is known.</summary>
    public string ToText()
    {
        var text = new StringBuilder();
        text.Append(FirstLine).Append('\n');
        if (Seed is { } seed) text.Append(CultureInfo.InvariantCulture, $"# seed {seed}\n");
        if (Screen is var (w, h)) text.Append(CultureInfo.InvariantCulture, $"# screen {w}x{h}\n");
        if (Language != null) text.Append(CultureInfo.InvariantCulture, $"# language {Language}\n");
        if (Stage is { } stage) text.Append(CultureInfo.InvariantCulture, $"# stage {stage}\n");
        if (Weapons != null) text.Append(CultureInfo.InvariantCulture, $"# weapons {OneLine(Weapons)}\n");
        foreach (var best in Bests) text.Append(CultureInfo.InvariantCulture, $"# best {OneLine(best)}\n");
        if (Frames is { } frames) text.Append(CultureInfo.InvariantCulture, $"# frames {frames}\n");
        return text.ToString();
    }

    /// <summary>A value as a header line can hold it: printable text on one line, within a script line's length.</summary>
    public static string OneLine(string value)
    {
        var sb = new StringBuilder(Math.Min(value.Length, 256));
        foreach (char c in value)
        {
            if (sb.Length == 256) break;
            sb.Append(c is >= ' ' and <= '~' ? c : '?');
        }
        return sb.ToString().Trim();
    }

    /// <summary>Takes one header comment (the text after its '#'); unknown names are left alone, as comments.</summary>
    internal void Take(ReadOnlySpan<char> comment, int line)
    {
        comment = comment.Trim();
        int space = comment.IndexOfAny(' ', '\t');
        if (space < 0) return;
        var name = comment[..space];
        var value = comment[(space + 1)..].Trim();
        switch (name)
        {
            case "seed":
                if (!ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed))
                    throw new InputScriptException(line, $"the recording's seed {InputScript.Quote(value.ToString())} is not a whole number");
                Seed = seed;
                break;
            case "screen":
            {
                int x = value.IndexOf('x');
                if (x < 0 || !int.TryParse(value[..x], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                    || !int.TryParse(value[(x + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                    || w is < 1 or > MaxScreenSide || h is < 1 or > MaxScreenSide)
                    throw new InputScriptException(line, $"the recording's screen {InputScript.Quote(value.ToString())} is not WIDTHxHEIGHT");
                Screen = (w, h);
                break;
            }
            case "language":
                if (!LanguageCodes.TryParse(value.ToString(), out _))
                    throw new InputScriptException(line, $"the recording's language {InputScript.Quote(value.ToString())} is not a language code");
                Language = value.ToString();
                break;
            case "stage":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int stage) || stage < 1)
                    throw new InputScriptException(line, $"the recording's stage {InputScript.Quote(value.ToString())} is not a stage number");
                Stage = stage;
                break;
            case "frames":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    throw new InputScriptException(line, $"the recording's frame count {InputScript.Quote(value.ToString())} is not a whole number of frames");
                Frames = frames;
                break;
            case "weapons": Weapons = value.ToString(); break;
            case "best": Bests.Add(value.ToString()); break;
        }
    }
}

/// <summary>
/// An input script: one event a line, <c>FRAME VERB ARGS</c>, '#' starts a comment. Verbs: <c>click NAME</c>,
/// <c>touch ID X Y PHASE</c> (screen pixels, origin bottom left), <c>pointer X Y</c> (the mouse pointer, resting
/// there until moved), <c>key NAME down|up</c> (the mouse buttons are the keys <c>mouse_left</c> and
/// <c>mouse_right</c>), <c>wheel STEPS</c> (positive up, negative down), <c>ad reward|close|fail</c>.
/// Read as a stream with caps on the length of a line, the size of the text and the number of events, so that any
/// file (a huge one, <c>/dev/zero</c>) gives either a script or a short message, never a flood of memory or text.
/// </summary>
public sealed class InputScript
{
    /// <summary>The names a <c>key</c> line may give: the game's keys, the mouse buttons and the menu keys.</summary>
    public static IReadOnlySet<string> KeyNames => KeySet;

    private static readonly HashSet<string> KeySet = new(StringComparer.Ordinal)
    {
        "space", "r", "1", "2", "3", "4", "5", "p", "m", "mouse_left", "mouse_right",
        // Menu keys: move the keyboard focus between buttons and press the focused one.
        "enter", "left", "right", "up", "down", "tab",
    };

    private static readonly HashSet<string> AdCommands = new(StringComparer.Ordinal) { "reward", "close", "fail" };

    /// <summary>The longest line read, in characters; a script line is a few dozen.</summary>
    public const int MaxLineLength = 1024;

    /// <summary>The most text a script may hold, in characters.</summary>
    public const long MaxLength = 64L * 1024 * 1024;

    /// <summary>The most events a script may hold: one a frame for over four hours.</summary>
    public const int MaxEvents = 1_000_000;

    /// <summary>The most wheel steps one event may turn.</summary>
    public const int MaxWheelSteps = 100;

    /// <summary>How much of a bad token a message quotes.</summary>
    public const int MaxExcerpt = 40;

    private const char ByteOrderMark = '\uFEFF';

    private InputScript(List<ScriptEvent> events, RecordingHeader? recording)
    {
        Events = events;
        Recording = recording;
    }

    /// <summary>Events sorted by frame; events of one frame keep their order in the file.</summary>
    public IReadOnlyList<ScriptEvent> Events { get; }

    /// <summary>
    /// The header of a recording (a script whose first line is <see cref="RecordingHeader.FirstLine"/>), or null for
    /// any other script. A recording's frames are game frames: it holds no pause keys.
    /// </summary>
    public RecordingHeader? Recording { get; }

    /// <summary>
    /// Reads the script at <paramref name="path"/> as UTF-8 text, a line at a time (a pipe works too); a byte-order mark
    /// at its start is skipped.
    /// </summary>
    public static InputScript Load(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 64 * 1024, FileOptions.SequentialScan);
        using var reader = new StreamReader(stream, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: false);
        return Parse(reader);
    }

    /// <summary>Reads a script from <paramref name="text"/>.</summary>
    /// <exception cref="InputScriptException">A line is malformed, or the script is too long.</exception>
    public static InputScript Parse(string text)
    {
        using var reader = new StringReader(text);
        return Parse(reader);
    }

    /// <summary>
    /// Reads a script from <paramref name="reader"/> a line at a time, up to the caps on line length, size and events.
    /// </summary>
    /// <exception cref="InputScriptException">A line is malformed, or the script is too long.</exception>
    public static InputScript Parse(TextReader reader)
    {
        var events = new List<ScriptEvent>();
        var line = new char[MaxLineLength];
        var tokens = new List<string>(8);
        int lineNo = 0;
        long total = 0;
        bool ended = false;
        RecordingHeader? recording = null;
        while (!ended)
        {
            // One line, up to LF (a CR before it is dropped), never more than the cap.
            int length = 0;
            lineNo++;
            while (true)
            {
                int c = reader.Read();
                if (c < 0) { ended = true; break; }
                if (++total > MaxLength)
                    throw new InputScriptException(lineNo, $"the script is longer than {MaxLength / (1024 * 1024)} MiB");
                if (c == '\n') break;
                // Editors on some systems save UTF-8 with a byte-order mark: the text's first character, not a line's.
                if (total == 1 && c == ByteOrderMark) continue;
                if (length == MaxLineLength)
                    throw new InputScriptException(lineNo, $"the line is longer than {MaxLineLength} characters");
                line[length++] = (char)c;
            }
            // A recording is written a line at a time and flushed: a game killed mid-write leaves at most its last line
            // torn, without its line feed. That line is not the player's; a plain script's last line is read as ever.
            if (ended && recording != null) break;
            if (length > 0 && line[length - 1] == '\r') length--;
            var text = line.AsSpan(0, length);
            if (lineNo == 1 && !ended && text.SequenceEqual(RecordingHeader.FirstLine)) recording = new RecordingHeader();
            int hash = text.IndexOf('#');
            if (hash >= 0)
            {
                if (recording != null && events.Count == 0 && lineNo > 1 && text[..hash].IsWhiteSpace()) recording.Take(text[(hash + 1)..], lineNo);
                text = text[..hash];
            }
            Tokenize(text, tokens);
            if (tokens.Count == 0) continue;
            if (events.Count == MaxEvents) throw new InputScriptException(lineNo, $"the script has more than {MaxEvents} events");
            events.Add(ParseLine(tokens, lineNo));
        }
        // Stable sort by frame keeps the file order within a frame.
        var order = new int[events.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) =>
        {
            int c = events[a].Frame.CompareTo(events[b].Frame);
            return c != 0 ? c : a.CompareTo(b);
        });
        var sorted = new List<ScriptEvent>(events.Count);
        foreach (int i in order) sorted.Add(events[i]);
        return new InputScript(sorted, recording);
    }

    private static void Tokenize(ReadOnlySpan<char> text, List<string> into)
    {
        into.Clear();
        int i = 0;
        while (i < text.Length)
        {
            while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
            int start = i;
            while (i < text.Length && !char.IsWhiteSpace(text[i])) i++;
            if (i > start) into.Add(new string(text[start..i]));
        }
    }

    /// <summary>A token as a message quotes it: in quotes, cut to a short excerpt, with unprintable characters escaped.</summary>
    public static string Quote(string token)
    {
        var sb = new StringBuilder("'");
        int shown = Math.Min(token.Length, MaxExcerpt);
        for (int i = 0; i < shown; i++)
        {
            char c = token[i];
            if (char.IsControl(c) || char.IsSurrogate(c)) sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            else sb.Append(c);
        }
        sb.Append('\'');
        if (token.Length > shown) sb.Append(CultureInfo.InvariantCulture, $" (cut; {token.Length} characters)");
        return sb.ToString();
    }

    private static ScriptEvent ParseLine(List<string> p, int line)
    {
        if (!int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
            throw new InputScriptException(line, $"{Quote(p[0])} is not a frame number (frames count from 1)");
        if (p.Count < 2) throw new InputScriptException(line, "a verb must follow the frame number");
        switch (p[1])
        {
            case "click":
                Expect(p, 3, line, "click NAME");
                return new ScriptEvent(frame, ScriptVerb.Click, p[2], Line: line);
            case "touch":
            {
                Expect(p, 6, line, "touch ID X Y PHASE");
                if (!int.TryParse(p[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
                    throw new InputScriptException(line, $"touch id {Quote(p[2])} is not an integer");
                var x = ParseFloat(p[3], line, "x");
                var y = ParseFloat(p[4], line, "y");
                var phase = p[5] switch
                {
                    "began" => TouchPhase.Began,
                    "moved" => TouchPhase.Moved,
                    "stationary" => TouchPhase.Stationary,
                    "ended" => TouchPhase.Ended,
                    "cancelled" => TouchPhase.Cancelled,
                    _ => throw new InputScriptException(line, $"touch phase {Quote(p[5])} is not one of began, moved, stationary, ended, cancelled"),
                };
                return new ScriptEvent(frame, ScriptVerb.Touch, "", id, new Vector2(x, y), phase, Line: line);
            }
            case "pointer" when p.Count == 3 && p[2] == "off":
                return new ScriptEvent(frame, ScriptVerb.PointerOff, "", Line: line);
            case "pointer":
            {
                Expect(p, 4, line, "pointer X Y' or 'pointer off");
                var x = ParseFloat(p[2], line, "x");
                var y = ParseFloat(p[3], line, "y");
                return new ScriptEvent(frame, ScriptVerb.Pointer, "", Position: new Vector2(x, y), Line: line);
            }
            case "wheel":
            {
                Expect(p, 3, line, "wheel STEPS");
                // Compared as a range, not through Math.Abs: int.MinValue has no magnitude an int can hold.
                if (!int.TryParse(p[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int steps)
                    || steps is 0 or < -MaxWheelSteps or > MaxWheelSteps)
                    throw new InputScriptException(line, $"wheel steps {Quote(p[2])} is not a whole number from -{MaxWheelSteps} to {MaxWheelSteps} other than 0");
                return new ScriptEvent(frame, ScriptVerb.Wheel, "", Steps: steps, Line: line);
            }
            case "key":
                Expect(p, 4, line, "key NAME down|up");
                if (!KeySet.TryGetValue(p[2], out var key))
                    throw new InputScriptException(line, $"unknown key {Quote(p[2])} (keys: {string.Join(", ", KeyNames)})");
                if (p[3] is not ("down" or "up")) throw new InputScriptException(line, $"key state {Quote(p[3])} is not down or up");
                return new ScriptEvent(frame, ScriptVerb.Key, key, Down: p[3] == "down", Line: line);
            case "stick" when p.Count == 3 && p[2] == "off":
                return new ScriptEvent(frame, ScriptVerb.Stick, "", Line: line);
            case "stick":
            {
                Expect(p, 4, line, "stick X Y' or 'stick off");
                var x = ParseFloat(p[2], line, "x");
                var y = ParseFloat(p[3], line, "y");
                if (x is < -1f or > 1f || y is < -1f or > 1f)
                    throw new InputScriptException(line, "a stick's x and y are from -1 to 1");
                return new ScriptEvent(frame, ScriptVerb.Stick, "", Position: new Vector2(x, y), Down: true, Line: line);
            }
            case "settling":
                Expect(p, 3, line, "settling on|off");
                if (p[2] is not ("on" or "off")) throw new InputScriptException(line, $"settling {Quote(p[2])} is not on or off");
                return new ScriptEvent(frame, ScriptVerb.Settling, "", Down: p[2] == "on", Line: line);
            case "title":
                Expect(p, 2, line, "title");
                return new ScriptEvent(frame, ScriptVerb.Title, "", Line: line);
            case "release":
                Expect(p, 2, line, "release");
                return new ScriptEvent(frame, ScriptVerb.Release, "", Line: line);
            case "screen":
            {
                Expect(p, 4, line, "screen WIDTH HEIGHT");
                if (!int.TryParse(p[2], NumberStyles.None, CultureInfo.InvariantCulture, out int w) || w is < 1 or > RecordingHeader.MaxScreenSide
                    || !int.TryParse(p[3], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || h is < 1 or > RecordingHeader.MaxScreenSide)
                    throw new InputScriptException(line, $"a screen is 1 to {RecordingHeader.MaxScreenSide} pixels each way, not {Quote(p[2])} by {Quote(p[3])}");
                return new ScriptEvent(frame, ScriptVerb.Screen, "", Position: new Vector2(w, h), Line: line);
            }
            case "ad":
                Expect(p, 3, line, "ad reward|close|fail");
                if (!AdCommands.TryGetValue(p[2], out var command))
                    throw new InputScriptException(line, $"ad command {Quote(p[2])} is not reward, close or fail");
                return new ScriptEvent(frame, ScriptVerb.Ad, command, Line: line);
            default:
                throw new InputScriptException(line, $"unknown verb {Quote(p[1])} (verbs: click, touch, pointer, key, wheel, ad, stick, settling, title, screen, release)");
        }
    }

    private static void Expect(List<string> p, int count, int line, string form)
    {
        if (p.Count != count) throw new InputScriptException(line, $"expected '{form}'");
    }

    private static float ParseFloat(string s, int line, string what)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new InputScriptException(line, $"{what} {Quote(s)} is not a number");
        return v;
    }
}

/// <summary>
/// Replays an input script as live input: a touch stays down (stationary) from its began or moved event until its
/// ended or cancelled event, which it reports for one frame; the pointer, once placed, rests where it was last put.
/// Replaying allocates nothing.
/// </summary>
public sealed class ScriptInputSource : IInputSource
{
    private readonly IReadOnlyList<ScriptEvent> _events;
    private readonly Func<string, bool>? _buttonExists;
    // The touches held, in finger order (as a sorted map would give them, without its allocations).
    private readonly List<Touch> _touches = new(8);
    private Vector2? _pointer;
    private Vector2? _stick;
    private bool _settling;
    private int _next;

    /// <param name="script">The events to replay.</param>
    /// <param name="buttonExists">
    /// Whether the scene has a button by a name; a <c>click</c> of a name it has not is an error of the script,
    /// reported with its line when its frame comes, instead of a press that silently does nothing.
    /// </param>
    public ScriptInputSource(InputScript script, Func<string, bool>? buttonExists = null)
    {
        _events = script.Events;
        _buttonExists = buttonExists;
    }

    /// <inheritdoc/>
    /// <exception cref="InputScriptException">
    /// A <c>click</c> due in <paramref name="frame"/> names a button the scene does not have.
    /// </exception>
    public void Sample(int frame, InputFrame into)
    {
        // Touches from earlier frames rest until told otherwise; finished ones leave.
        for (int i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            if (!t.IsDown) _touches.RemoveAt(i);
            else if (t.Phase != TouchPhase.Stationary) _touches[i] = t with { Phase = TouchPhase.Stationary };
        }

        while (_next < _events.Count && _events[_next].Frame < frame) _next++;
        while (_next < _events.Count && _events[_next].Frame == frame)
        {
            var e = _events[_next++];
            switch (e.Verb)
            {
                case ScriptVerb.Click:
                    if (_buttonExists != null && !_buttonExists(e.Name))
                        throw new InputScriptException(e.Line, $"there is no button named {InputScript.Quote(e.Name)} to click");
                    into.Clicks.Add(e.Name);
                    break;
                case ScriptVerb.Key: into.KeyEvents.Add((e.Name, e.Down)); break;
                case ScriptVerb.Ad: into.AdCommands.Add(e.Name); break;
                case ScriptVerb.Touch: Hold(new Touch(e.TouchId, e.Position, e.Phase)); break;
                case ScriptVerb.Pointer: _pointer = e.Position; break;
                case ScriptVerb.PointerOff: _pointer = null; break;
                case ScriptVerb.Stick: _stick = e.Down ? e.Position : null; break;
                case ScriptVerb.Settling: _settling = e.Down; break;
                case ScriptVerb.Title: into.Title = true; break;
                case ScriptVerb.Release: into.ReleaseHeld = true; break;
                case ScriptVerb.Screen: into.Screen = ((int)e.Position.X, (int)e.Position.Y); break;
                // Clamped so that no pile of wheel lines can overflow a frame's count.
                case ScriptVerb.Wheel: into.Wheel = Math.Clamp(into.Wheel + e.Steps, -InputScript.MaxWheelSteps, InputScript.MaxWheelSteps); break;
            }
        }
        for (int i = 0; i < _touches.Count; i++) into.Touches.Add(_touches[i]);
        if (_pointer.HasValue) into.Pointer = _pointer;
        if (_stick.HasValue) into.Stick = _stick;
        if (_settling) into.PointerSettling = true;
    }

    private void Hold(Touch touch)
    {
        int i = 0;
        while (i < _touches.Count && _touches[i].FingerId < touch.FingerId) i++;
        if (i < _touches.Count && _touches[i].FingerId == touch.FingerId) _touches[i] = touch;
        else _touches.Insert(i, touch);
    }
}

/// <summary>
/// Plays a recording by game frame instead of by host tick: each game frame gets the events recorded for it, however
/// long the session stays paused before it runs (a replay watched in the window can be paused). While paused, every
/// tick sees the next frame's input again, so nothing in it is lost to a frame that did not run.
/// </summary>
public sealed class GameFrameSource : IInputSource
{
    private readonly IInputSource _recording;
    private readonly GameScene _scene;
    private readonly InputFrame _next = new();
    private int _nextFrame;

    /// <summary>Plays <paramref name="recording"/> into <paramref name="scene"/>'s game frames.</summary>
    public GameFrameSource(IInputSource recording, GameScene scene)
    {
        _recording = recording;
        _scene = scene;
    }

    /// <inheritdoc/>
    public void Sample(int frame, InputFrame into)
    {
        int next = _scene.Time.FrameCount + 1;
        if (next != _nextFrame)
        {
            _next.Clear();
            _recording.Sample(next, _next);
            _nextFrame = next;
        }
        _next.CopyTo(into);
    }
}
