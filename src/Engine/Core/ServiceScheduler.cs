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
