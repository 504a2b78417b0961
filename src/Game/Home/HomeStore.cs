using Engine;

/// <summary>
/// What the home screen asks of the store and of the ad switch, in one place: whether ads are removed,
/// whether purchases can be made, a purchase, the special offer's gate and every completed purchase.
/// Ads-off comes from GameMaster's ad gating; until the store is placed the rest answer "nothing to
/// sell", and the store sets its answers when it starts.
/// </summary>
public static class HomeStore
{
    public const string RemoveAds = "Remove Ads";
    public const string RemoveAdsSpecialOffer = "Remove Ads Special Offer";

    public static Func<bool> IsAdTurnOff = AdsTurnedOff;
    public static Func<bool> IsInitialized = () => false;
    public static Action<string> PurchaseItem = _ => { };
    /// <summary>Whether the special offer may show (forced: even when it showed in this run).</summary>
    public static Func<bool, bool> CanShowSpecialOffer = _ => false;

    /// <summary>Opens the shop: online the "ShopView" popup (when the shop is not open already), offline the no-internet toast.</summary>
    public static Action OpenShop = DefaultOpenShop;

    /// <summary>Raised once for every completed purchase, with the product's name.</summary>
    public static event Action<string>? PurchaseCompleted;

    /// <summary>The offer's purchase listener: one only, set by the home tab and cleared when used.</summary>
    public static Action? OnPurchasedOfferSuccess;

    static HomeStore() => Runtime.RegisterStaticReset(Reset);

    static void Reset()
    {
        IsAdTurnOff = AdsTurnedOff;
        IsInitialized = () => false;
        PurchaseItem = _ => { };
        CanShowSpecialOffer = _ => false;
        OpenShop = DefaultOpenShop;
        PurchaseCompleted = null;
        OnPurchasedOfferSuccess = null;
    }

    static bool AdsTurnedOff() => GameMaster.Instance?.IsAdTurnOff() ?? false;

    static void DefaultOpenShop()
    {
        if (GameMaster.Instance?.HasInternetConnection() != true)
        {
            Corvane.GameFramework.Warning.Instance?.Trigger(Corvane.GameFramework.Localization.Get("UI_NO_INTERNET"));
            return;
        }
        if (Engine.UI.Popups.IsShown(Corvane.GameFramework.UINameConstants.Shop)) return;
        Engine.UI.Popups.ShowPopup(Corvane.GameFramework.UINameConstants.Shop, queued: false);
    }

    public static bool IsNoAdsProduct(string product) => product is RemoveAds or RemoveAdsSpecialOffer;

    /// <summary>Tells every listener of a completed purchase; one that throws does not stop the others.</summary>
    public static void ReportPurchase(string product)
    {
        var handlers = PurchaseCompleted;
        if (handlers == null) return;
        foreach (Action<string> h in handlers.GetInvocationList())
        {
            try { h(product); }
            catch (Exception e) { Log.Exception(e, "[HomeStore] purchase listener"); }
        }
    }

    /// <summary>Raises the offer's purchase listener and forgets it.</summary>
    public static void RaisePurchasedOffer()
    {
        var h = OnPurchasedOfferSuccess;
        OnPurchasedOfferSuccess = null;
        h?.Invoke();
    }
}
