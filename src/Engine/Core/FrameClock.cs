namespace Engine;

/// <summary>The frame clock of one runtime. Game code reads it through <see cref="Time"/>.</summary>
public sealed class FrameClock
{
    public float TimeScale = 1f;
    public float FixedDeltaTime = 0.02f;
    /// <summary>A long hitch (a breakpoint, a window drag) counts as this much at most.</summary>
    public float MaximumDeltaTime = 1f / 3f;
    /// <summary>Fixed steps run per frame at most; the rest of a long frame is dropped so the loop can catch up.</summary>
    public int MaxFixedStepsPerFrame = 5;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double RealTime { get; private set; }
    public double FixedTime { get; private set; }
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }
    internal double FixedAccumulator;

    internal void BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        UnscaledDeltaTime = MathF.Min(unscaledDelta, MaximumDeltaTime);
        DeltaTime = UnscaledDeltaTime * MathF.Max(0f, TimeScale);
        Time += DeltaTime;
        RealTime += UnscaledDeltaTime;
        FrameCount++;
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;
}
