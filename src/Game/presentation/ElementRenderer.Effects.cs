using System.Collections;
using System.Numerics;
using Engine;
using ZPool;

namespace Dromlet.Renderer;

// Pooled one-shot effects: taken from the object pool, played, and given back after a fixed time.
public sealed partial class ElementRenderer
{
    /// <summary>This item's effect: loaded under the item, then left at its place in the world while the item moves on.</summary>
    public GameObject? AnimateOneShot_PooledVFX(string vfxName, float duration)
    {
        var pools = PoolManager.sharedInstance;
        var effect = LoadPooledVFX(vfxName, transform);
        if (effect == null || pools == null) return effect;
        effect.SetActive(true);
        effect.transform.SetParent(pools.transform, true);
        ReturnLater(pools, effect, duration);
        return effect;
    }

    /// <summary>An effect at a world position.</summary>
    public static GameObject? AnimateOneShot_PooledVFX(string vfxName, Vector3 worldPos, float duration)
    {
        var pools = PoolManager.sharedInstance;
        if (pools == null) return null;
        var effect = LoadPooledVFX(vfxName, pools.transform);
        if (effect == null) return null;
        effect.SetActive(true);
        effect.transform.position = worldPos;
        ReturnLater(pools, effect, duration);
        return effect;
    }

    /// <summary>An effect at a world position, turned in the screen plane so that its up follows <paramref name="normalVector"/>.</summary>
    public static GameObject? AnimateOneShot_PooledVFX(string vfxName, Vector3 worldPos, Vector2 normalVector, float duration)
    {
        var effect = AnimateOneShot_PooledVFX(vfxName, worldPos, duration);
        if (effect == null) return null;
        var e = effect.transform.localEulerAngles;
        effect.transform.localEulerAngles = e with { Z = -SignedAngle(normalVector, Vector2.UnitY) };
        return effect;
    }

    /// <summary>An effect from its pool at the origin, parented to <paramref name="parent"/> at local position 0; none
    /// when the pool has nothing left.</summary>
    public static GameObject? LoadPooledVFX(string particleName, Transform parent)
    {
        var po = PoolManager.sharedInstance?.GetObjectFromPool(particleName, Vector3.Zero, Quaternion.Identity);
        if (po == null) return null;
        po.transform.SetParent(parent, false);
        po.transform.localPosition = Vector3.Zero;
        return po.gameObject;
    }

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/>, anticlockwise positive.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        if (from.LengthSquared() == 0f || to.LengthSquared() == 0f) return 0f;
        float a = MathF.Atan2(from.X * to.Y - from.Y * to.X, from.X * to.X + from.Y * to.Y);
        return a * 180f / MathF.PI;
    }

    private static void ReturnLater(PoolManager pools, GameObject effect, float duration) =>
        pools.StartCoroutine(ReturnAfter(pools, effect, duration));

    private static IEnumerator ReturnAfter(PoolManager pools, GameObject effect, float duration)
    {
        yield return new WaitForSeconds(duration);
        if (effect.IsDestroyed) yield break;
        effect.SetActive(false);
        pools.ReturnObjectToPool(effect);
    }
}
