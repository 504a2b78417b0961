using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Morvela3D;

namespace Benchmarks;

/// <summary>
/// The CPU side of one drawn frame of the physics demo's heap: sorting 150 tiles (25 kinds, one picked)
/// into instanced batches and packing their instance data, which is all the 3D pass does before it
/// talks to the GPU; and a frame of the win confetti with a merge pop. Neither may allocate.
/// </summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    Runtime _runtime = null!;
    Camera _camera = null!;
    readonly Renderer3D.FramePlan _plan = new();

    [GlobalSetup]
    public void SetUp()
    {
        Log.EchoToConsole = false;
        _runtime = Runtime.Start();
        GameLayers.Register();
        var cam = new GameObject("Cam") { Tag = "MainCamera" };
        _camera = cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 19.5f, -8.6f);
        cam.Transform.Rotation = PhysicsDemo.LookRotation(new Vector3(0f, 0.2f, 1.5f) - cam.Transform.Position);
        var kinds = TileArt.SetNames.SelectMany(s => TileArt.Sets[s]).Take(25).ToArray();
        for (int i = 0; i < 150; i++)
        {
            var kind = kinds[i % kinds.Length];
            var go = new GameObject(kind) { Layer = i == 7 ? GameLayers.Outline : GameLayers.Tile };
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = ArtCatalog.TileMesh(kind);
            r.Material = ArtCatalog.TileMaterial(kind);
            r.ShadowMesh = ArtCatalog.TileCollider(kind);
            go.Transform.Position = new Vector3(i % 7 - 3f, i / 49 * 0.9f, i / 7 % 9 - 4f);
            go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.7f, i * 0.3f, i * 1.1f);
        }
        // looped, so the benchmark keeps measuring live particles however long it runs
        foreach (var name in new[] { EffectPresets.Confetti, EffectPresets.Match3 })
            foreach (var e in EffectPresets.Build(name).GetComponentsInChildren<ParticleEmitter>())
            {
                e.Loop = true;
                e.Duration = MathF.Max(e.Duration, 1f);
            }
        for (int i = 0; i < 10; i++)
        {
            Renderer3D.Collect(_plan, _camera, false, 960f);
            _runtime.Frame(1f / 60f);
        }
        _emitters = GameObject.FindAll<ParticleEmitter>();
        if (_emitters.Sum(e => e.ParticleCount) == 0) throw new InvalidOperationException("the effects show nothing");
    }

    ParticleEmitter[] _emitters = Array.Empty<ParticleEmitter>();

    [GlobalCleanup]
    public void CleanUp() => _runtime.Shutdown();

    [Benchmark]
    public int BatchTheHeap()
    {
        Renderer3D.Collect(_plan, _camera, false, 960f);
        return _plan.Used;
    }

    [Benchmark]
    public int FrameWithEffects()
    {
        _runtime.Frame(1f / 60f);
        int n = 0;
        foreach (var e in _emitters) n += e.ParticleCount;
        return n;
    }
}
