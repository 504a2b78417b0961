using BenchmarkDotNet.Attributes;
using Corvane.GameFramework;
using Engine;
using Engine.UI;
using Morvela3D;

namespace Benchmarks;

/// <summary>
/// What the screens of the whole game cost to open and fill, headless (no drawing), on its home screen:
/// the shop's full list, each offer popup, the rank path, the daily calendar's four pages, the weekly
/// event's ladder, and a still
/// home frame as the floor under them. Each opening is closed again in the same invocation, so every
/// one starts from the same home screen.
/// </summary>
[MemoryDiagnoser]
public class ScreenBenchmarks
{
    BenchApp _app = null!;
    List<List<DailyData>> _pages = null!;

    static readonly string[] Offers = { UINameConstants.BoosterOffer, UINameConstants.NoAdsOffer, UINameConstants.SpecialOfferPopup, UINameConstants.ExtraOffer };

    [GlobalSetup]
    public void SetUp()
    {
        _app = new BenchApp(level: 40);
        PlayerPrefs.SetInt(RankingPopup.FIRST_TIME_OPEN, 1);
        var rows = Enumerable.Range(1, 28).Select(d => new DailyData { Day = d, Value = d % 7 == 0 ? "G|200_1|1_5|1" : "G|50" }).ToList();
        _pages = Enumerable.Range(0, 4).Select(p => rows.GetRange(p * 7, 7)).ToList();
        // every screen opened once: templates, icons and badges made, code compiled
        ShopFullList();
        foreach (var offer in Offers) OfferPopup(offer);
        RankPath();
        DailyCalendar();
        EventLadder();
    }

    [GlobalCleanup]
    public void CleanUp() => _app.Dispose();

    /// <summary>A home frame with nothing opening: the floor under the figures below, each of which runs frames.</summary>
    [Benchmark(Baseline = true)]
    public void StillHomeFrame() => _app.Host.Step();

    /// <summary>The shop page with every tile, built and shown (two frames), then taken away (a frame).</summary>
    [Benchmark]
    public int ShopFullList()
    {
        var page = ShopTemplates.BuildPageContent(Theme.Current);
        page.SetActive(false);
        page.SetParent(Popups.Canvas.GameObject, false);
        var view = page.GetComponent<ShopView>()!;
        page.SetActive(true);
        _app.Host.RunFrames(2);
        int shown = view.ShownKeys().Count;
        GameObject.Destroy(page);
        _app.Host.Step();
        return shown;
    }

    /// <summary>An offer popup opened and filled (its layout, texts, countdown and pack), then hidden.</summary>
    [Benchmark]
    [Arguments(UINameConstants.BoosterOffer)]
    [Arguments(UINameConstants.NoAdsOffer)]
    [Arguments(UINameConstants.SpecialOfferPopup)]
    [Arguments(UINameConstants.ExtraOffer)]
    public bool OfferPopup(string offer)
    {
        var popup = Popups.ShowPopup(offer, instant: true)!;
        popup.GetComponent<BoosterOffer>()?.Initialize(BoosterType.MAGNET);
        bool shown = popup.IsVisible;
        popup.Hide(instant: true);
        _app.Host.Step();
        return shown;
    }

    /// <summary>The rank path opened and laid out on its first frame, then hidden.</summary>
    [Benchmark]
    public int RankPath()
    {
        var popup = Popups.ShowPopup(UINameConstants.Ranking, queued: true)!;
        _app.Host.Step();
        int nodes = popup.GetComponent<RankingPopup>()!.Nodes.Count;
        popup.Hide(instant: true);
        _app.Host.Step();
        return nodes;
    }

    /// <summary>The daily calendar's four pages of seven days built into its carousel (a frame), then hidden.</summary>
    [Benchmark]
    public int DailyCalendar()
    {
        var popup = Popups.ShowPopup(UINameConstants.DailyRewards)!;
        var view = popup.GetComponent<DailyGiftPopup>()!.carouselView!;
        view.Setup(_pages);
        _app.Host.Step();
        int cells = view.cells.Count;
        popup.Hide(true);
        _app.Host.Step();
        return cells;
    }

    /// <summary>The weekly event's ladder opened again and built with its rows, then hidden.</summary>
    [Benchmark]
    public int EventLadder()
    {
        var popup = Popups.ShowPopup(UINameConstants.GameEventPopup)!;
        var ladder = popup.GetComponent<GameEventPopup>()!;
        ladder.Initialize();
        int rows = ladder.RowCount;
        popup.Hide(instant: true);
        _app.Host.Step();
        return rows;
    }
}
