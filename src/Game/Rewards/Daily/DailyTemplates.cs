/*
 * Builds the daily gift's object trees in code: the home button, the popup with its carousel and
 * dots, and the pages of day cells. Register hands the popup system a factory; when it runs,
 * BuildPopup lays out the frame and gives the carousel view a page factory, which calls BuildPage
 * later, once for each page of data. Components find their parts by object name, so the names used
 * here are a contract with DailyGiftPopup, DailyCarouselCell, DailyItem and DailyHomeButton.
 * Components that search are attached once their children exist.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Morvela3D;

/// <summary>
/// The daily gift's screens: the home tab's button and the popup "DailyRewards" with its pages of seven
/// day cells (six normal days, the seventh special) and its dots. Laid out on the 1080-wide canvas.
/// </summary>
public static class DailyTemplates
{
    public const string ButtonName = "DailyGift";
    static readonly Color32 Ink = Color32.FromHex(0x3B1C78);
    static readonly Color32 Gold = Color32.FromHex(0xFFC83D);
    static readonly Color32 ToComeFill = Color32.FromHex(0xFFF4DC), ToComeEdge = Color32.FromHex(0xE3C48D);
    static readonly Color32 ReadyFill = Color32.FromHex(0xFFE27A), ReadyEdge = Color32.FromHex(0xF39C12);
    /// <summary>
    /// Indexed by reward number in BuildSpecialDay, so the order matters, and each number below
    /// SpecialDayItem.GOLD_ID needs an entry or building a page throws.
    /// </summary>
    static readonly string[] BoosterIcons = { "booster_magnet", "booster_undo", "booster_timer", "booster_fan", "booster_add_slot", "booster_thunder" };
    static readonly Color32 ClaimedFill = Color32.FromHex(0xCDEFC4), ClaimedEdge = Color32.FromHex(0x6DBE5A);

    /// <summary>
    /// Theme.Current is read when the popup is built, not when it is registered. DailyGiftPopup
    /// goes on last because it looks up "Days", "Dots" and the close button by name.
    /// </summary>
    public static void Register() =>
        Popups.RegisterTemplate(UINameConstants.DailyRewards, () => BuildPopup(Theme.Current).With<DailyGiftPopup>());

    static Sprite Icon(string id, int size = ArtCatalog.IconSize) => IconSprites.Get(id, size);

    /// <summary>
    /// The outline scales with the text: size 44 gets a width of 3.96.
    /// </summary>
    static TextStyle Big(Theme t, float size) => t.Counter with { Size = size, Outline = Ink, OutlineWidth = size * 0.09f };

    static GameObject Loc(GameObject text, string key, string fallback) => ShellTemplates.Localized(text, key, fallback);

    /// <summary>
    /// Sets the coin as the text's only sprite, replacing any set before, and returns the same
    /// object so the call can sit inside a tree. The object must carry a Text component.
    /// </summary>
    static GameObject WithCoin(GameObject text)
    {
        text.GetComponent<Text>()!.Sprites = new[] { Icon("coin", 96) };
        return text;
    }

    // ---------------------------------------------------------------- the home button

    public static GameObject BuildButton(Theme t) =>
        // right of the sign-in button, across from the piggy bank (the daily tasks sit by the play button)
        Ui.Button(ButtonName, (Sprite?)null, anchor: Anchor.Right, size: new Vector2(150, 150), position: new Vector2(-100, 250), children: new[]
        {
            Ui.Node("IconGroup", anchor: Anchor.Stretch, children: new[]
            {
                Ui.Image("Icon", Icon("calendar"), anchor: Anchor.Center, size: new Vector2(150, 150)).With<Bob>(b => { b.height = 6f; b.period = 2.6f; }),
                Ui.Panel("ClaimNotification", new PanelStyle { Fill = t.Palette.Danger, Radius = 999f, Border = Color32.White, BorderWidth = 5f }, anchor: Anchor.TopRight,
                    size: new Vector2(58, 58), position: new Vector2(4, 4), raycastTarget: false, children: new[]
                {
                    Ui.Text("Mark", "!", Big(t, 44f), anchor: Anchor.Stretch, literal: true, wrap: false),
                }).With<Breathe>(b => { b.amount = 0.12f; b.period = 0.9f; }),
                Ui.Panel("TimerGroup", t.Pill with { Fill = new Color32(46, 26, 120, 220), Border = Gold, BorderWidth = 4f }, anchor: Anchor.Bottom,
                    size: new Vector2(160, 56), position: new Vector2(0, -36), raycastTarget: false, children: new[]
                {
                    Ui.Text("Timer", "", Big(t, 32f) with { AutoSizeMin = 20f }, anchor: Anchor.Stretch, literal: true, wrap: false),
                }).With(go => go.SetActive(false)),
            }),
            Ui.Node("LockedGroup", anchor: Anchor.Stretch, children: new[]
            {
                Ui.Image("Icon", Icon("calendar"), anchor: Anchor.Center, size: new Vector2(150, 150), color: new Color32(150, 150, 160, 200)),
                Ui.Image("Lock", Icon("lock", 128), anchor: Anchor.Center, size: new Vector2(84, 84), position: new Vector2(0, 6)),
                Ui.Panel("LevelPill", t.Pill with { Fill = new Color32(60, 60, 80, 220), Border = Color32.FromHex(0xB0BEC5), BorderWidth = 4f }, anchor: Anchor.Bottom,
                    size: new Vector2(150, 56), position: new Vector2(0, -36), raycastTarget: false, children: new[]
                {
                    Ui.Text("UnlockLevel", "", Big(t, 34f), anchor: Anchor.Stretch, literal: true, wrap: false),
                }),
            }).With(go => go.SetActive(false)),
        });

    // ---------------------------------------------------------------- the popup

    const float PageWidth = 900f, PageHeight = 1000f;

    /// <summary>
    /// The mask on "Days" clips the pages to 900 by 1000 without drawing its own graphic.
    /// pageTemplate is a lambda, so no page exists until DailyCarouselView.Setup asks for one, and
    /// each call must return a new object because the carousel holds them side by side.
    /// </summary>
    public static GameObject BuildPopup(Theme t) =>
        Ui.Node(UINameConstants.DailyRewards, children: new[]
        {
            PopupTemplates.Frame(t, t.Header, new Vector2(960, 1300), new[]
            {
                Loc(Ui.Text("Description", "Come back every day for a new gift!", t.Body with { Size = 40f, Bold = true, AutoSizeMin = 28f }, anchor: Anchor.Top,
                    size: new Vector2(860, 70), position: new Vector2(0, -110), wrap: false), "UI_DAILY_GIFT_DES", "Come back every day for a new gift!"),
                Ui.Node("Days", anchor: Anchor.Top, size: new Vector2(PageWidth, PageHeight), position: new Vector2(0, -190))
                    .With<RaycastArea>()
                    .With<Mask>(m => m.ShowMaskGraphic = false)
                    .With<PagedCarousel>()
                    .With<DailyCarouselView>(v => v.pageTemplate = () => BuildPage(Theme.Current)),
                Ui.Row("Dots", spacing: 24f, anchor: Anchor.Bottom, size: new Vector2(600, 50), position: new Vector2(0, 50), children: new[]
                {
                    BuildDot(),
                }).With<CustomDotsView>(d =>
                {
                    // The one dot built into the row serves as the prefab. It stays in the row
                    // itself, and Init adds its copies to that same row.
                    d.prefab = d.GameObject.FindDeep("DotTemplate");
                    d.parent = d.GameObject;
                }),
                Ui.Button(DailyGiftPopup.CloseButtonName, t.RoundButton, "✕", anchor: Anchor.TopRight, position: new Vector2(30, 30)),
            }, PopUpManager.TitleName),
        })
        .With<UIPopup>(p => p.SetCloseSwitches(backButton: true, anyTap: false, containerTap: false, overlayTap: false))
        .With(go => Loc(go.FindDeep(PopUpManager.TitleName)!, "UI_DAILY_GIFT", "Daily Gift"));

    /// <summary>
    /// The template starts inactive so that it does not show as an extra page; CustomDotsView.Init
    /// switches the copies on. The sprites go in as off, then on, the order CustomDot reads them by
    /// index.
    /// </summary>
    static GameObject BuildDot()
    {
        var off = DotSprite(new Color32(200, 180, 150, 255));
        var on = DotSprite(Color32.FromHex(0xF39C12));
        return Ui.Image("DotTemplate", off, anchor: Anchor.Center, size: new Vector2(34, 34))
            .With<CustomDot>(d => d.sprites = new Sprite?[] { off, on })
            .With(go => go.SetActive(false));
    }

    /// <summary>
    /// Draws a filled circle into a 48 by 48 image, with transparent corners and an edge softened
    /// over one pixel.
    /// </summary>
    static Sprite DotSprite(Color32 colour)
    {
        const int n = 48;
        var img = new ImageData(n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // The half pixel measures from the pixel's centre: x = 23 gives -0.5 and x = 24
                // gives 0.5, which keeps the circle symmetric.
                float dx = x + 0.5f - n / 2f, dy = y + 0.5f - n / 2f;
                // Coverage is the radius, 24, minus the distance, held to 0..1: full up to 23
                // pixels out, 0.5 at 23.5 and nothing from 24 on.
                float a = Math.Clamp(n / 2f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                // Scales the colour's own alpha, so a translucent colour stays translucent; 255 at
                // coverage 0.5 is cut down to 127.
                img.SetPixel(x, y, colour with { A = (byte)(colour.A * a) });
            }
        return new Sprite("dot", img);
    }

    /// <summary>
    /// These have to fit the page: three columns take 3 * 270 + 2 * 30 = 870 of 900, and three rows
    /// take 3 * 300 + 2 * 30 = 960 of 1000.
    /// </summary>
    const float CellW = 270f, CellH = 300f, Gap = 30f;

    /// <summary>A page: six normal days in two rows of three, then the week's special day across the width.</summary>
    public static GameObject BuildPage(Theme t)
    {
        var cells = new List<GameObject>();
        for (int i = 0; i < 6; i++)
        {
            // Fills row by row, with the middle column at x = 0. For i = 0 the position is (-300,
            // 0); for i = 4, row 1 and column 1, it is (0, -330); for i = 5 it is (300, -330).
            int row = i / 3, col = i % 3;
            cells.Add(BuildNormalDay(t, "Day" + i, new Vector2((col - 1) * (CellW + Gap), -row * (CellH + Gap))));
        }
        // Sits at y = -660, below the two normal rows. DailyCarouselCell looks for "Day0" to
        // "Day6" in number order, so this name makes it the seventh item and gives it the page's
        // seventh row of data.
        cells.Add(BuildSpecialDay(t, "Day6", new Vector2(0, -2 * (CellH + Gap))));
        // The component is added to a node that already has its cells, since its Awake searches
        // for them by name.
        return Ui.Node("Page", anchor: Anchor.Stretch, children: cells).With<DailyCarouselCell>();
    }

    /// <summary>
    /// The edge colour paints both the border and the raised bottom edge, so two colours define a
    /// look.
    /// </summary>
    static PanelStyle CellFace(Color32 fill, Color32 edge) => new()
    {
        Fill = fill, FillBottom = Theme.Lighten(fill, -0.06f), Radius = 30f, Border = edge, BorderWidth = 6f,
        BottomEdge = edge, BottomEdgeHeight = 10f,
    };

    /// <summary>The three looks of a cell over its content: to come (plain), ready (gold and glowing, "Claim"), claimed (green with a tick).</summary>
    static GameObject[] Looks(Theme t, Vector2 size) => new[]
    {
        Ui.Panel("ToCome", CellFace(ToComeFill, ToComeEdge), anchor: Anchor.Stretch, raycastTarget: false),
        Ui.Panel("Ready", CellFace(ReadyFill, ReadyEdge) with { Shadow = new Color32(255, 190, 40, 200), ShadowBlur = 28f, ShadowSpread = 6f, ShadowOffset = Vector2.Zero },
            anchor: Anchor.Stretch, raycastTarget: false, children: new[]
        {
            Ui.Panel("ClaimPill", new PanelStyle { Fill = t.Palette.Confirm, FillBottom = t.Palette.ConfirmDark, Radius = 999f, Border = Color32.White, BorderWidth = 4f },
                anchor: Anchor.Bottom, size: new Vector2(Math.Min(size.X - 40, 220), 62), position: new Vector2(0, -22), raycastTarget: false, children: new[]
            {
                Loc(Ui.Text("Label", "Claim", Big(t, 36f) with { AutoSizeMin = 22f }, anchor: Anchor.Stretch, wrap: false), "UI_CLAIM", "Claim"),
            }).With<Breathe>(b => { b.amount = 0.06f; b.period = 1.1f; }),
        }),
        Ui.Panel("Claimed", CellFace(ClaimedFill, ClaimedEdge), anchor: Anchor.Stretch, raycastTarget: false, children: new[] { Tick() }),
    };

    /// <summary>The claimed tick stamped over a cell's content, shown with the claimed look.</summary>
    static GameObject Tick() =>
        Ui.Image("Tick", Icon("check", 128), anchor: Anchor.TopRight, size: new Vector2(96, 96), position: new Vector2(18, 18));

    /// <summary>
    /// Makes a cell whose whole button is animated when claimed. "DayLabel" and the three look
    /// names are the ones DailyItem searches for. The icon images have no sprite and a clear colour
    /// and the amount is blank, so the cell shows no reward until data is set.
    /// </summary>
    static GameObject BuildNormalDay(Theme t, string name, Vector2 position)
    {
        var size = new Vector2(CellW, CellH);
        var cell = Ui.Button(name, (Sprite?)null, anchor: Anchor.Top, size: size, position: position, children: Looks(t, size).Concat(new[]
        {
            Ui.Text("DayLabel", "Day 1", t.Body with { Size = 38f, Bold = true, Color = Ink }, anchor: Anchor.Top, size: new Vector2(CellW - 20, 56), position: new Vector2(0, -14), wrap: false),
            Ui.Image("RewardIconMask", null, anchor: Anchor.Center, size: new Vector2(130, 130), position: new Vector2(0, 4), color: Color32.Clear),
            Ui.Image("RewardIcon", null, anchor: Anchor.Center, size: new Vector2(130, 130), position: new Vector2(0, 4), color: Color32.Clear),
            WithCoin(Ui.Text("Amount", "", Big(t, 40f) with { AutoSizeMin = 26f }, anchor: Anchor.Bottom, size: new Vector2(CellW - 20, 56), position: new Vector2(0, 44), wrap: false)),
        })).With<Animator>(a => CellAnimator(a, DailyItem.ClaimTrigger)).With<NormalDay>();
        // Relies on NormalDay having its mask image by the time With returns; a null there would
        // throw while the page is being built.
        cell.GetComponent<NormalDay>()!.rewardIconMask!.Color = Color32.Clear;
        return cell;
    }

    /// <summary>
    /// Makes the wide seventh cell with a row of reward faces, one per booster and one for coins.
    /// All the faces start hidden, and each has its own animator, so they can pop one by one, where
    /// a normal day pops as a whole.
    /// </summary>
    static GameObject BuildSpecialDay(Theme t, string name, Vector2 position)
    {
        // As wide as the three columns above it with their gaps: 3 * 270 + 2 * 30 = 870.
        var size = new Vector2(3 * CellW + 2 * Gap, CellH);
        var faces = new List<GameObject>();
        // The bound is inclusive: the last pass, i equal to GOLD_ID, makes the coin face, and the
        // passes before it make the boosters.
        for (int i = 0; i <= SpecialDayItem.GOLD_ID; i++)
        {
            string icon = i == SpecialDayItem.GOLD_ID ? "coin" : BoosterIcons[i];
            // The number in the name is the reward number, and it stays with the face when the
            // list is reordered below. Finding a face by its place in the row would give a
            // different one.
            faces.Add(Ui.Node("Reward" + i, size: new Vector2(108, 190), children: new[]
            {
                Ui.Image("Icon", Icon(icon, 128), anchor: Anchor.Top, size: new Vector2(100, 100), position: new Vector2(0, -10)),
                WithCoin(Ui.Text("Amount", "", Big(t, 34f) with { AutoSizeMin = 20f }, anchor: Anchor.Bottom, size: new Vector2(124, 50), position: new Vector2(0, 14), wrap: false)),
            }).With<Animator>(a => CellAnimator(a, SpecialDayItem.SpecialClaimTrigger)).With(go => go.SetActive(false)));
        }
        // the coin face leads the row
        faces.Insert(0, faces[^1]);
        // The coin face is in the list twice after the insert; dropping the last entry leaves it
        // only in front. Coin last, as 0, 1, 2, coin, becomes coin, 0, 1, 2.
        faces.RemoveAt(faces.Count - 1);
        return Ui.Button(name, (Sprite?)null, anchor: Anchor.Top, size: size, position: position, children: Looks(t, size).Concat(new[]
        {
            Ui.Text("DayLabel", "Day 7", t.Body with { Size = 40f, Bold = true, Color = Ink }, anchor: Anchor.TopLeft, size: new Vector2(220, 56), position: new Vector2(24, -14), wrap: false),
            Ui.Image("Chest", Icon("gift", 128), anchor: Anchor.TopRight, size: new Vector2(76, 76), position: new Vector2(-14, -8)),
            Ui.Row("Faces", spacing: 6f, anchor: Anchor.Center, size: new Vector2(size.X - 40, 190), position: new Vector2(0, -26), children: faces),
        })).With<SpecialDayItem>();
    }

    /// <summary>A cell's animator: idle; a pop when claimed; then the claimed state ("today"), a little pressed in.</summary>
    static void CellAnimator(Animator a, string claimTrigger)
    {
        // Sets the scale to one, so a cell that returns to idle loses the size left by another
        // state.
        a.AddState("Idle", 1f, loop: true, pose: (an, _) => an.GameObject.Transform.LocalScale = Vector3.One);
        a.AddState(claimTrigger, 0.45f, pose: (an, k) =>
        {
            // Over the first 0.4 of the state the scale grows from 1 to 1.18, then it shrinks to
            // 1.18 - 0.22 = 0.96. OutBack overshoots, so it dips slightly under 0.96 before
            // settling. Both halves meet at 1.18, so a change to one needs the same change in the
            // other.
            float s = k < 0.4f ? 1f + 0.18f * Ease.Evaluate(EaseType.OutQuad, k / 0.4f) : 1.18f - 0.22f * Ease.Evaluate(EaseType.OutBack, (k - 0.4f) / 0.6f);
            an.GameObject.Transform.LocalScale = new Vector3(s);
        }, next: DailyItem.TodayTrigger);
        // Holds the size the pop ends on; if 0.96 changes here but not in the pop, the cell jumps
        // when the states switch.
        a.AddState(DailyItem.TodayTrigger, 1f, loop: true, pose: (an, _) => an.GameObject.Transform.LocalScale = new Vector3(0.96f));
        // The trigger and the state it leads to share one name, so the constant passed to
        // SetTrigger must be the same one given to this method as claimTrigger.
        a.AddTransition(claimTrigger, claimTrigger);
        // Lets a cell go straight to the pressed-in look without playing the pop first.
        a.AddTransition(DailyItem.TodayTrigger, DailyItem.TodayTrigger);
        a.DefaultState = "Idle";
    }
}
