using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

namespace GeneralGame;

/// <summary>
/// The templates of the flow's three views: home, the level and the result. The home and level views
/// leave the middle of the screen open so the 3D scene (its floor, the box) shows through.
/// </summary>
public static class FlowViewTemplates
{
    static readonly Color32 Ink = Color32.FromHex(0x3B1C78);

    public static void Register()
    {
        ResultEffects.Register();
        HomeTemplates.Register();
        PiggyTemplates.Register();
        DailyTemplates.Register();
        Catalog.RegisterTemplate(UINameConstants.UI_View_Home, () => AsContent<HomeView>(HomeTemplates.BuildView(Theme.Current)));
        Catalog.RegisterTemplate(UINameConstants.UI_View_MainGame, () => AsContent<MainGameView>(GameViewTemplates.BuildMainGame(Theme.Current)));
        Catalog.RegisterTemplate(UINameConstants.UI_View_Result, () => AsContent<ResultView>(GameViewTemplates.BuildResult(Theme.Current)));
    }

    static GameObject AsContent<T>(GameObject root) where T : Component, new()
    {
        root.SetParent(Catalog.TemplateParent, false);
        root.AddComponent<T>();
        return root;
    }
}
