using System.Numerics;
using Engine.Rendering;

namespace Morvela3D;

/// <summary>
/// The play box the tiles lie in and the slot bar, drawn in code. The box's floor top is at y = 0 and its
/// inner area is width x depth centred on the origin; the walls stand outside that area. The bar lies in
/// the XZ plane too, its top at y = 0, slots along X centred on the origin.
/// </summary>
public static class BoardArt
{
    public const float DefaultWidth = 7f;
    public const float DefaultDepth = 9f;
    public const float FloorThickness = 0.3f;
    public const float WallHeight = 0.9f;
    public const float WallThickness = 0.4f;

    /// <summary>Width of one slot of the bar, centre to centre.</summary>
    public const float SlotWidth = 1.1f;
    public const int BaseSlots = 7;
    public const int MaxSlots = 8;
    public const float BarDepth = 1.5f;
    public const float BarHeight = 0.3f;

    public const int TextureSize = 256;

    // Texture regions (in a 256x256 texture): floor pattern on the left, plain colour swatches on the right.
    static readonly UvRect FloorUv = Region(0, 0, 192, 192);
    static readonly UvRect WallUv = Region(200, 8, 48, 48);
    static readonly UvRect RimUv = Region(200, 72, 48, 48);
    static readonly UvRect TrayUv = Region(0, 200, 96, 48);
    static readonly UvRect SlotUv = Region(104, 200, 64, 48);
    static readonly UvRect ExtraSlotUv = Region(176, 200, 72, 48);
    static readonly UvRect TrayRimUv = Region(200, 136, 48, 48);

    static UvRect Region(int x, int y, int w, int h) =>
        new((x + 2f) / TextureSize, (y + 2f) / TextureSize, (x + w - 2f) / TextureSize, (y + h - 2f) / TextureSize);

    /// <summary>The box: a floor and four low walls with rounded rims around a width x depth area.</summary>
    public static MeshData BuildBoxMesh(float width = DefaultWidth, float depth = DefaultDepth)
    {
        if (width <= 0 || depth <= 0) throw new ArgumentOutOfRangeException(nameof(width), "box size must be positive");
        var parts = new List<MeshPart>();
        float outerW = width + 2 * WallThickness, outerD = depth + 2 * WallThickness;
        parts.Add(new MeshPart(MeshBuilder.RoundedBox(new(outerW, FloorThickness, outerD), 0.12f, 2),
            Matrix4x4.CreateTranslation(0, -FloorThickness / 2, 0), Color32.White, FloorUv));
        foreach (var (centre, size) in WallBoxes(width, depth))
        {
            // The wall body and, on top, a rounded rim a little wider than the wall.
            var body = size with { Y = size.Y - 0.1f };
            parts.Add(new MeshPart(MeshBuilder.RoundedBox(body, 0.12f, 2),
                Matrix4x4.CreateTranslation(centre - new Vector3(0, 0.05f, 0)), Color32.White, WallUv));
            var rimSize = new Vector3(size.X + 0.12f, 0.34f, size.Z + 0.12f);
            parts.Add(new MeshPart(MeshBuilder.RoundedBox(rimSize, 0.17f, 3),
                Matrix4x4.CreateTranslation(centre.X, WallHeight - 0.1f, centre.Z), Color32.White, RimUv));
        }
        return MeshBuilder.Combine(parts);
    }

    /// <summary>Box-shaped colliders of the play box: the floor, then the four walls (centre and full size).</summary>
    public static IReadOnlyList<(Vector3 Centre, Vector3 Size)> BoxColliders(float width = DefaultWidth, float depth = DefaultDepth)
    {
        // plain arrays: a list of tuples and an iterator had their code compiled in a level's first frame
        var walls = WallBoxes(width, depth);
        var boxes = new (Vector3, Vector3)[walls.Length + 1];
        boxes[0] = (new Vector3(0, -FloorThickness / 2, 0), new Vector3(width + 2 * WallThickness, FloorThickness, depth + 2 * WallThickness));
        walls.CopyTo(boxes, 1);
        return boxes;
    }

    static (Vector3 Centre, Vector3 Size)[] WallBoxes(float width, float depth)
    {
        float t = WallThickness, h = WallHeight;
        float outerD = depth + 2 * t;
        return
        [
            (new Vector3(-(width + t) / 2, h / 2, 0), new Vector3(t, h, outerD)),
            (new Vector3((width + t) / 2, h / 2, 0), new Vector3(t, h, outerD)),
            (new Vector3(0, h / 2, -(depth + t) / 2), new Vector3(width, h, t)),
            (new Vector3(0, h / 2, (depth + t) / 2), new Vector3(width, h, t)),
        ];
    }

    /// <summary>
    /// The slot bar: a rounded tray with seven slot markers, or eight when <paramref name="extraSlot"/> is set
    /// (the eighth on the right, marked in gold). The tray is sized for its slot count.
    /// </summary>
    public static MeshData BuildBarMesh(bool extraSlot = false)
    {
        int slots = extraSlot ? MaxSlots : BaseSlots;
        float length = slots * SlotWidth + 0.35f;
        var parts = new List<MeshPart>
        {
            new(MeshBuilder.RoundedBox(new(length, BarHeight, BarDepth), 0.14f, 3),
                Matrix4x4.CreateTranslation(0, -BarHeight / 2, 0), Color32.White, TrayUv),
        };
        // A raised rim around the tray so it reads as a tray, not a slab.
        float rimR = 0.09f;
        var rimFrontBack = MeshBuilder.Capsule(rimR, length - 0.2f, 10, 3);
        var rimSide = MeshBuilder.Capsule(rimR, BarDepth - 0.2f, 10, 3);
        var rot = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        var rotSide = Matrix4x4.CreateRotationX(MathF.PI / 2);
        parts.Add(new MeshPart(rimFrontBack, rot * Matrix4x4.CreateTranslation(0, 0.02f, BarDepth / 2 - 0.1f), Color32.White, TrayRimUv));
        parts.Add(new MeshPart(rimFrontBack, rot * Matrix4x4.CreateTranslation(0, 0.02f, -BarDepth / 2 + 0.1f), Color32.White, TrayRimUv));
        parts.Add(new MeshPart(rimSide, rotSide * Matrix4x4.CreateTranslation(length / 2 - 0.1f, 0.02f, 0), Color32.White, TrayRimUv));
        parts.Add(new MeshPart(rimSide, rotSide * Matrix4x4.CreateTranslation(-length / 2 + 0.1f, 0.02f, 0), Color32.White, TrayRimUv));
        var marker = MeshBuilder.RoundedBox(new(SlotWidth - 0.16f, 0.06f, SlotWidth - 0.06f), 0.025f, 1);
        for (int i = 0; i < slots; i++)
        {
            var p = SlotPosition(i, extraSlot);
            parts.Add(new MeshPart(marker, Matrix4x4.CreateTranslation(p.X, 0.0f, p.Z), Color32.White, i == BaseSlots ? ExtraSlotUv : SlotUv));
        }
        return MeshBuilder.Combine(parts);
    }

    /// <summary>Where a tile in slot <paramref name="index"/> sits on the bar (on the tray's top, y = 0).</summary>
    public static Vector3 SlotPosition(int index, bool extraSlot = false)
    {
        int slots = extraSlot ? MaxSlots : BaseSlots;
        if ((uint)index >= (uint)slots) throw new ArgumentOutOfRangeException(nameof(index), $"slot {index} is outside 0..{slots - 1}");
        return new Vector3((index - (slots - 1) / 2f) * SlotWidth, 0, 0);
    }

    /// <summary>
    /// The one texture of the box and the bar: a soft quilted floor, the wall, rim and tray colours, the slot
    /// markers and the gold-edged extra slot, each in its own region that the meshes' UVs point at.
    /// </summary>
    public static ImageData BuildTexture()
    {
        var img = new ImageData(TextureSize, TextureSize);
        ImageDraw.Fill(img, Color32.White);
        // Floor: rounded cushions in two soft tones, with a light sheen in the middle.
        ImageDraw.FillRect(img, 0, 0, 192, 192, Color32.FromHex(0xFFE9D6));
        const int cells = 6;
        float cell = 192f / cells;
        for (int y = 0; y < cells; y++)
            for (int x = 0; x < cells; x++)
            {
                var c = ((x + y) & 1) == 0 ? Color32.FromHex(0xFFF4EA) : Color32.FromHex(0xFFDCC2);
                ImageDraw.FillRoundedRect(img, x * cell + 2, y * cell + 2, cell - 4, cell - 4, 8, c);
            }
        ImageDraw.FillRect(img, 0, 0, 192, 192, Paint.Radial(new(96, 96), 130, Color32.FromHex(0xFFFFFF, 60), Color32.FromHex(0xE8A880, 40)));
        Swatch(img, 200, 8, 48, Color32.FromHex(0xFF9E80), Color32.FromHex(0xF4794F));
        Swatch(img, 200, 72, 48, Color32.FromHex(0xFFD180), Color32.FromHex(0xFFB74D));
        Swatch(img, 0, 200, 96, Color32.FromHex(0x9575CD), Color32.FromHex(0x7E57C2));
        Swatch(img, 200, 136, 48, Color32.FromHex(0xB39DDB), Color32.FromHex(0x9C84D4));
        ImageDraw.FillRect(img, 104, 200, 64, 48, Color32.FromHex(0xEDE7F6));
        ImageDraw.StrokeRoundedRect(img, 108, 204, 56, 40, 8, 3, Color32.FromHex(0xD1C4E9));
        ImageDraw.FillRect(img, 176, 200, 72, 48, Color32.FromHex(0xFFF3C4));
        ImageDraw.StrokeRoundedRect(img, 180, 204, 64, 40, 8, 5, Color32.FromHex(0xFFC107));
        return img;
    }

    static void Swatch(ImageData img, int x, int y, int w, Color32 top, Color32 bottom) =>
        ImageDraw.FillRect(img, x, y, w, 48, Paint.Vertical(y, y + 48, top, bottom));
}
