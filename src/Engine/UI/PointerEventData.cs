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
