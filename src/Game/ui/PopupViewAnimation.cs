using System.Collections;
using System.Numerics;
using Engine;
using Orvane.Common.UI;
using static Orvane.Common.UI.UIScale;

namespace Helpers;

/// <summary>
/// Plays a popup's opening when it becomes active and its closing before the manager releases it. The two
/// states are tween animations of ours: "PopUp_In" pops the panel up from 0.7 with an overshoot, "PopUp_Out"
/// shrinks it away.
/// </summary>
public sealed class PopupViewAnimation : Component, IActiveUIListener
{
    public const float OPEN_TIME = 0.35f, CLOSE_TIME = 0.25f, CLOSE_WAIT = 0.8f;

    public UIController? UIController;
    /// <summary>The panel that pops (the popup's box, not its dim backdrop); the screen itself when unset.</summary>
    public Transform? _animator;
    public CanvasGroup? _canvasGroup;
    public string popupOpen = "PopUp_In";
    public string popupClose = "PopUp_Out";
    private bool _isClosing;

    public bool IsClosing => _isClosing;

    protected override void Awake()
    {
        if (UIController == null)
            throw new InvalidOperationException($"PopupViewAnimation on '{gameObject.name}' has no UIController to animate.");
        UIController.RegisterActiveListener(this);
    }

    public void OnStartUI(UIController controller) { }
    public void OnDeactiveUI(UIController controller) { }
    public void OnRemoveUI(UIController controller) { }

    public void OnActiveUI(UIController controller)
    {
        _isClosing = false;
        Play(popupOpen);
    }

    public void ReleaseUIWithAnim(bool destroy)
    {
        if (_isClosing) return;
        _isClosing = true;
        StartCoroutine(CloseRoutine(destroy));
    }

    private IEnumerator CloseRoutine(bool destroy)
    {
        if (_canvasGroup != null)
        {
            Tween.Kill(_canvasGroup, false);
            _canvasGroup.TweenFade(0f, 0.5f).SetTarget(_canvasGroup);
        }
        Play(popupClose);
        yield return new WaitForSeconds(CLOSE_WAIT);
        _isClosing = false;
        UIManager.Instance?.ReleaseUI(UIController, destroy);
    }

    public void ReOpen(Action? onFinish)
    {
        if (_canvasGroup == null) { onFinish?.Invoke(); return; }
        _canvasGroup.gameObject.SetActive(true);
        Tween.Kill(_canvasGroup, false);
        Tween.Kill(_canvasGroup.transform, false);
        _canvasGroup.transform.localScale = Vector3.Zero;
        _canvasGroup.transform.TweenScale(Flat(1f), 0.35f).SetEase(Ease.OutBack);
        _canvasGroup.TweenFade(1f, 0.4f).SetTarget(_canvasGroup).OnComplete(() => onFinish?.Invoke());
    }

    private void Play(string state)
    {
        var target = _animator ?? transform;
        Tween.Kill(target, false);
        if (state == popupOpen)
        {
            target.localScale = new Vector3(0.7f, 0.7f, 1f);
            target.TweenScale(Flat(1f), OPEN_TIME).SetEase(Ease.OutBack);
        }
        else if (state == popupClose)
        {
            target.TweenScale(Flat(0.6f), CLOSE_TIME).SetEase(Ease.InBack);
        }
    }
}
