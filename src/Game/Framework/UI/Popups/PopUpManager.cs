using Engine;
using Engine.UI;

namespace Corvane.GameFramework;

/// <summary>
/// The info popup: a title, a message, a small title and one button; only its button closes it. At most
/// one is on screen: a new one sends the older away. Each popup keeps the action it was shown with, and
/// that action runs once that very popup has finished hiding, so a popup that replaces another never runs
/// or loses the other's action.
/// </summary>
public class PopUpManager : MonoSingleton<PopUpManager>
{
    public const string TitleName = "Title";
    public const string MessageName = "Message";
    public const string SmallTitleName = "SmallTitle";

    public string PopupName = "InfoPopup";
    UIPopup? m_popup;
    readonly Dictionary<UIPopup, Action?> _onOKButton = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, UIPopup> cachedPopUps = new(StringComparer.Ordinal);

    public void ShowPopup(string title, string message, Action? onOk, string smallTitle = "")
    {
        var popup = Popups.GetPopup(PopupName);
        if (popup == null) return;
        m_popup = popup;

        if (cachedPopUps.Remove(PopupName, out var older) && older.IsAlive) older.Hide();

        cachedPopUps[PopupName] = popup;
        ForgetDestroyed();
        _onOKButton[popup] = onOk;
        popup.SetCloseSwitches(backButton: false, anyTap: false, containerTap: false, overlayTap: false);
        foreach (var button in popup.GameObject.GetComponentsInChildren<Button>(includeInactive: true))
            button.onClick.AddListener(() => Close(popup));
        popup.HideFinished += OnPopupHidden;

        SetLabel(popup, TitleName, title);
        SetLabel(popup, MessageName, message);
        SetLabel(popup, SmallTitleName, smallTitle);
        Popups.Show(popup);
    }

    /// <summary>True while the info popup shown last still exists.</summary>
    public bool IsShowing() => m_popup != null && m_popup.IsAlive;

    void Close(UIPopup popup)
    {
        if (!popup.IsAlive) return;
        popup.Hide();
        if (cachedPopUps.TryGetValue(PopupName, out var cached) && ReferenceEquals(cached, popup)) cachedPopUps.Remove(PopupName);
    }

    void OnPopupHidden(UIViewBase view)
    {
        if (view is not UIPopup popup || !_onOKButton.Remove(popup, out var action) || action == null) return;
        try { action(); }
        catch (Exception e) { Log.Exception(e, "[PopUpManager] action after the info popup closed"); }
    }

    // a popup destroyed without hiding (its canvas went away) never runs its action; drop it
    void ForgetDestroyed()
    {
        foreach (var p in _onOKButton.Keys.Where(p => !p.IsAlive).ToArray()) _onOKButton.Remove(p);
    }

    static void SetLabel(UIPopup popup, string name, string? text)
    {
        var label = popup.GameObject.Find<Text>(name);
        if (label != null) label.Value = text ?? "";
    }
}
