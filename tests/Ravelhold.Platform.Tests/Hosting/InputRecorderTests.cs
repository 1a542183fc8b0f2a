using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Tests.Hosting;

/// <summary>
/// Recording what each game frame got and playing it back: a run recorded, replayed from its recording, goes the same
/// frame for frame, whatever its input was and however it was paused; a recording cut anywhere still plays.
/// </summary>
public class InputRecorderTests
{
    /// <summary>A game whose state is everything its frames were given: a replay that differs in any of it shows.</summary>
    private sealed class EchoGame : IGameDefinition
    {
        public void Build(GameScene scene) => scene.CreateObject("echo").AddComponent<Echo>();

        public void WriteState(GameScene scene, Utf8JsonWriter json)
            => json.WriteString("seen", scene.FindObject("echo")!.GetComponent<Echo>()!.Seen);
    }

    private sealed class Echo : Component
    {
        public string Seen = "";
        private readonly StringBuilder _text = new();
        private int _titles;

        protected internal override void OnFrame()
        {
            var input = Scene.Input;
            var t = _text.Clear();
            t.Append(CultureInfo.InvariantCulture, $"r{Scene.Random.Range(0, 1000)} ");
            if (input.Pointer is { } p) t.Append(CultureInfo.InvariantCulture, $"p{p.X:R},{p.Y:R} ");
            if (input.Stick is { } s) t.Append(CultureInfo.InvariantCulture, $"s{s.X:R},{s.Y:R} ");
            if (input.PointerSettling) t.Append("settling ");
            t.Append(CultureInfo.InvariantCulture, $"w{input.Wheel} ");
            foreach (var key in InputScript.KeyNames)
            {
                if (input.IsKeyHeld(key)) t.Append('+').Append(key);
                if (input.WasKeyPressed(key)) t.Append('v').Append(key);
                if (input.WasKeyReleased(key)) t.Append('^').Append(key);
            }
            for (int i = 0; i < input.RealTouchCount; i++)
            {
                var touch = input.GetTouch(i);
                t.Append(CultureInfo.InvariantCulture, $" t{touch.FingerId}:{touch.Position.X:R},{touch.Position.Y:R}:{touch.Phase}");
            }
            var host = Scene.Services.Host;
            if (host.TitleRequests != _titles) t.Append(" title");
            _titles = host.TitleRequests;
            t.Append(CultureInfo.InvariantCulture, $" screen{Scene.Screen.Width}x{Scene.Screen.Height}");
            Seen = t.ToString();
        }
    }

    /// <summary>
    /// Plays <paramref name="source"/> for <paramref name="ticks"/> host ticks with a recorder attached; the trace of
    /// every game frame and the recording. <paramref name="between"/> acts before each tick, as a window does between
    /// its frames (pauses, a menu's TITLE, a new window size).
    /// </summary>
    private static (List<string> Trace, string Recording) Record(IInputSource? source, int ticks, ulong seed = 4,
        Action<GameSession, int>? between = null)
    {
        var scene = new GameScene(HeadlessHost.CreateServices(new RunOptions { Seed = seed }));
        var session = new GameSession(new EchoGame(), scene, source);
        var sink = new MemoryStream();
        var trace = new List<string>();
        using (var recorder = new InputRecorder(session, sink, new RecordingHeader { Seed = seed, Screen = (1280, 720) }.ToText(), ownsSink: false))
        {
            for (int tick = 1; tick <= ticks; tick++)
            {
                between?.Invoke(session, tick);
                if (session.Tick()) trace.Add(State(session));
            }
        }
        return (trace, Encoding.UTF8.GetString(sink.ToArray()));
    }

    /// <summary>Replays a recording headless, as <c>--input</c> does: its seed from its header, a frame a tick.</summary>
    private static List<string> Replay(string recording, int frames)
    {
        var script = InputScript.Parse(recording);
        var session = HeadlessHost.Run(new EchoGame(), new RunOptions { Seed = script.Recording!.Seed!.Value, Script = script, Frames = 0 });
        var trace = new List<string>();
        for (int i = 0; i < frames; i++)
            if (session.Tick()) trace.Add(State(session));
        return trace;
    }

    private static string State(GameSession session)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer)) session.WriteState(json);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private const string Scripted = """
        3 pointer 100.5 200.25
        5 key space down
        8 wheel -2
        9 touch 1 10 20 began
        11 touch 1 12.75 20 moved
        14 touch 1 12.75 20 ended
        15 key p down
        16 key p up
        18 key space up
        20 key p down
        21 key 2 down
        21 key 2 up
        22 key mouse_left down
        24 key m down
        25 ad reward
        26 pointer 0.1 0.2
        27 touch 0 1 1 began
        28 touch 0 1 1 cancelled
        30 key p down
        31 key r down
        33 key p down
        34 key r up
        36 key mouse_left up
        """;

    [Fact]
    public void A_scripted_run_with_pauses_replays_from_its_recording_to_the_same_trace()
    {
        var (trace, recording) = Record(new ScriptInputSource(InputScript.Parse(Scripted)), 45);
        // Two pauses, of 5 and 3 ticks: the recording counts the 37 game frames, not the 45 ticks.
        Assert.Equal(37, trace.Count);
        Assert.Equal(trace, Replay(recording, trace.Count));
        // The pause keys and the mute key are not the player's moves: a replay would pause, or silence its watcher.
        Assert.DoesNotContain(" key p ", recording, StringComparison.Ordinal);
        Assert.DoesNotContain(" key m ", recording, StringComparison.Ordinal);
        Assert.StartsWith(RecordingHeader.FirstLine + "\n# seed 4\n# screen 1280x720\n", recording, StringComparison.Ordinal);
    }

    [Fact]
    public void A_key_a_pause_let_go_of_is_written_let_go_in_the_frame_after_the_pause()
    {
        var (_, recording) = Record(new ScriptInputSource(InputScript.Parse("2 key space down\n4 key p down\n7 key p down\n")), 9);
        // Ticks 4 to 6 are paused; game frame 4 runs in tick 7 and sees space no longer held, with no release.
        Assert.EndsWith("\n2 key space down\n4 release\n", recording, StringComparison.Ordinal);
    }

    /// <summary>A source of the test's own: whatever a device could report, frame by frame, as a window's input would.</summary>
    private sealed class DeviceSource : IInputSource
    {
        public void Sample(int frame, InputFrame into)
        {
            // A pointer that wanders off the window and back, a stick pushed and let rest, the pointer settling.
            if (frame is < 10 or > 14) into.Pointer = new Vector2(frame * 7.3f, 720f / frame);
            if (frame is >= 5 and <= 9) into.Stick = new Vector2(MathF.Cos(frame), MathF.Sin(frame)) * 0.8f;
            into.PointerSettling = frame < 4;
            if (frame % 6 == 0) into.KeyEvents.Add(("space", true));
            if (frame % 6 == 3) into.KeyEvents.Add(("space", false));
            if (frame == 8) { into.KeyEvents.Add(("r", true)); into.KeyEvents.Add(("r", false)); }
            if (frame is >= 16 and <= 19) into.Touches.Add(new Touch(1000, new Vector2(1f / 3f, frame), frame == 16 ? TouchPhase.Began : frame == 19 ? TouchPhase.Ended : TouchPhase.Moved));
            if (frame == 12) into.Wheel = 100;
        }
    }

    [Fact]
    public void What_a_window_does_besides_its_input_frames_is_recorded_and_replayed()
    {
        // Between its frames the window pauses (the controls card, a lost focus), leaves for the title from the pause
        // panel, and is resized.
        var (trace, recording) = Record(new DeviceSource(), 40, between: (session, tick) =>
        {
            if (tick == 7) session.SetPaused(true);
            if (tick == 9) { session.Scene.Services.Host.RequestTitle(); session.SetPaused(false); }
            if (tick == 22) session.Scene.Screen.SetScreenSize(1024, 768);
        });
        var replayed = Replay(recording, trace.Count);
        for (int i = 0; i < trace.Count; i++) Assert.True(trace[i] == replayed[i], $"{trace[i]}\n{replayed[i]}\n{recording}");
        foreach (var line in new[] { " pointer off\n", " stick off\n", " settling off\n", " title\n", " screen 1024 768\n", " wheel 100\n", " release\n" })
            Assert.Contains(line, recording, StringComparison.Ordinal);
    }

    [Fact]
    public void A_recording_played_by_game_frame_goes_the_same_however_often_its_watcher_pauses()
    {
        var (trace, recording) = Record(new DeviceSource(), 40);
        var script = InputScript.Parse(recording);
        var scene = new GameScene(HeadlessHost.CreateServices(new RunOptions { Seed = script.Recording!.Seed!.Value }));
        var session = new GameSession(new EchoGame(), scene, null) { ReleasesKeysOnPause = false };
        session.Input = new GameFrameSource(new ScriptInputSource(script), scene);
        var watched = new List<string>();
        for (int tick = 1; watched.Count < trace.Count; tick++)
        {
            // Paused between ticks, as the window's pause panel does, and for runs of ticks.
            session.SetPaused(tick % 3 == 0 || tick % 7 < 2);
            if (session.Tick()) watched.Add(State(session));
        }
        Assert.Equal(trace, watched);
    }

    public static TheoryData<string, string> Verbs => new()
    {
        // Each: a line, and what replaying it gives the frame.
        { "1 pointer off", "" },
        { "1 pointer 3 4\n2 pointer off", "" },
        { "2 stick 0.5 -1", "stick 0.5 -1" },
        { "1 stick 0.5 -1\n2 stick off", "" },
        { "2 settling on", "settling" },
        { "1 settling on\n2 settling off", "" },
        { "2 title", "title" },
        { "2 screen 1024 768", "screen 1024x768" },
        { "2 release", "release" },
    };

    [Theory]
    [MemberData(nameof(Verbs))]
    public void The_verbs_a_window_needs_replay_as_it_gave_them(string script, string frame2)
    {
        var source = new ScriptInputSource(InputScript.Parse(script));
        var frame = new InputFrame();
        source.Sample(1, frame);
        frame.Clear();
        source.Sample(2, frame);
        var seen = new List<string>();
        if (frame.Pointer.HasValue) seen.Add("pointer");
        if (frame.Stick is { } s) seen.Add(string.Create(CultureInfo.InvariantCulture, $"stick {s.X} {s.Y}"));
        if (frame.PointerSettling) seen.Add("settling");
        if (frame.Title) seen.Add("title");
        if (frame.Screen is var (w, h)) seen.Add($"screen {w}x{h}");
        if (frame.ReleaseHeld) seen.Add("release");
        Assert.Equal(frame2, string.Join(" ", seen));
    }

    [Theory]
    [InlineData("1 stick 2 0", "from -1 to 1")]
    [InlineData("1 stick off now then", "stick X Y")]
    [InlineData("1 settling maybe", "not on or off")]
    [InlineData("1 title now", "expected 'title'")]
    [InlineData("1 screen 0 720", "1 to 16384")]
    [InlineData("1 screen 1280x720", "screen WIDTH HEIGHT")]
    [InlineData("1 pointer off 3", "not a number")]
    [InlineData("# Ravelhold recording\n# seed twelve\n", "seed")]
    [InlineData("# Ravelhold recording\n# screen 1280 by 720\n", "screen")]
    [InlineData("# Ravelhold recording\n# language xx-nowhere\n", "language")]
    public void A_malformed_new_line_or_header_is_an_error_with_its_line(string script, string says)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(script));
        Assert.Contains(says, e.Message, StringComparison.Ordinal);
        Assert.Equal(script.TrimEnd('\n').Split('\n').Length, e.Line);
    }

    [Fact]
    public void The_header_says_the_run_and_comments_after_the_first_event_are_only_comments()
    {
        var header = new RecordingHeader { Seed = 18446744073709551615, Screen = (1024, 768), Language = "ja", Stage = 5, Weapons = "1,0,0,-1,-1", Frames = 900 };
        header.Bests.Add("normal 48200 A");
        header.Bests.Add("hard 12300 -");
        var read = InputScript.Parse(header.ToText() + "1 key r down\n# seed 3\n").Recording!;
        Assert.Equal(header.ToText(), read.ToText());
        Assert.Null(InputScript.Parse("# seed 3\n1 key r down\n").Recording);
    }

    [Fact]
    public void A_recording_cut_at_any_byte_replays_up_to_its_last_whole_line()
    {
        var (trace, recording) = Record(new DeviceSource(), 30);
        var bytes = Encoding.UTF8.GetBytes(recording);
        var whole = InputScript.Parse(recording).Events;
        for (int cut = 0; cut <= bytes.Length; cut++)
        {
            string text = Encoding.UTF8.GetString(bytes, 0, cut);
            var script = InputScript.Parse(text);
            int lastFeed = text.LastIndexOf('\n');
            string kept = lastFeed < 0 ? "" : text[..(lastFeed + 1)];
            // The events are those of the whole lines, however the cut fell.
            var expected = kept.StartsWith(RecordingHeader.FirstLine + "\n", StringComparison.Ordinal)
                ? InputScript.Parse(kept).Events
                : [];
            Assert.Equal(expected, script.Events);
            Assert.True(script.Events.Count <= whole.Count);
            // And it plays: the frames before the cut's frame go as the whole recording's did.
            if (script.Recording?.Seed == null) continue;
            int upTo = script.Events.Count == 0 ? 0 : script.Events[^1].Frame - 1;
            if (cut % 7 == 0) Assert.Equal(trace.Take(upTo), Replay(text, upTo));
        }
    }

    [Fact]
    public void A_plain_scripts_last_line_without_a_line_feed_is_read_as_ever()
    {
        Assert.Equal(2, InputScript.Parse("1 key r down\n2 key r up").Events.Count);
        Assert.Single(InputScript.Parse(RecordingHeader.FirstLine + "\n1 key r down\n2 key r up").Events);
    }

    [Fact]
    public void A_pointer_is_written_so_that_it_reads_back_as_the_very_same_float()
    {
        float[] values = [0.1f, 1f / 3f, 1e-7f, 16383.999f, -0.5f, MathF.PI * 100f, float.Epsilon, 1234.5677f];
        var (_, recording) = Record(new FuncSource((frame, into) =>
        {
            if (frame <= values.Length) into.Pointer = new Vector2(values[frame - 1], values[^frame]);
        }), values.Length);
        var pointers = InputScript.Parse(recording).Events.Where(e => e.Verb == ScriptVerb.Pointer).Select(e => e.Position).ToList();
        Assert.Equal(values.Select((v, i) => new Vector2(v, values[^(i + 1)])), pointers);
    }

    private sealed class FuncSource(Action<int, InputFrame> sample) : IInputSource
    {
        public void Sample(int frame, InputFrame into) => sample(frame, into);
    }

    [Fact]
    public void Recording_a_frame_allocates_nothing()
    {
        var scene = new GameScene(HeadlessHost.CreateServices(new RunOptions()));
        var session = new GameSession(new EmptyGame(), scene, new DeviceSource());
        using var recorder = new InputRecorder(session, Stream.Null, "");
        // Warmed up: the sets and lists have met every key and finger the source uses.
        for (int i = 0; i < 60; i++) session.Tick();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) session.Tick();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(recorder.Events > 100, $"{recorder.Events} events written");
    }

    private sealed class EmptyGame : IGameDefinition
    {
        public void Build(GameScene scene) { }
        public void WriteState(GameScene scene, Utf8JsonWriter json) { }
    }
}
