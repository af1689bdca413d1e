using System.Numerics;
using Dromlet.Miscellaneous;
using Engine;
using Gameplay.Logic;
using ZPool;

namespace Dromlet.Level;

// Board items and platforms of a level, all taken from the object pools by template name.
public static class LevelBoardItemsGenerator
{
    /// <summary>One item per element record inside the board, in record order.</summary>
    public static List<BoardItem> GenerateBoard(LevelData levelData)
    {
        var size = levelData.LevelBoard.Size;
        var items = new List<BoardItem>();
        foreach (var record in levelData.ElementDatas)
        {
            if (!ItemTemplates.IsInsideBoard(record.Coord, size)) continue;
            var item = GenerateBoardItem(record, size);
            if (item != null) items.Add(item);
        }
        return items;
    }

    /// <summary>An item from the pool of its template, holding its own copy of the record, placed at its cell and
    /// height; nothing when the pool has none left.</summary>
    public static BoardItem? GenerateBoardItem(ElementData elementData, Vector2Int boardSize)
    {
        var template = ItemTemplates.GetBoardItemTemplateId(elementData.Id);
        var po = Pools()?.GetObjectFromPool(template, Vector3.Zero, Quaternion.Identity);
        if (po == null) return null;
        var view = po.gameObject.GetComponent<BoardItemView>() ?? po.gameObject.AddComponent<BoardItemView>();
        var item = view.Item;
        var clone = elementData.Clone();
        item.SetPosition(clone.Coord, clone.Altitude, boardSize);
        item.Setup(clone);
        return item;
    }

    /// <summary>A new tower of the given ids at a cell, bottom first (the generators' drops).</summary>
    public static List<BoardItem> GenerateTowerItems(Vector2Int coord, Vector2Int boardSize, IReadOnlyList<string> ids)
    {
        var items = new List<BoardItem>(ids.Count);
        for (int i = 0; i < ids.Count; i++)
        {
            var item = GenerateBoardItem(new ElementData(ids[i], coord, i, 0), boardSize);
            if (item != null) items.Add(item);
        }
        return items;
    }

    /// <summary>A slot platform under every playable cell.</summary>
    public static SlotMap<Vector2Int, GameObject> GenerateBoardSlotPlatforms(LevelData levelData)
    {
        var size = levelData.LevelBoard.Size;
        var slots = new SlotMap<Vector2Int, GameObject>();
        foreach (var cell in GetCoordsWithPlatforms(levelData))
        {
            var po = Pools()?.GetObjectFromPool(Global.PooledTemplateID.SLOT, BoardItem.GetPosition(cell, -1, size), Quaternion.Identity);
            if (po != null) slots[cell] = po.gameObject;
        }
        return slots;
    }

    /// <summary>Every cell in column-major order except those where the level places a filler or a propeller.</summary>
    internal static List<Vector2Int> GetCoordsWithPlatforms(LevelData levelData)
    {
        var size = levelData.LevelBoard.Size;
        var noSlot = levelData.ElementDatas.Where(e => Global.ElementID.NO_SLOT.Contains(e.Id)).Select(e => e.Coord).ToHashSet();
        var cells = new List<Vector2Int>();
        for (int x = 0; x < size.X; x++)
            for (int y = 0; y < size.Y; y++)
            {
                var cell = new Vector2Int(x, y);
                if (!noSlot.Contains(cell)) cells.Add(cell);
            }
        return cells;
    }

    /// <summary>The marked platform on each generator's cell (first generator "GenSlot_1" …, at most 8).</summary>
    public static List<GameObject> GenerateGenSlotPlatforms(LevelData levelData)
    {
        var size = levelData.LevelBoard.Size;
        var result = new List<GameObject>();
        var gens = levelData.SingleTowerGenDatas;
        for (int i = 0; i < gens.Count && i < Global.PooledTemplateID.GEN_SLOTS.Count; i++)
        {
            var po = Pools()?.GetObjectFromPool(Global.PooledTemplateID.GEN_SLOTS[i],
                BoardItem.GetPosition(gens[i].Coord, -1, size), Quaternion.Identity);
            if (po != null) result.Add(po.gameObject);
        }
        return result;
    }

    /// <summary>The holder showing each generator's next tower, in the row above the board (at most 8).</summary>
    public static List<GameObject> GenerateGenSlotHolders(LevelData levelData)
    {
        var size = levelData.LevelBoard.Size;
        var result = new List<GameObject>();
        var gens = levelData.SingleTowerGenDatas;
        for (int i = 0; i < gens.Count && i < Global.PooledTemplateID.GEN_HOLDERS.Count; i++)
        {
            var (x, y) = TowerIdDrawing.GetSingleTowerDisplayedCoord(i, gens.Count, size);
            var po = Pools()?.GetObjectFromPool(Global.PooledTemplateID.GEN_HOLDERS[i],
                BoardItem.GetPosition(new Vector2(x, y), -1, size), Quaternion.Identity);
            if (po != null) result.Add(po.gameObject);
        }
        return result;
    }

    private static PoolManager? Pools()
    {
        var pools = PoolManager.sharedInstance;
        if (pools == null) Debug.LogError("The board needs the object pools, but no PoolManager has been created.");
        return pools;
    }
}
