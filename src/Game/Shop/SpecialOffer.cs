/*
 * Shows a live countdown on the beginner bundle's button. SetValue subscribes to the timer
 * handler's ticker and draws the time left at once, each tick redraws it, and OnDisable
 * unsubscribes.
 */
using Corvane.GameFramework;
using Engine;
using Engine.UI;
using GeneralGame;

namespace Morvela3D;

/// <summary>The beginner bundle's button with the time left in its window.</summary>
public class SpecialOffer : BundlePackage
{
    public Text? txtTimer;
    TimerHandler? ticking;

    public override void SetValue()
    {
        base.SetValue();
        var timers = TimerHandler.Instance;
        if (timers != null)
        {
            // Dropping the old subscription first keeps a repeated SetValue from stacking
            // handlers. With no timer handler, the text is drawn for 0 seconds.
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
