/*
 * Runs an in-level booster button from its unlock check to spending the stock. Initialize sets the
 * locked or unlocked look and the stock display, and while the button is enabled, profile and
 * language events keep these current. OnPressed sends a locked button to a warning, an empty one
 * to the booster offer and a stocked one through the checker to FireAndSpend. That method awaits
 * onPressedEvent and takes one from the stock only if the answer is true. The owner supplies
 * onPressedEvent, and a press does not fire while it is null.
 */
using System.Globalization;
using Corvane.GameFramework;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Morvela3D;

/// <summary>
/// One in-level booster button: locked until its unlock level, a stock badge while the player holds some,
/// a get-more look when the stock is out (a press then opens the booster offer). A press on a stocked
/// button runs its check, fires the booster and, only when the booster really acted, spends one.
/// </summary>
public class ButtonBase : TutorialItem
{
    public enum ButtonType { AMOUNT = 0, ZERO = 1 }

    public BoosterType type;
    /// <summary>Fires the booster; answers whether it acted (a magnet may find nothing to pull).</summary>
    public Func<Task<bool>>? onPressedEvent;
    public GameObject? unlockedGroup, starGroup, lockGroup, unlockBigGroup;
    public Text? txtAmount, txtUnlockLevel;
    public const string PressFXName = "PressFX";

    /// <summary>The press effect; found under the button when not set.</summary>
    public ResultEffects.Burst? activeFX;
    public Animator? animator;
    public bool lockAction;
    public bool lockWarning;

    Func<bool>? checkerCallback;
    string warningID = "";
    ButtonType buttonType;
    bool isUnlock;
    bool isCheckedTutorial;
    BoosterConfig? _config;
    UserProfile? _userProfile;
    Level? level;
    bool listening;
    bool firing;

    public ButtonType CurrentButtonType => buttonType;
    public bool IsUnlock => isUnlock;
    public string WarningID => warningID;
    public bool IsLockAction => lockAction;

    /// <summary>
    /// The profile and the config are cached on the first lookup that finds them; while the result
    /// is null, the next use tries again.
    /// </summary>
    UserProfile? Profile => _userProfile ??= GameMaster.Instance?.GetUserProfile();

    public BoosterConfig? GetConfig() => _config ??= BoostersConfig.Instance?.GetConfig((int)type);

    int Stock => Profile?.GetBoosterData((int)type).amount ?? 0;

    public void Initialize(Level? owner)
    {
        level = owner;
        CheckUnlock(GameMaster.Instance?.CurrentLevel ?? 0);
        RefreshStock();
    }

    public void SetCheckerCallback(Func<bool>? check, string id)
    {
        checkerCallback = check;
        warningID = id ?? "";
    }

    public void SetWarningID(string id) => warningID = id ?? "";

    /// <summary>Unlocked from the level whose number reaches the catalogue's unlock level.</summary>
    public static bool IsUnlockedAt(int levelIndex, int unlockLevel) => levelIndex + 1 >= unlockLevel;

    /// <summary>
    /// The level passed in is a zero-based index. With unlock level 5, index 4 gives 4 + 1 &gt;= 5
    /// and unlocks, while index 3 stays locked. A booster without a config counts as unlocked.
    /// </summary>
    void CheckUnlock(int currentLevel)
    {
        var cfg = GetConfig();
        isUnlock = cfg == null || IsUnlockedAt(currentLevel, cfg.UnlockLevel);
        if (!isUnlock) SetUnlockText();
        else if ((GameMaster.Instance?.EnableBoosterTutorial ?? false) && level != null && !isCheckedTutorial)
        {
            // Set once the tutorial is requested, so later unlock checks on this button do not
            // push it again.
            isCheckedTutorial = true;
            // The tutorial's number is the booster's number plus one, so booster 2 asks for
            // tutorial 3. Reordering either enum breaks the match.
            level.PushTutorial((Tutorial)((int)type + 1));
        }
        lockGroup?.SetActive(!isUnlock);
        unlockBigGroup?.SetActive(isUnlock);
        if (isUnlock) RefreshStock();
    }

    void SetUnlockText()
    {
        if (txtUnlockLevel == null) return;
        txtUnlockLevel.Value = Format("UI_LEVEL_NUM", GetConfig()?.UnlockLevel ?? 0);
    }

    static string Format(string key, int n) => string.Format(CultureInfo.InvariantCulture, Localization.Get(key), n);

    protected override void OnEnable()
    {
        // The flag pairs subscribing with unsubscribing, so a repeated OnEnable does not add the
        // handlers twice.
        if (listening) return;
        if (Profile is { } p) p.BoosterAmountChanged += OnBoosterAmountChanged;
        if (Localization.Instance is { } loc) loc.languageChangedEvent += OnLanguageChanged;
        listening = true;
    }

    protected override void OnDisable()
    {
        if (!listening) return;
        if (Profile is { } p) p.BoosterAmountChanged -= OnBoosterAmountChanged;
        if (Localization.Instance is { } loc) loc.languageChangedEvent -= OnLanguageChanged;
        listening = false;
    }

    void OnLanguageChanged()
    {
        // Only the unlock text is translated here; the stock badge is a plain number.
        if (!isUnlock) SetUnlockText();
    }

    void OnBoosterAmountChanged(int boosterType, int amount)
    {
        if (boosterType == (int)type) ShowStock(amount);
    }

    void RefreshStock() => ShowStock(Stock);

    void ShowStock(int amount)
    {
        bool empty = amount <= 0;
        // Set before the check for unlockedGroup, because OnPressed picks its path by buttonType
        // even on a button without that group.
        buttonType = empty ? ButtonType.ZERO : ButtonType.AMOUNT;
        if (unlockedGroup == null) return;
        unlockedGroup.SetActive(!empty);
        starGroup?.SetActive(empty);
        if (txtAmount != null) txtAmount.Value = Math.Max(0, amount).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The button's click.</summary>
    public void OnPressed()
    {
        // Comes before the lock check, so a press that is then ignored can still be felt.
        HapticManager.Instance?.TriggerHaptic(HapticType.Light);
        if (lockAction) return;
        if (isUnlock)
        {
            FrameMarks.Note(FrameMark.Booster);
            // Raised for empty and stocked buttons alike, before the press is routed.
            level?.RaiseAction(TutorialActions.OPEN_BOOSTER);
            if (buttonType == ButtonType.ZERO) OnBtnEmptyPressed();
            else OnBtnAmountPressed();
        }
        else Warning.Instance?.Trigger(Format("WARNING_UNLOCK_AT", GetConfig()?.UnlockLevel ?? 0));
    }

    protected virtual void OnBtnEmptyPressed()
    {
        if (!lockAction) GameMaster.Instance?.OpenBoosterOffer(type);
    }

    protected virtual void OnBtnAmountPressed()
    {
        // This second check also catches a lock set by code that RaiseAction ran after the check
        // in OnPressed.
        if (lockAction) return;
        // The order matters: with no checker, or with lockWarning set, the checker is not called
        // and the press goes ahead. A refused check shows the warning only if an ID was given.
        if (checkerCallback == null || lockWarning || checkerCallback())
        {
            // An empty stock ends the press unless the booster's price is 0 or less. A missing
            // config counts as price 1, so it ends the press too.
            if (Stock <= 0 && (GetConfig()?.Price ?? 1) > 0) return;
            FireAndSpend().Forget("[ButtonBase] " + type);
        }
        else if (warningID.Length > 0) Warning.Instance?.Trigger(Localization.Get(warningID));
    }

    async Task FireAndSpend()
    {
        // one press at a time: a magnet knows only after its lift whether it pulled anything
        if (firing || onPressedEvent == null) return;
        firing = true;
        bool fired;
        // The finally block frees the button even when the booster throws; otherwise one failure
        // would block further presses for good.
        try { fired = await onPressedEvent(); }
        finally { firing = false; }
        if (!fired || !IsAlive) return;
        {
            TriggerFX();
            // Read after the await, so a stock change while the booster ran is counted. A stock of
            // 3 becomes 2, and a free booster at 0 stays at 0.
            int stock = Stock;
            int left = Math.Max(0, stock - 1);
            Profile?.UpDataBoosterAmount((int)type, left);
            var gm = GameMaster.Instance;
            // Logs the level as a one-based number, and the source as the booster's number plus
            // one, so Source_ID must keep the same order as BoosterType.
            GeneralGame.Analytics.LogSinkItem((gm?.CurrentLevel ?? 0) + 1, ((Source_ID)((int)type + 1)).ToString(), 1, "BoosterButton", "");
            // Must follow the stock update, or the saved profile would still hold the old amount.
            gm?.SaveUserProfile();
            ShowStock(left);
        }
    }

    /// <summary>Presses are ignored while set; only an unlocked button takes it.</summary>
    public void SetLockAction(bool isLock)
    {
        if (isUnlock) lockAction = isLock;
    }

    public void TriggerHighlight()
    {
        if (isUnlock && animator != null && animator.HasState("highlight")) animator.Play("highlight", 0f);
    }

    public void TriggerFX()
    {
        activeFX ??= GameObject.FindDeep(PressFXName)?.GetComponent<ResultEffects.Burst>();
        if (activeFX == null) return;
        // A burst still running from the last press is stopped first, so the effect starts from
        // the beginning.
        if (activeFX.IsPlaying) activeFX.Stop();
        activeFX.Play();
    }
}
