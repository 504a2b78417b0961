using Engine;
using Platform.Store;

namespace Corvane.GameFramework;

/// <summary>
/// The game's one door to in-app purchases: starts the store, keeps its products by catalogue name,
/// buys and restores, hands owned one-time products to the handler again at start and on every return
/// to the app (until one was found), and turns each completed purchase into analytics, the purchase
/// events and a handler call. A transaction is delivered once per install, however often the store sends it.
/// </summary>
public class IAPHelper : SingletonMonoNoAutoGen<IAPHelper>, IStoreService
{
    public const string DefaultPrice = "...";

    public bool isInitCalled;
    /// <summary>True while a purchase or restore is under way (GameMaster shows its loading view).</summary>
    public Action<bool>? activeLoadingEvent;
    /// <summary>Product name, price, currency code, transaction id: every completed purchase.</summary>
    public event Action<string, decimal, string, string>? PurchaseCompletedEvent;
    /// <summary>Product id, price, currency code, transaction id, purchase token, payload: the same for attribution.</summary>
    public event Action<string, decimal, string, string, string, string>? PurchasedEventForAdjust;
    /// <summary>A purchase of the named product was asked of the store (the sheet opens).</summary>
    public event Action<string>? PurchaseRequested;
    /// <summary>A restore of purchases ended: true when it succeeded.</summary>
    public event Action<bool>? RestoreFinished;
    /// <summary>A purchase of the named product ended without a completion (failed, declined, cancelled or deferred).</summary>
    public event Action<string>? PurchaseUnfinished;
    public IAPHandler? handler;
    public bool enable_log = true;
    bool isCallbackReturn;
    bool isCheckingOwnProduct;
    bool isRestoring;
    public readonly Dictionary<string, StoreProduct> products = new();

    LocalStore? _store;
    PurchaseDeliveries? _deliveries;

    LocalStore Store => _store ??= LocalStore.Current;
    /// <summary>The transactions delivered on this install, and those paid for whose contents are still owed.</summary>
    public PurchaseDeliveries Deliveries => _deliveries ??= new PurchaseDeliveries(SaveFiles.Default);

    public bool IsInitializeCallbackDone() => isCallbackReturn;

    public bool IsInitialized => Store.IsInitialized;

    public bool IsCheckingOwnProduct => isCheckingOwnProduct;

    /// <summary>A restore asked for is under way: the completions it brings are products owned already, not new purchases.</summary>
    public bool IsRestoring => isRestoring;

    protected override void OnEnable()
    {
        var s = Store;
        s.PurchaseCompleted += OnPurchaseCompleted;
        s.PurchaseFailed += OnPurchaseFailed;
        s.RestoreCompleted += OnRestoreCompleted;
        s.RestoreFailed += OnRestoreFailed;
        s.PurchaseDeferred += OnPurchaseDeferred;
        s.PromotionalPurchaseIntercepted += OnPromotionalPurchase;
    }

    protected override void OnDisable()
    {
        var s = Store;
        s.PurchaseCompleted -= OnPurchaseCompleted;
        s.PurchaseFailed -= OnPurchaseFailed;
        s.RestoreCompleted -= OnRestoreCompleted;
        s.RestoreFailed -= OnRestoreFailed;
        s.PurchaseDeferred -= OnPurchaseDeferred;
        s.PromotionalPurchaseIntercepted -= OnPromotionalPurchase;
        s.InitializeSucceeded -= OnInitialized;
        s.InitializeFailed -= OnInitializeFailed;
    }

    /// <summary>Starts the store once; later calls do nothing.</summary>
    public void Init()
    {
        if (isInitCalled) return;
        isInitCalled = true;
        LogIap("IAP ------- Init IAP called");
        var s = Store;
        foreach (var p in s.Products)
        {
            // a second product of one name is ignored: the first is the one bought
            if (!products.TryAdd(p.Name, p)) continue;
            LogIap("IAP --- Add Product: " + p.Name + " with id: " + p.Id);
        }
        s.Texts = key => Localization.Get(key);
        s.InitializeSucceeded += OnInitialized;
        s.InitializeFailed += OnInitializeFailed;
        s.Initialize();
    }

    void OnInitialized()
    {
        LogIap("IAP ------- Initialized IAP done");
        isCallbackReturn = true;
        if (IsInitialized) StartCheckingOwnProducts();
    }

    void OnInitializeFailed(string reason)
    {
        isCallbackReturn = true;
        LogIap("IAP ------- Initialized IAP failed!");
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && IsInitialized) StartCheckingOwnProducts();
    }

    /// <summary>Owned one-time products go to the handler again; once one was found, not again this run.</summary>
    public void StartCheckingOwnProducts()
    {
        LogIap("IAP ------- StartCheckingOwnProducts: " + isCheckingOwnProduct);
        if (isCheckingOwnProduct) return;
        foreach (var p in products.Values.ToList())
        {
            LogIap("IAP -------- Check product: " + p.Name + " - " + p.Id);
            if (!p.IsOneTime) continue;
            bool owned = Store.IsOwned(p);
            LogIap(string.Format("IAP -------- Check own product: {0} - {1} - {2}", p.Name, p.Id, owned));
            if (!owned) continue;
            Handle(h => h.PurchaseComplete(p));
            isCheckingOwnProduct = true;
        }
    }

    public void PurchaseItem(string name)
    {
        if (!IsInitialized) return;
        activeLoadingEvent?.Invoke(true);
        PurchaseRequested?.Invoke(name);
        if (products.TryGetValue(name, out var p)) Store.Purchase(p);
        else Store.Purchase(name);
    }

    public void RestorePurchase()
    {
        if (!IsInitialized) return;
        activeLoadingEvent?.Invoke(true);
        isRestoring = true;
        Store.RestoreTransactions();
    }

    public StoreProduct? GetProduction(string name) => products.GetValueOrDefault(name);

    public string GetLocalizationPrice(string name)
    {
        if (IsInitialized && products.TryGetValue(name, out var p) && p.Metadata is { } meta)
        {
            LogIap("IAP ----- Get Localization Price");
            LogIap("IAP ----- Get Localization Price: " + meta.PriceText);
            return meta.PriceText;
        }
        LogIap("IAP ----- Fail to get Localization Price - Return default ...");
        return DefaultPrice;
    }

    // ---- the store's signals ----

    /// <summary>
    /// The transaction id (the store's, from its purchase record, whatever the receipt holds), and the
    /// purchase token and payload of the product's receipt (empty texts when it has none or it cannot be
    /// read). This build reads receipts in the Android form.
    /// </summary>
    public static (string TransactionId, string PurchaseToken, string Payload) TransactionInfo(StoreProduct product)
    {
        StoreReceipt.TryReadAndroid(product.Receipt, out var transaction, out var token);
        if (product.TransactionId.Length > 0) transaction = product.TransactionId;
        return (transaction, token, "");
    }

    void OnPurchaseCompleted(StoreProduct product)
    {
        activeLoadingEvent?.Invoke(false);
        var (transaction, token, payload) = TransactionInfo(product);
        if (transaction.Length > 0 && !Deliveries.TryRecord(transaction, product.Name))
        {
            // sent again (a restore, a re-send): the contents, revenue and attribution went out the first time
            LogIap("IAP ------- Already delivered: " + product.Name + " " + Log.MaskId(transaction));
            if (product.IsOneTime) Handle(h => h.PurchaseComplete(product));
            return;
        }
        if (transaction.Length == 0) Log.Warning("[IAP] " + product.Name + " came without a transaction id: delivered without one");

        if (product.Metadata is { } meta)
        {
            AnalyticsHelper.LogEventPurchaseIAPSuccess(product.Id, meta.CurrencyCode, meta.Price, transaction);
            PurchaseCompletedEvent?.Invoke(product.Name, meta.Price, meta.CurrencyCode, transaction);
            PurchasedEventForAdjust?.Invoke(product.Id, meta.Price, meta.CurrencyCode, transaction, token, payload);
        }
        else
        {
            PurchaseCompletedEvent?.Invoke(product.Name, 0m, "N/A", transaction);
            AnalyticsHelper.LogEventPurchaseIAPSuccess(product.Id, "meta not available", 0m, transaction);
            PurchasedEventForAdjust?.Invoke(product.Id, 0m, "N/A", transaction, token, payload);
        }
        Handle(h => h.PurchaseComplete(product));
    }

    void OnPurchaseFailed(StoreProduct product, string error)
    {
        activeLoadingEvent?.Invoke(false);
        AnalyticsHelper.LogEventPurchaseIAPFailed(product.Id, error);
        PurchaseUnfinished?.Invoke(product.Name);
        Handle(h => h.PurchaseFailed(product, error));
    }

    void OnRestoreCompleted()
    {
        isRestoring = false;
        activeLoadingEvent?.Invoke(false);
        AnalyticsHelper.LogEventRestoreIAPSuccess();
        Handle(h => h.RestoreCompleted());
        RestoreFinished?.Invoke(true);
    }

    void OnRestoreFailed(string reason)
    {
        isRestoring = false;
        activeLoadingEvent?.Invoke(false);
        AnalyticsHelper.LogEventRestoreIAPFailed();
        Handle(h => h.RestoreFailed());
        RestoreFinished?.Invoke(false);
    }

    // a deferred or intercepted purchase ends the wait too: the loading view must not stay up
    void OnPurchaseDeferred(StoreProduct product)
    {
        activeLoadingEvent?.Invoke(false);
        PurchaseUnfinished?.Invoke(product.Name);
        Handle(h => h.PurchaseDeferredHandler(product));
    }

    void OnPromotionalPurchase(StoreProduct product)
    {
        activeLoadingEvent?.Invoke(false);
        Handle(h => h.PromotionalPurchaseInterceptedHandler(product));
    }

    void Handle(Action<IAPHandler> call)
    {
        if (Alive(handler)) call(handler!);
    }

    void LogIap(string line)
    {
        if (enable_log) Log.Info(line);
    }
}
