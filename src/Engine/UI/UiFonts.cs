using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.UI;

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
