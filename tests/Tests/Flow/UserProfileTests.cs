/*
 * Checks how a player's profile stores, clamps, marks dirty and announces its changes, and how the
 * booster catalogue loads and weighs its rows. Two data tables drive the setter theories by
 * reflection: one gives a value with its expected result, the other pairs a setter with the event
 * it raises. A separate fact compares that second table with the class itself, so a new public
 * setter can't slip past the theory that uses it. The remaining facts call the profile's methods
 * in sequence, so later expectations in a fact build on the state its earlier calls left. The
 * catalogue tests attach the component to an engine object, and the one that loads the built-in
 * rows has to run the host until the load ends.
 */
using Morvela3D;
using Xunit;

namespace Tests.Flow;

public class UserProfileTests : EngineTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so the profile starts at its
    /// defaults and no case sees another's changes.
    /// </summary>
    readonly UserProfile _p = new();

    // setter, value to set over the default, expected stored value, expected event value (null: no event)
    public static IEnumerable<object?[]> SetterRules() => new[]
    {
        new object?[] { "Stars", -5, 0, 0 },            // differs from 0, so stored clamped and announced
        new object?[] { "Stars", 7, 7, 7 },
        new object?[] { "CachedStars", -3, 0, null },
        new object?[] { "PiggyBankSaving", -5, 0, 0 },
        new object?[] { "InGameCurrency", -20, -20, -20 }, // coins have no clamp
        new object?[] { "CurrentLevel", 12, 12, 12 },
        new object?[] { "CurrentLoopLevel", 2, 2, 2 },
        new object?[] { "GiftDays", 3, 3, 3 },
        new object?[] { "UserAvatar", 9, 9, 9 },
        new object?[] { "CollectedGameEventItem", 4, 4, 4 },
        new object?[] { "RankingID", 2, 2, null },
        new object?[] { "OfferID", 1, 1, null },
    };

    /// <summary>
    /// A null announcement becomes an empty expected list, so an event raised where none is due
    /// fails like a missing one. The CachedStars row shows that the dirty mark follows the write
    /// and not the result: -3 ends as 0, raises nothing and still leaves the profile dirty.
    /// </summary>
    [Theory]
    [MemberData(nameof(SetterRules))]
    public void Int_setters_apply_their_rule_event_and_dirty_mark(string property, int value, int stored, int? announced)
    {
        // The int events all feed one list, so a setter that raises a neighbour's event besides
        // its own adds an extra entry and fails.
        var raised = new List<int>();
        _p.StarsChanged += raised.Add;
        _p.PiggyCurrencyChanged += raised.Add;
        _p.InGameCurrencyChanged += raised.Add;
        _p.LevelChanged += raised.Add;
        _p.LoopLevelChanged += raised.Add;
        _p.GiftDaysChanged += raised.Add;
        _p.UserAvatarChanged += raised.Add;
        _p.OnGameEventCollectedItemChanged += raised.Add;
        // The name is plain text from the table, so a renamed property shows up when the case
        // runs, not when the project builds.
        var prop = typeof(UserProfile).GetProperty(property)!;

        prop.SetValue(_p, value);

        Assert.Equal(stored, prop.GetValue(_p));
        Assert.True(_p.IsDirty);
        Assert.Equal(announced is { } a ? new[] { a } : Array.Empty<int>(), raised);

        // the same value again changes nothing
        _p.CleanDirty();
        // Both traces of the first write are cleared before the repeat. The repeat uses the stored
        // value and not the input: -5 written to Stars again would differ from the stored 0 and be
        // announced once more.
        raised.Clear();
        prop.SetValue(_p, stored);
        Assert.False(_p.IsDirty);
        Assert.Empty(raised);
    }

    // every public setter of a saved field and the event it raises (null: none)
    public static TheoryData<string, string?> SettersAndTheirEvents() => new()
    {
        { "CurrentLevel", "LevelChanged" }, { "InGameCurrency", "InGameCurrencyChanged" },
        { "CachedInGameCurrency", null }, { "PendingPackCoins", null }, { "IsPurchasedUser", null }, { "IsOldUser", null },
        { "SavedQualityLevel", null }, { "TimeStampInSeconds_firstTimeOpen", null },
        { "CurrentLoopLevel", "LoopLevelChanged" }, { "Stars", "StarsChanged" }, { "CachedStars", null },
        { "ClaimedGift", "ClaimedGiftChanged" }, { "GiftDays", "GiftDaysChanged" },
        { "GoogleId", "GoogleIDChanged" }, { "AppleId", "AppleIDChanged" }, { "FacebookId", "FacebookIDChanged" },
        { "CountryCode", "CountryCodeChanged" }, { "UserName", "UserNameChanged" }, { "UserAvatar", "UserAvatarChanged" },
        { "ChangedName", null }, { "OfferID", null },
        { "CollectedGameEventItem", "OnGameEventCollectedItemChanged" }, { "LevelGameEvent", "OnGameEventLevelChanged" },
        { "ShowedGameEventIntro", null }, { "IdGameEvent", "OnEventIDChanged" }, { "PassFirstLevelOfNewEvent", null },
        { "CurrentGameEventWeek", "OnEventWeekChanged" }, { "CachedEventItemCollected", null },
        { "TodayTime", "OnTodayTimeChanged" }, { "FreecoinTimer", "OnFreecoinTimeChanged" }, { "SyncTime", null }, { "SyncTimeUtc", null },
        { "FirstStreak", null }, { "PiggyBankSaving", "PiggyCurrencyChanged" }, { "RankingID", null },
        { "ClaimDailyTaskBonus", null },
    };

    /// <summary>
    /// The check goes one way: a setter without a row fails here, while a row whose property is
    /// gone fails in the theory that looks it up.
    /// </summary>
    [Fact]
    public void The_setter_table_names_every_public_setter()
    {
        var listed = SettersAndTheirEvents().Select(row => (string)row[0]).ToHashSet();
        // Inherited properties and those whose setter isn't public are filtered out, so they need
        // no row.
        var setters = typeof(UserProfile).GetProperties()
            .Where(p => p.SetMethod is { IsPublic: true } && p.DeclaringType == typeof(UserProfile))
            .Select(p => p.Name);
        Assert.Empty(setters.Except(listed));
    }

    /// <summary>
    /// A first listener records what it can see during the event and a second one throws. What the
    /// profile holds afterwards shows whether the write survives a failing listener.
    /// </summary>
    [Theory]
    [MemberData(nameof(SettersAndTheirEvents))]
    public void A_change_through_any_setter_is_stored_marked_dirty_then_announced_even_to_a_throwing_listener(string property, string? eventName)
    {
        var prop = typeof(UserProfile).GetProperty(property)!;
        object? before = prop.GetValue(_p);
        // The new value must differ from the held one, because a setter may ignore an equal value.
        // A bool is flipped, a number grows by 3 and a string gets an "x", which also works from
        // null. A property of another type would fail in the last cast and needs its own branch.
        object? changed = prop.PropertyType == typeof(bool) ? !(bool)prop.GetValue(_p)!
            : prop.PropertyType == typeof(int) ? (int)prop.GetValue(_p)! + 3
            : prop.PropertyType == typeof(long) ? (long)prop.GetValue(_p)! + 3
            : (string?)prop.GetValue(_p) + "x";
        var seen = new List<(object? value, object? stored, bool dirty)>();
        if (eventName != null)
        {
            var ev = typeof(UserProfile).GetEvent(eventName)!;
            var arg = ev.EventHandlerType!.GetGenericArguments()[0];
            // Property and dirty mark are read while the event is being raised, which is what pins
            // the order of storing, marking and announcing.
            var record = (Action<object?>)(v => seen.Add((v, prop.GetValue(_p), _p.IsDirty)));
            // The event's argument type is known only at run time, so the generic helper is closed
            // over it to get a delegate of the exact type that AddEventHandler demands.
            var handler = typeof(UserProfileTests).GetMethod(nameof(Typed), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
                .MakeGenericMethod(arg).Invoke(null, new object[] { record })!;
            // Handlers run in the order they were added and an exception stops the rest, so the
            // recorder has to go in before the throwing one.
            ev.AddEventHandler(_p, (Delegate)handler);
            ev.AddEventHandler(_p, (Delegate)typeof(UserProfileTests).GetMethod(nameof(Throwing), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
                .MakeGenericMethod(arg).Invoke(null, null)!);
        }

        // Reflection wraps a listener's exception in one of its own, so the end of the test asks
        // only that something was thrown, not which type.
        var thrown = Record.Exception(() => prop.SetValue(_p, changed));

        // This holds for the piggy bank too, which announces first: its write must still happen
        // after a listener has thrown ahead of it.
        Assert.Equal(changed, prop.GetValue(_p));
        Assert.True(_p.IsDirty);
        // With no event there is no throwing listener, so an exception here could only come from
        // the setter itself.
        if (eventName == null) { Assert.Null(thrown); return; }
        // the piggy bank's listeners hear the new saving while the old one is still stored
        var heard = property == nameof(UserProfile.PiggyBankSaving) ? (changed, before, false) : (changed, changed, true);
        Assert.Equal(new (object?, object?, bool)[] { heard }, seen);
        Assert.NotNull(thrown);
    }

    [Theory]
    [InlineData(nameof(UserProfile.CachedEventItemCollected), 0)]
    [InlineData(nameof(UserProfile.FirstStreak), true)]
    public void Setters_that_store_always_mark_the_profile_dirty_also_for_the_value_it_holds(string property, object held)
    {
        var prop = typeof(UserProfile).GetProperty(property)!;
        // Proves that the value written below equals the held one, so the dirty mark can only come
        // from a setter that doesn't compare first.
        Assert.Equal(held, prop.GetValue(_p));
        Assert.False(_p.IsDirty);
        prop.SetValue(_p, held);
        Assert.True(_p.IsDirty);
    }

    /// <summary>
    /// Boxes the value, so that events with different argument types can share one recorder and one
    /// list.
    /// </summary>
    static Action<T> Typed<T>(Action<object?> record) => v => record(v);
    static Action<T> Throwing<T>() => _ => throw new InvalidOperationException("listener failed");

    [Fact]
    public void Booster_amounts_clamp_announce_every_call_and_grow_with_catalogue_defaults()
    {
        // The profile is never handed this catalogue and has to find it by itself, so the
        // component must exist before the first booster is asked for.
        var catalogue = new global::Engine.GameObject("cfg").AddComponent<BoostersConfig>();
        // Each default is the row's index plus 10, so an amount tells which row filled it.
        catalogue.SetConfigs(Enumerable.Range(0, 8).Select(i => new BoosterConfig { ID = i, DefaultValue = i + 10 }).ToArray());
        var events = new List<(int, int)>();
        _p.BoosterAmountChanged += (t, a) => events.Add((t, a));

        // Asking for index 5 fills entries 0 to 5 and stops there, although the catalogue has
        // eight rows.
        var sixth = _p.GetBoosterData(5);
        Assert.Equal(6, _p.Boosters!.Count);
        Assert.Equal(new[] { 10, 11, 12, 13, 14, 15 }, _p.Boosters.Select(b => b.amount));
        // The caller gets the stored object and not a copy, so a change to it changes the profile.
        Assert.Same(_p.Boosters[5], sixth);

        // Booster 2 starts at 12. Setting -4 gives 0, setting 0 leaves 0 and adding 3 gives 3,
        // which makes three announcements.
        _p.UpDataBoosterAmount(2, -4);
        _p.UpDataBoosterAmount(2, 0); // same amount: still announced
        _p.AddBoosterAmount(2, 3);
        Assert.Equal(new[] { (2, 0), (2, 0), (2, 3) }, events);
    }

    [Fact]
    public void Cached_rewards_are_credited_once_and_mark_the_profile_dirty()
    {
        _p.Profile.ingameCurrency = 100;
        _p.Profile.cachedInGameCurrency = 40;
        _p.GetCachedBoosterData(1).amount = 2;
        // Cleared so that the mark checked at the end can only come from the claim.
        _p.CleanDirty();

        _p.ClaimCachedData();

        Assert.Equal(140, _p.InGameCurrency);
        Assert.Equal(0, _p.CachedInGameCurrency);
        Assert.Equal(2, _p.GetBoosterData(1).amount);
        Assert.Equal(0, _p.GetCachedBoosterData(1).amount);
        Assert.True(_p.IsDirty); // so the credit is saved and a restart cannot credit it again
    }

    [Fact]
    public void Streak_star_chest_tutorials_and_masks()
    {
        // The streak stops at 3. The last streak stays at 2, so the fourth and fifth calls, made
        // at the cap, must not move a 3 into it.
        for (int i = 0; i < 5; i++) _p.IncreaseWinstreak();
        Assert.Equal(3, _p.Winstreak);
        Assert.Equal(2, _p.LastWinstreak);
        _p.ResetWinstreak();
        Assert.Equal(0, _p.Winstreak);
        Assert.Equal(0, _p.LastWinstreak);

        var chest = new List<int>();
        _p.StarChestIDChanged += chest.Add;
        // Only the step up to 3 is announced. Going back to 2 is not, nor is an increase from
        // int.MaxValue, where adding 1 would wrap to a negative number.
        _p.SetStarChestID(3);
        _p.SetStarChestID(2);
        _p.Profile.starChestID = int.MaxValue;
        _p.IncreaseStarChestID();
        Assert.Equal(new[] { 3 }, chest);

        _p.FinishTutorial(Tutorial.INTRO);
        _p.FinishTutorial(Tutorial.INTRO);
        Assert.Single(_p.Profile.passedTutorial);

        var masks = 0;
        _p.OnCollectionMaskChanged += _ => masks++;
        // Merely asking about collection 2 grows the list to masks 0, 1 and 2. It raises no event,
        // since the counter ends at 1 after the unlock.
        Assert.False(_p.IsCardUnlock(2, 33));
        Assert.Equal(3, _p.CollectionsMask.Count);
        _p.UnlockCard(2, 33);
        _p.UnlockCard(2, 1); // bit 33 & 31 == 1: already set
        Assert.Equal(1, masks);
        // An int shift uses the low five bits of its count, so card 33 sets 1 << 1 = 2.
        Assert.Equal(2, _p.CollectionsMask[2]);
        Assert.False(_p.IsCardUnlock(0, -1));
    }

    [Fact]
    public void Daily_task_text_form_and_snapshot()
    {
        Assert.Equal("", _p.GetDailyTasksString());
        _p.InitDailyTasks(3);
        // Each task is written as its progress, an underscore and its claimed flag, with the bonus
        // flag as the last field. Without tasks the text is empty and has no lone flag.
        Assert.Equal("0_0|0_0|0_0|0", _p.GetDailyTasksString());
        _p.IncreaseDailyTask(0);
        _p.ClaimDailyTask(1);
        _p.IncreaseDailyTask(1); // done: nothing
        _p.ClaimDailyTaskBonus = true;
        Assert.Equal("1_0|0_1|0_0|1", _p.GetDailyTasksString());

        Assert.False(_p.HasSaveLevelData); // an empty snapshot is no saved level
        _p.SaveLevel(new SaveLevelData { levelInfos = "x", level = 4 });
        Assert.True(_p.HasSaveLevelData);
        _p.ResetSaveLevelData();
        Assert.Null(_p.GetSaveLevelData());
        Assert.False(_p.HasSaveLevelData);
    }
}

public class BoostersConfigTests : EngineTest
{
    [Fact]
    public void The_built_in_catalogue_loads_eight_rows_in_booster_order()
    {
        var cfg = new global::Engine.GameObject("cfg").AddComponent<BoostersConfig>();
        // Before a load, lookups answer with null and a count of 0 instead of throwing.
        Assert.Null(cfg.GetConfig(0));
        Assert.Equal(0, cfg.Count);
        var load = cfg.Initialize();
        Assert.True(Host.RunUntil(() => load.IsCompleted)); // the file is read through the host's scheduler
        Assert.True(cfg.IsInitialized());
        Assert.Equal(8, cfg.Count);
        // A row's position equals its ID, so a booster's number can be used directly as the index.
        for (int i = 0; i < 8; i++) Assert.Equal(i, cfg.GetConfig(i)!.ID);
        Assert.Equal(((BoosterType)5).ToString(), cfg.GetConfig(5)!.Name);
        Assert.Null(cfg.GetConfig(8));
        Assert.Null(cfg.GetConfig(-1));
        Assert.Equal(0, cfg.GetConfig(5)!.Value % 3); // thunder strikes whole sets
        // rows used for draws rise in unlock level
        var unlocks = Enumerable.Range(0, 8).Select(i => cfg.GetConfig(i)!.UnlockLevel).ToArray();
        // The total weight stops at the first locked row, so a low unlock level placed after a
        // higher one would drop out of the sum.
        Assert.Equal(unlocks.OrderBy(u => u), unlocks);
    }

    [Fact]
    public void Total_weight_stops_at_the_first_locked_row()
    {
        var cfg = new global::Engine.GameObject("cfg").AddComponent<BoostersConfig>();
        // The weights are powers of two, so each sum shows exactly which rows were counted.
        cfg.SetConfigs(new[]
        {
            new BoosterConfig { UnlockLevel = 0, Weight = 1 },
            new BoosterConfig { UnlockLevel = 0, Weight = 2 },
            new BoosterConfig { UnlockLevel = 5, Weight = 4 },
            new BoosterConfig { UnlockLevel = 10, Weight = 8 },
            new BoosterConfig { UnlockLevel = 3, Weight = 16 },
        });
        // At level 7 the first three rows give 1 + 2 + 4 = 7 and the row for level 10 ends the
        // count, so the last row's 16 is left out although level 3 is reached. At level 0 the sum
        // is 1 + 2 = 3.
        Assert.Equal(7, cfg.GetTotalWeight(7));
        Assert.Equal(3, cfg.GetTotalWeight(0));
    }
}
