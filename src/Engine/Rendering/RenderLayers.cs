namespace Engine.Rendering;

/// <summary>
/// How the 3D renderer treats each layer. Left alone, every layer draws in the world pass at order 0.
/// The game tells it at start which of its layers draw later, which one is the front layer (drawn over
/// everything else, a little brighter, with the highlight outline: a picked object stays visible inside
/// a heap), and which one waits to draw above the UI's dimming overlay (<see cref="RenderOrder"/>).
/// The layers are the game's for the whole process, so they survive runtime restarts.
/// </summary>
public static class RenderLayers
{
    static readonly int[] Orders = new int[32];

    /// <summary>The front layer, or -1 when none is.</summary>
    public static int FrontLayer { get; private set; } = -1;

    /// <summary>The layer drawn above the UI's dimming overlay, or -1 when none is.</summary>
    public static int AboveOverlayLayer { get; private set; } = -1;

    /// <summary>Layers of a lower order draw first; the order is at least 0 and the front layer draws after all of them.</summary>
    public static void SetDrawOrder(int layer, int order)
    {
        CheckLayer(layer);
        if (order < 0 || order >= FrontOrder) throw new ArgumentOutOfRangeException(nameof(order), order, "a draw order is 0 or more");
        Orders[layer] = order;
    }

    public static void SetFrontLayer(int layer)
    {
        CheckLayer(layer);
        FrontLayer = layer;
    }

    public static void SetAboveOverlayLayer(int layer)
    {
        CheckLayer(layer);
        AboveOverlayLayer = layer;
    }

    /// <summary>The order of the front layer's batches: after every other layer's.</summary>
    internal const int FrontOrder = int.MaxValue;

    internal static int OrderOf(int layer) => layer == FrontLayer ? FrontOrder : Orders[layer & 31];

    internal static bool IsAboveOverlay(int layer) => layer == AboveOverlayLayer;

    static void CheckLayer(int layer)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "a layer is 0 to 31");
    }
}
