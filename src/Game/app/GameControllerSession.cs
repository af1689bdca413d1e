using System.Numerics;
using Engine;
using Gameplay;
using Gameplay.Controllers;
using Managers;
using static Dromlet.Miscellaneous.Global;

namespace AppFlow;

/// <summary>Puts the game controller of the scene "gameplay" in the shape the gameplay state asks for; it sits on the
/// scene's root object next to the controller.</summary>
public sealed class GameControllerSession : Component, IGameplayController
{
    private GameController Controller => GetComponent<GameController>()
        ?? throw new InvalidOperationException($"'{gameObject.name}' carries no game controller.");

    public Component Host => Controller;
    public void InitMainCamera() => Controller.InitMainCamera();
    public void SetGameStateListener(AppStateGameplay listener) => Controller.SetGameStateListener(listener);

    public void Setup()
    {
        var c = Controller;
        if (AppManager.Instance is { } app) c.LevelDatas = app.LevelDatas;
        c.InputDetector = CurrentRuntime.Ours(Dromlet.Miscellaneous.InputDetector.Instance);
        c.Setup();
    }

    /// <summary>Raised after each level's board is built (the window gives it its backdrop).</summary>
    public event Action<Board>? LevelBuilt;

    public void Init(int levelIndex, int seed)
    {
        if (AppManager.Instance is { } app) Controller.LevelDatas = app.LevelDatas;
        Controller.Init(levelIndex, seed);
        LevelBuilt?.Invoke(Controller.Board);
    }

    /// <summary>The level is played as one more entry after the level files, so it never stands for a numbered level.</summary>
    public void Init(Dromlet.Level.LevelData level, int seed)
    {
        var files = AppManager.Instance?.LevelDatas ?? (IReadOnlyList<Dromlet.Level.LevelData>)Controller.LevelDatas;
        Controller.LevelDatas = files.Append(level).ToList();
        Controller.Init(Controller.LevelDatas.Count - 1, seed);
        LevelBuilt?.Invoke(Controller.Board);
    }
    public void Pause() => WithDetector().Pause();
    public void Resume() => WithDetector().Resume();

    /// <summary>The input detector is made by the first level load, after the controller's set-up: the controller
    /// needs it to swallow input while paused.</summary>
    private GameController WithDetector()
    {
        var c = Controller;
        if (c.InputDetector is not { IsDestroyed: false }) c.InputDetector = CurrentRuntime.Ours(Dromlet.Miscellaneous.InputDetector.Instance);
        return c;
    }
    public bool IsPaused => Controller.IsPaused;
    public void OnSwipe(SwipeDirection direction) => Controller.OnSwipe(direction);
    public void OnTouch(Vector2 screenPos) => Controller.OnTouch(screenPos);
    public void Revive(LoseReason loseReason) => Controller.Revive(loseReason);
    public void PlayInitializeAnim(float animDuration, float delay) => Controller.PlayInitializeAnim(animDuration, delay);
    public int GetStickerCount() => Controller.GetStickerCount();
    public IReadOnlyDictionary<string, int> GetRemainingGoals() => Controller.GetRemainingGoals();

    public string MatchId => Controller.MatchData?.Id ?? "";
    public int MovesUsed => Controller.MatchData?.MovesUsed ?? 0;
    public int TotalMoves => Controller.MatchData?.TotalMoves ?? 0;
    public float Duration => Controller.MatchData?.Duration ?? 0f;
    public int TotalTime => Controller.MatchData?.TotalTime ?? 0;
    public int KeysCollected => Controller.MatchData?.KeysCollected ?? 0;
    public int TotalKeys => Controller.MatchData?.TotalKeys ?? 0;
    public int EmptyCellCount => Controller.Board.GetEmptyCoords()?.Count ?? 0;
    public int Round => Controller.Round;

    public string GameStateName => Controller.State.ToString();
    public string BoardNotationText => Gameplay.Logic.BoardNotation.Format(Controller.Board.BoardLogic);

    public bool AnyItemLeft() => Controller.Board.AnyItemLeft();
    /// <summary>Every coin jumps off the board; the answer is the latest jump's delay (0 without an animator).</summary>
    public float PlayBoardEndingAnim()
    {
        Controller.Board.PlayBoardEndingAnim(out float maxDelay);
        return maxDelay;
    }

    public void ResetBoardEndingAnim() => Controller.Board.ResetBoardEndingAnim();
    public bool CanGoNextRound() => Controller.CanGoNextRound();
    public void NextRound() => Controller.NextRound();
}

/// <summary>The scene "gameplay": one root object with the board, the game controller and its session.</summary>
public static class GameplayScene
{
    /// <param name="createPools">Makes the pooled board visuals (plain ones when not given).</param>
    /// <param name="decorate">Adds what the window needs (camera, light, the board's animator and look).</param>
    public static void Register(Runtime runtime, Action<Runtime>? createPools = null, Action<GameObject, Board>? decorate = null) =>
        runtime.Scenes.Register(AppStateGameplay.SceneName, _ =>
        {
            if (createPools != null) createPools(runtime);
            else Dromlet.Level.BoardVisualTemplates.CreatePools(runtime);
            var root = new GameObject("Gameplay");
            var board = new GameObject("Board", root.transform).AddComponent<Board>();
            board.SFXsPlayerFactory = () => new Dromlet.SFXs.BoardSFXsPlayer();
            var controller = root.AddComponent<GameController>();
            controller.Board = board;
            root.AddComponent<GameControllerSession>();
            decorate?.Invoke(root, board);
        });
}
