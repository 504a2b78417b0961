using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Tweening;

namespace Benchmarks;

/// <summary>
/// One frame of the loop in its steady state: a busy scene must fit well inside a 60 Hz frame and
/// must not allocate, or the collector pauses show up as hitches.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    const float FrameDelta = 1f / 60f;

    sealed class Idle : Component
    {
        protected internal override void Update() { }
    }

    Runtime _runtime = null!;

    [GlobalSetup(Target = nameof(TenThousandComponents))]
    public void SetUpComponents()
    {
        StartQuietRuntime();
        for (int i = 0; i < 10_000; i++) new GameObject("idle" + i).AddComponent<Idle>();
        WarmUp();
        if (_runtime.UpdatingComponentCount != 10_000) throw new InvalidOperationException("the components are not updating");
    }

    [GlobalSetup(Target = nameof(ThousandTweens))]
    public void SetUpTweens()
    {
        StartQuietRuntime();
        for (int i = 0; i < 1_000; i++)
        {
            var go = new GameObject("tweened" + i);
            // yoyo for ever, so the count stays at 1,000 however long the run
            go.Transform.MoveTo(new Vector3(i, 1f, 0f), 0.5f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(EaseType.InOutQuad);
        }
        WarmUp();
        if (Tweens.ActiveCount != 1_000) throw new InvalidOperationException("the tweens are not running");
    }

    [GlobalCleanup]
    public void CleanUp() => _runtime.Shutdown();

    [Benchmark]
    public void TenThousandComponents() => _runtime.Frame(FrameDelta);

    [Benchmark]
    public void ThousandTweens() => _runtime.Frame(FrameDelta);

    void StartQuietRuntime()
    {
        Log.EchoToConsole = false;
        _runtime = Runtime.Start();
    }

    // starts, first-frame growth of lists and the like are not the steady state
    void WarmUp()
    {
        for (int i = 0; i < 10; i++) _runtime.Frame(FrameDelta);
    }
}
