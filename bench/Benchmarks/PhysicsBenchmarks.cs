using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Morvela3D;

namespace Benchmarks;

/// <summary>
/// The level's heap at rest: 150 tile hulls in a 7 x 9 box. A fixed step (0.02 s) with the heap asleep,
/// with it awake (the magnet wakes every tile after it takes some), and the tap's ray cast into it.
/// Targets on the phone-class budget: a step under 2 ms, a ray under 50 µs.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    Runtime _runtime = null!;
    List<Rigidbody> _tiles = null!;
    Ray _tap;
    readonly int _tileMask = GameLayers.TileMask;

    [GlobalSetup]
    public void SetUp()
    {
        Log.EchoToConsole = false;
        _runtime = Runtime.Start();
        PhysicsBenchScene.BuildBox();
        _tiles = PhysicsBenchScene.DropHeap(150);
        int steps = PhysicsBenchScene.StepUntilAsleep(_runtime, _tiles, maxSeconds: 10f);
        Console.WriteLine($"// heap of {_tiles.Count} tiles asleep after {steps * 0.02f:F2} s of simulated time");
        if (_tiles.Any(t => !t.IsSleeping)) throw new InvalidOperationException("the heap did not settle");
        // straight down from a camera-like height onto the middle of the heap
        _tap = new Ray(new Vector3(0.3f, 20f, -0.4f), new Vector3(0f, -1f, 0.15f));
        if (!Physics.Raycast(_tap, 100f, _tileMask, out _)) throw new InvalidOperationException("the tap ray misses the heap");
    }

    [GlobalCleanup]
    public void CleanUp() => _runtime.Shutdown();

    [Benchmark]
    public void StepRestingHeapAsleep() => _runtime.Frame(0.02f);

    [Benchmark]
    public void StepRestingHeapAwake()
    {
        foreach (var t in _tiles) t.WakeUp();
        _runtime.Frame(0.02f);
    }

    [Benchmark]
    public bool RaycastIntoHeap() => Physics.Raycast(_tap, 100f, _tileMask, out _);

    [Benchmark]
    public int RaycastAllThroughHeap() => Physics.RaycastAll(_tap, 100f, _tileMask).Length;
}

/// <summary>
/// The drop: 150 tiles released above the box, timed over their first second (they fall, land and
/// pile up). Each iteration starts from a fresh drop.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[IterationCount(15)] // one drop per iteration: three would say little about a drop's spread
public class PhysicsDropBenchmarks
{
    const int Steps = 50;
    Runtime _runtime = null!;

    [IterationSetup]
    public void Drop()
    {
        Log.EchoToConsole = false;
        _runtime = Runtime.Start();
        PhysicsBenchScene.BuildBox();
        PhysicsBenchScene.DropHeap(150);
        _runtime.Frame(0.02f); // bodies are made and placed; the drop starts with the next step
        // the last drop's objects are garbage now: collect them here rather than inside the timing
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    [IterationCleanup]
    public void CleanUp() => _runtime.Shutdown();

    [Benchmark(OperationsPerInvoke = Steps)]
    public void StepFallingHeap()
    {
        for (int i = 0; i < Steps; i++) _runtime.Frame(0.02f);
    }
}

/// <summary>The box and the tiles, as a level builds them.</summary>
internal static class PhysicsBenchScene
{
    public const float HalfX = 3.5f, HalfZ = 4.5f;

    public static void BuildBox(float wallHeight = 6f)
    {
        StaticBox(new Vector3(0f, -0.5f, 0f), new Vector3(HalfX * 2f + 2f, 1f, HalfZ * 2f + 2f));
        StaticBox(new Vector3(-HalfX - 0.5f, wallHeight / 2f, 0f), new Vector3(1f, wallHeight, HalfZ * 2f + 2f));
        StaticBox(new Vector3(HalfX + 0.5f, wallHeight / 2f, 0f), new Vector3(1f, wallHeight, HalfZ * 2f + 2f));
        StaticBox(new Vector3(0f, wallHeight / 2f, -HalfZ - 0.5f), new Vector3(HalfX * 2f + 2f, wallHeight, 1f));
        StaticBox(new Vector3(0f, wallHeight / 2f, HalfZ + 0.5f), new Vector3(HalfX * 2f + 2f, wallHeight, 1f));
    }

    static void StaticBox(Vector3 position, Vector3 size)
    {
        var go = new GameObject("Wall");
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
    }

    // The game's own tile hulls, so the benchmark measures the shapes players' heaps are made of.
    static readonly string[] Kinds = Morvela3D.TileArt.Sets.SelectMany(set => set.Value).ToArray();
    static readonly Dictionary<string, MeshData> Hulls = new();

    static MeshData HullOf(int i)
    {
        var kind = Kinds[i % Kinds.Length];
        if (!Hulls.TryGetValue(kind, out var mesh)) Hulls[kind] = mesh = Morvela3D.TileArt.ColliderMesh(kind);
        return mesh;
    }

    public static List<Rigidbody> DropHeap(int count, int seed = 7)
    {
        var rng = new Random(seed);
        var tiles = new List<Rigidbody>(count);
        for (int i = 0; i < count; i++)
        {
            int layer = i / 54, k = i % 54, gx = k % 6, gz = k / 6;
            var pos = new Vector3(-2.75f + gx * 1.1f + (float)rng.NextDouble() * 0.1f,
                0.6f + layer * 0.9f + (float)rng.NextDouble() * 0.2f,
                -4f + gz * 0.95f);
            var axis = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f));
            var go = new GameObject("Tile" + i) { Layer = GameLayers.Tile };
            go.Transform.SetPositionAndRotation(pos, Quaternion.CreateFromAxisAngle(axis, (float)rng.NextDouble() * 0.8f));
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 10f;
            rb.Drag = 1f;
            rb.AngularDrag = 2f;
            go.AddComponent<MeshCollider>().Mesh = HullOf(i);
            tiles.Add(rb);
        }
        return tiles;
    }

    /// <summary>Frames of one fixed step each until every tile sleeps; the number of steps it took.</summary>
    public static int StepUntilAsleep(Runtime runtime, List<Rigidbody> tiles, float maxSeconds)
    {
        int steps = 0;
        while (steps < maxSeconds / 0.02f && tiles.Any(t => !t.IsSleeping))
        {
            runtime.Frame(0.02f);
            steps++;
        }
        return steps;
    }
}
