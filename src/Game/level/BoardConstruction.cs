using System.Numerics;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using ZPool;

namespace Gameplay.Logic;

/// <summary>Building a board model and its platforms from a level: its items and towers, slot platforms,
/// generator slots and holders, and the holder strip.</summary>
public static class BoardConstruction
{
    /// <summary>Width of the holder strip per generator holder.</summary>
    public const float HOLDER_STRIP_WIDTH_PER_HOLDER = 2.1f;
    /// <summary>Where the strip waits when a level has no generator: out of view.</summary>
    public const float HIDDEN_STRIP_Z = -1000f;

    /// <summary>Items and towers of the level, slot platforms, generator slots and holders, and the holder strip.</summary>
    public static void InitBoard(this BoardLogic board, LevelData levelData, Transform boardTransform)
    {
        board.Place(levelData.LevelBoard.Size);
        float scale = Global.BoardConfig.GetScale(board.BoardSize);
        boardTransform.localScale = new Vector3(scale, scale, scale);
        CheckGenerators(levelData);

        board.BoardItems.Clear();
        board.BoardItems.AddRange(LevelBoardItemsGenerator.GenerateBoard(levelData));
        foreach (var item in board.BoardItems)
        {
            Adopt(item, boardTransform, worldPositionStays: true);
            board.AddItemIntoTowers(item);
        }

        board.BoardSlots.Clear();
        foreach (var (cell, slot) in LevelBoardItemsGenerator.GenerateBoardSlotPlatforms(levelData))
        {
            Adopt(slot, boardTransform);
            board.BoardSlots[cell] = slot;
        }

        var genSlots = LevelBoardItemsGenerator.GenerateGenSlotPlatforms(levelData);
        var holders = LevelBoardItemsGenerator.GenerateGenSlotHolders(levelData);
        foreach (var o in genSlots) Adopt(o, boardTransform);
        foreach (var o in holders) Adopt(o, boardTransform);
        board.GenObjs.Clear();
        var gens = levelData.SingleTowerGenDatas;
        for (int i = 0; i < gens.Count; i++)
        {
            var objs = new List<GameObject>(2);
            if (i < genSlots.Count) objs.Add(genSlots[i]);
            if (i < holders.Count) objs.Add(holders[i]);
            board.GenObjs[gens[i].Coord] = objs;
        }
        board.GenHolderPlatform = GenerateGenHolderPlatform(boardTransform, holders);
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

    /// <summary>The strip behind the holders, level with the first holder (out of view without holders), as wide
    /// as 2.1 per holder.</summary>
    private static GameObject? GenerateGenHolderPlatform(Transform container, List<GameObject> genHolders)
    {
        float z = genHolders.Count > 0 ? genHolders[0].transform.position.Z : HIDDEN_STRIP_Z;
        var po = PoolManager.sharedInstance?.GetObjectFromPool(Global.PooledTemplateID.GEN_HOLDER_PLATFORM,
            new Vector3(0, 0, z), Quaternion.Identity);
        if (po == null) return null;
        Adopt(po.gameObject, container);
        var sprite = po.gameObject.GetComponentInChildren<SizedSprite>();
        if (sprite != null) sprite.size = sprite.size with { X = HOLDER_STRIP_WIDTH_PER_HOLDER * genHolders.Count };
        return po.gameObject;
    }

    /// <summary>Hangs an item's picture under the board's container, at scale 1 there.</summary>
    public static void Adopt(BoardItem item, Transform container, bool worldPositionStays)
    {
        if (item.SceneView() is { } view) Adopt(view.gameObject, container, worldPositionStays);
    }

    private static void Adopt(GameObject visual, Transform container, bool worldPositionStays = true)
    {
        visual.transform.SetParent(container, worldPositionStays);
        visual.transform.localScale = Vector3.One;
    }
}
