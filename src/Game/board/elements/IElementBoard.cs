using Dromlet.Level;
using Dromlet.Miscellaneous;
using Managers;

namespace Gameplay.Logic;

/// <summary>What an element needs of the board it stands on: the model, the coin count it listens to, the
/// recolouring, its look and its feedback. The scene's board implements it.</summary>
public interface IElementBoard
{
    BoardLogic BoardLogic { get; }
    Vector2Int BoardSize { get; }
    CoinCounter CoinCounter { get; }
    BoardRecolorer BoardRecolorer { get; }
    IElementPresentation? ElementPresentation { get; }
    IBoardFeedback Feedback { get; }
    /// <summary>Plays the item's disappearance from its current height, then releases it.</summary>
    void DisappearThenRelease(BoardItem item);
}

/// <summary>The sounds and taps an element gives when something happens to it.</summary>
public interface IBoardFeedback
{
    void PlaySound(string id, float volume);
    void Impact(ImpactFeedback strength);
}
