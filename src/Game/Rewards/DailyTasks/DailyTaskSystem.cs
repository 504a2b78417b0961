using System.Globalization;
using Corvane.GameFramework;
using Engine;

/// <summary>The daily tasks, by their row in the table.</summary>
public enum DailyTaskType
{
    OPEN_CHEST = 0,
    GET_FREE_COIN = 1,
    COMPLETE_LEVEL = 2,
}

/// <summary>What the home tab's daily-task button shows.</summary>
public enum DailyTaskState
{
    NONE = 0,
    NORMAL = 1,
    CLAIM_NOTIFICATION = 2,
    TIMER = 3,
}

/// <summary>
/// The daily tasks' service: the table (task rows, then the bonus chest row), counting tasks, the state
/// the home button shows, the reset at a new day and the cloud copy of today's progress. The progress
/// itself is the profile's.
/// </summary>
public class DailyTaskSystem : SingletonMonoNoAutoGen<DailyTaskSystem>
{
    public string remoteKey = "DailyTasks";
    DailyTaskConfig[]? configs;
    UserProfile? _userProfile;

    public event Action? claimEvent;
    public event Action? newDayEvent;
    public event Action? claimFreeCoinEvent;
    public event Action? triggerTaskEvent;

    UserProfile? Profile => _userProfile ??= GameMaster.Instance?.GetUserProfile();

    public int Count => configs?.Length ?? 0;

    public async Task Initialize()
    {
        DailyTaskConfig[]? rows = null;
        try
        {
            rows = await JsonHelper.ConvertJsonToConfigs<DailyTaskConfig>(remoteKey);
        }
        catch (Exception e)
        {
            Log.Error($"[DailyTaskSystem] cannot read the table {remoteKey}: {e.Message}");
        }
        SetConfigs(rows);
        if (Profile is { } p && (p.DailyTaskDatas == null || p.DailyTaskDatas.Count == 0)) await ResetDailyTasks();
    }

    public void SetConfigs(DailyTaskConfig[]? rows) => configs = rows;

    public DailyTaskConfig? GetConfig(int ID) => configs != null && ID >= 0 && ID < configs.Length ? configs[ID] : null;

    /// <summary>The bonus chest: the table's last row.</summary>
    public DailyTaskConfig? GetDailyTaskConfigChest() => configs is { Length: > 0 } rows ? rows[^1] : null;

    /// <summary>Counts one step of a task; a collected task counts no further.</summary>
    public void TriggerTask(int dailyTaskId)
    {
        var gm = GameMaster.Instance;
        if (Profile is { } p)
        {
            p.IncreaseDailyTask(dailyTaskId);
            gm?.SaveUserProfile();
        }
        triggerTaskEvent?.Invoke();
    }

    public void TriggerClaimEvent() => claimEvent?.Invoke();

    public void TriggerClaimFreeCoinEvent() => claimFreeCoinEvent?.Invoke();

    public int GetNumberTaskDone() => Profile?.DailyTaskDatas?.Count(t => t.isDone) ?? 0;

    public DailyTaskState GetDailyTaskState()
    {
        var p = Profile;
        if (p == null) return DailyTaskState.NORMAL;
        return StateOf(configs, p.DailyTaskDatas, p.ClaimDailyTaskBonus);
    }

    /// <summary>
    /// The button's state: the countdown once the bonus is collected; the badge while a task has reached its
    /// target uncollected, or once enough tasks are collected for the bonus chest.
    /// </summary>
    public static DailyTaskState StateOf(IReadOnlyList<DailyTaskConfig>? rows, IReadOnlyList<DailyTaskData>? records, bool bonusCollected)
    {
        if (bonusCollected) return DailyTaskState.TIMER;
        if (rows == null || rows.Count == 0) return DailyTaskState.NORMAL;
        for (int i = 0; i < rows.Count - 1; i++)
        {
            if (records == null || i >= records.Count) continue;
            if (!records[i].isDone && records[i].amount >= rows[i].NumberToComplete) return DailyTaskState.CLAIM_NOTIFICATION;
        }
        int done = records?.Count(t => t.isDone) ?? 0;
        // the badge calls for the bonus chest only at its exact count of collected tasks
        if (done == rows[^1].NumberToComplete) return DailyTaskState.CLAIM_NOTIFICATION;
        return DailyTaskState.NORMAL;
    }

    /// <summary>A fresh day: one empty record per task row, the bonus not collected. Waits for the table first.</summary>
    public async Task ResetDailyTasks()
    {
        while (Count == 0)
        {
            await Tasks.WaitForEndOfFrame();
            if (!IsAlive) return;
        }
        var p = Profile;
        if (p == null) return;
        p.InitDailyTasks(Count - 1);
        p.ClaimDailyTaskBonus = false;
        GameMaster.Instance?.SaveUserProfile();
    }

    public async void TriggerNewDay()
    {
        try
        {
            await ResetDailyTasks();
            if (IsAlive) newDayEvent?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[DailyTaskSystem] new day");
        }
    }

    /// <summary>
    /// Applies the cloud's daily-task text unless today is a new day (today's tasks were reset
    /// already and the cloud copy belongs to yesterday).
    /// </summary>
    public void CheckNewDayAndFetchOnlineData(string text)
    {
        var timer = TimerHandler.Instance;
        if (timer == null || !timer.isNewDay) ConvertOnlineDataToDailyTasks(text);
    }

    /// <summary>"amount_done|...|bonus": the last piece is the bonus flag, each earlier piece one task.</summary>
    public void ConvertOnlineDataToDailyTasks(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var gm = GameMaster.Instance;
        var profile = Profile;
        if (gm == null || profile == null) return;
        var pieces = text.Split('|');
        profile.ClaimDailyTaskBonus = pieces[^1] == "1";
        for (int i = 0; i < pieces.Length - 1; i++)
        {
            var parts = pieces[i].Split('_');
            if (parts.Length < 2) continue;
            if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int amount))
            {
                // the game never writes such an entry: leave that task as it stands
                Log.Warning($"[DailyTaskSystem] daily task amount '{parts[0]}' is not a whole number; entry {i} skipped");
                continue;
            }
            var task = profile.GetDailyTaskData(i);
            task.amount = amount;
            task.isDone = parts[1] == "1";
        }
        gm.SaveUserProfile();
    }

    /// <summary>A task row's coin amount: the whole number after "|" of a "G" reward; 0 for anything else.</summary>
    public static int CoinsOf(string? reward)
    {
        if (string.IsNullOrEmpty(reward) || !reward.Contains('G')) return 0;
        var parts = reward.Split('|');
        return parts.Length >= 2 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 0;
    }

    /// <summary>A countdown to tomorrow: whole seconds rounded up.</summary>
    public static string CountdownText(double seconds) => CommonUtils.GetTimerString((int)Math.Ceiling(Math.Max(seconds, 0)));
}
