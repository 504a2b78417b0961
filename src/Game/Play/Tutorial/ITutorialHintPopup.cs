namespace Morvela3D;

/// <summary>
/// What a tutorial asks of a popup that explains one mechanic: which one, after how long its continue
/// line shows, and that line's text.
/// </summary>
public interface ITutorialHintPopup
{
    void Initialize(HintType hintType, float delayTimer);
    void SetTextForBtnContinue(string localizeText);
}
