/*
 * Checks the schemas by which components are copied, for both the engine's and the game's
 * assembly. One test walks each type's fields and demands a rule for them, one compares the
 * generated schemas with those ReflectionSchema builds, and one sets properties on a template and
 * reads them from its instance. The type list comes from reflection, so a new component is covered
 * without being named here.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Buccaneer.Engine;
using Buccaneer.Tests;

namespace Buccaneer.Game.Tests.Content;

/// <summary>Every component type of the engine and the game has a copy rule for each of its fields.</summary>
public class ComponentSchemaTests
{
    /// <summary>
    /// DeclaredOnly goes with the walk up the base types below: reflection does not return a base
    /// class's private fields when asked about the derived type.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static TheoryData<string> ComponentTypes()
    {
        var data = new TheoryData<string>();
        foreach (var t in AllComponentTypes()) data.Add(t.FullName!);
        return data;
    }

    /// <summary>
    /// Abstract types are included, so a caller that creates instances has to filter them out.
    /// Transform is left out, and the ordinal sort keeps the order of the cases stable.
    /// </summary>
    private static IEnumerable<Type> AllComponentTypes() =>
        new[] { typeof(World).Assembly, typeof(SceneIndexes).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => typeof(Component).IsAssignableFrom(t) && t != typeof(Transform))
            .OrderBy(t => t.FullName, StringComparer.Ordinal);

    private static Type TypeNamed(string name) => AllComponentTypes().Single(t => t.FullName == name);

    [Theory]
    [MemberData(nameof(ComponentTypes))]
    public void Every_field_of_every_component_has_a_copy_rule(string typeName)
    {
        var type = TypeNamed(typeName);
        var schema = SchemaRegistry.For(type);
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Declared))
            {
                // Auto-properties stand for their own storage.
                var name = f.IsDefined(typeof(CompilerGeneratedAttribute)) && f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>')] : f.Name;
                // A property's backing field is looked up by the name between its angle brackets,
                // so the storage of Size is found as Size.
                var m = schema.Members.FirstOrDefault(x => x.Name == name);
                if (m is null && f.IsDefined(typeof(CompilerGeneratedAttribute))) continue; // an event's or a private property's storage
                Assert.True(m is not null, $"{t.Name}.{f.Name} is not in the schema of {type.Name}");
                // Members under the State rule are exempt from the checks below; the rest need a
                // getter, a setter and a shape that can be followed.
                if (m!.Rule == CopyRule.State) continue;
                Assert.NotNull(m.Get);
                Assert.NotNull(m.Set);
                AssertReadable(type, m.Name, m.Shape);
            }
        }
        if (!type.IsAbstract) Assert.IsAssignableFrom(type, schema.Create!());
    }

    /// <summary>The generated schemas say what a walk of the types by reflection says.</summary>
    [Fact]
    public void The_generated_schemas_match_a_walk_of_the_types()
    {
        var problems = new List<string>();
        foreach (var assembly in new[] { typeof(World).Assembly, typeof(SceneIndexes).Assembly })
        {
            Assert.NotNull(assembly.GetType("Buccaneer.Generated.ComponentSchemas"));
            var walked = ReflectionSchema.Build(assembly);
            Assert.NotEmpty(walked);
            foreach (var w in walked)
            {
                var g = SchemaRegistry.Find(w.Type);
                // Getting the walked schema itself back would mean comparing it with itself, so
                // that counts as having no generated one.
                if (g is null || ReferenceEquals(g, w)) { problems.Add($"{w.Type.Name}: no generated schema"); continue; }
                static string Describe(SchemaMember m) => $"{m.Name}:{m.Shape.Type.Name}:{m.Rule}:{m.Shape.Collection?.Element.Rule}:{(m.IsAlias ? "alias" : "")}";
                // Sorted, so the order of declaration does not matter. Except in both directions
                // tells which side lacks an entry; a member whose rule differs is reported twice,
                // once from each side.
                var want = w.Declared.Select(Describe).Order().ToList();
                var got = g.Declared.Select(Describe).Order().ToList();
                foreach (var d in want.Except(got)) problems.Add($"{w.Type.Name}: walk has {d}, generated has not");
                foreach (var d in got.Except(want)) problems.Add($"{w.Type.Name}: generated has {d}, walk has not");
                var wm = w.Methods.Select(m => $"{m.Name}({m.Parameter?.Name})").Order().ToList();
                var gm = g.Methods.Select(m => $"{m.Name}({m.Parameter?.Name})").Order().ToList();
                if (!wm.SequenceEqual(gm)) problems.Add($"{w.Type.Name}: methods differ: {string.Join(",", wm.Except(gm))} / {string.Join(",", gm.Except(wm))}");
                if ((w.Create is null) != (g.Create is null)) problems.Add($"{w.Type.Name}: one schema can make it, the other not");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Follows nested collections down to their elements: for a list of lists of a data type it
    /// calls itself twice, then requires that type to have a schema that can create it. Rules other
    /// than Data and Collection pass unchecked.
    /// </summary>
    private static void AssertReadable(Type owner, string member, FieldShape shape)
    {
        if (shape.Rule == CopyRule.Data)
            Assert.True(SchemaRegistry.Find(shape.Type) is { Create: not null }, $"{owner.Name}.{member}: data type {shape.Type.Name} has no schema");
        if (shape.Rule == CopyRule.Collection)
        {
            Assert.NotNull(shape.Collection);
            AssertReadable(owner, member, shape.Collection!.Element);
        }
    }

    /// <summary>
    /// What content sets through a property (a renderer's Sprite, a collider's Size) lands in
    /// state that a copy copies: set it on a template, and the copy reads the same value.
    /// </summary>
    [Fact]
    public void A_value_set_through_a_property_survives_a_copy()
    {
        using var world = new World(new WorldOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "buccaneer-schema-" + Guid.NewGuid().ToString("N")) });
        int checkedAliases = 0;
        var problems = new List<string>();
        foreach (var type in AllComponentTypes().Where(t => !t.IsAbstract))
        {
            var schema = SchemaRegistry.For(type);
            foreach (var m in schema.Members.Where(x => x.IsAlias))
            {
                if (Sample(m.Shape.Type) is not { } value) continue;
                var template = world.CreateTemplate("T");
                var c = template.AddComponent(type);
                try { m.Set!(c, value); }
                catch (ArgumentException) { continue; } // a value this property refuses
                // Read back instead of using the sample, since a setter may adjust what it is
                // given; the copy has to match what the template really holds.
                var expected = m.Get!(c);
                var copy = world.Instantiate(template, Vector3.Zero).GetComponent(type)!;
                var got = m.Get!(copy);
                if (!Equals(expected, got)) problems.Add($"{type.Name}.{m.Name}: set {expected}, the copy has {got}");
                checkedAliases++;
            }
        }
        Assert.Empty(problems);
        // Skipped types and refused values could leave nothing compared and the test still green,
        // so at least 11 properties must have been checked.
        Assert.True(checkedAliases > 10);
    }

    /// <summary>
    /// An enum gives its last value, which differs from its first wherever it has two or more
    /// distinct ones. Null means there is no sample for the type, and the caller then skips the
    /// property.
    /// </summary>
    private static object? Sample(Type t) =>
        t == typeof(float) ? 0.375f
        : t == typeof(int) ? 3
        : t == typeof(bool) ? false
        : t == typeof(string) ? "Default"
        : t == typeof(Vector2) ? new Vector2(0.25f, 0.75f)
        : t == typeof(Vector3) ? new Vector3(0.25f, 0.75f, 0f)
        : t == typeof(Engine.Color) ? new Engine.Color(0.5f, 0.25f, 0.75f, 0.5f)
        : t.IsEnum ? Enum.GetValues(t).GetValue(Enum.GetValues(t).Length - 1)
        : null;
}
