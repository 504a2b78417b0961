/*
 * Drives GameMaster's decisions on banner, interstitial, app-open and rewarded ads, and checks the
 * outcome mostly on the local network's showing state. Tests begin with StartAds, which configures
 * the network, starts the run, sets the player's level, wires the wrapper and lets the loads
 * answer. SecondsSinceLastAd then moves lastCheckTime back, so a delay of 120 seconds can be met
 * without running that long, and CloseCard ends a card once its countdown is over.
 */
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Platform.Ads;
using Engine.UI;
using GeneralGame;
using Tests.Flow;
using Xunit;

namespace Tests.Ads;

/// <summary>GameMaster's ad decisions over the real wrapper, facade and local network, with the backend's remote values.</summary>
public class AdGatingTests : AnalyticsKit
{
    protected AdWrapper Wrapper = null!;

    /// <summary>
    /// The waits in the tests are built on these lengths: 1.1 s outlasts a card, 2.1 s a rewarded
    /// one, and loads answer after 0.2 s.
    /// </summary>
    static readonly AdNetworkSettings Quick = new() { InitLatencyMs = 0, LoadLatencyMs = 200, CardSeconds = 1f, RewardedSeconds = 2f };

    /// <summary>The run with ads: remote values, a player at <paramref name="level"/>, every kind loaded.</summary>
    protected void StartAds(string remote = "{}", int level = 25, AdNetworkSettings? settings = null)
    {
        // The network gets its settings before the run and the wrapper start, so that they meet
        // the configured latencies and fill mode.
        AdNetwork.Configure(settings ?? Quick);
        StartRun(remote);
        PopupTemplates.Register();
        Gm.GetUserProfile().CurrentLevel = level;
        Wrapper = new GameObject("AdWrapper").AddComponent<AdWrapper>();
        Wrapper.Init();
        Gm.LoadingAdData();
        Gm.RegisterAdsEvents();
        AdInteligentHelper.Instance.Init();
        // Leaves ample time for the 200 ms loads, so ads are ready when the test body begins,
        // unless the settings refuse to fill.
        App.RunSeconds(1.5f);
    }

    AdNetwork Net => AdNetwork.Current;

    /// <summary>
    /// The wait must exceed the card's countdown, because a close before its end is ignored. The
    /// default suits a 1 s card; a rewarded one needs more than 2 s. The two frames let the closing
    /// take effect.
    /// </summary>
    void CloseCard(float after = 1.1f)
    {
        App.RunSeconds(after);
        Net.ShowingCard!.Close();
        App.RunFrames(2);
    }

    /// <summary>Moves the fixed frequency's base so that many seconds have passed since it.</summary>
    void SecondsSinceLastAd(float seconds) => Gm.lastCheckTime = Time.RealtimeSinceStartup - seconds;

    /// <summary>
    /// Covers no AdData at all, one field given, two fields beside an unknown one, and unreadable
    /// text. In the third case the level becomes 7 and the delay 45, while the banner level stays
    /// at 2.
    /// </summary>
    [Theory]
    [InlineData("", 2, 20, 120)]
    [InlineData("""{"BannerLevel": 5}""", 5, 20, 120)]
    [InlineData("""{"AllInterstitialLevel": 7, "DelayInterTimer": 45, "Unknown": 1}""", 2, 7, 45)]
    [InlineData("{ not json", 2, 20, 120)]
    public void Ad_data_fields_left_out_keep_their_defaults(string text, int banner, int all, int delay)
    {
        // AdData is JSON text held as a string inside the remote JSON, so it is serialized once
        // more to escape its quotes. An empty text leaves the key out altogether.
        StartAds(text.Length == 0 ? "{}" : "{\"AdData\": " + System.Text.Json.JsonSerializer.Serialize(text) + "}");
        Assert.Equal(banner, Gm.adData!.BannerLevel);
        Assert.Equal(all, Gm.adData.AllInterstitialLevel);
        Assert.Equal(delay, Gm.adData.DelayInterTimer);
        Assert.Equal(120, Gm.adData.StartDelayInterTimer);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_banner_shows_from_its_level_on(int bannerLevel, bool shown)
    {
        // For bannerLevel 2 the pieces join to {"AdData": "{\"BannerLevel\": 2}"}, which a level 1
        // player does not reach; with 1 the player is exactly at the limit and sees the banner.
        StartAds("""{"AdData": "{\"BannerLevel\": """ + bannerLevel + """}"}""", level: 1);
        Gm.ShowBanner();
        App.RunSeconds(0.5f);
        Assert.Equal(shown, Net.IsBannerShowing);
    }

    [Fact]
    public void Cheat_mode_hides_the_banner_and_turning_it_off_shows_it_only_where_its_test_allows()
    {
        StartAds(level: 5);
        Gm.ShowBanner();
        App.RunSeconds(0.5f);
        Gm.ActiveCheat(true);
        App.RunFrames(2);
        Assert.False(Net.IsBannerShowing);
        Gm.ActiveCheat(false);
        App.RunSeconds(0.5f);
        Assert.True(Net.IsBannerShowing);

        // With ads removed, switching cheat mode on and off must not bring the banner back as it
        // did above.
        Gm.TurnOffAds();
        App.RunFrames(2);
        Assert.False(Net.IsBannerShowing);
        Gm.ActiveCheat(true);
        Gm.ActiveCheat(false);
        App.RunSeconds(0.5f);
        Assert.False(Net.IsBannerShowing);
    }

    [Theory]
    [InlineData(20f, false)]
    [InlineData(40f, true)]
    public void Back_from_the_background_an_app_open_ad_shows_only_after_the_delay(float away, bool shown)
    {
        StartAds();
        Gm.MarkLoadHomeDone();
        // 200 s already satisfies the fixed frequency, so the time spent away decides: 20 s is too
        // short, 40 s is enough.
        SecondsSinceLastAd(200);
        App.PauseApp();
        App.RunSeconds(away);
        App.ResumeApp();
        App.RunFrames(1);
        Assert.Equal(shown, Net.IsShowingFullScreen);
        if (shown) Assert.Equal(AdKind.AppOpen, Net.ShowingCard!.Kind);
    }

    /// <summary>
    /// Apart from "all hold", a row breaks one condition and leaves the others met. "home never
    /// loaded" has an empty action because the test itself leaves out MarkLoadHomeDone for it.
    /// </summary>
    public static TheoryData<string, Action<GameMaster>> AppOpenTerms() => new()
    {
        { "all hold", _ => { } },
        { "ads removed", gm => gm.TurnOffAds() },
        { "loading overlay up", gm => gm.ActiveLoading(true) },
        { "home never loaded", gm => { } },
        { "before the app-open day", gm => gm.SetAOAShowDay(3) },
        { "below the app-open level", gm => gm.GetUserProfile().CurrentLevel = 19 },
        { "too soon after the last", gm => gm.lastCheckTime = Time.RealtimeSinceStartup - 119 },
    };

    [Theory]
    [MemberData(nameof(AppOpenTerms))]
    public void Each_app_open_term_can_hold_the_ad_back(string term, Action<GameMaster> breakIt)
    {
        StartAds();
        if (term != "home never loaded") Gm.MarkLoadHomeDone();
        // 121 s is just past the 120 s limit; the "too soon" row then overwrites it with 119.
        SecondsSinceLastAd(121);
        breakIt(Gm);
        Assert.Equal(term == "all hold", Gm.CanShowAOA());
    }

    [Fact]
    public void After_a_rewarded_video_the_next_app_open_chance_is_skipped_once_and_an_interstitial_stands_in_without_one()
    {
        StartAds();
        Gm.MarkLoadHomeDone();
        SecondsSinceLastAd(200);
        Gm.MarkWatchRW();
        // The check uses up the rewarded mark: it shows nothing and clears IsShowRewardAds, so the
        // next check is judged normally.
        Gm.CheckShowAOA();
        Assert.False(Net.IsShowingFullScreen);
        Assert.False(Gm.IsShowRewardAds);

        // no app-open ad loaded: an interstitial takes its place
        Net.Show(AdKind.AppOpen);
        // The app-open ad was shown directly on the network, which uses it up without restarting
        // GameMaster's frequency. The next check therefore still passes the delay but finds no
        // app-open ad.
        CloseCard();
        Gm.CheckShowAOA();
        Assert.Equal(AdKind.Interstitial, Net.ShowingCard?.Kind);
        CloseCard();
        // success and failure both end the app-open path: the fixed frequency starts again
        Assert.False(Gm.IsReachFrequencyAOA());
    }

    [Fact]
    public void A_shown_interstitial_is_counted_and_logged_and_the_callback_never_waits()
    {
        StartAds();
        SecondsSinceLastAd(121);
        int called = 0;
        Gm.ShowHighestRevInterstitial(() => called++);

        // The callback has already run while the card is still up, so game flow must not rely on
        // the ad being over by then.
        Assert.Equal(1, called);
        Assert.True(Net.IsShowingFullScreen);
        Assert.Equal(1, Gm.countInterstitial);
        CloseCard();
        // Events are read after a flush, so that the logged one has been sent.
        Flush();
        var e = Assert.Single(Events("watch_interstitial"));
        // CurrentLevel is 25 here; the event reports it plus one.
        Assert.Equal("26", e.Parameter("level_no")!.Value.Value.ToString());
        Assert.Equal("Default", e.Parameter("location")!.Value.Value.ToString());
    }

    /// <summary>
    /// One second either side of the 120 s delay.
    /// </summary>
    [Theory]
    [InlineData(119f, false)]
    [InlineData(121f, true)]
    public void Without_pacing_the_fixed_frequency_decides(float since, bool shown)
    {
        StartAds();
        SecondsSinceLastAd(since);
        Gm.ShowHighestRevInterstitial(null);
        Assert.Equal(shown, Net.IsShowingFullScreen);
    }

    [Fact]
    public void A_rewarded_revive_skips_the_next_interstitial_chance_once()
    {
        StartAds();
        SecondsSinceLastAd(200);
        bool revived = false;
        // The reward callback itself sets the mark that holds back the next interstitial, so the
        // card must be watched past its 2 s for the skip to happen.
        Gm.ShowRewardedVideo(() => { revived = true; Gm.MarkWatchRW(); }, null);
        CloseCard(2.1f);
        Assert.True(revived);

        Gm.ShowHighestRevInterstitial(null);
        Assert.False(Net.IsShowingFullScreen);
        // The first request consumed the mark, so this second one shows, the 200 s base still
        // being far enough back.
        Gm.ShowHighestRevInterstitial(null);
        Assert.True(Net.IsShowingFullScreen);
    }

    [Fact]
    public void Cheat_mode_rewards_after_half_a_second_behind_the_loading_overlay_and_shows_no_interstitial()
    {
        StartAds();
        SecondsSinceLastAd(200);
        Gm.ActiveCheat(true);
        bool rewarded = false;
        Gm.ShowRewardedVideo(() => rewarded = true, null);
        Assert.True(Gm.IsLoadingShow);
        // 0.45 s and then 0.55 s in total bracket the half-second delay.
        App.RunSeconds(0.45f);
        Assert.False(rewarded);
        App.RunSeconds(0.1f);
        Assert.True(rewarded);
        Assert.False(Gm.IsLoadingShow);
        Assert.False(Net.IsShowingFullScreen);

        int called = 0;
        Gm.ShowHighestRevInterstitial(() => called++);
        // The callback runs even though no ad is shown, so the caller's flow continues in cheat
        // mode too.
        Assert.Equal(1, called);
        Assert.False(Net.IsShowingFullScreen);
    }

    [Fact]
    public void A_rewarded_request_without_an_ad_shows_the_notice_then_fails_and_adds_no_revenue()
    {
        // The ad helper is enabled so that the unchanged realLTV at the end means something: a
        // request that finds no ad must not count as income.
        StartAds("""{"EnableAdInteligent": true}""", settings: Quick with { Mode = AdFillMode.NoFill });
        float before = AdInteligentHelper.Instance.data.realLTV;
        string? failed = null;
        Gm.ShowRewardedVideo(null, k => failed = k);

        var popup = Popups.TopPopup!;
        Assert.True(App.RunUntil(() => popup.IsVisible, 60));
        Assert.Equal(Localization.Get("UI_REWARD_NOT_AVAILABLE"), popup.GameObject.GetComponentsInChildren<Text>().First(t => t.GameObject.Name == "Message").Value);
        // The failure callback waits for the player to dismiss the notice; it arrives after the
        // button is tapped.
        Assert.Null(failed);
        App.Tap(RectTransform.Of(popup.GameObject.GetComponentsInChildren<Button>().First().GameObject).ScreenRect.Center);
        Assert.True(App.RunUntil(() => failed != null, 120));
        Assert.Equal("UI_REWARD_NOT_AVAILABLE", failed);
        Assert.Equal(before, AdInteligentHelper.Instance.data.realLTV);
    }

    [Fact]
    public void A_new_maximum_lowers_todays_rewarded_allowance()
    {
        StartAds();
        Gm.RWAvailable = 5;
        Gm.SetMaxRW(3);
        Assert.Equal(3, Gm.RWAvailable);
        Assert.Equal(3, PlayerPrefs.GetInt(GameMaster.RW_AVAILABLE));
        // A maximum of zero is ignored: both the maximum and today's allowance stay at 3.
        Gm.SetMaxRW(0);
        Assert.Equal(3, Gm.MaxRWAvailable);
        Assert.Equal(3, Gm.RWAvailable);
    }
}
