/*
 * Checks what the real GameIAPHandler and GameMaster do with a purchase, using the local store
 * that PurchaseKit sets up. The first theory calls the handler directly without a store, while the
 * others buy through Iap and the store's sheet. With hookGame set, StartStore runs Gm.Initialize,
 * which hooks the service; the loading view tests call Gm.RegisterIAPEvents themselves and keep
 * the recording handler. Analytics are read after Flush.
 */
using System.Globalization;
using Corvane.GameFramework;
using Engine;
using Platform.Services;
using Platform.Store;
using GeneralGame;
using Xunit;

namespace Tests.Purchases;

/// <summary>What a purchase does to the game: the no-ads products, GameMaster's two purchase hooks and the loading view.</summary>
public class GamePurchaseTests : PurchaseKit
{
    /// <summary>
    /// The id is made up from the name and matches no catalogue id, so the handler can recognise
    /// the product by its name alone.
    /// </summary>
    static StoreProduct Product(string name) => new(name, "id." + name, StoreProductType.NonConsumable, null);

    /// <summary>
    /// The lower-case row shows that the match is case-sensitive. The offer's event,
    /// fn_iap_no_ads_offer, is found by asking for fn_iap_no_ads, so that one query covers both
    /// funnel events.
    /// </summary>
    [Theory]
    [InlineData("Remove Ads", "iap_no_ads", true)]
    [InlineData("Remove Ads Special Offer", "iap_no_ads_offer", true)]
    [InlineData("remove ads", null, false)]
    [InlineData("Coin Pack", null, false)]
    public void Only_the_two_no_ads_products_by_their_exact_names_turn_ads_off_with_their_funnel_event_once(string name, string? funnel, bool adsOff)
    {
        StartRun();
        var handler = new GameObject("Handler").AddComponent<GameIAPHandler>();
        // Delivering the same product twice acts like a purchase followed by a restore: both calls
        // reach the log, but the funnel event must go out once.
        handler.PurchaseComplete(Product(name));
        handler.PurchaseComplete(Product(name));
        handler.RestoreCompleted();
        Flush();

        Assert.Equal(adsOff, Gm.IsAdTurnOff());
        // funnel events go out once per install, under the funnel prefix
        Assert.Equal(funnel == null ? [] : new[] { "fn_" + funnel }, Names("fn_iap_no_ads"));
        Assert.Equal(2, Log.Count("IAP ---------- Purchased Completed Product: " + name));
        Assert.Equal(1, Log.Count("IAP ---------- Restore Completed"));
    }

    [Fact]
    public void Buying_remove_ads_removes_ads_marks_a_paying_player_logs_revenue_and_attribution_once_and_survives_a_restart()
    {
        StartRun();
        // The attribution helper has its token and is initialised before the store starts, so it
        // is ready when the sale arrives.
        var adjust = new GameObject("AdjustHelper").AddComponent<AdjustHelper>();
        adjust.androidAppToken = "app001";
        adjust.Init();
        // This token marks the purchase in the attribution file, and the checks below find the
        // record by it.
        Gm.android_IAP_ID = "buy001";
        StartStore(handler: new GameObject("Handler").AddComponent<GameIAPHandler>(), hookGame: true);
        Gm.GetUserProfile().CurrentLevel = 6;
        App.RunFrames(5);

        Buy("Remove Ads");
        Flush();

        Assert.True(Gm.IsAdTurnOff());
        Assert.True(Gm.GetUserProfile().IsPurchasedUser);
        var revenue = Assert.Single(Events("iap_sdk"));
        // CurrentLevel 6 is reported as level 7, since the stored value is one below the level
        // shown.
        Assert.Equal("7", Param(revenue, AnalyticsStandardNames.ParameterLevel));
        Assert.Equal("USD", Param(revenue, AnalyticsStandardNames.ParameterCurrency));
        Assert.Single(Events("fn_iap_no_ads"));
        var bought = Assert.Single(AttributionService.ReadFile(), r => r.Kind == AttributionRecord.EventKind && r.Token == "buy001");
        Assert.Equal(("test.removeads", 2.99, "USD"), (bought.ProductId, bought.Revenue, bought.Currency));
        Assert.False(string.IsNullOrEmpty(bought.PurchaseToken));

        // the next start: ads are off from the store's record, and nothing is counted again
        Restart(TimeSpan.FromHours(1));
        // Ads are still on right after the restart. They go off once StartStore has brought the
        // store up and the owned product has reached GameIAPHandler again.
        Assert.False(Gm.IsAdTurnOff());
        StartStore(handler: new GameObject("Handler").AddComponent<GameIAPHandler>(), hookGame: true);
        Assert.True(Gm.IsAdTurnOff());
        Iap.RestorePurchase();
        App.RunSeconds(0.5f);
        Flush();
        Assert.Single(Events("iap_sdk"));
        Assert.Single(Events("fn_iap_no_ads"));
        Assert.Single(Purchases());
        // There is no filter on the record kind here, so a second record of another kind under
        // this token would fail the test too.
        Assert.Single(AttributionService.ReadFile(), r => r.Token == "buy001");
    }

    /// <summary>Revenue is keyed by the store's transaction id from its purchase record, so a receipt that cannot be read changes nothing.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void One_purchase_and_three_restores_report_revenue_and_attribution_once_whatever_the_receipt(bool badReceipts)
    {
        StartRun();
        var adjust = new GameObject("AdjustHelper").AddComponent<AdjustHelper>();
        adjust.androidAppToken = "app001";
        adjust.Init();
        Gm.android_IAP_ID = "buy001";
        StartStore(new StoreSettings { BadReceipts = badReceipts }, handler: new GameObject("Handler").AddComponent<GameIAPHandler>(), hookGame: true);
        App.RunFrames(5);

        Buy("Remove Ads");
        for (int i = 0; i < 3; i++)
        {
            // Half a second is longer than the kit's 100 ms latency, so each restore is answered
            // before the next one begins.
            Iap.RestorePurchase();
            App.RunSeconds(0.5f);
        }
        Flush();

        // The id is taken from the sale event and then looked for in the attribution line, so both
        // must carry the same transaction.
        var transaction = Param(Assert.Single(Purchases()), AnalyticsHelper.transaction_id);
        Assert.StartsWith(LocalStore.OrderPrefix, transaction);
        Assert.Single(Events("iap_sdk"));
        Assert.Single(AttributionService.ReadFile(), r => r.Kind == AttributionRecord.EventKind && r.Token == "buy001");
        // The last field says whether a purchase token was present. A readable receipt ends the
        // line in True and a bad one in False, while price, currency and transaction id stay the
        // same.
        Assert.Single(Seen, line => line.StartsWith("adjust test.removeads 2.99 USD " + transaction + " " + (!badReceipts), StringComparison.Ordinal));
        Assert.Equal(3, Events(AnalyticsHelper.iap_restore_success).Count);
    }

    [Fact]
    public void The_loading_view_shows_while_the_store_works_and_goes_when_it_answers()
    {
        StartRun();
        StartStore(new StoreSettings { Purchase = "defer" });
        // Registering comes after StartStore because that call creates the IAPHelper to hook.
        Gm.RegisterIAPEvents();
        Iap.PurchaseItem("Remove Ads");
        Assert.True(Gm.IsLoadingShow);
        TapOn(Dialog().ConfirmButton);
        // The tap has run just two frames, so the store's 100 ms answer is still to come although
        // the player has confirmed.
        Assert.True(Gm.IsLoadingShow);
        App.RunSeconds(0.3f);
        Assert.False(Gm.IsLoadingShow); // a deferred purchase ends the wait too
    }

    [Fact]
    public void A_slow_store_keeps_the_loading_view_up_until_its_answer()
    {
        StartRun();
        // StartStore overwrites LatencyMs with 100 but leaves PurchaseLatencyMs alone, so the
        // store starts quickly and the purchase alone takes a second. The checks fall on either
        // side of it: still waiting after 0.8 s, answered after 1.2 s.
        StartStore(new StoreSettings { PurchaseLatencyMs = 1000 });
        Gm.RegisterIAPEvents();
        Iap.PurchaseItem("Coin Pack");
        TapOn(Dialog().ConfirmButton);
        App.RunSeconds(0.8f);
        Assert.True(Gm.IsLoadingShow);
        App.RunSeconds(0.4f);
        Assert.False(Gm.IsLoadingShow);
        Assert.Equal(new[] { "complete Coin Pack" }, Handler.Calls);
    }
}
