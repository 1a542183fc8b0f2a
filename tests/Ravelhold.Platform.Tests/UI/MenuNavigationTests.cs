using System.Numerics;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.UI;

namespace Ravelhold.Platform.Tests.UiModel;

/// <summary>Menus played with the keyboard and the pointer: a focus that moves and presses, a highlight that follows the mouse.</summary>
public class MenuNavigationTests
{
    private sealed class Menu2 : Ravelhold.Platform.Scene.Component
    {
        public readonly List<string> Pressed = new();
        public void Normal() => Pressed.Add("normal");
        public void Hard() => Pressed.Add("hard");
        public void Help() => Pressed.Add("help");
        public void Quit() => Pressed.Add("quit");
        public void Icon() => Pressed.Add("icon");
    }

    /// <summary>A title: NORMAL and HARD side by side, HELP and QUIT below them, and a gun icon that is not a menu button.</summary>
    private static (UiFixture F, Menu2 Menu, Dictionary<string, UiButton> Buttons) Title()
    {
        var f = new UiFixture();
        var menu = f.Scene.CreateObject("menu").AddComponent<Menu2>();
        var buttons = new Dictionary<string, UiButton>();
        void Add(string name, Vector2 at, string method, bool navigable = true)
        {
            var image = f.Image(name, at, new Vector2(200, 80));
            var b = image.SceneObject.AddComponent<UiButton>().Bind(menu, method);
            b.Navigable = navigable;
            buttons[name] = b;
        }
        Add("icon", new Vector2(640, 680), nameof(Menu2.Icon), navigable: false);
        Add("normal", new Vector2(450, 200), nameof(Menu2.Normal));
        Add("hard", new Vector2(830, 200), nameof(Menu2.Hard));
        Add("help", new Vector2(450, 80), nameof(Menu2.Help));
        Add("quit", new Vector2(830, 80), nameof(Menu2.Quit));
        return (f, menu, buttons);
    }

    private static void Keys(UiFixture f, params string[] keys)
    {
        foreach (var key in keys)
        {
            var down = new InputFrame();
            down.KeyEvents.Add((key, true));
            f.Runner.RunFrame(down);
            var up = new InputFrame();
            up.KeyEvents.Add((key, false));
            f.Runner.RunFrame(up);
        }
    }

    [Theory]
    [InlineData(new string[0], "normal")]                    // a menu shows its focus on its first button
    [InlineData(new[] { "right" }, "hard")]
    [InlineData(new[] { "right", "left" }, "normal")]
    [InlineData(new[] { "down" }, "help")]
    [InlineData(new[] { "right", "down" }, "quit")]
    [InlineData(new[] { "down", "up", "right" }, "hard")]
    [InlineData(new[] { "left" }, "normal")]                  // nothing further that way: the focus stays
    [InlineData(new[] { "up" }, "normal")]                    // the gun icon is not a menu button
    [InlineData(new[] { "tab" }, "hard")]
    [InlineData(new[] { "tab", "tab", "tab", "tab" }, "normal")]   // tab wraps round the menu buttons only
    public void Arrows_and_tab_move_the_focus_to_the_neighbouring_menu_button(string[] keys, string focused)
    {
        var (f, _, buttons) = Title();
        f.Frame();
        Keys(f, keys);
        Assert.Same(buttons[focused], f.Scene.UI.Focused);
        Assert.True(buttons[focused].IsFocused);
        Assert.Single(buttons.Values, b => b.IsFocused);
    }

    [Theory]
    [InlineData("enter")]
    [InlineData("space")]
    public void Enter_or_space_presses_the_focused_button_once(string key)
    {
        var (f, menu, _) = Title();
        f.Frame();
        Keys(f, "right", key);
        Assert.Equal(["hard"], menu.Pressed);
    }

    // Space holds fire in play: a panel that appears while the player is still tapping it must not be pressed by the
    // taps that were meant as shots, but a deliberate press a moment later works, and Enter always does.
    [Theory]
    [InlineData(true, "space", 5, false)]
    [InlineData(true, "space", 40, true)]
    [InlineData(true, "enter", 5, true)]
    [InlineData(false, "space", 5, true)]   // Space not used before the menu came: it presses at once
    public void Space_from_play_does_not_press_a_menu_that_has_just_appeared(bool firedBefore, string key, int waitFrames, bool pressed)
    {
        var (f, menu, buttons) = Title();
        foreach (var b in buttons.Values) b.SceneObject.SetActive(false);
        f.Frame();
        if (firedBefore) Keys(f, "space", "space");
        foreach (var b in buttons.Values) b.SceneObject.SetActive(true);
        for (int i = 0; i < waitFrames; i++) f.Frame();

        Keys(f, key);

        if (pressed) Assert.Equal(["normal"], menu.Pressed);
        else Assert.Empty(menu.Pressed);
    }

    // Space that pressed a menu button is no shot, however long it is held: a screen whose only button goes dim when
    // pressed and whose next lights a moment later (START, then STOP) takes Space at once.
    [Fact]
    public void Space_that_pressed_a_button_does_not_hold_back_the_menu_that_follows_it()
    {
        var (f, menu, buttons) = Title();
        f.Frame();
        var down = new InputFrame();
        down.KeyEvents.Add(("space", true));
        f.Runner.RunFrame(down);
        Assert.Equal(["normal"], menu.Pressed);
        foreach (var b in buttons.Values) b.Interactable = false;
        for (int i = 0; i < 10; i++) f.Frame();   // still held while no button can be pressed
        var up = new InputFrame();
        up.KeyEvents.Add(("space", false));
        f.Runner.RunFrame(up);
        for (int i = 0; i < 5; i++) f.Frame();
        foreach (var b in buttons.Values) b.Interactable = true;
        f.Frame();

        Keys(f, "space");
        Assert.Equal(["normal", "normal"], menu.Pressed);
    }

    [Fact]
    public void A_covered_menu_takes_no_keys_and_shows_no_focus()
    {
        // A curtain over everything swallows touches; the keyboard must not reach beneath it either.
        var (f, menu, buttons) = Title();
        var curtainCanvas = f.NewCanvas("curtain", 100);
        var curtain = f.Scene.CreateObject("curtain", curtainCanvas.SceneObject);
        curtain.AddComponent<UiRect>().FillParent();
        curtain.AddComponent<UiImage>().Color = new Ravelhold.Platform.Rendering.Color(0, 0, 0, 0.5f);
        f.Frame();
        Keys(f, "enter", "right", "space");
        Assert.Empty(menu.Pressed);
        Assert.Null(f.Scene.UI.Focused);
        Assert.DoesNotContain(buttons.Values, b => b.IsFocused);
    }

    /// <summary>
    /// A panel the game shows in a frame hook (a death, a clear, a new screen) is laid out for the next frame's keys,
    /// with or without a window drawing it in between.
    /// </summary>
    [Fact]
    public void A_menu_shown_by_the_game_between_frames_takes_the_keys_in_the_next_frame()
    {
        var f = new UiFixture();
        var menu = f.Scene.CreateObject("menu").AddComponent<Menu2>();
        UiButton Add(string name, string method, Ravelhold.Platform.Scene.SceneObject parent)
        {
            var image = f.Image(name, new Vector2(640, 300), new Vector2(200, 80), parent);
            var b = image.SceneObject.AddComponent<UiButton>().Bind(menu, method);
            b.Navigable = true;
            return b;
        }
        var title = f.Scene.CreateObject("title", f.Canvas.SceneObject);
        var start = Add("start", nameof(Menu2.Normal), title);
        var panel = f.Scene.CreateObject("panel", f.Canvas.SceneObject);
        Add("retry", nameof(Menu2.Hard), panel);
        panel.SetActive(false);
        f.Frame();
        Assert.Same(start, f.Scene.UI.Focused);

        // One screen goes and another comes, as a frame hook does it.
        title.SetActive(false);
        panel.SetActive(true);
        Keys(f, "enter");
        Assert.Equal(["hard"], menu.Pressed);
    }

    [Fact]
    public void A_hidden_focused_button_hands_the_focus_on()
    {
        var (f, menu, buttons) = Title();
        f.Frame();
        Keys(f, "right");
        buttons["hard"].SceneObject.SetActive(false);
        f.Frame();
        Assert.Same(buttons["normal"], f.Scene.UI.Focused);
        Keys(f, "enter");
        Assert.Equal(["normal"], menu.Pressed);
    }

    [Fact]
    public void A_pointer_the_window_carried_onto_a_button_takes_no_focus_until_it_moves()
    {
        var (f, menu, buttons) = Title();
        // The window opens (or changes shape) with the pointer resting where HARD now is.
        for (int i = 0; i < 3; i++) f.Runner.RunFrame(new InputFrame { Pointer = new Vector2(830, 200), PointerSettling = true });
        Assert.DoesNotContain(buttons.Values, b => b.IsHovered);
        Assert.Same(buttons["normal"], f.Scene.UI.Focused);

        // Settled where it is: HARD lights (a click there would press it), the focus stays on the first button.
        f.Runner.RunFrame(new InputFrame { Pointer = new Vector2(830, 200) });
        Assert.True(buttons["hard"].IsHovered);
        Assert.Same(buttons["normal"], f.Scene.UI.Focused);
        Keys(f, "enter");
        Assert.Equal(["normal"], menu.Pressed);

        // Carried off HARD by another change of shape, and onto HELP: HARD goes dark, HELP does not light.
        f.Runner.RunFrame(new InputFrame { Pointer = new Vector2(450, 80), PointerSettling = true });
        Assert.DoesNotContain(buttons.Values, b => b.IsHovered);

        // The player moves it, even within HELP: now it lights and takes the focus.
        f.Runner.RunFrame(new InputFrame { Pointer = new Vector2(455, 82) });
        Assert.True(buttons["help"].IsHovered);
        Assert.Same(buttons["help"], f.Scene.UI.Focused);
    }

    [Fact]
    public void The_pointer_lights_the_button_under_it_and_takes_the_focus_with_it()
    {
        var (f, menu, buttons) = Title();
        var frame = new InputFrame { Pointer = new Vector2(830, 80) };
        f.Runner.RunFrame(frame);
        Assert.True(buttons["quit"].IsHovered);
        Assert.Same(buttons["quit"], f.Scene.UI.Focused);

        // Over a button that is not a menu button: it lights, the focus stays where it was.
        f.Runner.RunFrame(new InputFrame { Pointer = new Vector2(640, 680) });
        Assert.True(buttons["icon"].IsHovered);
        Assert.False(buttons["quit"].IsHovered);
        Assert.Same(buttons["quit"], f.Scene.UI.Focused);

        // The keys move the focus on while the pointer rests; it comes back when the pointer moves onto a button.
        f.Runner.RunFrame(new InputFrame { Pointer = new Vector2(830, 80) });
        var right = new InputFrame { Pointer = new Vector2(830, 80) };
        right.KeyEvents.Add(("left", true));
        f.Runner.RunFrame(right);
        f.Runner.RunFrame(new InputFrame { Pointer = new Vector2(830, 80) });
        Assert.Same(buttons["help"], f.Scene.UI.Focused);

        // Away from every button (or no pointer at all) nothing is lit.
        f.Runner.RunFrame(new InputFrame { Pointer = new Vector2(5, 400) });
        Assert.DoesNotContain(buttons.Values, b => b.IsHovered);
        f.Runner.RunFrame(new InputFrame());
        Assert.DoesNotContain(buttons.Values, b => b.IsHovered);
        Assert.Empty(menu.Pressed);
    }
}
