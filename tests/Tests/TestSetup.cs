using Xunit;

// The engine has one current runtime and the singletons keep static state, as in the game itself:
// tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Tests;

/// <summary>A headless runtime for one test; disposed at the end of the test.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly global::Engine.HeadlessHost Host;

    protected EngineTest()
    {
        global::Engine.Log.EchoToConsole = false;
        global::Engine.Log.ClearMemory();
        Host = global::Engine.HeadlessHost.Start();
    }

    public virtual void Dispose() => Host.Dispose();
}
