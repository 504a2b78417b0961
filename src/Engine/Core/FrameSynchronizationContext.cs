namespace Engine;

/// <summary>
/// The main thread's synchronisation context: an await on the main thread resumes from the frame loop.
/// </summary>
public sealed class FrameSynchronizationContext : SynchronizationContext
{
    readonly object _gate = new();
    List<(SendOrPostCallback, object?)> _queue = new();
    List<(SendOrPostCallback, object?)> _running = new();
    internal int MainThreadId;

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_gate) _queue.Add((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == MainThreadId)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error != null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;

    internal void Drain()
    {
        lock (_gate)
        {
            if (_queue.Count == 0) return;
            (_queue, _running) = (_running, _queue);
        }
        foreach (var (d, s) in _running)
        {
            try { d(s); }
            catch (Exception e) { Log.Exception(e, "[Async] continuation"); }
        }
        _running.Clear();
    }

    /// <summary>
    /// Runs continuations posted while delays resumed, so that a chain of awaits goes on in the same
    /// frame, as it does when the continuation runs inline. Bounded, so a loop of plain yields still
    /// moves one step per round rather than spinning the frame.
    /// </summary>
    internal void DrainResumed()
    {
        for (int round = 0; round < 8; round++)
        {
            lock (_gate)
                if (_queue.Count == 0) return;
            Drain();
        }
    }

    internal void Clear()
    {
        lock (_gate) _queue.Clear();
    }
}
