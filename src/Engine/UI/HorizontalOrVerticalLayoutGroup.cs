/*
 * Lays out children one after another along a main axis (vertical or horizontal, as the subclass's
 * IsVertical says) and aligns them on the cross axis. GetLayoutSizes answers what the group would
 * need, and Arrange splits the rectangle it was given and places the children. Both read children
 * through ChildSizes, so own sizes, layout sizes and forced expansion are treated alike in
 * measuring and arranging. Arrange settles widths before heights in both directions, because a
 * child's height may depend on its width. Changing a property only marks the layout dirty.
 */
using System.Numerics;

namespace Engine.UI;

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
            // Minimum equals preferred here, so a shortage of space cannot shrink a child that the
            // group does not control.
            return new LayoutSizes(own, own, Expands(axis) ? 1 : 0);
        }
        var s = LayoutUtility.GetSizes(child, axis, width);
        // Forcing expansion only raises flexibility to 1; a child that asks for 3 keeps 3 and so
        // takes three shares.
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
        // True when the axis asked about is the one the children follow: their sizes are then
        // summed, and otherwise the largest counts.
        bool main = (axis == Axis.Vertical) == IsVertical;
        float min = 0, pref = 0, flex = 0;
        float inner = width - Padding.Horizontal;
        for (int i = 0; i < items.Count; i++)
        {
            // Heights are asked at a width: a column uses the width the child would get, or its
            // preferred one while the group's own width is unknown (negative); a row uses
            // preferred widths.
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
            // Children that overflow start at the top padding whatever the alignment, since
            // negative slack is cut to 0.
            float y = pad.Top + MathF.Max(0, innerH - used) * ay;
            for (int k = 0; k < n; k++)
            {
                // Reversal changes only the order in which positions are handed out; pos, w and h
                // stay indexed by child.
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
            // w can be both input and output because Distribute reads widths for the vertical axis
            // only.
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
        // Spacing goes into both totals, so it cancels out in pref - min and is not shrunk with
        // the children.
        float min = _spacing * (n - 1), pref = min, flex = 0;
        for (int i = 0; i < n; i++)
        {
            s[i] = ChildSizes(items[i], axis, axis == Axis.Vertical ? widths[i] : -1);
            min += s[i].Min; pref += s[i].Preferred; flex += s[i].Flexible;
        }
        // Two children of minimum 10 and preferred 30 with spacing 10 total 30 and 70; 50
        // available gives 0.5, so 20 each. Below the total minimum the factor stops at 0 and the
        // children overflow.
        float lerp = pref > min ? Math.Clamp((available - min) / (pref - min), 0f, 1f) : 1f;
        // With the same children, flexibility 1 each and 90 available, the surplus of 20 gives 10
        // per unit, so 40 each.
        float perFlex = available > pref && flex > 0 ? (available - pref) / flex : 0f;
        for (int i = 0; i < n; i++)
            result[i] = s[i].Min + (s[i].Preferred - s[i].Min) * lerp + s[i].Flexible * perFlex;
    }
}
