/*
 * Answers how much room an element wants along an axis and remembers the answer on the element for
 * the current pass. GetSizes asks an active layout group or else the graphics, falls back on the
 * element's own size, and lets an active LayoutElement override the result. Layout groups ask it
 * about their children, so measuring descends through nested groups.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Reads the layout sizes of elements, with one cache per layout pass.</summary>
public static class LayoutUtility
{
    [ThreadStatic] static int _pass;

    /// <summary>
    /// Moving the counter on outdates the entries cached on this thread without visiting them.
    /// Without this call before a pass, sizes from the previous one would be returned.
    /// </summary>
    internal static void BeginPass() => _pass++;

    public static LayoutSizes GetSizes(RectTransform rt, Axis axis, float width = -1)
    {
        // Taken by reference so that the writes below land on the element and not on a copy.
        ref var cache = ref rt.SizeCache;
        if (cache.Pass != _pass) { cache.Pass = _pass; cache.HasW = cache.HasH = false; }
        if (axis == Axis.Horizontal && cache.HasW) return cache.W;
        // Height is kept for one exact width; asking at another width measures again and replaces
        // it.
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
        // A minimum overridden to 40 over a preferred size of 30 gives preferred 40. Layout groups
        // interpolate and clamp between the two and rely on this order.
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
    /// <summary>
    /// The pass this entry was filled in; the flags below count only while it matches the current
    /// one.
    /// </summary>
    public int Pass;
    public float ForWidth;
    public LayoutSizes W, H;
    public bool HasW, HasH;
}
