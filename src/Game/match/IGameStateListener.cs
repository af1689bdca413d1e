using Dromlet.Level;
using System.Numerics;
using Gameplay.Logic;
using static Dromlet.Miscellaneous.Global;

namespace Gameplay;

/// <summary>Everything an attempt reports to the screens. Every call does nothing unless a listener implements it,
/// so a listener that only stops at the ending or redraws a display names just those calls.</summary>
public interface IGameStateListener
{
    void OnGameStart() { }
    void OnGameComplete() { }
    void OnNewTurn(int turn) { }
    void OnEndTurn() { }
    void OnUpdateGameDuration(float totalTime, float duration) { }
    void OnUpdateGoal() { }
    void OnStartRound(int roundIndex) { }
    void OnRoundComplete() { }
    void OnLose(LoseReason loseReason) { }
    void OnCombo(int count) { }
    /// <summary>A collected item's animation ended; <paramref name="goal"/> is the goal it counts toward with what
    /// that goal still needs now, or null when it counts toward none.</summary>
    void OnItemCollectAnimFinish(ElementData elementData, GoalCount? goal) { }
    void OnScreenTouched() { }
    void OnAdsSlotTouched(Action onSuccess, Action? onFail) { }
    void OnElementTouched(string id, Vector3 pos) { }
    void OnElementTouched(BoardItem boardItem) { }
}
