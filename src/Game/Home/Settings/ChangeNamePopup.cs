/*
 * Takes a typed nickname, holds it to NameRules and stores it in the user profile. Each edit
 * passes through OnInputFieldChanged, which strips what a name may not hold, and Done passes
 * through NameRules.Accept before it saves and hides. Closing leaves an existing name alone; for a
 * nameless profile it makes sure the field holds a usable name and then takes the same path as
 * Done.
 */
using Corvane.GameFramework;
using Engine;
using Engine.UI;

/// <summary>
/// The nickname popup: a field that keeps only the characters a name may hold, Done (2 to 20 characters,
/// else a notice) and close. A player without a name never leaves it nameless: closing with fewer than
/// three typed characters saves a generated "Player_" name.
/// </summary>
public class ChangeNamePopup : Component
{
    public const string InputName = "NameField";
    public const string NoticeName = "Notice";
    public const string DoneButtonName = "DoneButton";
    public const string CloseButtonName = "CloseButton";

    public UIPopup? popup;
    public Text? title;
    public InputField? inputField;
    public Text? inputFieldPlayHolder;
    public Text? notiText;
    public Text? btnDoneText;
    /// <summary>
    /// Only LEADERBOARD changes what the popup does, and only on closing with an existing name.
    /// </summary>
    public ChangeNameLocation changeNameLocation = ChangeNameLocation.NONE;
    /// <summary>
    /// True while OnInputFieldChanged is attached to the field, so repeated enabling cannot attach
    /// it twice.
    /// </summary>
    bool listening;

    protected override void Awake()
    {
        popup ??= GetComponent<UIPopup>();
        title ??= GameObject.Find<Text>("Title");
        inputField ??= GameObject.Find<InputField>(InputName);
        inputFieldPlayHolder ??= inputField?.Placeholder;
        notiText ??= GameObject.Find<Text>(NoticeName);
        btnDoneText ??= GameObject.FindDeep(DoneButtonName)?.FindDeep("Label")?.GetComponent<Text>();
    }

    protected override void Start()
    {
        GameObject.Find<Button>(DoneButtonName)?.onClick.AddListener(OnDoneBtnPressed);
        GameObject.Find<Button>(CloseButtonName)?.onClick.AddListener(OnCloseBtnPressed);
    }

    protected override void OnEnable()
    {
        ShowNotice(false);
        LocalizationText();
        if (inputField != null && !listening)
        {
            inputField.onValueChanged.AddListener(OnInputFieldChanged);
            listening = true;
        }
    }

    protected override void OnDisable()
    {
        if (inputField != null && listening) inputField.onValueChanged.RemoveListener(OnInputFieldChanged);
        listening = false;
    }

    public void SetLocation(ChangeNameLocation location) => changeNameLocation = location;

    public void LocalizationText()
    {
        if (title != null) title.Value = Localization.Get("UI_CHANGENAME_NICKNAME");
        if (inputFieldPlayHolder != null) inputFieldPlayHolder.Value = Localization.Get("UI_CHANGENAME_ENTER_NN");
        if (notiText != null) notiText.Value = Localization.Get("UI_CHANGENAME_NOTI");
        if (btnDoneText != null) btnDoneText.Value = Localization.Get("UI_DONE");
    }

    public bool IsNoticeShown => notiText != null && notiText.GameObject.ActiveSelf;

    void ShowNotice(bool shown)
    {
        if (notiText != null && notiText.GameObject.ActiveSelf != shown) notiText.GameObject.SetActive(shown);
    }

    /// <summary>
    /// Filtering drops characters from the end until the rest is allowed, so everything after a bad
    /// character goes too: "ab#cd" becomes "ab".
    /// </summary>
    public void OnInputFieldChanged(string s)
    {
        if (inputField == null) return;
        var kept = NameRules.Filter(s);
        if (kept != inputField.Value)
        {
            // Set without notifying, or the correction would call this handler again. The caret
            // then moves to the end, since its old position may lie past the shorter text.
            inputField.SetTextWithoutNotify(kept);
            inputField.CaretPosition = kept.Length;
        }
    }

    public void OnDoneBtnPressed()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        // The trimmed text is written back, so the player sees exactly what is judged: " Al "
        // becomes "Al" and passes, while " A " becomes "A", is too short and brings up the notice
        // with the popup still open.
        var field = (inputField?.Value ?? "").Trim();
        inputField?.SetTextWithoutNotify(field);
        var name = NameRules.Accept(field);
        if (name == null)
        {
            ShowNotice(true);
            return;
        }
        ShowNotice(false);
        var profile = GameMaster.Instance?.GetUserProfile();
        // The comparison is by exact characters, so "bob" to "Bob" counts as a change. An equal
        // name skips the assignment, yet the save below still runs.
        if (profile != null && !string.Equals(name, profile.UserName, StringComparison.Ordinal)) profile.UserName = name;
        SaveChangedName();
        Hide();
    }

    /// <summary>
    /// With a name already in the profile, whatever was typed is dropped. A popup opened from the
    /// leaderboard still marks the name as changed, saves, and raises the name event even though
    /// the name is the same.
    /// </summary>
    public void OnCloseBtnPressed()
    {
        var profile = GameMaster.Instance?.GetUserProfile();
        if (profile != null && !string.IsNullOrEmpty(profile.UserName))
        {
            ButtonFeedback.Trigger(HapticType.Light);
            if (changeNameLocation == ChangeNameLocation.LEADERBOARD)
            {
                SaveChangedName();
                profile.RaiseUserNameChanged();
            }
            Hide();
            return;
        }
        // The bar here is higher than for Done: a typed "Al" is replaced by a generated name,
        // while "Ann" is kept. A generated name has at most 17 characters, within the limit of 20,
        // so Done accepts it.
        if ((inputField?.Value ?? "").Trim().Length < NameRules.KeepTypedFrom)
            inputField?.SetTextWithoutNotify(GetPlayerNameRandom());
        OnDoneBtnPressed();
    }

    public void SaveChangedName()
    {
        var gm = GameMaster.Instance;
        if (gm == null) return;
        gm.GetUserProfile().ChangedName = true;
        gm.SaveUserProfile();
    }

    /// <summary>
    /// At 1712345678901 milliseconds the result is "Player_2345678901".
    /// </summary>
    public static string GetPlayerNameRandom() => NameRules.GeneratedName(TimerHandler.GetTimeInMiliSeconds(WallTime.LocalNow));

    public void Hide()
    {
        if (popup != null && popup.IsShownOrShowing) popup.Hide();
    }
}
