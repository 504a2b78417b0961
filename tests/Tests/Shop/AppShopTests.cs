/*
 * Runs the whole app without a window and follows purchases and free coins from the button to the
 * profile, the counters and the analytics file. StartApp builds a host on a private data
 * directory, and calling it again stands for a killed and restarted app: the host is replaced, the
 * directory stays. The tests open a shop, buy through StoreDialog, and then compare coins,
 * boosters and logged events, often once more after a restart. PendingPackCoins is the thread
 * through them: it holds coins that are already booked but have not landed in the balance.
 */
using Corvane.GameFramework;
using Engine;
using Platform.Ads;
using Platform.Services;
using Platform.Store;
using Engine.UI;
using Morvela3D;
using Xunit;

namespace Tests.Shop;

/// <summary>The whole app, headless: the coin bar's "+" opens the shop, a pack is bought through the store's sheet and delivered.</summary>
public sealed class AppShopTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets a directory of its own and
    /// no saved state leaks between them.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tileheap-shop-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Taken while the instance is built, before StartApp points the engine at the test directory,
    /// so Dispose can put it back.
    /// </summary>
    readonly string _originalDataDir = EnginePaths.DataDir;
    HeadlessHost? _host;

    public void Dispose()
    {
        // The host goes first, so the app is no longer running when its data directory is deleted.
        _host?.Dispose();
        EnginePaths.DataDir = _originalDataDir;
        PlayerPrefs.ResetForTests();
        // A directory that cannot be deleted, or was never made, must not turn a finished test
        // into a failure.
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// A fixed start of the clock, so that offers bound to the week come out the same on any day
    /// the tests run.
    /// </summary>
    static readonly DateTimeOffset Monday = new(2027, 1, 4, 9, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Starts the app, or kills and restarts it when one is running. With freshAt a new profile is
    /// made at that level; without it the app goes on with what the directory holds, which is what
    /// the restart checks rely on. The clock begins at Monday again unless another time is given,
    /// so a restart alone does not move time forward.
    /// </summary>
    HeadlessHost StartApp(int? freshAt = null, DateTimeOffset? at = null, Action? beforeStart = null)
    {
        _host?.Dispose();
        Directory.CreateDirectory(_dir);
        // Takes the delay out of the connectivity check. Tests that need other settings write
        // their own files into the directory before calling StartApp.
        File.WriteAllText(Path.Combine(_dir, "backend_settings.json"), """{"connectivity": {"delayMs": 0}}""");
        var options = App.AppOptions.Parse(["--headless", "--data-dir", _dir, "--seed", "7"]);
        Log.EchoToConsole = false;
        EnginePaths.DataDir = _dir;
        PlayerPrefs.ResetForTests();
        Rng.SetSeed(7);
        _host = HeadlessHost.Start(clockStart: at ?? Monday);
        // The profile and whatever beforeStart writes must be in place before Configure, or the
        // launch would not find them.
        if (freshAt is { } level) AutoPlayStart.FreshProfileAt(level);
        beforeStart?.Invoke();
        var launch = new App.GameLaunch(_host.Runtime, options) { Press = _host.PointerPress, Release = _host.PointerRelease };
        launch.Configure();
        // Boot, store and package list must all be ready before a test may buy; a shop opened
        // earlier could lack its packs.
        Assert.True(_host.RunUntil(() => GameObject.FindFirst<Boot>() is { IsDone: true } && IAPHelper.Instance is { IsInitialized: true }
            && PackagesHandler.Instance is { Count: > 0 }, 1200));
        _host.RunSeconds(1f);
        return _host;
    }

    /// <summary>
    /// Taps the middle of the object's screen rectangle, so the object has to be scrolled into view
    /// first.
    /// </summary>
    void Tap(GameObject go)
    {
        _host!.Tap(RectTransform.Of(go).ScreenRect.Center);
        _host.RunFrames(3);
    }

    /// <summary>
    /// Looked up anew on each use and null while the shop popup is not on screen, so it can serve
    /// as a wait condition.
    /// </summary>
    static ShopView? Shop => Popups.OnScreen.FirstOrDefault(p => p.PopupName == UINameConstants.Shop)?.GetComponent<ShopView>();

    /// <summary>
    /// Gives the location of each logged "source" event for one item, in file order. The length of
    /// the list therefore tells how often the item was granted, which is how the tests catch a
    /// double delivery.
    /// </summary>
    static List<string> Sources(string item) =>
        AnalyticsService.ReadFile().Where(r => r.IsEvent && r.Name == "source" && r.Parameter("item_id")?.StringValue == item).Select(r => r.Parameter("location")?.StringValue ?? "").ToList();

    [Fact]
    public void Coins_bought_on_the_shop_page_land_on_its_own_counter_and_home_flights_go_back_to_the_home_bar()
    {
        var host = StartApp(freshAt: 2);
        var view = GameObject.FindFirst<HomeView>()!;
        // Remembered before the shop page opens, because the page makes its own icon the target
        // and the end of the test expects this one back.
        var homeIcon = GameObject.FindFirst<CoinBar>()!.GetCoinTransf().Transform;
        Assert.True(host.RunUntil(() => view.GameObject.FindDeep("Icon_" + (int)HomeView.HOME_MENU.SHOP) is { ActiveInHierarchy: true }, 120));
        Tap(view.GameObject.FindDeep("Icon_" + (int)HomeView.HOME_MENU.SHOP)!);
        Assert.True(host.RunUntil(() => GameObject.FindFirst<ShopPage>()?.View is { } v && v.Items.ContainsKey("Beginers Bundle") && !view.IsMoving, 300));
        host.RunSeconds(1f);
        var page = GameObject.FindFirst<ShopPage>()!;
        var counter = page.GameObject.FindDeep("CoinCounter")!;
        var target = counter.FindDeep("CoinIcon")!.Transform;
        // Compares by reference: the coins must aim at this very icon on the page, not at another
        // one that looks the same.
        Assert.True(host.RunUntil(() => ReferenceEquals(GameMaster.Instance!.coinIcon, target), 30));

        var profile = GameMaster.Instance!.GetUserProfile();
        int coins = profile.InGameCurrency;
        Tap(page.View!.Items["Beginers Bundle"].FindDeep(ShopTemplates.BuyButtonName)!);
        Assert.True(host.RunUntil(() => StoreDialog.Showing != null, 120));
        // the sheet shows the store listing's title, not the product's key
        Assert.Equal("Beginners Bundle", StoreDialog.Showing!.Title);
        Tap(StoreDialog.Showing!.ConfirmButton);
        host.RunSeconds(3f);
        // The balance must have grown by the pack's 1000 coins, and the page's own counter must
        // show the same sum once the flight is over.
        Assert.Equal(coins + 1000, profile.InGameCurrency);
        Assert.Equal((coins + 1000).ToString(System.Globalization.CultureInfo.InvariantCulture), counter.FindDeep("CoinText")!.GetComponent<Text>()!.Value);

        Tap(view.GameObject.FindDeep("Icon_" + HomeView.DEFAULT_MENU)!);
        Assert.True(host.RunUntil(() => !view.IsMoving && view.IsOnHomePage() && ReferenceEquals(GameMaster.Instance.coinIcon, homeIcon), 300));
    }

    /// <summary>The shop page's free coins, timed and per video: booked before they fly, so a run killed mid-flight loses none.</summary>
    [Theory]
    [InlineData("timed")]
    [InlineData("video")]
    public void Free_coins_claimed_on_the_shop_page_and_killed_in_flight_are_there_at_the_next_start(string tile)
    {
        // The ads file is needed before the first start, so the directory is made here and not
        // left to StartApp.
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "ads_settings.json"), """{"loadLatencyMs": 200, "cardSeconds": 1, "rewardedSeconds": 1}""");
        var host = StartApp(freshAt: 2);
        var view = GameObject.FindFirst<HomeView>()!;
        Assert.True(host.RunUntil(() => view.GameObject.FindDeep("Icon_" + (int)HomeView.HOME_MENU.SHOP) is { ActiveInHierarchy: true }, 120));
        Tap(view.GameObject.FindDeep("Icon_" + (int)HomeView.HOME_MENU.SHOP)!);
        Assert.True(host.RunUntil(() => GameObject.FindFirst<ShopPage>()?.View is { } v && v.Items.ContainsKey("Beginers Bundle") && !view.IsMoving, 300));
        host.RunSeconds(1f);
        var page = GameObject.FindFirst<ShopPage>()!;
        var profile = GameMaster.Instance!.GetUserProfile();
        int coins = profile.InGameCurrency;
        if (tile == "timed") page.GameObject.GetComponentsInChildren<FreeCoin6H>(includeInactive: true).Single().OnButtonPressed();
        else
        {
            page.GameObject.GetComponentsInChildren<FreeCoinButton>(includeInactive: true).Single().OnButtonPressed();
            Assert.True(host.RunUntil(() => AdNetwork.Current.ShowingCard is { RewardEarned: true }, 900), "no rewarded video");
            // The card is closed only once the reward is earned.
            AdNetwork.Current.ShowingCard!.Close();
        }
        // Stops in the gap between booking and landing: coins are pending while the balance is
        // still the old one. That is the moment at which the app gets killed below.
        Assert.True(host.RunUntil(() => profile.PendingPackCoins > 0, 600), "no coins booked in flight");
        Assert.Equal(coins, profile.InGameCurrency);
        int earned = profile.PendingPackCoins;

        StartApp();
        var after = GameMaster.Instance!.GetUserProfile();
        // After the restart the booked coins are in the balance and nothing is pending. With 100
        // coins before and 50 booked, the pair must be 150 and 0.
        Assert.Equal((coins + earned, 0), (after.InGameCurrency, after.PendingPackCoins));
    }

    [Fact]
    public void The_plus_opens_the_brief_shop_and_a_bought_bundle_is_in_the_profile_and_the_analytics_after_a_restart()
    {
        var host = StartApp(freshAt: 2);
        var plus = GameObject.FindFirst<CoinBar>()!.GameObject.FindDeep("PlusButton")!;
        Assert.True(host.RunUntil(() => plus.ActiveInHierarchy, 120));
        Tap(plus);
        Assert.True(host.RunUntil(() => Shop != null, 120));
        host.RunSeconds(1f);
        var shop = Shop!;
        // The brief list is compared in full and in order, with the more-offers tile last.
        Assert.Equal(new[] { "Beginers Bundle", "Remove Ads Special Offer", "FreeCoin", "Small Golds Package", ShopView.MORE_OFFER_KEY }, shop.ShownKeys());

        // the more-offers tile is under the fold: the player scrolls down to it
        shop.scrollRect!.ScrollTo(new System.Numerics.Vector2(0, 0), 0f);
        host.RunFrames(3);
        Tap(shop.Items[ShopView.MORE_OFFER_KEY].FindDeep("Button")!);
        Assert.True(shop.IsMoreActive);
        host.RunSeconds(1.5f);
        // The long list keeps the same two packs at its head and loses the more-offers tile; the
        // rest is only sampled by one bundle.
        var full = shop.ShownKeys();
        Assert.Equal(new[] { "Beginers Bundle", "Remove Ads Special Offer" }, full.Take(2));
        Assert.DoesNotContain(ShopView.MORE_OFFER_KEY, full);
        Assert.Contains("Legendary Bundle", full);

        var profile = GameMaster.Instance!.GetUserProfile();
        // Both amounts are read before the purchase, since the checks below look at the growth and
        // not at fixed totals.
        int coins = profile.InGameCurrency, magnets = profile.GetBoosterData(0).amount;
        var tile = shop.Items["Beginers Bundle"];
        // the week's pack heads the list: scroll the tile's button into view as a player would
        var buy = tile.FindDeep(ShopTemplates.BuyButtonName)!;
        var scroll = shop.scrollRect!;
        // Scrolls from the top (1) towards the bottom (0) in steps of 0.05 until the middle of the
        // button lies inside the viewport. The two frames after each step let the layout follow
        // before the position is tested again.
        for (float at = 1f; at >= 0f && !scroll.Viewport.ScreenRect.Contains(RectTransform.Of(buy).ScreenRect.Center); at -= 0.05f)
        {
            scroll.VerticalNormalizedPosition = at;
            host.RunFrames(2);
        }
        Tap(buy);
        Assert.True(host.RunUntil(() => StoreDialog.Showing != null, 120));
        Tap(StoreDialog.Showing!.ConfirmButton);
        // the pack is the player's (and saved) before the coins land
        Assert.True(host.RunUntil(() => profile.GetBoosterData(0).amount == magnets + 2, 120));
        // How many coins have landed by this frame is open, so only the sum of balance and pending
        // coins is fixed.
        Assert.Equal(coins + 1000, profile.InGameCurrency + profile.PendingPackCoins);
        host.RunSeconds(3f);
        Assert.Equal(coins + 1000, profile.InGameCurrency);
        Assert.Equal(0, profile.PendingPackCoins);
        Assert.Equal(new[] { "Beginers Bundle" }, Sources("GOLD"));
        Assert.Equal(new[] { "Beginers Bundle" }, Sources("BOOSTER_THUNDER"));
        // the one-time pack faded out of the list
        Assert.False(tile.ActiveSelf);

        StartApp();
        var again = GameMaster.Instance!.GetUserProfile();
        Assert.Equal(coins + 1000, again.InGameCurrency);
        Assert.Equal(magnets + 2, again.GetBoosterData(0).amount);
        // One event in the file after the restart: starting again must not log the grant a second
        // time.
        Assert.Single(Sources("GOLD"));
    }

    [Fact]
    public void Arriving_home_at_level_twenty_opens_the_special_offer_and_its_purchase_holds_the_flow_for_a_week()
    {
        // Handed to StartApp as beforeStart, so this level-20 profile is saved after the old host
        // is gone and before the launch reads it.
        void SaveProfile() => GameMaster.ProfileStore.Save(GameMaster.GetAppId(),
            Tests.Flow.FlowTest.WithGiftClaimedToday(Tests.Flow.FlowTest.WithEventIntroSeen(new ProfileData { currentLevel = 20, isOldUser = true })));
        var host = StartApp(beforeStart: SaveProfile);
        // Asks the screen each time, so the same function shows first that the offer has opened
        // and later that it has closed.
        SpecialOfferPopup? Offer() => Popups.OnScreen.FirstOrDefault(p => p.PopupName == UINameConstants.SpecialOfferPopup)?.GetComponent<SpecialOfferPopup>();
        Assert.True(host.RunUntil(() => Offer() is { } o && o.GetComponent<UIPopup>()!.IsVisible, 900));
        var offer = Offer()!;
        Assert.Equal("Special Offer 1", offer.PackageName);
        // Checked before buying, so that the later FLOW_YES can only come from the purchase.
        Assert.Equal(SpecialOfferHandler.FLOW_NO, PlayerPrefs.GetInt(SpecialOfferHandler.FLOW));

        int coins = GameMaster.Instance!.GetUserProfile().InGameCurrency;
        Tap(offer.GameObject.FindDeep(ShopTemplates.BuyButtonName)!);
        Assert.True(host.RunUntil(() => StoreDialog.Showing != null, 120));
        Tap(StoreDialog.Showing!.ConfirmButton);
        Assert.True(host.RunUntil(() => Offer() == null, 300));
        host.RunSeconds(2f);
        var profile = GameMaster.Instance!.GetUserProfile();
        Assert.Equal(SpecialOfferHandler.FLOW_YES, PlayerPrefs.GetInt(SpecialOfferHandler.FLOW));
        Assert.Equal(1, profile.OfferID);
        Assert.Equal(coins + 800, profile.InGameCurrency);
        Assert.Equal(new[] { "Special Offer 1" }, Sources("GOLD"));

        // a week later the flow falls back and the offers start over
        StartApp(at: Monday.AddDays(7).AddHours(1));
        // The first run began on Monday at nine and the purchase came shortly after; the extra
        // hour puts this start past seven full days from it. The menu must have finished its
        // checks before the flow is read.
        Assert.True(_host!.RunUntil(() => GameObject.FindFirst<HomeMenu>() is { IsChecked: true, PlayingAnim: false }, 900));
        _host.RunFrames(10);
        Assert.Equal(SpecialOfferHandler.FLOW_NO, PlayerPrefs.GetInt(SpecialOfferHandler.FLOW));
        Assert.Equal(0, GameMaster.Instance!.GetUserProfile().OfferID);
    }

    /// <summary>
    /// Slow answers, bad receipts, missing metadata and failing restores must not stop a purchase;
    /// only fail, decline and defer do.
    /// </summary>
    public static TheoryData<string, bool> StoreModes => new()
    {
        // store_settings.json, whether the purchase completes
        { "{}", true },
        { """{"latencyMs": 1500}""", true },
        { """{"purchaseLatencyMs": 3000}""", true },
        { """{"badReceipts": true}""", true },
        { """{"noMetadata": true}""", true },
        { """{"restoreFails": true}""", true },
        { """{"purchase": "fail"}""", false },
        { """{"purchase": "decline"}""", false },
        { """{"purchase": "defer"}""", false },
    };

    /// <summary>
    /// The shop page's weekly pack bought under each of the store's fault modes and the app killed while
    /// its coins fly and its boosters rise; at the next start Remove Ads is bought from the home screen and
    /// restored three times, then the app starts once more. The coins and boosters come out exactly once
    /// (none when nothing was bought), the week's pause holds, and revenue counts once per purchase.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoreModes))]
    public void A_weekly_pack_killed_during_delivery_and_remove_ads_restored_three_times_come_out_exactly_once_in_each_store_mode(string settings, bool completes)
    {
        Directory.CreateDirectory(_dir);
        // Written before the first start and left in the directory, so the same fault mode also
        // holds for both restarts.
        File.WriteAllText(Path.Combine(_dir, StoreSettings.FileName), settings);
        var host = StartApp(freshAt: 2);
        var view = GameObject.FindFirst<HomeView>()!;
        Assert.True(host.RunUntil(() => view.GameObject.FindDeep("Icon_" + (int)HomeView.HOME_MENU.SHOP) is { ActiveInHierarchy: true }, 120));
        Tap(view.GameObject.FindDeep("Icon_" + (int)HomeView.HOME_MENU.SHOP)!);
        // Waits until the weekly pack has been placed, not just for the page, because the pack is
        // read from Placed below.
        Assert.True(host.RunUntil(() => GameObject.FindFirst<ShopPage>()?.GameObject.GetComponentInChildren<WeeklyOfferHandler>() is { Placed: not null } && !view.IsMoving, 300));
        host.RunSeconds(1f);
        var profile = GameMaster.Instance!.GetUserProfile();
        int coins = profile.InGameCurrency, boosters = Boosters(profile);
        var weekly = GameObject.FindFirst<ShopPage>()!.GameObject.GetComponentInChildren<WeeklyOfferHandler>()!.Placed!;
        Assert.Equal("Weekly Offer 1", weekly.GetComponent<IAPButton>()!.PackageName);
        weekly.GetComponent<IAPButton>()!.OnButtonPressed();
        Assert.True(host.RunUntil(() => StoreDialog.Showing != null, 120));
        Tap(StoreDialog.Showing!.ConfirmButton);
        // killed while the coins fly and the boosters rise; a purchase that does not complete, once the store has answered
        if (completes) Assert.True(host.RunUntil(() => profile.PendingPackCoins > 0, 600), "no coins in flight");
        else host.RunSeconds(1f);
        // A snapshot for the output line only. Its split varies with the moment of the kill, so
        // nothing is asserted on it.
        var killed = (profile.InGameCurrency, profile.PendingPackCoins, Boosters(profile) - boosters);

        StartApp();
        // Read right after the restart, before anything else is bought: empty while the pause
        // after a purchase holds, otherwise the same weekly pack is on offer again.
        string weeklyAfter = PackagesHandler.Instance!.GetWeeklyOffer();
        // The fault mode still applies, so this purchase also comes to nothing in the modes that
        // do not complete.
        HomeStore.PurchaseItem(HomeStore.RemoveAds);
        Assert.True(_host!.RunUntil(() => StoreDialog.Showing != null, 120));
        Tap(StoreDialog.Showing!.ConfirmButton);
        _host.RunSeconds(4f);
        // Repeated restores must add neither coins, boosters nor revenue; the totals at the end
        // would show each extra delivery.
        for (int i = 0; i < 3; i++)
        {
            IAPHelper.Instance!.RestorePurchase();
            _host.RunSeconds(1.5f);
        }
        // A last start, so that anything still owed or pending would be paid out before the totals
        // are taken.
        StartApp();
        _host!.RunSeconds(1f);
        var after = GameMaster.Instance!.GetUserProfile();
        var analytics = AnalyticsService.ReadFile().Where(r => r.IsEvent).ToList();
        // The analytics file carries over the restarts, so these counts cover the whole scenario
        // and not just the last run.
        int purchases = analytics.Count(r => r.Name == AnalyticsHelper.iap_purchase_success), revenue = analytics.Count(r => r.Name == "iap_sdk");
        int attribution = AttributionService.ReadFile().Count(r => r.Kind == AttributionRecord.EventKind && r.Revenue != null);
        output.WriteLine($"{settings}: before {coins} coins; at the kill {killed.InGameCurrency} coins + {killed.PendingPackCoins} in flight, boosters +{killed.Item3}; " +
            $"next start's weekly pack \"{weeklyAfter}\"; at the end {after.InGameCurrency} coins (+{after.InGameCurrency - coins}), boosters +{Boosters(after) - boosters}, " +
            $"owed {IAPHelper.Instance!.Deliveries.Owed.Count}, {purchases} iap_purchase_success, {revenue} iap_sdk, {attribution} attribution revenue, {Sources("GOLD").Count} GOLD sources");
        // The totals of the whole scenario: 2000 coins and 10 boosters over both purchases, or
        // exactly the old amounts when nothing went through.
        Assert.Equal(completes ? (coins + 2000, boosters + 10) : (coins, boosters), (after.InGameCurrency, Boosters(after)));
        Assert.Equal(completes ? "" : "Weekly Offer 1", weeklyAfter); // the week's pause after a purchase
        Assert.Empty(IAPHelper.Instance.Deliveries.Owed);
        // Two purchases, the weekly pack and Remove Ads, give two of each event; a restore or
        // restart that counted again would make it three or more.
        Assert.Equal(completes ? (2, 2, 2) : (0, 0, 0), (purchases, revenue, Sources("GOLD").Count));
    }

    /// <summary>
    /// Adds up the amounts of all booster kinds, so a change tells how many were delivered but not
    /// of which kind.
    /// </summary>
    static int Boosters(UserProfile profile) => Enumerable.Range(0, Bundle.BoosterKinds).Sum(k => profile.GetBoosterData(k).amount);
}
