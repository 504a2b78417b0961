/*
 * Builds the new-version popup in code and registers that builder under the popup's UI name. Build
 * assembles the frame, icon, texts and two buttons, adds a NewVersionPopup to the root, then finds
 * the buttons again by name to wire them. The click handlers come from PopupBase, since this class
 * declares none of its own.
 */
using System.Numerics;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.UI;

/// <summary>The "NewVersion" popup: a newer version is out; Update opens the game's store page, the cross closes it.</summary>
public class NewVersionPopup : PopupBase
{
    public const string UpdateButtonName = "UpdateButton";
    public const string CloseButtonName = "CloseButton";

    /// <summary>
    /// The lambda reads Theme.Current each time a popup is built, not at registration, so a theme
    /// set later still applies.
    /// </summary>
    public static void Register() => Popups.RegisterTemplate(UINameConstants.NewVersion, () => Build(Theme.Current));

    public static GameObject Build(Theme t)
    {
        var root = Ui.Node(UINameConstants.NewVersion, children: new[]
        {
            PopupTemplates.Frame(t, t.Header, new Vector2(860, 820), new[]
            {
                Ui.Image("Icon", new Engine.Rendering.Sprite("gift", IconArt.Build("gift", 192)), anchor: Anchor.Top, size: new Vector2(200, 200), position: new Vector2(0, -130)),
                ShellTemplates.Localized(Ui.Text("Description", "A new version of Tile Heap is ready. Update now for the newest levels and fixes!",
                    t.Body with { AutoSizeMin = 30f }, anchor: Anchor.Center, size: new Vector2(720, 240), position: new Vector2(0, -10)),
                    "UI_NEW_VERSION_DES", "A new version of Tile Heap is ready. Update now for the newest levels and fixes!"),
                PopupTemplates.Label(Ui.Button(UpdateButtonName, t.ConfirmButton, "Update", anchor: Anchor.Bottom, size: new Vector2(420, 150), position: new Vector2(0, 70)),
                    "UI_UPDATE", "Update"),
                Ui.Button(CloseButtonName, t.RoundButton, "✕", anchor: Anchor.TopRight, position: new Vector2(30, 30)),
            }, "Title").With(go => ShellTemplates.Localized(go.FindDeep("Title")!, "UI_NEW_VERSION", "New Version!")),
        }).With<UIPopup>();
        var popup = root.AddComponent<NewVersionPopup>();
        // The lookup uses the constant that named the button above. Both must stay in step,
        // because a missing button throws here on the null result.
        root.FindDeep(UpdateButtonName)!.GetComponent<Button>()!.onClick.AddListener(popup.OnBtnUpdatePressed);
        root.FindDeep(CloseButtonName)!.GetComponent<Button>()!.onClick.AddListener(popup.Hide);
        return root;
    }
}
