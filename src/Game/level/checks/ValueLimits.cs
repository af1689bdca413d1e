/*
 * Holds one fixed table of allowed ranges per kind of level object and reports the properties that
 * break them. The tables are filled once by chained calls when the type initialises, and the shown
 * code only reads them afterwards. A caller picks a table with For, which may give null, then
 * passes each property to Check. Problems go to the caller's callback, so one bad value does not
 * stop the checking of the next.
 */
using System.Globalization;
using static Dromlet.Miscellaneous.Global.ElementID;

namespace Dromlet.Level;

/// <summary>The range of every value an object type reads (<see cref="LevelLimits"/>), checked property by property.</summary>
public sealed class ValueLimits
{
    /// <summary>
    /// Keyed by exact, case-sensitive property name; both ends of a range are allowed values. The
    /// meaning completes the sentence "name is ..., found ...", so it has to be a noun phrase.
    /// </summary>
    private readonly Dictionary<string, (double min, double max, string meaning)> _ranges = new(StringComparer.Ordinal);

    /// <summary>
    /// Changes this table and returns it, which is what lets the static tables be written as one
    /// chain.
    /// </summary>
    private ValueLimits Add(string name, double min, double max, string meaning)
    {
        // The indexer replaces an earlier entry of the same name, where Dictionary.Add would throw
        // during type initialisation.
        _ranges[name] = (min, max, meaning);
        return this;
    }

    /// <summary>
    /// Gives every colour the same range under its own name: "count_" and the colour Red make
    /// "count_red". The lower-casing matters because lookups are case-sensitive.
    /// </summary>
    private ValueLimits AddColors(string prefix, double min, double max, string meaning)
    {
        foreach (var c in ALL_COLORS) Add(prefix + c.ToLowerInvariant(), min, max, meaning);
        return this;
    }

    private const string Fraction = "a fraction of at most 1 (0.25 for 25 %; 0 or less: none)";
    /// <summary>Values where 0 or less means "none", "no limit" or "the default": any of them is harmless.</summary>
    private const double Unset = double.MinValue;

    private static readonly ValueLimits Goal = new ValueLimits()
        .Add("moves", Unset, LevelLimits.MAX_MOVES, $"at most {LevelLimits.MAX_MOVES} moves (0 or less: no limit)")
        .Add("time", Unset, LevelLimits.MAX_SECONDS, $"at most {LevelLimits.MAX_SECONDS} seconds (0 or less: no limit)")
        .Add("count_any_colors", Unset, LevelLimits.MAX_COUNT, $"a count of at most {LevelLimits.MAX_COUNT} (0 or less: none)")
        .Add("e_count_ring", Unset, LevelLimits.MAX_COUNT, $"a count of stars of at most {LevelLimits.MAX_COUNT} (0 or less: none)")
        .AddColors("count_", Unset, LevelLimits.MAX_COUNT, $"a count of at most {LevelLimits.MAX_COUNT} (0 or less: none)");

    private static readonly ValueLimits Board = new ValueLimits()
        .Add("size_width", LevelLimits.MIN_BOARD_SIDE, LevelLimits.MAX_BOARD_SIDE, $"a board side of {LevelLimits.MIN_BOARD_SIDE} to {LevelLimits.MAX_BOARD_SIDE} cells")
        .Add("size_height", LevelLimits.MIN_BOARD_SIDE, LevelLimits.MAX_BOARD_SIDE, $"a board side of {LevelLimits.MIN_BOARD_SIDE} to {LevelLimits.MAX_BOARD_SIDE} cells")
        .AddColors("percent_", Unset, 1, Fraction);

    private static readonly ValueLimits TowerGen = new ValueLimits()
        .Add("perGen_slot_min", Unset, LevelLimits.MAX_GENERATORS, $"a number of generators of at most {LevelLimits.MAX_GENERATORS} (below 0: the default)")
        .Add("perGen_slot_max", Unset, LevelLimits.MAX_GENERATORS, $"a number of generators of at most {LevelLimits.MAX_GENERATORS} (below 0: the default)");

    /// <summary>
    /// The names are lookup keys, so "percent_continous" must keep this spelling to match the
    /// property.
    /// </summary>
    private static readonly ValueLimits Generator = new ValueLimits()
        .Add("percent_continous", Unset, 1, "a chance from 0 to 1 (below 0: the default)")
        .Add("percent_neighbourMatching", Unset, 1, "a chance from 0 to 1 (below 0: the default)")
        .Add("count_stack_min", Unset, LevelLimits.MAX_GENERATED_STACK, $"coins per generated tower, 1 to {LevelLimits.MAX_GENERATED_STACK} (below 0: the default)")
        .Add("count_stack_max", Unset, LevelLimits.MAX_GENERATED_STACK, $"coins per generated tower, 1 to {LevelLimits.MAX_GENERATED_STACK} (below 0: the default)")
        .Add("count_colors_min", Unset, LevelLimits.MAX_COLORS, $"colours per generated tower, at most {LevelLimits.MAX_COLORS} (below 0: the default)")
        .Add("count_colors_max", Unset, LevelLimits.MAX_COLORS, $"colours drawn from, 1 to {LevelLimits.MAX_COLORS} (below 0: the default)")
        .AddColors("percent_colors_", Unset, 1, Fraction);

    /// <summary>
    /// Zero is a real lower bound here: an hp of -1 is reported, while a negative "moves" passes.
    /// </summary>
    private static readonly ValueLimits Element = new ValueLimits()
        .Add("hp", 0, LevelLimits.MAX_COUNT, $"coins to collect from 0 to {LevelLimits.MAX_COUNT}");

    /// <summary>The limits of the values of an object type; null for a type that reads no values.</summary>
    public static ValueLimits? For(string type) => LevelObjectKinds.Of(type) switch
    {
        LevelObjectKind.Goal => Goal,
        LevelObjectKind.Board => Board,
        LevelObjectKind.TowerGen => TowerGen,
        LevelObjectKind.Element => Element,
        LevelObjectKind.Generator => Generator,
        _ => null,
    };

    /// <summary>Reports a value that is no number or lies outside its range; unknown names are left to the validator.</summary>
    public void Check(LevelProperty p, Action<string, string?> error)
    {
        if (!_ranges.TryGetValue(p.Name, out var range)) return;
        double value;
        try { value = p.AsDouble(); }
        catch (FormatException e) { error(e.Message, p.Name); return; }
        // NaN compares false with both bounds, and negative infinity would be the only value below
        // Unset, so finiteness is tested first.
        if (!double.IsFinite(value) || value < range.min || value > range.max)
            error($"\"{p.Name}\" is {range.meaning}, found {Show(p, value)}", p.Name);
    }

    /// <summary>
    /// From 1e15 on, a double prints in exponent form, so the property's own value is described
    /// instead; the invariant culture keeps "0.25" from becoming "0,25".
    /// </summary>
    private static string Show(LevelProperty p, double value) =>
        Math.Abs(value) >= 1e15 ? LevelJson.Describe(p.Value) : value.ToString(CultureInfo.InvariantCulture);
}
