/*
 * Runs the sound panel and listens for a cheat word hidden in its toggles. Start wires the buttons
 * and fetches the shared sound settings; each music or sound tap also appends a Morse signal and
 * restarts the ticker. Update turns pauses into letters and checks the growing word. The flag icon
 * is loaded asynchronously and passes through isDirty to LateUpdate, which sizes and reveals it.
 */
using Corvane.GameFramework;
using Engine;
using Engine.Rendering;
using Engine.Assets;
using Engine.UI;

/// <summary>
/// The sound panel: music, sound-effect and vibration toggles, the language button with the current
/// flag, and the version line. Taps on the music and sound toggles are also read as Morse code (music a
/// dash, sound a dot); a letter closes after a short pause, the word clears after a long one, and the
/// cheat word turns cheat mode on.
/// </summary>
public class BaseSettings : Component
{
    public const float SIGNAL_TIMER = 0.45f;
    public const float RESET_TIMER = 3.0f;
    public const string CheatActivatedText = "Cheat is activated";

    public Text? version;
    public ToggleButton? btnMusic;
    public ToggleButton? btnSfx;
    public ToggleButton? btnVibrate;
    public UIPopup? popup;
    public SoundSettings? settings;
    public MorseTranslator? translator;
    public string morseSignal = "";
    public string resultWord = "";
    /// <summary>
    /// Seconds since the last Morse tap. It starts at the reset limit, so Update stays idle until a
    /// first tap sets it to 0.
    /// </summary>
    public float ticker = RESET_TIMER;
    readonly PressLock lockButton = new();
    public Image? languageIcon;
    public GameAssetRef? assetRef;
    public bool isDirty;
    /// <summary>
    /// True only once Start has subscribed, so OnDestroy does not unsubscribe a panel that never
    /// got that far.
    /// </summary>
    bool subscribed;

    protected override void Awake()
    {
        version ??= GameObject.Find<Text>("Version");
        btnMusic ??= GameObject.FindDeep("ButtonMusic")?.GetComponent<ToggleButton>();
        btnSfx ??= GameObject.FindDeep("ButtonSfx")?.GetComponent<ToggleButton>();
        btnVibrate ??= GameObject.FindDeep("ButtonVibrate")?.GetComponent<ToggleButton>();
        languageIcon ??= GameObject.Find<Image>("LanguageIcon");
        assetRef ??= GameAssetRef.Shared;
    }

    protected override void Start()
    {
        Listen("ButtonMusic", OnClick_ButtonMusic);
        Listen("ButtonSfx", OnClick_ButtonSfx);
        Listen("ButtonVibrate", OnClick_ButtonVibrate);
        Listen("ButtonLanguage", OnSettingLanguagePressed);
        var gm = GameMaster.Instance;
        if (version != null && gm != null) version.Value = gm.Version + gm.ABGroup;
        // Must come before UpdateButtons, which returns without drawing any state while settings
        // is null.
        settings = SoundHelper.Instance?.SoundSettings;
        UpdateButtons();
        RefreshLanguage();
        if (Localization.Instance is { } loc)
        {
            loc.languageChangedEvent += RefreshLanguage;
            subscribed = true;
        }
        if (gm == null || !gm.IsCheatActive()) translator = new MorseTranslator();
    }

    void Listen(string name, Action action) => GameObject.FindDeep(name)?.GetComponent<Button>()?.onClick.AddListener(action);

    public void OnClick_ButtonMusic()
    {
        settings?.ToggleMusic();
        // The button is redrawn from the setting after the toggle, and shows off when there are no
        // settings.
        btnMusic?.OnToggle(settings?.IsMusicOn ?? false);
        AddSignal(MorseTranslator.DASH);
    }

    public void OnClick_ButtonSfx()
    {
        settings?.ToggleSfx();
        btnSfx?.OnToggle(settings?.IsSfxOn ?? false);
        AddSignal(MorseTranslator.DOT);
    }

    public void OnClick_ButtonVibrate()
    {
        settings?.ToggleVibrate();
        btnVibrate?.OnToggle(settings?.IsVibrateOn ?? false);
    }

    public void OnClick_ButtonRate() => ButtonFeedback.Open(CommonUtils.GetStoreUrl(GameMaster.GetAppId()));

    public async void OnSettingLanguagePressed()
    {
        // A press the lock turns down ends here, so it opens no popup.
        if (!await lockButton.Press(this)) return;
        lockButton.Release();
        // with popups waiting in the queue the language popup comes up over them at once
        Popups.ShowPopup(UINameConstants.Language, queued: Popups.IsQueueEmpty);
    }

    public void UpdateButtons()
    {
        if (settings == null) return;
        btnMusic?.OnToggle(settings.IsMusicOn);
        btnSfx?.OnToggle(settings.IsSfxOn);
        btnVibrate?.OnToggle(settings.IsVibrateOn);
    }

    public void AddSignal(char signal)
    {
        morseSignal += signal;
        // Restarting the pause on each tap keeps quick taps in one letter: sound, then music 0.3 s
        // later, gives a dot and a dash together.
        ticker = 0f;
    }

    public void RefreshLanguage()
    {
        if (assetRef == null || languageIcon == null) return;
        // Fully transparent until the new flag is loaded and sized, so the old flag is not shown
        // for the new language.
        languageIcon.Color = new Color32(0, 0, 0, 0);
        int id = (int)(Localization.Instance?.LanguageID ?? Localization.LANGUAGE.EN);
        assetRef.GetLanguageSpriteOn(id, OnLanguageSpriteLoaded, this);
    }

    async void OnLanguageSpriteLoaded(AssetHandle<Sprite> handle)
    {
        while (!handle.IsDone) await Tasks.WaitForEndOfFrame();
        // The panel may be gone after the wait. A failed load also stops here, leaving the icon
        // transparent.
        if (!IsAlive || handle.Status != AssetStatus.Succeeded || handle.Result == null) return;
        if (languageIcon != null)
        {
            languageIcon.Sprite = handle.Result;
            isDirty = true;
        }
    }

    protected override void Update()
    {
        var gm = GameMaster.Instance;
        // Once the cheat is active, taps are no longer translated or checked.
        if (gm != null && gm.IsCheatActive()) return;
        if (ticker >= RESET_TIMER) return;
        ticker += Time.DeltaTime;
        // With the last tap at 0 s, the letter closes at 0.45 s. A tap at 1 s sets the ticker back
        // to 0 and starts the next letter of the same word; with no further tap, the word clears
        // at 3 s.
        if (ticker >= SIGNAL_TIMER && morseSignal.Length > 0)
        {
            translator ??= new MorseTranslator();
            resultWord += translator.TranslateMorse(morseSignal);
            morseSignal = "";
            // The whole word so far is tested after each letter, so no end-of-word pause is
            // needed.
            if (gm != null && gm.IsCheatPass(resultWord))
            {
                gm.ActiveCheat(true);
                if (version != null) version.Value = CheatActivatedText;
                ButtonFeedback.Trigger(HapticType.Success);
            }
            return;
        }
        if (ticker >= RESET_TIMER)
        {
            resultWord = "";
            morseSignal = "";
            Log.Info("[Cheat]====Reset cheat");
        }
    }

    protected override void LateUpdate()
    {
        if (!isDirty) return;
        isDirty = false;
        if (languageIcon == null) return;
        // The size is taken from the new sprite before the colour makes it visible.
        languageIcon.SetNativeSize();
        languageIcon.Color = Color32.White;
    }

    protected override void OnDestroy()
    {
        // Gives back what this panel requested from assetRef, with the same owner that
        // RefreshLanguage passed.
        assetRef?.Release(this);
        if (subscribed && Localization.Instance is { } loc) loc.languageChangedEvent -= RefreshLanguage;
    }
}
