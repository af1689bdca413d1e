/*
 * Compiles the game's sources with Roslyn and compares, for each name used, the folder of the file
 * using it with the folder that declares it. The position in Layers is the rule: UpwardArrows gets
 * the user's position from LayerOf and the declaration's from LowestLayer, and reports a line when
 * the second is higher. Files outside the listed folders have no position and are skipped, so
 * separate tests check that the folders match the list and that the compilation has no errors.
 * With adds an invented file, to prove that the check finds an offence.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Game.Tests.Architecture;

/// <summary>
/// The folders of src/Game form layers: a file may name what its own folder or a lower one declares, never what a
/// higher one does. The whole game is compiled from source here so that every name resolves to the file that declares
/// it; a lower layer that needs a higher one raises an event or calls an interface it owns.
/// </summary>
public class FolderLayerTests
{
    /// <summary>From the bottom up.</summary>
    internal static readonly string[] Layers =
    [
        "foundation", "player_data", "services", "ui", "board", "level", "presentation", "match", "screens", "gameplay", "app",
    ];

    /// <summary>
    /// Compiling the whole game is slow and xUnit makes a new instance for each test, so one
    /// compilation is shared. It is immutable, so no test can change it for another.
    /// </summary>
    private static readonly Lazy<GameSource> Source = new(GameSource.Compile);

    [Fact]
    public void Every_folder_of_the_game_is_a_layer()
    {
        var folders = Directory.GetDirectories(Source.Value.Root).Select(Path.GetFileName)
            .Where(f => f is not ("bin" or "obj")).Order().ToArray();
        // Both sides are sorted, so this compares the names only; the order in Layers is not
        // checked here.
        Assert.Equal(Layers.Order().ToArray(), folders);
        // A file directly in the root belongs to no layer, and the check would pass over it.
        Assert.Empty(Directory.GetFiles(Source.Value.Root, "*.cs"));
    }

    [Fact]
    public void The_game_compiles_from_source_so_every_name_resolves()
    {
        // A name that does not resolve has no symbol and is skipped by UpwardArrows, so errors
        // here could hide arrows. The first twenty are enough for the message.
        var errors = Source.Value.Compilation.GetDiagnostics()
            .Where(d => d.Severity == DiagnosticSeverity.Error).Select(d => d.ToString()).Take(20).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Fact]
    public void No_file_names_a_higher_folder()
    {
        var arrows = Source.Value.UpwardArrows();
        Assert.True(arrows.Count == 0,
            $"{arrows.Count} references point up the layers ({string.Join(" <- ", Layers)}):\n" + string.Join("\n", arrows));
    }

    [Fact]
    public void The_check_catches_an_arrow_pointing_up()
    {
        // A board rule that names a screen: the kind of arrow the check exists for.
        const string code = "namespace Gameplay.Logic; public static class Leak { public static object S => typeof(UIControllers.ActionPhase); }";
        // The file need not exist on disk: its path alone puts it in board, position 4, while the
        // type it names is declared in screens, position 8.
        var arrows = Source.Value.With(Path.Combine(Source.Value.Root, "board", "Leak.cs"), code).UpwardArrows();
        // One arrow is expected, because the namespace in front of the type's name is skipped.
        var arrow = Assert.Single(arrows, a => a.StartsWith("board/Leak.cs", StringComparison.Ordinal));
        Assert.Contains("board/Leak.cs", arrow);
        Assert.Contains("board -> screens", arrow);
    }

    internal sealed class GameSource
    {
        /// <summary>
        /// The full path of src/Game. LayerOf compares file paths with it, so trees must be parsed
        /// with full paths beneath it.
        /// </summary>
        public string Root { get; }
        public CSharpCompilation Compilation { get; }

        private GameSource(string root, CSharpCompilation compilation) { Root = root; Compilation = compilation; }

        public static GameSource Compile()
        {
            string root = Path.Combine(FindRepoRoot(), "src", "Game");
            // Generated files under obj are left out, and with them the implicit usings, which is
            // why GlobalUsings is added as a tree of its own. Its bare path lies outside the root,
            // so it has no layer. The other trees keep their file path, from which the layer is
            // read.
            var trees = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
                .Where(f => !IsBuildOutput(root, f))
                .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), path: f))
                .Append(CSharpSyntaxTree.ParseText(GlobalUsings, path: "GlobalUsings.cs"));
            // The .NET host lists the assemblies available to the running process in this value,
            // joined by the path separator. The engine's assembly is added in case it is not
            // listed, and Distinct drops it when it is.
            var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
                .Append(typeof(Engine.GameObject).Assembly.Location)
                .Distinct().Select(p => MetadataReference.CreateFromFile(p));
            // Built as a library, so no entry point is needed. Nothing is emitted: only the
            // symbols and diagnostics are used.
            var compilation = CSharpCompilation.Create("Game", trees, references,
                new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable,
                    allowUnsafe: true));
            return new GameSource(root, compilation);
        }

        /// <summary>
        /// AddSyntaxTrees returns a new compilation, so the shared one stays without the added
        /// file.
        /// </summary>
        public GameSource With(string path, string code) =>
            new(Root, Compilation.AddSyntaxTrees(CSharpSyntaxTree.ParseText(code, path: path)));

        /// <summary>One line per reference from a file to a folder above its own: "file:line: from -> to (name)".</summary>
        public List<string> UpwardArrows()
        {
            var found = new List<string>();
            var namespaceFolders = NamespaceFolders();
            var seen = new HashSet<(string, string)>();
            foreach (var tree in Compilation.SyntaxTrees)
            {
                int from = LayerOf(tree.FilePath);
                if (from < 0) continue;
                var model = Compilation.GetSemanticModel(tree);
                var rootNode = tree.GetRoot();
                // Plain usings get their own pass, because they name namespaces and the pass below
                // skips those. A using static names a type, which that pass resolves.
                foreach (var u in rootNode.DescendantNodes().OfType<UsingDirectiveSyntax>())
                {
                    // A namespace only higher folders declare cannot be needed down here.
                    if (u.Alias != null || u.StaticKeyword != default || u.Name == null) continue;
                    // A namespace declared in both board (4) and screens (8) has the minimum 4, so
                    // board may use it; one declared only in screens may not be used there.
                    if (namespaceFolders.TryGetValue(u.Name.ToString(), out var layers) && layers.Min() > from)
                        found.Add(Arrow(tree, u, from, layers.Min(), "using " + u.Name));
                }
                foreach (var name in rootNode.DescendantNodes().OfType<SimpleNameSyntax>())
                {
                    var info = model.GetSymbolInfo(name);
                    // When the compiler cannot settle on one symbol, the first candidate still
                    // tells where the name leads.
                    var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
                    if (symbol is null or INamespaceSymbol) continue;
                    int to = LowestLayer(symbol);
                    // A member is reported under its containing type, so using several members of
                    // one type gives one line for the file.
                    var type = symbol as INamedTypeSymbol ?? symbol.ContainingType;
                    string what = (type ?? symbol).OriginalDefinition.ToDisplayString();
                    // One line per file and named type is enough to find the arrow.
                    if (to > from && seen.Add((tree.FilePath, what))) found.Add(Arrow(tree, name, from, to, what));
                }
            }
            return found.Distinct().ToList();
        }

        private string Arrow(SyntaxTree tree, SyntaxNode node, int from, int to, string what)
        {
            // Forward slashes on every platform, so that the tests can compare with paths such as
            // "board/Leak.cs".
            string file = Path.GetRelativePath(Root, tree.FilePath).Replace('\\', '/');
            // Roslyn counts lines from zero, editors from one.
            int line = node.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
            return $"{file}:{line}: {Layers[from]} -> {Layers[to]} ({what})";
        }

        /// <summary>The lowest folder among the symbol's declarations (a partial type may span several).</summary>
        private int LowestLayer(ISymbol symbol)
        {
            // An extension method called on an instance gives a reduced symbol; the method it was
            // reduced from is the one declared in source.
            if (symbol is IMethodSymbol { ReducedFrom: { } reduced }) symbol = reduced;
            symbol = symbol.OriginalDefinition;
            // Symbols from referenced assemblies have no source location, so the platform and the
            // engine drop out here.
            var layers = symbol.Locations.Where(l => l.IsInSource).Select(l => LayerOf(l.SourceTree!.FilePath))
                .Where(l => l >= 0).ToList();
            // With no layer the result is -1, which is never above the user's position and so
            // never makes an arrow. A partial type spread over board and screens counts as board.
            return layers.Count == 0 ? -1 : layers.Min();
        }

        /// <summary>
        /// Collects, for each namespace name, the layer of each declaration. A layer may be listed
        /// many times, which does no harm as only the minimum is used.
        /// </summary>
        private Dictionary<string, List<int>> NamespaceFolders()
        {
            var map = new Dictionary<string, List<int>>();
            foreach (var tree in Compilation.SyntaxTrees)
            {
                int layer = LayerOf(tree.FilePath);
                if (layer < 0) continue;
                foreach (var ns in tree.GetRoot().DescendantNodes().OfType<BaseNamespaceDeclarationSyntax>())
                {
                    if (!map.TryGetValue(ns.Name.ToString(), out var list)) map[ns.Name.ToString()] = list = [];
                    list.Add(layer);
                }
            }
            return map;
        }

        /// <summary>
        /// The first folder below the root decides: board/elements/X.cs gives "board" and so 4.
        /// Paths outside the root, empty ones and unlisted folders give -1.
        /// </summary>
        private int LayerOf(string path)
        {
            if (string.IsNullOrEmpty(path) || !path.StartsWith(Root, StringComparison.Ordinal)) return -1;
            string first = Path.GetRelativePath(Root, path).Split('/', '\\')[0];
            return Array.IndexOf(Layers, first);
        }

        private static bool IsBuildOutput(string root, string file)
        {
            // Only the first folder is compared, so a deeper folder named bin or obj still counts
            // as source.
            string first = Path.GetRelativePath(root, file).Split('/', '\\')[0];
            return first is "bin" or "obj";
        }

        private static string FindRepoRoot()
        {
            // Walks up from the test binaries to the folder holding the solution file, so the
            // tests work from any build output folder inside the repository. Running out of
            // parents throws instead of compiling nothing.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Dromlet.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new DirectoryNotFoundException("Dromlet.slnx not found above " + AppContext.BaseDirectory);
        }

        /// <summary>
        /// Takes the place of the usings the build would generate; a source that relies on another
        /// implicit namespace would fail the compile test until it is added here.
        /// </summary>
        private const string GlobalUsings = """
            global using System;
            global using System.Collections.Generic;
            global using System.IO;
            global using System.Linq;
            global using System.Net.Http;
            global using System.Threading;
            global using System.Threading.Tasks;
            """;
    }
}
