/*
 * Shows the player's profile on the settings page and routes its buttons to popups, web pages and
 * account flows. Awake finds the widgets by node name and Start attaches the handlers, so those
 * names must match the ones SettingsTemplates builds. While enabled, the page follows the
 * profile's change events, and LateUpdate re-reads name and avatar after the carousel has moved
 * the page. lockAction is shared with the account flows, which hold it while they run.
 */
using Corvane.GameFramework;
using Engine;
using Engine.UI;

/// <summary>
/// The settings page of the home screen: the player's name, avatar and cloud data id, with buttons to
/// edit the name and avatar, copy the id, save progress to a Google or Facebook account, rate the game
/// and open the terms and privacy pages. The sound panel on the page is a component of its own.
/// </summary>
public partial class SettingMenu : BaseHomeMenu
{
    /// <summary>
    /// Tag index 0 picks the first entry of the label's Sprites, which BuildProfileCard fills with
    /// the id badge; a data id of 42 gives the badge followed by ID:42.
    /// </summary>
    public const string IdPrefix = "<sprite=0>ID:";

    public AvatarItem? avatarItem;
    public Text? userName;
    public Text? userID;
    public GameAssetRef? assetRef;
    /// <summary>
    /// Set by a position change and consumed by LateUpdate, so several moves in one frame cost one
    /// re-read.
    /// </summary>
    public bool shouldCheckEnable;
    /// <summary>
    /// The instance OnEnable subscribed to, kept so that OnDisable unsubscribes from that same
    /// object; null when there was no profile.
    /// </summary>
    UserProfile? userProfile;
    readonly PressLock lockAction = new();

    /// <summary>A press or an account flow is under way; other buttons of the page wait for it.</summary>
    public bool IsLocked => lockAction.Held;

    /// <summary>
    /// References already assigned are kept. A widget that is not found stays null, and later
    /// writes to it are skipped.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        avatarItem ??= GameObject.FindDeep("Avatar")?.GetComponent<AvatarItem>();
        userName ??= GameObject.Find<Text>("UserName");
        userID ??= GameObject.Find<Text>("UserID");
        assetRef ??= GameAssetRef.Shared;
    }

    protected override void Start()
    {
        Listen("EditNameButton", OnEditUserNamePress);
        Listen("EditAvatarButton", OnEditAvatarButtonPressed);
        Listen("IDButton", OnIDPressed);
        Listen("SaveProgressButton", OnSaveProgressPressed);
        Listen("RateButton", OnBtnRateUsPressed);
        Listen("TermsButton", OnTermOfUseButtonPressed);
        Listen("PrivacyButton", OnPrivacyButtonPressed);
    }

    /// <summary>
    /// A missing node or Button is passed over without an error, so renaming a node in the template
    /// silently disconnects its handler.
    /// </summary>
    void Listen(string name, Action action) => GameObject.FindDeep(name)?.GetComponent<Button>()?.onClick.AddListener(action);

    protected override void OnEnable()
    {
        userProfile = GameMaster.Instance?.GetUserProfile();
        if (userProfile == null) return;
        userProfile.UserNameChanged += OnUserNameChanged;
        userProfile.UserAvatarChanged += OnUserAvatarChanged;
    }

    protected override void OnDisable()
    {
        if (userProfile == null) return;
        userProfile.UserNameChanged -= OnUserNameChanged;
        userProfile.UserAvatarChanged -= OnUserAvatarChanged;
    }

    /// <summary>The page comes into view: name, id line and avatar. The id line is written only here.</summary>
    public override void Refresh(HomeCarouselCell cell)
    {
        base.Refresh(cell);
        var gm = GameMaster.Instance;
        if (userName != null) userName.Value = gm?.GetUserProfile().UserName ?? "";
        if (userID != null) userID.Value = IdPrefix + (gm?.DataID ?? "");
        RefreshSettingMenu();
    }

    public override void OnCellPositionChanged(float position) => shouldCheckEnable = true;

    public void RefreshSettingMenu()
    {
        var profile = GameMaster.Instance?.GetUserProfile();
        if (profile == null) return;
        // The icon is delivered through the AvatarLoaded callback; the page passes itself as the
        // owner, the same key OnDestroy releases.
        if (avatarItem != null) assetRef?.GetAvatarIcon(profile.UserAvatar, avatarItem.AvatarLoaded, this);
        if (userName != null) userName.Value = profile.UserName;
    }

    public void OnUserNameChanged(string newName)
    {
        if (userName != null) userName.Value = newName;
    }

    public void OnUserAvatarChanged(int newAvatar)
    {
        if (avatarItem != null) assetRef?.GetAvatarIcon(newAvatar, avatarItem.AvatarLoaded, this);
    }

    protected override void LateUpdate()
    {
        var c = Cell;
        if (c == null || !shouldCheckEnable) return;
        // Cleared before the movement test, so a check that falls in mid-move is dropped and the
        // next position change asks for another. Without a cell the flag stays set.
        shouldCheckEnable = false;
        if (!c.IsMoving) RefreshSettingMenu();
    }

    // ---- buttons ----

    public void OnEditUserNamePress()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        var popup = Popups.ShowPopup(UINameConstants.ChangeNamePopup, queued: true);
        popup?.GetComponent<ChangeNamePopup>()?.SetLocation(ChangeNameLocation.SETTING);
    }

    public void OnEditAvatarButtonPressed()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        var popup = Popups.ShowPopup(UINameConstants.ChangeAvatarPopup, queued: true);
        if (popup != null && assetRef != null) popup.GetComponent<ChangeAvatarPopup>()?.Initialize(assetRef);
    }

    public void OnIDPressed()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        SoundHelper.Instance?.PlaySfx("Click_1");
        // Copies the bare data id, without the prefix shown on the page.
        Clipboard.SetText(GameMaster.Instance?.DataID ?? "");
        Warning.Instance?.Trigger(Localization.Get("UI_COPIED"));
    }

    public void OnSaveProgressPressed()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        // Tests the lock without taking it; the sign-in flow takes it once a provider is chosen.
        if (lockAction.Held) return;
        var popup = Popups.ShowPopup(UINameConstants.SaveProgresssPopup, queued: true);
        popup?.GetComponent<SaveProgressPopup>()?.Setup(OnLoginGoogleButtonPressed, OnLoginFacebookButtonPressed, OnLoginAppleButtonPressed);
    }

    public async void OnBtnRateUsPressed()
    {
        if (!await lockAction.Press(this)) return;
        // Released before the store opens, so the lock covers just the awaited press.
        lockAction.Release();
        ButtonFeedback.Open(CommonUtils.GetStoreUrl(GameMaster.GetAppId()));
    }

    public void OnTermOfUseButtonPressed()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        ButtonFeedback.Open(CommonUtils.GetTermsURL());
    }

    public void OnPrivacyButtonPressed()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        ButtonFeedback.Open(CommonUtils.GetPrivacyURL());
    }

    protected override void OnDestroy()
    {
        assetRef?.Release(this);
        Runtime.Current?.UnloadUnusedAssetsAsync().Forget("[SettingMenu] unload");
    }
}
