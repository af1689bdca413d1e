using Dromlet.Miscellaneous;
using Gameplay.Controllers;

namespace Dromlet.Renderer;

/// <summary>
/// Plays one turn on a board in the game controller's order: move, collect (again while new runs form, each cascade
/// 14 order units later, the count reported to the locks and propellers), drop and prepare generated towers, the
/// turn's end, playback. A stand-in for the game controller where only the board is wanted (the desktop's level
/// player, tests); the board itself connects its model to its animator.
/// </summary>
public sealed class BoardTurnDriver
{
    /// <summary>Order units between one collection and the cascade it causes.</summary>
    public const int CASCADE_ORDER = 14;

    private readonly Board _board;

    public int Turns { get; private set; }
    public int CollectedCount { get; private set; }

    public BoardTurnDriver(Board board) => _board = board;

    /// <summary>One swipe as a turn; false when nothing moved (then nothing was recorded).</summary>
    public bool PlayTurn(Global.SwipeDirection direction)
    {
        _board.TryMoveAllTowers(direction, out bool moved);
        if (!moved) return false;
        int cascade = 0;
        while (_board.TryCollectItemsOfAllTowers(out var collected) && collected.Count > 0)
        {
            CollectedCount += collected.Count;
            if (cascade > 0 && _board.BoardAnimator is { } animator)
                foreach (var item in collected) animator.IncreaseOrderOfArrival(item, CASCADE_ORDER * cascade);
            _board.CoinCounter.OnCoinCollect(collected.Count);
            cascade++;
        }
        _board.GenerateNewTowers();
        _board.PrepareNextTowers();
        _board.OnTurnEnd();
        Turns++;
        _board.BeginAnimExecution();
        return true;
    }
}
