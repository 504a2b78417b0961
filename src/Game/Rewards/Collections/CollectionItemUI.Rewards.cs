using System.Collections;
using System.Globalization;
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.UI;
using Morvela3D;

// The row's reward: the flight that carries it out of the row when a chest completes the set, and the
// claim in the collections tab.
public partial class CollectionItemUI
{
    public const float FLY_TIMER = 0.75f;
    public const float BURST_TIMER = 0.5f;
    public const float range = 1.5f;

    /// <summary>Crossed with the flight's direction, it bends the path sideways (canvas units per unit of <see cref="range"/>).</summary>
    public Vector3 upDir = new Vector3(2f, 0f, -2f) * 40f;
    /// <summary>The counter the claimed coins fly to (the tab's); shown while they fly.</summary>
    public CoinBar? coinBar;
    public CanvasGroup? cardCanvas, progressBarCanvas;
    Coroutine? flyCoroutine;
    int totalFlyers;

    public bool IsFlying => flyCoroutine != null;
    public int TotalFlyers => totalFlyers;

    public Vector2 GetRewardPosition() => rewardGroup != null ? FlightPoints.CanvasPositionOf(RectTransform.Of(rewardGroup)) : Vector2.Zero;

    /// <summary>
    /// The reward group flies along a bent path to a screen point, growing to twice its size while the rest
    /// of the row fades; at the end <paramref name="onFlyEndEvent"/> runs and a copy of it bursts from 2 to 4
    /// times its size as it fades. Without a reward group the arrival runs at once, so a caller waiting on it
    /// is never left locked.
    /// </summary>
    public void RewardFly(Vector2 destination, Action? onFlyEndEvent)
    {
        if (flyCoroutine != null) StopCoroutine(flyCoroutine);
        flyCoroutine = null;
        if (rewardGroup == null || !rewardGroup.IsAlive)
        {
            onFlyEndEvent?.Invoke();
            return;
        }
        cardCanvas ??= Group(GameObject.FindDeep("AvatarDisc"));
        progressBarCanvas ??= Group(GameObject.FindDeep("Bar"));
        flyCoroutine = StartCoroutine(Fly(destination, onFlyEndEvent));
    }

    static CanvasGroup? Group(GameObject? go) => go == null ? null : go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();

    /// <summary>The flight's four control points: from the group to the destination, bent to one side by <see cref="upDir"/>.</summary>
    public static (Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3) FlightPath(Vector2 from, Vector2 to, Vector3 upDir)
    {
        var p0 = new Vector3(from, 0f);
        var p3 = new Vector3(to, 0f);
        float d = Vector3.Distance(p0, p3);
        var dir = d <= 0.00001f ? Vector3.Zero : (p3 - p0) / d;
        float e = d * 0.25f;
        var side = Vector3.Cross(dir, upDir) * range;
        side.Z = 0f;
        return (p0, p0 + dir * e + side, p3 - dir * e + side, p3);
    }

    /// <summary>Quadratic ease-in-out: 2p² below a half, else 4p − 2p² − 1.</summary>
    public static float EaseInOutQuad(float p) => p < 0.5f ? 2f * p * p : 4f * p - 2f * p * p - 1f;

    /// <summary>Quadratic ease-out: −p(p − 2).</summary>
    public static float EaseOutQuad(float p) => -p * (p - 2f);

    IEnumerator Fly(Vector2 destination, Action? onFlyEndEvent)
    {
        var rt = RectTransform.Of(rewardGroup!);
        // it grows about its middle, so its middle is what travels
        if (rt.Pivot != new Vector2(0.5f, 0.5f))
        {
            var middle = rt.ScreenRect.Center;
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.AnchoredPosition = FlightPoints.AnchoredPositionOver(rt, middle);
        }
        var start = rt.AnchoredPosition;
        var (p0, p1, p2, p3) = FlightPath(start, FlightPoints.AnchoredPositionOver(rt, destination), upDir);
        for (float ticker = 0f; ; )
        {
            ticker += Time.DeltaTime;
            float a = EaseInOutQuad(MathF.Min(ticker / FLY_TIMER, 1f));
            float fade = a < 0f ? 1f : 1f - MathF.Min(a, 1f);
            if (cardCanvas != null) cardCanvas.Alpha = fade;
            if (progressBarCanvas != null) progressBarCanvas.Alpha = fade;
            rt.LocalScale = new Vector2(1f + a);
            var at = CommonUtils.GetBezierPoints(p0, p1, p2, p3, a);
            rt.AnchoredPosition = new Vector2(at.X, at.Y);
            if (ticker >= FLY_TIMER) break;
            yield return null;
        }
        onFlyEndEvent?.Invoke();
        if (rewardGroup == null || !rewardGroup.IsAlive || unlockedGroup == null)
        {
            flyCoroutine = null;
            yield break;
        }
        // the burst: a copy of the reward over it, blown up and faded
        var copy = GameObject.Instantiate(rewardGroup, rewardGroup.Parent);
        copy.Name = "RewardBurst";
        copy.SetParent(unlockedGroup, true);
        var crt = RectTransform.Of(copy);
        crt.AnchoredPosition = FlightPoints.AnchoredPositionOver(crt, rt.ScreenPivot);
        var group = Group(copy)!;
        group.BlocksRaycasts = false;
        for (float ticker = 0f; ; )
        {
            yield return null;
            ticker += Time.DeltaTime;
            float t = MathF.Min(ticker, BURST_TIMER);
            float b = EaseOutQuad(2f * t);
            group.Alpha = 1f - 2f * t;
            crt.LocalScale = new Vector2(2f * b + 2f);
            if (ticker >= BURST_TIMER) break;
        }
        GameObject.Destroy(copy);
        flyCoroutine = null;
    }

    /// <summary>
    /// The tab's claim: the set is marked claimed and its whole reward written and saved before anything
    /// moves (coins as pending coins, settled by each landing icon or at the next start), then coins fly
    /// to the tab's counter or a "+N" rises over a booster.
    /// </summary>
    public async void OnClaimPressed()
    {
        if (lockButton) return;
        lockButton = true;
        ButtonFeedback.Trigger(HapticType.Light);
        await Tasks.Delay(150);
        if (!IsAlive) return;
        var profile = GameMaster.Instance?.GetUserProfile();
        if (collection == null || profile == null || coinBar == null || CollectionSystem.ParseReward(collection.Rewards) is not { } reward) return;
        lockButton = false;
        // the coins leave from what the player sees of the reward: its group, or the claim button pressed
        var from = FlightPoints.CanvasPositionOf(RectTransform.Of(new[] { rewardGroup, claimGroup }.FirstOrDefault(g => g is { ActiveInHierarchy: true }) ?? GameObject));
        claimGroup?.SetActive(false);
        completedGroup?.SetActive(true);
        var granted = CollectionRewards.Grant(collection, "Collection_" + collection.Name);
        if (granted == null) return;
        if (reward.Type != "G")
        {
            FlyerUpManager.Instance?.SpawnAt(from + new Vector2(0, 50), int.Parse(reward.Type, CultureInfo.InvariantCulture), reward.Amount, null);
            return;
        }
        var previousTarget = GameMaster.Instance?.coinIcon;
        bool shown = !coinBar.GameObject.ActiveSelf;
        if (shown) coinBar.GameObject.SetActive(true);
        var to = FlightPoints.CanvasPositionOf(RectTransform.Of(coinBar.GetCoinTransf()));
        totalFlyers = CollectionRewards.FlyPendingCoins(reward.Amount, from, to, coinBar.GetCoinTransf(), () => totalFlyers--);
        while (IsAlive && totalFlyers > 0) await Tasks.WaitForEndOfFrame();
        if (!IsAlive) return;
        if (shown) coinBar.GameObject.SetActive(false);
        // the tab's counter took the coin flights while it showed; they go back to the counter they had
        if (GameMaster.Instance is { } gm && previousTarget is { GameObject.IsAlive: true }) gm.coinIcon = previousTarget;
    }
}
