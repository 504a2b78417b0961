using System.Collections;
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// An icon that bursts out for 0.65 of its flight time, then arcs into the counter over the rest with a
/// sine ease-in, shrinking toward <see cref="MIN_SCALE"/> by <see cref="scaleCurve"/>.
/// </summary>
public class AwaitBezierFlyer : FlyerItem
{
    public Vector3 upDir = new(1f, 0f, -1f);
    public Curve scaleCurve = Curve.Linear(0f, 1f);
    public float MIN_SCALE = 0.8f;

    protected override IEnumerator StartFlying()
    {
        RectTrans.LocalScale = Vector2.One;
        yield return Burst(0.65f * flyTime, reportDelta: false);
        yield return FlyCurve(GetCurrentPosition(), 0.35f * flyTime, upDir, range, 0.65f);
        ReachDestination();
    }

    protected override float CurveTiming(float p) => FlightCurves.InSine(p);

    protected override void OnCurveStep(float p, float t) => OnDeltaChange(p);

    protected override void OnDeltaChange(float delta) =>
        RectTrans.LocalScale = new Vector2(1f + (MIN_SCALE - 1f) * FlightCurves.Clamp01(scaleCurve.Evaluate(delta)));
}
