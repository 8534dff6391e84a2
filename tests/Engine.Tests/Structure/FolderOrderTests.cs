/*
 * Checks the engine's layering by compiling its sources in memory with Roslyn and comparing the
 * result with a fixed bottom-to-top folder list. One helper finds the source directory above the
 * test binaries; another parses and binds the sources and returns the cross-folder uses, each with
 * one example. The first test ranks those uses by position in the list and fails on any that
 * points upward. The second holds the README files to the same list, so the list, the folders and
 * the documentation have to change together.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Engine.Tests.Structure;

/// <summary>
/// The engine's folders depend one way: each uses only folders below it in <see cref="Order"/> (the order
/// of src/Engine/README.md). Found from the compiled sources: every name in a file that binds to a type or
/// member declared in another folder is a use of that folder.
/// </summary>
public sealed class FolderOrderTests
{
    /// <summary>Bottom to top, as src/Engine/README.md lists them.</summary>
    public static readonly string[] Order =
    [
        "Logging", "Json", "Core", "Storage", "Scene", "Input", "Web", "Drawing", "Audio", "Skeleton",
        "UI", "Animation", "Particles", "Physics", "Tweening", "Lua", "Diagnostics", "Platform",
    ];

    private static string EngineSource()
    {
        // Climbs from the test output directory until a parent holds src/Engine/Engine.csproj, so
        // the result does not depend on the working directory or on how deep the build output
        // lies.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Engine");
            if (File.Exists(Path.Combine(candidate, "Engine.csproj"))) return candidate;
        }
        throw new DirectoryNotFoundException("src/Engine not found above the test directory");
    }

    /// <summary>(using folder, used folder) → one example "File.cs: Name" each.</summary>
    internal static Dictionary<(string From, string To), string> Uses()
    {
        var root = EngineSource();
        var trees = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar) && !f.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar))
            .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), new CSharpParseOptions(LanguageVersion.Preview), f))
            .ToList();
        // The runtime's own assembly list comes first, and DistinctBy keeps the first path for a
        // file name, so a library also present in the test directory is referenced once, from the
        // runtime's list.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Concat(Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll").Where(f => Path.GetFileName(f) is not "Engine.dll"))
            .DistinctBy(Path.GetFileName)
            .Select(f => MetadataReference.CreateFromFile(f))
            .ToList();
        var compilation = CSharpCompilation.Create("EngineStructure", trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));

        string? FolderOf(string path)
        {
            // The folder is the first path segment below the root: "Scene/Sub/X.cs" gives "Scene".
            // A file directly in the root gives null and counts neither as a user nor as used.
            var relative = Path.GetRelativePath(root, path);
            var cut = relative.IndexOf(Path.DirectorySeparatorChar);
            return cut < 0 ? null : relative[..cut];
        }

        var uses = new Dictionary<(string, string), string>();
        foreach (var tree in trees)
        {
            var from = FolderOf(tree.FilePath);
            if (from is null) continue;
            var model = compilation.GetSemanticModel(tree);
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                // Where a name does not bind to a single symbol, the first candidate stands in, so
                // an unresolved overload still counts as a use.
                var symbol = model.GetSymbolInfo(name).Symbol ?? model.GetSymbolInfo(name).CandidateSymbols.FirstOrDefault();
                // Reduces a symbol to the type that declares it: a constructed generic to its
                // definition, an extension call to its static class, a member to its containing
                // type. Namespaces, locals, parameters and the like belong to no folder and are
                // dropped.
                var declared = symbol switch
                {
                    INamedTypeSymbol t => t.OriginalDefinition,
                    IMethodSymbol { MethodKind: MethodKind.ReducedExtension } m => m.ReducedFrom?.ContainingType,
                    null or INamespaceSymbol or ILocalSymbol or IParameterSymbol or ITypeParameterSymbol or IRangeVariableSymbol or ILabelSymbol => null,
                    _ => symbol.ContainingType?.OriginalDefinition,
                };
                if (declared is null) continue;
                // A partial type has one location per part, so a type spread over two folders
                // counts as a use of both. Types from referenced assemblies have no source
                // location and are skipped.
                foreach (var location in declared.Locations)
                {
                    if (!location.IsInSource || location.SourceTree is null) continue;
                    var to = FolderOf(location.SourceTree.FilePath);
                    if (to is null || to == from) continue;
                    uses.TryAdd((from, to), Path.GetFileName(tree.FilePath) + ": " + name.Identifier.Text);
                }
            }
        }
        return uses;
    }

    [Fact]
    public void Each_folder_uses_only_folders_below_it()
    {
        var uses = Uses();
        var rank = Order.Select((f, i) => (f, i)).ToDictionary(p => p.f, p => p.i);
        var folders = Directory.EnumerateDirectories(EngineSource()).Select(Path.GetFileName)
            .Where(d => d is not ("bin" or "obj") && Directory.EnumerateFiles(Path.Combine(EngineSource(), d!), "*.cs", SearchOption.AllDirectories).Any())
            .ToList();
        // Has to come before the rank lookups below, which would throw KeyNotFoundException for an
        // unlisted folder instead of naming it.
        Assert.Empty(folders.Except(Order)); // a new folder takes its place in the order (and the README)

        // A higher rank means further up. Core has rank 2 and Storage 3, so Core using Storage is
        // reported while Storage using Core passes.
        var upward = uses.Where(u => rank[u.Key.To] > rank[u.Key.From])
            .Select(u => $"{u.Key.From} uses {u.Key.To} ({u.Value})").Order().ToList();
        Assert.Empty(upward);
    }

    [Fact]
    public void Each_folder_has_a_readme_and_the_engine_readme_lists_the_order()
    {
        var root = EngineSource();
        var missing = Order.Where(f => !File.Exists(Path.Combine(root, f, "README.md"))).ToList();
        Assert.Empty(missing);
        var readme = File.ReadAllText(Path.Combine(root, "README.md"));
        var positions = Order.Select(f => readme.IndexOf("| `" + f + "/`", StringComparison.Ordinal)).ToList();
        // IndexOf gives -1 for a folder without a table row; ruling that out first keeps a missing
        // row from being judged as an ordering error.
        Assert.DoesNotContain(-1, positions);
        Assert.Equal(positions.Order(), positions);
    }
}
