using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Morvela3D;

/// <summary>
/// Keeps a 3D model standing over a UI element: a few units in front of the main camera, where the
/// element shows on screen, as wide as the element, tilted so its top is seen. It hides while the element
/// is not shown (a hiding popup takes its model with it).
/// </summary>
public class ChestStage : Component
{
    /// <summary>How far in front of the camera the model stands: nearer than anything of the world.</summary>
    public const float Distance = 6f;
    /// <summary>The model's own width in its units, which the element's width is matched to.</summary>
    public float modelWidth = 1.5f;
    public float tiltDegrees = 18f;
    public GameObject? anchor;

    protected override void LateUpdate() => Place();

    public void Place()
    {
        var cam = Camera.Main;
        if (anchor == null || !anchor.IsAlive || cam == null) return;
        var r = RectTransform.Of(anchor).ScreenRect;
        var screen = Camera.ScreenSize;
        var centre = r.Center;
        float halfH = Distance * MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        float visibleW = 2f * halfH * cam.Aspect;
        float scale = MathF.Max(r.Width / screen.X * visibleW / modelWidth, 0.01f);
        var t = GameObject.Transform;
        var rotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitX, -tiltDegrees * MathF.PI / 180f), cam.Transform.Rotation);
        var at = cam.ViewportToWorldPoint(new Vector3(centre.X / screen.X, centre.Y / screen.Y, Distance));
        // the model stands on its base: drop it by half its height so it sits in the middle of the element
        t.SetPositionAndRotation(at - cam.Transform.Up * (0.45f * scale), rotation);
        t.LocalScale = new Vector3(scale);
        bool shown = anchor.ActiveInHierarchy;
        foreach (var child in GameObject.Children)
            if (child.ActiveSelf != shown) child.SetActive(shown);
    }
}
