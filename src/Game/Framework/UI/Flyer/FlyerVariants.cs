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

/// <summary>
/// The seconds flying to the level clock: it shrinks on the way, then on reaching the clock plays
/// "ReachDestination", swells to twice its size and fades out over half a second before the seconds
/// are credited.
/// </summary>
public class ClockFlyer : BezierScaleFlyer
{
    public const float LandingSeconds = 0.5f;
    public CanvasGroup? canvasGroup;

    protected override void BeforeCurve()
    {
        MIN_SCALE = 0.5f;
        if (Alive(canvasGroup)) canvasGroup!.Alpha = 1f;
    }

    protected override void OnDeltaChange(float delta) =>
        RectTrans.LocalScale = new Vector2(MathF.Max(MIN_SCALE, maxScale - scaleCurve.Evaluate(delta)));

    protected override IEnumerator OnReachDestination(int value, int type)
    {
        SoundHelper.Instance?.PlaySfx("ReachDestination", 1f, SoundHelper.SfxDatabase, 0f, 0f);
        float ticker = 0f;
        while (ticker < LandingSeconds)
        {
            yield return WaitForEndOfFrame.Instance;
            ticker = MathF.Min(ticker + Time.DeltaTime, LandingSeconds);
            if (Alive(canvasGroup)) canvasGroup!.Alpha = 1f - 2f * ticker;
            RectTrans.LocalScale = new Vector2(1f + FlightCurves.OutQuad(2f * ticker));
        }
        yield return null;
        if (Alive(canvasGroup)) canvasGroup!.Alpha = 1f;
        ReachDestination();
    }
}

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

/// <summary>
/// An icon that first shows itself: frozen, it waits for its showing effect, jumps to a random spot near
/// its start, plays "Star" and its appearing animation, and flies once the animation reports
/// (<see cref="TriggerAnimStartDone"/>) and a tenth of a second more; then it follows <see cref="flyCurve"/>
/// to the counter, scaling toward <see cref="targetScale"/>. Its effects load once per icon and stay
/// across reuses.
/// </summary>
public class AwaitFlyer : FlyerItem
{
    public Curve flyCurve = Curve.Linear(0f, 1f);
    public AssetRef<GameObject>? showingParticle;
    public AssetRef<GameObject>? trailParticle;
    public Transform? showingParticleParent;
    public Transform? trailParticleParent;
    public Vector3 upDir = new(-1f, 0f, 1f);
    public float targetScale = 1f;
    public bool needRandomPos = true;
    protected bool animStartDone;
    protected bool initParticle;
    AssetHandle<GameObject>? showingParticleOperation;
    AssetHandle<GameObject>? trailParticleOperation;
    float _curveStartScale = 1f;

    /// <summary>Called by the appearing animation when it has played.</summary>
    public void TriggerAnimStartDone() => animStartDone = true;

    public bool IsWaitingForAnimation => IsFlying && !animStartDone;

    protected override IEnumerator StartFlying()
    {
        var animator = GetComponent<Animator>();
        RectTrans.LocalScale = Vector2.One;
        if (animator != null) animator.Speed = 0f;
        if (!initParticle)
        {
            initParticle = true;
            showingParticleOperation ??= LoadEffect(showingParticle, () => showingParticleParent, keepTemplateScale: true);
            trailParticleOperation ??= LoadEffect(trailParticle, () => trailParticleParent, keepTemplateScale: false);
        }
        while (showingParticleOperation is { IsValid: true, IsDone: false }) yield return null;
        if (needRandomPos) SetPosition(GetCurrentPosition() + FlightCurves.RandomDirection() * range);
        if (animator != null)
        {
            // a pooled icon's animator is still where its last flight left it: start its show again
            var first = animator.DefaultState ?? (animator.States.Count > 0 ? animator.States[0].Name : null);
            if (first != null) animator.Play(first);
            animator.Speed = 1f;
        }
        SoundHelper.Instance?.PlaySfx("Star", 1f, SoundHelper.SfxDatabase, 0f, 0f);
        animStartDone = false;
        if (animator != null)
        {
            while (!animStartDone) yield return null;
            yield return new WaitForSeconds(0.1f);
        }
        _curveStartScale = RectTrans.LocalScale.X;
        yield return FlyCurve(GetCurrentPosition(), flyTime, upDir, range, 0f);
        ReachDestination();
    }

    protected override float CurveTiming(float p) => flyCurve.Evaluate(p);

    protected override void OnCurveStep(float p, float t)
    {
        float c = _curveStartScale;
        RectTrans.LocalScale = new Vector2(c + FlightCurves.Clamp01(flyCurve.Evaluate(p)) * (targetScale - c));
    }

    AssetHandle<GameObject>? LoadEffect(AssetRef<GameObject>? reference, Func<Transform?> parent, bool keepTemplateScale)
    {
        if (reference == null || !reference.RuntimeKeyIsValid()) return null;
        var handle = reference.StartLoad();
        handle.Completed += h =>
        {
            if (!IsAlive || h.Status != AssetStatus.Succeeded || h.Result == null || !h.IsValid) return;
            var under = parent()?.GameObject ?? GameObject;
            var effect = GameObject.Instantiate(h.Result, under);
            if (!keepTemplateScale)
            {
                effect.Transform.LocalScale = new Vector3(100f);
                effect.Transform.LocalPosition = Vector3.Zero;
            }
        };
        return handle;
    }

    protected override void OnDestroy()
    {
        showingParticleOperation?.Release();
        trailParticleOperation?.Release();
        showingParticleOperation = trailParticleOperation = null;
        initParticle = false;
    }
}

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
            Transform.LocalScale = new Vector3(
                s.X + (scaleTarget.X - s.X) * f,
                s.Y + (scaleTarget.Y - s.Y) * y,
                s.Z + (scaleTarget.Z - s.Z) * f);
            Position = CommonUtils.GetBezierPoints(startPosition, p1, p2, destination, f) + new Vector3(0f, xSide * posXCurve.Evaluate(f) * range, 0f);
            if (ticker >= flyTimer)
            {
                flyerCoroutine = null;
                onReachDestination?.Invoke();
                yield break;
            }
            yield return null;
        }
    }

    protected override void OnDestroy() => flyerCoroutine?.Stop();
}
