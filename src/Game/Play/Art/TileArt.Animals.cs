/*
 * Defines the animal tiles: a table pairs a kind's name and base colour with a method that builds
 * its mesh and a lambda that paints its texture. A mesh method starts its own TileKit, adds the
 * head or body with Tex so that it wears the painted texture, adds flat-coloured features with
 * Part, and returns Build(). Nothing is kept between calls, which matters because ArtCatalog may
 * run this art on a worker thread and then share the cached result among all tiles of the kind.
 * Features are placed by hand against the body's radii, so resizing a body means moving what sits
 * on it.
 */
using System.Numerics;
using Engine.Rendering;

namespace Morvela3D;

public static partial class TileArt
{
    /// <summary>
    /// The name is more than a label: ArtCatalog appends it to its prefixes, so "Cat" yields
    /// "Textures/Cat" and "Prefabs/Tiles/Cat", and it names the tile's object too. Renaming a kind
    /// therefore changes the keys it is loaded by. Within a painter, order counts: the base coat
    /// goes first and would cover marks drawn before it.
    /// </summary>
    static KindDef[] AnimalKinds() => new KindDef[]
    {
        new("Cat", Hex(0x5F6B80), Cat, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0x6E7A90), Hex(0x535E73));
            // Sphere UVs meet at the front: short stripes at both edges of the texture fall on the forehead.
            for (int i = -1; i <= 1; i++)
            {
                // i = -1, 0, 1 puts these at x = -3, 3, 9 and the next line's at 119, 125, 131.
                // Since -3 is 125 - 128 and 131 is 3 + 128, the two sets continue each other
                // across the seam.
                ImageDraw.TaperedLine(img, new(i * 6 + 3, 4), new(i * 6 + 3, 26), 4, 1, Hex(0x3A4252));
                ImageDraw.TaperedLine(img, new(125 + i * 6, 4), new(125 + i * 6, 26), 4, 1, Hex(0x3A4252));
            }
            // Covers x from 16 to 112, which leaves both edge strips to the forehead stripes.
            ImageDraw.Stripes(img, 0, 16, 0.18f, A(Hex(0x3A4252), 170), new RectI(16, 0, 96, 40), 4);
        }),
        new("Dog", Hex(0xE8CFA8), Dog, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0xF3DFC0), Hex(0xE0C49A));
            // One patch, spanning x 80 to 112. With the seam at the front, that lies to one side
            // of the head, so the dog's markings are deliberately uneven.
            ImageDraw.FillEllipse(img, new(96, 36), 16, 12, Hex(0x6D4C41));
            Speckle(img, r, 60, 0.5f, 1f, A(Hex(0xD8BE98), 120), 41);
        }),
        new("Pig", Hex(0xF48FB1), Pig, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0xF8A8C4), Hex(0xEE7FA4));
            Sheen(img, 30, 30, 20, 14, 80);
        }),
        new("Frog", Hex(0x6CC24A), Frog, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0x7FD35C), Hex(0x5AAE3B));
            // The area runs from x = 20 to 108, keeping the spots away from the seam and so off
            // the middle of the face.
            Speckle(img, new RectI(20, 10, 88, 60), 10, 2.5f, 4.5f, A(Hex(0x4A9A2E), 170), 51);
        }),
        new("Chick", Hex(0xFFD23F), Chick, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0xFFE27A), Hex(0xFFC61A));
            Speckle(img, r, 50, 0.6f, 1.2f, A(White, 110), 52);
        }),
        new("Panda", Hex(0xF5F5F5), Panda, img =>
        {
            var r = Col(0);
            ImageDraw.FillRect(img, r.X, r.Y, r.W, r.H, Paint.Radial(new(64, 40), 90, White, Hex(0xE4E8EE)));
            Speckle(img, r, 90, 0.5f, 1.1f, A(Hex(0xCFD6E0), 150), 43);
        }),
        new("Fox", Hex(0xE2552A), Fox, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0xEE6A3A), Hex(0xCC4418));
            // Low y is the top of the head, so this lightens the lower face. Alpha climbs from 0
            // at y = 70 to 255 at y = 100, about half at 85, so the cream has no hard upper edge
            // over the orange.
            ImageDraw.FillRect(img, 0, 70, 128, 42, Paint.Vertical(70, 100, A(Hex(0xFFE0C2), 0), A(Hex(0xFFE0C2), 255)));
        }),
        new("Owl", Hex(0x8E6CC8), Owl, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0x9C7BD4), Hex(0x7A58B6));
            ImageDraw.Stripes(img, 0, 12, 0.16f, A(Hex(0xB9A2E3), 120), new RectI(0, 40, 128, 60), 3);
        }),
        new("Penguin", Hex(0x2B3A55), Penguin, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0x3A4B6B), Hex(0x222E45));
            Sheen(img, 30, 30, 20, 14, 50);
        }),
    };

    static MeshData Cat()
    {
        var k = new TileKit();
        // Repeats the kind's base colour from AnimalKinds, which lies between the two tones of the
        // head's gradient. Change them together, or the flat-coloured ears stop matching the
        // textured head.
        var grey = Hex(0x5F6B80);
        k.Tex(Ball(new(0.42f, 0.35f, 0.35f), 20, 12));
        var ear = MeshBuilder.Cone(0.13f, 0.24f, 10);
        var inner = MeshBuilder.Cone(0.08f, 0.16f, 8);
        foreach (int side in new[] { -1, 1 })
        {
            // The left ear (side = -1) gets rz = 22 and the right one -22, so both lean outwards.
            k.Part(ear, grey, MS(new(1, 1, 0.6f), side * 0.24f, 0.32f, 0, rz: -side * 22));
            // Only just clears the outer ear: at the base its front is at z = 0.05 + 0.08 * 0.4 =
            // 0.082, against 0.13 * 0.6 = 0.078. Set further back, the pink would vanish inside
            // the grey.
            k.Part(inner, Hex(0xF8BBD0), MS(new(1, 1, 0.4f), side * 0.235f, 0.3f, 0.05f, rz: -side * 22));
        }
        Eyes(k, 0.15f, 0.05f, 0.3f, 0.06f, 18);
        k.Part(Ball(new(0.045f, 0.03f, 0.03f), 10, 6), Hex(0xF06292), M(0, -0.06f, 0.345f));
        var cheek = Ball(new(0.075f, 0.06f, 0.05f), 12, 8);
        k.Part(cheek, White, M(-0.055f, -0.12f, 0.31f));
        k.Part(cheek, White, M(0.055f, -0.12f, 0.31f));
        var whisker = Rod(new[] { V3(0, 0, 0), V3(0.2f, 0, 0) }, 0.008f, 0.006f, 5);
        // The rod runs along +X, so the left side needs the half turn to point away from the face.
        // Both sides get both tilts, which makes four mirrored whiskers.
        foreach (int side in new[] { -1, 1 })
            foreach (float tilt in new[] { -8f, 8f })
                k.Part(whisker, Ink, M(side * 0.1f, -0.11f, 0.32f, ry: side < 0 ? 180 : 0, rz: side * tilt));
        return k.Build();
    }

    static MeshData Dog()
    {
        var k = new TileKit();
        k.Tex(Ball(new(0.38f, 0.36f, 0.34f), 20, 12));
        var ear = Ball(new(0.12f, 0.25f, 0.07f), 12, 8);
        // The signs are the reverse of the cat's ears: the tops lean in and the lower ends flare
        // out, so the ears hang.
        k.Part(ear, Hex(0x6D4C41), M(-0.36f, 0.0f, 0, rz: -18));
        k.Part(ear, Hex(0x6D4C41), M(0.36f, 0.0f, 0, rz: 18));
        k.Part(Ball(new(0.2f, 0.14f, 0.14f), 14, 8), Hex(0xF5DEB3), M(0, -0.12f, 0.24f));
        k.Part(Ball(new(0.075f, 0.055f, 0.05f), 10, 6), Ink, M(0, -0.05f, 0.37f));
        k.Part(Ball(new(0.06f, 0.08f, 0.03f), 10, 6), Hex(0xF06292), M(0, -0.24f, 0.3f, rx: 20));
        Eyes(k, 0.14f, 0.1f, 0.29f, 0.05f, 18);
        return k.Build();
    }

    static MeshData Pig()
    {
        var k = new TileKit();
        var pink = Hex(0xF48FB1);
        k.Tex(Ball(new(0.4f, 0.36f, 0.35f), 20, 12));
        // The profile starts and ends at radius 0, which closes the solid. Its bevel climbs at
        // about 56 degrees, so the edge round the flat face exceeds the 50-degree crease and stays
        // sharp, while the 34-degree turn into the side is smoothed.
        var snout = MeshBuilder.Lathe(new[] { V(0, -0.06f), V(0.13f, -0.06f), V(0.15f, -0.03f), V(0.15f, 0.03f), V(0.13f, 0.06f), V(0, 0.06f) }, 16, creaseAngle: 50f);
        k.Part(snout, Hex(0xF06292), MS(new(1, 1, 0.78f), 0, -0.07f, 0.33f, rx: 90));
        var nostril = Ball(new(0.025f, 0.04f, 0.02f), 8, 5);
        // The snout's flat face is at z = 0.33 + 0.06 = 0.39, so a nostril centred at 0.395 shows
        // a little over half its depth.
        k.Part(nostril, Hex(0xAD1457), M(-0.05f, -0.07f, 0.395f));
        k.Part(nostril, Hex(0xAD1457), M(0.05f, -0.07f, 0.395f));
        var ear = MeshBuilder.Cone(0.12f, 0.2f, 4, smooth: false);
        k.Part(ear, pink, MS(new(1, 1, 0.5f), -0.25f, 0.33f, 0.06f, rx: 25, rz: 25));
        k.Part(ear, pink, MS(new(1, 1, 0.5f), 0.25f, 0.33f, 0.06f, rx: 25, rz: -25));
        Eyes(k, 0.15f, 0.1f, 0.3f, 0.045f, 18);
        Cheeks(k, 0.24f, -0.04f, 0.26f, 0.06f, 40);
        return k.Build();
    }

    static MeshData Frog()
    {
        var k = new TileKit();
        var green = Hex(0x6CC24A);
        k.Tex(Ball(new(0.46f, 0.3f, 0.36f), 20, 12), M(0, -0.08f, 0));
        foreach (int side in new[] { -1, 1 })
        {
            // The eye is nested balls, each reaching further forward than the last: green to z =
            // 0.21, white to 0.245, pupil to 0.275, glint to 0.29. Enlarging one can swallow the
            // next.
            k.Part(Sphere(0.15f, 14, 10), green, M(side * 0.21f, 0.16f, 0.06f));
            k.Part(Sphere(0.105f, 12, 8), White, M(side * 0.21f, 0.18f, 0.14f));
            k.Part(Ball(new(0.055f, 0.06f, 0.04f), 10, 6), Ink, M(side * 0.21f, 0.18f, 0.235f));
            // The 0.02 is not multiplied by side, so both glints shift towards +X as if lit by one
            // light, instead of mirroring.
            k.Part(SmallBall(0.02f), White, M(side * 0.21f + 0.02f, 0.2f, 0.27f));
        }
        // The arc from -150 to -30 degrees is the bottom of a circle, so its ends are higher than
        // its middle and the mouth curves up.
        var smile = MeshBuilder.Tube(MeshBuilder.ArcPath(V3(0, 0.02f, 0), 0.2f, Rad(-150), Rad(-30), 12), _ => 0.018f, 6);
        k.Part(smile, Hex(0x2E7D32), M(0, -0.08f, 0.33f, rx: -10));
        Cheeks(k, 0.28f, -0.1f, 0.26f, 0.06f, 40);
        return k.Build();
    }

    static MeshData Chick()
    {
        var k = new TileKit();
        var yellow = Hex(0xFFD23F);
        k.Tex(Ball(new(0.42f, 0.4f, 0.4f), 20, 12), M(0, -0.06f, 0));
        k.Part(MeshBuilder.Cone(0.08f, 0.14f, 10), Hex(0xFF8F00), MS(new(1, 1, 0.8f), 0, -0.06f, 0.42f, rx: 90));
        Eyes(k, 0.14f, 0.06f, 0.35f, 0.05f, 20);
        Cheeks(k, 0.24f, -0.08f, 0.31f, 0.06f, 38);
        var tuft = Ball(new(0.05f, 0.12f, 0.04f), 10, 6);
        k.Part(tuft, yellow, M(0, 0.4f, 0.02f));
        k.Part(tuft, yellow, M(-0.06f, 0.37f, 0.02f, rz: 30));
        k.Part(tuft, yellow, M(0.06f, 0.37f, 0.02f, rz: -30));
        var wing = Ball(new(0.08f, 0.16f, 0.1f), 12, 8);
        k.Part(wing, Hex(0xFFC107), M(-0.41f, -0.1f, 0.02f, rz: -25));
        k.Part(wing, Hex(0xFFC107), M(0.41f, -0.1f, 0.02f, rz: 25));
        var foot = Ball(new(0.08f, 0.035f, 0.1f), 10, 6);
        k.Part(foot, Hex(0xFF8F00), M(-0.14f, -0.45f, 0.12f));
        k.Part(foot, Hex(0xFF8F00), M(0.14f, -0.45f, 0.12f));
        return k.Build();
    }

    static MeshData Panda()
    {
        var k = new TileKit();
        k.Tex(Ball(new(0.42f, 0.37f, 0.36f), 20, 12));
        var black = Hex(0x2B2B30);
        k.Part(Sphere(0.12f, 12, 8), black, M(-0.29f, 0.29f, -0.02f));
        k.Part(Sphere(0.12f, 12, 8), black, M(0.29f, 0.29f, -0.02f));
        var patch = Ball(new(0.1f, 0.13f, 0.05f), 12, 8);
        foreach (int side in new[] { -1, 1 })
        {
            // The turn about Y follows the curve of the face, and the one about Z leans the
            // patches' tops together so they droop outwards. Patch, white and pupil reach z of
            // about 0.36, 0.39 and 0.40, in that order.
            k.Part(patch, black, M(side * 0.14f, 0.04f, 0.31f, ry: side * 18, rz: side * 35));
            k.Part(SmallBall(0.035f), White, M(side * 0.13f, 0.07f, 0.355f));
            k.Part(SmallBall(0.02f), Ink, M(side * 0.125f, 0.07f, 0.38f));
        }
        k.Part(Ball(new(0.15f, 0.1f, 0.08f), 12, 8), White, M(0, -0.13f, 0.29f));
        k.Part(Ball(new(0.05f, 0.035f, 0.03f), 10, 6), black, M(0, -0.08f, 0.365f));
        Cheeks(k, 0.24f, -0.1f, 0.28f, 0.05f, 38);
        return k.Build();
    }

    static MeshData Fox()
    {
        var k = new TileKit();
        var orange = Hex(0xE2552A);
        k.Tex(Ball(new(0.4f, 0.33f, 0.32f), 20, 12));
        var ear = MeshBuilder.Cone(0.14f, 0.32f, 10);
        foreach (int side in new[] { -1, 1 })
        {
            k.Part(ear, orange, MS(new(1, 1, 0.55f), side * 0.24f, 0.36f, 0, rz: -side * 18));
            // Sits 0.05 further out and 0.11 higher than the ear, roughly along its 18-degree
            // lean, so it caps the tip. Moving or tilting the ear means moving this too.
            k.Part(MeshBuilder.Cone(0.065f, 0.13f, 8), Hex(0x3E2723), MS(new(1, 1, 0.6f), side * 0.29f, 0.47f, 0, rz: -side * 18));
            k.Part(MeshBuilder.Cone(0.08f, 0.18f, 8), White, MS(new(1, 1, 0.4f), side * 0.235f, 0.33f, 0.05f, rz: -side * 18));
            k.Part(Ball(new(0.17f, 0.12f, 0.13f), 12, 8), White, M(side * 0.12f, -0.13f, 0.2f, rz: side * 15));
        }
        k.Part(Ball(new(0.12f, 0.09f, 0.18f), 12, 8), White, M(0, -0.12f, 0.3f));
        k.Part(Ball(new(0.05f, 0.035f, 0.03f), 10, 6), Ink, M(0, -0.07f, 0.47f));
        Eyes(k, 0.15f, 0.06f, 0.27f, 0.045f, 20);
        return k.Build();
    }

    static MeshData Owl()
    {
        var k = new TileKit();
        var purple = Hex(0x8E6CC8);
        k.Tex(Ball(new(0.36f, 0.44f, 0.32f), 20, 12));
        k.Part(Ball(new(0.24f, 0.27f, 0.1f), 16, 10), Hex(0xD9CCF0), M(0, -0.15f, 0.24f));
        var disc = MeshBuilder.Lathe(new[] { V(0, -0.025f), V(0.13f, -0.025f), V(0.15f, 0), V(0.13f, 0.025f), V(0, 0.025f) }, 16, creaseAngle: 50f);
        foreach (int side in new[] { -1, 1 })
        {
            // With centres at 0.14 and a radius of 0.15, the two discs just meet in the middle of
            // the face. The iris, pupil and glint below step forward from z = 0.3 to 0.335 to stay
            // visible.
            k.Part(disc, White, M(side * 0.14f, 0.14f, 0.27f, rx: 90, ry: side * 12));
            k.Part(Ball(new(0.075f, 0.075f, 0.03f), 12, 6), Hex(0xFFB300), M(side * 0.14f, 0.14f, 0.3f, ry: side * 12));
            k.Part(Ball(new(0.045f, 0.045f, 0.02f), 10, 6), Ink, M(side * 0.145f, 0.14f, 0.32f, ry: side * 12));
            k.Part(SmallBall(0.018f), White, M(side * 0.145f + 0.02f, 0.165f, 0.335f));
            k.Part(MeshBuilder.Cone(0.08f, 0.18f, 8), purple, MS(new(1, 1, 0.6f), side * 0.22f, 0.43f, 0, rz: -side * 28));
            k.Part(Ball(new(0.08f, 0.22f, 0.14f), 12, 8), Hex(0x7A58B6), M(side * 0.33f, -0.08f, 0, rz: side * 12));
            k.Part(Ball(new(0.06f, 0.03f, 0.07f), 8, 5), Hex(0xFF8F00), M(side * 0.1f, -0.44f, 0.12f));
        }
        // At 160 degrees the cone points down and slightly forward; 180 would be straight down.
        k.Part(MeshBuilder.Cone(0.045f, 0.1f, 8), Hex(0xFF8F00), M(0, 0.04f, 0.33f, rx: 180 - 20));
        return k.Build();
    }

    static MeshData Penguin()
    {
        var k = new TileKit();
        var navy = Hex(0x2B3A55);
        k.Tex(Ball(new(0.34f, 0.45f, 0.3f), 20, 12));
        // Bulges to z = 0.33, just past the body's 0.3. It reaches up to y = 0.23 and the face
        // patch below starts at 0.07, so the two overlap into one white front.
        k.Part(Ball(new(0.25f, 0.33f, 0.12f), 16, 10), White, M(0, -0.1f, 0.21f));
        k.Part(Ball(new(0.2f, 0.13f, 0.1f), 14, 8), White, M(0, 0.2f, 0.22f));
        Eyes(k, 0.09f, 0.22f, 0.29f, 0.04f, 18);
        k.Part(MeshBuilder.Cone(0.05f, 0.12f, 8), Hex(0xFF9800), MS(new(1, 1, 0.7f), 0, 0.12f, 0.34f, rx: 90));
        Cheeks(k, 0.16f, 0.12f, 0.28f, 0.04f, 30);
        var flipper = Ball(new(0.06f, 0.2f, 0.1f), 12, 8);
        k.Part(flipper, navy, M(-0.33f, -0.06f, 0, rz: -22));
        k.Part(flipper, navy, M(0.33f, -0.06f, 0, rz: 22));
        var foot = Ball(new(0.08f, 0.035f, 0.11f), 10, 6);
        k.Part(foot, Hex(0xFF9800), M(-0.12f, -0.45f, 0.1f));
        k.Part(foot, Hex(0xFF9800), M(0.12f, -0.45f, 0.1f));
        return k.Build();
    }
}
