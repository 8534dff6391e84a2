/*
 * Runs LuaBindingGenerator inside Roslyn on a tiny in-memory compilation and checks both the code
 * it emits and the work it skips. Compile builds the compilation from source strings, Driver
 * creates a generator driver that records its steps, and OutputReasons reads why each output step
 * ran. A driver is immutable: each run returns a new one holding the cache, so a test must carry
 * the returned driver into the next run to see incremental behaviour.
 */
extern alias BindingGenerator;
using BindingGenerator::Engine.Bindings.Generator;
using Engine.Lua;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Engine.Tests.Lua;

/// <summary>The binding generator driven on a small compilation of its own, run after run, as an editor would.</summary>
public sealed class BindingGeneratorTests
{
    /// <summary>
    /// The tests edit this text with Replace and check a position inside it, so changing its
    /// wording or line order can turn an edit into a no-op or move the expected span.
    /// </summary>
    private const string List = """
        using Engine.Lua;

        [LuaBind(typeof(Sample))]
        static partial class SampleBindings { }

        public class Sample
        {
            public int Value { get; set; }
            public int Twice(int x) => 2 * x;
        }
        """;

    /// <summary>
    /// The runtime lists its own assemblies in this path-separated string; the assembly of LuaState
    /// is added so that the LuaBind attribute in the sample resolves.
    /// </summary>
    private static readonly MetadataReference[] References =
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
        .Append(typeof(LuaState).Assembly.Location)
        .Select(static p => (MetadataReference)MetadataReference.CreateFromFile(p))
        .ToArray();

    private static CSharpCompilation Compile(params string[] sources) =>
        CSharpCompilation.Create("Generated",
            sources.Select(static s => CSharpSyntaxTree.ParseText(s, new CSharpParseOptions(LanguageVersion.Latest))),
            References,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true));

    /// <summary>
    /// Step tracking must be on, or the run result has no tracked output steps for OutputReasons to
    /// read.
    /// </summary>
    private static GeneratorDriver Driver() =>
        CSharpGeneratorDriver.Create([new LuaBindingGenerator().AsSourceGenerator()],
            driverOptions: new GeneratorDriverOptions(IncrementalGeneratorOutputKind.None, trackIncrementalGeneratorSteps: true));

    private static IncrementalStepRunReason[] OutputReasons(GeneratorDriver driver) =>
        driver.GetRunResult().Results.Single().TrackedOutputSteps.SelectMany(static s => s.Value).SelectMany(static s => s.Outputs)
            .Select(static o => o.Reason).ToArray();

    [Fact]
    public void Edits_that_do_not_change_the_bindings_skip_the_output_step_and_edits_of_a_bound_type_rewrite_it()
    {
        var compilation = Compile(List, "class Elsewhere { }");
        var driver = Driver().RunGeneratorsAndUpdateCompilation(compilation, out var withBindings, out var diagnostics);
        Assert.Empty(diagnostics);
        // The generated code has to compile together with the sample, beyond merely being
        // produced.
        Assert.Empty(withBindings.GetDiagnostics().Where(static d => d.Severity == DiagnosticSeverity.Error));
        Assert.Contains("Register", driver.GetRunResult().GeneratedTrees.Single().ToString());

        // Only the second tree changes, and it declares nothing the binding list names, so the
        // output may be reused.
        driver = driver.RunGenerators(compilation.ReplaceSyntaxTree(compilation.SyntaxTrees[1], CSharpSyntaxTree.ParseText("class Elsewhere { int _x; }")));
        Assert.All(OutputReasons(driver), static r => Assert.True(r is IncrementalStepRunReason.Cached or IncrementalStepRunReason.Unchanged, r.ToString()));

        var grown = List.Replace("public int Value { get; set; }", "public int Value { get; set; }\n    public int Other;");
        // The edit starts from the first compilation again, so the bound type's new field is the
        // change that matters to the bindings.
        driver = driver.RunGenerators(compilation.ReplaceSyntaxTree(compilation.SyntaxTrees[0], CSharpSyntaxTree.ParseText(grown, new CSharpParseOptions(LanguageVersion.Latest))));
        Assert.Contains(IncrementalStepRunReason.Modified, OutputReasons(driver));
        Assert.Contains("\"Other\"", driver.GetRunResult().GeneratedTrees.Single().ToString());
    }

    [Fact]
    public void A_list_that_is_not_static_partial_is_reported_at_its_name()
    {
        // Dropping only the word static is enough to be refused, although the class is still
        // partial.
        var driver = Driver().RunGenerators(Compile(List.Replace("static partial class", "partial class")));
        var result = driver.GetRunResult();
        var error = Assert.Single(result.Diagnostics);
        Assert.Equal("LUABIND001", error.Id);
        var at = error.Location.GetLineSpan().Span;
        // Positions count from 0: the class stands on the fourth line, "partial class " takes 14
        // characters, and the 14-letter name ends at 28.
        Assert.Equal((3, 14, 28), (at.Start.Line, at.Start.Character, at.End.Character)); // "SampleBindings"
        Assert.Empty(result.GeneratedTrees);
    }
}
