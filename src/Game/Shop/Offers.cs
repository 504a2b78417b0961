/*
 * Runs the buttons and popups that sell time-limited packs: the no-ads deal, the beginner bundle,
 * the rotating special offer and the extra packs. While enabled, the timed ones subscribe to a
 * ticker on TimerHandler, keep that handler in a field so they can unsubscribe from the same one,
 * and draw the time through OfferCountdown. A purchase arrives through the button's
 * purchasedAction and goes to PackDelivery, for the session offers by way of OfferDelivery; after
 * a short wait the popup hides. Purchases and closes run as forgotten tasks, so objects can
 * disappear during their waits, and a lock flag in each popup class keeps a close from running
 * twice.
 */
using Corvane.GameFramework;
using Engine;
using Engine.UI;
using GeneralGame;

namespace Morvela3D;

/// <summary>Countdown texts of the offers: whole seconds, rounded up.</summary>
public static class OfferCountdown
{
    /// <summary>
    /// Negative time is clamped to zero before rounding, so a late tick shows zero and never a
    /// minus. Rounding up keeps the last second visible: 0.2 gives 1, and zero appears only once
    /// the time is really used up.
    /// </summary>
    public static string Text(float secondsLeft) => CommonUtils.GetTimerString((int)Math.Ceiling(Math.Max(0f, secondsLeft)));
}

/// <summary>The no-ads deal's button: its coins in the offer's words and the time left in the deal's window.</summary>
public class NoAdsCoinPackage : CoinPackage
{
    public const string NoAdsCoinFormat = "<sprite=0/>{0}";
    public Text? timer;
    /// <summary>
    /// The handler that holds this button's subscription, or null when there is none. Unsubscribing
    /// goes through this field and not through TimerHandler.Instance, which may by then be null or
    /// another object.
    /// </summary>
    TimerHandler? ticking;

    protected override void OnEnable()
    {
        base.OnEnable();
        // Every enable writes the plain sprite-and-number form again, so the localized wording has
        // to be put back with UpdateCoinAmount afterwards. A catalogue that is missing or still
        // loading gives 0 coins.
        if (coinAmount != null) coinAmount.Value = string.Format(NoAdsCoinFormat, PackagesHandler.Instance?.GetCoinAmount(packageName) ?? 0);
        var timers = TimerHandler.Instance;
        if (timers == null) return;
        // Dropping the earlier subscription first keeps it to one when enabling happens twice
        // without a disable between; otherwise each tick would call OnTimer twice.
        if (ticking != null) ticking.noAdsSpecialOfferTickerAction -= OnTimer;
        timers.noAdsSpecialOfferTickerAction += OnTimer;
        ticking = timers;
        // Draws the current time at once, so the label does not show old text until the next tick.
        OnTimer(timers.GetNoADsSpecialOfferTimer());
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (ticking != null) ticking.noAdsSpecialOfferTickerAction -= OnTimer;
        ticking = null;
    }

    void OnTimer(float secondsLeft)
    {
        if (timer != null) timer.Value = OfferCountdown.Text(secondsLeft);
    }

    /// <summary>
    /// Replaces the text from OnEnable with the localized sentence, with the coin count put in its
    /// placeholder. A translation whose braces string.Format rejects, such as one asking for {1},
    /// is shown raw instead of throwing out of the caller's OnEnable.
    /// </summary>
    public void UpdateCoinAmount()
    {
        if (coinAmount == null) return;
        int coins = PackagesHandler.Instance?.GetCoinAmount(packageName) ?? 0;
        try { coinAmount.Value = string.Format(Localization.Get("NO_ADS_OFFER"), coins); }
        catch (FormatException) { coinAmount.Value = Localization.Get("NO_ADS_OFFER"); }
    }
}

/// <summary>The popup "NoAdsOffer": the no-ads deal's button; a purchase flies its coins and closes the popup.</summary>
public class NoAdsSpecialOffer : Component
{
    public const int CloseAfterPurchaseMs = 750;
    public const int PressWaitMs = 150;

    public NoAdsCoinPackage? noAdsCoinPackage;
    public Transform? coinHUDIcon;
    /// <summary>
    /// Set by an accepted purchase or by the first close; from then on Hide gives only the haptic.
    /// </summary>
    bool lockAction;

    protected override void OnEnable()
    {
        // Plain assignment replaces whatever handler the button had, so repeated enabling cannot
        // stack deliveries.
        if (noAdsCoinPackage != null) noAdsCoinPackage.purchasedAction = OnPurchased;
        GetComponent<NoAdsCoinPackage>()?.UpdateCoinAmount();
    }

    protected override void OnDisable()
    {
        if (noAdsCoinPackage != null) noAdsCoinPackage.purchasedAction = null;
    }

    void OnPurchased(string packageName, IAPButton package) => Purchased(packageName, package).Forget("[NoAdsOffer] delivery");

    async Task Purchased(string packageName, IAPButton package)
    {
        // Only the no-ads deal itself is delivered here. For another product the transaction is
        // settled without granting anything, and the popup stays open and can still be closed
        // because the lock is not yet taken.
        if (packageName != HomeStore.RemoveAdsSpecialOffer)
        {
            PackDelivery.Decline(package);
            return;
        }
        // Taken before the first await, so a close pressed during the delivery cannot hide the
        // popup under the flying coins.
        lockAction = true;
        // the deal brings coins only: the delivery of a coins-only pack
        await PackDelivery.Deliver(packageName, package, packageName);
        await Tasks.Delay(CloseAfterPurchaseMs, ignoreTimeScale: true);
        // The popup is looked up after the wait, first on this object and then among the button's
        // parents. It may have been destroyed or begun hiding meanwhile, hence the checks before
        // Hide.
        var popup = GetComponent<UIPopup>() ?? package.GetComponentInParent<UIPopup>();
        if (popup != null && popup.GameObject.IsAlive && !popup.IsHiding) popup.Hide();
    }

    public void Hide() => Close().Forget("[NoAdsOffer] close");

    async Task Close()
    {
        // The haptic comes before the lock check, so repeated presses still vibrate though only
        // the first one closes.
        SoundHelper.Instance?.TriggerHaptic(HapticType.Light);
        if (lockAction) return;
        lockAction = true;
        await Tasks.Delay(PressWaitMs, ignoreTimeScale: true);
        var popup = GetComponent<UIPopup>();
        if (popup != null && !popup.IsHiding) popup.Hide();
    }
}

/// <summary>The beginner bundle's button with the time left in its window.</summary>
public class SpecialOffer : BundlePackage
{
    public Text? txtTimer;
    TimerHandler? ticking;

    /// <summary>
    /// The subscription is made here and not in OnEnable, so a repeated SetValue must first release
    /// the previous one. Without a TimerHandler the label shows zero time.
    /// </summary>
    public override void SetValue()
    {
        base.SetValue();
        var timers = TimerHandler.Instance;
        if (timers != null)
        {
            if (ticking != null) ticking.beginnerBundleTickerAction -= OnTimer;
            timers.beginnerBundleTickerAction += OnTimer;
            ticking = timers;
        }
        OnTimer(timers?.GetBeginnerBundleTimer() ?? 0f);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (ticking != null) ticking.beginnerBundleTickerAction -= OnTimer;
        ticking = null;
    }

    /// <summary>Countdown subscriptions held (one at most).</summary>
    public bool IsTicking => ticking != null;

    void OnTimer(float secondsLeft)
    {
        if (txtTimer != null) txtTimer.Value = OfferCountdown.Text(secondsLeft);
    }
}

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
    bool lockAction;
    TimerHandler? ticking;

    protected override void OnEnable() => SetValue();

    public override void SetValue() => Fill().Forget("[SpecialOfferPopup] fill");

    /// <summary>
    /// Runs synchronously up to the delay near its end: pack, countdown, handler and amounts are in
    /// place when SetValue returns, and only the close button comes later.
    /// </summary>
    async Task Fill()
    {
        var ids = PackagesHandler.Instance?.SpecialOfferIDs;
        if (GameMaster.Instance is { } gm && ids is { Count: > 0 } && gm.GetUserProfile() is { } profile)
        {
            // An index past the end starts the rotation again and is written back to the profile:
            // with 3 offers, index 3 becomes 0. While the list is empty, packageName keeps the
            // value it had.
            if (profile.OfferID >= ids.Count) profile.OfferID = 0;
            packageName = ids[profile.OfferID];
        }
        var timers = TimerHandler.Instance;
        if (timers != null)
        {
            if (ticking != null) ticking.specialOfferTickerAction -= OnTimerUpdate;
            timers.specialOfferTickerAction += OnTimerUpdate;
            ticking = timers;
            OnTimerUpdate(timers.GetSpecialOfferTimer());
        }
        GetPriceAddPurchaseEvent();
        // Removing before adding keeps one handler however often SetValue runs; a second one would
        // start the delivery twice for one purchase.
        purchasedAction -= OnPurchasedOfferSuccess;
        purchasedAction += OnPurchasedOfferSuccess;
        var b = PackagesHandler.Instance?.GetBundle(packageName) ?? default;
        if (coinAmount != null) coinAmount.Value = string.Format(PopupCoinFormat, b.Gold);
        // The position in amounts is the booster kind, so the labels are filled only when there is
        // exactly one slot per kind.
        if (amounts.Length == Bundle.BoosterKinds)
            for (int k = 0; k < amounts.Length; k++)
                if (amounts[k] != null) amounts[k].Value = string.Format(AmountFormat, b.Booster(k));
        if (closeBtn == null) return;
        // CloseSOfferDelay is in seconds, so 3 waits 3000 ms; without a GameMaster there is no
        // wait. The button is checked again afterwards because it may be gone by then.
        await Tasks.Delay((GameMaster.Instance?.CloseSOfferDelay ?? 0) * 1000, ignoreTimeScale: true);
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
        await Tasks.Delay(300, ignoreTimeScale: true);
        // Goes through the same lock as a pressed close, so a popup already closing is not hidden
        // twice. Close adds its own 150 ms, which makes about 450 ms after the delivery returns.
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

/// <summary>The delivery of a session offer: the coin counter shows and the pack goes out (its credit moves the offer index on and records the purchase).</summary>
static class OfferDelivery
{
    public static async Task Deliver(string packageName, IAPButton package, GameObject? coinBar)
    {
        var b = PackagesHandler.Instance?.GetBundle(packageName) ?? default;
        // The counter must be visible before PackDelivery starts the coins towards it. A pack
        // without coins leaves it as it is.
        if (b.Gold > 0 && coinBar != null && coinBar.IsAlive && !coinBar.ActiveSelf) coinBar.SetActive(true);
        await PackDelivery.Deliver(packageName, package, packageName);
    }
}

/// <summary>The popup "ExtraOffer": the frame around the extra packs, with the countdown, a late close button and the week's event ribbon.</summary>
public class ExtraSpecialOfferPopup : Component
{
    public UIPopup? popup;
    public Text? txtTimer;
    public GameObject? closeBtn;
    /// <summary>
    /// Ordered by event id: the ribbon of event 1 is at position 0.
    /// </summary>
    public GameObject?[] listRibbons = Array.Empty<GameObject?>();
    bool lockAction;
    TimerHandler? ticking;

    /// <summary>The week's event id (0 when no event runs); the weekly events answer it.</summary>
    public static Func<int> CurrentEventId = () => GameEventSystem.Instance?.GameEventConfig?.Id ?? 0;

    /// <summary>
    /// A static reset puts the default lookup back, dropping any delegate other code assigned to
    /// CurrentEventId.
    /// </summary>
    static ExtraSpecialOfferPopup() => Runtime.RegisterStaticReset(() => CurrentEventId = () => GameEventSystem.Instance?.GameEventConfig?.Id ?? 0);

    protected override void Start() => ShowRibbon();

    protected override void OnEnable()
    {
        // Not awaited, so the close button's delay does not hold up the countdown below.
        Init().Forget("[ExtraOffer] close button");
        var timers = TimerHandler.Instance;
        if (timers == null) return;
        if (ticking != null) ticking.specialOfferTickerAction -= OnTimerUpdate;
        timers.specialOfferTickerAction += OnTimerUpdate;
        ticking = timers;
        OnTimerUpdate(timers.GetSpecialOfferTimer());
    }

    protected override void OnDisable()
    {
        if (ticking != null) ticking.specialOfferTickerAction -= OnTimerUpdate;
        ticking = null;
    }

    public async Task Init()
    {
        if (closeBtn == null) return;
        await Tasks.Delay((GameMaster.Instance?.CloseSOfferDelay ?? 0) * 1000, ignoreTimeScale: true);
        if (closeBtn != null && closeBtn.IsAlive && !closeBtn.ActiveSelf) closeBtn.SetActive(true);
    }

    public void OnTimerUpdate(float timer)
    {
        if (txtTimer != null) txtTimer.Value = OfferCountdown.Text(timer);
    }

    public void ShowRibbon()
    {
        int id = CurrentEventId();
        // With three ribbons, id 2 shows listRibbons[1], while 0 (no event) and 4 show nothing.
        // Ribbons that are already active are not switched off here.
        if (id >= 1 && listRibbons.Length >= id && listRibbons[id - 1] is { } ribbon && ribbon.IsAlive) ribbon.SetActive(true);
    }

    public void Hide() => Close().Forget("[ExtraOffer] close");

    async Task Close()
    {
        if (lockAction) return;
        lockAction = true;
        // Behind the lock, so only the press that really closes gives a haptic.
        TriggerHaptic();
        await Tasks.Delay(150, ignoreTimeScale: true);
        popup?.Hide();
    }

    public void TriggerHaptic() => SoundHelper.Instance?.TriggerHaptic(HapticType.Light);
}

/// <summary>One extra pack of the "ExtraOffer" frame.</summary>
public class ExtraSpecialOfferBundle : BundlePackage
{
    public const int AWAIT_OFFSET = PackDelivery.AWAIT_OFFSET;
    public const int CloseAfterPurchaseMs = 1000;

    public UIPopup? popup;
    public GameObject? coinBar;
    /// <summary>
    /// Remembers that the purchase handler is added. The handler is not removed on disable in this
    /// class, so the flag stays set and later SetValue calls only refresh the base values.
    /// </summary>
    bool attached;

    public override void SetValue()
    {
        base.SetValue();
        if (attached) return;
        attached = true;
        purchasedAction += OnPurchasedOfferSuccess;
    }

    public void OnPurchasedOfferSuccess(string packageName, IAPButton package) => Purchased(packageName, package).Forget("[ExtraOffer] delivery");

    async Task Purchased(string packageName, IAPButton package)
    {
        // Returns once the last booster counter has been started, and also when the credit is
        // refused; the popup closes in both cases.
        await OfferDelivery.Deliver(packageName, package, coinBar);
        await Tasks.Delay(CloseAfterPurchaseMs, ignoreTimeScale: true);
        // the frame may have been closed meanwhile: a gone or hiding popup is left alone
        if (popup == null || !popup.GameObject.IsAlive || popup.IsHiding || popup.IsHidden) return;
        popup.Hide();
    }

    public void TrackingSourceItem(string item_id, int amount, string location) =>
        Analytics.LogSourceItem(GameMaster.Instance?.DisplayLevelNumber ?? 1, item_id, amount, location, "");
}
