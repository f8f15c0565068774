/*
 * Runs the schema generator in memory on a small component class and inspects what comes out. Run
 * builds the source text around the members a test passes in, compiles it against the engine, and
 * returns the generator's diagnostics, the compiler's errors and the generated source. One test
 * checks which field types are refused with BUC001; the other checks what the generated code
 * contains.
 */
using Buccaneer.SchemaGen;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Buccaneer.Engine.Tests;

/// <summary>The schema generator over small component sources: what it refuses, and that what it writes compiles.</summary>
public class SchemaGeneratorTests
{
    /// <summary>
    /// The two lists are kept apart so that a test can tell a refusal by the generator from
    /// generated code that does not compile.
    /// </summary>
    private static (IReadOnlyList<Diagnostic> Generator, IReadOnlyList<Diagnostic> Compiler, string Source) Run(string members)
    {
        // The members land in Sample, next to Open and Set, which give the generator methods to
        // describe. Tally is a plain class with a private field, there to be used as a field type.
        var code = $$"""
            using System.Collections.Generic;
            using Buccaneer.Engine;
            namespace Buccaneer.Sample;
            public sealed class Tally { public int hits; private int _kept; public List<Transform> seen = new(); }
            public sealed class Sample : Behaviour
            {
            {{members}}
                public void Open() { }
                public void Set(float value) { }
            }
            """;
        // The runtime's own list of platform assemblies serves as references, so the sample
        // compiles against the framework the tests run on. The engine is added for Behaviour and
        // the attributes.
        var refs = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Select(p => MetadataReference.CreateFromFile(p))
            .Append(MetadataReference.CreateFromFile(typeof(Component).Assembly.Location));
        var compilation = CSharpCompilation.Create("Sample", new[] { CSharpSyntaxTree.ParseText(code) }, refs,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        var driver = CSharpGeneratorDriver.Create(new SchemaGenerator());
        driver.RunGeneratorsAndUpdateCompilation(compilation, out var output, out var generatorDiagnostics);
        // The first syntax tree is the sample itself, and what follows was generated. If the
        // generator wrote nothing, the source is an empty string.
        var generated = output.SyntaxTrees.Skip(1).Select(t => t.ToString()).FirstOrDefault() ?? "";
        // These errors cover the sample together with the generated code, so a mistake in either
        // one shows up.
        var errors = output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToList();
        return (generatorDiagnostics, errors, generated);
    }

    [Theory]
    [InlineData("    public Dictionary<string, int> counts = new();", true)]
    [InlineData("    public object? anything;", true)]
    [InlineData("    public System.IDisposable? handle;", true)]
    [InlineData("    [NonCopied] public Dictionary<string, int> counts = new();", false)]
    [InlineData("    [Shared] public Dictionary<string, int> counts = new();", false)]
    [InlineData("    public System.Action? done;", false)]
    [InlineData("    private readonly Dictionary<string, int> _counts = new();", false)]
    [InlineData("    public Tally tally = new(); public List<Tally> tallies = new(); public Sprite? icon; public int[] numbers = { 1 };", false)]
    public void A_field_without_a_copy_rule_fails_the_build(string members, bool refused)
    {
        var (generator, compiler, _) = Run(members);
        Assert.Equal(refused, generator.Any(d => d.Id == "BUC001"));
        // Compilation is checked for accepted fields only; a refused one has already failed on its
        // diagnostic.
        if (!refused) Assert.Empty(compiler);
    }

    [Fact]
    public void Private_fields_are_reached_without_reflection_and_methods_become_callable()
    {
        // Covers a private field, a nested plain class, an auto-property, and a property that
        // wraps a private field, all in one class.
        var (generator, compiler, source) = Run("    private float _speed = 2; public Tally tally = new(); public int Count { get; set; } public bool Shown { get => _shown; set => _shown = value; } private bool _shown;");
        Assert.Empty(generator);
        Assert.Empty(compiler);
        Assert.Contains("UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = \"_speed\")", source);
        // _kept belongs to Tally and not to Sample, so the generator has to follow the field's
        // type and reach its private fields too.
        Assert.Contains("UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = \"_kept\")", source);
        Assert.Contains("new global::Buccaneer.Engine.SchemaMember(\"Shown\"", source);
        Assert.Contains("alias: true", source);
        // The parameter type is written out as typeof(float), so a method's argument type is known
        // without inspecting the method at run time.
        Assert.Contains("new global::Buccaneer.Engine.SchemaMethod(\"Set\", typeof(float)", source);
        Assert.DoesNotContain("System.Reflection", source);
    }
}
