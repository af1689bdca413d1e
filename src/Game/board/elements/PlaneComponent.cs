using Dromlet.Level;

namespace Gameplay.Logic;

/// <summary>
/// A propeller repaints a whole tower every time its count of collected items is reached, for the whole level.
/// The rules take the new colour at once; the shot that shows it flies afterwards and the look changes when it lands.
/// </summary>
public sealed class PlaneComponent : ElementComponent
{
    /// <summary>Seconds the shooting step waits: the shot's flight.</summary>
    public const float SHOOTING_DURATION = 0.375f;

    private IElementBoard _board = null!;
    private BoardItem _boardItem = null!;
    private BoardRecolorer _boardRecolorer = null!;
    private CoinCounterListener _listener = null!;
    private ICoinCounterListenerRenderer _renderer = null!;
    private IElementPresentation? _looks;
    private Action? _cancelLabelReset;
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
        _looks = board.ElementPresentation;
        _listener = new CoinCounterListener();
        _listener.Setup(board.CoinCounter, boardItem.ElementData.Hp);
        _listener.onCollectButNotEnough += OnCollectButNotEnough;
        _listener.onCollectEnough += OnCollectEnough;
        Hp = _listener.Remaining;
        _renderer = _looks?.CreateCounterRenderer(boardItem) ?? new ImmediateCounterSteps();
        // The propeller's own object hosts its timed steps; without a presentation nothing is shown and nothing waits.
        _renderer.Setup(Hp, _looks != null && boardItem.HasVisual ? boardItem : null);
    }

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
        if (_looks == null) ResetLabel();
        else _cancelLabelReset = _looks.After(_boardItem, seconds, () =>
        {
            _cancelLabelReset = null;
            ResetLabel();
        });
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
            _board.Report(_boardItem, ElementEvent.PropellerShot);
            Shoot(target, endsTheShot: true);
            foreach (var extra in _additionalBottomItems) Shoot(extra, endsTheShot: false);
            _additionalBottomItems.Clear();
            return SHOOTING_DURATION;
        });
    }

    private void Shoot(BoardItem target, bool endsTheShot)
    {
        if (_looks == null) Land(endsTheShot);
        else _looks.ShowShot(_boardItem, target, _board.BoardSize, () => Land(endsTheShot));
    }

    /// <summary>The repaint becomes visible; the shot that ends here lets the next trigger shoot again.</summary>
    private void Land(bool endsTheShot)
    {
        _boardRecolorer.UpdateMaterials();
        _looks?.ShowShotLanded(_boardItem);
        if (!endsTheShot) return;
        _isPlayingRecolorAnim = false;
        _board.Report(_boardItem, ElementEvent.RepaintShown);
    }

    public override void OnPaused(bool isPaused)
    {
        if (_boardItem.HasVisual) _looks?.SetElementAnimationSpeed(_boardItem, isPaused ? 0f : 1f);
    }

    public override void OnRelease()
    {
        _renderer?.Stop();
        StopLabelReset();
        if (_listener != null) _board?.CoinCounter.TryRemoveListender(_listener);
    }

    private void StopLabelReset()
    {
        _cancelLabelReset?.Invoke();
        _cancelLabelReset = null;
    }
}
