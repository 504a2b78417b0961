/*
 * Builds the home screen's object trees in code and registers them with the catalog. Register ties
 * each page key to a factory that builds the tree, rests it under the template parent and only
 * then adds its behaviours. BuildView makes the view's frame, with the carousel and the bottom
 * bar, whose icons and marker are posed by animator states that HomeView sets to fixed points.
 * Object names are the link between building and wiring: WireHomeMenu here and HomeView.Awake look
 * children up by name, so a rename has to be made on both sides.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Platform.Ads;
using Engine.Assets;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Morvela3D;

/// <summary>
/// The home screen's templates: the view with its carousel and icon bar, and its five pages (the shop,
/// the collections, the home tab with its widgets, the leaderboard and the settings; a page index with
/// no template of its own would get a plain coming-soon page). Laid out on the 1080-wide canvas
/// (540 x 960 on screen), with room at the bottom for the banner while ads are on.
/// </summary>
public static class HomeTemplates
{
    public const string Prefix = "Prefabs/Home/";
    /// <summary>
    /// The position in this array is the page id, so the order has to match HomeView.HOME_MENU and
    /// the Pages table. A new page needs an entry in both arrays, an enum value and a wider split
    /// of the bar, since SlotWidth, the icon offsets and MarkerPose all reckon with five slots.
    /// </summary>
    public static readonly string[] PageKeys =
        { Prefix + "ShopPage", Prefix + "CollectionsPage", Prefix + "HomeMenu", Prefix + "LeaderboardPage", Prefix + "SettingsPage" };

    /// <summary>Icon id and title key of each page, index = page id.</summary>
    public static readonly (string Icon, string Key, string Fallback)[] Pages =
    {
        ("shop_cart", "UI_SHOP", "Shop"),
        ("card", "UI_COLLECTIONS", "Collections"),
        ("home", "UI_HOME", "Home"),
        ("leaderboard", "UI_LEADERBOARD", "Leaderboard"),
        ("settings", "UI_SETTINGS", "Settings"),
    };

    public const string CrownAtlas = "Sprites/WinstreakUI";
    public const float BarHeight = 230f;
    /// <summary>
    /// Taken off twice, here from the slot width and in BuildBottomGroup from the bar's stretched
    /// width. Both have to use the same value for the five slots to fill the bar exactly.
    /// </summary>
    const float BarInset = 24f;
    /// <summary>
    /// (1080 - 24) / 5 = 211.2 units, for the icon buttons, their spacing and the marker's travel.
    /// </summary>
    const float SlotWidth = (1080f - BarInset) / 5f;

    static readonly Color32 Ink = Color32.FromHex(0x3B1C78);
    static readonly Color32 BarTop = Color32.FromHex(0x6A4BD8), BarBottom = Color32.FromHex(0x4A2FA8);

    /// <summary>
    /// Has to run before a page key or the crown atlas is asked for from the catalog. The theme is
    /// read inside each factory, so a page takes the theme that is current when it is built, not
    /// the one at registration.
    /// </summary>
    public static void Register()
    {
        for (int i = 0; i < PageKeys.Length; i++)
        {
            // A for loop has one variable shared by the lambdas made in it, so each factory needs
            // its own copy. With i itself, a factory run after the loop would see 5, fall through
            // to the plain page and index past the end of Pages.
            int page = i;
            // The five ids 0 to 4 each have an arm, so the last arm serves only a key added
            // without one. The leaderboard is also given the height of the banner and the bar
            // together, so a change of BarHeight reaches that page too.
            Catalog.RegisterTemplate(PageKeys[i], () => page switch
            {
                DefaultPage => Page(BuildHomeMenu(Theme.Current), WireHomeMenu),
                (int)HomeView.HOME_MENU.SETTINGS => Page(SettingsTemplates.BuildSettingsPage(Theme.Current), SettingsTemplates.WirePage),
                (int)HomeView.HOME_MENU.PLAYGROUND => Page(CollectionTemplates.BuildPage(Theme.Current), root => root.AddComponent<CollectionMenu>()),
                (int)HomeView.HOME_MENU.SHOP => Page(Ui.Node("ShopPage", anchor: Anchor.Stretch), root => root.AddComponent<Morvela3D.ShopPage>()),
                (int)HomeView.HOME_MENU.LEADERBOARD => Page(LeaderBoardTemplates.BuildPage(Theme.Current, BannerStrip.Height + BarHeight), LeaderBoardTemplates.WirePage),
                _ => Page(BuildPlainPage(Theme.Current, page), WirePlainPage),
            });
        }
        Catalog.RegisterAtlas(CrownAtlas, BuildCrownAtlas);
        TileArrivalEffect.Register();
    }

    /// <summary>
    /// A switch arm needs a constant, and this one ties the home tab's template to the page the
    /// carousel opens on. Changing HomeView.DEFAULT_MENU moves the home tab to that id: at 3 it
    /// would collide with the leaderboard's arm and no longer compile.
    /// </summary>
    const int DefaultPage = HomeView.DEFAULT_MENU;

    // behaviours join a template only once it rests under the (inactive) template holder, so they wake
    // in each copy alone and their button listeners are not copied over from the template
    static GameObject Page(GameObject root, Action<GameObject> wire)
    {
        root.SetParent(Catalog.TemplateParent, false);
        wire(root);
        return root;
    }

    /// <summary>
    /// Attaches the behaviours to the tree BuildHomeMenu made. The lookups assume that each name
    /// exists: the ! only quiets the compiler, so a renamed or dropped widget fails with a null
    /// reference when the template is built, not when the button is used.
    /// </summary>
    static void WireHomeMenu(GameObject root)
    {
        root.FindDeep("PlayButton")!.AddComponent<ButtonPlay>();
        var coinBar = root.FindDeep("CoinBar")!;
        coinBar.AddComponent<CoinBar>();
        // The coin icon's transform is handed over here, so CoinIcon has to stay a descendant of
        // CoinBar.
        coinBar.AddComponent<PageCoinTarget>().icon = coinBar.FindDeep("CoinIcon")!.Transform;
        root.FindDeep(PiggyTemplates.ButtonName)!.AddComponent<PiggyBankButton>();
        root.FindDeep(RewardsTemplates.StarChestButtonName)!.AddComponent<Morvela3D.ButtonChest>();
        root.FindDeep(RewardsTemplates.DailyTaskButtonName)!.AddComponent<DailyTaskButton>();
        root.FindDeep(DailyTemplates.ButtonName)!.AddComponent<DailyGiftButton>();
        root.AddComponent<HomeMenu>();
    }

    static void WirePlainPage(GameObject root) => root.AddComponent<BaseHomeMenu>();

    /// <summary>
    /// The outline grows with the text at 9% of its size: 34 gives 3.06 and 96 gives 8.64. The with
    /// expression makes a changed copy, so the theme's own Counter style stays as it is.
    /// </summary>
    static TextStyle Big(Theme t, float size) => t.Counter with { Size = size, Outline = Ink, OutlineWidth = size * 0.09f };

    /// <summary>
    /// The image starts without a sprite, and the loader component gets a reference made of the
    /// icon prefix and the id. The name is the object's, not the art's: IconPose finds the picture
    /// by the name "Icon", whichever iconId it shows.
    /// </summary>
    static GameObject Icon(string name, string iconId, Vector2 size, Anchor? anchor = null, Vector2? position = null)
    {
        var go = Ui.Image(name, null, anchor: anchor ?? Anchor.Center, size: size, position: position);
        go.AddComponent<SpriteRefImageLoader>().spriteReference = new AssetRef<Sprite>(ArtCatalog.IconPrefix + iconId);
        return go;
    }

    static GameObject Localized(GameObject text, string key, string fallback) => ShellTemplates.Localized(text, key, fallback);

    // ---------------------------------------------------------------- the view

    public static GameObject BuildView(Theme t) =>
        Ui.Node("HomeContent", children: new[]
        {
            Ui.Node("Carousel", anchor: Anchor.Stretch).With<HomeCarouselView>(),
            Ui.Node("BannerRoom", anchor: Anchor.StretchBottom, size: new Vector2(0, BannerStrip.Height), children: new[]
            {
                BuildBottomGroup(t),
            }),
        });

    static GameObject BuildBottomGroup(Theme t)
    {
        // The back takes raycasts, so touches between the icons stop at the bar, while the marker
        // lets them pass. HomeView.Awake finds SelectBG by name and drives its animator.
        var icons = new List<GameObject?>
        {
            Ui.Panel("BarBack", new PanelStyle
            {
                Fill = BarTop, FillBottom = BarBottom, Radius = 44f, Border = Color32.FromHex(0x2E1A78), BorderWidth = 5f,
                Shadow = new Color32(20, 10, 60, 120), ShadowOffset = new Vector2(0, 8), ShadowBlur = 24f,
                Highlight = new Color32(255, 255, 255, 60),
            }, anchor: Anchor.Stretch, raycastTarget: true),
            Ui.Panel("SelectBG", new PanelStyle
            {
                Fill = Color32.FromHex(0xFFD54F), FillBottom = Color32.FromHex(0xFFA000), Radius = 40f,
                Border = Color32.FromHex(0xC77800), BorderWidth = 4f, Highlight = new Color32(255, 255, 255, 120),
                BottomEdge = Color32.FromHex(0xB36200), BottomEdgeHeight = 10f,
            }, anchor: Anchor.Center, size: new Vector2(SlotWidth - 16f, BarHeight + 20f), position: new Vector2(0f, 14f), raycastTarget: false)
                .With<Animator>(a => a.AddState(HomeView.BASE_ANIM, 1f, pose: MarkerPose)),
        };
        for (int i = 0; i < Pages.Length; i++)
        {
            var (icon, key, fallback) = Pages[i];
            // Button and animator have to sit on the same object, because HomeView gets the
            // animator from Icon_i and then the button from that animator. HomeView also drops
            // icons it can't find, so a missing one would shift the page ids of those after it.
            // The offset i - 2 centres the row: page 0 lies at -422.4, page 2 at 0 and page 4 at
            // 422.4.
            icons.Add(Ui.Button("Icon_" + i, (Sprite?)null, anchor: Anchor.Center, size: new Vector2(SlotWidth, BarHeight),
                position: new Vector2(SlotWidth * (i - 2), 0), children: new[]
            {
                Icon("Icon", icon, new Vector2(132, 132), Anchor.Center, new Vector2(0, 8)),
                Localized(Ui.Text("Label", fallback, Big(t, 34f) with { AutoSizeMin = 22f }, anchor: Anchor.Bottom,
                    size: new Vector2(SlotWidth - 8f, 50), position: new Vector2(0, 36), wrap: false), key, fallback),
                i == 0 ? Dot("ShopNotification") : i == 1 ? Dot("CollectionNoti") : null,
            }).With<Animator>(a => a.AddState(HomeView.BASE_ANIM, 1f, pose: IconPose)));
        }
        // Stretched across its parent less 24, which is 1056 on the 1080 canvas, or five slots of
        // 211.2. The lift over the banner holds while ads are on; HomeView.UpdateMenuPosition
        // later moves this node under the view's root and sets its height offset to 0.
        return Ui.Node("BottomGroup", anchor: Anchor.StretchBottom, size: new Vector2(-BarInset, BarHeight), position: new Vector2(0, BannerStrip.Height + 8f), children: icons);
    }

    static GameObject Dot(string name) =>
        Ui.Panel(name, new PanelStyle { Fill = Color32.FromHex(0xFF3B3B), Radius = 999f, Border = Color32.White, BorderWidth = 4f },
            anchor: Anchor.Center, size: new Vector2(36, 36), position: new Vector2(50, 60), raycastTarget: false)
            .With(go => go.SetActive(false));

    /// <summary>An icon at t: resting small and low with its label hidden (0), raised and larger with the label shown (1).</summary>
    static void IconPose(Animator a, float t)
    {
        // The clamp keeps the pose within its ends, as HomeView.NormalizeIcon passes its value on
        // unclamped. Height runs from 8 to 42 and scale from 0.9 to 1.25, both eased: at t = 0.5
        // the ease gives 0.75, so height 33.5 and scale about 1.16.
        float e = Ease.Evaluate(EaseType.OutQuad, Math.Clamp(t, 0f, 1f));
        if (a.GameObject.Find("Icon") is { } icon)
        {
            var rt = RectTransform.Of(icon);
            rt.AnchoredPosition = new Vector2(0, 8f + 34f * e);
            icon.Transform.LocalScale = new Vector3(0.9f + 0.35f * e);
        }
        // The label fades on the raw t, not the eased one, and inside a narrower window: hidden up
        // to about t = 0.14, half shown at 0.5 and full from about 0.86. Two icons blending into
        // each other therefore don't show faint labels at the very ends of a move.
        if (a.GameObject.Find("Label")?.GetComponent<Text>() is { } label)
            label.Color = label.Color with { A = (byte)(255 * Math.Clamp(t * 1.4f - 0.2f, 0f, 1f)) };
    }

    /// <summary>The marker at t: from under the first icon (0) to under the last (1).</summary>
    static void MarkerPose(Animator a, float t)
    {
        // HomeView passes the carousel position times 0.25, so 4t is the page again and the marker
        // lands on that page's icon: position 3 gives t = 0.75 and x = 211.2. It is linear to keep
        // step with the pages, and Y keeps the value set at build time.
        var rt = RectTransform.Of(a.GameObject);
        rt.AnchoredPosition = new Vector2(SlotWidth * (4f * t - 2f), rt.AnchoredPosition.Y);
    }

    // ---------------------------------------------------------------- plain pages

    public static GameObject BuildPlainPage(Theme t, int page)
    {
        // The page id has to be a valid index of Pages; anything else throws here.
        var (icon, key, fallback) = Pages[page];
        var card = new List<GameObject?>
        {
            Icon("PageIcon", icon, new Vector2(260, 260), Anchor.Top, new Vector2(0, -190)),
            Localized(Ui.Text("ComingSoon", "Coming Soon!", t.Heading with { Color = t.Palette.TextDark, Size = 64f }, anchor: Anchor.Top,
                size: new Vector2(760, 110), position: new Vector2(0, -420)), "UI_COMING_SOON", "Coming Soon!"),
        };
        return Ui.Node("Page_" + page, anchor: Anchor.Stretch, children: new[]
        {
            Ui.SafeArea("Safe", children: new[]
            {
                Localized(Ui.Text("Title", fallback, Big(t, 96f), anchor: Anchor.Top, size: new Vector2(1000, 140), position: new Vector2(0, -150), wrap: false),
                    key, fallback),
                Ui.Panel("Card", t.Card, anchor: Anchor.Center, size: new Vector2(860, 720), position: new Vector2(0, 120), children: card),
            }),
        });
    }

    // ---------------------------------------------------------------- the home tab

    public static GameObject BuildHomeMenu(Theme t) =>
        Ui.Node("HomeMenu", anchor: Anchor.Stretch, children: new[]
        {
            Ui.SafeArea("Safe", children: new[]
            {
                BuildCoinBar(t),
                Ui.Button("RemoveAdsButton", AdsButton(t), "", anchor: Anchor.TopRight, size: new Vector2(150, 150), position: new Vector2(-105, -100), children: new[]
                {
                    // a "no ads" sign: the letters struck through
                    Ui.Text("AdSign", "AD", Big(t, 58f), anchor: Anchor.Center, size: new Vector2(120, 70), position: new Vector2(0, 20), literal: true, wrap: false),
                    Ui.Panel("Strike", new PanelStyle { Fill = t.Palette.Danger, Radius = 6f, Border = Color32.White, BorderWidth = 3f }, anchor: Anchor.Center,
                        size: new Vector2(118, 16), position: new Vector2(0, 20), raycastTarget: false).With(go => go.Rect().Rotation = -28f),
                    Localized(Ui.Text("Label", "Remove Ads", Big(t, 28f) with { AutoSizeMin = 18f }, anchor: Anchor.Bottom, size: new Vector2(150, 44),
                        position: new Vector2(0, 28), wrap: false), "UI_REMOVE_ADS", "Remove Ads"),
                }).With(go => go.SetActive(false)),
                Ui.Button("NoAdsOfferButton", AdsButton(t) with { Panel = AdsButton(t).Panel with { Fill = t.Palette.Accent, FillBottom = t.Palette.AccentDark } }, "",
                    anchor: Anchor.TopRight, size: new Vector2(150, 150), position: new Vector2(-105, -270), children: new[]
                {
                    Icon("Icon", "gift", new Vector2(96, 96), Anchor.Center, new Vector2(0, 8)),
                }).With(go => go.SetActive(false)),
                Ui.Button("OfferButton", AdsButton(t) with { Panel = AdsButton(t).Panel with { Fill = t.Palette.Danger, FillBottom = t.Palette.DangerDark } }, "",
                    anchor: Anchor.TopLeft, size: new Vector2(170, 170), position: new Vector2(115, -260), children: new[]
                {
                    Icon("Icon", "gift", new Vector2(104, 104), Anchor.Center, new Vector2(0, 18)),
                    Ui.Text("OfferTimer", "", Big(t, 30f), anchor: Anchor.Bottom, size: new Vector2(170, 44), position: new Vector2(0, 26), literal: true, wrap: false),
                }).With(go => go.SetActive(false)),
                ShellTemplates.Title("Title", 112f, new Vector2(0, 560)),
                Ui.Panel("LevelPill", t.Pill with { Fill = new Color32(46, 26, 120, 200), Border = Color32.FromHex(0xFFD54F), BorderWidth = 5f },
                    anchor: Anchor.Center, size: new Vector2(480, 116), position: new Vector2(0, 400), raycastTarget: false, children: new[]
                {
                    Icon("Star", "star", new Vector2(92, 92), Anchor.Left, new Vector2(38, 4)),
                    Ui.Text("LevelText", "Level 1", Big(t, 62f), anchor: Anchor.Stretch, literal: true),
                }),
                // the systems' widgets: the home tab shows each once its system is there for the player
                RewardsTemplates.BuildStarChestButton(t).With(go => go.SetActive(false)),
                RewardsTemplates.BuildDailyTaskButton(t),
                UnlockTilesTemplate.BuildProgress(t, new Vector2(0, -445)),
                GameEventTemplates.BuildPanel(t),
                PiggyTemplates.BuildButton(t),
                DailyTemplates.BuildButton(t),
                RankingTemplates.BuildBadge(t, Anchor.TopRight, new Vector2(150, 150), new Vector2(-105, -450)).With(go => go.SetActive(false)),
                BuildPlayButton(t),
                GameEventTemplates.BuildClaimGroup(t),
                Ui.Panel("LockedOverlay", new PanelStyle { Fill = Color32.Clear, Radius = 0f }, anchor: Anchor.Stretch).With(go => go.SetActive(false)),
            }),
        });

    /// <summary>
    /// Both levels are copied with with, so the theme's primary button keeps its own radius and
    /// size. The offer buttons copy the result again to change only the fill colours.
    /// </summary>
    static ButtonStyle AdsButton(Theme t) => t.PrimaryButton with
    {
        Panel = t.PrimaryButton.Panel with { Radius = 40f },
        Size = new Vector2(150, 150),
    };

    /// <summary>
    /// BarHeight is part of the offset from the bottom, so a taller bar pushes the button up with
    /// it. The badge's text is also named "Label", so the FindDeep("Label") in the chain below has
    /// to meet the button's own caption first, or the badge would be given the play key.
    /// </summary>
    static GameObject BuildPlayButton(Theme t) =>
        Ui.Button("PlayButton", t.ConfirmButton with { Label = t.ConfirmButton.Label with { Size = 104f } }, "PLAY", anchor: Anchor.Bottom,
            size: new Vector2(660, 220), position: new Vector2(0, BannerStrip.Height + BarHeight + 230f), children: new[]
        {
            Ui.Panel("HardBadge", new PanelStyle
            {
                Fill = Color32.FromHex(0xFF5252), FillBottom = Color32.FromHex(0xC62828), Radius = 999f, Border = Color32.White, BorderWidth = 5f,
                Shadow = new Color32(60, 0, 0, 110), ShadowOffset = new Vector2(0, -6), ShadowBlur = 10f,
            }, anchor: Anchor.TopRight, size: new Vector2(190, 78), position: new Vector2(-40, 6), raycastTarget: false, children: new[]
            {
                Localized(Ui.Text("Label", "Hard", Big(t, 44f) with { Outline = Color32.FromHex(0x7F0000) }, anchor: Anchor.Stretch, wrap: false), "UI_HARD", "Hard"),
            }).With(go => { go.Rect().Rotation = -8f; go.SetActive(false); }),
            Ui.Image("Crown", null, anchor: Anchor.TopLeft, size: new Vector2(150, 150), position: new Vector2(70, 6), color: Color32.Clear)
                .With(go => go.Rect().Rotation = 14f)
                .With<Animator>(a =>
                {
                    a.AddState(ButtonPlay.CrownLevelUpState, 0.6f, pose: CrownPop);
                    // Left disabled so the pop doesn't run when the button appears; the crown also
                    // starts without a sprite and in a clear colour.
                    a.Enabled = false;
                }),
        })
        .With(go => ShellTemplates.Localized(go.FindDeep("Label")!, ShellTemplates.PlayKey, "PLAY"))
        .With(TileArrivalEffect.AddPlayAnimator)
        .With<Breathe>(b => { b.amount = 0.03f; b.period = 1.4f; });

    /// <summary>The crown drops in: from nothing to a little too big, then settles.</summary>
    static void CrownPop(Animator a, float t)
    {
        // The first 60% grows from 0 to 1.2, passing a little over it because OutBack overshoots
        // before it settles. The rest eases from 1.2 down to 1, so the two halves meet without a
        // jump: at t = 0.8 the scale is 1.05.
        float s = t < 0.6f ? Ease.Evaluate(EaseType.OutBack, t / 0.6f) * 1.2f : 1.2f - 0.2f * Ease.Evaluate(EaseType.OutQuad, (t - 0.6f) / 0.4f);
        a.GameObject.Transform.LocalScale = new Vector3(s);
    }

    /// <summary>
    /// Only the look and the pulse are made here; WireHomeMenu adds the behaviours. The text's
    /// offsets keep 60 free for the icon and 70 for the plus button, leaving 200 of the 330 for the
    /// number.
    /// </summary>
    public static GameObject BuildCoinBar(Theme t) =>
        Ui.Panel("CoinBar", t.Pill with { Fill = new Color32(46, 26, 120, 210), Border = Color32.FromHex(0xFFD54F), BorderWidth = 4f },
            anchor: Anchor.TopLeft, size: new Vector2(330, 96), position: new Vector2(205, -100), children: new[]
        {
            Icon("CoinIcon", "coin", new Vector2(110, 110), Anchor.Left, new Vector2(10, 0)),
            Ui.Text("CoinText", "0", Big(t, 52f), anchor: Anchor.Stretch, literal: true, wrap: false)
                .With(go => { go.Rect().OffsetMin = new Vector2(60, 0); go.Rect().OffsetMax = new Vector2(-70, 0); }),
            Ui.Button("PlusButton", t.ConfirmButton with { Label = t.ConfirmButton.Label with { Size = 64f }, Panel = t.ConfirmButton.Panel with { Radius = 999f } }, "+",
                anchor: Anchor.Right, size: new Vector2(84, 84), position: new Vector2(-10, 0)),
        })
        .With<Animator>(a =>
        {
            a.AddState("idle", 1f, loop: true);
            // Inside this lambda t is the pose's time, not the theme. The half sine starts and
            // ends at scale 1 with its peak of 1.12 in the middle, which matters because idle has
            // no pose of its own to put the scale back.
            a.AddState(CoinBar.TickTrigger, 0.25f, pose: (an, t) => an.GameObject.Transform.LocalScale = new Vector3(1f + 0.12f * MathF.Sin(t * MathF.PI)), next: "idle");
            a.AddTransition(CoinBar.TickTrigger, CoinBar.TickTrigger);
            a.DefaultState = "idle";
        });

    // ---------------------------------------------------------------- crowns

    /// <summary>The win-streak crowns, none to three jewels, side by side in one image.</summary>
    static SpriteAtlas BuildCrownAtlas()
    {
        // The side of one crown, used for the art, the image and the rectangles alike. The image
        // is 640 x 160, and crown n starts at x = n * 160, so crown 2 has the rectangle (320, 0,
        // 160, 160).
        const int size = 160;
        var img = new ImageData(size * 4, size);
        var atlas = new SpriteAtlas(CrownAtlas, img);
        for (int n = 0; n <= 3; n++)
        {
            var crown = IconArt.Build("crown_" + n, size);
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                    img.SetPixel(n * size + x, y, crown.GetPixel(x, y));
            atlas.Add("icon_crown_" + n, new Vector4(n * size, 0, size, size));
        }
        return atlas;
    }
}
