/*
 * Drives routines by moving each enumerator on until it yields something to wait for. Start runs a
 * new routine at once through Advance, then Park files it in _active or _endOfFrame. Step resumes
 * the active routines whose wait Ready finds over, and StepEndOfFrame resumes the others. Both
 * swap their list with an empty spare before walking it, so a routine started or parked meanwhile
 * does not disturb the walk. A stopped routine stays listed until a later walk skips it by IsDone.
 */
using System.Collections;

namespace Engine;

/// <summary>Steps every routine once per frame, after the updates; end-of-frame waits after drawing.</summary>
public sealed class CoroutineRunner
{
    readonly FrameClock _clock;
    List<Coroutine> _active = new();
    List<Coroutine> _stepping = new();
    List<Coroutine> _endOfFrame = new();
    List<Coroutine> _endOfFrameRunning = new();

    internal CoroutineRunner(FrameClock clock) => _clock = clock;

    public int Count => _active.Count + _endOfFrame.Count;

    /// <summary>Starts a routine with no owner: it runs until it ends or is stopped.</summary>
    public Coroutine StartUnowned(IEnumerator routine) => Start(null, routine);

    internal Coroutine Start(Component? owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine { Owner = owner, Runner = this };
        co.Stack.Push(routine);
        if (owner != null)
        {
            // The second test leaves out the component's own Enabled, so a disabled component on
            // an active object may still start routines. Otherwise the caller gets a finished
            // routine, not null.
            if (!owner.IsActiveAndEnabled && !(owner.IsAlive && owner.OwnerOrNull is { ActiveInHierarchy: true }))
            {
                Log.Warning($"[Coroutine] cannot start a routine on inactive object {owner.Name}");
                co.IsDone = true;
                return co;
            }
            (owner.Routines ??= new List<Coroutine>()).Add(co);
        }
        // Runs before parking, so a routine that ends without waiting never enters a list.
        Advance(co);
        if (!co.IsDone) Park(co);
        return co;
    }

    void Park(Coroutine co)
    {
        if (co.WaitEndOfFrame) _endOfFrame.Add(co);
        else _active.Add(co);
    }

    bool Ready(Coroutine co)
    {
        // Checked before the waits, so a destroyed owner ends its routine even in the middle of a
        // long wait.
        if (co.Owner != null && !co.Owner.IsAlive) { co.Stop(); return false; }
        // Yields handled in Advance set this to the next frame, so even a wait of zero seconds
        // lasts until then.
        if (_clock.FrameCount < co.ReadyFrame) return false;
        if (co.WaitInstruction != null)
        {
            bool keep;
            try { keep = co.WaitInstruction.KeepWaiting; }
            catch (Exception e)
            {
                Log.Exception(e, $"[Coroutine] wait condition on {co.Owner?.Name}");
                co.Stop();
                return false;
            }
            if (keep) return false;
            co.WaitInstruction = null;
        }
        if (co.WaitRoutine != null)
        {
            if (!co.WaitRoutine.IsDone) return false;
            co.WaitRoutine = null;
        }
        if (co.WaitTask != null)
        {
            // Also true for a failed or cancelled task, so the routine goes on after those too.
            if (!co.WaitTask.IsCompleted) return false;
            co.WaitTask = null;
        }
        if (co.WaitUntilTime > 0)
        {
            double now = co.WaitReal ? _clock.RealTime : _clock.Time;
            // The small margin absorbs rounding in the clock: a wait until 1.0 is over at
            // 0.9999999995.
            if (now + 1e-9 < co.WaitUntilTime) return false;
            co.WaitUntilTime = 0;
        }
        return true;
    }

    /// <summary>Runs the routine until its next wait (or its end).</summary>
    void Advance(Coroutine co)
    {
        while (!co.IsDone && co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"[Coroutine] routine on {co.Owner?.Name ?? "(no owner)"}");
                co.Stop();
                return;
            }
            // Stop has already emptied the stack, so what was yielded no longer matters.
            if (co.IsDone) return; // stopped from inside
            if (!moved)
            {
                // The enumerator below, if there is one, goes on in this same call, so returning
                // from a nested routine costs no frame.
                co.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    co.ReadyFrame = _clock.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    // The nested enumerator takes its first step at once, and its parent waits
                    // beneath it on the stack.
                    co.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    co.WaitUntilTime = _clock.Time + w.Seconds;
                    co.WaitReal = false;
                    co.ReadyFrame = _clock.FrameCount + 1;
                    return;
                case WaitForSecondsRealtime w:
                    co.WaitUntilTime = _clock.RealTime + w.Seconds;
                    co.WaitReal = true;
                    co.ReadyFrame = _clock.FrameCount + 1;
                    return;
                case WaitForEndOfFrame:
                    co.WaitEndOfFrame = true;
                    return;
                case IYieldInstruction y:
                    co.WaitInstruction = y;
                    co.ReadyFrame = _clock.FrameCount + 1;
                    // A condition that is already met is dropped, but the routine still waits for
                    // the next frame.
                    if (!y.KeepWaiting) { co.WaitInstruction = null; }
                    return;
                case Coroutine other:
                    if (!other.IsDone) co.WaitRoutine = other;
                    co.ReadyFrame = _clock.FrameCount + 1;
                    return;
                case Task t:
                    co.WaitTask = t;
                    co.ReadyFrame = _clock.FrameCount + 1;
                    return;
                default:
                    // A yielded value of another kind acts like null.
                    co.ReadyFrame = _clock.FrameCount + 1;
                    return;
            }
        }
        co.IsDone = true;
        co.Owner?.Routines?.Remove(co);
    }

    internal void Step()
    {
        if (_active.Count == 0) return;
        (_active, _stepping) = (_stepping, _active);
        foreach (var co in _stepping)
        {
            if (co.IsDone) continue;
            if (Ready(co)) Advance(co);
            // Takes back routines that are still waiting, and moves those that just yielded an
            // end-of-frame wait to the other list.
            if (!co.IsDone) Park(co);
        }
        _stepping.Clear();
    }

    internal void StepEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        // two lists swapped rather than a copy each frame; routines parked while this runs land in the fresh one
        (_endOfFrame, _endOfFrameRunning) = (_endOfFrameRunning, _endOfFrame);
        foreach (var co in _endOfFrameRunning)
        {
            if (co.IsDone) continue;
            // A routine that yielded again at the end of frame 10 holds 11 here, so another call
            // within frame 10 only keeps it listed.
            if (co.EndOfFrameNotBefore > _clock.FrameCount) { _endOfFrame.Add(co); continue; }
            // Cleared before Advance, so finding it set afterwards means the routine asked for
            // another end of frame.
            co.WaitEndOfFrame = false;
            if (co.Owner != null && !co.Owner.IsAlive) { co.Stop(); continue; }
            Advance(co);
            if (co.IsDone) continue;
            // yielding end-of-frame again from here means the end of the next frame
            if (co.WaitEndOfFrame) { co.EndOfFrameNotBefore = _clock.FrameCount + 1; _endOfFrame.Add(co); }
            else _active.Add(co);
        }
        _endOfFrameRunning.Clear();
    }

    internal void StopOwnedBy(Component c)
    {
        if (c.Routines == null || c.Routines.Count == 0) return;
        // Walks a copy, because Stop removes the routine from this very list.
        foreach (var r in c.Routines.ToArray()) r.Stop();
        c.Routines.Clear();
    }

    internal void Clear()
    {
        _active.Clear();
        _endOfFrame.Clear();
    }
}
