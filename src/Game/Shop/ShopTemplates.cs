/*
 * Builds the shop's object trees in code for two hosts, a popup and a home page. BuildPopup and
 * BuildPageContent both start from BuildList, which makes an empty scroll column and a separate
 * list of tiles; they place the column in their own frame and pass it all to Wire, which adds the
 * ShopView and the click listeners. Tiles that sell something also go through WireButton, which
 * finds their parts by object name, so names tie building to wiring. HeadTiles and FreeCoinTiles
 * are read while a screen is being built, so their builders must be registered before that.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Morvela3D;

/// <summary>
/// The shop's layouts: the "ShopView" popup (a framed list under the coin counter) and the home
/// carousel's shop page (the same list, full, with the restore button under it). Every tile the shop
/// can show is built once per screen, in full-list order, and starts inactive.
/// </summary>
public static class ShopTemplates
{
    /// <summary>
    /// Shared by the code that creates the button and the lookups in Wire and WireButton. A lookup
    /// that finds no such child is skipped without an error, so a tile using another name would get
    /// no click listener and no price label.
    /// </summary>
    public const string BuyButtonName = "BuyButton";
    public const string PriceName = "Price";
    public const string CoinAmountName = "CoinAmount";

    /// <summary>
    /// A tile's look: the picture, the name's key and fallback; a time-limited pack shows its window's
    /// countdown. A tile that is no product (<paramref name="Sold"/> off) carries no purchase button and
    /// is keyed by its object's name.
    /// </summary>
    public sealed record Pack(string Product, string Icon, string Key, string Fallback, bool Bundle, bool Highlight = false, bool Countdown = false, bool Sold = true);

    /// <summary>The tiles of the full list in order (the free-coins tiles are added where the free coins build them).</summary>
    public static readonly Pack[] Packs =
    {
        new("Beginers Bundle", "bundle_green", "UI_PACK_BEGINNER_BUNDLE", "Beginner Bundle", true, Highlight: true, Countdown: true),
        new("Daily Offer", "bundle_blue", "UI_PACK_DAILY_OFFER", "Daily Deal", true, Highlight: true),
        new("Weekly Bundle", "bundle_purple", "UI_PACK_WEEKLY_BUNDLE", "Weekly Bundle", true, Highlight: true),
        new(HomeStore.RemoveAdsSpecialOffer, "no_ads", "UI_NO_ADS_DEAL", "No Ads Deal", false, Highlight: true, Countdown: true),
        new(HomeStore.RemoveAds, "no_ads", "UI_REMOVE_ADS", "Remove Ads", false),
        new("Small Golds Package", "coins_1", "UI_PACK_SMALL_GOLDS", "Coin Pouch", false),
        new("Medium Golds Package", "coins_2", "UI_PACK_MEDIUM_GOLDS", "Coin Purse", false),
        new(ShopView.FIND_BUNDLE_KEY, "bundle_blue", "UI_PACK_FIND_BUNDLE", "Finder Bundle", true, Sold: false),
        new("Large Golds Package", "coins_3", "UI_PACK_LARGE_GOLDS", "Coin Bag", false),
        new("Super Bundle", "bundle_purple", "UI_PACK_SUPER_BUNDLE", "Super Bundle", true),
        new("Huge Golds Package", "coins_4", "UI_PACK_HUGE_GOLDS", "Coin Chest", false),
        new("Mega Bundle", "bundle_purple", "UI_PACK_MEGA_BUNDLE", "Mega Bundle", true),
        new("Giant Golds Package", "coins_5", "UI_PACK_GIANT_GOLDS", "Coin Vault", false),
        new("Legendary Bundle", "bundle_gold", "UI_PACK_LEGENDARY_BUNDLE", "Legendary Bundle", true, Highlight: true),
    };

    /// <summary>The booster icons by kind (0 magnet to 5 thunder).</summary>
    public static readonly string[] BoosterIcons = { "booster_magnet", "booster_undo", "booster_timer", "booster_fan", "booster_add_slot", "booster_thunder" };

    /// <summary>Slots heading the full list (the weekly pack's place).</summary>
    public static readonly List<Func<Theme, GameObject>> HeadTiles = new();

    /// <summary>Free-coins tiles (built by the free coins when they exist): each a tile named by its key with an <see cref="IFreeCoinTile"/>.</summary>
    public static readonly List<Func<Theme, GameObject>> FreeCoinTiles = new();

    /// <summary>
    /// The lists are emptied in place on a static reset, so whoever added tile builders has to add
    /// them again before the next screen is built.
    /// </summary>
    static ShopTemplates() => Runtime.RegisterStaticReset(() => { FreeCoinTiles.Clear(); HeadTiles.Clear(); });

    /// <summary>
    /// Default width for tiles; inner positions are fixed numbers chosen against it. The banner's
    /// name box is derived from it, 860 - 100 = 760, and BundleTile does the same sum with whatever
    /// width it is given.
    /// </summary>
    public const float TileWidth = 860f;

    /// <summary>
    /// Keyed by icon id and filled on first request by Icon, so tiles naming the same id share one
    /// Sprite. "bundle_purple", for example, is used by the weekly, super and mega bundles but
    /// drawn once.
    /// </summary>
    static readonly Dictionary<string, Sprite> Icons = new();
    static readonly Color32 Ink = Color32.FromHex(0x3B1C78);

    /// <summary>An icon of the art set, drawn once per run.</summary>
    public static Sprite Icon(string id) => Icons.TryGetValue(id, out var s) ? s : Icons[id] = new Sprite(id, IconArt.Build(id, 200));

    /// <summary>The shop popup, its page's parts and the offer popups.</summary>
    public static void Register()
    {
        // The lambda delays both the build and the reading of Theme.Current until the template is
        // asked for, so tile builders added after Register still count if they come before that.
        Popups.RegisterTemplate(UINameConstants.Shop, () => BuildPopup(Theme.Current));
        OfferTemplates.Register();
    }

    internal static GameObject Loc(GameObject text, string key, string fallback) => ShellTemplates.Localized(text, key, fallback);

    /// <summary>A button whose label follows the language.</summary>
    internal static GameObject Keyed(GameObject button, string key, string fallback)
    {
        // The child called "Label" has to exist, since the ! only quiets the compiler. WireButton
        // looks for the same name when it connects the price text.
        Loc(button.FindDeep("Label")!, key, fallback);
        return button;
    }

    /// <summary>
    /// The outline grows with the text at 9% of its size, so large and small captions keep the same
    /// look: size 96 gets 8.64, size 34 gets 3.06.
    /// </summary>
    internal static TextStyle Big(Theme t, float size) => t.Counter with { Size = size, Outline = Ink, OutlineWidth = size * 0.09f };

    // ---------------------------------------------------------------- screens

    public static GameObject BuildPopup(Theme t)
    {
        // Built ahead of the frame because Wire later needs the content and the tiles as well as
        // the list object that goes inside the frame.
        var list = BuildList(t, out var content, out var tiles);
        var counter = BuildCoinCounter(t);
        var root = Ui.Node(UINameConstants.Shop, children: new[]
        {
            PopupTemplates.Frame(t, t.Header, new Vector2(980, 1480), new GameObject[]
            {
                counter,
                Ui.Panel("ListFrame", t.Inset, anchor: Anchor.Stretch, children: new[] { list })
                    .With(go => { go.Rect().OffsetMin = new Vector2(30, 30); go.Rect().OffsetMax = new Vector2(-30, -250); }),
                Ui.Button("CloseButton", t.RoundButton, "✕", anchor: Anchor.TopRight, position: new Vector2(30, 30)),
            }, "Title").With(go => { Loc(go.FindDeep("Title")!, "UI_SHOP", "Shop"); go.Rect().AnchoredPosition = new Vector2(0, 40); }),
        }).With<UIPopup>();
        var view = Wire(root, list, content, tiles, isPopup: true);
        // Filled after Wire returns. If the root was active, the view has already been switched on
        // inside Wire, so its first enabling cannot count on this field. The page leaves it unset
        // and uses a PageCoinTarget on its counter instead.
        view.coinCounter = counter.FindDeep("CoinIcon")!.Transform;
        root.Find<Button>("CloseButton")!.onClick.AddListener(view.Hide);
        return root;
    }

    /// <summary>The shop page's content (the full list and the restore button), built in place by the page.</summary>
    public static GameObject BuildPageContent(Theme t)
    {
        var list = BuildList(t, out var content, out var tiles);
        var restore = Tile(t, ShopView.RESTORE_KEY, 130f, Array.Empty<GameObject>());
        // the page's own counter, where bought coins land while the page is in view
        var counter = BuildCoinCounter(t).With(go => go.Rect().AnchoredPosition = new Vector2(0, -290));
        // The bottom numbers belong together: the restore button starts 190 above the bar and is
        // 120 high, so it ends at 310, and the viewport begins at 330, leaving a gap of 20. Change
        // one and the others need checking.
        var root = Ui.Node("ShopContent", anchor: Anchor.Stretch, children: new[]
        {
            Ui.SafeArea("Safe", children: new[]
            {
                Loc(Ui.Text("Title", "Shop", Big(t, 96f), anchor: Anchor.Top, size: new Vector2(1000, 140), position: new Vector2(0, -150), wrap: false), "UI_SHOP", "Shop"),
                counter,
                Ui.Node("Viewport", anchor: Anchor.Stretch, children: new[] { list })
                    .With(go => { go.Rect().OffsetMin = new Vector2(40, HomeTemplates.BarHeight + 330f); go.Rect().OffsetMax = new Vector2(-40, -370); }),
                Keyed(Ui.Button("Restore", t.PrimaryButton with { Label = t.PrimaryButton.Label with { Size = 44f } }, "Restore Purchases", anchor: Anchor.Bottom,
                    size: new Vector2(620, 120), position: new Vector2(0, HomeTemplates.BarHeight + 190f)), "UI_RESTORE_PURCHASES", "Restore Purchases"),
            }),
        });
        // The view must sit on the root itself, because ShopPage calls GetComponent on the object
        // returned here. It is also needed before the restore button can be given its listener.
        var view = Wire(root, list, content, tiles, isPopup: false);
        counter.AddComponent<PageCoinTarget>().icon = counter.FindDeep("CoinIcon")!.Transform;
        root.Find<Button>("Restore")!.onClick.AddListener(view.OnRestoreButtonPressed);
        restore.SetActive(false);
        return root;
    }

    /// <summary>
    /// Adds the ShopView to a finished tree and fills its fields while the root is switched off.
    /// The order of tiles is kept in itemLists, so the order BuildList adds them in is the order
    /// the view receives.
    /// </summary>
    static ShopView Wire(GameObject root, GameObject list, GameObject content, List<GameObject> tiles, bool isPopup)
    {
        // the view wakes with its tiles set, so its first enabling builds the list
        bool active = root.ActiveSelf;
        root.SetActive(false);
        var view = root.AddComponent<ShopView>();
        view.isPopup = isPopup;
        view.itemLists = tiles.ToArray();
        // The root has just been switched off and the list lies beneath it, so the search has to
        // include inactive objects.
        view.scrollRect = list.GetComponentInChildren<ScrollView>(includeInactive: true);
        view.contentTransf = RectTransform.Of(content);
        // the popup's brief list switches scrolling on when its last tile is in; the page builds its full list at once
        if (view.scrollRect != null) view.scrollRect.Vertical = !isPopup;
        foreach (var tile in tiles)
        {
            // Tiles are parked under the root and not in the scroll content, so the column has
            // nothing to lay out when this loop ends. The view gets contentTransf as the place for
            // them.
            tile.SetParent(root, false);
            tile.SetActive(false);
            // The purchase component sits on the tile while the click arrives at a child button,
            // so the two are joined here. Tiles without an IAPButton, such as the banner and the
            // more-offers tile, pass through untouched.
            if (tile.GetComponent<IAPButton>() is { } button)
                tile.FindDeep(BuyButtonName)?.GetComponent<Button>()?.onClick.AddListener(button.OnButtonPressed);
            if (tile.Name == ShopView.MORE_OFFER_KEY) tile.FindDeep("Button")?.GetComponent<Button>()?.onClick.AddListener(view.OnMoreOffersPressed);
            foreach (var free in tile.GetComponentsInChildren<IFreeCoinTile>(includeInactive: true))
            {
                // Registration order decides the roles: the first free-coin tile found becomes
                // freecoin and the second freeCoin6h. A third would change neither, because ??=
                // writes only into an empty field.
                if (view.freecoin == null) view.freecoin = free;
                else view.freeCoin6h ??= free;
            }
        }
        // Puts back the state read at the start and does not force the root on, so a root that
        // came in inactive stays asleep until its owner shows it.
        root.SetActive(active);
        return view;
    }

    /// <summary>
    /// Returns the holder with an empty column inside and gives the tiles back separately,
    /// unparented. With no head or free-coin builders registered the list has 15 entries: the 14
    /// packs and the more-offers tile.
    /// </summary>
    static GameObject BuildList(Theme t, out GameObject content, out List<GameObject> tiles)
    {
        var holder = Ui.Node("List", anchor: Anchor.Stretch);
        var scroll = ScrollView.Create(holder, "Scroll");
        scroll.GameObject.Rect().Set(Anchor.Stretch, Vector2.Zero);
        scroll.GameObject.Rect().OffsetMin = new Vector2(10, 10);
        scroll.GameObject.Rect().OffsetMax = new Vector2(-10, -10);
        content = scroll.Content!.GameObject;
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 26f;
        column.ChildAlignment = Alignment.Top;
        column.Padding = new Padding(10, 10, 20, 30);
        // The column leaves tile sizes alone, so the sizes given when a tile is built stand. The
        // fitter below then sets the content's height from the tiles and the spacing: a coin tile
        // of 230 followed by a bundle of 420 takes 230 + 26 + 420 = 676, plus padding.
        column.ControlChildWidth = false;
        column.ControlChildHeight = false;
        content.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        tiles = new List<GameObject>();
        foreach (var head in HeadTiles) tiles.Add(head(t));
        foreach (var free in FreeCoinTiles) tiles.Add(free(t));
        // The first matching arm wins, so the special cases must come first. The finder bundle is
        // marked as a bundle too, yet Sold: false sends it to the banner; the beginner bundle has
        // to meet the countdown arm before the plain bundle arm. The no-ads packs are recognised
        // by their icon, and what remains is a coin pack.
        foreach (var pack in Packs)
            tiles.Add(pack switch
            {
                { Sold: false } => BannerTile(t, pack),
                { Bundle: true, Countdown: true } => BeginnerBundleTile(t, pack),
                { Bundle: true } => BundleTile(t, pack),
                { Icon: "no_ads" } => NoAdsTile(t, pack),
                _ => CoinTile(t, pack),
            });
        tiles.Add(MoreOffersTile(t));
        return holder;
    }

    // ---------------------------------------------------------------- tiles

    static PanelStyle TileStyle(Theme t, bool highlight) => new()
    {
        Fill = highlight ? Color32.FromHex(0xFFF4D6) : t.Palette.SurfaceAlt,
        FillBottom = highlight ? Color32.FromHex(0xFFE0A3) : default,
        Radius = 36f,
        Border = highlight ? Color32.FromHex(0xF0A020) : t.Palette.Frame,
        BorderWidth = 6f,
        BottomEdge = highlight ? Color32.FromHex(0xC77C02) : t.Palette.Frame,
        BottomEdgeHeight = 10f,
    };

    internal static GameObject Tile(Theme t, string name, float height, IEnumerable<GameObject> children, bool highlight = false, float width = TileWidth)
    {
        var go = Ui.Panel(name, TileStyle(t, highlight), size: new Vector2(width, height), children: children);
        // Repeats the panel's size for the layout system. Keep the two in step, or the space
        // reserved in a column may differ from what is drawn.
        var le = go.AddComponent<LayoutElement>();
        le.PreferredWidth = width;
        le.PreferredHeight = height;
        go.AddComponent<CanvasGroup>();
        return go;
    }

    /// <summary>
    /// Text does not wrap, so a long translation can shrink from 48 down to 30 to fit its box.
    /// </summary>
    internal static GameObject Name(Theme t, Pack pack, Vector2 position, Vector2 size, Anchor anchor) =>
        Loc(Ui.Text("Name", pack.Fallback, t.Heading with { Size = 48f, Color = t.Palette.TextDark, OutlineWidth = 0f, AutoSizeMin = 30f }, anchor: anchor,
            size: size, position: position, wrap: false), pack.Key, pack.Fallback);

    /// <summary>
    /// The label shows dots until the purchase component writes a price through moneyPrice. The
    /// height of 124 is also built into the countdown positions in NoAdsTile and
    /// BeginnerBundleTile, so change them together.
    /// </summary>
    internal static GameObject BuyButton(Theme t, Vector2 position, Anchor anchor) =>
        Ui.Button(BuyButtonName, t.ConfirmButton with { Label = t.ConfirmButton.Label with { Size = 50f } }, "...", anchor: anchor,
            size: new Vector2(270, 124), position: position);

    internal static GameObject CoinText(Theme t, float size, Vector2 position, Vector2 box, Anchor anchor) =>
        Ui.Text(CoinAmountName, "", Big(t, size), anchor: anchor, size: box, position: position, wrap: false)
            .With(go => go.GetComponent<Text>()!.Sprites = InlineIcons);

    /// <summary>The sprites "&lt;sprite=N&gt;" names in the shop's texts: 0 the coin.</summary>
    public static IReadOnlyList<Sprite> InlineIcons => new[] { Icon("coin") };

    /// <summary>
    /// Call this after the tile has its children, since it searches for them by name. The product
    /// string must match the catalogue's: a bundle button looks up its contents by packageName.
    /// </summary>
    internal static void WireButton(GameObject tile, IAPButton button, string product)
    {
        button.packageName = product;
        button.moneyPrice = tile.FindDeep(BuyButtonName)?.FindDeep("Label")?.GetComponent<Text>();
        if (button is CoinPackage coins)
        {
            coins.coinAmount = tile.FindDeep(CoinAmountName)?.GetComponent<Text>();
            // A tile with no child called "Icon" uses its own transform as the coins' position.
            coins.coinPosition = (tile.FindDeep("Icon") ?? tile).Transform;
        }
    }

    static GameObject CoinTile(Theme t, Pack pack)
    {
        var tile = Tile(t, pack.Product, 230f, new[]
        {
            Ui.Image("Icon", Icon(pack.Icon), anchor: Anchor.Left, size: new Vector2(190, 190), position: new Vector2(30, 0)),
            Name(t, pack, new Vector2(240, 42), new Vector2(320, 64), Anchor.Left),
            CoinText(t, 64f, new Vector2(240, -36), new Vector2(320, 90), Anchor.Left),
            BuyButton(t, new Vector2(-30, 0), Anchor.Right),
        }, pack.Highlight);
        WireButton(tile, tile.AddComponent<CoinPackage>(), pack.Product);
        return tile;
    }

    /// <summary>A tile that sells nothing: the picture, the name and what bundles hold (a cell per booster kind), no price.</summary>
    static GameObject BannerTile(Theme t, Pack pack) =>
        Tile(t, pack.Product, 300f, new[]
        {
            Name(t, pack, new Vector2(0, -20), new Vector2(TileWidth - 100, 70), Anchor.Top),
            Ui.Image("Icon", Icon(pack.Icon), anchor: Anchor.Left, size: new Vector2(170, 170), position: new Vector2(40, -30)),
            Ui.Row("Boosters", spacing: 8f, anchor: Anchor.Right, size: new Vector2(600, 110), position: new Vector2(-30, -30),
                children: BoosterIcons.Select((id, k) => Ui.Image("Booster" + k, Icon(id), size: new Vector2(90, 90))).ToArray()),
        }, pack.Highlight);

    /// <summary>A no-ads tile; the time-limited deal's carries the deal's countdown under its buy button.</summary>
    static GameObject NoAdsTile(Theme t, Pack pack)
    {
        // the buy button and the countdown under it stand together in the middle of the tile's right side
        float lift = pack.Countdown ? CountdownHeight / 2f + 4f : 0f;
        // With a countdown, lift is 60 / 2 + 4 = 34 and the tile grows by 68 to 338. The button
        // then spans -28 to 96 around the middle and the countdown, centred at 34 - 62 - 30 - 8 =
        // -66, spans -96 to -36. That leaves a gap of 8 and a pair balanced from -96 to 96.
        var tile = Tile(t, pack.Product, 270f + (pack.Countdown ? CountdownHeight + 8f : 0f), new[]
        {
            Ui.Image("Icon", Icon("no_ads"), anchor: Anchor.Left, size: new Vector2(190, 190), position: new Vector2(30, 0)),
            Name(t, pack, new Vector2(240, 70), new Vector2(320, 64), Anchor.Left),
            Loc(Ui.Text("Description", "Play without ads, forever!", t.Caption with { Color = t.Palette.TextDark, AutoSizeMin = 22f }, anchor: Anchor.Left,
                size: new Vector2(320, 70), position: new Vector2(240, 4)), "UI_REMOVE_ADS_DES", "Play without ads, forever!"),
            CoinText(t, 50f, new Vector2(240, -70), new Vector2(320, 70), Anchor.Left),
            BuyButton(t, new Vector2(-30, lift), Anchor.Right),
        }.Concat(pack.Countdown ? new[] { TileCountdown(t, new Vector2(-30, lift - 62f - CountdownHeight / 2f - 8f), Anchor.Right) } : Array.Empty<GameObject>()), pack.Highlight);
        if (!pack.Countdown)
        {
            WireButton(tile, tile.AddComponent<CoinPackage>(), pack.Product);
            return tile;
        }
        var deal = tile.AddComponent<NoAdsCoinPackage>();
        WireButton(tile, deal, pack.Product);
        // The "Timer" text exists because the same Countdown flag added the countdown panel above;
        // a pack without the flag has returned by now.
        deal.timer = tile.FindDeep("Timer")!.GetComponent<Text>();
        return tile;
    }

    /// <summary>
    /// Changing this moves more than the panel: it feeds the height and button lift of the no-ads
    /// deal and the extra height of the beginner bundle.
    /// </summary>
    const float CountdownHeight = 60f;

    /// <summary>The countdown under a time-limited tile's buy button: a clock and the time left.</summary>
    static GameObject TileCountdown(Theme t, Vector2 position, Anchor anchor) =>
        Ui.Panel("Countdown", t.Pill with { Fill = new Color32(46, 26, 120, 220) }, anchor: anchor, size: new Vector2(270, CountdownHeight), position: position, raycastTarget: false, children: new[]
        {
            Ui.Image("Clock", Icon("clock"), anchor: Anchor.Left, size: new Vector2(54, 54), position: new Vector2(6, 0)),
            Ui.Text("Timer", "", Big(t, 34f), anchor: Anchor.Stretch, literal: true, wrap: false)
                .With(go => { go.Rect().OffsetMin = new Vector2(58, 0); go.Rect().OffsetMax = new Vector2(-8, 0); }),
        });

    /// <summary>The beginner bundle's tile: a bundle tile with the bundle window's countdown under its buy button.</summary>
    static GameObject BeginnerBundleTile(Theme t, Pack pack)
    {
        // The 70 extra units make room for the countdown. It ends 307 below the tile's top; in a
        // 490 tile the booster row starts at 490 - 152 = 338, but in a plain 420 tile it would
        // start at 268 and be overlapped.
        var tile = BundleTile<SpecialOffer>(t, pack, extraHeight: CountdownHeight + 10f);
        // The offset is the buy button's top (115), its height (124) and a gap of 8. The countdown
        // must be attached before the next statement searches the tile for "Timer".
        TileCountdown(t, new Vector2(-30, -115 - 124 - 8), Anchor.TopRight).SetParent(tile, false);
        tile.GetComponent<SpecialOffer>()!.txtTimer = tile.FindDeep("Timer")!.GetComponent<Text>();
        return tile;
    }

    internal static GameObject BundleTile(Theme t, Pack pack) => BundleTile<ShopBundlePackage>(t, pack);

    /// <summary>A bundle's tile: name, box, coins, a cell per booster kind and the buy button, with the bundle button <typeparamref name="T"/>.</summary>
    internal static GameObject BundleTile<T>(Theme t, Pack pack, float width = TileWidth, float extraHeight = 0f) where T : BundlePackage, new()
    {
        // One index means one booster kind throughout: icon, amount text, cell and
        // Bundle.Booster(k) must agree. BoosterIcons therefore needs at least BoosterKinds
        // entries, or the loop below fails on its index.
        var cells = new GameObject[Bundle.BoosterKinds];
        for (int k = 0; k < cells.Length; k++)
            cells[k] = Ui.Node("Booster" + k, size: new Vector2(120, 130), children: new[]
            {
                Ui.Image("BoosterIcon", Icon(BoosterIcons[k]), anchor: Anchor.Top, size: new Vector2(86, 86)),
                Ui.Text("BoosterAmount", "x0", Big(t, 38f), anchor: Anchor.Bottom, size: new Vector2(120, 50), wrap: false),
            });
        var tile = Tile(t, pack.Product, 420f + extraHeight, new[]
        {
            Name(t, pack, new Vector2(0, -20), new Vector2(width - 100, 70), Anchor.Top),
            Ui.Image("Icon", Icon(pack.Icon), anchor: Anchor.TopLeft, size: new Vector2(170, 170), position: new Vector2(40, -90)),
            CoinText(t, 60f, new Vector2(220, -130), new Vector2(340, 90), Anchor.TopLeft),
            Ui.Row("Boosters", spacing: 8f, anchor: Anchor.Bottom, size: new Vector2(780, 130), position: new Vector2(0, 22), children: cells),
            BuyButton(t, new Vector2(-30, -115), Anchor.TopRight),
        }, pack.Highlight, width);
        var button = tile.AddComponent<T>();
        WireButton(tile, button, pack.Product);
        button.amounts = cells.Select(c => c.FindDeep("BoosterAmount")!.GetComponent<Text>()!).ToArray();
        button.iconsTransf = cells.Select(c => (Transform?)c.FindDeep("BoosterIcon")!.Transform).ToArray();
        // ShopBundlePackage hides the cells of kinds the bundle lacks, so a pack of magnets and
        // fans keeps cells 0 and 3. Its array is empty by default, and without this assignment
        // SetValue would hide none.
        if (button is ShopBundlePackage shop) shop.cells = cells;
        return tile;
    }

    /// <summary>
    /// Made from a bare node, without Tile's panel, so it adds its own LayoutElement. Wire
    /// recognises it by the node's name and then looks for the child called "Button".
    /// </summary>
    static GameObject MoreOffersTile(Theme t) =>
        Ui.Node(ShopView.MORE_OFFER_KEY, size: new Vector2(TileWidth, 150), children: new[]
        {
            Keyed(Ui.Button("Button", t.AccentButton, "More Offers", anchor: Anchor.Center, size: new Vector2(560, 136)), "UI_MORE_OFFERS", "More Offers"),
        }).With(go => { var le = go.AddComponent<LayoutElement>(); le.PreferredWidth = TileWidth; le.PreferredHeight = 150; });

    /// <summary>
    /// Both screens find "CoinIcon" by name to know where coins should land. The position set here
    /// suits the popup; the page moves its counter down to -290, below its title.
    /// </summary>
    internal static GameObject BuildCoinCounter(Theme t) =>
        Ui.Panel("CoinCounter", t.Pill with { Fill = new Color32(46, 26, 120, 230), Border = Color32.FromHex(0xFFD54F), BorderWidth = 4f },
            anchor: Anchor.Top, size: new Vector2(360, 100), position: new Vector2(0, -140), children: new[]
        {
            Ui.Image("CoinIcon", Icon("coin"), anchor: Anchor.Left, size: new Vector2(110, 110), position: new Vector2(10, 0)),
            Ui.Text("CoinText", "0", Big(t, 52f), anchor: Anchor.Stretch, literal: true, wrap: false)
                .With(go => { go.Rect().OffsetMin = new Vector2(80, 0); go.Rect().OffsetMax = new Vector2(-20, 0); }),
        }).With<CoinCounterText>();
}
