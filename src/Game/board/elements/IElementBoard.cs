using Dromlet.Level;
using Dromlet.Miscellaneous;

namespace Gameplay.Logic;

/// <summary>What an element needs of the board it stands on: the model, the coin count it listens to, the
/// recolouring, its look, and someone to tell what happened to it. The scene's board implements it.</summary>
public interface IElementBoard
{
    BoardLogic BoardLogic { get; }
    Vector2Int BoardSize { get; }
    CoinCounter CoinCounter { get; }
    BoardRecolorer BoardRecolorer { get; }
    IElementPresentation? ElementPresentation { get; }
    /// <summary>An element tells the board what happened to it; the board answers with sound and touch.</summary>
    void Report(BoardItem element, ElementEvent what);
    /// <summary>Plays the item's disappearance from its current height, then releases it.</summary>
    void DisappearThenRelease(BoardItem item);
}

/// <summary>The moments of an element a player hears and feels.</summary>
public enum ElementEvent
{
    /// <summary>A lock's count is reached and it opens.</summary>
    LockOpened,
    /// <summary>A propeller shoots at the tower it repaints.</summary>
    PropellerShot,
    /// <summary>The propeller's repaint shows on its target.</summary>
    RepaintShown,
}
