/*
 * Turns lists of day rows into carousel pages and passes the carousel's page changes on as
 * ActiveCellChanged. Setup clears the old pages, then builds, adds and fills one cell per list, so
 * cells[i] belongs to pages[i]. pageTemplate has to be set before Setup, or the carousel stays
 * empty.
 */
using System.Globalization;
using Corvane.GameFramework;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

/// <summary>The calendar's pages on the paged carousel: one page cell per seven days, filled as it is added.</summary>
public class DailyCarouselView : Component
{
    /// <summary>Makes one page (a <see cref="DailyCarouselCell"/>); the popup's template sets it.</summary>
    public Func<GameObject>? pageTemplate;
    PagedCarousel? carousel;
    public readonly List<DailyCarouselCell> cells = new();

    public event Action<int>? ActiveCellChanged;

    /// <summary>
    /// Found on first use and then cached; a missing PagedCarousel throws here.
    /// </summary>
    public PagedCarousel Carousel => carousel ??= GetComponent<PagedCarousel>() ?? throw new InvalidOperationException("the days need a paged carousel");

    public int ActiveCellIndex => Carousel.PageIndex;
    public float Position => Carousel.PagePosition;
    public bool IsScrolling => Carousel.IsScrolling;

    protected override void Awake() => Carousel.PageChanged += OnPageChanged;

    void OnPageChanged(int page) => ActiveCellChanged?.Invoke(page);

    public void Setup(List<List<DailyData>> pages)
    {
        Carousel.ClearPages();
        cells.Clear();
        if (pageTemplate == null) return;
        foreach (var page in pages)
        {
            var go = pageTemplate();
            Carousel.AddPage(go);
            var cell = go.GetComponent<DailyCarouselCell>()!;
            cells.Add(cell);
            cell.Refresh(page);
        }
    }

    public void ScrollTo(int page, float duration, EaseType ease) => Carousel.JumpToPage(page, duration, ease);

    protected override void OnDestroy()
    {
        // Tests the field, not the property, so teardown neither searches for the carousel nor
        // throws when it was not found.
        if (carousel != null) carousel.PageChanged -= OnPageChanged;
    }
}
