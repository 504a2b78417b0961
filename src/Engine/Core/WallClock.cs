using System.Globalization;

namespace Engine;

/// <summary>
/// The wall clock of a runtime: the instant (UTC) and the local time of day the player's device shows.
/// Daily gifts, streaks, offer windows and file time stamps all read it, through <see cref="WallTime"/>.
/// A <see cref="TimeProvider"/>, so library calls that take one can be handed it.
/// </summary>
public abstract class WallClock : TimeProvider
{
    public DateTimeOffset UtcNow => GetUtcNow();

    /// <summary>The local date and time of day, as the device's clock shows it (no zone attached).</summary>
    public DateTime LocalNow => DateTime.SpecifyKind(GetLocalNow().DateTime, DateTimeKind.Unspecified);

    /// <summary>Called by the runtime at the start of every frame with the frame's real (unscaled) seconds.</summary>
    protected internal virtual void AdvanceFrame(float unscaledSeconds) { }
}
