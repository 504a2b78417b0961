using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Platform.Services;
using Engine.UI;
using Tests.Flow;
using Xunit;

namespace Tests.Rewards;

/// <summary>
/// The weekly event in the running app (the headless clock starts on Monday 4 January 2027: week 1 of
/// the month and of the year, the egg hunt): the progress checks, rung claims, the home tab's bar and
/// its claim, the ladder and intro popups, driven through real scenes and taps.
/// </summary>
public class GameEventFlowTests : FlowTest
{
    // a ladder whose first rung gives 25 coins for 10 items; the third needs nothing
    const string Ladder = "10_G_25|10_B1_2|0_G_5|12_B0_1|15_B2_1|18_B3_1|22_B4_1|26_G_200|32_B5_2|40_G_500";

    Game game = null!;

    void UseRemote(string? ladder = Ladder, string? eventByWeek = null)
    {
        var values = new Dictionary<string, string>();
        if (ladder != null) values["GameEventRewards"] = "{\"Items\": [{\"Content\": \"" + ladder + "\", \"NumGen\": \"2_4\"}]}";
        if (eventByWeek != null) values["EventByWeek"] = eventByWeek;
        var file = Path.Combine(DataDir, "remote.json");
        File.WriteAllText(file, System.Text.Json.JsonSerializer.Serialize(values));
        CloudBackend.RemoteConfigFile = file;
    }

    static void StoreEventProfile(int level, int collected = 0, int cached = 0, int rung = 0, int id = 1, int week = 1, bool introSeen = true) =>
        GameMaster.ProfileStore.Save(GameMaster.GetAppId(), WithGiftClaimedToday(new ProfileData
        {
            currentLevel = level, isOldUser = true, idGameEvent = id, currentGameEventWeek = week, collectedGameEventItem = collected,
            cachedEventItemCollected = cached, levelGameEvent = rung, showedGameEventIntro = introSeen, passFirstLevelOfNewEvent = true,
        }));

    GameEventSystem StartEvents()
    {
        game = StartApp();
        var events = GameEventSystem.Instance!;
        Assert.True(Host.RunUntil(() => events.IsInitialized, 300));
        return events;
    }

    HomeMenu StartHome()
    {
        StartEvents();
        Assert.True(Host.RunUntil(() => game.HomeView is { IsInitialized: true } && Tab() != null, 600));
        var loading = Corvane.GameFramework.UI.GuiHelper.GetGeneralView(UINameConstants.UI_View_LoadingScreen)!;
        Assert.True(Host.RunUntil(() => (Tab() is { IsChecked: true, PlayingAnim: false } || Tab()!.IsClaimShown) && loading.IsHidden, 600));
        Host.RunFrames(2);
        return Tab()!;
    }

    HomeMenu? Tab() => game.HomeView?.Carousel?.Cells[HomeView.DEFAULT_MENU].CurrentMenu as HomeMenu;

    static UserProfile Profile => GameMaster.Instance!.GetUserProfile();

    static ProfileData Saved => GameMaster.ProfileStore.Load<ProfileData>(GameMaster.GetAppId())!;

    static Vector2 Centre(GameObject go) => RectTransform.Of(go).ScreenRect.Center;

    static string BarText(HomeMenu tab) => tab.eventItemProgress!.sliderText!.Value;

    // ---- the player's progress against the week's event ----

    public static TheoryData<string, int, int, bool> Progress => new()
    {
        { "a fresh profile", -1, -1, true },
        { "the same week and event", 1, 202701, false },
        { "the same week, stored without its year", 1, 1, false },
        { "another week, stored without its year", 1, 52, true },
        { "last year's last week", 1, 202652, true },
        { "another event", 2, 202701, true },
        // the clock moved back a week: the stored event and its claimed rungs stay, nothing is granted again
        { "a later week", 2, 202702, false },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void The_progress_starts_again_on_a_new_week_or_event_and_keeps_the_items_just_won(string _, int id, int week, bool reset)
    {
        UseRemote();
        StoreEventProfile(level: 4, collected: 4, cached: 3, rung: 2, id: id, week: week);
        var events = StartEvents();

        Assert.Equal(1, events.GameEventConfig!.Id);
        var expected = reset ? (1, 202701, 0, 0, false) : (id, week, 4, 2, true);
        Assert.Equal(expected, (Profile.IdGameEvent, Profile.CurrentGameEventWeek, Profile.CollectedGameEventItem, Profile.LevelGameEvent, Profile.ShowedGameEventIntro));
        // the items of the last win count toward the new event; a reset is saved at once
        Assert.Equal(3, Profile.CachedEventItemCollected);
        if (reset) Assert.Equal((1, 202701, 0, 0), (Saved.idGameEvent, Saved.currentGameEventWeek, Saved.collectedGameEventItem, Saved.levelGameEvent));
    }

    [Fact]
    public void A_week_that_rolls_over_during_a_run_is_stored_as_the_new_week_and_a_start_later_that_week_keeps_its_progress()
    {
        UseRemote();
        StoreEventProfile(level: 4, collected: 4, rung: 2, id: 1, week: 202701);
        Host.WallClock.Set(new DateTimeOffset(2027, 1, 10, 23, 59, 30, TimeSpan.Zero)); // Sunday, week 1
        var events = StartEvents();
        Assert.Equal((1, 202701, 4, 2), (Profile.IdGameEvent, Profile.CurrentGameEventWeek, Profile.CollectedGameEventItem, Profile.LevelGameEvent));
        Assert.Equal(1, events.GetWeekNumOfYear());

        // midnight passes in the run: week 2 of the month runs event 2, stored with its own week
        Assert.True(Host.RunUntil(() => Profile.IdGameEvent == 2, 60 * 120), "the new week's event did not start");
        Assert.Equal((202702, 0, 0), (Profile.CurrentGameEventWeek, Profile.CollectedGameEventItem, Profile.LevelGameEvent));
        Assert.Equal(2, events.GetWeekNumOfYear());
        Profile.CollectedGameEventItem = 5;
        Profile.LevelGameEvent = 1; // the new week's first rung claimed
        GameMaster.Instance!.SaveUserProfile();
        Host.CloseApp();
        Host.RunFrames(5);
        Host.Dispose();

        // Monday morning, the same event week: the progress and the claimed rung stay
        var monday = HeadlessHost.Start(clockStart: new DateTimeOffset(2027, 1, 11, 10, 0, 0, TimeSpan.Zero));
        try
        {
            StartApp(monday);
            Assert.True(monday.RunUntil(() => GameEventSystem.Instance is { IsInitialized: true }, 300));
            Assert.Equal((2, 202702, 5, 1), (Profile.IdGameEvent, Profile.CurrentGameEventWeek, Profile.CollectedGameEventItem, Profile.LevelGameEvent));
        }
        finally { monday.Dispose(); }
    }

    [Fact]
    public void A_bad_week_table_names_no_event()
    {
        UseRemote();
        StoreEventProfile(level: 4);
        var events = StartEvents();
        Host.WallClock.Jump(TimeSpan.FromDays(8));

        // now in week 2 of the month: three parts change nothing (week 2 runs event 2), an unreadable second part leaves the week without one
        events.SetRemoteEventByWeek("1_1_1");
        Assert.Equal(2, events.GetGameConfigLive()!.Id);
        events.SetRemoteEventByWeek("1_x_3_1_4");
        Assert.Null(events.GetGameConfigLive());
    }

    // ---- claiming a rung ----

    public static TheoryData<int, int, int, int, int, int> Claims => new()
    {
        // collected, cached -> collected, cached, rungs claimed, coins
        { 8, 5, 3, 0, 1, 25 },
        { 4, 5, 4, 5, 0, 0 },   // short of the need: nothing happens, the cached items wait
        { 10, 12, 12, 0, 1, 25 }, // one rung per claim, even when the leftover reaches the next
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public void A_claim_credits_the_items_and_takes_one_rung_when_they_reach_it(int collected, int cached, int leftCollected, int leftCached, int rungs, int coins)
    {
        UseRemote();
        StoreEventProfile(level: 4, collected: collected, cached: cached);
        var events = StartEvents();
        var landings = new List<int>();
        int before = Profile.InGameCurrency;
        Profile.InGameCurrencyChanged += c => landings.Add(c);

        var claim = events.TriggerAddEventItemCollected(null, new Vector3(270, 480, 0), new Vector3(60, 40, 0), false);
        Assert.True(Host.RunUntil(() => claim.IsCompleted, 600));

        Assert.Equal((leftCollected, leftCached, rungs, coins), (Profile.CollectedGameEventItem, Profile.CachedEventItemCollected, Profile.LevelGameEvent, Profile.InGameCurrency - before));
        Assert.Equal(0, Profile.CachedInGameCurrency);
        if (coins == 0) return;
        // 25 coins fly as ten icons, nine of 2 and the last of 7, credited one landing at a time
        var steps = landings.Prepend(before).Zip(landings, (a, b) => b - a).ToArray();
        Assert.Equal(Enumerable.Repeat(2, 9).Append(7), steps);
        Assert.Equal(0, events.TotalFlyers);
    }

    [Fact]
    public void A_claim_is_booked_and_saved_before_its_coins_fly_so_a_quit_in_flight_cannot_claim_twice()
    {
        UseRemote();
        StoreEventProfile(level: 11, collected: 8, cached: 5);
        var events = StartEvents();
        int before = Profile.InGameCurrency;
        var claim = events.TriggerAddEventItemCollected(null, new Vector3(270, 480, 0), new Vector3(60, 40, 0), false);
        Host.RunFrames(1);

        // the store already holds the claimed rung, the leftover and the coins still in the air as pending
        Assert.False(claim.IsCompleted);
        var saved = Saved;
        Assert.Equal((1, 3, 0), (saved.levelGameEvent, saved.collectedGameEventItem, saved.cachedEventItemCollected));
        Assert.Equal(25, saved.cachedInGameCurrency + saved.ingameCurrency - before);

        // the pending coins are what a restart credits: a profile loaded from the store gets them once
        var restarted = new UserProfile();
        restarted.SetProfile(saved);
        restarted.ClaimCachedData();
        Assert.Equal(before + 25, restarted.InGameCurrency);
        Assert.True(Host.RunUntil(() => claim.IsCompleted, 600));
        Assert.Equal(before + 25, Profile.InGameCurrency);

        // the analytics of the claim: the reward's source, and the checkpoint with the level index (not + 1)
        Host.RunFrames(2);
        var source = AnalyticsService.ReadFile().Where(r => r.IsEvent).Single(e => e.Name == "source");
        Assert.Equal("GameEvent_easter_egg_challenger", source.Parameters.Single(p => p.Name == "location").Value);
        Assert.Equal("GOLD", source.Parameters.Single(p => p.Name == "item_id").Value);
        var checkpoint = AnalyticsService.ReadFile().Where(r => r.IsEvent).Single(e => e.Name == "complete_event_checkpoint");
        Assert.Equal("11", checkpoint.Parameters.Single(p => p.Name == "level_no").Value);
        Assert.Equal("easter_egg_challenger", checkpoint.Parameters.Single(p => p.Name == "event_name").Value);
        Assert.Equal(1L, Convert.ToInt64(checkpoint.Parameters.Single(p => p.Name == "item_id").Value));
    }

    // ---- the home tab ----

    [Fact]
    public void Items_short_of_the_rung_fill_the_bar_and_are_credited_without_a_claim()
    {
        UseRemote();
        StoreEventProfile(level: 12, collected: 3, cached: 5);
        var tab = StartHome();

        Assert.False(tab.IsClaimShown);
        Assert.Equal((8, 0), (Profile.CollectedGameEventItem, Profile.CachedEventItemCollected));
        Assert.Equal("8/10", BarText(tab));
        Assert.Equal(0.8f, tab.eventItemProgress!.BarValue, 3);
        Assert.Equal(EventItemProgress.progress_width * -0.5f * 0.8f, tab.eventItemProgress.fillTransf!.AnchoredPosition.X, 3);
    }

    [Fact]
    public void A_reached_rung_holds_the_arrival_at_its_claim_until_it_is_pressed_once()
    {
        UseRemote();
        StoreEventProfile(level: 12, collected: 8, cached: 5);
        var tab = StartHome();
        Assert.True(tab.IsClaimShown);
        Assert.True(tab.PlayingAnim);
        Assert.Equal("10/10", BarText(tab));

        // play does nothing while the claim waits
        Host.Tap(Centre(tab.btnPlay!));
        Host.RunFrames(20);
        Assert.Null(Popups.TopPopup);
        Assert.Equal(Game.State.RUNNING, game.GetState());
        Assert.NotNull(game.HomeView);

        var claimButton = tab.GameObject.FindDeep(GameEventTemplates.ClaimButtonName)!;
        int before = Profile.InGameCurrency;
        var at = Centre(claimButton);
        Host.Tap(at);
        Host.Tap(at);
        Assert.True(Host.RunUntil(() => !tab.PlayingAnim, 600));

        Assert.Equal((3, 0, 1), (Profile.CollectedGameEventItem, Profile.CachedEventItemCollected, Profile.LevelGameEvent));
        Assert.Equal(25, Profile.InGameCurrency - before);
        Assert.Equal("3/10", BarText(tab));
        Assert.False(tab.IsClaimShown);
        // the next rung's reward (2 undos) stands in the bar
        Assert.Equal(2, tab.eventItemProgress!.GetReward()!.ShownIndex);
        Host.Tap(at);
        Host.RunFrames(30);
        Assert.Equal(1, Profile.LevelGameEvent);
    }

    [Fact]
    public void A_rung_that_needs_nothing_shows_full_and_is_claimed_at_the_next_visit_home()
    {
        UseRemote();
        StoreEventProfile(level: 12, rung: 2);
        var tab = StartHome();
        Assert.Equal("0/0", BarText(tab));
        Assert.True(tab.IsClaimShown);
        Host.Tap(Centre(tab.GameObject.FindDeep(GameEventTemplates.ClaimButtonName)!));
        Assert.True(Host.RunUntil(() => !tab.PlayingAnim, 600));
        Assert.Equal(3, Profile.LevelGameEvent);
        Assert.Equal("0/12", BarText(tab));
    }

    [Theory]
    [InlineData(4, 0, true, false)]  // level 5: the locked panel
    [InlineData(12, 0, false, true)] // the bar
    [InlineData(12, 10, false, false)] // every rung claimed: the panel hides
    public void The_event_panel_is_locked_below_the_unlock_level_and_gone_once_every_rung_is_claimed(int level, int rung, bool locked, bool bar)
    {
        UseRemote();
        StoreEventProfile(level: level, rung: rung);
        var tab = StartHome();
        Assert.Equal(locked || bar, tab.groupGameEvent!.ActiveSelf);
        Assert.Equal(locked, tab.lockAtLevel!.ActiveInHierarchy);
        Assert.Equal(bar, tab.eventItemProgress!.GameObject.ActiveInHierarchy);
        if (locked) Assert.Equal("The event unlocks at level 11", tab.lockAtLevelText!.Value);
    }

    // ---- the popups ----

    [Fact]
    public void The_ladder_opens_from_the_bar_with_every_rung_in_its_state_and_again_with_its_rows_at_once()
    {
        UseRemote();
        StoreEventProfile(level: 12, collected: 2, rung: 1);
        var tab = StartHome();
        Host.Tap(Centre(tab.eventItemProgress!.GameObject));
        Assert.True(Host.RunUntil(() => Popups.TopPopup?.GetComponent<GameEventPopup>() != null, 60));
        var ladder = Popups.TopPopup!.GetComponent<GameEventPopup>()!;
        Host.RunFrames(2);

        Assert.Equal(10, ladder.RowCount);
        var states = ladder.Rows.Select(r => r.eventRewardItemType).ToArray();
        Assert.Equal(new[] { EventRewardItemType.UNLOCKED, EventRewardItemType.CURRENT }.Concat(Enumerable.Repeat(EventRewardItemType.LOCK, 8)), states);
        Assert.Equal("Egg Hunt", ladder.titleText!.Value);
        Assert.True(ladder.ShadowLoaded); // the egg hunt's own shadow picture

        // opening it again builds it and its rows at once, in the same frame (what that costs is measured
        // in the benchmarks: ScreenBenchmarks.EventLadder)
        for (int i = 0; i < 3; i++)
        {
            var popup = Popups.ShowPopup(UINameConstants.GameEventPopup);
            var again = popup!.GetComponent<GameEventPopup>()!;
            again.Initialize();
            Assert.Equal(10, again.RowCount);
            popup.Hide();
            Host.RunFrames(30);
        }

        // two quick taps on its info button open one intro
        var info = Centre(ladder.GameObject.FindDeep(GameEventTemplates.InfoButtonName)!);
        Host.Tap(info);
        Host.Tap(info);
        Host.RunFrames(30);
        Assert.Single(GameObject.FindAll<GameEventIntroPopup>());
    }

    [Fact]
    public void Another_event_loads_no_shadow_picture()
    {
        UseRemote(eventByWeek: "2_2_2_2_2");
        StoreEventProfile(level: 12, id: 2);
        var tab = StartHome();
        var popup = Popups.ShowPopup(UINameConstants.GameEventPopup)!.GetComponent<GameEventPopup>()!;
        popup.Initialize();
        Assert.Equal("Moon Festival", popup.titleText!.Value);
        Assert.False(popup.ShadowLoaded);
        _ = tab;
    }

    [Fact]
    public void Offline_the_bar_opens_the_offline_intro_which_leaves_the_intro_unseen_and_the_arrival_shows_it_once_a_run()
    {
        UseRemote();
        StoreEventProfile(level: 12, introSeen: false);
        PingAnswers = false;
        AppInfo.IsInternetReachable = () => false;
        var tab = StartHome();
        Assert.True(Host.RunUntil(() => Popups.TopPopup != null, 120));
        Assert.Equal(UINameConstants.GameEventNoInternet, Popups.TopPopup!.PopupName);
        Assert.True(tab.eventItemProgress!.offlineGroup!.ActiveSelf);
        Assert.False(tab.eventItemProgress.timerGroup!.ActiveSelf);
        Assert.False(Profile.ShowedGameEventIntro);

        // the check again in this run queues nothing more
        game.HomeView!.CheckShowGameEventIntroPopup();
        Assert.Equal(1, Popups.QueueCount);
        Popups.TopPopup!.Hide();
        Assert.True(Host.RunUntil(() => Popups.TopPopup == null, 120));
        // the dimming fades out before the bar takes a tap again
        Host.RunFrames(30);

        Host.Tap(Centre(tab.eventItemProgress.GameObject));
        Assert.True(Host.RunUntil(() => Popups.TopPopup != null, 60));
        Assert.Equal(UINameConstants.GameEventNoInternet, Popups.TopPopup!.PopupName);
        Assert.False(Profile.ShowedGameEventIntro);
    }

    [Fact]
    public void Online_the_arrival_shows_the_intro_which_marks_it_seen()
    {
        UseRemote();
        StoreEventProfile(level: 12, introSeen: false);
        StartHome();
        Assert.True(Host.RunUntil(() => Popups.TopPopup != null, 120));
        Assert.Equal(UINameConstants.GameEventIntroPopup, Popups.TopPopup!.PopupName);
        Assert.True(Profile.ShowedGameEventIntro);
        Assert.Equal("Egg Hunt", Popups.TopPopup.GetComponent<GameEventIntroPopup>()!.title!.Value);
    }
}
