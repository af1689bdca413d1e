using System.Runtime.CompilerServices;
using Dromlet.Level;
using Dromlet.Miscellaneous;

namespace Gameplay.Logic;

/// <summary>
/// The towers of a board's cells as plain arrays beside the tower map: each cell's list, the element codes of
/// its items bottom first, and how many of them freeze the tower. A swipe asks for tops, frozen towers and
/// movable items on every pass, a collection for top runs: reading them here keeps the rules off the item
/// objects, which lie scattered in memory, and touches only the items that move or leave.
/// Cells are numbered row by row; a tower outside the cells is not kept here (<see cref="CoversAll"/> turns false).
/// </summary>
internal sealed class TowerGrid
{
    /// <summary>The code of an item whose id is null.</summary>
    private const ushort NullIdCode = ElementCodes.FirstUnknown - 1;

    private int _width;
    private int _height;
    private List<BoardItem>?[] _towers = [];
    private int[] _counts = [];
    private int[] _freezers = [];
    private ushort[] _codes = [];
    // Each cell's top code (0: no item), side by side: the blocker walks and top compares of a pass read one
    // short array instead of a line of codes per cell.
    private ushort[] _tops = [];
    // The items' altitudes, laid out as the codes: the height a coin landing on a tower gets.
    private int[] _altitudes = [];
    // Codes per cell: a tower taller than this makes every cell's room twice as large.
    private int _stride = 32;
    // Changes per row and per column, and whole-grid resets and swipe starts: a line whose stamp is unchanged
    // holds what it held.
    private int[] _rowChanges = [];
    private int[] _columnChanges = [];
    private int _resets;
    // Per cell, within one swipe: the line stamp and blocker of a mover that did nothing in its last pass.
    private long[] _idleStamps = [];
    private Vector2Int[] _idleBlockers = [];
    private int[] _rowOf = [];
    private int[] _columnOf = [];
    private readonly Dictionary<string, ushort> _unknownIds = new(StringComparer.Ordinal);

    /// <summary>False once a tower stands outside the cells: callers then look at the map.</summary>
    public bool CoversAll { get; private set; } = true;

    public int Width => _width;
    public int Height => _height;

    /// <summary>Gives the grid the board's size; it is empty afterwards.</summary>
    public void Resize(Vector2Int size)
    {
        _width = Math.Max(size.X, 0);
        _height = Math.Max(size.Y, 0);
        int cells = _width * _height;
        if (_towers.Length != cells)
        {
            _towers = new List<BoardItem>?[cells];
            _counts = new int[cells];
            _freezers = new int[cells];
            _codes = new ushort[cells * _stride];
            _tops = new ushort[cells];
            _altitudes = new int[cells * _stride];
            _idleStamps = new long[cells];
            _idleBlockers = new Vector2Int[cells];
            _rowOf = new int[cells];
            _columnOf = new int[cells];
        }
        for (int cell = 0; cell < cells; cell++)
        {
            _rowOf[cell] = cell / _width;
            _columnOf[cell] = cell % _width;
        }
        if (_rowChanges.Length != _height) _rowChanges = new int[_height];
        if (_columnChanges.Length != _width) _columnChanges = new int[_width];
        Clear();
    }

    public void Clear()
    {
        Array.Clear(_towers);
        Array.Clear(_counts);
        Array.Clear(_freezers);
        Array.Clear(_tops);
        CoversAll = true;
        _resets++;
        FreezeChanges++;
    }

    /// <summary>
    /// A stamp of what the row (horizontal) or column of a cell holds: equal stamps, no tower of that line changed
    /// in between (a change of any tower of the line, or of the whole grid, gives a new stamp).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public long LineStamp(Vector2Int c, bool horizontal) =>
        ((long)_resets << 32) | (uint)(horizontal ? _rowChanges[c.Y] : _columnChanges[c.X]);

    /// <summary>
    /// Forgets every idle mover (a new swipe begins): every line gets a new stamp, so no idle mark matches one any
    /// more, without writing the marks themselves.
    /// </summary>
    public void ForgetIdle()
    {
        _resets++;
        _anyIdle = false;
    }

    // False while no mover was marked idle since the swipe began: the marks need not be read or cleared then
    // (a swipe's first pass, when they are all out of date).
    private bool _anyIdle;

    /// <summary>The mover at the cell did nothing while its line had this stamp, running toward <paramref name="blocker"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void MarkIdle(int cell, long stamp, Vector2Int blocker)
    {
        _idleStamps[cell] = stamp;
        _idleBlockers[cell] = blocker;
        _anyIdle = true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void ForgetIdle(int cell)
    {
        if (_anyIdle) _idleStamps[cell] = -1L;
    }

    /// <summary>True when the mover at the cell was idle and its line still has the stamp it had then.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool IsIdle(int cell, long stamp, out Vector2Int blocker)
    {
        if (_anyIdle && stamp >= 0 && _idleStamps[cell] == stamp)
        {
            blocker = _idleBlockers[cell];
            return true;
        }
        blocker = default;
        return false;
    }

    private void Unfreeze(int cell)
    {
        _freezers[cell]--;
        FreezeChanges++;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Changed(int cell)
    {
        _rowChanges[_rowOf[cell]]++;
        _columnChanges[_columnOf[cell]]++;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool IsInside(Vector2Int c) => c.X >= 0 && c.Y >= 0 && c.X < _width && c.Y < _height;
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int IndexOf(Vector2Int c) => c.Y * _width + c.X;

    /// <summary>The index of a cell inside the grid, or −1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int IndexOrNone(Vector2Int c) => IsInside(c) ? c.Y * _width + c.X : -1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public List<BoardItem>? Tower(int cell) => _towers[cell];
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Count(int cell) => _counts[cell];
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ushort CodeAt(int cell, int k) => _codes[cell * _stride + k];

    /// <summary>The code of the top item; 0 for a cell without a tower.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ushort TopCode(int cell) => _tops[cell];

    /// <summary>Copies the top of the cell's codes into <see cref="_tops"/> after its tower changed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void KeepTop(int cell)
    {
        int count = _counts[cell];
        _tops[cell] = count == 0 ? (ushort)0 : _codes[cell * _stride + count - 1];
    }

    public int AltitudeAt(int cell, int k) => _altitudes[cell * _stride + k];

    /// <summary>The altitude of the top item; −1 for a cell without a tower.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int TopAltitude(int cell)
    {
        int count = _counts[cell];
        return count == 0 ? -1 : _altitudes[cell * _stride + count - 1];
    }

    /// <summary>
    /// Reads every tower's list and its top item with the item's record, and each cell's codes and top height, and
    /// returns a number made of them. The coins a swipe moves are tops: reading them all at once, where the reads of
    /// different towers overlap, costs less than meeting each one for the first time in the middle of a move, one
    /// after the other (the moves then wait on each first touch in turn).
    /// </summary>
    public int ReadTops()
    {
        int sum = 0;
        foreach (var tower in _towers)
        {
            if (tower is null || tower.Count == 0) continue;
            sum += tower[^1].ElementData.Coord.X;
        }
        for (int cell = 0; cell < _counts.Length; cell++)
            sum += _codes[cell * _stride] + _altitudes[cell * _stride + Math.Max(_counts[cell] - 1, 0)];
        return sum;
    }

    /// <summary>
    /// True when no tower that may move can move along (dx, dy): each stands at the edge, or right behind a tower
    /// whose top differs from its own. A pass then runs every tower into the tower right ahead of it, where it
    /// already stands, and moves nothing; a tower with an empty cell or an equal top ahead (a slide or a jump may
    /// follow) makes this false, and the pass is run.
    /// </summary>
    public bool IsSettled(int dx, int dy)
    {
        int stepIndex = dy * _width + dx;
        for (int y = 0; y < _height; y++)
            for (int x = 0; x < _width; x++)
            {
                int cell = y * _width + x;
                if (_towers[cell] is null || _freezers[cell] > 0) continue;
                int ax = x + dx, ay = y + dy;
                if (ax < 0 || ay < 0 || ax >= _width || ay >= _height) continue;
                int ahead = cell + stepIndex;
                if (_towers[ahead] is null) return false;
                ushort top = _tops[cell];
                if (top != 0 && _tops[ahead] == top) return false;
            }
        return true;
    }

    /// <summary>True when some tower's top run is at least <paramref name="length"/> long.</summary>
    public bool AnyTopRunOf(int length)
    {
        for (int cell = 0; cell < _counts.Length; cell++)
            if (_counts[cell] >= length && TopRun(cell) >= length) return true;
        return false;
    }

    /// <summary>True when some tower's top is collected as soon as it is on top (a ring).</summary>
    public bool AnyTopCollectedOnTop()
    {
        for (int cell = 0; cell < _counts.Length; cell++)
            if (ElementCodes.IsCollectedOnTop(TopCode(cell))) return true;
        return false;
    }

    /// <summary>
    /// True when a cell is empty or two cells side by side show the same top that can stack: the pairs are
    /// looked at once each, from the left or upper cell.
    /// </summary>
    public bool AnyEmptyOrMatchingNeighbours()
    {
        for (int y = 0; y < _height; y++)
            for (int x = 0; x < _width; x++)
            {
                int cell = y * _width + x;
                ushort top = TopCode(cell);
                if (top == 0) return true;
                if (ElementCodes.IsUnstackable(top)) continue;
                if (x + 1 < _width && TopCode(cell + 1) == top) return true;
                if (y + 1 < _height && TopCode(cell + _width) == top) return true;
            }
        return false;
    }

    /// <summary>True when an item of the tower freezes it (a lock anywhere in it).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool IsFrozen(int cell) => _freezers[cell] > 0;

    /// <summary>The lowest item that may move, or −1.</summary>
    public int FirstMovable(int cell)
    {
        int from = cell * _stride, count = _counts[cell];
        for (int k = 0; k < count; k++)
            if (!ElementCodes.IsImmovable(_codes[from + k])) return k;
        return -1;
    }

    /// <summary>The highest item that may move, or −1.</summary>
    public int LastMovable(int cell)
    {
        int from = cell * _stride;
        for (int k = _counts[cell] - 1; k >= 0; k--)
            if (!ElementCodes.IsImmovable(_codes[from + k])) return k;
        return -1;
    }

    /// <summary>The top item and the items directly below it with the same code.</summary>
    public int TopRun(int cell)
    {
        int count = _counts[cell];
        if (count == 0) return 0;
        int from = cell * _stride;
        ushort top = _codes[from + count - 1];
        int run = 1;
        while (run < count && _codes[from + count - 1 - run] == top) run++;
        return run;
    }

    /// <summary>The number a board's rules compare for an item's id: equal ids, equal numbers.</summary>
    public ushort CodeOf(ElementData data)
    {
        if (data.Code != ElementCodes.Unknown) return data.Code;
        string? id = data.Id;
        if (id is null) return NullIdCode;
        if (_unknownIds.TryGetValue(id, out var code)) return code;
        int next = ElementCodes.FirstUnknown + _unknownIds.Count;
        if (next > ushort.MaxValue)
            throw new InvalidOperationException($"a board holds more than {ushort.MaxValue - ElementCodes.FirstUnknown} different unknown element ids (the last was '{id}')");
        _unknownIds.Add(id, (ushort)next);
        return (ushort)next;
    }

    /// <summary>The code of a tower's top item (for a tower that is not kept here); 0 for an empty list.</summary>
    public ushort TopCodeOf(List<BoardItem> tower) => tower.Count == 0 ? (ushort)0 : CodeOf(tower[^1].ElementData);

    /// <summary>Stores a cell's tower as it is now (null: no tower); a cell outside the grid only counts against <see cref="CoversAll"/>.</summary>
    public void Set(Vector2Int c, List<BoardItem>? tower)
    {
        if (!IsInside(c))
        {
            if (tower != null) CoversAll = false;
            return;
        }
        int cell = IndexOf(c);
        Changed(cell);
        _towers[cell] = tower;
        _counts[cell] = 0;
        _freezers[cell] = 0;
        _tops[cell] = 0;
        FreezeChanges++;
        if (tower == null) return;
        EnsureRoom(tower.Count);
        for (int k = 0; k < tower.Count; k++)
        {
            var data = tower[k].ElementData;
            Put(cell, k, CodeOf(data));
            _altitudes[cell * _stride + k] = data.Altitude;
        }
        _counts[cell] = tower.Count;
        KeepTop(cell);
    }

    /// <summary>The item just added on top of the cell's tower (the list itself is already stored).</summary>
    public void Pushed(int cell, List<BoardItem> tower, ElementData data)
    {
        Changed(cell);
        // Most pushes land on a tower already stored: the store (with its type check) is left out then.
        if (!ReferenceEquals(_towers[cell], tower)) _towers[cell] = tower;
        int count = _counts[cell];
        EnsureRoom(count + 1);
        ushort code = CodeOf(data);
        Put(cell, count, code);
        _altitudes[cell * _stride + count] = data.Altitude;
        _counts[cell] = count + 1;
        _tops[cell] = code;
    }

    /// <summary>The item at height k left the cell's tower; an emptied cell has no tower any more.</summary>
    public void RemovedAt(int cell, int k)
    {
        Changed(cell);
        int from = cell * _stride, count = _counts[cell];
        if (ElementCodes.FreezesTower(_codes[from + k])) Unfreeze(cell);
        if (k < count - 1)
        {
            Array.Copy(_codes, from + k + 1, _codes, from + k, count - k - 1);
            Array.Copy(_altitudes, from + k + 1, _altitudes, from + k, count - k - 1);
        }
        _counts[cell] = count - 1;
        KeepTop(cell);
        if (count == 1) _towers[cell] = null;
    }

    /// <summary>The item at height k took a new id or altitude.</summary>
    public void Reread(int cell, int k, ElementData data)
    {
        Changed(cell);
        int at = cell * _stride + k;
        if (ElementCodes.FreezesTower(_codes[at])) Unfreeze(cell);
        Put(cell, k, CodeOf(data));
        _altitudes[at] = data.Altitude;
        KeepTop(cell);
    }

    /// <summary>True when the tower's altitudes never fall from bottom to top (ties allowed).</summary>
    public bool IsOrderedByAltitude(int cell)
    {
        int from = cell * _stride;
        for (int k = 1; k < _counts[cell]; k++)
            if (_altitudes[from + k - 1] > _altitudes[from + k]) return false;
        return true;
    }

    /// <summary>True when the tower's altitudes are 0 … n−1 from the bottom.</summary>
    public bool IsNumberedFromZero(int cell)
    {
        int from = cell * _stride;
        for (int k = 0; k < _counts[cell]; k++)
            if (_altitudes[from + k] != k) return false;
        return true;
    }

    /// <summary>The cell's tower was renumbered 0 … n−1 from the bottom.</summary>
    public void Renumbered(int cell)
    {
        int from = cell * _stride;
        for (int k = 0; k < _counts[cell]; k++) _altitudes[from + k] = k;
    }

    private void Put(int cell, int k, ushort code)
    {
        _codes[cell * _stride + k] = code;
        if (!ElementCodes.FreezesTower(code)) return;
        _freezers[cell]++;
        FreezeChanges++;
    }

    /// <summary>Changes whenever an item that freezes its tower may have come or gone.</summary>
    public int FreezeChanges { get; private set; }

    private void EnsureRoom(int height)
    {
        if (height <= _stride) return;
        int stride = _stride;
        while (stride < height) stride *= 2;
        var codes = new ushort[_counts.Length * stride];
        var altitudes = new int[_counts.Length * stride];
        for (int cell = 0; cell < _counts.Length; cell++)
        {
            Array.Copy(_codes, cell * _stride, codes, cell * stride, _counts[cell]);
            Array.Copy(_altitudes, cell * _stride, altitudes, cell * stride, _counts[cell]);
        }
        _codes = codes;
        _altitudes = altitudes;
        _stride = stride;
    }
}
