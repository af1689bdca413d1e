using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Dromlet.Renderer;

/// <summary>
/// The animator's records of one turn: looked up by item, walked in the order the items were first recorded, and
/// taken out one by one as the phases play them. A removal leaves a gap instead of moving every later record up
/// (a walk steps over gaps; they are closed when the map empties or when gaps outnumber records), so playing a
/// phase's records costs the same for the first one taken out as for the last. Re-recording an item keeps its
/// place; one recorded again after its removal goes to the end.
/// </summary>
public sealed class AnimationRecordMap<TKey, TValue> : IReadOnlyDictionary<TKey, TValue> where TKey : notnull
{
    private readonly List<Slot> _slots = new();
    private readonly Dictionary<TKey, int> _index = new();
    private int _version;

    private struct Slot
    {
        public TKey Key;
        public TValue Value;
        public bool Live;
    }

    public int Count => _index.Count;

    public TValue this[TKey key]
    {
        get => _index.TryGetValue(key, out int i) ? _slots[i].Value : throw new KeyNotFoundException($"no record for {key}");
        set
        {
            if (_index.TryGetValue(key, out int i))
            {
                var s = _slots[i];
                s.Value = value;
                _slots[i] = s;
                return;
            }
            _index[key] = _slots.Count;
            _slots.Add(new Slot { Key = key, Value = value, Live = true });
            _version++;
        }
    }

    public bool ContainsKey(TKey key) => _index.ContainsKey(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        if (_index.TryGetValue(key, out int i))
        {
            value = _slots[i].Value;
            return true;
        }
        value = default;
        return false;
    }

    public bool Remove(TKey key)
    {
        if (!_index.Remove(key, out int i)) return false;
        _slots[i] = default;
        _version++;
        if (_index.Count == 0) _slots.Clear();
        else if (_slots.Count - _index.Count > Math.Max(8, _index.Count)) Compact();
        return true;
    }

    public void Clear()
    {
        _index.Clear();
        _slots.Clear();
        _version++;
    }

    /// <summary>The earliest record still in the map.</summary>
    public KeyValuePair<TKey, TValue> First()
    {
        foreach (var s in _slots)
            if (s.Live) return new(s.Key, s.Value);
        throw new InvalidOperationException("no records");
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _slots.Count; r++)
        {
            var s = _slots[r];
            if (!s.Live) continue;
            _slots[w] = s;
            _index[s.Key] = w;
            w++;
        }
        _slots.RemoveRange(w, _slots.Count - w);
    }

    public IEnumerable<TKey> Keys
    {
        get { foreach (var (k, _) in this) yield return k; }
    }

    public IEnumerable<TValue> Values
    {
        get { foreach (var (_, v) in this) yield return v; }
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the records in order; adding or removing one during the walk is a fault, as in any map.</summary>
    public struct Enumerator : IEnumerator<KeyValuePair<TKey, TValue>>
    {
        private readonly AnimationRecordMap<TKey, TValue> _map;
        private readonly int _version;
        private int _at;

        internal Enumerator(AnimationRecordMap<TKey, TValue> map)
        {
            _map = map;
            _version = map._version;
            _at = -1;
            Current = default;
        }

        public KeyValuePair<TKey, TValue> Current { get; private set; }
        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_version != _map._version) throw new InvalidOperationException("the records changed during the walk");
            var slots = _map._slots;
            while (++_at < slots.Count)
            {
                var s = slots[_at];
                if (!s.Live) continue;
                Current = new(s.Key, s.Value);
                return true;
            }
            return false;
        }

        public void Reset()
        {
            _at = -1;
            Current = default;
        }

        public void Dispose() { }
    }
}
