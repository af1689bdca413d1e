using System.Numerics;
using Engine;

namespace Gameplay.Controllers;

/// <summary>
/// The streak behind the guidance hand: while emitting, it drops a soft dot wherever its target has moved at
/// least <see cref="MinDistance"/>, and every dot shrinks and fades out over <see cref="Lifetime"/> seconds.
/// The dots are a fixed ring of sprites under this object, reused oldest first. A spent dot is only made
/// transparent, never deactivated: the trail is switched off and on by its owner, and toggling children from inside
/// that switch would race the engine's own pass over them.
/// </summary>
public sealed class GuidanceTrail : Component
{
    public const int MAX_DOTS = 48;

    public Transform? Target;
    public float Lifetime = 0.35f;
    public float MinDistance = 0.04f;
    public float Width = 0.32f;
    public Color Color = new(1f, 1f, 1f, 0.75f);
    public string Sprite = "builtin/soft_dot";

    private readonly SpriteRenderer[] _dots = new SpriteRenderer[MAX_DOTS];
    private readonly float[] _age = new float[MAX_DOTS];
    private int _next;
    private Vector3? _last;
    private bool _emitting;

    /// <summary>Whether new dots are dropped; switching it off lets the existing ones fade.</summary>
    public bool emitting
    {
        get => _emitting;
        set
        {
            _emitting = value;
            _last = null;
        }
    }

    /// <summary>Dots still visible.</summary>
    public int LiveDots => gameObject.activeInHierarchy ? _dots.Count(d => d != null && d.Alpha > 0f) : 0;

    protected override void Awake()
    {
        for (int i = 0; i < MAX_DOTS; i++)
        {
            var go = new GameObject("TrailDot", transform);
            var s = go.AddComponent<SpriteRenderer>();
            s.sprite = Sprite;
            s.billboard = true;
            s.color = Color;
            s.size = new Vector2(Width, Width);
            s.Alpha = 0f;
            _dots[i] = s;
            _age[i] = float.MaxValue;
        }
    }

    protected override void OnDisable()
    {
        // A hidden trail leaves nothing behind for the next time it shows.
        for (int i = 0; i < MAX_DOTS; i++)
        {
            if (_dots[i] == null) continue;
            _age[i] = float.MaxValue;
            _dots[i].Alpha = 0f;
        }
        _last = null;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < MAX_DOTS; i++)
        {
            var d = _dots[i];
            if (d == null || _age[i] >= Lifetime) continue;
            _age[i] += dt;
            float left = 1f - _age[i] / Lifetime;
            if (left <= 0f)
            {
                d.Alpha = 0f;
                continue;
            }
            d.color = Color with { a = Color.a * left };
            d.size = new Vector2(Width * (0.35f + 0.65f * left));
        }
        if (!_emitting || Target == null) return;
        var p = Target.position;
        if (_last is { } last && Vector3.Distance(last, p) < MinDistance) return;
        Drop(_last ?? p, p);
        _last = p;
    }

    /// <summary>Dots from <paramref name="from"/> to <paramref name="to"/>, so a fast hand leaves no gaps.</summary>
    private void Drop(Vector3 from, Vector3 to)
    {
        int steps = Math.Clamp((int)(Vector3.Distance(from, to) / MinDistance), 1, 8);
        for (int k = 1; k <= steps; k++)
        {
            var d = _dots[_next];
            _age[_next] = 0f;
            _next = (_next + 1) % MAX_DOTS;
            d.transform.position = Vector3.Lerp(from, to, k / (float)steps);
            d.color = Color;
            d.size = new Vector2(Width);
        }
    }
}
