using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public sealed partial class UiPainter
{
    /// <summary>
    /// One glyph with its pen at (penX, baseline) in layout space (y up). <paramref name="grow"/> thickens it
    /// by that many canvas units (outlines), <paramref name="blur"/> softens its edge (shadows).
    /// </summary>
    public void DrawGlyph(int codePoint, bool bold, float size, float penX, float baselineY, Color32 c, float grow = 0f, float blur = 0f)
    {
        if (c.A == 0 || size <= 0) return;
        var font = bold ? UiFonts.Bold : UiFonts.Regular;
        if (font == null) return;
        var atlas = font.Atlas;
        if (atlas == null || atlas.Owner != Runtime.Current)
        {
            atlas = new GlyphAtlas(font);
            font.Atlas = atlas;
        }
        var e = atlas.Get(codePoint);
        if (e.IsEmpty) return;
        float lineTop = baselineY + font.Ascent * size;
        var r = new Rect(penX + e.Box.X * size, lineTop - (e.Box.Y + e.Box.W) * size, e.Box.Z * size, e.Box.W * size);
        // canvas units → distance-field units: one line is LinePixels atlas pixels, 2 × Spread pixels span the field
        const float PerLine = GlyphAtlas.LinePixels / (2f * GlyphAtlas.Spread);
        float dilate = grow / size * PerLine;
        if (bold && !UiFonts.HasRealBold) dilate += 0.12f;
        float soft = blur / size * PerLine;
        UseMode(PaintMode.Text);
        Quad(e.Texture, r, e.Uv, c, new Vector3(MathF.Min(dilate, 0.47f), soft, 1f));
    }
}
