/*
 * Checks the plain arithmetic of the home tab: the star chest's fill, the unlock bar between
 * stages and the record the play button names. The class starts no app and calls HomeRules
 * directly with numbers, so a failure here points at a formula and not at timing or layout. A null
 * from the unlock rules stands for a hidden bar.
 */
using Xunit;

namespace Tests.HomeScreen;

public class HomeRulesTests
{
    [Theory]
    [InlineData(10, 40, 0.3f)]
    [InlineData(0, 40, 0.1f)]
    [InlineData(40, 40, 0.9f)]
    [InlineData(5, 0, 0.1f)]   // no chest row: the empty fill, no division
    [InlineData(5, -3, 0.1f)]
    public void The_star_chest_fill_runs_from_a_tenth_to_nine_tenths(int stars, int unlockValue, float fill) =>
        Assert.Equal(fill, HomeRules.StarFill(stars, unlockValue), 5);

    static readonly int[] Stages = { 10, 20, 30 };

    /// <summary>
    /// Level 14 lies in the span 10 to 20, so (14 - 10) / 10 gives 0.4; level 5 is measured from 0
    /// to the first stage.
    /// </summary>
    [Theory]
    [InlineData(5, 0.5f, "50%")]
    [InlineData(14, 0.4f, "40%")]
    [InlineData(20, 0f, "0%")]   // a reached stage starts the next span at 0
    [InlineData(29, 0.9f, "90%")]
    [InlineData(30, 1f, "100%")] // the last stage's own level: full until it is unlocked
    public void The_unlock_bar_follows_the_span_between_stages(int level, float value, string label)
    {
        var bar = HomeRules.UnlockBar(Stages, level, _ => false);
        Assert.NotNull(bar);
        Assert.Equal(value, bar!.Value, 5);
        Assert.Equal(label, HomeRules.UnlockPercent(bar.Value));
    }

    /// <summary>
    /// The callback takes a stage's index, not its level: index 2 is stage 30, so unlocking index 1
    /// leaves the full bar up.
    /// </summary>
    [Fact]
    public void The_unlock_bar_hides_past_the_last_stage_and_once_its_full_stage_is_unlocked()
    {
        Assert.Null(HomeRules.UnlockBar(Stages, 31, _ => false));
        Assert.Null(HomeRules.UnlockBar(Stages, 30, i => i == 2));
        Assert.Equal(1f, HomeRules.UnlockBar(Stages, 30, i => i == 1));
        Assert.Null(HomeRules.UnlockBar(Array.Empty<int>(), 3, _ => false));
    }

    [Theory]
    [InlineData(0, 41, 41)]   // a 41-level span ends on exactly 1, so the stage opens
    [InlineData(10, 20, 20)]
    [InlineData(10, 20, 10)]
    public void The_unlock_bar_ends_are_whole_numbers(int last, int next, int level) =>
        Assert.Equal(level == next ? 1f : 0f, HomeRules.UnlockProgress(level, last, next));

    [Theory]
    [InlineData(20, 20)]
    [InlineData(30, 20)]
    [InlineData(-1, 20)]
    [InlineData(10, -1)]
    public void A_span_that_does_not_move_forwards_hides_the_bar(int last, int next) =>
        Assert.Null(HomeRules.UnlockProgress(15, last, next));

    /// <summary>
    /// The looping rows fit 21 + loop % 240: loop 239 reaches 260, and loop 240 is back at 21.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 260, "5")]
    [InlineData(260, 0, 260, "21")]
    [InlineData(260, 239, 260, "260")]
    [InlineData(260, 240, 260, "21")]
    public void The_play_button_reads_the_record_the_next_level_plays(int index, int loop, int maxLevel, string key) =>
        Assert.Equal(key, HomeRules.RecordKey(index, loop, maxLevel));
}
