using Corvane.GameFramework;
using Engine;
using Platform.Store;

namespace GeneralGame;

/// <summary>
/// The game's purchase-result handler: a no-ads product turns ads off and sends its funnel event (once
/// per install); every other result is only logged. Coins and boosters are delivered by the shop.
/// </summary>
public class GameIAPHandler : IAPHandler
{
    public const string RemoveAds = "Remove Ads";
    public const string RemoveAdsSpecialOffer = "Remove Ads Special Offer";

    public override void PurchaseComplete(StoreProduct product)
    {
        Log.Info("IAP ---------- Purchased Completed Product: " + product.Name);
        // exact names: a lower-case "remove ads" is some other product
        switch (product.Name)
        {
            case RemoveAds:
                Log.Info("IAP ---------- Turn Off Ads");
                Analytics.LogFunnelPurchaseNoAds();
                GameMaster.Instance?.TurnOffAds();
                break;
            case RemoveAdsSpecialOffer:
                Log.Info("IAP ---------- Turn Off Ads offer");
                Analytics.LogFunnelPurchaseNoAdsOffer();
                GameMaster.Instance?.TurnOffAds();
                break;
        }
    }

    public override void PurchaseFailed(StoreProduct product, string error) =>
        Log.Info("IAP ---------- Purchased Failed Product: " + product.Name + " with error: " + error);

    public override void RestoreCompleted() => Log.Info("IAP ---------- Restore Completed");

    public override void RestoreFailed() => Log.Info("IAP ---------- Restore Failed");

    public override void PurchaseDeferredHandler(StoreProduct product) =>
        Log.Info("IAP ---------- Purchased Deferred Product: " + product.Name);

    public override void PromotionalPurchaseInterceptedHandler(StoreProduct product) =>
        Log.Info("IAP ---------- Promotional Purchase Intercepted Handler: " + product.Name);
}
