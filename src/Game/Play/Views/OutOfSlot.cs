/*
 * Offers a revive after a lost level, or leads through giving up to a restart or home. Initialize
 * has to run before the buttons are used: it stores the callbacks, picks the form for the reason
 * and works out the price, the free revives and the thunder bonus. Start wires the buttons by
 * name. The handlers share one press lock: those that only change panels release it, while a
 * revive or a departure keeps it held as the popup hides. A revive reports its thunder count
 * through onContinueEvent; leaving runs the restart or home callback.
 */
using System.Numerics;
using Corvane.GameFramework;
using Engine;
using Engine.UI;
using Morvela3D;

/// <summary>
/// The popup after a loss, in the form of its reason (a full bar or the clock): revive for coins (a coin
/// revive after an earlier loss brings thunder pickups), with a free revive booster the player owns or by
/// watching a video; or give up: a confirmation when stars or a win streak are at stake, then the
/// level-failed panel that restarts with pre-level boosters or goes home.
/// </summary>
public class OutOfSlot : Component
{
    public const string RestartButtonName = "RestartButton";
    public const string PriceButtonName = "PriceButton";
    public const string AdsButtonName = "AdsButton";
    public const string GiveUpButtonName = "GiveUpButton";
    public const string YesButtonName = "YesButton";
    public const string NoButtonName = "NoButton";
    public const string HomeButtonName = "HomeButton";
    public const string OutOfSpaceName = "OutOfSpace";
    public const string OutOfTimeName = "OutOfTime";
    public const string ConfirmName = "Confirm";
    public const string LevelFailedName = "LevelFailed";
    /// <summary>The width of a coin button that carries a thunder bonus.</summary>
    public const float ButtonPriceWidth = 720f;

    public GameObject? coinHUD, outOfSpace, outOfTime, confirmPopup, titleStars, titleStreak;
    public Text? txtStar, txtAreUSureTitle, txtCoins;
    public LevelFailPopup? levelFailedPopup;
    public GameObject[] btnPrice = Array.Empty<GameObject>();
    /// <summary>The coin buttons' bonus look, one per form: on while the coin revive brings thunder pickups.</summary>
    public ToggleButton[] btnPriceTogge = Array.Empty<ToggleButton>();
    public Text[] txtPrice = Array.Empty<Text>();
    public GameObject[] videoIcon = Array.Empty<GameObject>();
    public Text[] freeText = Array.Empty<Text>();
    public Text[] txtContinues = Array.Empty<Text>();
    /// <summary>The stars at stake, on each form's panel.</summary>
    public Text[] starTexts = Array.Empty<Text>();

    Level? level;
    Action<int>? onContinueEvent;
    Action? onRestartLevel, onGoHome;
    GameObject? currentContent;
    FailReason failReason;
    readonly PressLock lockAction = new();
    int price = ReviveRules.DefaultPrice;
    /// <summary>
    /// Free revive boosters owned, read from the profile in Initialize. Above 0 the video button
    /// spends one of them instead of showing a video.
    /// </summary>
    int amount;
    int stars;
    /// <summary>
    /// Thunder pickups the coin revive brings; the free and the video revive report 0 instead.
    /// </summary>
    int thunderRevive;
    int reviveCount;

    public FailReason Reason => failReason;
    public int Stars => stars;
    /// <summary>Losses earlier in this play of the level.</summary>
    public int ReviveCount => reviveCount;
    public int Price => price;
    public int ThunderRevive => thunderRevive;
    public int FreeRevives => amount;
    public Level? Level => level;
    public GameObject? CurrentContent => currentContent;

    /// <summary>
    /// Follows failReason, so Initialize has to store the reason before it reads the price and the
    /// amount.
    /// </summary>
    BoosterType ReviveBooster => failReason == FailReason.OutOfSlot ? BoosterType.ReviveClean : BoosterType.ReviveClock;
    /// <summary>
    /// The id is the reason's number plus 7, so both enums must keep their values in step: a reason
    /// inserted or moved changes what the analytics record.
    /// </summary>
    Source_ID SourceId => (Source_ID)((int)failReason + 7);
    string Location => "FailPopup_" + failReason;
    string ActionLabel => Localization.Get(failReason == FailReason.OutOfSlot ? "UI_CLEAR_BAR" : "UI_KEEP_PLAYING");
    static UserProfile? Profile => GameMaster.Instance?.GetUserProfile();
    /// <summary>
    /// Adds 1 to the current level, and gives 1 when there is no GameMaster.
    /// </summary>
    int LevelIndex => (GameMaster.Instance?.CurrentLevel ?? 0) + 1;

    public static void Register() => Popups.RegisterTemplate(UINameConstants.OutOfSlot, () => OutOfSlotTemplate.Build(Theme.Current));

    public void Initialize(Level? level, int stars, FailReason reason, Action<int>? onContinueEvent, Action? onRestartLevel, Action? onGoHome, int reviveCount)
    {
        this.level = level;
        this.stars = stars;
        failReason = reason;
        this.onContinueEvent = onContinueEvent;
        this.onRestartLevel = onRestartLevel;
        this.onGoHome = onGoHome;
        this.reviveCount = reviveCount;
        // A revive leaves the lock held, so a popup used again would ignore its buttons without
        // this release.
        lockAction.Release();

        // The other form is switched off at once, while the chosen one is switched on further
        // down, after its price and button texts are written.
        currentContent = reason == FailReason.OutOfSlot ? outOfSpace : outOfTime;
        (reason == FailReason.OutOfSlot ? outOfTime : outOfSpace)?.SetActive(false);
        if (txtAreUSureTitle != null) txtAreUSureTitle.Value = Localization.Get(reason == FailReason.OutOfSlot ? "UI_OUT_OF_SPACE" : "UI_OUT_OF_TIME");

        var gm = GameMaster.Instance;
        var row = BoostersConfig.Instance?.GetConfig((int)ReviveBooster);
        // The price is worked out from the booster's configured price, the ratio (0.5 without a
        // GameMaster) and the number of earlier losses.
        price = ReviveRules.Price(row?.Price, gm?.ReviveRatio ?? 0.5f, reviveCount);
        amount = Profile?.GetBoosterData((int)ReviveBooster).amount ?? 0;

        foreach (var t in txtPrice) t.Value = "<sprite=0> " + price;
        // The arrays hold one entry per form, matched by index. With 2 boosters the video icon
        // goes off and the text gains a second line ending in (2); with 0 the icon shows and the
        // label stands alone.
        for (int i = 0; i < videoIcon.Length; i++)
        {
            videoIcon[i].SetActive(amount <= 0);
            if (i < freeText.Length)
                freeText[i].Value = amount <= 0 ? ActionLabel : $"{ActionLabel}\n{Localization.Get("UI_FREE")} ({amount})";
        }
        currentContent?.SetActive(true);
        if (txtStar != null) txtStar.Value = stars.ToString();
        foreach (var t in starTexts) t.Value = stars.ToString();

        thunderRevive = 0;
        string coinLabel = ActionLabel;
        // The first loss has a count of 0 and brings no bonus. A later one does, provided there is
        // a label to announce it on.
        if (reviveCount > 0 && txtContinues.Length > 0)
        {
            thunderRevive = ReviveRules.ThunderBonus(reviveCount, gm?.MaxThunderRevive ?? 6);
            coinLabel = ActionLabel + " + <sprite=1>x" + thunderRevive;
        }
        foreach (var t in txtContinues) t.Value = coinLabel;
        // The bonus look is cleared on each button first, so one left from an earlier use does not
        // stay on when there is no bonus now.
        foreach (var look in btnPriceTogge) look.OnToggle(false);
        if (thunderRevive > 0)
            for (int i = 0; i < txtContinues.Length && i < btnPrice.Length; i++)
            {
                if (i < btnPriceTogge.Length) btnPriceTogge[i].OnToggle(true);
                var rt = RectTransform.Of(btnPrice[i]);
                rt.SizeDelta = new Vector2(ButtonPriceWidth, rt.SizeDelta.Y);
            }
    }

    protected override void Start()
    {
        Bind(PriceButtonName, OnBtnPricePressed);
        Bind(AdsButtonName, OnBtnAdsPressed);
        // Give up and yes share one handler, which tells them apart by whether the confirmation is
        // already showing.
        Bind(GiveUpButtonName, OnFailedButtonPressed);
        Bind(YesButtonName, OnFailedButtonPressed);
        Bind(NoButtonName, OnNoButtonPressed);
        var popup = GetComponent<UIPopup>();
        if (popup != null) popup.ShowStarted += _ => OnStartLoadView();
    }

    void Bind(string name, Action action)
    {
        // Hidden panels are searched too, since a form or the confirmation may be inactive at this
        // point, and each button with the name gets the action, so both forms can use the same
        // names.
        foreach (var b in GameObject.GetComponentsInChildren<Button>(true))
            if (b.GameObject.Name == name) b.onClick.AddListener(action);
    }

    public void OnStartLoadView() => coinHUD?.SetActive(true);

    /// <summary>The coin counter follows the purse (a purchase in the shop over the popup shows at once).</summary>
    protected override void Update()
    {
        if (txtCoins == null || coinHUD is not { ActiveSelf: true }) return;
        string coins = (Profile?.InGameCurrency ?? 0).ToString();
        // Written only when the number differs, so the text is not set again on each frame.
        if (txtCoins.Value != coins) txtCoins.Value = coins;
    }

    /// <summary>The entry every button but restart and home goes through: false when another press is running.</summary>
    Task<bool> Enter()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        // A caller that gets true owns the lock and must release it, unless the popup is about to
        // go away. The feedback comes before the lock, so a refused press is still felt.
        return lockAction.Press(this, pulse: false);
    }

    public async void OnBtnPricePressed()
    {
        if (!await Enter()) return;
        var profile = Profile;
        // A balance equal to the price is enough. With less, or with no profile, the shop opens
        // and the lock is released so the player can press again after buying.
        if (profile == null || profile.InGameCurrency < price)
        {
            GameMaster.Instance?.OpenShop();
            lockAction.Release();
            return;
        }
        // The coins are taken and saved before the level continues. The lock stays held from here,
        // so a second press while the popup hides cannot charge twice.
        profile.InGameCurrency -= price;
        GeneralGame.Analytics.LogSinkItem(LevelIndex, Source_ID.GOLD.ToString(), price, Location, "");
        GeneralGame.Analytics.LogSinkItem(LevelIndex, SourceId.ToString(), 1, Location, "");
        GameMaster.Instance?.SaveUserProfile();
        onContinueEvent?.Invoke(thunderRevive);
        GetComponent<UIPopup>()?.Hide();
    }

    public async void OnBtnAdsPressed()
    {
        if (!await Enter()) return;
        var gm = GameMaster.Instance;
        if (amount > 0)
        {
            // The lowered count is written to the profile as the new total, so 3 becomes 2. No
            // video is shown, and the lock stays held as the popup closes.
            amount--;
            Profile?.UpDataBoosterAmount((int)ReviveBooster, amount);
            onContinueEvent?.Invoke(0);
            GeneralGame.Analytics.LogSinkItem(LevelIndex, SourceId.ToString(), 1, Location, "");
            GetComponent<UIPopup>()?.Hide();
            gm?.SaveUserProfile();
            return;
        }
        if (gm == null)
        {
            lockAction.Release();
            return;
        }
        // Read once and kept for the callback, so the watch and success events are either both
        // logged or both left out.
        bool cheat = gm.IsCheatActive();
        if (!cheat) GeneralGame.Analytics.LogEventRewardAdWatch(LevelIndex, failReason.ToString());
        // The first callback grants the revive; the second only releases the lock, which leaves
        // the popup open for another choice.
        gm.ShowRewardedVideo(() =>
        {
            gm.MarkWatchRW();
            if (!cheat) GeneralGame.Analytics.LogEventRewardAdSuccess(LevelIndex, failReason.ToString());
            // The watched video is recorded even when the popup has gone in the meantime, but the
            // revive is given only while it is alive.
            if (!IsAlive) return;
            onContinueEvent?.Invoke(0);
            GeneralGame.Analytics.LogSinkItem(LevelIndex, SourceId.ToString(), 1, Location, "");
            GetComponent<UIPopup>()?.Hide();
        }, _ => lockAction.Release());
    }

    /// <summary>Give up, and the confirmation's yes.</summary>
    public async void OnFailedButtonPressed()
    {
        if (!await Enter()) return;
        if (currentContent is { ActiveSelf: true }) currentContent.SetActive(false);
        int streak = Profile?.Winstreak ?? 0;
        // With 0 stars and a streak of 3 the confirmation opens with the streak title, with 5
        // stars and no streak it shows the stars title, and with neither the failed panel comes at
        // once. On yes the confirmation is already active, so the press falls through to the
        // second branch.
        if (confirmPopup != null && !confirmPopup.ActiveSelf && (stars > 0 || streak > 0))
        {
            confirmPopup.SetActive(true);
            titleStreak?.SetActive(streak > 0);
            titleStars?.SetActive(streak <= 0);
        }
        else if (levelFailedPopup != null && !levelFailedPopup.GameObject.ActiveSelf)
        {
            confirmPopup?.SetActive(false);
            // The streak is lost only at this step, so going back with no from the confirmation
            // keeps it.
            Profile?.ResetWinstreak();
            levelFailedPopup.SetAction(OnBtnHomePressed);
            levelFailedPopup.SetRestart(OnClickBtnRestart);
            levelFailedPopup.Initialize(level!, () => { }, false);
            levelFailedPopup.GameObject.SetActive(true);
            coinHUD?.SetActive(false);
        }
        // The failed panel's restart and home refuse to run while the lock is held, so it has to
        // be free before the player reaches them.
        lockAction.Release();
    }

    public async void OnNoButtonPressed()
    {
        if (!await Enter()) return;
        // Brings back the form that the give-up press hid; currentContent still points to it.
        currentContent?.SetActive(true);
        confirmPopup?.SetActive(false);
        lockAction.Release();
    }

    /// <summary>
    /// From the confirmation straight to the level-failed panel, with the level's own go-home and restart
    /// (no interstitial on the way, no streak reset here); the coin counter stays.
    /// </summary>
    public async void OnConfirmRestartButtonPressed()
    {
        if (!await Enter()) return;
        confirmPopup?.SetActive(false);
        if (levelFailedPopup != null)
        {
            levelFailedPopup.SetAction(() => LeaveAt(onGoHome));
            levelFailedPopup.SetRestart(() => LeaveAt(onRestartLevel));
            if (level != null) levelFailedPopup.Initialize(level, () => { }, false);
            else levelFailedPopup.Initialize(() => { }, false);
            levelFailedPopup.GameObject.SetActive(true);
        }
        // LeaveAt does nothing while the lock is held, so the panel's buttons work only after this
        // release.
        lockAction.Release();
    }

    void LeaveAt(Action? action)
    {
        // A missing action returns before the lock is taken, so the other buttons keep working.
        if (lockAction.Held || action == null) return;
        lockAction.Hold();
        action();
        // The action may already have destroyed this popup, so it is hidden only while still
        // alive.
        if (IsAlive) GetComponent<UIPopup>()?.Hide();
    }

    public void OnClickBtnRestart()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        // Checks and takes the lock in one go, without the wait in Enter, so a second press cannot
        // start another departure.
        if (lockAction.Held) return;
        lockAction.Hold();
        Leave(onRestartLevel);
    }

    public void OnBtnHomePressed()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        if (lockAction.Held) return;
        lockAction.Hold();
        Profile?.ResetWinstreak();
        Leave(onGoHome);
    }

    void Leave(Action? action)
    {
        void Step()
        {
            // With nothing to run the popup stays open, and the lock taken by the caller is
            // released so its buttons answer again.
            if (action == null)
            {
                lockAction.Release();
                return;
            }
            action();
            if (IsAlive) GetComponent<UIPopup>()?.Hide();
        }
        // Step is passed on as the ad call's callback, so the restart or home happens when that
        // call invokes it; without a GameMaster it runs directly.
        if (GameMaster.Instance is { } gm) gm.ShowHighestRevInterstitial(Step);
        else Step();
    }
}
