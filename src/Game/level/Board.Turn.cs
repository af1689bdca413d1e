using Dromlet.Level;
using Dromlet.Miscellaneous;
using Gameplay.Logic;
using Managers;

namespace Gameplay.Controllers;

// The turn as the game controller drives it: the model changes at once and the animator records; the level's
// opening and ending, pausing, the revive that repaints half the board and the paid slot's opening.
public sealed partial class Board
{
    /// <summary>Seconds the paid slot or an unlocked lock takes to disappear from its current height.</summary>
    public const float ITEM_REMOVE_DURATION = 0.25f;

    /// <summary>True while the animator is starting the recorded turn; the game controller waits meanwhile.</summary>
    public bool IsAnimExecuting => BoardAnimator is { IsAnimExecuting: true };

    /// <summary>One swipe, every pass of it.</summary>
    public void TryMoveAllTowers(Global.SwipeDirection direction, out bool hasMoved) =>
        BoardLogic.SwipeAllTowers(direction, out hasMoved);

    /// <summary>One collection over every tower; <paramref name="collected"/> is a new list every call.</summary>
    public bool TryCollectItemsOfAllTowers(out List<BoardItem> collected) =>
        BoardLogic.TryCollectItemsOfAllTowers(out collected);

    public bool IsBoardPlayable() => BoardLogic.IsBoardPlayable();

    /// <summary>Arrival-order delay of every cascaded batch: 2 × (propeller shot 0.375 s ÷ 0.05).</summary>
    public static readonly int CASCADE_ORDER_DELAY = 2 * (int)(0.375f / 0.05f);
    /// <summary>Order units a ring on top waits after the last disappearance on its cell.</summary>
    public const int RING_AFTER_CELL_ORDER = 5;

    /// <summary>A cascaded batch plays visibly after the batch whose leaving uncovered it.</summary>
    public void OnCascadeCollected(IReadOnlyList<BoardItem> batch)
    {
        if (BoardAnimator is not { } animator) return;
        foreach (var item in batch) animator.IncreaseOrderOfArrival(item, CASCADE_ORDER_DELAY);
    }

    public void OnRingCollected(BoardItem ring)
    {
        if (BoardAnimator is { } animator)
            animator.SetOrderOfArrival(ring, animator.GetHighestDisappearAnimOrder(ring.ElementData.Coord) + RING_AFTER_CELL_ORDER);
    }

    /// <summary>Every element hears that the turn is over (rings follow their towers), in board order.</summary>
    public void OnTurnEnd()
    {
        foreach (var item in BoardLogic.BoardItems.ToArray()) item.ElementComponentController?.OnTurnEnd();
    }

    /// <summary>The animator plays what the turn recorded (nothing new starts while a playback runs).</summary>
    public void BeginAnimExecution()
    {
        if (BoardAnimator != null) BoardAnimator.TryBeginAnimExecution();
        else FinishCollectedWithoutAnimator();
    }

    /// <summary>True if any tower holds an item other than a filler.</summary>
    public bool AnyItemLeft()
    {
        foreach (var (_, tower) in BoardLogic.Towers)
            foreach (var item in tower)
                if (item.ElementData.Id != Global.ElementID.INVALID) return true;
        return false;
    }

    /// <summary>
    /// A paid slot opens: it leaves its tower at once (the next swipe can move into its cell), disappears from
    /// where it is shown and is then released. Not recorded, so it plays even outside a turn.
    /// </summary>
    public void RemoveItem(BoardItem boardItem)
    {
        BoardLogic.RemoveItemFromTowers(boardItem);
        DisappearThenRelease(boardItem);
    }

    /// <summary>Plays an item's disappearance from its current height, then releases it (at once without a renderer).</summary>
    internal void DisappearThenRelease(BoardItem item)
    {
        if (item.ElementRenderer is { } renderer && item.HasVisual)
            renderer.Disappear(item.SceneView()!.transform.position.Y, ITEM_REMOVE_DURATION, 0f, null, () => BoardLogic.DestroyItem(item));
        else
            BoardLogic.DestroyItem(item);
    }

    /// <summary>The revive after the board filled up: about half the coloured tops take one of the level's colours.</summary>
    public void ChangeColorOnTopHalfBoard()
    {
        var colors = IdConfig.Keys.Where(Global.ElementID.ALL_COLORS.Contains).ToList();
        var color = Utils.RandomFromList(colors);
        if (color == null) return;
        BoardLogic.ChangeColorOnTopHalfBoard(color);
    }

    /// <summary>Level start: the board grows into view after <paramref name="delay"/>; elements start their own opening.</summary>
    public void PlayInitializeAnim(float animDuration, float delay)
    {
        if (BoardAnimator != null)
        {
            BoardAnimator.PlayInitializeAnim(animDuration, delay);
            return;
        }
        foreach (var item in BoardLogic.BoardItems) item.ElementComponentController?.PlayInitAnim(delay);
        foreach (var item in BoardLogic.NextTowerPredictions) item.ElementComponentController?.PlayInitAnim(delay);
    }

    /// <summary>
    /// Level won: the previews go, every coin jumps off the board (0.15 s apart from the top of each tower down)
    /// and every collection still waiting plays at once. <paramref name="maxDelay"/> is the latest jump's delay.
    /// </summary>
    public void PlayBoardEndingAnim(out float maxDelay)
    {
        maxDelay = 0f;
        ClearBoardPrediction();
        if (BoardAnimator == null) return;
        BoardAnimator.PlayBoardEndingAnim(out maxDelay);
        BoardAnimator.ForceExecuteItemCollectionAnim(
            _ => BoardSFXsPlayer?.TryExecuteCollectSFX(),
            item => BoardLogic.DestroyItem(item));
    }

    public void ResetBoardEndingAnim() => BoardAnimator?.ResetBoardEndingAnim();

    /// <summary>Pauses or resumes the elements' own behaviour (a propeller's rotor, a ring's arrow).</summary>
    public void Pause(bool isPaused)
    {
        // Setting the flag tells the item's element behaviour as well.
        foreach (var item in BoardLogic.BoardItems) item.IsSimulated = !isPaused;
    }
}

/// <summary>Where the board and its elements send their sounds and haptic impacts.</summary>
public class BoardFeedback
{
    public virtual void PlaySound(string id, float volume) => AudioPlayer.sharedInstance?.PlaySound(id, volume);
    public virtual void Impact(ImpactFeedback strength) => TapticManager.Impact(strength);
}
