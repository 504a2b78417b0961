using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle, in canvas units (y grows upward).
/// Size is parent size × (anchor max − anchor min) + size delta; the pivot sits at the anchors' reference
/// point (anchor min..max at the pivot's fraction) moved by the anchored position. The object's
/// <see cref="Engine.Transform.LocalScale"/> (x, y) and its rotation about z scale and turn the element
/// around its pivot without moving the layout, so pop animations can tween the transform directly.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    Vector2 _anchoredPosition;
    Vector2 _sizeDelta = new(100, 100);

    // ---- filled in by the UI frame (see UiSystem) ----
    internal Rect LayoutRect;                              // canvas units, before scale and rotation
    internal Matrix3x2 WorldMatrix = Matrix3x2.Identity;   // layout space -> canvas space, with scale and rotation
    internal Matrix3x2 ScreenMatrix = Matrix3x2.Identity;  // layout space -> screen pixels
    internal Rect Clip;                                    // screen pixels; valid when HasClip
    internal bool HasClip;
    internal float GroupAlpha = 1f;
    internal bool GroupInteractable = true;
    internal bool GroupBlocksRaycasts = true;
    internal Vector4 Tint = Vector4.One;                   // inherited multiplier (button state feedback)
    internal Vector2 FeedbackScale = Vector2.One;          // press feedback, on top of the transform's scale
    internal Vector4 OwnTint = Vector4.One;
    internal int SeenFrame = -1;
    internal Canvas? RootCanvas;
    internal GameObject? LastParent;
    internal bool LastParentKnown;

    // components of this element that the UI frame needs without a search
    internal readonly List<Graphic> Graphics = new(1);
    internal CanvasGroup? Group;
    internal Mask? Mask;
    internal Canvas? OwnCanvas;
    internal LayoutGroup? LayoutGroup;
    internal ContentSizeFitter? Fitter;
    internal LayoutElement? LayoutElement;
    internal LayoutSizeCache SizeCache;

    /// <summary>The RectTransform of an object, added when it has none.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; MarkLayoutDirty(); } } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; MarkLayoutDirty(); } } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; MarkLayoutDirty(); } } }
    /// <summary>The pivot's offset from the anchors' reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; MarkLayoutDirty(); } } }
    /// <summary>Size beyond what the anchors span: the whole size for point anchors, a margin for stretched ones.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; MarkLayoutDirty(); } } }

    /// <summary>The bottom-left corner relative to the anchors' bottom-left (left and bottom offsets).</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - OffsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            MarkLayoutDirty();
        }
    }

    /// <summary>The top-right corner relative to the anchors' top-right (minus the right and top insets).</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - OffsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            MarkLayoutDirty();
        }
    }

    public void SetAnchor(Anchor anchor)
    {
        _anchorMin = anchor.Min;
        _anchorMax = anchor.Max;
        _pivot = anchor.Pivot;
        MarkLayoutDirty();
    }

    /// <summary>Anchors, size and position in one call: the usual way screens place an element.</summary>
    public void Set(Anchor anchor, Vector2 size, Vector2 position = default)
    {
        _anchorMin = anchor.Min;
        _anchorMax = anchor.Max;
        _pivot = anchor.Pivot;
        _sizeDelta = size;
        _anchoredPosition = position;
        MarkLayoutDirty();
    }

    /// <summary>Stretches over the parent with insets from its edges (left, right, top, bottom).</summary>
    public void SetStretch(Padding insets = default)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f);
        OffsetMin = new Vector2(insets.Left, insets.Bottom);
        OffsetMax = new Vector2(-insets.Right, -insets.Top);
    }

    /// <summary>Changes the size along one axis so that the resulting rectangle has that size, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = ParentSize();
        if (axis == Axis.Horizontal) SizeDelta = new Vector2(size - parent.X * (_anchorMax.X - _anchorMin.X), _sizeDelta.Y);
        else SizeDelta = new Vector2(_sizeDelta.X, size - parent.Y * (_anchorMax.Y - _anchorMin.Y));
    }

    /// <summary>The local rectangle relative to the pivot, in canvas units (as last laid out).</summary>
    public Rect Rect
    {
        get
        {
            UiSystem.EnsureFresh();
            var r = LayoutRect;
            return new Rect(-_pivot.X * r.Width, -_pivot.Y * r.Height, r.Width, r.Height);
        }
    }

    /// <summary>The laid-out rectangle in canvas units from the canvas's bottom-left, before scale and rotation.</summary>
    public Rect CanvasRect { get { UiSystem.EnsureFresh(); return LayoutRect; } }

    /// <summary>Width and height in canvas units as last laid out.</summary>
    public Vector2 Size => CanvasRect.Size;

    /// <summary>The screen-pixel bounding box (top-left origin, y down) of the element, with scale and rotation.</summary>
    public Rect ScreenRect
    {
        get
        {
            UiSystem.EnsureFresh();
            return ScreenBounds();
        }
    }

    internal Rect ScreenBounds()
    {
        var r = LayoutRect;
        var a = Vector2.Transform(r.Min, ScreenMatrix);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), ScreenMatrix);
        var c = Vector2.Transform(r.Max, ScreenMatrix);
        var d = Vector2.Transform(new Vector2(r.X, r.YMax), ScreenMatrix);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>The four corners in screen pixels: bottom-left, top-left, top-right, bottom-right of the element.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        UiSystem.EnsureFresh();
        var r = LayoutRect;
        corners[0] = Vector2.Transform(r.Min, ScreenMatrix);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), ScreenMatrix);
        corners[2] = Vector2.Transform(r.Max, ScreenMatrix);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), ScreenMatrix);
    }

    /// <summary>The pivot's place in screen pixels.</summary>
    public Vector2 ScreenPivot
    {
        get
        {
            UiSystem.EnsureFresh();
            var r = LayoutRect;
            return Vector2.Transform(new Vector2(r.X + r.Width * _pivot.X, r.Y + r.Height * _pivot.Y), ScreenMatrix);
        }
    }

    /// <summary>A screen point in this element's local space (relative to its pivot, canvas units); false when the transform cannot be inverted.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        UiSystem.EnsureFresh();
        return ScreenToLocalNoRefresh(screen, out local);
    }

    internal bool ScreenToLocalNoRefresh(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(ScreenMatrix, out var inv)) { local = default; return false; }
        var p = Vector2.Transform(screen, inv);
        var r = LayoutRect;
        local = new Vector2(p.X - (r.X + r.Width * _pivot.X), p.Y - (r.Y + r.Height * _pivot.Y));
        return true;
    }

    /// <summary>True when the screen point falls on the element's (scaled, rotated) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        UiSystem.EnsureFresh();
        return ContainsScreenPointNoRefresh(screen);
    }

    internal bool ContainsScreenPointNoRefresh(Vector2 screen)
    {
        if (!Matrix3x2.Invert(ScreenMatrix, out var inv)) return false;
        var p = Vector2.Transform(screen, inv);
        return LayoutRect.Contains(p);
    }

    /// <summary>Scale in the element's plane (the transform's x and y scale).</summary>
    public Vector2 LocalScale
    {
        get { var s = Transform.LocalScale; return new Vector2(s.X, s.Y); }
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>Rotation about the screen's normal in degrees, counter-clockwise.</summary>
    public float Rotation
    {
        get => RotationRadians(Transform.LocalRotation) * 180f / MathF.PI;
        set => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
    }

    internal static float RotationRadians(Quaternion q)
    {
        if (q.Z == 0f) return 0f;
        return 2f * MathF.Atan2(q.Z, q.W);
    }

    public RectTransform? ParentRect => GameObject.Parent?.GetComponent<RectTransform>();

    /// <summary>The root canvas this element draws on, or null when it is not under one.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var o = GameObject; o != null; o = o.Parent)
            {
                var c = o.GetComponent<Canvas>();
                if (c != null && c.IsActiveAndEnabled) found = c;
            }
            return found;
        }
    }

    Vector2 ParentSize()
    {
        var p = ParentRect;
        return p == null ? Vector2.Zero : p.CanvasRect.Size;
    }

    // ---- sibling order (draw order and hit order among siblings) ----

    public int GetSiblingIndex()
    {
        var parent = GameObject.Parent;
        if (parent != null) return parent.ChildList.IndexOf(GameObject);
        return GameObject.Scene?.RootList.IndexOf(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        var parent = GameObject.Parent;
        var list = parent != null ? parent.ChildList : GameObject.Scene?.RootList;
        if (list == null) return;
        int at = list.IndexOf(GameObject);
        if (at < 0) return;
        list.RemoveAt(at);
        list.Insert(Math.Clamp(index, 0, list.Count), GameObject);
        MarkLayoutDirty();
    }

    /// <summary>Draws above every sibling (and receives the pointer first).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    // ---- layout bookkeeping ----

    /// <summary>Asks for a new layout of this element's canvas before its next use.</summary>
    public void MarkLayoutDirty()
    {
        if (UiSystem.InLayout) return; // layout groups drive their children while laying out
        var c = RootCanvas;
        if (c != null) c.LayoutDirty = true;
        else UiSystem.MarkAllDirty();
    }

    /// <summary>Sets position and size without asking for another layout (used by layout groups while laying out).</summary>
    internal void SetDriven(Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
    }

    internal void SetDrivenSize(Vector2 sizeDelta) => _sizeDelta = sizeDelta;

    /// <summary>The rectangle from the parent's rectangle (canvas units), as the anchors and offsets say.</summary>
    internal Rect ComputeRect(Rect parent)
    {
        var size = new Vector2(parent.Width * (_anchorMax.X - _anchorMin.X), parent.Height * (_anchorMax.Y - _anchorMin.Y)) + _sizeDelta;
        var anchorRef = new Vector2(
            parent.X + parent.Width * (_anchorMin.X + (_anchorMax.X - _anchorMin.X) * _pivot.X),
            parent.Y + parent.Height * (_anchorMin.Y + (_anchorMax.Y - _anchorMin.Y) * _pivot.Y));
        var pivotPos = anchorRef + _anchoredPosition;
        return new Rect(pivotPos.X - size.X * _pivot.X, pivotPos.Y - size.Y * _pivot.Y, size.X, size.Y);
    }

    /// <summary>Scale, rotation and press feedback around the pivot, in canvas units.</summary>
    internal Matrix3x2 LocalMatrix()
    {
        var s3 = Transform.LocalScale;
        var s = new Vector2(s3.X, s3.Y) * FeedbackScale;
        float rot = RotationRadians(Transform.LocalRotation);
        if (s == Vector2.One && rot == 0f) return Matrix3x2.Identity;
        var r = LayoutRect;
        var p = new Vector2(r.X + r.Width * _pivot.X, r.Y + r.Height * _pivot.Y);
        var m = Matrix3x2.CreateTranslation(-p) * Matrix3x2.CreateScale(s);
        if (rot != 0f) m *= Matrix3x2.CreateRotation(rot);
        return m * Matrix3x2.CreateTranslation(p);
    }

    protected internal override void OnEnable() => MarkLayoutDirty();
    protected internal override void OnDisable() => MarkLayoutDirty();
}

public enum Axis { Horizontal = 0, Vertical = 1 }
