using Dromlet.Level;

namespace Gameplay.Logic;

/// <summary>
/// A lock freezes its tower until its count of collected items is reached. Then it leaves the tower at once
/// (the rules see the tower free), while its label counts down to 0 and it opens and disappears.
/// </summary>
public sealed class LockComponent : ElementComponent
{
    /// <summary>Seconds the opening step waits after starting the lock's disappearance.</summary>
    public const float UNLOCK_WAIT = 0.45f;

    private IElementBoard _board = null!;
    private BoardItem _boardItem = null!;
    private IElementPresentation? _looks;
    private CoinCounterListener _listener = null!;
    private ICoinCounterListenerRenderer _renderer = null!;
    private bool _isUnlocked;

    public bool IsUnlocked => _isUnlocked;
    public CoinCounterListener Listener => _listener;

    public override void Setup(IElementBoard board, BoardItem boardItem)
    {
        _board = board;
        _boardItem = boardItem;
        _looks = board.ElementPresentation;
        _isUnlocked = false;
        _listener = new CoinCounterListener();
        _listener.Setup(board.CoinCounter, boardItem.ElementData.Hp);
        _listener.onCollectButNotEnough += OnCollectButNotEnough;
        _listener.onCollectEnough += OnCollectEnough;
        Hp = _listener.Remaining;
        _renderer = _looks?.CreateCounterRenderer(boardItem) ?? new ImmediateCounterSteps();
        // Without a presentation nothing is shown, so nothing waits: the steps run at once.
        _renderer.Setup(Hp, _looks != null && boardItem.HasVisual ? boardItem : null);
        _looks?.ShowLock(boardItem, board.BoardLogic, board.BoardSize);
    }

    private static float CountingSpeed(int from, int to) => Math.Max(Math.Abs(from - to) / 10f, 1f);

    private void OnCollectButNotEnough()
    {
        int remaining = _listener.Remaining;
        _renderer.AssignFunc(() =>
        {
            float d = _renderer.UpdateCount(Hp, remaining, CountingSpeed(Hp, remaining));
            Hp = remaining;
            return remaining <= 0 ? d : d * 0.2f;
        });
    }

    private void OnCollectEnough()
    {
        if (_isUnlocked) return;
        _isUnlocked = true;
        // The tower is free from now on; later reports change nothing.
        _board.CoinCounter.TryRemoveListender(_listener);
        _board.BoardLogic.RemoveItemFromTowers(_boardItem);
        _renderer.AssignFunc(() =>
        {
            float d = _renderer.UpdateCount(Hp, 0, CountingSpeed(Hp, 0));
            Hp = 0;
            return d;
        });
        _renderer.AssignFunc(Unlock);
    }

    private float Unlock()
    {
        _board.Report(_boardItem, ElementEvent.LockOpened);
        _looks?.ShowLockOpened(_boardItem, _board.BoardLogic);
        _board.DisappearThenRelease(_boardItem);
        return UNLOCK_WAIT;
    }

    public override void OnRelease()
    {
        _renderer?.Stop();
        if (_listener != null) _board?.CoinCounter.TryRemoveListender(_listener);
    }
}
