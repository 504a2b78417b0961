/*
 * Awake finds the row's child objects by name and hooks up its buttons; Initialize then fills the
 * row for a set and can run again on a later refresh, since it overwrites what it shows. The owned
 * field is the shared count: ShowProgress and Progress write it, and RefreshClaim compares it with
 * the set's size to choose between reward, claim and complete, so it must be current first.
 * UpdateProgress moves the bar but leaves that choice alone, so completing a set through it needs
 * a RefreshClaim as well.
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
public partial class CollectionItemUI : Component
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
    /// The running bar animation, null when none runs; kept so that a new one can stop it and two
    /// never write the width at once.
    /// </summary>
    Coroutine? progress;
    /// <summary>
    /// Set from an info press until its popup is gone; further presses in that time are dropped.
    /// </summary>
    bool lockButton;
    /// <summary>Called when the info button is pressed, before the set's popup opens.</summary>
    public Action? OnInfoPressed;

    /// <summary>
    /// With 4 of 9 cards the width is 340 / 9 * 4, about 151. A set without cards gives 0 instead
    /// of a division by zero, and the cap keeps surplus cards from overrunning the bar.
    /// </summary>
    public static float FillWidth(int count, int owned) => count <= 0 ? 0f : MathF.Min(FillBarWidth, FillBarWidth / count * owned);

    /// <summary>
    /// References already set are kept. A child that is not found leaves its field null, and the
    /// later code skips it.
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

    public void Initialize(Collection c, int ownedCards)
    {
        collection = c;
        var gm = GameMaster.Instance;
        // Reaching the unlock level exactly opens the set; without a GameMaster the row shows as
        // open.
        bool open = gm == null || gm.DisplayLevelNumber >= c.UnlockLevel;
        lockedGroup?.SetActive(!open);
        unlockedGroup?.SetActive(open);
        if (txtLocked != null) txtLocked.Value = Format(Localization.Get("UI_LEVEL_NUM"), c.UnlockLevel);
        if (txtName != null) txtName.Value = Localization.Get(c.TextKey);
        ApplyTheme(c);
        if (avatar != null) avatar.Sprite = CollectionArt.AvatarSprite(c);
        var reward = CollectionSystem.ParseReward(c.Rewards);
        if (reward is { } r)
        {
            // ParseReward lets through only "G", "0", "1" and "2", so the int.Parse below cannot
            // fail: "1|3" shows "x3" with BoosterIcons[1], "G|500" shows "500" with the coin.
            if (txtReward != null) txtReward.Value = (r.Type == "G" ? "" : "x") + r.Amount.ToString(CultureInfo.InvariantCulture);
            if (rewardIcon != null) rewardIcon.Sprite = CollectionArt.Icon(r.Type == "G" ? "coin" : CollectionArt.BoosterIcons[int.Parse(r.Type, CultureInfo.InvariantCulture)]);
        }
        // This goes first because RefreshClaim reads the owned count it stores.
        ShowProgress(ownedCards);
        RefreshClaim();
    }

    void ShowProgress(int ownedCards)
    {
        owned = ownedCards;
        int count = collection?.Cards.Count ?? 0;
        if (txtProgress != null) txtProgress.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", owned, count);
        if (fill != null) RectTransform.Of(fill).SizeDelta = new Vector2(FillWidth(count, owned), RectTransform.Of(fill).SizeDelta.Y);
    }

    /// <summary>A complete set shows its claim until claimed, then "complete"; an incomplete one its reward.</summary>
    public void RefreshClaim()
    {
        var profile = GameMaster.Instance?.GetUserProfile();
        if (collection == null || profile == null) return;
        bool full = owned >= collection.Cards.Count;
        bool claimed = profile.IsCollectionClaimed(collection.Index);
        // In a set of 9, 8 owned shows the reward, 9 unclaimed the claim, and 9 claimed the
        // complete mark.
        claimGroup?.SetActive(full && !claimed);
        completedGroup?.SetActive(full && claimed);
        rewardGroup?.SetActive(!full);
    }

    static string Format(string text, int n)
    {
        // A localized text with a broken placeholder is shown as it stands instead of stopping the
        // row's setup.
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
        // The start width is read before owned is overwritten below. As owned jumps to the target
        // at once, a restart midway begins at the previous target's width, not where the bar
        // stands.
        float from = FillWidth(count, owned), to = FillWidth(count, next), t = 0f;
        owned = next;
        if (txtProgress != null) txtProgress.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", next, count);
        while (t < UpdateSeconds && fill != null)
        {
            t += Time.DeltaTime;
            var rt = RectTransform.Of(fill);
            // The last frame can pass the half second, so the time share is capped at 1 and the
            // bar ends on its target.
            rt.SizeDelta = new Vector2(from + (to - from) * Ease.Evaluate(EaseType.OutQuad, MathF.Min(1f, t / UpdateSeconds)), rt.SizeDelta.Y);
            yield return null;
        }
        progress = null;
    }

    /// <summary>The info button: opens the set's popup (queued) and waits for it to go; the "new" badge goes with it.</summary>
    public async void OnBtnInfoPressed()
    {
        if (lockButton || collection == null) return;
        lockButton = true;
        ButtonFeedback.Trigger(HapticType.Light);
        await Tasks.Delay(150);
        // The row may have been destroyed during the delay.
        if (!IsAlive) return;
        // For the first set, CollectionMenu hooks its tutorial's end here, so highlight, arrow and
        // overlay go before the popup is requested.
        OnInfoPressed?.Invoke();
        var popup = Popups.ShowPopup(UINameConstants.CollectionInfo, queued: true);
        popup?.GetComponent<CollectionInfo>()?.Initialize(collection);
        while (popup is { IsPending: true } && IsAlive) await Tasks.WaitForEndOfFrame();
        lockButton = false;
        newNoti?.SetActive(false);
    }

    void OnLockedPressed()
    {
        if (collection == null) return;
        ButtonFeedback.Trigger(HapticType.Light);
        Warning.Instance?.Trigger(Format(Localization.Get("WARNING_UNLOCK_AT"), collection.UnlockLevel));
    }
}
