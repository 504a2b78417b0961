/*
 * Checks the wall clock that game code reads through WallTime, which under the headless host
 * advances with frames instead of the machine's time. Tests move it by running frames, by Jump or
 * by Set, then compare UTC and local time with worked values. Disposing the host makes WallTime
 * fall back to the system clock.
 */
using Engine;
using Xunit;

namespace Tests.Engine;

public class WallClockTests : EngineTest
{
    static readonly DateTimeOffset Start = SteppedWallClock.DefaultStart;

    [Fact]
    public void The_headless_clock_moves_with_real_frame_time_even_when_the_game_is_paused()
    {
        Assert.Equal(Start, WallTime.UtcNow);
        // Stops game time only; 120 frames of 1/60 s must still move the wall clock by 2 s.
        Time.TimeScale = 0f;
        Host.RunFrames(120);
        Assert.Equal(2.0, (WallTime.UtcNow - Start).TotalSeconds, 3);
        // a hitch counts as the frame loop counts it, no more
        Host.FrameDelta = 5f;
        Host.Step();
        // The 5 s frame adds no more than the clock's maximum delta.
        Assert.Equal(2.0 + Runtime.Require.Clock.MaximumDeltaTime, (WallTime.UtcNow - Start).TotalSeconds, 3);
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(24.0)]
    [InlineData(24.0 * 7)]
    [InlineData(-1.0)]
    [InlineData(-24.0 * 3)]
    public void A_jump_moves_utc_and_local_time_together_and_frames_go_on_from_there(double hours)
    {
        Host.WallClock.UtcOffset = TimeSpan.FromHours(-5);
        Host.WallClock.Jump(TimeSpan.FromHours(hours));
        var expected = Start.AddHours(hours);
        Assert.Equal(expected, WallTime.UtcNow);
        // Local time is UTC plus the offset: a one hour jump from 09:00 UTC gives 10:00 UTC and
        // 05:00 local.
        Assert.Equal(expected.ToOffset(TimeSpan.FromHours(-5)).DateTime, WallTime.LocalNow);
        Host.RunFrames(60);
        Assert.Equal(1.0, (WallTime.UtcNow - expected).TotalSeconds, 3);
    }

    [Fact]
    public void The_starts_offset_is_the_local_zone_and_utc_is_the_default()
    {
        Assert.Equal(new DateTime(2027, 1, 4, 9, 0, 0), WallTime.LocalNow);
        // While this second host lives, WallTime answers from it. 16:30 at +07:00 is 09:30 UTC.
        using var host = HeadlessHost.Start(clockStart: DateTimeOffset.Parse("2027-01-04T16:30:00+07:00"));
        Assert.Equal(new DateTimeOffset(2027, 1, 4, 9, 30, 0, TimeSpan.Zero), WallTime.UtcNow);
        Assert.Equal(new DateTime(2027, 1, 4, 16, 30, 0), WallTime.LocalNow);
        Assert.Equal(DateTimeKind.Unspecified, WallTime.LocalNow.Kind);
        // Given in UTC, yet the +07:00 zone from the start is kept: 23:00 becomes 06:00 the next
        // day.
        host.WallClock.Set(new DateTimeOffset(2027, 1, 4, 23, 0, 0, TimeSpan.Zero));
        Assert.Equal(new DateTime(2027, 1, 5, 6, 0, 0), WallTime.LocalNow); // already tomorrow there
    }

    [Theory]
    [InlineData("2027-01-04T09:00:00Z", "2027-01-04T09:00:00+00:00")]
    [InlineData(" 2027-01-04T16:00:00+07:00 ", "2027-01-04T16:00:00+07:00")]
    [InlineData("2027-01-04T04:00:00.250-05:00", "2027-01-04T04:00:00.25-05:00")]
    [InlineData("2027-01-04T09:00:00", null)]    // no zone: it would depend on the machine
    [InlineData("2027-13-04T09:00:00Z", null)]
    [InlineData("tomorrow", null)]
    [InlineData("", null)]
    public void An_instant_is_read_only_with_its_zone(string text, string? expected)
    {
        bool ok = SteppedWallClock.TryParseInstant(text, out var instant);
        Assert.Equal(expected != null, ok);
        // The format drops trailing zeros of the fraction and writes Z as +00:00, hence .250 read
        // back as .25.
        if (expected != null) Assert.Equal(expected, instant.ToString("yyyy-MM-dd'T'HH:mm:ss.FFFFFFFzzz", System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void With_no_runtime_the_device_clock_answers()
    {
        Host.Dispose();
        Assert.Same(SystemWallClock.Instance, WallTime.Clock);
        Assert.InRange(WallTime.UtcNow - DateTimeOffset.UtcNow, TimeSpan.FromSeconds(-5), TimeSpan.FromSeconds(5));
    }
}
