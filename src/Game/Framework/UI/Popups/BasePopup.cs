using Engine;
using Engine.UI;

/// <summary>
/// A minimal popup controller that tells hidden from fully shown by the alpha its show and hide
/// animations drive; during an animation it is neither.
/// </summary>
public class BasePopup : Component
{
    public CanvasGroup? canvasGroup;
    public UIPopup? popup;

    protected override void Awake()
    {
        popup ??= GetComponent<UIPopup>();
        canvasGroup ??= popup != null ? popup.CanvasGroup : GetComponent<CanvasGroup>();
    }

    // The package puts a hidden popup's alpha back to its authored 1 once it is put away, so a popup in
    // the hidden state counts as hidden (and not as showing) whatever its alpha says.
    bool PutAway => popup != null && popup.IsHidden;

    public bool IsHidden => PutAway || (canvasGroup != null && canvasGroup.Alpha == 0f);

    public bool IsShowing => !PutAway && canvasGroup != null && canvasGroup.Alpha == 1f;
}
