using System.Numerics;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;

namespace Ravelhold.Platform.Tests.Hosting;

public class InputScriptTests
{
    [Fact]
    public void Parses_every_verb_skips_comments_and_orders_by_frame_keeping_file_order()
    {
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
    public void A_malformed_line_is_reported_with_its_number(string text, int line)
    {
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Parse(text));
        Assert.Equal(line, ex.Line);
        Assert.Contains($"line {line}", ex.Message);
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
            frame.Clear();
            source.Sample(f, frame);
            phases.Add(frame.Touches.Count == 0 ? "-" : $"{frame.Touches[0].Phase}@{frame.Touches[0].Position.X}");
        }
        Assert.Equal(new[] { "-", "Began@100", "Stationary@100", "Moved@120", "Stationary@120", "Ended@120", "-", "-" }, phases);
    }
}
