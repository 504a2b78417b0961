using System.Globalization;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using Morvela3D;

/// <summary>
/// A day cell of the gift calendar: its day label and one of three looks, still to come, ready (today,
/// not claimed: the only look a tap acts on) and claimed. A ready cell's tap grants the day's reward
/// and marks today claimed, only while today is not claimed yet.
/// </summary>
public class DailyItem : Component
{
    public const int DEFAULT_GOLD = 30;
    public const string ClaimTrigger = "Claim";
    public const string TodayTrigger = "today";

    public Text[] day = Array.Empty<Text>();
    public GameObject? rewardSpawnPoint;
    public GameObject? claimedGroup;
    public GameObject? unClaimedGroup;
    public GameObject? readyGroup;
    public string data = "";

    protected override void Awake()
    {
        claimedGroup ??= GameObject.FindDeep("Claimed");
        unClaimedGroup ??= GameObject.FindDeep("ToCome");
        readyGroup ??= GameObject.FindDeep("Ready");
        if (day.Length == 0 && GameObject.FindDeep("DayLabel")?.GetComponent<Text>() is { } label) day = new[] { label };
        GetComponent<Button>()?.onClick.AddListener(OnClaimRewardPressed);
    }

    public virtual void SetData(string data) => this.data = data ?? "";

    public bool CanClaimReward() => readyGroup is { ActiveSelf: true };

    public void SetDay(int day)
    {
        string text = string.Format(CultureInfo.InvariantCulture, Localization.Get("UI_DAY"), day);
        foreach (var label in this.day)
            if (label != null) label.Value = text;
    }

    public void TriggerReadyToClaim() => Show(readyGroup);

    public void TriggerUnclaimed() => Show(unClaimedGroup);

    public virtual void TriggerClaimed() => Show(claimedGroup);

    void Show(GameObject? shown)
    {
        foreach (var g in new[] { readyGroup, unClaimedGroup, claimedGroup })
            if (g != null && g.IsAlive) g.SetActive(ReferenceEquals(g, shown));
    }

    /// <summary>A ready cell claims today; a second popup built before the claim cannot grant again.</summary>
    protected bool CanGrant => CanClaimReward() && DailyGiftSystem.Instance is { IsClaimedGift: false };

    public virtual void OnClaimRewardPressed()
    {
        if (!CanGrant) return;
        ButtonFeedback.Trigger(HapticType.Light);
        DailyGiftSystem.Instance?.MarkClaimed();
        TriggerClaimed();
        TriggerStartClaimedAnim();
    }

    public virtual void TriggerTodayClaimedAnim() { }

    public virtual void TriggerStartClaimedAnim() { }

    public void ClaimReward(string[] content, UserProfile userProfile) => DailyReward.Grant(content, userProfile);

    /// <summary>Fires an animator's trigger once its object is on screen.</summary>
    protected async Task TriggerWhenActive(Animator? animator, string trigger)
    {
        if (animator == null) return;
        while (animator.IsAlive && !animator.GameObject.ActiveInHierarchy) await Tasks.WaitForEndOfFrame();
        if (animator.IsAlive) animator.SetTrigger(trigger);
    }

    protected static void PlayClaimSound() => SoundHelper.Instance?.PlaySfx(SoundLibrary.GiftClaim, 1f, SoundHelper.SfxDatabase, 0f, 0f);
}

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
        var first = (this.data.Split('_')[0]).Split('|');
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

/// <summary>A special day: every reward of its text, each on its own face (boosters 0 to 5, coins on face 6).</summary>
public class SpecialDayItem : DailyItem
{
    public const int GOLD_ID = 6;
    public const string SpecialClaimTrigger = "claim";

    public GameAssetRef? assetPrefs;
    public GameObject?[] rewards = Array.Empty<GameObject?>();
    public Text?[] amount = Array.Empty<Text?>();
    public Animator?[] animators = Array.Empty<Animator?>();
    public readonly List<int> activeIndex = new();

    protected override void Awake()
    {
        base.Awake();
        assetPrefs ??= GameAssetRef.Shared;
        if (rewards.Length == 0)
        {
            rewards = Enumerable.Range(0, GOLD_ID + 1).Select(i => GameObject.FindDeep("Reward" + i)).ToArray();
            amount = rewards.Select(r => r?.FindDeep("Amount")?.GetComponent<Text>()).ToArray();
            animators = rewards.Select(r => r?.GetComponent<Animator>()).ToArray();
        }
    }

    public override void SetData(string data)
    {
        base.SetData(data);
        activeIndex.Clear();
        foreach (var item in this.data.Split('_'))
        {
            var parts = item.Split('|');
            try
            {
                int index = parts[0] == "G" ? GOLD_ID : int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int b) ? b : 0;
                string text = parts[1];
                if (index == GOLD_ID && parts[0] != "G") throw new ArgumentOutOfRangeException(nameof(data), "booster id 6 is the coin face");
                var face = rewards[index] ?? throw new ArgumentOutOfRangeException(nameof(data), $"no face {index}");
                if (amount[index] is { } label) label.Value = (index == GOLD_ID ? "<sprite=0> " : "x") + text;
                face.SetActive(true);
                activeIndex.Add(index);
            }
            catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Failed to parse Daily Rewards!{0}{1}{2}", this.data, "\n", e.Message));
            }
        }
    }

    public override void OnClaimRewardPressed()
    {
        if (CanGrant && GameMaster.Instance?.GetUserProfile() is { } profile)
        {
            PlayClaimSound();
            foreach (var item in DailyReward.Items(data)) ClaimReward(item, profile);
        }
        base.OnClaimRewardPressed();
    }

    public override void TriggerStartClaimedAnim() => WalkFaces(SpecialClaimTrigger).Forget("[SpecialDay] claim");

    public override void TriggerTodayClaimedAnim() => WalkFaces(TodayTrigger).Forget("[SpecialDay] today");

    async Task WalkFaces(string trigger)
    {
        foreach (int index in activeIndex.ToArray())
            if (index >= 0 && index < animators.Length) await TriggerWhenActive(animators[index], trigger);
    }

    protected override void OnDestroy() => assetPrefs?.Release(this);
}
