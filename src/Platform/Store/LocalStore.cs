using System.Text.Json;
using Engine;

namespace Platform.Store;

/// <summary>
/// A local in-app purchase store: the products of the catalogue file with their prices, a start that
/// answers after a latency, a purchase confirmed by the player on the store's own sheet over the game,
/// restores, and the one-time products this device's account owns, kept in the data folder
/// ("store_purchases.json") like a store account would keep them. Every answer comes through the
/// runtime's service scheduler, so a headless run answers after latencies counted in frames.
/// Signals are raised on the main thread. <see cref="StoreSettings"/> makes it fail, decline or defer.
/// </summary>
public sealed class LocalStore
{
    public const string PurchasesFile = "store_purchases.json";
    /// <summary>
    /// How the store's order ids begin ("LS.3300-0000-0001-07919"). The record keeps the ids it holds as
    /// they are, so a purchase made by an earlier build, whose ids began otherwise, restores unchanged.
    /// </summary>
    public const string OrderPrefix = "LS.";
    public const string ReasonUnavailable = "ProductUnavailable";
    public const string ReasonNotStarted = "PurchasingUnavailable";
    public const string ReasonPending = "ExistingPurchasePending";
    public const string ReasonCancelled = "UserCancelled";
    public const string ReasonDeclined = "PaymentDeclined";
    public const string ReasonFailed = "Unknown";

    static LocalStore? _current;

    /// <summary>The store of this run (made on first use from the built-in catalogue and the data folder's settings).</summary>
    public static LocalStore Current => _current ??= new LocalStore(StoreCatalogue.LoadBuiltIn(), StoreSettings.LoadFromDataFolder());

    static LocalStore() => Runtime.RegisterStaticReset(() => _current = null);

    /// <summary>Replaces the run's store.</summary>
    public static LocalStore Configure(IReadOnlyList<StoreCatalogueEntry> catalogue, StoreSettings settings) =>
        _current = new LocalStore(catalogue, settings);

    readonly List<StoreProduct> _products = new();
    readonly IReadOnlyList<StoreCatalogueEntry> _entries;
    Ledger _ledger;
    bool _initStarted;
    bool _busy;

    LocalStore(IReadOnlyList<StoreCatalogueEntry> catalogue, StoreSettings settings)
    {
        Settings = settings;
        _entries = catalogue;
        foreach (var e in catalogue)
            _products.Add(new StoreProduct(e.Name, e.Id, e.Type, null));
        _ledger = LoadLedger();
    }

    public StoreSettings Settings { get; }
    public bool IsInitialized { get; private set; }
    /// <summary>The catalogue's products, in file order (a name may appear twice; the store does not care).</summary>
    public IReadOnlyList<StoreProduct> Products => _products;
    /// <summary>Looks up the sheet's texts by key ("UI_BUY", "UI_CANCEL", ...); English stands in.</summary>
    public Func<string, string?>? Texts { get; set; }

    public event Action? InitializeSucceeded;
    public event Action<string>? InitializeFailed;
    public event Action<StoreProduct>? PurchaseCompleted;
    public event Action<StoreProduct, string>? PurchaseFailed;
    public event Action<StoreProduct>? PurchaseDeferred;
    public event Action<StoreProduct>? PromotionalPurchaseIntercepted;
    public event Action? RestoreCompleted;
    public event Action<string>? RestoreFailed;

    TimeSpan Latency => TimeSpan.FromMilliseconds(Settings.LatencyMs);

    internal string Text(string key, string english) => Texts?.Invoke(key) is { Length: > 0 } t && t != key ? t : english;

    /// <summary>Starts the store once; one of the two start signals follows after the latency (none with "never").</summary>
    public void Initialize()
    {
        if (_initStarted) return;
        _initStarted = true;
        if (Settings.Init == "never") return;
        Answer(() =>
        {
            if (Settings.Init == "fail")
            {
                Log.Warning("[Store] the store did not start (settings)");
                InitializeFailed?.Invoke(ReasonNotStarted);
                return;
            }
            IsInitialized = true;
            foreach (var p in _products)
            {
                var entry = _entries.First(e => e.Id == p.Id);
                p.Metadata = Settings.NoMetadata ? null
                    : new ProductMetadata(StoreCatalogue.PriceText(entry.Price, entry.Currency), entry.Currency.ToUpperInvariant(), entry.Price);
                if (_ledger.Owned.FirstOrDefault(o => o.Id == p.Id) is { } owned) Attach(p, owned);
            }
            Log.Info("[Store] ready with " + _products.Count + " products, " + _ledger.Owned.Count + " owned");
            InitializeSucceeded?.Invoke();
        });
    }

    public StoreProduct? WithId(string id) => _products.FirstOrDefault(p => p.Id == id);

    /// <summary>Whether the account owns this one-time product (always false for consumables and before the start).</summary>
    public bool IsOwned(StoreProduct product) => IsInitialized && product.IsOneTime && _ledger.Owned.Any(o => o.Id == product.Id);

    /// <summary>Buys by store id or, failing that, by catalogue name; an unknown product fails.</summary>
    public void Purchase(string idOrName)
    {
        var product = WithId(idOrName) ?? _products.FirstOrDefault(p => p.Name == idOrName);
        if (product == null)
        {
            var unknown = new StoreProduct(idOrName, idOrName, StoreProductType.Consumable, null);
            Answer(() => PurchaseFailed?.Invoke(unknown, ReasonUnavailable));
            return;
        }
        Purchase(product);
    }

    /// <summary>Shows the store's sheet for the product; the answer comes as one of the purchase signals.</summary>
    public void Purchase(StoreProduct product)
    {
        if (!IsInitialized) { Answer(() => PurchaseFailed?.Invoke(product, ReasonNotStarted)); return; }
        if (!_products.Contains(product)) { Answer(() => PurchaseFailed?.Invoke(product, ReasonUnavailable)); return; }
        if (_busy) { Answer(() => PurchaseFailed?.Invoke(product, ReasonPending)); return; }
        _busy = true;
        var price = product.Metadata?.PriceText ?? "";
        var title = _entries.FirstOrDefault(e => e.Id == product.Id)?.Title;
        var dialog = StoreDialog.Open(string.IsNullOrWhiteSpace(title) ? product.Name : title, price, Text("UI_STORE_ONE_TAP", "One-tap purchase. Charged to this device's account."),
            Text("UI_BUY", "Buy"), Text("UI_CANCEL", "Cancel"));
        dialog.Answer.ContinueWith(t => Answer(() => OnConfirmed(product, t.Result), t.Result ? Settings.PurchaseLatencyMs : null),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    void OnConfirmed(StoreProduct product, bool confirmed)
    {
        _busy = false;
        if (!confirmed) { PurchaseFailed?.Invoke(product, ReasonCancelled); return; }
        switch (Settings.Purchase)
        {
            case "fail": PurchaseFailed?.Invoke(product, ReasonFailed); return;
            case "decline": PurchaseFailed?.Invoke(product, ReasonDeclined); return;
            case "defer": PurchaseDeferred?.Invoke(product); return;
        }
        if (IsOwned(product)) { PurchaseFailed?.Invoke(product, "DuplicateTransaction"); return; }
        Attach(product, NewPurchase(product));
        Log.Info("[Store] purchased " + product.Id);
        PurchaseCompleted?.Invoke(product);
    }

    /// <summary>Sends every owned one-time product again as a completed purchase, then the restore's result.</summary>
    public void RestoreTransactions()
    {
        Answer(() =>
        {
            if (!IsInitialized || Settings.RestoreFails)
            {
                RestoreFailed?.Invoke(IsInitialized ? ReasonFailed : ReasonNotStarted);
                return;
            }
            foreach (var owned in _ledger.Owned.ToList())
                if (WithId(owned.Id) is { } p)
                {
                    Attach(p, owned);
                    PurchaseCompleted?.Invoke(p);
                }
            RestoreCompleted?.Invoke();
        });
    }

    /// <summary>A purchase started from the store itself (a promotion) that the game may take over.</summary>
    public void SimulatePromotionalPurchase(StoreProduct product) => Answer(() => PromotionalPurchaseIntercepted?.Invoke(product));

    /// <summary>The product's last transaction: its receipt and the record's transaction id.</summary>
    void Attach(StoreProduct product, OwnedPurchase p)
    {
        product.Receipt = ReceiptOf(product, p);
        product.TransactionId = p.TransactionId;
    }

    string ReceiptOf(StoreProduct product, OwnedPurchase p) =>
        Settings.BadReceipts ? "{\"Store\":\"" + StoreReceipt.StoreName + "\",\"Payload\":\"not json" : StoreReceipt.Build(product.Id, p.TransactionId, p.PurchaseToken, p.TimeMs);

    OwnedPurchase NewPurchase(StoreProduct product)
    {
        int order = _ledger.NextOrder;
        var transaction = $"{OrderPrefix}{3300 + order / 10000 % 100:D4}-{order / 100 % 10000:D4}-{order % 10000:D4}-{(order * 7919) % 100000:D5}";
        var purchase = new OwnedPurchase(product.Id, transaction, StoreReceipt.TokenFor(product.Id, transaction), WallTime.UtcNow.ToUnixTimeMilliseconds());
        var owned = product.IsOneTime ? [.. _ledger.Owned, purchase] : _ledger.Owned;
        _ledger = new Ledger(order + 1, owned);
        SaveLedger();
        return purchase;
    }

    void Answer(Action signal, int? latencyMs = null) =>
        Runtime.Require.Services.Run(() => { }, latencyMs is { } ms ? TimeSpan.FromMilliseconds(Math.Max(0, ms)) : Latency).ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully) return;
            try { signal(); }
            catch (Exception e) { Log.Exception(e, "[Store] signal"); }
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    // ---- the account's purchases ----

    public sealed record OwnedPurchase(string Id, string TransactionId, string PurchaseToken, long TimeMs);

    sealed record Ledger(int NextOrder, List<OwnedPurchase> Owned);

    static string LedgerPath => Path.Combine(EnginePaths.DataDir, PurchasesFile);

    static Ledger LoadLedger()
    {
        var text = AtomicFile.ReadAllText(LedgerPath);
        if (text == null) return new Ledger(1, new());
        try
        {
            var l = JsonSerializer.Deserialize<Ledger>(text, StoreCatalogue.Json);
            if (l?.Owned != null) return l with { NextOrder = Math.Max(1, l.NextOrder) };
        }
        catch (JsonException) { }
        // the file is the account's record: keep the unreadable copy for a look, start a fresh one
        var aside = AtomicFile.SetAsideCorrupt(LedgerPath, WallTime.UtcNow);
        Log.Error("[Store] the purchase record could not be read; set aside as " + aside);
        return new Ledger(1, new());
    }

    void SaveLedger()
    {
        try { AtomicFile.WriteAllText(LedgerPath, JsonSerializer.Serialize(_ledger, StoreCatalogue.Json)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("[Store] cannot write " + LedgerPath + ": " + e.Message); }
    }
}
