using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Morvela3D;

namespace Tests.Physics;

/// <summary>
/// The pieces the physics tests build with: the level's box (a floor with four walls), tile-like
/// convex hulls, and plain boxes.
/// </summary>
internal static class PhysicsTestScene
{
    // inner faces of the box: x in -3.5..3.5, z in -4.5..4.5, floor top at y = 0
    public const float HalfX = 3.5f, HalfZ = 4.5f;

    public static void BuildBox(float wallHeight = 6f)
    {
        StaticBox("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(HalfX * 2f + 2f, 1f, HalfZ * 2f + 2f));
        StaticBox("WallLeft", new Vector3(-HalfX - 0.5f, wallHeight / 2f, 0f), new Vector3(1f, wallHeight, HalfZ * 2f + 2f));
        StaticBox("WallRight", new Vector3(HalfX + 0.5f, wallHeight / 2f, 0f), new Vector3(1f, wallHeight, HalfZ * 2f + 2f));
        StaticBox("WallBack", new Vector3(0f, wallHeight / 2f, -HalfZ - 0.5f), new Vector3(HalfX * 2f + 2f, wallHeight, 1f));
        StaticBox("WallFront", new Vector3(0f, wallHeight / 2f, HalfZ + 0.5f), new Vector3(HalfX * 2f + 2f, wallHeight, 1f));
    }

    public static BoxCollider StaticBox(string name, Vector3 position, Vector3 size, int layer = Layers.Default)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public static Rigidbody DynamicBox(string name, Vector3 position, Vector3 size, float mass = 1f, int layer = Layers.Default)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        go.AddComponent<BoxCollider>().Size = size;
        return rb;
    }

    static MeshData? _tileMesh;

    /// <summary>
    /// A tile of about 1 x 0.5 x 1 with rounded, bevelled corners: 48 distinct points, each stored
    /// three times as a rendered mesh stores them (one copy per face normal).
    /// </summary>
    public static MeshData TileMesh => _tileMesh ??= BuildTileMesh();

    static MeshData BuildTileMesh()
    {
        var points = new List<Vector3>();
        const float hx = 0.5f, hy = 0.25f, hz = 0.5f, r = 0.12f, bevel = 0.05f;
        const int arc = 2;
        foreach (float y in new[] { -hy, hy })
            for (int corner = 0; corner < 4; corner++)
            {
                float cx = (corner & 1) == 0 ? hx - r : -(hx - r);
                float cz = (corner & 2) == 0 ? hz - r : -(hz - r);
                float a0 = corner switch { 0 => 0f, 1 => MathF.PI / 2f, 3 => MathF.PI, _ => 1.5f * MathF.PI };
                for (int s = 0; s <= arc; s++)
                {
                    float a = a0 + s * (MathF.PI / 2f) / arc;
                    // the outer ring sits a bevel in from the faces; the inner ring closes the face
                    points.Add(new Vector3(cx + MathF.Cos(a) * r, y - MathF.Sign(y) * bevel, cz + MathF.Sin(a) * r));
                    points.Add(new Vector3(cx + MathF.Cos(a) * (r - bevel), y, cz + MathF.Sin(a) * (r - bevel)));
                }
            }
        var positions = new List<Vector3>();
        foreach (var p in points) { positions.Add(p); positions.Add(p); positions.Add(p); }
        return new MeshData { Positions = positions.ToArray() };
    }

    public static Rigidbody Tile(string name, Vector3 position, Quaternion rotation, float mass = 10f, int layer = GameLayers.Tile)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.SetPositionAndRotation(position, rotation);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.Drag = 1f;
        rb.AngularDrag = 2f;
        go.AddComponent<MeshCollider>().Mesh = TileMesh;
        return rb;
    }

    /// <summary>
    /// Tiles in loose layers above the floor, tilted at random (seeded): they fall, tumble and pile up
    /// the way a level's drop does.
    /// </summary>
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
            var rot = Quaternion.CreateFromAxisAngle(axis, (float)rng.NextDouble() * 0.8f);
            tiles.Add(Tile("Tile" + i, pos, rot));
        }
        return tiles;
    }

    public static bool IsStill(Rigidbody rb) =>
        rb.IsSleeping || (rb.Velocity.Length() < 0.1f && rb.AngularVelocity.Length() < 0.2f);

    public static bool InsideBox(Vector3 p, float margin = 0.05f) =>
        MathF.Abs(p.X) < HalfX + margin && MathF.Abs(p.Z) < HalfZ + margin && p.Y > 0f;
}
