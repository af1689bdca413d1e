/*
 * Shows or hides part of a screen through a CanvasGroup and the component's enabled flag, and
 * separately records whether its scene is in view, calling a hook for subclasses after either
 * change.
 */
using Engine;

namespace Orvane.UI;

/// <summary>A part of a screen that can be switched on and off as a whole.</summary>
public class UIGroup : Component
{
    private bool _isVisible;
    protected CanvasGroup? canvasGroup;
    private bool _isCurrentScene;

    protected virtual void OnVisible() { }
    protected virtual void OnSwitch(bool active) { }

    public void Switch(bool active)
    {
        if (active && !gameObject.activeSelf) gameObject.SetActive(true);
        // Switching off keeps the object active and only makes it transparent and deaf to input,
        // so the group is fetched or added here, when first needed.
        if (!active && gameObject.activeSelf && canvasGroup == null)
            canvasGroup = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        if (canvasGroup != null)
        {
            canvasGroup.alpha = active ? 1f : 0f;
            canvasGroup.interactable = active;
            canvasGroup.blocksRaycasts = active;
        }
        if (enabled != active) enabled = active;
        OnSwitch(active);
    }

    public void UpdateSceneStatus(bool visible)
    {
        _isVisible = visible;
        _isCurrentScene = visible;
        if (visible) OnVisible();
    }

    public bool IsVisible() => _isVisible;
    public bool IsCurrentScene => _isCurrentScene;
}
