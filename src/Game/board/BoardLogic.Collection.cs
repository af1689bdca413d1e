using System.Runtime.InteropServices;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using static Dromlet.Miscellaneous.Global;

namespace Gameplay.Logic;

/// <summary>Collection of full top runs, and the board queries and rewrites that work on the tops of towers.</summary>
public partial class BoardLogic
{
    private readonly List<Vector2Int> _collectKeys = new(32);
    // Items collected but still on BoardItems, while nobody can see the list between two collected items (see CollectItem).
    private readonly List<BoardItem> _collectedOnBoardItems = new(16);
    private bool _deferBoardItems;

    /// <summary>
    /// Looks at every tower once (in map order) and collects each top run of five or more equal items.
    /// A run exposed by this call waits for the next call.
    /// </summary>
    public bool TryCollectItemsOfAllTowers(out List<BoardItem> collected)
    {
        collected = new List<BoardItem>();
        return CollectItemsOfAllTowers(collected) > 0;
    }

    /// <summary>The same, appending the collected items to <paramref name="into"/>; returns how many were collected.</summary>
    public int CollectItemsOfAllTowers(List<BoardItem> into)
    {
        int before = into.Count;
        // Nothing to collect (the last search of every turn): the grid says so without walking the map.
        RefreshGrid();
        if (_grid.CoversAll && !_grid.AnyTopRunOf(Global.Gameplay.COLLECTABLE_STACK)) return 0;
        _collectKeys.Clear();
        Towers.CopyKeysTo(_collectKeys);
        _deferBoardItems = true;
        try
        {
            foreach (var coord in _collectKeys) CollectItemsOfTower(coord, into);
        }
        finally
        {
            _deferBoardItems = false;
            TakeCollectedOffBoardItems();
        }
        return into.Count - before;
    }

    internal bool TryCollectItemsOfTower(Vector2Int coord, out List<BoardItem> collected)
    {
        collected = new List<BoardItem>();
        return CollectItemsOfTower(coord, collected) > 0;
    }

    private int CollectItemsOfTower(Vector2Int coord, List<BoardItem> into)
    {
        if (!TryGetTower(coord, out var tower)) return 0;
        int cell = _grid.IndexOrNone(coord);
        int run = cell >= 0 ? _grid.TopRun(cell) : TopRunLength(tower);
        if (run < Global.Gameplay.COLLECTABLE_STACK) return 0;
        int top = tower.Count - 1;
        for (int order = 0; order < run; order++)
        {
            var item = tower[top - order];
            into.Add(item);
            CollectItem(order, item);
        }
        if (TryGetTower(coord, out _)) SortTowerAfterCollecting(coord);
        return run;
    }

    /// <summary>The top item and the items directly below it with the same id.</summary>
    private static int TopRunLength(List<BoardItem> tower)
    {
        if (tower.Count == 0) return 0;
        string id = tower[^1].ElementData.Id;
        int run = 1;
        while (run < tower.Count && tower[tower.Count - 1 - run].ElementData.Id == id) run++;
        return run;
    }

    internal void CollectItem(int order, BoardItem item)
    {
        if (item.ElementComponentController is { } behaviour)
        {
            TakeCollectedOffBoardItems();
            behaviour.OnCollected();
        }
        RemoveItemFromTowers(item);
        // With nobody to hear of a collected item or a renumbered tower, nobody reads BoardItems before the search
        // ends: the items of the search leave it together, in one walk over the list instead of one walk each.
        if (_deferBoardItems && onItemCollected is null && onItemSorted is null)
        {
            // A full list is emptied first rather than grown, so that a search allocates nothing.
            if (_collectedOnBoardItems.Count == _collectedOnBoardItems.Capacity) TakeCollectedOffBoardItems();
            _collectedOnBoardItems.Add(item);
        }
        else
        {
            TakeCollectedOffBoardItems();
            RemoveFromBoardItems(item);
        }
        onItemCollected?.Invoke(item, order);
    }

    /// <summary>
    /// Takes the collected items still waiting off <see cref="BoardItems"/>, keeping the order of the others: the
    /// first place of each, as taking them off one by one would.
    /// </summary>
    private void TakeCollectedOffBoardItems()
    {
        var waiting = _collectedOnBoardItems;
        if (waiting.Count == 0) return;
        if (waiting.Count == 1)
        {
            RemoveFromBoardItems(waiting[0]);
            waiting.Clear();
            return;
        }
        var items = CollectionsMarshal.AsSpan(BoardItems);
        int left = waiting.Count, kept = 0, read = 0;
        for (; read < items.Length && left > 0; read++)
        {
            var item = items[read];
            int w = IndexOfItem(waiting, item, left);
            if (w >= 0)
            {
                // Found: it waits no more (the last waiting item takes its place).
                waiting[w] = waiting[--left];
                continue;
            }
            if (kept != read) items[kept] = item;
            kept++;
        }
        int removed = read - kept;
        if (removed > 0)
        {
            items[read..].CopyTo(items[kept..]);
            BoardItems.RemoveRange(items.Length - removed, removed);
        }
        waiting.Clear();
    }

    /// <summary>Where the item stands among the first <paramref name="count"/> of the list (by reference), or −1.</summary>
    private static int IndexOfItem(List<BoardItem> items, BoardItem item, int count)
    {
        for (int i = 0; i < count; i++)
            if (ReferenceEquals(items[i], item)) return i;
        return -1;
    }

    /// <summary>Collects a single item (a ring that surfaced) and renumbers what is left of its tower.</summary>
    public void CollectItemThenSortTower(int order, BoardItem item)
    {
        CollectItem(order, item);
        var coord = item.ElementData.Coord;
        if (TryGetTower(coord, out _)) SortTowerAfterCollecting(coord);
    }

    /// <summary>Orders the tower by altitude (stable), renumbers it 0 … n−1 from the bottom and re-heights every item.</summary>
    internal void SortTowerAfterCollecting(Vector2Int coord)
    {
        if (!TryGetTower(coord, out var tower)) tower = Towers[coord];
        int cell = _grid.IndexOrNone(coord);
        if (cell >= 0 && _grid.IsOrderedByAltitude(cell))
        {
            // The grid's altitudes say the order holds (the common case): only altitudes that differ are written.
            if (!_grid.IsNumberedFromZero(cell))
            {
                for (int a = 0; a < tower.Count; a++)
                    if (_grid.AltitudeAt(cell, a) != a) tower[a].ElementData.SetAltitudeQuietly(a);
                _grid.Renumbered(cell);
            }
            foreach (var item in tower) onItemSorted?.Invoke(item);
            return;
        }
        bool reordered = false;
        for (int i = 1; i < tower.Count; i++)
        {
            var item = tower[i];
            int at = i;
            while (at > 0 && tower[at - 1].ElementData.Altitude > item.ElementData.Altitude)
            {
                tower[at] = tower[at - 1];
                at--;
                reordered = true;
            }
            tower[at] = item;
        }
        for (int a = 0; a < tower.Count; a++) tower[a].ElementData.SetAltitudeQuietly(a);
        RefreshGrid();
        cell = _grid.IndexOrNone(coord);
        if (reordered) _grid.Set(coord, tower);
        else if (cell >= 0) _grid.Renumbered(cell);
        foreach (var item in tower) onItemSorted?.Invoke(item);
    }

    /// <summary>
    /// A move is left when a cell is empty or two orthogonal neighbours show the same stackable top
    /// (rings, locks, propellers, fillers and ad slots never count).
    /// </summary>
    public bool IsBoardPlayable()
    {
        RefreshGrid();
        if (_grid.CoversAll) return _grid.AnyEmptyOrMatchingNeighbours();
        if (HasEmptyCoord()) return true;
        foreach (var (coord, tower) in Towers)
        {
            ushort top = TopCodeOf(coord, tower);
            if (ElementCodes.IsUnstackable(top)) continue;
            if (NeighbourTopIs(coord.X + 1, coord.Y, top) || NeighbourTopIs(coord.X - 1, coord.Y, top)
                || NeighbourTopIs(coord.X, coord.Y + 1, top) || NeighbourTopIs(coord.X, coord.Y - 1, top)) return true;
        }
        return false;
    }

    // Asked for every tower of a full board at the end of each turn, so it builds no list.
    private bool NeighbourTopIs(int x, int y, ushort top) => TopCodeAt(new Vector2Int(x, y)) is var code && code != 0 && code == top;

    /// <summary>True when the top of the cell's tower is collected as soon as it is on top (a ring).</summary>
    internal bool TopIsCollectedOnTop(Vector2Int coord) => ElementCodes.IsCollectedOnTop(TopCodeAt(coord));

    /// <summary>False when no tower's top is collected as soon as it is on top.</summary>
    internal bool AnyTopCollectedOnTop()
    {
        RefreshGrid();
        return !_grid.CoversAll || _grid.AnyTopCollectedOnTop();
    }

    /// <summary>Top ids of the neighbours (x+1, y), (x−1, y), (x, y+1), (x, y−1) that hold a tower, in that order.</summary>
    public List<string> GetAdjacentTopItemIds(Vector2Int coord)
    {
        var ids = new List<string>(4);
        foreach (var neighbour in Neighbours(coord))
            if (GetTopItem(neighbour) is { } top) ids.Add(top.ElementData.Id);
        return ids;
    }

    private static Vector2Int[] Neighbours(Vector2Int c) =>
        [new(c.X + 1, c.Y), new(c.X - 1, c.Y), new(c.X, c.Y + 1), new(c.X, c.Y - 1)];

    public bool DoesTowerHasColorOnTop(Vector2Int coord) =>
        GetTopItem(coord) is { } top && ElementID.ALL_COLORS.Contains(top.ElementData.Id);

    /// <summary>
    /// The highest coloured item of the nearest tower in line with <paramref name="coord"/> (same row or column,
    /// any distance) that holds a colour; equal distances keep map order. Null when there is none.
    /// </summary>
    public BoardItem? GetNearestNeighbourTopItem(Vector2Int coord)
    {
        if (Towers.Count == 0) return null;
        var inLine = new List<(Vector2Int cell, List<BoardItem> tower)>();
        foreach (var (cell, tower) in Towers)
            if (cell != coord && (cell.X == coord.X || cell.Y == coord.Y)) inLine.Add((cell, tower));
        foreach (var (_, tower) in inLine.OrderBy(t => Vector2Int.SqrDistance(t.cell, coord)))
        {
            BoardItem? best = null;
            foreach (var item in tower)
                if (ElementID.ALL_COLORS.Contains(item.ElementData.Id)
                    && (best is null || item.ElementData.Altitude > best.ElementData.Altitude))
                    best = item;
            if (best is not null) return best;
        }
        return null;
    }

    /// <summary>Repaints the top runs of a connected group of about half the colour-topped towers (a revive after the board filled up).</summary>
    public void ChangeColorOnTopHalfBoard(string targetColorId)
    {
        var valid = new List<Vector2Int>();
        foreach (var (coord, _) in Towers)
            if (DoesTowerHasColorOnTop(coord)) valid.Add(coord);
        int n = valid.Count / 2;
        if (n < 1) return;
        var selected = new List<Vector2Int>();
        for (int attempt = 0; attempt < 50 && selected.Count < n; attempt++)
            selected = GetConnectedCoords(n, valid);
        foreach (var coord in selected) ChangeColorOnTop(targetColorId, coord);
    }

    /// <summary>When the top is a colour, every item of the top run takes <paramref name="targetColorId"/> and shows it at once.</summary>
    internal void ChangeColorOnTop(string targetColorId, Vector2Int coord)
    {
        if (!DoesTowerHasColorOnTop(coord)) return;
        var tower = Towers[coord];
        int run = TopRunLength(tower);
        for (int i = tower.Count - run; i < tower.Count; i++)
        {
            tower[i].ElementData.Id = targetColorId;
            tower[i].SetupMaterial();
        }
    }

    /// <summary>
    /// A connected group grown from a random cell of <paramref name="validCoords"/>: each round the newest selected
    /// cell that has unselected valid neighbours adds all of them. May exceed the target by up to three cells.
    /// </summary>
    public static List<Vector2Int> GetConnectedCoords(int targetCoordCount, List<Vector2Int> validCoords)
    {
        var selected = new List<Vector2Int>();
        if (validCoords.Count == 0)
        {
            Utils.RandomFromList(validCoords);
            return selected;
        }
        selected.Add(Utils.RandomFromList(validCoords));
        for (int round = 0; round < 50 && selected.Count < targetCoordCount; round++)
        {
            for (int i = selected.Count - 1; i >= 0; i--)
            {
                var fresh = Neighbours(selected[i]).Where(c => validCoords.Contains(c) && !selected.Contains(c)).ToList();
                if (fresh.Count == 0) continue;
                selected.AddRange(fresh);
                break;
            }
        }
        return selected;
    }
}
