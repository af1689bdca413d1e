/*
 * Keeps a ring's arrow, shadow and touch box matched to the height of its tower. The constructor
 * takes both objects from the pool, starts the looping float and turns off the touch targets of
 * lower priority. Follow then moves the arrow to a new height and restarts the float when the move
 * ends, while the float's own updates size the shadow. Release stops the tweens before it gives
 * the objects back. A ring without a visual gets no arrow or shadow, but its tower's touch targets
 * are still handled.
 */
using System.Collections;
using System.Numerics;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using Gameplay.Logic;
using ZPool;

namespace Dromlet.Renderer;

/// <summary>
/// A ring's marker: an arrow floats over its tower (kept hidden) with a shadow that shrinks as it rises, and follows
/// the tower's height at every turn end; the ring's touch target covers the whole tower.
/// </summary>
public sealed class RingMarker : IRingMarker
{
    public const float MAX_SHADOW_SCALE = 0.6f;
    public const float MIN_SHADOW_SCALE = 0.1f;
    public const float ARROW_AMPLITUDE = 0.5f;
    /// <summary>Seconds of one way of the arrow's float, and of its move to a new tower height.</summary>
    public const float FLOAT_TIME = 0.5f;
    public const float FOLLOW_TIME = 0.25f;

    private readonly BoardItem _ring;
    private readonly BoardLogic _board;
    private readonly Vector2Int _boardSize;
    private GameObject? _pawnArrowObj;
    private GameObject? _shadowObj;
    /// <summary>
    /// Read by StretchOverTower, so Follow must set it before stretching.
    /// </summary>
    private int _highestAltitude;
    private Tween? _floatingArrowTween;
    /// <summary>
    /// Whether the ring's collider was on at the last check; Follow compares against it to catch
    /// the change from off to on.
    /// </summary>
    private bool _isColliderEnabledPreviously;

    public GameObject? PawnArrow => _pawnArrowObj;
    public GameObject? Shadow => _shadowObj;
    public bool IsFloating => _floatingArrowTween is { IsPlaying: true };

    public RingMarker(BoardItem ring, BoardLogic board, Vector2Int boardSize, int highestAltitude)
    {
        _ring = ring;
        _board = board;
        _boardSize = boardSize;
        _highestAltitude = highestAltitude;
        if (ring.HasVisual)
        {
            _pawnArrowObj = TakeHidden(Global.PooledTemplateID.PAWN_ARROW);
            _shadowObj = TakeHidden(Global.PooledTemplateID.PAWN_ARROW_SHADOW);
        }
        PlaceArrowAt(highestAltitude);
        StartFloating();
        StretchOverTower();
        _isColliderEnabledPreviously = ring.SceneView()?.Collider?.enabled ?? false;
        ElementTouchTargets.SetLowerPriorityCollidersEnabled(board, ring, ring.ElementData.Coord, false);
    }

    /// <summary>The arrow and its shadow stay hidden under the ring's visual, at scale 0.</summary>
    private GameObject? TakeHidden(string template)
    {
        // Null when there is no pool or it gives no object, so the users of both fields check for
        // null. The ring must have a visual here, since its transform becomes the parent.
        var po = PoolManager.sharedInstance?.GetObjectFromPool(template, Vector3.Zero, Quaternion.Identity);
        if (po == null) return null;
        var go = po.gameObject;
        go.SetActive(false);
        go.transform.SetParent(_ring.SceneView()!.transform, true);
        go.transform.localScale = Vector3.Zero;
        return go;
    }

    private Vector3 CellPosition(int altitude) => BoardItem.GetPosition(_ring.ElementData.Coord, altitude, _boardSize);

    private void PlaceArrowAt(int highestAltitude)
    {
        if (_pawnArrowObj == null) return;
        _pawnArrowObj.transform.position = CellPosition(highestAltitude) + Vector3.UnitZ * 0.05f;
        PlaceShadow(highestAltitude);
    }

    private void PlaceShadow(int highestAltitude)
    {
        if (_shadowObj == null) return;
        var ring = _ring.SceneView()!.transform.position;
        // X and Z come from where the ring is drawn now, Y from one altitude above the highest.
        _shadowObj.transform.position = new Vector3(ring.X, CellPosition(highestAltitude + 1).Y, ring.Z - 0.075f);
    }

    private void StartFloating()
    {
        StopFloating();
        if (_pawnArrowObj == null) return;
        var arrow = _pawnArrowObj.transform;
        // The float rises from wherever the arrow stands now, so it must be placed before this
        // runs.
        float from = arrow.position.Y;
        _floatingArrowTween = Tween.Value(from, from + ARROW_AMPLITUDE, FLOAT_TIME, y => arrow.position = arrow.position with { Y = y })
            .SetLoops(-1, LoopType.Yoyo)
            .SetTarget(arrow)
            .OnUpdate(UpdateShadowScale);
        // For a ring that is not simulated the tween exists but waits, and Pause(false) can still
        // start it.
        if (!_ring.IsSimulated) _floatingArrowTween.Pause();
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
        float scale = Global.BoardConfig.GetScale(_boardSize);
        // With a board scale of 1 and the arrow 0.25 above the shadow, t is 0.5 and the scale 0.6
        // - 0.5 * 0.5 = 0.35. From 0.5 up the clamp holds it at 0.1, and with the arrow level with
        // or below the shadow at 0.6.
        float t = (_pawnArrowObj.transform.position.Y - _shadowObj.transform.position.Y) / (scale * 0.5f);
        float s = Math.Clamp(MAX_SHADOW_SCALE + (MIN_SHADOW_SCALE - MAX_SHADOW_SCALE) * t, MIN_SHADOW_SCALE, MAX_SHADOW_SCALE);
        _shadowObj.transform.localScale = new Vector3(s);
    }

    /// <summary>The touch target reaches from the ring up over the items above it.</summary>
    private void StretchOverTower()
    {
        var own = _ring.HasVisual ? _ring.SceneView()!.transform.position : CellPosition(_ring.ElementData.Altitude);
        // The box reaches 3% past the distance to two altitudes above the highest. For a distance
        // of 2 the height is 2.06 and the centre 0.93, so it spans -0.1 to 1.96: the bottom stays
        // at -0.1 whatever the height.
        float height = 1.03f * Vector3.Distance(own, CellPosition(_highestAltitude + 2));
        ElementTouchTargets.StretchCollider(_ring, height, (height - 0.2f) / 2f);
    }

    public void Follow(int highestAltitude)
    {
        _highestAltitude = highestAltitude;
        if (_pawnArrowObj != null)
        {
            // The float and the move both write the arrow's Y, so the loop has to end before the
            // move begins.
            StopFloating();
            var arrow = _pawnArrowObj.transform;
            float targetY = CellPosition(highestAltitude).Y;
            Tween.Value(arrow.position.Y, targetY, FOLLOW_TIME, y => arrow.position = arrow.position with { Y = y })
                .SetEase(Ease.InOutCubic)
                .SetTarget(arrow)
                .OnComplete(() =>
                {
                    // The shadow waits at its old height until the arrow arrives; only then does a
                    // new float take its start from the arrow's Y.
                    PlaceShadow(highestAltitude);
                    StartFloating();
                });
        }
        StretchOverTower();
        bool enabled = _ring.SceneView()?.Collider?.enabled ?? false;
        // A lock above has gone: the ring takes the touches of its tower again.
        if (!_isColliderEnabledPreviously && enabled)
            ElementTouchTargets.SetLowerPriorityCollidersEnabled(_board, _ring, _ring.ElementData.Coord, false);
        _isColliderEnabledPreviously = enabled;
    }

    public void AppearAfter(float delay)
    {
        if (_pawnArrowObj == null || !_ring.HasVisual) return;
        _pawnArrowObj.transform.localScale = Vector3.Zero;
        // Only the scale changes here, zero now and one after the delay; the arrow's active state
        // is left alone.
        _ring.SceneView()!.StartCoroutine(GrowArrowAfter(delay));
    }

    private IEnumerator GrowArrowAfter(float delay)
    {
        yield return new WaitForSeconds(delay);
        // Release may have cleared the field during the wait, hence the second check.
        if (_pawnArrowObj != null) _pawnArrowObj.transform.localScale = Vector3.One;
    }

    public void Pause(bool isPaused)
    {
        // There is no float during Follow's move or after Release, and then this does nothing.
        if (_floatingArrowTween == null) return;
        if (isPaused) _floatingArrowTween.Pause();
        else _floatingArrowTween.Play();
    }

    public void Release()
    {
        StopFloating();
        // Also ends a move begun by Follow, which targets this transform and would otherwise go on
        // moving an arrow already returned. Clearing the fields below makes a second Release
        // harmless.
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
        // An object already in the pool is not returned twice; one without a PoolObject, or with
        // no pool manager left, is destroyed instead.
        if (po != null && PoolManager.sharedInstance != null) { if (!po.IsPooled) PoolManager.sharedInstance.ReturnObjectToPool(po); }
        else GameObject.Destroy(go);
    }
}
