using Engine;

namespace Corvane.GameFramework;

/// <summary>
/// The pool of one template: inactive copies wait in a queue (oldest given back first), copies handed
/// out are listed as active until given back. A copy is in at most one of the two, bears the template's
/// name when handed out, and waits inactive. Copies are never activated here: the caller does that.
/// </summary>
public sealed class GameObjectPool
{
    GameObject? prefab;
    readonly int defaultSize;
    readonly Transform? parent;
    readonly List<GameObject> activePool = new();
    readonly Queue<GameObject> deactivePool = new();
    // the queue's members, so that giving a copy back twice stays constant work
    readonly HashSet<GameObject> queued = new(ReferenceEqualityComparer.Instance);

    /// <summary>Stores the three and makes <paramref name="defaultSize"/> waiting copies at once.</summary>
    public GameObjectPool(GameObject? prefab, int defaultSize, Transform? parent)
    {
        this.prefab = prefab;
        this.defaultSize = defaultSize;
        this.parent = parent;
        for (int i = 0; i < defaultSize && prefab != null; i++)
        {
            var copy = MakeCopy();
            copy.Name = prefab.Name;
            if (copy.ActiveSelf) copy.SetActive(false);
            Enqueue(copy);
        }
    }

    public GameObject? Prefab => prefab;
    public int DefaultSize => defaultSize;
    public int ActiveCount => activePool.Count;
    /// <summary>Copies waiting in the queue.</summary>
    public int DeactiveCount => deactivePool.Count;

    GameObject MakeCopy() => GameObject.Instantiate(prefab!, parent?.GameObject);

    void Enqueue(GameObject go)
    {
        if (queued.Add(go)) deactivePool.Enqueue(go);
    }

    /// <summary>
    /// A waiting copy, or a new one when none waits (null once the template is dropped). Copies destroyed
    /// while waiting are dropped from the books and the next one is taken.
    /// </summary>
    public GameObject? Get()
    {
        GameObject? go = null;
        while (deactivePool.Count > 0 && go == null)
        {
            var next = deactivePool.Dequeue();
            queued.Remove(next);
            if (next.IsAlive) go = next;
        }
        if (go == null && Alive(prefab)) go = MakeCopy();
        if (go == null) return null;
        go.Name = prefab?.Name ?? go.Name;
        activePool.Add(go);
        return go;
    }

    public T? Get<T>() where T : class => Get()?.GetComponent<T>();

    /// <summary>The index-th copy handed out and not given back, in the order handed out; null past the end.</summary>
    public GameObject? GetActive(int index) => index >= 0 && index < activePool.Count ? activePool[index] : null;

    public T? GetActive<T>(int index) where T : class => GetActive(index)?.GetComponent<T>();

    /// <summary>Takes a copy back (one of another pool or of none too): deactivated and queued once.</summary>
    public void Deactive(GameObject? go)
    {
        if (go == null) return;
        activePool.Remove(go);
        if (!go.IsAlive) return;
        if (go.ActiveSelf) go.SetActive(false);
        Enqueue(go);
    }

    public void DeactiveAll()
    {
        while (activePool.Count > 0) Deactive(activePool[0]);
    }

    /// <summary>Destroys waiting copies from the front of the queue until no more than the default size wait.</summary>
    public void CleanUp()
    {
        if (defaultSize < 0) return;
        while (deactivePool.Count > defaultSize)
        {
            var go = deactivePool.Dequeue();
            queued.Remove(go);
            GameObject.Destroy(go);
        }
    }

    /// <summary>Takes every copy back, destroys them all and drops the template: the pool makes nothing afterwards.</summary>
    public void ForceClearAll()
    {
        DeactiveAll();
        while (deactivePool.Count > 0) GameObject.Destroy(deactivePool.Dequeue());
        queued.Clear();
        prefab = null;
    }

    static bool Alive(GameObject? go) => go is { IsAlive: true };
}
