using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Morvela3D;

namespace Benchmarks;

/// <summary>The level scene in a bare runtime: the box, the level with the built-in block table.</summary>
static class LevelBenchScene
{
    public const float Frame = 1f / 60f;

    public static (Runtime Runtime, Level Level) Start(LevelsData record, int levelNumber)
    {
        Log.EchoToConsole = false;
        var rt = Runtime.Start();
        rt.CanDraw = false;
        GameLayers.Register();
        ArtCatalog.RegisterAll();
        LevelScene.RegisterTemplates();
        var level = LevelScene.Build();
        var blocks = new BlockConfigCollection();
        blocks.LoadData(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", BlockConfigCollection.BuiltInFile)));
        level.blockConfigCollection = blocks;
        level.SetLevelNumber(levelNumber);
        level.SetData([record]);
        rt.Frame(Frame);
        return (rt, level);
    }

    public static LevelsData Record(int n)
    {
        var levels = new LevelsCollection();
        levels.LoadData(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", LevelsCollection.BuiltInFile)));
        return levels[n.ToString()]!;
    }

    /// <summary>The level of the table with the most tiles (box and layout).</summary>
    public static int LargestLevel()
    {
        var levels = new LevelsCollection();
        levels.LoadData(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", LevelsCollection.BuiltInFile)));
        return Enumerable.Range(1, levels.Count)
            .OrderByDescending(n => BoardRules.PlanFormation(levels[n.ToString()]!.Formation, 0).Sum(e => e.Count) + (levels[n.ToString()]!.InBoardFormatV2 != "" ? 12 : 0))
            .First();
    }

    /// <summary>Frames from the level's begin to a settled heap, the game flow's calls in between; the frame count.</summary>
    public static int PlayUntilSettled(Runtime rt, Level level, int maxFrames = 3000)
    {
        level.BeginLevel();
        int frames = 0;
        while (!level.IsLoaded && frames < maxFrames) Step(rt, level, ref frames);
        level.StartGame();
        for (int i = 0; i < 40; i++) Step(rt, level, ref frames); // the drop's slide
        while (!level.IsSettled() && frames < maxFrames) Step(rt, level, ref frames);
        if (frames >= maxFrames) throw new InvalidOperationException("the heap did not settle");
        return frames;
    }

    static void Step(Runtime rt, Level level, ref int frames)
    {
        rt.Frame(Frame);
        level.UpdateLevel(Frame);
        frames++;
    }
}

/// <summary>
/// Building and dropping the table's largest level, from handing over its record to a settled heap:
/// simulated frames (printed) and wall time. One drop per iteration, from a fresh runtime.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[IterationCount(5)]
public class LevelDropBenchmarks
{
    Runtime _runtime = null!;
    Level _level = null!;
    static readonly int Largest = LevelBenchScene.LargestLevel();

    [IterationSetup]
    public void SetUp()
    {
        (_runtime, _level) = LevelBenchScene.Start(LevelBenchScene.Record(Largest), Largest);
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    [IterationCleanup]
    public void CleanUp() => _runtime.Shutdown();

    [Benchmark]
    public int BuildAndDropLargestLevel()
    {
        var watch = Stopwatch.StartNew();
        int frames = LevelBenchScene.PlayUntilSettled(_runtime, _level);
        Console.WriteLine($"// level {Largest}: {_level.TilesCount} tiles settled after {frames} frames ({frames * LevelBenchScene.Frame:F2} s simulated) in {watch.Elapsed.TotalMilliseconds:F0} ms");
        return frames;
    }
}

/// <summary>
/// One frame of a settled 150-tile level: the frame loop (physics at its fixed step, the level's and
/// the tiles' updates) plus the 3D pass's CPU work (batching and packing the heap). Target: under 4 ms.
/// </summary>
[MemoryDiagnoser]
public class SettledLevelFrameBenchmarks
{
    Runtime _runtime = null!;
    Level _level = null!;
    Camera _camera = null!;
    readonly Renderer3D.FramePlan _plan = new();

    [GlobalSetup]
    public void SetUp()
    {
        // 25 kinds of six: 150 tiles
        var record = new LevelsData { ID = 150, Formation = string.Join("_", Enumerable.Range(1, 25).Select(i => $"T{i}|6")), FormationGroup = "Group_01", Timer = 300 };
        (_runtime, _level) = LevelBenchScene.Start(record, 2);
        int frames = LevelBenchScene.PlayUntilSettled(_runtime, _level);
        _camera = Camera.Main ?? throw new InvalidOperationException("no camera");
        Console.WriteLine($"// {_level.TilesCount} tiles settled after {frames} frames");
        if (_level.TilesCount != 150) throw new InvalidOperationException("the level has " + _level.TilesCount + " tiles");
    }

    [GlobalCleanup]
    public void CleanUp() => _runtime.Shutdown();

    [Benchmark]
    public void SettledFrame()
    {
        _runtime.Frame(LevelBenchScene.Frame);
        _level.UpdateLevel(LevelBenchScene.Frame);
        Renderer3D.Collect(_plan, _camera, false, 960f);
    }
}
