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
