using Dromlet.Level;

namespace Gameplay.Controllers;

/// <summary>What board construction and the generators ask of the board animator: record appear and disappear
/// animations, and report when a preview has finished disappearing.</summary>
public interface IBoardAnimator
{
    void AssignItemAppearAnim(BoardItem item);
    void AssignItemPredictionAppearAnim(BoardItem item);
    void AssignItemPredictionDisappearAnim(BoardItem item);
    event Action<BoardItem>? onPredictionDisappear;
}

/// <summary>The game controller as the board sees it: how many of an id the goals still need.</summary>
public interface IBoardGoals
{
    int GetRemainingCount(string id);
}
