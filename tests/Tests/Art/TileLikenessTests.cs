/*
 * Checks how easily two tile kinds could be confused on screen, using likeness scores from tiles
 * drawn on the CPU. One test reads the level tables and fails if kinds that share a board score
 * below the threshold; another runs the same comparison the other way, so the generator's
 * keep-apart list holds no stale pairs. The remaining tests check the tools behind those scores:
 * the drawing scale, then the colour and shape distances on inputs whose answer is known
 * beforehand.
 */
using System.Numerics;
using Engine.Rendering;
using LevelTableTool;
using Morvela3D;
using Xunit;

namespace Tests.Art;

/// <summary>How alike kinds look in the heap, drawn on the CPU, and the level tables' boards checked against it.</summary>
public class TileLikenessTests
{
    static readonly string DataDir = Path.Combine(AppContext.BaseDirectory, "data");
    static readonly RenderQuality Low = TileLikeness.Qualities[0].Quality;

    /// <summary>
    /// Only the name reaches the test, which finds the quality again with Single, so names must be
    /// unique.
    /// </summary>
    public static TheoryData<string> QualityNames() => new(TileLikeness.Qualities.Select(q => q.Name));

    [Theory]
    [MemberData(nameof(QualityNames))]
    public void No_board_of_any_level_holds_two_kinds_a_player_could_mistake(string quality)
    {
        var q = TileLikeness.Qualities.Single(x => x.Name == quality).Quality;
        var boards = BoardKinds.Read(DataDir);
        // An empty or half-read table would yield few pairs or none and pass unnoticed, so the
        // count is checked first.
        Assert.True(boards.Count > 260, "the level table was not read");
        // Pairs are compared once each, however many levels hold them, and listed closest first
        // with at most eight levels named.
        var close = BoardKinds.PairsTogether(boards)
            .Select(p => (Likeness: TileLikeness.Compare(p.Key.Item1, p.Key.Item2, q), Levels: p.Value))
            .Where(p => p.Likeness.Apart < TileLikeness.Threshold)
            .OrderBy(p => p.Likeness.Apart)
            .Select(p => $"{p.Likeness} on levels {string.Join(' ', p.Levels.Take(8))}{(p.Levels.Count > 8 ? " ..." : "")}")
            .ToList();
        Assert.True(close.Count == 0, $"{close.Count} pairs look alike at {quality}:\n" + string.Join("\n", close));
    }

    /// <summary>
    /// Looking alike at one quality is enough to justify a pair; it fails only when it clears the
    /// threshold at all of them.
    /// </summary>
    [Fact]
    public void The_generator_keeps_apart_only_kinds_that_still_look_alike()
    {
        // a pair whose art has since been parted should go back to sharing boards
        Assert.All(LookAlikes.KeptApart, p => Assert.True(
            TileLikeness.Qualities.Any(q => TileLikeness.Compare(p.A, p.B, q.Quality).Apart < TileLikeness.Threshold),
            $"{p.A} / {p.B} no longer look alike: take them out of LookAlikes.KeptApart"));
    }

    [Fact]
    public void A_tile_is_drawn_at_the_size_the_heap_shows_it()
    {
        // a unit ball covers a disc half a unit in radius, whatever its pose
        Assert.InRange(TileSnapshot.PixelsPerUnit, 50f, 62f);
        var ball = MeshBuilder.UvSphere(0.5f, 32, 20);
        var shot = TileSnapshot.Draw(ball, White(), Low, TileSnapshot.HeapPoses[3]);
        // At 56 pixels per unit, for example, r is 28 and the disc covers about 2463 pixels, so
        // 2340 to 2537 would pass.
        float r = 0.5f * TileSnapshot.PixelsPerUnit;
        Assert.InRange(shot.Cover.Sum(), MathF.PI * r * r * 0.95f, MathF.PI * r * r * 1.03f);
    }

    [Fact]
    public void The_measure_parts_kinds_by_colour_and_by_silhouette()
    {
        var apple = ArtCatalog.TileMeshes("Apple").For(Low.Detail);
        var texture = ArtCatalog.TileTexture("Apple");
        var same = KindLook.Of("a", apple, texture, Low);
        var twin = KindLook.Of("b", apple, texture, Low);
        Assert.Equal(0f, KindLook.ColourDistance(same, twin), 3);
        Assert.Equal(0f, KindLook.ShapeDistance(same, twin), 3);

        // the same apple painted blue: far by colour, the same outline
        var blue = new MeshData { Positions = apple.Positions, Normals = apple.Normals, UVs = apple.UVs, Indices = apple.Indices,
            Colors = Enumerable.Repeat(new Color32(60, 90, 255), apple.VertexCount).ToArray() };
        // Geometry and texture are shared with the apple and only the vertex colours differ, so a
        // shape distance of 0.02 or more would mean colour leaks into the outline measure.
        var blueLook = KindLook.Of("blue", blue, texture, Low);
        Assert.True(KindLook.ColourDistance(same, blueLook) > 2 * Likeness.ColourUnit);
        Assert.True(KindLook.ShapeDistance(same, blueLook) < 0.02f);

        // a white ball and a white stick: one colour, two outlines
        var ball = KindLook.Of("ball", MeshBuilder.UvSphere(0.5f, 24, 16), White(), Low);
        // The box is as tall as the ball is wide but a fifth of the width, so the outlines differ
        // while the colour stays white.
        var stick = KindLook.Of("stick", MeshBuilder.Box(new Vector3(0.2f, 1f, 0.2f)), White(), Low);
        Assert.True(KindLook.ShapeDistance(ball, stick) > Likeness.ShapeUnit);
        Assert.True(KindLook.ColourDistance(ball, stick) < Likeness.ColourUnit / 2);
    }

    static ImageData White()
    {
        var img = new ImageData(4, 4);
        ImageDraw.Fill(img, Color32.White);
        return img;
    }
}
