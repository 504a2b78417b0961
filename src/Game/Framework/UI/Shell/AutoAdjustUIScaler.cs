using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvane.GameFramework;

/// <summary>
/// Fits a canvas to the screen's shape: on a screen wider than the reference (a tablet, or an iPad by
/// model), the canvas matches the height so nothing is cut at the top and bottom; otherwise it matches the width.
/// </summary>
public sealed class AutoAdjustUIScaler : Component
{
    public Canvas? canvasScaler;
    public float constantAspectRatio;

    /// <summary>The device model the iPad test reads; tests set their own.</summary>
    public static Func<string> DeviceModel { get; set; } = () => AnalyticsHelper.DeviceModel;

    static AutoAdjustUIScaler() => Runtime.RegisterStaticReset(() => DeviceModel = () => AnalyticsHelper.DeviceModel);

    Vector2 fittedTo;

    protected override void Start() => Fit();

    // the desktop window can be resized at any time: a new shape may call for the other match
    protected override void Update()
    {
        if (Input.ScreenSize != fittedTo) Fit();
    }

    void Fit()
    {
        canvasScaler ??= GetComponent<Canvas>();
        if (canvasScaler == null) return;
        UpdateAspectRatio();
        var screen = fittedTo = Input.ScreenSize;
        float screenRatio = screen.Y > 0 ? screen.X / screen.Y : 0f;
        bool matchHeight = constantAspectRatio < screenRatio || (DeviceModel() ?? "").Contains("iPad", StringComparison.Ordinal);
        canvasScaler.MatchWidthOrHeight = matchHeight ? 1f : 0f;
    }

    public void UpdateAspectRatio()
    {
        canvasScaler ??= GetComponent<Canvas>();
        if (canvasScaler == null) return;
        var reference = canvasScaler.ReferenceResolution;
        constantAspectRatio = reference.Y > 0 ? reference.X / reference.Y : 0f;
    }
}
