using Engine;

namespace Orvane.Common.UI;

/// <summary>A fill bar; an animated change of the whole bar takes <see cref="_duration"/> seconds.</summary>
public sealed class XProgressBar : Component
{
    public Image? _img;
    public float _duration = 2f;
    private Tween? _tweener;

    public float Fill => _img?.fillAmount ?? 0f;

    public float SetPercent(float percent, bool isAnimation, bool isLoop)
    {
        if (_img == null) return 0f;
        var img = _img;
        if (!isAnimation)
        {
            img.fillAmount = percent;
            return 0f;
        }
        if (_tweener != null)
        {
            Tween.Kill(img, false);
            _tweener = null;
        }
        if (isLoop)
        {
            float d = (1f - img.fillAmount) * _duration;
            _tweener = FillTo(img, 1f, d).OnComplete(() =>
            {
                img.fillAmount = 0f;
                _tweener = FillTo(img, percent, percent * _duration * 0.7f).SetDelay(0.02f);
            });
            return d;
        }
        float dur = (percent - img.fillAmount) * _duration;
        // A lower target would give a negative duration: the bar then drops at once.
        _tweener = FillTo(img, percent, MathF.Max(0f, dur));
        return dur;
    }

    private static Tween FillTo(Image img, float to, float duration) =>
        Tween.Value(img.fillAmount, to, duration, v => img.fillAmount = v).SetTarget(img);
}
