/*
 * Plays the daily gift calendar in a started app, from the stored day count and claim flag to the
 * cells of the popup. StartHome stores a profile and brings the app to the home screen; a test
 * then moves the wall clock, taps the button or cells, or calls the systems directly, and compares
 * the profile, the raised events and the shown state. Tests that read cells go through
 * WaitForPopup or wait for the build themselves. The static helpers look up live objects, so they
 * work only after StartHome.
 */
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Platform.Services;
using Engine.Rendering;
using Engine.UI;
using Morvela3D;
using Tests.Flow;
using Xunit;

namespace Tests.Rewards;

/// <summary>The daily gift calendar in the running app: its day arithmetic over the profile, the rewards, the home button and the popup's pages.</summary>
public class DailyGiftTests : FlowTest
{
    Game game = null!;

    static DailyGiftSystem Gifts => DailyGiftSystem.Instance!;
    static UserProfile Profile => GameMaster.Instance!.GetUserProfile();

    /// <summary>
    /// giftDays counts the days already left behind, so today is giftDays % 28 + 1: 0 is day 1 and
    /// 21 is day 22. The level is the stored index, one below the displayed level. At 5 or above
    /// the calendar is open and comes up by itself while today is unclaimed; tests that don't want
    /// the popup pass a lower level or claimed: true.
    /// </summary>
    void StartHome(int level = 6, int giftDays = 0, bool claimed = false, int coins = 0)
    {
        // today was already seen: the start is not a new day
        string today = TodayStamp();
        GameMaster.ProfileStore.Save(GameMaster.GetAppId(), WithEventIntroSeen(new ProfileData { currentLevel = level, isOldUser = true, giftDays = giftDays, claimedGift = claimed, ingameCurrency = coins, todayTime = today, rankingId = RankingSystem.MaxRanks, unlockTilesMask = -1 }));
        game = StartApp();
        // The home menu must have finished its own check as well, not merely be on screen, before
        // a test looks at the button or the popup.
        Assert.True(RunUntilHome(game, () => GameObject.FindFirst<HomeMenu>() is { IsChecked: true }));
        Host.RunFrames(5);
    }

    static DailyGiftButton Button => GameObject.FindFirst<HomeMenu>()!.GameObject.FindDeep(DailyTemplates.ButtonName)!.GetComponent<DailyGiftButton>()!;

    DailyGiftPopup WaitForPopup()
    {
        Assert.True(Host.RunUntil(() => GameObject.FindFirst<DailyGiftPopup>() is { IsBuilt: true } p && p.Popup!.IsVisible, 300));
        var popup = GameObject.FindFirst<DailyGiftPopup>()!;
        // The carousel may still be moving to its opening page when the popup becomes visible;
        // taps and page checks need it at rest.
        Assert.True(Host.RunUntil(() => !popup.carouselView!.IsScrolling, 60));
        Host.RunFrames(5);
        return popup;
    }

    void Tap(GameObject go)
    {
        Host.Tap(RectTransform.Of(go).ScreenRect.Center);
        // Gives the app a few frames to handle the press, so callers can assert straight after.
        // The test of two quick taps goes to Host.Tap itself to keep a shorter gap.
        Host.RunFrames(3);
    }

    /// <summary>
    /// Reads the analytics file anew at each call and returns all events of that name since logging
    /// began, including those from the start, so callers narrow the list further.
    /// </summary>
    static List<AnalyticsRecord> Events(string name) => AnalyticsService.ReadFile().Where(r => r.IsEvent && r.Name == name).ToList();

    /// <summary>
    /// The count moves only from a claimed day. Unclaimed, three new days change nothing and raise
    /// no event. Claimed at 5, one day gives 6, which is day 7, with the claim cleared. 27 goes to
    /// 28, which wraps to day 1 and sets the passed-all flag; 55 is day 28 of the second round.
    /// </summary>
    [Theory]
    [InlineData(0, false, 3, 0, 1, false, 0, false)]
    [InlineData(5, true, 1, 6, 7, false, 1, false)]
    [InlineData(27, true, 1, 28, 1, false, 1, true)]
    [InlineData(55, false, 0, 55, 28, false, 0, true)]
    public void New_days_of_the_runtime_clock_move_a_claimed_calendar_on_and_leave_an_unclaimed_one_waiting(
        int giftDays, bool claimed, int newDays, int giftDaysAfter, int today, bool claimedAfter, int events, bool passedAll)
    {
        // Level 2 is below the calendar's level, so no popup opens to interfere with the counting.
        StartHome(level: 2, giftDays: giftDays, claimed: claimed);
        int raised = 0;
        Gifts.newDayEvent += () => raised++;
        for (int d = 0; d < newDays; d++)
        {
            Host.PauseApp();
            // The clock jumps while the app is paused, since it is read again on resuming. Going
            // one day at a time gives each new day its own chance to raise the event.
            Host.WallClock.Jump(TimeSpan.FromDays(1));
            Host.ResumeApp();
            Host.RunFrames(2);
        }
        Assert.Equal((giftDaysAfter, today, claimedAfter, events, passedAll), (Profile.GiftDays, Gifts.Today, Gifts.IsClaimedGift, raised, Gifts.IsPassedAllDays));
    }

    [Fact]
    public void Two_claims_in_a_day_mark_it_once()
    {
        StartHome(level: 2);
        int raised = 0;
        Gifts.giftClaimedEvent += () => raised++;
        Gifts.MarkClaimed();
        Gifts.MarkClaimed();
        Assert.Equal((1, true), (raised, Profile.ClaimedGift));
    }

    [Theory]
    [InlineData("G|50", Source_ID.GOLD, 50)]
    [InlineData("3|2", Source_ID.BOOSTER_FAN, 2)]
    [InlineData("G|x", Source_ID.GOLD, 30)]
    [InlineData("2|x", Source_ID.BOOSTER_TIMER, 1)]
    [InlineData("Q|5", Source_ID.BOOSTER_MAGNET, 1)]
    [InlineData("G", null, 0)]
    [InlineData("-1|5", null, 0)]
    [InlineData("9|1", null, 0)]
    [InlineData("1|0", null, 0)]
    [InlineData("G|-20", null, 0)]
    public void A_reward_item_grants_what_its_type_and_amount_say_and_nothing_when_it_names_no_booster(string item, Source_ID? granted, int amount)
    {
        // An unreadable amount falls back to a default, 30 coins or 1 booster, and an unreadable
        // type such as Q gives one magnet whatever its amount says. Null comes from a missing
        // part, a booster number out of range, or an amount of zero or less.
        var reward = DailyReward.Of(item.Split('|'));
        Assert.Equal(granted, reward?.Item);
        if (reward is { } r) Assert.Equal(amount, r.Amount);
    }

    [Fact]
    public void A_granted_reward_reaches_the_profile_and_is_logged_at_the_daily_reward()
    {
        StartHome(level: 2, coins: 5);
        int fans = Profile.GetBoosterData((int)BoosterType.FAN).amount;
        // Counted beforehand because a bad booster number must not add an entry to the profile's
        // list.
        int stock = Profile.Profile.boosterDatas.Count;
        foreach (var item in new[] { "G|50", "3|2", "-1|5", "9|1" }) DailyReward.Grant(item.Split('|'), Profile);
        Assert.Equal((55, fans + 2, stock), (Profile.InGameCurrency, Profile.GetBoosterData((int)BoosterType.FAN).amount, Profile.Profile.boosterDatas.Count));
        // Filtered by location so that other sources logged during the start don't count. Only the
        // two good items may appear, in the order they were granted.
        var sources = Events("source").Where(e => e.Parameter("location")?.StringValue == DailyReward.Location).ToList();
        Assert.Equal(new[] { "GOLD", "BOOSTER_FAN" }, sources.Select(e => e.Parameter("item_id")!.Value.StringValue));
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void The_calendar_opens_at_its_level_and_the_locked_button_says_when(int level, bool open)
    {
        StartHome(level: level);
        Assert.Equal(open, GameMaster.Instance!.CanActiveDailyGift());
        var button = Button;
        Assert.Equal((open, !open), (button.iconGroup!.ActiveSelf, button.lockedGroup!.ActiveSelf));
        if (open) return;
        // The text names level 6 while the index that opens the calendar is 5: the displayed level
        // is one higher.
        Assert.Equal(string.Format(Localization.Get("SHORT_LEVEL_NUM"), 6), button.txtUnlockLevel!.Value);
        Tap(button.GameObject);
        Host.RunFrames(20);
        Assert.Equal(string.Format(Localization.Get("WARNING_UNLOCK_AT"), 6), Warning.Instance!.CurrentText);
        Assert.False(Popups.QueueContains(UINameConstants.DailyRewards));
    }

    [Theory]
    [InlineData(3, 6)]
    [InlineData(8, 8)]
    public void The_remote_level_counts_only_from_five(int remote, int level)
    {
        StartHome(level: 2);
        // A remote 3 is below five and leaves the level at 6, while 8 is taken as it is.
        GameMaster.Instance!.SetDailyRewardLevel(remote);
        Assert.Equal(level, GameMaster.Instance.DailyRewardLevel);
    }

    /// <summary>
    /// Pages are full weeks, so leftover rows are dropped: 30 rows give 4 pages, 20 give 2 and 6
    /// give none. The start page is (today - 1) / 7, held to the last page: day 22 would be page 3,
    /// but with two pages it becomes 1. With no pages it is 0.
    /// </summary>
    [Theory]
    [InlineData(28, 1, 4, 0)]
    [InlineData(28, 10, 4, 1)]
    [InlineData(28, 15, 4, 2)]
    [InlineData(28, 28, 4, 3)]
    [InlineData(30, 22, 4, 3)]
    [InlineData(20, 22, 2, 1)]
    [InlineData(6, 3, 0, 0)]
    public void The_pages_are_whole_weeks_and_the_popup_opens_on_todays_page_within_them(int rows, int today, int pages, int start)
    {
        Assert.Equal((pages, start), DailyGiftPopup.Pages(rows, today));
    }

    [Fact]
    public void Arriving_home_opens_the_calendar_on_day_one_and_a_tap_on_today_credits_it_and_the_button_counts_down()
    {
        StartHome(level: 6, coins: 10);
        // No tap is made first: arriving home with the day unclaimed is what opens it.
        var popup = WaitForPopup();
        Assert.Equal((0, 0, 4), (popup.startPage, popup.carouselView!.ActiveCellIndex, popup.maxPages));
        Assert.True(popup.dotsView!.dots![0].IsShownActive);
        var cells = popup.carouselView.cells[0].items;
        Assert.True(cells[0].CanClaimReward());
        Assert.All(cells.Skip(1), c => Assert.True(c.unClaimedGroup!.ActiveSelf));

        // a cell still to come does nothing
        Tap(cells[1].GameObject);
        Assert.Equal((10, false), (Profile.InGameCurrency, Gifts.IsClaimedGift));
        Tap(cells[0].GameObject);
        // 10 coins at the start plus the 50 of day one. The claim reaches the profile at once,
        // before any animation has ended.
        Assert.Equal((60, true), (Profile.InGameCurrency, Gifts.IsClaimedGift));
        Assert.True(cells[0].claimedGroup!.ActiveSelf);
        Assert.True(popup.Popup!.IsVisible);
        // The animator reaches its state later than the groups switch, so it is waited for and not
        // asserted directly.
        Assert.True(Host.RunUntil(() => cells[0].GetComponent<Animator>()!.IsInState(DailyItem.TodayTrigger), 60));

        // the button switched to its countdown to midnight
        var button = Button;
        Assert.True(button.timerGroup!.ActiveSelf);
        Assert.False(button.claimNotication!.ActiveSelf);
        Host.RunSeconds(1.1f);
        // The expected text is worked out from the time left at this moment, rounded up to whole
        // seconds: 59.2 seconds left counts as 60.
        Assert.Equal(CommonUtils.GetTimerString((int)MathF.Ceiling((float)TimerHandler.Instance!.remainTimerUntilTomorrow)), button.timer!.Value);

        // a second tap on the claimed cell gives nothing more
        Tap(cells[0].GameObject);
        Assert.Equal(60, Profile.InGameCurrency);
    }

    [Fact]
    public void A_second_popup_built_before_the_claim_cannot_grant_the_day_again()
    {
        StartHome(level: 6, coins: 0);
        var first = WaitForPopup();
        var second = Popups.ShowPopup(UINameConstants.DailyRewards)!.GetComponent<DailyGiftPopup>()!;
        Assert.True(Host.RunUntil(() => second.IsBuilt, 120));
        Host.RunFrames(20);
        // Both cells were built while the day was unclaimed, so neither can rely on what it knew
        // then. The claim has to be checked against the profile when pressed; otherwise the total
        // would be 100 instead of 50.
        second.carouselView!.cells[0].items[0].OnClaimRewardPressed();
        first.carouselView!.cells[0].items[0].OnClaimRewardPressed();
        Assert.Equal(50, Profile.InGameCurrency);
    }

    [Fact]
    public void Day_twenty_two_opens_on_the_fourth_page_and_the_special_day_shows_every_reward()
    {
        StartHome(level: 6, giftDays: 21);
        var popup = WaitForPopup();
        // Day 22 is the first day of the fourth week, so page index 3 is both the start page and
        // the active one, and its first cell is today's.
        Assert.Equal((3, 3), (popup.startPage, popup.carouselView!.ActiveCellIndex));
        Assert.True(popup.dotsView!.dots![3].IsShownActive);
        Assert.False(popup.dotsView.dots[0].IsShownActive);
        var page = popup.carouselView.cells[3].items;
        Assert.True(page[0].CanClaimReward());
        var special = Assert.IsType<SpecialDayItem>(page[6]);
        Assert.Equal("G|600_0|2_1|2_2|2_3|2_4|1_5|2", special.data);
        // One entry per item, in the order of the text, naming the slot it fills: boosters use
        // their own number and coins use slot 6. The amounts are stored by slot, so the coins'
        // text is at amount[6] although coins come first in the data.
        Assert.Equal(new[] { 6, 0, 1, 2, 3, 4, 5 }, special.activeIndex);
        Assert.Equal("<sprite=0> 600", special.amount[6]!.Value);
        Assert.Equal("x2", special.amount[0]!.Value);
        // the earlier pages show their days claimed
        Assert.All(popup.carouselView.cells[1].items, c => Assert.True(c.claimedGroup!.ActiveSelf));
    }

    [Fact]
    public void A_several_item_text_shows_its_first_item_in_a_normal_cell_and_all_in_a_special_one_skipping_bad_items()
    {
        StartHome(level: 6);
        var popup = WaitForPopup();
        var page = popup.carouselView!.cells[0].items;
        var normal = Assert.IsType<NormalDay>(page[1]);
        normal.SetData("G|200_1|1_5|1");
        Assert.Equal("<sprite=0> 200", normal.amount!.Value);
        normal.SetData("4|3");
        Assert.Equal("x3", normal.amount!.Value);
        // Text with no usable item doesn't leave the old amount standing; the cell falls back to
        // showing 10 coins.
        normal.SetData("nothing");
        Assert.Equal("<sprite=0> 10", normal.amount!.Value);

        var special = Assert.IsType<SpecialDayItem>(page[6]);
        // Taken as a baseline, because earlier steps may have logged the same message.
        int errors = Log.Count("Failed to parse Daily Rewards!");
        // Six items, of which -1|5, 9|1 and the lone 3 are bad. Each logs one error and is
        // skipped, leaving coins in slot 6 and boosters 1 and 5.
        special.SetData("G|200_-1|5_9|1_1|1_5|1_3");
        Assert.Equal(new[] { 6, 1, 5 }, special.activeIndex);
        Assert.Equal(errors + 3, Log.Count("Failed to parse Daily Rewards!"));
    }

    [Fact]
    public void Two_quick_taps_on_the_home_button_open_the_calendar_once()
    {
        // Starting with the day claimed keeps the calendar from opening by itself, so whatever is
        // in the queue later comes from the taps.
        StartHome(level: 6, claimed: true);
        Host.RunFrames(30);
        Assert.False(Popups.QueueContains(UINameConstants.DailyRewards));
        var button = Button;
        Assert.True(button.timerGroup!.ActiveSelf);
        Host.Tap(RectTransform.Of(button.GameObject).ScreenRect.Center);
        Host.RunFrames(2);
        // Sent two frames after the first, before the wait that lets the popup come up; the second
        // press must not add another entry to the queue.
        Host.Tap(RectTransform.Of(button.GameObject).ScreenRect.Center);
        Host.RunFrames(40);
        Assert.Equal(1, Popups.QueueCount);
        Assert.True(Popups.QueueContains(UINameConstants.DailyRewards));
    }

    [Fact]
    public void Midnight_turns_a_claimed_button_ready_again_and_its_popup_offers_the_next_day()
    {
        StartHome(level: 6, claimed: true);
        var button = Button;
        Assert.True(button.timerGroup!.ActiveSelf);
        // ten seconds before midnight (the clock read again as the app comes back)
        Host.PauseApp();
        // The offset is zero, so the midnight meant here is the UTC one, which is also where the
        // countdown ends.
        Host.WallClock.Set(new DateTimeOffset(Host.WallClock.UtcNow.Date.AddDays(1).AddSeconds(-10), TimeSpan.Zero));
        Host.ResumeApp();
        Host.RunSeconds(5f);
        Assert.True(button.timerGroup.ActiveSelf);
        Assert.StartsWith("00:0", button.timer!.Value);
        // Eleven seconds have now run from ten before midnight, so the day turns while the app is
        // running, without a pause and resume.
        Host.RunSeconds(6f);
        Assert.True(button.claimNotication!.ActiveSelf);
        Assert.False(button.timerGroup.ActiveSelf);
        // The claimed day is left behind: the count goes from 0 to 1, today becomes day 2 and the
        // claim flag is cleared.
        Assert.Equal((1, 2, false), (Profile.GiftDays, Gifts.Today, Gifts.IsClaimedGift));
        Tap(button.GameObject);
        var popup = WaitForPopup();
        Assert.True(popup.carouselView!.cells[0].items[1].CanClaimReward());
        Assert.True(popup.carouselView.cells[0].items[0].claimedGroup!.ActiveSelf);
    }

    [Fact]
    public void The_four_pages_of_the_calendar_are_built_from_28_days_in_one_frame()
    {
        StartHome(level: 2);
        var pages = new List<List<DailyData>>();
        // Every seventh day has several items, so each page mixes six normal cells with a special
        // one.
        var rows = Enumerable.Range(1, 28).Select(d => new DailyData { Day = d, Value = d % 7 == 0 ? "G|200_1|1_5|1" : "G|50" }).ToList();
        for (int p = 0; p < 4; p++) pages.Add(rows.GetRange(p * 7, 7));
        // what the build costs is measured in the benchmarks (ScreenBenchmarks.DailyCalendar)
        for (int run = 0; run < 3; run++)
        {
            var popup = Popups.ShowPopup(UINameConstants.DailyRewards)!;
            var view = popup.GetComponent<DailyGiftPopup>()!.carouselView!;
            // The pages go straight to the carousel, bypassing the popup's own loading, and the
            // single step below must be enough to build all four.
            view.Setup(pages);
            Host.Step();
            Assert.Equal(4, view.cells.Count);
            Assert.All(view.cells, c => Assert.Equal(7, c.items.Length));
            popup.Hide(true);
            Host.RunFrames(2);
        }
    }
}
