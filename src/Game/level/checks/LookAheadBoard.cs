using Dromlet.Miscellaneous;
using Gameplay.Logic;
using static Dromlet.Miscellaneous.Global;

namespace Dromlet.Level;

/// <summary>
/// Where a bot tries a swipe before making it: the game's own turn played on a copy of the towers, so a guess
/// sees exactly what the swipe would do (cascades, rings that reach the top and leave, towers dropping in).
/// Its elements do nothing and nothing plays it back; the towers waiting over the generator cells, when given,
/// drop into their cells that are empty at the end of the turn, as the game's generators drop them.
/// </summary>
public sealed class LookAheadBoard : ITurnBoard
{
    private static readonly IReadOnlyDictionary<Vector2Int, IReadOnlyList<string>> NothingWaiting =
        new Dictionary<Vector2Int, IReadOnlyList<string>>();
    private readonly BoardTurn _turn;
    private IReadOnlyDictionary<Vector2Int, IReadOnlyList<string>> _waiting = NothingWaiting;

    public LookAheadBoard() => _turn = new BoardTurn(this);

    public BoardLogic BoardLogic { get; private set; } = new();
    public CoinCounter CoinCounter { get; } = new();

    /// <summary>Plays one turn on <paramref name="copy"/> (changed in place). The result is reused by the next
    /// call: read it first.</summary>
    /// <param name="waiting">Each generator cell's waiting tower, bottom first; none when null.</param>
    public TurnResult Play(BoardLogic copy, SwipeDirection direction,
        IReadOnlyDictionary<Vector2Int, IReadOnlyList<string>>? waiting = null)
    {
        BoardLogic = copy;
        _waiting = waiting ?? NothingWaiting;
        return _turn.Play(direction);
    }

    public void GenerateNewTowers(List<Vector2Int> dropped)
    {
        foreach (var (cell, ids) in _waiting)
        {
            if (BoardLogic.Towers.ContainsKey(cell)) continue;
            dropped.Add(cell);
            foreach (var id in ids)
            {
                var item = new BoardItem(new ElementData(id, cell, 0, 0));
                BoardLogic.BoardItems.Add(item);
                BoardLogic.AddItemIntoTowers(item);
            }
        }
    }

    public void OnCascadeCollected(IReadOnlyList<BoardItem> batch) { }
    public void OnRingCollected(BoardItem ring) { }
    public void PrepareNextTowers() { }
    public void OnTurnEnd() { }
}
