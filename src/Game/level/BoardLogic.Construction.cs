using System.Numerics;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using ZPool;
using ElementData = Dromlet.Level.LevelData.ElementData;

namespace Gameplay.Logic;

// Building the model and its platforms from a level, and giving visuals back to their pools.
public partial class BoardLogic
{
    /// <summary>Width of the holder strip per generator holder.</summary>
    public const float HOLDER_STRIP_WIDTH_PER_HOLDER = 2.1f;
    /// <summary>Where the strip waits when a level has no generator: out of view.</summary>
    public const float HIDDEN_STRIP_Z = -1000f;

    /// <summary>Items and towers of the level, slot platforms, generator slots and holders, and the holder strip.</summary>
    public void InitBoard(LevelData levelData, Transform boardTransform)
    {
        _itemsContainer = boardTransform;
        _boardSize = levelData.LevelBoard.Size;
        SizeTowerGrid();
        float scale = Global.BoardConfig.GetScale(_boardSize);
        boardTransform.localScale = new Vector3(scale, scale, scale);
        CheckGenerators(levelData);

        BoardItems.Clear();
        BoardItems.AddRange(LevelBoardItemsGenerator.GenerateBoard(levelData));
        foreach (var item in BoardItems)
        {
            Adopt(item.gameObject);
            AddItemIntoTowers(item);
        }

        BoardSlots.Clear();
        foreach (var (cell, slot) in LevelBoardItemsGenerator.GenerateBoardSlotPlatforms(levelData))
        {
            Adopt(slot);
            BoardSlots[cell] = slot;
        }

        var genSlots = LevelBoardItemsGenerator.GenerateGenSlotPlatforms(levelData);
        var holders = LevelBoardItemsGenerator.GenerateGenSlotHolders(levelData);
        foreach (var o in genSlots) Adopt(o);
        foreach (var o in holders) Adopt(o);
        GenObjs.Clear();
        var gens = levelData.SingleTowerGenDatas;
        for (int i = 0; i < gens.Count; i++)
        {
            var objs = new List<GameObject>(2);
            if (i < genSlots.Count) objs.Add(genSlots[i]);
            if (i < holders.Count) objs.Add(holders[i]);
            GenObjs[gens[i].Coord] = objs;
        }
        GenHolderPlatform = GenerateGenHolderPlatform(holders);
    }

    /// <summary>Two generators on one cell, or more than the holders there are, make an invalid level.</summary>
    private static void CheckGenerators(LevelData levelData)
    {
        var gens = levelData.SingleTowerGenDatas;
        if (gens.Count > Global.PooledTemplateID.GEN_SLOTS.Count)
            throw new InvalidOperationException(
                $"Level {levelData.LevelId} has {gens.Count} generators; a level supports at most {Global.PooledTemplateID.GEN_SLOTS.Count}.");
        var seen = new HashSet<Vector2Int>();
        foreach (var g in gens)
            if (!seen.Add(g.Coord))
                throw new InvalidOperationException($"Level {levelData.LevelId} has two generators on cell {g.Coord}.");
    }

    /// <summary>A new item from a record, on the board list and under the container, not yet in a tower.</summary>
    public BoardItem? GenerateBoardItem(ElementData elementData)
    {
        var item = LevelBoardItemsGenerator.GenerateBoardItem(elementData, _boardSize);
        if (item == null) return null;
        BoardItems.Add(item);
        Adopt(item.gameObject);
        return item;
    }

    /// <summary>The strip behind the holders, level with the first holder (out of view without holders), as wide
    /// as 2.1 per holder.</summary>
    internal GameObject? GenerateGenHolderPlatform(List<GameObject> genHolders)
    {
        float z = genHolders.Count > 0 ? genHolders[0].transform.position.Z : HIDDEN_STRIP_Z;
        var po = PoolManager.sharedInstance?.GetObjectFromPool(Global.PooledTemplateID.GEN_HOLDER_PLATFORM,
            new Vector3(0, 0, z), Quaternion.Identity);
        if (po == null) return null;
        Adopt(po.gameObject);
        var sprite = po.gameObject.GetComponentInChildren<SizedSprite>();
        if (sprite != null) sprite.size = sprite.size with { X = HOLDER_STRIP_WIDTH_PER_HOLDER * genHolders.Count };
        return po.gameObject;
    }

    private void Adopt(GameObject visual)
    {
        if (_itemsContainer == null) return;
        visual.transform.SetParent(_itemsContainer, true);
        visual.transform.localScale = Vector3.One;
    }

    // --- next-tower previews ---

    /// <summary>Every current preview becomes a previous one; the prepared towers are dropped.</summary>
    public void ClearNextBoardPredictionList()
    {
        PreviousTowerPredictions.Clear();
        PreviousTowerPredictions.AddRange(NextTowerPredictions);
        NextTowerPredictions.Clear();
        NextTowerIds.Clear();
    }

    /// <summary>The previews of one generator cell become previous ones and its prepared tower is dropped.</summary>
    public void ClearNextBoardPredictionCoordFromList(Vector2Int coord)
    {
        for (int i = 0; i < NextTowerPredictions.Count; i++)
        {
            var preview = NextTowerPredictions[i];
            if (preview.ElementData.Coord != coord) continue;
            PreviousTowerPredictions.Add(preview);
            NextTowerPredictions.RemoveAt(i--);
        }
        NextTowerIds.Remove(coord);
    }

    /// <summary>Releases every previous preview at once, without animation.</summary>
    public void DestroyAllPreviousBoardPredictions()
    {
        foreach (var preview in PreviousTowerPredictions.ToList()) DestroyPreviousPrediction(preview);
        PreviousTowerPredictions.Clear();
    }

    /// <summary>Hides a preview whose disappearing has ended and gives it back to its pool.</summary>
    public void DestroyPreviousPrediction(BoardItem item)
    {
        PreviousTowerPredictions.Remove(item);
        item.ElementComponentController?.OnRelease();
        if (!item.HasVisual) return;
        item.gameObject.SetActive(false);
        ReleaseItemVisual(item);
    }

    // --- pool release (declared by the board model) ---

    partial void ReleaseItemVisual(BoardItem item) => ReleaseVisual(item.gameObject);

    partial void ReleaseVisual(GameObject visual)
    {
        if (visual.IsDestroyed) return;
        var po = visual.GetComponent<PoolObject>();
        if (po == null || PoolManager.sharedInstance == null) { GameObject.Destroy(visual); return; }
        if (!po.IsPooled) PoolManager.sharedInstance.ReturnObjectToPool(po);
    }

    partial void IsItemBackInPool(BoardItem item, ref bool inPool)
    {
        var po = item.gameObject.GetComponent<PoolObject>();
        inPool = po != null && po.IsPooled;
    }
}
