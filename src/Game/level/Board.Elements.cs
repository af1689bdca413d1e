using Dromlet.Level;
using Gameplay.Logic;
using Managers;

namespace Gameplay.Controllers;

/// <summary>The board as its elements see it.</summary>
public sealed partial class Board : IElementBoard
{
    /// <summary>What a player hears and feels when something happens to an element.</summary>
    void IElementBoard.Report(BoardItem element, ElementEvent what)
    {
        switch (what)
        {
            case ElementEvent.LockOpened:
                Feedback.PlaySound(C.AudioIds.lock_break, 1f);
                Feedback.Impact(ImpactFeedback.Medium);
                break;
            case ElementEvent.PropellerShot:
                Feedback.PlaySound(C.AudioIds.PlaneShoot, 1f);
                break;
            case ElementEvent.RepaintShown:
                Feedback.PlaySound(C.AudioIds.Recolor, 1f);
                Feedback.Impact(ImpactFeedback.Light);
                break;
        }
    }

    void IElementBoard.DisappearThenRelease(BoardItem item) => DisappearThenRelease(item);
}
