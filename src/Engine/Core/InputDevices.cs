using System.Numerics;

namespace Buccaneer.Engine;

public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Tab, Backspace,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftCtrl, RightCtrl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum GamepadButton
{
    South, East, West, North,
    DpadLeft, DpadRight, DpadUp, DpadDown,
    Start, Select,
    LeftShoulder, RightShoulder,
}

/// <summary>One input event as devices (or a replay) deliver it.</summary>
public readonly record struct InputEvent(InputEventKind Kind, int Code, float Value, Vector2 Position)
{
    public static InputEvent KeyEvent(Key key, bool down) => new(InputEventKind.Key, (int)key, down ? 1 : 0, default);
    public static InputEvent ButtonEvent(GamepadButton b, bool down) => new(InputEventKind.GamepadButton, (int)b, down ? 1 : 0, default);
    public static InputEvent StickEvent(float x) => new(InputEventKind.GamepadStickX, 0, x, default);
    public static InputEvent PointerEvent(Vector2 canvasPos, bool down, int finger = 0) => new(InputEventKind.Pointer, finger, down ? 1 : 0, canvasPos);
    public static InputEvent PointerMove(Vector2 canvasPos, int finger = 0) => new(InputEventKind.PointerMove, finger, 0, canvasPos);
}

public enum InputEventKind { Key, GamepadButton, GamepadStickX, Pointer, PointerMove }

/// <summary>
/// Device state. Hosts queue events between frames; each frame starts by delivering them, once
/// each and in order, to the listeners (the input actions and the UI).
/// </summary>
public sealed class InputDevices
{
    // Events wait in one list while the other is delivered (events queued by a delivery's hooks wait for the next frame).
    // Room for every key and button to go down and up in one frame, the stick and a pointer press,
    // release and move: a frame of play queues no more from the devices.
    private static readonly int QueueRoom = 2 * (Enum.GetValues<Key>().Length + Enum.GetValues<GamepadButton>().Length) + 4;
    private List<InputEvent> _queue = new(QueueRoom), _delivering = new(QueueRoom);
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _pressedThisFrame = new();
    private readonly HashSet<GamepadButton> _buttons = new();

    /// <summary>Every event of the frame, as delivered (a recorder hooks here).</summary>
    public event Action<InputEvent>? Delivered;

    public float StickX { get; private set; }

    /// <summary>Pointer (mouse or first touch) in canvas units, (0,0) at the canvas centre, y up.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool PointerDown { get; private set; }

    /// <summary>True once a touch screen was used, or when asked for on the command line.</summary>
    public bool TouchUsed { get; set; }

    public void Queue(InputEvent e) => _queue.Add(e);

    /// <summary>Room for <paramref name="events"/> events queued in one frame (a replay's busiest).</summary>
    public void ReserveQueue(int events)
    {
        _queue.EnsureCapacity(events);
        _delivering.EnsureCapacity(events);
    }

    public void QueueKey(Key key, bool down) => Queue(InputEvent.KeyEvent(key, down));

    public bool IsDown(Key key) => _down.Contains(key);

    public bool WasPressed(Key key) => _pressedThisFrame.Contains(key);

    public bool IsDown(GamepadButton b) => _buttons.Contains(b);

    internal void BeginFrame()
    {
        _pressedThisFrame.Clear();
        if (_queue.Count == 0) return;
        var events = _queue;
        (_queue, _delivering) = (_delivering, _queue);
        try
        {
            foreach (var e in events) Deliver(e);
        }
        finally { events.Clear(); }
    }

    private void Deliver(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.Key:
                var key = (Key)e.Code;
                if (e.Value > 0) { if (!_down.Add(key)) return; _pressedThisFrame.Add(key); }
                else if (!_down.Remove(key)) return;
                break;
            case InputEventKind.GamepadButton:
                var b = (GamepadButton)e.Code;
                if (e.Value > 0) { if (!_buttons.Add(b)) return; }
                else if (!_buttons.Remove(b)) return;
                break;
            case InputEventKind.GamepadStickX:
                StickX = e.Value;
                break;
            case InputEventKind.Pointer:
                PointerPosition = e.Position;
                PointerDown = e.Value > 0;
                break;
            case InputEventKind.PointerMove:
                PointerPosition = e.Position;
                break;
        }
        Delivered?.Invoke(e);
    }
}
