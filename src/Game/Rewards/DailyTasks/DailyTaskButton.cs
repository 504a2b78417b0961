/*
 * Drives the home tab's entry to the daily tasks. Start decides between locked and unlocked, then
 * runs OnEnable, which attaches the task events when unlocked or the language event when locked.
 * Each task event leads to RefreshUI, which asks DailyTaskSystem for the state and redraws only
 * when it differs from currentState. The timer state also attaches a ticker for the countdown.
 * OnDisable detaches what was attached, so enabling and disabling can alternate freely.
 */
using System.Globalization;
using Corvane.GameFramework;
using Engine.UI;

/// <summary>
/// The home tab's daily-task button: a lock and its level below the unlock level; above it the badge when
/// something can be collected, or the countdown to tomorrow once everything is done.
/// </summary>
public class DailyTaskButton : DailyHomeButton
{
    public bool isActive;
    /// <summary>
    /// The state last drawn. Setting it to NONE makes the next RefreshUI redraw any other state.
    /// </summary>
    public DailyTaskState currentState;
    readonly PressLock lockButton = new();
    /// <summary>
    /// 1 once a popup has been seen in the queue, back to 0 when the queue is empty again.
    /// </summary>
    public int needWaitingPopup;
    /// <summary>
    /// The three delegates are kept so that the same one can be removed later; null means not
    /// attached.
    /// </summary>
    Action? refresher;
    Action<float>? ticker;
    Action? languageHandler;
    bool started;

    protected override string BadgeName => "Badge";

    protected override void Start()
    {
        // Read once per Start; no later step in this class looks at the unlock level again to
        // change it.
        isActive = GameMaster.Instance?.CanActiveDailyTasks() ?? false;
        iconGroup?.SetActive(isActive);
        lockedGroup?.SetActive(!isActive);
        started = true;
        // The enable that came before Start returned early, so its work is done now that isActive
        // is known.
        OnEnable();
    }

    protected override void OnEnable()
    {
        if (!started) return;
        if (isActive)
        {
            currentState = DailyTaskState.NONE;
            // The null test keeps a repeated OnEnable from attaching the handler twice, which
            // would refresh twice per event.
            if (DailyTaskSystem.Instance is { } tasks && refresher == null)
            {
                refresher = RefreshUI;
                tasks.newDayEvent += refresher;
                tasks.claimEvent += refresher;
                tasks.claimFreeCoinEvent += refresher;
                tasks.triggerTaskEvent += refresher;
            }
            RefreshUI();
        }
        else
        {
            OnLanguageChanged();
            if (Localization.Instance is { } loc && languageHandler == null)
            {
                languageHandler = OnLanguageChanged;
                loc.languageChangedEvent += languageHandler;
            }
        }
    }

    protected override void OnDisable()
    {
        StopTicker();
        if (refresher != null && DailyTaskSystem.Instance is { } tasks)
        {
            tasks.newDayEvent -= refresher;
            tasks.claimEvent -= refresher;
            tasks.claimFreeCoinEvent -= refresher;
            tasks.triggerTaskEvent -= refresher;
        }
        // Cleared even when the system is gone, so the next OnEnable attaches again and a second
        // OnDisable finds nothing to do.
        refresher = null;
        if (languageHandler != null && Localization.Instance is { } loc) loc.languageChangedEvent -= languageHandler;
        languageHandler = null;
    }

    public void OnLanguageChanged()
    {
        if (txtUnlockLevel == null) return;
        int level = GameMaster.Instance?.LevelUnlockDailyTasks ?? 0;
        txtUnlockLevel.Value = string.Format(CultureInfo.InvariantCulture, Localization.Get("SHORT_LEVEL_NUM"), level);
    }

    public void RefreshUI()
    {
        var system = DailyTaskSystem.Instance;
        if (system == null || !IsAlive) return;
        var state = system.GetDailyTaskState();
        if (state == currentState) return;
        // The text is set before the timer group can appear, so it doesn't show an old countdown
        // until the first tick.
        UpdateTimer((float)(TimerHandler.Instance?.remainTimerUntilTomorrow ?? 0));
        if (currentState == DailyTaskState.TIMER) StopTicker();
        currentState = state;
        switch (state)
        {
            case DailyTaskState.CLAIM_NOTIFICATION: SetClaimNoticationState(); break;
            case DailyTaskState.TIMER: SetTimerState(); break;
            default: SetNormalState(); break;
        }
    }

    void StopTicker()
    {
        if (ticker != null && TimerHandler.Instance is { } timers) timers.untilTomorrowTickerAction -= ticker;
        ticker = null;
    }

    public void UpdateTimer(float seconds)
    {
        // A remaining time below zero is shown as zero.
        if (timer != null) timer.Value = DailyTaskSystem.CountdownText(MathF.Max(seconds, 0f));
    }

    public void SetNormalState()
    {
        claimNotication?.SetActive(false);
        timerGroup?.SetActive(false);
    }

    public void SetClaimNoticationState()
    {
        claimNotication?.SetActive(true);
        timerGroup?.SetActive(false);
    }

    public void SetTimerState()
    {
        claimNotication?.SetActive(false);
        timerGroup?.SetActive(true);
        // Update can reset currentState while the ticker is still attached; this test then
        // prevents a second one.
        if (ticker == null && TimerHandler.Instance is { } timers)
        {
            ticker = UpdateTimer;
            timers.untilTomorrowTickerAction += ticker;
        }
    }

    protected override void Update()
    {
        if (!isActive) return;
        // The refresh waits for the first frame with an empty queue after a busy one, so a run of
        // popups causes one refresh and not one per popup.
        if (!Popups.IsQueueEmpty) needWaitingPopup = 1;
        else if (needWaitingPopup == 1)
        {
            needWaitingPopup = 0;
            // the arrival's popups may have changed what can be collected
            currentState = DailyTaskState.NONE;
            RefreshUI();
        }
    }

    public override async void OnButtonPressed()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        var gm = GameMaster.Instance;
        if (!isActive)
        {
            string text = Localization.Get("WARNING_UNLOCK_AT");
            try { text = string.Format(CultureInfo.InvariantCulture, text, gm?.LevelUnlockDailyTasks ?? 0); }
            catch (FormatException) { }
            Warning.Instance?.Trigger(text);
            return;
        }
        if (!await lockButton.Press(this, pulse: false)) return;
        // Released straight after the press is accepted, so the button can be used again once the
        // popup is closed.
        lockButton.Release();
        var popup = Popups.ShowPopup(UINameConstants.DailyTask, queued: true);
        // Enabling the popup only starts its countdown and events; this call fills its rows.
        popup?.GetComponent<DailyTaskPopup>()?.RefreshUI();
    }

    protected override void OnDestroy() => OnDisable();
}
