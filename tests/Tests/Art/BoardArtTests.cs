/*
 * Checks the generated geometry and texture of the play box and the slot bar by their
 * measurements. Box and bar meshes go through the shared MeshChecks for validity and winding, then
 * their bounds are compared with the BoardArt constants. Slot positions and colliders are checked
 * too, since they have to agree with the visible meshes.
 */
using System.Numerics;
using Morvela3D;
using Xunit;

namespace Tests.Art;

public class BoardArtTests
{
    [Theory]
    [InlineData(7f, 9f)]
    [InlineData(5f, 6f)]
    public void Box_is_valid_and_surrounds_the_play_area(float width, float depth)
    {
        var box = BoardArt.BuildBoxMesh(width, depth);
        MeshChecks.Valid(box, "box");
        MeshChecks.WindingMatchesNormals(box, "box");
        var (min, max) = box.Bounds();
        Assert.True(min.X < -width / 2 && max.X > width / 2 && min.Z < -depth / 2 && max.Z > depth / 2);
        // The rim may rise up to 0.2 above the wall height, while the underside has to sit at the
        // floor's thickness below zero.
        Assert.InRange(max.Y, BoardArt.WallHeight - 0.01f, BoardArt.WallHeight + 0.2f);
        Assert.InRange(min.Y, -BoardArt.FloorThickness - 0.01f, -BoardArt.FloorThickness + 0.01f);
        // Nothing of the walls stands inside the play area but the rims' small lip.
        foreach (var p in box.Positions)
            if (MathF.Abs(p.X) < width / 2 - 0.1f && MathF.Abs(p.Z) < depth / 2 - 0.1f)
                Assert.True(p.Y <= 1e-4f, $"vertex {p} inside the play area above the floor");
        var colliders = BoardArt.BoxColliders(width, depth);
        Assert.Equal(5, colliders.Count);
        // Centre plus half the height is the top face: the first collider is the floor, and its
        // surface lies at y = 0, level with the drawn floor.
        Assert.Equal(0f, colliders[0].Centre.Y + colliders[0].Size.Y / 2, 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => BoardArt.BuildBoxMesh(0, 9));
    }

    [Fact]
    public void Bar_has_seven_slots_and_an_optional_eighth()
    {
        var bar7 = BoardArt.BuildBarMesh(false);
        var bar8 = BoardArt.BuildBarMesh(true);
        MeshChecks.Valid(bar7, "bar");
        MeshChecks.Valid(bar8, "bar with the extra slot");
        MeshChecks.WindingMatchesNormals(bar8, "bar");
        var w7 = bar7.Bounds().Max.X - bar7.Bounds().Min.X;
        var w8 = bar8.Bounds().Max.X - bar8.Bounds().Min.X;
        // The eighth slot widens the bar by exactly one slot; the end pieces keep their size.
        Assert.Equal(BoardArt.SlotWidth, w8 - w7, 3);
        Assert.InRange(w7, 7 * BoardArt.SlotWidth, 7 * BoardArt.SlotWidth + 0.6f);
        for (int i = 0; i + 1 < 7; i++)
            Assert.Equal(BoardArt.SlotWidth, BoardArt.SlotPosition(i + 1).X - BoardArt.SlotPosition(i).X, 4);
        // Index 3 is the middle of seven slots, so the bar is centred on x = 0.
        Assert.Equal(0f, BoardArt.SlotPosition(3).X, 4);
        Assert.True(BoardArt.SlotPosition(7, true).X > BoardArt.SlotPosition(6, true).X);
        // Index 7 is valid only with the extra slot.
        Assert.Throws<ArgumentOutOfRangeException>(() => BoardArt.SlotPosition(7, false));
        Assert.True(bar8.VertexCount > bar7.VertexCount);
    }

    [Fact]
    public void Texture_is_drawn()
    {
        var tex = BoardArt.BuildTexture();
        Assert.Equal(BoardArt.TextureSize, tex.Width);
        Assert.True(MeshChecks.DistinctColours(tex) > 20);
        // Every UV of both meshes points inside the texture.
        foreach (var m in new[] { BoardArt.BuildBoxMesh(), BoardArt.BuildBarMesh(true) })
            Assert.All(m.UVs, uv => Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1));
    }
}
