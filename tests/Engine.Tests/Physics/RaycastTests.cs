/*
 * Fires rays at box colliders and checks which are hit, at what distance and in what order, under
 * rotation, scale, parenting, layers and disabling. Each test first constructs a Runtime, and the
 * static physics queries then see the boxes created after it, so that line has to come before any
 * GameObject. The Box helper places the colliders, and most rays start at z = -10 looking along
 * +z, which makes an expected distance the front face's z plus 10. The last test covers turning
 * layer names into mask bits.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Omitted arguments leave the transform as created and give a unit cube around the object's
    /// origin. Size and centre are in the collider's local frame, so scale and rotation act on them
    /// too.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 at, Vector3? size = null, Vector3? euler = null, Vector3? scale = null, Vector3? center = null)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        if (euler is { } e) go.transform.eulerAngles = e;
        if (scale is { } s) go.transform.localScale = s;
        var box = go.AddComponent<BoxCollider>();
        box.size = size ?? Vector3.One;
        box.center = center ?? Vector3.Zero;
        return box;
    }

    private static readonly Ray AlongZ = new(new Vector3(0, 0, -10), Vector3.UnitZ);

    [Fact]
    public void Raycast_returns_the_nearest_and_raycast_all_sorts_nearest_first()
    {
        new Runtime();
        // Created out of depth order, so creation order cannot pass for sorting. The box at x = 5
        // covers 4.5 to 5.5 and the ray at x = 0 misses it.
        Box("far", new Vector3(0, 0, 8));
        Box("near", new Vector3(0, 0, -2));
        Box("mid", new Vector3(0, 0, 3));
        Box("aside", new Vector3(5, 0, 0));

        Assert.True(Engine.Physics.Raycast(AlongZ, out var hit));
        Assert.Equal("near", hit.collider.gameObject.name);
        // The near box spans z from -2.5 to -1.5, so the ray enters after -2.5 + 10 = 7.5, and the
        // normal points back at the ray.
        SpatialAssert.Near(7.5f, hit.distance);
        SpatialAssert.Near(new Vector3(0, 0, -2.5f), hit.point);
        SpatialAssert.Near(-Vector3.UnitZ, hit.normal);

        var all = Engine.Physics.RaycastAll(AlongZ);
        Assert.Equal(new[] { "near", "mid", "far" }, all.Select(h => h.gameObject.name));
    }

    /// <summary>
    /// Scale 4 in x gives a half width of 2, so x = 1.9 hits. Scale 6 in z puts the front face at
    /// -3, hence 7. With scale 2 the local centre (1, 0, 0) lands at x = 2 and the box spans 1 to
    /// 3, so x = 2.9 hits the face at z = -1 after 9. A quarter turn about z carries the centre (2,
    /// 0, 0) to (0, 2, 0).
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, float?> Shapes => new()
    {
        // name, rotation (degrees), scale, collider centre, ray origin (looking along +z), expected distance (null = miss)
        { "plain box edge", Vector3.Zero, Vector3.One, Vector3.Zero, new Vector3(0.49f, 0, -10), 9.5f },
        { "just outside the plain box", Vector3.Zero, Vector3.One, Vector3.Zero, new Vector3(0.51f, 0, -10), null },
        { "scaled up in x", Vector3.Zero, new Vector3(4, 1, 1), Vector3.Zero, new Vector3(1.9f, 0, -10), 9.5f },
        { "scaled up in z", Vector3.Zero, new Vector3(1, 1, 6), Vector3.Zero, Vector3.Zero with { Z = -10 }, 7f },
        { "turned 45 about y: the corner faces the ray", new Vector3(0, 45, 0), Vector3.One, Vector3.Zero, new Vector3(0, 0, -10), 10f - MathF.Sqrt(0.5f) },
        { "turned 45: past the half width but inside the diagonal", new Vector3(0, 45, 0), Vector3.One, Vector3.Zero, new Vector3(0.6f, 0, -10), 10f - (MathF.Sqrt(0.5f) - 0.6f) /* the front edges are |x| + |z| = √½ */ },
        { "centre offset in the local frame follows the scale", Vector3.Zero, new Vector3(2, 2, 2), new Vector3(1, 0, 0), new Vector3(2.9f, 0, -10), 9f },
        { "centre offset turned with the box", new Vector3(0, 0, 90), Vector3.One, new Vector3(2, 0, 0), new Vector3(0, 2, -10), 9.5f },
    };

    [Theory, MemberData(nameof(Shapes))]
    public void Rotated_and_scaled_boxes_are_hit_where_they_are(string name, Vector3 euler, Vector3 scale, Vector3 center, Vector3 origin, float? expected)
    {
        new Runtime();
        Box(name, Vector3.Zero, euler: euler, scale: scale, center: center);
        bool hit = Engine.Physics.Raycast(new Ray(origin, Vector3.UnitZ), out var h);
        Assert.Equal(expected.HasValue, hit);
        if (expected is { } d) SpatialAssert.Near(d, h.distance, 1e-3f);
    }

    [Fact]
    public void Layer_mask_max_distance_and_rays_from_inside()
    {
        new Runtime();
        var near = Box("near", new Vector3(0, 0, -2));
        near.gameObject.layer = 8;
        Box("far", new Vector3(0, 0, 8));

        // The mask has every bit but 8, so the nearer box is passed over and the ray goes on to
        // the next one.
        Assert.True(Engine.Physics.Raycast(AlongZ, out var h, layerMask: ~(1 << 8)));
        Assert.Equal("far", h.gameObject.name);
        // The default mask lets layer 8 through, so only the range decides: the first face is 7.5
        // away, beyond 7.
        Assert.False(Engine.Physics.Raycast(AlongZ, out _, maxDistance: 7f));

        // The ray starts at the centre of the near box, and a box that holds the origin is not
        // reported, not even by its exit face.
        var fromInside = new Ray(new Vector3(0, 0, -2), Vector3.UnitZ);
        Assert.True(Engine.Physics.Raycast(fromInside, out h));
        Assert.Equal("far", h.gameObject.name);

        // With no mask given, this layer is left out of the query.
        near.gameObject.layer = LayerNames.IgnoreRaycast;
        Assert.Equal(new[] { "far" }, Engine.Physics.RaycastAll(AlongZ).Select(x => x.gameObject.name));
    }

    [Fact]
    public void Disabled_or_destroyed_colliders_are_not_hit()
    {
        new Runtime();
        var a = Box("a", Vector3.Zero);
        a.enabled = false;
        Assert.False(Engine.Physics.Raycast(AlongZ, out _));
        a.enabled = true;
        Assert.True(Engine.Physics.Raycast(AlongZ, out _));
        // The collider must be gone from queries at once, as no frame is stepped between the
        // destroy and the ray.
        GameObject.Destroy(a.gameObject);
        Assert.False(Engine.Physics.Raycast(AlongZ, out _));
    }

    [Fact]
    public void Collider_under_a_moved_parent_is_hit_at_its_world_place()
    {
        new Runtime();
        var parent = new GameObject("board");
        var box = Box("cell", Vector3.Zero);
        // Passing false keeps the local values. The parent is moved and scaled only afterwards, so
        // the collider has to follow later changes of its ancestors.
        box.transform.SetParent(parent.transform, false);
        box.transform.localPosition = new Vector3(1, 0, 0);
        parent.transform.position = new Vector3(2, 0, 0);
        parent.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        // World centre (2.5, 0, 0), half width 0.25.
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(2.7f, 0, -10), Vector3.UnitZ), out var h));
        SpatialAssert.Near(9.75f, h.distance);
        // The box spans x from 2.25 to 2.75, so 2.2 misses. It would hit if the parent's scale
        // moved the centre but did not shrink the box.
        Assert.False(Engine.Physics.Raycast(new Ray(new Vector3(2.2f, 0, -10), Vector3.UnitZ), out _));
    }

    [Fact]
    public void Layer_mask_by_name_refuses_unknown_names()
    {
        new Runtime();
        Assert.Equal(1 << 5, LayerMask.GetMask("UI"));
        // An unknown name throws and is quoted in the message, instead of giving an empty mask
        // that would match nothing.
        var e = Assert.Throws<ArgumentException>(() => LayerMask.GetMask("Board"));
        Assert.Contains("'Board'", e.Message);
    }
}
