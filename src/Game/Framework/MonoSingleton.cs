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
