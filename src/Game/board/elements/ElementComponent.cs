using Dromlet.Level;

namespace Gameplay.Logic;

/// <summary>
/// Behaviour of a special element (lock, propeller, ring). The base does nothing; the element kinds override
/// what they need.
/// </summary>
public abstract class ElementComponent
{
    /// <summary>For a lock or propeller: the remaining count as last shown on its label.</summary>
    public int Hp { get; set; }

    public virtual void Setup(IElementBoard board, BoardItem boardItem) { }
    public virtual void OnRelease() { }
    public virtual void OnTurnEnd() { }
    public virtual void OnCollected() { }
    public virtual void PlayInitAnim(float delay) { }
    public virtual void OnPaused(bool isPaused) { }
}
