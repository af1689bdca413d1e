/*
 * Defines three one-shot board effects, each known by a name constant that serves both its pool
 * entry and its template. Register hands the template registry a builder per name, and nothing is
 * built until such a builder is called. The recolour and coin effects share BuildBurst and differ
 * only in its arguments, while the propeller has its own builder. Particle systems are created
 * with playOnAwake off, and the builders hand them to a ReplayOnEnable component, which clears and
 * plays its systems on every enable, so a reused object shows nothing left from its last run.
 */
using System.Numerics;
using Engine;
using GameplayECS.Config;

namespace Dromlet.Renderer;

/// <summary>The pooled one-shot effects: the propeller's flight, the recolour sparkle and the collection pop.</summary>
public static class BoardEffects
{
    public const string PLANE_FLY = "PlaneFly";
    public const string RECOLOR = "Recolor";
    public const string COIN_COLLECT = "CoinCollect";
    /// <summary>The flight effect goes back to its pool by itself after this long.</summary>
    public const float PLANE_FLY_LIFETIME = 2f;
    /// <summary>
    /// The burst fires at time 0 and its longest spark lives 0.6 s, so the particles are gone
    /// halfway through this time. Raise it if the life passed in Register grows beyond it.
    /// </summary>
    public const float RECOLOR_LIFETIME = 1.2f;
    public const float COIN_COLLECT_LIFETIME = 1f;

    /// <summary>
    /// The names here must stay the same as those given to Register, so both use the constants.
    /// </summary>
    public static IEnumerable<ObjectPoolItem> PoolItems() => new ObjectPoolItem[]
    {
        new(PLANE_FLY, PLANE_FLY, 3, true),
        new(RECOLOR, RECOLOR, 6, true),
        new(COIN_COLLECT, COIN_COLLECT, 24, true),
    };

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(PLANE_FLY, parent => BuildPlaneFly(parent));
        templates.Register(RECOLOR, parent => BuildBurst(parent, RECOLOR, 30, 0.6f, 3.2f, rainbow: true));
        templates.Register(COIN_COLLECT, parent => BuildBurst(parent, COIN_COLLECT, 16, 0.45f, 3.4f, rainbow: false));
    }

    /// <summary>A burst of sparks and soft dots that restarts whenever the effect is taken from its pool.</summary>
    private static GameObject BuildBurst(Transform? parent, string name, int count, float life, float speed, bool rainbow)
    {
        var go = new GameObject(name, parent);
        var ps = go.AddComponent(new ParticleSystem(64));
        ps.looping = false;
        ps.playOnAwake = false;
        ps.duration = 0.2f;
        ps.rateOverTime = 0f;
        // With rateOverTime at 0, this burst is the sole source of particles: 30 for a recolour,
        // 16 for a coin.
        ps.AddBurst(0f, count);
        // Upwards and outwards, so the tower the burst starts on does not hide it.
        ps.shape = ParticleShape.Cone;
        ps.coneAngle = 65f;
        ps.shapeRadius = 0.3f;
        // The life argument is the upper bound: 0.6 gives 0.36 to 0.6 s, and 0.45 gives 0.27 to
        // 0.45 s. Speed works alike, from half the argument up to all of it.
        ps.startLifetime = new FloatRange(life * 0.6f, life);
        ps.startSpeed = new FloatRange(speed * 0.5f, speed);
        ps.startSize = new FloatRange(0.14f, 0.32f);
        ps.gravity = new Vector3(0, -7f, 0);
        ps.damping = 0.9f;
        // The rainbow flag picks the blending as well as both colours: additive pink to blue, or
        // plain white to pale yellow.
        ps.additive = rainbow;
        ps.startColor = rainbow ? Color.FromHex("#FF6CB8") : Color.white;
        ps.startColor2 = rainbow ? Color.FromHex("#54D6FF") : Color.FromHex("#FFF2A8");
        ps.randomBetweenColors = true;
        ps.sizeOverLifetime = new Curve((0f, 0.6f), (0.2f, 1f), (1f, 0f));
        ps.colorOverLifetime = Gradient.FromTo(Color.white, Color.white.WithAlpha(0f));
        var replay = go.AddComponent<ReplayOnEnable>();
        replay.Bind(ps);
        // A short glow where the burst starts, so the pop reads at a glance.
        var flashGo = new GameObject("Flash", go.transform);
        var flash = flashGo.AddComponent(new ParticleSystem(2));
        flash.looping = false;
        flash.playOnAwake = false;
        flash.duration = 0.1f;
        flash.rateOverTime = 0f;
        flash.AddBurst(0f, 1);
        flash.shape = ParticleShape.Point;
        flash.startSpeed = new FloatRange(0f, 0f);
        flash.startLifetime = new FloatRange(0.22f, 0.22f);
        flash.startSize = new FloatRange(1.3f, 1.3f);
        flash.sizeOverLifetime = new Curve((0f, 0.5f), (1f, 1.4f));
        flash.colorOverLifetime = Gradient.FromTo(Color.white.WithAlpha(0.85f), Color.white.WithAlpha(0f));
        flash.additive = true;
        // Must follow Bind, which empties the list. Adding the flash second also keeps the sparks
        // as Main, so a caller's tint goes to them and not to the glow.
        replay.Also(flash);
        return go;
    }

    private static GameObject BuildPlaneFly(Transform? parent)
    {
        var go = new GameObject(PLANE_FLY, parent);
        // Read when a plane is built, not when the template is registered, so the library has to
        // be in place by the first build.
        var lib = MaterialLibrary.Current;
        var model = PropellerModel.Build(go.transform, lib);
        var trailGo = new GameObject("Trail", go.transform);
        var trail = trailGo.AddComponent(new ParticleSystem(96));
        trail.looping = true;
        trail.playOnAwake = false;
        // At 60 particles a second living up to 0.45 s, about 27 are alive at once.
        trail.rateOverTime = 60f;
        trail.shape = ParticleShape.Point;
        trail.startSpeed = new FloatRange(0.05f, 0.2f);
        trail.startLifetime = new FloatRange(0.3f, 0.45f);
        trail.startSize = new FloatRange(0.12f, 0.2f);
        trail.startColor = Color.white.WithAlpha(0.7f);
        trail.sizeOverLifetime = Curve.Linear(1f, 0f);
        trail.additive = true;
        var sparkGo = new GameObject("Sparks", go.transform);
        var sparks = sparkGo.AddComponent(new ParticleSystem(48));
        sparks.looping = true;
        sparks.playOnAwake = false;
        sparks.rateOverTime = 25f;
        sparks.shape = ParticleShape.Sphere;
        sparks.shapeRadius = 0.15f;
        sparks.startSpeed = new FloatRange(0.3f, 0.8f);
        sparks.startLifetime = new FloatRange(0.25f, 0.5f);
        sparks.startSize = new FloatRange(0.05f, 0.1f);
        sparks.startColor = Color.FromHex("#FFE36B");
        sparks.additive = true;
        var fly = go.AddComponent<KeyFlyEffectRenderer>();
        fly.Bind(model.Body, model.Rotor, trail, sparks);
        // Only the trail is restarted on enable and becomes Main; the sparks are handed to the
        // KeyFlyEffectRenderer alone.
        go.AddComponent<ReplayOnEnable>().Bind(trail);
        return go;
    }
}

/// <summary>Restarts particle systems each time their pooled object comes back into play.</summary>
public sealed class ReplayOnEnable : Component
{
    private readonly List<ParticleSystem> _systems = new(2);

    /// <summary>
    /// Replaces whatever was bound before, so the given system becomes Main.
    /// </summary>
    public void Bind(ParticleSystem system)
    {
        _systems.Clear();
        _systems.Add(system);
    }

    public void Also(ParticleSystem system) => _systems.Add(system);

    /// <summary>The first system: the one a caller tints.</summary>
    public ParticleSystem? Main => _systems.Count > 0 ? _systems[0] : null;

    /// <summary>
    /// Does nothing while the list is empty, so an enable that comes before Bind starts no
    /// particles.
    /// </summary>
    protected override void OnEnable()
    {
        foreach (var s in _systems)
        {
            // Clearing comes first, so particles left from the previous use do not appear at the
            // new position.
            s.Clear();
            s.Play();
        }
    }
}
