/*
 * Gives the match tests a game they can build from a few lines, run without a screen and question
 * afterwards. Helpers turn stacks, generators and settings into level map text, the fixture loads
 * those maps into a headless match, and a listener turns each callback into a line of text. The
 * listener is attached before the match starts, so the calls made while starting are recorded too.
 * Tests then advance time themselves, frame by frame.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Dromlet.Level;
using Gameplay;
using Gameplay.Headless;
using Gameplay.Logic;
using static Dromlet.Miscellaneous.Global;
using static Game.Tests.Level.MapJson;

namespace Game.Tests.Match;

/// <summary>Writes down every listener call, in order, as a short line.</summary>
public sealed class RecordingListener : IGameStateListener
{
    public List<string> Calls { get; } = new();
    /// <summary>
    /// The success callbacks are kept and not invoked, so a test decides if and when an ad counts
    /// as watched.
    /// </summary>
    public List<Action> AdsSlotSuccess { get; } = new();

    /// <summary>
    /// The name must match whole or be followed by a space: "OnNewTurn" counts "OnNewTurn 3", but
    /// "OnGame" does not count "OnGameStart". Leading arguments may be given as well, as in
    /// "OnElementTouched item".
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call || c.StartsWith(call + " ", StringComparison.Ordinal));

    public void OnGameStart() => Calls.Add("OnGameStart");
    public void OnGameComplete() => Calls.Add("OnGameComplete");
    public void OnNewTurn(int turn) => Calls.Add($"OnNewTurn {turn}");
    public void OnEndTurn() => Calls.Add("OnEndTurn");
    public void OnUpdateGameDuration(float totalTime, float duration) => Calls.Add($"OnUpdateGameDuration {totalTime:0} {duration:0.0}");
    public void OnUpdateGoal() => Calls.Add("OnUpdateGoal");
    public void OnStartRound(int roundIndex) => Calls.Add($"OnStartRound {roundIndex}");
    public void OnRoundComplete() => Calls.Add("OnRoundComplete");
    public void OnLose(LoseReason loseReason) => Calls.Add($"OnLose {loseReason}");
    public void OnCombo(int count) => Calls.Add($"OnCombo {count}");
    public void OnItemCollectAnimFinish(ElementData elementData, Gameplay.Logic.GoalCount? goal) =>
        Calls.Add($"OnItemCollectAnimFinish {elementData.Id}" + (goal is { } g ? $" {g.GoalId} {g.Remaining}" : ""));
    public void OnScreenTouched() => Calls.Add("OnScreenTouched");
    public void OnAdsSlotTouched(Action onSuccess, Action? onFail)
    {
        Calls.Add("OnAdsSlotTouched");
        AdsSlotSuccess.Add(onSuccess);
    }
    public void OnElementTouched(string id, Vector3 pos) => Calls.Add($"OnElementTouched {id}");
    public void OnElementTouched(BoardItem boardItem) => Calls.Add($"OnElementTouched item {boardItem.ElementData.Id}");
}

/// <summary>A headless match of small hand-made levels, with a listener that records everything.</summary>
public sealed class MatchFixture
{
    public HeadlessMatch Match { get; }
    public RecordingListener Log { get; } = new();
    public GameController Controller => Match.Controller;
    /// <summary>
    /// Formatted anew on each read, so a string kept from before a swipe can be compared with the
    /// board after it.
    /// </summary>
    public string Board => BoardNotation.Format(Controller.Board.BoardLogic);

    public MatchFixture(params string[] levelMaps)
    {
        // Maps are named Level_1, Level_2 and so on in the order given, and Start plays the first.
        var levels = LevelLoader.CreateLevelDatas(levelMaps.Select((m, i) => new LevelText($"Level_{i + 1}", m)), Array.Empty<LevelText>());
        Match = new HeadlessMatch(levels);
        Match.SetListener(Log);
    }

    public MatchFixture Start(int seed = 1)
    {
        // The fixed default seed makes a test repeatable. Returning the fixture lets construction
        // and start stand in one expression.
        Match.Start(0, seed);
        return this;
    }

    /// <summary>Runs frames of <paramref name="seconds"/> each.</summary>
    public void Frames(int count, float seconds)
    {
        // Steps the runtime directly, so time passes without a swipe being made.
        for (int i = 0; i < count; i++) Match.Runtime.Step(seconds);
    }

    // --- level maps ---

    public static JsonObject Goal(params (string, object)[] props) => Obj(1, "Goal", -3, 0, props);
    /// <summary>
    /// The goal, size and slot objects use ids 1 to 3 and x = -3, left of the board's cells, so
    /// stacks and generators should take other ids.
    /// </summary>
    public static JsonObject Size(int w, int h) => Obj(2, "Board", -3, 1, ("size_height", h), ("size_width", w));
    /// <summary>
    /// Minimum and maximum are equal, which leaves no chance in the number of slots per generation.
    /// </summary>
    public static JsonObject Slots(int perTurn) => Obj(3, "TowerGen", -3, 2, ("perGen_slot_max", perTurn), ("perGen_slot_min", perTurn));

    /// <summary>A generator dropping single coins of one colour.</summary>
    public static JsonObject Gen(int id, int x, int y, string colour) =>
        Obj(id, "Generator_Down", x, y, ("count_stack_max", 1), ("count_stack_min", 1), ($"percent_colors_{colour.ToLowerInvariant()}", 1.0));

    /// <summary>A stack from bottom to top, e.g. Stack(10, 0, 0, "Red*4").</summary>
    public static JsonObject Stack(int id, int x, int y, params string[] layers) =>
        Obj(id, "Stack_", x, y, layers.Select((l, i) => ($"layer_{i + 1:00}", (object)l)).ToArray());

    public static string LevelMap(params JsonObject[] objects) => Map(objects);
}
