namespace Gameplay.Logic;

/// <summary>Holds the behaviour of one special element and forwards the board's calls to it.</summary>
public class ElementComponentController
{
    public ElementComponent? Component { get; set; }

    public void OnRelease() => Component?.OnRelease();
    public void OnCollected() => Component?.OnCollected();
    public void OnTurnEnd() => Component?.OnTurnEnd();
    public void OnPaused(bool isPaused) => Component?.OnPaused(isPaused);
    public void PlayInitAnim(float delay) => Component?.PlayInitAnim(delay);
}
