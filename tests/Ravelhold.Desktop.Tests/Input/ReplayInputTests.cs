/*
 * Checks how DesktopInput joins a script's events with live devices, which FakeDevices stands in
 * for. Each test parses a short script whose lines start with a frame number, sets up the devices,
 * polls, and then samples that frame through the Frame helper. Polling comes before sampling, and
 * the fake moves on a frame between two polls.
 */
using System.Numerics;
using Ravelhold.Desktop.Input;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;
using Raylib_cs;
using static Ravelhold.Desktop.Tests.Input.DesktopInputTests;

namespace Ravelhold.Desktop.Tests.Input;

/// <summary>The window's input while a recording plays: what the recording says reaches the game, beside the live devices.</summary>
public class ReplayInputTests
{
    /// <summary>
    /// Samples into a new InputFrame each time, so nothing seen in frame 2 can be left over from
    /// frame 1's object.
    /// </summary>
    private static InputFrame Frame(DesktopInput input, int frame)
    {
        var f = new InputFrame();
        input.Sample(frame, f);
        return f;
    }

    [Fact]
    public void A_recordings_stick_settling_title_screen_and_release_reach_the_game_frame()
    {
        var script = InputScript.Parse("1 stick 0.5 -0.25\n1 settling on\n1 title\n1 screen 1024 768\n1 release\n2 settling off\n");
        var dev = new FakeDevices();
        var input = new DesktopInput(new ScriptInputSource(script), dev);
        input.Poll(Fit);
        var first = Frame(input, 1);
        Assert.Equal(new Vector2(0.5f, -0.25f), first.Stick);
        Assert.True(first.PointerSettling && first.Title && first.ReleaseHeld);
        Assert.Equal((1024, 768), first.Screen);

        dev.NextFrame();
        input.Poll(Fit);
        var second = Frame(input, 2);
        // The stick rests where it was put; the rest were for one frame, or are let go.
        Assert.Equal(new Vector2(0.5f, -0.25f), second.Stick);
        Assert.False(second.PointerSettling || second.Title || second.ReleaseHeld);
        Assert.Null(second.Screen);
    }

    [Fact]
    public void A_pad_pushed_beside_a_recording_aims_over_its_stick()
    {
        var dev = new FakeDevices();
        var input = new DesktopInput(new ScriptInputSource(InputScript.Parse("1 stick 0.5 0.5\n")), dev);
        dev.PlugPad();
        dev.PushStick(0f, -1f);
        input.Poll(Fit);
        // The pad replaces the recorded stick and is not added to it: a sum would be (0.5, -0.5).
        Assert.Equal(new Vector2(0f, -1f), Frame(input, 1).Stick);
    }

    [Fact]
    public void While_a_best_run_is_watched_only_the_windows_own_keys_come_from_the_person_at_it()
    {
        var dev = new FakeDevices { Mouse = new Vector2(100, 100) };
        var input = new DesktopInput(new ScriptInputSource(InputScript.Parse("1 key r down\n")), dev)
        {
            LiveKeysOnly = new HashSet<string>(["p", "m"]),
        };
        // Held, and tapped between two polls (pressed and let go again).
        dev.Pressed.UnionWith([KeyboardKey.Space, KeyboardKey.M, KeyboardKey.Two]);
        dev.Typed.Enqueue(KeyboardKey.Enter);
        dev.Typed.Enqueue(KeyboardKey.P);
        dev.Typed.Enqueue(KeyboardKey.R);
        dev.PlugPad();
        dev.PushStick(1f, 0f);
        dev.PadDown.Add(GamepadButton.LeftTrigger1);
        dev.Press(MouseButton.Left);
        input.Poll(Fit);
        var f = Frame(input, 1);
        // The script gives r+, and the live R adds nothing. M is in Pressed, so it stays down; P
        // was only typed, so it goes down and up in one frame. Space, Two and Enter are dropped.
        Assert.Equal(["r+", "m+", "p+", "p-"], f.KeyEvents.Select(k => k.Key + (k.Down ? "+" : "-")));
        // The pad is pushed to (1, 0), but the script has no stick line, so null shows the pad is
        // shut out.
        Assert.Null(f.Stick);
        Assert.Equal(0, f.Wheel);
    }
}
