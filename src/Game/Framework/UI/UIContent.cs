using Engine;

namespace Corvane.GameFramework.UI;

/// <summary>The receiving end of a view's template copy: the view shell hands it the caller's data once the copy exists.</summary>
public interface IGUIBehaviorInterface
{
    void SetDataParam(object[] data);
}

/// <summary>
/// The base of full-screen view contents made from a template (home, in-level and result views). By
/// convention element 0 of the data is the game flow; the derived view reads the rest in
/// <see cref="OnDataLoaded"/> and reports back to the game flow from there.
/// </summary>
public class UIContent : Component, IGUIBehaviorInterface
{
    static readonly object[] NoData = Array.Empty<object>();

    protected global::Game? game;

    public virtual void SetDataParam(object[] data)
    {
        data ??= NoData;
        game = data.Length > 0 ? data[0] as global::Game : null;
        OnDataLoaded(data);
    }

    public virtual void OnDataLoaded(object[] data) { }

    /// <summary>Called by the game flow just before it hides this view.</summary>
    public virtual void OnHideView() { }
}
