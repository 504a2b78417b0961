using Engine;

namespace Corvane.GameFramework;

/// <summary>
/// Tells the player once per run that the graphics quality was lowered because the game ran slowly:
/// the info popup with "UI_NOTICE" and "UI_LOWER_GRAPHIC" in the current language, with no action.
/// </summary>
public static class DownscaleNotice
{
    public const string TitleKey = "UI_NOTICE";
    public const string MessageKey = "UI_LOWER_GRAPHIC";

    static bool _shownThisRun;

    static DownscaleNotice() => Runtime.RegisterStaticReset(() => _shownThisRun = false);

    public static bool WasShownThisRun => _shownThisRun;

    /// <summary>Shows the notice unless it was shown in this run already; true when it showed now.</summary>
    public static bool ShowOncePerRun()
    {
        if (_shownThisRun) return false;
        var popups = PopUpManager.Instance;
        if (popups == null) return false;
        _shownThisRun = true;
        popups.ShowPopup(Localization.Get(TitleKey), Localization.Get(MessageKey), null);
        return true;
    }
}
