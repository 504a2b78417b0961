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
