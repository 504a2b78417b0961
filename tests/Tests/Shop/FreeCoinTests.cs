/*
 * Taps the timed gift tile and the video tile in a started app and checks the coins, texts, events
 * and GameMaster counts that follow. StartWithTile comes first in each test: it stores a profile,
 * starts the app, waits for the home menu and builds both tiles with their coins routed into the
 * earned list. Tap works a tile through the pointer, and WatchVideo builds on it to play an ad to
 * its reward or cut it short. Hours pass by jumping the wall clock of a paused app or by starting
 * a later host.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Platform.Ads;
using Platform.Services;
using Engine.UI;
using Tests.Flow;
using Xunit;

namespace Tests.Shop;

/// <summary>The shop's two free-coin tiles in the running app, tapped through the host's pointer: the timed gift and the coins per video.</summary>
public class FreeCoinTests : FlowTest
{
    /// <summary>
    /// Both tiles append here, in order of payment. xUnit makes a new instance of the class for
    /// each test, so the list starts empty.
    /// </summary>
    readonly List<int> earned = new();

    (FreeCoinButton Video, FreeCoin6H Timed) StartWithTile()
    {
        // The profile has to be stored before the app starts, because start-up is what loads it.
        StoreProfile(12);
        var game = StartApp();
        Assert.True(Host.RunUntil(() => game.HomeView is { IsInitialized: true } && GameObject.FindFirst<HomeMenu>() is { IsChecked: true }, 900));
        Host.RunSeconds(1f);
        var canvas = Ui.Canvas("TileCanvas", sortingOrder: 500, children: new[]
        {
            Ui.Column("Tiles", spacing: 30f, anchor: Anchor.Center, size: new Vector2(900, 600), children: new[]
            {
                FreeCoinTemplates.BuildVideoTile(Theme.Current),
                FreeCoinTemplates.BuildTimedTile(Theme.Current),
            }),
        });
        // Single() also proves that each template built exactly one tile component.
        var video = canvas.GetComponentsInChildren<FreeCoinButton>().Single();
        var timed = canvas.GetComponentsInChildren<FreeCoin6H>().Single();
        video.purchaseSuccess = (coins, _) => earned.Add(coins);
        timed.purchaseSuccess = (coins, _) => earned.Add(coins);
        Host.RunFrames(2);
        return (video, timed);
    }

    void Tap(Component c)
    {
        // The tap goes to a screen position and not to the component, so the tile must be laid out
        // and uncovered to receive it.
        Host.Tap(RectTransform.Of(c.GameObject).ScreenRect.Center);
        Host.RunSeconds(0.3f);
    }

    static List<AnalyticsRecord> Events(string name) => AnalyticsService.ReadFile().Where(r => r.IsEvent && r.Name == name).ToList();

    /// <summary>
    /// Counts how often the target is subscribed to a TimerHandler event, by reading the private
    /// field behind it. An event without subscribers holds null and counts as 0. The name is a
    /// plain string, so renaming the event breaks this at run time, not at compile time.
    /// </summary>
    static int Handlers(string eventField, object target)
    {
        var field = typeof(TimerHandler).GetField(eventField, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        var d = field.GetValue(TimerHandler.Instance) as Delegate;
        return d?.GetInvocationList().Count(x => ReferenceEquals(x.Target, target)) ?? 0;
    }

    [Fact]
    public void A_timed_claim_counts_down_from_six_hours_and_a_second_tap_only_warns()
    {
        var (_, timed) = StartWithTile();
        Assert.True(timed.availableGroup!.ActiveSelf);
        Assert.Equal("<sprite=0> 10", timed.coinAmount!.Value);
        Tap(timed);
        Assert.Equal(new[] { 10 }, earned);
        Assert.False(GameMaster.Instance!.RW6hAvailable);
        Assert.True(timed.timerGroup!.ActiveSelf);
        // Tap has already run 0.3 s since the claim, yet the full six hours must still show.
        Assert.Equal("6h 0m", timed.timer!.Value);
        Assert.Single(Events("claim_free"));
        Assert.Single(Events("source"), e => e.Parameter("location")?.StringValue == FreeCoin6H.LOCATION);

        Tap(timed);
        // Still one entry in the list: the second tap paid nothing.
        Assert.Single(earned);
        Assert.Equal(Localization.Get("WAIT_A_LITTLE_FREE_COIN"), Warning.Instance!.CurrentText);
    }

    [Fact]
    public void The_countdown_ending_while_the_tile_shows_turns_it_available()
    {
        var (_, timed) = StartWithTile();
        Tap(timed);
        Assert.True(timed.timerGroup!.ActiveSelf);
        Host.PauseApp();
        // The jump passes the due time by one minute while the app is paused, so the tile has to
        // notice the end after resuming, within three frames.
        Host.WallClock.Jump(TimeSpan.FromHours(6) + TimeSpan.FromMinutes(1));
        Host.ResumeApp();
        Host.RunFrames(3);
        Assert.True(timed.availableGroup!.ActiveSelf);
        Assert.False(timed.timerGroup.ActiveSelf);
    }

    /// <summary>Claimed at t0; the gift comes due at t0 + 6 h and stays, saved, over restarts until it is claimed.</summary>
    [Fact]
    public void A_timed_gift_that_came_due_stays_available_over_restarts_until_it_is_claimed()
    {
        var (_, timed) = StartWithTile();
        Tap(timed);
        Assert.False(GameMaster.Instance!.RW6hAvailable);
        // Read just after the claim; starts at 7 and 8 hours therefore lie well past the six-hour
        // mark.
        var claimedAt = Host.WallClock.UtcNow;
        Host.CloseApp();
        Host.RunFrames(5);
        Host.Dispose();
        // Nothing is claimed in the 7 h run, so the 8 h run shows that a restart alone does not
        // use the gift up.
        foreach (var hours in new[] { 7, 8 })
        {
            using var later = HeadlessHost.Start(clockStart: claimedAt + TimeSpan.FromHours(hours));
            StartApp(later);
            Assert.True(later.RunUntil(() => TimerHandler.Instance != null && GameObject.FindFirst<HomeMenu>() != null, 900));
            Assert.True(GameMaster.Instance!.RW6hAvailable, "not available " + hours + " h after the claim");
            later.CloseApp();
            later.RunFrames(5);
        }
    }

    [Fact]
    public void Disabling_and_enabling_the_tiles_keeps_one_handler_on_each_ticker()
    {
        var (video, timed) = StartWithTile();
        // One subscription exists at the start. If disabling did not remove it, five rounds would
        // leave 6 instead of 1.
        for (int i = 0; i < 5; i++)
        {
            timed.GameObject.SetActive(false);
            video.GameObject.SetActive(false);
            Host.Step();
            timed.GameObject.SetActive(true);
            video.GameObject.SetActive(true);
            Host.Step();
        }
        Assert.Equal((1, 1, 1), (Handlers("freeCoin6hTickerAction", timed), Handlers("freeCoin6hEndTimeAction", timed), Handlers("untilTomorrowTickerAction", video)));
        timed.GameObject.SetActive(false);
        video.GameObject.SetActive(false);
        Assert.Equal((0, 0), (Handlers("freeCoin6hTickerAction", timed), Handlers("untilTomorrowTickerAction", video)));
    }

    /// <summary>Taps the video tile and watches the video to its end (or closes it at once when <paramref name="skip"/>).</summary>
    void WatchVideo(FreeCoinButton video, bool skip = false)
    {
        Tap(video);
        Assert.True(Host.RunUntil(() => AdNetwork.Current.IsShowingFullScreen, 300));
        var card = AdNetwork.Current.ShowingCard!;
        // The card is closed only after the reward is earned; with skip it is closed at once,
        // before that can happen.
        if (!skip) Assert.True(Host.RunUntil(() => card.RewardEarned, 60 * 20));
        card.Close();
        Host.RunFrames(10);
    }

    [Fact]
    public void Each_watched_video_gives_coins_and_takes_one_of_the_days_ten_and_the_last_turns_the_tile_to_its_countdown()
    {
        var (video, _) = StartWithTile();
        // A tap can open a video only once one is loaded, so readiness is awaited first.
        Assert.True(Host.RunUntil(() => AdWrapper.Instance?.IsRewardedVideoReady() == true, 600));
        Assert.Equal("10", video.numberAvailable!.Value);
        WatchVideo(video);
        Assert.Equal(new[] { 10 }, earned);
        Assert.Equal(9, GameMaster.Instance!.RWAvailable);
        Assert.Equal("9", video.numberAvailable.Value);
        // Single() fails on none and on two, so this is checked while just one video has been
        // watched.
        Assert.Equal("FreeCoin_10", Events("rw_ad_watch").Single().Parameter("location")!.Value.StringValue);
        Assert.Equal("FreeCoin_10", Events("reward_ads_success").Single().Parameter("location")!.Value.StringValue);

        // down to the last video of the day
        GameMaster.Instance.RWAvailable = 1;
        // The count was written straight into GameMaster, so the tile is switched off and on to go
        // through its enabling with 1 left. The next video takes it to 0.
        video.GameObject.SetActive(false);
        video.GameObject.SetActive(true);
        Assert.True(Host.RunUntil(() => AdWrapper.Instance?.IsRewardedVideoReady() == true, 600));
        WatchVideo(video);
        Assert.Equal(0, GameMaster.Instance.RWAvailable);
        Assert.True(video.timerGroup!.ActiveSelf);
        Assert.False(video.availableGroup!.ActiveSelf);
        Tap(video);
        Assert.Equal(Localization.Get("MORE_VIDEO_TOMORROW"), Warning.Instance!.CurrentText);
        // Two videos, two payments: the tap on the counting tile added none.
        Assert.Equal(2, earned.Count);
    }

    [Fact]
    public void A_skipped_video_gives_nothing()
    {
        var (video, _) = StartWithTile();
        Assert.True(Host.RunUntil(() => AdWrapper.Instance?.IsRewardedVideoReady() == true, 600));
        WatchVideo(video, skip: true);
        Assert.Empty(earned);
        Assert.Equal(10, GameMaster.Instance!.RWAvailable);
        Assert.Empty(Events("reward_ads_success"));
    }
}
