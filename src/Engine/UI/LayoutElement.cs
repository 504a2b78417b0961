using System.Numerics;

namespace Engine.UI;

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
