using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>Keeps the material a panel was painted with.</summary>
public sealed class UiMaterialHolder : Component
{
    public UiMaterial? material;
}
