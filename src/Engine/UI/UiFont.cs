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

/// <summary>
/// Finds and holds the UI's fonts: a regular and a bold face that cover English, Vietnamese, Spanish and
/// Portuguese. The file comes from <see cref="OverridePath"/> (the game's settings may set it), else the
/// environment variable UI_FONT_PATH, else fontconfig (<c>fc-match 'sans:lang=vi'</c>), else DejaVu Sans.
/// </summary>
public static class UiFonts
{
    public const string DefaultRegular = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string DefaultBold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    static UiFont? _regular, _bold;
    static bool _searched;
    static string? _override, _overrideBold;

    /// <summary>A font file to use instead of the system's (set before the first text is measured, or call <see cref="Reload"/>).</summary>
    public static string? OverridePath { get => _override; set { _override = value; Reload(); } }
    public static string? OverrideBoldPath { get => _overrideBold; set { _overrideBold = value; Reload(); } }

    /// <summary>Latin-1, Latin Extended-A and -B, the Vietnamese combining marks, Latin Extended Additional and common symbols.</summary>
    public static readonly int[] CodePoints = BuildCodePoints();

    static int[] BuildCodePoints()
    {
        var list = new List<int>();
        void Range(int a, int b) { for (int c = a; c <= b; c++) list.Add(c); }
        Range(0x20, 0x7E);
        Range(0xA0, 0x24F);      // Latin-1 supplement, Latin Extended-A and -B (Ơ ơ Ư ư)
        Range(0x300, 0x36F);     // combining marks: the Vietnamese tones among them
        Range(0x1E00, 0x1EFF);   // Latin Extended Additional: the precomposed Vietnamese letters
        Range(0x2010, 0x2027);   // dashes, quotes, bullet, ellipsis
        Range(0x2030, 0x203A);
        Range(0x20A0, 0x20BF);   // currency: ₫ €
        list.AddRange(new[] { 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x21BB, 0x2212, 0x221E, 0x2248, 0x2264, 0x2265,
            0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CB, 0x25CF, 0x2605, 0x2606, 0x2661, 0x2665, 0x266A, 0x266B,
            0x2713, 0x2714, 0x2715, 0x2716, 0x2764 });
        return list.ToArray();
    }

    /// <summary>The regular face, or null when no font file could be found (text then measures by estimate and does not draw).</summary>
    public static UiFont? Regular { get { Find(); return _regular; } }

    /// <summary>The bold face; the regular one (drawn thicker) when there is no bold file.</summary>
    public static UiFont? Bold { get { Find(); return _bold ?? _regular; } }

    public static bool HasRealBold { get { Find(); return _bold != null; } }

    /// <summary>Forgets the loaded faces so the next text finds them again.</summary>
    public static void Reload()
    {
        _ahead = null; // a search under the old paths: its faces are dropped
        _searched = false;
        _regular = _bold = null;
        TextLayoutCache.Version++;
    }

    // asking fontconfig twice and measuring ~1000 glyphs of two faces takes ~100 ms: a window start has it
    // done on a worker after the settings named the font, long before the first text is drawn
    static MadeAhead<(UiFont? Regular, UiFont? Bold)>? _ahead;

    /// <summary>Starts finding and reading the faces on a worker, for the first text to take.</summary>
    public static void FindAhead()
    {
        if (_searched || _ahead != null) return;
        string? regular = _override, bold = _overrideBold;
        _ahead = new MadeAhead<(UiFont?, UiFont?)>(() => LoadFaces(regular, bold));
        _ahead.Start();
    }

    static (UiFont?, UiFont?) LoadFaces(string? regular, string? bold) =>
        (Load(regular, "UI_FONT_PATH", "sans:lang=vi", DefaultRegular, bold: false),
         Load(bold, "UI_FONT_BOLD_PATH", "sans:bold:lang=vi", DefaultBold, bold: true));

    static void Find()
    {
        if (_searched) return;
        _searched = true;
        var ahead = _ahead;
        _ahead = null;
        (_regular, _bold) = ahead != null ? ahead.Take() : LoadFaces(_override, _overrideBold);
        if (_regular == null && _bold != null) _regular = _bold;
        if (_regular == null) Log.Warning("[UI] no font file found; texts are measured by estimate and not drawn");
        else Log.Info($"[UI] font {_regular.Path}" + (_bold != null ? $", bold {_bold.Path}" : ", faux bold"));
    }

    static UiFont? Load(string? overridePath, string envVar, string pattern, string fallback, bool bold)
    {
        foreach (var candidate in Candidates(overridePath, envVar, pattern, fallback))
        {
            var f = UiFont.TryLoad(candidate, bold);
            if (f != null) return f;
        }
        return null;
    }

    static IEnumerable<string> Candidates(string? overridePath, string envVar, string pattern, string fallback)
    {
        if (!string.IsNullOrWhiteSpace(overridePath)) yield return overridePath;
        var env = Environment.GetEnvironmentVariable(envVar);
        if (!string.IsNullOrWhiteSpace(env)) yield return env;
        var fc = FontConfigMatch(pattern);
        if (fc != null) yield return fc;
        yield return fallback;
    }

    /// <summary>Asks fontconfig for a file matching a pattern; null when fc-match is missing or slow.</summary>
    internal static string? FontConfigMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(2000)) { try { p.Kill(); } catch { } return null; }
            var file = output.Result.Trim();
            // fontconfig answers with some font even for a poor match; keep only TrueType/OpenType files
            if (file.Length == 0 || !File.Exists(file)) return null;
            var ext = System.IO.Path.GetExtension(file).ToLowerInvariant();
            return ext is ".ttf" or ".otf" ? file : null;
        }
        catch (Exception)
        {
            return null;
        }
    }
}
