using System.Numerics;
using Engine;

namespace Dromlet.Renderer;

/// <summary>The propeller: a round red body with a white nose ring and a two-bladed rotor on top.</summary>
public static class PropellerModel
{
    public readonly record struct Parts(List<Engine.Renderer> Body, Transform Rotor, MeshRenderer Main);

    public static Parts Build(Transform parent, MaterialLibrary lib)
    {
        const string P = ElementRenderer.MATERIAL_PATH;
        var body = new List<Engine.Renderer>();
        var main = Part(parent, "Body", BoardMeshes.Coin, lib.Load(P + "PlaneBody"), new Vector3(0, 0.02f, 0), new Vector3(0.8f, 2.2f, 0.8f));
        body.Add(main);
        body.Add(Part(parent, "Band", BoardMeshes.Disc, lib.Load(P + "PlaneWing"), new Vector3(0, 0.2f, 0), new Vector3(0.5f, 0.05f, 0.5f)));
        body.Add(Part(parent, "Mast", BoardMeshes.Disc, lib.Load(P + "PlaneHub"), new Vector3(0, 0.28f, 0), new Vector3(0.12f, 0.16f, 0.12f)));
        var rotor = new GameObject("Rotor", parent).transform;
        rotor.localPosition = new Vector3(0, 0.37f, 0);
        for (int i = 0; i < 2; i++)
        {
            var blade = Part(rotor, "Blade" + i, BoardMeshes.Blade, lib.Load(P + "PlaneWing"), Vector3.Zero, new Vector3(1.4f, 1f, 1.4f));
            blade.transform.localEulerAngles = new Vector3(0, i * 180f, 0);
            body.Add(blade);
        }
        body.Add(Part(rotor, "Cap", BoardMeshes.Disc, lib.Load(P + "PlaneBody"), new Vector3(0, 0.02f, 0), new Vector3(0.14f, 0.06f, 0.14f)));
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

/// <summary>Turns a rotor at a steady speed (the propeller on the board, idling).</summary>
public sealed class RotorSpin : Component
{
    public Transform? Rotor;
    public float DegreesPerSecond = 240f;
    private float _angle;

    protected override void Update()
    {
        if (Rotor == null) return;
        _angle = (_angle + DegreesPerSecond * Time.deltaTime) % 360f;
        Rotor.localEulerAngles = new Vector3(0, _angle, 0);
    }
}
