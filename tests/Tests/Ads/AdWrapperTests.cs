/*
 * Drives the ad wrapper against a simulated ad network and checks which callback ends each
 * request, and when. Start configures the network, creates and initialises the wrapper, then runs
 * frames until ads are loaded. A test then requests an ad, lets game time pass and closes the card
 * through Net, as the player would. Failure cases come from changing one setting of Quick: no
 * fill, failed display or a show that gets lost. Some hooks are static, such as the reachability
 * check and the revenue event, so they belong to no single wrapper.
 */
using Corvane.GameFramework;
using Engine;
using Platform.Ads;
using Xunit;

namespace Tests.Ads;

/// <summary>The ad wrapper over the real facade and the local network, stepped in frames.</summary>
public class AdWrapperTests : EngineTest
{
    AdWrapper _wrapper = null!;

    /// <summary>
    /// Loads take 0.2 s, a card runs 1 s and a rewarded video 2 s. The waits in the tests are built
    /// on these numbers: closing after 1.1 s is past the card's time, and closing a video after 0.5
    /// s is too early.
    /// </summary>
    static readonly AdNetworkSettings Quick = new() { InitLatencyMs = 0, LoadLatencyMs = 200, CardSeconds = 1f, RewardedSeconds = 2f };

    /// <summary>
    /// The network is configured before the wrapper exists, so that Init and the first loads meet
    /// these settings.
    /// </summary>
    void Start(AdNetworkSettings? settings = null)
    {
        AdNetwork.Configure(settings ?? Quick);
        _wrapper = new GameObject("AdWrapper").AddComponent<AdWrapper>();
        _wrapper.Init();
        // the background loop loads every kind within its first cycles
        Host.RunSeconds(1.5f);
    }

    AdNetwork Net => AdNetwork.Current;

    /// <summary>
    /// Needs a card on screen, or the null-forgiving access throws. The two frames afterwards let
    /// the wrapper handle the close and run its callbacks.
    /// </summary>
    void CloseCardAfter(float seconds)
    {
        Host.RunSeconds(seconds);
        Net.ShowingCard!.Close();
        Host.RunFrames(2);
    }

    [Theory]
    // at 10 s after start, inside the first cool-down: the first two requests pass, the third shows
    [InlineData(10f, new[] { false, false, true })]
    [InlineData(19.9f, new[] { false, false, true })]
    [InlineData(20.05f, new[] { true })]
    public void Inside_a_cool_down_the_third_request_is_shown(float atSeconds, bool[] shown)
    {
        Start();
        // The cool-downs count only with this flag set. The 19.9 and 20.05 rows bracket the 20 s
        // limit.
        _wrapper.allowInterstitialDelay = true;
        // as if the app had started that long ago, with no ad shown since
        _wrapper.startUpTime = _wrapper.interstitialShownTime = _wrapper.rewardVideoShownTime = Time.RealtimeSinceStartup - atSeconds;
        foreach (var expected in shown)
        {
            // A request held back returns false but calls success at once, so the game can go on.
            // One that shows returns true and calls success after the card is closed.
            int successes = 0;
            bool result = _wrapper.ShowInterstitialAd(false, () => successes++, null);
            Assert.Equal(expected, result);
            Assert.Equal(expected ? 0 : 1, successes);
            if (!expected) continue;
            // Showing an ad sets the count of held-back requests back to zero.
            Assert.Equal(0, _wrapper.interstitialSessionCount);
            CloseCardAfter(1.1f);
            Assert.Equal(1, successes);
        }
    }

    [Fact]
    public void The_last_rewarded_placement_starts_as_app_start_and_follows_each_request()
    {
        Start();
        Assert.Equal("app_start", _wrapper.rewardedAdPlacement);
        _wrapper.ShowRewardVideo(null, null, "High_ECPM");
        Assert.Equal("High_ECPM", _wrapper.rewardedAdPlacement);
    }

    [Fact]
    public void Without_the_cool_downs_two_interstitials_in_a_row_both_show()
    {
        Start();
        Assert.True(_wrapper.ShowInterstitialAd(false, null, null));
        CloseCardAfter(1.1f);
        // Leaves time for the next interstitial to load, as the first one has been used up.
        Host.RunSeconds(1.5f);
        Assert.True(_wrapper.ShowInterstitialAd(false, null, null));
    }

    [Fact]
    public void A_failed_interstitial_display_counts_as_done_and_a_failed_rewarded_one_as_not_available()
    {
        // Each display attempt fails here. The interstitial request still returns true and ends in
        // success, so a level flow waiting on it is not stuck; the rewarded one must not pay out,
        // so it reports a failure key.
        Start(Quick with { DisplayFailRate = 1 });
        var log = new List<string>();
        Assert.True(_wrapper.ShowInterstitialAd(false, () => log.Add("success"), () => log.Add("failure")));
        _wrapper.ShowRewardVideo(() => log.Add("rewarded"), k => log.Add(k));
        Host.RunFrames(2);

        Assert.Equal(new[] { "success", "UI_REWARD_NOT_AVAILABLE" }, log);
        Assert.False(_wrapper.isFullScreenOnScreen);
        Assert.False(Net.IsShowingFullScreen);
    }

    [Fact]
    public void Rewarded_failures_ask_network_before_readiness_and_go_through_the_notice_first()
    {
        Start(Quick with { Mode = AdFillMode.NoFill });
        var notices = new List<string>();
        var failures = new List<string>();
        // Stands in for the notice popup. The failure callback runs from the continuation, so a
        // handler that never calls it would leave the requester without an answer.
        _wrapper.rewardVideoFailedEvent = (key, then) =>
        {
            notices.Add(key);
            then();
        };

        // No video is ready in either request, so getting the no-internet key first shows that
        // reachability is asked before readiness. The hook is static and is set back to true
        // before the second request.
        AdWrapper.IsInternetReachable = () => false;
        _wrapper.ShowRewardVideo(null, failures.Add);
        AdWrapper.IsInternetReachable = () => true;
        _wrapper.ShowRewardVideo(null, failures.Add);

        Assert.Equal(new[] { "UI_NO_INTERNET", "UI_REWARD_NOT_AVAILABLE" }, notices);
        Assert.Equal(notices, failures);
    }

    [Theory]
    [InlineData(0.5f, false, "UI_REWARD_AD_SKIP")]
    [InlineData(2.1f, true, null)]
    public void A_rewarded_video_closed_early_is_a_skip(float watched, bool rewarded, string? failure)
    {
        Start();
        bool got = false;
        string? failedWith = null;
        _wrapper.ShowRewardVideo(() => got = true, k => failedWith = k);
        Assert.True(_wrapper.isFullScreenOnScreen);
        // The video earns its reward at 2 s: closing at 0.5 s yields the skip key, closing at 2.1
        // s the reward. Either way the full-screen flag is cleared and the time scale is 1 again.
        CloseCardAfter(watched);

        Assert.Equal(rewarded, got);
        Assert.Equal(failure, failedWith);
        Assert.False(_wrapper.isFullScreenOnScreen);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void No_app_open_ad_while_a_rewarded_video_is_up()
    {
        Start();
        _wrapper.ShowRewardVideo(null, null);
        bool called = false;
        // A refused app-open ad runs neither callback, unlike an interstitial held back by a
        // cool-down, which calls success. The caller has to act on the false result.
        Assert.False(_wrapper.ShowAppOpenAd(false, () => called = true, () => called = true));
        Assert.False(called);
    }

    [Theory]
    [InlineData(AdKind.Interstitial)]
    [InlineData(AdKind.Rewarded)]
    [InlineData(AdKind.AppOpen)]
    public void An_ad_that_never_shows_ends_by_its_watchdog_after_three_seconds(AdKind kind)
    {
        // The network accepts each show but never displays it, so no close event can end the
        // request and the countdown has to.
        Start(Quick with { LostShowRate = 1 });
        var ends = new List<string>();
        bool shown = kind switch
        {
            AdKind.Interstitial => _wrapper.ShowInterstitialAd(false, () => ends.Add("success"), () => ends.Add("failure")),
            AdKind.AppOpen => _wrapper.ShowAppOpenAd(false, () => ends.Add("success"), () => ends.Add("failure")),
            _ => Show(() => _wrapper.ShowRewardVideo(() => ends.Add("success"), k => ends.Add(k))),
        };
        Assert.True(shown);

        // 2.9 s is just inside the three seconds; the further 0.12 s makes 3.02 and passes them.
        Host.RunSeconds(2.9f);
        Assert.Empty(ends);
        Assert.True(_wrapper.IsCountingDown(kind));
        Host.RunSeconds(0.12f);

        // A lost rewarded video ends as a skip, since no reward was earned; the other kinds end as
        // success so that play goes on.
        Assert.Equal(new[] { kind == AdKind.Rewarded ? "UI_REWARD_AD_SKIP" : "success" }, ends);
        Assert.False(_wrapper.isFullScreenOnScreen);
    }

    /// <summary>
    /// Gives the rewarded request a bool, so that it fits the same switch as the two calls that
    /// return one.
    /// </summary>
    static bool Show(Action a)
    {
        a();
        return true;
    }

    [Fact]
    public void An_interstitial_shown_during_an_app_open_ads_watchdog_does_not_lose_its_ending()
    {
        Start();
        int appOpenDone = 0;
        Assert.True(_wrapper.ShowAppOpenAd(false, () => appOpenDone++, null));
        CloseCardAfter(1.1f);
        // About 2.1 s after the app-open ad was shown its countdown still runs, though its card is
        // closed. The interstitial then starts and ends across the three-second mark.
        Host.RunSeconds(1f);
        Assert.True(_wrapper.IsCountingDown(AdKind.AppOpen));

        Assert.True(_wrapper.ShowInterstitialAd(false, null, null));
        CloseCardAfter(1.1f);
        Host.RunSeconds(2.1f);

        // Exactly one call: the other ad's show and close neither drop the app-open ending nor
        // repeat it.
        Assert.Equal(1, appOpenDone);
    }

    /// <summary>
    /// The wait is 2 to the power of the attempts, capped at 64 s: 5 attempts give 32, 6 give 64,
    /// and 7 or 20 stay there.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(3, 8f)]
    [InlineData(4, 16f)]
    [InlineData(5, 32f)]
    [InlineData(6, 64f)]
    [InlineData(7, 64f)]
    [InlineData(20, 64f)]
    public void Failed_loads_back_off_up_to_a_minute(int attempts, float seconds) =>
        Assert.Equal(seconds, AdWrapper.BackoffSeconds(attempts));

    [Fact]
    public void Failed_loads_are_asked_again_after_a_growing_back_off()
    {
        var requests = new List<double>();
        // Start is not used here, because the request listener has to be attached to the
        // configured network before anything is loaded.
        AdNetwork.Configure(Quick with { Mode = AdFillMode.NoFill });
        Net.LoadRequested += (k, _) => { if (k == AdKind.Interstitial) requests.Add(Time.TimeSinceStartAsDouble); };
        // the loop leaves interstitials alone, so one failed load and its reloads are the only ones
        Advertising.SetAllowLoadInterstitialAds(false);
        _wrapper = new GameObject("AdWrapper").AddComponent<AdWrapper>();
        _wrapper.Init();
        Host.RunFrames(2);
        // With 0.2 s per failed load, requests fall at about 0, 2.2 and 6.4 s. The third fails at
        // 6.6 s and its 8 s wait ends near 14.6 s, beyond the 10 s run, so there are three
        // requests and three failures.
        Advertising.Load(AdKind.Interstitial);
        Host.RunSeconds(10f);

        // each failure waits 2, then 4 s of game time before the reload
        Assert.Equal(3, requests.Count);
        Assert.InRange(requests[1] - requests[0], 2.15, 2.3);
        Assert.InRange(requests[2] - requests[1], 4.15, 4.3);
        Assert.Equal(3, _wrapper.interstitialRetryAttempt);
    }

    [Fact]
    public void Revenue_of_each_kind_is_reported_with_its_fixed_label()
    {
        Start();
        Assert.Equal(new[] { "Banner", "Interstitial", "Rewarded", "AOA" },
            new[] { AdKind.Banner, AdKind.Interstitial, AdKind.Rewarded, AdKind.AppOpen }.Select(AdWrapper.RevenueLabel));
        var revenues = new List<(double?, string)>();
        AnalyticsHelper.OnAdSuccessEvent = (r, unit) => revenues.Add((r, unit));
        _wrapper.ShowInterstitialAd(false, null, null);
        // No frame runs between the request and this check, so the revenue is reported on showing,
        // not on closing.
        Assert.Equal(new (double?, string)[] { (0.012, "local-interstitial") }, revenues);
    }
}
