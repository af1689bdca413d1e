/*
 * Parses the source files below tests/ with Roslyn and reports test methods whose names do not
 * match the sentence pattern. Offences does the work for one source text: it selects methods
 * through IsTestAttribute, counts them and lists the misnamed ones. One test runs it over the real
 * files, the other over a small planted class, so the rule itself is checked along with the code
 * base. Only syntax is read, so no compilation or reference is needed.
 */
using System.Text.RegularExpressions;
using Engine.RaylibBackend.Tests;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Game.Tests.Architecture;

/// <summary>
/// Every test in tests/ is named as one sentence, its words joined by underscores
/// ("A_swipe_that_moves_nothing_records_nothing"), so a failing test reads as the behaviour it guards.
/// </summary>
public partial class TestNamingTests
{
    // First word capitalised; the others lower case, a capitalised name (Next) or an abbreviation (GL).
    [GeneratedRegex(@"^(?:[A-Z][a-z0-9]*|[A-Z][A-Z0-9]+)(?:_(?:[a-z0-9]+|[A-Z][a-z0-9]*|[A-Z][A-Z0-9]+))+$")]
    private static partial Regex Sentence();

    /// <summary>
    /// Collects the offences of all files before asserting, so one run lists them together. The
    /// per-project counts are asserted first, because a scan that found no tests would otherwise
    /// pass with an empty offence list.
    /// </summary>
    [Fact]
    public void Every_test_in_the_test_projects_is_named_as_a_sentence_joined_by_underscores()
    {
        string tests = System.IO.Path.Combine(RepoRoot.Path, "tests");
        var offences = new List<string>();
        // Projects start at zero, so one whose files yield no test stays in the table and fails
        // the count check below.
        var testsPerProject = Directory.EnumerateDirectories(tests)
            .Where(d => Directory.EnumerateFiles(d, "*.csproj").Any())
            .ToDictionary(d => System.IO.Path.GetFileName(d), _ => 0);
        foreach (var file in Directory.EnumerateFiles(tests, "*.cs", SearchOption.AllDirectories))
        {
            // Splitting on both separators makes the folder checks and the reported path the same
            // on Windows and elsewhere; parts[0] is the project folder.
            var parts = System.IO.Path.GetRelativePath(tests, file).Split('/', '\\');
            if (parts.Contains("bin") || parts.Contains("obj")) continue;
            var found = Offences(File.ReadAllText(file), "tests/" + string.Join('/', parts), out int count);
            offences.AddRange(found);
            // Files outside a project folder are still checked for names, but have no counter to
            // add to.
            if (testsPerProject.ContainsKey(parts[0])) testsPerProject[parts[0]] += count;
        }
        Assert.True(testsPerProject.Count >= 4 && testsPerProject.Values.All(n => n > 0),
            "tests found per project: " + string.Join(", ", testsPerProject.Select(p => $"{p.Key} {p.Value}")));
        Assert.True(offences.Count == 0, $"{offences.Count} tests not named as a sentence joined by underscores:\n" + string.Join("\n", offences));
    }

    [Theory]
    [InlineData("A_swipe_that_moves_nothing_records_nothing", true)]
    [InlineData("The_faces_of_a_box_that_face_the_camera_reach_open_GL_clockwise", true)]
    [InlineData("A_tap_on_the_lower_edge_of_Next_presses_Next", true)]
    [InlineData("Level_29_opens_with_2_locks", true)]
    [InlineData("ASwipeThatMovesNothingRecordsNothing", false)]   // one word in humps
    [InlineData("Swipe_MovesNothing_RecordsNothing", false)]      // method, case, outcome
    [InlineData("a_swipe_that_moves_nothing", false)]             // no capital
    [InlineData("A_swipe__that_moves_nothing", false)]            // an empty word
    [InlineData("A_swipe_that_moves_nothing_", false)]
    [InlineData("Swipes", false)]                                  // no sentence
    public void A_planted_test_is_named_or_refused_with_its_file_line_and_name(string name, bool accepted)
    {
        // With two dollar signs, single braces are plain text and only the doubled ones insert the
        // name. The inserted method stands on the tenth line of this text, which the expected
        // message below relies on, so adding or removing a line here changes that number.
        string planted = $$"""
            public class Planted
            {
                private void HelperInHumps() { }

                [Fact]
                public void Fine_name_for_a_fact() { }

                [SkippableTheory]
                [InlineData(1)]
                public async Task {{name}}(int x) { await Task.Yield(); }
            }
            """;
        var offences = Offences(planted, "tests/Planted.cs", out int count);
        // The fact and the skippable theory count whether or not the name is accepted; the helper
        // has no attribute and is ignored.
        Assert.Equal(2, count);
        if (accepted) Assert.Empty(offences);
        else Assert.Equal([$"tests/Planted.cs:10: {name}"], offences);
    }

    /// <summary>Each method carrying a test attribute (Fact, Theory, or one of theirs such as SkippableFact) whose
    /// name is no sentence, as "file:line: name"; <paramref name="tests"/> counts the test methods seen.</summary>
    private static List<string> Offences(string source, string path, out int tests)
    {
        var root = CSharpSyntaxTree.ParseText(source, path: path).GetRoot();
        var offences = new List<string>();
        tests = 0;
        foreach (var method in root.DescendantNodes().OfType<MethodDeclarationSyntax>())
        {
            if (!method.AttributeLists.SelectMany(l => l.Attributes).Any(IsTestAttribute)) continue;
            tests++;
            string name = method.Identifier.Text;
            if (Sentence().IsMatch(name)) continue;
            // Roslyn counts lines from zero, hence the added one. The position is that of the
            // identifier, not of the attributes above it.
            int line = method.Identifier.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
            offences.Add($"{path}:{line}: {name}");
        }
        return offences;
    }

    /// <summary>
    /// Compares the last part of the name without its optional suffix, so Xunit.FactAttribute is
    /// reduced to Fact. Matching by ending is what lets SkippableFact and SkippableTheory through
    /// as well.
    /// </summary>
    private static bool IsTestAttribute(AttributeSyntax attribute)
    {
        string name = attribute.Name switch
        {
            QualifiedNameSyntax q => q.Right.Identifier.Text,
            SimpleNameSyntax s => s.Identifier.Text,
            _ => attribute.Name.ToString(),
        };
        if (name.EndsWith("Attribute", StringComparison.Ordinal)) name = name[..^"Attribute".Length];
        return name.EndsWith("Fact", StringComparison.Ordinal) || name.EndsWith("Theory", StringComparison.Ordinal);
    }
}
