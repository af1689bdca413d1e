using System.Text.RegularExpressions;
using Dromlet.Level;

namespace Game.Tests.Level;

/// <summary>The order the level files are read in: numbers inside names compare as numbers.</summary>
public class NaturalNameComparerTests
{
    public static TheoryData<string, string, int> Pairs => new()
    {
        { "Level_2", "Level_10", -1 },
        { "Level_10", "Level_2", 1 },
        { "Level_7", "Level_7", 0 },
        { "Level_07", "Level_7", 0 }, // leading zeros do not count
        { "Level_0", "Level_00", 0 },
        { "Level", "Level_1", -1 }, // a name that is the start of another comes first
        { "Level_2", "Level_2b", -1 },
        { "Level_2b", "Level_2a", 1 },
        { "a9z", "a10a", -1 }, // the number decides before the text after it
        { "a2b3", "a2b10", -1 },
        { "1", "a", -1 }, // digits against letters: by character
        { "B", "a", -1 }, // ordinal, not by culture
        { "", "a", -1 },
        { "", "", 0 },
        { "n99", "n123456789012345678901234567890", -1 }, // longer than any integer type
        { "n123456789012345678901234567891", "n123456789012345678901234567890", 1 },
    };

    [Theory, MemberData(nameof(Pairs))]
    public void Names_compare_with_their_numbers_as_numbers(string a, string b, int expected)
    {
        Assert.Equal(expected, Math.Sign(NaturalNameComparer.Instance.Compare(a, b)));
        Assert.Equal(-expected, Math.Sign(NaturalNameComparer.Instance.Compare(b, a)));
    }

    [Fact]
    public void Null_comes_before_any_name()
    {
        Assert.True(NaturalNameComparer.Instance.Compare(null, "a") < 0);
        Assert.True(NaturalNameComparer.Instance.Compare("a", null) > 0);
        Assert.Equal(0, NaturalNameComparer.Instance.Compare(null, null));
    }

    /// <summary>The order of the earlier definition: the names cut into runs of digits and of other characters by a
    /// regular expression, compared run by run.</summary>
    private static int ByRuns(string a, string b)
    {
        var pa = Regex.Matches(a, @"\d+|\D+");
        var pb = Regex.Matches(b, @"\d+|\D+");
        for (int i = 0; i < Math.Min(pa.Count, pb.Count); i++)
        {
            string x = pa[i].Value, y = pb[i].Value;
            int c;
            if (char.IsDigit(x[0]) && char.IsDigit(y[0]))
            {
                x = x.TrimStart('0'); y = y.TrimStart('0');
                c = x.Length != y.Length ? x.Length.CompareTo(y.Length) : string.CompareOrdinal(x, y);
            }
            else c = string.CompareOrdinal(x, y);
            if (c != 0) return Math.Sign(c);
        }
        return pa.Count.CompareTo(pb.Count);
    }

    [Fact]
    public void Random_names_order_as_runs_of_digits_and_text_compared_in_turn()
    {
        var random = new Random(21);
        const string alphabet = "0012399aAb_-. ";
        string Name() => new(Enumerable.Range(0, random.Next(0, 9)).Select(_ => alphabet[random.Next(alphabet.Length)]).ToArray());
        for (int i = 0; i < 5000; i++)
        {
            string a = Name(), b = Name();
            Assert.True(ByRuns(a, b) == Math.Sign(NaturalNameComparer.Instance.Compare(a, b)), $"\"{a}\" against \"{b}\"");
        }
    }
}
