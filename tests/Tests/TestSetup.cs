using Xunit;

// The engine has one current runtime and the singletons keep static state, as in the game itself:
// tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Tests;

/// <summary>The app's name, data folder and id, as the app hands them over at start-up, before any test runs.</summary>
static class TestIdentity
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Apply() => global::App.AppIdentity.Apply();
}

/// <summary>A headless runtime for one test; disposed at the end of the test.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly global::Engine.HeadlessHost Host;

    /// <summary>This test's own data folder (preferences, saves, analytics), removed afterwards.</summary>
    protected readonly string DataDir;

    protected EngineTest()
    {
        global::Engine.Log.EchoToConsole = false;
        global::Engine.Log.ClearMemory();
        DataDir = Path.Combine(Path.GetTempPath(), "tileheap-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        global::Engine.EnginePaths.DataDir = DataDir;
        global::Engine.PlayerPrefs.ResetForTests();
        global::Engine.PlayerPrefs.Configure(DataDir);
        Host = global::Engine.HeadlessHost.Start();
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        global::Engine.PlayerPrefs.ResetForTests();
        try { Directory.Delete(DataDir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
