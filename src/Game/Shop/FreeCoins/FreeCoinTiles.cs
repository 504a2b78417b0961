/*
 * Runs the shop's free-coin tiles on a common base. FreeCoinTile finds the children, wires the tap
 * and holds the amount, the press lock and the drawing helpers, while FreeCoin6H and
 * FreeCoinButton decide when coins may be claimed. Both read GameMaster when enabled, draw one of
 * two looks and listen to TimerHandler until disabled. A claim hands the amount and the starting
 * point to the owner through purchaseSuccess, updates the GameMaster state and redraws the tile.
 */
using System.Globalization;
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.UI;
using Morvela3D;

/// <summary>What the two free-coin tiles share: the gift label, the two looks, the coins' start and the owner's callback.</summary>
public abstract class FreeCoinTile : Component, IFreeCoinTile
{
    /// <summary>
    /// The tag draws the first entry of the text's Sprites, so that entry has to be the coin.
    /// </summary>
    public const string CoinFormat = "<sprite=0> {0}";

    /// <summary>
    /// References already set are kept; the empty ones are looked up by name in Awake and stay null
    /// when the child is missing, which their users check for.
    /// </summary>
    public Text? coinAmount;
    public GameObject? coinPosition;
    public Text? timer;
    public GameObject? timerGroup;
    public GameObject? availableGroup;
    /// <summary>Set by the owner (the shop): the coins earned and where they start their flight.</summary>
    public Action<int, Vector3>? purchaseSuccess { get; set; }
    /// <summary>
    /// Set by ShowGift. Claims log and pay this stored figure, so the payout matches the label the
    /// player saw.
    /// </summary>
    public int amount;
    /// <summary>
    /// Stops a second tap while one is being handled. A handler that gets true from Press has to
    /// call Release on its way out.
    /// </summary>
    protected readonly PressLock lockAction = new();

    public bool IsLocked => lockAction.Held;

    protected override void Awake()
    {
        coinAmount ??= GameObject.FindDeep("CoinAmount")?.GetComponent<Text>();
        coinPosition ??= GameObject.FindDeep("CoinPosition");
        // Found before the timer text, which is searched for inside this group.
        timerGroup ??= GameObject.FindDeep("TimerGroup");
        timer ??= timerGroup?.FindDeep("Timer")?.GetComponent<Text>();
        availableGroup ??= GameObject.FindDeep("AvailableGroup");
        // The method is abstract here, so the tap runs the subclass's override.
        GetComponent<Button>()?.onClick.AddListener(OnButtonPressed);
    }

    /// <summary>
    /// Null when the marker is missing or destroyed; GetCoinPosition gives the zero vector in that
    /// case, so a claim can still report a point.
    /// </summary>
    public RectTransform? CoinSource => coinPosition is { IsAlive: true } p ? RectTransform.Of(p) : null;

    public Vector3 GetCoinPosition() => coinPosition is { IsAlive: true } p ? p.Transform.Position : Vector3.Zero;

    protected void ShowGift()
    {
        amount = GameMaster.Instance?.RWCoins ?? 0;
        if (coinAmount != null) coinAmount.Value = string.Format(CultureInfo.InvariantCulture, CoinFormat, amount);
    }

    /// <summary>
    /// One flag drives both groups in opposite directions, so the two looks do not show together.
    /// </summary>
    protected void ShowLooks(bool available)
    {
        timerGroup?.SetActive(!available);
        availableGroup?.SetActive(available);
    }

    /// <summary>A countdown of whole seconds, rounded up.</summary>
    public void UpdateTimer(float seconds)
    {
        // Rounding up keeps the last part of a second visible: 0.2 shows as 1 second, and zero
        // appears only when the time is up. Negative input counts as zero.
        if (timer != null) timer.Value = CommonUtils.GetTimerString((int)Math.Max(0, MathF.Ceiling(seconds)));
    }

    /// <summary>
    /// Analytics counts levels from 1: a CurrentLevel of 0, or no GameMaster, gives 1.
    /// </summary>
    protected static int LevelNumber => (GameMaster.Instance?.CurrentLevel ?? 0) + 1;

    public abstract void OnButtonPressed();
}

/// <summary>
/// The timed free coins: available whenever the free-coin countdown has run out, claimed with a tap;
/// a claim restarts the countdown at its full period.
/// </summary>
public class FreeCoin6H : FreeCoinTile
{
    public const string LOCATION = "FreeCoin6H";

    public GameObject? iconNotification;
    /// <summary>
    /// Guards the pair of subscriptions, which are added and removed together.
    /// </summary>
    bool listening;
    TimerHandler? timers;

    protected override void Awake()
    {
        base.Awake();
        iconNotification ??= GameObject.FindDeep("Notification");
    }

    /// <summary>
    /// Redraws the tile from GameMaster's state. It runs on enable, after a claim and when the
    /// countdown ends, which is how an open tile turns available again without a tap.
    /// </summary>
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

    /// <summary>
    /// Offline the whole tile goes inactive; when it comes back, OnEnable draws it afresh.
    /// </summary>
    public void OnNetworkConnectionChanged(bool haveConnectionCurrently) => GameObject.SetActive(haveConnectionCurrently);

    public override async void OnButtonPressed()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        if (!await lockAction.Press(this, pulse: false)) return;
        // Availability is asked again at the tap, because the countdown look can be tapped too and
        // then only brings a toast.
        if (GameMaster.Instance?.RW6hAvailable == true) Claim();
        else Warning.Instance?.Trigger(Localization.Get("WAIT_A_LITTLE_FREE_COIN"));
        lockAction.Release();
    }

    /// <summary>
    /// The owner is paid before the state changes. Refresh has to come last: it reads the
    /// availability and the restarted timer, and so switches the tile to its countdown.
    /// </summary>
    void Claim()
    {
        GeneralGame.Analytics.LogSourceItem(LevelNumber, Source_ID.GOLD.ToString(), amount, LOCATION, "");
        GeneralGame.Analytics.LogClaimFree6H(LevelNumber);
        purchaseSuccess?.Invoke(amount, GetCoinPosition());
        GameMaster.Instance?.ClaimRW6h();
        TimerHandler.Instance?.ClaimFreeCoin6hTimer();
        DailyTaskSystem.Instance?.TriggerClaimFreeCoinEvent();
        Refresh();
    }
}

/// <summary>
/// The free coins per rewarded video, within today's allowance of videos; with the allowance spent the
/// tile counts down to midnight.
/// </summary>
public class FreeCoinButton : FreeCoinTile
{
    public const string LOCATION = "FreeCoin";

    public Text? numberAvailable;
    bool listening;
    TimerHandler? timers;

    protected override void Awake()
    {
        base.Awake();
        numberAvailable ??= GameObject.FindDeep("NumberAvailable")?.GetComponent<Text>();
    }

    protected override void OnEnable()
    {
        // Without a GameMaster the count is 0 and the tile shows its countdown look.
        int left = GameMaster.Instance?.RWAvailable ?? 0;
        ShowGift();
        ShowLooks(left > 0);
        if (left <= 0) UpdateTimer((float)(TimerHandler.Instance?.remainTimerUntilTomorrow ?? 0));
        else ShowLeft(left);
        timers = TimerHandler.Instance;
        if (timers == null || listening) return;
        // The ticker stays attached in both looks, so the hidden timer text is kept current as
        // well.
        timers.untilTomorrowTickerAction += UpdateTimer;
        listening = true;
    }

    protected override void OnDisable()
    {
        if (!listening || timers == null) return;
        timers.untilTomorrowTickerAction -= UpdateTimer;
        listening = false;
    }

    void ShowLeft(int left)
    {
        // Location reads this label back for analytics, so extra words here would end up in the
        // event names.
        if (numberAvailable != null) numberAvailable.Value = string.Format(CultureInfo.InvariantCulture, "{0}", left);
    }

    string Location => LOCATION + "_" + (numberAvailable?.Value ?? "");

    public override async void OnButtonPressed()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        if (!await lockAction.Press(this, pulse: false)) return;
        var gm = GameMaster.Instance;
        // The count can have run out since the tile was drawn, so it is checked again before a
        // video starts.
        if (gm == null || gm.RWAvailable <= 0)
        {
            Warning.Instance?.Trigger(Localization.Get("MORE_VIDEO_TOMORROW"));
            lockAction.Release();
            return;
        }
        GeneralGame.Analytics.LogEventRewardAdWatch(LevelNumber, Location);
        // Coins are paid only through the Claim callback, not by the tap itself.
        gm.ShowRewardedVideo(Claim, null);
        lockAction.Release();
    }

    /// <summary>The video was watched: the coins, one video fewer, and the looks (even when the tile went away meanwhile).</summary>
    void Claim()
    {
        var gm = GameMaster.Instance;
        if (gm == null) return;
        gm.MarkWatchRW();
        string location = Location;
        GeneralGame.Analytics.LogEventRewardAdSuccess(LevelNumber, location);
        GeneralGame.Analytics.LogSourceItem(LevelNumber, Source_ID.GOLD.ToString(), amount, location, "");
        // The returned count drives the redraw: at 0 the tile turns to the countdown, above 0 it
        // stays available.
        int left = gm.ReduceRWAmount();
        purchaseSuccess?.Invoke(amount, GetCoinPosition());
        // The callback can arrive after the tile was destroyed, so the groups are tested for being
        // alive, which ShowLooks does not do.
        if (timerGroup is { IsAlive: true }) timerGroup.SetActive(left <= 0);
        if (availableGroup is { IsAlive: true }) availableGroup.SetActive(left > 0);
        if (left <= 0) UpdateTimer((float)(TimerHandler.Instance?.remainTimerUntilTomorrow ?? 0));
        ShowLeft(left);
        DailyTaskSystem.Instance?.TriggerClaimFreeCoinEvent();
    }
}
