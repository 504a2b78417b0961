using System.Numerics;

namespace Engine.UI;

/// <summary>What the event system tells handlers about the pointer. One instance is reused every frame.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, top-left origin.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous frame, screen pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Wheel movement this frame (y: up is positive).</summary>
    public Vector2 ScrollDelta { get; internal set; }
    /// <summary>The object under the pointer this frame (the topmost that takes rays), or null.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }
    /// <summary>The object the pointer went down on (the one under it), or null.</summary>
    public GameObject? RawPointerPress { get; internal set; }
    /// <summary>The object that handled the press (or would take the click).</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The object that handles the drag. A begin-drag handler may set it to hand the drag to another object (a parent scroll view).</summary>
    public GameObject? PointerDrag { get; set; }
    public GameObject? PointerEnter { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>Cleared when a drag starts on another object than the press, so that releasing does not click.</summary>
    public bool EligibleForClick { get; internal set; }
    /// <summary>Whether a drag may start before the pointer travels the drag threshold (set by an initialise-drag handler).</summary>
    public bool UseDragThreshold { get; set; } = true;
    public int ClickCount { get; internal set; }
    public bool Used { get; private set; }

    /// <summary>Marks the event as handled (stops a back press going further down the stack).</summary>
    public void Use() => Used = true;

    internal void ResetUsed() => Used = false;

    /// <summary>A screen-pixel delta in the canvas units of an element's canvas.</summary>
    public Vector2 DeltaInCanvasUnits(RectTransform element)
    {
        var c = element.Canvas;
        float s = c?.ScaleFactor ?? 1f;
        return new Vector2(Delta.X / s, -Delta.Y / s);
    }
}

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
/// <summary>Press and release on the same handler, with no drag taken by another object in between.</summary>
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
/// <summary>Called on press for the object that would take a drag, before any movement.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }

/// <summary>
/// Something that may take the back button (Escape): popups close themselves. Registered handlers form a
/// stack; the most recently registered one is asked first, and the first that answers true takes it.
/// </summary>
public interface IBackHandler
{
    bool OnBack();
}
