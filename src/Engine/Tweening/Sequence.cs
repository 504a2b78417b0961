namespace Engine.Tweening;

/// <summary>
/// Tweens and callbacks laid out on one timeline and played as one tween: its ease, loops, delay and
/// callbacks apply to the whole. Build it in full before its first frame; the tweens put into it stop
/// running on their own. Tweens that start at the same time are stepped in the order they were added,
/// so a later tween of the same value wins.
/// </summary>
public sealed class Sequence : TweenBase
{
    readonly List<TweenBase> _children = new();
    TweenBase[]? _ordered;
    double _lastStart;
    double _time; // where the children were last put, in the sequence's own seconds
    int _pass;

    internal Sequence()
    {
        EaseType = EaseType.Linear;
    }

    public int Count => _children.Count;

    /// <summary>Plays the tween after everything already in the sequence.</summary>
    public Sequence Append(TweenBase tween) => Place(tween, DurationSeconds);

    /// <summary>Plays the tween at the same time as the one added last.</summary>
    public Sequence Join(TweenBase tween) => Place(tween, _lastStart);

    /// <summary>Plays the tween from that many seconds into the sequence.</summary>
    public Sequence Insert(float atTime, TweenBase tween) => Place(tween, CheckTime(atTime));

    /// <summary>Plays the tween first and moves everything else later by its length.</summary>
    public Sequence Prepend(TweenBase tween)
    {
        Adopt(tween);
        Shift(Span(tween));
        return Put(tween, 0);
    }

    public Sequence AppendInterval(float seconds)
    {
        RequireBuilding();
        DurationSeconds += CheckTime(seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        RequireBuilding();
        Shift(CheckTime(seconds));
        return this;
    }

    /// <summary>Runs the action when the sequence gets to this point (every loop that plays forwards).</summary>
    public Sequence AppendCallback(Action action) => InsertCallback((float)DurationSeconds, action);

    public Sequence InsertCallback(float atTime, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var at = CheckTime(atTime);
        RequireBuilding();
        var step = new WaitTween(0f, action, runsOnItsOwn: false) { Parent = this };
        // a callback does not move the point Join refers to
        var last = _lastStart;
        Put(step, at);
        _lastStart = last;
        return this;
    }

    Sequence Place(TweenBase tween, double at)
    {
        Adopt(tween);
        return Put(tween, at);
    }

    Sequence Put(TweenBase tween, double at)
    {
        tween.SequenceStart = at;
        tween.SequenceOrder = _children.Count;
        _children.Add(tween);
        _lastStart = at;
        DurationSeconds = Math.Max(DurationSeconds, at + Span(tween));
        return this;
    }

    void Adopt(TweenBase tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        RequireBuilding();
        if (tween == this) throw new ArgumentException("a sequence cannot hold itself", nameof(tween));
        if (tween.Parent != null) throw new ArgumentException("the tween is already in a sequence", nameof(tween));
        if (tween.IsDead || tween.HasStarted) throw new ArgumentException("only a tween that has not started can go in a sequence", nameof(tween));
        if (tween.LoopCount < 0) throw new ArgumentException("a tween that loops for ever cannot go in a sequence", nameof(tween));
        tween.Runner?.Remove(tween);
        tween.Parent = this;
    }

    void Shift(double seconds)
    {
        foreach (var c in _children) c.SequenceStart += seconds;
        DurationSeconds += seconds;
        _lastStart += seconds;
    }

    static double Span(TweenBase t) => t.FullDuration;

    static double CheckTime(float seconds) =>
        seconds >= 0f && !float.IsInfinity(seconds)
            ? seconds
            : throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a time in a sequence is a finite number of seconds, 0 or more");

    void RequireBuilding()
    {
        if (HasStarted || IsDead || Parent != null)
            throw new InvalidOperationException("a sequence is built before it starts and before it goes into another sequence");
    }

    // ---- playing ----

    private protected override void Render(int loop, float eased)
    {
        if (_ordered == null)
        {
            _ordered = _children.ToArray();
            Array.Sort(_ordered, static (a, b) => a.SequenceStart != b.SequenceStart
                ? a.SequenceStart.CompareTo(b.SequenceStart)
                : a.SequenceOrder.CompareTo(b.SequenceOrder));
        }
        double time = eased >= 1f ? DurationSeconds : eased * DurationSeconds;
        if (loop > _pass)
        {
            // a new loop: finish the one that ended, so its last callbacks and end values happen
            bool endedBackwards = LoopType == LoopType.Yoyo && (_pass & 1) == 1;
            MoveChildren(endedBackwards ? 0 : DurationSeconds);
            bool nextForwards = LoopType == LoopType.Restart || (loop & 1) == 0;
            if (nextForwards) RewindChildren();
        }
        _pass = loop;
        MoveChildren(time);
    }

    void MoveChildren(double time)
    {
        var kids = _ordered!;
        bool forwards = time >= _time;
        _time = time;
        // going backwards the earlier tweens are put last, so the earliest state of a shared value shows
        if (forwards)
        {
            for (int i = 0; i < kids.Length && !IsDead; i++) Drive(kids[i], time);
        }
        else
        {
            for (int i = kids.Length - 1; i >= 0 && !IsDead; i--) Drive(kids[i], time);
        }
    }

    static void Drive(TweenBase child, double time)
    {
        if (child.IsDead) return;
        if (TargetIsGone(child.Target))
        {
            child.MarkDead();
            return;
        }
        double local = time - child.SequenceStart;
        if (local < 0) child.Rewind();
        else child.Goto(local);
    }

    void RewindChildren()
    {
        var kids = _ordered!;
        for (int i = kids.Length - 1; i >= 0 && !IsDead; i--)
            if (!kids[i].IsDead) kids[i].Rewind();
        _time = 0;
    }

    private protected override void OnDead()
    {
        foreach (var c in _children) c.MarkDead();
    }
}
