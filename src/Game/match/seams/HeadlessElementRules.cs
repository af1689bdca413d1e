using Dromlet.Level;
using Dromlet.Miscellaneous;
using Gameplay.Logic;

namespace Gameplay.Controllers;

/// <summary>
/// The counting rules of locks and propellers for a board without element components: every report of collected
/// items counts towards each lock and propeller of the board; a lock whose count is reached leaves its tower at
/// once, a propeller whose count is reached repaints a tower (its count starts again, any excess is lost).
/// With no animation to wait for, everything that would happen when a shot lands happens at once.
/// </summary>
public sealed class HeadlessElementRules
{
    private sealed class Counter
    {
        public required BoardItem Item;
        public int Count;
        public bool Done;
    }

    private readonly Board _board;
    private readonly BoardLogic _logic;
    private readonly List<Counter> _locks = new();
    private readonly List<Counter> _planes = new();

    public HeadlessElementRules(Board board)
    {
        _board = board;
        _logic = board.BoardLogic;
        foreach (var item in _logic.BoardItems)
        {
            if (item.ElementData.Id == Global.ElementID.E_LOCK) _locks.Add(new Counter { Item = item });
            else if (item.ElementData.Id == Global.ElementID.E_PLANE) _planes.Add(new Counter { Item = item });
        }
    }

    /// <summary>True while these rules still belong to the board's current model (a new set-up replaces it).</summary>
    public bool Serves(BoardLogic logic) => ReferenceEquals(logic, _logic);

    /// <summary>Items still to collect before the lock opens; 0 once open.</summary>
    public int RemainingFor(BoardItem item)
    {
        foreach (var c in _locks) if (c.Item == item) return c.Done ? 0 : Math.Max(item.ElementData.Hp - c.Count, 0);
        foreach (var c in _planes) if (c.Item == item) return Math.Max(item.ElementData.Hp - c.Count, 0);
        return 0;
    }

    public void OnCoinCollect(int count)
    {
        foreach (var c in _locks)
        {
            if (c.Done) continue;
            c.Count += count;
            if (c.Count < c.Item.ElementData.Hp) continue;
            c.Count = 0;
            c.Done = true;
            _logic.RemoveItemFromTowers(c.Item);
            _logic.DestroyItem(c.Item);
        }
        bool repainted = false;
        foreach (var c in _planes)
        {
            c.Count += count;
            if (c.Count < c.Item.ElementData.Hp) continue;
            c.Count = 0;
            repainted |= _board.BoardRecolorer.TryAssignRecoloringToMatchNeighbours(out _);
        }
        if (repainted) _board.BoardRecolorer.UpdateMaterials();
    }
}
