/*
 * Pins down the conventions of the rotation and interpolation helpers in MathEx, and checks that
 * Transform's Euler properties agree with them. Angles are in degrees and turns are applied roll
 * first, then pitch, then yaw, with +z as forward and +y as up. Results are compared through two
 * tolerant helpers, one for rotations and one for vectors, because rounding makes exact equality
 * too strict for most of them. The remaining tests cover clamping at the ends, zero-length input
 * and stepping toward a target without passing it.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Tests.Physics;

public class RotationMathTests : EngineTest
{
    /// <summary>
    /// q and -q are the same rotation, hence the absolute value. The dot product of unit
    /// quaternions is the cosine of half the angle between them, so the default tolerance accepts
    /// about 1.6 degrees of difference. Both arguments must have unit length for this to mean
    /// anything.
    /// </summary>
    static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - tolerance, $"{actual} is not the rotation {expected}");

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    // input angles, and what reading them back gives (each in 0..360; pitch beyond 90 comes back flipped)
    public static TheoryData<Vector3, Vector3> EulerCases => new()
    {
        { new(0, 0, 0), new(0, 0, 0) },
        { new(0, 90, 0), new(0, 90, 0) },
        { new(0, 180, 0), new(0, 180, 0) },
        { new(0, 270, 0), new(0, 270, 0) },
        { new(0, 0, 90), new(0, 0, 90) },
        { new(0, 0, 180), new(0, 0, 180) },
        { new(0, 0, 270), new(0, 0, 270) },
        { new(270, 0, 0), new(270, 0, 0) },
        { new(180, 0, 0), new(0, 180, 180) },
        { new(90, 0, 0), new(90, 0, 0) },
        { new(90, 40, 0), new(90, 40, 0) },
        { new(35, 180, 0), new(35, 180, 0) },
        { new(30, 45, 60), new(30, 45, 60) },
        { new(-30, -45, -60), new(330, 315, 300) },
        { new(12.5f, 200, 350), new(12.5f, 200, 350) },
        { new(80, 10, 20), new(80, 10, 20) },
        { new(400, -20, 725), new(40, 340, 5) },
    };

    /// <summary>
    /// Different angles can name one rotation, so the result is compared with a chosen form: a
    /// pitch of 180 reads back as (0, 180, 180), and (400, -20, 725) wraps to (40, 340, 5). At a
    /// pitch of 90, yaw and roll turn about the same axis and can't be told apart; the row there
    /// expects all of it as yaw.
    /// </summary>
    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_angles_round_trip(Vector3 angles, Vector3 readBack)
    {
        var q = MathEx.Euler(angles);
        var e = MathEx.ToEuler(q);
        // Plain numbers are compared, without wrapping, so 360 in place of 0 would fail.
        Near(readBack, e, 0.01f);
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 359.9999f));
        // Whatever form the angles came back in, they must rebuild the same rotation.
        SameRotation(q, MathEx.Euler(e));

        var go = new GameObject("Turned");
        go.Transform.EulerAngles = angles;
        SameRotation(q, go.Transform.Rotation);
        Near(readBack, go.Transform.EulerAngles, 0.01f);
        var child = new GameObject("Child", go);
        child.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        Near(new Vector3(0, 90, 0), child.Transform.LocalEulerAngles, 0.01f);
        // A Quaternion product applies its right-hand factor first, so the child's local turn goes
        // on the right and the parent's on the left.
        SameRotation(q * MathEx.Euler(0, 90, 0), child.Transform.Rotation);
    }

    [Fact]
    public void Euler_turns_about_z_then_x_then_y()
    {
        // pitch down, yaw right, roll left, each on its own
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathEx.Euler(90, 0, 0)));
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathEx.Euler(0, 90, 0)));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, MathEx.Euler(0, 0, 90)));
        // roll first: right turns up, and yaw leaves up alone (yaw first would send right to -z and keep it there)
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, MathEx.Euler(0, 90, 90)));
        // pitch before yaw: forward dips, then swings right
        var f = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(30, 90, 0));
        // Forward dips to (0, -0.5, 0.866), then yaw swings the z part onto x. With yaw first,
        // forward would lie along x, where pitch can't move it, giving (1, 0, 0).
        Near(new Vector3(MathF.Cos(MathF.PI / 6), -0.5f, 0f), f);
    }

    /// <summary>
    /// Pairs of t and the end it must land on: -1 stops at the start and 2 at the end.
    /// </summary>
    public static TheoryData<float, float> SlerpEnds => new() { { -1f, 0f }, { 0f, 0f }, { 1f, 1f }, { 2f, 1f } };

    [Theory]
    [MemberData(nameof(SlerpEnds))]
    public void Slerps_stop_at_their_ends(float t, float clampedTo)
    {
        var a = new Vector3(3, 0, 0);
        var b = new Vector3(0, 0, -1);
        Near(clampedTo == 0f ? a : b, MathEx.Vector3Slerp(a, b, t));
        var qa = MathEx.Euler(0, 30, 0);
        var qb = MathEx.Euler(60, 120, 10);
        SameRotation(clampedTo == 0f ? qa : qb, MathEx.Slerp(qa, qb, t));
    }

    [Fact]
    public void Vector3_slerp_turns_by_angle_and_grows_linearly()
    {
        // The direction goes halfway through the 90 degrees while the length goes from 1 to 3, so
        // the middle has length 2 and components 2 * cos 45 = sqrt(2).
        var mid = MathEx.Vector3Slerp(new Vector3(1, 0, 0), new Vector3(0, 3, 0), 0.5f);
        Near(new Vector3(MathF.Sqrt(2f), MathF.Sqrt(2f), 0), mid); // 45 degrees, length 2
        var quarter = MathEx.Vector3Slerp(new Vector3(2, 0, 0), new Vector3(0, 0, 2), 0.25f);
        Assert.Equal(2f, quarter.Length(), 4);
        Assert.Equal(22.5f, MathEx.Angle(Vector3.UnitX, quarter), 2);
        // opposite directions still turn (about some axis at right angles) rather than pass through zero
        var across = MathEx.Vector3Slerp(new Vector3(0, 0, 1), new Vector3(0, 0, -1), 0.5f);
        Assert.Equal(1f, across.Length(), 4);
        // X and Y are not checked, because the axis of a half turn between opposite directions is
        // a free choice.
        Assert.Equal(0f, across.Z, 4);
        // a zero end falls back to a straight line
        Near(new Vector3(0, 1, 0), MathEx.Vector3Slerp(Vector3.Zero, new Vector3(0, 2, 0), 0.5f));
    }

    [Fact]
    public void Quaternion_slerp_takes_the_short_arc()
    {
        var a = Quaternion.Identity;
        var b = MathEx.Euler(0, 90, 0);
        var mid = MathEx.Slerp(a, b, 0.5f);
        SameRotation(MathEx.Euler(0, 45, 0), mid);
        // the same rotation written with the opposite sign gives the same path
        SameRotation(mid, MathEx.Slerp(a, -b, 0.5f));
        Assert.Equal(45f, MathEx.Angle(a, mid), 2);
        // SameRotation relies on unit length, so it is checked separately.
        Assert.Equal(1f, mid.Length(), 5);
        // a turn of 270 is a turn of 90 the other way
        SameRotation(MathEx.Euler(0, -45, 0), MathEx.Slerp(a, MathEx.Euler(0, 270, 0), 0.5f));
    }

    [Fact]
    public void Look_rotation_points_forward_and_keeps_up_up()
    {
        var back = MathEx.LookRotation(-Vector3.UnitZ, Vector3.UnitY);
        Assert.Equal(180f, MathEx.ToEuler(back).Y, 3);
        Near(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, back));
        var dir = Vector3.Normalize(new Vector3(1, -2, 3));
        var q = MathEx.LookRotation(dir, Vector3.UnitY);
        Near(dir, Vector3.Transform(Vector3.UnitZ, q));
        Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0f);
        // The right axis stays level, which is what rules out roll; the check above only shows
        // that the body is not upside down.
        Assert.Equal(0f, Vector3.Dot(Vector3.Transform(Vector3.UnitX, q), Vector3.UnitY), 4); // no roll
        // looking straight up still gives a valid rotation
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathEx.LookRotation(Vector3.UnitY, Vector3.UnitY)));
        // A zero vector gives no direction to look in, and the result is then no rotation at all.
        Assert.Equal(Quaternion.Identity, MathEx.LookRotation(Vector3.Zero, Vector3.UnitY));
    }

    /// <summary>
    /// The difference target - current is brought into the half turn either side of zero: 350 - 10
    /// = 340 becomes -20, and 45 + 720 = 765 becomes 45. Exactly half a turn stays +180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 190f, -170f)]
    [InlineData(-720f, 45f, 45f)]
    public void Delta_angle_is_the_shortest_turn(float current, float target, float expected) =>
        Assert.Equal(expected, MathEx.DeltaAngle(current, target), 3);

    [Fact]
    public void Step_helpers_reach_their_target_without_overshoot()
    {
        Assert.Equal(3f, MathEx.MoveTowards(1f, 5f, 2f));
        // Only 0.5 is left and the step allows 2, so it lands on the target exactly.
        Assert.Equal(5f, MathEx.MoveTowards(4.5f, 5f, 2f));
        Near(new Vector3(0, 0, 1), MathEx.MoveTowards(Vector3.Zero, new Vector3(0, 0, 10), 1f));
        Near(new Vector3(0, 0, 10), MathEx.MoveTowards(new Vector3(0, 0, 9.5f), new Vector3(0, 0, 10), 1f));

        var from = Quaternion.Identity;
        var to = MathEx.Euler(0, 100, 0);
        Assert.Equal(30f, MathEx.Angle(from, MathEx.RotateTowards(from, to, 30f)), 2);
        SameRotation(to, MathEx.RotateTowards(from, to, 500f));

        // SmoothDamp keeps its speed in v between calls, so the same variable has to be passed at
        // every step.
        float x = 0f, v = 0f, last = 0f;
        // 200 steps of 0.02 s make 4 s, over 13 times the 0.3 s smoothing time, enough to settle
        // to two decimals.
        for (int i = 0; i < 200; i++)
        {
            x = MathEx.SmoothDamp(x, 10f, ref v, 0.3f, float.PositiveInfinity, 0.02f);
            Assert.True(x <= 10f && x >= last, $"step {i}: {x}");
            last = x;
        }
        Assert.Equal(10f, x, 2);
        var pos = Vector3.Zero;
        var vel = Vector3.Zero;
        for (int i = 0; i < 400; i++) pos = MathEx.SmoothDamp(pos, new Vector3(0.3f, 0.4f, 0), ref vel, 0.3f, float.PositiveInfinity, 0.02f);
        Near(new Vector3(0.3f, 0.4f, 0), pos, 0.001f);
        // the speed limit holds along the whole path, not per axis: 2 s at 1 unit/s covers under 2 units
        pos = Vector3.Zero;
        // The speed left from the run before would otherwise carry into this one.
        vel = Vector3.Zero;
        for (int i = 0; i < 100; i++) pos = MathEx.SmoothDamp(pos, new Vector3(30, 40, 0), ref vel, 0.3f, 1f, 0.02f);
        // The lower bound leaves room for speeding up from rest.
        Assert.InRange(pos.Length(), 1.5f, 2.01f);
        // The target direction is (0.6, 0.8). Limiting the axes separately would move both at the
        // same speed and give a ratio near 0.707.
        Assert.Equal(0.8f, pos.Y / pos.Length(), 3);
    }

    /// <summary>
    /// The allowance scales with the values: at 1000 a gap of 0.0005 is within 0.001, while at 1 a
    /// gap of 0.00001 is ten times too large. Against 0, a value of 1e-6 is allowed just 1e-12, so
    /// it counts as different.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000005f, true)]
    [InlineData(1000f, 1000.0005f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 1e-6f, false)]
    public void Approximately_allows_a_millionth_of_the_magnitude(float a, float b, bool same) =>
        Assert.Equal(same, MathEx.Approximately(a, b));

    [Fact]
    public void Interpolation_helpers_clamp()
    {
        Assert.Equal(10f, MathEx.Lerp(0f, 10f, 2f));
        Assert.Equal(-10f, MathEx.LerpUnclamped(0f, 10f, -1f));
        Assert.Equal(0.25f, MathEx.InverseLerp(2f, 6f, 3f));
        Assert.Equal(1f, MathEx.InverseLerp(2f, 6f, 9f));
        // The range is empty, so there is no fraction to compute; the result is 0 rather than a
        // division by zero.
        Assert.Equal(0f, MathEx.InverseLerp(2f, 2f, 9f));
        Assert.Equal(0f, MathEx.Clamp01(-3f));
        Assert.Equal(90f, MathEx.Angle(Vector3.UnitX, new Vector3(0, 0, 5)), 3);
        // A zero vector has no direction, and the angle to it is reported as 0 instead of NaN.
        Assert.Equal(0f, MathEx.Angle(Vector3.Zero, Vector3.UnitX));
    }
}
