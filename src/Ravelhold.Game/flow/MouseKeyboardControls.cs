using System.Globalization;
using System.Numerics;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Flow;

/// <summary>
/// The mouse, the keyboard and a gamepad's stick as the game's touches. The touch rules stay the game's rules; this
/// only decides where fingers would be:
/// <list type="bullet">
/// <item>the pointer aims with no button held: the <see cref="AimDriver"/>'s finger holds the icon toward it (while
/// the pointer is on the fire or the reload button, down in the street's corner, the aim stays where the pointer last
/// had it, so reaching for them does not swing the gun onto the ground);</item>
/// <item>a pushed stick aims the same way in the stick's direction; let go, the aim stays;</item>
/// <item>the left button held over the street (or Space) is a finger held on the fire button; a left click on a
/// button, the icon bar or the reload button is a finger there, so it presses what it is on;</item>
/// <item>the right button or R taps the reload button; 1–5 press the gun icons, the wheel steps through the owned guns.</item>
/// </list>
/// The device that aimed last keeps the aim: the pointer takes it when it moves, the stick when it is pushed or
/// turned, and fingers on a real touch screen (or a script's touches) when they touch, playing by the plain touch
/// rules until the pointer or the stick moves again. While the pointer or the stick aims, the controls only a finger
/// uses (the icon, the wedge's lines, the fire button) are not drawn and the pointer shows as a crosshair during
/// play; their colliders stay, so the first touch finds them. It all happens when the frame's input is sampled, the
/// same on the headless host and in the window.
/// </summary>
internal sealed class MouseKeyboardControls : IVirtualInput
{
    public const string FireKey = "space";
    public const string ReloadKey = "r";
    public const string LeftButton = "mouse_left";
    public const string RightButton = "mouse_right";

    /// <summary>The mouse's own finger, as a touch screen's first finger would be.</summary>
    public const int MouseFinger = 0;

    /// <summary>
    /// A held stick's direction changes the aim only when it turns by more than this (degrees at full push, more
    /// when pushed less, where the stick reads coarser): a stick held still reads a little differently every frame,
    /// and the gun must not tremble with it.
    /// </summary>
    public const float StickTurnDegrees = 1f;

    /// <summary>Below this push the stick's direction is too coarse to read; the turn it needs grows no further.</summary>
    private const float StickPushFloor = 0.25f;

    /// <summary>What a left-button press became when it went down; it stays that until let go.</summary>
    private enum PressKind { None, AtPointer, Fire, Ignored }

    /// <summary>What aims now: the device that aimed last.</summary>
    public enum AimDevice { None, Pointer, Stick, Touch }

    private readonly scrMain _main;
    private readonly Func<Vector2?> _firePoint, _reloadPoint;
    private readonly List<Collider> _hits = new(8);
    private string[] _gunButtons = [];

    private PressKind _press;
    private bool _endNext;
    private Vector2 _pressAt;
    private AimDevice _aimBy;
    private Vector2? _lastPointer;

    private bool _stickOut;
    private float _stickAngle;

    // The pointer's last place off the fire and reload buttons, in the world: where it aims while on them.
    private bool _hasStreetPoint;
    private Vector2 _streetPoint;
    private Vector2? _controlCheckedAt;
    private bool _onControl;

    private bool? _touchControlsShown;
    private WorldRenderer? _iconPicture, _firePicture, _wedgeLines;

    public MouseKeyboardControls(scrMain main)
    {
        _main = main;
        Aim = new AimDriver(main);
        _firePoint = FirePoint;
        _reloadPoint = ReloadPoint;
    }

    public AimDriver Aim { get; }

    /// <summary>Whether real touches are in use, so neither the pointer nor the stick aims.</summary>
    public bool TouchScreenInUse => _aimBy == AimDevice.Touch;

    /// <summary>The device that aims now.</summary>
    public AimDevice AimingDevice => _aimBy;

    /// <summary>
    /// Whether the controls only a finger uses are drawn: until the pointer or the stick first aims, and again from
    /// the first real touch.
    /// </summary>
    public bool TouchControlsShown => _aimBy is AimDevice.None or AimDevice.Touch;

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
        ChooseAimDevice(input, pointer);
        if (pointer.HasValue) _lastPointer = pointer;

        LeftPress(input, running, pointer);

        if (!running) _controlCheckedAt = null;   // what lies under a resting pointer may differ when play resumes
        if (running && _aimBy == AimDevice.Pointer && pointer.HasValue) AimWithPointer(input, pointer.Value);
        else if (running && _aimBy == AimDevice.Stick) input.AddVirtualTouch(Aim.StepToward(_stickAngle));
        else if (Aim.Release(out var letGo)) input.AddVirtualTouch(letGo);

        Wheel(input, controls);
        ShowTouchControls(TouchControlsShown);
        _main.Scene.Rendering.Crosshair = running && _aimBy == AimDevice.Pointer ? pointer : null;
    }

    // ---- who aims ----

    /// <summary>Real touches take the aim from anything else; otherwise the stick when it moves, or the pointer when it moves.</summary>
    private void ChooseAimDevice(InputState input, Vector2? pointer)
    {
        bool stickMoved = false;
        if (input.Stick is { } stick)
        {
            float angle = MathF.Atan2(stick.Y, stick.X);
            float enough = StickTurnDegrees * (MathF.PI / 180f) / MathF.Max(stick.Length(), StickPushFloor);
            if (!_stickOut || MathF.Abs(AngleBetween(_stickAngle, angle)) > enough)
            {
                _stickAngle = angle;
                stickMoved = true;
            }
            _stickOut = true;
        }
        else _stickOut = false;

        if (input.RealTouchCount > 0) _aimBy = AimDevice.Touch;
        else if (stickMoved) _aimBy = AimDevice.Stick;
        else if (pointer.HasValue && pointer != _lastPointer) _aimBy = AimDevice.Pointer;
    }

    private void AimWithPointer(InputState input, Vector2 pointer)
    {
        if (pointer != _controlCheckedAt)
        {
            _onControl = OnControl(pointer);
            _controlCheckedAt = pointer;
        }
        if (!_onControl)
        {
            _streetPoint = Aim.ScreenToWorld(pointer);
            _hasStreetPoint = true;
        }
        if (_hasStreetPoint) input.AddVirtualTouch(Aim.Step(_streetPoint));
        else if (Aim.Release(out var letGo)) input.AddVirtualTouch(letGo);
    }

    /// <summary>Draws or hides the controls only a finger uses; their colliders are left alone.</summary>
    private void ShowTouchControls(bool shown)
    {
        if (_touchControlsShown == shown) return;
        _touchControlsShown = shown;
        _iconPicture ??= _main.m_OperationIcon.GetComponent<SpriteRenderer>();
        _firePicture ??= _main.m_FireButton.GetComponent<SpriteRenderer>();
        _wedgeLines ??= _main.m_RefFrame.GetComponent<LineRenderer>();
        if (_iconPicture != null) _iconPicture.Enabled = shown;
        if (_firePicture != null) _firePicture.Enabled = shown;
        if (_wedgeLines != null) _wedgeLines.Enabled = shown;
    }

    /// <summary>The turn from angle <paramref name="from"/> to <paramref name="to"/> (radians) the short way, −π to π.</summary>
    private static float AngleBetween(float from, float to)
    {
        float d = (to - from) % (2f * MathF.PI);
        if (d > MathF.PI) d -= 2f * MathF.PI;
        else if (d <= -MathF.PI) d += 2f * MathF.PI;
        return d;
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
    private bool OnButtonOrReload(Vector2 screen) => _main.Scene.UI.ButtonAt(screen) != null || Touches(screen, _main.m_ReloadButton, null);

    /// <summary>The fire or the reload button is under the screen point.</summary>
    private bool OnControl(Vector2 screen) => Touches(screen, _main.m_ReloadButton, _main.m_FireButton);

    /// <summary>A touch at the screen point would land on the collider of <paramref name="control"/> or <paramref name="other"/>.</summary>
    private bool Touches(Vector2 screen, SceneObject control, SceneObject? other)
    {
        // Only the two controls' own colliders are asked, not every collider in the scene.
        var world = Aim.ScreenToWorld(screen);
        return Contains(control, world) || (other != null && Contains(other, world));
    }

    private bool Contains(SceneObject control, Vector2 world)
    {
        _hits.Clear();
        control.GetComponents(_hits);
        bool inside = false;
        for (int i = 0; i < _hits.Count && !inside; i++) inside = _hits[i].OverlapPoint(world);
        // Not kept until the next look: the list holds nothing between frames.
        _hits.Clear();
        return inside;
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
