/*
 * Checks the whole catalogue of tile kinds in TileArt: their names and sets, meshes, colliders,
 * textures and main colours. Most theories take their rows from TileArt.AllKinds, so a newly
 * listed kind is tested without any change here. Meshes go through the shared checks in MeshChecks
 * and are then held to limits on size, vertex count and triangle budget. Coarser meshes are
 * compared with the full one, and colliders with the mesh they stand for, so that what is drawn
 * and what collides stay close in shape.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Engine.Rendering;
using Morvela3D;
using Xunit;

namespace Tests.Art;

public class TileArtTests
{
    public static IEnumerable<object[]> Kinds() => TileArt.AllKinds.Select(k => new object[] { k });

    [Fact]
    public void There_are_enough_kinds_in_sets_of_eight_to_twelve_with_stable_names()
    {
        var setKinds = TileArt.Sets.Values.SelectMany(k => k).ToList();
        Assert.True(setKinds.Count >= 60, $"only {setKinds.Count} kinds in sets");
        Assert.True(TileArt.Sets.Count >= 6);
        foreach (var (set, kinds) in TileArt.Sets)
            Assert.InRange(kinds.Count, 8, 12);
        // A name listed twice, for instance in two sets, would make the distinct count smaller.
        Assert.Equal(TileArt.AllKinds.Count, TileArt.AllKinds.Distinct().Count());
        // The planes are left out because their names hold an underscore, which the pattern does
        // not allow.
        foreach (var k in TileArt.AllKinds.Except(TileArt.PlaneKindNames))
            Assert.Matches(new Regex("^[A-Z][A-Za-z0-9]*$"), k);
        // the paper planes: a merge of a kind whose name holds "Plane_" sends one flying; no set holds them
        Assert.Equal(new[] { "Plane_1", "Plane_2", "Plane_3" }, TileArt.PlaneKindNames);
        Assert.All(TileArt.PlaneKindNames, k => Assert.Null(TileArt.SetOf(k)));
        Assert.DoesNotContain(setKinds, k => k.Contains(TileArt.PlanePrefix, StringComparison.Ordinal));
        foreach (var special in new[] { "Thunder", "EventItem", "UnknownBox" })
        {
            Assert.Contains(special, TileArt.AllKinds);
            Assert.Contains(special, TileArt.SpecialKindNames);
            // SetOf answers null for a kind that exists but belongs to no set.
            Assert.Null(TileArt.SetOf(special));
        }
        // Level tables refer to these names: a few the game is sure to use must not move.
        foreach (var k in new[] { "Apple", "Banana", "Cherry", "Donut", "Lollipop", "RubberDuck", "Dice", "Star", "Heart", "Ring", "Cupcake", "Gem" })
            Assert.Contains(k, setKinds);
        Assert.Equal("Fruit", TileArt.SetOf("Apple"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_builds_a_valid_mesh_that_fits_the_unit_box(string kind)
    {
        var m = TileArt.BuildMesh(kind);
        MeshChecks.Valid(m, kind);
        MeshChecks.WindingMatchesNormals(m, kind, allowedFraction: 0.01f);
        // Valid also accepts a mesh with no colours at all, so this asks for the stricter rule of
        // one colour per vertex.
        Assert.True(m.Colors.Length == m.VertexCount, $"{kind}: parts carry vertex colours");
        var (min, max) = m.Bounds();
        var size = max - min;
        // The sum of the two corners is twice the centre, so the centre may be off by at most
        // 0.0005.
        Assert.True(Vector3.Abs(min + max).Length() < 1e-3f, $"{kind}: not centred, bounds {min}..{max}");
        // About a unit box: the largest side between 0.8 (boxy kinds are drawn a little smaller) and 1.
        Assert.True(MathF.Max(size.X, MathF.Max(size.Y, size.Z)) is > 0.8f and < 1.0001f, $"{kind}: size {size}");
        Assert.True(MathF.Min(size.X, MathF.Min(size.Y, size.Z)) >= 0.2f, $"{kind}: too thin to lie and stack, size {size}");
        Assert.InRange(m.VertexCount, 24, 8000);
        Assert.True(MeshChecks.SignedVolume(m) > 0.01f, $"{kind}: no volume");
    }

    /// <summary>
    /// Pairs each kind with each value of MeshDetail, so a detail level added to the enum is tested
    /// at once and needs a triangle budget.
    /// </summary>
    public static IEnumerable<object[]> KindsAtEachDetail() =>
        TileArt.AllKinds.SelectMany(k => Enum.GetValues<MeshDetail>().Select(d => new object[] { k, d }));

    [Theory]
    [MemberData(nameof(KindsAtEachDetail))]
    public void Every_kind_builds_at_each_detail_within_its_budget_and_keeps_its_hull(string kind, MeshDetail detail)
    {
        // The full mesh is the yardstick for each level. When detail is Full itself, the bounds
        // and count checks compare two equal builds, and the budget and hull checks still have
        // something to prove.
        var full = TileArt.BuildMesh(kind, MeshDetail.Full);
        var m = TileArt.BuildMesh(kind, detail);
        MeshChecks.Valid(m, $"{kind} at {detail}");
        MeshChecks.WindingMatchesNormals(m, $"{kind} at {detail}", allowedFraction: 0.01f);
        Assert.True(m.Colors.Length == m.VertexCount, $"{kind} at {detail}: parts carry vertex colours");
        Assert.True(m.TriangleCount <= TileArt.TriangleBudget(detail), $"{kind} at {detail}: {m.TriangleCount} triangles, budget {TileArt.TriangleBudget(detail)}");
        Assert.True(m.TriangleCount <= full.TriangleCount, $"{kind} at {detail}: more triangles than at full detail");
        Assert.True(MeshChecks.SignedVolume(m) > 0.01f, $"{kind} at {detail}: no volume");

        // the coarse shape fills the same convex hull as the full one: same box, nearly the same volume,
        // so it matches the collider (built from the full mesh) and lies in the heap where it is drawn
        var (min, max) = m.Bounds();
        var (fmin, fmax) = full.Bounds();
        Assert.True(Vector3.Distance(min, fmin) < 0.03f && Vector3.Distance(max, fmax) < 0.03f, $"{kind} at {detail}: bounds {min}..{max} against {fmin}..{fmax}");
        // The coarse mesh itself may be concave, so its hull is taken first, with the same limit
        // of 64 vertices that colliders have. That makes the two volumes comparable.
        float hull = MeshChecks.SignedVolume(MeshBuilder.SimplifiedHull(m, 64));
        float fullHull = MeshChecks.SignedVolume(TileArt.ColliderMesh(kind));
        // The ratio of the volumes must stay between 0.88 and 1.12.
        Assert.True(MathF.Abs(hull / fullHull - 1f) < 0.12f, $"{kind} at {detail}: hull volume {hull:F3} against {fullHull:F3}");
    }

    [Fact]
    public void Coarser_details_cost_less_and_the_full_one_is_todays_mesh()
    {
        foreach (var kind in TileArt.AllKinds)
        {
            int low = TileArt.BuildMesh(kind, MeshDetail.Low).TriangleCount;
            int medium = TileArt.BuildMesh(kind, MeshDetail.Medium).TriangleCount;
            var full = TileArt.BuildMesh(kind, MeshDetail.Full);
            // Equal counts are allowed, since a shape may have nothing left to thin out between
            // two levels.
            Assert.True(low <= medium && medium <= full.TriangleCount, $"{kind}: {low} / {medium} / {full.TriangleCount} triangles");
            // Leaving out the detail must mean Full. The arrays are compared element by element
            // with no tolerance.
            Assert.Equal(TileArt.BuildMesh(kind).Positions, full.Positions);
        }
        // the heap costs the mean: a low tile is a small fraction of a full one
        double lowMean = TileArt.AllKinds.Average(k => TileArt.BuildMesh(k, MeshDetail.Low).TriangleCount);
        double fullMean = TileArt.AllKinds.Average(k => TileArt.BuildMesh(k, MeshDetail.Full).TriangleCount);
        Assert.True(lowMean < 300 && lowMean < fullMean / 4, $"low {lowMean:F0}, full {fullMean:F0} triangles a tile on average");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_has_a_small_convex_collider_close_to_its_mesh(string kind)
    {
        var mesh = TileArt.BuildMesh(kind);
        var c = TileArt.ColliderMesh(kind);
        MeshChecks.Valid(c, kind + " collider");
        // Four vertices are the fewest that can enclose a volume.
        Assert.InRange(c.VertexCount, 4, 64);
        Assert.True(MeshChecks.SignedVolume(c) > 0, $"{kind}: collider faces inward");
        var (mmin, mmax) = mesh.Bounds();
        var (cmin, cmax) = c.Bounds();
        var msize = mmax - mmin;
        var csize = cmax - cmin;
        // Compares the sides axis by axis. The collider may be up to 15% shorter than the mesh but
        // must not stick out beyond rounding: for a side of 1 it has to measure between 0.85 and
        // 1.0001.
        foreach (var (a, b) in new[] { (msize.X, csize.X), (msize.Y, csize.Y), (msize.Z, csize.Z) })
            Assert.True(b >= 0.85f * a && b <= a + 1e-4f, $"{kind}: collider size {csize} against mesh size {msize}");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_has_a_patterned_texture_with_a_white_plain_strip(string kind)
    {
        var tex = TileArt.BuildTexture(kind);
        Assert.Equal(128, tex.Width);
        Assert.Equal(128, tex.Height);
        Assert.True(MeshChecks.DistinctColours(tex) >= 8, $"{kind}: texture is (nearly) flat");
        // Row 120 of 128 lies in the plain strip near the end of the image, which has to stay pure
        // white whatever pattern the kind has.
        Assert.Equal(Color32.White, tex.GetPixel(64, 120));
        // Every fourth byte, starting at index 3, is an alpha value.
        Assert.True(tex.Rgba.Where((_, i) => i % 4 == 3).All(a => a == 255), $"{kind}: texture has transparent pixels");
    }

    [Fact]
    public void Main_colours_differ_within_each_set()
    {
        // "Redmean" distance: a cheap approximation of how different two colours look.
        static double Distance(Color32 a, Color32 b)
        {
            double rm = (a.R + b.R) / 2.0, dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B;
            // The mean red shifts weight between red and blue, while green always counts four
            // times. Reds of 255 and 225 with no green or blue have a mean of 240, which gives the
            // root of 2.9375 * 900, about 51. That is under the limit of 90, so the pair would
            // fail.
            return Math.Sqrt((2 + rm / 256) * dr * dr + 4 * dg * dg + (2 + (255 - rm) / 256) * db * db);
        }
        foreach (var (set, kinds) in TileArt.Sets)
            for (int i = 0; i < kinds.Count; i++)
                for (int j = i + 1; j < kinds.Count; j++)
                {
                    double d = Distance(TileArt.MainColor(kinds[i]), TileArt.MainColor(kinds[j]));
                    Assert.True(d >= 90, $"{set}: {kinds[i]} and {kinds[j]} main colours are too close ({d:F0})");
                }
    }

    [Fact]
    public void Kinds_look_different_from_each_other()
    {
        // Two kinds with the same vertex count and the same bounds would likely be copies.
        var signatures = TileArt.AllKinds.Select(k =>
        {
            var m = TileArt.BuildMesh(k);
            var (min, max) = m.Bounds();
            // Sizes are rounded to two decimals, so kinds that differ by less than that and have
            // equal vertex counts get the same signature and fail the test.
            return $"{m.VertexCount}:{(max - min).X:F2}:{(max - min).Y:F2}:{(max - min).Z:F2}";
        }).ToList();
        Assert.Equal(signatures.Count, signatures.Distinct().Count());
    }

    [Fact]
    public void Building_is_deterministic()
    {
        // Two builds must agree to the last bit, so any randomness in a kind has to come from a
        // fixed seed.
        var a = TileArt.BuildMesh("Grapes");
        var b = TileArt.BuildMesh("Grapes");
        Assert.Equal(a.Positions, b.Positions);
        Assert.Equal(a.Indices, b.Indices);
        Assert.Equal(TileArt.BuildTexture("Strawberry").Rgba, TileArt.BuildTexture("Strawberry").Rgba);
    }

    [Fact]
    public void Unknown_kinds_fail_clearly()
    {
        // One letter too many, the wrong case, an empty name and a wholly unknown one: names must
        // match exactly, with no guess at the nearest kind.
        foreach (var bad in new[] { "Applee", "apple", "", "Nothing" })
        {
            var e1 = Assert.Throws<ArgumentException>(() => TileArt.BuildMesh(bad));
            // The message has to quote the name that was asked for, so that a typing error in a
            // level table can be found from it.
            Assert.Contains($"\"{bad}\"", e1.Message);
            Assert.Throws<ArgumentException>(() => TileArt.BuildTexture(bad));
            Assert.Throws<ArgumentException>(() => TileArt.MainColor(bad));
            Assert.Throws<ArgumentException>(() => TileArt.ColliderMesh(bad));
        }
        // Null must give a plain ArgumentException as well, because Assert.Throws does not accept
        // the derived ArgumentNullException.
        Assert.Throws<ArgumentException>(() => TileArt.BuildMesh(null!));
        // IsKind answers false for an unknown name instead of throwing, so callers can use it to
        // test a name first.
        Assert.False(TileArt.IsKind("Applee"));
        Assert.True(TileArt.IsKind("Apple"));
    }
}
