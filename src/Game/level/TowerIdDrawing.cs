using Dromlet.Miscellaneous;
using static Dromlet.Miscellaneous.Global.ElementID;

namespace Dromlet.Level;

/// <summary>How a generator's next tower is drawn: the defaults for unset values, the coin ids from the colour
/// weights (with the colour rotation and the minimum colour count), grouping by colour and matching a neighbour.
/// Every random draw goes through the shared source in <see cref="Utils"/>, in a fixed order.</summary>
public static class TowerIdDrawing
{
    /// <summary>Fills the unset (negative) generator values of a level with the defaults, in place.</summary>
    public static void ApplyDefaults(LevelData.LevelTowerGenData towerGen, IEnumerable<LevelData.SingleTowerGenData> gens)
    {
        foreach (var gen in gens)
        {
            if (gen.Continous < 0) gen.Continous = Global.TowerGen.CONTINOUS;
            if (gen.NeighbourMatching < 0) gen.NeighbourMatching = Global.TowerGen.NEIGHBOUR_MATCHING;
            if (gen.LowestStackCount < 0) gen.LowestStackCount = Global.TowerGen.LOWEST_STACK_COUNT;
            if (gen.HighestStackCount < 0) gen.HighestStackCount = Global.TowerGen.HIGHEST_STACK_COUNT;
            if (gen.LowestColorCount < 0) gen.LowestColorCount = Global.TowerGen.LOWEST_COLOR_COUNT;
            if (gen.HighestColorCount < 0) gen.HighestColorCount = Global.TowerGen.HIGHEST_COLOR_COUNT;
        }
        if (towerGen.HighestCoordCount < 0) towerGen.HighestCoordCount = Global.TowerGen.HIGHEST_COORD_COUNT;
        if (towerGen.LowestCoordCount < 0) towerGen.LowestCoordCount = Global.TowerGen.LOWEST_COORD_COUNT;
    }

    /// <summary>The coin ids of one generated tower, bottom first. The colour list rotates one step further for
    /// every tower the board prepares (<paramref name="seed"/>), only the first HighestColorCount colours are drawn
    /// from, and missing colours replace coins of the most frequent one until LowestColorCount colours show.
    /// Null when the generator has no colour to draw from (the helpers log why).</summary>
    public static List<string>? GenerateTowerItemIds(int itemCount, LevelData.SingleTowerGenData gen, int seed)
    {
        // Read in place, in the same order and with the same float sums as building the rotated, kept and
        // normalised lists would: the draws and their results stay the same, without the lists.
        var colors = gen.Colors;
        int n = colors.Count;
        if (n == 0) return Fail(Utils.EmptyListMessage);
        int shift = ((seed % n) + n) % n;
        int kept = Math.Min(n, Math.Max(0, gen.HighestColorCount));
        if (kept == 0) return Fail(Utils.EmptyListMessage);
        int sum = 0;
        for (int i = 0; i < kept; i++) sum += colors.GetAt(Rotated(i, shift, n)).Value;
        if (sum == 0) return Fail(Utils.ZeroSumMessage);
        Span<float> bounds = kept <= 32 ? stackalloc float[kept] : new float[kept];
        float running = 0f;
        for (int i = 0; i < kept; i++)
        {
            running += (float)colors.GetAt(Rotated(i, shift, n)).Value / sum;
            bounds[i] = running;
        }

        var ids = new List<string>(itemCount);
        for (int i = 0; i < itemCount; i++)
        {
            // the first colour whose bound is above the draw; the last when none is (a bound rounded under 1)
            float r = Utils.RandomUnit();
            int pick = kept - 1;
            for (int j = 0; j < kept; j++) if (bounds[j] > r) { pick = j; break; }
            ids.Add(colors.GetAt(Rotated(pick, shift, n)).Key);
        }

        int drawn = DistinctCount(ids);
        if (gen.LowestColorCount - drawn <= 0) return ids;
        var missing = new List<string>();
        foreach (var c in colors.Keys) if (!ids.Contains(c)) missing.Add(c);
        for (int i = 0; i < gen.LowestColorCount - drawn && i < missing.Count; i++)
        {
            var (most, _) = Utils.FindMostFrequentObj(ids);
            if (most == null) break;
            ids[Utils.RandomFromList(Utils.GetIndexes(most, ids))] = missing[i];
        }
        return ids;
    }

    /// <summary>Index into the colour list of the <paramref name="i"/>-th colour once rotated right by <paramref name="shift"/>.</summary>
    private static int Rotated(int i, int shift, int n) => (i - shift + n) % n;

    private static int DistinctCount(List<string> ids)
    {
        int count = 0;
        for (int i = 0; i < ids.Count; i++)
        {
            bool seen = false;
            for (int j = 0; j < i && !seen; j++) seen = ids[j] == ids[i];
            if (!seen) count++;
        }
        return count;
    }

    private static List<string>? Fail(string message)
    {
        Engine.Debug.LogError(message);
        return null;
    }

    /// <summary>Equal colours made adjacent, in a random colour order (a stable sort by a shuffled colour list;
    /// an id that is not a colour sorts first).</summary>
    public static List<string> GetContinousTowerIds(IReadOnlyList<string> towerItems)
    {
        var priority = ALL_COLORS.ToList();
        Utils.Shuffle(priority);
        // a stable insertion sort by place in the shuffled list (towers are a few coins high)
        var result = new List<string>(towerItems.Count);
        Span<int> ranks = towerItems.Count <= 64 ? stackalloc int[towerItems.Count] : new int[towerItems.Count];
        for (int i = 0; i < towerItems.Count; i++)
        {
            int rank = priority.IndexOf(towerItems[i]);
            int at = i;
            while (at > 0 && ranks[at - 1] > rank)
            {
                ranks[at] = ranks[at - 1];
                at--;
            }
            ranks[at] = rank;
            result.Insert(at, towerItems[i]);
        }
        return result;
    }

    /// <summary>Makes a tower's top match a neighbour's colour: if the target is absent, every coin of the top
    /// colour becomes the target; otherwise the first run of the target moves to the top.</summary>
    public static List<string> GetNeighbourMatchingTowerIds(IReadOnlyList<string> towerItems, string targetId)
    {
        var ids = towerItems.ToList();
        if (ids.Count == 0) return ids;
        int first = ids.IndexOf(targetId);
        if (first < 0)
        {
            var top = ids[^1];
            for (int i = 0; i < ids.Count; i++) if (ids[i] == top) ids[i] = targetId;
            return ids;
        }
        int end = first;
        while (end < ids.Count && ids[end] == targetId) end++;
        var run = ids.GetRange(first, end - first);
        ids.RemoveRange(first, end - first);
        ids.AddRange(run);
        return ids;
    }

    /// <summary>Where a generator's holder and preview are shown: one row centred over the board, 1.2 cells apart,
    /// 1.5 rows above row 0 on a 5-row board and 0.2 row further per extra row.</summary>
    public static (float x, float y) GetSingleTowerDisplayedCoord(int index, int count, Vector2Int boardSize)
    {
        float x = (boardSize.X - 1) * 0.5f + (index - (count - 1) * 0.5f) * 1.2f;
        float y = -((boardSize.Y - 5) * 0.2f + 1.5f);
        return (x, y);
    }

    /// <summary>How many generators prepare a tower this turn: both ends of the level's range possible.</summary>
    public static int DrawCoordCount(LevelData.LevelTowerGenData towerGen) =>
        Utils.RandomInt(towerGen.LowestCoordCount, towerGen.HighestCoordCount + 1);
}
