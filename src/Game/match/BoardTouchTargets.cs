using System.Numerics;
using Dromlet.Level;
using Engine;
using static Dromlet.Miscellaneous.Global;

namespace Gameplay.Controllers;

/// <summary>Beside the game controller: the elements a touch reaches (paid slot, propeller, lock, ring) get a box
/// the controller's ray can hit; the board art carries none of its own.</summary>
public sealed class BoardTouchTargets : Component
{
    private static readonly HashSet<string> Touchable = new()
    {
        ElementID.ADS_SLOT, ElementID.E_PLANE, ElementID.E_LOCK, ElementID.E_RING,
    };

    protected override void LateUpdate()
    {
        var board = GetComponent<GameController>()?.Board;
        if (board == null) return;
        foreach (var item in board.BoardLogic.BoardItems)
        {
            if (item.SceneView() is not { } view || !Touchable.Contains(item.ElementData.Id) || view.gameObject.GetComponent<Collider>() != null) continue;
            view.gameObject.AddComponent(new BoxCollider { center = new Vector3(0f, 0.3f, 0f), size = new Vector3(0.95f, 0.9f, 0.95f) });
        }
    }
}
