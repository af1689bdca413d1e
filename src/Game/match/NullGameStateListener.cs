using System.Numerics;
using Dromlet.Level;
using static Dromlet.Miscellaneous.Global;

namespace Gameplay;

/// <summary>Hears nothing; the controller's listener until one is set.</summary>
public sealed class NullGameStateListener : IGameStateListener
{
    public static readonly NullGameStateListener Instance = new();
    public void OnGameStart() { }
    public void OnGameComplete() { }
    public void OnNewTurn(int turn) { }
    public void OnEndTurn() { }
    public void OnUpdateGameDuration(float totalTime, float duration) { }
    public void OnUpdateGoal() { }
    public void OnStartRound(int roundIndex) { }
    public void OnRoundComplete() { }
    public void OnLose(LoseReason loseReason) { }
    public void OnCombo(int count) { }
    public void OnItemCollectAnimFinish(ElementData elementData, Gameplay.Logic.GoalCount? goal) { }
    public void OnScreenTouched() { }
    public void OnAdsSlotTouched(Action onSuccess, Action? onFail) { }
    public void OnElementTouched(string id, Vector3 pos) { }
    public void OnElementTouched(BoardItem boardItem) { }
}
