namespace Buccaneer.Engine;

/// <summary>
/// What happens to a member when a template is copied; content may set exactly the members that
/// a copy copies (<see cref="State"/> is neither).
/// </summary>
public enum CopyRule
{
    /// <summary>Numbers, bools, strings, enums and structs: copied as they are.</summary>
    Value,
    /// <summary>A scene object or component: points to its copy when it lies inside the copied hierarchy.</summary>
    Reference,
    /// <summary>Declared shared (a content asset, or a field marked <see cref="SharedAttribute"/>): copies hold the same object.</summary>
    Shared,
    /// <summary>An array or list: each copy gets its own, its items copied by their rule.</summary>
    Collection,
    /// <summary>A plain data class: each copy gets its own, member by member.</summary>
    Data,
    /// <summary>Run-time state (<see cref="NonCopiedAttribute"/>, read-only, listeners): not copied, not set from content.</summary>
    State,
}

/// <summary>Marks run-time state: neither set from content nor copied from the template.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NonCopiedAttribute : Attribute { }

/// <summary>
/// On a class: its objects are content that copies share (sprites, clips). On a field: copies of
/// a template hold the same object, which is otherwise refused for a class that is not data.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Class)]
public sealed class SharedAttribute : Attribute { }

/// <summary>How a member's values are read from content and copied.</summary>
public sealed class FieldShape
{
    public FieldShape(Type type, CopyRule rule, CollectionShape? collection = null)
    {
        Type = type;
        Rule = rule;
        Collection = collection;
    }

    public Type Type { get; }
    public CopyRule Rule { get; }

    /// <summary>For <see cref="CopyRule.Collection"/>: how to make and walk the array or list.</summary>
    public CollectionShape? Collection { get; }

    public override string ToString() => Collection is { } c ? $"{Type.Name} of {c.Element}" : $"{Type.Name} ({Rule})";
}

/// <summary>Makes and reads one kind of array or list without reflection.</summary>
public abstract class CollectionShape
{
    protected CollectionShape(FieldShape element) { Element = element; }

    public FieldShape Element { get; }

    public abstract object Make(IReadOnlyList<object?> items);
    public abstract int Count(object collection);
    public abstract object? Get(object collection, int index);

    /// <summary>A collection like <paramref name="current"/> (or empty) with item <paramref name="index"/> set, grown as needed.</summary>
    public abstract object WithItem(object? current, int index, object? item);
}

public sealed class ArrayShape<T> : CollectionShape
{
    public ArrayShape(FieldShape element) : base(element) { }

    public override object Make(IReadOnlyList<object?> items)
    {
        var a = new T[items.Count];
        for (int i = 0; i < a.Length; i++) a[i] = (T)items[i]!;
        return a;
    }

    public override int Count(object collection) => ((T[])collection).Length;
    public override object? Get(object collection, int index) => ((T[])collection)[index];

    public override object WithItem(object? current, int index, object? item)
    {
        var old = current as T[];
        // A new array, as before: a template's array is never written through.
        var a = new T[Math.Max(old?.Length ?? 0, index + 1)];
        old?.CopyTo(a, 0);
        a[index] = (T)item!;
        return a;
    }
}

public sealed class ListShape<T> : CollectionShape
{
    public ListShape(FieldShape element) : base(element) { }

    public override object Make(IReadOnlyList<object?> items)
    {
        var l = new List<T>(items.Count);
        foreach (var x in items) l.Add((T)x!);
        return l;
    }

    public override int Count(object collection) => ((List<T>)collection).Count;
    public override object? Get(object collection, int index) => ((List<T>)collection)[index];

    public override object WithItem(object? current, int index, object? item)
    {
        var l = current as List<T> ?? new List<T>();
        while (l.Count <= index) l.Add(default!);
        l[index] = (T)item!;
        return l;
    }
}

/// <summary>One field or settable property of a component or data type.</summary>
public sealed class SchemaMember
{
    public SchemaMember(string name, FieldShape shape, Func<object, object?>? get, Action<object, object?>? set,
        bool alias = false, string? refusal = null)
    {
        Name = name;
        Shape = shape;
        Get = get;
        Set = set;
        IsAlias = alias;
        Refusal = refusal;
    }

    public string Name { get; }
    public FieldShape Shape { get; }
    public CopyRule Rule => Shape.Rule;

    /// <summary>Null for run-time state.</summary>
    public Func<object, object?>? Get { get; }
    public Action<object, object?>? Set { get; }

    /// <summary>
    /// A property over state kept in another member (a sprite renderer's Sprite over its sprite):
    /// content may set it, a copy copies the member beneath instead.
    /// </summary>
    public bool IsAlias { get; }

    /// <summary>Why content may not set it ("run-time state", "read-only"), for <see cref="CopyRule.State"/>.</summary>
    public string? Refusal { get; }

    public bool Copied => Rule != CopyRule.State && !IsAlias;

    public override string ToString() => $"{Name}: {Shape}{(IsAlias ? " alias" : "")}";
}

/// <summary>A public method that content may call from a button or slider.</summary>
public sealed class SchemaMethod
{
    public SchemaMethod(string name, Type? parameter, Action<object, object?> invoke)
    {
        Name = name;
        Parameter = parameter;
        Invoke = invoke;
    }

    public string Name { get; }

    /// <summary>The one parameter's type, or null for a method without.</summary>
    public Type? Parameter { get; }

    public Action<object, object?> Invoke { get; }
}

/// <summary>
/// The members of one component or data type as content and copies see them: the type's own
/// declared ones after its base type's. Made once per type, by the generated registrations.
/// </summary>
public sealed class TypeSchema
{
    private readonly SchemaMember[] _declared;
    private readonly SchemaMethod[] _declaredMethods;
    private readonly Type? _baseType;
    private SchemaMember[]? _all;
    private SchemaMember[]? _copied;
    private SchemaMethod[]? _methods;
    private Dictionary<string, SchemaMember>? _byName;

    public TypeSchema(Type type, Type? baseType, Func<object>? create, SchemaMember[] declared, SchemaMethod[]? methods = null)
    {
        Type = type;
        _baseType = baseType;
        Create = create;
        _declared = declared;
        _declaredMethods = methods ?? Array.Empty<SchemaMethod>();
    }

    public Type Type { get; }

    /// <summary>A new instance (null for an abstract type).</summary>
    public Func<object>? Create { get; }

    public TypeSchema? Base => _baseType is null ? null : SchemaRegistry.For(_baseType);

    public IReadOnlyList<SchemaMember> Declared => _declared;

    /// <summary>Every member, the base type's first.</summary>
    public IReadOnlyList<SchemaMember> Members => _all ??= (Base is { } b ? b.Members.Concat(_declared) : _declared).ToArray();

    public IReadOnlyList<SchemaMember> Copied => _copied ??= Members.Where(m => m.Copied).ToArray();

    public IReadOnlyList<SchemaMethod> Methods => _methods ??= (Base is { } b ? _declaredMethods.Concat(b.Methods) : _declaredMethods).ToArray();

    /// <summary>The member content names (a derived type's own wins over its base's of the same name).</summary>
    public SchemaMember? Find(string name)
    {
        if (_byName is null)
        {
            var d = new Dictionary<string, SchemaMember>(StringComparer.Ordinal);
            foreach (var m in Members) d[m.Name] = m;
            _byName = d;
        }
        return _byName.GetValueOrDefault(name);
    }

    public override string ToString() => Type.Name;
}
