/*
 * Moves and scales one object from its current place to a target, one step a frame. Fly stores
 * start, target and callback in fields that the Flying coroutine reads, so a second call must stop
 * the first flight before overwriting them. The Position property hides which coordinate space is
 * in use, so targets must be in that same space.
 */
using System.Collections;
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// A single icon, not pooled, that flies itself from where it is to a destination along a curve, its
/// timing, sideways sway and growth given by curves. Moves its anchored position on a UI element, its
/// world position elsewhere.
/// </summary>
public class IconFlyer : Component
{
    public float range = 1.5f;
    public Vector3 startPosition;
    public Curve posXCurve = new((0f, 0f), (0.5f, 1f), (1f, 0f));
    public Curve flyCurve = Curve.Linear(0f, 1f);
    public Curve scaleCurve = Curve.Linear(0f, 1f);
    public float xSide = -1f;
    public float flyTimer = 0.75f;
    public Vector3 upDir = new(0f, 0f, -0.5f);
    public Vector3 scaleTarget = Vector3.One;
    protected Coroutine? flyerCoroutine;
    protected Action? onReachDestination;
    protected Vector3 destination;

    public bool IsFlying => flyerCoroutine is { IsDone: false };

    public virtual void PlayNextAnim() { }

    public void Fly(Vector3 destinationPos, Action? onReachDestination)
    {
        // A flight cut short here never runs its callback.
        flyerCoroutine?.Stop();
        destination = destinationPos;
        startPosition = Position;
        this.onReachDestination = onReachDestination;
        flyerCoroutine = StartCoroutine(Flying());
    }

    Vector3 Position
    {
        get
        {
            var rt = GetComponent<RectTransform>();
            if (rt == null) return Transform.Position;
            return new Vector3(rt.AnchoredPosition, 0f);
        }
        set
        {
            var rt = GetComponent<RectTransform>();
            if (rt == null) Transform.Position = value;
            else rt.AnchoredPosition = new Vector2(value.X, value.Y);
        }
    }

    IEnumerator Flying()
    {
        var (p1, p2) = FlightCurves.Handles(startPosition, destination, upDir, 3f);
        float ticker = 0f;
        while (true)
        {
            ticker += Time.DeltaTime;
            float p = ticker / flyTimer;
            float f = flyCurve.Evaluate(p);
            var s = Transform.LocalScale;
            float y = scaleCurve.Evaluate(p);
            // Starts from the current scale, not the scale at take-off, so each frame closes a
            // fraction of the remaining gap and the growth compounds.
            Transform.LocalScale = new Vector3(
                s.X + (scaleTarget.X - s.X) * f,
                s.Y + (scaleTarget.Y - s.Y) * y,
                s.Z + (scaleTarget.Z - s.Z) * f);
            // The sway shifts Y: with the defaults, f = 0.5 gives -1 * 1 * 1.5 = -1.5, and f = 1
            // gives 0.
            Position = CommonUtils.GetBezierPoints(startPosition, p1, p2, destination, f) + new Vector3(0f, xSide * posXCurve.Evaluate(f) * range, 0f);
            // Tested after the move, so the last step is applied before the callback.
            if (ticker >= flyTimer)
            {
                // Cleared first, so a callback that calls Fly keeps its new coroutine.
                flyerCoroutine = null;
                onReachDestination?.Invoke();
                yield break;
            }
            yield return null;
        }
    }

    protected override void OnDestroy() => flyerCoroutine?.Stop();
}
