using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Assets;
using Engine.UI;

namespace GeneralGame;

/// <summary>
/// The app's scenes: the first scene, which only moves on, the global-services scene with the services
/// kept for the whole run and the canvases of the base views, the home scene and the level scene; plus
/// the view and popup templates they use.
/// </summary>
public static class ShellScenes
{
    public const string Startup = "Startup";
    public static string PreloadGlobalServices => RequestATT.NextScene;

    public static void Register(Runtime rt)
    {
        rt.Scenes.Register(Startup, StartupScene.Build);
        rt.Scenes.Register(PreloadGlobalServices, PreloadGlobalServicesScene.Build);
        rt.Scenes.Register(Game.HomeScene, HomeScene.Build);
        rt.Scenes.Register(Game.LevelScene, MainGameScene.Build);
        RegisterTemplates();
    }

    /// <summary>The views' templates in the catalogue (made on every show) and the framework's popups.</summary>
    public static void RegisterTemplates()
    {
        Catalog.RegisterTemplate(UINameConstants.UI_View_LoadingScreen, () => AsTemplate(ShellTemplates.BuildLoadingScreen(Theme.Current),
            root => root.FindDeep("LoadingBar")!.AddComponent<LoadingManager>()));
        FlowViewTemplates.Register();
        FloorArt.Register();
        PopupTemplates.Register();
        OutOfSlot.Register();
        SettingsTemplates.Register();
        Morvela3D.SelectBoosterTemplate.Register();
        WinStreakTemplate.Register();
        PausePopup.Register();
        Morvela3D.OpenChestTemplate.Register();
        RewardsTemplates.Register();
        CollectionTemplates.Register();
        CollectionTutorialTemplates.Register();
        GameEventTemplates.Register();
        RankingTemplates.Register();
        UnlockTilesTemplate.Register();
        Morvela3D.ShopTemplates.Register();
        FreeCoinTemplates.Register();
        WeeklyOfferTemplates.Register();
        NewVersionPopup.Register();
    }

    // A scene singleton must not wake on the catalogue's template (it would claim the instance for an
    // object that never runs): it is added once the built tree sits, inactive, under the template holder.
    static GameObject AsTemplate(GameObject root, Action<GameObject> addBehaviour)
    {
        root.SetParent(Catalog.TemplateParent, false);
        addBehaviour(root);
        return root;
    }
}
