using AppFlow;
using Engine;
using Managers;
using Orvane.Common.UI;
using UIControllers;

namespace Dromlet.Desktop;

/// <summary>
/// F9 opens the developer screen over a level being played and F9 again closes it. The screen is made straight
/// from its template on the top canvas layer, not through the interface manager; the gameplay state handles its events.
/// </summary>
public sealed class DevCheatKey : Component
{
    public const KeyCode Key = KeyCode.F9;
    private CheatUI? _open;

    public bool IsOpen => _open != null;

    public static DevCheatKey Install()
    {
        var go = new GameObject("DevCheatKey");
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<DevCheatKey>();
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key)) return;
        if (_open != null) Close();
        else Open();
    }

    /// <summary>Opens the screen when a level is being played; returns it, or null when there is none to cheat in.</summary>
    public CheatUI? Open()
    {
        if (_open != null) return _open;
        if (AppManager.Instance?.StateMachine.CurrentState is not AppStateGameplay { IsInitialized: true } gameplay) return null;
        if (UIManager.Instance is not { } ui || ui.UILayers.Count <= C.CanvasLayer.Overlay) return null;
        var path = ui.GetUIPath(C.Layer.Cheat);
        var cheat = Runtime.Current.Templates.Instantiate(path, ui.UILayers[C.CanvasLayer.Overlay]).GetComponent<CheatUI>()
            ?? throw new InvalidOperationException($"The template \"{path}\" has no developer screen.");
        cheat.UIStart();
        cheat.Setup(gameplay.LevelId + 1);
        gameplay.Listen(cheat, Close);
        _open = cheat;
        return cheat;
    }

    public void Close()
    {
        var cheat = _open;
        if (cheat == null) return;
        _open = null;
        cheat.UIRemoved();
        GameObject.Destroy(cheat.gameObject);
    }
}
