/*
 * Makes TypeSchema objects for a whole assembly and installs itself as the registry's fallback
 * when the module loads. Build(Assembly) handles the component types first, then follows the
 * shapes of their members to further data types, storing each type once in the dictionary it
 * passes along. For one type, the private Build turns fields and properties into members, with
 * ShapeOf choosing how each value is copied, and wraps the constructor and callable methods in
 * delegates. A member that needs a rule and has none throws, so one unmarked field stops the
 * schemas of the entire assembly.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;

using Buccaneer.Engine;

namespace Buccaneer.Tests;

/// <summary>
/// Builds schemas by walking types with reflection, by the same rules as the generated ones:
/// every field and public property of the type and its bases, auto-properties as their own
/// storage, other settable properties as aliases, compiler-made fields left out. Serves the
/// test assemblies' own components (the generator does not run on them) and checks the generator.
/// </summary>
internal static class ReflectionSchema
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// A module initialiser runs before other code of its module is used, so tests need no set-up
    /// call of their own.
    /// </summary>
    [ModuleInitializer]
    internal static void Install() => SchemaRegistry.Fallback = Build;

    public static TypeSchema[] Build(Assembly assembly)
    {
        Type[] types;
        // When some types cannot be loaded, the exception's Types array holds null in their
        // places; the others are still used.
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t is not null).ToArray()!; }
        var made = new Dictionary<Type, TypeSchema>();
        foreach (var t in types)
            if (typeof(Component).IsAssignableFrom(t) && !t.ContainsGenericParameters) Build(t, made);
        // Data types that these components hold, when declared here.
        var pending = new Queue<Type>(made.Keys);
        // Admits each type once, so data types that refer to each other do not keep the loop
        // going. Build must run before Enqueue, because the loop looks the dequeued type up in
        // made.
        var seen = new HashSet<Type>(made.Keys);
        while (pending.Count > 0)
        {
            foreach (var m in made[pending.Dequeue()].Declared)
                foreach (var dt in DataTypes(m.Shape))
                    if (dt.Assembly == assembly && seen.Add(dt)) { Build(dt, made); pending.Enqueue(dt); }
        }
        return made.Values.ToArray();
    }

    private static IEnumerable<Type> DataTypes(FieldShape s)
    {
        // Structs of the game's own are read field by field too.
        if (s.Rule == CopyRule.Data || (s.Rule == CopyRule.Value && s.Type.IsValueType && !s.Type.IsPrimitive && !s.Type.IsEnum
            && Nullable.GetUnderlyingType(s.Type) is null)) yield return s.Type;
        // The recursion reaches types inside nested collections: a List of Foo arrays yields Foo.
        if (s.Collection is { } c) foreach (var t in DataTypes(c.Element)) yield return t;
    }

    private static void Build(Type type, Dictionary<Type, TypeSchema> made)
    {
        if (made.ContainsKey(type)) return;
        var members = new List<SchemaMember>();
        var fields = type.GetFields(Declared);
        foreach (var f in fields)
        {
            // This also skips the storage of auto-properties, which the next loop adds under the
            // property's name, so it is not listed twice.
            if (f.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
            members.Add(FieldMember(type, f));
        }
        foreach (var p in type.GetProperties(Declared))
        {
            if (p.GetIndexParameters().Length > 0 || p.SetMethod is null || p.GetMethod is not { IsPublic: true }) continue;
            bool auto = fields.Any(f => f.Name == $"<{p.Name}>k__BackingField");
            // An init accessor can be public like a plain setter; only this modifier on its return
            // parameter tells them apart.
            bool initOnly = p.SetMethod.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(IsExternalInit));
            if (!p.SetMethod.IsPublic || initOnly)
            {
                // An auto-property has storage that no other member shows, so it is listed as
                // refused; a hand-written one has none of its own and is left out.
                if (auto) members.Add(new SchemaMember(p.Name, new FieldShape(p.PropertyType, CopyRule.State), null, null, refusal: "run-time state"));
                continue;
            }
            // Tested before ShapeOf, so a marked property whose type has no copy rule does not
            // throw.
            if (p.IsDefined(typeof(NonCopiedAttribute)))
            {
                members.Add(new SchemaMember(p.Name, new FieldShape(p.PropertyType, CopyRule.State), null, null, refusal: "run-time state"));
                continue;
            }
            var shape = ShapeOf(p.PropertyType, p.IsDefined(typeof(SharedAttribute)))
                ?? throw NoRule(type, p.Name, p.PropertyType);
            members.Add(new SchemaMember(p.Name, shape, p.GetValue, (o, v) => Unwrap(() => p.SetValue(o, v)), alias: !auto));
        }
        Func<object>? create = null;
        if (!type.IsAbstract)
        {
            // A struct needs no declared constructor. For abstract types, and classes without a
            // public parameterless constructor, create stays null.
            if (type.IsValueType) create = () => Activator.CreateInstance(type)!;
            else if (type.GetConstructor(Type.EmptyTypes) is { IsPublic: true } ctor) create = () => Unwrap(() => ctor.Invoke(null));
        }
        var methods = new List<SchemaMethod>();
        foreach (var m in type.IsValueType ? Array.Empty<MethodInfo>() : type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
        {
            // IsSpecialName drops property and event accessors; what is left must take no argument
            // or a single one that IsArgumentType accepts.
            if (m.IsSpecialName || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (ps.Length > 1 || (ps.Length == 1 && !IsArgumentType(ps[0].ParameterType))) continue;
            var mi = m;
            methods.Add(new SchemaMethod(m.Name, ps.Length == 1 ? ps[0].ParameterType : null,
                (o, a) => Unwrap(() => mi.Invoke(o, ps.Length == 1 ? new[] { a } : null))));
        }
        // The chain ends below object and ValueType. Inherited members are not repeated here,
        // since Declared covers only what the type itself declares.
        var baseType = type.BaseType is { } b && b != typeof(object) && b != typeof(ValueType) ? b : null;
        made[type] = new TypeSchema(type, baseType, create, members.ToArray(), methods.ToArray());
    }

    /// <summary>The parameter types a stored call can pass.</summary>
    public static bool IsArgumentType(Type t) => t == typeof(string) || t == typeof(int) || t == typeof(float) || t == typeof(bool) || t.IsEnum;

    private static SchemaMember FieldMember(Type owner, FieldInfo f)
    {
        // The three refusals come before ShapeOf, so these fields need no copy rule, and they
        // carry neither getter nor setter.
        if (f.IsDefined(typeof(NonCopiedAttribute)))
            return new SchemaMember(f.Name, new FieldShape(f.FieldType, CopyRule.State), null, null, refusal: "run-time state");
        if (f.IsInitOnly)
            return new SchemaMember(f.Name, new FieldShape(f.FieldType, CopyRule.State), null, null, refusal: "read-only");
        if (typeof(Delegate).IsAssignableFrom(f.FieldType))
            return new SchemaMember(f.Name, new FieldShape(f.FieldType, CopyRule.State), null, null, refusal: "a run-time listener");
        var shape = ShapeOf(f.FieldType, f.IsDefined(typeof(SharedAttribute))) ?? throw NoRule(owner, f.Name, f.FieldType);
        return new SchemaMember(f.Name, shape, f.GetValue, f.SetValue);
    }

    private static InvalidOperationException NoRule(Type owner, string name, Type t) =>
        new($"{owner.Name}.{name}: a {t.Name} has no copy rule; mark the field [NonCopied] (run-time state) or [Shared] (one object for all copies)");

    /// <summary>The rule for values of <paramref name="t"/>, or null when there is none.</summary>
    public static FieldShape? ShapeOf(Type t, bool shared = false)
    {
        if (Nullable.GetUnderlyingType(t) is not null || t.IsValueType || t == typeof(string)) return new FieldShape(t, CopyRule.Value);
        // Comes before the [Shared] test, so a component stays a Reference even when the member
        // holding it is marked shared.
        if (t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t)) return new FieldShape(t, CopyRule.Reference);
        // The mark covers the whole value: a shared List is one object for all copies, and its
        // element type is not examined.
        if (shared || t.IsDefined(typeof(SharedAttribute))) return new FieldShape(t, CopyRule.Shared);
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            var e = t.GetElementType()!;
            var es = ShapeOf(e);
            // An element type without a rule leaves the array without one too, and the caller then
            // reports the member by name.
            if (es is null || es.Rule == CopyRule.State) return null;
            var c = (CollectionShape)Activator.CreateInstance(typeof(ArrayShape<>).MakeGenericType(e), es)!;
            return new FieldShape(t, CopyRule.Collection, c);
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var e = t.GetGenericArguments()[0];
            var es = ShapeOf(e);
            if (es is null || es.Rule == CopyRule.State) return null;
            var c = (CollectionShape)Activator.CreateInstance(typeof(ListShape<>).MakeGenericType(e), es)!;
            return new FieldShape(t, CopyRule.Collection, c);
        }
        if (typeof(Delegate).IsAssignableFrom(t)) return null;
        // A base class must itself qualify as Data, checked up to object. If B derives from an
        // abstract A, A fails the IsAbstract test, so B has no rule either.
        if (t.IsClass && !t.IsAbstract && !t.IsGenericType && t.GetConstructor(Type.EmptyTypes) is { IsPublic: true }
            && (t.BaseType == typeof(object) || (t.BaseType is { } b && ShapeOf(b)?.Rule == CopyRule.Data))
            && t.Namespace is { } ns && ns.StartsWith("Buccaneer", StringComparison.Ordinal))
            return new FieldShape(t, CopyRule.Data);
        return null;
    }

    private static T Unwrap<T>(Func<T> f)
    {
        try { return f(); }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            // Reflection wraps what the called code threw; this rethrows the inner exception with
            // its stack trace kept, so callers see the real type. Throw does not return, but the
            // compiler cannot tell, hence the throw after it.
            ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            throw;
        }
    }

    private static void Unwrap(Action f) => Unwrap<object?>(() => { f(); return null; });
}
