using System.Numerics;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using Gameplay.Headless;

namespace Gameplay.Replays;

/// <summary>A replay that cannot be played here: its level is missing or has changed since it was recorded.</summary>
public sealed class ReplayMismatchException(string message) : Exception(message);

/// <summary>What a replay played to: how the attempt stands at its end, and whether that is where the recording ended.</summary>
public sealed record ReplayResult(ReplayEnding Ending, string? Divergence, ReplayEnding? Recorded, long Frames)
{
    /// <summary>The differences from the recorded end, one line each; empty when the replay ends where the attempt ended.</summary>
    public IReadOnlyList<string> Differences
    {
        get
        {
            var d = new List<string>();
            if (Divergence != null) d.Add(Divergence);
            if (Recorded is not { } r) return d;
            if (r.Outcome != Ending.Outcome) d.Add($"outcome: recorded {r.Outcome}, replayed {Ending.Outcome}");
            if (r.MovesUsed != Ending.MovesUsed) d.Add($"moves used: recorded {r.MovesUsed}, replayed {Ending.MovesUsed}");
            if (r.Goals != Ending.Goals) d.Add($"goals left: recorded \"{r.Goals}\", replayed \"{Ending.Goals}\"");
            if (r.Board != Ending.Board) d.Add($"board: recorded {r.Board}, replayed {Ending.Board}");
            return d;
        }
    }

    public bool EndsAsRecorded => Differences.Count == 0;
}

/// <summary>
/// Plays a replay headless: the real controller and board with their animations played out over frames of 1/60 s,
/// each input handed to the controller's own entry points by a <see cref="ReplayPlayer"/>.
/// </summary>
public static class ReplayRun
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>The position of the replay's level in <paramref name="levels"/>; a level that is missing or whose
    /// content has changed is a <see cref="ReplayMismatchException"/> naming the replay file and the level.</summary>
    public static int FindLevel(string replayName, ReplayFile replay, IReadOnlyList<LevelData> levels)
    {
        for (int i = 0; i < levels.Count; i++)
        {
            if (!string.Equals(levels[i].FileName, replay.LevelFile, StringComparison.Ordinal)) continue;
            if (levels[i].ContentHash != replay.LevelHash)
                throw new ReplayMismatchException($"{replayName}: {replay.LevelFile} has changed since this attempt was recorded " +
                    $"(content {replay.LevelHash} then, {levels[i].ContentHash} now); replaying it would play a different game");
            return i;
        }
        throw new ReplayMismatchException($"{replayName}: the attempt was played on {replay.LevelFile}, which this game does not have");
    }

    /// <summary>
    /// The levels to play the replay with and the position of its level: the game's levels, and for an attempt at a
    /// day's level that day's level after them (from <paramref name="dailyLevel"/>: the kept level or the day's search
    /// again). A level missing, changed or of another day's content is a <see cref="ReplayMismatchException"/>.
    /// </summary>
    public static (IReadOnlyList<LevelData> Levels, int Index) Resolve(string replayName, ReplayFile replay, IReadOnlyList<LevelData> levels,
        Func<DateOnly, LevelData?>? dailyLevel)
    {
        if (!Dromlet.Level.DailyLevelGenerator.TryParseReplayName(replay.LevelFile, out var day))
            return (levels, FindLevel(replayName, replay, levels));
        string generatorNote = replay.Generator.Length == 0 || replay.Generator == Dromlet.Level.DailyLevelGenerator.Version ? ""
            : $"; it was made by daily generator {replay.Generator}, this game's is {Dromlet.Level.DailyLevelGenerator.Version}";
        var level = (dailyLevel ?? throw new ReplayMismatchException($"{replayName}: the attempt was played on the daily level of {day:yyyy-MM-dd}, which cannot be made here"))(day)
            ?? throw new ReplayMismatchException($"{replayName}: the daily level of {day:yyyy-MM-dd} cannot be found again (no level kept for the day, and none of its candidates was proven){generatorNote}");
        if (level.ContentHash != replay.LevelHash)
            throw new ReplayMismatchException($"{replayName}: the daily level of {day:yyyy-MM-dd} here is not the one this attempt was played on " +
                $"(content {replay.LevelHash} then, {level.ContentHash} now{generatorNote}); replaying it would play a different game");
        return (levels.Append(level).ToList(), levels.Count);
    }

    /// <summary>A note when the replay was recorded by another version of the game (its rules may differ), else null.</summary>
    public static string? VersionNote(ReplayFile replay) =>
        replay.GameVersion == Dromlet.GameInfo.Version ? null
            : $"recorded by Dromlet {replay.GameVersion}, played by {Dromlet.GameInfo.Version}: if the rules changed in between, the replay may end elsewhere";

    /// <param name="dailyLevel">Gives a day's level, for an attempt at one (see <see cref="Resolve"/>).</param>
    public static ReplayResult Play(string replayName, ReplayFile replay, IReadOnlyList<LevelData> gameLevels, Func<DateOnly, LevelData?>? dailyLevel = null)
    {
        var (levels, index) = Resolve(replayName, replay, gameLevels, dailyLevel);
        var match = new HeadlessMatch(levels, withPresentation: true);
        var runtime = match.Runtime;
        runtime.MakeCurrent();
        var controller = match.Controller;
        var camera = AddCamera(controller);

        ReplayPlayer? player = null;
        controller.SetGameStateListener(new ReplayListener(controller, () => player));
        controller.Init(index, replay.Seed);
        player = ReplayPlayer.Attach(controller, replay);
        player.ScreenPointOf = cell => CellScreenPoint(controller, camera, cell);

        float endTime = replay.Ending?.Time ?? 0f;
        float limit = Math.Max(endTime, replay.Events.Count > 0 ? replay.Events[^1].Time : 0f) + 2f * ReplayPlayer.MaxInputWait;
        // Play until the recording is used up, then on to the recorded end (a time limit runs out on the clock);
        // the frames are counted too, since a clock stopped by an end that came too early would never reach the limit.
        long maxFrames = (long)((limit + 10f) / FrameSeconds);
        for (long frame = 0; player.Divergence == null && controller.MatchData.Duration <= limit && frame < maxFrames; frame++)
        {
            if (player.IsFinished && (controller.IsEnded || controller.MatchData.Duration >= endTime) && !controller.Board.IsAnimExecuting) break;
            runtime.Step(FrameSeconds);
        }
        if (!player.IsFinished && player.Divergence == null)
            return new ReplayResult(ReplayEndings.Of(controller), $"the replay stopped after {player.Played} of {replay.Events.Count} recorded events", replay.Ending, match.Frames);
        return new ReplayResult(ReplayEndings.Of(controller), player.Divergence, replay.Ending, match.Frames);
    }

    /// <summary>A game camera fitted to the screen for the controller, so that touches can hit the board headless.</summary>
    public static Camera AddCamera(GameController controller)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        Dromlet.Renderer.BoardCamera.Fit(camera, Screen.width / (float)Screen.height);
        var fit = controller.gameObject.AddComponent<Gameplay.Controllers.AutoAdjustCamera>();
        fit.MainCamera = camera;
        controller.MainCamera = fit;
        controller.InitMainCamera();
        controller.gameObject.AddComponent<Gameplay.Controllers.BoardTouchTargets>();
        return camera;
    }

    /// <summary>Where the top item of a cell shows on the screen, for a touch on it.</summary>
    public static Vector2? CellScreenPoint(GameController controller, Camera camera, Vector2Int cell)
    {
        if (controller.Board.BoardLogic.GetTopItem(cell) is not { } item) return null;
        var p = camera.WorldToScreenPoint(item.SceneView()!.transform.position);
        return new Vector2(p.X, p.Y);
    }
}
