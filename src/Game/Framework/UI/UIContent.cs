using Engine;

namespace Corvane.GameFramework.UI;

/// <summary>The receiving end of a view's template copy: the view shell hands it the caller's data once the copy exists.</summary>
public interface IGUIBehaviorInterface
{
    void SetDataParam(object[] data);
}

/// <summary>
/// What the game-flow object (the state machine that moves between home and level) is to the views it
/// hands itself to as element 0 of their data. The framework cannot name the game's own type, so the
/// game-flow component carries this mark and the views cast it back.
/// </summary>
public interface IGameFlow
{
}

/// <summary>
/// The base of full-screen view contents made from a template (home, in-level and result views). By
/// convention element 0 of the data is the game flow; the derived view reads the rest in
/// <see cref="OnDataLoaded"/> and reports back to the game flow from there.
/// </summary>
public class UIContent : Component, IGUIBehaviorInterface
{
    static readonly object[] NoData = Array.Empty<object>();

    protected IGameFlow? game;

    public virtual void SetDataParam(object[] data)
    {
        data ??= NoData;
        game = data.Length > 0 ? data[0] as IGameFlow : null;
        OnDataLoaded(data);
    }

    public virtual void OnDataLoaded(object[] data) { }

    /// <summary>Called by the game flow just before it hides this view.</summary>
    public virtual void OnHideView() { }
}
