/*
 * Starts the app on a stored profile, drives its home screen through the host's pointer and checks
 * what the player would find: page, camera, icon poses, popups, purchases and game state.
 * HomeScreenTests goes through StartHome, which waits until the home tab exists, and then taps,
 * drags or calls the tab's handlers. Store hooks and popup templates are passed as beforeStart, so
 * they are in place when the tab is built. HomeCarouselCellTests takes one cell of the running
 * carousel, swaps its page templates and binds pages by hand to check caching and late loads.
 * Frames advance only when a test steps the host, so asserts without a step between them check
 * immediate effects.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using Tests.Flow;
using Xunit;

namespace Tests.HomeScreen;

/// <summary>The home screen in the running app: pages, the camera pan, the tab's buttons, taps and drags through the host's pointer.</summary>
public class HomeScreenTests : FlowTest
{
    const float Tolerance = 1e-4f;

    /// <summary>
    /// Set before WaitForHome is called, since that reads it; the play tests use it afterwards to
    /// follow the game's state.
    /// </summary>
    Game game = null!;

    /// <summary>
    /// The default profile level 4 makes the play button lead to level 5, the number the play tests
    /// expect.
    /// </summary>
    HomeView StartHome(int level = 4, Action? beforeStart = null)
    {
        StoreProfile(level);
        game = StartApp(beforeStart: beforeStart);
        WaitForHome();
        return game.HomeView!;
    }

    /// <summary>Until the home screen shows, ready, with the loading screen gone from over it.</summary>
    void WaitForHome()
    {
        Assert.True(RunUntilHome(game, () => game.IsRunning() && Tab(game.HomeView!) != null, 600));
        Host.RunFrames(5);
    }

    /// <summary>
    /// Null while the view has no carousel, or while the middle cell holds no home menu yet;
    /// WaitForHome polls on that.
    /// </summary>
    static HomeMenu? Tab(HomeView view) => view.Carousel?.Cells[HomeView.DEFAULT_MENU].CurrentMenu as HomeMenu;

    /// <summary>
    /// Measured at the moment of the call, so a moved button is hit where it stands now.
    /// </summary>
    static Vector2 Center(GameObject go) => RectTransform.Of(go).ScreenRect.Center;

    /// <summary>
    /// Also works on a locked carousel: nothing moves, so the wait ends at once and the caller can
    /// check that the page stayed.
    /// </summary>
    void TapIcon(HomeView view, int page)
    {
        Host.Tap(Center(view.icons[page].GameObject));
        Assert.True(Host.RunUntil(() => !view.IsMoving, 120));
        Host.RunFrames(2);
    }

    /// <summary>Drags from the home page, past the release point and back to it, then lets go there.</summary>
    void DragAndRelease(HomeView view, float releaseAt)
    {
        float w = RectTransform.Of(view.Carousel!.GameObject).ScreenRect.Width;
        float start = view.Carousel.Position;
        var from = new Vector2(270, 420);
        // Turns a carousel position into a pointer position. The carousel's width is one page and
        // the content follows the finger, so a higher position lies further left: with a width of
        // 540, going from 2 to 2.2 puts the pointer at 270 - 108 = 162.
        Vector2 At(float p) => new(from.X + (start - p) * w, from.Y);
        // Goes a quarter page too far first: for 2.02 the pointer reaches 2.27 and comes back. The
        // page must then be picked from where the pointer lets go, not from the farthest point.
        float overshoot = releaseAt > start ? releaseAt + 0.25f : releaseAt - 0.25f;
        Host.PointerPress(from);
        Host.Step();
        for (int i = 1; i <= 6; i++) { Host.MovePointer(Vector2.Lerp(from, At(overshoot), i / 6f)); Host.Step(); }
        for (int i = 1; i <= 3; i++) { Host.MovePointer(Vector2.Lerp(At(overshoot), At(releaseAt), i / 3f)); Host.Step(); }
        // Must be read before the release, because the snap then starts to change the position.
        Assert.Equal(releaseAt, view.Carousel.Position, 3);
        Host.PointerRelease(At(releaseAt));
        Host.Step();
    }

    /// <summary>
    /// The turning point lies between 0.02 and 0.03 of a page from home. At 0.7 the nearer page is
    /// 1, but the drag runs towards lower pages and so picks 0.
    /// </summary>
    [Theory]
    [InlineData(2.02f, 2)]
    [InlineData(1.98f, 2)]
    [InlineData(2.03f, 3)]
    [InlineData(1.97f, 1)]
    [InlineData(0.7f, 0)]
    public void A_drag_from_the_home_page_settles_on_the_page_it_picked(float releaseAt, int page)
    {
        var view = StartHome();
        DragAndRelease(view, releaseAt);
        Assert.True(Host.RunUntil(() => !view.IsMoving, 120));
        Host.RunFrames(2);

        Assert.Equal(page, view.Carousel!.ActiveCellIndex);
        Assert.Equal(page, view.Carousel.Position, 5);
        for (int i = 0; i < view.icons.Length; i++) Assert.Equal(i == page ? 1f : 0f, view.IconPose(i), 4);
        // The selection runs from 0 to 1 over five pages, a quarter for each step: page 3 stands
        // at 0.75.
        Assert.Equal(page * 0.25f, view.SelectPose, 4);
        // the page came into view and built its own menu
        Assert.NotNull(view.Carousel.Cells[page].CurrentMenu);
    }

    [Fact]
    public void The_camera_pans_a_page_range_each_page_and_stands_at_zero_at_home()
    {
        var view = StartHome();
        var home = GameObject.FindFirst<global::Home>()!;
        float r = home.MovingRange;
        // With a travel of zero the positions below would all be 0 and would prove nothing.
        Assert.True(r > 0.1f, $"travel per page {r}");
        Assert.Equal(0f, Camera.Main!.Transform.LocalPosition.X, 4);

        // The expected place is (2 - page) * r: page 0 is two pages before home and gives 2r, page
        // 4 gives -2r. Ending on page 2 shows that the camera returns without a leftover offset.
        foreach (var (page, x) in new[] { (0, 2 * r), (4, -2 * r), (2, 0f) })
        {
            TapIcon(view, page);
            Assert.Equal(page, view.Carousel!.ActiveCellIndex);
            Assert.Equal(x, Camera.Main!.Transform.LocalPosition.X, 4);
        }
    }

    [Fact]
    public void An_icon_tap_blends_only_the_two_icons_it_moves_between()
    {
        // Starting from page 0 leaves three pages between the two ends of the trip.
        var view = StartHome();
        TapIcon(view, 0);
        Host.Tap(Center(view.icons[4].GameObject));
        // half-way there the pages between keep their rest poses
        Assert.True(Host.RunUntil(() => view.Carousel!.Position > 1.5f, 60));
        // The carousel is now past 1.5, so poses taken from the nearest page would light icon 1 or
        // 2 here.
        Assert.Equal(0f, view.IconPose(1), 4);
        Assert.Equal(0f, view.IconPose(2), 4);
        Assert.Equal(0f, view.IconPose(3), 4);
        Assert.InRange(view.IconPose(4), 0.01f, 0.99f);
        // The two blending icons share one weight: when icon 4 is at 0.6, icon 0 is at 0.4.
        Assert.Equal(1f - view.IconPose(4), view.IconPose(0), 3);
        Assert.True(Host.RunUntil(() => !view.IsMoving, 60));
        Host.RunFrames(2);
        Assert.Equal(1f, view.IconPose(4), 4);
        Assert.Equal(0f, view.IconPose(0), 4);
    }

    [Fact]
    public void A_locked_carousel_ignores_drags_and_icon_taps()
    {
        var view = StartHome();
        view.LockScroll(true);
        Host.Drag(new Vector2(400, 420), new Vector2(60, 420));
        Host.RunFrames(30);
        TapIcon(view, 4);
        Assert.Equal(2, view.Carousel!.ActiveCellIndex);
        // Compared without a tolerance, so even a slight creep under the lock fails.
        Assert.Equal(2f, view.Carousel.Position);

        // The same tap works once unlocked, which shows that the lock stopped it above and not a
        // missed icon.
        view.LockScroll(false);
        TapIcon(view, 4);
        Assert.Equal(4, view.Carousel.ActiveCellIndex);
    }

    [Fact]
    public void Tapping_the_shown_page_while_a_snap_heads_elsewhere_settles_back_without_fault()
    {
        var view = StartHome();
        int errors = 0;
        Log.Logged += e => { if (e.Level >= LogLevel.Error) errors++; };
        DragAndRelease(view, 2.2f); // released: the snap heads for page 3
        Assert.Equal(3, view.NextCellIndex);
        // Only one frame has passed since the release, so this tap lands while the snap is still
        // under way.
        Host.Tap(Center(view.icons[2].GameObject));
        Assert.True(Host.RunUntil(() => !view.IsMoving, 120));
        Host.RunFrames(2);
        Assert.Equal(0, errors);
        Assert.Equal(2, view.Carousel!.ActiveCellIndex);
        Assert.Equal(1f, view.IconPose(2), 4);
        // Going from page 2 to page 2 is a trip of zero pages; dividing by that length would give
        // NaN, which then spreads to the camera.
        Assert.False(float.IsNaN(Camera.Main!.Transform.LocalPosition.X));
    }

    // ---- the play road ----

    int boosterChoices;

    void RegisterBoosterChoice() => Popups.RegisterTemplate(UINameConstants.SelectBooster, () =>
    {
        boosterChoices++;
        var root = new GameObject(UINameConstants.SelectBooster);
        RectTransform.Of(root).SetStretch();
        var container = new GameObject("Container", root);
        RectTransform.Of(container).SetStretch();
        var play = new GameObject("Play", container);
        var rt = RectTransform.Of(play);
        // Stretched over the whole popup, so a tap at a fixed point of the screen reaches it
        // without looking it up.
        rt.SetStretch();
        play.AddComponent<Image>();
        root.AddComponent<UIPopup>();
        var choice = root.AddComponent<SelectBoosterPopup>();
        play.AddComponent<Button>().onClick.AddListener(choice.OnPlay);
        return root;
    });

    /// <summary>
    /// With no template registered, play has no choice to open and goes straight to loading, as
    /// Without_a_booster_choice_play_starts_the_level_directly checks.
    /// </summary>
    static void NoBoosterChoice() => Popups.UnregisterTemplate(UINameConstants.SelectBooster);

    void TapPlay(HomeView view) => Host.Tap(Center(Tab(view)!.btnPlay!));

    [Fact]
    public void Play_opens_the_booster_choice_and_its_play_runs_the_level()
    {
        var view = StartHome(beforeStart: RegisterBoosterChoice);
        TapPlay(view);
        TapPlay(view); // a second quick tap acts once
        Assert.True(Host.RunUntil(() => Popups.IsShown(UINameConstants.SelectBooster), 60));
        // Leaves time for a second popup to turn up before the builds are compared.
        Host.RunFrames(30);
        Assert.Equal(1, boosterChoices);
        Assert.Equal(Game.State.RUNNING, game.GetState());

        Host.Tap(new Vector2(270, 480));
        Assert.True(Host.RunUntil(() => game.GetState() == Game.State.LOAD_LEVEL, 60));
        Assert.True(RunUntilState(game, Game.State.RUNNING));
        Assert.Equal(5, Level().LevelNumber);
        // The state is RUNNING both at home and in a level, so the missing home view is what shows
        // that home was left.
        Assert.Null(game.HomeView);
    }

    [Fact]
    public void A_saved_game_of_the_shown_level_goes_straight_in()
    {
        var view = StartHome(beforeStart: RegisterBoosterChoice);
        // Profile level 4 shows level 5, so this save matches and the choice is skipped.
        GameMaster.Instance!.GetUserProfile().SaveLevel(new SaveLevelData { levelInfos = "saved", level = 5 });
        TapPlay(view);
        Assert.True(Host.RunUntil(() => game.GetState() == Game.State.LOAD_LEVEL, 60));
        Assert.Equal(0, boosterChoices);
        Assert.True(RunUntilState(game, Game.State.RUNNING));
    }

    [Fact]
    public void A_saved_game_of_another_level_still_opens_the_booster_choice()
    {
        var view = StartHome(beforeStart: RegisterBoosterChoice);
        // One below the shown level 5, so the save does not count for this play.
        GameMaster.Instance!.GetUserProfile().SaveLevel(new SaveLevelData { levelInfos = "saved", level = 4 });
        TapPlay(view);
        Assert.True(Host.RunUntil(() => Popups.IsShown(UINameConstants.SelectBooster), 60));
    }

    [Fact]
    public void Play_with_a_popup_waiting_in_the_queue_does_nothing_but_the_pulse()
    {
        var view = StartHome(beforeStart: RegisterBoosterChoice);
        int pulses = 0;
        ButtonFeedback.Haptic = _ => pulses++;
        Popups.RegisterTemplate("Waiting", () =>
        {
            var root = new GameObject("Waiting");
            RectTransform.Of(root).SetStretch();
            root.AddComponent<UIPopup>().UseOverlay = false;
            return root;
        });
        Popups.ShowPopup("Waiting", queued: true);
        // Queued a second time so that one is still waiting even if the first goes up at once; the
        // next assert makes sure of that.
        Popups.ShowPopup("Waiting", queued: true);
        Assert.False(Popups.IsQueueEmpty);
        // Called directly, because a popup on screen could take a tap before the button gets it.
        Tab(view)!.OnPlayButtonPressed();
        Host.RunFrames(30);
        Assert.Equal(1, pulses);
        Assert.Equal(0, boosterChoices);
        Assert.Equal(Game.State.RUNNING, game.GetState());
    }

    [Fact]
    public void Without_a_booster_choice_play_starts_the_level_directly()
    {
        var view = StartHome(beforeStart: NoBoosterChoice);
        TapPlay(view);
        Assert.True(Host.RunUntil(() => game.GetState() == Game.State.LOAD_LEVEL, 60));
        Assert.True(RunUntilState(game, Game.State.RUNNING));
        Assert.Equal(5, Level().LevelNumber);
    }

    [Fact]
    public void The_arrival_sequence_blocks_the_play_button_until_it_ends()
    {
        // Without the booster choice, a tap that got through would change the game state, so the
        // state alone shows whether play was blocked.
        var view = StartHome(beforeStart: NoBoosterChoice);
        var tab = Tab(view)!;
        tab.StartSequence();
        Assert.True(view.IsScrollLocked);
        TapPlay(view);
        Host.RunFrames(30);
        Assert.Equal(Game.State.RUNNING, game.GetState());
        tab.EndSequence();
        Assert.False(view.IsScrollLocked);
        TapPlay(view);
        Assert.True(Host.RunUntil(() => game.GetState() == Game.State.LOAD_LEVEL, 60));
    }

    // ---- remove ads and the offer ----

    readonly List<string> bought = new();

    /// <summary>
    /// Replaces the purchase call with a list entry. No purchase completes by itself, so a test has
    /// to report success through ReportPurchase.
    /// </summary>
    void StoreReady()
    {
        HomeStore.IsInitialized = () => true;
        HomeStore.PurchaseItem = bought.Add;
        Popups.RegisterTemplate(UINameConstants.NoAdsOffer, () =>
        {
            var root = new GameObject(UINameConstants.NoAdsOffer);
            RectTransform.Of(root).SetStretch();
            root.AddComponent<UIPopup>();
            return root;
        });
    }

    [Fact]
    public void Buying_remove_ads_drops_the_bar_and_hides_the_pair_at_once()
    {
        var view = StartHome(beforeStart: StoreReady);
        var tab = Tab(view)!;
        Assert.True(tab.btnRemoveAds!.ActiveSelf);
        Assert.True(tab.btnDoublePack!.ActiveSelf);
        // The bar stands raised while ads are on; the end of the test expects it back at 0.
        Assert.True(view.bottomGroup!.AnchoredPosition.Y > 0f);

        Host.Tap(Center(tab.btnRemoveAds));
        Host.Tap(Center(tab.btnRemoveAds));
        Host.RunFrames(30);
        Assert.Equal(new[] { HomeStore.RemoveAds }, bought);

        // No frame is stepped from here on, so the buttons and the bar must change within this
        // very call.
        HomeStore.ReportPurchase(HomeStore.RemoveAds);
        Assert.False(tab.btnRemoveAds.ActiveSelf);
        Assert.False(tab.btnDoublePack.ActiveSelf);
        Assert.Same(view.GameObject, view.bottomGroup.GameObject.Parent);
        Assert.Equal(0f, view.bottomGroup.AnchoredPosition.Y);
    }

    [Fact]
    public void Remove_ads_offline_shows_the_no_internet_toast_and_buys_nothing()
    {
        PingAnswers = false;
        AppInfo.IsInternetReachable = () => false;
        var view = StartHome(beforeStart: StoreReady);
        Assert.False(GameMaster.Instance!.HasInternetConnection());
        Assert.False(Tab(view)!.btnRemoveAds!.ActiveSelf); // offline: the pair is hidden
        Tab(view)!.OnRemoveAdsButtonPressed();              // a press from just before the connection went
        Host.RunFrames(20);
        Assert.Empty(bought);
        Assert.True(Warning.Instance!.IsOnScreen);
        Assert.Equal(Localization.Get("UI_NO_INTERNET"), Warning.Instance.CurrentText);
    }

    [Fact]
    public void The_offer_countdown_reaching_zero_hides_the_offer_at_once()
    {
        // The hook has to answer before the tab is built, as the offer button is expected to be up
        // as soon as home is ready.
        var view = StartHome(beforeStart: () => HomeStore.CanShowSpecialOffer = _ => true);
        var tab = Tab(view)!;
        Assert.True(tab.buttonOffer!.ActiveSelf);
        var timers = TimerHandler.Instance!;
        // Shortened to 1.5 so that the countdown runs out within the 240 frames allowed below.
        timers.specialOfferTimer = 1.5;
        Assert.True(Host.RunUntil(() => !tab.buttonOffer.ActiveSelf, 60 * 4));
        Assert.Equal("00:00", tab.txtOfferTimer!.Value);
    }

    [Fact]
    public void A_gone_tab_takes_its_offer_purchase_listener_with_it()
    {
        // Both set-ups are needed: the offer makes the tab listen, and the missing choice lets a
        // single tap on play leave home.
        var view = StartHome(beforeStart: () => { NoBoosterChoice(); HomeStore.CanShowSpecialOffer = _ => true; });
        Assert.NotNull(HomeStore.OnPurchasedOfferSuccess);
        var tab = Tab(view)!;
        TapPlay(view);
        Assert.True(Host.RunUntil(() => game.GetState() == Game.State.LOAD_LEVEL, 60));
        Assert.True(RunUntilState(game, Game.State.RUNNING));
        Host.RunFrames(5);
        Assert.False(tab.IsAlive);
        // A delegate with no listeners is null, so this proves that the tab removed its own.
        Assert.Null(HomeStore.OnPurchasedOfferSuccess);
        HomeStore.RaisePurchasedOffer(); // nothing left to call into
    }

    // ---- the coin bar ----

    [Fact]
    public void The_coin_bar_ticks_on_changes_while_shown_and_catches_up_silently_when_enabled()
    {
        var view = StartHome();
        var bar = Tab(view)!.coinBar!;
        var profile = GameMaster.Instance!.GetUserProfile();
        var text = bar.GameObject.FindDeep("CoinText")!.GetComponent<Text>()!;

        profile.InGameCurrency = 120;
        Assert.Equal("120", text.Value);
        // The tick may still be a pending trigger or may already have become the state, depending
        // on when the animator takes it up; either one counts.
        Assert.True(bar.animator!.IsTriggerSet(CoinBar.TickTrigger) || bar.animator.IsInState(CoinBar.TickTrigger));
        Host.RunFrames(40);
        Assert.True(bar.animator.IsInState("idle"));

        // The amount changes while the bar is off, so enabling it has to read the new value
        // without playing the tick.
        bar.GameObject.SetActive(false);
        profile.InGameCurrency = 300;
        bar.GameObject.SetActive(true);
        Assert.Equal("300", text.Value);
        Assert.False(bar.animator.IsTriggerSet(CoinBar.TickTrigger));
        Host.RunFrames(2);
        Assert.True(bar.animator.IsInState("idle"));
    }

    [Fact]
    public void Two_quick_taps_on_plus_open_the_shop_once()
    {
        var view = StartHome();
        int opened = 0;
        HomeStore.OpenShop = () => opened++;
        var plus = Tab(view)!.coinBar!.GameObject.FindDeep("PlusButton")!;
        Host.Tap(Center(plus));
        Host.Tap(Center(plus));
        Assert.Equal(1, opened);
        // Lets the button's pause after a tap run out; the next tap must count again, so the guard
        // only holds for a short while.
        Host.RunFrames(20);
        Host.Tap(Center(plus));
        Assert.Equal(2, opened);
    }

    // ---- the play button's badges ----

    [Fact]
    public void A_hard_level_shows_the_badge_and_a_grown_streak_brings_its_crown_in()
    {
        // Saved directly because the test needs a win streak. Level index 9 leads to a level
        // marked hard, and the streak of 2 is above the last one shown, which brings in the crown.
        GameMaster.ProfileStore.Save(GameMaster.GetAppId(), new ProfileData { currentLevel = 9, isOldUser = true, winstreak = 2, rankingId = RankingSystem.MaxRanks });
        game = StartApp();
        WaitForHome();
        var tab = Tab(game.HomeView!)!;
        var play = tab.buttonPlay!;
        Assert.True(play.IsHard);
        Assert.Equal("Hard", GameMaster.Instance!.levelMode);
        Host.RunFrames(60);
        var crown = play.crown!;
        Assert.True(crown.GameObject.ActiveSelf);
        Assert.Equal("icon_crown_2", crown.Sprite!.Name);
        Assert.Equal(1f, crown.GameObject.Transform.LocalScale.X, 2);
        // The shown streak has been written back to the profile, so 2 no longer counts as grown.
        Assert.Equal(2, GameMaster.Instance.GetUserProfile().LastWinstreak);
        // the pop's animator is switched off once its moment is over (the arrival plays the rank badge first)
        Assert.True(Host.RunUntil(() => !play.crownAnimator!.Enabled, 60));
    }

    // ---- pages ----

    [Fact]
    public void Only_the_home_page_is_built_during_start_up_and_each_page_once_per_cell()
    {
        var view = StartHome();
        var cells = view.Carousel!.Cells;
        Assert.Single(cells[2].CachedMenus);
        for (int i = 0; i < cells.Count; i++)
            if (i != 2) Assert.Empty(cells[i].CachedMenus);

        // The second visit to page 4 must find the menu kept from the first one.
        TapIcon(view, 4);
        TapIcon(view, 2);
        TapIcon(view, 4);
        Assert.Single(cells[4].CachedMenus);
        // Inactive objects are included, since a second copy could otherwise hide behind the shown
        // one.
        Assert.Single(cells[4].GameObject.GetComponentsInChildren<BaseHomeMenu>(includeInactive: true));
        // pages passed on the way (3) were built when they came into view
        Assert.Single(cells[3].CachedMenus);
        Assert.IsType<SettingMenu>(cells[4].CurrentMenu);
    }
}

/// <summary>A cell's page builds: caching, overtaken builds, failed and orphaned loads.</summary>
public class HomeCarouselCellTests : FlowTest
{
    const string PageKey = "Test/HomePage";
    int built;

    /// <summary>
    /// Uses cell 3, which start-up leaves without a menu, so its cache holds only what the test
    /// binds.
    /// </summary>
    HomeCarouselCell StartCell()
    {
        Catalog.RegisterTemplate(PageKey, () =>
        {
            built++;
            // The template sits under the catalogue's own parent, which is how Copies tells it
            // apart from the menus built from it.
            var root = new GameObject("TestPage", Catalog.TemplateParent);
            RectTransform.Of(root).SetStretch();
            root.AddComponent<BaseHomeMenu>();
            return root;
        });
        StoreProfile(4);
        var game = StartApp();
        Assert.True(Host.RunUntil(() => game.HomeView is { IsInitialized: true }, 600));
        var cell = game.HomeView!.Carousel!.Cells[3];
        // The place in the array is the page number: page 1 has a key that nothing is registered
        // for, the others share the test template.
        cell.pageTemplates = new[] { PageKey, "Test/NoSuchPage", PageKey, PageKey, PageKey };
        return cell;
    }

    static int Copies() => GameObject.FindAll<BaseHomeMenu>(includeInactive: true).Count(m => m.GameObject.Name.StartsWith("TestPage") && m.GameObject.Parent != Catalog.TemplateParent);

    [Fact]
    public void A_build_overtaken_by_a_newer_binding_keeps_its_menu_and_shows_the_newer_page()
    {
        var cell = StartCell();
        // Both bindings come in the same frame, so the second arrives before the first build has
        // been shown.
        cell.Refresh(3);
        cell.Refresh(0);
        Host.RunFrames(5);
        Assert.Equal(0, cell.ItemID);
        // The overtaken page 3 is kept in the cache, only switched off, so going back to it needs
        // no new build.
        Assert.Equal(new[] { 0, 3 }, cell.CachedMenus.Keys.Order());
        Assert.Same(cell.CachedMenus[0], cell.CurrentMenu);
        Assert.False(cell.CachedMenus[3].GameObject.ActiveSelf);

        cell.Refresh(3); // from the cache: no new copy
        Host.RunFrames(2);
        Assert.Same(cell.CachedMenus[3], cell.CurrentMenu);
        Assert.Equal(2, Copies());
    }

    [Fact]
    public void A_page_that_fails_to_load_stays_empty_and_is_not_loaded_again()
    {
        var cell = StartCell();
        var errors = new List<string>();
        Log.Logged += e => { if (e.Level >= LogLevel.Error && (e.Message.Contains("NoSuchPage") || e.Message.Contains("page 1"))) errors.Add(e.Message); };
        cell.Refresh(1);
        Host.RunFrames(5);
        Assert.Null(cell.CurrentMenu);
        Assert.Empty(cell.CachedMenus);
        // Messages naming page 1 are left out here, so a repeated one does not count as another
        // load; what remains comes from the load of the missing key.
        int afterFirst = errors.Count(m => !m.Contains("page 1"));
        Assert.True(afterFirst >= 1, "the failed load was not logged");

        cell.Refresh(1);
        Host.RunFrames(5);
        Assert.Null(cell.CurrentMenu);
        Assert.Equal(afterFirst, errors.Count(m => !m.Contains("page 1"))); // the catalogue was not asked again
    }

    [Fact]
    public void A_load_that_ends_after_its_cell_is_gone_builds_nothing_and_gives_its_template_back()
    {
        var cell = StartCell();
        cell.Refresh(3);
        // Destroyed before any frame runs, so the load started above finds its cell gone when it
        // ends.
        GameObject.Destroy(cell.GameObject);
        Host.RunFrames(5);
        Assert.Equal(0, Copies());
        // A reference still held here would keep the template loaded with no cell left to release
        // it.
        Assert.Equal(0, Catalog.ReferenceCount(PageKey));
    }
}
