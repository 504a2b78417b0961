/*
 * Runs the cheat console's commands and checks their effect on the profile, the game and the
 * console itself. Tests that need a level go through `ConsoleInLevel`, which starts one, turns
 * cheat mode on and opens the console by tapping the level number; `Submit` then types and taps
 * like a tester. The others show the popup directly over the home and call `HandleCommand` or the
 * submit handler, which skips the cheat-mode gate. Commands differ in whether they close the
 * console, so most tests check that too. `IsDirty` serves as the sign of whether a command saved.
 */
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.UI;
using Morvela3D;
using Tests.Flow;
using Xunit;

namespace Tests.Settings;

/// <summary>The testers' console: opened in a level in cheat mode, and its command table.</summary>
public class CheatConsoleTests : SettingsAppTest
{
    /// <summary>
    /// Returns with a level running and its number on screen. That number is the button that opens
    /// the console, so the level's start has to be triggered here and given a second.
    /// </summary>
    void StartLevel(int level = 4)
    {
        StoreProfile(level);
        game = StartApp();
        Assert.True(RunUntilHome(game, game.IsRunning, 600));
        game.NextLevel(true);
        Assert.True(Host.RunUntil(() => game.GetState() == Game.State.RUNNING && GameObject.FindFirst<RecordingLevel>() != null, 600), "no level");
        // the play layout, with the level number, comes in with the level's first move
        game.TriggerGameViewStart();
        Host.RunSeconds(1f);
    }

    /// <summary>
    /// Searches the scene on each use, so after a restart it gives the new level. Keep the result
    /// in a local to compare with the old one.
    /// </summary>
    static RecordingLevel Playing => GameObject.FindFirst<RecordingLevel>()!;

    /// <summary>
    /// Works only in a level with cheat mode on; without it the tap opens nothing and the wait
    /// fails.
    /// </summary>
    CheatPopup OpenConsole()
    {
        Tap(MainGameView.CheatButtonName);
        return WaitForPopup<CheatPopup>(UINameConstants.Cheat);
    }

    CheatPopup ConsoleInLevel()
    {
        StartLevel();
        GameMaster.Instance!.ActiveCheat(true);
        return OpenConsole();
    }

    void Submit(CheatPopup console, string command)
    {
        console.inputField!.Value = command;
        // The submit button is disabled while the field is empty, and gets one frame to react to
        // the typed text before it is tapped.
        Host.RunFrames(1);
        Tap(CheatPopup.SubmitName);
        Host.RunFrames(2);
    }

    [Fact]
    public void The_level_number_opens_the_console_only_in_cheat_mode_and_goto_12_restarts_at_level_12()
    {
        StartLevel();
        Tap(MainGameView.CheatButtonName);
        Host.RunFrames(20);
        Assert.False(Popups.IsShown(UINameConstants.Cheat));

        GameMaster.Instance!.ActiveCheat(true);
        var console = OpenConsole();
        // The field is still empty, so there is nothing to submit.
        Assert.False(console.submitBtn!.Interactable);
        // Kept because the game is already running when the command is sent: the state alone would
        // end the wait at once, on the old level.
        var before = Playing;
        Submit(console, "goto 12");
        Assert.True(Host.RunUntil(() => game.GetState() == Game.State.RUNNING && EngineObject.Alive(Playing) && Playing != before, 600));
        Assert.Equal(12, Playing.LevelNumber);
        // The profile counts levels from 0, so level 12 is stored as 11.
        Assert.Equal(11, Profile.CurrentLevel);
        Assert.Equal(0, Profile.CurrentLoopLevel);
        Assert.False(Popups.IsShown(UINameConstants.Cheat));
        Assert.True(GameMaster.Instance.IsCheatActive()); // cheat mode stays on after the console closes
    }

    [Fact]
    public void Win_wins_the_level_being_played()
    {
        var console = ConsoleInLevel();
        Submit(console, "win");
        Assert.True(Host.RunUntil(() => game.GetState() == Game.State.RESULT, 300));
        Assert.True(game.IsWin());
        Assert.True(Host.RunUntil(() => !Popups.IsShown(UINameConstants.Cheat), 60));
    }

    /// <summary>
    /// Names are matched exactly: a capital or a leading space makes `goto` an invalid command. A
    /// known command with a missing or unusable argument is different: it does nothing and leaves
    /// the message empty. `win` has its own message, as no level is being played here.
    /// </summary>
    public static TheoryData<string, string, bool> Edges => new()
    {
        // command, message shown, still open
        { "Goto 3", "Invalid command", true },
        { " goto 3", "Invalid command", true },
        { "goto", "", true },
        { "goto x", "", true },
        { "Event", "", true },
        { "Creative", "", true },
        { "UnlockCards", "", true },
        { "win", "Level is null", true },
        { "hello world", "Invalid command", true },
        { "GameQuality 9", "", true },
        { "copyid", "ID is copied to clipboard! ", true },
        { "userid", "UserID is copy to clipboard: \n", true },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void Edge_cases_of_the_command_table(string command, string message, bool open)
    {
        OpenSettings();
        var level = Profile.CurrentLevel;
        var console = Popups.ShowPopup(UINameConstants.Cheat)!.GetComponent<CheatPopup>()!;
        Host.RunFrames(20);
        console.inputField!.Value = command;
        // Calls the handler directly, so the button's enabled state plays no part.
        console.OnSubmitButtonPressed();
        Host.RunFrames(20);
        var id = GameMaster.Instance!.UserID;
        // The user id is known only at run time, so the table holds just the fixed part. A message
        // ending in a space or a line break is the mark for "the id follows".
        Assert.Equal(message.EndsWith(' ') || message.EndsWith('\n') ? message + id : message, console.Message);
        Assert.Equal(open, Popups.IsShown(UINameConstants.Cheat));
        Assert.Equal(level, Profile.CurrentLevel);
        // These two errors also clear the field, which disables the button again.
        if (message is "Invalid command" or "Level is null")
        {
            Assert.Equal("", console.inputField.Value);
            Assert.False(console.submitBtn!.Interactable);
        }
        if (command is "copyid" or "userid") Assert.Equal(id, Clipboard.GetText());
    }

    /// <summary>
    /// Shows the console without a level and without cheat mode, for commands that act on the
    /// profile or on home systems.
    /// </summary>
    CheatPopup ConsoleAtHome()
    {
        OpenSettings();
        var console = Popups.ShowPopup(UINameConstants.Cheat)!.GetComponent<CheatPopup>()!;
        Host.RunFrames(20);
        return console;
    }

    [Fact]
    public void Creative_starts_the_creatives_level_set_from_the_first_level_and_closes()
    {
        var console = ConsoleAtHome();
        // Set to something other than 0 so that the reset can be seen.
        Profile.CurrentLoopLevel = 2;
        // A space followed by a tab counts as one gap: the name is still read as the argument, and
        // the word after it is ignored.
        console.HandleCommand("Creative \tPuzzleAd7 ignored");
        Assert.Equal(0, Profile.CurrentLevel);
        Assert.Equal(0, Profile.CurrentLoopLevel);
        Assert.Equal("PuzzleAd7", GameMaster.Instance!.AdjustCreativeName);
        Assert.True(Host.RunUntil(() => !Popups.IsShown(UINameConstants.Cheat), 60));
    }

    [Fact]
    public void Newday_waits_for_todays_gift_then_moves_the_calendar_on_and_closes()
    {
        var console = ConsoleAtHome();
        var gifts = DailyGiftSystem.Instance!;
        // Forces the refusing case, whatever the loaded profile says.
        Profile.ClaimedGift = false;
        int days = Profile.GiftDays;
        console.inputField!.Value = "newday";
        console.OnSubmitButtonPressed();
        Host.RunFrames(20);
        Assert.Equal("Need to claim today's gift first.", console.Message);
        Assert.Equal("newday", console.inputField.Value); // left as typed
        Assert.Equal(days, Profile.GiftDays);
        Assert.True(Popups.IsShown(UINameConstants.Cheat));

        // With the gift claimed, the same command adds one day and makes the new day's gift
        // claimable again.
        gifts.MarkClaimed();
        console.HandleCommand("newday");
        Assert.Equal(days + 1, Profile.GiftDays);
        Assert.False(gifts.IsClaimedGift);
        Assert.True(Host.RunUntil(() => !Popups.IsShown(UINameConstants.Cheat), 60));
    }

    [Fact]
    public void UnlockCards_unlocks_the_set_under_the_typed_key_and_saves_even_when_none_is_there()
    {
        var console = ConsoleAtHome();
        var sets = CollectionSystem.Instance!;
        Assert.True(Host.RunUntil(() => sets.Initialized, 300));
        // The typed key is text and has to match exactly: "1" finds the first set and "01" finds
        // none. In the profile that same set has index 0.
        var first = sets.GetCollection("1")!;

        // Makes the profile dirty first. Without this, `IsDirty` being false afterwards would not
        // show that the command had saved.
        Profile.InGameCurrency += 1; // something to save
        console.HandleCommand("UnlockCards 01");
        Assert.All(first.Cards.Values, c => Assert.False(Profile.IsCardUnlock(0, c.Bit)));
        Assert.False(Profile.IsDirty);

        console.HandleCommand("UnlockCards 1");
        Assert.All(first.Cards.Values, c => Assert.True(Profile.IsCardUnlock(0, c.Bit)));
        Assert.False(Profile.IsDirty);
        var second = sets.GetCollection("2")!;
        // The neighbouring set stays locked, so the key picked one set only.
        Assert.All(second.Cards.Values, c => Assert.False(Profile.IsCardUnlock(1, c.Bit)));

        console.HandleCommand("UnlockAllCards");
        foreach (var set in sets.Collections!.Values)
            Assert.All(set.Cards.Values, c => Assert.True(Profile.IsCardUnlock(set.Index, c.Bit)));
        Assert.False(Profile.IsDirty);
        Assert.True(Popups.IsShown(UINameConstants.Cheat));
    }

    [Fact]
    public void YntcsDnftb_makes_every_draw_half_colour_half_rare_in_memory_only()
    {
        var console = ConsoleAtHome();
        var sets = CollectionSystem.Instance!;
        Assert.True(Host.RunUntil(() => sets.Initialized, 300));
        // Leaves an unsaved change behind; the profile still being dirty afterwards shows that
        // this command, unlike the unlocking ones, does not save.
        Profile.InGameCurrency += 1;
        console.HandleCommand("YntcsDnftb");
        Assert.All(sets.Collections!.Values, c => Assert.Equal(new[] { 50, 50 }, c.Percentage));
        Assert.True(Profile.IsDirty);
        Assert.True(Popups.IsShown(UINameConstants.Cheat));
    }

    /// <summary>
    /// A chest can be named by word or by number, and StreakBig and 2 mean the same one. A missing,
    /// unknown or out-of-range argument falls back to the star chest instead of failing.
    /// </summary>
    [Theory]
    [InlineData("Chest", OpenChest.STAR_CHEST)]
    [InlineData("Chest StreakBig", OpenChest.STREAK_CHEST)]
    [InlineData("Chest 2", OpenChest.STREAK_CHEST)]
    [InlineData("Chest Golden", OpenChest.STAR_CHEST)]
    [InlineData("Chest 9", OpenChest.STAR_CHEST)]
    public void Chest_opens_the_typed_chest_at_once_and_a_star_chest_for_anything_else(string command, string location)
    {
        var console = ConsoleAtHome();
        console.HandleCommand(command);
        // `Single` also requires that just one chest is open. No frames run after the command, so
        // the chest must be initialized within the call.
        var chest = Popups.OnScreen.Select(p => p.GetComponent<OpenChest>()).Single(c => c != null)!;
        Assert.True(chest.IsInitialized);
        Assert.Equal(location, chest.GetLocation());
        Assert.True(Popups.IsShown(UINameConstants.Cheat));
    }

    [Fact]
    public void Event_hands_the_count_to_the_game()
    {
        var console = ConsoleInLevel();
        Submit(console, "Event 7");
        Assert.Equal(7, GameMaster.Instance!.EventItemCollected);
        Assert.True(Popups.IsShown(UINameConstants.Cheat));
    }

    /// <summary>
    /// The typed level is one more than the stored index, and the index never goes below 0: 12
    /// gives 11, 1 gives 0, and both 0 and -3 are held at 0. Words after the number are ignored.
    /// </summary>
    [Theory]
    [InlineData("goto 0", 0)]
    [InlineData("goto 1", 0)]
    [InlineData("goto -3", 0)]
    [InlineData("goto 12 extra", 11)]
    public void Goto_sets_the_level_index_and_closes(string command, int index)
    {
        OpenSettings();
        var console = Popups.ShowPopup(UINameConstants.Cheat)!.GetComponent<CheatPopup>()!;
        Host.RunFrames(20);
        Profile.CurrentLoopLevel = 3;
        console.HandleCommand(command);
        Assert.Equal(index, Profile.CurrentLevel);
        Assert.Equal(0, Profile.CurrentLoopLevel);
        Assert.True(Host.RunUntil(() => !Popups.IsShown(UINameConstants.Cheat), 60));
    }

    [Fact]
    public void The_grant_adds_99_of_each_booster_and_9999_coins_each_time_and_FPS_ends_cheat_mode()
    {
        OpenSettings();
        var gm = GameMaster.Instance!;
        gm.ActiveCheat(true);
        // Starting amounts are read first, because only the increase matters and the profile may
        // already hold some.
        var boosters = Enumerable.Range(0, 8).Select(i => Profile.GetBoosterData(i).amount).ToArray();
        int coins = Profile.InGameCurrency;
        var console = Popups.ShowPopup(UINameConstants.Cheat)!.GetComponent<CheatPopup>()!;
        Host.RunFrames(20);
        console.HandleCommand("prmodkkkwhrghw");
        console.HandleCommand("prmodkkkwhrghw");
        // Two grants add up and do not overwrite: 2 × 99 = 198 of each booster, and 2 × 9999 =
        // 19998 coins.
        for (int i = 0; i < 8; i++) Assert.Equal(boosters[i] + 198, Profile.GetBoosterData(i).amount);
        Assert.Equal(coins + 19998, Profile.InGameCurrency);
        Assert.True(Popups.IsShown(UINameConstants.Cheat));
        console.HandleCommand("FPS");
        Assert.False(gm.IsCheatActive());
    }
}
