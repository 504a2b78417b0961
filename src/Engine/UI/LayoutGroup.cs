using System.Numerics;

namespace Engine.UI;

/// <summary>Nine placements of content in a box: for children of layout groups.</summary>
public enum Alignment { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

internal static class AlignmentMath
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float X(Alignment a) => (int)a % 3 * 0.5f;
    /// <summary>0 top, 0.5 middle, 1 bottom.</summary>
    public static float YFromTop(Alignment a) => (int)a / 3 * 0.5f;
}

/// <summary>The sizes an element asks of a layout along one axis.</summary>
public readonly record struct LayoutSizes(float Min, float Preferred, float Flexible)
{
    public static readonly LayoutSizes None = new(0, 0, 0);
}

/// <summary>Something with a size of its own that layout groups and size fitters ask for (texts, images, groups).</summary>
public interface ILayoutElement
{
    /// <summary>Sizes along one axis; for the vertical axis, <paramref name="width"/> is the width it will get.</summary>
    LayoutSizes GetLayoutSizes(Axis axis, float width);
}

/// <summary>Overrides the sizes an element gives to layouts (negative: not overridden), or keeps it out of layouts.</summary>
public sealed class LayoutElement : Component
{
    float _minW = -1, _minH = -1, _prefW = -1, _prefH = -1, _flexW = -1, _flexH = -1;
    bool _ignore;
    internal RectTransform? Rt;

    public float MinWidth { get => _minW; set { _minW = value; Dirty(); } }
    public float MinHeight { get => _minH; set { _minH = value; Dirty(); } }
    public float PreferredWidth { get => _prefW; set { _prefW = value; Dirty(); } }
    public float PreferredHeight { get => _prefH; set { _prefH = value; Dirty(); } }
    public float FlexibleWidth { get => _flexW; set { _flexW = value; Dirty(); } }
    public float FlexibleHeight { get => _flexH; set { _flexH = value; Dirty(); } }
    /// <summary>The parent's layout group leaves this element where it is (badges over a cell).</summary>
    public bool IgnoreLayout { get => _ignore; set { _ignore = value; Dirty(); } }

    void Dirty() => Rt?.MarkLayoutDirty();

    protected internal override void OnEnable()
    {
        Rt = RectTransform.Of(GameObject);
        Rt.LayoutElement = this;
        Rt.MarkLayoutDirty();
    }

    protected internal override void OnDisable()
    {
        if (Rt != null && Rt.LayoutElement == this) Rt.LayoutElement = null;
        Rt?.MarkLayoutDirty();
    }
}

/// <summary>Reads the layout sizes of elements, with one cache per layout pass.</summary>
public static class LayoutUtility
{
    [ThreadStatic] static int _pass;

    internal static void BeginPass() => _pass++;

    public static LayoutSizes GetSizes(RectTransform rt, Axis axis, float width = -1)
    {
        ref var cache = ref rt.SizeCache;
        if (cache.Pass != _pass) { cache.Pass = _pass; cache.HasW = cache.HasH = false; }
        if (axis == Axis.Horizontal && cache.HasW) return cache.W;
        if (axis == Axis.Vertical && cache.HasH && cache.ForWidth == width) return cache.H;

        LayoutSizes s = LayoutSizes.None;
        bool known = false;
        if (rt.LayoutGroup is { IsActiveAndEnabled: true } g) { s = g.GetLayoutSizes(axis, width); known = true; }
        else
        {
            for (int i = 0; i < rt.Graphics.Count; i++)
                if (rt.Graphics[i] is ILayoutElement le && rt.Graphics[i].IsActiveAndEnabled)
                {
                    var o = le.GetLayoutSizes(axis, width);
                    s = new LayoutSizes(MathF.Max(s.Min, o.Min), MathF.Max(s.Preferred, o.Preferred), MathF.Max(s.Flexible, o.Flexible));
                    known = true;
                }
        }
        if (!known && rt.LayoutElement == null)
        {
            // an element with nothing to say about its size keeps the size it was given
            bool stretched = axis == Axis.Horizontal ? rt.AnchorMin.X != rt.AnchorMax.X : rt.AnchorMin.Y != rt.AnchorMax.Y;
            float own = stretched ? 0f : axis == Axis.Horizontal ? rt.SizeDelta.X : rt.SizeDelta.Y;
            s = new LayoutSizes(own, own, 0);
        }
        if (rt.LayoutElement is { IsActiveAndEnabled: true } e)
        {
            float min = axis == Axis.Horizontal ? e.MinWidth : e.MinHeight;
            float pref = axis == Axis.Horizontal ? e.PreferredWidth : e.PreferredHeight;
            float flex = axis == Axis.Horizontal ? e.FlexibleWidth : e.FlexibleHeight;
            s = new LayoutSizes(min >= 0 ? min : s.Min, pref >= 0 ? pref : s.Preferred, flex >= 0 ? flex : s.Flexible);
        }
        s = s with { Preferred = MathF.Max(s.Preferred, s.Min) };

        if (axis == Axis.Horizontal) { cache.W = s; cache.HasW = true; }
        else { cache.H = s; cache.HasH = true; cache.ForWidth = width; }
        return s;
    }

    public static float GetPreferredWidth(RectTransform rt) => GetSizes(rt, Axis.Horizontal).Preferred;
    public static float GetPreferredHeight(RectTransform rt, float width) => GetSizes(rt, Axis.Vertical, width).Preferred;

    internal static bool IgnoresLayout(RectTransform rt) => rt.LayoutElement is { IsActiveAndEnabled: true, IgnoreLayout: true };
}

internal struct LayoutSizeCache
{
    public int Pass;
    public float ForWidth;
    public LayoutSizes W, H;
    public bool HasW, HasH;
}

/// <summary>
/// Places the active children of its element. Children keep their pivots; the group sets their anchors
/// to its top-left corner and drives their positions (and sizes, when it controls them). It lays out
/// again only when its canvas is marked dirty: a child added, removed, shown, hidden or resized, or a
/// property of the group changed.
/// </summary>
public abstract class LayoutGroup : Component
{
    Padding _padding;
    Alignment _alignment = Alignment.TopLeft;
    internal RectTransform? Rt;
    internal readonly List<RectTransform> Items = new();

    public Padding Padding { get => _padding; set { _padding = value; Dirty(); } }
    public Alignment ChildAlignment { get => _alignment; set { _alignment = value; Dirty(); } }

    public RectTransform RectTransform => Rt ??= RectTransform.Of(GameObject);

    protected void Dirty() => Rt?.MarkLayoutDirty();

    protected internal override void OnEnable()
    {
        Rt = RectTransform.Of(GameObject);
        Rt.LayoutGroup = this;
        Rt.MarkLayoutDirty();
    }

    protected internal override void OnDisable()
    {
        if (Rt != null && Rt.LayoutGroup == this) Rt.LayoutGroup = null;
        Rt?.MarkLayoutDirty();
    }

    /// <summary>The children that take part: active, with a rectangle, not ignoring layout.</summary>
    internal List<RectTransform> CollectItems()
    {
        Items.Clear();
        var children = GameObject.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveInHierarchy) continue;
            var rt = c.GetComponent<RectTransform>();
            if (rt == null || LayoutUtility.IgnoresLayout(rt)) continue;
            Items.Add(rt);
        }
        return Items;
    }

    public abstract LayoutSizes GetLayoutSizes(Axis axis, float width);

    /// <summary>Drives the children's rectangles inside this element's laid-out rectangle.</summary>
    internal abstract void Arrange(Rect rect);

    /// <summary>Places a child at a distance from the group's top-left corner (x right, y down), with a size.</summary>
    internal static void Place(RectTransform child, float x, float yDown, float w, float h)
    {
        var p = child.Pivot;
        var top = new Vector2(0, 1);
        child.SetDriven(top, top, new Vector2(x + w * p.X, -(yDown + h * (1 - p.Y))), new Vector2(w, h));
    }

    /// <summary>The child's own size when the group does not control it.</summary>
    internal static Vector2 OwnSize(RectTransform child) => child.SizeDelta;
}

/// <summary>A row (horizontal) or a column (vertical) of children with spacing.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    float _spacing;
    bool _controlWidth, _controlHeight, _expandWidth, _expandHeight;
    bool _reverse;

    public float Spacing { get => _spacing; set { _spacing = value; Dirty(); } }
    /// <summary>The group sets its children's widths (from their layout sizes) instead of keeping their own.</summary>
    public bool ControlChildWidth { get => _controlWidth; set { _controlWidth = value; Dirty(); } }
    public bool ControlChildHeight { get => _controlHeight; set { _controlHeight = value; Dirty(); } }
    /// <summary>Children share the extra width as if each were flexible.</summary>
    public bool ChildForceExpandWidth { get => _expandWidth; set { _expandWidth = value; Dirty(); } }
    public bool ChildForceExpandHeight { get => _expandHeight; set { _expandHeight = value; Dirty(); } }
    public bool ReverseArrangement { get => _reverse; set { _reverse = value; Dirty(); } }

    protected abstract bool IsVertical { get; }

    bool Controls(Axis a) => a == Axis.Horizontal ? _controlWidth : _controlHeight;
    bool Expands(Axis a) => a == Axis.Horizontal ? _expandWidth : _expandHeight;
    float PaddingOf(Axis a) => a == Axis.Horizontal ? Padding.Horizontal : Padding.Vertical;

    LayoutSizes ChildSizes(RectTransform child, Axis axis, float width)
    {
        if (!Controls(axis))
        {
            float own = axis == Axis.Horizontal ? OwnSize(child).X : OwnSize(child).Y;
            return new LayoutSizes(own, own, Expands(axis) ? 1 : 0);
        }
        var s = LayoutUtility.GetSizes(child, axis, width);
        return Expands(axis) ? s with { Flexible = MathF.Max(s.Flexible, 1) } : s;
    }

    /// <summary>The width a child gets across a vertical group's inner width.</summary>
    float CrossWidth(RectTransform child, float inner)
    {
        var s = ChildSizes(child, Axis.Horizontal, -1);
        if (!_controlWidth) return s.Preferred;
        return Math.Clamp(inner, s.Min, s.Flexible > 0 ? inner : s.Preferred);
    }

    public override LayoutSizes GetLayoutSizes(Axis axis, float width)
    {
        var items = CollectItems();
        bool main = (axis == Axis.Vertical) == IsVertical;
        float min = 0, pref = 0, flex = 0;
        float inner = width - Padding.Horizontal;
        for (int i = 0; i < items.Count; i++)
        {
            float w = -1;
            if (axis == Axis.Vertical)
                w = IsVertical ? (width >= 0 ? CrossWidth(items[i], inner) : ChildSizes(items[i], Axis.Horizontal, -1).Preferred)
                               : ChildSizes(items[i], Axis.Horizontal, -1).Preferred;
            var s = ChildSizes(items[i], axis, w);
            if (main) { min += s.Min; pref += s.Preferred; flex += s.Flexible; }
            else { min = MathF.Max(min, s.Min); pref = MathF.Max(pref, s.Preferred); flex = MathF.Max(flex, s.Flexible); }
        }
        if (main && items.Count > 1) { min += _spacing * (items.Count - 1); pref += _spacing * (items.Count - 1); }
        float pad = PaddingOf(axis);
        return new LayoutSizes(min + pad, pref + pad, flex);
    }

    internal override void Arrange(Rect rect)
    {
        var items = CollectItems();
        int n = items.Count;
        if (n == 0) return;
        Span<float> w = n <= 64 ? stackalloc float[n] : new float[n];
        Span<float> h = n <= 64 ? stackalloc float[n] : new float[n];
        Span<float> pos = n <= 64 ? stackalloc float[n] : new float[n];
        var pad = Padding;
        float innerW = rect.Width - pad.Horizontal, innerH = rect.Height - pad.Vertical;
        float ax = AlignmentMath.X(ChildAlignment), ay = AlignmentMath.YFromTop(ChildAlignment);

        if (IsVertical)
        {
            for (int i = 0; i < n; i++) w[i] = CrossWidth(items[i], innerW);
            Distribute(items, Axis.Vertical, innerH, w, h);
            float used = Sum(h) + _spacing * (n - 1);
            float y = pad.Top + MathF.Max(0, innerH - used) * ay;
            for (int k = 0; k < n; k++)
            {
                int i = _reverse ? n - 1 - k : k;
                pos[i] = y;
                y += h[i] + _spacing;
            }
            for (int i = 0; i < n; i++)
            {
                float x = pad.Left + (innerW - w[i]) * ax;
                Place(items[i], x, pos[i], w[i], h[i]);
            }
        }
        else
        {
            Distribute(items, Axis.Horizontal, innerW, w, w);
            for (int i = 0; i < n; i++)
            {
                var s = ChildSizes(items[i], Axis.Vertical, w[i]);
                h[i] = !_controlHeight ? s.Preferred : Math.Clamp(innerH, s.Min, s.Flexible > 0 ? innerH : s.Preferred);
            }
            float used = Sum(w) + _spacing * (n - 1);
            float x = pad.Left + MathF.Max(0, innerW - used) * ax;
            for (int k = 0; k < n; k++)
            {
                int i = _reverse ? n - 1 - k : k;
                pos[i] = x;
                x += w[i] + _spacing;
            }
            for (int i = 0; i < n; i++)
            {
                float y = pad.Top + (innerH - h[i]) * ay;
                Place(items[i], pos[i], y, w[i], h[i]);
            }
        }
    }

    static float Sum(Span<float> v)
    {
        float s = 0;
        foreach (var x in v) s += x;
        return s;
    }

    /// <summary>
    /// Sizes along the main axis: between minimum and preferred when space is short, preferred plus a
    /// share of the surplus by flexibility when there is more.
    /// </summary>
    void Distribute(List<RectTransform> items, Axis axis, float available, Span<float> widths, Span<float> result)
    {
        int n = items.Count;
        Span<LayoutSizes> s = n <= 64 ? stackalloc LayoutSizes[n] : new LayoutSizes[n];
        float min = _spacing * (n - 1), pref = min, flex = 0;
        for (int i = 0; i < n; i++)
        {
            s[i] = ChildSizes(items[i], axis, axis == Axis.Vertical ? widths[i] : -1);
            min += s[i].Min; pref += s[i].Preferred; flex += s[i].Flexible;
        }
        float lerp = pref > min ? Math.Clamp((available - min) / (pref - min), 0f, 1f) : 1f;
        float perFlex = available > pref && flex > 0 ? (available - pref) / flex : 0f;
        for (int i = 0; i < n; i++)
            result[i] = s[i].Min + (s[i].Preferred - s[i].Min) * lerp + s[i].Flexible * perFlex;
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

/// <summary>Children in cells of one size, filled row by row (or column by column).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    Vector2 _cell = new(100, 100), _spacing;
    Constraint _constraint;
    int _count = 2;
    Axis _startAxis = Axis.Horizontal;

    public Vector2 CellSize { get => _cell; set { _cell = value; Dirty(); } }
    public Vector2 Spacing { get => _spacing; set { _spacing = value; Dirty(); } }
    public Constraint ConstraintMode { get => _constraint; set { _constraint = value; Dirty(); } }
    public int ConstraintCount { get => _count; set { _count = Math.Max(1, value); Dirty(); } }
    /// <summary>Horizontal: fill a row before the next; vertical: fill a column first.</summary>
    public Axis StartAxis { get => _startAxis; set { _startAxis = value; Dirty(); } }

    (int Cols, int Rows) Grid(int n, float innerW, float innerH)
    {
        if (n == 0) return (0, 0);
        int cols, rows;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount:
                cols = Math.Min(_count, n);
                rows = (n + _count - 1) / _count;
                cols = _count;
                break;
            case Constraint.FixedRowCount:
                rows = _count;
                cols = (n + _count - 1) / _count;
                break;
            default:
                if (_startAxis == Axis.Horizontal)
                {
                    cols = Math.Max(1, (int)MathF.Floor((innerW + _spacing.X + 0.001f) / (_cell.X + _spacing.X)));
                    cols = Math.Min(cols, n);
                    rows = (n + cols - 1) / cols;
                }
                else
                {
                    rows = Math.Max(1, (int)MathF.Floor((innerH + _spacing.Y + 0.001f) / (_cell.Y + _spacing.Y)));
                    rows = Math.Min(rows, n);
                    cols = (n + rows - 1) / rows;
                }
                break;
        }
        return (cols, rows);
    }

    public override LayoutSizes GetLayoutSizes(Axis axis, float width)
    {
        int n = CollectItems().Count;
        if (axis == Axis.Horizontal)
        {
            int cols = _constraint switch
            {
                Constraint.FixedColumnCount => _count,
                Constraint.FixedRowCount => (n + _count - 1) / _count,
                _ => Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))),
            };
            float minCols = _constraint == Constraint.FixedColumnCount ? _count : 1;
            float min = Padding.Horizontal + minCols * _cell.X + (minCols - 1) * _spacing.X;
            float pref = Padding.Horizontal + cols * _cell.X + Math.Max(0, cols - 1) * _spacing.X;
            return new LayoutSizes(min, MathF.Max(min, pref), 0);
        }
        float innerW = width >= 0 ? width - Padding.Horizontal : float.PositiveInfinity;
        var (_, rows) = Grid(n, innerW, float.PositiveInfinity);
        float h = Padding.Vertical + rows * _cell.Y + Math.Max(0, rows - 1) * _spacing.Y;
        return new LayoutSizes(h, h, 0);
    }

    internal override void Arrange(Rect rect)
    {
        var items = CollectItems();
        int n = items.Count;
        if (n == 0) return;
        var pad = Padding;
        float innerW = rect.Width - pad.Horizontal, innerH = rect.Height - pad.Vertical;
        var (cols, rows) = Grid(n, innerW, innerH);
        int usedCols = _startAxis == Axis.Horizontal ? Math.Min(cols, n) : cols;
        int usedRows = _startAxis == Axis.Horizontal ? rows : Math.Min(rows, n);
        float blockW = usedCols * _cell.X + (usedCols - 1) * _spacing.X;
        float blockH = usedRows * _cell.Y + (usedRows - 1) * _spacing.Y;
        float x0 = pad.Left + (innerW - blockW) * AlignmentMath.X(ChildAlignment);
        float y0 = pad.Top + (innerH - blockH) * AlignmentMath.YFromTop(ChildAlignment);
        for (int i = 0; i < n; i++)
        {
            int col, row;
            if (_startAxis == Axis.Horizontal) { col = i % cols; row = i / cols; }
            else { row = i % rows; col = i / rows; }
            Place(items[i], x0 + col * (_cell.X + _spacing.X), y0 + row * (_cell.Y + _spacing.Y), _cell.X, _cell.Y);
        }
    }
}

/// <summary>Sizes its own element to its content's layout size (a text's or a group's), per axis.</summary>
public sealed class ContentSizeFitter : Component
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    FitMode _h, _v;
    internal RectTransform? Rt;

    public FitMode HorizontalFit { get => _h; set { _h = value; Rt?.MarkLayoutDirty(); } }
    public FitMode VerticalFit { get => _v; set { _v = value; Rt?.MarkLayoutDirty(); } }

    protected internal override void OnEnable()
    {
        Rt = RectTransform.Of(GameObject);
        Rt.Fitter = this;
        Rt.MarkLayoutDirty();
    }

    protected internal override void OnDisable()
    {
        if (Rt != null && Rt.Fitter == this) Rt.Fitter = null;
        Rt?.MarkLayoutDirty();
    }

    /// <summary>Sets the size delta so the element's rectangle in that parent has its content's size.</summary>
    internal void Apply(Rect parent)
    {
        if (Rt == null) return;
        var rt = Rt;
        var sd = rt.SizeDelta;
        float spanX = parent.Width * (rt.AnchorMax.X - rt.AnchorMin.X);
        float spanY = parent.Height * (rt.AnchorMax.Y - rt.AnchorMin.Y);
        float width = spanX + sd.X;
        if (_h != FitMode.Unconstrained)
        {
            var s = LayoutUtility.GetSizes(rt, Axis.Horizontal);
            width = _h == FitMode.MinSize ? s.Min : s.Preferred;
            sd.X = width - spanX;
        }
        if (_v != FitMode.Unconstrained)
        {
            var s = LayoutUtility.GetSizes(rt, Axis.Vertical, width);
            sd.Y = (_v == FitMode.MinSize ? s.Min : s.Preferred) - spanY;
        }
        rt.SetDrivenSize(sd);
    }
}
