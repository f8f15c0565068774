namespace Buccaneer.Engine;

/// <summary>
/// The world's input actions: it turns the devices' delivered events (keys, gamepad buttons, the
/// stick) and the on-screen buttons into control values, and tells each enabled action that reads
/// a changed control. Reports are therefore made at the start of a frame, on the main thread.
/// A control pressed by several sources (a key and an on-screen button) stays pressed until all let go.
/// </summary>
public sealed class InputActionSystem : IWorldAware, IDisposable
{
    private sealed class Control
    {
        // Room for the two devices; an on-screen button takes more the first time it is pressed.
        public readonly Dictionary<object, float> Sources = new(2);
        public float Value;
        public long Stamp;
    }

    private static readonly object Keyboard = "keyboard";
    private static readonly object Gamepad = "gamepad";

    private readonly Dictionary<string, Control> _controls = new();
    private readonly List<InputAction> _enabled = new();
    // The enabled actions copied for a report, kept with room for them all; a report inside a
    // report (a callback pressing a control) takes a pooled copy.
    private InputAction[] _reportCopy = Array.Empty<InputAction>();
    private bool _reporting;

    public InputActionSystem()
    {
        // Every control a device delivers to is made now: the first press of a key makes no garbage.
        foreach (var path in InputControlPaths.AllDelivered) _controls[path] = new Control();
    }
    private World? _world;
    private long _stamp;
    private bool _disposed;

    /// <summary>Stick deflection below this reads as centred.</summary>
    public float StickDeadZone { get; set; } = 0.25f;

    internal bool IsAlive => !_disposed;

    internal double Now => _world?.Time.UnscaledTime ?? 0;

    internal World? World => _world;

    public void Attach(World world)
    {
        _world = world;
        world.Input.Delivered += OnDelivered;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_world is not null) _world.Input.Delivered -= OnDelivered;
        _enabled.Clear();
    }

    /// <summary>Actions enabled in this world.</summary>
    public IReadOnlyList<InputAction> EnabledActions => _enabled;

    /// <summary>Present value of a control (0 to 1; the stick's x from -1 to 1).</summary>
    public float ReadControlValue(string path) => ReadControl(InputControlPaths.Normalize(path)).Value;

    /// <summary>
    /// Sets a control's value as seen from <paramref name="source"/> (an on-screen button, say).
    /// The control's value is the largest any source gives it.
    /// </summary>
    public void SetControl(string path, object source, float value)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!InputControlPaths.IsKnown(path)) throw new ArgumentException($"unknown control path \"{path}\"", nameof(path));
        Set(InputControlPaths.Normalize(path), source, value);
    }

    /// <summary>Lets go of every control <paramref name="source"/> holds.</summary>
    public void ReleaseAll(object source)
    {
        foreach (var (path, c) in _controls.ToArray())
            if (c.Sources.ContainsKey(source)) Set(path, source, 0);
    }

    internal (float Value, long Stamp) ReadControl(string normalizedPath) =>
        _controls.TryGetValue(normalizedPath, out var c) ? (c.Value, c.Stamp) : (0f, 0L);

    internal void Add(InputAction action)
    {
        if (_enabled.Contains(action)) return;
        _enabled.Add(action);
        if (_reportCopy.Length < _enabled.Count) _reportCopy = new InputAction[Math.Max(_enabled.Count, 2 * _reportCopy.Length)];
    }

    internal void Remove(InputAction action) => _enabled.Remove(action);

    private void OnDelivered(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.Key when (Key)e.Code != Key.None && Enum.IsDefined((Key)e.Code):
                Set(InputControlPaths.NormalizedOf((Key)e.Code) ?? InputControlPaths.Normalize(InputControlPaths.Of((Key)e.Code)), Keyboard, e.Value > 0 ? 1 : 0);
                break;
            case InputEventKind.GamepadButton when Enum.IsDefined((GamepadButton)e.Code):
                Set(InputControlPaths.NormalizedOf((GamepadButton)e.Code) ?? InputControlPaths.Normalize(InputControlPaths.Of((GamepadButton)e.Code)), Gamepad, e.Value > 0 ? 1 : 0);
                break;
            case InputEventKind.GamepadStickX:
            {
                var x = float.IsNaN(e.Value) ? 0 : Math.Clamp(e.Value, -1f, 1f);
                if (MathF.Abs(x) < StickDeadZone) x = 0;
                Set(InputControlPaths.NormalizedStickX, Gamepad, x);
                // The stick's sides act as buttons: a held direction is a full -1 or +1 move.
                Set(InputControlPaths.NormalizedStickLeft, Gamepad, x < 0 ? 1 : 0);
                Set(InputControlPaths.NormalizedStickRight, Gamepad, x > 0 ? 1 : 0);
                break;
            }
        }
    }

    private void Set(string path, object source, float value)
    {
        if (_disposed) return;
        if (!_controls.TryGetValue(path, out var c)) _controls[path] = c = new Control();
        if (value == 0) c.Sources.Remove(source);
        else c.Sources[source] = value;
        float v = 0;
        foreach (var (_, s) in c.Sources)
            if (MathF.Abs(s) > MathF.Abs(v)) v = s;
        if (v == c.Value) return;
        if (c.Value == 0) c.Stamp = ++_stamp;
        c.Value = v;
        // A copy, as the actions' callbacks may enable or disable actions; pooled, as this runs
        // for every key press.
        int count = _enabled.Count;
        bool outer = !_reporting;
        var copy = outer ? _reportCopy : System.Buffers.ArrayPool<InputAction>.Shared.Rent(count);
        _reporting = true;
        try
        {
            _enabled.CopyTo(copy);
            for (int i = 0; i < count; i++)
                if (copy[i] is { Enabled: true } a && a.Reads(path)) a.Evaluate(this, path);
        }
        finally
        {
            Array.Clear(copy, 0, count);
            if (outer) _reporting = false;
            else System.Buffers.ArrayPool<InputAction>.Shared.Return(copy);
        }
    }
}
