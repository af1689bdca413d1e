using System.Numerics;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Gameplay.Logic;

namespace Gameplay.Controllers;

// Generators: dropping prepared towers onto empty generator cells, preparing the next ones, and their previews.
public sealed partial class Board
{
    /// <summary>Some idle generators prepare their next tower, shown as previews over their holders.</summary>
    public void PrepareNextTowers()
    {
        var prepared = _preparation.Prepare(BoardLogic.NextTowerIds, NeighbourTopId);
        foreach (var cell in prepared)
        {
            var gen = _preparation.GenAt(cell);
            var ids = BoardLogic.NextTowerIds[cell];
            for (int altitude = 0; altitude < ids.Count; altitude++) GeneratePredictionItem(gen, ids[altitude], altitude);
        }
    }

    private string? NeighbourTopId(Vector2Int cell) => BoardLogic.GetNearestNeighbourTopItem(cell)?.ElementData.Id;

    /// <summary>Prepared towers whose generator cell is empty drop onto it; their previews go.</summary>
    public void GenerateNewTowers() => GenerateNewTowers(new List<Vector2Int>());

    /// <summary>The same, appending each cell that got a tower to <paramref name="dropped"/>.</summary>
    public void GenerateNewTowers(List<Vector2Int> dropped)
    {
        int from = dropped.Count;
        // a full board drops nothing; otherwise a cell is judged as it was before this loop (each drop fills only its own cell)
        if (BoardLogic.CountEmptyCoords() == 0) return;
        foreach (var (cell, ids) in BoardLogic.NextTowerIds)
        {
            if (BoardLogic.Towers.ContainsKey(cell) || !BoardLogic.AllAvailableCoords.Contains(cell)) continue;
            var items = LevelBoardItemsGenerator.GenerateTowerItems(cell, _boardSize, ids);
            BoardLogic.AddOrReplaceTower(cell, items);
            foreach (var item in items)
            {
                BoardLogic.BoardItems.Add(item);
                BoardConstruction.Adopt(item, ItemsContainer, worldPositionStays: true);
                BoardAnimator?.AssignItemAppearAnim(item);
            }
            dropped.Add(cell);
        }
        for (int i = from; i < dropped.Count; i++) ClearPredictionCoord(dropped[i]);
    }

    /// <summary>A preview item over the generator's holder; it is in neither the towers nor the board list.</summary>
    public BoardItem? GeneratePredictionItem(LevelData.SingleTowerGenData singleTowerGenData, string itemId, int altitude)
    {
        var record = new ElementData(itemId, singleTowerGenData.Coord, altitude, 0);
        var item = LevelBoardItemsGenerator.GenerateBoardItem(record, _boardSize);
        if (item == null) return null;
        var view = item.SceneView()!;
        view.PrefixName(PREDICTION_PREFIX);
        var (x, y) = GetSingleTowerDisplayedCoord(singleTowerGenData, SingleTowerGens, _boardSize);
        var position = BoardItem.GetPosition(new Vector2(x, y), altitude, _boardSize);
        view.transform.SetParent(ItemsContainer, false);
        view.transform.localScale = Vector3.One;
        item.SetPosition(position + new Vector3(0, _predictionHeightOffset, 0));
        BoardAnimator?.AssignItemPredictionAppearAnim(item);
        BoardLogic.NextTowerPredictions.Add(item);
        return item;
    }

    /// <summary>Where a generator's holder and previews stand: a row centred over the board, above row 0.</summary>
    public static (float x, float y) GetSingleTowerDisplayedCoord(LevelData.SingleTowerGenData genData,
        IReadOnlyList<LevelData.SingleTowerGenData> genDatas, Vector2Int boardSize)
    {
        int index = -1;
        for (int i = 0; i < genDatas.Count; i++) if (ReferenceEquals(genDatas[i], genData)) { index = i; break; }
        return TowerIdDrawing.GetSingleTowerDisplayedCoord(index, genDatas.Count, boardSize);
    }

    public List<string> AdjustTowerIds(LevelData.SingleTowerGenData genData, Vector2Int coord, List<string> towerItemIds) =>
        NextTowerPreparation.AdjustTowerIds(genData, coord, towerItemIds, NeighbourTopId);

    public List<string> GetContinousTowerIds(List<string> towerItems) => TowerIdDrawing.GetContinousTowerIds(towerItems);

    public static List<string> GetNeighbourMatchingTowerIds(List<string> towerItems, string targetId) =>
        TowerIdDrawing.GetNeighbourMatchingTowerIds(towerItems, targetId);

    /// <summary>The cell's previews disappear and its prepared tower is forgotten.</summary>
    public void ClearPredictionCoord(Vector2Int coord)
    {
        BoardLogic.ClearNextBoardPredictionCoordFromList(coord);
        AssignPredictionDisappearAnim();
    }

    /// <summary>All previews disappear (end of level).</summary>
    public void ClearBoardPrediction()
    {
        BoardLogic.ClearNextBoardPredictionList();
        AssignPredictionDisappearAnim();
    }

    /// <summary>Every previous preview gets its disappear animation; without an animator it goes at once.</summary>
    public void AssignPredictionDisappearAnim()
    {
        var previous = BoardLogic.PreviousTowerPredictions.ToList();
        if (BoardAnimator == null)
        {
            foreach (var p in previous) BoardLogic.DestroyPreviousPrediction(p);
            BoardLogic.PreviousTowerPredictions.Clear();
            return;
        }
        foreach (var p in previous) BoardAnimator.AssignItemPredictionDisappearAnim(p);
        BoardLogic.PreviousTowerPredictions.Clear();
    }
}
