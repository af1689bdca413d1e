using Dromlet.Miscellaneous;
using Gameplay.Logic;

namespace Dromlet.Level;

/// <summary>The rule side of preparing next towers: which idle generators prepare one this turn and what they
/// draw. Keeps the generation counter that rotates the colours. The board controller adds the previews.</summary>
public sealed class NextTowerPreparation
{
    private readonly LevelData.LevelTowerGenData _towerGen;
    private readonly IReadOnlyList<LevelData.SingleTowerGenData> _gens;

    /// <summary>Counts prepared towers; back to 0 once it exceeds the maximum.</summary>
    public int GenerationSeed { get; set; }

    public NextTowerPreparation(LevelData.LevelTowerGenData towerGen, IReadOnlyList<LevelData.SingleTowerGenData> gens)
    {
        _towerGen = towerGen;
        _gens = gens;
    }

    /// <summary>Prepares towers for some idle generators. <paramref name="nextTowerIds"/> holds the towers already
    /// waiting (generator cell → ids) and receives the new ones; <paramref name="neighbourTopId"/> gives the colour
    /// a tower at a cell should match (or null). Returns the cells prepared now, in order.</summary>
    public List<Vector2Int> Prepare(SlotMap<Vector2Int, List<string>> nextTowerIds, Func<Vector2Int, string?> neighbourTopId)
    {
        var prepared = new List<Vector2Int>();
        var free = new List<Vector2Int>(_gens.Count);
        foreach (var g in _gens) if (!nextTowerIds.ContainsKey(g.Coord)) free.Add(g.Coord);
        int n = TowerIdDrawing.DrawCoordCount(_towerGen);
        Utils.Shuffle(free);
        for (int i = 0; i < Math.Min(n, free.Count); i++)
        {
            var cell = free[i];
            var gen = GenAt(cell);
            int itemCount = Utils.RandomInt(gen.LowestStackCount, gen.HighestStackCount + 1);
            var ids = TowerIdDrawing.GenerateTowerItemIds(itemCount, gen, GenerationSeed);
            GenerationSeed += 1;
            if (ids == null)
            {
                Engine.Debug.LogError($"Generator {gen.Id} at {gen.Coord} could not prepare a tower: it needs at least one colour and a colour count of at least 1.");
                continue;
            }
            ids = AdjustTowerIds(gen, cell, ids, neighbourTopId);
            if (nextTowerIds.ContainsKey(cell)) continue;
            nextTowerIds[cell] = ids;
            prepared.Add(cell);
        }
        if (GenerationSeed > Global.TowerGen.MAX_GENERATION_SEED) GenerationSeed = 0;
        return prepared;
    }

    /// <summary>The first generator at <paramref name="cell"/> (there is one for every cell a tower is prepared for).</summary>
    public LevelData.SingleTowerGenData GenAt(Vector2Int cell)
    {
        foreach (var g in _gens) if (g.Coord == cell) return g;
        throw new InvalidOperationException($"no generator at {cell}");
    }

    /// <summary>Both chance draws happen every time (grouping first), so the sequence of draws stays fixed.</summary>
    public static List<string> AdjustTowerIds(LevelData.SingleTowerGenData gen, Vector2Int cell, List<string> ids,
        Func<Vector2Int, string?> neighbourTopId)
    {
        bool group = Utils.CheckProbability(gen.Continous);
        bool match = Utils.CheckProbability(gen.NeighbourMatching);
        if (group) ids = TowerIdDrawing.GetContinousTowerIds(ids);
        if (match)
        {
            var target = neighbourTopId(cell);
            if (target != null) return TowerIdDrawing.GetNeighbourMatchingTowerIds(ids, target);
        }
        return ids;
    }
}
