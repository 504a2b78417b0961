/*
 * Builds the node trees of the settings page and its popups in code. Register hands Popups one
 * factory per popup name, while the page is built by BuildSettingsPage and then given its
 * behaviours by WirePage. Popup builders lay out the tree first and attach UIPopup and the popup's
 * own behaviour last, so the nodes exist by then. Node names are the link between layout and
 * behaviour: SettingMenu and the code here look nodes up by name, so a rename must be made on both
 * sides. Offsets are measured from the named anchor, with negative y going down.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The settings page (the home carousel's settings page) and the popups it opens: save progress, name, avatar, language, and the testers' console. Laid out
/// on the 1080-wide canvas.
/// </summary>
public static class SettingsTemplates
{
    static readonly Color32 Ink = Color32.FromHex(0x3B1C78);

    /// <summary>
    /// Each factory reads Theme.Current when it runs, not at registration, so a popup built later
    /// takes the theme in force at that moment.
    /// </summary>
    public static void Register()
    {
        Popups.RegisterTemplate(UINameConstants.SaveProgresssPopup, () => BuildSaveProgress(Theme.Current));
        Popups.RegisterTemplate(UINameConstants.ChangeNamePopup, () => BuildChangeName(Theme.Current));
        Popups.RegisterTemplate(UINameConstants.ChangeAvatarPopup, () => BuildChangeAvatar(Theme.Current));
        Popups.RegisterTemplate(UINameConstants.Language, () => BuildLanguage(Theme.Current));
        Popups.RegisterTemplate(UINameConstants.Cheat, () => BuildCheat(Theme.Current));
    }

    /// <summary>The page's behaviours: the page itself, its avatar picture and the sound panel.</summary>
    public static void WirePage(GameObject root)
    {
        // The node names must exist in the given tree, or the lookup yields null and the call
        // throws. SettingMenu.Awake fetches the AvatarItem from the Avatar node, which is why that
        // component is added before the page's own.
        root.FindDeep("Avatar")!.AddComponent<AvatarItem>();
        root.FindDeep("SoundPanel")!.AddComponent<BaseSettings>();
        root.AddComponent<SettingMenu>();
    }

    /// <summary>
    /// The id serves both as the sprite's name and as the key of the drawing, rendered at the
    /// catalogue's icon size.
    /// </summary>
    static Sprite Icon(string id) => new(id, IconArt.Build(id, Morvela3D.ArtCatalog.IconSize));

    /// <summary>
    /// The outline grows with the text at 9% of its size, so the page title at 84 gets an outline
    /// 7.56 wide. The theme's own style is left unchanged, because the with expression makes a
    /// copy.
    /// </summary>
    static TextStyle Big(Theme t, float size) => t.Counter with { Size = size, Outline = Ink, OutlineWidth = size * 0.09f };

    /// <summary>
    /// Yields a node again, so a localized text can be written in place inside a children list. The
    /// fallback repeats the English text the node was created with.
    /// </summary>
    static GameObject Loc(GameObject text, string key, string fallback) => ShellTemplates.Localized(text, key, fallback);

    /// <summary>
    /// The cell takes the name with a Cell suffix and the button keeps the bare one:
    /// ButtonMusicCell holds ButtonMusic, so a lookup of ButtonMusic finds the button. In the
    /// 240-high cell the picture spans 6 to 166 from the top and the label 174 to 234, which leaves
    /// 8 between them.
    /// </summary>
    static GameObject Toggle(string name, string onIcon, string offIcon, string key, string fallback, Theme t) =>
        Ui.Node(name + "Cell", size: new Vector2(220, 240), children: new[]
        {
            Ui.Button(name, Icon(onIcon), anchor: Anchor.Top, size: new Vector2(160, 160), position: new Vector2(0, -6))
                .With(go => go.AddComponent<ToggleButton>().Configure(b =>
                {
                    // The on picture is taken from the sprite the button was just created with, so
                    // a new toggle shows its on state until something changes it.
                    b.toggleOn = go.GetComponent<Image>()!.Sprite;
                    b.toggleOff = Icon(offIcon);
                    b.buttonImg = go.GetComponent<Image>();
                })),
            Loc(Ui.Text("Label", fallback, t.Body with { Size = 40f, Bold = true }, anchor: Anchor.Bottom, size: new Vector2(220, 60), position: new Vector2(0, 6), wrap: false), key, fallback),
        });

    /// <summary>
    /// Returns the component it was given, so fields can be set inside a single expression, as
    /// Toggle does right after AddComponent.
    /// </summary>
    static T Configure<T>(this T c, Action<T> configure)
    {
        configure(c);
        return c;
    }

    // ---------------------------------------------------------------- the page

    public static GameObject BuildSettingsPage(Theme t) =>
        Ui.Node("SettingMenu", anchor: Anchor.Stretch, children: new[]
        {
            Ui.SafeArea("Safe", children: new[]
            {
                Loc(Ui.Text("Title", "Settings", Big(t, 84f), anchor: Anchor.Top, size: new Vector2(1000, 120), position: new Vector2(0, -100), wrap: false), "UI_SETTINGS", "Settings"),
                BuildProfileCard(t),
                BuildSoundPanel(t),
                Ui.Column("Actions", spacing: 20f, anchor: Anchor.Top, size: new Vector2(860, 260), position: new Vector2(0, -1090), children: new[]
                {
                    Ui.Button("SaveProgressButton", t.PrimaryButton with { Label = t.PrimaryButton.Label with { Size = 52f } }, "Save Progress", size: new Vector2(720, 120))
                        .With(go => Loc(go.FindDeep("Label")!, "UI_SAVE_PROGRESS", "Save Progress")),
                    Ui.Button("RateButton", t.AccentButton with { Label = t.AccentButton.Label with { Size = 52f } }, "Rate Us", size: new Vector2(720, 120))
                        .With(go => Loc(go.FindDeep("Label")!, "UI_RATE_US", "Rate Us")),
                }),
                Ui.Node("Links", anchor: Anchor.Top, size: new Vector2(900, 90), position: new Vector2(0, -1360), children: new[]
                {
                    LinkButton("TermsButton", "UI_TERMS", "Terms of Use", t, Anchor.Left),
                    LinkButton("PrivacyButton", "UI_PRIVACY", "Privacy Policy", t, Anchor.Right),
                }),
            }),
        });

    /// <summary>
    /// The cast tells the compiler which Button overload is meant, as a bare null would not name
    /// the sprite one. With no sprite the link consists of its text and a thin line, and the line
    /// takes no raycasts. Two links 430 wide leave 40 between them in the 900-wide row.
    /// </summary>
    static GameObject LinkButton(string name, string key, string fallback, Theme t, Anchor anchor) =>
        Ui.Button(name, (Sprite?)null, anchor: anchor, size: new Vector2(430, 90), children: new[]
        {
            Loc(Ui.Text("Label", fallback, t.Body with { Size = 38f, Color = Theme.Lighten(t.Palette.TextDark, 0.15f), Bold = true }, anchor: Anchor.Stretch, wrap: false), key, fallback),
            Ui.Panel("Underline", new PanelStyle { Fill = Theme.Lighten(t.Palette.TextDark, 0.35f), Radius = 2f }, anchor: Anchor.Bottom, size: new Vector2(300, 4), position: new Vector2(0, 12), raycastTarget: false),
        });

    /// <summary>
    /// The card spans 230 to 570 below the top of the safe area, 30 above the sound panel. The
    /// avatar frame ends at x 300 (50 + 250), so the texts start at 330; the name runs to 750 and
    /// its edit button starts at 770 (900 - 40 - 90). Widening the name by more than 20 would put
    /// it under that button. From the bottom, the copy hint takes 18 to 68 and the id button 70 to
    /// 170.
    /// </summary>
    static GameObject BuildProfileCard(Theme t) =>
        Ui.Panel("Profile", t.Card, anchor: Anchor.Top, size: new Vector2(900, 340), position: new Vector2(0, -230), children: new[]
        {
            Ui.Panel("AvatarFrame", t.Inset with { Radius = 999f }, anchor: Anchor.Left, size: new Vector2(250, 250), position: new Vector2(50, 0), children: new[]
            {
                Ui.Image("Avatar", null, anchor: Anchor.Center, size: new Vector2(222, 222), color: Color32.Clear, children: new[]
                {
                    Ui.Image("Picture", null, anchor: Anchor.Stretch, color: Color32.Clear),
                }),
                Ui.Button("EditAvatarButton", Icon("edit"), anchor: Anchor.BottomRight, size: new Vector2(90, 90), position: new Vector2(10, 0)),
            }),
            Ui.Text("UserName", "", t.OnSurface with { Size = 60f, Align = TextAlign.Left }, anchor: Anchor.TopLeft, size: new Vector2(420, 100), position: new Vector2(330, -50), literal: true, wrap: false, overflow: TextOverflow.Ellipsis),
            Ui.Button("EditNameButton", Icon("edit"), anchor: Anchor.TopRight, size: new Vector2(90, 90), position: new Vector2(-40, -54)),
            Ui.Button("IDButton", (Sprite?)null, anchor: Anchor.BottomLeft, size: new Vector2(520, 100), position: new Vector2(330, 70), children: new[]
            {
                Ui.Panel("IDPill", t.Inset, anchor: Anchor.Stretch, raycastTarget: false, children: new[]
                {
                    Ui.Text("UserID", SettingMenu.IdPrefix, t.Body with { Size = 38f, Align = TextAlign.Left, VerticalAlign = VerticalAlign.Middle }, anchor: Anchor.Stretch, wrap: false, overflow: TextOverflow.Ellipsis)
                        .With(go =>
                        {
                            // Must stay the first entry, because the tag in SettingMenu.IdPrefix
                            // refers to it by index 0.
                            go.GetComponent<Text>()!.Sprites = new[] { Icon("id_badge") };
                            // Insets the text by 24 on the left and 16 on the right, which leaves
                            // 480 of the button's 520 before the id is cut with an ellipsis.
                            go.Rect().OffsetMin = new Vector2(24, 0);
                            go.Rect().OffsetMax = new Vector2(-16, 0);
                        }),
                }),
            }),
            Loc(Ui.Text("CopyHint", "Tap to copy your ID", t.Caption with { Size = 30f }, anchor: Anchor.BottomLeft, size: new Vector2(520, 50), position: new Vector2(330, 18), wrap: false), "UI_TAP_TO_COPY_ID", "Tap to copy your ID"),
        });

    static GameObject BuildSoundPanel(Theme t) =>
        Ui.Panel("SoundPanel", t.Card, anchor: Anchor.Top, size: new Vector2(900, 460), position: new Vector2(0, -600), children: new[]
        {
            Ui.Row("Toggles", spacing: 60f, anchor: Anchor.Top, size: new Vector2(860, 240), position: new Vector2(0, -16), children: new[]
            {
                Toggle("ButtonMusic", "music_on", "music_off", "UI_MUSIC", "Music", t),
                Toggle("ButtonSfx", "sound_on", "sound_off", "UI_SOUND", "Sound", t),
                Toggle("ButtonVibrate", "vibration", "vibration_off", "UI_VIBRATION", "Vibration", t),
            }),
            Ui.Button("ButtonLanguage", t.PrimaryButton with { Label = t.PrimaryButton.Label with { Size = 46f } }, "", anchor: Anchor.Top, size: new Vector2(620, 110), position: new Vector2(0, -270), children: new[]
            {
                // the flag takes its sprite's own size; the catalogue draws flags for the largest buttons
                Ui.Image("LanguageIcon", null, anchor: Anchor.Left, size: new Vector2(96, 64), position: new Vector2(90, 4), color: Color32.Clear)
                    .With(go => go.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f)),
                Loc(Ui.Text("Label", "Language", t.PrimaryButton.Label with { Size = 46f }, anchor: Anchor.Stretch, wrap: false)
                    .With(go => { go.Rect().OffsetMin = new Vector2(150, 14); go.Rect().OffsetMax = new Vector2(-30, 0); }), "UI_LANGUAGE", "Language"),
            }),
            Ui.Text("Version", "", t.Caption with { Size = 32f }, anchor: Anchor.Bottom, size: new Vector2(800, 50), position: new Vector2(0, 24), literal: true, wrap: false),
        });

    // ---------------------------------------------------------------- popups

    static GameObject CloseX(Theme t) => Ui.Button("CloseButton", t.RoundButton, "✕", anchor: Anchor.TopRight, position: new Vector2(30, 30));

    /// <summary>
    /// The button names come from constants on SaveProgressPopup, so layout and behaviour share one
    /// spelling. The description ends at 350 and the buttons start at 400, then every 170; being
    /// 140 high, they stand 30 apart. The Facebook colours are set on a copy of the primary style,
    /// so the theme's own button keeps its fill.
    /// </summary>
    public static GameObject BuildSaveProgress(Theme t) =>
        Ui.Node(UINameConstants.SaveProgresssPopup, children: new[]
        {
            PopupTemplates.Frame(t, t.Header, new Vector2(880, 760), new[]
            {
                Loc(Ui.Text("Description", "Log in to save your progress and play on any device.", t.Body with { AutoSizeMin = 30f }, anchor: Anchor.Top, size: new Vector2(740, 200), position: new Vector2(0, -150)),
                    "UI_SAVE_PROGRESS_DES", "Log in to save your progress and play on any device."),
                ProviderButton(SaveProgressPopup.GoogleButtonName, "mark_google", t.PrimaryButton, t, -400),
                ProviderButton(SaveProgressPopup.FacebookButtonName, "mark_facebook", t.PrimaryButton with { Panel = t.PrimaryButton.Panel with { Fill = Color32.FromHex(0x4C7BEA), FillBottom = Color32.FromHex(0x2F5FD0) } }, t, -570),
                ProviderButton(SaveProgressPopup.AppleButtonName, "lock", t.PrimaryButton, t, -740),
                CloseX(t),
            }, "Title").With(go => Loc(go.FindDeep("Title")!, "UI_SAVE_PROGRESS", "Save Progress")),
        }).With<UIPopup>().With<SaveProgressPopup>();

    /// <summary>
    /// The y offset is negative, counted down from the frame's top. The mark covers x 30 to 126 and
    /// the label starts at 140, so a long text does not run over the mark. The label is created
    /// empty, with no text set here.
    /// </summary>
    static GameObject ProviderButton(string name, string mark, ButtonStyle style, Theme t, float y) =>
        Ui.Button(name, style with { Label = style.Label with { Size = 46f } }, "", anchor: Anchor.Top, size: new Vector2(680, 140), position: new Vector2(0, y), children: new[]
        {
            Ui.Image("Mark", Icon(mark), anchor: Anchor.Left, size: new Vector2(96, 96), position: new Vector2(30, 6)),
            Ui.Text("Label", "", style.Label with { Size = 46f }, anchor: Anchor.Stretch, wrap: false)
                .With(go => { go.Rect().OffsetMin = new Vector2(140, 14); go.Rect().OffsetMax = new Vector2(-30, 0); }),
        });

    /// <summary>
    /// A tap on the overlay does not close this popup, so a stray tap cannot dismiss a half-typed
    /// name. In the 720-high frame the input spans 170 to 300, the notice 320 to 430 and the Done
    /// button 500 to 650, so the notice has room for about two lines at size 34.
    /// </summary>
    public static GameObject BuildChangeName(Theme t) =>
        Ui.Node(UINameConstants.ChangeNamePopup, children: new[]
        {
            PopupTemplates.Frame(t, t.Header, new Vector2(880, 720), new[]
            {
                Ui.InputField(ChangeNamePopup.InputName, "Enter nickname", t.Body with { Size = 48f }, anchor: Anchor.Top, size: new Vector2(720, 130), position: new Vector2(0, -170)),
                Ui.Text(ChangeNamePopup.NoticeName, "", t.Body with { Size = 34f, Color = t.Palette.Danger, Bold = true }, anchor: Anchor.Top, size: new Vector2(740, 110), position: new Vector2(0, -320)),
                Ui.Button(ChangeNamePopup.DoneButtonName, t.ConfirmButton, "Done", anchor: Anchor.Bottom, size: new Vector2(440, 150), position: new Vector2(0, 70)),
                CloseX(t),
            }, "Title"),
        }).With<UIPopup>(p => p.HideOnOverlayTap = false).With<ChangeNamePopup>();

    /// <summary>
    /// The frame is built first and kept in a local, because the scrolling grid has to be created
    /// inside the finished GridFrame. The OK button bears the name CloseButton, the one CloseX uses
    /// in the other popups, so there is no corner cross here.
    /// </summary>
    public static GameObject BuildChangeAvatar(Theme t)
    {
        var root = Ui.Node(UINameConstants.ChangeAvatarPopup, children: new[]
        {
            PopupTemplates.Frame(t, t.Header, new Vector2(940, 1400), new[]
            {
                Ui.Panel("PreviewFrame", t.Inset with { Radius = 999f }, anchor: Anchor.Top, size: new Vector2(240, 240), position: new Vector2(0, -130), children: new[]
                {
                    Ui.Image("Preview", null, anchor: Anchor.Center, size: new Vector2(220, 220), color: Color32.Clear).With<AvatarItem>(),
                }),
                Ui.Panel("GridFrame", t.Inset, anchor: Anchor.Top, size: new Vector2(860, 960), position: new Vector2(0, -400)),
                Ui.Button("CloseButton", t.ConfirmButton, "OK", anchor: Anchor.Bottom, size: new Vector2(380, 130), position: new Vector2(0, -60))
                    .With(go => Loc(go.FindDeep("Label")!, "UI_OK", "OK")),
                AvatarCell().With(go => go.SetActive(false)),
            }, "Title"),
        });
        var frame = root.FindDeep("GridFrame")!;
        var scroll = ScrollView.Create(frame, "Grid");
        // Stretched to the frame first, since the offsets that follow are insets from those
        // stretched edges. They leave a view 828 wide and 928 high inside the 860 by 960 frame.
        scroll.GameObject.Rect().Set(Anchor.Stretch, Vector2.Zero);
        scroll.GameObject.Rect().OffsetMin = new Vector2(16, 16);
        scroll.GameObject.Rect().OffsetMax = new Vector2(-16, -16);
        var content = scroll.Content!.GameObject;
        var grid = content.AddComponent<GridLayoutGroup>();
        // Matches the size of AvatarCell; change both together.
        grid.CellSize = new Vector2(190, 190);
        grid.Spacing = new Vector2(14, 14);
        grid.ChildAlignment = Alignment.Top;
        grid.Padding = new Padding(10, 10, 10, 10);
        grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        // Four columns just fit: 4 × 190 + 3 × 14 + 20 of padding makes 822 of the 828 available.
        // A fifth column, or a cell 2 wider, would overflow the view.
        grid.ConstraintCount = 4;
        // Lets the content grow with its rows, which gives the scroll view something to scroll.
        // Four rows need 822 and fit in the 928 view; five need 1026, so scrolling starts with the
        // seventeenth cell.
        content.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // Added after the grid, so that both behaviours meet the complete tree.
        return root.With<UIPopup>().With<ChangeAvatarPopup>();
    }

    /// <summary>
    /// The pattern for one avatar entry. BuildChangeAvatar keeps it inactive and under the frame
    /// rather than in the grid, so it is neither shown nor given a place in the layout.
    /// </summary>
    static GameObject AvatarCell() =>
        Ui.Button("ItemTemplate", (Sprite?)null, size: new Vector2(190, 190), children: new[]
        {
            Ui.Image("Picture", null, anchor: Anchor.Stretch, color: Color32.Clear),
            Ui.Image("Check", Icon("check"), anchor: Anchor.BottomRight, size: new Vector2(70, 70)),
        }).With<AvatarItem>();

    /// <summary>
    /// The Languages node is left empty here, an area 700 high for the entries. The inactive
    /// LanguageTemplate sits beside it rather than in it, so it does not count as an entry.
    /// </summary>
    public static GameObject BuildLanguage(Theme t)
    {
        var root = Ui.Node(UINameConstants.Language, children: new[]
        {
            PopupTemplates.Frame(t, t.Header, new Vector2(880, 1060), new[]
            {
                Ui.Node("Languages", anchor: Anchor.Top, size: new Vector2(700, 700), position: new Vector2(0, -150)),
                LanguageButton(t).With(go => go.SetActive(false)),
                CloseX(t),
            }, "Title").With(go => Loc(go.FindDeep("Title")!, "UI_LANGUAGE", "Language")),
        }).With<UIPopup>().With<LanguagePopup>();
        // The component is fetched again because the chain above returns the node, not the
        // behaviour, and the two faces can be assigned only once it exists.
        var popup = root.GetComponent<LanguagePopup>()!;
        // The selected face follows the theme's confirm colour, its lip darkened by 0.3; the
        // unselected one uses fixed pale colours whatever the theme.
        popup.languageButtonOn = Background(t.Palette.Confirm, Theme.Darken(t.Palette.Confirm, 0.3f));
        popup.languageButtonOff = Background(new Color32(236, 232, 248), new Color32(180, 170, 210));
        return root;
    }

    /// <summary>
    /// BG has no sprite of its own at this point; it is sliced and free of its aspect ratio so that
    /// a face made by Background can fill the whole 680 by 150 button without distorting its
    /// corners. The label starts at x 200 to leave room for the flag.
    /// </summary>
    static GameObject LanguageButton(Theme t) =>
        Ui.Button("LanguageTemplate", (Sprite?)null, anchor: Anchor.Top, size: new Vector2(680, 150), children: new[]
        {
            Ui.Image("BG", null, anchor: Anchor.Stretch, preserveAspect: false, type: ImageType.Sliced),
            // the flag takes its sprite's own size (drawn for the largest buttons), shown at half
            Ui.Image("Flag", null, anchor: Anchor.Left, size: new Vector2(120, 80), position: new Vector2(100, 0), color: Color32.Clear)
                .With(go => go.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f)),
            Ui.Text("Label", "", t.OnSurface with { Size = 52f, Align = TextAlign.Left }, anchor: Anchor.Stretch, wrap: false)
                .With(go => { go.Rect().OffsetMin = new Vector2(200, 0); go.Rect().OffsetMax = new Vector2(-30, 0); }),
        }).With<ButtonLanguage>(b =>
        {
            // Runs after the children are in place, so both lookups succeed; renaming Flag or BG
            // without changing these strings would throw when the popup is built.
            b.languageIcon = b.GameObject.FindDeep("Flag")!.GetComponent<Image>();
            b.buttonBG = b.GameObject.FindDeep("BG")!.GetComponent<Image>();
        });

    /// <summary>A rounded button face with a darker lip, sliced so it stretches to any button.</summary>
    static Sprite Background(Color32 face, Color32 lip)
    {
        // The lip is painted over the full square first and the face over it, 86 high instead of
        // 96, which leaves a strip of 10 pixels of the lip showing. In the reverse order the lip
        // would hide the face.
        var img = new ImageData(96, 96);
        ImageDraw.FillRoundedRect(img, 0, 0, 96, 96, 34, lip);
        ImageDraw.FillRoundedRect(img, 0, 0, 96, 86, 34, face);
        // The border of 40 is wider than the corner radius of 34, so the rounded outline stays out
        // of the stretched part, which is the middle 16 pixels (96 - 2 × 40). A larger radius
        // needs a larger border.
        return new Sprite("language_bg", img) { Border = new Vector4(40, 40, 40, 40) };
    }

    /// <summary>
    /// The message starts inactive and empty, so it takes no space on screen until it is switched
    /// on. In the bottom row the toggle cell, the gap and the submit button take 300 + 40 + 380 =
    /// 720 of 760. The title is written directly as fixed text, without a localization key, unlike
    /// the save-progress and language popups.
    /// </summary>
    public static GameObject BuildCheat(Theme t) =>
        Ui.Node(UINameConstants.Cheat, children: new[]
        {
            PopupTemplates.Frame(t, t.Header, new Vector2(900, 760), new[]
            {
                Ui.InputField(CheatPopup.InputName, "command", t.Body with { Size = 44f }, anchor: Anchor.Top, size: new Vector2(760, 120), position: new Vector2(0, -150)),
                Ui.Text(CheatPopup.MessageName, "", t.Body with { Size = 36f, Color = t.Palette.Danger, Bold = true }, anchor: Anchor.Top, size: new Vector2(760, 130), position: new Vector2(0, -290), literal: true)
                    .With(go => go.SetActive(false)),
                Ui.Row("Bottom", spacing: 40f, anchor: Anchor.Bottom, size: new Vector2(760, 140), position: new Vector2(0, 60), children: new[]
                {
                    Ui.Node("UICell", size: new Vector2(300, 120), children: new[]
                    {
                        Ui.Toggle(CheatPopup.EnableUIName, true, anchor: Anchor.Left, size: new Vector2(150, 80)),
                        Ui.Text("UILabel", "UI", t.Body with { Size = 40f, Bold = true }, anchor: Anchor.Right, size: new Vector2(130, 80), literal: true),
                    }),
                    Ui.Button(CheatPopup.SubmitName, t.ConfirmButton, "Submit", size: new Vector2(380, 140)),
                }),
                CloseX(t),
            }, "Title").With(go => go.FindDeep("Title")!.GetComponent<Text>()!.Value = "Cheat"),
        }).With<UIPopup>().With<CheatPopup>();
}
