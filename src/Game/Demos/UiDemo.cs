/*
 * Builds the demo's scene tree in code: Register stores Build under the scene name, and Build
 * registers the popup template before it makes the canvas with the view under it. The methods
 * below lay out and name nodes; UiDemoView and UiDemoPopup look many of them up by name to attach
 * behaviour and fill rows, so a node renamed here must be renamed there too. The popup and the
 * leaderboard rows are handed over as delegates, which build their nodes when called, with the
 * theme read once in Build.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace GeneralGame;

/// <summary>
/// The scene "ui-demo": one view in the shared look with a swipeable carousel of three cards (texts in
/// the four languages, settings controls, buttons), a leaderboard of 100 rows in a looping list, and a
/// level-complete popup that opens over it with the dimming overlay. It exercises the UI package end
/// to end on a real window.
/// </summary>
public static class UiDemo
{
    public const string SceneName = "ui-demo";
    /// <summary>
    /// Names the node and is also given to UIView.Setup; UiDemoView shows the view by this name and
    /// the same default category, so the two must agree.
    /// </summary>
    public const string ViewName = "UiDemo";
    public const string PopupName = "LevelComplete";
    /// <summary>
    /// FillRow takes 73 points off 9800 per row, so the last row (index 99) still scores 2573;
    /// beyond 135 rows the scores would drop below zero.
    /// </summary>
    public const int LeaderboardRows = 100;

    public static void Register(Runtime rt) => rt.Scenes.Register(SceneName, Build);

    static void Build(Scene scene)
    {
        // Read once and captured by the popup and row delegates, so nodes built later use the same
        // theme object as the view.
        var t = Theme.Current;
        // Must be registered under this name before UiDemoView asks for the popup; BuildPopup
        // itself runs only when the delegate is called.
        Popups.RegisterTemplate(PopupName, () => BuildPopup(t));
        // UiDemoView sits on the canvas, above the nodes it looks up by name.
        Ui.Canvas("DemoCanvas", children: new[] { BuildView(t) }).With<UiDemoView>();
    }

    // ---- the view ----

    static GameObject BuildView(Theme t) =>
        Ui.Node(ViewName, children: new[]
        {
            Ui.Panel("Background", new PanelStyle { Fill = Color32.FromHex(0x5B8DEF), FillBottom = Color32.FromHex(0x2B3A67), Radius = 0f }, raycastTarget: false),
            Bubble(new Vector2(-420, 760), 260),
            Bubble(new Vector2(470, 380), 200),
            Bubble(new Vector2(-380, -520), 180),
            Bubble(new Vector2(430, -820), 240),
            BuildHeader(t),
            Ui.Node("CarouselArea", Anchor.Top, new Vector2(1080, 720), new Vector2(0, -215)).With(area =>
            {
                var carousel = PagedCarousel.Create(area, "Carousel");
                carousel.GameObject.Rect().SetStretch();
                // The order of these calls is the page order. The "Dots" row and the loop in
                // UiDemoView.Start both count three pages, so a fourth page needs a "Dot3" and a
                // longer loop, or no dot lights up for it.
                carousel.AddPage(LanguagesPage(t));
                carousel.AddPage(SettingsPage(t));
                carousel.AddPage(ButtonsPage(t));
            }),
            Ui.Row("Dots", spacing: 22, anchor: Anchor.Top, size: new Vector2(200, 34), position: new Vector2(0, -948), children: new[]
            {
                Dot("Dot0"), Dot("Dot1"), Dot("Dot2"),
            }),
            BuildLeaderboard(t),
            Ui.Row("BottomBar", spacing: 40, anchor: Anchor.Bottom, size: new Vector2(1000, 150), position: new Vector2(0, 46), children: new[]
            {
                Ui.Button("ShowPopup", t.AccentButton, "Popup", size: new Vector2(420, 140)),
                Ui.Button("NextPage", t.PrimaryButton, "Next page", size: new Vector2(420, 140)),
            }),
        })
        .With<UIView>(v => v.Setup(UIViewManager.DefaultCategory, ViewName, ViewAnimation.FadeIn(0.3f), ViewAnimation.FadeOut()));

    /// <summary>
    /// A faint white square (alpha 22 of 255) whose radius is far above half of the largest size
    /// used, 130, to round it fully. It is no raycast target, so it takes no taps meant for the
    /// controls.
    /// </summary>
    static GameObject Bubble(Vector2 at, float size) =>
        Ui.Panel("Bubble", new PanelStyle { Fill = new Color32(255, 255, 255, 22), Radius = 999f }, Anchor.Center, new Vector2(size, size), at, raycastTarget: false);

    /// <summary>
    /// Starts in the colour that ShowDot gives to the dots of other pages. The row places the dots:
    /// three of 30 with two gaps of 22 take 134 of its 200 units.
    /// </summary>
    static GameObject Dot(string name) =>
        Ui.Panel(name, new PanelStyle { Fill = new Color32(255, 255, 255, 110), Radius = 999f }, size: new Vector2(30, 30), raycastTarget: false);

    /// <summary>
    /// The amount is fixed text. On a stretch anchor a negative size shrinks the node against its
    /// parent: 300 - 110 leaves 190 units for the number, moved 40 to the right to clear the coin
    /// icon.
    /// </summary>
    static GameObject BuildHeader(Theme t) =>
        Ui.Panel("Header", t.Header, Anchor.Top, new Vector2(1000, 150), new Vector2(0, -40), children: new[]
        {
            Ui.Text("Title", "Tile Heap", t.Title with { Align = TextAlign.Left }, Anchor.StretchLeft, new Vector2(560, -20), new Vector2(44, 4)),
            Ui.Panel("Coins", t.Pill, Anchor.Right, new Vector2(300, 92), new Vector2(-28, 4), children: new[]
            {
                Ui.Panel("CoinIcon", new PanelStyle
                {
                    Fill = Color32.FromHex(0xFFE066), FillBottom = Color32.FromHex(0xF2A516), Radius = 999f,
                    Border = Color32.FromHex(0xC27A0A), BorderWidth = 5f,
                }, Anchor.Left, new Vector2(76, 76), new Vector2(8, 0), raycastTarget: false),
                Ui.Text("Amount", "1,250", t.Counter, Anchor.Stretch, new Vector2(-110, 0), new Vector2(40, 0)),
            }),
        });

    /// <summary>
    /// The shell shared by the three pages. In the 720 high carousel area the card's top is at 16 +
    /// 650 = 666 and the ribbon rises 40 above it to 706, so 14 units stay free. The ribbon also
    /// hangs 70 into the card, which the body's top padding of 120 clears. The side padding leaves
    /// 960 - 2 * 56 = 848 units, the width that the pages give their full-width controls; change
    /// them together.
    /// </summary>
    static GameObject Card(string name, Theme t, string heading, IEnumerable<GameObject> body) =>
        Ui.Node(name, children: new[]
        {
            // the ribbon stands out above the card: room for it under the carousel's clip
            Ui.Panel("Card", t.Card with { Radius = 48f }, Anchor.Bottom, new Vector2(960, 650), new Vector2(0, 16), children: new[]
            {
                Ui.Panel("Ribbon", t.Header, Anchor.Top, new Vector2(620, 110), new Vector2(0, 40), children: new[]
                {
                    Ui.Text("Heading", heading, t.Heading with { Size = 58f }, Anchor.Stretch, new Vector2(-40, -16), new Vector2(0, 6)),
                }),
                Ui.Column("Body", spacing: 26, align: Alignment.Top, padding: new Padding(56, 56, 120, 40), children: body),
            }),
        });

    static GameObject LanguagesPage(Theme t)
    {
        // The with expression makes a changed copy, so the theme's own Body style stays as it is
        // for the other texts.
        var line = t.Body with { Align = TextAlign.Left, Size = 44f };
        // The text goes into the markup as it is, which lets the Spanish and Portuguese lines
        // carry their own tags; a literal "<" in it could be taken for a tag.
        GameObject Lang(string name, string language, string text) =>
            Ui.Text(name, $"<b><color=#1F6FC4>{language}</color></b><br>{text}", line);
        return Card("LanguagesPage", t, "Well done!", new[]
        {
            Lang("English", "English", "Congratulations! Level complete"),
            Lang("Vietnamese", "Tiếng Việt", "Chúc mừng! Bạn đã qua màn"),
            Lang("Spanish", "Español", "<color=#D98A12>¡Felicidades!</color> Nivel superado"),
            Lang("Portuguese", "Português", "Parabéns! Você passou de <b>nível</b>"),
        });
    }

    static GameObject SettingsPage(Theme t)
    {
        var label = t.Body with { Align = TextAlign.Left, Bold = true, Size = 50f };
        // Label and control share the 848 units: the label takes 360 from the left, and the widest
        // control, the slider, 470 from the right, which leaves 18 between them.
        GameObject Line(string name, string text, GameObject control) =>
            Ui.Node(name, size: new Vector2(848, 100), children: new[]
            {
                Ui.Text("Label", text, label, Anchor.StretchLeft, new Vector2(360, 0)),
                control,
            });
        // Both toggles are named "Toggle", so reach one through its row, "Music" or "Vibration".
        // The name field has no label and takes the whole width, so it is added without Line.
        return Card("SettingsPage", t, "Settings", new[]
        {
            Line("Music", "Music", Ui.Toggle("Toggle", true, anchor: Anchor.Right)),
            Line("Vibration", "Vibration", Ui.Toggle("Toggle", false, anchor: Anchor.Right)),
            Line("Volume", "Volume", Ui.Slider("Slider", 0.65f, anchor: Anchor.Right, size: new Vector2(470, 64))),
            Ui.InputField("Name", "Your name", t.Body, characterLimit: 16, size: new Vector2(848, 120), text: "Lan Anh"),
        });
    }

    static GameObject ButtonsPage(Theme t)
    {
        // Equals the grid's cell size, so change both together. Two columns need 2 * 400 + 40 =
        // 840 of 848 units, and two rows 2 * 130 + 34 = 294 of 300.
        var small = new Vector2(400, 130);
        // The label's "7 / 10" and the bar's 0.7 are set separately and have to be kept in step by
        // hand.
        return Card("ButtonsPage", t, "Buttons", new[]
        {
            Ui.Grid("Grid", new Vector2(400, 130), new Vector2(40, 34), columns: 2, size: new Vector2(848, 300), children: new[]
            {
                Ui.Button("Play", t.ConfirmButton, "Play", size: small),
                Ui.Button("Shop", t.AccentButton, "Shop", size: small),
                Ui.Button("Info", t.PrimaryButton, "Info", size: small),
                Ui.Button("Quit", t.DangerButton, "Quit", size: small),
            }),
            Ui.Text("ProgressLabel", "Level progress <b>7 / 10</b>", t.Body with { Size = 42f }, size: new Vector2(848, 56)),
            Ui.ValueBar("Progress", 0.7f, new Color32(0, 0, 0, 45), t.Palette.Confirm, size: new Vector2(848, 56)),
        });
    }

    static GameObject BuildLeaderboard(Theme t) =>
        Ui.Panel("Leaderboard", t.Card with { Radius = 48f }, Anchor.Top, new Vector2(960, 680), new Vector2(0, -1010), children: new[]
        {
            Ui.Text("Heading", "Leaderboard", t.OnSurface with { Size = 56f }, Anchor.StretchTop, new Vector2(-80, 90), new Vector2(0, -18)),
            Ui.Node("ListArea", Anchor.Stretch).With(area =>
            {
                // The offsets inset the area by 24 at the sides, 28 at the bottom and 120 at the
                // top, where the heading ends at 18 + 90 = 108. That leaves the list 912 by 532
                // units.
                var rt = area.Rect();
                rt.OffsetMin = new Vector2(24, 28);
                rt.OffsetMax = new Vector2(-24, -120);
                var list = LoopScrollList.Create(area, "List");
                list.GameObject.Rect().SetStretch();
                // A row takes 112 + 12 = 124 units with its gap, so the 532 high list shows a
                // little over four rows at a time.
                list.CellSize = 112f;
                list.Spacing = 12f;
                // Builds a row without data; UiDemoView supplies FillCell and TotalCount, which
                // give it its contents.
                list.CellBuilder = () => LeaderboardRow(t);
            }),
        });

    /// <summary>One row of the leaderboard; the list makes as many as fit and fills them by rank.</summary>
    static GameObject LeaderboardRow(Theme t)
    {
        // FillRow looks up "Rank", "Name", "Score" and "Badge" without a null check, so a missing
        // one throws. The badge ends at 16 + 84 = 100 and the name starts at 124. The offset of 3
        // is half the bottom edge's height of 6 and centres the contents on the face above that
        // edge.
        var row = Ui.Panel("Row", new PanelStyle { Fill = t.Palette.Surface, Radius = 30f, BottomEdge = t.Palette.SurfaceAlt, BottomEdgeHeight = 6f },
            children: new[]
            {
                Ui.Panel("Badge", new PanelStyle { Fill = t.Palette.Primary, Radius = 999f, Border = t.Palette.PrimaryDark, BorderWidth = 4f },
                    Anchor.Left, new Vector2(84, 84), new Vector2(16, 3), raycastTarget: false, children: new[]
                    {
                        Ui.Text("Rank", "1", t.Counter with { Size = 40f }),
                    }),
                Ui.Text("Name", "", t.Body with { Align = TextAlign.Left, Bold = true }, Anchor.StretchLeft, new Vector2(480, 0), new Vector2(124, 3)),
                Ui.Text("Score", "", t.Body with { Align = TextAlign.Right, Color = t.Palette.AccentDark, Bold = true }, Anchor.StretchRight, new Vector2(260, 0), new Vector2(-28, 3)),
            });
        return row;
    }

    // ---- the popup ----

    static GameObject BuildPopup(Theme t) =>
        Ui.Node(PopupName, children: new[]
        {
            Ui.Panel("Container", t.Popup, Anchor.Center, new Vector2(880, 860), new Vector2(0, -20), children: new[]
            {
                Ui.Panel("Ribbon", t.Header with { Fill = Color32.FromHex(0xFF8A5C), FillBottom = Color32.FromHex(0xF0603A), Border = Color32.FromHex(0xB8402A), BottomEdge = Color32.FromHex(0xB8402A) },
                    Anchor.Top, new Vector2(720, 140), new Vector2(0, 60), children: new[]
                    {
                        Ui.Text("Title", "Level 12", t.Title with { Size = 74f, Outline = Color32.FromHex(0x8A2E1C) }, Anchor.Stretch, new Vector2(-40, -20), new Vector2(0, 6)),
                    }),
                Ui.Text("Stars", "★ ★ ★", t.Title with { Size = 130f, Color = Color32.FromHex(0xFFD23F), Outline = Color32.FromHex(0xC27A0A), OutlineWidth = 8f },
                    Anchor.Top, new Vector2(700, 160), new Vector2(0, -120)),
                Ui.Column("Lines", spacing: 14, padding: new Padding(50, 50, 300, 0), children: new[]
                {
                    Ui.Text("Complete", "Level complete!", t.OnSurface with { Size = 64f }),
                    Ui.Text("Spanish", "<b>¡Felicidades!</b> Nivel superado", t.Body),
                    Ui.Text("Vietnamese", "Chúc mừng! Bạn đã qua màn", t.Body),
                }),
                Ui.Panel("Reward", t.Inset with { Radius = 999f }, Anchor.Bottom, new Vector2(420, 100), new Vector2(0, 210), children: new[]
                {
                    Ui.Text("Amount", "+50 <color=#D98A12>coins</color>", t.OnSurface with { Size = 52f }),
                }),
                Ui.Button("Continue", t.ConfirmButton, "Continue", anchor: Anchor.Bottom, size: new Vector2(520, 150), position: new Vector2(0, 40)),
                Ui.Button("Close", t.RoundButton, "✕", anchor: Anchor.TopRight, position: new Vector2(26, 26)),
            }),
        })
        .With<UIPopup>(p =>
        {
            // These two ways out do not pass through the Continue listener, so its log line is not
            // written for them.
            p.HideOnOverlayTap = true;
            p.HideOnBackButton = true;
        })
        .With<UiDemoPopup>();
}
