using Engine;
using Engine.UI;

namespace Morvela3D;

// The reward popups as a player passes them: a chest is opened and claimed, the daily tasks' badge is
// followed and every reward it offers collected, the star chest's progress is read and closed.
public sealed partial class AutoPlayer
{
    /// <summary>Frames the bot leaves a popup it asked for to come up before it looks at home again.</summary>
    public const int PopupWaitFrames = 60;
    int homeWait;

    bool ActOnRewardPopup(UIPopup popup)
    {
        var go = popup.GameObject;
        if (go.GetComponent<OpenChest>() is { } chest)
        {
            foreach (var name in new[] { OpenChest.OpenButtonName, OpenChest.ClaimButtonName, OpenChest.CollectionClaimButtonName })
                if (go.FindDeep(name) is { ActiveInHierarchy: true } button && !chest.IsLocked)
                {
                    Tap(Centre(button));
                    break;
                }
            return true;
        }
        if (go.GetComponent<DailyTaskPopup>() is { } tasks)
        {
            if (popup.IsHiding) return true;
            var collect = tasks.GameObject.GetComponentsInChildren<TaskItem>()
                .Select(t => t.GameObject.FindDeep(RewardsTemplates.CollectButtonName))
                .FirstOrDefault(b => b is { ActiveInHierarchy: true });
            if (collect != null) Tap(Centre(collect));
            else if (go.FindDeep("CloseButton") is { ActiveInHierarchy: true } close && !tasks.IsButtonLocked) Tap(Centre(close));
            return true;
        }
        if (go.GetComponent<StarChestPopup>() is { } stars)
        {
            if (go.FindDeep("ContinueButton") is { ActiveInHierarchy: true } next && !stars.IsButtonLocked && !popup.IsHiding) Tap(Centre(next));
            return true;
        }
        return false;
    }

    /// <summary>At home, before Play: the daily tasks' badge, when it shows, is followed first.</summary>
    bool CollectAtHome()
    {
        if (homeWait > 0)
        {
            homeWait--;
            return true;
        }
        var button = GameObject.FindFirst<DailyTaskButton>();
        if (button == null || !button.IsAlive || button.claimNotication is not { ActiveInHierarchy: true }) return false;
        if (GameObject.FindFirst<HomeMenu>() is { PlayingAnim: true }) return true;
        Tap(Centre(button.GameObject));
        homeWait = PopupWaitFrames;
        return true;
    }
}
