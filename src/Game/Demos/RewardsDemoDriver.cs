/*
 * Shows one progression widget or popup for a demo scene, which sets show when it adds the
 * component. Update runs show once, and it calls one of the public methods. Each goes through
 * Profile first, so level and streak are in place before anything is built or opened.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace GeneralGame;

public sealed class RewardsDemoDriver : Component
{
    public Action<RewardsDemoDriver>? show;
    bool shown;

    protected override void Update()
    {
        if (shown || Time.RealtimeSinceStartup < 0.5f) return;
        shown = true;
        show?.Invoke(this);
    }

    /// <summary>
    /// Puts the player at a displayed level, stored one lower (23 becomes 22), and adds the streak
    /// win by win on top of what the profile holds; 0 leaves it alone.
    /// </summary>
    static UserProfile Profile(int displayedLevel, int streak)
    {
        var profile = GameMaster.Instance!.GetUserProfile();
        profile.CurrentLevel = displayedLevel - 1;
        for (int i = 0; i < streak; i++) profile.IncreaseWinstreak();
        return profile;
    }

    public void WinStreakFirst()
    {
        Profile(23, 1).FirstStreak = true;
        var t = Theme.Current;
        var panel = Ui.Panel("Card", t.Popup, anchor: Anchor.Center, size: new Vector2(900, 600), position: new Vector2(0, 150));
        panel.SetParent(Popups.Canvas.GameObject, false);
        var bar = WinStreakTemplate.Build(t);
        bar.SetParent(panel, false);
        var w = bar.GetComponent<WinStreak>()!;
        w.Initialize();
        w.NeedShowTutorialAnim();
    }

    public void RankPath()
    {
        Profile(40, 0);
        Popups.ShowPopup(UINameConstants.Ranking, queued: true);
    }

    public void RankUp()
    {
        var profile = Profile(20, 0);
        // The rank to rise from has to be set before the badge is built and animated.
        profile.RankingID = 3;
        var badge = RankingTemplates.BuildBadge(Theme.Current, Anchor.Center, new Vector2(300, 300), new Vector2(0, 100));
        badge.SetParent(Popups.Canvas.GameObject, false);
        badge.GetComponent<RankingIcon>()!.PlayAnim(null, false);
    }

    public void WinStreakInfo()
    {
        // FirstStreak is cleared here, where WinStreakFirst sets it for the tutorial.
        Profile(30, 2).FirstStreak = false;
        Popups.ShowPopup(UINameConstants.WinstreakTutorial, queued: true);
    }
}
