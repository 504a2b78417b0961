using BenchmarkDotNet.Attributes;
using Corvane.GameFramework;
using Morvela3D;

namespace Benchmarks;

/// <summary>
/// The art the game draws in code while it starts (its cost is part of the loading screen): a tile
/// texture, every icon at the home screen's two sizes, and every tile mesh with the box and the bar;
/// an event item's icon, which the first item collected in a level drew in that frame before it was
/// drawn on a worker at start; and the lightning strike's bolt picture, drawn there too now.
/// </summary>
[MemoryDiagnoser]
public class ArtBenchmarks
{
    string[] _kinds = Array.Empty<string>();
    int _next;

    [GlobalSetup]
    public void SetUp()
    {
        Engine.Log.EchoToConsole = false;
        _kinds = TileArt.AllKinds.ToArray();
        Console.WriteLine($"// {_kinds.Length} tile kinds, {IconArt.Keys.Count()} icons");
    }

    /// <summary>The egg hunt's item icon at its catalogue size.</summary>
    [Benchmark]
    public int EventItemIcon() => GameEventArt.ItemIcon("Egg_Event", GameEventArt.IconSize).Width;

    /// <summary>The lightning strike's bolt picture, which a level's first strike drew in its frame before the art worker drew it at start.</summary>
    [Benchmark]
    public int StrikeBolt() => EffectPresets.BoltImage().Width;

    /// <summary>One tile kind's texture (the kinds in turn).</summary>
    [Benchmark]
    public int TileTexture() => TileArt.BuildTexture(_kinds[_next++ % _kinds.Length]).Width;

    /// <summary>Every icon, a third at 256 px and the rest at 128 px.</summary>
    [Benchmark]
    public int AllIcons()
    {
        int n = 0, width = 0;
        foreach (var id in IconArt.Keys) width += IconArt.Build(id, n++ % 3 == 0 ? 256 : 128).Width;
        return width;
    }

    /// <summary>Every tile kind's mesh, the box's and the bar's.</summary>
    [Benchmark]
    public int AllMeshes()
    {
        int n = 0;
        foreach (var kind in _kinds) n += TileArt.BuildMesh(kind).Indices.Length;
        n += BoardArt.BuildBoxMesh().Indices.Length;
        return n + BoardArt.BuildBarMesh(true).Indices.Length;
    }
}
