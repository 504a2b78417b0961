/*
 * Models and paints the sea tiles. OceanKinds builds a table whose entries pair a name and base
 * colour with two delegates: a mesh builder and a painter that fills the tile's picture; this code
 * passes both on without calling them. A builder makes its own TileKit, adds meshes through Tex,
 * which takes no colour because the painted picture covers them, or through Part, which takes one
 * flat colour, and returns Build's result. Builders and painters share no state, yet they belong
 * together: a body's picture is laid out for that body's mesh.
 */
using System.Numerics;
using Engine.Rendering;

namespace Morvela3D;

public static partial class TileArt
{
    static KindDef[] OceanKinds() => new KindDef[]
    {
        new("Fish", Hex(0xFF7F27), Fish, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0xFF9A45), Hex(0xF26A10));
            // The dark band goes down first and the white one over it. For y = 26 dark fills 18 to
            // 34 and white 20 to 32, which leaves a 2 px dark edge above and below. Swapping the
            // two fills would hide the white.
            foreach (float y in new[] { 26f, 58f, 88f })
            {
                ImageDraw.FillRect(img, 0, y - 8, 128, 16, Hex(0x2A2633));
                ImageDraw.FillRect(img, 0, y - 6, 128, 12, White);
            }
        }),
        new("Shell", Hex(0xE1BEE7), Shell, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0xF6E8F8), Hex(0xCE93D8));
            // Ribs fanning out from the hinge at the bottom of the shell.
            for (int i = 0; i <= 8; i++)
            {
                // Nine ribs spread from 25 to 155 degrees in steps of 16.25. Image y grows
                // downward, so the sine is subtracted to go up: i = 4 gives 90 degrees and a line
                // from (64, 110) to (64, 0).
                float a = Rad(25 + 130 * i / 8f);
                ImageDraw.Line(img, new(64, 110), new(64 + 70 * MathF.Cos(a), 110 - 110 * MathF.Sin(a)), 3f, A(Hex(0xAB47BC), 150));
            }
        }),
        new("Starfish", Hex(0xFF6F91), Starfish, img =>
        {
            var r = Col(0);
            ImageDraw.FillRect(img, r.X, r.Y, r.W, r.H, Paint.Radial(new(64, 56), 70, Hex(0xFF9FB5), Hex(0xE8507A)));
        }),
        new("Octopus", Hex(0x9B59B6), Octopus, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0xB57BCF), Hex(0x8E4AAB));
            Speckle(img, new RectI(0, 0, 128, 50), 14, 2f, 4f, A(Hex(0xD7B3E6), 170), 61);
        }),
        new("Crab", Hex(0xE03A3A), Crab, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0xF05A4F), Hex(0xC62828));
            Speckle(img, new RectI(0, 0, 128, 50), 20, 1.2f, 2.4f, A(Hex(0xFF8A80), 170), 62);
        }),
        new("Whale", Hex(0x3A8FD9), Whale, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0x4FA3EA), Hex(0x2E78C2));
            Sheen(img, 64, 20, 40, 10, 70);
        }),
        new("Anchor", Hex(0x44546A), Anchor, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0x6A7B92), Hex(0x34425A));
            ImageDraw.Stripes(img, 0, 32, 0.12f, A(White, 70), r);
        }),
        new("Jellyfish", Hex(0x4DD0E1), Jellyfish, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0xA6EEF7), Hex(0x22B8CF));
            Speckle(img, new RectI(0, 0, 128, 60), 16, 2f, 3.5f, A(White, 110), 63);
        }),
        new("Turtle", Hex(0x8E6A3C), Turtle, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0xA27A4A), Hex(0x765630));
            var line = Hex(0x5D4330);
            // The centre lies above the picture, so only the circle's lower cap shows, reaching
            // down to y = 20, where the first row of upright lines starts.
            ImageDraw.FillCircle(img, new(64, -20), 40, A(Hex(0xD2B07E), 255));
            ImageDraw.StrokeCircle(img, new(64, -20), 40, 3, line);
            ImageDraw.FillRect(img, 0, 58, 128, 3, line);
            // Two rows of shell plates, six uprights each, 128 / 6 = 21.3 px apart. The lower row
            // is shifted by half a step, 10.7 px, so its joints fall between the upper ones, as in
            // brickwork.
            for (int i = 0; i < 6; i++)
            {
                ImageDraw.FillRect(img, i * 128f / 6, 20, 3, 38, line);
                ImageDraw.FillRect(img, i * 128f / 6 + 128f / 12, 58, 3, 54, line);
            }
        }),
    };

    static MeshData Fish()
    {
        var k = new TileKit();
        var orange = Hex(0xFF7F27);
        // The ball is longest along Y (0.36), and the quarter turn lays that axis along X. The
        // fish therefore looks toward +X, and the tail, fins and eyes below are placed to suit.
        k.Tex(Ball(new(0.25f, 0.36f, 0.16f), 20, 14), M(0.05f, 0, 0, rz: 90));
        // The outline runs counter-clockwise from the joint at the origin, like the plane
        // outlines. The third point, at x = -0.15, is the notch between the two tail lobes.
        var tail = MeshBuilder.Extrude(Shapes2D.RoundCorners(new[] { V(0, 0), V(-0.2f, 0.2f), V(-0.15f, 0), V(-0.2f, -0.2f) }, 0.2f, 2), 0.06f, 0.02f, 1);
        k.Part(tail, orange, M(-0.27f, 0, 0));
        var fin = MeshBuilder.Extrude(Shapes2D.Ellipse(0.16f, 0.09f, 16), 0.05f, 0.015f, 1);
        k.Part(fin, orange, M(0.0f, 0.2f, 0, rz: -10));
        var side = Ball(new(0.09f, 0.05f, 0.03f), 10, 6);
        k.Part(side, orange, M(0.1f, -0.08f, 0.16f, rz: -30));
        k.Part(side, orange, M(0.1f, -0.08f, -0.16f, rz: -30));
        // The far eye mirrors the near one: z changes sign and the angle becomes 180 - 35 = 145.
        // Change both calls together; Whale and Turtle use the same pairing.
        Eye(k, V3(0.25f, 0.05f, 0.12f), 0.045f, 35);
        Eye(k, V3(0.25f, 0.05f, -0.12f), 0.045f, 145);
        return k.Build();
    }

    static MeshData Shell()
    {
        var k = new TileKit();
        var hinge = V(0, -0.42f);
        var fan = new List<Vector2> { hinge };
        for (int i = 0; i <= 16; i++)
        {
            // The fan's rim: 17 points from 22 to 158 degrees, 0.8 from the hinge. With the hinge
            // as first point the outline closes itself, and the middle of the rim lies at (0,
            // 0.38).
            float a = Rad(22 + 136 * i / 16f);
            fan.Add(hinge + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.8f);
        }
        k.Tex(MeshBuilder.Extrude(fan.ToArray(), 0.1f, 0.03f, 1), M(0, 0, -0.04f));
        var rib = Ball(new(0.085f, 0.45f, 0.07f), 12, 10);
        for (int i = 0; i <= 8; i++)
        {
            // This angle stays in degrees because M takes degrees, so Rad is applied only for the
            // sine and cosine. The rib is long along Y, hence a - 90: the middle rib, at 90
            // degrees, needs no turn.
            float a = 30 + 120 * i / 8f;
            var d = new Vector2(MathF.Cos(Rad(a)), MathF.Sin(Rad(a)));
            var c = hinge + d * 0.4f;
            // Half a sine wave lifts the ribs from z = 0.02 at both edges to 0.07 in the middle,
            // which makes the flat fan look domed.
            float z = 0.02f + 0.05f * MathF.Sin(MathF.PI * i / 8f);
            k.Part(rib, (i & 1) == 0 ? Hex(0xE1BEE7) : Hex(0xCE93D8), M(c.X, c.Y, z, rz: a - 90));
        }
        k.Part(MeshBuilder.RoundedBox(new(0.34f, 0.12f, 0.1f), 0.04f, 2), Hex(0xBA68C8), M(0, -0.44f, 0));
        return k.Build();
    }

    static MeshData Starfish()
    {
        var k = new TileKit();
        k.Tex(MeshBuilder.Extrude(Shapes2D.Star(5, 0.5f, 0.23f, 0, 0.6f), 0.24f, 0.09f, 3));
        var bump = SmallBall(0.032f);
        for (int arm = 0; arm < 5; arm++)
        {
            // Starts at 90 degrees so that the first row of bumps runs up the top arm; the others
            // follow every 72 degrees.
            float a = Rad(90 + 72 * arm);
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The bumps sit at z = 0.115, just under the front face at half of the 0.24 depth, so
            // they are partly sunk and leave no gap.
            foreach (float dist in new[] { 0.2f, 0.3f, 0.38f })
                k.Part(bump, Hex(0xFFE0E8), M(d.X * dist, d.Y * dist, 0.115f));
        }
        Eyes(k, 0.06f, 0.04f, 0.12f, 0.035f, 0);
        // The arc from -150 to -30 degrees is the bottom of a circle, so its ends turn up into a
        // smile. The radius function ignores its argument and keeps the line evenly thick.
        k.Part(MeshBuilder.Tube(MeshBuilder.ArcPath(V3(0, 0.02f, 0), 0.06f, Rad(-150), Rad(-30), 8), _ => 0.012f, 5), Ink, M(0, -0.04f, 0.12f));
        return k.Build();
    }

    static MeshData Octopus()
    {
        var k = new TileKit();
        var purple = Hex(0x9B59B6);
        // The profile starts and ends at x = 0, so spinning it round the Y axis gives a closed
        // body with no hole at either end.
        k.Tex(MeshBuilder.Lathe(new[] { V(0, -0.06f), V(0.28f, -0.06f), V(0.33f, 0.04f), V(0.34f, 0.18f), V(0.28f, 0.33f), V(0.15f, 0.42f), V(0, 0.44f) }, 20, creaseAngle: 70f));
        for (int i = 0; i < 8; i++)
        {
            // Eight arms 45 degrees apart. Zero degrees points to +Z, where the face is, so the
            // 22.5 degree offset puts the face between two arms and not above one.
            float a = Rad(i * 45 + 22.5f);
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var start = dir * 0.2f + V3(0, -0.02f, 0);
            var mid = dir * 0.34f + V3(0, -0.3f, 0);
            var end = dir * 0.5f + V3(0, -0.22f, 0);
            // Copied to a list so that one more point can be added: from the curve's end at height
            // -0.22 the tip rises to -0.14, which curls the arm upward.
            var path = Curve(start, mid, end, 10).ToList();
            path.Add(dir * 0.54f + V3(0, -0.14f, 0));
            // The arm thins with t, from a radius of 0.075 at t = 0 to 0.025 at t = 1.
            k.Part(MeshBuilder.Tube(path, t => 0.075f - 0.05f * t, 8), purple);
        }
        Eyes(k, 0.11f, 0.14f, 0.29f, 0.05f, 18);
        Cheeks(k, 0.2f, 0.05f, 0.27f, 0.05f, 35);
        // The depth of 0.33 matches the body profile's radius at height 0.04. If the profile
        // changes, move the mouth too, or it will sink in or float.
        k.Part(MeshBuilder.Tube(MeshBuilder.ArcPath(V3(0, 0.02f, 0), 0.045f, Rad(-160), Rad(-20), 8), _ => 0.012f, 5), Ink, M(0, 0.04f, 0.33f));
        return k.Build();
    }

    static MeshData Crab()
    {
        var k = new TileKit();
        var red = Hex(0xE03A3A);
        k.Tex(Ball(new(0.34f, 0.2f, 0.25f), 20, 12), M(0, -0.06f, 0));
        // One pass builds the left half and the other the right: x positions are multiplied by the
        // side's sign, while y and z stay the same.
        foreach (int side in new[] { -1, 1 })
        {
            float s = side;
            k.Part(Rod(new[] { V3(s * 0.09f, 0.08f, 0.12f), V3(s * 0.11f, 0.24f, 0.14f) }, 0.022f, 0.02f, 6), red);
            k.Part(Sphere(0.06f, 12, 8), White, M(s * 0.11f, 0.27f, 0.15f));
            // The white's front is at z = 0.15 + 0.06 = 0.21 and the pupil's at 0.2 + 0.03 = 0.23,
            // so the pupil shows through by 0.02.
            k.Part(SmallBall(0.03f), Ink, M(s * 0.11f, 0.27f, 0.2f));
            k.Part(Rod(Curve(V3(s * 0.26f, 0.0f, 0.1f), V3(s * 0.4f, 0.02f, 0.14f), V3(s * 0.42f, 0.14f, 0.16f), 6), 0.045f, 0.04f, 7), red);
            var claw = new List<Vector2>();
            for (int i = 0; i <= 16; i++)
            {
                // Sweeps 300 degrees, from 120 round to 420 (the same as 60), leaving a 60 degree
                // gap centred on the top. The point added after the loop, close to the centre,
                // turns that gap into a wedge.
                float a = Rad(120 + 300 * i / 16f);
                claw.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.13f);
            }
            claw.Add(V(0, 0.02f)); // the pincer's mouth opens upward
            // The tilt takes the opposite sign to the side, so both claws lean outward: -15
            // degrees on the right, 15 on the left.
            k.Part(MeshBuilder.Extrude(claw.ToArray(), 0.09f, 0.03f, 2), red, M(s * 0.43f, 0.27f, 0.16f, rz: -s * 15));
            for (int leg = 0; leg < 3; leg++)
            {
                // The three legs stand at z = -0.1, -0.01 and 0.08.
                float z = -0.1f + leg * 0.09f;
                k.Part(Rod(Curve(V3(s * 0.28f, -0.1f, z), V3(s * 0.44f, -0.1f, z), V3(s * 0.48f, -0.28f, z), 6), 0.03f, 0.02f, 6), red);
            }
        }
        k.Part(MeshBuilder.Tube(MeshBuilder.ArcPath(V3(0, 0.02f, 0), 0.07f, Rad(-160), Rad(-20), 8), _ => 0.013f, 5), Ink, M(0, -0.04f, 0.25f));
        Cheeks(k, 0.15f, -0.04f, 0.22f, 0.045f, 30);
        return k.Build();
    }

    static MeshData Whale()
    {
        var k = new TileKit();
        var blue = Hex(0x3A8FD9);
        k.Tex(Ball(new(0.46f, 0.3f, 0.3f), 20, 12), M(0.05f, 0, 0));
        // The belly is smaller than the body but lies 0.13 lower, so their undersides are about
        // level at y = -0.3 and the pale colour comes through only low down. Raising it much would
        // bury it.
        k.Part(Ball(new(0.38f, 0.17f, 0.26f), 16, 10), Hex(0xBBE3FA), M(0.09f, -0.13f, 0));
        // The tail narrows from a radius of 0.14 to 0.04 as it bends up toward the two flukes,
        // which use one mesh turned two ways.
        k.Part(MeshBuilder.Tube(Curve(V3(-0.3f, 0.0f, 0), V3(-0.45f, 0.02f, 0), V3(-0.5f, 0.18f, 0), 8), t => 0.14f - 0.1f * t, 10), blue);
        var fluke = Leaf(0.14f, 0.3f, 0.06f);
        k.Part(fluke, blue, M(-0.56f, 0.3f, 0, rz: 55));
        k.Part(fluke, blue, M(-0.44f, 0.32f, 0, rz: -40));
        var fin = Ball(new(0.12f, 0.04f, 0.07f), 10, 6);
        k.Part(fin, blue, M(0.12f, -0.14f, 0.27f, rz: -25));
        k.Part(fin, blue, M(0.12f, -0.14f, -0.27f, rz: -25));
        Eye(k, V3(0.32f, 0.04f, 0.2f), 0.045f, 40);
        Eye(k, V3(0.32f, 0.04f, -0.2f), 0.045f, 140);
        var water = Hex(0x9BE0FF);
        // The spout starts at y = 0.28, just inside the back, which is about 0.29 high at x =
        // 0.15, so no gap shows. It widens upward to the drops.
        k.Part(Rod(new[] { V3(0.15f, 0.28f, 0), V3(0.15f, 0.42f, 0) }, 0.025f, 0.035f, 6), water);
        k.Part(SmallBall(0.05f), water, M(0.08f, 0.45f, 0));
        k.Part(SmallBall(0.05f), water, M(0.22f, 0.45f, 0));
        k.Part(SmallBall(0.045f), water, M(0.15f, 0.48f, 0));
        return k.Build();
    }

    static MeshData Anchor()
    {
        var k = new TileKit();
        k.Tex(MeshBuilder.Capsule(0.055f, 0.66f, 10), M(0, -0.03f, 0));
        // A torus lies flat as built; the quarter turn about X stands it up so that the ring faces
        // the viewer.
        k.Tex(MeshBuilder.Torus(0.1f, 0.035f, 16, 8), M(0, 0.43f, 0, rx: 90));
        k.Tex(MeshBuilder.Capsule(0.045f, 0.36f, 10), M(0, 0.23f, 0, rz: 90));
        k.Tex(MeshBuilder.Tube(MeshBuilder.ArcPath(V3(0, -0.05f, 0), 0.36f, Rad(200), Rad(340), 14), _ => 0.05f, 10));
        var fluke = MeshBuilder.Cone(0.09f, 0.17f, 4, smooth: false);
        foreach (int side in new[] { -1, 1 })
        {
            // These angles must match the ends of the arc above, 200 and 340 degrees, as must its
            // centre height of -0.05 and radius of 0.36; otherwise the flukes come away from the
            // arms.
            float a = Rad(side < 0 ? 200 : 340);
            var end = V3(0.36f * MathF.Cos(a), -0.05f + 0.36f * MathF.Sin(a), 0);
            // A unit vector along the arc's direction at its end: 0.342 and 0.94 are the sine and
            // cosine of 20 degrees. The fluke is pushed 0.06 along it and turned by the same 20
            // degrees, so changing the arc's ends means changing all of these.
            var dir = V3(side * 0.342f, 0.94f, 0);
            var p = end + dir * 0.06f;
            k.Tex(fluke, MS(new(1, 1, 0.6f), p.X, p.Y, 0, rz: side * -20));
        }
        return k.Build();
    }

    static MeshData Jellyfish()
    {
        var k = new TileKit();
        var bell = Hex(0x4DD0E1);
        k.Tex(MeshBuilder.Lathe(new[] { V(0, 0), V(0.34f, 0), V(0.38f, 0.04f), V(0.38f, 0.14f), V(0.31f, 0.3f), V(0.17f, 0.4f), V(0, 0.42f) }, 20, creaseAngle: 70f));
        // a coarse bell has fewer, larger ruffles round its rim
        int ruffles = MeshBuilder.Detail < 0.5f ? 8 : 10;
        // The size follows the count so that the rim stays equally filled: 10 ruffles have a
        // radius of 0.065, and 8 about 0.081.
        var ruffle = SmallBall(0.65f / ruffles);
        for (int i = 0; i < ruffles; i++)
        {
            float a = Rad(i * 360f / ruffles);
            k.Part(ruffle, Hex(0x80DEEA), M(MathF.Sin(a) * 0.33f, 0.0f, MathF.Cos(a) * 0.33f));
        }
        // Each tentacle has its own x, z and wave phase. The differing phases keep the five from
        // swaying in step.
        foreach (var (x, z, phase) in new[] { (-0.2f, 0.05f, 0f), (-0.08f, 0.12f, 1.5f), (0.06f, 0.1f, 3f), (0.2f, 0.03f, 4.5f), (0f, -0.12f, 2f) })
        {
            var path = new List<Vector3>();
            for (int i = 0; i <= 10; i++)
            {
                float t = i / 10f;
                // Eleven points fall from y = -0.02 to -0.52 while x swings by up to 0.05 either
                // way. Nine radians along the length is a little under one and a half waves.
                path.Add(V3(x + 0.05f * MathF.Sin(phase + t * 9f), -0.02f - 0.5f * t, z));
            }
            k.Part(MeshBuilder.Tube(path, t => 0.035f - 0.02f * t, 6), Hex(0xB2EBF2));
        }
        Eyes(k, 0.1f, 0.17f, 0.33f, 0.04f, 18);
        Cheeks(k, 0.19f, 0.1f, 0.31f, 0.04f, 35);
        return k.Build();
    }

    static MeshData Turtle()
    {
        var k = new TileKit();
        var skin = Hex(0x9CCC65);
        k.Tex(MeshBuilder.Lathe(new[] { V(0, -0.04f), V(0.4f, -0.04f), V(0.42f, 0), V(0.37f, 0.14f), V(0.22f, 0.26f), V(0, 0.29f) }, 20, creaseAngle: 70f));
        // The rim's radius of 0.405 follows the widest part of the shell profile and covers the
        // edge where shell and belly meet.
        k.Part(MeshBuilder.Torus(0.405f, 0.04f, 24, 6), Hex(0x6D4C2E), M(0, -0.02f, 0));
        k.Part(Ball(new(0.38f, 0.06f, 0.34f), 16, 8), Hex(0xDCE775), M(0, -0.07f, 0));
        k.Part(MeshBuilder.Capsule(0.08f, 0.12f, 10), skin, M(0.42f, 0.0f, 0, rz: 70));
        k.Part(Sphere(0.14f, 14, 10), skin, M(0.52f, 0.05f, 0));
        Eye(k, V3(0.58f, 0.09f, 0.1f), 0.035f, 50);
        Eye(k, V3(0.58f, 0.09f, -0.1f), 0.035f, 130);
        var flipper = Ball(new(0.15f, 0.04f, 0.08f), 10, 6);
        // Flippers at opposite corners share a turn: where x and z have the same sign it is -35
        // degrees, otherwise 35. That keeps left and right mirrored.
        foreach (float x in new[] { -0.26f, 0.26f })
            foreach (float z in new[] { -0.3f, 0.3f })
                k.Part(flipper, skin, M(x, -0.09f, z, ry: x * z > 0 ? -35 : 35));
        k.Part(MeshBuilder.Cone(0.05f, 0.12f, 8), skin, M(-0.46f, -0.05f, 0, rz: 90));
        return k.Build();
    }
}
