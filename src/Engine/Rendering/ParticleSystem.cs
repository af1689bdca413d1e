using System.Numerics;

namespace Engine;

/// <summary>One live particle (positions in world space, or in the emitter's frame for local simulation).</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float startSize;
    public Color startColor;
    public float rotation;
    public float angularVelocity;
    /// <summary>Current size and colour (start values times the over-life curves), updated every frame.</summary>
    public float size;
    public Color color;

    public readonly float normalizedAge => lifetime > 0 ? age / lifetime : 1f;
}

public enum ParticleShape
{
    /// <summary>From the emitter's position, in random directions.</summary>
    Point,
    /// <summary>From inside a sphere of <see cref="ParticleSystem.shapeRadius"/>, outwards.</summary>
    Sphere,
    /// <summary>From a disc of <see cref="ParticleSystem.shapeRadius"/>, within <see cref="ParticleSystem.coneAngle"/> of the emitter's up (+y).</summary>
    Cone,
    /// <summary>From inside a box of <see cref="ParticleSystem.boxSize"/>, along the emitter's up.</summary>
    Box,
}

public enum ParticleSimulationSpace { World, Local }
public enum ParticleStopAction { None, Disable, Destroy }

/// <summary>
/// Small effects (sparks, confetti, dust): particles in a pool of fixed capacity, simulated by the engine once per
/// frame with no allocation. Emission: a steady rate while playing, bursts at set times of each cycle, and
/// <see cref="Emit"/>. Each particle gets a start lifetime, speed, size, colour and spin from their ranges, falls by
/// <see cref="gravity"/>, slows by <see cref="damping"/>, and is tinted and scaled over its life.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private Particle[] _particles;
    private int _count;
    private uint _rng;
    private float _cycleTime;
    private float _emitAccumulator;
    private float _delayLeft;
    private readonly List<(float time, int count)> _bursts = new();
    private int _nextBurst;
    private bool _started;

    public ParticleSystem() : this(256) { }

    public ParticleSystem(int maxParticles)
    {
        if (maxParticles <= 0) throw new ArgumentOutOfRangeException(nameof(maxParticles), maxParticles, "A particle system needs room for at least one particle.");
        _particles = new Particle[maxParticles];
        _rng = 0x9E3779B9u;
    }

    // Main settings.
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float duration { get; set; } = 5f;
    public bool looping { get; set; } = true;
    public bool playOnAwake { get; set; } = true;
    public float startDelay { get; set; }
    public FloatRange startLifetime { get; set; } = new(1f, 1f);
    public FloatRange startSpeed { get; set; } = new(5f, 5f);
    public FloatRange startSize { get; set; } = new(1f, 1f);
    /// <summary>Degrees.</summary>
    public FloatRange startRotation { get; set; } = new(0f, 0f);
    /// <summary>Degrees per second.</summary>
    public FloatRange angularVelocity { get; set; } = new(0f, 0f);
    /// <summary>A start colour picked between these two.</summary>
    public Color startColor { get; set; } = Color.white;
    public Color startColor2 { get; set; } = Color.white;
    public bool randomBetweenColors { get; set; }
    /// <summary>World acceleration in units per second squared (for example (0, −9.81, 0)).</summary>
    public Vector3 gravity { get; set; }
    /// <summary>Fraction of the speed lost per second.</summary>
    public float damping { get; set; }
    public ParticleSimulationSpace simulationSpace { get; set; } = ParticleSimulationSpace.World;
    /// <summary>Runs on the unscaled clock (effects on a paused screen).</summary>
    public bool useUnscaledTime { get; set; }
    public ParticleStopAction stopAction { get; set; }

    // Emission and shape.
    public float rateOverTime { get; set; } = 10f;
    public ParticleShape shape { get; set; } = ParticleShape.Cone;
    public float shapeRadius { get; set; } = 0.5f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float coneAngle { get; set; } = 25f;
    public Vector3 boxSize { get; set; } = Vector3.One;

    // Over-life modules (null = constant).
    public Gradient? colorOverLifetime { get; set; }
    public Curve? sizeOverLifetime { get; set; }

    // Drawing.
    /// <summary>Image resource path of each particle's billboard, or null for a soft dot.</summary>
    public string? sprite { get; set; }
    public Material? material { get; set; }
    public bool additive { get; set; }

    public int maxParticles => _particles.Length;
    public int particleCount => _count;
    public bool isPlaying { get; private set; }
    public bool isEmitting => isPlaying && !_stopping;
    private bool _stopping;

    /// <summary>Still producing or showing particles.</summary>
    public bool IsRunning() => isEmitting || _count > 0;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> particles => _particles.AsSpan(0, _count);

    /// <summary>Seed of this system's own random sequence (the same seed repeats the same effect).</summary>
    public uint randomSeed { set => _rng = value == 0 ? 1u : value; }

    public override bool isTransparent => true;
    public override bool hasContent => _count > 0;

    public void AddBurst(float time, int count) => InsertBurst(time, count);

    public void ClearBursts() { _bursts.Clear(); _nextBurst = 0; }

    private void InsertBurst(float time, int count)
    {
        int i = 0;
        while (i < _bursts.Count && _bursts[i].time <= time) i++;
        _bursts.Insert(i, (time, count));
    }

    protected internal override void Start()
    {
        if (playOnAwake && !_started) Play();
    }

    /// <summary>Starts (or restarts) a cycle of emission; particles already alive keep going.</summary>
    public void Play()
    {
        _started = true;
        isPlaying = true;
        _stopping = false;
        _cycleTime = 0f;
        _emitAccumulator = 0f;
        _nextBurst = 0;
        _delayLeft = startDelay;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        _started = true;
        if (!isPlaying) { if (clear) Clear(); return; }
        _stopping = true;
        if (clear) Clear();
        if (_count == 0) Finish();
    }

    /// <summary>Changes the pool's capacity (drops the live particles); meant for setting up, not for every frame.</summary>
    public void SetCapacity(int maxParticles)
    {
        if (maxParticles <= 0) throw new ArgumentOutOfRangeException(nameof(maxParticles), maxParticles, "A particle system needs room for at least one particle.");
        _particles = new Particle[maxParticles];
        _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now (as many as the pool has room for).</summary>
    public void Emit(int count)
    {
        var origin = transform.position;
        var rotation = transform.rotation;
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn(origin, rotation);
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds (the engine calls it every frame).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Age(dt);
        if (isPlaying && !_stopping) RunEmission(dt);
        if (isPlaying && _stopping && _count == 0) Finish();
    }

    protected internal override void Update() => Simulate(useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    private void RunEmission(float dt)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        var origin = transform.position;
        var rotation = transform.rotation;
        float end = _cycleTime + dt;
        while (true)
        {
            float cycleEnd = MathF.Min(end, duration);
            while (_nextBurst < _bursts.Count && _bursts[_nextBurst].time <= cycleEnd)
            {
                for (int i = 0; i < _bursts[_nextBurst].count && _count < _particles.Length; i++) Spawn(origin, rotation);
                _nextBurst++;
            }
            _emitAccumulator += (cycleEnd - _cycleTime) * rateOverTime;
            while (_emitAccumulator >= 1f)
            {
                _emitAccumulator -= 1f;
                if (_count < _particles.Length) Spawn(origin, rotation);
            }
            _cycleTime = cycleEnd;
            if (end < duration) break;
            if (!looping) { _stopping = true; if (_count == 0) Finish(); break; }
            end -= duration;
            _cycleTime = 0f;
            _nextBurst = 0;
            if (end <= 0f) break;
        }
    }

    private void Age(float dt)
    {
        var g = gravity * dt;
        float keep = damping > 0f ? MathF.Max(0f, 1f - damping * dt) : 1f;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_count]; // swap the last one in; order carries no meaning
                continue;
            }
            p.velocity = (p.velocity + g) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            float t = p.age / p.lifetime;
            p.size = p.startSize * (sizeOverLifetime?.Evaluate(t) ?? 1f);
            p.color = colorOverLifetime == null ? p.startColor : p.startColor * colorOverLifetime.Evaluate(t);
            i++;
        }
    }

    private void Spawn(Vector3 worldOrigin, Quaternion rotation)
    {
        ref var p = ref _particles[_count++];
        var (offset, dir) = ShapeSample();
        bool local = simulationSpace == ParticleSimulationSpace.Local;
        p.position = local ? offset : worldOrigin + Vector3.Transform(offset, rotation);
        var d = local ? dir : Vector3.Transform(dir, rotation);
        p.velocity = d * Pick(startSpeed);
        p.age = 0f;
        p.lifetime = MathF.Max(1e-4f, Pick(startLifetime));
        p.startSize = Pick(startSize);
        p.rotation = Pick(startRotation);
        p.angularVelocity = Pick(angularVelocity);
        p.startColor = randomBetweenColors ? Color.LerpUnclamped(startColor, startColor2, Next01()) : startColor;
        p.size = p.startSize * (sizeOverLifetime?.Evaluate(0f) ?? 1f);
        p.color = colorOverLifetime == null ? p.startColor : p.startColor * colorOverLifetime.Evaluate(0f);
    }

    private (Vector3 offset, Vector3 dir) ShapeSample()
    {
        switch (shape)
        {
            case ParticleShape.Sphere:
            {
                var d = RandomUnit();
                return (d * shapeRadius * MathF.Cbrt(Next01()), d);
            }
            case ParticleShape.Cone:
            {
                float a = Next01() * 2f * MathF.PI, r = shapeRadius * MathF.Sqrt(Next01());
                float tilt = coneAngle * Mathf.Deg2Rad * MathF.Sqrt(Next01());
                float around = Next01() * 2f * MathF.PI;
                var dir = new Vector3(MathF.Sin(tilt) * MathF.Cos(around), MathF.Cos(tilt), MathF.Sin(tilt) * MathF.Sin(around));
                return (new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r), dir);
            }
            case ParticleShape.Box:
            {
                var h = boxSize * 0.5f;
                return (new Vector3((Next01() * 2 - 1) * h.X, (Next01() * 2 - 1) * h.Y, (Next01() * 2 - 1) * h.Z), Vector3.UnitY);
            }
            default:
                return (Vector3.Zero, RandomUnit());
        }
    }

    private Vector3 RandomUnit()
    {
        float z = Next01() * 2f - 1f, a = Next01() * 2f * MathF.PI, r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private float Pick(FloatRange r) => r.min == r.max ? r.min : r.min + (r.max - r.min) * Next01();

    private float Next01()
    {
        // xorshift32: cheap, allocation-free, repeatable per seed.
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private void Finish()
    {
        isPlaying = false;
        switch (stopAction)
        {
            case ParticleStopAction.Disable: gameObject.SetActive(false); break;
            case ParticleStopAction.Destroy: GameObject.Destroy(gameObject); break;
        }
    }
}
