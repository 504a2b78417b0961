using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Morvela3D;

/// <summary>
/// Points at a screen element from below: a hand whose fingertip touches the element's bottom edge and a
/// bubble of text under it, bobbing gently. It follows the element (a row scrolls).
/// </summary>
public class TutorialArrow : Component
{
    public const float BobSeconds = 0.9f;
    public const float BobUnits = 18f;
    public RectTransform? target;
    float age;

    protected override void LateUpdate()
    {
        if (target == null || !target.GameObject.IsAlive) return;
        age += Time.UnscaledDeltaTime;
        var rt = RectTransform.Of(GameObject);
        var edge = target.ScreenRect;
        var place = FlightPoints.AnchoredPositionOver(rt, new Vector2(edge.Center.X, edge.YMax));
        float bob = BobUnits * 0.5f * (1f - MathF.Cos(age / BobSeconds * 2f * MathF.PI));
        rt.AnchoredPosition = place - new Vector2(0, bob);
    }
}
