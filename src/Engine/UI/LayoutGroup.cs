using System.Numerics;

namespace Engine.UI;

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
