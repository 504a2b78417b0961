/*
 * Starts the app headlessly, brings it to the home screen, writes the profile's daily task records
 * directly and checks what the task system, the home button and the popup make of them. StartHome
 * has to run first in a test, because the task system, its configuration and the home menu are
 * ready only once it returns. Where the UI must catch up with records written by hand, the tests
 * call TriggerClaimEvent or RefreshUI before they look or tap. Two tests shut the runtime down
 * midway and call StartHome with a second host, which loads the stored profile and so shows what
 * was saved.
 */
using Corvane.GameFramework.UI;
using Corvane.GameFramework;
using Engine;
using Platform.Ads;
using Engine.UI;
using Morvela3D;
using Tests.Flow;
using Xunit;

namespace Tests.Rewards;

/// <summary>Daily tasks in the running app: counting, the cloud's copy, the new day, the home button and the popup by taps.</summary>
public class DailyTaskTests : FlowTest
{
    Game game = null!;

    /// <summary>
    /// Looked up through the singleton on each read, so after a restart inside a test it gives the
    /// new run's profile.
    /// </summary>
    UserProfile Profile => GameMaster.Instance!.GetUserProfile();
    static DailyTaskSystem Tasks => DailyTaskSystem.Instance!;

    /// <summary>
    /// Without a host it stores a fresh profile at the given level index, which the screen shows
    /// plus one (20 is level 21). With a host it stores nothing, so the new run starts from what
    /// the last one saved; a restart test that left the host out would overwrite the very data it
    /// checks.
    /// </summary>
    void StartHome(int level = 20, HeadlessHost? host = null)
    {
        if (host == null) StoreProfile(level);
        AdNetwork.Configure(new AdNetworkSettings { InitLatencyMs = 0, Mode = AdFillMode.Off });
        game = host == null ? StartApp() : StartApp(host);
        var h = host ?? Host;
        Assert.True(RunUntilHome(game, () => game.IsRunning() && Tasks.Count > 0
            && StarChestSystem.Instance!.Count > 0 && BoostersConfig.Instance!.IsInitialized(), 600, h));
        // DismissOffers stands first so that it runs on each poll and closes offers as they turn
        // up. The rest waits for an empty queue, no open popup and a home menu at rest, so that a
        // later tap reaches the home screen.
        Assert.True(h.RunUntil(() => DismissOffers() && Popups.IsQueueEmpty && Popups.TopPopup == null && GameObject.FindFirst<HomeMenu>() is { PlayingAnim: false }, 900));
        h.RunFrames(5);
    }

    /// <summary>
    /// Writes only as many records as are passed and leaves the later ones as they were. It relies
    /// on GetDailyTaskData handing out the live record, and it does not save.
    /// </summary>
    void SetRecords(params (int amount, bool done)[] records)
    {
        for (int i = 0; i < records.Length; i++)
        {
            var r = Profile.GetDailyTaskData(i);
            r.amount = records[i].amount;
            r.isDone = records[i].done;
        }
    }

    [Theory]
    [InlineData(false, 2, true, DailyTaskState.TIMER)]
    [InlineData(true, 0, false, DailyTaskState.NORMAL)]
    public void The_cloud_copy_applies_unless_today_is_a_new_day(bool newDay, int firstAmount, bool bonus, DailyTaskState state)
    {
        StartHome();
        TimerHandler.Instance!.isNewDay = newDay;
        // The text holds one amount_done pair per task and ends with the bonus flag. "2_1" gives
        // the first task amount 2 and done, "1_0" gives the third amount 1, and the last "1" marks
        // the bonus claimed, which makes the state TIMER. With isNewDay set none of it is taken:
        // amounts stay 0 and the state NORMAL.
        Profile.ForceUpdateDailyTasks("2_1|0_0|1_0|1");
        Assert.Equal(firstAmount, Profile.GetDailyTaskData(0).amount);
        Assert.Equal(!newDay, Profile.GetDailyTaskData(0).isDone);
        Assert.Equal(newDay ? 0 : 1, Profile.GetDailyTaskData(2).amount);
        Assert.Equal(bonus, Profile.ClaimDailyTaskBonus);
        Assert.Equal(state, Tasks.GetDailyTaskState());
    }

    [Fact]
    public void Cloud_texts_with_only_the_flag_empty_or_broken_entries()
    {
        StartHome();
        TimerHandler.Instance!.isNewDay = false;
        SetRecords((3, false), (1, false), (0, false));
        Tasks.ConvertOnlineDataToDailyTasks("");
        Assert.False(Profile.ClaimDailyTaskBonus);
        Assert.Equal(3, Profile.GetDailyTaskData(0).amount);
        // a non-whole amount leaves that task alone; the rest still applies
        Tasks.ConvertOnlineDataToDailyTasks("x_1|5_0|2|0");
        Assert.Equal((3, false), (Profile.GetDailyTaskData(0).amount, Profile.GetDailyTaskData(0).isDone));
        Assert.Equal(5, Profile.GetDailyTaskData(1).amount);
        // The entry "2" has no done part, so the third task keeps its 0 instead of taking 2.
        Assert.Equal(0, Profile.GetDailyTaskData(2).amount);
        // A text of a single part is read as the bonus flag alone; the second task still holds the
        // 5 from the text before.
        Tasks.ConvertOnlineDataToDailyTasks("1");
        Assert.True(Profile.ClaimDailyTaskBonus);
        Assert.Equal(5, Profile.GetDailyTaskData(1).amount);
        Assert.Equal("3_0|5_0|0_0|1", Profile.GetDailyTasksString());
    }

    [Theory]
    [InlineData(3, 0)]  // displayed level 4 below the unlock level 5: not counted
    [InlineData(4, 1)]
    public void Opening_a_chest_counts_from_the_unlock_level_on(int levelIndex, int counted)
    {
        StartHome(levelIndex);
        SetRecords((0, false), (0, false), (0, false));
        var popup = Popups.ShowPopup(UINameConstants.OpenChest)!;
        // The count is made inside Initialize: no frame runs between this call and the check.
        popup.GetComponent<OpenChest>()!.Initialize(ChestType.EndlessChest, null, "");
        Assert.Equal(counted, Profile.GetDailyTaskData((int)DailyTaskType.OPEN_CHEST).amount);
    }

    [Fact]
    public void A_new_day_at_midnight_starts_the_tasks_over_and_the_button_follows()
    {
        StartHome();
        SetRecords((1, true), (1, true), (3, true));
        Profile.ClaimDailyTaskBonus = true;
        var button = GameObject.FindFirst<DailyTaskButton>()!;
        Host.RunFrames(3);
        // The button is refreshed by hand only here. After midnight the test makes no such call,
        // so the button has to follow the new day by itself.
        button.RefreshUI();
        Assert.Equal(DailyTaskState.TIMER, button.currentState);
        Assert.True(button.timerGroup!.ActiveSelf);
        Assert.True(PassMidnight());
        Assert.All(Profile.DailyTaskDatas, r => Assert.Equal((0, false), (r.amount, r.isDone)));
        Assert.False(Profile.ClaimDailyTaskBonus);
        Assert.Equal(DailyTaskState.NORMAL, button.currentState);
        Assert.False(button.timerGroup.ActiveSelf);
    }

    [Fact]
    public void The_badge_leads_to_the_popup_where_a_task_and_then_the_bonus_chest_are_collected_by_taps()
    {
        StartHome();
        SetRecords((1, false), (0, false), (3, true));
        Tasks.TriggerClaimEvent();
        var button = GameObject.FindFirst<DailyTaskButton>()!;
        Assert.True(button.claimNotication!.ActiveSelf);
        // Taken before the tap and used only in the failure message, to tell what lay over the
        // button.
        var hit = EventSystem.Raycast(RectTransform.Of(button.GameObject).ScreenRect.Center);
        Host.Tap(RectTransform.Of(button.GameObject).ScreenRect.Center);
        Assert.True(Host.RunUntil(() => Popups.TopPopup?.GetComponent<DailyTaskPopup>() != null, 120), $"hit {hit?.Name} under {hit?.Parent?.Name}/{hit?.Parent?.Parent?.Name}");
        var popup = Popups.TopPopup!.GetComponent<DailyTaskPopup>()!;
        Host.RunFrames(30);
        // Only the third record is marked done. The first has reached its amount but is not
        // collected, so it does not count yet.
        Assert.Equal("1/3", popup.taskItemChest!.progressText!.Value);
        // the reward's coin icon is drawn from its text
        Assert.All(popup.taskItems[0].taskRewardsCoin, t => Assert.Equal(("<size=70><sprite=0></size> 20", false, (int?)1), (t.Value, t.Literal, t.Sprites?.Count)));
        int coins = Profile.InGameCurrency;
        var collect = popup.taskItems[0].GameObject.FindDeep(RewardsTemplates.CollectButtonName)!;
        Assert.True(collect.ActiveInHierarchy);
        Host.Tap(RectTransform.Of(collect).ScreenRect.Center);
        Assert.True(Host.RunUntil(() => Profile.InGameCurrency == coins + 20, 300));
        Assert.True(Profile.GetDailyTaskData(0).isDone);
        Assert.True(popup.taskItems[0].taskDone!.ActiveSelf);
        // a second tap on the collected row grants nothing more
        Host.Tap(RectTransform.Of(collect).ScreenRect.Center);
        Host.RunFrames(60);
        Assert.Equal(coins + 20, Profile.InGameCurrency);
        // two of three collected: the bonus row counts 2/3
        Assert.Equal("2/3", popup.taskItemChest!.progressText!.Value);
        // The second task stands at 0 and the other two are collected, so no task is left to
        // claim.
        Assert.False(button.claimNotication.ActiveSelf);
    }

    [Fact]
    public void A_press_on_the_locked_button_shows_the_unlock_level_and_opens_nothing()
    {
        // Level index 1 is shown as level 2, below the unlock level 5.
        StartHome(level: 1);
        var button = GameObject.FindFirst<DailyTaskButton>()!;
        Assert.False(button.isActive);
        Assert.True(button.lockedGroup!.ActiveSelf);
        Assert.Equal("Lv.5", button.txtUnlockLevel!.Value);
        Host.Tap(RectTransform.Of(button.GameObject).ScreenRect.Center);
        Host.RunFrames(30);
        Assert.Null(Popups.TopPopup);
    }

    [Fact]
    public void A_quit_inside_the_star_chest_gives_it_once()
    {
        StartHome();
        Profile.Stars = 80;
        // Puts the 80 stars in the store first. Opening the chest then takes 75 and leaves 5, with
        // the 50 coins held as cached until they are credited.
        GameMaster.Instance!.SaveUserProfile();
        int coins = Profile.InGameCurrency;
        var popup = Popups.ShowPopup(UINameConstants.OpenChest)!;
        popup.GetComponent<OpenChest>()!.Initialize(ChestType.StarChest, null, "");
        // the first star chest (75 stars, "G|50") is taken in the roll's own save
        Assert.Equal((5, 1, 50), (Profile.Stars, Profile.StarChestID, Profile.CachedInGameCurrency));
        Host.Runtime.Shutdown();
        using var next = HeadlessHost.Start();
        StartHome(host: next);
        // the chest's number stays raised and its coins came in once; its stars are not taken again
        Assert.Equal((1, 0), (Profile.StarChestID, Profile.CachedInGameCurrency));
        Assert.Equal(coins + 50, Profile.InGameCurrency);
        Assert.True(Profile.Stars <= 5);
        Assert.Null(Popups.TopPopup);
    }

    DailyTaskPopup OpenTaskPopup()
    {
        Tasks.TriggerClaimEvent();
        var button = GameObject.FindFirst<DailyTaskButton>()!;
        Host.Tap(RectTransform.Of(button.GameObject).ScreenRect.Center);
        Assert.True(Host.RunUntil(() => Popups.TopPopup?.GetComponent<DailyTaskPopup>() != null, 120));
        Host.RunFrames(30);
        return Popups.TopPopup!.GetComponent<DailyTaskPopup>()!;
    }

    /// <summary>The home screen with the first task done and not yet collected, its popup open; the coins before.</summary>
    (DailyTaskPopup Popup, int Coins) PopupWithFirstTaskDone()
    {
        StartHome();
        SetRecords((1, false), (0, false), (3, false));
        var popup = OpenTaskPopup();
        return (popup, Profile.InGameCurrency);
    }

    /// <summary>Midnight passes while the app is away; true once the tasks have heard of the new day.</summary>
    bool PassMidnight()
    {
        // Subscribed before the pause, so an event raised during the resume itself is counted too.
        int newDays = 0;
        Tasks.newDayEvent += () => newDays++;
        Host.PauseApp();
        // The two extra seconds land the clock just past midnight instead of on its edge.
        Host.WallClock.Jump(TimeSpan.FromSeconds(TimerHandler.Instance!.remainTimerUntilTomorrow + 2));
        Host.ResumeApp();
        return Host.RunUntil(() => newDays == 1, 300);
    }

    /// <summary>
    /// Needs a row that still shows its collect button. It returns after 0.2 seconds, when the
    /// coins may still be flying, so callers wait for the balance themselves.
    /// </summary>
    void TapCollect(DailyTaskPopup popup, int row)
    {
        var collect = popup.taskItems[row].GameObject.FindDeep(RewardsTemplates.CollectButtonName)!;
        Assert.True(collect.ActiveInHierarchy, "row " + row + " shows no collect button");
        Host.Tap(RectTransform.Of(collect).ScreenRect.Center);
        Host.RunSeconds(0.2f);
    }

    [Fact]
    public void A_task_collected_meanwhile_elsewhere_flies_no_coins_from_its_stale_row()
    {
        var (popup, coins) = PopupWithFirstTaskDone();
        // the record changed under the open popup (collected from another copy of the row)
        Profile.GetDailyTaskData(0).isDone = true;
        // The popup was not refreshed, so the row still offers its button; the record, not the
        // row, must decide whether anything is paid.
        TapCollect(popup, 0);
        Host.RunSeconds(2f);
        // Pending coins are checked as well, since a wrong grant still in flight would not show in
        // the balance.
        Assert.Equal((coins, 0), (Profile.InGameCurrency, Profile.PendingPackCoins));
        Assert.True(popup.taskItems[0].taskDone!.ActiveSelf);
    }

    [Fact]
    public void A_run_killed_while_the_coins_of_a_task_fly_finds_them_at_the_next_start()
    {
        var (popup, coins) = PopupWithFirstTaskDone();
        TapCollect(popup, 0);
        // Stops at the first poll that finds coins booked but not yet landed, so the shutdown
        // falls in mid-flight.
        Assert.True(Host.RunUntil(() => Profile.PendingPackCoins > 0, 60));
        Host.Runtime.Shutdown();
        using var next = HeadlessHost.Start();
        StartHome(host: next);
        Assert.Equal(coins + 20, Profile.InGameCurrency);
        Assert.True(Profile.GetDailyTaskData(0).isDone);
    }

    [Fact]
    public void After_a_new_day_with_the_popup_open_its_rows_take_taps_again()
    {
        var (popup, coins) = PopupWithFirstTaskDone();
        TapCollect(popup, 0);
        // The first 20 coins must land before the day changes, so that coins + 40 below can only
        // come from a second collection.
        Assert.True(Host.RunUntil(() => Profile.InGameCurrency == coins + 20, 300));
        Assert.True(PassMidnight());
        // the new day's first task is done while the popup is still open
        SetRecords((1, false));
        // Redraws the row from the new record; TapCollect fails unless the collect button is
        // showing again.
        popup.RefreshUI();
        TapCollect(popup, 0);
        Assert.True(Host.RunUntil(() => Profile.InGameCurrency == coins + 40, 300), "the row stayed locked");
    }
}
