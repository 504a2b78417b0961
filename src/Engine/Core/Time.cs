namespace Engine;

/// <summary>Time as game code sees it, read from the running engine.</summary>
public static class Time
{
    static FrameClock C => Runtime.Require.Clock;

    /// <summary>Scaled frame delta in seconds; the fixed step inside fixed updates.</summary>
    public static float DeltaTime => C.InFixedStep ? C.FixedDeltaTime : C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    /// <summary>Scaled seconds since start.</summary>
    public static float TimeSinceStart => (float)C.Time;
    public static double TimeSinceStartAsDouble => C.Time;
    /// <summary>Real (unscaled) seconds since start.</summary>
    public static float RealtimeSinceStartup => (float)C.RealTime;
    public static double RealtimeSinceStartupAsDouble => C.RealTime;
    public static int FrameCount => C.FrameCount;

    internal static int FrameCountSafe => Runtime.Current?.Clock.FrameCount ?? 0;
}
