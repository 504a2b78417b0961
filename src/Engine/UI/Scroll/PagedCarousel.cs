using System.Numerics;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// Full pages side by side that the finger drags sideways. On release it settles on the nearest page,
/// or on the next page the finger's way when it was flicked; <see cref="JumpToPage"/> moves there over
/// a duration with an ease and lands exactly. <see cref="PagePosition"/> is continuous (0 at the first
/// page, 1 at the second, fractional between), for things that follow the pages, like a 3D camera.
/// Vertical drags are handed to the nearest drag handler above, and a vertical list inside a page
/// hands its sideways drags here. The element it sits on is the viewport; pages go on a content child.
/// </summary>
public sealed class PagedCarousel : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    readonly List<RectTransform> _pages = new();
    readonly DragVelocity _tracker = new();
    RectTransform? _content;
    float _position;
    float _pageWidth;
    float _laidOutWidth = -1f;
    int _pageIndex;
    bool _animating;
    float _animFrom, _animTo, _animTime, _animDuration;
    EaseType _animEase;
    int _animTarget;
    float _pointerStartX, _positionAtGrab;

    /// <summary>A carousel with its clip and its pages' content child.</summary>
    public static PagedCarousel Create(GameObject parent, string name = "Carousel")
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go);
        go.AddComponent<RaycastArea>();
        go.AddComponent<Mask>().ShowMaskGraphic = false;
        return go.AddComponent<PagedCarousel>();
    }

    /// <summary>The child that holds the pages and moves with the position.</summary>
    public RectTransform Content
    {
        get
        {
            if (_content != null && _content.IsAlive) return _content;
            var go = new GameObject("Pages", GameObject);
            _content = RectTransform.Of(go);
            _content.AnchorMin = Vector2.Zero;
            _content.AnchorMax = new Vector2(0, 1);
            _content.Pivot = new Vector2(0, 0.5f);
            Layout();
            return _content;
        }
    }

    public RectTransform Viewport => RectTransform.Of(GameObject);

    public int PageCount => _pages.Count;
    public IReadOnlyList<RectTransform> Pages => _pages;

    /// <summary>The width of one page in canvas units; 0 (the default) for the viewport's width.</summary>
    public float PageWidth
    {
        get => _pageWidth > 0f ? _pageWidth : MathF.Max(1f, Viewport.Size.X);
        set { _pageWidth = MathF.Max(0f, value); Layout(); }
    }

    /// <summary>Settle on a page by itself after a drag; switch off when the owner snaps (it then calls <see cref="JumpToPage"/>).</summary>
    public bool SnapEnabled { get; set; } = true;
    public float SnapDuration { get; set; } = 0.25f;
    public EaseType SnapEase { get; set; } = EaseType.OutCubic;
    /// <summary>A release at this speed or faster, in pages per second, turns to the next page its way.</summary>
    public float FlickSpeed { get; set; } = 1f;
    /// <summary>Whether the finger can move the pages; off while a screen locks them (jumps still play).</summary>
    public bool Draggable { get; set; } = true;
    /// <summary>Hands mostly vertical drags to the nearest drag handler above.</summary>
    public bool PassCrossAxisDrags { get; set; } = true;

    /// <summary>Where the pages are, in pages: 0 at the first, 1 at the second, fractional between.</summary>
    public float PagePosition => _position;

    /// <summary>The page nearest the middle of the viewport.</summary>
    public int PageIndex => _pageIndex;

    /// <summary>The page a snap or jump is heading for; the current page when at rest.</summary>
    public int TargetPage => _animating ? _animTarget : _pageIndex;

    public bool IsDragging { get; private set; }
    /// <summary>A snap or a jump is under way.</summary>
    public bool IsScrolling => _animating;
    public bool IsMoving => IsDragging || _animating;

    /// <summary>The nearest page changed (during drags too): its index.</summary>
    public event Action<int>? PageChanged;
    /// <summary>The pages moved: the new <see cref="PagePosition"/>.</summary>
    public event Action<float>? PositionChanged;
    public event Action? DragStarted;
    /// <summary>The finger let go (before any snap starts).</summary>
    public event Action? DragEnded;

    /// <summary>Adds a page at the end; it fills one page of the content.</summary>
    public RectTransform AddPage(GameObject page)
    {
        page.SetParent(Content.GameObject, false);
        var rt = RectTransform.Of(page);
        _pages.Add(rt);
        Layout();
        return rt;
    }

    /// <summary>Removes and destroys every page.</summary>
    public void ClearPages()
    {
        foreach (var p in _pages)
            if (p.IsAlive) GameObject.Destroy(p.GameObject);
        _pages.Clear();
        _animating = false;
        SetPosition(0f);
    }

    /// <summary>Moves to a page over a duration (negative: the snap duration; 0: at once) with an ease (default: the snap ease).</summary>
    public void JumpToPage(int index, float duration = -1f, EaseType? ease = null)
    {
        if (_pages.Count == 0) return;
        index = Math.Clamp(index, 0, _pages.Count - 1);
        if (duration < 0f) duration = SnapDuration;
        if (duration <= 0f || MathF.Abs(_position - index) < 1e-5f)
        {
            _animating = false;
            SetPosition(index);
            return;
        }
        _animating = true;
        _animFrom = _position;
        _animTo = index;
        _animTarget = index;
        _animTime = 0f;
        _animDuration = duration;
        _animEase = ease ?? SnapEase;
    }

    /// <summary>Puts the pages at a position at once (clamped to the pages), stopping any move.</summary>
    public void SetPagePosition(float position)
    {
        _animating = false;
        SetPosition(Math.Clamp(position, 0f, Math.Max(0, _pages.Count - 1)));
    }

    // ---- the finger ----

    public void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !Draggable || _pages.Count == 0) return;
        if (PassCrossAxisDrags && ScrollView.IsAcrossAxis(e, horizontal: true, vertical: false) && ScrollView.HandToParent(GameObject, e)) return;
        IsDragging = true;
        _animating = false;
        _pointerStartX = LocalX(e.PressPosition);
        _positionAtGrab = _position;
        _tracker.Clear();
        _tracker.Add(Time.RealtimeSinceStartupAsDouble, new Vector2(LocalX(e.Position), 0));
        Raise(DragStarted, "DragStarted");
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsDragging) return;
        float w = PageWidth;
        float raw = _positionAtGrab - (LocalX(e.Position) - _pointerStartX) / w;
        float last = _pages.Count - 1;
        // past the first or last page the pages follow the finger less and less
        if (raw < 0f) raw = -ScrollMath.RubberBand(-raw * w, w) / w;
        else if (raw > last) raw = last + ScrollMath.RubberBand((raw - last) * w, w) / w;
        SetPosition(raw);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!IsDragging) return;
        IsDragging = false;
        _tracker.Add(Time.RealtimeSinceStartupAsDouble, new Vector2(LocalX(e.Position), 0));
        // the finger moving left turns the pages forward
        float pagesPerSecond = -_tracker.Velocity.X / PageWidth;
        Raise(DragEnded, "DragEnded");
        if (IsDragging || _animating) return; // a listener took over
        if (SnapEnabled) JumpToPage(ScrollMath.SnapTarget(_position, pagesPerSecond, FlickSpeed, _pages.Count), SnapDuration, SnapEase);
        else if (_position < 0f || _position > _pages.Count - 1) JumpToPage((int)Math.Clamp(MathF.Round(_position), 0, _pages.Count - 1), SnapDuration, SnapEase);
    }

    float LocalX(Vector2 screen)
    {
        Viewport.ScreenToLocal(screen, out var p);
        return p.X;
    }

    // ---- position and layout ----

    void SetPosition(float position)
    {
        bool moved = position != _position;
        _position = position;
        PlaceContent();
        if (moved) Raise(PositionChanged, _position, "PositionChanged");
        int index = _pages.Count == 0 ? 0 : Math.Clamp((int)MathF.Round(position, MidpointRounding.AwayFromZero), 0, _pages.Count - 1);
        if (index != _pageIndex)
        {
            _pageIndex = index;
            Raise(PageChanged, index, "PageChanged");
        }
    }

    void PlaceContent()
    {
        if (_content == null) return;
        var p = new Vector2(-_position * PageWidth, 0);
        if (_content.AnchoredPosition != p) _content.AnchoredPosition = p;
    }

    void Layout()
    {
        if (_content == null) return;
        float w = PageWidth;
        _laidOutWidth = w;
        _content.SizeDelta = new Vector2(w * Math.Max(1, _pages.Count), 0);
        for (int i = 0; i < _pages.Count; i++)
        {
            var rt = _pages[i];
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = new Vector2(0, 1);
            rt.Pivot = new Vector2(0, 0.5f);
            rt.SizeDelta = new Vector2(w, 0);
            rt.AnchoredPosition = new Vector2(i * w, 0);
        }
        PlaceContent();
    }

    protected internal override void LateUpdate()
    {
        if (MathF.Abs(PageWidth - _laidOutWidth) > 0.01f) Layout();
        if (IsDragging)
        {
            _tracker.Add(Time.RealtimeSinceStartupAsDouble, new Vector2(LocalX(EventSystem.CurrentPointer.Position), 0));
            return;
        }
        if (!_animating) return;
        _animTime += Time.UnscaledDeltaTime;
        float t = Math.Clamp(_animTime / _animDuration, 0f, 1f);
        if (t >= 1f)
        {
            _animating = false;
            SetPosition(_animTo);
        }
        else SetPosition(_animFrom + (_animTo - _animFrom) * Ease.Evaluate(_animEase, t));
    }

    protected internal override void OnDisable()
    {
        // a page switched away mid-move settles where it was heading
        if (_animating) SetPosition(_animTo);
        _animating = false;
        IsDragging = false;
    }

    void Raise(Action? handlers, string what)
    {
        if (handlers == null) return;
        try { handlers(); }
        catch (Exception e) { Log.Exception(e, $"[{GameObject.Name}] PagedCarousel.{what}"); }
    }

    void Raise<T>(Action<T>? handlers, T value, string what)
    {
        if (handlers == null) return;
        try { handlers(value); }
        catch (Exception e) { Log.Exception(e, $"[{GameObject.Name}] PagedCarousel.{what}"); }
    }
}
