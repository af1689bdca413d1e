using Dromlet.Level;
using Dromlet.Miscellaneous;

namespace Gameplay.Logic;

// The generators' previews: which are shown now, which are leaving, and releasing them.
public partial class BoardLogic
{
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
        if (item.View is not { } view) return;
        view.Hide();
        view.Release();
    }
}
