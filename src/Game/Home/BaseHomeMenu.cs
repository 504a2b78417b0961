using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// A page of the home screen's carousel. The cell that shows it calls <see cref="Refresh"/> every time
/// the page comes into view; a page with a scrolling viewport gets its no-ads layout once ads are off.
/// Used by itself it is a plain page: a title and its contents.
/// </summary>
public class BaseHomeMenu : Component
{
    protected HomeCarouselCell? cell;
    /// <summary>The page's scroll viewport, when it has one (found as "Viewport").</summary>
    public RectTransform? viewportTransf;
    protected bool isCheck;
    /// <summary>The viewport's bottom offset once ads are off (no banner to leave room for).</summary>
    public float heightChangedOffset;

    public HomeCarouselCell? Cell => Alive(cell) ? cell : null;

    protected override void Awake()
    {
        if (viewportTransf == null && GameObject.FindDeep("Viewport") is { } vp) viewportTransf = RectTransform.Of(vp);
    }

    /// <summary>Keeps the cell; with ads off, the no-ads layout. Overriding pages call this first.</summary>
    public virtual void Refresh(HomeCarouselCell cell)
    {
        this.cell = cell;
        if (HomeStore.IsAdTurnOff()) OnRemoveAds();
    }

    /// <summary>The cell's position as the carousel reports it.</summary>
    public virtual void OnCellPositionChanged(float position) { }

    /// <summary>Once per page: the viewport reaches down to its no-ads offset and up to the top.</summary>
    public virtual void OnRemoveAds()
    {
        if (isCheck || !Alive(viewportTransf)) return;
        isCheck = true;
        var vp = viewportTransf!;
        vp.OffsetMin = new Vector2(vp.OffsetMin.X, heightChangedOffset);
        vp.OffsetMax = new Vector2(vp.OffsetMax.X, 0f);
    }
}
