using Engine;

namespace Orvane.Common.UI;

/// <summary>One template name in the cache: its pending load, its loaded template and its live screen.</summary>
public sealed class UICachedUnit
{
    public string name;
    public TemplateLoadRequest? resourceRequest;
    public GameObject? instanceUI;
    public string? asset;

    public UICachedUnit(string name) => this.name = name;

    public void Clear()
    {
        instanceUI = null;
        resourceRequest = null;
        asset = null;
    }
}

/// <summary>
/// A template "load": templates are built in code by the registry, so loading means checking the registry; the
/// asynchronous form finishes on the next frame, as a real load would finish later.
/// </summary>
public sealed class TemplateLoadRequest
{
    private readonly long _readyFrame;
    public string Path { get; }
    public TemplateLoadRequest(string path, bool async)
    {
        Path = path;
        _readyFrame = async ? Time.frameCount + 1 : Time.frameCount;
    }
    public bool isDone => Time.frameCount >= _readyFrame;
    public string asset => Path;
}

/// <summary>One page of a layer's visibility stack. The visible page is the head; pages below are hidden.</summary>
public sealed class UIVisibleData
{
    public readonly List<ActiveControllerData> ActiveControllers = new();
    public UIVisibleData? HiddenData;
    public OverlayBackground? Background;

    public int IndexOf(UIController controller) => ActiveControllers.FindIndex(e => e.Controller == controller);
}

/// <summary>A shown screen. <see cref="HiddenCanvas"/> is set exactly while the manager keeps it hidden.</summary>
public sealed class ActiveControllerData
{
    public readonly UIController Controller;
    public CanvasGroup? HiddenCanvas;
    public CanvasGroup? Raycaster;

    public ActiveControllerData(UIController controller) => Controller = controller;

    public void DisableUI()
    {
        if (HiddenCanvas != null) return;
        HiddenCanvas = Controller.GetComponent<CanvasGroup>() ?? Controller.gameObject.AddComponent<CanvasGroup>();
        HiddenCanvas.alpha = 0f;
        HiddenCanvas.interactable = false;
        HiddenCanvas.blocksRaycasts = false;
        // Our event system casts against graphics under canvas groups, so the group is also the ray-caster switch.
        Raycaster ??= HiddenCanvas;
    }

    public void ActiveUI()
    {
        if (HiddenCanvas == null) return;
        HiddenCanvas.alpha = 1f;
        HiddenCanvas.interactable = true;
        HiddenCanvas.blocksRaycasts = true;
        HiddenCanvas = null;
    }
}
