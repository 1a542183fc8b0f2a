using System.Numerics;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.UI;

/// <summary>
/// The UI of a scene: its canvases and buttons, the layout pass that places every element on the screen, hit
/// testing, and the delivery of touches and scripted clicks to buttons.
/// Draw order: canvases by sort order (then creation), and within a canvas depth first in hierarchy order, a
/// parent before its children and later siblings on top. Hit testing picks the topmost raycast target.
/// </summary>
public sealed class UiSystem
{
    private readonly GameScene _scene;
    private readonly List<Canvas> _canvases = new(8);
    private readonly List<UiButton> _buttons = new(32);
    private readonly List<Canvas> _sortedCanvases = new(8);
    private readonly List<UiGraphic> _drawList = new(128);
    private readonly List<TouchTrack> _tracks = new(4);
    private readonly List<UiButton> _held = new(4);
    private bool _layoutValid;

    private struct TouchTrack
    {
        public int FingerId;
        public UiButton? Button;
        public bool OverUi;
        public bool Seen;
    }

    /// <summary>Where an element lies: its rectangle's bottom-left corner on the screen, its size in reference pixels and its scale.</summary>
    private readonly struct Frame(Vector2 origin, Vector2 size, Vector2 scale)
    {
        public readonly Vector2 Origin = origin;
        public readonly Vector2 Size = size;
        public readonly Vector2 Scale = scale;
        // A negative scale (a mirrored element) flips the rect over its origin; keep it positive for hit tests,
        // the sign stays in the graphic's ScreenScale for the drawer.
        public RectF Rect => RectF.FromMinMax(Vector2.Min(Origin, Origin + Size * Scale), Vector2.Max(Origin, Origin + Size * Scale));
    }

    /// <summary>The UI of <paramref name="scene"/>; the scene makes its own.</summary>
    public UiSystem(GameScene scene) => _scene = scene;

    /// <summary>Every registered canvas, shown or not, in creation order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Every registered button, in creation order.</summary>
    public IReadOnlyList<UiButton> Buttons => _buttons;

    /// <summary>Scripted clicks that pressed nothing (no such button, or none that could be pressed).</summary>
    public int IgnoredClickCount { get; private set; }

    /// <summary>The name of the latest scripted click that pressed nothing; null while none has.</summary>
    public string? LastIgnoredClick { get; private set; }

    /// <summary>Fills <paramref name="into"/> with the shown canvases in draw order.</summary>
    public void CollectCanvases(List<Canvas> into)
    {
        into.Clear();
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i].IsShown) into.Add(_canvases[i]);
        into.Sort(CanvasOrder);
    }

    /// <summary>Lays out every shown canvas and fills <paramref name="into"/> with its enabled graphics in draw order.</summary>
    public void CollectGraphics(List<UiGraphic> into)
    {
        UpdateLayout();
        into.Clear();
        into.AddRange(_drawList);
    }

    /// <summary>Places every element of the shown canvases on the screen for the current screen size and poses.</summary>
    public void UpdateLayout()
    {
        _drawList.Clear();
        CollectCanvases(_sortedCanvases);
        for (int i = 0; i < _sortedCanvases.Count; i++)
        {
            var canvas = _sortedCanvases[i];
            float s = canvas.ScaleFactor;
            var frame = new Frame(canvas.ScreenOrigin, canvas.Size, new Vector2(s, s));
            VisitNode(canvas.SceneObject, frame, canvas);
        }
        _layoutValid = true;
    }

    private void VisitNode(SceneObject obj, Frame frame, Canvas canvas)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiGraphic g when !g.IsDestroyed:
                    g.ScreenRect = frame.Rect;
                    g.ScreenScale = frame.Scale;
                    g.Canvas = canvas;
                    if (g.Enabled) _drawList.Add(g);
                    break;
                case UiButton b when !b.IsDestroyed:
                    b.ResolveTargetGraphic();
                    break;
            }
        }
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveInHierarchy || child.IsDestroyed) continue;
            // A canvas nested in another is a root of its own, drawn in its own turn.
            if (child.GetComponent<Canvas>() != null) continue;
            VisitNode(child, Place(child, frame), canvas);
        }
    }

    private static Frame Place(SceneObject obj, in Frame parent)
    {
        var t = obj.Transform;
        var local = t.LocalPosition;
        var localScale = t.LocalScale;
        var scale = parent.Scale * new Vector2(localScale.X, localScale.Y);
        var rect = obj.GetComponent<UiRect>();

        Vector2 anchor, pivot, size;
        if (rect == null)
        {
            anchor = pivot = new Vector2(0.5f, 0.5f);
            size = parent.Size;
        }
        else
        {
            anchor = rect.Anchor;
            pivot = rect.Pivot;
            size = new Vector2(
                rect.StretchWidth ? parent.Size.X + rect.Size.X : rect.Size.X,
                rect.StretchHeight ? parent.Size.Y + rect.Size.Y : rect.Size.Y);
        }
        var anchorPoint = parent.Origin + anchor * parent.Size * parent.Scale;
        var pivotPoint = anchorPoint + new Vector2(local.X, local.Y) * parent.Scale;
        var origin = pivotPoint - pivot * size * scale;
        return new Frame(origin, size, scale);
    }

    /// <summary>The topmost raycast-target graphic under the screen point (pixels, bottom-left origin), or null.</summary>
    public UiGraphic? Raycast(Vector2 screenPoint)
    {
        UpdateLayout();
        return RaycastLaidOut(screenPoint);
    }

    // Uses the current layout, redone only when something may have changed it since.
    private UiGraphic? RaycastLaidOut(Vector2 screenPoint)
    {
        if (!_layoutValid) UpdateLayout();
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            var g = _drawList[i];
            if (g.RaycastTarget && g.ScreenRect.Contains(screenPoint)) return g;
        }
        return null;
    }

    /// <summary>
    /// Whether a raycast target lies under <paramref name="screenPoint"/> (screen pixels, origin bottom left).
    /// </summary>
    public bool IsPointOverUi(Vector2 screenPoint) => Raycast(screenPoint) != null;

    /// <summary>The button that would take a touch at the point: the nearest enabled button at or above the topmost target.</summary>
    public UiButton? ButtonAt(Vector2 screenPoint) => ButtonOf(Raycast(screenPoint));

    /// <summary>The touch with this finger began over a raycast target and is still down.</summary>
    public bool IsTouchOverUi(int fingerId)
    {
        for (int i = 0; i < _tracks.Count; i++)
            if (_tracks[i].FingerId == fingerId) return _tracks[i].OverUi;
        return false;
    }

    private static UiButton? ButtonOf(UiGraphic? hit)
    {
        if (hit == null) return null;
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is UiButton { IsDestroyed: false, Enabled: true } b) return b;
            if (t.SceneObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    /// <summary>
    /// Delivers the frame's touches and scripted clicks. A button is clicked when a touch begins over it and
    /// ends over it; a scripted click names a button by its object name or its bound method.
    /// </summary>
    internal void DeliverPresses(InputState input, IReadOnlyList<string> clicks)
    {
        // Last frame's hooks and animations may have shown, hidden or moved any of it: the first look this frame lays
        // it out again (a window that drew in between has done so already, a headless run has not).
        _layoutValid = false;
        if (input.TouchCount > 0 || _tracks.Count > 0) DeliverTouches(input);
        for (int i = 0; i < clicks.Count; i++) Click(clicks[i]);
        UpdateHover(input.Pointer, input.PointerSettling);
        WatchFireKey(input);
        DeliverMenuKeys(input);
        _ = Focused;   // a menu that has just appeared shows its focus at once
    }

    // Space also holds fire in play. A panel that appears under a player still tapping it (the last enemy falls, the
    // player dies) must not be pressed by those taps: for a moment after such a menu appears, Space does not press.
    private const int FireKeyGraceFrames = 30;
    private int _menuFrames;
    private int _framesSinceFireKey = FireKeyGraceFrames;
    private bool _fireKeyFromPlay;
    // Space is held from a press that pressed a menu button: not fire, even where the button's going leaves no menu
    // for a moment (START on the slot machine, before STOP lights).
    private bool _fireKeyPressedMenu;

    private void WatchFireKey(InputState input)
    {
        bool down = input.IsKeyHeld("space") || input.WasKeyPressed("space");
        if (!down) _fireKeyPressedMenu = false;
        if (Focused == null)
        {
            _menuFrames = 0;
            if (down && !_fireKeyPressedMenu) _framesSinceFireKey = 0;
            else if (_framesSinceFireKey < FireKeyGraceFrames) _framesSinceFireKey++;
            return;
        }
        if (_menuFrames == 0) _fireKeyFromPlay = _framesSinceFireKey < FireKeyGraceFrames;
        if (_menuFrames < FireKeyGraceFrames) _menuFrames++;
    }

    // ---- the pointer's hover and the keyboard's focus ----

    private UiButton? _hovered;
    private UiButton? _focused;

    /// <summary>The button under the pointer, if any.</summary>
    public UiButton? Hovered => _hovered;

    /// <summary>The menu button Enter or Space would press now, if any (see <see cref="UiButton.Navigable"/>).</summary>
    public UiButton? Focused
    {
        get
        {
            if (_focused != null && !IsReachable(_focused)) SetFocus(FirstReachable());
            else if (_focused == null) SetFocus(FirstReachable());
            return _focused;
        }
    }

    private System.Numerics.Vector2? _lastPointer;

    private void UpdateHover(System.Numerics.Vector2? pointer, bool settling)
    {
        // Only its user moves the pointer: a window opening or changing shape under it does not, even though where
        // it lies on the screen changes.
        bool moved = pointer.HasValue && pointer != _lastPointer && !settling;
        _lastPointer = pointer;
        var hovered = pointer.HasValue ? ButtonOf(RaycastLaidOut(pointer.Value)) : null;
        if (settling && !ReferenceEquals(hovered, _hovered)) hovered = null;   // nothing lights under a carried pointer
        if (!ReferenceEquals(hovered, _hovered))
        {
            if (_hovered != null) _hovered.IsHovered = false;
            _hovered = hovered;
            if (hovered != null) hovered.IsHovered = true;
        }
        // One highlight, not two: the focus follows the pointer when it moves onto or over a menu button (and the
        // keys move it on from there, while the pointer rests).
        if (moved && hovered is { Navigable: true } && IsReachable(hovered)) SetFocus(hovered);
    }

    private void DeliverMenuKeys(InputState input)
    {
        int dx = 0, dy = 0;
        if (input.WasKeyPressed("left")) dx--;
        if (input.WasKeyPressed("right")) dx++;
        if (input.WasKeyPressed("up")) dy++;
        if (input.WasKeyPressed("down")) dy--;
        bool next = input.WasKeyPressed("tab");
        bool spaceCounts = !_fireKeyFromPlay || _menuFrames >= FireKeyGraceFrames;
        bool submit = input.WasKeyPressed("enter") || (spaceCounts && input.WasKeyPressed("space"));
        if (dx == 0 && dy == 0 && !next && !submit) return;

        var focused = Focused;
        if (focused == null) return;
        if (next) SetFocus(NextReachable(focused));
        else if (dx != 0 || dy != 0) SetFocus(Nearest(focused, dx, dy) ?? focused);
        else if (submit && _focused != null && _focused.Press())
        {
            _layoutValid = false;
            if (!input.WasKeyPressed("enter")) _fireKeyPressedMenu = true;
        }
    }

    private void SetFocus(UiButton? button)
    {
        if (ReferenceEquals(button, _focused)) return;
        if (_focused != null) _focused.IsFocused = false;
        _focused = button;
        if (button != null) button.IsFocused = true;
    }

    /// <summary>A menu button that can be pressed now and that a touch at its centre would reach (nothing covers it).</summary>
    private bool IsReachable(UiButton b)
    {
        if (!b.Navigable || b.IsDestroyed || !b.CanPress) return false;
        var graphic = b.TargetGraphic ?? b.SceneObject.GetComponent<UiGraphic>();
        if (graphic == null || !graphic.IsActiveAndEnabled) return false;
        if (!_layoutValid) UpdateLayout();
        return ReferenceEquals(ButtonOf(RaycastLaidOut(graphic.ScreenRect.Center)), b);
    }

    private UiButton? FirstReachable()
    {
        for (int i = 0; i < _buttons.Count; i++)
            if (IsReachable(_buttons[i])) return _buttons[i];
        return null;
    }

    private UiButton? NextReachable(UiButton from)
    {
        int at = _buttons.IndexOf(from);
        for (int step = 1; step <= _buttons.Count; step++)
        {
            var b = _buttons[(at + step + _buttons.Count) % _buttons.Count];
            if (IsReachable(b)) return b;
        }
        return from;
    }

    /// <summary>The reachable menu button nearest in the direction (dx, dy), favouring those straight ahead.</summary>
    private UiButton? Nearest(UiButton from, int dx, int dy)
    {
        var origin = CentreOf(from);
        UiButton? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (ReferenceEquals(b, from) || !IsReachable(b)) continue;
            var d = CentreOf(b) - origin;
            float along = d.X * dx + d.Y * dy;
            if (along <= 0.5f) continue;
            float across = MathF.Abs(d.X * dy - d.Y * dx);
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    private static System.Numerics.Vector2 CentreOf(UiButton b)
        => (b.TargetGraphic ?? b.SceneObject.GetComponent<UiGraphic>())?.ScreenRect.Center ?? System.Numerics.Vector2.Zero;

    private void DeliverTouches(InputState input)
    {
        _layoutValid = false;
        for (int i = 0; i < _tracks.Count; i++)
        {
            var tr = _tracks[i];
            tr.Seen = false;
            _tracks[i] = tr;
        }

        for (int t = 0; t < input.TouchCount; t++)
        {
            var touch = input.GetTouch(t);
            int index = TrackIndex(touch.FingerId);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                {
                    var hit = RaycastLaidOut(touch.Position);
                    var track = new TouchTrack { FingerId = touch.FingerId, Button = ButtonOf(hit), OverUi = hit != null, Seen = true };
                    if (index >= 0) _tracks[index] = track;
                    else _tracks.Add(track);
                    break;
                }
                case TouchPhase.Moved or TouchPhase.Stationary:
                    if (index >= 0) MarkSeen(index);
                    break;
                case TouchPhase.Ended:
                    if (index >= 0)
                    {
                        var pressed = _tracks[index].Button;
                        _tracks.RemoveAt(index);
                        if (pressed != null && ReferenceEquals(ButtonOf(RaycastLaidOut(touch.Position)), pressed) && pressed.Press())
                            _layoutValid = false; // the handler may have shown or hidden UI
                    }
                    break;
                case TouchPhase.Cancelled:
                    if (index >= 0) _tracks.RemoveAt(index);
                    break;
            }
        }

        // A finger the source stopped reporting without an end is let go.
        for (int i = _tracks.Count - 1; i >= 0; i--)
            if (!_tracks[i].Seen) _tracks.RemoveAt(i);

        for (int i = 0; i < _held.Count; i++) _held[i].IsHeld = false;
        _held.Clear();
        for (int i = 0; i < _tracks.Count; i++)
        {
            var b = _tracks[i].Button;
            if (b != null && !b.IsDestroyed && !b.IsHeld) { b.IsHeld = true; _held.Add(b); }
        }
    }

    private int TrackIndex(int fingerId)
    {
        for (int i = 0; i < _tracks.Count; i++)
            if (_tracks[i].FingerId == fingerId) return i;
        return -1;
    }

    private void MarkSeen(int index)
    {
        var tr = _tracks[index];
        tr.Seen = true;
        _tracks[index] = tr;
    }

    /// <summary>
    /// Presses the first pressable button whose object is named <paramref name="name"/>, else the first whose
    /// bound method is <paramref name="name"/> (creation order). False, and counted, when nothing was pressed.
    /// </summary>
    public bool Click(string name)
    {
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (b.CanPress && b.Name == name) return PressScripted(b);
        }
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (b.CanPress && b.ClickMethod == name) return PressScripted(b);
        }
        IgnoredClickCount++;
        LastIgnoredClick = name;
        return false;
    }

    /// <summary>Whether any button of the scene, shown or not, has this object name or bound method.</summary>
    public bool HasButton(string name)
    {
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (!b.IsDestroyed && (b.Name == name || b.ClickMethod == name)) return true;
        }
        return false;
    }

    private bool PressScripted(UiButton b)
    {
        _layoutValid = false;
        return b.Press();
    }

    internal void Add(Canvas c) => _canvases.Add(c);
    internal void Remove(Canvas c) => _canvases.Remove(c);
    internal void Add(UiButton b) => _buttons.Add(b);

    internal void Remove(UiButton b)
    {
        _buttons.Remove(b);
        if (ReferenceEquals(_hovered, b)) _hovered = null;
        if (ReferenceEquals(_focused, b)) _focused = null;
        _held.Remove(b);
        for (int i = _tracks.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_tracks[i].Button, b)) _tracks.RemoveAt(i);
    }

    private static readonly Comparison<Canvas> CanvasOrder = static (a, b) =>
    {
        int c = a.SortOrder.CompareTo(b.SortOrder);
        return c != 0 ? c : a.CreationOrder.CompareTo(b.CreationOrder);
    };
}
