using System.Globalization;
using System.Numerics;
using System.Text;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using Engine.RaylibBackend.Hosting;
using Gameplay;
using Gameplay.Controllers;
using static Dromlet.Miscellaneous.Global;
using Dromlet.Desktop.Play;

namespace Dromlet.Desktop.Match;

/// <summary>
/// `--level N`: level N played through the real game controller, with a plain corner display of moves, time and
/// goals. R plays the level again, N goes on to the next one. A stand-in until the gameplay screens exist.
/// </summary>
public static class MatchLevelScene
{
    public const string Name = "match";

    public static void Start(DesktopHost host, Runtime runtime, int levelNumber)
    {
        var levels = LevelLoader.GetLevelDatas(new FolderAssetTexts(Path.Combine(AppContext.BaseDirectory, "assets")));
        if (levels.Count == 0) throw new InvalidOperationException("No level files were found under assets/LevelDatas.");
        if (levelNumber > levels.Count)
            throw new InvalidOperationException($"There is no level {levelNumber}: the game has levels 1 to {levels.Count}.");
        Start(host, runtime, levels, levelNumber - 1, null);
    }

    /// <summary>`--level-file PATH [--watch]`: any level file, not only the shipped ones. Without --watch a file that
    /// does not load stops with the validator's message; with it the window stays open and shows the message.</summary>
    public static void StartFile(DesktopHost host, Runtime runtime, string path, bool watch)
    {
        var source = new LevelFileSource(path, LevelFileSource.ShippedTemplates(Path.Combine(AppContext.BaseDirectory, "assets")));
        var first = source.Load();
        if (!first.Loaded && !watch) throw new LevelFileException(first.Problem!);
        if (first.Loaded) Console.WriteLine($"level file loaded: {source.Path}");
        Start(host, runtime, first.Loaded ? [first.Level!] : [], 0, (source, first.Problem));
    }

    /// <summary>The camera, the board and the game controller over them, set up for <paramref name="levels"/>: the scene
    /// of every mode that plays levels through the controller (this one and the replay's).</summary>
    public static GameController BuildController(Runtime runtime, List<LevelData> levels)
    {
        var camera = PlayLevelScene.BuildCamera();
        var board = PlayLevelScene.CreateBoard(runtime);
        var root = new GameObject("GameController");
        var fit = root.AddComponent<AutoAdjustCamera>();
        fit.MainCamera = camera;
        var controller = root.AddComponent<GameController>();
        controller.Board = board;
        controller.MainCamera = fit;
        controller.LevelDatas = levels;
        controller.Setup();
        controller.InitMainCamera();
        return controller;
    }

    private static void Start(DesktopHost host, Runtime runtime, List<LevelData> levels, int levelIndex, (LevelFileSource Source, string? Problem)? watched)
    {
        int seed = host.Options.Seed ?? Environment.TickCount;
        var replays = Gameplay.Replays.ReplayShelf.InUserData();
        GameController? controller = null;
        CornerStatus? status = null;
        LevelFileWatch? watch = null;
        runtime.Scenes.Register(Name, _ =>
        {
            controller = BuildController(runtime, levels);
            // the game's own input path: pointer drags and arrow / W A S D keys become swipes, short presses touches
            var detector = new GameObject("InputDetector").AddComponent<InputDetector>();
            var processor = new GameObject("InputProcessor").AddComponent<InputProcessor>();
            detector.Init();
            processor.Init(detector);
            processor.onSwipe += controller.OnSwipe;
            processor.onTouch += controller.OnTouch;
            controller.InputDetector = detector;
            Gameplay.Replays.AttemptRecorder.Attach(controller, replays);
            status = CornerStatus.Build(controller);
            controller.SetGameStateListener(status);
            if (levels.Count > 0) status.Play(levelIndex, seed);
            if (watched is var (source, problem))
                watch = LevelFileWatch.Build(source, level =>
                {
                    // The edited level replaces the one being played and starts afresh, with the same seed.
                    if (levels.Count == 0) levels.Add(level);
                    else levels[0] = level;
                    status.Play(0, seed);
                }, problem);
        });
        runtime.Scenes.LoadScene(Name);
        host.Input = new EngineInputBridge(runtime);
        host.WriteGameState = w =>
        {
            if (watched is var (file, _))
            {
                w.WriteString("level_file", file.Path);
                w.WriteNumber("reloads", watch?.Reloads ?? 0);
                if (watch?.Problem is string shown) w.WriteString("level_file_problem", shown);
            }
            if (controller == null || status == null || controller.LevelDatas.Count == 0) return;
            w.WriteNumber("level", controller.Level + 1);
            w.WriteString("state", controller.State.ToString());
            w.WriteBoolean("paused", controller.IsPaused);
            w.WriteNumber("moves_used", controller.MatchData.MovesUsed);
            w.WriteNumber("total_moves", controller.MatchData.TotalMoves);
            w.WriteNumber("duration", Math.Round(controller.MatchData.Duration, 2));
            w.WriteString("ending", status.Ending);
            w.WriteStartObject("remaining_goals");
            foreach (var (id, n) in controller.GetRemainingGoals()) w.WriteNumber(id, n);
            w.WriteEndObject();
            w.WriteString("board", Gameplay.Logic.BoardNotation.Format(controller.Board.BoardLogic));
            w.WriteString("corner_text", status.Shown);
        };
    }
}

/// <summary>A level file given on the command line that cannot be played; the message is the validator's.</summary>
public sealed class LevelFileException(string message) : Exception(message);

/// <summary>The corner display: hears the controller and shows the level, moves, time and goals as plain text.</summary>
public sealed class CornerStatus : Component, IGameStateListener
{
    private GameController _controller = null!;
    private Text _text = null!;
    private int _seed;
    private Vector2Int? _backdropSize;

    public string Ending { get; private set; } = "";
    public string Shown => _text.text;

    public static CornerStatus Build(GameController controller)
    {
        var root = GameObject.CreateWith<RectTransform>("CornerStatus");
        root.AddComponent<Canvas>();
        var status = root.AddComponent<CornerStatus>();
        status._controller = controller;
        status._text = CornerText(root.transform, new Vector2(760, 420), 44);
        return status;
    }

    /// <summary>The plain text in the top-left corner that the designers' modes (this one and the replay) show.</summary>
    public static Text CornerText(Transform parent, Vector2 size, float fontSize)
    {
        var rt = (RectTransform)GameObject.CreateWith<RectTransform>("Text", parent).transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
        rt.pivot = new Vector2(0f, 1f);
        rt.sizeDelta = size;
        rt.anchoredPosition = new Vector2(40, -40);
        var text = rt.gameObject.AddComponent<Text>();
        text.font = "Body";
        text.fontSize = fontSize;
        text.color = Color.FromHex("#2A1650");
        text.alignment = TextAnchor.UpperLeft;
        text.raycastTarget = false;
        return text;
    }

    /// <summary>Starts an attempt at the level with that index.</summary>
    public void Play(int levelIndex, int seed)
    {
        _seed = seed;
        Ending = "";
        _controller.Init(levelIndex, seed);
        // An edited level file may change the board's size: the slab under it follows.
        if (_backdropSize != _controller.Board.BoardSize)
        {
            var board = _controller.Board.transform;
            foreach (var name in new[] { "BoardTop", "BoardEdge" })
                if (board.Find(name) is { } old) Destroy(old.gameObject);
            BoardBackdrop.Build(board, _controller.Board.BoardSize);
            _backdropSize = _controller.Board.BoardSize;
        }
        _controller.PlayInitializeAnim(0.4f, 0.3f);
        Refresh();
    }

    public void Retry() => Play(_controller.Level, _seed + 1);

    /// <summary>R plays the level again, N goes on to the next level.</summary>
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.R)) Retry();
        else if (Input.GetKeyDown(KeyCode.N)) Next();
    }

    public void Next() => Play((_controller.Level + 1) % _controller.LevelDatas.Count, _seed + 1);

    private void Refresh()
    {
        var m = _controller.MatchData;
        var sb = new StringBuilder();
        sb.Append("Level ").Append(_controller.Level + 1).Append('\n');
        sb.Append("Moves ").Append(m.IsMovesUnlimited ? m.MovesUsed.ToString(CultureInfo.InvariantCulture) : $"{m.TotalMoves - m.MovesUsed} left").Append('\n');
        int seconds = (int)m.Duration;
        sb.Append("Time ").Append(m.IsTimeUnlimited ? Clock(seconds) : $"{Clock(Math.Max(m.TotalTime - seconds, 0))} left").Append('\n');
        var remaining = _controller.GetRemainingGoals();
        foreach (var (id, required) in _controller.LevelData.LevelGoal.ItemCounts)
            sb.Append(GoalName(id)).Append(' ').Append(required - remaining.GetValueOrDefault(id)).Append('/').Append(required).Append('\n');
        if (Ending != "") sb.Append(Ending).Append('\n');
        _text.text = sb.ToString().TrimEnd('\n');
    }

    private static string Clock(int seconds) => $"{seconds / 60}:{seconds % 60:00}";

    private static string GoalName(string id) => id switch
    {
        ElementID.ANY_COLOR => "Coins",
        ElementID.E_RING => "Stars",
        _ => id,
    };

    public void OnGameStart() => Ending = "";
    public void OnGameComplete()
    {
        Ending = "Won! R: again  N: next level";
        _controller.Pause();
        Refresh();
    }

    public void OnLose(LoseReason loseReason)
    {
        Ending = loseReason switch
        {
            LoseReason.NoSpace => "Lost: no room left. R: again",
            LoseReason.NoMoves => "Lost: out of moves. R: again",
            LoseReason.NoTime => "Lost: out of time. R: again",
            _ => "Lost. R: again",
        };
        _controller.Pause();
        Refresh();
    }

    public void OnEndTurn() => Refresh();
    public void OnUpdateGameDuration(float totalTime, float duration) => Refresh();
    public void OnUpdateGoal() => Refresh();

    /// <summary>No advertisement network here: the slot opens at once.</summary>
    public void OnAdsSlotTouched(Action onSuccess, Action? onFail)
    {
        Debug.Log("advertisement slot opened (no advertisement is shown in this mode)");
        onSuccess();
    }

    public void OnElementTouched(string id, Vector3 pos) => Debug.Log($"touched {id}");
    public void OnElementTouched(BoardItem boardItem) => Debug.Log($"touched {boardItem.ElementData.Id}");
}
