using System.Collections;
using System.Numerics;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using ZPool;

namespace Gameplay.Logic;

/// <summary>
/// A ring is a goal item collected when it surfaces on top of its tower. An arrow floats over its tower (kept
/// hidden) and follows the tower's height at every turn end; its touch target covers the whole tower.
/// </summary>
public sealed class RingComponent : ElementComponent
{
    public const float MAX_SHADOW_SCALE = 0.6f;
    public const float MIN_SHADOW_SCALE = 0.1f;
    public const float ARROW_AMPLITUDE = 0.5f;
    /// <summary>Seconds of one way of the arrow's float, and of its move to a new tower height.</summary>
    public const float FLOAT_TIME = 0.5f;
    public const float FOLLOW_TIME = 0.25f;

    private IElementBoard _board = null!;
    private BoardItem _boardItem = null!;
    private GameObject? _pawnArrowObj;
    private GameObject? _shadowObj;
    private int _previousHighestAltitude;
    private Tween? _floatingArrowTween;
    private bool _isColliderEnabledPreviously;

    public GameObject? PawnArrow => _pawnArrowObj;
    public GameObject? Shadow => _shadowObj;
    public int PreviousHighestAltitude => _previousHighestAltitude;
    public bool IsFloating => _floatingArrowTween is { IsPlaying: true };

    public override void Setup(IElementBoard board, BoardItem boardItem)
    {
        _board = board;
        _boardItem = boardItem;
        if (boardItem.HasVisual)
        {
            _pawnArrowObj = TakeHidden(Global.PooledTemplateID.PAWN_ARROW);
            _shadowObj = TakeHidden(Global.PooledTemplateID.PAWN_ARROW_SHADOW);
        }
        _previousHighestAltitude = HighestAltitude();
        PlaceArrowAt(_previousHighestAltitude);
        StartFloating();
        StretchOverTower();
        _isColliderEnabledPreviously = boardItem.Collider?.enabled ?? false;
        SetLowerPriorityCollidersEnabled(board.BoardLogic, boardItem, boardItem.ElementData.Coord, false);
    }

    /// <summary>The arrow and its shadow stay hidden under the ring's visual, at scale 0.</summary>
    private GameObject? TakeHidden(string template)
    {
        var po = PoolManager.sharedInstance?.GetObjectFromPool(template, Vector3.Zero, Quaternion.Identity);
        if (po == null) return null;
        var go = po.gameObject;
        go.SetActive(false);
        go.transform.SetParent(_boardItem.transform, true);
        go.transform.localScale = Vector3.Zero;
        return go;
    }

    private int HighestAltitude() =>
        _board.BoardLogic.Towers.TryGetValue(_boardItem.ElementData.Coord, out var tower)
            ? tower[^1].ElementData.Altitude
            : _boardItem.ElementData.Altitude;

    private Vector3 CellPosition(int altitude) => BoardItem.GetPosition(_boardItem.ElementData.Coord, altitude, _board.BoardSize);

    private void PlaceArrowAt(int highestAltitude)
    {
        if (_pawnArrowObj == null) return;
        _pawnArrowObj.transform.position = CellPosition(highestAltitude) + Vector3.UnitZ * 0.05f;
        PlaceShadow(highestAltitude);
    }

    private void PlaceShadow(int highestAltitude)
    {
        if (_shadowObj == null) return;
        var ring = _boardItem.transform.position;
        _shadowObj.transform.position = new Vector3(ring.X, CellPosition(highestAltitude + 1).Y, ring.Z - 0.075f);
    }

    private void StartFloating()
    {
        StopFloating();
        if (_pawnArrowObj == null) return;
        var arrow = _pawnArrowObj.transform;
        float from = arrow.position.Y;
        _floatingArrowTween = Tween.Value(from, from + ARROW_AMPLITUDE, FLOAT_TIME, y => arrow.position = arrow.position with { Y = y })
            .SetLoops(-1, LoopType.Yoyo)
            .SetTarget(arrow)
            .OnUpdate(UpdateShadowScale);
        if (!_boardItem.IsSimulated) _floatingArrowTween.Pause();
    }

    private void StopFloating()
    {
        _floatingArrowTween?.Kill();
        _floatingArrowTween = null;
    }

    /// <summary>The shadow shrinks as the arrow rises above it.</summary>
    private void UpdateShadowScale()
    {
        if (_pawnArrowObj == null || _shadowObj == null) return;
        float scale = Global.BoardConfig.GetScale(_board.BoardSize);
        float t = (_pawnArrowObj.transform.position.Y - _shadowObj.transform.position.Y) / (scale * 0.5f);
        float s = Math.Clamp(MAX_SHADOW_SCALE + (MIN_SHADOW_SCALE - MAX_SHADOW_SCALE) * t, MIN_SHADOW_SCALE, MAX_SHADOW_SCALE);
        _shadowObj.transform.localScale = new Vector3(s);
    }

    /// <summary>The touch target reaches from the ring up over the items above it.</summary>
    private void StretchOverTower()
    {
        var own = _boardItem.HasVisual ? _boardItem.transform.position : CellPosition(_boardItem.ElementData.Altitude);
        float height = 1.03f * Vector3.Distance(own, CellPosition(_previousHighestAltitude + 2));
        StretchCollider(_boardItem, height, (height - 0.2f) / 2f);
    }

    public override void OnTurnEnd()
    {
        int highest = HighestAltitude();
        _previousHighestAltitude = highest;
        if (_pawnArrowObj != null)
        {
            StopFloating();
            var arrow = _pawnArrowObj.transform;
            float targetY = CellPosition(highest).Y;
            Tween.Value(arrow.position.Y, targetY, FOLLOW_TIME, y => arrow.position = arrow.position with { Y = y })
                .SetEase(Ease.InOutCubic)
                .SetTarget(arrow)
                .OnComplete(() =>
                {
                    PlaceShadow(highest);
                    StartFloating();
                });
        }
        StretchOverTower();
        bool enabled = _boardItem.Collider?.enabled ?? false;
        // A lock above has gone: the ring takes the touches of its tower again.
        if (!_isColliderEnabledPreviously && enabled)
            SetLowerPriorityCollidersEnabled(_board.BoardLogic, _boardItem, _boardItem.ElementData.Coord, false);
        _isColliderEnabledPreviously = enabled;
    }

    public override void PlayInitAnim(float delay)
    {
        if (_pawnArrowObj == null || !_boardItem.HasVisual) return;
        _pawnArrowObj.transform.localScale = Vector3.Zero;
        _boardItem.StartCoroutine(GrowArrowAfter(delay));
    }

    private IEnumerator GrowArrowAfter(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (_pawnArrowObj != null) _pawnArrowObj.transform.localScale = Vector3.One;
    }

    public override void OnPaused(bool isPaused)
    {
        if (_floatingArrowTween == null) return;
        if (isPaused) _floatingArrowTween.Pause();
        else _floatingArrowTween.Play();
    }

    public override void OnCollected() => ReleaseArrow();
    public override void OnRelease() => ReleaseArrow();

    private void ReleaseArrow()
    {
        StopFloating();
        if (_pawnArrowObj != null) _pawnArrowObj.transform.KillTweens();
        Return(_pawnArrowObj);
        Return(_shadowObj);
        _pawnArrowObj = null;
        _shadowObj = null;
    }

    private static void Return(GameObject? go)
    {
        if (go == null || go.IsDestroyed) return;
        var po = go.GetComponent<PoolObject>();
        if (po != null && PoolManager.sharedInstance != null) { if (!po.IsPooled) PoolManager.sharedInstance.ReturnObjectToPool(po); }
        else GameObject.Destroy(go);
    }
}
