namespace Gameplay;

/// <summary>A game controller that can end its level as won on a developer's request (every goal counts as met).</summary>
public interface IDeveloperWin
{
    void ForceWin();
}
