using static Dromlet.Miscellaneous.Global;

namespace Dromlet.Level;

/// <summary>
/// A small number for each element id the rules know, and what the rules let an element of that id do. A swipe
/// compares ids and asks these questions for every tower of every pass; numbers and a table answer them without a
/// string compare. An id the rules do not know has code 0 here (a board numbers such ids itself).
/// </summary>
internal static class ElementCodes
{
    public const ushort Unknown = 0;

    // Code i + 1 is Known[i]; every id of the rules' id sets is here.
    private static readonly string[] Known =
    [
        ElementID.RED, ElementID.YELLOW, ElementID.GREEN, ElementID.BLUE, ElementID.ORANGE, ElementID.PINK,
        ElementID.PURPLE, ElementID.INVALID, ElementID.ADS_SLOT, ElementID.E_PLANE, ElementID.E_RING, ElementID.E_LOCK,
    ];

    /// <summary>The first code a board may give an id the rules do not know.</summary>
    public const ushort FirstUnknown = 16;

    [Flags]
    private enum Traits : byte
    {
        None = 0,
        Immovable = 1,
        Unstackable = 2,
        FreezesTower = 4,
        CollectedOnTop = 8,
    }

    private static readonly Traits[] TraitsOf = BuildTraits();

    private static Traits[] BuildTraits()
    {
        var traits = new Traits[Known.Length + 1];
        for (int i = 0; i < Known.Length; i++)
        {
            string id = Known[i];
            var t = Traits.None;
            if (ElementID.IMMOVABLE.Contains(id)) t |= Traits.Immovable;
            if (ElementID.UNSTACKABLE.Contains(id)) t |= Traits.Unstackable;
            if (ElementID.FREEZE_COORD.Contains(id)) t |= Traits.FreezesTower;
            if (ElementID.COLLECT_ON_TOP.Contains(id)) t |= Traits.CollectedOnTop;
            traits[i + 1] = t;
        }
        return traits;
    }

    /// <summary>The code of a known id, else <see cref="Unknown"/> (ids are case-sensitive).</summary>
    public static ushort Of(string? id) => id switch
    {
        ElementID.RED => 1,
        ElementID.YELLOW => 2,
        ElementID.GREEN => 3,
        ElementID.BLUE => 4,
        ElementID.ORANGE => 5,
        ElementID.PINK => 6,
        ElementID.PURPLE => 7,
        ElementID.INVALID => 8,
        ElementID.ADS_SLOT => 9,
        ElementID.E_PLANE => 10,
        ElementID.E_RING => 11,
        ElementID.E_LOCK => 12,
        _ => Unknown,
    };

    /// <summary>The id of a known code (the inverse of <see cref="Of"/>), else null.</summary>
    public static string? IdOf(ushort code) => code >= 1 && code <= Known.Length ? Known[code - 1] : null;

    public static bool IsImmovable(ushort code) => Has(code, Traits.Immovable);
    public static bool IsUnstackable(ushort code) => Has(code, Traits.Unstackable);
    public static bool FreezesTower(ushort code) => Has(code, Traits.FreezesTower);
    public static bool IsCollectedOnTop(ushort code) => Has(code, Traits.CollectedOnTop);

    private static bool Has(ushort code, Traits trait) => code < TraitsOf.Length && (TraitsOf[code] & trait) != 0;
}
