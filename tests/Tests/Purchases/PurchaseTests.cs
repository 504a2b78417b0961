/*
 * Follows IAPHelper over the local store and reads the outcome in three places: Seen for loading
 * changes and the two purchase events, Handler.Calls for what reached the game, and the analytics
 * file after Flush. A restart through StartStore clears Seen and makes a new handler, so both then
 * describe the current start alone, while analytics, the store's record and the delivery record
 * stay on disk. That split lets the restart tests tell a product handed over again from a sale
 * counted again. Buy waits 0.25 s, longer than the 100 ms answer.
 */
using Corvane.GameFramework;
using Engine;
using Platform.Store;
using Xunit;

namespace Tests.Purchases;

/// <summary>The purchase service over the local store: buying through the store's sheet, the order of what a completion tells the game, failures, restores and owned products.</summary>
public class PurchaseTests : PurchaseKit
{
    /// <summary>
    /// Without metadata the events carry "N/A" as currency while the analytics log says "meta not
    /// available", hence the two currency parameters.
    /// </summary>
    [Theory]
    [InlineData(false, "2.99", "USD", "USD")]
    [InlineData(true, "0", "N/A", "meta not available")]
    public void A_completed_purchase_turns_loading_off_then_logs_then_raises_both_events_then_reaches_the_handler(
        bool noMetadata, string price, string currency, string loggedCurrency)
    {
        StartRun();
        StartStore(new StoreSettings { NoMetadata = noMetadata });
        Buy("Remove Ads");
        Flush();

        var sale = Assert.Single(Purchases());
        // The order id is not known beforehand, so it is read from the logged sale and used to
        // build the expected lines; both events must carry that same id.
        string transaction = Param(sale, AnalyticsHelper.transaction_id);
        Assert.StartsWith(LocalStore.OrderPrefix, transaction);
        Assert.Equal("test.removeads", Param(sale, AnalyticsHelper.iap_item_id));
        Assert.Equal(loggedCurrency, Param(sale, AnalyticsHelper.iso_currency_code));
        Assert.Equal(price, Param(sale, AnalyticsHelper.localized_price));
        // The list is compared whole and in order, so an extra or swapped step fails. The closing
        // True means the purchase token was not empty.
        Assert.Equal(new[]
        {
            "loading on", "loading off",
            $"completed Remove Ads {price} {currency} {transaction}",
            $"adjust test.removeads {price} {currency} {transaction} True",
        }, Seen);
        Assert.Equal(new[] { "complete Remove Ads" }, Handler.Calls);
        Assert.Null(StoreDialog.Showing);
    }

    [Theory]
    [InlineData("cancel", "failed Remove Ads UserCancelled")]
    [InlineData("fail", "failed Remove Ads Unknown")]
    [InlineData("decline", "failed Remove Ads PaymentDeclined")]
    [InlineData("defer", "deferred Remove Ads")]
    public void A_purchase_that_does_not_complete_turns_loading_off_and_reaches_the_handler_only(string outcome, string call)
    {
        StartRun();
        // "cancel" is no answer of the store: the store stays on "ok" and the Cancel button in the
        // sheet ends the purchase.
        StartStore(new StoreSettings { Purchase = outcome == "cancel" ? "ok" : outcome });
        Buy("Remove Ads", confirm: outcome != "cancel");
        Flush();

        Assert.Equal(new[] { "loading on", "loading off" }, Seen);
        Assert.Equal(new[] { call }, Handler.Calls);
        Assert.Empty(Purchases());
        var failures = Events(AnalyticsHelper.iap_purchase_failed);
        // A deferred purchase may still complete, so it logs no failure. For the others the
        // expected reason is the last word of the call: "failed Remove Ads UserCancelled" gives
        // "UserCancelled".
        if (outcome == "defer") Assert.Empty(failures);
        else Assert.Equal(call.Split(' ')[^1], Param(Assert.Single(failures), AnalyticsHelper.iap_fail_reason));
        Assert.False(Store.IsOwned(Iap.GetProduction("Remove Ads")!));
    }

    [Fact]
    public void A_name_not_in_the_catalogue_is_asked_of_the_store_by_name_and_fails_as_unknown()
    {
        StartRun();
        StartStore();
        // Differs from the catalogue's "Remove Ads" in case alone, so the lookup is
        // case-sensitive.
        Iap.PurchaseItem("remove ads");
        App.RunSeconds(0.3f);
        Flush();

        Assert.Null(StoreDialog.Showing);
        Assert.Equal(new[] { "loading on", "loading off" }, Seen);
        Assert.Equal(new[] { "failed remove ads ProductUnavailable" }, Handler.Calls);
        var failure = Assert.Single(Events(AnalyticsHelper.iap_purchase_failed));
        // No product was found to take an id from, so the requested name is logged as the item id.
        Assert.Equal("remove ads", Param(failure, AnalyticsHelper.iap_item_id));
    }

    [Fact]
    public void Before_the_store_is_up_nothing_is_bought_or_restored_and_prices_are_dots()
    {
        StartRun();
        // Init is held back, so the first checks run against a service that has no product map
        // yet.
        StartStore(new StoreSettings { Init = "never" }, init: false);
        Assert.Equal("...", Iap.GetLocalizationPrice("Remove Ads"));
        Assert.Null(Iap.GetProduction("Remove Ads"));
        Iap.PurchaseItem("Remove Ads");
        Iap.RestorePurchase();
        App.RunSeconds(1f);
        // Not even "loading on" was raised, so both calls ended before they touched the game.
        Assert.Empty(Seen);
        Assert.Null(StoreDialog.Showing);

        Iap.Init();
        App.RunSeconds(1f);
        // Init was called but the store never answers, so the callback flag stays false along with
        // IsInitialized.
        Assert.False(Iap.IsInitializeCallbackDone());
        Assert.False(Iap.IsInitialized);
        Assert.NotNull(Iap.GetProduction("Remove Ads")); // the map is built at Init, whatever the store answers
        Assert.Equal("...", Iap.GetLocalizationPrice("Remove Ads"));
    }

    [Fact]
    public void A_store_that_fails_to_start_reports_back_and_stays_closed()
    {
        StartRun();
        StartStore(new StoreSettings { Init = "fail" });
        // StartStore waits for this callback, and a failed start sets it too. IsInitialized is
        // what tells success from failure.
        Assert.True(Iap.IsInitializeCallbackDone());
        Assert.False(Iap.IsInitialized);
        Assert.Equal(1, Log.Count("IAP ------- Initialized IAP failed!"));
    }

    [Fact]
    public void Prices_come_from_the_store_and_the_first_of_two_products_of_one_name_is_the_one_bought()
    {
        StartRun();
        // The added product shares the name but not the id, and it comes last, so a lookup that
        // let later entries win would pick it and its 9.99 price.
        var twice = Catalogue.Append(new StoreCatalogueEntry { Name = "Remove Ads", Id = "test.removeads.second", Type = StoreProductType.NonConsumable, Price = 9.99m }).ToArray();
        StartStore(catalogue: twice);
        Assert.Equal("$2.99", Iap.GetLocalizationPrice("Remove Ads"));
        Assert.Equal("...", Iap.GetLocalizationPrice("Gold Bar"));
        Assert.Equal("test.removeads", Iap.GetProduction("Remove Ads")!.Id);
        Buy("Remove Ads");
        // Ownership is checked by id, because the name cannot tell the two products apart.
        Assert.True(Store.IsOwned(Store.WithId("test.removeads")!));
        Assert.False(Store.IsOwned(Store.WithId("test.removeads.second")!));
    }

    [Fact]
    public void Receipts_are_in_the_android_form_with_the_transaction_id_and_purchase_token()
    {
        StartRun();
        StartStore();
        Buy("Coin Pack");
        var coins = Iap.GetProduction("Coin Pack")!;
        Assert.True(StoreReceipt.TryReadAndroid(coins.Receipt, out var transaction, out var token));
        Assert.Equal(transaction, IAPHelper.TransactionInfo(coins).TransactionId);
        Assert.Equal(token, IAPHelper.TransactionInfo(coins).PurchaseToken);
        Assert.Matches("^LS\\.\\d{4}-\\d{4}-\\d{4}-\\d{5}$", transaction);
        Assert.Contains("\"Store\":\"" + StoreReceipt.StoreName + "\"", coins.Receipt);

        // From top to bottom of the parse: no text, empty text, cut-off JSON, an array as root, a
        // payload that is not a string, and a payload whose inner JSON has no fields. None may
        // throw, and none may leave text in either out value.
        foreach (var bad in new[] { null, "", "{", "[]", "{\"Payload\":1}", "{\"Payload\":\"{\\\"json\\\":\\\"{}\\\"}\"}" })
        {
            Assert.False(StoreReceipt.TryReadAndroid(bad, out var t, out var p));
            Assert.Equal("", t + p);
        }
    }

    [Fact]
    public void Each_transaction_is_delivered_once_across_restarts_and_restores()
    {
        StartRun();
        StartStore();
        Buy("Remove Ads");
        Buy("Coin Pack");
        Buy("Coin Pack");
        Flush();
        var transactions = Purchases().Select(e => Param(e, AnalyticsHelper.transaction_id)).ToList();
        // The two coin packs are separate sales of a consumable, so three purchases give three
        // ids.
        Assert.Equal(3, transactions.Distinct().Count());

        RestartWithStore();
        // the owned product comes back at start to the handler alone
        Assert.Equal(new[] { "complete Remove Ads" }, Handler.Calls);
        Iap.RestorePurchase();
        App.RunSeconds(0.5f);
        Flush();

        // The owned product arrives once from the start and once from the restore. The coin packs
        // do not come back, being consumables.
        Assert.Equal(new[] { "complete Remove Ads", "complete Remove Ads", "restored" }, Handler.Calls);
        // One restore gives one "loading on" and two "loading off", matching the redelivered
        // product and the end of the restore. The redelivery at start raised nothing.
        Assert.Equal(new[] { "loading on", "loading off", "loading off" }, Seen); // no second revenue, no second attribution
        Assert.Equal(transactions, Purchases().Select(e => Param(e, AnalyticsHelper.transaction_id)));
        Assert.Single(Events(AnalyticsHelper.iap_restore_success));

        // a new order number after the restart: the next coin pack is a new transaction
        Buy("Coin Pack");
        Flush();
        // Three sales before the restart and one after it make four different ids.
        Assert.Equal(4, Purchases().Select(e => Param(e, AnalyticsHelper.transaction_id)).Distinct().Count());
    }

    [Fact]
    public void A_restore_on_a_new_device_delivers_what_the_account_owns_and_a_failed_restore_says_so()
    {
        StartRun();
        StartStore();
        Buy("Remove Ads");
        // a new device of the same account: the store's record stays, this install's deliveries are gone
        Assert.True(SaveFiles.Default.Delete(PurchaseDeliveries.SaveKey));
        // The start still hands over the owned product; it is the explicit restore that fails.
        RestartWithStore(new StoreSettings { RestoreFails = true });
        Iap.RestorePurchase();
        App.RunSeconds(0.5f);
        Assert.Equal(new[] { "complete Remove Ads", "restore failed" }, Handler.Calls);

        RestartWithStore();
        // Drops the redelivery made at start, so the list holds the restore's calls alone.
        Handler.Calls.Clear();
        Iap.RestorePurchase();
        App.RunSeconds(0.5f);
        Flush();
        Assert.Equal(new[] { "complete Remove Ads", "restored" }, Handler.Calls);
        Assert.Equal(2, Purchases().Count); // the purchase, and its delivery on the new device
        // The failure was logged in the previous start and is still in the file; the later
        // successful restore adds no other.
        Assert.Single(Events(AnalyticsHelper.iap_restore_failed));
    }

    [Fact]
    public void Purchases_an_earlier_build_recorded_with_its_own_order_ids_and_store_name_still_restore_once()
    {
        StartRun();
        StartStore();
        Buy("Remove Ads");
        // the store's record as an earlier build wrote it, on a new device of the same account
        var ledger = Path.Combine(EnginePaths.DataDir, LocalStore.PurchasesFile);
        // Only the prefix of the saved order id changes, so the record now holds an id that this
        // store would not create itself.
        File.WriteAllText(ledger, File.ReadAllText(ledger).Replace(LocalStore.OrderPrefix, "GPA."));
        Assert.True(SaveFiles.Default.Delete(PurchaseDeliveries.SaveKey));

        // Two starts with a restore in each: the first may count the sale on the new device, the
        // second must add nothing, so the total is 1 + 1 = 2.
        for (int start = 0; start < 2; start++)
        {
            RestartWithStore();
            Iap.RestorePurchase();
            App.RunSeconds(0.5f);
        }
        Flush();
        // The receipt carries the id from the saved record, not a newly made one.
        Assert.True(StoreReceipt.TryReadAndroid(Iap.GetProduction("Remove Ads")!.Receipt, out var restored, out _));
        Assert.StartsWith("GPA.", restored);
        // the purchase, then its one delivery on the new device under the id the record keeps
        Assert.Equal(restored, Param(Purchases()[^1], AnalyticsHelper.transaction_id));
        Assert.Equal(2, Purchases().Count);

        // A receipt under another store name must still be read, with the order id and token
        // coming out unchanged.
        var oldReceipt = StoreReceipt.Build("test.removeads", "GPA.3300-0000-0001-07919", "token", 0).Replace(StoreReceipt.StoreName, "GooglePlay");
        Assert.True(StoreReceipt.TryReadAndroid(oldReceipt, out var oldTransaction, out var oldToken));
        Assert.Equal(("GPA.3300-0000-0001-07919", "token"), (oldTransaction, oldToken));
    }

    /// <summary>
    /// With an owned product, the walk at start finds it and the resumes skip theirs: one walk, one
    /// delivery. With none owned, the start and the two resumes each walk the catalogue: three
    /// walks, no delivery.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 1)]
    [InlineData(false, 0, 3)]
    public void Owned_products_are_redelivered_until_one_is_found_and_the_catalogue_is_walked_at_every_resume_until_then(
        bool owned, int deliveries, int walks)
    {
        StartRun();
        StartStore();
        if (owned) Buy("Remove Ads");
        // The restart clears the log memory and makes a new handler, so the counts below leave out
        // the first start.
        RestartWithStore();
        App.PauseApp();
        App.ResumeApp();
        App.PauseApp();
        App.ResumeApp();
        App.RunFrames(2);

        Assert.Equal(deliveries, Handler.Calls.Count(c => c == "complete Remove Ads"));
        Assert.Equal(walks, Log.Count("IAP -------- Check product: Remove Ads - test.removeads"));
        // The flag is true once an owned product has been found, which is the state in which
        // resumes no longer walk the catalogue.
        Assert.Equal(owned, Iap.IsCheckingOwnProduct);
        // consumables are never asked about
        Assert.Equal(0, Log.Count("IAP -------- Check own product: Coin Pack"));
    }

    [Fact]
    public void A_promotional_purchase_goes_to_the_handler_with_loading_off()
    {
        StartRun();
        StartStore();
        // This purchase begins in the store and not with PurchaseItem, so there is no "loading on"
        // to pair with the "loading off".
        Store.SimulatePromotionalPurchase(Iap.GetProduction("Remove Ads")!);
        App.RunSeconds(0.3f);
        Assert.Equal(new[] { "promotional Remove Ads" }, Handler.Calls);
        Assert.Equal(new[] { "loading off" }, Seen);
    }
}
