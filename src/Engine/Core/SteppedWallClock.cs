using System.Globalization;

namespace Engine;

/// <summary>
/// A clock that starts at a given instant and moves only with the frames (by their real, unscaled
/// time) or when told to: the headless host's clock, so that a run with a seed and a start instant is
/// the same run every time. Tests jump it (an hour, a day, backwards) to drive the daily rules. Its
/// local time zone is fixed (UTC unless set), never the machine's. Readable from any thread.
/// </summary>
public sealed class SteppedWallClock : WallClock
{
    /// <summary>Where a headless run starts unless told otherwise: a Monday morning.</summary>
    public static readonly DateTimeOffset DefaultStart = new(2027, 1, 4, 9, 0, 0, TimeSpan.Zero);

    long _utcTicks;
    TimeZoneInfo _zone;

    public SteppedWallClock(DateTimeOffset start, TimeZoneInfo? zone = null)
    {
        _utcTicks = start.UtcTicks;
        _zone = zone ?? TimeZoneInfo.Utc;
    }

    /// <summary>A clock at <paramref name="start"/> whose local zone is the start's own offset ("…+07:00" gives local time seven hours ahead).</summary>
    public static SteppedWallClock StartingAt(DateTimeOffset start) => new(start, FixedZone(start.Offset));

    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref _utcTicks), TimeSpan.Zero);

    public override TimeZoneInfo LocalTimeZone => Volatile.Read(ref _zone);

    /// <summary>The local zone (UTC by default).</summary>
    public TimeZoneInfo TimeZone
    {
        get => Volatile.Read(ref _zone);
        set => Volatile.Write(ref _zone, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Sets the local zone to a fixed offset from UTC (no daylight saving).</summary>
    public TimeSpan UtcOffset
    {
        get => TimeZone.GetUtcOffset(UtcNow);
        set => TimeZone = FixedZone(value);
    }

    /// <summary>Puts the clock at an instant (earlier or later than now).</summary>
    public void Set(DateTimeOffset instant) => Interlocked.Exchange(ref _utcTicks, instant.UtcTicks);

    /// <summary>Moves the clock by <paramref name="by"/>; negative moves it back, as a player changing the device clock does.</summary>
    public void Jump(TimeSpan by) => Interlocked.Add(ref _utcTicks, by.Ticks);

    protected internal override void AdvanceFrame(float unscaledSeconds)
    {
        if (unscaledSeconds > 0f) Interlocked.Add(ref _utcTicks, (long)Math.Round(unscaledSeconds * (double)TimeSpan.TicksPerSecond));
    }

    /// <summary>A time zone at a fixed offset from UTC; UTC itself for a zero offset.</summary>
    public static TimeZoneInfo FixedZone(TimeSpan offset)
    {
        if (offset == TimeSpan.Zero) return TimeZoneInfo.Utc;
        var name = "UTC" + (offset < TimeSpan.Zero ? "-" : "+") + offset.ToString(@"hh\:mm", CultureInfo.InvariantCulture);
        return TimeZoneInfo.CreateCustomTimeZone(name, offset, name, name);
    }

    /// <summary>Reads an instant with its zone, such as "2027-01-04T09:00:00Z" or "2027-01-04T16:00:00+07:00"; false when it is not one.</summary>
    public static bool TryParseInstant(string? text, out DateTimeOffset instant)
    {
        instant = default;
        text = text?.Trim();
        // a time without its zone would be read as the machine's local time, which differs between machines
        if (string.IsNullOrEmpty(text) || !HasZone(text)) return false;
        return DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out instant);
    }

    static bool HasZone(string text) =>
        text[^1] is 'Z' or 'z' || (text.Length >= 6 && text[^6] is '+' or '-' && text[^3] == ':');
}
