/*
 * Runs ComponentTableGenerator over small in-memory C# sources and checks what it reports and
 * emits. Both tests go through Run, which compiles a snippet against the real engine assembly and
 * hands back the generator's diagnostics, the remaining compile errors and the generated text. One
 * test feeds it sources that must be refused, the other a sample that must yield a table that
 * compiles.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using PopTroop.Engine;

namespace PopTroop.Generators.Tests;

public sealed class ComponentTableGeneratorTests
{
    private static (ImmutableArray<Diagnostic> Generator, ImmutableArray<Diagnostic> Compiled, string Source) Run(string source)
    {
        // The host's own runtime assemblies serve as references, so snippets resolve base types
        // without a separate reference pack.
        var platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var references = platform.Append(typeof(Component).Assembly.Location).Select(p => MetadataReference.CreateFromFile(p));
        var parse = new CSharpParseOptions(LanguageVersion.Latest);
        // The assembly name is visible in the output: the reflection lookup asserted below ends in
        // ", Sample".
        var compilation = CSharpCompilation.Create("Sample",
            [CSharpSyntaxTree.ParseText("using System; using System.Collections.Generic; using PopTroop.Engine;\n" + source, parse)],
            references, new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        // The driver gets the same parse options as the snippet, because a compilation rejects
        // syntax trees with differing language versions.
        CSharpGeneratorDriver.Create([new ComponentTableGenerator().AsSourceGenerator()], parseOptions: parse)
            .RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        // Skips the snippet's own tree. No generated tree gives an empty string, while more than
        // one makes SingleOrDefault throw.
        var generated = output.SyntaxTrees.Skip(1).Select(t => t.ToString()).SingleOrDefault() ?? "";
        return (diagnostics, output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToImmutableArray(), generated);
    }

    /// <summary>
    /// Each source must trigger exactly one diagnostic and call the offending type Holder, since
    /// the test looks for that name in the message.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "PTG001", "public class Outer { private sealed class Part : Component; internal sealed class Holder : Component { Part? _part; } }" },
        { "PTG002", "public sealed class Holder : Component { public object? Anything; }" },
        { "PTG002", "public sealed class Holder : Component { public IReadOnlyList<Component> Parts = []; }" },
        { "PTG002", "public sealed class Holder : Component { public System.Collections.IList? Parts; }" },
        { "PTG003", "public class Holder<T> : Component { public Transform? Part; }" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_field_the_clone_cannot_handle_stops_the_build_naming_it(string id, string source)
    {
        var (generator, _, _) = Run(source);
        var error = Assert.Single(generator);
        Assert.Equal(id, error.Id);
        Assert.Equal(DiagnosticSeverity.Error, error.Severity);
        Assert.Contains("Holder", error.GetMessage(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_table_for_every_shape_of_field_compiles_against_the_engine_and_names_what_it_remaps()
    {
        var (generator, compiled, source) = Run("""
            public interface IMarked;
            public class Part : Component, IMarked
            {
                protected override void Update() { }
                private void Hidden() { }
                public int Count() => 0;
            }
            public sealed class Squad : Part
            {
                public Transform? Leader;
                public Part[] Parts = [];
                public List<Part> Crew = [];
                public IReadOnlyList<string> Names = [];
                public IMarked? Marker;
                public Action? OnHit;
                public event Action<int>? Scored;
                public Transform? Head { get; set; }
                public int Health;
                public string Title = "";
                public List<int> Scores = [];
                public (Transform, int) Pair;
                protected override void LateUpdate() { }
            }
            public class Outer { private sealed class Hidden : Component { public Transform? Part; } }
            """);
        // Errors in the sample itself would also surface in the compiled check, so it must stay
        // valid C#.
        Assert.Empty(generator);
        Assert.Empty(compiled);
        // The two flags follow each class's own overrides: Squad declares LateUpdate and gets
        // false, true, although it inherits Update from Part, which gets true, false.
        Assert.Contains("typeof(global::Squad), false, true, Remap", source, StringComparison.Ordinal);
        Assert.Contains("typeof(global::Part), true, false, null", source, StringComparison.Ordinal);
        // The match is exact, order included. Head appears under its backing field's name, and
        // Health, Title, Scores and Pair must be absent.
        Assert.Contains("""new string[] { "Leader", "Parts", "Crew", "Names", "Marker", "OnHit", "<Head>k__BackingField", "Scored" }""", source, StringComparison.Ordinal);
        // A private nested type cannot be named in typeof from outside, so it is looked up by its
        // metadata name.
        Assert.Contains("""Type.GetType("Outer+Hidden, Sample", throwOnError: true)""", source, StringComparison.Ordinal);
        Assert.Contains("""case "Hidden": if (!includePrivate) return null;""", source, StringComparison.Ordinal);
        Assert.Contains("""case "Count": return""", source, StringComparison.Ordinal);
    }
}
