using System.Diagnostics;
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Tests.Flow;
using Xunit;
using Xunit.Abstractions;

namespace Tests.HomeScreen;

/// <summary>What the home screen costs a frame, headless (no drawing): the frame that builds the tab, and a drag across built pages.</summary>
public class HomeFrameTimeTests : FlowTest
{
    readonly ITestOutputHelper output;
    public HomeFrameTimeTests(ITestOutputHelper output) => this.output = output;

    double StepMs()
    {
        var sw = Stopwatch.StartNew();
        Host.Step();
        return sw.Elapsed.TotalMilliseconds;
    }

    static bool TabBuilt(Game game) => game.HomeView?.Carousel is { Cells.Count: > 2 } c && c.Cells[2].CurrentMenu != null;

    [Fact]
    public void Building_the_tab_and_dragging_across_built_pages_stay_within_a_frame()
    {
        StoreProfile(4);
        var game = StartApp();
        var loading = GuiHelper.GetGeneralView(UINameConstants.UI_View_LoadingScreen)!;
        Assert.True(Host.RunUntil(() => game.HomeView is { IsInitialized: true } && loading.IsHidden, 600));
        // a second visit builds a new view and tab, as every return home does
        game.NextLevel(true);
        Assert.True(Host.RunUntil(() => game.GetState() == Game.State.RUNNING && game.HomeView == null, 600));
        game.GoHome();
        double buildMs = 0;
        for (int i = 0; i < 600 && buildMs == 0; i++)
        {
            bool had = TabBuilt(game);
            double ms = StepMs();
            if (!had && TabBuilt(game)) buildMs = ms;
        }
        Assert.True(buildMs > 0, "the tab was not built");
        var view = game.HomeView!;
        Assert.True(Host.RunUntil(() => view.IsInitialized && !view.IsMoving, 120));

        // every page built once, then a slow drag from the home page to the first
        foreach (var page in new[] { 4, 0, 2 })
        {
            view.OnIconTap(page);
            Assert.True(Host.RunUntil(() => !view.IsMoving, 120));
            Host.RunFrames(2);
        }
        // three drags across the pages, back and forth: a machine busy elsewhere can slow one of them
        var drags = new List<List<double>>();
        for (int d = 0; d < 3; d++)
        {
            bool right = d % 2 == 0;
            var from = new Vector2(right ? 60 : 520, 420);
            var to = new Vector2(right ? 520 : 60, 420);
            Host.PointerPress(from);
            var frames = new List<double> { StepMs() };
            for (int i = 1; i <= 60; i++)
            {
                Host.MovePointer(Vector2.Lerp(from, to, i / 60f));
                frames.Add(StepMs());
            }
            Host.PointerRelease(to);
            for (int i = 0; i < 21; i++) frames.Add(StepMs());
            Assert.True(Host.RunUntil(() => !view.IsMoving, 120));
            drags.Add(frames);
        }
        double best = drags.Min(f => f.Max());
        output.WriteLine($"the frame that builds the tab {buildMs:F2} ms; slowest frame of each drag {string.Join(", ", drags.Select(f => f.Max().ToString("F2")))} ms, mean {drags.SelectMany(f => f).Average():F2} ms");
        Assert.True(buildMs < 16, $"the tab's frame took {buildMs:F2} ms");
        Assert.True(best < 8, $"every drag had a frame over 8 ms; the best drag's slowest took {best:F2} ms");
    }
}
