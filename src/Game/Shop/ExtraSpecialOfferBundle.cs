/*
 * Fills its tags like any bundle pack and hooks its own handler to the purchase event. A
 * successful purchase is delivered first, and a second later the surrounding popup is hidden.
 */
using Corvane.GameFramework;
using Engine;
using Engine.UI;
using GeneralGame;

namespace Morvela3D;

/// <summary>One extra pack of the "ExtraOffer" frame.</summary>
public class ExtraSpecialOfferBundle : BundlePackage
{
    public const int AWAIT_OFFSET = PackDelivery.AWAIT_OFFSET;
    public const int CloseAfterPurchaseMs = 1000;

    public UIPopup? popup;
    public GameObject? coinBar;
    bool attached;

    public override void SetValue()
    {
        base.SetValue();
        // SetValue runs at every enabling; without this flag the handler would be added again and
        // one purchase delivered several times.
        if (attached) return;
        attached = true;
        purchasedAction += OnPurchasedOfferSuccess;
    }

    public void OnPurchasedOfferSuccess(string packageName, IAPButton package) => Purchased(packageName, package).Forget("[ExtraOffer] delivery");

    async Task Purchased(string packageName, IAPButton package)
    {
        // Awaited, so the closing delay counts from the end of the delivery.
        await OfferDelivery.Deliver(packageName, package, coinBar);
        await Tasks.Delay(CloseAfterPurchaseMs, ignoreTimeScale: true);
        // the frame may have been closed meanwhile: a gone or hiding popup is left alone
        if (popup == null || !popup.GameObject.IsAlive || popup.IsHiding || popup.IsHidden) return;
        popup.Hide();
    }

    public void TrackingSourceItem(string item_id, int amount, string location) =>
        Analytics.LogSourceItem(GameMaster.Instance?.DisplayLevelNumber ?? 1, item_id, amount, location, "");
}
