/*
 * Builds the object trees for the star chest popup, the daily-task popup and their home tab
 * buttons, and attaches the components that run them. Register ties each popup name to its
 * builder; the buttons are built by whoever calls their methods. The daily-task popup stacks one
 * TaskRow per task id and a BonusRow, each holding overlapping groups for unfinished, collectable
 * and finished. Parts that depend on progress start empty or hidden, and the attached components
 * find them by name, so names are part of the contract. ClaimStarsPose is the one piece of motion
 * worked out here: it drives the chest button from a single progress value.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Morvela3D;

/// <summary>
/// The layouts of the star chest popup, the daily-task popup and their two home tab buttons (the star
/// chest with its fill, the daily tasks with badge, countdown and lock).
/// </summary>
public static class RewardsTemplates
{
    public const string StarChestButtonName = "StarChest";
    public const string DailyTaskButtonName = "DailyTaskButton";
    public const string CollectButtonName = "CollectButton";
    /// <summary>
    /// Must not exceed the length of TaskIcons, because TaskRow indexes that array with the row
    /// number and would throw for a row without an icon.
    /// </summary>
    public const int TaskRows = 3;
    static readonly Color32 Ink = Color32.FromHex(0x3B1C78);

    /// <summary>The icon of each task row, by task id.</summary>
    static readonly string[] TaskIcons = { "chest_blue", "coin", "star" };

    public static void Register()
    {
        // Theme.Current is read when the popup is built, not when it is registered, so a theme set
        // later is still picked up.
        Popups.RegisterTemplate(UINameConstants.StarChest, () => BuildStarChestPopup(Theme.Current));
        Popups.RegisterTemplate(UINameConstants.DailyTask, () => BuildDailyTaskPopup(Theme.Current));
    }

    /// <summary>
    /// Outlined text for coloured backgrounds. The outline is 9% of the font size, so a size of 40
    /// gets 3.6 and the look holds at any size.
    /// </summary>
    static TextStyle Big(Theme t, float size) => t.Counter with { Size = size, Outline = Ink, OutlineWidth = size * 0.09f };

    /// <summary>
    /// Plain dark text without an outline of its own, meant for the light panels and rows; Big is
    /// its counterpart.
    /// </summary>
    static TextStyle Dark(Theme t, float size) => t.Body with { Size = size, Color = t.Palette.TextDark, Bold = true };

    /// <summary>
    /// Anchor falls back to the centre when left out. The image ignores raycasts, so an icon placed
    /// on a button does not take the taps meant for it.
    /// </summary>
    public static GameObject Icon(string name, string iconId, Vector2 size, Anchor? anchor = null, Vector2? position = null)
    {
        var go = Ui.Image(name, null, anchor: anchor ?? Anchor.Center, size: size, position: position, raycastTarget: false);
        // The image is created with no sprite; the loader gets a reference made of the catalogue
        // prefix and the id. An id must therefore exist in the art catalogue under that prefix.
        go.AddComponent<SpriteRefImageLoader>().spriteReference = new AssetRef<Sprite>(ArtCatalog.IconPrefix + iconId);
        return go;
    }

    static GameObject Keyed(GameObject text, string key, string fallback) => ShellTemplates.Localized(text, key, fallback);

    // ---------------------------------------------------------------- the star chest

    public static GameObject BuildStarChestPopup(Theme t)
    {
        // Starts with no width and has its pivot on the left edge, so setting the width alone
        // makes it grow to the right. A width of WIDTH_BAR fills the track exactly, and half of
        // that reaches its middle.
        var fill = Ui.Panel("Fill", new PanelStyle { Fill = Color32.FromHex(0xFFE066), FillBottom = Color32.FromHex(0xF5A623), Radius = 999f, Highlight = new Color32(255, 255, 255, 90) },
            anchor: Anchor.Left, size: new Vector2(0, 46), raycastTarget: false).With(go => go.Rect().Pivot = new Vector2(0, 0.5f));
        // The bar is 24 wider and 24 higher than the track inside it (70 against 46), and the
        // track sits 12 in, which leaves an even margin of 12 all round. Glint and Progress come
        // after the fill among the children, so they are drawn over it.
        var root = Ui.Node(UINameConstants.StarChest, children: new[]
        {
            PopupTemplates.Frame(t, t.Header, new Vector2(900, 1140), new[]
            {
                Ui.Node("Glow", anchor: Anchor.Top, size: new Vector2(10, 10), position: new Vector2(0, -400)),
                Icon("ChestIcon", "chest_gold", new Vector2(360, 360), Anchor.Top, new Vector2(0, -220)).With<Breathe>(b => { b.amount = 0.04f; b.period = 1.6f; }),
                Keyed(Ui.Text("Description", "Win levels to collect stars and fill the chest!", Dark(t, 42f), anchor: Anchor.Top, size: new Vector2(760, 150),
                    position: new Vector2(0, -600)), "UI_STAR_CHEST_DES", "Win levels to collect stars and fill the chest!"),
                Ui.Panel("Bar", new PanelStyle { Fill = new Color32(60, 40, 110, 255), Radius = 999f, Border = Color32.White, BorderWidth = 5f },
                    anchor: Anchor.Top, size: new Vector2(StarChestPopup.WIDTH_BAR + 24, 70), position: new Vector2(30, -770), raycastTarget: false, children: new[]
                {
                    Ui.Node("Track", anchor: Anchor.Left, size: new Vector2(StarChestPopup.WIDTH_BAR, 46), position: new Vector2(12, 0), children: new[]
                    {
                        fill,
                        Ui.Panel("Glint", new PanelStyle { Fill = new Color32(255, 255, 255, 200), Radius = 999f }, anchor: Anchor.Left, size: new Vector2(18, 40), raycastTarget: false),
                    }).With(go => go.Rect().Pivot = new Vector2(0, 0.5f)),
                    Ui.Text("Progress", "0/0", Big(t, 40f), anchor: Anchor.Stretch, literal: true, wrap: false),
                }),
                Icon("StarIcon", "star", new Vector2(110, 110), Anchor.Top, new Vector2(-300, -750)),
                OpenChestTemplate.Labelled(Ui.Button("ContinueButton", t.ConfirmButton, "Continue", anchor: Anchor.Bottom, size: new Vector2(480, 150),
                    position: new Vector2(0, 60)), "UI_CONTINUE", "Continue"),
            }, PopUpManager.TitleName),
        });
        // The title object is made by Frame under the name passed to it, so it can only be found
        // and given its key once the tree exists. The same name has to be used in both places.
        Keyed(root.FindDeep(PopUpManager.TitleName)!, "UI_STAR_CHEST", "Star Chest");
        return root.With<UIPopup>().With<StarChestPopup>(p => p.canHideByOverlay = true);
    }

    /// <summary>The tab's star chest: the chest, its fill under it, and the star that flies in when stars arrive.</summary>
    public static GameObject BuildStarChestButton(Theme t) =>
        Ui.Button(StarChestButtonName, new ButtonStyle { Panel = new PanelStyle { Fill = Color32.Clear }, PressedScale = 0.92f }, "",
            anchor: Anchor.Left, size: new Vector2(200, 230), position: new Vector2(120, 20), children: new[]
        {
            Icon("ChestIcon", "chest_gold", new Vector2(180, 180), Anchor.Top, new Vector2(0, 0)),
            Ui.ValueBar("ChestFill", 0.1f, new Color32(46, 26, 120, 220), Color32.FromHex(0xFFC83D), anchor: Anchor.Bottom,
                size: new Vector2(180, 40), position: new Vector2(0, 20), inset: 5f),
            Icon("BarStar", "star", new Vector2(64, 64), Anchor.Bottom, new Vector2(-92, 8)),
            Ui.Text("StarsNum", "", Big(t, 56f), anchor: Anchor.Top, size: new Vector2(220, 80), position: new Vector2(0, 40), literal: true, wrap: false)
                .With(go => go.SetActive(false)),
            Icon("FlyingStar", "star", new Vector2(110, 110)).With(go => go.SetActive(false)),
        })
        .With<Animator>(a =>
        {
            // Plays once for 2 s and then goes on to Rest by itself. ClaimStarsPose looks its
            // parts up under the animator's own object, so it also works on a copy of this button.
            a.AddState(ButtonChest.CLAIM_STARS_ANIM, 2f, pose: ClaimStarsPose, next: "Rest");
            // Holds the last moment of the claim: star hidden, chest at scale 1, count hidden. It
            // is applied again as the state loops, so a scale set on ChestIcon from elsewhere
            // would not last.
            a.AddState("Rest", 1f, loop: true, pose: (an, p) => ClaimStarsPose(an, 1f));
            a.DefaultState = "Rest";
        });

    /// <summary>The star comes from the level pill to the chest; the chest hops, "+N" rises and fades.</summary>
    static void ClaimStarsPose(Animator a, float p)
    {
        var go = a.GameObject;
        var star = go.FindDeep("FlyingStar");
        var num = go.FindDeep("StarsNum");
        var icon = go.FindDeep("ChestIcon");
        // The fraction of the animation at which the star lands. It has to lie strictly between 0
        // and 1, because both it and 1 - arrive are used as divisors below.
        float arrive = ButtonChest.ArrivalAt;
        if (star != null)
        {
            bool flying = p < arrive;
            // Changes the active state only when it differs, as this runs on every animated frame.
            if (star.ActiveSelf != flying) star.SetActive(flying);
            // The quadratic ease starts slowly and speeds up towards the chest: halfway through
            // the flight, f is only 0.25.
            float f = Ease.Evaluate(EaseType.InQuad, Math.Clamp(p / arrive, 0f, 1f));
            var rt = RectTransform.Of(star);
            // A straight path from (400, 420) to (0, 10) with a sine arc added, which is 0 at both
            // ends and 160 in the middle. At f = 0.5 the star is at (200, 215 + 160) = (200, 375).
            rt.AnchoredPosition = Vector2.Lerp(new Vector2(400, 420), new Vector2(0, 10), f) + new Vector2(0, 160f * MathF.Sin(f * MathF.PI));
            // Shrinks from 1.6 at the start to 0.8 on landing.
            rt.LocalScale = new Vector2(1.6f - 0.8f * f);
        }
        if (icon != null)
        {
            // Progress since the landing, from 0 to 1. It is held at 0 during the flight, so the
            // chest stays at scale 1 until the star arrives.
            float k = p < arrive ? 0f : (p - arrive) / (1f - arrive);
            // The hop takes only the first third of the remaining time: it peaks at 1.22 when k is
            // 1/6 and is back to 1 at 1/3. The Min holds it there; without it the sine would carry
            // on and shrink the chest.
            RectTransform.Of(icon).LocalScale = new Vector2(1f + 0.22f * MathF.Sin(MathF.Min(k * 3f, 1f) * MathF.PI));
        }
        if (num != null)
        {
            // Excluding p = 1 is what keeps the count hidden in Rest, which poses at exactly 1.
            bool shown = p >= arrive && p < 1f;
            if (num.ActiveSelf != shown) num.SetActive(shown);
            float k = Math.Clamp((p - arrive) / (1f - arrive), 0f, 1f);
            RectTransform.Of(num).AnchoredPosition = new Vector2(0, 40 + 90 * k);
            // Fading with the square of k keeps the number readable for longer: halfway up, alpha
            // is still 255 * 0.75, about 191, and it reaches 0 at the top. Meanwhile the text
            // rises from 40 to 130.
            if (num.GetComponent<Text>() is { } text) text.Color = new Color32(255, 255, 255, (byte)(255 * (1f - k * k)));
        }
    }

    // ---------------------------------------------------------------- daily tasks

    public static GameObject BuildDailyTaskButton(Theme t) =>
        Ui.Button(DailyTaskButtonName, t.PrimaryButton with
        {
            Panel = t.PrimaryButton.Panel with { Radius = 40f, Fill = Color32.FromHex(0x8A5CF6), FillBottom = Color32.FromHex(0x5B35C9), BottomEdge = Color32.FromHex(0x3F2296) },
            Size = new Vector2(170, 170),
        }, "", anchor: Anchor.Right, size: new Vector2(160, 160), position: new Vector2(-16, -250), children: new[]
        {
            Ui.Node("IconGroup", anchor: Anchor.Stretch, children: new[]
            {
                Icon("Icon", "tasks", new Vector2(110, 110), Anchor.Center, new Vector2(0, 16)),
                Keyed(Ui.Text("Label", "Daily Tasks", Big(t, 26f) with { AutoSizeMin = 16f }, anchor: Anchor.Bottom, size: new Vector2(166, 44), position: new Vector2(0, 14), wrap: false),
                    "UI_DAILY_TASKS", "Daily Tasks"),
            }),
            Ui.Node("LockedGroup", anchor: Anchor.Stretch, children: new[]
            {
                Icon("Lock", "lock", new Vector2(96, 96), Anchor.Center, new Vector2(0, 18)),
                Ui.Text("UnlockLevel", "Lv.5", Big(t, 36f), anchor: Anchor.Bottom, size: new Vector2(160, 50), position: new Vector2(0, 14), literal: true, wrap: false),
            }).With(go => go.SetActive(false)),
            Ui.Panel("Badge", new PanelStyle { Fill = t.Palette.Danger, FillBottom = t.Palette.DangerDark, Radius = 999f, Border = Color32.White, BorderWidth = 5f },
                anchor: Anchor.TopRight, size: new Vector2(62, 62), position: new Vector2(8, 8), raycastTarget: false, children: new[]
            {
                Ui.Text("Mark", "!", Big(t, 44f), anchor: Anchor.Stretch, literal: true),
            }).With(go => go.SetActive(false)).With<Breathe>(b => { b.amount = 0.12f; b.period = 0.9f; }),
            Ui.Panel("TimerGroup", t.Pill with { Fill = new Color32(46, 26, 120, 230), Border = Color32.FromHex(0xFFD54F), BorderWidth = 3f },
                anchor: Anchor.Bottom, size: new Vector2(190, 54), position: new Vector2(0, -36), raycastTarget: false, children: new[]
            {
                Ui.Text("Timer", "00:00", Big(t, 32f), anchor: Anchor.Stretch, literal: true, wrap: false),
            }).With(go => go.SetActive(false)),
        });

    /// <summary>
    /// Builds the whole popup with placeholder texts such as 00:00 and 0/0; DailyTaskPopup and the
    /// row components have to fill in the real values.
    /// </summary>
    public static GameObject BuildDailyTaskPopup(Theme t)
    {
        var rows = new List<GameObject>();
        // The row number doubles as the task id: it picks the icon, names the object Task0 to
        // Task2 and is compared with DailyTaskType in TaskRow. The three rows, the bonus row and
        // the gaps need 3 * 230 + 300 + 3 * 24 = 1062 of the column's 1200, so one more task row
        // would not fit.
        for (int i = 0; i < TaskRows; i++) rows.Add(TaskRow(t, i));
        var root = Ui.Node(UINameConstants.DailyTask, children: new[]
        {
            PopupTemplates.Frame(t, t.Header, new Vector2(980, 1390), new GameObject[]
            {
                Ui.Panel("TimerPill", t.Pill with { Fill = new Color32(90, 58, 34, 40) }, anchor: Anchor.Top, size: new Vector2(420, 70), position: new Vector2(0, -150),
                    raycastTarget: false, children: new[]
                {
                    Icon("Clock", "clock", new Vector2(60, 60), Anchor.Left, new Vector2(40, 0)),
                    Ui.Text("Timer", "00:00", Dark(t, 40f), anchor: Anchor.Stretch, literal: true, wrap: false).With(go => go.Rect().OffsetMin = new Vector2(60, 0)),
                }),
                Ui.Column("Rows", spacing: 24f, anchor: Anchor.Top, size: new Vector2(900, 1200), position: new Vector2(0, -250),
                    children: rows.Append(BonusRow(t))),
                Ui.Button("CloseButton", t.RoundButton, "✕", anchor: Anchor.TopRight, position: new Vector2(30, 30)),
            }, PopUpManager.TitleName),
        });
        Keyed(root.FindDeep(PopUpManager.TitleName)!, "UI_DAILY_TASKS", "Daily Tasks");
        return root.With<UIPopup>().With<DailyTaskPopup>(p => p.canHideByOverlay = true);
    }

    /// <summary>
    /// The common look of task and bonus rows. BonusRow replaces the fill and border colours but
    /// keeps the border width of 4.
    /// </summary>
    static PanelStyle RowStyle(Theme t) => t.Card with { Fill = Color32.White, Border = t.Palette.SurfaceAlt, BorderWidth = 4f };

    // the coin icon is part of the reward's text
    static GameObject CoinAmount(Theme t, string name, float size) =>
        Ui.Row(name + "Group", spacing: 6f, size: new Vector2(200, 70), children: new[]
        {
            Ui.Text("RewardCoin", "0", Big(t, size * 0.8f), size: new Vector2(200, 70), wrap: false)
                .With(go => { var text = go.GetComponent<Text>()!; text.Alignment = TextAlign.Left; text.Sprites = ShopTemplates.InlineIcons; }),
        });

    /// <summary>
    /// UnDone, Collect and Done fill the same rectangle, so only one may be active at a time;
    /// UnDone is the one shown at first. Inside it the bar takes 280, the reward runs from 290 to
    /// 480 and the shop button starts at 485, so all three fit side by side. UnDone and Collect
    /// each hold a text named RewardCoin, and names repeat from row to row, so look parts up from
    /// the right group and not from the popup's root. The shop shortcut is enabled just for the
    /// free coin task.
    /// </summary>
    static GameObject TaskRow(Theme t, int id) =>
        Ui.Panel("Task" + id, RowStyle(t), size: new Vector2(900, 230), children: new[]
        {
            Ui.Panel("IconDisc", new PanelStyle { Fill = t.Palette.Surface, Radius = 999f }, anchor: Anchor.Left, size: new Vector2(160, 160), position: new Vector2(30, 0),
                raycastTarget: false, children: new[] { Icon("Icon", TaskIcons[id], new Vector2(130, 130)) }),
            Ui.Text("TaskName", "", Dark(t, 40f) with { AutoSizeMin = 26f }, anchor: Anchor.TopLeft, size: new Vector2(660, 90), position: new Vector2(215, -22), wrap: true)
                .With(go => go.GetComponent<Text>()!.Alignment = TextAlign.Left),
            Ui.Node("UnDone", anchor: Anchor.BottomLeft, size: new Vector2(655, 110), position: new Vector2(215, 18), children: new[]
            {
                Ui.ValueBar("ProgressBar", 0f, new Color32(90, 58, 34, 50), t.Palette.Primary, anchor: Anchor.Left, size: new Vector2(280, 60)),
                Ui.Text("ProgressText", "0/0", Big(t, 38f), anchor: Anchor.Left, size: new Vector2(280, 60), literal: true, wrap: false),
                Ui.Node("Reward", anchor: Anchor.Left, size: new Vector2(190, 70), position: new Vector2(290, 0), children: new[] { CoinAmount(t, "Coins", 60f) }),
                OpenChestTemplate.Labelled(Ui.Button("GoThereButton", t.AccentButton with { Label = t.AccentButton.Label with { Size = 34f, AutoSizeMin = 22f } }, "Shop",
                    anchor: Anchor.Right, size: new Vector2(170, 90)), "UI_SHOP", "Shop").With(go => go.SetActive(false)),
            }),
            Ui.Node("Collect", anchor: Anchor.BottomLeft, size: new Vector2(655, 110), position: new Vector2(215, 18), children: new[]
            {
                Ui.Button(CollectButtonName, t.ConfirmButton with { Label = t.ConfirmButton.Label with { Size = 40f } }, "", anchor: Anchor.Right,
                    size: new Vector2(330, 100), children: new[] { CoinAmount(t, "Coins", 62f) })
                    .With<Breathe>(b => { b.amount = 0.03f; b.period = 1.2f; }),
            }).With(go => go.SetActive(false)),
            Ui.Node("Done", anchor: Anchor.BottomLeft, size: new Vector2(655, 110), position: new Vector2(215, 18), children: new[]
            {
                Icon("Check", "check", new Vector2(80, 80), Anchor.Left),
                Keyed(Ui.Text("Claimed", "Claimed", Dark(t, 40f) with { Color = t.Palette.ConfirmDark }, anchor: Anchor.Left, size: new Vector2(400, 80),
                    position: new Vector2(100, 0), wrap: false), "UI_CLAIMED", "Claimed").With(go => go.GetComponent<Text>()!.Alignment = TextAlign.Left),
            }).With(go => go.SetActive(false)),
        }).With<TaskItem>(item => item.enableShopShortcut = id == (int)DailyTaskType.GET_FREE_COIN);

    /// <summary>
    /// Uses the part names of TaskRow for its name, progress, button and states, but has no coin
    /// reward or shop button, so code shared by both kinds of row must allow for those being
    /// absent. The three state groups again share one rectangle, which ends at 290 + 580 = 870 and
    /// so leaves 30 free on the right, as in the task rows. TaskItemChest, not TaskItem, runs this
    /// row.
    /// </summary>
    static GameObject BonusRow(Theme t) =>
        Ui.Panel("BonusChest", RowStyle(t) with { Fill = Color32.FromHex(0xFFF3C4), Border = Color32.FromHex(0xFFC83D) }, size: new Vector2(900, 300), children: new[]
        {
            Icon("Icon", "chest_gold", new Vector2(230, 230), Anchor.Left, new Vector2(40, 0)).With<Breathe>(b => { b.amount = 0.04f; b.period = 1.5f; }),
            Ui.Text("TaskName", "", Dark(t, 40f) with { AutoSizeMin = 26f }, anchor: Anchor.TopLeft, size: new Vector2(580, 120), position: new Vector2(290, -30), wrap: true)
                .With(go => go.GetComponent<Text>()!.Alignment = TextAlign.Left),
            Ui.Node("UnDone", anchor: Anchor.BottomLeft, size: new Vector2(580, 100), position: new Vector2(290, 36), children: new[]
            {
                Ui.ValueBar("ProgressBar", 0f, new Color32(90, 58, 34, 50), t.Palette.Accent, anchor: Anchor.Left, size: new Vector2(560, 64)),
                Ui.Text("ProgressText", "0/0", Big(t, 40f), anchor: Anchor.Left, size: new Vector2(560, 64), literal: true, wrap: false),
            }),
            Ui.Node("Collect", anchor: Anchor.BottomLeft, size: new Vector2(580, 100), position: new Vector2(290, 36), children: new[]
            {
                OpenChestTemplate.Labelled(Ui.Button(CollectButtonName, t.ConfirmButton with { Label = t.ConfirmButton.Label with { Size = 48f } }, "Open",
                    anchor: Anchor.Left, size: new Vector2(380, 100)), "UI_OPEN", "Open").With<Breathe>(b => { b.amount = 0.04f; b.period = 1f; }),
            }).With(go => go.SetActive(false)),
            Ui.Node("Done", anchor: Anchor.BottomLeft, size: new Vector2(580, 100), position: new Vector2(290, 36), children: new[]
            {
                Icon("Check", "check", new Vector2(80, 80), Anchor.Left),
                Keyed(Ui.Text("Claimed", "Claimed", Dark(t, 40f) with { Color = t.Palette.ConfirmDark }, anchor: Anchor.Left, size: new Vector2(400, 80),
                    position: new Vector2(100, 0), wrap: false), "UI_CLAIMED", "Claimed").With(go => go.GetComponent<Text>()!.Alignment = TextAlign.Left),
            }).With(go => go.SetActive(false)),
        }).With<TaskItemChest>();
}
