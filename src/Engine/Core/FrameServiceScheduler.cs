namespace Engine;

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
