/*
 * Builds the leaderboard page and its row cells as node trees in code. BuildPage returns a tree
 * without the page's own behaviours, and WirePage must run on it afterwards to add the cell
 * source, the pinned row's cell and the menu. List rows come from BuildCell, which wires them
 * itself. LeaderBoardMenu and WireCell find nodes by name, so the names form a contract between
 * layout and logic. Icons and tab sprites are kept in static fields and shared by the page and its
 * rows.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The leaderboard page's layout: title, the Global and Country tabs, the board with its looping list,
/// top and bottom markers and the pinned own row, the loading spinner, and the no-internet, locked and
/// coming-soon boards; and the row cell (rank or medal badge, avatar, name, level).
/// </summary>
public static class LeaderBoardTemplates
{
    /// <summary>
    /// LeaderBoardMenu looks nodes up through these constants. Other nodes, such as "Loading",
    /// "MidBoard" and "Label", are matched by literals in both classes, so renaming one means
    /// changing both places, or the lookup yields null.
    /// </summary>
    public const string GlobalTabName = "GlobalTab", LocalTabName = "LocalTab", AddUserButtonName = "AddTestUsers";
    public const string RowsName = "Rows", PinnedName = "PinnedRow", TopMarkerName = "TopMarker", BottomMarkerName = "BottomMarker";
    /// <summary>
    /// Shared by the list, the markers and the pinned row, so the pinned copy covers exactly one
    /// row's height.
    /// </summary>
    public const float CellHeight = 150f;

    static readonly Color32 Ink = Color32.FromHex(0x3B1C78);
    /// <summary>
    /// The outline grows with the text at 9 percent of its size: 50 gives 4.5 and 96 gives 8.64.
    /// </summary>
    static TextStyle Big(Theme t, float size) => t.Counter with { Size = size, Outline = Ink, OutlineWidth = size * 0.09f };
    static GameObject Loc(GameObject text, string key, string fallback) => ShellTemplates.Localized(text, key, fallback);

    /// <summary>
    /// Holds one sprite for each icon id, so that the many rows reuse a drawn image instead of
    /// building it again for each cell.
    /// </summary>
    static readonly Dictionary<string, Sprite> Icons = new();
    static Sprite Icon(string id) => Icons.TryGetValue(id, out var s) ? s : Icons[id] = new Sprite(id, IconArt.Build(id, 128));

    static Sprite? _blue, _gray;
    /// <summary>The selected tab's background.</summary>
    public static Sprite TabBlue => _blue ??= TabSprite("ranking_blue", Color32.FromHex(0x5CC8FF), Color32.FromHex(0x1F6FC4));
    /// <summary>The other tab's background.</summary>
    public static Sprite TabGray => _gray ??= TabSprite("ranking_gray", Color32.FromHex(0xF1E4CC), Color32.FromHex(0xC9B38F));

    /// <summary>
    /// Draws a dark plate, a gradient face and a faint highlight, each over the last. The face
    /// spans 5 to 91 across and 5 to 87 down, leaving a rim of 5 on three sides and 9 on the
    /// fourth; the gradient uses the same 5 to 87.
    /// </summary>
    static Sprite TabSprite(string name, Color32 top, Color32 bottom)
    {
        var img = new ImageData(96, 96);
        ImageDraw.FillRoundedRect(img, 0, 0, 96, 96, 30, Color32.FromHex(0x8E5B2E));
        ImageDraw.FillRoundedRect(img, 5, 5, 86, 82, 26, Paint.Vertical(5, 87, top, bottom));
        ImageDraw.FillRoundedRect(img, 14, 10, 68, 22, 10, new Color32(255, 255, 255, 70));
        // The slice border of 34 is wider than the corner radius of 30, so the corners keep their
        // shape when the 96-pixel image is stretched to a tab of 420 by 120.
        return new Sprite(name, img) { Border = new Vector4(34, 34, 34, 34) };
    }

    /// <summary>
    /// bottomInset is the height to keep free at the page's foot; the boards start 30 above it, so
    /// an inset of 200 puts their lower edge at 230.
    /// </summary>
    public static GameObject BuildPage(Theme t, float bottomInset)
    {
        var card = t.Card with { Fill = Color32.FromHex(0xFFF8EC), FillBottom = Color32.FromHex(0xF1E4CC), Border = Color32.FromHex(0xC88B4A), BorderWidth = 8f };
        // Each message board starts hidden, and LeaderBoardMenu shows the one it needs. extra
        // takes a further child, which the locked board uses for its level text.
        GameObject Board(string name, string icon, string key, string fallback, GameObject? extra = null) =>
            Ui.Panel(name, card, anchor: Anchor.Center, size: new Vector2(860, 760), children: new[]
            {
                Ui.Image("Icon", Icon(icon), anchor: Anchor.Top, size: new Vector2(260, 260), position: new Vector2(0, -90)),
                Loc(Ui.Text("Text", fallback, t.Body with { Color = t.Palette.TextDark, Bold = true, Size = 50f, AutoSizeMin = 32f }, anchor: Anchor.Center,
                    size: new Vector2(760, 220), position: new Vector2(0, -120), overflow: TextOverflow.Ellipsis), key, fallback),
                extra,
            }).With(go => go.SetActive(false));

        // The inset of 16 comes back in the marker positions below, so change them together.
        var list = Ui.Node("ListFrame", anchor: Anchor.Stretch).With(go => { go.Rect().OffsetMin = new Vector2(16, 16); go.Rect().OffsetMax = new Vector2(-16, -16); });
        var rows = LoopScrollList.Create(list, RowsName);
        rows.GameObject.Rect().Set(Anchor.Stretch, Vector2.Zero);
        // With the spacing of 10, each row starts 160 after the one before it.
        rows.CellSize = CellHeight;
        rows.Spacing = 10f;
        rows.PaddingStart = 6f;
        // room under the last row for the pinned copy, so the own row can always be scrolled into sight above it
        rows.PaddingEnd = CellHeight + 20f;
        // the pinned own row shows once a board's rows are in
        var pinned = BuildCell(t, pinned: true).With(go => go.SetActive(false));
        // The markers and the pinned row are siblings here because PinTo copies anchors and
        // position from one to the other, which needs a common parent.
        var midBoard = Ui.Panel("MidBoard", card, anchor: Anchor.Stretch, children: new GameObject?[]
        {
            list,
            // the markers stand where the first row and the pinned bottom slot show
            Ui.Node(TopMarkerName, anchor: Anchor.Top, size: new Vector2(900, CellHeight), position: new Vector2(0, -16 - 6 - CellHeight / 2f)),
            Ui.Node(BottomMarkerName, anchor: Anchor.Bottom, size: new Vector2(900, CellHeight), position: new Vector2(0, 16 + CellHeight / 2f)),
            pinned,
            Ui.Image("Loading", Icon("clock"), anchor: Anchor.Center, size: new Vector2(160, 160)).With<Spinner>().With(go => go.SetActive(false)),
        });
        // Left empty here; LeaderBoardMenu fills in the unlock level when it shows the locked
        // board.
        var lockText = Ui.Text("LockText", "", Big(t, 50f), anchor: Anchor.Bottom, size: new Vector2(760, 90), position: new Vector2(0, 90), literal: true, wrap: false);
        // The top inset of 470 clears the tab row, which is placed at 320 and is 130 high. The
        // menu later sets the bottom inset to 0 when ads are removed.
        var mid = Ui.Node("MidLeaderBoard", anchor: Anchor.Stretch, children: new[]
        {
            midBoard,
            Board("NoInternet", "cross", "UI_LEADERBOARD_NO_INTERNET", "Couldn't load the leaderboard. Check your connection and try again!"),
            Board("LockLevel", "lock", "UI_LEADERBOARD", "Leaderboard", lockText),
            Board("ComingSoon", "trophy", "UI_COMING_SOON", "Coming Soon!"),
        }).With(go => { go.Rect().OffsetMin = new Vector2(50, bottomInset + 30); go.Rect().OffsetMax = new Vector2(-50, -470); });

        // selected gives just the starting look, and SetTabLook changes it later with the same
        // sprites and colours. The image must be sliced, or the small tab sprite would be
        // stretched with its corners.
        GameObject Tab(string name, string key, string fallback, bool selected, float x) =>
            Ui.Button(name, selected ? TabBlue : TabGray, anchor: Anchor.Center, size: new Vector2(420, 120), position: new Vector2(x, 0), children: new[]
            {
                Loc(Ui.Text("Label", fallback, t.Counter with { Size = 50f, Color = selected ? Color32.White : LeaderBoardMenu.BROWN }, anchor: Anchor.Stretch, wrap: false), key, fallback),
            }).With(go => { var img = go.GetComponent<Image>()!; img.Type = ImageType.Sliced; img.PreserveAspect = false; });

        // Tabs 420 wide centred at -222 and 222 leave a gap of 24 and reach 432 to each side,
        // inside the 880 of their row. The test button starts hidden, and the menu's Start decides
        // whether it shows.
        return Ui.Node("Page_3", anchor: Anchor.Stretch, children: new[]
        {
            Ui.Panel("BackgroundActive", new PanelStyle { Fill = new Color32(255, 255, 255, 0), Radius = 0f }, anchor: Anchor.Stretch, raycastTarget: false),
            Ui.Panel("BackgroundLock", new PanelStyle { Fill = new Color32(20, 10, 50, 60), Radius = 0f }, anchor: Anchor.Stretch, raycastTarget: false).With(go => go.SetActive(false)),
            Ui.SafeArea("Safe", children: new[]
            {
                Loc(Ui.Text("Title", "Leaderboard", Big(t, 96f), anchor: Anchor.Top, size: new Vector2(1000, 140), position: new Vector2(0, -150), wrap: false), "UI_LEADERBOARD", "Leaderboard"),
                Ui.Node("Tabs", anchor: Anchor.Top, size: new Vector2(880, 130), position: new Vector2(0, -320), children: new[]
                {
                    Tab(GlobalTabName, "UI_GLOBAL", "Global", true, -222f),
                    Tab(LocalTabName, "UI_COUNTRY", "Country", false, 222f),
                }),
                mid,
                Ui.Button(AddUserButtonName, t.PrimaryButton with { Label = t.PrimaryButton.Label with { Size = 36f } }, "+20", anchor: Anchor.TopRight,
                    size: new Vector2(130, 90), position: new Vector2(-90, -320)).With(go => go.SetActive(false)),
            }),
        });
    }

    /// <summary>Adds the page's behaviours once the tree rests under the template holder.</summary>
    public static void WirePage(GameObject root)
    {
        // The order matters: the menu's Awake looks for the list's InitOnStart and the pinned
        // row's cell, so both must be there before the menu is added.
        root.FindDeep(RowsName)!.AddComponent<InitOnStart>();
        WireCell(root.FindDeep(PinnedName)!);
        root.AddComponent<LeaderBoardMenu>();
    }

    static readonly Color32 RowFill = Color32.FromHex(0xFFFFFF), OwnFill = Color32.FromHex(0xFFE680);

    /// <summary>One row: the other player's look and the own row's look, the rank or its medal, the avatar, the name and the level.</summary>
    public static GameObject BuildCell(Theme t, bool pinned = false)
    {
        var other = new PanelStyle { Fill = RowFill, FillBottom = Color32.FromHex(0xF1E4CC), Radius = 30f, Border = Color32.FromHex(0xC88B4A), BorderWidth = 4f };
        // The own look is a copy of the other look with new colours, so the radius stays the same
        // and one can replace the other in place.
        var own = other with { Fill = OwnFill, FillBottom = Color32.FromHex(0xFFC83D), Border = Color32.FromHex(0xD98A12), BorderWidth = 6f };
        var score = new PanelStyle { Fill = Color32.FromHex(0x3DB5FF), FillBottom = Color32.FromHex(0x1F6FC4), Radius = 24f };
        var ownScore = score with { Fill = Color32.FromHex(0xFF8A65), FillBottom = Color32.FromHex(0xE64A19) };
        // Both looks are in the cell and SetBg switches between them, so a recycled cell can
        // change owner without a rebuild. Across the 900 width the rank takes 20 to 150, the
        // avatar 165 to 281 and the name 300 to 670; the level block starts at 900 - 18 - 200 =
        // 682, which leaves the name 12 to grow. The bottom ribbon starts visible because the copy
        // is first pinned at the bottom.
        var go = Ui.Node(pinned ? PinnedName : "Cell", anchor: pinned ? Anchor.Bottom : null, size: new Vector2(900, CellHeight), children: new GameObject?[]
        {
            Ui.Panel("Bg", other, anchor: Anchor.Stretch, raycastTarget: false),
            Ui.Panel("BgOwn", own, anchor: Anchor.Stretch, raycastTarget: false).With(g => g.SetActive(false)),
            // the pinned row's edge decorations: a ribbon towards the list at the top edge or at the bottom edge
            pinned ? Ui.Panel("TopEdge", new PanelStyle { Fill = Color32.FromHex(0xFF5A5F), Radius = 8f }, anchor: Anchor.Bottom, size: new Vector2(600, 14), position: new Vector2(0, -4), raycastTarget: false).With(g => g.SetActive(false)) : null,
            pinned ? Ui.Panel("BotEdge", new PanelStyle { Fill = Color32.FromHex(0xFF5A5F), Radius = 8f }, anchor: Anchor.Top, size: new Vector2(600, 14), position: new Vector2(0, 4), raycastTarget: false) : null,
            Ui.Text("Rank", "", Big(t, 52f), anchor: Anchor.Left, size: new Vector2(130, 100), position: new Vector2(20, 0), literal: true, wrap: false),
            Ui.Node("TopRank", anchor: Anchor.Left, size: new Vector2(130, 130), position: new Vector2(20, 0), children: new[]
            {
                Ui.Image("Medal", Icon("medal_gold"), anchor: Anchor.Center, size: new Vector2(120, 120)),
                Ui.Text("TopRankText", "", Big(t, 40f), anchor: Anchor.Center, size: new Vector2(80, 60), position: new Vector2(0, 6), literal: true, wrap: false),
            }).With(g => g.SetActive(false)),
            Ui.Panel("AvatarFrame", new PanelStyle { Fill = Color32.White, Radius = 999f, Border = Color32.FromHex(0x8E5B2E), BorderWidth = 5f }, anchor: Anchor.Left,
                size: new Vector2(116, 116), position: new Vector2(165, 0), raycastTarget: false, children: new[]
            {
                Ui.Image("Avatar", null, anchor: Anchor.Center, size: new Vector2(104, 104), color: Color32.Clear),
            }),
            Ui.Text("Name", "", t.Body with { Color = t.Palette.TextDark, Bold = true, Align = TextAlign.Left, AutoSizeMin = 30f, Size = 44f }, anchor: Anchor.Left,
                size: new Vector2(370, 100), position: new Vector2(300, 0), literal: true, wrap: false, overflow: TextOverflow.Ellipsis),
            Ui.Node("Score", anchor: Anchor.Right, size: new Vector2(200, 110), position: new Vector2(-18, 0), children: new[]
            {
                Ui.Panel("ScoreBg", score, anchor: Anchor.Stretch, raycastTarget: false),
                Ui.Panel("ScoreOwn", ownScore, anchor: Anchor.Stretch, raycastTarget: false).With(g => g.SetActive(false)),
                Ui.Text("LevelTitle", "Level", t.Caption with { Size = 28f, Bold = true }, anchor: Anchor.Top, size: new Vector2(190, 40), position: new Vector2(0, -6), literal: true, wrap: false),
                Ui.Text("Level", "", Big(t, 46f), anchor: Anchor.Bottom, size: new Vector2(190, 64), position: new Vector2(0, 4), literal: true, wrap: false),
            }),
        });
        // The pinned row is wired by WirePage once the page tree stands; doing it here as well
        // would give it two cell components.
        if (!pinned) WireCell(go);
        return go;
    }

    /// <summary>
    /// The order is the rank order, since ShowBgMedal uses rank minus one as the index; there must
    /// be as many as MAX_TOP_RANK.
    /// </summary>
    public static Sprite[] Medals => new[] { Icon("medal_gold"), Icon("medal_silver"), Icon("medal_bronze") };

    /// <summary>
    /// Connects a built row to its cell component by node name, so a name changed in BuildCell must
    /// change here too.
    /// </summary>
    static void WireCell(GameObject go)
    {
        var cell = go.AddComponent<LeaderBoardCell>();
        cell.playerRank = go.Find<Text>("Rank");
        cell.playerTopRank = go.Find<Text>("TopRankText");
        cell.playerName = go.Find<Text>("Name");
        cell.levelTitle = go.Find<Text>("LevelTitle");
        cell.playerLevel = go.Find<Text>("Level");
        // Index 0 is the other players' look and index 1 the own look in both arrays; SetBg relies
        // on that order and on both having two entries.
        cell.listBgs = new[] { go.FindDeep("Bg"), go.FindDeep("BgOwn") };
        cell.listScoreBgs = new[] { go.FindDeep("ScoreBg"), go.FindDeep("ScoreOwn") };
        cell.bgMedal = go.Find<Image>("Medal");
        cell.listSpriteMedals = Medals;
        cell.topRank = go.FindDeep("TopRank");
        // A list row has no edge ribbons, so these two stay null there, and SetActiveTop and
        // SetActiveBot then do nothing.
        cell.topCell = go.FindDeep("TopEdge");
        cell.botCell = go.FindDeep("BotEdge");
        var avatar = go.FindDeep("Avatar")!.AddComponent<AvatarItem>();
        avatar.avatarImg = go.Find<Image>("Avatar");
        cell.avatarItem = avatar;
    }
}
