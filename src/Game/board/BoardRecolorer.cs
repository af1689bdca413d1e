using Dromlet.Level;
using Dromlet.Miscellaneous;
using static Dromlet.Miscellaneous.Global;

namespace Gameplay.Logic;

/// <summary>
/// Repaints whole towers for the propeller: the rules see the new colour at once, the look changes later
/// (<see cref="UpdateMaterials"/>) when the propeller's shot lands.
/// </summary>
public class BoardRecolorer
{
    public BoardLogic BoardLogic { get; private set; } = null!;
    /// <summary>Repainted items whose material is not updated yet, by the cell they stood in when repainted.</summary>
    public SlotMap<Vector2Int, List<BoardItem>> towersToUpdateMaterial { get; } = new();
    /// <summary>Colour ids used by the level's generators.</summary>
    public List<string> possibleColorIds { get; private set; } = new();

    public void Init(BoardLogic boardLogic, IEnumerable<string> possibleIds)
    {
        BoardLogic = boardLogic;
        possibleColorIds = possibleIds.ToList();
        towersToUpdateMaterial.Clear();
    }

    /// <summary>
    /// Repaints one random tower (preferably one with two or more colours, never one still pending) in the
    /// colour of its nearest in-line neighbour, else a random colour of the level. coord is (0, 0) when nothing was repainted.
    /// </summary>
    public bool TryAssignRecoloringToMatchNeighbours(out Vector2Int coord)
    {
        var candidates = NotPending(GetCoordsWithAtLeastXColors(2));
        if (candidates.Count == 0) candidates = NotPending(GetCoordsWithAtLeastXColors(1));
        if (candidates.Count == 0)
        {
            coord = new Vector2Int(0, 0);
            return false;
        }
        coord = Utils.RandomFromList(candidates);
        string? colorId = BoardLogic.GetNearestNeighbourTopItem(coord)?.ElementData.Id ?? Utils.RandomFromList(possibleColorIds);
        return colorId is not null && TryAssignRecoloring(coord, colorId);
    }

    private List<Vector2Int> NotPending(List<Vector2Int> coords) =>
        coords.Where(c => !towersToUpdateMaterial.ContainsKey(c)).ToList();

    /// <summary>The cells (in map order) whose tower holds at least x distinct colours.</summary>
    public List<Vector2Int> GetCoordsWithAtLeastXColors(int x)
    {
        var result = new List<Vector2Int>();
        foreach (var (coord, tower) in BoardLogic.Towers)
        {
            int distinct = tower.Select(i => i.ElementData.Id).Where(ElementID.ALL_COLORS.Contains).Distinct().Count();
            if (distinct >= x) result.Add(coord);
        }
        return result;
    }

    /// <summary>Every coin of the tower takes <paramref name="colorId"/> now and waits for its new material; other items keep their ids.</summary>
    public bool TryAssignRecoloring(Vector2Int coord, string colorId)
    {
        if (!BoardLogic.Towers.TryGetValue(coord, out var tower)) return false;
        bool repainted = false;
        foreach (var item in tower)
        {
            if (!ElementID.ALL_COLORS.Contains(item.ElementData.Id)) continue;
            item.ElementData.Id = colorId;
            if (!towersToUpdateMaterial.TryGetValue(coord, out var pending))
            {
                pending = new List<BoardItem>();
                towersToUpdateMaterial.Add(coord, pending);
            }
            pending.Add(item);
            repainted = true;
        }
        return repainted;
    }

    /// <summary>Shows the new colours of every pending repaint, then forgets them.</summary>
    public void UpdateMaterials()
    {
        if (towersToUpdateMaterial.Count == 0) return;
        foreach (var (_, items) in towersToUpdateMaterial)
            foreach (var item in items) item.SetupMaterial();
        towersToUpdateMaterial.Clear();
    }
}
