/*
 * Shows and grants one calendar day that pays a single reward. SetData reads the first entry of
 * the day's text, writes the amount at once and asks assetPrefs for the icon, which OnIconLoaded
 * puts on both images when the load ends. A claim reads that same first entry again, so what is
 * shown and what is granted come from one place. OnDestroy gives back the icons requested under
 * this item.
 */
using System.Globalization;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using Morvela3D;

/// <summary>A normal day: the first reward of its text, with its icon and amount.</summary>
public class NormalDay : DailyItem
{
    public new const int DEFAULT_GOLD = 10;

    public GameAssetRef? assetPrefs;
    public Image? rewardIcon;
    public Image? rewardIconMask;
    public Text? amount;
    public Animator? animator;

    protected override void Awake()
    {
        base.Awake();
        assetPrefs ??= GameAssetRef.Shared;
        rewardIcon ??= GameObject.FindDeep("RewardIcon")?.GetComponent<Image>();
        rewardIconMask ??= GameObject.FindDeep("RewardIconMask")?.GetComponent<Image>();
        amount ??= GameObject.FindDeep("Amount")?.GetComponent<Text>();
        animator ??= GetComponent<Animator>();
    }

    public override void SetData(string data)
    {
        base.SetData(data);
        // "G|50_3|2" is cut to "G|50" and then to "G" and "50", which shows 50 coins; "3|2" would
        // show booster 3 with "x2".
        var first = (this.data.Split('_')[0]).Split('|');
        // Both images stay fully transparent until a sprite arrives, so a failed load leaves them
        // unseen rather than showing an old icon.
        foreach (var img in new[] { rewardIcon, rewardIconMask })
            if (img != null) img.Color = Color32.White with { A = 0 };
        if (first.Length >= 2)
        {
            if (first[0] == "G")
            {
                assetPrefs?.GetGoldIcon(OnIconLoaded, this);
                if (amount != null) amount.Value = "<sprite=0> " + first[1];
            }
            else
            {
                // An id that is not a whole number falls back to booster 0.
                int id = int.TryParse(first[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int b) ? b : 0;
                assetPrefs?.GetBoosterIcon(id, OnIconLoaded, this);
                if (amount != null) amount.Value = "x" + first[1];
            }
        }
        else
        {
            assetPrefs?.GetGoldIcon(OnIconLoaded, this);
            if (amount != null) amount.Value = string.Format(CultureInfo.InvariantCulture, "<sprite=0> {0}", DEFAULT_GOLD);
        }
    }

    void OnIconLoaded(AssetHandle<Sprite> handle)
    {
        // The load can end after this item is destroyed, so its own life is checked before the
        // result is used.
        if (!IsAlive || handle.Status != AssetStatus.Succeeded || handle.Result == null) return;
        foreach (var img in new[] { rewardIcon, rewardIconMask })
        {
            if (img == null || !img.IsAlive) continue;
            img.Sprite = handle.Result;
            img.Color = Color32.White;
        }
    }

    public override void OnClaimRewardPressed()
    {
        if (CanGrant && GameMaster.Instance?.GetUserProfile() is { } profile)
        {
            PlayClaimSound();
            ClaimReward(data.Split('_')[0].Split('|'), profile);
        }
        base.OnClaimRewardPressed();
    }

    public override void TriggerStartClaimedAnim() => TriggerWhenActive(animator, ClaimTrigger).Forget("[NormalDay] claim");

    public override void TriggerTodayClaimedAnim() => TriggerWhenActive(animator, TodayTrigger).Forget("[NormalDay] today");

    protected override void OnDestroy() => assetPrefs?.Release(this);
}
