using System.Numerics;
using Ravelhold.Desktop.Input;
using Raylib_cs;

namespace Ravelhold.Desktop.Tests.Input;

/// <summary>What the devices report for one drawn frame.</summary>
internal sealed class FakeDevices : IRawInput
{
    public readonly HashSet<KeyboardKey> Pressed = new(), Released = new();
    public readonly HashSet<MouseButton> MousePressed = new(), MouseReleased = new(), MouseDown = new();
    public readonly List<(int Id, Vector2 At)> Fingers = new();
    public Vector2 Mouse { get; set; }
    public float Wheel { get; set; }
    public float WheelMove => Wheel;

    /// <summary>The next drawn frame: this frame's transitions are over, held buttons stay held.</summary>
    public void NextFrame()
    {
        Pressed.Clear();
        Released.Clear();
        MousePressed.Clear();
        MouseReleased.Clear();
        Wheel = 0f;
    }

    public void Press(MouseButton b) { MousePressed.Add(b); MouseDown.Add(b); }
    public void Release(MouseButton b) { MouseReleased.Add(b); MouseDown.Remove(b); }

    public readonly Queue<KeyboardKey> Typed = new();
    public readonly HashSet<KeyboardKey> KeysDown = new();
    public bool InWindow { get; set; } = true;
    /// <summary>
    /// Each call takes one key off the queue, and 0 says it is empty.
    /// </summary>
    public int NextQueuedKey() => Typed.Count > 0 ? (int)Typed.Dequeue() : 0;
    public bool IsKeyDown(KeyboardKey key) => KeysDown.Contains(key);
    public bool IsCursorInWindow => InWindow;

    public bool IsKeyPressed(KeyboardKey key) => Pressed.Contains(key);
    public bool IsKeyReleased(KeyboardKey key) => Released.Contains(key);
    public bool IsMousePressed(MouseButton button) => MousePressed.Contains(button);
    public bool IsMouseReleased(MouseButton button) => MouseReleased.Contains(button);
    public bool IsMouseDown(MouseButton button) => MouseDown.Contains(button);
    public Vector2 MousePosition => Mouse;
    /// <summary>The raylib slot a pad is plugged into, or −1 for none.</summary>
    public int PadSlot { get; set; } = -1;
    public readonly HashSet<GamepadButton> PadDown = new();
    public readonly Dictionary<GamepadAxis, float> PadAxes = new();

    /// <summary>Plugs a pad in at rest, as raylib reports one: sticks centred, triggers let go (−1).</summary>
    public void PlugPad(int slot = 0)
    {
        PadSlot = slot;
        PadDown.Clear();
        PadAxes.Clear();
        PadAxes[GamepadAxis.LeftTrigger] = PadAxes[GamepadAxis.RightTrigger] = -1f;
    }

    /// <summary>Pushes the left stick (x right, y up as the player sees it; raylib's y runs down).</summary>
    public void PushStick(float x, float y)
    {
        PadAxes[GamepadAxis.LeftX] = x;
        PadAxes[GamepadAxis.LeftY] = -y;
    }

    public bool IsGamepadAvailable(int pad) => pad == PadSlot;
    public float GamepadAxisMovement(int pad, GamepadAxis axis) => pad == PadSlot && PadAxes.TryGetValue(axis, out float v) ? v : 0f;
    public bool IsGamepadButtonDown(int pad, GamepadButton button) => pad == PadSlot && PadDown.Contains(button);

    // raylib counts the mouse as touch point 0.
    public int TouchPointCount => Fingers.Count + 1;
    public int TouchPointId(int index) => Fingers[index - 1].Id;
    public Vector2 TouchPosition(int index) => Fingers[index - 1].At;
}
