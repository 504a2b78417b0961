using System.Numerics;
using Engine.Rendering;

namespace Morvela3D;

// The weekly events' tiles: one festive item per event, each named as the event table's ItemName.
public static partial class TileArt
{
    public const string EggEvent = "EggEvent";
    public const string MooncakeEvent = "MooncakeMidAutumn";
    public const string PumpkinEvent = "PumpkinHalloween";
    public const string PieEvent = "ThanksgivingPie";

    /// <summary>
    /// The event items by the object name the event table gives them (its ItemName, also their pool and
    /// template name) with the art kind that draws them, in the order of the event ids.
    /// </summary>
    public static readonly IReadOnlyList<(string ItemName, string Kind)> EventItems = new[]
    {
        ("Egg_Event", EggEvent), ("Mooncake_MidAutumn", MooncakeEvent), ("Pumpkin_Halloween", PumpkinEvent), ("Thanksgiving_Pie", PieEvent),
    };

    static KindDef[] EventKinds() => new KindDef[]
    {
        new(EggEvent, Hex(0x7ED6F0), Egg, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0x9BE4F7), Hex(0x5EC3E6));
            // painted bands: a zigzag between two stripes, then dots
            ImageDraw.FillRect(img, 0, 40, 128, 10, Hex(0xFF7BAC));
            ImageDraw.FillRect(img, 0, 70, 128, 10, Hex(0xFFD54F));
            for (int x = 0; x < 128; x += 16)
            {
                ImageDraw.Line(img, new(x, 58), new(x + 8, 52), 3f, White);
                ImageDraw.Line(img, new(x + 8, 52), new(x + 16, 58), 3f, White);
            }
            ImageDraw.Dots(img, 16, 3.5f, A(White, 230), true, new RectI(0, 84, 128, 26), new Vector2(8, 8));
            ImageDraw.Dots(img, 16, 3f, A(Hex(0xB388FF), 230), true, new RectI(0, 8, 128, 28), new Vector2(8, 6));
            Sheen(img, 44, 24, 14, 20, 120);
        }),
        new(MooncakeEvent, Hex(0xD99A4E), Mooncake, img =>
        {
            var top = Col(0, 2);
            ImageDraw.FillRect(img, top.X, top.Y, top.W, top.H, Paint.Radial(new(32, 56), 60, Hex(0xE8B66C), Hex(0xC27F36)));
            // the pressed pattern: a flower of petals around a round seal
            var c = new Vector2(32, 56);
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                ImageDraw.FillCircle(img, c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 17f, 6f, A(Hex(0xA8652A), 200));
            }
            ImageDraw.FillCircle(img, c, 9f, A(Hex(0xA8652A), 220));
            ImageDraw.FillCircle(img, c, 5f, A(Hex(0xF2C98A), 220));
            var side = Col(1, 2);
            Grad(img, side, Hex(0xD9964A), Hex(0xB9772E));
            Speckle(img, side, 30, 0.6f, 1.4f, A(Hex(0x8B5A2B), 140), 21);
        }),
        new(PumpkinEvent, Hex(0xFF8A1F), Pumpkin, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0xFFA23A), Hex(0xF57C00));
            ImageDraw.Stripes(img, Rad(90), 16, 0.18f, A(Hex(0xE65100), 150), r);
            Sheen(img, 40, 30, 16, 22, 90);
        }),
        new(PieEvent, Hex(0xE0A060), Pie, img =>
        {
            var crust = Col(0, 2);
            Grad(img, crust, Hex(0xF0C27B), Hex(0xD29A52));
            Speckle(img, crust, 40, 0.6f, 1.3f, A(Hex(0xA86B2E), 140), 33);
            var filling = Col(1, 2);
            Grad(img, filling, Hex(0xE07A2E), Hex(0xB8541C));
            // the lattice of crust strips over the filling
            ImageDraw.Stripes(img, Rad(45), 18, 0.32f, Hex(0xF3CB88), filling);
            ImageDraw.Stripes(img, Rad(-45), 18, 0.32f, Hex(0xEBBE76), filling);
        }),
    };

    static MeshData Egg()
    {
        var k = new TileKit();
        // an egg stands on its round end: a lathe of a slightly pointed profile
        var profile = new List<Vector2>();
        for (int i = 0; i <= 16; i++)
        {
            float t = i / 16f, a = MathF.PI * t;
            float r = MathF.Sin(a) * (0.34f + 0.05f * MathF.Cos(a));
            profile.Add(new Vector2(r, -0.45f * MathF.Cos(a) + 0.04f * MathF.Sin(a)));
        }
        k.Tex(MeshBuilder.Lathe(profile, 18), M(rx: 90));
        return k.Build();
    }

    static MeshData Mooncake()
    {
        var k = new TileKit();
        // a fluted round cake, lying face up, its pressed face toward the camera
        k.Tex(MeshBuilder.Cylinder(0.42f, 0.3f, 24), M(rx: 90), 1, 2);
        k.Tex(MeshBuilder.Cylinder(0.36f, 0.04f, 24), M(0, 0, 0.16f, rx: 90), 0, 2);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            k.Tex(MeshBuilder.Ellipsoid(new(0.08f, 0.08f, 0.15f), 8, 5), M(MathF.Cos(a) * 0.41f, MathF.Sin(a) * 0.41f, 0), 1, 2);
        }
        return k.Build(minThickness: 0.3f);
    }

    static MeshData Pumpkin()
    {
        var k = new TileKit();
        // a squashed round body with six lobes pressed into it, a short green stem and a curl of leaf
        k.Tex(MeshBuilder.Ellipsoid(new(0.42f, 0.3f, 0.42f), 16, 10));
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            k.Tex(MeshBuilder.Ellipsoid(new(0.17f, 0.29f, 0.2f), 8, 6), M(MathF.Cos(a) * 0.22f, 0, MathF.Sin(a) * 0.22f, ry: -i * 60f));
        }
        k.Part(MeshBuilder.Frustum(0.06f, 0.04f, 0.18f, 8), Hex(0x5D8A2E), M(0, 0.33f, 0, rz: 10));
        k.Part(Leaf(0.16f, 0.28f), Hex(0x7CB342), M(0.12f, 0.3f, 0, rx: 90, rz: -30));
        return k.Build();
    }

    static MeshData Pie()
    {
        var k = new TileKit();
        // a round pie in its dish: the crust rim, the latticed top, a little tilt so the top shows
        k.Tex(MeshBuilder.Frustum(0.36f, 0.44f, 0.22f, 24), M(0, -0.05f, 0), 0, 2);
        k.Tex(MeshBuilder.Cylinder(0.4f, 0.04f, 24), M(0, 0.08f, 0), 1, 2);
        k.Tex(MeshBuilder.Torus(0.41f, 0.05f, 24, 8), M(0, 0.08f, 0), 0, 2);
        return k.Build(minThickness: 0.3f);
    }
}
