/*
 * Builds the collections tutorial in two parts: a popup with three explained lines, made on demand
 * through the factory that Register hands over, and the pieces AddTo puts on the finished
 * collections page. The popup's buttons take their names from CollectionTutorialPopup, which finds
 * them by those names and closes the popup. The overlay and arrows start hidden, and an arrow
 * moves only once its TutorialArrow has a target.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Morvela3D;

/// <summary>The layouts of the collections tutorial: its popup, and the tab's info button, overlay and arrows.</summary>
public static class CollectionTutorialTemplates
{
    /// <summary>
    /// The tab's own button; CollectionTemplates has a constant of the same name for the button in
    /// each row, with a different value.
    /// </summary>
    public const string InfoButtonName = "TabInfoButton";
    public const string OverlayName = "TutorialOverlay";
    public const string InfoArrowName = "ArrowInfo";
    public const string ItemArrowName = "ArrowItem";
    static readonly Color32 Ink = Color32.FromHex(0x3B1C78);
    static readonly Color32 BubbleFill = new(59, 28, 120, 240);
    static Sprite? _hand;
    /// <summary>
    /// The hand picture is drawn at first use and then kept in a static field, so both arrows, and
    /// pages built later, share one sprite.
    /// </summary>
    static Sprite HandSprite => _hand ??= new Sprite("tutorial_hand", IconArt.Build("hand", 160));

    /// <summary>
    /// The theme is read inside the lambda, at the moment the popup is built.
    /// </summary>
    public static void Register() => Popups.RegisterTemplate(UINameConstants.CollectionTutorial, () => BuildPopup(Theme.Current));

    static TextStyle Big(Theme t, float size) => t.Counter with { Size = size, Outline = Ink, OutlineWidth = size * 0.09f };

    /// <summary>
    /// One explained line, y units from the top of the frame. The disc takes 140 on the left and
    /// the text 590 on the right, which leaves 30 of the 760 between them. Lines are 170 tall and
    /// the callers step y by 190, so 20 units separate them. A longer translation wraps and may
    /// shrink from size 40 to 26.
    /// </summary>
    static GameObject Line(Theme t, string name, string icon, string key, string fallback, float y) =>
        Ui.Node(name, anchor: Anchor.Top, size: new Vector2(760, 170), position: new Vector2(0, y), children: new[]
        {
            Ui.Panel("IconDisc", new PanelStyle { Fill = Color32.FromHex(0xFFF3C4), Radius = 999f, Border = Color32.FromHex(0xFFC83D), BorderWidth = 4f },
                anchor: Anchor.Left, size: new Vector2(140, 140), raycastTarget: false, children: new[]
            {
                RewardsTemplates.Icon("Icon", icon, new Vector2(100, 100), Anchor.Center),
            }),
            ShellTemplates.Localized(Ui.Text("Text", fallback, t.Body with { Size = 40f, AutoSizeMin = 26f }, anchor: Anchor.Right, size: new Vector2(590, 160), wrap: true)
                .With(go => go.GetComponent<Text>()!.Alignment = TextAlign.Left), key, fallback),
        });

    public static GameObject BuildPopup(Theme t)
    {
        // The frame is told to call its heading "Title", and the lookup after it relies on that
        // same name to localise the heading. The third line ends at about -700 in a frame 1000
        // tall, which leaves the lower part for the OK button.
        var root = Ui.Node(UINameConstants.CollectionTutorial, children: new[]
        {
            PopupTemplates.Frame(t, t.Header, new Vector2(900, 1000), new[]
            {
                Line(t, "Line1", "chest_gold", "UI_COLLECTION_TUTORIAL_1", "Open chests to win cards.", -150),
                Line(t, "Line2", "card", "UI_COLLECTION_TUTORIAL_2", "Each set has up to 9 cards. Rare cards are harder to find!", -340),
                Line(t, "Line3", "coin", "UI_COLLECTION_TUTORIAL_3", "Complete a set to claim its reward!", -530),
                PopupTemplates.Label(Ui.Button(CollectionTutorialPopup.OkButtonName, t.ConfirmButton, "OK", anchor: Anchor.Bottom, size: new Vector2(400, 150), position: new Vector2(0, 60)),
                    "UI_OK", "OK"),
                Ui.Button(CollectionTutorialPopup.CloseButtonName, t.RoundButton, "✕", anchor: Anchor.TopRight, position: new Vector2(30, 30)),
            }, "Title").With(go => ShellTemplates.Localized(go.FindDeep("Title")!, "UI_COLLECTION_TUTORIAL_TITLE", "Card Collections")),
        }).With<UIPopup>();
        // Added after the buttons and UIPopup, because its Awake looks for all of them once. A
        // button missing at that time is skipped without an error and would then do nothing when
        // pressed.
        root.AddComponent<CollectionTutorialPopup>();
        return root;
    }

    /// <summary>The tab's part: the info button by the title, and (hidden) the dimming overlay and the two arrows over everything.</summary>
    public static void AddTo(GameObject page, Theme t)
    {
        // A page without a "Safe" node still gets its button, placed straight on the page.
        var safe = page.FindDeep("Safe") ?? page;
        Ui.Button(InfoButtonName, t.RoundButton with { Label = t.RoundButton.Label with { Size = 64f } }, "?", anchor: Anchor.TopRight, size: new Vector2(110, 110),
            position: new Vector2(-85, -140)).With<TutorialItem>().SetParent(safe, false);
        // The overlay and arrows go on the page and not in the safe area, so the dimming covers
        // the full page. The overlay is added before the arrows, which keeps them bright above it.
        var overlay = Ui.Overlay(OverlayName, new Color32(10, 12, 30, 170));
        overlay.SetParent(page, false);
        overlay.SetActive(false);
        // The button is near the right edge, so the bubble must reach left: (0.5 - 1) × 700 = -350
        // puts its middle there, and its 760 units run from 730 left of the hand to 30 right of
        // it.
        Arrow(t, InfoArrowName, "TUT_COLLECTION_INFO", "Tap here to learn about collections!", new Vector2(1f, 0.5f)).SetParent(page, false);
        // With 0.75 the shift is only -175, so the bubble runs from 555 left of the hand to 205
        // right of it.
        Arrow(t, ItemArrowName, "TUT_COLLECTION_ITEM", "Tap your first collection to see its cards!", new Vector2(0.75f, 0.5f)).SetParent(page, false);
    }

    /// <summary>A hand pointing up with its bubble under it; the hand sits at the pivot's x, <paramref name="bubbleAt"/> places the bubble across it.</summary>
    static GameObject Arrow(Theme t, string name, string key, string fallback, Vector2 bubbleAt)
    {
        var hand = Ui.Image("Hand", HandSprite, anchor: Anchor.Top, size: new Vector2(150, 150), raycastTarget: false);
        var arrow = Ui.Node(name, anchor: Anchor.Center, size: new Vector2(10, 10), children: new[]
        {
            hand,
            Ui.Panel("Bubble", t.Pill with { Fill = BubbleFill }, anchor: Anchor.Top, size: new Vector2(760, 150), position: new Vector2((0.5f - bubbleAt.X) * 700f, -150),
                raycastTarget: false, children: new[]
            {
                ShellTemplates.Localized(Ui.Text("Text", fallback, t.Body with { Size = 40f, Color = Color32.White, AutoSizeMin = 24f }, anchor: Anchor.Stretch, wrap: true)
                    .With(go => { go.Rect().OffsetMin = new Vector2(30, 10); go.Rect().OffsetMax = new Vector2(-30, -10); }), key, fallback),
            }),
        });
        // With the pivot at the middle of the top edge, the node's position is where the fingertip
        // is. TutorialArrow sets that position to the target's bottom edge, so another pivot would
        // move the hand off it.
        RectTransform.Of(arrow).Pivot = new Vector2(0.5f, 1f);
        arrow.AddComponent<TutorialArrow>();
        // Starts hidden. Set the target before showing it, since TutorialArrow leaves the arrow
        // where it is while it has none.
        arrow.SetActive(false);
        return arrow;
    }
}
