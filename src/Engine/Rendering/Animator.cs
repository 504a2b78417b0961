namespace Engine.Rendering;

/// <summary>One named state of an <see cref="Animator"/>: a length, a loop flag and a pose written by code.</summary>
public sealed class AnimatorState
{
    public string Name { get; }
    /// <summary>Seconds for one pass through the state (normalised time 0 to 1).</summary>
    public float Duration { get; }
    public bool Loop { get; }
    /// <summary>Poses the object; called every frame with the animator and the normalised time of this pass (0..1).</summary>
    public Action<Animator, float>? Pose { get; }
    /// <summary>The state a finished (non-looping) state moves on to; none stays on its last pose.</summary>
    public string? Next { get; init; }

    internal readonly List<(float At, Action<Animator> Callback)> Events = new();

    public AnimatorState(string name, float duration, bool loop, Action<Animator, float>? pose = null)
    {
        Name = name;
        Duration = MathF.Max(1e-4f, duration);
        Loop = loop;
        Pose = pose;
    }
}

/// <summary>The state an animator is in: its name and the normalised time (loops count up past 1).</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// A small code-driven animator: named states with a length, a loop flag and a pose callback, moved
/// between by triggers (trigger name to state, from one state or from any), events at normalised times,
/// and a finished event for states that do not loop. Stepped in the frame update, scaled by <see cref="Speed"/>.
/// A trigger stays set until a transition uses it or it is reset.
/// </summary>
public sealed class Animator : Component
{
    // lists, not dictionaries: copies made by Instantiate get their own (the definitions are shared)
    List<AnimatorState> _states = new();
    List<(string Trigger, string? From, string To)> _transitions = new();
    List<string> _triggers = new();

    AnimatorState? _current;
    float _time; // normalised, counting loops
    bool _finished;

    public float Speed = 1f;
    public bool UseUnscaledTime;
    /// <summary>The state played when the animator first wakes (the first state added when empty).</summary>
    public string? DefaultState;

    /// <summary>A state that does not loop reached its end (raised once per play).</summary>
    public event Action<Animator, string>? Finished;

    public IReadOnlyList<AnimatorState> States => _states;

    public AnimatorState AddState(string name, float duration, bool loop = false, Action<Animator, float>? pose = null, string? next = null)
    {
        var s = new AnimatorState(name, duration, loop, pose) { Next = next };
        _states.RemoveAll(x => x.Name == name);
        _states.Add(s);
        return s;
    }

    /// <summary>Setting <paramref name="trigger"/> moves to <paramref name="to"/>; from <paramref name="from"/> only, or from any state when null.</summary>
    public void AddTransition(string trigger, string to, string? from = null) => _transitions.Add((trigger, from, to));

    /// <summary>Calls back when a state's normalised time passes <paramref name="normalizedTime"/> (every pass of a loop).</summary>
    public void AddEvent(string state, float normalizedTime, Action<Animator> callback)
    {
        var s = Find(state) ?? throw new ArgumentException($"no animator state '{state}'", nameof(state));
        s.Events.Add((Math.Clamp(normalizedTime, 0f, 1f), callback));
    }

    public bool HasState(string name) => Find(name) != null;

    AnimatorState? Find(string name)
    {
        foreach (var s in _states)
            if (s.Name == name) return s;
        return null;
    }

    protected internal override void Start()
    {
        if (_current != null) return;
        var first = DefaultState != null ? Find(DefaultState) : _states.Count > 0 ? _states[0] : null;
        if (first != null) Enter(first, 0f);
    }

    /// <summary>Jumps to a state at a normalised time (events before that time do not fire).</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        var s = Find(state);
        if (s == null)
        {
            Log.Warning($"[{Name}] Animator has no state '{state}'");
            return;
        }
        Enter(s, normalizedTime);
    }

    public void SetTrigger(string name)
    {
        if (!_triggers.Contains(name)) _triggers.Add(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public AnimatorStateInfo GetCurrentState() =>
        _current == null ? new AnimatorStateInfo("", 0f, 0f, false) : new AnimatorStateInfo(_current.Name, _time, _current.Duration, _current.Loop);

    public bool IsInState(string name) => _current?.Name == name;

    void Enter(AnimatorState s, float normalizedTime)
    {
        _current = s;
        _time = MathF.Max(0f, normalizedTime);
        _finished = false;
        ApplyPose();
    }

    protected internal override void Update()
    {
        float dt = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Step(dt);
    }

    /// <summary>Advances by <paramref name="dt"/> seconds (before <see cref="Speed"/>); the frame update calls it.</summary>
    public void Step(float dt)
    {
        TakeTransition();
        var s = _current;
        if (s == null) return;
        if (_finished)
        {
            ApplyPose();
            return;
        }
        float before = _time;
        float after = before + dt * Speed / s.Duration;
        if (!s.Loop && after >= 1f) after = 1f;
        _time = after;
        FireEvents(s, before, after);
        if (!ReferenceEquals(_current, s)) return; // an event moved on
        ApplyPose();
        if (!s.Loop && after >= 1f && !_finished)
        {
            _finished = true;
            try { Finished?.Invoke(this, s.Name); }
            catch (Exception e) { Log.Exception(e, $"[{Name}] Animator finished {s.Name}"); }
            if (ReferenceEquals(_current, s) && s.Next != null)
            {
                var next = Find(s.Next);
                if (next != null) Enter(next, 0f);
            }
        }
    }

    void TakeTransition()
    {
        if (_triggers.Count == 0) return;
        foreach (var (trigger, from, to) in _transitions)
        {
            if (!_triggers.Contains(trigger)) continue;
            if (from != null && _current?.Name != from) continue;
            var target = Find(to);
            if (target == null) continue;
            _triggers.Remove(trigger);
            Enter(target, 0f);
            return;
        }
    }

    void FireEvents(AnimatorState s, float before, float after)
    {
        if (s.Events.Count == 0 || after <= before) return;
        // each pass of a loop fires its events again; an event at 0 fires when a pass begins
        int firstPass = (int)MathF.Floor(before);
        int lastPass = (int)MathF.Floor(after);
        for (int pass = firstPass; pass <= lastPass; pass++)
            foreach (var (at, cb) in s.Events.ToArray())
            {
                float t = pass + at;
                bool due = before == 0f && pass == 0 ? t >= before && t <= after : t > before && t <= after;
                if (!due) continue;
                try { cb(this); }
                catch (Exception e) { Log.Exception(e, $"[{Name}] Animator event of {s.Name}"); }
                if (!ReferenceEquals(_current, s)) return;
            }
    }

    void ApplyPose()
    {
        var s = _current;
        if (s?.Pose == null) return;
        float t = s.Loop ? _time - MathF.Floor(_time) : Math.Clamp(_time, 0f, 1f);
        try { s.Pose(this, t); }
        catch (Exception e) { Log.Exception(e, $"[{Name}] Animator pose of {s.Name}"); }
    }
}
