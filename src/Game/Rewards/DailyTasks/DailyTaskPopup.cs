/*
 * Fills the task rows and the chest row from DailyTaskSystem and keeps the countdown running while
 * the popup is enabled. Awake finds the rows and gives each a link back to the popup. RefreshUI
 * hands each row its configuration; it runs when called from outside, on a new day, and after a
 * shop visit. OnEnable and OnDisable attach and detach the ticker and the new-day handler as a
 * pair.
 */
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
    public bool needRefresh;
    Action<float>? ticker;
    Action? refresher;

    protected override void Awake()
    {
        base.Awake();
        // The chest row is itself a TaskItem, so it is filtered out here and handled apart;
        // otherwise it would be given a normal task.
        taskItems = GameObject.GetComponentsInChildren<TaskItem>(true).Where(t => t is not TaskItemChest).ToArray();
        taskItemChest ??= GameObject.GetComponentInChildren<TaskItemChest>(true);
        timer ??= GameObject.FindDeep("Timer")?.GetComponent<Text>();
        GameObject.FindDeep("CloseButton")?.GetComponent<Button>()?.onClick.AddListener(Hide);
        foreach (var item in taskItems.Append(taskItemChest))
            if (item != null) item.dailyTaskPopup = this;
    }

    protected override void OnEnable()
    {
        if (TimerHandler.Instance is { } timers)
        {
            // Written once by hand so the label is right before the first tick.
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
        if (ticker != null && TimerHandler.Instance is { } timers) timers.untilTomorrowTickerAction -= ticker;
        if (refresher != null && DailyTaskSystem.Instance is { } tasks) tasks.newDayEvent -= refresher;
        ticker = null;
        refresher = null;
    }

    public void RefreshUI()
    {
        var system = DailyTaskSystem.Instance;
        if (system == null) return;
        // Row i shows table entry i, and the last entry is the bonus. With a Count of 5, rows 0 to
        // 3 are filled here and entry 4 is left for the chest row.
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
        // Waits frame by frame while the shop is on screen. With no GameMaster there is nothing to
        // wait for, and the refresh runs.
        if (!needRefresh || GameMaster.Instance is { } gm && gm.IsShopOnScreen()) return;
        needRefresh = false;
        RefreshUI();
    }
}
