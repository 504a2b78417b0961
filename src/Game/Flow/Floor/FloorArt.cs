using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Rendering;

/// <summary>
/// The floor the home screen and the level stand on, drawn in code: its two materials (a meadow for
/// home, warm boards for the level) and its two sets of leaves, each under its catalogue key.
/// </summary>
public static class FloorArt
{
    public const string HomeMaterialKey = "Materials/FloorHome";
    public const string GameplayMaterialKey = "Materials/FloorGameplay";
    public const string HomeLeavesKey = "Prefabs/LeavesGreenHome";
    public const string GameplayLeavesKey = "Prefabs/LeavesGreenGameplay";

    /// <summary>The floor's size and height: wide enough to fill the view, just under the play box.</summary>
    public const float Size = 90f;
    public const float Height = -0.32f;
    const int TextureSize = 512;

    // made once, by whichever of the art worker and the main thread asks first (the other waits for it)
    static readonly Lazy<ImageData> HomeTexture = new(MeadowTexture), GameplayTexture = new(BoardsTexture);
    static MeshData? _floorMesh, _leafMesh, _blossomMesh;

    public static void Register()
    {
        Catalog.Register(HomeMaterialKey, () => new Material(Color32.White, HomeTexture.Value) { Name = "FloorHome", Specular = 0.05f, CastShadows = false });
        Catalog.Register(GameplayMaterialKey, () => new Material(Color32.White, GameplayTexture.Value) { Name = "FloorGameplay", Specular = 0.15f, CastShadows = false });
        Catalog.RegisterTemplate(HomeLeavesKey, () => Leaves("LeavesGreenHome", home: true));
        Catalog.RegisterTemplate(GameplayLeavesKey, () => Leaves("LeavesGreenGameplay", home: false));
    }

    /// <summary>Paints the floors' textures now (a worker at start), so no frame waits for them.</summary>
    public static void PaintAhead()
    {
        _ = HomeTexture.Value;
        _ = GameplayTexture.Value;
    }

    public static MeshData FloorMesh => _floorMesh ??= MeshBuilder.Box(new Vector3(Size, 0.2f, Size));

    /// <summary>Soft meadow squares in two greens with a light sheen in the middle.</summary>
    static ImageData MeadowTexture()
    {
        var img = new ImageData(TextureSize, TextureSize);
        ImageDraw.Fill(img, Color32.FromHex(0x6FC27A));
        const int cells = 36;
        float cell = TextureSize / (float)cells;
        for (int y = 0; y < cells; y++)
            for (int x = 0; x < cells; x++)
            {
                var c = ((x + y) & 1) == 0 ? Color32.FromHex(0x8AD48F) : Color32.FromHex(0x76C880);
                ImageDraw.FillRoundedRect(img, x * cell + 1f, y * cell + 1f, cell - 2f, cell - 2f, 4f, c);
            }
        ImageDraw.FillRect(img, 0, 0, TextureSize, TextureSize,
            Paint.Radial(new(TextureSize / 2f, TextureSize / 2f), TextureSize * 0.6f, Color32.FromHex(0xFFFFFF, 50), Color32.FromHex(0x2E7D32, 40)));
        return img;
    }

    /// <summary>Warm boards with staggered joints, darker towards the edges.</summary>
    static ImageData BoardsTexture()
    {
        var img = new ImageData(TextureSize, TextureSize);
        ImageDraw.Fill(img, Color32.FromHex(0xC98E5A));
        const int rows = 48;
        float row = TextureSize / (float)rows;
        for (int r = 0; r < rows; r++)
        {
            var tone = (r % 3) switch { 0 => Color32.FromHex(0xD9A06A), 1 => Color32.FromHex(0xCF9560), _ => Color32.FromHex(0xE0AA76) };
            ImageDraw.FillRect(img, 0, r * row + 1f, TextureSize, row - 2f, tone);
            float offset = (r * 37) % 64;
            for (float x = offset; x < TextureSize; x += 64f)
                ImageDraw.FillRect(img, x, r * row, 2f, row, Color32.FromHex(0x9C6A3C));
        }
        ImageDraw.FillRect(img, 0, 0, TextureSize, TextureSize,
            Paint.Radial(new(TextureSize / 2f, TextureSize / 2f), TextureSize * 0.62f, Color32.FromHex(0xFFF3E0, 40), Color32.FromHex(0x5D3A1A, 70)));
        return img;
    }

    /// <summary>
    /// Leaves (and on the home screen a few blossoms) scattered around the play area, never on it; placed
    /// on the floor's top face (the leaf sets hang under the floor).
    /// </summary>
    static GameObject Leaves(string name, bool home)
    {
        var root = new GameObject(name, Catalog.TemplateParent);
        var rng = new Random(home ? 4021 : 977);
        int count = home ? 26 : 16;
        var leafColours = home
            ? new[] { Color32.FromHex(0x43A047), Color32.FromHex(0x66BB6A), Color32.FromHex(0x2E7D32) }
            : new[] { Color32.FromHex(0x2E7D32), Color32.FromHex(0x388E3C), Color32.FromHex(0x1B5E20) };
        var leaf = _leafMesh ??= MeshBuilder.Ellipsoid(new Vector3(0.9f, 0.07f, 0.38f), 12, 6);
        for (int i = 0; i < count; i++)
        {
            var position = AroundTheBox(rng, home);
            float scale = 0.55f + (float)rng.NextDouble() * 0.5f;
            var go = new GameObject("Leaf" + i, root);
            go.Transform.LocalPosition = position;
            go.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll((float)rng.NextDouble() * MathF.Tau, 0f, 0.1f);
            go.Transform.LocalScale = new Vector3(scale);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = leaf;
            r.Material = new Material(leafColours[i % leafColours.Length]) { Name = "Leaf", Specular = 0.3f };
        }
        if (home)
        {
            var blossom = _blossomMesh ??= MeshBuilder.UvSphere(0.28f, 10, 6);
            for (int i = 0; i < 9; i++)
            {
                var go = new GameObject("Blossom" + i, root);
                go.Transform.LocalPosition = AroundTheBox(rng, home) + new Vector3(0, 0.12f, 0);
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = blossom;
                r.Material = new Material(i % 2 == 0 ? Color32.FromHex(0xFF8FB1) : Color32.FromHex(0xFFF176)) { Name = "Blossom" };
            }
        }
        return root;
    }

    static Vector3 AroundTheBox(Random rng, bool home)
    {
        // home keeps the middle clear behind the title and the play button; in a level the box spans
        // about x ±4, z ±5 with the bar beyond it, so the leaves lie before and beyond it
        while (true)
        {
            float x = ((float)rng.NextDouble() * 2f - 1f) * 5f;
            float z = home ? -6f + (float)rng.NextDouble() * 16f : ((float)rng.NextDouble() < 0.5f ? -9f + (float)rng.NextDouble() * 2.6f : 8.2f + (float)rng.NextDouble() * 4f);
            bool clear = home ? Vector2.Distance(new Vector2(x, z), new Vector2(0f, 1.5f)) > 2.6f : true;
            if (clear) return new Vector3(x, 0.06f, z);
        }
    }
}
