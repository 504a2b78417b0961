using System.Globalization;
using Corvane.GameFramework;
using Engine;
using GeneralGame;
using Morvela3D;

// GameMaster's side of purchases: the two purchase-completed hooks (attribution; revenue and the
// paying-player marks) and the loading view while the store works.
public partial class GameMaster
{
    IAPHelper? _hookedStore;

    /// <summary>Hooks both purchase-completed events of the store (start-up, before the store starts).</summary>
    void HookPurchases()
    {
        var store = IAPHelper.Instance;
        if (store == null || store == _hookedStore) return;
        UnhookPurchases();
        store.PurchasedEventForAdjust += OnPurchaseProductCompleted;
        store.PurchaseCompletedEvent += OnPurchaseProductCompleted;
        store.PurchaseCompletedEvent += ReportPurchaseToHome;
        _hookedStore = store;
        AnswerHomeStore();
    }

    /// <summary>The home screen's questions to the store, answered by the purchase service and the offer gates.</summary>
    void AnswerHomeStore()
    {
        HomeStore.IsInitialized = () => IAPHelper.Instance is { IsInitialized: true };
        HomeStore.PurchaseItem = name => IAPHelper.Instance?.PurchaseItem(name);
        HomeStore.CanShowSpecialOffer = force => Alive(this) && CanShowSpecialOffer(force);
        HomeStore.OpenShop = () => { if (Alive(this)) OpenShop(); };
        OnPurchasedOfferSuccess -= HomeStore.RaisePurchasedOffer;
        OnPurchasedOfferSuccess += HomeStore.RaisePurchasedOffer;
    }

    static void ReportPurchaseToHome(string productName, decimal value, string currency, string transactionId) =>
        HomeStore.ReportPurchase(productName);

    void UnhookPurchases()
    {
        var store = _hookedStore;
        _hookedStore = null;
        if (!Alive(store)) return;
        store!.PurchasedEventForAdjust -= OnPurchaseProductCompleted;
        store.PurchaseCompletedEvent -= OnPurchaseProductCompleted;
        store.PurchaseCompletedEvent -= ReportPurchaseToHome;
    }

    protected override void OnDestroy() => UnhookPurchases();

    /// <summary>The store's loading signal shows and hides the loading view.</summary>
    public void RegisterIAPEvents()
    {
        var store = IAPHelper.Instance;
        if (store != null) store.activeLoadingEvent = ActiveLoading;
    }

    /// <summary>A completed purchase: the offer flow hears of it, the player is a paying one, and the revenue is logged.</summary>
    public void OnPurchaseProductCompleted(string productName, decimal value, string currency, string transactionId)
    {
        SpecialOfferHandler.Instance?.TriggerPurchased(productName);
        GetUserProfile().IsPurchasedUser = true;
        GameOnlineData.Instance?.ActivePurchaseUser();
        QZAnalytics.LogIAPRevenue((double)value, currency, (CurrentLevel + 1).ToString(CultureInfo.InvariantCulture));
    }
}
