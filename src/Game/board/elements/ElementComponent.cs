using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;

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

    /// <summary>Touch priority of an id: coins count as "AnyColors"; an id not in the list is −1.</summary>
    public static int GetColliderPriority(string id) =>
        Global.ElementID.COLLIDER_PRIORITY.IndexOf(Global.ElementID.ALL_COLORS.Contains(id) ? Global.ElementID.ANY_COLOR : id);

    /// <summary>
    /// Switches the touch targets of the other items of <paramref name="cell"/>'s tower whose priority is lower
    /// than <paramref name="owner"/>'s on or off, so a touch on the tower hits the element.
    /// </summary>
    public static void SetLowerPriorityCollidersEnabled(BoardLogic board, BoardItem owner, Vector2Int cell, bool enabled)
    {
        if (!board.Towers.TryGetValue(cell, out var tower)) return;
        int own = GetColliderPriority(owner.ElementData.Id);
        foreach (var item in tower)
        {
            if (ReferenceEquals(item, owner) || item.Collider is not { } collider) continue;
            if (GetColliderPriority(item.ElementData.Id) < own) collider.enabled = enabled;
        }
    }

    /// <summary>Stretches an item's box touch target to <paramref name="height"/> around <paramref name="centerY"/>.</summary>
    protected static void StretchCollider(BoardItem item, float height, float centerY)
    {
        if (item.Collider is not BoxCollider box) return;
        box.size = box.size with { Y = height };
        box.center = box.center with { Y = centerY };
    }
}
