/*
 * Checks which offers the shop and the popups show, what buying them changes and how their
 * countdowns read. The tests start a shop through ShopKit, set stored state in PlayerPrefs or the
 * profile, act, and compare both the screen and the stored state. The top-offers test computes its
 * expectations from AfterPurchase and Lists, which restate the flow's rules independently of the
 * handler. Calls into the game go through InFrame where they must run inside a frame, and OnScreen
 * finds the popup that results. Stored flows are written before the shop starts, and timers are
 * initialized before the popups that count down are opened.
 */
using Corvane.GameFramework;
using Engine;
using Engine.UI;
using Morvela3D;
using Xunit;

namespace Tests.Shop;

/// <summary>The offers: the top-offers flow, the special-offer flow, the booster offer, countdowns and the special offer's index.</summary>
public class OfferTests : ShopKit
{
    /// <summary>
    /// These strings are the store's keys, so their spelling has to stay exactly as it is,
    /// "Beginers" included.
    /// </summary>
    static readonly string[] Products = { "Beginers Bundle", "Remove Ads", "Remove Ads Special Offer", "Daily Offer", "Weekly Bundle" };

    // the flow's state table: where a purchase moves each flow (flows without a row stay)
    static int AfterPurchase(int flow, string product) => (flow, product) switch
    {
        (0, "Beginers Bundle") => 2,
        (1, "Beginers Bundle") => 4,
        (0, "Remove Ads" or "Remove Ads Special Offer") => 1,
        (2, "Remove Ads" or "Remove Ads Special Offer") => 4,
        (3, "Weekly Bundle") => 2,
        (4, "Weekly Bundle") => 5,
        _ => flow,
    };

    /// <summary>
    /// The pair of offers expected for each flow, in the order shown. Flow 7 has no row on purpose:
    /// the test falls back to the pair of flow 0 for it.
    /// </summary>
    static readonly Dictionary<int, string[]> Lists = new()
    {
        [0] = new[] { "Beginers Bundle", "Remove Ads Special Offer" },
        [1] = new[] { "Beginers Bundle", "Daily Offer" },
        [2] = new[] { "Remove Ads Special Offer", "Daily Offer" },
        [3] = new[] { "Weekly Bundle", "Remove Ads Special Offer" },
        [4] = new[] { "Weekly Bundle", "Daily Offer" },
        [5] = new[] { "Legendary Bundle", "Daily Offer" },
    };

    /// <summary>
    /// Seven flows, five products and three day counts make 105 cases. Flow 7 stands for a stored
    /// number that the flow does not know, and 6 and 7 days lie on either side of the week's limit.
    /// </summary>
    public static TheoryData<int, string, int> FlowCases()
    {
        var data = new TheoryData<int, string, int>();
        foreach (int flow in new[] { 0, 1, 2, 3, 4, 5, 7 })
            foreach (var product in Products)
                foreach (int days in new[] { 0, 6, 7 })
                    data.Add(flow, product, days);
        return data;
    }

    /// <summary>A purchase made before the shop opened in this run, then the shop opened some days later.</summary>
    [Theory]
    [MemberData(nameof(FlowCases))]
    public void The_top_offers_flow_moves_by_purchase_and_by_week(int stored, string product, int days)
    {
        // Both values are stored before the handler exists, so it meets them as left by an earlier
        // run.
        PlayerPrefs.SetInt(TopOffersHandler.FLOW_KEY, stored);
        PlayerPrefs.SetInt(TopOffersHandler.PURCHASED_DAILY_KEY, 0); // as a new day leaves it
        StartShop();
        var top = new GameObject("Top").AddComponent<TopOffersHandler>();
        // Taken before the clock jumps, since the purchase is stamped with this day.
        float today = (float)TimerHandler.GetTimeInDays(WallTime.LocalNow.Date);
        top.TriggerPurchased(product);

        int flow = AfterPurchase(stored, product);
        Assert.Equal(flow, PlayerPrefs.GetInt(TopOffersHandler.FLOW_KEY));
        // A purchase that lands in flow 5 leaves the day at 0. For example, flow 4 with "Weekly
        // Bundle" goes to 5 and has no stamp, while flow 3 with the same product goes to 2 and is
        // stamped today.
        bool stamped = flow != 5;
        Assert.Equal(stamped ? today : 0f, top.GetLastPurchasedDay());
        Assert.Equal(product == "Beginers Bundle", Gm.IsPurchasedSpecialBundle());

        App.WallClock.Jump(TimeSpan.FromDays(days));
        // GetOffers does more than return the list: it also applies the moves of time and stores
        // the new flow, so the flow is read again only after this call. Flow 3 with "Weekly
        // Bundle" becomes 2 at purchase; opened 6 days later it is still 2, after 7 days it is 3.
        var list = top.GetOffers();
        // the moves of time: flow 2 after a week, flow 5 at once (it holds no stamp); flow 0 moves by the bundle's mark
        int expected = flow switch
        {
            2 when days >= 7 => 3,
            5 => 4,
            0 when Gm.IsPurchasedSpecialBundle() => 2,
            _ => flow,
        };
        Assert.Equal(expected, PlayerPrefs.GetInt(TopOffersHandler.FLOW_KEY));
        // An unknown flow such as 7 borrows the pair of flow 0, but not its gates: the checks
        // below expect the beginner bundle and the double pack to be refused for it.
        Assert.Equal(Lists.GetValueOrDefault(expected, Lists[0]), list);
        Assert.Equal(expected is 0 or 1, top.CanShowBeginnerBundle());
        Assert.Equal(expected is 0 or 2, top.CanShowDoublePack());
        Assert.Equal(expected is 3 or 4, top.CanShowWeeklyBundle());
        // a daily offer bought stays bought until the next day, unless the beginner flow's opening clears the mark
        bool dailyBought = product == "Daily Offer" && flow != 0;
        // Flows 0 and 3 refuse the daily offer whatever was bought. In flow 1 it shows after
        // "Remove Ads" but not after "Daily Offer".
        Assert.Equal(!dailyBought && expected is not (0 or 3), top.CanShowDailyOffer());
        // Leaving flow 5 sets the stamp to the day of opening, not of purchase: opened 6 days
        // later, it reads today + 6.
        if (flow == 5) Assert.Equal(today + days, top.GetLastPurchasedDay());
    }

    [Fact]
    public void The_finder_tile_sells_nothing_and_heads_the_full_list_for_its_own_stagger()
    {
        StartShop();
        var shop = OpenShop();
        App.RunSeconds(0.6f);
        var finder = shop.Items[ShopView.FIND_BUNDLE_KEY];
        Assert.Null(finder.GetComponent<IAPButton>());
        Assert.Null(finder.FindDeep(ShopTemplates.BuyButtonName));
        Assert.False(Packages.Contains(ShopView.FIND_BUNDLE_KEY));

        // no top offers without the offers' flow: the finder tile first, alone for the 50 ms after it
        shop.OnMoreOffersPressed();
        Assert.True(App.RunUntil(() => shop.ShownKeys().Count > 0, 30));
        Assert.Equal(new[] { ShopView.FIND_BUNDLE_KEY }, shop.ShownKeys());
        int frames = 0;
        // Counts the frames in which the finder tile stands alone. The cap of 30 turns a list that
        // never grows into a failure instead of an endless loop.
        while (shop.ShownKeys().Count == 1 && frames < 30) { App.RunFrames(1); frames++; }
        // At 60 frames a second 50 ms last three frames; a fourth is allowed for where the wait
        // falls within a frame.
        Assert.InRange(frames, 3, 4);
    }

    [Fact]
    public void The_shop_lists_the_flows_top_pair_first_and_hides_what_its_gates_refuse()
    {
        StartShop();
        // Without this handler the shop has no top pair, as the test before shows, so it must
        // exist before the shop opens.
        new GameObject("SpecialOffers").AddComponent<SpecialOfferHandler>();
        var shop = OpenShop();
        App.RunSeconds(0.6f);
        // flow 0: the beginner bundle and the no-ads deal on top, so no finder bundle in the brief list
        Assert.Equal(new[] { "Beginers Bundle", "Remove Ads Special Offer", "Small Golds Package", ShopView.MORE_OFFER_KEY }, shop.ShownKeys());
        shop.OnMoreOffersPressed();
        App.RunSeconds(1.5f);
        var full = shop.ShownKeys();
        Assert.Equal(new[] { "Beginers Bundle", "Remove Ads Special Offer" }, full.Take(2));
        // Flow 0 refuses the daily and weekly offers, so they are missing even from the full list.
        Assert.DoesNotContain("Daily Offer", full);
        Assert.DoesNotContain("Weekly Bundle", full);
        Assert.Contains("Find Bundle", full);
        Assert.Contains("Remove Ads", full);
    }

    /// <summary>
    /// The rows vary one condition at a time. Being offline or at level 5 opens no offer, though
    /// the session still moves to 2. A flow that is on gives the extra offer, one bought a week ago
    /// falls back to the special offer, and a stored offer index of 2 turns the flow on by itself.
    /// </summary>
    [Theory]
    [InlineData("none", 0, 20, true, "SpecialOfferPopup", 2, 0)]
    [InlineData("none", 0, 20, false, "", 2, 0)]
    [InlineData("yes", 0, 20, true, "ExtraOffer", 2, 1)]
    [InlineData("yes", 0, 20, false, "", 2, 1)]
    [InlineData("yes-old", 3, 20, true, "SpecialOfferPopup", 2, 0)]
    [InlineData("none", 2, 20, true, "ExtraOffer", 2, 1)]
    [InlineData("none", 0, 5, true, "", 2, 0)]
    public void The_home_check_opens_the_sessions_offer_and_moves_the_flow(string stored, int offerId, int level, bool online, string popup, int sessionAfter, int flowAfter)
    {
        float today = 0;
        if (stored == "yes")
        {
            PlayerPrefs.SetInt(SpecialOfferHandler.FLOW, SpecialOfferHandler.FLOW_YES);
        }
        if (stored == "yes-old") PlayerPrefs.SetInt(SpecialOfferHandler.FLOW, SpecialOfferHandler.FLOW_YES);
        StartShop(online: online);
        Gm.GetComponent<TimerHandler>()!.Initialize(_ => { });
        today = (float)TimerHandler.GetTimeInDays(WallTime.LocalNow.Date);
        // Exactly seven days back is the first day on which the flow counts as over. It is written
        // after the start because today comes from the running app's clock.
        if (stored == "yes-old") PlayerPrefs.SetFloat(SpecialOfferHandler.LAST_DAY_PURCHASED, today - 7);
        Profile.CurrentLevel = level;
        Profile.OfferID = offerId;
        // Bare nodes are enough here, since the test looks at popup names and not at their
        // content.
        foreach (var name in new[] { UINameConstants.SpecialOfferPopup, UINameConstants.ExtraOffer, UINameConstants.NoAdsOffer })
            Popups.RegisterTemplate(name, () => Ui.Node(name));
        var handler = new GameObject("SpecialOffers").AddComponent<SpecialOfferHandler>();
        handler.CheckFlow();
        App.RunFrames(2);
        // The special offer counts as opened when it is on screen or still waiting in the queue;
        // the other popups count only when on screen.
        var opened = Popups.OnScreen.Select(p => p.PopupName).Concat(Popups.QueueContains(UINameConstants.SpecialOfferPopup) ? new[] { UINameConstants.SpecialOfferPopup } : Array.Empty<string>()).ToList();
        if (popup.Length > 0) Assert.Contains(popup, opened);
        else Assert.DoesNotContain(opened, n => n is UINameConstants.SpecialOfferPopup or UINameConstants.ExtraOffer);
        Assert.Equal(sessionAfter, PlayerPrefs.GetInt(SpecialOfferHandler.SESSION));
        Assert.Equal(flowAfter, PlayerPrefs.GetInt(SpecialOfferHandler.FLOW));
        // The end of the flow also resets the offer index, from 3 to 0 in this row.
        if (stored == "yes-old") Assert.Equal(0, Profile.OfferID);
        // a flow turned on without a purchase ends a week later like any other
        if (stored == "none" && offerId > 0) Assert.Equal(today, PlayerPrefs.GetFloat(SpecialOfferHandler.LAST_DAY_PURCHASED));
        // once per life
        handler.CheckFlow();
        Assert.Equal(sessionAfter, PlayerPrefs.GetInt(SpecialOfferHandler.SESSION));
    }

    /// <summary>
    /// The price is 90 for each of 3 pieces, 270 in all. With exactly 270 coins the purchase goes
    /// through and leaves 0; with 269 nothing is taken and the shop opens instead.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void The_booster_offer_takes_its_price_or_sends_the_player_to_the_shop(int extraCoins, bool bought)
    {
        StartShop();
        var config = new GameObject("Boosters").AddComponent<BoostersConfig>();
        config.SetConfigs(new[] { new BoosterConfig { ID = 0, Name = "MAGNET", Price = 90, OfferAmount = 3, Value = 3 } });
        Profile.InGameCurrency = 270 + extraCoins;
        int stock = Profile.GetBoosterData(0).amount;
        Gm.OpenBoosterOffer(0);
        App.RunFrames(2);
        var offer = Popups.OnScreen.First(p => p.PopupName == UINameConstants.BoosterOffer).GetComponent<BoosterOffer>()!;
        Assert.Equal(270, offer.realPrice);
        Assert.Equal("x3", offer.amount!.Value);
        offer.OnPurchaseButtonPressed();
        offer.OnPurchaseButtonPressed(); // a double tap buys once
        App.RunSeconds(0.4f);
        Assert.Equal(bought ? 0 : 269, Profile.InGameCurrency);
        Assert.Equal(stock + (bought ? 3 : 0), Profile.GetBoosterData(0).amount);
        Assert.Equal(!bought, Shop != null);
        // The refused case moves no coins or boosters, so the event checks below apply only to a
        // purchase.
        if (!bought) return;
        var source = Events("source").Single(e => e.Parameter("item_id")?.StringValue == "BOOSTER_MAGNET");
        var sink = Events("sink").Single(e => e.Parameter("item_id")?.StringValue == "GOLD");
        Assert.Equal("BoosterOffer_BOOSTER_MAGNET", sink.Parameter("location")?.StringValue);
        // A shared transaction id ties the boosters gained to the gold spent.
        Assert.Equal(source.Parameter("transaction_id")?.StringValue, sink.Parameter("transaction_id")?.StringValue);
    }

    /// <summary>
    /// This test sets up no booster configuration, so kind 2 cannot be found. The popup may still
    /// be listed after half a second, but it must not be visible.
    /// </summary>
    [Fact]
    public void A_booster_kind_the_catalogue_does_not_hold_yet_closes_the_offer()
    {
        StartShop();
        Gm.OpenBoosterOffer(2);
        App.RunSeconds(0.5f);
        Assert.DoesNotContain(Popups.OnScreen, p => p.PopupName == UINameConstants.BoosterOffer && p.IsVisible);
    }

    /// <summary>
    /// The time is rounded up before its format is chosen: 3599.4 becomes 3600 and reads "1h 0m"
    /// instead of "59:59", and 59.2 becomes 60 and reads "01:00".
    /// </summary>
    [Theory]
    [InlineData(3599.4f, "1h 0m")]
    [InlineData(59.2f, "01:00")]
    [InlineData(0f, "00:00")]
    public void Countdowns_show_whole_seconds_rounded_up(float left, string text) => Assert.Equal(text, OfferCountdown.Text(left));

    /// <summary>Runs the action inside one frame, where the game's own calls run (what it leaves waiting resumes from the frame loop).</summary>
    void InFrame(Action action)
    {
        App.Runtime.Dispatcher.Enqueue(action);
        App.Step();
    }

    /// <summary>
    /// Gives null when no living popup has the name, and the tests wait for that null to see a
    /// popup close. A destroyed popup that is still listed does not count.
    /// </summary>
    static T? OnScreen<T>(string popup) where T : Component =>
        Popups.OnScreen.FirstOrDefault(p => p.PopupName == popup && p.GameObject.IsAlive)?.GetComponent<T>();

    SpecialOfferPopup OpenSpecialOffer()
    {
        InFrame(Gm.ShowSpecialOffer);
        // Opening may take several frames, so the popup is handed out only once it is visible.
        Assert.True(App.RunUntil(() => OnScreen<UIPopup>(UINameConstants.SpecialOfferPopup) is { IsVisible: true }, 120), "the special offer did not open");
        return OnScreen<SpecialOfferPopup>(UINameConstants.SpecialOfferPopup)!;
    }

    /// <summary>The catalogue holds three special offers; the stored index picks one, a purchase moves it on and the next opening wraps it.</summary>
    [Theory]
    [InlineData(5, 0, "Special Offer 1")]
    [InlineData(3, 0, "Special Offer 1")]
    [InlineData(1, 1, "Special Offer 2")]
    [InlineData(2, 2, "Special Offer 3")]
    public void The_special_offer_sells_the_pack_of_its_index_and_a_purchase_moves_the_index_on(int stored, int shown, string pack)
    {
        StartShop();
        Gm.GetComponent<TimerHandler>()!.Initialize(_ => { });
        Assert.Equal(3, Packages.SpecialOfferIDs.Count);
        Profile.OfferID = stored;
        var offer = OpenSpecialOffer();
        // An index past the end restarts at 0 and is not reduced by remainder: 5 gives 0, where 5
        // % 3 would give 2.
        Assert.Equal(shown, Profile.OfferID);
        Assert.Equal(pack, offer.PackageName);
        int gold = Packages.GetBundle(pack).Gold;
        Assert.Equal("<sprite=0>" + gold, offer.coinAmount!.Value);

        int coins = Profile.InGameCurrency;
        TapOn(offer.GameObject.FindDeep(ShopTemplates.BuyButtonName)!);
        TapOn(Dialog().ConfirmButton);
        Assert.True(App.RunUntil(() => OnScreen<UIPopup>(UINameConstants.SpecialOfferPopup) == null, 300), "the special offer did not close after its purchase");
        // the purchase moves the index on without wrapping it: the third of three leaves 3
        Assert.Equal(shown + 1, Profile.OfferID);
        Assert.True(Gm.IsPurchasedSpecialOffer());
        // Bought coins may still be pending while the screen shows them arriving, so the two
        // amounts are compared as a sum.
        Assert.Equal(coins + gold, Profile.InGameCurrency + Profile.PendingPackCoins);

        offer = OpenSpecialOffer();
        // Here the remainder is exact because shown + 1 is at most 3: after the third offer the
        // index is 3, and opening turns it to 0.
        Assert.Equal((shown + 1) % 3, Profile.OfferID);
        Assert.Equal(Packages.SpecialOfferIDs[(shown + 1) % 3], offer.PackageName);
    }

    /// <summary>
    /// Each offer popup opens and is filled at once, in the frame that opens it, every time (what opening
    /// and filling costs is measured in the benchmarks: ScreenBenchmarks.OfferPopup).
    /// </summary>
    [Theory]
    [InlineData(UINameConstants.BoosterOffer)]
    [InlineData(UINameConstants.NoAdsOffer)]
    [InlineData(UINameConstants.SpecialOfferPopup)]
    [InlineData(UINameConstants.ExtraOffer)]
    public void Each_offer_popup_opens_filled_in_the_frame_that_opens_it(string name)
    {
        StartShop();
        Gm.GetComponent<TimerHandler>()!.Initialize(_ => { });
        new GameObject("Boosters").AddComponent<BoostersConfig>()
            .SetConfigs(new[] { new BoosterConfig { ID = 0, Name = "MAGNET", Price = 90, OfferAmount = 3, Value = 3 } });
        // Three rounds, because a popup opened again must be filled as promptly as on its first
        // opening.
        for (int run = 0; run < 3; run++)
        {
            UIPopup? popup = null;
            InFrame(() =>
            {
                popup = Popups.ShowPopup(name, instant: true);
                // The booster offer has to be told its kind in the same frame. The other popups
                // lack this component and the call is skipped.
                popup?.GetComponent<BoosterOffer>()?.Initialize(BoosterType.MAGNET);
            });
            Assert.NotNull(popup);
            // filled: the stack size on the booster offer, the countdown on the others
            var filled = popup!.GameObject.FindDeep(name == UINameConstants.BoosterOffer ? "Amount" : "Timer")!.GetComponent<Text>()!.Value;
            Assert.Matches(name == UINameConstants.BoosterOffer ? "^x3$" : @"\d", filled);
            InFrame(() => popup.Hide(instant: true));
            App.RunFrames(2);
        }
    }

    /// <summary>
    /// Counts the owner's subscriptions to one ticker through the private field behind the event;
    /// no subscribers gives 0. Callers pass nameof, so a renamed event is caught when compiling.
    /// </summary>
    static int Subscriptions(TimerHandler timers, string ticker, object handlerOwner) =>
        (typeof(TimerHandler).GetField(ticker, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(timers) as Delegate)?
            .GetInvocationList().Count(d => ReferenceEquals(d.Target, handlerOwner)) ?? 0;

    /// <summary>The shop's beginner bundle and no-ads deal show their windows' time left, ticking once a second, rounded up.</summary>
    [Fact]
    public void The_shops_time_limited_tiles_count_their_windows_down_rounded_up()
    {
        StartShop();
        var timers = Gm.GetComponent<TimerHandler>()!;
        timers.Initialize(_ => { });
        new GameObject("SpecialOffers").AddComponent<SpecialOfferHandler>();
        InFrame(Gm.OpenShop);
        Assert.True(App.RunUntil(() => Shop != null, 30));
        App.RunSeconds(0.6f);
        var shop = Shop!;
        var beginner = shop.Items["Beginers Bundle"];
        var noAds = shop.Items[HomeStore.RemoveAdsSpecialOffer];
        Assert.Equal(new[] { "Beginers Bundle", HomeStore.RemoveAdsSpecialOffer }, shop.ShownKeys().Take(2));
        static string Countdown(GameObject tile) => tile.FindDeep("Timer")!.GetComponent<Text>()!.Value;
        // the windows as they open: a week, a day
        Assert.Matches("^(7d 0s|6d 23h)$", Countdown(beginner));
        Assert.Matches("^(1d 0s|23h 59m)$", Countdown(noAds));

        timers.beginnerBundleTimer = 90.4;
        timers.noAdsSpecialOfferTimer = 3599.4;
        // Puts the ticker just short of a full second, so the next frame redraws the tiles. 90.4
        // rounds up to 91 and reads "01:31"; one second later about 89.4 rounds up to 90 and reads
        // "01:30".
        timers.ticker = 0.99;
        App.RunFrames(1);
        Assert.Equal("01:31", Countdown(beginner));
        Assert.Equal("1h 0m", Countdown(noAds));
        App.RunSeconds(1f);
        Assert.Equal("01:30", Countdown(beginner));
        Assert.Equal("59:59", Countdown(noAds));

        // one countdown subscription per enabling; none while the tile is off
        var bundle = beginner.GetComponent<SpecialOffer>()!;
        var deal = noAds.GetComponent<NoAdsCoinPackage>()!;
        // The second round would show a subscription left over from the first.
        for (int i = 0; i < 2; i++)
        {
            beginner.SetActive(false);
            noAds.SetActive(false);
            Assert.Equal(0, Subscriptions(timers, nameof(TimerHandler.beginnerBundleTickerAction), bundle));
            Assert.Equal(0, Subscriptions(timers, nameof(TimerHandler.noAdsSpecialOfferTickerAction), deal));
            beginner.SetActive(true);
            noAds.SetActive(true);
            Assert.Equal(1, Subscriptions(timers, nameof(TimerHandler.beginnerBundleTickerAction), bundle));
            Assert.Equal(1, Subscriptions(timers, nameof(TimerHandler.noAdsSpecialOfferTickerAction), deal));
        }
    }

    UIPopup OpenPopup(string name)
    {
        InFrame(() => Popups.ShowPopup(name));
        Assert.True(App.RunUntil(() => OnScreen<UIPopup>(name) is { IsVisible: true }, 120), name + " did not open");
        return OnScreen<UIPopup>(name)!;
    }

    /// <summary>A purchase in an offer popup: the pack is the player's, a session offer moves the index on and is recorded, and the popup closes itself.</summary>
    [Theory]
    [InlineData(UINameConstants.NoAdsOffer, HomeStore.RemoveAdsSpecialOffer, false)]
    [InlineData(UINameConstants.SpecialOfferPopup, "Special Offer 1", true)]
    [InlineData(UINameConstants.ExtraOffer, "Extra Special Offer 2", true)]
    public void An_offer_popup_delivers_its_pack_and_closes_itself(string name, string product, bool sessionOffer)
    {
        StartShop();
        Gm.GetComponent<TimerHandler>()!.Initialize(_ => { });
        var popup = OpenPopup(name);
        // A popup may hold several buy buttons, so the one selling this product is picked, and it
        // must be unique.
        var button = popup.GameObject.GetComponentsInChildren<IAPButton>().Single(b => b.PackageName == product);
        int coins = Profile.InGameCurrency, magnets = Profile.GetBoosterData(0).amount;
        var pack = Packages.GetBundle(product);

        TapOn(button.GameObject.FindDeep(ShopTemplates.BuyButtonName)!);
        TapOn(Dialog().ConfirmButton);
        App.RunSeconds(0.2f);
        // The wait of 250 ms is longer than the 150 ms a hide takes, so a close tap that worked
        // would be seen. The same popup instance must still be there, not one opened anew.
        if (name == UINameConstants.NoAdsOffer)
        {
            // the deal is being delivered: its close button does nothing now (it would hide within 150 ms)
            TapOn(popup.GameObject.FindDeep(OfferTemplates.CloseButtonName)!);
            App.RunSeconds(0.25f);
            Assert.Same(popup, OnScreen<UIPopup>(name));
            Assert.False(popup.IsHiding);
        }
        Assert.True(App.RunUntil(() => OnScreen<UIPopup>(name) == null, 300), name + " did not close after its purchase");
        Assert.Equal(coins + pack.Gold, Profile.InGameCurrency + Profile.PendingPackCoins);
        Assert.Equal(magnets + pack.Magnet, Profile.GetBoosterData(0).amount);
        // The index starts at 0. A session offer moves it to 1, while the no-ads deal leaves it
        // and the purchase mark alone.
        Assert.Equal(sessionOffer ? 1 : 0, Profile.OfferID);
        Assert.Equal(sessionOffer, Gm.IsPurchasedSpecialOffer());
    }

    /// <summary>
    /// The ribbon's position is the event id less one: event 2 wears ribbon 1, event 4 ribbon 3.
    /// Ids 0 and 5 fall outside the four ribbons, and then none shows.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(2, 1)]
    [InlineData(4, 3)]
    [InlineData(5, -1)]
    public void The_extra_offer_wears_the_ribbon_of_the_weeks_event(int eventId, int ribbon)
    {
        StartShop();
        Gm.GetComponent<TimerHandler>()!.Initialize(_ => { });
        // The event source is replaced before the popup opens, since its ribbons are chosen from
        // it.
        ExtraSpecialOfferPopup.CurrentEventId = () => eventId;
        var frame = OpenPopup(UINameConstants.ExtraOffer).GetComponent<ExtraSpecialOfferPopup>()!;
        Assert.Equal(4, frame.listRibbons.Length);
        // Compares all four ribbons in order, so a second one lit by mistake fails too. With -1 no
        // position matches and four times false is expected.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == ribbon), frame.listRibbons.Select(r => r!.ActiveSelf));
    }
}
