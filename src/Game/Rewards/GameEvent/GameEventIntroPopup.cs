/*
 * Shows the weekly event's intro from the config that GameEventSystem currently holds. Initialize
 * has to be called by whoever shows the popup; it sets the texts and gradient, records the intro
 * as seen in the profile and starts the picture loads. The pictures arrive later through
 * callbacks, so the popup can be visible before they are in place. The two load handles belong to
 * this component until OnDestroy releases them.
 */
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The event's intro (online "GameEventIntro", offline "GameEventIntroNoInternet"): its title and
/// description on the festival's gradient and border. Shown online, it marks the intro as seen.
/// </summary>
public class GameEventIntroPopup : Component
{
    public const string EASTER_EGG_EVENT = GameEventSystem.EASTER_EGG_EVENT;

    public UIPopup? popup;
    public Text? title;
    public Text? description;
    public Panel? bg;
    public Image? borderShadow;
    public Image? iconShadow;
    AssetHandle<Sprite>? bgBorderSpriteOperator, shadowSpriteOperator;
    readonly PressLock lockButton = new();

    protected override void Awake() => popup ??= GetComponent<UIPopup>();

    /// <summary>
    /// With no live event it returns at once, leaving texts, colours and profile as they were. An
    /// empty title or description likewise keeps the text already there.
    /// </summary>
    public void Initialize()
    {
        var events = GameEventSystem.Instance;
        var config = events?.GameEventConfig;
        if (config == null) return;
        if (title != null && !string.IsNullOrEmpty(config.Title)) title.Value = Localization.Get(config.Title);
        if (description != null && !string.IsNullOrEmpty(config.Description)) description.Value = Localization.Get(config.Description);
        var gm = GameMaster.Instance;
        var profile = gm?.GetUserProfile();
        // only an intro seen online counts: the offline one leaves the online one still to show
        if (profile != null && !profile.ShowedGameEventIntro && gm!.HasInternetConnection())
        {
            // ResetGameEvent clears this flag when a new event or week starts, so the intro counts
            // as unseen again.
            profile.ShowedGameEventIntro = true;
            gm.SaveUserProfile();
        }
        if (config.EventName == EASTER_EGG_EVENT && iconShadow != null)
        {
            shadowSpriteOperator = GameEventArtLoads.Sprite(GameEventArt.Key(config.Festival, "shadow"), sprite =>
            {
                // The load can finish after the image is destroyed, so it is checked before being
                // touched.
                if (!Alive(iconShadow)) return;
                iconShadow!.Color = Color32.White;
                iconShadow.Sprite = sprite;
                iconShadow.GameObject.SetActive(true);
            });
        }
        GameEventArtLoads.ApplyGradient(bg, config.IntroTopColor, config.IntroBotColor);
        UpdateLockBgBorderImage();
    }

    public void UpdateLockBgBorderImage()
    {
        var config = GameEventSystem.Instance?.GameEventConfig;
        // An inactive border starts no load; call this again once it is active to get the picture.
        if (config == null || borderShadow == null || !borderShadow.GameObject.ActiveInHierarchy) return;
        bgBorderSpriteOperator = GameEventArtLoads.LockBorder(borderShadow, GameEventArt.Key(config.Festival, "lock_border"));
    }

    public async void OnCloseBtnPressed()
    {
        // the lock stays held: the popup is on its way out
        if (!await lockButton.Press(this, pulse: false)) return;
        ButtonFeedback.Trigger(HapticType.Light);
        Hide();
    }

    public void Hide()
    {
        if (popup != null && Alive(popup) && popup.IsAlive) popup.Hide();
    }

    protected override void OnDestroy()
    {
        if (bgBorderSpriteOperator is { IsValid: true }) bgBorderSpriteOperator.Release();
        if (shadowSpriteOperator is { IsValid: true }) shadowSpriteOperator.Release();
    }
}
