using System.Text;
using Engine.Rendering;

namespace Engine.UI;

public enum TextAlign { Left, Center, Right }
public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>What a text does with what does not fit its box.</summary>
public enum TextOverflow
{
    /// <summary>Draws past the box.</summary>
    Overflow,
    /// <summary>Drops the lines (and, without wrapping, the characters) that do not fit.</summary>
    Truncate,
    /// <summary>As truncate, ending the last shown line with "…".</summary>
    Ellipsis,
}

internal static class TextLayoutCache
{
    /// <summary>Raised when fonts change, so every text lays out again.</summary>
    public static int Version;
}

/// <summary>The settings of one layout.</summary>
public struct TextSettings
{
    public float FontSize;
    public bool Bold;
    public Color32 Color;
    public bool Wrap;
    public float LineSpacing;
    public float CharacterSpacing;
    public TextOverflow Overflow;
    public bool AutoSize;
    public float MinSize;
    public float MaxSize;
    public Func<TextRun, Sprite?>? ResolveSprite;
}

/// <summary>
/// Breaks runs of text into lines inside a width and places every glyph: greedy word wrap at spaces (a
/// word wider than the line breaks between letters), line height from the largest size on the line,
/// baselines shared along a line, then overflow (truncation, ellipsis) and auto-size (the largest size
/// between min and max at which everything fits). Positions are in canvas units from the block's
/// top-left, y downward; alignment is applied when drawing. Reused, so laying out allocates nothing
/// once its lists have grown.
/// </summary>
public sealed class TextLayout
{
    public struct Glyph
    {
        public int CodePoint;
        public Sprite? Sprite;
        /// <summary>Pen position from the line's start.</summary>
        public float X;
        public float Advance;
        /// <summary>Baseline from the block's top.</summary>
        public float Baseline;
        public float Size;
        public Color32 Color;
        public bool Bold;
        public int Line;
        /// <summary>Index of the character in the plain text (for the caret).</summary>
        public int CharIndex;
    }

    public struct Line
    {
        public int Start, Count;
        public float Width;
        public float Top;
        public float Height;
        public float Baseline;
    }

    struct Item
    {
        public int Cp;
        public Sprite? Sprite;
        public float Scale;      // size: multiple of the base size, or absolute when Absolute
        public bool Absolute;
        public bool Bold;
        public Color32 Color;
        public bool Break;
        public int CharIndex;
        public float Size;       // resolved for the current attempt
        public float Advance;
    }

    readonly List<Item> _items = new();
    bool _brokeWord;
    public readonly List<Glyph> Glyphs = new();
    public readonly List<Line> Lines = new();

    /// <summary>The widest line and the height of all lines, canvas units.</summary>
    public float Width { get; private set; }
    public float Height { get; private set; }
    /// <summary>The size the text was laid out at (differs from the setting when auto-sized).</summary>
    public float FontSize { get; private set; }
    /// <summary>True when something was cut (truncated or ellipsised) or does not fit.</summary>
    public bool Overflowed { get; private set; }
    public int CharCount { get; private set; }
    /// <summary>True when a word (or a number) was broken between its letters because it is wider than the line.</summary>
    public bool BrokeWord => _brokeWord;

    static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000;
    static bool BreaksAfter(int cp) => cp == '-' || cp == '/' || cp == 0x2013 || cp == 0x2014;

    /// <summary>Lays out runs in a box (width: negative or infinite for no limit).</summary>
    public void Build(IReadOnlyList<TextRun> runs, in TextSettings s, float boxWidth, float boxHeight)
    {
        Collect(runs, s);
        float maxW = boxWidth > 0 && float.IsFinite(boxWidth) ? boxWidth : float.PositiveInfinity;
        float maxH = boxHeight > 0 && float.IsFinite(boxHeight) ? boxHeight : float.PositiveInfinity;
        bool wrap = s.Wrap && float.IsFinite(maxW);

        float size = s.FontSize;
        if (s.AutoSize && s.MaxSize > 0)
        {
            float lo = MathF.Max(1f, MathF.Min(s.MinSize, s.MaxSize)), hi = MathF.Max(lo, s.MaxSize);
            if (Fits(hi, s, wrap, maxW, maxH)) size = hi;
            else
            {
                size = lo;
                // the largest size that fits, to a tenth of a unit
                for (int i = 0; i < 14 && hi - lo > 0.1f; i++)
                {
                    float mid = (lo + hi) * 0.5f;
                    if (Fits(mid, s, wrap, maxW, maxH)) { lo = mid; size = mid; } else hi = mid;
                }
            }
        }
        Place(size, s, wrap, maxW);
        Cut(s, maxW, maxH, wrap);
    }

    bool Fits(float size, in TextSettings s, bool wrap, float maxW, float maxH)
    {
        Place(size, s, wrap, maxW);
        // shrinking is better than breaking a word (or a number) between its letters
        if (_brokeWord || Height > maxH + 0.01f) return false;
        for (int i = 0; i < Lines.Count; i++)
            if (Lines[i].Width > maxW + 0.01f) return false;
        return true;
    }

    void Collect(IReadOnlyList<TextRun> runs, in TextSettings s)
    {
        _items.Clear();
        int chars = 0;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var color = run.Color ?? s.Color;
            bool bold = run.Bold || s.Bold;
            switch (run.Kind)
            {
                case RunKind.LineBreak:
                    _items.Add(new Item { Cp = '\n', Break = true, Scale = run.Size, Absolute = run.SizeIsAbsolute, Bold = bold, Color = color, CharIndex = chars });
                    chars++;
                    break;
                case RunKind.Sprite:
                    _items.Add(new Item { Cp = 0xFFFC, Sprite = s.ResolveSprite?.Invoke(run), Scale = run.Size, Absolute = run.SizeIsAbsolute, Bold = bold, Color = color, CharIndex = chars });
                    chars++;
                    break;
                default:
                    var t = run.Text;
                    for (int i = 0; i < t.Length; i++)
                    {
                        int cp = t[i];
                        int start = chars;
                        if (char.IsHighSurrogate(t[i]) && i + 1 < t.Length && char.IsLowSurrogate(t[i + 1]))
                        {
                            cp = char.ConvertToUtf32(t[i], t[i + 1]);
                            i++;
                            chars++;
                        }
                        chars++;
                        _items.Add(new Item { Cp = cp, Scale = run.Size, Absolute = run.SizeIsAbsolute, Bold = bold, Color = color, CharIndex = start });
                    }
                    break;
            }
        }
        CharCount = chars;
    }

    static float Advance(in Item it, float size)
    {
        if (it.Break) return 0f;
        if (it.Cp == 0xFFFC)
        {
            var sp = it.Sprite;
            if (sp == null || sp.Height <= 0) return size;
            return size * sp.Width / sp.Height;
        }
        var font = it.Bold ? UiFonts.Bold : UiFonts.Regular;
        if (font == null) return size * (IsSpace(it.Cp) ? 0.3f : 0.55f);
        float adv = font.Glyph(it.Cp).Advance * size;
        if (it.Bold && !UiFonts.HasRealBold) adv += size * 0.03f; // faux bold spreads the letters a little
        return adv;
    }

    static float AscentOf(bool bold)
    {
        var f = bold ? UiFonts.Bold : UiFonts.Regular;
        return f?.Ascent ?? 0.8f;
    }

    void Place(float size, in TextSettings s, bool wrap, float maxW)
    {
        FontSize = size;
        Glyphs.Clear();
        Lines.Clear();
        Overflowed = false;
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_items);
        for (int i = 0; i < items.Length; i++)
        {
            ref var it = ref items[i];
            it.Size = it.Absolute ? it.Scale : size * it.Scale;
            it.Advance = Advance(it, it.Size) + (it.Break ? 0 : s.CharacterSpacing);
        }

        _brokeWord = false;
        int lineStart = 0;
        int lastBreak = -1;      // index of the space (or hyphen) where the line may end
        float x = 0;
        for (int i = 0; i < items.Length; i++)
        {
            ref var it = ref items[i];
            if (it.Break)
            {
                EndLine(lineStart, i, size, s);
                lineStart = i + 1;
                lastBreak = -1;
                x = 0;
                continue;
            }
            if (wrap && i > lineStart && !IsSpace(it.Cp) && x + it.Advance > maxW + 0.01f)
            {
                int end, next;
                if (lastBreak >= lineStart)
                {
                    end = IsSpace(items[lastBreak].Cp) ? lastBreak : lastBreak + 1;
                    next = lastBreak + 1;
                }
                else
                {
                    end = i;
                    next = i;
                    _brokeWord = true;
                }
                EndLine(lineStart, end, size, s);
                lineStart = next;
                lastBreak = -1;
                x = 0;
                for (int k = lineStart; k < i; k++) x += items[k].Advance;
            }
            x += it.Advance;
            if (IsSpace(it.Cp) || BreaksAfter(it.Cp)) lastBreak = i;
        }
        EndLine(lineStart, items.Length, size, s);

        float w = 0;
        for (int i = 0; i < Lines.Count; i++) w = MathF.Max(w, Lines[i].Width);
        Width = w;
        Height = Lines.Count == 0 ? 0 : Lines[^1].Top + Lines[^1].Height;
    }

    void EndLine(int start, int end, float baseSize, in TextSettings s)
    {
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_items);
        // leading spaces of a wrapped line are dropped with the break; trailing ones do not count
        int visibleEnd = end;
        while (visibleEnd > start && IsSpace(items[visibleEnd - 1].Cp)) visibleEnd--;

        float maxSize = 0, maxAscent = 0;
        for (int i = start; i < end; i++)
        {
            maxSize = MathF.Max(maxSize, items[i].Size);
            maxAscent = MathF.Max(maxAscent, items[i].Size * AscentOf(items[i].Bold));
        }
        if (end < items.Length && items[end].Break && start == end)
        {
            maxSize = items[end].Size;
            maxAscent = maxSize * AscentOf(items[end].Bold);
        }
        if (maxSize <= 0) { maxSize = baseSize; maxAscent = baseSize * AscentOf(s.Bold); }

        float top = Lines.Count == 0 ? 0 : Lines[^1].Top + Lines[^1].Height;
        float spacing = s.LineSpacing > 0 ? s.LineSpacing : 1f;
        float height = maxSize * spacing;
        // extra line spacing is shared above and below the letters
        float baseline = top + maxAscent + (height - maxSize) * 0.5f;
        int lineIndex = Lines.Count;
        int first = Glyphs.Count;
        float x = 0, width = 0;
        for (int i = start; i < end; i++)
        {
            ref var it = ref items[i];
            Glyphs.Add(new Glyph
            {
                CodePoint = it.Cp,
                Sprite = it.Sprite,
                X = x,
                Advance = it.Advance,
                Baseline = baseline,
                Size = it.Size,
                Color = it.Color,
                Bold = it.Bold,
                Line = lineIndex,
                CharIndex = it.CharIndex,
            });
            x += it.Advance;
            if (i < visibleEnd) width = x;
        }
        if (visibleEnd > start && s.CharacterSpacing != 0) width -= s.CharacterSpacing;
        Lines.Add(new Line { Start = first, Count = Glyphs.Count - first, Width = MathF.Max(0, width), Top = top, Height = height, Baseline = baseline });
    }

    void Cut(in TextSettings s, float maxW, float maxH, bool wrap)
    {
        bool tooTall = Height > maxH + 0.01f;
        bool tooWide = false;
        for (int i = 0; i < Lines.Count; i++) if (Lines[i].Width > maxW + 0.01f) tooWide = true;
        Overflowed = tooTall || tooWide;
        if (s.Overflow == TextOverflow.Overflow || !Overflowed) return;

        int keep = Lines.Count;
        if (tooTall)
        {
            keep = 0;
            while (keep < Lines.Count && Lines[keep].Top + Lines[keep].Height <= maxH + 0.01f) keep++;
            keep = Math.Max(1, keep);
        }
        bool cutLines = keep < Lines.Count;
        if (cutLines)
        {
            var last = Lines[keep - 1];
            Glyphs.RemoveRange(last.Start + last.Count, Glyphs.Count - (last.Start + last.Count));
            Lines.RemoveRange(keep, Lines.Count - keep);
        }

        for (int li = 0; li < Lines.Count; li++)
        {
            var line = Lines[li];
            bool isLast = li == Lines.Count - 1;
            bool needsEllipsis = s.Overflow == TextOverflow.Ellipsis && ((isLast && cutLines) || line.Width > maxW + 0.01f);
            if (line.Width <= maxW + 0.01f && !needsEllipsis) continue;
            float room = maxW;
            float ellipsisW = 0;
            Glyph template = line.Count > 0 ? Glyphs[line.Start + line.Count - 1] : default;
            if (needsEllipsis)
            {
                float size = line.Count > 0 ? template.Size : FontSize;
                var f = template.Bold ? UiFonts.Bold : UiFonts.Regular;
                ellipsisW = (f?.Glyph(0x2026).Advance ?? 0.8f) * size;
                room -= ellipsisW;
            }
            // drop glyphs from the end until the rest (and the ellipsis) fit, then trailing spaces
            int count = line.Count;
            while (count > 0)
            {
                var g = Glyphs[line.Start + count - 1];
                if (g.X + g.Advance <= room + 0.01f && !(needsEllipsis && IsSpace(g.CodePoint))) break;
                count--;
            }
            Glyphs.RemoveRange(line.Start + count, line.Count - count);
            float width = count > 0 ? Glyphs[line.Start + count - 1].X + Glyphs[line.Start + count - 1].Advance : 0;
            if (needsEllipsis)
            {
                var e = template;
                e.CodePoint = 0x2026;
                e.Sprite = null;
                e.X = width;
                e.Advance = ellipsisW;
                e.CharIndex = count > 0 ? Glyphs[line.Start + count - 1].CharIndex + 1 : 0;
                Glyphs.Insert(line.Start + count, e);
                count++;
                width += ellipsisW;
            }
            int removed = line.Count - count;
            line.Count = count;
            line.Width = width;
            Lines[li] = line;
            for (int k = li + 1; k < Lines.Count; k++)
            {
                var l2 = Lines[k];
                l2.Start -= removed;
                Lines[k] = l2;
            }
        }
        float w = 0;
        for (int i = 0; i < Lines.Count; i++) w = MathF.Max(w, Lines[i].Width);
        Width = w;
        Height = Lines.Count == 0 ? 0 : Lines[^1].Top + Lines[^1].Height;
    }

    /// <summary>The plain characters as laid out (what the reader sees), for tests and tools.</summary>
    public string VisibleText()
    {
        var sb = new StringBuilder();
        for (int li = 0; li < Lines.Count; li++)
        {
            if (li > 0) sb.Append('\n');
            var l = Lines[li];
            for (int i = l.Start; i < l.Start + l.Count; i++)
            {
                int cp = Glyphs[i].CodePoint;
                if (cp == '\n') continue;
                sb.Append(char.ConvertFromUtf32(cp));
            }
        }
        return sb.ToString().TrimEnd(' ');
    }
}
