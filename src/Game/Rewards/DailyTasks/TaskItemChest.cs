/*
 * Runs the bonus chest's row on TaskItem's widgets, but measures progress by how many tasks are
 * collected and keeps its claim in the profile's ClaimDailyTaskBonus flag. RefreshUI chooses the
 * group from these two, and OnCollectBtnPressed checks both again before it sets the flag, saves
 * and opens the chest popup.
 */
using System.Numerics;
using Corvane.GameFramework;
using Engine.UI;

/// <summary>The bonus chest's row: collected tasks against the bonus target; collecting it opens the chest at once.</summary>
public class TaskItemChest : TaskItem
{
    public override void RefreshUI()
    {
        if (dailyTaskConfig == null || Profile is not { } profile) return;
        SetNames();
        int done = DailyTaskSystem.Instance?.GetNumberTaskDone() ?? 0;
        int target = dailyTaskConfig.NumberToComplete;
        // With a target of 3, two collected tasks show "2/3" even if the flag is set; three show
        // the collect button until the flag is set, then the collected state.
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
        // Set and saved before the popup opens, so a later tap stops at the check above.
        profile.ClaimDailyTaskBonus = true;
        gm.SaveUserProfile();
        dailyTaskPopup?.RefreshUI();
        DailyTaskSystem.Instance?.TriggerClaimEvent();
        GeneralGame.Analytics.LogEventCompleteDailyTask(gm.CurrentLevel + 1);
        var chest = Popups.ShowPopup(UINameConstants.OpenChest);
        chest?.GetComponent<Morvela3D.OpenChest>()?.Initialize(Morvela3D.ChestType.DailyTaskChest, null, "");
    }
}
