using Corvane.GameFramework;

namespace Morvela3D;

/// <summary>
/// The level-failed panel inside the out-of-slot popup: the booster choice's toggles, a restart that
/// hands the chosen boosters to the restarted level, and home.
/// </summary>
public class LevelFailPopup : SelectBoosterPopup
{
    Action? onGoHome, onRestart;
    readonly PressLock lockHome = new();

    public void SetAction(Action onGoHome) => this.onGoHome = onGoHome;
    public void SetRestart(Action onRestart) => this.onRestart = onRestart;

    public async void OnCloseButtonPressed()
    {
        if (!await lockHome.Press(this)) return;
        lockHome.Release();
        onGoHome?.Invoke();
    }

    /// <summary>The panel's play: the chosen boosters for the restarted level, then the popup's restart.</summary>
    public override void OnBtnPlayPressed()
    {
        var chosen = boosters.Where(b => b.IsSelected).Select(b => b.Type).ToArray();
        if (chosen.Length > 0 && GameMaster.Instance is { } gm) gm.boosterInLevel = chosen;
        onRestart?.Invoke();
    }
}
