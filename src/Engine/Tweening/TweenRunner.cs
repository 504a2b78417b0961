namespace Engine.Tweening;

/// <summary>
/// The tweens of one runtime that run on their own (not inside a sequence), stepped once a frame as a
/// frame system. Killed tweens leave holes that are closed after the step, so a callback may start or
/// kill tweens while the step runs; tweens started during a step wait for the next frame.
/// </summary>
internal sealed class TweenRunner
{
    public readonly Runtime Runtime;
    TweenBase?[] _items = new TweenBase?[256];
    int _count;
    int _holes;

    public TweenRunner(Runtime runtime)
    {
        Runtime = runtime;
        runtime.AddFrameSystem(Step);
    }

    public int ActiveCount { get; private set; }

    public void Add(TweenBase t)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        t.Runner = this;
        t.RunnerSlot = _count;
        t.CreatedFrame = Runtime.Clock.FrameCount;
        _items[_count++] = t;
        ActiveCount++;
    }

    public void Remove(TweenBase t)
    {
        if (t.Runner != this || t.RunnerSlot < 0) return;
        _items[t.RunnerSlot] = null;
        t.RunnerSlot = -1;
        t.Runner = null;
        _holes++;
        ActiveCount--;
    }

    public void Step(float delta, float unscaledDelta)
    {
        int frame = Runtime.Clock.FrameCount;
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            var t = _items[i];
            if (t == null || t.IsPausedFlag || t.CreatedFrame == frame) continue;
            t.Step(t.IgnoreTimeScale ? unscaledDelta : delta);
        }
        Compact();
    }

    void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var t = _items[r];
            if (t == null) continue;
            t.RunnerSlot = w;
            _items[w++] = t;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    /// <summary>Kills the tweens of a target (all of them when null); the number killed.</summary>
    public int Kill(object? target, bool complete)
    {
        int n = _count, killed = 0;
        for (int i = 0; i < n; i++)
        {
            var t = _items[i];
            if (t == null || (target != null && !Matches(t.Target, target))) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    public bool Any(object target)
    {
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } t && Matches(t.Target, target)) return true;
        return false;
    }

    // the transform shortcuts target the transform; killing by its scene object finds them too
    static bool Matches(object? tweenTarget, object target) =>
        tweenTarget != null && (Equals(tweenTarget, target) || (target is GameObject go && tweenTarget == go.Transform));
}
