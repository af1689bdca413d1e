using System.Numerics;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using Gameplay.Logic;
using ElementData = Dromlet.Level.LevelData.ElementData;

namespace Gameplay.Controllers;

/// <summary>The board controller: builds the board model from a level, drops the generators' towers and prepares
/// the next ones with their previews. Lives on the board's object; every board visual is a child of its items
/// container.</summary>
public sealed partial class Board : Component
{
    public const float PREDICTION_HEIGHT_OFFSET = -0.0675f;
    public const string PREDICTION_PREFIX = "PREDICT_";

    /// <summary>Raised when an item's collect animation has finished (the game controller counts goals on it).</summary>
    public event Action<ElementData>? onItemCollectAnimFinish;

    private Transform? _itemsContainer;
    public BoardLogic BoardLogic { get; private set; } = new();
    /// <summary>Plays the turn; absent until the presentation provides one (then previews appear and go at once).</summary>
    public IBoardAnimator? BoardAnimator { get; set; }
    public BoardRecolorer BoardRecolorer { get; private set; } = new();
    public LevelData.LevelTowerGenData TowerGen { get; private set; } = new();
    /// <summary>Per colour, the sum of its weights over all generators, in first-seen order.</summary>
    public OrderedDictionary<string, int> IdConfig { get; private set; } = new();
    public List<LevelData.SingleTowerGenData> SingleTowerGens { get; private set; } = new();
    private Vector2Int _boardSize;
    private float _predictionHeightOffset;
    private NextTowerPreparation _preparation = new(new LevelData.LevelTowerGenData(), Array.Empty<LevelData.SingleTowerGenData>());
    private IBoardGoals? _gameController;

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
    }

    /// <summary>Gives every visual back to the pools and forgets the board.</summary>
    public void ClearBoard() => BoardLogic.Clear();

    internal void InitBoard(LevelData levelData)
    {
        BoardLogic = new BoardLogic();
        BoardLogic.InitBoard(levelData, ItemsContainer);
        if (BoardAnimator != null) BoardAnimator.onPredictionDisappear += BoardLogic.DestroyPreviousPrediction;
        BoardRecolorer = new BoardRecolorer();
        BoardRecolorer.Init(BoardLogic, IdConfig.Keys);
        BoardLogic.SortElementsToStayOnTop();
    }

    /// <summary>Element behaviour (locks, propellers, rings) is attached by the element components once they exist;
    /// the board is complete without it.</summary>
    internal void InitElements() { }

    public List<Vector2Int>? GetEmptyCoords() => BoardLogic.GetEmptyCoords();

    /// <summary>Unset generator values take the defaults (the level's records are rewritten in place).</summary>
    public void InitTowerGens() => TowerIdDrawing.ApplyDefaults(TowerGen, SingleTowerGens);

    // --- the turn, as far as the board model goes ---

    public void TryMoveAllTowers(Global.SwipeDirection direction, out bool hasMoved) => BoardLogic.SwipeAllTowers(direction, out hasMoved);
    public bool TryCollectItemsOfAllTowers(out List<BoardItem> collected) => BoardLogic.TryCollectItemsOfAllTowers(out collected);
    public bool IsBoardPlayable() => BoardLogic.IsBoardPlayable();

    /// <summary>True if any tower holds an item other than a filler.</summary>
    public bool AnyItemLeft()
    {
        foreach (var (_, tower) in BoardLogic.Towers)
            foreach (var item in tower)
                if (item.ElementData.Id != Global.ElementID.INVALID) return true;
        return false;
    }
}
