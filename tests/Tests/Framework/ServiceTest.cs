using Corvane.GameFramework;
using Engine;
using Platform.Services;

namespace Tests.Framework;

/// <summary>
/// Base of the framework-service tests: a headless runtime with its own data folder, a private
/// streaming-assets folder when a test asks for one, and the backend started for real; its steps
/// answer through the headless host's scheduler, so tests wait for them in frames.
/// </summary>
public abstract class ServiceTest : EngineTest
{
    readonly string _originalStreamingAssets = EnginePaths.StreamingAssetsPath;
    string? _streamingAssets;

    protected ServiceTest()
    {
        CloudBackend.RemoteConfigFile = null;
        CloudBackend.Simulation = BackendSimulation.Default;
    }

    public override void Dispose()
    {
        EnginePaths.StreamingAssetsPath = _originalStreamingAssets;
        base.Dispose();
    }

    /// <summary>Points the streaming-assets folder at a fresh folder under this test's data folder and returns it.</summary>
    protected string UseOwnStreamingAssets()
    {
        _streamingAssets = Path.Combine(DataDir, "streaming");
        Directory.CreateDirectory(_streamingAssets);
        EnginePaths.StreamingAssetsPath = _streamingAssets;
        return _streamingAssets;
    }

    protected void WriteAsset(string name, string text)
    {
        var path = Path.Combine(_streamingAssets ?? throw new InvalidOperationException("call UseOwnStreamingAssets first"), name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Gives the backend a remote configuration (a JSON object text).</summary>
    protected void SetRemote(string json)
    {
        var path = Path.Combine(DataDir, "remote-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        CloudBackend.RemoteConfigFile = path;
    }

    /// <summary>Starts the backend and waits until its start has gone as far as <paramref name="until"/> (default: fully ready).</summary>
    protected FirebaseManager StartBackend(Func<FirebaseManager, bool>? until = null)
    {
        var fm = FirebaseManager.Instance!;
        fm.Init();
        until ??= f => f.CheckFirebaseInit();
        if (!RunUntil(() => until(fm))) throw new TimeoutException("the backend did not get there in time");
        return fm;
    }

    /// <summary>Steps frames until the condition holds; false when the frame limit came first.</summary>
    protected bool RunUntil(Func<bool> condition, int maxFrames = 600) => Host.RunUntil(condition, maxFrames);

    /// <summary>
    /// Steps a few frames: every stand-in service started with no delay has answered and its follow-up
    /// has run, so what has not happened by then is not going to.
    /// </summary>
    protected void Settle() => Host.RunFrames(10);

    /// <summary>The events the analytics file holds, in order.</summary>
    protected static List<AnalyticsRecord> Events() =>
        AnalyticsService.ReadFile().Where(r => r.IsEvent).ToList();

    protected static List<AnalyticsRecord> Events(string name) => Events().Where(e => e.Name == name).ToList();
}
