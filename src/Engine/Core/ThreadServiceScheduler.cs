/*
 * Carries each run through two stages, counted apart: a pool task waits and works, then a closure
 * queued on the dispatcher settles the caller's task. _working falls when the first stage ends and
 * _pending when the second runs, so finished work stays pending until the dispatcher gets to it.
 */
namespace Engine;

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
        // Task.Run gets no cancel token, because a run cancelled before it starts must still reach
        // the steps that lower both counts.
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
            // Lowered before the hand-over, so FinishPending, which blocks its caller, can reach
            // zero without the dispatcher draining.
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
