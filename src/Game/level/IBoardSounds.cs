using Engine;

namespace Gameplay.Controllers;

/// <summary>
/// The board's sounds as the board sees it: the model's events record how big a stack or a collection was while
/// the turn is computed; the animator's events then say when each one is heard.
/// </summary>
public interface IBoardSounds
{
    /// <summary>A new level: the board's object hosts whatever the sounds need to run over time.</summary>
    void Init(Component host);
    /// <summary>The board is cleared: nothing more is heard.</summary>
    void Clear();
    void AssignStackSFX(int order);
    void AssignCollectSFX(int order);
    void TryExecuteStackSFX();
    void TryExecuteCollectSFX();
}
