using System.Numerics;

namespace Ravelhold.Platform.Input;

/// <summary>
/// The input of the current frame: touches (id, position, phase) and the named keys held. Filled once per frame
/// by the host from an <see cref="IInputSource"/>; held keys bound in <see cref="Controls"/> become extra touches.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> _touches = new(8);
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);
    private readonly HashSet<string> _pressed = new(StringComparer.Ordinal);
    private readonly HashSet<string> _released = new(StringComparer.Ordinal);

    public VirtualControls Controls { get; } = new();

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>Where a pointer (a mouse) rests on the screen this frame, if there is one: it hovers, it does not touch.</summary>
    public Vector2? Pointer { get; private set; }

    /// <summary>The key is held this frame.</summary>
    public bool IsKeyHeld(string key) => _held.Contains(key);

    /// <summary>The key went down this frame.</summary>
    public bool WasKeyPressed(string key) => _pressed.Contains(key);

    public bool WasKeyReleased(string key) => _released.Contains(key);

    /// <summary>Replaces this frame's input with what the source reports, then adds the virtual touches of held keys.</summary>
    public void Sample(InputFrame frame)
    {
        _touches.Clear();
        _pressed.Clear();
        _released.Clear();
        Pointer = frame.Pointer;
        foreach (var t in frame.Touches) _touches.Add(t);
        foreach (var (key, down) in frame.KeyEvents)
        {
            if (down) { if (_held.Add(key)) _pressed.Add(key); }
            else if (_held.Remove(key)) _released.Add(key);
        }
        Controls.Apply(this);
    }

    internal void AddTouch(Touch t) => _touches.Add(t);

    internal IReadOnlyCollection<string> HeldKeys => _held;
}

/// <summary>What an input source reports for one frame.</summary>
public sealed class InputFrame
{
    public List<Touch> Touches { get; } = new(8);

    /// <summary>Key transitions in the order they happened: (name, true for down).</summary>
    public List<(string Key, bool Down)> KeyEvents { get; } = new(4);

    /// <summary>UI buttons to press this frame, by object name or bound method name.</summary>
    public List<string> Clicks { get; } = new(2);

    /// <summary>Commands for the local advertising service ("reward", "close", "fail").</summary>
    public List<string> AdCommands { get; } = new(1);

    /// <summary>Where a pointer rests (screen pixels, origin bottom left), if the source has one; null otherwise.</summary>
    public Vector2? Pointer { get; set; }

    public void Clear()
    {
        Pointer = null;
        Touches.Clear();
        KeyEvents.Clear();
        Clicks.Clear();
        AdCommands.Clear();
    }
}

/// <summary>Feeds the frame's input: the desktop's mouse and keyboard, or a replayed script.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="into"/> (already cleared) with the input of <paramref name="frame"/>.</summary>
    void Sample(int frame, InputFrame into);
}

/// <summary>
/// Keyboard stand-ins for touches: a held key becomes a touch held at a point the game names (the fire button),
/// a pressed key a one-frame tap there (the reload button), or a press of a UI button (the gun icons).
/// </summary>
public sealed class VirtualControls
{
    private readonly List<Binding> _bindings = new();

    private sealed class Binding
    {
        public required string Key;
        public required BindingKind Kind;
        public Func<Vector2?>? Point;
        public string? ButtonName;
        public int FingerId;
        public bool WasDown;
        public bool TapPending;
    }

    private enum BindingKind { Hold, Tap, Click }

    private int _nextFinger = 100;
    private readonly List<string> _clicks = new(2);

    /// <summary>While <paramref name="key"/> is held, a touch is held at the screen point <paramref name="point"/> gives.</summary>
    public void BindHold(string key, Func<Vector2?> point)
        => _bindings.Add(new Binding { Key = key, Kind = BindingKind.Hold, Point = point, FingerId = _nextFinger++ });

    /// <summary>Each press of <paramref name="key"/> taps the screen point: a touch that begins and, a frame later, ends.</summary>
    public void BindTap(string key, Func<Vector2?> point)
        => _bindings.Add(new Binding { Key = key, Kind = BindingKind.Tap, Point = point, FingerId = _nextFinger++ });

    /// <summary>Each press of <paramref name="key"/> presses the UI button named <paramref name="buttonName"/>.</summary>
    public void BindClick(string key, string buttonName)
        => _bindings.Add(new Binding { Key = key, Kind = BindingKind.Click, ButtonName = buttonName });

    public void Clear() => _bindings.Clear();

    /// <summary>Buttons pressed through keys this frame, delivered with the other UI presses.</summary>
    public IReadOnlyList<string> PendingClicks => _clicks;

    internal void Apply(InputState input)
    {
        _clicks.Clear();
        foreach (var b in _bindings)
        {
            bool down = input.IsKeyHeld(b.Key);
            bool pressed = input.WasKeyPressed(b.Key);
            switch (b.Kind)
            {
                case BindingKind.Hold:
                {
                    var p = down || b.WasDown ? b.Point!() : null;
                    if (p.HasValue)
                    {
                        if (down) input.AddTouch(new Touch(b.FingerId, p.Value, b.WasDown ? TouchPhase.Stationary : TouchPhase.Began));
                        else input.AddTouch(new Touch(b.FingerId, p.Value, TouchPhase.Ended));
                    }
                    break;
                }
                case BindingKind.Tap:
                {
                    if (b.TapPending)
                    {
                        var p = b.Point!();
                        if (p.HasValue) input.AddTouch(new Touch(b.FingerId, p.Value, TouchPhase.Ended));
                        b.TapPending = false;
                    }
                    if (pressed)
                    {
                        var p = b.Point!();
                        if (p.HasValue) { input.AddTouch(new Touch(b.FingerId, p.Value, TouchPhase.Began)); b.TapPending = true; }
                    }
                    break;
                }
                case BindingKind.Click:
                    if (pressed) _clicks.Add(b.ButtonName!);
                    break;
            }
            b.WasDown = down;
        }
    }
}
