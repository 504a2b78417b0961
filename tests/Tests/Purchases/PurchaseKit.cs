using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Platform.Store;
using Platform.Services;
using Engine.UI;
using Tests.Flow;

namespace Tests.Purchases;

/// <summary>The purchase handler's test double: every call it got, in order.</summary>
public sealed class RecordingHandler : IAPHandler
{
    public readonly List<string> Calls = new();
    public override void PurchaseComplete(StoreProduct product) => Calls.Add("complete " + product.Name);
    public override void PurchaseFailed(StoreProduct product, string error) => Calls.Add("failed " + product.Name + " " + error);
    public override void RestoreCompleted() => Calls.Add("restored");
    public override void RestoreFailed() => Calls.Add("restore failed");
    public override void PurchaseDeferredHandler(StoreProduct product) => Calls.Add("deferred " + product.Name);
    public override void PromotionalPurchaseInterceptedHandler(StoreProduct product) => Calls.Add("promotional " + product.Name);
}

/// <summary>
/// A run with the local store and the purchase service on top of the analytics run: the catalogue of
/// the tests (two no-ads products, a coin pack), the store's answers after 100 ms of frame time, and
/// a record of everything the service told the game, in order.
/// </summary>
public abstract class PurchaseKit : AnalyticsKit
{
    public const int LatencyMs = 100;

    public static readonly StoreCatalogueEntry[] Catalogue =
    [
        new() { Name = "Remove Ads", Id = "test.removeads", Type = StoreProductType.NonConsumable, Price = 2.99m, Currency = "USD" },
        new() { Name = "Remove Ads Special Offer", Id = "test.removeads.offer", Type = StoreProductType.NonConsumable, Price = 1.99m, Currency = "USD" },
        new() { Name = "Coin Pack", Id = "test.coins", Type = StoreProductType.Consumable, Price = 0.99m, Currency = "USD" },
    ];

    protected IAPHelper Iap = null!;
    protected readonly List<string> Seen = new();

    /// <summary>Starts the store and the service (waiting for the store unless told not to).</summary>
    protected void StartStore(StoreSettings? settings = null, IReadOnlyList<StoreCatalogueEntry>? catalogue = null,
        IAPHandler? handler = null, bool init = true, bool hookGame = false)
    {
        LocalStore.Configure(catalogue ?? Catalogue, (settings ?? new StoreSettings()) with { LatencyMs = LatencyMs });
        Seen.Clear();
        var go = new GameObject("IAPHelper");
        Iap = go.AddComponent<IAPHelper>();
        Iap.handler = handler ?? go.AddComponent<RecordingHandler>();
        Iap.activeLoadingEvent = on => Seen.Add("loading " + (on ? "on" : "off"));
        Iap.PurchaseCompletedEvent += (name, price, currency, transaction) => Seen.Add($"completed {name} {price} {currency} {transaction}");
        Iap.PurchasedEventForAdjust += (id, price, currency, transaction, token, payload) => Seen.Add($"adjust {id} {price} {currency} {transaction} {token.Length > 0}");
        if (hookGame)
        {
            // GameMaster hooks the service as start-up does: found in the scene at its initialisation
            Gm.Initialize();
        }
        if (!init) return;
        Iap.Init();
        if (!App.RunUntil(() => Iap.IsInitializeCallbackDone(), 60)) throw new TimeoutException("the store did not answer");
    }

    protected RecordingHandler Handler => (RecordingHandler)Iap.handler!;

    protected static LocalStore Store => LocalStore.Current;

    /// <summary>The store's sheet, once it is up.</summary>
    protected StoreDialog Dialog()
    {
        if (!App.RunUntil(() => StoreDialog.Showing != null, 30)) throw new TimeoutException("no store sheet");
        return StoreDialog.Showing!;
    }

    protected void TapOn(GameObject go)
    {
        App.Tap(RectTransform.Of(go).ScreenRect.Center);
        App.RunFrames(2);
    }

    /// <summary>Buys through the service and the store's sheet as a player does, then waits for the store's answer.</summary>
    protected void Buy(string name, bool confirm = true)
    {
        Iap.PurchaseItem(name);
        var dialog = Dialog();
        TapOn(confirm ? dialog.ConfirmButton : dialog.CancelButton);
        App.RunSeconds(LatencyMs / 1000f * 2 + 0.05f);
    }

    protected static List<AnalyticsRecord> Purchases() => Events(AnalyticsHelper.iap_purchase_success);

    protected static string Param(AnalyticsRecord e, string name) => Convert.ToString(e.Parameter(name)?.Value, System.Globalization.CultureInfo.InvariantCulture) ?? "";

    /// <summary>The next start of the app on this install: the store and the service come up again.</summary>
    protected void RestartWithStore(StoreSettings? settings = null, bool hookGame = false)
    {
        Restart(TimeSpan.FromMinutes(5));
        Log.ClearMemory(); // the log of this start only
        StartStore(settings, hookGame: hookGame);
    }
}
