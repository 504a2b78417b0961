using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvane.GameFramework;

/// <summary>
/// Pads a UI rectangle by the screen's safe area (notches, rounded corners) at the top and the bottom,
/// each switchable and with its own offset, whenever it is enabled on a screen of a new height.
/// </summary>
public sealed class SafeZoneScaler : Component
{
    public const float FIXED_RATIO = 0.05f;

    RectTransform? _rect;
    public int height;
    public float topOffset;
    public float bottomOffset;
    public bool applyTop = true;
    public bool applyBottom = true;

    public RectTransform Rect => _rect ??= RectTransform.Of(GameObject);

    protected override void OnEnable()
    {
        int screenHeight = (int)Input.ScreenSize.Y;
        if (screenHeight == height) return;
        height = screenHeight;
        UpdateSafeZone();
    }

    void UpdateSafeZone()
    {
        var screen = Input.ScreenSize;
        var safe = Canvas.SafeAreaOrScreen; // screen pixels, rows downward
        float bottomInset = screen.Y - safe.YMax;
        float topInset = safe.Y;
        if (bottomInset == 0f && topInset == 0f) return;
        Log.Info(string.Format("==========bottom Pixels: {0} vs Top Pixels: {1}", bottomInset, topInset));
        float h = screen.Y;
        if (h <= 0) return;
        float reference = ReferenceHeight();
        var rt = Rect;
        if (applyBottom)
            rt.OffsetMin = new Vector2(rt.OffsetMin.X, bottomInset / h * (reference - bottomOffset / FIXED_RATIO));
        if (applyTop)
            rt.OffsetMax = new Vector2(rt.OffsetMax.X, topInset / h * -(reference - topOffset / FIXED_RATIO));
    }

    // the reference height of the main canvas, as the scene's position mapper holds it; without a
    // mapper (it is scene-local and not every scene has one), the canvas this rectangle sits on
    float ReferenceHeight()
    {
        var canvas = GameObject.FindFirst<PositionMapper>()?.GetCanvasScaler() ?? Rect.Canvas;
        return canvas != null ? canvas.ReferenceResolution.Y : 1920f;
    }
}
