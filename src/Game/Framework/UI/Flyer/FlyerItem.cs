using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvane.GameFramework;

/// <summary>
/// One flying reward icon of a <see cref="FlyerManager"/> pool: it carries its share of an amount from
/// where it was earned to the counter, credits the share on landing (through
/// <see cref="reachDestinationEvent"/>) and goes back to its pool. The base flight bursts out in a random
/// direction for two thirds of <see cref="flyTime"/> and then homes in; the variants fly curves.
///
/// A share is never lost: an icon whose flight is cut short (the app pausing, the icon or its layer going
/// inactive or away) lands at once, wherever it is.
/// Positions are the anchored positions of the icon's rectangle, which are canvas positions when the
/// icons sit on a layer stretched over the canvas (z reads as 0).
/// </summary>
public class FlyerItem : PooledFlyer
{
    public float flyTime = 0.75f;
    public float range = 150f;
    protected Vector3 destination;
    protected int value = -1;
    public Action<int, int>? reachDestinationEvent;
    public Action<FlyerItem, int>? returnPoolEvent;

    /// <summary>The picture inside the icon; it pops as the icon leaves and squashes as it lands (the root's scale is the variants').</summary>
    public RectTransform? icon;

    // the look: a pop over the first part of the flight, a squash over the last
    const float PopUntil = 0.18f, PopAmount = 0.22f, SquashFrom = 0.9f, SquashAmount = 0.2f;

    public int Value => value;
    public Vector3 Destination => destination;
    /// <summary>True while the icon carries a share that has not been credited.</summary>
    public bool HoldsReward => reachDestinationEvent != null;

    /// <summary>Hears how far the flight has gone (0 to 1, as the variant measures it).</summary>
    protected virtual void OnDeltaChange(float delta) { }

    /// <summary>The flight, ending with the landing.</summary>
    protected override IEnumerator StartFlying()
    {
        float burst = flyTime * 2f / 3f;
        yield return Burst(burst, reportDelta: true);
        var start = GetCurrentPosition();
        float home = flyTime - burst;
        float ticker = 0f;
        while (ticker < home)
        {
            ticker += Time.DeltaTime;
            float e = FlightCurves.InQuad(ticker / home);
            SetPosition(start + (destination - start) * e);
            OnDeltaChange(2f / 3f + e / 3f);
            ShowProgress((burst + ticker) / flyTime);
            yield return null;
        }
        ReachDestination();
    }

    /// <summary>Receives the caller's whole amount; no variant uses it.</summary>
    public virtual void SetAmount(int amount) { }

    public void SetValue(int value) => this.value = value;
    public void SetDestination(Vector3 destination) => this.destination = destination;

    /// <summary>
    /// The random burst away from the current position over <paramref name="duration"/>, with a quadratic
    /// ease-out; the base flight reports it as the first two thirds of its progress.
    /// </summary>
    protected IEnumerator Burst(float duration, bool reportDelta)
    {
        var start = GetCurrentPosition();
        var target = start + FlightCurves.RandomDirection() * range;
        float ticker = 0f;
        while (ticker < duration)
        {
            ticker += Time.DeltaTime;
            float e = FlightCurves.OutQuad(ticker / duration);
            SetPosition(start + (target - start) * e);
            if (reportDelta) OnDeltaChange(e * 2f / 3f);
            ShowProgress(ticker / flyTime);
            yield return null;
        }
    }

    /// <summary>
    /// A flight along the cubic curve from <paramref name="start"/> to the destination, bulging by
    /// <paramref name="k"/> to the side (u × <paramref name="side"/>); each frame the curve is read at
    /// <see cref="CurveTiming"/> of the progress and <see cref="OnCurveStep"/> runs.
    /// </summary>
    protected IEnumerator FlyCurve(Vector3 start, float duration, Vector3 side, float k, float progressFrom)
    {
        var end = destination;
        var (p1, p2) = FlightCurves.Handles(start, end, side, k);
        float ticker = 0f;
        while (ticker < duration)
        {
            ticker += Time.DeltaTime;
            float p = ticker / duration;
            float t = CurveTiming(p);
            SetPosition(CommonUtils.GetBezierPoints(start, p1, p2, end, t));
            OnCurveStep(p, t);
            ShowProgress(progressFrom + (1f - progressFrom) * p);
            yield return null;
        }
    }

    /// <summary>Where on the curve the icon is at progress p.</summary>
    protected virtual float CurveTiming(float p) => p;

    protected virtual void OnCurveStep(float p, float t) { }

    /// <summary>The pop and the squash of the picture inside, by the flight's progress (0 to 1).</summary>
    protected void ShowProgress(float progress)
    {
        if (icon == null) return;
        float pop = progress < PopUntil ? MathF.Sin(MathF.PI * FlightCurves.Clamp01(progress / PopUntil)) * PopAmount : 0f;
        float squash = progress > SquashFrom ? FlightCurves.Clamp01((progress - SquashFrom) / (1f - SquashFrom)) * SquashAmount : 0f;
        icon.LocalScale = new Vector2(1f + pop + squash, 1f + pop - squash);
    }

    /// <summary>The landing: the share is credited once, the icon goes back to its pool and the flight is forgotten.</summary>
    protected void ReachDestination()
    {
        var reach = reachDestinationEvent;
        reachDestinationEvent = null;
        flyingCoroutine = null;
        RectTrans.LocalScale = Vector2.One;
        if (icon != null) icon.LocalScale = Vector2.One;
        if (reach != null)
        {
            try { reach(value, type); }
            catch (Exception e) { Log.Exception(e, $"[{Name}] crediting a flight's share"); }
        }
        returnPoolEvent?.Invoke(this, type);
    }

    /// <summary>Lands at once, wherever the icon is, when it still carries its share.</summary>
    public void LandNow()
    {
        if (!HoldsReward) return;
        StopFlight();
        ReachDestination();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) LandNow();
    }

    // deactivated or destroyed mid-flight (its layer hidden, its scene unloaded): the share is credited all the same
    protected override void OnDisable() => LandNow();
}
