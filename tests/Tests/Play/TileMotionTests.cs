/*
 * Checks the movement and look of a single tile: lift, flight to the bar, merge, outline, return
 * to the box and tap animation. SettledTile builds a small level and returns the tile nearest the
 * middle, and each test then calls the tile's methods directly and steps the host, mostly counting
 * steps of 0.02 s to verify durations. For a flight the tests keep one order: mark the tile as on
 * the bar, set its scale if needed, call MoveTo, then set IsMovingToBar. Expected paths are worked
 * out from the start and the slot with the same formulas the tile should follow.
 */
using System.Numerics;
using Engine;
using Morvela3D;
using Xunit;

namespace Tests.Play;

public class TileMotionTests : LevelTest
{
    static readonly Vector3 BarSlot = new(0f, 0.6f, 3f);

    /// <summary>
    /// Filled by SettledTile, so it is null until a test has called that.
    /// </summary>
    Level _level = null!;

    /// <summary>A settled heap of nine tiles and the one nearest the box's middle.</summary>
    Tile SettledTile()
    {
        _level = PlayUntilSettled(Record("T1|3_T2|3_T3|3"));
        // A tile near the middle has the walls far off, so they do not disturb its start.
        return _level.Tiles.OrderBy(t => Vector3.Distance(t.Transform.Position, new Vector3(0, 0, BoardGeometry.CENTRE_Z))).First();
    }

    /// <summary>Steps until the condition holds; the number of physics steps it took.</summary>
    int StepsUntil(Func<bool> done, int max = 100)
    {
        // The condition is tested before each step, so a result of 0 means it already held. If it
        // still fails after the last step the result is -1, which no expected count matches.
        for (int i = 0; i < max; i++)
        {
            if (done()) return i;
            Host.Step();
        }
        return done() ? max : -1;
    }

    [Fact]
    public void The_lift_reaches_its_pose_in_0_2_s_linearly_whatever_easing_it_names()
    {
        var tile = SettledTile();
        var start = tile.Transform.Position;
        var lifted = start + new Vector3(0f, 2f, -1f);
        tile.SetNextPosition(lifted);
        // Without this, gravity and contacts would move the tile as well and spoil the exact
        // positions.
        tile.mRigidbody!.IsKinematic = true;
        // Quad-in is passed on purpose: if it were applied, the tile would have covered only a
        // quarter of the way at half time.
        tile.Selected(GameConst.MOVE_TO_SELECTED_TIMER, Quaternion.Identity, Easings.QuadIn, null, false);
        Host.RunFrames(5); // half-way in time is half-way in angle and length, not a quarter
        var half = MathEx.Vector3Slerp(start, lifted, 0.5f);
        Assert.True(Vector3.Distance(half, tile.Transform.Position) < 1e-3f, $"{tile.Transform.Position} vs {half}");
        // This makes nine of the ten steps in 0.2 s. The tile must not be there yet, and the tenth
        // step has to bring it in.
        Host.RunFrames(4);
        Assert.True(Vector3.Distance(lifted, tile.Transform.Position) > 1e-4f);
        Host.Step();
        Assert.True(Vector3.Distance(lifted, tile.Transform.Position) < 1e-4f);
        Assert.True(MathEx.Angle(tile.Transform.Rotation, tile.NextRotation) < 0.01f);
    }

    /// <summary>
    /// The change comes at a roll of 90 and 270 degrees, so the rows sit one degree on each side of
    /// both. The turn of 40 degrees about the vertical axis must be kept.
    /// </summary>
    [Theory]
    [InlineData(89f, 0f)]
    [InlineData(91f, 180f)]
    [InlineData(269f, 180f)]
    [InlineData(271f, 0f)]
    public void A_lifted_tile_is_laid_flat_face_up_or_down_whichever_is_nearer(float roll, float flat)
    {
        var lay = TileBase.LayFlat(MathEx.Euler(0f, 40f, roll));
        Assert.True(MathEx.Angle(MathEx.Euler(0f, 40f, flat), lay) < 0.05f, $"roll {roll}: {MathEx.ToEuler(lay)}");
    }

    [Fact]
    public void Event_tiles_keep_their_rotation_when_lifted()
    {
        var tile = SettledTile();
        var before = tile.Transform.Rotation;
        tile.SetNextPosition(tile.Transform.Position + Vector3.UnitY);
        // Identity is passed as the target, yet the tile's own rotation has to remain its next
        // rotation.
        tile.Selected(0.2f, Quaternion.Identity, null, null, isEventTile: true);
        Assert.Equal(before, tile.NextRotation);
    }

    [Fact]
    public void A_flight_to_the_bar_lands_in_0_35_s_exactly_posed_and_the_callbacks_run_in_order()
    {
        var tile = SettledTile();
        var calls = new List<string>();
        tile.IsOnBar = true;
        tile.SetNextScale(0.8f, true);
        tile.MoveTo(BarSlot, GameConst.MOVE_TO_BAR_TIMER, _ => calls.Add("bar"), Vector3.One, null, isMoveToBar: true);
        tile.IsMovingToBar = true;
        int steps = StepsUntil(() => !tile.IsMoving);
        // 0.35 / 0.02 is 17.5, and the half step is rounded up because the flight ends on the
        // first step at or past its time.
        Assert.Equal(18, steps); // 0.35 s of 0.02 s steps
        // Compared without tolerance: the last step must set the exact target, or small errors
        // would add up in the bar.
        Assert.Equal(BarSlot, tile.Transform.Position);
        Assert.Equal(MathEx.Euler(35f, 180f, 0f), tile.Transform.Rotation);
        Assert.True(Vector3.Distance(new Vector3(0.8f), tile.Transform.LocalScale) < 1e-4f);
        Assert.Equal(new[] { "bar" }, calls);
        Assert.False(tile.IsMovingToBar);
    }

    [Fact]
    public void A_retargeted_flight_keeps_its_time_and_runs_both_callbacks_move_end_first()
    {
        var tile = SettledTile();
        var calls = new List<string>();
        tile.IsOnBar = true;
        tile.MoveTo(BarSlot, GameConst.MOVE_TO_BAR_TIMER, _ => calls.Add("bar"), Vector3.One, null, isMoveToBar: true);
        tile.IsMovingToBar = true;
        Host.RunFrames(8);
        // pushed one slot aside while still in the air
        var aside = BarSlot + new Vector3(1.1f, 0f, 0f);
        tile.MoveTo(aside, GameConst.MOVE_TO_RIGHT_TIMER, _ => calls.Add("move"), Vector3.One, null, isMoveToBar: false);
        // Eight steps were flown, and 10 more complete the 18 of the first flight. The timer
        // passed with the second call does not start a new one.
        Assert.Equal(10, StepsUntil(() => !tile.IsMoving));
        Assert.Equal(aside, tile.Transform.Position);
        // The first callback is kept when the target changes. Dropping it would leave the bar
        // waiting for a landing that is never reported.
        Assert.Equal(new[] { "move", "bar" }, calls);
    }

    [Fact]
    public void The_flight_peaks_at_base_scale_plus_half_at_0_1225_s_whatever_the_curve()
    {
        var tile = SettledTile();
        // 20 steps over the flight, so the seventh ends at t = 0.35
        Time.FixedDeltaTime = Host.FrameDelta = GameConst.MOVE_TO_BAR_TIMER / 20f;
        tile.IsOnBar = true;
        tile.SetNextScale(1f, true);
        // The cubic curve would turn 0.35 into about 0.043, so a peak that followed the curve
        // would come much later than the seventh step.
        tile.MoveTo(BarSlot, GameConst.MOVE_TO_BAR_TIMER, null, Vector3.One, t => t * t * t, isMoveToBar: true);
        tile.IsMovingToBar = true;
        Host.RunFrames(7);
        Assert.Equal(_level.TileBaseScale + Tile.ExtraScale, tile.Transform.LocalScale.X, 4);
        // One step later the scale is already falling, which proves that the seventh step was the
        // peak and not a point on the way up.
        Host.Step();
        Assert.True(tile.Transform.LocalScale.X < _level.TileBaseScale + Tile.ExtraScale);
    }

    /// <summary>
    /// The expected side is the sign of the bow along X: -1 for a start at X = 2 and +1 for a start
    /// at X = -2, with the slot at X = 0.
    /// </summary>
    [Theory]
    [InlineData(2f, -1f)]  // right of its slot
    [InlineData(-2f, 1f)]  // left of it: the other way
    public void The_flight_bows_up_away_from_the_camera_and_out_to_its_own_side(float startX, float side)
    {
        var tile = SettledTile();
        tile.mRigidbody!.IsKinematic = true;
        tile.Transform.Position = new Vector3(startX, 0.5f, 9f);
        tile.IsOnBar = true;
        tile.MoveTo(BarSlot, GameConst.MOVE_TO_BAR_TIMER, null, Vector3.One, null, isMoveToBar: true);
        tile.IsMovingToBar = true;
        var start = new Vector3(startX, 0.5f, 9f);
        var d = BarSlot - start;
        // The control points are measured against the straight line at one fifth and three fifths
        // of the way. From X = 2 the step is (-2, 0.1, -6), so the first point on the line is
        // (1.6, 0.52, 7.8).
        var straight = start + d / 5f;
        var bow = tile.P1 - straight;
        Assert.Equal(5f, bow.Y, 4);
        Assert.InRange(bow.Z, 3f, 3.5f); // away from the camera; the side push adds a little of its own
        Assert.Equal(side, MathF.Sign(bow.X));
        // Both control points must be moved off the line by the same vector.
        Assert.True(Vector3.Distance(tile.P1 - straight, tile.P2 - (start + 3f * d / 5f)) < 1e-4f);
    }

    [Fact]
    public void A_tile_straight_above_its_slot_bows_only_up_and_back()
    {
        var tile = SettledTile();
        tile.mRigidbody!.IsKinematic = true;
        // Sharing the slot's X leaves no side to bow to, so the offset must be exactly 5 up and 3
        // back, and the missing direction must not turn into NaN.
        var start = new Vector3(BarSlot.X, 0.5f, 9f);
        tile.Transform.Position = start;
        tile.IsOnBar = true;
        tile.MoveTo(BarSlot, GameConst.MOVE_TO_BAR_TIMER, null, Vector3.One, null, isMoveToBar: true);
        tile.IsMovingToBar = true;
        Assert.True(Vector3.Distance(start + (BarSlot - start) / 5f + new Vector3(0f, 5f, 3f), tile.P1) < 1e-4f);
    }

    [Fact]
    public void A_merge_reaches_its_point_in_0_3_s_eased_in_and_out()
    {
        var tile = SettledTile();
        tile.mRigidbody!.IsKinematic = true;
        var from = tile.Transform.Position;
        var to = from + new Vector3(1f, 1f, 0f);
        bool done = false;
        tile.MergeTo(to, GameConst.MERGE_TO_TIMER, _ => done = true);
        Host.RunFrames(3); // a fifth of the time: cubic in-out has covered 4 × 0.2³ = 3.2 %
        Assert.Equal(0.032f, Vector3.Distance(from, tile.Transform.Position) / Vector3.Distance(from, to), 3);
        // Three steps are done and 12 follow, together 15 steps of 0.02 s for the 0.3 s merge.
        Assert.Equal(12, StepsUntil(() => done));
        Assert.Equal(to, tile.Transform.Position);
        Assert.True(tile.IsExplo);
    }

    /// <summary>
    /// A bar scale of 0 counts as not set, so the requested 1 stands, while 0.6 takes its place.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.6f)]
    [InlineData(0f, 1f)]
    public void The_bar_scale_of_a_template_replaces_the_one_asked_for_in_the_bar(float barScale, float expected)
    {
        var tile = SettledTile();
        tile.barScale = barScale;
        tile.SetNextScale(1f, true);
        Assert.Equal(expected, tile.EndScale);
    }

    [Fact]
    public void The_outline_ramps_once_to_2_and_pulses_to_0_6()
    {
        var tile = SettledTile();
        tile.SetHighlight(true);
        Host.RunFrames(30);
        Assert.Equal(2f, tile.OutlineWidth, 4);
        // A second call on a lit tile must change nothing; starting the ramp again would make the
        // outline flicker.
        tile.SetHighlight(true); // no restart
        Assert.Equal(2f, tile.OutlineWidth, 4);
        // Switched off first so that the next call really starts anew, and the pulse is not
        // measured from the full width of 2.
        tile.SetHighlight(false);
        tile.SetHighlight(true);
        tile.ActivePingPong();
        float max = 0f;
        for (int i = 0; i < 60; i++)
        {
            Host.Step();
            max = MathF.Max(max, tile.OutlineWidth);
        }
        // The maximum over 60 steps has to come close to 0.6 without passing it, apart from
        // rounding error.
        Assert.InRange(max, 0.55f, 0.6f + 1e-4f);
        Assert.All(tile.GameObject.GetComponentsInChildren<global::Engine.Rendering.MeshRenderer>(true), r => Assert.Equal(GameLayers.Outline, r.GameObject.Layer));
    }

    [Fact]
    public void A_tile_sent_back_to_the_box_falls_in_and_settles_and_a_merging_one_stays()
    {
        var tile = SettledTile();
        tile.IsOnBar = true;
        tile.MoveTo(BarSlot, GameConst.MOVE_TO_BAR_TIMER, null, Vector3.One, null, isMoveToBar: true);
        tile.IsMovingToBar = true;
        // The flight takes 18 steps, so after 20 the tile rests in the bar.
        Host.RunFrames(20);
        tile.Undo();
        Host.RunFrames(25 + 10); // up over the box in 0.5 s, a pause of 0.1 s, then it falls
        Assert.True(Host.RunUntil(_level.IsSettled, 400));
        Assert.True(InsideBox(tile.Transform.Position), $"{tile.Transform.Position}");
        // Physics must have the tile back, or it could not be pushed about in the heap again.
        Assert.False(tile.mRigidbody!.IsKinematic);

        var merging = _level.Tiles.First(t => t != tile);
        // Merging to its own place keeps the tile where it is, so the comparison of targets shows
        // only what Undo does. A merging tile is about to vanish and must not be sent back.
        merging.MergeTo(merging.Transform.Position, 0.3f, null);
        var at = merging.TargetPosition;
        merging.Undo();
        Assert.Equal(at, merging.TargetPosition);
    }

    [Fact]
    public void A_tapped_tile_pops_on_its_display_and_settles_back()
    {
        var tile = SettledTile();
        var before = tile.Transform.Position;
        tile.TriggerAnim("Select");
        float peak = 0f;
        for (int i = 0; i < 20; i++)
        {
            Host.Step();
            // The scale is read from the display child, which carries the animation, and the
            // highest value is kept since the pop rises and falls within the 20 steps.
            peak = MathF.Max(peak, tile.Display!.LocalScale.X);
        }
        Assert.InRange(peak, 1.1f, 1.17f);
        Assert.Equal(Vector3.One, tile.Display!.LocalScale);
        Assert.Equal(Vector3.One, tile.Transform.LocalScale); // the tile itself, its body and its moves are left alone
        Assert.True(Vector3.Distance(before, tile.Transform.Position) < 0.01f);
    }
}
