/*
 * Fills the popup with one special offer each time it is enabled, then sells and closes it. Fill
 * picks the pack from the profile's OfferID, subscribes to the countdown and the purchase, writes
 * the amounts and finally waits before showing the close button. A purchase is handed to
 * OfferDelivery and the popup then hides itself. OnDisable removes both subscriptions.
 */
using Corvane.GameFramework;
using Engine;
using Engine.UI;
using GeneralGame;

namespace Morvela3D;

/// <summary>
/// The popup "SpecialOfferPopup": one pack of the rotating special offers, picked by the profile's offer
/// index, with the special-offer window's countdown and a close button that comes after a delay.
/// </summary>
public class SpecialOfferPopup : BundlePackage
{
    public const int AWAIT_OFFSET = PackDelivery.AWAIT_OFFSET;
    public const string PopupCoinFormat = "<sprite=0>{0}";

    public Text? txtTimer;
    public UIPopup? popup;
    public GameObject? coinBar;
    public GameObject? closeBtn;
    /// <summary>
    /// Set by the first Close and not released here, so a tap during the automatic close after a
    /// purchase has no second effect.
    /// </summary>
    bool lockAction;
    TimerHandler? ticking;

    protected override void OnEnable() => SetValue();

    public override void SetValue() => Fill().Forget("[SpecialOfferPopup] fill");

    async Task Fill()
    {
        var ids = PackagesHandler.Instance?.SpecialOfferIDs;
        if (GameMaster.Instance is { } gm && ids is { Count: > 0 } && gm.GetUserProfile() is { } profile)
        {
            // The index wraps when it runs past the list: with 4 ids, an OfferID of 4 becomes 0.
            // This must come before the price and bundle steps, since GetBundle looks up
            // packageName.
            if (profile.OfferID >= ids.Count) profile.OfferID = 0;
            packageName = ids[profile.OfferID];
        }
        var timers = TimerHandler.Instance;
        if (timers != null)
        {
            // SetValue can run again while enabled, so the old handler is removed before a new one
            // is added.
            if (ticking != null) ticking.specialOfferTickerAction -= OnTimerUpdate;
            timers.specialOfferTickerAction += OnTimerUpdate;
            ticking = timers;
            OnTimerUpdate(timers.GetSpecialOfferTimer());
        }
        GetPriceAddPurchaseEvent();
        // Removing before adding leaves one handler however often Fill runs; two would deliver the
        // same purchase twice.
        purchasedAction -= OnPurchasedOfferSuccess;
        purchasedAction += OnPurchasedOfferSuccess;
        var b = PackagesHandler.Instance?.GetBundle(packageName) ?? default;
        if (coinAmount != null) coinAmount.Value = string.Format(PopupCoinFormat, b.Gold);
        // Amounts are written only when there is a text slot for each booster kind, because the
        // slot index is used as the booster kind.
        if (amounts.Length == Bundle.BoosterKinds)
            for (int k = 0; k < amounts.Length; k++)
                if (amounts[k] != null) amounts[k].Value = string.Format(AmountFormat, b.Booster(k));
        if (closeBtn == null) return;
        // The setting is in seconds, so 3 becomes 3000 ms; without a game master the wait is zero.
        await Tasks.Delay((GameMaster.Instance?.CloseSOfferDelay ?? 0) * 1000, ignoreTimeScale: true);
        // Checked again because the popup can be destroyed during the wait.
        if (closeBtn != null && closeBtn.IsAlive && !closeBtn.ActiveSelf) closeBtn.SetActive(true);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (ticking != null) ticking.specialOfferTickerAction -= OnTimerUpdate;
        ticking = null;
        purchasedAction -= OnPurchasedOfferSuccess;
    }

    public void OnTimerUpdate(float timer)
    {
        if (txtTimer != null) txtTimer.Value = OfferCountdown.Text(timer);
    }

    public void OnPurchasedOfferSuccess(string packageName, IAPButton package) => Purchased(packageName, package).Forget("[SpecialOfferPopup] delivery");

    async Task Purchased(string packageName, IAPButton package)
    {
        await OfferDelivery.Deliver(packageName, package, coinBar);
        // A short pause after delivery, before the popup closes.
        await Tasks.Delay(300, ignoreTimeScale: true);
        Hide();
    }

    public void TrackingSourceItem(string item_id, int amount, string location) =>
        Analytics.LogSourceItem(GameMaster.Instance?.DisplayLevelNumber ?? 1, item_id, amount, location, "");

    public void TriggerHaptic() => SoundHelper.Instance?.TriggerHaptic(HapticType.Light);

    public void Hide() => Close().Forget("[SpecialOfferPopup] close");

    async Task Close()
    {
        if (lockAction) return;
        lockAction = true;
        await Tasks.Delay(150, ignoreTimeScale: true);
        popup?.Hide();
    }
}
