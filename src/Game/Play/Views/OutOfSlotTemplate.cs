/*
 * Builds the popup for a level that ran out of space or time as one tree of objects and hands its
 * parts to the OutOfSlot component. Build makes the two revive panels, the confirmation, the
 * level-failed panel and the coin counter, joins them under one root and then finds the parts by
 * name to fill the component's fields. The names given to child objects are therefore a contract
 * between the panel methods and Build. The icon sprites are made on first use and kept in static
 * fields, and the popup comes back with all four panels hidden.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Morvela3D;

/// <summary>
/// The out-of-slot popup's layout: the coin counter, one revive panel per reason (its icon, the stars at
/// stake, the coin button, the free-or-video button, give up), the confirmation and the level-failed panel.
/// </summary>
public static class OutOfSlotTemplate
{
    /// <summary>
    /// Children are created first, then the root, then OutOfSlot, whose fields are filled by name
    /// lookups in the finished tree. Renaming a child here means changing its lookup too: most
    /// lookups carry a "!" and would fail on a missing name while the popup is being built.
    /// </summary>
    public static GameObject Build(Theme t)
    {
        var space = RevivePanel(t, OutOfSlot.OutOfSpaceName, "UI_OUT_OF_SPACE", "UI_OUT_OF_SPACE_DES", "revive_clean");
        var time = RevivePanel(t, OutOfSlot.OutOfTimeName, "UI_OUT_OF_TIME", "UI_OUT_OF_TIME_DES", "revive_clock");
        var confirm = ConfirmPanel(t);
        var failed = LevelFailedPanel(t, out var failPopup);
        var coin = CoinHud(t);
        // Overlay taps and the back button are both switched off as ways to hide the popup, so the
        // player has to answer through its buttons.
        var root = Ui.Node(UINameConstants.OutOfSlot, children: new[] { space, time, confirm, failed, coin })
            .With<UIPopup>(p => { p.HideOnOverlayTap = false; p.HideOnBackButton = false; });
        var c = root.AddComponent<OutOfSlot>();
        c.outOfSpace = space;
        c.outOfTime = time;
        c.confirmPopup = confirm;
        c.levelFailedPopup = failPopup;
        c.coinHUD = coin;
        c.txtCoins = coin.Find<Text>("CoinText");
        // Both texts sit at the same place in the confirmation, so they are handed over separately
        // and only one should be active at a time.
        c.titleStars = confirm.FindDeep("TitleStars");
        c.titleStreak = confirm.FindDeep("TitleStreak");
        c.txtAreUSureTitle = confirm.Find<Text>("ConfirmTitle");
        // The order here sets the index for each array below: 0 is out of space, 1 is out of time.
        // The search runs inside each panel because both come from RevivePanel and share child
        // names, so a search for "Price" from the root could not tell them apart.
        var panels = new[] { space, time };
        c.btnPrice = panels.Select(p => p.FindDeep(OutOfSlot.PriceButtonName)!).ToArray();
        c.btnPriceTogge = panels.Select(p => p.FindDeep("BonusBadge")!.GetComponent<ToggleButton>()!).ToArray();
        c.txtPrice = panels.Select(p => p.FindDeep("Price")!.GetComponent<Text>()!).ToArray();
        c.txtContinues = panels.Select(p => p.FindDeep("Continue")!.GetComponent<Text>()!).ToArray();
        c.videoIcon = panels.Select(p => p.FindDeep("VideoIcon")!).ToArray();
        c.freeText = panels.Select(p => p.FindDeep("FreeText")!.GetComponent<Text>()!).ToArray();
        c.starTexts = panels.Select(p => p.FindDeep("StarsText")!.GetComponent<Text>()!).ToArray();
        // The price and continue texts of both panels share one sprite array, so a sprite index
        // means the same icon in all four.
        foreach (var text in c.txtPrice.Concat(c.txtContinues)) text.Sprites = InlineIcons;
        // Hidden only after the wiring is done. The coin counter is left active, so OutOfSlot has
        // to turn on just the panel it needs.
        space.SetActive(false);
        time.SetActive(false);
        confirm.SetActive(false);
        failed.SetActive(false);
        return root;
    }

    /// <summary>
    /// Filled on first use and then shared by each popup built later. The array order is what the
    /// texts refer to, so a new icon belongs at the end.
    /// </summary>
    static Sprite[]? _inline;
    /// <summary>The sprites the buttons' texts name: 0 the coin, 1 the thunder.</summary>
    static Sprite[] InlineIcons => _inline ??= new[] { new Sprite("coin", IconArt.Build("coin", 96)), new Sprite("booster_thunder", IconArt.Build("booster_thunder", 96)) };

    static Sprite Icon(string id) => SelectBoosterTemplate.Icon(id);

    /// <summary>
    /// Kept once because the badge uses it twice, as its first image and as its toggleOff sprite,
    /// which makes a new badge start in the off look.
    /// </summary>
    static Sprite? _blank;
    /// <summary>A see-through sprite: the bonus badge's look while off.</summary>
    static Sprite Blank => _blank ??= new Sprite("blank", new ImageData(4, 4));

    /// <summary>
    /// Returns an object, as the helper it calls does, so a text or button can be given its
    /// localisation key right inside a list of children.
    /// </summary>
    static GameObject Keyed(GameObject go, string key) => SelectBoosterTemplate.Keyed(go, key);

    /// <summary>
    /// Called once per reason, with only the name, two text keys and icon differing. The child
    /// names must stay equal in both panels because Build looks up the same names in each. The coin
    /// and video buttons are both 170 high and their positions differ by 420 - 230 = 190, which
    /// leaves a gap of 20; changing a height means moving its neighbour.
    /// </summary>
    static GameObject RevivePanel(Theme t, string name, string titleKey, string descKey, string icon)
    {
        var frame = PopupTemplates.Frame(t, t.Header, new Vector2(900, 1220), new GameObject[]
        {
            Ui.Image("Icon", Icon(icon), anchor: Anchor.Top, size: new Vector2(200, 200), position: new Vector2(0, -150)),
            Keyed(Ui.Text("Description", "", t.Body with { Color = t.Palette.TextDark, AutoSizeMin = 30f }, anchor: Anchor.Top, size: new Vector2(760, 150),
                position: new Vector2(0, -360), overflow: TextOverflow.Ellipsis), descKey),
            Ui.Row("Stars", spacing: 12f, anchor: Anchor.Top, size: new Vector2(400, 80), position: new Vector2(0, -500), children: new[]
            {
                Ui.Image("StarIcon", Icon("star"), size: new Vector2(70, 70)),
                Ui.Text("StarsText", "0", t.Heading with { Color = t.Palette.TextDark, OutlineWidth = 0f }, size: new Vector2(120, 80), literal: true),
            }),
            Ui.Button(OutOfSlot.PriceButtonName, t.ConfirmButton, "", anchor: Anchor.Bottom, size: new Vector2(560, 170), position: new Vector2(0, 420), children: new[]
            {
                Ui.Text("Continue", "", t.Caption with { Bold = true, Color = Color32.White, Outline = t.Palette.TextOutline, OutlineWidth = 3f }, anchor: Anchor.Top, size: new Vector2(680, 70), position: new Vector2(0, -14), wrap: false),
                Ui.Text("Price", "", t.Heading with { Size = 52f }, anchor: Anchor.Bottom, size: new Vector2(400, 80), position: new Vector2(0, 14), wrap: false),
                // the bonus look: a bolt badge on the corner while the coin revive brings thunder pickups
                Ui.Image("BonusBadge", Blank, anchor: Anchor.TopRight, size: new Vector2(96, 96), position: new Vector2(26, 30), raycastTarget: false)
                    .With<ToggleButton>(b => { b.toggleOn = Icon("booster_thunder"); b.toggleOff = Blank; }),
            }),
            Ui.Button(OutOfSlot.AdsButtonName, t.AccentButton, "", anchor: Anchor.Bottom, size: new Vector2(560, 170), position: new Vector2(0, 230), children: new[]
            {
                Ui.Text("VideoIcon", "▶", t.Heading with { Size = 60f }, anchor: Anchor.Left, size: new Vector2(90, 90), position: new Vector2(60, 0), literal: true),
                Ui.Text("FreeText", "", t.Caption with { Bold = true, AutoSizeMin = 24f, Color = Color32.White, Outline = t.Palette.TextOutline, OutlineWidth = 3f }, anchor: Anchor.Center, size: new Vector2(400, 150), position: new Vector2(30, 0)),
            }),
            Keyed(Ui.Button(OutOfSlot.GiveUpButtonName, t.DangerButton, "Give Up", anchor: Anchor.Bottom, size: new Vector2(360, 120), position: new Vector2(0, 70)), "UI_GIVE_UP"),
        }, "Title");
        frame.Name = name;
        // Negative y moves down, so this lowers the panel by RevivePanelDrop, 155 units, to keep
        // its ribbon clear of the coin counter.
        RectTransform.Of(frame).AnchoredPosition = new Vector2(0, -RevivePanelDrop);
        // The title is created inside Frame under the name passed as its last argument, so it can
        // only be given its key once the frame exists. The two strings must match.
        Keyed(frame.FindDeep("Title")!, titleKey);
        return frame;
    }

    /// <summary>
    /// Says what giving up costs. The stars text and the streak text have the same size and
    /// position and would overlap if both were shown. The frame's own title is named
    /// "ConfirmTitle", which Build needs for txtAreUSureTitle.
    /// </summary>
    static GameObject ConfirmPanel(Theme t)
    {
        var frame = PopupTemplates.Frame(t, t.Header with { Fill = Theme.Lighten(t.Palette.Danger, 0.12f), FillBottom = t.Palette.Danger }, new Vector2(880, 760), new GameObject[]
        {
            Keyed(Ui.Text("AreYouSure", "Are you sure?", t.Heading with { Color = t.Palette.TextDark, OutlineWidth = 0f }, anchor: Anchor.Top, size: new Vector2(740, 90),
                position: new Vector2(0, -150)), "UI_ARE_YOU_SURE"),
            Keyed(Ui.Text("TitleStars", "", t.Body with { Color = t.Palette.TextDark, AutoSizeMin = 30f }, anchor: Anchor.Center, size: new Vector2(740, 200),
                position: new Vector2(0, 20), overflow: TextOverflow.Ellipsis), "UI_LOSE_STARS"),
            Keyed(Ui.Text("TitleStreak", "", t.Body with { Color = t.Palette.TextDark, AutoSizeMin = 30f }, anchor: Anchor.Center, size: new Vector2(740, 200),
                position: new Vector2(0, 20), overflow: TextOverflow.Ellipsis), "UI_LOSE_STREAK"),
            Ui.Row("Buttons", spacing: 40f, anchor: Anchor.Bottom, size: new Vector2(780, 150), position: new Vector2(0, 70), children: new[]
            {
                Keyed(Ui.Button(OutOfSlot.YesButtonName, t.DangerButton, "Give Up", size: new Vector2(340, 150)), "UI_GIVE_UP"),
                Keyed(Ui.Button(OutOfSlot.NoButtonName, t.ConfirmButton, "Keep playing", size: new Vector2(340, 150)), "UI_KEEP_PLAYING"),
            }),
        }, "ConfirmTitle");
        frame.Name = OutOfSlot.ConfirmName;
        return frame;
    }

    /// <summary>
    /// Returns the frame, which Build hides and places under the root, and passes the
    /// LevelFailPopup on it through the out parameter, so that Build need not search for it.
    /// </summary>
    static GameObject LevelFailedPanel(Theme t, out LevelFailPopup popup)
    {
        // ToArray matters: the same objects become the row's children, the popup's boosters and
        // its tutorial items. A lazy query would build new toggles each time it was read, and the
        // popup would then hold toggles that are not on screen.
        var toggles = SelectBoosterTemplate.Boosters.Select(b => SelectBoosterTemplate.Toggle(t, b)).ToArray();
        var frame = PopupTemplates.Frame(t, t.Header with { Fill = Theme.Lighten(t.Palette.Danger, 0.12f), FillBottom = t.Palette.Danger }, new Vector2(900, 1200), new GameObject[]
        {
            Ui.Text("LevelText", "", t.Heading with { Color = t.Palette.TextDark, OutlineWidth = 0f }, anchor: Anchor.Top, size: new Vector2(740, 80), position: new Vector2(0, -140), literal: true),
            Keyed(Ui.Text("Description", "", t.Body with { Color = t.Palette.TextDark, AutoSizeMin = 30f }, anchor: Anchor.Top, size: new Vector2(740, 90),
                position: new Vector2(0, -230)), "UI_LEVEL_FAILED_DES"),
            Ui.Row("Boosters", spacing: 60f, anchor: Anchor.Center, size: new Vector2(760, 320), position: new Vector2(0, 90), children: toggles),
            SelectBoosterTemplate.WinStreakBar(t, new Vector2(0, -230)),
            Keyed(Ui.Button(OutOfSlot.RestartButtonName, t.ConfirmButton, "Restart", anchor: Anchor.Bottom, size: new Vector2(460, 160), position: new Vector2(0, 70)), "UI_RESTART"),
            Ui.Button(OutOfSlot.HomeButtonName, t.RoundButton, "⌂", anchor: Anchor.TopRight, position: new Vector2(30, 30)),
        }, "FailedTitle");
        frame.Name = OutOfSlot.LevelFailedName;
        Keyed(frame.FindDeep("FailedTitle")!, "UI_LEVEL_FAILED");
        popup = frame.AddComponent<LevelFailPopup>();
        // Follows the order of SelectBoosterTemplate.Boosters, so index i in boosters and in
        // tutorialItems is the same toggle.
        popup.boosters = toggles.Select(g => g.GetComponent<BoosterSelect>()!).ToArray();
        popup.tutorialItems = toggles;
        popup.txtLevel = frame.Find<Text>("LevelText");
        popup.winStreak = frame.Find<WinStreak>(WinStreakTemplate.ObjectName);
        var p = popup;
        // Restart and home are connected here because their handlers live on LevelFailPopup. The
        // revive and confirmation buttons only get their names from OutOfSlot's constants in this
        // template.
        frame.Find<Button>(OutOfSlot.RestartButtonName)!.onClick.AddListener(p.OnPlay);
        frame.Find<Button>(OutOfSlot.HomeButtonName)!.onClick.AddListener(p.OnCloseButtonPressed);
        return frame;
    }

    /// <summary>
    /// The coin counter hangs just under the level's top bar and title (which end 330 units down) and the revive panels
    /// sit low enough that their ribbon clears it; the panel's foot still stays above the ad banner.
    /// </summary>
    const float CoinHudTop = 335f, RevivePanelDrop = 155f;

    /// <summary>
    /// CoinHudTop is negated because the counter hangs from the top edge and y grows upwards. The
    /// panel ignores raycasts, so it takes no taps from what lies beneath it.
    /// </summary>
    static GameObject CoinHud(Theme t) =>
        Ui.Panel("CoinHUD", new PanelStyle { Fill = new Color32(0, 0, 0, 120), Radius = 999f }, anchor: Anchor.Top, size: new Vector2(300, 90), position: new Vector2(0, -CoinHudTop),
            raycastTarget: false, children: new[]
        {
            Ui.Image("CoinIcon", Icon("coin"), anchor: Anchor.Left, size: new Vector2(76, 76), position: new Vector2(12, 0)),
            Ui.Text("CoinText", "0", t.Heading with { Size = 50f }, anchor: Anchor.Right, size: new Vector2(200, 80), position: new Vector2(-10, 0), literal: true),
        });
}
