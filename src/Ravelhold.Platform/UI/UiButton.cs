using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.UI;

/// <summary>
/// A pressable element. Touches reach it through the raycast-target graphics on its object or below it; a
/// press calls the bound method (a public method of a component, found by name, with no parameter or one
/// integer). A non-interactable button still takes the touches that land on it, and does nothing.
/// </summary>
public sealed class UiButton : Component
{
    private UiGraphic? _targetGraphic;

    /// <summary>
    /// Whether a press calls the bound method; a non-interactable button still takes the touches that land on it.
    /// </summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the button's look; defaults to the first graphic on the button's object.</summary>
    public UiGraphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            _targetGraphic = value;
            if (value != null) value.TintedBy = this;
        }
    }

    /// <summary>The tint while the button is idle.</summary>
    public Color NormalColor { get; set; } = Color.White;
    /// <summary>The tint while a touch that began on the button is held.</summary>
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    /// <summary>The tint while the button is not interactable.</summary>
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>A menu button: the keyboard's focus moves to it with the arrows and Tab, and Enter or Space presses it.</summary>
    public bool Navigable { get; set; }

    /// <summary>The pointer rests over this button (and would press it).</summary>
    [field: CloneSkip] public bool IsHovered { get; internal set; }

    /// <summary>The keyboard's focus is on this button: Enter or Space presses it.</summary>
    [field: CloneSkip] public bool IsFocused { get; internal set; }

    /// <summary>A touch that began on this button is still down.</summary>
    [field: CloneSkip] public bool IsHeld { get; internal set; }

    /// <summary>The look the drawer applies to <see cref="TargetGraphic"/>.</summary>
    public Color CurrentTint => !Interactable ? DisabledColor : IsHeld ? PressedColor : NormalColor;

    /// <summary>The component whose method a press calls; null while unbound.</summary>
    public Component? ClickTarget { get; private set; }
    /// <summary>
    /// The name of the method a press calls; also what a script's <c>click</c> may name the button by.
    /// </summary>
    public string? ClickMethod { get; private set; }
    /// <summary>The integer a press passes to a method that takes one.</summary>
    public int ClickArgument { get; private set; }

    /// <summary>Presses delivered since the button was made.</summary>
    [field: CloneSkip] public int ClickCount { get; private set; }

    /// <summary>Binds the press to <paramref name="method"/> of <paramref name="target"/>, passing <paramref name="argument"/> if it takes one.</summary>
    public UiButton Bind(Component target, string method, int argument = 0)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (MethodTable.Find(target.GetType(), method) == null)
            throw new MissingMethodException(target.GetType().Name, method);
        ClickTarget = target;
        ClickMethod = method;
        ClickArgument = argument;
        return this;
    }

    /// <summary>Drops the binding: presses then still count, and call nothing.</summary>
    public void Unbind()
    {
        ClickTarget = null;
        ClickMethod = null;
        ClickArgument = 0;
    }

    /// <summary>Can be pressed now: interactable, enabled, on an active object and on a canvas that is shown.</summary>
    public bool CanPress => Interactable && IsActiveAndEnabled && OnShownCanvas();

    /// <summary>False under a canvas whose camera is off (see <see cref="Canvas.RenderCamera"/>); walks up to the first canvas.</summary>
    private bool OnShownCanvas()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var canvas = t.SceneObject.GetComponent<Canvas>();
            if (canvas != null) return canvas.IsShown;
        }
        return true;
    }

    /// <summary>Presses the button as a click would; false (and nothing happens) when it cannot be pressed.</summary>
    public bool Press()
    {
        if (!CanPress) return false;
        ClickCount++;
        var target = ClickTarget;
        if (target == null || target.IsDestroyed || ClickMethod == null) return true;
        // The table caches per (type, name), so this finds the same invoker without allocating.
        MethodTable.Find(target.GetType(), ClickMethod)?.Invoke(target, ClickArgument);
        return true;
    }

    /// <summary>Picks the first graphic of the button's object when none was set.</summary>
    internal void ResolveTargetGraphic()
    {
        if (_targetGraphic != null) return;
        var own = SceneObject.GetComponent<UiGraphic>();
        if (own != null) TargetGraphic = own;
    }

    internal override void OnAttached() => Scene.UI.Add(this);

    internal override void OnDetached() => Scene.UI.Remove(this);
}
