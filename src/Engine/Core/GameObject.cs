using System.Numerics;

namespace Engine;

/// <summary>
/// A scene object: a name, a transform, children and components. New objects are roots of the active
/// scene unless a parent is given.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> ComponentList = new();
    internal readonly List<GameObject> ChildList = new();
    GameObject? _parent;
    bool _activeSelf = true;
    bool _activeInHierarchy;

    public Transform Transform { get; }
    public int Layer { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>The scene that holds this object's root; null while detached.</summary>
    public Scene? Scene { get; internal set; }

    public GameObject(string name = "GameObject", GameObject? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        var rt = Runtime.Require;
        if (parent != null) SetParent(parent, false);
        else
        {
            rt.Scenes.ActiveScene.AddRoot(this);
            RefreshActive();
        }
    }

    // Detached construction for instantiation: no scene, no life cycle until attached.
    GameObject(string name, bool detached)
    {
        Name = name;
        Transform = new Transform(this);
    }

    public GameObject? Parent => _parent;
    public IReadOnlyList<GameObject> Children => ChildList;
    public IReadOnlyList<Component> Components => ComponentList;
    public int ChildCount => ChildList.Count;
    public GameObject GetChild(int index) => ChildList[index];

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    /// <summary>Moves this object under a new parent (null: a root of its scene).</summary>
    public void SetParent(GameObject? parent, bool worldPositionStays = true)
    {
        if (parent == _parent && (parent != null || Scene != null)) return;
        if (parent != null)
        {
            for (var p = parent; p != null; p = p._parent)
                if (p == this) throw new InvalidOperationException($"{Name} cannot become a child of its own descendant {parent.Name}");
        }
        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        bool keep = worldPositionStays && (_parent != null || Scene != null);
        if (keep) { pos = Transform.Position; rot = Transform.Rotation; scale = Transform.LossyScale; }

        if (_parent != null) _parent.ChildList.Remove(this);
        else Scene?.RemoveRoot(this);

        _parent = parent;
        if (parent != null)
        {
            parent.ChildList.Add(this);
            SetSceneRecursive(parent.Scene);
        }
        else
        {
            var scene = Scene ?? Runtime.Require.Scenes.ActiveScene;
            scene.AddRoot(this);
        }
        Transform.ForceDirty();
        if (keep)
        {
            Transform.Position = pos;
            Transform.Rotation = rot;
            var ps = parent?.Transform.LossyScale ?? Vector3.One;
            Transform.LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        RefreshActive();
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in ChildList) c.SetSceneRecursive(scene);
    }

    internal void DetachForDestroy()
    {
        if (_parent != null) _parent.ChildList.Remove(this);
        else Scene?.RemoveRoot(this);
        _parent = null;
    }

    internal void RefreshActive()
    {
        bool now = IsAlive && _activeSelf && Scene != null && (_parent == null ? true : _parent._activeInHierarchy);
        if (now == _activeInHierarchy)
        {
            // children may still differ when only their own flags changed
            return;
        }
        _activeInHierarchy = now;
        var rt = Runtime.Require;
        if (now)
        {
            // parents wake before children, as authored
            for (int i = 0; i < ComponentList.Count; i++)
            {
                var c = ComponentList[i];
                if (c.IsAlive) rt.Activate(c);
            }
            for (int i = 0; i < ChildList.Count; i++) ChildList[i].RefreshActive();
        }
        else
        {
            for (int i = 0; i < ComponentList.Count; i++)
            {
                var c = ComponentList[i];
                if (c.IsAlive) rt.Deactivate(c);
                rt.Coroutines.StopOwnedBy(c);
            }
            for (int i = 0; i < ChildList.Count; i++) ChildList[i].RefreshActive();
        }
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type");
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    Component AddComponentInstance(Component c)
    {
        if (!IsAlive) throw new InvalidOperationException($"cannot add a component to destroyed object {Name}");
        c.Attach(this);
        ComponentList.Add(c);
        if (_activeInHierarchy) Runtime.Require.Activate(c);
        return c;
    }

    /// <summary>The first live component of that type or interface on this object.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < ComponentList.Count; i++)
            if (ComponentList[i] is T t && ComponentList[i].IsAlive) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (c.IsAlive && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList)
            if (c.IsAlive && c is T t) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Depth-first: this object first, then its children. Inactive objects are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in ChildList)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in ComponentList)
            if (c.IsAlive && c is T t) list.Add(t);
        foreach (var child in ChildList) child.CollectInChildren(list, includeInactive);
    }

    /// <summary>This object first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>A direct child by name, or a path of names joined by "/".</summary>
    public GameObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            GameObject? next = null;
            foreach (var c in current.ChildList)
                if (c.Name == part && c.IsAlive) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The first descendant (depth-first, any depth) with that name.</summary>
    public GameObject? FindDeep(string name)
    {
        foreach (var c in ChildList)
        {
            if (!c.IsAlive) continue;
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        foreach (var c in ChildList) c.SetLayerRecursively(layer);
    }

    // ---- creation and destruction ----

    /// <summary>
    /// A deep copy of a template object and its children under a parent (null: a root of the active scene).
    /// Component fields that point into the template point into the copy; lists and arrays are copied.
    /// </summary>
    public static GameObject Instantiate(GameObject template, GameObject? parent = null)
    {
        if (!Alive(template)) throw new ArgumentException("cannot instantiate a destroyed template");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(template, map);
        foreach (var kv in map)
            if (kv.Value is Component c) ObjectCloner.RemapFields(c, map);
        if (parent != null) copy.SetParent(parent, false);
        else Runtime.Require.Scenes.ActiveScene.AddRoot(copy);
        copy.RefreshActive();
        return copy;
    }

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, GameObject? parent = null)
    {
        var copy = Instantiate(template, parent);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        return copy;
    }

    public static T Instantiate<T>(T templateComponent, GameObject? parent = null) where T : Component
    {
        var copy = Instantiate(templateComponent.GameObject, parent);
        var index = templateComponent.GameObject.ComponentList.IndexOf(templateComponent);
        return (T)copy.ComponentList[index];
    }

    static GameObject CloneTree(GameObject src, Dictionary<object, object> map)
    {
        var dst = new GameObject(src.Name, detached: true)
        {
            _activeSelf = src._activeSelf,
            Layer = src.Layer,
            Tag = src.Tag,
        };
        dst.Transform.CopyLocalFrom(src.Transform);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.ComponentList)
        {
            if (!c.IsAlive) continue;
            var cc = c.CloneShallow();
            cc.Attach(dst);
            dst.ComponentList.Add(cc);
            map[c] = cc;
        }
        foreach (var child in src.ChildList)
        {
            if (!child.IsAlive) continue;
            var cd = CloneTree(child, map);
            cd._parent = dst;
            dst.ChildList.Add(cd);
        }
        return dst;
    }

    /// <summary>Destroys an object or a component at the end of this frame (or after a delay in seconds).</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (obj == null || !obj.IsAlive) return;
        Runtime.Require.QueueDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys at once, inside this call.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj == null || !obj.IsAlive) return;
        Runtime.Require.DestroyNow(obj);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj;
        while (root._parent != null) root = root._parent;
        Runtime.Require.Scenes.MoveToPersistent(root);
    }

    /// <summary>The first component of that type on an active object in the loaded scenes (persistent objects included).</summary>
    public static T? FindFirst<T>() where T : class => Runtime.Require.Scenes.FindFirst<T>();

    public static T[] FindAll<T>(bool includeInactive = false) where T : class => Runtime.Require.Scenes.FindAll<T>(includeInactive);

    /// <summary>The first active root-or-descendant object with that name in the loaded scenes.</summary>
    public static GameObject? FindByName(string name) => Runtime.Require.Scenes.FindByName(name);
}
