/*
 * Runs the chest popup as a chain of callbacks: Initialize rolls and starts loading the model,
 * ChestLoaded offers the open button, the model's open-end event starts the "Show" animation, and
 * that animation's end brings up the claim buttons. Each claim goes through ClaimReward2, where
 * claimCount decides whether a second opening, the card or the card's claim comes next. lockAction
 * is taken at a press and stays held through the steps that follow, usually until the claim
 * buttons are back. Rewards wait as pending counts in the profile, and each credit adds to the
 * stock what it takes from pending. The card methods share the lock, the flyer count, the animator
 * and the chest.
 */
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

namespace Morvela3D;

/// <summary>
/// The chest popup: a chest model the player taps open, the rolled coins and boosters, a claim button that
/// credits them (coins flying to the counter, +N over each booster) and a claim-x2 button that doubles them
/// by a rewarded video. The roll is written to the profile's pending rewards (and saved) the moment the
/// popup is initialised, so quitting before the claim loses nothing. A chest that rolled three or more
/// booster kinds opens twice; after the rewards the popup hands out a collection card.
/// </summary>
public partial class OpenChest : Component
{
    /// <summary>
    /// The three locations go to analytics as the source of a reward; a doubled claim appends "_x2"
    /// and a failed model load "_failed".
    /// </summary>
    public const string STAR_CHEST = "StarChest";
    public const string STREAK_CHEST = "StreakChest";
    public const string DAILY_TASK_CHEST = "DailyTaskChest";
    public const int GOLD = ChestRewards.GOLD;
    public const int MAX_REWARD_BOOSTER_ID = ChestRewards.MAX_REWARD_BOOSTER_ID;
    /// <summary>
    /// OnRewardSuccess adds MULTIPLIER - 1 shares to pending and ClaimRewardStep counts the widgets
    /// up by MULTIPLIER, so both must use this one constant.
    /// </summary>
    public const int MULTIPLIER = 2;
    /// <summary>
    /// Serves as the trigger that starts the animation and as the state name OnAnimatorFinished
    /// compares, so the animator needs the same name for both.
    /// </summary>
    public const string ShowTrigger = "Show";
    public const string IdleState = "Idle";
    public const string OpenButtonName = "OpenButton";
    public const string ClaimButtonName = "ClaimButton";
    public const string ClaimX2ButtonName = "ClaimX2Button";
    /// <summary>The random stream of every chest roll (seeded with the run).</summary>
    public const string RollStream = "chest";

    /// <summary>A booster kind the chest rolled and how many of it.</summary>
    public readonly record struct RewardTypeNum(int type, int num);

    /// <summary>
    /// Model keys indexed by the numeric value of ChestType, clamped to the array.
    /// </summary>
    public string[] chestAssets = Enumerable.Range(0, ChestArt.ModelCount).Select(ChestArt.KeyOf).ToArray();
    public string particleAsset = ResultEffects.GlowKey;
    public GameObject? particleParent;
    public GameObject? chestParent;
    AssetHandle<GameObject>? chestOperation, particleOperation;
    public GameObject? btnOpen, btnClaim, btnClaimX2;
    public Animator? animator;
    public GameObject? rewardGroupTransf;
    public GameObject? coinBar;
    public GameObject? coinIcon;
    Action? acitonWhenHide;
    UserProfile? _userProfile;
    public Chest? chest;
    GameObject? chestModel;
    public string location = STAR_CHEST;
    /// <summary>
    /// Invoked once the video has succeeded and the doubled pending counts are saved, before the
    /// claim itself starts.
    /// </summary>
    Action? doubleRewardAction;
    public bool canShowOpenReward2Times;
    /// <summary>
    /// Widgets on show and not yet claimed; claims credit what is listed here, not what was rolled.
    /// </summary>
    public readonly List<Reward> rewardsList = new();
    /// <summary>
    /// All booster kinds of the roll. When the chest opens twice, entry 0 belongs to the first
    /// opening and the rest to the second.
    /// </summary>
    public readonly List<RewardTypeNum> listRewardTypeNum = new();
    readonly PressLock lockAction = new();
    /// <summary>
    /// Coin icons still in flight. Claims wait until it falls to zero or below, and the collection
    /// reward uses the same counter.
    /// </summary>
    int totalFlyers;
    /// <summary>
    /// 0 before the first claim, 1 while a second opening is to be claimed, 2 once only the card is
    /// left.
    /// </summary>
    public int claimCount;
    public UIPopup? popup;
    /// <summary>
    /// Keeps OnTriggerShowEnd from bringing the x2 button back for the card, which cannot be
    /// doubled.
    /// </summary>
    bool x2HiddenForGood;
    bool initialized;

    public bool IsLocked => lockAction.Held;
    public bool IsInitialized => initialized;
    public int TotalFlyers => totalFlyers;
    /// <summary>
    /// Looked up on first use; while it is still null, each read tries again.
    /// </summary>
    UserProfile? Profile => _userProfile ??= GameMaster.Instance?.GetUserProfile();

    protected override void Awake()
    {
        // References already set are kept, and only the missing ones are searched for by name.
        popup ??= GetComponent<UIPopup>();
        animator ??= GetComponent<Animator>();
        particleParent ??= GameObject.FindDeep("ParticleParent");
        chestParent ??= GameObject.FindDeep("ChestParent");
        btnOpen ??= GameObject.FindDeep(OpenButtonName);
        btnClaim ??= GameObject.FindDeep(ClaimButtonName);
        btnClaimX2 ??= GameObject.FindDeep(ClaimX2ButtonName);
        rewardGroupTransf ??= GameObject.FindDeep("RewardGroup");
        coinBar ??= GameObject.FindDeep("CoinBar");
        coinIcon ??= coinBar?.FindDeep("CoinIcon");
        Listen(btnOpen, OnBtnOpenPressed);
        Listen(btnClaim, OnBtnClaimPressed);
        Listen(btnClaimX2, OnBtnClaimDoublePressed);
        AwakeCards();
        if (animator != null) animator.Finished += OnAnimatorFinished;
    }

    static void Listen(GameObject? go, Action onClick) => go?.GetComponent<Button>()?.onClick.AddListener(onClick);

    void OnAnimatorFinished(Animator a, string state)
    {
        if (state == ShowTrigger) OnTriggerShowEnd();
        else OnCardAnimationFinished(state);
    }

    public void SetActionWhenHide(Action? action) => acitonWhenHide = action;

    public string GetLocation() => location;

    // ---------------------------------------------------------------- the roll

    public void Initialize(ChestType type, Action? x2Action, string reward)
    {
        // The open button returns when the model has loaded, the claim buttons when the rewards
        // have been shown. Run this once per popup: the roll adds to the pending counts and the
        // kind list without clearing them.
        SetShown(btnOpen, false);
        SetShown(btnClaim, false);
        SetShown(btnClaimX2, false);
        doubleRewardAction = x2Action;
        string? configStr = null;
        var profile = Profile;
        switch (type)
        {
            case ChestType.StreakSmall:
            case ChestType.StreakBig:
                // Both streak chests read row 0 and differ only in which of its two reward strings
                // they take.
                var streak = StreakChestSystem.Instance?.GetConfig(0) ?? default;
                configStr = type == ChestType.StreakSmall ? streak.RewardSmall : streak.RewardBig;
                location = STREAK_CHEST;
                break;
            case ChestType.DailyTaskChest:
                configStr = DailyTaskSystem.Instance?.GetDailyTaskConfigChest()?.Reward;
                location = DAILY_TASK_CHEST;
                break;
            case ChestType.StarChest:
                // The reward string is taken from the row before the chest number moves on, so the
                // roll belongs to the chest being paid for.
                var row = profile != null ? StarChestSystem.Instance?.GetConfig(profile.StarChestID) : null;
                configStr = row?.Reward;
                location = STAR_CHEST;
                // the chest's stars and number go in the same save as its roll: a quit inside the popup
                // neither loses the chest nor opens it again on the next visit home
                if (row != null && profile != null && row.UnlockValue > 0 && profile.Stars >= row.UnlockValue)
                {
                    // Surplus stars carry over: 23 stars against an UnlockValue of 20 leave 3
                    // towards the next chest.
                    profile.Stars -= row.UnlockValue;
                    profile.IncreaseStarChestID();
                }
                break;
        }
        SetTitle(type == ChestType.DailyTaskChest ? "UI_BONUS_CHEST" : "UI_STAR_CHEST");
        // The roll comes before the model load, because a failed load credits whatever rewardsList
        // holds by then.
        InitRewards(configStr);
        InitParticle();
        // The enum value is the model index, so StreakSmall takes model 1 and NONE (-1) is clamped
        // to model 0.
        InitChest(Math.Clamp((int)type, 0, chestAssets.Length - 1));
        var gm = GameMaster.Instance;
        if (gm != null && gm.CanActiveDailyTasks()) DailyTaskSystem.Instance?.TriggerTask((int)DailyTaskType.OPEN_CHEST);
        // One save covers the spent stars, the new chest number and the pending rewards, so they
        // cannot get out of step.
        gm?.SaveUserProfile();
        initialized = true;
    }

    /// <summary>
    /// Rolls the reward string and writes every reward to the profile's pending rewards at once (the
    /// boosters of a second opening too); the widgets of the first opening appear in string order.
    /// </summary>
    public void InitRewards(string? configStr)
    {
        var profile = Profile;
        int level = GameMaster.Instance?.CurrentLevel ?? 0;
        var roll = ChestRewards.Roll(configStr, ChestRewards.CatalogueRows(), level, Rng.Stream(RollStream));
        canShowOpenReward2Times = roll.OpensTwice;
        listRewardTypeNum.AddRange(roll.Kinds);
        if (profile != null)
        {
            // Coins and boosters only become pending here; the stock changes at the claim.
            if (roll.Coins > 0) profile.CachedInGameCurrency += roll.Coins;
            foreach (var k in roll.Kinds) profile.AddCachedBooster(k.type, k.num);
        }
        foreach (var r in roll.FirstShown) AddReward(r.Type, r.Number, r.RewardType);
    }

    /// <summary>
    /// Adds a widget to the group and to rewardsList. Without a reward group nothing is listed, so
    /// the reward stays pending.
    /// </summary>
    Reward? AddReward(int type, int number, string rewardType)
    {
        if (rewardGroupTransf == null) return null;
        var widget = RewardTemplate.Build(Theme.Current);
        widget.SetParent(rewardGroupTransf, false);
        var reward = widget.GetComponent<Reward>()!;
        reward.Initialize(type, number, rewardType);
        rewardsList.Add(reward);
        return reward;
    }

    public void InitParticle()
    {
        // A valid handle means the effect is loaded or loading, so a repeated call does not start
        // a second one.
        if (particleOperation is { IsValid: true } || particleParent == null || string.IsNullOrEmpty(particleAsset)) return;
        particleOperation = Catalog.InstantiateAsync(particleAsset, particleParent);
    }

    public void InitChest(int chestID)
    {
        if (chestModel != null) return;
        // Lets go of an earlier load that has not produced a model before starting another.
        if (chestOperation is { IsValid: true }) chestOperation.Release();
        chestID = Math.Clamp(chestID, 0, chestAssets.Length - 1);
        var handle = Catalog.InstantiateAsync(chestAssets[chestID]);
        chestOperation = handle;
        handle.Completed += ChestLoaded;
    }

    void ChestLoaded(AssetHandle<GameObject> handle)
    {
        // The load can finish after the popup is gone; the model is then destroyed, as nothing
        // else would hold it.
        if (!IsAlive)
        {
            if (handle.Result != null) GameObject.Destroy(handle.Result);
            return;
        }
        // A model without a Chest component counts as a failed load too, since nothing could open
        // it or report the end of its opening.
        if (handle.Status == AssetStatus.Succeeded && handle.Result is { } model && model.GetComponent<Chest>() is { } c)
        {
            chestModel = model;
            var stage = model.AddComponent<ChestStage>();
            // The model is placed by its stage against chestParent and not parented here, which is
            // why OnDestroy has to destroy it itself.
            stage.anchor = chestParent;
            stage.Place();
            if (!model.ActiveSelf) model.SetActive(true);
            chest = c;
            // This one event serves every opening: the first, the second and the one that brings
            // out the card.
            chest.RegisterOpenEndEvent(OnTriggerOpenEnd);
            Sfx(SoundLibrary.ChestJump);
            SetShown(btnOpen, true);
            return;
        }
        if (handle.Result != null) GameObject.Destroy(handle.Result);
        Log.Error($"[OpenChest] chest model {handle.Key} did not load; rewards credited at once");
        CreditAllAtOnce();
        Hide();
    }

    /// <summary>No model to open: everything rolled goes straight into the stock.</summary>
    void CreditAllAtOnce()
    {
        var profile = Profile;
        if (profile == null) return;
        // the second opening's kinds are credited too: they were pending from the roll
        foreach (var extra in PendingSecondKinds()) AddReward(extra.type, extra.num, ChestRewards.BoosterKind);
        // The second kinds now have widgets of their own, so PendingSecondKinds must not offer
        // them again.
        canShowOpenReward2Times = false;
        int level = (GameMaster.Instance?.CurrentLevel ?? 0) + 1;
        foreach (var r in rewardsList)
        {
            if (r.RewardType.Contains(ChestRewards.BoosterKind))
            {
                // A transfer: 3 boosters raise the stock by 3 and lower pending by 3, so the total
                // owed to the player stays the same.
                profile.AddBoosterAmount(r.Type, r.Number);
                profile.AddCachedBooster(r.Type, -r.Number);
                GeneralGame.Analytics.LogSourceItem(level, ((Source_ID)(r.Type + 1)).ToString(), r.Number, location + "_failed", "");
            }
            else if (r.RewardType == ChestRewards.GoldKind)
            {
                profile.InGameCurrency += r.Number;
                profile.CachedInGameCurrency -= r.Number;
                GeneralGame.Analytics.LogSourceItem(level, Source_ID.GOLD.ToString(), r.Number, location + "_failed", "");
            }
        }
        // Emptied so that no later claim can credit the same widgets again.
        rewardsList.Clear();
        GameMaster.Instance?.SaveUserProfile();
    }

    /// <summary>
    /// After the first claim the second kinds are already in rewardsList, so this yields nothing.
    /// Before it, rolled kinds A, B and C yield B and C.
    /// </summary>
    IEnumerable<RewardTypeNum> PendingSecondKinds() =>
        canShowOpenReward2Times && claimCount == 0 ? listRewardTypeNum.Skip(1) : Enumerable.Empty<RewardTypeNum>();

    // ---------------------------------------------------------------- opening and claiming

    public async void OnBtnOpenPressed()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        // The lock taken here is released in OnTriggerShowEnd, so further presses are turned away
        // while the chest opens.
        if (!await lockAction.Press(this, pulse: false)) return;
        chest?.Open();
        SetShown(btnOpen, false);
    }

    /// <summary>The model's opening has ended: the rewards come out.</summary>
    public void OnTriggerOpenEnd()
    {
        if (!IsAlive) return;
        Sfx(SoundLibrary.OpenChest);
        ButtonFeedback.Trigger(HapticType.Medium);
        animator?.SetTrigger(ShowTrigger);
    }

    /// <summary>The end of the rewards' "Show": the claim buttons come up.</summary>
    public void OnTriggerShowEnd()
    {
        // Runs after each opening, so the same claim button serves the rewards, the second part
        // and the card.
        SetShown(btnClaim, true);
        if (!x2HiddenForGood) SetShown(btnClaimX2, true);
        lockAction.Release();
    }

    public void PlaySFXCardReachDestination() { }

    public void HideBtnClaimX2()
    {
        x2HiddenForGood = true;
        SetShown(btnClaimX2, false);
    }

    public async void OnBtnClaimPressed()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        if (!await lockAction.Press(this, pulse: false)) return;
        SetShown(btnClaim, false);
        SetShown(btnClaimX2, false);
        await Run(ClaimReward2(false));
    }

    public async void OnBtnClaimDoublePressed()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        if (!await lockAction.Press(this, pulse: false)) return;
        GeneralGame.Analytics.LogEventRewardAdWatch((GameMaster.Instance?.CurrentLevel ?? 0) + 1, location);
        // Both buttons go before the video starts, and only OnRewardFailed or the next "Show"
        // brings them back.
        SetShown(btnClaim, false);
        SetShown(btnClaimX2, false);
        var gm = GameMaster.Instance;
        if (gm == null)
        {
            OnRewardFailed("no game master");
            return;
        }
        // The lock stays held during the video. Success carries it into the claim; failure
        // releases it.
        gm.ShowRewardedVideo(OnRewardSuccess, OnRewardFailed);
    }

    /// <summary>The video was watched: what is on show now is pending once more, so the claim takes twice as much.</summary>
    public void OnRewardSuccess()
    {
        if (!IsAlive) return;
        var profile = Profile;
        if (profile != null)
            foreach (var r in rewardsList)
            {
                // With 50 coins rolled, 50 more become pending, which makes 100, the amount the
                // doubled widget then takes out.
                if (r.RewardType == ChestRewards.GoldKind) profile.CachedInGameCurrency += r.Number * (MULTIPLIER - 1);
                else if (r.RewardType.Contains(ChestRewards.BoosterKind)) profile.AddCachedBooster(r.Type, r.Number * (MULTIPLIER - 1));
            }
        var gm = GameMaster.Instance;
        GeneralGame.Analytics.LogEventRewardAdSuccess((gm?.CurrentLevel ?? 0) + 1, location);
        gm?.MarkWatchRW();
        // Saved before the count-up, so quitting during it keeps the doubled amount as pending.
        gm?.SaveUserProfile();
        doubleRewardAction?.Invoke();
        Run(ClaimReward2(true)).Forget("[OpenChest] doubled claim");
    }

    public void OnRewardFailed(string error)
    {
        if (!IsAlive) return;
        // Gives the choice back: the player can take the plain claim or try the video again.
        lockAction.Release();
        SetShown(btnClaim, true);
        if (!x2HiddenForGood) SetShown(btnClaimX2, true);
    }

    /// <summary>
    /// Its callers are async void or fire-and-forget, where an exception would have no one to catch
    /// it; here it is logged.
    /// </summary>
    static async Task Run(Task t)
    {
        try { await t; }
        catch (Exception e) { Log.Exception(e, "[OpenChest] claim"); }
    }

    /// <summary>
    /// A chest that opens twice goes 0, 1, 2 and takes three claim presses; any other jumps from 0
    /// to 2 and takes two, when a card drops.
    /// </summary>
    public async Task ClaimReward2(bool isDouble)
    {
        switch (claimCount)
        {
            case 0:
                await ClaimRewardStep(isDouble);
                if (!IsAlive) return;
                claimCount = 1;
                if (!canShowOpenReward2Times)
                {
                    claimCount = 2;
                    HideBtnClaimX2();
                    OpenCard();
                    return;
                }
                // the second part joins before the chest opens again, so its claim button finds it there
                foreach (var kind in listRewardTypeNum.Skip(1)) AddReward(kind.type, kind.num, ChestRewards.BoosterKind);
                chest?.Open();
                await Tasks.Delay(1000);
                break;
            case 1:
                // With no widgets from the second part there is nothing to credit, so the card
                // follows directly.
                if (rewardsList.Count > 0) await ClaimRewardStep(isDouble);
                if (!IsAlive) return;
                claimCount = 2;
                HideBtnClaimX2();
                OpenCard();
                break;
            default:
                ClaimCard();
                break;
        }
    }

    public async Task ClaimRewardStep(bool isDouble)
    {
        // Works on a copy, so the removal at the end takes out only the widgets this step has
        // claimed.
        var widgets = rewardsList.ToList();
        if (isDouble)
        {
            // ToArray starts each count once. Left lazy, the query would run again at every poll
            // below and restart the counts.
            var counts = widgets.Select(w => { w.TriggerHighlight(); return w.SetNextAmount(w.Number * MULTIPLIER, 1); }).ToArray();
            // polled on the frame loop, so the claim goes on where it started
            while (counts.Any(c => !c.IsCompleted) && IsAlive) await Tasks.WaitForEndOfFrame();
            await Tasks.Delay(750);
            if (!IsAlive) return;
        }
        totalFlyers = 0;
        string where = isDouble ? location + "_x2" : location;
        int level = (GameMaster.Instance?.CurrentLevel ?? 0) + 1;
        var profile = Profile;
        foreach (var w in widgets)
        {
            if (w.RewardType.Contains(ChestRewards.BoosterKind))
            {
                if (profile != null)
                {
                    // Boosters are credited right here and the flyer after them is only for show,
                    // whereas coins are credited as they land.
                    profile.AddBoosterAmount(w.Type, w.Number);
                    profile.AddCachedBooster(w.Type, -w.Number);
                }
                GeneralGame.Analytics.LogSourceItem(level, ((Source_ID)(w.Type + 1)).ToString(), w.Number, where, "");
                var at = IconCanvasPosition(w) + new Vector2(0, 50);
                FlyerUpManager.Instance?.SpawnAt(at, w.Type, w.Number, null);
            }
            else if (w.RewardType == ChestRewards.GoldKind)
            {
                // The bar is shown first, because the flight's target is read from the icon inside
                // it.
                if (coinBar != null && !coinBar.ActiveSelf) coinBar.SetActive(true);
                var flights = FlyerManager.Instance;
                var to = coinIcon != null ? FlightPoints.CanvasPositionOf(RectTransform.Of(coinIcon)) : Vector2.Zero;
                // a flight that cannot be made credits the coins at once through the same landing
                int launched = flights?.SpawnAt(IconCanvasPosition(w), to, (int)FlyerType.COIN, w.Number, GameMaster.MaxCoinFlyers,
                    OnCoinFlyerReachDestination, GameMaster.CoinFlyerDelayMs) ?? 0;
                // The landing lowers the counter to -1 and nothing is added for launches, so the
                // wait below, which needs at least 1, ends at once.
                if (flights == null) OnCoinFlyerReachDestination(w.Number, (int)FlyerType.COIN);
                totalFlyers += launched;
                GeneralGame.Analytics.LogSourceItem(level, Source_ID.GOLD.ToString(), w.Number, where, "");
            }
        }
        // Saved with coins still in the air: those that have not landed are stored as pending, and
        // the save at the end records them as landed.
        GameMaster.Instance?.SaveUserProfile();
        while (totalFlyers >= 1 && IsAlive) await Tasks.WaitForEndOfFrame();
        if (!IsAlive) return;
        foreach (var w in widgets) w.TriggerHide();
        await Tasks.Delay(500);
        if (!IsAlive) return;
        // Closed so that it can open again for the second part or the card.
        chest?.Close();
        await Tasks.Delay(350);
        if (!IsAlive) return;
        foreach (var w in widgets) if (w.IsAlive) GameObject.Destroy(w.GameObject);
        // Hides the group, so widgets joining for the next opening are not seen while the chest is
        // still closed.
        if (rewardGroupTransf?.GetComponent<CanvasGroup>() is { } group) group.Alpha = 0f;
        SetShown(btnClaim, false);
        rewardsList.RemoveAll(widgets.Contains);
        GameMaster.Instance?.SaveUserProfile();
    }

    static Vector2 IconCanvasPosition(Reward w) =>
        FlightPoints.CanvasPositionOf(RectTransform.Of(w.icon?.GameObject ?? w.GameObject));

    /// <summary>
    /// Each landing moves only its own share: with 100 coins pending, a landing of 10 adds 10 to
    /// the currency and leaves 90.
    /// </summary>
    public void OnCoinFlyerReachDestination(int amount, int type)
    {
        totalFlyers--;
        var profile = Profile;
        if (profile != null)
        {
            profile.InGameCurrency += amount;
            profile.CachedInGameCurrency -= amount;
        }
        Sfx(SoundLibrary.Coin);
        ButtonFeedback.Trigger(HapticType.Soft);
        if (coinIcon != null && coinIcon.IsAlive) CounterPunch.Hit(coinIcon);
    }

    public void Hide()
    {
        // The callback runs on every call, before the check whether the popup is already hiding or
        // hidden.
        acitonWhenHide?.Invoke();
        if (popup != null && popup.IsAlive && !popup.IsHiding && !popup.IsHidden) popup.Hide();
    }

    void SetTitle(string key)
    {
        if (GameObject.FindDeep(OpenChestTemplate.TitleName)?.GetComponent<Corvane.GameFramework.UI.TextByKey>() is { } title)
        {
            title.key = key;
            title.Refresh();
        }
    }

    static void Sfx(string name) => SoundHelper.Instance?.PlaySfx(name);

    static void SetShown(GameObject? go, bool shown)
    {
        // Null, destroyed and already matching objects are skipped, so callers need no checks of
        // their own.
        if (go != null && go.IsAlive && go.ActiveSelf != shown) go.SetActive(shown);
    }

    protected override void OnDestroy()
    {
        // The model instance goes before its handle is released; the handle checks skip loads that
        // never started or were already released.
        if (chestModel != null && chestModel.IsAlive) GameObject.Destroy(chestModel);
        if (chestOperation is { IsValid: true }) chestOperation.Release();
        if (particleOperation is { IsValid: true }) particleOperation.Release();
        DestroyCards();
    }
}
