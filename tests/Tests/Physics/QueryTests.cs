/*
 * Checks raycasts and sphere overlaps against boxes, capsules, spheres and tile hulls placed at
 * known spots, so that each expected distance can be worked out by hand. Most tests share a row of
 * three unit boxes on different layers and vary the mask, the length or the origin of the query.
 * No test steps the world: colliders are created or changed and then queried at once, so the
 * queries must see the current scene without a simulation step.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Xunit;
using Morvela3D;
using static Tests.Physics.PhysicsTestScene;

namespace Tests.Physics;

using Physics = global::Engine.Physics.Physics;

public class QueryTests : EngineTest
{
    readonly Ray _alongZ = new(Vector3.Zero, Vector3.UnitZ);

    /// <summary>
    /// The masks are built from layer names such as "Tile", so the names are registered before a
    /// test asks for them.
    /// </summary>
    public QueryTests() => GameLayers.Register();

    // three unit boxes one behind the other along +z, each on its own layer
    void BuildRow()
    {
        // With half a unit on either side of the centres, the near faces lie at z = 1.5, 3.5 and
        // 5.5, which are the distances the ray tests expect.
        StaticBox("A", new Vector3(0f, 0f, 2f), Vector3.One, GameLayers.Tile);
        StaticBox("B", new Vector3(0f, 0f, 4f), Vector3.One, GameLayers.Outline);
        StaticBox("C", new Vector3(0f, 0f, 6f), Vector3.One, Layers.Default);
    }

    /// <summary>
    /// A null name means a miss. Leaving a layer out of the mask lets the ray pass through that box
    /// to the next one, and the lengths 1.4 and 3.4 end 0.1 short of the faces of A and B.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Tile", "Outline", "Default" }, 100f, "A", 1.5f)]
    [InlineData(new[] { "Outline", "Default" }, 100f, "B", 3.5f)]
    [InlineData(new[] { "Default" }, 100f, "C", 5.5f)]
    [InlineData(new[] { "UI" }, 100f, null, 0f)]
    [InlineData(new[] { "Tile", "Outline", "Default" }, 1.4f, null, 0f)]
    [InlineData(new[] { "Outline" }, 3.4f, null, 0f)]
    public void A_ray_returns_the_nearest_hit_on_the_mask_within_its_length(string[] layers, float length, string? expected, float distance)
    {
        BuildRow();
        bool hit = Physics.Raycast(_alongZ, length, Layers.GetMask(layers), out var h);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.GameObject.Name);
        Assert.Equal(distance, h.Distance, 3);
        // The normal points back toward the ray's origin, out of the face that was struck.
        Assert.Equal(-1f, h.Normal.Z, 3);
    }

    [Fact]
    public void Raycast_all_lists_every_hit_nearest_first_and_skips_disabled_colliders()
    {
        BuildRow();
        Assert.Equal(new[] { "A", "B", "C" }, Physics.RaycastAll(_alongZ).Select(h => h.GameObject.Name));
        // Disabled between two queries with no step in between, so the change has to count
        // immediately.
        GameObject.FindByName("B")!.GetComponent<BoxCollider>()!.Enabled = false;
        var hits = Physics.RaycastAll(_alongZ, 100f);
        Assert.Equal(new[] { "A", "C" }, hits.Select(h => h.GameObject.Name));
        Assert.True(hits[0].Distance < hits[1].Distance);
        Assert.Equal(new[] { "A" }, Physics.RaycastAll(_alongZ, 3f).Select(h => h.GameObject.Name));
    }

    [Fact]
    public void A_hit_carries_the_point_normal_distance_and_what_was_hit()
    {
        var rb = DynamicBox("Crate", Vector3.Zero, Vector3.One, layer: GameLayers.Tile);
        // The direction has length 2 on purpose: the distance must still come back in world units,
        // 5 - 0.5 = 4.5, and not as 2.25 multiples of the direction.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0.3f, 5f, 0.2f), new Vector3(0f, -2f, 0f)), 100f, Layers.GetMask("Tile"), out var hit));
        Assert.Equal(0.3f, hit.Point.X, 3);
        Assert.Equal(0.5f, hit.Point.Y, 3);
        Assert.Equal(0.2f, hit.Point.Z, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Same(rb.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Same(rb, hit.Rigidbody);
        Assert.Same(rb.GameObject, hit.GameObject);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_does_not_stop_in_it()
    {
        BuildRow();
        // The origin is the centre of A, so the first face the ray may report is that of B, at z =
        // 3.5.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0f, 0f, 2f), Vector3.UnitZ), 100f, Layers.AllLayers, out var hit));
        Assert.Equal("B", hit.GameObject.Name);
        Assert.DoesNotContain(Physics.RaycastAll(new Ray(new Vector3(0f, 0f, 2f), Vector3.UnitZ)), h => h.GameObject.Name == "A");
    }

    [Fact]
    public void A_ray_hits_a_rotated_tile_on_its_hull()
    {
        // a tile stood on its edge: its hull is 1 wide along x and 0.5 thick along y, turned 90 degrees about z
        var tile = Tile("Tile", new Vector3(0f, 2f, 0f), MathEx.Euler(0f, 0f, 90f));
        tile.IsKinematic = true;
        Assert.True(Physics.Raycast(new Ray(new Vector3(0f, 10f, 0f), -Vector3.UnitY), 20f, Layers.GetMask("Tile"), out var hit));
        // The hull's width now runs along y, so its top is half of 1 above the centre: 2 + 0.5.
        Assert.Equal(2.5f, hit.Point.Y, 2);
        Assert.True(Physics.Raycast(new Ray(new Vector3(10f, 2f, 0f), -Vector3.UnitX), 20f, Layers.GetMask("Tile"), out hit));
        // The thickness now runs along x, so the side is half of 0.5 from the centre.
        Assert.Equal(0.25f, hit.Point.X, 2);
        Assert.Equal(1f, hit.Normal.X, 2);
    }

    /// <summary>
    /// Each row holds the kind, the ray's origin and direction, and the expected distance. In the
    /// third capsule row the ray comes down at x = 2.5, which is 0.5 past the cap's centre at x =
    /// 2, where the surface is sqrt(1 - 0.25) = 0.866 high, so the distance is 10 - 0.866 = 9.134.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float> PrimitiveHits => new()
    {
        // a capsule lying along x, 3 long with caps, radius 0.5, on an object scaled twice: 6 long, radius 1
        { "capsule", new Vector3(10f, 0f, 0f), -Vector3.UnitX, 7f },
        { "capsule", new Vector3(0f, 10f, 0f), -Vector3.UnitY, 9f },
        { "capsule", new Vector3(2.5f, 10f, 0f), -Vector3.UnitY, 9f + 1f - MathF.Sqrt(1f - 0.25f) },
        // a sphere of radius 0.5 around a centre 1 up, scaled twice: radius 1 around (0, 2, 0)
        { "sphere", new Vector3(0f, 10f, 0f), -Vector3.UnitY, 7f },
        { "sphere", new Vector3(10f, 2f, 0f), -Vector3.UnitX, 9f },
        // a box 1 x 2 x 3 around a centre 1 along z, scaled twice: 2 x 4 x 6 around (0, 0, 2)
        { "box", new Vector3(0f, 0f, 10f), -Vector3.UnitZ, 5f },
        { "box", new Vector3(0f, 10f, 2f), -Vector3.UnitY, 8f },
    };

    [Theory]
    [MemberData(nameof(PrimitiveHits))]
    public void Primitive_colliders_are_hit_on_their_scaled_surface(string kind, Vector3 origin, Vector3 direction, float distance)
    {
        var go = new GameObject(kind);
        // The scale must act on a collider's centre as well as its size: the sphere's centre moves
        // from y = 1 to 2 and the box's from z = 1 to 2.
        go.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        switch (kind)
        {
            case "capsule":
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.Direction = 0;
                capsule.Height = 3f;
                capsule.Radius = 0.5f;
                break;
            case "sphere":
                // The radius is left alone, so the sphere rows depend on the collider's default of
                // 0.5.
                var sphere = go.AddComponent<SphereCollider>();
                sphere.Center = new Vector3(0f, 1f, 0f);
                break;
            default:
                var box = go.AddComponent<BoxCollider>();
                box.Size = new Vector3(1f, 2f, 3f);
                box.Center = new Vector3(0f, 0f, 1f);
                break;
        }
        Assert.True(Physics.Raycast(new Ray(origin, direction), 20f, Layers.AllLayers, out var hit));
        Assert.Equal(distance, hit.Distance, 3);
        // The object has a collider but no body, so the hit has none to report.
        Assert.Null(hit.Rigidbody);
    }

    [Fact]
    public void Overlap_sphere_finds_what_touches_it_nearest_first()
    {
        BuildRow();
        // reaches into A (nearest face 0.5 away) and just into B (2.5 away), not C
        Assert.Equal(new[] { "A", "B" }, Physics.OverlapSphere(new Vector3(0f, 0f, 1f), 2.6f).Select(c => c.GameObject.Name));
        Assert.Equal(new[] { "B" }, Physics.OverlapSphere(new Vector3(0f, 0f, 1f), 2.6f, Layers.GetMask("Outline")).Select(c => c.GameObject.Name));
        // The centre is 2.5 above the top face of A, just out of reach of a 2.4 radius, and B is
        // farther still.
        Assert.Empty(Physics.OverlapSphere(new Vector3(0f, 3f, 2f), 2.4f));
        // a centre inside a collider overlaps it
        Assert.Equal("C", Physics.OverlapSphere(new Vector3(0f, 0f, 6f), 0.1f).Single().GameObject.Name);
    }
}
