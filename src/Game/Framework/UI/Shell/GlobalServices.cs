using Engine;

namespace Corvane.GameFramework;

/// <summary>
/// Keeps a global-services object alive across scene loads, exactly once per object name: a later copy
/// (the scene that holds the services loaded again) destroys itself at once and the first stays.
/// Put it first on the object, so the other services of a copy never wake.
/// </summary>
public sealed class GlobalServices : Component
{
    static readonly Dictionary<string, GameObject> cache = new(StringComparer.Ordinal);

    static GlobalServices() => Runtime.RegisterStaticReset(() => cache.Clear());

    /// <summary>The object kept under a name, if it is still alive.</summary>
    public static GameObject? Kept(string name) => cache.TryGetValue(name, out var go) && go.IsAlive ? go : null;

    protected override void Awake()
    {
        var go = GameObject;
        if (go.Parent == null) GameObject.DontDestroyOnLoad(go);
        // a kept object that was destroyed after all (it was not a root) no longer holds its name
        if (cache.TryGetValue(go.Name, out var kept) && kept.IsAlive && !ReferenceEquals(kept, go))
        {
            GameObject.DestroyImmediate(go);
            return;
        }
        cache[go.Name] = go;
    }
}
