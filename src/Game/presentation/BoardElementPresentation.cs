/*
 * Supplies the drawing primitives that ElementLooks composes into whole moments. ShowShot starts
 * the propeller's animation and the star's flight together, its routine then asks for the one-shot
 * effect on arrival, and ShowShotLanded plays the return. The class keeps no state: each call
 * looks up components on the item's scene view, and an item without a visual is skipped.
 */
using System.Numerics;
using Dromlet.Level;
using Engine;
using Gameplay.Logic;

namespace Dromlet.Renderer;

/// <summary>What the special elements show: their counter labels, the propeller's shot and return, its flight
/// across the board and the recolour sparkle.</summary>
public sealed class BoardElementPresentation : ElementLooks
{
    /// <summary>The lock's or propeller's label; an element shown without one still keeps the label's timing.</summary>
    public override ICoinCounterListenerRenderer? CreateCounterRenderer(BoardItem item)
    {
        if (!item.HasVisual) return null;
        var label = item.SceneView()!.gameObject.GetComponentInChildren<TextMesh>(includeInactive: true);
        // Both renderers report the same waits, so turn timing doesn't depend on the label:
        // counting 5 to 3 at speed 1 returns 2 × 0.05 + 0.5 = 0.6 s either way.
        return label == null ? new CounterStepQueue() : new CoinCounterListenerRenderer(label);
    }

    public override void PlayElementAnimation(BoardItem item, string animationName)
    {
        if (!item.HasVisual) return;
        var propeller = item.SceneView()!.gameObject.GetComponent<PropellerMotion>();
        if (propeller == null) return;
        switch (animationName)
        {
            case SHOOT_ANIMATION: propeller.Shoot(); break;
            case APPEAR_ANIMATION: propeller.Return(); break;
            default: Debug.LogWarning($"Element animation '{animationName}' does not exist (known: {SHOOT_ANIMATION}, {APPEAR_ANIMATION})."); break;
        }
    }

    public override void SetElementAnimationSpeed(BoardItem item, float speed)
    {
        if (item.HasVisual && item.SceneView()!.gameObject.GetComponent<RotorSpin>() is { } spin) spin.Speed = speed;
    }

    public override void PlayStarFlyAnim(Vector3 startPos, Transform target, float duration, float scale, Component host)
    {
        var (effect, _) = ElementRenderer.PlayStarFlyAnim(startPos, target, duration, true, host, null);
        // Overwrites the effect's own scale on all three axes instead of multiplying it.
        if (effect != null) effect.transform.localScale = new Vector3(scale);
    }

    public override void AnimateOneShot_PooledVFX(string vfxName, Vector3 worldPos, float scale)
    {
        // Any name but RECOLOR gets the coin-collect lifetime, so an effect of another length
        // needs its own case here.
        float lifetime = vfxName == BoardEffects.RECOLOR ? BoardEffects.RECOLOR_LIFETIME : BoardEffects.COIN_COLLECT_LIFETIME;
        var effect = ElementRenderer.AnimateOneShot_PooledVFX(vfxName, worldPos, lifetime);
        if (effect != null) effect.transform.localScale = new Vector3(scale);
    }
}
