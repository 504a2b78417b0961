using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine;
using Morvela3D;

namespace Benchmarks;

/// <summary>
/// The level load's two slowest frames before: the collection of the scene left behind, and the board
/// made in one frame. Each invocation loads the table's largest level after another level was played in
/// the same process (so the heap holds what a run holds); the printed line gives the slowest load frame.
/// Target: every load frame under 8 ms of CPU.
/// </summary>
[InvocationCount(1)]
[IterationCount(5)]
[WarmupCount(1)]
public class LevelLoadFrameBenchmarks
{
    static readonly int Largest = LevelBenchScene.LargestLevel();

    [Params(false, true)]
    public bool InBackground;

    Runtime _previous = null!, _loaded = null!;

    [IterationSetup]
    public void SetUp()
    {
        // a played level's garbage for the collection to find
        var (rt, level) = LevelBenchScene.Start(LevelBenchScene.Record(Largest), Largest);
        LevelBenchScene.PlayUntilSettled(rt, level);
        _previous = rt;
    }

    [Benchmark]
    public double CollectThenLoad()
    {
        _previous.Shutdown();
        var watch = Stopwatch.StartNew();
        if (InBackground) GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
        else
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
        }
        double collect = watch.Elapsed.TotalMilliseconds, slowest = 0;
        var (rt, level) = LevelBenchScene.Start(LevelBenchScene.Record(Largest), Largest);
        level.BeginLevel();
        for (int i = 0; i < 300 && !level.IsLoaded; i++)
        {
            watch.Restart();
            rt.Frame(LevelBenchScene.Frame);
            level.UpdateLevel(LevelBenchScene.Frame);
            slowest = Math.Max(slowest, watch.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"// background {InBackground}: collection {collect:F2} ms, slowest board frame {slowest:F2} ms ({Level.TILES_PER_LOAD_FRAME} tiles a frame at most)");
        _loaded = rt;
        return Math.Max(collect, slowest);
    }

    [IterationCleanup]
    public void CleanUp() => _loaded.Shutdown();
}
