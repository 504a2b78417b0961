using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;

namespace Benchmarks;

/// <summary>
/// A board's first tile asks the block table for its kind's asset name in the level's group: in a fresh
/// process that first lookup found the columns by reflection and set up the field's reader, 3-7 ms of
/// the first load frame. Each launch is a new process; once the lookup is made cold on the frame
/// thread, once after the columns were set up ahead (on a worker in the app, here before the clock).
/// Target: the first lookup set up ahead well under a millisecond.
/// </summary>
[Config(typeof(Jobs))]
public class FirstColumnLookupBenchmarks
{
    const string AheadVariable = "TILEHEAP_BENCH_COLUMNS_AHEAD";

    sealed class Jobs : ManualConfig
    {
        public Jobs()
        {
            var cold = Job.Default.WithStrategy(RunStrategy.ColdStart).WithLaunchCount(5).WithWarmupCount(0).WithIterationCount(1);
            AddJob(cold.WithId("cold"));
            AddJob(cold.WithEnvironmentVariables(new EnvironmentVariable(AheadVariable, "1")).WithId("set up ahead"));
        }
    }

    readonly BlockConfigData _row = new() { ID = "T1", Group_07 = "Cherry" };

    [GlobalSetup]
    public void SetUp()
    {
        if (Environment.GetEnvironmentVariable(AheadVariable) == "1") BlockConfigCollectionExtension.PrepareColumns();
    }

    [Benchmark]
    public string FirstLookup()
    {
        var watch = Stopwatch.StartNew();
        var name = _row.GetPrefabName("Group_07");
        Console.WriteLine($"// first lookup {watch.Elapsed.TotalMilliseconds:F2} ms");
        return name;
    }
}
