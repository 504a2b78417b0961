using Engine.UI;

/// <summary>The explanation popup of the win streak, with the bar showing the present streak.</summary>
public class WinstreakTutorial : PopupBase
{
    public WinStreak? winstreak;

    /// <summary>Bound to the start of the popup's show.</summary>
    public void OnStartLoadView() => winstreak?.Initialize();
}
