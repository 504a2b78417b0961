/*
 * Checks the way from a marked-up string to laid-out glyphs in two stages. The first class calls
 * the parser directly and inspects the runs it puts in a list, without building any UI. The second
 * puts a Text component on a canvas through MakeText, which runs one frame, and then reads lines,
 * sizes and glyphs from its Layout. Upper limits on width and height carry a 0.01 allowance for
 * float rounding, and shown text is read back with a newline between lines.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Xunit;

namespace Tests.UI;

public sealed class RichTextTests
{
    static List<TextRun> Parse(string s, bool rich = true)
    {
        var runs = new List<TextRun>();
        RichText.Parse(s, rich, runs);
        return runs;
    }

    [Fact]
    public void Colour_bold_size_sprite_and_breaks_become_runs()
    {
        // Gives nine runs: tags only change the style of the text after them, while the sprite,
        // the br tag and the newline each become a run of their own. Against a base size of 60,
        // 50% resolves to 30, but a plain 40 is absolute and ignores the base.
        var runs = Parse("Win <color=#FFC83D><b>500</b></color> <sprite=2><br><size=50%>coins</size>\n<size=40>now</size><color=red>!</color>");
        // Assert.Collection also fixes the count, so an extra empty run left by a closing tag
        // would fail here.
        Assert.Collection(runs,
            r => Assert.Equal((RunKind.Text, "Win ", (Color32?)null, false), (r.Kind, r.Text, r.Color, r.Bold)),
            r => Assert.Equal((RunKind.Text, "500", (Color32?)Color32.FromHex(0xFFC83D), true), (r.Kind, r.Text, r.Color, r.Bold)),
            r => Assert.Equal(" ", r.Text),
            r => Assert.Equal((RunKind.Sprite, 2), (r.Kind, r.SpriteIndex)),
            r => Assert.Equal(RunKind.LineBreak, r.Kind),
            r => Assert.Equal(("coins", 30f), (r.Text, r.ResolveSize(60))),
            r => Assert.Equal(RunKind.LineBreak, r.Kind),
            r => Assert.Equal(("now", 40f, true), (r.Text, r.ResolveSize(60), r.SizeIsAbsolute)),
            r => Assert.Equal(("!", (Color32?)RichText.NamedColors["red"]), (r.Text, r.Color)));
    }

    [Theory]
    [InlineData("<sprite=0/> 600")]
    [InlineData("<sprite=0 /> 600")]
    [InlineData("<sprite=0> 600")]
    public void A_sprite_tag_reads_the_same_self_closed_or_not(string input)
    {
        var runs = Parse(input);
        Assert.Equal((RunKind.Sprite, 0), (runs[0].Kind, runs[0].SpriteIndex));
        // The slash and the space before it belong to the tag, so neither may leak into the text
        // that follows.
        Assert.Equal(" 600", runs[1].Text);
    }

    [Theory]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<color=#12>x</color>", "<color=#12>x")]  // a bad colour stays text; the stray closing tag is dropped
    [InlineData("<unknown>tag", "<unknown>tag")]
    public void Unknown_or_broken_markup_stays_as_characters(string input, string expected)
    {
        Assert.Equal(expected, RichText.ToPlainText(Parse(input)));
    }

    [Fact]
    public void Literal_mode_keeps_markup_as_characters()
    {
        var runs = Parse("<b>x</b><sprite=1>", rich: false);
        Assert.Single(runs);
        Assert.Equal("<b>x</b><sprite=1>", runs[0].Text);
        Assert.False(runs[0].Bold);
    }

    [Fact]
    public void Decomposed_vietnamese_is_composed_before_layout()
    {
        // Strings are compared char by char, so a run that still held the separate marks would
        // fail even though it looks the same on screen.
        var runs = Parse("Vie\u0302\u0323t"); // e + circumflex + dot below
        Assert.Equal("Việt", runs[0].Text);
    }
}

public sealed class TextLayoutTests : UiTest
{
    /// <summary>
    /// Setup runs before the object joins the canvas, so the frame that Canvas steps already lays
    /// the text out with the changed settings.
    /// </summary>
    Text MakeText(string value, Vector2 box, Action<Text>? setup = null)
    {
        var go = Ui.Text("T", value, Theme.Current.Body with { Align = TextAlign.Left, VerticalAlign = VerticalAlign.Top }, Anchor.Center, box);
        var t = go.GetComponent<Text>()!;
        setup?.Invoke(t);
        Canvas(0, go);
        return t;
    }

    [Fact]
    public void Fonts_cover_the_four_languages()
    {
        Assert.NotNull(UiFonts.Regular);
        // Walks whole code points, not chars. The space is let through whatever its advance, and a
        // failure names the missing code point.
        foreach (var cp in "Tiếng Việt ơư đ ñ ç ã õ á é í ó ú ü ¿¡ ₫ € …".EnumerateRunes())
            Assert.True(UiFonts.Regular!.Glyph(cp.Value).Advance > 0 || cp.Value == ' ', $"U+{cp.Value:X4}");
    }

    [Fact]
    public void Wrapping_keeps_every_line_inside_the_box_and_breaks_at_spaces()
    {
        var t = MakeText("Complete levels to fill the chest and earn boosters every day", new(500, 1000));
        var l = t.Layout;
        Assert.True(l.Lines.Count >= 3);
        Assert.All(l.Lines, line => Assert.True(line.Width <= 500.01f, $"line width {line.Width}"));
        // Splitting on spaces can give empty pieces at the ends of a line, and the length test
        // skips them.
        foreach (var line in l.VisibleText().Split('\n'))
            Assert.DoesNotContain(line.Split(' '), w => w.Length > 0 && !"Complete levels to fill the chest and earn boosters every day".Contains(w));
    }

    [Fact]
    public void A_word_wider_than_the_box_breaks_between_letters()
    {
        var t = MakeText("Supercalifragilistic", new(200, 1000));
        Assert.True(t.LineCount > 1);
        Assert.All(t.Layout.Lines, line => Assert.True(line.Width <= 200.01f));
        // Joining the lines must give the word back exactly, so a break may neither drop a letter
        // nor add a hyphen.
        Assert.Equal("Supercalifragilistic", t.Layout.VisibleText().Replace("\n", ""));
    }

    [Theory]
    [InlineData("Play", true)]
    [InlineData("Chơi ngay bây giờ nào các bạn ơi", true)]
    [InlineData("Jugar ahora mismo con todos tus amigos del mundo entero", false)]
    public void Auto_size_chooses_the_largest_size_that_fits(string value, bool wrap)
    {
        var t = MakeText(value, new(400, 120), x => { x.AutoSize = true; x.MinFontSize = 10; x.MaxFontSize = 90; x.WordWrap = wrap; });
        var l = t.Layout;
        Assert.True(l.Height <= 120.01f && l.Width <= 400.01f, $"{l.Width}×{l.Height} at {l.FontSize}");
        Assert.InRange(l.FontSize, 10f, 90f);
        // At 90 the maximum itself stopped the growth, so there is no larger size to try.
        if (l.FontSize < 90f)
        {
            // a little larger would no longer fit
            var bigger = new TextLayout();
            // Lays out the same runs without the component, one unit larger. If 52 was chosen, 53
            // must overflow the 400×120 box in at least one direction.
            bigger.Build(t.Runs, new TextSettings { FontSize = l.FontSize + 1f, Wrap = wrap, LineSpacing = 1, Color = Color32.White }, 400, 120);
            Assert.True(bigger.Height > 120f || bigger.Width > 400f);
        }
    }

    [Fact]
    public void Ellipsis_ends_the_last_line_that_fits()
    {
        var t = MakeText("This name is far too long to fit", new(300, 60), x => { x.WordWrap = false; x.Overflow = TextOverflow.Ellipsis; });
        var shown = t.Layout.VisibleText();
        Assert.EndsWith("…", shown);
        // The ellipsis counts towards the width, so letters must give way until both fit in 300.
        Assert.True(t.Layout.Width <= 300.01f);
        Assert.StartsWith("This", shown);
    }

    [Fact]
    public void Truncate_drops_the_lines_below_the_box()
    {
        // At size 40 a line is 40 high: two lines take 80 of the 100 available, and a third would
        // need 120.
        var t = MakeText("one\ntwo\nthree\nfour", new(400, 100), x => { x.FontSize = 40; x.Overflow = TextOverflow.Truncate; });
        Assert.Equal("one\ntwo", t.Layout.VisibleText());
    }

    [Fact]
    public void Bigger_runs_make_taller_lines_and_sprites_take_their_aspect_at_text_height()
    {
        // The image is twice as wide as it is high. The sprite tag stands outside the size tag, so
        // it is 40 high and advances 40 × 64 / 32 = 80. The line height is also 80, but that comes
        // from 200% of 40.
        var icon = new Sprite("coin", new ImageData(64, 32));
        var t = MakeText("x <sprite=0> <size=200%>X</size>", new(2000, 400), x => { x.FontSize = 40; x.Sprites = new[] { icon }; });
        var l = t.Layout;
        Assert.Single(l.Lines);
        Assert.Equal(80f, l.Lines[0].Height, 3);
        var sprite = l.Glyphs.Single(g => g.Sprite != null);
        Assert.Equal(80f, sprite.Advance, 3);
        Assert.Same(icon, sprite.Sprite);
    }

    [Fact]
    public void Literal_text_measures_the_markup_characters()
    {
        var rich = MakeText("<b>Ann</b>", new(1000, 200));
        var literal = MakeText("<b>Ann</b>", new(1000, 200), x => x.Literal = true);
        Assert.Equal("<b>Ann</b>", literal.Layout.VisibleText());
        Assert.Equal("Ann", rich.Layout.VisibleText());
        Assert.True(literal.PreferredWidth > rich.PreferredWidth);
    }
}
