using Engine;

namespace Gameplay.Controllers;

/// <summary>The guidance hand: slides between two anchors in a loop with a touch effect and a trail.</summary>
public sealed class FTUE : Component
{
    public Transform? Hand;
    public GameObject? TouchEffect;
    public GameObject? Trail;
    public Transform? StartHorizontal, EndHorizontal, StartVertical, EndVertical;
    private Sequence? _tw;

    public bool IsShowing { get; private set; }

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

    private void Show(System.Numerics.Vector3 start, System.Numerics.Vector3 end)
    {
        if (Hand == null) return;
        Hand.position = start;
        Hand.gameObject.SetActive(true);
        var hand = Hand;
        _tw = Tween.Sequence();
        _tw.AppendInterval(0.2f);
        _tw.AppendCallback(() =>
        {
            hand.position = start;
            TouchEffect?.SetActive(true);
            Trail?.SetActive(true);
        });
        _tw.Append(hand.TweenMove(end, 1f).SetEase(Ease.InOutCubic));
        _tw.AppendInterval(0.4f);
        _tw.AppendCallback(() =>
        {
            TouchEffect?.SetActive(false);
            Trail?.SetActive(false);
        });
        _tw.SetLoops(-1, LoopType.Restart);
    }

    public void Stop()
    {
        IsShowing = false;
        _tw?.Kill();
        _tw = null;
        Hand?.gameObject.SetActive(false);
        TouchEffect?.SetActive(false);
        Trail?.SetActive(false);
    }
}
