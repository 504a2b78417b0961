/*
 * Runs a collection row from setup to claim, and pays out the set's reward. Awake finds the
 * children and hooks up the buttons, then Initialize stores the set, shows its progress and lets
 * RefreshClaim pick the groups to show. A claim press goes through CollectionRewards.Grant, which
 * marks the set claimed in the profile, hands out the reward and saves; RefreshClaim then reads
 * that mark back, so the profile and not the row decides what counts as claimed. The owned count
 * and lockButton are shared by several methods, and owned must be up to date before RefreshClaim
 * runs.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Morvela3D;

/// <summary>
/// One collection's row: locked below its level, else its name, owned cards against the set's size on a
/// bar, and its reward: to claim once the set is complete, then marked complete.
/// </summary>
public class CollectionItemUI : Component
{
    public const float FillBarWidth = 340f;
    public const float UpdateSeconds = 0.5f;

    public Collection? collection;
    public GameObject? lockedGroup, unlockedGroup, claimGroup, completedGroup, rewardGroup;
    public Text? txtName, txtProgress, txtLocked, txtReward;
    public GameObject? fill;
    public Image? rewardIcon, avatar;
    public int owned;
    /// <summary>
    /// The coroutine now moving the bar; null once it has run to its end.
    /// </summary>
    Coroutine? progress;
    /// <summary>
    /// Shared by the claim and info buttons: while it is set, a press on either does nothing beyond
    /// the claim's haptic tick.
    /// </summary>
    bool lockButton;
    /// <summary>Called when the info button is pressed, before the set's popup opens.</summary>
    public Action? OnInfoPressed;
    public GameObject? newNoti;

    /// <summary>
    /// Each card is worth an equal share of 340, so 3 of 9 cards fill about 113. The zero check
    /// guards the division, and the cap holds the bar at full width if owned exceeds count.
    /// </summary>
    public static float FillWidth(int count, int owned) => count <= 0 ? 0f : MathF.Min(FillBarWidth, FillBarWidth / count * owned);

    /// <summary>
    /// Fields assigned beforehand win over the lookup by name. Missing children stay null and are
    /// skipped wherever they are used, so a template may lack some of them.
    /// </summary>
    protected override void Awake()
    {
        lockedGroup ??= GameObject.FindDeep("Locked");
        unlockedGroup ??= GameObject.FindDeep("Unlocked");
        claimGroup ??= GameObject.FindDeep("ClaimGroup");
        completedGroup ??= GameObject.FindDeep("Completed");
        rewardGroup ??= GameObject.FindDeep("RewardGroup");
        txtName ??= GameObject.FindDeep("SetName")?.GetComponent<Text>();
        txtProgress ??= GameObject.FindDeep("SetProgress")?.GetComponent<Text>();
        txtLocked ??= GameObject.FindDeep("LockedLevel")?.GetComponent<Text>();
        txtReward ??= GameObject.FindDeep("RewardAmount")?.GetComponent<Text>();
        rewardIcon ??= GameObject.FindDeep("RewardIcon")?.GetComponent<Image>();
        avatar ??= GameObject.FindDeep("Avatar")?.GetComponent<Image>();
        fill ??= GameObject.FindDeep("SetFill");
        GameObject.FindDeep("SetClaimButton")?.GetComponent<Button>()?.onClick.AddListener(OnClaimPressed);
        lockedGroup?.GetComponent<Button>()?.onClick.AddListener(OnLockedPressed);
        GameObject.FindDeep(CollectionTemplates.InfoButtonName)?.GetComponent<Button>()?.onClick.AddListener(OnBtnInfoPressed);
    }

    /// <summary>
    /// The set is stored first because ShowProgress and RefreshClaim read it from the field.
    /// Calling this again for another count or set is fine for the texts and groups, as they are
    /// written anew.
    /// </summary>
    public void Initialize(Collection c, int ownedCards)
    {
        collection = c;
        var gm = GameMaster.Instance;
        // The comparison includes the unlock level itself: a set with level 10 opens at display
        // level 10. With no GameMaster the set counts as open.
        bool open = gm == null || gm.DisplayLevelNumber >= c.UnlockLevel;
        lockedGroup?.SetActive(!open);
        unlockedGroup?.SetActive(open);
        if (txtLocked != null) txtLocked.Value = Format(Localization.Get("UI_LEVEL_NUM"), c.UnlockLevel);
        if (txtName != null) txtName.Value = Localization.Get(c.TextKey);
        var theme = CollectionArt.Theme(c.Type);
        if (GetComponent<Panel>() is { } panel) panel.Color = theme.Light;
        if (avatar != null) avatar.Sprite = CollectionArt.AvatarSprite(c);
        var reward = CollectionSystem.ParseReward(c.Rewards);
        // A reward that does not parse leaves the text and icon as they were. For a parsed one the
        // type is "G" or a booster "0" to "2", so "2|1" gives "x1" with BoosterIcons[2], while
        // coins carry no "x".
        if (reward is { } r)
        {
            if (txtReward != null) txtReward.Value = (r.Type == "G" ? "" : "x") + r.Amount.ToString(CultureInfo.InvariantCulture);
            if (rewardIcon != null) rewardIcon.Sprite = CollectionArt.Icon(r.Type == "G" ? "coin" : CollectionArt.BoosterIcons[int.Parse(r.Type, CultureInfo.InvariantCulture)]);
        }
        // The count must be stored before the claim state is worked out from it.
        ShowProgress(ownedCards);
        RefreshClaim();
    }

    void ShowProgress(int ownedCards)
    {
        owned = ownedCards;
        int count = collection?.Cards.Count ?? 0;
        if (txtProgress != null) txtProgress.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", owned, count);
        // Only the width follows the count; the height is read back and kept.
        if (fill != null) RectTransform.Of(fill).SizeDelta = new Vector2(FillWidth(count, owned), RectTransform.Of(fill).SizeDelta.Y);
    }

    /// <summary>A complete set shows its claim until claimed, then "complete"; an incomplete one its reward.</summary>
    public void RefreshClaim()
    {
        var profile = GameMaster.Instance?.GetUserProfile();
        if (collection == null || profile == null) return;
        bool full = owned >= collection.Cards.Count;
        bool claimed = profile.IsCollectionClaimed(collection.Index);
        // The reward stays visible until it is claimed, so a full, unclaimed set shows it together
        // with the claim. That also lets RewardFly find the group active when the set has just
        // been completed.
        claimGroup?.SetActive(full && !claimed);
        completedGroup?.SetActive(full && claimed);
        rewardGroup?.SetActive(!claimed);
    }

    static string Format(string text, int n)
    {
        // Guards against a localized text whose placeholders do not fit the one number passed; the
        // raw text is shown instead.
        try { return string.Format(CultureInfo.InvariantCulture, text, n); }
        catch (FormatException) { return text; }
    }

    /// <summary>The bar moves to the new count over half a second.</summary>
    public void UpdateProgress(int next)
    {
        if (progress != null) StopCoroutine(progress);
        progress = StartCoroutine(Progress(next));
    }

    IEnumerator Progress(int next)
    {
        int count = collection?.Cards.Count ?? 0;
        // Both widths are worked out before owned changes, otherwise the bar would start at its
        // target. Going from 4 to 5 of 9 moves it from about 151 to 189, while the text and owned
        // take the new count at once.
        float from = FillWidth(count, owned), to = FillWidth(count, next), t = 0f;
        owned = next;
        if (txtProgress != null) txtProgress.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", next, count);
        while (t < UpdateSeconds && fill != null)
        {
            t += Time.DeltaTime;
            var rt = RectTransform.Of(fill);
            // Elapsed time is cut to 1 at most, since a long frame can overshoot the half second
            // and push the bar past its end.
            rt.SizeDelta = new Vector2(from + (to - from) * Ease.Evaluate(EaseType.OutQuad, MathF.Min(1f, t / UpdateSeconds)), rt.SizeDelta.Y);
            yield return null;
        }
        progress = null;
    }

    /// <summary>
    /// The icon's place on the canvas, as a start point for a flight; without an icon it is the
    /// zero vector.
    /// </summary>
    public Vector2 GetRewardPosition() => rewardIcon != null ? FlightPoints.CanvasPositionOf(RectTransform.Of(rewardIcon.GameObject)) : Vector2.Zero;

    /// <summary>The reward's icon rises and swells to show the set is complete; the arrival comes at its end, or at once without a reward to move.</summary>
    public async Task RewardFly(Action? onArrive)
    {
        // A hidden reward has nothing to animate, but the caller still gets its arrival so that
        // whatever waits on it goes on.
        if (rewardGroup == null || !rewardGroup.ActiveInHierarchy)
        {
            onArrive?.Invoke();
            return;
        }
        var rt = RectTransform.Of(rewardGroup);
        var start = rt.AnchoredPosition;
        for (float t = 0f; t < 0.75f && IsAlive; t += Time.DeltaTime)
        {
            // OutBack runs a little past 1 before settling, so the group swells beyond 1.4 times
            // its size and then eases back.
            float k = Ease.Evaluate(EaseType.OutBack, t / 0.75f);
            rt.LocalScale = new Vector2(1f + 0.4f * k);
            await Tasks.WaitForEndOfFrame();
        }
        // The loop stops at the first frame at or after 0.75 s, so the final scale is set
        // outright. The arrival below is reported even if the row was destroyed meanwhile, so the
        // callback must not count on the row.
        if (IsAlive) rt.LocalScale = new Vector2(1.4f);
        onArrive?.Invoke();
    }

    /// <summary>The row's claim: marks the set claimed, grants its reward (coins fly from the reward), saves.</summary>
    public async void OnClaimPressed()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        if (lockButton || collection == null) return;
        lockButton = true;
        await Tasks.Delay(150);
        if (!IsAlive) return;
        // The icon is the coins' starting point; without one Grant credits them directly. The
        // result can be ignored because RefreshClaim reads the claim from the profile.
        CollectionRewards.Grant(collection, rewardIcon != null ? RectTransform.Of(rewardIcon.GameObject) : null, "Collection_" + collection.Name);
        RefreshClaim();
    }

    /// <summary>The info button: opens the set's popup (queued) and waits for it to go; the "new" badge goes with it.</summary>
    public async void OnBtnInfoPressed()
    {
        if (lockButton || collection == null) return;
        lockButton = true;
        ButtonFeedback.Trigger(HapticType.Light);
        await Tasks.Delay(150);
        // The row can be destroyed while the delay runs, and then no popup should open for it.
        if (!IsAlive) return;
        OnInfoPressed?.Invoke();
        var popup = PopupManager.ShowPopup(UINameConstants.CollectionInfo, queued: true);
        popup?.GetComponent<CollectionInfo>()?.Initialize(collection);
        while (popup != null && popup.IsAlive && !popup.IsHidden && IsAlive) await Tasks.WaitForEndOfFrame();
        // The lock covers the popup's whole stay, so repeated presses cannot queue it twice; if no
        // popup came, the wait ends at once.
        lockButton = false;
        newNoti?.SetActive(false);
    }

    /// <summary>
    /// Hooked to the locked group's own button, which Initialize hides once the level is reached.
    /// </summary>
    void OnLockedPressed()
    {
        if (collection == null) return;
        ButtonFeedback.Trigger(HapticType.Light);
        Warning.Instance?.Trigger(Format(Localization.Get("WARNING_UNLOCK_AT"), collection.UnlockLevel));
    }
}

/// <summary>A set's completion reward: claimed once, coins through the flight to the counter, boosters straight into the stock.</summary>
public static class CollectionRewards
{
    /// <summary>False when the set was already claimed or its reward grants nothing.</summary>
    public static bool Grant(Collection c, RectTransform? from, string location)
    {
        var gm = GameMaster.Instance;
        var profile = gm?.GetUserProfile();
        // Every refusal comes before the first change, so a false result leaves the profile
        // untouched.
        if (gm == null || profile == null || profile.IsCollectionClaimed(c.Index) || CollectionSystem.ParseReward(c.Rewards) is not { } r) return false;
        // The claim is marked before anything is handed out, so a second call for the same set
        // stops at the check above.
        profile.ClaimCollectionReward(c.Index);
        int level = gm.CurrentLevel + 1;
        if (r.Type == "G")
        {
            // With a starting point SpawnCoin takes over the coins; adding them here as well would
            // pay twice.
            if (from != null) gm.SpawnCoin(r.Amount, from);
            else profile.InGameCurrency += r.Amount;
            GeneralGame.Analytics.LogSourceItem(level, Source_ID.GOLD.ToString(), r.Amount, location, "");
        }
        else
        {
            // The type can only be 0 to 2 here, so the parse holds. The log uses the Source_ID one
            // above it: booster 0 is logged as value 1.
            int type = int.Parse(r.Type, CultureInfo.InvariantCulture);
            profile.AddBoosterAmount(type, r.Amount);
            GeneralGame.Analytics.LogSourceItem(level, ((Source_ID)(type + 1)).ToString(), r.Amount, location, "");
        }
        // Saving comes last so that the claim mark and a reward credited here are written
        // together.
        gm.SaveUserProfile();
        return true;
    }
}
