namespace Engine;

/// <summary>
/// Any thread may queue work for the main thread; the queue is emptied once per frame, in the update phase.
/// </summary>
public sealed class MainThreadDispatcher
{
    readonly object _gate = new();
    List<Action> _queue = new();
    List<Action> _running = new();

    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_gate) _queue.Add(action);
    }

    public int Pending
    {
        get { lock (_gate) return _queue.Count; }
    }

    /// <summary>Runs what was queued before this call; work queued while running waits for the next frame.</summary>
    internal void Drain()
    {
        lock (_gate)
        {
            if (_queue.Count == 0) return;
            (_queue, _running) = (_running, _queue);
        }
        foreach (var a in _running)
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e, "[MainThreadDispatcher] queued action"); }
        }
        _running.Clear();
    }

    internal void Clear()
    {
        lock (_gate) _queue.Clear();
    }
}
