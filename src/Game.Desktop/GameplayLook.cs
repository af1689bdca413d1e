using System.Numerics;
using Engine;
using Gameplay;
using Gameplay.Controllers;

namespace Dromlet.Desktop;

/// <summary>
/// Taps on the board in the window: the game controller casts its rays from the scene's camera (through a camera
/// fit), and the elements a tap reaches (paid slot, propeller, lock, ring) get a box the ray can hit; the board art
/// carries none of its own.
/// </summary>
public static class GameplayLook
{
    /// <summary>After the scene's camera exists: binds it to the controller and keeps touch boxes on the elements.</summary>
    public static void AddTouch(GameObject root)
    {
        var controller = root.GetComponent<GameController>()
            ?? throw new InvalidOperationException($"'{root.name}' carries no game controller.");
        if (controller.MainCamera == null && Camera.main is { } cam)
        {
            var fit = root.AddComponent<AutoAdjustCamera>();
            fit.MainCamera = cam;
            controller.MainCamera = fit;
        }
        root.AddComponent<TouchTargets>();
    }

    private sealed class TouchTargets : Component
    {
        private static readonly HashSet<string> Touchable = new()
        {
            Dromlet.Miscellaneous.Global.ElementID.ADS_SLOT, Dromlet.Miscellaneous.Global.ElementID.E_PLANE,
            Dromlet.Miscellaneous.Global.ElementID.E_LOCK, Dromlet.Miscellaneous.Global.ElementID.E_RING,
        };

        protected override void LateUpdate()
        {
            var board = GetComponent<GameController>()?.Board;
            if (board == null) return;
            foreach (var item in board.BoardLogic.BoardItems)
            {
                if (!item.HasVisual || !Touchable.Contains(item.ElementData.Id) || item.gameObject.GetComponent<Collider>() != null) continue;
                item.gameObject.AddComponent(new BoxCollider { center = new Vector3(0f, 0.3f, 0f), size = new Vector3(0.95f, 0.9f, 0.95f) });
            }
        }
    }
}
