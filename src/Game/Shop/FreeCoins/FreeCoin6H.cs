/*
 * Offers free coins each time a countdown ends. Refresh draws the tile from the availability flag,
 * and while the tile is enabled the timer's tick and end events keep it current. A press passes
 * the lock, checks availability and either claims or warns the player to wait.
 */
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Morvela3D;

/// <summary>
/// The timed free coins: available whenever the free-coin countdown has run out, claimed with a tap;
/// a claim restarts the countdown at its full period.
/// </summary>
public class FreeCoin6H : FreeCoinTile
{
    public const string LOCATION = "FreeCoin6H";

    public GameObject? iconNotification;
    /// <summary>
    /// True while the two timer handlers are attached, so they are neither added twice nor removed
    /// without having been added.
    /// </summary>
    bool listening;
    TimerHandler? timers;

    protected override void Awake()
    {
        base.Awake();
        iconNotification ??= GameObject.FindDeep("Notification");
    }

    public void Refresh()
    {
        bool available = GameMaster.Instance?.RW6hAvailable ?? false;
        ShowGift();
        ShowLooks(available);
        if (!available) UpdateTimer(TimerHandler.Instance?.GetFreeCoin6hTimer() ?? 0f);
    }

    protected override void OnEnable()
    {
        Refresh();
        timers = TimerHandler.Instance;
        if (timers == null || listening) return;
        timers.freeCoin6hTickerAction += UpdateTimer;
        // When the countdown ends, Refresh turns the tile claimable without a reopening.
        timers.freeCoin6hEndTimeAction += Refresh;
        listening = true;
    }

    protected override void OnDisable()
    {
        if (!listening || timers == null) return;
        timers.freeCoin6hTickerAction -= UpdateTimer;
        timers.freeCoin6hEndTimeAction -= Refresh;
        listening = false;
    }

    public void OnNetworkConnectionChanged(bool haveConnectionCurrently) => GameObject.SetActive(haveConnectionCurrently);

    public override async void OnButtonPressed()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        if (!await lockAction.Press(this, pulse: false)) return;
        // Checked after the awaited press, so the state at that moment decides.
        if (GameMaster.Instance?.RW6hAvailable == true) Claim();
        else Warning.Instance?.Trigger(Localization.Get("WAIT_A_LITTLE_FREE_COIN"));
        lockAction.Release();
    }

    void Claim()
    {
        GeneralGame.Analytics.LogSourceItem(LevelNumber, Source_ID.GOLD.ToString(), amount, LOCATION, "");
        GeneralGame.Analytics.LogClaimFree6H(LevelNumber);
        purchaseSuccess?.Invoke(amount, GetCoinPosition());
        GameMaster.Instance?.ClaimRW6h();
        TimerHandler.Instance?.ClaimFreeCoin6hTimer();
        DailyTaskSystem.Instance?.TriggerClaimFreeCoinEvent();
        // Comes last because it reads the availability and countdown that the claim calls above
        // change.
        Refresh();
    }
}
