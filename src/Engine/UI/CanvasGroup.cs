using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Fades and gates a subtree: alpha multiplies down the tree; a group that is not interactable makes
/// the buttons below ignore the pointer; one that does not block raycasts lets the pointer through to
/// whatever lies below. <see cref="IgnoreParentGroups"/> starts afresh from this group.
/// </summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    internal RectTransform? Rt;

    protected internal override void OnEnable()
    {
        Rt = RectTransform.Of(GameObject);
        Rt.Group = this;
    }

    protected internal override void OnDisable()
    {
        if (Rt != null && Rt.Group == this) Rt.Group = null;
    }
}
