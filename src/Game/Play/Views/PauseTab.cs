/*
 * Switches between two pages: activating a tab shows its lit background and page, then has its
 * neighbour hide its own, and the ActiveSelf checks skip objects already in the wanted state.
 */
using System.Globalization;
using Corvane.GameFramework;
using Corvane.GameFramework.UI;
using Engine;
using Engine.UI;
using Morvela3D;

/// <summary>One of the pause popup's two tabs: its highlighted background and its page.</summary>
public class PauseTab : Component
{
    public GameObject? bgTabOn, content;
    public PauseTab? neighborTab;

    public bool IsActive => content is { ActiveSelf: true };

    public void ActiveTab()
    {
        ButtonFeedback.Trigger(HapticType.Light);
        if (bgTabOn is { ActiveSelf: false }) bgTabOn.SetActive(true);
        if (content is { ActiveSelf: false }) content.SetActive(true);
        neighborTab?.DeActiveTab();
    }

    /// <summary>
    /// Never calls the neighbour back, so two tabs that point at each other cannot loop.
    /// </summary>
    public void DeActiveTab()
    {
        if (bgTabOn is { ActiveSelf: true }) bgTabOn.SetActive(false);
        if (content is { ActiveSelf: true }) content.SetActive(false);
    }
}
