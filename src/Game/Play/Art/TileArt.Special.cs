/*
 * Models and paints the special tiles: a lightning bolt, a gift and a mystery crate. SpecialKinds
 * names them by constants and not by literals, so other code can refer to the same names. The bolt
 * reuses Emblem, while the gift and crate have builders of their own. QuestionMark works on any
 * image passed in and is internal, so it can be used outside this class.
 */
using System.Numerics;
using Engine.Rendering;

namespace Morvela3D;

public static partial class TileArt
{
    static KindDef[] SpecialKinds() => new KindDef[]
    {
        new(Thunder, Hex(0xFFD600), () => Emblem(Shapes2D.Bolt(0.78f, 1f), 0.32f, 0.08f), img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0xFFF176), Hex(0xFFA000));
            Sheen(img, 52, 30, 16, 26, 150);
        }),
        new(EventItem, Hex(0xE53935), Present, img =>
        {
            var r = Col(0);
            Grad(img, r, Hex(0xF05545), Hex(0xD32F2F));
            ImageDraw.Dots(img, 22, 4.5f, A(White, 230), true, r, new Vector2(3, 2));
        }),
        new(UnknownBox, Hex(0xC8915A), Crate, img =>
        {
            var r = Col(0);
            ImageDraw.FillRect(img, r.X, r.Y, r.W, r.H, Hex(0xD9A066));
            // Three 2 px seams at y = 27, 55 and 83 divide the 112 px height into four planks of
            // 28.
            for (int i = 1; i < 4; i++) ImageDraw.FillRect(img, 0, i * 28 - 1, 128, 2, Hex(0xA8743E));
            Speckle(img, r, 60, 0.5f, 1.2f, A(Hex(0xB07A45), 160), 81);
            ImageDraw.StrokeRoundedRect(img, 5, 5, 118, 102, 8, 10, Hex(0x9C6330));
            foreach (var p in new[] { new Vector2(12, 12), new Vector2(116, 12), new Vector2(12, 100), new Vector2(116, 100) })
                ImageDraw.FillCircle(img, p, 3, Hex(0x5D3A1A));
            // The order matters: the dark mark, grown by 5, goes first and the light one covers
            // its middle, leaving a 2.5 px outline.
            QuestionMark(img, new Vector2(64, 56), 1f, Hex(0x5D3A1A), 5f);
            QuestionMark(img, new Vector2(64, 56), 1f, Hex(0xFFF3D6), 0f);
        }),
    };

    /// <summary>A "?" about 60 px tall at scale 1; <paramref name="grow"/> thickens it (for an outline pass under it).</summary>
    internal static void QuestionMark(ImageData img, Vector2 c, float s, Color32 colour, float grow)
    {
        // A stroke grows on both sides, so its width takes the whole of grow, while the dot's
        // radius takes half. With grow = 5 both gain 2.5 px at each edge.
        float w = 11 * s + grow;
        ImageDraw.Arc(img, c + new Vector2(0, -14) * s, 14 * s, w, MathF.PI, MathF.PI * 1.45f, colour);
        ImageDraw.Line(img, c + new Vector2(0, 0) * s, c + new Vector2(0, 8) * s, w, colour);
        ImageDraw.FillCircle(img, c + new Vector2(0, 24) * s, 6.5f * s + grow / 2, colour);
    }

    static MeshData Present()
    {
        var k = new TileKit();
        // The box's top is at 0.21 and the lid's bottom at 0.17, so they overlap and no gap shows.
        k.Tex(MeshBuilder.RoundedBox(new(0.8f, 0.62f, 0.8f), 0.07f, 2), M(0, -0.1f, 0));
        k.Tex(MeshBuilder.RoundedBox(new(0.88f, 0.18f, 0.88f), 0.06f, 2), M(0, 0.26f, 0));
        var gold = Hex(0xFFC107);
        // The ribbons are 0.01 larger than the box or lid they wrap, so they stand out by 0.005 on
        // each side. At equal size the surfaces would coincide and flicker. Resize them together.
        k.Part(MeshBuilder.RoundedBox(new(0.16f, 0.63f, 0.81f), 0.02f, 1), gold, M(0, -0.1f, 0));
        k.Part(MeshBuilder.RoundedBox(new(0.81f, 0.63f, 0.16f), 0.02f, 1), gold, M(0, -0.1f, 0));
        k.Part(MeshBuilder.RoundedBox(new(0.16f, 0.19f, 0.89f), 0.02f, 1), gold, M(0, 0.26f, 0));
        k.Part(MeshBuilder.RoundedBox(new(0.89f, 0.19f, 0.16f), 0.02f, 1), gold, M(0, 0.26f, 0));
        var loop = MeshBuilder.Torus(0.11f, 0.04f, 16, 8);
        // The two loops are one torus, stood up, flattened and tilted in opposite directions; the
        // ball after them covers the place where they meet.
        k.Part(loop, gold, MS(new(1, 1, 0.7f), -0.11f, 0.44f, 0, rx: 90, rz: -30));
        k.Part(loop, gold, MS(new(1, 1, 0.7f), 0.11f, 0.44f, 0, rx: 90, rz: 30));
        k.Part(SmallBall(0.06f), Hex(0xFFB300), M(0, 0.38f, 0));
        return k.Build(size: 0.9f);
    }

    static MeshData Crate()
    {
        var k = new TileKit();
        k.Tex(MeshBuilder.RoundedBox(new(0.86f), 0.06f, 2));
        return k.Build(size: 0.85f);
    }
}
