using System.Collections;
using System.Numerics;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using Managers;

namespace Gameplay.Logic;

/// <summary>
/// A propeller repaints a whole tower every time its count of collected items is reached, for the whole level.
/// The rules take the new colour at once; the shot that shows it flies afterwards and the look changes when it lands.
/// </summary>
public sealed class PlaneComponent : ElementComponent
{
    public const float SHOOTING_DURATION = 0.375f;
    public const string SHOOT_ANIMATION = "PlaneShoot";
    public const string APPEAR_ANIMATION = "PlaneAppear";
    /// <summary>Seconds between the shot's arrival and the repaint becoming visible.</summary>
    public const float RECOLOR_SHOW_DELAY = 0.1f;

    private IElementBoard _board = null!;
    private BoardItem _boardItem = null!;
    private BoardRecolorer _boardRecolorer = null!;
    private CoinCounterListener _listener = null!;
    private ICoinCounterListenerRenderer _renderer = null!;
    private IElementPresentation? _animator;
    private Routine? _resetTextRoutine;
    private bool _isPlayingRecolorAnim;
    private readonly List<BoardItem> _additionalBottomItems = new();

    public bool IsPlayingRecolorAnim => _isPlayingRecolorAnim;
    public IReadOnlyList<BoardItem> AdditionalBottomItems => _additionalBottomItems;
    public CoinCounterListener Listener => _listener;

    public override void Setup(IElementBoard board, BoardItem boardItem)
    {
        _additionalBottomItems.Clear();
        _isPlayingRecolorAnim = false;
        _board = board;
        _boardItem = boardItem;
        _boardRecolorer = board.BoardRecolorer;
        _animator = board.ElementPresentation;
        _listener = new CoinCounterListener();
        _listener.Setup(board.CoinCounter, boardItem.ElementData.Hp);
        _listener.onCollectButNotEnough += OnCollectButNotEnough;
        _listener.onCollectEnough += OnCollectEnough;
        Hp = _listener.Remaining;
        _renderer = board.ElementPresentation?.CreateCounterRenderer(boardItem) ?? new CounterStepQueue();
        _renderer.Setup(Hp, Host);
    }

    /// <summary>The propeller's own object hosts its timed steps; without a presentation nothing is shown and nothing waits.</summary>
    private Component? Host => _animator != null && _boardItem.HasVisual ? _boardItem : null;
    private int LevelHp => _boardItem.ElementData.Hp;

    private void OnCollectButNotEnough() => AssignCountTo(_listener.Remaining);

    /// <summary>A step that counts the label to <paramref name="remaining"/>; at 0 the label returns to the full count later.</summary>
    private void AssignCountTo(int remaining)
    {
        _renderer.AssignFunc(() =>
        {
            float d = _renderer.UpdateCount(Hp, remaining, Math.Max(Math.Abs(Hp - remaining) / 10f, 1.2f));
            Hp = remaining;
            if (remaining > 0) return d * 0.2f * 0.8f;
            ScheduleLabelReset(d + 0.2f);
            return d * 0.8f;
        });
    }

    private void ScheduleLabelReset(float seconds)
    {
        StopLabelReset();
        if (Host is { } host) _resetTextRoutine = host.StartCoroutine(ResetLabelAfter(seconds));
        else ResetLabel();
    }

    private IEnumerator ResetLabelAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        _resetTextRoutine = null;
        ResetLabel();
    }

    private void ResetLabel()
    {
        _renderer.ForceCompleteActionQueue();
        _renderer.UpdateCountImmediately(LevelHp);
        Hp = LevelHp;
    }

    private void OnCollectEnough()
    {
        if (!_boardRecolorer.TryAssignRecoloringToMatchNeighbours(out var coord))
        {
            // Nothing to repaint: the label shows the full count again at once.
            _renderer.AssignFunc(() =>
            {
                _renderer.UpdateCountImmediately(LevelHp);
                Hp = LevelHp;
                return 0.05f;
            });
            return;
        }
        var target = _board.BoardLogic.Towers[coord][0];
        AssignCountTo(0);
        if (_isPlayingRecolorAnim)
        {
            // The shot under way lands first; the next shot also flies here.
            _additionalBottomItems.Add(target);
            return;
        }
        _isPlayingRecolorAnim = true;
        _renderer.AssignFunc(() =>
        {
            _board.Feedback.PlaySound(C.AudioIds.PlaneShoot, 1f);
            Shoot(target, endsTheShot: true);
            foreach (var extra in _additionalBottomItems) Shoot(extra, endsTheShot: false);
            _additionalBottomItems.Clear();
            return SHOOTING_DURATION;
        });
    }

    private void Shoot(BoardItem target, bool endsTheShot)
    {
        float scale = Global.BoardConfig.GetScale(_board.BoardSize);
        if (_animator != null && _boardItem.HasVisual && target.HasVisual)
        {
            _animator.PlayElementAnimation(_boardItem, SHOOT_ANIMATION);
            _animator.PlayStarFlyAnim(_boardItem.transform.position + Vector3.UnitY, target.transform, SHOOTING_DURATION, scale, _boardItem);
        }
        if (Host is { } host) host.StartCoroutine(ShotProcess(target, scale, endsTheShot));
        else Land(endsTheShot);
    }

    private IEnumerator ShotProcess(BoardItem target, float scale, bool endsTheShot)
    {
        yield return new WaitForSeconds(SHOOTING_DURATION);
        if (_animator != null && target.HasVisual)
            _animator.AnimateOneShot_PooledVFX(Global.PooledVFXNames.RECOLOR, target.transform.position, scale);
        yield return new WaitForSeconds(RECOLOR_SHOW_DELAY);
        Land(endsTheShot);
    }

    /// <summary>The repaint becomes visible; the shot that ends here lets the next trigger shoot again.</summary>
    private void Land(bool endsTheShot)
    {
        _boardRecolorer.UpdateMaterials();
        if (_animator != null && _boardItem.HasVisual) _animator.PlayElementAnimation(_boardItem, APPEAR_ANIMATION);
        if (!endsTheShot) return;
        _isPlayingRecolorAnim = false;
        _board.Feedback.PlaySound(C.AudioIds.Recolor, 1f);
        _board.Feedback.Impact(ImpactFeedback.Light);
    }

    public override void OnPaused(bool isPaused)
    {
        if (_boardItem.HasVisual) _animator?.SetElementAnimationSpeed(_boardItem, isPaused ? 0f : 1f);
    }

    public override void OnRelease()
    {
        _renderer?.Stop();
        StopLabelReset();
        if (_listener != null) _board?.CoinCounter.TryRemoveListender(_listener);
    }

    private void StopLabelReset()
    {
        if (_resetTextRoutine != null && Host is { IsDestroyed: false } host) host.StopCoroutine(_resetTextRoutine);
        _resetTextRoutine = null;
    }
}
