using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.UI;

/// <summary>The size of one glyph, in units of the font size (1 = one line from ascender to descender).</summary>
public readonly record struct GlyphMetrics(float Advance, float OffsetX, float OffsetY, float Width, float Height);

/// <summary>
/// One font face for the UI. Metrics are read once from the TTF with Raylib's <c>LoadFontData</c>, which
/// needs no window, so layout and tests run headless. Drawing uses signed-distance glyphs rasterised on
/// first use into an atlas (see <see cref="GlyphAtlas"/>), so text stays crisp at every size, and outlines,
/// glows and faux bold are free in the shader.
/// </summary>
public sealed class UiFont
{
    /// <summary>Pixel size the outlines are rasterised and measured at (one line is this many pixels).</summary>
    internal const int RasterSize = 128;

    readonly byte[] _file;
    readonly GlyphMetrics[] _low = new GlyphMetrics[0x250];
    readonly bool[] _hasLow = new bool[0x250];
    readonly Dictionary<int, GlyphMetrics> _high = new();
    internal GlyphAtlas? Atlas;

    public string Path { get; }
    public bool IsBold { get; }
    /// <summary>Ascender as a fraction of the line (the baseline's distance from the line's top).</summary>
    public float Ascent { get; }

    UiFont(string path, byte[] file, bool bold)
    {
        Path = path;
        _file = file;
        IsBold = bold;
        Ascent = ReadAscentFraction(file) ?? 0.8f;
        LoadMetrics(UiFonts.CodePoints);
    }

    internal static UiFont? TryLoad(string path, bool bold)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var bytes = File.ReadAllBytes(path);
            return new UiFont(path, bytes, bold);
        }
        catch (Exception e)
        {
            Log.Warning($"[UI] font {path} could not be read: {e.Message}");
            return null;
        }
    }

    public bool HasGlyph(int cp) => cp < _low.Length ? _hasLow[cp] : _high.ContainsKey(cp);

    /// <summary>Metrics of a code point, loading it on first use when it lies outside the preloaded set.</summary>
    public GlyphMetrics Glyph(int cp)
    {
        if (cp >= 0 && cp < _low.Length)
        {
            if (_hasLow[cp]) return _low[cp];
        }
        else if (_high.TryGetValue(cp, out var g)) return g;
        LoadMetrics(new[] { cp });
        if (cp >= 0 && cp < _low.Length) return _low[cp];
        return _high.TryGetValue(cp, out var g2) ? g2 : default;
    }

    unsafe void LoadMetrics(int[] codePoints)
    {
        if (codePoints.Length == 0) return;
        GlyphInfo* glyphs;
        fixed (byte* data = _file)
        fixed (int* cps = codePoints)
            glyphs = Raylib.LoadFontData(data, _file.Length, RasterSize, cps, codePoints.Length, FontType.Default);
        if (glyphs == null)
        {
            foreach (var cp in codePoints) SetMetrics(cp, new GlyphMetrics(0.5f, 0, 0, 0, 0));
            return;
        }
        const float k = 1f / RasterSize;
        for (int i = 0; i < codePoints.Length; i++)
        {
            var g = glyphs[i];
            SetMetrics(codePoints[i], new GlyphMetrics(g.AdvanceX * k, g.OffsetX * k, g.OffsetY * k, g.Image.Width * k, g.Image.Height * k));
        }
        Raylib.UnloadFontData(glyphs, codePoints.Length);
    }

    void SetMetrics(int cp, GlyphMetrics m)
    {
        if (cp >= 0 && cp < _low.Length) { _low[cp] = m; _hasLow[cp] = true; }
        else _high[cp] = m;
    }

    /// <summary>The coverage bitmap of one glyph at a pixel size (for the distance-field atlas).</summary>
    internal unsafe (byte[] Pixels, int Width, int Height, int OffsetX, int OffsetY) Rasterise(int cp, int pixelSize)
    {
        GlyphInfo* g;
        fixed (byte* data = _file)
            g = Raylib.LoadFontData(data, _file.Length, pixelSize, &cp, 1, FontType.Default);
        if (g == null) return (Array.Empty<byte>(), 0, 0, 0, 0);
        try
        {
            var img = g[0].Image;
            int w = img.Width, h = img.Height;
            var px = new byte[w * h];
            if (img.Data != null && w > 0 && h > 0) Marshal.Copy((nint)img.Data, px, 0, w * h);
            return (px, w, h, g[0].OffsetX, g[0].OffsetY);
        }
        finally { Raylib.UnloadFontData(g, 1); }
    }

    /// <summary>Ascender / (ascender − descender) from the font's 'hhea' table, the split Raylib scales by.</summary>
    static float? ReadAscentFraction(byte[] f)
    {
        try
        {
            int numTables = (f[4] << 8) | f[5];
            for (int i = 0; i < numTables; i++)
            {
                int rec = 12 + i * 16;
                if (f[rec] == 'h' && f[rec + 1] == 'h' && f[rec + 2] == 'e' && f[rec + 3] == 'a')
                {
                    int off = (f[rec + 8] << 24) | (f[rec + 9] << 16) | (f[rec + 10] << 8) | f[rec + 11];
                    short asc = (short)((f[off + 4] << 8) | f[off + 5]);
                    short desc = (short)((f[off + 6] << 8) | f[off + 7]);
                    if (asc - desc <= 0) return null;
                    return asc / (float)(asc - desc);
                }
            }
        }
        catch (IndexOutOfRangeException) { }
        return null;
    }
}
