using Gameplay.Controllers;
using Gameplay.Logic;
using Managers;
using static Dromlet.Miscellaneous.Global;

namespace Gameplay;

// One turn: the board's turn plays the rules; the controller reports its steps to the screens, then starts the
// animations and the swipe sound.
public sealed partial class GameController : ITurnListener
{
    private readonly GoalTally _goals = new();
    private BoardTurn? _turn;
    private Board? _turnBoard;

    public void PerformSwipe(SwipeDirection direction)
    {
        var result = Turn().Play(direction);
        if (!result.Moved)
        {
            TapticManager.Impact(ImpactFeedback.Light);
            return;
        }
        Board.BeginAnimExecution();
        AudioPlayer.sharedInstance?.PlaySound("swipe", 0.5f);
    }

    /// <summary>The turn of the current board (the scene may give the controller another board).</summary>
    private BoardTurn Turn()
    {
        if (_turn == null || !ReferenceEquals(_turnBoard, Board))
        {
            _turnBoard = Board;
            _turn = new BoardTurn(Board, _goals, new MatchMoves(this), this);
        }
        return _turn;
    }

    // --- the turn's steps, as the screens hear them ---

    bool ITurnListener.HasEnded => _state == GameState.Ended;
    void ITurnListener.OnCombo(int cells) => _gameStateListener.OnCombo(cells);
    void ITurnListener.OnGoalsTallied() => _gameStateListener.OnUpdateGoal();
    void ITurnListener.OnWin() => Win();
    void ITurnListener.OnLose(LoseReason reason) => Lose(reason);
    void ITurnListener.OnMoveCounted() => _gameStateListener.OnEndTurn();

    /// <summary>The moves of whichever attempt is current.</summary>
    private sealed class MatchMoves(GameController controller) : IMoveCount
    {
        public int MovesUsed { get => controller.MatchData.MovesUsed; set => controller.MatchData.MovesUsed = value; }
        public int TotalMoves => controller.MatchData.TotalMoves;
    }

    /// <summary>Goals not yet met, with what is still missing, in the level's order.</summary>
    public Dictionary<string, int> GetRemainingGoals() => _goals.RemainingGoals();

    /// <summary>What the goals still need of <paramref name="id"/> (asked during collection, so without a dictionary).</summary>
    public int GetRemainingCount(string id) => _goals.Remaining(id);

    public int GetStickerCount() =>
        _levelData.LevelGoal.ItemCounts.TryGetValue(ElementID.E_RING, out var n) ? n : 0;

    private bool CheckWin()
    {
        if (!_goals.AllMet || _state == GameState.Ended) return false;
        Win();
        return true;
    }

    private void Win()
    {
        _state = GameState.Ended;
        _ending = "won";
        _gameStateListener.OnGameComplete();
    }

    private void Lose(LoseReason reason)
    {
        _state = GameState.Ended;
        _ending = "lost-" + reason;
        _gameStateListener.OnLose(reason);
    }
}
