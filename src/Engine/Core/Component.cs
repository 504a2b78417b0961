using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// A behaviour on a scene object. The engine calls, in order: Awake (when the object is first active),
/// OnEnable, Start (before the first update), then FixedUpdate / Update / LateUpdate each frame,
/// OnDisable and OnDestroy; plus the application pause, focus and quit callbacks.
/// An exception thrown by one callback is logged with the object's name and stops nothing else.
/// </summary>
public abstract class Component : EngineObject
{
    GameObject? _gameObject;
    bool _enabled = true;

    internal bool Awoken;
    internal bool IsOn; // OnEnable ran without a matching OnDisable
    internal bool Started;
    internal bool StartQueued;
    internal int UpdateSlot = -1, FixedSlot = -1, LateSlot = -1;
    internal List<Coroutine>? Routines;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    internal GameObject? OwnerOrNull => _gameObject;
    internal void Attach(GameObject owner) { _gameObject = owner; Name = owner.Name; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsAlive || _gameObject == null || !_gameObject.ActiveInHierarchy) return;
            if (value) Runtime.Require.Activate(this);
            else Runtime.Require.Deactivate(this);
        }
    }

    public bool IsActiveAndEnabled => IsAlive && _enabled && _gameObject is { ActiveInHierarchy: true };

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => _gameObject?.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _gameObject?.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => _gameObject?.GetComponentInParent<T>();

    /// <summary>
    /// Starts a frame-stepped routine owned by this component. It runs up to its first yield at once;
    /// it stops when the component is destroyed or its object goes inactive.
    /// Yield null for the next frame, or a <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
    /// <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, <see cref="WaitForEndOfFrame"/>, another routine, a Task.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Require.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => routine?.Stop();

    public void StopAllCoroutines()
    {
        if (Routines == null) return;
        foreach (var r in Routines.ToArray()) r.Stop();
        Routines.Clear();
    }

    /// <summary>A shallow copy for instantiation; the engine fixes references and state afterwards.</summary>
    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c._gameObject = null;
        c.Awoken = c.IsOn = c.Started = c.StartQueued = false;
        c.UpdateSlot = c.FixedSlot = c.LateSlot = -1;
        c.Routines = null;
        c.IsAlive = true;
        return c;
    }

    // Which callbacks a type really overrides, so the loop only visits components with work to do.
    internal sealed record CallbackMask(bool Update, bool FixedUpdate, bool LateUpdate);

    static readonly Dictionary<Type, CallbackMask> Masks = new();

    internal static CallbackMask MaskOf(Type t)
    {
        lock (Masks)
        {
            if (Masks.TryGetValue(t, out var m)) return m;
            m = new CallbackMask(Overrides(t, nameof(Update)), Overrides(t, nameof(FixedUpdate)), Overrides(t, nameof(LateUpdate)));
            Masks[t] = m;
            return m;
        }
    }

    static bool Overrides(Type t, string name)
    {
        var mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return mi != null && mi.GetBaseDefinition().DeclaringType == typeof(Component) && mi.DeclaringType != typeof(Component);
    }
}
