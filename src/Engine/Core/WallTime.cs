using System.Globalization;

namespace Engine;

/// <summary>
/// Wall-clock time for engine and game code: the running runtime's clock (the device's clock in the
/// window, the stepped clock when headless); the device's clock when no runtime runs.
/// </summary>
public static class WallTime
{
    public static WallClock Clock => Runtime.Current?.WallClock ?? SystemWallClock.Instance;

    public static DateTimeOffset UtcNow => Clock.GetUtcNow();

    /// <summary>The local date and time of day the device shows.</summary>
    public static DateTime LocalNow => Clock.LocalNow;

    /// <summary>Whole seconds since 1970-01-01 UTC.</summary>
    public static long UnixSeconds => UtcNow.ToUnixTimeSeconds();
}
