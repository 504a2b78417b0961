using System.Numerics;

namespace Engine.Rendering;

/// <summary>A rectangle of texture space that a part's 0..1 UVs are squeezed into (v = 0 is the image's top row).</summary>
public readonly record struct UvRect(float U0, float V0, float U1, float V1)
{
    public static readonly UvRect Full = new(0, 0, 1, 1);

    /// <summary>Every UV lands on one texel: the part shows only its vertex colour times that texel.</summary>
    public static UvRect Point(float u, float v) => new(u, v, u, v);

    public Vector2 Map(Vector2 uv) => new(U0 + (U1 - U0) * uv.X, V0 + (V1 - V0) * uv.Y);
}

/// <summary>One piece of a combined mesh: a mesh placed by a transform, tinted by a vertex colour.</summary>
public readonly record struct MeshPart(MeshData Mesh, Matrix4x4 Transform, Color32 Color, UvRect? Uv = null)
{
    public MeshPart(MeshData mesh, Color32 color) : this(mesh, Matrix4x4.Identity, color) { }
}

/// <summary>
/// Builds low-poly primitives as <see cref="MeshData"/>: +Y is up, triangles are counter-clockwise seen
/// from outside, normals point outward, and UVs cover 0..1 (v = 0 at the top of the texture).
/// Smooth shapes share vertices; <see cref="Flat"/> splits them for a faceted look.
/// </summary>
public static class MeshBuilder
{
    [ThreadStatic] static float t_detail;
    [ThreadStatic] static float t_smallestRound;

    /// <summary>
    /// The fraction of their requested segment counts that primitives (and <see cref="Shapes2D"/> outlines)
    /// are built with on this thread: 1 (the default) as asked, lower for a coarser copy of the same shape.
    /// </summary>
    public static float Detail => t_detail > 0f ? t_detail : 1f;

    /// <summary>
    /// Builds everything until the scope is disposed at <paramref name="fraction"/> of the segment counts
    /// asked for (each count keeps a floor that still reads as its shape: a sphere keeps five sides), with
    /// box roundings, extrusion bevels and tube end caps smaller than <paramref name="smallestRound"/> (in the
    /// mesh's own units) left out, and extruded outlines kept to within half of it, since anything
    /// smaller would not show at that detail. The previous detail comes back on dispose, so
    /// scopes nest. Per thread, so parallel builds do not mix.
    /// </summary>
    public static DetailScope AtDetail(float fraction, float smallestRound = 0f)
    {
        var scope = new DetailScope(t_detail, t_smallestRound);
        t_detail = Math.Clamp(float.IsFinite(fraction) ? fraction : 1f, 0.05f, 1f);
        t_smallestRound = float.IsFinite(smallestRound) ? MathF.Max(0f, smallestRound) : 0f;
        return scope;
    }

    public readonly struct DetailScope : IDisposable
    {
        readonly float _detail, _smallestRound;
        internal DetailScope(float detail, float smallestRound) { _detail = detail; _smallestRound = smallestRound; }
        public void Dispose() { t_detail = _detail; t_smallestRound = _smallestRound; }
    }

    /// <summary>A segment count at the current detail, never below <paramref name="floor"/> (nor above what was asked).</summary>
    internal static int Steps(int requested, int floor)
    {
        float d = Detail;
        if (d >= 1f || requested <= floor) return requested;
        return Math.Max(floor, (int)MathF.Round(requested * d));
    }

    /// <summary>The path thinned to the current detail: evenly spread points, both ends kept.</summary>
    static IReadOnlyList<Vector3> ThinPath(IReadOnlyList<Vector3> path, int floorSegments)
    {
        int segments = path.Count - 1;
        int keep = Steps(segments, floorSegments);
        if (keep >= segments) return path;
        var res = new Vector3[keep + 1];
        for (int i = 0; i <= keep; i++) res[i] = path[(int)MathF.Round(i * segments / (float)keep)];
        return res;
    }

    // Each box face: outward normal, and the right and up axes of its UV frame (cross(right, up) = normal).
    static readonly (Vector3 N, Vector3 R, Vector3 T)[] BoxFaces =
    {
        (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
    };

    // ---------------------------------------------------------------- primitives

    /// <summary>An axis-aligned box centred on the origin, each face with its own 0..1 UVs.</summary>
    public static MeshData Box(Vector3 size) => RoundedBox(size, 0f, 1);

    /// <summary>
    /// A box with its edges and corners rounded by <paramref name="radius"/>, with
    /// <paramref name="segments"/> steps per quarter of the bevel. Radius 0 gives a plain box.
    /// </summary>
    public static MeshData RoundedBox(Vector3 size, float radius, int segments = 3)
    {
        var half = Vector3.Abs(size) / 2f;
        float r = Math.Clamp(radius, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        if (r < t_smallestRound) r = 0f;
        var inner = half - new Vector3(r);
        segments = r <= 0f ? 0 : Math.Max(1, Steps(segments, 1));
        var b = new Builder();
        foreach (var (n, ra, ta) in BoxFaces)
        {
            float hr = Dot(Vector3.Abs(ra), half), ht = Dot(Vector3.Abs(ta), half);
            float ir = Dot(Vector3.Abs(ra), inner), it = Dot(Vector3.Abs(ta), inner), inn = Dot(Vector3.Abs(n), inner);
            var xs = BevelSamples(ir, r, segments);
            var ys = BevelSamples(it, r, segments);
            int baseIndex = b.Count;
            foreach (var y in ys)
                foreach (var x in xs)
                {
                    // A point on the face of the outer box, pulled onto the rounded surface.
                    var v = ra * x + ta * y + n * (inn + r);
                    var q = Vector3.Clamp(v, -inner, inner);
                    var d = v - q;
                    Vector3 normal, pos;
                    if (r > 0f && d.LengthSquared() > 1e-12f)
                    {
                        normal = Vector3.Normalize(d);
                        pos = q + normal * r;
                    }
                    else
                    {
                        normal = n;
                        pos = v;
                    }
                    b.Add(pos, normal, new Vector2((x + hr) / (2 * hr), 1f - (y + ht) / (2 * ht)));
                }
            int w = xs.Count;
            for (int j = 0; j + 1 < ys.Count; j++)
                for (int i = 0; i + 1 < w; i++)
                {
                    int a = baseIndex + j * w + i;
                    b.Quad(a, a + 1, a + 1 + w, a + w);
                }
        }
        return b.ToMesh();
    }

    static List<float> BevelSamples(float innerHalf, float r, int segments)
    {
        var list = new List<float>();
        if (segments == 0)
        {
            list.Add(-innerHalf);
            list.Add(innerHalf);
            return list;
        }
        // tan spacing makes the bevel's angular steps even: each face covers 45 degrees of each edge.
        for (int k = 0; k <= segments; k++)
            list.Add(-innerHalf - r * MathF.Tan(MathF.PI / 4 * (segments - k) / segments));
        for (int k = 0; k <= segments; k++)
        {
            float x = innerHalf + r * MathF.Tan(MathF.PI / 4 * k / segments);
            if (k == 0 && innerHalf < 1e-6f) continue; // the two flat-part samples would coincide
            list.Add(x);
        }
        return list;
    }

    /// <summary>A UV sphere: <paramref name="slices"/> around, <paramref name="stacks"/> from pole to pole.</summary>
    public static MeshData UvSphere(float radius, int slices = 16, int stacks = 10, bool flat = false)
    {
        stacks = Math.Max(2, Steps(stacks, 3));
        var profile = new Vector2[stacks + 1];
        for (int i = 0; i <= stacks; i++)
        {
            float a = MathF.PI * i / stacks;
            profile[i] = new Vector2(MathF.Sin(a) * radius, -MathF.Cos(a) * radius);
        }
        profile[0].X = 0; profile[stacks].X = 0;
        return Lathe(profile, slices, smooth: !flat, creaseAngle: 180f);
    }

    /// <summary>An ellipsoid: a UV sphere scaled to the three radii (normals kept correct).</summary>
    public static MeshData Ellipsoid(Vector3 radii, int slices = 16, int stacks = 10, bool flat = false) =>
        Transform(UvSphere(1f, slices, stacks, flat), Matrix4x4.CreateScale(radii));

    /// <summary>A geodesic sphere from a subdivided icosahedron; 0 subdivisions is the icosahedron itself.</summary>
    public static MeshData Icosphere(float radius, int subdivisions = 1, bool flat = true)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var verts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < verts.Count; i++) verts[i] = Vector3.Normalize(verts[i]);
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        int levels = Math.Clamp(subdivisions, 0, 5);
        if (Detail < 0.75f && levels > 0) levels--;
        for (int s = 0; s < levels; s++)
        {
            var cache = new Dictionary<long, int>();
            int Mid(int a, int b)
            {
                long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                if (cache.TryGetValue(key, out int m)) return m;
                verts.Add(Vector3.Normalize((verts[a] + verts[b]) / 2f));
                cache[key] = verts.Count - 1;
                return verts.Count - 1;
            }
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        var m = new MeshData
        {
            Positions = verts.Select(v => v * radius).ToArray(),
            Normals = verts.ToArray(),
            UVs = verts.Select(v => new Vector2(0.5f + MathF.Atan2(v.X, v.Z) / MathF.Tau, MathF.Acos(Math.Clamp(v.Y, -1f, 1f)) / MathF.PI)).ToArray(),
            Indices = faces.SelectMany(f => new[] { f.Item1, f.Item2, f.Item3 }).ToArray(),
        };
        return flat ? Flat(m) : m;
    }

    /// <summary>A cylinder along Y centred on the origin, with flat caps unless <paramref name="caps"/> is false.</summary>
    public static MeshData Cylinder(float radius, float height, int segments = 16, bool caps = true, bool smooth = true) =>
        Frustum(radius, radius, height, segments, caps, smooth);

    /// <summary>A cylinder whose bottom and top radii differ (either may be 0).</summary>
    public static MeshData Frustum(float bottomRadius, float topRadius, float height, int segments = 16, bool caps = true, bool smooth = true)
    {
        float h = height / 2f;
        var p = new List<Vector2>();
        if (caps && bottomRadius > 0) p.Add(new Vector2(0, -h));
        p.Add(new Vector2(bottomRadius, -h));
        p.Add(new Vector2(topRadius, h));
        if (caps && topRadius > 0) p.Add(new Vector2(0, h));
        var m = LatheAround(p.ToArray(), smooth ? AroundSteps(segments) : segments, smooth: true, creaseAngle: 30f, closed: false, startAngle: 0f);
        return smooth ? m : Flat(m);
    }

    /// <summary>A cone along Y: base at -height/2, tip at +height/2.</summary>
    public static MeshData Cone(float radius, float height, int segments = 16, bool smooth = true) =>
        Frustum(radius, 0f, height, segments, true, smooth);

    /// <summary>A capsule along Y: a cylinder of <paramref name="length"/> between two half-spheres.</summary>
    public static MeshData Capsule(float radius, float length, int segments = 16, int rings = 4)
    {
        rings = Math.Max(1, Steps(rings, 2));
        var p = new List<Vector2>();
        float h = length / 2f;
        for (int i = 0; i <= rings; i++)
        {
            float a = MathF.PI / 2 * i / rings;
            p.Add(new Vector2(MathF.Sin(a) * radius, -h - MathF.Cos(a) * radius));
        }
        for (int i = 0; i <= rings; i++)
        {
            float a = MathF.PI / 2 * i / rings;
            var q = new Vector2(MathF.Cos(a) * radius, h + MathF.Sin(a) * radius);
            if (Vector2.DistanceSquared(p[^1], q) > 1e-10f) p.Add(q);
        }
        p[0] = new Vector2(0, p[0].Y);
        p[^1] = new Vector2(0, p[^1].Y);
        return Lathe(p.ToArray(), segments, smooth: true, creaseAngle: 180f);
    }

    /// <summary>A torus around Y: <paramref name="majorRadius"/> to the tube's centre, tube radius <paramref name="minorRadius"/>.</summary>
    public static MeshData Torus(float majorRadius, float minorRadius, int majorSegments = 24, int minorSegments = 12, bool flat = false)
    {
        minorSegments = Math.Max(3, Steps(minorSegments, 5));
        var p = new Vector2[minorSegments + 1];
        for (int i = 0; i <= minorSegments; i++)
        {
            // Start on the inner equator and go round counter-clockwise in the (radius, height) plane.
            float a = MathF.PI + MathF.Tau * i / minorSegments;
            p[i] = new Vector2(majorRadius + MathF.Cos(a) * minorRadius, MathF.Sin(a) * minorRadius);
        }
        var m = Lathe(p, majorSegments, smooth: true, creaseAngle: 180f, closed: true);
        return flat ? Flat(m) : m;
    }

    /// <summary>
    /// A surface of revolution around Y. The profile gives (radius, height) points in order, tracing the
    /// surface so that the solid lies on its right (bottom to top along the outside). Points on the axis close
    /// the shape there. Where the profile turns by more than <paramref name="creaseAngle"/> degrees the
    /// normals split, so a cup's rim or a cylinder's cap edge stays sharp. <paramref name="closed"/> joins the
    /// last point smoothly to the first (a torus).
    /// </summary>
    public static MeshData Lathe(IReadOnlyList<Vector2> profile, int segments = 16, bool smooth = true, float creaseAngle = 40f, bool closed = false, float startAngle = 0f) =>
        // a faceted shape's sides are its design, not an approximation: they stay as asked
        LatheAround(profile, smooth ? AroundSteps(segments) : segments, smooth, creaseAngle, closed, startAngle);

    /// <summary>
    /// Sides around an axis at the current detail: a large round shape keeps a multiple of four (at least
    /// eight), so it stays as wide across as it is deep and fills the same box; small parts keep five.
    /// </summary>
    static int AroundSteps(int requested)
    {
        if (Detail >= 1f) return requested;
        if (requested < 16) return Steps(requested, 5);
        int fours = (int)MathF.Round(requested * Detail / 4f) * 4;
        return Math.Min(requested, Math.Max(8, fours));
    }

    static MeshData LatheAround(IReadOnlyList<Vector2> profile, int segments, bool smooth, float creaseAngle, bool closed, float startAngle)
    {
        if (profile.Count < 2) throw new ArgumentException("a lathe profile needs at least two points", nameof(profile));
        segments = Math.Max(3, segments);
        int n = profile.Count;
        var segN = new Vector2[n - 1];
        var cum = new float[n];
        for (int i = 0; i + 1 < n; i++)
        {
            var d = profile[i + 1] - profile[i];
            float len = d.Length();
            segN[i] = len > 1e-9f ? new Vector2(d.Y, -d.X) / len : (i > 0 ? segN[i - 1] : Vector2.UnitX);
            cum[i + 1] = cum[i] + len;
        }
        float total = MathF.Max(cum[n - 1], 1e-9f);
        float cosCrease = MathF.Cos(creaseAngle * MathF.PI / 180f);

        // Rings: each profile point gives one ring, or two where the normal splits.
        var rings = new List<(Vector2 P, Vector2 N, float V)>();
        var segStart = new int[n - 1];
        var segEnd = new int[n - 1];
        for (int i = 0; i < n; i++)
        {
            var p = profile[i];
            float v = 1f - cum[i] / total;
            Vector2 nIn = i > 0 ? segN[i - 1] : (closed ? segN[n - 2] : segN[0]);
            Vector2 nOut = i < n - 1 ? segN[i] : (closed ? segN[0] : segN[n - 2]);
            bool onAxis = MathF.Abs(p.X) < 1e-6f;
            if (onAxis && (i == 0 || i == n - 1))
            {
                var seg = i == 0 ? nOut : nIn;
                var pole = new Vector2(0, seg.Y >= 0 ? 1 : -1);
                rings.Add((p, pole, v));
                if (i > 0) segEnd[i - 1] = rings.Count - 1;
                if (i < n - 1) segStart[i] = rings.Count - 1;
                continue;
            }
            if (Vector2.Dot(nIn, nOut) >= cosCrease)
            {
                var avg = nIn + nOut;
                avg = avg.LengthSquared() > 1e-12f ? Vector2.Normalize(avg) : nOut;
                rings.Add((p, avg, v));
                if (i > 0) segEnd[i - 1] = rings.Count - 1;
                if (i < n - 1) segStart[i] = rings.Count - 1;
            }
            else
            {
                if (i > 0) { rings.Add((p, nIn, v)); segEnd[i - 1] = rings.Count - 1; }
                if (i < n - 1) { rings.Add((p, nOut, v)); segStart[i] = rings.Count - 1; }
            }
        }

        var b = new Builder();
        int cols = segments + 1;
        foreach (var ring in rings)
        {
            for (int j = 0; j < cols; j++)
            {
                float a = startAngle + MathF.Tau * j / segments;
                float s = MathF.Sin(a), c = MathF.Cos(a);
                b.Add(new Vector3(ring.P.X * s, ring.P.Y, ring.P.X * c),
                      new Vector3(ring.N.X * s, ring.N.Y, ring.N.X * c),
                      new Vector2(j / (float)segments, ring.V));
            }
        }
        for (int i = 0; i + 1 < n; i++)
        {
            int ra = segStart[i] * cols, rb = segEnd[i] * cols;
            bool aPole = MathF.Abs(profile[i].X) < 1e-6f, bPole = MathF.Abs(profile[i + 1].X) < 1e-6f;
            if (aPole && bPole) continue;
            for (int j = 0; j < segments; j++)
            {
                int a = ra + j, bb = ra + j + 1, c = rb + j + 1, d = rb + j;
                if (!aPole) b.Tri(a, bb, c);
                if (!bPole) b.Tri(a, c, d);
            }
        }
        var m = b.ToMesh();
        return smooth ? m : Flat(m);
    }

    /// <summary>
    /// A tube swept along a path (banana, candy cane, tentacles, handles): <paramref name="radius"/> gives the
    /// radius at each fraction 0..1 of the length. Ends are closed with half-spheres when
    /// <paramref name="roundEnds"/> is set, else left open where the radius is not 0. UV: u around, v along.
    /// </summary>
    public static MeshData Tube(IReadOnlyList<Vector3> path, Func<float, float> radius, int sides = 10, bool roundEnds = true, int endRings = 3)
    {
        if (path.Count < 2) throw new ArgumentException("a tube path needs at least two points", nameof(path));
        // a thick tube (a banana, a shell's whorl) keeps six sides; a thin one (a stalk, a leg) can be square
        float thickest = 0f;
        for (int i = 0; i <= 4; i++) thickest = MathF.Max(thickest, radius(i / 4f));
        sides = Math.Max(3, Steps(sides, t_smallestRound > 0f && thickest >= 2.5f * t_smallestRound ? 6 : 4));
        endRings = Steps(endRings, 1);
        path = ThinPath(path, 2);
        int n = path.Count;
        var len = new float[n];
        for (int i = 1; i < n; i++) len[i] = len[i - 1] + Vector3.Distance(path[i], path[i - 1]);
        float total = MathF.Max(len[n - 1], 1e-9f);
        var tan = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var d = path[Math.Min(n - 1, i + 1)] - path[Math.Max(0, i - 1)];
            tan[i] = d.LengthSquared() > 1e-18f ? Vector3.Normalize(d) : (i > 0 ? tan[i - 1] : Vector3.UnitY);
        }
        // Parallel transport keeps the frame from twisting along the path.
        var nor = new Vector3[n];
        var helper = MathF.Abs(tan[0].Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        nor[0] = Vector3.Normalize(Vector3.Cross(Vector3.Cross(tan[0], helper), tan[0]));
        for (int i = 1; i < n; i++)
        {
            var v = nor[i - 1] - tan[i] * Vector3.Dot(nor[i - 1], tan[i]);
            nor[i] = v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : nor[i - 1];
        }

        var rings = new List<(Vector3 C, Vector3 T, Vector3 N, float R, float Tilt, float V)>();
        float r0 = radius(0f), r1 = radius(1f);
        // an end thinner than the smallest rounding is too small to see open
        if (r0 < t_smallestRound) r0 = 0f;
        if (r1 < t_smallestRound) r1 = 0f;
        if (roundEnds && r0 > 0)
            for (int k = endRings; k >= 1; k--)
            {
                float phi = MathF.PI / 2 * k / endRings;
                rings.Add((path[0] - tan[0] * r0 * MathF.Sin(phi), tan[0], nor[0], r0 * MathF.Cos(phi), -phi, 0f));
            }
        for (int i = 0; i < n; i++)
        {
            float f = len[i] / total;
            rings.Add((path[i], tan[i], nor[i], radius(f), 0f, f));
        }
        if (roundEnds && r1 > 0)
            for (int k = 1; k <= endRings; k++)
            {
                float phi = MathF.PI / 2 * k / endRings;
                rings.Add((path[n - 1] + tan[n - 1] * r1 * MathF.Sin(phi), tan[n - 1], nor[n - 1], r1 * MathF.Cos(phi), phi, 1f));
            }

        var b = new Builder();
        int cols = sides + 1;
        foreach (var (c, t, nn, r, tilt, v) in rings)
        {
            var bn = Vector3.Cross(t, nn);
            for (int j = 0; j < cols; j++)
            {
                float a = MathF.Tau * j / sides;
                var radial = nn * MathF.Cos(a) + bn * MathF.Sin(a);
                var normal = radial * MathF.Cos(tilt) + t * MathF.Sin(tilt);
                b.Add(c + radial * MathF.Max(r, 0f), Vector3.Normalize(normal), new Vector2(j / (float)sides, v));
            }
        }
        for (int i = 0; i + 1 < rings.Count; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = i * cols + j;
                b.Quad(a, a + 1, a + 1 + cols, a + cols);
            }
        return b.ToMesh();
    }

    /// <summary>Points along a circular arc in the XY plane (angles in radians, counter-clockwise from +X).</summary>
    public static Vector3[] ArcPath(Vector3 centre, float radius, float startAngle, float endAngle, int steps = 16)
    {
        steps = Math.Max(1, steps);
        var pts = new Vector3[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = startAngle + (endAngle - startAngle) * i / steps;
            pts[i] = centre + new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * radius;
        }
        return pts;
    }

    /// <summary>
    /// Extrudes a 2D outline (x, y; any winding; concave allowed, no holes) along Z, centred on z = 0, with
    /// the edges rounded by <paramref name="bevel"/> in <paramref name="bevelSteps"/> steps. Corners sharper
    /// than <paramref name="smoothAngle"/> degrees keep split normals. The front cap faces +Z.
    /// </summary>
    public static MeshData Extrude(IReadOnlyList<Vector2> outline, float depth, float bevel = 0f, int bevelSteps = 2, float smoothAngle = 35f)
    {
        var poly = ThinOutline(Shapes2D.EnsureCcw(RemoveDuplicates(outline)));
        int n = poly.Length;
        if (n < 3) throw new ArgumentException("an outline needs at least three distinct points", nameof(outline));
        float hd = depth / 2f;
        float bv = Math.Clamp(bevel, 0f, hd);
        if (bv < t_smallestRound) bv = 0f;
        int steps = bv > 0 ? Math.Max(1, Steps(bevelSteps, 1)) : 0;

        var edgeN = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var e = poly[(i + 1) % n] - poly[i];
            edgeN[i] = Vector2.Normalize(new Vector2(e.Y, -e.X));
        }
        // Inward offset direction per vertex (a mitre, capped so spikes do not shoot across the shape).
        var miter = new Vector2[n];
        var colIn = new Vector2[n];
        var colOut = new Vector2[n];
        var split = new bool[n];
        float cosSmooth = MathF.Cos(smoothAngle * MathF.PI / 180f);
        for (int i = 0; i < n; i++)
        {
            var np = edgeN[(i + n - 1) % n];
            var nn = edgeN[i];
            var m = np + nn;
            if (m.LengthSquared() < 1e-8f) m = new Vector2(-nn.Y, nn.X);
            m = Vector2.Normalize(m);
            float len = 1f / MathF.Max(Vector2.Dot(m, nn), 0.4f);
            miter[i] = m * len;
            split[i] = Vector2.Dot(np, nn) < cosSmooth;
            colIn[i] = split[i] ? np : m;
            colOut[i] = split[i] ? nn : m;
        }

        var tris = Triangulate(poly);
        // Where the bevel is wider than the outline's own curvature (star valleys, narrow horns) the inset
        // outline would fold over itself; those corners get a smaller inset until no cap triangle or edge flips.
        if (bv > 0)
        {
            var scale = Enumerable.Repeat(1f, n).ToArray();
            for (int iter = 0; iter < 12; iter++)
            {
                bool changed = false;
                Vector2 Q(int i) => poly[i] - miter[i] * bv * scale[i];
                for (int t = 0; t < tris.Count; t += 3)
                {
                    int ta = tris[t], tb = tris[t + 1], tc = tris[t + 2];
                    float orig = Cross(poly[tb] - poly[ta], poly[tc] - poly[ta]);
                    if (Cross(Q(tb) - Q(ta), Q(tc) - Q(ta)) > orig * 0.02f) continue;
                    scale[ta] *= 0.6f; scale[tb] *= 0.6f; scale[tc] *= 0.6f;
                    changed = true;
                }
                for (int i = 0; i < n; i++)
                {
                    int j = (i + 1) % n;
                    if (Vector2.Dot(Q(j) - Q(i), poly[j] - poly[i]) > 0) continue;
                    scale[i] *= 0.6f; scale[j] *= 0.6f;
                    changed = true;
                }
                if (!changed) break;
            }
            for (int i = 0; i < n; i++) miter[i] *= scale[i];
        }

        // Rings from the back edge to the front edge: (inset, z, cos, sin) of the bevel angle.
        var rings = new List<(float Inset, float Z, float C, float S)>();
        if (steps == 0)
        {
            rings.Add((0, -hd, 1, 0));
            rings.Add((0, hd, 1, 0));
        }
        else
        {
            for (int k = 0; k <= steps; k++)
            {
                float phi = MathF.PI / 2 * (1 - k / (float)steps);
                rings.Add((bv * (1 - MathF.Cos(phi)), -(hd - bv) - bv * MathF.Sin(phi), MathF.Cos(phi), -MathF.Sin(phi)));
            }
            for (int k = 0; k <= steps; k++)
            {
                float phi = MathF.PI / 2 * k / steps;
                float z = (hd - bv) + bv * MathF.Sin(phi);
                if (k == 0 && MathF.Abs(z - rings[^1].Z) < 1e-6f) continue;
                rings.Add((bv * (1 - MathF.Cos(phi)), z, MathF.Cos(phi), MathF.Sin(phi)));
            }
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in poly) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        float ext = MathF.Max(max.X - min.X, max.Y - min.Y);
        var centre = (min + max) / 2;
        Vector2 CapUv(Vector2 p, bool mirror) =>
            new(0.5f + (mirror ? -1 : 1) * (p.X - centre.X) / ext, 0.5f - (p.Y - centre.Y) / ext);

        float perimeter = 0;
        var along = new float[n + 1];
        for (int i = 0; i < n; i++) { perimeter += Vector2.Distance(poly[i], poly[(i + 1) % n]); along[i + 1] = perimeter; }

        var b = new Builder();
        // Side: per ring, per edge, two vertices (start and end of the edge) so split corners stay sharp
        // and smooth ones share the same normal.
        int ringStride = n * 2;
        for (int r = 0; r < rings.Count; r++)
        {
            var (inset, z, c, s) = rings[r];
            float v = 1f - r / (float)(rings.Count - 1);
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                var pa = poly[i] - miter[i] * inset;
                var pb = poly[j] - miter[j] * inset;
                var na = colOut[i] * c;
                var nb = colIn[j] * c;
                b.Add(new Vector3(pa, z), Vector3.Normalize(new Vector3(na, s)), new Vector2(along[i] / perimeter, v));
                b.Add(new Vector3(pb, z), Vector3.Normalize(new Vector3(nb, s)), new Vector2(along[i + 1] / perimeter, v));
            }
        }
        for (int r = 0; r + 1 < rings.Count; r++)
            for (int i = 0; i < n; i++)
            {
                int a = r * ringStride + i * 2;
                int a2 = (r + 1) * ringStride + i * 2;
                b.Quad(a, a + 1, a2 + 1, a2);
            }

        var front = rings[^1];
        var back = rings[0];
        int fBase = b.Count;
        for (int i = 0; i < n; i++)
        {
            var p = poly[i] - miter[i] * front.Inset;
            b.Add(new Vector3(p, front.Z), Vector3.UnitZ, CapUv(poly[i], false));
        }
        int bBase = b.Count;
        for (int i = 0; i < n; i++)
        {
            var p = poly[i] - miter[i] * back.Inset;
            b.Add(new Vector3(p, back.Z), -Vector3.UnitZ, CapUv(poly[i], true));
        }
        for (int t = 0; t < tris.Count; t += 3)
        {
            b.Tri(fBase + tris[t], fBase + tris[t + 1], fBase + tris[t + 2]);
            b.Tri(bBase + tris[t], bBase + tris[t + 2], bBase + tris[t + 1]);
        }
        return b.ToMesh();
    }

    /// <summary>Ear-clipping triangulation of a simple polygon; returns indices into the outline, counter-clockwise.</summary>
    public static List<int> Triangulate(IReadOnlyList<Vector2> outline)
    {
        int n = outline.Count;
        var result = new List<int>(Math.Max(0, (n - 2) * 3));
        if (n < 3) return result;
        var idx = Enumerable.Range(0, n).ToList();
        if (Shapes2D.SignedArea2(outline) < 0) idx.Reverse();
        int guard = 0;
        while (idx.Count > 3 && guard++ < n * n)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                var a = outline[ia]; var bp = outline[ib]; var c = outline[ic];
                if (Cross(bp - a, c - bp) <= 1e-12f) continue;
                bool empty = true;
                foreach (int k in idx)
                {
                    if (k == ia || k == ib || k == ic) continue;
                    if (InTriangle(outline[k], a, bp, c)) { empty = false; break; }
                }
                if (!empty) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
            {
                // Degenerate leftovers (collinear points): fan what remains rather than fail.
                for (int i = 1; i + 1 < idx.Count; i++) { result.Add(idx[0]); result.Add(idx[i]); result.Add(idx[i + 1]); }
                return result;
            }
        }
        if (idx.Count == 3) { result.Add(idx[0]); result.Add(idx[1]); result.Add(idx[2]); }
        return result;
    }

    // ---------------------------------------------------------------- combining and editing

    /// <summary>Merges parts into one mesh: each part transformed, tinted (multiplied with its own vertex colours) and UV-remapped.</summary>
    public static MeshData Combine(IEnumerable<MeshPart> parts)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uvs = new List<Vector2>();
        var col = new List<Color32>();
        var idx = new List<int>();
        foreach (var part in parts)
        {
            var m = part.Mesh;
            int baseIndex = pos.Count;
            var tr = part.Transform;
            Matrix4x4.Invert(tr, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            var tint = part.Color.ToVector4();
            for (int i = 0; i < m.Positions.Length; i++)
            {
                pos.Add(Vector3.Transform(m.Positions[i], tr));
                var n = i < m.Normals.Length ? Vector3.TransformNormal(m.Normals[i], nm) : Vector3.UnitY;
                nrm.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
                var uv = i < m.UVs.Length ? m.UVs[i] : Vector2.Zero;
                uvs.Add(part.Uv is { } r ? r.Map(uv) : uv);
                var c = i < m.Colors.Length ? m.Colors[i].ToVector4() * tint : tint;
                col.Add(Color32.FromVector4(c));
            }
            bool mirrored = tr.GetDeterminant() < 0;
            for (int t = 0; t + 2 < m.Indices.Length; t += 3)
            {
                idx.Add(baseIndex + m.Indices[t]);
                idx.Add(baseIndex + (mirrored ? m.Indices[t + 2] : m.Indices[t + 1]));
                idx.Add(baseIndex + (mirrored ? m.Indices[t + 1] : m.Indices[t + 2]));
            }
        }
        return new MeshData { Positions = pos.ToArray(), Normals = nrm.ToArray(), UVs = uvs.ToArray(), Colors = col.ToArray(), Indices = idx.ToArray() };
    }

    public static MeshData Combine(params MeshPart[] parts) => Combine((IEnumerable<MeshPart>)parts);

    /// <summary>A transformed copy (normals by the inverse transpose, winding flipped for mirrors).</summary>
    public static MeshData Transform(MeshData mesh, Matrix4x4 transform)
    {
        var res = Combine(new MeshPart(mesh, transform, Color32.White));
        if (mesh.Colors.Length == 0) res.Colors = Array.Empty<Color32>();
        return res;
    }

    /// <summary>A copy with every vertex colour set to <paramref name="color"/>.</summary>
    public static MeshData Colorize(MeshData mesh, Color32 color)
    {
        var res = Clone(mesh);
        res.Colors = Enumerable.Repeat(color, mesh.VertexCount).ToArray();
        return res;
    }

    public static MeshData Clone(MeshData m) => new()
    {
        Positions = (Vector3[])m.Positions.Clone(),
        Normals = (Vector3[])m.Normals.Clone(),
        UVs = (Vector2[])m.UVs.Clone(),
        Colors = (Color32[])m.Colors.Clone(),
        Indices = (int[])m.Indices.Clone(),
    };

    /// <summary>Splits every triangle into its own three vertices with the face normal: the faceted low-poly look.</summary>
    public static MeshData Flat(MeshData m)
    {
        int tc = m.Indices.Length / 3;
        var pos = new Vector3[tc * 3];
        var nrm = new Vector3[tc * 3];
        var uv = new Vector2[tc * 3];
        var col = m.Colors.Length > 0 ? new Color32[tc * 3] : Array.Empty<Color32>();
        var idx = new int[tc * 3];
        int w = 0;
        for (int t = 0; t < tc; t++)
        {
            int i0 = m.Indices[t * 3], i1 = m.Indices[t * 3 + 1], i2 = m.Indices[t * 3 + 2];
            var p0 = m.Positions[i0]; var p1 = m.Positions[i1]; var p2 = m.Positions[i2];
            var fn = Vector3.Cross(p1 - p0, p2 - p0);
            if (fn.LengthSquared() < 1e-20f) continue; // zero-area triangles add nothing to a faceted mesh
            fn = Vector3.Normalize(fn);
            foreach (int i in new[] { i0, i1, i2 })
            {
                pos[w] = m.Positions[i];
                nrm[w] = fn;
                uv[w] = i < m.UVs.Length ? m.UVs[i] : Vector2.Zero;
                if (col.Length > 0) col[w] = m.Colors[i];
                idx[w] = w;
                w++;
            }
        }
        return new MeshData
        {
            Positions = pos[..w], Normals = nrm[..w], UVs = uv[..w],
            Colors = col.Length > 0 ? col[..w] : col, Indices = idx[..w],
        };
    }

    /// <summary>A copy moved so its bounding box is centred on the origin.</summary>
    public static MeshData Recenter(MeshData mesh)
    {
        var (min, max) = mesh.Bounds();
        return Transform(mesh, Matrix4x4.CreateTranslation(-(min + max) / 2f));
    }

    /// <summary>
    /// A copy centred on the origin and scaled to fit <paramref name="size"/>: uniformly (keeping its
    /// proportions, touching the box on the tightest axis) or stretched to fill the box exactly.
    /// </summary>
    public static MeshData FitToBox(MeshData mesh, Vector3 size, bool uniform = true)
    {
        var (min, max) = mesh.Bounds();
        var ext = Vector3.Max(max - min, new Vector3(1e-6f));
        var centre = (min + max) / 2f;
        Vector3 scale;
        if (uniform)
        {
            var k = size / ext;
            float s = MathF.Min(k.X, MathF.Min(k.Y, k.Z));
            scale = new Vector3(s);
        }
        else scale = size / ext;
        return Transform(mesh, Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateScale(scale));
    }

    /// <summary>
    /// The convex hull of a point set as a closed mesh with shared vertices (normals averaged from the
    /// faces, so they point outward). Used for low-vertex colliders.
    /// </summary>
    public static MeshData ConvexHull(IReadOnlyList<Vector3> points)
    {
        var hull = QuickHull.Build(points);
        var used = new Dictionary<int, int>();
        var pos = new List<Vector3>();
        var idx = new List<int>();
        foreach (var (a, b, c) in hull)
            foreach (int v in new[] { a, b, c })
            {
                if (!used.TryGetValue(v, out int k)) { k = pos.Count; used[v] = k; pos.Add(points[v]); }
                idx.Add(k);
            }
        var nrm = new Vector3[pos.Count];
        for (int t = 0; t < idx.Count; t += 3)
        {
            var fn = Vector3.Cross(pos[idx[t + 1]] - pos[idx[t]], pos[idx[t + 2]] - pos[idx[t]]);
            nrm[idx[t]] += fn; nrm[idx[t + 1]] += fn; nrm[idx[t + 2]] += fn;
        }
        for (int i = 0; i < nrm.Length; i++) nrm[i] = nrm[i].LengthSquared() > 0 ? Vector3.Normalize(nrm[i]) : Vector3.UnitY;
        return new MeshData
        {
            Positions = pos.ToArray(),
            Normals = nrm,
            UVs = new Vector2[pos.Count],
            Indices = idx.ToArray(),
        };
    }

    /// <summary>
    /// A convex hull of at most <paramref name="maxVertices"/> vertices that approximates the mesh: the
    /// mesh's farthest points in evenly spread directions.
    /// </summary>
    public static MeshData SimplifiedHull(MeshData mesh, int maxVertices = 64)
    {
        maxVertices = Math.Max(4, maxVertices);
        var dirs = new List<Vector3>
        {
            Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ,
        };
        int fib = maxVertices - dirs.Count;
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < fib; i++)
        {
            float y = 1f - 2f * (i + 0.5f) / fib;
            float r = MathF.Sqrt(1f - y * y);
            dirs.Add(new Vector3(MathF.Cos(golden * i) * r, y, MathF.Sin(golden * i) * r));
        }
        var chosen = new List<Vector3>();
        var seen = new HashSet<int>();
        foreach (var d in dirs)
        {
            int best = -1;
            float bestDot = float.MinValue;
            for (int i = 0; i < mesh.Positions.Length; i++)
            {
                float dot = Vector3.Dot(mesh.Positions[i], d);
                if (dot > bestDot) { bestDot = dot; best = i; }
            }
            if (best >= 0 && seen.Add(best)) chosen.Add(mesh.Positions[best]);
        }
        // Points at the same place (shared by split vertices) are merged so the hull stays clean.
        var unique = new List<Vector3>();
        foreach (var p in chosen)
            if (!unique.Any(q => Vector3.DistanceSquared(p, q) < 1e-10f)) unique.Add(p);
        return ConvexHull(unique);
    }

    // ---------------------------------------------------------------- helpers

    static float Dot(Vector3 a, Vector3 b) => Vector3.Dot(a, b);
    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        return d1 >= -1e-9f && d2 >= -1e-9f && d3 >= -1e-9f;
    }

    /// <summary>
    /// The outline at the current detail: points that stand off the line through their neighbours by less
    /// than half the smallest rounding kept are dropped, nearest first, so a round outline loses
    /// sides evenly while a star keeps every tip and valley.
    /// </summary>
    static Vector2[] ThinOutline(Vector2[] poly)
    {
        float limit = t_smallestRound * 0.5f;
        if (limit <= 0f || poly.Length <= 6) return poly;
        var pts = new List<Vector2>(poly);
        float Offset(int i)
        {
            var a = pts[(i + pts.Count - 1) % pts.Count];
            var c = pts[(i + 1) % pts.Count];
            float chord = Vector2.Distance(a, c);
            return chord < 1e-9f ? 0f : MathF.Abs(Cross(pts[i] - a, c - a)) / chord;
        }
        while (pts.Count > 6)
        {
            int best = -1;
            float bestOffset = limit;
            for (int i = 0; i < pts.Count; i++)
            {
                float off = Offset(i);
                if (off < bestOffset) { bestOffset = off; best = i; }
            }
            if (best < 0) break;
            pts.RemoveAt(best);
        }
        return pts.ToArray();
    }

    static Vector2[] RemoveDuplicates(IReadOnlyList<Vector2> pts)
    {
        var res = new List<Vector2>();
        foreach (var p in pts)
            if (res.Count == 0 || Vector2.DistanceSquared(res[^1], p) > 1e-12f) res.Add(p);
        while (res.Count > 1 && Vector2.DistanceSquared(res[0], res[^1]) <= 1e-12f) res.RemoveAt(res.Count - 1);
        return res.ToArray();
    }

    sealed class Builder
    {
        readonly List<Vector3> _pos = new();
        readonly List<Vector3> _nrm = new();
        readonly List<Vector2> _uv = new();
        readonly List<int> _idx = new();
        public int Count => _pos.Count;

        public void Add(Vector3 p, Vector3 n, Vector2 uv) { _pos.Add(p); _nrm.Add(n); _uv.Add(uv); }

        public void Tri(int a, int b, int c)
        {
            // Zero-area triangles (at poles, in collapsed bevels) are dropped.
            if (Vector3.Cross(_pos[b] - _pos[a], _pos[c] - _pos[a]).LengthSquared() < 1e-16f) return;
            _idx.Add(a); _idx.Add(b); _idx.Add(c);
        }

        public void Quad(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }

        public MeshData ToMesh() => new() { Positions = _pos.ToArray(), Normals = _nrm.ToArray(), UVs = _uv.ToArray(), Indices = _idx.ToArray() };
    }

    /// <summary>Incremental 3D convex hull for small point sets (up to a few hundred points).</summary>
    static class QuickHull
    {
        public static List<(int, int, int)> Build(IReadOnlyList<Vector3> p)
        {
            int n = p.Count;
            if (n < 4) throw new ArgumentException("a convex hull needs at least four points", nameof(p));
            var min = p[0]; var max = p[0];
            foreach (var q in p) { min = Vector3.Min(min, q); max = Vector3.Max(max, q); }
            float eps = 1e-5f * MathF.Max(1e-3f, (max - min).Length());

            // Initial tetrahedron from extreme points.
            int i0 = 0, i1 = -1, i2 = -1, i3 = -1;
            for (int i = 1; i < n; i++) if (p[i].X < p[i0].X) i0 = i;
            float best = -1;
            for (int i = 0; i < n; i++) { float d = Vector3.DistanceSquared(p[i], p[i0]); if (d > best) { best = d; i1 = i; } }
            best = -1;
            for (int i = 0; i < n; i++)
            {
                float d = Vector3.Cross(p[i1] - p[i0], p[i] - p[i0]).LengthSquared();
                if (d > best) { best = d; i2 = i; }
            }
            var pn = Vector3.Normalize(Vector3.Cross(p[i1] - p[i0], p[i2] - p[i0]));
            best = -1;
            for (int i = 0; i < n; i++)
            {
                float d = MathF.Abs(Vector3.Dot(p[i] - p[i0], pn));
                if (d > best) { best = d; i3 = i; }
            }
            if (best <= eps) throw new ArgumentException("the points are flat: no convex hull with volume", nameof(p));

            var faces = new List<(int A, int B, int C, Vector3 N, float D)>();
            var centre = (p[i0] + p[i1] + p[i2] + p[i3]) / 4f;
            void AddFace(int a, int b, int c)
            {
                var nn = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
                nn = nn.LengthSquared() > 0 ? Vector3.Normalize(nn) : Vector3.UnitY;
                if (Vector3.Dot(nn, p[a] - centre) < 0) { (b, c) = (c, b); nn = -nn; }
                faces.Add((a, b, c, nn, Vector3.Dot(nn, p[a])));
            }
            AddFace(i0, i1, i2); AddFace(i0, i1, i3); AddFace(i0, i2, i3); AddFace(i1, i2, i3);

            for (int i = 0; i < n; i++)
            {
                if (i == i0 || i == i1 || i == i2 || i == i3) continue;
                var visible = new List<int>();
                for (int f = 0; f < faces.Count; f++)
                    if (Vector3.Dot(faces[f].N, p[i]) - faces[f].D > eps) visible.Add(f);
                if (visible.Count == 0) continue;
                // Horizon: edges of visible faces not shared with another visible face.
                var edges = new Dictionary<(int, int), int>();
                foreach (int f in visible)
                {
                    var (a, b, c, _, _) = faces[f];
                    foreach (var e in new[] { (a, b), (b, c), (c, a) })
                    {
                        var rev = (e.Item2, e.Item1);
                        if (edges.ContainsKey(rev)) edges.Remove(rev);
                        else edges[e] = 1;
                    }
                }
                visible.Sort();
                for (int k = visible.Count - 1; k >= 0; k--) faces.RemoveAt(visible[k]);
                foreach (var (a, b) in edges.Keys)
                {
                    var nn = Vector3.Cross(p[b] - p[a], p[i] - p[a]);
                    if (nn.LengthSquared() < 1e-20f) continue;
                    nn = Vector3.Normalize(nn);
                    faces.Add((a, b, i, nn, Vector3.Dot(nn, p[a])));
                }
            }
            return faces.Select(f => (f.A, f.B, f.C)).ToList();
        }
    }
}
