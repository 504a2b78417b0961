/*
 * Defines the garden tiles in the same way for plants, animals and a watering can: the table gives
 * each a name, a base colour, a mesh method and a painter for its image. Each mesh method fills a
 * new TileKit with textured pieces (Tex) and flat-coloured ones (Part), then returns what Build
 * makes of them. Petals and FlowerHeart are shared by the flowers, and Petals adds straight into
 * the caller's kit. Positive z is towards the camera, so faces, pupils and flower hearts are
 * pushed that way. Sunflower also reads MeshBuilder.Detail, so its mesh depends on that setting at
 * the time it is built.
 */
using System.Numerics;
using Engine.Rendering;

namespace Morvela3D;

public static partial class TileArt
{
    static KindDef[] GardenKinds() => new KindDef[]
    {
        new("Daisy", Hex(0xFAFAFA), Daisy, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0xFFD54F), Hex(0xFFB300));
            ImageDraw.Dots(img, 8, 1.4f, A(Hex(0xE65100), 150), true, r);
        }),
        new("Tulip", Hex(0xEC4C8C), Tulip, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0xFF8AB8), Hex(0xD81B60));
            ImageDraw.Stripes(img, Rad(90), 21.3f, 0.1f, A(Hex(0xFFC1DA), 120), r);
        }),
        new("Mushroom", Hex(0xE53935), Mushroom, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0xF0514A), Hex(0xD32F2F));
            // The dots are confined to the top 84 rows, so none land on the cream band painted
            // below for the cap's underside.
            ImageDraw.Dots(img, 26, 6.5f, Hex(0xFFF8EE), true, new RectI(0, 0, 128, 84), new Vector2(4, -6));
            ImageDraw.FillRect(img, 0, 84, 128, 28, Hex(0xF3E0C7));
            ImageDraw.Stripes(img, 0, 6, 0.3f, A(Hex(0xD7B995), 200), new RectI(0, 86, 128, 26));
        }),
        new("Leaf", Hex(0x7CC242), Leaf, img =>
        {
            var r = Col(0);
            ImageDraw.FillRect(img, r.X, r.Y, r.W, r.H, Paint.Radial(new(64, 56), 70, Hex(0x9BDB63), Hex(0x5FA832)));
            var vein = A(Hex(0xD4F5B0), 220);
            ImageDraw.TaperedLine(img, new(64, 108), new(64, 4), 4, 1.5f, vein);
            // Five pairs of side veins, from y = 26 to 90. Each climbs 16 towards the top of the
            // image while moving 28 outwards, so they point to the leaf's tip.
            for (int y = 26; y <= 92; y += 16)
            {
                ImageDraw.TaperedLine(img, new(64, y), new(92, y - 16), 2.5f, 1f, vein);
                ImageDraw.TaperedLine(img, new(64, y), new(36, y - 16), 2.5f, 1f, vein);
            }
        }),
        new("Sunflower", Hex(0xFFC107), Sunflower, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0x6D4C41), Hex(0x4E342E));
            ImageDraw.Dots(img, 7, 1.6f, A(Hex(0xA1887F), 200), true, r);
        }),
        new("Snail", Hex(0xC8874A), Snail, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0xD99A5B), Hex(0xB8733A));
            ImageDraw.Stripes(img, Rad(90), 14, 0.22f, A(Hex(0x8D5224), 200), r);
            // The same pitch as the dark stripes, shifted by 7, half of 14, so a thin light line
            // runs midway between two dark ones.
            ImageDraw.Stripes(img, Rad(90), 14, 0.1f, A(Hex(0xF3C38F), 200), r, 7);
        }),
        new("Carrot", Hex(0xFF8C1A), Carrot, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0xFFA040), Hex(0xF57400));
            // The fixed seed keeps the creases identical from run to run; each is 10 to 20 long
            // and drops by 1.
            var rng = new Random(71);
            for (int i = 0; i < 26; i++)
            {
                float x = (float)rng.NextDouble() * 128, y = 14 + (float)rng.NextDouble() * 92;
                ImageDraw.Line(img, new(x, y), new(x + 10 + (float)rng.NextDouble() * 10, y + 1), 1.6f, A(Hex(0xC75B00), 190));
            }
        }),
        new("Cactus", Hex(0x2E9E5B), Cactus, img =>
        {
            var r = Col(0);
            ImageDraw.FillRect(img, r.X, r.Y, r.W, r.H, Hex(0x2E9E5B));
            ImageDraw.Stripes(img, 0, 16, 0.35f, Hex(0x3DBB6E), r);
            // Spines and ribs share a pitch of 16, which divides 128 into 8 exactly, so the
            // pattern carries on across the image's side seam.
            ImageDraw.Dots(img, 16, 1.2f, Hex(0xF1F8E9), true, r, new Vector2(0, 0));
        }),
        new("WateringCan", Hex(0x00A896), WateringCan, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0x3CC8B4), Hex(0x008C7C));
            // The same flower is drawn centred on the left and on the right edge, half of it
            // outside the image each time. Once the image is wrapped round the can the halves meet
            // as one whole flower.
            foreach (float cx in new[] { 0f, 128f })
            {
                var c = new Vector2(cx, 60);
                for (int i = 0; i < 6; i++)
                {
                    float a = MathF.Tau * i / 6;
                    ImageDraw.FillCircle(img, c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 9, 6, White);
                }
                ImageDraw.FillCircle(img, c, 5, Hex(0xFFD54F));
            }
        }),
        new("Butterfly", Hex(0x9C5BD6), Butterfly, img =>
        {
            var r = Col(0);
            ImageDraw.FillRect(img, r.X, r.Y, r.W, r.H, Paint.Radial(new(64, 56), 70, Hex(0xE1B7FF), Hex(0x8E44D6)));
            ImageDraw.StrokeEllipse(img, new(64, 56), 60, 42, 8, Hex(0x4A148C));
            ImageDraw.Dots(img, 30, 6, A(White, 220), true, new RectI(14, 16, 100, 80), new Vector2(6, 4));
        }),
    };

    /// <summary>
    /// Adds a ring of count equal petals in the plane facing the camera, dist away from centre. The
    /// radii's y is the petal's length, x its width and z its thickness. A count of 0 adds nothing.
    /// </summary>
    static void Petals(TileKit k, int count, float dist, Vector3 radii, Color32 colour, float offsetDeg = 0, float z = 0, Vector2 centre = default)
    {
        var petal = Ball(radii, 10, 8);
        for (int i = 0; i < count; i++)
        {
            float a = offsetDeg + 360f * i / count;
            var d = centre + new Vector2(MathF.Cos(Rad(a)), MathF.Sin(Rad(a))) * dist;
            // A petal is built upright, so a - 90 points it outwards: with 12 petals, i = 3 gives
            // a = 90, straight above the centre with no turn. Neighbours sit 0.01 before or behind
            // the ring's plane, so overlapping petals don't share one surface; with an odd count
            // the first and last get the same depth.
            k.Part(petal, colour, M(d.X, d.Y, z + ((i & 1) == 0 ? 0.01f : -0.01f), rz: a - 90));
        }
    }

    /// <summary>
    /// A low dome turned around the y axis, so callers rotate it by 90 degrees about x to bring the
    /// 0.09 top to the camera. It is widest at 1.1 times radius, not at radius itself.
    /// </summary>
    static MeshData FlowerHeart(float radius) =>
        MeshBuilder.Lathe(new[] { V(0, -0.04f), V(radius, -0.04f), V(radius * 1.1f, 0), V(radius * 0.85f, 0.06f), V(0, 0.09f) }, 20, creaseAngle: 60f);

    static MeshData Daisy()
    {
        var k = new TileKit();
        k.Tex(FlowerHeart(0.15f), M(rx: 90));
        // Petals reach from 0.1 to 0.5, so their inner ends are hidden by the heart, which is
        // 0.165 wide from its centre.
        Petals(k, 12, 0.3f, new(0.075f, 0.2f, 0.045f), Hex(0xFAFAFA));
        k.Part(MeshBuilder.Cylinder(0.15f, 0.04f, 14), Hex(0x66BB6A), M(0, 0, -0.05f, rx: 90));
        return k.Build();
    }

    static MeshData Tulip()
    {
        var k = new TileKit();
        var petal = Ball(new(0.14f, 0.26f, 0.1f), 12, 10);
        // Even petals form the outer cup, and odd ones stand closer in, 0.03 higher and more
        // upright.
        for (int i = 0; i < 6; i++)
        {
            float a = i * 60;
            bool outer = (i & 1) == 0;
            float d = outer ? 0.1f : 0.06f;
            // Sine goes to x and cosine to z, so a = 0 is the petal nearest the camera, and ry
            // uses the same angle so that each petal leans away from the flower's own axis.
            k.Tex(petal, M(MathF.Sin(Rad(a)) * d, 0.22f + (outer ? 0 : 0.03f), MathF.Cos(Rad(a)) * d, rx: outer ? 12 : 6, ry: a));
        }
        var green = Hex(0x4CAF50);
        k.Part(MeshBuilder.Tube(Curve(V3(0, 0.05f, 0), V3(0.02f, -0.25f, 0), V3(0.04f, -0.5f, 0), 8), _ => 0.035f, 8), green);
        k.Part(Leaf(0.2f, 0.55f, 0.05f), Hex(0x43A047), M(-0.12f, -0.26f, 0.02f, rz: 28));
        k.Part(Leaf(0.18f, 0.45f, 0.05f), Hex(0x66BB6A), M(0.14f, -0.3f, -0.02f, rz: -32));
        return k.Build();
    }

    static MeshData Mushroom()
    {
        var k = new TileKit();
        k.Tex(MeshBuilder.Lathe(new[] { V(0, 0.02f), V(0.44f, 0), V(0.49f, 0.05f), V(0.46f, 0.2f), V(0.34f, 0.34f), V(0.17f, 0.41f), V(0, 0.43f) }, 22, creaseAngle: 60f));
        // The stem's top at 0.03 pokes just past the cap's underside, 0.02 at the axis, so the two
        // join without a gap.
        k.Part(MeshBuilder.Lathe(new[] { V(0, -0.5f), V(0.17f, -0.5f), V(0.2f, -0.42f), V(0.18f, -0.2f), V(0.14f, 0.03f), V(0, 0.03f) }, 16, creaseAngle: 60f), Hex(0xFFF3E0));
        // The face has to follow the stem's profile: at y = -0.2 its radius is 0.18, and x = 0.065
        // with z = 0.17 lies about 0.182 from the axis. Move these numbers if the stem changes.
        Eyes(k, 0.065f, -0.2f, 0.17f, 0.032f, 20);
        Cheeks(k, 0.12f, -0.26f, 0.15f, 0.03f, 40);
        return k.Build();
    }

    /// <summary>
    /// This overload without parameters is the whole leaf tile; calls such as Leaf(0.2f, 0.55f,
    /// 0.05f) go to the helper that makes a leaf as a piece of another tile.
    /// </summary>
    static MeshData Leaf()
    {
        var k = new TileKit();
        k.Tex(MeshBuilder.Extrude(Shapes2D.Leaf(0.62f, 1f, 28), 0.14f, 0.05f, 2), M(rz: 0));
        k.Part(MeshBuilder.Tube(Curve(V3(0, -0.45f, 0), V3(0, -0.56f, 0), V3(0.05f, -0.64f, 0), 6), _ => 0.03f, 6), Hex(0x558B2F));
        return k.Build();
    }

    static MeshData Sunflower()
    {
        var k = new TileKit();
        k.Tex(FlowerHeart(0.2f), M(rx: 90));
        Petals(k, 14, 0.32f, new(0.08f, 0.19f, 0.04f), Hex(0xFFC107));
        // The back ring is turned by 360 / 28 ≈ 12.9 degrees, half a petal step, so it fills the
        // gaps of the front one. Its petals reach 0.29 + 0.17 = 0.46, which is also the star's
        // outer radius, so both versions have the same outline.
        if (MeshBuilder.Detail >= 0.5f) Petals(k, 14, 0.29f, new(0.075f, 0.17f, 0.035f), Hex(0xFFA000), 360f / 28, -0.03f);
        else // a coarse tile shows the darker ring behind as one flat star, its tips between the front petals
            k.Part(MeshBuilder.Extrude(Shapes2D.Star(14, 0.46f, 0.3f), 0.07f), Hex(0xFFA000), M(0, 0, -0.03f));
        k.Part(MeshBuilder.Cylinder(0.2f, 0.04f, 14), Hex(0x66BB6A), M(0, 0, -0.06f, rx: 90));
        return k.Build();
    }

    static MeshData Snail()
    {
        var k = new TileKit();
        var path = new List<Vector3>();
        var centre = V3(-0.04f, 0.1f, 0);
        // Traces the shell's spiral clockwise from its lowest point, inwards for 1.65 turns. The
        // distance from the centre shrinks from 0.3 to about 0.038.
        for (int i = 0; i <= 40; i++)
        {
            float th = 3.3f * MathF.PI * i / 40f;
            // The tube's radius below repeats the 0.2 and the 3.3π of this decay, running from
            // 0.15 to about 0.019, half the spiral's own at both ends. Change the constants in
            // both places or the shell loses its even taper.
            float r = 0.3f * MathF.Exp(-0.2f * th);
            float a = -MathF.PI / 2 - th;
            path.Add(centre + V3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0));
        }
        // Tube radius follows the whorl's own radius so turns touch without gaps.
        k.Tex(MeshBuilder.Tube(path, t => 0.15f * MathF.Exp(-0.2f * 3.3f * MathF.PI * t), 12));
        var body = Hex(0xB9D99A);
        k.Part(MeshBuilder.Capsule(0.1f, 0.62f, 12), body, M(0.03f, -0.3f, 0, rz: 90));
        k.Part(Sphere(0.12f, 12, 8), body, M(0.37f, -0.2f, 0));
        foreach (int side in new[] { -1, 1 })
        {
            k.Part(Rod(new[] { V3(0.39f, -0.12f, side * 0.05f), V3(0.44f, 0.04f, side * 0.07f) }, 0.02f, 0.016f, 6), body);
            k.Part(SmallBall(0.045f), White, M(0.44f, 0.07f, side * 0.07f));
            // The offset of 0.035 is not multiplied by side, so both pupils sit on the camera's
            // side of their eyes.
            k.Part(SmallBall(0.022f), Ink, M(0.445f, 0.07f, side * 0.07f + 0.035f));
        }
        // The arc from -160 to -20 degrees is the lower part of a circle, which makes a smile; z =
        // 0.1 brings it to the front of the head.
        k.Part(MeshBuilder.Tube(MeshBuilder.ArcPath(V3(0, 0.02f, 0), 0.04f, Rad(-160), Rad(-20), 6), _ => 0.01f, 5), Ink, M(0.43f, -0.24f, 0.1f));
        return k.Build();
    }

    static MeshData Carrot()
    {
        var k = new TileKit();
        k.Tex(MeshBuilder.Lathe(new[] { V(0, -0.55f), V(0.05f, -0.45f), V(0.12f, -0.18f), V(0.17f, 0.08f), V(0.19f, 0.22f), V(0.16f, 0.3f), V(0, 0.31f) }, 16, creaseAngle: 70f));
        var leaf = Leaf(0.11f, 0.36f, 0.04f);
        // Half the leaf's 0.36 length, applied before M, so each leaf swings about its base. That
        // base, at y = 0.26, is sunk 0.05 below the carrot's top.
        var lift = Matrix4x4.CreateTranslation(0, 0.18f, 0);
        foreach (var (rz, ry, c) in new[] { (0f, 0f, 0x43A047u), (-28f, 20f, 0x66BB6Au), (28f, -20f, 0x66BB6Au), (-12f, 100f, 0x388E3Cu), (12f, -80f, 0x388E3Cu) })
            k.Part(leaf, Hex(c), lift * M(0, 0.26f, 0, rz: rz, ry: ry));
        return k.Build();
    }

    static MeshData Cactus()
    {
        var k = new TileKit();
        // The pot spans y = -0.5 to -0.24, and the rim and the soil below are set at that upper
        // edge.
        k.Part(MeshBuilder.Frustum(0.19f, 0.25f, 0.26f, 16), Hex(0xE07B53), M(0, -0.37f, 0));
        k.Part(MeshBuilder.Torus(0.255f, 0.04f, 18, 6), Hex(0xC8633D), M(0, -0.235f, 0));
        k.Part(MeshBuilder.Cylinder(0.23f, 0.02f, 16), Hex(0x6D4C41), M(0, -0.24f, 0));
        k.Tex(MeshBuilder.Capsule(0.15f, 0.42f, 16, 4), M(0, 0.02f, 0));
        // Each arm starts at 0.1 from the axis, inside the trunk's radius of 0.15, which hides the
        // open joint.
        k.Tex(MeshBuilder.Tube(Curve(V3(-0.1f, -0.02f, 0), V3(-0.3f, -0.04f, 0), V3(-0.3f, 0.22f, 0), 8), _ => 0.075f, 10));
        k.Tex(MeshBuilder.Tube(Curve(V3(0.1f, 0.08f, 0), V3(0.28f, 0.06f, 0), V3(0.28f, 0.3f, 0), 8), _ => 0.07f, 10));
        // 0.38 is the trunk's top: its centre 0.02, plus half the length 0.21, plus the cap radius
        // 0.15. Starting at 90 degrees puts the first petal upright.
        Petals(k, 5, 0.05f, new(0.035f, 0.05f, 0.03f), Hex(0xF48FB1), 90, 0.05f, V(0, 0.38f));
        k.Part(SmallBall(0.03f), Hex(0xFFEB3B), M(0, 0.38f, 0.07f));
        return k.Build();
    }

    static MeshData WateringCan()
    {
        var k = new TileKit();
        k.Tex(MeshBuilder.Lathe(new[] { V(0, -0.22f), V(0.25f, -0.22f), V(0.28f, -0.18f), V(0.28f, 0.12f), V(0.24f, 0.18f), V(0.12f, 0.2f), V(0, 0.2f) }, 20, creaseAngle: 50f), M(-0.05f, -0.1f, 0));
        var teal = Hex(0x00A896);
        // Begins inside the can, whose right wall is at x = 0.23, and rises at 45 degrees. The
        // rose that follows lies on the same line and is turned by -45 to match, so move them
        // together.
        k.Part(Rod(new[] { V3(0.15f, -0.24f, 0), V3(0.33f, -0.06f, 0), V3(0.5f, 0.11f, 0) }, 0.05f, 0.035f, 8), teal);
        k.Part(MeshBuilder.Frustum(0.04f, 0.09f, 0.08f, 12), Hex(0x00695C), M(0.53f, 0.14f, 0, rz: -45));
        k.Part(MeshBuilder.Tube(MeshBuilder.ArcPath(V3(-0.05f, 0.1f, 0), 0.2f, Rad(15), Rad(165), 14), _ => 0.035f, 8), Hex(0x00695C));
        k.Part(MeshBuilder.Cylinder(0.1f, 0.05f, 14), Hex(0x00695C), M(-0.05f, 0.12f, 0));
        return k.Build();
    }

    static MeshData Butterfly()
    {
        var k = new TileKit();
        var upper = MeshBuilder.Extrude(Shapes2D.Ellipse(0.28f, 0.22f, 28), 0.05f, 0.018f, 1);
        var lower = MeshBuilder.Extrude(Shapes2D.Ellipse(0.19f, 0.15f, 24), 0.05f, 0.018f, 1);
        // Both sides reuse the same two wing shapes; side mirrors their positions and angles.
        foreach (int side in new[] { -1, 1 })
        {
            // The turn about y is multiplied on after M, so it acts around the body's axis and not
            // the wing's own centre. Both outer edges swing 18 degrees towards the camera; a wing
            // centre at x = 0.25 comes forward by about 0.08.
            k.Tex(upper, M(side * 0.25f, 0.14f, 0, rz: side * 25) * Matrix4x4.CreateRotationY(Rad(-side * 18)));
            k.Tex(lower, M(side * 0.19f, -0.18f, 0, rz: -side * 30) * Matrix4x4.CreateRotationY(Rad(-side * 18)));
            k.Part(MeshBuilder.Tube(Curve(V3(side * 0.02f, 0.33f, 0.02f), V3(side * 0.05f, 0.45f, 0.03f), V3(side * 0.14f, 0.5f, 0.04f), 6), _ => 0.012f, 5), Hex(0x4A148C));
            k.Part(SmallBall(0.03f), Hex(0x4A148C), M(side * 0.14f, 0.5f, 0.04f));
        }
        k.Part(MeshBuilder.Capsule(0.05f, 0.42f, 10), Hex(0x4A148C), M(0, -0.02f, 0.03f));
        k.Part(Sphere(0.07f, 12, 8), Hex(0x4A148C), M(0, 0.29f, 0.03f));
        return k.Build();
    }
}
