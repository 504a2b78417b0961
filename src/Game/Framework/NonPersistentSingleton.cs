using Engine;

namespace Corvane.GameFramework;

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
