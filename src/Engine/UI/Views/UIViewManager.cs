namespace Engine.UI;

/// <summary>
/// The registry of named views, by category and name. Views register themselves when named; a view
/// that is not in any loaded scene can come from <see cref="TemplateProvider"/>, which is asked once
/// and whose object is put on the shared view canvas, hidden.
/// </summary>
public static class UIViewManager
{
    /// <summary>The category of the app's base views.</summary>
    public const string DefaultCategory = "General";

    /// <summary>The sorting order of the shared view canvas: the bottom of the UI, under the HUD and the popups.</summary>
    public const int ViewCanvasSortingOrder = 0;

    static readonly Dictionary<(string Category, string Name), UIView> Views = new();
    static Canvas? _canvas;

    static UIViewManager() => Runtime.RegisterStaticReset(() =>
    {
        Views.Clear();
        _canvas = null;
        TemplateProvider = null;
    });

    /// <summary>Makes a view's object by category and name, or null when there is no such template.</summary>
    public static Func<string, string, GameObject?>? TemplateProvider { get; set; }

    /// <summary>The view of that category and name, made from its template when it does not exist yet; null when unknown.</summary>
    public static UIView? GetView(string category, string viewName)
    {
        var existing = FindView(category, viewName);
        if (existing != null) return existing;
        var provider = TemplateProvider;
        if (provider == null) return null;
        GameObject? go;
        try { go = provider(category, viewName); }
        catch (Exception e)
        {
            Log.Exception(e, $"[UIViewManager] making view {category}/{viewName}");
            return null;
        }
        if (go == null) return null;
        if (go.Parent == null) go.SetParent(ViewCanvas.GameObject, false);
        var view = go.GetComponent<UIView>() ?? go.AddComponent<UIView>();
        view.Setup(category, viewName);
        view.StartHidden();
        return view;
    }

    /// <summary>The registered view, without asking the template provider.</summary>
    public static UIView? FindView(string category, string viewName)
    {
        var key = (category, viewName);
        if (!Views.TryGetValue(key, out var v)) return null;
        if (v.IsAlive) return v;
        Views.Remove(key);
        return null;
    }

    /// <summary>Shows a view; false (with an error log) when there is no such view.</summary>
    public static bool Show(string category, string viewName, bool instant = false)
    {
        var v = GetView(category, viewName);
        if (v == null)
        {
            Log.Error($"[UIViewManager] View name: {viewName} in Category: {category} is not available");
            return false;
        }
        v.Show(instant);
        return true;
    }

    /// <summary>Hides a view; false (with a warning) when there is no such view.</summary>
    public static bool Hide(string category, string viewName, bool instant = false)
    {
        var v = FindView(category, viewName);
        if (v == null)
        {
            Log.Warning($"[UIViewManager] cannot hide {category}/{viewName}: no such view");
            return false;
        }
        v.Hide(instant);
        return true;
    }

    /// <summary>True when the view exists and has finished showing.</summary>
    public static bool IsVisible(string category, string viewName) => FindView(category, viewName)?.IsVisible ?? false;

    /// <summary>The live views of a category, in no particular order.</summary>
    public static List<UIView> GetViews(string category)
    {
        var list = new List<UIView>();
        foreach (var kv in Views)
            if (kv.Key.Category == category && kv.Value.IsAlive) list.Add(kv.Value);
        return list;
    }

    /// <summary>The canvas views made from templates go on; kept across scene loads.</summary>
    public static Canvas ViewCanvas
    {
        get
        {
            if (_canvas != null && _canvas.IsAlive) return _canvas;
            var go = new GameObject("ViewCanvas");
            _canvas = go.AddComponent<Canvas>();
            _canvas.SortingOrder = ViewCanvasSortingOrder;
            GameObject.DontDestroyOnLoad(go);
            return _canvas;
        }
    }

    internal static bool IsRegistered(UIView view) =>
        Views.TryGetValue((view.Category, view.ViewName), out var v) && ReferenceEquals(v, view);

    internal static void Register(UIView view)
    {
        var key = (view.Category, view.ViewName);
        if (Views.TryGetValue(key, out var old) && old.IsAlive && !ReferenceEquals(old, view))
            Log.Warning($"[UIViewManager] a second view {key.Category}/{key.ViewName} replaces the first");
        Views[key] = view;
    }

    internal static void Unregister(UIView view)
    {
        var key = (view.Category, view.ViewName);
        if (Views.TryGetValue(key, out var v) && ReferenceEquals(v, view)) Views.Remove(key);
    }
}
