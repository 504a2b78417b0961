using Engine;
using Engine.Rendering;

namespace Corvane.GameFramework;

/// <summary>
/// What each graphics quality level lets the 3D drawing cost, handed to the renderer once at start (the
/// level's own row of the quality table sets the frame-rate cap and the render density). Low is what a
/// machine without a GPU can draw a full heap with: coarse tile meshes (500 triangles a tile at most), no
/// multisampling, no shadow map and no rim light; it keeps the outline, the light and the gloss, so every
/// kind still reads as itself. Mid keeps the shadows at medium meshes; High and above draw everything.
/// </summary>
public static class QualityDrawing
{
    public static readonly IReadOnlyList<RenderQuality> Levels = new RenderQuality[]
    {
        new(MeshDetail.Low, Antialias: false, Shadows: false, Rim: false, Specular: true),
        new(MeshDetail.Medium, Antialias: true, Shadows: true, Rim: true, Specular: true),
        RenderQuality.Full,
    };

    public static void Install() => Renderer3D.QualityLevels = Levels;

    /// <summary>
    /// Whether the window opens multisampled, which is fixed before any level is applied. A level forced
    /// for the run decides by its own row. Otherwise a software renderer, which the automatic pick starts at
    /// Low, gets a window without it: Low's world is drawn without multisampling anyway, and on the
    /// processor a multisampled window costs every UI pixel four times over, and its resolve each frame,
    /// about 40% of a level's frame under llvmpipe. A graphics card, or a renderer not known yet, keeps it.
    /// </summary>
    public static bool WindowMultisampled(string? renderer, int? forcedLevel)
    {
        if (forcedLevel is { } level) return Levels[Math.Clamp(level, 0, Levels.Count - 1)].Antialias;
        return renderer == null || !GraphicsRenderer.IsSoftware(renderer);
    }
}
