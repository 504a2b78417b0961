using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace GeneralGame;

/// <summary>
/// The progression widgets over a plain backdrop, for looking at them: "winstreak-demo" (the bar at a
/// first streak of one with its tutorial), "winstreak-demo-info" (the explanation popup at a streak of two),
/// "rank-path-demo" (the rank path at displayed level 40, first opening) and "rank-up-demo" (the badge's
/// rank-up from rank 4 to 5, at level 20).
/// </summary>
public static class RewardsDemo
{
    public static void Register(Runtime rt)
    {
        rt.Scenes.Register("winstreak-demo", _ => Build(d => d.WinStreakFirst()));
        rt.Scenes.Register("winstreak-demo-info", _ => Build(d => d.WinStreakInfo()));
        rt.Scenes.Register("rank-path-demo", _ => Build(d => d.RankPath()));
        rt.Scenes.Register("rank-up-demo", _ => Build(d => d.RankUp()));
    }

    static void Build(Action<RewardsDemoDriver> show)
    {
        PopupTemplates.Register();
        WinStreakTemplate.Register();
        RankingTemplates.Register();
        Ui.Canvas("DemoCanvas", children: new[]
        {
            Ui.Panel("Backdrop", new PanelStyle { Fill = Color32.FromHex(0x5B8DEF), FillBottom = Color32.FromHex(0x2B3A67), Radius = 0f }, raycastTarget: false),
        });
        var services = new GameObject("Services");
        services.AddComponent<GameMaster>();
        services.AddComponent<RankingSystem>().Initialize().Forget("[RewardsDemo] ranks");
        services.AddComponent<RewardsDemoDriver>().show = show;
    }
}
