using System.Globalization;

namespace Engine;

/// <summary>The device's own clock and time zone: what the window host follows.</summary>
public sealed class SystemWallClock : WallClock
{
    public static readonly SystemWallClock Instance = new();

    SystemWallClock() { }

    public override DateTimeOffset GetUtcNow() => DateTimeOffset.UtcNow;
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Local;
}
