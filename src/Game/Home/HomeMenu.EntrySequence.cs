using Corvane.GameFramework;
using Engine;
using Engine.UI;
using Morvela3D;

// The home tab's arrival: what the last won level left pending, one step after the other, then the
// popups of the day. Each step asks for its feature and is skipped when the feature is not there.
public partial class HomeMenu
{
    /// <summary>The arrival's steps, in the order they play.</summary>
    public enum EntryStep { PiggyLabel = 1, RankUp = 2, Crown = 3, UnlockTiles = 4, Stars = 5, PiggyDrop = 6, EventItems = 7, End = 8 }

    public const float STAR_STEP_WAIT = 0.25f;

    readonly List<EntryStep> stepsPlayed = new();

    /// <summary>The steps this tab's arrival has started, in order (a skipped step is not listed).</summary>
    public IReadOnlyList<EntryStep> StepsPlayed => stepsPlayed;

    /// <summary>The tab's late frames counted when its arrival ended and Play took taps again (-1 before).</summary>
    public float ArrivalEndFrame { get; private set; } = -1f;

    /// <summary>Raised as each step starts.</summary>
    public event Action<EntryStep>? EntryStepStarted;

    void Mark(EntryStep step)
    {
        stepsPlayed.Add(step);
        EntryStepStarted?.Invoke(step);
    }

    protected override void LateUpdate()
    {
        waitFrameCount += 1f;
        if (waitFrameCount <= 2f || isChecked) return;
        isChecked = true;
        PlayAnimSequence().Forget("[HomeMenu] arrival");
    }

    /// <summary>
    /// The arrival: the piggy's label, a new rank, the win-streak crown, a tile-set unlock, the stars into
    /// the star chest (a full chest opens), the piggy's coin drop, the event items and a reached rung's
    /// claim; then the locks come off and the popups of the day are queued. A tab destroyed meanwhile ends
    /// it where it stands; nothing is rolled back.
    /// </summary>
    async Task PlayAnimSequence()
    {
        var profile = userProfile ?? GameMaster.Instance?.GetUserProfile();
        Mark(EntryStep.PiggyLabel);
        PiggyLabelStep(profile);
        StartSequence();

        if (RankingBadge != null && rankingIcon!.ActiveInHierarchy)
        {
            Mark(EntryStep.RankUp);
            await RankUpStep();
            if (!IsAlive) return;
        }

        if (profile != null && profile.LastWinstreak < profile.Winstreak)
        {
            Mark(EntryStep.Crown);
            buttonPlay?.TriggerLevelUp();
            profile.MarkWinstreakSeen();
        }

        if (Alive(unlockTilesProgress) && unlockTilesProgress!.ActiveSelf)
        {
            Mark(EntryStep.UnlockTiles);
            await UnlockTilesStep();
            if (!IsAlive) return;
        }

        // the stars and the piggy's drop play only for a level won since (read before the chest takes them)
        if (profile != null && profile.CachedStars >= 1)
        {
            Mark(EntryStep.Stars);
            await StarsStep();
            if (!IsAlive) return;
            Mark(EntryStep.PiggyDrop);
            if (PiggyBankSystem.Instance is { } piggy) await piggy.PlayHomeDrop(profile);
            if (!IsAlive) return;
        }

        if (EventItemsDue(profile))
        {
            Mark(EntryStep.EventItems);
            await PlayEventItems();
            if (!IsAlive) return;
        }

        Mark(EntryStep.End);
        EndSequence();
        OnHomeLoadDone();
    }

    void PiggyLabelStep(UserProfile? profile)
    {
        var piggy = PiggyBankSystem.Instance;
        var piggyButton = buttonPiggyBank?.GetComponent<PiggyBankButton>();
        if (profile == null || piggy == null || piggyButton == null) return;
        var (isManual, value) = piggy.ArrivalLabel(profile);
        piggyButton.SetText(isManual, value);
    }

    /// <summary>A new rank's badge animation (HomeMenu.Rewards.cs); ends on every path of the badge.</summary>
    Task RankUpStep() => PlayRankingUpStep();

    /// <summary>A tile set reached at this level: its popup, the tiles flying to Play (HomeMenu.Rewards.cs).</summary>
    Task UnlockTilesStep() => PlayUnlockTilesStep();

    async Task StarsStep()
    {
        await HomeStarChestStep.Play(this);
        if (!IsAlive) return;
        await Tasks.Delay((int)(STAR_STEP_WAIT * 1000));
    }

    /// <summary>The sequence's start: the tab's buttons and the carousel wait for it.</summary>
    public void StartSequence()
    {
        playingAnim = true;
        SetRankingButtonInteractable(false);
        if (Alive(lockedOverlay)) lockedOverlay!.SetActive(true);
        SetInteractable(eventItemProgress?.GameObject, false);
        Cell?.LockScroll(true);
    }

    /// <summary>The sequence's end: the carousel and the buttons are free again.</summary>
    public void EndSequence()
    {
        Cell?.LockScroll(false);
        playingAnim = false;
        ArrivalEndFrame = waitFrameCount;
        Hide(lockedOverlay);
        SetInteractable(eventItemProgress?.GameObject, true);
        SetRankingButtonInteractable(true);
    }

    static void SetInteractable(GameObject? go, bool on)
    {
        var button = go?.GetComponent<Button>() ?? go?.GetComponentInParent<Button>();
        if (button != null && button.IsAlive) button.Interactable = on;
    }

    /// <summary>
    /// The popups of the day, queued in this order: a new version (once a run), the offer flow's offer, the
    /// no-ads offer, a full piggy bank after a win, the daily gift; then the win's mark is cleared and the
    /// event's intro checked.
    /// </summary>
    public void OnHomeLoadDone()
    {
        CheckNewVersion();
        HomeEntryHooks.CheckOfferFlow?.Invoke();
        var gm = GameMaster.Instance;
        gm?.CheckShowNoAdsSpecialOffer();
        PiggyBankSystem.Instance?.CheckShowFullPopup();
        gm?.CheckShowDailyReward();
        if (gm != null) gm.ShouldUpdateUnlockProgress = false;
        if (Cell?.GetParentView() is { } view) view.CheckShowGameEventIntroPopup();
    }

    public static void CheckNewVersion()
    {
        var checker = NewVersionChecker.Instance;
        if (checker == null || !checker.HasNewVersion) return;
        Popups.ShowPopup(UINameConstants.NewVersion, queued: true);
        checker.MarkAsChecked();
    }
}

/// <summary>The arrival's hooks into features that fill them when they run.</summary>
public static class HomeEntryHooks
{
    /// <summary>The special-offer flow's check at the end of the arrival (it may queue an offer popup).</summary>
    public static Action? CheckOfferFlow;

    static HomeEntryHooks() => Runtime.RegisterStaticReset(() => CheckOfferFlow = null);
}
