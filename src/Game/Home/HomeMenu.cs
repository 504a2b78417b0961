/*
 * Ties the home tab together: Awake finds the widgets and connects the buttons, Refresh copies the
 * current game state into them, and the handlers open popups, start purchases or start the level.
 * Purchase and event listeners follow OnEnable and OnDisable. The special offer's two hooks are
 * different: Refresh attaches them the first time the offer is shown, and they last until
 * OnDestroy. The press handlers share one lock, so code that takes it must also release it.
 */
using Corvane.GameFramework;
using Engine;
using Engine.UI;

/// <summary>
/// The home tab: the level to play next, the play button and the coin bar, the remove-ads and special
/// offer buttons, and the widgets of the star chest, the daily tasks, the tile-set unlocks, the weekly
/// event, the piggy bank and the rank ladder, each shown while its system is there for the player. Each
/// time its page comes into view it brings the level, the buttons and the widgets up to date. Its
/// buttons handle one press at a time and are ignored while the arrival sequence plays.
/// </summary>
public partial class HomeMenu : BaseHomeMenu
{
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

    /// <summary>
    /// Null until the first Refresh that finds a GameMaster, then kept for the life of the tab.
    /// </summary>
    UserProfile? userProfile;
    /// <summary>
    /// Says that the offer's timer and purchase hooks are attached, not that the button is visible;
    /// it stays true after the offer is hidden.
    /// </summary>
    bool hasOffer;
    bool isChecked;
    float waitFrameCount;
    /// <summary>
    /// Shared by the buttons of this tab, so a press on one also holds back the others until it is
    /// released.
    /// </summary>
    readonly PressLock lockButton = new();
    bool playingAnim;
    bool listening;
    /// <summary>
    /// The exact delegate put into the store's slot. Converting the method again could give a
    /// different object, and the ReferenceEquals checks would then fail.
    /// </summary>
    Action? offerHandler;
    /// <summary>
    /// Kept so that OnDestroy can take the same delegate off the timer again.
    /// </summary>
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
        Listen(btnPlay, OnPlayButtonPressed);
        Listen(btnRemoveAds, OnRemoveAdsButtonPressed);
        Listen(btnDoublePack, OnDoublePackButtonPressed);
        Listen(buttonOffer, OnBtnOfferPressed);
        Listen(btnChest, OnStarChestButtonPressed);
        // Has to follow the lookups above, since it searches inside groupGameEvent and coinBar.
        AwakeGameEvent();
        Listen(rankingIcon, OnBtnRankingPressed);
    }

    /// <summary>
    /// An object that is missing or has no Button is passed over silently, so a layout may leave
    /// buttons out.
    /// </summary>
    static void Listen(GameObject? go, Action onClick) => go?.GetComponent<Button>()?.onClick.AddListener(onClick);

    protected override void OnEnable()
    {
        HomeStore.PurchaseCompleted += PurchaseIAPCompleted;
        listening = true;
        EnableGameEvent();
    }

    protected override void OnDisable()
    {
        // Removes the listener only if OnEnable added it, and clears the mark so a second call
        // does nothing.
        if (listening) HomeStore.PurchaseCompleted -= PurchaseIAPCompleted;
        listening = false;
        DisableGameEvent();
    }

    public override void Refresh(HomeCarouselCell cell)
    {
        base.Refresh(cell);
        var gm = GameMaster.Instance;
        // Without a GameMaster the widgets keep what they last showed.
        if (gm == null) return;
        userProfile ??= gm.GetUserProfile();
        RefreshLevel();
        RefreshStarChest();
        // the piggy bank's button shows or hides itself
        RefreshRankingBadge();
        // The two buttons are handled as a pair: if either is missing, neither is changed here.
        if (btnRemoveAds != null && btnDoublePack != null)
        {
            bool show = CanShowRemoveAdsButton();
            SetShown(btnRemoveAds, show);
            // the no-ads offer goes with it only where its popup exists
            SetShown(btnDoublePack, show && Popups.HasTemplate(UINameConstants.NoAdsOffer));
        }
        if (buttonOffer != null)
        {
            bool show = CanShowOffer();
            SetShown(buttonOffer, show);
            // Refresh runs each time the page comes into view, and without the hasOffer test each
            // run would add another ticker.
            if (show && !hasOffer)
            {
                hasOffer = true;
                offerTicker = UpdateSpecialOfferTimer;
                if (TimerHandler.Instance is { } timers) timers.specialOfferTickerAction += offerTicker;
                offerHandler = OnPurchasedOffer;
                // This is an assignment, not a subscription: it replaces whatever handler was
                // there. That is why clearing it later first checks that the slot still holds this
                // tab's own handler.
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
        // The chest can be shown without a ButtonChest component; then only its progress is
        // skipped.
        if (!shown || btnChest?.GetComponent<Morvela3D.ButtonChest>() is not { } button) return;
        // A chest without an entry in the table gets a goal of 0. With 7 stars and an unlock value
        // of 10 the button receives 7 and 10.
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
        // Null and destroyed objects are skipped, and SetActive is called only on a real change,
        // so callers can repeat Hide and Show freely.
        if (Alive(go) && go!.ActiveSelf != shown) go.SetActive(shown);
    }

    /// <summary>
    /// A missing GameMaster counts as being offline, because null is not equal to true.
    /// </summary>
    public static bool CanShowRemoveAdsButton() =>
        !HomeStore.IsAdTurnOff() && HomeStore.IsInitialized() && GameMaster.Instance?.HasInternetConnection() == true;

    public static bool CanShowOffer() => GameMaster.Instance != null && HomeStore.CanShowSpecialOffer(true);

    /// <summary>
    /// Runs on the timer's ticks. Rounding down turns 59.9 into 59, and the button goes once the
    /// time reaches 0 or less, so at 0.4 the text already stands at 0 seconds while the button is
    /// still there.
    /// </summary>
    public void UpdateSpecialOfferTimer(float seconds)
    {
        if (txtOfferTimer != null) txtOfferTimer.Value = CommonUtils.GetTimerString((int)MathF.Floor(seconds));
        if (seconds <= 0f) Hide(buttonOffer);
    }

    void OnPurchasedOffer()
    {
        Hide(buttonOffer);
        // Another handler may have taken the slot since, and it must not be removed.
        if (ReferenceEquals(HomeStore.OnPurchasedOfferSuccess, offerHandler)) HomeStore.OnPurchasedOfferSuccess = null;
    }

    void PurchaseIAPCompleted(string product)
    {
        // Other products leave the two buttons alone; the next Refresh decides about them anew.
        if (!HomeStore.IsNoAdsProduct(product)) return;
        Hide(btnRemoveAds);
        Hide(btnDoublePack);
    }

    // ---- buttons ----

    public async void OnPlayButtonPressed()
    {
        if (playingAnim) return;
        // The haptic comes before the lock test, so a tap is felt even when it is then ignored.
        ButtonFeedback.Trigger(HapticType.Light);
        if (lockButton.Held) return;
        var gm = GameMaster.Instance;
        // The level is read only when gm is not null, since the null-conditional call skips its
        // arguments too.
        gm?.CheckAskNotification(gm.DisplayLevelNumber);
        if (!await lockButton.Press(this, pulse: false)) return;
        // Released before PlayRoad, so the lock is not held while the booster popup is open.
        lockButton.Release();
        PlayRoad();
    }

    /// <summary>A saved game of the displayed level goes straight in; else the booster choice, only with nothing queued.</summary>
    void PlayRoad()
    {
        var gm = GameMaster.Instance;
        var profile = gm?.GetUserProfile();
        // A save of level 12 is passed over when level 13 is displayed. A profile was found, so gm
        // cannot be null here.
        if (profile is { HasSaveLevelData: true } && profile.GetSaveLevelData() is { } saved && saved.level == gm!.DisplayLevelNumber)
        {
            OnStartLevel();
            return;
        }
        if (!Popups.IsQueueEmpty) return;
        // Without a booster popup there would be nothing to call OnStartLevel, so the level starts
        // directly.
        if (!Popups.HasTemplate(UINameConstants.SelectBooster))
        {
            OnStartLevel();
            return;
        }
        var popup = Popups.ShowPopup(UINameConstants.SelectBooster, queued: true);
        popup?.GetComponent<SelectBoosterPopup>()?.Initialize(OnStartLevel, false);
    }

    public void OnStartLevel()
    {
        // Both the scroll lock and the start belong to the carousel cell, so without one nothing
        // happens. Scrolling is locked first so the page cannot move away as the level starts.
        var cell = Cell;
        if (cell == null) return;
        cell.LockScroll(true);
        cell.StartLevel();
    }

    public async void OnStarChestButtonPressed()
    {
        if (playingAnim || !await lockButton.Press(this, pulse: false)) return;
        ButtonFeedback.Trigger(HapticType.Light);
        Popups.ShowPopup(UINameConstants.StarChest, queued: true);
        lockButton.Release();
    }

    public async void OnRemoveAdsButtonPressed()
    {
        if (playingAnim) return;
        ButtonFeedback.Trigger(HapticType.Light);
        // The checks that can refuse the purchase come before the lock is taken, so their early
        // returns have nothing to release.
        if (!HomeStore.IsInitialized() || lockButton.Held) return;
        if (GameMaster.Instance?.HasInternetConnection() != true)
        {
            Warning.Instance?.Trigger(Localization.Get("UI_NO_INTERNET"));
            return;
        }
        if (!await lockButton.Press(this, pulse: false)) return;
        HomeStore.PurchaseItem(HomeStore.RemoveAds);
        // Unlike the popup buttons, this one lets go of the lock through a wait, so a quick second
        // tap does not start another purchase.
        await lockButton.ReleaseAfterWait();
    }

    public async void OnDoublePackButtonPressed()
    {
        if (playingAnim) return;
        ButtonFeedback.Trigger(HapticType.Light);
        if (!await lockButton.Press(this, pulse: false)) return;
        Popups.ShowPopup(UINameConstants.NoAdsOffer, queued: true);
        lockButton.Release();
    }

    public async void OnBtnOfferPressed()
    {
        if (!await lockButton.Press(this)) return;
        lockButton.Release();
        Popups.ShowPopup(UINameConstants.SpecialOfferPopup, queued: true);
    }

    protected override void OnDestroy()
    {
        // Sprite and sparkle loads are released here and not on disable, so they survive the tab
        // being switched off and on.
        DestroyGameEvent();
        ReleaseVFXTiles();
        // The timer would otherwise go on calling into a destroyed tab.
        if (hasOffer && offerTicker != null && TimerHandler.Instance is { } timers) timers.specialOfferTickerAction -= offerTicker;
        // a gone tab takes its purchase listener with it
        if (offerHandler != null && ReferenceEquals(HomeStore.OnPurchasedOfferSuccess, offerHandler)) HomeStore.OnPurchasedOfferSuccess = null;
    }
}
