/*
 * Reads one typed line as a command word with at most one argument and applies it straight to the
 * profile, the running level or a game system. The button and the field's submit event both lead
 * to OnSubmitButtonPressed, which passes any non-empty text to HandleCommand. SetGame and SetLevel
 * supply the objects that some commands act on; without them those commands do nothing or show a
 * message. Messages appear through ShowError and go away at the next edit of the field.
 */
using System.Globalization;
using Corvane.GameFramework;
using Engine;
using Engine.UI;
using Morvela3D;

/// <summary>
/// The testers' console: one command line, a submit button, a message line and a switch for the game's
/// UI. Commands jump to a level or a creative's level set, win the level, grant coins and boosters,
/// advance the daily gift, open a chest, set event items, unlock cards, change the card-drop odds or
/// graphics quality, show the frame rate or copy the user id.
/// </summary>
public class CheatPopup : Component
{
    public const string InputName = "CommandField";
    public const string SubmitName = "SubmitButton";
    public const string MessageName = "Message";
    public const string EnableUIName = "EnableUI";
    public const string CloseButtonName = "CloseButton";
    public const int CheatAmount = 99;
    public const int CheatGold = 9999;

    public Toggle? enableUI;
    public InputField? inputField;
    public Text? error;
    public Button? submitBtn;
    public Game? game;
    public Base.Level? level;
    public UIPopup? self;

    protected override void Awake()
    {
        self ??= GetComponent<UIPopup>();
        enableUI ??= GameObject.Find<Toggle>(EnableUIName);
        inputField ??= GameObject.Find<InputField>(InputName);
        error ??= GameObject.Find<Text>(MessageName);
        submitBtn ??= GameObject.Find<Button>(SubmitName);
    }

    protected override void Start()
    {
        submitBtn?.onClick.AddListener(OnSubmitButtonPressed);
        inputField?.onValueChanged.AddListener(OnTextFieldEnd);
        // The text passed by the event is ignored, because the handler reads the field itself.
        inputField?.onSubmit.AddListener(_ => OnSubmitButtonPressed());
        enableUI?.onValueChanged.AddListener(ToggleUI);
        GameObject.Find<Button>(CloseButtonName)?.onClick.AddListener(Hide);
    }

    protected override void OnEnable()
    {
        // Set without notifying, so that opening the console does not itself switch the UI.
        // Without a GameMaster the switch shows on.
        enableUI?.SetIsOnWithoutNotify(GameMaster.Instance?.IsUIEnable() ?? true);
        Reset();
    }

    public void SetGame(Game? g) => game = g;
    public void SetLevel(Base.Level? l) => level = l;

    /// <summary>
    /// Clearing the field this way does not run OnTextFieldEnd, so the button has to be disabled by
    /// hand. It also leaves a shown message in place, which lets HandleCommand call ShowError and
    /// then Reset without losing the text.
    /// </summary>
    public void Reset()
    {
        inputField?.SetTextWithoutNotify("");
        if (submitBtn != null) submitBtn.Interactable = false;
    }

    public void ToggleUI(bool enable) => GameMaster.Instance?.ToggleUI(enable);

    /// <summary>
    /// Attached to the value-changed event, so it runs on each edit and not just at the end of
    /// typing.
    /// </summary>
    public void OnTextFieldEnd(string cheatField)
    {
        if (submitBtn != null) submitBtn.Interactable = !string.IsNullOrEmpty(cheatField);
        if (error != null && error.GameObject.ActiveSelf) error.GameObject.SetActive(false);
    }

    public void OnSubmitButtonPressed()
    {
        var text = inputField?.Value ?? "";
        if (text.Length > 0) HandleCommand(text);
    }

    public string Message => error != null && error.GameObject.ActiveSelf ? error.Value : "";

    public void ShowError(string message)
    {
        if (error == null) return;
        error.Value = message;
        if (!error.GameObject.ActiveSelf) error.GameObject.SetActive(true);
    }

    /// <summary>
    /// Words match by exact case. The split is on single spaces, so two spaces after the word make
    /// the argument empty, and pieces after the second are ignored. Most commands with a missing or
    /// unreadable argument return without a message and leave the console open.
    /// </summary>
    public void HandleCommand(string command)
    {
        var pieces = command.Split(' ');
        var word = pieces[0];
        string? arg = pieces.Length > 1 ? pieces[1] : null;
        var gm = GameMaster.Instance;
        var profile = gm?.GetUserProfile();
        switch (word)
        {
            case "goto":
                if (!TryInt(arg, out int n) || profile == null) return;
                // Typed levels count from 1 and stored ones from 0: "goto 5" stores 4, while "goto
                // 0" and "goto -3" both store 0.
                profile.CurrentLevel = Math.Max(n - 1, 0);
                profile.CurrentLoopLevel = 0;
                game?.RestartLevel();
                Hide();
                return;
            case "win":
                // A level can be destroyed while this reference is still set, so a null check
                // alone is not enough.
                if (level == null || !Alive(level))
                {
                    ShowError("Level is null");
                    Reset();
                    return;
                }
                level.SetWin(false);
                Hide();
                return;
            case "Creative":
                if (string.IsNullOrEmpty(arg) || profile == null) return;
                profile.CurrentLevel = 0;
                profile.CurrentLoopLevel = 0;
                // The creative's name and the zeroed level counters are set before the restart, so
                // that the restarted level can use them.
                gm?.SetAdjustCreativeName(arg.Trim());
                game?.RestartLevel();
                Hide();
                return;
            case "prmodkkkwhrghw":
                CheatBoostersAndGold();
                return;
            case "newday":
                // The pattern fails both when there is no gift system and when today's gift is
                // unclaimed, so both cases show the same message.
                if (DailyGiftSystem.Instance is not { IsClaimedGift: true } gifts)
                {
                    ShowError("Need to claim today's gift first.");
                    return;
                }
                gifts.TriggerNewDay();
                Hide();
                return;
            case "Event":
                if (TryInt(arg, out int items)) game?.TriggerCollectedEventItem(items, false);
                return;
            case "UnlockCards":
                // The argument serves twice: "UnlockCards 3" looks up the set with key "3" and
                // unlocks its cards under profile index 2.
                if (!TryInt(arg, out int c)) return;
                // the number picks the profile's index, the text as typed picks the set: "01" finds none
                if (ReadyCollections()?.GetCollection(arg) is { } picked && profile != null)
                    foreach (var card in picked.Cards.Values) profile.UnlockCard(c - 1, card.Bit);
                gm?.SaveUserProfile();
                return;
            case "UnlockAllCards":
                // Here the profile index comes from each set's own Index, with no typed number
                // involved.
                if (ReadyCollections()?.Collections is { } all && profile != null)
                    foreach (var each in all.Values)
                        foreach (var card in each.Cards.Values) profile.UnlockCard(each.Index, card.Bit);
                gm?.SaveUserProfile();
                return;
            case "YntcsDnftb":
                // half colour cards, half rare, never an empty draw; the table's own odds return with its next load
                if (ReadyCollections()?.Collections is { } sets)
                    foreach (var each in sets.Values) each.Percentage = new[] { 50, 50 };
                return;
            case "Chest":
                // The pattern covers both a popup that did not open and one without an OpenChest
                // component; either way nothing happens.
                if (Popups.ShowPopup(UINameConstants.OpenChest)?.GetComponent<OpenChest>() is { } chest)
                    chest.Initialize(ChestOf(pieces.Length > 1 ? pieces[1] : null), null, "");
                return;
            case "GameQuality":
                if (!TryQuality(arg, out int q)) return;
                var quality = GameQualityOptions.Instance;
                // Quality settings are addressed in steps of two: level 1 gives setting 2 with
                // effects off, level 2 gives setting 4 with effects on.
                int set = 2 * q;
                // Checked after doubling and before anything is changed, so a level out of range
                // leaves both effects and quality as they were.
                if (quality == null || set < 0 || set >= quality.QualityCount) return;
                gm?.SetActiveEffect(set > 3);
                quality.SetQuality(set);
                return;
            case "FPS":
                GameQualityOptions.Instance?.ShowFPS(true);
                gm?.ActiveCheat(false);
                return;
            case "copyid":
                // Without a GameMaster an empty string goes to the clipboard.
                Clipboard.SetText(gm?.UserID ?? "");
                ShowError("ID is copied to clipboard! " + (gm?.UserID ?? ""));
                return;
            case "userid":
                Clipboard.SetText(gm?.UserID ?? "");
                ShowError("UserID is copy to clipboard: \n" + (gm?.UserID ?? ""));
                return;
            default:
                ShowError("Invalid command");
                Reset();
                return;
        }
    }

    public void CheatBoostersAndGold()
    {
        var profile = GameMaster.Instance?.GetUserProfile();
        if (profile == null) return;
        // Booster ids are taken to run without gaps from 0 to just below Count, so a new booster
        // type belongs before Count in the enum. The amounts are added to what the player already
        // has.
        for (int i = 0; i < (int)Morvela3D.BoosterType.Count; i++) profile.AddBoosterAmount(i, CheatAmount);
        profile.InGameCurrency += CheatGold;
    }

    /// <summary>
    /// Gives null both when there is no collection system and while it is still loading, so callers
    /// need only one null check.
    /// </summary>
    static CollectionSystem? ReadyCollections() => CollectionSystem.Instance is { Initialized: true } cs ? cs : null;

    /// <summary>A chest type by its name (exact case) or number; anything else is the star chest.</summary>
    static ChestType ChestOf(string? piece)
    {
        if (string.IsNullOrEmpty(piece)) return ChestType.StarChest;
        // Enum.TryParse also accepts numbers that match no member, such as "999", so IsDefined has
        // to turn those away. NONE is a member and needs its own test.
        if (Enum.TryParse<ChestType>(piece, ignoreCase: false, out var type) && Enum.IsDefined(type) && type != ChestType.NONE) return type;
        return ChestType.StarChest;
    }

    /// <summary>
    /// Null, empty, non-numeric and overflowing text all give false with value 0. The invariant
    /// culture keeps parsing the same on every device language.
    /// </summary>
    static bool TryInt(string? piece, out int value) =>
        int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>A quality level by its name (exact case) or number.</summary>
    static bool TryQuality(string? piece, out int level)
    {
        level = 0;
        if (string.IsNullOrEmpty(piece)) return false;
        // Numbers are tried first and pass without a range check, which HandleCommand does on the
        // doubled value. Only other text is looked up as a level name.
        if (TryInt(piece, out level)) return true;
        if (Enum.TryParse<GameQualityOptions.GameQualityLevel>(piece, ignoreCase: false, out var named) && Enum.IsDefined(named))
        {
            level = (int)named;
            return true;
        }
        return false;
    }

    public void Hide()
    {
        if (self != null && self.IsShownOrShowing) self.Hide();
    }
}
