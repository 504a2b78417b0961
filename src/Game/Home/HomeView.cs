using System.Globalization;
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The home screen: five pages on a carousel (shop, collections, home, leaderboard, settings) with a bar
/// of page icons and a marker under them. The view snaps every drag itself: a drag that covers a fortieth
/// of a page picks the next page its way; the release goes there. Icons and the marker show fixed poses
/// of their "active" state, set from the carousel's position. It reports itself to the game flow once its
/// data arrive; the flow waits for it to be on its home page.
/// </summary>
public partial class HomeView : UIContent
{
    public enum HOME_MENU { SHOP = 0, PLAYGROUND = 1, HOME = 2, LEADERBOARD = 3, SETTINGS = 4, COUNT = 5 }

    public const int DEFAULT_MENU = (int)HOME_MENU.HOME;
    public const string BASE_ANIM = "active";
    public const float threshold = 0.025f;
    public const float DURATION = 0.25f;
    public const int MAX_INDEX = 4;
    public const int ButtonDelayMs = 150;

    public HomeCarouselView? carouselView;
    public Animator[] icons = Array.Empty<Animator>();
    public Animator? selectBG;
    public GameObject? shopNotification;
    public GameObject? collectionNoti;
    public RectTransform? bottomGroup;

    /// <summary>Raised with the carousel's position after every frame the pages moved.</summary>
    public event Action<float>? positionChangedEvent;

    bool isInitialized;
    UserProfile? userProfile;
    int nextCellIndex = DEFAULT_MENU;
    int currentCellIndex = DEFAULT_MENU;
    bool isTapIcon;
    bool isDrag;
    bool needUpdate;
    bool needReset;
    bool lockScroll;
    bool listening;
    float lastReported = float.NaN;

    public bool IsInitialized => isInitialized;
    public UserProfile? UserProfile => userProfile;
    public int NextCellIndex => nextCellIndex;
    public bool IsScrollLocked => lockScroll;
    public HomeCarouselView? Carousel => Alive(carouselView) ? carouselView : null;

    /// <summary>The carousel rests on (or is nearest to) the home page.</summary>
    public bool IsOnHomePage() => Carousel?.ActiveCellIndex == DEFAULT_MENU;

    public bool IsMoving => Carousel is { } c && (c.IsScrolling || c.IsDragging);

    protected override void Awake()
    {
        carouselView ??= GameObject.FindDeep("Carousel")?.GetComponent<HomeCarouselView>();
        bottomGroup ??= GameObject.FindDeep("BottomGroup") is { } bar ? RectTransform.Of(bar) : null;
        if (icons.Length == 0)
            icons = Enumerable.Range(0, (int)HOME_MENU.COUNT)
                .Select(i => GameObject.FindDeep("Icon_" + i)?.GetComponent<Animator>())
                .Where(a => a != null).Select(a => a!).ToArray();
        selectBG ??= GameObject.FindDeep("SelectBG")?.GetComponent<Animator>();
        shopNotification ??= GameObject.FindDeep("ShopNotification");
        collectionNoti ??= GameObject.FindDeep("CollectionNoti");
        for (int i = 0; i < icons.Length; i++)
        {
            int page = i;
            if (icons[i].GetComponent<Button>() is { } b) b.onClick.AddListener(() => OnIconTap(page));
        }
    }

    protected override void Start() => StartUp().Forget("[HomeView] start-up");

    async Task StartUp()
    {
        foreach (var icon in icons) { icon.Speed = 0f; NormalizeIcon(Array.IndexOf(icons, icon), 0f); }
        if (selectBG != null) selectBG.Speed = 0f;
        NormalizeIcon(DEFAULT_MENU, 1f);
        NormalizeSelect(DEFAULT_MENU * 0.25f);
        var carousel = Carousel;
        if (carousel == null) { Log.Error("[HomeView] no carousel"); return; }
        carousel.CellSize = RectTransform.Of(carousel.GameObject).Size;
        carousel.Setup(Enumerable.Range(0, (int)HOME_MENU.COUNT).ToArray());
        while (IsAlive && !carousel.GameObject.ActiveInHierarchy) await Tasks.WaitForEndOfFrame();
        if (!IsAlive) return;
        carousel.Snapping = false;
        carousel.ScrollTo(DEFAULT_MENU, 0.05f, EaseType.Linear);
        await Tasks.Delay(100);
        if (!IsAlive) return;
        isInitialized = true;
        userProfile = GameMaster.Instance?.GetUserProfile();
        HomeStore.PurchaseCompleted += OnPurchaseCompleted;
        listening = true;
        if (HomeStore.IsAdTurnOff()) UpdateMenuPosition();
    }

    public override void OnDataLoaded(object[] data)
    {
        base.OnDataLoaded(data);
        game?.OnHomeViewLoaded(this);
    }

    // ---- icons and marker: fixed points of their "active" state ----

    public void NormalizeIcon(int index, float t)
    {
        if (index < 0 || index >= icons.Length) return;
        icons[index].Play(BASE_ANIM, t);
    }

    public void NormalizeSelect(float t) => selectBG?.Play(BASE_ANIM, Math.Clamp(t, 0f, 1f));

    /// <summary>The pose icon <paramref name="index"/> shows (0 resting, 1 the active page).</summary>
    public float IconPose(int index) => index >= 0 && index < icons.Length ? icons[index].GetCurrentState().NormalizedTime : 0f;
    public float SelectPose => selectBG?.GetCurrentState().NormalizedTime ?? 0f;

    void OnPositionChanged(float position)
    {
        try { positionChangedEvent?.Invoke(position); }
        catch (Exception e) { Log.Exception(e, "[HomeView] position listener"); }
        NormalizeSelect(position * 0.25f);
        if (isTapIcon)
        {
            int lo = Math.Min(currentCellIndex, nextCellIndex), hi = Math.Max(currentCellIndex, nextCellIndex);
            // a tap on the page already shown while a snap heads elsewhere: nothing to blend between
            float t = hi == lo ? 1f : (position - lo) / (hi - lo);
            NormalizeIcon(hi, t);
            if (hi != lo) NormalizeIcon(lo, 1f - t);
            return;
        }
        int f = (int)MathF.Floor(position), c = (int)MathF.Ceiling(position);
        if (c < icons.Length) f = Math.Max(f, 0);
        else c = currentCellIndex;
        float frac = position - f;
        if (f != c && frac != 0f)
        {
            NormalizeIcon(f, 1f - frac);
            NormalizeIcon(c, frac);
        }
        if (Carousel is not { IsDragging: true }) return;
        if (frac <= 1f - threshold && currentCellIndex > f) nextCellIndex = f;
        else if (frac >= threshold && currentCellIndex < c) nextCellIndex = c;
        else nextCellIndex = currentCellIndex;
    }

    void ResetIconState()
    {
        isTapIcon = false;
        currentCellIndex = nextCellIndex;
        int active = Carousel?.ActiveCellIndex ?? currentCellIndex;
        for (int i = 0; i < icons.Length; i++) NormalizeIcon(i, i == active ? 1f : 0f);
    }

    protected override void Update()
    {
        var carousel = Carousel;
        if (carousel == null) return;
        if (carousel.IsDragging)
        {
            isTapIcon = false;
            isDrag = true;
        }
        if (Input.PointerReleased && isDrag)
        {
            isDrag = false;
            carousel.ScrollTo(nextCellIndex, carousel.SnapDuration, carousel.SnapEase);
        }
        bool moving = IsMoving;
        needReset = needUpdate && !moving;
        needUpdate = moving;
    }

    protected override void LateUpdate()
    {
        var carousel = Carousel;
        if (carousel == null) return;
        if (needUpdate) Report(carousel.Position);
        else if (needReset)
        {
            // the last step of a move can land after this frame's report: the rest position is told too
            if (carousel.Position != lastReported) Report(carousel.Position);
            ResetIconState();
        }
    }

    void Report(float position)
    {
        lastReported = position;
        OnPositionChanged(position);
    }

    // ---- taps and locks ----

    public void OnIconTap(int index)
    {
        if (index == nextCellIndex || lockScroll) return;
        var carousel = Carousel;
        if (carousel == null) return;
        SoundHelper.Instance?.PlaySfx(SoundLibrary.Click);
        ButtonFeedback.Trigger(HapticType.Light);
        currentCellIndex = carousel.ActiveCellIndex;
        nextCellIndex = index;
        isTapIcon = true;
        carousel.ScrollTo(index, DURATION, EaseType.InQuad);
    }

    public void LockScroll(bool isLock)
    {
        lockScroll = isLock;
        if (Carousel is { } c) c.Draggable = !isLock;
    }

    public void StartLevel() => game?.NextLevel(true);

    /// <summary>Back to the home page, then the game flow starts again from its preload.</summary>
    public void RestartGame()
    {
        if (game == null) return;
        if (Carousel is { } c) c.ScrollTo(DEFAULT_MENU, c.SnapDuration, c.SnapEase);
        game.Startup();
    }

    public void HideShopNotification()
    {
        if (Alive(shopNotification) && shopNotification!.ActiveSelf) shopNotification.SetActive(false);
    }

    public void HideCollectionNoti()
    {
        if (Alive(collectionNoti) && collectionNoti!.ActiveSelf) collectionNoti.SetActive(false);
    }

    // ---- no ads: the bar moves down to the screen's edge ----

    void OnPurchaseCompleted(string product)
    {
        if (HomeStore.IsNoAdsProduct(product)) UpdateMenuPosition();
    }

    public void UpdateMenuPosition()
    {
        if (!Alive(bottomGroup)) return;
        var bar = bottomGroup!;
        if (bar.GameObject.Parent != GameObject) bar.GameObject.SetParent(GameObject, false);
        bar.AnchoredPosition = new Vector2(bar.AnchoredPosition.X, 0f);
    }

    protected override void OnDestroy()
    {
        if (listening) HomeStore.PurchaseCompleted -= OnPurchaseCompleted;
    }

    /// <summary>"Level {0}" in the player's language.</summary>
    public static string LevelLabel(int shown)
    {
        var format = Localization.Get("UI_LEVEL_NUM");
        if (format == "UI_LEVEL_NUM") format = "Level {0}";
        try { return string.Format(CultureInfo.InvariantCulture, format, shown); }
        catch (FormatException) { return format; }
    }
}
