/*
 * Shows the coins and the remaining time of the no-ads deal on its buy button. Enabling writes the
 * plain coin amount, subscribes to the deal's ticker and draws the time at once; disabling
 * unsubscribes. UpdateCoinAmount swaps the plain amount for the localized offer text and has to
 * run after OnEnable, which would overwrite it.
 */
using Corvane.GameFramework;
using Engine;
using Engine.UI;
using GeneralGame;

namespace Morvela3D;

/// <summary>The no-ads deal's button: its coins in the offer's words and the time left in the deal's window.</summary>
public class NoAdsCoinPackage : CoinPackage
{
    public const string NoAdsCoinFormat = "<sprite=0/>{0}";
    public Text? timer;
    /// <summary>
    /// The handler OnTimer is attached to, or null when there is none.
    /// </summary>
    TimerHandler? ticking;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (coinAmount != null) coinAmount.Value = string.Format(NoAdsCoinFormat, PackagesHandler.Instance?.GetCoinAmount(packageName) ?? 0);
        var timers = TimerHandler.Instance;
        if (timers == null) return;
        // Detaching first keeps a repeated enable from ticking twice.
        if (ticking != null) ticking.noAdsSpecialOfferTickerAction -= OnTimer;
        timers.noAdsSpecialOfferTickerAction += OnTimer;
        ticking = timers;
        // Fills the text now instead of leaving it until the next tick.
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

    public void UpdateCoinAmount()
    {
        if (coinAmount == null) return;
        int coins = PackagesHandler.Instance?.GetCoinAmount(packageName) ?? 0;
        try { coinAmount.Value = string.Format(Localization.Get("NO_ADS_OFFER"), coins); }
        catch (FormatException) { coinAmount.Value = Localization.Get("NO_ADS_OFFER"); }
    }
}
