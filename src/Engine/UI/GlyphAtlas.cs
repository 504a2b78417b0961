using System.Numerics;
using Raylib_cs;

namespace Engine.UI;

/// <summary>
/// Signed-distance glyphs of one face, made on first use and packed into 2048² single-channel pages.
/// A glyph is rasterised at <see cref="LinePixels"/> pixels a line, its exact distance transform taken
/// (refined by the coverage of edge pixels), and stored with <see cref="Spread"/> pixels of distance
/// either side of the edge.
/// </summary>
internal sealed class GlyphAtlas
{
    public const int PageSize = 2048;
    /// <summary>Distance stored either side of the outline, in atlas pixels (one line is 64 atlas pixels).</summary>
    public const int Spread = 8;
    public const float LinePixels = UiFont.RasterSize / 2f;

    public readonly struct Entry
    {
        public readonly uint Texture;
        public readonly Vector4 Uv;         // u0, v0 (top), u1, v1
        public readonly Vector4 Box;        // x, y from the pen and the line top, width, height: in line units
        public Entry(uint texture, Vector4 uv, Vector4 box) { Texture = texture; Uv = uv; Box = box; }
        public bool IsEmpty => Texture == 0;
    }

    readonly UiFont _font;
    readonly Dictionary<int, Entry> _entries = new();
    readonly List<Texture2D> _pages = new();
    int _x = 1, _y = 1, _rowHeight;
    public readonly Runtime? Owner;

    public GlyphAtlas(UiFont font)
    {
        _font = font;
        Owner = Runtime.Current;
        // a glyph takes about half a millisecond to make: do the printable ASCII ones up front, once,
        // so the first screens do not stutter
        for (int cp = 0x21; cp < 0x7F; cp++) _entries[cp] = Make(cp);
    }

    public Entry Get(int cp)
    {
        if (_entries.TryGetValue(cp, out var e)) return e;
        e = Make(cp);
        _entries[cp] = e;
        return e;
    }

    public void Unload()
    {
        foreach (var p in _pages) Raylib.UnloadTexture(p);
        _pages.Clear();
        _entries.Clear();
    }

    Entry Make(int cp)
    {
        // rasterised at the atlas's own resolution: the coverage of edge pixels keeps the outline's
        // sub-pixel position, and a quarter of the pixels makes a glyph four times quicker to make
        var (cov, w, h, ox, oy) = _font.Rasterise(cp, (int)LinePixels);
        if (w == 0 || h == 0 || !HasInk(cov)) return default;
        const int pad = Spread;
        int pw = w + pad * 2, ph = h + pad * 2;
        var field = DistanceField(cov, w, h, pad, pw, ph);
        var px = new byte[pw * ph];
        for (int i = 0; i < px.Length; i++)
        {
            float v = 0.5f + field[i] / (2f * Spread);
            px[i] = (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        }
        if (!Place(pw, ph, out var page, out int ax, out int ay)) return default;
        unsafe
        {
            fixed (byte* p = px)
                Raylib.UpdateTextureRec(_pages[page], new Rectangle(ax, ay, pw, ph), p);
        }
        var uv = new Vector4(ax / (float)PageSize, ay / (float)PageSize, (ax + pw) / (float)PageSize, (ay + ph) / (float)PageSize);
        const float k = 1f / LinePixels;
        var box = new Vector4((ox - pad) * k, (oy - pad) * k, pw * k, ph * k);
        return new Entry(_pages[page].Id, uv, box);
    }

    static bool HasInk(byte[] cov)
    {
        foreach (var b in cov) if (b > 16) return true;
        return false;
    }

    bool Place(int w, int h, out int page, out int x, out int y)
    {
        if (_pages.Count == 0) NewPage();
        if (_x + w + 1 > PageSize) { _x = 1; _y += _rowHeight + 1; _rowHeight = 0; }
        if (_y + h + 1 > PageSize)
        {
            if (_pages.Count >= 4) { page = x = y = 0; return false; }
            NewPage();
        }
        page = _pages.Count - 1;
        x = _x;
        y = _y;
        _x += w + 1;
        _rowHeight = Math.Max(_rowHeight, h);
        return true;
    }

    unsafe void NewPage()
    {
        var blank = new byte[PageSize * PageSize];
        Texture2D tex;
        fixed (byte* p = blank)
        {
            var img = new Raylib_cs.Image { Data = p, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        _pages.Add(tex);
        _x = 1;
        _y = 1;
        _rowHeight = 0;
    }

    /// <summary>
    /// Signed distance (raster pixels, positive inside) of every pixel of the padded box to the outline,
    /// from exact Euclidean distance transforms of the inside and the outside, refined by the coverage of
    /// edge pixels so the anti-aliasing of the raster is not lost.
    /// </summary>
    internal static float[] DistanceField(byte[] cov, int w, int h, int pad, int pw, int ph)
    {
        int n = pw * ph;
        var inside = new float[n];
        var outside = new float[n];
        var c = new float[n];
        const float Inf = 1e20f;
        for (int y = 0; y < ph; y++)
            for (int x = 0; x < pw; x++)
            {
                int gx = x - pad, gy = y - pad;
                float a = (uint)gx < (uint)w && (uint)gy < (uint)h ? cov[gy * w + gx] / 255f : 0f;
                int i = y * pw + x;
                c[i] = a;
                outside[i] = a >= 0.5f ? 0f : Inf; // distance to ink
                inside[i] = a < 0.5f ? 0f : Inf;   // distance to paper
            }
        Edt(outside, pw, ph);
        Edt(inside, pw, ph);
        var d = new float[n];
        for (int i = 0; i < n; i++)
        {
            float so = MathF.Sqrt(outside[i]), si = MathF.Sqrt(inside[i]);
            // half a pixel sits between a pixel centre and the edge it touches; coverage places the edge inside the pixel
            float v = si > 0 ? si - 0.5f : -(so - 0.5f);
            if (c[i] > 0f && c[i] < 1f) v = c[i] - 0.5f;
            d[i] = v;
        }
        return d;
    }

    /// <summary>Squared Euclidean distance transform in place (Felzenszwalb and Huttenlocher), rows then columns.</summary>
    static void Edt(float[] grid, int w, int h)
    {
        int m = Math.Max(w, h);
        var f = new float[m];
        var dOut = new float[m];
        var v = new int[m];
        var z = new float[m + 1];
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) f[y] = grid[y * w + x];
            Edt1(f, h, dOut, v, z);
            for (int y = 0; y < h; y++) grid[y * w + x] = dOut[y];
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) f[x] = grid[y * w + x];
            Edt1(f, w, dOut, v, z);
            for (int x = 0; x < w; x++) grid[y * w + x] = dOut[x];
        }
    }

    static void Edt1(float[] f, int n, float[] d, int[] v, float[] z)
    {
        int k = 0;
        v[0] = 0;
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            float s = Intersect(f, q, v[k]);
            while (s <= z[k])
            {
                k--;
                s = Intersect(f, q, v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = float.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            int r = v[k];
            d[q] = (q - r) * (q - r) + f[r];
        }
    }

    static float Intersect(float[] f, int q, int r) => ((f[q] + q * q) - (f[r] + r * r)) / (2f * q - 2f * r);
}
