namespace Engine.UI;

/// <summary>
/// A full-screen view known by a category and a name (the loading screen, the home screen, the in-level
/// view, the darkening overlay). It registers itself with <see cref="UIViewManager"/> as soon as it has
/// a name, active or not. A view nobody has shown by its first frame hides itself silently, unless
/// <see cref="StartsVisible"/> says it is on screen from the start.
/// </summary>
public class UIView : UIViewBase
{
    string _category = UIViewManager.DefaultCategory;
    string _viewName = "";

    public string Category
    {
        get => _category;
        set => Rename(value ?? "", _viewName);
    }

    public string ViewName
    {
        get => _viewName;
        set => Rename(_category, value ?? "");
    }

    /// <summary>A view already on screen when its scene starts (a splash); others start hidden.</summary>
    public bool StartsVisible { get; set; }

    /// <summary>Names the view and registers it; returns the view for chaining in templates.</summary>
    public UIView Setup(string category, string viewName, ViewAnimation? show = null, ViewAnimation? hide = null)
    {
        Rename(category ?? "", viewName ?? "");
        if (show != null) ShowAnimation = show;
        if (hide != null) HideAnimation = hide;
        return this;
    }

    void Rename(string category, string viewName)
    {
        if (category == _category && viewName == _viewName && UIViewManager.IsRegistered(this)) return;
        UIViewManager.Unregister(this);
        _category = category;
        _viewName = viewName;
        if (_viewName.Length > 0) UIViewManager.Register(this);
    }

    internal void StartHidden() => SetHiddenSilently();

    protected internal override void Start()
    {
        if (HasBeenAsked) return;
        if (StartsVisible) SetVisibleSilently();
        else SetHiddenSilently();
    }

    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        UIViewManager.Unregister(this);
    }

    public override string ToString() => $"UIView({_category}/{_viewName})";
}
