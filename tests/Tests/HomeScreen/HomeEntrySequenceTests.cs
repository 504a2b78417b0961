using System.Diagnostics;
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Platform.Services;
using Engine.UI;
using Morvela3D;
using Tests.Flow;
using Xunit;
using Step = HomeMenu.EntryStep;

namespace Tests.HomeScreen;

/// <summary>
/// The home tab's arrival in the running app: the last win's rewards one after the other, the locks
/// while they play, then the popups of the day, driven by taps on the popups and the claim.
/// </summary>
public class HomeEntrySequenceTests : FlowTest
{
    const string Ladder = "10_G_25|10_B1_2|12_G_40|12_B0_1|15_B2_1|18_B3_1|22_B4_1|26_G_200|32_B5_2|40_G_500";

    Game game = null!;
    readonly Xunit.Abstractions.ITestOutputHelper output;

    public HomeEntrySequenceTests(Xunit.Abstractions.ITestOutputHelper output) => this.output = output;

    void UseRemote(bool newVersion = false)
    {
        var values = new Dictionary<string, string> { ["GameEventRewards"] = "{\"Items\": [{\"Content\": \"" + Ladder + "\", \"NumGen\": \"2_4\"}]}" };
        if (newVersion) values["latest_version"] = "99.0_0";
        var file = Path.Combine(DataDir, "remote.json");
        File.WriteAllText(file, System.Text.Json.JsonSerializer.Serialize(values));
        CloudBackend.RemoteConfigFile = file;
    }

    /// <summary>Stores the profile; unless <paramref name="ranksAndTilesDue"/>, with every rank-up and tile stage already seen.</summary>
    static void Store(ProfileData p, bool ranksAndTilesDue = false, bool giftClaimed = true)
    {
        if (!ranksAndTilesDue)
        {
            p.rankingId = RankingSystem.MaxRanks;
            p.unlockTilesMask = -1;
        }
        if (giftClaimed) WithGiftClaimedToday(p);
        GameMaster.ProfileStore.Save(GameMaster.GetAppId(), WithEventIntroSeen(p));
    }

    HomeMenu? Tab() => game.HomeView?.Carousel?.Cells is { Count: > HomeView.DEFAULT_MENU } cells ? cells[HomeView.DEFAULT_MENU].CurrentMenu as HomeMenu : null;

    static UserProfile Profile => GameMaster.Instance!.GetUserProfile();

    static Vector2 Centre(GameObject go) => RectTransform.Of(go).ScreenRect.Center;

    /// <summary>The app up to the home tab's first frame; <paramref name="afterWin"/> marks a level won since the last visit.</summary>
    HomeMenu StartHome(bool afterWin = true)
    {
        game = StartApp(beforeStart: () => { if (afterWin) GameMaster.Instance!.ShouldUpdateUnlockProgress = true; });
        Assert.True(Host.RunUntil(() => Tab() != null, 600));
        return Tab()!;
    }

    /// <summary>Steps frames while the arrival plays, opening and claiming a chest and pressing a shown claim, as a player would.</summary>
    void PlayThrough(HomeMenu tab, Action? meanwhile = null, int maxFrames = 60 * 40)
    {
        for (int i = 0; i < maxFrames && (!tab.IsChecked || tab.PlayingAnim); i++)
        {
            meanwhile?.Invoke();
            if (Popups.TopPopup is { IsVisible: true } top && top.GetComponent<OpenChest>() is { IsLocked: false })
            {
                foreach (var name in new[] { OpenChest.OpenButtonName, OpenChest.ClaimButtonName })
                    if (top.GameObject.FindDeep(name) is { ActiveInHierarchy: true } b) { Host.Tap(Centre(b)); break; }
                Host.RunFrames(10);
                continue;
            }
            if (Popups.TopPopup is { IsVisible: true } unlock && unlock.GetComponent<UnlockTilesPopup>() != null)
            {
                if (unlock.GameObject.FindDeep(UnlockTilesTemplate.ClaimButtonName) is { ActiveInHierarchy: true } b) Host.Tap(Centre(b));
                Host.RunFrames(10);
                continue;
            }
            if (tab.IsClaimShown && tab.GameObject.FindDeep(GameEventTemplates.ClaimButtonName) is { ActiveInHierarchy: true } claim)
            {
                Host.Tap(Centre(claim));
                Host.RunFrames(5);
                continue;
            }
            Host.Step();
        }
        Assert.False(tab.PlayingAnim);
    }

    [Fact]
    public void The_last_wins_rewards_play_in_order_with_the_tab_locked_then_the_popups_of_the_day_come_one_after_another()
    {
        UseRemote(newVersion: true);
        Store(new ProfileData
        {
            // level 15: a rank-up due and the tile stage of this very level; a chest 3 stars short
            currentLevel = 14, isOldUser = true, cachedStars = 5, stars = 72, winstreak = 2, piggyBankSaving = 1800,
            collectedGameEventItem = 8, cachedEventItemCollected = 5, rankingId = 0, unlockTilesMask = 0,
        }, ranksAndTilesDue: true, giftClaimed: false);
        var tab = StartHome();
        var shown = new List<string>();
        var loading = GuiHelper.GetGeneralView(UINameConstants.UI_View_LoadingScreen)!;
        Assert.True(Host.RunUntil(() => loading.IsHidden, 300));

        int taps = 0;
        float carouselAt = game.HomeView!.Carousel!.Position;
        void Meanwhile()
        {
            if (Popups.TopPopup is { } p && (shown.Count == 0 || shown[^1] != p.PopupName)) shown.Add(p.PopupName);
            // every 40 frames while it plays, a tap on Play and a drag of the pages: neither does anything
            if (!tab.PlayingAnim || ++taps % 40 != 0 || tab.IsClaimShown || Popups.TopPopup != null) return;
            Host.Tap(Centre(tab.btnPlay!));
            Host.PointerPress(new Vector2(270, 420));
            Host.Step();
            Host.MovePointer(new Vector2(90, 420));
            Host.Step();
            Host.PointerRelease(new Vector2(90, 420));
            Assert.Equal(carouselAt, game.HomeView.Carousel.Position, 4);
            Assert.False(Popups.QueueContains(UINameConstants.SelectBooster));
        }
        PlayThrough(tab, Meanwhile);

        Assert.Equal(new[] { Step.PiggyLabel, Step.RankUp, Step.Crown, Step.UnlockTiles, Step.Stars, Step.PiggyDrop, Step.EventItems, Step.End }, tab.StepsPlayed);
        Assert.True(Profile.RankingID > 0);
        Assert.Contains(UINameConstants.UnlockTiles, shown);
        // while it played, only its own popups came up (the chest, the piggy's drop); the day's wait for its end
        Assert.Contains(UINameConstants.OpenChest, shown);
        Assert.DoesNotContain(UINameConstants.NewVersion, shown);
        Assert.DoesNotContain(UINameConstants.DailyRewards, shown);
        // the chest of 75 opened once and took its stars; the rung was claimed and 3 items went on
        Assert.Equal((2, 1, 0), (Profile.Stars, Profile.StarChestID, Profile.CachedStars));
        Assert.Equal((3, 0, 1), (Profile.CollectedGameEventItem, Profile.CachedEventItemCollected, Profile.LevelGameEvent));
        Assert.False(GameMaster.Instance!.ShouldUpdateUnlockProgress);

        // the popups of the day, one at a time: the new version, the full piggy bank, the daily gift
        Assert.True(Host.RunUntil(() => Popups.TopPopup != null, 60));
        Assert.Equal(UINameConstants.NewVersion, Popups.TopPopup!.PopupName);
        Assert.Single(Popups.OnScreen);
        Assert.True(Popups.QueueContains(UINameConstants.PiggyBankPopup));
        Host.Tap(Centre(Popups.TopPopup.GameObject.FindDeep(NewVersionPopup.CloseButtonName)!));
        var order = new List<string> { UINameConstants.NewVersion };
        for (int i = 0; i < 6 && Host.RunUntil(() => Popups.TopPopup is { IsVisible: true } p && p.PopupName != order[^1], 120); i++)
        {
            Assert.Single(Popups.OnScreen);
            order.Add(Popups.TopPopup!.PopupName);
            Popups.TopPopup.Hide();
        }
        Assert.Equal(new[] { UINameConstants.NewVersion, UINameConstants.PiggyBankPopup, UINameConstants.DailyRewards }, order);
        Assert.True(Host.RunUntil(() => Popups.TopPopup == null && Popups.IsQueueEmpty, 120));
        Host.RunFrames(30);

        // and Play takes the tap now
        Host.Tap(Centre(tab.btnPlay!));
        Assert.True(Host.RunUntil(() => Popups.TopPopup?.PopupName == UINameConstants.SelectBooster, 60));
    }

    [Fact]
    public void With_nothing_pending_Play_takes_input_within_ten_frames_of_the_tab_showing()
    {
        UseRemote();
        Store(new ProfileData { currentLevel = 12, isOldUser = true });
        var tab = StartHome(afterWin: false);
        Assert.True(Host.RunUntil(() => tab.IsChecked && !tab.PlayingAnim, 120));
        // counted from the tab's first frame on screen (its late frames)
        float frames = tab.ArrivalEndFrame;
        output.WriteLine($"the tab took input {frames} frames after it showed");
        Assert.InRange(frames, 0f, 10f);
        // the badge and the unlock bar are shown, so their steps run, and end at once with nothing due
        Assert.Equal(new[] { Step.PiggyLabel, Step.RankUp, Step.UnlockTiles, Step.End }, tab.StepsPlayed);
    }

    [Fact]
    public void A_grown_win_streak_crowns_Play_once_and_the_next_visit_home_does_not_again()
    {
        UseRemote();
        Store(new ProfileData { currentLevel = 12, isOldUser = true, winstreak = 2 });
        var tab = StartHome(afterWin: false);
        PlayThrough(tab);
        Assert.Contains(Step.Crown, tab.StepsPlayed);
        Assert.Equal(2, Profile.LastWinstreak);

        game.NextLevel(true);
        Assert.True(RunUntilState(game, Game.State.RUNNING));
        game.GoHome();
        Assert.True(Host.RunUntil(() => Tab() is { IsChecked: true, PlayingAnim: false } && !ReferenceEquals(Tab(), tab), 900));
        Assert.DoesNotContain(Step.Crown, Tab()!.StepsPlayed);
    }

    public static TheoryData<int, int, int, int, int, bool> Stars => new()
    {
        // cached, stored -> stars, chest number, pending stars, chest popup
        { 5, 72, 2, 1, 0, true },    // 77 of 75: the chest opens, 2 left, the next chest
        { 5, 160, 90, 1, 0, true },  // one chest a visit however many stars
        { 0, 20, 20, 0, 0, false },  // nothing cached: no flight, no chest, nothing else moves
    };

    [Theory]
    [MemberData(nameof(Stars))]
    public void Cached_stars_fill_the_star_chest_and_open_one_chest_a_visit(int cached, int stored, int stars, int chestId, int pending, bool popup)
    {
        UseRemote();
        Store(new ProfileData { currentLevel = 12, isOldUser = true, cachedStars = cached, stars = stored });
        var tab = StartHome(afterWin: cached > 0);
        bool chestSeen = false;
        PlayThrough(tab, () => chestSeen |= Popups.TopPopup?.GetComponent<OpenChest>() != null);
        Assert.Equal((stars, chestId, pending, popup), (Profile.Stars, Profile.StarChestID, Profile.CachedStars, chestSeen));
        Assert.Equal(cached > 0, tab.StepsPlayed.Contains(Step.Stars) && tab.StepsPlayed.Contains(Step.PiggyDrop));
    }

    [Fact]
    public void A_quit_while_the_chest_shows_does_not_open_it_again_and_its_rewards_come_once()
    {
        UseRemote();
        Store(new ProfileData { currentLevel = 12, isOldUser = true, cachedStars = 5, stars = 72, ingameCurrency = 10 });
        var tab = StartHome();
        Assert.True(Host.RunUntil(() => Popups.TopPopup?.GetComponent<OpenChest>() != null, 60 * 20));
        var saved = GameMaster.ProfileStore.Load<ProfileData>(GameMaster.GetAppId())!;
        Assert.Equal((2, 1), (saved.stars, saved.starChestID));
        _ = tab;

        // the app is killed here and started again (the cloud copy, not synced since, is left out: its
        // merge is the cloud sync's matter; here the store alone must not give the chest twice)
        PlayerPrefs.Save();
        Host.Dispose();
        PlayerPrefs.ResetForTests();
        PlayerPrefs.Configure(DataDir);
        using var again = HeadlessHost.Start();
        CloudBackend.Simulation = BackendSimulation.Parse("{\"database\": {\"fail\": true}}");
        var game2 = StartApp(again);
        Assert.True(again.RunUntil(() => game2.HomeView?.Carousel?.Cells[HomeView.DEFAULT_MENU].CurrentMenu is HomeMenu { IsChecked: true, PlayingAnim: false }, 600));
        again.RunFrames(30);
        Assert.Null(GameObject.FindFirst<OpenChest>());
        var p = GameMaster.Instance!.GetUserProfile();
        Assert.Equal((2, 1, 0), (p.Stars, p.StarChestID, p.CachedStars));
        // the chest's coins, pending in the store, are in the purse once
        Assert.Equal(10 + saved.cachedInGameCurrency, p.InGameCurrency);
    }

    [Fact]
    public void A_full_piggy_bank_shows_once_a_run_after_a_win_online_and_never_without_a_win()
    {
        UseRemote();
        Store(new ProfileData { currentLevel = 12, isOldUser = true, piggyBankSaving = 1800 });
        var tab = StartHome(afterWin: false);
        PlayThrough(tab);
        Host.RunFrames(30);
        Assert.False(Popups.IsShown(UINameConstants.PiggyBankPopup) || Popups.QueueContains(UINameConstants.PiggyBankPopup));

        // the same tab's end once more after a win: it queues the piggy bank, a third time not again
        GameMaster.Instance!.ShouldUpdateUnlockProgress = true;
        tab.OnHomeLoadDone();
        Assert.True(Popups.QueueContains(UINameConstants.PiggyBankPopup) || Popups.IsShown(UINameConstants.PiggyBankPopup));
        Popups.HideAll(instant: true);
        Popups.ClearQueue();
        GameMaster.Instance.ShouldUpdateUnlockProgress = true;
        tab.OnHomeLoadDone();
        Assert.False(Popups.QueueContains(UINameConstants.PiggyBankPopup));
    }
}
