using ElementData = Dromlet.Level.LevelData.ElementData;

namespace Gameplay.Controllers;

public sealed partial class Board
{
    /// <summary>Reports that a collected item's collect animation has finished.</summary>
    internal void RaiseItemCollectAnimFinish(ElementData elementData) => onItemCollectAnimFinish?.Invoke(elementData);
}
