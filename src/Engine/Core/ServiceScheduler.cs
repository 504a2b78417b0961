namespace Engine;

/// <summary>
/// Where work that must not hold up the frame goes: the stand-in services of the platform layer, pings,
/// file reads and the like. The host provides it as
/// <see cref="Runtime.Services"/>. Whatever the host, a run's task ends on the main thread, inside the
/// frame loop (just before the dispatcher's turn), no sooner than its latency and never in the frame
/// that asked for it, so callers need no locks and no hand-over of their own.
/// </summary>
public abstract class ServiceScheduler
{
    /// <summary>
    /// Runs <paramref name="work"/> after <paramref name="latency"/>; the task ends with its result, its
    /// exception, or cancelled (a cancelled <paramref name="cancel"/>, or the work throwing
    /// <see cref="OperationCanceledException"/>).
    /// </summary>
    public abstract Task<T> Run<T>(Func<T> work, TimeSpan latency = default, CancellationToken cancel = default);

    public Task Run(Action work, TimeSpan latency = default, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(work);
        return Run(() =>
        {
            work();
            return true;
        }, latency, cancel);
    }

    /// <summary>A task that ends after <paramref name="latency"/> with <paramref name="value"/>: a reply that only takes time.</summary>
    public Task<T> After<T>(TimeSpan latency, T value, CancellationToken cancel = default) => Run(() => value, latency, cancel);

    /// <summary>Runs not ended yet.</summary>
    public abstract int Pending { get; }

    /// <summary>Called by the runtime once a frame, on the main thread, before the dispatcher drains.</summary>
    internal virtual void CompleteDue() { }

    /// <summary>The runtime stopped: runs not ended are dropped and never end.</summary>
    internal virtual void Clear() { }

    /// <summary>
    /// The app is quitting: work already asked for (the quit's uploads and saves) is done now, or given
    /// up to <paramref name="limit"/> of real time on its worker, as a process lets its workers end
    /// before it exits. Their tasks end on the main thread only if frames still run.
    /// </summary>
    internal virtual void FinishPending(TimeSpan limit) { }

    private protected static void Finish<T>(TaskCompletionSource<T> tcs, Func<T> work, CancellationToken cancel)
    {
        if (cancel.IsCancellationRequested)
        {
            tcs.TrySetCanceled(cancel);
            return;
        }
        try { tcs.TrySetResult(work()); }
        catch (OperationCanceledException e) { tcs.TrySetCanceled(e.CancellationToken); }
        catch (Exception e) { tcs.TrySetException(e); }
    }
}

/// <summary>
/// The window host's scheduler: each run waits its latency and works on a pool thread, then its task
/// ends on the main thread through the dispatcher.
/// </summary>
public sealed class ThreadServiceScheduler : ServiceScheduler
{
    readonly MainThreadDispatcher _dispatcher;
    int _pending, _working;

    public ThreadServiceScheduler(MainThreadDispatcher dispatcher) => _dispatcher = dispatcher;

    public override int Pending => Volatile.Read(ref _pending);

    public override Task<T> Run<T>(Func<T> work, TimeSpan latency = default, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(work);
        var tcs = new TaskCompletionSource<T>();
        Interlocked.Increment(ref _pending);
        Interlocked.Increment(ref _working);
        _ = Task.Run(async () =>
        {
            T result = default!;
            Exception? error = null;
            try
            {
                if (latency > TimeSpan.Zero) await Task.Delay(latency, cancel).ConfigureAwait(false);
                cancel.ThrowIfCancellationRequested();
                result = work();
            }
            catch (Exception e) { error = e; }
            Interlocked.Decrement(ref _working);
            _dispatcher.Enqueue(() =>
            {
                Interlocked.Decrement(ref _pending);
                if (error is OperationCanceledException oce) tcs.TrySetCanceled(oce.CancellationToken);
                else if (error != null) tcs.TrySetException(error);
                else tcs.TrySetResult(result);
            });
        }, CancellationToken.None);
        return tcs.Task;
    }

    internal override void FinishPending(TimeSpan limit) => SpinWait.SpinUntil(() => Volatile.Read(ref _working) == 0, limit);
}

/// <summary>
/// The headless host's scheduler: no threads. A run's work is done on the main thread on the first
/// frame its latency (in the frames' real, unscaled time) has passed; runs due in one frame end in
/// the order of their due time, then of their start. A headless run with a seed and a clock is then
/// the same run every time, and tests wait for services in frames.
/// </summary>
public sealed class FrameServiceScheduler : ServiceScheduler
{
    interface IJob
    {
        double Due { get; }
        long Order { get; }
        int NotBeforeFrame { get; }
        void Finish();
    }

    sealed class Job<T>(double due, long order, int notBeforeFrame, Func<T> work, CancellationToken cancel) : IJob
    {
        public readonly TaskCompletionSource<T> Tcs = new();
        public double Due => due;
        public long Order => order;
        public int NotBeforeFrame => notBeforeFrame;
        public void Finish() => ServiceScheduler.Finish(Tcs, work, cancel);
    }

    static readonly Comparison<IJob> ByDueThenStart = (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order);

    readonly FrameClock _clock;
    readonly List<IJob> _waiting = new();
    readonly List<IJob> _due = new();
    long _started;

    public FrameServiceScheduler(FrameClock clock) => _clock = clock;

    public override int Pending => _waiting.Count;

    public override Task<T> Run<T>(Func<T> work, TimeSpan latency = default, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(work);
        double seconds = Math.Max(0.0, latency.TotalSeconds);
        var job = new Job<T>(_clock.RealTime + seconds, _started++, _clock.FrameCount + 1, work, cancel);
        _waiting.Add(job);
        return job.Tcs.Task;
    }

    internal override void CompleteDue()
    {
        if (_waiting.Count == 0) return;
        for (int i = 0; i < _waiting.Count; i++)
        {
            var j = _waiting[i];
            if (_clock.FrameCount >= j.NotBeforeFrame && _clock.RealTime + 1e-9 >= j.Due) _due.Add(j);
        }
        if (_due.Count == 0) return;
        _waiting.RemoveAll(_due.Contains);
        _due.Sort(ByDueThenStart);
        // runs started by these completions wait at least for the next frame
        foreach (var j in _due) j.Finish();
        _due.Clear();
    }

    internal override void Clear()
    {
        _waiting.Clear();
        _due.Clear();
    }

    internal override void FinishPending(TimeSpan limit)
    {
        // in due order, with what their replies start in turn; bounded, so a reply that always asks
        // again cannot hold the close for ever
        for (int round = 0; round < 64 && _waiting.Count > 0; round++)
        {
            _due.AddRange(_waiting);
            _waiting.Clear();
            _due.Sort(ByDueThenStart);
            foreach (var j in _due) j.Finish();
            _due.Clear();
        }
    }
}
