using System.Globalization;
using System.Numerics;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Physics;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Flow;

/// <summary>
/// The mouse and the keyboard as the game's touches. The touch rules stay the game's rules; this only decides where
/// fingers would be:
/// <list type="bullet">
/// <item>the pointer aims with no button held: the <see cref="AimDriver"/>'s finger holds the icon toward it;</item>
/// <item>the left button held over the street (or Space) is a finger held on the fire button; a left click on a
/// button, the icon bar or the reload button is a finger there, so it presses what it is on;</item>
/// <item>the right button or R taps the reload button; 1–5 press the gun icons, the wheel steps through the owned guns.</item>
/// </list>
/// Fingers on a real touch screen (or a script's touches) keep the plain touch rules: while they are in use the
/// pointer does not aim, until the pointer moves again. It all happens when the frame's input is sampled, the same on
/// the headless host and in the window.
/// </summary>
internal sealed class MouseKeyboardControls : IVirtualInput
{
    public const string FireKey = "space";
    public const string ReloadKey = "r";
    public const string LeftButton = "mouse_left";
    public const string RightButton = "mouse_right";

    /// <summary>The mouse's own finger, as a touch screen's first finger would be.</summary>
    public const int MouseFinger = 0;

    /// <summary>What a left-button press became when it went down; it stays that until let go.</summary>
    private enum PressKind { None, AtPointer, Fire, Ignored }

    private readonly scrMain _main;
    private readonly Func<Vector2?> _firePoint, _reloadPoint;
    private readonly List<Collider> _hits = new(8);
    private string[] _gunButtons = [];

    private PressKind _press;
    private bool _endNext;
    private Vector2 _pressAt;
    private bool _touchScreen;
    private Vector2? _lastPointer;

    public MouseKeyboardControls(scrMain main)
    {
        _main = main;
        Aim = new AimDriver(main);
        _firePoint = FirePoint;
        _reloadPoint = ReloadPoint;
    }

    public AimDriver Aim { get; }

    /// <summary>Whether real touches are in use, so the pointer does not aim.</summary>
    public bool TouchScreenInUse => _touchScreen;

    /// <summary>Binds the keys and attaches the pointer's mapping. The gun icons are the weapon bar's children, in slot order.</summary>
    public void Attach(VirtualControls controls)
    {
        controls.BindHold(FireKey, _firePoint);
        controls.BindTap(ReloadKey, _reloadPoint);
        controls.BindTap(RightButton, _reloadPoint);
        var bar = _main.m_scrManageWeaponCtl.SceneObject;
        int slots = Math.Min(GunSlots.Count, bar.Transform.ChildCount);
        _gunButtons = new string[slots];
        for (int slot = 0; slot < slots; slot++)
        {
            _gunButtons[slot] = bar.GetChild(slot).Name;
            controls.BindClick((slot + 1).ToString(CultureInfo.InvariantCulture), _gunButtons[slot]);
        }
        controls.Attach(this);
    }

    public void Apply(InputState input, VirtualControls controls)
    {
        if (_main.m_OperationInfo == null) return;   // before start-up nothing can be touched
        bool running = _main.IsTouchOperationRunning;
        var pointer = input.Pointer;
        if (input.RealTouchCount > 0) _touchScreen = true;
        else if (pointer.HasValue && pointer != _lastPointer) _touchScreen = false;
        if (pointer.HasValue) _lastPointer = pointer;

        LeftPress(input, running, pointer);

        if (running && pointer.HasValue && !_touchScreen) input.AddVirtualTouch(Aim.Step(Aim.ScreenToWorld(pointer.Value)));
        else if (Aim.Release(out var letGo)) input.AddVirtualTouch(letGo);

        Wheel(input, controls);
    }

    // ---- the left button ----

    private void LeftPress(InputState input, bool running, Vector2? pointer)
    {
        bool pressed = input.WasKeyPressed(LeftButton);
        bool held = input.IsKeyHeld(LeftButton);
        if (_press != PressKind.None)
        {
            if (_endNext || input.WasKeyReleased(LeftButton) || !held) EndPress(input, pointer);
            else HoldPress(input, running, pointer);
        }
        // Down and up again within one frame: the finger lands now and lifts in the next frame, as a short tap does.
        if (pressed) BeginPress(input, running, pointer, endNext: !held);
    }

    private void BeginPress(InputState input, bool running, Vector2? pointer, bool endNext)
    {
        _endNext = endNext;
        if (!pointer.HasValue)
        {
            _press = PressKind.Ignored;   // nowhere to press
            return;
        }
        if (running && !OnButtonOrReload(pointer.Value) && FirePoint() is { } fire)
        {
            _press = PressKind.Fire;
            _pressAt = fire;
        }
        else
        {
            _press = PressKind.AtPointer;
            _pressAt = pointer.Value;
        }
        input.AddVirtualTouch(new Touch(MouseFinger, _pressAt, TouchPhase.Began));
    }

    private void HoldPress(InputState input, bool running, Vector2? pointer)
    {
        switch (_press)
        {
            case PressKind.AtPointer:
                Hold(input, pointer ?? _pressAt);
                break;
            case PressKind.Fire:
                // Play stopped under the held button (a clear, a death): the finger leaves the fire button, and the
                // button must be let go before it does anything else.
                if (!running || FirePoint() is not { } fire)
                {
                    input.AddVirtualTouch(new Touch(MouseFinger, _pressAt, TouchPhase.Ended));
                    _press = PressKind.Ignored;
                }
                else Hold(input, fire);
                break;
        }
    }

    private void Hold(InputState input, Vector2 at)
    {
        input.AddVirtualTouch(new Touch(MouseFinger, at, at == _pressAt ? TouchPhase.Stationary : TouchPhase.Moved));
        _pressAt = at;
    }

    private void EndPress(InputState input, Vector2? pointer)
    {
        if (_press == PressKind.AtPointer) input.AddVirtualTouch(new Touch(MouseFinger, pointer ?? _pressAt, TouchPhase.Ended));
        else if (_press == PressKind.Fire) input.AddVirtualTouch(new Touch(MouseFinger, _pressAt, TouchPhase.Ended));
        _press = PressKind.None;
        _endNext = false;
    }

    /// <summary>A UI button (a gun icon, a panel's button) or the reload button is under the screen point.</summary>
    private bool OnButtonOrReload(Vector2 screen)
    {
        if (_main.Scene.UI.ButtonAt(screen) != null) return true;
        _main.Scene.Physics.OverlapPoint(Aim.ScreenToWorld(screen), _hits);
        for (int i = 0; i < _hits.Count; i++)
            if (ReferenceEquals(_hits[i].SceneObject, _main.m_ReloadButton)) return true;
        return false;
    }

    // ---- the wheel ----

    /// <summary>Down steps to the next owned gun, up to the one before, round the bar; pressed as its icon would be.</summary>
    private void Wheel(InputState input, VirtualControls controls)
    {
        int steps = input.Wheel;
        if (steps == 0 || _gunButtons.Length == 0 || !_main.m_scrManageWeaponCtl.SceneObject.ActiveInHierarchy) return;
        int from = SelectedWeaponIndex, slot = from;
        int direction = steps < 0 ? 1 : -1;
        for (int n = Math.Abs(steps); n > 0; n--) slot = NextOwned(slot, direction);
        if (slot != from) controls.Press(_gunButtons[slot]);
    }

    private int NextOwned(int slot, int direction)
    {
        int count = _gunButtons.Length;
        var owned = arrWeaponIconStatus;
        for (int k = 1; k < count; k++)
        {
            int next = ((slot + direction * k) % count + count) % count;
            if (next < owned.Length && owned[next] >= 0) return next;
        }
        return slot;
    }

    // ---- where the controls are on the screen ----

    /// <summary>The fire button's middle on the screen while the touch operation runs; nowhere otherwise.</summary>
    private Vector2? FirePoint() => _main.IsTouchOperationRunning ? Aim.WorldToScreen(Flat(_main.m_FireButton.Transform.Position)) : null;

    private Vector2? ReloadPoint() => _main.IsTouchOperationRunning ? Aim.WorldToScreen(Flat(_main.m_ReloadButton.Transform.Position)) : null;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
