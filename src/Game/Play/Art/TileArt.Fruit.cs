/*
 * Defines the fruit tiles, each as a table entry that ties a name and a base colour to a mesh
 * method and a painter. The painter layers colour onto the tile's image, and later calls cover
 * earlier ones, so their order matters. The mesh method fills its own TileKit: Tex adds pieces
 * that wear the painted image, Part adds pieces in one flat colour, and Build turns the kit into
 * the MeshData it returns. Painter and mesh belong together, since seams, highlights and tints are
 * placed for the shape that wraps the image, so change them as a pair.
 */
using System.Numerics;
using Engine.Rendering;

namespace Morvela3D;

public static partial class TileArt
{
    static KindDef[] FruitKinds() => new KindDef[]
    {
        new("Apple", Hex(0xE53935), Apple, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0xF0584A), Hex(0xB71C1C));
            // The green tint ends in the body's own top red at alpha 0, so it melts into the
            // gradient by y = 14 without a visible edge.
            ImageDraw.FillRect(img, 0, 0, 128, 14, Paint.Vertical(0, 14, Hex(0xC5D35A), A(Hex(0xF0584A), 0)));
            Speckle(img, r, 70, 0.6f, 1.3f, A(Hex(0xFFE0B2), 170), 11);
            Sheen(img, 20, 40, 14, 22);
        }),
        new("Banana", Hex(0xFFE135), Banana, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0xC7D95A), Hex(0xFFE135));
            // Opaque from y = 30 down, so the green of the first gradient survives only in the top
            // 30 rows.
            ImageDraw.FillRect(img, 0, 30, 128, 82, Paint.Vertical(30, 112, Hex(0xFFE135), Hex(0xFFD54F)));
            // Seven ridge lines, 128 / 7 ≈ 18.3 apart, to match the 7 given to Tube in Banana();
            // change both together.
            for (int i = 0; i < 7; i++)
                ImageDraw.FillRect(img, i * 128f / 7 - 1, 0, 2.5f, 112, A(Hex(0xC9A227), 120));
            Speckle(img, new RectI(0, 20, 128, 80), 26, 0.8f, 1.8f, A(Hex(0x8D6E3B), 180), 5);
        }),
        new("Cherry", Hex(0xA0102A), Cherry, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0xD32F2F), Hex(0x7F0A1E));
            Sheen(img, 14, 34, 9, 14, 170);
            // The second highlight sits 64 further on, half the 128 width, so opposite sides of
            // the ball each get one.
            Sheen(img, 78, 34, 9, 14, 170);
        }),
        new("Pear", Hex(0xA2CB3E), Pear, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0xB6D63E), Hex(0x8DBE3E));
            // The blush falls from alpha 150 at its centre towards 0 at radius 30, which keeps the
            // ellipse's outline from showing.
            ImageDraw.FillEllipse(img, new(40, 80), 30, 26, Paint.Radial(new(40, 80), 30, A(Hex(0xD84A3A), 150), A(Hex(0xD84A3A), 0)));
            Speckle(img, r, 60, 0.6f, 1.1f, A(Hex(0x827717), 150), 21);
        }),
        new("Orange", Hex(0xFF8A00), Orange, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0xFFA726), Hex(0xF57C00));
            ImageDraw.Dots(img, 7, 0.9f, A(Hex(0xE65100), 140), true, r);
            // Same pitch as the dark pores but shifted by (3, 2), so each light fleck lands beside
            // a pore instead of on it.
            ImageDraw.Dots(img, 7, 0.6f, A(Hex(0xFFE0B2), 120), true, r, new Vector2(3, 2));
            Sheen(img, 20, 36, 14, 18);
        }),
        new("Strawberry", Hex(0xFF4477), Strawberry, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0xFF5A7E), Hex(0xD61F4F));
            // A fixed seed gives the same seed jitter on every run.
            var rng = new Random(3);
            int row = 0;
            // Rows are 11 apart and odd rows start 5.5 to the right, half the column pitch, so the
            // seeds are staggered.
            for (float y = 14; y < 110; y += 11, row++)
                for (float x = (row & 1) * 5.5f; x < 128; x += 11)
                {
                    var c = new Vector2(x + (float)rng.NextDouble() * 2, y);
                    ImageDraw.FillEllipse(img, c, 1.4f, 2.4f, Hex(0xFFE082));
                    // Drawn after the seed and 1.6 lower, so it darkens the seed's lower edge and
                    // makes it look set into the skin.
                    ImageDraw.FillEllipse(img, c + new Vector2(0, 1.6f), 1.8f, 1.1f, A(Hex(0x9E0F2A), 90));
                }
        }),
        new("Grapes", Hex(0x8E44AD), Grapes, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0xA569BD), Hex(0x5B2C6F));
            Speckle(img, r, 50, 0.8f, 1.6f, A(Hex(0xE1D4F0), 70), 8);
            Sheen(img, 16, 36, 9, 14, 150);
        }),
        new("Watermelon", Hex(0x2E9D4A), Watermelon, img =>
        {
            var r = Col(0);
            // Fills the whole image first, so anything sampled outside the column still shows
            // flesh colour.
            ImageDraw.Fill(img, Hex(0xFF4F5E));
            ImageDraw.FillRect(img, r.X, r.Y, r.W, r.H, Paint.Radial(new(64, 30), 90, Hex(0xFF6B6B), Hex(0xF23B52)));
            Speckle(img, r, 40, 0.8f, 1.6f, A(Hex(0xFFA0A8), 140), 4);
        }),
        new("Pineapple", Hex(0xE0A526), Pineapple, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0xF2C14E), Hex(0xC98A14));
            ImageDraw.Stripes(img, MathF.PI / 4, 16, 0.16f, A(Hex(0x8D5A00), 200), r);
            ImageDraw.Stripes(img, -MathF.PI / 4, 16, 0.16f, A(Hex(0x8D5A00), 200), r);
            // 11.3 is about 16 / √2: two dot steps, 22.6, equal the spacing of crossings along a
            // row for diagonal stripes 16 apart. Rescale it whenever the stripe pitch changes.
            ImageDraw.Dots(img, 11.3f, 1.6f, A(Hex(0x6D4C00), 200), true, r, new Vector2(0, 0));
        }),
        new("Peach", Hex(0xFFC890), Peach, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0xFFD8A4), Hex(0xFFBE80));
            // The blush is strongest at x = 0 and gone by x = 80, which leaves a hard step where
            // the image's left and right edges meet.
            ImageDraw.FillRect(img, 0, 0, 128, 112, Paint.Linear(new(0, 0), new(80, 0), A(Hex(0xC8283C), 200), A(Hex(0xC8283C), 0)));
            // Two 3-wide strips, one at each edge, join at that seam into a single line that reads
            // as the peach's crease and gives the step a reason.
            ImageDraw.FillRect(img, 0, 0, 3, 112, A(Hex(0xC2185B), 120));
            ImageDraw.FillRect(img, 125, 0, 3, 112, A(Hex(0xC2185B), 120));
            Speckle(img, r, 50, 0.5f, 1f, A(White, 110), 9);
        }),
    };

    /// <summary>
    /// The middle point has risen 60% of the length but moved only 20% of the lean, so the stalk
    /// bends mostly near its tip. Stalk(0, 0.3f, 0.06f) runs through (0, 0.3), (0.012, 0.432) and
    /// (0.06, 0.52). A negative lean bends it left.
    /// </summary>
    static MeshData Stalk(float x0, float y0, float lean = 0.05f, float len = 0.22f, float r = 0.032f) =>
        Rod(Curve(V3(x0, y0, 0), V3(x0 + lean * 0.2f, y0 + len * 0.6f, 0), V3(x0 + lean, y0 + len, 0), 6), r, r * 0.8f, 7);

    static MeshData Apple()
    {
        var k = new TileKit();
        // The profile runs from bottom to top and starts and ends at radius 0, which closes the
        // body. The axis points lie inside their neighbours (-0.36 against -0.43, 0.29 against
        // 0.41), and that forms the two dimples.
        k.Tex(MeshBuilder.Lathe(new[]
        {
            V(0, -0.36f), V(0.1f, -0.42f), V(0.26f, -0.43f), V(0.4f, -0.33f), V(0.48f, -0.13f), V(0.49f, 0.07f),
            V(0.44f, 0.26f), V(0.33f, 0.38f), V(0.19f, 0.41f), V(0.08f, 0.35f), V(0, 0.29f),
        }, 20, creaseAngle: 80f));
        // Starts at 0.3, just over the dimple's floor at 0.29; at the stalk's radius the wall has
        // already risen to about 0.314, so the base is hidden.
        k.Part(Stalk(0, 0.3f, 0.06f), Hex(0x6D4C41));
        k.Part(Leaf(0.17f, 0.32f), Hex(0x5DBB3F), M(0.17f, 0.49f, 0.02f, rx: 20, rz: -62));
        return k.Build();
    }

    static MeshData Banana()
    {
        var k = new TileKit();
        // An arc of radius 1 around a point above the tile: the ends lie near (±0.71, 0.04) and
        // the middle sags to y = -0.25.
        var path = MeshBuilder.ArcPath(V3(0, 0.75f, 0), 1.0f, Rad(-135), Rad(-45), 16);
        // The radius grows from 0.035 at the ends to 0.185 in the middle. Max is needed because
        // the sine of a float π comes out slightly negative, and Pow of a negative base with
        // exponent 0.55 gives NaN.
        k.Tex(MeshBuilder.Tube(path, t => 0.035f + 0.15f * MathF.Pow(MathF.Max(0f, MathF.Sin(MathF.PI * t)), 0.55f), 7, true, 2));
        var start = path[0];
        // Points from the second path point to the first, so the stem carries on outwards along
        // the curve.
        var dir = Vector3.Normalize(path[0] - path[1]);
        k.Part(Rod(new[] { start, start + dir * 0.1f, start + dir * 0.16f + V3(0, 0.02f, 0) }, 0.04f, 0.03f, 7), Hex(0x8D7B3A));
        k.Part(SmallBall(0.035f), Hex(0x4E342E), M(path[^1].X, path[^1].Y, 0));
        return k.Build();
    }

    static MeshData Cherry()
    {
        var k = new TileKit();
        var ball = Sphere(0.25f, 16, 10);
        k.Tex(ball, M(-0.21f, -0.22f, 0.02f));
        // A quarter turn keeps the two cherries from showing the same side of the shared texture.
        k.Tex(ball, M(0.23f, -0.27f, -0.02f, ry: 90));
        var top = V3(0.06f, 0.47f, 0);
        var stem = Hex(0x6B8E23);
        // Both stems begin 0.03 below the top of their ball, so no gap shows, and both end at the
        // shared point top.
        k.Part(Rod(Curve(V3(-0.21f, 0.0f, 0.02f), V3(-0.16f, 0.3f, 0.01f), top, 8), 0.022f, 0.02f, 6), stem);
        k.Part(Rod(Curve(V3(0.23f, -0.05f, -0.02f), V3(0.2f, 0.25f, -0.01f), top, 8), 0.022f, 0.02f, 6), stem);
        k.Part(Leaf(0.15f, 0.3f), Hex(0x43A047), M(0.2f, 0.5f, 0, rx: 15, rz: -70));
        return k.Build();
    }

    static MeshData Pear()
    {
        var k = new TileKit();
        k.Tex(MeshBuilder.Lathe(new[]
        {
            V(0, -0.44f), V(0.2f, -0.48f), V(0.36f, -0.4f), V(0.42f, -0.22f), V(0.38f, -0.03f), V(0.27f, 0.13f),
            V(0.2f, 0.28f), V(0.17f, 0.41f), V(0.1f, 0.49f), V(0, 0.5f),
        }, 18, creaseAngle: 80f));
        k.Part(Stalk(0, 0.47f, -0.07f, 0.16f, 0.028f), Hex(0x6D4C41));
        return k.Build();
    }

    static MeshData Orange()
    {
        var k = new TileKit();
        k.Tex(Ball(new(0.5f, 0.46f, 0.5f), 20, 12));
        // The star is extruded facing the camera, so it is tipped by 90 degrees to lie flat on the
        // crown at y = 0.46.
        k.Part(MeshBuilder.Extrude(Shapes2D.Star(5, 0.1f, 0.05f, 0, 0.4f), 0.03f, 0.01f, 1), Hex(0x689F38), M(0, 0.46f, 0, rx: -90));
        k.Part(MeshBuilder.Cylinder(0.025f, 0.06f, 7), Hex(0x6D4C41), M(0, 0.49f, 0));
        k.Part(Leaf(0.16f, 0.3f), Hex(0x43A047), M(0.15f, 0.5f, 0, rx: 10, rz: -70));
        return k.Build();
    }

    static MeshData Strawberry()
    {
        var k = new TileKit();
        k.Tex(MeshBuilder.Lathe(new[]
        {
            V(0, -0.5f), V(0.1f, -0.44f), V(0.24f, -0.26f), V(0.36f, -0.04f), V(0.41f, 0.14f), V(0.38f, 0.27f),
            V(0.26f, 0.34f), V(0, 0.35f),
        }, 18, creaseAngle: 80f));
        k.Part(MeshBuilder.Extrude(Shapes2D.Star(6, 0.34f, 0.13f, 0, 0.5f), 0.05f, 0.015f, 1), Hex(0x43A047), M(0, 0.35f, 0, rx: -90));
        k.Part(Stalk(0, 0.36f, 0.03f, 0.14f, 0.03f), Hex(0x2E7D32));
        return k.Build();
    }

    static MeshData Grapes()
    {
        var k = new TileKit();
        var ball = Sphere(0.155f, 12, 8);
        float[][] rows =
        {
            new[] { -0.27f, -0.09f, 0.09f, 0.27f },
            new[] { -0.18f, 0f, 0.18f },
            new[] { -0.09f, 0.09f },
            new[] { 0f },
        };
        for (int r = 0; r < rows.Length; r++)
            for (int i = 0; i < rows[r].Length; i++)
            {
                // Neighbours alternate in depth by row plus column, which makes the bunch look
                // packed rather than flat.
                float z = ((r + i) & 1) == 0 ? 0.05f : -0.05f;
                // No row has more than four grapes, so r * 4 + i is unique and each one gets its
                // own turn; the lowest is 12 * 47 = 564, that is 204 degrees.
                k.Tex(ball, M(rows[r][i], 0.2f - r * 0.21f, z, ry: (r * 4 + i) * 47));
            }
        // Two extra grapes in front fill out the middle of the bunch.
        k.Tex(ball, M(-0.09f, 0.12f, 0.16f));
        k.Tex(ball, M(0.09f, -0.08f, 0.15f, ry: 120));
        k.Part(Rod(Curve(V3(0, 0.3f, 0), V3(0.02f, 0.42f, 0), V3(0.07f, 0.52f, 0), 6), 0.03f, 0.025f, 6), Hex(0x6D4C41));
        k.Part(Leaf(0.22f, 0.34f), Hex(0x5DBB3F), M(-0.16f, 0.42f, -0.03f, rx: 10, rz: 65));
        return k.Build();
    }

    static MeshData Watermelon()
    {
        var k = new TileKit();
        const float half = 36f;
        var tip = V(0, 0.55f);
        // Outlines a slice of a ring between r0 and r1, centred on tip and spanning 36 degrees to
        // each side of straight down. All layers share tip, so their arcs stay concentric.
        Vector2[] Sector(float r0, float r1)
        {
            var pts = new List<Vector2>();
            int steps = 14;
            for (int i = 0; i <= steps; i++)
            {
                float a = Rad(-90 - half + 2 * half * i / steps);
                pts.Add(tip + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r1);
            }
            // With no inner radius a single tip point closes the wedge, avoiding a pile of
            // identical points. Otherwise the inner arc is walked backwards, so the outline goes
            // round once without crossing itself.
            if (r0 <= 0) pts.Add(tip);
            else
                for (int i = steps; i >= 0; i--)
                {
                    float a = Rad(-90 - half + 2 * half * i / steps);
                    pts.Add(tip + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r0);
                }
            return pts.ToArray();
        }
        k.Tex(MeshBuilder.Extrude(Shapes2D.RoundCorners(Sector(0, 0.84f), 0.06f, 3), 0.3f, 0.05f, 2));
        // Radii overlap slightly (0.82 to 0.84 here, 0.89 to 0.9 at the green rind) to hide gaps,
        // while the depth grows from 0.3 to 0.32 to 0.36, so each outer layer stands proud.
        k.Part(MeshBuilder.Extrude(Sector(0.82f, 0.9f), 0.32f, 0.03f, 1), Hex(0xE8F5C8));
        k.Part(MeshBuilder.Extrude(Sector(0.89f, 1.0f), 0.36f, 0.04f, 2), Hex(0x2E9D4A));
        var seed = Ball(new(0.028f, 0.045f, 0.02f), 8, 5);
        (float x, float y)[] seeds = { (-0.18f, -0.05f), (0, -0.1f), (0.18f, -0.05f), (-0.09f, 0.14f), (0.09f, 0.14f), (0, 0.32f) };
        foreach (var (x, y) in seeds)
        {
            // 0.15 is half the flesh depth, which puts a seed on the front face and its twin on
            // the back.
            k.Part(seed, Ink, M(x, y, 0.15f));
            k.Part(seed, Ink, M(x, y, -0.15f));
        }
        return k.Build();
    }

    static MeshData Pineapple()
    {
        var k = new TileKit();
        k.Tex(MeshBuilder.Lathe(new[]
        {
            V(0, -0.5f), V(0.2f, -0.49f), V(0.31f, -0.38f), V(0.35f, -0.2f), V(0.34f, -0.02f), V(0.27f, 0.1f), V(0.14f, 0.15f), V(0, 0.16f),
        }, 16, creaseAngle: 80f));
        var green = Hex(0x2E8B3E);
        var light = Hex(0x56B947);
        // Leaves are moved up by half their length first so they turn about their base on the crown.
        var tall = Leaf(0.13f, 0.42f, 0.04f);
        // 0.21 is half of the leaf's 0.42 length; keep the two in step. The same holds for 0.15
        // and 0.3 below.
        var lift = Matrix4x4.CreateTranslation(0, 0.21f, 0);
        k.Part(tall, light, lift * M(0, 0.12f, 0));
        for (int i = 0; i < 6; i++)
            k.Part(tall, (i & 1) == 0 ? green : light, lift * M(0, 0.12f, 0, rz: 24, ry: i * 60));
        var shortLeaf = Leaf(0.12f, 0.3f, 0.04f);
        var liftShort = Matrix4x4.CreateTranslation(0, 0.15f, 0);
        // A shorter ring leaning 50 degrees instead of 24. The 30-degree start sets it apart from
        // the six leaves above.
        for (int i = 0; i < 5; i++)
            k.Part(shortLeaf, green, liftShort * M(0, 0.1f, 0, rz: 50, ry: i * 72 + 30));
        return k.Build();
    }

    static MeshData Peach()
    {
        var k = new TileKit();
        k.Tex(MeshBuilder.Lathe(new[]
        {
            V(0, -0.42f), V(0.16f, -0.45f), V(0.34f, -0.37f), V(0.45f, -0.2f), V(0.47f, 0.02f), V(0.42f, 0.22f), V(0.3f, 0.36f),
            V(0.13f, 0.4f), V(0, 0.34f),
        }, 20, creaseAngle: 80f));
        k.Part(Stalk(0, 0.34f, 0.03f, 0.1f, 0.03f), Hex(0x6D4C41));
        k.Part(Leaf(0.2f, 0.34f), Hex(0x66BB6A), M(-0.17f, 0.45f, 0.03f, rx: 15, rz: 62));
        return k.Build();
    }
}
