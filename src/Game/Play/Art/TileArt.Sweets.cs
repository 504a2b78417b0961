/*
 * Models and paints the sweets. SweetKinds pairs a name and colour with a mesh builder and a
 * painter, as the other tables do. Where a sweet has two painted materials, the picture is split
 * into two columns: the painter fills Col(0, 2) and Col(1, 2), and the builder passes the same
 * index and count to Tex. Those numbers must agree, or the dough would wear the icing. Parts in
 * one flat colour go through Part and need no space in the picture.
 */
using System.Numerics;
using Engine.Rendering;

namespace Morvela3D;

public static partial class TileArt
{
    static KindDef[] SweetKinds() => new KindDef[]
    {
        new("Donut", Hex(0xFF4F93), Donut, img =>
        {
            var dough = Col(0, 2);
            Grad(img, dough, Hex(0xE9B872), Hex(0xC98B45));
            Speckle(img, dough, 30, 0.6f, 1.2f, A(Hex(0x9C6B30), 120), 2);
            var icing = Col(1, 2);
            Grad(img, icing, Hex(0xFF70A8), Hex(0xF24488));
            Sprinkles(img, icing, 70, 7, Hex(0xFFF176), Hex(0x4FC3F7), White, Hex(0x81C784), Hex(0xBA68C8));
        }),
        new("Lollipop", Hex(0x26C6DA), Lollipop, img =>
        {
            var r = Col(0);
            ImageDraw.FillRect(img, r.X, r.Y, r.W, r.H, Hex(0x26C6DA));
            ImageDraw.Stripes(img, Rad(35), 24, 0.4f, White, r);
            // Same angle and spacing as the white stripes, but shifted by 12, half of the 24 px
            // spacing, so the thin pink line runs between them. The candy cane's green line does
            // the same with 15 of 30.
            ImageDraw.Stripes(img, Rad(35), 24, 0.14f, Hex(0xFF5C9A), r, 12);
        }),
        new("Cupcake", Hex(0xC39BD3), Cupcake, img =>
        {
            var paper = Col(0, 2);
            ImageDraw.FillRect(img, paper.X, paper.Y, paper.W, paper.H, Hex(0xFFCA28));
            // Seven stripes across a 64 px column, each filling half its step, make 14 bands, one
            // for each of the 14 sides of the paper cup in Cupcake.
            ImageDraw.Stripes(img, 0, 64f / 7, 0.5f, Hex(0xFFE38A), paper);
            var frost = Col(1, 2);
            Grad(img, frost, Hex(0xD7B8E4), Hex(0xB388C9));
            // Sprinkles are limited to the top 60 px of the frosting's column, so the rest stays
            // plain.
            Sprinkles(img, new RectI(frost.X, 0, frost.W, 60), 30, 3, Hex(0xFFF176), Hex(0xFF80AB), Hex(0x80DEEA), White);
        }),
        new("Candy", Hex(0xFF9F1C), Candy, img =>
        {
            var r = Col(0);
            ImageDraw.FillRect(img, r.X, r.Y, r.W, r.H, Hex(0xFF9F1C));
            ImageDraw.Stripes(img, Rad(55), 22, 0.42f, Hex(0xFFE066), r);
            Sheen(img, 64, 30, 40, 10, 90);
        }),
        new("IceCream", Hex(0x8EE4C1), IceCream, img =>
        {
            var cone = Col(0, 2);
            ImageDraw.FillRect(img, cone.X, cone.Y, cone.W, cone.H, Hex(0xE3A857));
            // Two sets of stripes at opposite angles cross to make the waffle pattern.
            ImageDraw.Stripes(img, Rad(60), 12, 0.2f, Hex(0xB9772E), cone);
            ImageDraw.Stripes(img, Rad(-60), 12, 0.2f, Hex(0xB9772E), cone);
            var scoop = Col(1, 2);
            Grad(img, scoop, Hex(0xA8F0D1), Hex(0x74D3AE));
            Speckle(img, scoop, 26, 1.2f, 2.2f, Hex(0x5D4037), 12);
        }),
        new("Cookie", Hex(0xC68642), Cookie, img =>
        {
            var r = Col(0);
            ImageDraw.FillRect(img, r.X, r.Y, r.W, r.H, Paint.Radial(new(64, 0), 110, Hex(0xD89B55), Hex(0xB8773A)));
            Speckle(img, r, 60, 1.6f, 3f, A(Hex(0x4E2F1C), 230), 5);
            Speckle(img, r, 40, 0.8f, 1.6f, A(Hex(0xF2C98A), 150), 6);
        }),
        new("CakeSlice", Hex(0xFFE08A), CakeSlice, img =>
        {
            var sponge = Col(0, 2);
            Grad(img, sponge, Hex(0xFFE9A8), Hex(0xF9D36E));
            Speckle(img, sponge, 60, 0.6f, 1.4f, A(Hex(0xD9A441), 160), 14);
            var frost = Col(1, 2);
            Grad(img, frost, Hex(0xFFB6CF), Hex(0xF48FB1));
            Sprinkles(img, frost, 30, 9, White, Hex(0xFFF176), Hex(0x80DEEA));
        }),
        new("Macaron", Hex(0x64B8F2), Macaron, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0x7CC8F7), Hex(0x4AA8EC));
            Speckle(img, r, 60, 0.5f, 1.1f, A(White, 120), 15);
        }),
        new("ChocolateBar", Hex(0x6D4C41), ChocolateBar, img =>
        {
            var r = Col(0);
            ImageDraw.FillRect(img, r.X, r.Y, r.W, r.H, Hex(0xD32F2F));
            // The gold band covers y = 40 to 70 and the heart is centred on it at 55. The dotted
            // areas below stop at 36 and start again at 74, 4 px clear of the band, so all of
            // these move together.
            ImageDraw.FillRect(img, 0, 40, 128, 30, Hex(0xFFC107));
            ImageDraw.FillRect(img, 0, 43, 128, 2, Hex(0xFFE082));
            ImageDraw.FillRect(img, 0, 65, 128, 2, Hex(0xFFA000));
            ImageDraw.Heart(img, new(64, 55), 20, Hex(0xD32F2F));
            ImageDraw.Dots(img, 16, 1.5f, A(White, 140), true, new RectI(0, 0, 128, 36));
            ImageDraw.Dots(img, 16, 1.5f, A(White, 140), true, new RectI(0, 74, 128, 38));
        }),
        new("CandyCane", Hex(0xE0262B), CandyCane, img =>
        {
            var r = Col(0);
            ImageDraw.FillRect(img, r.X, r.Y, r.W, r.H, Hex(0xFAFAFA));
            ImageDraw.Stripes(img, Rad(30), 30, 0.45f, Hex(0xE0262B), r);
            ImageDraw.Stripes(img, Rad(30), 30, 0.08f, Hex(0x43A047), r, 15);
        }),
    };

    static MeshData Donut()
    {
        var k = new TileKit();
        // Dough and icing share this turn, which brings the flat ring upright with its iced side
        // to the front. Turning only one would separate them.
        var face = M(rx: 90);
        k.Tex(MeshBuilder.Torus(0.3f, 0.17f, 24, 12), face, 0, 2);
        var icing = new List<Vector2>();
        for (int i = 0; i <= 14; i++)
        {
            // The icing's section is an arc from -25 to 205 degrees round the dough's tube. Its
            // radius of 0.183 against 0.17, with a small lift of 0.012, keeps it outside the
            // dough, and stopping short of a full circle leaves the back bare.
            float a = Rad(-25 + 230 * i / 14f);
            icing.Add(V(0.3f + 0.183f * MathF.Cos(a), 0.012f + 0.183f * MathF.Sin(a)));
        }
        k.Tex(MeshBuilder.Lathe(icing, 24, creaseAngle: 180f), face, 1, 2);
        return k.Build();
    }

    static MeshData Lollipop()
    {
        var k = new TileKit();
        k.Tex(MeshBuilder.Lathe(new[]
        {
            V(0, -0.12f), V(0.27f, -0.12f), V(0.31f, -0.09f), V(0.33f, 0), V(0.31f, 0.09f), V(0.27f, 0.12f), V(0, 0.12f),
        }, 28, creaseAngle: 60f), M(0, 0.17f, 0, rx: 90));
        // The stick reaches from y = -0.52 to 0, while the disc's lower edge is at 0.17 - 0.33 =
        // -0.16, so its top end is hidden inside the disc.
        k.Part(MeshBuilder.Cylinder(0.035f, 0.52f, 10), Hex(0xF5F5F5), M(0, -0.26f, 0));
        var bowSide = MeshBuilder.Cone(0.07f, 0.16f, 8);
        var bow = Hex(0xFF5C9A);
        // The cones are turned so that their points meet at the knot and their wide ends face
        // outward, then flattened to half depth.
        k.Part(bowSide, bow, MS(new(1, 1, 0.5f), -0.07f, -0.2f, 0, rz: -90));
        k.Part(bowSide, bow, MS(new(1, 1, 0.5f), 0.07f, -0.2f, 0, rz: 90));
        k.Part(SmallBall(0.045f), bow, M(0, -0.2f, 0));
        return k.Build();
    }

    static MeshData Cupcake()
    {
        var k = new TileKit();
        // The cup spans y = -0.5 to -0.16 and widens upward. The frosting starts at -0.17, so the
        // two overlap slightly.
        k.Tex(MeshBuilder.Frustum(0.29f, 0.37f, 0.34f, 14, true, smooth: false), M(0, -0.33f, 0), 0, 2);
        // The radius shrinks in steps, with a small bulge after some of them (0.33 to 0.35, 0.24
        // to 0.25), and this makes the piped tiers. The list runs from bottom to top and touches
        // the axis at both ends.
        k.Tex(MeshBuilder.Lathe(new[]
        {
            V(0, -0.17f), V(0.4f, -0.16f), V(0.43f, -0.1f), V(0.41f, -0.03f), V(0.33f, 0.02f), V(0.35f, 0.08f), V(0.32f, 0.15f),
            V(0.24f, 0.19f), V(0.25f, 0.25f), V(0.2f, 0.31f), V(0.12f, 0.35f), V(0.11f, 0.4f), V(0.05f, 0.45f), V(0, 0.46f),
        }, 20, creaseAngle: 70f), 1, 2);
        k.Part(Sphere(0.09f, 12, 8), Hex(0xE53935), M(0, 0.52f, 0));
        k.Part(Stalk(0, 0.58f, 0.05f, 0.1f, 0.015f), Hex(0x6D4C41));
        return k.Build();
    }

    static MeshData Candy()
    {
        var k = new TileKit();
        k.Tex(Ball(new(0.28f, 0.22f, 0.22f), 18, 10), M(rz: 90));
        // Narrow at the bottom and wide at the top, so turning it by -90 on the right and 90 on
        // the left puts both wide ends outward. The inner ends, at 0.38 - 0.11 = 0.27, just enter
        // the body, which ends at 0.28.
        var end = MeshBuilder.Frustum(0.05f, 0.2f, 0.22f, 8, true, smooth: false);
        var wrap = Hex(0xFFB74D);
        k.Part(end, wrap, M(0.38f, 0, 0, rz: -90));
        k.Part(end, wrap, M(-0.38f, 0, 0, rz: 90));
        k.Part(SmallBall(0.06f), Hex(0xF57C00), M(0.27f, 0, 0));
        k.Part(SmallBall(0.06f), Hex(0xF57C00), M(-0.27f, 0, 0));
        return k.Build();
    }

    static MeshData IceCream()
    {
        var k = new TileKit();
        // Flipped so that the point is down: it spans y = -0.5 to 0.12. The scoop reaches down to
        // -0.08, inside the cone's mouth, and the torus hides the join.
        k.Tex(MeshBuilder.Cone(0.25f, 0.62f, 16), M(0, -0.19f, 0, rx: 180), 0, 2);
        k.Tex(Sphere(0.31f, 18, 12), M(0, 0.23f, 0), 1, 2);
        k.Part(MeshBuilder.Torus(0.255f, 0.065f, 20, 8), Hex(0x8EE4C1), M(0, 0.1f, 0));
        k.Part(MeshBuilder.RoundedBox(new(0.07f, 0.32f, 0.07f), 0.02f, 1), Hex(0x5D4037), M(0.14f, 0.5f, 0.02f, rz: -25));
        return k.Build();
    }

    static MeshData Cookie()
    {
        var k = new TileKit();
        k.Tex(MeshBuilder.Lathe(new[]
        {
            V(0, -0.13f), V(0.42f, -0.13f), V(0.48f, -0.08f), V(0.5f, 0), V(0.47f, 0.08f), V(0.4f, 0.13f), V(0, 0.14f),
        }, 24, creaseAngle: 60f), M(rx: 90));
        var chip = MeshBuilder.Icosphere(0.06f, 0, true);
        var choc = Hex(0x4E342E);
        (float x, float y)[] front = { (-0.2f, 0.18f), (0.12f, 0.25f), (0.26f, -0.04f), (-0.05f, -0.05f), (-0.27f, -0.14f), (0.06f, -0.28f), (-0.12f, 0.36f) };
        // One counter runs through both loops to vary the turn of each chip. Arguments are
        // evaluated in written order, so rx reads i before rz increments it, and both see the same
        // value. The back chips go on from 7.
        int i = 0;
        foreach (var (x, y) in front)
            k.Part(chip, choc, MS(new(1, 1, 0.6f), x, y, 0.135f, rx: i * 31, rz: i++ * 57));
        (float x, float y)[] back = { (0.15f, 0.1f), (-0.2f, -0.1f), (0.02f, -0.3f) };
        foreach (var (x, y) in back)
            k.Part(chip, choc, MS(new(1, 1, 0.6f), x, y, -0.13f, rz: i++ * 43));
        return k.Build();
    }

    static MeshData CakeSlice()
    {
        var k = new TileKit();
        // The tip is at (0, -0.5) in the outline's own plane. Laying it flat sends -Y to +Z, so
        // the slice points at the viewer.
        var tri = Shapes2D.RoundCorners(new[] { V(-0.45f, 0.45f), V(0, -0.5f), V(0.45f, 0.45f) }, 0.08f, 3);
        var layer = (float thick) => MeshBuilder.Extrude(tri, thick, 0.015f, 1);
        var flat = M(rx: -90);
        // The rotation has to come first in the product: with the factors swapped, the shift
        // itself would be turned and the layers would spread along Z instead of stacking.
        k.Tex(layer(0.17f), flat * Matrix4x4.CreateTranslation(0, -0.33f, 0), 0, 2);
        // The layers rest on one another: sponge from -0.415 to -0.245, cream to -0.195, sponge to
        // -0.025, then frosting up to 0.05. A thicker layer means moving those above it.
        k.Part(layer(0.05f), Hex(0xFFF8E1), flat * Matrix4x4.CreateTranslation(0, -0.22f, 0));
        k.Tex(layer(0.17f), flat * Matrix4x4.CreateTranslation(0, -0.11f, 0), 0, 2);
        k.Tex(MeshBuilder.Extrude(tri, 0.08f, 0.03f, 2), flat * Matrix4x4.CreateTranslation(0, 0.01f, 0), 1, 2);
        var berry = MeshBuilder.Lathe(new[] { V(0, -0.12f), V(0.06f, -0.08f), V(0.1f, 0.02f), V(0.08f, 0.08f), V(0, 0.09f) }, 12, creaseAngle: 80f);
        k.Part(berry, Hex(0xE53935), M(0, 0.15f, -0.12f, rx: 180));
        k.Part(MeshBuilder.Extrude(Shapes2D.Star(5, 0.07f, 0.03f, 0, 0.3f), 0.02f, 0.005f, 1), Hex(0x43A047), M(0, 0.24f, -0.12f, rx: -90));
        // Two equal dollops, mirrored in x, stand on the frosting's top at y = 0.05 near the wide
        // back edge, behind the berry.
        k.Part(MeshBuilder.Lathe(new[] { V(0, 0), V(0.09f, 0), V(0.08f, 0.05f), V(0.05f, 0.09f), V(0.02f, 0.13f), V(0, 0.14f) }, 10, creaseAngle: 60f),
            Hex(0xFFFDF5), M(0.15f, 0.05f, -0.3f));
        k.Part(MeshBuilder.Lathe(new[] { V(0, 0), V(0.09f, 0), V(0.08f, 0.05f), V(0.05f, 0.09f), V(0.02f, 0.13f), V(0, 0.14f) }, 10, creaseAngle: 60f),
            Hex(0xFFFDF5), M(-0.15f, 0.05f, -0.3f));
        return k.Build();
    }

    static MeshData Macaron()
    {
        var k = new TileKit();
        var shell = MeshBuilder.Lathe(new[] { V(0, 0), V(0.36f, 0), V(0.4f, 0.03f), V(0.4f, 0.07f), V(0.35f, 0.13f), V(0.2f, 0.17f), V(0, 0.18f) }, 24, creaseAngle: 60f);
        k.Tex(shell, M(0, 0.06f, 0));
        // The lower shell is the upper one mirrored by a Y scale of -1, so the flat sides face
        // each other across the filling.
        k.Tex(shell, MS(new(1, -1, 1), 0, -0.06f, 0));
        var foot = MeshBuilder.Torus(0.37f, 0.03f, 24, 6);
        k.Part(foot, Hex(0x9ED2F6), M(0, 0.065f, 0));
        k.Part(foot, Hex(0x9ED2F6), M(0, -0.065f, 0));
        // The filling ends at y = 0.05 either way and the shells start at 0.06; the two foot
        // rings, 0.03 thick round 0.065, cover that gap.
        k.Part(MeshBuilder.Cylinder(0.355f, 0.1f, 24), Hex(0xFFF5E6));
        return k.Build();
    }

    static MeshData ChocolateBar()
    {
        var k = new TileKit();
        var choc = Hex(0x6D4C41);
        k.Part(MeshBuilder.RoundedBox(new(0.9f, 0.56f, 0.14f), 0.04f, 2), choc);
        var piece = MeshBuilder.RoundedBox(new(0.17f, 0.21f, 0.07f), 0.03f, 2);
        // Both columns of squares lie left of the wrapper, whose left edge is at x = 0.22 - 0.25 =
        // -0.03. Squares are set half into both faces, so the bar looks right from behind too.
        foreach (float x in new[] { -0.34f, -0.14f })
            foreach (float y in new[] { -0.12f, 0.12f })
            {
                k.Part(piece, Hex(0x7B5646), M(x, y, 0.07f));
                k.Part(piece, Hex(0x7B5646), M(x, y, -0.07f));
            }
        // The wrapper is larger than the bar in height and depth and reaches past its right end
        // (0.47 against 0.45), so no chocolate pokes through. The foil strip after it covers the
        // wrapper's open edge.
        k.Tex(MeshBuilder.RoundedBox(new(0.5f, 0.62f, 0.24f), 0.05f, 2), M(0.22f, 0, 0));
        k.Part(MeshBuilder.RoundedBox(new(0.05f, 0.6f, 0.2f), 0.015f, 1), Hex(0xCFD8DC), M(-0.05f, 0, 0));
        return k.Build();
    }

    static MeshData CandyCane()
    {
        var k = new TileKit();
        var path = new List<Vector3>();
        // The stem climbs in seven points from y = -0.5 to 0.18. The multiplication by 0.68f comes
        // before the division, so i / 6 is never cut to a whole number.
        for (int i = 0; i <= 6; i++) path.Add(V3(0.12f, -0.5f + 0.68f * i / 6, 0));
        // The hook's centre at x = -0.07 plus its radius of 0.19 gives 0.12, the stem's x, so the
        // arc starts at the stem's last point, which is skipped as a duplicate. It ends at x =
        // -0.26, where two more points lead down.
        path.AddRange(MeshBuilder.ArcPath(V3(-0.07f, 0.18f, 0), 0.19f, 0, MathF.PI, 14).Skip(1));
        path.Add(V3(-0.26f, 0.1f, 0));
        path.Add(V3(-0.26f, 0.04f, 0));
        k.Tex(MeshBuilder.Tube(path, _ => 0.09f, 14));
        return k.Build();
    }
}
