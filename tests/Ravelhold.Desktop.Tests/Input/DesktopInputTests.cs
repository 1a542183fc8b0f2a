/*
 * Drives DesktopInput with the hand-set state of FakeDevices and compares what a game frame
 * receives. A test sets keys, mouse, wheel, fingers or pad, calls Poll once for each drawn frame,
 * then reads game frames through Sample. The two rates are separate: several polls may come before
 * one sample, and several samples may follow one poll. NextFrame clears the momentary presses,
 * releases and wheel between polls but keeps what is held, so a test that skips it shows the same
 * transitions to the next poll again.
 */
using System.Numerics;
using Ravelhold.Desktop.Input;
using Ravelhold.Desktop.Rendering;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;
using Raylib_cs;

namespace Ravelhold.Desktop.Tests.Input;

public class DesktopInputTests
{
    /// <summary>
    /// Window and game are both 1280 by 720, so positions keep their scale and only y is turned
    /// over: a mouse y of 20 becomes 720 - 20 = 700. GamepadInputTests uses this field and Sample
    /// too.
    /// </summary>
    internal static readonly ScreenFit Fit = ScreenFit.Compute(1280, 720, 1280, 720);

    /// <summary>
    /// Runs one game frame and writes it as text, in a fixed order: touches, keys, clicks, wheel.
    /// That order comes from this method, so it says nothing about when a click came relative to a
    /// key. The frame number is 1 on each call, which is why the scripts in these tests put their
    /// events on frame 1. An empty string means none of these happened; stick and settling state
    /// are not shown.
    /// </summary>
    internal static string Sample(DesktopInput input, bool withPointer = false)
    {
        var f = new InputFrame();
        input.Sample(1, f);
        var parts = f.Touches.Select(t => $"{t.FingerId}:{t.Phase}@{t.Position.X},{t.Position.Y}")
            .Concat(f.KeyEvents.Select(k => $"{k.Key}{(k.Down ? "+" : "-")}"))
            .Concat(f.Clicks.Select(c => $"click {c}"));
        if (f.Wheel != 0) parts = parts.Append($"wheel {f.Wheel}");
        // The pointer is left out unless asked for, since a resting mouse would otherwise put a
        // position in front of results that are only about keys or touches.
        if (withPointer && f.Pointer is { } at) parts = parts.Prepend($"@{at.X},{at.Y}");
        return string.Join(" ", parts);
    }

    /// <summary>
    /// Press and Release in the same drawn frame leave the button in both transition sets but not
    /// in MouseDown. NextFrame then empties those sets, so the up seen by the second sample can
    /// only come from what the first poll kept.
    /// </summary>
    [Fact]
    public void A_click_within_one_drawn_frame_goes_down_in_one_game_frame_and_up_in_the_next_at_the_pointer()
    {
        var dev = new FakeDevices { Mouse = new Vector2(100, 20) };
        var input = new DesktopInput(raw: dev);
        dev.Press(MouseButton.Left);
        dev.Release(MouseButton.Left);
        input.Poll(Fit);

        // The window's y runs down, the game's screen up: 20 from the top is 700 from the bottom. The button is
        // reported as a key, as a script gives it; the game makes the touch.
        Assert.Equal("@100,700 mouse_left+", Sample(input, withPointer: true));
        dev.NextFrame();
        input.Poll(Fit);
        Assert.Equal("@100,700 mouse_left-", Sample(input, withPointer: true));
        Assert.Equal("@100,700", Sample(input, withPointer: true));
    }

    [Fact]
    public void A_held_button_is_reported_once_down_and_once_up_while_the_pointer_follows_the_mouse()
    {
        var dev = new FakeDevices { Mouse = new Vector2(10, 710) };
        var input = new DesktopInput(raw: dev);
        dev.Press(MouseButton.Left);
        input.Poll(Fit);
        Assert.Equal("@10,10 mouse_left+", Sample(input, withPointer: true));
        Assert.Equal("@10,10", Sample(input, withPointer: true));   // a second game frame in the same drawn frame

        dev.NextFrame();
        dev.Mouse = new Vector2(30, 700);
        input.Poll(Fit);
        Assert.Equal("@30,20", Sample(input, withPointer: true));

        dev.NextFrame();
        dev.Release(MouseButton.Left);
        input.Poll(Fit);
        Assert.Equal("@30,20 mouse_left-", Sample(input, withPointer: true));
        Assert.DoesNotContain("Began", Sample(input));   // the mouse itself is never a touch
    }

    /// <summary>
    /// The fractions are 0.4 and then 0.7, together 1.1, which gives one step on the second poll.
    /// Wheel is assigned anew before each poll, so NextFrame is not needed here.
    /// </summary>
    [Fact]
    public void Wheel_turns_reach_the_game_in_whole_steps_and_fractions_add_up()
    {
        var dev = new FakeDevices();
        var input = new DesktopInput(raw: dev);
        dev.Wheel = -2f;
        input.Poll(Fit);
        Assert.Equal("wheel -2", Sample(input));
        Assert.Equal("", Sample(input));   // a second game frame of the same drawn frame: used up

        // A touchpad's small moves: nothing until they make a whole step.
        dev.Wheel = 0.4f;
        input.Poll(Fit);
        Assert.Equal("", Sample(input));
        dev.Wheel = 0.7f;
        input.Poll(Fit);
        Assert.Equal("wheel 1", Sample(input));
    }

    /// <summary>
    /// The real mouse differs from the script in position, wheel and right button, so anything
    /// leaking through would change the text. The left button is pressed by both and must still
    /// appear once.
    /// </summary>
    [Fact]
    public void A_replayed_script_owns_the_mouse_the_real_pointer_buttons_and_wheel_do_not_play()
    {
        var dev = new FakeDevices { Mouse = new Vector2(100, 20), Wheel = 3f };
        var script = new ScriptInputSource(InputScript.Parse("1 pointer 640 360\n1 key mouse_left down\n"));
        var input = new DesktopInput(script, dev);
        dev.Press(MouseButton.Left);
        dev.Press(MouseButton.Right);
        input.Poll(Fit);

        Assert.Equal("@640,360 mouse_left+", Sample(input, withPointer: true));
        Assert.True(input.AnyPressThisPoll, "a real click still puts a card away");
    }

    /// <summary>
    /// Two polls run before the first sample. In the second poll the release of Space comes out
    /// ahead of the press of Escape, and keys come ahead of mouse buttons. Unlike keys known only
    /// from the typed queue, these events all arrive in a single game frame.
    /// </summary>
    [Fact]
    public void Presses_of_drawn_frames_that_ran_no_game_frame_reach_the_next_game_frame_in_order()
    {
        var dev = new FakeDevices();
        var input = new DesktopInput(raw: dev);
        dev.Pressed.Add(KeyboardKey.Space);
        input.Poll(Fit);
        dev.NextFrame();
        dev.Released.Add(KeyboardKey.Space);
        dev.Pressed.Add(KeyboardKey.Escape);
        dev.MousePressed.Add(MouseButton.Right);
        input.Poll(Fit);

        Assert.Equal("space+ space- p+ mouse_right+", Sample(input));
        Assert.Equal("", Sample(input));
    }

    /// <summary>
    /// Different keys may share one name: P and Escape both give p, and a keypad digit gives the
    /// plain digit.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.R, "r")]
    [InlineData(KeyboardKey.Three, "3")]
    [InlineData(KeyboardKey.Kp5, "5")]
    [InlineData(KeyboardKey.P, "p")]
    [InlineData(KeyboardKey.Escape, "p")]
    [InlineData(KeyboardKey.M, "m")]
    public void Keys_reach_the_game_under_their_control_names(KeyboardKey key, string name)
    {
        var dev = new FakeDevices();
        var input = new DesktopInput(raw: dev);
        dev.Pressed.Add(key);
        input.Poll(Fit);
        Assert.Equal($"{name}+", Sample(input));
        Assert.True(input.AnyPressThisPoll);
    }

    /// <summary>
    /// Finger 7 is reported as 1007, its device id plus 1000, and y becomes 720 - 100 = 620. Began
    /// must survive the second poll, which sees the finger already there. The Ended touch carries
    /// the last known position, because the device no longer lists the finger.
    /// </summary>
    [Fact]
    public void Touch_screen_fingers_begin_even_when_first_seen_in_a_drawn_frame_without_a_game_frame()
    {
        var dev = new FakeDevices();
        var input = new DesktopInput(raw: dev);
        dev.Fingers.Add((7, new Vector2(200, 100)));
        input.Poll(Fit);
        input.Poll(Fit);
        Assert.Equal("1007:Began@200,620", Sample(input));
        Assert.Equal("1007:Stationary@200,620", Sample(input));

        dev.Fingers.Clear();
        input.Poll(Fit);
        Assert.Equal("1007:Ended@200,620", Sample(input));
        Assert.Equal("", Sample(input));
    }

    [Fact]
    public void A_discarded_press_is_not_seen_and_its_held_button_is_ignored_until_let_go()
    {
        var dev = new FakeDevices { Mouse = new Vector2(640, 360) };
        var input = new DesktopInput(raw: dev);
        dev.Pressed.Add(KeyboardKey.R);
        dev.Press(MouseButton.Left);
        input.Poll(Fit);
        input.DiscardPending();
        Assert.Equal("", Sample(input));

        dev.NextFrame();
        input.Poll(Fit);
        Assert.Equal("", Sample(input));   // still held from the resuming click

        // The release of a discarded press must stay silent too, or the game would get an up
        // without a down. Only after it does a new press count.
        dev.NextFrame();
        dev.Release(MouseButton.Left);
        input.Poll(Fit);
        Assert.Equal("", Sample(input));

        dev.NextFrame();
        dev.Press(MouseButton.Left);
        input.Poll(Fit);
        Assert.Equal("mouse_left+", Sample(input));
    }

    /// <summary>
    /// The script's key comes ahead of the live one. Without pointer or mouse events in the script,
    /// its click and key simply join the keyboard's.
    /// </summary>
    [Fact]
    public void A_replayed_script_is_merged_with_the_live_input()
    {
        var dev = new FakeDevices();
        var script = new ScriptInputSource(InputScript.Parse("1 click btnGameStartNormal\n1 key r down\n"));
        var input = new DesktopInput(script, dev);
        dev.Pressed.Add(KeyboardKey.M);
        input.Poll(Fit);

        Assert.Equal("r+ m+ click btnGameStartNormal", Sample(input));
    }

    [Fact]
    public void Keys_tapped_between_two_polls_each_reach_a_game_frame_of_their_own_in_the_order_typed()
    {
        // raylib's key state shows neither key (both are up again); only its queue of typed keys has them.
        var dev = new FakeDevices();
        // Only the queue is filled; Pressed and KeysDown stay empty, as for keys already up again.
        // One poll drains the queue, and the samples after it hand out one tap each, with down and
        // up together.
        dev.Typed.Enqueue(KeyboardKey.Right);
        dev.Typed.Enqueue(KeyboardKey.Enter);
        dev.Typed.Enqueue(KeyboardKey.Q);   // not a game key: left to the window
        var input = new DesktopInput(raw: dev);
        input.Poll(Fit);

        Assert.True(input.AnyPressThisPoll);
        Assert.True(input.QuitKeyPressed);
        Assert.Equal("right+ right-", Sample(input));
        Assert.Equal("enter+ enter-", Sample(input));
        Assert.Equal("", Sample(input));
    }

    /// <summary>
    /// The key is in the queue, in Pressed and in KeysDown at once. If the queue entry were taken
    /// as a tap as well, a second space+ or an early space- would show up.
    /// </summary>
    [Fact]
    public void A_key_still_held_is_reported_by_its_state_not_twice_by_the_queue()
    {
        var dev = new FakeDevices();
        dev.Typed.Enqueue(KeyboardKey.Space);
        dev.Pressed.Add(KeyboardKey.Space);
        dev.KeysDown.Add(KeyboardKey.Space);
        var input = new DesktopInput(raw: dev);
        input.Poll(Fit);
        Assert.Equal("space+", Sample(input));
        Assert.Equal("", Sample(input));
    }

    [Theory]
    [InlineData(KeyboardKey.Minus, -1)]
    [InlineData(KeyboardKey.KpSubtract, -1)]
    [InlineData(KeyboardKey.Equal, 1)]
    [InlineData(KeyboardKey.KpAdd, 1)]
    public void The_volume_keys_step_the_volume_even_when_tapped(KeyboardKey key, int step)
    {
        var dev = new FakeDevices();
        dev.Typed.Enqueue(key);
        var input = new DesktopInput(raw: dev);
        input.Poll(Fit);
        Assert.Equal(step, input.VolumeSteps);
        Assert.Equal("", Sample(input));   // not a game key
    }

    public static TheoryData<string, string> PanelKeys => new()
    {
        // The presses (pressed and held: "down KEY", or "held KEY" by its state alone; tapped between two polls:
        // "tap KEY"; the pad: "pad BUTTON"), and what the window's own row of buttons reads of them, in order.
        { "down Left", "Left" },
        { "tap Left", "Left" },
        { "down Right", "Right" },
        { "down Tab", "Next" },
        { "down Enter", "Submit" },
        { "down KpEnter", "Submit" },
        { "held Tab", "Next" },                  // seen by its state alone, not in the queue
        { "tap Space", "Submit" },
        { "tap Right, tap Right, tap Enter", "Right Right Submit" },
        { "tap Tab, tap Left, down Enter", "Next Left Submit" },
        { "pad LeftFaceLeft", "Left" },
        { "pad LeftFaceRight", "Right" },
        { "pad RightFaceDown", "Submit" },
        { "pad LeftFaceUp", "" },
        { "down Up, tap Down, tap Q", "" },
    };

    /// <summary>
    /// Each row is played into the devices within one drawn frame, so its order can only come from
    /// the queue. Enum.Parse needs the exact enum name and throws on any other, so a misspelt key
    /// fails the row.
    /// </summary>
    [Theory]
    [MemberData(nameof(PanelKeys))]
    public void The_arrows_Tab_Enter_and_the_pads_d_pad_and_A_work_the_windows_own_buttons_in_the_order_pressed(string presses, string read)
    {
        var dev = new FakeDevices();
        dev.PlugPad();
        var input = new DesktopInput(raw: dev);
        // Without this poll a pad button would already be down when the pad is first seen, and
        // that does not count as a press.
        input.Poll(Fit);   // the pad is found at rest
        foreach (string press in presses.Split(", "))
        {
            string[] w = press.Split(' ');
            switch (w[0])
            {
                case "down":
                    var key = Enum.Parse<KeyboardKey>(w[1]);
                    dev.Pressed.Add(key);
                    dev.KeysDown.Add(key);
                    dev.Typed.Enqueue(key);   // raylib queues a key still held too
                    break;
                case "held":
                    dev.Pressed.Add(Enum.Parse<KeyboardKey>(w[1]));
                    dev.KeysDown.Add(Enum.Parse<KeyboardKey>(w[1]));
                    break;
                case "tap": dev.Typed.Enqueue(Enum.Parse<KeyboardKey>(w[1])); break;
                // The fake has no pressed set for the pad, only what is down, so a press has to be
                // found by comparing with the poll before.
                case "pad": dev.PadDown.Add(Enum.Parse<GamepadButton>(w[1])); break;
            }
        }
        input.Poll(Fit);
        Assert.Equal(read, string.Join(" ", input.MenuPresses.ToArray()));
        // Held on into the next poll, nothing is pressed anew.
        dev.NextFrame();
        // NextFrame has cleared Pressed and the first poll has emptied Typed, but KeysDown and
        // PadDown still hold their entries. Being down alone must not count as a press.
        input.Poll(Fit);
        Assert.Equal(0, input.MenuPresses.Length);
    }

    /// <summary>
    /// Of 20 drawn frames the first 15 are marked as settling and the last 5 are not. The second
    /// round polls with a 1920 by 1080 fit, and the change starts the count over. The mouse never
    /// moves, so movement plays no part in either result.
    /// </summary>
    [Fact]
    public void For_a_moment_after_the_window_opens_or_changes_shape_the_pointer_is_not_the_players_move()
    {
        var dev = new FakeDevices { Mouse = new Vector2(100, 20) };
        var input = new DesktopInput(raw: dev);
        var settling = new List<bool>();
        void Drawn(ScreenFit fit)
        {
            input.Poll(fit);
            var f = new InputFrame();
            input.Sample(1, f);
            Assert.NotNull(f.Pointer);   // it is still where it is, for the aim
            settling.Add(f.PointerSettling);
            dev.NextFrame();
        }
        for (int i = 0; i < 20; i++) Drawn(Fit);
        Assert.Equal([.. Enumerable.Repeat(true, 15), .. Enumerable.Repeat(false, 5)], settling);

        settling.Clear();
        var fullScreen = ScreenFit.Compute(1920, 1080, 1920, 1080);
        for (int i = 0; i < 20; i++) Drawn(fullScreen);
        Assert.Equal([.. Enumerable.Repeat(true, 15), .. Enumerable.Repeat(false, 5)], settling);
    }

    [Fact]
    public void The_resting_mouse_is_the_frames_pointer_while_it_is_over_the_window()
    {
        var dev = new FakeDevices { Mouse = new Vector2(100, 20) };
        var input = new DesktopInput(raw: dev);
        input.Poll(Fit);
        var f = new InputFrame();
        input.Sample(1, f);
        Assert.Equal(new Vector2(100, 700), f.Pointer);
        Assert.Empty(f.Touches);   // resting is not touching

        dev.InWindow = false;
        input.Poll(Fit);
        // The same frame object is used again, so it is cleared first; otherwise the pointer from
        // the first sample could be mistaken for a new one.
        f.Clear();
        input.Sample(2, f);
        Assert.Null(f.Pointer);
    }
}
