/*
 * Checks how touches and scripted clicks become calls on a bound handler. The tests build a
 * UiFixture, bind buttons to Menu methods by name, run frames through it and read the counters
 * that Menu keeps. A click by touch takes two frames, since the finger must begin and end on the
 * same button, and Raycast decides which element lies under a point. A scripted click takes one
 * frame and no position: a button is looked up by object name, then by method name. Reference
 * pixels equal screen pixels here, so touch points and element rectangles compare directly.
 */
using System.Numerics;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.UI;

namespace Ravelhold.Platform.Tests.UiModel;

public class UiPressTests
{
    /// <summary>
    /// A button of this size at this centre covers 540 to 740 across and 320 to 400 up; the points
    /// used in the tests are chosen against those edges.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);
    private static readonly Vector2 ButtonSize = new(200, 80);

    [Fact]
    public void The_topmost_raycast_target_is_the_later_sibling_on_the_higher_canvas()
    {
        var f = new UiFixture(sortOrder: 1);
        var first = f.Image("first", Centre, ButtonSize);
        var second = f.Image("second", Centre, ButtonSize);
        // Having no rect, the label takes the whole canvas, and as the last sibling it would win
        // the raycasts below if it were a target.
        var label = f.Scene.CreateObject("label", f.Canvas.SceneObject).AddComponent<UiText>(); // not a target
        Assert.False(label.RaycastTarget);

        Assert.Same(second, f.Scene.UI.Raycast(Centre));
        second.RaycastTarget = false;
        Assert.Same(first, f.Scene.UI.Raycast(Centre));

        // A canvas created later but sorted lower stays underneath.
        var lower = f.NewCanvas("lower", 0);
        f.Image("below", Centre, ButtonSize, lower.SceneObject);
        Assert.Same(first, f.Scene.UI.Raycast(Centre));
        var higher = f.NewCanvas("higher", 2);
        var over = f.Image("over", Centre, ButtonSize, higher.SceneObject);
        Assert.Same(over, f.Scene.UI.Raycast(Centre));

        // The canvas itself is no target, so a point with no target image over it gives null.
        Assert.Null(f.Scene.UI.Raycast(new Vector2(5, 5)));
        // Edges: the bottom-left edge belongs to the rect, the top-right one does not.
        Assert.Same(over, f.Scene.UI.Raycast(new Vector2(540, 320)));
        Assert.Null(f.Scene.UI.Raycast(new Vector2(740, 400)));
    }

    [Fact]
    public void A_tap_clicks_the_button_once_on_release()
    {
        var f = new UiFixture();
        var button = f.Button("btnStart", Centre, ButtonSize, nameof(Menu.btnGameStartNormal));

        f.Frame(new Touch(0, Centre, TouchPhase.Began));
        Assert.Equal(0, f.Menu.Starts);
        Assert.True(button.IsHeld);
        Assert.True(f.Scene.UI.IsTouchOverUi(0));
        Assert.Equal(button.PressedColor, button.TargetGraphic!.DrawColor);

        // The finger may slide during a tap. Offsets of 30 and then (60, 10) stay within the
        // button's half size of 100 by 40, so the release still clicks.
        f.Frame(new Touch(0, Centre + new Vector2(30, 0), TouchPhase.Moved));
        f.Frame(new Touch(0, Centre + new Vector2(60, 10), TouchPhase.Ended));
        Assert.Equal(1, f.Menu.Starts);
        Assert.False(button.IsHeld);
        Assert.False(f.Scene.UI.IsTouchOverUi(0));
    }

    /// <summary>
    /// Each row holds a label for the test report, the point where the finger goes down and the
    /// point where it lifts. (100, 100) is outside the button, so one row fails at the end of the
    /// touch and the other at its start.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2> MissedTouches => new()
    {
        { "dragged off before release", Centre, new Vector2(100, 100) },
        { "began elsewhere, released on it", new Vector2(100, 100), Centre },
    };

    [Theory]
    [MemberData(nameof(MissedTouches))]
    public void A_touch_that_does_not_begin_and_end_on_the_button_does_not_click(string _, Vector2 down, Vector2 up)
    {
        var f = new UiFixture();
        f.Button("btnStart", Centre, ButtonSize, nameof(Menu.btnGameStartNormal));
        f.Frame(new Touch(3, down, TouchPhase.Began));
        f.Frame(new Touch(3, up, TouchPhase.Ended));
        Assert.Equal(0, f.Menu.Starts);
    }

    [Fact]
    public void A_cancelled_touch_does_not_click()
    {
        var f = new UiFixture();
        var button = f.Button("btnStart", Centre, ButtonSize, nameof(Menu.btnGameStartNormal));
        f.Frame(new Touch(0, Centre, TouchPhase.Began));
        f.Frame(new Touch(0, Centre, TouchPhase.Cancelled));
        // This release is on the button and would complete a click if the press were still alive;
        // the cancel must have dropped it for good.
        f.Frame(new Touch(0, Centre, TouchPhase.Ended));
        Assert.Equal(0, f.Menu.Starts);
        Assert.False(button.IsHeld);
    }

    [Fact]
    public void An_image_over_the_button_blocks_it_but_the_buttons_own_children_do_not()
    {
        var f = new UiFixture();
        var button = f.Button("btnReWard", Centre, ButtonSize, nameof(Menu.btnRetry));
        // The message picture on the button is its child: touches on it reach the button.
        f.Image("message", ButtonSize / 2, new Vector2(100, 40), button.SceneObject);
        // The offset (100, 40) from the button's corner at (540, 320) is exactly Centre, so the
        // message is what the raycast finds. The tap still counts because the button is found
        // above it in the hierarchy.
        Assert.Equal("message", f.Scene.UI.Raycast(Centre)!.Name);
        f.Tap(Centre);
        Assert.Equal(1, f.Menu.Retries);

        // The cover hangs from the canvas and not from the button, so a tap on it has no button
        // above it to reach. It spans 615 to 665 across, which leaves the point 80 to the right of
        // centre, 720, free.
        var cover = f.Image("cover", Centre, new Vector2(50, 50));
        f.Tap(Centre);
        Assert.Equal(1, f.Menu.Retries);
        f.Tap(Centre + new Vector2(80, 0)); // beside the cover, still on the button
        Assert.Equal(2, f.Menu.Retries);

        cover.RaycastTarget = false;
        f.Tap(Centre);
        Assert.Equal(3, f.Menu.Retries);
    }

    [Fact]
    public void A_non_interactable_button_takes_the_touch_and_does_nothing()
    {
        var f = new UiFixture();
        f.Button("under", Centre, ButtonSize, nameof(Menu.btnGameStartNormal));
        var over = f.Button("over", Centre, ButtonSize, nameof(Menu.btnRetry));
        // Not interactable differs from hidden: this button, the later sibling, still wins the
        // raycast, so the tap reaches neither its own handler nor the button beneath.
        over.Interactable = false;

        f.Tap(Centre);
        Assert.Equal(0, f.Menu.Retries);
        Assert.Equal(0, f.Menu.Starts);
        Assert.Equal(over.DisabledColor, over.TargetGraphic!.DrawColor);

        // Once hidden, the button no longer catches touches and the one underneath gets them.
        over.SceneObject.SetActive(false);
        f.Tap(Centre);
        Assert.Equal(1, f.Menu.Starts);
        Assert.Equal(0, f.Menu.Retries);
    }

    [Fact]
    public void A_button_on_a_hidden_canvas_cannot_be_tapped()
    {
        var f = new UiFixture();
        f.Button("btnStart", Centre, ButtonSize, nameof(Menu.btnGameStartNormal));
        // The button's own object stays active, so it has to be ruled out through its parent. It
        // works again without a new binding once the canvas returns.
        f.Canvas.SceneObject.SetActive(false);
        f.Tap(Centre);
        Assert.Equal(0, f.Menu.Starts);
        f.Canvas.SceneObject.SetActive(true);
        f.Tap(Centre);
        Assert.Equal(1, f.Menu.Starts);
    }

    [Fact]
    public void Two_fingers_press_two_buttons_independently()
    {
        var f = new UiFixture();
        var left = new Vector2(200, 200);
        var right = new Vector2(1000, 200);
        f.Button("btnStart", left, ButtonSize, nameof(Menu.btnGameStartNormal));
        f.Button("btnRetry", right, ButtonSize, nameof(Menu.btnRetry));

        f.Frame(new Touch(0, left, TouchPhase.Began));
        // Finger 0 is listed again as Stationary because Frame clears the input before it adds the
        // touches it is given.
        f.Frame(new Touch(0, left, TouchPhase.Stationary), new Touch(1, right, TouchPhase.Began));
        // Both fingers lift over btnRetry in the same frame, but only finger 1 began there, so
        // Retries rises by one and not two.
        f.Frame(new Touch(0, right, TouchPhase.Ended), new Touch(1, right, TouchPhase.Ended));
        Assert.Equal(0, f.Menu.Starts); // finger 0 ended over the other button
        Assert.Equal(1, f.Menu.Retries);
    }

    [Fact]
    public void A_scripted_click_presses_by_object_name_or_else_by_bound_method()
    {
        var f = new UiFixture();
        f.Button("StartNormal", Centre, ButtonSize, nameof(Menu.btnGameStartNormal));
        // Name and method are crossed on purpose: the counter that rises shows whether the lookup
        // went by name or by method.
        f.Button("btnRetry", new Vector2(100, 100), ButtonSize, nameof(Menu.btnGameStartNormal));
        f.Button("RetryButton", new Vector2(300, 100), ButtonSize, nameof(Menu.btnRetry));

        // No object has this name, so the method decides. Two buttons are bound to it, yet only
        // one is pressed.
        f.FrameWithClicks("btnGameStartNormal");
        Assert.Equal(1, f.Menu.Starts);
        // The object name wins over another button's method name.
        f.FrameWithClicks("btnRetry");
        Assert.Equal(2, f.Menu.Starts);
        Assert.Equal(0, f.Menu.Retries);
        f.FrameWithClicks("RetryButton");
        Assert.Equal(1, f.Menu.Retries);

        f.FrameWithClicks("nosuchbutton");
        // A click that finds no button does not throw; it is counted and its name is kept for
        // whoever checks the script.
        Assert.Equal(1, f.Scene.UI.IgnoredClickCount);
        Assert.Equal("nosuchbutton", f.Scene.UI.LastIgnoredClick);
    }

    [Fact]
    public void A_scripted_click_skips_buttons_that_cannot_be_pressed()
    {
        var f = new UiFixture();
        var hidden = f.Button("btnNext", Centre, ButtonSize, nameof(Menu.btnRetry));
        hidden.SceneObject.SetActive(false);
        var locked = f.Button("btnNext", Centre, ButtonSize, nameof(Menu.btnRetry));
        locked.Interactable = false;

        // The first name matches both buttons by object name and the second matches them by
        // method. Neither button can be pressed, so both clicks count as ignored.
        f.FrameWithClicks("btnNext", "btnRetry");
        Assert.Equal(0, f.Menu.Retries);
        Assert.Equal(2, f.Scene.UI.IgnoredClickCount);

        // A third button shares the name, so the search has to pass over the hidden and the locked
        // one instead of stopping at the first match.
        var shown = f.Button("btnNext", Centre, ButtonSize, nameof(Menu.btnRetry));
        f.FrameWithClicks("btnNext");
        Assert.Equal(1, f.Menu.Retries);
        Assert.Equal(1, shown.ClickCount);
        Assert.Equal(0, locked.ClickCount);
    }

    [Fact]
    public void The_bound_method_runs_on_the_bound_component_with_its_argument()
    {
        var f = new UiFixture();
        // A second Menu beside the fixture's shows that the call goes to the very component that
        // was bound, not to just any of its type.
        var other = f.Scene.CreateObject("other").AddComponent<Menu>();
        // The bar has no rect, so it passes the canvas rectangle on and the icons' centres are
        // still screen positions.
        var bar = f.Scene.CreateObject("icons", f.Canvas.SceneObject);
        for (int i = 0; i < 5; i++)
        {
            var icon = f.Image("icon" + i, new Vector2(100 + 120 * i, 600), new Vector2(100, 100), bar);
            icon.SceneObject.AddComponent<UiButton>().Bind(other, nameof(Menu.btnWeaponIconClick), i);
        }

        // Icon 3 is centred at 100 + 360 = 460 and spans 410 to 510, so the bound argument that
        // arrives must be 3.
        f.Tap(new Vector2(100 + 120 * 3, 600));
        Assert.Equal(3, other.LastIcon);
        // LastIcon starts at -1, so this value means never called; it also keeps the argument 0 of
        // the last check distinct from no call.
        Assert.Equal(-1, f.Menu.LastIcon);
        f.FrameWithClicks("icon1");
        Assert.Equal(1, other.LastIcon);
        f.FrameWithClicks("btnWeaponIconClick"); // by method: the first such button
        Assert.Equal(0, other.LastIcon);
    }

    [Fact]
    public void Binding_a_method_the_target_lacks_fails_at_once()
    {
        var f = new UiFixture();
        var button = f.Image("b", Centre, ButtonSize).SceneObject.AddComponent<UiButton>();
        // The name is checked while binding, so a misspelt method shows up when the menu is built
        // and not at the first press.
        Assert.Throws<MissingMethodException>(() => button.Bind(f.Menu, "btnNoSuchThing"));
    }

    [Fact]
    public void A_cloned_panel_binds_its_buttons_to_the_copied_handler()
    {
        var f = new UiFixture();
        var panel = f.Scene.CreateObject("panel", f.Canvas.SceneObject);
        var handler = panel.AddComponent<Menu>();
        var b = f.Image("btnOk", Centre, ButtonSize, panel).SceneObject.AddComponent<UiButton>().Bind(handler, nameof(Menu.btnRetry));
        // The source panel is hidden so that it cannot catch the tap meant for its copy, which
        // lies in the same place.
        panel.SetActive(false);

        var copy = f.Scene.Instantiate(panel, Vector3.Zero, Quaternion.Identity, f.Canvas.Transform);
        copy.SetActive(true);
        var copyHandler = copy.GetComponent<Menu>()!;
        var copyButton = copy.GetComponentInChildren<UiButton>()!;
        Assert.NotSame(b, copyButton);
        // The click target must be moved to the handler inside the copy; left on the source
        // panel's handler, a tap on the copy would raise the wrong counter.
        Assert.Same(copyHandler, copyButton.ClickTarget);

        f.Tap(Centre);
        Assert.Equal(1, copyHandler.Retries);
        Assert.Equal(0, handler.Retries);
    }

    [Fact]
    public void Frames_without_touches_or_clicks_do_not_allocate_in_the_ui()
    {
        var f = new UiFixture();
        f.Button("btnStart", Centre, ButtonSize, nameof(Menu.btnGameStartNormal));
        var graphics = new List<UiGraphic>(16);
        // Collecting and tapping once beforehand keeps one-time allocations, such as lists growing
        // to size, out of the measured loop.
        f.Scene.UI.CollectGraphics(graphics);
        f.Tap(Centre);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            f.Scene.UI.CollectGraphics(graphics);
            // The presses are delivered directly and not through a whole frame, so that only the
            // UI's own work is measured. Array.Empty returns a shared array, so the argument adds
            // nothing.
            f.Scene.UI.DeliverPresses(f.Scene.Input, Array.Empty<string>());
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // After eleven collections into one list it still holds a single graphic, so each call
        // replaces the old contents instead of adding to them.
        Assert.Single(graphics);
    }
}
