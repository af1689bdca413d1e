using System.Collections;

namespace Dromlet.Miscellaneous;

/// <summary>An ordered, read-only list of element ids with an exact (case-sensitive) membership test.</summary>
public sealed class IdSet : IReadOnlyList<string>
{
    private readonly string[] _ids;

    public IdSet(params string[] ids) => _ids = ids;

    public int Count => _ids.Length;
    public string this[int index] => _ids[index];

    public bool Contains(string? id)
    {
        if (id is null) return false;
        foreach (var member in _ids)
            if (string.Equals(member, id, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Position of the id in the set, or −1 when it is not a member.</summary>
    public int IndexOf(string? id)
    {
        if (id is null) return -1;
        for (int i = 0; i < _ids.Length; i++)
            if (string.Equals(_ids[i], id, StringComparison.Ordinal)) return i;
        return -1;
    }

    public IEnumerator<string> GetEnumerator() => ((IEnumerable<string>)_ids).GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _ids.GetEnumerator();
}
