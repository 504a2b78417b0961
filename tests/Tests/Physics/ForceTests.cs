/*
 * Checks how a rigidbody answers forces, off-centre pushes and explosions by comparing its
 * velocity, turn, position and sleep state with worked values. Velocity is read straight after a
 * force call, before the world is stepped, so the tests rely on the call itself changing it;
 * stepping Host then shows the resulting motion. The explosion tests first let tiles settle and
 * fall asleep, so that whatever moves afterwards comes from the blast.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Xunit;
using static Tests.Physics.PhysicsTestScene;

namespace Tests.Physics;

public class ForceTests : EngineTest
{
    /// <summary>
    /// The expected values assume this step: a 4 N force on 2 kg gives 4 / 2 * 0.02 = 0.04.
    /// </summary>
    public ForceTests() => Host.FrameDelta = 0.02f;

    [Theory]
    [InlineData(ForceMode.Force, 0.04f)]          // 4 N over one 0.02 s step on 2 kg
    [InlineData(ForceMode.Acceleration, 0.08f)]   // 4 m/s² over one step
    [InlineData(ForceMode.Impulse, 2f)]           // 4 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 4f)]
    public void Force_modes_change_the_velocity_by_their_rule(ForceMode mode, float expected)
    {
        var go = new GameObject("Puck");
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 2f;
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        rb.AddForce(new Vector3(4f, 0f, 0f), mode);
        Assert.Equal(expected, rb.Velocity.X, 4);
        Host.Step();
        // Reading it again after the step shows that the force is not applied a second time.
        Assert.Equal(expected, rb.Velocity.X, 4);
        Assert.Equal(expected * 0.02f, go.Transform.Position.X, 4);
    }

    [Fact]
    public void A_force_off_the_centre_also_turns_the_body()
    {
        var rb = DynamicBox("Box", Vector3.Zero, Vector3.One);
        rb.UseGravity = false;
        // The push acts 0.5 above the centre, so its torque is (0, 0.5, 0) x (1, 0, 0) = (0, 0,
        // -0.5).
        rb.AddForceAtPosition(new Vector3(1f, 0f, 0f), new Vector3(0f, 0.5f, 0f), ForceMode.Impulse);
        Assert.Equal(1f, rb.Velocity.X, 4);
        Assert.True(rb.AngularVelocity.Z < -0.5f, $"pushed above its centre toward +x it turns about -z: {rb.AngularVelocity}");
    }

    [Fact]
    public void A_frozen_body_does_not_turn_until_it_is_freed()
    {
        var rb = DynamicBox("Box", Vector3.Zero, Vector3.One);
        rb.UseGravity = false;
        rb.FreezeRotation = true;
        rb.AddForceAtPosition(new Vector3(1f, 0f, 0f), new Vector3(0f, 0.5f, 0f), ForceMode.Impulse);
        Host.RunFrames(5);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        Assert.Equal(Quaternion.Identity, rb.Transform.Rotation);
        Assert.True(rb.Velocity.X > 0.9f, "it still moves");

        rb.FreezeRotation = false;
        rb.AddTorque(new Vector3(0f, 1f, 0f), ForceMode.VelocityChange);
        Host.RunFrames(5);
        // A velocity-change torque ignores inertia, so the body spins at 1 rad/s; five 0.02 s
        // frames turn it 0.1 rad, about 5.7 degrees, just over the limit below.
        Assert.Equal(1f, rb.AngularVelocity.Y, 2);
        Assert.True(MathEx.Angle(Quaternion.Identity, rb.Transform.Rotation) > 5f);
    }

    [Fact]
    public void An_explosion_lifts_near_tiles_more_than_far_ones_and_none_beyond_its_radius()
    {
        BuildBox();
        var zs = new[] { -4f, -2f, 0f, 2f, 4f };
        var tiles = zs.Select((z, i) => Tile("T" + i, new Vector3(0f, 0.3f, z), Quaternion.Identity)).ToArray();
        Host.RunSeconds(2f);
        Assert.All(tiles, t => Assert.True(t.IsSleeping));
        var heights = tiles.Select(t => t.Transform.Position.Y).ToArray();

        // Below the floor, under the first tile. The nearest points of the tiles lie roughly 0.5,
        // 1.6, 3.5, 5.5 and 7.5 away, so a radius of 5 reaches the first three.
        var centre = new Vector3(0f, -0.5f, -4f);
        foreach (var t in tiles) t.AddExplosionForce(60f, centre, 5f, 2f, ForceMode.Impulse);
        var lift = tiles.Select(t => t.Velocity.Y).ToArray();
        Assert.True(lift[0] > lift[1] && lift[1] > lift[2] && lift[2] > 0f, "falls off with distance: " + string.Join(", ", lift));
        Assert.Equal(0f, lift[3]);
        Assert.Equal(0f, lift[4]);
        Assert.True(tiles[3].IsSleeping && tiles[4].IsSleeping, "beyond the radius nothing is woken");

        Host.RunSeconds(0.1f);
        Assert.True(tiles[0].Transform.Position.Y > heights[0] + 0.1f);
        // Exact equality holds because a sleeping body is not moved at all.
        Assert.Equal(heights[4], tiles[4].Transform.Position.Y);
    }

    [Fact]
    public void The_fan_blows_a_resting_tile_straight_up_with_nearly_all_its_force()
    {
        BuildBox();
        var tile = Tile("Tile", new Vector3(0f, 0.3f, 0f), Quaternion.Identity);
        Host.RunSeconds(2f);
        // The tile must be at rest here, or leftover speed would add to the blast's.
        Assert.True(tile.IsSleeping);
        var p = tile.Transform.Position;
        // the fan's blast: force 30, radius 100, upwards modifier 10, from 1 below the tile and a little aside
        tile.AddExplosionForce(30f, p - new Vector3(-0.2f, 1f, 0f), 100f, 10f, ForceMode.Impulse);
        // nearest point is the bottom face, 0.75 from the centre: 30 * (1 - 0.75 / 100) on 10 kg
        Assert.Equal(30f * (1f - 0.75f / 100f) / 10f, tile.Velocity.Y, 2);
        Assert.True(MathF.Abs(tile.Velocity.X) < 0.05f && MathF.Abs(tile.Velocity.Z) < 0.05f, $"and nearly straight up: {tile.Velocity}");
    }
}
