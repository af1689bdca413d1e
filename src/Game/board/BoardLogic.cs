using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using ZPool;

namespace Gameplay.Logic;

/// <summary>
/// The board model: the towers, the items on the board and the events that tell the presentation what
/// happened to an item. It never animates: it changes coordinates and altitudes and raises events.
/// Movement, collection and the board queries live in the other parts of this class.
/// </summary>
public partial class BoardLogic : IElementDataWatcher
{
    /// <summary>An item landed on another tower with a jump; order counts the jumping items of one move from 0.</summary>
    public event Action<BoardItem, int>? onItemJump;
    /// <summary>An item slid to another cell (its record already holds the new cell and altitude).</summary>
    public event Action<BoardItem>? onItemSlide;
    /// <summary>An item was collected (already out of <see cref="Towers"/> and <see cref="BoardItems"/>).</summary>
    public event Action<BoardItem, int>? onItemCollected;
    /// <summary>An item's altitude was renumbered.</summary>
    public event Action<BoardItem>? onItemSorted;

    /// <summary>Every item on the board (previews excluded), in the order they were added.</summary>
    public List<BoardItem> BoardItems { get; } = new();
    /// <summary>Cell → its tower from bottom (index 0) to top; a cell without items has no key.</summary>
    public SlotMap<Vector2Int, List<BoardItem>> Towers { get; } = new(32);
    // What the rules ask of the towers, kept as plain arrays beside the map (see TowerGrid). It matches the map
    // while _gridVersion is the map's version and no id changed; change a tower's list only through this class.
    private readonly TowerGrid _grid = new();
    private int _gridVersion = -1;
    private bool _gridStale;
    /// <summary>Every cell of the board in column-major order; filled on first use.</summary>
    public List<Vector2Int> AllAvailableCoords { get; } = new();
    public SlotMap<Vector2Int, GameObject> BoardSlots { get; } = new();
    public SlotMap<Vector2Int, List<GameObject>> GenObjs { get; } = new();
    public GameObject? GenHolderPlatform { get; set; }
    private Vector2Int _boardSize;
    public SlotMap<Vector2Int, List<string>> NextTowerIds { get; } = new();
    public List<BoardItem> NextTowerPredictions { get; } = new();
    public List<BoardItem> PreviousTowerPredictions { get; } = new();

    /// <summary>
    /// Where an item is seen on the board plane (world x, z) while a swipe runs. The presentation sets this to
    /// read its visuals, which stand still during a swipe but may still be finishing the last turn's movements;
    /// when it is unset or answers null, an item is seen at the cell it stood in when the swipe began.
    /// </summary>
    public Func<BoardItem, Vector2?>? DisplayedPlanePosition { get; set; }

    public BoardLogic() { }

    public BoardLogic(Vector2Int boardSize) => Place(boardSize);

    /// <summary>The board's size, before any item is added.</summary>
    internal void Place(Vector2Int boardSize)
    {
        _boardSize = boardSize;
        _gridVersion = -1;
        // The swipe's counting of movers per line needs room for every line: made now, so a swipe allocates nothing.
        int lines = Math.Max(boardSize.X, boardSize.Y) + 1;
        if (_keyStarts.Length < lines) _keyStarts = new int[lines];
    }

    public Vector2Int BoardSize => _boardSize;

    /// <summary>Puts an item on top of the tower of its cell (creating the tower); it gets the next altitude.</summary>
    internal void AddItemIntoTowers(BoardItem item)
    {
        var data = item.ElementData;
        var coord = data.Coord;
        if (!TryGetTower(coord, out var tower))
        {
            // Room for a crowded tower and a jump onto it, so that a swipe seldom grows a list.
            tower = _isSwiping && _spareTowers.Count > 0 ? _spareTowers.Pop() : new List<BoardItem>(16);
            Towers.Add(coord, tower);
            _gridVersion = Towers.Version;
            if (!_grid.IsInside(coord)) _grid.Set(coord, tower);
        }
        int cell = _grid.IndexOrNone(coord);
        // The grid knows the top's altitude: the top item itself need not be read.
        data.SetAltitudeQuietly(tower.Count == 0 ? 0 : (cell >= 0 ? _grid.TopAltitude(cell) : tower[^1].ElementData.Altitude) + 1);
        tower.Add(item);
        if (!ReferenceEquals(data.Watcher, this)) data.Watcher = this;
        if (cell >= 0) _grid.Pushed(cell, tower, data);
    }

    /// <summary>Takes an item out of its cell's tower (if it is there); an emptied cell loses its key. The item's record is left as it is.</summary>
    public void RemoveItemFromTowers(BoardItem item)
    {
        var coord = item.ElementData.Coord;
        if (!TryGetTower(coord, out var tower)) return;
        int k = IndexOfItem(tower, item);
        if (k < 0) return;
        tower.RemoveAt(k);
        int cell = _grid.IndexOrNone(coord);
        if (cell >= 0) _grid.RemovedAt(cell, k);
        if (tower.Count > 0) return;
        Towers.Remove(coord);
        _gridVersion = Towers.Version;
        // Within a swipe nobody outside the model holds an emptied tower, so its list can serve the next new tower.
        if (_isSwiping) _spareTowers.Push(tower);
    }

    /// <summary>Where the item stands in the list (compared by reference, first from the bottom), or −1.</summary>
    private static int IndexOfItem(List<BoardItem> items, BoardItem item)
    {
        for (int i = 0; i < items.Count; i++)
            if (ReferenceEquals(items[i], item)) return i;
        return -1;
    }

    public BoardItem? GetTopItem(Vector2Int coord) =>
        TryGetTower(coord, out var tower) && tower.Count > 0 ? tower[^1] : null;

    /// <summary>
    /// Stores <paramref name="items"/> as the tower of <paramref name="coord"/> (an existing tower keeps its place in the map).
    /// The caller has already given the items this cell and altitudes 0 … n−1. An empty list leaves the cell empty.
    /// </summary>
    public void AddOrReplaceTower(Vector2Int coord, List<BoardItem> items)
    {
        RefreshGrid();
        if (items.Count == 0) Towers.Remove(coord);
        else Towers[coord] = items;
        _gridVersion = Towers.Version;
        foreach (var item in items) item.ElementData.Watcher = this;
        _grid.Set(coord, items.Count == 0 ? null : items);
    }

    // --- the grid beside the map ---

    /// <summary>The tower of a cell: from the grid inside the board, from the map elsewhere.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool TryGetTower(Vector2Int coord, [MaybeNullWhen(false)] out List<BoardItem> tower)
    {
        RefreshGrid();
        int cell = _grid.IndexOrNone(coord);
        if (cell >= 0)
        {
            tower = _grid.Tower(cell);
            return tower != null;
        }
        if (_grid.CoversAll)
        {
            tower = null;
            return false;
        }
        return Towers.TryGetValue(coord, out tower);
    }

    /// <summary>Builds the grid again from the map when the map changed behind the board's back or an id changed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void RefreshGrid()
    {
        if (_gridVersion != Towers.Version || _gridStale) RebuildGrid();
    }

    private void RebuildGrid()
    {
        if (_grid.Width != _boardSize.X || _grid.Height != _boardSize.Y) _grid.Resize(_boardSize);
        else _grid.Clear();
        foreach (var (coord, tower) in Towers)
        {
            foreach (var item in tower) item.ElementData.Watcher = this;
            _grid.Set(coord, tower);
        }
        _gridVersion = Towers.Version;
        _gridStale = false;
    }

    /// <summary>
    /// Where the grid, while it claims to match the map, says otherwise than the items (a tower, a height, an id
    /// or a freezing count); null when it agrees or is due to be built again anyway.
    /// </summary>
    internal string? GridMismatch()
    {
        if (_gridVersion != Towers.Version || _gridStale) return null;
        for (int y = 0; y < _grid.Height; y++)
            for (int x = 0; x < _grid.Width; x++)
            {
                var coord = new Vector2Int(x, y);
                int cell = _grid.IndexOf(coord);
                Towers.TryGetValue(coord, out var tower);
                if (!ReferenceEquals(_grid.Tower(cell), tower)) return $"{coord}: another tower list";
                int count = tower?.Count ?? 0;
                if (_grid.Count(cell) != count) return $"{coord}: height {_grid.Count(cell)}, the tower has {count}";
                if (_grid.TopCode(cell) != (count == 0 ? 0 : _grid.CodeAt(cell, count - 1))) return $"{coord}: top code {_grid.TopCode(cell)}";
                for (int k = 0; k < count; k++)
                {
                    var data = tower![k].ElementData;
                    if (_grid.CodeAt(cell, k) != _grid.CodeOf(data)) return $"{coord}: item {k} is {data.Id}";
                    if (_grid.AltitudeAt(cell, k) != data.Altitude) return $"{coord}: item {k} stands at {data.Altitude}";
                }
                if (_grid.IsFrozen(cell) != (tower != null && IsFrozen(tower))) return $"{coord}: frozen {_grid.IsFrozen(cell)}";
            }
        foreach (var (coord, _) in Towers)
            if (!_grid.IsInside(coord) && _grid.CoversAll) return $"{coord}: outside, yet every tower counted inside";
        return null;
    }

    void IElementDataWatcher.OnRecordChanged(ElementData data)
    {
        if (_gridVersion != Towers.Version || _gridStale) return;
        int cell = _grid.IndexOrNone(data.Coord);
        if (cell >= 0 && _grid.Tower(cell) is { } tower)
            for (int k = 0; k < tower.Count; k++)
                if (ReferenceEquals(tower[k].ElementData, data))
                {
                    _grid.Reread(cell, k, data);
                    return;
                }
        // Not in the tower of the cell its record names: read the whole map again before the grid is next used.
        _gridStale = true;
    }

    /// <summary>The cells without a tower, in column-major order: (0,0), (0,1) … (0,h−1), (1,0) …</summary>
    public List<Vector2Int> GetEmptyCoords()
    {
        FillAllAvailableCoords();
        var empty = new List<Vector2Int>();
        foreach (var coord in AllAvailableCoords)
            if (!Towers.ContainsKey(coord)) empty.Add(coord);
        return empty;
    }

    /// <summary>How many cells have no tower (the count of <see cref="GetEmptyCoords"/>, without making the list).</summary>
    public int CountEmptyCoords()
    {
        FillAllAvailableCoords();
        int empty = 0;
        foreach (var coord in AllAvailableCoords)
            if (!Towers.ContainsKey(coord)) empty++;
        return empty;
    }

    private bool HasEmptyCoord()
    {
        // Every tower inside the board: some cell is empty exactly when there are fewer towers than cells.
        RefreshGrid();
        if (_grid.CoversAll) return Towers.Count < _boardSize.X * _boardSize.Y;
        FillAllAvailableCoords();
        foreach (var coord in AllAvailableCoords)
            if (!Towers.ContainsKey(coord)) return true;
        return false;
    }

    private void FillAllAvailableCoords()
    {
        if (AllAvailableCoords.Count > 0) return;
        for (int x = 0; x < _boardSize.X; x++)
            for (int y = 0; y < _boardSize.Y; y++)
                AllAvailableCoords.Add(new Vector2Int(x, y));
    }

    /// <summary>
    /// Run once after the board is built: every tower holding a stay-on-top element (a lock) gets it on top,
    /// the other items keeping their order; such a tower is renumbered from the bottom and every item re-heighted.
    /// </summary>
    public void SortElementsToStayOnTop()
    {
        foreach (var coord in Towers.Keys)
        {
            var tower = Towers[coord];
            var stayOnTop = tower.Where(i => Global.ElementID.STAY_ON_TOP.Contains(i.ElementData.Id)).ToList();
            if (stayOnTop.Count == 0) continue;
            var sorted = tower.Where(i => !Global.ElementID.STAY_ON_TOP.Contains(i.ElementData.Id))
                .OrderBy(i => i.ElementData.Altitude)
                .Concat(stayOnTop)
                .ToList();
            for (int a = 0; a < sorted.Count; a++) sorted[a].ElementData.SetAltitudeQuietly(a);
            AddOrReplaceTower(coord, sorted);
            foreach (var item in sorted) onItemSorted?.Invoke(item);
        }
    }

    /// <summary>Takes an item off the board list and gives its visual back. The caller removes it from its tower first.</summary>
    public void DestroyItem(BoardItem item)
    {
        RemoveFromBoardItems(item);
        if (!item.HasVisual) return;
        if (IsItemBackInPool(item)) return;
        // Going back to its pool ends the element's behaviour (its label steps, a ring's arrow).
        item.OnBackToPool();
        ReleaseItemVisual(item);
    }

    /// <summary>Takes an item off <see cref="BoardItems"/>, keeping the order of the others.</summary>
    private void RemoveFromBoardItems(BoardItem item)
    {
        // By reference: asking each item whether it equals this one would read every item object of the board.
        int i = IndexOfItem(BoardItems, item);
        if (i >= 0) BoardItems.RemoveAt(i);
    }

    /// <summary>Empties the board: releases every visual, forgets all towers, platforms and prepared towers.</summary>
    public void Clear()
    {
        foreach (var item in BoardItems)
        {
            if (item.HasVisual && IsItemBackInPool(item)) continue;
            item.ElementComponentController?.OnRelease();
            if (item.HasVisual) ReleaseItemVisual(item);
        }
        foreach (var (_, slot) in BoardSlots) ReleaseVisual(slot);
        foreach (var (_, objects) in GenObjs)
            foreach (var obj in objects) ReleaseVisual(obj);
        if (GenHolderPlatform != null) ReleaseVisual(GenHolderPlatform);

        BoardSlots.Clear();
        GenObjs.Clear();
        BoardItems.Clear();
        Towers.Clear();
        AllAvailableCoords.Clear();
        GenHolderPlatform = null;

        PreviousTowerPredictions.Clear();
        PreviousTowerPredictions.AddRange(NextTowerPredictions);
        NextTowerPredictions.Clear();
        NextTowerIds.Clear();
        foreach (var preview in PreviousTowerPredictions)
            if (preview.HasVisual) ReleaseItemVisual(preview);
        PreviousTowerPredictions.Clear();
    }

    // --- giving visuals back to their pools (a visual without a pool is destroyed) ---

    /// <summary>Returns an item's visual to its pool (its component controller already told), or discards it.</summary>
    private static void ReleaseItemVisual(BoardItem item) => item.View?.Release();

    /// <summary>Returns a platform, holder or strip to its pool, or discards it.</summary>
    private static void ReleaseVisual(GameObject visual)
    {
        if (visual.IsDestroyed) return;
        var po = visual.GetComponent<PoolObject>();
        if (po == null || PoolManager.sharedInstance == null) { GameObject.Destroy(visual); return; }
        if (!po.IsPooled) PoolManager.sharedInstance.ReturnObjectToPool(po);
    }

    /// <summary>True when the item's visual already waits in its pool.</summary>
    private static bool IsItemBackInPool(BoardItem item) => item.View is { IsBackInPool: true };
}
