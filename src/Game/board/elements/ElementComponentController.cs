using Dromlet.Level;
using Dromlet.Miscellaneous;

namespace Gameplay.Logic;

/// <summary>Holds the behaviour of one special element and forwards the board's calls to it.</summary>
public class ElementComponentController
{
    public ElementComponent? Component { get; set; }

    /// <summary>Creates the behaviour that belongs to the item's id (lock, propeller or ring) and sets it up.</summary>
    public void Setup(IElementBoard board, BoardItem boardItem)
    {
        Component = boardItem.ElementData.Id switch
        {
            Global.ElementID.E_LOCK => new LockComponent(),
            Global.ElementID.E_PLANE => new PlaneComponent(),
            Global.ElementID.E_RING => new RingComponent(),
            _ => Component,
        };
        Component?.Setup(board, boardItem);
    }

    public void OnRelease() => Component?.OnRelease();
    public void OnCollected() => Component?.OnCollected();
    public void OnTurnEnd() => Component?.OnTurnEnd();
    public void OnPaused(bool isPaused) => Component?.OnPaused(isPaused);
    public void PlayInitAnim(float delay) => Component?.PlayInitAnim(delay);
}
