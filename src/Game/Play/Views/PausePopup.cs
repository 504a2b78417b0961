using System.Globalization;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.UI;
using Morvela3D;

/// <summary>
/// The pause popup "Pause" over a running level: the pause tab (the level's stars, the graphics choice,
/// restart and quit) and the learn tab (one entry per mechanic, each opening the hint popup). Restart goes
/// through the booster choice as a restart, after a confirmation when stars or a win streak are at stake;
/// quit saves the level in progress and goes home. The graphics choice is applied once, when it closes.
/// </summary>
public class PausePopup : Component
{
    public const string CloseButtonName = "CloseButton";
    public const string RestartButtonName = "RestartButton";
    public const string QuitButtonName = "QuitButton";
    public const string YesButtonName = "YesButton";
    public const string NoButtonName = "NoButton";
    public const string QualityName = "QualityDropDown";
    public const int PressDelayMs = 150;

    public UIPopup? popup;
    public GameObject? pause, confirm, graphicsGroup, titleStars, titleStreak;
    public Text? txtStars, txtTitle;
    public PauseTab? tabPause;
    public Dropdown? qualityDropDown;

    Action? onGoHome, onCloseAction, onRestart;
    int currentQualityOption;
    int qualityOption;
    int stars;
    Level? level;
    UserProfile? userProfile;
    bool lockButton;
    bool listening;
    bool closed;

    public int QualityOption => qualityOption;
    public int Stars => stars;

    UIPopup? Popup => popup ??= GetComponent<UIPopup>();

    /// <summary>Opens for the paused level; the game view calls it with its own go-home, restart and close.</summary>
    public void Initialize(Level? level, Action? onGoHome, Action? onRestart, Action? onCloseAction, int stars)
    {
        userProfile = GameMaster.Instance?.GetUserProfile();
        this.level = level;
        this.onGoHome = onGoHome;
        this.onRestart = onRestart;
        this.onCloseAction = onCloseAction;
        this.stars = stars;
        if (txtStars != null) txtStars.Value = stars.ToString(CultureInfo.InvariantCulture);
        if (txtTitle != null) txtTitle.Value = BoosterSelect.Localized("UI_LEVEL_NUM", GameMaster.Instance?.DisplayLevelNumber ?? 1);
    }

    /// <summary>The level's pause, hint and ad-break popups; hooks the game view's pause button to this popup (once per run).</summary>
    public static void Register()
    {
        Popups.RegisterTemplate(UINameConstants.Pause, () => PauseTemplate.BuildPause(Theme.Current));
        Popups.RegisterTemplate(UINameConstants.Hint, () => PauseTemplate.BuildHint(Theme.Current));
        // the level's other in-play popup, the ad break's
        AdBreakTemplate.Register();
        MainGameView.PauseOpened -= OnPauseOpened;
        MainGameView.PauseOpened += OnPauseOpened;
    }

    static void OnPauseOpened(UIPopup shown, Game? game, Base.Level? paused, Action close)
    {
        var pausePopup = shown.GetComponent<PausePopup>();
        if (pausePopup == null) return;
        var level = paused as Level;
        // the game's way home (which also stops the level's low-time sound), whether or not a level came
        Action goHome = () =>
        {
            if (game != null) game.GoHome();
            else level?.GoHome();
        };
        pausePopup.Initialize(level, goHome, () => level?.RestartLevel(), close, level?.TotalStars ?? 0);
    }

    protected override void Start()
    {
        var p = Popup;
        if (p != null)
        {
            // back answers as the close button does: the view must get its content back
            p.HideOnBackButton = false;
            p.HideOnOverlayTap = false;
            p.BackPressed += OnBtnXPressed;
        }
        var options = GameQualityOptions.Instance;
        currentQualityOption = qualityOption = QualityRules.OptionOf(options != null ? (int)options.CurrentQualityLevel : 0);
        FillDropDown();
        qualityDropDown?.onValueChanged.AddListener(OnGraphicsChanged);
        if (Localization.Instance is { } loc)
        {
            loc.languageChangedEvent += FillDropDown;
            listening = true;
        }
        graphicsGroup?.SetActive(true);
        tabPause?.ActiveTab();
    }

    protected override void OnDestroy()
    {
        if (listening && Localization.Instance is { } loc) loc.languageChangedEvent -= FillDropDown;
        listening = false;
    }

    void FillDropDown()
    {
        var d = qualityDropDown;
        if (d == null) return;
        d.ClearOptions();
        d.AddOptions(new[] { Localization.Get("UI_LOW"), Localization.Get("UI_MEDIUM"), Localization.Get("UI_HIGH") });
        d.SetValueWithoutNotify(qualityOption);
        d.RefreshShownValue();
    }

    public void OnGraphicsChanged(int value) => qualityOption = value;

    /// <summary>Every way out: the graphics choice is applied when it changed, then the popup hides.</summary>
    public void Hide()
    {
        if (closed) return;
        closed = true;
        if (qualityOption != currentQualityOption)
        {
            GameMaster.Instance?.SetActiveEffect(QualityRules.EffectsOn(qualityOption));
            GameQualityOptions.Instance?.SetQuality(QualityRules.LevelOf(qualityOption));
        }
        Popup?.Hide();
    }

    async Task<bool> LockedPress(bool keepLocked = false)
    {
        if (lockButton) return false;
        lockButton = true;
        ButtonFeedback.Trigger(HapticType.Light);
        await Tasks.Delay(PressDelayMs);
        if (!keepLocked) lockButton = false;
        return IsAlive;
    }

    public async void OnBtnXPressed()
    {
        if (closed || !await LockedPress()) return;
        Hide();
        onCloseAction?.Invoke();
    }

    bool HasStreak => (userProfile?.Winstreak ?? 0) > 0;

    public async void OnBtnRestartPressed()
    {
        if (closed || !await LockedPress()) return;
        if (stars > 0 || HasStreak)
        {
            pause?.SetActive(false);
            confirm?.SetActive(true);
            titleStreak?.SetActive(HasStreak);
            titleStars?.SetActive(!HasStreak);
            return;
        }
        OpenRestartChoice();
    }

    public async void OnBtnYesPressed()
    {
        if (closed || !await LockedPress()) return;
        userProfile?.ResetWinstreak();
        OpenRestartChoice();
    }

    public async void OnBtnNoPressed()
    {
        if (closed || !await LockedPress()) return;
        pause?.SetActive(true);
        confirm?.SetActive(false);
    }

    void OpenRestartChoice()
    {
        Hide();
        var choice = Popups.ShowPopup(UINameConstants.SelectBooster, queued: Popups.IsQueueEmpty);
        var select = choice?.GetComponent<SelectBoosterPopup>();
        if (select == null)
        {
            // no choice to show: restart at once rather than leave the level behind a closed menu
            onRestart?.Invoke();
            return;
        }
        if (level != null) select.Initialize(level, () => onRestart?.Invoke(), true);
        else select.Initialize(() => onRestart?.Invoke(), true);
    }

    public async void OnBtnQuitPressed()
    {
        if (closed || lockButton) return;
        lockButton = true;
        ButtonFeedback.Trigger(HapticType.Light);
        // the home screen can then resume the level where it was left
        level?.SaveLevel();
        await Tasks.Delay(PressDelayMs);
        if (!IsAlive) return;
        void GoHome()
        {
            if (!Popups.IsQueueEmpty) Popups.ClearQueue();
            lockButton = false;
            Hide();
            onGoHome?.Invoke();
        }
        if (GameMaster.Instance is { } gm) gm.ShowHighestRevInterstitial(GoHome);
        else GoHome();
    }
}
