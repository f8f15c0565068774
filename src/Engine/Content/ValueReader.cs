/*
 * Converts JSON values into the objects that members' declared types call for, and stores them
 * through the type's schema. SetMember resolves a member name, refuses run-time state, gets the
 * value from Read and hands it to the schema's setter. Read picks a converter by type and recurses
 * through lists, while data objects go back through SetMember, so nested content obeys the same
 * rules. The only state held is the loader, which supplies the library, the world and the ids that
 * references resolve against. The ContentPlace passed along grows by an index or field name on the
 * way down, so errors name the spot.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Buccaneer.Engine;

/// <summary>
/// Turns JSON values into field values by the field's type: numbers, bools, strings, enums by
/// name, vectors [x, y(, z)], colours [r, g, b(, a)] or "#rrggbb(aa)", arrays and lists, layer
/// masks by layer names, sprites, clips, sounds, animators and textures by name, references
/// {"ref": id(, "component": type)} and {"template": path}, button calls, and plain data objects.
/// </summary>
internal sealed class ValueReader
{
    /// <summary>
    /// References resolve through this loader's FindId, so an object must be findable by its id at
    /// the moment a value naming it is read.
    /// </summary>
    private readonly ObjectLoader _loader;

    public ValueReader(ObjectLoader loader) { _loader = loader; }

    private ContentLibrary Library => _loader.Library;

    /// <summary>"points[1]" is the member "points".</summary>
    public static string MemberName(string member)
    {
        // Only the first bracket matters here; a malformed "points[" also yields "points", and
        // SetMember checks the rest of the text.
        int b = member.IndexOf('[');
        return b >= 0 ? member[..b] : member;
    }

    /// <summary>The member content may name on <paramref name="type"/>, from the type's schema.</summary>
    public static SchemaMember? FindMember(Type type, string name) => SchemaRegistry.Find(type)?.Find(name);

    /// <summary>Sets <paramref name="member"/> ("speed", or "points[1]" for one element) of <paramref name="target"/>.</summary>
    public void SetMember(object target, string member, JsonElement value, ContentPlace p)
    {
        // The run-time type is used, so members declared on a derived class are found even when
        // the caller holds a base reference.
        var type = target.GetType();
        var name = MemberName(member);
        int? index = null;
        // The lengths differ only when a bracket was cut off. For "points[1]" the name has 6
        // characters, inner is "1]" and the index becomes 1.
        if (name.Length != member.Length)
        {
            var inner = member[(name.Length + 1)..];
            // NumberStyles.None admits digits alone, so "[-1]", "[+1]" and "[ 1]" are refused and
            // the index is never negative.
            if (!inner.EndsWith(']') || !int.TryParse(inner[..^1], NumberStyles.None, CultureInfo.InvariantCulture, out var i))
                throw p.Error($"'{member}' is not of the form name[index]");
            index = i;
        }
        var info = FindMember(type, name) ?? throw p.Error($"{type.Name} has no field or settable property '{name}'");
        // Refused before the value is read, so the author hears about the member itself and not
        // about the form of its value.
        if (info.Rule == CopyRule.State)
            throw p.Error(info.Refusal switch
            {
                "read-only" => $"{type.Name}.{name} is read-only",
                "run-time state" => $"{type.Name}.{name} is run-time state, not set from content",
                _ => $"a field of type {info.Shape.Type.Name} cannot be set from content",
            });

        object? result;
        // One element is read by the element's shape and combined with the current collection. The
        // result then goes through the same setter as a whole value, so a property's setter code
        // runs in both cases.
        if (index is { } at)
        {
            var c = info.Shape.Collection ?? throw p.Error($"{type.Name}.{name} is not an array or list, so it has no [{at}]");
            var item = Read(value, c.Element, p);
            result = c.WithItem(info.Get!(target), at, item);
        }
        else result = Read(value, info.Shape, p);

        // The member's type is just string, so this check has to go by name. It runs before the
        // setter, leaving the target unchanged on an unknown layer; a null value skips it.
        if (name is "sortingLayerName" or "SortingLayerName" && result is string layer && !World.Service<SortingLayers>().Contains(layer))
            throw p.Error($"unknown sorting layer '{layer}' (the project has: {string.Join(", ", World.Service<SortingLayers>().Names)})");
        // Exceptions from the setter are rethrown with the content place attached. A
        // ContentException passes through as it is.
        try { info.Set!(target, result); }
        catch (Exception ex) when (ex is not ContentException)
        {
            throw p.Error($"{type.Name} refused the value: {ex.Message}", ex);
        }
    }

    private World World => _loader.World;

    /// <summary>
    /// Two numbers take defaultZ and three ignore it: with defaultZ 5, [1, 2] gives (1, 2, 5) and
    /// [1, 2, 3] gives (1, 2, 3).
    /// </summary>
    public Vector3 Vector3Of(JsonElement e, ContentPlace p, float defaultZ)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is < 2 or > 3) throw ContentJson.WrongKind(p, e, "[x, y] or [x, y, z]");
        return new Vector3(ContentJson.Float(e[0], p), ContentJson.Float(e[1], p), e.GetArrayLength() == 3 ? ContentJson.Float(e[2], p) : defaultZ);
    }

    /// <summary>The value of a member of shape <paramref name="shape"/> written as <paramref name="e"/>.</summary>
    public object? Read(JsonElement e, FieldShape shape, ContentPlace p)
    {
        var t = shape.Type;
        var nullable = Nullable.GetUnderlyingType(t);
        // Null is settled before any converter runs: reference types and nullable values accept
        // it, other value types refuse it.
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (!t.IsValueType || nullable is not null) return null;
            throw p.Error($"expected {Describe(t)}, got null");
        }
        // From here int? is handled as int. Returning the boxed int is enough, since a boxed
        // nullable with a value is the same as the boxed value.
        if (nullable is not null) t = nullable;

        if (t == typeof(string)) return ContentJson.Str(e, p);
        if (t == typeof(bool)) return ContentJson.Bool(e, p);
        if (t == typeof(float)) return ContentJson.Float(e, p);
        if (t == typeof(double))
            return e.ValueKind == JsonValueKind.Number ? e.GetDouble() : throw ContentJson.WrongKind(p, e, "a number");
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(ushort) || t == typeof(sbyte))
        {
            // Every integer type goes through long first, which rejects 1.5. ChangeType then
            // checks the range, so 300 for a byte ends in "300 does not fit in Byte" and is not
            // wrapped round.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt64(out var l)) throw ContentJson.WrongKind(p, e, "a whole number");
            try { return System.Convert.ChangeType(l, t, CultureInfo.InvariantCulture); }
            catch (OverflowException) { throw p.Error($"{l} does not fit in {t.Name}"); }
        }
        if (t.IsEnum) return ReadEnum(e, t, p);
        if (t == typeof(Vector2))
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw ContentJson.WrongKind(p, e, "[x, y]");
            return new Vector2(ContentJson.Float(e[0], p), ContentJson.Float(e[1], p));
        }
        if (t == typeof(Vector3)) return Vector3Of(e, p, 0);
        if (t == typeof(Vector4))
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 4) throw ContentJson.WrongKind(p, e, "[x, y, z, w]");
            return new Vector4(ContentJson.Float(e[0], p), ContentJson.Float(e[1], p), ContentJson.Float(e[2], p), ContentJson.Float(e[3], p));
        }
        if (t == typeof(Color)) return ReadColor(e, p);
        if (t == typeof(LayerMask)) return ReadMask(e, p);
        if (t == typeof(Sprite)) return ReadSprite(ContentJson.Str(e, p), p);
        if (t == typeof(AnimationClip))
            return Library.TryLoadClip(ContentJson.Str(e, p), out var problem) ?? throw p.Error(problem!);
        if (t == typeof(AudioClip))
            return Library.TryLoadAudio(ContentJson.Str(e, p), out var problem) ?? throw p.Error(problem!);
        if (t == typeof(AnimatorController))
        {
            // Small state machines may be written in place, in the animator file format.
            if (e.ValueKind == JsonValueKind.Object) return AnimatorFile.Parse(Library, $"{p.ObjectPath} ({p.Field})", e, p);
            // Checking existence first tells a missing name from an animator that exists but fails
            // to load. The load error is rethrown at the field that names it, with the first
            // exception kept as the cause.
            var name = ContentJson.Str(e, p);
            if (!Library.AnimatorExists(name)) throw p.Error($"no animator '{name}' (content/animators/{name}.json)");
            try { return Library.LoadAnimator(name); }
            catch (ContentException ex) { throw p.Error(ex.Message, ex); }
        }
        if (t == typeof(Texture)) return ReadTexture(ContentJson.Str(e, p), p);
        if (t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)) return ReadReference(e, t, p);
        if (t == typeof(UiEvent)) return ReadEvent(e, p);
        // The two general cases come last. A type with a notation of its own must be tested above
        // them, or it would be read as a list or as a data object.
        if (shape.Collection is { } collection) return ReadList(e, collection, p);
        if (shape.Rule is CopyRule.Data or CopyRule.Value && SchemaRegistry.Find(t) is { } data) return ReadData(e, data, p);
        throw p.Error($"a field of type {t.Name} cannot be set from content");
    }

    /// <summary>
    /// Wording for the null error: an int field reports "expected a whole number, got null", while
    /// types without a phrase show their type name.
    /// </summary>
    private static string Describe(Type t) => t == typeof(float) || t == typeof(double) ? "a number"
        : t == typeof(int) ? "a whole number" : t == typeof(bool) ? "true or false" : t.Name;

    private static object ReadEnum(JsonElement e, Type t, ContentPlace p)
    {
        // Arrays are for flags enums. Each name is read by a recursive call and the bits are
        // joined, so names worth 1 and 4 give 5, and an empty array gives 0.
        if (e.ValueKind == JsonValueKind.Array && t.IsDefined(typeof(FlagsAttribute), false))
        {
            long bits = 0;
            foreach (var item in e.EnumerateArray()) bits |= System.Convert.ToInt64(ReadEnum(item, t, p), CultureInfo.InvariantCulture);
            return Enum.ToObject(t, bits);
        }
        var name = ContentJson.Str(e, p);
        var names = Enum.GetNames(t);
        // The exact, case-sensitive name is required before parsing, because Enum.Parse alone
        // would also take numeric text such as "3" and comma-separated names.
        if (Array.IndexOf(names, name) < 0)
            throw p.Error($"'{name}' is not a {t.Name} (one of: {string.Join(", ", names)})");
        return Enum.Parse(t, name);
    }

    private static Color ReadColor(JsonElement e, ContentPlace p)
    {
        // The leading # is tested apart from the parse, so text without it is refused whatever
        // TryParseHex accepts.
        if (e.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(e.GetString()!, out var c) && e.GetString()!.StartsWith('#') ? c : throw p.Error($"'{e.GetString()}' is not a colour of the form #rrggbb or #rrggbbaa");
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is < 3 or > 4) throw ContentJson.WrongKind(p, e, "[r, g, b, a] or \"#rrggbbaa\"");
        var v = e.EnumerateArray().Select(x => ContentJson.Float(x, p)).ToArray();
        // Components are fractions, so [255, 128, 0] is refused here. Three components get an
        // alpha of 1.
        if (v.Any(x => x < 0 || x > 1)) throw p.Error("colour components go from 0 to 1");
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    private LayerMask ReadMask(JsonElement e, ContentPlace p)
    {
        // A single string counts as an array of one name.
        string[] names = e.ValueKind switch
        {
            JsonValueKind.Array => e.EnumerateArray().Select(x => ContentJson.Str(x, p)).ToArray(),
            JsonValueKind.String => new[] { e.GetString()! },
            _ => throw ContentJson.WrongKind(p, e, "an array of layer names"),
        };
        try { return World.Service<LayerSettings>().Mask(names); }
        catch (ArgumentException ex) { throw p.Error(ex.Message.Split(" (Parameter")[0], ex); }
    }

    private Sprite ReadSprite(string name, ContentPlace p)
    {
        // Sheets are searched first, so a sheet sprite hides a picture of the same name under
        // resources. The sheet's problem text is used only when both searches fail.
        var s = Library.TryLoadSprite(name, out var problem);
        if (s is not null) return s;
        // Not in a sheet: a picture under resources/ by its path.
        return Library.LoadResourceSprite(name) ?? throw p.Error($"{problem} and there is no resources/{name}.png");
    }

    private Texture ReadTexture(string name, ContentPlace p)
    {
        try
        {
            // The .png ending, in any letter case, decides that the name is a path; such a name is
            // never looked up as a sheet. A sheet name gives the texture of the whole sheet.
            if (name.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Library.LoadTexture(name);
            if (Library.SheetExists(name)) return Library.LoadSheet(name).Texture;
        }
        catch (ContentException ex) { throw p.Error(ex.Message, ex); }
        throw p.Error($"no texture '{name}': give a sheet name or a .png path under content/");
    }

    private object ReadReference(JsonElement e, Type t, ContentPlace p)
    {
        if (e.ValueKind != JsonValueKind.Object) throw ContentJson.WrongKind(p, e, "{\"ref\": id} or {\"template\": path}");
        // The presence of "template" decides the form, so it is tested before "ref" is required.
        if (ContentJson.Opt(e, "template") is { } tpl)
        {
            ContentJson.ExpectObject(e, p, "template");
            if (t != typeof(SceneObject)) throw p.Error($"a template can only go in a scene object field, this one holds {t.Name}");
            var path = ContentJson.Str(tpl, p);
            if (!Library.TemplateExists(path)) throw p.Error($"no template '{path}' (content/templates/{path}.json)");
            try { return Library.LoadTemplate(path); }
            catch (ContentException ex) { throw p.Error(ex.Message, ex); }
        }
        ContentJson.ExpectObject(e, p, "ref", "component");
        var id = ContentJson.Str(ContentJson.Req(e, "ref", p), p);
        var obj = _loader.FindId(id) ?? throw p.Error($"no object with id '{id}' in this file");
        if (t == typeof(SceneObject)) return obj;
        if (t == typeof(Transform)) return obj.Transform;
        Type want = t;
        // Without "component" the field's own type is searched for. With it, the name must equal
        // the short run-time type name of a component on the object, so a base class name does not
        // match, and the type found must still fit the field.
        if (ContentJson.OptStr(e, "component", p) is { } compName)
        {
            want = obj.Components.Select(c => c.GetType()).FirstOrDefault(c => c.Name == compName)
                ?? throw p.Error($"object '{obj.Name}' (id '{id}') has no {compName} component");
            if (!t.IsAssignableFrom(want)) throw p.Error($"{compName} does not fit a field of type {t.Name}");
        }
        return obj.GetComponent(want) ?? throw p.Error($"object '{obj.Name}' (id '{id}') has no {want.Name} component");
    }

    private UiEvent ReadEvent(JsonElement e, ContentPlace p)
    {
        if (e.ValueKind != JsonValueKind.Array) throw ContentJson.WrongKind(p, e, "an array of calls [{\"target\": {\"ref\": id}, \"method\": name}]");
        var ev = new UiEvent();
        int i = 0;
        foreach (var call in e.EnumerateArray())
        {
            var cp = p.Sub($"[{i++}]");
            ContentJson.ExpectObject(call, cp, "target", "method", "argument");
            var method = ContentJson.Str(ContentJson.Req(call, "method", cp), cp.Sub("method"));
            // Arguments are kept as text: 1.50 stays "1.50" and true becomes "true". Null means a
            // call without an argument, whereas an empty string still counts as one.
            string? argument = ContentJson.Opt(call, "argument") is { } a
                ? a.ValueKind switch
                {
                    JsonValueKind.String => a.GetString(),
                    JsonValueKind.Number => a.GetRawText(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => throw ContentJson.WrongKind(cp.Sub("argument"), a, "a string, number or bool"),
                }
                : null;
            var targetJson = ContentJson.Req(call, "target", cp);
            var tp = cp.Sub("target");
            Component target;
            // Asking for typeof(Component) accepts whichever component is named; ReadReference
            // returns a component or throws, so the cast holds.
            if (ContentJson.Opt(targetJson, "component") is not null)
                target = (Component)ReadReference(targetJson, typeof(Component), tp);
            else
            {
                // No component named: the one component of the object that has the method.
                var obj = (SceneObject)ReadReference(targetJson, typeof(SceneObject), tp);
                // A method counts only if it also matches the presence of an argument, so a
                // component with just the other form is no candidate and does not make the choice
                // ambiguous.
                var owners = obj.Components.Where(c => PersistentInvoker.Find(c.GetType(), method, argument is not null) is not null).ToList();
                if (owners.Count == 0) throw cp.Sub("method").Error($"no component of '{obj.Name}' has a public method {method}({(argument is null ? "" : "one argument")})");
                if (owners.Count > 1) throw cp.Sub("target").Error($"several components of '{obj.Name}' have {method}: add \"component\"");
                target = owners[0];
            }
            // Both branches meet here. A target picked by the search has already passed this
            // lookup, so the error serves targets named by "component".
            var m = PersistentInvoker.Find(target.GetType(), method, argument is not null)
                ?? throw cp.Sub("method").Error($"{target.GetType().Name} has no public method {method} taking {(argument is null ? "no argument" : "one argument")}");
            if (argument is not null) CheckArgument(argument, m.Parameter!, cp.Sub("argument"));
            ev.calls.Add(new PersistentCall { target = target, method = method, argument = argument });
        }
        return ev;
    }

    /// <summary>
    /// A trial parse whose result is dropped; the call keeps the text. "1.5" passes for float but
    /// not for int, a number passes for string as its text, and an enum needs an exact name, so "2"
    /// fails.
    /// </summary>
    private static void CheckArgument(string arg, Type t, ContentPlace p)
    {
        bool ok = t == typeof(string)
            || (t == typeof(int) && int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            || (t == typeof(float) && float.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            || (t == typeof(bool) && bool.TryParse(arg, out _))
            || (t.IsEnum && Enum.GetNames(t).Contains(arg));
        if (!ok) throw p.Error($"'{arg}' cannot be passed as {t.Name}");
    }

    /// <summary>
    /// Items are gathered as objects and c.Make builds the collection from them. Each item follows
    /// Read's rules, null included, and an error in the third one is placed at "[2]".
    /// </summary>
    private object ReadList(JsonElement e, CollectionShape c, ContentPlace p)
    {
        if (e.ValueKind != JsonValueKind.Array) throw ContentJson.WrongKind(p, e, "an array");
        var items = new List<object?>();
        int i = 0;
        foreach (var x in e.EnumerateArray()) items.Add(Read(x, c.Element, p.Sub($"[{i++}]")));
        return c.Make(items);
    }

    /// <summary>A plain data class or struct, its fields set by name.</summary>
    private object ReadData(JsonElement e, TypeSchema schema, ContentPlace p)
    {
        if (e.ValueKind != JsonValueKind.Object) throw ContentJson.WrongKind(p, e, $"an object (a {schema.Type.Name})");
        // Members that the content leaves out keep the values the new instance starts with. A
        // struct is boxed here, and SetMember must write into that same box for the returned value
        // to carry the fields.
        var instance = (schema.Create ?? throw p.Error($"{schema.Type.Name} cannot be made from content (it has no constructor without parameters)"))();
        // Fields are applied in document order, so "points[1]" written after "points" changes the
        // array just set, and of two equal names the later wins.
        foreach (var field in e.EnumerateObject()) SetMember(instance, field.Name, field.Value, p.Sub(field.Name));
        return instance;
    }
}
