using System.Numerics;
using Buccaneer.Engine;
using Raylib_cs;
using GamepadButton = Buccaneer.Engine.GamepadButton;
using RButton = Raylib_cs.GamepadButton;

namespace Buccaneer.Desktop;

/// <summary>
/// Turns raylib's keyboard, mouse and gamepad state into the engine's input events, once a frame:
/// presses in the order they happened, then releases; pointer positions in canvas units.
/// </summary>
public sealed class RaylibDevices
{
    /// <summary>The keys the game knows, by raylib key.</summary>
    public static readonly IReadOnlyDictionary<KeyboardKey, Key> KeyMap = BuildKeyMap();

    private static readonly (RButton Raylib, GamepadButton Engine)[] ButtonMap =
    {
        (RButton.RightFaceDown, GamepadButton.South),
        (RButton.RightFaceRight, GamepadButton.East),
        (RButton.RightFaceLeft, GamepadButton.West),
        (RButton.RightFaceUp, GamepadButton.North),
        (RButton.LeftFaceLeft, GamepadButton.DpadLeft),
        (RButton.LeftFaceRight, GamepadButton.DpadRight),
        (RButton.LeftFaceUp, GamepadButton.DpadUp),
        (RButton.LeftFaceDown, GamepadButton.DpadDown),
        (RButton.MiddleRight, GamepadButton.Start),
        (RButton.MiddleLeft, GamepadButton.Select),
        (RButton.LeftTrigger1, GamepadButton.LeftShoulder),
        (RButton.RightTrigger1, GamepadButton.RightShoulder),
    };

    /// <summary>Stick travel ignored around the centre (worn sticks drift).</summary>
    public const float StickDeadZone = 0.25f;

    private readonly HashSet<Key> _down = new();
    private bool _reloadAsked;

    /// <summary>True once after F5 went down (the level's reload from disk).</summary>
    public bool TakeReloadRequest()
    {
        bool asked = _reloadAsked;
        _reloadAsked = false;
        return asked;
    }
    private readonly HashSet<GamepadButton> _buttons = new();
    private float _stick;
    private Vector2 _pointer = new(float.NaN);
    private bool _pointerDown;

    private static Dictionary<KeyboardKey, Key> BuildKeyMap()
    {
        var map = new Dictionary<KeyboardKey, Key>();
        for (int i = 0; i < 26; i++) map[KeyboardKey.A + i] = Key.A + i;
        for (int i = 0; i < 10; i++) map[KeyboardKey.Zero + i] = Key.Digit0 + i;
        for (int i = 0; i < 12; i++) map[KeyboardKey.F1 + i] = Key.F1 + i;
        map[KeyboardKey.Space] = Key.Space;
        map[KeyboardKey.Enter] = Key.Enter;
        map[KeyboardKey.KpEnter] = Key.Enter;
        map[KeyboardKey.Escape] = Key.Escape;
        map[KeyboardKey.Tab] = Key.Tab;
        map[KeyboardKey.Backspace] = Key.Backspace;
        map[KeyboardKey.Left] = Key.Left;
        map[KeyboardKey.Right] = Key.Right;
        map[KeyboardKey.Up] = Key.Up;
        map[KeyboardKey.Down] = Key.Down;
        map[KeyboardKey.LeftShift] = Key.LeftShift;
        map[KeyboardKey.RightShift] = Key.RightShift;
        map[KeyboardKey.LeftControl] = Key.LeftCtrl;
        map[KeyboardKey.RightControl] = Key.RightCtrl;
        map[KeyboardKey.LeftAlt] = Key.LeftAlt;
        map[KeyboardKey.RightAlt] = Key.RightAlt;
        return map;
    }

    /// <summary>Reads the devices; queues their changes into <paramref name="input"/> when it is given.</summary>
    public void Poll(InputDevices? input, Letterbox box)
    {
        PollKeys(input);
        PollPointer(input, box);
        PollGamepad(input);
    }

    private void PollKeys(InputDevices? input)
    {
        // raylib queues presses in order; a press and release inside one frame still counts as a press.
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (!KeyMap.TryGetValue(k, out var key)) continue;
            // From the queue, not the key state: a tap shorter than a frame still counts.
            if (key == Key.F5) _reloadAsked = true;
            // Alt+Enter and F11 belong to the window (fullscreen); menus must not see an Enter.
            if (key == Key.F11 || (key == Key.Enter && (_down.Contains(Key.LeftAlt) || _down.Contains(Key.RightAlt)
                || Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)))) continue;
            if (!_down.Add(key)) continue;
            input?.Queue(InputEvent.KeyEvent(key, true));
        }
        foreach (var key in _down.ToArray())
        {
            bool held = false;
            foreach (var (rk, ek) in KeyMap)
                if (ek == key && Raylib.IsKeyDown(rk)) { held = true; break; }
            if (held) continue;
            _down.Remove(key);
            input?.Queue(InputEvent.KeyEvent(key, false));
        }
    }

    private void PollPointer(InputDevices? input, Letterbox box)
    {
        var pos = box.ToCanvas(Raylib.GetMousePosition());
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        // raylib reports real touches as more than one point (a mouse makes at most one).
        if (Raylib.GetTouchPointCount() > 1 && input is not null) input.TouchUsed = true;
        if (pos != _pointer)
        {
            _pointer = pos;
            input?.Queue(InputEvent.PointerMove(pos));
        }
        if ((pressed || down) && !_pointerDown)
        {
            _pointerDown = true;
            input?.Queue(InputEvent.PointerEvent(pos, true));
        }
        if ((released || !down) && _pointerDown && !(pressed && down))
        {
            _pointerDown = false;
            input?.Queue(InputEvent.PointerEvent(pos, false));
        }
    }

    private readonly GamepadChooser _chooser = new();
    private readonly PadReading[] _readings = new PadReading[GamepadChooser.Slots];
    private readonly bool[] _stickOut = new bool[GamepadChooser.Slots];

    /// <summary>The slot the game listens to (-1 for none), for the log and the tests.</summary>
    public int ActivePad => _chooser.Active;

    private void PollGamepad(InputDevices? input)
    {
        for (int i = 0; i < GamepadChooser.Slots; i++) _readings[i] = ReadPad(i);
        _chooser.Update(_readings);
        int pad = _chooser.Active;
        // A pad unplugged or left for another releases what it held, through the comparison below.
        foreach (var (rb, eb) in ButtonMap)
        {
            bool down = pad >= 0 && Raylib.IsGamepadButtonDown(pad, rb);
            if (down && _buttons.Add(eb)) input?.Queue(InputEvent.ButtonEvent(eb, true));
            else if (!down && _buttons.Remove(eb)) input?.Queue(InputEvent.ButtonEvent(eb, false));
        }
        float x = pad >= 0 ? Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX) : 0;
        x = MathF.Abs(x) < StickDeadZone ? 0 : MathF.Round(Math.Clamp(x, -1, 1) * 20) / 20;
        if (x != _stick)
        {
            _stick = x;
            input?.Queue(InputEvent.StickEvent(x));
        }
    }

    private PadReading ReadPad(int slot)
    {
        if (!Raylib.IsGamepadAvailable(slot)) { _stickOut[slot] = false; return default; }
        bool live = false, used = false;
        foreach (var (rb, _) in ButtonMap)
        {
            if (Raylib.IsGamepadButtonDown(slot, rb)) live = true;
            if (Raylib.IsGamepadButtonPressed(slot, rb)) used = true;
        }
        for (var axis = GamepadAxis.LeftX; axis <= GamepadAxis.RightTrigger; axis++)
            if (Raylib.GetGamepadAxisMovement(slot, axis) != 0) live = true;
        bool stickOut = MathF.Abs(Raylib.GetGamepadAxisMovement(slot, GamepadAxis.LeftX)) >= StickDeadZone;
        if (stickOut && !_stickOut[slot]) used = true;
        _stickOut[slot] = stickOut;
        return new PadReading(true, live, used);
    }

    /// <summary>
    /// Adds the mappings of a gamecontrollerdb.txt (one SDL mapping a line) to those built in, so a
    /// pad the game does not know can be taught without a new build. Returns how many lines were given.
    /// </summary>
    public static int LoadMappings(string dataDirectory, Action<string> log)
    {
        var path = Path.Combine(dataDirectory, MappingsFile);
        if (!File.Exists(path)) return 0;
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log($"Gamepad: {path} could not be read: {ex.Message}");
            return 0;
        }
        var mappings = MappingLines(lines);
        if (mappings.Count == 0) { log($"Gamepad: {path} holds no mapping lines"); return 0; }
        // raylib stops at the first line it cannot parse, so hand it the good lines only.
        int accepted = Raylib.SetGamepadMappings(string.Join("\n", mappings));
        log($"Gamepad: {mappings.Count} mappings from {path}" + (accepted == 0 ? " (refused)" : ""));
        return mappings.Count;
    }

    public const string MappingsFile = "gamecontrollerdb.txt";

    /// <summary>The lines of a mappings file that look like mappings: GUID, name, then key:value pairs.</summary>
    public static List<string> MappingLines(IEnumerable<string> lines)
    {
        var result = new List<string>();
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split(',');
            if (parts.Length < 3 || parts[0].Length != 32 || !parts[0].All(Uri.IsHexDigit)) continue;
            if (!parts.Skip(2).Where(p => p.Length > 0).All(p => p.Contains(':'))) continue;
            result.Add(line);
        }
        return result;
    }
}
