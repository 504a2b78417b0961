using System.Collections.Concurrent;
using System.Numerics;
using Engine.Rendering;
using Morvela3D;

namespace LevelTableTool;

/// <summary>
/// How one kind looks in the heap at one quality: its snapshots in every heap pose, the few colours that
/// make it up (in OKLab, weighted by the share of the tile they cover) and its silhouettes.
/// </summary>
public sealed class KindLook
{
    const int Colours = 6;
    /// <summary>Silhouettes are compared on a grid of this many cells a side, three pixels each.</summary>
    const int Grid = 32, Cell = 3, Turns = 8;

    public readonly string Kind;
    public readonly TileSnapshot[] Views;
    public readonly Vector3[] Palette;
    public readonly float[] Weights;
    // per view, per in-plane turn: the silhouette's bits, centred on its centroid
    readonly ulong[][][] _masks;
    readonly int[] _areas;

    KindLook(string kind, TileSnapshot[] views)
    {
        Kind = kind;
        Views = views;
        (Palette, Weights) = ColourSignature(views);
        _masks = views.Select(v => Enumerable.Range(0, Turns).Select(t => Silhouette(v, t * MathF.Tau / Turns)).ToArray()).ToArray();
        _areas = _masks.Select(m => PopCount(m[0])).ToArray();
    }

    public static KindLook Of(string kind, RenderQuality quality) =>
        new(kind, TileSnapshot.HeapPoses.Select(p => TileSnapshot.Of(kind, quality, p)).ToArray());

    /// <summary>The look of any mesh and texture, drawn in the heap poses.</summary>
    public static KindLook Of(string name, MeshData mesh, ImageData texture, RenderQuality quality) =>
        new(name, TileSnapshot.HeapPoses.Select(p => TileSnapshot.Draw(mesh, texture, quality, p)).ToArray());

    /// <summary>
    /// Colour distance: the least colour change (OKLab ΔE × 100, so 1 is about a just-noticeable step)
    /// that turns one kind's colours into the other's, each colour weighted by the share it covers.
    /// </summary>
    public static float ColourDistance(KindLook a, KindLook b)
    {
        var wa = (float[])a.Weights.Clone();
        var wb = (float[])b.Weights.Clone();
        var pairs = new List<(float Cost, int I, int J)>();
        for (int i = 0; i < wa.Length; i++)
            for (int j = 0; j < wb.Length; j++)
                pairs.Add((Vector3.Distance(a.Palette[i], b.Palette[j]) * 100f, i, j));
        pairs.Sort((x, y) => x.Cost.CompareTo(y.Cost));
        // the cheapest moves first: for a handful of colours each side this is the earth mover's distance or close to it
        float total = 0f;
        foreach (var (cost, i, j) in pairs)
        {
            float flow = MathF.Min(wa[i], wb[j]);
            if (flow <= 0f) continue;
            total += flow * cost;
            wa[i] -= flow;
            wb[j] -= flow;
        }
        return total;
    }

    /// <summary>
    /// Silhouette distance, 0..1: for each pose of one kind, how little the other kind's outline overlaps
    /// it (1 − intersection over union) in whichever of its poses and turns matches it best; the mean over
    /// poses, both ways round. Sizes count: all kinds share one box, so a small kind reads small.
    /// </summary>
    public static float ShapeDistance(KindLook a, KindLook b) => (OneWay(a, b) + OneWay(b, a)) / 2f;

    static float OneWay(KindLook a, KindLook b)
    {
        float sum = 0f;
        for (int i = 0; i < a._masks.Length; i++)
        {
            float best = 1f;
            var m = a._masks[i][0];
            for (int j = 0; j < b._masks.Length; j++)
                foreach (var o in b._masks[j])
                {
                    int both = 0;
                    for (int w = 0; w < m.Length; w++) both += BitOperations.PopCount(m[w] & o[w]);
                    int either = a._areas[i] + b._areas[j] - both;
                    if (either > 0) best = MathF.Min(best, 1f - both / (float)either);
                }
            sum += best;
        }
        return sum / a._masks.Length;
    }

    static int PopCount(ulong[] bits) => bits.Sum(BitOperations.PopCount);

    static ulong[] Silhouette(TileSnapshot s, float turn)
    {
        const int n = TileSnapshot.Size;
        float cx = 0, cy = 0, total = 0;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float c = s.Cover[y * n + x];
                cx += c * x; cy += c * y; total += c;
            }
        var bits = new ulong[Grid * Grid / 64];
        if (total <= 0) return bits;
        cx /= total; cy /= total;
        float cos = MathF.Cos(turn), sin = MathF.Sin(turn);
        for (int gy = 0; gy < Grid; gy++)
            for (int gx = 0; gx < Grid; gx++)
            {
                float dx = (gx + 0.5f - Grid / 2f) * Cell, dy = (gy + 0.5f - Grid / 2f) * Cell;
                int x = (int)MathF.Round(cx + cos * dx - sin * dy), y = (int)MathF.Round(cy + sin * dx + cos * dy);
                if ((uint)x >= n || (uint)y >= n || s.Cover[y * n + x] < 0.5f) continue;
                int bit = gy * Grid + gx;
                bits[bit >> 6] |= 1UL << (bit & 63);
            }
        return bits;
    }

    /// <summary>The kind's main colours over all its poses: a small k-means in OKLab, weights summing to 1.</summary>
    static (Vector3[] Palette, float[] Weights) ColourSignature(TileSnapshot[] views)
    {
        var px = new List<Vector3>();
        var wt = new List<float>();
        foreach (var v in views)
            for (int i = 0; i < v.Cover.Length; i++)
                if (v.Cover[i] >= 0.5f)
                {
                    px.Add(OkLab(v.Rgb[i]));
                    wt.Add(v.Cover[i]);
                }
        if (px.Count == 0) return (new[] { Vector3.Zero }, new[] { 1f });
        // start from spread-out pixels (each the farthest from those already picked), then settle
        var centres = new List<Vector3> { px[0] };
        var near = px.Select(p => Vector3.DistanceSquared(p, px[0])).ToArray();
        while (centres.Count < Colours)
        {
            int far = 0;
            for (int i = 1; i < near.Length; i++) if (near[i] > near[far]) far = i;
            if (near[far] <= 1e-8f) break;
            centres.Add(px[far]);
            for (int i = 0; i < near.Length; i++) near[i] = MathF.Min(near[i], Vector3.DistanceSquared(px[i], px[far]));
        }
        var assign = new int[px.Count];
        var weights = new float[centres.Count];
        for (int round = 0; round < 12; round++)
        {
            var sum = new Vector3[centres.Count];
            Array.Clear(weights);
            for (int i = 0; i < px.Count; i++)
            {
                int best = 0;
                for (int c = 1; c < centres.Count; c++)
                    if (Vector3.DistanceSquared(px[i], centres[c]) < Vector3.DistanceSquared(px[i], centres[best])) best = c;
                assign[i] = best;
                sum[best] += px[i] * wt[i];
                weights[best] += wt[i];
            }
            for (int c = 0; c < centres.Count; c++) if (weights[c] > 0) centres[c] = sum[c] / weights[c];
        }
        float all = weights.Sum();
        return (centres.ToArray(), weights.Select(w => w / all).ToArray());
    }

    /// <summary>Display RGB (0..1, sRGB) to OKLab.</summary>
    public static Vector3 OkLab(Vector3 srgb)
    {
        static float Lin(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        float r = Lin(Math.Clamp(srgb.X, 0f, 1f)), g = Lin(Math.Clamp(srgb.Y, 0f, 1f)), b = Lin(Math.Clamp(srgb.Z, 0f, 1f));
        float l = MathF.Cbrt(0.4122214708f * r + 0.5363325363f * g + 0.0514459929f * b);
        float m = MathF.Cbrt(0.2119034982f * r + 0.6806995451f * g + 0.1073969566f * b);
        float s = MathF.Cbrt(0.0883024619f * r + 0.2817752119f * g + 0.6299787005f * b);
        return new Vector3(
            0.2104542553f * l + 0.7936177850f * m - 0.0040720468f * s,
            1.9779984951f * l - 2.4285922050f * m + 0.4505937099f * s,
            0.0259040371f * l + 0.7827717662f * m - 0.8086757660f * s);
    }
}

/// <summary>How far apart two kinds look at one quality.</summary>
public readonly record struct Likeness(string A, string B, float Colour, float Shape)
{
    /// <summary>Colour distance that alone tells two kinds apart at a glance (OKLab ΔE × 100).</summary>
    public const float ColourUnit = 12f;
    /// <summary>Silhouette distance that alone tells two kinds apart at a glance.</summary>
    public const float ShapeUnit = 0.3f;

    /// <summary>Colour and silhouette together: 1 is a pair a player tells apart by one of them alone.</summary>
    public float Apart => MathF.Sqrt(Colour / ColourUnit * (Colour / ColourUnit) + Shape / ShapeUnit * (Shape / ShapeUnit));

    public override string ToString() => $"{A} / {B}: apart {Apart:0.00} (colour {Colour:0.0}, shape {Shape:0.00})";
}

/// <summary>The looks of every kind and the likeness of every pair, at the qualities the game draws.</summary>
public static class TileLikeness
{
    /// <summary>A pair on one board must be at least this far apart (<see cref="Likeness.Apart"/>).</summary>
    public const float Threshold = 1f;

    /// <summary>Low (the coarse meshes, no rim) and the quality a desktop with a GPU draws at (full meshes and every effect).</summary>
    public static readonly IReadOnlyList<(string Name, RenderQuality Quality)> Qualities = new[]
    {
        ("Low", Corvane.GameFramework.QualityDrawing.Levels[0]),
        ("UltraHigh", Corvane.GameFramework.QualityDrawing.Levels[^1]),
    };

    static readonly ConcurrentDictionary<(string, RenderQuality), KindLook> Looks = new();

    public static KindLook Look(string kind, RenderQuality quality) => Looks.GetOrAdd((kind, quality), k => KindLook.Of(k.Item1, k.Item2));

    public static Likeness Compare(string a, string b, RenderQuality quality)
    {
        var la = Look(a, quality);
        var lb = Look(b, quality);
        return new Likeness(a, b, KindLook.ColourDistance(la, lb), KindLook.ShapeDistance(la, lb));
    }

    /// <summary>Every pair of the given kinds, the closest first.</summary>
    public static List<Likeness> AllPairs(IReadOnlyList<string> kinds, RenderQuality quality)
    {
        Parallel.ForEach(kinds, k => Look(k, quality));
        var pairs = new List<(string, string)>();
        for (int i = 0; i < kinds.Count; i++)
            for (int j = i + 1; j < kinds.Count; j++) pairs.Add((kinds[i], kinds[j]));
        var result = new Likeness[pairs.Count];
        Parallel.For(0, pairs.Count, i => result[i] = Compare(pairs[i].Item1, pairs[i].Item2, quality));
        return result.OrderBy(l => l.Apart).ToList();
    }
}
