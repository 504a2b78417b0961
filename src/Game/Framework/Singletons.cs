using Engine;

namespace Corvane.GameFramework;

/// <summary>
/// A service found in the scene or created on demand, kept across scene loads when it sits on a root
/// object. A later instance logs a warning and removes its own component (its object stays).
/// Derived classes put their creation logic in <see cref="AwakeSingleton"/>, which a duplicate never reaches.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>
{
    static T? m_Instance;
    static bool _isInitialized;

    static MonoSingleton() => Runtime.RegisterStaticReset(() =>
    {
        m_Instance = null;
        _isInitialized = false;
        isTemporaryInstance = false;
    });

    /// <summary>True once the accessor had to create the instance itself.</summary>
    public static bool isTemporaryInstance { get; set; }

    public static T? Instance
    {
        get
        {
            if (Alive(m_Instance)) return m_Instance;
            m_Instance = GameObject.FindFirst<T>();
            if (!Alive(m_Instance))
            {
                Log.Warning("No instance of " + typeof(T).FullName + ", a temporary one is created.");
                isTemporaryInstance = true;
                var go = new GameObject("Singleton of " + typeof(T).Name);
                // the creation callback below registers the new component and initialises it
                var created = (T)go.AddComponent(typeof(T));
                if (!Alive(m_Instance)) m_Instance = Alive(created) ? created : null;
                if (!Alive(m_Instance)) Log.Error("Problem during the creation of " + typeof(T).FullName);
            }
            // a found instance counts as initialised here, without the keep-across-loads step or the hook
            if (!_isInitialized) _isInitialized = true;
            return Alive(m_Instance) ? m_Instance : null;
        }
    }

    /// <summary>The first-time hook, called once per type from the creation callback.</summary>
    public virtual void InitSingleTon() { }

    protected sealed override void Awake()
    {
        if (!Alive(m_Instance))
        {
            m_Instance = (T)this;
        }
        else if (!ReferenceEquals(m_Instance, this))
        {
            Log.Warning("Another instance of " + GetType().FullName + " is already exist! Destroying self...");
            GameObject.DestroyImmediate(this);
            return;
        }
        if (!_isInitialized)
        {
            if (GameObject.Parent == null) GameObject.DontDestroyOnLoad(GameObject);
            _isInitialized = true;
            m_Instance.InitSingleTon();
        }
        AwakeSingleton();
    }

    /// <summary>The creation callback of the surviving instance.</summary>
    protected virtual void AwakeSingleton() { }

    protected override void OnApplicationQuit() => m_Instance = null;
}

/// <summary>
/// A service found in the scene or created on demand that lives only as long as its scene.
/// A later instance removes its own component silently.
/// </summary>
public abstract class NonPersistentSingleton<T> : Component where T : NonPersistentSingleton<T>
{
    static T? m_Instance;

    static NonPersistentSingleton() => Runtime.RegisterStaticReset(() => m_Instance = null);

    public static T? Instance
    {
        get
        {
            // a stored instance whose scene is gone is never handed out: search again instead
            if (Alive(m_Instance)) return m_Instance;
            m_Instance = GameObject.FindFirst<T>();
            if (m_Instance == null)
            {
                Log.Warning("No instance of " + typeof(T).FullName + ", a temporary one is created.");
                var go = new GameObject("Singleton of " + typeof(T).Name);
                var created = (T)go.AddComponent(typeof(T));
                if (!Alive(m_Instance)) m_Instance = Alive(created) ? created : null;
                if (m_Instance == null) Log.Error("Problem during the creation of " + typeof(T).FullName);
            }
            return m_Instance;
        }
    }

    protected sealed override void Awake()
    {
        if (Alive(m_Instance) && !ReferenceEquals(m_Instance, this))
        {
            GameObject.DestroyImmediate(this);
            return;
        }
        m_Instance = (T)this;
        AwakeSingleton();
    }

    protected virtual void AwakeSingleton() { }

    protected override void OnApplicationQuit() => m_Instance = null;
}

/// <summary>
/// A service placed in the scene and never created by code. Answers nothing while the app is not
/// running or is quitting; callers that can do without the service test the result.
/// </summary>
public abstract class SingletonMonoNoAutoGen<T> : Component where T : SingletonMonoNoAutoGen<T>
{
    static T? singleton;
    static bool isApplicationQuitting;

    static SingletonMonoNoAutoGen() => Runtime.RegisterStaticReset(() =>
    {
        singleton = null;
        isApplicationQuitting = false;
    });

    public static T? Instance
    {
        get
        {
            var rt = Runtime.Current;
            if (rt == null || !rt.IsPlaying || isApplicationQuitting) return null;
            if (!Alive(singleton)) singleton = GameObject.FindFirst<T>();
            return singleton;
        }
    }

    public static bool IsInstanceValid() => Alive(singleton);

    /// <summary>Closes the accessor for good. Services that must answer while quitting override this.</summary>
    protected override void OnApplicationQuit() => isApplicationQuitting = true;
}
