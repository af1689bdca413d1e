using System.Diagnostics.CodeAnalysis;

namespace Gameplay.Logic;

/// <summary>
/// An ordered map whose order is made of slots: a new key takes the most recently freed slot (last freed,
/// first reused) or, when none is free, a new slot at the end. Enumeration walks the slots in order. Replacing
/// the value of a key keeps its slot; clearing forgets every slot. Tie-breaks of the board rules depend on
/// this order, so it is kept explicitly rather than left to a hash table.
/// </summary>
public sealed class SlotMap<TKey, TValue> where TKey : notnull
{
    private TKey[] _keys;
    private TValue[] _values;
    private bool[] _used;
    private int _slotCount;
    private readonly Stack<int> _freeSlots;
    private readonly Dictionary<TKey, int> _slotOf;

    public SlotMap(int capacity = 16)
    {
        capacity = Math.Max(capacity, 4);
        _keys = new TKey[capacity];
        _values = new TValue[capacity];
        _used = new bool[capacity];
        _slotOf = new Dictionary<TKey, int>(capacity);
        _freeSlots = new Stack<int>(capacity);
    }

    /// <summary>A copy that enumerates in the same order (with no free slots).</summary>
    public SlotMap(SlotMap<TKey, TValue> source) : this(Math.Max(source.Count, 4))
    {
        foreach (var (key, value) in source) Add(key, value);
    }

    public int Count => _slotOf.Count;

    /// <summary>Changes whenever a key is added or removed, a key's value replaced or the map cleared: a snapshot
    /// of the keys or values is stale once it differs.</summary>
    public int Version { get; private set; }

    public TValue this[TKey key]
    {
        get => _values[_slotOf[key]];
        set
        {
            if (_slotOf.TryGetValue(key, out int slot))
            {
                _values[slot] = value;
                Version++;
            }
            else Add(key, value);
        }
    }

    public void Add(TKey key, TValue value)
    {
        if (_slotOf.ContainsKey(key)) throw new ArgumentException($"Key {key} is already in the map.", nameof(key));
        int slot;
        if (_freeSlots.Count > 0) slot = _freeSlots.Pop();
        else
        {
            if (_slotCount == _keys.Length) Grow();
            slot = _slotCount++;
        }
        _keys[slot] = key;
        _values[slot] = value;
        _used[slot] = true;
        _slotOf.Add(key, slot);
        Version++;
    }

    public bool Remove(TKey key)
    {
        if (!_slotOf.Remove(key, out int slot)) return false;
        _used[slot] = false;
        _keys[slot] = default!;
        _values[slot] = default!;
        _freeSlots.Push(slot);
        Version++;
        return true;
    }

    public bool ContainsKey(TKey key) => _slotOf.ContainsKey(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        if (_slotOf.TryGetValue(key, out int slot))
        {
            value = _values[slot];
            return true;
        }
        value = default;
        return false;
    }

    public void Clear()
    {
        Array.Clear(_keys, 0, _slotCount);
        Array.Clear(_values, 0, _slotCount);
        Array.Clear(_used, 0, _slotCount);
        _slotCount = 0;
        _freeSlots.Clear();
        _slotOf.Clear();
        Version++;
    }

    /// <summary>The keys in map order.</summary>
    public List<TKey> Keys
    {
        get
        {
            var keys = new List<TKey>(Count);
            CopyKeysTo(keys);
            return keys;
        }
    }

    /// <summary>Appends the keys in map order to <paramref name="into"/> (a snapshot without allocating).</summary>
    public void CopyKeysTo(List<TKey> into)
    {
        for (int i = 0; i < _slotCount; i++)
            if (_used[i]) into.Add(_keys[i]);
    }

    public Enumerator GetEnumerator() => new(this);

    /// <summary>The keys in map order, without reading the values.</summary>
    public KeyEnumerable KeysInOrder => new(this);

    private void Grow()
    {
        int size = _keys.Length * 2;
        Array.Resize(ref _keys, size);
        Array.Resize(ref _values, size);
        Array.Resize(ref _used, size);
    }

    /// <summary>Moves <paramref name="slot"/> on to the next used slot; false past the last one.</summary>
    private bool NextUsed(ref int slot)
    {
        while (++slot < _slotCount)
            if (_used[slot]) return true;
        return false;
    }

    public readonly struct KeyEnumerable(SlotMap<TKey, TValue> map)
    {
        public KeyEnumerator GetEnumerator() => new(map);
    }

    public struct KeyEnumerator(SlotMap<TKey, TValue> map)
    {
        private int _slot = -1;

        public bool MoveNext() => map.NextUsed(ref _slot);

        public readonly TKey Current => map._keys[_slot];
    }

    public struct Enumerator(SlotMap<TKey, TValue> map)
    {
        private int _slot = -1;

        public bool MoveNext() => map.NextUsed(ref _slot);

        public readonly KeyValuePair<TKey, TValue> Current => new(map._keys[_slot], map._values[_slot]);
    }
}
