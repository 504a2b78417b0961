/*
 * Builds two object trees in code: the ad-break pill for the level screen and the popup that
 * announces the ad. Register hands over a factory that reads Theme.Current when it runs, so the
 * popup takes the theme of that moment, while BuildWidget gets its theme from the caller. Both
 * builders create the children first, then add the behaviour component and look children up by
 * name, so a name changed in the layout must change in the lookups too.
 */
using System.Globalization;
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;
using GeneralGame;
using Morvela3D;

/// <summary>The ad break's HUD widget and its popup.</summary>
public static class AdBreakTemplate
{
    public const string WidgetName = "AdBreak";

    public static void Register() => Popups.RegisterTemplate(UINameConstants.Adbreak, () => BuildPopup(Theme.Current));

    public static GameObject BuildWidget(Theme t)
    {
        var outlined = t.Caption with { Bold = true, Size = 38f, Color = Color32.White, Outline = t.Palette.TextOutline, OutlineWidth = 3f, AutoSizeMin = 24f };
        // the badge takes its word's width and the two texts share what is left of the pill, so a long
        // badge in one language narrows the text's box instead of running under it
        var badge = SelectBoosterTemplate.Keyed(Ui.Badge("AdBadge", new PanelStyle { Fill = t.Palette.Accent, Radius = 14f }, "AD",
            t.Caption with { Bold = true, Size = 34f, Color = t.Palette.TextDark }, Anchor.Left, 56f, padding: 12f), "UI_AD_BADGE")
            .With<LayoutElement>(e => e.PreferredHeight = 56f);
        var go = Ui.Row(WidgetName, spacing: 12f, align: Alignment.Left, padding: new Padding(18f, 14f, 0f, 0f),
            anchor: Anchor.TopRight, size: new Vector2(WidgetWidth, 96), position: new Vector2(-30, -300), children: new[]
        {
            badge,
            FillsRow(Ui.Text("CountDown", "", outlined, wrap: false)),
            FillsRow(SelectBoosterTemplate.Keyed(Ui.Text("Ready", "Ad after your next match", outlined, wrap: false), "UI_AD_BREAK_READY")),
        });
        var pill = go.AddComponent<Panel>();
        pill.ApplyStyle(new PanelStyle { Fill = new Color32(30, 20, 80, 190), Radius = 999f, Border = t.Palette.Accent, BorderWidth = 4f });
        // The pill is display only and must not catch taps meant for what lies under it.
        pill.RaycastTarget = false;
        var c = go.AddComponent<AdBreak>();
        c.txtCountDown = go.Find<Text>("CountDown");
        c.txtReady = go.FindDeep("Ready");
        // Both texts and the root start inactive, so the root and the wanted text each have to be
        // switched on.
        c.txtReady!.SetActive(false);
        c.txtCountDown!.GameObject.SetActive(false);
        go.SetActive(false);
        return go;
    }

    /// <summary>The ad-break pill's width on the level screen.</summary>
    public const float WidgetWidth = 500f;

    /// <summary>
    /// Zero minimum and preferred widths make the row ignore the text's own length, and the
    /// flexible width of 1 gives it the leftover space. One active text takes it all, two take half
    /// each.
    /// </summary>
    static GameObject FillsRow(GameObject text) => text.With<LayoutElement>(e => { e.MinWidth = 0f; e.PreferredWidth = 0f; e.FlexibleWidth = 1f; e.FlexibleHeight = 1f; });

    public static GameObject BuildPopup(Theme t)
    {
        // With all four close switches off, neither the back button nor a tap can dismiss the
        // popup, which leaves the hiding to AdBreakPopup.
        var root = Ui.Node(UINameConstants.Adbreak, children: new[]
        {
            PopupTemplates.Frame(t, t.Header with { Fill = t.Palette.Accent, FillBottom = Theme.Darken(t.Palette.Accent, 0.2f) }, new Vector2(820, 560), new GameObject[]
            {
                Ui.Image("Spinner", SelectBoosterTemplate.Icon("audio_ad"), anchor: Anchor.Center, size: new Vector2(150, 150), position: new Vector2(0, 40)),
                SelectBoosterTemplate.Keyed(Ui.Text("Description", "A quick ad, then back to the fun!", t.Body with { Color = t.Palette.TextDark, AutoSizeMin = 30f },
                    anchor: Anchor.Bottom, size: new Vector2(720, 130), position: new Vector2(0, 50)), "UI_AD_BREAK_DES"),
            }, "Title"),
        }).With<UIPopup>(p => p.SetCloseSwitches(backButton: false, anyTap: false, containerTap: false, overlayTap: false));
        SelectBoosterTemplate.Keyed(root.FindDeep("Title")!, "UI_AD_BREAK");
        root.FindDeep("Spinner")!.With<Breathe>(b => { b.amount = 0.08f; b.period = 1.2f; });
        var c = root.AddComponent<AdBreakPopup>();
        c.popup = root.GetComponent<UIPopup>();
        return root;
    }
}
