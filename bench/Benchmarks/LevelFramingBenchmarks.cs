using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Morvela3D;

namespace Benchmarks;

/// <summary>
/// The level's layout asks for the screen rectangle of a box a few thousand times while it searches for
/// the bar's depth, the camera's shift and its field of view (a run's first level spent 20 ms of a load
/// frame there). Per corner, the camera's matrices were worked out again for each of the eight corners;
/// now once a box. One operation: the 1,000 boxes of a layout of moderate size.
/// </summary>
[MemoryDiagnoser]
public class LevelFramingBenchmarks
{
    Runtime _runtime = null!;
    Camera _camera = null!;

    [GlobalSetup]
    public void SetUp()
    {
        Log.EchoToConsole = false;
        _runtime = Runtime.Start();
        _runtime.CanDraw = false;
        _camera = new GameObject("Camera").AddComponent<Camera>();
        _camera.Transform.Position = LevelScene.CameraPosition;
        _camera.FieldOfView = LevelScene.CameraFieldOfView;
    }

    [GlobalCleanup]
    public void CleanUp() => _runtime.Shutdown();

    [Benchmark(Baseline = true)]
    public float PerCorner()
    {
        float sum = 0;
        var box = LevelFraming.BoxBounds();
        for (int n = 0; n < 1000; n++)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
                var s = _camera.WorldToScreenPoint(corner);
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
            }
            sum += max.Y - min.Y;
        }
        return sum;
    }

    [Benchmark]
    public float OncePerBox()
    {
        float sum = 0;
        var box = LevelFraming.BoxBounds();
        for (int n = 0; n < 1000; n++) sum += LevelFraming.ScreenBounds(_camera, box).Height;
        return sum;
    }
}
