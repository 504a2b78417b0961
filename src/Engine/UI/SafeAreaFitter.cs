using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Fits its element to the safe area of the screen (see <see cref="Canvas.SafeArea"/>), so bars and
/// buttons stay clear of notches. Put it on a full-screen child of the canvas.
/// </summary>
public sealed class SafeAreaFitter : Component
{
    internal RectTransform? Rt;

    protected internal override void OnEnable()
    {
        Rt = RectTransform.Of(GameObject);
        UiSystem.SafeAreaFitters.Add(this);
        Rt.MarkLayoutDirty();
    }

    protected internal override void OnDisable() => UiSystem.SafeAreaFitters.Remove(this);

    /// <summary>Sets the anchors to the safe area's fraction of the screen; called by the UI frame before layout.</summary>
    internal void Apply()
    {
        if (Rt == null) return;
        var screen = Input.ScreenSize;
        if (screen.X <= 0 || screen.Y <= 0) return;
        var safe = Canvas.SafeAreaOrScreen;
        // screen rows run downward; anchors run upward
        var min = new Vector2(safe.X / screen.X, 1f - safe.YMax / screen.Y);
        var max = new Vector2(safe.XMax / screen.X, 1f - safe.Y / screen.Y);
        Rt.SetDriven(min, max, Vector2.Zero, Vector2.Zero);
    }
}
