using System.Numerics;
using Engine;
using Engine.UI;

namespace Morvela3D;

/// <summary>
/// A screen element a tutorial can point at and lift above its dimming overlay: a hand goes to its hand
/// anchor, the speech bubble's arrow to its bubble anchor (the element itself when an anchor is not set).
/// A lifted element draws, and takes touches, at its own order above the overlay of its screen.
/// </summary>
public class TutorialItem : Component
{
    public const int DEFAULT_HIGHLIGHT_LAYER = 1;
    /// <summary>Where a tutorial's overlay sits, above the canvas of the screen it dims.</summary>
    public const int OVERLAY_ORDER = 1;
    /// <summary>Where hands and the speech bubble sit: above the overlay and anything lifted over it.</summary>
    public const int POINTERS_ORDER = 10;

    public GameObject? handPosition, chatBoxPosition;
    public Canvas? overrideCanvas;

    public bool IsHighlighted => overrideCanvas is { IsAlive: true, OverrideSorting: true };

    /// <summary>The hand anchor's centre on the screen (pixels, y down).</summary>
    public Vector2 GetHandPosition() => ScreenCentre(handPosition ?? GameObject);

    /// <summary>The bubble anchor's centre on the screen (pixels, y down).</summary>
    public Vector2 GetChatBoxPosition() => ScreenCentre(chatBoxPosition ?? handPosition ?? GameObject);

    static Vector2 ScreenCentre(GameObject go) => RectTransform.Of(go).ScreenRect.Center;

    /// <summary>On: the element draws <paramref name="highlightLayer"/> orders above the overlay; off: back in its place.</summary>
    public void SetHighLight(bool isHighlight, int highlightLayer)
    {
        if (isHighlight)
        {
            // the order is read before the element's own canvas exists: it is the screen's, not the lift's
            int order = OrderAbove(GameObject, OVERLAY_ORDER + highlightLayer);
            overrideCanvas = GameObject.Lift(order);
        }
        else if (overrideCanvas is { IsAlive: true } canvas) canvas.OverrideSorting = false;
    }

    /// <summary>A sorting order <paramref name="offset"/> above the canvas that draws <paramref name="go"/>'s screen.</summary>
    public static int OrderAbove(GameObject go, int offset)
    {
        for (var p = go.Parent; p != null; p = p.Parent)
            if (p.GetComponent<Canvas>() is { IsActiveAndEnabled: true } c && (c.OverrideSorting || c.IsRootCanvas)) return c.SortingOrder + offset;
        return offset;
    }
}
