/*
 * Builds the object trees of the pause popup and the hint popup and connects them to the
 * components that run them. BuildPause creates the pause page, learn page and confirmation, adds
 * PausePopup, links the two PauseTab components to each other and attaches the button handlers.
 * BuildHint does the same for HintPopup, with one button over the whole popup. Parts are found by
 * name after the tree is built, so child names and lookups must change together.
 * PausePopup.Register passes both builders to Popups as templates.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Morvela3D;

/// <summary>
/// The layouts of the pause popup (two tabs over one panel: the pause page and the learn page, plus the
/// restart confirmation) and of the hint popup (title, picture, description, tap to continue).
/// </summary>
public static class PauseTemplate
{
    /// <summary>
    /// Used both to name the tab buttons and to find them again when their PauseTab components are
    /// added.
    /// </summary>
    public const string TabPauseName = "TabPause";
    public const string TabLearnName = "TabLearn";
    public const string TapCatcherName = "TapCatcher";
    /// <summary>
    /// Joins the prefix and the enum member's name, so renaming a member also renames its object in
    /// the learn page.
    /// </summary>
    public static string LearnItemName(HintType type) => "Learn_" + type;

    /// <summary>The mechanics the learn tab explains, in its order.</summary>
    public static readonly HintType[] LearnTypes = Enum.GetValues<HintType>().Where(h => h != HintType.NONE).ToArray();

    static GameObject Keyed(GameObject go, string key) => SelectBoosterTemplate.Keyed(go, key);

    /// <summary>
    /// Makes the dark, outline-free variant used on pale panels. "with" works on a copy, so the
    /// theme's own style stays as it was, and callers can add further changes to the result.
    /// </summary>
    static TextStyle Dark(Theme t, TextStyle s) => s with { Color = t.Palette.TextDark, OutlineWidth = 0f };

    /// <summary>
    /// The order matters: the pages go into the frame, the frame and confirmation into the root,
    /// and only then do the lookups from the root find their targets. The tabs come after that,
    /// since each needs its page and the other tab.
    /// </summary>
    public static GameObject BuildPause(Theme t)
    {
        var pausePage = Ui.Node("PausePage", anchor: Anchor.Stretch, children: new[]
        {
            Ui.Row("Stars", spacing: 14f, anchor: Anchor.Top, size: new Vector2(500, 110), position: new Vector2(0, -250), children: new[]
            {
                Ui.Image("StarIcon", SelectBoosterTemplate.Icon("star"), size: new Vector2(100, 100)),
                Ui.Text("TxtStars", "0", Dark(t, t.Title with { Size = 84f }), size: new Vector2(200, 110), literal: true),
            }),
            Ui.Node("GraphicsGroup", anchor: Anchor.Top, size: new Vector2(760, 130), position: new Vector2(0, -400), children: new[]
            {
                Keyed(Ui.Text("GraphicsLabel", "Graphics", Dark(t, t.Heading) with { Align = TextAlign.Left }, anchor: Anchor.Left, size: new Vector2(320, 110),
                    position: new Vector2(0, 0)), "UI_GRAPHICS"),
                Ui.Dropdown(PausePopup.QualityName, t.PrimaryButton, new[] { "Low", "Medium", "High" }, anchor: Anchor.Right, size: new Vector2(420, 120),
                    position: new Vector2(0, 0), itemStyle: t.PrimaryButton),
            }),
            Keyed(Ui.Button(PausePopup.RestartButtonName, t.ConfirmButton, "Restart", anchor: Anchor.Bottom, size: new Vector2(520, 160),
                position: new Vector2(0, 250)), "UI_RESTART"),
            Keyed(Ui.Button(PausePopup.QuitButtonName, t.DangerButton, "Quit", anchor: Anchor.Bottom, size: new Vector2(520, 160),
                position: new Vector2(0, 70)), "UI_QUIT"),
        });

        // Two columns of 380 with a gap of 24 take 784 of the 800 units. In height, four rows of
        // 200 with three gaps of 20 take 860 of 900, so eight entries fit and a ninth would need
        // more room or smaller cells.
        var learnPage = Ui.Node("LearnPage", anchor: Anchor.Stretch, children: new[]
        {
            Ui.Grid("Items", new Vector2(380, 200), spacing: new Vector2(24, 20), columns: 2, anchor: Anchor.Top, size: new Vector2(800, 900),
                position: new Vector2(0, -230), children: LearnTypes.Select(h => LearnEntry(t, h)).ToArray()),
        }).With<LearnContent>();

        // The tabs are 380 wide with centres 400 apart, which leaves 20 units between them. Both
        // pages share the area beneath, so only one may be active.
        var frame = PopupTemplates.Frame(t, t.Header, new Vector2(900, 1180), new GameObject[]
        {
            Tab(t, TabPauseName, "UI_PAUSE", "Paused", new Vector2(-200, -120)),
            Tab(t, TabLearnName, "UI_LEARN", "How to Play", new Vector2(200, -120)),
            pausePage,
            learnPage,
            Ui.Button(PausePopup.CloseButtonName, t.RoundButton, "✕", anchor: Anchor.TopRight, position: new Vector2(30, 30)),
        }, "Title");

        // A separate frame beside the pause frame, because PausePopup hides one while it shows the
        // other. The stars and streak texts share one position; the restart handler turns on the
        // streak text when there is a streak, otherwise the stars text.
        var confirm = PopupTemplates.Frame(t, t.Header with { Fill = Theme.Lighten(t.Palette.Danger, 0.12f), FillBottom = t.Palette.Danger }, new Vector2(880, 760), new GameObject[]
        {
            Keyed(Ui.Text("TitleStars", "", Dark(t, t.Body) with { AutoSizeMin = 30f }, anchor: Anchor.Center, size: new Vector2(740, 220),
                position: new Vector2(0, 30), overflow: TextOverflow.Ellipsis), "UI_LOSE_STARS"),
            Keyed(Ui.Text("TitleStreak", "", Dark(t, t.Body) with { AutoSizeMin = 30f }, anchor: Anchor.Center, size: new Vector2(740, 220),
                position: new Vector2(0, 30), overflow: TextOverflow.Ellipsis), "UI_LOSE_STREAK"),
            Ui.Row("Buttons", spacing: 40f, anchor: Anchor.Bottom, size: new Vector2(780, 150), position: new Vector2(0, 70), children: new[]
            {
                Keyed(Ui.Button(PausePopup.YesButtonName, t.DangerButton, "Restart", size: new Vector2(340, 150)), "UI_RESTART"),
                Keyed(Ui.Button(PausePopup.NoButtonName, t.ConfirmButton, "No", size: new Vector2(340, 150)), "UI_NO"),
            }),
        }, "ConfirmTitle");
        confirm.Name = "Confirm";
        Keyed(confirm.FindDeep("ConfirmTitle")!, "UI_ARE_YOU_SURE");
        // Starts hidden and is shown by OnBtnRestartPressed only when stars or a win streak are at
        // stake.
        confirm.SetActive(false);

        var root = Ui.Node(UINameConstants.Pause, children: new[] { frame, confirm }).With<UIPopup>();
        var c = root.AddComponent<PausePopup>();
        c.popup = root.GetComponent<UIPopup>();
        // The whole frame, with its tabs and close button, not just the pause page, so opening the
        // confirmation hides them all.
        c.pause = frame;
        c.confirm = confirm;
        c.txtStars = root.Find<Text>("TxtStars");
        // The confirmation's title has a different name, "ConfirmTitle", so this search from the
        // root means the pause frame's title, which Initialize fills with the level number.
        c.txtTitle = root.Find<Text>("Title");
        c.graphicsGroup = root.FindDeep("GraphicsGroup");
        c.qualityDropDown = root.Find<Dropdown>(PausePopup.QualityName);
        c.titleStars = confirm.FindDeep("TitleStars");
        c.titleStreak = confirm.FindDeep("TitleStreak");

        // Both components must exist before the assignments below, because each tab stores the
        // other as its neighbour. The lit face is looked up within each tab, since both have a
        // child named "On".
        var tabPause = root.FindDeep(TabPauseName)!.AddComponent<PauseTab>();
        var tabLearn = root.FindDeep(TabLearnName)!.AddComponent<PauseTab>();
        (tabPause.bgTabOn, tabPause.content, tabPause.neighborTab) = (tabPause.GameObject.FindDeep("On"), pausePage, tabLearn);
        (tabLearn.bgTabOn, tabLearn.content, tabLearn.neighborTab) = (tabLearn.GameObject.FindDeep("On"), learnPage, tabPause);
        tabPause.GameObject.GetComponent<Button>()!.onClick.AddListener(tabPause.ActiveTab);
        tabLearn.GameObject.GetComponent<Button>()!.onClick.AddListener(tabLearn.ActiveTab);
        c.tabPause = tabPause;
        // Only the page is hidden here. The learn tab's lit face goes off when PausePopup.Start
        // activates the pause tab, which deactivates its neighbour.
        learnPage.SetActive(false);

        var content = learnPage.GetComponent<LearnContent>()!;
        // The learn page has just been hidden, so includeInactive is needed; without it the search
        // would skip the entries, and they would have neither a content reference nor a click
        // handler.
        foreach (var item in learnPage.GetComponentsInChildren<LearnItem>(includeInactive: true))
        {
            item.learnContent = content;
            item.GameObject.GetComponent<Button>()!.onClick.AddListener(item.OnClickLearnItem);
        }
        root.Find<Button>(PausePopup.CloseButtonName)!.onClick.AddListener(c.OnBtnXPressed);
        root.Find<Button>(PausePopup.RestartButtonName)!.onClick.AddListener(c.OnBtnRestartPressed);
        root.Find<Button>(PausePopup.QuitButtonName)!.onClick.AddListener(c.OnBtnQuitPressed);
        root.Find<Button>(PausePopup.YesButtonName)!.onClick.AddListener(c.OnBtnYesPressed);
        root.Find<Button>(PausePopup.NoButtonName)!.onClick.AddListener(c.OnBtnNoPressed);
        return root;
    }

    /// <summary>A tab: a pale pill, with its lit face ("On") shown while its page is.</summary>
    static GameObject Tab(Theme t, string name, string key, string fallback, Vector2 position)
    {
        // The nested "with" replaces only the two fill colours and keeps the rest of the primary
        // button's look. The button's own text is empty because the label is a child, and the lit
        // face ignores raycasts so that taps still reach the button.
        var tab = Ui.Button(name, t.PrimaryButton with { Panel = t.PrimaryButton.Panel with { Fill = new Color32(200, 190, 230), FillBottom = new Color32(170, 160, 210) } },
            "", anchor: Anchor.Top, size: new Vector2(380, 120), position: position, children: new[]
        {
            Ui.Panel("On", t.AccentButton.Panel, anchor: Anchor.Stretch, raycastTarget: false),
            Ui.Text("TabLabel", fallback, t.Caption with { Bold = true, Size = 44f, Color = Color32.White, Outline = t.Palette.TextOutline, OutlineWidth = 3f },
                anchor: Anchor.Stretch, wrap: false),
        });
        Keyed(tab.FindDeep("TabLabel")!, key);
        return tab;
    }

    /// <summary>
    /// The enum name drives the whole entry: lowercased after "hint_" it gives the icon id, and
    /// unchanged it is both the text key and the fallback label. A member named Abc would need the
    /// icon "hint_abc" and the key "Abc". The invariant lowercasing keeps the id the same in each
    /// system language.
    /// </summary>
    static GameObject LearnEntry(Theme t, HintType type)
    {
        string id = "hint_" + type.ToString().ToLowerInvariant();
        var go = Ui.Button(LearnItemName(type), t.PrimaryButton with { Panel = t.Popup with { Fill = new Color32(255, 248, 230), Radius = 28f } }, "",
            size: new Vector2(380, 200), children: new[]
        {
            Ui.Image("Icon", SelectBoosterTemplate.Icon(id), anchor: Anchor.Left, size: new Vector2(160, 160), position: new Vector2(16, 0)),
            Ui.Text("Name", type.ToString(), Dark(t, t.Caption) with { Bold = true, AutoSizeMin = 22f }, anchor: Anchor.Right, size: new Vector2(200, 160),
                position: new Vector2(-10, 0), overflow: TextOverflow.Ellipsis),
        });
        Keyed(go.FindDeep("Name")!, type.ToString());
        // Only the type is set here; BuildPause adds the content reference and the click handler
        // once the whole page exists.
        go.AddComponent<LearnItem>().hintType = type;
        return go;
    }

    /// <summary>
    /// The picture begins with no sprite and zero alpha, so an empty image never shows as a white
    /// square; whoever sets the sprite must raise the alpha as well. The description is inset by 30
    /// at the sides and 20 at top and bottom, which leaves 740 by 250 units of the 800 by 290 plate
    /// for its text.
    /// </summary>
    public static GameObject BuildHint(Theme t)
    {
        var frame = PopupTemplates.Frame(t, t.Header, new Vector2(900, 1120), new GameObject[]
        {
            Ui.Image("Icon", null, anchor: Anchor.Top, size: new Vector2(440, 440), position: new Vector2(0, -130))
                .With<Image>(i => { i.PreserveAspect = true; i.Color = new Color32(255, 255, 255, 0); }),
            // a dark plate under the description, so its highlighted number reads
            Ui.Panel("DescriptionPlate", new PanelStyle { Fill = Color32.FromHex(0x4A3470), FillBottom = Color32.FromHex(0x35245A), Radius = 36f },
                anchor: Anchor.Top, size: new Vector2(800, 290), position: new Vector2(0, -600), raycastTarget: false, children: new[]
            {
                Ui.Text("Description", "", t.Body with { Color = Color32.White, AutoSizeMin = 30f }, anchor: Anchor.Stretch, overflow: TextOverflow.Ellipsis)
                    .With(go => { go.Rect().OffsetMin = new Vector2(30, 20); go.Rect().OffsetMax = new Vector2(-30, -20); }),
            }),
            Ui.Text("TapToContinue", "Tap to continue", t.Caption with { Bold = true, Color = t.Palette.TextDark }, anchor: Anchor.Bottom,
                size: new Vector2(780, 80), position: new Vector2(0, 50)).With<Breathe>(b => { b.amount = 0.04f; b.period = 1.4f; }),
        }, "HintTitle");
        // The tap catcher is stretched with a zero size, meaning no difference from its parent, so
        // it covers the full root instead of being an empty button.
        var root = Ui.Node(UINameConstants.Hint, children: new[]
        {
            frame,
            // every tap on the popup, wherever it lands, is the popup's one tap
            Ui.Button(TapCatcherName, (Sprite?)null, anchor: Anchor.Stretch, size: Vector2.Zero),
        }).With<UIPopup>();
        var c = root.AddComponent<HintPopup>();
        c.uiPopup = root.GetComponent<UIPopup>();
        c.icon = root.Find<Image>("Icon");
        c.txtTitle = root.Find<Text>("HintTitle");
        c.txtDescription = root.Find<Text>("Description");
        c.tapToContinue = root.Find<Text>("TapToContinue");
        // Hidden only after the lookup, so HintPopup already holds the reference it needs to show
        // the prompt.
        c.tapToContinue?.GameObject.SetActive(false);
        // The popup's only button, so a tap anywhere goes to HintPopup.Hide, even while the prompt
        // is still hidden.
        root.Find<Button>(TapCatcherName)!.onClick.AddListener(c.Hide);
        return root;
    }
}
