using System.Numerics;

namespace Engine.UI;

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
