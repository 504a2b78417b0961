using Corvane.GameFramework;
using Engine;
using Platform.Store;
using Morvela3D;
using Xunit;

namespace Tests.Shop;

/// <summary>
/// A paid pack on its fault paths: a catalogue that cannot name it, saving switched off, a kill, no screen
/// to take it, two buttons of one product. Coins and boosters come out exactly once, and its bookkeeping with them.
/// </summary>
public class OwedPurchaseTests : ShopKit
{
    const string Pack = "Weekly Bundle"; // 2500 coins, 3 undo

    int Undo => Profile.GetBoosterData(1).amount;

    /// <summary>The next start: the store and the catalogue load as start-up loads them (the owed packs are credited then).</summary>
    void RestartAndLoadCatalogue()
    {
        Restart(TimeSpan.FromMinutes(1));
        StartStore(catalogue: StoreCatalogue.LoadBuiltIn());
        Packages = new GameObject("Packages").AddComponent<PackagesHandler>();
        var load = Packages.Initialize();
        Assert.True(App.RunUntil(() => load.IsCompleted, 60));
    }

    public static TheoryData<string> Catalogues => new() { "not loaded yet", "an empty table", "no row for the pack" };

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void A_pack_the_catalogue_cannot_name_stays_owed_and_is_credited_once_when_it_can(string catalogue)
    {
        StartShop();
        Packages.SetConfigs(catalogue switch
        {
            "not loaded yet" => null,
            "an empty table" => [],
            _ => BuiltInRows().Where(r => r.PackageName != Pack).ToArray(),
        });
        int coins = Profile.InGameCurrency, undo = Undo;
        Buy(Pack);
        App.RunFrames(3);
        Assert.Equal((coins, undo), (Profile.InGameCurrency, Undo));
        Assert.Equal(Pack, Assert.Single(Iap.Deliveries.Owed).Value);

        // the table comes back (this run's load, or the next start's): the pack is credited, once
        Packages.SetConfigs(BuiltInRows());
        ShopPurchases.RedeliverOwed();
        Assert.Equal((coins + 2500, undo + 3), (Profile.InGameCurrency, Undo));
        Assert.Empty(Iap.Deliveries.Owed);
        RestartAndLoadCatalogue();
        Assert.Equal((coins + 2500, undo + 3), (Profile.InGameCurrency, Undo));
        Assert.Single(Sources(), s => s.Item == "GOLD");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pack_credited_while_saving_is_off_stays_owed_until_a_write_holds_it(bool killed)
    {
        StartShop();
        int coins = Profile.InGameCurrency, undo = Undo;
        Gm.SetSaveEnable(false); // a tutorial level
        Buy(Pack);
        App.RunFrames(3);
        Assert.Equal((coins + 2500, undo + 3), (Profile.InGameCurrency, Undo));
        Assert.Single(Iap.Deliveries.Owed);
        if (!killed)
        {
            // the tutorial ends and the profile is written: the record lets the transaction go
            Gm.SetSaveEnable(true);
            Gm.SaveUserProfile();
            Assert.Empty(Iap.Deliveries.Owed);
        }
        RestartAndLoadCatalogue();
        Assert.Equal((coins + 2500, undo + 3), (Profile.InGameCurrency, Undo));
        Assert.Empty(Iap.Deliveries.Owed);
        RestartAndLoadCatalogue();
        Assert.Equal((coins + 2500, undo + 3), (Profile.InGameCurrency, Undo));
    }

    /// <summary>Bought with no screen to take it (a screen closed meanwhile, a purchase the store finished later): its bookkeeping still runs.</summary>
    [Theory]
    [InlineData("Weekly Offer 1")]
    [InlineData("Special Offer 1")]
    [InlineData("Extra Special Offer 2")]
    public void A_pack_bought_with_no_screen_runs_its_products_bookkeeping_in_the_same_save(string product)
    {
        StartShop();
        Assert.Equal("Weekly Offer 1", Packages.GetWeeklyOffer());
        int offerIndex = Packages.GetOfferID();
        Buy(product);
        App.RunFrames(3);
        bool weekly = product.StartsWith("Weekly", StringComparison.Ordinal);
        Assert.Equal(weekly ? "" : "Weekly Offer 1", Packages.GetWeeklyOffer()); // the week's pause
        Assert.Equal(weekly ? offerIndex + 1 : offerIndex, Packages.GetOfferID());
        Assert.Equal(weekly ? 0 : 1, Profile.OfferID);
        Assert.Equal(!weekly, Gm.IsPurchasedSpecialOffer());
        Assert.Empty(Iap.Deliveries.Owed);

        // killed right after: the next start holds the same bookkeeping
        Restart(TimeSpan.FromMinutes(1));
        Assert.Equal(weekly ? 0 : 1, Gm.GetUserProfile().OfferID);
        Assert.Equal(weekly ? offerIndex + 1 : offerIndex, PlayerPrefs.GetInt(PackagesHandler.OFFER_ID_KEY, 0));
    }

    [Fact]
    public void The_button_that_asked_takes_the_purchase_and_another_of_the_same_product_gets_nothing()
    {
        StartShop();
        var taken = new List<string>();
        IAPButton Button(string name)
        {
            var b = new GameObject(name).AddComponent<CoinPackage>();
            b.packageName = Pack;
            b.purchasedAction = (product, button) =>
            {
                taken.Add(button.GameObject.Name);
                PackDelivery.Deliver(product, button).Forget();
            };
            return b;
        }
        Button("first");
        var second = Button("second");
        int coins = Profile.InGameCurrency;
        second.OnButtonPressed();
        TapOn(Dialog().ConfirmButton);
        App.RunSeconds(LatencyMs / 1000f * 2 + 0.5f);
        Assert.Equal(["second"], taken);
        Assert.Equal(coins + 2500, Profile.InGameCurrency);
        Assert.Empty(Iap.Deliveries.Owed);
    }
}
