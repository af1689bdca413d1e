using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using Gameplay.Logic;

namespace Dromlet.Renderer;

/// <summary>Which item of a tower a touch hits: an element over coins takes the touches of the items below it.</summary>
public static class ElementTouchTargets
{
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
            if (ReferenceEquals(item, owner) || item.SceneView()?.Collider is not { } collider) continue;
            if (GetColliderPriority(item.ElementData.Id) < own) collider.enabled = enabled;
        }
    }

    /// <summary>Stretches an item's box touch target to <paramref name="height"/> around <paramref name="centerY"/>.</summary>
    public static void StretchCollider(BoardItem item, float height, float centerY)
    {
        if (item.SceneView()?.Collider is not BoxCollider box) return;
        box.size = box.size with { Y = height };
        box.center = box.center with { Y = centerY };
    }
}
