/*
 * Tests the mesh primitives and operations of MeshBuilder and the outlines of Shapes2D against
 * geometry that can be worked out by hand. Tables of named meshes feed the theories, which pass
 * each one through the shared checks in MeshChecks for validity, winding, outward faces and signed
 * volume. Detail scopes are tested by building the same shape inside and outside
 * MeshBuilder.AtDetail and comparing the two. The remaining tests take one operation each and
 * compare volumes, bounds, normals or triangle counts with exact values.
 */
using System.Numerics;
using Engine.Rendering;
using Xunit;

namespace Tests.Art;

public class MeshBuilderTests
{
    /// <summary>
    /// Rows of a name, used in failure messages, and a mesh. Only convex shapes belong here,
    /// because the theory that reads them tests each normal and face against the centre of the
    /// bounds, which fails on a hollow or a hole.
    /// </summary>
    public static IEnumerable<object[]> ConvexPrimitives() => new[]
    {
        new object[] { "box", MeshBuilder.Box(new Vector3(1, 2, 3)) },
        new object[] { "rounded box", MeshBuilder.RoundedBox(new Vector3(1, 0.6f, 0.8f), 0.15f, 3) },
        new object[] { "rounded cube, full radius", MeshBuilder.RoundedBox(new Vector3(1), 0.5f, 3) },
        new object[] { "uv sphere", MeshBuilder.UvSphere(0.5f, 16, 10) },
        new object[] { "flat uv sphere", MeshBuilder.UvSphere(0.5f, 8, 5, flat: true) },
        new object[] { "ellipsoid", MeshBuilder.Ellipsoid(new Vector3(0.5f, 0.2f, 0.3f)) },
        new object[] { "icosahedron", MeshBuilder.Icosphere(0.5f, 0) },
        new object[] { "smooth icosphere", MeshBuilder.Icosphere(0.5f, 2, flat: false) },
        new object[] { "cylinder", MeshBuilder.Cylinder(0.3f, 1f, 12) },
        new object[] { "flat cylinder", MeshBuilder.Cylinder(0.3f, 1f, 6, smooth: false) },
        new object[] { "frustum", MeshBuilder.Frustum(0.4f, 0.2f, 0.5f, 10) },
        new object[] { "cone", MeshBuilder.Cone(0.4f, 1f, 10) },
        new object[] { "capsule", MeshBuilder.Capsule(0.2f, 0.6f, 12, 4) },
        new object[] { "convex extrusion", MeshBuilder.Extrude(Shapes2D.Circle(0.5f, 12), 0.3f, 0.05f, 2) },
    };

    /// <summary>
    /// Shapes with a hole, a notch or a bend. Parts of their surface rightly face the centre of the
    /// bounds, so their theory leaves out the outward check and relies on winding and volume.
    /// </summary>
    public static IEnumerable<object[]> OtherPrimitives() => new[]
    {
        new object[] { "torus", MeshBuilder.Torus(0.4f, 0.1f, 20, 10) },
        new object[] { "lathe cup", MeshBuilder.Lathe(new[] { new Vector2(0, 0), new Vector2(0.4f, 0), new Vector2(0.45f, 0.5f), new Vector2(0.4f, 0.5f), new Vector2(0.35f, 0.05f), new Vector2(0, 0.05f) }, 16) },
        new object[] { "star extrusion", MeshBuilder.Extrude(Shapes2D.Star(5, 0.5f, 0.25f, 0, 0.35f), 0.34f, 0.1f, 3) },
        new object[] { "heart extrusion", MeshBuilder.Extrude(Shapes2D.Heart(1f), 0.4f, 0.13f, 3) },
        new object[] { "crescent extrusion", MeshBuilder.Extrude(Shapes2D.Crescent(1f), 0.34f, 0.1f, 2) },
        new object[] { "drop extrusion", MeshBuilder.Extrude(Shapes2D.Drop(0.6f, 1f), 0.3f, 0.08f, 2) },
        new object[] { "leaf extrusion", MeshBuilder.Extrude(Shapes2D.Leaf(0.4f, 1f), 0.1f, 0.03f, 1) },
        new object[] { "bolt extrusion", MeshBuilder.Extrude(Shapes2D.Bolt(0.6f, 1f), 0.3f, 0.08f, 2) },
        new object[] { "tube", MeshBuilder.Tube(MeshBuilder.ArcPath(Vector3.Zero, 0.5f, 0, MathF.PI, 12), t => 0.1f - 0.05f * t, 8) },
    };

    [Theory]
    [MemberData(nameof(ConvexPrimitives))]
    public void Convex_primitives_are_valid_and_face_outward(string name, MeshData mesh)
    {
        MeshChecks.Valid(mesh, name);
        MeshChecks.OutwardOnConvex(mesh, name);
        MeshChecks.WindingMatchesNormals(mesh, name);
        Assert.True(MeshChecks.SignedVolume(mesh) > 0, $"{name}: closed surface has negative volume");
    }

    [Theory]
    [MemberData(nameof(OtherPrimitives))]
    public void Other_primitives_are_valid_and_wound_with_their_normals(string name, MeshData mesh)
    {
        MeshChecks.Valid(mesh, name);
        // Up to 0.5% of the triangles may disagree with their normals: 5 in a mesh of 1000, but
        // none in one of 150, as 0.75 of a triangle is less than one.
        MeshChecks.WindingMatchesNormals(mesh, name, allowedFraction: 0.005f);
        // Winding and normals that are both reversed still agree with each other, so for these
        // shapes it is the sign of the volume that shows the surface is not inside out.
        Assert.True(MeshChecks.SignedVolume(mesh) > 0, $"{name}: surface has negative volume");
    }

    /// <summary>
    /// Holds functions rather than finished meshes, because the detail in force at the moment of
    /// the build decides the triangle count. The test calls the same entry once outside and once
    /// inside a detail scope.
    /// </summary>
    static readonly Dictionary<string, Func<MeshData>> Shapes = new()
    {
        ["rounded box"] = () => MeshBuilder.RoundedBox(new Vector3(1, 0.6f, 0.8f), 0.15f, 3),
        ["uv sphere"] = () => MeshBuilder.UvSphere(0.5f, 16, 10),
        ["icosphere"] = () => MeshBuilder.Icosphere(0.5f, 2, flat: false),
        ["cylinder"] = () => MeshBuilder.Cylinder(0.3f, 1f, 20),
        ["capsule"] = () => MeshBuilder.Capsule(0.2f, 0.6f, 16, 4),
        ["torus"] = () => MeshBuilder.Torus(0.4f, 0.1f, 20, 10),
        ["lathe cup"] = () => MeshBuilder.Lathe(new[] { new Vector2(0, 0), new Vector2(0.4f, 0), new Vector2(0.45f, 0.5f), new Vector2(0.4f, 0.5f), new Vector2(0.35f, 0.05f), new Vector2(0, 0.05f) }, 16),
        ["star extrusion"] = () => MeshBuilder.Extrude(Shapes2D.Star(5, 0.5f, 0.25f, 0, 0.35f), 0.34f, 0.1f, 3),
        ["heart extrusion"] = () => MeshBuilder.Extrude(Shapes2D.Heart(1f), 0.4f, 0.13f, 3),
        ["thin leaf extrusion"] = () => MeshBuilder.Extrude(Shapes2D.Leaf(0.4f, 1f), 0.1f, 0.03f, 1),
        ["tube"] = () => MeshBuilder.Tube(MeshBuilder.ArcPath(Vector3.Zero, 0.5f, 0, MathF.PI, 12), t => 0.1f - 0.05f * t, 8),
    };

    /// <summary>
    /// Hands over only the names, and the theory looks up the function itself, so each test case is
    /// identified by a plain string.
    /// </summary>
    public static IEnumerable<object[]> ShapeNames() => Shapes.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(ShapeNames))]
    public void A_coarse_build_of_a_large_part_is_the_same_shape_with_fewer_triangles(string name)
    {
        var full = Shapes[name]();
        MeshData coarse;
        // The scope covers only this build and ends with the statement, so whatever follows runs
        // at the detail that was in force before.
        using (MeshBuilder.AtDetail(0.35f, smallestRound: 0.04f)) coarse = Shapes[name]();
        MeshChecks.Valid(coarse, name);
        MeshChecks.WindingMatchesNormals(coarse, name, allowedFraction: 0.005f);
        Assert.True(coarse.TriangleCount < full.TriangleCount, $"{name}: {coarse.TriangleCount} triangles coarse, {full.TriangleCount} full");
        var (min, max) = coarse.Bounds();
        var (fmin, fmax) = full.Bounds();
        // The diagonal of the full shape's box sets the scale for the tolerance. For the sphere of
        // radius 0.5 it is about 1.73, so each corner of the bounds may move by up to 0.139.
        float size = (fmax - fmin).Length();
        Assert.True(Vector3.Distance(min, fmin) < 0.08f * size && Vector3.Distance(max, fmax) < 0.08f * size, $"{name}: bounds {min}..{max} against {fmin}..{fmax}");
        // A regular pentagon inside a circle covers about 0.757 of it, which is why the lower
        // limit is 0.7 of the full volume. The upper limit lets the coarse shape gain no more than
        // 2%.
        float v = MeshChecks.SignedVolume(coarse), fv = MeshChecks.SignedVolume(full);
        // coarse rings lie inside the round ones, so a little volume goes: a torus of pentagons loses a quarter
        Assert.True(v < fv * 1.02f && v > fv * 0.7f, $"{name}: volume {v:F4} against {fv:F4}");
    }

    [Fact]
    public void Detail_scopes_nest_stay_on_their_thread_and_keep_designed_facets()
    {
        // The reference counts are taken before any scope is opened. The comparisons below mean
        // nothing if these builds are moved inside one.
        int full = MeshBuilder.UvSphere(0.5f, 16, 10).TriangleCount;
        int gem = MeshBuilder.Lathe(new[] { new Vector2(0, -0.5f), new Vector2(0.5f, 0), new Vector2(0, 0.3f) }, 8, smooth: false).TriangleCount;
        int star = MeshBuilder.Extrude(Shapes2D.Star(5, 0.5f, 0.2f), 0.2f).TriangleCount;
        using (MeshBuilder.AtDetail(0.6f))
        {
            int medium = MeshBuilder.UvSphere(0.5f, 16, 10).TriangleCount;
            using (MeshBuilder.AtDetail(0.3f, smallestRound: 0.05f))
            {
                Assert.True(MeshBuilder.UvSphere(0.5f, 16, 10).TriangleCount < medium);
                // another thread builds at full detail meanwhile
                int other = 0;
                // The thread starts inside both scopes yet must not see them. Join makes sure that
                // other is written before it is read, and its starting value of 0 fails the
                // comparison if the build never ran.
                var thread = new Thread(() => other = MeshBuilder.UvSphere(0.5f, 16, 10).TriangleCount);
                thread.Start();
                thread.Join();
                Assert.Equal(full, other);
                // sides that are the design (a cut gem) and a star's points are not thinned away
                Assert.Equal(gem, MeshBuilder.Lathe(new[] { new Vector2(0, -0.5f), new Vector2(0.5f, 0), new Vector2(0, 0.3f) }, 8, smooth: false).TriangleCount);
                Assert.Equal(star, MeshBuilder.Extrude(Shapes2D.Star(5, 0.5f, 0.2f), 0.2f).TriangleCount);
            }
            // Closing the inner scope must bring back the outer detail of 0.6, not full detail.
            Assert.Equal(medium, MeshBuilder.UvSphere(0.5f, 16, 10).TriangleCount);
            Assert.True(medium < full);
        }
        // With both scopes closed the setting is back at 1, so later builds on this thread are not
        // thinned.
        Assert.Equal(1f, MeshBuilder.Detail);
        Assert.Equal(full, MeshBuilder.UvSphere(0.5f, 16, 10).TriangleCount);
    }

    [Fact]
    public void Volumes_match_the_solids()
    {
        Assert.Equal(6f, MeshChecks.SignedVolume(MeshBuilder.Box(new Vector3(1, 2, 3))), 3);
        float sphere = 4f / 3f * MathF.PI * 0.125f;
        // The flat facets have their corners on the sphere and so cut inside it. The true volume,
        // about 0.524, is therefore the upper limit, and the cylinder below follows the same rule.
        Assert.InRange(MeshChecks.SignedVolume(MeshBuilder.UvSphere(0.5f, 32, 20)), sphere * 0.97f, sphere);
        float cyl = MathF.PI * 0.09f;
        Assert.InRange(MeshChecks.SignedVolume(MeshBuilder.Cylinder(0.3f, 1f, 48)), cyl * 0.99f, cyl);
        // A torus has volume 2 * pi^2 * R * r^2, here with R = 0.4 and r^2 = 0.01, which gives
        // about 0.079.
        float torus = 2 * MathF.PI * MathF.PI * 0.4f * 0.01f;
        Assert.InRange(MeshChecks.SignedVolume(MeshBuilder.Torus(0.4f, 0.1f, 48, 24)), torus * 0.97f, torus * 1.001f);
        // The rounded box loses exactly the corners and edges that were rounded off.
        float rounded = MeshChecks.SignedVolume(MeshBuilder.RoundedBox(new Vector3(1), 0.2f, 6));
        // Each of the 12 edges is 0.6 long between the corners and loses 1 - pi/4 of its 0.2 by
        // 0.2 section, about 0.062 in all. Each of the 8 corners loses a 0.2 cube less an eighth
        // of a sphere, about 0.030 in all. That leaves about 0.908.
        float expected = 1f - (12 * 0.6f * 0.04f * (1 - MathF.PI / 4)) - 8 * (0.008f - 4f / 3f * MathF.PI * 0.008f / 8);
        Assert.InRange(rounded, expected * 0.99f, expected * 1.01f);
    }

    [Fact]
    public void Box_faces_have_their_own_uvs_and_sharp_normals()
    {
        var box = MeshBuilder.Box(Vector3.One);
        // Six faces with four corners each. Corners are not shared between faces, since each face
        // needs its own normal and its own UVs.
        Assert.Equal(24, box.VertexCount);
        Assert.Equal(12, box.TriangleCount);
        Assert.Contains(box.UVs, uv => uv == new Vector2(0, 0));
        Assert.Contains(box.UVs, uv => uv == new Vector2(1, 1));
        // For a unit vector the absolute components add up to 1 only when it lies along an axis. A
        // normal averaged over a corner, with 0.577 in each component, would give 1.73.
        foreach (var n in box.Normals)
            Assert.Equal(1f, MathF.Abs(n.X) + MathF.Abs(n.Y) + MathF.Abs(n.Z), 4);
    }

    [Fact]
    public void Flat_splits_vertices_and_uses_face_normals()
    {
        var smooth = MeshBuilder.Icosphere(1f, 1, flat: false);
        var flat = MeshBuilder.Flat(smooth);
        Assert.Equal(smooth.TriangleCount, flat.TriangleCount);
        Assert.Equal(flat.TriangleCount * 3, flat.VertexCount);
        for (int t = 0; t < flat.Indices.Length; t += 3)
        {
            var p = flat.Positions;
            // Reads positions by t rather than through Indices, so the test also demands that the
            // vertices of each triangle lie next to each other in index order.
            var fn = Vector3.Normalize(Vector3.Cross(p[t + 1] - p[t], p[t + 2] - p[t]));
            for (int k = 0; k < 3; k++) Assert.True(Vector3.Distance(fn, flat.Normals[t + k]) < 1e-4f);
        }
    }

    [Fact]
    public void Combine_offsets_indices_multiplies_colours_and_keeps_mirrors_outward()
    {
        var cube = MeshBuilder.Box(Vector3.One);
        var red = new Color32(255, 0, 0);
        // The second part is mirrored in X. A mirror reverses the winding of its triangles, so
        // Combine has to turn them back for the part to keep facing outward. Its point-sized UV
        // rectangle squeezes all its UVs onto one spot.
        var combined = MeshBuilder.Combine(
            new MeshPart(cube, Matrix4x4.CreateTranslation(2, 0, 0), red),
            new MeshPart(MeshBuilder.Colorize(cube, new Color32(128, 128, 128)), Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-2, 0, 0), Color32.White, UvRect.Point(0.5f, 0.9f)));
        MeshChecks.Valid(combined, "combined");
        MeshChecks.WindingMatchesNormals(combined, "combined");
        Assert.Equal(2 * cube.VertexCount, combined.VertexCount);
        // Two unit cubes make 2. If the mirrored one were left inside out, it would count as -1
        // and the sum would be 0.
        Assert.Equal(2f, MeshChecks.SignedVolume(combined), 3);
        Assert.Equal(red, combined.Colors[0]);
        // Parts follow each other in argument order, so this index is the first vertex of the
        // second part. Its own grey times the white tint stays grey.
        Assert.Equal(new Color32(128, 128, 128), combined.Colors[cube.VertexCount]);
        Assert.All(combined.UVs.Skip(cube.VertexCount), uv => Assert.Equal(new Vector2(0.5f, 0.9f), uv));
        var (min, max) = combined.Bounds();
        Assert.Equal(new Vector3(-2.5f, -0.5f, -0.5f), min);
        Assert.Equal(new Vector3(2.5f, 0.5f, 0.5f), max);
    }

    [Fact]
    public void Transform_with_non_uniform_scale_keeps_normals_perpendicular()
    {
        // Under uneven scale a normal turned by the same matrix as the positions no longer stands
        // at right angles to the surface. It needs the inverse transpose and a new normalisation.
        var s = MeshBuilder.Transform(MeshBuilder.UvSphere(1f, 16, 10), Matrix4x4.CreateScale(2, 0.5f, 1));
        MeshChecks.Valid(s, "scaled sphere");
        MeshChecks.OutwardOnConvex(s, "scaled sphere");
        // Ellipsoid normal is the gradient of x^2/a^2 + y^2/b^2 + z^2/c^2.
        for (int i = 0; i < s.VertexCount; i++)
        {
            var p = s.Positions[i];
            // The divisors are the squared half axes: 2 * 2 = 4, 0.5 * 0.5 = 0.25, and 1 for Z.
            var g = new Vector3(p.X / 4, p.Y / 0.25f, p.Z);
            // A gradient of almost zero length has no direction, and normalising it could give
            // NaN.
            if (g.LengthSquared() < 1e-8f) continue;
            // A dot product of 0.999 allows an angle of about 2.5 degrees.
            Assert.True(Vector3.Dot(Vector3.Normalize(g), s.Normals[i]) > 0.999f, $"normal {s.Normals[i]} at {p}");
        }
    }

    [Fact]
    public void FitToBox_centres_and_scales()
    {
        // Shifted away from the origin so that fitting has to centre the box as well as scale it.
        var m = MeshBuilder.Transform(MeshBuilder.Box(new Vector3(2, 4, 1)), Matrix4x4.CreateTranslation(5, 5, 5));
        var fit = MeshBuilder.FitToBox(m, Vector3.One);
        var (min, max) = fit.Bounds();
        // The longest side, 4, must shrink to 1, so all sides are scaled by a quarter: 2 x 4 x 1
        // becomes 0.5 x 1 x 0.25.
        Assert.Equal(new Vector3(-0.25f, -0.5f, -0.125f), min);
        Assert.Equal(new Vector3(0.25f, 0.5f, 0.125f), max);
        // Without uniform scale each axis is fitted on its own, so the box fills the whole unit
        // cube.
        var stretched = MeshBuilder.FitToBox(m, Vector3.One, uniform: false);
        Assert.Equal(new Vector3(0.5f), stretched.Bounds().Max);
        var (rmin, rmax) = MeshBuilder.Recenter(m).Bounds();
        Assert.Equal(-rmax, rmin);
    }

    [Fact]
    public void Triangulate_covers_concave_outlines_exactly()
    {
        foreach (var outline in new[] { Shapes2D.Star(5, 1, 0.4f), Shapes2D.Heart(1f), Shapes2D.Crescent(1f), Shapes2D.Bolt(0.6f, 1f) })
        {
            var tris = MeshBuilder.Triangulate(outline);
            // A simple polygon of n corners splits into n - 2 triangles: 10 corners give 8
            // triangles and 24 indices.
            Assert.Equal((outline.Length - 2) * 3, tris.Count);
            float sum = 0;
            for (int t = 0; t < tris.Count; t += 3)
            {
                var a = outline[tris[t]]; var b = outline[tris[t + 1]]; var c = outline[tris[t + 2]];
                // This is twice the triangle's signed area, positive when it runs
                // counter-clockwise. It is not halved, because SignedArea2 returns the doubled
                // area too.
                float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
                Assert.True(cross > 0, "a triangle of the outline is clockwise");
                sum += cross;
            }
            // With no clockwise triangle to cancel another, a sum equal to the outline's own area
            // rules out gaps and overlaps.
            Assert.Equal(Shapes2D.SignedArea2(outline), sum, 3);
        }
    }

    [Fact]
    public void Outlines_are_counter_clockwise_and_sized()
    {
        foreach (var (name, o) in new[] { ("heart", Shapes2D.Heart(1f)), ("drop", Shapes2D.Drop(0.6f, 1f)), ("leaf", Shapes2D.Leaf(0.4f, 1f)), ("crescent", Shapes2D.Crescent(1f)), ("bolt", Shapes2D.Bolt(0.6f, 1f)), ("rounded rect", Shapes2D.RoundedRect(1, 0.5f, 0.1f)) })
        {
            Assert.True(Shapes2D.SignedArea2(o) > 0, $"{name} is clockwise");
            float h = o.Max(p => p.Y) - o.Min(p => p.Y);
            // The lower limit is there for the rounded rectangle, which is only 0.5 high. The
            // other outlines are asked for with a height of 1.
            Assert.InRange(h, 0.45f, 1.0001f);
        }
    }

    [Fact]
    public void Convex_hull_encloses_its_points_and_has_outward_faces()
    {
        // The fixed seed gives the same points on each run, spread through a 1 x 2 x 1 box around
        // the origin.
        var rng = new Random(4);
        var pts = Enumerable.Range(0, 200).Select(_ => new Vector3((float)rng.NextDouble(), (float)rng.NextDouble() * 2, (float)rng.NextDouble()) - new Vector3(0.5f, 1, 0.5f)).ToList();
        var hull = MeshBuilder.ConvexHull(pts);
        MeshChecks.Valid(hull, "hull");
        Assert.True(MeshChecks.SignedVolume(hull) > 0);
        for (int t = 0; t < hull.Indices.Length; t += 3)
        {
            var a = hull.Positions[hull.Indices[t]];
            var n = Vector3.Cross(hull.Positions[hull.Indices[t + 1]] - a, hull.Positions[hull.Indices[t + 2]] - a);
            // Each face's plane is tested against all the points, and none may lie on its outer
            // side. The normal is not normalised, so the tolerance weighs distance times twice the
            // triangle's area.
            foreach (var p in pts) Assert.True(Vector3.Dot(n, p - a) <= 1e-4f, "a point lies outside the hull");
        }
        // The vertex limit of 64 forces detail to be dropped from the sphere, but the hull must
        // still keep over 80% of the ideal volume.
        var simplified = MeshBuilder.SimplifiedHull(MeshBuilder.UvSphere(0.5f, 32, 20), 64);
        Assert.InRange(simplified.VertexCount, 20, 64);
        Assert.True(MeshChecks.SignedVolume(simplified) > 0.8f * (4f / 3f * MathF.PI * 0.125f));
    }

    [Fact]
    public void Bad_input_fails_clearly()
    {
        // Assert.Throws accepts only this exact exception type, not a derived one such as
        // ArgumentOutOfRangeException. The inputs are too small for their shape: a profile or path
        // of one point, an outline of two.
        Assert.Throws<ArgumentException>(() => MeshBuilder.Lathe(new[] { Vector2.Zero }, 8));
        Assert.Throws<ArgumentException>(() => MeshBuilder.Extrude(new[] { Vector2.Zero, Vector2.One }, 1));
        Assert.Throws<ArgumentException>(() => MeshBuilder.Tube(new[] { Vector3.Zero }, _ => 1));
        // Four points are enough for a solid, but these all lie in the plane z = 0 and enclose no
        // volume.
        Assert.Throws<ArgumentException>(() => MeshBuilder.ConvexHull(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, new Vector3(1, 1, 0) }));
    }
}
