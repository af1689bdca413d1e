using System.Numerics;
using Engine;
using static Dromlet.Miscellaneous.Global;

namespace AppFlow;

/// <summary>
/// What the gameplay state asks of the game controller of the scene "gameplay" (the controller's own names). The scene's
/// first root object carries it; the state's routines that must stop with the board run on <see cref="Host"/>.
/// </summary>
public interface IGameplayController
{
    Component Host { get; }
    void InitMainCamera();
    /// <summary>Makes the state the listener of the controller's events.</summary>
    void SetGameStateListener(AppStateGameplay listener);
    void Setup();
    /// <summary>Builds the level file at <paramref name="levelIndex"/> with the random source seeded with
    /// <paramref name="seed"/>; raises game start and round 0 before returning.</summary>
    void Init(int levelIndex, int seed);
    /// <summary>Builds a level that is not one of the level files (the day's generated level), seeded likewise.</summary>
    void Init(Dromlet.Level.LevelData level, int seed) => throw new NotSupportedException("this controller plays only the level files");
    void Pause();
    void Resume();
    bool IsPaused { get; }
    void OnSwipe(SwipeDirection direction);
    void OnTouch(Vector2 screenPos);
    void Revive(LoseReason loseReason);
    void PlayInitializeAnim(float animDuration, float delay);
    int GetStickerCount();
    IReadOnlyDictionary<string, int> GetRemainingGoals();

    string MatchId { get; }
    int MovesUsed { get; }
    int TotalMoves { get; }
    float Duration { get; }
    int TotalTime { get; }
    int KeysCollected { get; }
    int TotalKeys { get; }
    int EmptyCellCount { get; }
    int Round { get; }

    /// <summary>The controller's state ("Running", "Paused" …) and the board in the board console's notation, for dumps.</summary>
    string GameStateName { get; }
    string BoardNotationText { get; }

    bool AnyItemLeft();
    /// <summary>Starts the board's ending animation and returns its length in seconds.</summary>
    float PlayBoardEndingAnim();
    void ResetBoardEndingAnim();
    bool CanGoNextRound();
    void NextRound();
}
