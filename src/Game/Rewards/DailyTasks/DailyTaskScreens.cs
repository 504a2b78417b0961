/*
 * Runs the daily-task screens, from the home button through the popup to the collecting of
 * rewards. The button opens the popup and fills it; the popup hands one configuration to each
 * TaskItem and the bonus to TaskItemChest, and each row picks one of three looks from the profile.
 * Collecting changes and saves the profile first, then refreshes the popup and raises the claim
 * event, which makes the button check its own state. DailyTaskSystem and the user profile are the
 * state they share; the rows hold only what they display.
 */
using System.Globalization;
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.UI;

/// <summary>
/// The daily-task popup: one row per task and the bonus chest row, where rewards are collected, and the
/// countdown to tomorrow's tasks. A trip to the shop from it refreshes the rows once the shop has gone.
/// </summary>
public class DailyTaskPopup : PopupBase
{
    public TaskItem[] taskItems = Array.Empty<TaskItem>();
    public TaskItemChest? taskItemChest;
    public Text? timer;
    /// <summary>
    /// Set when the shop is opened from here; LateUpdate clears it once the shop has left the
    /// screen.
    /// </summary>
    public bool needRefresh;
    Action<float>? ticker;
    Action? refresher;

    protected override void Awake()
    {
        base.Awake();
        // Inactive children are included, so rows that start hidden are found too. TaskItemChest
        // derives from TaskItem and must be left out, or it would be filled as an ordinary task.
        taskItems = GameObject.GetComponentsInChildren<TaskItem>(true).Where(t => t is not TaskItemChest).ToArray();
        taskItemChest ??= GameObject.GetComponentInChildren<TaskItemChest>(true);
        timer ??= GameObject.FindDeep("Timer")?.GetComponent<Text>();
        GameObject.FindDeep("CloseButton")?.GetComponent<Button>()?.onClick.AddListener(Hide);
        // The chest may be missing, in which case the appended entry is null and is skipped.
        foreach (var item in taskItems.Append(taskItemChest))
            if (item != null) item.dailyTaskPopup = this;
    }

    /// <summary>
    /// Attaches without testing for an earlier handler, so it relies on OnDisable having run in
    /// between. It doesn't fill the rows: whoever shows the popup calls RefreshUI.
    /// </summary>
    protected override void OnEnable()
    {
        if (TimerHandler.Instance is { } timers)
        {
            OnRemainTimerUpdate((float)timers.remainTimerUntilTomorrow);
            ticker = OnRemainTimerUpdate;
            timers.untilTomorrowTickerAction += ticker;
        }
        if (DailyTaskSystem.Instance is { } tasks)
        {
            refresher = RefreshUI;
            tasks.newDayEvent += refresher;
        }
    }

    protected override void OnDisable()
    {
        // The stored delegates are removed only if their source still exists, but are cleared in
        // either case.
        if (ticker != null && TimerHandler.Instance is { } timers) timers.untilTomorrowTickerAction -= ticker;
        if (refresher != null && DailyTaskSystem.Instance is { } tasks) tasks.newDayEvent -= refresher;
        ticker = null;
        refresher = null;
    }

    /// <summary>
    /// Initialize releases each row's press lock and redraws it, so this call also makes the rows
    /// ready for taps after a collect.
    /// </summary>
    public void RefreshUI()
    {
        var system = DailyTaskSystem.Instance;
        if (system == null) return;
        for (int i = 0; i < taskItems.Length; i++)
            if (system.GetConfig(i) is { } row && i < system.Count - 1) taskItems[i].Initialize(this, row);
        if (system.GetDailyTaskConfigChest() is { } bonus && taskItemChest != null) taskItemChest.Initialize(this, bonus);
    }

    public void OnRemainTimerUpdate(float seconds)
    {
        if (timer != null) timer.Value = DailyTaskSystem.CountdownText(seconds);
    }

    public void OpenShop()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        GameMaster.Instance?.OpenShop();
        needRefresh = true;
    }

    protected override void LateUpdate()
    {
        // The && binds tighter than the ||, so this returns when no refresh is due, or when a
        // GameMaster exists and its shop is showing.
        if (!needRefresh || GameMaster.Instance is { } gm && gm.IsShopOnScreen()) return;
        // Cleared before the refresh, so one trip to the shop gives one refresh.
        needRefresh = false;
        RefreshUI();
    }
}

/// <summary>One task's row: in progress (text, n/target and a bar), collectable, or collected.</summary>
public class TaskItem : Component
{
    /// <summary>The coin icon in front of a task's reward.</summary>
    public const string CoinPrefix = "<size=70><sprite=0></size> ";

    public GameObject? taskUnDone, taskCollect, taskDone;
    /// <summary>
    /// Several labels may carry the same name, for instance one in each look of the row, so all of
    /// them are found and written together.
    /// </summary>
    public Text[] taskNames = Array.Empty<Text>();
    public Text? progressText;
    public Engine.UI.ProgressBar? slider;
    public Text[] taskRewardsCoin = Array.Empty<Text>();
    public GameObject? buttonGoThere;
    public bool enableShopShortcut;
    public DailyTaskPopup? dailyTaskPopup;
    public DailyTaskConfig? dailyTaskConfig;
    protected readonly PressLock lockButton = new();
    public bool isTaskDone;
    UserProfile? _userProfile;

    protected UserProfile? Profile => _userProfile ??= GameMaster.Instance?.GetUserProfile();
    /// <summary>
    /// Reads the look last drawn, not the profile, so it is only as fresh as the last RefreshUI.
    /// </summary>
    public bool IsCollectable => taskCollect is { ActiveSelf: true };

    protected override void Awake()
    {
        taskUnDone ??= GameObject.FindDeep("UnDone");
        taskCollect ??= GameObject.FindDeep("Collect");
        taskDone ??= GameObject.FindDeep("Done");
        taskNames = GameObject.GetComponentsInChildren<Text>(true).Where(t => t.GameObject.Name == "TaskName").ToArray();
        taskRewardsCoin = GameObject.GetComponentsInChildren<Text>(true).Where(t => t.GameObject.Name == "RewardCoin").ToArray();
        progressText ??= GameObject.FindDeep("ProgressText")?.GetComponent<Text>();
        slider ??= GameObject.FindDeep("ProgressBar")?.GetComponent<Engine.UI.ProgressBar>();
        buttonGoThere ??= GameObject.FindDeep("GoThereButton");
        // The popup is looked up at the moment of the tap, so the listener can be added before the
        // popup has set its link.
        buttonGoThere?.GetComponent<Button>()?.onClick.AddListener(() => dailyTaskPopup?.OpenShop());
        GameObject.FindDeep("CollectButton")?.GetComponent<Button>()?.onClick.AddListener(OnCollectBtnPressed);
    }

    public void Initialize(DailyTaskPopup popup, DailyTaskConfig config)
    {
        dailyTaskPopup = popup;
        dailyTaskConfig = config;
        // a row filled afresh (a new day's tasks) takes taps again; a collect checks the record itself
        lockButton.Release();
        // Virtual: on the chest row this runs the chest's own version, so the popup can fill both
        // kinds through the same call.
        RefreshUI();
    }

    protected void SetNames()
    {
        if (dailyTaskConfig == null) return;
        var text = Localization.Get(dailyTaskConfig.Name);
        string name;
        // A text such as "Win {0} levels" with a target of 5 becomes "Win 5 levels"; one that
        // can't be formatted is shown raw.
        try { name = string.Format(CultureInfo.InvariantCulture, text, dailyTaskConfig.NumberToComplete); }
        catch (FormatException) { name = text; }
        foreach (var t in taskNames) t.Value = name;
    }

    protected void ShowProgress(int amount, int target)
    {
        if (progressText != null) progressText.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", amount, target);
        // 3 of 5 fills the bar to 0.6. Amounts above the target stop at 1, and a target of 0 gives
        // an empty bar instead of a division by zero.
        slider?.SetValue(target > 0 ? Math.Clamp((float)amount / target, 0f, 1f) : 0f, instant: true);
    }

    /// <summary>
    /// Picks the look from the record: collected first, then progress below the target, and what is
    /// left is ready to collect. With a target of 5, an amount of 3 shows "3/5", while 5 shows the
    /// collect look until the record is marked done.
    /// </summary>
    public virtual void RefreshUI()
    {
        if (dailyTaskConfig == null || Profile is not { } profile) return;
        SetNames();
        var reward = dailyTaskConfig.Reward ?? "";
        int bar = reward.IndexOf('|');
        // Shows what follows the first bar, so "G|50" gives 50 after the coin icon. Without a bar
        // only the icon is left.
        foreach (var t in taskRewardsCoin) t.Value = CoinPrefix + (bar >= 0 ? reward[(bar + 1)..] : "");
        var record = profile.GetDailyTaskData(dailyTaskConfig.Id);
        if (record.isDone)
        {
            isTaskDone = true;
            ActiveTaskDone();
        }
        else if (record.amount < dailyTaskConfig.NumberToComplete)
        {
            ShowProgress(record.amount, dailyTaskConfig.NumberToComplete);
            ActiveTaskUnDone();
        }
        else ActiveTaskCollect();
    }

    public virtual async void OnCollectBtnPressed()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        if (lockButton.Held || dailyTaskConfig == null) return;
        // The tap is dropped if the lock refuses it. The profile is read after this wait, so the
        // checks below see its current state.
        if (!await lockButton.Press(this, pulse: false)) return;
        var gm = GameMaster.Instance;
        var profile = Profile;
        if (gm == null || profile == null) return;
        // only a task done and not yet collected gives anything, whatever the row still shows
        var record = profile.GetDailyTaskData(dailyTaskConfig.Id);
        // The claim is tried only once the target is reached, and a false result stops here too,
        // so a second tap on a collected task pays nothing. The refresh then brings the row back
        // in line with the record.
        if (record.amount < dailyTaskConfig.NumberToComplete || !profile.ClaimDailyTask(dailyTaskConfig.Id))
        {
            dailyTaskPopup?.RefreshUI();
            return;
        }
        int coins = DailyTaskSystem.CoinsOf(dailyTaskConfig.Reward);
        // booked with the claim, before anything flies: a quit mid-flight finds them at the next load
        if (coins > 0) profile.PendingPackCoins += coins;
        gm.SaveUserProfile();
        dailyTaskPopup?.RefreshUI();
        // a task whose reward is not a whole coin amount is collected but grants nothing
        if (coins <= 0) return;
        // Chosen after the refresh, so it is a label visible in the row's new look; if none is
        // active, the first label serves as the start of the flight.
        var from = taskRewardsCoin.FirstOrDefault(t => t.GameObject.ActiveInHierarchy) ?? taskRewardsCoin.FirstOrDefault();
        gm.SpawnPendingCoin(coins, from != null ? RectTransform.Of(from.GameObject) : null);
        DailyTaskSystem.Instance?.TriggerClaimEvent();
        // Both events carry this number: a CurrentLevel of 11 is logged as 12.
        int level = gm.CurrentLevel + 1;
        GeneralGame.Analytics.LogEventCompleteTask(level, dailyTaskConfig.Name);
        GeneralGame.Analytics.LogSourceItem(level, Morvela3D.Source_ID.GOLD.ToString(), coins, "DAILY_TASK", "");
    }

    public void ActiveTaskDone() => Show(done: true);

    public void ActiveTaskUnDone()
    {
        Show(undone: true);
        // The shortcut to the shop appears only on rows that enable it, and only while the task is
        // unfinished.
        if (buttonGoThere != null) buttonGoThere.SetActive(enableShopShortcut);
    }

    public void ActiveTaskCollect() => Show(collect: true);

    /// <summary>
    /// Each caller passes one flag and the others default to false, so one look is on and the other
    /// two are off.
    /// </summary>
    void Show(bool undone = false, bool collect = false, bool done = false)
    {
        taskUnDone?.SetActive(undone);
        taskCollect?.SetActive(collect);
        taskDone?.SetActive(done);
    }
}

/// <summary>The bonus chest's row: collected tasks against the bonus target; collecting it opens the chest at once.</summary>
public class TaskItemChest : TaskItem
{
    /// <summary>
    /// Counts collected tasks through DailyTaskSystem instead of reading a record of its own. With
    /// a target of 4, three collected show "3/4" and a bar at 0.75; the fourth makes the chest
    /// collectable until ClaimDailyTaskBonus is set. Without the system the count is 0.
    /// </summary>
    public override void RefreshUI()
    {
        if (dailyTaskConfig == null || Profile is not { } profile) return;
        SetNames();
        int done = DailyTaskSystem.Instance?.GetNumberTaskDone() ?? 0;
        int target = dailyTaskConfig.NumberToComplete;
        if (done >= target && profile.ClaimDailyTaskBonus) ActiveTaskDone();
        else if (done < target)
        {
            ShowProgress(done, target);
            ActiveTaskUnDone();
        }
        else ActiveTaskCollect();
    }

    public override async void OnCollectBtnPressed()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        if (!await lockButton.Press(this, pulse: false)) return;
        var gm = GameMaster.Instance;
        var profile = Profile;
        if (gm == null || profile == null || dailyTaskConfig == null) return;
        // the bonus is collected once, and only with its tasks done
        if (profile.ClaimDailyTaskBonus || (DailyTaskSystem.Instance?.GetNumberTaskDone() ?? 0) < dailyTaskConfig.NumberToComplete)
        {
            dailyTaskPopup?.RefreshUI();
            return;
        }
        // Marked and saved before the chest opens, so quitting during the opening can't make the
        // bonus collectable again.
        profile.ClaimDailyTaskBonus = true;
        gm.SaveUserProfile();
        dailyTaskPopup?.RefreshUI();
        // Tells listeners such as the home button, which may now change from the badge to the
        // countdown.
        DailyTaskSystem.Instance?.TriggerClaimEvent();
        GeneralGame.Analytics.LogEventCompleteDailyTask(gm.CurrentLevel + 1);
        var chest = PopupManager.ShowPopup(UINameConstants.OpenChest);
        chest?.GetComponent<Morvela3D.OpenChest>()?.Initialize(Morvela3D.ChestType.DailyTaskChest, null, "");
    }
}

/// <summary>
/// The home tab's daily-task button: a lock and its level below the unlock level; above it the badge when
/// something can be collected, or the countdown to tomorrow once everything is done.
/// </summary>
public class DailyTaskButton : DailyHomeButton
{

    public bool isActive;
    /// <summary>
    /// What is drawn now. RefreshUI skips an equal state, so NONE is written here to force a fresh
    /// look.
    /// </summary>
    public DailyTaskState currentState;
    readonly PressLock lockButton = new();
    public int needWaitingPopup;
    /// <summary>
    /// Kept so that OnDisable removes the very delegates that were added; null means none is
    /// attached.
    /// </summary>
    Action? refresher;
    Action<float>? ticker;
    Action? languageHandler;
    bool started;

    protected override string BadgeName => "Badge";

    protected override void Start()
    {
        // Decides the whole mode of the button: unlocked it follows the task events, locked it
        // follows only language changes.
        isActive = GameMaster.Instance?.CanActiveDailyTasks() ?? false;
        iconGroup?.SetActive(isActive);
        lockedGroup?.SetActive(!isActive);
        started = true;
        OnEnable();
    }

    protected override void OnEnable()
    {
        // An enable before Start would act on an isActive not yet read; Start makes the call again
        // itself.
        if (!started) return;
        if (isActive)
        {
            currentState = DailyTaskState.NONE;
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
            // The label is rewritten on each enable, because a language change while disabled was
            // not heard.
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
        // Done before the switch so that the countdown is already correct when its group is shown;
        // without a TimerHandler it counts as 0.
        UpdateTimer((float)(TimerHandler.Instance?.remainTimerUntilTomorrow ?? 0));
        // The states differ at this point, so a current TIMER is being left and its ticker is no
        // longer needed.
        if (currentState == DailyTaskState.TIMER) StopTicker();
        currentState = state;
        switch (state)
        {
            case DailyTaskState.CLAIM_NOTIFICATION: SetClaimNoticationState(); break;
            case DailyTaskState.TIMER: SetTimerState(); break;
            // Any other state hides both the badge and the countdown.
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
        // After Update resets currentState the ticker may still be attached, and a second one must
        // not be added.
        if (ticker == null && TimerHandler.Instance is { } timers)
        {
            ticker = UpdateTimer;
            timers.untilTomorrowTickerAction += ticker;
        }
    }

    protected override void Update()
    {
        if (!isActive) return;
        // Remembers that popups were waiting; the branch below then acts once, on the first frame
        // with the queue empty.
        if (!PopupManager.IsQueueEmpty) needWaitingPopup = 1;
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
        // The lock guards only the wait of the press itself; the popup is queued after it is free
        // again.
        lockButton.Release();
        var popup = PopupManager.ShowPopup(UINameConstants.DailyTask, queued: true);
        // Needed on each opening, because the popup doesn't fill its rows when enabled.
        popup?.GetComponent<DailyTaskPopup>()?.RefreshUI();
    }

    /// <summary>
    /// Harmless after a normal disable, since the delegates are null by then and nothing is removed
    /// twice.
    /// </summary>
    protected override void OnDestroy() => OnDisable();
}
