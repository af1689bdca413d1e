using Dromlet.Level;
using Dromlet.Miscellaneous;

namespace Gameplay.Controllers;

/// <summary>
/// The board animator as the board sees it. Recording calls only note what an item has to do this turn; the
/// recorded animations play together when the turn has been computed (<see cref="TryBeginAnimExecution"/>).
/// Sorting, the level's opening and ending and the forced collection play at once.
/// </summary>
public interface IBoardAnimator
{
    /// <summary>Stores the board and takes its size and scale; called once the board's model is built, so that
    /// the animator can tell the model where it draws the items.</summary>
    void Init(Board board);
    /// <summary>Drops the movement records (arrivals stay).</summary>
    void Clear();
    /// <summary>True while the recorded turn is being started, phase after phase.</summary>
    bool IsAnimExecuting { get; }

    void AssignItemSlideAnim(BoardItem item);
    void AssignItemJumpAnim(BoardItem item, int order);
    void AssignItemShrinkAnim(BoardItem item, int order);
    void AssignItemDisappearAnim(BoardItem item, int order);
    void AssignItemAppearAnim(BoardItem item);
    void AssignItemPredictionAppearAnim(BoardItem item);
    void AssignItemPredictionDisappearAnim(BoardItem item);

    /// <summary>Adds to an item's arrival order, if it has an arrival record.</summary>
    void IncreaseOrderOfArrival(BoardItem item, int orderDelta);
    /// <summary>Sets an item's arrival order, if it has an arrival record.</summary>
    void SetOrderOfArrival(BoardItem item, int order);
    /// <summary>The greatest order among the disappear records of items now in <paramref name="cell"/>; 0 when none.</summary>
    int GetHighestDisappearAnimOrder(Vector2Int cell);

    /// <summary>Moves the item's visual to the height of its new altitude at once (not recorded).</summary>
    void PlayItemSortAnim(BoardItem item);
    void PlayInitializeAnim(float duration, float delay);
    void PlayBoardEndingAnim(out float maxDelay);
    void ResetBoardEndingAnim();
    /// <summary>Plays every recorded disappearance and preview disappearance that has not played yet, at once.</summary>
    void ForceExecuteItemCollectionAnim(Action<BoardItem>? onStart, Action<BoardItem>? onFinish);
    /// <summary>Starts playing everything recorded, unless a playback is already running.</summary>
    void TryBeginAnimExecution();

    /// <summary>A disappear or shrink animation starts.</summary>
    event Action<BoardItem>? onItemCollectStart;
    /// <summary>A disappear or shrink animation has finished.</summary>
    event Action<BoardItem>? onItemCollectFinish;
    /// <summary>A jump has finished, landing press included.</summary>
    event Action<BoardItem>? onItemStackFinish;
    /// <summary>A preview has finished leaving.</summary>
    event Action<BoardItem>? onPredictionDisappear;
}

/// <summary>The game controller as the board sees it: how many of an id the goals still need (0 when none).</summary>
public interface IBoardGoals
{
    int GetRemainingCount(string id);
}
