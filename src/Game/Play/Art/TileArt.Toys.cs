/*
 * Supplies the toy tiles as a table pairing a name and main colour with a mesh builder and a
 * texture painter. Table calls ToyKinds while the class initialises; the builders and painters run
 * later, when BuildMesh or BuildTexture looks a kind up by name. A builder gathers parts in its
 * own TileKit, where Tex shows the painted pattern and Part a plain colour, then Build combines
 * them and fits the result to the box. Coordinates are therefore relative: moving an outermost
 * part can rescale or shift the whole toy.
 */
using System.Numerics;
using Engine.Rendering;

namespace Morvela3D;

public static partial class TileArt
{
    /// <summary>
    /// Runs while Table is being initialised, before White and Ink are assigned, so the main
    /// colours go through Hex. The paint lambdas may use White because they run later. A name must
    /// be unique across all sets, or BuildIndex throws; the order here is the order listed in Sets.
    /// </summary>
    static KindDef[] ToyKinds() => new KindDef[]
    {
        new("RubberDuck", Hex(0xFFD21F), RubberDuck, img =>
        {
            // Column 0 of 1 is the whole pattern area, 128 wide and 112 high. BuildTexture
            // repaints the rows below it white after the painter returns.
            var r = Col(0);
            Grad(img, r, Hex(0xFFE25A), Hex(0xFFC400));
            Sheen(img, 30, 30, 20, 14, 90);
        }),
        new("Dice", Hex(0x33333D), Dice, img =>
        {
            var r = Col(0);
            // The gradient is centred on the pattern area (128 / 2, 112 / 2). The corners are
            // about 85 away, just past the radius of 80, so they get the dark end.
            ImageDraw.FillRect(img, r.X, r.Y, r.W, r.H, Paint.Radial(new(64, 56), 80, Hex(0x4A4A56), Hex(0x24242C)));
        }),
        new("BeachBall", Hex(0xE53935), BeachBall, img =>
        {
            var r = Col(0);
            Color32[] bands = { Hex(0xE53935), White, Hex(0x1E88E5), Hex(0xFDD835), White, Hex(0x43A047) };
            // Six bands are 21.33 pixels wide, so their edges fall between pixels. The extra half
            // pixel overlaps the next band, which is painted over it, and leaves no seam.
            for (int i = 0; i < bands.Length; i++)
                ImageDraw.FillRect(img, i * 128f / bands.Length, 0, 128f / bands.Length + 0.5f, 112, bands[i]);
            // The two white caps come after the bands because they cover the bands' ends.
            ImageDraw.FillRect(img, 0, 0, 128, 12, White);
            ImageDraw.FillRect(img, 0, 100, 128, 12, White);
        }),
        new("TeddyBear", Hex(0xA9713E), TeddyBear, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0xB8804A), Hex(0x9A6335));
            // Dark flecks first, then half as many light ones on top, both translucent. The seeds
            // differ so that the two layers don't share their spots.
            Speckle(img, r, 160, 0.5f, 1.1f, A(Hex(0x7A4A22), 110), 31);
            Speckle(img, r, 80, 0.5f, 1.0f, A(Hex(0xD9A46C), 110), 32);
        }),
        new("ToyCar", Hex(0x1E88E5), ToyCar, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0x42A5F5), Hex(0x1565C0));
            ImageDraw.FillRect(img, 0, 52, 128, 8, White);
            Sheen(img, 40, 28, 30, 10, 80);
        }),
        new("Rocket", Hex(0xF2F2F2), Rocket, img =>
        {
            var r = Col(0);
            Grad(img, r, White, Hex(0xE0E6EE));
            ImageDraw.FillRect(img, 0, 0, 128, 30, Hex(0xE53935));
            ImageDraw.FillRect(img, 0, 30, 128, 4, Hex(0xB71C1C));
            ImageDraw.FillRect(img, 0, 84, 128, 10, Hex(0xE53935));
            ImageDraw.Dots(img, 10, 1.2f, A(Hex(0x90A4AE), 200), false, new RectI(0, 72, 128, 8));
        }),
        new("Robot", Hex(0xB4B4BA), Robot, img =>
        {
            var r = Col(0);
            ImageDraw.FillRect(img, r.X, r.Y, r.W, r.H, Paint.Radial(new(64, 50), 80, Hex(0xD6D6DA), Hex(0x9C9CA3)));
            ImageDraw.StrokeRoundedRect(img, 8, 8, 112, 96, 16, 2, A(Hex(0x607080), 160));
            // The rivets sit 8 pixels in from the frame's edges: the frame spans 8 to 120 across
            // and 8 to 104 down, giving 16 and 112, 16 and 96.
            foreach (var p in new[] { new Vector2(16, 16), new Vector2(112, 16), new Vector2(16, 96), new Vector2(112, 96) })
                ImageDraw.FillCircle(img, p, 3, Hex(0x6B7785));
        }),
        new("Yoyo", Hex(0x8E44AD), Yoyo, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0xA55BC8), Hex(0x7B3598));
            ImageDraw.Stripes(img, 0, 14, 0.2f, A(Hex(0xE1BEE7), 150), new RectI(0, 0, 128, 30), 3);
            ImageDraw.FillRect(img, 0, 8, 128, 3, A(White, 180));
        }),
        new("Drum", Hex(0xFF8F00), Drum, img =>
        {
            var r = Col(0);
            ImageDraw.FillRect(img, r.X, r.Y, r.W, r.H, Hex(0xFF8F00));
            ImageDraw.FillRect(img, 0, 0, 128, 30, Hex(0xFFF8E7));
            ImageDraw.FillRect(img, 0, 82, 128, 30, Hex(0xFFF8E7));
            var zig = new List<Vector2>();
            // Nine points, 16 pixels apart, run from x = 0 to 128. Both ends are even points at y
            // = 40, so the zigzag matches up where the left and right edges meet.
            for (int i = 0; i <= 8; i++) zig.Add(new Vector2(i * 16, (i & 1) == 0 ? 40 : 72));
            ImageDraw.Polyline(img, zig, 4, White);
            // Each dot lies on the middle of a zigzag stroke: halfway between two points, at y =
            // (40 + 72) / 2 = 56.
            for (int i = 0; i < 8; i++) ImageDraw.FillCircle(img, new(i * 16 + 8, 56), 3, Hex(0xFFD54F));
        }),
        new("SpinningTop", Hex(0xF06292), SpinningTop, img =>
        {
            var r = Col(0);
            Color32[] bands = { Hex(0xF06292), Hex(0xFFEB3B), Hex(0xF06292), White, Hex(0x4FC3F7), Hex(0xF06292) };
            // Bands start at 20, 32 and so on to 80. Each is half a pixel too tall to hide the
            // seam, and the fill from row 92 below covers the last one's excess.
            for (int i = 0; i < bands.Length; i++)
                ImageDraw.FillRect(img, 0, 20 + i * 12, 128, 12.5f, bands[i]);
            ImageDraw.FillRect(img, 0, 0, 128, 20, Hex(0xF06292));
            ImageDraw.FillRect(img, 0, 92, 128, 20, Hex(0xC2185B));
            ImageDraw.Dots(img, 16, 2.2f, White, false, new RectI(0, 56, 128, 12));
            Sheen(img, 24, 40, 16, 30, 90);
        }),
    };

    /// <summary>
    /// The duck looks along +X, so its left and right sides are mirrored in z.
    /// </summary>
    static MeshData RubberDuck()
    {
        var k = new TileKit();
        k.Tex(Ball(new(0.38f, 0.25f, 0.3f), 20, 12), M(-0.02f, -0.2f, 0));
        k.Tex(MeshBuilder.Cone(0.15f, 0.22f, 12), MS(new(1, 1, 0.8f), -0.36f, -0.06f, 0, rz: 55));
        k.Tex(Sphere(0.22f, 18, 12), M(0.16f, 0.18f, 0));
        var beak = Hex(0xFF8F00);
        k.Part(Ball(new(0.14f, 0.045f, 0.1f), 12, 8), beak, M(0.38f, 0.16f, 0, rz: 8));
        k.Part(Ball(new(0.11f, 0.035f, 0.08f), 12, 8), Hex(0xF57C00), M(0.36f, 0.11f, 0, rz: -6));
        // Yaw 30 and 150 turn the eyes' +Z to (0.5, 0, 0.87) and (0.5, 0, -0.87): one to each
        // side, both leaning toward the beak.
        Eye(k, V3(0.26f, 0.24f, 0.16f), 0.04f, 30);
        Eye(k, V3(0.26f, 0.24f, -0.16f), 0.04f, 150);
        var wing = Ball(new(0.17f, 0.1f, 0.05f), 12, 8);
        k.Part(wing, Hex(0xFFC107), M(-0.08f, -0.14f, 0.28f, rz: 15));
        k.Part(wing, Hex(0xFFC107), M(-0.08f, -0.14f, -0.28f, rz: 15));
        return k.Build();
    }

    /// <summary>
    /// The box reaches 0.4 from the centre and the 21 pips stand out to about 0.425, so the whole
    /// is already close to the 0.85 that Build fits it to.
    /// </summary>
    static MeshData Dice()
    {
        var k = new TileKit();
        k.Tex(MeshBuilder.RoundedBox(new(0.8f), 0.15f, 3));
        // a coarse pip is a flat double cone: seen face on, still a round dot
        var pip = Ball(new(0.075f, 0.075f, 0.03f), 10, MeshBuilder.Detail < 0.5f ? 2 : 6);
        // Opposite faces add up to seven: front 1, back 6, right 3, left 4, top 2, bottom 5.
        (Vector3 N, Vector3 R, Vector3 T, int Count)[] faces =
        {
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 1), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, 6),
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, 3), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, 4),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, 2), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, 5),
        };
        foreach (var (n, r, t, count) in faces)
        {
            // The rows send the pip's local X to R, Y to T and its thin Z axis to the face normal.
            // R x T must equal N in the table above, or the matrix mirrors the pip and turns its
            // triangles inside out.
            var basis = new Matrix4x4(r.X, r.Y, r.Z, 0, t.X, t.Y, t.Z, 0, n.X, n.Y, n.Z, 0, 0, 0, 0, 1);
            foreach (var (x, y) in PipLayout(count))
            {
                // 0.395 sinks the pip's centre just under the face at 0.4. On top, the layout
                // point (-1, -1) becomes (-0.2, 0.395, 0.2), as T is -Z there.
                var pos = n * 0.395f + r * (x * 0.2f) + t * (y * 0.2f);
                k.Part(pip, White, basis * Matrix4x4.CreateTranslation(pos));
            }
        }
        return k.Build(size: 0.85f);
    }

    /// <summary>
    /// Pip centres in grid steps from -1 to 1, which Dice scales by 0.2. The default case is the
    /// six, so any number outside 1 to 5 also gives six pips.
    /// </summary>
    static IEnumerable<(float X, float Y)> PipLayout(int n) => n switch
    {
        1 => new[] { (0f, 0f) },
        2 => new[] { (-1f, -1f), (1f, 1f) },
        3 => new[] { (-1f, -1f), (0f, 0f), (1f, 1f) },
        4 => new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) },
        5 => new[] { (-1f, -1f), (1f, -1f), (0f, 0f), (-1f, 1f), (1f, 1f) },
        _ => new[] { (-1f, -1f), (1f, -1f), (-1f, 0f), (1f, 0f), (-1f, 1f), (1f, 1f) },
    };

    static MeshData BeachBall()
    {
        var k = new TileKit();
        // The tilt tips the ball's +Y end toward +Z, the side the tile shows.
        k.Tex(Sphere(0.5f, 24, 14), M(rx: 20));
        return k.Build(size: 0.92f);
    }

    static MeshData TeddyBear()
    {
        var k = new TileKit();
        var light = Hex(0xE3B98A);
        k.Tex(Ball(new(0.27f, 0.29f, 0.23f), 16, 10), M(0, -0.2f, 0));
        k.Tex(Sphere(0.25f, 18, 12), M(0, 0.2f, 0));
        var ear = Sphere(0.09f, 12, 8);
        k.Tex(ear, M(-0.19f, 0.4f, -0.02f));
        k.Tex(ear, M(0.19f, 0.4f, -0.02f));
        var inner = Ball(new(0.055f, 0.055f, 0.03f), 10, 6);
        k.Part(inner, light, M(-0.19f, 0.4f, 0.06f));
        k.Part(inner, light, M(0.19f, 0.4f, 0.06f));
        k.Part(Ball(new(0.12f, 0.085f, 0.08f), 14, 8), light, M(0, 0.14f, 0.19f));
        k.Part(Ball(new(0.045f, 0.032f, 0.03f), 10, 6), Ink, M(0, 0.17f, 0.27f));
        Eyes(k, 0.09f, 0.26f, 0.21f, 0.032f);
        // The patch reaches z = 0.18 + 0.06 = 0.24, only 0.01 past the body's 0.23; a smaller z or
        // depth would bury it.
        k.Part(Ball(new(0.15f, 0.17f, 0.06f), 14, 8), light, M(0, -0.22f, 0.18f));
        var limb = Ball(new(0.09f, 0.14f, 0.09f), 12, 8);
        k.Tex(limb, M(-0.27f, -0.12f, 0.05f, rz: -35));
        k.Tex(limb, M(0.27f, -0.12f, 0.05f, rz: 35));
        // A turn of 70 degrees about X swings the limb's long axis from up to almost straight
        // forward, so the bear sits.
        k.Tex(limb, M(-0.15f, -0.4f, 0.12f, rx: 70));
        k.Tex(limb, M(0.15f, -0.4f, 0.12f, rx: 70));
        var bowSide = MeshBuilder.Cone(0.06f, 0.13f, 8);
        var red = Hex(0xE53935);
        // MS scales before it turns, so 0.5 flattens the cone in z, which the turn about Z leaves
        // alone. The opposite turns make the two sides mirror each other.
        k.Part(bowSide, red, MS(new(1, 1, 0.5f), -0.06f, -0.02f, 0.22f, rz: -90));
        k.Part(bowSide, red, MS(new(1, 1, 0.5f), 0.06f, -0.02f, 0.22f, rz: 90));
        k.Part(SmallBall(0.035f), red, M(0, -0.02f, 0.23f));
        return k.Build();
    }

    static MeshData ToyCar()
    {
        var k = new TileKit();
        k.Tex(MeshBuilder.RoundedBox(new(0.95f, 0.28f, 0.5f), 0.1f, 2), M(0, -0.05f, 0));
        k.Tex(MeshBuilder.RoundedBox(new(0.5f, 0.26f, 0.44f), 0.1f, 2), M(-0.06f, 0.18f, 0));
        var glass = Hex(0xB3E5FC);
        var pane = MeshBuilder.RoundedBox(new(0.17f, 0.12f, 0.02f), 0.008f, 1);
        // The cabin's sides are at z = 0.22. Panes 0.02 thick centred at 0.222 stand out by 0.012,
        // which keeps the two surfaces from coinciding.
        foreach (float z in new[] { -0.222f, 0.222f })
        {
            k.Part(pane, glass, M(-0.18f, 0.17f, z));
            k.Part(pane, glass, M(0.05f, 0.17f, z));
        }
        k.Part(MeshBuilder.RoundedBox(new(0.02f, 0.12f, 0.32f), 0.008f, 1), glass, M(0.192f, 0.17f, 0));
        // The profile is (radius, height) and runs from axis to axis, which closes both ends. The
        // lathe turns about Y, so the wheels need rx: 90 to roll about Z.
        var tyre = MeshBuilder.Lathe(new[] { V(0, -0.05f), V(0.11f, -0.05f), V(0.13f, -0.03f), V(0.13f, 0.03f), V(0.11f, 0.05f), V(0, 0.05f) }, 14, creaseAngle: 50f);
        // The hub is 0.11 long against the tyre's 0.1, so it shows by 0.005 on each side.
        var hub = MeshBuilder.Cylinder(0.06f, 0.11f, 10);
        foreach (float x in new[] { -0.28f, 0.28f })
            foreach (float z in new[] { -0.22f, 0.22f })
            {
                k.Part(tyre, Hex(0x37474F), M(x, -0.17f, z, rx: 90));
                // the hubcaps are a detail for a tile drawn large
                if (MeshBuilder.Detail >= 0.5f) k.Part(hub, Hex(0xECEFF1), M(x, -0.17f, z, rx: 90));
            }
        k.Part(SmallBall(0.045f), Hex(0xFFF176), M(0.46f, -0.02f, 0.15f));
        k.Part(SmallBall(0.045f), Hex(0xFFF176), M(0.46f, -0.02f, -0.15f));
        k.Part(MeshBuilder.RoundedBox(new(0.08f, 0.06f, 0.52f), 0.025f, 1), Hex(0xCFD8DC), M(0.47f, -0.13f, 0));
        k.Part(MeshBuilder.RoundedBox(new(0.08f, 0.06f, 0.52f), 0.025f, 1), Hex(0xCFD8DC), M(-0.47f, -0.13f, 0));
        return k.Build();
    }

    static MeshData Rocket()
    {
        var k = new TileKit();
        k.Tex(MeshBuilder.Lathe(new[]
        {
            V(0, -0.36f), V(0.15f, -0.36f), V(0.19f, -0.28f), V(0.21f, -0.1f), V(0.2f, 0.08f), V(0.16f, 0.24f), V(0.1f, 0.36f), V(0.04f, 0.43f), V(0, 0.45f),
        }, 18, creaseAngle: 50f));
        var fin = MeshBuilder.Extrude(new[] { V(0, 0.12f), V(0.17f, -0.08f), V(0.17f, -0.2f), V(0, -0.06f) }, 0.05f, 0.015f, 1);
        // Move out along X first, then turn about the rocket's axis; the other order would put all
        // three fins in one place. The angles 90, 210 and 330 point one fin straight back and two
        // toward the front sides. At x = 0.17 the fins' roots are inside the hull.
        for (int i = 0; i < 3; i++)
            k.Part(fin, Hex(0xE53935), Matrix4x4.CreateTranslation(0.17f, -0.22f, 0) * Matrix4x4.CreateRotationY(Rad(90 + i * 120)));
        k.Part(MeshBuilder.Torus(0.075f, 0.022f, 16, 6), Hex(0x90A4AE), M(0, 0.06f, 0.2f, rx: 90));
        k.Part(Ball(new(0.07f, 0.07f, 0.03f), 12, 6), Hex(0x4FC3F7), M(0, 0.06f, 0.205f));
        k.Part(MeshBuilder.Frustum(0.1f, 0.13f, 0.07f, 12), Hex(0x607D8B), M(0, -0.39f, 0));
        k.Part(MeshBuilder.Cone(0.1f, 0.16f, 10), Hex(0xFFA726), M(0, -0.5f, 0, rx: 180));
        k.Part(MeshBuilder.Cone(0.055f, 0.1f, 8), Hex(0xFFEE58), M(0, -0.47f, 0, rx: 180));
        return k.Build();
    }

    static MeshData Robot()
    {
        var k = new TileKit();
        k.Tex(MeshBuilder.RoundedBox(new(0.7f, 0.56f, 0.5f), 0.13f, 3), M(0, -0.06f, 0));
        var eyeRim = MeshBuilder.Cylinder(0.11f, 0.04f, 14);
        var eye = Ball(new(0.08f, 0.08f, 0.03f), 12, 6);
        // Rim, eye and shine are set at growing z so that each stands out from the one before. The
        // shine moves by +0.03 on both eyes, not mirrored, as if lit from one side.
        foreach (float x in new[] { -0.15f, 0.15f })
        {
            k.Part(eyeRim, Hex(0x455A64), M(x, 0.0f, 0.245f, rx: 90));
            k.Part(eye, Hex(0x4DD0E1), M(x, 0.0f, 0.262f));
            k.Part(SmallBall(0.022f), White, M(x + 0.03f, 0.03f, 0.285f));
        }
        k.Part(MeshBuilder.RoundedBox(new(0.3f, 0.07f, 0.04f), 0.02f, 1), Hex(0x455A64), M(0, -0.19f, 0.25f));
        for (int i = -2; i <= 2; i++)
            k.Part(MeshBuilder.Box(new(0.012f, 0.05f, 0.02f)), Hex(0x9EAAB8), M(i * 0.055f, -0.19f, 0.27f));
        // The rod spans y = 0.2 to 0.4: its foot is sunk in the body, whose top is at 0.22, and
        // the ball hides its upper end.
        k.Part(MeshBuilder.Cylinder(0.022f, 0.2f, 8), Hex(0x78909C), M(0, 0.3f, 0));
        k.Part(Sphere(0.06f, 12, 8), Hex(0xF44336), M(0, 0.42f, 0));
        var ear = MeshBuilder.Lathe(new[] { V(0, -0.05f), V(0.08f, -0.05f), V(0.09f, 0), V(0.08f, 0.05f), V(0, 0.05f) }, 12, creaseAngle: 50f);
        // The profile is the same upside down, so one turn serves both sides.
        k.Part(ear, Hex(0xFF7043), M(-0.37f, -0.04f, 0, rz: 90));
        k.Part(ear, Hex(0xFF7043), M(0.37f, -0.04f, 0, rz: 90));
        return k.Build();
    }

    static MeshData Yoyo()
    {
        var k = new TileKit();
        // The profile starts at 0.04, so the halves, turned to +Z and -Z, leave a gap of 0.08. The
        // axle below is 0.1 long and reaches 0.01 into each.
        var half = MeshBuilder.Lathe(new[] { V(0, 0.04f), V(0.3f, 0.04f), V(0.38f, 0.08f), V(0.42f, 0.16f), V(0.4f, 0.22f), V(0.34f, 0.25f), V(0, 0.25f) }, 24, creaseAngle: 50f);
        k.Tex(half, M(rx: 90));
        k.Tex(half, M(rx: -90));
        k.Part(MeshBuilder.Cylinder(0.09f, 0.1f, 12), Hex(0xF5F5F5), M(rx: 90));
        k.Part(MeshBuilder.Extrude(Shapes2D.Star(5, 0.17f, 0.075f, 0, 0.35f), 0.04f, 0.012f, 1), Hex(0xFFD54F), M(0, 0, 0.255f));
        // The curve is already in tile coordinates, so it needs no transform. It leaves the axle's
        // surface at y = 0.09 and ends at 0.56, where the finger ring begins. A longer string
        // makes the discs smaller once Build fits the whole.
        k.Part(MeshBuilder.Tube(Curve(V3(0, 0.09f, 0), V3(0.05f, 0.35f, 0), V3(0.02f, 0.56f, 0), 8), _ => 0.012f, 6), Hex(0xFAFAFA));
        k.Part(MeshBuilder.Torus(0.05f, 0.014f, 12, 5), Hex(0xFAFAFA), M(0.02f, 0.6f, 0, rx: 90));
        return k.Build();
    }

    static MeshData Drum()
    {
        var k = new TileKit();
        k.Tex(MeshBuilder.Cylinder(0.36f, 0.42f, 22), M(0, -0.08f, 0));
        var rim = MeshBuilder.Torus(0.36f, 0.035f, 22, 6);
        // The cylinder is 0.42 high and centred at -0.08, so its edges are at 0.13 and -0.29; the
        // rims must move with it.
        k.Part(rim, Hex(0xFFD54F), M(0, 0.13f, 0));
        k.Part(rim, Hex(0xFFD54F), M(0, -0.29f, 0));
        var stick = Rod(new[] { V3(-0.3f, 0, 0), V3(0.3f, 0, 0) }, 0.022f, 0.018f, 8);
        var wood = Hex(0xD7A66A);
        k.Part(stick, wood, M(0.02f, 0.24f, 0.05f, ry: 35, rz: 20));
        k.Part(stick, wood, M(-0.02f, 0.24f, 0.05f, ry: -35, rz: -20));
        var tip = SmallBall(0.04f);
        // Sends the stick's end through the same matrix as the stick, giving about (0.25, 0.34,
        // -0.11); b is its mirror image in x. Change a stick's placement here as well, or its tip
        // comes off.
        var a = Vector3.Transform(V3(0.3f, 0, 0), M(0.02f, 0.24f, 0.05f, ry: 35, rz: 20));
        var b = Vector3.Transform(V3(-0.3f, 0, 0), M(-0.02f, 0.24f, 0.05f, ry: -35, rz: -20));
        k.Part(tip, Hex(0xE53935), Matrix4x4.CreateTranslation(a));
        k.Part(tip, Hex(0xE53935), Matrix4x4.CreateTranslation(b));
        return k.Build();
    }

    static MeshData SpinningTop()
    {
        var k = new TileKit();
        k.Tex(MeshBuilder.Lathe(new[]
        {
            V(0, -0.5f), V(0.05f, -0.44f), V(0.3f, -0.14f), V(0.42f, -0.02f), V(0.42f, 0.05f), V(0.32f, 0.13f), V(0.1f, 0.17f), V(0, 0.17f),
        }, 22, creaseAngle: 40f));
        // The handle spans y = 0.155 to 0.405, so it starts inside the body, whose top is at 0.17,
        // and ends inside the knob.
        k.Part(MeshBuilder.Cylinder(0.055f, 0.25f, 10), Hex(0xFFD54F), M(0, 0.28f, 0));
        k.Part(Sphere(0.07f, 10, 6), Hex(0xFFD54F), M(0, 0.42f, 0));
        return k.Build();
    }
}
