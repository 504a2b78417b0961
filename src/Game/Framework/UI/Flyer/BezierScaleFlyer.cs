using System.Collections;
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// An icon that arcs along a curve bent by <see cref="upDir"/> and grows and shrinks on the way by
/// <see cref="scaleCurve"/> (between <see cref="MIN_SCALE"/> and <see cref="maxScale"/>). With
/// <see cref="flyLeftRight"/>, icons starting left of the middle bend the other way.
/// </summary>
public class BezierScaleFlyer : FlyerItem
{
    public Curve scaleCurve = new((0f, 0f), (0.5f, 1f), (1f, 0f));
    public Vector3 upDir = new(1f, 0f, -2f);
    public bool flyLeftRight;
    public float maxScale = 1.5f;
    public float MIN_SCALE = 1f;

    protected override IEnumerator StartFlying()
    {
        BeforeCurve();
        var start = GetCurrentPosition();
        var side = upDir;
        if (start.X < -0.5f && flyLeftRight) side = new Vector3(-side.X, side.Y, side.Z * -2f);
        yield return FlyCurve(start, flyTime, side, range, 0f);
        yield return OnReachDestination(value, type);
    }

    protected virtual void BeforeCurve() { }

    protected override float CurveTiming(float p) => FlightCurves.InOutQuad(p);

    protected override void OnCurveStep(float p, float t) => OnDeltaChange(t);

    protected override void OnDeltaChange(float delta) =>
        RectTrans.LocalScale = new Vector2(MIN_SCALE + scaleCurve.Evaluate(delta) * (maxScale - MIN_SCALE));

    /// <summary>The landing; a routine, so that a variant can play something first.</summary>
    protected virtual IEnumerator OnReachDestination(int value, int type)
    {
        ReachDestination();
        yield break;
    }
}
