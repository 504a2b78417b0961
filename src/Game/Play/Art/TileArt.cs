using System.Numerics;
using Engine.Rendering;

namespace Morvela3D;

/// <summary>
/// The tile kinds of the puzzle, drawn in code: a low-poly mesh, a 128x128 texture and a main colour per kind.
/// Every mesh fits a 1 x 1 x 1 box centred on the origin (flat kinds are thinner), +Y up, the kind's face
/// toward +Z. Parts carry their colour as vertex colours; the parts that show a pattern take it from the
/// texture with white vertex colour. The texture's top 112 rows hold the patterns, its bottom rows stay
/// white for the plain parts, so one material per kind is enough.
/// </summary>
public static partial class TileArt
{
    public const int TextureSize = 128;

    /// <summary>The three pieces that are not matched like the others but are tiles all the same.</summary>
    public const string Thunder = "Thunder";
    public const string EventItem = "EventItem";
    public const string UnknownBox = "UnknownBox";

    sealed record KindDef(string Name, Color32 Main, Func<MeshData> Mesh, Action<ImageData> Paint);

    static readonly (string Set, KindDef[] Kinds)[] Table =
    {
        ("Fruit", FruitKinds()),
        ("Sweets", SweetKinds()),
        ("Toys", ToyKinds()),
        ("Shapes", ShapeKinds()),
        ("Animals", AnimalKinds()),
        ("Ocean", OceanKinds()),
        ("Garden", GardenKinds()),
    };

    static readonly KindDef[] Specials = SpecialKinds().Concat(EventKinds()).ToArray();

    // matched like any kind, but kept out of the sets: a merge of them sends a paper plane flying
    static readonly KindDef[] Planes = PlaneKinds();

    static readonly Dictionary<string, KindDef> ByName = BuildIndex();

    /// <summary>Set name to its kinds, in order. The names are stable: level tables refer to them.</summary>
    public static readonly IReadOnlyDictionary<string, IReadOnlyList<string>> Sets =
        Table.ToDictionary(t => t.Set, t => (IReadOnlyList<string>)t.Kinds.Select(k => k.Name).ToArray());

    /// <summary>The set names in their order.</summary>
    public static readonly IReadOnlyList<string> SetNames = Table.Select(t => t.Set).ToArray();

    /// <summary>The special pieces: <see cref="Thunder"/>, <see cref="EventItem"/>, <see cref="UnknownBox"/> and the events' items.</summary>
    public static readonly IReadOnlyList<string> SpecialKindNames = Specials.Select(k => k.Name).ToArray();

    /// <summary>The paper planes "Plane_1" to "Plane_3": level tables may use them like any kind.</summary>
    public static readonly IReadOnlyList<string> PlaneKindNames = Planes.Select(k => k.Name).ToArray();

    /// <summary>Every kind name: the sets' kinds in order, then the special pieces, then the paper planes.</summary>
    public static readonly IReadOnlyList<string> AllKinds =
        Table.SelectMany(t => t.Kinds).Concat(Specials).Concat(Planes).Select(k => k.Name).ToArray();

    public static bool IsKind(string kind) => kind != null && ByName.ContainsKey(kind);

    /// <summary>The set a kind belongs to, or null for the special pieces.</summary>
    public static string? SetOf(string kind)
    {
        var def = Get(kind);
        foreach (var (set, kinds) in Table)
            if (kinds.Contains(def)) return set;
        return null;
    }

    /// <summary>The kind's mesh, fitted to a 1 x 1 x 1 box centred on the origin.</summary>
    public static MeshData BuildMesh(string kind) => Get(kind).Mesh();

    /// <summary>
    /// The kind's mesh at a detail level: the same parts with fewer segments, so a coarse tile is the
    /// same shape with the same colours, only more faceted.
    /// </summary>
    public static MeshData BuildMesh(string kind, MeshDetail detail)
    {
        var def = Get(kind);
        using (MeshBuilder.AtDetail(SegmentFraction(detail), SmallestRound(detail))) return def.Mesh();
    }

    /// <summary>The most triangles a kind's mesh may have at a detail level.</summary>
    public static int TriangleBudget(MeshDetail detail) => detail switch
    {
        MeshDetail.Low => 500,
        MeshDetail.Medium => 1500,
        _ => 4500,
    };

    /// <summary>
    /// Roundings left out at a detail level, in the tile's units: a tile is about 60 pixels across in the
    /// heap, so a few hundredths of it are a pixel or two.
    /// </summary>
    static float SmallestRound(MeshDetail detail) => detail switch
    {
        MeshDetail.Low => 0.04f,
        MeshDetail.Medium => 0.015f,
        _ => 0f,
    };

    /// <summary>The share of each part's segments a detail level keeps.</summary>
    static float SegmentFraction(MeshDetail detail) => detail switch
    {
        MeshDetail.Low => 0.35f,
        MeshDetail.Medium => 0.65f,
        _ => 1f,
    };

    /// <summary>The kind's 128x128 texture.</summary>
    public static ImageData BuildTexture(string kind)
    {
        var def = Get(kind);
        var img = new ImageData(TextureSize, TextureSize);
        ImageDraw.Fill(img, Color32.White);
        def.Paint(img);
        // The plain strip must stay white whatever the pattern spilled.
        ImageDraw.FillRect(img, 0, TileKit.PatternRows, TextureSize, TextureSize - TileKit.PatternRows, Color32.White);
        return img;
    }

    /// <summary>The colour a player names the kind by (for particles, UI tints and the like).</summary>
    public static Color32 MainColor(string kind) => Get(kind).Main;

    /// <summary>A convex stand-in of at most 64 vertices for the kind's physics collider, in the mesh's space.</summary>
    public static MeshData ColliderMesh(string kind) => MeshBuilder.SimplifiedHull(BuildMesh(kind), 64);

    static KindDef Get(string kind)
    {
        if (kind == null) throw new ArgumentException("tile kind is null", nameof(kind));
        if (!ByName.TryGetValue(kind, out var def))
            throw new ArgumentException($"unknown tile kind \"{kind}\"; known kinds are the names in TileArt.AllKinds", nameof(kind));
        return def;
    }

    static Dictionary<string, KindDef> BuildIndex()
    {
        var d = new Dictionary<string, KindDef>(StringComparer.Ordinal);
        foreach (var def in Table.SelectMany(t => t.Kinds).Concat(Specials).Concat(Planes))
            if (!d.TryAdd(def.Name, def)) throw new InvalidOperationException($"tile kind \"{def.Name}\" is defined twice");
        return d;
    }

    // ---------------------------------------------------------------- shared building blocks

    static Color32 Hex(uint rgb) => Color32.FromHex(rgb);

    static readonly Color32 Ink = Hex(0x2A2633);
    static readonly Color32 White = Color32.White;
    static readonly Color32 Blush = Color32.FromHex(0xFF8FA3);

    static float Rad(float deg) => deg * MathF.PI / 180f;

    /// <summary>Scale, then turn about Z, X, Y (degrees), then move.</summary>
    static Matrix4x4 M(float x = 0, float y = 0, float z = 0, float rx = 0, float ry = 0, float rz = 0, float s = 1f) =>
        Matrix4x4.CreateScale(s) * Rot(rx, ry, rz) * Matrix4x4.CreateTranslation(x, y, z);

    static Matrix4x4 MS(Vector3 scale, float x = 0, float y = 0, float z = 0, float rx = 0, float ry = 0, float rz = 0) =>
        Matrix4x4.CreateScale(scale) * Rot(rx, ry, rz) * Matrix4x4.CreateTranslation(x, y, z);

    static Matrix4x4 Rot(float rx, float ry, float rz) =>
        Matrix4x4.CreateRotationZ(Rad(rz)) * Matrix4x4.CreateRotationX(Rad(rx)) * Matrix4x4.CreateRotationY(Rad(ry));

    static Vector2 V(float x, float y) => new(x, y);
    static Vector3 V3(float x, float y, float z) => new(x, y, z);

    static MeshData Sphere(float r = 1f, int slices = 16, int stacks = 10) => MeshBuilder.UvSphere(r, slices, stacks);
    static MeshData Ball(Vector3 radii, int slices = 16, int stacks = 10) => MeshBuilder.Ellipsoid(radii, slices, stacks);
    /// <summary>A little ball (an eye's shine, a seed); a coarse one smaller than a few pixels is a double cone.</summary>
    static MeshData SmallBall(float r) => MeshBuilder.UvSphere(r, 10, MeshBuilder.Detail < 0.5f && r < 0.035f ? 2 : 6);

    /// <summary>Points of a quadratic Bezier curve.</summary>
    static Vector3[] Curve(Vector3 a, Vector3 control, Vector3 b, int steps = 10)
    {
        var pts = new Vector3[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            pts[i] = (1 - t) * (1 - t) * a + 2 * (1 - t) * t * control + t * t * b;
        }
        return pts;
    }

    static MeshData Rod(Vector3[] path, float r0, float r1, int sides = 8) =>
        MeshBuilder.Tube(path, t => r0 + (r1 - r0) * t, sides);

    /// <summary>A round cartoon eye looking along its local +Z, turned by <paramref name="yaw"/> degrees.</summary>
    static void Eye(TileKit k, Vector3 p, float r, float yaw = 0f, Color32? iris = null)
    {
        var turn = Matrix4x4.CreateRotationY(Rad(yaw));
        k.Part(Ball(new(r, r * 1.2f, r * 0.6f), 12, 8), iris ?? Ink, turn * Matrix4x4.CreateTranslation(p));
        var shine = Vector3.Transform(new Vector3(r * 0.32f, r * 0.45f, r * 0.5f), turn);
        k.Part(SmallBall(r * 0.34f), White, Matrix4x4.CreateTranslation(p + shine));
    }

    static void Eyes(TileKit k, float x, float y, float z, float r, float yawOut = 12f)
    {
        Eye(k, V3(-x, y, z), r, -yawOut);
        Eye(k, V3(x, y, z), r, yawOut);
    }

    static void Cheeks(TileKit k, float x, float y, float z, float r, float yawOut = 25f)
    {
        k.Part(Ball(new(r, r * 0.7f, r * 0.3f), 10, 6), Blush, MS(Vector3.One, -x, y, z, 0, -yawOut));
        k.Part(Ball(new(r, r * 0.7f, r * 0.3f), 10, 6), Blush, MS(Vector3.One, x, y, z, 0, yawOut));
    }

    static MeshData Leaf(float w, float l, float depth = 0.05f) => MeshBuilder.Extrude(Shapes2D.Leaf(w, l, 18), depth, depth * 0.35f, 1);

    // ---------------------------------------------------------------- texture helpers

    static RectI Col(int i, int n = 1) => TileKit.ColumnRect(i, n);

    static void Grad(ImageData img, RectI r, Color32 top, Color32 bottom) =>
        ImageDraw.FillRect(img, r.X, r.Y, r.W, r.H, Paint.Vertical(r.Y, r.Bottom, top, bottom));

    static Color32 A(Color32 c, byte alpha) => c with { A = alpha };

    static void Speckle(ImageData img, RectI r, int count, float r0, float r1, Color32 c, int seed) =>
        ImageDraw.Speckles(img, count, r0, r1, c, seed, r);

    /// <summary>Short strokes of mixed colours, like sprinkles on icing.</summary>
    static void Sprinkles(ImageData img, RectI r, int count, int seed, params Color32[] colours)
    {
        var rng = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            var c = new Vector2(r.X + 3 + (float)rng.NextDouble() * (r.W - 6), r.Y + 3 + (float)rng.NextDouble() * (r.H - 6));
            float a = (float)rng.NextDouble() * MathF.Tau;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 2.6f;
            ImageDraw.Line(img, c - d, c + d, 2.2f, colours[i % colours.Length]);
        }
    }

    /// <summary>A soft white sheen: a blurred-looking ellipse at the given spot.</summary>
    static void Sheen(ImageData img, float cx, float cy, float rx, float ry, byte alpha = 110)
    {
        ImageDraw.FillEllipse(img, new(cx, cy), rx, ry, Paint.Radial(new(cx, cy), MathF.Max(rx, ry), A(White, alpha), A(White, 0)));
    }

    /// <summary>Collects the parts of one kind and fits the result to the unit box.</summary>
    internal sealed class TileKit
    {
        public const int PatternRows = 112;

        /// <summary>Where plain parts sample the texture: the middle of the white strip.</summary>
        public static readonly UvRect Plain = UvRect.Point(0.5f, (PatternRows + 8f) / TextureSize);

        readonly List<MeshPart> _parts = new();

        /// <summary>Column i of n of the pattern area, inset by a texel and a half so filtering stays inside.</summary>
        public static UvRect Column(int i, int n)
        {
            var r = ColumnRect(i, n);
            return new UvRect((r.X + 1.5f) / TextureSize, 1.5f / TextureSize, (r.Right - 1.5f) / TextureSize, (PatternRows - 1.5f) / TextureSize);
        }

        public static RectI ColumnRect(int i, int n) => new(i * TextureSize / n, 0, TextureSize / n, PatternRows);

        /// <summary>A part coloured by its vertex colour alone.</summary>
        public TileKit Part(MeshData mesh, Color32 color, Matrix4x4 transform)
        {
            _parts.Add(new MeshPart(mesh, transform, color, Plain));
            return this;
        }

        public TileKit Part(MeshData mesh, Color32 color) => Part(mesh, color, Matrix4x4.Identity);

        /// <summary>A part that shows column <paramref name="col"/> of <paramref name="cols"/> of the texture.</summary>
        public TileKit Tex(MeshData mesh, Matrix4x4 transform, int col = 0, int cols = 1)
        {
            _parts.Add(new MeshPart(mesh, transform, Color32.White, Column(col, cols)));
            return this;
        }

        public TileKit Tex(MeshData mesh, int col = 0, int cols = 1) => Tex(mesh, Matrix4x4.Identity, col, cols);

        /// <summary>
        /// Combines the parts and fits them to the unit box. A kind thinner than
        /// <paramref name="minThickness"/> on its thinnest axis is thickened along that axis, so that flat
        /// kinds still lie, stack and get picked in the heap.
        /// </summary>
        /// <remarks><paramref name="size"/> below 1 shrinks kinds that fill their whole box (cubes), which
        /// would otherwise look bigger in the heap than round kinds of the same box.</remarks>
        public MeshData Build(float minThickness = 0.25f, float size = 1f)
        {
            var mesh = MeshBuilder.FitToBox(MeshBuilder.Combine(_parts), new Vector3(size));
            var (min, max) = mesh.Bounds();
            var extent = max - min;
            float thinnest = MathF.Min(extent.X, MathF.Min(extent.Y, extent.Z));
            if (thinnest >= minThickness) return mesh;
            var stretch = new Vector3(
                extent.X == thinnest ? minThickness / thinnest : 1f,
                extent.Y == thinnest ? minThickness / thinnest : 1f,
                extent.Z == thinnest ? minThickness / thinnest : 1f);
            return MeshBuilder.Transform(mesh, Matrix4x4.CreateScale(stretch));
        }
    }
}
