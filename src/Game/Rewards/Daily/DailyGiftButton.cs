/*
 * Drives the home tab's gift button through its locked, ready and claimed looks. Awake decides
 * whether the calendar is open, OnEnable picks the look and OnDisable drops the subscriptions.
 * While open, two states hand over to each other by events: ready waits for the claim, claimed
 * waits for the new day and follows the countdown ticker.
 */
using System.Globalization;
using Corvane.GameFramework;
using Engine.UI;

/// <summary>
/// The home tab's daily gift: locked below the calendar's level (a tap tells when it opens), otherwise a
/// badge while today's gift is ready or a countdown to midnight once claimed; a tap opens the calendar.
/// </summary>
public class DailyGiftButton : DailyHomeButton
{
    public bool isActive;
    readonly PressLock lockButton = new();
    /// <summary>
    /// Each flag is true while its handler is attached, so setting the same state twice does not
    /// subscribe twice.
    /// </summary>
    bool listeningTicker, listeningClaim, listeningNewDay, listeningLanguage;

    public bool IsLocked => lockButton.Held;

    protected override string BadgeName => "ClaimNotification";

    protected override void Awake()
    {
        base.Awake();
        // The level is checked only here, so a button that already exists stays locked after a
        // level gain unless isActive is set from outside.
        isActive = GameMaster.Instance?.CanActiveDailyGift() ?? false;
        iconGroup?.SetActive(isActive);
        lockedGroup?.SetActive(!isActive);
    }

    protected override void OnEnable()
    {
        if (isActive)
        {
            // Writes the time left at once, so the label is not blank or stale until the next
            // tick.
            UpdateTimer((float)(TimerHandler.Instance?.remainTimerUntilTomorrow ?? 0));
            if (DailyGiftSystem.Instance?.IsClaimedGift == true) SetClaimedState();
            else SetReadyState();
            return;
        }
        OnLanguageChanged();
        if (Localization.Instance is { } loc && !listeningLanguage)
        {
            loc.languageChangedEvent += OnLanguageChanged;
            listeningLanguage = true;
        }
    }

    public void OnLanguageChanged()
    {
        if (txtUnlockLevel != null)
            txtUnlockLevel.Value = string.Format(CultureInfo.InvariantCulture, Localization.Get("SHORT_LEVEL_NUM"), GameMaster.Instance?.DailyRewardLevel ?? 0);
    }

    public void SetReadyState()
    {
        claimNotication?.SetActive(true);
        timerGroup?.SetActive(false);
        Ticker(false);
        NewDay(false);
        Claim(true);
    }

    public void SetClaimedState()
    {
        claimNotication?.SetActive(false);
        timerGroup?.SetActive(true);
        Ticker(true);
        Claim(false);
        NewDay(true);
    }

    public void UpdateTimer(float seconds)
    {
        // Rounds up and stops at zero: 0.2 seconds left counts as 1, and -3 as 0.
        if (timer != null) timer.Value = CommonUtils.GetTimerString((int)Math.Max(0, MathF.Ceiling(seconds)));
    }

    void Ticker(bool on)
    {
        var timers = TimerHandler.Instance;
        if (timers == null || on == listeningTicker) return;
        if (on) timers.untilTomorrowTickerAction += UpdateTimer;
        else timers.untilTomorrowTickerAction -= UpdateTimer;
        // Reached only after the handler was added or removed; when the singleton is missing the
        // flag keeps its value and a later call can try again.
        listeningTicker = on;
    }

    void Claim(bool on)
    {
        var gifts = DailyGiftSystem.Instance;
        if (gifts == null || on == listeningClaim) return;
        if (on) gifts.giftClaimedEvent += SetClaimedState;
        else gifts.giftClaimedEvent -= SetClaimedState;
        listeningClaim = on;
    }

    void NewDay(bool on)
    {
        var gifts = DailyGiftSystem.Instance;
        if (gifts == null || on == listeningNewDay) return;
        if (on) gifts.newDayEvent += SetReadyState;
        else gifts.newDayEvent -= SetReadyState;
        listeningNewDay = on;
    }

    protected override void OnDisable()
    {
        Ticker(false);
        Claim(false);
        NewDay(false);
        if (listeningLanguage && Localization.Instance is { } loc) loc.languageChangedEvent -= OnLanguageChanged;
        listeningLanguage = false;
    }

    public override async void OnButtonPressed()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        if (!isActive)
        {
            Warning.Instance?.Trigger(string.Format(CultureInfo.InvariantCulture, Localization.Get("WARNING_UNLOCK_AT"), GameMaster.Instance?.DailyRewardLevel ?? 0));
            return;
        }
        // The popup is queued only when Press yields true, and the lock is let go after the wait
        // that follows.
        if (!await lockButton.Press(this, pulse: false)) return;
        Popups.ShowPopup(UINameConstants.DailyRewards, queued: true);
        await lockButton.ReleaseAfterWait();
    }
}
