/*
 * Checks the countdowns for offers, free coins, events and the next midnight, and the new-day
 * callback handed to Initialize. Window ends are stored as absolute times in seconds, in
 * PlayerPrefs or, for free coins, in the user profile, so the time left can be worked out again
 * from the clock after a start or a resume. The constructor sets the clock and loads the profile;
 * each timer test then prepares stored values before it calls Initialize. Time moves by running
 * frames, by jumping the clock during a pause, or by calling Tick directly.
 */
using Corvane.GameFramework;
using Engine;
using Xunit;

namespace Tests.Flow;

public class TimerHandlerTests : EngineTest
{
    readonly GameMaster _gm;
    readonly TimerHandler _timer;
    /// <summary>
    /// Holds each value passed to the Initialize callback, true for a new day and false otherwise.
    /// Tests that look at later days clear it after Initialize, which already reports once.
    /// </summary>
    readonly List<bool> _newDays = new();

    public TimerHandlerTests()
    {
        // One minute before midnight, so 60 seconds remain until tomorrow and a run of 61 seconds
        // crosses into the next day.
        Host.WallClock.Set(new DateTimeOffset(2026, 12, 27, 23, 59, 0, TimeSpan.Zero));
        var go = new GameObject("Services");
        _gm = go.AddComponent<GameMaster>();
        _timer = go.AddComponent<TimerHandler>();
        // Has to come before Initialize, which reads and writes the free coin end in the loaded
        // profile.
        _gm.LoadUserProfile();
    }

    DateTime Now => Host.WallClock.LocalNow;

    // the host's clock moves with the frames
    void Advance(double seconds, int frames)
    {
        // Spreads the span evenly over the frames: 61 seconds in 610 frames is 0.1 second each.
        // The new FrameDelta stays in force after the call.
        Host.FrameDelta = (float)(seconds / frames);
        Host.RunFrames(frames);
    }

    static double Stored(string key) => CommonUtils.TryGetDouble(PlayerPrefs.GetString(key), 0);

    [Fact]
    public void First_run_starts_every_window_full_and_is_a_new_day()
    {
        _timer.Initialize(_newDays.Add);
        double now = TimerHandler.NowInSeconds();
        // Lengths in seconds: 86400 is 24 hours, 259200 is three days, 604800 is seven days and
        // 21600 is six hours.
        Assert.Equal(86400f, _timer.GetNoADsSpecialOfferTimer());
        Assert.Equal(259200f, _timer.GetSpecialOfferTimer());
        Assert.Equal(604800f, _timer.GetBeginnerBundleTimer());
        Assert.Equal(21600f, _timer.GetFreeCoin6hTimer());
        Assert.True(_gm.RW6hAvailable);
        Assert.Equal(now + 86400, Stored(TimerHandler.NO_ADS_OFFER), 3);
        Assert.Equal(now + 21600, CommonUtils.TryGetDouble(_gm.GetUserProfile().FreecoinTimer, 0), 3);
        Assert.Equal(new[] { true }, _newDays);
        Assert.Equal(TimerHandler.GetTimeInSeconds(Now.Date), Stored(TimerHandler.TODAY_TIME));
        Assert.Equal(60f, _timer.GetRemainTimerUntilTomorrow(), 2);
    }

    [Theory]
    [InlineData(30, 259200)]  // under a minute left: a new window
    [InlineData(120, 120)]
    public void A_stored_window_end_is_resumed_or_restarted(double leftAtStart, float expected)
    {
        // What is stored is the moment the window ends, not the seconds left, and it must be there
        // before Initialize reads it.
        PlayerPrefs.SetString(TimerHandler.SPECIAL_OFFER, CommonUtils.ConverDoubleToString(TimerHandler.NowInSeconds() + leftAtStart));
        _timer.Initialize(_newDays.Add);
        Assert.Equal(expected, _timer.GetSpecialOfferTimer(), 2);
    }

    [Fact]
    public void Midnight_while_running_gives_one_new_day_and_the_next_only_a_day_later()
    {
        _timer.Initialize(_newDays.Add);
        _newDays.Clear();
        Advance(61, 610);  // past midnight
        Assert.Equal(new[] { true }, _newDays);
        Advance(3600, 12000); // an hour later: nothing
        Assert.Single(_newDays);
        // 61 seconds after 23:59:00 is 00:00:01, and an hour later 82799 seconds of the day
        // remain. The range leaves room for rounding summed over 12000 frames.
        Assert.InRange(_timer.GetRemainTimerUntilTomorrow(), 82700f, 82800f);
    }

    [Fact]
    public void A_long_pause_is_caught_up_from_the_clock_on_resume()
    {
        _timer.Initialize(_newDays.Add);
        _newDays.Clear();
        var specialBefore = _timer.GetSpecialOfferTimer();
        Host.PauseApp();
        Host.WallClock.Jump(TimeSpan.FromHours(30));   // the frame loop did not run meanwhile
        Host.ResumeApp();
        // Thirty hours from 23:59 pass two midnights, yet the resume reports one new day.
        Assert.Equal(new[] { true }, _newDays);
        // 30 hours are 108000 seconds, so the three-day window drops from 259200 to about 151200,
        // while the 24 hour window would go negative and is held at 0.
        Assert.Equal(specialBefore - 30 * 3600, _timer.GetSpecialOfferTimer(), 0);
        Assert.Equal(0f, _timer.GetNoADsSpecialOfferTimer()); // 24 h window is over
        Assert.True(_gm.RW6hAvailable);                        // the 6 h free coins came due
    }

    [Theory]
    [InlineData(1, false, 255600f, 82800f)]    // an hour on: the same day, the windows an hour shorter
    [InlineData(24, true, 172800f, 0f)]        // a day on: the one-day window is over
    [InlineData(24 * 7, true, 0f, 0f)]         // a week on: one new day, every window over
    [InlineData(-1, false, null, null)]        // an hour back: never a new day
    public void A_clock_jumped_while_away_drives_the_daily_rules_on_return(double hours, bool newDay, float? specialLeft, float? noAdsLeft)
    {
        // Replaces the constructor's 23:59, from which an hour forward would already be a new day.
        // From 09:00, an hour either way stays within the same date.
        Host.WallClock.Set(new DateTimeOffset(2027, 1, 4, 9, 0, 0, TimeSpan.Zero));
        _timer.Initialize(_newDays.Add);
        _newDays.Clear();
        Host.RunFrames(3);
        Host.PauseApp();
        Host.WallClock.Jump(TimeSpan.FromHours(hours));
        Host.ResumeApp();
        // Only true values matter here; a report of false on resume is allowed.
        Assert.Equal(newDay, _newDays.Contains(true));
        Assert.True(_newDays.Count(d => d) <= 1);
        // three frames ran before the jump
        if (specialLeft is { } special) Assert.Equal(special, _timer.GetSpecialOfferTimer(), 0);
        if (noAdsLeft is { } noAds) Assert.Equal(noAds, _timer.GetNoADsSpecialOfferTimer(), 0);
    }

    [Fact]
    public void Midnight_follows_the_local_zone_not_utc()
    {
        // 23:59 in a zone seven hours ahead is 16:59 UTC
        Host.WallClock.Set(new DateTimeOffset(2027, 1, 4, 16, 59, 0, TimeSpan.Zero));
        Host.WallClock.UtcOffset = TimeSpan.FromHours(7);
        _timer.Initialize(_newDays.Add);
        _newDays.Clear();
        // 16:59 UTC plus seven hours is 23:59 local, leaving 60 seconds. Counted to the UTC
        // midnight it would be 25260.
        Assert.Equal(60f, _timer.GetRemainTimerUntilTomorrow(), 2);
        Advance(61, 610);
        Assert.Equal(new[] { true }, _newDays);
    }

    [Fact]
    public void A_stored_free_coin_end_beyond_the_remote_length_is_cut_to_it()
    {
        // The length is set before Initialize. The stored end, 20000 seconds ahead, would fit the
        // default 21600 but exceeds 3600, so both the countdown and the end saved in the profile
        // are cut.
        _gm.SetFreeCoin6hTimer(3600);
        _gm.GetUserProfile().FreecoinTimer = CommonUtils.ConverDoubleToString(TimerHandler.NowInSeconds() + 20000);
        _timer.Initialize(_newDays.Add);
        Assert.Equal(3600f, _timer.GetFreeCoin6hTimer(), 2);
        Assert.Equal(TimerHandler.NowInSeconds() + 3600, CommonUtils.TryGetDouble(_gm.GetUserProfile().FreecoinTimer, 0), 2);
    }

    [Fact]
    public void A_clock_moved_back_is_not_a_new_day()
    {
        // The stored day lies three days ahead of the clock. The callback is still called once,
        // with false, so a date earlier than the stored one does not count as a new day.
        PlayerPrefs.SetString(TimerHandler.TODAY_TIME, CommonUtils.ConverDoubleToString(TimerHandler.GetTimeInSeconds(Now.Date.AddDays(3))));
        _timer.Initialize(_newDays.Add);
        Assert.Equal(new[] { false }, _newDays);
    }

    [Fact]
    public void Reports_come_once_per_frame_in_their_order()
    {
        _timer.Initialize(_newDays.Add);
        var order = new List<string>();
        _timer.noAdsSpecialOfferTickerAction += _ => order.Add("noads");
        _timer.specialOfferTickerAction += _ => order.Add("special");
        _timer.freeCoin6hTickerAction += _ => order.Add("coins");
        _timer.untilTomorrowTickerAction += _ => order.Add("tomorrow");
        _timer.untilEndEventTickerAction += _ => order.Add("event");
        _timer.untilResetEndlessRewardTickerAction += _ => order.Add("endless");
        _timer.beginnerBundleTickerAction += _ => order.Add("bundle");
        // Each event fires once although two whole seconds have passed: a tick takes one second
        // out of the ticker, and 2.5 less 1 leaves 1.5 for later ticks.
        _timer.Tick(2.5f);
        Assert.Equal(new[] { "noads", "special", "coins", "tomorrow", "event", "endless", "bundle" }, order);
        Assert.Equal(1.5, _timer.ticker, 3); // a long frame reports once and carries the rest
    }

    [Fact]
    public void A_countdown_reaching_exactly_zero_ends()
    {
        _timer.Initialize(_newDays.Add);
        int ended = 0;
        _timer.eventEndTimeAction += () => ended++;
        // Two ticks of one second bring the countdown from 2 through 1 to exactly 0, which must
        // already count as the end and raise the action a single time.
        _timer.InitRemainTimerUntilEndEvent(TimerHandler.NowInSeconds() + 2);
        _timer.Tick(1f);
        _timer.Tick(1f);
        Assert.Equal(1, ended);
        Assert.Equal(0, _timer.GetRemainTimerUntilEndEvent());
    }

    [Fact]
    public void Time_stamps_stay_double_precision()
    {
        var t = TimerHandler.GetTimeInSeconds(new DateTime(2026, 12, 27, 10, 0, 0).AddMilliseconds(250));
        Assert.Equal(t, CommonUtils.TryGetDouble(CommonUtils.ConverDoubleToString(t), 0));
        // The remainder after division by 1 isolates the fraction, showing that the 250
        // milliseconds are kept and not rounded away.
        Assert.Equal(0.25, t % 1, 6);
    }
}
