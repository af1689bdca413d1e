using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Game.Tests.Architecture;

/// <summary>
/// The board's rules are plain code: no file of board/ names a transform, a tween, a routine or its waits, a touch
/// target or a sound. What an element looks like lives in presentation/ behind the element presentation, and
/// what it sounds like is the board's answer to the element's report. Every name is resolved by the compiler, so
/// a comment or a constant's name never counts.
/// </summary>
public class BoardRulesTests
{
    /// <summary>Engine and game types (and their subclasses) a rule never touches.</summary>
    private static readonly HashSet<string> Visual =
        ["Transform", "Tween", "Routine", "WaitForSeconds", "Collider", "AudioPlayer", "AudioIds"];

    private static readonly Lazy<FolderLayerTests.GameSource> Source = new(FolderLayerTests.GameSource.Compile);

    [Fact]
    public void No_rule_of_the_board_moves_waits_touches_or_sounds()
    {
        var offences = Offences(Source.Value);
        Assert.True(offences.Count == 0, $"{offences.Count} visual names in board/:\n" + string.Join("\n", offences));
    }

    [Theory]
    [InlineData("public static class Leak { public static void Go(Engine.Component c) => Engine.Tween.Value(0f, 1f, 1f, _ => { }); }", "Engine.Tween")]
    [InlineData("public static class Leak { public static object Go(Engine.Component c) => c.transform; }", "Engine.Transform")]
    [InlineData("public sealed class Leak : Engine.Component { public void Go() => transform.position = default; }", "Engine.Transform")]
    [InlineData("public static class Leak { public static void Go(Engine.Component c) => c.StartCoroutine(null!); }", "Engine.Routine")]
    [InlineData("public static class Leak { public static object Go(Engine.GameObject g) => g.GetComponent<Engine.BoxCollider>()!; }", "Engine.Collider")]
    [InlineData("public static class Leak { public static string Go() => C.AudioIds.lock_break; }", "AudioIds")]
    public void The_check_names_the_file_and_what_it_touches(string code, string named)
    {
        var root = Source.Value.Root;
        var offences = Offences(Source.Value.With(Path.Combine(root, "board", "elements", "Leak.cs"), "namespace Gameplay.Logic; " + code));
        var offence = Assert.Single(offences, o => o.StartsWith("board/elements/Leak.cs:1:", StringComparison.Ordinal));
        Assert.Contains(named, offence);
    }

    /// <summary>One line per board file and visual type it names: "file:line: name (type)".</summary>
    private static List<string> Offences(FolderLayerTests.GameSource source)
    {
        var found = new List<string>();
        string board = Path.Combine(source.Root, "board");
        foreach (var tree in source.Compilation.SyntaxTrees.Where(t => t.FilePath.StartsWith(board + Path.DirectorySeparatorChar, StringComparison.Ordinal)))
        {
            var model = source.Compilation.GetSemanticModel(tree);
            var seen = new HashSet<string>();
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                var info = model.GetSymbolInfo(name);
                var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
                if (symbol is null or INamespaceSymbol) continue;
                if (VisualType(symbol) is not { } type || !seen.Add(type)) continue;
                string file = Path.GetRelativePath(source.Root, tree.FilePath).Replace('\\', '/');
                int line = name.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
                found.Add($"{file}:{line}: {name.Identifier.Text} ({type})");
            }
        }
        return found;
    }

    /// <summary>The visual type a name is, belongs to or gives, if any.</summary>
    private static string? VisualType(ISymbol symbol)
    {
        var given = symbol switch
        {
            ITypeSymbol t => t,
            IPropertySymbol p => p.Type,
            IFieldSymbol f => f.Type,
            IMethodSymbol m => m.ReturnType,
            ILocalSymbol l => l.Type,
            IParameterSymbol p => p.Type,
            _ => null,
        };
        foreach (var start in new[] { given, symbol.ContainingType })
            for (var t = start; t != null; t = t.BaseType)
                if (Visual.Contains(t.Name)) return t.OriginalDefinition.ToDisplayString();
        return null;
    }
}
