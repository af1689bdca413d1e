/*
 * Sits between an XButton and its own OnClick listeners: it subscribes to the button's accepted
 * clicks and passes them on, at once or after a squeeze. Show separately fades in the button's
 * image and text. Awake subscribes, so a Button assigned later needs another Subscribe call.
 */
using Engine;
using static Orvane.Common.UI.UIScale;

namespace Orvane.Common.UI;

/// <summary>Optional press effect of an <see cref="XButton"/>: a squeeze to 0.8 and back, then <see cref="OnClick"/>.</summary>
public sealed class XButtonAnimation : Component
{
    public const float PRESS_EFFECT_TIME = 0.2f;
    public const float PRESS_SCALE = 0.8f;

    public event Action? OnClick;
    public XButton? Button;
    public float _showTime = 0.1f;
    public bool _isShowOnEnable;
    public bool _isUseClickEffect;
    public Ease _pressEase = Ease.OutQuad;
    public Ease _releaseEase = Ease.OutBack;
    private bool _subscribed;

    protected override void Awake() => Subscribe();

    /// <summary>Hooks the button (its own when none was set); safe to call again after setting <see cref="Button"/>.</summary>
    public void Subscribe()
    {
        if (_subscribed) return;
        Button ??= GetComponent<XButton>();
        // Leaves _subscribed false, so a later call can still hook a button.
        if (Button == null) return;
        Button.OnClicked += HandleClicked;
        _subscribed = true;
    }

    protected override void OnEnable()
    {
        if (_isShowOnEnable) Show(0f);
    }

    public void Show(float delayTime)
    {
        if (Button?.Image is { } image)
        {
            // Hidden at once, not after the delay, so the image stays invisible until its fade
            // starts.
            image.Alpha = 0f;
            image.TweenFade(1f, _showTime).SetDelay(delayTime);
        }
        if (Button?.TextMesh is { } text)
        {
            text.Alpha = 0f;
            text.TweenFade(1f, _showTime).SetDelay(delayTime);
        }
    }

    private void HandleClicked(XButton button)
    {
        if (!_isUseClickEffect)
        {
            OnClick?.Invoke();
            return;
        }
        var t = button.transform;
        // The button accepts clicks 0.1 s apart but the squeeze lasts 0.4 s, so an earlier one may
        // still be changing this scale. SetTarget below lets this call find it.
        Tween.Kill(t, false);
        Tween.Sequence()
            .Append(t.TweenScale(Flat(PRESS_SCALE), PRESS_EFFECT_TIME).SetEase(_pressEase))
            .Append(t.TweenScale(Flat(1f), PRESS_EFFECT_TIME).SetEase(_releaseEase))
            .SetTarget(t)
            .OnComplete(() => OnClick?.Invoke());
    }
}
