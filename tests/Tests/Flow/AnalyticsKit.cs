using Corvane.GameFramework;
using Engine;
using Platform.Services;
using GeneralGame;
using Tests.Framework;

namespace Tests.Flow;

/// <summary>
/// A run of the app's analytics side: the backend started for real, GameMaster with its profile, the
/// first open at the start of the run and the milestone tracking initialised. <see cref="Restart"/>
/// is the next start of the app on the same install, later by as much as a test says.
/// </summary>
public abstract class AnalyticsKit : ServiceTest
{
    public const string UserId = "player0001abcdef";
    public const string Group = "B";

    protected HeadlessHost App;
    protected GameMaster Gm = null!;
    protected int FirstOpen;

    protected AnalyticsKit() => App = Host;

    public override void Dispose()
    {
        if (!ReferenceEquals(App, Host)) App.Dispose();
        base.Dispose();
    }

    /// <summary>Brings the run up; <paramref name="remote"/> is the remote configuration's JSON text.</summary>
    protected void StartRun(string? remote = null, bool initTracking = true)
    {
        if (remote != null) SetRemote(remote);
        var go = new GameObject("Services");
        Gm = go.AddComponent<GameMaster>();
        go.AddComponent<TimerHandler>();
        Gm.LoadUserProfile();
        Gm.SetABGroup(Group);
        Gm.SetUserId(UserId);
        var fm = FirebaseManager.Instance!;
        fm.Init();
        if (!App.RunUntil(fm.CheckFirebaseInit)) throw new TimeoutException("the backend did not come up");
        if (FirstOpen == 0) FirstOpen = (int)WallTime.UnixSeconds;
        AnalyticsHelper.SetFirstOpenTimestamp(FirstOpen);
        if (initTracking) TrackingHistoryHelper.Instance.Init();
    }

    /// <summary>The next start of the app on this install, <paramref name="later"/> after now.</summary>
    protected void Restart(TimeSpan later, string? remote = null, bool initTracking = true)
    {
        PlayerPrefs.Save();
        var at = (App.WallClock.UtcNow + later).ToOffset(App.WallClock.UtcOffset);
        App.Dispose();
        PlayerPrefs.ResetForTests();
        PlayerPrefs.Configure(DataDir);
        App = HeadlessHost.Start(clockStart: at);
        StartRun(remote, initTracking);
    }

    /// <summary>Lets events queued for the backend reach the file.</summary>
    protected void Flush() => App.RunFrames(2);

    protected static List<string> Names(string prefix) =>
        Events().Where(e => e.Name.StartsWith(prefix, StringComparison.Ordinal)).Select(e => e.Name).ToList();

    /// <summary>An event's parameters without the common "created_at", as (name, type, value) in order.</summary>
    protected static List<(string, AnalyticsValueType, object)> Shape(AnalyticsRecord e) =>
        e.Parameters.Where(p => p.Name != AnalyticsHelper.created_at).Select(p => (p.Name, p.Type, p.Value)).ToList();

    protected static TrackingHistory History => TrackingHistoryHelper.Instance.GetTrackingHistory();
}
