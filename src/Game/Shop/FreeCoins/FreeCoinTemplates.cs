/*
 * Builds the shop's two free-coin tiles in code. Register puts two builder methods into
 * ShopTemplates.FreeCoinTiles; each calls Tile for the common layout and then attaches its
 * behaviour, FreeCoinButton or FreeCoin6H. The behaviours find their children by name, so
 * CoinAmount, CoinPosition, TimerGroup, Timer, AvailableGroup and NumberAvailable are a contract
 * between this layout and those classes. AvailableGroup and TimerGroup share one spot on the
 * right, and the behaviour shows one of them at a time.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Morvela3D;

/// <summary>
/// The shop's two free-coin tiles: "FreeCoin", the coins per video (the shop's brief list shows it), and
/// "FreeCoin6H", the timed free coins; each with its available look and its countdown look. Laid out as
/// the shop's 860-wide tiles.
/// </summary>
public static class FreeCoinTemplates
{
    /// <summary>
    /// Takes the shop view's own constant, so the tile's name and the key the shop uses cannot
    /// drift apart.
    /// </summary>
    public const string VideoTileName = ShopView.FREE_COIN_KEY;
    public const string TimedTileName = "FreeCoin6H";
    /// <summary>
    /// Serves both the button's size and the layout's preferred height, so the two stay equal.
    /// </summary>
    public const float Height = 230f;
    static readonly Color32 Ink = Color32.FromHex(0x3B1C78);
    static readonly Color32 Gold = Color32.FromHex(0xFFC83D);

    /// <summary>Adds both tiles to the shop's list: the video tile first, the timed one second.</summary>
    public static void Register()
    {
        // Clearing first keeps a second call from listing the tiles twice.
        ShopTemplates.FreeCoinTiles.Clear();
        ShopTemplates.FreeCoinTiles.Add(BuildVideoTile);
        ShopTemplates.FreeCoinTiles.Add(BuildTimedTile);
    }

    /// <summary>
    /// Callers ask for more than the box they fill, such as 96 for a 64-wide icon or 192 for a
    /// 170-wide one, so the picture is scaled down and not up.
    /// </summary>
    static Sprite Icon(string id, int size = 128) => IconSprites.Get(id, size);

    /// <summary>
    /// The outline grows with the text: size 50 gets an outline of 4.5.
    /// </summary>
    static TextStyle Big(Theme t, float size) => t.Counter with { Size = size, Outline = Ink, OutlineWidth = size * 0.09f };

    static GameObject Loc(GameObject text, string key, string fallback) => ShellTemplates.Localized(text, key, fallback);

    /// <summary>
    /// The behaviour is added to the finished tree, because its Awake looks the children up by
    /// name.
    /// </summary>
    public static GameObject BuildVideoTile(Theme t) => Tile(t, VideoTileName, video: true).With<FreeCoinButton>();

    public static GameObject BuildTimedTile(Theme t) => Tile(t, TimedTileName, video: false).With<FreeCoin6H>();

    /// <summary>
    /// The flag picks the colours, the icon and what AvailableGroup holds: a play icon, label and
    /// count badge for the video tile, a label and a red dot for the timed one. The rest is the
    /// same for both.
    /// </summary>
    static GameObject Tile(Theme t, string name, bool video)
    {
        var face = new PanelStyle
        {
            Fill = video ? Color32.FromHex(0xE3F2FD) : Color32.FromHex(0xFFF8E1),
            Radius = 36f,
            Border = video ? Color32.FromHex(0x64B5F6) : Gold,
            BorderWidth = 6f,
            BottomEdge = video ? Color32.FromHex(0x1E88E5) : Color32.FromHex(0xC77C02),
            BottomEdgeHeight = 10f,
        };
        // The button has no sprite of its own: the Face panel draws it, and the panels take no
        // raycasts so that they don't catch taps meant for the button. CoinPosition is an empty
        // node in the middle of the icon that marks where coins start their flight. CoinAmount
        // gets the coin as its first inline sprite, which the sprite tag in
        // FreeCoinTile.CoinFormat refers to. TimerGroup starts inactive, and the behaviour's
        // OnEnable then sets both groups from the real state.
        var tile = Ui.Button(name, (Sprite?)null, size: new Vector2(ShopTemplates.TileWidth, Height), children: new[]
        {
            Ui.Panel("Face", face, anchor: Anchor.Stretch, raycastTarget: false),
            Ui.Image("Icon", Icon(video ? "coin" : "gift", 192), anchor: Anchor.Left, size: new Vector2(170, 170), position: new Vector2(36, 0), children: new[]
            {
                Ui.Node("CoinPosition", anchor: Anchor.Center, size: new Vector2(10, 10)),
            }),
            Loc(Ui.Text("Title", "Free Coins", t.Heading with { Size = 46f, Color = t.Palette.TextDark, OutlineWidth = 0f, AutoSizeMin = 28f }, anchor: Anchor.Left,
                size: new Vector2(320, 64), position: new Vector2(230, 40), wrap: false), "UI_FREE_COINS", "Free Coins"),
            Ui.Text("CoinAmount", "", Big(t, 56f), anchor: Anchor.Left, size: new Vector2(300, 80), position: new Vector2(230, -38), wrap: false)
                .With(go => go.GetComponent<Text>()!.Sprites = new[] { Icon("coin", 96) }),
            Ui.Panel("AvailableGroup", new PanelStyle { Fill = t.Palette.Confirm, FillBottom = t.Palette.ConfirmDark, Radius = 999f, Border = Color32.White, BorderWidth = 4f,
                BottomEdge = t.Palette.ConfirmDark, BottomEdgeHeight = 8f },
                anchor: Anchor.Right, size: new Vector2(270, 124), position: new Vector2(-30, 0), raycastTarget: false, children: video
                    ? new[]
                    {
                        Ui.Image("Play", Icon("play", 96), anchor: Anchor.Left, size: new Vector2(64, 64), position: new Vector2(16, 4)),
                        Loc(Ui.Text("Label", "Watch Video", Big(t, 34f) with { AutoSizeMin = 20f }, anchor: Anchor.Stretch, wrap: false)
                            .With(go => { go.Rect().OffsetMin = new Vector2(80, 8); go.Rect().OffsetMax = new Vector2(-16, -4); }), "UI_WATCH_VIDEO", "Watch Video"),
                        Ui.Panel("Count", new PanelStyle { Fill = Color32.White, Radius = 999f, Border = Ink, BorderWidth = 3f }, anchor: Anchor.TopRight,
                            size: new Vector2(64, 52), position: new Vector2(14, 16), raycastTarget: false, children: new[]
                        {
                            Ui.Text("NumberAvailable", "10", t.Body with { Size = 30f, Bold = true, Color = Ink }, anchor: Anchor.Stretch, literal: true, wrap: false),
                        }),
                    }
                    : new[]
                    {
                        Loc(Ui.Text("Label", "Free", Big(t, 50f), anchor: Anchor.Stretch, wrap: false), "UI_FREE", "Free"),
                        Ui.Panel("Notification", new PanelStyle { Fill = t.Palette.Danger, Radius = 999f, Border = Color32.White, BorderWidth = 4f }, anchor: Anchor.TopRight,
                            size: new Vector2(40, 40), position: new Vector2(8, 10), raycastTarget: false),
                    }),
            Ui.Panel("TimerGroup", new PanelStyle { Fill = Color32.FromHex(0x9E9E9E), FillBottom = Color32.FromHex(0x757575), Radius = 999f, Border = Color32.White, BorderWidth = 4f },
                anchor: Anchor.Right, size: new Vector2(270, 124), position: new Vector2(-30, 0), raycastTarget: false, children: new[]
            {
                Ui.Image("Clock", Icon("clock", 96), anchor: Anchor.Left, size: new Vector2(64, 64), position: new Vector2(16, 4)),
                Ui.Text("Timer", "", Big(t, 40f) with { AutoSizeMin = 24f }, anchor: Anchor.Stretch, literal: true, wrap: false)
                    .With(go => { go.Rect().OffsetMin = new Vector2(80, 8); go.Rect().OffsetMax = new Vector2(-16, -4); }),
            }).With(go => go.SetActive(false)),
        });
        // Tells the surrounding list the tile's size, from the same constants as the button
        // itself.
        var le = tile.AddComponent<LayoutElement>();
        le.PreferredWidth = ShopTemplates.TileWidth;
        le.PreferredHeight = Height;
        // Lets the tile be faded as one piece, children included.
        tile.AddComponent<CanvasGroup>();
        return tile;
    }
}
