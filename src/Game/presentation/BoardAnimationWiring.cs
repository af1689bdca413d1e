using Dromlet.Level;
using Dromlet.Miscellaneous;
using Gameplay.Controllers;

namespace Dromlet.Renderer;

/// <summary>
/// Connects a board's model events to its animator and plays one turn in the board's order: move, collect (again
/// while new runs form, each cascade 14 order units later), drop and prepare generated towers, play. A stand-in for
/// the game controller where only the board is wanted (the desktop's level player, tests).
/// </summary>
public sealed class BoardAnimationWiring
{
    /// <summary>Order units between one collection and the cascade it causes.</summary>
    public const int CASCADE_ORDER = 14;

    private readonly Board _board;
    private readonly BoardAnimator _animator;

    public int Turns { get; private set; }
    public int CollectedCount { get; private set; }
    public Func<string, bool>? IsGoalId { get; set; }

    public BoardAnimationWiring(Board board, BoardAnimator animator)
    {
        _board = board;
        _animator = animator;
    }

    /// <summary>Subscribes to the board model built by <see cref="Board.Init"/>; call after every set-up.</summary>
    public void Connect()
    {
        var logic = _board.BoardLogic;
        logic.onItemSlide += _animator.AssignItemSlideAnim;
        logic.onItemJump += _animator.AssignItemJumpAnim;
        logic.onItemSorted += _animator.PlayItemSortAnim;
        logic.onItemCollected += (item, order) =>
        {
            if (IsGoalId?.Invoke(item.ElementData.Id) == true) _animator.AssignItemShrinkAnim(item, order);
            else _animator.AssignItemDisappearAnim(item, order);
        };
        _animator.onItemCollectFinish += item => _board.BoardLogic.DestroyItem(item);
    }

    /// <summary>One swipe as a turn; false when nothing moved (then nothing was recorded).</summary>
    public bool PlayTurn(Global.SwipeDirection direction)
    {
        _board.TryMoveAllTowers(direction, out bool moved);
        if (!moved) return false;
        int cascade = 0;
        while (_board.TryCollectItemsOfAllTowers(out var collected))
        {
            CollectedCount += collected.Count;
            if (cascade > 0)
                foreach (var item in collected) _animator.IncreaseOrderOfArrival(item, CASCADE_ORDER * cascade);
            cascade++;
        }
        _board.GenerateNewTowers();
        _board.PrepareNextTowers();
        Turns++;
        _animator.TryBeginAnimExecution();
        return true;
    }
}
