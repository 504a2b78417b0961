using System.Collections;
using System.Numerics;
using Engine;

namespace Corvane.GameFramework;

/// <summary>
/// Flies reward icons from where something was earned to the counter that holds it, and credits the
/// amount piece by piece as the icons land: one pool of icons per flyer type (the table's index), an
/// amount split over up to a given number of icons, sent off one after the other.
///
/// Rewards sent through it are never lost. When no flight can be made (no table yet, an unknown type, no
/// icon) the whole amount is credited at once; when the app pauses or quits, or the manager goes away,
/// every icon in the air lands at once and every icon not yet sent is credited with its share — each
/// share through the caller's callback, exactly once.
/// </summary>
public sealed class FlyerManager : NonPersistentSingleton<FlyerManager>
{
    public FlyerPrefab[] flyerPrefabs = Array.Empty<FlyerPrefab>();
    readonly FlyerPools flyersPool = new();

    /// <summary>The icons of one call still to be sent, with their shares.</summary>
    sealed class Spawning
    {
        public required int Type;
        public required int[] Shares;
        public required Action<int, int>? Callback;
        public int Sent;
        public Coroutine? Routine;
    }

    readonly List<Spawning> spawning = new();

    public bool IsInitialized => flyersPool.IsInitialized;

    protected override void Start() => Initialize();

    /// <summary>Makes the pools, once. A manager whose table has not been set yet waits for it.</summary>
    public void Initialize() => flyersPool.Initialize(flyerPrefabs, Transform);

    /// <summary>The shares of an amount over a number of icons: all the same, the rest of the division on the last.</summary>
    public static int[] SplitAmount(int totalAmount, int count)
    {
        if (count <= 0) return Array.Empty<int>();
        var shares = new int[count];
        int each = totalAmount / count;
        for (int i = 0; i < count - 1; i++) shares[i] = each;
        shares[count - 1] = totalAmount - each * (count - 1);
        return shares;
    }

    /// <summary>
    /// Sends min(<paramref name="maxFlyers"/>, <paramref name="totalAmount"/>) icons of a type from one canvas
    /// point to another, <paramref name="delayTimerInMiliSeconds"/> apart; each landing calls
    /// <paramref name="reachDestinationCallback"/> with (its share, the type). Returns how many fly; 0 when
    /// none can, in which case the amount has been credited at once.
    /// </summary>
    public int SpawnAt(Vector3 fromPos, Vector3 toPos, int flyerType, int totalAmount, int maxFlyers,
        Action<int, int>? reachDestinationCallback, int delayTimerInMiliSeconds)
    {
        int count = Math.Min(maxFlyers, totalAmount);
        if (!flyersPool.Has(flyerType) || count <= 0 || !IsActiveAndEnabled)
        {
            if (totalAmount > 0)
            {
                Log.Warning($"[FlyerManager] no flight of type {flyerType}: {totalAmount} credited at once");
                Credit(reachDestinationCallback, totalAmount, flyerType);
            }
            return 0;
        }
        var job = new Spawning { Type = flyerType, Shares = SplitAmount(totalAmount, count), Callback = reachDestinationCallback };
        spawning.Add(job);
        job.Routine = StartCoroutine(Spawn(job, fromPos, toPos, totalAmount, delayTimerInMiliSeconds));
        return count;
    }

    /// <summary>The same with canvas points given as 2D positions.</summary>
    public int SpawnAt(Vector2 fromPos, Vector2 toPos, int flyerType, int totalAmount, int maxFlyers,
        Action<int, int>? reachDestinationCallback, int delayTimerInMiliSeconds) =>
        SpawnAt(new Vector3(fromPos, 0f), new Vector3(toPos, 0f), flyerType, totalAmount, maxFlyers, reachDestinationCallback, delayTimerInMiliSeconds);

    IEnumerator Spawn(Spawning job, Vector3 fromPos, Vector3 toPos, int totalAmount, int delayMs)
    {
        var wait = new WaitForSeconds(delayMs / 1000f);
        while (job.Sent < job.Shares.Length)
        {
            int share = job.Shares[job.Sent];
            job.Sent++;
            Launch(job.Type, share, fromPos, toPos, totalAmount, job.Callback);
            yield return wait;
        }
        spawning.Remove(job);
    }

    void Launch(int type, int share, Vector3 fromPos, Vector3 toPos, int totalAmount, Action<int, int>? callback)
    {
        var item = flyersPool.Get<FlyerItem>(type);
        if (item == null)
        {
            Credit(callback, share, type);
            return;
        }
        item.SetType(type);
        item.SetPosition(fromPos);
        item.SetDestination(toPos);
        item.SetValue(share);
        item.SetAmount(totalAmount);
        item.returnPoolEvent = ReturnFlyer;
        item.reachDestinationEvent = callback ?? NoCallback;
        item.SendOff();
    }

    // an icon without a caller's callback still marks itself as carrying a share, so that it lands when interrupted
    static void NoCallback(int share, int type) { }

    static void Credit(Action<int, int>? callback, int share, int type)
    {
        if (callback == null) return;
        try { callback(share, type); }
        catch (Exception e) { Log.Exception(e, "[FlyerManager] crediting a reward"); }
    }

    public void ReturnFlyer(FlyerItem item, int flyerType)
    {
        if (item != null) flyersPool.Return(item.GameObject, flyerType);
    }

    /// <summary>Icons of a type in the air; -1 when the type has no pool.</summary>
    public int GetActiveCount(int flyerType) => flyersPool.ActiveCount(flyerType);

    /// <summary>Icons still waiting to be sent, over every call.</summary>
    public int PendingCount => spawning.Sum(j => j.Shares.Length - j.Sent);

    /// <summary>
    /// Credits everything still owed at once: icons not yet sent get their shares, icons in the air land
    /// where they are.
    /// </summary>
    public void SettleAll()
    {
        foreach (var job in spawning.ToArray())
        {
            job.Routine?.Stop();
            while (job.Sent < job.Shares.Length)
            {
                int share = job.Shares[job.Sent];
                job.Sent++;
                Credit(job.Callback, share, job.Type);
            }
        }
        spawning.Clear();
        foreach (var icon in flyersPool.Active<FlyerItem>()) icon.LandNow();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SettleAll();
    }

    protected override void OnApplicationQuit()
    {
        SettleAll();
        base.OnApplicationQuit();
    }

    protected override void OnDisable() => SettleAll();
}
