using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Morvela3D;

namespace Benchmarks;

/// <summary>
/// The level layout's search for the narrowest field of view the box fits in, on the default 540 x 960
/// window with the ad banner under the booster row, where the box first fits at 47 degrees: trying each
/// half degree up from 40, as the layout did (15 views, each three searches of two dozen boxes, 3 ms of
/// a run's first load frame), against the bisection it does now (7 views). Both find the same view.
/// </summary>
public class FieldOfViewSearchBenchmarks
{
    Runtime _runtime = null!;
    Camera _camera = null!;
    static readonly Rect Area = new(0, 0, 540, 960);
    const float Scale = 0.5f, Banner = 75f;
    static readonly float RowTop = (Banner / Scale + LevelFraming.Gap) + HudTemplates.ButtonSize;
    static readonly float BandTop = LevelFraming.TopRoom * Scale;

    [GlobalSetup]
    public void SetUp()
    {
        Log.EchoToConsole = false;
        _runtime = Runtime.Start();
        _runtime.CanDraw = false;
        Input.SetScreenSize(new Vector2(540, 960));
        _camera = new GameObject("Camera").AddComponent<Camera>();
        _camera.Transform.Position = LevelScene.CameraPosition;
        _camera.Transform.Rotation = MathEx.LookRotation(LevelScene.CameraTarget - LevelScene.CameraPosition);
        Console.WriteLine($"// every step: {EveryStep()} degrees, bisection: {Bisection()} degrees");
    }

    [GlobalCleanup]
    public void CleanUp() => _runtime.Shutdown();

    [Benchmark(Baseline = true)]
    public float EveryStep()
    {
        float fov = LevelScene.CameraFieldOfView;
        for (; ; fov += LevelFraming.FieldOfViewStep)
            if (LevelFraming.FitsAt(_camera, Area, Scale, RowTop, BandTop, fov, out _, out _) || fov >= LevelFraming.MaxFieldOfView) return fov;
    }

    [Benchmark]
    public float Bisection() => LevelFraming.NarrowestFitting(_camera, Area, Scale, RowTop, BandTop, LevelScene.CameraFieldOfView, out _, out _);
}
