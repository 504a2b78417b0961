/*
 * Builds the object trees of the card collections screens in code: a card, a set's popup, a row of
 * the list and the whole tab. Register runs before the popup is opened, since it hands the popup
 * system a factory that calls BuildInfoPopup, which in turn calls BuildCard twice. The builders
 * fill in placeholders such as "0/9" and empty names, and attach CardItem, CollectionInfo and
 * CollectionItemUI to the roots of the card, popup and row. Object names are the link to code that
 * looks parts up, so a rename here must be matched there. Alternative states are built together,
 * with the ones not shown at first switched off.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Morvela3D;

/// <summary>The layouts of a card, a collection's row and the collections tab.</summary>
public static class CollectionTemplates
{
    /// <summary>The row's button that opens the set's popup.</summary>
    public const string InfoButtonName = "CollectionInfoButton";
    /// <summary>The collections tab's coin counter.</summary>
    public const string TabCoinBarName = "TabCoinBar";
    /// <summary>The row's "new" badge.</summary>
    public const string NewBadgeName = "NewBadge";
    static readonly Color32 Ink = Color32.FromHex(0x3B1C78);

    /// <summary>
    /// The outline grows with the text at 9% of its size, so size 40 gets an outline of 3.6 and
    /// size 120 one of 10.8. The with expression makes a changed copy, which leaves the theme's own
    /// Counter style as it was.
    /// </summary>
    static TextStyle Big(Theme t, float size) => t.Counter with { Size = size, Outline = Ink, OutlineWidth = size * 0.09f };

    /// <summary>
    /// Bold body text without the added outline, for light backgrounds. The row's "Complete!" label
    /// starts from it and then replaces the colour with the palette's ConfirmDark.
    /// </summary>
    static TextStyle Dark(Theme t, float size) => t.Body with { Size = size, Color = t.Palette.TextDark, Bold = true };

    public static void Register()
    {
        CardArt.Register();
        // The factory is a lambda, so the current theme is read when a popup is built and not when
        // it is registered. A theme set after this call is therefore still picked up.
        Popups.RegisterTemplate(UINameConstants.CollectionInfo, () => BuildInfoPopup(Engine.UI.Theme.Current));
    }

    /// <summary>
    /// A card: the outline ring, the owned face (background of its kind, picture, frame; the enlarge button),
    /// the locked face, and the name plate over both. Its art comes from the catalogue once it knows the card.
    /// </summary>
    public static GameObject BuildCard(Theme t, float scale = 1f)
    {
        // The faces sit inside the outline ring, so they are pulled in by the ring's width and
        // their corner radius shrinks by the same amount. That keeps the inner and outer corners
        // concentric; using the full CardRadius here would leave an uneven gap at the corners.
        // Both values carry the scale, as do the other lengths and text sizes of the card.
        float inset = CardArt.OutlineWidth * scale, radius = (CardArt.CardRadius - CardArt.OutlineWidth) * scale;
        // Stretches an object over its parent less the ring's width on each side, and returns the
        // same object so that the call can wrap an element inside a children list.
        GameObject Inset(GameObject go)
        {
            go.Rect().SetStretch(new Padding(inset, inset, inset, inset));
            return go;
        }
        // Later children draw over earlier ones: shadow, ring, one of the two faces, then the name
        // plate. OwnedFace starts active and LockedFace inactive, so code that switches a card
        // must set both. Images without a sprite start with a clear colour and stay invisible
        // until they are given a sprite and a visible colour. The pictures and panels of OwnedFace
        // refuse raycasts, which leaves the tap to the RaycastArea and Button on the face itself;
        // LockedFace has no button, so a locked card has nothing to press. CardItem goes on last,
        // when the children exist.
        return Ui.Node("Card", size: CardArt.CardSize * scale, children: new[]
        {
            Ui.Panel("Shadow", new PanelStyle { Fill = Color32.Clear, Radius = CardArt.CardRadius * scale, Shadow = new Color32(20, 0, 40, 110), ShadowOffset = new Vector2(0, -8 * scale), ShadowBlur = 14f * scale },
                anchor: Anchor.Stretch, raycastTarget: false),
            Ui.Image("Outline", null, anchor: Anchor.Stretch, color: Color32.Clear, raycastTarget: false),
            Ui.Node("OwnedFace", anchor: Anchor.Stretch, children: new[]
            {
                Inset(Ui.Panel("Background", new PanelStyle { Fill = Color32.FromHex(0x7CC4FF), FillBottom = Color32.FromHex(0x2F7CE0), Radius = radius }, raycastTarget: false)),
                Ui.Panel("Glow", new PanelStyle { Fill = new Color32(255, 255, 255, 70), Radius = 999f }, anchor: Anchor.Top, size: new Vector2(200, 200) * scale,
                    position: new Vector2(0, -22) * scale, raycastTarget: false),
                Ui.Image("Picture", null, anchor: Anchor.Top, size: new Vector2(196, 196) * scale, position: new Vector2(0, -24) * scale, color: Color32.Clear, raycastTarget: false),
                Ui.Image("Frame", null, anchor: Anchor.Stretch, color: Color32.Clear, raycastTarget: false),
                Ui.Image("Sparkles", null, anchor: Anchor.Stretch, color: Color32.Clear, raycastTarget: false)
                    .With(go => go.SetActive(false)).With<Breathe>(b => { b.amount = 0.05f; b.period = 1.4f; }),
            }).With<RaycastArea>().With<Button>(),
            Inset(Ui.Panel("LockedFace", new PanelStyle { Fill = Color32.FromHex(0x8A7FB3), FillBottom = Color32.FromHex(0x4E4378), Radius = radius, Border = Color32.FromHex(0xC9C0E8), BorderWidth = 6f * scale },
                raycastTarget: false, children: new[]
            {
                Ui.Panel("Hole", new PanelStyle { Fill = new Color32(40, 28, 80, 90), Radius = 999f }, anchor: Anchor.Top, size: new Vector2(170, 170) * scale,
                    position: new Vector2(0, -36) * scale, raycastTarget: false, children: new[]
                {
                    Ui.Text("Mark", "?", Big(t, 120f * scale) with { Color = Color32.FromHex(0xE6E0FF) }, anchor: Anchor.Stretch, literal: true),
                }),
            }).With(go => go.SetActive(false))),
            Ui.Panel("NamePlate", new PanelStyle { Fill = new Color32(30, 14, 70, 170), Radius = 999f }, anchor: Anchor.Bottom, size: new Vector2(212, 62) * scale,
                position: new Vector2(0, 22) * scale, raycastTarget: false, children: new[]
            {
                Ui.Text("CardName", "", Big(t, 30f * scale) with { AutoSizeMin = 16f * scale }, anchor: Anchor.Stretch, wrap: false)
                    .With(go => { go.Rect().OffsetMin = new Vector2(12, 2) * scale; go.Rect().OffsetMax = new Vector2(-12, -2) * scale; }),
            }),
        }).With<CardItem>();
    }

    /// <summary>
    /// A set's popup: its name in the header, owned cards on a bar, the cards in a grid of three, its reward,
    /// and above everything the dark overlay and the enlarged card.
    /// </summary>
    public static GameObject BuildInfoPopup(Theme t)
    {
        // The grid takes its cell from the unscaled card size. Its own size is three cells plus
        // two gaps each way: 2 × 36 = 72 across and 2 × 30 = 60 down, which makes room for nine
        // cards. A change of spacing must change those sums too.
        var cell = CardArt.CardSize;
        // InfoFill starts with width 0 at x 12 and has its pivot on the left edge, so setting its
        // width makes it grow to the right. The bar is BAR_WIDTH + 24 wide, so a fill of BAR_WIDTH
        // is full and leaves 12 at either end. The grid holds one card, CardTemplate, and
        // EnlargedCard has the same child names, so a search for "Picture" must begin at the
        // wanted card. Both ribbons share one place and start hidden. The overlay starts
        // transparent, reaches 400 units past the popup on each side, and comes just before
        // EnlargedCard, which therefore draws above it.
        var root = Ui.Node(UINameConstants.CollectionInfo, anchor: Anchor.Stretch, children: new[]
        {
            PopupTemplates.Frame(t, t.Header, new Vector2(980, 1620), new GameObject[]
            {
                Ui.Panel("InfoBar", new PanelStyle { Fill = new Color32(60, 40, 110, 255), Radius = 999f, Border = Color32.White, BorderWidth = 5f },
                    anchor: Anchor.Top, size: new Vector2(CollectionInfo.BAR_WIDTH + 24, 72), position: new Vector2(0, -175), raycastTarget: false, children: new[]
                {
                    Ui.Panel("InfoFill", new PanelStyle { Fill = Color32.FromHex(0x7ED957), FillBottom = Color32.FromHex(0x3E9B2C), Radius = 999f, Highlight = new Color32(255, 255, 255, 90) },
                        anchor: Anchor.Left, size: new Vector2(0, 52), position: new Vector2(12, 0), raycastTarget: false).With(go => go.Rect().Pivot = new Vector2(0, 0.5f)),
                    Ui.Text("InfoProgress", "0/9", Big(t, 42f), anchor: Anchor.Stretch, literal: true, wrap: false),
                }),
                RewardsTemplates.Icon("BarCard", "card", new Vector2(110, 110), Anchor.Top, new Vector2(-(CollectionInfo.BAR_WIDTH + 24) / 2f - 10f, -155)),
                Ui.Grid("Grid", cell, new Vector2(36, 30), columns: 3, align: Alignment.Top, anchor: Anchor.Top, size: new Vector2(cell.X * 3 + 72, cell.Y * 3 + 60),
                    position: new Vector2(0, -290), children: new[] { BuildCard(t).With(go => go.Name = "CardTemplate") }),
                Ui.Panel("RewardPanel", t.Pill with { Fill = Color32.FromHex(0xFFF3C4), Border = Color32.FromHex(0xFFC83D), BorderWidth = 4f }, anchor: Anchor.Bottom,
                    size: new Vector2(560, 130), position: new Vector2(0, 50), raycastTarget: false, children: new[]
                {
                    Ui.Panel("CoinRibbon", new PanelStyle { Fill = Color32.FromHex(0xFFD54F), FillBottom = Color32.FromHex(0xF5A623), Radius = 999f }, anchor: Anchor.Top,
                        size: new Vector2(250, 50), position: new Vector2(0, 30), raycastTarget: false, children: new[] { RibbonLabel(t) }).With(go => go.SetActive(false)),
                    Ui.Panel("BoosterRibbon", new PanelStyle { Fill = Color32.FromHex(0x6FC3FF), FillBottom = Color32.FromHex(0x2F7CE0), Radius = 999f }, anchor: Anchor.Top,
                        size: new Vector2(250, 50), position: new Vector2(0, 30), raycastTarget: false, children: new[] { RibbonLabel(t) }).With(go => go.SetActive(false)),
                    Ui.Row("RewardLine", spacing: 14f, anchor: Anchor.Center, size: new Vector2(520, 100), position: new Vector2(0, -8), children: new[]
                    {
                        Ui.Image("InfoRewardIcon", null, size: new Vector2(92, 92), color: Color32.Clear, raycastTarget: false),
                        Ui.Text("InfoRewardAmount", "", Big(t, 56f), size: new Vector2(220, 90), literal: true, wrap: false).With(go => go.GetComponent<Text>()!.Alignment = TextAlign.Left),
                    }),
                }),
                Ui.Button("CloseButton", t.RoundButton, "✕", anchor: Anchor.TopRight, position: new Vector2(30, 30)),
            }, PopUpManager.TitleName),
            Ui.Panel("InfoOverlay", new PanelStyle { Fill = new Color32(0, 0, 0, 0), Radius = 0f }, anchor: Anchor.Stretch)
                .With(go => go.Rect().SetStretch(new Padding(-400, -400, -400, -400))).With<Button>(),
            BuildCard(t).With(go => go.Name = "EnlargedCard"),
        });
        // The components go on after the whole tree is built, UIPopup before CollectionInfo, so
        // the children and the popup component are already in place when CollectionInfo is added.
        // Keep this order when adding more.
        return root.With<UIPopup>().With<CollectionInfo>();
    }

    /// <summary>
    /// Makes a new label at each call, because the coin and booster ribbons each need a child of
    /// their own. Both labels have the same name, so look one up from its ribbon and not from the
    /// popup's root. "Reward" is given twice: as the first text and as the fallback for the key.
    /// </summary>
    static GameObject RibbonLabel(Theme t) =>
        ShellTemplates.Localized(Ui.Text("RibbonLabel", "Reward", Big(t, 32f), anchor: Anchor.Stretch, wrap: false), "UI_REWARD", "Reward");

    /// <summary>
    /// Unlocked and Locked are two full faces of one row, with Locked hidden at first; Locked is
    /// itself a button, so its whole area takes the tap. On the right, RewardGroup starts visible
    /// while ClaimGroup and Completed, which overlap it, start hidden. SetFill grows rightwards
    /// from x 8 in a bar of FillBarWidth + 16, so a width of FillBarWidth is full with 8 left at
    /// either end. NameInner has the size of BgName but lies 8 units lower and is drawn first,
    /// which leaves a dark lip under the name. NewBadge is the last child, so it stays above both
    /// faces.
    /// </summary>
    public static GameObject BuildRow(Theme t) =>
        Ui.Panel("CollectionRow", t.Card with { Fill = Color32.White, Border = Color32.White, BorderWidth = 6f }, size: new Vector2(940, 230), children: new[]
        {
            Ui.Node("Unlocked", anchor: Anchor.Stretch, children: new[]
            {
                Ui.Panel("BgCard", new PanelStyle { Fill = Color32.FromHex(0xF13E27), FillBottom = Color32.FromHex(0xA9124B), Radius = 26f, Shadow = new Color32(40, 0, 30, 90),
                    ShadowOffset = new Vector2(0, -5), ShadowBlur = 8f }, anchor: Anchor.Left, size: new Vector2(170, 200), position: new Vector2(24, 0), raycastTarget: false, children: new[]
                {
                    Ui.Panel("CardInner", new PanelStyle { Fill = Color32.FromHex(0x630F0B), Radius = 18f }, anchor: Anchor.Stretch, raycastTarget: false)
                        .With(go => go.Rect().SetStretch(new Padding(10, 10, 10, 10))),
                    Ui.Panel("AvatarGlow", new PanelStyle { Fill = new Color32(255, 255, 255, 46), Radius = 999f }, anchor: Anchor.Center, size: new Vector2(136, 136), raycastTarget: false),
                    Ui.Image("Avatar", null, anchor: Anchor.Center, size: new Vector2(140, 140), raycastTarget: false),
                }),
                Ui.Panel("NameInner", new PanelStyle { Fill = Color32.FromHex(0x630F0B), Radius = 999f }, anchor: Anchor.TopLeft, size: new Vector2(384, 72),
                    position: new Vector2(216, -30), raycastTarget: false),
                Ui.Panel("BgName", new PanelStyle { Fill = Color32.FromHex(0xB22A34), FillBottom = Color32.FromHex(0x952531), Radius = 999f, Highlight = new Color32(255, 255, 255, 60) },
                    anchor: Anchor.TopLeft, size: new Vector2(384, 72), position: new Vector2(216, -22), raycastTarget: false, children: new[]
                {
                    Ui.Text("SetName", "", Big(t, 40f) with { AutoSizeMin = 24f }, anchor: Anchor.Stretch, wrap: false)
                        .With(go => { go.Rect().OffsetMin = new Vector2(24, 4); go.Rect().OffsetMax = new Vector2(-24, -4); }),
                }),
                Ui.Button(InfoButtonName, t.PrimaryButton with { Size = new Vector2(76, 76), Panel = t.PrimaryButton.Panel with { Radius = 999f }, Label = t.PrimaryButton.Label with { Size = 46f } }, "i",
                    anchor: Anchor.TopLeft, position: new Vector2(640, -20)),
                Ui.Panel("Bar", new PanelStyle { Fill = new Color32(60, 40, 110, 70), Radius = 999f }, anchor: Anchor.BottomLeft, size: new Vector2(CollectionItemUI.FillBarWidth + 16, 60),
                    position: new Vector2(216, 34), raycastTarget: false, children: new[]
                {
                    Ui.Panel("SetFill", new PanelStyle { Fill = Color32.FromHex(0x7ED957), FillBottom = Color32.FromHex(0x3E9B2C), Radius = 999f }, anchor: Anchor.Left,
                        size: new Vector2(0, 46), position: new Vector2(8, 0), raycastTarget: false).With(go => go.Rect().Pivot = new Vector2(0, 0.5f)),
                    Ui.Text("SetProgress", "0/9", Big(t, 36f), anchor: Anchor.Stretch, literal: true, wrap: false),
                }),
                Ui.Node("RewardGroup", anchor: Anchor.Right, size: new Vector2(170, 170), position: new Vector2(-30, 20), children: new[]
                {
                    Ui.Image("RewardIcon", null, anchor: Anchor.Top, size: new Vector2(110, 110), raycastTarget: false),
                    Ui.Text("RewardAmount", "", Big(t, 40f), anchor: Anchor.Bottom, size: new Vector2(170, 56), literal: true, wrap: false),
                }),
                Ui.Node("ClaimGroup", anchor: Anchor.BottomRight, size: new Vector2(220, 90), position: new Vector2(-20, 16), children: new[]
                {
                    OpenChestTemplate.Labelled(Ui.Button("SetClaimButton", t.ConfirmButton with { Label = t.ConfirmButton.Label with { Size = 40f } }, "Claim",
                        anchor: Anchor.Stretch, size: Vector2.Zero), "UI_CLAIM", "Claim").With<Breathe>(b => { b.amount = 0.04f; b.period = 1f; }),
                }).With(go => go.SetActive(false)),
                Ui.Node("Completed", anchor: Anchor.Right, size: new Vector2(240, 200), position: new Vector2(-14, 0), children: new[]
                {
                    RewardsTemplates.Icon("Check", "check", new Vector2(96, 96), Anchor.Top),
                    ShellTemplates.Localized(Ui.Text("Done", "Complete!", Dark(t, 32f) with { Color = t.Palette.ConfirmDark, AutoSizeMin = 20f }, anchor: Anchor.Bottom,
                        size: new Vector2(240, 96), wrap: true), "UI_COLLECTION_COMPLETE", "Complete!"),
                }).With(go => go.SetActive(false)),
            }),
            Ui.Button("Locked", new ButtonStyle { Panel = new PanelStyle { Fill = Color32.FromHex(0x7A6FA8), FillBottom = Color32.FromHex(0x4E4378), Radius = 28f,
                Border = Color32.FromHex(0xC9C0E8), BorderWidth = 6f } }, "", anchor: Anchor.Stretch, size: Vector2.Zero, children: new[]
            {
                Ui.Panel("LockedCard", new PanelStyle { Fill = new Color32(40, 28, 80, 110), Radius = 22f }, anchor: Anchor.Left, size: new Vector2(160, 190), position: new Vector2(28, 0),
                    raycastTarget: false, children: new[] { RewardsTemplates.Icon("Lock", "lock", new Vector2(110, 110)) }),
                Ui.Text("LockedName", "", Big(t, 40f) with { AutoSizeMin = 24f, Color = Color32.FromHex(0xE6E0FF) }, anchor: Anchor.TopLeft, size: new Vector2(460, 70),
                    position: new Vector2(216, -30), wrap: false).With(go => go.GetComponent<Text>()!.Alignment = TextAlign.Left),
                Ui.Text("LockedLevel", "Level 20", Big(t, 46f), anchor: Anchor.BottomLeft, size: new Vector2(460, 80), position: new Vector2(216, 36), literal: true, wrap: false)
                    .With(go => go.GetComponent<Text>()!.Alignment = TextAlign.Left),
            }).With(go => go.SetActive(false)),
            Ui.Panel(NewBadgeName, new PanelStyle { Fill = Color32.FromHex(0xFF5A5F), FillBottom = Color32.FromHex(0xD62839), Radius = 999f, Border = Color32.White, BorderWidth = 4f,
                Shadow = new Color32(60, 0, 20, 110), ShadowOffset = new Vector2(0, -4), ShadowBlur = 6f }, anchor: Anchor.TopLeft, size: new Vector2(130, 56),
                position: new Vector2(70, -6), raycastTarget: false, children: new[]
            {
                ShellTemplates.Localized(Ui.Text("NewLabel", "New!", Big(t, 32f) with { AutoSizeMin = 18f }, anchor: Anchor.Stretch, wrap: false), "UI_NEW", "New!"),
            }).With(go => { go.Rect().Rotation = 12f; go.SetActive(false); }).With<Breathe>(b => { b.amount = 0.06f; b.period = 0.9f; }),
        }).With<CollectionItemUI>();

    /// <summary>The collections tab: its title, the sets and cards owned, and a scrolling list of the sets.</summary>
    public static GameObject BuildPage(Theme t)
    {
        // Everything in this tree lies inside the safe area, away from notches and rounded
        // corners. ListFrame is only an empty holder here; its margins and the scroll view are set
        // once the tree exists. The totals start as "0/0" and the error text starts empty and
        // hidden, so the page can be shown before any data has been filled in.
        var root = Ui.Node("CollectionsPage", anchor: Anchor.Stretch, children: new[]
        {
            Ui.SafeArea("Safe", children: new[]
            {
                ShellTemplates.Localized(Ui.Text("Title", "Collections", Big(t, 92f), anchor: Anchor.Top, size: new Vector2(1000, 130), position: new Vector2(0, -140), wrap: false),
                    "UI_COLLECTIONS", "Collections"),
                Ui.Panel("Totals", t.Pill with { Fill = new Color32(46, 26, 120, 210), Border = Color32.FromHex(0xFFD54F), BorderWidth = 4f }, anchor: Anchor.Top,
                    size: new Vector2(760, 96), position: new Vector2(0, -275), raycastTarget: false, children: new[]
                {
                    RewardsTemplates.Icon("SetsIcon", "card", new Vector2(80, 80), Anchor.Left, new Vector2(30, 0)),
                    Ui.Text("SetsTotal", "0/0", Big(t, 46f), anchor: Anchor.Left, size: new Vector2(220, 80), position: new Vector2(120, 0), literal: true, wrap: false),
                    RewardsTemplates.Icon("CardsIcon", "star", new Vector2(76, 76), Anchor.Left, new Vector2(380, 0)),
                    Ui.Text("CardsTotal", "0/0", Big(t, 46f), anchor: Anchor.Left, size: new Vector2(240, 80), position: new Vector2(470, 0), literal: true, wrap: false),
                }),
                Ui.Node("ListFrame", anchor: Anchor.Stretch),
                // the counter the rows' coin rewards fly to; shown only while they fly
                HomeTemplates.BuildCoinBar(t).With(go =>
                {
                    // The bar comes from the builder in HomeTemplates, so it is renamed to let a
                    // search find this page's counter by its own name.
                    go.Name = TabCoinBarName;
                    go.Rect().Set(Anchor.TopRight, new Vector2(330, 96), new Vector2(-185, -50));
                    // This counter only displays coins, so its plus button is hidden. The null
                    // check lets the page build even if the bar has no such button.
                    go.FindDeep("PlusButton")?.SetActive(false);
                    go.AddComponent<CoinBar>();
                    // Switched off as the last step, after the bar has been placed and its CoinBar
                    // added. Whoever shows the counter must activate it by its name.
                    go.SetActive(false);
                }),
                Ui.Text("Error", "", Big(t, 40f), anchor: Anchor.Center, size: new Vector2(900, 200), wrap: true).With(go => go.SetActive(false)),
            }),
        });
        // The holder was made just above, so the lookup succeeds as long as both places use the
        // same name.
        var frame = root.FindDeep("ListFrame")!;
        // On a stretched rect OffsetMin is the left and bottom margin. The bottom one adds up the
        // banner strip, the bar of HomeTemplates and 20 spare units, so the last row does not end
        // up behind either of them. If one of those heights changes, the list follows.
        frame.Rect().OffsetMin = new Vector2(40, Platform.Ads.BannerStrip.Height + HomeTemplates.BarHeight + 20);
        // OffsetMax is the right and top margin, and negative values move inwards: 40 from the
        // right, and 340 from the top to leave room for the title and totals.
        frame.Rect().OffsetMax = new Vector2(-40, -340);
        var scroll = ScrollView.Create(frame, "List");
        // No margins here, because the frame already carries them; the scroll view just fills it.
        scroll.GameObject.Rect().Set(Anchor.Stretch, Vector2.Zero);
        var content = scroll.Content!.GameObject;
        // Stacks whatever rows are added to the content, in child order, so rows need no positions
        // of their own.
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 24f;
        column.ChildAlignment = Alignment.Top;
        column.Padding = new Padding(10, 10, 10, 10);
        // Makes the content as tall as its rows, which is what gives the view something to scroll.
        // Three rows of 230 need 3 × 230 + 2 × 24 + 20 = 758 units. Without the fitter the content
        // would keep its height however many rows were added.
        content.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // Must come after the page is built: it looks up "Safe" for its button, and it adds the
        // overlay and arrows to the root as later children, so that they cover the list and title.
        CollectionTutorialTemplates.AddTo(root, t);
        return root;
    }
}
