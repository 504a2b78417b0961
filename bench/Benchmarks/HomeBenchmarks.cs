using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Benchmarks;

/// <summary>
/// The home screen's heavy frames on the whole headless game (no drawing): a slow drag across built
/// pages (82 frames: the press, sixty moves, the release and the carousel settling), and a return home
/// from a level up to the frame its tab is built. Divide by the frames for a frame's cost.
/// </summary>
[MemoryDiagnoser]
public class HomeBenchmarks
{
    BenchApp _app = null!;
    bool _right = true;

    static bool TabBuilt(Game game) => game.HomeView?.Carousel is { Cells.Count: > 2 } c && c.Cells[2].CurrentMenu != null;

    [GlobalSetup]
    public void SetUp()
    {
        _app = new BenchApp(level: 4);
        var view = _app.Game.HomeView!;
        // every page built once
        foreach (var page in new[] { 4, 0, 2 })
        {
            view.OnIconTap(page);
            _app.Host.RunUntil(() => !view.IsMoving, 120);
            _app.Host.RunFrames(2);
        }
        DragAcrossPages();
        DragAcrossPages();
        ReturnHome();
    }

    [GlobalCleanup]
    public void CleanUp() => _app.Dispose();

    /// <summary>One slow drag, alternately to the page on the left and back.</summary>
    [Benchmark]
    public int DragAcrossPages()
    {
        var host = _app.Host;
        var from = new Vector2(_right ? 60 : 520, 420);
        var to = new Vector2(_right ? 520 : 60, 420);
        _right = !_right;
        host.PointerPress(from);
        host.Step();
        for (int i = 1; i <= 60; i++)
        {
            host.MovePointer(Vector2.Lerp(from, to, i / 60f));
            host.Step();
        }
        host.PointerRelease(to);
        host.RunFrames(21);
        var view = _app.Game.HomeView!;
        host.RunUntil(() => !view.IsMoving, 120);
        return view.Carousel!.ActiveCellIndex;
    }

    /// <summary>From home into a level and back, up to the frame that builds the new visit's tab.</summary>
    [Benchmark]
    public bool ReturnHome()
    {
        var game = _app.Game;
        var host = _app.Host;
        game.NextLevel(true);
        host.RunUntil(() => game.GetState() == Game.State.RUNNING && game.HomeView == null, 600);
        game.GoHome();
        bool built = host.RunUntil(() => TabBuilt(game), 600);
        host.RunUntil(() => game.HomeView is { IsInitialized: true, IsMoving: false }, 120);
        return built;
    }
}
