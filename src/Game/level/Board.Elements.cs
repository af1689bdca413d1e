using Dromlet.Level;
using Gameplay.Logic;

namespace Gameplay.Controllers;

/// <summary>The board as its elements see it.</summary>
public sealed partial class Board : IElementBoard
{
    IBoardFeedback IElementBoard.Feedback => Feedback;

    void IElementBoard.DisappearThenRelease(BoardItem item) => DisappearThenRelease(item);
}
