namespace Engine.Rendering;

/// <summary>
/// The order of the drawing passes of a frame, shared by the 3D renderer and the UI.
/// The 3D world draws first; then the UI canvases in ascending sorting order. The game's layer above
/// the overlay (<see cref="RenderLayers.AboveOverlayLayer"/>, a tutorial's focus) draws over the
/// dimming overlay: the UI calls
/// <see cref="WorldHighlightPass"/> just before the first canvas whose sorting order is at least
/// <see cref="HighlightSortingOrder"/>, or after all canvases when none is.
/// </summary>
public static class RenderOrder
{
    public const int World = 100;
    public const int Ui = 500;
    public const int Debug = 900;

    /// <summary>UI canvases at or above this sorting order draw above highlighted 3D objects.</summary>
    public const int HighlightSortingOrder = 1000;

    /// <summary>Set by the 3D renderer: draws the objects on the layer above the overlay.</summary>
    public static Action? WorldHighlightPass;

    static RenderOrder() => Runtime.RegisterStaticReset(() => WorldHighlightPass = null);
}
