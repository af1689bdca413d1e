/*
 * Gives the presentation tests a real board to play turns on and a log of what was seen. A test
 * builds the stage from map objects, names what it cares about with Watch or WatchSlot, calls
 * Turn, and then reads TimeOf, Happened or Timeline. Entries come from two sources: the animator's
 * events, and Sample, which looks at the watched transforms after each frame. Both list a thing
 * once per turn, at the first time it is noticed, and Turn clears the log before it plays.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Dromlet.Renderer;
using Engine;
using ZPool;
using GameBoard = Gameplay.Controllers.Board;
using static Game.Tests.Level.MapJson;

namespace Game.Tests.Presentation;

/// <summary>
/// A drawn board in a headless runtime: the board art and pools, a board built from map objects, its animator
/// wired to the model, and a recorder that steps the clock in small frames and writes down when each item starts
/// to move, lands, dips, appears, and when the animator's events fire — the turn's timeline as a player would see it.
/// </summary>
internal sealed class BoardStage
{
    public const float Frame = 1f / 240f;
    public Runtime Runtime { get; } = new();
    public GameBoard Board { get; }
    public BoardAnimator Animator { get; } = new();
    public BoardTurnDriver Wiring { get; }
    public float Now { get; private set; }
    /// <summary>(time since the turn began, what happened, item name).</summary>
    public List<(float Time, string What, string Item)> Timeline { get; } = new();

    /// <summary>
    /// Sample looks only at the items in here. Turn does not refresh the positions, so a move is
    /// measured from where the item stood when Watch was called.
    /// </summary>
    private readonly Dictionary<BoardItem, Vector3> _startPositions = new();
    private readonly Dictionary<BoardItem, string> _names = new();
    /// <summary>
    /// Keeps an event from being listed twice in a turn, and also remembers that an item has been
    /// hidden, which Sample needs to tell an arrival from a squash.
    /// </summary>
    private readonly HashSet<(BoardItem, string)> _seen = new();
    private readonly List<(Transform T, float BaseY, string Name)> _slots = new();

    public static JsonObject Size(int w, int h) => Obj(100, "Board", -3, 0, ("size_height", h), ("size_width", w));
    public static JsonObject OnePerTurn => Obj(101, "TowerGen", -3, 1, ("perGen_slot_max", 1), ("perGen_slot_min", 1));

    /// <summary>
    /// Layers are numbered from one with two digits: Tower(1, 0, 0, "Red*4", "Blue*3") gives
    /// layer_01 = "Red*4" and layer_02 = "Blue*3".
    /// </summary>
    public static JsonObject Tower(int id, int x, int y, params string[] layers)
    {
        var props = new (string, object)[layers.Length];
        for (int i = 0; i < layers.Length; i++) props[i] = ($"layer_{i + 1:00}", layers[i]);
        return Obj(id, "Stack_", x, y, props);
    }

    public static JsonObject RedGenerator(int id, int x, int y) =>
        Obj(id, "Generator_Down", x, y, ("count_stack_max", 2), ("count_stack_min", 2), ("percent_colors_red", 1.0));

    public BoardStage(params JsonObject[] objects)
    {
        Runtime.MakeCurrent();
        Debug.WriteToConsole = false;
        BoardArtTemplates.Register(Runtime.Templates);
        BoardVisualTemplates.RegisterPlain(Runtime.Templates);
        var config = BoardVisualTemplates.PoolConfig();
        config.ItemsToPool = config.ItemsToPool.Concat(BoardEffects.PoolItems()).ToArray();
        PoolManager.Create(config);
        var level = LevelLoader.CreateLevelDatas(new[] { new LevelText("Level_1", Map(objects)) }, Array.Empty<LevelText>()).Single();
        Board = new GameObject("Board").AddComponent<GameBoard>();
        // The animator and the presentation are handed over before Init, so they are in place
        // while it builds the board's items.
        Board.BoardAnimator = Animator;
        Board.ElementPresentation = new BoardElementPresentation();
        Board.Init(level);
        Wiring = new BoardTurnDriver(Board);
        Animator.onItemCollectStart += i => Record("collect", i);
        Animator.onItemCollectFinish += i => Record("collected", i);
        Animator.onItemStackFinish += i => Record("stacked", i);
        // Puts the items straight on their places and lets a few frames pass, so that positions
        // read by Watch are settled ones.
        foreach (var item in Board.BoardLogic.BoardItems) item.SetPosition(Board.BoardSize);
        Step(0.05f);
    }

    /// <summary>The item now at a cell and height.</summary>
    public BoardItem At(int x, int y, int altitude) =>
        Board.BoardLogic.Towers[new Vector2Int(x, y)].Single(i => i.ElementData.Altitude == altitude);

    /// <summary>Names the items to watch (by where they stand now) and remembers where they are.</summary>
    public void Watch(string name, BoardItem item)
    {
        _names[item] = name;
        _startPositions[item] = item.SceneView()!.transform.position;
    }

    public void WatchSlot(string name, int x, int y)
    {
        var slot = Board.BoardLogic.BoardSlots[new Vector2Int(x, y)];
        _slots.Add((slot.transform, slot.transform.position.Y, name));
    }

    /// <summary>Plays one turn and records its timeline for <paramref name="seconds"/>.</summary>
    public bool Turn(Global.SwipeDirection direction, float seconds = 1.5f)
    {
        // The log is reset before the turn is played, because a turn completed at once raises its
        // events inside PlayTurn; they are then recorded at time 0.
        Now = 0f;
        Timeline.Clear();
        _seen.Clear();
        bool moved = Wiring.PlayTurn(direction);
        // An unnamed item with no height after the turn is a newly made one still waiting to
        // appear. Its number is the count of names so far: with two items already watched, the
        // first new one is "new2".
        foreach (var item in Board.BoardLogic.BoardItems)
            if (!_names.ContainsKey(item) && item.SceneView()!.transform.localScale.Y == 0f) Watch("new" + _names.Count, item);
        Step(seconds);
        return moved;
    }

    /// <summary>
    /// Rounds up to whole frames, so at least the asked time passes; 0 steps no frame and takes no
    /// sample.
    /// </summary>
    public void Step(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Frame);
        for (int f = 0; f < frames; f++)
        {
            Runtime.Step(Frame);
            Now += Frame;
            Sample();
        }
    }

    private void Sample()
    {
        foreach (var (item, start) in _startPositions)
        {
            if (item.SceneView()!.IsDestroyed || !item.SceneView()!.gameObject.activeInHierarchy) continue;
            var t = item.SceneView()!.transform;
            if (Vector3.Distance(t.position, start) > 1e-4f) Record("move", item);
            // An item hidden earlier in the turn passes through the same heights while it grows,
            // so it is recorded as appearing and not as squashed.
            bool wasHidden = _seen.Contains((item, "hidden"));
            if (t.localScale.Y < 0.99f && t.localScale.Y > 0.05f && !wasHidden) Record("squash", item);
            if (t.localScale.Y > 0.01f && wasHidden) Record("appear", item);
            if (t.localScale.Y == 0f) Record("hidden", item);
        }
        foreach (var (t, baseY, name) in _slots)
            if (t.localScale.Y < 0.99f) RecordName("squash", name);
    }

    private void Record(string what, BoardItem item)
    {
        if (!_names.TryGetValue(item, out var name)) name = item.SceneView()!.gameObject.name;
        if (_seen.Add((item, what))) Timeline.Add((Now, what, name));
    }

    private void RecordName(string what, string name)
    {
        // Slots are not board items and cannot be keys in _seen, so the timeline itself is
        // searched for an earlier entry.
        if (Timeline.Any(e => e.What == what && e.Item == name)) return;
        Timeline.Add((Now, what, name));
    }

    /// <summary>When <paramref name="what"/> first happened to <paramref name="name"/>.</summary>
    public float TimeOf(string what, string name)
    {
        foreach (var e in Timeline) if (e.What == what && e.Item == name) return e.Time;
        // Fails with the whole timeline in the message, to show what happened instead. Use
        // Happened to check that something did not occur.
        throw new Xunit.Sdk.XunitException($"'{what}' never happened to {name}. Timeline: {string.Join("; ", Timeline.Select(e => $"{e.Time:0.000} {e.What} {e.Item}"))}");
    }

    public bool Happened(string what, string name) => Timeline.Any(e => e.What == what && e.Item == name);
}
