/*
 * Builds three popups as plain object trees and hands the popup manager a factory for each.
 * Register stores lambdas; when one runs, its builder makes a root node named after the template,
 * puts a single Frame inside it and adds UIPopup to the root. The two popups that ask for an
 * answer also get ConfirmPopup, and their parts are named by its constants, while the info popup
 * uses PopUpManager's. Label ties a button's caption to a localisation key through TextByKey.
 * Title and body texts start out empty.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Corvane.GameFramework.UI;

/// <summary>
/// The framework's own popups in the shared look: the info popup (title, message, small title, one
/// button), the yes/no confirmation and the failure notice. Their parts carry the names the controllers
/// look for; the texts are filled by the callers, the button labels come from the localisation.
/// </summary>
public static class PopupTemplates
{
    /// <summary>
    /// Used both as the registration name and as the name of the built root node, so the two change
    /// together.
    /// </summary>
    public const string InfoPopup = "InfoPopup";

    /// <summary>
    /// Shared by the info popup's button and the failure notice's confirming button. TextByKey
    /// shows the English fallback while the lookup only gives this key back.
    /// </summary>
    public const string OkKey = "UI_OK";
    public const string YesKey = "UI_YES";
    public const string NoKey = "UI_NO";

    /// <summary>Registers the three popups with the popup manager: each request builds a fresh one.</summary>
    public static void Register()
    {
        // Theme.Current is read inside the lambda, at each build, so a popup built after a theme
        // change takes the new theme. Reading it outside would tie every later popup to the theme
        // of registration time.
        Popups.RegisterTemplate(InfoPopup, () => BuildInfoPopup(Theme.Current));
        Popups.RegisterTemplate(UINameConstants.ConfirmPopup, () => BuildConfirmPopup(Theme.Current));
        Popups.RegisterTemplate(UINameConstants.FailInfoPopup, () => BuildFailInfoPopup(Theme.Current));
    }

    /// <summary>
    /// No header width is passed, so Frame derives the ribbon from the panel: 880 - 120 = 760.
    /// </summary>
    public static GameObject BuildInfoPopup(Theme t) =>
        Ui.Node(InfoPopup, children: new[]
        {
            Frame(t, t.Header, new Vector2(880, 780), new[]
            {
                Ui.Text(PopUpManager.SmallTitleName, "", t.Caption with { Bold = true }, anchor: Anchor.Top, size: new Vector2(760, 60), position: new Vector2(0, -130)),
                Ui.Text(PopUpManager.MessageName, "", t.Body with { AutoSizeMin = 32f }, anchor: Anchor.Center, size: new Vector2(740, 300), position: new Vector2(0, 20), overflow: TextOverflow.Ellipsis),
                Label(Ui.Button("OkButton", t.ConfirmButton, "OK", anchor: Anchor.Bottom, size: new Vector2(440, 150), position: new Vector2(0, 70)), OkKey, "OK"),
            }, PopUpManager.TitleName),
        }).With<UIPopup>();

    /// <summary>
    /// The two buttons and their gap take 340 + 40 + 340 = 720 of the row's 780, so a wider button
    /// or a third one needs the row resized too.
    /// </summary>
    public static GameObject BuildConfirmPopup(Theme t) =>
        Ui.Node(UINameConstants.ConfirmPopup, children: new[]
        {
            Frame(t, t.Header, new Vector2(880, 760), new[]
            {
                Ui.Text(ConfirmPopup.DescriptionName, "", t.Body with { AutoSizeMin = 32f }, anchor: Anchor.Center, size: new Vector2(740, 300), position: new Vector2(0, 50), overflow: TextOverflow.Ellipsis),
                Ui.Row("Buttons", spacing: 40f, anchor: Anchor.Bottom, size: new Vector2(780, 150), position: new Vector2(0, 70), children: new[]
                {
                    Label(Ui.Button(ConfirmPopup.NoButtonName, t.DangerButton, "No", size: new Vector2(340, 150)), NoKey, "No"),
                    Label(Ui.Button(ConfirmPopup.YesButtonName, t.ConfirmButton, "Yes", size: new Vector2(340, 150)), YesKey, "Yes"),
                }),
            }, ConfirmPopup.TitleName),
        }).With<UIPopup>().With<ConfirmPopup>();

    /// <summary>
    /// Uses the same ConfirmPopup part names as the yes/no popup: the OK button is the yes button
    /// and the corner cross is the no button, so renaming either breaks that link. The red header
    /// is a changed copy made by "with", which leaves the theme's own header style as it was. The
    /// badge ignores raycasts, and the ribbon is set to 620 instead of the derived 760.
    /// </summary>
    public static GameObject BuildFailInfoPopup(Theme t) =>
        Ui.Node(UINameConstants.FailInfoPopup, children: new[]
        {
            Frame(t, t.Header with { Fill = Theme.Lighten(t.Palette.Danger, 0.12f), FillBottom = t.Palette.Danger, Border = t.Palette.DangerDark, BottomEdge = t.Palette.DangerDark },
                new Vector2(880, 820), new[]
            {
                Ui.Panel("Badge", new PanelStyle
                {
                    Fill = Theme.Lighten(t.Palette.Danger, 0.2f),
                    FillBottom = t.Palette.Danger,
                    Radius = 999f,
                    Border = Color32.White,
                    BorderWidth = 8f,
                    BottomEdge = t.Palette.DangerDark,
                    BottomEdgeHeight = 10f,
                    Shadow = t.Palette.Shadow,
                }, anchor: Anchor.Top, size: new Vector2(150, 150), position: new Vector2(0, -140), raycastTarget: false, children: new[]
                {
                    Ui.Text("Mark", "✖", t.Title with { Size = 80f, OutlineWidth = 0f }, anchor: Anchor.Stretch, literal: true),
                }),
                Ui.Text(ConfirmPopup.DescriptionName, "", t.Body with { AutoSizeMin = 32f }, anchor: Anchor.Center, size: new Vector2(740, 240), position: new Vector2(0, -20), overflow: TextOverflow.Ellipsis),
                Label(Ui.Button(ConfirmPopup.YesButtonName, t.PrimaryButton, "OK", anchor: Anchor.Bottom, size: new Vector2(440, 150), position: new Vector2(0, 70)), OkKey, "OK"),
                Ui.Button(ConfirmPopup.NoButtonName, t.RoundButton, "✕", anchor: Anchor.TopRight, position: new Vector2(30, 30)),
            }, ConfirmPopup.TitleName, headerWidth: 620f),
        }).With<UIPopup>().With<ConfirmPopup>();

    /// <summary>The popup's panel with its ribbon header (holding the title text) poking out of the top edge.</summary>
    internal static GameObject Frame(Theme t, PanelStyle header, Vector2 size, IEnumerable<GameObject> content, string titleName, float? headerWidth = null) =>
        Ui.Panel("Container", t.Popup, anchor: Anchor.Center, size: size, children: new[]
        {
            Ui.Panel("Header", header, anchor: Anchor.Top, size: new Vector2(headerWidth ?? size.X - 120, 140), position: new Vector2(0, 56), raycastTarget: false, children: new[]
            {
                Ui.Text(titleName, "", t.Heading with { AutoSizeMin = 36f }, anchor: Anchor.Stretch, wrap: false, overflow: TextOverflow.Ellipsis)
                    .With(go => { go.Rect().OffsetMin = new Vector2(30, 16); go.Rect().OffsetMax = new Vector2(-30, -8); }),
            }),
        }.Concat(content));

    /// <summary>
    /// Returns the same button, so the call can wrap a button in the middle of a tree expression.
    /// </summary>
    internal static GameObject Label(GameObject button, string key, string fallback)
    {
        // The caption is a separate object below the button, and TextByKey writes only to a Text
        // on its own object, so the component has to go there. If no such child is found, the
        // button keeps the text it was built with.
        var label = button.FindDeep("Label");
        label?.AddComponent<TextByKey>().Configure(k => { k.key = key; k.fallback = fallback; k.Refresh(); });
        return button;
    }

    /// <summary>
    /// Lets a component be set up within an expression, after a null-conditional AddComponent. The
    /// explicit Refresh in the caller matters because key and fallback are set only once the
    /// component exists.
    /// </summary>
    static T Configure<T>(this T component, Action<T> configure)
    {
        configure(component);
        return component;
    }
}
