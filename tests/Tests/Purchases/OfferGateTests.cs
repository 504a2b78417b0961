/*
 * Tests the gates in GameMaster that decide whether an offer, the daily gift or the shop may open.
 * StartGates sets up a run in which the conditions hold, and a test then breaks one of them or
 * moves a counter to find the limit. Results are read through Opened, which sees popups on screen
 * as well as those waiting in the queue. Levels are given as the stored CurrentLevel, one below
 * the level shown to the player. The creative level set test at the end uses StartRun alone.
 */
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Platform.Store;
using Engine.UI;
using GeneralGame;
using Morvela3D;
using Xunit;

namespace Tests.Purchases;

/// <summary>When the no-ads offer, the special offer, the daily gift popup and the shop may open.</summary>
public class OfferGateTests : PurchaseKit
{
    /// <summary>The shop catalogue with one package in it.</summary>
    sealed class OnePackage : PackagesHandler
    {
        /// <summary>
        /// The special offer needs a package in the catalogue; the "no packages" case leaves this
        /// component out.
        /// </summary>
        public override int Count => 1;
    }

    /// <summary>
    /// AdTargetARPDAU holds JSON as a string inside the outer JSON, so its quotes are escaped and
    /// it has to be parsed a second time.
    /// </summary>
    const string Pacing = """{"EnableAdInteligent": true, "AdTargetARPDAU": "{\"InterstitialLevel\": 10}"}""";

    /// <summary>
    /// Set by StartGates. Tests write 0 to one of its timers to close that offer's window.
    /// </summary>
    TimerHandler Timers = null!;

    /// <summary>A run with the revenue pacing on (interstitials from level 10), the offer windows open, the store up and the network reachable.</summary>
    void StartGates(int currentLevel, string remote = Pacing, StoreSettings? store = null, bool packages = true)
    {
        StartRun(remote);
        Timers = Gm.GetComponent<TimerHandler>()!;
        Timers.Initialize(_ => { });
        AdInteligentHelper.Instance.Init();
        // A store set to "never" is not initialised here, because StartStore would wait for its
        // answer and throw a TimeoutException. With no settings the comparison is true and the
        // store starts.
        StartStore(store, init: store?.Init != "never");
        if (packages) new GameObject("Packages").AddComponent<OnePackage>();
        new GameObject("DailyGift").AddComponent<DailyGiftSystem>();
        // Bare nodes stand in for the popups, so the queue can open them by name without their
        // real content.
        foreach (var name in new[] { UINameConstants.NoAdsOffer, UINameConstants.SpecialOfferPopup, UINameConstants.DailyRewards, UINameConstants.Shop })
            Popups.RegisterTemplate(name, () => Ui.Node(name));
        Gm.GetUserProfile().CurrentLevel = currentLevel;
    }

    /// <summary>
    /// A popup may be on screen and in the queue at once, so the queue adds one just when the popup
    /// is not shown yet.
    /// </summary>
    static int Opened(string popup) => Popups.OnScreen.Count(p => p.PopupName == popup) + (Popups.QueueContains(popup) && !Popups.IsShown(popup) ? 1 : 0);

    /// <summary>Shows <paramref name="shown"/> no-ads offers through the gate, each after enough interstitials.</summary>
    void ShowNoAdsOffers(int shown)
    {
        for (int i = 0; i < shown; i++)
        {
            // 100 is well past any count these tests need, so the interstitial rule cannot hold an
            // offer back. Showing the offer sets the counter back to 0, which is why it is filled
            // again on each pass.
            Gm.countInterstitial = 100;
            Gm.CheckShowNoAdsSpecialOffer();
        }
        Assert.Equal(shown, Gm.ShowNoAdsOfferCount);
        Assert.Equal(0, Gm.countInterstitial);
    }

    /// <summary>
    /// The number needed is 3 plus the offers already shown: 3, then 4, then 5. The rows take the
    /// last refused and the first allowed count for each.
    /// </summary>
    [Theory]
    [InlineData(0, 2, false)]
    [InlineData(0, 3, true)]
    [InlineData(1, 3, false)]
    [InlineData(1, 4, true)]
    [InlineData(2, 4, false)]
    [InlineData(2, 5, true)]
    public void Each_no_ads_offer_needs_one_interstitial_more_than_the_last(int shown, int interstitials, bool allowed)
    {
        // Level 20 is well past the first interstitial level, so its one-time trigger cannot open
        // the offer and the count alone decides.
        StartGates(currentLevel: 20);
        ShowNoAdsOffers(shown);
        Gm.countInterstitial = interstitials;
        Assert.Equal(allowed, Gm.CanShowNoAdsSpecialOffer(false));
        // Passing true skips the interstitial count, so even the refused rows are allowed.
        Assert.True(Gm.CanShowNoAdsSpecialOffer(true));
    }

    [Fact]
    public void At_the_first_interstitial_level_the_offer_opens_once_without_interstitials_and_is_queued_once()
    {
        StartGates(currentLevel: 9); // shows level 10
        Assert.True(Gm.CanShowNoAdsSpecialOffer(false));
        Gm.CheckShowNoAdsSpecialOffer();
        Assert.True(Gm.IsShowingNoAdsOffer);
        Assert.Equal(1, Opened(UINameConstants.NoAdsOffer));
        Assert.False(Gm.CanShowNoAdsSpecialOffer(false)); // marked

        // One offer has been shown, so 3 + 1 = 4 interstitials are enough for the next.
        Gm.countInterstitial = 4; // enough, but the offer is still in the queue
        Gm.CheckShowNoAdsSpecialOffer();
        // The count goes up although the popup was not queued a second time.
        Assert.Equal(2, Gm.ShowNoAdsOfferCount);
        Assert.Equal(1, Opened(UINameConstants.NoAdsOffer));

        Gm.ShowSpecialAdsOffer(); // the special-offer flow: the level trigger queued it already
        Assert.False(Gm.IsShowingNoAdsOffer);
        Assert.Equal(1, Opened(UINameConstants.NoAdsOffer));
    }

    /// <summary>
    /// Three of these are set through StartGates (store, level, pacing) and three by the switch
    /// after it (ads, network, window).
    /// </summary>
    public static TheoryData<string> NoAdsConditions => new() { "ads off", "store down", "level not reached", "offline", "window over", "pacing off" };

    [Theory]
    [MemberData(nameof(NoAdsConditions))]
    public void The_no_ads_offer_stays_shut_when_any_condition_fails_even_when_forced(string condition)
    {
        StartGates(currentLevel: condition == "level not reached" ? 5 : 20,
            remote: condition == "pacing off" ? "{}" : Pacing,
            store: condition == "store down" ? new StoreSettings { Init = "never" } : null);
        // 10 is more than the first offer's 3, so the named condition is the one reason left for a
        // refusal.
        Gm.countInterstitial = 10;
        switch (condition)
        {
            case "ads off": Gm.TurnOffAds(); break;
            case "offline": AppInfo.IsInternetReachable = () => false; break;
            case "window over": Timers.noAdsSpecialOfferTimer = 0; break;
        }
        Assert.False(Gm.CanShowNoAdsSpecialOffer(true));
        Gm.CheckShowNoAdsSpecialOffer();
        Assert.Equal(0, Opened(UINameConstants.NoAdsOffer));
    }

    /// <summary>
    /// The levels here are the stored CurrentLevel, so 19 is refused and 20 is the first to open.
    /// </summary>
    public static TheoryData<string, bool> SpecialCases => new()
    {
        { "level 19", false },
        { "level 20", true },
        { "bought", false },
        { "window over", false },
        { "no packages", false },
        { "event offers off", false },
        { "store down", false },
        { "offline", false },
    };

    [Theory]
    [MemberData(nameof(SpecialCases))]
    public void The_special_offer_opens_from_level_twenty_once_per_run(string condition, bool opens)
    {
        StartGates(currentLevel: condition == "level 19" ? 19 : 20,
            store: condition == "store down" ? new StoreSettings { Init = "never" } : null,
            packages: condition != "no packages");
        switch (condition)
        {
            case "bought": Gm.PurchasedSpecialOffer(); break;
            case "window over": Timers.specialOfferTimer = 0; break;
            case "event offers off": Gm.SetEnableEventOffer(false); break;
            case "offline": AppInfo.IsInternetReachable = () => false; break;
        }
        Gm.CheckShowSpecialOffer();
        Assert.Equal(opens ? 1 : 0, Opened(UINameConstants.SpecialOfferPopup));
        if (!opens) return;
        // The opened offer leaves a mark for the run. A plain check respects it and a forced one
        // ignores it.
        Assert.False(Gm.CanShowSpecialOffer(false)); // the second call of the run
        Assert.True(Gm.CanShowSpecialOffer(true));
        Gm.CheckShowSpecialOffer();
        Assert.Equal(1, Opened(UINameConstants.SpecialOfferPopup));
    }

    [Fact]
    public void The_special_offer_bought_mark_lasts_one_run_and_raises_its_event_and_the_bundle_mark_one_day()
    {
        StartGates(currentLevel: 20);
        int raised = 0;
        Gm.OnPurchasedOfferSuccess += () => raised++;
        Gm.PurchasedSpecialOffer();
        Gm.PurchasedSpecialBundle();
        // Both purchases were recorded but the event was raised once, so the bundle does not raise
        // it.
        Assert.Equal(1, raised);
        Assert.True(Gm.IsPurchasedSpecialOffer());
        Assert.True(Gm.IsPurchasedSpecialBundle());

        PlayerPrefs.SetInt(Boot.CachePurchasedSOffer, 0); // what start-up writes
        // The two marks end by different routes: the offer's saved key was just set to 0, and the
        // new day is for the bundle.
        Boot.OnNewDay(true);
        Assert.False(Gm.IsPurchasedSpecialOffer());
        Assert.False(Gm.IsPurchasedSpecialBundle());
    }

    [Theory]
    [InlineData(4, false, false)] // level 5 shown: below the gift's level 6
    [InlineData(5, false, true)]
    [InlineData(5, true, false)]  // today's gift claimed
    public void The_daily_gift_popup_opens_once_per_run_from_its_level_while_unclaimed(int currentLevel, bool claimed, bool opens)
    {
        StartGates(currentLevel);
        Gm.GetUserProfile().ClaimedGift = claimed;
        // The second call must add nothing: in the row that opens, the first call has used the
        // run's one chance.
        Gm.CheckShowDailyReward();
        Gm.CheckShowDailyReward();
        Assert.Equal(opens ? 1 : 0, Opened(UINameConstants.DailyRewards));
        if (opens) return;
        // a gate that said no leaves the run's mark clear
        Gm.GetUserProfile().CurrentLevel = 5;
        Gm.GetUserProfile().ClaimedGift = false;
        Gm.CheckShowDailyReward();
        Assert.Equal(1, Opened(UINameConstants.DailyRewards));
    }

    [Fact]
    public void The_shop_opens_once_at_a_time_offline_warns_and_a_failed_open_leaves_it_free()
    {
        StartGates(currentLevel: 3);
        Gm.OpenShop();
        Gm.OpenShop();
        Assert.Equal(1, Opened(UINameConstants.Shop));
        Assert.True(Gm.IsShopOnScreen());
        // HideShop frees the shop's on-screen mark. HideAll then clears the popups themselves, so
        // the offline part starts with none open.
        Gm.HideShop();
        Assert.False(Gm.IsShopOnScreen());

        Popups.HideAll(instant: true);
        App.RunFrames(2);
        AppInfo.IsInternetReachable = () => false;
        // The warning component has to exist before OpenShop, as its text is how the refusal is
        // observed.
        var warning = new GameObject("Warning").AddComponent<Warning>();
        Gm.OpenShop();
        Assert.False(Gm.IsShopOnScreen());
        Assert.Equal(Localization.Get("UI_NO_INTERNET"), warning.CurrentText);

        AppInfo.IsInternetReachable = () => true;
        Gm.OpenBoosterOffer(1); // no booster offer popup in this build: nothing opens
        // The network is back, so a template that builds nothing is the cause of this failure.
        Popups.RegisterTemplate(UINameConstants.Shop, () => null!);
        Gm.OpenShop();
        Assert.False(Gm.IsShopOnScreen()); // the shop did not open, so the next tap may try again
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)] // creative sets are for the first levels only
    public void A_creative_s_level_set_comes_from_its_remote_text_and_an_unreadable_one_leaves_the_set_in_place(int currentLevel, bool loads)
    {
        // Each creative's levels are JSON text inside the outer JSON. The value of creativeB is
        // valid as a string but breaks when it is parsed itself.
        StartRun("""{"creativeA": "{\"1\": {\"ID\": 1, \"Formation\": \"T13|6\"}}", "creativeB": "{ not json"}""");
        Gm.GetUserProfile().CurrentLevel = currentLevel;
        Gm.SetAdjustCreativeName("creativeA");
        App.RunFrames(5);
        // The name is kept at either level; whether the levels load is decided apart from it.
        Assert.Equal("creativeA", Gm.AdjustCreativeName);
        if (!loads)
        {
            Assert.Null(Gm.CreativeLevels);
            return;
        }
        Assert.Equal("T13|6", Gm.CreativeLevels!["1"].Formation);
        Assert.True(App.RunUntil(() => global::Platform.Services.AnalyticsService.ReadFile().Any(r => r.Name == "att_creative" && r.Value == "creativeA"), 60));

        // The name moves on to creativeB while the levels stay those of creativeA, since the new
        // text cannot be parsed.
        Gm.SetAdjustCreativeName("creativeB");
        App.RunFrames(5);
        Assert.Equal("T13|6", Gm.CreativeLevels!["1"].Formation);
        // An empty name is ignored and does not clear the current one.
        Gm.SetAdjustCreativeName("");
        Assert.Equal("creativeB", Gm.AdjustCreativeName);
    }
}
