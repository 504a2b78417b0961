/*
 * Builds the reward list of the live event from GameEventSystem's config and parsed ladder.
 * OnEnable scrolls the list up and subscribes to the end-of-event signal, while the rows, art and
 * title come from Initialize, which runs on that signal or on a direct call. Initialize clears the
 * old rows and then reads the event afresh, so it can be repeated. The info button opens the intro
 * popup on top and fills it. Sprite handles are held here, replaced on a rebuild and released in
 * OnDestroy.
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
    /// True while this popup is subscribed; OnEnable may find no GameEventSystem, and then
    /// OnDisable has nothing to remove.
    /// </summary>
    bool listening;

    /// <summary>
    /// Counts direct children with a reward item, inactive ones included, whereas Rows skips
    /// inactive objects.
    /// </summary>
    public int RowCount => scrollContent?.GameObject.Children.Count(c => c.GetComponent<EventRewardItem>() != null) ?? 0;
    public IEnumerable<EventRewardItem> Rows => scrollContent?.GameObject.GetComponentsInChildren<EventRewardItem>(includeInactive: false) ?? Enumerable.Empty<EventRewardItem>();
    /// <summary>
    /// Tells that a shadow load has been requested; the picture itself may still be on its way.
    /// </summary>
    public bool ShadowLoaded => shadowSpriteOperator != null;

    protected override void Awake() => popup ??= GetComponent<UIPopup>();

    protected override void OnEnable()
    {
        ScrollOnTop().Forget("[GameEventPopup] scroll to the top");
        if (GameEventSystem.Instance is { } events)
        {
            events.eventEndTimeAction += Initialize;
            listening = true;
        }
    }

    protected override void OnDisable()
    {
        if (listening && GameEventSystem.Instance is { } events) events.eventEndTimeAction -= Initialize;
        listening = false;
    }

    async Task ScrollOnTop()
    {
        while (scrollRect != null && Alive(scrollRect) && !scrollRect.GameObject.ActiveInHierarchy) await Tasks.WaitForEndOfFrame();
        await Tasks.Delay(ScrollTopDelayMs);
        // The view can be destroyed during the delay, so it is checked again; 1 is the top of the
        // list.
        if (scrollRect != null && Alive(scrollRect)) scrollRect.VerticalNormalizedPosition = 1f;
    }

    public void Initialize()
    {
        // Children are copied to an array first because destroying them may change the collection
        // being walked. Anything in the content without an EventRewardItem stays.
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
        // The old rows are already cleared here, so a missing ladder leaves an empty list and the
        // earlier banner, title and gradient.
        if (ladder == null) return;
        if (eventRewardItemPrefab != null && scrollContent != null)
            foreach (var rung in ladder)
            {
                var row = GameObject.Instantiate(eventRewardItemPrefab, scrollContent.GameObject);
                row.SetActive(true);
                row.GetComponent<EventRewardItem>()?.Initialize(rung, ladder.Count);
            }
        // The previous banner is let go before the next load, so one banner handle is held at a
        // time.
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
    /// Setting the handle to null makes a second call do nothing.
    /// </summary>
    static void Release(ref AssetHandle<Sprite>? handle)
    {
        if (handle is { IsValid: true }) handle.Release();
        handle = null;
    }

    public async void OnCloseBtnPressed()
    {
        if (!await lockButton.Press(this)) return;
        // Released before hiding, so the button answers again if this same popup is shown later.
        lockButton.Release();
        Hide();
    }

    public async void OnInfoBtnPressed()
    {
        if (!await lockButton.Press(this)) return;
        lockButton.Release();
        // over this popup at once, not behind the queue
        var intro = Popups.ShowPopup(UINameConstants.GameEventIntroPopup);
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
