namespace Buccaneer.Engine;

public enum InputActionType { Button, Value, PassThrough }

public enum InputActionPhase { Disabled, Waiting, Started, Performed, Canceled }

/// <summary>One report of an action, handed to its "started", "performed" and "canceled" listeners.</summary>
public readonly struct CallbackContext
{
    private readonly float _value;

    internal CallbackContext(InputAction action, InputActionPhase phase, float value, double time, string? control)
    {
        this.action = action;
        this.phase = phase;
        _value = value;
        this.time = time;
        this.control = control;
    }

    public readonly InputAction action;
    public readonly InputActionPhase phase;
    /// <summary>Unscaled seconds of the world when the report was made.</summary>
    public readonly double time;
    /// <summary>The control path that drove the action (null at a release).</summary>
    public readonly string? control;

    public bool started => phase == InputActionPhase.Started;
    public bool performed => phase == InputActionPhase.Performed;
    public bool canceled => phase == InputActionPhase.Canceled;

    /// <summary>The action's value at the report: a button's 0 or 1, an axis from -1 to +1.</summary>
    public T ReadValue<T>() where T : struct => InputAction.Convert<T>(_value, action.Name);

    public bool ReadValueAsButton() => MathF.Abs(_value) >= PressInteraction.DefaultPressPoint;
}

/// <summary>
/// A named action of a map. Its value comes from its bindings; its interaction decides when it
/// reports. Listeners are called on the main thread while the frame's input is delivered.
/// </summary>
public sealed class InputAction
{
    private readonly List<ResolvedBinding> _resolved = new();
    private bool _pressed;
    private float _value;
    private bool _enabled;

    internal InputAction(InputActionMap map, string name, string id, InputActionType type, string expectedControlType,
        string processors, string interactions, bool initialStateCheck, PressInteraction? press)
    {
        ActionMap = map; Name = name; Id = id; Type = type; ExpectedControlType = expectedControlType;
        Processors = processors; Interactions = interactions; InitialStateCheck = initialStateCheck; Press = press;
    }

    public InputActionMap ActionMap { get; }
    public string Name { get; }
    public string Id { get; }
    public InputActionType Type { get; }
    public string ExpectedControlType { get; }
    public string Processors { get; }
    public string Interactions { get; }
    public bool InitialStateCheck { get; }

    /// <summary>The press interaction, or null for the type's default reporting.</summary>
    public PressInteraction? Press { get; }

    public bool Enabled => _enabled;

    public InputActionPhase Phase { get; private set; } = InputActionPhase.Disabled;

    /// <summary>"Map/Action".</summary>
    public string FullName => ActionMap.Name + "/" + Name;

    public event Action<CallbackContext>? started;
    public event Action<CallbackContext>? performed;
    public event Action<CallbackContext>? canceled;

    /// <summary>The bindings of the map that drive this action, in their order.</summary>
    public IReadOnlyList<InputBinding> Bindings =>
        ActionMap.Bindings.Where(b => string.Equals(b.Action, Name, StringComparison.OrdinalIgnoreCase) || string.Equals(b.Action, Id, StringComparison.OrdinalIgnoreCase)).ToList();

    /// <summary>The present value (0 when disabled).</summary>
    public T ReadValue<T>() where T : struct => Convert<T>(_enabled ? _value : 0f, Name);

    public bool IsPressed() => _enabled && _pressed;

    public void Enable()
    {
        if (_enabled) return;
        var system = ActionMap.Asset.System;
        _enabled = true;
        _pressed = false;
        _value = 0;
        Phase = InputActionPhase.Waiting;
        system.Add(this);
        // Without an initial state check a control already held at enabling is ignored until it changes.
        if (InitialStateCheck) Evaluate(system, null);
    }

    public void Disable()
    {
        if (!_enabled) return;
        var wasActive = Phase is InputActionPhase.Started or InputActionPhase.Performed;
        _enabled = false;
        ActionMap.Asset.SystemIfAny?.Remove(this);
        _pressed = false;
        _value = 0;
        Phase = InputActionPhase.Disabled;
        if (wasActive) Raise(canceled, InputActionPhase.Canceled, 0, null);
    }

    /// <summary>Adds a binding to a control path in code (a gamepad binding beside a described keyboard one).</summary>
    public void AddBinding(string path, string groups = "")
    {
        ActionMap.AddBindingInternal(new InputBinding(Path: path, Groups: groups, Action: Name));
    }

    /// <summary>Adds a one-dimensional axis in code: <paramref name="negative"/> reads -1, <paramref name="positive"/> +1.</summary>
    public void AddAxisComposite(string name, string negative, string positive, string groups = "")
    {
        ActionMap.AddBindingInternal(new InputBinding(Name: name, Path: "1DAxis", Groups: groups, Action: Name, IsComposite: true));
        ActionMap.AddBindingInternal(new InputBinding(Name: "negative", Path: negative, Groups: groups, Action: Name, IsPartOfComposite: true));
        ActionMap.AddBindingInternal(new InputBinding(Name: "positive", Path: positive, Groups: groups, Action: Name, IsPartOfComposite: true));
    }

    public override string ToString() => FullName;

    // ---- resolution and reporting ------------------------------------------------------------

    internal void ClearResolved() => _resolved.Clear();

    internal void AddResolved(ResolvedBinding b) => _resolved.Add(b);

    internal bool Reads(string normalizedPath)
    {
        foreach (var b in _resolved)
            if (b.Reads(normalizedPath)) return true;
        return false;
    }

    /// <summary>Recomputes the value from the controls and reports what the interaction asks for.</summary>
    internal void Evaluate(InputActionSystem system, string? changedPath)
    {
        if (!_enabled) return;
        float value = 0;
        long bestStamp = long.MinValue;
        string? driver = null;
        var asset = ActionMap.Asset;
        foreach (var b in _resolved)
        {
            if (!asset.IsActive(b.Binding)) continue;
            var (v, stamp, control) = b.Read(system);
            if (v == 0) continue;
            // The most recently actuated binding drives the action: pressing D while holding Left
            // turns right, and letting D go turns back left.
            if (stamp > bestStamp) { bestStamp = stamp; value = v; driver = control; }
        }
        var previous = _value;
        var wasPressed = _pressed;
        float point = Press?.PressPoint ?? PressInteraction.DefaultPressPoint;
        var nowPressed = MathF.Abs(value) >= point;
        _value = value;
        _pressed = nowPressed;

        if (Type == InputActionType.PassThrough && Press is null)
        {
            if (value != previous) Raise(performed, InputActionPhase.Performed, value, driver);
            return;
        }
        if (Type == InputActionType.Value && Press is null)
        {
            if (value == previous) return;
            if (previous == 0) Raise(started, InputActionPhase.Started, value, driver);
            if (value != 0) Raise(performed, InputActionPhase.Performed, value, driver);
            else Raise(canceled, InputActionPhase.Canceled, 0, null);
            return;
        }

        var behavior = Press?.Behavior ?? PressBehavior.PressOnly;
        if (nowPressed && !wasPressed)
        {
            Raise(started, InputActionPhase.Started, value, driver);
            if (behavior != PressBehavior.ReleaseOnly) Raise(performed, InputActionPhase.Performed, value, driver);
        }
        else if (!nowPressed && wasPressed)
        {
            if (behavior == PressBehavior.PressOnly) Raise(canceled, InputActionPhase.Canceled, 0, null);
            else Raise(performed, InputActionPhase.Performed, 0, null);
            Phase = InputActionPhase.Waiting;
        }
        else if (nowPressed && behavior == PressBehavior.PressAndRelease && value != previous)
        {
            // Held throughout but now driven the other way (Left let go while D is held): report the
            // new value, or the character would keep running the way no key points any more.
            Raise(performed, InputActionPhase.Performed, value, driver);
        }
    }

    private void Raise(Action<CallbackContext>? listeners, InputActionPhase phase, float value, string? control)
    {
        Phase = phase;
        if (listeners is null) return;
        var system = ActionMap.Asset.SystemIfAny;
        var ctx = new CallbackContext(this, phase, value, system?.Now ?? 0, control);
        // Walked without copying the list: every key press comes here.
        foreach (var d in Delegate.EnumerateInvocationList(listeners))
        {
            // Like a failing hook, a failing listener is logged and the frame goes on.
            try { d(ctx); }
            catch (Exception ex) when (system?.World is { RethrowExceptions: false } w)
            {
                w.Log.Error($"{ex.GetType().Name} in \"{phase.ToString().ToLowerInvariant()}\" of action '{FullName}': {ex.Message}\n{ex.StackTrace}");
            }
        }
    }

    internal static T Convert<T>(float v, string action) where T : struct
    {
        if (typeof(T) == typeof(float)) return (T)(object)v;
        if (typeof(T) == typeof(double)) return (T)(object)(double)v;
        if (typeof(T) == typeof(int)) return (T)(object)(int)MathF.Round(v);
        if (typeof(T) == typeof(bool)) return (T)(object)(MathF.Abs(v) >= PressInteraction.DefaultPressPoint);
        throw new InvalidOperationException($"action '{action}' reads as a float, not as {typeof(T).Name}");
    }
}

/// <summary>A binding turned into the controls it reads.</summary>
internal sealed class ResolvedBinding
{
    public required InputBinding Binding { get; init; }
    /// <summary>A plain binding's control; null for a composite.</summary>
    public string? Control { get; init; }
    public List<string> Negative { get; } = new();
    public List<string> Positive { get; } = new();

    public bool Reads(string path) => Control == path || Negative.Contains(path) || Positive.Contains(path);

    /// <summary>Value, the stamp of the press that set it, and the control behind it.</summary>
    public (float Value, long Stamp, string? Control) Read(InputActionSystem system)
    {
        if (Control is not null)
        {
            var (v, s) = system.ReadControl(Control);
            return (v, s, Control);
        }
        // A one-dimensional axis: the part pressed last wins while both are held.
        float value = 0;
        long best = long.MinValue;
        string? by = null;
        foreach (var p in Negative)
        {
            var (v, s) = system.ReadControl(p);
            if (v > 0 && s > best) { best = s; value = -v; by = p; }
        }
        foreach (var p in Positive)
        {
            var (v, s) = system.ReadControl(p);
            if (v > 0 && s > best) { best = s; value = v; by = p; }
        }
        return (value, best, by);
    }
}
