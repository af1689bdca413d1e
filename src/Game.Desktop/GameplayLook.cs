using Engine;
using Gameplay;
using Gameplay.Controllers;

namespace Dromlet.Desktop;

/// <summary>
/// Taps on the board in the window: the game controller casts its rays from the scene's camera (through a camera
/// fit), and the elements a tap reaches get a box the ray can hit (<see cref="BoardTouchTargets"/>).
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
        root.AddComponent<BoardTouchTargets>();
    }
}
