/*
 * Runs the frame around the extra packs. Enabling starts the delayed close button and subscribes
 * to the offer countdown, disabling unsubscribes, and Start shows the ribbon of the running event.
 * Hide is the closing path, with a lock against repeated presses.
 */
using Corvane.GameFramework;
using Engine;
using Engine.UI;
using GeneralGame;

namespace Morvela3D;

/// <summary>The popup "ExtraOffer": the frame around the extra packs, with the countdown, a late close button and the week's event ribbon.</summary>
public class ExtraSpecialOfferPopup : Component
{
    public UIPopup? popup;
    public Text? txtTimer;
    public GameObject? closeBtn;
    public GameObject?[] listRibbons = Array.Empty<GameObject?>();
    bool lockAction;
    /// <summary>
    /// The timer handler now subscribed to, remembered so that the unsubscribing reaches the same
    /// object; null while disabled.
    /// </summary>
    TimerHandler? ticking;

    /// <summary>The week's event id (0 when no event runs); the weekly events answer it.</summary>
    public static Func<int> CurrentEventId = () => GameEventSystem.Instance?.GameEventConfig?.Id ?? 0;

    /// <summary>
    /// A static reset puts the default lookup back, so a replaced delegate does not outlive it.
    /// </summary>
    static ExtraSpecialOfferPopup() => Runtime.RegisterStaticReset(() => CurrentEventId = () => GameEventSystem.Instance?.GameEventConfig?.Id ?? 0);

    protected override void Start() => ShowRibbon();

    protected override void OnEnable()
    {
        Init().Forget("[ExtraOffer] close button");
        var timers = TimerHandler.Instance;
        if (timers == null) return;
        if (ticking != null) ticking.specialOfferTickerAction -= OnTimerUpdate;
        timers.specialOfferTickerAction += OnTimerUpdate;
        ticking = timers;
        // Shows the remaining time at once instead of waiting for the next tick.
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
        // The delay is held in seconds: 3 waits 3000 ms, and without a game master the button
        // appears with no delay.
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
        // Event ids start at 1 and the list at 0, so event 1 shows the first ribbon; 0 or an id
        // beyond the list shows none.
        if (id >= 1 && listRibbons.Length >= id && listRibbons[id - 1] is { } ribbon && ribbon.IsAlive) ribbon.SetActive(true);
    }

    public void Hide() => Close().Forget("[ExtraOffer] close");

    async Task Close()
    {
        if (lockAction) return;
        lockAction = true;
        TriggerHaptic();
        await Tasks.Delay(150, ignoreTimeScale: true);
        popup?.Hide();
    }

    public void TriggerHaptic() => SoundHelper.Instance?.TriggerHaptic(HapticType.Light);
}
