using System.Globalization;
using System.Numerics;
using Ravelhold.Platform.Input;

namespace Ravelhold.Platform.Hosting;

/// <summary>A malformed line in an input script: the line number and what is wrong with it.</summary>
public sealed class InputScriptException(int line, string message) : Exception($"input script line {line}: {message}")
{
    public int Line { get; } = line;
}

public enum ScriptVerb { Click, Touch, Key, Ad }

/// <summary>One scripted input event, acting in <see cref="Frame"/> as live input would.</summary>
public readonly record struct ScriptEvent(int Frame, ScriptVerb Verb, string Name, int TouchId = 0, Vector2 Position = default,
    TouchPhase Phase = TouchPhase.Began, bool Down = false, int Line = 0);

/// <summary>
/// An input script: one event a line, <c>FRAME VERB ARGS</c>, '#' starts a comment. Verbs: <c>click NAME</c>,
/// <c>touch ID X Y PHASE</c> (screen pixels, origin bottom left), <c>key NAME down|up</c>, <c>ad reward|close|fail</c>.
/// </summary>
public sealed class InputScript
{
    public static readonly IReadOnlySet<string> KeyNames = new HashSet<string>(StringComparer.Ordinal)
        { "space", "r", "1", "2", "3", "4", "5", "p", "m", "mouse_right" };

    private static readonly IReadOnlySet<string> AdCommands = new HashSet<string>(StringComparer.Ordinal) { "reward", "close", "fail" };

    private InputScript(List<ScriptEvent> events) => Events = events;

    /// <summary>Events sorted by frame; events of one frame keep their order in the file.</summary>
    public IReadOnlyList<ScriptEvent> Events { get; }

    public static InputScript Load(string path) => Parse(File.ReadAllText(path));

    public static InputScript Parse(string text)
    {
        var events = new List<ScriptEvent>();
        int lineNo = 0;
        foreach (var rawLine in text.Split('\n'))
        {
            lineNo++;
            var line = rawLine;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            events.Add(ParseLine(parts, lineNo));
        }
        // Stable sort by frame keeps the file order within a frame.
        var sorted = events.Select((e, i) => (e, i)).OrderBy(p => p.e.Frame).ThenBy(p => p.i).Select(p => p.e).ToList();
        return new InputScript(sorted);
    }

    private static ScriptEvent ParseLine(string[] p, int line)
    {
        if (!int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
            throw new InputScriptException(line, $"'{p[0]}' is not a frame number (frames count from 1)");
        if (p.Length < 2) throw new InputScriptException(line, "a verb must follow the frame number");
        switch (p[1])
        {
            case "click":
                Expect(p, 3, line, "click NAME");
                return new ScriptEvent(frame, ScriptVerb.Click, p[2], Line: line);
            case "touch":
            {
                Expect(p, 6, line, "touch ID X Y PHASE");
                if (!int.TryParse(p[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
                    throw new InputScriptException(line, $"touch id '{p[2]}' is not an integer");
                var x = ParseFloat(p[3], line, "x");
                var y = ParseFloat(p[4], line, "y");
                var phase = p[5] switch
                {
                    "began" => TouchPhase.Began,
                    "moved" => TouchPhase.Moved,
                    "stationary" => TouchPhase.Stationary,
                    "ended" => TouchPhase.Ended,
                    "cancelled" => TouchPhase.Cancelled,
                    _ => throw new InputScriptException(line, $"touch phase '{p[5]}' is not one of began, moved, stationary, ended, cancelled"),
                };
                return new ScriptEvent(frame, ScriptVerb.Touch, "", id, new Vector2(x, y), phase, Line: line);
            }
            case "key":
                Expect(p, 4, line, "key NAME down|up");
                if (!KeyNames.Contains(p[2]))
                    throw new InputScriptException(line, $"unknown key '{p[2]}' (keys: {string.Join(", ", KeyNames)})");
                if (p[3] is not ("down" or "up")) throw new InputScriptException(line, $"key state '{p[3]}' is not down or up");
                return new ScriptEvent(frame, ScriptVerb.Key, p[2], Down: p[3] == "down", Line: line);
            case "ad":
                Expect(p, 3, line, "ad reward|close|fail");
                if (!AdCommands.Contains(p[2])) throw new InputScriptException(line, $"ad command '{p[2]}' is not reward, close or fail");
                return new ScriptEvent(frame, ScriptVerb.Ad, p[2], Line: line);
            default:
                throw new InputScriptException(line, $"unknown verb '{p[1]}' (verbs: click, touch, key, ad)");
        }
    }

    private static void Expect(string[] p, int count, int line, string form)
    {
        if (p.Length != count) throw new InputScriptException(line, $"expected '{form}'");
    }

    private static float ParseFloat(string s, int line, string what)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new InputScriptException(line, $"{what} '{s}' is not a number");
        return v;
    }
}

/// <summary>
/// Replays an input script as live input: a touch stays down (stationary) from its began or moved event until its
/// ended or cancelled event, which it reports for one frame.
/// </summary>
public sealed class ScriptInputSource : IInputSource
{
    private readonly IReadOnlyList<ScriptEvent> _events;
    private readonly SortedDictionary<int, Touch> _touches = new();
    private readonly List<int> _scratch = new();
    private int _next;

    public ScriptInputSource(InputScript script) => _events = script.Events;

    public void Sample(int frame, InputFrame into)
    {
        // Touches from earlier frames rest until told otherwise; finished ones leave.
        _scratch.Clear();
        foreach (var (id, t) in _touches)
            if (!t.IsDown) _scratch.Add(id);
        foreach (var id in _scratch) _touches.Remove(id);
        _scratch.Clear();
        foreach (var (id, t) in _touches)
            if (t.Phase != TouchPhase.Stationary) _scratch.Add(id);
        foreach (var id in _scratch) _touches[id] = _touches[id] with { Phase = TouchPhase.Stationary };

        while (_next < _events.Count && _events[_next].Frame < frame) _next++;
        while (_next < _events.Count && _events[_next].Frame == frame)
        {
            var e = _events[_next++];
            switch (e.Verb)
            {
                case ScriptVerb.Click: into.Clicks.Add(e.Name); break;
                case ScriptVerb.Key: into.KeyEvents.Add((e.Name, e.Down)); break;
                case ScriptVerb.Ad: into.AdCommands.Add(e.Name); break;
                case ScriptVerb.Touch: _touches[e.TouchId] = new Touch(e.TouchId, e.Position, e.Phase); break;
            }
        }
        foreach (var t in _touches.Values) into.Touches.Add(t);
    }
}
