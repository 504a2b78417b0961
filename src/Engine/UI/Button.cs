namespace Engine.UI;

/// <summary>
/// A button: press and release on it clicks (<see cref="onClick"/>), unless a drag of something else
/// (a scroll view) took the gesture in between. A pill panel under it sinks onto its lip while pressed.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    UiEvent _onClick;
    Panel? _panel;

    public Button() => _onClick = new UiEvent(this);

    /// <summary>The listeners called on a click; add, remove or replace them.</summary>
    public UiEvent onClick => _onClick.Owner == this ? _onClick : _onClick = _onClick.CopyFor(this);

    protected internal override void Awake()
    {
        base.Awake();
        _panel = GetComponent<Panel>();
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    protected override void OnFeedback(SelectionState state, float pressAmount)
    {
        if (_panel != null) _panel.PressDepth = Math.Clamp(pressAmount, 0f, 1f);
    }
}
