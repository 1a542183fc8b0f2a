using System.Numerics;
using Ravelhold.Desktop.Input;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;
using Raylib_cs;
using static Ravelhold.Desktop.Tests.Input.DesktopInputTests;

namespace Ravelhold.Desktop.Tests.Input;

/// <summary>A pad as the desktop input reads it: raylib's buttons and axes, here from a fake pad in the same place.</summary>
public class GamepadInputTests
{
    private static (FakeDevices Devices, DesktopInput Input) Plugged(int slot = 0)
    {
        var dev = new FakeDevices();
        dev.PlugPad(slot);
        var input = new DesktopInput(raw: dev);
        input.Poll(Fit);   // the pad is found at rest
        Assert.Equal(slot, input.Pad);
        Assert.Equal("", Sample(input));
        return (dev, input);
    }

    private static Vector2? Stick(DesktopInput input)
    {
        var f = new InputFrame();
        input.Sample(1, f);
        return f.Stick;
    }

    public static TheoryData<GamepadButton, string> Buttons => new()
    {
        { GamepadButton.RightFaceDown, "space" },   // A: fires in play, presses the focused button in menus
        { GamepadButton.RightFaceLeft, "r" },       // X
        { GamepadButton.RightFaceRight, "r" },      // B
        { GamepadButton.MiddleRight, "p" },         // Start
        { GamepadButton.LeftFaceUp, "up" },
        { GamepadButton.LeftFaceDown, "down" },
        { GamepadButton.LeftFaceLeft, "left" },
        { GamepadButton.LeftFaceRight, "right" },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_pad_button_is_the_key_that_does_the_same_down_once_and_up_once(GamepadButton button, string key)
    {
        var (dev, input) = Plugged();
        dev.PadDown.Add(button);
        input.Poll(Fit);
        Assert.True(input.AnyPressThisPoll, "a pad's press puts a card away as a key does");
        Assert.Equal(button == GamepadButton.RightFaceDown, input.PadConfirmPressed);
        Assert.Equal($"{key}+", Sample(input));
        input.Poll(Fit);
        Assert.Equal("", Sample(input));   // held: nothing new
        Assert.False(input.PadConfirmPressed);

        dev.PadDown.Remove(button);
        input.Poll(Fit);
        Assert.Equal($"{key}-", Sample(input));
    }

    [Theory]
    [InlineData(GamepadButton.LeftTrigger1, "wheel 1")]    // the left bumper: back, as the wheel turned up
    [InlineData(GamepadButton.RightTrigger1, "wheel -1")]  // the right bumper: on, as the wheel turned down
    public void A_bumper_press_is_one_wheel_step_however_long_it_is_held(GamepadButton bumper, string step)
    {
        var (dev, input) = Plugged();
        dev.PadDown.Add(bumper);
        input.Poll(Fit);
        Assert.Equal(step, Sample(input));
        Assert.Equal("", Sample(input));   // a second game frame of the drawn frame: used up
        for (int i = 0; i < 30; i++)
        {
            input.Poll(Fit);
            Assert.Equal("", Sample(input));
        }
        dev.PadDown.Remove(bumper);
        input.Poll(Fit);
        dev.PadDown.Add(bumper);
        input.Poll(Fit);
        Assert.Equal(step, Sample(input));
    }

    [Fact]
    public void The_right_trigger_fires_past_half_way_and_lets_go_only_well_back()
    {
        var (dev, input) = Plugged();
        var seen = new List<string>();
        // Pressure from let go (−1) to full (1) and back, with the small shake of a finger holding it.
        foreach (float t in new[] { -1f, 0.2f, 0.45f, 0.55f, 0.48f, 0.52f, 0.35f, 0.32f, 0.25f, 0.4f, 0.45f, 0.6f, -1f })
        {
            dev.PadAxes[GamepadAxis.RightTrigger] = t;
            input.Poll(Fit);
            seen.Add(Sample(input));
        }
        Assert.Equal(",,,space+,,,,,space-,,,space+,space-", string.Join(",", seen));
    }

    [Fact]
    public void Space_held_on_the_keyboard_and_the_pad_is_let_go_when_both_are()
    {
        var (dev, input) = Plugged();
        dev.Pressed.Add(KeyboardKey.Space);
        dev.KeysDown.Add(KeyboardKey.Space);
        input.Poll(Fit);
        Assert.Equal("space+", Sample(input));

        dev.NextFrame();
        dev.PadDown.Add(GamepadButton.RightFaceDown);
        input.Poll(Fit);
        dev.NextFrame();
        dev.Released.Add(KeyboardKey.Space);
        dev.KeysDown.Remove(KeyboardKey.Space);
        input.Poll(Fit);
        Assert.DoesNotContain("space-", Sample(input));   // the pad still holds fire

        dev.NextFrame();
        dev.PadDown.Remove(GamepadButton.RightFaceDown);
        input.Poll(Fit);
        Assert.Equal("space-", Sample(input));

        // And the other way round: the keyboard holds on after the pad lets go.
        dev.NextFrame();
        dev.PadDown.Add(GamepadButton.RightFaceDown);
        input.Poll(Fit);
        dev.NextFrame();
        dev.Pressed.Add(KeyboardKey.Space);
        dev.KeysDown.Add(KeyboardKey.Space);
        input.Poll(Fit);
        dev.NextFrame();
        dev.PadDown.Remove(GamepadButton.RightFaceDown);
        input.Poll(Fit);
        Assert.Equal("space+ space+", Sample(input));
        dev.NextFrame();
        dev.Released.Add(KeyboardKey.Space);
        dev.KeysDown.Remove(KeyboardKey.Space);
        input.Poll(Fit);
        Assert.Equal("space-", Sample(input));
    }

    public static TheoryData<float, float, float?, float?> Pushes => new()
    {
        { 0f, 0f, null, null },
        { 0.1f, -0.2f, null, null },      // inside the dead zone: at rest
        { 0.17f, 0.17f, null, null },     // 0.24 out: still at rest
        { 0.3f, 0f, 0.3f, 0f },
        { 0.6f, 0.6f, 0.6f, 0.6f },       // up and right, as the player pushes it
        { -0.5f, -0.5f, -0.5f, -0.5f },
        { 1f, 1f, 0.7071f, 0.7071f },     // a square stick's corner: no more than a full push
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void The_left_stick_is_the_aiming_stick_with_y_up_and_a_dead_zone(float x, float y, float? expectX, float? expectY)
    {
        var (dev, input) = Plugged();
        dev.PushStick(x, y);
        input.Poll(Fit);
        var stick = Stick(input);
        if (expectX == null) Assert.Null(stick);
        else
        {
            Assert.NotNull(stick);
            Assert.Equal(expectX.Value, stick.Value.X, 3);
            Assert.Equal(expectY!.Value, stick.Value.Y, 3);
            Assert.Equal(stick, Stick(input));   // every game frame of the drawn frame sees the stick where it is
        }
    }

    [Fact]
    public void A_pad_unplugged_lets_go_of_what_it_held_and_one_plugged_in_with_a_button_down_waits_for_a_fresh_press()
    {
        var (dev, input) = Plugged();
        dev.PadDown.Add(GamepadButton.RightFaceDown);
        dev.PushStick(0.9f, 0.1f);
        input.Poll(Fit);
        Assert.Equal("space+", Sample(input));
        Assert.NotNull(Stick(input));

        dev.PadSlot = -1;
        input.Poll(Fit);
        Assert.Equal(-1, input.Pad);
        Assert.Equal("space-", Sample(input));
        Assert.Null(Stick(input));

        // Plugged back in (into another slot) with A still down: not a press; the stick plays at once.
        dev.PadSlot = 2;
        input.Poll(Fit);
        Assert.Equal(2, input.Pad);
        Assert.Equal("", Sample(input));
        Assert.False(input.AnyPressThisPoll);
        Assert.NotNull(Stick(input));
        dev.PadDown.Remove(GamepadButton.RightFaceDown);
        input.Poll(Fit);
        dev.PadDown.Add(GamepadButton.RightFaceDown);
        input.Poll(Fit);
        Assert.Equal("space+", Sample(input));
    }

    [Fact]
    public void The_pad_plays_beside_a_replayed_script_as_the_keys_do()
    {
        var dev = new FakeDevices();
        dev.PlugPad();
        var script = new ScriptInputSource(InputScript.Parse("1 wheel 2\n"));
        var input = new DesktopInput(script, dev);
        input.Poll(Fit);
        dev.PadDown.Add(GamepadButton.RightTrigger1);
        dev.PushStick(0f, 0.8f);
        input.Poll(Fit);
        var f = new InputFrame();
        input.Sample(1, f);
        Assert.Equal(1, f.Wheel);   // the script's two up, the bumper's one down
        Assert.Equal(new Vector2(0f, 0.8f), f.Stick);
    }
}
