/*
 * Puts a level's title, stars, timer and event counter on screen and leads the pause button to the
 * pause popup. Parts are found by name on waking and again when data arrives; the view then hands
 * itself to the game, which can drive it through the setters. A missing part is skipped by those
 * setters, so a reduced layout still works. Two flags steer the flow: isStartGame lets the phase
 * fade run once, and lockButton covers a pause from the press until the view is given back.
 */
using System.Globalization;
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Morvela3D;

/// <summary>
/// The view that frames a level: the title, the star counter, the countdown, the event counter, the
/// pause button and the parent of the level's HUD. Before the first tap it shows its first phase (a
/// big level banner); the first tap cross-fades it to the play layout once. The level reaches it only
/// through the game flow's forwarders.
/// </summary>
public class MainGameView : UIContent
{
    public const float SWITCH_PHASE_TIMER = 0.35f;
    public const string EVENT_ITEM_SCALE = "EventItemImage_Scale";
    public const int ButtonDelayMs = GameConst.DELAY_BUTTON;

    public Text? levelNumber;
    public Text? levelBanner;
    public GameObject? inGameHUD;
    public Animator? timerAnim;
    public StarText? starText;
    public TimerBar? timerBar;
    public GameObject? eventItem;
    public Text? eventItemNumText;
    public ParticleEmitter? vfxEventItem;
    public Animator? eventItemAnimator;
    public GameObject? btnPause;
    public CanvasGroup? phase1_group, phase2_group;
    public CanvasGroup? content;
    public GameObject? playonAnchor;

    Base.Level? level;
    bool isStartGame;
    bool lockButton;
    bool isHustle;
    int stars;
    /// <summary>
    /// Remembers whether the language handler is attached, so that enabling twice cannot add it
    /// twice and disabling removes it only when it was added.
    /// </summary>
    bool listening;

    /// <summary>
    /// Answers null when the stored level fails the alive test, so the pause and cheat popups are
    /// not handed a level that is gone.
    /// </summary>
    public Base.Level? Level => Alive(level) ? level : null;
    public int Stars => stars;
    public bool IsStartGame => isStartGame;
    public GameObject? HUDParent => inGameHUD;
    public TimerBar? TimerBar => timerBar;

    protected override void Awake() => Bind();

    /// <summary>Finds the layout's parts by name once (the template builds them; tests may replace any).</summary>
    void Bind()
    {
        // Only empty fields are filled: a part assigned beforehand stays, and the second call from
        // OnDataLoaded searches just for what is still missing.
        var go = GameObject;
        levelNumber ??= go.Find<Text>("LevelText");
        levelBanner ??= go.Find<Text>("LevelBanner");
        inGameHUD ??= go.FindDeep("HUD");
        starText ??= go.FindDeep("StarText")?.GetComponent<StarText>();
        timerBar ??= go.FindDeep("TimerBar")?.GetComponent<TimerBar>();
        // This animator is reached through timerBar, and the counter's animator and particles
        // through eventItem, so the owner has to be looked up before its parts.
        timerAnim ??= timerBar?.GameObject.GetComponent<Animator>();
        eventItem ??= go.FindDeep("EventItem");
        eventItemNumText ??= go.Find<Text>("EventItemNum");
        eventItemAnimator ??= eventItem?.GetComponent<Animator>();
        vfxEventItem ??= eventItem?.GetComponentInChildren<ParticleEmitter>(true);
        btnPause ??= go.FindDeep("PauseButton");
        phase1_group ??= go.FindDeep("Phase1")?.GetComponent<CanvasGroup>();
        phase2_group ??= go.FindDeep("Phase2")?.GetComponent<CanvasGroup>();
        content ??= go.GetComponent<CanvasGroup>();
        playonAnchor ??= go.FindDeep("PlayonAnchor");
    }

    protected override void Start()
    {
        btnPause?.GetComponent<Button>()?.onClick.AddListener(OnBtnPausePressed);
        GameObject.Find<Button>(CheatButtonName)?.onClick.AddListener(ActiveCheat);
    }

    public const string CheatButtonName = "CheatButton";

    /// <summary>The hidden control: in cheat mode, the testers' console for this level.</summary>
    public void ActiveCheat()
    {
        if (GameMaster.Instance?.IsCheatActive() != true) return;
        var cheat = Popups.ShowPopup(UINameConstants.Cheat, queued: true)?.GetComponent<CheatPopup>();
        cheat?.SetGame(game);
        cheat?.SetLevel(Level);
    }

    protected override void OnEnable()
    {
        if (Localization.Instance is { } loc && !listening)
        {
            loc.languageChangedEvent += OnLanguageChanged;
            listening = true;
        }
    }

    protected override void OnDisable()
    {
        if (listening && Localization.Instance is { } loc) loc.languageChangedEvent -= OnLanguageChanged;
        listening = false;
    }

    void OnLanguageChanged()
    {
        // The title is stored as finished text, so a new language needs it formatted again from
        // the level number.
        if (GameMaster.Instance is { } gm) SetLevelNumber(gm.DisplayLevelNumber);
    }

    public override void OnDataLoaded(object[] data)
    {
        base.OnDataLoaded(data);
        Bind();
        // The level is the second entry of the data; a shorter array or an entry of another type
        // leaves it null.
        level = data.Length > 1 ? data[1] as Base.Level : null;
        // The game is told only after the parts and the level are set, so its handler can use
        // both. The event counter is reset after this call, which overwrites a count set inside
        // it.
        if (game != null) game.OnMainGameViewLoaded(this);
        eventItem?.SetActive(false);
        if (eventItemNumText != null) eventItemNumText.Value = "0";
    }

    // ---- what the level shows through the game flow ----

    public GameObject? GetHUDParent() => inGameHUD;

    public void SetLevelNumber(int levelNum)
    {
        string title = string.Format(CultureInfo.InvariantCulture, Localization.Get("UI_LEVEL_NUM"), levelNum);
        // A lookup that gives back the key itself means no text was found, so the home view's
        // label is used instead.
        if (title == "UI_LEVEL_NUM") title = HomeView.LevelLabel(levelNum);
        if (levelNumber != null) levelNumber.Value = title;
        if (levelBanner != null) levelBanner.Value = title;
    }

    /// <summary>Cross-fades from the banner to the play layout, once per view.</summary>
    public void StartGame()
    {
        if (isStartGame) return;
        // Set before the fade begins, so a second tap during the fade returns above and does not
        // start another one.
        isStartGame = true;
        SwitchPhase().Forget("[MainGameView] phase switch");
    }

    async Task SwitchPhase()
    {
        // Neither layout takes input while both are partly visible; only the play layout gets it
        // back, after the loop.
        foreach (var g in new[] { phase1_group, phase2_group })
        {
            if (g == null) continue;
            if (g.Interactable) g.Interactable = false;
            if (g.BlocksRaycasts) g.BlocksRaycasts = false;
        }
        float ticker = 0f;
        do
        {
            // The clamp makes the last step land exactly on the end. With frames of 0.1 s the
            // ticker runs 0.1, 0.2, 0.3, 0.35, and the last pass writes alpha 0 for the banner and
            // 1 for the play layout.
            ticker = MathF.Min(ticker + Time.DeltaTime, SWITCH_PHASE_TIMER);
            if (phase1_group != null) phase1_group.Alpha = 1f - ticker / SWITCH_PHASE_TIMER;
            if (phase2_group != null) phase2_group.Alpha = ticker / SWITCH_PHASE_TIMER;
            await Tasks.WaitForEndOfFrame();
            // The view can be destroyed during the wait, and its groups must not be touched after
            // that.
            if (!IsAlive) return;
        } while (ticker < SWITCH_PHASE_TIMER);
        if (phase2_group != null)
        {
            phase2_group.Interactable = true;
            phase2_group.BlocksRaycasts = true;
        }
    }

    public void HideBtnPause() => btnPause?.SetActive(false);

    public void HideTimer() => timerBar?.GameObject.SetActive(false);

    /// <summary>
    /// Takes the first child until none is left. The loop relies on the immediate destroy shrinking
    /// the list; a destroy deferred to the frame's end would keep the count up and never let it
    /// finish.
    /// </summary>
    public void ClearHUD()
    {
        if (inGameHUD == null) return;
        while (inGameHUD.Children.Count > 0) GameObject.DestroyImmediate(inGameHUD.Children[0]);
    }

    public void UpdateStars(int value, bool triggerAnim)
    {
        stars = value;
        starText?.SetStarNum(value, triggerAnim);
    }

    public void UpdateLevelTimer(float timer) => timerBar?.UpdateTimer(timer);

    public void AddTimer(float addingtimer, Action? onAddEndEvent)
    {
        if (timerBar != null) timerBar.AddTimer(addingtimer, onAddEndEvent);
    }

    public bool IsHustle() => timerAnim != null && isHustle;

    public void SetActiveHustle(bool active)
    {
        // Acts on a change only, so repeated calls with the same value do not restart the
        // animation. Without an animator the flag is not stored either, and IsHustle stays false.
        if (timerAnim == null || isHustle == active) return;
        isHustle = active;
        if (timerAnim.HasState(active ? "hustle" : "idle")) timerAnim.Play(active ? "hustle" : "idle");
    }

    public Vector3 GetStarsUIPostion() => starText?.GetStarUIPosition() ?? Vector3.Zero;
    public Vector3 GetStarsUIPosition() => GetStarsUIPostion();

    /// <summary>
    /// A missing bar or icon gives the zero vector, which a caller cannot tell from a real position
    /// there.
    /// </summary>
    public Vector3 GetTimerUIPosition() => timerBar?.GetIconTransf() is { } icon ? CanvasPoint.Of(icon.GameObject) : Vector3.Zero;

    public Vector3 GetEventItemPosition() => eventItem != null ? CanvasPoint.Of(eventItem) : Vector3.Zero;
    public Vector3 GetEventItemWorldPosition() => GetEventItemPosition();

    public void SetEventVFXItem(ParticleEmitter? effect)
    {
        // Null keeps the effect already in place instead of clearing it.
        if (effect != null) vfxEventItem = effect;
    }

    public void SetEventItemVFX(ParticleEmitter? effect) => SetEventVFXItem(effect);

    public void SetActiveEventItem(bool active)
    {
        if (eventItem != null && eventItem.ActiveSelf != active) eventItem.SetActive(active);
    }

    /// <summary>
    /// A count of 0 hides the counter and a positive one shows it. With force only the visibility
    /// and the number change; otherwise the particles, the scale animation and the star sound play
    /// as well.
    /// </summary>
    public void TriggerCollectedEventItem(int collectedEventItemNum, bool force)
    {
        eventItem?.SetActive(collectedEventItemNum > 0);
        if (eventItemNumText != null) eventItemNumText.Value = collectedEventItemNum.ToString(CultureInfo.InvariantCulture);
        if (force) return;
        vfxEventItem?.Play();
        if (eventItemAnimator != null && eventItemAnimator.HasState(EVENT_ITEM_SCALE)) eventItemAnimator.Play(EVENT_ITEM_SCALE, 0f);
        SoundHelper.Instance?.PlaySfx(SoundLibrary.Star);
    }

    public TimerBar? GetTimerBar() => timerBar;

    public GameObject? GetAdUnitAnchor() => playonAnchor;

    // ---- the pause button ----

    public void OnBtnPausePressed() => PauseAsync().Forget("[MainGameView] pause");

    async Task PauseAsync()
    {
        // The lock is taken before the first wait, so presses during the delay, while the popup is
        // queued or while it is open all end here.
        if (lockButton) return;
        lockButton = true;
        ButtonFeedback.Trigger(HapticType.Light);
        await Tasks.Delay(ButtonDelayMs);
        if (!IsAlive) return;
        var popup = Popups.ShowPopup(UINameConstants.Pause, queued: true);
        // queued behind another popup it waits its turn: the level stays in view until it is on screen
        while (popup != null && popup.IsAlive && !popup.IsShownOrShowing)
        {
            await Tasks.WaitForEndOfFrame();
            if (!IsAlive) return;
        }
        if (popup == null || !popup.IsAlive)
        {
            // no pause screen came: the button stays usable
            lockButton = false;
            return;
        }
        // The content is hidden only once the popup is on screen. The handler of the event must
        // call the close action it receives: that alone unlocks the button and shows the view
        // again on this path.
        HideContent();
        PauseOpened?.Invoke(popup, game, Level, () =>
        {
            lockButton = false;
            ShowContent();
        });
    }

    /// <summary>Called when the pause popup is on screen with it, the game, the level and the close action that gives the view back.</summary>
    public static event Action<UIPopup, Game?, Base.Level?, Action>? PauseOpened;

    /// <summary>
    /// Hides through alpha and input flags and leaves the object active, so OnDisable does not run
    /// and the language handler stays attached.
    /// </summary>
    public void HideContent()
    {
        if (content != null)
        {
            content.Alpha = 0f;
            content.Interactable = false;
            content.BlocksRaycasts = false;
        }
        game?.HideLevelContent();
    }

    /// <summary>
    /// Undoes each step of HideContent; a step added to one has to be added to the other.
    /// </summary>
    public void ShowContent()
    {
        if (content != null)
        {
            content.Alpha = 1f;
            content.Interactable = true;
            content.BlocksRaycasts = true;
        }
        game?.ShowLevelContent();
    }

    public override void OnHideView() { }
}
