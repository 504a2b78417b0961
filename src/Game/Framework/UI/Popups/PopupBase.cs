using Corvane.GameFramework;
using Engine;
using Engine.UI;

/// <summary>
/// The base of closable popups. A popup that may close on an overlay tap ignores such taps for its first
/// second on screen, so the tap that opened it cannot close it at once; its close button is guarded
/// against repeated taps; and it offers a button to the game's store page.
/// </summary>
public class PopupBase : Component
{
    public const int LOCK_TIMER = 1000;
    const int PressWaitMs = 150;

    protected UIPopup? popup;
    public bool canHideByOverlay;
    protected bool lockButton;

    public UIPopup? Popup => popup;
    public bool IsButtonLocked => lockButton;

    protected override void Awake() => popup ??= GetComponent<UIPopup>();

    // On start, the frame the popup first shows: its template has set the switch by then (a component
    // wakes the moment it is added), and a popup that waited in the queue still gets its full second.
    protected override void Start()
    {
        popup ??= GetComponent<UIPopup>();
        if (canHideByOverlay && popup != null) GraceBeforeOverlayTap(popup).Forget("[PopupBase] overlay grace");
    }

    async Task GraceBeforeOverlayTap(UIPopup target)
    {
        target.HideOnOverlayTap = false;
        // frame time, not a routine: a routine would stop if the popup were put away meanwhile
        await Tasks.Delay(LOCK_TIMER);
        if (target.IsAlive) target.HideOnOverlayTap = true;
    }

    /// <summary>The close button: one press a time, a light pulse, then the popup hides 150 ms later.</summary>
    public virtual async void Hide()
    {
        if (!await LockedPress()) return;
        lockButton = false;
        if (popup != null && popup.IsAlive) popup.Hide();
    }

    /// <summary>The update button: opens this app's page in the store.</summary>
    public async void OnBtnUpdatePressed()
    {
        if (!await LockedPress()) return;
        lockButton = false;
        ButtonFeedback.Open(CommonUtils.GetStoreUrl(GameMaster.GetAppId()));
    }

    /// <summary>Bound to the popup's show-finished event: after a second, back and overlay taps may close it.</summary>
    public async void OnFinishLoadView()
    {
        await Tasks.Delay(1000);
        if (popup == null || !popup.IsAlive) return;
        popup.HideOnBackButton = true;
        popup.HideOnOverlayTap = true;
    }

    /// <summary>False when a press is already under way; otherwise locks, pulses and waits.</summary>
    async Task<bool> LockedPress()
    {
        if (lockButton) return false;
        lockButton = true;
        ButtonFeedback.Trigger(HapticType.Light);
        await Tasks.Delay(PressWaitMs);
        return true;
    }
}
