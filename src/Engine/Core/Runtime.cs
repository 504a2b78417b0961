namespace Engine;

/// <summary>
/// The running engine: scenes, components, the frame loop, time, the dispatcher and the awaitables.
/// One runtime is current at a time; hosts (headless or window) create it and step its frames.
///
/// A frame runs: pending scene load, starts, fixed steps (accumulated, 0.02 s), updates, frame systems
/// (tweens, audio), services that are due, the dispatcher and posted continuations, resumed delays and routines, late updates,
/// drawing, end-of-frame continuations, then deferred destruction.
/// </summary>
public sealed class Runtime
{
    static Runtime? _current;
    static readonly List<Action> StaticResetHooks = new();

    public static Runtime? Current => _current;
    public static Runtime Require => _current ?? throw new InvalidOperationException("the engine is not running (no Runtime started)");

    /// <summary>
    /// Registers a reset of static state (singleton caches and the like) to run whenever a runtime
    /// starts or shuts down, so that each test and each run starts clean.
    /// </summary>
    public static void RegisterStaticReset(Action reset)
    {
        lock (StaticResetHooks) StaticResetHooks.Add(reset);
    }

    public readonly FrameClock Clock = new();
    /// <summary>
    /// The wall clock every part of the engine and the game reads (through <see cref="WallTime"/>): the
    /// device's clock unless the host sets another (the headless host's stepped clock).
    /// </summary>
    public WallClock WallClock
    {
        get => _wallClock;
        set => _wallClock = value ?? throw new ArgumentNullException(nameof(value));
    }
    WallClock _wallClock = SystemWallClock.Instance;

    /// <summary>
    /// Where the stand-in services and file reads do their work: worker threads unless the host sets
    /// another (the headless host's frame-counted scheduler). Set it before anything is run on it.
    /// </summary>
    public ServiceScheduler Services
    {
        get => _services;
        set => _services = value ?? throw new ArgumentNullException(nameof(value));
    }
    ServiceScheduler _services;
    public readonly SceneManager Scenes;
    public readonly MainThreadDispatcher Dispatcher = new();
    public readonly FrameScheduler Scheduler;
    public readonly CoroutineRunner Coroutines;
    public readonly FrameSynchronizationContext SyncContext = new();

    readonly ComponentList _updates = new(c => ref c.UpdateSlot);
    readonly ComponentList _fixedUpdates = new(c => ref c.FixedSlot);
    readonly ComponentList _lateUpdates = new(c => ref c.LateSlot);
    List<Component> _pendingStart = new();
    List<Component> _startBatch = new();
    readonly List<EngineObject> _pendingDestroy = new();
    readonly List<(EngineObject Obj, double Due)> _delayedDestroy = new();
    readonly SortedList<int, List<Action>> _renderPasses = new();
    readonly List<Action<float, float>> _frameSystems = new();
    readonly List<Action<float>> _fixedSystems = new();
    readonly List<Func<Task>> _unloadHandlers = new();

    /// <summary>The main thread's id: the thread that started the runtime.</summary>
    public int MainThreadId { get; }
    public bool IsPlaying { get; private set; } = true;
    public bool IsQuitting { get; private set; }
    public bool IsPaused { get; private set; }
    public bool HasFocus { get; private set; } = true;
    /// <summary>The frame rate the window host aims for; -1 means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>True when a host draws frames (a window); false when headless.</summary>
    public bool CanDraw { get; internal set; }
    /// <summary>Set by the host: asks it to close after this frame.</summary>
    public bool QuitRequested { get; private set; }

    public Runtime()
    {
        Scenes = new SceneManager(this);
        _services = new ThreadServiceScheduler(Dispatcher);
        Scheduler = new FrameScheduler(Clock);
        Coroutines = new CoroutineRunner(Clock);
        MainThreadId = Environment.CurrentManagedThreadId;
        SyncContext.MainThreadId = MainThreadId;
    }

    /// <summary>Makes a new runtime current and installs its synchronisation context on this thread.</summary>
    public static Runtime Start()
    {
        _current?.Shutdown();
        RunStaticResets();
        var rt = new Runtime();
        _current = rt;
        SynchronizationContext.SetSynchronizationContext(rt.SyncContext);
        return rt;
    }

    /// <summary>Ends this runtime without the quit callbacks (see <see cref="Quit"/> for those).</summary>
    public void Shutdown()
    {
        if (_current != this) return;
        IsPlaying = false;
        // the saves on their way land before the runtime goes
        SaveFiles.WaitForWrites();
        Dispatcher.Clear();
        _services.Clear();
        SyncContext.Clear();
        Scheduler.Clear();
        Coroutines.Clear();
        _current = null;
        if (SynchronizationContext.Current == SyncContext) SynchronizationContext.SetSynchronizationContext(null);
        RunStaticResets();
    }

    static void RunStaticResets()
    {
        Action[] hooks;
        lock (StaticResetHooks) hooks = StaticResetHooks.ToArray();
        foreach (var h in hooks)
        {
            try { h(); }
            catch (Exception e) { Log.Exception(e, "[Runtime] static reset"); }
        }
    }

    // ---- systems and drawing ----

    /// <summary>A per-frame engine system (tweens, audio): called after the updates with (delta, unscaled delta).</summary>
    public void AddFrameSystem(Action<float, float> system) => _frameSystems.Add(system);
    public void RemoveFrameSystem(Action<float, float> system) => _frameSystems.Remove(system);

    /// <summary>A per-fixed-step engine system (physics): called after the fixed updates with the step.</summary>
    public void AddFixedSystem(Action<float> system) => _fixedSystems.Add(system);
    public void RemoveFixedSystem(Action<float> system) => _fixedSystems.Remove(system);

    /// <summary>A drawing pass; lower orders draw first. Only window hosts draw.</summary>
    public void AddRenderPass(int order, Action draw)
    {
        if (!_renderPasses.TryGetValue(order, out var list)) _renderPasses[order] = list = new List<Action>();
        list.Add(draw);
    }

    public void RemoveRenderPass(Action draw)
    {
        foreach (var list in _renderPasses.Values) list.Remove(draw);
    }

    internal void RenderPasses()
    {
        foreach (var list in _renderPasses.Values)
            for (int i = 0; i < list.Count; i++)
            {
                try { list[i](); }
                catch (Exception e) { Log.Exception(e, "[Renderer] pass"); }
            }
    }

    /// <summary>Registers something that frees cached assets when asked to unload unused ones.</summary>
    public void AddUnloadHandler(Func<Task> handler) => _unloadHandlers.Add(handler);

    /// <summary>Frees assets nothing holds; completes on a later frame.</summary>
    public async Task UnloadUnusedAssetsAsync()
    {
        await Scheduler.NextFrame();
        foreach (var h in _unloadHandlers.ToArray())
        {
            try { await h(); }
            catch (Exception e) { Log.Exception(e, "[Runtime] unload handler"); }
        }
    }

    public void CollectGarbage() => GC.Collect();

    // ---- the frame ----

    public void Frame(float unscaledDelta, Action? draw = null)
    {
        if (!IsPlaying) return;
        var previous = SynchronizationContext.Current;
        if (previous != SyncContext) SynchronizationContext.SetSynchronizationContext(SyncContext);
        try
        {
            Clock.BeginFrame(unscaledDelta);
            _wallClock.AdvanceFrame(Clock.UnscaledDeltaTime);
            Scenes.ProcessPendingLoad();
            RunStarts();

            Clock.FixedAccumulator += Clock.DeltaTime;
            int steps = 0;
            while (Clock.FixedAccumulator + 1e-7 >= Clock.FixedDeltaTime && steps < Clock.MaxFixedStepsPerFrame)
            {
                Clock.InFixedStep = true;
                try
                {
                    Walk(_fixedUpdates, 1);
                    // an index loop and an inline guard: a copy of the list and a closure per system allocated every step
                    for (int i = 0; i < _fixedSystems.Count; i++)
                    {
                        try { _fixedSystems[i](Clock.FixedDeltaTime); }
                        catch (Exception e) { Log.Exception(e, "[Runtime] fixed system"); }
                    }
                }
                finally { Clock.InFixedStep = false; }
                Clock.AdvanceFixed();
                Clock.FixedAccumulator -= Clock.FixedDeltaTime;
                steps++;
            }
            if (steps == Clock.MaxFixedStepsPerFrame && Clock.FixedAccumulator >= Clock.FixedDeltaTime)
                Clock.FixedAccumulator %= Clock.FixedDeltaTime; // too far behind: drop, do not spiral
            RunStarts();

            Walk(_updates, 0);
            for (int i = 0; i < _frameSystems.Count; i++)
            {
                // guarded inline: a closure per system would allocate every frame
                try { _frameSystems[i](Clock.DeltaTime, Clock.UnscaledDeltaTime); }
                catch (Exception e) { Log.Exception(e, "[Runtime] frame system"); }
            }
            _services.CompleteDue();
            Dispatcher.Drain();
            SyncContext.Drain();
            Scheduler.Resume();
            SyncContext.DrainResumed();
            Coroutines.Step();
            Walk(_lateUpdates, 2);

            if (draw != null) Guard(draw, "[Runtime] draw");

            Scheduler.ResumeEndOfFrame();
            SyncContext.DrainResumed();
            Coroutines.StepEndOfFrame();
            ProcessDestroys();
            PlayerPrefs.Flush(); // debounced: preferences reach the disk within a second of a change
            _updates.Compact();
            _fixedUpdates.Compact();
            _lateUpdates.Compact();
        }
        finally
        {
            if (previous != SyncContext) SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    static void Guard(Action a, string context)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, context); }
    }

    void Walk(ComponentList list, int kind)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null) continue;
            try
            {
                switch (kind)
                {
                    case 0: c.Update(); break;
                    case 1: c.FixedUpdate(); break;
                    default: c.LateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[{c.OwnerOrNull?.Name ?? c.Name}] {c.GetType().Name}.{(kind == 0 ? "Update" : kind == 1 ? "FixedUpdate" : "LateUpdate")}");
            }
        }
    }

    void RunStarts()
    {
        // starts may create objects whose own starts run in the same pass
        int guard = 0;
        while (_pendingStart.Count > 0 && guard++ < 64)
        {
            (_pendingStart, _startBatch) = (_startBatch, _pendingStart);
            foreach (var c in _startBatch)
            {
                c.StartQueued = false;
                if (!c.IsActiveAndEnabled || c.Started) continue;
                c.Started = true;
                Call(c, "Start", static x => x.Start());
                if (c.IsActiveAndEnabled) Register(c);
            }
            _startBatch.Clear();
        }
    }

    void Register(Component c)
    {
        var m = Component.MaskOf(c.GetType());
        if (m.Update) _updates.Add(c);
        if (m.FixedUpdate) _fixedUpdates.Add(c);
        if (m.LateUpdate) _lateUpdates.Add(c);
    }

    void Unregister(Component c)
    {
        _updates.Remove(c);
        _fixedUpdates.Remove(c);
        _lateUpdates.Remove(c);
    }

    static void Call(Component c, string what, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Log.Exception(e, $"[{c.OwnerOrNull?.Name ?? c.Name}] {c.GetType().Name}.{what}"); }
    }

    /// <summary>The object became active (or the component was enabled or added to an active object).</summary>
    internal void Activate(Component c)
    {
        if (!c.IsAlive) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, "Awake", static x => x.Awake());
            if (!c.IsAlive || c.OwnerOrNull is not { ActiveInHierarchy: true }) return;
        }
        if (!c.Enabled || c.IsOn) return;
        c.IsOn = true;
        Call(c, "OnEnable", static x => x.OnEnable());
        if (!c.IsAlive || !c.IsOn) return;
        if (c.Started) Register(c);
        else if (!c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStart.Add(c);
        }
    }

    internal void Deactivate(Component c)
    {
        if (!c.IsOn) return;
        c.IsOn = false;
        Unregister(c);
        Call(c, "OnDisable", static x => x.OnDisable());
    }

    // ---- destruction ----

    internal void QueueDestroy(EngineObject obj, float delaySeconds)
    {
        if (delaySeconds > 0f) _delayedDestroy.Add((obj, Clock.Time + delaySeconds));
        else if (!_pendingDestroy.Contains(obj)) _pendingDestroy.Add(obj);
    }

    void ProcessDestroys()
    {
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
            if (_delayedDestroy[i].Due <= Clock.Time + 1e-9)
            {
                _pendingDestroy.Add(_delayedDestroy[i].Obj);
                _delayedDestroy.RemoveAt(i);
            }
        int guard = 0;
        while (_pendingDestroy.Count > 0 && guard++ < 16)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (!obj.IsAlive) return;
        switch (obj)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            case Component c:
                DestroyComponent(c, detach: true);
                break;
        }
    }

    void DestroyObject(GameObject go)
    {
        // everything below goes inactive first (OnDisable), then each component learns it is destroyed
        if (go.ActiveInHierarchy) DisableTree(go);
        DestroyTree(go);
        go.DetachForDestroy();
    }

    void DisableTree(GameObject go)
    {
        foreach (var c in go.ComponentList.ToArray())
        {
            if (c.IsAlive) Deactivate(c);
            Coroutines.StopOwnedBy(c);
        }
        foreach (var child in go.ChildList.ToArray()) DisableTree(child);
    }

    void DestroyTree(GameObject go)
    {
        go.IsAlive = false;
        foreach (var c in go.ComponentList.ToArray()) DestroyComponent(c, detach: false);
        foreach (var child in go.ChildList.ToArray()) DestroyTree(child);
    }

    void DestroyComponent(Component c, bool detach)
    {
        if (!c.IsAlive) return;
        Deactivate(c);
        Coroutines.StopOwnedBy(c);
        c.IsAlive = false;
        Unregister(c);
        if (c.Awoken) Call(c, "OnDestroy", static x => x.OnDestroy());
        if (detach) c.OwnerOrNull?.ComponentList.Remove(c);
    }

    // ---- application events ----

    /// <summary>The app goes to the background (true) or comes back (false).</summary>
    public void Pause(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Broadcast("OnApplicationPause", c => c.OnApplicationPause(paused));
    }

    public void Focus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        Broadcast("OnApplicationFocus", c => c.OnApplicationFocus(focused));
    }

    /// <summary>Runs the quit callbacks once and lets service work already asked for finish; the host then stops stepping frames.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        Broadcast("OnApplicationQuit", c => c.OnApplicationQuit());
        try { PlayerPrefs.Save(); }
        catch (Exception e) { Log.Exception(e, "[Runtime] saving preferences on quit"); }
        SaveFiles.WaitForWrites();
        // the quit's uploads must not be lost with the process
        try { _services.FinishPending(QuitServiceLimit); }
        catch (Exception e) { Log.Exception(e, "[Runtime] finishing service work on quit"); }
    }

    /// <summary>How long quitting waits, at most, for service work already under way on workers.</summary>
    public static readonly TimeSpan QuitServiceLimit = TimeSpan.FromSeconds(2);

    /// <summary>Asks the host to close the app as the player would (pause, then quit).</summary>
    public void RequestQuit() => QuitRequested = true;

    void Broadcast(string what, Action<Component> call)
    {
        var objects = new List<GameObject>();
        Scenes.AllObjects(objects);
        foreach (var o in objects)
        {
            if (!o.IsAlive || !o.ActiveInHierarchy) continue;
            foreach (var c in o.ComponentList.ToArray())
                if (c.IsActiveAndEnabled) Call(c, what, call);
        }
    }

    /// <summary>Components the loop would visit this frame, for diagnostics and benchmarks.</summary>
    public int UpdatingComponentCount => _updates.Count;
}
