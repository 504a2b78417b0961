using System.Collections;
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

namespace Corvane.GameFramework
{
    /// <summary>An icon that arcs along a curve to one side or the other (even odds), eased in and out, without scaling.</summary>
    public class BezierFlyerItem : FlyerItem
    {
        protected override IEnumerator StartFlying()
        {
            var side = FlightCurves.Random.Next(2) == 0 ? Vector3.UnitZ : -Vector3.UnitZ;
            yield return FlyCurve(GetCurrentPosition(), flyTime, side, range, 0f);
            ReachDestination();
        }

        protected override float CurveTiming(float p) => FlightCurves.InOutQuad(p);

        protected override void OnCurveStep(float p, float t) => OnDeltaChange(t);
    }
}
