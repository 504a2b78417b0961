using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace GeneralGame;

/// <summary>
/// The progression widgets over a plain backdrop, for looking at them: "winstreak-demo" (the bar at a
/// first streak of one with its tutorial) and "winstreak-demo-info" (the explanation popup at a streak of two).
/// </summary>
public static class RewardsDemo
{
    public static void Register(Runtime rt)
    {
        rt.Scenes.Register("winstreak-demo", _ => Build(d => d.WinStreakFirst()));
        rt.Scenes.Register("winstreak-demo-info", _ => Build(d => d.WinStreakInfo()));
    }

    static void Build(Action<RewardsDemoDriver> show)
    {
        PopupTemplates.Register();
        WinStreakTemplate.Register();
        Ui.Canvas("DemoCanvas", children: new[]
        {
            Ui.Panel("Backdrop", new PanelStyle { Fill = Color32.FromHex(0x5B8DEF), FillBottom = Color32.FromHex(0x2B3A67), Radius = 0f }, raycastTarget: false),
        });
        var services = new GameObject("Services");
        services.AddComponent<GameMaster>();
        services.AddComponent<RewardsDemoDriver>().show = show;
    }
}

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
        panel.SetParent(PopupManager.Canvas.GameObject, false);
        var bar = WinStreakTemplate.Build(t);
        bar.SetParent(panel, false);
        var w = bar.GetComponent<WinStreak>()!;
        w.Initialize();
        w.NeedShowTutorialAnim();
    }

    public void WinStreakInfo()
    {
        Profile(30, 2).FirstStreak = false;
        PopupManager.ShowPopup(UINameConstants.WinstreakTutorial, queued: true);
    }
}
