/*
 * Runs the physics world through real frames and checks how bodies and colliders behave: coming to
 * rest, sleeping and waking, being moved by code, stopping at thin floors, and being found by
 * rays. A test builds its scene with the shared helpers, runs frames, and then reads the
 * transforms or queries the world. Some effects are expected inside the call, such as a velocity
 * cleared by Sleep, while a moved or scaled transform is checked after a step. The asserted
 * heights follow from the tiles resting with their centre 0.25 above what they lie on.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Xunit;
using static Tests.Physics.PhysicsTestScene;

namespace Tests.Physics;

using Physics = global::Engine.Physics.Physics;

public class BodyTests : EngineTest
{
    /// <summary>
    /// Fifty frames therefore make one second, which is how the frame counts and distances per step
    /// below are worked out.
    /// </summary>
    public BodyTests() => Host.FrameDelta = 0.02f; // one physics step per frame

    [Fact]
    public void Tiles_dropped_into_the_box_come_to_rest_inside_it()
    {
        BuildBox();
        var tiles = DropHeap(150);
        Host.RunSeconds(3f);
        // a level's heap must be still (and cheap) within 3 s of its drop
        Assert.All(tiles, t => Assert.True(InsideBox(t.Transform.Position), $"{t.Name} left the box at {t.Transform.Position}"));
        // Stillness is asked of all 150 tiles, sleep only of 140: up to ten may still be awake as
        // long as they do not move.
        Assert.All(tiles, t => Assert.True(IsStill(t), $"{t.Name} still moves at {t.Velocity}"));
        Assert.True(tiles.Count(t => t.IsSleeping) >= 140, $"only {tiles.Count(t => t.IsSleeping)} of 150 asleep");
        // the transform carries the body's pose
        Assert.All(tiles, t => Assert.True(Vector3.Distance(t.Position, t.Transform.Position) < 1e-4f));
    }

    [Fact]
    public void Same_set_up_plays_out_the_same_way()
    {
        static Vector3[] DropAndRun(HeadlessHost host)
        {
            // Set inside the run because the second host is started here and does not get the
            // value from the constructor.
            host.FrameDelta = 0.02f;
            BuildBox();
            var tiles = DropHeap(40, seed: 3);
            host.RunSeconds(1f);
            return tiles.Select(t => t.Transform.Position).ToArray();
        }
        var first = DropAndRun(Host);
        using var fresh = HeadlessHost.Start(); // a new runtime gets a new world
        // Positions are compared exactly, with no tolerance, so the smallest difference in the
        // order of the simulation's work fails the test.
        Assert.Equal(first, DropAndRun(fresh));
    }

    [Fact]
    public void Kinematic_body_moved_by_code_pushes_a_dynamic_one()
    {
        BuildBox();
        var pusher = DynamicBox("Pusher", new Vector3(-2f, 0.5f, 0f), Vector3.One, mass: 1f);
        pusher.IsKinematic = true;
        var crate = DynamicBox("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One, mass: 1f);
        Host.RunSeconds(0.5f);
        // The crate has to be at rest first, so that its later movement can only come from the
        // push.
        Assert.True(crate.IsSleeping || crate.Velocity.Length() < 0.05f);

        // code slides the kinematic box 3 units along x over 1.5 s, one small step per physics step
        for (int i = 0; i < 75; i++)
        {
            // Moves 0.04 per step of 0.02 s, a speed of 2. The unit boxes start with a gap of 1,
            // so they meet after about 25 steps and the rest of the way is pushing.
            pusher.Transform.Position += new Vector3(0.04f, 0f, 0f);
            Host.Step();
        }
        Assert.Equal(1f, pusher.Transform.Position.X, 3);
        Assert.True(Vector3.Distance(pusher.Position, pusher.Transform.Position) < 0.01f, "the body follows its transform");
        // The pusher ends at x = 1 with its front face at 1.5, so a crate touching it has its
        // centre near 2.
        Assert.True(crate.Transform.Position.X > 1.8f, $"the crate was pushed ahead, at {crate.Transform.Position}");
        // Touching unit boxes have their centres 1 apart; 0.9 leaves a little room for contact
        // depth.
        Assert.True(crate.Transform.Position.X - pusher.Transform.Position.X > 0.9f, "and the two do not overlap");
        Assert.InRange(crate.Transform.Position.Y, 0.4f, 0.7f);
    }

    public static TheoryData<string> CollisionSwitches => new() { "collider disabled", "body does not detect collisions" };

    /// <summary>
    /// The two switches differ in where they sit, collider or body, but must have the same effect
    /// on rays, overlaps and contacts.
    /// </summary>
    [Theory]
    [MemberData(nameof(CollisionSwitches))]
    public void A_body_with_its_collider_off_is_not_hit_and_falls_through(string how)
    {
        BuildBox();
        var tile = Tile("Tile", new Vector3(0f, 1f, 0f), Quaternion.Identity);
        var down = new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY);
        Assert.True(Physics.Raycast(down, 10f, Layers.AllLayers, out var hit));
        Assert.Same(tile.GameObject, hit.GameObject);

        void Switch(bool on)
        {
            if (how == "collider disabled") tile.GetComponent<MeshCollider>()!.Enabled = on;
            else tile.DetectCollisions = on;
        }
        Switch(false);
        // No step has run since the switch, so queries must respect it at once. The ray now
        // reaches the floor behind the tile.
        Assert.True(Physics.Raycast(down, 10f, Layers.AllLayers, out hit));
        Assert.Equal("Floor", hit.GameObject.Name);
        Assert.Empty(Physics.OverlapSphere(new Vector3(0f, 1f, 0f), 0.2f));

        Host.RunSeconds(1f);
        Assert.True(tile.Transform.Position.Y < -1f, $"fell through the floor, now at {tile.Transform.Position.Y}");

        // back on, it is seen again where it is now
        tile.IsKinematic = true;
        // Made kinematic first, so it stays where code puts it instead of falling on. The step
        // after switching back on lets the world take over the new pose before the ray is cast.
        tile.Transform.Position = new Vector3(0f, 2f, 0f);
        Switch(true);
        Host.Step();
        Assert.True(Physics.Raycast(down, 10f, Layers.AllLayers, out hit));
        Assert.Same(tile.GameObject, hit.GameObject);
        // The tile's centre is at 2 and its upper side 0.25 higher.
        Assert.Equal(2.25f, hit.Point.Y, 2);
    }

    [Fact]
    public void Going_back_to_dynamic_zeroes_the_velocities()
    {
        BuildBox();
        var tile = Tile("Tile", new Vector3(0f, 3f, 0f), Quaternion.Identity);
        tile.AddImpulse(new Vector3(20f, 0f, 0f));
        tile.AddTorque(new Vector3(0f, 30f, 0f), ForceMode.Impulse);
        Host.RunSeconds(0.2f);
        // Makes sure there is real movement and spin to lose; otherwise the zero checks below
        // would prove nothing.
        Assert.True(tile.Velocity.Length() > 1f && tile.AngularVelocity.Length() > 0.5f);

        tile.IsKinematic = true;
        tile.Transform.Position = new Vector3(1f, 2f, 1f);
        Host.RunFrames(3);
        tile.IsKinematic = false;
        // Read straight after the switch, before any step, so the clearing belongs to the change
        // of mode itself.
        Assert.Equal(Vector3.Zero, tile.Velocity);
        Assert.Equal(Vector3.Zero, tile.AngularVelocity);

        // it starts from where code left it and falls from rest (gravity reaches a body a step after it turns dynamic)
        Host.RunFrames(2);
        Assert.Equal(1f, tile.Transform.Position.X, 3);
        Assert.Equal(1f, tile.Transform.Position.Z, 3);
        // With gravity at 9.81 one step adds about 0.2 and two about 0.39; both are in the range.
        // A larger value would mean old speed had been kept.
        Assert.InRange(tile.Velocity.Y, -0.45f, -0.15f);
        Assert.Equal(0f, tile.Velocity.X, 3);
    }

    /// <summary>
    /// At 40 a tile covers 0.8 per step and at 80 it covers 1.6, while the floor is only 0.2 thick.
    /// A check of the end positions alone could miss the floor. The tilt is in radians, so 0.7 is
    /// about 40 degrees.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(40f, 0f)]
    [InlineData(40f, 0.7f)]
    [InlineData(80f, 0.7f)]
    public void A_fast_tile_does_not_pass_through_a_thin_floor(float speed, float tilt)
    {
        StaticBox("Floor", new Vector3(0f, -0.1f, 0f), new Vector3(20f, 0.2f, 20f));
        var tile = Tile("Tile", new Vector3(0.3f, 3f, 0.2f), Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 0f, 1f)), tilt));
        tile.Velocity = new Vector3(0f, -speed, 0f);
        Host.RunSeconds(1.5f);
        // The floor's top is at y = 0, so this is a tile lying flat on it, also when it started
        // tilted.
        Assert.InRange(tile.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void Sleep_holds_a_body_until_it_is_woken()
    {
        BuildBox();
        var tile = Tile("Tile", new Vector3(0f, 2f, 0f), Quaternion.Identity);
        Host.RunSeconds(0.1f);
        // The tile is in mid-air and falling here, so sleep has to clear its speed and hold it
        // against gravity.
        tile.Sleep();
        Assert.True(tile.IsSleeping);
        Assert.Equal(Vector3.Zero, tile.Velocity);
        float y = tile.Transform.Position.Y;
        Host.RunSeconds(0.5f);
        Assert.True(tile.IsSleeping);
        // Exact equality: a sleeping body may not drift at all.
        Assert.Equal(y, tile.Transform.Position.Y);

        tile.WakeUp();
        Assert.False(tile.IsSleeping);
        Host.RunSeconds(1.5f);
        Assert.InRange(tile.Transform.Position.Y, 0.2f, 0.3f);

        // resting on the floor, it falls asleep by itself, and a push wakes it
        Host.RunSeconds(1f);
        Assert.True(tile.IsSleeping);
        tile.AddImpulse(new Vector3(0f, 0f, 10f));
        // The impulse wakes the body at once, not at the next step.
        Assert.False(tile.IsSleeping);
        Host.Step();
        Assert.True(tile.Velocity.Z > 0.5f);
    }

    [Fact]
    public void A_tile_handed_back_to_physics_waits_asleep_then_falls()
    {
        BuildBox();
        var rest = DropHeap(12);
        Host.RunSeconds(2f);
        // a tile flown back over the box by code: kinematic, collider off, then handed back to physics
        var tile = Tile("Back", new Vector3(0f, 5f, 0f), Quaternion.Identity);
        var collider = tile.GetComponent<MeshCollider>()!;
        collider.Enabled = false;
        tile.UseGravity = false;
        tile.IsKinematic = true;
        Host.RunFrames(5);
        collider.Enabled = true;
        tile.UseGravity = true;
        tile.IsKinematic = false;
        // Comes last, after the body is dynamic again and its collider and gravity are back, so
        // that it waits in the air at y = 5 instead of dropping right away.
        tile.Sleep();
        Host.RunSeconds(0.1f);
        Assert.Equal(5f, tile.Transform.Position.Y, 4);
        Assert.True(tile.IsSleeping);

        tile.WakeUp();
        Host.RunSeconds(2f);
        Assert.True(InsideBox(tile.Transform.Position) && tile.Transform.Position.Y < 1.5f, $"it landed on the heap, at {tile.Transform.Position}");
        // The landing may push the resting tiles about, but not out of the box.
        Assert.All(rest, t => Assert.True(InsideBox(t.Transform.Position)));
    }

    [Fact]
    public void Putting_a_tile_to_sleep_leaves_the_tiles_it_touches_moving()
    {
        BuildBox();
        // Centres at 0.25 and 0.75 stack two tiles exactly, one on the floor and one on the other,
        // so they are in contact from the start.
        var bottom = Tile("Bottom", new Vector3(0f, 0.25f, 0f), Quaternion.Identity);
        var top = Tile("Top", new Vector3(0f, 0.75f, 0f), Quaternion.Identity);
        Host.RunSeconds(1f);
        Assert.True(bottom.IsSleeping && top.IsSleeping);
        top.Velocity = new Vector3(1.5f, 0f, 0f); // slides across the tile below it
        Host.Step();
        bottom.Sleep();
        Assert.Equal(Vector3.Zero, bottom.Velocity);
        // Sleep is meant for one body. If it took in everything in contact, the upper tile would
        // lose its speed here.
        Assert.True(top.Velocity.X > 1f, $"the tile on top slides on: {top.Velocity}");
        Host.Step();
        // At 1.5 a step covers 0.03, so passing 0.04 takes movement in both steps, including the
        // one after the lower tile was put to sleep.
        Assert.True(top.Velocity.X > 1f && top.Transform.Position.X > 0.04f);
    }

    [Fact]
    public void Moving_the_transform_of_a_dynamic_body_moves_the_body()
    {
        BuildBox();
        var tile = Tile("Tile", new Vector3(0f, 0.3f, 0f), Quaternion.Identity);
        Host.RunSeconds(1.5f);
        Assert.True(tile.IsSleeping);
        // The body is asleep at this point, so the move must both carry it along and wake it. The
        // range below allows for the small fall of one step.
        tile.Transform.Position = new Vector3(2f, 3f, -1f);
        Host.Step();
        Assert.Equal(2f, tile.Position.X, 3);
        Assert.InRange(tile.Position.Y, 2.9f, 3f);
        Assert.False(tile.IsSleeping);
    }

    [Fact]
    public void Scaling_an_object_rebuilds_its_shape()
    {
        var box = StaticBox("Block", new Vector3(0f, 0f, 0f), Vector3.One);
        // At x = 0.8 the ray misses a unit cube, which ends at 0.5, but hits one scaled to a width
        // of 2, which ends at 1. The new height of 3 puts the top at 1.5.
        var down = new Ray(new Vector3(0.8f, 5f, 0f), -Vector3.UnitY);
        Assert.False(Physics.Raycast(down, 10f, Layers.AllLayers, out _));
        box.Transform.LocalScale = new Vector3(2f, 3f, 2f);
        Host.Step();
        Assert.True(Physics.Raycast(down, 10f, Layers.AllLayers, out var hit));
        Assert.Equal(1.5f, hit.Point.Y, 3);
    }

    // a unit cube as a rendered mesh stores it (corners repeated per face) plus a point inside
    static MeshData CubeMesh()
    {
        var corners = new List<Vector3>();
        // The three lowest bits of i choose the sign on x, y and z: i = 5 is binary 101 and gives
        // (0.5, -0.5, 0.5).
        for (int i = 0; i < 8; i++) corners.Add(new Vector3((i & 1) - 0.5f, (i >> 1 & 1) - 0.5f, (i >> 2 & 1) - 0.5f));
        // Gives 25 points for a shape with 8 corners. The repeats and the inner point must not
        // change the hull or its mass properties.
        var positions = corners.Concat(corners).Concat(corners).Append(new Vector3(0.1f, 0f, -0.2f)).ToArray();
        return new MeshData { Positions = positions };
    }

    public static TheoryData<bool> HullPlacements => new() { false, true };

    /// <summary>
    /// Compares the hull with a box collider of the same size, once on the body's own object and
    /// once on a turned and stretched child, so the child's rotation and scale must reach both the
    /// inertia and the ray hit.
    /// </summary>
    [Theory]
    [MemberData(nameof(HullPlacements))]
    public void A_mesh_hull_turns_and_is_hit_like_the_box_it_wraps(bool onAChild)
    {
        // a 2 x 1 x 1 block two ways: a box collider, and a cube mesh's hull scaled the same way
        Rigidbody Make(string name, float z, bool hull)
        {
            var go = new GameObject(name);
            go.Transform.Position = new Vector3(0f, 5f, z);
            var rb = go.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Mass = 3f;
            var holder = go;
            if (onAChild)
            {
                // the child is turned a quarter about y and stretched along its own z, which ends up along x
                holder = new GameObject(name + "Shape", go);
                holder.Transform.LocalRotation = MathEx.Euler(0f, 90f, 0f);
                holder.Transform.LocalScale = new Vector3(1f, 1f, 2f);
            }
            else go.Transform.LocalScale = new Vector3(2f, 1f, 1f);
            if (hull) holder.AddComponent<MeshCollider>().Mesh = CubeMesh();
            else holder.AddComponent<BoxCollider>();
            return rb;
        }
        // The two stand 6 apart along z, so they never touch and a ray at z = 3 meets only the
        // hull.
        var box = Make("Box", -3f, hull: false);
        var hull = Make("Hull", 3f, hull: true);
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            // Cleared for each axis, since an impulse adds to the spin already there. No step is
            // needed: the velocity changes inside AddTorque.
            box.AngularVelocity = hull.AngularVelocity = Vector3.Zero;
            box.AddTorque(axis, ForceMode.Impulse);
            hull.AddTorque(axis, ForceMode.Impulse);
            // about z a 2 x 1 block of 3 kg has inertia 3 * (4 + 1) / 12
            if (axis == Vector3.UnitZ) Assert.Equal(12f / 15f, box.AngularVelocity.Z, 3);
            // The tolerance is one percent of the box's spin, so it is equally strict for the slow
            // and the fast axes.
            Assert.True(Vector3.Distance(box.AngularVelocity, hull.AngularVelocity) < 0.01f * box.AngularVelocity.Length(),
                $"about {axis}: box {box.AngularVelocity}, hull {hull.AngularVelocity}");
        }
        Assert.True(Physics.Raycast(new Ray(new Vector3(-5f, 5f, 3f), Vector3.UnitX), 10f, Layers.AllLayers, out var hit));
        // The block is 2 long and centred on x = 0, so its near face is at -1. On an unturned
        // child the long side would lie along z instead.
        Assert.Equal(-1f, hit.Point.X, 3);
        Assert.Same(hull, hit.Rigidbody);
    }

    [Fact]
    public void A_collider_on_a_child_moves_with_its_parents_body()
    {
        var root = new GameObject("Piece");
        root.Transform.Position = new Vector3(0f, 4f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        var child = new GameObject("Shape", root);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        child.AddComponent<SphereCollider>().Radius = 0.5f;
        // The body is found on the parent, and already before any step has run.
        Assert.Same(rb, child.GetComponent<SphereCollider>()!.AttachedRigidbody);

        // Kinematic, so gravity does not change the height that the ray check expects.
        rb.IsKinematic = true;
        root.Transform.Position = new Vector3(0f, 4f, 3f);
        Host.Step();
        Assert.True(Physics.Raycast(new Ray(new Vector3(1f, 10f, 3f), -Vector3.UnitY), 20f, Layers.AllLayers, out var hit));
        // The parent's move takes the child to (1, 4, 3), and the sphere's radius of 0.5 puts its
        // top at 4.5.
        Assert.Equal(4.5f, hit.Point.Y, 2);
        Assert.Same(rb, hit.Rigidbody);

        // without its body the collider stays in the world as a static one
        GameObject.Destroy(rb);
        Host.Step();
        Host.Step();
        Assert.True(Physics.Raycast(new Ray(new Vector3(1f, 10f, 3f), -Vector3.UnitY), 20f, Layers.AllLayers, out hit));
        // The ray still hits the collider, but there is no body left to report.
        Assert.Null(hit.Rigidbody);
    }
}
