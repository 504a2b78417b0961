/*
 * Turns a small colour palette into the panel, text and button styles that the UI builders draw
 * with. A ThemePalette goes into Theme.FromPalette, which derives shades with Lighten and Darken,
 * builds its buttons through PillButton and returns a finished Theme. The style values are
 * computed once, at that moment, and their properties are init-only, so a different look means
 * building another theme or copying a style. Theme.Current is the one piece of shared mutable
 * state: Ui methods such as Dropdown, InputField, Toggle and Slider read it while they build, so
 * it has to be set before the screens that rely on it are made.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>How a panel looks: fill, corners, border, soft shadow, bottom lip and gloss. Sizes in canvas units.</summary>
public sealed record PanelStyle
{
    /// <summary>
    /// The whole face when FillBottom is null, otherwise the top colour of the gradient.
    /// </summary>
    public Color32 Fill { get; init; } = Color32.White;
    /// <summary>Bottom colour of a vertical gradient; null for a flat fill.</summary>
    public Color32? FillBottom { get; init; }
    public float Radius { get; init; } = 32f;
    public Color32 Border { get; init; } = Color32.Clear;
    /// <summary>
    /// Also affects layout: Ui.Button insets its label by this width at top and bottom, and by this
    /// width plus 24 at the left and right.
    /// </summary>
    public float BorderWidth { get; init; }
    public Color32 Shadow { get; init; } = Color32.Clear;
    /// <summary>
    /// Y points up, so a negative Y drops the shadow below the panel.
    /// </summary>
    public Vector2 ShadowOffset { get; init; } = new(0, -10);
    public float ShadowBlur { get; init; } = 18f;
    public float ShadowSpread { get; init; }
    public Color32 BottomEdge { get; init; } = Color32.Clear;
    /// <summary>
    /// Ui.Button lifts the label's bottom edge by this much plus BorderWidth, so the text centres
    /// on the face and not on the lip. With a lip of 14 and a border of 5 the label starts 19 units
    /// up. Ui.Dropdown raises its arrow by half of it.
    /// </summary>
    public float BottomEdgeHeight { get; init; }
    public Color32 Highlight { get; init; } = Color32.Clear;
}

/// <summary>How a text looks. Size is one line's height in canvas units.</summary>
public sealed record TextStyle
{
    public float Size { get; init; } = 46f;
    public Color32 Color { get; init; } = Color32.White;
    public bool Bold { get; init; }
    /// <summary>
    /// Some builders override the alignment: Ui.Badge forces centre and middle, Ui.InputField
    /// forces left and middle.
    /// </summary>
    public TextAlign Align { get; init; } = TextAlign.Center;
    public VerticalAlign VerticalAlign { get; init; } = VerticalAlign.Middle;
    public Color32 Outline { get; init; } = Color32.Clear;
    public float OutlineWidth { get; init; }
    public Color32 Shadow { get; init; } = Color32.Clear;
    public Vector2 ShadowOffset { get; init; } = new(0, -4);
    public float ShadowBlur { get; init; }
    public float LineSpacing { get; init; } = 1f;
    /// <summary>When set, the text shrinks down to this size to fit its box (never grows past <see cref="Size"/>).</summary>
    public float? AutoSizeMin { get; init; }
}

/// <summary>How a button looks and answers a press.</summary>
public sealed record ButtonStyle
{
    public PanelStyle Panel { get; init; } = new();
    public TextStyle Label { get; init; } = new();
    /// <summary>
    /// Scale while pressed; 1 means no shrinking, which is what Ui.Overlay and Ui.Slider set on
    /// their own components.
    /// </summary>
    public float PressedScale { get; init; } = 0.94f;
    public Color32 PressedTint { get; init; } = new(222, 222, 222);
    public Color32 DisabledTint { get; init; } = new(170, 170, 176, 235);
    /// <summary>
    /// Used by Ui.Button only when the caller passes no size.
    /// </summary>
    public Vector2 Size { get; init; } = new(420, 150);
}

/// <summary>The colours a game gives its theme; every style is made from them.</summary>
public sealed record ThemePalette
{
    public Color32 Primary { get; init; } = Color32.FromHex(0x3DB5FF);
    /// <summary>
    /// The darker partner of a face colour: PillButton uses it as it is for the lip and darkens it
    /// further for the border and the label outline. Ui.Slider also falls back on this one for its
    /// handle's border.
    /// </summary>
    public Color32 PrimaryDark { get; init; } = Color32.FromHex(0x1F6FC4);
    /// <summary>
    /// Besides the confirm button, this is the default "on" track colour in Ui.Toggle.
    /// </summary>
    public Color32 Confirm { get; init; } = Color32.FromHex(0x7ED957);
    public Color32 ConfirmDark { get; init; } = Color32.FromHex(0x3E9B2C);
    public Color32 Accent { get; init; } = Color32.FromHex(0xFFC83D);
    public Color32 AccentDark { get; init; } = Color32.FromHex(0xD98A12);
    public Color32 Danger { get; init; } = Color32.FromHex(0xFF5A5F);
    public Color32 DangerDark { get; init; } = Color32.FromHex(0xC0303A);
    public Color32 Surface { get; init; } = Color32.FromHex(0xFFF8EC);
    public Color32 SurfaceAlt { get; init; } = Color32.FromHex(0xF1E4CC);
    public Color32 Frame { get; init; } = Color32.FromHex(0xC88B4A);
    public Color32 Background { get; init; } = Color32.FromHex(0x2B3A67);
    public Color32 TextDark { get; init; } = Color32.FromHex(0x5A3A22);
    public Color32 TextLight { get; init; } = Color32.White;
    public Color32 TextOutline { get; init; } = Color32.FromHex(0x2A3050);
    /// <summary>
    /// Pill buttons use this alpha unchanged, while FromPalette keeps the colour but swaps the
    /// alpha for popups (110) and cards (60).
    /// </summary>
    public Color32 Shadow { get; init; } = new(0, 0, 0, 90);
    public Color32 Dim { get; init; } = new(10, 14, 30, 170);
}

/// <summary>
/// The shared look of every screen: a palette, font sizes and the panel, text and button styles made
/// from them, so that screens share one look. Game-agnostic: the game hands in its palette
/// (<see cref="FromPalette"/>) and may replace any style with a <c>with</c> expression.
/// </summary>
public sealed class Theme
{
    /// <summary>
    /// Setting this in an initializer does not recolour the styles; only FromPalette derives them.
    /// It is kept on the theme because Ui.Toggle and Ui.Slider read palette colours directly.
    /// </summary>
    public ThemePalette Palette { get; init; } = new();

    // font sizes, canvas units on the 1080-wide reference
    public float TitleSize { get; init; } = 84f;
    public float HeadingSize { get; init; } = 64f;
    public float BodySize { get; init; } = 46f;
    public float SmallSize { get; init; } = 36f;
    public float ButtonSize { get; init; } = 58f;

    /// <summary>
    /// A plain new Theme() has only default styles here and below; FromPalette fills them in.
    /// Ui.Dropdown uses this one for its list when given no list style.
    /// </summary>
    public PanelStyle Popup { get; init; } = new();
    public PanelStyle Card { get; init; } = new();
    public PanelStyle Header { get; init; } = new();
    public PanelStyle Pill { get; init; } = new();
    /// <summary>
    /// The default panel of Ui.InputField.
    /// </summary>
    public PanelStyle Inset { get; init; } = new();
    public PanelStyle Dim { get; init; } = new();

    public TextStyle Title { get; init; } = new();
    public TextStyle Heading { get; init; } = new();
    public TextStyle Body { get; init; } = new();
    public TextStyle Caption { get; init; } = new();
    public TextStyle Counter { get; init; } = new();
    /// <summary>
    /// Heading-sized bold text in the dark colour with no outline, for light panels where the
    /// outlined white Heading would not suit.
    /// </summary>
    public TextStyle OnSurface { get; init; } = new();

    public ButtonStyle PrimaryButton { get; init; } = new();
    public ButtonStyle ConfirmButton { get; init; } = new();
    public ButtonStyle AccentButton { get; init; } = new();
    public ButtonStyle DangerButton { get; init; } = new();
    /// <summary>
    /// FromPalette makes this from the danger colours, then changes only the size to 110 by 110 and
    /// the pressed scale to 0.9.
    /// </summary>
    public ButtonStyle RoundButton { get; init; } = new();

    /// <summary>The theme screens use unless given another; the game replaces it at start-up (after the runtime starts: a new runtime resets it).</summary>
    public static Theme Current { get; set; } = FromPalette(new ThemePalette());

    /// <summary>
    /// Runs after the initializer of Current, so a default theme already exists when the reset is
    /// registered. The reset builds a new theme each time, which drops whatever the game had
    /// assigned.
    /// </summary>
    static Theme() => Runtime.RegisterStaticReset(() => Current = FromPalette(new ThemePalette()));

    /// <summary>A bright, chunky pill button: light top, darker bottom lip, gloss, soft shadow, white outlined label.</summary>
    public static ButtonStyle PillButton(ThemePalette p, Color32 face, Color32 dark, float labelSize) => new()
    {
        Panel = new PanelStyle
        {
            Fill = Lighten(face, 0.18f),
            FillBottom = face,
            Radius = 999f,
            Border = Darken(dark, 0.15f),
            BorderWidth = 5f,
            BottomEdge = dark,
            BottomEdgeHeight = 14f,
            Highlight = new Color32(255, 255, 255, 90),
            Shadow = p.Shadow,
            ShadowOffset = new Vector2(0, -8),
            ShadowBlur = 14f,
        },
        Label = new TextStyle
        {
            Size = labelSize,
            Color = p.TextLight,
            Bold = true,
            Outline = Darken(dark, 0.25f),
            OutlineWidth = labelSize * 0.08f,
            Shadow = new Color32(0, 0, 0, 70),
            ShadowOffset = new Vector2(0, -4),
            AutoSizeMin = labelSize * 0.6f,
        },
    };

    /// <summary>
    /// Returns a new theme and leaves Current alone, so the caller must assign the result. The
    /// palette must not be null, since its colours are read straight away.
    /// </summary>
    public static Theme FromPalette(ThemePalette p)
    {
        // Exists only so the default font sizes can be read, because an object initializer cannot
        // read the properties of the object it is creating. The returned theme keeps the same
        // defaults, so its sizes and text styles agree.
        var t = new Theme { Palette = p };
        // Sizes are copied into the styles as numbers. Counter may shrink to 36 × 0.7 = 25.2, and
        // a button label of 58 gets an outline of 4.64 and a minimum size of 34.8.
        return new Theme
        {
            Palette = p,
            Popup = new PanelStyle
            {
                Fill = p.Surface,
                FillBottom = p.SurfaceAlt,
                Radius = 56f,
                Border = p.Frame,
                BorderWidth = 8f,
                Shadow = p.Shadow with { A = 110 },
                ShadowOffset = new Vector2(0, -18),
                ShadowBlur = 36f,
                BottomEdge = Darken(p.Frame, 0.2f),
                BottomEdgeHeight = 14f,
            },
            Card = new PanelStyle
            {
                Fill = Color32.White,
                FillBottom = p.Surface,
                Radius = 36f,
                Shadow = p.Shadow with { A = 60 },
                ShadowOffset = new Vector2(0, -8),
                ShadowBlur = 16f,
                BottomEdge = p.SurfaceAlt,
                BottomEdgeHeight = 8f,
            },
            Header = new PanelStyle
            {
                Fill = Lighten(p.Primary, 0.12f),
                FillBottom = p.Primary,
                Radius = 40f,
                Border = p.PrimaryDark,
                BorderWidth = 6f,
                BottomEdge = p.PrimaryDark,
                BottomEdgeHeight = 10f,
                Highlight = new Color32(255, 255, 255, 60),
            },
            Pill = new PanelStyle
            {
                Fill = new Color32(20, 24, 48, 150),
                Radius = 999f,
                Border = new Color32(255, 255, 255, 40),
                BorderWidth = 3f,
            },
            Inset = new PanelStyle
            {
                Fill = Darken(p.SurfaceAlt, 0.06f),
                Radius = 28f,
                Border = Darken(p.SurfaceAlt, 0.18f),
                BorderWidth = 3f,
            },
            Dim = new PanelStyle { Fill = p.Dim, Radius = 0f },

            Title = new TextStyle { Size = t.TitleSize, Bold = true, Color = p.TextLight, Outline = p.TextOutline, OutlineWidth = 7f, Shadow = new Color32(0, 0, 0, 90), ShadowOffset = new Vector2(0, -6) },
            Heading = new TextStyle { Size = t.HeadingSize, Bold = true, Color = p.TextLight, Outline = p.TextOutline, OutlineWidth = 5f },
            Body = new TextStyle { Size = t.BodySize, Color = p.TextDark },
            Caption = new TextStyle { Size = t.SmallSize, Color = Lighten(p.TextDark, 0.25f) },
            Counter = new TextStyle { Size = t.BodySize, Bold = true, Color = p.TextLight, Outline = p.TextOutline, OutlineWidth = 4f, AutoSizeMin = t.SmallSize * 0.7f },
            OnSurface = new TextStyle { Size = t.HeadingSize, Bold = true, Color = p.TextDark },

            PrimaryButton = PillButton(p, p.Primary, p.PrimaryDark, t.ButtonSize),
            ConfirmButton = PillButton(p, p.Confirm, p.ConfirmDark, t.ButtonSize),
            AccentButton = PillButton(p, p.Accent, p.AccentDark, t.ButtonSize),
            DangerButton = PillButton(p, p.Danger, p.DangerDark, t.ButtonSize),
            RoundButton = PillButton(p, p.Danger, p.DangerDark, t.ButtonSize) with { Size = new Vector2(110, 110), PressedScale = 0.9f },
        };
    }

    /// <summary>
    /// Blends towards white that carries the colour's own alpha, so transparency is kept. An amount
    /// of 0.18 takes a channel of 61 to about 96.
    /// </summary>
    public static Color32 Lighten(Color32 c, float amount) => Color32.Lerp(c, Color32.White with { A = c.A }, amount);
    /// <summary>
    /// Blends towards black in the same way, again keeping alpha: 0.2 takes a channel of 200 to
    /// about 160.
    /// </summary>
    public static Color32 Darken(Color32 c, float amount) => Color32.Lerp(c, Color32.Black with { A = c.A }, amount);
}
