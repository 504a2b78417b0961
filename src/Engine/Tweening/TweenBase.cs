namespace Engine.Tweening;

public enum LoopType
{
    /// <summary>Every loop plays from the start to the end.</summary>
    Restart,
    /// <summary>Loops play forwards and backwards in turn.</summary>
    Yoyo,
}

/// <summary>
/// Something that changes over time, stepped by the frame loop after the components' updates (scaled
/// time unless <see cref="TweenSettings.SetUpdate{T}"/> asks for real time). A tween counts from the
/// frame after the one that made it; its start value is read when it starts, after its delay. Once it
/// completes or is killed it is no longer active and cannot be used again.
/// Settings are chained: <c>t.MoveTo(p, 0.3f).SetEase(EaseType.OutBack).SetDelay(0.1f).OnComplete(...)</c>.
/// </summary>
public abstract class TweenBase
{
    // a run of frame deltas that should land on the end may fall short by a rounding error
    const double EndTolerance = 1e-6;

    internal double DurationSeconds;
    internal double DelaySeconds;
    internal int LoopCount = 1;
    internal Action? StartCallbacks, UpdateCallbacks, CompleteCallbacks;

    // where the tween is on its own timeline: delay, then every loop
    double _position;
    int _loop;
    bool _started, _completed, _dead, _paused;
    TaskCompletionSource? _done;

    internal Sequence? Parent;
    internal double SequenceStart;
    internal int SequenceOrder;
    internal TweenRunner? Runner;
    internal int RunnerSlot = -1;
    internal int CreatedFrame;

    private protected TweenBase(bool runsOnItsOwn = true)
    {
        if (runsOnItsOwn) Tweens.Runner.Add(this);
    }

    public float Duration => (float)DurationSeconds;
    public float Delay => (float)DelaySeconds;
    /// <summary>How many times it plays; -1 for ever.</summary>
    public int Loops => LoopCount;
    public LoopType LoopType { get; internal set; }
    public EaseType EaseType { get; internal set; }
    public bool IgnoreTimeScale { get; internal set; }
    /// <summary>What it animates, for <see cref="Tweens.Kill"/>; a destroyed scene object here stops the tween.</summary>
    public object? Target { get; internal set; }

    /// <summary>False once it has completed or been killed.</summary>
    public bool IsActive => !_dead;
    public bool IsPlaying => !_dead && !_paused && (Parent == null || Parent.IsPlaying);
    public bool IsComplete => _completed;
    /// <summary>True once its delay has passed and it has begun.</summary>
    public bool HasStarted => _started;
    /// <summary>Loops fully played so far.</summary>
    public int CompletedLoops => !_completed ? _loop : LoopCount > 0 ? LoopCount : _loop + 1;

    internal bool IsPausedFlag => _paused;
    internal bool IsDead => _dead;

    /// <summary>
    /// Progress in [0, 1], delay not counted: over all loops, or within the current loop when
    /// <paramref name="includeLoops"/> is false (always so for a tween that loops for ever).
    /// </summary>
    public float ElapsedPercentage(bool includeLoops = true)
    {
        if (_completed) return 1f;
        double played = _position - DelaySeconds;
        if (played <= 0 || DurationSeconds <= 0) return 0f;
        if (includeLoops && LoopCount > 0) return (float)Math.Min(1.0, played / (DurationSeconds * LoopCount));
        double inLoop = played - Math.Floor(played / DurationSeconds) * DurationSeconds;
        return (float)Math.Clamp(inLoop / DurationSeconds, 0.0, 1.0);
    }

    public void Pause() => _paused = true;
    public void Play() => _paused = false;

    /// <summary>Stops the tween where it is; with <paramref name="complete"/>, jumps to its end first and runs OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (_dead) return;
        if (complete && Parent == null) Complete();
        else MarkDead();
    }

    /// <summary>
    /// Jumps to the end (starting first if it had not), runs OnComplete and ends the tween. A tween that
    /// loops for ever ends where its current loop ends.
    /// </summary>
    public void Complete()
    {
        if (_dead) return;
        if (Parent != null)
        {
            Log.Warning("[Tween] a tween inside a sequence completes with its sequence");
            return;
        }
        try { Goto(_position, forceEnd: true); }
        catch (Exception e) { Log.Exception(e, "[Tween] completing " + Describe()); }
        MarkDead();
    }

    /// <summary>Completes when the tween completes or is killed.</summary>
    public Task AsTask()
    {
        if (_dead) return Task.CompletedTask;
        // continuations resume from the frame loop, never inside the step that ended the tween
        return (_done ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;
    }

    /// <summary>Same as <see cref="AsTask"/>.</summary>
    public Task ToTask() => AsTask();

    public override string ToString() => Describe();

    string Describe() => Target == null ? GetType().Name : $"{GetType().Name} on {Target}";

    // ---- what each kind of tween does ----

    /// <summary>Called once, when the delay has passed: read the start value.</summary>
    private protected virtual void Begin() { }

    /// <summary>Shows the tween at an eased progress of the given loop.</summary>
    private protected abstract void Render(int loop, float eased);

    private protected virtual void OnDead() { }

    // ---- stepping ----

    internal double FullDuration =>
        DurationSeconds <= 0 ? DelaySeconds
        : LoopCount < 0 ? double.PositiveInfinity
        : DelaySeconds + DurationSeconds * LoopCount;

    /// <summary>One frame of a tween that runs on its own.</summary>
    internal void Step(float delta)
    {
        if (TargetIsGone(Target))
        {
            // left running on an object that went away: nothing to tell anyone
            MarkDead();
            return;
        }
        try { Goto(_position + delta); }
        catch (Exception e)
        {
            Log.Exception(e, "[Tween] " + Describe());
            MarkDead();
            return;
        }
        if (_completed) MarkDead();
    }

    /// <summary>
    /// Moves to a point of the tween's timeline (forwards or, inside a sequence, backwards): starts it
    /// when the delay is over, shows the value, and runs OnComplete when it reaches the end.
    /// </summary>
    internal void Goto(double position, bool forceEnd = false)
    {
        double full = FullDuration;
        bool ending = forceEnd || position >= full - EndTolerance;
        if (ending && !double.IsPositiveInfinity(full)) position = full;
        if (position < 0) position = 0;
        bool moved = position != _position;
        _position = position;

        if (!ending && position < DelaySeconds)
        {
            _completed = false;
            if (_started && moved) ShowStart();
            return;
        }
        if (!_started)
        {
            _started = true;
            Begin();
            Raise(StartCallbacks, "OnStart");
            if (_dead) return;
            moved = true;
        }
        if (!moved && _completed == ending) return;

        int loop;
        float progress;
        if (ending && LoopCount > 0)
        {
            loop = LoopCount - 1;
            progress = 1f;
        }
        else if (DurationSeconds <= 0)
        {
            loop = 0;
            progress = 1f;
        }
        else
        {
            double played = Math.Max(0, position - DelaySeconds);
            double whole = Math.Floor(played / DurationSeconds);
            if (LoopCount > 0) whole = Math.Min(whole, LoopCount - 1);
            loop = (int)Math.Min(whole, int.MaxValue - 1);
            progress = ending ? 1f : (float)Math.Clamp((played - whole * DurationSeconds) / DurationSeconds, 0.0, 1.0);
        }
        _loop = loop;
        bool backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        Render(loop, Ease.Evaluate(EaseType, backwards ? 1f - progress : progress));
        if (_dead) return;
        Raise(UpdateCallbacks, "OnUpdate");
        if (_dead) return;

        if (!ending) _completed = false;
        else if (!_completed)
        {
            _completed = true;
            Raise(CompleteCallbacks, "OnComplete"); // positions are clamped, so the end is only reached going forwards
        }
    }

    /// <summary>Back to before the start, for a sequence that loops or plays backwards.</summary>
    internal void Rewind()
    {
        bool alreadyThere = _position == 0 && !_completed;
        _position = 0;
        _completed = false;
        if (_started && !alreadyThere) ShowStart();
    }

    void ShowStart()
    {
        _loop = 0;
        Render(0, Ease.Evaluate(EaseType, 0f));
        if (!_dead) Raise(UpdateCallbacks, "OnUpdate");
    }

    internal void MarkDead()
    {
        if (_dead) return;
        _dead = true;
        Runner?.Remove(this);
        OnDead();
        _done?.TrySetResult();
    }

    internal static bool TargetIsGone(object? target) => target switch
    {
        EngineObject o => !o.IsAlive,
        Transform t => !t.GameObject.IsAlive,
        _ => false,
    };

    void Raise(Action? callbacks, string what)
    {
        if (callbacks == null) return;
        try { callbacks(); }
        catch (Exception e) { Log.Exception(e, $"[Tween] {what} of {Describe()}"); }
    }

    // ---- settings, used by TweenSettings ----

    internal void RequireUnstarted(string setting)
    {
        if (_started || Parent != null || _dead)
            throw new InvalidOperationException($"{setting} is set before a tween starts and before it goes into a sequence");
    }

    internal void SetDelayCore(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a delay is a finite number of seconds, 0 or more");
        RequireUnstarted("the delay");
        DelaySeconds = seconds;
    }

    internal void SetLoopsCore(int count, LoopType type)
    {
        if (count < -1 || count == 0) throw new ArgumentOutOfRangeException(nameof(count), count, "loops are -1 (for ever) or a count of 1 or more");
        RequireUnstarted("the loops");
        LoopCount = count;
        LoopType = type;
    }

    internal static double CheckDuration(float duration) =>
        duration >= 0f && !float.IsInfinity(duration)
            ? duration
            : throw new ArgumentOutOfRangeException(nameof(duration), duration, "a duration is a finite number of seconds, 0 or more");
}

/// <summary>A tween that only waits, then runs its completion callbacks.</summary>
internal sealed class WaitTween : TweenBase
{
    public WaitTween(float seconds, Action? action, bool runsOnItsOwn = true) : base(runsOnItsOwn)
    {
        DurationSeconds = CheckDuration(seconds);
        EaseType = EaseType.Linear;
        CompleteCallbacks = action;
    }

    private protected override void Render(int loop, float eased) { }
}
