using System.Numerics;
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
public partial class BoardLogic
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
        SizeTowerGrid();
    }

    public Vector2Int BoardSize => _boardSize;

    /// <summary>Puts an item on top of the tower of its cell (creating the tower); it gets the next altitude.</summary>
    internal void AddItemIntoTowers(BoardItem item)
    {
        var coord = item.ElementData.Coord;
        if (!Towers.TryGetValue(coord, out var tower))
        {
            // Room for a crowded tower and a jump onto it, so that a swipe seldom grows a list.
            tower = _isSwiping && _spareTowers.Count > 0 ? _spareTowers.Pop() : new List<BoardItem>(16);
            int version = Towers.Version;
            Towers.Add(coord, tower);
            OnTowerKeyChanged(coord, tower, version);
        }
        item.ElementData.Altitude = tower.Count == 0 ? 0 : tower[^1].ElementData.Altitude + 1;
        tower.Add(item);
    }

    /// <summary>Takes an item out of its cell's tower (if it is there); an emptied cell loses its key. The item's record is left as it is.</summary>
    public void RemoveItemFromTowers(BoardItem item)
    {
        var coord = item.ElementData.Coord;
        if (!Towers.TryGetValue(coord, out var tower)) return;
        if (!tower.Remove(item) || tower.Count > 0) return;
        int version = Towers.Version;
        Towers.Remove(coord);
        OnTowerKeyChanged(coord, null, version);
        // Within a swipe nobody outside the model holds an emptied tower, so its list can serve the next new tower.
        if (_isSwiping) _spareTowers.Push(tower);
    }

    public BoardItem? GetTopItem(Vector2Int coord) =>
        Towers.TryGetValue(coord, out var tower) && tower.Count > 0 ? tower[^1] : null;

    /// <summary>
    /// Stores <paramref name="items"/> as the tower of <paramref name="coord"/> (an existing tower keeps its place in the map).
    /// The caller has already given the items this cell and altitudes 0 … n−1. An empty list leaves the cell empty.
    /// </summary>
    public void AddOrReplaceTower(Vector2Int coord, List<BoardItem> items)
    {
        if (items.Count == 0) Towers.Remove(coord);
        else Towers[coord] = items;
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

    private bool HasEmptyCoord()
    {
        // Every tower inside the board: some cell is empty exactly when there are fewer towers than cells.
        RefreshTowerGrid();
        if (_towerGridCoversAll) return Towers.Count < _boardSize.X * _boardSize.Y;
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
            for (int a = 0; a < sorted.Count; a++) sorted[a].ElementData.Altitude = a;
            AddOrReplaceTower(coord, sorted);
            foreach (var item in sorted) onItemSorted?.Invoke(item);
        }
    }

    /// <summary>Takes an item off the board list and gives its visual back. The caller removes it from its tower first.</summary>
    public void DestroyItem(BoardItem item)
    {
        BoardItems.Remove(item);
        if (!item.HasVisual) return;
        if (IsItemBackInPool(item)) return;
        // Going back to its pool ends the element's behaviour (its label steps, a ring's arrow).
        item.OnBackToPool();
        ReleaseItemVisual(item);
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
