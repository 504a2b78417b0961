/*
 * Checks how async tasks, dispatched work, coroutines and asset unloading advance with the
 * engine's frame loop. The tests start work on the test thread, which acts as the main thread,
 * then turn the loop by hand through the inherited Host and look at what ran in which frame. Waits
 * in frame time move only when Host steps, so those tests do not depend on real time; the two that
 * use real threads join or wait for them. Logs and completion flags show both that work ran and
 * that it did not run early.
 */
using System.Collections;
using Engine;
using Xunit;

namespace Tests.Engine;

public class AsyncTests : EngineTest
{
    [Fact]
    public void Async_method_runs_to_its_first_await_then_resumes_from_the_loop()
    {
        var log = new List<string>();
        async Task Flow()
        {
            log.Add("before");
            await Tasks.Delay(100);
            log.Add("after@" + Time.FrameCount);
        }
        var t = Flow();
        // An async method runs on its caller's thread up to the first incomplete await, so this is
        // logged before any frame.
        Assert.Equal(new[] { "before" }, log);
        Host.FrameDelta = 0.025f;
        Host.RunFrames(3);
        Assert.Single(log); // 75 ms of frame time
        // The fourth frame of 25 ms reaches the 100 ms delay. The logged frame number shows that
        // the flow resumes within that frame and not one later.
        Host.Step();
        Assert.Equal("after@4", log[1]);
        Assert.True(t.IsCompletedSuccessfully);
    }

    [Fact]
    public void Delays_count_scaled_or_real_time()
    {
        // At scale 0 scaled time stands still, so ten frames finish only the delay that ignores
        // the scale. Once the scale is back at 1, the other delay still has its full 50 ms to go.
        Time.TimeScale = 0f; // paused game
        var scaled = Tasks.Delay(50);
        var real = Tasks.Delay(50, ignoreTimeScale: true);
        Host.RunFrames(10);
        Assert.False(scaled.IsCompleted);
        Assert.True(real.IsCompleted);
        Time.TimeScale = 1f;
        Host.RunFrames(4);
        Assert.True(scaled.IsCompleted);
    }

    [Fact]
    public void Next_frame_end_of_frame_and_wait_until()
    {
        var next = Tasks.NextFrame();
        Assert.False(next.IsCompleted);
        Host.Step();
        Assert.True(next.IsCompleted);

        bool flag = false;
        Assert.True(Tasks.WaitUntil(() => true).IsCompleted); // already true: no frame needed
        // The condition is looked at again as frames run, so setting the flag does nothing until
        // the next step.
        var until = Tasks.WaitUntil(() => flag);
        Host.RunFrames(5);
        Assert.False(until.IsCompleted);
        flag = true;
        Host.Step();
        Assert.True(until.IsCompleted);

        var order = new List<string>();
        new GameObject("late").AddComponent<LateMark>().Order = order;
        // The wait starts before the step, so LateUpdate and the end of the frame both fall inside
        // that one frame.
        _ = EndOfFrame(order);
        Host.Step();
        Assert.Equal(new[] { "late", "end" }, order.Take(2));
    }

    static async Task EndOfFrame(List<string> order)
    {
        await Tasks.WaitForEndOfFrame();
        order.Add("end");
    }

    class LateMark : Component
    {
        public List<string>? Order;
        protected internal override void LateUpdate()
        {
            // Adds its mark only to an empty list. If the end-of-frame flow came first, "late"
            // would never be added and the order check would fail.
            if (Order != null && Order.Count == 0) Order.Add("late");
        }
    }

    [Fact]
    public void Time_out_is_counted_in_frame_time_and_the_flow_goes_on()
    {
        var log = new List<string>();
        async Task BoundedWait()
        {
            using var cts = Tasks.CancelAfter(2000);
            // SuppressCancellation turns the cancelled wait into false instead of an exception,
            // which is why the flow reaches its next line and the task ends successfully.
            bool ok = await Tasks.SuppressCancellation(Tasks.WaitUntil(() => false, cts.Token));
            log.Add(ok ? "ready" : "timed out@" + Time.FrameCount);
        }
        var t = BoundedWait();
        // Set after the flow has started, which is soon enough because no frame has run. At 0.1 s
        // a frame, 2000 ms is reached on frame 20, so 19 frames must leave the log empty.
        Host.FrameDelta = 0.1f;
        Host.RunFrames(19);
        Assert.Empty(log);
        Host.RunFrames(2);
        Assert.Equal(new[] { "timed out@20" }, log);
        Assert.True(t.IsCompletedSuccessfully);
    }

    [Fact]
    public void When_all_waits_for_every_task()
    {
        // The shorter delay ends early and must not complete the whole. The 15 frames in all must
        // cover 200 ms, so this relies on a default frame step of at least about 13.4 ms.
        var all = Tasks.WhenAll(Tasks.Delay(10), Tasks.Delay(200));
        Host.RunFrames(3);
        Assert.False(all.IsCompleted);
        Host.RunFrames(12);
        Assert.True(all.IsCompletedSuccessfully);
    }

    /// <summary>A context that keeps count of the operations it is told of, as a test framework's does to wait for them.</summary>
    sealed class CountingContext : SynchronizationContext
    {
        /// <summary>
        /// Open goes up and down with started and completed operations, as with async void methods,
        /// so above zero means something is still awaited.
        /// </summary>
        public int Open, Posts;
        public override void OperationStarted() => Open++;
        public override void OperationCompleted() => Open--;
        /// <summary>
        /// Only counts and never runs the callback, so a continuation sent here would be lost.
        /// </summary>
        public override void Post(SendOrPostCallback d, object? state) => Posts++;
    }

    [Fact]
    public void A_forgotten_task_leaves_its_callers_context_nothing_to_wait_for_and_only_a_failure_is_logged()
    {
        var context = new CountingContext();
        // Restored in the finally block, or later awaits on this thread would post to a context
        // that drops their continuations.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            var never = new TaskCompletionSource();
            var fails = new TaskCompletionSource();
            var cancelled = new TaskCompletionSource();
            // All three are forgotten while still unfinished and with the counting context
            // current, the case in which a plain await would capture it.
            never.Task.Forget("[test] never ends");
            fails.Task.Forget("[test] failing work");
            cancelled.Task.Forget("[test] cancelled work");
            fails.SetException(new InvalidOperationException("the work broke"));
            cancelled.SetCanceled();
            // This task is faulted, not cancelled, although its exception is a cancellation. It
            // must be kept out of the log all the same.
            Task.FromException(new OperationCanceledException()).Forget("[test] gave up");
            // nothing queued to a loop that may never turn again, nothing left open for the context to wait on
            Assert.Equal(0, context.Open);
            Assert.Equal(0, context.Posts);
        }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
        // Read straight after the tasks end, with no frame run in between, so the failure must be
        // logged without help from the loop.
        Assert.True(Log.Contains("[test] failing work", LogLevel.Error));
        Assert.True(Log.Contains("the work broke"));
        Assert.False(Log.Contains("[test] cancelled work"));
        Assert.False(Log.Contains("[test] gave up"));
    }

    [Fact]
    public void Dispatcher_runs_work_from_other_threads_on_the_main_thread_next_frame()
    {
        // A plain list with no lock: that holds only because the callbacks all run on the main
        // thread. The thread ids recorded in it prove that they do.
        var seen = new List<int>();
        int main = Environment.CurrentManagedThreadId;
        var workers = Enumerable.Range(0, 8).Select(i => new Thread(() =>
        {
            for (int k = 0; k < 100; k++)
                Host.Runtime.Dispatcher.Enqueue(() => seen.Add(Environment.CurrentManagedThreadId));
        })).ToArray();
        foreach (var w in workers) w.Start();
        // Joining first means that all 800 callbacks are queued, so the empty list shows that
        // queueing alone runs nothing. A single step must then run the lot.
        foreach (var w in workers) w.Join();
        Assert.Empty(seen);
        Host.Step();
        Assert.Equal(800, seen.Count);
        Assert.All(seen, id => Assert.Equal(main, id));
    }

    [Fact]
    public void Continuation_of_worker_thread_work_comes_back_to_the_main_thread()
    {
        int main = Environment.CurrentManagedThreadId;
        int resumedOn = -1;
        using var workerDone = new ManualResetEventSlim();
        async Task Flow()
        {
            // a thread of its own: pool threads held by earlier tests' servers cannot delay it
            await Task.Factory.StartNew(() => { Thread.Sleep(5); workerDone.Set(); },
                CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            resumedOn = Environment.CurrentManagedThreadId;
        }
        var t = Flow();
        // Blocks the main thread without stepping the loop, so the continuation cannot have run
        // there yet. The limit keeps a stuck worker from hanging the test.
        Assert.True(workerDone.Wait(10_000));
        // the worker may still be between its last line and posting the continuation: a real-time bound
        Assert.True(RealThreadWait.StepUntil(Host, () => t.IsCompleted));
        Assert.Equal(main, resumedOn);
    }

    [Fact]
    public void Coroutines_step_through_their_waits_and_stop_with_their_object()
    {
        var owner = new GameObject("co").AddComponent<Holder>();
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return new WaitForSeconds(0.1f);
            log.Add("inner done");
        }
        // Yields one of each kind of wait: a frame, a nested routine and the end of a frame. It
        // then loops for ever, so it can only finish by being stopped.
        IEnumerator Routine()
        {
            log.Add("start");
            yield return null;
            log.Add("frame");
            yield return Inner();
            yield return new WaitForEndOfFrame();
            log.Add("end of frame");
            while (true) yield return null;
        }
        // Starting a coroutine runs it at once up to its first yield, so "start" is logged without
        // a step.
        var co = owner.StartCoroutine(Routine());
        Assert.Equal(new[] { "start" }, log);
        // One step both resumes the routine and enters the nested one, with no frame lost between
        // "frame" and "inner".
        Host.Step();
        Assert.Equal(new[] { "start", "frame", "inner" }, log);
        Host.RunFrames(7);
        Assert.Contains("inner done", log);
        Assert.Contains("end of frame", log);
        // The routine never returns by itself, so IsDone can only come from its owner being
        // switched off.
        owner.GameObject.SetActive(false);
        Assert.True(co.IsDone);
    }

    class Holder : Component { }

    [Fact]
    public void Unloading_unused_assets_runs_every_handler_on_a_later_frame()
    {
        int freed = 0;
        Host.Runtime.AddUnloadHandler(() => { freed++; return Task.CompletedTask; });
        // Throws before giving back any task, so the runtime has to guard the call itself as well
        // as the awaiting. It sits between the other two to show that the last handler still runs.
        Host.Runtime.AddUnloadHandler(() => throw new InvalidOperationException("broken cache"));
        Host.Runtime.AddUnloadHandler(async () => { await Tasks.NextFrame(); freed++; });
        var unload = Host.Runtime.UnloadUnusedAssetsAsync();
        // The call only schedules the work: even the first handler, which needs no frame, has not
        // run yet.
        Assert.Equal(0, freed);
        Assert.True(Host.RunUntil(() => unload.IsCompleted, 10));
        Assert.Equal(2, freed); // a failing handler is logged and the others still run
        Assert.True(Log.Contains("broken cache", LogLevel.Error));
    }
}
