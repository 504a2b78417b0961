/*
 * Turns waits into tasks that complete when the frame loop polls them. Delay and the predicate
 * waits queue a waiter that Resume polls against the clock, while EndOfFrame uses a list of its
 * own that ResumeEndOfFrame empties. CancelAfter timers sit in a third list, checked at the start
 * of Resume, so a waiter holding such a token is cancelled in the same call. The clock must have
 * begun its frame before Resume, since due times and frame numbers are read from it. Completing a
 * task can run its continuation inline, so the lists must tolerate additions while they are worked
 * through.
 */
namespace Engine;

/// <summary>
/// Awaitables resumed by the frame loop: delays in frame time, next frame, end of frame, wait-until,
/// and cancellation after a time counted in frame time.
/// </summary>
public sealed class FrameScheduler
{
    abstract class Waiter
    {
        public readonly TaskCompletionSource Tcs = new();
        public CancellationToken Token;
        /// <summary>True when finished (completed, failed or cancelled).</summary>
        public abstract bool Poll(FrameClock clock);

        /// <summary>
        /// Cancellation is noticed at the next poll, not when the token fires. Polls call this
        /// first, so a cancelled wait ends as cancelled even if it is also due.
        /// </summary>
        protected bool CancelledOrFinished()
        {
            if (Token.IsCancellationRequested)
            {
                Tcs.TrySetCanceled(Token);
                return true;
            }
            return false;
        }
    }

    sealed class DelayWaiter : Waiter
    {
        public double Due;
        public bool Real;
        public int NotBeforeFrame;
        public override bool Poll(FrameClock clock)
        {
            if (CancelledOrFinished()) return true;
            if (clock.FrameCount < NotBeforeFrame) return false;
            double now = Real ? clock.RealTime : clock.Time;
            // The tiny slack absorbs rounding in the summed clock, which could otherwise cost a
            // delay one more frame.
            if (now + 1e-9 < Due) return false;
            Tcs.TrySetResult();
            return true;
        }
    }

    sealed class UntilWaiter : Waiter
    {
        public Func<bool> Predicate = null!;
        public bool Invert;
        public override bool Poll(FrameClock clock)
        {
            if (CancelledOrFinished()) return true;
            bool v;
            try { v = Predicate(); }
            catch (Exception e)
            {
                Tcs.TrySetException(e);
                return true;
            }
            // With Invert false this waits while the predicate is false; with Invert true, while
            // it is true.
            if (v == Invert) return false;
            Tcs.TrySetResult();
            return true;
        }
    }

    sealed class CancelTimer
    {
        public CancellationTokenSource Cts = null!;
        public double Due;
        public bool Real;
    }

    readonly FrameClock _clock;
    List<Waiter> _waiters = new();
    List<Waiter> _polling = new();
    List<Waiter> _endOfFrame = new();
    List<Waiter> _endOfFrameRunning = new();
    readonly List<CancelTimer> _cancelTimers = new();

    internal FrameScheduler(FrameClock clock) => _clock = clock;

    public int PendingCount => _waiters.Count + _endOfFrame.Count;

    public Task Delay(int milliseconds, bool ignoreTimeScale = false, CancellationToken token = default)
    {
        if (token.IsCancellationRequested) return Task.FromCanceled(token);
        // Asked for in frame 10 at time 2.0, a 500 ms delay gets Due 2.5 and NotBeforeFrame 11.
        // Negative milliseconds count as zero.
        var w = new DelayWaiter
        {
            Due = (ignoreTimeScale ? _clock.RealTime : _clock.Time) + Math.Max(0, milliseconds) / 1000.0,
            Real = ignoreTimeScale,
            // a delay never completes inside the frame that asked for it
            NotBeforeFrame = _clock.FrameCount + 1,
            Token = token,
        };
        _waiters.Add(w);
        return w.Tcs.Task;
    }

    /// <summary>
    /// Due at once in real time, so just the frame number holds it back and a time scale of zero
    /// does not.
    /// </summary>
    public Task NextFrame(CancellationToken token = default) => Delay(0, true, token);

    public Task WaitUntil(Func<bool> predicate, CancellationToken token = default) => Until(predicate, false, token);

    public Task WaitWhile(Func<bool> predicate, CancellationToken token = default) => Until(predicate, true, token);

    Task Until(Func<bool> predicate, bool invert, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        if (token.IsCancellationRequested) return Task.FromCanceled(token);
        try
        {
            // A condition already met returns a completed task, so the caller goes on without
            // waiting a frame.
            if (predicate() != invert) return Task.CompletedTask;
        }
        catch (Exception e) { return Task.FromException(e); }
        var w = new UntilWaiter { Predicate = predicate, Invert = invert, Token = token };
        _waiters.Add(w);
        return w.Tcs.Task;
    }

    /// <summary>Resumes after this frame's late updates and drawing.</summary>
    public Task EndOfFrame(CancellationToken token = default)
    {
        if (token.IsCancellationRequested) return Task.FromCanceled(token);
        // Carries just the task and token; ResumeEndOfFrame never polls it, so Due and Real play
        // no part.
        var w = new DelayWaiter { Due = 0, Real = true, Token = token };
        _endOfFrame.Add(w);
        return w.Tcs.Task;
    }

    /// <summary>A token source cancelled once that many milliseconds of frame time have passed.</summary>
    public CancellationTokenSource CancelAfter(int milliseconds, bool ignoreTimeScale = false)
    {
        var cts = new CancellationTokenSource();
        // There is no frame guard here: zero milliseconds cancels at the next Resume, even within
        // the same frame.
        _cancelTimers.Add(new CancelTimer
        {
            Cts = cts,
            Due = (ignoreTimeScale ? _clock.RealTime : _clock.Time) + Math.Max(0, milliseconds) / 1000.0,
            Real = ignoreTimeScale,
        });
        return cts;
    }

    internal void Resume()
    {
        for (int i = _cancelTimers.Count - 1; i >= 0; i--)
        {
            var t = _cancelTimers[i];
            double now = t.Real ? _clock.RealTime : _clock.Time;
            if (t.Cts.IsCancellationRequested) { _cancelTimers.RemoveAt(i); continue; }
            if (now + 1e-9 >= t.Due)
            {
                // Removed before Cancel, whose callbacks run inline and may add timers; those land
                // at the end, which the backward loop has already passed.
                _cancelTimers.RemoveAt(i);
                try { t.Cts.Cancel(); }
                catch (ObjectDisposedException) { }
                catch (AggregateException e) { Log.Exception(e, "[Async] cancellation callback"); }
            }
        }
        if (_waiters.Count == 0) return;
        (_waiters, _polling) = (_polling, _waiters);
        // waiters added while resuming land in the fresh list and are looked at next frame
        foreach (var w in _polling)
            if (!w.Poll(_clock)) _waiters.Add(w);
        _polling.Clear();
    }

    internal void ResumeEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        (_endOfFrame, _endOfFrameRunning) = (_endOfFrameRunning, _endOfFrame);
        // A wait requested by one of these continuations joins the swapped-in list and completes
        // on the next call.
        foreach (var w in _endOfFrameRunning)
            if (!w.Token.IsCancellationRequested) w.Tcs.TrySetResult();
            else w.Tcs.TrySetCanceled(w.Token);
        _endOfFrameRunning.Clear();
    }

    /// <summary>
    /// Drops waits without completing their tasks, so code awaiting them does not resume, and
    /// pending timers no longer cancel their sources.
    /// </summary>
    internal void Clear()
    {
        _waiters.Clear();
        _endOfFrame.Clear();
        _cancelTimers.Clear();
    }
}
