using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Convex hulls of meshes, worked out once per mesh: the hull's points and its mass properties. Each
/// placement (the scale and offset a collider needs) is made from those by a plain transform and is
/// shared by every collider placed the same way, so a level's tiles of one kind share one geometry.
/// </summary>
internal static class ConvexHullCache
{
    sealed class MeshHull
    {
        public Vector3[] Source = Array.Empty<Vector3>();
        public int SourceCount;
        public List<Vector3> Points = new();
        public double Volume;
        public Vector3 FirstMoment;       // volume times centre of mass
        public double[,] SecondMoment = new double[3, 3]; // the integral of p pᵀ over the hull
        public readonly Dictionary<Placement, HullGeometry> Placed = new();
    }

    /// <summary>A placement rounded to a fine grid, so the geometry depends on the key alone, not on who asked first.</summary>
    readonly record struct Placement(int A, int B, int C, int D, int E, int F, int G, int H, int I, int Tx, int Ty, int Tz);

    static readonly ConditionalWeakTable<MeshData, MeshHull> Hulls = new();
    static MeshHull? _empty;

    const float Grid = 1e-5f;
    /// <summary>More points than this are thinned to the ones on the hull, so the contact tests stay cheap.</summary>
    const int MaxPoints = 64;
    /// <summary>Placements kept per mesh; a body whose scale is animated would otherwise leave one per step behind.</summary>
    const int MaxPlacements = 16;

    /// <summary>The hull of a mesh placed in a body's frame by a row-vector affine matrix.</summary>
    public static HullShape Create(MeshData? mesh, in Matrix4x4 toBody)
    {
        var hull = HullOf(mesh);
        var key = Quantise(toBody);
        if (!hull.Placed.TryGetValue(key, out var geometry))
        {
            if (hull.Placed.Count >= MaxPlacements) hull.Placed.Clear();
            geometry = Place(hull, FromKey(key));
            hull.Placed[key] = geometry;
        }
        return new HullShape(geometry);
    }

    /// <summary>Works the mesh's hull out ahead (thread-safe: two threads at once both work it out, and either answer is the same).</summary>
    public static void Prepare(MeshData mesh) => HullOf(mesh);

    /// <summary>The number of points a mesh's hull keeps (for tests and tools).</summary>
    public static int PointCount(MeshData mesh) => HullOf(mesh).Points.Count;

    static MeshHull HullOf(MeshData? mesh)
    {
        if (mesh == null || mesh.Positions.Length == 0)
            return _empty ??= Measure(new MeshHull { Points = BoxCorners(Vector3.Zero, Vector3.Zero) });
        if (Hulls.TryGetValue(mesh, out var h) && ReferenceEquals(h.Source, mesh.Positions) && h.SourceCount == mesh.Positions.Length)
            return h;
        h = new MeshHull { Source = mesh.Positions, SourceCount = mesh.Positions.Length, Points = HullPoints(mesh.Positions) };
        Measure(h);
        if (h.Volume < 1e-9)
        {
            // a flat or single-point mesh has no volume: give it a thin box around its bounds
            var (min, max) = mesh.Bounds();
            Log.Warning($"[Physics] mesh with {mesh.Positions.Length} points has no volume; its collider is a thin box");
            h.Points = BoxCorners(min, max);
            Measure(h);
        }
        Hulls.AddOrUpdate(mesh, h);
        return h;
    }

    static MeshHull Measure(MeshHull h)
    {
        var unplaced = new HullSupport(new HullGeometry(h.Points, 0f, Vector3.Zero, JSymmetricMatrix.Zero));
        ShapeHelper.CalculateMassInertia(in unplaced, out var inertia, out var com, out var volume, 4);
        h.Volume = volume;
        h.FirstMoment = (Vector3)com * volume;
        // second moment from the inertia about the origin: I = trace(C) E - C, so C = trace(I)/2 E - I
        var i = new double[,] { { inertia.M11, inertia.M12, inertia.M13 }, { inertia.M12, inertia.M22, inertia.M23 }, { inertia.M13, inertia.M23, inertia.M33 } };
        double half = (i[0, 0] + i[1, 1] + i[2, 2]) / 2.0;
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
                h.SecondMoment[r, c] = (r == c ? half : 0.0) - i[r, c];
        h.Placed.Clear();
        return h;
    }

    static HullGeometry Place(MeshHull h, in Matrix4x4 m)
    {
        var points = new List<Vector3>(h.Points.Count);
        foreach (var p in h.Points) points.Add(Vector3.Transform(p, m));

        // column-vector form: p' = L p + t, with L's columns the images of the local axes (m's rows)
        var l = new double[,] { { m.M11, m.M21, m.M31 }, { m.M12, m.M22, m.M32 }, { m.M13, m.M23, m.M33 } };
        double det = l[0, 0] * (l[1, 1] * l[2, 2] - l[1, 2] * l[2, 1]) - l[0, 1] * (l[1, 0] * l[2, 2] - l[1, 2] * l[2, 0]) + l[0, 2] * (l[1, 0] * l[2, 1] - l[1, 1] * l[2, 0]);
        double scale = Math.Abs(det);
        var t = new double[] { m.M41, m.M42, m.M43 };
        var m0 = new double[] { h.FirstMoment.X, h.FirstMoment.Y, h.FirstMoment.Z };
        var lm = new double[3];
        for (int r = 0; r < 3; r++) lm[r] = l[r, 0] * m0[0] + l[r, 1] * m0[1] + l[r, 2] * m0[2];
        double volume = scale * h.Volume;
        var first = new double[3];
        for (int r = 0; r < 3; r++) first[r] = scale * lm[r] + volume * t[r];

        // C' = |det L| (L C Lᵀ + (L m) tᵀ + t (L m)ᵀ + V t tᵀ)
        var lc = new double[3, 3];
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
                lc[r, c] = l[r, 0] * h.SecondMoment[0, c] + l[r, 1] * h.SecondMoment[1, c] + l[r, 2] * h.SecondMoment[2, c];
        var second = new double[3, 3];
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
            {
                double lcl = lc[r, 0] * l[c, 0] + lc[r, 1] * l[c, 1] + lc[r, 2] * l[c, 2];
                second[r, c] = scale * (lcl + lm[r] * t[c] + t[r] * lm[c] + h.Volume * t[r] * t[c]);
            }
        double trace = second[0, 0] + second[1, 1] + second[2, 2];
        var inertia = new JSymmetricMatrix(
            (float)(trace - second[0, 0]), (float)-second[0, 1], (float)-second[0, 2],
            (float)(trace - second[1, 1]), (float)-second[1, 2],
            (float)(trace - second[2, 2]));
        var com = volume > 0 ? new Vector3((float)(first[0] / volume), (float)(first[1] / volume), (float)(first[2] / volume)) : Vector3.Zero;
        return new HullGeometry(points, (float)volume, com, inertia);
    }

    static Placement Quantise(in Matrix4x4 m)
    {
        static int Q(float v) => (int)MathF.Round(v / Grid);
        return new Placement(Q(m.M11), Q(m.M12), Q(m.M13), Q(m.M21), Q(m.M22), Q(m.M23), Q(m.M31), Q(m.M32), Q(m.M33), Q(m.M41), Q(m.M42), Q(m.M43));
    }

    static Matrix4x4 FromKey(Placement k) => new(
        k.A * Grid, k.B * Grid, k.C * Grid, 0f,
        k.D * Grid, k.E * Grid, k.F * Grid, 0f,
        k.G * Grid, k.H * Grid, k.I * Grid, 0f,
        k.Tx * Grid, k.Ty * Grid, k.Tz * Grid, 1f);

    internal static List<Vector3> HullPoints(Vector3[] positions)
    {
        // split vertices (one per face normal) repeat the same corner: keep each point once
        var seen = new HashSet<(int, int, int)>();
        var unique = new List<Vector3>(positions.Length);
        foreach (var p in positions)
        {
            var key = ((int)MathF.Round(p.X * 1e5f), (int)MathF.Round(p.Y * 1e5f), (int)MathF.Round(p.Z * 1e5f));
            if (seen.Add(key)) unique.Add(p);
        }
        if (unique.Count <= MaxPoints) return unique;
        // the farthest points in many directions are the corners that matter for contacts
        var asJitter = new JVector[unique.Count];
        for (int i = 0; i < asJitter.Length; i++) asJitter[i] = unique[i];
        var sampled = ShapeHelper.SampleHull(asJitter, 4);
        if (sampled.Count < 4) return unique;
        var result = new List<Vector3>(sampled.Count);
        foreach (var s in sampled) result.Add(s);
        return result;
    }

    static List<Vector3> BoxCorners(Vector3 min, Vector3 max)
    {
        const float thin = 0.0005f;
        var lo = min - new Vector3(thin);
        var hi = max + new Vector3(thin);
        var list = new List<Vector3>(8);
        for (int i = 0; i < 8; i++)
            list.Add(new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z));
        return list;
    }
}
