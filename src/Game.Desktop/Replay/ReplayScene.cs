using System.Globalization;
using System.Numerics;
using System.Text;
using Dromlet.Desktop.Play;
using Dromlet.Level;
using Engine;
using Engine.RaylibBackend.Hosting;
using Gameplay;
using Gameplay.Controllers;
using Gameplay.Replays;

namespace Dromlet.Desktop.Replay;

/// <summary>
/// `--replay FILE`: a recorded attempt played back in the window through the real game controller, at the pace it
/// was played (`--speed N` plays it N times as fast). Space holds and resumes the replay, Right plays the next turn
/// while it is held. The corner says which turn is playing and, at the end, whether the replay ended where the
/// attempt ended.
/// </summary>
public static class ReplayScene
{
    public const string Name = "replay";

    /// <summary>The replay, the levels to play it with and the position of its level, checked before the window opens:
    /// a damaged file, a missing level or one whose content has changed is an error naming the file. An attempt at a
    /// day's level plays the level kept for the day, or the day's search again.</summary>
    public static (ReplayFile replay, IReadOnlyList<LevelData> levels, int index) Load(string path)
    {
        var replay = ReplayFile.Read(path);
        var assets = new FolderAssetTexts(Path.Combine(AppContext.BaseDirectory, "assets"));
        var levels = LevelLoader.LoadForGame(assets).levels.Levels;
        var daily = Gameplay.Headless.DailyLevelSource.ForReplays(assets, Gameplay.Headless.DailyLevelShelf.InUserData(assets));
        var (all, index) = ReplayRun.Resolve(path, replay, levels, daily);
        return (replay, all, index);
    }

    public static void Start(DesktopHost host, Runtime runtime, string path, ReplayFile replay, IReadOnlyList<LevelData> levels, int index, float speed)
    {
        if (ReplayRun.VersionNote(replay) is { } note) Console.WriteLine($"replay: {note}");
        GameController? controller = null;
        ReplayPlayer? player = null;
        ReplayStatus? status = null;
        runtime.Scenes.Register(Name, _ =>
        {
            controller = Match.MatchLevelScene.BuildController(runtime, levels.ToList());
            var board = controller.Board;
            var root = controller.gameObject;
            root.AddComponent<BoardTouchTargets>();
            var listener = new ReplayListener(controller, () => player);
            controller.SetGameStateListener(listener);
            controller.Init(index, replay.Seed);
            BoardBackdrop.Build(board.transform, board.BoardSize);
            controller.PlayInitializeAnim(0.4f, 0.3f);
            player = ReplayPlayer.Attach(controller, replay);
            var shown = controller.MainCamera!.MainCamera!;
            player.ScreenPointOf = cell => ReplayRun.CellScreenPoint(controller, shown, cell);
            status = ReplayStatus.Build(controller, player, Path.GetFileName(path), speed);
            listener.Changed = status.Refresh;
        });
        Time.timeScale = speed;
        runtime.Scenes.LoadScene(Name);
        host.Input = new EngineInputBridge(runtime);
        host.WriteGameState = w =>
        {
            if (controller == null || player == null) return;
            var end = ReplayEndings.Of(controller);
            w.WriteString("replay", path);
            w.WriteNumber("level", controller.Level + 1);
            w.WriteString("state", end.State);
            w.WriteString("outcome", end.Outcome);
            w.WriteNumber("moves_used", end.MovesUsed);
            w.WriteString("goals", end.Goals);
            w.WriteString("board", end.Board);
            w.WriteNumber("turns_played", player.TurnsPlayed);
            w.WriteNumber("turns_recorded", replay.SwipeCount);
            w.WriteBoolean("replay_finished", player.IsFinished);
            w.WriteBoolean("held", player.IsHeld);
            var result = new ReplayResult(end, player.Divergence, replay.Ending, 0);
            w.WriteBoolean("ends_as_recorded", player.IsFinished && result.EndsAsRecorded);
            w.WriteStartArray("differences");
            foreach (var d in result.Differences) w.WriteStringValue(d);
            w.WriteEndArray();
        };
    }
}

/// <summary>The replay's corner: the file, the turn, the keys, moves and goals, and at the end how it ended.</summary>
public sealed class ReplayStatus : Component
{
    private GameController _controller = null!;
    private ReplayPlayer _player = null!;
    private Text _text = null!;
    private string _file = "";
    private float _speed;
    private int _shownTurn = -1;
    private bool _shownHeld, _shownFinished;

    public string Shown => _text.text;

    public static ReplayStatus Build(GameController controller, ReplayPlayer player, string file, float speed)
    {
        var root = GameObject.CreateWith<RectTransform>("ReplayStatus");
        root.AddComponent<Canvas>();
        var status = root.AddComponent<ReplayStatus>();
        status._controller = controller;
        status._player = player;
        status._file = file;
        status._speed = speed;
        status._text = Match.CornerStatus.CornerText(root.transform, new Vector2(1000, 520), 40);
        status.Refresh();
        return status;
    }

    /// <summary>Space holds or resumes; Right plays the next turn while held.</summary>
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Space)) _player.Hold(!_player.IsHeld);
        else if (Input.GetKeyDown(KeyCode.RightArrow)) _player.Step();
        if (_player.TurnsPlayed != _shownTurn || _player.IsHeld != _shownHeld || _player.IsFinished != _shownFinished) Refresh();
    }

    public void Refresh()
    {
        _shownTurn = _player.TurnsPlayed;
        _shownHeld = _player.IsHeld;
        _shownFinished = _player.IsFinished;
        var m = _controller.MatchData;
        var sb = new StringBuilder();
        sb.Append("Replay ").Append(_file).Append('\n');
        sb.Append("Turn ").Append(_player.TurnsPlayed).Append(" of ").Append(_player.Replay.SwipeCount);
        if (_speed != 1f) sb.Append("  (x").Append(_speed.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)).Append(')');
        sb.Append(_player.IsHeld ? "  held" : "").Append('\n');
        sb.Append("Space: pause  Right: next turn\n");
        sb.Append("Moves ").Append(m.IsMovesUnlimited ? m.MovesUsed.ToString(CultureInfo.InvariantCulture) : $"{m.TotalMoves - m.MovesUsed} left").Append('\n');
        foreach (var (id, left) in _controller.GetRemainingGoals()) sb.Append(id).Append(' ').Append(left).Append(" to go\n");
        if (_player.Divergence is { } why) sb.Append("Replay lost its way: ").Append(why).Append('\n');
        else if (_player.IsFinished)
        {
            var result = new ReplayResult(ReplayEndings.Of(_controller), null, _player.Replay.Ending, 0);
            sb.Append(_controller.IsEnded ? "Ended " + _controller.Outcome : "The recording ends here")
              .Append(result.EndsAsRecorded ? ", as recorded" : ", NOT as recorded").Append('\n');
        }
        _text.text = sb.ToString().TrimEnd('\n');
    }
}
