using System.Numerics;

namespace Ravelhold.Platform.Input;

/// <summary>
/// The input of the current frame: touches (id, position, phase), the named keys held, the pointer and the wheel.
/// Filled once per frame by the host from an <see cref="IInputSource"/>; keys bound in <see cref="Controls"/> and the
/// game's own mappings attached there become extra touches and button presses.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> _touches = new(8);
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);
    private readonly HashSet<string> _pressed = new(StringComparer.Ordinal);
    private readonly HashSet<string> _released = new(StringComparer.Ordinal);

    /// <summary>
    /// Key bindings and the game's mappings that turn keys, the pointer and the wheel into touches and presses.
    /// </summary>
    public VirtualControls Controls { get; } = new();

    /// <summary>This frame's touches: the real ones first, then the virtual ones.</summary>
    public int TouchCount => _touches.Count;

    /// <summary>This frame's touch at <paramref name="index"/>, from 0 to <see cref="TouchCount"/> − 1.</summary>
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>This frame's touches, real then virtual; positions in screen pixels, origin bottom left.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>Where a pointer (a mouse) rests on the screen this frame, if there is one: it hovers, it does not touch.</summary>
    public Vector2? Pointer { get; private set; }

    /// <summary>Wheel steps turned this frame: positive away from the player (up), negative toward (down).</summary>
    public int Wheel { get; private set; }

    /// <summary>The pointer's position may have changed this frame without its user moving it (see <see cref="InputFrame.PointerSettling"/>).</summary>
    public bool PointerSettling { get; private set; }
    /// <summary>
    /// Where an aiming stick (a gamepad's left stick) is pushed this frame: x right, y up, length up to 1; null while
    /// it rests in its dead zone or there is none.
    /// </summary>
    public Vector2? Stick { get; private set; }

    /// <summary>Touches the source reported this frame (a touch screen, a script), before any virtual ones were added.</summary>
    public int RealTouchCount { get; private set; }

    /// <summary>The key is held this frame.</summary>
    public bool IsKeyHeld(string key) => _held.Contains(key);

    /// <summary>The key went down this frame.</summary>
    public bool WasKeyPressed(string key) => _pressed.Contains(key);

    /// <summary>The key went up this frame.</summary>
    public bool WasKeyReleased(string key) => _released.Contains(key);

    /// <summary>Replaces this frame's input with what the source reports, then adds the virtual touches of held keys.</summary>
    public void Sample(InputFrame frame)
    {
        _touches.Clear();
        _pressed.Clear();
        _released.Clear();
        Pointer = frame.Pointer;
        PointerSettling = frame.PointerSettling;
        Wheel = frame.Wheel;
        Stick = frame.Stick;
        foreach (var t in frame.Touches) _touches.Add(t);
        RealTouchCount = _touches.Count;
        foreach (var (key, down) in frame.KeyEvents)
        {
            if (down) { if (_held.Add(key)) _pressed.Add(key); }
            else if (_held.Remove(key)) _released.Add(key);
        }
        Controls.Apply(this);
    }

    /// <summary>Adds a touch made from other input (a key, the pointer) to this frame's touches, after the real ones.</summary>
    public void AddVirtualTouch(Touch t) => _touches.Add(t);

    /// <summary>
    /// Forgets which keys are held, without reporting them released: a key let go while nothing ran (a pause) must
    /// not stay held for good, and one still held counts again only when pressed anew.
    /// </summary>
    public void ReleaseHeldKeys() => _held.Clear();

    internal IReadOnlyCollection<string> HeldKeys => _held;
}

/// <summary>What an input source reports for one frame.</summary>
public sealed class InputFrame
{
    /// <summary>The touches of the frame, each in its phase; positions in screen pixels, origin bottom left.</summary>
    public List<Touch> Touches { get; } = new(8);

    /// <summary>Key transitions in the order they happened: (name, true for down).</summary>
    public List<(string Key, bool Down)> KeyEvents { get; } = new(4);

    /// <summary>UI buttons to press this frame, by object name or bound method name.</summary>
    public List<string> Clicks { get; } = new(2);

    /// <summary>Commands for the local advertising service ("reward", "close", "fail").</summary>
    public List<string> AdCommands { get; } = new(1);

    /// <summary>Where a pointer rests (screen pixels, origin bottom left), if the source has one; null otherwise.</summary>
    public Vector2? Pointer { get; set; }

    /// <summary>Whole wheel steps turned since the last frame: positive up (away from the player), negative down.</summary>
    public int Wheel { get; set; }

    /// <summary>Where an aiming stick is pushed (x right, y up, length up to 1), if one is out of its dead zone; null otherwise.</summary>
    public Vector2? Stick { get; set; }

    /// <summary>
    /// The pointer's position may have changed without its user moving it: the window has just opened, moved or
    /// changed shape under a resting pointer (or the system is still telling where it is). Menus do not take such a
    /// change for a move: no button lights up under it and the keyboard's focus stays where it is.
    /// </summary>
    public bool PointerSettling { get; set; }

    /// <summary>
    /// A host's menu asked the game to leave the run for its title before this frame (a replayed <c>title</c> line);
    /// the frame runner passes it on as <see cref="Services.HostRequests.RequestTitle"/>.
    /// </summary>
    public bool Title { get; set; }

    /// <summary>
    /// The device screen changed to this size before this frame (a replayed <c>screen</c> line: the window was resized
    /// while recording); null while it stays as it was.
    /// </summary>
    public (int Width, int Height)? Screen { get; set; }

    /// <summary>
    /// Every key held was let go before this frame without a release the game saw (a pause let go of them while
    /// recording; see <see cref="InputState.ReleaseHeldKeys"/>); the frame's own key events come after.
    /// </summary>
    public bool ReleaseHeld { get; set; }

    /// <summary>
    /// Empties the frame for the next sample: no touches, keys, clicks or commands, no pointer, no wheel, no stick, no
    /// title request, no screen change, no keys let go.
    /// </summary>
    public void Clear()
    {
        Pointer = null;
        PointerSettling = false;
        Title = false;
        Screen = null;
        ReleaseHeld = false;
        Wheel = 0;
        Stick = null;
        Touches.Clear();
        KeyEvents.Clear();
        Clicks.Clear();
        AdCommands.Clear();
    }

    /// <summary>Adds everything in this frame to <paramref name="into"/>, which the caller has cleared (no allocation).</summary>
    public void CopyTo(InputFrame into)
    {
        into.Touches.AddRange(Touches);
        into.KeyEvents.AddRange(KeyEvents);
        into.Clicks.AddRange(Clicks);
        into.AdCommands.AddRange(AdCommands);
        into.Pointer = Pointer;
        into.Wheel = Wheel;
        into.Stick = Stick;
        into.PointerSettling = PointerSettling;
        into.Title = Title;
        into.Screen = Screen;
        into.ReleaseHeld = ReleaseHeld;
    }
}

/// <summary>Feeds the frame's input: the desktop's mouse and keyboard, or a replayed script.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="into"/> (already cleared) with the input of <paramref name="frame"/>.</summary>
    void Sample(int frame, InputFrame into);
}

/// <summary>
/// A game's own mapping of the frame's keys, pointer and wheel to touches and button presses, for what a plain key
/// binding cannot say (where the pointer is, what lies under it). Runs after the key bindings, once per frame.
/// </summary>
public interface IVirtualInput
{
    /// <summary>Adds this frame's touches (<see cref="InputState.AddVirtualTouch"/>) and presses (<see cref="VirtualControls.Press"/>).</summary>
    void Apply(InputState input, VirtualControls controls);
}

/// <summary>
/// Keyboard stand-ins for touches: a held key becomes a touch held at a point the game names (the fire button),
/// a pressed key a one-frame tap there (the reload button), or a press of a UI button (the gun icons). Mappings
/// attached with <see cref="Attach"/> run after the bindings.
/// </summary>
public sealed class VirtualControls
{
    private readonly List<Binding> _bindings = new();
    private readonly List<IVirtualInput> _mappings = new(2);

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

    /// <summary>Runs <paramref name="mapping"/> every frame after the key bindings.</summary>
    public void Attach(IVirtualInput mapping) => _mappings.Add(mapping);

    /// <summary>Drops every key binding and attached mapping (a new scene binds its own).</summary>
    public void Clear()
    {
        _bindings.Clear();
        _mappings.Clear();
    }

    /// <summary>Presses the UI button by object name or bound method this frame, with the other UI presses.</summary>
    public void Press(string buttonName) => _clicks.Add(buttonName);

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
                        if (down) input.AddVirtualTouch(new Touch(b.FingerId, p.Value, b.WasDown ? TouchPhase.Stationary : TouchPhase.Began));
                        else input.AddVirtualTouch(new Touch(b.FingerId, p.Value, TouchPhase.Ended));
                    }
                    break;
                }
                case BindingKind.Tap:
                {
                    if (b.TapPending)
                    {
                        var p = b.Point!();
                        if (p.HasValue) input.AddVirtualTouch(new Touch(b.FingerId, p.Value, TouchPhase.Ended));
                        b.TapPending = false;
                    }
                    if (pressed)
                    {
                        var p = b.Point!();
                        if (p.HasValue) { input.AddVirtualTouch(new Touch(b.FingerId, p.Value, TouchPhase.Began)); b.TapPending = true; }
                    }
                    break;
                }
                case BindingKind.Click:
                    if (pressed) _clicks.Add(b.ButtonName!);
                    break;
            }
            b.WasDown = down;
        }
        for (int i = 0; i < _mappings.Count; i++) _mappings[i].Apply(input, this);
    }
}
