using Engine;
using Engine.UI;

namespace Corvane.GameFramework;

/// <summary>
/// Sits on a scrollable element inside a paged carousel and hands the carousel the drags that go
/// across the element's own direction: with <see cref="vertical"/> set (the element scrolls up and down)
/// the sideways drags, with <see cref="horizontal"/> set the up-and-down ones. A drag exactly on the
/// diagonal is nobody's and is not forwarded. The direction is decided once, when the drag begins.
/// </summary>
public sealed class CarouselEventPropagator : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    IBeginDragHandler[] _beginDragHandlers = [];
    IDragHandler[] _dragHandlers = [];
    IEndDragHandler[] _endDragHandlers = [];
    public bool vertical;
    public bool horizontal;
    bool _isEnabled;

    protected override void Start()
    {
        var scroller = GameObject.Parent?.GetComponentInParent<PagedCarousel>();
        if (scroller == null) return;
        var target = scroller.GameObject;
        _beginDragHandlers = target.GetComponents<IBeginDragHandler>();
        _dragHandlers = target.GetComponents<IDragHandler>();
        _endDragHandlers = target.GetComponents<IEndDragHandler>();
    }

    public void OnBeginDrag(PointerEventData e)
    {
        // the movement that started the drag: from the press to where the drag threshold was crossed
        var d = e.Position - e.PressPosition;
        float dx = MathF.Abs(d.X), dy = MathF.Abs(d.Y);
        _isEnabled = (vertical && dx > dy) || (horizontal && dx < dy);
        if (!_isEnabled) return;
        foreach (var h in _beginDragHandlers) h.OnBeginDrag(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_isEnabled) return;
        foreach (var h in _dragHandlers) h.OnDrag(e);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!_isEnabled) return;
        foreach (var h in _endDragHandlers) h.OnEndDrag(e);
    }
}
