/*
 * Turns JSON object entries into scene objects in two phases. Build walks an entry and its
 * children, creating each object with its components and setting name, tag, layer and transform at
 * once, while component fields and overrides are queued as actions. Finish then runs the queue, by
 * which time the id table shared through FindId is complete. A loader therefore serves one file:
 * build each root, call Finish, and do both inside the world's construction group, as the scene
 * and map builders do.
 */
using System.Numerics;
using System.Text.Json;

namespace Buccaneer.Engine;

/// <summary>
/// Builds scene objects from the object entries of one content file (a scene, a template, a map).
/// Objects and components are made first; fields are set once every object of the file exists,
/// so references may point forwards. Creation hooks wait for the caller's construction group.
/// <code>
/// {"id": "hero", "name": "Hero", "tag": "Player", "layer": "Player", "active": true,
///  "position": [0, 0, 0], "scale": [1, 1, 1], "rotation": 0,
///  "template": "Characters/CaptainHook", "overrides": {"Player.speed": 4},
///  "components": [{"type": "SpriteRenderer", "sprite": "CaptainHook/idle_0"}],
///  "children": [ ... ]}
/// </code>
/// </summary>
internal sealed class ObjectLoader
{
    private static readonly string[] ObjectKeys =
        { "id", "name", "tag", "layer", "active", "position", "scale", "rotation", "template", "overrides", "components", "children" };

    /// <summary>
    /// Ids of this one file, compared by exact case, so "hero" and "Hero" are two ids. A scene also
    /// adds its map's objects here under keys such as "map:12".
    /// </summary>
    private readonly Dictionary<string, SceneObject> _ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Runs in the order queued. For one object that is its component fields, then those of its
    /// children, then its overrides, so an override is applied last and wins over a field set in
    /// the same entry.
    /// </summary>
    private readonly List<Action> _deferred = new();

    public ObjectLoader(ContentLibrary library, string file, bool asTemplate)
    {
        Library = library;
        File = file;
        AsTemplate = asTemplate;
        // The reader is handed this loader while it is still being constructed, so the properties
        // above are assigned first.
        Values = new ValueReader(this);
    }

    public ContentLibrary Library { get; }
    public World World => Library.World;
    public string File { get; }
    public bool AsTemplate { get; }
    public ValueReader Values { get; }

    public SceneObject? FindId(string id) => _ids.GetValueOrDefault(id);

    public IEnumerable<KeyValuePair<string, SceneObject>> Ids => _ids;

    public void AddId(string id, SceneObject obj, ContentPlace p)
    {
        if (!_ids.TryAdd(id, obj)) throw p.Sub("id").Error($"id '{id}' is used twice in this file");
    }

    /// <summary>Runs after every object of the file exists (field values, overrides).</summary>
    public void Defer(Action action) => _deferred.Add(action);

    /// <summary>Sets every recorded field. Call once, after the last object of the file is built.</summary>
    public void Finish()
    {
        // The index loop reads Count afresh on each pass, so an action that defers another one has
        // it run in this same call. A foreach would throw as soon as the list grew.
        for (int i = 0; i < _deferred.Count; i++) _deferred[i]();
        _deferred.Clear();
    }

    public SceneObject BuildRoot(JsonElement entry, Transform? parent, string? parentPath = null) => Build(entry, parent, parentPath);

    private SceneObject Build(JsonElement e, Transform? parent, string? parentPath)
    {
        // Provisional place for errors found before the entry's name is known; p replaces it once
        // the path is worked out.
        var p0 = new ContentPlace(File, parentPath is null ? "(object)" : parentPath + "/(object)");
        ContentJson.ExpectObject(e, p0, ObjectKeys);
        var id = ContentJson.OptStr(e, "id", p0);
        var name = ContentJson.OptStr(e, "name", p0);
        var template = ContentJson.OptStr(e, "template", p0);
        // The label for error messages, taken from the first of name, id and the template's last
        // segment. An entry under "Ship" with just the template "Characters/CaptainHook" reads
        // "Ship/CaptainHook". It does not rename the object.
        var path = (parentPath is null ? "" : parentPath + "/") + (name ?? id ?? template?.Split('/').Last() ?? "(object)");
        var p = p0.WithObject(path);

        SceneObject obj;
        if (template is not null)
        {
            try
            {
                if (AsTemplate) obj = Library.BuildTemplateCopy(template, parent);
                else
                {
                    var t = Library.LoadTemplate(template);
                    obj = World.Instantiate(t, parent);
                }
            }
            catch (ContentException ex) { throw p.Sub("template").Error(ex.Message, ex); }
            // Without a name in the entry, the instance keeps the name it was created with, even
            // when the entry has an id.
            if (name is not null) obj.Name = name;
        }
        else
        {
            if (name is null && id is null) throw p.Sub("name").Error("an object needs a name (or an id, or a template)");
            name ??= id!;
            obj = AsTemplate ? World.CreateTemplate(name, parent) : World.CreateObject(name, parent);
        }
        // Fields are still queued at this point, so a reference to this id resolves wherever in
        // the file it stands.
        if (id is not null) AddId(id, obj, p);

        if (ContentJson.OptStr(e, "tag", p) is { } tag) obj.Tag = tag;
        if (ContentJson.OptStr(e, "layer", p) is { } layer)
        {
            // A negative number means the name is unknown. It is turned into an error here and is
            // not stored as a layer.
            int n = World.Service<LayerSettings>().NameToLayer(layer);
            obj.Layer = n >= 0 ? n : throw p.Sub("layer").Error($"unknown physics layer '{layer}'");
        }
        if (ContentJson.Opt(e, "position") is { } pos) obj.Transform.LocalPosition = Values.Vector3Of(pos, p.Sub("position"), obj.Transform.LocalPosition.Z);
        if (ContentJson.Opt(e, "scale") is { } scale) obj.Transform.LocalScale = Values.Vector3Of(scale, p.Sub("scale"), 1f);
        if (ContentJson.Opt(e, "rotation") is { } rot) obj.Transform.LocalRotation = ContentJson.Float(rot, p.Sub("rotation"));

        if (ContentJson.Opt(e, "components") is { } comps)
        {
            if (comps.ValueKind != JsonValueKind.Array) throw ContentJson.WrongKind(p.Sub("components"), comps, "an array");
            foreach (var c in comps.EnumerateArray()) AddComponent(obj, c, p);
        }
        if (ContentJson.Opt(e, "children") is { } children)
        {
            if (children.ValueKind != JsonValueKind.Array) throw ContentJson.WrongKind(p.Sub("children"), children, "an array");
            foreach (var c in children.EnumerateArray()) Build(c, obj.Transform, path);
        }
        if (ContentJson.Opt(e, "overrides") is { } overrides)
        {
            if (template is null) throw p.Sub("overrides").Error("only an object made from a template has overrides (set fields in \"components\")");
            if (overrides.ValueKind != JsonValueKind.Object) throw ContentJson.WrongKind(p.Sub("overrides"), overrides, "an object");
            foreach (var o in overrides.EnumerateObject())
            {
                var key = o.Name;
                var value = o.Value;
                // The action keeps the JsonElement and reads it in Finish, so the JSON document
                // behind it must not be disposed before then.
                Defer(() => Override(obj, key, value, p));
            }
        }
        // Last, so that an inactive object's components are added the same way as an active one's.
        if (ContentJson.Opt(e, "active") is { } active && !ContentJson.Bool(active, p.Sub("active"))) obj.SetActive(false);
        return obj;
    }

    private void AddComponent(SceneObject obj, JsonElement c, ContentPlace p)
    {
        if (c.ValueKind != JsonValueKind.Object) throw ContentJson.WrongKind(p.Sub("components"), c, "a component object");
        var typeName = ContentJson.Str(ContentJson.Req(c, "type", p.WithField("components")), p.WithField("components.type"));
        if (typeName == nameof(Transform)) throw p.WithField("components.type").Error("every object has a transform already: use \"position\", \"scale\" and \"rotation\"");
        var type = Library.FindComponentType(typeName, out var problem) ?? throw p.WithField("components.type").Error(problem!);
        // The component is added now and its fields wait, so a reference in any field can find
        // components of objects further down the file.
        var comp = obj.AddComponent(type);
        foreach (var field in c.EnumerateObject())
        {
            if (field.Name == "type") continue;
            var name = field.Name;
            var value = field.Value;
            Defer(() => Values.SetMember(comp, name, value, p.WithField($"{typeName}.{name}")));
        }
    }

    /// <summary>
    /// Applies "Component.field", "Child/Path/Component.field" or a bare "field" (when exactly one
    /// component of the object has it) to an instance. A field may end in "[n]" to set one element.
    /// </summary>
    public void Override(SceneObject root, string key, JsonElement value, ContentPlace p)
    {
        var fp = p.WithField(key);
        var target = root;
        var rest = key;
        // The last slash ends the child path. "Arm/Hook/Damage.amount" steps from root to Arm,
        // then to Hook, and leaves "Damage.amount" for the component lookup.
        int slash = key.LastIndexOf('/');
        if (slash >= 0)
        {
            foreach (var part in key[..slash].Split('/'))
            {
                var child = target.Transform.Find(part) ?? throw fp.Error($"'{target.Name}' has no child '{part}'");
                target = child.SceneObject;
            }
            rest = key[(slash + 1)..];
        }
        var member = rest;
        Component? comp = null;
        // Splits at the first dot: "Player.speed" gives the component Player and the member speed.
        // Any later dot stays in the member name.
        int dot = rest.IndexOf('.');
        if (dot >= 0)
        {
            var typeName = rest[..dot];
            member = rest[(dot + 1)..];
            // Takes the first match in component order, so with two components of the same type
            // the second cannot be reached by this key.
            comp = target.Components.FirstOrDefault(c => IsNamed(c.GetType(), typeName))
                ?? throw fp.Error($"'{target.Name}' has no {typeName} component");
        }
        else
        {
            // The search uses the name that MemberName returns, while SetMember below receives the
            // member as written, so the index in "points[1]" still reaches it.
            var bare = ValueReader.MemberName(member);
            // Transform is left out, so a bare key is matched against the other components alone
            // and cannot set a transform member by accident.
            var owners = target.Components.Where(c => c is not Transform && ValueReader.FindMember(c.GetType(), bare) is not null).ToList();
            if (owners.Count == 0) throw fp.Error($"no component of '{target.Name}' has a field '{bare}'");
            if (owners.Count > 1) throw fp.Error($"'{bare}' is a field of several components ({string.Join(", ", owners.Select(o => o.GetType().Name))}): write \"Component.{bare}\"");
            comp = owners[0];
        }
        Values.SetMember(comp, member, value, fp);
    }

    private static bool IsNamed(Type t, string name)
    {
        // Base classes count too, so a key may name a shared base type. The walk stops before
        // Component itself, which would otherwise match whatever component came first.
        for (var x = t; x is not null && x != typeof(Component); x = x.BaseType)
            if (x.Name == name) return true;
        return false;
    }
}
