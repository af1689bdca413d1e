using System.Collections;
using System.Numerics;
using Dromlet.Level;
using Dromlet.Miscellaneous;
using Engine;
using Gameplay.Logic;

namespace Dromlet.Renderer;

/// <summary>
/// How the special elements' moments are shown, built on a few primitives (an element's own animation, the shot's
/// flight, a one-shot effect) that a presentation draws its own way.
/// </summary>
public abstract class ElementLooks : IElementPresentation
{
    public const string SHOOT_ANIMATION = "PlaneShoot";
    public const string APPEAR_ANIMATION = "PlaneAppear";
    /// <summary>Seconds between the shot's arrival and the repaint becoming visible.</summary>
    public const float RECOLOR_SHOW_DELAY = 0.1f;

    public abstract ICoinCounterListenerRenderer? CreateCounterRenderer(BoardItem item);
    public abstract void SetElementAnimationSpeed(BoardItem item, float speed);
    /// <summary>Plays one of an element's own animations (<see cref="SHOOT_ANIMATION"/>, <see cref="APPEAR_ANIMATION"/>).</summary>
    public abstract void PlayElementAnimation(BoardItem item, string animationName);
    /// <summary>A "PlaneFly" effect flies from <paramref name="startPos"/> onto <paramref name="target"/> in
    /// <paramref name="duration"/> seconds, scaled by <paramref name="scale"/>, hosted by <paramref name="host"/>.</summary>
    public abstract void PlayStarFlyAnim(Vector3 startPos, Transform target, float duration, float scale, Component host);
    /// <summary>A pooled one-shot effect at a world position, scaled by <paramref name="scale"/>.</summary>
    public abstract void AnimateOneShot_PooledVFX(string vfxName, Vector3 worldPos, float scale);

    /// <summary>A lock sitting on items floats one level above its tower with only its label showing, and its
    /// touch target reaches down over the whole tower, whose own items no longer take touches.</summary>
    public void ShowLock(BoardItem lockItem, BoardLogic board, Vector2Int boardSize)
    {
        var data = lockItem.ElementData;
        if (data.Altitude > 0 && lockItem.HasVisual)
        {
            lockItem.SceneView()!.transform.KillTweens();
            lockItem.SetPosition(data.Coord, data.Altitude + 1, boardSize);
            lockItem.ElementRenderer?.ShowMainMeshRenderer(false);
        }
        int lowest = board.Towers.TryGetValue(data.Coord, out var tower) ? tower[0].ElementData.Altitude : data.Altitude;
        var own = lockItem.HasVisual ? lockItem.SceneView()!.transform.position : BoardItem.GetPosition(data.Coord, data.Altitude, boardSize);
        float height = 1.05f * Vector3.Distance(own, BoardItem.GetPosition(data.Coord, lowest - 2, boardSize));
        ElementTouchTargets.StretchCollider(lockItem, height, -(height - 0.2f) / 2f);
        ElementTouchTargets.SetLowerPriorityCollidersEnabled(board, lockItem, data.Coord, false);
    }

    public void ShowLockOpened(BoardItem lockItem, BoardLogic board) =>
        ElementTouchTargets.SetLowerPriorityCollidersEnabled(board, lockItem, lockItem.ElementData.Coord, true);

    /// <summary>The propeller plays its shot and the flight lands on the target; the recolour sparkle shows there,
    /// and a moment later the repaint.</summary>
    public void ShowShot(BoardItem plane, BoardItem target, Vector2Int boardSize, Action landed)
    {
        float scale = Global.BoardConfig.GetScale(boardSize);
        if (plane.HasVisual && target.HasVisual)
        {
            PlayElementAnimation(plane, SHOOT_ANIMATION);
            PlayStarFlyAnim(plane.SceneView()!.transform.position + Vector3.UnitY, target.SceneView()!.transform, PlaneComponent.SHOOTING_DURATION, scale, plane.SceneView()!);
        }
        if (plane.HasVisual) plane.SceneView()!.StartCoroutine(ShotFlight(target, scale, landed));
        else landed();
    }

    private IEnumerator ShotFlight(BoardItem target, float scale, Action landed)
    {
        yield return new WaitForSeconds(PlaneComponent.SHOOTING_DURATION);
        if (target.HasVisual) AnimateOneShot_PooledVFX(Global.PooledVFXNames.RECOLOR, target.SceneView()!.transform.position, scale);
        yield return new WaitForSeconds(RECOLOR_SHOW_DELAY);
        landed();
    }

    public void ShowShotLanded(BoardItem plane)
    {
        if (plane.HasVisual) PlayElementAnimation(plane, APPEAR_ANIMATION);
    }

    public Action? After(BoardItem host, float seconds, Action action)
    {
        if (host.SceneView() is not { } view)
        {
            action();
            return null;
        }
        var routine = view.StartCoroutine(Wait(seconds, action));
        return () => { if (!view.IsDestroyed) view.StopCoroutine(routine); };
    }

    private static IEnumerator Wait(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    public IRingMarker CreateRingMarker(BoardItem ring, BoardLogic board, Vector2Int boardSize, int highestAltitude) =>
        new RingMarker(ring, board, boardSize, highestAltitude);
}
