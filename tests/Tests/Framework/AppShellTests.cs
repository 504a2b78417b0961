/*
 * Runs the app's shell on a headless host, from single parts up to a whole start: services kept
 * across scene loads, adaptation to the screen's shape, the loading bar and the way into the first
 * level. The smaller tests build only the nodes they need, while the last two register the app's
 * own scenes. Time moves only when the host is stepped, so a test makes a request and then runs
 * frames until its effect can be seen. The screen size, the device model and the kept services are
 * reached through static members, so a test sets them before it builds what reads them.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.UI;
using GeneralGame;
using Xunit;

namespace Tests.Framework;

public class AppShellTests : EngineTest
{
    /// <summary>
    /// One step of the host, used as the tolerance where elapsed time is compared.
    /// </summary>
    const float Frame = 1f / 60f;

    // ---- global services ----

    [Fact]
    public void A_second_services_object_of_a_name_goes_at_once_and_the_first_outlives_scene_loads()
    {
        // The builder runs on each load, so each visit to this scene creates a fresh pair that
        // competes with the kept one.
        Host.Runtime.Scenes.Register("Services", _ =>
        {
            foreach (var name in new[] { "GameMaster", "Audio" })
            {
                var go = new GameObject(name);
                // The object is built inactive and switched on last, so both components are in
                // place when it becomes active.
                go.SetActive(false);
                go.AddComponent<GlobalServices>();
                go.AddComponent<GameMaster>();
                go.SetActive(true);
            }
        });
        Host.Runtime.Scenes.Register("Other", _ => new GameObject("Level"));

        Host.Runtime.Scenes.LoadSceneAsync("Services");
        Host.Step();
        var first = GlobalServices.Kept("GameMaster")!;
        // Two remain because objects are matched by name and not by component: "GameMaster" and
        // "Audio" each keep their own, although both carry a GameMaster.
        Assert.Equal(2, GameObject.FindAll<GameMaster>().Length);

        // Another scene comes in between, so the first objects have to survive a scene change
        // before the second copies appear.
        Host.Runtime.Scenes.LoadSceneAsync("Other");
        Host.Step();
        Host.Runtime.Scenes.LoadSceneAsync("Services");
        Host.Step();
        Assert.True(first.IsAlive);
        Assert.Same(first, GlobalServices.Kept("GameMaster"));
        Assert.Equal(2, GameObject.FindAll<GameMaster>().Length); // the reloaded copies are gone, the first ones stay

        var other = new GameObject("Localization");
        other.AddComponent<GlobalServices>();
        Assert.True(other.IsAlive, "another name is kept");
    }

    // ---- screen adaptation ----

    [Theory]
    [InlineData(540, 960, 0f, 0f, false)]        // no insets: untouched, nothing logged
    [InlineData(540, 960, 48f, 24f, true)]
    [InlineData(1080, 2340, 120f, 0f, true)]      // a notch only: the bottom stays at 0
    public void The_safe_zone_pads_the_rectangle_by_the_screens_insets(float width, float height, float top, float bottom, bool logs)
    {
        Input.SetScreenSize(new Vector2(width, height));
        Canvas.SafeArea = new Rect(0, top, width, height - top - bottom);
        var canvas = Ui.Canvas("Canvas");
        var bar = Ui.Node("Bar", anchor: Anchor.Stretch);
        bar.SetParent(canvas, false);
        // Kept inactive until topOffset is set, so the zone already has its offset when it first
        // takes effect.
        bar.SetActive(false);
        var zone = bar.AddComponent<SafeZoneScaler>();
        zone.topOffset = 1f; // 1 / 0.05 = 20 reference units taken off the padding
        bar.SetActive(true);

        float reference = canvas.GetComponent<Canvas>()!.ReferenceResolution.Y;
        var rt = zone.Rect;
        // Insets are scaled from screen pixels to the canvas's reference height. If that is 1920,
        // a bottom inset of 24 on 960 gives 24 / 960 × 1920 = 48. A top inset of 48 gives 48 / 960
        // × -(1920 - 20) = -95, negative because the upper edge moves down. Without a top inset
        // the offset has no effect either.
        Assert.Equal(bottom / height * reference, rt.OffsetMin.Y, 3);
        Assert.Equal(top == 0 ? 0f : top / height * -(reference - 20f), rt.OffsetMax.Y, 3);
        Assert.Equal(logs, Log.Contains("==========bottom Pixels:"));
    }

    [Theory]
    [InlineData(1080, 1920, 1080, 1920, 1080, 1920)]   // 9:16 = 1.777…
    [InlineData(1080, 2016, 1080, 1920, 1080, 1920)]   // 1.8667: just under the tallest row
    [InlineData(1080, 2020, 1080, 2340, 1125, 2436)]   // 1.8704
    [InlineData(1080, 2400, 1080, 2340, 1125, 2436)]   // 2.22
    [InlineData(1000, 1600, 768, 1280, 768, 1280)]     // exactly 1.6 as a float is a hair above 1.6
    [InlineData(800, 1266, 640, 960, 640, 960)]        // 1.5825: under 1.6, at least 1.5
    [InlineData(640, 960, 640, 960, 640, 960)]         // 1.5
    [InlineData(1536, 2048, 768, 1024, 1536, 2048)]    // 4:3
    public void The_reference_resolution_follows_the_screens_shape(float w, float h, float aw, float ah, float iw, float ih)
    {
        // The same shape can lead to different sizes on the two platforms: 1080 × 2400 becomes
        // 1080 × 2340 on Android but 1125 × 2436 on iOS.
        Assert.Equal(new Vector2(aw, ah), AspectRatioHelper.ForAndroid(w, h));
        Assert.Equal(new Vector2(iw, ih), AspectRatioHelper.ForIOS(w, h));
    }

    [Fact]
    public void A_ratio_a_hair_under_1_6_takes_the_approximate_row()
    {
        // This is the largest float below 1.6f, about 1.5999999. It must still count as nearly 1.6
        // and get 800 × 1280, not the 640 × 960 that 1.5825 gets.
        float below = MathF.BitDecrement(1.6f);
        Assert.Equal(new Vector2(800, 1280), AspectRatioHelper.ForAndroid(1000, 1000 * below));
        Input.SetScreenSize(new Vector2(1080, 1920));
        var helper = AspectRatioHelper.Instance!;
        Assert.Equal(new Vector2(1080, 1920), helper.GetResolutionReference());
        Assert.Equal(new Vector2(1080, 1920), helper.currentResolution);
    }

    /// <summary>
    /// Shape is width over height here: 540 / 960 = 0.5625 equals 1080 / 1920, while 1200 / 1600 =
    /// 0.75 is wider. The last row has the first row's shape, so only the model can change its
    /// result.
    /// </summary>
    [Theory]
    [InlineData(540, 960, "Pixel 7", 0f)]    // as tall as the reference: match the width
    [InlineData(1200, 1600, "Tab S8", 1f)]   // wider than the reference: match the height
    [InlineData(540, 960, "iPad13,4", 1f)]   // an iPad always matches the height
    public void The_canvas_matches_the_height_on_screens_wider_than_its_reference(float w, float h, string model, float match)
    {
        Input.SetScreenSize(new Vector2(w, h));
        AutoAdjustUIScaler.DeviceModel = () => model;
        // The match starts at 0.5, which no row expects, so a result of 0 or 1 proves that the
        // scaler set it.
        var canvas = Ui.Canvas("Canvas", match: 0.5f).With<AutoAdjustUIScaler>();
        Host.Step();
        Assert.Equal(match, canvas.GetComponent<Canvas>()!.MatchWidthOrHeight);
        Assert.Equal(1080f / 1920f, canvas.GetComponent<AutoAdjustUIScaler>()!.constantAspectRatio, 5);
    }

    // ---- the time-driven loading bar ----

    (LoadingManager Manager, ValueBar Bar, UIView View) LoadingView()
    {
        var canvas = Ui.Canvas("Canvas");
        var view = Ui.Node("Loading", children: new[] { Ui.ValueBar("Bar", 0f, default, default) });
        view.SetParent(canvas, false);
        // ShowLoadingView has to find this view, so its category and name must stay as they are.
        // Without animations, showing and hiding don't take extra frames.
        var v = view.AddComponent<UIView>().Setup("General", "Loading", ViewAnimation.None, ViewAnimation.None);
        var bar = view.FindDeep("Bar")!;
        var manager = bar.AddComponent<LoadingManager>();
        // One step lets the new components start before a test uses them.
        Host.Step();
        return (manager, bar.GetComponent<ValueBar>()!, v);
    }

    [Fact]
    public void The_bar_fills_in_two_seconds_and_an_early_close_request_waits_for_it()
    {
        var (manager, bar, view) = LoadingView();
        int started = 0, ended = 0, finished = 0;
        manager.OnStartLoadingEvent += () => started++;
        manager.OnEndLoadingEvent += () => ended++;
        GuiHelper.ShowLoadingView();
        Assert.True(view.IsVisible);
        Assert.Equal(1, started);
        // The request comes while the bar is still empty, so it has to be remembered until the bar
        // is nearly full.
        manager.CloseUILoading(() => finished++);

        Host.RunFrames(60);
        // 60 frames are one second, half of the two that the bar takes.
        Assert.Equal(0.5f, bar.Value, 2);
        Assert.InRange(manager.Elapsed, 1f - Frame, 1f + Frame);

        // 0.99 of 2 s is 1.98 s: frame 119 (1.983 s) closes, frame 118 (1.967 s) does not
        Host.RunFrames(58);
        Assert.Equal(0, ended);
        Assert.True(view.IsVisible);
        Host.Step();
        Assert.Equal(1, ended);
        Assert.True(view.IsHidden);
        Assert.False(manager.StartLoading);
        // Closing the view doesn't run the callback yet. It waits for the report that the view's
        // animation has finished.
        Assert.Equal(0, finished);

        // Reported twice on purpose: the callback must be dropped after its first run, or it would
        // be called again here.
        manager.OnViewFinishAnimation();
        manager.OnViewFinishAnimation();
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Without_a_close_request_the_bar_stays_full_and_the_view_stays_until_one_comes()
    {
        var (manager, bar, view) = LoadingView();
        int ended = 0;
        manager.OnEndLoadingEvent += () => ended++;
        GuiHelper.ShowLoadingView();
        // Five seconds is well past the bar's two, so this shows both that the value stops at 1
        // and that a full bar alone doesn't close the view.
        Host.RunSeconds(5f);
        Assert.Equal(1f, bar.Value);
        Assert.True(view.IsVisible);
        Assert.Equal(0, ended);

        // A request without a callback is accepted, and since the bar is already full it takes
        // effect on the next step.
        manager.CloseUILoading(null);
        Host.Step();
        Assert.Equal(1, ended);
        Assert.True(view.IsHidden);

        // starting again puts the bar back to empty and forgets the earlier permission
        manager.StartLoading = true;
        Assert.Equal(0f, bar.Value);
        Assert.False(manager.CanClose);
    }

    // ---- the shell's scenes ----

    [Fact]
    public void The_app_opens_on_the_loading_screen_and_moves_on_to_the_first_level()
    {
        // a network whose pings go unanswered: the start waits out the connectivity check behind the loading screen
        using var net = new Tests.Flow.FakeNetwork();
        ShellScenes.Register(Host.Runtime);
        Assert.Equal(ShellScenes.Startup, GameScenes.FirstScene);
        Host.Runtime.Scenes.LoadSceneAsync(ShellScenes.Startup);
        Host.Step();
        Assert.True(Log.Contains("RequestATT: entering game's startup scene..."));
        Assert.True(Host.RunUntil(() => Host.Runtime.Scenes.ActiveScene.Name == ShellScenes.PreloadGlobalServices, 5));
        Localization.Instance!.Init(); // the app's start does this before the first scene

        var loadingScreen = GuiHelper.GetGeneralView(UINameConstants.UI_View_LoadingScreen)!;
        var screenBehavior = loadingScreen.GetComponent<UIBehaviorBase>()!;
        // The controller sits inside the view's GUI, which isn't there at once, so it can be
        // fetched only after this wait.
        Assert.True(Host.RunUntil(screenBehavior.IsGuiPrefabCreated, 10));
        var manager = screenBehavior.GetControllerScriptInGui<LoadingManager>()!;
        Assert.True(manager.StartLoading);
        Assert.Same(manager, LoadingManager.Instance);
        Host.RunSeconds(1f);
        var percent = screenBehavior.GetGUIPrefab()!.Find<Text>("Percent")!;
        // One second of two would be 50 percent. The range leaves room for frames that ran before
        // the measured second began.
        Assert.InRange(int.Parse(percent.Value.TrimEnd('%')), 40, 60);
        Assert.True(loadingScreen.IsVisible);

        // a first run plays level 1 at once: the level's view comes in as the loading screen goes (the
        // board is built once the connectivity check, here waiting out unanswered pings, has ended)
        var game = GameObject.FindFirst<Game>()!;
        Assert.True(Host.RunUntil(() => game.IsRunning(), 60 * 30));
        Assert.Equal(Game.LevelScene, Host.Runtime.Scenes.ActiveScene.Name);
        // the start-up sees the game running at the end of that frame or the next
        Assert.True(Host.RunUntil(() => loadingScreen.IsHiding || loadingScreen.IsHidden, 2));
        var levelView = GuiHelper.GetGeneralView(UINameConstants.UI_View_MainGame)!;
        Assert.True(Host.RunUntil(() => levelView.IsVisible && loadingScreen.IsHidden, 60));
        Assert.Equal("Level 1", levelView.GetComponent<UIBehaviorBase>()!.GetGUIPrefab()!.Find<Text>("LevelText")!.Value);

        // the global services are there once each, also after the scene loads again
        Assert.NotNull(GameQualityOptions.Instance);
        Assert.NotEqual(GameQualityOptions.GameQualityLevel.None, GameQualityOptions.Instance!.CurrentQualityLevel);
        // Loading the services' scene again builds its objects anew, and the frames after it give
        // surplus copies time to go.
        Host.Runtime.Scenes.LoadSceneAsync(ShellScenes.PreloadGlobalServices);
        Host.RunFrames(3);
        // Inactive objects are counted too, since a copy that is merely switched off would
        // otherwise go unnoticed.
        Assert.Single(GameObject.FindAll<GameMaster>(includeInactive: true));
        Assert.Single(GameObject.FindAll<GameQualityOptions>(includeInactive: true));
        Assert.Single(GameObject.FindAll<UIView>(includeInactive: true), v => v.ViewName == UINameConstants.UI_View_DarkenOverlay);
        Assert.True(GuiHelper.GetGeneralView(UINameConstants.UI_View_DarkenOverlay)!.IsAlive, "the kept view is still the registered one");
    }

    [Fact]
    public void The_running_app_keeps_the_players_profile_across_a_restart()
    {
        void RunApp()
        {
            GameScenes.Register(Host.Runtime);
            Host.Runtime.Scenes.LoadSceneAsync(ShellScenes.Startup);
            // Waits for the profile to exist and to be marked as an old user. Read any earlier, it
            // could still lack the first-run grant checked below.
            Assert.True(Host.RunUntil(() => GameMaster.Instance?.GetUserProfile().IsOldUser == true));
        }

        RunApp();
        var first = GameMaster.Instance!.GetUserProfile();
        Assert.Equal(2, first.GetBoosterData(0).amount); // the first-run grant from the built-in catalogue
        // A round start for the sum: 700 plus the 77 flying coins makes the 777 that both runs
        // wait for.
        first.InGameCurrency = 700;

        // coins fly through the kept flyer layer and are credited as they land
        Assert.True(Host.RunUntil(() => FlyerManager.Instance is { IsInitialized: true }, 30));
        GameMaster.Instance!.SpawnCoin(77, System.Numerics.Vector3.Zero, new System.Numerics.Vector3(100, 400, 0));
        // Coins still pending show that the amount is credited on landing and not at the moment of
        // the call.
        Assert.True(FlyerManager.Instance!.PendingCount > 0);
        Assert.True(Host.RunUntil(() => first.InGameCurrency == 777, 300));
        // Must come before Dispose, because the closing path is what writes the profile.
        Host.CloseApp(); // the pause path saves

        Host.Dispose();
        var second = HeadlessHost.Start();
        try
        {
            GameScenes.Register(second.Runtime);
            second.Runtime.Scenes.LoadSceneAsync(ShellScenes.Startup);
            // The second host has set no coins itself, so 777 can only have come from the saved
            // profile.
            Assert.True(second.RunUntil(() => GameMaster.Instance?.GetUserProfile().InGameCurrency == 777, 30));
        }
        finally { second.Dispose(); }
    }
}
