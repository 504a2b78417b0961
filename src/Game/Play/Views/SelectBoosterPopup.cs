using Engine;
using Engine.UI;

/// <summary>
/// The pre-level booster choice (popup "SelectBooster"): it keeps the action that starts the level and
/// runs it once when the player plays, then hides.
/// </summary>
public class SelectBoosterPopup : Component
{
    /// <summary>The object of the choice's play button.</summary>
    public const string PlayButtonName = "PlayButton";

    Action? playGameAction;
    bool isRestart;

    public bool IsRestart => isRestart;

    public virtual void Initialize(Action playGameAction, bool isRestart)
    {
        this.playGameAction = playGameAction;
        this.isRestart = isRestart;
    }

    /// <summary>The play button: the level starts and the choice closes.</summary>
    public virtual void OnPlay()
    {
        var play = playGameAction;
        playGameAction = null;
        play?.Invoke();
        GetComponent<UIPopup>()?.Hide();
    }
}
