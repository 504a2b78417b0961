/*
 * Checks the easing curves as plain functions, then the tweens by stepping a headless host one
 * frame at a time. The curve tests compare Ease.Evaluate with worked values and with symmetry
 * rules. The tween tests build tweens or sequences, let time pass only through Host.Step or
 * Host.RunFrames, and then read the driven value, the callback counters and Tweens.ActiveCount.
 * Because nothing moves between steps, a duration turns into an exact frame count, and whether a
 * tween is made before or during a step decides the frame it ends on.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Xunit;

namespace Tests.Engine;

public class EaseTests
{
    /// <summary>
    /// Read from the enum itself, so an ease added later is checked at its ends without touching
    /// this test.
    /// </summary>
    public static TheoryData<EaseType> AllEases() => new(Enum.GetValues<EaseType>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(EaseType ease)
    {
        // No tolerance here, unlike the mid values: a curve that leaves a rounding error at 0 or 1
        // would stop moves from landing exactly on their end.
        Assert.Equal(0f, Ease.Evaluate(ease, 0f));
        Assert.Equal(1f, Ease.Evaluate(ease, 1f));
        // progress outside the range (a clock that overshot) is held at the ends
        Assert.Equal(0f, Ease.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Ease.Evaluate(ease, 1.5f));
    }

    /// <summary>
    /// The numbers follow from the curve formulas. InOutQuad at 0.25 is 2 * 0.25² = 0.125, and
    /// InOutQuart at 0.75 is 1 - 8 * 0.25⁴ = 0.96875. The in-out rows avoid 0.5 where they can,
    /// because a symmetric curve gives 0.5 there whatever its power.
    /// </summary>
    [Theory]
    [InlineData(EaseType.Linear, 0.3f, 0.3f)]
    [InlineData(EaseType.InQuad, 0.5f, 0.25f)]
    [InlineData(EaseType.OutQuad, 0.5f, 0.75f)]
    [InlineData(EaseType.InOutQuad, 0.25f, 0.125f)]
    [InlineData(EaseType.InCubic, 0.5f, 0.125f)]
    [InlineData(EaseType.OutCubic, 0.5f, 0.875f)]
    [InlineData(EaseType.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(EaseType.InQuart, 0.5f, 0.0625f)]
    [InlineData(EaseType.OutQuart, 0.5f, 0.9375f)]
    [InlineData(EaseType.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(EaseType.InQuint, 0.5f, 0.03125f)]
    [InlineData(EaseType.OutQuint, 0.5f, 0.96875f)]
    [InlineData(EaseType.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(EaseType.InSine, 0.5f, 0.2928932f)]
    [InlineData(EaseType.OutSine, 0.5f, 0.7071068f)]
    [InlineData(EaseType.InOutSine, 0.5f, 0.5f)]
    [InlineData(EaseType.InBack, 0.5f, -0.0876975f)]   // dips below the start
    [InlineData(EaseType.OutBack, 0.5f, 1.0876975f)]   // overshoots the end
    [InlineData(EaseType.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(EaseType.OutBounce, 0.5f, 0.765625f)]
    [InlineData(EaseType.OutBounce, 0.9f, 0.988125f)]
    [InlineData(EaseType.InElastic, 0.5f, -0.015625f)]
    [InlineData(EaseType.OutElastic, 0.5f, 1.015625f)]
    public void Mid_values(EaseType ease, float t, float expected) =>
        Assert.Equal(expected, Ease.Evaluate(ease, t), 1e-5f);

    /// <summary>
    /// Each pair must satisfy in(t) = 1 - out(1 - t). For the quads at 0.5 that is 0.25 = 1 - 0.75.
    /// Changing one curve of a pair without the other breaks this.
    /// </summary>
    [Theory]
    [InlineData(EaseType.InQuad, EaseType.OutQuad)]
    [InlineData(EaseType.InCubic, EaseType.OutCubic)]
    [InlineData(EaseType.InQuart, EaseType.OutQuart)]
    [InlineData(EaseType.InQuint, EaseType.OutQuint)]
    [InlineData(EaseType.InSine, EaseType.OutSine)]
    [InlineData(EaseType.InBack, EaseType.OutBack)]
    [InlineData(EaseType.InElastic, EaseType.OutElastic)]
    public void Out_is_in_played_backwards(EaseType @in, EaseType @out)
    {
        // Samples only the inside of the range; the exact ends have their own test. The tolerance
        // absorbs the rounding in t and in 1 - t.
        for (float t = 0.05f; t < 1f; t += 0.05f)
            Assert.Equal(Ease.Evaluate(@in, t), 1f - Ease.Evaluate(@out, 1f - t), 1e-5f);
    }

    /// <summary>
    /// The two halves must mirror each other, so f(t) + f(1 - t) = 1. InOutQuad gives 0.125 at 0.25
    /// and 0.875 at 0.75. InOutBack has to hold to it too, although it leaves the 0 to 1 range.
    /// </summary>
    [Theory]
    [InlineData(EaseType.InOutQuad)]
    [InlineData(EaseType.InOutCubic)]
    [InlineData(EaseType.InOutQuart)]
    [InlineData(EaseType.InOutQuint)]
    [InlineData(EaseType.InOutSine)]
    [InlineData(EaseType.InOutBack)]
    public void In_out_is_symmetric_about_the_middle(EaseType ease)
    {
        for (float t = 0.05f; t < 1f; t += 0.05f)
            Assert.Equal(1f, Ease.Evaluate(ease, t) + Ease.Evaluate(ease, 1f - t), 1e-5f);
    }
}

/// <summary>
/// Expected frames come from duration times frame rate, counted from the first step after the tween
/// is made. Thirty additions of 1/60 need not give exactly 0.5 in floating point, so a test that
/// expects the end on frame 30 also pins how rounding at the end is handled.
/// </summary>
public class TweenTests : EngineTest
{
    // the default frame is 1/60 s: 0.5 s is 30 frames

    sealed class Gauge : Component
    {
        /// <summary>
        /// A plain field on a component, so a tween can reach it only through a getter and setter
        /// and knows its owner only if SetTarget names it.
        /// </summary>
        public float Value;
    }

    [Fact]
    public void A_move_lands_exactly_on_its_end_on_the_frame_it_completes()
    {
        var go = new GameObject("tile");
        // Coordinates such as 0.3 and 0.1 have no exact binary form, so start + (end - start) can
        // miss the end by a bit. The exact comparison below therefore needs the end value itself
        // to be written on the last frame.
        go.Transform.Position = new Vector3(0.3f, 0.1f, 2f);
        var end = new Vector3(0.1f, 0.7f, -3.3f);
        int completed = 0;
        var move = go.Transform.MoveTo(end, 0.5f).OnComplete(() => completed++);

        Host.Step();
        Assert.True(move.HasStarted);
        // The start is the position from before the first movement, even though this step has
        // already advanced the move.
        Assert.Equal(new Vector3(0.3f, 0.1f, 2f), move.StartValue);
        // 1 + 28 = 29 frames, one short of the 30 that 0.5 s takes, so the move must still be
        // running.
        Host.RunFrames(28);
        Assert.NotEqual(end, go.Transform.Position);
        Assert.Equal(0, completed);
        Assert.True(move.IsActive && move.IsPlaying);

        Host.Step(); // the 30th frame
        Assert.Equal(end, go.Transform.Position);
        Assert.Equal(1, completed);
        Assert.False(move.IsActive);
        // A finished tween can still be asked for its progress after it has left the active list.
        Assert.Equal(1f, move.ElapsedPercentage());
        Assert.Equal(0, Tweens.ActiveCount);

        // Extra frames show that the completed move neither calls back again nor writes the
        // position again.
        Host.RunFrames(5);
        Assert.Equal(1, completed);
        Assert.Equal(end, go.Transform.Position);
    }

    [Fact]
    public void Progress_follows_the_ease_and_pausing_holds_it()
    {
        float value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(EaseType.InQuad);
        // Half of the one second has passed: InQuad gives 0.5² = 0.25, and 0.25 of the way to 10
        // is 2.5.
        Host.RunFrames(30);
        Assert.Equal(2.5f, value, 3);
        Assert.Equal(0.5f, tween.ElapsedPercentage(), 3);

        tween.Pause();
        Host.RunFrames(30);
        Assert.Equal(2.5f, value, 3);
        // Paused and ended are different states: a paused tween stops playing but stays active, so
        // Play can pick it up again.
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);

        tween.Play();
        // Only the unplayed half second is left, so 30 more frames finish it.
        Host.RunFrames(30);
        Assert.Equal(10f, value);
    }

    [Fact]
    public void A_tween_made_during_an_update_counts_from_the_next_frame()
    {
        float value = 0f;
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        spawner.Spawn = () => Tweens.Float(0f, 1f, 0.5f, v => value = v).SetEase(EaseType.Linear);
        // The spawner's Update makes the tween during this step. Were the tween advanced in the
        // same frame, it would end one frame early and value would already be above 0.
        Host.Step();
        Assert.Equal(0f, value); // made in this frame's update: not moved yet
        // 29 counted frames of 30. The step after the next check is the 30th for the tween but the
        // 31st for the host.
        Host.RunFrames(29);
        Assert.True(spawner.Made!.IsActive);
        Host.Step();
        Assert.Equal(1f, value);
        Assert.False(spawner.Made.IsActive);
    }

    /// <summary>
    /// Runs its delegate from inside a frame's update, which the test body cannot do because it
    /// only runs between frames.
    /// </summary>
    sealed class Spawner : Component
    {
        public Func<TweenBase>? Spawn;
        public TweenBase? Made;
        /// <summary>
        /// Makes one tween at most: once Made is set, later updates leave it alone. While Spawn is
        /// null, Made stays null and the next update tries again.
        /// </summary>
        protected internal override void Update() => Made ??= Spawn?.Invoke();
    }

    [Fact]
    public void Delay_waits_before_reading_the_start_value()
    {
        float value = 0f;
        int starts = 0;
        var tween = Tweens.To(() => value, v => value = v, 10f, 0.5f).SetDelay(0.25f).SetEase(EaseType.Linear).OnStart(() => starts++);
        // 10 frames are 0.167 s, still inside the 0.25 s delay, so the getter's value must not
        // have been captured yet.
        Host.RunFrames(10);
        Assert.False(tween.HasStarted);
        value = 4f; // moved by something else during the delay: the tween starts from here
        Host.RunFrames(10); // 20 frames: 0.083 s into the move
        Assert.Equal(1, starts);
        Assert.Equal(4f, tween.StartValue);
        Assert.Equal(5f, value, 3); // a sixth of the way from 4 to 10
        // 45 frames in all, 0.75 s: the 0.25 s delay plus the 0.5 s move.
        Host.RunFrames(25);
        Assert.Equal(10f, value);
        Assert.False(tween.IsActive);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void Real_time_tweens_run_while_the_game_is_paused()
    {
        float scaled = 0f, real = 0f;
        bool delayed = false;
        // With the scale at 0, game time stands still while frames keep coming, so only tweens
        // switched to real time can advance.
        Time.TimeScale = 0f;
        var paused = Tweens.Float(0f, 1f, 0.5f, v => scaled = v);
        Tweens.Float(0f, 1f, 0.5f, v => real = v).SetUpdate(true);
        Tweens.Delay(0.25f, () => delayed = true).SetUpdate(ignoreTimeScale: true);
        // 30 frames are 0.5 s of real time, enough for the 0.5 s tween and the 0.25 s delay that
        // ignore the scale.
        Host.RunFrames(30);
        Assert.Equal(1f, real);
        Assert.True(delayed);
        Assert.Equal(0f, scaled);
        Assert.Equal(0f, paused.ElapsedPercentage());

        Time.TimeScale = 2f;
        // At double speed 15 frames give 15/60 * 2 = 0.5 s of game time, the whole length of the
        // tween that was held at 0.
        Host.RunFrames(15);
        Assert.Equal(1f, scaled);
    }

    /// <summary>
    /// Samples fall every 15 frames, 0.25 s, which is half a loop. Where one loop ends and another
    /// follows, Restart already shows the next loop's start (0 at 0.5 s), while Yoyo shows the
    /// turning point (10). Only the last loop stays on its end, which for Yoyo with two loops is 0.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Yoyo, 3, new[] { 5f, 10f, 5f, 0f, 5f, 10f })]
    [InlineData(LoopType.Restart, 3, new[] { 5f, 0f, 5f, 0f, 5f, 10f })]
    [InlineData(LoopType.Yoyo, 2, new[] { 5f, 10f, 5f, 0f })]
    public void Loops_play_forwards_or_back_and_forth(LoopType type, int loops, float[] everyQuarterSecond)
    {
        // Starts outside the tween's 0 to 10 range, so a setter that was never called cannot pass
        // for a value.
        float value = -1f;
        int completed = 0;
        var tween = Tweens.Float(0f, 10f, 0.5f, v => value = v).SetEase(EaseType.Linear).SetLoops(loops, type).OnComplete(() => completed++);
        var seen = new List<float>();
        for (int i = 0; i < everyQuarterSecond.Length; i++)
        {
            Host.RunFrames(15);
            // Mid-loop values carry rounding from the added frame times, so they are rounded here;
            // the final value is compared unrounded below.
            seen.Add(MathF.Round(value, 2));
        }
        Assert.Equal(everyQuarterSecond, seen);
        Assert.Equal(everyQuarterSecond[^1], value); // the last loop lands exactly
        Assert.Equal(1, completed);
        Assert.Equal(loops, tween.CompletedLoops);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Infinite_loops_keep_going_until_killed()
    {
        float value = 0f;
        var tween = Tweens.Float(0f, 1f, 0.1f, v => value = v).SetLoops(-1, LoopType.Yoyo);
        Host.RunFrames(600);
        Assert.True(tween.IsActive);
        Assert.Equal(1, Tweens.ActiveCount);
        // 600 frames are 10 s, or 100 loops of 0.1 s. Rounding may put the last boundary just
        // before or just after the final frame, so 99 is accepted too.
        Assert.InRange(tween.CompletedLoops, 99, 100);
        tween.Kill();
        // The count drops at once, without another step.
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_sequence_plays_appends_joins_inserts_intervals_and_callbacks_in_time_order()
    {
        // 10 frames a second; every event falls between two frames, so each has one frame to happen on
        Host.FrameDelta = 0.1f;
        var log = new List<string>();
        // Adds the frame number to each entry, so the log checks both the order of events and the
        // frame they happen on.
        void Note(string what) => log.Add($"{what}@{Time.FrameCount}");
        float shared = 0f;
        TweenBase Part(string name, TweenBase t) => t.SetEase(EaseType.Linear).OnStart(() => Note(name + " start")).OnComplete(() => Note(name + " done"));

        // Prepend pushes every part 0.15 s later: cb0 and A and B start at 0.15, D runs 0.25 to
        // 0.35, B ends at 0.45, A at 0.65, cb1 and C start at 0.85 and C ends at 1.05. Each event
        // shows on the first 0.1 s frame at or past its time, so D starts on frame 3 and A is done
        // on frame 7.
        var seq = Tweens.Sequence()
            .AppendCallback(() => Note("cb0"))                                                   // 0
            .Append(Part("A", Tweens.To(() => shared, v => shared = v, 1f, 0.5f)))               // 0 .. 0.5
            .Join(Part("B", Tweens.Float(0f, 1f, 0.3f, _ => { })))                               // 0 .. 0.3
            .Insert(0.1f, Part("D", Tweens.Float(0f, 1f, 0.1f, _ => { })))                       // 0.1 .. 0.2
            .AppendInterval(0.2f)                                                                // to 0.7
            .AppendCallback(() => Note("cb1"))                                                   // 0.7
            .Append(Part("C", Tweens.To(() => shared, v => shared = v, 2f, 0.2f)))              // 0.7 .. 0.9
            .Prepend(Part("P", Tweens.Float(0f, 1f, 0.15f, _ => { })))                           // all the above 0.15 later
            .OnComplete(() => Note("sequence done"));
        // 0.15 + 0.5 + 0.2 + 0.2 = 1.05. B and D lie within A's span and callbacks take no time,
        // so none of them adds length.
        Assert.Equal(1.05f, seq.Duration, 4);
        Assert.Equal(1, Tweens.ActiveCount); // the parts run inside the sequence, not on their own

        // 0.8 s falls in the interval between A's end at 0.65 and C's start at 0.85.
        Host.RunFrames(8);
        Assert.Equal(1f, shared); // A has ended, C has not begun
        Host.RunFrames(4);
        // Within one frame events follow sequence time, so P finishes before cb0 on frame 2. Those
        // at the same time follow the order they were added, as cb0, A and B do.
        Assert.Equal(new[]
        {
            "P start@1", "P done@2", "cb0@2", "A start@2", "B start@2",
            "D start@3", "D done@4", "B done@5", "A done@7",
            "cb1@9", "C start@9", "C done@11", "sequence done@11",
        }, log);
        Assert.Equal(2f, shared); // C started from where A left the value
        Assert.False(seq.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.4f, 0.8f, 1.2f, 1.6f, 0f, 0.4f, 0.8f, 1.2f, 1.6f, 2f }, 2, 2)]
    [InlineData(LoopType.Yoyo, new[] { 0.4f, 0.8f, 1.2f, 1.6f, 2f, 1.6f, 1.2f, 0.8f, 0.4f, 0f }, 1, 1)]
    public void A_looping_sequence_replays_its_parts_in_the_right_order(LoopType type, float[] everyFrame, int startCallbacks, int endCallbacks)
    {
        // long frames, so one step can leave the second move and land inside the first: two moves of
        // the same value, and going backwards the earlier one must win
        Host.FrameDelta = 0.2f;
        // One pass lasts 1 s, five frames. Restart shows 0 on frame 5, so the first move replays
        // from the 0 it first captured and not from where x had got to. In Yoyo, frame 8 steps
        // back from 0.6 s to 0.4 s across the joint at 0.5 s, and x must read 0.8 from the first
        // move.
        float x = 0f;
        int starts = 0, ends = 0;
        Tweens.Sequence()
            .AppendCallback(() => starts++)
            .Append(Tweens.To(() => x, v => x = v, 1f, 0.5f).SetEase(EaseType.Linear))
            .Append(Tweens.To(() => x, v => x = v, 2f, 0.5f).SetEase(EaseType.Linear))
            .AppendCallback(() => ends++)
            .SetLoops(2, type);
        var seen = new List<float>();
        for (int i = 0; i < everyFrame.Length; i++)
        {
            Host.Step();
            seen.Add(MathF.Round(x, 2));
        }
        Assert.Equal(everyFrame, seen);
        // callbacks run on the passes that play forwards
        Assert.Equal(startCallbacks, starts);
        // Yoyo's second pass runs backwards and skips both callbacks, hence one call each; Restart
        // plays forwards twice.
        Assert.Equal(endCallbacks, ends);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        int completed = 0;
        var moveA = a.Transform.MoveTo(Vector3.UnitX, 1f).OnComplete(() => completed++);
        var scaleA = a.Transform.ScaleTo(2f, 1f).OnComplete(() => completed++);
        var moveB = b.Transform.MoveTo(Vector3.UnitY, 1f);
        // Taken while the move is running, to show that a plain kill completes the task even
        // though OnComplete stays silent.
        var task = moveA.AsTask();
        Host.RunFrames(30);
        var stoppedAt = a.Transform.Position;

        Assert.Equal(2, Tweens.Kill(a)); // the object stands for its transform
        Assert.False(moveA.IsActive || scaleA.IsActive);
        Assert.True(task.IsCompleted);
        // 30 + 40 = 70 frames outlast the one second moves, so a tween that survived the kill
        // would have moved a or raised the counter.
        Host.RunFrames(40);
        Assert.Equal(stoppedAt, a.Transform.Position);
        Assert.Equal(0, completed);
        Assert.Equal(Vector3.UnitY, b.Transform.Position);
        Assert.False(moveB.IsActive);
        // Nothing is left to stop, so the count is 0; the transform is accepted as well as its
        // object.
        Assert.Equal(0, Tweens.Kill(a.Transform));
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end()
    {
        var tile = new GameObject("tile");
        int completed = 0;
        tile.Transform.MoveTo(new Vector3(5f, 0f, 0f), 1f).SetDelay(2f).OnComplete(() => completed++);
        float value = 0f;
        // The inner tween has only a getter and setter, so SetTarget on the sequence is what lets
        // a kill by transform find it.
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => value, v => value = v, 3f, 1f))
            .AppendCallback(() => completed++)
            .SetTarget(tile.Transform);
        // Has no target, so the kill for the tile must leave it running.
        var loose = Tweens.Float(0f, 1f, 1f, _ => { }).SetLoops(-1);
        Host.RunFrames(3);

        // Counts the move and the sequence; the tween inside the sequence is not counted
        // separately.
        Assert.Equal(2, Tweens.Kill(tile.Transform, complete: true));
        Assert.Equal(new Vector3(5f, 0f, 0f), tile.Transform.Position); // still in its delay: starts, then ends
        Assert.Equal(3f, value);
        Assert.Equal(2, completed); // the move's OnComplete and the sequence's last callback
        Assert.False(seq.IsActive);

        Assert.Equal(1, Tweens.KillAll());
        Assert.False(loose.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_destroyed_target_stops_its_tween_silently()
    {
        var doomed = new GameObject("doomed");
        var gauge = doomed.AddComponent<Gauge>();
        var survivor = new GameObject("survivor");
        // a setter that fails on a destroyed object, like most real ones would
        void SetGauge(float v)
        {
            // Makes a late write visible: the exception would end up in the log, which is checked
            // below. The tween must therefore notice the dead target before it calls the setter.
            if (!gauge.IsAlive) throw new ObjectDisposedException("gauge");
            gauge.Value = v;
        }
        var move = doomed.Transform.MoveTo(Vector3.One, 1f);
        // Without SetTarget the tween would hold two delegates and have no way to tell that they
        // belong to a component that can be destroyed.
        var fill = Tweens.To(() => gauge.Value, SetGauge, 1f, 1f).SetTarget(gauge);
        // Only the first part is tied to the gauge. The sequence has no target of its own, so
        // losing that part must not end the whole.
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => gauge.Value, SetGauge, 1f, 0.5f).SetTarget(gauge))
            .Join(survivor.Transform.MoveTo(Vector3.UnitZ, 0.5f));
        Host.RunFrames(10);

        GameObject.Destroy(doomed);
        // 50 frames in total: more than the 30 the sequence needs, but fewer than the 60 of move
        // and fill, so those two can only be inactive because their target is gone.
        Host.RunFrames(40);
        Assert.DoesNotContain(Log.Entries(), e => e.Level != LogLevel.Info);
        Assert.False(move.IsActive || fill.IsActive);
        Assert.Equal(Vector3.UnitZ, survivor.Transform.Position); // the rest of the sequence plays on
        Assert.False(seq.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_setter_that_throws_is_logged_and_ends_only_its_tween()
    {
        float ok = 0f;
        var bad = Tweens.Float(0f, 1f, 0.5f, _ => throw new InvalidOperationException("broken setter"));
        var good = Tweens.Float(0f, 1f, 0.5f, v => ok = v);
        Host.RunFrames(30);
        // One entry after 30 frames means the tween was dropped at its first failure and not
        // retried each frame.
        Assert.Equal(1, Log.Count("broken setter", LogLevel.Error));
        Assert.False(bad.IsActive);
        Assert.Equal(1f, ok);
        Assert.False(good.IsActive);
    }

    [Fact]
    public void Awaiting_a_tween_resumes_on_the_frame_it_ends()
    {
        var go = new GameObject("card");
        var log = new List<string>();
        async Task Flow()
        {
            // Flow runs up to this await before the host takes a step, so the scaling counts from
            // frame 1 and ends on frame 30.
            await go.Transform.ScaleTo(3f, 0.5f).AsTask();
            log.Add($"scaled@{Time.FrameCount} to {go.Transform.LocalScale.X}");
            var endless = Tweens.Float(0f, 1f, 0.2f, _ => { }).SetLoops(-1);
            // Made during frame 30, so it counts from frame 31; 0.1 s is 6 frames, which puts the
            // kill on frame 36.
            Tweens.Delay(0.1f, () => endless.Kill());
            await endless.ToTask(); // a kill ends the wait too
            log.Add($"killed@{Time.FrameCount}");
        }
        var flow = Flow();
        Assert.True(Host.RunUntilDone(flow, 100));
        Assert.Equal(new[] { "scaled@30 to 3", "killed@36" }, log);
        Assert.True(flow.IsCompletedSuccessfully);
    }

    [Fact]
    public void Punch_and_shake_return_to_rest_and_a_seed_repeats_the_shake()
    {
        var go = new GameObject("tile");
        go.Transform.LocalScale = new Vector3(2f);
        go.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        go.Transform.PunchScale(new Vector3(0.5f), 0.5f, vibrato: 4, elasticity: 0.5f);
        var shake = go.Transform.ShakePosition(0.5f, strength: 0.2f, vibrato: 8, seed: 7);
        var scales = new List<float>();
        var path = new List<Vector3>();
        // 30 frames are the full 0.5 s of both effects, so the checks after the loop see the
        // object at rest again.
        for (int i = 0; i < 30; i++)
        {
            Host.Step();
            scales.Add(go.Transform.LocalScale.X);
            path.Add(go.Transform.LocalPosition);
        }
        // Exact equality: any leftover offset would add up over repeated punches and shakes.
        Assert.Equal(new Vector3(2f), go.Transform.LocalScale);
        Assert.Equal(new Vector3(1f, 2f, 3f), go.Transform.LocalPosition);
        Assert.InRange(scales.Max(), 2.3f, 2.5f);  // swings out towards the punch
        Assert.InRange(scales.Min(), 1.8f, 1.99f); // and back past rest, by half as much
        Assert.Contains(path, p => Vector3.Distance(p, new Vector3(1f, 2f, 3f)) > 0.05f);
        // The strength is a limit on the distance from rest, not on each axis; the small extra is
        // for rounding.
        Assert.All(path, p => Assert.True(Vector3.Distance(p, new Vector3(1f, 2f, 3f)) <= 0.2f + 1e-4f));

        // Relies on the previous shake having ended exactly at rest. A shake starts from the
        // position it finds, so a leftover offset would shift the whole path and fail the
        // comparison.
        List<Vector3> Replay(int seed)
        {
            go.Transform.ShakePosition(0.5f, strength: 0.2f, vibrato: 8, seed: seed);
            var again = new List<Vector3>();
            for (int i = 0; i < 30; i++)
            {
                Host.Step();
                again.Add(go.Transform.LocalPosition);
            }
            return again;
        }
        // Compared without tolerance, which works because both runs use the same seed, start and
        // frame times.
        Assert.Equal(path, Replay(7));
        Assert.NotEqual(path, Replay(8));
        Assert.False(shake.IsActive);
    }

    [Fact]
    public void Misuse_is_refused_up_front()
    {
        var started = Tweens.Float(0f, 1f, 1f, _ => { });
        Host.Step();
        // Made after the step, so it has not begun and can still take parts.
        var seq = Tweens.Sequence();
        Assert.Throws<ArgumentException>(() => seq.Append(started));
        // An endless part has no length, so nothing could be placed after it.
        Assert.Throws<ArgumentException>(() => seq.Append(Tweens.Float(0f, 1f, 1f, _ => { }).SetLoops(-1)));
        Assert.Throws<InvalidOperationException>(() => started.SetDelay(1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.Float(0f, 1f, -1f, _ => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.Float(0f, 1f, 1f, _ => { }).SetLoops(0));

        var inner = Tweens.Float(0f, 1f, 0.1f, _ => { });
        // Also shows that the two refused appends left the sequence usable.
        seq.Append(inner);
        // A tween belongs to one sequence; a second owner would advance it twice.
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(inner));
        // Starts the sequence, after which its timeline is closed to additions.
        Host.Step();
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
    }

    [Fact]
    public void Stepping_a_thousand_tweens_does_not_allocate()
    {
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("t" + i);
            // Endless loops keep the tweens alive through all measured steps, and the empty
            // OnUpdate brings the callback path into the measurement.
            go.Transform.MoveTo(new Vector3(i, 0f, 0f), 0.5f).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => { });
            if (i % 2 == 0) go.Transform.LocalRotateTo(Quaternion.CreateFromYawPitchRoll(i, 0f, 0f), 0.7f).SetLoops(-1);
        }
        var seq = Tweens.Sequence()
            .Append(Tweens.Float(0f, 1f, 0.2f, _ => { }))
            .AppendCallback(() => { })
            .SetLoops(-1, LoopType.Yoyo);
        // Lets the tweens start before measuring, so one-time work does not count as per-step
        // garbage.
        Host.RunFrames(5);
        var runner = Tweens.Runner;

        // Per-step garbage shows in every window; the runtime itself (tiering, a collection started by
        // another thread) can now and then charge a few bytes to this thread, so one clean second is proof.
        long allocated = long.MaxValue;
        for (int attempt = 0; attempt < 3 && allocated != 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Steps the runner directly, leaving the rest of the host's frame out of the
            // measurement. The 60 steps make 1 s, longer than a pass of the moves, rotations or
            // sequence, so turning points and the sequence callback are covered too.
            for (int i = 0; i < 60; i++) runner.Step(1f / 60f, 1f / 60f);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
        // 1000 moves, 500 rotations for the even indexes and one sequence: the clean result came
        // with everything still running.
        Assert.Equal(1501, Tweens.ActiveCount);
        Assert.True(seq.IsActive);
    }
}
