using Engine;
using Engine.Rendering;

namespace Morvela3D;

/// <summary>
/// The game's own layers and how they draw: the box and the bar on "Default" first, then the tiles,
/// then a picked or hinted tile on "Outline" over its neighbours with the highlight outline, and a
/// tutorial's focus on "HighLight" above the dimming overlay of a popup.
/// </summary>
public static class GameLayers
{
    public const int Tile = 8;
    public const int Outline = 9;
    public const int HighLight = 10;

    /// <summary>The layers a tap can pick a tile on.</summary>
    public const int TileMask = 1 << Tile | 1 << Outline | 1 << HighLight;

    /// <summary>Names the layers and tells the renderer their order; called once at start (again is harmless).</summary>
    public static void Register()
    {
        Layers.Define(Tile, "Tile");
        Layers.Define(Outline, "Outline");
        Layers.Define(HighLight, "HighLight");
        RenderLayers.SetDrawOrder(Tile, 1);
        RenderLayers.SetFrontLayer(Outline);
        RenderLayers.SetAboveOverlayLayer(HighLight);
    }
}
