namespace Engine.UI;

/// <summary>
/// A popup made by name by <see cref="Popups"/>: shown over the dimming overlay on the popup
/// canvas, closed by its own buttons or by any of four switches that can change at run time (the back
/// button, a tap anywhere, a tap on its container, a tap on the overlay), and destroyed once it has
/// hidden. Its root normally fills the screen and holds the <see cref="Container"/>, the panel the
/// player sees; taps outside the container fall through to the overlay.
/// </summary>
public class UIPopup : UIViewBase
{
    RectTransform? _container;

    public UIPopup()
    {
        ShowAnimation = ViewAnimation.PopIn();
        HideAnimation = ViewAnimation.PopOut();
    }

    /// <summary>The name it was made under.</summary>
    public string PopupName { get; set; } = "";

    /// <summary>The back button hides it while it is the topmost popup.</summary>
    public bool HideOnBackButton { get; set; } = true;
    /// <summary>
    /// Called on a back press while it is the topmost popup and does not hide on back itself, so a popup
    /// can answer back with one of its own buttons.
    /// </summary>
    public event Action? BackPressed;

    internal bool RaiseBackPressed()
    {
        if (BackPressed == null) return false;
        BackPressed.Invoke();
        return true;
    }

    /// <summary>A tap anywhere on the screen (a press and release while it is topmost) hides it.</summary>
    public bool HideOnAnyTap { get; set; }
    /// <summary>A tap on the container (not on a button inside it) hides it.</summary>
    public bool HideOnContainerTap { get; set; }
    /// <summary>A tap on the dimming overlay around it hides it.</summary>
    public bool HideOnOverlayTap { get; set; } = true;

    /// <summary>
    /// While it is the topmost popup, a back press it does not take goes no further: nothing under a
    /// modal popup reacts to back. Switch off to let the press through.
    /// </summary>
    public bool BlocksBackButton { get; set; } = true;

    /// <summary>Dims the screen behind it while it is the topmost popup.</summary>
    public bool UseOverlay { get; set; } = true;

    /// <summary>Destroyed once hidden; switch off for a popup the caller keeps and shows again.</summary>
    public bool DestroyAfterHide { get; set; } = true;

    /// <summary>The panel the player sees: a child named "Container" when there is one, else the popup itself.</summary>
    public RectTransform Container
    {
        get => _container ??= GameObject.FindDeep("Container")?.GetComponent<RectTransform>() ?? RectTransform;
        set
        {
            _container = value;
            EnsureContainerTap();
        }
    }

    /// <summary>Sets all four close switches at once.</summary>
    public void SetCloseSwitches(bool backButton, bool anyTap, bool containerTap, bool overlayTap)
    {
        HideOnBackButton = backButton;
        HideOnAnyTap = anyTap;
        HideOnContainerTap = containerTap;
        HideOnOverlayTap = overlayTap;
    }

    /// <summary>True while it waits in the queue or is the queue's popup on screen.</summary>
    public bool IsInQueue => Popups.IsInQueue(this);

    /// <summary>True until the popup has been seen and put away: queued (a queued popup stays hidden until its turn) or on screen.</summary>
    public bool IsPending => IsAlive && (IsInQueue || !IsHidden);

    /// <summary>The topmost popup on screen (the one back and taps act on).</summary>
    public bool IsTopmost => ReferenceEquals(Popups.TopPopup, this);

    internal void StartHidden() => SetHiddenSilently();

    internal void OnContainerTapped()
    {
        if (HideOnContainerTap && IsTopmost) Hide();
    }

    void EnsureContainerTap()
    {
        var c = Container.GameObject;
        var tap = c.GetComponent<PopupContainerTap>() ?? c.AddComponent<PopupContainerTap>();
        tap.Popup = this;
    }

    protected override void OnShowing()
    {
        EnsureContainerTap();
        var group = CanvasGroup;
        group.Interactable = true;
        group.BlocksRaycasts = true;
        Popups.OnPopupShowing(this);
    }

    protected override void OnHiding()
    {
        // a popup on its way out takes no more taps; the overlay under it still shields the screen
        var group = CanvasGroup;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        Popups.OnPopupHiding(this);
    }

    protected override void OnHidden() => Popups.OnPopupHidden(this);

    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        Popups.OnPopupGone(this);
    }

    public override string ToString() => $"UIPopup({PopupName})";
}

/// <summary>Tells its popup about taps on the container's own background.</summary>
internal sealed class PopupContainerTap : Component, IPointerClickHandler
{
    public UIPopup? Popup;

    public void OnPointerClick(PointerEventData e)
    {
        if (Popup != null && Popup.IsAlive) Popup.OnContainerTapped();
    }
}
