/*
 * Checks the schedulers that run service work and hand its result back as a task on the main
 * thread. Most tests use the headless host's scheduler, where latency is counted in frame time: a
 * test starts runs, steps the host, and looks at which tasks have ended and in what order.
 * SlowerRuns wraps such a scheduler to delay chosen replies. The last test uses the scheduler with
 * real worker threads, so it has to wait for the worker before it steps the host.
 */
using Engine;
using Xunit;

namespace Tests.Engine;

/// <summary>
/// A scheduler that adds time to chosen runs of another (by the order they were started in), so a
/// test can make one reply slower than the next without waiting in real time.
/// </summary>
sealed class SlowerRuns(ServiceScheduler inner, Func<int, TimeSpan> extra) : ServiceScheduler
{
    /// <summary>
    /// Number of runs started so far; extra gets the value before the increment, so the first run
    /// is 0.
    /// </summary>
    int _started;

    /// <summary>
    /// The extra time is added to the caller's own latency: a run asked for with 20 ms and given 1
    /// s more is due after 1.02 s.
    /// </summary>
    public override Task<T> Run<T>(Func<T> work, TimeSpan latency = default, CancellationToken cancel = default) =>
        inner.Run(work, latency + extra(_started++), cancel);

    /// <summary>
    /// The waiting runs live in the inner scheduler, so the wrapper passes on the rest unchanged;
    /// runs started on the inner one before it was wrapped are completed and cleared as well.
    /// </summary>
    public override int Pending => inner.Pending;
    internal override void CompleteDue() => inner.CompleteDue();
    internal override void Clear() => inner.Clear();
}

public class ServiceSchedulerTests : EngineTest
{
    /// <summary>
    /// Read from the runtime on each use, so a test that replaces the scheduler gets the new one
    /// from then on.
    /// </summary>
    ServiceScheduler Services => Host.Runtime.Services;

    /// <summary>
    /// Success is asserted first, so taking the result never blocks on an unfinished run; the test
    /// fails instead.
    /// </summary>
    static T Value<T>(Task<T> task)
    {
        Assert.True(task.IsCompletedSuccessfully);
        return task.GetAwaiter().GetResult();
    }

    [Fact]
    public void The_headless_hosts_runs_end_on_the_main_thread_after_their_latency_in_real_frame_time_never_in_the_same_frame()
    {
        int main = Environment.CurrentManagedThreadId;
        int ranOn = -1, ranAtFrame = -1;
        // The work notes its own thread and frame, which shows that it runs in the first step and
        // not inside the call to Run.
        var quick = Services.Run(() => { ranOn = Environment.CurrentManagedThreadId; ranAtFrame = Time.FrameCount; return 7; });
        var slow = Services.Run(() => 8, TimeSpan.FromMilliseconds(100));
        Assert.False(quick.IsCompleted);
        Time.TimeScale = 0f; // a paused game does not hold services up
        Host.Step();
        Assert.Equal((7, main, 1), (Value(quick), ranOn, ranAtFrame));
        Host.RunFrames(4);  // 83 ms
        Assert.False(slow.IsCompleted);
        // Five frames made 83 ms, so the sixth reaches 100 ms and the seventh keeps rounding from
        // deciding the test.
        Host.RunFrames(2);  // 100 ms
        Assert.Equal(8, Value(slow));
        Assert.Equal(0, Services.Pending);
    }

    [Theory]
    [InlineData(new[] { 0, 0, 0 }, "a,b,c")]        // due together: in the order started
    [InlineData(new[] { 50, 0, 20 }, "b,c,a")]       // by due time, even when all fall in one frame
    [InlineData(new[] { 30, 30, 10 }, "c,a,b")]
    public void Runs_end_in_the_order_of_their_due_time_then_of_their_start(int[] latencies, string expected)
    {
        var order = new List<string>();
        for (int i = 0; i < latencies.Length; i++)
        {
            string name = ((char)('a' + i)).ToString();
            // The work itself adds the name, so the list shows the order of execution. With 30,
            // 30, 10 the third run is due first, then the two at 30 in the order they were
            // started.
            Services.Run(() => order.Add(name), TimeSpan.FromMilliseconds(latencies[i]));
        }
        Host.FrameDelta = 0.1f; // one long frame: all due at once
        Host.Step();
        Assert.Equal(expected, string.Join(",", order));
    }

    [Fact]
    public void Failures_and_cancellations_end_the_task_as_such()
    {
        using var cancel = new CancellationTokenSource();
        int ran = 0;
        var failed = Services.Run<int>(() => throw new IOException("disk"));
        // A cancellation thrown by the work ends the task as canceled, not as faulted like the
        // IOException above.
        var refused = Services.Run<int>(() => throw new OperationCanceledException("gave up"));
        var dropped = Services.Run(() => ran++, TimeSpan.FromMilliseconds(50), cancel.Token);
        Host.Step();
        cancel.Cancel();
        // Goes well past the 50 ms, so a count of 0 means the canceled work was skipped and not
        // merely late.
        Host.RunFrames(5);
        Assert.IsType<IOException>(failed.Exception!.InnerException);
        Assert.True(refused.IsCanceled);
        Assert.True(dropped.IsCanceled);
        Assert.Equal(0, ran);
    }

    [Fact]
    public void A_run_started_by_a_reply_waits_for_the_next_frame_and_a_continuation_runs_in_the_replys_frame()
    {
        var frames = new List<int>();
        // ExecuteSynchronously runs the continuation while frame 1 completes the reply. The run it
        // starts has no latency, yet waits for frame 2.
        Services.Run(() => frames.Add(Time.FrameCount))
            .ContinueWith(_ => Services.Run(() => frames.Add(Time.FrameCount)), TaskContinuationOptions.ExecuteSynchronously);
        Host.RunFrames(3);
        Assert.Equal([1, 2], frames);
    }

    [Fact]
    public void A_shut_down_runtime_drops_its_runs()
    {
        var run = Services.Run(() => 1);
        Host.Dispose();
        using var next = HeadlessHost.Start();
        next.RunFrames(3);
        // The dropped run is not even canceled, so code awaiting it does not resume.
        Assert.False(run.IsCompleted);
        Assert.Equal(0, next.Runtime.Services.Pending);
    }

    [Fact]
    public void Quitting_does_the_work_already_asked_for_in_its_order()
    {
        var done = new List<string>();
        Services.Run(() => done.Add("late"), TimeSpan.FromSeconds(30));
        Services.Run(() => done.Add("soon"), TimeSpan.FromSeconds(1))
            .ContinueWith(_ => Services.Run(() => done.Add("asked by a reply")), TaskContinuationOptions.ExecuteSynchronously);
        // Closing does not wait out the 1 s and 30 s but does the work in due order. The run asked
        // for by the first reply comes after both, although it has no latency.
        Host.CloseApp();
        Assert.Equal(["soon", "late", "asked by a reply"], done);
        Assert.Equal(0, Services.Pending);
    }

    [Fact]
    public void A_wrapped_scheduler_can_make_one_reply_slower()
    {
        // The argument is evaluated before the assignment, so the wrapper holds the host's own
        // scheduler and not itself.
        Host.Runtime.Services = new SlowerRuns(Services, run => run == 0 ? TimeSpan.FromSeconds(1) : TimeSpan.Zero);
        var first = Services.Run(() => "first");
        var second = Services.Run(() => "second");
        Host.RunFrames(2);
        Assert.Equal((false, true), (first.IsCompleted, second.IsCompleted));
        Host.RunSeconds(1);
        Assert.Equal("first", Value(first));
    }

    [Theory]
    [InlineData("10.0.0.1", 3000, 3, 40)]   // answered in 40 ms: on the third frame
    [InlineData("", 100, 6, null)]          // nothing to ping: no answer, once the time-out is over
    [InlineData("10.0.0.1", 20, 2, null)]   // a time-out shorter than the answer
    public void The_headless_network_answers_pings_after_a_fixed_time(string address, int timeoutMs, int frames, int? roundTrip)
    {
        // The global:: prefix is needed because Engine alone would mean Tests.Engine inside this
        // namespace.
        using var ping = global::Engine.PingService.Start(address, timeoutMs);
        // Stops one frame short so that the answer is pinned to its exact frame: 40 ms is not
        // reached after two frames (33 ms) but is after three (50 ms).
        Host.RunFrames(frames - 1);
        Assert.False(ping.IsDone);
        Host.Step();
        Assert.True(ping.IsDone);
        // A null round trip is how a time-out is told from an answer, since both set IsDone.
        Assert.Equal(roundTrip, ping.RoundTripMs);
        Assert.True(AppInfo.IsInternetReachable());
    }

    // ---- a real worker: the thread is the point ----

    [Fact]
    public void The_window_hosts_scheduler_works_on_a_pool_thread_and_ends_on_the_main_thread()
    {
        int main = Environment.CurrentManagedThreadId;
        // Built on the host's own dispatcher, which is why Host.Step can deliver its replies.
        var threads = new ThreadServiceScheduler(Host.Runtime.Dispatcher);
        int workedOn = -1, endedOn = -1;
        using var worked = new ManualResetEventSlim();
        var run = threads.Run(() =>
        {
            workedOn = Environment.CurrentManagedThreadId;
            worked.Set();
            return 5;
        });
        // Runs on whichever thread completes the task, so endedOn records where the run really
        // ended.
        var ended = run.ContinueWith(_ => endedOn = Environment.CurrentManagedThreadId, TaskContinuationOptions.ExecuteSynchronously);
        // The limit turns a worker that never runs into a failure instead of a hang.
        Assert.True(worked.Wait(TimeSpan.FromSeconds(10)));
        // the reply is queued for the main thread right after the work; give the worker that moment
        Assert.True(SpinWait.SpinUntil(() => Host.Runtime.Dispatcher.Pending > 0, TimeSpan.FromSeconds(10)));
        // The work is finished, but the task stays open until the main thread takes the reply in
        // the next step.
        Assert.False(run.IsCompleted);
        Host.Step();
        Assert.Equal((5, main), (Value(run), endedOn));
        Assert.NotEqual(main, workedOn);
        Assert.True(ended.IsCompleted);
        Assert.Equal(0, threads.Pending);
    }
}
