/*
 * Builds a real game board inside a bare runtime, with recorders in place of rendering, animation,
 * feedback and element visuals. Constructing BoardRig registers item templates, creates the pools
 * and advances the clock; Build then turns a text notation into level data and initialises the
 * board with the recorders attached. A test acts on the board, calls Step to move time, and reads
 * the logs or Format. The recording renderer and animator finish nothing by themselves: the test
 * invokes the stored callbacks or raises the animator's events when the board should see an
 * animation end.
 */
using System.Numerics;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Dromlet.Renderer;
using Dromlet.SFXs;
using Engine;
using Gameplay.Controllers;
using GameBoard = Gameplay.Controllers.Board;
using Gameplay.Logic;
using Managers;
using T = Dromlet.Miscellaneous.Global.PooledTemplateID;

namespace Game.Tests.Turn;

/// <summary>Draws nothing; remembers what it was asked and lets the test finish a disappearance.</summary>
public sealed class RecordingRenderer : Component, IBoardItemRenderer
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Null until the first Disappear, and a later Disappear replaces it. The board learns that the
    /// item is gone only when the test invokes this.
    /// </summary>
    public Action? PendingFinish;
    public void Prepare() { }
    public void ApplyColorMaterial(string colorId) => Calls.Add($"material {colorId}");
    public void ShowMainMeshRenderer(bool shouldShow) => Calls.Add($"mesh {shouldShow}");
    public void Disappear(float targetY, float duration, float delay, Action? onStart, Action? onFinish)
    {
        Calls.Add($"disappear {duration} {delay}");
        // The start callback runs at once, whatever the delay, while the finish is held back, so a
        // test can inspect the state between the two.
        onStart?.Invoke();
        PendingFinish = onFinish;
    }
}

/// <summary>Records what the board asks of the animator, in order; the test raises the animator's events.</summary>
public sealed class RecordingAnimator : IBoardAnimator
{
    public readonly List<string> Log = new();
    /// <summary>
    /// Filled only by shrink and disappear assignments. The two order-changing methods ignore items
    /// not in here: an item assigned order 2 and increased by 1 ends at 3, while one that only slid
    /// stays absent.
    /// </summary>
    public readonly Dictionary<BoardItem, int> ArrivalOrders = new();
    /// <summary>
    /// Set by the test alone; assigning animations or calling TryBeginAnimExecution does not change
    /// it, so the test decides when the board sees the animator as busy.
    /// </summary>
    public bool Executing;
    public int Inits;

    /// <summary>
    /// Gives id, cell and altitude, such as "Red (1, 2) 0". The text is built when the call is
    /// logged, so later moves of the item do not alter earlier entries.
    /// </summary>
    private static string D(BoardItem i) => $"{i.ElementData.Id} ({i.ElementData.Coord.X}, {i.ElementData.Coord.Y}) {i.ElementData.Altitude}";

    public void Init(GameBoard board) => Inits++;
    public void Clear() => Log.Add("clear");
    public bool IsAnimExecuting => Executing;
    public void AssignItemSlideAnim(BoardItem item) => Log.Add($"slide {D(item)}");
    public void AssignItemJumpAnim(BoardItem item, int order) => Log.Add($"jump {order} {D(item)}");
    public void AssignItemShrinkAnim(BoardItem item, int order) { Log.Add($"shrink {order} {D(item)}"); ArrivalOrders[item] = order; }
    public void AssignItemDisappearAnim(BoardItem item, int order) { Log.Add($"disappear {order} {D(item)}"); ArrivalOrders[item] = order; }
    public void AssignItemAppearAnim(BoardItem item) => Log.Add($"appear {D(item)}");
    public void AssignItemPredictionAppearAnim(BoardItem item) => Log.Add($"preview appear {item.ElementData.Id}");
    public void AssignItemPredictionDisappearAnim(BoardItem item) => Log.Add($"preview disappear {item.ElementData.Id}");
    public void IncreaseOrderOfArrival(BoardItem item, int orderDelta) { if (ArrivalOrders.ContainsKey(item)) ArrivalOrders[item] += orderDelta; }
    public void SetOrderOfArrival(BoardItem item, int order) { if (ArrivalOrders.ContainsKey(item)) ArrivalOrders[item] = order; }
    /// <summary>
    /// Orders recorded in ArrivalOrders are not consulted, so the board is told 0 for every cell.
    /// </summary>
    public int GetHighestDisappearAnimOrder(Vector2Int cell) => 0;
    public void PlayItemSortAnim(BoardItem item) => Log.Add($"sort {D(item)}");
    public void PlayInitializeAnim(float duration, float delay) => Log.Add($"opening {duration} {delay}");
    /// <summary>
    /// The caller gets a fixed delay of 0.3, so whatever the board times from it is predictable in
    /// a test.
    /// </summary>
    public void PlayBoardEndingAnim(out float maxDelay) { Log.Add("ending"); maxDelay = 0.3f; }
    public void ResetBoardEndingAnim() => Log.Add("reset ending");
    /// <summary>
    /// Runs neither callback. The test calls ForcedStart and ForcedFinish for the items it chooses,
    /// and a second forced collection overwrites both.
    /// </summary>
    public void ForceExecuteItemCollectionAnim(Action<BoardItem>? onStart, Action<BoardItem>? onFinish)
    {
        Log.Add("force collection");
        ForcedStart = onStart;
        ForcedFinish = onFinish;
    }
    public Action<BoardItem>? ForcedStart, ForcedFinish;
    public void TryBeginAnimExecution() => Log.Add("begin");

    public event Action<BoardItem>? onItemCollectStart;
    public event Action<BoardItem>? onItemCollectFinish;
    public event Action<BoardItem>? onItemStackFinish;
    public event Action<BoardItem>? onPredictionDisappear;
    /// <summary>
    /// An event can be raised only from inside its class, so these Raise methods let a test play
    /// the animator's part; with no subscriber they do nothing.
    /// </summary>
    public void RaiseCollectStart(BoardItem item) => onItemCollectStart?.Invoke(item);
    public void RaiseCollectFinish(BoardItem item) => onItemCollectFinish?.Invoke(item);
    public void RaiseStackFinish(BoardItem item) => onItemStackFinish?.Invoke(item);
    public void RaisePredictionDisappear(BoardItem item) => onPredictionDisappear?.Invoke(item);
}

/// <summary>Sounds and haptic impacts with the game-clock time they happened at.</summary>
public sealed class RecordingFeedback : BoardFeedback
{
    public readonly List<string> Sounds = new();
    public readonly List<(ImpactFeedback Strength, float Time)> Impacts = new();
    public override void PlaySound(string id, float volume) => Sounds.Add($"{id} {volume}");
    public override void Impact(ImpactFeedback strength) => Impacts.Add((strength, Time.time));
}

/// <summary>What the elements showed: labels' steps run for real (a plain step queue), the rest is logged.</summary>
public sealed class RecordingPresentation : ElementLooks
{
    public readonly List<string> Log = new();
    public readonly Dictionary<BoardItem, CounterStepQueue> Labels = new();
    /// <summary>
    /// Stores the queue and returns the same instance, so the test looks at the very label the
    /// element drives. Asking again for the same item replaces the entry.
    /// </summary>
    public override ICoinCounterListenerRenderer? CreateCounterRenderer(BoardItem item) => Labels[item] = new CounterStepQueue();
    public override void PlayElementAnimation(BoardItem item, string animationName) => Log.Add($"{item.ElementData.Id} plays {animationName}");
    public override void SetElementAnimationSpeed(BoardItem item, float speed) => Log.Add($"{item.ElementData.Id} speed {speed}");
    public override void PlayStarFlyAnim(Vector3 startPos, Transform target, float duration, float scale, Component host) =>
        Log.Add($"fly {duration} to {target.gameObject.name}");
    public override void AnimateOneShot_PooledVFX(string vfxName, Vector3 worldPos, float scale) => Log.Add($"effect {vfxName}");
}

public sealed class FakeGoals : IBoardGoals
{
    /// <summary>
    /// An id that is not listed counts as 0 remaining, so a test fills in only the goals it cares
    /// about.
    /// </summary>
    public Dictionary<string, int> Remaining = new();
    public int GetRemainingCount(string id) => Remaining.GetValueOrDefault(id);
}

/// <summary>
/// A board built from the console notation ("[Red,Lock:10] . / ..."), with pooled items that carry a touch
/// target and a recording renderer, a recording animator, sound player, feedback and presentation.
/// </summary>
public sealed class BoardRig
{
    public const float Frame = 1f / 60f;
    public readonly Runtime Runtime = new();
    public readonly RecordingAnimator Animator = new();
    public readonly RecordingFeedback Feedback = new();
    public readonly RecordingPresentation Presentation = new();
    public readonly FakeGoals Goals = new();
    /// <summary>
    /// Filled through the board's sound player with ids only; Feedback.Sounds is a separate list
    /// whose entries also carry the volume. Taps likewise comes from the sound player, apart from
    /// Feedback.Impacts.
    /// </summary>
    public readonly List<string> Sounds = new();
    public readonly List<ImpactFeedback> Taps = new();
    /// <summary>
    /// Null until Build runs, so Format, Top and Find must not be called before it. Building again
    /// replaces the board but keeps the recorders and their earlier entries.
    /// </summary>
    public GameBoard Board = null!;

    public BoardRig()
    {
        Debug.WriteToConsole = false;
        // Every item template gets the same plain object, whatever its name. Registration comes
        // before CreatePools so that the templates exist when the pools are made.
        foreach (var name in BoardVisualTemplates.ItemTemplates)
            Runtime.Templates.Register(name, parent =>
            {
                var go = new GameObject(name, parent);
                go.AddComponent<BoxCollider>();
                go.AddComponent<RecordingRenderer>();
                go.AddComponent<BoardItemView>();
                return go;
            });
        BoardVisualTemplates.CreatePools(Runtime);
        // The game clock starts well past 0, as in a level after its opening.
        Step(1f);
    }

    public static LevelData Level(string notation, params (Vector2Int Cell, string[] Colors)[] generators)
    {
        // A mistyped notation stops the test here with the parser's message, before any board
        // exists.
        if (!BoardNotation.TryParse(notation, out var layout, out var error)) throw new ArgumentException(error);
        var level = new LevelData { LevelId = 1 };
        level.LevelBoard.Size = layout.Size;
        // The position in a tower's list becomes the altitude: in a two-item tower the first item
        // gets 0 and the second 1.
        foreach (var (cell, items) in layout.Towers)
            for (int a = 0; a < items.Count; a++)
                level.ElementDatas.Add(new ElementData(items[a].Id, cell, a, items[a].Hp));
        foreach (var (cell, colors) in generators)
        {
            var gen = new LevelData.SingleTowerGenData { Id = Global.ElementID.GENERATOR_DOWN, Coord = cell };
            // Each colour is stored with the value 1 by assignment, not by adding, so naming a
            // colour twice does not raise it to 2.
            foreach (var c in colors) gen.Colors[c] = 1;
            level.SingleTowerGenDatas.Add(gen);
        }
        return level;
    }

    public GameBoard Build(string notation, params (Vector2Int Cell, string[] Colors)[] generators) =>
        Build(notation, withPresentation: true, generators);

    /// <summary>
    /// With withPresentation false, neither the animator factory nor the element presentation is
    /// set, so the Animator and Presentation logs stay empty; sounds, taps and feedback are still
    /// recorded. Init comes last so that the board starts with all of these in place.
    /// </summary>
    public GameBoard Build(string notation, bool withPresentation, params (Vector2Int Cell, string[] Colors)[] generators)
    {
        Board = new GameObject("Board").AddComponent<GameBoard>();
        if (withPresentation) Board.AnimatorFactory = () => Animator;
        Board.SFXsPlayerFactory = () => new BoardSFXsPlayer((id, v) => Sounds.Add(id), Taps.Add);
        Board.Feedback = Feedback;
        if (withPresentation) Board.ElementPresentation = Presentation;
        Board.Init(Level(notation, generators), Goals);
        return Board;
    }

    public void Step(float seconds)
    {
        // Runs whole frames and rounds up: 0.05 seconds gives 3 frames and 0.02 gives 2. The small
        // tolerance keeps float rounding from adding a frame at an exact multiple, and zero or
        // less runs none.
        for (float t = 0; t < seconds - 1e-6f; t += Frame) Runtime.Step(Frame);
    }

    public string Format() => BoardNotation.Format(Board.BoardLogic);

    /// <summary>
    /// The "!" only quiets the compiler: if the cell has no top item, the null reaches the caller.
    /// </summary>
    public BoardItem Top(int x, int y) => Board.BoardLogic.GetTopItem(new Vector2Int(x, y))!;
    /// <summary>
    /// With several items of one id this returns the first in BoardItems order, and it throws when
    /// there is none.
    /// </summary>
    public BoardItem Find(string id) => Board.BoardLogic.BoardItems.First(i => i.ElementData.Id == id);
    /// <summary>
    /// The method's own T hides the alias T declared at the top. The cast throws if the item's
    /// component is of another type, so a wrong expectation fails here.
    /// </summary>
    public T Component<T>(BoardItem item) where T : ElementComponent => (T)item.ElementComponentController!.Component!;
}
