/*
 * Pays coins for watched rewarded videos and shows how many are left today. Enabling the tile
 * reads the remaining count from GameMaster, picks the available or the countdown look and
 * subscribes to the until-tomorrow ticker; disabling unsubscribes. A tap takes the press lock and
 * passes Claim to GameMaster as the video's callback, and Claim does the logging, the payout and
 * the redraw.
 */
using System.Globalization;
using Corvane.GameFramework;
using Engine;
using Engine.UI;
using Morvela3D;

/// <summary>
/// The free coins per rewarded video, within today's allowance of videos; with the allowance spent the
/// tile counts down to midnight.
/// </summary>
public class FreeCoinButton : FreeCoinTile
{
    public const string LOCATION = "FreeCoin";

    public Text? numberAvailable;
    /// <summary>
    /// True while UpdateTimer is attached to timers, so a repeated enable cannot attach it twice.
    /// </summary>
    bool listening;
    TimerHandler? timers;

    protected override void Awake()
    {
        base.Awake();
        numberAvailable ??= GameObject.FindDeep("NumberAvailable")?.GetComponent<Text>();
    }

    protected override void OnEnable()
    {
        int left = GameMaster.Instance?.RWAvailable ?? 0;
        ShowGift();
        ShowLooks(left > 0);
        if (left <= 0) UpdateTimer((float)(TimerHandler.Instance?.remainTimerUntilTomorrow ?? 0));
        else ShowLeft(left);
        // Kept so that OnDisable detaches from the handler subscribed to here, whatever
        // TimerHandler.Instance holds by then.
        timers = TimerHandler.Instance;
        if (timers == null || listening) return;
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
        if (numberAvailable != null) numberAvailable.Value = string.Format(CultureInfo.InvariantCulture, "{0}", left);
    }

    /// <summary>
    /// Takes the count from the label: with 3 on it the place is FreeCoin_3, and without a label
    /// FreeCoin_.
    /// </summary>
    string Location => LOCATION + "_" + (numberAvailable?.Value ?? "");

    public override async void OnButtonPressed()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        // A press that fails to get the lock leaves without releasing it; both paths below release
        // it.
        if (!await lockAction.Press(this, pulse: false)) return;
        var gm = GameMaster.Instance;
        if (gm == null || gm.RWAvailable <= 0)
        {
            Warning.Instance?.Trigger(Localization.Get("MORE_VIDEO_TOMORROW"));
            lockAction.Release();
            return;
        }
        GeneralGame.Analytics.LogEventRewardAdWatch(LevelNumber, Location);
        gm.ShowRewardedVideo(Claim, null);
        lockAction.Release();
    }

    /// <summary>The video was watched: the coins, one video fewer, and the looks (even when the tile went away meanwhile).</summary>
    void Claim()
    {
        var gm = GameMaster.Instance;
        if (gm == null) return;
        gm.MarkWatchRW();
        // Taken before ShowLeft rewrites the label, so both events carry the count from before
        // this video.
        string location = Location;
        GeneralGame.Analytics.LogEventRewardAdSuccess(LevelNumber, location);
        GeneralGame.Analytics.LogSourceItem(LevelNumber, Source_ID.GOLD.ToString(), amount, location, "");
        int left = gm.ReduceRWAmount();
        purchaseSuccess?.Invoke(amount, GetCoinPosition());
        if (timerGroup is { IsAlive: true }) timerGroup.SetActive(left <= 0);
        if (availableGroup is { IsAlive: true }) availableGroup.SetActive(left > 0);
        if (left <= 0) UpdateTimer((float)(TimerHandler.Instance?.remainTimerUntilTomorrow ?? 0));
        ShowLeft(left);
        DailyTaskSystem.Instance?.TriggerClaimFreeCoinEvent();
    }
}
