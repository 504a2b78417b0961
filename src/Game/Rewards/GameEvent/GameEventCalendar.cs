using System.Globalization;

/// <summary>
/// The calendar rules of the weekly event: weeks of a month begin on the month's first Monday, an event
/// ends on the next Monday at midnight, and the week of the year counts Monday weeks with the first
/// four-day rule. All dates are local dates; the time of day is ignored.
/// </summary>
public static class GameEventCalendar
{
    public const int NUM_WEEK_IN_MONTH = 5;
    /// <summary>The event of each week of the month when the remote value says nothing else: 1, 2, 3, 1, 4.</summary>
    public const string DEFAULT_EVENT_BY_WEEK = "1_2_3_1_4";

    // weekdays as the rules count them: Sunday 0 to Saturday 6
    static int Weekday(DateTime d) => (int)d.DayOfWeek;

    /// <summary>The first Monday of the month of <paramref name="date"/>.</summary>
    public static DateTime FirstMonday(DateTime date)
    {
        var first = new DateTime(date.Year, date.Month, 1);
        return first.AddDays((8 - Weekday(first)) % 7);
    }

    /// <summary>
    /// The week of the month, 1 to 5, counted from the month's first Monday; the days before it belong to
    /// the last week of the previous month.
    /// </summary>
    public static int GetWeekNumberOfMonth(DateTime date)
    {
        var day = date.Date;
        var f = FirstMonday(day);
        if (f > day) f = FirstMonday(new DateTime(day.Year, day.Month, 1).AddMonths(-1));
        return (int)(day - f).TotalDays / 7 + 1;
    }

    /// <summary>When an event picked at <paramref name="now"/> ends: the next Monday at 00:00 (a week later on a Monday).</summary>
    public static DateTime EndTime(DateTime now)
    {
        var day = now.Date;
        int wd = Weekday(day);
        return day.AddDays(wd == 0 ? 1 : 8 - wd);
    }

    /// <summary>
    /// The week of the year of a date: Monday weeks, week 1 being the first with at least four days of
    /// January; the first days of January before it keep the previous year's last week (so late December
    /// never reads week 1 of the new year).
    /// </summary>
    public static int WeekOfYear(DateTime date)
    {
        var day = date.Date;
        var jan1 = new DateTime(day.Year, 1, 1);
        int j = day.DayOfYear - 1;
        int o = (8 - Weekday(jan1)) % 7;
        if (o >= 4) o -= 7;
        if (j >= o) return (j - o) / 7 + 1;
        return WeekOfYear(new DateTime(day.Year - 1, 12, 31));
    }

    /// <summary>
    /// The event of each week of the month from a text of five parts joined by "_"; null (nothing to change)
    /// for an empty text or one of another number of parts. A part that is not a whole number gives 0: no event that week.
    /// </summary>
    public static int[]? ParseEventByWeek(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var parts = text.Split('_');
        if (parts.Length != NUM_WEEK_IN_MONTH) return null;
        var weeks = new int[NUM_WEEK_IN_MONTH];
        for (int i = 0; i < parts.Length; i++)
            if (int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) weeks[i] = v;
        return weeks;
    }

    /// <summary>
    /// The least and the most event tiles of a "least_most" text; null when it does not hold two whole
    /// numbers with the least not above the most.
    /// </summary>
    public static (int Min, int Max)? ParseNumGen(string? numGen)
    {
        var parts = (numGen ?? "").Split('_');
        if (parts.Length < 2) return null;
        if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int min) ||
            !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int max) || min > max || min < 0)
            return null;
        return (min, max);
    }
}
