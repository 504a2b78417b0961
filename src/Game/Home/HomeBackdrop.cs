using System.Numerics;
using Engine;
using Engine.Rendering;
using Morvela3D;

/// <summary>
/// The home scene's backdrop: a play mat on the floor, wide enough for the camera's pan across all five
/// pages, with little heaps of tiles resting along it so the pan reads as movement.
/// </summary>
public static class HomeBackdrop
{
    public const float Width = 64f, Depth = 36f;
    /// <summary>The mat lies just on the shared floor's top.</summary>
    public const float Height = -0.3f;
    const int TextureWidth = 1024, TextureHeight = 576;

    static ImageData? _texture;
    static MeshData? _mesh;

    /// <summary>Builds the backdrop under a new object and answers how far in front of the camera it lies.</summary>
    public static float Build(Camera camera)
    {
        var root = new GameObject("Backdrop");
        var mat = new GameObject("Mat", root);
        mat.Transform.LocalPosition = new Vector3(0f, Height, -3f);
        var r = mat.AddComponent<MeshRenderer>();
        r.Mesh = _mesh ??= MeshBuilder.Box(new Vector3(Width, 0.02f, Depth));
        r.Material = new Material(Color32.White, _texture ??= MatTexture()) { Name = "HomeMat", Specular = 0.15f, CastShadows = false };
        PlaceTiles(root);
        return DepthOf(camera, Height);
    }

    /// <summary>How far along its view the camera's centre ray meets the plane y = <paramref name="planeY"/>.</summary>
    public static float DepthOf(Camera camera, float planeY)
    {
        var t = camera.Transform;
        float down = -t.Forward.Y;
        return down > 1e-4f ? (t.Position.Y - planeY) / down : 20f;
    }

    static void PlaceTiles(GameObject root)
    {
        var kinds = TileArt.AllKinds.Where(k => !k.Contains("Event", StringComparison.Ordinal)).Take(12).ToArray();
        if (kinds.Length == 0) return;
        var rng = new Random(5150);
        // heaps left and right of the box, out to where the shop and settings pages look
        float[] heapX = { -5.4f, -2.6f, 0f, 2.6f, 5.4f };
        float[] heapZ = { 0.6f, -0.2f, 1.3f, -0.2f, 0.6f };
        int n = 0;
        for (int h = 0; h < heapX.Length; h++)
        {
            float hx = heapX[h], hz = heapZ[h];
            int count = 3 + rng.Next(2);
            for (int i = 0; i < count; i++, n++)
            {
                var kind = kinds[(n * 5 + i) % kinds.Length];
                var go = new GameObject("Tile_" + kind + "_" + n, root);
                go.Transform.LocalPosition = new Vector3(hx + (float)(rng.NextDouble() - 0.5) * 1.4f, Height + 0.35f + (i % 2) * 0.3f,
                    hz + (float)(rng.NextDouble() - 0.5) * 1.4f);
                go.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll((float)rng.NextDouble() * MathF.Tau, (float)(rng.NextDouble() - 0.5) * 0.4f, 0f);
                go.Transform.LocalScale = new Vector3(1.1f);
                var mr = go.AddComponent<MeshRenderer>();
                mr.Details = ArtCatalog.TileMeshes(kind);
                mr.Material = ArtCatalog.TileMaterial(kind);
            }
        }
    }

    /// <summary>A soft pastel mat: a warm gradient, big faint tile shapes and sparkles.</summary>
    static ImageData MatTexture()
    {
        var img = new ImageData(TextureWidth, TextureHeight);
        ImageDraw.Fill(img, Paint.Linear(new(0, 0), new(TextureWidth, TextureHeight), Color32.FromHex(0x9FE0B9), Color32.FromHex(0x8ACDEB)));
        var rng = new Random(31);
        Color32[] tones = { Color32.FromHex(0xFFFFFF, 110), Color32.FromHex(0xFFE27A, 120), Color32.FromHex(0xFFA8D4, 120), Color32.FromHex(0x8FC8FF, 130) };
        for (int i = 0; i < 60; i++)
        {
            var c = new Vector2((float)rng.NextDouble() * TextureWidth, (float)rng.NextDouble() * TextureHeight);
            float s = 40f + (float)rng.NextDouble() * 70f;
            ImageDraw.FillRoundedRect(img, c, new Vector2(s, s), s * 0.22f, (float)rng.NextDouble() * MathF.PI, tones[i % tones.Length]);
        }
        for (int i = 0; i < 90; i++)
        {
            var c = new Vector2((float)rng.NextDouble() * TextureWidth, (float)rng.NextDouble() * TextureHeight);
            ImageDraw.FillCircle(img, c, 2f + (float)rng.NextDouble() * 4f, Color32.FromHex(0xFFFFFF, 150));
        }
        // a soft edge so the mat blends into the floor around it
        ImageDraw.Fill(img, Paint.Radial(new(TextureWidth / 2f, TextureHeight / 2f), TextureWidth * 0.62f, Color32.FromHex(0xFFFFFF, 0), Color32.FromHex(0x2E7D32, 60)));
        return img;
    }
}
