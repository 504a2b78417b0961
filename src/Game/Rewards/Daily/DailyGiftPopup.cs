using System.Globalization;
using Corvane.GameFramework;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The popup "DailyRewards": the calendar's days in pages of seven on a paged carousel, one dot per page,
/// opened on today's page. Today's cell is claimed with a tap; the popup stays open after a claim.
/// </summary>
public class DailyGiftPopup : PopupBase
{
    public const int DaysPerPage = 7;
    public const float StartScrollSeconds = 0.05f;
    public const string CloseButtonName = "CloseButton";

    public DailyCarouselView? carouselView;
    public CustomDotsView? dotsView;
    public BaseConfigData<DailyData>? dailyData;
    public int maxPages;
    public int startPage;
    bool started;

    /// <summary>The table has loaded and the pages are built.</summary>
    public bool IsBuilt { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        carouselView ??= GameObject.FindDeep("Days")?.GetComponent<DailyCarouselView>();
        dotsView ??= GameObject.FindDeep("Dots")?.GetComponent<CustomDotsView>();
        GameObject.FindDeep(CloseButtonName)?.GetComponent<Button>()?.onClick.AddListener(OnHidePressed);
    }

    protected override void Start()
    {
        base.Start();
        if (started) return;
        started = true;
        Build().Forget("[DailyGift] popup");
    }

    /// <summary>How many whole pages a table of <paramref name="rows"/> fills, and the page today's day opens on (within the pages).</summary>
    public static (int MaxPages, int StartPage) Pages(int rows, int today)
    {
        int pages = Math.Max(0, rows) / DaysPerPage;
        int start = pages == 0 ? 0 : Math.Clamp((today - 1) / DaysPerPage, 0, pages - 1);
        return (pages, start);
    }

    async Task Build()
    {
        dailyData = new BaseConfigData<DailyData>();
        try { await dailyData.Initialize(DailyGiftSystem.TableKey); }
        catch (Exception e) { Log.Exception(e, "[DailyGift] reading " + DailyGiftSystem.TableKey); }
        if (!IsAlive) return;
        int today = DailyGiftSystem.Instance?.Today ?? 1;
        (maxPages, startPage) = Pages(dailyData.Count, today);
        dotsView?.Init(maxPages, startPage);
        var pages = new List<List<DailyData>>();
        for (int p = 0; p < maxPages; p++) pages.Add(dailyData.GetRange(p * DaysPerPage, DaysPerPage));
        if (carouselView != null)
        {
            carouselView.Setup(pages);
            carouselView.ActiveCellChanged += ActiveCellChanged;
        }
        IsBuilt = true;
        if (startPage < 1 || carouselView == null) return;
        while (carouselView.IsAlive && !carouselView.GameObject.ActiveInHierarchy) await Tasks.WaitForEndOfFrame();
        if (carouselView.IsAlive) carouselView.ScrollTo(startPage, StartScrollSeconds, EaseType.Linear);
    }

    public void ActiveCellChanged(int cellIndex) => dotsView?.ActivePage(cellIndex);

    public async void OnHidePressed()
    {
        if (lockButton) return;
        lockButton = true;
        ButtonFeedback.Trigger(HapticType.Light);
        await Tasks.Delay(150);
        if (!IsAlive) return;
        if (popup != null && popup.IsAlive) popup.Hide();
        else lockButton = false;
    }

    protected override void OnDestroy()
    {
        if (carouselView != null) carouselView.ActiveCellChanged -= ActiveCellChanged;
    }
}

/// <summary>The calendar's pages on the paged carousel: one page cell per seven days, filled as it is added.</summary>
public class DailyCarouselView : Component
{
    /// <summary>Makes one page (a <see cref="DailyCarouselCell"/>); the popup's template sets it.</summary>
    public Func<GameObject>? pageTemplate;
    PagedCarousel? carousel;
    public readonly List<DailyCarouselCell> cells = new();

    public event Action<int>? ActiveCellChanged;

    public PagedCarousel Carousel => carousel ??= GetComponent<PagedCarousel>() ?? throw new InvalidOperationException("the days need a paged carousel");

    public int ActiveCellIndex => Carousel.PageIndex;
    public float Position => Carousel.PagePosition;
    public bool IsScrolling => Carousel.IsScrolling;

    protected override void Awake() => Carousel.PageChanged += OnPageChanged;

    void OnPageChanged(int page) => ActiveCellChanged?.Invoke(page);

    public void Setup(List<List<DailyData>> pages)
    {
        Carousel.ClearPages();
        cells.Clear();
        if (pageTemplate == null) return;
        foreach (var page in pages)
        {
            var go = pageTemplate();
            Carousel.AddPage(go);
            var cell = go.GetComponent<DailyCarouselCell>()!;
            cells.Add(cell);
            cell.Refresh(page);
        }
    }

    public void ScrollTo(int page, float duration, EaseType ease) => Carousel.JumpToPage(page, duration, ease);

    protected override void OnDestroy()
    {
        if (carousel != null) carousel.PageChanged -= OnPageChanged;
    }
}

/// <summary>One page: seven day cells in day order, the seventh the special one.</summary>
public class DailyCarouselCell : Component
{
    public DailyItem[] items = Array.Empty<DailyItem>();

    protected override void Awake()
    {
        if (items.Length == 0) items = Enumerable.Range(0, DailyGiftPopup.DaysPerPage).Select(i => GameObject.FindDeep("Day" + i)?.GetComponent<DailyItem>()).OfType<DailyItem>().ToArray();
    }

    public void Refresh(List<DailyData> itemData)
    {
        var gifts = DailyGiftSystem.Instance;
        int today = gifts?.Today ?? 1;
        bool claimed = gifts?.IsClaimedGift ?? false;
        for (int i = 0; i < items.Length && i < itemData.Count; i++)
        {
            var row = itemData[i];
            var item = items[i];
            item.SetData(row.Value);
            item.SetDay(row.Day);
            if (row.Day < today || (row.Day == today && claimed))
            {
                item.TriggerClaimed();
                item.TriggerTodayClaimedAnim();
            }
            else if (row.Day == today) item.TriggerReadyToClaim();
            else item.TriggerUnclaimed();
        }
    }
}

/// <summary>One page dot: the active or the inactive sprite.</summary>
public class CustomDot : Component
{
    public Image? content;
    public Sprite?[] sprites = new Sprite?[2];

    protected override void Awake() => content ??= GetComponent<Image>();

    public virtual void SetActive(bool isActive)
    {
        if (content != null) content.Sprite = sprites.Length > 1 && isActive ? sprites[1] : sprites.Length > 0 ? sprites[0] : null;
    }

    public bool IsShownActive => content != null && sprites.Length > 1 && ReferenceEquals(content.Sprite, sprites[1]);
}

/// <summary>The row of page dots, made once; one of them active.</summary>
public class CustomDotsView : Component
{
    public GameObject? parent;
    public GameObject? prefab;
    public CustomDot[]? dots;
    public int lastActiveID;

    public void Init(int maxDots, int activePage)
    {
        if (dots != null || prefab == null) return;
        var holder = parent ?? GameObject;
        dots = new CustomDot[Math.Max(0, maxDots)];
        for (int i = 0; i < dots.Length; i++)
        {
            var copy = GameObject.Instantiate(prefab, holder);
            copy.Name = "Dot" + i;
            copy.SetActive(true);
            dots[i] = copy.GetComponent<CustomDot>()!;
        }
        lastActiveID = activePage;
        for (int i = 0; i < dots.Length; i++) dots[i].SetActive(i == activePage);
    }

    public void ActivePage(int index)
    {
        if (dots == null) return;
        if (lastActiveID >= 0 && lastActiveID < dots.Length) dots[lastActiveID].SetActive(false);
        if (index >= 0 && index < dots.Length) dots[index].SetActive(true);
        lastActiveID = index;
    }
}
