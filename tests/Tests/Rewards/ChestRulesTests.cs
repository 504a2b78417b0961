/*
 * Tests the reward rules by calling them directly, without starting the app. Chest rolls get small
 * booster tables and a seeded Random, so their draws repeat from run to run. The daily task cases
 * combine Table and Records to build a task table and its progress, then ask DailyTaskSystem for
 * the state. The remaining cases are plain input and output pairs for row choice, countdown text,
 * coin amounts and the star bar's width.
 */
using Morvela3D;
using Xunit;

namespace Tests.Rewards;

/// <summary>The chest roll, the star chest table's rows past its end, the daily tasks' state, texts and rewards.</summary>
public class ChestRulesTests
{
    static ChestRewards.BoosterRow R(int weight, int unlock) => new(weight, unlock);

    /// <summary>
    /// The seventh row has the largest weight, 50 of 150, so if it took part in the draw, 400 draws
    /// would almost surely show it.
    /// </summary>
    static readonly ChestRewards.BoosterRow[] SixOpen = { R(20, 0), R(25, 0), R(20, 0), R(20, 0), R(10, 0), R(5, 0), R(50, 0) };

    /// <summary>
    /// The number picks the booster table in the test's switch, and the array holds the row indexes
    /// that may be drawn from it.
    /// </summary>
    public static TheoryData<string, int, int[]> DrawCases => new()
    {
        // rows: weights (unlock level 0 unless the case says so); the ids that may come out
        { "locked middle row", 0, new[] { 0, 1 } },
        { "only the first open", 1, new[] { 0 } },
        { "seventh row never drawn", 2, new[] { 0, 1, 2, 3, 4, 5 } },
    };

    [Theory]
    [MemberData(nameof(DrawCases))]
    public void Boosters_are_drawn_only_from_open_rows_before_the_first_locked_one(string name, int table, int[] allowed)
    {
        // The draw is made at level 5. In table 0 the row at index 2 needs level 99, and it also
        // shuts out the open row after it, leaving 0 and 1.
        var rows = table switch
        {
            0 => new[] { R(20, 0), R(25, 0), R(20, 99), R(20, 0) },
            1 => new[] { R(20, 0), R(25, 9), R(20, 9), R(20, 9) },
            _ => SixOpen,
        };
        var kinds = ChestRewards.DrawBoosters(400, rows, currentLevel: 5, new Random(3));
        Assert.True(kinds.All(k => allowed.Contains(k.type)), name);
        // Each draw adds one booster to its kind, so the amounts add up to the number of draws.
        Assert.Equal(400, kinds.Sum(k => k.num));
        // Kinds come out in rising id order, which the split into two openings relies on below.
        Assert.Equal(kinds.Select(k => k.type).OrderBy(x => x), kinds.Select(k => k.type));
        if (table == 1) Assert.Equal(new OpenChest.RewardTypeNum(0, 400), Assert.Single(kinds));
    }

    [Theory]
    [InlineData(4, 0)]  // the row unlocks at level index 5: locked at 4
    [InlineData(5, 2)]  // equal to the current level: open
    public void A_row_unlocks_at_its_own_level_index(int currentLevel, int kindsExpected)
    {
        var rows = new[] { R(10, 0), R(10, 5) };
        var kinds = ChestRewards.DrawBoosters(200, rows, currentLevel, new Random(1));
        // A 0 in the case data stands for one kind here: the first row is open at both levels, so
        // something is always drawn. With equal weights, 200 draws all but surely hit both open
        // rows.
        Assert.Equal(kindsExpected == 0 ? 1 : 2, kinds.Count);
    }

    [Fact]
    public void Zero_weights_or_no_rows_draw_nothing()
    {
        Assert.Empty(ChestRewards.DrawBoosters(5, new[] { R(0, 0), R(0, 0) }, 10, new Random(1)));
        Assert.Empty(ChestRewards.DrawBoosters(5, Array.Empty<ChestRewards.BoosterRow>(), 10, new Random(1)));
        Assert.Empty(ChestRewards.Roll("B|5", Array.Empty<ChestRewards.BoosterRow>(), 10, new Random(1)).Kinds);
    }

    [Fact]
    public void The_same_seed_rolls_the_same_chest()
    {
        // A reward string joins its items with "_", and each item is a kind and an amount joined
        // with "|": here 50 coins and 6 boosters.
        var a = ChestRewards.Roll("G|50_B|6", SixOpen, 30, new Random(42));
        var b = ChestRewards.Roll("G|50_B|6", SixOpen, 30, new Random(42));
        Assert.Equal(a.Kinds, b.Kinds);
        Assert.Equal(a.FirstShown, b.FirstShown);
    }

    [Theory]
    [InlineData("G|50", 50, 1)]
    [InlineData("G|7", 7, 1)]
    [InlineData("X|5", 0, 0)]        // neither coins nor boosters
    [InlineData("G50", 0, 0)]        // no "|"
    [InlineData("G|5.5", 0, 0)]      // not a whole number
    [InlineData("G|-3", 0, 0)]
    [InlineData("", 0, 0)]
    [InlineData("G|20_junk_G", 20, 1)]
    public void Coin_items_and_malformed_items(string reward, int coins, int widgets)
    {
        // A malformed item is skipped and does not spoil the rest: "G|20_junk_G" still pays 20 and
        // shows one widget.
        var roll = ChestRewards.Roll(reward, SixOpen, 0, new Random(1));
        Assert.Equal(coins, roll.Coins);
        Assert.Equal(widgets, roll.FirstShown.Count);
        Assert.All(roll.FirstShown, w => Assert.Equal(ChestRewards.GOLD, w.Type));
    }

    [Fact]
    public void Two_kinds_open_once_three_kinds_open_twice_lowest_id_first()
    {
        var two = new[] { R(1, 0), R(1, 0) };
        var once = ChestRewards.Roll("G|10_B|40", two, 5, new Random(2));
        Assert.False(once.OpensTwice);
        // Coins and two booster kinds make three widgets, which fit into a single opening.
        Assert.Equal(new[] { ChestRewards.GOLD, 0, 1 }, once.FirstShown.Select(w => w.Type));
        Assert.Empty(once.SecondShown);

        // With three booster kinds the widgets are split: kind 0 and the coins in the first
        // opening, kinds 1 and 2 in the second.
        var twice = ChestRewards.Roll("B|60_G|10", new[] { R(1, 0), R(1, 0), R(1, 0) }, 5, new Random(2));
        Assert.True(twice.OpensTwice);
        // string order: the boosters' first kind, then the coins
        Assert.Equal(new[] { 0, ChestRewards.GOLD }, twice.FirstShown.Select(w => w.Type));
        Assert.Equal(new[] { 1, 2 }, twice.SecondShown.Select(w => w.Type));
        Assert.Equal(60, twice.Kinds.Sum(k => k.num));
    }

    /// <summary>
    /// With 5 rows, ids 0 to 4 use their own row and later ones use 5 - 3 = 2. With 2 rows the same
    /// sum gives -1, which is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 0)]
    [InlineData(5, 4, 4)]
    [InlineData(5, 5, 2)]
    [InlineData(5, 6, 2)]
    [InlineData(5, 100, 2)]
    [InlineData(2, 7, 0)]   // under three rows: the first row, never an index below 0
    [InlineData(1, 0, 0)]
    [InlineData(1, 3, 0)]
    [InlineData(5, -1, 0)]
    public void Star_chests_past_the_end_repeat_the_row_three_from_the_end(int rows, int id, int row) =>
        Assert.Equal(row, StarChestSystem.RowFor(id, rows));

    /// <summary>
    /// The last row is the bonus. Its target is the number of ordinary tasks that must be
    /// collected, not a count of its own.
    /// </summary>
    static DailyTaskConfig[] Table(int bonusTarget) => new[]
    {
        new DailyTaskConfig { Id = 0, NumberToComplete = 1, Reward = "G|20" },
        new DailyTaskConfig { Id = 1, NumberToComplete = 1, Reward = "G|30" },
        new DailyTaskConfig { Id = 2, NumberToComplete = 3, Reward = "G|40" },
        new DailyTaskConfig { Id = 3, NumberToComplete = bonusTarget, Reward = "G|50_B|3" },
    };

    static List<DailyTaskData> Records(params (int amount, bool done)[] r) => r.Select(x => new DailyTaskData { amount = x.amount, isDone = x.done }).ToList();

    /// <summary>
    /// A collected bonus gives the timer. Otherwise a notification needs an uncollected task at or
    /// over its target, as with 5 of 3, or a bonus that is ready to collect.
    /// </summary>
    public static TheoryData<string, int, List<DailyTaskData>, bool, DailyTaskState> StateCases => new()
    {
        { "nothing yet", 3, Records((0, false), (0, false), (0, false)), false, DailyTaskState.NORMAL },
        { "target 3 counted 5", 3, Records((0, false), (0, false), (5, false)), false, DailyTaskState.CLAIM_NOTIFICATION },
        { "collected task counts no more", 3, Records((1, true), (0, false), (2, false)), false, DailyTaskState.NORMAL },
        { "three collected, bonus waiting", 3, Records((1, true), (1, true), (3, true)), false, DailyTaskState.CLAIM_NOTIFICATION },
        { "bonus collected", 3, Records((1, true), (1, true), (3, true)), true, DailyTaskState.TIMER },
        { "bonus target 2, two collected", 2, Records((1, true), (1, true), (0, false)), false, DailyTaskState.CLAIM_NOTIFICATION },
        // the count must equal the bonus target
        { "bonus target 2, three collected", 2, Records((1, true), (1, true), (3, true)), false, DailyTaskState.NORMAL },
        { "two of three", 3, Records((1, true), (1, true), (2, false)), false, DailyTaskState.NORMAL },
        { "no records yet", 3, new List<DailyTaskData>(), false, DailyTaskState.NORMAL },
    };

    [Theory]
    [MemberData(nameof(StateCases))]
    public void The_home_button_state_follows_counts_targets_and_the_bonus(string name, int bonusTarget, List<DailyTaskData> records, bool bonus, DailyTaskState expected)
    {
        // The comparison goes through Assert.True because that overload takes a message, so a
        // failure names its case.
        Assert.True(expected == DailyTaskSystem.StateOf(Table(bonusTarget), records, bonus), name);
    }

    [Fact]
    public void Without_a_table_the_state_is_normal_or_the_countdown()
    {
        // Without targets a count of 9 cannot be judged complete, so it raises no notification;
        // the collected bonus alone decides for the timer.
        Assert.Equal(DailyTaskState.NORMAL, DailyTaskSystem.StateOf(null, Records((9, false)), false));
        Assert.Equal(DailyTaskState.TIMER, DailyTaskSystem.StateOf(null, null, true));
    }

    /// <summary>
    /// From an hour up the text drops the seconds: 3725 is 1 hour, 2 minutes and 5 seconds. Below
    /// that, 59.01 rounds up to 60 and carries into the minutes, and negative time shows as zero.
    /// </summary>
    [Theory]
    [InlineData(3725.0, "1h 2m")]
    [InlineData(59.0, "00:59")]
    [InlineData(0.2, "00:01")]
    [InlineData(-4.0, "00:00")]
    [InlineData(59.01, "01:00")]
    public void Countdowns_round_the_seconds_up(double seconds, string text) =>
        Assert.Equal(text, DailyTaskSystem.CountdownText(seconds));

    /// <summary>
    /// Only a well-formed coin item pays here; a booster item gives 0 coins.
    /// </summary>
    [Theory]
    [InlineData("G|20", 20)]
    [InlineData("G|40", 40)]
    [InlineData("G20", 0)]
    [InlineData("G|x", 0)]
    [InlineData("B|3", 0)]
    [InlineData("", 0)]
    public void A_task_pays_the_whole_coin_amount_of_its_reward(string reward, int coins) =>
        Assert.Equal(coins, DailyTaskSystem.CoinsOf(reward));

    /// <summary>
    /// The full bar is 525 wide, so 7 of 20 stars give 525 × 0.35 = 183.75.
    /// </summary>
    [Theory]
    [InlineData(7, 20, 183.75f)]
    [InlineData(0, 20, 0f)]
    [InlineData(30, 20, 525f)]   // more stars than the chest needs: the bar is full, no further
    [InlineData(5, 0, 0f)]       // no chest row yet: an empty bar, no division
    [InlineData(5, -3, 0f)]
    public void The_star_popup_fill_is_a_share_of_the_bar(int stars, int need, float width)
    {
        Assert.Equal(width, StarChestPopup.FillWidth(stars, need), 3);
        // The glint sits 15 past the end of the fill: 183.75 + 15 = 198.75.
        if (stars == 7) Assert.Equal(198.75f, StarChestPopup.FillWidth(stars, need) + StarChestPopup.GlintOffset, 3);
    }
}
