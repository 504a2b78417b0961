/*
 * Connects the no-ads deal's button to its popup. While enabled it is the button's purchase owner:
 * a completed purchase is delivered, given a moment to show, and followed by closing the popup.
 * The close button goes through Hide, which shares the lockAction flag with the purchase.
 */
using Corvane.GameFramework;
using Engine;
using Engine.UI;
using GeneralGame;

namespace Morvela3D;

/// <summary>The popup "NoAdsOffer": the no-ads deal's button; a purchase flies its coins and closes the popup.</summary>
public class NoAdsSpecialOffer : Component
{
    public const int CloseAfterPurchaseMs = 750;
    public const int PressWaitMs = 150;

    public NoAdsCoinPackage? noAdsCoinPackage;
    public Transform? coinHUDIcon;
    /// <summary>
    /// Set once a delivery or a close has begun; later close taps then do nothing, so the popup
    /// isn't hidden in the middle of a delivery.
    /// </summary>
    bool lockAction;

    protected override void OnEnable()
    {
        if (noAdsCoinPackage != null) noAdsCoinPackage.purchasedAction = OnPurchased;
        // Puts the offer's sentence over the plain amount that the package's own OnEnable wrote.
        GetComponent<NoAdsCoinPackage>()?.UpdateCoinAmount();
    }

    protected override void OnDisable()
    {
        if (noAdsCoinPackage != null) noAdsCoinPackage.purchasedAction = null;
    }

    void OnPurchased(string packageName, IAPButton package) => Purchased(packageName, package).Forget("[NoAdsOffer] delivery");

    async Task Purchased(string packageName, IAPButton package)
    {
        // A product other than this deal is declined, not delivered.
        if (packageName != HomeStore.RemoveAdsSpecialOffer)
        {
            PackDelivery.Decline(package);
            return;
        }
        lockAction = true;
        // the deal brings coins only: the delivery of a coins-only pack
        await PackDelivery.Deliver(packageName, package, packageName);
        // Waits 0.75 s in unscaled time, so a paused game doesn't hold the popup open.
        await Tasks.Delay(CloseAfterPurchaseMs, ignoreTimeScale: true);
        // Looked up only after the wait, as the popup may be closing or gone by then. The
        // package's parents are the fallback when this object has no popup itself.
        var popup = GetComponent<UIPopup>() ?? package.GetComponentInParent<UIPopup>();
        if (popup != null && popup.GameObject.IsAlive && !popup.IsHiding) popup.Hide();
    }

    public void Hide() => Close().Forget("[NoAdsOffer] close");

    async Task Close()
    {
        SoundHelper.Instance?.TriggerHaptic(HapticType.Light);
        if (lockAction) return;
        lockAction = true;
        await Tasks.Delay(PressWaitMs, ignoreTimeScale: true);
        var popup = GetComponent<UIPopup>();
        if (popup != null && !popup.IsHiding) popup.Hide();
    }
}
