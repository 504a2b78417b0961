/*
 * Runs the callback given for restart or home and then hides its popup, which it looks up on first
 * use when none was assigned.
 */
using Engine;
using Engine.UI;
using Morvela3D;

/// <summary>A plain lose panel: restart or home, each closing it.</summary>
public class LosePopup : Component
{
    public UIPopup? popup;
    Action? onRestartLevel, onGoHome;

    public void Initialize(Action? onRestartLevel, Action? onGoHome)
    {
        this.onRestartLevel = onRestartLevel;
        this.onGoHome = onGoHome;
    }

    public void SetRestartEvent(Action? action) => onRestartLevel = action;

    public void OnClickBtnRestart()
    {
        // The callback runs before the hide; a null one still closes the panel.
        onRestartLevel?.Invoke();
        (popup ??= GetComponent<UIPopup>())?.Hide();
    }

    public void OnClickBtnHome()
    {
        onGoHome?.Invoke();
        (popup ??= GetComponent<UIPopup>())?.Hide();
    }
}
