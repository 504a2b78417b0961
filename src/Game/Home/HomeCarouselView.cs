using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The home screen's pages on a <see cref="PagedCarousel"/>: one <see cref="HomeCarouselCell"/> per page
/// id. A cell is bound to its page (its <see cref="HomeCarouselCell.Refresh"/>) each time the page comes
/// into view, and hears its position, relative to the view, whenever the pages move.
/// </summary>
public sealed class HomeCarouselView : Component
{
    readonly List<HomeCarouselCell> cells = new();
    readonly List<int> ids = new();
    readonly HashSet<int> inView = new();
    PagedCarousel? carousel;

    /// <summary>Builds a cell's object; the carousel adds its <see cref="HomeCarouselCell"/> when missing.</summary>
    public Func<GameObject>? CellFactory;

    public PagedCarousel Carousel
    {
        get
        {
            if (Alive(carousel)) return carousel!;
            carousel = GetComponent<PagedCarousel>();
            if (carousel == null)
            {
                if (GetComponent<RaycastArea>() == null) GameObject.AddComponent<RaycastArea>();
                if (GetComponent<Mask>() == null) GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
                carousel = GameObject.AddComponent<PagedCarousel>();
                carousel.SnapDuration = 0.3f;
                carousel.SnapEase = EaseType.OutCubic;
            }
            carousel.PositionChanged += OnCarouselMoved;
            return carousel;
        }
    }

    public IReadOnlyList<HomeCarouselCell> Cells => cells;

    public bool IsScrolling => Carousel.IsScrolling;
    public bool IsDragging => Carousel.IsDragging;
    public int ActiveCellIndex => Carousel.PageIndex;
    /// <summary>Where the pages are, in pages: 0.0 at page 0, 1.0 at page 1, fractional between.</summary>
    public float Position => Carousel.PagePosition;
    public bool Snapping { get => Carousel.SnapEnabled; set => Carousel.SnapEnabled = value; }
    public float SnapDuration => Carousel.SnapDuration;
    public EaseType SnapEase => Carousel.SnapEase;
    public bool Draggable { get => Carousel.Draggable; set => Carousel.Draggable = value; }

    /// <summary>One page's size; its width is the distance between pages.</summary>
    public Vector2 CellSize
    {
        get => new(Carousel.PageWidth, RectTransform.Of(GameObject).Size.Y);
        set => Carousel.PageWidth = value.X;
    }

    /// <summary>One cell per id, in order; the pages in view are bound at once.</summary>
    public void Setup(IReadOnlyList<int> pageIds)
    {
        Carousel.ClearPages();
        cells.Clear();
        ids.Clear();
        inView.Clear();
        foreach (var id in pageIds)
        {
            var go = CellFactory?.Invoke() ?? new GameObject("Cell");
            go.Name = "Cell_" + id;
            var cell = go.GetComponent<HomeCarouselCell>() ?? go.AddComponent<HomeCarouselCell>();
            Carousel.AddPage(go);
            cells.Add(cell);
            ids.Add(id);
        }
        BindInView(Position);
    }

    public void ScrollTo(int index, float duration, EaseType ease) => Carousel.JumpToPage(index, duration, ease);

    void OnCarouselMoved(float position)
    {
        BindInView(position);
        for (int i = 0; i < cells.Count; i++)
            if (Alive(cells[i])) cells[i].OnPositionUpdated(position - i);
    }

    // a page is in view while any of it shows: less than a page away from the position
    void BindInView(float position)
    {
        for (int i = 0; i < cells.Count; i++)
        {
            bool visible = MathF.Abs(position - i) < 0.999f;
            if (!visible) { inView.Remove(i); continue; }
            if (!inView.Add(i) || !Alive(cells[i])) continue;
            cells[i].Refresh(ids[i]);
        }
    }

    protected override void OnDestroy()
    {
        if (carousel != null) carousel.PositionChanged -= OnCarouselMoved;
    }
}
