using System.Numerics;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>What a scroll view does at the content's edges.</summary>
public enum ScrollMovement
{
    /// <summary>No edges (a looping list that wraps).</summary>
    Unrestricted,
    /// <summary>The content can be pulled past an edge and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// Scrolls a content rectangle inside its viewport (the element it sits on, which clips with a
/// <see cref="Mask"/>): the finger drags it, a release carries on with inertia, and the edges are
/// elastic or hard. The content follows the finger from the press point exactly. A drag across the
/// axis it does not scroll is handed to the nearest drag handler above (a vertical list inside a
/// horizontal carousel lets sideways swipes turn the page). Positions are in canvas units; the
/// normalised position is 0..1 per axis, 0 at the left and at the bottom, 1 at the right and at the top.
/// </summary>
public class ScrollView : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    RectTransform? _content, _viewport;
    Vector2 _viewSize, _contentSize;
    int _sizesFrame = -1;
    Vector2 _pointerStart, _contentStart;
    readonly DragVelocity _tracker = new();
    bool _animating;
    Vector2 _animFrom, _animTo;
    float _animTime, _animDuration;
    EaseType _animEase;
    Vector2 _lastReported = new(float.NaN);

    /// <summary>The scrolled rectangle, a child of the viewport.</summary>
    public RectTransform? Content
    {
        get => _content;
        set { _content = value; _sizesFrame = -1; }
    }

    /// <summary>The visible window; the scroll view's own element unless set.</summary>
    public RectTransform Viewport
    {
        get => _viewport ??= RectTransform.Of(GameObject);
        set { _viewport = value; _sizesFrame = -1; }
    }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;
    /// <summary>About how long an elastic edge takes to spring back, in seconds.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>The share of its speed a released scroll keeps after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per notch of the mouse wheel.</summary>
    public float WheelSensitivity { get; set; } = 80f;
    /// <summary>Hands drags along the axis it does not scroll to the nearest drag handler above.</summary>
    public bool PassCrossAxisDrags { get; set; } = true;

    /// <summary>Canvas units per second.</summary>
    public Vector2 Velocity { get; set; }
    public bool IsDragging { get; private set; }
    /// <summary>A <see cref="ScrollTo"/> is under way.</summary>
    public bool IsAnimating => _animating;
    /// <summary>Dragged, animating, coasting or springing back from an edge.</summary>
    public bool IsMoving => IsDragging || _animating || Velocity != Vector2.Zero || EdgeCorrection(ContentPosition) != Vector2.Zero;

    /// <summary>Raised with the normalised position whenever the content moved.</summary>
    public event Action<Vector2>? ValueChanged;
    public event Action? DragStarted;
    public event Action? DragEnded;

    /// <summary>A viewport with a clip, a pointer catcher and an empty content child, anchored as the axis needs.</summary>
    public static ScrollView Create(GameObject parent, string name = "ScrollView", bool vertical = true)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go);
        go.AddComponent<RaycastArea>();
        go.AddComponent<Mask>().ShowMaskGraphic = false;
        var sv = go.AddComponent<ScrollView>();
        sv.Vertical = vertical;
        sv.Horizontal = !vertical;
        var content = new GameObject("Content", go);
        var crt = RectTransform.Of(content);
        if (vertical)
        {
            crt.AnchorMin = new Vector2(0, 1);
            crt.AnchorMax = new Vector2(1, 1);
            crt.Pivot = new Vector2(0.5f, 1);
        }
        else
        {
            crt.AnchorMin = new Vector2(0, 0);
            crt.AnchorMax = new Vector2(0, 1);
            crt.Pivot = new Vector2(0, 0.5f);
        }
        crt.SizeDelta = Vector2.Zero;
        crt.AnchoredPosition = Vector2.Zero;
        sv.Content = crt;
        return sv;
    }

    // ---- geometry ----

    /// <summary>The viewport's size in canvas units.</summary>
    public Vector2 ViewportSize
    {
        get { RefreshSizes(); return _viewSize; }
    }

    /// <summary>The content's rectangle in the viewport's space (origin at the viewport's bottom-left).</summary>
    public Rect ContentRect
    {
        get
        {
            RefreshSizes();
            return ContentRectAt(ContentPosition);
        }
    }

    /// <summary>The content's anchored position; setting it moves the content at once (no edge rule).</summary>
    public Vector2 ContentPosition
    {
        get => _content?.AnchoredPosition ?? Vector2.Zero;
        set => SetContentPosition(value);
    }

    public Vector2 NormalizedPosition
    {
        get
        {
            if (_content == null) return Vector2.Zero;
            RefreshSizes();
            var (lo, hi) = MinBounds();
            var min = ContentRectAt(ContentPosition).Min;
            return new Vector2(Normalise(min.X, lo.X, hi.X), Normalise(min.Y, lo.Y, hi.Y));
        }
        set
        {
            if (_content == null) return;
            _animating = false;
            Velocity = Vector2.Zero;
            SetContentPosition(PositionFor(value, Horizontal, Vertical));
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    /// <summary>Scrolls to a normalised position over a duration (0: at once).</summary>
    public void ScrollTo(Vector2 normalized, float duration = 0.3f, EaseType ease = EaseType.OutCubic)
    {
        if (_content == null) return;
        RefreshSizes();
        ScrollToContentPosition(PositionFor(normalized, Horizontal, Vertical), duration, ease);
    }

    /// <summary>Moves the content's anchored position to a point (kept inside the edges unless unrestricted) over a duration.</summary>
    public void ScrollToContentPosition(Vector2 position, float duration = 0.3f, EaseType ease = EaseType.OutCubic)
    {
        if (_content == null) return;
        RefreshSizes();
        if (Movement != ScrollMovement.Unrestricted) position += EdgeCorrection(position);
        Velocity = Vector2.Zero;
        if (duration <= 0f)
        {
            _animating = false;
            SetContentPosition(position);
            return;
        }
        _animating = true;
        _animFrom = ContentPosition;
        _animTo = position;
        _animTime = 0f;
        _animDuration = duration;
        _animEase = ease;
    }

    /// <summary>Stops coasting and any scroll animation where the content is.</summary>
    public void StopMovement()
    {
        Velocity = Vector2.Zero;
        _animating = false;
    }

    Vector2 PositionFor(Vector2 normalized, bool x, bool y)
    {
        var (lo, hi) = MinBounds();
        var current = ContentPosition;
        var min = ContentRectAt(current).Min;
        var target = new Vector2(
            x ? hi.X - Math.Clamp(normalized.X, 0f, 1f) * (hi.X - lo.X) : min.X,
            y ? hi.Y - Math.Clamp(normalized.Y, 0f, 1f) * (hi.Y - lo.Y) : min.Y);
        return current + (target - min);
    }

    static float Normalise(float min, float lo, float hi) =>
        MathF.Abs(hi - lo) < 0.001f ? 0f : Math.Clamp((hi - min) / (hi - lo), 0f, 1f);

    void RefreshSizes()
    {
        int frame = Time.FrameCount;
        if (frame == _sizesFrame) return;
        _sizesFrame = frame;
        _viewSize = Viewport.Size;
        _contentSize = _content?.Size ?? Vector2.Zero;
    }

    /// <summary>Forget the sizes read this frame (the content was resized).</summary>
    protected void InvalidateSizes() => _sizesFrame = -1;

    Rect ContentRectAt(Vector2 anchored)
    {
        if (_content == null) return default;
        var c = _content;
        var anchorRef = _viewSize * (c.AnchorMin + (c.AnchorMax - c.AnchorMin) * c.Pivot);
        var min = anchorRef + anchored - _contentSize * c.Pivot;
        return new Rect(min.X, min.Y, _contentSize.X, _contentSize.Y);
    }

    /// <summary>The range of the content's bottom-left corner that keeps the viewport covered (or the content pinned, when smaller).</summary>
    (Vector2 Lo, Vector2 Hi) MinBounds()
    {
        var pivot = _content?.Pivot ?? Vector2.Zero;
        static (float, float) Axis(float view, float content, float pivot) =>
            content >= view ? (view - content, 0f) : ((view - content) * pivot, (view - content) * pivot);
        var (lx, hx) = Axis(_viewSize.X, _contentSize.X, pivot.X);
        var (ly, hy) = Axis(_viewSize.Y, _contentSize.Y, pivot.Y);
        return (new Vector2(lx, ly), new Vector2(hx, hy));
    }

    /// <summary>What to add to an anchored position to bring the content inside its edges, on the scrolled axes.</summary>
    Vector2 EdgeCorrection(Vector2 anchored)
    {
        if (_content == null) return Vector2.Zero;
        RefreshSizes();
        var (lo, hi) = MinBounds();
        var min = ContentRectAt(anchored).Min;
        float cx = !Horizontal ? 0f : min.X > hi.X ? hi.X - min.X : min.X < lo.X ? lo.X - min.X : 0f;
        float cy = !Vertical ? 0f : min.Y > hi.Y ? hi.Y - min.Y : min.Y < lo.Y ? lo.Y - min.Y : 0f;
        return new Vector2(cx, cy);
    }

    void SetContentPosition(Vector2 anchored)
    {
        if (_content == null) return;
        if (_content.AnchoredPosition != anchored) _content.AnchoredPosition = anchored;
        ReportIfMoved();
    }

    void ReportIfMoved()
    {
        var p = ContentPosition;
        if (p == _lastReported) return;
        _lastReported = p;
        OnContentMoved();
        var handlers = ValueChanged;
        if (handlers == null) return;
        try { handlers(NormalizedPosition); }
        catch (Exception e) { Log.Exception(e, $"[{GameObject.Name}] ScrollView.ValueChanged"); }
    }

    /// <summary>The content moved (by a drag, coasting, an animation or a call).</summary>
    protected virtual void OnContentMoved() { }

    // ---- the finger ----

    public void OnInitializePotentialDrag(PointerEventData e)
    {
        // a finger on a coasting list stops it, as on a phone
        Velocity = Vector2.Zero;
        _animating = false;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (_content == null || !IsActiveAndEnabled) return;
        if (PassCrossAxisDrags && IsAcrossAxis(e, Horizontal, Vertical) && HandToParent(GameObject, e)) return;
        IsDragging = true;
        _animating = false;
        Velocity = Vector2.Zero;
        RefreshSizes();
        Viewport.ScreenToLocal(e.PressPosition, out _pointerStart);
        _contentStart = ContentPosition;
        _tracker.Clear();
        _tracker.Add(Time.RealtimeSinceStartupAsDouble, Local(e.Position));
        try { DragStarted?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, $"[{GameObject.Name}] ScrollView.DragStarted"); }
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsDragging || _content == null) return;
        var delta = Local(e.Position) - _pointerStart;
        if (!Horizontal) delta.X = 0f;
        if (!Vertical) delta.Y = 0f;
        SetContentPosition(WithEdges(_contentStart + delta));
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!IsDragging) return;
        IsDragging = false;
        _tracker.Add(Time.RealtimeSinceStartupAsDouble, Local(e.Position));
        var v = Inertia ? _tracker.Velocity : Vector2.Zero;
        Velocity = new Vector2(Horizontal ? v.X : 0f, Vertical ? v.Y : 0f);
        try { DragEnded?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, $"[{GameObject.Name}] ScrollView.DragEnded"); }
    }

    public void OnScroll(PointerEventData e)
    {
        if (_content == null) return;
        _animating = false;
        Velocity = Vector2.Zero;
        float wheel = e.ScrollDelta.Y != 0 ? e.ScrollDelta.Y : e.ScrollDelta.X;
        var move = Vertical
            ? new Vector2(0, -wheel * WheelSensitivity)
            : new Vector2(wheel * WheelSensitivity, 0);
        var target = ContentPosition + move;
        if (Movement != ScrollMovement.Unrestricted) target += EdgeCorrection(target);
        SetContentPosition(target);
    }

    Vector2 Local(Vector2 screen)
    {
        Viewport.ScreenToLocal(screen, out var p);
        return p;
    }

    Vector2 WithEdges(Vector2 anchored)
    {
        if (Movement == ScrollMovement.Unrestricted) return anchored;
        var corr = EdgeCorrection(anchored);
        if (Movement == ScrollMovement.Clamped) return anchored + corr;
        // pulled past an edge: the content lags behind the finger more the further it goes
        return new Vector2(
            anchored.X + corr.X - ScrollMath.RubberBand(corr.X, _viewSize.X),
            anchored.Y + corr.Y - ScrollMath.RubberBand(corr.Y, _viewSize.Y));
    }

    /// <summary>True when the gesture so far runs more along the axis this element does not move on.</summary>
    internal static bool IsAcrossAxis(PointerEventData e, bool horizontal, bool vertical)
    {
        var d = e.Position - e.PressPosition;
        bool sideways = MathF.Abs(d.X) > MathF.Abs(d.Y);
        return sideways ? !horizontal : !vertical;
    }

    /// <summary>Gives the drag to the nearest drag handler above; false when there is none.</summary>
    internal static bool HandToParent(GameObject self, PointerEventData e)
    {
        var target = EventSystem.GetEventHandler<IDragHandler>(self.Parent);
        if (target == null) return false;
        e.PointerDrag = target;
        return true;
    }

    // ---- the frame ----

    protected internal override void LateUpdate()
    {
        if (_content == null) return;
        RefreshSizes();
        float dt = Time.UnscaledDeltaTime;
        if (IsDragging)
        {
            _tracker.Add(Time.RealtimeSinceStartupAsDouble, Local(EventSystem.CurrentPointer.Position));
            return;
        }
        if (_animating)
        {
            _animTime += dt;
            float t = _animDuration <= 0f ? 1f : Math.Clamp(_animTime / _animDuration, 0f, 1f);
            if (t >= 1f)
            {
                _animating = false;
                SetContentPosition(_animTo);
            }
            else SetContentPosition(Vector2.Lerp(_animFrom, _animTo, Ease.Evaluate(_animEase, t)));
            return;
        }
        var pos = ContentPosition;
        var corr = Movement == ScrollMovement.Unrestricted ? Vector2.Zero : EdgeCorrection(pos);
        var vel = Velocity;
        float decay = MathF.Pow(DecelerationRate, dt);
        for (int axis = 0; axis < 2; axis++)
        {
            bool on = axis == 0 ? Horizontal : Vertical;
            float p = axis == 0 ? pos.X : pos.Y;
            float v = axis == 0 ? vel.X : vel.Y;
            float c = axis == 0 ? corr.X : corr.Y;
            if (!on) v = 0f;
            else if (Movement == ScrollMovement.Elastic && c != 0f)
            {
                float target = p + c;
                p = ScrollMath.SmoothDamp(p, target, ref v, Elasticity, dt);
                if (MathF.Abs(target - p) < 0.01f) { p = target; v = 0f; }
            }
            else if (Inertia && v != 0f)
            {
                v *= decay;
                if (MathF.Abs(v) < 1f) v = 0f;
                p += v * dt;
            }
            else v = 0f;
            if (axis == 0) { pos.X = p; vel.X = v; }
            else { pos.Y = p; vel.Y = v; }
        }
        if (Movement == ScrollMovement.Clamped)
        {
            var c = EdgeCorrection(pos);
            if (c.X != 0f) vel.X = 0f;
            if (c.Y != 0f) vel.Y = 0f;
            pos += c;
        }
        Velocity = vel;
        SetContentPosition(pos);
    }

    protected internal override void OnDisable()
    {
        IsDragging = false;
        StopMovement();
    }
}
