/*
 * Turns a JSON description into action maps, each with its actions and bindings, and then acts as
 * the handle that finds, filters, enables and disables them. FromJson checks the text and passes
 * each map to ReadMap, which adds the actions first and the bindings last, because the map
 * resolves bindings against actions it already holds. Enabling goes from the asset to its maps and
 * from them to their actions. The input system is looked up on first need through the System
 * property and then cached. The binding mask and the device list are stored here, IsActive applies
 * both, and changing either re-evaluates the actions once a system is cached.
 */
using System.Text.Json;

namespace Buccaneer.Engine;

/// <summary>
/// A set of action maps built from a JSON description:
/// <c>{ "name", "maps": [ { "name", "id", "actions": [...], "bindings": [...] } ], "controlSchemes": [...] }</c>.
/// Actions report through the world's <see cref="InputActionSystem"/> once enabled.
/// </summary>
public sealed class InputActionAsset : IEnumerable<InputAction>, IDisposable
{
    private readonly List<InputActionMap> _maps = new();
    private readonly List<InputControlScheme> _schemes = new();
    /// <summary>
    /// Null until a world is given or System first needs one. Once set it is kept, so the asset
    /// stays with its first world even if World.Current changes later.
    /// </summary>
    private World? _world;
    /// <summary>
    /// Null until System is first read. Reevaluate takes null to mean there is nothing to refresh
    /// yet.
    /// </summary>
    private InputActionSystem? _system;
    private InputBinding? _bindingMask;
    private IReadOnlyList<InputDeviceKind>? _devices;

    private InputActionAsset(string name, string json, World? world)
    {
        Name = name; Json = json; _world = world;
    }

    public string Name { get; }

    /// <summary>The description the asset was built from.</summary>
    public string Json { get; }

    public bool IsDestroyed { get; private set; }

    public IReadOnlyList<InputActionMap> ActionMaps => _maps;

    public IReadOnlyList<InputControlScheme> ControlSchemes => _schemes;

    /// <summary>When set, only bindings matching it drive actions.</summary>
    public InputBinding? BindingMask
    {
        get => _bindingMask;
        // The field is stored before the re-evaluation, since IsActive reads it to judge bindings.
        set { _bindingMask = value; Reevaluate(); }
    }

    /// <summary>When set, only bindings to these kinds of device drive actions.</summary>
    public IReadOnlyList<InputDeviceKind>? Devices
    {
        get => _devices;
        // The list is held by reference, so changing its contents later triggers no re-evaluation;
        // assign the property again for that. Null lifts the filter, while an empty list shuts out
        // the plain bindings whose path names a device.
        set { _devices = value; Reevaluate(); }
    }

    /// <summary>Every binding of every map, in order.</summary>
    public IEnumerable<InputBinding> Bindings => _maps.SelectMany(m => m.Bindings);

    /// <summary>
    /// Builds an asset from its description. It reports through <paramref name="world"/>, or the
    /// current world when it is first enabled. A malformed description fails here, naming what is wrong.
    /// </summary>
    public static InputActionAsset FromJson(string json, World? world = null)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException ex) { throw new InputActionsException("input actions: the description is not valid JSON: " + ex.Message, ex); }
        // JSON elements can't be read once their document is disposed, so what the asset keeps is
        // copied into strings and objects inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            // TryGetProperty throws InvalidOperationException on anything but an object, so the
            // kind is checked first to give a readable error.
            if (root.ValueKind != JsonValueKind.Object) throw new InputActionsException("input actions: the description must be a JSON object");
            var asset = new InputActionAsset(Str(root, "name", "input actions"), json, world);
            if (root.TryGetProperty("maps", out var maps))
            {
                if (maps.ValueKind != JsonValueKind.Array) throw new InputActionsException($"input actions '{asset.Name}': \"maps\" must be an array");
                // Maps are added one at a time, so ReadMap can compare a new name with those
                // already read.
                foreach (var m in maps.EnumerateArray()) asset._maps.Add(ReadMap(asset, m));
            }
            // Unlike "maps", a "controlSchemes" value that is not an array is passed over without
            // an error.
            if (root.TryGetProperty("controlSchemes", out var schemes) && schemes.ValueKind == JsonValueKind.Array)
            {
                foreach (var s in schemes.EnumerateArray())
                {
                    var devices = new List<string>();
                    // A device object such as { "devicePath": "<Keyboard>" } gives "<Keyboard>"; a
                    // null devicePath gives an empty string, and an object without one is kept as
                    // its raw JSON text.
                    if (s.TryGetProperty("devices", out var ds) && ds.ValueKind == JsonValueKind.Array)
                        foreach (var d in ds.EnumerateArray())
                            devices.Add(d.TryGetProperty("devicePath", out var dp) ? dp.GetString() ?? "" : d.ToString());
                    asset._schemes.Add(new InputControlScheme(Str(s, "name", "control scheme"), Str(s, "bindingGroup", "control scheme", ""), devices));
                }
            }
            return asset;
        }
    }

    private static InputActionMap ReadMap(InputActionAsset asset, JsonElement m)
    {
        var where = $"input actions '{asset.Name}'";
        if (m.ValueKind != JsonValueKind.Object) throw new InputActionsException($"{where}: each map must be an object");
        var name = Str(m, "name", where);
        // The comparison ignores case, as FindActionMap does, so "Player" and "player" collide
        // here instead of the second being hidden behind the first in lookups by name.
        if (asset._maps.Any(x => x.Name.Equals(name, StringComparison.OrdinalIgnoreCase))) throw new InputActionsException($"{where}: two maps named '{name}'");
        var map = new InputActionMap(asset, name, Str(m, "id", where, ""));
        where = $"map '{name}'";
        if (m.TryGetProperty("actions", out var actions))
        {
            foreach (var a in actions.EnumerateArray())
            {
                var aname = Str(a, "name", where);
                var awhere = $"{where}, action '{aname}'";
                // A missing type means Button, and the parse below ignores case, so "passthrough"
                // is accepted as PassThrough.
                var typeText = Str(a, "type", awhere, "Button");
                if (!Enum.TryParse<InputActionType>(typeText, true, out var type))
                    throw new InputActionsException($"{awhere}: type \"{typeText}\" is not Button, Value or PassThrough");
                var processors = Str(a, "processors", awhere, "");
                if (processors.Trim().Length > 0) throw new InputActionsException($"{awhere}: processors are not supported");
                var interactions = Str(a, "interactions", awhere, "");
                var press = PressInteraction.Parse(interactions, awhere);
                // Just the JSON literal true turns this on; a missing key, a number or the string
                // "true" leaves it off.
                bool initial = a.TryGetProperty("initialStateCheck", out var isc) && isc.ValueKind == JsonValueKind.True;
                map.AddAction(new InputAction(map, aname, Str(a, "id", awhere, ""), type, Str(a, "expectedControlType", awhere, ""),
                    processors, interactions, initial, press));
            }
        }
        var bindings = new List<InputBinding>();
        if (m.TryGetProperty("bindings", out var bs))
        {
            int i = 0;
            foreach (var b in bs.EnumerateArray())
            {
                // Counted up before use, so messages number bindings from 1, as the map's own
                // messages do.
                i++;
                var bwhere = $"{where}, binding {i}";
                // Path and action have no fallback and must be present, even on a composite part,
                // whose action name is not looked up when the map resolves its bindings. The other
                // text fields default to empty.
                bindings.Add(new InputBinding(
                    Name: Str(b, "name", bwhere, ""),
                    Id: Str(b, "id", bwhere, ""),
                    Path: Str(b, "path", bwhere),
                    Interactions: Str(b, "interactions", bwhere, ""),
                    Processors: Str(b, "processors", bwhere, ""),
                    Groups: Str(b, "groups", bwhere, ""),
                    Action: Str(b, "action", bwhere),
                    IsComposite: Bool(b, "isComposite"),
                    IsPartOfComposite: Bool(b, "isPartOfComposite")));
            }
        }
        // Must follow the loop over the actions: this call resolves the bindings at once and
        // throws for an action name the map does not hold yet.
        map.SetBindings(bindings);
        return map;
    }

    /// <summary>
    /// A key that is present must hold a string, so an explicit null is an error even when a
    /// fallback exists. The fallback serves a missing key, and leaving it out makes the key
    /// required.
    /// </summary>
    private static string Str(JsonElement e, string key, string where, string? fallback = null)
    {
        if (e.TryGetProperty(key, out var v))
        {
            if (v.ValueKind == JsonValueKind.String) return v.GetString()!;
            throw new InputActionsException($"{where}: \"{key}\" must be a string");
        }
        return fallback ?? throw new InputActionsException($"{where}: \"{key}\" is missing");
    }

    private static bool Bool(JsonElement e, string key) => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.True;

    // ---- use -------------------------------------------------------------------------------

    public InputActionMap? FindActionMap(string nameOrId, bool throwIfNotFound = false)
    {
        foreach (var m in _maps)
            if (m.Name.Equals(nameOrId, StringComparison.OrdinalIgnoreCase) || m.Id.Equals(nameOrId, StringComparison.OrdinalIgnoreCase))
                return m;
        if (throwIfNotFound) throw new ArgumentException($"Cannot find action map '{nameOrId}' in '{Name}'", nameof(nameOrId));
        return null;
    }

    /// <summary>An action by "Map/Action", by name (first map that has it) or by id.</summary>
    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false)
    {
        // "Player/Jump" splits at index 6 into map "Player" and action "Jump". A slash at index 0
        // does not count as a separator, so such text is searched as a plain name. A qualified
        // name that fails is not retried as a plain one.
        var slash = actionNameOrId.IndexOf('/');
        if (slash > 0)
        {
            var map = FindActionMap(actionNameOrId[..slash]);
            var a = map?.FindAction(actionNameOrId[(slash + 1)..]);
            if (a is not null) return a;
        }
        else
        {
            foreach (var m in _maps)
                if (m.FindAction(actionNameOrId) is { } a) return a;
        }
        if (throwIfNotFound) throw new ArgumentException($"Cannot find action '{actionNameOrId}' in '{Name}'", nameof(actionNameOrId));
        return null;
    }

    /// <summary>The index of the first binding matching <paramref name="bindingMask"/> within its map, or -1.</summary>
    public int FindBinding(InputBinding bindingMask, out InputAction? action)
    {
        // The index counts within the map that matched, not within Bindings. If the first map has
        // 3 bindings and the match is the first binding of the second map, the result is 0, not 3,
        // so use it together with the action's map.
        foreach (var m in _maps)
        {
            for (int i = 0; i < m.Bindings.Count; i++)
            {
                if (!bindingMask.Matches(m.Bindings[i])) continue;
                action = m.FindAction(m.Bindings[i].Action);
                return i;
            }
        }
        action = null;
        return -1;
    }

    public bool Contains(InputAction action) => _maps.Any(m => m.Actions.Contains(action));

    public void Enable()
    {
        // The maps check this too, but checking here makes a disposed asset with no maps throw as
        // well.
        ThrowIfDestroyed();
        foreach (var m in _maps) m.Enable();
    }

    public void Disable()
    {
        foreach (var m in _maps) m.Disable();
    }

    /// <summary>Disables every action and makes the asset unusable.</summary>
    public void Dispose()
    {
        if (IsDestroyed) return;
        // Disabling makes no check for disposal, so it works here and can still be called
        // afterwards without throwing.
        Disable();
        IsDestroyed = true;
    }

    public IEnumerator<InputAction> GetEnumerator() => _maps.SelectMany(m => m.Actions).GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed) throw new ObjectDisposedException(Name, $"input actions '{Name}' were disposed");
    }

    internal InputActionSystem System
    {
        get
        {
            // A system that has been disposed is not reused; the lookup below then asks the stored
            // world again.
            if (_system is not null && _system.IsAlive) return _system;
            _world ??= World.Current ?? throw new InvalidOperationException($"input actions '{Name}' need a running world to be enabled");
            _system = _world.Service<InputActionSystem>();
            return _system;
        }
    }

    /// <summary>
    /// Gives the cached system without looking one up, so it needs no running world. It is null
    /// before System is first read and is not tested for being alive.
    /// </summary>
    internal InputActionSystem? SystemIfAny => _system;

    /// <summary>
    /// A binding must pass both filters. With Devices holding just Gamepad,
    /// "&lt;Keyboard&gt;/space" is refused. A composite skips the device test because its path
    /// names a kind such as "1DAxis", and a path with no recognised device passes too.
    /// </summary>
    internal bool IsActive(InputBinding b)
    {
        if (_bindingMask is { } mask && !mask.Matches(b)) return false;
        if (_devices is { } devices && !b.IsComposite && InputControlPaths.DeviceOf(b.Path) is { } kind && !devices.Contains(kind)) return false;
        return true;
    }

    private void Reevaluate()
    {
        if (_system is null) return;
        // Enumerating the asset walks the actions of its maps in order. The null path marks a
        // refresh that no single control caused.
        foreach (var a in this) a.Evaluate(_system, null);
    }
}
