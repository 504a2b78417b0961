/*
 * Builds the object trees for the rank path popup and the home tab's rank badge, and leaves their
 * behaviour to the components it attaches. Register ties the popup's name to BuildPopup, which
 * lays out a scrolling grid and gives RankingPopup two factories. Each factory call runs
 * BuildNode, which runs Line four times to fill the node's array of outgoing lines. Loading is
 * hooked to the popup's show event, so building alone creates no nodes. BuildBadge stands apart:
 * it stacks the old and new badge images with their masks, and its animator drives RankUpPose.
 * Dot, arrow and icon sprites are cached in static fields and shared between nodes.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The rank path popup "Ranking" (a scrolling two-column path of rank nodes joined by dotted arrow lines,
/// the top rank a larger gold-framed node) and the home tab's rank badge with its rank-up animation.
/// </summary>
public static class RankingTemplates
{
    public const string CloseButtonName = "CloseButton";
    public const string BadgeButtonName = "Ranking";
    public const string NodeButtonName = "NodeButton";
    /// <summary>
    /// Used both as the length of the rank-up state and as RankingIcon.animTimer, so the two stay
    /// in step when it changes. RankUpPose works in fractions of it: 0.42 is 1.26 s.
    /// </summary>
    public const float RankUpSeconds = 3f;

    /// <summary>
    /// The grid's cell size, which Line also uses to work out where neighbouring badges are. Two
    /// cells and the gap take 380 + 60 + 380 = 820 units of the 960 wide frame. The fixed offsets
    /// in Line were fitted to the height of 400, so change them together.
    /// </summary>
    public static readonly Vector2 Cell = new(380, 400);
    public const float ColumnGap = 60f;

    public static void Register()
    {
        RankingArt.Register();
        // The theme is read inside the lambda, so the popup takes the theme that is current when
        // it is built, not the one at registration.
        Popups.RegisterTemplate(UINameConstants.Ranking, () => BuildPopup(Theme.Current));
    }

    /// <summary>
    /// Drawn on first use and then shared by the lines of all nodes. Size, rotation and greying are
    /// set on the images that show them, so one line can change without touching another.
    /// </summary>
    static Sprite? _dot, _arrow;
    static Sprite Dot => _dot ??= MakeDot();
    static Sprite Arrow => _arrow ??= MakeArrow();

    static Sprite MakeDot()
    {
        var img = new ImageData(48, 48);
        ImageDraw.FillCircle(img, new Vector2(24, 24), 20, Color32.FromHex(0x8E5B2E));
        // The smaller disc leaves a rim 5 pixels wide from the one below it, and the translucent
        // disc on top is off centre to look like a glint. The drawing order matters, as each
        // covers the last.
        ImageDraw.FillCircle(img, new Vector2(24, 24), 15, Color32.FromHex(0xFFD54F));
        ImageDraw.FillCircle(img, new Vector2(20, 19), 5, new Color32(255, 255, 255, 170));
        return new Sprite("path_dot", img);
    }

    /// <summary>An arrow head pointing right (turned by its line for the other directions).</summary>
    static Sprite MakeArrow()
    {
        var img = new ImageData(72, 72);
        // Four points make a notched head: the tip at x 66, and the notch at x 24 between two
        // tails at x 10. Both polygons are symmetric about y 36, the middle of the image, so the
        // head stays on the line's axis when turned by 180 degrees.
        ImageDraw.FillPolygon(img, new[] { new Vector2(10, 6), new Vector2(66, 36), new Vector2(10, 66), new Vector2(24, 36) }, Color32.FromHex(0x3E9B2C));
        ImageDraw.FillPolygon(img, new[] { new Vector2(17, 15), new Vector2(56, 36), new Vector2(17, 57), new Vector2(28, 36) }, Color32.FromHex(0x9CF07A));
        return new Sprite("path_arrow", img);
    }

    static TextStyle Outlined(Theme t, float size) => t.Counter with { Size = size, Outline = t.Palette.TextOutline, OutlineWidth = size * 0.09f };

    // ---------------------------------------------------------------- the rank path

    public static GameObject BuildPopup(Theme t)
    {
        var root = Ui.Node(UINameConstants.Ranking, children: new[]
        {
            PopupTemplates.Frame(t, t.Header, new Vector2(960, 1560), new GameObject[]
            {
                Ui.Panel("PathBack", new PanelStyle { Fill = Color32.FromHex(0xBFE3A5), FillBottom = Color32.FromHex(0x8CC46E), Radius = 30f }, anchor: Anchor.Stretch, raycastTarget: false)
                    .With(go => { go.Rect().OffsetMin = new Vector2(30, 30); go.Rect().OffsetMax = new Vector2(-30, -140); }),
                Ui.Node("PathFrame", anchor: Anchor.Stretch).With(go => { go.Rect().OffsetMin = new Vector2(40, 40); go.Rect().OffsetMax = new Vector2(-40, -150); }),
                Ui.Button(CloseButtonName, t.RoundButton, "✕", anchor: Anchor.TopRight, position: new Vector2(30, 30)),
            }, "Title"),
        }).With<UIPopup>();
        var title = root.Find<Text>("Title")!;
        ShellTemplates.Localized(title.GameObject, "UI_RANK_PATH", "Rank Path");
        // The scroll view goes inside PathFrame, which is inset 10 units more than PathBack on
        // each side, so nodes are kept off the edge of the green panel.
        var scroll = ScrollView.Create(root.FindDeep("PathFrame")!, "Path");
        scroll.GameObject.Rect().Set(Anchor.Stretch, Vector2.Zero);
        var content = scroll.Content!.GameObject;
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = Cell;
        grid.Spacing = new Vector2(ColumnGap, 0);
        grid.ChildAlignment = Alignment.Top;
        grid.Padding = new Padding(0, 0, 40, 60);
        grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        // The content's height follows the rows the grid lays out. Without this it would not grow
        // as nodes are added, and the scroll view would have the wrong range.
        content.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;

        var popup = root.AddComponent<RankingPopup>();
        popup.uiPopup = root.GetComponent<UIPopup>();
        popup.contentTransf = content.Rect();
        popup.scrollRect = scroll;
        // These are factories, not finished objects: each call builds a new node with its own
        // lines and listeners, in the theme the popup was built with.
        popup.houseItemPrefab = () => BuildNode(t, master: false);
        popup.masterHouseItemPrefab = () => BuildNode(t, master: true);
        // Subscribed after the fields above are set, since StartLoadView needs them. It runs on
        // each show, so it has to cope with being called again on the same popup.
        popup.uiPopup!.ShowStarted += _ => popup.StartLoadView();
        root.Find<Button>(CloseButtonName)!.onClick.AddListener(popup.Hide);
        return root;
    }

    /// <summary>One rank node: the badge on a plinth, its name or its unlock level, and its outgoing lines.</summary>
    public static GameObject BuildNode(Theme t, bool master)
    {
        float badge = master ? 230f : 180f;
        // Five slots for four lines, so at least one stays null and readers must check. Line
        // writes itself into the slot given by its index, which must therefore be from 0 to 4 and
        // not used twice.
        var lines = new LineProgress?[5];
        var lineObjects = new List<GameObject?>
        {
            // lines first: they run under the badges
            Line(t, RankingItem.RIGHT, LineProgress.DIRECTION.LEFT_RIGHT, lines),
            Line(t, RankingItem.DOWN, LineProgress.DIRECTION.TOP_BOTTOM, lines),
            Line(t, 3, LineProgress.DIRECTION.TOP_BOTTOM, lines),
            Line(t, RankingItem.RIGHT_LEFT, LineProgress.DIRECTION.RIGHT_LEFT, lines),
        };
        // Later children are drawn over earlier ones, so the order is lines, plinth, badge, then
        // the two state groups. The button comes last to take the taps for the whole node.
        // Unlocked and Locked are both built active and their pills share one place, so
        // RankingItem must hide one of them.
        var children = new List<GameObject?>(lineObjects)
        {
            Ui.Panel("Plinth", new PanelStyle
            {
                Fill = master ? Color32.FromHex(0xFFE680) : Color32.FromHex(0xFFF8EC),
                FillBottom = master ? Color32.FromHex(0xE08E00) : Color32.FromHex(0xF1E4CC),
                Radius = 999f, Border = master ? Color32.FromHex(0xB26A00) : Color32.FromHex(0xC88B4A), BorderWidth = 6f,
                Shadow = new Color32(0, 0, 0, 70), ShadowOffset = new Vector2(0, -8), ShadowBlur = 10f,
            }, anchor: Anchor.Center, size: new Vector2(badge + 30, badge + 30), position: new Vector2(0, 30), raycastTarget: false),
            Ui.Image("Badge", null, anchor: Anchor.Center, size: new Vector2(badge, badge), position: new Vector2(0, 30)),
            Ui.Node("Unlocked", anchor: Anchor.Stretch, children: new[]
            {
                Ui.Panel("Ribbon", t.Pill with { Fill = master ? Color32.FromHex(0xE53935) : Color32.FromHex(0x3DB5FF), Border = Color32.White, BorderWidth = 3f },
                    anchor: Anchor.Center, size: new Vector2(220, 56), position: new Vector2(0, master ? -100 : -80), raycastTarget: false, children: new[]
                {
                    Ui.Text("RankName", "", Outlined(t, 34f), anchor: Anchor.Stretch, literal: true, wrap: false),
                }),
            }),
            Ui.Node("Locked", anchor: Anchor.Stretch, children: new[]
            {
                Ui.Image("Lock", IconSprite("lock"), anchor: Anchor.Center, size: new Vector2(80, 80), position: new Vector2(70, 0)),
                Ui.Panel("LevelPill", t.Pill with { Fill = new Color32(46, 26, 120, 230), Border = Color32.White, BorderWidth = 3f }, anchor: Anchor.Center,
                    size: new Vector2(220, 56), position: new Vector2(0, master ? -100 : -80), raycastTarget: false, children: new[]
                {
                    Ui.Text("UnlockLevel", "", Outlined(t, 34f), anchor: Anchor.Stretch, literal: true, wrap: false),
                }),
            }),
            Ui.Button(NodeButtonName, (Sprite?)null, anchor: Anchor.Center, size: new Vector2(badge + 30, badge + 60), position: new Vector2(0, 30)),
        };
        var go = Ui.Node(master ? "MasterRank" : "Rank", size: Cell, children: children);
        var item = go.AddComponent<RankingItem>();
        var icon = go.Find<Image>("Badge")!;
        item.icons = new[] { icon };
        item.unlockGroup = go.FindDeep("Unlocked");
        item.lockGroup = go.FindDeep("Locked");
        item.txtUnlockLevel = go.Find<Text>("UnlockLevel");
        item.linesProgress = lines;
        var grey = icon.GameObject.AddComponent<ToggleGreyButton>();
        grey.icons = new[] { icon };
        // Used when the badge is toggled off: OnToggle(false) sets 0.85, which leaves a trace of
        // colour, and OnToggle(true) sets 0. The lines keep the component's default of 1 and go
        // fully grey.
        grey.grayScaleAmount = 0.85f;
        item.badgeGrey = grey;
        go.AddComponent<RankNameLabel>().Bind(item, go.Find<Text>("RankName"));
        // The test is made at the time of the tap, so a node that has been reached since it was
        // built ignores taps without being rebuilt.
        go.Find<Button>(NodeButtonName)!.onClick.AddListener(() => { if (!item.IsReached) item.OnBtnLockedPressed(); });
        return go;
    }

    static readonly Dictionary<string, Sprite> Icons = new();
    /// <summary>
    /// Builds each icon once per id at 128 pixels and returns the stored sprite afterwards. The
    /// assignment is itself the value returned on a miss.
    /// </summary>
    static Sprite IconSprite(string id) => Icons.TryGetValue(id, out var s) ? s : Icons[id] = new Sprite(id, IconArt.Build(id, 128));

    /// <summary>A dotted line with its arrow, hidden until the path shows it; index is its place in the node's lines.</summary>
    static GameObject Line(Theme t, int index, LineProgress.DIRECTION direction, LineProgress?[] lines)
    {
        bool vertical = direction == LineProgress.DIRECTION.TOP_BOTTOM;
        // horizontal lines span the gap between two badges of a row, vertical ones the gap down to the next row
        float length = vertical ? 150f : Cell.X + ColumnGap - 190f;
        // A horizontal line is 380 + 60 - 190 = 250 long. Centred 220 to the right, it covers 95
        // to 345 while the next badge's centre is at 440, so each end is tucked 10 units inside an
        // ordinary plinth of radius 105.
        Vector2 size = vertical ? new Vector2(60, length) : new Vector2(length, 60);
        // Only the direction decides the place, so lines of one direction in a node lie on top of
        // each other. A vertical line covers -113 to -263: the ribbon above ends at -108, and the
        // next row's ordinary plinth starts at -400 + 30 + 105 = -265.
        Vector2 position = direction switch
        {
            LineProgress.DIRECTION.LEFT_RIGHT => new Vector2(Cell.X / 2f + ColumnGap / 2f, 30),
            LineProgress.DIRECTION.RIGHT_LEFT => new Vector2(Cell.X / 2f + ColumnGap / 2f, 30),
            // from under the node's ribbon down to the top of the next row's plinth
            _ => new Vector2(0, -188),
        };
        int dots = vertical ? 3 : 4;
        var dotObjects = Enumerable.Range(0, dots).Select(i =>
        {
            // Dividing by dots + 1 leaves equal gaps at both ends too. Three dots give 1/4, 1/2
            // and 3/4, so y is 37.5, 0 and -37.5 on a 150 line; four give x -75, -25, 25 and 75 on
            // a 250 line.
            float f = (i + 1f) / (dots + 1f);
            var p = vertical ? new Vector2(0, length / 2f - f * length) : new Vector2(-length / 2f + f * length, 0);
            return Ui.Image("Dot" + i, Dot, anchor: Anchor.Center, size: new Vector2(30, 30), position: p);
        }).ToArray();
        var arrowAnchor = direction switch
        {
            LineProgress.DIRECTION.LEFT_RIGHT => Anchor.Left,
            LineProgress.DIRECTION.RIGHT_LEFT => Anchor.Right,
            _ => Anchor.Top,
        };
        var arrow = Ui.Image("Arrow", Arrow, anchor: arrowAnchor, size: new Vector2(54, 54)).With(go => go.Rect().Rotation = direction switch
        {
            LineProgress.DIRECTION.LEFT_RIGHT => 0f,
            LineProgress.DIRECTION.RIGHT_LEFT => 180f,
            _ => -90f,
        });
        // With the pivot in the middle, the arrow turns about its own centre and that centre sits
        // on the line's starting end, whichever anchor was chosen above.
        arrow.Rect().Pivot = new Vector2(0.5f, 0.5f);
        var go = Ui.Node("Line" + index, anchor: Anchor.Center, size: size, position: position, children: dotObjects.Append(arrow));
        var line = go.AddComponent<LineProgress>();
        line.rectTransf = go.Rect();
        line.arrowTransf = arrow.Rect();
        line.arrowIcon = arrow.GetComponent<Image>();
        line.direction = direction;
        var grey = go.AddComponent<ToggleGreyButton>();
        grey.icons = dotObjects.Select(d => d.GetComponent<Image>()!).Append(line.arrowIcon!).ToArray();
        line.toggleButton = grey;
        var animator = go.AddComponent<Animator>();
        // Dots pulse between 0.92 and 1.08 of their size. The pose holds these very dots through
        // the closure, so a line must be built afresh by this method; a copy would go on moving
        // the first line's dots.
        animator.AddState("Glow", 1.2f, loop: true, pose: (a, k) =>
        {
            float s = 1f + 0.08f * MathF.Sin(k * MathF.PI * 2f);
            foreach (var d in dotObjects) d.Transform.LocalScale = new Vector3(s);
        });
        animator.DefaultState = "Glow";
        animator.Enabled = false;
        line.animator = animator;
        arrow.SetActive(false);
        go.SetActive(false);
        lines[index] = line;
        return go;
    }

    // ---------------------------------------------------------------- the home tab's badge

    /// <summary>The rank badge: the present badge, the next one and their white masks for the rank-up's flashes.</summary>
    public static GameObject BuildBadge(Theme t, Anchor anchor, Vector2 size, Vector2 position)
    {
        var go = Ui.Button(BadgeButtonName, (Sprite?)null, anchor: anchor, size: size, position: position, children: new[]
        {
            Ui.Panel("Glow", new PanelStyle { Fill = new Color32(255, 240, 170, 0), Radius = 999f }, anchor: Anchor.Center, size: size * 1.2f, raycastTarget: false),
            Ui.Image("CurrentRank", null, anchor: Anchor.Center, size: size),
            Ui.Image("CurrentRankMask", null, anchor: Anchor.Center, size: size, color: new Color32(255, 255, 255, 0)),
            Ui.Image("NextRank", null, anchor: Anchor.Center, size: size),
            Ui.Image("NextRankMask", null, anchor: Anchor.Center, size: size, color: new Color32(255, 255, 255, 0)),
            Ui.Text("RankUpText", "Rank Up!", Outlined(t, 40f), anchor: Anchor.Bottom, size: new Vector2(320, 60), position: new Vector2(0, -40), wrap: false),
        });
        // The images start without sprites, so RankingIcon has to supply the current and next
        // badges before there is anything to see.
        var icon = go.AddComponent<RankingIcon>();
        icon.currentRankIcon = go.Find<Image>("CurrentRank");
        icon.currentRankMask = go.Find<Image>("CurrentRankMask");
        icon.nextRankIcon = go.Find<Image>("NextRank");
        icon.nextRankMask = go.Find<Image>("NextRankMask");
        icon.animTimer = RankUpSeconds;
        var text = go.FindDeep("RankUpText")!;
        ShellTemplates.Localized(text, "UI_RANK_UP", "Rank Up!");
        text.SetActive(false);
        icon.nextRankIcon!.GameObject.SetActive(false);
        var animator = go.AddComponent<Animator>();
        // the home view is a catalogue template that is copied: the poses find their parts on the animator's own object
        animator.AddState(RankingIcon.IdleState, 1f, loop: true);
        animator.AddState(RankingIcon.RankingUpTrigger, RankUpSeconds, pose: (a, k) =>
        {
            // Skips the frame when a part is missing instead of failing. Idle has no pose, so the
            // badge keeps whatever this one leaves behind, and its last frames must look like a
            // badge at rest.
            if (a.GameObject.GetComponent<RankingIcon>() is { } i && a.GameObject.Find<Panel>("Glow") is { } g && a.GameObject.FindDeep("RankUpText") is { } label)
                RankUpPose(i, g, label, k);
        }, next: RankingIcon.IdleState);
        animator.AddTransition(RankingIcon.RankingUpTrigger, RankingIcon.RankingUpTrigger);
        animator.AddEvent(RankingIcon.RankingUpTrigger, 0.02f, a => a.GameObject.GetComponent<RankingIcon>()?.PlaySfxOldRank());
        animator.AddEvent(RankingIcon.RankingUpTrigger, 0.45f, a => a.GameObject.GetComponent<RankingIcon>()?.PlaySfxNewRank());
        animator.DefaultState = RankingIcon.IdleState;
        animator.Enabled = false;
        icon.animator = animator;
        return go;
    }

    /// <summary>
    /// The rank-up over 3 s: the old badge swells and flashes white, shrinks away; the new one bursts in white
    /// from nothing, overshoots and settles in its colours under a glow, with "Rank Up!" below.
    /// </summary>
    static void RankUpPose(RankingIcon icon, Panel glow, GameObject text, float k)
    {
        // Turns the overall progress k into progress within the window from a to b, held at 0
        // before it and at 1 after it. For the window 0.3 to 0.42, k = 0.36 gives 0.5.
        float T(float a, float b) => Math.Clamp((k - a) / (b - a), 0f, 1f);
        var cur = icon.currentRankIcon!.GameObject;
        var next = icon.nextRankIcon!.GameObject;
        float swell = 1f + 0.15f * MathF.Sin(T(0f, 0.2f) * MathF.PI);
        float shrink = 1f - Ease.Evaluate(EaseType.InBack, T(0.3f, 0.42f));
        // The swell peaks at 1.15 when k is 0.1 and is back to 1 by 0.2; the shrink runs from 0.3
        // to 0.42. The floor of 0.001 keeps the scale above zero, where the product would
        // otherwise end at 0.
        cur.Transform.LocalScale = new Vector3(MathF.Max(0.001f, swell * shrink));
        icon.currentRankMask!.GameObject.Transform.LocalScale = cur.Transform.LocalScale;
        icon.currentRankMask.Color = new Color32(255, 255, 255, (byte)(255 * T(0.15f, 0.3f)));
        float grow = Ease.Evaluate(EaseType.OutBack, T(0.42f, 0.6f));
        next.SetActive(k >= 0.42f);
        next.Transform.LocalScale = new Vector3(MathF.Max(0.001f, grow));
        icon.nextRankMask!.GameObject.Transform.LocalScale = next.Transform.LocalScale;
        // The mask is a sibling of the new badge and is not hidden with it, so its alpha is forced
        // to 0 before 0.42; the fade formula alone would give 255 there. It stays full white until
        // 0.55 and is gone by 0.72.
        icon.nextRankMask.Color = new Color32(255, 255, 255, (byte)(k < 0.42f ? 0 : 255 * (1f - T(0.55f, 0.72f))));
        glow.Color = new Color32(255, 240, 170, (byte)(170 * MathF.Sin(T(0.42f, 1f) * MathF.PI)));
        glow.GameObject.Transform.LocalScale = new Vector3(0.8f + 0.5f * T(0.42f, 0.8f));
        text.SetActive(k >= 0.5f && k < 0.97f);
        // Has to come after the lines above, which have just shrunk the old badge and shown the
        // new one in this same call. It may run on several frames, and repeating it changes
        // nothing.
        if (k >= 0.97f)
        {
            // the new badge takes the old one's place for the next visit
            cur.Transform.LocalScale = Vector3.One;
            icon.currentRankMask.Color = new Color32(255, 255, 255, 0);
            icon.currentRankIcon.Sprite = icon.nextRankIcon.Sprite;
            next.SetActive(false);
        }
    }
}
