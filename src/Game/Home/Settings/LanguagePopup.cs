/*
 * Builds the language buttons once and switches the game's language when one is tapped. A tap on
 * another language takes lockAction, raises the loading overlay, waits for SwitchLanguage to
 * report back, then hides the popup and lets go of overlay and lock. The close button goes through
 * the same lock, so closing and switching do not overlap. Button pictures are requested in this
 * popup's name and given back in OnDestroy.
 */
using Corvane.GameFramework;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The language popup: one button per language (EN, VI, ES, PT), the current one on the "on" background.
/// Another language switches the texts under the loading overlay and closes the popup once they are in.
/// </summary>
public class LanguagePopup : Component
{
    public const string CloseButtonName = "CloseButton";
    const float ButtonSpacing = 26f;
    /// <summary>Each language's name, by language id.</summary>
    static readonly string[] LanguageNameKeys = { "UI_LANG_EN", "UI_LANG_VI", "UI_LANG_ES", "UI_LANG_PT" };

    public UIPopup? popup;
    public GameAssetRef? assetRef;
    public GameObject? btnLangPrefab;
    public GameObject? languageParent;
    public Sprite? languageButtonOn;
    public Sprite? languageButtonOff;
    public readonly List<ButtonLanguage> buttons = new();
    bool isInitLanguage;
    readonly PressLock lockAction = new();

    public bool IsLocked => lockAction.Held;

    protected override void Awake()
    {
        popup ??= GetComponent<UIPopup>();
        assetRef ??= GameAssetRef.Shared;
        languageParent ??= GameObject.FindDeep("Languages");
        btnLangPrefab ??= GameObject.FindDeep("LanguageTemplate");
    }

    protected override void Start()
    {
        GameObject.Find<Button>(CloseButtonName)?.onClick.AddListener(OnHideButtonPressed);
        InitLangage();
    }

    public void InitLangage()
    {
        // The flag is set only once both template and parent exist, so a call that comes too early
        // can be repeated, while a second successful one cannot double the buttons.
        if (isInitLanguage || btnLangPrefab == null || languageParent == null) return;
        isInitLanguage = true;
        buttons.Clear();
        var current = Localization.Instance?.LanguageID ?? Localization.LANGUAGE.EN;
        for (int id = 0; id < (int)Localization.LANGUAGE.COUNT; id++)
        {
            var copy = GameObject.Instantiate(btnLangPrefab, languageParent);
            copy.Name = "Language_" + (Localization.LANGUAGE)id;
            copy.SetActive(true);
            // one under the other, in language order
            var rt = RectTransform.Of(copy);
            // With a button height of 100 the step is 126, so language 2 sits at y = -252.
            rt.AnchoredPosition = new System.Numerics.Vector2(0, -id * (rt.SizeDelta.Y + ButtonSpacing));
            // The template must carry a ButtonLanguage, or the next line throws.
            var button = copy.GetComponent<ButtonLanguage>()!;
            button.SetLangID((Localization.LANGUAGE)id);
            var label = copy.FindDeep("Label")?.GetComponent<Text>();
            // LanguageNameKeys needs an entry for each id below COUNT; a language added without
            // one makes this index throw.
            if (label != null) label.Value = Localization.Get(LanguageNameKeys[id]);
            button.buttonPressEvent = OnLanguageButtonPress;
            copy.GetComponent<Button>()?.onClick.AddListener(button.OnButtonClick);
            UpdateLanguageButton(button, id == (int)current, id);
            buttons.Add(button);
        }
    }

    public void UpdateLanguageButton(ButtonLanguage button, bool isActive, int id)
    {
        // A failed load hands the button null in place of a picture.
        assetRef?.GetLanguageSpriteOn(id, h => button.OnIconLoaded(h.Status == Engine.Assets.AssetStatus.Succeeded ? h.Result : null), this);
        button.SetBG(isActive ? languageButtonOn : languageButtonOff);
    }

    public async void OnLanguageButtonPress(Localization.LANGUAGE languageID)
    {
        if (!await lockAction.Press(this, pulse: false)) return;
        var loc = Localization.Instance;
        // Nothing to switch, so the lock is released at once and the popup stays open for another
        // choice.
        if (loc == null || languageID == loc.LanguageID)
        {
            lockAction.Release();
            return;
        }
        var gm = GameMaster.Instance;
        gm?.ActiveLoading(true);
        // Set by the callback and polled once per frame below. The popup, the overlay and the lock
        // all wait for it.
        bool done = false;
        loc.SwitchLanguage(languageID, () => done = true);
        while (!done) await Tasks.WaitForEndOfFrame();
        // Hidden while the overlay is still up, and the lock is released last so that no tap gets
        // in between.
        HidePopup();
        gm?.ActiveLoading(false);
        lockAction.Release();
    }

    public async void OnHideButtonPressed()
    {
        if (!await lockAction.Press(this, pulse: false)) return;
        HidePopup();
    }

    public void HidePopup()
    {
        // Skips a popup that is already hiding, so the hide is not started twice.
        if (popup != null && !popup.IsHiding && !popup.IsHidden) popup.Hide();
    }

    /// <summary>
    /// Passes the same owner that UpdateLanguageButton gave when it requested the pictures.
    /// </summary>
    protected override void OnDestroy() => assetRef?.Release(this);
}
