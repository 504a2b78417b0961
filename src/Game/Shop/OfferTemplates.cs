/*
 * Builds four offer popups and the atlas of large booster icons in code. Register hands the
 * builders to Popups and Catalog, which call them by name. Each popup builder first lays out the
 * node tree inside a common frame, then adds the behaviour component, and last fills its fields
 * and button handlers by looking nodes up by name. Renaming a node therefore means changing the
 * lookups too, and many of them use the null-forgiving operator, so a missing node fails while the
 * popup is being built.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

namespace Morvela3D;

/// <summary>
/// The offer popups in the shared look: the booster offer, the no-ads deal, the special offer and the
/// extra (triple) offer with its event ribbons, and the atlas of big yellow booster icons.
/// </summary>
public static class OfferTemplates
{
    public const string BigIconsAtlas = "Atlas/Icons_Big";
    public const string CloseButtonName = "CloseButton";
    /// <summary>
    /// The same name the shop gives its buy buttons, since Price reuses the shop's button and the
    /// builders look it up by this name.
    /// </summary>
    public const string BuyName = ShopTemplates.BuyButtonName;
    /// <summary>
    /// The order fixes each icon's place in the atlas. The name with _yellow added is both the id
    /// asked of IconArt and the sprite's name in the atlas.
    /// </summary>
    public static readonly string[] BoosterNames = { "magnet", "undo", "timer", "fan", "addslot", "thunder" };
    /// <summary>The extra offer's packs, one per product.</summary>
    public static readonly string[] ExtraProducts = { "Extra Special Offer 1", "Extra Special Offer 2", "Extra Special Offer 3" };
    /// <summary>The extra packs' names (English fallbacks of their text keys), smallest first.</summary>
    static readonly string[] ExtraNames = { "Extra Pack", "Big Extra Pack", "Mega Extra Pack" };
    /// <summary>A ribbon per weekly event row (id 1 to 4): its colour.</summary>
    static readonly uint[] RibbonColours = { 0xE53935, 0x43A047, 0x8E24AA, 0xFB8C00 };

    /// <summary>
    /// The builders are wrapped in lambdas so that Theme.Current is read when a popup is built and
    /// not when it is registered.
    /// </summary>
    public static void Register()
    {
        Popups.RegisterTemplate(UINameConstants.BoosterOffer, () => BuildBoosterOffer(Theme.Current));
        Popups.RegisterTemplate(UINameConstants.NoAdsOffer, () => BuildNoAdsOffer(Theme.Current));
        Popups.RegisterTemplate(UINameConstants.SpecialOfferPopup, () => BuildSpecialOffer(Theme.Current));
        Popups.RegisterTemplate(UINameConstants.ExtraOffer, () => BuildExtraOffer(Theme.Current));
        Catalog.RegisterAtlas(BigIconsAtlas, BuildBigIcons);
    }

    /// <summary>
    /// Sets the icons side by side in one image, 1800 by 300 for the six names. The width follows
    /// the length of BoosterNames, so a new name needs no other change here.
    /// </summary>
    static SpriteAtlas BuildBigIcons()
    {
        const int size = 300;
        var img = new ImageData(size * BoosterNames.Length, size);
        var atlas = new SpriteAtlas(BigIconsAtlas, img);
        for (int i = 0; i < BoosterNames.Length; i++)
        {
            var icon = IconArt.Build(BoosterNames[i] + "_yellow", size);
            // Copies the icon pixel by pixel into its own column; for undo, index 1, x runs from
            // 300 to 599.
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                    img.SetPixel(i * size + x, y, icon.GetPixel(x, y));
            // The rectangle is x, y, width and height in pixels: timer, at index 2, gets 600, 0,
            // 300, 300.
            atlas.Add(BoosterNames[i] + "_yellow", new Vector4(i * size, 0, size, size));
        }
        return atlas;
    }

    static GameObject Loc(GameObject text, string key, string fallback) => ShopTemplates.Loc(text, key, fallback);

    /// <summary>
    /// Shifted 30 to the right and 30 up from the frame's top right corner.
    /// </summary>
    static GameObject Close(Theme t) => Ui.Button(CloseButtonName, t.RoundButton, "✕", anchor: Anchor.TopRight, position: new Vector2(30, 30));

    /// <summary>
    /// The shop's buy button with its size replaced, so that it fits a popup and keeps the name and
    /// label the wiring relies on.
    /// </summary>
    static GameObject Price(Theme t, Vector2 position) => ShopTemplates.BuyButton(t, position, Anchor.Bottom).With(go => go.Rect().SizeDelta = new Vector2(420, 150));

    /// <summary>
    /// The text starts 70 from the left edge to stay clear of the clock icon. The builders find it
    /// by the name Timer to hand it to their behaviour.
    /// </summary>
    static GameObject Countdown(Theme t, Vector2 position) =>
        Ui.Panel("Countdown", t.Pill with { Fill = new Color32(46, 26, 120, 220) }, anchor: Anchor.Top, size: new Vector2(360, 80), position: position, raycastTarget: false, children: new[]
        {
            Ui.Image("Clock", ShopTemplates.Icon("clock"), anchor: Anchor.Left, size: new Vector2(70, 70), position: new Vector2(8, 0)),
            Ui.Text("Timer", "", ShopTemplates.Big(t, 42f), anchor: Anchor.Stretch, literal: true, wrap: false)
                .With(go => { go.Rect().OffsetMin = new Vector2(70, 0); go.Rect().OffsetMax = new Vector2(-10, 0); }),
        });

    /// <summary>
    /// Gives null for a missing node or text, unlike the direct lookups below, so a renamed label
    /// shows up as an empty field and not as an exception here.
    /// </summary>
    static Text? TextOf(GameObject root, string name) => root.FindDeep(name)?.GetComponent<Text>();

    // ---------------------------------------------------------------- booster offer

    public static GameObject BuildBoosterOffer(Theme t)
    {
        // The icon starts without a sprite and fully transparent, so no blank square shows before
        // the offer fills it in. The description box has a fixed size: long text shrinks to 28 at
        // the least and then ends in an ellipsis.
        var root = Ui.Node(UINameConstants.BoosterOffer, children: new[]
        {
            PopupTemplates.Frame(t, t.Header, new Vector2(880, 920), new GameObject[]
            {
                Ui.Image("Icon", null, anchor: Anchor.Top, size: new Vector2(300, 300), position: new Vector2(0, -140), color: Color32.Clear),
                Ui.Panel("AmountBadge", t.Pill with { Fill = t.Palette.Primary, FillBottom = t.Palette.PrimaryDark, Border = Color32.White, BorderWidth = 5f },
                    anchor: Anchor.Top, size: new Vector2(150, 90), position: new Vector2(130, -370), raycastTarget: false, children: new[]
                {
                    Ui.Text("Amount", "x3", ShopTemplates.Big(t, 50f), anchor: Anchor.Stretch, wrap: false),
                }),
                Ui.Text("Description", "", t.Body with { Color = t.Palette.TextDark, AutoSizeMin = 28f }, anchor: Anchor.Top, size: new Vector2(760, 160), position: new Vector2(0, -480), overflow: TextOverflow.Ellipsis),
                Price(t, new Vector2(0, 70)),
                Close(t),
            }, "Title"),
        }).With<UIPopup>();
        var offer = root.AddComponent<BoosterOffer>();
        offer.icon = root.FindDeep("Icon")!.GetComponent<Image>();
        offer.title = TextOf(root, "Title");
        offer.description = TextOf(root, "Description");
        offer.amount = TextOf(root, "Amount");
        // Searched for inside the buy button, so a Label elsewhere in the popup cannot be picked
        // up by mistake.
        offer.cost = root.FindDeep(BuyName)!.FindDeep("Label")!.GetComponent<Text>();
        // Sprite tags in the price text draw from this list.
        offer.cost!.Sprites = ShopTemplates.InlineIcons;
        // Container is not built here; it comes from PopupTemplates.Frame, so this lookup depends
        // on the name used there.
        offer.offerTransf = root.FindDeep("Container")!.Transform;
        root.Find<Button>(BuyName)!.onClick.AddListener(offer.OnPurchaseButtonPressed);
        root.Find<Button>(CloseButtonName)!.onClick.AddListener(offer.CloseButtonPressed);
        return root;
    }

    // ---------------------------------------------------------------- no-ads deal

    public static GameObject BuildNoAdsOffer(Theme t)
    {
        // The header is recoloured in the danger tones. The coin text wraps and sizes itself
        // between 30 and 50, because it holds a whole localized sentence here and not just a
        // number.
        var root = Ui.Node(UINameConstants.NoAdsOffer, children: new[]
        {
            PopupTemplates.Frame(t, t.Header with { Fill = Theme.Lighten(t.Palette.Danger, 0.1f), FillBottom = t.Palette.Danger, Border = t.Palette.DangerDark, BottomEdge = t.Palette.DangerDark },
                new Vector2(880, 1080), new GameObject[]
            {
                Countdown(t, new Vector2(0, -130)),
                Ui.Image("Icon", ShopTemplates.Icon("no_ads"), anchor: Anchor.Top, size: new Vector2(300, 300), position: new Vector2(0, -230)),
                ShopTemplates.CoinText(t, 50f, new Vector2(0, -560), new Vector2(780, 150), Anchor.Top)
                    .With(go => { var text = go.GetComponent<Text>()!; text.WordWrap = true; text.AutoSize = true; text.MinFontSize = 30f; text.MaxFontSize = 50f; }),
                Price(t, new Vector2(0, 70)),
                Close(t),
            }, "Title").With(go => Loc(go.FindDeep("Title")!, "UI_NO_ADS_DEAL", "No Ads Deal")),
        }).With<UIPopup>();
        // the button sits on the popup's object, enabled before the popup's behaviour, so the offer's words stay
        var button = root.AddComponent<NoAdsCoinPackage>();
        // The product has to be the one NoAdsSpecialOffer compares with, or a completed purchase
        // would be declined.
        ShopTemplates.WireButton(root, button, HomeStore.RemoveAdsSpecialOffer);
        // Makes the big icon the point the coins fly from.
        button.coinPosition = root.FindDeep("Icon")!.Transform;
        button.timer = TextOf(root, "Timer");
        var offer = root.AddComponent<NoAdsSpecialOffer>();
        offer.noAdsCoinPackage = button;
        root.Find<Button>(BuyName)!.onClick.AddListener(button.OnButtonPressed);
        root.Find<Button>(CloseButtonName)!.onClick.AddListener(offer.Hide);
        return root;
    }

    // ---------------------------------------------------------------- special offer

    static GameObject BoosterCells(Theme t, float width) =>
        Ui.Row("Boosters", spacing: 8f, anchor: Anchor.Center, size: new Vector2(width, 140), children: Enumerable.Range(0, Bundle.BoosterKinds).Select(k =>
            Ui.Node("Booster" + k, size: new Vector2(120, 140), children: new[]
            {
                Ui.Image("BoosterIcon", ShopTemplates.Icon(ShopTemplates.BoosterIcons[k]), anchor: Anchor.Top, size: new Vector2(92, 92)),
                Ui.Text("BoosterAmount", "x0", ShopTemplates.Big(t, 40f), anchor: Anchor.Bottom, size: new Vector2(120, 50), wrap: false),
            })).ToArray());

    /// <summary>
    /// The coin counter as a flight target for earned coins. It starts hidden;
    /// OfferDelivery.Deliver activates a hidden bar when the pack contains gold.
    /// </summary>
    static GameObject PopupCoinBar(Theme t) =>
        ShopTemplates.BuildCoinCounter(t).With(go => { go.Rect().AnchoredPosition = new Vector2(0, 150); go.AddComponent<CoinFlightTarget>(); go.SetActive(false); });

    public static GameObject BuildSpecialOffer(Theme t)
    {
        // The close button starts inactive and is passed to the behaviour as closeBtn. The booster
        // row gets its position through With, because BoosterCells sets only its anchor and size.
        var root = Ui.Node(UINameConstants.SpecialOfferPopup, children: new[]
        {
            PopupTemplates.Frame(t, t.Header with { Fill = Theme.Lighten(t.Palette.Accent, 0.1f), FillBottom = t.Palette.AccentDark, Border = t.Palette.AccentDark, BottomEdge = t.Palette.AccentDark },
                new Vector2(900, 1160), new GameObject[]
            {
                Countdown(t, new Vector2(0, -130)),
                Ui.Image("Icon", ShopTemplates.Icon("bundle_gold"), anchor: Anchor.Top, size: new Vector2(280, 280), position: new Vector2(0, -220)),
                ShopTemplates.CoinText(t, 72f, new Vector2(0, -510), new Vector2(600, 100), Anchor.Top),
                BoosterCells(t, 780).With(go => go.Rect().AnchoredPosition = new Vector2(0, -90)),
                Loc(Ui.Text("Limited", "Limited time!", t.Heading with { Size = 50f, Color = t.Palette.DangerDark, OutlineWidth = 0f }, anchor: Anchor.Bottom,
                    size: new Vector2(700, 80), position: new Vector2(0, 240), wrap: false), "UI_LIMITED_TIME", "Limited time!"),
                Price(t, new Vector2(0, 60)),
                Close(t).With(go => go.SetActive(false)),
                PopupCoinBar(t),
            }, "Title").With(go => Loc(go.FindDeep("Title")!, "UI_SPECIAL_OFFER", "Special Offer")),
        }).With<UIPopup>();
        var popup = root.GetComponent<UIPopup>()!;
        // Neither a tap beside the popup nor the back button closes it. With the close button
        // hidden as well, the player has no way to dismiss it until that button is shown.
        popup.HideOnOverlayTap = false;
        popup.HideOnBackButton = false;
        var offer = root.AddComponent<SpecialOfferPopup>();
        // The popup's behaviour is itself the purchase button here, so the product is wired
        // straight to it.
        ShopTemplates.WireButton(root, offer, "Special Offer 1");
        offer.coinPosition = root.FindDeep("Icon")!.Transform;
        // The cells come in the order of the booster kinds, as BoosterCells made them, so
        // amounts[k] and iconsTransf[k] belong to the same kind k.
        var cells = root.FindDeep("Boosters")!.Children;
        offer.amounts = cells.Select(c => c.FindDeep("BoosterAmount")!.GetComponent<Text>()!).ToArray();
        offer.iconsTransf = cells.Select(c => (Transform?)c.FindDeep("BoosterIcon")!.Transform).ToArray();
        offer.txtTimer = TextOf(root, "Timer");
        offer.popup = popup;
        offer.coinBar = root.FindDeep("CoinCounter");
        offer.closeBtn = root.FindDeep(CloseButtonName);
        root.Find<Button>(BuyName)!.onClick.AddListener(offer.OnButtonPressed);
        // Wired while the button is still inactive, so that it works as soon as it is shown.
        root.FindDeep(CloseButtonName)!.GetComponent<Button>()!.onClick.AddListener(() => { offer.TriggerHaptic(); offer.Hide(); });
        return root;
    }

    // ---------------------------------------------------------------- extra offer

    public static GameObject BuildExtraOffer(Theme t)
    {
        // The index picks the look and the texts: 0 is blue, 1 purple, 2 gold and highlighted. The
        // text key counts from 1, so the third product gets UI_PACK_EXTRA_OFFER_3 with Mega Extra
        // Pack as fallback. ExtraNames needs an entry for each product, or the index runs out of
        // range.
        var packs = ExtraProducts.Select((p, i) => ShopTemplates.BundleTile<ExtraSpecialOfferBundle>(t,
            new ShopTemplates.Pack(p, i == 2 ? "bundle_gold" : i == 1 ? "bundle_purple" : "bundle_blue", "UI_PACK_EXTRA_OFFER_" + (i + 1), ExtraNames[i], true, Highlight: i == 2), width: 860f)).ToArray();
        // Event ids count from 1 and the array from 0, so Ribbon1 is at index 0. The ribbons lie
        // on the same spot and start hidden, so only one should be active at a time.
        var ribbons = RibbonColours.Select((c, i) => Ui.Panel("Ribbon" + (i + 1), new PanelStyle
        {
            Fill = Theme.Lighten(Color32.FromHex(c), 0.15f),
            FillBottom = Color32.FromHex(c),
            Radius = 18f,
            Border = Color32.White,
            BorderWidth = 4f,
        }, anchor: Anchor.TopLeft, size: new Vector2(240, 70), position: new Vector2(40, -135), raycastTarget: false, children: new[]
        {
            Loc(Ui.Text("RibbonText", "Event", t.Caption with { Bold = true, Color = Color32.White }, anchor: Anchor.Stretch, wrap: false), "UI_EVENT", "Event"),
        }).With(go => go.SetActive(false))).ToArray();
        // Three packs with two gaps of 24 in a height of 1310 leave about 420 for each; another
        // pack needs a taller list and frame. With controlWidth off the tiles keep their own width
        // of 860.
        var list = Ui.Column("Packs", spacing: 24f, anchor: Anchor.Top, size: new Vector2(860, 1310), position: new Vector2(0, -220), controlWidth: false, children: packs);
        // The ribbons are appended after the other children, which puts them on top where they
        // overlap. The coin bar is moved down from the 150 that PopupCoinBar sets to 20.
        var root = Ui.Node(UINameConstants.ExtraOffer, children: new[]
        {
            PopupTemplates.Frame(t, t.Header with { Fill = Theme.Lighten(t.Palette.Accent, 0.1f), FillBottom = t.Palette.AccentDark, Border = t.Palette.AccentDark, BottomEdge = t.Palette.AccentDark },
                new Vector2(960, 1620), new GameObject[]
            {
                Countdown(t, new Vector2(0, -130)),
                list,
                Close(t).With(go => go.SetActive(false)),
                PopupCoinBar(t).With(go => go.Rect().AnchoredPosition = new Vector2(0, 20)),
            }.Concat(ribbons), "Title").With(go => Loc(go.FindDeep("Title")!, "UI_PACK_EXTRA_OFFER", "Extra Offer")),
        }).With<UIPopup>();
        var popup = root.GetComponent<UIPopup>()!;
        // As with the special offer, only the popup's own controls can close it.
        popup.HideOnOverlayTap = false;
        popup.HideOnBackButton = false;
        var frame = root.AddComponent<ExtraSpecialOfferPopup>();
        frame.popup = popup;
        frame.txtTimer = TextOf(root, "Timer");
        frame.closeBtn = root.FindDeep(CloseButtonName);
        // Passed in event id order, so the ribbon of id n is at index n - 1.
        frame.listRibbons = ribbons;
        // One counter serves all the packs; whichever is bought shows its coins there.
        var coinBar = root.FindDeep("CoinCounter");
        foreach (var tile in packs)
        {
            var pack = tile.GetComponent<ExtraSpecialOfferBundle>()!;
            pack.popup = popup;
            pack.coinBar = coinBar;
            // Searched for within the tile, because the buy button's name occurs once per pack and
            // a search from the root could not tell them apart.
            tile.FindDeep(BuyName)!.GetComponent<Button>()!.onClick.AddListener(pack.OnButtonPressed);
        }
        // The frame behaviour handles closing; the packs only handle their own purchases.
        root.FindDeep(CloseButtonName)!.GetComponent<Button>()!.onClick.AddListener(frame.Hide);
        return root;
    }
}
