using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Engine;
using Morvela3D;

namespace Benchmarks;

/// <summary>
/// The first level of a fresh process, from its load to a settled heap: the slowest frame, once with
/// every method compiled on first use in the frame that needs it (and methods with loops compiled a
/// second time in the middle of their loop), once after the warm-up the app runs on a worker while it
/// starts, with loops compiled optimised once, and once more with everything else the app makes ahead
/// on workers too (the tiles' art and hulls, the box, the floors and the icons, a few steps of contacts
/// in a world of their own), and last with methods counting their calls from the start as the app's
/// do (with the runtime's default 100 ms delay, the methods of the whole start waited in one batch that
/// stopped a frame when it was put to counting). Each launch is a new process (a cold start), so the compiling is measured
/// and not only the work. Target: the warmed slowest frame well under the cold one, and the one made
/// ahead under a 120 Hz frame's 8.3 ms.
/// </summary>
[Config(typeof(Jobs))]
public class FirstUseJitBenchmarks
{
    const string WarmVariable = "TILEHEAP_BENCH_WARM", AheadVariable = "TILEHEAP_BENCH_AHEAD";
    static bool Warmed => Environment.GetEnvironmentVariable(WarmVariable) == "1";
    static bool MadeAhead => Environment.GetEnvironmentVariable(AheadVariable) == "1";

    sealed class Jobs : ManualConfig
    {
        public Jobs()
        {
            var cold = Job.Default.WithStrategy(RunStrategy.ColdStart).WithLaunchCount(5).WithWarmupCount(0).WithIterationCount(1);
            AddJob(cold.WithId("first use"));
            AddJob(cold.WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TC_QuickJitForLoops", "0"), new EnvironmentVariable(WarmVariable, "1")).WithId("warmed"));
            AddJob(cold.WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TC_QuickJitForLoops", "0"), new EnvironmentVariable(WarmVariable, "1"),
                new EnvironmentVariable(AheadVariable, "1")).WithId("warmed, made ahead"));
            AddJob(cold.WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TC_QuickJitForLoops", "0"), new EnvironmentVariable(WarmVariable, "1"),
                new EnvironmentVariable(AheadVariable, "1"), new EnvironmentVariable("DOTNET_TC_CallCountingDelayMs", "0")).WithId("warmed, made ahead, counted from the start"));
        }
    }

    [GlobalSetup]
    public void SetUp()
    {
        if (Warmed) JitWarmup.PrepareAll(JitWarmup.AssembliesFor(typeof(Platform.Ads.AdNetwork).Assembly, typeof(Level).Assembly));
        if (MadeAhead)
        {
            ArtCatalog.PrepareTilesInBackground().Wait();
            Engine.Physics.PhysicsWorld.WarmUpContacts();
        }
    }

    [Benchmark]
    public double FirstLevelSlowestFrame()
    {
        long compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int n = LevelBenchScene.LargestLevel();
        var (rt, level) = LevelBenchScene.Start(LevelBenchScene.Record(n), n);
        var watch = new Stopwatch();
        double slowest = 0;
        level.BeginLevel();
        for (int i = 0; i < 600 && !(level.IsLoaded && i > 200 && level.IsSettled()); i++)
        {
            watch.Restart();
            rt.Frame(LevelBenchScene.Frame);
            level.UpdateLevel(LevelBenchScene.Frame);
            if (level.IsLoaded && level.CurrentState != Level.State.PLAYING) level.StartGame();
            slowest = Math.Max(slowest, watch.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"// warmed {Warmed}, made ahead {MadeAhead}: slowest frame {slowest:F2} ms, methods compiled in the frames' thread meanwhile {System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiledBefore}");
        rt.Shutdown();
        return slowest;
    }
}
