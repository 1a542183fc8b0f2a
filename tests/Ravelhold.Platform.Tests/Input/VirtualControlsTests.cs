using System.Numerics;
using Ravelhold.Platform.Input;

namespace Ravelhold.Platform.Tests.Input;

public class VirtualControlsTests
{
    private static readonly Vector2 Fire = new(1200, 100);
    private static readonly Vector2 Reload = new(1100, 60);

    private static InputState NewInput()
    {
        var input = new InputState();
        input.Controls.BindHold("space", () => Fire);
        input.Controls.BindTap("r", () => Reload);
        input.Controls.BindClick("1", "btnWeaponIcon_A");
        return input;
    }

    private static InputFrame Keys(params (string, bool)[] events)
    {
        var f = new InputFrame();
        foreach (var e in events) f.KeyEvents.Add(e);
        return f;
    }

    private static string Describe(InputState input)
        => string.Join(",", input.Touches.Select(t => $"{t.FingerId}@{t.Position.X}:{t.Phase}"))
           + "|" + string.Join(",", input.Controls.PendingClicks);

    [Fact]
    public void A_held_key_is_a_touch_that_begins_stays_and_ends_on_the_fire_point()
    {
        var input = NewInput();
        var frames = new[]
        {
            Keys(("space", true)), Keys(), Keys(("space", false)), Keys(),
        };
        var seen = frames.Select(f => { input.Sample(f); return Describe(input); }).ToArray();

        Assert.Equal(["100@1200:Began|", "100@1200:Stationary|", "100@1200:Ended|", "|"], seen);
    }

    [Fact]
    public void A_pressed_key_taps_for_one_frame_even_when_released_in_the_same_frame()
    {
        var input = NewInput();
        var frames = new[] { Keys(("r", true), ("r", false)), Keys(), Keys() };
        var seen = frames.Select(f => { input.Sample(f); return Describe(input); }).ToArray();

        Assert.Equal(["101@1100:Began|", "101@1100:Ended|", "|"], seen);
    }

    [Fact]
    public void A_click_key_presses_its_button_once_per_press_not_while_held()
    {
        var input = NewInput();
        var frames = new[] { Keys(("1", true)), Keys(), Keys(("1", false)), Keys(("1", true)) };
        var seen = frames.Select(f => { input.Sample(f); return Describe(input); }).ToArray();

        Assert.Equal(["|btnWeaponIcon_A", "|", "|", "|btnWeaponIcon_A"], seen);
    }

    [Fact]
    public void Real_touches_come_first_and_keep_their_ids_beside_the_virtual_ones()
    {
        var input = NewInput();
        var f = Keys(("space", true));
        f.Touches.Add(new Touch(0, new Vector2(300, 200), TouchPhase.Moved));
        input.Sample(f);

        Assert.Equal("0@300:Moved,100@1200:Began|", Describe(input));
        Assert.True(input.WasKeyPressed("space"));
        Assert.True(input.IsKeyHeld("space"));
    }
}
