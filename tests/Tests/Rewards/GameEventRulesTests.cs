using Xunit;

namespace Tests.Rewards;

/// <summary>The weekly event's calendar, its week table and its rung texts.</summary>
public class GameEventRulesTests
{
    [Theory]
    [InlineData("2024-01-01", 1)] // a month that begins on a Monday
    [InlineData("2024-01-07", 1)]
    [InlineData("2024-01-29", 5)]
    [InlineData("2023-10-01", 4)] // a Sunday 1st belongs to September's fourth week
    [InlineData("2023-10-02", 1)]
    [InlineData("2024-12-31", 5)]
    [InlineData("2025-01-05", 5)] // January's first Monday is the 6th: December's week 5 runs on
    [InlineData("2025-01-06", 1)]
    public void The_week_of_the_month_counts_from_its_first_Monday(string date, int week) =>
        Assert.Equal(week, GameEventCalendar.GetWeekNumberOfMonth(DateTime.Parse(date)));

    [Theory]
    [InlineData("2023-10-01T23:00:00", "2023-10-02T00:00:00")] // picked on a Sunday night: ends at midnight
    [InlineData("2023-10-02T00:05:00", "2023-10-09T00:00:00")] // picked on a Monday: a week later
    [InlineData("2023-10-05T12:00:00", "2023-10-09T00:00:00")]
    public void An_event_ends_on_the_next_Monday_at_midnight(string now, string end) =>
        Assert.Equal(DateTime.Parse(end), GameEventCalendar.EndTime(DateTime.Parse(now)));

    [Theory]
    [InlineData("2024-12-30", 53)]
    [InlineData("2024-12-31", 53)] // the old year's numbering holds to its end
    [InlineData("2025-01-01", 1)]
    [InlineData("2024-01-01", 1)]
    [InlineData("2027-01-01", 53)] // a Friday 1st: the days before week 1 keep last year's last week
    [InlineData("2027-01-04", 1)]
    public void The_week_of_the_year_counts_Monday_weeks_with_four_days(string date, int week) =>
        Assert.Equal(week, GameEventCalendar.WeekOfYear(DateTime.Parse(date)));

    [Theory]
    [InlineData("1_2_3_1_4", new[] { 1, 2, 3, 1, 4 })]
    [InlineData("1_x_3_1_4", new[] { 1, 0, 3, 1, 4 })] // a part that does not read: no event that week
    public void The_events_of_the_weeks_read_five_parts(string text, int[] weeks) =>
        Assert.Equal(weeks, GameEventCalendar.ParseEventByWeek(text));

    [Theory]
    [InlineData("1_2_3")]
    [InlineData("1_2_3_4_5_6")]
    [InlineData("")]
    [InlineData(null)]
    public void Another_number_of_parts_changes_nothing(string? text) => Assert.Null(GameEventCalendar.ParseEventByWeek(text));

    public static TheoryData<string, (int Id, int Need, string Type, int Amount)[]> Ladders => new()
    {
        { "5_G_50|8_B0_1", new[] { (1, 5, "G", 50), (2, 8, "B0", 1) } },
        // a closing "|" ends in an empty rung that needs nothing and gives nothing (its id too is zero)
        { "5_G_50|", new[] { (1, 5, "G", 50), (0, 0, "", 0) } },
        { "5_B9_1", new[] { (1, 5, "B9", 1) } },           // a type outside the table: a rung that gives nothing
        { "5_B1_2_extra", new[] { (1, 5, "B1", 2) } },     // parts after the third are ignored
        { "5_G", new[] { (0, 0, "", 0) } },                 // under three parts: the zero rung
        { "5_G_50|x_G_5|8_B0_1", new[] { (1, 5, "G", 50) } }, // a rung that does not read stops the ladder there
    };

    [Theory]
    [MemberData(nameof(Ladders))]
    public void A_ladder_is_read_rung_by_rung(string content, (int Id, int Need, string Type, int Amount)[] rungs) =>
        Assert.Equal(rungs, GameEventContent.ParseLadder(content).Select(r => (r.id, r.numEventItemNeedCollect, r.rewardType, r.numReward)).ToArray());

    [Theory]
    [InlineData("B0", Morvela3D.BoosterType.MAGNET, Morvela3D.Source_ID.BOOSTER_MAGNET)]
    [InlineData("B5", Morvela3D.BoosterType.THUNDER, Morvela3D.Source_ID.BOOSTER_THUNDER)]
    [InlineData("G", null, Morvela3D.Source_ID.GOLD)]
    [InlineData("B6", null, Morvela3D.Source_ID.BOOSTER_MAGNET)] // the revives are no rewards; logged as a magnet
    [InlineData("Z", null, Morvela3D.Source_ID.BOOSTER_MAGNET)]
    public void A_rung_type_names_its_booster_and_its_item(string type, Morvela3D.BoosterType? booster, Morvela3D.Source_ID item)
    {
        Assert.Equal(booster, GameEventContent.BoosterOf(type));
        Assert.Equal(item, new GameEventContent(1, 5, type, 1).SourceId);
    }

    [Theory]
    [InlineData(3, 10, 0.3f)]
    [InlineData(12, 10, 1f)]
    [InlineData(0, 0, 1f)] // a rung that needs nothing is full, never a division by zero
    public void The_bar_fills_by_items_over_need(int items, int need, float fill) => Assert.Equal(fill, EventItemProgress.Fill(items, need), 4);

    [Theory]
    [InlineData(3, 2, EventRewardItemType.CURRENT)]
    [InlineData(3, 5, EventRewardItemType.UNLOCKED)]
    [InlineData(3, 0, EventRewardItemType.LOCK)]
    public void A_rung_row_is_current_claimed_or_to_come(int id, int levelGameEvent, EventRewardItemType state) =>
        Assert.Equal(state, EventRewardItem.StateOf(id, levelGameEvent));

    [Theory]
    [InlineData("#FF8800", 255, 136, 0, 255)]
    [InlineData("#FF880080", 255, 136, 0, 128)]
    [InlineData("#F80", 255, 136, 0, 255)]
    [InlineData("white", 255, 255, 255, 255)]
    public void Colour_texts_read_as_HTML_colours(string text, int r, int g, int b, int a)
    {
        Assert.True(GameEventArtLoads.TryParseHtmlColor(text, out var c));
        Assert.Equal((r, g, b, a), (c.R, c.G, c.B, c.A));
    }

    [Theory]
    [InlineData("FF8800")]
    [InlineData("#GG0000")]
    [InlineData("#12345")]
    [InlineData("")]
    public void A_colour_that_does_not_read_leaves_the_gradient_alone(string text) => Assert.False(GameEventArtLoads.TryParseHtmlColor(text, out _));
}
