using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.UI;
using Morvela3D;

namespace GeneralGame;

/// <summary>
/// The global-services scene: one object per service, each kept for the whole run exactly once (loading
/// this scene again leaves the first copies and drops the new ones), the canvases of the base views, and
/// the start-up that runs here.
/// </summary>
public static class PreloadGlobalServicesScene
{
    /// <summary>Above the popups, so the purchase spinner covers an open shop.</summary>
    public const int LoadingSortingOrder = Popups.SortingOrder + 30;
    /// <summary>The scene-change darkening covers everything but the toast.</summary>
    public const int DarkenSortingOrder = Popups.SortingOrder + 40;
    /// <summary>Reward icons fly over the views and popups they come from, under the loading spinner.</summary>
    public const int FlyersSortingOrder = Popups.SortingOrder + 20;

    public static void Build(Scene scene)
    {
        if (GameObject.FindFirst<GameMaster>() == null)
            Service("GameMaster", go =>
            {
                var gm = go.AddComponent<GameMaster>();
                gm.allowAutoQuality = true;
                gm.ApplyAttributionTokens(GameSettings.Current.attribution);
            });
        Service<TimerHandler>("TimerHandler");
        Service<BoostersConfig>("BoostersConfig");
        Service<UnlockTilesSystem>("UnlockTilesSystem");
        Service<RankingSystem>("RankingSystem");
        Service<Localization>("Localization");
        Service<HapticManager>("HapticManager");
        Service<FirebaseManager>("FirebaseManager");
        Service<FirebaseDB>("FirebaseDB");
        Service<GameOnlineData>("GameOnlineData");
        if (GameObject.FindFirst<AdjustHelper>() == null)
            Service("AdjustHelper", go => go.AddComponent<AdjustHelper>().ApplySettings(GameSettings.Current.attribution));
        Service<Corvane.Auth.CorvaneAuthen>("CorvaneAuthen");
        Service<Corvane.Auth.FacebookManager>("FacebookManager");
        Service<Corvane.Auth.AccountChooser>("AccountChooser");
        Service<NewVersionChecker>("NewVersionChecker");
        if (GameObject.FindFirst<ConfigManagerV2>() == null)
            Service("ConfigManagerV2", go => go.AddComponent<ConfigManagerV2>().listCofData.AddRange(Morvela3D.LevelTables.BuiltInSources()));
        Service<SoundHelper>("SoundHelper");
        Service<PopUpManager>("PopUpManager");
        // the wrapper's own cool-downs keep interstitials at least 20 s apart whatever the pacing says
        Service("AdWrapper", go => go.AddComponent<AdWrapper>().allowInterstitialDelay = true);
        Service("AudioAds", go =>
        {
            var unit = go.AddComponent<OdeeoAds>();
            unit.appKey_Android = unit.appKey_iOS = "local-audio-app";
            unit.iconID_Android = unit.iconID_iOS = "local-audio-icon";
            go.AddComponent<AudioAdListener>();
            if (GameObject.FindFirst<GameMaster>() is { } gm) gm.odeeoAd = unit;
        });
        Service<InAppReview>("InAppReview");
        if (GameObject.FindFirst<IAPHelper>() == null)
            Service("IAPHelper", go =>
            {
                var store = go.AddComponent<IAPHelper>();
                store.handler = go.AddComponent<GameIAPHandler>();
            });
        Service<SceneLoaderManager>("SceneLoaderManager");
        Service("GameQualityOptions", go =>
        {
            go.AddComponent<FPSDisplay>();
            go.AddComponent<GameQualityOptions>().localGameOptions = CommonUtils.LoadTextFileFromStreamingAsset(GameQualityOptions.TableFile);
        });

        var t = Theme.Current;
        Service("ViewsCanvas", go => Ui.Adopt(ViewCanvas(go, 0), new[]
        {
            View(UINameConstants.UI_View_Home, ViewAnimation.FadeIn(0.3f), ViewAnimation.FadeOut(0.25f), template: true),
            View(UINameConstants.UI_View_MainGame, ViewAnimation.FadeIn(0.3f), ViewAnimation.FadeOut(0.25f), template: true),
            View(UINameConstants.UI_View_Result, ViewAnimation.PopIn(0.3f), ViewAnimation.FadeOut(0.25f), template: true),
            View(UINameConstants.UI_View_LoadingScreen, ViewAnimation.FadeIn(0.25f), ViewAnimation.FadeOut(0.4f), template: true),
        }));
        Service("LoadingCanvas", go => Ui.Adopt(ViewCanvas(go, LoadingSortingOrder), new[]
        {
            View(UINameConstants.UI_View_Loading, ViewAnimation.FadeIn(0.15f), ViewAnimation.FadeOut(0.15f), template: false, ShellTemplates.BuildLoading(t)),
        }));
        Service("DarkenCanvas", go => Ui.Adopt(ViewCanvas(go, DarkenSortingOrder), new[]
        {
            View(UINameConstants.UI_View_DarkenOverlay, ViewAnimation.FadeIn(0.3f), ViewAnimation.FadeOut(0.3f), template: false, ShellTemplates.BuildDarkenOverlay(t)),
        }));

        Service("FlyersCanvas", go =>
        {
            var canvas = ViewCanvas(go, FlyersSortingOrder);
            var mapper = go.AddComponent<PositionMapper>();
            mapper.canvasRect = go.GetComponent<RectTransform>();
            mapper.canvasScaler = canvas.GetComponent<Canvas>();
            Ui.Adopt(canvas, new[] { FlyerTemplates.Layer() });
        });

        Service<Morvela3D.PackagesHandler>("PackagesHandler");
        Service<SpecialOfferHandler>("SpecialOfferHandler");
        Service<PiggyBankSystem>("PiggyBankSystem");
        Service<DailyGiftSystem>("DailyGiftSystem");
        Service<Morvela3D.StarChestSystem>("StarChestSystem");
        Service<Morvela3D.StreakChestSystem>("StreakChestSystem");
        Service<CollectionSystem>("CollectionSystem");
        Service<DailyTaskSystem>("DailyTaskSystem");
        Service<GameEventSystem>("GameEventSystem");
        Service("Floor", BuildFloor);
        Service("Game", go => go.AddComponent<Game>());

        // the start-up runs once per app start: a second load of this scene finds the game already up
        if (GameObject.FindFirst<Boot>() == null)
            Service("Boot", go => go.AddComponent<Boot>().mainGame = GameObject.FindFirst<Game>());
    }

    /// <summary>The floor the home screen and the level share, with both sets of leaves; GameMaster holds its loader.</summary>
    static void BuildFloor(GameObject go)
    {
        go.Transform.Position = new System.Numerics.Vector3(0f, FloorArt.Height - 0.1f, 0f);
        var renderer = go.AddComponent<Engine.Rendering.MeshRenderer>();
        renderer.Mesh = FloorArt.FloorMesh;
        var loader = go.AddComponent<AutoLoadFloorMaterial>();
        loader.mRenderer = renderer;
        loader.homeBackgroundMaterialRef = FloorArt.HomeMaterialKey;
        loader.gameplayBackgroundMaterialRef = FloorArt.GameplayMaterialKey;
        var leaves = new GameObject("Leaves");
        leaves.SetParent(go, false);
        leaves.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0.1f, 0f);
        loader.leavesGreenHome = LeafSet(leaves, FloorArt.HomeLeavesKey);
        loader.leavesGreenGameplay = LeafSet(leaves, FloorArt.GameplayLeavesKey);
        var gm = GameObject.FindFirst<GameMaster>();
        if (gm != null) gm.floorLoader = loader;
    }

    static GameObject LeafSet(GameObject parent, string key)
    {
        var holder = new GameObject(key.Substring(key.LastIndexOf('/') + 1));
        holder.SetParent(parent, false);
        holder.SetActive(false);
        Engine.Assets.Catalog.InstantiateAsync(key, holder);
        return holder;
    }

    /// <summary>
    /// A global-services object: built inactive so that, woken together, its keeper comes first and a
    /// second copy is gone before its services wake. When the scene loads again, the kept object stands
    /// and its copy is not even built: a copy's views would take over the view registry for the moment
    /// before they are destroyed, and leave the kept views unregistered.
    /// </summary>
    static void Service(string name, Action<GameObject> build)
    {
        if (GlobalServices.Kept(name) != null) return;
        var go = new GameObject(name);
        go.SetActive(false);
        go.AddComponent<GlobalServices>();
        build(go);
        go.SetActive(true);
    }

    /// <summary>A service of one component, unless the app's start has placed that service already.</summary>
    static void Service<T>(string name) where T : Component, new()
    {
        if (GameObject.FindFirst<T>() != null) return;
        Service(name, go => go.AddComponent<T>());
    }

    static GameObject ViewCanvas(GameObject go, int sortingOrder)
    {
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        canvas.MatchWidthOrHeight = 0f;
        go.AddComponent<AutoAdjustUIScaler>();
        return go;
    }

    /// <summary>A full-screen view of the shared category; with a template it shows a fresh copy each time, else its own contents.</summary>
    static GameObject View(string name, ViewAnimation show, ViewAnimation hide, bool template, GameObject? contents = null)
    {
        var go = Ui.Node(name, children: contents != null ? new[] { contents } : null);
        go.AddComponent<UIView>().Setup(UINameConstants.UI_View_Base_Category, name, show, hide);
        go.AddComponent<UIBehaviorBase>()._allowLoadGUIPrefab = template;
        return go;
    }
}
