using System.Numerics;
using Engine;

namespace Dromlet.Renderer;

/// <summary>The propeller: a navy dome with a white ring and a two-bladed silver rotor on top.</summary>
public static class PropellerModel
{
    public readonly record struct Parts(List<Engine.Renderer> Body, Transform Rotor, MeshRenderer Main);

    public static Parts Build(Transform parent, MaterialLibrary lib)
    {
        const string P = ElementRenderer.MATERIAL_PATH;
        var body = new List<Engine.Renderer>();
        // A dome, not a disc: nothing about it looks like a coin lying on the board.
        var main = Part(parent, "Body", BoardMeshes.Dome, lib.Load(P + "PlaneBody"), new Vector3(0, -0.04f, 0), new Vector3(0.78f, 0.62f, 0.78f));
        body.Add(main);
        body.Add(Part(parent, "Band", BoardMeshes.Disc, lib.Load(P + "PlaneRing"), new Vector3(0, 0.2f, 0), new Vector3(0.34f, 0.05f, 0.34f)));
        body.Add(Part(parent, "Mast", BoardMeshes.Disc, lib.Load(P + "PlaneHub"), new Vector3(0, 0.28f, 0), new Vector3(0.12f, 0.16f, 0.12f)));
        var rotor = new GameObject("Rotor", parent).transform;
        rotor.localPosition = new Vector3(0, 0.37f, 0);
        for (int i = 0; i < 2; i++)
        {
            var blade = Part(rotor, "Blade" + i, BoardMeshes.Blade, lib.Load(P + "PlaneWing"), Vector3.Zero, new Vector3(1.4f, 1f, 1.4f));
            blade.transform.localEulerAngles = new Vector3(0, i * 180f, 0);
            body.Add(blade);
        }
        body.Add(Part(rotor, "Cap", BoardMeshes.Disc, lib.Load(P + "PlaneHub"), new Vector3(0, 0.02f, 0), new Vector3(0.14f, 0.06f, 0.14f)));
        return new Parts(body, rotor, main);
    }

    internal static MeshRenderer Part(Transform parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return r;
    }
}

/// <summary>Turns a rotor at a steady speed (the propeller on the board, idling); <see cref="Speed"/> 0 holds it.</summary>
public sealed class RotorSpin : Component
{
    public Transform? Rotor;
    public float DegreesPerSecond = 240f;
    /// <summary>1 plays, 0 stops where it is (a paused game).</summary>
    public float Speed = 1f;
    private float _angle;

    protected override void Update()
    {
        if (Rotor == null) return;
        _angle = (_angle + DegreesPerSecond * Speed * Time.deltaTime) % 360f;
        Rotor.localEulerAngles = new Vector3(0, _angle, 0);
    }
}

/// <summary>The propeller on the board: when it shoots, its rotor races and it hops and shrinks away (the flying
/// propeller takes over); when the shot has landed it pops back.</summary>
public sealed class PropellerMotion : Component
{
    public RotorSpin? Spin;
    public Transform? Body;
    public const float IDLE_SPEED = 240f;
    public const float SHOOT_SPEED = 2400f;

    public void Shoot()
    {
        if (Spin == null || Body == null) return;
        Tween.Complete(Body);
        var spin = Spin;
        Tween.Value(IDLE_SPEED, SHOOT_SPEED, 0.15f, v => spin.DegreesPerSecond = v).SetTarget(Body);
        var seq = Tween.Sequence().SetTarget(Body);
        seq.Append(Body.TweenScale(new Vector3(1.15f, 0.8f, 1.15f), 0.08f).SetEase(Ease.OutQuad));
        seq.Append(Body.TweenScale(new Vector3(0.2f), 0.2f).SetEase(Ease.InBack));
    }

    public void Return()
    {
        if (Spin == null || Body == null) return;
        Tween.Complete(Body);
        Spin.DegreesPerSecond = IDLE_SPEED;
        Body.localScale = new Vector3(0.3f);
        Body.TweenScale(Vector3.One, 0.35f).SetEase(Ease.OutBack);
    }
}
