using Dromlet.Level;
using Engine;
using Managers;

namespace Gameplay.Logic;

/// <summary>
/// A lock freezes its tower until its count of collected items is reached. Then it leaves the tower at once
/// (the rules see the tower free), while its label counts down to 0 and it opens with a sound and disappears.
/// </summary>
public sealed class LockComponent : ElementComponent
{
    /// <summary>Seconds the opening step waits after starting the lock's disappearance.</summary>
    public const float UNLOCK_WAIT = 0.45f;

    private IElementBoard _board = null!;
    private BoardItem _boardItem = null!;
    private CoinCounterListener _listener = null!;
    private ICoinCounterListenerRenderer _renderer = null!;
    private bool _isUnlocked;

    public bool IsUnlocked => _isUnlocked;
    public CoinCounterListener Listener => _listener;

    public override void Setup(IElementBoard board, BoardItem boardItem)
    {
        _board = board;
        _boardItem = boardItem;
        _isUnlocked = false;
        _listener = new CoinCounterListener();
        _listener.Setup(board.CoinCounter, boardItem.ElementData.Hp);
        _listener.onCollectButNotEnough += OnCollectButNotEnough;
        _listener.onCollectEnough += OnCollectEnough;
        Hp = _listener.Remaining;
        _renderer = board.ElementPresentation?.CreateCounterRenderer(boardItem) ?? new CounterStepQueue();
        // Without a presentation nothing is shown, so nothing waits: the steps run at once.
        _renderer.Setup(Hp, board.ElementPresentation != null && boardItem.HasVisual ? boardItem : null);
        Place();
        SetLowerPriorityCollidersEnabled(board.BoardLogic, boardItem, boardItem.ElementData.Coord, false);
    }

    /// <summary>A lock sitting on items floats one level above its tower with only its label showing, and its
    /// touch target reaches down over the whole tower.</summary>
    private void Place()
    {
        var data = _boardItem.ElementData;
        var size = _board.BoardSize;
        if (data.Altitude > 0 && _boardItem.HasVisual)
        {
            _boardItem.transform.KillTweens();
            _boardItem.SetPosition(data.Coord, data.Altitude + 1, size);
            _boardItem.ElementRenderer?.ShowMainMeshRenderer(false);
        }
        int lowest = _board.BoardLogic.Towers.TryGetValue(data.Coord, out var tower) ? tower[0].ElementData.Altitude : data.Altitude;
        var own = _boardItem.HasVisual ? _boardItem.transform.position : BoardItem.GetPosition(data.Coord, data.Altitude, size);
        float height = 1.05f * System.Numerics.Vector3.Distance(own, BoardItem.GetPosition(data.Coord, lowest - 2, size));
        StretchCollider(_boardItem, height, -(height - 0.2f) / 2f);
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
        _board.Feedback.PlaySound(C.AudioIds.lock_break, 1f);
        _board.Feedback.Impact(ImpactFeedback.Medium);
        SetLowerPriorityCollidersEnabled(_board.BoardLogic, _boardItem, _boardItem.ElementData.Coord, true);
        _board.DisappearThenRelease(_boardItem);
        return UNLOCK_WAIT;
    }

    public override void OnRelease()
    {
        _renderer?.Stop();
        if (_listener != null) _board?.CoinCounter.TryRemoveListender(_listener);
    }
}
