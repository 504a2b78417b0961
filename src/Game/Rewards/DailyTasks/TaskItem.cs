/*
 * Shows one daily task's row and pays out its coins. Awake finds the widgets, Initialize binds a
 * config and a popup, and RefreshUI reads the task's record in the profile to choose which of
 * three groups is on show. A tap on the collect button runs OnCollectBtnPressed, which checks the
 * record again, books the claim and its coins in the profile, saves, and has the popup redraw.
 * Until Initialize has set the config, both return without effect. TaskItemChest overrides these
 * two methods and reuses the rest.
 */
using System.Globalization;
using Corvane.GameFramework;
using Engine;
using Engine.UI;

/// <summary>One task's row: in progress (text, n/target and a bar), collectable, or collected.</summary>
public class TaskItem : Component
{
    /// <summary>The coin icon in front of a task's reward.</summary>
    public const string CoinPrefix = "<size=70><sprite=0></size> ";

    public GameObject? taskUnDone, taskCollect, taskDone;
    public Text[] taskNames = Array.Empty<Text>();
    public Text? progressText;
    public Engine.UI.ValueBar? slider;
    public Text[] taskRewardsCoin = Array.Empty<Text>();
    public GameObject? buttonGoThere;
    public bool enableShopShortcut;
    public DailyTaskPopup? dailyTaskPopup;
    public DailyTaskConfig? dailyTaskConfig;
    protected readonly PressLock lockButton = new();
    public bool isTaskDone;
    UserProfile? _userProfile;

    /// <summary>
    /// Cached at the first read that finds a profile; while there is none yet, each read tries
    /// again.
    /// </summary>
    protected UserProfile? Profile => _userProfile ??= GameMaster.Instance?.GetUserProfile();
    /// <summary>
    /// Reads the group on show, not the record, so it is only as fresh as the last RefreshUI.
    /// </summary>
    public bool IsCollectable => taskCollect is { ActiveSelf: true };

    protected override void Awake()
    {
        // References set beforehand are kept and the search by name fills only the empty ones; the
        // two text arrays below are rebuilt regardless.
        taskUnDone ??= GameObject.FindDeep("UnDone");
        taskCollect ??= GameObject.FindDeep("Collect");
        taskDone ??= GameObject.FindDeep("Done");
        taskNames = GameObject.GetComponentsInChildren<Text>(true).Where(t => t.GameObject.Name == "TaskName").ToArray();
        taskRewardsCoin = GameObject.GetComponentsInChildren<Text>(true).Where(t => t.GameObject.Name == "RewardCoin").ToArray();
        progressText ??= GameObject.FindDeep("ProgressText")?.GetComponent<Text>();
        slider ??= GameObject.FindDeep("ProgressBar")?.GetComponent<Engine.UI.ValueBar>();
        buttonGoThere ??= GameObject.FindDeep("GoThereButton");
        // The popup is looked up at the tap, so this can be wired before Initialize has set it.
        buttonGoThere?.GetComponent<Button>()?.onClick.AddListener(() => dailyTaskPopup?.OpenShop());
        // The handler is virtual, so in the chest's row this same line binds the override.
        GameObject.FindDeep("CollectButton")?.GetComponent<Button>()?.onClick.AddListener(OnCollectBtnPressed);
    }

    public void Initialize(DailyTaskPopup popup, DailyTaskConfig config)
    {
        dailyTaskPopup = popup;
        dailyTaskConfig = config;
        // a row filled afresh (a new day's tasks) takes taps again; a collect checks the record itself
        lockButton.Release();
        RefreshUI();
    }

    protected void SetNames()
    {
        if (dailyTaskConfig == null) return;
        var text = Localization.Get(dailyTaskConfig.Name);
        string name;
        // "Win {0} levels" with a target of 3 gives "Win 3 levels"; a translation with a broken
        // placeholder is shown as it stands instead of stopping the refresh.
        try { name = string.Format(CultureInfo.InvariantCulture, text, dailyTaskConfig.NumberToComplete); }
        catch (FormatException) { name = text; }
        foreach (var t in taskNames) t.Value = name;
    }

    protected void ShowProgress(int amount, int target)
    {
        if (progressText != null) progressText.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", amount, target);
        // The cast keeps the fraction: 2 of 5 fills 0.4, where whole-number division would give 0.
        // A target of 0 leaves the bar empty.
        slider?.SetValue(target > 0 ? Math.Clamp((float)amount / target, 0f, 1f) : 0f, instant: true);
    }

    public virtual void RefreshUI()
    {
        if (dailyTaskConfig == null || Profile is not { } profile) return;
        SetNames();
        var reward = dailyTaskConfig.Reward ?? "";
        // "G|50" has its bar at index 1, so the row shows "50"; without a bar only the coin icon
        // is shown.
        int bar = reward.IndexOf('|');
        foreach (var t in taskRewardsCoin) t.Value = CoinPrefix + (bar >= 0 ? reward[(bar + 1)..] : "");
        var record = profile.GetDailyTaskData(dailyTaskConfig.Id);
        // Tested before the amount, so a collected task shows as collected whatever its count.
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
        if (!await lockButton.Press(this, pulse: false)) return;
        var gm = GameMaster.Instance;
        var profile = Profile;
        if (gm == null || profile == null) return;
        // only a task done and not yet collected gives anything, whatever the row still shows
        var record = profile.GetDailyTaskData(dailyTaskConfig.Id);
        // The order matters: ClaimDailyTask is reached only once the amount meets the target, so 2
        // of 3 never claims, and a refused claim also ends here without coins.
        if (record.amount < dailyTaskConfig.NumberToComplete || !profile.ClaimDailyTask(dailyTaskConfig.Id))
        {
            dailyTaskPopup?.RefreshUI();
            return;
        }
        int coins = DailyTaskSystem.CoinsOf(dailyTaskConfig.Reward);
        // booked with the claim, before anything flies: a quit mid-flight finds them at the next load
        if (coins > 0) profile.PendingPackCoins += coins;
        // One save after both changes, so the claim and its coins are stored together.
        gm.SaveUserProfile();
        dailyTaskPopup?.RefreshUI();
        // a task whose reward is not a whole coin amount is collected but grants nothing
        if (coins <= 0) return;
        // The coins fly from a reward text that is on show, or else from the first one; with no
        // such text the flight gets no start.
        var from = taskRewardsCoin.FirstOrDefault(t => t.GameObject.ActiveInHierarchy) ?? taskRewardsCoin.FirstOrDefault();
        gm.SpawnPendingCoin(coins, from != null ? RectTransform.Of(from.GameObject) : null);
        DailyTaskSystem.Instance?.TriggerClaimEvent();
        int level = gm.CurrentLevel + 1;
        GeneralGame.Analytics.LogEventCompleteTask(level, dailyTaskConfig.Name);
        GeneralGame.Analytics.LogSourceItem(level, Morvela3D.Source_ID.GOLD.ToString(), coins, "DAILY_TASK", "");
    }

    public void ActiveTaskDone() => Show(done: true);

    public void ActiveTaskUnDone()
    {
        Show(undone: true);
        // The shortcut belongs to the unfinished state and appears only on rows that enable it.
        if (buttonGoThere != null) buttonGoThere.SetActive(enableShopShortcut);
    }

    public void ActiveTaskCollect() => Show(collect: true);

    /// <summary>
    /// Callers name one flag and the others default to false, so turning one group on turns the
    /// other two off.
    /// </summary>
    void Show(bool undone = false, bool collect = false, bool done = false)
    {
        taskUnDone?.SetActive(undone);
        taskCollect?.SetActive(collect);
        taskDone?.SetActive(done);
    }
}
