using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The look of a screen panel as named colour properties: "_TopColor" and "_BotColor" are the two ends
/// of its vertical gradient. Catalogue entries are shared; a panel that changes its colours takes a copy.
/// </summary>
public sealed class UiMaterial
{
    public const string TopColor = "_TopColor";
    public const string BotColor = "_BotColor";

    readonly Dictionary<string, Color32> colours = new(StringComparer.Ordinal);

    public string Name { get; }

    public UiMaterial(string name, Color32 top, Color32 bottom)
    {
        Name = name;
        colours[TopColor] = top;
        colours[BotColor] = bottom;
    }

    UiMaterial(string name, Dictionary<string, Color32> from)
    {
        Name = name;
        foreach (var (k, v) in from) colours[k] = v;
    }

    /// <summary>A material holding the colours a panel shows now.</summary>
    public static UiMaterial FromPanel(Panel panel) => new(panel.GameObject.Name, panel.Color, panel.FillBottom ?? panel.Color);

    public UiMaterial Clone() => new(Name, colours);

    public void SetColor(string property, Color32 colour) => colours[property] = colour;

    public Color32? GetColor(string property) => colours.TryGetValue(property, out var c) ? c : null;

    /// <summary>Paints the panel with this material's gradient and keeps the material on it.</summary>
    public void ApplyTo(Panel panel)
    {
        if (GetColor(TopColor) is { } top) panel.Color = top;
        if (GetColor(BotColor) is { } bottom) panel.FillBottom = bottom;
        var holder = panel.GameObject.GetComponent<UiMaterialHolder>() ?? panel.GameObject.AddComponent<UiMaterialHolder>();
        holder.material = this;
    }

    /// <summary>The material a panel shows, or null when it has none of its own.</summary>
    public static UiMaterial? Of(Panel panel) => panel.GameObject.GetComponent<UiMaterialHolder>()?.material;
}
