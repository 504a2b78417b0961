using System.Collections;
using System.Globalization;
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>One row of the rising counters' table: the counter template, where counters are made (the manager when empty), how many in advance.</summary>
public sealed class FlyerUpPrefab
{
    public GameObject? prefab;
    public Transform? parent;
    public int defaultSize;
}

/// <summary>
/// Shows the small "+N" that rises from a booster's icon when a pack grants it: one pool of counters per
/// kind (the table's index is the <c>FlyerUpType</c>), a counter taken, risen and given back.
/// </summary>
public sealed class FlyerUpManager : NonPersistentSingleton<FlyerUpManager>
{
    public FlyerUpPrefab[] flyerUpPrefabs = Array.Empty<FlyerUpPrefab>();
    GameObjectPool?[] flyerUpsPool = Array.Empty<GameObjectPool?>();
    bool isInit;

    public bool IsInitialized => isInit;

    protected override void Start() => Initialize();

    /// <summary>Makes the pools, once. A manager whose table has not been set yet waits for it.</summary>
    public void Initialize()
    {
        if (isInit || flyerUpPrefabs.Length == 0) return;
        flyerUpsPool = new GameObjectPool?[flyerUpPrefabs.Length];
        for (int i = 0; i < flyerUpPrefabs.Length; i++)
        {
            var row = flyerUpPrefabs[i];
            if (row?.prefab == null) continue;
            flyerUpsPool[i] = new GameObjectPool(row.prefab, row.defaultSize, row.parent ?? Transform);
        }
        isInit = true;
    }

    /// <summary>Shows "+" <paramref name="totalAmount"/> rising from a canvas point; nothing before the pools exist or for a kind past them.</summary>
    public void SpawnAt(Vector3 fromPos, int flyerType, int totalAmount, Action? reachDestinationCallback)
    {
        if (!isInit || flyerType < 0 || flyerType >= flyerUpsPool.Length) return;
        var item = flyerUpsPool[flyerType]?.Get<FlyerUpItem>();
        if (item == null) return;
        item.SetType(flyerType);
        item.SetPosition(fromPos);
        item.SetValue(totalAmount);
        item.returnPoolEvent = ReturnFlyer;
        item.reachDestinationEvent = reachDestinationCallback;
        item.AllowFly();
        RectTransform.Of(item.GameObject).SetAsLastSibling();
        if (item.GameObject.ActiveSelf) item.TriggerFly();
        else item.GameObject.SetActive(true);
    }

    public void SpawnAt(Vector2 fromPos, int flyerType, int totalAmount, Action? reachDestinationCallback) =>
        SpawnAt(new Vector3(fromPos, 0f), flyerType, totalAmount, reachDestinationCallback);

    public void ReturnFlyer(FlyerUpItem item, int flyerUpType)
    {
        if (item == null) return;
        if (flyerUpType >= 0 && flyerUpType < flyerUpsPool.Length && flyerUpsPool[flyerUpType] != null) flyerUpsPool[flyerUpType]!.Deactive(item.GameObject);
        else if (item.GameObject.IsAlive && item.GameObject.ActiveSelf) item.GameObject.SetActive(false);
    }

    /// <summary>Counters of a kind showing now; -1 when the kind has no pool.</summary>
    public int GetActiveCount(int flyerUpType) =>
        flyerUpType >= 0 && flyerUpType < flyerUpsPool.Length && flyerUpsPool[flyerUpType] != null ? flyerUpsPool[flyerUpType]!.ActiveCount : -1;
}

/// <summary>
/// A "+N" that rises <see cref="distance"/> units over <see cref="flyTime"/> with a quadratic ease-out,
/// then tells its caller and goes back to its pool. Pausing the app ends the rise at once.
/// </summary>
public class FlyerUpItem : Component
{
    public float flyTime = 1.5f;
    public float distance = 100f;
    public Text? rewardNumText;
    RectTransform? _rectTrans;
    protected int type = -1;
    public Action? reachDestinationEvent;
    public Action<FlyerUpItem, int>? returnPoolEvent;
    protected Coroutine? flyingCoroutine;
    protected bool allowFly;

    public int Type => type;
    public bool IsFlying => flyingCoroutine is { IsDone: false };

    protected RectTransform RectTrans => _rectTrans ??= RectTransform.Of(GameObject);

    public virtual Vector3 GetCurrentPosition()
    {
        var p = RectTrans.AnchoredPosition;
        return new Vector3(p.X, p.Y, 0f);
    }

    public virtual void SetPosition(Vector3 position) => RectTrans.AnchoredPosition = new Vector2(position.X, position.Y);

    public void SetType(int type) => this.type = type;

    public void SetValue(int value)
    {
        if (rewardNumText != null) rewardNumText.Value = "+" + value.ToString(CultureInfo.InvariantCulture);
    }

    public void AllowFly() => allowFly = true;

    public void TriggerFly()
    {
        if (!allowFly || IsFlying || !IsActiveAndEnabled) return;
        allowFly = false;
        flyingCoroutine = StartCoroutine(StartFlying());
    }

    protected override void OnEnable() => TriggerFly();

    protected virtual IEnumerator StartFlying()
    {
        yield return Rise(GetCurrentPosition());
    }

    /// <summary>The rise from <paramref name="start"/>, ending with the caller told and the counter given back.</summary>
    protected IEnumerator Rise(Vector3 start)
    {
        var target = start + new Vector3(0f, distance, 0f);
        float ticker = 0f;
        while (ticker < flyTime)
        {
            ticker += Time.DeltaTime;
            float e = FlightCurves.OutQuad(ticker / flyTime);
            SetPosition(start + (target - start) * e);
            yield return null;
        }
        Finish();
    }

    void Finish()
    {
        var reach = reachDestinationEvent;
        reachDestinationEvent = null;
        flyingCoroutine = null;
        if (reach != null)
        {
            try { reach(); }
            catch (Exception e) { Log.Exception(e, $"[{Name}] rising counter callback"); }
        }
        returnPoolEvent?.Invoke(this, type);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || !IsFlying) return;
        var routine = flyingCoroutine;
        flyingCoroutine = null;
        routine?.Stop();
        Finish();
    }
}

/// <summary>A "+N" that lets its appearing animation play first, then fires "trigger_fade" as it rises.</summary>
public class AwaitFlyerUp : FlyerUpItem
{
    public const string TRIGGER_FADE = "trigger_fade";
    protected bool animStartDone;

    /// <summary>Called by the counter's appearing animation.</summary>
    public void TriggerAnimStartDone() => animStartDone = true;

    protected override IEnumerator StartFlying()
    {
        var start = GetCurrentPosition();
        SetPosition(start);
        var animator = GetComponent<Animator>();
        animStartDone = false;
        if (animator != null)
        {
            // a pooled counter's animator is still where its last rise left it: start its show again
            var first = animator.DefaultState ?? (animator.States.Count > 0 ? animator.States[0].Name : null);
            if (first != null) animator.Play(first);
            animator.Speed = 1f;
            while (!animStartDone) yield return null;
            yield return new WaitForSeconds(0.1f);
            animator.SetTrigger(TRIGGER_FADE);
        }
        yield return Rise(start);
    }
}
