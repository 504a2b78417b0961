using System.Collections;
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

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
