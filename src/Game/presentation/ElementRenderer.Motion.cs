using Dromlet.Level;
using System.Collections;
using System.Numerics;
using Engine;
using Dromlet.Miscellaneous;
using Managers;

namespace Dromlet.Renderer;

// The shared motions: the jump onto a tower, the press of a landed-on tower, the ending's random jump, the flights.
public sealed partial class ElementRenderer
{
    /// <summary>Distance under which a jump starts to arc (π^(1/1.3), about 2.41).</summary>
    public static readonly float ArcReach = MathF.Pow(MathF.PI, 1f / 1.3f);

    /// <summary>The jump: straight while far, arcing up along <paramref name="curveDirection"/> and flipping half a
    /// turn across its way while near the target; then the coin presses into the tower and <paramref name="onFinish"/>.</summary>
    public static IEnumerator PlayDromletAnimProcess(Vector3 start, Vector3 target, GameObject obj, float time, float delay,
        Vector3 curveDirection, float curveStrength, Action? onFinish) =>
        Jump(start, target, obj, time, delay, curveDirection, curveStrength, onFinish, null, null);

    /// <summary>The same jump of a board item: at the end <paramref name="onLanded"/> hears of the item, which is
    /// then put on <paramref name="target"/> (no closure is made for the callback).</summary>
    public static IEnumerator PlayDromletAnimProcess(Vector3 start, Vector3 target, BoardItem item, float time, float delay,
        Vector3 curveDirection, float curveStrength, Action<BoardItem>? onLanded) =>
        Jump(start, target, item.SceneView()!.gameObject, time, delay, curveDirection, curveStrength, null, onLanded, item);

    private static IEnumerator Jump(Vector3 start, Vector3 target, GameObject obj, float time, float delay,
        Vector3 curveDirection, float curveStrength, Action? onFinish, Action<BoardItem>? onLanded, BoardItem? item)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        var t = obj.transform;
        float elapsed = 0f;
        var arc = curveDirection * Vector3.Distance(target, start) * curveStrength;
        var flip = FlipAngles(target - start);
        while (elapsed < time)
        {
            float s = Mathf.Clamp01(EaseInOutSine(0f, 1f, elapsed / time));
            float h = Mathf.Clamp01(EaseReverseQuad(s));
            float r = Mathf.Clamp01(elapsed / time);
            float f = ArcFactor(Vector3.Distance(t.position, target));
            t.position = Vector3.Lerp(start, target, s) + arc * h * f;
            t.eulerAngles = flip * r * f;
            yield return null;
            elapsed += Time.deltaTime;
        }
        t.position = target;
        t.eulerAngles = Vector3.Zero;
        t.rotation = Quaternion.Identity;
        PlayCoinPressedAnim(t, target.Y, time * 0.5f, 0f);
        yield return new WaitForSeconds(time * 0.5f);
        t.localScale = Vector3.One;
        onFinish?.Invoke();
        if (item != null)
        {
            onLanded?.Invoke(item);
            item.SetPosition(target);
        }
    }

    /// <summary>Where <c>PlayDromletAnimProcess</c> leaves the coin, at once: on <paramref name="target"/>,
    /// upright, at full size (its press completed).</summary>
    public static void EndDromletAnim(Transform t, Vector3 target)
    {
        Tween.Complete(t);
        t.position = target;
        t.eulerAngles = Vector3.Zero;
        t.rotation = Quaternion.Identity;
        t.localScale = Vector3.One;
    }

    /// <summary>How much of the arc and flip applies at a distance from the target: 0 beyond <see cref="ArcReach"/>,
    /// rising towards 1 as the coin closes in.</summary>
    public static float ArcFactor(float dist) =>
        dist <= ArcReach ? Mathf.Clamp01(0.52f * (MathF.Sin(MathF.Pow(dist, 1.3f) + MathF.PI / 2f) + 1f)) : 0f;

    /// <summary>Half a turn about the axis across the way: about x for travel along z, about z (negated) along x.</summary>
    public static Vector3 FlipAngles(Vector3 way)
    {
        var u = way.LengthSquared() > 0f ? Vector3.Normalize(way) : Vector3.Zero;
        return new Vector3(
            MathF.Abs(u.Z) > 0.1f ? 180f * MathF.Sign(u.Z) : 0f,
            0f,
            MathF.Abs(u.X) > 0.1f ? -180f * MathF.Sign(u.X) : 0f);
    }

    /// <summary>The press: the tower dips to a fifth of its height, squashed flat, and springs back.</summary>
    public static Sequence PlayCoinPressedAnim(Transform transform, float targetY, float duration, float delay)
    {
        float low = Mathf.Lerp(targetY, 0f, 0.8f);
        Tween.Complete(transform);
        var seq = Tween.Sequence().SetTarget(transform).SetRecyclable();
        seq.AppendInterval(delay);
        seq.Append(MoveY(transform, low, 0.4f * duration));
        seq.Join(ScaleY(transform, 0.2f, 0.4f * duration));
        seq.Append(MoveY(transform, targetY, 0.6f * duration));
        seq.Join(ScaleY(transform, 1f, 0.6f * duration));
        return seq;
    }

    /// <summary>Where <see cref="PlayCoinPressedAnim"/> leaves the tower when completed, at once and without its
    /// tweens: its four steps' ends written in their order, each from the value the step before left.</summary>
    public static void EndCoinPressedAnim(Transform transform, float targetY)
    {
        float low = Mathf.Lerp(targetY, 0f, 0.8f);
        Tween.Complete(transform);
        SetY(transform, Mathf.LerpUnclamped(transform.position.Y, low, 1f));
        SetScaleY(transform, Mathf.LerpUnclamped(transform.localScale.Y, 0.2f, 1f));
        SetY(transform, Mathf.LerpUnclamped(transform.position.Y, targetY, 1f));
        SetScaleY(transform, Mathf.LerpUnclamped(transform.localScale.Y, 1f, 1f));
    }

    private static void SetY(Transform t, float y) => t.position = t.position with { Y = y };

    private static void SetScaleY(Transform t, float y) => t.localScale = t.localScale with { Y = y };

    /// <summary>Highest a propeller's flight arcs over the board (world units): from the top row that is still
    /// under the heads-up display in the game camera's picture.</summary>
    public const float MAX_FLIGHT_ARC = 2.5f;

    /// <summary>Degrees the ending's coins tilt at most, each way about the level axes.</summary>
    public const float ENDING_TILT = 40f;

    /// <summary>The ending's jump: stretch, squash, a pause, then up by <paramref name="upwardStrength"/>, sideways by
    /// <paramref name="sidewardStrength"/> while spinning and tilting, and down out of view.</summary>
    public static Sequence PlayRandomJumpAnim(Transform obj, float upwardStrength, float sidewardStrength, float duration, float delay)
    {
        var p = obj.position;
        float y0 = p.Y, x0 = p.X, z0 = p.Z;
        float a = 0.1f * duration;
        float dx = RandomSigned(), dz = RandomSigned();
        var side = new Vector3(dx, 0, dz);
        side = side.LengthSquared() > 0f ? Vector3.Normalize(side) : Vector3.Zero;
        float rx = RandomSigned();
        float ry = RandomSigned();
        float rz = RandomSigned();
        var seq = Tween.Sequence().SetTarget(obj);
        seq.Append(MoveY(obj, 2f * y0, 0.3f * a).SetEase(Ease.InOutSine));
        seq.Join(ScaleY(obj, 2f, 0.3f * a).SetEase(Ease.InOutSine));
        seq.Append(MoveY(obj, 0.3f * y0, 0.5f * a).SetEase(Ease.InOutCubic));
        seq.Join(ScaleY(obj, 0.3f, 0.5f * a).SetEase(Ease.InOutCubic));
        seq.AppendInterval(0.2f * a);
        seq.AppendInterval(delay);
        seq.AppendCallback(() => TapticManager.Impact(ImpactFeedback.Light));
        float up = seq.Duration;
        seq.Append(MoveY(obj, y0 + upwardStrength, 0.4f * duration).SetEase(Ease.OutCubic));
        seq.Join(ScaleY(obj, 1f, a).SetEase(Ease.OutCubic));
        seq.Append(MoveY(obj, y0, 0.3f * duration).SetEase(Ease.InSine));
        seq.Append(MoveY(obj, y0 - 10f * upwardStrength, 0.5f * duration).SetEase(Ease.Linear));
        seq.Insert(up, MoveX(obj, x0 + sidewardStrength * side.X, duration).SetEase(Ease.OutCubic));
        seq.Insert(up, MoveZ(obj, z0 + sidewardStrength * side.Z, duration).SetEase(Ease.OutCubic));
        // a spin about the upright and a tilt that keeps the face (and its mark) turned up to the camera: a coin
        // tumbled over would show its blank underside
        seq.Insert(up, obj.TweenRotate(new Vector3(ENDING_TILT * rx, 720f * ry, ENDING_TILT * rz), duration, RotateMode.Fast));
        return seq;
    }

    /// <summary>The propeller's flight from <paramref name="startPos"/> onto <paramref name="target"/> (which may move);
    /// (none, none) when the effect pool is exhausted, and then <paramref name="onFinish"/> is never called.</summary>
    public static (GameObject? effect, Routine? routine) PlayStarFlyAnim(Vector3 startPos, Transform target, float duration,
        bool shouldShowTrail, Component host, Action? onFinish)
    {
        var effect = AnimateOneShot_PooledVFX(BoardEffects.PLANE_FLY, startPos, BoardEffects.PLANE_FLY_LIFETIME);
        if (effect == null) return (null, null);
        var fly = effect.GetComponent<KeyFlyEffectRenderer>();
        fly?.Init(shouldShowTrail);
        effect.SetActive(true);
        effect.transform.position = startPos;
        effect.transform.localScale = Vector3.One;
        // the arc rises twice the way's length, but never higher than the game camera keeps in the picture
        float way = Vector3.Distance(target.position, startPos);
        float strength = way > 0f ? MathF.Min(2f, MAX_FLIGHT_ARC / way) : 2f;
        var routine = host.StartCoroutine(PlayPlaneAnimProcess(target, effect, () =>
        {
            fly?.Disappear();
            onFinish?.Invoke();
        }, startPos, duration, 0f, Vector3.UnitY, strength));
        return (effect, routine);
    }

    /// <summary>A flight that follows a moving target, accelerating (ease in-quart), arched along the curve direction.</summary>
    public static IEnumerator PlayPlaneAnimProcess(Transform target, GameObject obj, Action? onFinish, Vector3 start, float time,
        float delay, Vector3 curveDirection, float curveStrength)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        var t = obj.transform;
        var arc = curveDirection * Vector3.Distance(target.position, start) * curveStrength;
        var flip = FlipAngles(target.position - start);
        float elapsed = 0f;
        while (elapsed <= time)
        {
            float q = Mathf.Clamp01(EaseInQuart(0f, 1f, elapsed / time));
            t.position = Vector3.Lerp(start, target.position, q) + arc * Mathf.Clamp01(EaseReverseQuad(q));
            t.eulerAngles = Vector3.Lerp(Vector3.Zero, flip, q);
            yield return null;
            elapsed += Time.deltaTime;
        }
        t.position = target.position;
        t.eulerAngles = flip;
        onFinish?.Invoke();
    }

    /// <summary>A flight in the screen plane (z 0), bowed sideways by <paramref name="perpendicularStrength"/>.</summary>
    public static IEnumerator PlayFlyAnimProcess(Vector2 startPos, Vector2 targetPos, GameObject flyingObj, float duration, float delay,
        float perpendicularStrength, Action? onFinish)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        var t = flyingObj.transform;
        var bow = new Vector2((targetPos.Y - startPos.Y) * perpendicularStrength, -(targetPos.X - startPos.X) * perpendicularStrength);
        float elapsed = 0f;
        while (elapsed < duration)
        {
            float c = Mathf.Clamp01(EaseInCubic(0f, 1f, elapsed / duration));
            var p = Vector2.Lerp(startPos, targetPos, c) + bow * Mathf.Clamp01(EaseReverseQuad(c));
            t.position = new Vector3(p.X, p.Y, 0f);
            yield return null;
            elapsed += Time.deltaTime;
        }
        onFinish?.Invoke();
    }

    /// <summary>Uniform in [−1, 1], from the draws that never decide the board.</summary>
    private static float RandomSigned() => Utils.OffBoardUnit() * 2f - 1f;

    // --- easing ---

    public static float EaseInOutSine(float start, float end, float value) => start + (end - start) * -0.5f * (MathF.Cos(MathF.PI * value) - 1f);
    public static float EaseInCubic(float start, float end, float value) => start + (end - start) * value * value * value;
    public static float EaseInQuart(float start, float end, float value) => start + (end - start) * value * value * value * value;
    public static float Linear(float start, float end, float value) => start + (end - start) * value;
    /// <summary>A parabola: 0 at both ends, 1 in the middle.</summary>
    public static float EaseReverseQuad(float x) => 4f * (x - x * x);
}
