using System.Collections;
using System.Globalization;
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

namespace Morvela3D;

/// <summary>
/// What a visit home plays of the star chest: the stars the last win left pending fly into the chest, and
/// a chest they fill opens. The chest's stars and number are taken by the chest popup itself, in the
/// same save as its roll.
/// </summary>
public static class HomeStarChestStep
{
    /// <summary>Answers true when a chest was opened.</summary>
    public static async Task<bool> Play(HomeMenu menu)
    {
        var gm = GameMaster.Instance;
        var profile = gm?.GetUserProfile();
        if (profile == null || profile.CachedStars < 1) return false;
        var button = menu.btnChest?.GetComponent<ButtonChest>();
        int cached = profile.CachedStars;
        bool waiting = true;
        void Arrive()
        {
            if (button != null && button.IsAlive) button.OnStarReachDestination(cached);
            profile.Stars += profile.CachedStars;
            profile.CachedStars = 0;
            waiting = false;
        }
        if (button != null && button.GameObject.ActiveInHierarchy) button.ClaimStars(cached, Arrive);
        else Arrive();
        while (waiting)
        {
            await Tasks.WaitForEndOfFrame();
            if (!menu.IsAlive) return false;
            // a button gone before its stars arrived still hands them over
            if (waiting && (button == null || !button.IsAlive || !button.IsPlaying)) Arrive();
        }
        bool opened = false;
        var row = StarChestSystem.Instance?.GetConfig(profile.StarChestID);
        if (row != null && row.UnlockValue > 0 && profile.Stars >= row.UnlockValue)
        {
            opened = true;
            var popup = Popups.ShowPopup(UINameConstants.OpenChest, queued: true);
            popup?.GetComponent<OpenChest>()?.Initialize(ChestType.StarChest, null, "");
            await Tasks.WaitForEndOfFrame();
            while (popup != null && popup.IsAlive && !popup.IsHidden) await Tasks.WaitForEndOfFrame();
            if (!menu.IsAlive) return opened;
            var next = StarChestSystem.Instance?.GetConfig(profile.StarChestID);
            if (button != null && button.IsAlive) button.SetProgress(profile.Stars, next?.UnlockValue ?? 0);
        }
        gm!.SaveUserProfile();
        await Tasks.Delay(250);
        return opened;
    }
}
