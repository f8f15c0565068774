using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Buccaneer.Engine;

/// <summary>
/// The schemas of every component and data type, per assembly. Each assembly registers its own,
/// written by the schema generator, when it loads; one process holds them all, since a type's
/// schema never changes.
/// </summary>
public static class SchemaRegistry
{
    private static readonly ConcurrentDictionary<Type, TypeSchema> ByType = new();
    private static readonly ConcurrentDictionary<Assembly, TypeSchema[]> ByAssembly = new();

    /// <summary>Called by an assembly's generated registration.</summary>
    public static void Register(Assembly assembly, TypeSchema[] schemas)
    {
        foreach (var s in schemas) ByType[s.Type] = s;
        ByAssembly[assembly] = schemas;
    }

    /// <summary>The schema of <paramref name="type"/>, or null when its assembly declares none for it.</summary>
    public static TypeSchema? Find(Type type)
    {
        if (ByType.TryGetValue(type, out var s)) return s;
        Load(type.Assembly);
        return ByType.GetValueOrDefault(type);
    }

    public static TypeSchema For(Type type) => Find(type)
        ?? throw new InvalidOperationException($"{type.FullName} has no schema: it is not a component or data type of an assembly that registers its schemas");

    /// <summary>The concrete component types that <paramref name="assembly"/> declares.</summary>
    public static IEnumerable<TypeSchema> ComponentsOf(Assembly assembly)
    {
        Load(assembly);
        return ByAssembly.TryGetValue(assembly, out var all)
            ? all.Where(s => s.Create is not null && typeof(Component).IsAssignableFrom(s.Type))
            : Array.Empty<TypeSchema>();
    }

    /// <summary>Schemas for an assembly that registers none (a test assembly builds them its own way).</summary>
    public static Func<Assembly, TypeSchema[]>? Fallback { get; set; }

    private static void Load(Assembly assembly)
    {
        if (ByAssembly.ContainsKey(assembly)) return;
        // The registration runs with the assembly's module initializer; make sure it has.
        RuntimeHelpers.RunModuleConstructor(assembly.ManifestModule.ModuleHandle);
        if (ByAssembly.ContainsKey(assembly)) return;
        var fallback = Fallback?.Invoke(assembly) ?? Array.Empty<TypeSchema>();
        ByAssembly.TryAdd(assembly, fallback);
        foreach (var s in fallback) ByType.TryAdd(s.Type, s);
    }
}
