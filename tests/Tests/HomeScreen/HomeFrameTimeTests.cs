using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Tests.Flow;
using Xunit;

namespace Tests.HomeScreen;

/// <summary>
/// The home screen's heavy frames, headless (no drawing): the tab of a second visit is built on a frame
/// after its view, and a drag across built pages turns the carousel one page. What those frames cost is
/// measured in the benchmarks (HomeBenchmarks: DragAcrossPages, ReturnHome).
/// </summary>
public class HomeFrameTimeTests : FlowTest
{
    static bool TabBuilt(Game game) => game.HomeView?.Carousel is { Cells.Count: > 2 } c && c.Cells[2].CurrentMenu != null;

    [Fact]
    public void A_second_visit_builds_its_tab_after_its_view_and_each_drag_across_built_pages_turns_one_page()
    {
        StoreProfile(4);
        var game = StartApp();
        var loading = GuiHelper.GetGeneralView(UINameConstants.UI_View_LoadingScreen)!;
        Assert.True(Host.RunUntil(() => game.HomeView is { IsInitialized: true } && loading.IsHidden, 600));
        // a second visit builds a new view and tab, as every return home does
        game.NextLevel(true);
        Assert.True(Host.RunUntil(() => game.GetState() == Game.State.RUNNING && game.HomeView == null, 600));
        game.GoHome();
        // the view comes first, its tab's page on a later frame
        Assert.True(Host.RunUntil(() => game.HomeView?.Carousel is { Cells.Count: > 2 }, 600));
        Assert.False(TabBuilt(game));
        Assert.True(Host.RunUntil(() => TabBuilt(game), 600), "the tab was not built");
        var view = game.HomeView!;
        Assert.True(Host.RunUntil(() => view.IsInitialized && !view.IsMoving, 120));

        // every page built once, then a slow drag from the home page to the first
        foreach (var page in new[] { 4, 0, 2 })
        {
            view.OnIconTap(page);
            Assert.True(Host.RunUntil(() => !view.IsMoving, 120));
            Host.RunFrames(2);
        }
        // three drags across the pages, back and forth: each turns one page, from the home page and back
        for (int d = 0; d < 3; d++)
        {
            bool right = d % 2 == 0;
            var from = new Vector2(right ? 60 : 520, 420);
            var to = new Vector2(right ? 520 : 60, 420);
            Host.PointerPress(from);
            Host.Step();
            for (int i = 1; i <= 60; i++)
            {
                Host.MovePointer(Vector2.Lerp(from, to, i / 60f));
                Host.Step();
            }
            Host.PointerRelease(to);
            Host.RunFrames(21);
            Assert.True(Host.RunUntil(() => !view.IsMoving, 120));
            Assert.Equal(right ? 1 : 2, view.Carousel!.ActiveCellIndex);
        }
    }
}
