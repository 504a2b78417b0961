using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine;
using Morvela3D;

namespace Benchmarks;

/// <summary>
/// The fan's two seconds on the table's largest level, woken tiles' physics included: the whole blow
/// (120 frames at 60 Hz) per invocation; the printed line gives the mean and the slowest frame. Target:
/// under 8 ms of CPU a frame.
/// </summary>
[InvocationCount(1)]
[IterationCount(3)]
[WarmupCount(1)]
public class FanBenchmarks
{
    static readonly int Largest = LevelBenchScene.LargestLevel();
    Runtime _runtime = null!;
    Level _level = null!;

    [IterationSetup]
    public void SetUp()
    {
        (_runtime, _level) = LevelBenchScene.Start(LevelBenchScene.Record(Largest), Largest);
        LevelBenchScene.PlayUntilSettled(_runtime, _level);
        for (int i = 0; i < 600 && _level.CurrentState != Level.State.PLAYING; i++)
        {
            _runtime.Frame(LevelBenchScene.Frame);
            _level.UpdateLevel(LevelBenchScene.Frame);
        }
        if (_level.CurrentState != Level.State.PLAYING) throw new InvalidOperationException("the level did not start");
    }

    [IterationCleanup]
    public void CleanUp() => _runtime.Shutdown();

    [Benchmark]
    public double BlowForTwoSeconds()
    {
        if (!_level.TriggerForceExplo()) throw new InvalidOperationException("the fan did not start");
        var watch = new Stopwatch();
        double total = 0, slowest = 0;
        const int frames = 120;
        for (int i = 0; i < frames; i++)
        {
            watch.Restart();
            _runtime.Frame(LevelBenchScene.Frame);
            _level.UpdateLevel(LevelBenchScene.Frame);
            double ms = watch.Elapsed.TotalMilliseconds;
            total += ms;
            slowest = Math.Max(slowest, ms);
        }
        Console.WriteLine($"// level {Largest}: {_level.TilesCount} tiles, fan frames mean {total / frames:F2} ms, slowest {slowest:F2} ms");
        return slowest;
    }
}
