/*
 * Keeps a group of actions with the ordered list of bindings that drive them, and translates those
 * bindings into the controls each action reads. Actions must be added before the bindings that
 * name them, because setting or adding bindings runs Resolve straight away. Resolve starts from
 * scratch each time and depends on list order, since composite parts belong to the composite above
 * them. FindAction serves callers, the duplicate check and binding resolution, so they share the
 * same matching by name or id without case.
 */
namespace Buccaneer.Engine;

/// <summary>A named group of actions and the bindings that drive them, enabled and disabled together.</summary>
public sealed class InputActionMap : IEnumerable<InputAction>
{
    private readonly List<InputAction> _actions = new();
    private readonly List<InputBinding> _bindings = new();
    /// <summary>
    /// Set by this map's own Enable and Disable, not worked out from the state of the actions.
    /// </summary>
    private bool _enabled;

    internal InputActionMap(InputActionAsset asset, string name, string id)
    {
        Asset = asset; Name = name; Id = id;
    }

    public InputActionAsset Asset { get; }
    public string Name { get; }
    public string Id { get; }
    public IReadOnlyList<InputAction> Actions => _actions;
    public IReadOnlyList<InputBinding> Bindings => _bindings;

    /// <summary>True while every action of the map is enabled.</summary>
    public bool Enabled => _enabled;

    public void Enable()
    {
        Asset.ThrowIfDestroyed();
        // Set before the loop, so code that runs while an action is being enabled already sees the
        // map as enabled.
        _enabled = true;
        foreach (var a in _actions) a.Enable();
    }

    public void Disable()
    {
        _enabled = false;
        foreach (var a in _actions) a.Disable();
    }

    /// <summary>An action by name or id; null, or an error when <paramref name="throwIfNotFound"/>, when there is none.</summary>
    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false)
    {
        // The first action in the order of adding wins, whether it matches by name or by id.
        foreach (var a in _actions)
            if (string.Equals(a.Name, nameOrId, StringComparison.OrdinalIgnoreCase) || string.Equals(a.Id, nameOrId, StringComparison.OrdinalIgnoreCase))
                return a;
        if (throwIfNotFound) throw new ArgumentException($"Cannot find action '{nameOrId}' in map '{Name}'", nameof(nameOrId));
        return null;
    }

    public IEnumerator<InputAction> GetEnumerator() => _actions.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => Name;

    internal InputAction AddAction(InputAction a)
    {
        // FindAction compares ids as well, so a new name equal to an earlier action's id is
        // refused too.
        if (FindAction(a.Name) is not null) throw new InputActionsException($"map '{Name}' has two actions named '{a.Name}'");
        _actions.Add(a);
        return a;
    }

    internal void AddBindingInternal(InputBinding b)
    {
        // Order matters: a composite part appended here joins the composite that ends the list,
        // and throws if a plain binding came last.
        _bindings.Add(b);
        Resolve();
    }

    internal void SetBindings(IEnumerable<InputBinding> bindings)
    {
        _bindings.Clear();
        _bindings.AddRange(bindings);
        Resolve();
    }

    /// <summary>Turns the binding list into the controls each action reads; refuses what it cannot read.</summary>
    private void Resolve()
    {
        // Without this, resolving again after a binding is added would give the actions their
        // earlier controls twice.
        foreach (var a in _actions) a.ClearResolved();
        // The composite now open for parts, or null when the last binding that was not a part was
        // a plain one.
        ResolvedBinding? composite = null;
        for (int i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            var where = $"map '{Name}', binding {i + 1}" + (b.Name.Length > 0 ? $" (\"{b.Name}\")" : "");
            if (b.Interactions.Trim().Length > 0) throw new InputActionsException($"{where}: interactions on bindings are not supported; put them on the action");
            if (b.Processors.Trim().Length > 0) throw new InputActionsException($"{where}: processors are not supported");
            if (b.IsPartOfComposite)
            {
                if (composite is null) throw new InputActionsException($"{where}: a composite part with no composite above it");
                if (!IsKnownPath(b.Path)) throw new InputActionsException($"{where}: unknown control path \"{b.Path}\"");
                // Normalized because the input system keys its controls that way: "<Keyboard>/A"
                // becomes "<keyboard>/a".
                var p = InputControlPaths.Normalize(b.Path);
                // Parts add to a list, so several keys may share one side of the axis. The part
                // goes to the open composite whatever action it names itself.
                if (b.Name.Equals("negative", StringComparison.OrdinalIgnoreCase)) composite.Negative.Add(p);
                else if (b.Name.Equals("positive", StringComparison.OrdinalIgnoreCase)) composite.Positive.Add(p);
                else throw new InputActionsException($"{where}: a one-dimensional axis has only \"negative\" and \"positive\" parts");
                continue;
            }
            // A binding that is not a part closes the composite. In the order composite, negative,
            // plain, positive, the last one throws because nothing is open.
            composite = null;
            var action = FindAction(b.Action) ?? throw new InputActionsException($"{where}: no action named '{b.Action}'");
            if (b.IsComposite)
            {
                if (!b.Path.Equals("1DAxis", StringComparison.OrdinalIgnoreCase) && !b.Path.Equals("Axis", StringComparison.OrdinalIgnoreCase))
                    throw new InputActionsException($"{where}: composite \"{b.Path}\" is not supported (only \"1DAxis\")");
                composite = new ResolvedBinding { Binding = b };
                // The composite is handed over while still without parts; the action holds the
                // same object, so parts read on later passes reach it.
                action.AddResolved(composite);
                continue;
            }
            if (!IsKnownPath(b.Path)) throw new InputActionsException($"{where}: unknown control path \"{b.Path}\"");
            action.AddResolved(new ResolvedBinding { Binding = b, Control = InputControlPaths.Normalize(b.Path) });
        }
    }

    private static bool IsKnownPath(string path) => InputControlPaths.IsKnown(path);
}
