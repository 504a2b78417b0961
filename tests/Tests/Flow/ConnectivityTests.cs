using Engine;
using Xunit;

namespace Tests.Flow;

/// <summary>
/// The platform's side of connectivity, faked: whether the device reports a network at all, and how the
/// pings are answered. Every ping is written down with the real time it was sent at.
/// Make it after the runtime has started (the engine resets the ping service when a runtime starts).
/// </summary>
sealed class FakeNetwork : IDisposable
{
    readonly Func<bool> _platformReachable = AppInfo.IsInternetReachable;

    public bool Reachable = true;
    public Func<string, Task<int?>> Answer = _ => Silent();
    public readonly List<(string Address, double At, CancellationToken Cancel)> Pings = new();

    public FakeNetwork()
    {
        AppInfo.IsInternetReachable = () => Reachable;
        PingService.Pinger = (address, _, cancel) =>
        {
            Pings.Add((address, Time.RealtimeSinceStartupAsDouble, cancel));
            return Answer(address);
        };
    }

    public static readonly string[] Addresses = ["10.0.0.1", "10.0.0.2", "10.0.0.3", "10.0.0.4"];

    /// <summary>A ping that never comes back: only the time-out ends it.</summary>
    public static Task<int?> Silent() => new TaskCompletionSource<int?>().Task;

    public static Task<int?> Replies(int ms) => Task.FromResult<int?>(ms);

    public IEnumerable<string> PingedAddresses => Pings.Select(p => p.Address);

    public static GameMaster MakeGameMaster()
    {
        var gm = new GameObject("Services").AddComponent<GameMaster>();
        gm.ips = Addresses.ToArray();
        return gm;
    }

    public void Dispose() => AppInfo.IsInternetReachable = _platformReachable;
}

public class ConnectivityTests : EngineTest
{
    const string ErrorLine = "[NetworkChecker]======Internet Check Error";
    const string SuccessLine = "[NetworkChecker]======Internet Check Success: ";
    // waits end on the first frame at or after their time, so each wait may end a frame late
    const double Frames = 0.1;

    readonly FakeNetwork _net;
    readonly GameMaster _gm;
    int _results;

    public ConnectivityTests()
    {
        _net = new FakeNetwork();
        _gm = FakeNetwork.MakeGameMaster();
        _gm.actionAfterCheckInternet += () => _results++;
    }

    public override void Dispose()
    {
        _net.Dispose();
        base.Dispose();
    }

    void RunUntilTime(double seconds)
    {
        while (Time.RealtimeSinceStartupAsDouble < seconds) Host.Step();
    }

    [Fact]
    public void With_no_network_the_check_still_pings_once_after_its_wait_and_ends_offline_on_the_same_address()
    {
        _net.Reachable = false;
        _gm.StartCheckConnection();

        // start-up gives up waiting after 2 s; the check is still on its 3 s pause then
        RunUntilTime(2.0);
        Assert.True(_gm.IsCheckingInternetConnection());
        Assert.Empty(_net.Pings);
        Assert.False(_gm.HasInternetConnection());
        _net.Reachable = true;
        Assert.True(_gm.HasInternetConnection()); // the platform's word while the check runs
        _net.Reachable = false;

        RunUntilTime(3.0 + Frames);
        var ping = Assert.Single(_net.Pings);
        Assert.Equal(FakeNetwork.Addresses[0], ping.Address);
        Assert.Equal(3.0, ping.At, Frames);

        RunUntilTime(6.0 - Frames);
        Assert.True(_gm.IsCheckingInternetConnection());
        RunUntilTime(6.0 + Frames);
        Assert.False(_gm.IsCheckingInternetConnection());
        Assert.Equal(1, _results);
        Assert.Single(_net.Pings);
        Assert.Equal(FakeNetwork.Addresses[0], _gm.GetCurrentPingID());
        Assert.Equal(1, Log.Count(ErrorLine, LogLevel.Error));

        _net.Reachable = true;
        Assert.False(_gm.HasInternetConnection()); // now the ping's answer, whatever the platform says
    }

    [Fact]
    public void With_no_address_answering_each_is_tried_in_turn_and_the_next_check_starts_from_the_last()
    {
        // a stopped game clock (a paused level) neither stretches the time-outs nor the pauses
        Time.TimeScale = 0f;
        _gm.StartCheckConnection();

        RunUntilTime(21.0 - Frames);
        Assert.True(_gm.IsCheckingInternetConnection());
        Assert.True(_gm.HasInternetConnection());
        RunUntilTime(21.0 + Frames);
        Assert.False(_gm.IsCheckingInternetConnection());
        Assert.False(_gm.HasInternetConnection());
        Assert.Equal(1, _results);
        Assert.Equal(FakeNetwork.Addresses, _net.PingedAddresses);
        // 3 s of time-out and 3 s of pause per address
        Assert.Equal(new[] { 0.0, 6.0, 12.0, 18.0 }, _net.Pings.Select(p => p.At), (a, b) => Math.Abs(a - b) < Frames);
        Assert.Equal(4, Log.Count(ErrorLine, LogLevel.Error));
        Assert.Equal(FakeNetwork.Addresses[3], _gm.GetCurrentPingID());

        // three minutes after the result the next check begins where this one ended, then carries on round
        RunUntilTime(201.0 - Frames);
        Assert.Equal(4, _net.Pings.Count);
        RunUntilTime(207.0 + Frames);
        Assert.Equal(new[] { FakeNetwork.Addresses[3], FakeNetwork.Addresses[0] }, _net.PingedAddresses.Skip(4));
        Assert.Equal(201.0, _net.Pings[4].At, Frames);
    }

    [Fact]
    public void When_the_second_address_answers_the_check_ends_online_there_and_the_next_check_starts_from_it()
    {
        _net.Answer = a => a == FakeNetwork.Addresses[1] ? FakeNetwork.Replies(25) : FakeNetwork.Silent();
        _gm.StartCheckConnection();
        RunUntilTime(6.0 + Frames);
        Assert.False(_gm.IsCheckingInternetConnection());
        Assert.True(_gm.HasInternetConnection());
        Assert.Equal(new[] { FakeNetwork.Addresses[0], FakeNetwork.Addresses[1] }, _net.PingedAddresses);
        Assert.Equal(1, _results);
        Assert.Equal(1, Log.Count(ErrorLine, LogLevel.Error));
        Assert.Equal(1, Log.Count(SuccessLine + FakeNetwork.Addresses[1]));

        RunUntilTime(186.0 + Frames);
        Assert.Equal(FakeNetwork.Addresses[1], _net.PingedAddresses.Last());
        Assert.Equal(2, _results);
    }

    [Fact]
    public void An_answer_is_picked_up_on_the_next_frame_raises_the_event_and_is_logged_with_its_time()
    {
        var answer = new TaskCompletionSource<int?>();
        _net.Answer = _ => answer.Task;
        _gm.StartCheckConnection();
        Host.RunSeconds(1f);
        Assert.True(_gm.IsCheckingInternetConnection());

        answer.SetResult(23);
        Host.Step();
        Assert.False(_gm.IsCheckingInternetConnection());
        Assert.True(_gm.HasInternetConnection());
        Assert.Equal(1, _results);
        Assert.True(Log.Contains(SuccessLine + "10.0.0.1. ping time: 23ms", LogLevel.Warning));
        Assert.Equal(0, Log.Count("[NetworkChecker]", LogLevel.Error));

        // the next check, with the log switch off: same result, no line
        _gm._enableLog = false;
        _net.Answer = _ => FakeNetwork.Replies(40);
        Host.RunSeconds(GameMaster.INTERNET_CHECK_TIMER + 0.1f);
        Assert.Equal(2, _results);
        Assert.Equal(1, Log.Count("[NetworkChecker]"));
        Assert.Equal(FakeNetwork.Addresses[0], Assert.Single(_net.PingedAddresses.Distinct()));
    }

    [Fact]
    public void Pause_stops_the_check_and_resume_or_focus_start_it_again_keeping_ten_seconds_between_checks()
    {
        _gm.StartCheckConnection();
        _gm.StartCheckConnection(); // already running: no second routine
        Assert.Single(_net.Pings);  // the first check of the run does not wait

        Host.RunSeconds(1f);
        Host.PauseApp();
        Assert.True(_net.Pings[0].Cancel.IsCancellationRequested, "the ping in flight is given up");
        RunUntilTime(200.0);
        Assert.Single(_net.Pings);

        _net.Answer = _ => FakeNetwork.Replies(12);
        Host.ResumeApp();
        Assert.Equal(2, _net.Pings.Count); // long enough since the last check: at once
        Host.Step();
        Assert.True(_gm.HasInternetConnection());

        RunUntilTime(203.0);
        Host.Runtime.Focus(false);
        Host.Runtime.Focus(true);
        Assert.True(Log.Contains("====Application Focus====="));
        RunUntilTime(210.0 - Frames);
        Assert.Equal(2, _net.Pings.Count);
        RunUntilTime(210.0 + Frames);
        Assert.Equal(3, _net.Pings.Count);

        _gm.StopCheckConnection();
        RunUntilTime(600.0);
        Assert.Equal(3, _net.Pings.Count);
    }
}
