using System.Globalization;
using Corvane.GameFramework;
using Engine;

/// <summary>
/// The daily tasks' service. Its presence in the scene is what makes the profile announce daily-task
/// changes; it also applies a cloud copy of today's task progress unless today's tasks were reset.
/// </summary>
public class DailyTaskSystem : SingletonMonoNoAutoGen<DailyTaskSystem>
{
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
        if (gm == null) return;
        var profile = gm.GetUserProfile();
        var pieces = text.Split('|');
        profile.ClaimDailyTaskBonus = pieces[^1] == "1";
        for (int i = 0; i < pieces.Length - 1; i++)
        {
            var parts = pieces[i].Split('_');
            if (parts.Length != 2) continue;
            if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int amount))
            {
                Log.Error($"[DailyTaskSystem] daily task amount '{parts[0]}' is not a number");
                return;
            }
            var task = profile.GetDailyTaskData(i);
            task.amount = amount;
            task.isDone = parts[1] == "1";
        }
        gm.SaveUserProfile();
    }
}
