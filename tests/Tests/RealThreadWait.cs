namespace Tests;

/// <summary>
/// For the few tests whose point is a real thread (a worker, an SDK's own signalling thread): steps
/// frames with a real pause between them until the condition holds. Every other test waits in frames.
/// </summary>
static class RealThreadWait
{
    public static bool StepUntil(global::Engine.HeadlessHost host, Func<bool> condition, int timeoutMs = 10_000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        while (!condition())
        {
            if (Environment.TickCount64 > deadline) return condition();
            host.Step();
            Thread.Sleep(1);
        }
        return true;
    }
}
