/*
 * Plays short announcement effects: a reason banner, a lose stamp, a curtain between rounds and a
 * praise word. Starting one puts its objects into a start pose and lets tweens carry on from
 * there. The banner and stamp methods return at once with a number of seconds, while the curtain's
 * Show and Hide are coroutines that wait out the movement themselves. The curtain halves are moved
 * by SkeletalAnimationHelper, which finds an animation by name among the delegates that BuildHalf
 * registers.
 */
using System.Collections;
using System.Numerics;
using Dromlet.Miscellaneous;
using Engine;
using UIControllers;
using static Orvane.Common.UI.UIScale;

namespace UI;

/// <summary>The full-screen reason banner played before the revive offer.</summary>
public sealed class ReviveEffect : Component
{
    public Image? _panelObj;
    public GameObject[] _txtObj = Array.Empty<GameObject>();

    /// <summary>
    /// Returns the length of the sequence in seconds: 0.1 to fade in, 0.5 to pop and 0.7 to hold
    /// make 1.3. The same number comes back when there is nothing to show.
    /// </summary>
    public float Show(Global.LoseReason loseReason)
    {
        // Reason value 1 uses the first text object; value 0 becomes -1 and shows no banner.
        int i = (int)loseReason - 1;
        if (_panelObj == null || i < 0 || i >= _txtObj.Length) return 1.3f;
        var banner = _txtObj[i];
        banner.transform.localScale = Vector3.Zero;
        _panelObj.Alpha = 0f;
        _panelObj.gameObject.SetActive(true);
        banner.SetActive(true);
        var panel = _panelObj;
        Tween.Sequence()
            .Append(panel.TweenFade(0.8f, 0.1f))
            .Append(banner.transform.TweenScale(Flat(1f), 0.5f).SetEase(Ease.OutBack))
            .AppendInterval(0.7f)
            .AppendCallback(() => { panel.gameObject.SetActive(false); banner.SetActive(false); })
            .SetTarget(this);
        return 1.3f;
    }
}

/// <summary>The "failed" stamp: slams down (state 1) or lifts away (state 2).</summary>
public sealed class LoseEffect : Component
{
    /// <summary>
    /// Invoked when the stamp lands, 0.35 seconds after Show.
    /// </summary>
    public Action? onCollide;
    public RectTransform? _rect;
    /// <summary>Dims the board behind the stamp so it reads.</summary>
    public Image? _dim;
    private int _state;

    public int State => _state;

    /// <summary>
    /// The tweens take 0.55 seconds in all, so the returned 1.3 includes about 0.75 seconds with
    /// the stamp at rest.
    /// </summary>
    public float Show()
    {
        SetState(1);
        return 1.3f;
    }

    /// <summary>
    /// The returned time is 0.1 seconds longer than the lift, so the stamp is already inactive when
    /// it has passed.
    /// </summary>
    public float Hide()
    {
        SetState(2);
        return 0.5f;
    }

    public void OnStampCollide() => onCollide?.Invoke();

    // Our own stand-in for the stamp's animation states: a drop from large and faint to its size, then the hit.
    private void SetState(int state)
    {
        // Recorded even when there is no stamp to move, so State still follows Show and Hide.
        _state = state;
        if (_rect == null) return;
        var group = _rect.GetComponent<CanvasGroup>() ?? _rect.gameObject.AddComponent<CanvasGroup>();
        // Stops the sequence from the previous state. Without this, a Show during a Hide would be
        // cut short when the old callback deactivates the stamp.
        Tween.Kill(_rect, false);
        Tween.Kill(group, false);
        if (_dim != null)
        {
            Tween.Kill(_dim, false);
            _dim.gameObject.SetActive(true);
            // The dimmer starts from clear when showing; when hiding it fades from its current
            // alpha and stays active at 0.
            if (state == 1) _dim.Alpha = 0f;
            _dim.TweenFade(state == 1 ? 0.6f : 0f, 0.3f).SetTarget(_dim);
        }
        if (state == 1)
        {
            _rect.gameObject.SetActive(true);
            _rect.localScale = new Vector3(2.2f, 2.2f, 1);
            group.alpha = 0f;
            // The fade runs alongside the drop, the collide callback fires at full size, and a
            // brief swell to 1.08 and back gives the hit its weight.
            Tween.Sequence()
                .Append(_rect.TweenScale(Flat(1f), 0.35f).SetEase(Ease.InQuad))
                .Join(group.TweenFade(1f, 0.25f))
                .AppendCallback(OnStampCollide)
                .Append(_rect.TweenScale(Flat(1.08f), 0.08f))
                .Append(_rect.TweenScale(Flat(1f), 0.12f))
                .SetTarget(_rect);
        }
        else if (state == 2)
        {
            Tween.Sequence()
                .Append(_rect.TweenScale(Flat(0.6f), 0.4f).SetEase(Ease.InBack))
                .Join(group.TweenFade(0f, 0.4f))
                .AppendCallback(() => _rect.gameObject.SetActive(false))
                .SetTarget(_rect);
        }
    }
}

/// <summary>
/// Our stand-in for a skeletal animation player: named animations of a fixed length, played by tweens at a
/// time scale that makes them last the asked duration.
/// </summary>
public sealed class SkeletalAnimationHelper : Component
{
    /// <summary>Animation name → its natural length and the tween that plays it at a time scale.</summary>
    public readonly Dictionary<string, (float length, Func<float, Tween> play)> Animations = new();
    /// <summary>
    /// Name of the last animation started; asking for an unknown name leaves it as it was.
    /// </summary>
    public string Current { get; private set; } = "";
    private Tween? _running;

    /// <summary>
    /// Returns the animation's natural length, not the time it was asked to play for: a 1-second
    /// animation stretched to 2 still returns 1. An unknown name returns 0, after the running
    /// animation has been stopped.
    /// </summary>
    public float PlayAnim(string name, float duration, bool isLoop)
    {
        _running?.Kill(false);
        _running = null;
        if (!Animations.TryGetValue(name, out var anim)) return 0f;
        float d = anim.length;
        // A loop ignores the asked duration, and a duration of 0 means the natural length.
        float playTime = isLoop || duration == 0 ? d : duration;
        _running = anim.play(playTime);
        if (isLoop) _running.SetLoops(-1, LoopType.Restart);
        Current = name;
        return d;
    }

    public float PlayAnimWithSkin(string animName, string skinName) => PlayAnim(animName, 0, false);
}

/// <summary>The curtain between rounds: two halves slide in from the sides and meet, then part again.</summary>
public sealed class EndRoundEffect : Component
{
    public SkeletalAnimationHelper? _left, _right;
    public CanvasGroup? _canvasGroup;
    /// <summary>The medallion that pops up where the halves meet ("Next round!").</summary>
    public RectTransform? _badge;

    /// <summary>
    /// Ends about two seconds after the start with the curtain closed and still active. The halves
    /// take 1 second and the badge pops between 0.7 and 1.05, so the rest of the wait holds the
    /// picture.
    /// </summary>
    public IEnumerator Show()
    {
        gameObject.SetActive(true);
        // The curtain stays invisible for one frame, so the first frame does not show it before
        // the animations have begun.
        if (_canvasGroup != null) _canvasGroup.alpha = 0f;
        _left?.PlayAnim("Closed", 1f, false);
        _right?.PlayAnim("Closed", 1f, false);
        if (_badge != null)
        {
            Tween.Kill(_badge);
            _badge.localScale = Flat(0f);
            _badge.TweenScale(Flat(1f), 0.35f).SetDelay(0.7f).SetEase(Ease.OutBack);
        }
        yield return null;
        if (_canvasGroup != null) _canvasGroup.alpha = 1f;
        yield return new WaitForSeconds(2f);
    }

    /// <summary>
    /// The halves need 1.5 seconds to part; the object is switched off after 2, so they are gone
    /// from view by then.
    /// </summary>
    public IEnumerator Hide()
    {
        if (_badge != null) { Tween.Kill(_badge); _badge.TweenScale(Flat(0f), 0.25f).SetEase(Ease.InBack); }
        _left?.PlayAnim("Open", 1.5f, false);
        _right?.PlayAnim("Open", 1.5f, false);
        yield return new WaitForSeconds(2f);
        gameObject.SetActive(false);
    }

    /// <summary>One half: a violet drape with a golden trim; "Closed" slides it to the middle, "Open" back out.</summary>
    public static SkeletalAnimationHelper BuildHalf(Transform parent, bool left)
    {
        float w = 600;
        // For the left half the open centre is -840, so it spans -1140 to -540, just outside a
        // width of 1080. Closed, its centre is -260 and it spans -560 to 40; the right half
        // mirrors this, so the two overlap by 80 in the middle.
        float openX = left ? -540 - w / 2 : 540 + w / 2;
        float closedX = left ? -w / 2 + 40 : w / 2 - 40;
        var half = UiKit.Node(left ? "Left" : "Right", parent, new Vector2(w, 2200), new Vector2(openX, 0));
        var drape = half.gameObject.AddComponent<RoundedPanel>();
        drape.color = Palette.VioletDark;
        drape.cornerRadius = 40;
        drape.shadow = true;
        // Lets the drape catch taps, so they do not reach what it covers.
        drape.raycastTarget = true;
        for (int i = 0; i < 5; i++)
            UiKit.Panel(half, "Fold", new Vector2(36, 2200), new Vector2(-240 + i * 120, 0), Palette.Violet.WithAlpha(0.55f), 18, shadow: false).raycastTarget = false;
        UiKit.Panel(half, "Trim", new Vector2(34, 2200), new Vector2(left ? w / 2 - 17 : -w / 2 + 17, 0), Palette.Gold, 17, shadow: false).raycastTarget = false;
        var helper = half.gameObject.AddComponent<SkeletalAnimationHelper>();
        // The start position is read when the animation is played, not when it is registered, so a
        // half moves on from wherever it stands.
        helper.Animations["Closed"] = (1f, d => Tween.Value(half.anchoredPosition.X, closedX, d, x => half.anchoredPosition = new Vector2(x, 0)).SetEase(Ease.OutBounce).SetTarget(half));
        helper.Animations["Open"] = (1.5f, d => Tween.Value(half.anchoredPosition.X, openX, d, x => half.anchoredPosition = new Vector2(x, 0)).SetEase(Ease.InOutCubic).SetTarget(half));
        return helper;
    }
}

public enum CongratsId { None = 0, Great = 1, Amazing = 2, Fantastic = 3, Unbelievable = 4 }

/// <summary>
/// Ties a praise word to its picture and size. The size is needed because one Image shows all the
/// words; an entry without a Sprite shows nothing.
/// </summary>
public sealed class CongratsSpriteConfig
{
    public CongratsId CongratsId;
    public string? Sprite;
    public Vector2 NativeSize;
}

/// <summary>The combo praise word that pops up over the board.</summary>
public sealed class CongratsText : Component
{
    public Image? _congratsImage;
    public List<CongratsSpriteConfig> _congratsSpriteConfigs = new();

    /// <summary>
    /// Stays true through the fade-out, about 1.6 seconds after the word appeared.
    /// </summary>
    public bool IsShowing => _congratsImage != null && _congratsImage.gameObject.activeSelf;

    public void ShowCongratsText(CongratsId congratsId)
    {
        var config = _congratsSpriteConfigs.FirstOrDefault(c => c.CongratsId == congratsId);
        if (config?.Sprite == null || _congratsImage == null) return;
        var img = _congratsImage;
        var rt = (RectTransform)img.transform;
        img.sprite = config.Sprite;
        rt.sizeDelta = config.NativeSize;
        rt.anchoredPosition = Vector2.Zero;
        rt.localScale = Vector3.Zero;
        img.Alpha = 0f;
        img.gameObject.SetActive(true);
        // Removes tweens left from an earlier word, whose delayed fade-out would otherwise hide
        // this one.
        Tween.Kill(rt, false);
        Tween.Kill(img, false);
        // The word rises to 30 while it grows and fades in, holds from 0.3 to 1.3 seconds, then
        // drifts to 50 while it grows to 1.2 and fades out.
        Tween.Value(0f, 30f, 0.3f, y => rt.anchoredPosition = new Vector2(0, y)).SetEase(Ease.OutBack).SetTarget(rt);
        rt.TweenScale(Flat(1f), 0.3f).SetEase(Ease.OutBack);
        img.TweenFade(1f, 0.3f).SetTarget(img);
        Tween.Value(30f, 50f, 0.3f, y => rt.anchoredPosition = new Vector2(0, y)).SetEase(Ease.OutSine).SetDelay(1.3f).SetTarget(rt);
        rt.TweenScale(Flat(1.2f), 0.3f).SetEase(Ease.OutSine).SetDelay(1.3f);
        img.TweenFade(0f, 0.3f).SetDelay(1.3f).SetTarget(img).OnComplete(() => img.gameObject.SetActive(false));
    }
}
