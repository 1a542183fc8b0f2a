using System.Numerics;
using Ravelhold.Desktop.Rendering;
using Ravelhold.Platform.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ravelhold.Desktop.Input;

/// <summary>
/// The mouse, the keyboard and touch screens as the game's input. raylib reports events once per drawn frame while the
/// game may run zero, one or several frames per drawn frame, so transitions are collected with <see cref="Poll"/> and
/// handed to the next game frame; later frames of the same drawn frame see the held state only.
/// <para>
/// The mouse is reported as what it is — a pointer, the buttons as the keys <c>mouse_left</c> and <c>mouse_right</c>,
/// and wheel steps — exactly as an input script gives them; the game turns them into touches itself, so a script
/// plays the same in the window and headless. While a script is replayed it owns the mouse: the real pointer,
/// buttons and wheel are not reported (the keys still are).
/// </para>
/// <para>
/// A gamepad (the first one plugged in, looked for at every poll, so one plugged in mid-run plays at once) is reported
/// in the same words: its buttons as the keys that do the same (A and the right trigger as Space, X and B as R, Start
/// as P, the d-pad as the arrows), its bumpers as wheel steps, and its left stick as the aiming stick, which the game
/// turns into the aim as it does the pointer. A key held by the keyboard and the pad at once is let go when both are.
/// </para>
/// </summary>
public sealed class DesktopInput : IInputSource
{
    /// <summary>Keyboard keys and the names the game knows them by.</summary>
    private static readonly (KeyboardKey Key, string Name)[] KeyMap =
    [
        (KeyboardKey.Space, "space"), (KeyboardKey.R, "r"),
        (KeyboardKey.One, "1"), (KeyboardKey.Two, "2"), (KeyboardKey.Three, "3"), (KeyboardKey.Four, "4"), (KeyboardKey.Five, "5"),
        (KeyboardKey.Kp1, "1"), (KeyboardKey.Kp2, "2"), (KeyboardKey.Kp3, "3"), (KeyboardKey.Kp4, "4"), (KeyboardKey.Kp5, "5"),
        (KeyboardKey.P, "p"), (KeyboardKey.Escape, "p"), (KeyboardKey.M, "m"),
        // Menus: move the focus between buttons, press the focused one.
        (KeyboardKey.Enter, "enter"), (KeyboardKey.KpEnter, "enter"), (KeyboardKey.Tab, "tab"),
        (KeyboardKey.Left, "left"), (KeyboardKey.Right, "right"), (KeyboardKey.Up, "up"), (KeyboardKey.Down, "down"),
    ];

    /// <summary>Keys that turn the volume down (−1) or up (+1): the window's own, not the game's.</summary>
    private static readonly (KeyboardKey Key, int Step)[] VolumeMap =
    [
        (KeyboardKey.Minus, -1), (KeyboardKey.KpSubtract, -1), (KeyboardKey.Equal, 1), (KeyboardKey.KpAdd, 1),
    ];

    /// <summary>Pad buttons and the keys they stand for. The right trigger (an axis) stands for Space too.</summary>
    private static readonly (GamepadButton Button, string Name)[] PadMap =
    [
        (GamepadButton.RightFaceDown, "space"),    // A
        (GamepadButton.RightFaceLeft, "r"),        // X
        (GamepadButton.RightFaceRight, "r"),       // B
        (GamepadButton.MiddleRight, "p"),          // Start
        (GamepadButton.LeftFaceUp, "up"), (GamepadButton.LeftFaceDown, "down"),
        (GamepadButton.LeftFaceLeft, "left"), (GamepadButton.LeftFaceRight, "right"),
    ];

    /// <summary>The keys a pad can hold, each once: what <see cref="_padHolds"/> counts.</summary>
    private static readonly string[] PadKeyNames = PadMap.Select(m => m.Name).Distinct().ToArray();

    /// <summary>raylib's gamepad slots.</summary>
    public const int MaxPads = 4;

    /// <summary>The left stick reads as resting below this push (a worn stick rests a little off centre).</summary>
    public const float StickDeadZone = 0.25f;

    /// <summary>The right trigger fires when pulled past this; it lets go below <see cref="TriggerReleased"/>.</summary>
    public const float TriggerPulled = 0.5f;
    public const float TriggerReleased = 0.3f;

    private const int MaxQueuedKeys = 32;
    private readonly KeyboardKey[] _queuedKeys = new KeyboardKey[MaxQueuedKeys];
    private int _queuedCount;

    /// <summary>Touch-screen fingers beyond the first get ids from here, clear of the mouse (0) and the virtual keys (100+).</summary>
    private const int TouchIdBase = 1000;
    private const int MaxTouches = 10;

    private readonly List<(string Key, bool Down)> _pendingKeys = new(8);
    private IInputSource? _script;
    private readonly InputFrame _scriptFrame = new();

    /// <summary>The most wheel steps handed to one game frame.</summary>
    private const int MaxWheelSteps = 100;

    private bool _mouseDown;
    private bool _mouseIgnoredUntilUp;
    private bool _mouseBegan;
    private bool _mouseEnded;
    private Vector2 _mouse;
    private float _wheel;

    private readonly Vector2[] _touches = new Vector2[MaxTouches];
    private readonly int[] _touchIds = new int[MaxTouches];
    private readonly int[] _touchIdsBefore = new int[MaxTouches];
    private readonly Vector2[] _touchBefore = new Vector2[MaxTouches];
    private int _touchCount;
    private int _touchCountBefore;

    private readonly IRawInput _raw;

    /// <summary>
    /// Drawn frames after the window opens or changes shape in which the pointer's position is not the player's doing:
    /// the window moved or resized under it, or the system has yet to say where it really is (a window made in one
    /// place and moved to another first reports the pointer as it lay before the move).
    /// </summary>
    private const int PointerSettlePolls = 15;

    /// <summary>A move of the mouse shorter than this (window pixels) between two polls is a tremble, not a move.</summary>
    private const float MovedPixels = 3f;
    private int _settlePolls = PointerSettlePolls;
    private ScreenFit _lastFit;

    private int _pad = -1;
    private readonly bool[] _padHolds = new bool[PadKeyNames.Length];
    // Held on a pad when it was found, or pressed when presses were discarded: ignored until let go.
    private readonly bool[] _padHeldWhenFound = new bool[PadKeyNames.Length];
    private bool _triggerPulled, _leftBumper, _rightBumper, _padConfirmWasDown, _padBackWasDown, _padBackPressed;
    private bool _padLeftPressed, _padRightPressed;
    private int _padSteps;
    private Vector2? _stick;

    /// <param name="script">A replayed script whose events are merged with the live ones.</param>
    /// <param name="raw">Where the device state is read; raylib unless a test says otherwise.</param>
    public DesktopInput(IInputSource? script = null, IRawInput? raw = null)
    {
        _script = script;
        _raw = raw ?? new RaylibRawInput();
    }

    /// <summary>
    /// The mouse was moved by hand since the last poll: inside the window, by more than a tremble, and not because the
    /// window moved or changed shape under it.
    /// </summary>
    public bool PointerMovedThisPoll { get; private set; }

    /// <summary>From the next frame <paramref name="script"/> plays the mouse (the demo player), as a script given at the start does.</summary>
    public void BeginScript(IInputSource script) => _script = script;

    /// <summary>
    /// The player did anything at all since the last poll: any key of the keyboard (the game's or not), a click, a
    /// pad press, a turn of the wheel or a move of the mouse. Ends the demo.
    /// </summary>
    public bool AnyInputThisPoll => AnyPressThisPoll || _queuedCount > 0 || PointerMovedThisPoll || _wheelMovedThisPoll;

    private bool _wheelMovedThisPoll;

    /// <summary>Whether a script (or the demo player) plays the mouse.</summary>
    public bool Scripted => _script != null;

    /// <summary>
    /// The script stops playing and the real mouse, buttons and wheel play from the next frame; the key events in
    /// <paramref name="letGo"/> (the script's held keys let go) come first in that frame, before anything pressed now.
    /// </summary>
    public void EndScript(IEnumerable<(string Key, bool Down)> letGo)
    {
        _script = null;
        _pendingKeys.InsertRange(0, letGo);
    }

    private Vector2 _lastRawMouse = new(float.NaN);

    /// <summary>Keys or clicks arrived since the last poll: used to resume after a pause for focus.</summary>
    public bool AnyPressThisPoll { get; private set; }

    /// <summary>The left button went down since the last poll (short clicks included).</summary>
    public bool LeftPressedThisPoll { get; private set; }

    /// <summary>The pointer in window pixels (origin top left), as of the last poll.</summary>
    public Vector2 PointerInWindowPixels { get; private set; }

    /// <summary>Q went down since the last poll (quits from the pause panel).</summary>
    public bool QuitKeyPressed { get; private set; }

    /// <summary>F11 went down since the last poll (full screen on or off).</summary>
    public bool FullScreenKeyPressed { get; private set; }

    /// <summary>A pad's A went down since the last poll (it goes on from the pause panel, as a click does, and presses as Enter does on the window's own screens).</summary>
    public bool PadConfirmPressed { get; private set; }

    /// <summary>The pad in use (raylib's slot), or −1 when none is plugged in.</summary>
    public int Pad => _pad;

    /// <summary>Enter or Space went down since the last poll: what presses the focused button of a window's own screen.</summary>
    public bool SubmitKeyPressed { get; private set; }

    /// <summary>Escape went down since the last poll.</summary>
    public bool BackKeyPressed { get; private set; }

    /// <summary>
    /// The presses since the last poll that work a row of the window's own buttons, in the order they were made: Left
    /// and Right (the arrows or the pad's d-pad), Tab, and Enter, Space or the pad's A. Typed fast, "Right, Right,
    /// Enter" all come between two polls; each still acts, in turn.
    /// </summary>
    public ReadOnlySpan<MenuKey> MenuPresses => _menuPresses.AsSpan(0, _menuCount);

    private static readonly (KeyboardKey Key, MenuKey Press)[] MenuKeyMap =
    [
        (KeyboardKey.Left, MenuKey.Left), (KeyboardKey.Right, MenuKey.Right), (KeyboardKey.Tab, MenuKey.Next),
        (KeyboardKey.Enter, MenuKey.Submit), (KeyboardKey.KpEnter, MenuKey.Submit), (KeyboardKey.Space, MenuKey.Submit),
    ];

    private readonly MenuKey[] _menuPresses = new MenuKey[MaxQueuedKeys + 8];
    private int _menuCount;

    /// <summary>The pointer's place is not the player's doing yet (the window has just opened or changed shape under it).</summary>
    public bool PointerSettling => _settlePolls > 0;

    /// <summary>Volume steps asked for since the last poll (negative: down).</summary>
    public int VolumeSteps { get; private set; }

    /// <summary>Where the pointer is on the game's screen (pixels, origin bottom left), as of the last poll.</summary>
    public Vector2 Pointer => _mouse;

    /// <summary>Whether the pointer is over the window at all.</summary>
    public bool PointerInWindow { get; private set; }

    /// <summary>Reads raylib's input for this drawn frame. <paramref name="fit"/> maps the window to the game's screen.</summary>
    public void Poll(ScreenFit fit)
    {
        var raw = _raw;
        raw.BeginPoll();
        AnyPressThisPoll = false;
        VolumeSteps = 0;
        // Keys pressed since the last poll, in order, even those already let go again: raylib's state alone misses
        // a key tapped between two polls.
        _queuedCount = 0;
        for (int k = raw.NextQueuedKey(); k != 0; k = raw.NextQueuedKey())
            if (_queuedCount < MaxQueuedKeys) _queuedKeys[_queuedCount++] = (KeyboardKey)k;
        foreach (var (key, name) in KeyMap)
        {
            bool pressed = raw.IsKeyPressed(key);
            if (pressed) { _pendingKeys.Add((name, true)); AnyPressThisPoll = true; }
            if (raw.IsKeyReleased(key) && !PadHolds(name) && !KeyboardHolds(raw, name)) _pendingKeys.Add((name, false));
        }
        PollPad(raw);
        // Keys pressed and let go again since the last poll, in the order they were typed; each is handed to a
        // game frame of its own (see Sample), so "Right, Enter" typed fast still moves before it presses.
        for (int i = 0; i < _queuedCount; i++)
        {
            var key = _queuedKeys[i];
            if (raw.IsKeyPressed(key) || raw.IsKeyDown(key)) continue;
            string? name = NameOf(key);
            if (name == null || _taps.Count >= MaxQueuedKeys) continue;
            _taps.Enqueue(name);
            AnyPressThisPoll = true;
        }
        foreach (var (key, step) in VolumeMap)
            if (raw.IsKeyPressed(key) || (!raw.IsKeyDown(key) && WasQueued(key))) VolumeSteps += step;
        QuitKeyPressed = raw.IsKeyPressed(KeyboardKey.Q) || WasQueued(KeyboardKey.Q);
        FullScreenKeyPressed = raw.IsKeyPressed(KeyboardKey.F11) || WasQueued(KeyboardKey.F11);
        SubmitKeyPressed = raw.IsKeyPressed(KeyboardKey.Enter) || raw.IsKeyPressed(KeyboardKey.KpEnter) || raw.IsKeyPressed(KeyboardKey.Space)
            || WasQueued(KeyboardKey.Enter) || WasQueued(KeyboardKey.KpEnter) || WasQueued(KeyboardKey.Space);
        BackKeyPressed = raw.IsKeyPressed(KeyboardKey.Escape) || WasQueued(KeyboardKey.Escape);
        TakeMenuPresses(raw);
        // The pad's A and B as Enter and Escape there (read above, with the pad's other buttons).
        SubmitKeyPressed |= PadConfirmPressed;
        BackKeyPressed |= _padBackPressed;
        PointerInWindow = raw.IsCursorInWindow;
        PointerInWindowPixels = raw.MousePosition;
        LeftPressedThisPoll = raw.IsMousePressed(MouseButton.Left);
        bool liveMouse = _script == null;
        if (raw.IsMousePressed(MouseButton.Right))
        {
            if (liveMouse) _pendingKeys.Add(("mouse_right", true));
            AnyPressThisPoll = true;
        }
        if (raw.IsMouseReleased(MouseButton.Right) && liveMouse) _pendingKeys.Add(("mouse_right", false));
        _wheelMovedThisPoll = raw.WheelMove != 0;
        // Whole steps go to the game; a touchpad's fractions add up until they make one.
        if (liveMouse) _wheel = Math.Clamp(_wheel + raw.WheelMove, -MaxWheelSteps, MaxWheelSteps);

        _mouse = fit.WindowToScreen(raw.MousePosition);
        if (fit != _lastFit) _settlePolls = PointerSettlePolls;
        else if (_settlePolls > 0) _settlePolls--;
        var rawMouse = raw.MousePosition;
        PointerMovedThisPoll = _settlePolls == 0 && raw.IsCursorInWindow && !float.IsNaN(_lastRawMouse.X)
            && Vector2.DistanceSquared(rawMouse, _lastRawMouse) > MovedPixels * MovedPixels;
        _lastRawMouse = rawMouse;
        _lastFit = fit;
        if (!liveMouse)
        {
            // The script plays the mouse; a real click still puts a card away or resumes.
            if (raw.IsMousePressed(MouseButton.Left)) AnyPressThisPoll = true;
        }
        else if (_mouseIgnoredUntilUp)
        {
            if (!raw.IsMouseDown(MouseButton.Left)) _mouseIgnoredUntilUp = false;
        }
        else
        {
            if (raw.IsMousePressed(MouseButton.Left)) { _mouseBegan = true; _mouseDown = true; AnyPressThisPoll = true; }
            if (raw.IsMouseReleased(MouseButton.Left)) { _mouseEnded = true; _mouseDown = false; }
            // A release lost with the focus still lets go of the button.
            if (!raw.IsMouseDown(MouseButton.Left) && _mouseDown && !_mouseBegan) { _mouseEnded = true; _mouseDown = false; }
        }

        // Touch point 0 is the mouse itself; further points are extra fingers on a touch screen. Their phases are
        // worked out against what the game was last told, in Sample.
        _touchCount = 0;
        int points = Math.Min(raw.TouchPointCount, MaxTouches);
        for (int i = 1; i < points; i++)
        {
            _touchIds[_touchCount] = TouchIdBase + raw.TouchPointId(i);
            _touches[_touchCount] = fit.WindowToScreen(raw.TouchPosition(i));
            _touchCount++;
        }
    }

    private readonly Queue<string> _taps = new(MaxQueuedKeys);

    /// <summary>The menu presses of this poll: the keys in the order typed, then any the queue missed, then the pad's.</summary>
    private void TakeMenuPresses(IRawInput raw)
    {
        _menuCount = 0;
        for (int i = 0; i < _queuedCount; i++)
            foreach (var (key, press) in MenuKeyMap)
                if (key == _queuedKeys[i]) AddMenuPress(press);
        foreach (var (key, press) in MenuKeyMap)
            if (raw.IsKeyPressed(key) && !WasQueued(key)) AddMenuPress(press);
        if (_padLeftPressed) AddMenuPress(MenuKey.Left);
        if (_padRightPressed) AddMenuPress(MenuKey.Right);
        if (PadConfirmPressed) AddMenuPress(MenuKey.Submit);
    }

    private void AddMenuPress(MenuKey press)
    {
        if (_menuCount < _menuPresses.Length) _menuPresses[_menuCount++] = press;
    }

    // ---- the gamepad ----

    /// <summary>Reads the first pad plugged in: its buttons as keys, its bumpers as wheel steps, its left stick.</summary>
    private void PollPad(IRawInput raw)
    {
        PadConfirmPressed = _padBackPressed = _padLeftPressed = _padRightPressed = false;
        int pad = -1;
        for (int i = 0; i < MaxPads; i++)
            if (raw.IsGamepadAvailable(i)) { pad = i; break; }
        if (pad != _pad)
        {
            // Unplugged, or another pad took over: whatever the old one held is let go.
            LetGoOfPad(raw);
            _pad = pad;
            // A button already held on a pad just found counts once it is pressed anew.
            if (pad >= 0) TakePadState(raw, pad, report: false);
            return;
        }
        if (pad < 0) return;
        TakePadState(raw, pad, report: true);
    }

    private void TakePadState(IRawInput raw, int pad, bool report)
    {
        float trigger = raw.GamepadAxisMovement(pad, GamepadAxis.RightTrigger);
        _triggerPulled = _triggerPulled ? trigger > TriggerReleased : trigger > TriggerPulled;
        for (int n = 0; n < PadKeyNames.Length; n++)
        {
            string name = PadKeyNames[n];
            bool down = name == "space" && _triggerPulled;
            foreach (var (button, mapped) in PadMap)
                if (mapped == name && raw.IsGamepadButtonDown(pad, button)) down = true;
            if (_padHeldWhenFound[n])
            {
                _padHeldWhenFound[n] = down;
                continue;
            }
            if (!report)
            {
                _padHeldWhenFound[n] = down;
                continue;
            }
            if (down == _padHolds[n]) continue;
            _padHolds[n] = down;
            if (down)
            {
                _pendingKeys.Add((name, true));
                AnyPressThisPoll = true;
                if (name == "left") _padLeftPressed = true;
                else if (name == "right") _padRightPressed = true;
            }
            else if (!KeyboardHolds(raw, name)) _pendingKeys.Add((name, false));
        }
        if (report && raw.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown) && !_padConfirmWasDown) PadConfirmPressed = true;
        _padConfirmWasDown = raw.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown);
        // B, besides reloading in play, backs out of the window's own screens (the video) as Escape does.
        bool back = raw.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight);
        if (report && back && !_padBackWasDown) _padBackPressed = true;
        _padBackWasDown = back;

        // The bumpers step through the guns as the wheel does: the left one back (up), the right one on (down).
        bool left = raw.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger1);
        bool right = raw.IsGamepadButtonDown(pad, GamepadButton.RightTrigger1);
        if (report && left && !_leftBumper) { _padSteps++; AnyPressThisPoll = true; }
        if (report && right && !_rightBumper) { _padSteps--; AnyPressThisPoll = true; }
        _leftBumper = left;
        _rightBumper = right;

        // raylib's stick y runs down; the game's up.
        var stick = new Vector2(raw.GamepadAxisMovement(pad, GamepadAxis.LeftX), -raw.GamepadAxisMovement(pad, GamepadAxis.LeftY));
        float push = stick.Length();
        _stick = push >= StickDeadZone ? (push > 1f ? stick / push : stick) : null;
    }

    private void LetGoOfPad(IRawInput raw)
    {
        Array.Clear(_padHeldWhenFound);
        for (int n = 0; n < PadKeyNames.Length; n++)
        {
            if (!_padHolds[n]) continue;
            _padHolds[n] = false;
            if (!KeyboardHolds(raw, PadKeyNames[n])) _pendingKeys.Add((PadKeyNames[n], false));
        }
        _triggerPulled = _leftBumper = _rightBumper = _padConfirmWasDown = _padBackWasDown = false;
        _stick = null;
    }

    private bool PadHolds(string name)
    {
        for (int n = 0; n < PadKeyNames.Length; n++)
            if (_padHolds[n] && PadKeyNames[n] == name) return true;
        return false;
    }

    /// <summary>Some keyboard key that stands for <paramref name="name"/> is still down.</summary>
    private static bool KeyboardHolds(IRawInput raw, string name)
    {
        foreach (var (key, mapped) in KeyMap)
            if (mapped == name && raw.IsKeyDown(key)) return true;
        return false;
    }

    private static string? NameOf(KeyboardKey key)
    {
        foreach (var (k, name) in KeyMap) if (k == key) return name;
        return null;
    }

    private bool WasQueued(KeyboardKey key)
    {
        for (int i = 0; i < _queuedCount; i++) if (_queuedKeys[i] == key) return true;
        return false;
    }

    /// <summary>
    /// Forgets the presses polled so far; a mouse button held now is ignored until it is let go, and so is a pad
    /// button whose press is forgotten (its letting go is then no key's release either).
    /// </summary>
    public void DiscardPending()
    {
        foreach (var (name, down) in _pendingKeys)
        {
            if (!down) continue;
            for (int n = 0; n < PadKeyNames.Length; n++)
            {
                if (!_padHolds[n] || PadKeyNames[n] != name) continue;
                _padHolds[n] = false;
                _padHeldWhenFound[n] = true;
            }
        }
        _pendingKeys.Clear();
        _taps.Clear();
        _wheel = 0f;
        _padSteps = 0;
        if (_mouseDown || _mouseBegan) _mouseIgnoredUntilUp = _raw.IsMouseDown(MouseButton.Left);
        _mouseBegan = _mouseEnded = _mouseDown = false;
    }

    public void Sample(int frame, InputFrame into)
    {
        if (_script != null)
        {
            _scriptFrame.Clear();
            _script.Sample(frame, _scriptFrame);
            into.Touches.AddRange(_scriptFrame.Touches);
            into.KeyEvents.AddRange(_scriptFrame.KeyEvents);
            into.Clicks.AddRange(_scriptFrame.Clicks);
            into.AdCommands.AddRange(_scriptFrame.AdCommands);
            into.Pointer = _scriptFrame.Pointer;
            into.Wheel = _scriptFrame.Wheel;
        }

        into.KeyEvents.AddRange(_pendingKeys);
        _pendingKeys.Clear();
        if (_taps.Count > 0)
        {
            string tap = _taps.Dequeue();
            into.KeyEvents.Add((tap, true));
            into.KeyEvents.Add((tap, false));
        }
        if (_script == null)
        {
            // The mouse rests somewhere even when no button is down: it aims, and buttons light up under it.
            if (PointerInWindow) into.Pointer = _mouse;
            into.PointerSettling = _settlePolls > 0;
            int steps = (int)MathF.Truncate(_wheel);
            if (steps != 0)
            {
                into.Wheel = steps;
                _wheel -= steps;
            }
        }

        // The pad plays beside a script as the keys do.
        into.Stick = _stick;
        if (_padSteps != 0)
        {
            into.Wheel = Math.Clamp(into.Wheel + _padSteps, -MaxWheelSteps, MaxWheelSteps);
            _padSteps = 0;
        }

        if (_mouseBegan)
        {
            into.KeyEvents.Add(("mouse_left", true));
            _mouseBegan = false;
            // A click shorter than a game frame still ends, one frame later.
        }
        else if (_mouseEnded)
        {
            into.KeyEvents.Add(("mouse_left", false));
            _mouseEnded = false;
        }

        for (int i = 0; i < _touchCount; i++)
        {
            int before = IndexOf(_touchIdsBefore, _touchCountBefore, _touchIds[i]);
            var phase = before < 0 ? TouchPhase.Began
                : _touchBefore[before] == _touches[i] ? TouchPhase.Stationary : TouchPhase.Moved;
            into.Touches.Add(new Touch(_touchIds[i], _touches[i], phase));
        }
        for (int i = 0; i < _touchCountBefore; i++)
            if (IndexOf(_touchIds, _touchCount, _touchIdsBefore[i]) < 0)
                into.Touches.Add(new Touch(_touchIdsBefore[i], _touchBefore[i], TouchPhase.Ended));
        // What the game has now been told; later frames of the same drawn frame see the touches held where they are.
        Array.Copy(_touchIds, _touchIdsBefore, _touchCount);
        Array.Copy(_touches, _touchBefore, _touchCount);
        _touchCountBefore = _touchCount;
    }

    private static int IndexOf(int[] ids, int count, int id)
    {
        for (int i = 0; i < count; i++) if (ids[i] == id) return i;
        return -1;
    }
}

/// <summary>A press that works a row of the window's own buttons.</summary>
public enum MenuKey { Left, Right, Next, Submit }

/// <summary>The device state the desktop input reads each drawn frame.</summary>
public interface IRawInput
{
    /// <summary>Called first in each poll: the source catches up with what arrived since the last one.</summary>
    void BeginPoll() { }
    bool IsKeyPressed(KeyboardKey key);
    bool IsKeyReleased(KeyboardKey key);
    bool IsKeyDown(KeyboardKey key) => false;
    /// <summary>The next key pressed since the last poll, oldest first (pressed and let go again counts too); 0 when none is left.</summary>
    int NextQueuedKey() => 0;
    /// <summary>Pressed since the last poll (also when already released again: a short click).</summary>
    bool IsMousePressed(MouseButton button);
    bool IsMouseReleased(MouseButton button);
    bool IsMouseDown(MouseButton button);
    /// <summary>Window pixels, origin top left.</summary>
    Vector2 MousePosition { get; }
    /// <summary>Wheel movement since the last poll: positive away from the player (up).</summary>
    float WheelMove => 0f;
    bool IsCursorInWindow => true;
    int TouchPointCount { get; }
    int TouchPointId(int index);
    Vector2 TouchPosition(int index);
    /// <summary>Whether gamepad slot <paramref name="pad"/> (0 to 3) holds a pad now.</summary>
    bool IsGamepadAvailable(int pad) => false;
    /// <summary>A pad's axis: sticks −1 to 1 with y running down, triggers −1 let go to 1 pulled.</summary>
    float GamepadAxisMovement(int pad, GamepadAxis axis) => 0f;
    bool IsGamepadButtonDown(int pad, GamepadButton button) => false;
}

/// <summary>
/// How one pointer button's clicks that raylib missed are put back, poll by poll: what the button watch saw (its
/// own connection to the display) against what raylib reports. Kept apart from the devices so the rules can be tried
/// with any order of arrivals.
/// </summary>
/// <remarks>
/// The watch's connection and the window's are read at different moments, so either can be a poll ahead. A click
/// the watch saw whole while raylib saw nothing of it is held one poll before it is put back: by then raylib has read
/// the pointer motion that came with the click (a click tool moves and clicks at once; a person's pointer moves on),
/// so the click lands where it was made instead of where the pointer was a frame before. If raylib reports the press
/// itself in that poll, its own press is the click and nothing is put back. When raylib reports a click already put
/// back (a press with no new press seen by the watch, within a few polls), it is an echo and is swallowed, press and
/// release, so one click never counts twice.
/// </remarks>
internal struct ClickRecovery
{
    private const int EchoPolls = 4;

    /// <summary>Put back this poll: report pressed and released.</summary>
    public bool Tap;
    /// <summary>Swallow raylib's press or release this poll (an echo of a click put back).</summary>
    public bool SwallowPress, SwallowRelease;
    /// <summary>raylib is replaying a click put back: its held button does not count as down.</summary>
    public bool Echo;

    private bool _held;       // the watch saw a whole click raylib did not; it is put back next poll
    private int _echoWindow;  // polls left in which raylib may still report the click put back

    /// <summary>One poll: what the watch saw since the last, what raylib reports now, and whether the pointer is over the window.</summary>
    public void Step(bool watchPressed, bool watchReleased, bool pressed, bool released, bool down, bool onScreen)
    {
        Tap = SwallowPress = SwallowRelease = false;

        if (Echo)
        {
            SwallowRelease = released;
            if (released || !down) Echo = false;
        }
        if (_echoWindow > 0)
        {
            _echoWindow--;
            if (pressed && !watchPressed)
            {
                SwallowPress = true;
                SwallowRelease = released;
                Echo = down && !released;
                _echoWindow = 0;
            }
        }
        if (_held)
        {
            _held = false;
            // raylib caught up with the click itself: its press is the click.
            if (!pressed)
            {
                Tap = true;
                _echoWindow = EchoPolls;
            }
        }
        if (watchPressed && watchReleased && !pressed && !released && !down && onScreen)
            _held = true;
    }
}

/// <summary>
/// raylib's view of the keyboard, mouse and touch screen, with the clicks it would miss put back: a press and a
/// release that both came between two polls are reported as both (see <see cref="PointerButtonWatch"/> and
/// <see cref="ClickRecovery"/>).
/// </summary>
internal sealed class RaylibRawInput(PointerButtonWatch? watch = null) : IRawInput
{
    private static readonly (MouseButton Button, int X11Button)[] Buttons = [(MouseButton.Left, 1), (MouseButton.Right, 3)];

    private readonly ClickRecovery[] _state = new ClickRecovery[Buttons.Length];

    public void BeginPoll()
    {
        if (watch == null) return;
        watch.Poll();
        for (int i = 0; i < Buttons.Length; i++)
        {
            var (button, x) = Buttons[i];
            bool watchPressed = watch.TakePressed(x), watchReleased = watch.TakeReleased(x);
            _state[i].Step(watchPressed, watchReleased, IsMouseButtonPressed(button), IsMouseButtonReleased(button),
                IsMouseButtonDown(button), IsCursorOnScreen());
        }
    }

    private static int IndexOf(MouseButton button) => button switch
    {
        MouseButton.Left => 0,
        MouseButton.Right => 1,
        _ => -1,
    };

    public bool IsKeyPressed(KeyboardKey key) => Raylib.IsKeyPressed(key);
    public bool IsKeyReleased(KeyboardKey key) => Raylib.IsKeyReleased(key);
    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);
    public int NextQueuedKey() => GetKeyPressed();

    public bool IsMousePressed(MouseButton button)
    {
        int i = IndexOf(button);
        if (i < 0) return IsMouseButtonPressed(button);
        return (IsMouseButtonPressed(button) && !_state[i].SwallowPress) || _state[i].Tap;
    }

    public bool IsMouseReleased(MouseButton button)
    {
        int i = IndexOf(button);
        if (i < 0) return IsMouseButtonReleased(button);
        return (IsMouseButtonReleased(button) && !_state[i].SwallowRelease) || _state[i].Tap;
    }

    public bool IsMouseDown(MouseButton button)
    {
        int i = IndexOf(button);
        return IsMouseButtonDown(button) && (i < 0 || !(_state[i].Echo || _state[i].SwallowPress));
    }

    public Vector2 MousePosition => GetMousePosition();
    public float WheelMove => GetMouseWheelMove();
    public bool IsCursorInWindow => IsCursorOnScreen();
    public int TouchPointCount => GetTouchPointCount();
    public int TouchPointId(int index) => GetTouchPointId(index);
    public Vector2 TouchPosition(int index) => GetTouchPosition(index);
    public bool IsGamepadAvailable(int pad) => Raylib.IsGamepadAvailable(pad);
    public float GamepadAxisMovement(int pad, GamepadAxis axis) => GetGamepadAxisMovement(pad, axis);
    public bool IsGamepadButtonDown(int pad, GamepadButton button) => Raylib.IsGamepadButtonDown(pad, button);
}
