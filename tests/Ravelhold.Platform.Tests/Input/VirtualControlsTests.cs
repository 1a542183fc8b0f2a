/*
 * Feeds hand-built frames to InputState.Sample and checks which touches and button presses the key
 * bindings make of them. NewInput binds one key of each kind (hold, tap and click), Keys builds a
 * frame from key events, and Describe flattens the state after a sample into one string to
 * compare. State carries over from sample to sample, so each test uses one InputState and samples
 * its frames in order. The touch list holds real touches first, then those of the keys, then those
 * of an attached mapping.
 */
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
        // Positions are handed over as functions, not as values. The tests expect the space touch
        // under id 100 and the r touch under 101, apart from the real finger 0.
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

    /// <summary>
    /// Writes touches as id@x:phase, then a bar, then the pending clicks, so a lone "|" means that
    /// neither exists. Only the X coordinate is shown, which is enough to tell Fire (1200) from
    /// Reload (1100).
    /// </summary>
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
        // Describe has to run straight after its own Sample, since the next one replaces the
        // state. ToArray runs the lazy query once, in frame order.
        var seen = frames.Select(f => { input.Sample(f); return Describe(input); }).ToArray();

        Assert.Equal(["100@1200:Began|", "100@1200:Stationary|", "100@1200:Ended|", "|"], seen);
    }

    [Fact]
    public void A_pressed_key_taps_for_one_frame_even_when_released_in_the_same_frame()
    {
        var input = NewInput();
        var frames = new[] { Keys(("r", true), ("r", false)), Keys(), Keys() };
        var seen = frames.Select(f => { input.Sample(f); return Describe(input); }).ToArray();

        // The release in the first frame does not shorten the tap: Began and Ended still come in
        // two separate samples, so a reader of touches sees both.
        Assert.Equal(["101@1100:Began|", "101@1100:Ended|", "|"], seen);
    }

    [Fact]
    public void A_click_key_presses_its_button_once_per_press_not_while_held()
    {
        var input = NewInput();
        var frames = new[] { Keys(("1", true)), Keys(), Keys(("1", false)), Keys(("1", true)) };
        var seen = frames.Select(f => { input.Sample(f); return Describe(input); }).ToArray();

        // The second frame carries no event while the key is held and gives no click; only the new
        // press in the fourth frame does. A pending click lasts for one sample.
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

    /// <summary>A mapping that writes down what it was shown, adds a touch at the pointer and presses a button on a wheel turn.</summary>
    private sealed class PointerMapping : IVirtualInput
    {
        public readonly List<string> Seen = new();

        public void Apply(InputState input, VirtualControls controls)
        {
            // Recorded before this mapping adds its own touch, so the total counts only real
            // touches and those of the key bindings.
            Seen.Add($"{input.RealTouchCount}/{input.TouchCount}");
            if (input.Pointer is { } p) input.AddVirtualTouch(new Touch(7, p, TouchPhase.Stationary));
            if (input.Wheel != 0) controls.Press("btnWeaponIcon_B");
        }
    }

    [Fact]
    public void An_attached_mapping_runs_after_the_key_bindings_knows_the_real_touches_and_adds_touches_and_presses()
    {
        var input = NewInput();
        var mapping = new PointerMapping();
        input.Controls.Attach(mapping);
        var f = Keys(("space", true), ("1", true));
        f.Touches.Add(new Touch(0, new Vector2(300, 200), TouchPhase.Began));
        f.Pointer = new Vector2(640, 360);
        f.Wheel = -1;
        input.Sample(f);

        // One real touch, then the held key's; the mapping's own comes last.
        Assert.Equal(["1/2"], mapping.Seen);
        Assert.Equal("0@300:Began,100@1200:Began,7@640:Stationary|btnWeaponIcon_A,btnWeaponIcon_B", Describe(input));

        // An empty frame is not a release: without a key-up event the space key stays held and its
        // touch goes on.
        input.Sample(new InputFrame());
        Assert.Equal("0/1", mapping.Seen[1]);   // the held key's touch only; no pointer, no wheel
        Assert.Equal("100@1200:Stationary|", Describe(input));
    }
}
