using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using Gameplay.Logic;

namespace Gameplay.Controllers;

/// <summary>The board controller: builds the board model from a level, drops the generators' towers and prepares
/// the next ones with their previews. Lives on the board's object; every board visual is a child of its items
/// container.</summary>
public sealed partial class Board : Component, ITurnBoard
{
    public const float PREDICTION_HEIGHT_OFFSET = -0.0675f;
    public const string PREDICTION_PREFIX = "PREDICT_";

    /// <summary>Raised once per collected item when its collect animation has finished, before its visual is
    /// released (the game controller counts goals on it).</summary>
    public event Action<ElementData>? onItemCollectAnimFinish;

    private Transform? _itemsContainer;
    public BoardLogic BoardLogic { get; private set; } = new();
    /// <summary>Plays the turn; absent on a board without presentation (then previews appear and go at once).
    /// Made anew by <see cref="AnimatorFactory"/> at every set-up when there is one; otherwise an animator set
    /// here is kept and set up again with each level.</summary>
    public IBoardAnimator? BoardAnimator { get; set; }
    public IBoardSounds? BoardSFXsPlayer { get; private set; }
    /// <summary>Counts collected items for the locks and propellers of the level.</summary>
    public CoinCounter CoinCounter { get; private set; } = new();
    public BoardRecolorer BoardRecolorer { get; private set; } = new();
    public LevelData.LevelTowerGenData TowerGen { get; private set; } = new();
    /// <summary>Per colour, the sum of its weights over all generators, in first-seen order.</summary>
    public OrderedDictionary<string, int> IdConfig { get; private set; } = new();
    public List<LevelData.SingleTowerGenData> SingleTowerGens { get; private set; } = new();
    private Vector2Int _boardSize;
    private float _predictionHeightOffset;
    private NextTowerPreparation _preparation = new(new LevelData.LevelTowerGenData(), Array.Empty<LevelData.SingleTowerGenData>());
    private IBoardGoals? _gameController;
    private bool _hasBeenSetUp;
    private readonly List<BoardItem> _collectedAwaitingPlayback = new();

    /// <summary>Makes the animator of each level; without one the board plays nothing (headless play, tools).</summary>
    public Func<IBoardAnimator>? AnimatorFactory { get; set; }
    /// <summary>Makes the sounds of each level (the scene that builds the board gives it); without one the board is silent.</summary>
    public Func<IBoardSounds>? SFXsPlayerFactory { get; set; }
    /// <summary>What the special elements show and play besides the rules (labels, flights, effects); may be absent.</summary>
    public IElementPresentation? ElementPresentation { get; set; }
    /// <summary>Where the board's own sounds and haptic impacts go (the shared audio player and haptics by default).</summary>
    public BoardFeedback Feedback { get; set; } = new();

    public Vector2Int BoardSize => _boardSize;
    public Transform ItemsContainer => _itemsContainer ??= new GameObject("Items", transform).transform;
    /// <summary>Counts prepared towers; the colour rotation follows it.</summary>
    public int GenerationSeed => _preparation.GenerationSeed;

    /// <summary>Sets the board up for a level: generator settings with their defaults, the model, its platforms.</summary>
    public void Init(LevelData levelData, IBoardGoals? gameController = null)
    {
        _gameController = gameController;
        TowerGen = levelData.LevelTowerGen;
        SingleTowerGens = levelData.SingleTowerGenDatas;
        IdConfig = new OrderedDictionary<string, int>();
        foreach (var gen in SingleTowerGens)
            foreach (var (color, weight) in gen.Colors)
                IdConfig[color] = IdConfig.TryGetValue(color, out var sum) ? sum + weight : weight;
        _boardSize = levelData.LevelBoard.Size;
        _predictionHeightOffset = Global.BoardConfig.GetScale(_boardSize) * PREDICTION_HEIGHT_OFFSET;
        InitTowerGens();
        _preparation = new NextTowerPreparation(TowerGen, SingleTowerGens);
        InitBoard(levelData);
        InitElements();
        _hasBeenSetUp = true;
    }

    /// <summary>Gives every visual back to the pools and forgets the board; the animator and the sound player stop.</summary>
    public void ClearBoard()
    {
        foreach (var item in _collectedAwaitingPlayback) BoardLogic.DestroyItem(item);
        _collectedAwaitingPlayback.Clear();
        BoardLogic.Clear();
        BoardAnimator?.Clear();
        BoardSFXsPlayer?.Clear();
    }

    internal void InitBoard(LevelData levelData)
    {
        BoardSFXsPlayer = SFXsPlayerFactory?.Invoke();
        BoardSFXsPlayer?.Init(this);
        if (AnimatorFactory != null) BoardAnimator = AnimatorFactory();
        BoardLogic = new BoardLogic();
        BoardLogic.InitBoard(levelData, ItemsContainer);
        BoardAnimator?.Init(this);
        _collectedAwaitingPlayback.Clear();
        WireEvents();
        CoinCounter = new CoinCounter();
        CoinCounter.Init();
        BoardRecolorer = new BoardRecolorer();
        BoardRecolorer.Init(BoardLogic, IdConfig.Keys);
        BoardLogic.SortElementsToStayOnTop();
    }

    /// <summary>Every lock, propeller and ring gets its behaviour, in board order, once locks sit on top.</summary>
    internal void InitElements()
    {
        foreach (var item in BoardLogic.BoardItems.ToList()) item.SetupElementComponent(this);
    }

    /// <summary>The model's events become recorded animations and sound sizes; the animator's become sounds and releases.</summary>
    private void WireEvents()
    {
        var animator = BoardAnimator;
        var sfx = BoardSFXsPlayer;
        BoardLogic.onItemSlide += item => animator?.AssignItemSlideAnim(item);
        BoardLogic.onItemJump += (item, order) =>
        {
            animator?.AssignItemJumpAnim(item, order);
            sfx?.AssignStackSFX(order + 1);
        };
        BoardLogic.onItemSorted += item => animator?.PlayItemSortAnim(item);
        BoardLogic.onItemCollected += (item, order) =>
        {
            if (animator != null)
            {
                if (IsStillNeeded(item.ElementData.Id)) animator.AssignItemShrinkAnim(item, order);
                else animator.AssignItemDisappearAnim(item, order);
            }
            sfx?.AssignCollectSFX(order);
            // Without an animator the collection is over when the turn's playback would begin.
            if (animator == null) _collectedAwaitingPlayback.Add(item);
        };
        WireAnimator(animator);
    }

    // The animator a scene gives the board once is kept from level to level: its events are wired to it once,
    // or every collected coin would finish (fly to its goal, sound, be released) once more for each level played.
    private IBoardAnimator? _wiredAnimator;

    private void WireAnimator(IBoardAnimator? animator)
    {
        if (ReferenceEquals(animator, _wiredAnimator)) return;
        if (_wiredAnimator != null)
        {
            _wiredAnimator.onItemCollectStart -= OnAnimatorCollectStart;
            _wiredAnimator.onItemCollectFinish -= FinishCollectAnim;
            _wiredAnimator.onItemStackFinish -= OnAnimatorStackFinish;
            _wiredAnimator.onPredictionDisappear -= OnAnimatorPredictionDisappear;
        }
        _wiredAnimator = animator;
        if (animator == null) return;
        animator.onItemCollectStart += OnAnimatorCollectStart;
        animator.onItemCollectFinish += FinishCollectAnim;
        animator.onItemStackFinish += OnAnimatorStackFinish;
        animator.onPredictionDisappear += OnAnimatorPredictionDisappear;
    }

    // The level's own sound player and model, whichever level is on the board when the animator reports.
    private void OnAnimatorCollectStart(BoardItem _) => BoardSFXsPlayer?.TryExecuteCollectSFX();
    private void OnAnimatorStackFinish(BoardItem _) => BoardSFXsPlayer?.TryExecuteStackSFX();
    private void OnAnimatorPredictionDisappear(BoardItem item) => BoardLogic.DestroyPreviousPrediction(item);

    private bool IsStillNeeded(string id) => _gameController != null && _gameController.GetRemainingCount(id) > 0;

    /// <summary>A board without animator finishes the turn's collections at once when its playback would begin.</summary>
    private void FinishCollectedWithoutAnimator()
    {
        var items = _collectedAwaitingPlayback.ToArray();
        _collectedAwaitingPlayback.Clear();
        foreach (var item in items) FinishCollectAnim(item);
    }

    private void FinishCollectAnim(BoardItem item)
    {
        onItemCollectAnimFinish?.Invoke(item.ElementData);
        BoardLogic.DestroyItem(item);
    }

    /// <summary>The model's empty cells, or nothing before the first set-up.</summary>
    public List<Vector2Int>? GetEmptyCoords() => _hasBeenSetUp ? BoardLogic.GetEmptyCoords() : null;

    /// <summary>Unset generator values take the defaults (the level's records are rewritten in place).</summary>
    public void InitTowerGens() => TowerIdDrawing.ApplyDefaults(TowerGen, SingleTowerGens);

    // The turn operations, the level start and end, pause and revive follow in the other part of this class.
}
