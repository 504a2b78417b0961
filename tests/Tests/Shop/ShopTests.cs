using Corvane.GameFramework;
using Engine;
using Platform.Store;
using Engine.UI;
using Morvela3D;
using Xunit;

namespace Tests.Shop;

/// <summary>The shop popup, its buy buttons and the delivery of what is bought, through the real store and flyers.</summary>
public class ShopTests : ShopKit
{
    int requests;

    void CountRequests() => Iap.PurchaseRequested += _ => requests++;

    [Theory]
    [InlineData("ready", 1)]
    [InlineData("unready", 0)]
    [InlineData("offline", 0)]
    public void A_buy_tap_asks_the_store_once_and_only_when_it_is_up_and_online(string state, int expected)
    {
        StartShop(init: state != "unready");
        CountRequests();
        var shop = OpenShop();
        App.RunSeconds(0.5f);
        if (state == "offline") AppInfo.IsInternetReachable = () => false;
        var tile = shop.Items["Small Golds Package"];
        TapBuy(tile);
        App.RunSeconds(0.1f);
        TapBuy(tile); // within the 300 ms of the first request
        App.RunSeconds(0.4f);
        Assert.Equal(expected, requests);
        Assert.Equal(expected == 1, StoreDialog.Showing != null);
        Assert.Equal(state == "unready" ? IAPHelper.DefaultPrice : "$0.99", tile.FindDeep(ShopTemplates.BuyButtonName)!.FindDeep("Label")!.GetComponent<Text>()!.Value);
    }

    /// <summary>Deliveries of one pack by 0, 1 or 2 enabled buttons of the product: always once.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_bought_pack_is_given_once_whatever_the_number_of_enabled_buttons(int buttons)
    {
        StartShop();
        int coins = Profile.InGameCurrency, undo = Profile.GetBoosterData(1).amount;
        const string product = "Weekly Bundle"; // 2500 coins, 3 undo
        if (buttons == 0)
        {
            Buy(product);
        }
        else
        {
            var shop = OpenShop();
            App.RunSeconds(0.5f);
            shop.OnMoreOffersPressed();
            App.RunSeconds(1f);
            if (buttons == 2)
            {
                // an offer over the shop with a button of the same product
                var second = new GameObject("Offer").AddComponent<CoinPackage>();
                second.packageName = product;
                second.purchasedAction = (name, b) => PackDelivery.Deliver(name, b).Forget();
            }
            BuyOn(shop.Items[product]);
        }
        App.RunSeconds(2f);
        Assert.Equal(coins + 2500, Profile.InGameCurrency);
        Assert.Equal(undo + 3, Profile.GetBoosterData(1).amount);
        Assert.Single(Sources(), s => s.Item == "GOLD");
        Assert.Single(Sources(), s => s.Item == "BOOSTER_UNDO" && s.Amount == 3 && s.Location == product);
        Assert.Empty(Iap.Deliveries.Owed);
    }

    [Fact]
    public void A_run_killed_while_coins_fly_or_before_delivery_loses_and_doubles_nothing()
    {
        StartShop();
        int coins = Profile.InGameCurrency, magnets = Profile.GetBoosterData(0).amount;
        var shop = OpenShop();
        App.RunSeconds(0.5f);
        shop.OnMoreOffersPressed();
        App.RunSeconds(1f);
        shop.coinCounter!.GameObject.SetActive(true);
        TapBuy(shop.Items["Beginers Bundle"]);
        TapOn(Dialog().ConfirmButton);
        Assert.True(App.RunUntil(() => Profile.PendingPackCoins > 0, 60));
        // killed mid-flight: the boosters are saved, the coins in the air are pending in the saved profile
        Restart(TimeSpan.FromMinutes(1));
        Assert.Equal(coins + 1000, Gm.GetUserProfile().InGameCurrency);
        Assert.Equal(magnets + 2, Gm.GetUserProfile().GetBoosterData(0).amount);

        // paid, then killed before any screen took it: owed by the record, credited once at the next start
        StartStore(catalogue: StoreCatalogue.LoadBuiltIn());
        Assert.True(Iap.Deliveries.TryRecord("LS.TEST-0001", "Weekly Bundle"));
        Restart(TimeSpan.FromMinutes(1));
        for (int run = 0; run < 2; run++)
        {
            StartStore(catalogue: StoreCatalogue.LoadBuiltIn());
            Packages = new GameObject("Packages").AddComponent<PackagesHandler>();
            var load = Packages.Initialize();
            Assert.True(App.RunUntil(() => load.IsCompleted, 60));
            Assert.Equal(magnets + 2 + 3, Gm.GetUserProfile().GetBoosterData(0).amount);
            Assert.Empty(Iap.Deliveries.Owed);
            Restart(TimeSpan.FromMinutes(1));
        }
    }

    [Fact]
    public void Each_booster_kind_rises_after_twenty_ms_times_its_kind_one_after_the_other()
    {
        StartShop(rows: new PackageData { PackageName = "All", Value = "_0|1_1|2_2|3_3|4_4|5_5|6" });
        var tile = ShopTemplates.BuildPopup(Theme.Current).GetComponent<ShopView>()!.itemLists.First(t => t.GetComponent<BundlePackage>() != null);
        tile.SetParent(Popups.Canvas.GameObject, false);
        tile.SetActive(true);
        var button = tile.GetComponent<BundlePackage>()!;
        button.packageName = "All";
        var stock = Enumerable.Range(0, 6).Select(k => Profile.GetBoosterData(k).amount).ToArray();
        var seen = new Dictionary<int, double>();
        var ups = FlyerUpManager.Instance!;
        double start = Time.RealtimeSinceStartup;
        var delivery = PackDelivery.Deliver("All", button);
        for (int f = 0; f < 40 && seen.Count < 6; f++)
        {
            for (int k = 0; k < 6; k++)
                if (!seen.ContainsKey(k) && ups.GetActiveCount(k) > 0) seen[k] = (Time.RealtimeSinceStartup - start) * 1000;
            App.Step();
        }
        Assert.True(delivery.IsCompleted);
        // each kind waits 20 ms x kind after the one before (a wait ends on the first frame past it), so
        // the counters rise 0, 20, 60, 120, 200 and 300 ms after the delivery began, give or take a frame per wait
        Assert.Equal(0, seen[0]);
        for (int k = 1; k < 6; k++) Assert.InRange(seen[k] - seen[k - 1], 20.0 * k - 0.5, 20.0 * k + 1000.0 / 60 + 0.5);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, Enumerable.Range(0, 6).Select(k => Profile.GetBoosterData(k).amount - stock[k]).ToArray());
    }

    /// <summary>A no-ads completion while a restore runs waits for its end; one after the end is a new purchase.</summary>
    [Theory]
    [InlineData("during", true, 0)]
    [InlineData("during", false, 500)]
    [InlineData("after", true, 500)]
    [InlineData("unready", true, 500)]
    public void A_no_ads_purchase_around_a_restore_gives_its_coins_unless_the_restore_brought_it_back(string when, bool restoreSucceeds, int coins)
    {
        StartShop(store: new StoreSettings { RestoreFails = !restoreSucceeds }, init: when != "unready");
        var shop = OpenShop();
        App.RunSeconds(0.5f);
        shop.OnMoreOffersPressed();
        App.RunSeconds(1f);
        var button = shop.Items[HomeStore.RemoveAds].GetComponent<IAPButton>()!;
        int before = Profile.InGameCurrency;
        shop.OnRestoreButtonPressed();
        App.RunFrames(1);
        // a store that is not up answers nothing: nothing may wait for it
        Assert.Equal(when == "unready" ? ShopView.NOT_RESTORE : ShopView.RESTORING, shop.RestoreState);
        if (when == "after") App.RunSeconds(0.5f);
        // the shop's button asked, and the purchase service recorded the transaction as owed
        ShopPurchases.Asked(button);
        Assert.True(Iap.Deliveries.TryRecord("LS.NOADS-1", HomeStore.RemoveAds));
        button.PurchaseIAPComplete(HomeStore.RemoveAds, 2.99m, "USD", "LS.NOADS-1");
        App.RunFrames(2);
        if (when == "during") Assert.Equal(before, Profile.InGameCurrency + Profile.PendingPackCoins);
        App.RunSeconds(2f);
        Assert.Equal(before + coins, Profile.InGameCurrency);
        Assert.NotEqual(ShopView.RESTORING, shop.RestoreState);
    }

    /// <summary>The full list builds every tile but "more offers", each time it is built (what a build costs is measured in the benchmarks: ScreenBenchmarks.ShopFullList).</summary>
    [Fact]
    public void The_full_list_of_every_tile_builds_every_tile_each_time()
    {
        StartShop();
        for (int i = 0; i < 3; i++)
        {
            var page = ShopTemplates.BuildPageContent(Theme.Current);
            page.SetActive(false);
            page.SetParent(Popups.Canvas.GameObject, false);
            var view = page.GetComponent<ShopView>()!;
            page.SetActive(true);
            App.RunFrames(2);
            Assert.Equal(view.itemLists.Length - 1, view.ShownKeys().Count); // all but "more offers"
            GameObject.Destroy(page);
            App.RunFrames(1);
        }
    }
}
