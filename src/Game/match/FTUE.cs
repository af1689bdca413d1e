using System.Numerics;
using Engine;
using static Dromlet.Miscellaneous.Global;

namespace Gameplay.Controllers;

/// <summary>The guidance hand: slides between two anchors in a loop with a touch effect and a trail.</summary>
public sealed class FTUE : Component
{
    public const float PRESS_DELAY = 0.2f;
    public const float SLIDE_DURATION = 1f;
    public const float RELEASE_DELAY = 0.4f;
    /// <summary>One demonstration: press, slide, hold.</summary>
    public const float CYCLE_DURATION = PRESS_DELAY + SLIDE_DURATION + RELEASE_DELAY;

    public Transform? Hand;
    public GameObject? TouchEffect;
    public GameObject? Trail;
    public Transform? StartHorizontal, EndHorizontal, StartVertical, EndVertical;
    private Sequence? _tw;

    public bool IsShowing { get; private set; }

    /// <summary>The loop started last, or none after <see cref="Stop"/>.</summary>
    public Sequence? RunningSequence => _tw;

    public void ShowHorizontal()
    {
        IsShowing = true;
        if (StartHorizontal != null && EndHorizontal != null) Show(StartHorizontal.position, EndHorizontal.position);
    }

    public void ShowVertical()
    {
        IsShowing = true;
        if (StartVertical != null && EndVertical != null) Show(StartVertical.position, EndVertical.position);
    }

    /// <summary>Demonstrates one swipe direction: the horizontal pair runs start → end for Right and back for
    /// Left, the vertical pair start → end for Up and back for Down.</summary>
    public void ShowSwipe(SwipeDirection direction)
    {
        IsShowing = true;
        bool vertical = direction is SwipeDirection.Up or SwipeDirection.Down;
        var (a, b) = vertical ? (StartVertical, EndVertical) : (StartHorizontal, EndHorizontal);
        if (a == null || b == null) return;
        bool reversed = direction is SwipeDirection.Left or SwipeDirection.Down;
        if (reversed) Show(b.position, a.position);
        else Show(a.position, b.position);
    }

    private void Show(Vector3 start, Vector3 end)
    {
        if (Hand == null) return;
        Hand.position = start;
        Hand.gameObject.SetActive(true);
        var hand = Hand;
        _tw = Tween.Sequence();
        _tw.AppendInterval(PRESS_DELAY);
        _tw.AppendCallback(() =>
        {
            hand.position = start;
            TouchEffect?.SetActive(true);
            Trail?.SetActive(true);
            SetEmitting(true);
        });
        _tw.Append(hand.TweenMove(end, SLIDE_DURATION).SetEase(Ease.InOutCubic));
        _tw.AppendInterval(RELEASE_DELAY);
        _tw.AppendCallback(() =>
        {
            TouchEffect?.SetActive(false);
            SetEmitting(false);
            Trail?.SetActive(false);
        });
        _tw.SetLoops(-1, LoopType.Restart);
    }

    private void SetEmitting(bool on)
    {
        if (Trail?.GetComponent<GuidanceTrail>() is { } trail) trail.emitting = on;
    }

    public void Stop()
    {
        IsShowing = false;
        _tw?.Kill();
        _tw = null;
        Hand?.gameObject.SetActive(false);
        TouchEffect?.SetActive(false);
        SetEmitting(false);
        Trail?.SetActive(false);
    }
}
