/*
 * Turns marked-up text into a flat list of styled runs, and such a list back into plain
 * characters. Parse walks the text once, gathering characters in a buffer. A recognised tag first
 * flushes that buffer as a run under the style in force, then changes the style or adds a run of
 * its own; a refused tag stays in the text. Parsing state lives in locals, so calls share only the
 * NamedColors table, and a name must be in it before a text using it is parsed.
 */
using System.Globalization;
using System.Text;
using Engine.Rendering;

namespace Engine.UI;

public enum RunKind { Text, Sprite, LineBreak }

/// <summary>
/// A piece of a text with one style: characters, an inline sprite, or a line break. Sizes are either a
/// multiple of the text's size (<c>&lt;size=80%&gt;</c>, and 1 for unstyled runs) or absolute canvas units.
/// </summary>
public readonly record struct TextRun(RunKind Kind, string Text, Color32? Color, bool Bold, float Size, bool SizeIsAbsolute, int SpriteIndex = -1, string? SpriteName = null)
{
    /// <summary>
    /// With a base size of 20, a relative 0.8 gives 16, while an absolute 30 stays 30 whatever the
    /// base.
    /// </summary>
    public float ResolveSize(float baseSize) => SizeIsAbsolute ? Size : baseSize * Size;
}

/// <summary>
/// The markup texts understand: <c>&lt;color=#RRGGBB&gt;</c> (or #RRGGBBAA, or a name), <c>&lt;b&gt;</c>,
/// <c>&lt;size=N&gt;</c> and <c>&lt;size=N%&gt;</c> with their closing tags, <c>&lt;br&gt;</c> and "\n" line
/// breaks, and <c>&lt;sprite=N&gt;</c> (or <c>&lt;sprite name=...&gt;</c>). Anything else between angle brackets
/// stays as written. The literal mode keeps every character, markup included.
/// </summary>
public static class RichText
{
    /// <summary>Colour names for &lt;color=name&gt;; the game adds its palette's names here.</summary>
    public static readonly Dictionary<string, Color32> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color32.White,
        ["black"] = Color32.Black,
        ["red"] = Color32.FromHex(0xFF3B30),
        ["green"] = Color32.FromHex(0x34C759),
        ["blue"] = Color32.FromHex(0x2F7CF6),
        ["yellow"] = Color32.FromHex(0xFFD60A),
        ["orange"] = Color32.FromHex(0xFF9500),
        ["purple"] = Color32.FromHex(0xAF52DE),
        ["pink"] = Color32.FromHex(0xFF5FA2),
        ["cyan"] = Color32.FromHex(0x32D2F5),
        ["grey"] = Color32.FromHex(0x8E8E93),
        ["gray"] = Color32.FromHex(0x8E8E93),
        ["brown"] = Color32.FromHex(0x9C6B3E),
    };

    /// <summary>Splits a text into runs (the list is cleared first). Literal mode: markup is kept as characters; only "\n" breaks lines.</summary>
    public static void Parse(string? text, bool rich, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        // Composes a letter and its combining mark where one character exists for both, so "e"
        // plus U+0301 becomes U+00E9. It must come before the scan, whose indices refer to the
        // composed string.
        if (!text.IsNormalized(NormalizationForm.FormC)) text = text.Normalize(NormalizationForm.FormC);

        var sb = new StringBuilder();
        // Open colours and sizes are stacks with the innermost last, so a closing tag brings back
        // the enclosing value. An empty stack means no colour of its own and a relative size of 1.
        var colors = new List<Color32>();
        var sizes = new List<(float Size, bool Absolute)>();
        // A depth rather than a flag: in "<b><b>x</b>y</b>" the y is still bold.
        int bold = 0;

        Color32? Color() => colors.Count > 0 ? colors[^1] : null;
        (float, bool) Size() => sizes.Count > 0 ? sizes[^1] : (1f, false);

        void Flush()
        {
            // Neighbouring tags with nothing between them leave no empty run.
            if (sb.Length == 0) return;
            var (s, abs) = Size();
            runs.Add(new TextRun(RunKind.Text, sb.ToString(), Color(), bold > 0, s, abs));
            sb.Clear();
        }

        void Break()
        {
            Flush();
            var (s, abs) = Size();
            runs.Add(new TextRun(RunKind.LineBreak, "", Color(), bold > 0, s, abs));
        }

        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            // Dropped in literal mode too, so "\r\n" makes one break, not two.
            if (ch == '\r') continue;
            if (ch == '\n') { Break(); continue; }
            if (!rich || ch != '<') { sb.Append(ch); continue; }

            int close = text.IndexOf('>', i + 1);
            // Another '<' before the '>' makes this one plain text: in "<<b>x" the first bracket
            // is kept and the second opens the tag.
            int nextOpen = text.IndexOf('<', i + 1);
            // a tag starts right after the bracket: "a < b" is a comparison, not markup
            if (close < 0 || (nextOpen >= 0 && nextOpen < close) || close == i + 1 || char.IsWhiteSpace(text[i + 1])) { sb.Append(ch); continue; }
            var tag = text.AsSpan(i + 1, close - i - 1).Trim();
            // a self-closing form ("<sprite=0/>") reads as the plain tag
            if (tag.Length > 1 && tag[^1] == '/' && tag[0] != '/') tag = tag[..^1].TrimEnd();
            // A refused tag has changed nothing yet, so only its '<' is added here and the scan
            // carries on with the next character, which keeps the tag as written.
            if (!ApplyTag(tag)) { sb.Append(ch); continue; }
            // The loop's own increment then steps past the '>'.
            i = close;
        }
        Flush();

        bool ApplyTag(ReadOnlySpan<char> tag)
        {
            if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { Flush(); bold++; return true; }
            // A stray closing tag is swallowed without effect; a depth below zero would cancel the
            // next opening tag.
            if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { Flush(); if (bold > 0) bold--; return true; }
            if (tag.Equals("br", StringComparison.OrdinalIgnoreCase) || tag.Equals("br/", StringComparison.OrdinalIgnoreCase) || tag.Equals("br /", StringComparison.OrdinalIgnoreCase))
            { Break(); return true; }
            if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { Flush(); if (colors.Count > 0) colors.RemoveAt(colors.Count - 1); return true; }
            if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) { Flush(); if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1); return true; }
            if (StartsWith(tag, "color=", out var cv))
            {
                // The value is checked before the flush, so a refused tag doesn't split the
                // surrounding text into two runs.
                if (!TryParseColor(Unquote(cv), out var c)) return false;
                Flush();
                colors.Add(c);
                return true;
            }
            if (StartsWith(tag, "size=", out var sv))
            {
                // The size in force is passed in because a percentage is taken of it.
                if (!TryParseSize(Unquote(sv), Size(), out var size)) return false;
                Flush();
                sizes.Add(size);
                return true;
            }
            if (StartsWith(tag, "sprite=", out var spv))
            {
                // The number style accepts a minus sign, hence the range check; -1 marks runs that
                // carry a name instead of an index.
                if (!int.TryParse(Unquote(spv), NumberStyles.Integer, CultureInfo.InvariantCulture, out int index) || index < 0) return false;
                Flush();
                var (s, abs) = Size();
                runs.Add(new TextRun(RunKind.Sprite, "", Color(), bold > 0, s, abs, index));
                return true;
            }
            if (StartsWith(tag, "sprite name=", out var snv) || StartsWith(tag, "sprite name =", out snv))
            {
                var name = Unquote(snv);
                if (name.Length == 0) return false;
                Flush();
                var (s, abs) = Size();
                runs.Add(new TextRun(RunKind.Sprite, "", Color(), bold > 0, s, abs, -1, name.ToString()));
                return true;
            }
            return false;
        }
    }

    static bool StartsWith(ReadOnlySpan<char> tag, string prefix, out ReadOnlySpan<char> rest)
    {
        if (tag.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) { rest = tag[prefix.Length..].Trim(); return true; }
        rest = default;
        return false;
    }

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        v = v.Trim();
        // Strips one matching pair only. The length check keeps a lone quote from counting as both
        // ends, which would make the slice throw.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
        return v.Trim();
    }

    /// <summary>#RGB, #RRGGBB, #RRGGBBAA or a name from <see cref="NamedColors"/>.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> v, out Color32 c)
    {
        c = default;
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            // More than eight significant digits overflow and fail here. Shorter values are sorted
            // by digit count below, so leading zeros matter.
            if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint n)) return false;
            switch (hex.Length)
            {
                case 3:
                    // Multiplying by 17 doubles the hex digit: 8 becomes 0x88 (136) and F becomes
                    // 0xFF (255).
                    c = new Color32((byte)(((n >> 8) & 0xF) * 17), (byte)(((n >> 4) & 0xF) * 17), (byte)((n & 0xF) * 17));
                    return true;
                case 6:
                    c = Color32.FromHex(n);
                    return true;
                case 8:
                    // Each cast keeps the low eight bits, so #FF000080 gives 255, 0, 0 and alpha
                    // 128.
                    c = new Color32((byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n);
                    return true;
                default:
                    return false;
            }
        }
        return NamedColors.TryGetValue(v.ToString(), out c);
    }

    static bool TryParseSize(ReadOnlySpan<char> v, (float Size, bool Absolute) current, out (float, bool) size)
    {
        size = default;
        if (v.EndsWith("%"))
        {
            if (!float.TryParse(v[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out float pct) || pct <= 0) return false;
            // Percentages compound and keep the enclosing kind: 50% inside an absolute 40 is an
            // absolute 20, and inside 80% it is a relative 0.4.
            size = current.Absolute ? (current.Size * pct / 100f, true) : (current.Size * pct / 100f, false);
            return true;
        }
        if (v.EndsWith("em", StringComparison.OrdinalIgnoreCase))
        {
            if (!float.TryParse(v[..^2], NumberStyles.Float, CultureInfo.InvariantCulture, out float em) || em <= 0) return false;
            // Unlike a percentage, this ignores the enclosing size: 1.5em inside size=40 is 1.5
            // times the text's base size.
            size = (em, false);
            return true;
        }
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) || n <= 0) return false;
        size = (n, true);
        return true;
    }

    /// <summary>The characters a reader sees: markup removed, line breaks as "\n", sprites as U+FFFC.</summary>
    public static string ToPlainText(IReadOnlyList<TextRun> runs)
    {
        var sb = new StringBuilder();
        foreach (var r in runs)
            switch (r.Kind)
            {
                case RunKind.Text: sb.Append(r.Text); break;
                case RunKind.LineBreak: sb.Append('\n'); break;
                // One character per sprite, whether it has an index or a name.
                default: sb.Append('\uFFFC'); break;
            }
        return sb.ToString();
    }
}
