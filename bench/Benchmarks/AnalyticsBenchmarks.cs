using BenchmarkDotNet.Attributes;
using Corvane.GameFramework;
using Engine;
using GeneralGame;

namespace Benchmarks;

/// <summary>
/// What one level's analytics cost the main thread: its start, the boosters spent, a reward, a
/// rewarded video and its finish, each event counted, logged and appended to the analytics file.
/// It runs inside a frame, so it must stay far below a 60 Hz frame.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsBenchmarks
{
    HeadlessHost _host = null!;
    string _dataDir = "";
    int _level = 1;

    [GlobalSetup]
    public void SetUp()
    {
        Log.EchoToConsole = false;
        _dataDir = Path.Combine(Path.GetTempPath(), "tileheap-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataDir);
        EnginePaths.DataDir = _dataDir;
        PlayerPrefs.Configure(_dataDir);
        _host = HeadlessHost.Start();
        var go = new GameObject("Services");
        var gm = go.AddComponent<GameMaster>();
        go.AddComponent<TimerHandler>();
        gm.LoadUserProfile();
        gm.SetUserId("benchplayer0001");
        var backend = FirebaseManager.Instance!;
        backend.Init();
        // the backend's stand-in answers in frames under the headless host
        if (!_host.RunUntil(backend.CheckFirebaseInit, 600)) throw new InvalidOperationException("the backend did not come up");
        AnalyticsHelper.SetFirstOpenTimestamp((int)WallTime.UnixSeconds);
        TrackingHistoryHelper.Instance.Init();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _host.Dispose();
        try { Directory.Delete(_dataDir, true); }
        catch (IOException) { }
    }

    [Benchmark]
    public void OneLevelOfEvents()
    {
        int level = _level++;
        Analytics.LogLevelStart(level);
        Analytics.LogSinkItem(level, "BOOSTER_MAGNET", 1, "SelectBooster", "");
        Analytics.LogSinkItem(level, "BOOSTER_UNDO", 1, "InGame", "");
        Analytics.LogEventRewardAdWatch(level, "OutOfSlot");
        Analytics.LogEventRewardAdSuccess(level, "OutOfSlot");
        Analytics.LogSourceItem(level, "COIN", 20, "Result", "");
        Analytics.LogLevelFinish(level, 95);
        QZAnalytics.LogLevelEnd(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>One event alone: the backend's log line and the file append.</summary>
    [Benchmark]
    public void OneEvent() => Analytics.LogEventGoHome("Pause");

    /// <summary>One counted level: the milestone record is saved after every count.</summary>
    [Benchmark]
    public void OneCountedLevel() => TrackingHistoryHelper.Instance.TrackLevelComplete();
}
