using Corvane.GameFramework;
using Engine;
using Engine.UI;

/// <summary>
/// The home tab: the level to play next, the play button and the coin bar, and the remove-ads and special
/// offer buttons. Each time its page comes into view it brings the level, the buttons and the widgets up
/// to date. Widgets of systems this game does not run (star chest, tile-set unlocks, weekly events, piggy
/// bank, rank ladder) stay hidden. Its buttons handle one press at a time and are ignored while the
/// arrival sequence plays.
/// </summary>
public partial class HomeMenu : BaseHomeMenu
{
    public const int WaitMs = 150;

    public Text? level;
    public GameObject? btnChest;
    public GameObject? unlockTilesProgress;
    public GameObject? groupGameEvent;
    public GameObject? btnRemoveAds;
    public GameObject? btnDoublePack;
    public GameObject? buttonOffer;
    public Text? txtOfferTimer;
    public GameObject? btnPlay;
    public ButtonPlay? buttonPlay;
    public GameObject? buttonPiggyBank;
    public GameObject? rankingIcon;
    public CoinBar? coinBar;
    public GameObject? lockedOverlay;

    UserProfile? userProfile;
    bool hasOffer;
    bool isChecked;
    float waitFrameCount;
    bool lockButton;
    bool playingAnim;
    bool listening;
    Action? offerHandler;
    Action<float>? offerTicker;

    public bool PlayingAnim => playingAnim;
    public bool IsChecked => isChecked;
    public bool HasOffer => hasOffer;

    protected override void Awake()
    {
        base.Awake();
        level ??= GameObject.FindDeep("LevelText")?.GetComponent<Text>();
        btnChest ??= GameObject.FindDeep("StarChest");
        unlockTilesProgress ??= GameObject.FindDeep("UnlockTilesProgress");
        groupGameEvent ??= GameObject.FindDeep("GameEvent");
        btnRemoveAds ??= GameObject.FindDeep("RemoveAdsButton");
        btnDoublePack ??= GameObject.FindDeep("NoAdsOfferButton");
        buttonOffer ??= GameObject.FindDeep("OfferButton");
        txtOfferTimer ??= buttonOffer?.FindDeep("OfferTimer")?.GetComponent<Text>();
        btnPlay ??= GameObject.FindDeep("PlayButton");
        buttonPlay ??= btnPlay?.GetComponent<ButtonPlay>();
        buttonPiggyBank ??= GameObject.FindDeep("PiggyBank");
        rankingIcon ??= GameObject.FindDeep("Ranking");
        coinBar ??= GameObject.FindDeep("CoinBar")?.GetComponent<CoinBar>();
        lockedOverlay ??= GameObject.FindDeep("LockedOverlay");
        // a switch to an account's progress changes the level to show
        if (GameObject.FindDeep(SignInTestButton.ObjectName)?.GetComponent<SignInTestButton>() is { } signIn)
            signIn.SignInFinished += outcome => { if (outcome == Corvane.Auth.SignInOutcome.Switched) RefreshLevel(); };
        Listen(btnPlay, OnPlayButtonPressed);
        Listen(btnRemoveAds, OnRemoveAdsButtonPressed);
        Listen(btnDoublePack, OnDoublePackButtonPressed);
        Listen(buttonOffer, OnBtnOfferPressed);
        Listen(btnChest, OnStarChestButtonPressed);
        AwakeGameEvent();
        Listen(rankingIcon, OnBtnRankingPressed);
    }

    static void Listen(GameObject? go, Action onClick) => go?.GetComponent<Button>()?.onClick.AddListener(onClick);

    protected override void OnEnable()
    {
        HomeStore.PurchaseCompleted += PurchaseIAPCompleted;
        listening = true;
        EnableGameEvent();
    }

    protected override void OnDisable()
    {
        if (listening) HomeStore.PurchaseCompleted -= PurchaseIAPCompleted;
        listening = false;
        DisableGameEvent();
    }

    public override void Refresh(HomeCarouselCell cell)
    {
        base.Refresh(cell);
        var gm = GameMaster.Instance;
        if (gm == null) return;
        userProfile ??= gm.GetUserProfile();
        RefreshLevel();
        RefreshStarChest();
        // the piggy bank's button shows or hides itself
        RefreshRankingBadge();
        if (btnRemoveAds != null && btnDoublePack != null)
        {
            bool show = CanShowRemoveAdsButton();
            SetShown(btnRemoveAds, show);
            // the no-ads offer goes with it only where its popup exists
            SetShown(btnDoublePack, show && PopupManager.HasTemplate(UINameConstants.NoAdsOffer));
        }
        if (buttonOffer != null)
        {
            bool show = CanShowOffer();
            SetShown(buttonOffer, show);
            if (show && !hasOffer)
            {
                hasOffer = true;
                offerTicker = UpdateSpecialOfferTimer;
                if (TimerHandler.Instance is { } timers) timers.specialOfferTickerAction += offerTicker;
                offerHandler = OnPurchasedOffer;
                HomeStore.OnPurchasedOfferSuccess = offerHandler;
            }
        }
        UpdateUnlockTilesProgress();
        RefreshGameEventUI();
    }

    /// <summary>The star chest shows once its table is in, filled with the stars owned towards the current chest.</summary>
    void RefreshStarChest()
    {
        var chests = Morvela3D.StarChestSystem.Instance;
        bool shown = chests != null && chests.Count > 0 && userProfile != null;
        SetShown(btnChest, shown);
        if (!shown || btnChest?.GetComponent<Morvela3D.ButtonChest>() is not { } button) return;
        button.SetProgress(userProfile!.Stars, chests!.GetConfig(userProfile.StarChestID)?.UnlockValue ?? 0);
    }

    void RefreshLevel()
    {
        if (level != null && GameMaster.Instance is { } gm) level.Value = HomeView.LevelLabel(gm.DisplayLevelNumber);
    }

    static void Hide(GameObject? go) => SetShown(go, false);

    static void Show(GameObject? go) => SetShown(go, true);

    static void SetShown(GameObject? go, bool shown)
    {
        if (Alive(go) && go!.ActiveSelf != shown) go.SetActive(shown);
    }

    public static bool CanShowRemoveAdsButton() =>
        !HomeStore.IsAdTurnOff() && HomeStore.IsInitialized() && GameMaster.Instance?.HasInternetConnection() == true;

    public static bool CanShowOffer() => GameMaster.Instance != null && HomeStore.CanShowSpecialOffer(true);

    public void UpdateSpecialOfferTimer(float seconds)
    {
        if (txtOfferTimer != null) txtOfferTimer.Value = CommonUtils.GetTimerString((int)MathF.Floor(seconds));
        if (seconds <= 0f) Hide(buttonOffer);
    }

    void OnPurchasedOffer()
    {
        Hide(buttonOffer);
        if (ReferenceEquals(HomeStore.OnPurchasedOfferSuccess, offerHandler)) HomeStore.OnPurchasedOfferSuccess = null;
    }

    void PurchaseIAPCompleted(string product)
    {
        if (!HomeStore.IsNoAdsProduct(product)) return;
        Hide(btnRemoveAds);
        Hide(btnDoublePack);
    }

    // ---- the arrival sequence: once per tab, on its third late frame ----

    protected override void LateUpdate()
    {
        waitFrameCount += 1f;
        if (waitFrameCount <= 2f || isChecked) return;
        isChecked = true;
        PlayAnimSequence().Forget("[HomeMenu] arrival");
    }

    /// <summary>What the arrival sequence plays of the last won level: the piggy's label, a rank-up, the win-streak crown, a tile-set unlock, the stars into the star chest, the piggy's coin drop, then the popups of the day.</summary>
    async Task PlayAnimSequence()
    {
        StartSequence();
        var profile = userProfile ?? GameMaster.Instance?.GetUserProfile();
        var piggy = PiggyBankSystem.Instance;
        var piggyButton = buttonPiggyBank?.GetComponent<PiggyBankButton>();
        if (profile != null && piggy != null && piggyButton != null)
        {
            var (isManual, value) = piggy.ArrivalLabel(profile);
            piggyButton.SetText(isManual, value);
        }
        await PlayRankingUpStep();
        if (!IsAlive) return;
        if (profile != null && profile.LastWinstreak < profile.Winstreak)
        {
            buttonPlay?.TriggerLevelUp();
            profile.MarkWinstreakSeen();
        }
        await PlayUnlockTilesStep();
        if (!IsAlive) return;
        // a won level left its stars pending (read before the star chest takes them)
        bool wonLevel = profile != null && profile.CachedStars >= 1 && GameMaster.Instance?.ShouldUpdateUnlockProgress == true;
        await Morvela3D.HomeStarChestStep.Play(this);
        if (!IsAlive) return;
        // the piggy's drop, when the win did not show it
        if (profile != null && piggy != null && wonLevel) await piggy.PlayHomeDrop(profile);
        if (!IsAlive) return;
        await PlayEventItems();
        if (!IsAlive) return;
        piggy?.CheckShowFullPopup();
        GameMaster.Instance?.CheckShowDailyReward();
        EndSequence();
    }

    /// <summary>The sequence's start: the tab's buttons and the carousel wait for it.</summary>
    public void StartSequence()
    {
        playingAnim = true;
        SetRankingButtonInteractable(false);
        if (Alive(lockedOverlay)) lockedOverlay!.SetActive(true);
        Cell?.LockScroll(true);
    }

    /// <summary>The sequence's end: the carousel and the buttons are free again.</summary>
    public void EndSequence()
    {
        Cell?.LockScroll(false);
        SetRankingButtonInteractable(true);
        playingAnim = false;
        Hide(lockedOverlay);
        if (GameMaster.Instance is { } gm) gm.ShouldUpdateUnlockProgress = false;
        if (Cell?.GetParentView() is { } view) view.CheckShowGameEventIntroPopup();
    }

    // ---- buttons ----

    public async void OnPlayButtonPressed()
    {
        if (playingAnim) return;
        ButtonFeedback.Trigger(HapticType.Light);
        if (lockButton) return;
        var gm = GameMaster.Instance;
        gm?.CheckAskNotification(gm.DisplayLevelNumber);
        lockButton = true;
        await Tasks.Delay(WaitMs);
        if (!IsAlive) return;
        lockButton = false;
        PlayRoad();
    }

    /// <summary>A saved game of the displayed level goes straight in; else the booster choice, only with nothing queued.</summary>
    void PlayRoad()
    {
        var gm = GameMaster.Instance;
        var profile = gm?.GetUserProfile();
        if (profile is { HasSaveLevelData: true } && profile.GetSaveLevelData() is { } saved && saved.level == gm!.DisplayLevelNumber)
        {
            OnStartLevel();
            return;
        }
        if (!PopupManager.IsQueueEmpty) return;
        if (!PopupManager.HasTemplate(UINameConstants.SelectBooster))
        {
            OnStartLevel();
            return;
        }
        var popup = PopupManager.ShowPopup(UINameConstants.SelectBooster, queued: true);
        popup?.GetComponent<SelectBoosterPopup>()?.Initialize(OnStartLevel, false);
    }

    public void OnStartLevel()
    {
        var cell = Cell;
        if (cell == null) return;
        cell.LockScroll(true);
        cell.StartLevel();
    }

    public async void OnStarChestButtonPressed()
    {
        if (playingAnim || lockButton) return;
        lockButton = true;
        await Tasks.Delay(WaitMs);
        if (!IsAlive) return;
        ButtonFeedback.Trigger(HapticType.Light);
        PopupManager.ShowPopup(UINameConstants.StarChest, queued: true);
        lockButton = false;
    }

    public async void OnRemoveAdsButtonPressed()
    {
        if (playingAnim) return;
        ButtonFeedback.Trigger(HapticType.Light);
        if (!HomeStore.IsInitialized() || lockButton) return;
        if (GameMaster.Instance?.HasInternetConnection() != true)
        {
            Warning.Instance?.Trigger(Localization.Get("UI_NO_INTERNET"));
            return;
        }
        lockButton = true;
        await Tasks.Delay(WaitMs);
        if (!IsAlive) return;
        HomeStore.PurchaseItem(HomeStore.RemoveAds);
        await Tasks.Delay(WaitMs);
        lockButton = false;
    }

    public async void OnDoublePackButtonPressed()
    {
        if (playingAnim) return;
        ButtonFeedback.Trigger(HapticType.Light);
        if (lockButton) return;
        lockButton = true;
        await Tasks.Delay(WaitMs);
        if (!IsAlive) return;
        PopupManager.ShowPopup(UINameConstants.NoAdsOffer, queued: true);
        lockButton = false;
    }

    public async void OnBtnOfferPressed()
    {
        if (lockButton) return;
        lockButton = true;
        ButtonFeedback.Trigger(HapticType.Light);
        await Tasks.Delay(WaitMs);
        if (!IsAlive) return;
        lockButton = false;
        PopupManager.ShowPopup(UINameConstants.SpecialOfferPopup, queued: true);
    }

    protected override void OnDestroy()
    {
        DestroyGameEvent();
        if (hasOffer && offerTicker != null && TimerHandler.Instance is { } timers) timers.specialOfferTickerAction -= offerTicker;
        // a gone tab takes its purchase listener with it
        if (offerHandler != null && ReferenceEquals(HomeStore.OnPurchasedOfferSuccess, offerHandler)) HomeStore.OnPurchasedOfferSuccess = null;
    }
}
