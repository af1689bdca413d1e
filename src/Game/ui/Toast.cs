using System.Numerics;
using Engine;
using UIControllers;

namespace Orvane.Common.UI;

/// <summary>A short message at the bottom of the screen.</summary>
public interface IToastPresenter
{
    void Show(string message);
}

public static class Toast
{
    /// <summary>Shows the message with the runtime's presenter; without one it goes to the log.</summary>
    public static void Show(string message)
    {
        if (Runtime.Current.TryGetService<IToastPresenter>(out var presenter)) presenter.Show(message);
        else Debug.Log($"[Toast] {message}");
    }
}

/// <summary>
/// The platform's short toast drawn by the interface: a dark pill near the bottom of the top-most layer that fades
/// in, stays two seconds and fades out. A new message replaces the one showing.
/// </summary>
public sealed class UIToastPresenter : IToastPresenter
{
    public const float FADE_TIME = 0.2f, SHOW_TIME = 2f;
    private readonly CanvasGroup _group;
    private readonly Text _text;

    public UIToastPresenter(Transform layer)
    {
        var pill = UiKit.Node("Toast", layer, new Vector2(900, 110), new Vector2(0, 150), new Vector2(0.5f, 0f));
        _group = pill.gameObject.AddComponent<CanvasGroup>();
        pill.gameObject.AddComponent<KeepAboveBanner>(); // never hidden behind the bottom banner
        _group.blocksRaycasts = false;
        _group.interactable = false;
        var back = pill.gameObject.AddComponent<RoundedPanel>();
        back.color = new Color(0.1f, 0.07f, 0.2f, 0.88f);
        back.cornerRadius = 55;
        back.shadow = true;
        back.raycastTarget = false;
        _text = UiKit.Label(pill, "Message", "", 42, Palette.White, new Vector2(860, 100), title: false);
        pill.gameObject.SetActive(false);
    }

    public string Message => _text.text;
    public bool IsShowing => _group.gameObject.activeSelf;

    public void Show(string message)
    {
        _text.text = message;
        var group = _group;
        group.gameObject.SetActive(true);
        group.transform.SetAsLastSibling();
        Tween.Kill(group, false);
        group.alpha = 0f;
        var seq = Tween.Sequence().SetTarget(group);
        seq.Append(group.TweenFade(1f, FADE_TIME));
        seq.AppendInterval(SHOW_TIME);
        seq.Append(group.TweenFade(0f, FADE_TIME));
        seq.AppendCallback(() => group.gameObject.SetActive(false));
    }
}
