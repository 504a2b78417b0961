/*
 * Builds the pre-level booster popup as a tree of UI objects in code and wires it to its
 * behaviour. Register stores a factory under the popup's name, and Build makes the toggles first,
 * then the tutorial layer, then the frame that holds both. Build then fills the fields of
 * SelectBoosterPopup and connects the buttons, so the object names used in the layout must match
 * the lookups that follow. Toggle does the same for a single card and its BoosterSelect. Icon
 * sprites are shared between builds through one static cache.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Morvela3D;

/// <summary>
/// The booster choice's layout: the level title on the ribbon, a toggle for the extra slot and one for
/// thunder (locked, in stock with its count, chosen with a tick, or out of stock with a plus), play, the
/// close button and the first-use tutorial's layer (dimming, arrow, description, tap to continue).
/// </summary>
public static class SelectBoosterTemplate
{
    /// <summary>
    /// The order here is the order of the row and of the popup's arrays, and the popup explains the
    /// first unlocked booster whose tutorial is not passed, so ADDSLOT comes before THUNDER. Two
    /// cards take 2 × 280 + 60 = 620 of the row's 760; a third would need 960.
    /// </summary>
    public static readonly BoosterType[] Boosters = { BoosterType.ADDSLOT, BoosterType.THUNDER };

    /// <summary>
    /// The lambda delays the build, so Theme.Current is read when the factory runs and not at
    /// registration.
    /// </summary>
    public static void Register() => Popups.RegisterTemplate(UINameConstants.SelectBooster, () => Build(Theme.Current));

    /// <summary>
    /// Filled by Icon on the first request for an id and not emptied here, so later builds receive
    /// the same Sprite instance and a change to one shows wherever it is used. A plain Dictionary
    /// has no locking, so icons must not be requested from several threads at once.
    /// </summary>
    static readonly Dictionary<string, Sprite> Icons = new();

    /// <summary>An icon of the art set, drawn once per run.</summary>
    internal static Sprite Icon(string id) => Icons.TryGetValue(id, out var s) ? s : Icons[id] = new Sprite(id, IconArt.Build(id, 200));

    /// <summary>
    /// Types other than THUNDER fall through to the add-slot picture, so a type added to Boosters
    /// needs its own case here.
    /// </summary>
    static string IconOf(BoosterType type) => type == BoosterType.THUNDER ? "booster_thunder" : "booster_add_slot";

    public static GameObject Build(Theme t)
    {
        // ToArray runs the query once. The row, popup.boosters and popup.tutorialItems must refer
        // to the same objects, while a lazy query would create new cards on each pass.
        var toggles = Boosters.Select(b => Toggle(t, b)).ToArray();
        var tutorial = Ui.Node(SelectBoosterPopup.TutorialLayerName, anchor: Anchor.Stretch, children: new[]
        {
            Ui.Panel("Dim", new PanelStyle { Fill = new Color32(0, 0, 0, 150), Radius = 40f }, anchor: Anchor.Stretch, raycastTarget: false),
            // above the toggles' row, pointing down at the one lifted over the dimming: inside it the toggle would cover it
            Ui.Text("Arrow", "▼", t.Title with { Size = 90f, Color = t.Palette.Accent }, anchor: Anchor.Center, size: new Vector2(120, 100), position: new Vector2(0, 360), literal: true),
            Ui.Text("TutorialDescription", "", t.Body with { Color = Color32.White, Outline = t.Palette.TextOutline, OutlineWidth = 3f, AutoSizeMin = 30f },
                anchor: Anchor.Center, size: new Vector2(760, 150), position: new Vector2(0, -170), literal: true, overflow: TextOverflow.Ellipsis),
            Ui.Button(SelectBoosterPopup.TapContinueName, (Sprite?)null, anchor: Anchor.Stretch, size: Vector2.Zero, children: new[]
            {
                // between the description and play, clear of play's label
                Keyed(Ui.Text("TapLabel", "Tap to continue", t.Caption with { Color = Color32.White, Bold = true }, anchor: Anchor.Bottom,
                    size: new Vector2(700, 70), position: new Vector2(0, 255)), "UI_TAP_CONTINUE"),
            }),
        });
        // Stays inactive until the popup finds a tutorial to show. The arrow, description and tap
        // button are therefore looked up below while their layer is inactive.
        tutorial.SetActive(false);

        var root = Ui.Node(UINameConstants.SelectBooster, children: new[]
        {
            PopupTemplates.Frame(t, t.Header, new Vector2(900, 1200), new GameObject[]
            {
                Keyed(Ui.Text("Subtitle", "Choose your boosters", t.Body with { Color = t.Palette.TextDark }, anchor: Anchor.Top,
                    size: new Vector2(760, 80), position: new Vector2(0, -140)), "UI_SELECT_BOOSTERS"),
                Ui.Row("Boosters", spacing: 60f, anchor: Anchor.Center, size: new Vector2(760, 320), position: new Vector2(0, 150), children: toggles),
                WinStreakBar(t, new Vector2(0, -170)),
                PopupTemplates.Label(Ui.Button(SelectBoosterPopup.PlayButtonName, t.ConfirmButton, "PLAY", anchor: Anchor.Bottom,
                    size: new Vector2(460, 160), position: new Vector2(0, 70)), "UI_PLAY", "PLAY"),
                Ui.Button(SelectBoosterPopup.CloseButtonName, t.RoundButton, "✕", anchor: Anchor.TopRight, position: new Vector2(30, 30)),
                tutorial,
            }, "Title"),
        }).With<UIPopup>();

        // SelectBoosterPopup does not search for its parts, and it skips most fields that are
        // null, so a forgotten assignment appears as a missing title or tutorial and not as an
        // error.
        var popup = root.AddComponent<SelectBoosterPopup>();
        // Index i must mean the same card here and in tutorialItems, because the popup uses one
        // tutIndex to choose the booster and to lift its object.
        popup.boosters = toggles.Select(g => g.GetComponent<BoosterSelect>()!).ToArray();
        popup.tutorialItems = toggles;
        popup.txtLevel = root.Find<Text>("Title");
        popup.txtDescription = root.Find<Text>("TutorialDescription");
        popup.btnClose = root.FindDeep(SelectBoosterPopup.CloseButtonName);
        popup.winStreak = root.Find<WinStreak>(WinStreakTemplate.ObjectName);
        popup.tutorial = tutorial;
        // The popup moves the arrow only sideways to the explained card; the height of 360 set in
        // the layout is kept.
        popup.arrowTransf = RectTransform.Of(tutorial.FindDeep("Arrow")!);
        // OnPlay forwards to the virtual OnBtnPlayPressed, so a subclass's override is still
        // reached. Play and close both return early while a tutorial is open.
        root.Find<Button>(SelectBoosterPopup.PlayButtonName)!.onClick.AddListener(popup.OnPlay);
        root.Find<Button>(SelectBoosterPopup.CloseButtonName)!.onClick.AddListener(popup.Hide);
        root.Find<Button>(SelectBoosterPopup.TapContinueName)!.onClick.AddListener(popup.OnTapContinuePressed);
        return root;
    }

    /// <summary>The win-streak bar at a place in the popup's panel (hidden below its unlock level).</summary>
    internal static GameObject WinStreakBar(Theme t, Vector2 position)
    {
        var bar = WinStreakTemplate.Build(t);
        bar.Rect().AnchoredPosition = position;
        return bar;
    }

    /// <summary>A text (or a button's "Label") that follows the language by its key; its written text is the fallback.</summary>
    internal static GameObject Keyed(GameObject go, string key)
    {
        // The object's own Text wins; without one, a descendant named "Label" with a Text must
        // exist, or this line throws.
        var text = go.GetComponent<Text>() ?? go.FindDeep("Label")!.GetComponent<Text>()!;
        var byKey = text.GameObject.AddComponent<TextByKey>();
        byKey.key = key;
        // Read before Refresh, while the text still holds its written wording. For a card's name,
        // key and fallback are both the enum name, such as "ADDSLOT".
        byKey.fallback = text.Value;
        byKey.Refresh();
        return go;
    }

    /// <summary>
    /// The enum name becomes part of the object name, as in "Toggle_ADDSLOT", so renaming a
    /// BoosterType member changes it too.
    /// </summary>
    public static string ToggleName(BoosterType type) => "Toggle_" + type;

    /// <summary>
    /// Amount, Selected and Add occupy the same 80 × 80 spot at the top right, so they would cover
    /// each other unless the state shows one at a time.
    /// </summary>
    internal static GameObject Toggle(Theme t, BoosterType type)
    {
        // Base style of the three badges: the "with" copies below replace only the two fill
        // colours, so a change to border or radius here reaches them all.
        var badge = new PanelStyle { Fill = t.Palette.Primary, FillBottom = t.Palette.PrimaryDark, Radius = 999f, Border = Color32.White, BorderWidth = 5f };
        var go = Ui.Panel(ToggleName(type), new PanelStyle
        {
            Fill = t.Palette.SurfaceAlt,
            Radius = 36f,
            Border = t.Palette.Frame,
            BorderWidth = 6f,
            BottomEdge = t.Palette.Frame,
            BottomEdgeHeight = 10f,
        }, size: new Vector2(280, 300), children: new[]
        {
            Ui.Node("Unlock", anchor: Anchor.Stretch, children: new[]
            {
                Ui.Image("Icon", Icon(IconOf(type)), anchor: Anchor.Center, size: new Vector2(170, 170), position: new Vector2(0, 30)),
                Keyed(Ui.Text("Name", type.ToString(), t.Caption with { Color = t.Palette.TextDark, Bold = true, AutoSizeMin = 22f }, anchor: Anchor.Bottom,
                    size: new Vector2(250, 60), position: new Vector2(0, 14), wrap: false), type.ToString()),
                Ui.Panel("Amount", badge, anchor: Anchor.TopRight, size: new Vector2(80, 80), position: new Vector2(20, 20), raycastTarget: false, children: new[]
                {
                    Ui.Text("AmountText", "0", t.Heading with { Size = 44f, OutlineWidth = 4f }, anchor: Anchor.Stretch, literal: true),
                }),
                Ui.Panel("Selected", badge with { Fill = t.Palette.Confirm, FillBottom = t.Palette.ConfirmDark }, anchor: Anchor.TopRight, size: new Vector2(80, 80),
                    position: new Vector2(20, 20), raycastTarget: false, children: new[]
                {
                    Ui.Text("Tick", "✔", t.Heading with { Size = 44f, OutlineWidth = 4f }, anchor: Anchor.Stretch, literal: true),
                }),
                Ui.Panel("Add", badge with { Fill = t.Palette.Accent, FillBottom = t.Palette.AccentDark }, anchor: Anchor.TopRight, size: new Vector2(80, 80),
                    position: new Vector2(20, 20), raycastTarget: false, children: new[]
                {
                    Ui.Text("Plus", "+", t.Heading with { Size = 56f }, anchor: Anchor.Stretch, literal: true),
                }),
            }),
            Ui.Node("Locked", anchor: Anchor.Stretch, children: new[]
            {
                Ui.Panel("LockDim", new PanelStyle { Fill = new Color32(60, 60, 70, 150), Radius = 36f }, anchor: Anchor.Stretch, raycastTarget: false),
                Ui.Image("Lock", Icon("lock"), anchor: Anchor.Center, size: new Vector2(120, 120), position: new Vector2(0, 30)),
                Ui.Text("UnlockText", "", t.Caption with { Bold = true, AutoSizeMin = 22f }, anchor: Anchor.Bottom, size: new Vector2(250, 60),
                    position: new Vector2(0, 14), literal: true, wrap: false),
            }),
        });
        // The button sits on the card itself; the badges and the lock's dimming are not raycast
        // targets, so they do not take its taps.
        var button = go.AddComponent<Button>();
        var toggle = go.AddComponent<BoosterSelect>();
        toggle.type = type;
        toggle.unlockGroup = go.FindDeep("Unlock");
        toggle.lockedGroup = go.FindDeep("Locked");
        toggle.amountGroup = go.FindDeep("Amount");
        toggle.selectedGroup = go.FindDeep("Selected");
        toggle.addGroup = go.FindDeep("Add");
        toggle.txtAmount = go.FindDeep("AmountText")?.GetComponent<Text>();
        toggle.txtUnlock = go.FindDeep("UnlockText")?.GetComponent<Text>();
        toggle.images = new Graphic[] { go.GetComponent<Panel>()! };
        button.onClick.AddListener(toggle.OnBtnPressed);
        // Comes last because the type and the groups must be assigned before a state is applied.
        // Locked is only the starting look: the popup calls Initialize on each toggle when it is
        // set up.
        toggle.SetState(BoosterSelect.State.LOCKED);
        return go;
    }
}
