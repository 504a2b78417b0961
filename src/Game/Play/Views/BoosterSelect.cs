/*
 * Keeps a booster toggle's state in step with three sources: the player's level, the stock in the
 * profile and the remembered choice in PlayerPrefs. Initialize loads config and stock, lets
 * CheckStatus work out the state and subscribes to stock changes, which run CheckStatus again.
 * OnBtnPressed acts on the current state, and a change of choice goes both to SetState for the
 * view and to Select or DeSelect for the preference.
 */
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.UI;
using Morvela3D;

/// <summary>
/// One pre-level booster's toggle on the booster choice: locked below its unlock level, "add" without
/// stock, else chosen or not. The choice is remembered in the player preferences under the booster's
/// name, so it carries over to later levels.
/// </summary>
public class BoosterSelect : Component
{
    public enum State
    {
        LOCKED = 0,
        AMOUNT = 1,
        CHECKED = 2,
        ADD = 3,
    }

    public const int PressDelayMs = 150;

    public BoosterType type = BoosterType.ADDSLOT;
    public GameObject? unlockGroup, amountGroup, selectedGroup, addGroup, lockedGroup;
    public Text? txtAmount, txtUnlock;
    public Graphic[] images = Array.Empty<Graphic>();

    BoosterConfig? config;
    BoosterData? data;
    string SAVE_KEY = "";
    /// <summary>
    /// LOCKED is the zero value, so the toggle counts as locked until Initialize has got through.
    /// </summary>
    State state;
    bool lockButton;
    UserProfile? userProfile;

    public BoosterType Type => type;
    public bool IsUnlocked => state != State.LOCKED;
    public bool CanSelectByTut => state == State.AMOUNT;
    public bool IsSelected => state == State.CHECKED;
    public string SaveKey => SAVE_KEY;
    public State GetCurrentState() => state;

    /// <summary>May run more than once: the stock listener is added only once.</summary>
    public void Initialize()
    {
        var gm = GameMaster.Instance;
        var profile = gm?.GetUserProfile();
        if (gm == null || profile == null) return;
        // Has to be set before CheckStatus, which reads the preference under this key.
        SAVE_KEY = type.ToString();
        config = BoostersConfig.Instance?.GetConfig((int)type);
        data = profile.GetBoosterData((int)type);
        CheckStatus();
        if (!ReferenceEquals(userProfile, profile))
        {
            // Leaves the old profile before joining the new one, so changes to a replaced profile
            // no longer reach this toggle.
            if (userProfile != null) userProfile.BoosterAmountChanged -= OnBoosterAmountChanged;
            userProfile = profile;
            profile.BoosterAmountChanged += OnBoosterAmountChanged;
        }
        if (txtUnlock != null) txtUnlock.Value = Localized("UI_LEVEL_NUM", config?.UnlockLevel ?? 0);
    }

    void OnBoosterAmountChanged(int boosterType, int amount)
    {
        if (boosterType == (int)type && IsAlive) CheckStatus();
    }

    protected override void OnDestroy()
    {
        if (userProfile != null) userProfile.BoosterAmountChanged -= OnBoosterAmountChanged;
        userProfile = null;
    }

    void CheckStatus()
    {
        var gm = GameMaster.Instance;
        if (config == null || data == null || gm == null)
        {
            SetState(State.LOCKED);
            return;
        }
        // The checks run in order of priority. With unlock level 5, level 4 gives LOCKED and level
        // 5 goes on to the stock; no stock gives ADD even if the preference is 1. The preference
        // is not touched here, so a booster chosen earlier comes back as CHECKED once stock
        // arrives.
        if (gm.DisplayLevelNumber < config.UnlockLevel) SetState(State.LOCKED);
        else if (data.amount <= 0) SetState(State.ADD);
        else SetState(PlayerPrefs.HasKey(SAVE_KEY) && PlayerPrefs.GetInt(SAVE_KEY) == 1 ? State.CHECKED : State.AMOUNT);
    }

    /// <summary>
    /// Changes only the state and the groups on screen; saving the choice is left to the caller.
    /// </summary>
    public void SetState(State next)
    {
        state = next;
        bool locked = next == State.LOCKED;
        unlockGroup?.SetActive(!locked);
        lockedGroup?.SetActive(locked);
        amountGroup?.SetActive(next == State.AMOUNT);
        addGroup?.SetActive(next == State.ADD);
        selectedGroup?.SetActive(next == State.CHECKED);
        if (next == State.AMOUNT && txtAmount != null) txtAmount.Value = (data?.amount ?? 0).ToString();
    }

    public async void OnBtnPressed()
    {
        if (lockButton) return;
        // Further presses are dropped during the 150 ms wait. The state is read only after it, so
        // a stock change in between decides what the press does.
        lockButton = true;
        ButtonFeedback.Trigger(HapticType.Light);
        await Tasks.Delay(PressDelayMs);
        lockButton = false;
        if (!IsAlive) return;
        switch (state)
        {
            case State.LOCKED:
                Warning.Instance?.Trigger(Localized("WARNING_UNLOCK_AT", config?.UnlockLevel ?? 0));
                break;
            case State.AMOUNT:
                SetState(State.CHECKED);
                Select();
                break;
            case State.CHECKED:
                SetState(State.AMOUNT);
                DeSelect();
                break;
            case State.ADD:
                GameMaster.Instance?.OpenBoosterOffer((int)type);
                break;
        }
    }

    public void Select() => PlayerPrefs.SetInt(SAVE_KEY, 1);
    public void DeSelect() => PlayerPrefs.SetInt(SAVE_KEY, 0);

    public void ActiveRaycastTarget(bool active)
    {
        foreach (var image in images)
            if (image != null) image.RaycastTarget = active;
    }

    /// <summary>
    /// A translation with a stray brace or a placeholder beyond {0} makes string.Format throw; the
    /// raw text is then returned, so the label still shows something.
    /// </summary>
    internal static string Localized(string key, object arg)
    {
        var format = Localization.Get(key);
        try { return string.Format(format, arg); }
        catch (FormatException) { return format; }
    }
}
