/*
 * Builds the shell's screens as fresh object trees; apart from constant colours and tile faces
 * nothing is kept between calls. The loading screen stacks the sky, a heap of five tiles, the
 * title, the tagline and the bar, using the shared pieces further down. Movement and changing text
 * come from components attached while building: Bob on tiles, Breathe on the title, Spinner on the
 * ring, LoadingPercentLabel on the percentage and TextByKey on localised texts. The brand colours
 * are fixed here, while text, pill and bar texts start from the theme passed in.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Corvane.GameFramework.UI;

/// <summary>
/// The look of the app shell's views: the branded loading screen, the small loading spinner, the
/// darkening of scene changes, and the pieces the first screens share. Each is one expression tree in the shared
/// theme; behaviour sits in small separate components (spinner, percentage, texts by key).
/// </summary>
public static class ShellTemplates
{
    /// <summary>
    /// Title writes this directly, without a localisation key, so the name stays the same in every
    /// language.
    /// </summary>
    public const string GameName = "Tile Heap";

    /// <summary>
    /// Keys for TextByKey, which shows the fallback given at the call as long as the lookup returns
    /// the key itself.
    /// </summary>
    public const string LoadingKey = "UI_LOADING";
    public const string TaglineKey = "UI_TAGLINE";
    public const string PlayKey = "UI_PLAY";

    // the brand: a dusk-to-sky gradient with warm gold letters
    static readonly Color32 SkyTop = Color32.FromHex(0x5B3FD1);
    static readonly Color32 SkyBottom = Color32.FromHex(0x27B4F5);
    static readonly Color32 TitleGold = Color32.FromHex(0xFFD84D);
    /// <summary>
    /// Outlines the title, the tagline, the loading label and the percentage, so a change here
    /// shows in all four.
    /// </summary>
    static readonly Color32 TitleInk = Color32.FromHex(0x3B1C78);

    /// <summary>
    /// Tile picks a face by its index here, and the loading screen uses 0 to 4 once each, so
    /// reordering the entries swaps symbols between the tiles of the heap.
    /// </summary>
    static readonly (string Glyph, Color32 Color)[] TileFaces =
    {
        ("★", Color32.FromHex(0xFFB400)),
        ("♥", Color32.FromHex(0xFF4D6D)),
        ("●", Color32.FromHex(0x3CC46A)),
        ("▲", Color32.FromHex(0x3D8BFF)),
        ("♪", Color32.FromHex(0xA05CFF)),
    };

    /// <summary>The full-screen loading screen: gradient sky, a small heap of tiles, the name, the bar with its percentage.</summary>
    public static GameObject BuildLoadingScreen(Theme t) =>
        Ui.Node("LoadingScreen", children: new[]
        {
            Sky(),
            Ui.Node("Heap", anchor: Anchor.Center, size: new Vector2(900, 640), position: new Vector2(0, 380), children: new[]
            {
                Tile("TileBackLeft", 0, new Vector2(-230, 120), -12f, 0.0f),
                Tile("TileBackRight", 3, new Vector2(235, 135), 10f, 0.5f),
                Tile("TileTop", 4, new Vector2(0, 250), 4f, 0.25f),
                Tile("TileFrontLeft", 1, new Vector2(-115, -70), 7f, 0.75f),
                Tile("TileFrontRight", 2, new Vector2(125, -60), -6f, 0.4f),
            }),
            Title("Title", 190f, new Vector2(0, -120)),
            Localized(Ui.Text("Tagline", "Tap. Match. Clear the heap!", t.Counter with { Size = 56f, Outline = TitleInk, OutlineWidth = 5f },
                anchor: Anchor.Center, size: new Vector2(960, 90), position: new Vector2(0, -260)), TaglineKey, "Tap. Match. Clear the heap!"),
            Ui.Node("LoadingArea", anchor: Anchor.Bottom, size: new Vector2(860, 260), position: new Vector2(0, 230), children: new[]
            {
                Localized(Ui.Text("LoadingLabel", "Loading...", t.Counter with { Size = 50f, Outline = TitleInk, OutlineWidth = 4f },
                    anchor: Anchor.Top, size: new Vector2(860, 80), position: Vector2.Zero), LoadingKey, "Loading..."),
                LoadingBar(t),
            }),
        });

    /// <summary>
    /// The percentage is made a child of the bar and stretched over it, so it follows the bar's
    /// size and position.
    /// </summary>
    static GameObject LoadingBar(Theme t)
    {
        var bar = Ui.ValueBar("LoadingBar", 0f, new Color32(20, 16, 60, 120), Color32.FromHex(0xFFB21E),
            anchor: Anchor.Bottom, size: new Vector2(800, 92), position: new Vector2(0, 40), inset: 10f);
        // The styling below relies on the bar's object carrying a Panel; without one the first
        // assignment would throw.
        var track = bar.GetComponent<Panel>()!;
        track.BorderColor = new Color32(255, 255, 255, 150);
        track.BorderWidth = 5f;
        track.ShadowColor = new Color32(0, 0, 0, 70);
        track.ShadowOffset = new Vector2(0, -8);
        track.ShadowBlur = 16f;
        var percent = Ui.Text("Percent", "0%", t.Counter with { Size = 50f, Outline = TitleInk, OutlineWidth = 5f }, anchor: Anchor.Stretch, literal: true);
        // The label skips its work while bar is null, so this link is what makes the number move.
        // Its last shown value starts at -1, so the first update writes the text even at 0%.
        percent.AddComponent<LoadingPercentLabel>().bar = bar.GetComponent<ValueBar>();
        return Ui.Adopt(bar, new[] { percent });
    }

    /// <summary>The small loading overlay: a dimmed screen that takes every tap, and a spinner on a dark pill.</summary>
    public static GameObject BuildLoading(Theme t) =>
        Ui.Node("Loading", children: new[]
        {
            Ui.Overlay("Blocker", new Color32(8, 10, 28, 110)),
            Ui.Panel("Pill", t.Pill with { Fill = new Color32(20, 24, 52, 210) }, anchor: Anchor.Center, size: new Vector2(260, 260), raycastTarget: false, children: new[]
            {
                SpinnerRing(t.Palette.Accent),
            }),
        });

    /// <summary>
    /// Lays dots on a circle of radius 78, growing in size and opacity with their index, so the
    /// turning ring has a visible head and tail.
    /// </summary>
    static GameObject SpinnerRing(Color32 color)
    {
        // Must stay above 1, because the opacity step divides by dots - 1.
        const int dots = 10;
        var children = new GameObject[dots];
        for (int i = 0; i < dots; i++)
        {
            // Dividing by dots, not dots - 1, spaces them 36 degrees apart and ends at 324, so the
            // last dot does not land on the first. The cast prevents integer division, which would
            // put every dot at angle 0.
            float a = i / (float)dots * MathF.Tau;
            // Runs from 22 for the first dot to 22 + 14 * 9 / 10 = 34.6 for the last. The largest
            // reaches 78 + 17.3 = 95.3 from the centre, inside the node's half width of 100.
            float size = 22f + 14f * i / dots;
            // Opacity climbs in integer steps from 60 to 60 + 195 * 9 / 9 = 255, the most a byte
            // holds; a larger sum would wrap in the cast.
            var dot = Ui.Panel("Dot" + i, new PanelStyle { Fill = color with { A = (byte)(60 + 195 * i / (dots - 1)) }, Radius = 999f },
                anchor: Anchor.Center, size: new Vector2(size, size), position: new Vector2(MathF.Cos(a), MathF.Sin(a)) * 78f, raycastTarget: false);
            children[i] = dot;
        }
        // Spinner turns the parent node, carrying all the dots round together. At its default 300
        // degrees per second a turn takes 1.2 seconds.
        return Ui.Node("Spinner", anchor: Anchor.Center, size: new Vector2(200, 200), children: children).With<Spinner>();
    }

    /// <summary>The darkening of scene changes: the whole screen, near black, taking every tap while it is up.</summary>
    public static GameObject BuildDarkenOverlay(Theme t) =>
        Ui.Node("DarkenOverlay", children: new[]
        {
            Ui.Overlay("Dark", new Color32(6, 8, 20, 255)),
        });

    // ---- pieces ----

    public static GameObject Sky() =>
        Ui.Node("Sky", children: new[]
        {
            Ui.Panel("Gradient", new PanelStyle { Fill = SkyTop, FillBottom = SkyBottom, Radius = 0f }, raycastTarget: true),
            Glow("GlowTopRight", new Vector2(420, 760), 620f, 26),
            Glow("GlowLeft", new Vector2(-470, 150), 520f, 18),
            Glow("GlowBottom", new Vector2(260, -820), 760f, 22),
        });

    /// <summary>
    /// A faint white disc: alpha 26 of 255 is about 10%. It ignores raycasts, leaving taps to the
    /// gradient panel behind it.
    /// </summary>
    static GameObject Glow(string name, Vector2 position, float size, byte alpha) =>
        Ui.Panel(name, new PanelStyle { Fill = new Color32(255, 255, 255, alpha), Radius = 999f }, anchor: Anchor.Center,
            size: new Vector2(size, size), position: position, raycastTarget: false);

    /// <summary>
    /// Outline, shadow, minimum size and box height scale with size: 190 gives an outline of 17.1,
    /// a minimum of 114 and a height of 256.5. The width stays 1040 whatever the size. Breathe then
    /// swings the scale between 0.975 and 1.025 every 2.4 seconds.
    /// </summary>
    public static GameObject Title(string name, float size, Vector2 position) =>
        Ui.Text(name, GameName, new TextStyle
        {
            Size = size,
            Bold = true,
            Color = TitleGold,
            Outline = TitleInk,
            OutlineWidth = size * 0.09f,
            Shadow = new Color32(30, 10, 70, 150),
            ShadowOffset = new Vector2(0, -size * 0.07f),
            ShadowBlur = 6f,
            AutoSizeMin = size * 0.6f,
        }, anchor: Anchor.Center, size: new Vector2(1040, size * 1.35f), position: position, literal: true, wrap: false)
        .With<Breathe>(b => { b.amount = 0.025f; b.period = 2.4f; });

    /// <summary>A chunky tile seen a little from above: a cream face, a deep lip, a soft shadow and a coloured symbol.</summary>
    public static GameObject Tile(string name, int face, Vector2 position, float rotation, float phase)
    {
        // The remainder wraps large indexes, so 5 gives face 0 again; a negative one would still
        // fall outside the array.
        var (glyph, color) = TileFaces[face % TileFaces.Length];
        // Bob takes the position found at its first update as the centre and rewrites it each
        // frame, so later moves of the tile are lost. Phase is a fraction of a cycle: 0.25 starts
        // about 12 units above the centre, 0.75 about 12 below, which keeps the heap from moving
        // in step.
        return Ui.Panel(name, new PanelStyle
        {
            Fill = Color32.FromHex(0xFFFDF5),
            FillBottom = Color32.FromHex(0xF4E7CF),
            Radius = 46f,
            Border = Color32.FromHex(0xE2CBA4),
            BorderWidth = 4f,
            BottomEdge = Color32.FromHex(0xC39A66),
            BottomEdgeHeight = 30f,
            Highlight = new Color32(255, 255, 255, 140),
            Shadow = new Color32(20, 10, 60, 110),
            ShadowOffset = new Vector2(0, -26),
            ShadowBlur = 30f,
        }, anchor: Anchor.Center, size: new Vector2(230, 240), position: position, raycastTarget: false, children: new[]
        {
            Ui.Text("Face", glyph, new TextStyle
            {
                Size = 140f,
                Bold = true,
                Color = color,
                Outline = Theme.Darken(color, 0.35f),
                OutlineWidth = 6f,
                Shadow = new Color32(0, 0, 0, 50),
                ShadowOffset = new Vector2(0, -5),
            }, anchor: Anchor.Center, size: new Vector2(200, 200), position: new Vector2(0, 14), literal: true, wrap: false),
        })
        .With(go => go.Rect().Rotation = rotation)
        .With<Bob>(b => { b.phase = phase; b.height = 12f; });
    }

    /// <summary>
    /// The object passed in must hold the Text itself, since TextByKey looks only on its own
    /// object. Key and fallback are set before Refresh, which reads both.
    /// </summary>
    public static GameObject Localized(GameObject textObject, string key, string fallback) =>
        textObject.With<TextByKey>(k => { k.key = key; k.fallback = fallback; k.Refresh(); });
}
