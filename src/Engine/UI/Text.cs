using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A text in its element's box: alignment, word wrapping, overflow, auto-size between a minimum and a
/// maximum size, outline, shadow, line and letter spacing, and rich text (see <see cref="RichText"/>) with
/// inline sprites from <see cref="Sprites"/> (or <see cref="DefaultSprites"/>). With <see cref="Literal"/>
/// on, the text is drawn exactly as given: for names other players chose.
/// <see cref="FontSize"/> is one line's height in canvas units (ascender to descender).
/// Layout and measuring work headless; only drawing needs a window.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    string _value = "";
    float _fontSize = 48f;
    bool _bold, _wrap = true, _literal, _autoSize;
    float _minSize = 18f, _maxSize = 72f, _lineSpacing = 1f, _charSpacing;
    TextOverflow _overflow = TextOverflow.Overflow;
    TextAlign _align = TextAlign.Left;
    VerticalAlign _valign = VerticalAlign.Top;
    IReadOnlyList<Sprite>? _sprites;

    readonly List<TextRun> _runs = new();
    readonly TextLayout _layout = new();
    readonly TextLayout _measure = new();
    bool _runsDirty = true;
    int _layoutKey;          // settings version the layout was made with
    int _settingsVersion = 1;
    Vector2 _layoutBox = new(-1, -1);
    int _fontVersion = -1;
    float _measuredWidthFor = float.NaN;
    LayoutSizes _measuredH, _measuredW;
    bool _hasMeasuredW;
    int _measureVersion = -1;

    /// <summary>Sprites that &lt;sprite=N&gt; indexes in every text without a list of its own (the game's icon sheet).</summary>
    public static IReadOnlyList<Sprite>? DefaultSprites { get; set; }

    static Text() => Runtime.RegisterStaticReset(() => DefaultSprites = null);

    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (value == _value) return;
            _value = value;
            _runsDirty = true;
            Changed(sizeMayChange: true);
        }
    }

    public void SetText(string value) => Value = value;

    public float FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = value; Changed(true); } } }
    /// <summary>The whole text in the bold face (as if wrapped in &lt;b&gt;).</summary>
    public bool Bold { get => _bold; set { if (_bold != value) { _bold = value; Changed(true); } } }
    public TextAlign Alignment { get => _align; set { _align = value; } }
    public VerticalAlign VerticalAlignment { get => _valign; set { _valign = value; } }
    public bool WordWrap { get => _wrap; set { if (_wrap != value) { _wrap = value; Changed(true); } } }
    public TextOverflow Overflow { get => _overflow; set { if (_overflow != value) { _overflow = value; Changed(false); } } }
    /// <summary>Chooses the largest size between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> at which the text fits its box.</summary>
    public bool AutoSize { get => _autoSize; set { if (_autoSize != value) { _autoSize = value; Changed(true); } } }
    public float MinFontSize { get => _minSize; set { if (_minSize != value) { _minSize = value; Changed(true); } } }
    public float MaxFontSize { get => _maxSize; set { if (_maxSize != value) { _maxSize = value; Changed(true); } } }
    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; Changed(true); } } }
    /// <summary>Extra space after every character, canvas units.</summary>
    public float CharacterSpacing { get => _charSpacing; set { if (_charSpacing != value) { _charSpacing = value; Changed(true); } } }
    /// <summary>Draws the text exactly, markup included (player names and other typed text).</summary>
    public bool Literal { get => _literal; set { if (_literal != value) { _literal = value; _runsDirty = true; Changed(true); } } }
    public IReadOnlyList<Sprite>? Sprites { get => _sprites; set { _sprites = value; Changed(true); } }

    public Color32 OutlineColor { get; set; } = Color32.Clear;
    /// <summary>Outline thickness in canvas units (up to about an eighth of the font size).</summary>
    public float OutlineWidth { get; set; }
    public Color32 ShadowColor { get; set; } = Color32.Clear;
    /// <summary>Shadow offset in canvas units (negative y: below).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0, -4);
    public float ShadowBlur { get; set; }

    public Text() => RaycastTarget = false;

    /// <summary>Applies a style's size, colour, weight, alignment, outline and shadow.</summary>
    public void ApplyStyle(TextStyle s)
    {
        FontSize = s.Size;
        Color = s.Color;
        Bold = s.Bold;
        Alignment = s.Align;
        VerticalAlignment = s.VerticalAlign;
        OutlineColor = s.Outline;
        OutlineWidth = s.OutlineWidth;
        ShadowColor = s.Shadow;
        ShadowOffset = s.ShadowOffset;
        ShadowBlur = s.ShadowBlur;
        LineSpacing = s.LineSpacing;
        if (s.AutoSizeMin is { } min)
        {
            AutoSize = true;
            MinFontSize = min;
            MaxFontSize = s.Size;
        }
    }

    void Changed(bool sizeMayChange)
    {
        _settingsVersion++;
        if (!sizeMayChange || !IsActiveAndEnabled) return;
        // only texts that something sizes by their content need the canvas to lay out again
        var rt = RectTransform;
        if (rt.Fitter != null || rt.ParentRect?.LayoutGroup != null) MarkLayoutDirty();
    }

    /// <summary>The parsed runs of the current text.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (_runsDirty)
            {
                RichText.Parse(_value, rich: !_literal, _runs);
                _runsDirty = false;
            }
            return _runs;
        }
    }

    TextSettings Settings(bool forMeasure) => new()
    {
        FontSize = _fontSize,
        Bold = _bold,
        Color = Color32.Clear, // glyphs without a colour of their own take the element's
        Wrap = _wrap,
        LineSpacing = _lineSpacing,
        CharacterSpacing = _charSpacing,
        Overflow = forMeasure ? TextOverflow.Overflow : _overflow,
        AutoSize = !forMeasure && _autoSize,
        MinSize = _minSize,
        MaxSize = _maxSize,
        ResolveSprite = _resolve ??= ResolveSprite,
    };

    Func<TextRun, Sprite?>? _resolve;

    Sprite? ResolveSprite(TextRun run)
    {
        var list = _sprites ?? DefaultSprites;
        if (list == null) return null;
        if (run.SpriteName != null)
        {
            for (int i = 0; i < list.Count; i++) if (list[i].Name == run.SpriteName) return list[i];
            return null;
        }
        return run.SpriteIndex >= 0 && run.SpriteIndex < list.Count ? list[run.SpriteIndex] : null;
    }

    /// <summary>The layout for the element's current box (made again only when the text, a setting or the box changed).</summary>
    public TextLayout Layout
    {
        get
        {
            var box = RectTransform.CanvasRect.Size;
            return LayoutFor(box);
        }
    }

    internal TextLayout LayoutFor(Vector2 box)
    {
        if (_layoutKey != _settingsVersion || _layoutBox != box || _fontVersion != TextLayoutCache.Version)
        {
            _layout.Build(Runs, Settings(false), _wrap ? box.X : (_overflow == TextOverflow.Overflow && !_autoSize ? -1 : box.X), box.Y);
            _layoutKey = _settingsVersion;
            _layoutBox = box;
            _fontVersion = TextLayoutCache.Version;
        }
        return _layout;
    }

    /// <summary>The size the text is drawn at after auto-size.</summary>
    public float AppliedFontSize => Layout.FontSize;
    public int LineCount => Layout.Lines.Count;
    /// <summary>The laid-out text's width and height in canvas units.</summary>
    public Vector2 RenderedSize { get { var l = Layout; return new Vector2(l.Width, l.Height); } }
    /// <summary>Width of the text on one line, unwrapped, at <see cref="FontSize"/>.</summary>
    public float PreferredWidth => GetLayoutSizes(Axis.Horizontal, -1).Preferred;
    /// <summary>Height of the text wrapped into a width.</summary>
    public float PreferredHeightFor(float width) => GetLayoutSizes(Axis.Vertical, width).Preferred;

    public LayoutSizes GetLayoutSizes(Axis axis, float width)
    {
        int version = _settingsVersion * 31 + TextLayoutCache.Version;
        if (_measureVersion != version) { _measureVersion = version; _hasMeasuredW = false; _measuredWidthFor = float.NaN; }
        if (axis == Axis.Horizontal)
        {
            if (!_hasMeasuredW)
            {
                _measure.Build(Runs, Settings(true), -1, -1);
                _measuredW = new LayoutSizes(0, _measure.Width, 0);
                _hasMeasuredW = true;
            }
            return _measuredW;
        }
        if (_measuredWidthFor != width)
        {
            _measure.Build(Runs, Settings(true), _wrap ? width : -1, -1);
            _measuredH = new LayoutSizes(0, _measure.Height, 0);
            _measuredWidthFor = width;
        }
        return _measuredH;
    }

    /// <summary>
    /// How much room the text needs at the smallest size it may take (its minimum with auto-size, its size
    /// otherwise), wrapped into its box's width when it wraps, and whether that fits the box: no line wider,
    /// no word broken between its letters, and a wrapping text no taller than the box.
    /// </summary>
    public (bool Fits, Vector2 Needed, Vector2 Box) FitAtSmallestSize()
    {
        var box = RectTransform.CanvasRect.Size;
        var s = Settings(true);
        s.FontSize = _autoSize ? MathF.Min(_minSize, _maxSize) : _fontSize;
        var l = new TextLayout();
        l.Build(Runs, s, _wrap ? box.X : -1, -1);
        bool fits = !l.BrokeWord && l.Width <= box.X + 0.5f && (!_wrap || l.Height <= box.Y + 0.5f);
        return (fits, new Vector2(l.Width, l.Height), box);
    }

    /// <summary>Where the block's top-left sits inside the box (canvas units, y down from the box's top).</summary>
    Vector2 BlockOffset(TextLayout l, Vector2 box)
    {
        float y = _valign switch
        {
            VerticalAlign.Middle => (box.Y - l.Height) * 0.5f,
            VerticalAlign.Bottom => box.Y - l.Height,
            _ => 0f,
        };
        return new Vector2(0, y);
    }

    float LineShift(in TextLayout.Line line, float boxWidth) => _align switch
    {
        TextAlign.Center => (boxWidth - line.Width) * 0.5f,
        TextAlign.Right => boxWidth - line.Width,
        _ => 0f,
    };

    /// <summary>
    /// The caret's place before the character at an index of the plain text, in the element's layout
    /// space (canvas units, y up): the bottom of the caret and its height.
    /// </summary>
    public (Vector2 Bottom, float Height) GetCaretPosition(int charIndex)
    {
        var rect = RectTransform.CanvasRect;
        var l = LayoutFor(rect.Size);
        var off = BlockOffset(l, rect.Size);
        float size = l.FontSize;
        if (l.Lines.Count == 0)
        {
            float x0 = _align switch { TextAlign.Center => rect.Width * 0.5f, TextAlign.Right => rect.Width, _ => 0f };
            float top = _valign switch { VerticalAlign.Middle => (rect.Height - size) * 0.5f, VerticalAlign.Bottom => rect.Height - size, _ => 0f };
            return (new Vector2(rect.X + x0, rect.YMax - top - size), size);
        }
        int lineIndex = l.Lines.Count - 1;
        float x = l.Lines[^1].Width;
        for (int li = 0; li < l.Lines.Count; li++)
        {
            var line = l.Lines[li];
            for (int i = line.Start; i < line.Start + line.Count; i++)
            {
                var g = l.Glyphs[i];
                if (g.CharIndex >= charIndex) { lineIndex = li; x = g.X; goto found; }
            }
        }
    found:
        var ln = l.Lines[lineIndex];
        float shift = LineShift(ln, rect.Width);
        return (new Vector2(rect.X + shift + x, rect.YMax - off.Y - ln.Top - ln.Height), ln.Height);
    }

    protected internal override void Draw(UiPainter p)
    {
        var rect = RectTransform.LayoutRect;
        var l = LayoutFor(rect.Size);
        if (l.Glyphs.Count == 0) return;
        var off = BlockOffset(l, rect.Size);

        if (ShadowColor.A > 0)
            DrawPass(p, l, rect, off + new Vector2(ShadowOffset.X, -ShadowOffset.Y), ShadowColor, OutlineColor.A > 0 ? OutlineWidth : 0f, ShadowBlur, useGlyphColor: false);
        if (OutlineColor.A > 0 && OutlineWidth > 0)
            DrawPass(p, l, rect, off, OutlineColor, OutlineWidth, 0f, useGlyphColor: false);
        DrawPass(p, l, rect, off, Color32.White, 0f, 0f, useGlyphColor: true);
    }

    void DrawPass(UiPainter p, TextLayout l, Rect rect, Vector2 off, Color32 passColor, float grow, float blur, bool useGlyphColor)
    {
        var glyphs = l.Glyphs;
        for (int li = 0; li < l.Lines.Count; li++)
        {
            var line = l.Lines[li];
            float shift = LineShift(line, rect.Width);
            for (int i = line.Start; i < line.Start + line.Count; i++)
            {
                var g = glyphs[i];
                if (g.CodePoint == ' ' || g.CodePoint == '\n') continue;
                float penX = rect.X + off.X + shift + g.X;
                float baselineY = rect.YMax - off.Y - g.Baseline; // y up
                if (g.CodePoint == 0xFFFC)
                {
                    if (g.Sprite == null || !useGlyphColor) continue;
                    // an inline sprite fills the line from descender to ascender
                    var font = UiFonts.Regular;
                    float asc = (font?.Ascent ?? 0.8f) * g.Size;
                    var r = new Rect(penX, baselineY + asc - g.Size, g.Advance - CharacterSpacing, g.Size);
                    p.DrawSprite(g.Sprite, r, Shade(Color32.White with { A = Color.A }));
                    continue;
                }
                Color32 c;
                if (!useGlyphColor) c = Shade(passColor with { A = (byte)(passColor.A * Color.A / 255) });
                else if (g.Color.A == 0) c = Shade(Color);
                else c = Shade(g.Color with { A = (byte)(g.Color.A * Color.A / 255) });
                p.DrawGlyph(g.CodePoint, g.Bold, g.Size, penX, baselineY, c, grow, blur);
            }
        }
    }
}
