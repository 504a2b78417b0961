namespace Engine;

/// <summary>The progress of an asynchronous scene load. It completes on a later frame, never inside the call.</summary>
public sealed class SceneLoadOperation
{
    readonly TaskCompletionSource _tcs = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public string SceneName { get; }
    public bool IsDone { get; private set; }
    public float Progress => IsDone ? 1f : 0f;
    public event Action<SceneLoadOperation>? Completed;
    public Task Task => _tcs.Task;

    /// <summary>
    /// Set before the load runs: a full collection, the finalizers it finds, and a second full collection
    /// run in the frame that switches, once the old scene's objects are destroyed and before the new scene
    /// is built. That frame stops for them; a load made under a covered screen asks for it there, where the
    /// stop is not seen and no scene is in play, instead of beside the next scene's first frames.
    /// </summary>
    public bool CollectGarbageBetween { get; set; }

    internal SceneLoadOperation(string name) => SceneName = name;

    internal void Finish()
    {
        IsDone = true;
        _tcs.TrySetResult();
        try { Completed?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, "[SceneManager] load completion of " + SceneName); }
    }

    public System.Runtime.CompilerServices.TaskAwaiter GetAwaiter() => _tcs.Task.GetAwaiter();
}

/// <summary>
/// Scenes are builder functions registered by name. Loading replaces the current scene: its objects are
/// destroyed except those kept across loads.
/// </summary>
public sealed class SceneManager
{
    readonly Dictionary<string, Action<Scene>> _builders = new();
    readonly Runtime _rt;
    SceneLoadOperation? _pending;

    public Scene ActiveScene { get; private set; }
    /// <summary>Holds the objects kept across scene loads.</summary>
    public Scene PersistentScene { get; }

    public event Action<Scene>? SceneLoaded;

    internal SceneManager(Runtime rt)
    {
        _rt = rt;
        ActiveScene = new Scene("Untitled");
        PersistentScene = new Scene("DontDestroyOnLoad");
    }

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Starts loading a scene; null (with an error log) when no scene has that name.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"[SceneManager] Scene '{name}' couldn't be loaded because it has not been registered");
            return null;
        }
        if (_pending != null)
            Log.Warning($"[SceneManager] loading '{name}' replaces the pending load of '{_pending.SceneName}'");
        var op = new SceneLoadOperation(name);
        _pending = op;
        return op;
    }

    /// <summary>Runs at the start of a frame: performs the pending load, if any.</summary>
    internal void ProcessPendingLoad()
    {
        var op = _pending;
        if (op == null) return;
        _pending = null;
        var old = ActiveScene;
        foreach (var root in old.RootList.ToArray()) _rt.DestroyNow(root);
        old.IsLoaded = false;
        if (op.CollectGarbageBetween)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
        }
        var scene = new Scene(op.SceneName);
        ActiveScene = scene;
        try { _builders[op.SceneName](scene); }
        catch (Exception e) { Log.Exception(e, $"[SceneManager] building scene {op.SceneName}"); }
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception e) { Log.Exception(e, "[SceneManager] SceneLoaded"); }
        op.Finish();
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.Scene == PersistentScene) return;
        root.Scene?.RemoveRoot(root);
        PersistentScene.AddRoot(root);
    }

    internal IEnumerable<Scene> LoadedScenes()
    {
        yield return ActiveScene;
        yield return PersistentScene;
    }

    internal T? FindFirst<T>() where T : class
    {
        foreach (var s in LoadedScenes())
            foreach (var root in s.RootList)
            {
                var c = root.GetComponentInChildren<T>(false);
                if (c != null) return c;
            }
        return null;
    }

    internal T[] FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var s in LoadedScenes())
            foreach (var root in s.RootList)
                list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list.ToArray();
    }

    internal GameObject? FindByName(string name)
    {
        foreach (var s in LoadedScenes())
            foreach (var root in s.RootList)
            {
                if (!root.ActiveInHierarchy) continue;
                if (root.Name == name) return root;
                var d = FindActiveDeep(root, name);
                if (d != null) return d;
            }
        return null;
    }

    static GameObject? FindActiveDeep(GameObject o, string name)
    {
        foreach (var c in o.ChildList)
        {
            if (!c.ActiveInHierarchy) continue;
            if (c.Name == name) return c;
            var d = FindActiveDeep(c, name);
            if (d != null) return d;
        }
        return null;
    }

    internal void AllObjects(List<GameObject> into)
    {
        foreach (var s in LoadedScenes())
            foreach (var root in s.RootList) Collect(root, into);
    }

    static void Collect(GameObject o, List<GameObject> into)
    {
        into.Add(o);
        foreach (var c in o.ChildList) Collect(c, into);
    }
}
