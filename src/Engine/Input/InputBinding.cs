namespace Buccaneer.Engine;

/// <summary>
/// One binding of an action map as its description gives it: a control path for a plain binding,
/// a composite kind ("1DAxis") for a composite, or a control path for a part of the composite
/// above it. Used as a mask too: a mask matches a binding on every field the mask sets.
/// </summary>
public readonly record struct InputBinding(
    string Name = "",
    string Id = "",
    string Path = "",
    string Interactions = "",
    string Processors = "",
    string Groups = "",
    string Action = "",
    bool IsComposite = false,
    bool IsPartOfComposite = false)
{
    /// <summary>A mask that selects bindings by their path.</summary>
    public static InputBinding MaskByPath(string path) => new(Path: path);

    /// <summary>A mask that selects bindings belonging to a group (a control scheme's binding group).</summary>
    public static InputBinding MaskByGroup(string group) => new(Groups: group);

    /// <summary>True when every field set on this mask matches <paramref name="binding"/>.</summary>
    public bool Matches(InputBinding binding)
    {
        if (Name.Length > 0 && !string.Equals(Name, binding.Name, StringComparison.OrdinalIgnoreCase)) return false;
        if (Id.Length > 0 && !string.Equals(Id, binding.Id, StringComparison.OrdinalIgnoreCase)) return false;
        if (Path.Length > 0 && !string.Equals(Path, binding.Path, StringComparison.OrdinalIgnoreCase)) return false;
        if (Action.Length > 0 && !string.Equals(Action, binding.Action, StringComparison.OrdinalIgnoreCase)) return false;
        if (Groups.Length > 0)
        {
            var wanted = Groups.Split(';', StringSplitOptions.RemoveEmptyEntries);
            var has = binding.Groups.Split(';', StringSplitOptions.RemoveEmptyEntries);
            if (!wanted.Any(w => has.Contains(w, StringComparer.OrdinalIgnoreCase))) return false;
        }
        return true;
    }
}

/// <summary>A named set of devices and the binding group that belongs to it.</summary>
public sealed record InputControlScheme(string Name, string BindingGroup, IReadOnlyList<string> Devices);

/// <summary>The kinds of device a binding can read.</summary>
public enum InputDeviceKind { Keyboard, Gamepad }

/// <summary>A description of input actions that cannot be built; the message names the map, action or binding.</summary>
public sealed class InputActionsException : Exception
{
    public InputActionsException(string message) : base(message) { }
    public InputActionsException(string message, Exception inner) : base(message, inner) { }
}
