/*
 * Holds the screens and art loaders of the weekly event, all drawing on the live config in
 * GameEventSystem. The ladder popup lists the rungs and opens the intro popup from its info
 * button; the intro records in the profile that it was seen. Pattern and the two loaders turn the
 * config's festival name into asset keys for a background, an object and a picture on that object.
 * Pictures arrive later through callbacks, so their targets are checked again before use. The
 * components that load pictures keep the handles and release them in OnDestroy.
 */
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The event's ladder popup: every rung in a scrolling list with its reward and state, the festival
/// banner, the title and the gradient. It rebuilds itself when opened and at each end of event.
/// </summary>
public class GameEventPopup : Component
{
    public const string EASTER_EGG_EVENT = GameEventSystem.EASTER_EGG_EVENT;
    public const int ScrollTopDelayMs = 100;

    public UIPopup? popup;
    public GameObject? eventRewardItemPrefab;
    public ScrollView? scrollRect;
    public RectTransform? scrollContent;
    public Image? banner;
    public Panel? bg;
    public Text? titleText;
    public Image? shadow;
    AssetHandle<Sprite>? bannerSpriteOperator, shadowSpriteOperator;
    readonly PressLock lockButton = new();
    /// <summary>
    /// Set when OnEnable has subscribed. If GameEventSystem did not exist then, OnDisable skips the
    /// unsubscribe.
    /// </summary>
    bool listening;

    /// <summary>
    /// Looks at direct children and counts inactive rows too; Rows below leaves inactive objects
    /// out, so the two can differ.
    /// </summary>
    public int RowCount => scrollContent?.GameObject.Children.Count(c => c.GetComponent<EventRewardItem>() != null) ?? 0;
    public IEnumerable<EventRewardItem> Rows => scrollContent?.GameObject.GetComponentsInChildren<EventRewardItem>(includeInactive: false) ?? Enumerable.Empty<EventRewardItem>();
    /// <summary>
    /// Becomes true when the shadow's load starts, which can be before its picture arrives.
    /// </summary>
    public bool ShadowLoaded => shadowSpriteOperator != null;

    protected override void Awake() => popup ??= GetComponent<UIPopup>();

    protected override void OnEnable()
    {
        ScrollOnTop().Forget("[GameEventPopup] scroll to the top");
        if (GameEventSystem.Instance is { } events)
        {
            // The signal reruns Initialize when the week's event ends. The subscription needs its
            // removal in OnDisable, or a reopened popup would rebuild twice per signal.
            events.eventEndTimeAction += Initialize;
            listening = true;
        }
    }

    protected override void OnDisable()
    {
        if (listening && GameEventSystem.Instance is { } events) events.eventEndTimeAction -= Initialize;
        listening = false;
    }

    /// <summary>
    /// Waits frame by frame until the list is active in the hierarchy, then 100 ms more, then moves
    /// it to the top. If the view is destroyed meanwhile, the waiting ends and the position is not
    /// set.
    /// </summary>
    async Task ScrollOnTop()
    {
        while (scrollRect != null && Alive(scrollRect) && !scrollRect.GameObject.ActiveInHierarchy) await Tasks.WaitForEndOfFrame();
        await Tasks.Delay(ScrollTopDelayMs);
        if (scrollRect != null && Alive(scrollRect)) scrollRect.VerticalNormalizedPosition = 1f;
    }

    public void Initialize()
    {
        // Old rows go before anything else is checked, so a rebuild adds no duplicates. The array
        // copy keeps the loop steady while children are destroyed, and children without an
        // EventRewardItem are left alone.
        if (scrollContent != null)
            foreach (var child in scrollContent.GameObject.Children.ToArray())
                if (child.GetComponent<EventRewardItem>() != null) GameObject.Destroy(child);
        var events = GameEventSystem.Instance;
        var config = events?.GameEventConfig;
        if (events == null || config == null)
        {
            Hide();
            return;
        }
        var ladder = events.GetListGameEventContents();
        // The ladder is null until GameEventSystem has parsed one; the list then stays empty and
        // the art and title are not updated.
        if (ladder == null) return;
        if (eventRewardItemPrefab != null && scrollContent != null)
            foreach (var rung in ladder)
            {
                var row = GameObject.Instantiate(eventRewardItemPrefab, scrollContent.GameObject);
                row.SetActive(true);
                // Each row gets its rung and the ladder's length: a Content of "5_G_10|10_B0_1"
                // gives rungs 1 and 2, so two rows, both told 2.
                row.GetComponent<EventRewardItem>()?.Initialize(rung, ladder.Count);
            }
        Release(ref bannerSpriteOperator);
        bannerSpriteOperator = GameEventArtLoads.Sprite(GameEventArt.Key(config.Festival, "icon_popup"), sprite =>
        {
            if (banner == null || !Alive(banner)) return;
            banner.Color = Color32.White;
            banner.Sprite = sprite;
        });
        if (config.EventName == EASTER_EGG_EVENT && shadow != null)
        {
            Release(ref shadowSpriteOperator);
            shadowSpriteOperator = GameEventArtLoads.Sprite(GameEventArt.Key(config.Festival, "shadow"), sprite =>
            {
                if (!Alive(shadow)) return;
                shadow!.Color = Color32.White;
                shadow.Sprite = sprite;
                shadow.GameObject.SetActive(true);
            });
        }
        if (titleText != null) titleText.Value = Localization.Get(config.Title);
        GameEventArtLoads.ApplyGradient(bg, config.TopColor, config.BotColor);
    }

    /// <summary>
    /// Releases a handle that is still valid and forgets it, so calling this with nothing loaded,
    /// or twice in a row, does nothing more.
    /// </summary>
    static void Release(ref AssetHandle<Sprite>? handle)
    {
        if (handle is { IsValid: true }) handle.Release();
        handle = null;
    }

    public async void OnCloseBtnPressed()
    {
        if (!await lockButton.Press(this)) return;
        lockButton.Release();
        Hide();
    }

    public async void OnInfoBtnPressed()
    {
        if (!await lockButton.Press(this)) return;
        lockButton.Release();
        // over this popup at once, not behind the queue
        var intro = PopupManager.ShowPopup(UINameConstants.GameEventIntroPopup);
        // The intro does not fill itself when shown, so it is initialised here; if no popup comes
        // back, nothing happens.
        intro?.GetComponent<GameEventIntroPopup>()?.Initialize();
    }

    public void Hide()
    {
        if (popup != null && Alive(popup) && popup.IsAlive) popup.Hide();
    }

    protected override void OnDestroy()
    {
        Release(ref bannerSpriteOperator);
        Release(ref shadowSpriteOperator);
    }
}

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
            // Saved once per event: ResetGameEvent clears the flag when the week or the event
            // changes.
            profile.ShowedGameEventIntro = true;
            gm.SaveUserProfile();
        }
        if (config.EventName == EASTER_EGG_EVENT && iconShadow != null)
        {
            shadowSpriteOperator = GameEventArtLoads.Sprite(GameEventArt.Key(config.Festival, "shadow"), sprite =>
            {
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
        // A hidden border requests no picture. The method is public, so it can be called once the
        // border has become active.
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

/// <summary>The festival's background pattern on a raw image, loaded once when it starts.</summary>
public class Pattern : Component
{
    public Image? pattern;
    AssetHandle<ImageData>? patternSpriteOperation;

    protected override void Start()
    {
        pattern ??= GetComponent<Image>();
        var config = GameEventSystem.Instance?.GameEventConfig;
        // A load that has been started is not repeated, and without an image or a live event none
        // starts.
        if (pattern == null || config == null || patternSpriteOperation != null) return;
        var key = GameEventArt.Key(config.Festival, "Pattern");
        var handle = Catalog.LoadAsync<ImageData>(key);
        patternSpriteOperation = handle;
        handle.Completed += h =>
        {
            if (h.Status != AssetStatus.Succeeded || h.Result == null || !Alive(pattern)) return;
            pattern!.Color = Color32.White;
            // The asset is raw image data, so it is wrapped in a new Sprite under its key. The
            // load's handle is kept until OnDestroy because the sprite is built on its result.
            pattern.Sprite = new Sprite(key, h.Result);
        };
    }

    protected override void OnDestroy()
    {
        if (patternSpriteOperation is { IsValid: true }) patternSpriteOperation.Release();
    }
}

/// <summary>Places the live event's festival object (its "Ribbon" unless told otherwise) under itself.</summary>
public class GameEventLoader : GameObjLoader
{
    public const string ADDRESS_PREFIX = GameEventArt.AddressPrefix;
    public string type = "Ribbon";

    /// <summary>
    /// With no live event the address keeps its earlier value; otherwise it is built from the
    /// festival and type, so type must be set before this runs.
    /// </summary>
    public override void Initialize()
    {
        var config = GameEventSystem.Instance?.GameEventConfig;
        if (config == null) return;
        addressLink = GameEventArt.Key(config.Festival, type);
    }
}

/// <summary>Places the festival object and puts the festival's picture (its "icon_popup" unless told otherwise) on the object's image.</summary>
public class ObjNSpriteLoader : GameEventLoader
{
    public string spriteName = "icon_popup";
    AssetHandle<Sprite>? spriteOperator;
    Sprite? sprite;

    /// <summary>
    /// The base sets the object's address, and the picture is loaded separately. Either can finish
    /// first, so the sprite is stored in a field here and PutSprite applies it once the object
    /// exists.
    /// </summary>
    public override void Initialize()
    {
        base.Initialize();
        var config = GameEventSystem.Instance?.GameEventConfig;
        if (config == null) return;
        var handle = Catalog.LoadAsync<Sprite>(GameEventArt.Key(config.Festival, spriteName));
        spriteOperator = handle;
        handle.Completed += h =>
        {
            if (IsAlive && h.Status == AssetStatus.Succeeded && h.IsValid) sprite = h.Result;
        };
    }

    public override void OnLoadedDone(AssetHandle<GameObject> handle)
    {
        base.OnLoadedDone(handle);
        if (child == null) return;
        PutSprite().Forget("[ObjNSpriteLoader] festival picture");
    }

    async Task PutSprite()
    {
        // Checks each frame for the picture and gives up when the loader or the placed object is
        // gone.
        while (sprite == null)
        {
            if (!IsAlive || !GameObject.IsAlive || child == null || !child.IsAlive) return;
            await Tasks.WaitForEndOfFrame();
        }
        if (child?.GetComponent<Image>() is { } image)
        {
            image.Color = Color32.White;
            image.Sprite = sprite;
        }
    }

    protected override void OnDestroy()
    {
        if (spriteOperator is { IsValid: true }) spriteOperator.Release();
        base.OnDestroy();
    }
}
