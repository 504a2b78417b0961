/*
 * Drives the ad break through its states by hand: waiting, a five-second count, ready, showing and
 * hidden, or cancelled when tiles or time run short. The constructor prepares a player who may see
 * ads, Start builds a settled level and attaches a configured break to it, and Play then feeds
 * both clocks in whole seconds. Conditions that decide whether the break may run at all are set
 * before Start, while the ad permission can change at any time.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.UI;
using GeneralGame;
using Morvela3D;
using Xunit;

namespace Tests.Play;

/// <summary>The timed ad break on a real level's tiles and countdown, counted one second at a time.</summary>
public class AdBreakTests : LevelTest
{
    /// <summary>
    /// Four kinds of six tiles make 24, above the default minimum of 20, so tile count stops a
    /// break only in tests that raise the minimum.
    /// </summary>
    const string TwentyFour = "T1|6_T2|6_T3|6_T4|6";
    readonly GameMaster gm;
    /// <summary>
    /// Read through a lambda at each check, so a test can flip it after Start and the break sees
    /// the new value.
    /// </summary>
    bool adAllowed = true;

    public AdBreakTests()
    {
        Input.SetScreenSize(new Vector2(540, 960));
        ButtonFeedback.Haptic = _ => { };
        AdBreakTemplate.Register();
        gm = new GameObject("GameMaster").AddComponent<GameMaster>();
        // Board building waits for the start-up connectivity check, which does not run here, so
        // its private flag is cleared by reflection.
        typeof(GameMaster).GetField("isCheckingInternetConnection", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(gm, false);
        // Well past the first ad level of 10, so the level alone does not rule the break out.
        gm.GetUserProfile().CurrentLevel = 25;
        // the revenue pacing on, with its default first ad level (10)
        typeof(AdInteligentHelper).GetField("isInitialized", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(AdInteligentHelper.Instance, true);
        // a player on their first day unless a test says otherwise
        AnalyticsHelper.SetFirstOpenTimestamp((int)AnalyticsHelper.GetTimestamp());
    }

    static AdBreakConfig Config(int appear = 90, int ftue = 120, int daySwitch = 2, int minTiles = 20, int minTimer = 30) =>
        new() { AppearTimer = appear, FTUETimer = ftue, DaySwitch = daySwitch, MinTiles = minTiles, MinTimer = minTimer };

    (Level Level, AdBreak Break) Start(AdBreakConfig config, float timer = 200f, string formation = TwentyFour)
    {
        var record = Record(formation);
        record.Timer = (int)timer;
        var level = PlayUntilSettled(record);
        // Set again after settling, so the test counts from exactly the time it asked for,
        // whatever the frames run so far took off.
        level.levelTimer = timer;
        var widget = AdBreakTemplate.BuildWidget(Theme.Current);
        var adBreak = widget.GetComponent<AdBreak>()!;
        // The permission and the configuration are both in place before Initialize runs.
        adBreak.adAllowed = () => adAllowed;
        adBreak.UseConfig(config);
        OnFrameLoop(() => adBreak.Initialize(level).Wait());
        return (level, adBreak);
    }

    /// <summary>Counted play: whole seconds of the level's countdown, each taken off its clock too.</summary>
    static void Play(Level level, AdBreak adBreak, int seconds)
    {
        // The level's clock drops before the break counts, so each check sees the time already
        // reduced: from 43, the tenth second is judged with 33 left.
        for (int i = 0; i < seconds; i++)
        {
            level.levelTimer -= 1f;
            adBreak.CountDown(1f);
        }
    }

    [Fact]
    public void After_the_appear_time_it_counts_five_down_is_ready_and_the_next_merge_opens_the_popup_which_closes_and_waits_again()
    {
        var (level, adBreak) = Start(Config(appear: 90), timer: 200f);
        Assert.Equal((AdBreak.State.WAITING, 120), (adBreak.CurrentState, adBreak.AppearTime)); // a first-day player
        Assert.False(adBreak.GameObject.ActiveSelf);
        // One second short of the 120 first-day wait, to show that the count starts on the last
        // second and not before.
        Play(level, adBreak, 119);
        Assert.Equal(AdBreak.State.WAITING, adBreak.CurrentState);
        Play(level, adBreak, 1);
        Assert.Equal(AdBreak.State.COUNTDOWN, adBreak.CurrentState);
        Assert.True(adBreak.GameObject.ActiveSelf);
        var line = adBreak.txtCountDown!;
        Assert.True(line.GameObject.ActiveSelf);
        Assert.Equal(5, adBreak.CountDownTime);
        Play(level, adBreak, 4);
        Assert.Equal(1, adBreak.CountDownTime);
        Play(level, adBreak, 1);
        Assert.Equal(AdBreak.State.READY, adBreak.CurrentState);
        Assert.False(line.GameObject.ActiveSelf);
        Assert.True(adBreak.txtReady!.ActiveSelf);

        OnFrameLoop(adBreak.TriggerShowingAction);
        Assert.Equal(AdBreak.State.SHOWING, adBreak.CurrentState);
        Host.RunSeconds(0.55f);
        Assert.Equal(AdBreak.State.HIDE, adBreak.CurrentState);
        Assert.False(adBreak.GameObject.ActiveSelf);
        Assert.Equal(UINameConstants.Adbreak, Popups.TopPopup?.PopupName);
        // 1 s before the interstitial is asked for, 0.5 s after: closed, and the break waits its full time again
        Assert.True(Host.RunUntil(() => Popups.TopPopup == null, 150));
        // The wait is again the full 120 seconds, and the break stays active for another round.
        Assert.Equal((AdBreak.State.WAITING, 120, true), (adBreak.CurrentState, adBreak.AppearTime, adBreak.IsActive));
    }

    [Fact]
    public void From_the_switch_day_on_the_break_comes_after_the_appear_timer()
    {
        // Two whole days plus ten seconds ago; the margin keeps the age past the two-day switch,
        // where the 90-second timer replaces the 120-second one.
        AnalyticsHelper.SetFirstOpenTimestamp((int)(AnalyticsHelper.GetTimestamp() - 2 * 86400 - 10));
        var (_, adBreak) = Start(Config(appear: 90, ftue: 120, daySwitch: 2));
        Assert.Equal(90, adBreak.AppearTime);
    }

    [Fact]
    public void No_connection_or_consent_when_the_time_comes_tries_again_five_counted_seconds_later()
    {
        var (level, adBreak) = Start(Config(ftue: 10));
        adAllowed = false;
        Play(level, adBreak, 10);
        // The refused break does not cancel or start its wait over at 10; it only asks again after
        // 5 seconds.
        Assert.Equal((AdBreak.State.WAITING, 5), (adBreak.CurrentState, adBreak.AppearTime));
        adAllowed = true;
        Play(level, adBreak, 5);
        Assert.Equal(AdBreak.State.COUNTDOWN, adBreak.CurrentState);
    }

    [Fact]
    public void A_level_with_too_few_tiles_when_the_time_comes_cancels_the_break_until_a_revive()
    {
        // The board holds exactly 24 tiles, so reaching the minimum already cancels; a break needs
        // more tiles than that.
        var (level, adBreak) = Start(Config(ftue: 10, minTiles: 24));
        Play(level, adBreak, 10);
        Assert.Equal((AdBreak.State.CANCEL, false), (adBreak.CurrentState, adBreak.IsActive));
        // Three times the original wait passes without effect, so a cancelled break does not start
        // again by itself.
        Play(level, adBreak, 30);
        Assert.Equal(AdBreak.State.CANCEL, adBreak.CurrentState);
        adBreak.Reset();
        Assert.Equal((AdBreak.State.WAITING, 10, true), (adBreak.CurrentState, adBreak.AppearTime, adBreak.IsActive));
    }

    [Fact]
    public void The_countdown_falling_to_the_minimum_during_the_count_cancels_at_the_next_second()
    {
        // From 43 seconds, the 10-second wait leaves 33, two counted seconds leave 31, and the
        // third reaches the minimum of 30, which cancels.
        var (level, adBreak) = Start(Config(ftue: 10, minTimer: 30), timer: 43f);
        Play(level, adBreak, 10);
        Assert.Equal(AdBreak.State.COUNTDOWN, adBreak.CurrentState);
        Play(level, adBreak, 2); // 31 s left, then 30
        Assert.Equal(AdBreak.State.COUNTDOWN, adBreak.CurrentState);
        Play(level, adBreak, 1);
        Assert.Equal(AdBreak.State.CANCEL, adBreak.CurrentState);
        Assert.False(adBreak.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_ready_break_and_a_merge_that_leaves_exactly_the_minimum_of_tiles_cancels_without_an_ad()
    {
        var (level, adBreak) = Start(Config(ftue: 1, minTiles: 21));
        // One second of waiting and five of counting bring the break to ready.
        Play(level, adBreak, 6);
        Assert.Equal(AdBreak.State.READY, adBreak.CurrentState);
        // Taking the current first tile three times brings 24 down to 21, equal to the minimum.
        for (int i = 0; i < 3; i++) level.ReturnTile(level.Tiles[0]);
        Assert.Equal(21, level.TilesCount);
        OnFrameLoop(adBreak.TriggerShowingAction);
        Assert.Equal(AdBreak.State.CANCEL, adBreak.CurrentState);
        // Longer than the 0.55 seconds after which a normal break has its popup up, so a late one
        // would be caught.
        Host.RunSeconds(1f);
        Assert.Null(Popups.TopPopup);
    }

    [Theory]
    [InlineData("cheat")]
    [InlineData("no ads")]
    [InlineData("before the ad level")]
    public void A_break_that_may_not_run_never_counts(string why)
    {
        // Each reason is set before Start, so the break is initialised under it; level 2 lies
        // below the first ad level of 10.
        if (why == "cheat") gm.ActiveCheat(true);
        else if (why == "no ads") gm.TurnOffAds();
        else gm.GetUserProfile().CurrentLevel = 2;
        var (level, adBreak) = Start(Config(ftue: 1));
        // Far more than the six seconds an allowed break would need to become ready.
        Play(level, adBreak, 20);
        Assert.False(adBreak.IsActive);
        Assert.Equal(AdBreak.State.WAITING, adBreak.CurrentState);
        Assert.False(adBreak.GameObject.ActiveSelf);
    }
}
