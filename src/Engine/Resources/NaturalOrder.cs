namespace Engine;

/// <summary>Orders names as a person reads them: runs of digits compare by value, so "Level_2" comes before "Level_10".
/// Letters compare ordinally, ignoring case first and then by case so the order is total.</summary>
public sealed class NaturalOrder : IComparer<string>
{
    public static readonly NaturalOrder Instance = new();

    public int Compare(string? a, string? b)
    {
        if (ReferenceEquals(a, b)) return 0;
        if (a is null) return -1;
        if (b is null) return 1;
        int c = CompareCore(a, b, ignoreCase: true);
        if (c != 0) return c;
        c = CompareCore(a, b, ignoreCase: false);
        return c != 0 ? c : string.CompareOrdinal(a, b);
    }

    private static int CompareCore(string a, string b, bool ignoreCase)
    {
        int i = 0, j = 0;
        while (i < a.Length && j < b.Length)
        {
            if (char.IsAsciiDigit(a[i]) && char.IsAsciiDigit(b[j]))
            {
                int si = i, sj = j;
                while (i < a.Length && char.IsAsciiDigit(a[i])) i++;
                while (j < b.Length && char.IsAsciiDigit(b[j])) j++;
                var da = a.AsSpan(si, i - si).TrimStart('0');
                var db = b.AsSpan(sj, j - sj).TrimStart('0');
                // Longer digit runs (without leading zeros) are larger; equal lengths compare digit by digit.
                if (da.Length != db.Length) return da.Length.CompareTo(db.Length);
                int d = da.SequenceCompareTo(db);
                if (d != 0) return d;
                // "007" and "7": the shorter run first, for a stable order.
                if ((i - si) != (j - sj)) return (i - si).CompareTo(j - sj);
                continue;
            }
            char ca = a[i], cb = b[j];
            if (ignoreCase) { ca = char.ToLowerInvariant(ca); cb = char.ToLowerInvariant(cb); }
            if (ca != cb) return ca.CompareTo(cb);
            i++; j++;
        }
        return (a.Length - i).CompareTo(b.Length - j);
    }
}
