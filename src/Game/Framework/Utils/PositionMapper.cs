using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Corvane.GameFramework;

/// <summary>
/// Turns world, viewport and screen points into positions on the root canvas, for icons that fly
/// between the 3D board and the UI. Canvas positions are relative to the canvas centre, in canvas
/// units, y up: an element anchored at the centre with that anchored position sits over the point.
/// Viewport points follow the engine's camera: 0..1 across the screen from the top-left corner.
/// </summary>
public sealed class PositionMapper : NonPersistentSingleton<PositionMapper>
{
    /// <summary>The root canvas's rectangle.</summary>
    public RectTransform? canvasRect;
    /// <summary>The camera the UI's world points are seen through.</summary>
    public Camera? UICamera;
    /// <summary>The root canvas, whose scaler turns screen pixels into canvas units.</summary>
    public Canvas? canvasScaler;

    public Canvas? GetCanvasScaler() => canvasScaler;

    public Camera? GetUICamera() => UICamera;

    public Vector3 WorldUIToViewPortPosition(Vector3 world) => UICamera?.WorldToViewportPoint(world) ?? Vector3.Zero;

    /// <summary>The world point seen at a viewport point, <c>viewport.Z</c> world units in front of the UI camera.</summary>
    public Vector3 ViewPortToWorldUIPosition(Vector3 viewport) => UICamera?.ViewportToWorldPoint(viewport) ?? Vector3.Zero;

    /// <summary>The world point seen at a screen point, <c>screen.Z</c> world units in front of the UI camera.</summary>
    public Vector3 ScreenToUIWorldPosition(Vector3 screen) => UICamera?.ScreenToWorldPoint(screen) ?? Vector3.Zero;

    public Vector2 WorldUIToCanvasPositon(Vector3 world) => ViewportPointToCanvasPosition(WorldUIToViewPortPosition(world));

    public Vector2 WorldToCanvasPosition(Vector3 world, Camera camera) => ViewportPointToCanvasPosition(camera.WorldToViewportPoint(world));

    /// <summary>
    /// (x·w − w/2, h/2 − y·h) for the canvas size (w, h): the viewport's y runs down the screen while
    /// the canvas's runs up, so the top of the screen is +h/2.
    /// </summary>
    public Vector2 ViewportPointToCanvasPosition(Vector3 viewport) => ViewportPointToCanvasPosition(new Vector2(viewport.X, viewport.Y));

    public Vector2 ViewportPointToCanvasPosition(Vector2 viewport)
    {
        var size = GetCanvasSizeDelta();
        return new Vector2(viewport.X * size.X - size.X * 0.5f, size.Y * 0.5f - viewport.Y * size.Y);
    }

    /// <summary>A screen point (pixels from the top-left, as the pointer and UI elements report them) on the canvas.</summary>
    public Vector2 ScreenToCanvasPosition(Vector2 screen) => ViewportPointToCanvasPosition(screen / Camera.ScreenSize);

    /// <summary>The canvas size in canvas units; the screen size in pixels when no canvas is set.</summary>
    public Vector2 GetCanvasSizeDelta() => canvasRect is { IsAlive: true } ? canvasRect.Size : Input.ScreenSize;
}
