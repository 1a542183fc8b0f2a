/*
 * Pins down how script text becomes input events and how those events play back frame by frame.
 * Parsing tests hand text, a file or a stream to InputScript and check either the events or the
 * line number and message of an InputScriptException. Replay tests wrap a parsed script in a
 * ScriptInputSource, then clear one reused InputFrame and sample it for frame 1, 2, 3 and so on.
 * That order matters, because held touches and the pointer position carry over from earlier
 * frames. Two tests also count the bytes allocated on the current thread, to keep reading and
 * replaying within their memory limits.
 */
using System.Numerics;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;

namespace Ravelhold.Platform.Tests.Hosting;

public class InputScriptTests
{
    [Fact]
    public void Parses_every_verb_skips_comments_and_orders_by_frame_keeping_file_order()
    {
        // The click for frame 30 is written first but must come out last. The three events of
        // frame 10 keep their order in the text (began, key, moved), so the ordering has to be
        // stable: a moved sorted ahead of its began would break the touch. The comment line and
        // the trailing comment yield no event, which leaves five.
        var script = InputScript.Parse("""
            # start a run
            30 click btnGameStartNormal
            10 touch 0 640 360 began   # the icon
            10 key space down
            12 ad reward
            10 touch 0 650.5 370 moved
            """);
        var e = script.Events;
        Assert.Equal(5, e.Count);
        Assert.Equal((10, ScriptVerb.Touch, TouchPhase.Began), (e[0].Frame, e[0].Verb, e[0].Phase));
        Assert.Equal(new Vector2(640, 360), e[0].Position);
        Assert.Equal((ScriptVerb.Key, "space", true), (e[1].Verb, e[1].Name, e[1].Down));
        Assert.Equal((TouchPhase.Moved, 650.5f), (e[2].Phase, e[2].Position.X));
        Assert.Equal((12, ScriptVerb.Ad, "reward"), (e[3].Frame, e[3].Verb, e[3].Name));
        Assert.Equal((30, ScriptVerb.Click, "btnGameStartNormal"), (e[4].Frame, e[4].Verb, e[4].Name));
    }

    /// <summary>
    /// Most rows hold one bad line, so the expected number is 1. The row that expects 4 shows that
    /// comments and blank lines count too: "# ok", an empty line and a good click come before the
    /// NaN.
    /// </summary>
    [Theory]
    [InlineData("0 click a", 1)]
    [InlineData("x click a", 1)]
    [InlineData("5", 1)]
    [InlineData("5 jump", 1)]
    [InlineData("5 click", 1)]
    [InlineData("5 click a b", 1)]
    [InlineData("5 touch 0 1 2", 1)]
    [InlineData("5 touch a 1 2 began", 1)]
    [InlineData("5 touch 0 x 2 began", 1)]
    [InlineData("5 touch 0 1 2 pressed", 1)]
    [InlineData("5 key q down", 1)]
    [InlineData("5 key space pressed", 1)]
    [InlineData("5 ad skip", 1)]
    [InlineData("# ok\n\n7 click a\n8 touch 0 NaN 1 began", 4)]
    [InlineData("5 pointer 10", 1)]
    [InlineData("5 pointer 10 20 30", 1)]
    [InlineData("5 pointer x 20", 1)]
    [InlineData("5 pointer 10 Infinity", 1)]
    [InlineData("5 wheel", 1)]
    [InlineData("5 wheel 0", 1)]
    [InlineData("5 wheel 1.5", 1)]
    [InlineData("5 wheel 101", 1)]
    [InlineData("5 wheel -1 2", 1)]
    [InlineData("5 wheel -101", 1)]
    // Beyond int's range, and its one value whose magnitude int cannot hold.
    [InlineData("5 wheel -2147483648", 1)]
    [InlineData("5 wheel 2147483648", 1)]
    [InlineData("5 wheel -99999999999999999999", 1)]
    [InlineData("5 key mouse_middle down", 1)]
    public void A_malformed_line_is_reported_with_its_number(string text, int line)
    {
        // Assert.Throws wants this exact type, so a FormatException or OverflowException escaping
        // from number parsing fails the row.
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Parse(text));
        Assert.Equal(line, ex.Line);
        Assert.Contains($"line {line}", ex.Message);
    }

    /// <summary>
    /// The mark may stand before an event or before a comment. Left in place, it would become part
    /// of the frame number in the first row and hide the # in the second.
    /// </summary>
    [Theory]
    [InlineData("\uFEFF1 key r down\n2 key r up\n")]
    [InlineData("\uFEFF# a comment first\n1 key r down\n2 key r up\n")]
    public void A_script_that_starts_with_a_byte_order_mark_is_read_as_if_it_had_none(string text)
    {
        var e = InputScript.Parse(text).Events;
        Assert.Equal([(1, "r", true), (2, "r", false)], e.Select(x => (x.Frame, x.Name, x.Down)));
    }

    [Fact]
    public void A_script_file_that_starts_with_a_byte_order_mark_is_read_and_a_mark_later_on_is_an_error()
    {
        string path = Path.GetTempFileName();
        try
        {
            // EF BB BF is the byte order mark in UTF-8. Writing raw bytes puts it exactly where
            // the test needs it, with no text encoder adding or dropping one.
            File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "1 click btnGameStartNormal\n"u8]);
            Assert.Equal("btnGameStartNormal", Assert.Single(InputScript.Load(path).Events).Name);

            // Only the file's first character may be the mark; one at the start of a later line is not skipped.
            File.WriteAllBytes(path, [.. "1 key r down\n"u8, 0xEF, 0xBB, 0xBF, .. "2 key r up\n"u8]);
            var error = Assert.Throws<InputScriptException>(() => InputScript.Load(path));
            Assert.Equal(2, error.Line);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_scripted_touch_stays_down_until_it_ends_and_reports_the_end_for_one_frame()
    {
        var source = new ScriptInputSource(InputScript.Parse("""
            2 touch 3 100 50 began
            4 touch 3 120 60 moved
            6 touch 3 120 60 ended
            """));
        var phases = new List<string>();
        var frame = new InputFrame();
        for (int f = 1; f <= 8; f++)
        {
            // Frames 3 and 5 have no line in the script, yet the touch must show as Stationary at
            // its last position. Frame 6 reports Ended once, and from frame 7 the touch is gone.
            frame.Clear();
            source.Sample(f, frame);
            phases.Add(frame.Touches.Count == 0 ? "-" : $"{frame.Touches[0].Phase}@{frame.Touches[0].Position.X}");
        }
        Assert.Equal(new[] { "-", "Began@100", "Stationary@100", "Moved@120", "Stationary@120", "Ended@120", "-", "-" }, phases);
    }

    [Fact]
    public void The_pointer_rests_where_it_was_last_put_and_wheel_steps_count_for_their_frame_only()
    {
        var source = new ScriptInputSource(InputScript.Parse("""
            3 pointer 100 50.5
            3 key mouse_left down
            4 wheel -2
            4 wheel 1
            5 key mouse_left up
            6 pointer 120 60
            6 wheel 3
            """));
        var seen = new List<string>();
        var frame = new InputFrame();
        for (int f = 1; f <= 7; f++)
        {
            frame.Clear();
            source.Sample(f, frame);
            string keys = string.Concat(frame.KeyEvents.Select(k => $" {k.Key}{(k.Down ? "+" : "-")}"));
            // Wheel steps within a frame add up: -2 and 1 in frame 4 read as "wheel -1". Frame 5
            // shows no wheel, while the pointer stays at 100,50.5 until frame 6 moves it.
            seen.Add((frame.Pointer is { } p ? $"{p.X},{p.Y}" : "-") + (frame.Wheel != 0 ? $" wheel {frame.Wheel}" : "") + keys);
        }
        Assert.Equal(new[]
        {
            "-", "-", "100,50.5 mouse_left+", "100,50.5 wheel -1", "100,50.5 mouse_left-", "120,60 wheel 3", "120,60",
        }, seen);
        Assert.Empty(frame.Touches);   // a pointer and its buttons are not touches: the game makes those
    }

    public static TheoryData<string, string, int> Oversized => new()
    {
        { "a line without spaces", new string('x', 100_000), 1 },
        { "a long line after good ones", "1 key r down\n2 key r up\n3 click " + new string('b', 5_000), 3 },
        { "NUL bytes without an end", new string('\0', 50_000), 1 },
    };

    [Theory]
    [MemberData(nameof(Oversized))]
    public void An_overlong_line_is_refused_at_the_cap_with_a_short_message(string why, string text, int line)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text));
        Assert.Equal(line, e.Line);
        Assert.True(e.Message.Length < 200, $"{why}: {e.Message.Length} characters of message");
    }

    [Theory]
    [InlineData("7 jump")]
    [InlineData("7 key q down")]
    [InlineData("x7 click a")]
    public void A_bad_token_is_quoted_as_a_short_excerpt(string start)
    {
        string token = start.Split(' ').First(t => t is "jump" or "q" or "x7");
        // Stretches only the bad token, so "7 key q down" becomes "7 key qzzz… down" and the rest
        // of the line stays well formed. The message must show the token's start, say that it was
        // cut, and stay under 300 characters.
        string text = start.Replace(token, token + new string('z', 900), StringComparison.Ordinal);
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text));
        Assert.Contains(token + "zzz", e.Message, StringComparison.Ordinal);
        Assert.Contains("cut", e.Message, StringComparison.Ordinal);
        Assert.True(e.Message.Length < 300, e.Message);
    }

    [Fact]
    public void An_endless_stream_stops_at_the_size_cap_without_holding_it_in_memory()
    {
        // Like a runaway generator on a pipe: lines that never stop coming (comments here, so that only the
        // reading itself is measured, not the events it would keep).
        using var endless = new EndlessLines("# more to come\n");
        // The reader is created before this count, so the difference covers only the parse and the
        // exception it ends with.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(endless));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Contains("longer than 64 MiB", e.Message, StringComparison.Ordinal);
        // 64 MiB of text went by; what stayed in memory is one line's buffer and the message.
        Assert.True(allocated < 64 * 1024, $"{allocated} bytes allocated");
    }

    [Fact]
    public void Reading_dev_zero_gives_a_short_message_instead_of_running_out_of_memory()
    {
        if (!OperatingSystem.IsLinux()) return;
        var e = Assert.Throws<InputScriptException>(() => InputScript.Load("/dev/zero"));
        Assert.Equal(1, e.Line);
        Assert.True(e.Message.Length < 200);
    }

    /// <summary>
    /// Repeats its line forever and never returns -1, so only the parser's own cap can end the
    /// read. Overriding Read and Peek is enough, since TextReader builds its other reads on Read.
    /// The index wraps at the line's length, which avoids building up any text.
    /// </summary>
    private sealed class EndlessLines(string line) : TextReader
    {
        private int _at;
        public override int Read()
        {
            char c = line[_at];
            _at = (_at + 1) % line.Length;
            return c;
        }
        public override int Peek() => line[_at];
    }

    [Fact]
    public void Replaying_a_script_allocates_nothing_a_frame()
    {
        var text = new System.Text.StringBuilder();
        // Each pass fills four frames, f to f + 3, and releases whatever it pressed, so the next
        // block starts with nothing held. The last block starts at 397 and ends at 400. The click
        // for f + 2 is written after lines for f + 3, so the parser has to reorder it.
        for (int f = 1; f <= 400; f += 4)
        {
            text.Append(f).Append(" touch 1 100 50 began\n");
            text.Append(f + 1).Append(" touch 2 300 80 began\n");
            text.Append(f + 1).Append(" touch 1 110 55 moved\n");
            text.Append(f + 2).Append(" key space down\n");
            text.Append(f + 2).Append(" pointer 640 ").Append(f).Append('\n');
            text.Append(f + 2).Append(" key mouse_left down\n");
            text.Append(f + 3).Append(" wheel -1\n");
            text.Append(f + 3).Append(" key mouse_left up\n");
            text.Append(f + 2).Append(" click btnGameStartNormal\n");
            text.Append(f + 3).Append(" touch 1 110 55 ended\n");
            text.Append(f + 3).Append(" touch 2 300 80 cancelled\n");
            text.Append(f + 3).Append(" key space up\n");
        }
        var source = new ScriptInputSource(InputScript.Parse(text.ToString()), _ => true);
        var frame = new InputFrame();
        for (int f = 1; f <= 40; f++) { frame.Clear(); source.Sample(f, frame); }   // lists reach their size

        // Measuring starts after ten whole blocks, when every kind of event here has been
        // replayed. Parsing is outside the count, and the remaining 360 frames must add exactly
        // zero bytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 41; f <= 400; f++) { frame.Clear(); source.Sample(f, frame); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_click_of_a_button_the_scene_lacks_is_an_error_of_its_line_when_its_frame_comes()
    {
        var source = new ScriptInputSource(InputScript.Parse("# start\n3 click btnStart\n5 click btnStrat\n"),
            name => name == "btnStart");
        var frame = new InputFrame();
        for (int f = 1; f <= 4; f++) { frame.Clear(); source.Sample(f, frame); }
        frame.Clear();
        var e = Assert.Throws<InputScriptException>(() => source.Sample(5, frame));
        Assert.Equal(3, e.Line);
        Assert.Contains("'btnStrat'", e.Message, StringComparison.Ordinal);
    }
}
