/*
 * Models and paints the simple symbol tiles, such as stars, hearts and gems. ShapeKinds pairs a
 * name and colour with a mesh builder and a painter. Flat symbols go through Emblem, which
 * extrudes an outline; it needs arguments, so those entries wrap it in a lambda, while solid
 * shapes pass their own method. Builders that need several pieces or a turned profile fill a
 * TileKit themselves, and Plus makes its outline and then hands it to Emblem. PlaneKinds relies on
 * Emblem too, so a change there reaches the planes.
 */
using System.Numerics;
using Engine.Rendering;

namespace Morvela3D;

public static partial class TileArt
{
    static KindDef[] ShapeKinds() => new KindDef[]
    {
        new("Star", Hex(0xDDE6F2), () => Emblem(Shapes2D.Star(5, 0.5f, 0.25f, 0, 0.35f), 0.34f, 0.1f), img =>
        {
            var r = Col(0);
            ImageDraw.FillRect(img, r.X, r.Y, r.W, r.H, Paint.Radial(new(64, 56), 70, Hex(0xFFFFFF), Hex(0xB4C3D8)));
        }),
        new("Heart", Hex(0xF03E5E), () => Emblem(Shapes2D.Heart(1f, 48), 0.4f, 0.13f), img =>
        {
            var r = Col(0);
            // The glow is centred up and to the left, not in the middle as for the star, and the
            // sheen is placed close to it so that both suggest one light.
            ImageDraw.FillRect(img, r.X, r.Y, r.W, r.H, Paint.Radial(new(44, 36), 90, Hex(0xFF7A93), Hex(0xD81B45)));
            Sheen(img, 38, 32, 14, 9, 120);
        }),
        new("Ring", Hex(0xE6B422), Ring, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0xFFE9A0), Hex(0xD4A017));
            ImageDraw.Stripes(img, 0, 32, 0.12f, A(White, 160), r);
        }),
        new("Gem", Hex(0x0E9F68), Gem, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0x5FE0A8), Hex(0x067A4E));
            Sheen(img, 64, 20, 50, 14, 120);
        }),
        new("Crystal", Hex(0x9B59D0), Crystal, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0xD4B3F0), Hex(0x7B3DB5));
            ImageDraw.Stripes(img, Rad(90), 21.3f, 0.12f, A(White, 110), r, 5);
        }),
        new("Moon", Hex(0xFFF3A0), () => Emblem(Shapes2D.Crescent(1f), 0.34f, 0.1f), img =>
        {
            var r = Col(0);
            ImageDraw.FillRect(img, r.X, r.Y, r.W, r.H, Paint.Radial(new(40, 50), 90, Hex(0xFFFBD0), Hex(0xFFE066)));
            ImageDraw.FillCircle(img, new(34, 40), 7, A(Hex(0xF5D547), 170));
            ImageDraw.FillCircle(img, new(30, 76), 5, A(Hex(0xF5D547), 170));
            ImageDraw.FillCircle(img, new(52, 92), 4, A(Hex(0xF5D547), 170));
        }),
        new("Clover", Hex(0x43A047), Clover, img =>
        {
            var r = Col(0);
            ImageDraw.FillRect(img, r.X, r.Y, r.W, r.H, Paint.Radial(new(64, 56), 70, Hex(0x7CD67F), Hex(0x2E8B32)));
            ImageDraw.Line(img, new(64, 56), new(64, 100), 2.5f, A(Hex(0xA5E8A8), 160));
        }),
        new("Drop", Hex(0x4FC3F7), Drop, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0x9BE0FF), Hex(0x1E9BE0));
            Sheen(img, 20, 62, 10, 20, 150);
        }),
        new("Pyramid", Hex(0x3D5AFE), Pyramid, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0x8FA0FF), Hex(0x2A44E0));
            ImageDraw.Stripes(img, 0, 8, 0.12f, A(Hex(0x1A237E), 70), new RectI(0, 0, 128, 112), 0);
        }),
        new("Plus", Hex(0x26A69A), Plus, img =>
        {
            var r = Col(0);
            ImageDraw.FillRect(img, r.X, r.Y, r.W, r.H, Paint.Radial(new(64, 56), 75, Hex(0x6FD8CB), Hex(0x17877C)));
        }),
    };

    /// <summary>A flat symbol: the outline extruded with round edges, facing +Z.</summary>
    static MeshData Emblem(Vector2[] outline, float depth, float bevel)
    {
        var k = new TileKit();
        k.Tex(MeshBuilder.Extrude(outline, depth, bevel, 3));
        return k.Build();
    }

    static MeshData Ring()
    {
        var k = new TileKit();
        // Stood upright by the turn and lowered by 0.08 to leave room for the setting and stone
        // above the band.
        k.Tex(MeshBuilder.Torus(0.31f, 0.065f, 30, 10), M(0, -0.08f, 0, rx: 90));
        k.Part(MeshBuilder.Frustum(0.05f, 0.1f, 0.09f, 10), Hex(0xC9A227), M(0, 0.28f, 0));
        // Eight flat-shaded sides give cut facets. The lowest point is 0.14 under the stone's
        // origin, so placing it at 0.42 rests the tip at 0.28, the middle of the setting.
        var gem = MeshBuilder.Lathe(new[] { V(0, -0.14f), V(0.17f, 0), V(0.17f, 0.03f), V(0.1f, 0.1f), V(0, 0.1f) }, 8, smooth: false);
        k.Part(gem, Hex(0xD6F3FF), M(0, 0.42f, 0));
        return k.Build();
    }

    static MeshData Gem()
    {
        var k = new TileKit();
        // The profile runs from the point at the bottom to the flat top, touching the axis at both
        // ends so that the stone is closed. The short upright step from 0.02 to 0.09 is the
        // girdle.
        k.Tex(MeshBuilder.Lathe(new[] { V(0, -0.5f), V(0.5f, 0.02f), V(0.5f, 0.09f), V(0.3f, 0.3f), V(0, 0.3f) }, 8, smooth: false));
        return k.Build();
    }

    static MeshData Crystal()
    {
        var k = new TileKit();
        // One prism serves for four crystals. The smaller copies are lowered as well as tilted, so
        // they sprout from near the foot of the tall one; changing a scale or tilt alone would
        // shift their feet.
        var prism = MeshBuilder.Lathe(new[] { V(0, -0.5f), V(0.15f, -0.5f), V(0.15f, 0.22f), V(0, 0.48f) }, 6, smooth: false);
        k.Tex(prism);
        k.Tex(prism, M(-0.16f, -0.17f, 0.03f, rz: 28, s: 0.62f));
        k.Tex(prism, M(0.17f, -0.2f, -0.02f, rz: -30, ry: 30, s: 0.55f));
        k.Tex(prism, M(0.02f, -0.3f, 0.14f, rx: 35, s: 0.4f));
        return k.Build();
    }

    static MeshData Clover()
    {
        var k = new TileKit();
        var heart = MeshBuilder.Extrude(Shapes2D.Heart(0.48f, 32), 0.13f, 0.045f, 2);
        for (int i = 0; i < 4; i++)
        {
            // Leaves at 45, 135, 225 and 315 degrees. The heart stands upright as built, so a - 90
            // turns its top outward, and the 0.24 offset, half its size of 0.48, brings the tips
            // together at the centre.
            float a = 45 + 90 * i;
            var d = new Vector2(MathF.Cos(Rad(a)), MathF.Sin(Rad(a))) * 0.24f;
            k.Tex(heart, M(d.X, d.Y + 0.1f, 0, rz: a - 90));
        }
        k.Part(MeshBuilder.Tube(Curve(V3(0, 0.1f, -0.02f), V3(0.02f, -0.25f, -0.02f), V3(0.16f, -0.5f, 0), 8), _ => 0.035f, 8), Hex(0x388E3C));
        return k.Build();
    }

    static MeshData Drop()
    {
        var k = new TileKit();
        var p = new List<Vector2> { V(0, -0.5f) };
        // Starts at 1 because i = 0 would repeat the bottom point: the circle's centre at -0.16
        // less its radius of 0.34 is -0.5. The last angle is 20 degrees, a little above the widest
        // part.
        for (int i = 1; i <= 7; i++)
        {
            float a = Rad(-90 + 110 * i / 7f);
            p.Add(V(0.34f * MathF.Cos(a), -0.16f + 0.34f * MathF.Sin(a)));
        }
        var start = p[^1];
        // The curve begins at the profile's last point, so the first sample is skipped to avoid a
        // duplicate. It ends on the axis at y = 0.5, which closes the tip.
        foreach (var q in Curve(new(start, 0), V3(0.2f, 0.2f, 0), V3(0, 0.5f, 0), 6).Skip(1))
            p.Add(V(q.X, q.Y));
        k.Tex(MeshBuilder.Lathe(p, 20, creaseAngle: 70f));
        return k.Build();
    }

    static MeshData Pyramid()
    {
        var k = new TileKit();
        // A cone with four flat-shaded sides is a pyramid; the 45 degree turn brings a face to the
        // front in place of an edge.
        k.Tex(MeshBuilder.Cone(0.62f, 0.8f, 4, smooth: false), M(ry: 45));
        return k.Build(size: 0.9f);
    }

    static MeshData Plus()
    {
        // a is half an arm's width and b half its length. The twelve corners run counter-clockwise
        // from the top left, and need a < b to form a cross.
        const float a = 0.17f, b = 0.5f;
        Vector2[] plus =
        {
            V(-a, b), V(-a, a), V(-b, a), V(-b, -a), V(-a, -a), V(-a, -b),
            V(a, -b), V(a, -a), V(b, -a), V(b, a), V(a, a), V(a, b),
        };
        return Emblem(Shapes2D.RoundCorners(plus, 0.28f, 3), 0.34f, 0.09f);
    }
}
