using Dromlet.Level;
using Engine;
using Gameplay.Controllers;
using static Dromlet.Miscellaneous.Global;

namespace Gameplay.Headless;

/// <summary>
/// The real game controller and board without a window: its own runtime with plain board visuals, a settings
/// store that is never written, and a clock that advances in whole frames of <see cref="FrameSeconds"/>.
/// Swipes go through the controller's input queue like a player's.
/// </summary>
public sealed class HeadlessMatch
{
    public Runtime Runtime { get; }
    public GameController Controller { get; }
    public float FrameSeconds { get; }
    private const int MaxFramesOfPlayback = 100;
    /// <summary>Frames run so far.</summary>
    public long Frames => Runtime.Clock.FrameCount;
    private readonly InputFeeder _feeder;

    /// <param name="withPresentation">Give the board its animator and element presentation (the art as plain
    /// engine objects, nothing drawn): every turn's animations are recorded and played out over the frames.</param>
    /// <param name="completeAtOnce">With the presentation: each turn's animations are still recorded and started,
    /// but completed in the turn's own frame instead of played out over the frames that follow.</param>
    /// <param name="onThisThreadOnly">Give the match a runtime current on the calling thread only (a worker thread
    /// playing games beside the running game, which keeps its own runtime).</param>
    public HeadlessMatch(IReadOnlyList<LevelData> levels, float frameSeconds = 0.3f, bool withPresentation = false, bool completeAtOnce = false,
        bool onThisThreadOnly = false)
    {
        if (completeAtOnce && !withPresentation)
            throw new ArgumentException("only a match with the board's presentation has animations to complete", nameof(completeAtOnce));
        if (frameSeconds <= GameController.INPUT_SPACING)
            throw new ArgumentOutOfRangeException(nameof(frameSeconds), $"a frame must last more than {GameController.INPUT_SPACING} s so that every frame may execute a swipe");
        FrameSeconds = frameSeconds;
        Runtime = onThisThreadOnly ? Runtime.CreateForThisThread() : new Runtime();
        Runtime.Clock.MaximumDeltaTime = Math.Max(Runtime.Clock.MaximumDeltaTime, frameSeconds);
        Runtime.SetService(new SettingsStore(Path.Combine(Path.GetTempPath(), $"dromlet-headless-{Guid.NewGuid():N}.json")));
        if (withPresentation) CreatePresentationPools(Runtime);
        else BoardVisualTemplates.CreatePools(Runtime);
        var root = new GameObject("Gameplay");
        var board = new GameObject("Board", root.transform).AddComponent<Board>();
        board.SFXsPlayerFactory = () => new Dromlet.SFXs.BoardSFXsPlayer();
        if (withPresentation)
        {
            // the board makes a new animator for each level
            board.AnimatorFactory = () => new Dromlet.Renderer.BoardAnimator { CompletesAtOnce = completeAtOnce };
            Dromlet.Renderer.BoardPresentation.Attach(board);
        }
        _feeder = root.AddComponent<InputFeeder>();
        Controller = root.AddComponent<GameController>();
        Controller.Board = board;
        Controller.LevelDatas = levels;
        Controller.PlatformDeviceId = "headless";
        Controller.Setup();
    }

    /// <summary>The board art and its pools in this runtime (each headless match has a runtime of its own).</summary>
    private static void CreatePresentationPools(Runtime runtime)
    {
        Dromlet.Renderer.BoardArtTemplates.Register(runtime.Templates);
        BoardVisualTemplates.RegisterPlain(runtime.Templates);
        var config = BoardVisualTemplates.PoolConfig();
        config.ItemsToPool = config.ItemsToPool.Concat(Dromlet.Renderer.BoardEffects.PoolItems()).ToArray();
        ZPool.PoolManager.Create(config);
    }

    public void SetListener(IGameStateListener listener) => Controller.SetGameStateListener(listener);

    /// <summary>Starts an attempt with the seeded source set to <paramref name="seed"/>; the controller's input
    /// routine is warmed up, so the next swipe executes.</summary>
    public void Start(int levelIndex, int seed)
    {
        Runtime.MakeCurrent();
        Controller.Init(levelIndex, seed);
        Step();
        Step();
    }

    /// <summary>Makes a swipe in the next frame; returns whether it was a turn (something moved).</summary>
    public bool Swipe(SwipeDirection direction)
    {
        // like a player, wait for the last turn's animations before swiping again
        for (int i = 0; i < MaxFramesOfPlayback && Controller.Board.IsAnimExecuting; i++) Step();
        int before = Controller.MatchData.MovesUsed;
        _feeder.Pending = direction;
        Step();
        return Controller.MatchData.MovesUsed != before;
    }

    public void Step() => Runtime.Step(FrameSeconds);

    /// <summary>Queues its pending swipe in the frame's update, before the controller's input routine runs.</summary>
    private sealed class InputFeeder : Component
    {
        public SwipeDirection Pending = SwipeDirection.None;

        protected override void Update()
        {
            if (Pending == SwipeDirection.None) return;
            GetComponent<GameController>()!.OnSwipe(Pending);
            Pending = SwipeDirection.None;
        }
    }
}
